using Lumvex.Engine.Sound;

namespace Lumvex.Engine.SceneSpace;

/// <summary>Where the app hears from: one-shot sounds are placed at its position. Usually on the main camera.</summary>
public sealed class AudioListener : Component
{
    public Vector3 Position => Rect.Position;
}

/// <summary>A clip played once at a place in the scene; its object goes when the clip has ended.</summary>
public sealed class OneShotAudio : Component
{
    AudioSource? source;
    bool playing;

    /// <summary>Plays the clip once at a world position and volume on an object of its own; nothing for a missing clip.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1)
    {
        if (clip == null || clip.IsReleased) return null;
        var go = new GameObject("One shot audio");
        go.Rect.Position = position;
        var source = go.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Volume = volume;
        source.Play();
        var shot = go.AddComponent<OneShotAudio>();
        shot.source = source;
        shot.playing = true;
        return source;
    }

    protected override void LateUpdate()
    {
        if (playing && source is { IsAlive: true, IsPlaying: false }) GameObject.Destroy(GameObject);
    }
}
