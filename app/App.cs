using System.Reflection;
using Lumvex.App.Shell.Notices;
using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;

namespace Lumvex.App;

/// <summary>
/// The app object: the one object of the shell that lives for the whole run (it sits on the "01 Logo" object
/// that also carries <see cref="DontDestroy"/>). Holds the process-wide state that scenes, screens and the
/// service client read, passes the back key on every frame and frees unused resources every 10 s.
/// </summary>
public sealed class App : Component, IAppObject
{
    public const string LanguageKey = AppLanguage.Key;
    /// <summary>The app's folder under the user's data and cache folders when no --data-dir is given.</summary>
    public const string FolderName = "lumvex";
    public const float ReleaseInterval = 10f;

    // ---- the running app's own (AppState): each engine has its own copy ----

    /// <summary>This engine's app object while it lives.</summary>
    public static App? Instance => AppState.Existing?.Held<App>();

    public static Vector2 canvasSize { get => AppState.Reading(nameof(App)).canvasSize; set => AppState.Current.canvasSize = value; }
    public static Account account { get => AppState.Reading(nameof(App)).account; set => AppState.Current.account = value; }
    public static AppUser user { get => AppState.Reading(nameof(App)).user; set => AppState.Current.user = value; }
    public static int termsVer { get => AppState.Reading(nameof(App)).Part<AppFacts>().termsVer; set => Facts.termsVer = value; }
    public static int reviewVersion { get => AppState.Reading(nameof(App)).Part<AppFacts>().reviewVersion; set => Facts.reviewVersion = value; }
    public static List<NoticeData>? noticeList { get => AppState.Reading(nameof(App)).Part<AppFacts>().noticeList; set => Facts.noticeList = value; }
    public static long lastSaleId { get => AppState.Reading(nameof(App)).Part<AppFacts>().lastSaleId; set => Facts.lastSaleId = value; }
    public static string? pushToken { get => AppState.Reading(nameof(App)).Part<AppFacts>().pushToken; set => Facts.pushToken = value; }
    public static string? path { get => AppState.Reading(nameof(App)).Part<AppFacts>().path; set => Facts.path = value; }
    public static int maxGiftCount { get => AppState.Reading(nameof(App)).Part<AppFacts>().maxGiftCount; set => Facts.maxGiftCount = value; }

    static AppFacts Facts => AppState.Current.Part<AppFacts>();

    /// <summary>The app object's seams and events on the calling frame thread's engine.</summary>
    public static AppHooks Hooks => AppState.Current.Part<AppHooks>();

    static AppHooks ReadHooks => AppState.Reading(nameof(App)).Part<AppHooks>();

    /// <summary>The device's system language code; a seam so tests can pose as a Japanese device.</summary>
    public static Func<string> SystemLanguage { get => ReadHooks.SystemLanguage; set => Hooks.SystemLanguage = value; }

    /// <summary>True on a frame when the device back key (Escape on the desktop) went down.</summary>
    public static Func<bool> BackKeyPressed { get => ReadHooks.BackKeyPressed; set => Hooks.BackKeyPressed = value; }

    internal static bool InputBackKey() => Lumvex.Engine.Engine.CurrentOrNull?.FindSystem<InputSystem>()?.BackPressed == true;

    /// <summary>Frees every loaded resource nothing uses; returns how many went.</summary>
    internal static Func<int> ReleaseUnusedResources { get => ReadHooks.ReleaseUnusedResources; set => Hooks.ReleaseUnusedResources = value; }

    // ---- instance fields ----

    /// <summary>The root canvas of "01 Logo"; its size is measured at the start step and followed on every frame.</summary>
    public Canvas? canvas;

    Canvas? IAppObject.Canvas { get => canvas; set => canvas = value; }

    /// <summary>Seconds summed since the last release of resources.</summary>
    public float time;

    // ---- derived values ----

    /// <summary>The screen in scene units (100 canvas units a unit).</summary>
    public static Vector2 cameraSize => canvasSize / 100f;

