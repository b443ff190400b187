/*
 * Drives the shell's overlays (busy veil, toasts and their pools, fader, pop-up motion, sprite
 * mask) through an engine that moves only when a test steps it, so each duration is counted in
 * frames instead of waited for. The static calls such as Loader.On name no engine, and the tests
 * then read the result through lookups that take Engine, such as Loader.Of. A lookup or a first
 * call makes the overlay if there is none, so a test that must prove absence searches with
 * FindComponents. Callbacks write to locals or logs, and the order of the log entries is part of
 * what is checked.
 */
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Tests.Shell.Overlay;

public class OverlayTests : ShellTest
{
    // ---- busy veil ----

    [Theory]
    // on at 0, off at 0.2: hides 1 s after the on, not at once
    [InlineData(new[] { 0.2f }, new float[0], 1.0f)]
    // off long after the minimum: hides at once
    [InlineData(new[] { 1.5f }, new float[0], 1.5f)]
    // on, off, on again within 1 s: the second on cancels the off
    [InlineData(new[] { 0.2f }, new[] { 0.5f }, -1f)]
    // ... and a later off hides it 1 s after the second on
    [InlineData(new[] { 0.2f, 0.8f }, new[] { 0.5f }, 1.5f)]
    public void Veil_stays_at_least_a_second_after_the_last_on(float[] offsAt, float[] onsAt, float hiddenAt)
    {
        // Ons and offs are merged into one timeline ordered by time. List.Sort is not stable, so a
        // row should not give an on and an off the same time: their order would be undefined.
        var events = new List<(float t, bool on)>();
        foreach (var t in offsAt) events.Add((t, false));
        foreach (var t in onsAt) events.Add((t, true));
        events.Sort((a, b) => a.t.CompareTo(b.t));

        // This on happens at time 0, so the minimum second of a row without a later on is counted
        // from here.
        Loader.On(true);
        Assert.True(Loader.IsOn(Engine));
        float? hid = null;
        var frame = 0;
        var next = 0;
        while (frame < 240)
        {
            var now = frame * Frame;
            // The small tolerance absorbs float rounding in frame * Frame, which could otherwise
            // push an event one frame late. The loop allows several events to fall due in one
            // frame.
            while (next < events.Count && events[next].t <= now + 1e-4f)
            {
                if (events[next].on) Loader.On(true); else Loader.Off();
                next++;
            }
            Step();
            frame++;
            // Read after the frame count has gone up, so the value is the time at the end of the
            // step that hid the veil. Only the first such time is kept.
            if (hid == null && !Loader.IsOn(Engine)) hid = frame * Frame;
        }

        // A negative time marks a row in which the veil must stay up for the whole run of 240
        // frames.
        if (hiddenAt < 0) Assert.Null(hid);
        else
        {
            Assert.NotNull(hid);
            // The veil may not hide early beyond rounding, but may be up to two frames late,
            // because an off is sent before a step and seen only after it. An off at 1.5 that
            // hides in that same step is recorded as 1.5 + Frame.
            Assert.InRange(hid!.Value, hiddenAt - 0.001f, hiddenAt + 2 * Frame + 0.001f);
        }
    }

    [Fact]
    public void Veil_spinner_follows_the_flag_and_one_off_ends_many_ons()
    {
        // The argument decides only whether the spinner image shows; the veil itself comes on with
        // either value.
        Loader.On(false);
        var veil = Loader.Of(Engine);
        Assert.False(veil.image!.ActiveSelf);
        Loader.On(true);
        Loader.On(true);
        Assert.True(veil.image.ActiveSelf);
        // Ons are not counted: three came before this, and one off is enough once the minimum
        // second has passed.
        Loader.Off();
        StepSeconds(1.1f);
        Assert.False(Loader.IsOn(Engine));
        // Inactive objects are searched too, so a second veil left hidden by the repeated ons
        // would be found here.
        Assert.Single(Engine.FindComponents<Loader>(includeInactive: true));
    }

