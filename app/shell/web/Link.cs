using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Web;

/// <summary>
/// The web links the share screens give out, on the service's web host: LUMVEX_WEB_HOST, else the host the
/// gateway file is on (the service that serves the link pages). "{0}" in a template is the id.
/// </summary>
public static class Link
{
    public const string EnvironmentVariable = "LUMVEX_WEB_HOST";

    /// <summary>The web links of an engine's app.</summary>
    public static WebHostSetting Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static WebHostSetting Of(AppState state) => state.Part(state, static s => new WebHostSetting(GatewaySettings.Of(s)));

    /// <summary>The web host of a run given none, with no gateway address of its own: the default gateway's.</summary>
    public static string DefaultWebHost => new WebHostSetting(new GatewayAddress()).WebHost;

    /// <summary>A template with its id filled in.</summary>
    public static string Format(string template, long id) => string.Format(CultureInfo.InvariantCulture, template, id);
}

/// <summary>The web host one running app was given, if any, and the link templates on it.</summary>
public sealed class WebHostSetting(GatewayAddress gateway)
{
    string? given;

    public string WebHost
    {
        get => given ?? (Environment.GetEnvironmentVariable(Link.EnvironmentVariable) is { Length: > 0 } v ? v : GatewayHost());
        set => given = value;
    }

    string GatewayHost() => Origin(gateway.Url) ?? Origin(GatewaySettings.DefaultUrl)!;

    static string? Origin(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) && u.Scheme is "http" or "https" ? u.GetLeftPart(UriPartial.Authority) + "/" : null;

    string Host => WebHost.EndsWith('/') ? WebHost : WebHost + "/";

    public string itemset => Host + "item/{0}";
    public string codi => Host + "snap/{0}";
    public string studio => Host + "studio/{0}";
    /// <summary>The link that claims a gifted set: the same path the app opens "Get this gift" from.</summary>
    public string gift => Host + "gift/itemset/{0}";
}

/// <summary>A row that shows a web link cut to one line, copies it, or hands it on when tapped.</summary>
public sealed class Linker : Component
{
    public const string TemplatePath = "Linker";

    public string url = "";
    public event Action<string>? onClick;
    [Wired] public Label link = null!;

    public void SetUrl(string value)
    {
        url = value ?? "";
        link.SetTextWithEllipsis(url, "...", 3);
    }

    public void OnClick() => onClick?.Invoke(url);

    public void OnCopy() => Device.SetClipboard(url);

    /// <summary>A pill of the surface tint, 88 high: the address on the left, a copy button on the right.</summary>
    public static GameObject BuildTemplate()
    {
        var root = Look.Node(null, "Linker", Anchor.Centre, Vector2.Zero, new Vector2(Look.ContentWidth, Look.ButtonHeight));
        Look.Box(root, Look.SurfaceTint, Look.InputRadius, touches: true);
        var linker = root.AddComponent<Linker>();
        Look.Tappable(root, linker.OnClick, Look.PressTint);
        var icon = Look.Node(root, "Icon", Anchor.Left, new Vector2(Look.Inset, 0), new Vector2(40, 40));
        Look.IconLabel(icon, (Icon)0xE157, 36, Look.Secondary);
        var text = Look.Edged(root, "Link", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(80, 18), new Vector2(-104, -18));
        linker.link = Look.Label(text, "", Look.CaptionSize, Look.Secondary, TextAnchor.MiddleLeft);
        linker.link.LineSpacing = 1f;
        var copy = Look.IconButton(root, "Copy", (Icon)0xE14D, Look.TextSecondary, linker.OnCopy);
        Look.Place(copy.GameObject, Anchor.Right, new Vector2(-8, 0), copy.Rect.SizeDelta);
        return root;
    }
}
