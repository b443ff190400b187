/*
 * Runs the app object and the logo scene in a headless engine and checks language choice,
 * start-up, work done on fixed steps, the logo's timing, scene changes and the back key. Each test
 * that needs an engine makes its own AppRig, sets what must be there at the start, calls Boot if
 * it needs the app object, and then steps frames. Times are therefore mostly counted in frames or
 * fixed steps, not on a real clock; the wait for the text table is in real time.
 */
using System.Numerics;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;

namespace Lumvex.App.Tests.Shell;

public class AppTests
{
    [Theory]
    [InlineData(null, "ja", "ja")]
    [InlineData(null, "en", "en")]
    [InlineData(null, "ko", "en")]
    [InlineData(null, "", "en")]
    [InlineData("", "ja", "ja")]
    [InlineData("en", "ja", "en")]
    [InlineData("ko", "en", "ko")]
    public void Language_stored_value_wins_else_japanese_system_else_english(string? stored, string system, string expected)
    {
        using var h = new AppRig(system);
        // A null row leaves the key unwritten, while "" is written and still counts as no choice.
        // A stored "ko" is used as it is, although a system set to "ko" falls back to "en".
        if (stored != null) h.Store.SetString(App.LanguageKey, stored);
        Assert.Equal(expected, Lumvex.App.Shell.AppState.Of(h.Engine).Language);
    }

    [Fact]
    public void Assigning_the_language_stores_it_as_given()
    {
        using var h = new AppRig("ja");
        Lumvex.App.Shell.AppState.Of(h.Engine).Language = "zh";
        // The value goes in without a check against known languages, and the store must be left
        // with no unsaved change.
        Assert.Equal("zh", h.Store.GetString(App.LanguageKey));
        Assert.Equal("zh", Lumvex.App.Shell.AppState.Of(h.Engine).Language);
        Assert.False(h.Store.IsDirty);
    }

    [Fact]
    public void Version_is_the_build_integer()
    {
        Assert.Equal(100, App.version);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(99, false)]
    [InlineData(100, true)]
    public void Review_version_is_this_build_only_once_the_gateway_named_it(int review, bool expected)
    {
        using var h = new AppRig();
        // Before a review version is set the answer is no. Afterwards it has to equal App.version,
        // which is 100, so 99 is not enough.
        Assert.False(Lumvex.App.Shell.AppState.Of(h.Engine).Facts.IsReviewVersion);
        Lumvex.App.Shell.AppState.Of(h.Engine).Facts.reviewVersion = review;
        Assert.Equal(expected, Lumvex.App.Shell.AppState.Of(h.Engine).Facts.IsReviewVersion);
    }

    [Fact]
    public void Boot_makes_the_app_object_with_its_state()
    {
        using var h = new AppRig();
        // The account is read from the store as the app object is made, so both keys have to be
        // there before Boot.
        h.Store.SetString(Account.EmailKey, "g@x");
        h.Store.SetString(Account.PasswordKey, "pw");
        // Set to another rate first, so that the 60 below can only come from the start-up.
        h.Engine.TargetFrameRate = 30;
        h.Boot();

        Assert.True(Lumvex.App.App.IsValid(h.Engine));
        Assert.Equal(60, h.Engine.TargetFrameRate);
        Assert.Equal("g@x", Lumvex.App.Shell.AppState.Of(h.Engine).account.email);
        Assert.True(Lumvex.App.Shell.AppState.Of(h.Engine).account.isValidAccount);
        Assert.IsType<AppUser>(Lumvex.App.Shell.AppState.Of(h.Engine).user);
        Assert.Null(Lumvex.App.Shell.AppState.Of(h.Engine).user.mid);
        // The canvas is measured on the first frame, so it is still zero straight after Boot.
        Assert.Equal(Vector2.Zero, Lumvex.App.Shell.AppState.Of(h.Engine).canvasSize);

        h.Step();
        // The default headless screen is 450 x 800 pixels.
        Assert.Equal(750f, Lumvex.App.Shell.AppState.Of(h.Engine).canvasSize.X);
        // The width is fixed at 750, so the scale is 750 / 450 = 1.667 and the height 800 x 1.667
        // = 1333.33. The camera size is a hundredth of that: 7.5 x 13.3333.
        Assert.Equal(1333.33f, Lumvex.App.Shell.AppState.Of(h.Engine).canvasSize.Y, 0.01f);
        Assert.Equal(new Vector2(7.5f, 13.3333f).X, Lumvex.App.App.Of(h.Engine)!.cameraSize.X, 0.001f);
        Assert.Equal(13.3333f, Lumvex.App.App.Of(h.Engine)!.cameraSize.Y, 0.001f);
        Assert.True(h.Logged("canvasSize : (750.0, 1333.3)"));
        Assert.Equal("en", Lumvex.App.Shell.Text.StringManager.Of(h.Host.Engine).Language());

        // The text table and reserved words load as frame-stepped tasks.
        Assert.True(h.Host.StepUntilRealtime(() => StringManager.Of(h.Host.Engine).Texts.ContainsKey("common.cancel"), Lumvex.TestSupport.Waits.Limit));
        Assert.Equal("Cancel", StringManager.GetString("common.cancel"));
    }

