using Lumvex.App.Shell.Web;

namespace Lumvex.App.Shell.Notices;

/// <summary>
/// The start notices, one page after another in one web view; a notice the user switched off ("notice.{id}")
/// is skipped for good. <see cref="callback"/> runs once, when the dialog closes.
/// </summary>
public sealed partial class DialogNotice : Dialog
{
    public const string TemplatePath = "Dialog/DialogNotice";
    public const string FlagKey = "notice.{0}";

    [Wired] public Popper popper = null!;
    public int index = -1;
    public List<NoticeData> list = new();
    public Action? callback;
    [Wired] public Toggle toggleShow = null!;
    /// <summary>The area the web view fills.</summary>
    [Wired] public GameObject content = null!;
    [NonCloned] public WebPageView? webView;

    [NonCloned] bool closing;

    public static string Key(int noticeId) => string.Format(CultureInfo.InvariantCulture, FlagKey, noticeId);

    /// <summary>True when the user switched the notice off for good.</summary>
    public bool IsHidden(NoticeData notice) => AppSettings.Of(Engine).GetBool(Key(notice.noticeId));

    public static DialogNotice Show(List<NoticeData>? list, Action? callback)
    {
        var dlg = Make.From<DialogNotice>(TemplatePath);
        dlg.list = list ?? new List<NoticeData>();
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    /// <summary>The notice on show, or none.</summary>
    public NoticeData? Current => index >= 0 && index < list.Count ? list[index] : null;

    public override void SetShow() => PopOpen(popper, () =>
    {
        if (closing || removed || !IsAlive) return;
        if (!OpenNextNotice()) SetClose();
    });

    /// <summary>Moves on to the next notice not switched off; false at the end of the list.</summary>
    public bool OpenNextNotice()
    {
        while (true)
        {
            index++;
            if (index >= list.Count) return false;
            if (list[index] != null && !IsHidden(list[index]))
            {
                OpenNotice();
                return true;
            }
        }
    }

    void OpenNotice()
    {
        var notice = list[index];
        if (webView == null || !webView.IsAlive)
        {
            webView = WebPageView.Create(content);
            webView.CloseRequested += OnWebViewClose;
        }
        webView.LoadUrl(notice.url ?? "");
        webView.Show();
        toggleShow.SetIsOnWithoutNotify(IsHidden(notice));
        ShowNotice(notice);
    }

    partial void ShowNotice(NoticeData notice);

    /// <summary>The close button: stores the switch for the notice on show, then the next notice or the end.</summary>
    public void OnClickClose()
    {
        if (closing || removed) return;
        if (Current is { } notice && toggleShow.IsOn)
        {
            AppSettings.Of(Engine).SetBool(Key(notice.noticeId), true);
            AppSettings.Of(Engine).Save();
        }
        if (!OpenNextNotice()) SetClose();
    }

    /// <summary>The page closed itself: that view is gone, so the next notice opens in a new one.</summary>
    void OnWebViewClose()
    {
        DropWebView();
        OnClickClose();
    }

    void DropWebView()
    {
        if (webView == null) return;
        webView.CloseRequested -= OnWebViewClose;
        if (webView.IsAlive) GameObject.DestroyImmediate(webView.GameObject);
        webView = null;
    }

    /// <summary>Also the back key and the cover: stores nothing and skips the notices not yet shown.</summary>
    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        DropWebView();
        var then = callback;
        callback = null;
        then?.Invoke();
        PopClose(popper);
    }
}
