/*
 * Drives the banner carousel through Drag and Release and checks which cells it keeps, where they
 * stand and which dot is lit. Build sets up the objects and steps one frame, after which the
 * banner has asked its delegate for cells. The cells list runs previous, centre, next, at x -850,
 * 0 and 850. A drag picks a side cell, a release starts an animation that holds isLock, and the
 * tests step frames until the lock drops before they read the outcome.
 */
using System.Numerics;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Worlds.Portal;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Worlds.Portal;

/// <summary>The banner carousel: its three cells, picks, release speeds and slides over the wrap.</summary>
public sealed class BannerTests : IDisposable
{
    const float Frame = 1f / 60f;
    const float W = 850;
    readonly HeadlessHost host = new() { FrameTime = Frame };
    Banner banner = null!;
    Page page = null!;

    sealed class NumberedCell : BannerCell
    {
        public int index;
    }

    sealed class Host(int count) : IBannerDelegate
    {
        /// <summary>
        /// Counts the cells handed out, so the tests can tell new cells from kept ones.
        /// </summary>
        public int made;
        public int GetCellCount() => count;
        public Vector2 GetCellSize() => new(W, 500);

        public BannerCell GetCell(int index)
        {
            made++;
            return new GameObject("Cell " + index).AddComponent<NumberedCell>(c => c.index = index);
        }
    }

    /// <summary>
    /// Must run before a test touches banner or page, since it fills both fields; count sets how
    /// many banners the delegate reports.
    /// </summary>
    Host Build(int count)
    {
        var canvas = Ui.Canvas("Canvas");
        var go = new GameObject("Banner", canvas.GameObject);
        var content = new GameObject("Content", go);
        var dots = new GameObject("Dots", canvas.GameObject);
        var sample = new GameObject("Dot", dots);
        var off = new GameObject("Off", sample).AddComponent<Image>();
        var on = new GameObject("On", sample).AddComponent<Image>();
        var dot = sample.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        page = dots.AddComponent<Page>(p => p.dotSample = dot);
        var host = new Host(count);
        banner = go.AddComponent<Banner>(b => { b.content = content.Rect; b.page = page; b.Delegate = host; });
        Step();
        return host;
    }

    void Step(int frames = 1) => host.Step(frames);

    int[] Shown => banner.cells.Select(c => ((NumberedCell)c).index).ToArray();

    float X(int cell) => banner.cells[cell].rt.AnchoredPosition.X;

    int Lit => page.dots.FindIndex(d => d.isOn);

