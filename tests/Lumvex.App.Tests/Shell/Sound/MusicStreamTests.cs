/*
 * Plays the main theme from a local service over real HTTP and checks that the clip is streamed,
 * loops and reaches the music volume. The service is shared by the class, while each test has its
 * own rig.
 */
using Lumvex.App.Shell.Sound;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;
using Lumvex.LocalService;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Shell.Sound;

/// <summary>A local service whose static host has made its music.</summary>
public sealed class MusicService : LocalServiceFixture
{
    protected override void Configure(LocalServiceOptions options) => options.Music = true;
}

public class MusicStreamTests(MusicService service) : IClassFixture<MusicService>, IDisposable
{
    readonly ServiceRig h = new(service.BaseUrl, new HttpService());

    public void Dispose()
    {
        h.Dispose();
    }

    [Fact]
    public void The_main_theme_streams_from_the_static_host_and_plays_looping()
    {
        SoundSettings.Of(h.Host.Engine).StaticHost = service.BaseUrl;

        BGMPlayer.Play(h.Host.Engine, BGMPlayer.MainTheme);
        var bgm = SoundManager.Of(h.Host.Engine)._bgmSource!;
        // Waits in real time, since the bytes arrive from a real connection and not with the
        // stepped frames.
        Assert.True(h.Host.StepUntilRealtime(() => bgm.isPlaying, Lumvex.TestSupport.Waits.Limit), "the theme did not start");
        // Gives the fade-in time to reach 0.6.
        h.Host.Step(70);

        var clip = bgm.audioSource.Clip!;
        // The file depends on the weekday and a random draw, so each variant is accepted.
        Assert.Matches(@"/app/sound/bgm/main_theme_00[1-3](_vocal)?\.mp3$", clip.Name);
        Assert.True(clip.IsStreamed);
        Assert.Equal((true, 0.6f), (bgm.audioSource.Loop, bgm.audioSource.Volume));
        Assert.Equal(BGMPlayer.MainTheme, BGMPlayer.Of(h.Host.Engine).CurrentTheme);
    }
}
