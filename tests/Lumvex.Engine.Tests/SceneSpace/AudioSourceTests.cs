/*
 * Exercises AudioSource playback on a headless host, with a NullAudioBackend standing in for a
 * sound device, so playback state and position can be checked without output. Each test adds
 * sources through a helper that gives them a silent clip of known length, then advances the host
 * by whole frames and reads IsPlaying, Time and OneShotCount. Time checks allow 0.02 seconds, a
 * little over one frame at 60 steps a second.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Sound;

namespace Lumvex.Engine.Tests.SceneSpace;

public class AudioSourceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly NullAudioBackend backend = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Backend and clip are set in the AddComponent callback, which runs before the component is
    /// enabled; the play-on-enable test relies on that order.
    /// </summary>
    AudioSource Add(GameObject go, float seconds, bool loop = false) =>
        go.AddComponent<AudioSource>(s => { s.Backend = backend; s.Clip = AudioClip.Silent("clip", seconds); s.Loop = loop; });

    /// <summary>
    /// Converts seconds to frames at 60 a second, rounding to the nearest: 0.25 becomes 15 steps.
    /// </summary>
    void Seconds(float s) => host.Step((int)MathF.Round(s * 60));

    [Fact]
    public void Two_sources_on_one_object_keep_their_own_state()
    {
        var go = new GameObject("speaker");
        var bgm = Add(go, 1f, loop: true);
        var se = Add(go, 0.5f);
        bgm.Volume = 0.4f;
        bgm.Play();
        se.Play();
        Seconds(0.25f);
        Assert.True(bgm.IsPlaying && se.IsPlaying);
        Assert.Equal(0.25f, se.Time, 0.02f);

        se.Pause();
        // Only the looping source moves on, from 0.25 to 0.75; the paused one must hold its place.
        Seconds(0.5f);
        Assert.True(se.IsPaused);
        Assert.False(se.IsPlaying);
        Assert.Equal(0.25f, se.Time, 0.02f);
        Assert.Equal(0.75f, bgm.Time, 0.02f);

        se.Resume();
        // The resumed clip has 0.25 of its 0.5 seconds left, so it ends midway, while the loop
        // passes 1.25 and wraps to 0.25.
        Seconds(0.5f);
        Assert.False(se.IsPlaying);       // ran out
        Assert.True(bgm.IsPlaying);       // looped past its end
        Assert.Equal(0.25f, bgm.Time, 0.02f);
        Assert.Equal(0.4f, bgm.Volume);

        bgm.Stop();
        Assert.False(bgm.IsPlaying);
        Assert.Equal(0f, bgm.Time);
    }

    [Fact]
    public void Sound_runs_on_real_time_and_one_shots_end_by_themselves()
    {
        var src = Add(new GameObject("s"), 2f);
        // Scaled time stands still from here, so any progress below must come from unscaled time.
        host.Engine.Time.TimeScale = 0;
        src.Play();
        src.PlayOneShot(AudioClip.Silent("tap", 0.2f), 0.5f);
        Assert.Equal(1, src.OneShotCount);
        Seconds(0.5f);
        Assert.Equal(0.5f, src.Time, 0.02f);
        Assert.Equal(0, src.OneShotCount);
    }

    [Fact]
    public void Disabling_stops_destroying_lets_go_and_an_off_source_does_not_start()
    {
        var go = new GameObject("s");
        var src = Add(go, 2f);
        src.Play();
        Seconds(0.5f);
        // Deactivating acts as a stop, not a pause: the position returns to zero, and reactivating
        // alone is not relied on to restart it.
        go.SetActive(false);
        Assert.False(src.IsPlaying);
        Assert.Equal(0f, src.Time);
        src.Play();
        Assert.False(src.IsPlaying);

        go.SetActive(true);
        src.Play();
        Assert.True(src.IsPlaying);
        GameObject.Destroy(go);
        // The step lets the destruction take effect before the source is checked.
        host.Step();
        Assert.False(src.IsAlive);
        Assert.False(src.IsPlaying);
    }

    [Fact]
    public void Clones_and_play_on_enable_get_their_own_player()
    {
        var go = new GameObject("s");
        var src = go.AddComponent<AudioSource>(s => { s.Backend = backend; s.Clip = AudioClip.Silent("bgm", 2f); s.PlayOnEnable = true; });
        Assert.True(src.IsPlaying);
        Seconds(0.5f);

        var copy = GameObject.Instantiate(go).GetComponent<AudioSource>()!;
        Assert.True(copy.IsPlaying);
        Assert.Equal(0f, copy.Time, 0.02f);
        // Stopping the copy must not reach the source it was cloned from, which keeps playing at
        // its own 0.5 seconds.
        copy.Stop();
        Assert.True(src.IsPlaying);
        Assert.Equal(0.5f, src.Time, 0.02f);
    }
}