    [Fact]
    public void Off_without_a_veil_makes_one_that_stays_hidden()
    {
        Loader.Off();
        Step();
        Assert.NotNull(Engine.FindComponent<Loader>(includeInactive: true));
        Assert.False(Loader.IsOn(Engine));
        // The pending off survives until the next on, which starts the minimum time again.
        Loader.On(true);
        // Half a second after the on the veil must still be up, which shows that the earlier off
        // did not carry over and hide it.
        StepSeconds(0.5f);
        Assert.True(Loader.IsOn(Engine));
        Loader.Off();
        // 0.5 + 0.6 = 1.1 s after the on, just past the minimum second, so the off sent at 0.5 has
        // taken effect.
        StepSeconds(0.6f);
        Assert.False(Loader.IsOn(Engine));
    }

    // ---- toasts and pools ----

    [Fact]
    public void Two_toasts_in_one_frame_both_last_three_seconds_newest_on_top()
    {
        var a = ToastManager.MakeToast("first");
        var b = ToastManager.MakeToast("second");
        var content = ToastManager.Of(Engine).content!;
        Assert.Same(content, a.GameObject.Parent);
        // A higher sibling index is drawn later and so lies on top, while the list keeps the
        // toasts in the order they were made.
        Assert.True(b.GameObject.SiblingIndex > a.GameObject.SiblingIndex);
        Assert.Equal(Vector2.Zero, b.Rect.GetAnchoredPosition());
        Assert.Equal(new[] { a, b }, ToastManager.Of(Engine).list);

        // The two waits bracket the lifetime: at 2.9 s both toasts still show, at 3.1 s both are
        // gone. Toasts that queued for their turn would leave the second one showing here.
        StepSeconds(2.9f);
        Assert.True(a.GameObject.ActiveInHierarchy);
        Assert.True(b.GameObject.ActiveInHierarchy);
        StepSeconds(0.2f);
        Assert.Empty(ToastManager.Of(Engine).list);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        // An expired toast is switched off and not wiped, so its old text stays until the toast is
        // used again.
        Assert.Equal("first", a.text);
    }

    [Fact]
    public void A_toast_outlives_one_stalled_frame_and_still_goes_after_its_three_seconds()
    {
        var toast = ToastManager.MakeToast("saved");
        // One frame that took five seconds (a busy machine), then the ordinary frames after it.
        host.Step(1, 5f);
        // Five seconds is longer than a toast's whole life, so if the stalled frame counted in
        // full the toast would have gone before anyone could read it.
        Assert.Equal(new[] { toast }, ToastManager.Of(Engine).list);
        Assert.True(toast.GameObject.ActiveInHierarchy);
        StepSeconds(3.1f);
        Assert.Empty(ToastManager.Of(Engine).list);
    }

    [Fact]
    public void A_released_toast_is_reused_before_a_new_one_is_made()
    {
        var first = ToastManager.MakeToast("one");
        var pool = PoolManager.Get(Engine, ToastManager.PoolName);
        Assert.Equal("Pool[toast]", pool.GameObject.Name);
        Assert.Same(PoolManager.Of(Engine).GameObject, pool.GameObject.Parent);
        // Releasing moves the toast under the pool's own object and into its idle list, from which
        // the next MakeToast takes it.
        ToastManager.Release(first);
        Assert.Same(pool.GameObject, first.GameObject.Parent);
        Assert.Single(pool.list);

        var second = ToastManager.MakeToast("two");
        Assert.Same(first, second);
        // The clock must restart on reuse. A toast that kept its old time would vanish early.
        Assert.Equal(0f, second.time);
        Assert.Equal("two", second.text);
        Assert.Empty(pool.list);

        // The pool is empty at this point, so a third toast can only be a new object while the
        // second is still in use.
        var third = ToastManager.MakeToast("three");
        Assert.NotSame(second, third);

        // Releasing a toast that is not shown changes nothing.
        ToastManager.Release(second);
        // A second entry for the same toast would let the pool hand one object to two callers.
        ToastManager.Release(second);
        Assert.Single(pool.list);
    }

