using Lumvex.Engine.Media;

namespace Lumvex.Engine.Text;

/// <summary>
/// One glyph to draw: a rect of an atlas page (texture pixels, y-up, row 0 at the bottom) stretched onto
/// a rect of the box's local space (units, y-up, the box's lower-left corner at 0,0).
/// </summary>
public readonly record struct GlyphQuad(Texture Atlas, RectF Source, RectF Destination, int CharIndex);

/// <summary>A laid-out line: its UTF-16 range in the text (without the line break), its line box and baseline in box space.</summary>
public readonly record struct TextLine(int Start, int Length, RectF Rect, float Baseline);

/// <summary>A laid-out character: UTF-16 index, line number, pen position and advance in box space (for carets and selection).</summary>
public readonly record struct TextCharacter(int Index, int Line, float X, float Advance);

/// <summary>The outcome of <see cref="TextLayout.Layout"/>; shared between callers with equal input, so treat it as read-only.</summary>
public sealed class TextLayoutResult
{
    internal TextLayoutResult(GlyphQuad[] quads, TextLine[] lines, TextCharacter[] characters, Vector2 size, float fontSize, int visibleCharacters)
    {
        Quads = quads;
        Lines = lines;
        Characters = characters;
        Size = size;
        FontSize = fontSize;
        VisibleCharacterCount = visibleCharacters;
    }

    /// <summary>Glyphs with ink, in text order.</summary>
    public IReadOnlyList<GlyphQuad> Quads { get; }

    /// <summary>The lines shown (lines cut off below the box are left out).</summary>
    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Every character on the shown lines, spaces included.</summary>
    public IReadOnlyList<TextCharacter> Characters { get; }

    /// <summary>Width of the widest shown line and height of the shown lines, in units.</summary>
    public Vector2 Size { get; }

    /// <summary>Number of lines shown.</summary>
    public int LineCount => Lines.Count;

    /// <summary>The font size used, in units (the best-fit result when best fit is on).</summary>
    public float FontSize { get; }

    /// <summary>UTF-16 length of the text that is shown: the whole text when it all fits.</summary>
    public int VisibleCharacterCount { get; }

    /// <summary>False when some glyphs were left for a later frame (see <see cref="GlyphCache.LimitRasterTime"/>).</summary>
    public bool Complete { get; init; } = true;

    /// <summary>Each atlas page the quads use, with the page version that holds all of their glyphs.</summary>
    public IReadOnlyList<(Texture Page, int Version)> PageVersions { get; init; } = [];
}
