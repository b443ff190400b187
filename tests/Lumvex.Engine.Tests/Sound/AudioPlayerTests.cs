/*
 * Checks the engine's sound side: a player whose clock moves only when Update is called, clips
 * with their kind detection, and downloads that yield a clip. Player tests build a player on the
 * shared null backend, start it, and drive it through Step, so they need neither a sound device
 * nor real waiting. Download tests run against a loopback server that answers with canned bytes,
 * and poll with a deadline where another thread finishes the work. Two tests join both halves by
 * playing a clip that came from a download.
 */
using Lumvex.Engine.Net;
using Lumvex.Engine.Sound;

namespace Lumvex.Engine.Tests.Sound;

public class AudioPlayerTests
{
    static readonly NullAudioBackend Null = new();
    const float Frame = 1 / 60f;

    /// <summary>
    /// Advances the player in whole frames of 1/60 s. The small tolerance absorbs the rounding of
    /// repeated float additions, which could otherwise add one frame too many: 0.5 s gives 30
    /// updates.
    /// </summary>
    static void Step(AudioPlayer p, float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += Frame) p.Update(Frame);
    }

    [Fact]
    public void PlayPauseResumeStopFollowTheClock()
    {
        var p = new AudioPlayer(Null) { Clip = AudioClip.Silent("bgm", 2f), Volume = 0.5f };
        Assert.False(p.IsPlaying);

        p.Play();
        Step(p, 0.5f);
        Assert.True(p.IsPlaying);
        Assert.Equal(0.5f, p.Time, 2);

        p.Pause();
        // A full second of updates while paused must leave the clock at 0.5, and resuming must
        // continue from there: 0.5 + 0.25 = 0.75.
        Step(p, 1f);
        Assert.False(p.IsPlaying);
        Assert.True(p.IsPaused);
        Assert.Equal(0.5f, p.Time, 2);

        p.Resume();
        Step(p, 0.25f);
        Assert.True(p.IsPlaying);
        Assert.Equal(0.75f, p.Time, 2);

        p.Stop();
        Assert.False(p.IsPlaying);
        Assert.False(p.IsPaused);
        Assert.Equal(0f, p.Time);
    }

    [Fact]
    public void ClipEndsByItselfUnlessLooping()
    {
        var once = new AudioPlayer(Null) { Clip = AudioClip.Silent("efx", 0.5f) };
        once.Play();
        Step(once, 0.6f);
        Assert.False(once.IsPlaying);
        // Running off the end rewinds the clock to zero, the same state Stop leaves, and does not
        // leave it at the clip's length.
        Assert.Equal(0f, once.Time);

        var loop = new AudioPlayer(Null) { Clip = AudioClip.Silent("bgm", 0.5f), Loop = true };
        loop.Play();
        Step(loop, 1.2f);
        Assert.True(loop.IsPlaying);
        // 1.2 s over a 0.5 s clip wraps twice and leaves 0.2 s. One decimal is compared because
        // the wrap need not fall exactly on a frame.
        Assert.Equal(0.2f, loop.Time, 1);
    }

    [Fact]
    public void SetTimePlayAgainAndClipChange()
    {
        var p = new AudioPlayer(Null) { Clip = AudioClip.Silent("a", 3f) };
        // A time set before Play is kept as the starting point, so half a second of frames ends at
        // 1.5.
        p.Time = 1f;
        p.Play();
        Step(p, 0.5f);
        Assert.Equal(1.5f, p.Time, 2);

        p.Play(); // restarts a playing clip
        Assert.Equal(0f, p.Time);

        // Changing the clip stops the player, and the new clip sounds only after its own Play.
        p.Clip = AudioClip.Silent("b", 1f);
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void OneShotsPlayBesideTheClipAndEndOnTheirOwn()
    {
        var p = new AudioPlayer(Null) { Clip = AudioClip.Silent("bgm", 5f) };
        p.Play();
        p.PlayOneShot(AudioClip.Silent("click", 0.1f));
        p.PlayOneShot(AudioClip.Silent("spark", 0.3f));
        // One-shots count from the call itself, before any Update has run.
        Assert.Equal(2, p.OneShotCount);

        // 0.2 s outlasts the 0.1 s click but not the 0.3 s spark. The next 0.2 s brings the total
        // to 0.4 s and ends the spark too, while the 5 s clip plays on.
        Step(p, 0.2f);
        Assert.Equal(1, p.OneShotCount);
        Step(p, 0.2f);
        Assert.Equal(0, p.OneShotCount);
        Assert.True(p.IsPlaying);
    }

    [Fact]
    public void NoClipOrReleasedClipDoesNothing()
    {
        var p = new AudioPlayer(Null);
        p.Play();
        p.PlayOneShot(null);
        Assert.False(p.IsPlaying);

        var clip = AudioClip.Silent("x", 1f);
        p.Clip = clip;
        p.Play();
        // The player finds out about the release at its next Update, so one frame runs before the
        // check. Play on the released clip must then stay without effect as well.
        clip.Release();
        p.Update(Frame);
        Assert.False(p.IsPlaying);
        p.Play();
        Assert.False(p.IsPlaying);
    }

    /// <summary>
    /// NaN needs its own row because each ordered comparison with it is false, so a plain clamp
    /// would let it through. It has to end up as 0.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeIsKeptBetweenZeroAndOne(float given, float kept)
    {
        Assert.Equal(kept, new AudioPlayer(Null) { Volume = given }.Volume);
    }

    /// <summary>
    /// The leading bytes settle the kind in the rows that hold a known signature, and no extension
    /// is given there. The extension decides only in the ".ogg" row, whose bytes match nothing, and
    /// without one the same bytes are Unknown.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'R', (byte)'I', (byte)'F', (byte)'F', 0, 0, 0, 0, (byte)'W', (byte)'A', (byte)'V', (byte)'E' }, null, AudioFileKind.Wav)]
    [InlineData(new byte[] { (byte)'O', (byte)'g', (byte)'g', (byte)'S' }, null, AudioFileKind.Ogg)]
    [InlineData(new byte[] { (byte)'I', (byte)'D', (byte)'3', 4 }, null, AudioFileKind.Mp3)]
    [InlineData(new byte[] { 0xFF, 0xFB, 0x90 }, null, AudioFileKind.Mp3)]
    [InlineData(new byte[] { 1, 2, 3 }, ".ogg", AudioFileKind.Ogg)]
    [InlineData(new byte[] { 1, 2, 3 }, null, AudioFileKind.Unknown)]
    public void ClipKindComesFromTheBytes(byte[] data, string? ext, AudioFileKind kind)
    {
        Assert.Equal(kind, AudioClip.Detect(data, ext));
    }

    [Fact]
    public async Task StreamedClipIsReadyBeforeTheDownloadEnds()
    {
        var firstHalf = new byte[5000];
        var secondHalf = new byte[7000];
        // The first half carries an MPEG frame start, so the kind can be told before the second
        // half arrives.
        firstHalf[0] = 0xFF; firstHalf[1] = 0xFB;
        // Holds back the second half until the test releases it. LoadAsync returning before that
        // shows that the clip does not wait for the whole body.
        var rest = new TaskCompletionSource();
        await using var server = new Net.LoopbackServer(r => new Net.CannedAnswer(200, "OK", [])
        {
            Writer = async s =>
            {
                await s.WriteAsync(firstHalf);
                await s.FlushAsync();
                await rest.Task;
                await s.WriteAsync(secondHalf);
            },
        });
        var http = new HttpService();

        var clip = await AudioDownload.LoadAsync(http, server.Url("/app/sound/bgm/main_theme_001.mp3?x=1"));

        Assert.NotNull(clip);
        Assert.True(clip.IsStreamed);
        // The clip is named by its address without the query part.
        Assert.Equal(server.Url("/app/sound/bgm/main_theme_001.mp3"), clip.Name);
        Assert.False(clip.Stream!.Completed);
        var p = new AudioPlayer(Null) { Clip = clip, Loop = true };
        p.Play();
        p.Update(Frame);
        Assert.True(p.IsPlaying);

        rest.SetResult();
        // The rest arrives on another thread, so the test polls. The deadline turns a download
        // that never ends into a failed assertion instead of a hang.
        for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); !clip.Stream.Completed && DateTime.UtcNow < until;) await Task.Delay(10);
        Assert.True(clip.Stream.Completed);
        Assert.False(clip.DownloadFailed);
        // 5000 + 7000 bytes: both halves arrived, and nothing was lost or doubled where they meet.
        Assert.Equal(12000, clip.Stream.Length);
    }

    [Fact]
    public async Task NullBackendEndsAStreamOnceItsLengthIsKnown()
    {
        var frames = new byte[417 * 40]; // 40 silent frames, about 1.04 s
        for (var i = 0; i < 40; i++) { frames[i * 417] = 0xFF; frames[i * 417 + 1] = 0xFB; frames[i * 417 + 2] = 0x90; frames[i * 417 + 3] = 0xC4; }
        await using var server = new Net.LoopbackServer(r => new Net.CannedAnswer(200, "OK", frames));
        var clip = (await AudioDownload.LoadAsync(new HttpService(), server.Url("/s.mp3")))!;
        // The length of a stream is fixed only once the download is complete, so the checks below
        // wait for that.
        for (var until = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit); !clip.Stream!.Completed && DateTime.UtcNow < until;) await Task.Delay(10);

        // 40 frames of 1152 samples at 44100 Hz last 40 * 1152 / 44100 = 1.045 s, so the 1.2 s
        // stepped below pass the end.
        Assert.InRange(clip.Length, 1.0f, 1.1f);
        var p = new AudioPlayer(Null) { Clip = clip };
        p.Play();
        Step(p, 1.2f);
        Assert.False(p.IsPlaying);
    }

    [Fact]
    public async Task FailedDownloadGivesNoClip()
    {
        var http = new HttpService();
        // A refused connection and a 404 both come back as null, not as an exception, and the 404
        // does so in streamed and whole-file mode alike.
        Assert.Null(await AudioDownload.LoadAsync(http, $"http://127.0.0.1:{Net.LoopbackServer.ClosedPort()}/x.mp3"));
        await using var server = new Net.LoopbackServer(r => Net.CannedAnswer.Text(404, "Not Found", ""));
        Assert.Null(await AudioDownload.LoadAsync(http, server.Url("/x.mp3")));
        Assert.Null(await AudioDownload.LoadAsync(http, server.Url("/x.mp3"), streamed: false));
    }

    // A download started from a context no frame serves any more (a test's body) must not come back through it.
    [Theory]
    [InlineData(true, 200)]
    [InlineData(false, 200)]
    [InlineData(true, 404)]
    [InlineData(false, 404)]
    public async Task A_download_never_comes_back_through_the_context_that_started_it(bool streamed, int status)
    {
        var mp3 = new byte[2000];
        mp3[0] = 0xFF; mp3[1] = 0xFB;
        await using var server = new Net.LoopbackServer(r => status == 200 ? new Net.CannedAnswer(200, "OK", mp3) : Net.CannedAnswer.Text(404, "Not Found", ""));
        var caller = new Lumvex.TestSupport.CallerContext();

        var clip = await caller.Run(() => AudioDownload.LoadAsync(new HttpService(), server.Url("/bgm.mp3"), streamed));

        // A clip must come back exactly when the status is 200, so the zero posts below are
        // checked on the success path and on the failure path.
        Assert.Equal(status == 200, clip != null);
        Assert.Equal(0, caller.Posts);
    }
}