    [Fact]
    public void Unused_resources_are_released_every_10_s_and_the_counter_restarts_from_0()
    {
        using var h = new AppRig();
        h.Boot();
        var steps = 0;
        var releasesAt = new List<int>();
        var timeAfter = new List<float>();
        Lumvex.App.Shell.AppState.Of(h.Engine).Part<Lumvex.App.Shell.AppHooks>().FixedStepped += _ =>
        {
            steps++;
            // Comparing the rig's count with what is already listed notes each release once, at
            // the step where it first shows.
            if (h.Releases > releasesAt.Count) releasesAt.Add(steps);
            // Step 500 is where the release happens and 501 the one after it, so the two values
            // show the counter back at 0 and then counting on.
            if (steps is 500 or 501) timeAfter.Add(Lumvex.App.App.Of(h.Engine)!.time);
        };
        // 21 s of frames: 1050 fixed steps of 0.02 s.
        h.Host.StepUntil(() => steps >= 1050, 2000);

        // 10 s in fixed steps of 0.02 s are 500 steps, so 21 s hold two releases, the second at
        // 1000.
        Assert.Equal([500, 1000], releasesAt);
        Assert.Equal(0f, timeAfter[0]);
        Assert.Equal(0.02f, timeAfter[1], 1e-6f);
        Assert.True(Lumvex.App.App.IsValid(h.Engine));
    }

    [Fact]
    public void The_app_objects_fixed_steps_advance_the_server_clock_once_a_second()
    {
        using var h = new AppRig();
        h.Boot();
        Lumvex.App.Service.ServerTime.Of(h.Host.Engine).Init(1_000);
        var steps = 0;
        Lumvex.App.Shell.AppState.Of(h.Engine).Part<Lumvex.App.Shell.AppHooks>().FixedStepped += _ => steps++;
        // 45 fixed steps are 0.9 s, so the server clock has not moved yet; 60 steps are 1.2 s and
        // must have moved it by exactly one. Both points keep clear of step 50, where the second
        // is reached.
        h.Host.StepUntil(() => steps >= 45, 200);
        Assert.Equal(1_000, Lumvex.App.Service.ServerTime.Of(h.Host.Engine).now);
        h.Host.StepUntil(() => steps >= 60, 100);
        Assert.Equal(1_001, Lumvex.App.Service.ServerTime.Of(h.Host.Engine).now);
        (Lumvex.App.Service.ServerTime.Of(h.Host.Engine).inited, Lumvex.App.Service.ServerTime.Of(h.Host.Engine).now, Lumvex.App.Service.ServerTime.Of(h.Host.Engine).time) = (false, 0, 0);
    }

