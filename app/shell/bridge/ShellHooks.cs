using System.Numerics;
using Lumvex.Engine;

namespace Lumvex.App.Shell.Bridge;

/// <summary>
/// What the overlays, dialogs and screens need from the app object, the signed-in user's state, input and the
/// trackers. Each member has a working default so the shell runs headless; the app wires the real sources at boot.
/// </summary>
public static class ShellHooks
{
    public static readonly Vector2 DefaultCanvasSize = new(750, 1334);

    /// <summary>The canvas size in canvas units (the app object's measured size).</summary>
    public static Func<Vector2> CanvasSize { get; set; } = static () => DefaultCanvasSize;

    /// <summary>Reports a shown screen to analytics: screen class name, title.</summary>
    public static Action<string, string> SetView { get; set; } = static (_, _) => { };

    /// <summary>The signed-in user's acorn balance.</summary>
    public static Func<int> Acorn { get; set; } = static () => 0;

    /// <summary>True in the frame the device back key went down.</summary>
    public static Func<bool> BackKeyDown { get; set; } = static () => false;

    /// <summary>Raised for every swipe anywhere on the screen, with its screen movement (y up).</summary>
    public static event Action<Vector2>? Swiped;

    public static void RaiseSwipe(Vector2 delta) => Swiped?.Invoke(delta);

    /// <summary>Enables every text setter below an object, inactive ones included.</summary>
    public static Action<GameObject> EnableTextSetters { get; set; } = static _ => { };

    /// <summary>Back to the defaults (tests).</summary>
    public static void Reset()
    {
        CanvasSize = static () => DefaultCanvasSize;
        SetView = static (_, _) => { };
        Acorn = static () => 0;
        BackKeyDown = static () => false;
        Swiped = null;
        EnableTextSetters = static _ => { };
    }
}

/// <summary>Makes template instances for the shell's class-wide operations.</summary>
public static class Make
{
    public static T From<T>(string templatePath, GameObject? parent = null) where T : class =>
        global::Lumvex.Engine.Engine.Current.Templates.Instantiate<T>(templatePath, parent);
}
