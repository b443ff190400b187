using Lumvex.Engine.Input;
using Lumvex.Engine.Sound;

namespace Lumvex.App.Shell.Sound;

/// <summary>Plays a click as a one-shot when its button is clicked.</summary>
public sealed class ButtonSound : Component, IPointerClickHandler
{
    public AudioClip? clip;

    public void OnPointerClick(PointerEventData e)
    {
        if (clip != null) SoundManager.PlayOneShot(clip);
    }
}