    [Theory]
    [InlineData(0.25f)]
    [InlineData(1 / 7f)]
    [InlineData(1 / 30f)]
    public void Logo_sequence_ends_on_the_first_frame_past_its_length_whatever_the_frame_time(float frameTime)
    {
        using var h = new AppRig();
        h.Boot();
        var logo = h.Engine.FindComponent<LogoScene>()!;
        h.Step();
        // The first frame shown took long (the app's start): none of it is the logo's time.
        h.Host.Step(1, 2.5f);
        Assert.Equal(0f, logo.vantel!.Alpha);
        var frames = 0;
        // The frame limit keeps a sequence that never ends from hanging the test. With a length of
        // 3.1 s and frames of 0.25 s the end comes on frame 13, at 3.25 s.
        while (logo.step != LogoScene.Step.LogoEnd && frames < 1000) { h.Host.Step(1, frameTime); frames++; }
        // Waits rounded up to a frame each would add up to a frame per phase; one clock loses less than one.
        Assert.InRange(frames * frameTime, LogoScene.SequenceLength - 1e-3f, LogoScene.SequenceLength + frameTime + 1e-3f);
        // At the end the backdrop is fully shown and the logo gone, even when long frames jump
        // over parts of the fades.
        Assert.Equal(1f, logo.bg!.Alpha);
        Assert.Equal(0f, logo.vantel!.Alpha);
    }

    [Fact]
    public void Logo_sequence_fades_then_loads_the_account_scene_two_frames_after_it_ends()
    {
        using var h = new AppRig();
        h.Boot();
        var logo = h.Engine.FindComponent<LogoScene>()!;
        var vantel = logo.vantel!;
        var bg = logo.bg!;
        // Kept to show later that the scene change leaves this very object in place.
        var app = Lumvex.App.App.Of(h.Engine);
        Assert.Equal(LogoScene.Step.Ready, logo.step);
        Assert.Equal(0f, vantel.Alpha);

        var alphaAt = new Dictionary<int, (float Vantel, float Bg)>();
        var endFrame = -1;
        // The alphas are stored for each frame up to and including the one that ends the sequence.
        // If none does within 240 frames, endFrame stays -1 and the range check below fails.
        for (var frame = 1; frame <= 240 && endFrame < 0; frame++)
        {
            h.Step();
            alphaAt[frame] = (vantel.Alpha, bg.Alpha);
            if (logo.step == LogoScene.Step.LogoEnd) endFrame = frame;
        }

        // 3.1 s at 60 frames a second, give or take the frames each wait rounds up to.
        Assert.InRange(endFrame, 186, 192);
        Assert.InRange(alphaAt[9].Vantel, 0.5f, 0.99f);       // 0.15 s into the fade-in, eased out
        Assert.Equal(1f, alphaAt[30].Vantel);                  // 0.5 s: held
        Assert.Equal(1f, alphaAt[75].Vantel);                  // 1.25 s: held
        Assert.Equal(0f, alphaAt[105].Vantel);                 // 1.75 s: faded out
        Assert.Equal(0f, alphaAt[120].Bg);                     // 2.0 s: the gap
        Assert.InRange(alphaAt[156].Bg, 0.5f, 0.99f);          // 2.6 s: half-way through the backdrop fade
        Assert.Equal(1f, alphaAt[endFrame].Bg);

        // One frame moves from LogoEnd to Next with the logo scene still active, and the frame
        // after it loads the account scene.
        h.Step();
        Assert.Equal(LogoScene.Step.Next, logo.step);
        Assert.Equal(SceneEnum.Logo, h.ActiveScene);
        h.Step();
        Assert.Equal(SceneEnum.Account, h.ActiveScene);
        Assert.True(Lumvex.App.App.IsValid(h.Engine));
        // The app object lives in the persistent scene, so it survives the load that takes the
        // LogoScene component away.
        Assert.Same(app, Lumvex.App.App.Of(h.Engine));
        Assert.True(Lumvex.App.App.Of(h.Engine)!.GameObject.Scene.IsPersistent);
        Assert.Null(h.Engine.FindComponent<LogoScene>());
    }

