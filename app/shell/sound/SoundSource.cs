using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Sound;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Shell.Sound;

/// <summary>
/// One audio player on an object, with fades over a fixed time and a maximum volume that fades and volume
/// moves never pass. Fades are independent tweens: a new one does not cancel one still running.
/// </summary>
public sealed class SoundSource
{
    public readonly GameObject hostObject;
    public readonly AudioSource audioSource;
    float _maxVolume;
    bool _fading;
    readonly float _delay;

    /// <summary>Raised when playback stopped by itself (not while the application is paused).</summary>
    public Action? OnEnd;

    public bool isPlayingPreviousFrame;
    public bool applicationPause;

    public SoundSource(GameObject hostObject, float delay, float maxVolume)
    {
        this.hostObject = hostObject;
        audioSource = hostObject.AddComponent<AudioSource>();
        audioSource.Volume = 0;
        _delay = delay;
        _maxVolume = maxVolume;
    }

    public float maxVolume => _maxVolume;
    public bool isPlaying => audioSource.IsPlaying;
    public bool fading => _fading;
    public float delay => _delay;

    /// <summary>A clip of the same name as the one playing goes on; another fades the old one out first.</summary>
    public void Play(AudioClip clip, bool loop)
    {
        if (audioSource.IsPlaying)
        {
            if (audioSource.Clip?.Name == clip.Name) return;
            FadeOut(() => Start(clip, loop));
            return;
        }
        Start(clip, loop);
    }

    void Start(AudioClip clip, bool loop)
    {
        if (!audioSource.IsAlive) return;
        audioSource.Clip = clip;
        audioSource.Time = 0;
        audioSource.Loop = loop;
        audioSource.Play();
        FadeIn();
    }

    public void FadeIn(Action? callback = null)
    {
        _fading = true;
        Tween.To(() => audioSource.Volume, v => audioSource.Volume = MathF.Min(v, _maxVolume), _maxVolume, _delay)
            .OnComplete(() =>
            {
                _fading = false;
                callback?.Invoke();
            });
    }

    public void FadeOut(Action? callback = null)
    {
        _fading = true;
        Tween.To(() => audioSource.Volume, v => audioSource.Volume = v, 0f, _delay)
            .OnComplete(() =>
            {
                _fading = false;
                callback?.Invoke();
            });
    }

    public void Stop()
    {
        if (!audioSource.IsPlaying) return;
        FadeOut(() => audioSource.Stop());
    }

    public void Pause()
    {
        if (!audioSource.IsPlaying) return;
        FadeOut(() => audioSource.Pause());
    }

    public void Continue()
    {
        audioSource.Resume();
        FadeIn();
    }

    /// <summary>Maximum and volume at once.</summary>
    public void SetVolume(float value)
    {
        _maxVolume = value;
        audioSource.Volume = value;
    }

    /// <summary>A new maximum; a playing source without a fade moves to it over the fade time, else the next fade-in goes there.</summary>
    public void MoveVolume(float value)
    {
        _maxVolume = value;
        if (_fading || !audioSource.IsPlaying) return;
        Tween.To(() => audioSource.Volume, v => audioSource.Volume = MathF.Min(v, _maxVolume), value, _delay);
    }

    /// <summary>Only the maximum: what plays now is not raised.</summary>
    public void SetMaxVolume(float value) => _maxVolume = value;

    public void SetTime(float time) => audioSource.Time = time;

    /// <summary>Raises <see cref="OnEnd"/> when playback stopped since the last frame, unless the application is paused.</summary>
    public void Update()
    {
        var playing = audioSource.IsPlaying;
        if (!applicationPause && isPlayingPreviousFrame && !playing) OnEnd?.Invoke();
        isPlayingPreviousFrame = playing;
    }
}
