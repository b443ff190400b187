/*
 * Checks that the input system repeats its hit test only when something could change the answer.
 * Both tests let the scene settle, note HitTestCount, step further frames and compare the
 * difference, once with plain rects from InputRig and once with real widgets from WidgetRig.
 */
using System.Numerics;
using Lumvex.Engine.Core;

namespace Lumvex.Engine.Tests.Input;

public class HoverTestTests
{
    [Theory]
    [InlineData("still", 0)]
    [InlineData("moved", 1)]
    [InlineData("rect moved", 1)]
    [InlineData("object added", 1)]
    [InlineData("pressed", 1)]
    [InlineData("wheel", 1)]
    public void The_hit_test_runs_again_only_when_the_pointer_or_the_tree_moved(string change, int hitTests)
    {
        using var rig = new InputRig();
        var target = rig.Add("target", new RectF(0, 0, 100, 100));
        rig.MoveTo(new Vector2(50, 50));
        // Extra frames let the counter come to rest, so the difference taken later belongs to the
        // change alone.
        rig.Step(3);
        var before = rig.Input.HitTestCount;
        switch (change)
        {
            case "moved": rig.Src.MoveTo(new Vector2(60, 50)); break;
            case "rect moved": target.Rect.SizeDelta += new Vector2(1, 0); break;
            // The rig's hit tester searches from the newest target back, so this equal rect hides
            // the first one and PointerEnter must become "cover" though the pointer stays still.
            case "object added": rig.Add("cover", new RectF(0, 0, 100, 100)); break;
            case "pressed": rig.Src.Press(new Vector2(50, 50)); break;
            case "wheel": rig.Src.Scroll(1); break;
        }
        rig.Step();
        Assert.Equal(hitTests, rig.Input.HitTestCount - before);
        // Still frames after the change ask nothing more.
        rig.Step(3);
        Assert.Equal(hitTests, rig.Input.HitTestCount - before);
        Assert.Equal(change == "object added" ? "cover" : "target", rig.Input.Pointer.PointerEnter?.Name);
    }

    [Fact]
    public void An_idle_screen_of_widgets_under_a_still_pointer_asks_no_hit_test()
    {
        using var rig = new Lumvex.Engine.Tests.UI.Widgets.WidgetRig();
        var page = Lumvex.Engine.UI.Ui.StretchedNode(rig.Root, "Page");
        Lumvex.Engine.UI.Ui.Vertical(page, 8, Lumvex.Engine.UI.Layout.Padding.All(16), expandChildren: true);
        var button = Lumvex.Engine.UI.Widgets.Controls.Button(page, "OK");
        Lumvex.Engine.UI.Widgets.Controls.Switch(page);
        Lumvex.Engine.UI.Widgets.Controls.Slider(page, 0.5f);
        Lumvex.Engine.UI.Widgets.Controls.ScrollView(page);
        // Frames are run both before and after the move, so neither building the page nor entering
        // the button falls into the measured 30 frames.
        rig.Step(30);
        rig.Src.MoveTo(Lumvex.Engine.Tests.UI.Widgets.WidgetRig.Center(button.GameObject));
        rig.Step(30);
        var before = rig.Input.HitTestCount;
        rig.Step(30);
        Assert.Equal(before, rig.Input.HitTestCount);
        Assert.NotNull(rig.Input.Pointer.PointerEnter);
    }
}
