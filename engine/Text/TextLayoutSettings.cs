namespace Lumvex.Engine.Text;

/// <summary>Where text sits in its box: vertical (upper, middle, lower) times horizontal (left, center, right).</summary>
public enum TextAnchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to lines below the box: cut them off, or let them run out of it.</summary>
public enum TextOverflow { Cut, Overflow }

/// <summary>
/// Everything a label's look depends on, as one comparable value (it keys the layout cache).
/// Sizes and the box are in the caller's units; <see cref="Scale"/> gives pixels per unit, so glyphs are
/// rasterised at the size they are drawn. Colour is not here: it tints the quads at draw time.
/// </summary>
public sealed record TextLayoutSettings
{
    /// <summary>Font chain to draw with.</summary>
    public required TextFont Font { get; init; }

    /// <summary>Font size (em) in units.</summary>
    public float Size { get; init; } = 28;

    /// <summary>Box width and height in units.</summary>
    public Vector2 Box { get; init; }

    /// <summary>One of nine placements in the box.</summary>
    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    /// <summary>Wrap lines at the box width; off lets lines run past it.</summary>
    public bool Wrap { get; init; } = true;

    /// <summary>Vertical overflow: cut whole lines that do not fit the box height, or keep them.</summary>
    public TextOverflow Overflow { get; init; } = TextOverflow.Cut;

    /// <summary>Multiplier of the distance between baselines.</summary>
    public float LineSpacing { get; init; } = 1;

    /// <summary>Pick the largest whole size in [<see cref="MinSize"/>, <see cref="MaxSize"/>] that fits the box, ignoring <see cref="Size"/>.</summary>
    public bool BestFit { get; init; }

    /// <summary>Smallest best-fit size in units.</summary>
    public int MinSize { get; init; } = 10;

    /// <summary>Largest best-fit size in units.</summary>
    public int MaxSize { get; init; } = 40;

    /// <summary>Screen pixels per unit (the canvas scale factor).</summary>
    public float Scale { get; init; } = 1;
}
