using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell;

/// <summary>The attribution service's own settings, set in the start-up template.</summary>
public sealed class AttributionSettings : Component
{
    public enum SdkLogLevel { Verbose, Debug, Info, Warn, Error, Assert, Suppress }

    /// <summary>The app token the attribution service issued (a build setting).</summary>
    public string appToken = "lumvexapp001";
    public SdkLogLevel logLevel = SdkLogLevel.Info;
    public bool sendInBackground;
    public bool eventBuffering;
    public bool launchDeferredDeeplink = true;
}

/// <summary>Starts the attribution service on its first frame.</summary>
public sealed class AttributionRunner : Component
{
    public const string Production = "production";
    public const string Sandbox = "sandbox";

    public AttributionSettings? settings;
    public string environment = Production;
    bool started;

    protected override void Awake() => settings ??= GetComponent<AttributionSettings>();

    protected override void Update()
    {
        if (started) return;
        started = true;
        if (settings == null)
        {
            Log.Error("attribution: no settings on the start-up object; the service is not started");
            return;
        }
        // The settings' switches are the service's own; the desktop service takes the token and environment only.
        Log.Debug($"attribution: log level {settings.logLevel}, background {settings.sendInBackground}, buffering {settings.eventBuffering}, deferred links {settings.launchDeferredDeeplink}");
        AppSdk.Of(Engine).Attribution.Start(settings.appToken, environment);
    }
}

/// <summary>The answer of the platform's dependency check of its app services.</summary>
public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

/// <summary>
/// Starts crash reporting once the platform's app services report their dependencies available, and then makes
/// the dynamic-link receiver.
/// </summary>
public sealed class CrashReportingInit : Component
{
    public const string ReceiverName = "DynamiclinkReceiver";

    /// <summary>The start-up steps of an engine's app.</summary>
    public static CrashReportingSeams Of(global::Lumvex.Engine.Engine engine) => engine.GetSystem<AppState>().Part(engine, static e => new CrashReportingSeams(e));

    bool asked;

    protected override void Update()
    {
        if (asked) return;
        asked = true;
        _ = Check();
    }

    async Task Check()
    {
        DependencyStatus status;
        try
        {
            status = await Of(Engine).CheckAndFixDependencies();
        }
        catch (Exception e)
        {
            Log.Exception(e, "crash reporting: dependency check failed");
            return;
        }
        // The await came back on the frame thread.
        if (!IsAlive) return;
        if (status != DependencyStatus.Available)
        {
            Log.Error($"Could not resolve all dependencies: {status}");
            return;
        }
        var seams = Of(Engine);
        seams.StartCrashReporting();
        var receiver = new GameObject(ReceiverName);
        receiver.DontDestroyOnLoad();
        seams.AddReceiver?.Invoke(receiver);
        Log.Info("crash reporting started");
    }

}

/// <summary>The crash-reporting start-up steps of one running app; tests and hosts swap them on their own engine.</summary>
public sealed class CrashReportingSeams(global::Lumvex.Engine.Engine engine)
{
    /// <summary>The platform's check-and-repair of its dependencies; the desktop has them all.</summary>
    public Func<Task<DependencyStatus>> CheckAndFixDependencies { get; set; } = () => Task.FromResult(DependencyStatus.Available);

    /// <summary>Takes the default app instance, which starts crash reporting.</summary>
    public Action StartCrashReporting { get; set; } = () =>
    {
        if (AppSdk.Of(engine).CrashReporting is RecordingCrashReporting recording) recording.AttachToLog();
    };

    /// <summary>Puts the receiver component on its object; the deep-link bridge sets it.</summary>
    public Action<GameObject>? AddReceiver { get; set; }
}

/// <summary>The device locale's country code ("JP"); empty when the locale cannot be read.</summary>
public sealed class GetCountryCode(AppState state)
{
    public override string ToString() => LocaleCode.Read(LocaleSources.Of(state).Country);
}

/// <summary>The device locale's language code ("ja"); empty when the locale cannot be read.</summary>
public sealed class GetLanguageCode(AppState state)
{
    public override string ToString() => LocaleCode.Read(LocaleSources.Of(state).Language);
}

/// <summary>Where one running app reads the device locale from; the device's by default.</summary>
public sealed class LocaleSources
{
    public static LocaleSources Of(global::Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static LocaleSources Of(AppState state) => state.Part<LocaleSources>();

    public Func<string?> Country { get; set; } = () => Device.CountryCode;
    public Func<string?> Language { get; set; } = () => Device.LanguageCode;
}

static class LocaleCode
{
    public static string Read(Func<string?> source)
    {
        string? code;
        try
        {
            code = source();
        }
        catch (Exception e)
        {
            Log.Debug("cls null: " + e.Message);
            return "";
        }
        if (string.IsNullOrEmpty(code))
        {
            Log.Debug("locale null");
            return "";
        }
        Log.Debug("Android lang: " + code);
        return code;
    }
}
