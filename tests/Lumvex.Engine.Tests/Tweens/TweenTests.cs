/*
 * Checks the easing curves, single tweens and sequences by stepping a HeadlessHost and reading the
 * values that the tweens write. Easing is tested as a pure function; the other tests create tweens
 * through the static Tween methods, which then advance with host.Step. A default step is 1/60
 * second, so 30 frames are half a second. xUnit builds a new class instance for each test case,
 * which gives each one a fresh host that Dispose tears down.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Tweens;

namespace Lumvex.Engine.Tests.Tweens;

/// <summary>
/// A component with two independent values, which the tests animate under the property names "x"
/// and "y".
/// </summary>
internal sealed class Box : Component
{
    public float X, Y;
}

public class EaseTests
{
    // Reference values of the usual ease curves.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.25f, 0.0625f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.5f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InQuint, 0.5f, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutQuint, 0.25f, 0.015625f)]
    [InlineData(Ease.InSine, 0.5f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.5f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.25f, 0.1464466f)]
    [InlineData(Ease.InExpo, 0.5f, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.25f, 0.015625f)]
    [InlineData(Ease.InBack, 0.5f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.0996818f)]
    [InlineData(Ease.InBounce, 0.5f, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.5f, 0.765625f)]
    [InlineData(Ease.InOutBounce, 0.25f, 0.1171875f)]
    [InlineData(Ease.InElastic, 0.75f, 0.0883883f)]
    [InlineData(Ease.OutElastic, 0.25f, 0.9116117f)]
    [InlineData(Ease.InOutElastic, 0.25f, 0.0119692f)]
    public void Ease_matches_reference_curve(Ease ease, float t, float expected) =>
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    public static IEnumerable<object[]> AllEases() => Enum.GetValues<Ease>().Select(e => new object[] { e });

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_starts_at_0_ends_at_1_and_mirrors_its_partner(Ease ease)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        var name = ease.ToString();
        foreach (var t in new[] { 0.1f, 0.3f, 0.45f })
        {
            // An InOut curve is symmetric about its middle, so it is compared with itself.
            if (name.StartsWith("InOut"))
                Assert.Equal(1 - Easing.Evaluate(ease, t), Easing.Evaluate(ease, 1 - t), 4);
            else if (name.StartsWith("In"))
                Assert.Equal(1 - Easing.Evaluate(Enum.Parse<Ease>("Out" + name[2..]), 1 - t), Easing.Evaluate(ease, t), 4);
        }
    }

    [Fact]
    public void Default_ease_is_out_quad() => Assert.Equal(Ease.OutQuad, Easing.Default);
}

public class TweenTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(null, 30, 75f)]               // default ease, half way
    [InlineData(Ease.Linear, 15, 25f)]
    [InlineData(Ease.InCubic, 30, 12.5f)]
    [InlineData(Ease.OutBounce, 30, 76.5625f)]
    [InlineData(Ease.OutBack, 30, 108.76975f)]
    [InlineData(Ease.InOutSine, 15, 14.64466f)]
    [InlineData(Ease.Linear, 60, 100f)]
    [InlineData(Ease.OutElastic, 90, 100f)]  // past the end it rests on the end value
    public void Float_tween_has_the_eased_value_at_each_time(Ease? ease, int frames, float expected)
    {
        var v = 0f;
        var t = Tween.To(() => v, x => v = x, 100f, 1f);
        // A null ease leaves the default in place, so half way the value is 100 * 0.75 = 75.
        if (ease is { } e) t.SetEase(e);
        host.Step(frames);
        Assert.Equal(expected, v, 2);
        // The tween lasts 60 frames and must already report itself as finished on the 60th.
        Assert.Equal(frames < 60, t.IsRunning);
    }

    [Fact]
    public void Delay_holds_the_value_and_the_start_is_read_when_the_motion_begins()
    {
        var v = 0f;
        var started = 0;
        Tween.To(() => v, x => v = x, 100f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => started++);
        host.Step(15);
        Assert.Equal(0f, v);
        v = 50; // changed during the delay: the motion starts from here
        // The delay takes 30 frames, so after 45 the motion is half done: 50 + (100 - 50) / 2 =
        // 75. A start value read at creation would give 50 instead.
        host.Step(15 + 15);
        Assert.Equal(1, started);
        Assert.Equal(75f, v, 2);
    }

    [Fact]
    public void Vector_tween_with_from_and_relative_end()
    {
        var p = new Vector2(5, 5);
        // The relative end is added to the From value, not to the (5, 5) that p held before, so
        // the motion runs from (0, 0) to (10, -10).
        var t = Tween.To(() => p, x => p = x, new Vector2(10, -10), 1f).SetEase(Ease.Linear).From(new Vector2(0, 0)).SetRelative();
        Assert.Equal(Vector2.Zero, p); // from is shown at once
        host.Step(30);
        Assert.Equal(5f, p.X, 3);
        Assert.Equal(-5f, p.Y, 3);
        host.Step(30);
        Assert.Equal(new Vector2(10, -10), p);
        Assert.False(t.IsRunning);
    }

    [Theory]
    [InlineData(LoopType.Restart, 45, 50f)]  // second round, half way
    [InlineData(LoopType.Yoyo, 45, 50f)]
    [InlineData(LoopType.Yoyo, 40, 66.67f)]  // on the way back
    [InlineData(LoopType.Restart, 40, 33.33f)]
    [InlineData(LoopType.Yoyo, 90, 100f)]    // three rounds: ends forward
    [InlineData(LoopType.Restart, 90, 100f)]
    public void Loops_restart_or_come_back(LoopType type, int frames, float expected)
    {
        var v = 0f;
        var done = 0;
        // One round is 30 frames. Frame 40 is a third into the second round: 33.33 when it
        // restarts, 66.67 when it comes back. Completion counts once for the whole run, not once a
        // round.
        Tween.To(() => v, x => v = x, 100f, 0.5f).SetEase(Ease.Linear).SetLoops(3, type).OnComplete(() => done++);
        host.Step(frames);
        Assert.Equal(expected, v, 1);
        Assert.Equal(frames >= 90 ? 1 : 0, done);
    }

    [Fact]
    public void Yoyo_with_two_rounds_ends_where_it_started()
    {
        var v = 0f;
        Tween.To(() => v, x => v = x, 100f, 0.5f).SetLoops(2, LoopType.Yoyo);
        // Two rounds end at frame 60; the extra frame steps past the end, where the value must
        // rest at the start.
        host.Step(61);
        Assert.Equal(0f, v, 3);
    }

    [Fact]
    public void Completion_runs_once_after_the_final_value_is_written()
    {
        var v = 0f;
        var seen = new List<float>();
        // The callback records v itself, so a completion fired before the last write would store
        // something less than 100. The 0.3 seconds are 18 frames, hence nothing after 17.
        Tween.To(() => v, x => v = x, 100f, 0.3f).OnComplete(() => seen.Add(v));
        host.Step(17);
        Assert.Empty(seen);
        host.Step(1);
        Assert.Equal(new[] { 100f }, seen);
        host.Step(5);
        Assert.Single(seen);
    }

    [Fact]
    public void Kill_stops_in_place_or_completes()
    {
        float a = 0, b = 0;
        int doneA = 0, doneB = 0, killedA = 0;
        var ta = Tween.To(() => a, x => a = x, 100f, 1f).SetEase(Ease.Linear).OnComplete(() => doneA++).OnKill(() => killedA++);
        var tb = Tween.To(() => b, x => b = x, 100f, 1f).SetEase(Ease.Linear).OnComplete(() => doneB++);
        host.Step(30);
        // A plain kill leaves the value where it is and fires OnKill but not OnComplete; with
        // complete it jumps to the end value and fires OnComplete at once.
        ta.Kill();
        tb.Kill(complete: true);
        Assert.Equal(100f, b);
        host.Step(30);
        Assert.Equal(50f, a, 2);
        // Counted after another 30 frames, so a killed tween that kept running would show up as a
        // second completion or a moved value.
        Assert.Equal((0, 1, 1, 1), (doneA, killedA, doneB, doneB));
        Assert.False(ta.IsRunning);
        Assert.False(tb.IsRunning);
    }

    [Fact]
    public void Same_property_replaces_the_running_tween_and_other_properties_run_on()
    {
        var box = new GameObject("box").AddComponent<Box>();
        var first = Tween.To(box, "x", () => box.X, v => box.X = v, 100f, 1f).SetEase(Ease.Linear);
        var other = Tween.To(box, "y", () => box.Y, v => box.Y = v, 100f, 1f).SetEase(Ease.Linear);
        host.Step(30);
        // Target and property name together identify a tween, so this one replaces the first "x"
        // tween. It starts from the 50 reached so far, while "y" is left alone.
        var second = Tween.To(box, "x", () => box.X, v => box.X = v, 0f, 0.5f).SetEase(Ease.Linear);
        host.Step(15);
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);
        Assert.Equal(25f, box.X, 1); // from 50 toward 0, half way
        Assert.Equal(75f, box.Y, 1);
        Assert.True(Tween.IsTweening(box, "y"));
        // Only the second "x" tween and the "y" tween count; the replaced one must be gone from
        // the system.
        Assert.Equal(2, host.Engine.GetSystem<TweenSystem>().ActiveCount);
        host.Step(30);
        Assert.Equal(0f, box.X, 3);
        Assert.True(other.IsRunning == false && box.Y == 100f);
    }

    [Fact]
    public void A_tween_dies_with_its_target()
    {
        var box = new GameObject("box").AddComponent<Box>();
        var go = new GameObject("plain");
        var done = 0;
        var writes = 0;
        var t1 = Tween.To(box, "x", () => box.X, v => { box.X = v; writes++; }, 100f, 1f).OnComplete(() => done++);
        var t2 = Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(go);
        // The nested tween is over after 6 frames, but the interval stretches the sequence to 2.1
        // seconds, so it is still running after the 71 frames stepped here.
        var seq = Tween.Sequence().Append(Tween.To(box, "y", () => box.Y, v => box.Y = v, 5f, 0.1f)).AppendInterval(2f);
        host.Step(10);
        GameObject.Destroy(box.GameObject);
        GameObject.DestroyImmediate(go);
        // DestroyImmediate ends the tween without a step, whereas the tween on the box gets one
        // frame after Destroy before its writes are counted.
        Assert.False(t2.IsRunning);
        host.Step(1);
        var before = writes;
        host.Step(60);
        // A tween whose target is gone must neither write again nor report completion, even after
        // its full duration has passed.
        Assert.Equal(before, writes);
        Assert.False(t1.IsRunning);
        Assert.Equal(0, done);
        Assert.True(seq.IsRunning); // the sequence outlives a nested tween's target
        Assert.False(Tween.IsTweening(box));
    }

    [Fact]
    public void A_failing_setter_ends_only_its_own_tween()
    {
        var v = 0f;
        // The exception must not escape from host.Step or keep the second tween from reaching its
        // end value, which takes 12 frames.
        var bad = Tween.To(() => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        Tween.To(() => v, x => v = x, 10f, 0.2f);
        host.Step(20);
        Assert.False(bad.IsRunning);
        Assert.Equal(10f, v);
    }

    [Fact]
    public void Unscaled_tween_ignores_time_scale()
    {
        float a = 0, b = 0;
        // With time stopped, the scaled tween stays at 0 while the unscaled one covers its 0.5
        // seconds in 30 frames.
        host.Engine.Time.TimeScale = 0;
        Tween.To(() => a, x => a = x, 1f, 0.5f).SetUnscaled();
        Tween.To(() => b, x => b = x, 1f, 0.5f);
        host.Step(30);
        Assert.Equal((1f, 0f), (a, b));
    }
}

public class SequenceTests : IDisposable
{
    readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Append_join_insert_interval_and_callbacks_play_on_one_timeline()
    {
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        // Append starts at the current end of the timeline, Join at the start of the tween
        // appended before it, and Insert at a given time without moving the rest. The inserted
        // tween ends at 0.75, so the duration stays 0.5 + 0.25 + 0.25 = 1.
        var seq = Tween.Sequence()
            .AppendCallback(() => log.Add("start"))
            .Append(Tween.To(() => a, x => a = x, 10f, 0.5f).SetEase(Ease.Linear))   // 0 .. 0.5
            .Join(Tween.To(() => b, x => b = x, 10f, 0.25f).SetEase(Ease.Linear))    // 0 .. 0.25
            .AppendInterval(0.25f)                                                   // 0.5 .. 0.75
            .AppendCallback(() => log.Add($"mid a={a}"))
            .Append(Tween.To(() => a, x => a = x, 0f, 0.25f).SetEase(Ease.Linear))  // 0.75 .. 1.0
            .Insert(0.25f, Tween.To(() => c, x => c = x, 4f, 0.5f).SetEase(Ease.Linear)) // 0.25 .. 0.75
            .OnComplete(() => log.Add($"done a={a}"));
        Assert.Equal(1f, seq.Duration, 4);

        host.Step(15); // 0.25
        // Rounding allows an exact tuple comparison in spite of small frame time errors.
        Assert.Equal((5f, 10f, 0f), (MathF.Round(a, 2), MathF.Round(b, 2), MathF.Round(c, 2)));
        host.Step(15); // 0.5
        Assert.Equal(10f, a, 2);
        Assert.Equal(2f, c, 2);
        host.Step(15); // 0.75
        // The callback prints a without rounding, so the first move must have written exactly 10
        // before the callback ran.
        Assert.Equal(new[] { "start", "mid a=10" }, log);
        host.Step(8);
        // Eight frames are 0.133 of 0.25 seconds, so a has fallen from 10 to about 4.7. Had the
        // start been read when the sequence was built, a would begin at 0 and stay there.
        Assert.InRange(a, 4f, 6f); // the second move starts from where the first ended
        host.Step(10);
        Assert.Equal(new[] { "start", "mid a=10", "done a=0" }, log);
        Assert.Equal(4f, c);
        Assert.False(seq.IsRunning);
    }

    [Fact]
    public void A_restarting_sequence_replays_its_callbacks_and_a_big_step_keeps_order()
    {
        var v = 0f;
        var hits = 0;
        Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 1f, 0.1f))
            .AppendCallback(() => hits++)
            .SetLoops(3);
        // One step of a full second covers all three rounds of 0.1 seconds. Each round must still
        // fire its callback, and the value must end at 1 rather than at a restarted 0.
        host.Step(1, 1f); // the whole run in one frame
        Assert.Equal(3, hits);
        Assert.Equal(1f, v);
    }

    [Fact]
    public void Yoyo_sequence_plays_back_through_its_tweens()
    {
        var v = 0f;
        Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 10f, 0.5f).SetEase(Ease.Linear))
            .Append(Tween.To(() => v, x => v = x, 20f, 0.5f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        // The way back starts after 60 frames, and 30 frames later it is at the joint between the
        // two tweens, where v is 10. The second tween must therefore play back to the start value
        // it read on the way forward.
        host.Step(90); // 1.5 s: half way back
        Assert.Equal(10f, v, 2);
        host.Step(15);
        Assert.Equal(5f, v, 2);
        // These 20 frames bring the total to 125, past the 120 of both rounds, so the value rests
        // at the start.
        host.Step(20);
        Assert.Equal(0f, v, 2);
    }

    [Fact]
    public void Killing_a_sequence_with_completion_fires_the_remaining_callbacks()
    {
        var v = 0f;
        var log = new List<string>();
        var seq = Tween.Sequence()
            .Append(Tween.To(() => v, x => v = x, 10f, 1f))
            .AppendCallback(() => log.Add("cb"))
            .OnComplete(() => log.Add("done"));
        host.Step(3);
        // Completing runs the rest of the timeline at once: the end value is written, then the
        // pending callback fires, then OnComplete.
        seq.Kill(complete: true);
        Assert.Equal(10f, v);
        Assert.Equal(new[] { "cb", "done" }, log);
        var seq2 = Tween.Sequence().AppendInterval(1).AppendCallback(() => log.Add("never"));
        host.Step(3);
        // Without completion the pending callback is dropped, even when the host steps well past
        // its time.
        seq2.Kill();
        host.Step(90);
        Assert.DoesNotContain("never", log);
    }

    [Fact]
    public void Delayed_call_runs_after_its_time()
    {
        var ran = 0;
        Tween.DelayedCall(0.5f, () => ran++);
        // The call is due at 30 frames: it must not have run after 29 and must have run once after
        // 31, so the check does not hang on the rounding of frame 30.
        host.Step(29);
        Assert.Equal(0, ran);
        host.Step(2);
        Assert.Equal(1, ran);
    }
}
