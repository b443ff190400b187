/*
 * Checks that screens already open follow a change of the window size: two plain screens are
 * pushed, the engine's screen size is changed, and one frame later both must have the new canvas
 * height.
 */
using System.Numerics;
using Lumvex.App.Shell.Screens;
using Lumvex.Engine.Core;

namespace Lumvex.App.Tests.Shell.Screens;

public class ScreenResizeTests : ShellTest
{
    sealed class Plain : Activity { }

    [Fact]
    public void Open_screens_take_the_new_canvas_height_in_the_frame_after_a_resize()
    {
        foreach (var name in new[] { "Home", "Market" })
            Engine.Templates.Register("Activity/" + name, () =>
            {
                var go = Activity.ScreenRoot(name);
                // The filler stretches over the root, so its height shows that the new size also
                // reaches a screen's children.
                var filler = new GameObject("Filler", go);
                filler.Rect.Stretch();
                go.AddComponent<Plain>(a => a.baseActivity = name == "Home");
                return go;
            });
        var home = ActivityManager.Push(host.Engine, "Home")!;
        var market = ActivityManager.Push(host.Engine, "Market")!;
        StepSeconds(0.4f);
        Assert.Equal(1333.3f, market.Rect.Size.Y, 0.1f);

        // The canvas stays 750 units wide, so its height becomes 1000 × 750 / 450 = 1666.67 units.
        host.Engine.ScreenSize = new Vector2(450, 1000);
        Step();
        foreach (var screen in new[] { home, market })
        {
            Assert.Equal(1666.67f, screen.Rect.Size.Y, 0.01f);
            Assert.Equal(1666.67f, screen.GameObject.Find("Filler")!.Rect.Size.Y, 0.01f);
        }
        Assert.Equal(-750f, market.Rect.AnchoredPosition.X);
    }
}
