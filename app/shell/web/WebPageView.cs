using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Web;

/// <summary>
/// The in-app web view of this desktop: it fetches a page over HTTP and shows its text in a scrolling panel,
/// with the page's links as buttons that open in the system browser. Its own close button is the web view's
/// close request.
/// </summary>
public sealed partial class WebPageView : Component
{
    public enum State { Empty, Loading, Shown, Failed }

    /// <summary>How the web views of an engine's app fetch their pages; a test swaps it.</summary>
    public static PageFetcher FetcherOf(Engine.Engine engine) => AppState.Of(engine).Part<PageFetcher>();

    public sealed class PageFetcher
    {
        /// <summary>Fetches a page: address to (status, body, content type); the default asks the HTTP service.</summary>
        public Func<string, CancellationToken, Task<(int Status, string Body, string? ContentType, string? Error)>> Fetch { get; set; } = DefaultFetch;
    }

    public string url = "";
    public State state;
    public WebPage? page;
    public string? error;

    int loadId;

    /// <summary>The view asks to close (its close or done button); the owner closes it in answer.</summary>
    public event Action? CloseRequested;

    /// <summary>A page has been read (or failed: <see cref="error"/> is set).</summary>
    public event Action<WebPageView>? Loaded;

    /// <summary>Makes a web view filling <paramref name="frame"/>.</summary>
    public static WebPageView Create(GameObject frame)
    {
        var go = new GameObject("WebView", frame);
        return BuildLook(go);
    }

    static partial void BuildLookPart(GameObject go, WebPageView view);

    static WebPageView BuildLook(GameObject go)
    {
        var view = go.AddComponent<WebPageView>();
        BuildLookPart(go, view);
        return view;
    }

    public void LoadUrl(string address) => _ = Load(address);

    async Task Load(string address)
    {
        url = address ?? "";
        var id = ++loadId;
        state = State.Loading;
        error = null;
        page = null;
        ShowState();
        (int Status, string Body, string? ContentType, string? Error) reply;
        try
        {
            // The rest goes on on the frame thread, never on a caller's context that no frame may serve again.
            await Engine.SyncContext.Resume();
            reply = await FetcherOf(Engine).Fetch(url, DestroyCancellationToken);
        }
        catch (OperationCanceledException) { return; }
        catch (Exception e) { reply = (0, "", null, e.Message); }
        if (!IsAlive || id != loadId) return;

        if (reply.Error != null || reply.Status is < 200 or >= 300)
        {
            state = State.Failed;
            error = reply.Error ?? $"HTTP {reply.Status}";
            Log.Warning($"web page {HttpService.StripQuery(url)} could not be loaded: {error}");
        }
        else
        {
            try
            {
                // Reading a big page takes a while; keep it off the frame thread.
                var body = reply.Body;
                var type = reply.ContentType;
                var pageUrl = url;
                var read = await Task.Run(() => WebPage.Parse(body, pageUrl, type));
                if (!IsAlive || id != loadId) return;
                page = read;
                state = State.Shown;
                Log.Info($"web page {HttpService.StripQuery(url)} shown");
            }
            catch (Exception e)
            {
                state = State.Failed;
                error = e.Message;
                Log.Warning($"web page {HttpService.StripQuery(url)} could not be read: {e.Message}");
            }
        }
        ShowState();
        Loaded?.Invoke(this);
    }

    /// <summary>The text shown when a page cannot be loaded.</summary>
    public string FailedText => StringManager.Of(Engine).Get("webview.failed");

    partial void ShowState();

    /// <summary>Shows the view at once, without a transition.</summary>
    public void Show() => GameObject.SetActive(true);

    /// <summary>The view's own close or done button.</summary>
    public void RequestClose() => CloseRequested?.Invoke();

    /// <summary>Opens a link of the page in the system browser.</summary>
    public bool OpenLink(int index)
    {
        if (page == null || index < 0 || index >= page.Links.Count) return false;
        return OpenOrSay(page.Links[index].Url);
    }

    /// <summary>Opens the page itself in the system browser.</summary>
    public bool OpenInBrowser() => url.Length > 0 && OpenOrSay(url);

    /// <summary>
    /// Opens an address in the system browser; where none opens it the user is told, and the address is copied
    /// so it can be pasted into one.
    /// </summary>
    public static bool OpenOrSay(string address)
    {
        if (Device.OpenUrl(address)) return true;
        Device.SetClipboard(address);
        ToastManager.MakeToast(StringManager.GetString("webview.no_browser"));
        return false;
    }

    static async Task<(int, string, string?, string?)> DefaultFetch(string address, CancellationToken cancel)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            return (0, "", null, "not a web address");
        var res = await HttpService.Shared.GetAsync(uri.AbsoluteUri, cancel: cancel).ConfigureAwait(false);
        return (res.StatusCode, res.IsError && res.StatusCode == 0 ? "" : res.Text, res.GetHeader("Content-Type"), res.IsError ? res.Error : null);
    }
}
