using Lumvex.App.Shell.Sound;
using System.Runtime.CompilerServices;
using Lumvex.Engine.Storage;

namespace Lumvex.App.Shell;

/// <summary>
/// What one running app knows: the account and its user, the balances, the settings store, and the parts
/// the layers above keep per run (the server clock, the service's address). The engine owns it as one of its
/// systems, so each engine (the app's, or a test's own) has its own and it goes with the engine.
/// </summary>
public sealed class AppState : Lumvex.Engine.EngineSystem
{
    /// <summary>The engine's state, made on first use.</summary>
    public static AppState Of(Lumvex.Engine.Engine engine) => engine.GetSystem<AppState>();

    /// <summary>
    /// The state of the app on the calling frame thread, for reads. Where no engine runs (a worker, a record built
    /// before any engine) there is none: what code off the frame thread needs is handed in, a copy taken on the frame
    /// thread, so a read here throws, naming what was read: <paramref name="owner"/>'s member that asks.
    /// </summary>
    public static AppState Reading(string owner, [CallerMemberName] string what = "") =>
        Lumvex.Engine.Engine.CurrentOrNull?.GetSystem<AppState>() ?? throw NoEngine(owner + "." + what);

    static InvalidOperationException NoEngine(string what) =>
        new($"{what} was read where no engine runs (off the frame thread, or before any app): hand it in from the frame thread");

    IPrefs settings = new MemoryPrefs();
    World? world;
    readonly Dictionary<Type, object> parts = new();
    readonly Dictionary<Type, Component> held = new();

    // The kit reads the text table and plays the click through these, on the same engine.
    public override void OnAdded()
    {
        var kit = Engine.GetSystem<KitHooks>();
        kit.Text = StringManager.GetString;
        kit.Effect = name => AudioClips.GetEfx(Engine, name);
        kit.PlayOneShot = clip => SoundManager.PlayOneShot(Engine, clip);
        kit.CanvasSize = () => canvasSize;
    }

    /// <summary>The app object while it lives (it lives above the shell, which knows it only as a component).</summary>
    public Component? AppObject { get; set; }

    /// <summary>The app object while it and its object are alive; null before it woke and after it went.</summary>
    public Component? LiveAppObject => AppObject is { IsAlive: true } app && app.GameObject.IsAlive ? app : null;

    /// <summary>What the gateway and the user's info told this run.</summary>
    public AppFacts Facts => Part<AppFacts>();

    /// <summary>
    /// The stored language, else "ja" on a Japanese system and "en" on any other. Assigning stores the value as given.
    /// </summary>
    public string Language
    {
        get => AppLanguage.Of(this);
        set
        {
            Settings.SetString(AppLanguage.Key, value);
            Settings.Save();
        }
    }

    /// <summary>The signed-in account and its token; the app object makes it at start.</summary>
    public Account account = null!;

    /// <summary>The signed-in user as the service last told.</summary>
    public AppUser user = null!;

    /// <summary>The block list, loaded from the store on first use.</summary>
    internal BlockList? blockList;

    /// <summary>The root canvas's size in canvas units, followed by the app object.</summary>
    public Vector2 canvasSize;

    /// <summary>The settings store: the data folder's once the boot code bound it, else one in memory.</summary>
    public IPrefs Settings
    {
        get => settings;
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The signed-in user's world and balances, made on first use from the account and the user.</summary>
    public World World => world ??= new World(this);

    /// <summary>True once something has asked for <see cref="World"/>.</summary>
    public bool HasWorld => world != null;

    /// <summary>Forgets the world so the next use makes a fresh one (a new sign-in).</summary>
    public void ForgetWorld() => world = null;

    /// <summary>Makes the world afresh from the account and the user as they are now.</summary>
    public World MakeWorld() => world = new World(this);

    /// <summary>The held one instance of a shell object, while it is alive.</summary>
    internal T? Held<T>() where T : Component =>
        held.TryGetValue(typeof(T), out var c) && c.IsAlive ? (T)c : null;

    internal T Hold<T>(T component) where T : Component
    {
        held[typeof(T)] = component;
        return component;
    }

    /// <summary>Lets go of <paramref name="component"/> when it is the one held (its destroy step); true when it was.</summary>
    internal bool Release<T>(T component) where T : Component =>
        held.TryGetValue(typeof(T), out var c) && c == component && held.Remove(typeof(T));

    /// <summary>A layer's own state for this run, made on first use.</summary>
    public T Part<T>() where T : class, new() => Part(static () => new T());

    /// <summary>A layer's own state for this run, made by <paramref name="make"/> on first use.</summary>
    public T Part<T>(Func<T> make) where T : class
    {
        if (parts.TryGetValue(typeof(T), out var p)) return (T)p;
        var made = make();
        parts[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// As above, made from <paramref name="arg"/>: with a static <paramref name="make"/> a part read every frame
    /// allocates nothing once made (a lambda capturing its arguments is a new object on every read).
    /// </summary>
    public T Part<T, TArg>(TArg arg, Func<TArg, T> make) where T : class
    {
        if (parts.TryGetValue(typeof(T), out var p)) return (T)p;
        var made = make(arg);
        parts[typeof(T)] = made;
        return made;
    }

    /// <summary>Forgets a part, so the next use makes a fresh one.</summary>
    public void ForgetPart<T>() where T : class => parts.Remove(typeof(T));
}
