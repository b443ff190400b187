using Lumvex.Engine.Input;
using Lumvex.Engine.Sound;

namespace Lumvex.App.Shell.Sound;

/// <summary>Plays a click as a one-shot when its button is clicked.</summary>
public sealed class ButtonSound : Component, IPointerClickHandler
{
    public AudioClip? clip;
    /// <summary>The listed effect taken as <see cref="clip"/> on the first click, once the sound list has loaded.</summary>
    public string? clipName;

    /// <summary>Gives a button template the app's click.</summary>
    public static ButtonSound AddTo(GameObject button) =>
        button.GetComponent<ButtonSound>() ?? button.AddComponent<ButtonSound>(s => s.clipName = SoundBank.ButtonClick);

    public void OnPointerClick(PointerEventData e)
    {
        clip ??= AudioClips.GetEfx(clipName);
        if (clip != null) SoundManager.PlayOneShot(clip);
    }
}
