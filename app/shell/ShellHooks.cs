using Lumvex.App.Shell.Users;
using Lumvex.Engine.Input;

namespace Lumvex.App.Shell;

/// <summary>
/// What the overlays, dialogs and screens need from the app object, the signed-in user's state, input and the
/// trackers. The defaults are the real sources; tests replace them and call <see cref="Reset"/>.
/// </summary>
public static class ShellHooks
{
    public static readonly Vector2 DefaultCanvasSize = new(750, 1334);

    /// <summary>The canvas size in canvas units (the app object's measured size).</summary>
    public static Func<Vector2> CanvasSize { get; set; } = AppCanvasSize;

    /// <summary>Reports a shown screen to analytics: screen class name, title.</summary>
    public static Action<string, string> SetView { get; set; } = UserEventTracker.SetView;

    /// <summary>The signed-in user's acorn balance.</summary>
    public static Func<int> Acorn { get; set; } = WorldAcorn;

    /// <summary>True in the frame the device back key went down.</summary>
    public static Func<bool> BackKeyDown { get; set; } = InputBackKey;

    /// <summary>Raised for every swipe anywhere on the screen, with its screen movement (y up).</summary>
    public static event Action<Vector2>? Swiped;

    public static void RaiseSwipe(Vector2 delta) => Swiped?.Invoke(delta);

    /// <summary>Enables every text setter and locale image below an object, inactive ones included.</summary>
    public static Action<GameObject> EnableTextSetters { get; set; } = Lumvex.App.Shell.Text.Localisers.Refresh;

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        CanvasSize = AppCanvasSize;
        SetView = UserEventTracker.SetView;
        Acorn = WorldAcorn;
        BackKeyDown = InputBackKey;
        Swiped = null;
        EnableTextSetters = Lumvex.App.Shell.Text.Localisers.Refresh;
    }

    static Vector2 AppCanvasSize()
    {
        var size = App.canvasSize;
        if (size.X > 0 && size.Y > 0) return size;
        // Before the app object measured it: the canvas at the reference width, shaped like the screen.
        var screen = global::Lumvex.Engine.Engine.CurrentOrNull?.ScreenSize ?? Vector2.Zero;
        return screen.X > 0 && screen.Y > 0 ? new Vector2(750f, 750f * screen.Y / screen.X) : DefaultCanvasSize;
    }

    static int WorldAcorn() => World.Exists ? World.app.acorn : 0;

    static bool InputBackKey() => global::Lumvex.Engine.Engine.CurrentOrNull?.FindSystem<InputSystem>()?.BackPressed ?? false;
}

/// <summary>Makes template instances for the shell's class-wide operations.</summary>
public static class Make
{
    public static T From<T>(string templatePath, GameObject? parent = null) where T : class =>
        global::Lumvex.Engine.Engine.Current.Templates.Instantiate<T>(templatePath, parent);
}
