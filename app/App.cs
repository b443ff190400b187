using System.Reflection;
using Lumvex.App.Shell.Notices;
using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;

namespace Lumvex.App;

/// <summary>
/// The app object: the one object of the shell that lives for the whole run (it sits on the "01 Logo" object
/// that also carries <see cref="DontDestroy"/>). Its values are its engine's <see cref="AppState"/>, which scenes,
/// screens and the service client read through their own engine; it passes the back key on every frame and frees
/// unused resources every 10 s.
/// </summary>
public sealed class App : Component, IAppObject
{
    public const string LanguageKey = AppLanguage.Key;
    /// <summary>The app's folder under the user's data and cache folders when no --data-dir is given.</summary>
    public const string FolderName = "lumvex";
    public const float ReleaseInterval = 10f;

    // ---- the running app's own (AppState): each engine has its own copy ----

    /// <summary>The engine's app object while it lives.</summary>
    public static App? Of(Engine.Engine engine) => engine.FindSystem<AppState>()?.Held<App>();

    /// <summary>True while the engine's app object and its object are alive.</summary>
    public static bool IsValid(Engine.Engine engine) => Of(engine) is { IsAlive: true } app && app.GameObject.IsAlive;

    AppState State => Engine.GetSystem<AppState>();

    public Vector2 canvasSize { get => State.canvasSize; set => State.canvasSize = value; }
    public Account account { get => State.account; set => State.account = value; }
    public AppUser user { get => State.user; set => State.user = value; }
    public int termsVer { get => State.Facts.termsVer; set => State.Facts.termsVer = value; }
    public int reviewVersion { get => State.Facts.reviewVersion; set => State.Facts.reviewVersion = value; }
    public List<NoticeData>? noticeList { get => State.Facts.noticeList; set => State.Facts.noticeList = value; }
    public long lastSaleId { get => State.Facts.lastSaleId; set => State.Facts.lastSaleId = value; }
    public string? pushToken { get => State.Facts.pushToken; set => State.Facts.pushToken = value; }
    public string? path { get => State.Facts.path; set => State.Facts.path = value; }
    public int maxGiftCount { get => State.Facts.maxGiftCount; set => State.Facts.maxGiftCount = value; }

    /// <summary>The app object's seams and events (the system language, the back key, the release of resources).</summary>
    public AppHooks Hooks => State.Part<AppHooks>();

    // ---- instance fields ----

    /// <summary>The root canvas of "01 Logo"; its size is measured at the start step and followed on every frame.</summary>
    public Canvas? canvas;

    Canvas? IAppObject.Canvas { get => canvas; set => canvas = value; }

    /// <summary>Seconds summed since the last release of resources.</summary>
    public float time;

    // ---- derived values ----

    /// <summary>The screen in scene units (100 canvas units a unit).</summary>
    public Vector2 cameraSize => canvasSize / 100f;

    /// <summary>
    /// The stored language, else "ja" on a Japanese system and "en" on any other. Assigning stores the value as given.
    /// </summary>
    public string language { get => State.Language; set => State.Language = value; }

    /// <summary>The build's version, a plain integer (the app's Version, app/Directory.Build.props).</summary>
    public static int version => AppBuild.Version;

    internal static int ReadVersion(Assembly assembly) => AppBuild.Read(assembly);

    /// <summary>True when this build is the one under store review; false until the gateway gave a review version.</summary>
    public bool isReviewVersion => State.Facts.IsReviewVersion;

    // ---- life ----

    protected override void Awake()
    {
        if (IsValid(Engine) && Of(Engine) != this)
        {
            // "01 Logo" loaded again while the app object lives: keep the first one.
            Log.Warning("a second app object was made; it is removed");
            // Switched off first, so its start-up services never run a frame before it goes.
            GameObject.SetActive(false);
            GameObject.Destroy(GameObject);
            return;
        }
        State.Hold(this);
        State.AppObject = this;
        Init();
    }

    void Init()
    {
        Engine.TargetFrameRate = 60;
        // Bound to this app's store, so a lookup reads it wherever it runs.
        var state = State;
        StringManager.Of(Engine).Language = () => state.Language;
        var strings = StringManager.New(Engine);
        var words = ReservedWord.New(Engine);
        StartTask(strings.Load(string.Empty));
        StartTask(words.Load(string.Empty));
        account = new Account(state.Settings);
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
        if (Engine.FindSystem<AppState>() is not { } state) return;
        state.Release(this);
        if (state.AppObject == this) state.AppObject = null;
    }

    public void CheckPushToken() => Hooks.CheckPushTokenHandler?.Invoke();

    public void SetPushToken(string newToken)
    {
        if (Hooks.SetPushTokenHandler is { } set) set(newToken);
        else pushToken = newToken;
    }
}
