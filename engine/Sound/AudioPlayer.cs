namespace Lumvex.Engine.Sound;

/// <summary>
/// An audio source: one clip with volume, loop, play, stop, pause and resume, plus one-shot plays on top.
/// Several may live on one object. The owner calls <see cref="Update"/> once per frame with the frame time.
/// </summary>
public sealed class AudioPlayer : IDisposable
{
    readonly IAudioBackend backend;
    readonly List<IAudioVoice> oneShots = new();
    AudioClip? clip;
    IAudioVoice? voice;
    float volume = 1;
    bool loop;
    bool paused;
    float pendingTime;

    public AudioPlayer(IAudioBackend? backend = null)
    {
        this.backend = backend ?? Audio.Backend;
    }

    /// <summary>The clip; changing it stops what plays.</summary>
    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value)) return;
            DropVoice();
            clip = value;
            pendingTime = 0;
        }
    }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = ClampVolume(value);
            if (voice != null) voice.Volume = volume;
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            if (voice != null) voice.Loop = value;
        }
    }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => voice?.Time ?? pendingTime;
        set
        {
            var t = float.IsFinite(value) ? Math.Max(0, value) : 0;
            if (voice != null) voice.Time = t;
            else pendingTime = t;
        }
    }

    /// <summary>Playing the main clip (not paused, not ended).</summary>
    public bool IsPlaying => voice?.IsPlaying ?? false;
    public bool IsPaused => paused;
    public int OneShotCount => oneShots.Count;

    /// <summary>Plays the clip from the current time (0 after a stop or end); a playing clip restarts from the beginning.</summary>
    public void Play()
    {
        if (clip == null || clip.IsReleased) return;
        if (voice == null)
        {
            voice = backend.CreateVoice(clip);
            if (voice == null) return;
            voice.Time = pendingTime;
        }
        else if (voice.IsPlaying || paused) voice.Time = 0;
        voice.Volume = volume;
        voice.Loop = loop;
        paused = false;
        voice.Play();
    }

    public void Stop()
    {
        voice?.Stop();
        pendingTime = 0;
        paused = false;
        foreach (var v in oneShots) v.Dispose();
        oneShots.Clear();
    }

    public void Pause()
    {
        if (voice is not { IsPlaying: true }) return;
        voice.Pause();
        paused = true;
    }

    public void Resume()
    {
        if (!paused || voice == null) return;
        paused = false;
        voice.Resume();
    }

    /// <summary>Plays a clip once at volume × scale, alongside the main clip; it is not affected by Pause.</summary>
    public void PlayOneShot(AudioClip? shot, float volumeScale = 1)
    {
        if (shot == null || shot.IsReleased) return;
        var v = backend.CreateVoice(shot);
        if (v == null) return;
        v.Volume = Math.Clamp(volume * volumeScale, 0, 1);
        v.Loop = false;
        v.Play();
        oneShots.Add(v);
    }

    public void Update(float dt)
    {
        if (voice != null)
        {
            if (clip is { IsReleased: true }) DropVoice();
            else voice.Update(dt);
        }
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            var v = oneShots[i];
            v.Update(dt);
            if (!v.IsPlaying)
            {
                v.Dispose();
                oneShots.RemoveAt(i);
            }
        }
    }

    /// <summary>A volume setting kept to 0..1; NaN and infinities are silence.</summary>
    internal static float ClampVolume(float value) => float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;

    void DropVoice()
    {
        voice?.Dispose();
        voice = null;
        paused = false;
    }

    public void Dispose()
    {
        Stop();
        DropVoice();
    }
}
