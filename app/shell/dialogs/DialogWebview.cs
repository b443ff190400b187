using Lumvex.App.Shell.Web;

namespace Lumvex.App.Shell.Dialogs;

/// <summary>A pop-up showing a web page in the in-app web view; <see cref="callback"/> runs when it closes.</summary>
public sealed partial class DialogWebview : Dialog
{
    public const string TemplatePath = "Dialog/DialogWebview";

    [Wired] public Popper popper = null!;
    public string url = "";
    public Action? callback;
    /// <summary>The area the web page covers.</summary>
    [Wired] public GameObject content = null!;
    public WebPageView? webView;

    bool closing;

    public static DialogWebview Show(string url, Action? callback = null)
    {
        var dlg = Make.From<DialogWebview>(TemplatePath);
        dlg.url = url ?? "";
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void SetShow() => PopOpen(popper, OpenWebView);

    void OpenWebView()
    {
        if (removed || closing || !IsAlive) return;
        if (webView == null || !webView.IsAlive)
        {
            webView = WebPageView.Create(content);
            webView.CloseRequested += SetClose;
            webView.Loaded += PageShown;
        }
        webView.LoadUrl(url);
        webView.Show();
    }

    partial void PageShown(WebPageView view);

    /// <summary>Close button, back key, cover and the web view's own close request; a second call does nothing.</summary>
    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        if (webView != null)
        {
            webView.CloseRequested -= SetClose;
            webView.Loaded -= PageShown;
            if (webView.IsAlive) GameObject.DestroyImmediate(webView.GameObject);
            webView = null;
        }
        callback?.Invoke();
        PopClose(popper);
    }
}
