using Lumvex.Engine.Platform;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Sound;
using Lumvex.Engine.Tweens;

namespace Lumvex.App.Shell.Sound;

/// <summary>Where streamed music lives: the static host (LUMVEX_STATIC_URL, else the gateway's own host) plus "app/sound/bgm/".</summary>
public static class SoundSettings
{
    public const string EnvironmentVariable = "LUMVEX_STATIC_URL";
    public const string BgmPath = "app/sound/bgm/";

    /// <summary>The static host of an engine's app.</summary>
    public static MusicHost Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static MusicHost Of(AppState state) => state.Part(state, static s => new MusicHost(GatewaySettings.Of(s)));
}

/// <summary>The static host one running app was given for its music, if any, else the environment's or the gateway's.</summary>
public sealed class MusicHost(GatewayAddress gateway)
{
    string? given;

    public string StaticHost
    {
        get => given ?? FromEnvironment() ?? OriginOf(gateway.Url);
        set => given = value;
    }

    static string? FromEnvironment() =>
        Environment.GetEnvironmentVariable(SoundSettings.EnvironmentVariable) is { Length: > 0 } v ? v : null;

    static string OriginOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var u) ? u.GetLeftPart(UriPartial.Authority) + "/" : address;
}

/// <summary>
/// The one sound player of the run: music, jingles that duck the music, an ambient loop, one-shot effects
/// at the listener, and extra sources for callers that stop their own sound.
/// </summary>
public sealed class SoundManager : Component
{
    public const string ObjectName = "SoundManager";
    public const string BgmKey = "setting.sound.bgm";
    public const string SfxKey = "setting.sound.sfx";
    public const float DefaultBgmVolume = 0.6f;
    public const float DefaultSfxVolume = 0.4f;

    /// <summary>Where an engine's app streams its music from.</summary>
    public static string UrlOf(Lumvex.Engine.Engine engine) => ServiceAddress.Join(SoundSettings.Of(engine).StaticHost, SoundSettings.BgmPath);

    public SoundSource? _bgmSource;
    public SoundSource? _efxSource;
    public SoundSource? _ambientSource;
    public AudioListener? _listener;
    public float bgmVolume = 1;
    public float oneShotVolume = 1;
    public float ambientVolume = 1;

    /// <summary>The player of an engine's app: the one held, else one found in its scenes, else a new one.</summary>
    public static SoundManager Of(Lumvex.Engine.Engine engine)
    {
        var state = AppState.Of(engine);
        if (state.Held<SoundManager>() is { } held) return held;
        var found = engine.FindComponent<SoundManager>(includeInactive: true);
        if (found == null)
        {
            var go = new GameObject(ObjectName);
            found = go.AddComponent<SoundManager>();
            if (Camera.Main is { } cam) found._listener = cam.GameObject.GetComponent<AudioListener>() ?? cam.GameObject.AddComponent<AudioListener>();
        }
        state.Hold(found);
        found.GameObject.DontDestroyOnLoad();
        return found;
    }

    protected override void Awake()
    {
        var state = AppState.Of(Engine);
        state.Hold(this);
        _bgmSource = new SoundSource(GameObject, 1f, 1f);
        _efxSource = new SoundSource(GameObject, 0.5f, 1f);
        _ambientSource = new SoundSource(GameObject, 1f, 0.5f);
        // Without a listener one-shots would be silent; the object carries one until a camera's replaces it.
        _listener = GameObject.GetComponent<AudioListener>() ?? GameObject.AddComponent<AudioListener>();
        SetVolume(state.Settings.GetFloat(BgmKey, DefaultBgmVolume));
        oneShotVolume = state.Settings.GetFloat(SfxKey, DefaultSfxVolume);
        Engine.ApplicationPaused += OnApplicationPause;
    }

    protected override void Update()
    {
        _bgmSource?.Update();
        _efxSource?.Update();
        _ambientSource?.Update();
    }

    void OnApplicationPause(bool paused)
    {
        foreach (var s in new[] { _bgmSource, _efxSource, _ambientSource })
            if (s != null) s.applicationPause = paused;
    }

    protected override void OnDestroy()
    {
        Engine.ApplicationPaused -= OnApplicationPause;
        Engine.FindSystem<AppState>()?.Release(this);
    }

    public static void SetBGMVolume(Lumvex.Engine.Engine engine, float value) => Of(engine).SetVolume(value);

    void SetVolume(float value)
    {
        bgmVolume = value;
        _bgmSource?.SetVolume(value);
        _efxSource?.SetVolume(value);
        _ambientSource?.MoveVolume(ambientVolume * value);
    }

    public static float GetBGMVolume(Lumvex.Engine.Engine engine) => Of(engine).bgmVolume;
    public static void SetOneShotVolume(Lumvex.Engine.Engine engine, float value) => Of(engine).oneShotVolume = value;
    public static float GetOneShotVolume(Lumvex.Engine.Engine engine) => Of(engine).oneShotVolume;

    public static void SetAmbientVolume(Lumvex.Engine.Engine engine, float value)
    {
        var m = Of(engine);
        m.ambientVolume = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
        m._ambientSource?.MoveVolume(m.ambientVolume * m.bgmVolume);
    }

    public static void PlayBGM(Lumvex.Engine.Engine engine, string name) => PlayBGM(engine, AudioClips.GetBgm(engine, name));

