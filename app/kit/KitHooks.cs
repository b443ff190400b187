using Lumvex.Engine.Sound;

namespace Lumvex.App.Kit;

/// <summary>
/// What the kit asks of the layers above, kept per engine: a text by its key, the listed effects and the canvas
/// size. The shell fills them in when its state joins the engine; before that there is no text table to read,
/// so a key reads as itself, a click stays silent and the canvas has no size.
/// </summary>
public sealed class KitHooks : Lumvex.Engine.EngineSystem
{
    /// <summary>The text of a key in the app language; the key itself when there is none.</summary>
    public Func<string, string> Text { get; set; } = key => key;

    /// <summary>A listed effect by name, or null.</summary>
    public Func<string?, AudioClip?> Effect { get; set; } = _ => null;

    /// <summary>Plays an effect once.</summary>
    public Action<AudioClip> PlayOneShot { get; set; } = _ => { };

    /// <summary>The root canvas's size in canvas units.</summary>
    public Func<Vector2> CanvasSize { get; set; } = () => Vector2.Zero;

    /// <summary>The hooks of an engine: the ones filled in, or the defaults until then.</summary>
    public static KitHooks Of(Lumvex.Engine.Engine engine) => engine.GetSystem<KitHooks>();
}
