using Lumvex.Engine.Media;
using Lumvex.Engine.Sound;

namespace Lumvex.Engine.SceneSpace;

/// <summary>
/// A sound on an object: the component face of <see cref="AudioPlayer"/>, stepped every frame in real time
/// (time scale does not slow sound). Several may sit on one object. Stops when disabled, lets go of its voices when destroyed.
/// </summary>
public sealed class AudioSource : Component, IResourceUser
{
    [NonCloned] AudioPlayer? player;
    AudioClip? clip;
    float volume = 1;
    bool loop;

    /// <summary>The backend a new source plays through; the process-wide one when null.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Starts the clip when the source becomes enabled.</summary>
    public bool PlayOnEnable { get; set; }

    AudioPlayer Player
    {
        get
        {
            if (player != null) return player;
            player = new AudioPlayer(Backend) { Clip = clip, Volume = volume, Loop = loop };
            return player;
        }
    }

    /// <summary>The clip; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            clip = value;
            if (player != null) player.Clip = value;
        }
    }

    void IResourceUser.CollectResources(List<IReleasable> into)
    {
        if (clip != null) into.Add(clip);
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => player?.Volume ?? volume;
        set
        {
            volume = AudioPlayer.ClampVolume(value);
            if (player != null) player.Volume = volume;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (player != null) player.Loop = value;
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => player?.Time ?? 0;
        set => Player.Time = value;
    }

    public bool IsPlaying => player?.IsPlaying ?? false;
    public bool IsPaused => player?.IsPaused ?? false;

    /// <summary>One-shot plays still sounding.</summary>
    public int OneShotCount => player?.OneShotCount ?? 0;

    /// <summary>Plays the clip from the current time; a playing clip restarts. Nothing while the source is off.</summary>
    public void Play()
    {
        if (!IsActiveAndEnabled) return;
        Player.Play();
    }

    public void Stop() => player?.Stop();
    public void Pause() => player?.Pause();
    public void Resume() => player?.Resume();

    /// <summary>Plays a clip once at volume x scale on top of the main clip.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1)
    {
        if (!IsActiveAndEnabled) return;
        Player.PlayOneShot(shot, volumeScale);
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable && clip != null) Player.Play();
    }

    protected override void Update() => player?.Update(Engine.Time.UnscaledDeltaTime);

    protected override void OnDisable() => player?.Stop();

    protected override void OnDestroy()
    {
        player?.Dispose();
        player = null;
    }
}