    [Fact]
    public void Pool_hands_out_the_oldest_idle_object_and_takes_objects_back()
    {
        // The first Get under a name makes the pool and later ones return the same one, so callers
        // share a pool by name alone.
        var pool = PoolManager.Get(Engine, "cells");
        Assert.Same(pool, PoolManager.Get(Engine, "cells"));
        var template = new GameObject("cell");
        template.SetActive(false);
        pool.Init(template);

        // Each Push adds one idle, inactive object to the list, so two of them give the next Get a
        // choice between an older and a newer one.
        pool.Push();
        pool.Push();
        var oldest = pool.list[0];
        Assert.All(pool.list, o => Assert.False(o.ActiveSelf));
        var got = pool.Get();
        Assert.Same(oldest, got);
        Assert.True(got.ActiveSelf);
        // The object comes out active but without a parent; placing it is up to the caller.
        Assert.Null(got.Parent);
        pool.Release(got);
        // Objects leave from the front and return at the end. With A and B idle, Get gives A, and
        // releasing it leaves B, A.
        Assert.Same(got, pool.list[^1]);
        Assert.False(got.ActiveSelf);

        // Releasing a pool by name makes the manager forget it, so the next Get builds another.
        // The old pool's object is still alive at this point.
        PoolManager.Release(Engine, "cells");
        var fresh = PoolManager.Get(Engine, "cells");
        Assert.NotSame(pool, fresh);
        Assert.True(pool.GameObject.IsAlive);
    }

    [Fact]
    public void Single_overlays_are_made_again_after_theirs_were_destroyed()
    {
        var first = ToastManager.Of(Engine);
        Assert.Same(first, ToastManager.Of(Engine));
        GameObject.Destroy(first.GameObject);
        // The step lets the destruction finish before the manager is asked for again, so the
        // lookup has to notice that its earlier instance is dead.
        Step();
        var second = ToastManager.Of(Engine);
        Assert.NotSame(first, second);
        Assert.Single(Engine.FindComponents<ToastManager>(includeInactive: true));
    }

