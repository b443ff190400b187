using System.Numerics;
using Lumvex.Engine.Core;

namespace Lumvex.Engine.UI;

/// <summary>Where a rect hangs in its parent: its two anchors and its pivot, with the usual placements named.</summary>
public readonly record struct Anchor(Vector2 Min, Vector2 Max, Vector2 Pivot)
{
    public static readonly Anchor Centre = At(0.5f, 0.5f);
    public static readonly Anchor Top = At(0.5f, 1);
    public static readonly Anchor Bottom = At(0.5f, 0);
    public static readonly Anchor Left = At(0, 0.5f);
    public static readonly Anchor Right = At(1, 0.5f);
    public static readonly Anchor TopLeft = At(0, 1);
    public static readonly Anchor TopRight = At(1, 1);
    public static readonly Anchor BottomLeft = At(0, 0);
    public static readonly Anchor BottomRight = At(1, 0);

    /// <summary>Over the whole parent; the size and position then are offsets from its edges.</summary>
    public static readonly Anchor Stretch = new(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f));
    /// <summary>A band across the parent's top edge, hanging from it.</summary>
    public static readonly Anchor StretchTop = new(new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1));
    public static readonly Anchor StretchBottom = new(Vector2.Zero, new Vector2(1, 0), new Vector2(0.5f, 0));
    public static readonly Anchor StretchLeft = new(Vector2.Zero, new Vector2(0, 1), new Vector2(0, 0.5f));
    public static readonly Anchor StretchRight = new(new Vector2(1, 0), Vector2.One, new Vector2(1, 0.5f));
    /// <summary>A band across the parent's middle, from its left edge to its right.</summary>
    public static readonly Anchor StretchMiddle = new(new Vector2(0, 0.5f), new Vector2(1, 0.5f), new Vector2(0.5f, 0.5f));
    /// <summary>A column down the parent's centre, from its bottom edge to its top.</summary>
    public static readonly Anchor StretchCentre = new(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f));

    /// <summary>Both anchors and the pivot at one point of the parent (0..1 on each axis).</summary>
    public static Anchor At(float x, float y) => At(new Vector2(x, y));
    public static Anchor At(Vector2 point) => new(point, point, point);
    public static Anchor Of(Vector2 min, Vector2 max, Vector2 pivot) => new(min, max, pivot);

    /// <summary>The same anchors with another pivot.</summary>
    public Anchor WithPivot(float x, float y) => this with { Pivot = new Vector2(x, y) };

    /// <summary>Places <paramref name="rect"/> by this anchor, a position from it and a size.</summary>
    public void Place(RectTransform rect, Vector2 position, Vector2 size)
    {
        rect.SetAnchors(Min, Max);
        rect.Pivot = Pivot;
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
    }
}