    public static void PlayBGM(Lumvex.Engine.Engine engine, AudioClip? clip)
    {
        if (clip != null) Of(engine)._bgmSource?.Play(clip, true);
    }

    /// <summary>Fades the music out over its own fade time; <paramref name="delay"/> is not used.</summary>
    public static void StopBGM(Lumvex.Engine.Engine engine, float delay = 0) => Of(engine)._bgmSource?.Stop();

    public static void PlayEfx(Lumvex.Engine.Engine engine, string name) => PlayEfx(engine, AudioClips.GetEfx(engine, name));

    /// <summary>A jingle: the music ducks to silence over 1 s while it plays once, then restarts from 0 and rises back.</summary>
    public static void PlayEfx(Lumvex.Engine.Engine engine, AudioClip? clip)
    {
        var m = Of(engine);
        if (clip == null || m._efxSource == null || m._bgmSource == null || m._efxSource.isPlaying) return;
        var bgm = m._bgmSource;
        Tween.Value(bgm.maxVolume, 0f, 1f, bgm.SetVolume);
        m._efxSource.Play(clip, false);
        m._efxSource.OnEnd = m.EfxEnded;
    }

    void EfxEnded()
    {
        if (_efxSource == null || _bgmSource == null) return;
        _efxSource.OnEnd = null;
        var bgm = _bgmSource;
        bgm.SetTime(0);
        Tween.Value(bgm.maxVolume, bgmVolume, 1f, bgm.SetVolume);
    }

    /// <summary>Stops the jingle; the music's maximum goes back to the music volume without raising what plays now.</summary>
    public static void StopEfx(Lumvex.Engine.Engine engine)
    {
        var m = Of(engine);
        if (m._efxSource == null) return;
        m._efxSource.OnEnd = () =>
        {
            m._efxSource.OnEnd = null;
            if (m._bgmSource == null) return;
            m._bgmSource.SetTime(0);
            m._bgmSource.SetMaxVolume(m.bgmVolume);
        };
        m._efxSource.Stop();
    }

    public static void PlayAmbient(Lumvex.Engine.Engine engine, AudioClip? clip)
    {
        if (clip != null) Of(engine)._ambientSource?.Play(clip, true);
    }

    public static void StopAmbient(Lumvex.Engine.Engine engine) => Of(engine)._ambientSource?.Stop();

    public static void PlayEffect(Lumvex.Engine.Engine engine, AudioClip? clip)
    {
        var m = Of(engine);
        if (m._listener is { IsAlive: true } l) PlayEffect(engine, clip, l.Position);
    }

    public static void PlayEffect(Lumvex.Engine.Engine engine, AudioClip? clip, System.Numerics.Vector3 pos)
    {
        if (clip == null) return;
        OneShotAudio.PlayClipAtPoint(clip, pos, Of(engine).oneShotVolume);
    }

    public static void PlayOneShot(Lumvex.Engine.Engine engine, AudioClip? clip)
    {
        if (clip != null) PlayEffect(engine, clip);
    }

    public static void PlayOneShot(Lumvex.Engine.Engine engine, string name) => PlayOneShot(engine, AudioClips.GetEfx(engine, name));

    public static void StopAllOneShot() { }

    /// <summary>A source of the caller's own (fade 1 s, maximum 1) playing a listed effect; the caller stops it.</summary>
    public static SoundSource? NewSound(Lumvex.Engine.Engine engine, string name, bool loop)
    {
        var clip = AudioClips.GetEfx(engine, name);
        if (clip == null) return null;
        var s = new SoundSource(Of(engine).GameObject, 1f, 1f);
        s.Play(clip, loop);
        return s;
    }

    public static void PlayVibration(long msTime) => Device.Vibrate(msTime);

    /// <summary>Streams a music file from the static host; <paramref name="failed"/> is told when it cannot be had.</summary>
    public static void PlayBgmFromServer(Lumvex.Engine.Engine engine, string file, Action? failed = null)
    {
        var m = Of(engine);
        m.StartTask(m.StreamBgm(UrlOf(m.Engine) + file, failed));
    }

    public static void PlayAmbientFromServer(Lumvex.Engine.Engine engine, string file)
    {
        var m = Of(engine);
        m.StartTask(m.StreamAmbient(UrlOf(m.Engine) + file));
    }

    System.Collections.IEnumerator StreamBgm(string address, Action? failed)
    {
        StopBGM(Engine);
        var load = AudioDownload.LoadAsync(AppState.Of(Engine).Part<ServiceAddress>().Client, address, streamed: true, DestroyCancellationToken);
        yield return load;
        var clip = load.IsCompletedSuccessfully ? load.Result : null;
        if (clip == null)
        {
            failed?.Invoke();
            yield break;
        }
        Resources.Track(clip);
        PlayBGM(Engine, clip);
    }

    System.Collections.IEnumerator StreamAmbient(string address)
    {
        var load = AudioDownload.LoadAsync(AppState.Of(Engine).Part<ServiceAddress>().Client, address, streamed: true, DestroyCancellationToken);
        yield return load;
        var clip = load.IsCompletedSuccessfully ? load.Result : null;
        if (clip == null) yield break;
        Resources.Track(clip);
        PlayAmbient(Engine, clip);
    }
}