    [Fact]
    public void Overlays_of_a_scene_go_with_it_and_the_next_scene_takes_touches()
    {
        // A busy dialog turns the veil on; the scene ends before it can turn it off.
        Lumvex.App.Shell.Dialogs.DialogOffScreen.Show();
        ToastManager.MakeToast("left behind");
        // Three steps are fewer than a 0.1 s fade needs, so the scene is replaced while the fader
        // is still moving.
        Fader.FadeOut(0.1f);
        Step(3);
        Assert.True(Loader.IsOn(Engine));
        var oldVeil = Loader.Of(Engine);

        var tapped = 0;
        Engine.Scenes.Register("next", _ =>
        {
            var canvas = Look.CanvasRoot("Screen", 0);
            var button = Look.PillButton(canvas, "Go", "Go", true, () => tapped++);
            button.Rect.SizeDelta = new Vector2(400, 200);
        });
        // The input source is swapped for a scripted one, so the tap below is the only touch the
        // new scene receives.
        var finger = new ScriptedInputSource();
        Engine.GetSystem<InputSystem>().Source = finger;
        Engine.Scenes.LoadNow("next");
        Step(2);

        // The veil is checked through the old reference as well as by search. Calling Loader.Of
        // here would make a new one and spoil the searches that follow.
        Assert.False(oldVeil.IsAlive);
        Assert.Empty(Engine.FindComponents<Loader>(includeInactive: true));
        Assert.Empty(Engine.FindComponents<ToastManager>(includeInactive: true));
        Assert.Empty(Engine.FindComponents<Fader>(includeInactive: true));
        Assert.Empty(Engine.FindComponents<PoolManager>(includeInactive: true));
        Assert.Empty(Engine.FindComponents<Lumvex.App.Shell.Dialogs.DialogManager>(includeInactive: true));

        // The tap is aimed at the middle of the button's world bounds, so it does not depend on
        // where the layout puts the button.
        var b = Engine.FindComponent<Lumvex.Engine.UI.Widgets.Button>()!.Rect.WorldBounds;
        finger.Click(new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
        Step(3);
        // A veil or half-faded cover left from the old scene would lie over the button and take
        // the touch, leaving the count at 0.
        Assert.Equal(1, tapped);

        // On first use the overlays are made again, fresh, in the new scene.
        Assert.False(Loader.IsOn(Engine));
        Assert.NotSame(oldVeil, Loader.Of(Engine));
        Assert.Empty(ToastManager.Of(Engine).list);
        Assert.Equal(0f, Fader.Of(Engine).Alpha);
    }

    // ---- fader ----

    [Fact]
    public void FadeIn_on_a_clear_fader_still_calls_back_after_the_duration_and_leaves_it_inactive()
    {
        // -1 means never called. The callback stores the loop's current frame, so a call made at
        // once, before the loop, would store 0.
        var called = -1;
        var frame = 0;
        Fader.FadeIn(0.5f, () => called = frame);
        var fader = Fader.Of(Engine);
        // The fader is already inactive while its callback is still due, so the wait must not
        // depend on the fader's object being active.
        Assert.False(fader.GameObject.ActiveSelf);
        for (frame = 1; frame <= 40; frame++) Step();
        // Half a second is 30 steps, with one more allowed for rounding. The loop runs 40, so a
        // late call shows as a wrong number and not as a missing one.
        Assert.InRange(called, 30, 31);
        Assert.False(fader.GameObject.ActiveSelf);
        Assert.Equal(0f, fader.Alpha);
    }

    [Fact]
    public void FadeOut_covers_with_the_default_ease_then_FadeIn_uncovers_and_hides()
    {
        var log = new List<string>();
        Fader.FadeOut(1f, () => log.Add("out"));
        var fader = Fader.Of(Engine);
        Assert.True(fader.GameObject.ActiveSelf);
        // The out-quad curve is 1 - (1 - t)^2, which at t = 0.5 gives 1 - 0.25 = 0.75. A linear
        // fade would give 0.5 and fail the range below.
        StepSeconds(0.5f);
        // Out-quad: three quarters of the way at half time.
        Assert.InRange(fader.Alpha, 0.74f, 0.76f);
        Assert.Empty(log);
        StepSeconds(0.55f);
        Assert.Equal(new[] { "out" }, log);
        Assert.Equal(1f, fader.Alpha);

        // The callback logs the fader's active state, so the entry "in:False" proves that the
        // fader is switched off before the callback runs.
        Fader.FadeIn(0.3f, () => log.Add("in:" + fader.GameObject.ActiveSelf));
        StepSeconds(0.35f);
        Assert.Equal(new[] { "out", "in:False" }, log);
        Assert.Equal(0f, fader.Alpha);
    }

    /// <summary>
    /// The last motion alone decides the end state, whatever it took over from. The opacity is
    /// exact because a finished fade lands on its end value.
    /// </summary>
    public static TheoryData<string, string, bool, float> Superseded => new()
    {
        // first motion, the one that takes over, fader shown at the end, its cover's opacity
        { "out", "in", false, 0f },
        { "in", "out", true, 1f },
        { "out", "out", true, 1f },
        { "in", "in", false, 0f },
    };

    [Theory]
    [MemberData(nameof(Superseded))]
    public void A_fade_taken_over_by_another_still_calls_back(string first, string second, bool shown, float alpha)
    {
        // Each row starts from a fully covered screen, so a fade in has a cover to remove and a
        // fade out begins where it is meant to end.
        Fader.FadeOut(0.3f);
        StepSeconds(0.4f);
        if (first == "in") Fader.FadeIn(0.3f); else Fader.FadeOut(0.3f);
        // Three steps leave this fade, which has no callback, still running, so the first tagged
        // fade takes over from a motion in progress.
        Step(3);
        var log = new List<string>();
        void Fade(string which, string tag)
        {
            if (which == "in") Fader.FadeIn(0.3f, () => log.Add(tag)); else Fader.FadeOut(0.3f, () => log.Add(tag));
        }
        Fade(first, "first");
        Fade(second, "second");
        // One step is enough for the replaced fade to report, while the second still has most of
        // its 0.3 s to run. A dropped callback would leave whoever waits on it stuck.
        Step();
        Assert.Equal(new[] { "first" }, log);
        StepSeconds(0.4f);
        Assert.Equal(new[] { "first", "second" }, log);
        Assert.Equal(shown, Fader.Of(Engine).GameObject.ActiveSelf);
        Assert.Equal(alpha, Fader.Of(Engine).Alpha);
    }

    [Fact]
    public void A_flow_chained_on_a_fade_out_goes_on_when_a_fade_in_cuts_it_short()
    {
        var pushed = false;
        // The callback starts a fade in of its own, so cutting the fade out short makes a new fade
        // begin from inside the takeover.
        Fader.FadeOut(0.3f, () => { pushed = true; Fader.FadeIn(0.3f); });
        Step(2);
        Fader.FadeIn(0.3f);
        // 0.5 s leaves room for the fade in to run its 0.3 s even though the callback started it
        // afresh.
        StepSeconds(0.5f);
        Assert.True(pushed);
        Assert.False(Fader.Of(Engine).GameObject.ActiveSelf);
    }

    /// <summary>
    /// Destroying the target differs from taking over its motion: here the callback is dropped, so
    /// it cannot act on an object that is gone.
    /// </summary>
    [Fact]
    public void A_motion_whose_target_dies_ends_without_its_completion()
    {
        var go = new GameObject("popup");
        var called = false;
        go.AddComponent<Popper>().SetClose(() => called = true);
        Step(2);
        GameObject.Destroy(go);
        // 0.4 s is longer than the 0.3 s the close would have taken, so a callback that was merely
        // late would be caught.
        StepSeconds(0.4f);
        Assert.False(called);
    }

    // ---- pop-up motion ----

    [Fact]
    public void Popper_and_slider_take_three_tenths_with_cubic_ease_in()
    {
        var go = new GameObject("popup");
        var popper = go.AddComponent<Popper>();
        // The scale is put at the closed state by hand, so that the value at half time measures
        // the whole way from 0 to 1.
        go.Rect.SetLocalScale(Vector3.Zero);
        var opened = false;
        popper.SetOpen(() => opened = true);
        StepSeconds(0.15f);
        // Cubic ease-in at half time: one eighth.
        Assert.InRange(go.Rect.GetLocalScale().X, 0.12f, 0.13f);
        Assert.False(opened);
        // 0.15 + 0.17 = 0.32 s, a little past the end at 0.3 s, so the scale must be exactly one
        // and not merely close.
        StepSeconds(0.17f);
        Assert.True(opened);
        Assert.Equal(Vector3.One, go.Rect.GetLocalScale());

        var other = new GameObject("sheet");
        var slider = other.AddComponent<Slider>(s => { s.openValue = new Vector2(0, 100); s.closeValue = new Vector2(0, -700); });
        // The sheet is placed at its closed position first, so opening has to move it the full
        // distance.
        other.Rect.SetAnchoredPosition(slider.closeValue);
        var closed = new List<string>();
        slider.SetOpen();
        StepSeconds(0.32f);
        Assert.Equal(new Vector2(0, 100), other.Rect.GetAnchoredPosition());
        slider.SetClose(() => closed.Add("first"));
        slider.SetClose(() => closed.Add("second"));
        Step();
        // The second close took over: the first one's waiter hears at once, the second's at the end.
        Assert.Equal(new[] { "first" }, closed);
        StepSeconds(0.32f);
        Assert.Equal(new[] { "first", "second" }, closed);
        Assert.Equal(new Vector2(0, -700), other.Rect.GetAnchoredPosition());
    }

    [Fact]
    public void ScreenMask_clips_the_sprites_active_at_its_start_to_a_canvas_sized_mask()
    {
        // The fractions are chosen to tell truncation from rounding: 750.6 x 1333.9 must give a
        // 750 x 1333 texture, where rounding would give 751 x 1334.
        ShellHooks.Of(host.Engine).CanvasSize = () => new Vector2(750.6f, 1333.9f);
        var room = new GameObject("room");
        var shown = new GameObject("shown", room).AddComponent<SpriteRenderer>();
        var hidden = new GameObject("hidden", room);
        var later = hidden.AddComponent<SpriteRenderer>();
        // Switched off before the mask's first step, this sprite is missed when the mask collects
        // the active renderers and keeps the interaction None.
        hidden.SetActive(false);
        var screenMask = room.AddComponent<ScreenMask>();
        Step();
        var sprite = screenMask.mask!.Sprite!;
        Assert.Equal((750, 1333), (sprite.Texture.Width, sprite.Texture.Height));
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
        // At 100 pixels per unit the 750-pixel mask spans 7.5 world units, so a change here would
        // change the area that is clipped.
        Assert.Equal(100f, sprite.PixelsPerUnit);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, shown.MaskInteraction);
        Assert.Equal(SpriteMaskInteraction.None, later.MaskInteraction);
    }
}
