using Lumvex.Engine.Input;
using Lumvex.Engine.Sound;

namespace Lumvex.App.Kit;

/// <summary>Plays a click as a one-shot when its button is clicked.</summary>
public sealed class ButtonSound : Component, IPointerClickHandler
{
    /// <summary>The name of the app's click among the listed effects.</summary>
    public const string Click = "button_click";

    public AudioClip? clip;
    /// <summary>The listed effect taken as <see cref="clip"/> on the first click, once the sound list has loaded.</summary>
    public string? clipName;

    /// <summary>Gives a button template the app's click.</summary>
    public static ButtonSound AddTo(GameObject button) =>
        button.GetComponent<ButtonSound>() ?? button.AddComponent<ButtonSound>(s => s.clipName = Click);

    public void OnPointerClick(PointerEventData e)
    {
        var hooks = Engine.FindSystem<KitHooks>();
        if (hooks == null) return;
        clip ??= hooks.Effect(clipName);
        if (clip != null) hooks.PlayOneShot(clip);
    }
}
