using Lumvex.Engine.Input;

namespace Lumvex.App.Shell;

/// <summary>
/// What the overlays, dialogs and screens need from the app object, the signed-in user's state, input and the
/// trackers. The defaults are the real sources; a test replaces them on its own engine (<see cref="ShellSeams"/>).
/// </summary>
public static class ShellHooks
{
    public static readonly Vector2 DefaultCanvasSize = new(750, 1334);

    /// <summary>The seams of an engine's app.</summary>
    public static ShellSeams Of(global::Lumvex.Engine.Engine engine) => engine.GetSystem<AppState>().Part<ShellSeams>();

    static ShellSeams Seams => AppState.Current.Part<ShellSeams>();

    static ShellSeams Read => AppState.Reading(nameof(ShellHooks)).Part<ShellSeams>();

    /// <summary>The canvas size in canvas units (the app object's measured size).</summary>
    public static Func<Vector2> CanvasSize { get => Read.CanvasSize; set => Seams.CanvasSize = value; }

    /// <summary>Reports a shown screen to analytics: screen class name, title.</summary>
    public static Action<string, string> SetView { get => Read.SetView; set => Seams.SetView = value; }

    /// <summary>The signed-in user's acorn balance.</summary>
    public static Func<int> Acorn { get => Read.Acorn; set => Seams.Acorn = value; }

    /// <summary>True in the frame the device back key went down.</summary>
    public static Func<bool> BackKeyDown { get => Read.BackKeyDown; set => Seams.BackKeyDown = value; }

    /// <summary>Tells the calling frame thread's app of a swipe anywhere on the screen, with its screen movement (y up).</summary>
    public static void RaiseSwipe(Vector2 delta) => Seams.RaiseSwipe(delta);

    /// <summary>Enables every text setter and locale image below an object, inactive ones included.</summary>
    public static Action<GameObject> EnableTextSetters { get => Read.EnableTextSetters; set => Seams.EnableTextSetters = value; }

    internal static Vector2 AppCanvasSize()
    {
        var size = AppState.Reading(nameof(ShellHooks)).canvasSize;
        if (size.X > 0 && size.Y > 0) return size;
        // Before the app object measured it: the canvas at the reference width, shaped like the screen.
        var screen = global::Lumvex.Engine.Engine.CurrentOrNull?.ScreenSize ?? Vector2.Zero;
        return screen.X > 0 && screen.Y > 0 ? new Vector2(750f, 750f * screen.Y / screen.X) : DefaultCanvasSize;
    }

    internal static int WorldAcorn() => World.Exists ? World.app.acorn : 0;

    internal static bool InputBackKey() => global::Lumvex.Engine.Engine.CurrentOrNull?.FindSystem<InputSystem>()?.BackPressed ?? false;
}

/// <summary>The shell's seams and its swipe event for one run; kept in <see cref="AppState"/>.</summary>
public sealed class ShellSeams
{
    public Func<Vector2> CanvasSize = ShellHooks.AppCanvasSize;
    public Action<string, string> SetView = UserEventTracker.SetView;
    public Func<int> Acorn = ShellHooks.WorldAcorn;
    public Func<bool> BackKeyDown = ShellHooks.InputBackKey;
    public Action<GameObject> EnableTextSetters = Lumvex.App.Shell.Text.Localisers.Refresh;

    /// <summary>Raised for every swipe anywhere on the screen, with its screen movement (y up).</summary>
    public event Action<Vector2>? Swiped;

    public void RaiseSwipe(Vector2 delta) => Swiped?.Invoke(delta);
}

/// <summary>Makes template instances for the shell's class-wide operations.</summary>
public static class Make
{
    public static T From<T>(string templatePath, GameObject? parent = null) where T : class =>
        global::Lumvex.Engine.Engine.Current.Templates.Instantiate<T>(templatePath, parent);
}