    [Fact]
    public void The_logo_registers_what_was_left_for_later_while_it_holds_and_the_rest_before_the_account_scene()
    {
        using var h = new AppRig();
        var frame = 0;
        var ranAt = new List<int>();
        for (var i = 0; i < 3; i++)
        {
            // Declared inside the loop so that each callback keeps its own path; the frame
            // variable is shared on purpose, so a callback notes the frame in which it runs.
            var path = "Later/" + i;
            h.Engine.Templates.RegisterLater(() =>
            {
                ranAt.Add(frame);
                h.Engine.Templates.Register(path, () => new GameObject(path));
            });
        }
        h.Boot();
        var logo = h.Engine.FindComponent<LogoScene>()!;
        // None during the fade-in (0.3 s, 18 frames), all while the logo holds (until 1.15 s, 69 frames).
        for (frame = 1; frame <= 75; frame++) h.Step();
        Assert.Equal(3, ranAt.Count);
        Assert.All(ranAt, f => Assert.InRange(f, 18, 69));

        // One left after the last moment the logo registers anything is registered as it ends.
        for (; frame <= 240 && logo.step != LogoScene.Step.LogoEnd; frame++) h.Step();
        Assert.Equal(LogoScene.Step.LogoEnd, logo.step);
        // This one is left only after LogoEnd, past the logo's hold. It still waits on the next
        // frame and has run by the frame that loads the account scene.
        var late = false;
        h.Engine.Templates.RegisterLater(() => late = true);
        h.Step();
        Assert.Equal(LogoScene.Step.Next, logo.step);
        Assert.False(late);
        h.Step();
        Assert.True(late);
        // Nothing may still be waiting once the account scene is active.
        Assert.Equal(0, h.Engine.Templates.Waiting);
        Assert.Equal(SceneEnum.Account, h.ActiveScene);
    }

    [Fact]
    public void A_scene_loaded_without_the_app_object_sends_the_app_back_to_the_logo()
    {
        using var h = new AppRig();
        // Loading goes in directly, without Boot, so no logo scene has made an app object yet.
        h.Engine.Scenes.LoadNow(SceneEnum.Loading);
        Assert.False(Lumvex.App.App.IsValid(h.Engine));
        h.Step();
        // One frame is enough for the scene to notice and load the logo, which makes the app
        // object on the way.
        Assert.Equal(SceneEnum.Logo, h.ActiveScene);
        Assert.True(Lumvex.App.App.IsValid(h.Engine));
        Assert.True(Scene.CheckApp(h.Engine));
    }

    [Fact]
    public void Loading_the_logo_again_keeps_the_first_app_object()
    {
        using var h = new AppRig();
        h.Boot();
        var first = Lumvex.App.App.Of(h.Engine);
        h.Step();
        // Both counts are taken after the first start-up has run, so any rise after the second
        // load would be a second start.
        var receivers = h.Engine.FindComponents<CrashReportingInit>().Count;
        var starts = h.Attribution.Calls.Count;
        h.Engine.Scenes.LoadNow(SceneEnum.Logo);
        // The logo scene brings an App object with it each time; these frames give the extra one
        // time to go, so that a single one is found.
        h.Step(2);
        Assert.Same(first, Lumvex.App.App.Of(h.Engine));
        Assert.Single(h.Engine.FindComponents<App>());
        // The second object's start-up services must not start a second time.
        Assert.Equal(receivers, h.Engine.FindComponents<CrashReportingInit>().Count);
        Assert.Equal(starts, h.Attribution.Calls.Count);
        // Destroyed objects are filtered out by IsAlive, so only a second living receiver would
        // fail this.
        Assert.Single(h.Engine.RootObjects(), r => r.Name == CrashReportingInit.ReceiverName && r.IsAlive);
    }

    [Fact]
    public void A_back_key_press_is_passed_on_once_per_frame()
    {
        using var h = new AppRig();
        h.Boot();
        var presses = 0;
        var down = false;
        // The hook stands in for the key, and because it reads the local variable the test can
        // press and let go between frames.
        Lumvex.App.Shell.AppState.Of(h.Engine).Part<Lumvex.App.Shell.AppHooks>().BackKeyPressed = () => down;
        Lumvex.App.Shell.AppState.Of(h.Engine).Part<Lumvex.App.Shell.AppHooks>().BackKey += _ => presses++;
        h.Step(3);
        Assert.Equal(0, presses);
        down = true;
        h.Step(2);
        // Each frame in which the hook says yes counts as one press, so two frames with it down
        // give two.
        Assert.Equal(2, presses);
    }

