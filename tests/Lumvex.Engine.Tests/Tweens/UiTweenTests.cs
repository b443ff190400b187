/*
 * Drives the tween shortcuts for rects, canvas groups, images and layout groups by stepping a
 * rig's host a set number of frames and reading the properties back. The expected numbers rest on
 * 60 steps to the second, so 9 steps are 0.15 s. Values partway through are checked on linear
 * tweens, where progress is simply elapsed time over duration.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.Tests.UI;
using Lumvex.Engine.Tweens;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.Tweens;

[Collection("text")]
public class UiTweenTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test starts with a fresh
    /// rig and Dispose ends it.
    /// </summary>
    readonly UiRig ui = new();
    public void Dispose() => ui.Dispose();

    [Fact]
    public void A_slide_of_03_s_lands_in_18_frames_and_a_new_slide_of_the_same_axis_takes_over()
    {
        var panel = new GameObject("panel", ui.CanvasObject);
        var r = panel.Rect;
        var done = new List<float>();
        var first = r.TweenAnchorPosY(300, 0.3f).SetEase(Ease.Linear).OnComplete(() => done.Add(r.AnchoredPosition.Y));
        var x = r.TweenAnchorPosX(100, 0.3f).SetEase(Ease.Linear);
        ui.Host.Step(9);
        Assert.Equal(150f, r.AnchoredPosition.Y, 1);
        // Starts from the current 150, so 9 of its 18 frames later Y is 75. It ends the first Y
        // tween, whose OnComplete must then not run, while the X tween goes on and lands at frame
        // 18.
        var back = r.TweenAnchorPosY(0, 0.3f).SetEase(Ease.Linear);
        ui.Host.Step(9);
        Assert.False(first.IsRunning);
        Assert.Equal(75f, r.AnchoredPosition.Y, 1);
        Assert.Equal(100f, r.AnchoredPosition.X, 1);
        ui.Host.Step(9);
        Assert.Equal(0f, r.AnchoredPosition.Y, 1);
        Assert.Empty(done);
        Assert.False(back.IsRunning || x.IsRunning);
    }

    [Fact]
    public void Shortcuts_move_scale_turn_fade_and_colour()
    {
        var img = Ui.Image(ui.CanvasObject);
        var group = img.GameObject.AddComponent<CanvasGroup>();
        var r = img.Rect;
        r.TweenScale(2f, 0.5f).SetEase(Ease.Linear);
        r.TweenScaleY(3f, 0.5f);         // a separate property from the uniform scale, applied after it
        r.TweenRotation(90, 0.5f).SetEase(Ease.Linear);
        r.TweenSize(new Vector2(300, 50), 0.5f);
        group.TweenAlpha(0, 0.5f).SetEase(Ease.Linear);
        img.TweenColor(Theme.Accent, 0.5f);
        img.TweenAlpha(0.5f, 0.5f);
        ui.Host.Step(15);
        Assert.Equal(1.5f, r.LocalScale.X, 2);
        Assert.Equal(45f, r.LocalRotation, 1);
        Assert.Equal(0.5f, group.Alpha, 2);
        // Brings the count to 35 frames, past the 30 that 0.5 s takes, so the checks below see end
        // values.
        ui.Host.Step(20);
        Assert.Equal(new Vector3(2, 3, 2), r.LocalScale);
        Assert.Equal(new Vector2(300, 50), r.SizeDelta);
        Assert.Equal(0.5f, img.Color.A, 3);
        Assert.Equal(Theme.Accent.R, img.Color.R, 3);
    }

    [Fact]
    public void Top_padding_tween_lays_the_group_out_at_every_step()
    {
        var box = new GameObject("box", ui.CanvasObject);
        box.Rect.SizeDelta = new Vector2(400, 800);
        var g = Ui.Vertical(box);
        var child = new GameObject("child", box);
        child.AddComponent<LayoutElement>(e => e.PreferredHeight = 100);
        ui.Host.Step();
        // Taken while the top padding is still zero; the y0 - PaddingTop sums below depend on
        // that.
        var y0 = child.Rect.WorldBounds.YMax;
        // The callback reads the child's bounds in the middle of a frame, so the layout has to be
        // current at each update, not only once the frame is over.
        g.TweenPaddingTop(200, 1f).SetEase(Ease.Linear).OnUpdate(() =>
            Assert.Equal(y0 - g.PaddingTop, child.Rect.WorldBounds.YMax, 1));
        ui.Host.Step(30);
        Assert.Equal(100f, g.PaddingTop, 1);
        Assert.Equal(y0 - 100, child.Rect.WorldBounds.YMax, 1);
    }

    [Fact]
    public void Tweens_of_a_rect_end_when_its_object_is_destroyed()
    {
        var go = new GameObject("gone", ui.CanvasObject);
        var t = go.Rect.TweenAnchorPosX(500, 1f);
        var parentFade = ui.CanvasObject.AddComponent<CanvasGroup>().TweenAlpha(0, 1f);
        ui.Host.Step(5);
        GameObject.Destroy(go);
        // The tween is checked one step after Destroy. The parent's fade has then used 6 of its 60
        // frames and must still run.
        ui.Host.Step(1);
        Assert.False(t.IsRunning);
        Assert.True(parentFade.IsRunning);
        Assert.False(Tween.IsTweening(go));
    }
}
