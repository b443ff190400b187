using Lumvex.App.Shell.Notices;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell;

/// <summary>The app object's seams and events for one run; kept in <see cref="AppState"/>.</summary>
public sealed class AppHooks
{
    public Func<string> SystemLanguage = () => Device.LanguageCode;
    public Func<bool> BackKeyPressed = () => Lumvex.Engine.Engine.CurrentOrNull?.FindSystem<Lumvex.Engine.Input.InputSystem>()?.BackPressed == true;
    internal Func<int> ReleaseUnusedResources = Resources.UnloadUnused;

    /// <summary>The push-token operations belong to the notification bridge, which sets these.</summary>
    public Action? CheckPushTokenHandler;
    public Action<string>? SetPushTokenHandler;

    /// <summary>Raised on the frame of a back-key press; the screen and dialog stacks apply the back rule.</summary>
    public event Action<Lumvex.Engine.Engine>? BackKey;

    /// <summary>Raised on every fixed step with its duration (the server clock advances on it).</summary>
    public event Action<float>? FixedStepped;

    internal void RaiseBackKey(Lumvex.Engine.Engine engine) => BackKey?.Invoke(engine);

    internal void RaiseFixedStepped(float step) => FixedStepped?.Invoke(step);
}

/// <summary>What the gateway and the user's info told this run; kept in <see cref="AppState"/>.</summary>
public sealed class AppFacts
{
    public int termsVer;
    public int reviewVersion;
    public List<NoticeData>? noticeList;
    public long lastSaleId;
    public string? pushToken;
    public string? path;
    public int maxGiftCount;

    /// <summary>True when this build is the one under store review; false until the gateway gave a review version.</summary>
    public bool IsReviewVersion => reviewVersion != 0 && AppBuild.Version == reviewVersion;
}

/// <summary>The app's build: its version, one integer for all of the app's assemblies (app/Directory.Build.props).</summary>
public static class AppBuild
{
    // immutable cache: the build's version is fixed for the life of the process.
    static int? version;

    /// <summary>The build's version, a plain integer.</summary>
    public static int Version => version ??= Read(typeof(AppBuild).Assembly);

    public static int Read(System.Reflection.Assembly assembly)
    {
        var text = System.Reflection.CustomAttributeExtensions.GetCustomAttribute<System.Reflection.AssemblyInformationalVersionAttribute>(assembly)?.InformationalVersion ?? "";
        // The SDK may append "+<commit>" to the informational version.
        var plus = text.IndexOf('+');
        if (plus >= 0) text = text[..plus];
        if (!int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var v))
            throw new InvalidOperationException($"the app's version \"{text}\" is not a plain integer; set <Version> in app/Directory.Build.props");
        return v;
    }
}

/// <summary>The app language: the stored one, else "ja" on a Japanese system and "en" on any other.</summary>
public static class AppLanguage
{
    public const string Key = "setting.language";

    public static string In(Lumvex.Engine.Storage.IPrefs store, Func<string> systemLanguage)
    {
        var stored = store.GetString(Key, "");
        if (!string.IsNullOrEmpty(stored)) return stored;
        return systemLanguage() == "ja" ? "ja" : "en";
    }

    /// <summary>The language of one running app.</summary>
    public static string Of(AppState state) => In(state.Settings, state.Part<AppHooks>().SystemLanguage);
}
