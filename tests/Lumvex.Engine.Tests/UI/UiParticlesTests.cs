using Lumvex.Engine.Core;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

/// <summary>The UI particle emitter: burst, rate, lifetime, the cap, Stop and a restart.</summary>
public sealed class UiParticlesTests : IDisposable
{
    readonly UiRig rig = new();

    public void Dispose() => rig.Dispose();

    UiParticles Emitter(Action<UiParticles> set)
    {
        var go = UiRig.Box("Particles", rig.CanvasObject, 0, 0, 100, 100);
        go.SetActive(false);
        var p = go.AddComponent<UiParticles>(set);
        go.SetActive(true);
        return p;
    }

    [Fact]
    public void A_burst_flies_for_its_life_and_the_rate_adds_while_it_plays()
    {
        var p = Emitter(x => { x.burst = 10; x.rate = 20; x.lifeMin = x.lifeMax = 1; x.maxParticles = 100; });
        Assert.Equal(10, p.ParticleCount);
        p.Step(0.5f);
        Assert.Equal(20, p.ParticleCount);
        // The burst and the first half second's have lived their second; 20 a second keep coming.
        p.Step(0.6f);
        Assert.Equal(12, p.ParticleCount);
    }

    [Fact]
    public void The_count_never_passes_the_maximum_and_a_duration_ends_the_emission()
    {
        var capped = Emitter(x => { x.burst = 50; x.rate = 1000; x.maxParticles = 30; x.lifeMin = x.lifeMax = 5; });
        capped.Step(1);
        Assert.Equal(30, capped.ParticleCount);
        var timed = Emitter(x => { x.burst = 0; x.rate = 10; x.duration = 1; x.lifeMin = x.lifeMax = 0.5f; x.maxParticles = 50; });
        timed.Step(1);
        timed.Step(1);
        Assert.Equal(0, timed.ParticleCount);
    }

    [Fact]
    public void Stop_clears_the_particles_and_Play_starts_again_from_the_burst()
    {
        var p = Emitter(x => { x.burst = 8; x.rate = 10; x.lifeMin = x.lifeMax = 3; });
        p.Step(1);
        Assert.Equal(18, p.ParticleCount);
        p.Stop();
        p.Step(1);
        Assert.Equal((false, 0), (p.IsPlaying, p.ParticleCount));
        p.Play();
        Assert.Equal((true, 8), (p.IsPlaying, p.ParticleCount));
        // The same seed flies the same way; drawing the particles allocates nothing once warm.
        rig.Host.Step(3);
        var before = GC.GetAllocatedBytesForCurrentThread();
        rig.Host.Step(10);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
