/*
 * Checks the kit's rectangle, hierarchy and fitter helpers against values worked out by hand. The
 * engine and Step come from the ShellTest base. Bounds and clearing are read straight after the
 * call, while the fitters are given one frame before their result is read.
 */
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.Engine.Core;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.UI;
using Lumvex.App.Tests.Shell;

namespace Lumvex.App.Tests.Kit;

public class GeometryTests : ShellTest
{
    /// <summary>
    /// Each row is two rectangles and their union, as x, y, width and height. In the last row the
    /// lowest corner is (-10, -20) and the highest (5, 10), which gives 15 by 30.
    /// </summary>
    public static TheoryData<RectF, RectF, RectF> Unions => new()
    {
        // disjoint: the gap between them is covered
        { new RectF(0, 0, 10, 10), new RectF(20, 30, 5, 5), new RectF(0, 0, 25, 35) },
        // a rectangle and itself
        { new RectF(-3, 4, 7, 2), new RectF(-3, 4, 7, 2), new RectF(-3, 4, 7, 2) },
        // one inside the other
        { new RectF(0, 0, 100, 100), new RectF(10, 10, 5, 5), new RectF(0, 0, 100, 100) },
        // overlapping, negative corners
        { new RectF(-10, -10, 15, 5), new RectF(0, -20, 5, 30), new RectF(-10, -20, 15, 30) },
    };

    [Theory]
    [MemberData(nameof(Unions))]
    public void Union_spans_both_rectangles(RectF a, RectF b, RectF expected)
    {
        Assert.Equal(expected, RectExtension.RectUnion(a, b));
        // The order of the arguments must not matter.
        Assert.Equal(expected, RectExtension.RectUnion(b, a));
    }

    /// <summary>
    /// x and y are offsets from the element's position. Unturned, the first corner of the 200 by
    /// 100 element is at (-100, -50); a quarter turn takes it to (50, -100) and swaps the sides to
    /// 100 by 200. X and Y are therefore the left and bottom edges only while the element is not
    /// turned.
    /// </summary>
    [Theory]
    [InlineData(0f, -100f, -50f, 200f, 100f)]
    // Turned a quarter: the first corner (bottom-left of the element) is no longer the minimum.
    [InlineData(90f, 50f, -100f, 100f, 200f)]
    [InlineData(180f, 100f, 50f, 200f, 100f)]
    public void Bounds_start_at_the_first_corner_and_span_all_four(float degrees, float x, float y, float w, float h)
    {
        var go = new GameObject("Element");
        go.Rect.SizeDelta = new Vector2(200, 100);
        go.Rect.LocalRotation = degrees;
        var origin = go.Rect.Position;

        var b = go.Rect.GetBounds();

        Assert.Equal(origin.X + x, b.X, 2);
        Assert.Equal(origin.Y + y, b.Y, 2);
        Assert.Equal(w, b.Width, 2);
        Assert.Equal(h, b.Height, 2);
    }

    [Fact]
    public void Clear_destroys_every_child_at_once_and_leaves_the_parent()
    {
        var parent = new GameObject("Parent");
        var own = parent.AddComponent<Image>();
        var children = Enumerable.Range(0, 3).Select(i => new GameObject($"Child {i}", parent)).ToList();
        var grandchild = new GameObject("Grandchild", children[1]);

        parent.Clear();

        // No frame is stepped before these checks, so the children must be gone when Clear
        // returns.
        Assert.Equal(0, parent.ChildCount);
        Assert.All(children, c => Assert.False(c.IsAlive));
        Assert.False(grandchild.IsAlive);
        Assert.True(parent.IsAlive);
        Assert.True(own.IsAlive);
        // Children merely detached from the parent would turn up among the root objects.
        Assert.DoesNotContain(Engine.RootObjects(), r => r.Name.StartsWith("Child"));

        // Clearing a parent with no children must do no harm.
        parent.Clear();
        Assert.True(parent.IsAlive);
    }

    [Theory]
    [InlineData(true, true, 300f, 40f)]
    [InlineData(false, true, 10f, 40f)]
    [InlineData(true, false, 300f, 20f)]
    [InlineData(false, false, 10f, 20f)]
    public void Size_fitter_copies_the_axes_it_is_set_to(bool x, bool y, float width, float height)
    {
        var target = new GameObject("Target");
        target.Rect.SizeDelta = new Vector2(300, 40);
        var own = new GameObject("Own");
        own.Rect.SizeDelta = new Vector2(10, 20);
        // The callback sets the target and axes while the component is being added; an axis left
        // off keeps its own size, 10 or 20.
        own.AddComponent<SizeFitter>(f => { f.target = target.Rect; f.x = x; f.y = y; });

        Step();

        Assert.Equal(new Vector2(width, height), own.Rect.Size);
    }

    [Fact]
    public void Fitters_take_the_canvas_size_once()
    {
        // The canvas size belongs to the app's state, so the finally block puts it back to zero
        // even when an assertion fails.
        Lumvex.App.Shell.AppState.Of(Engine).canvasSize = new Vector2(750, 1334);
        try
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            var fitter = cam.GameObject.AddComponent<CameraScreenFitter>();
            var backdrop = new GameObject("Backdrop").AddComponent<CanvasFitter>();
            Step();
            // Half the canvas height over 100: 1334 / 2 / 100 = 6.67.
            Assert.Equal(6.67f, cam.OrthographicSize, 3);
            // The camera fitter switches itself off once it has applied the size.
            Assert.False(fitter.Enabled);
            Assert.Equal(new Vector2(750, 1334), backdrop.Rect.Size);
        }
        finally
        {
            Lumvex.App.Shell.AppState.Of(Engine).canvasSize = Vector2.Zero;
        }
    }
}
