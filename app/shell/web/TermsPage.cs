namespace Lumvex.App.Shell.Web;

/// <summary>
/// The terms page. The text table's "terms.url" by default; "--terms URL" or LUMVEX_TERMS_URL override it,
/// and a gateway on this machine (the local service) serves its own copy, which the desktop run uses.
/// </summary>
public static class TermsPage
{
    public const string EnvironmentVariable = "LUMVEX_TERMS_URL";
    public const string Option = "--terms";

    /// <summary>The address "--terms" gave an engine's app, if any.</summary>
    public static TermsAddress Of(Lumvex.Engine.Engine engine) => engine.GetSystem<AppState>().Part<TermsAddress>();

    public static string UrlOf(Lumvex.Engine.Engine engine)
    {
        if (Of(engine).Override is { Length: > 0 } given) return given;
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } env) return env;
        return PageUrl(engine, "terms", "terms.url");
    }

    /// <summary>The local service's own "pages/{page}_{en|ja}.html" when the gateway is on loopback, else the text of <paramref name="textKey"/>.</summary>
    public static string PageUrl(Lumvex.Engine.Engine engine, string page, string textKey)
    {
        var state = engine.GetSystem<AppState>();
        if (Uri.TryCreate(GatewaySettings.Of(state).Url, UriKind.Absolute, out var gateway) && gateway.IsLoopback)
            return new Uri(gateway, $"pages/{page}_{(AppLanguage.Of(state) == "ja" ? "ja" : "en")}.html").AbsoluteUri;
        return StringManager.GetString(textKey);
    }

    public static void Configure(Lumvex.Engine.Engine engine, IReadOnlyList<string> extraOptions)
    {
        for (var i = 0; i + 1 < extraOptions.Count; i++)
            if (extraOptions[i] == Option) Of(engine).Override = extraOptions[i + 1];
    }
}

/// <summary>The terms address one run was started with.</summary>
public sealed class TermsAddress
{
    public string? Override { get; set; }
}
