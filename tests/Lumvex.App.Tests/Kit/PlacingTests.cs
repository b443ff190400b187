using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using Lumvex.App.Tests.Shell;

namespace Lumvex.App.Tests.Kit;

/// <summary>Where the kit's placing builders put an object in a parent the size of the canvas (750 by 1334).</summary>
public class PlacingTests : ShellTest
{
    const float W = 750, H = 1334;

    static GameObject Parent()
    {
        var parent = new GameObject("Parent");
        parent.Rect.SizeDelta = new Vector2(W, H);
        return parent;
    }

    /// <summary>The child's left, bottom, right and top edges measured from its parent's lower left corner.</summary>
    static (float Left, float Bottom, float Right, float Top) Edges(GameObject child)
    {
        var p = child.Parent!.Rect.GetBounds();
        var c = child.Rect.GetBounds();
        return (c.X - p.X, c.Y - p.Y, c.X - p.X + c.Width, c.Y - p.Y + c.Height);
    }

    static void AssertEdges((float, float, float, float) expected, GameObject child)
    {
        var (l, b, r, t) = Edges(child);
        Assert.Equal(expected, (MathF.Round(l, 3), MathF.Round(b, 3), MathF.Round(r, 3), MathF.Round(t, 3)));
    }

    public static TheoryData<string, float, float, float, float, float, float, float, float> Insets => new()
    {
        // name, left, right, top, bottom inset; the edges they give
        { "none", 0, 0, 0, 0, 0, 0, W, H },
        { "each its own", 10, 20, 30, 40, 10, 40, W - 20, H - 30 },
        { "under a title bar", 0, 0, 112, 0, 0, 0, W, H - 112 },
        { "margins and a bar", 32, 32, 144, 32, 32, 32, W - 32, H - 144 },
    };

    [Theory]
    [MemberData(nameof(Insets))]
    public void Fill_and_stretch_inset_each_edge_by_its_own_amount(string name, float left, float right, float top, float bottom,
        float l, float b, float r, float t)
    {
        _ = name;
        var parent = Parent();
        AssertEdges((l, b, r, t), Look.Fill(parent, "Filled", left, right, top, bottom));
        // An object placed elsewhere first ends where a new one does.
        var moved = Look.Node(parent, "Moved", Anchor.TopRight.WithPivot(0.2f, 0.7f), new Vector2(-40, -300), new Vector2(123, 45));
        AssertEdges((l, b, r, t), Look.Stretch(moved, left, right, top, bottom));
    }

    [Fact]
    public void Edges_are_offsets_from_the_anchors()
    {
        var parent = Parent();
        // A band hanging from the top: 24 in from the left, 72 from the right, between 108 and 24 below the top.
        AssertEdges((24, H - 108, W - 72, H - 24),
            Look.Edged(parent, "Band", Anchor.StretchTop.WithPivot(0, 1), new Vector2(24, -108), new Vector2(-72, -24)));
        // A column from the bottom left, 127.6 wide: the fifth of a card's width a cell takes in the gallery.
        AssertEdges((24 + 4 * 127.6f, 16, 24 + 5 * 127.6f, H - 60),
            Look.PlaceEdges(Look.Node(parent, "Cell", Anchor.Centre, new Vector2(5, 5), new Vector2(10, 10)), Anchor.StretchLeft,
                new Vector2(24 + 4 * 127.6f, 16), new Vector2(24 + 5 * 127.6f, -60)));
    }

    [Fact]
    public void Moving_some_edges_leaves_the_others_where_they_were()
    {
        var parent = Parent();
        var caption = Look.Edged(parent, "Caption", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(112, 0), new Vector2(-24, 0));

        Look.MoveEdges(caption, right: 140);
        AssertEdges((112, 0, W - 140, H), caption);

        Look.MoveEdges(caption, bottom: 44);
        AssertEdges((112, 44, W - 140, H), caption);

        Look.MoveEdges(caption, left: 0, top: 10);
        AssertEdges((0, 44, W - 140, H - 10), caption);

        Look.MoveEdges(caption);
        AssertEdges((0, 44, W - 140, H - 10), caption);
    }

    public static TheoryData<string, Anchor, Vector2, float, float> Places => new()
    {
        // an 88 square placed by each preset, 12 in from the anchor; where its lower left corner lands
        { "top right", Anchor.TopRight, new Vector2(-12, -12), W - 100, H - 100 },
        { "bottom left", Anchor.BottomLeft, new Vector2(12, 12), 12, 12 },
        { "left, centred on its point", Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(64, 0), 64 - 44, H / 2 - 44 },
        { "bottom, hanging below", Anchor.Bottom.WithPivot(0.5f, 1), new Vector2(0, -16), W / 2 - 44, -16 - 88 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Place_moves_an_object_made_elsewhere_by_its_anchor(string name, Anchor anchor, Vector2 position, float x, float y)
    {
        _ = name;
        var parent = Parent();
        var made = Look.Fill(parent, "Made", 5, 6, 7, 8);
        Look.Place(made, anchor, position, new Vector2(88, 88));
        AssertEdges((x, y, x + 88, y + 88), made);
    }
}
