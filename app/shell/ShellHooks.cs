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
    public static ShellSeams Of(global::Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static ShellSeams Of(AppState state) => state.Part(state, static s => new ShellSeams(s));

    /// <summary>An engine's canvas size in canvas units (its app object's measured size).</summary>
    public static Vector2 CanvasSizeOf(global::Lumvex.Engine.Engine engine) => Of(engine).CanvasSize();

    internal static Vector2 AppCanvasSize(AppState state)
    {
        var size = state.canvasSize;
        if (size.X > 0 && size.Y > 0) return size;
        // Before the app object measured it: the canvas at the reference width, shaped like the screen.
        var screen = state.Engine.ScreenSize;
        return screen.X > 0 && screen.Y > 0 ? new Vector2(750f, 750f * screen.Y / screen.X) : DefaultCanvasSize;
    }
}

/// <summary>The shell's seams and its swipe event for one run; kept in <see cref="AppState"/>.</summary>
public sealed class ShellSeams(AppState state)
{
    /// <summary>The canvas size in canvas units (the app object's measured size).</summary>
    public Func<Vector2> CanvasSize = () => ShellHooks.AppCanvasSize(state);

    /// <summary>Reports a shown screen to analytics: screen class name, title.</summary>
    public Action<string, string> SetView = (@class, name) => UserEventTracker.Of(state).SetView(@class, name);

    /// <summary>The signed-in user's acorn balance.</summary>
    public Func<int> Acorn = () => state.HasWorld ? state.World.acorn : 0;

    /// <summary>True in the frame the device back key went down.</summary>
    public Func<bool> BackKeyDown = () => state.Engine.FindSystem<InputSystem>()?.BackPressed ?? false;

    /// <summary>Enables every text setter and locale image below an object, inactive ones included.</summary>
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