    [Fact]
    public void The_escape_key_of_the_window_closes_the_top_dialog_first_then_pops_the_top_screen()
    {
        using var h = new AppRig();
        ShellTemplates.Register(h.Engine);
        var keys = new ScriptedInputSource();
        // The scripted source takes the place of the input system's own, so Tap is seen as a key
        // press on the next frame.
        h.Engine.GetSystem<InputSystem>().Source = keys;
        // Push("Probe") looks its screen up under this path, so the template has to be registered
        // before the push.
        h.Engine.Templates.Register("Activity/Probe", () =>
        {
            var go = new GameObject("Probe");
            go.AddComponent<Lumvex.App.Shell.Screens.Activity>();
            return go;
        });
        h.Boot();
        h.Step(2);
        Lumvex.App.Shell.Screens.ActivityManager.Push("Probe");
        // Gives the pushed screen 30 frames to settle before the dialog is opened over it.
        h.Step(30);
        var closed = 0;
        var dlg = Lumvex.App.Shell.Dialogs.DialogOk.Show("message", () => closed++, "OK");
        h.Step(2);

        // The first press goes to the dialog alone: its callback runs once, it is removed, and the
        // screen below is still counted.
        keys.Tap(Key.Escape);
        h.Step();
        Assert.Equal(1, closed);
        Assert.True(dlg.removed);
        Assert.Equal(1, Lumvex.App.Shell.Screens.ActivityManager.Count(h.Host.Engine));

        // With no dialog left, the same key now reaches the screen stack and empties it.
        keys.Tap(Key.Escape);
        h.Step();
        Assert.Equal(0, Lumvex.App.Shell.Screens.ActivityManager.Count(h.Host.Engine));
    }

    [Theory]
    [InlineData(typeof(OnlyOnAir), 0, true)]
    [InlineData(typeof(OnlyOnAir), 100, false)]
    [InlineData(typeof(ExcludeReviewVersion), 0, true)]
    [InlineData(typeof(ExcludeReviewVersion), 100, false)]
    [InlineData(typeof(OnlyEditor), 0, false)]
    public void Marker_components_act_once_when_their_object_is_made(Type marker, int review, bool active)
    {
        using var h = new AppRig();
        // Has to be set before the component is added, because the marker decides at that moment
        // and never looks again.
        Lumvex.App.Shell.AppState.Of(h.Engine).Facts.reviewVersion = review;
        var go = new GameObject("marked");
        var c = go.AddComponent(marker);
        // No frame is stepped, so the marker must have acted inside AddComponent. With review
        // version 100, equal to the build, the first two switch their object off; with 0 they
        // leave it on. OnlyEditor switches it off here with no review version set.
        Assert.Equal(active, go.ActiveSelf);
        if (c is OnlyOnAir) Assert.False(c.Enabled);
    }

    [Fact]
    public void DontDestroy_keeps_its_object_across_a_scene_load_and_manager_setting_names_itself()
    {
        using var h = new AppRig();
        h.Boot();
        var kept = new GameObject("kept");
        kept.AddComponent<DontDestroy>();
        // The same object without the component, to show that the load really clears the scene and
        // that DontDestroy made the difference.
        var gone = new GameObject("gone");
        var setting = new GameObject("setting").AddComponent<ManagerSetting>();
        // The object was made as "setting", so the new name can only come from the component being
        // added.
        Assert.Equal("Manager Setting", setting.name);
        Assert.IsAssignableFrom<Lumvex.App.Shell.Screens.Activity>(setting);
        h.Engine.Scenes.Load(SceneEnum.Account);
        h.Step();
        Assert.True(kept.IsAlive);
        Assert.False(gone.IsAlive);
    }
}