    /// <summary>
    /// The stored language, else "ja" on a Japanese system and "en" on any other. Assigning stores the value as given.
    /// </summary>
    public static string language
    {
        get => LanguageIn(AppSettings.Store);
        set
        {
            AppSettings.Store.SetString(LanguageKey, value);
            AppSettings.Store.Save();
        }
    }

    static string LanguageIn(IPrefs store) => AppLanguage.In(store, SystemLanguage);

    /// <summary>The build's version, a plain integer (the app's Version, app/Directory.Build.props).</summary>
    public static int version => AppBuild.Version;

    internal static int ReadVersion(Assembly assembly) => AppBuild.Read(assembly);

    /// <summary>True when this build is the one under store review; false until the gateway gave a review version.</summary>
    public static bool isReviewVersion => AppState.Reading(nameof(App)).Part<AppFacts>().IsReviewVersion;

    public static bool IsValid() => Instance != null && Instance.IsAlive && Instance.GameObject.IsAlive;

    // ---- life ----

    protected override void Awake()
    {
        if (IsValid() && Instance != this)
        {
            // "01 Logo" loaded again while the app object lives: keep the first one.
            Log.Warning("a second app object was made; it is removed");
            // Switched off first, so its start-up services never run a frame before it goes.
            GameObject.SetActive(false);
            GameObject.Destroy(GameObject);
            return;
        }
        AppState.Current.Hold(this);
        AppState.Current.AppObject = this;
        Init();
    }

    void Init()
    {
        Engine.TargetFrameRate = 60;
        // Bound to this app's store, so a lookup reads it wherever it runs.
        var state = AppState.Current;
        TextLanguage.Source = () => LanguageIn(state.Settings);
        var strings = StringManager.New();
        var words = ReservedWord.New(Engine);
        StartTask(strings.Load(string.Empty));
        StartTask(words.Load(string.Empty));
        account = new Account();
        user = new AppUser();
    }

    protected override void Start()
    {
        canvasSize = MeasureCanvas();
        Log.Debug("canvasSize : " + string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", canvasSize.X, canvasSize.Y));
    }

    /// <summary>The root canvas spans the screen at the reference width, so its height follows the screen's shape.</summary>
    Vector2 MeasureCanvas()
    {
        if (canvas != null && canvas.IsAlive) return canvas.Rect.Size;
        Log.Warning("the app object has no canvas; measuring the screen instead");
        return Canvas.CanvasSizeFor(Engine.ScreenSize);
    }

    protected override void Update()
    {
        // The window may be resized at any time; the canvas keeps its width, so only a new shape changes the size.
        var size = canvas != null && canvas.IsAlive ? canvas.Rect.Size : Canvas.CanvasSizeFor(Engine.ScreenSize);
        if (size != canvasSize && canvasSize != Vector2.Zero)
        {
            canvasSize = size;
            Log.Debug("canvasSize : " + string.Format(CultureInfo.InvariantCulture, "({0:0.0}, {1:0.0})", canvasSize.X, canvasSize.Y));
        }
        var hooks = Hooks;
        if (hooks.BackKeyPressed()) hooks.RaiseBackKey(Engine);
    }

    protected override void FixedUpdate()
    {
        var step = Time.FixedDeltaTime;
        time += step;
        var hooks = Hooks;
        // A small allowance, so 500 float steps of 0.02 s count as 10 s.
        if (time >= ReleaseInterval - 1e-4f)
        {
            time = 0;
            hooks.ReleaseUnusedResources();
        }
        Lumvex.App.Service.ServerTime.Of(Engine).Update(step);
        hooks.RaiseFixedStepped(step);
    }

    protected override void OnDestroy()
    {
        if (AppState.Existing is not { } state) return;
        state.Release(this);
        if (state.AppObject == this) state.AppObject = null;
    }

    public static void CheckPushToken() => ReadHooks.CheckPushTokenHandler?.Invoke();

    public static void SetPushToken(string newToken)
    {
        if (ReadHooks.SetPushTokenHandler is { } set) set(newToken);
        else pushToken = newToken;
    }
}