    /// <summary>Frames until the running animation ends.</summary>
    int FramesLocked()
    {
        var frames = 0;
        // The limit of 600 frames, ten seconds, turns an animation that does not end into a failed
        // check instead of a hang.
        while (banner.isLock && frames < 600)
        {
            Step();
            frames++;
        }
        return frames;
    }

    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 1, 0, 1 })]
    [InlineData(5, new[] { 4, 0, 1 })]
    public void Loading_builds_the_previous_centre_and_next_cells_at_their_places(int count, int[] shown)
    {
        Build(count);
        // Neighbours wrap round: of five banners, number 4 stands before 0. With two, number 1 is
        // on both sides as separate cells, and with one, all three cells show 0.
        Assert.Equal(shown, Shown);
        Assert.Equal([-W, 0, W], new[] { X(0), X(1), X(2) });
        Assert.Equal(count, page.dots.Count);
        Assert.Equal(0, Lit);
        // The centre is drawn first, the next cell last.
        Assert.Equal(0, banner.cells[1].GameObject.SiblingIndex);
        Assert.Equal(2, banner.cells[2].GameObject.SiblingIndex);
    }

    [Fact]
    public void No_banners_make_no_cells()
    {
        var host = Build(0);
        Assert.Empty(banner.cells);
        Assert.Equal(0, host.made);
        // Without cells, dragging and releasing must neither throw nor start an animation.
        banner.Drag(new Vector2(-30, 0));
        banner.Release(Frame);
        Assert.False(banner.isLock);
    }

    [Theory]
    [InlineData(5f, 0)]
    [InlineData(-5f, 2)]
    [InlineData(0f, 2)]
    public void The_first_movement_picks_the_cell_and_later_ones_move_it_unclamped(float first, int picked)
    {
        // A first movement to the right picks the previous cell; one to the left, or with no
        // sideways part, picks the next.
        Build(5);
        var start = X(picked);
        banner.Drag(new Vector2(first, 3));
        Assert.Equal(picked, banner.target);
        Assert.Equal(start, banner.restorePosX);
        // The pick holds whichever way the finger goes next, and nothing stops the cell.
        banner.Drag(new Vector2(-2000, 0));
        Assert.Equal(picked, banner.target);
        // For a first movement of -5 this is 850 - 5 - 2000 = -1155, far past the centre. The
        // vertical 3 of the first drag is dropped, so y stays 0.
        Assert.Equal(start + first - 2000, X(picked));
        Assert.Equal(0, banner.cells[picked].rt.AnchoredPosition.Y);
    }

    /// <summary>
    /// The picked next cell is dragged to <paramref name="from"/> (then one movement of <paramref name="last"/>) and
    /// released in a frame of <paramref name="frameTime"/> seconds.
    /// </summary>
    [Theory]
    [InlineData(-399f * Frame, Frame, false, 0.5f)]
    [InlineData(-400f * Frame, Frame, true, 1f)]
    [InlineData(400f * Frame, Frame, true, 1f)]
    [InlineData(-400f * Frame, 0f, false, 0.5f)]
    [InlineData(-W, Frame, true, 0f)]
    [InlineData(-W / 2, Frame, true, (W / 2) / (W / 2 / Frame))]
    public void A_release_slides_by_speed_within_a_second_or_puts_the_cell_back(float last, float frameTime, bool slides, float seconds)
    {
        Build(5);
        // This small movement picks the next cell, so the second one sets the release speed.
        banner.Drag(new Vector2(-1, 0));
        banner.Drag(new Vector2(last, 0));
        // Speed is the last movement over the frame time: 400 units a second is enough to slide,
        // 399 is not, and a frame time of 0 counts as no speed. The sign does not matter, so 400
        // back to the right still slides.
        banner.Release(frameTime);
        Assert.True(banner.isLock);
        Assert.Equal(-1, banner.target);
        var frames = FramesLocked();
        // A put-back takes half a second, 29 to 32 frames here. At 400 a second the remaining 842
        // units would need over two seconds, so the slide is cut to one; a cell already past the
        // centre needs almost none.
        Assert.InRange(frames, (int)(seconds * 60) - 1, (int)(seconds * 60) + 2);
        if (slides)
        {
            Assert.Equal(1, banner.current);
            Assert.Equal(new[] { 0, 1, 2 }, Shown);
            Assert.Equal([-W, 0, W], new[] { X(0), X(1), X(2) });
            Assert.Equal(1, Lit);
        }
        else
        {
            Assert.Equal(0, banner.current);
            Assert.Equal(W, X(2));
            Assert.Equal(0, Lit);
        }
    }

    [Fact]
    public void Drags_during_an_animation_move_nothing_and_a_release_without_a_pick_does_nothing()
    {
        Build(5);
        banner.Release(Frame);
        Assert.False(banner.isLock);
        banner.Drag(new Vector2(-300, 0));
        banner.Release(Frame);
        Assert.True(banner.isLock);
        // The release at 300 units a frame has started a slide, so this position must survive the
        // drag below, and the second release must not add another slide.
        var moving = X(2);
        banner.Drag(new Vector2(500, 0));
        Assert.Equal(moving, X(2));
        Assert.Equal(-1, banner.target);
        banner.Release(Frame);
        FramesLocked();
        Assert.Equal(1, banner.current);
    }

    [Theory]
    [InlineData(5, 3, true, 3)]
    [InlineData(5, 4, true, 4)]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 1, false, 4)]
    [InlineData(1, 1, true, 0)]
    [InlineData(1, 1, false, 0)]
    [InlineData(2, 1, true, 1)]
    public void Slides_walk_the_banners_over_the_wrap_keeping_three_cells(int count, int slides, bool next, int expected)
    {
        var host = Build(count);
        for (var i = 0; i < slides; i++)
        {
            // 60 units in one frame is 3600 a second, well above the speed that a slide needs.
            banner.Drag(new Vector2(next ? -60 : 60, 0));
            banner.Release(Frame);
            FramesLocked();
            Step();
        }
        Assert.Equal(expected, banner.current);
        Assert.Equal(expected, Lit);
        Assert.Equal(3, banner.cells.Count);
        // Each slide creates one cell for the side that opens up and reuses the other two, so five
        // slides make eight cells in all.
        Assert.Equal(3 + slides, host.made);
        // A cell that left the row may still be listed as a child while it is being destroyed, so
        // those are not counted.
        Assert.Equal(3, banner.content.GameObject.Children.Count(c => !c.IsDestroying));
        Assert.Equal(new[] { banner.GetPrev(expected), expected, banner.GetNext(expected) }, Shown);
    }

    public void Dispose() => host.Dispose();
}
