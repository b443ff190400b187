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
        AppSdk.Attribution.Start(settings.appToken, environment);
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

    static CrashReportingSeams Seams => AppState.Current.Part<CrashReportingSeams>();

    /// <summary>The platform's check-and-repair of its dependencies; the desktop has them all.</summary>
    public static Func<Task<DependencyStatus>> CheckAndFixDependencies
    {
        get => Seams.CheckAndFixDependencies;
        set => Seams.CheckAndFixDependencies = value;
    }

    /// <summary>Takes the default app instance, which starts crash reporting.</summary>
    public static Action StartCrashReporting { get => Seams.StartCrashReporting; set => Seams.StartCrashReporting = value; }

    /// <summary>Puts the receiver component on its object; the deep-link bridge sets it.</summary>
    public static Action<GameObject>? AddReceiver { get => Seams.AddReceiver; set => Seams.AddReceiver = value; }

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
            status = await CheckAndFixDependencies();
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
        StartCrashReporting();
        var receiver = new GameObject(ReceiverName);
        receiver.DontDestroyOnLoad();
        AddReceiver?.Invoke(receiver);
        Log.Info("crash reporting started");
    }

    internal static void StartDefault()
    {
        if (AppSdk.CrashReporting is RecordingCrashReporting recording) recording.AttachToLog();
    }
}

/// <summary>The crash-reporting start-up steps of one running app; tests and hosts swap them on their own engine.</summary>
public sealed class CrashReportingSeams
{
    public Func<Task<DependencyStatus>> CheckAndFixDependencies { get; set; } = () => Task.FromResult(DependencyStatus.Available);
    public Action StartCrashReporting { get; set; } = CrashReportingInit.StartDefault;
    public Action<GameObject>? AddReceiver { get; set; }
}

/// <summary>The device locale's country code ("JP"); empty when the locale cannot be read.</summary>
public sealed class GetCountryCode
{
    public static Func<string?> Source
    {
        get => AppState.Reading(nameof(GetCountryCode)).Part<LocaleSources>().Country;
        set => AppState.Current.Part<LocaleSources>().Country = value;
    }

    public override string ToString() => LocaleCode.Read(Source);
}

/// <summary>The device locale's language code ("ja"); empty when the locale cannot be read.</summary>
public sealed class GetLanguageCode
{
    public static Func<string?> Source
    {
        get => AppState.Reading(nameof(GetLanguageCode)).Part<LocaleSources>().Language;
        set => AppState.Current.Part<LocaleSources>().Language = value;
    }

    public override string ToString() => LocaleCode.Read(Source);
}

/// <summary>Where one running app reads the device locale from; the device's by default.</summary>
public sealed class LocaleSources
{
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
