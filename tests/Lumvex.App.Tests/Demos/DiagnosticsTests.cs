/*
 * Runs the small diagnostic scripts in a headless engine and checks the positions, angles and log
 * entries they leave. Apart from the plain angle check, a test builds its own objects or scene,
 * advances the host by whole frames and only then reads the result. Frames last a sixtieth of a
 * second, so a step count stands for a fixed stretch of engine time. The host belongs to one test
 * and is disposed after it.
 */
using System.Numerics;
using Lumvex.App.Demos;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Demos;

/// <summary>The diagnostic scripts: swipe directions, stamp fitting and the exception rhythm.</summary>
public sealed class DiagnosticsTests : IDisposable
{
    readonly HeadlessHost host = new() { FrameTime = 1f / 60f };

    /// <summary>
    /// The larger of the two absolute distances decides, and a tie goes across: (30, -40) is
    /// vertical because 40 exceeds 30, while (40, -40) is not.
    /// </summary>
    [Theory]
    [InlineData(30, -40, true)]
    [InlineData(40, -40, false)]
    [InlineData(-50, 10, false)]
    public void A_mostly_vertical_swipe_moves_the_target_up_otherwise_across(float dx, float dy, bool vertical)
    {
        var target = new GameObject("Target");
        target.Rect.LocalPosition = new Vector3(0.5f, 0.25f, 1);
        var tester = new GameObject("Tester").AddComponent<Tester>(t => t.target = target);
        host.Step();
        tester.OnSwipe(new Vector2(dx, dy));
        // The move takes time, so the target is read after 25 frames, about 0.42 seconds.
        host.Step(25);
        var p = target.Rect.Position;
        var expected = vertical ? new Vector3(0.5f, tester.screenHeight, 1) : new Vector3(tester.screenWidth, 0.25f, 1);
        Assert.Equal(expected, p);
        // The finger's 50 along y adds 0.5 to the local Y reached by the swipe.
        tester.OnFingerUpdate(new Vector2(7, 50));
        Assert.Equal(expected.Y + 0.5f, target.Rect.LocalPosition.Y, 4);
    }

    /// <summary>
    /// Scale is the distance between the targets divided by that between the pivots: 200 / 100 = 2,
    /// 88 / 44 = 2 and 30 / 10 = 3. The angle is the direction from the first target to the second
    /// alone; in the first row the pivots run leftwards, yet 90 is expected.
    /// </summary>
    [Theory]
    [InlineData(50, 0, -50, 0, 0, 0, 0, 200, 2f, 90f)]
    [InlineData(-22, 8, 22, 8, 10, 10, 98, 10, 2f, 0f)]
    [InlineData(0, 0, 10, 0, 0, 0, -30, 0, 3f, 180f)]
    public void The_stamp_is_scaled_and_turned_to_span_the_two_points(float p1x, float p1y, float p2x, float p2y,
        float t1x, float t1y, float t2x, float t2y, float scale, float angle)
    {
        var canvas = Ui.Canvas("Canvas");
        RectTransform Node(string name, Vector2 at, Vector2 size)
        {
            var go = new GameObject(name, canvas.GameObject);
            go.Rect.SizeDelta = size;
            go.Rect.AnchoredPosition = at;
            return go.Rect;
        }
        var stamp = Node("Stamp", Vector2.Zero, new Vector2(100, 100));
        var match = canvas.GameObject.AddComponent<MatchTest>(m =>
        {
            m.trget1 = Node("T1", new Vector2(t1x, t1y), new Vector2(10, 10));
            m.target2 = Node("T2", new Vector2(t2x, t2y), new Vector2(10, 10));
            m.emoji = stamp;
            m.pivot1 = new Vector2(p1x, p1y);
            m.pivot2 = new Vector2(p2x, p2y);
        });
        host.Step();
        Assert.Equal(new Vector2(t1x, t1y), stamp.AnchoredPosition);
        Assert.Equal(scale, stamp.LocalScale.X, 4);
        Assert.Equal(stamp.LocalScale.X, stamp.LocalScale.Z);
        Assert.Equal(angle, stamp.LocalRotation, 3);
        _ = match;
    }

    [Fact]
    public void A_stamp_100_by_50_with_its_first_point_at_25_25_turns_about_075_10()
    {
        var canvas = Ui.Canvas("Canvas");
        var stamp = new GameObject("Stamp", canvas.GameObject).Rect;
        stamp.SizeDelta = new Vector2(100, 50);
        var t = new GameObject("T", canvas.GameObject).Rect;
        // The pivot is the first point divided by the stamp's size, plus a half: 25 / 100 + 0.5 =
        // 0.75 and 25 / 50 + 0.5 = 1.
        canvas.GameObject.AddComponent<MatchTest>(m => { m.emoji = stamp; m.trget1 = t; m.target2 = t; m.pivot1 = new Vector2(25, 25); m.pivot2 = new Vector2(-25, 25); });
        host.Step();
        Assert.Equal(new Vector2(0.75f, 1.0f), stamp.Pivot);
    }

    [Fact]
    public void Over_122_frames_two_exceptions_come_in_frames_1_and_62_and_none_after_leaving_its_scene()
    {
        var frames = new List<int>();
        void OnLog(LogEntry e)
        {
            // Only this engine's: another test's tester would log on a thread where this clock cannot be read.
            if (e.Exception?.Message == ExceptionTester.Message && e.Source == host.Engine) frames.Add(Time.FrameCount);
        }
        host.Engine.Scenes.Register("Trial", _ => new GameObject("Exception Tester").AddComponent<ExceptionTester>());
        host.Engine.Scenes.Register("Other", _ => { });
        host.Engine.Scenes.LoadNow("Trial");
        Log.Logged += OnLog;
        try
        {
            var first = Time.FrameCount + 1;
            // These steps cover first to first + 121, so at a gap of 61 frames a third exception
            // would fall just outside.
            host.Step(122);
            Assert.Equal([first, first + 61], frames);
            host.Engine.Scenes.LoadNow("Other");
            host.Step(130);
            Assert.Equal(2, frames.Count);
        }
        finally { Log.Logged -= OnLog; }
    }

    /// <summary>
    /// The angle is signed: from (1, 1) straight down to (1, -4) gives -90, not 270.
    /// </summary>
    [Fact]
    public void GetAngle_measures_from_the_x_axis_in_degrees()
    {
        Assert.Equal(45f, MatchTest.GetAngle(Vector2.Zero, new Vector2(3, 3)), 3);
        Assert.Equal(-90f, MatchTest.GetAngle(new Vector2(1, 1), new Vector2(1, -4)), 3);
    }

    public void Dispose() => host.Dispose();
}
