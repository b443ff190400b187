/*
 * Checks that nested clips narrow to their overlap, that popping restores the outer clip, and that
 * a clip converts to whole pixels.
 */
using Lumvex.Engine.Core;
using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.Tests.UI;

public class ScissorStackTests
{
    [Fact]
    public void Nested_clips_intersect_and_pop_back_to_the_outer_one()
    {
        var s = new ScissorStack();
        Assert.Null(s.Current);
        s.Push(new RectF(0, 0, 100, 100));
        s.Push(new RectF(50, 50, 100, 100));
        Assert.Equal(new RectF(50, 50, 50, 50), s.Current);
        s.Push(new RectF(200, 200, 10, 10)); // disjoint: nothing shows
        Assert.Equal(0, s.Current!.Value.Width * s.Current.Value.Height);
        s.Pop();
        Assert.Equal(new RectF(50, 50, 50, 50), s.Current);
        s.Pop(); s.Pop(); s.Pop(); // an extra pop is harmless
        Assert.Null(s.Current);
        // The pixel rect covers the fractional one: 10.5 to 40.6 lies within 10 to 41.
        Assert.Equal((10, 20, 31, 11), ScissorStack.ToPixels(new RectF(10.5f, 20.2f, 30.1f, 10.5f)));
    }
}
