namespace Lumvex.Engine.Sound;

/// <summary>What plays sound: the device (Raylib) or nothing at all (tests, headless machines).</summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }
    bool HasDevice { get; }
    /// <summary>One playing instance of a clip; null (with a logged reason) when the clip cannot be played.</summary>
    IAudioVoice? CreateVoice(AudioClip clip);
}

/// <summary>One instance of a clip on a backend, stepped by its player once per frame.</summary>
public interface IAudioVoice : IDisposable
{
    float Volume { get; set; }
    bool Loop { get; set; }
    /// <summary>Playback position in seconds.</summary>
    float Time { get; set; }
    /// <summary>True while playing; false when stopped, paused or ended by itself.</summary>
    bool IsPlaying { get; }
    void Play();
    void Stop();
    void Pause();
    void Resume();
    void Update(float dt);
}

/// <summary>Keeps every voice's state without making sound: time advances by the frame step.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public string Name => "null";
    public bool HasDevice => false;
    public IAudioVoice? CreateVoice(AudioClip clip) => clip.IsReleased ? null : new NullVoice(clip);
    public void Dispose() { }

    sealed class NullVoice(AudioClip clip) : IAudioVoice
    {
        enum State { Stopped, Playing, Paused }
        State state;
        float time;

        public float Volume { get; set; } = 1;
        public bool Loop { get; set; }
        public bool IsPlaying => state == State.Playing;

        public float Time
        {
            get => time;
            set => time = clip.Length > 0 ? Math.Clamp(value, 0, clip.Length) : Math.Max(0, value);
        }

        public void Play()
        {
            if (clip.IsReleased) return;
            state = State.Playing;
        }

        public void Stop()
        {
            state = State.Stopped;
            time = 0;
        }

        public void Pause()
        {
            if (state == State.Playing) state = State.Paused;
        }

        public void Resume()
        {
            if (state == State.Paused) state = State.Playing;
        }

        public void Update(float dt)
        {
            if (state != State.Playing) return;
            if (clip.IsReleased)
            {
                Stop();
                return;
            }
            time += Math.Max(0, dt);
            // A clip of unknown length (a stream still arriving) plays until stopped.
            var length = clip.Length;
            if (length <= 0 || time < length) return;
            if (Loop) time %= length;
            else Stop();
        }

        public void Dispose() => state = State.Stopped;
    }
}

/// <summary>The backend the players use; the host picks it at start-up.</summary>
public static class Audio
{
    // Process-wide on purpose: Raylib has one audio device a process, opened by the program before its run and
    // closed after; a test hands its player a backend of its own instead.
    static IAudioBackend backend = new NullAudioBackend();

    public static IAudioBackend Backend
    {
        get => backend;
        set => backend = value ?? new NullAudioBackend();
    }

    /// <summary>
    /// Opens the audio device when asked and available; otherwise keeps the null backend. Frame thread,
    /// once, after the window exists.
    /// </summary>
    public static IAudioBackend Initialize(bool useDevice)
    {
        if (useDevice)
        {
            var device = RaylibAudioBackend.TryOpen();
            if (device != null)
            {
                Backend = device;
                return device;
            }
        }
        Log.Info("audio: no device, sound is muted");
        Backend = new NullAudioBackend();
        return Backend;
    }

    public static void Shutdown()
    {
        backend.Dispose();
        backend = new NullAudioBackend();
    }
}
