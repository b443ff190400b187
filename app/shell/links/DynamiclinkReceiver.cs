using Lumvex.App.Shell.Web;

namespace Lumvex.App.Shell.Links;

/// <summary>
/// The desktop's dynamic-links service: a link given with "--link URL" is delivered to the first receiver that
/// subscribes on the running app, as the phone's service delivers the link that opened the app; <see cref="Receive"/> delivers
/// one at any time.
/// </summary>
public static class DynamicLinks
{
    public const string Option = "--link";

    /// <summary>An engine's app's links; one that came before any subscriber goes to the first.</summary>
    public static LinkInbox Of(global::Lumvex.Engine.Engine engine) => engine.GetSystem<AppState>().Part<LinkInbox>();

    /// <summary>The scheme of the links the service's pages open the app with ("lumvex://gift/itemset/3").</summary>
    public const string AppScheme = "lumvex";

    /// <summary>An address, an app link, or a bare path taken on the web host ("snap/3").</summary>
    public static Uri? Parse(global::Lumvex.Engine.Engine engine, string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        if (Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https") return uri;
        if (uri != null && uri.Scheme == AppScheme) text = uri.Host + uri.AbsolutePath;
        return Uri.TryCreate(new Uri(Link.Of(engine).WebHost), text.TrimStart('/'), out var onHost) ? onHost : null;
    }

    public static void Receive(global::Lumvex.Engine.Engine engine, string text)
    {
        var uri = Parse(engine, text);
        if (uri == null)
        {
            Log.Warning("dynamic link: not an address: " + text);
            return;
        }
        Of(engine).Deliver(uri);
    }

    /// <summary>Takes "--link URL" from the options the host left to the app.</summary>
    public static void Configure(global::Lumvex.Engine.Engine engine, IReadOnlyList<string> extraOptions)
    {
        for (var i = 0; i < extraOptions.Count; i++)
        {
            if (extraOptions[i] != Option) continue;
            if (i + 1 >= extraOptions.Count) throw new ArgumentException($"{Option} needs an address");
            Receive(engine, extraOptions[i + 1]);
        }
    }
}

/// <summary>The links one running app was given: handed to its receivers, or kept for the first that comes.</summary>
public sealed class LinkInbox
{
    Action<Uri>? received;
    Uri? pending;

    public event Action<Uri>? LinkReceived
    {
        add
        {
            received += value;
            if (pending is { } link && value != null)
            {
                pending = null;
                value(link);
            }
        }
        remove => received -= value;
    }

    public void Deliver(Uri uri)
    {
        if (received != null) received(uri);
        else pending = uri;
    }
}

/// <summary>Hands received links to the deep-link handler, at once in "05 World", else parked in <see cref="App.path"/>.</summary>
public sealed class DynamiclinkReceiver : Component
{
    protected override void Awake()
    {
        GameObject.DontDestroyOnLoad();
        Inbox.LinkReceived += OnDynamicLink;
    }

    // Its own app's links, wherever the engine calls it from.
    LinkInbox Inbox => DynamicLinks.Of(Engine);

    protected override void OnDestroy() => Inbox.LinkReceived -= OnDynamicLink;

    public void OnDynamicLink(Uri link)
    {
        // Still percent-encoded, as the address carries it.
        var path = link.AbsolutePath;
        if (path.StartsWith('/')) path = path[1..];
        Log.Info("dynamic link: " + path);
        if (Engine.Scenes.ActiveScene.Name == SceneEnum.World) DeeplinkHandler.DoWork(Engine, path);
        // A later link replaces one still waiting.
        else Engine.GetSystem<AppState>().Facts.path = path;
    }
}
