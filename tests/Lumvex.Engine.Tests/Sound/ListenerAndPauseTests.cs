/*
 * Checks two behaviours of a running engine through a headless host: the application pause event,
 * and a sound played at a point in the scene. Each test owns its host, and the sound test steps it
 * by hand so that the clip can run out.
 */
using System.Numerics;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Sound;

namespace Lumvex.Engine.Tests.Sound;

public class ListenerAndPauseTests
{
    [Fact]
    public void Pause_and_resume_are_told_once_per_change()
    {
        using var host = new HeadlessHost();
        var told = new List<bool>();
        host.Engine.ApplicationPaused += told.Add;

        // Five calls hold three real changes, counted from an engine that starts unpaused. The
        // repeated true and the repeated false must raise no event.
        foreach (var state in new[] { true, true, false, false, true })
            host.Engine.SetApplicationPaused(state);

        Assert.Equal([true, false, true], told);
        Assert.True(host.Engine.IsApplicationPaused);
    }

    [Fact]
    public void A_clip_played_at_a_point_sounds_there_once_and_its_object_goes_after()
    {
        using var host = new HeadlessHost();
        var at = new Vector3(3, -2, 0);

        var source = OneShotAudio.PlayClipAtPoint(AudioClip.Silent("tick", 0.25f), at, 0.3f)!;

        Assert.Equal((true, 0.3f), (source.IsPlaying, source.Volume));
        Assert.Equal(at, source.Rect.Position);
        // The object has to be there after 10 steps, while the 0.25 s clip may still sound, and
        // gone after 30.
        host.Step(10);
        Assert.NotNull(host.Engine.FindObject("One shot audio"));
        host.Step(20);
        Assert.Null(host.Engine.FindObject("One shot audio"));
        // Without a clip there is nothing to play, so null comes back and no source is made.
        Assert.Null(OneShotAudio.PlayClipAtPoint(null, at));
    }
}
