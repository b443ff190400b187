/*
 * Checks the sound player, the theme choice and the clip lists without real audio output: silent
 * clips of known length are played, frames are stepped, and the volume and position of the sources
 * are compared. Three sources are watched, for music, for jingles that duck the music, and for
 * ambient sound. Fades take time, so a test steps about a second before it reads a volume. Tests
 * that stream use the rig's server, which records the requests it sees.
 */
using System.Net;
using Lumvex.App.Kit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.Sound;

namespace Lumvex.App.Tests.Shell.Sound;

/// <summary>The sound player on the null audio backend: volumes, fades, ducking, lists and theme choice.</summary>
public class SoundTests : IDisposable
{
    /// <summary>
    /// Runs once, before the first test: the sounds and the assembly are registered for the
    /// process, not for one engine.
    /// </summary>
    static SoundTests()
    {
        SoundBank.Register();
        Resources.AddAssembly(typeof(Lumvex.App.Shell.Text.BuiltinText).Assembly);
    }

    readonly ServiceRig h = new();

    public SoundTests()
    {
        // The stream requests are built on this host, and the expected request strings start with
        // it.
        SoundSettings.Of(h.Host.Engine).StaticHost = "http://static.test/";
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// Rounds up to whole frames at 60 a second, so at least the given time passes: 1.05 s is 63
    /// frames.
    /// </summary>
    void Seconds(float s) => h.Host.Step((int)MathF.Ceiling(s * 60));

    /// <summary>
    /// The first use makes the player, which reads the stored volumes at that moment. Values must
    /// be stored before it.
    /// </summary>
    SoundManager M => SoundManager.Of(h.Host.Engine);

    [Theory]
    [InlineData(null, null, 0.6f, 0.4f)]
    [InlineData(0.25f, 0.9f, 0.25f, 0.9f)]
    public void Stored_volumes_are_read_once_when_the_player_is_made(float? bgm, float? sfx, float expectBgm, float expectSfx)
    {
        // A null leaves the key unset, which brings out the defaults of 0.6 for music and 0.4 for
        // effects.
        if (bgm is { } b) h.Store.SetFloat("setting.sound.bgm", b);
        if (sfx is { } s) h.Store.SetFloat("setting.sound.sfx", s);

        // Makes the player now, so that the two writes below come too late to be read.
        var m = M;
        h.Store.SetFloat("setting.sound.bgm", 0.01f);
        h.Store.SetFloat("setting.sound.sfx", 0.01f);

        Assert.Equal((expectBgm, expectSfx), (SoundManager.GetBGMVolume(h.Host.Engine), SoundManager.GetOneShotVolume(h.Host.Engine)));
        // The ambient factor starts at 1, so the ambient's maximum follows the music volume too.
        Assert.Equal((expectBgm, expectBgm, expectBgm), (m._bgmSource!.maxVolume, m._efxSource!.maxVolume, m._ambientSource!.maxVolume));
        Assert.Same(m, SoundManager.Of(h.Host.Engine));
    }

    /// <summary>
    /// NaN needs a row of its own: it compares false with both bounds, so a plain range comparison
    /// would let it through.
    /// </summary>
    [Theory]
    [InlineData(1.7f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(float.NaN, 0f)]
    public void The_ambient_factor_is_kept_to_zero_to_one(float value, float stored)
    {
        SoundManager.SetAmbientVolume(h.Host.Engine, value);
        Assert.Equal(stored, M.ambientVolume);
    }

    [Fact]
    public void The_ambient_follows_the_music_volume_times_its_factor()
    {
        SoundManager.PlayAmbient(h.Host.Engine, AudioClip.Silent("bed", 30));
        SoundManager.SetAmbientVolume(h.Host.Engine, 0.5f);
        Seconds(1.2f);

        // Going through zero shows that the factor is stored by itself. An ambient maximum scaled
        // from its previous value would stay at 0, whereas 0.6 × 0.5 gives 0.3.
        SoundManager.SetBGMVolume(h.Host.Engine, 0);
        SoundManager.SetBGMVolume(h.Host.Engine, 0.6f);
        Seconds(1.1f);

        Assert.Equal(0.5f, M.ambientVolume);
        Assert.Equal(0.3f, M._ambientSource!.maxVolume, 3);
        Assert.Equal(0.3f, M._ambientSource.audioSource.Volume, 2);
    }

    [Fact]
    public void Playing_a_clip_of_the_playing_name_neither_restarts_nor_fades()
    {
        var first = AudioClip.Silent("theme", 30);
        SoundManager.PlayBGM(h.Host.Engine, first);
        Seconds(1.5f);
        var source = M._bgmSource!;
        var time = source.audioSource.Time;

        // A different object with the same name: the player must compare names, keep the first
        // clip and let it run on.
        SoundManager.PlayBGM(h.Host.Engine, AudioClip.Silent("theme", 30));
        Seconds(0.5f);

        Assert.Same(first, source.audioSource.Clip);
        // Half a second has been stepped, so the position must have advanced by nearly that much;
        // a restart would have put it back.
        Assert.True(source.audioSource.Time > time + 0.4f);
        Assert.Equal(0.6f, source.audioSource.Volume, 3);
    }

    [Fact]
    public void A_jingle_ducks_the_music_then_restarts_it_from_zero_and_raises_it_within_a_second()
    {
        SoundManager.PlayBGM(h.Host.Engine, AudioClip.Silent("music", 60));
        Seconds(1.2f);
        var bgm = M._bgmSource!;
        var jingle = AudioClip.Silent("jingle", 2);

        SoundManager.PlayEfx(h.Host.Engine, jingle);
        // Just over a second, the time the music takes to fade to silence.
        Seconds(1.05f);
        Assert.Equal((0f, 0f), (bgm.maxVolume, bgm.audioSource.Volume));
        // A jingle asked for while another plays is ignored, not queued or swapped in.
        SoundManager.PlayEfx(h.Host.Engine, AudioClip.Silent("other", 2));
        Assert.Same(jingle, M._efxSource!.audioSource.Clip);
        // Ducked music keeps running in silence: 1.2 s and 1.05 s make about 2.25 s. This makes
        // the later return to zero visible.
        Assert.True(bgm.audioSource.Time > 2);

        h.Host.StepUntil(() => !M._efxSource.isPlaying, 120);
        // The end of the jingle is noticed in a frame step, so the restart of the music needs a
        // moment to show.
        h.Host.Step(2);
        Assert.True(bgm.audioSource.Time < 0.1f, $"music at {bgm.audioSource.Time} s");

        Seconds(1.05f);
        Assert.Equal(0.6f, bgm.audioSource.Volume, 3);
        // The end handler is cleared once used, so the music is not restarted again in later
        // frames.
        Assert.Null(M._efxSource.OnEnd);
    }

    [Fact]
    public void Stopping_a_jingle_restores_the_music_maximum_without_raising_the_music()
    {
        SoundManager.PlayBGM(h.Host.Engine, AudioClip.Silent("music", 60));
        Seconds(1.2f);
        SoundManager.PlayEfx(h.Host.Engine, AudioClip.Silent("jingle", 10));
        Seconds(1.05f);

        SoundManager.StopEfx(h.Host.Engine);
        Seconds(0.6f);

        var bgm = M._bgmSource!;
        Assert.False(M._efxSource!.isPlaying);
        // The maximum is back at 0.6 but the volume stays at 0: stopping a jingle by hand does not
        // fade the music up, unlike a jingle that ends by itself.
        Assert.Equal((0.6f, 0f), (bgm.maxVolume, bgm.audioSource.Volume));
        // The music stood at about 2.25 s before the stop, so a position below 0.7 s means that it
        // was set back to the start.
        Assert.True(bgm.audioSource.Time < 0.7f);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_jingle_silenced_by_an_application_pause_is_no_end(bool paused, bool endStepRuns)
    {
        SoundManager.PlayBGM(h.Host.Engine, AudioClip.Silent("music", 60));
        Seconds(1.2f);
        SoundManager.PlayEfx(h.Host.Engine, AudioClip.Silent("jingle", 10));
        Seconds(1.05f);

        h.Host.Engine.SetApplicationPaused(paused);
        // A paused source looks the same as one that has finished. Only the application's paused
        // state tells the two apart, so the same silence counts as an end when the application is
        // not paused.
        M._efxSource!.audioSource.Pause();
        h.Host.Step(3);

        // OnEnd is cleared by the end step, so null here shows that the step ran; the music's
        // return to the start is the second sign.
        Assert.Equal(endStepRuns, M._efxSource.OnEnd == null);
        Assert.Equal(endStepRuns, M._bgmSource!.audioSource.Time < 0.2f);
    }

    [Fact]
    public void The_street_theme_asked_twice_streams_once_but_sets_the_ambient_factor_each_time()
    {
        // Sends the requests to the rig's server, where they can be counted.
        NetworkManager.Of(h.Host.Engine).Http = new HttpService(h.Server);

        BGMPlayer.Play(h.Host.Engine, BGMPlayer.StreetTheme);
        // Two requests are expected, one for the theme and one for its ambient bed.
        Assert.True(h.Host.StepUntilRealtime(() => h.Server.Seen.Count == 2, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(0.5f, M.ambientVolume);
        // Moves the factor away from 0.5, so that the second Play can be seen to set it again.
        SoundManager.SetAmbientVolume(h.Host.Engine, 0.2f);

        BGMPlayer.Play(h.Host.Engine, BGMPlayer.StreetTheme);
        h.Host.Step(10);

        Assert.Equal(0.5f, M.ambientVolume);
        // The two streams open on workers side by side, so either may reach the service first.
        var urls = h.Server.Seen.Select(s => s.Uri.ToString()).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(2, urls.Count);
        Assert.Equal("http://static.test/app/sound/bgm/street_ambient.mp3", urls[0]);
        Assert.Matches(@"^http://static\.test/app/sound/bgm/street_theme_00[1-3](_vocal)?\.mp3$", urls[1]);
    }

    [Fact]
    public void A_theme_whose_stream_failed_is_streamed_again_when_asked_again()
    {
        NetworkManager.Of(h.Host.Engine).Http = new HttpService(h.Server);
        h.Server.Reply("", HttpStatusCode.NotFound);

        BGMPlayer.Play(h.Host.Engine, BGMPlayer.MainTheme);
        // A failed stream resets the current theme to empty. Without that, the next Play would
        // take the theme for one already playing and send nothing.
        Assert.True(h.Host.StepUntilRealtime(() => BGMPlayer.Of(h.Host.Engine).CurrentTheme == "", Lumvex.TestSupport.Waits.Limit));
        BGMPlayer.Play(h.Host.Engine, BGMPlayer.MainTheme);
        Assert.True(h.Host.StepUntilRealtime(() => h.Server.Seen.Count == 2, Lumvex.TestSupport.Waits.Limit));

        Assert.Equal(BGMPlayer.MainTheme, BGMPlayer.Of(h.Host.Engine).CurrentTheme);
        // An unknown theme name sends no request, so the count stays at two.
        BGMPlayer.Play(h.Host.Engine, "no_such_theme");
        h.Host.Step(5);
        Assert.Equal(2, h.Server.Seen.Count);
    }

    /// <summary>
    /// The columns are weekday, first draw, second draw and file. From Monday to Saturday the first
    /// draw decides by thirds: 0 to 32, 33 to 65, and 66 to 99. On Sunday a first draw of 49 gives
    /// the vocal version; at 50 and above the second draw chooses, with 0 for the vocal and 1, 2
    /// and 99 for files 001, 002 and 003.
    /// </summary>
    public static TheoryData<DayOfWeek, int, int, string> MainThemes => new()
    {
        { DayOfWeek.Monday, 0, 0, "main_theme_001.mp3" },
        { DayOfWeek.Tuesday, 32, 0, "main_theme_001.mp3" },
        { DayOfWeek.Wednesday, 33, 0, "main_theme_002.mp3" },
        { DayOfWeek.Saturday, 65, 0, "main_theme_002.mp3" },
        { DayOfWeek.Friday, 66, 0, "main_theme_003.mp3" },
        { DayOfWeek.Thursday, 99, 0, "main_theme_003.mp3" },
        { DayOfWeek.Sunday, 49, 3, "main_theme_001_vocal.mp3" },
        { DayOfWeek.Sunday, 50, 0, "main_theme_001_vocal.mp3" },
        { DayOfWeek.Sunday, 50, 1, "main_theme_001.mp3" },
        { DayOfWeek.Sunday, 99, 2, "main_theme_002.mp3" },
        { DayOfWeek.Sunday, 70, 99, "main_theme_003.mp3" },
    };

    [Theory]
    [MemberData(nameof(MainThemes))]
    public void The_main_theme_follows_the_weekday_and_the_draws(DayOfWeek day, int draw, int second, string file) =>
        Assert.Equal(file, BGMPlayer.MainThemeFile(day, draw, () => second));

    /// <summary>
    /// The weekday thirds are those of the main theme. Sunday is fixed to the vocal version, and
    /// its draw of -1 makes the delegate throw, which proves that no draw is taken.
    /// </summary>
    [Theory]
    [InlineData(DayOfWeek.Monday, 32, "street_theme_001.mp3")]
    [InlineData(DayOfWeek.Tuesday, 33, "street_theme_002.mp3")]
    [InlineData(DayOfWeek.Saturday, 66, "street_theme_003.mp3")]
    [InlineData(DayOfWeek.Sunday, -1, "street_theme_001_vocal.mp3")]
    public void The_street_theme_follows_the_weekday_and_a_draw(DayOfWeek day, int draw, string file) =>
        Assert.Equal(file, BGMPlayer.StreetThemeFile(day, () => draw >= 0 ? draw : throw new InvalidOperationException("Sunday draws nothing")));

    /// <summary>
    /// A line is a number, a bar and a clip name: 1 goes to the music list, 0 and 2 to the effects.
    /// There must be exactly two fields, the name is not trimmed, and it must belong to a known
    /// clip; otherwise the line is skipped without an error.
    /// </summary>
    [Theory]
    [InlineData("1|dotori_get", "bgm", "dotori_get")]
    [InlineData("0|spark", "efx", "spark")]
    [InlineData("2|rare", "efx", "rare")]
    [InlineData("0|spark|extra", null, null)]
    [InlineData("spark", null, null)]
    [InlineData("x|spark", null, null)]
    [InlineData("0| spark", null, null)]
    [InlineData("0|no_such_clip", null, null)]
    [InlineData("", null, null)]
    public void Sound_list_lines_go_to_their_list_or_are_skipped(string line, string? list, string? name)
    {
        var store = AudioClips.Of(h.Host.Engine);
        // Empties both lists, so that whatever is found afterwards came from the one line added.
        store.bgmList.Clear();
        store.efxList.Clear();

        store.Add(line);

        Assert.Equal(list == "bgm" ? [name!] : [], store.bgmList.Keys);
        Assert.Equal(list == "efx" ? [name!] : [], store.efxList.Keys);
    }

    [Fact]
    public void The_built_in_list_loads_a_line_a_frame_and_calls_back_the_frame_after_the_last()
    {
        var lines = Resources.LoadText(AudioClips.ListResource)!.Split('\n').Length;
        var startFrame = h.Host.Engine.Time.FrameCount;
        // Stays at -1 until the callback runs, which is what the wait below looks for.
        var doneFrame = -1;

        h.Runner.StartTask(AudioClips.Load(h.Host.Engine, () => doneFrame = h.Host.Engine.Time.FrameCount));
        h.Host.StepUntil(() => doneFrame >= 0, 100);

        // With n lines the callback falls n frames after the start: one frame for each line, the
        // first on the starting frame, then the call.
        Assert.Equal(lines, doneFrame - startFrame);
        foreach (var name in new[] { "dotori_get", "explosion", "standby", "spark", "normal", "rare", "lumvex_sfx_001", "lumvex_sfx_002", "lumvex_sfx_003", SoundBank.ButtonClick })
            Assert.InRange(AudioClips.GetEfx(h.Host.Engine, name)!.Length, 0.02f, 2f);
        Assert.Empty(AudioClips.Of(h.Host.Engine).bgmList);
    }

    [Fact]
    public void One_shots_play_at_the_listener_with_the_effect_volume_and_clear_away_after()
    {
        h.Runner.StartTask(AudioClips.Load(h.Host.Engine, null));
        // Enough frames for the whole list, at a line a frame; before that GetEfx could miss the
        // click.
        h.Host.Step(20);
        var button = new GameObject("button").AddComponent<ButtonSound>();
        button.clip = AudioClips.GetEfx(h.Host.Engine, SoundBank.ButtonClick);

        button.OnPointerClick(new PointerEventData());
        // An unknown name makes no object, so the single shot found below is the button's.
        SoundManager.PlayOneShot(h.Host.Engine, "no_such_clip");

        var shot = Assert.Single(h.Host.Engine.FindComponents<OneShotAudio>());
        var source = shot.GameObject.GetComponent<AudioSource>()!;
        Assert.Equal((0.4f, true), (source.Volume, source.IsPlaying));
        // The click is shorter than this, and its object must go with it, or each tap would leave
        // one behind.
        Seconds(0.2f);
        Assert.Empty(h.Host.Engine.FindComponents<OneShotAudio>());
    }

    [Theory]
    [InlineData(0.4f)]
    [InlineData(0f)]
    [InlineData(1f)]
    public void The_apps_buttons_click_at_the_effects_volume(float volume)
    {
        h.Runner.StartTask(AudioClips.Load(h.Host.Engine, null));
        h.Host.Step(20);
        SoundManager.SetOneShotVolume(h.Host.Engine, volume);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Lumvex.Engine.UI.Canvas>();
        // Three ways of building something tappable, each of which has to bring the click sound
        // with it.
        var buttons = new[]
        {
            Lumvex.App.Kit.Look.PillButton(canvas, "Pill", "OK", true, () => { }).GameObject,
            Lumvex.App.Kit.Look.IconButton(canvas, "Icon", Lumvex.Engine.Text.Icon.Close, Lumvex.Engine.Core.Color.White, () => { }).GameObject,
            Lumvex.App.Kit.Look.Tappable(new GameObject("Card", canvas), () => { }).GameObject,
        };
        foreach (var b in buttons)
        {
            // As the input system hands a tap to the tapped object.
            PointerEvents.Execute<IPointerClickHandler>(b, x => x.OnPointerClick(new PointerEventData()));
            var shot = Assert.Single(h.Host.Engine.FindComponents<OneShotAudio>());
            // At volume 0 a shot is still made, only silent, so the same check serves all three
            // volumes.
            Assert.Equal(volume, shot.GameObject.GetComponent<AudioSource>()!.Volume);
            // Lets the shot clear away before the next button, or Assert.Single would find two.
            Seconds(0.2f);
        }
    }

    [Fact]
    public void A_new_sound_plays_a_listed_effect_on_a_source_of_its_own()
    {
        h.Runner.StartTask(AudioClips.Load(h.Host.Engine, null));
        h.Host.Step(20);

        var own = SoundManager.NewSound(h.Host.Engine, "standby", loop: true)!;
        Seconds(1.1f);

        Assert.Null(SoundManager.NewSound(h.Host.Engine, "no_such_clip", false));
        // The source reaches full volume, 1, and not the effects' default of 0.4: a sound of its
        // own is not scaled by that setting.
        Assert.Equal((true, true, 1f), (own.isPlaying, own.audioSource.Loop, own.audioSource.Volume));
        own.Stop();
        // Leaves time for the stop to take effect before the source is checked.
        Seconds(1.1f);
        Assert.False(own.isPlaying);
    }
}
