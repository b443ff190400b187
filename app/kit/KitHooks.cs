using Lumvex.Engine.Sound;

namespace Lumvex.App.Kit;

/// <summary>
/// What the kit asks of the layers above, kept per engine: a text by its key and the listed effects. The shell
/// fills them in when its state joins the engine; before that there is no text table to read, so a key reads
/// as itself, and a click stays silent.
/// </summary>
public sealed class KitHooks : Lumvex.Engine.EngineSystem
{
    /// <summary>The text of a key in the app language; the key itself when there is none.</summary>
    public Func<string, string> Text { get; set; } = key => key;

    /// <summary>A listed effect by name, or null.</summary>
    public Func<string?, AudioClip?> Effect { get; set; } = _ => null;

    /// <summary>Plays an effect once.</summary>
    public Action<AudioClip> PlayOneShot { get; set; } = _ => { };

    /// <summary>The hooks of the calling frame thread's engine, once something filled them in.</summary>
    public static KitHooks? Existing => Lumvex.Engine.Engine.CurrentOrNull?.FindSystem<KitHooks>();
}
