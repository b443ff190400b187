using Lumvex.Engine.Json;
using Lumvex.Engine.Net;

namespace Lumvex.App.Shell.Text;

/// <summary>
/// Where the translation service lives and its key: build settings, the local service's stand-in by default.
/// LUMVEX_TRANSLATE_URL and LUMVEX_TRANSLATE_KEY override them. Neither is ever written to a log or shown.
/// </summary>
public static class TranslatorSettings
{
    public const string DefaultAddress = "http://127.0.0.1:5080/";
    /// <summary>The development key the local service accepts; a real build sets its own.</summary>
    public const string DevelopmentKey = "lumvex-local-translate-key-000000000001";
    public const string AddressVariable = "LUMVEX_TRANSLATE_URL";
    public const string KeyVariable = "LUMVEX_TRANSLATE_KEY";
    public const string Path = "language/translate/v2";

    /// <summary>The translation service an engine's app talks to.</summary>
    public static TranslatorAccess Of(global::Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static TranslatorAccess Of(AppState state) => state.Part<TranslatorAccess>();
}

/// <summary>
/// The translation service one running app was pointed at, its key and its HTTP client, when given; kept here
/// and nowhere else, and never written to a log.
/// </summary>
public sealed class TranslatorAccess
{
    string? address, key;

    public string Address
    {
        get => address ?? Env(TranslatorSettings.AddressVariable) ?? TranslatorSettings.DefaultAddress;
        set => address = value;
    }

    public string Key
    {
        get => key ?? Env(TranslatorSettings.KeyVariable) ?? TranslatorSettings.DevelopmentKey;
        set => key = value;
    }

    /// <summary>The HTTP client; tests put one with their own handler.</summary>
    public HttpService? Http { get; set; }

    static string? Env(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

    /// <summary>The request address: the service, the path, then the key as the query.</summary>
    internal string Url => Address.TrimEnd('/') + "/" + TranslatorSettings.Path + "?key=" + Uri.EscapeDataString(Key);

    /// <summary>An error text with the address and the key taken out, fit for a log line.</summary>
    internal string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "no answer";
        var url = Url;
        var bare = HttpService.StripQuery(url);
        var baseAddress = Address;
        text = text.Replace(url, "[translation service]").Replace(bare, "[translation service]")
            .Replace(baseAddress, "[translation service]").Replace(baseAddress.TrimEnd('/'), "[translation service]");
        if (Uri.TryCreate(baseAddress, UriKind.Absolute, out var uri))
            text = text.Replace(uri.Authority, "[translation service]").Replace(uri.Host, "[translation service]");
        var k = Key;
        if (k.Length > 0) text = text.Replace(k, "***").Replace(Uri.EscapeDataString(k), "***");
        return text;
    }

    public override string ToString() => nameof(TranslatorAccess);
}

/// <summary>
/// Asks the cloud translation service (REST, version 2) for a translation: a multipart form of text parts,
/// the answer at data.translations[0].translatedText.
/// </summary>
public sealed class GoogleTranslatorWithAuth : Component
{
    public const string TemplatePath = "GoogleTranslatorWithAuth";


    /// <summary>The engine's live translator, made from its template (kept across scene loads) when none exists.</summary>
    public static GoogleTranslatorWithAuth Get(global::Lumvex.Engine.Engine engine) => OneOf.Get<GoogleTranslatorWithAuth>(engine, TemplatePath);

    public static GameObject BuildTemplate()
    {
        var go = new GameObject(TemplatePath);
        go.DontDestroyOnLoad();
        go.AddComponent<GoogleTranslatorWithAuth>();
        return go;
    }

    protected override void Awake() => OneOf.Hold(this);

    public void TranslateText(string sourceLanguage, string targetLanguage, string sourceText, Action<bool, string>? callback) =>
        Send(sourceLanguage, targetLanguage, sourceText, callback);

    public void TranslateText(string targetLanguage, string sourceText, Action<bool, string>? callback) =>
        Send(null, targetLanguage, sourceText, callback);

    void Send(string? source, string target, string text, Action<bool, string>? callback)
    {
        var form = new MultipartForm();
        form.AddText("Content-Type", "application/json; charset=utf-8");
        if (source != null) form.AddText("source", source);
        form.AddText("target", target ?? "");
        form.AddText("format", "text");
        form.AddText("q", text ?? "");
        var access = TranslatorSettings.Of(Engine);
        var request = new HttpRequest("POST", access.Url) { Form = form };
        this.Send(request, answer =>
        {
            if (answer.IsError)
            {
                Log.Error("translation failed: " + access.Scrub(answer.Error));
                callback?.Invoke(false, "");
                return;
            }
            var translated = Read(answer.Text, out var problem);
            if (translated == null)
            {
                Log.Error("translation failed: " + access.Scrub(problem));
                callback?.Invoke(false, "");
                return;
            }
            callback?.Invoke(true, translated);
        }, access.Http);
    }

    /// <summary>The translation of an answer, or null with the reason when the answer has none.</summary>
    internal static string? Read(string body, out string? problem)
    {
        if (!JsonValue.TryParse(body, out var json, out var error))
        {
            problem = "the answer is not JSON: " + error;
            return null;
        }
        var text = json["data"]["translations"][0]["translatedText"].AsString;
        problem = text == null ? "the answer holds no translation" : null;
        return text;
    }
}
