/*
 * Checks a swipeable banner strip by stepping the engine by hand. Build wires a controller, the
 * strip and its row of dots without a template, and Flick then drags a scripted finger across the
 * strip and steps frames until the strip unlocks. The constructor makes that finger the engine's
 * input source, while the other fields stay null until Build has run, so a test calls Build before
 * Flick and then reads the cells, the current index and the dots.
 */
using Lumvex.Engine.Core;
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Kit.Widgets;
using Lumvex.Engine.Media;
using Lumvex.App.Tests.Shell;
using Lumvex.App.Worlds.Portal;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Worlds.Portal;

/// <summary>The plain carousel host: hidden copies of its template, 750 wide, handed over from its first frame.</summary>
public sealed class PlainBannerTests : ShellTest
{
    readonly ScriptedInputSource finger = new();
    BannerController controller = null!;
    Banner banner = null!;
    Page page = null!;

    public PlainBannerTests() => Engine.GetSystem<InputSystem>().Source = finger;

    void Build(int banners)
    {
        var canvas = Ui.Canvas("Test").GameObject;
        // Made before the strip, so its first frame comes first.
        controller = canvas.AddComponent<BannerController>();
        var go = new GameObject("Banner", canvas);
        go.Rect.SizeDelta = new Vector2(750, 622);
        Look.Box(go, Color.Clear, touches: true);
        var content = new GameObject("Content", go);
        var dots = new GameObject("Dots", canvas);
        dots.Rect.AnchoredPosition = new Vector2(0, -400);
        var sample = new GameObject("Dot", dots);
        var dot = sample.AddComponent<ToggleImage>(t => { t.off = new GameObject("Off", sample).AddComponent<Image>(); t.on = new GameObject("On", sample).AddComponent<Image>(); });
        page = dots.AddComponent<Page>(p => p.dotSample = dot);
        banner = go.AddComponent<Banner>(b => { b.content = content.Rect; b.page = page; });
        controller.banner = banner;
        controller.cellSample = new GameObject("Cell", canvas).AddComponent<BannerCell>();
        controller.datas = Enumerable.Range(0, banners).Select(_ => new BannerData()).ToList();
        Step();
    }

    /// <summary>
    /// The drag goes from the strip's centre in four equal moves with a frame after each, so dx =
    /// -300 passes -75, -150 and -225 before the release at -300.
    /// </summary>
    void Flick(float dx)
    {
        var from = banner.Rect.WorldBounds.Center;
        finger.Press(from);
        Step();
        for (var i = 1; i <= 4; i++)
        {
            finger.MoveTo(from + new Vector2(dx * i / 4, 0));
            Step();
        }
        finger.Release();
        Step();
        FramesUntil(() => !banner.isLock);
    }

    [Fact]
    public void The_strip_gets_hidden_copies_of_the_hidden_template_750_apart_and_a_flick_moves_the_dots()
    {
        Build(3);
        Assert.Same(controller, banner.Delegate);
        Assert.False(controller.cellSample.GameObject.ActiveSelf);
        Assert.Equal(3, banner.cells.Count);
        Assert.All(banner.cells, c => Assert.NotSame(controller.cellSample, c));
        Assert.All(banner.cells, c => Assert.False(c.GameObject.ActiveSelf));
        // Three cells sit one width of 750 apart around the middle, in list order: -750, 0, 750.
        Assert.Equal([-750f, 0f, 750f], banner.cells.Select(c => c.rt.AnchoredPosition.X));
        Assert.Equal(3, page.dots.Count);

        Flick(-300);
        // A drag of 300 is less than half a cell (375) and still turns one banner on.
        Assert.Equal(1, banner.current);
        Assert.Equal(1, page.dots.FindIndex(d => d.isOn));
        Assert.Equal(3, banner.cells.Count);
        Assert.All(banner.cells, c => Assert.False(c.GameObject.ActiveSelf));
    }

    [Fact]
    public void Without_banners_the_strip_stays_empty()
    {
        Build(0);
        Assert.Empty(banner.cells);
        // With no cells to land on, the strip must still end up unlocked for Flick to finish its
        // wait.
        Flick(-300);
        Assert.Equal(0, banner.current);
    }
}
