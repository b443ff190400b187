using Lumvex.App.Shell.Bridge;
using Lumvex.App.Shell.Web;

namespace Lumvex.App.Accounts.Settings;

/// <summary>
/// The in-app web view over the whole screen: a toolbar that slides down from the top edge with the page's
/// title and a done button, and the page below it. It appears without a transition and is destroyed when it
/// asks to close (done, or the back key while it is open). Nothing is stored.
/// </summary>
public sealed class FullScreenWeb : Component
{
    public const int SortOrder = Look.DialogsOrder + 50;
    public const float ToolbarTime = 0.3f;

    [Wired] public WebPageView webView = null!;
    [Wired] public RectTransform toolbar = null!;
    [Wired] public Label titleText = null!;

    public static FullScreenWeb Open(string url)
    {
        var root = Look.CanvasRoot("FullScreenWeb", SortOrder);
        Look.Box(Look.Fill(root, "Background"), Look.Background, touches: true);
        var bar = Look.Node(root, "Toolbar", Anchor.StretchTop, new Vector2(0, Look.TitleBarHeight), new Vector2(0, Look.TitleBarHeight));
        var fill = Look.Box(bar, Look.Surface, touches: true);
        fill.Shadow = true;
        var frame = Look.Edged(root, "Frame", Anchor.Stretch, Vector2.Zero, new Vector2(0, -Look.TitleBarHeight));
        var title = Look.Node(bar, "Title", Anchor.Stretch, Vector2.Zero, new Vector2(-2 * 150, 0));
        var titleText = Look.Label(title, Look.T(title, "webview.loading"), Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        titleText.Overflow = TextOverflow.Cut;
        var web = root.AddComponent<FullScreenWeb>(w =>
        {
            w.toolbar = bar.Rect;
            w.titleText = titleText;
        });
        var done = Look.IconButton(bar, "Done", Icon.Close, Look.Text, web.Close);
        Look.Place(done.GameObject, Anchor.Left, new Vector2(12, 0), done.Rect.SizeDelta);

        var view = WebPageView.Create(frame);
        web.webView = view;
        view.CloseRequested += web.Close;
        view.Loaded += web.ShowTitle;
        NativeBridge.Of(web.Engine).BackKeyTaker = web.TakeBack;
        view.LoadUrl(url);
        view.Show();
        bar.Rect.MoveAnchored(Vector2.Zero, ToolbarTime, MotionEase.Default, null);
        return web;
    }

    void ShowTitle(WebPageView view)
    {
        var title = view.page?.Title;
        if (string.IsNullOrWhiteSpace(title)) title = Uri.TryCreate(view.url, UriKind.Absolute, out var u) ? u.Host : view.url;
        titleText.Text = title;
    }

    bool TakeBack()
    {
        if (!IsAlive) return false;
        Close();
        return true;
    }

    /// <summary>The web view's close request: the page goes at once.</summary>
    public void Close()
    {
        if (!IsAlive) return;
        ReleaseBackKey();
        GameObject.Destroy(GameObject);
    }

    void ReleaseBackKey()
    {
        var native = NativeBridge.Of(Engine);
        if (native.BackKeyTaker == TakeBack) native.BackKeyTaker = null;
    }

    protected override void OnDestroy() => ReleaseBackKey();
}
