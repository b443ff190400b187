using System.Numerics;
using Lumvex.Engine.Text;

namespace Lumvex.Engine.Tests.Text;

/// <summary>Text tests share one font library, which belongs to one thread at a time.</summary>
[CollectionDefinition(TextTestFonts.Collection, DisableParallelization = true)]
public sealed class TextCollection;

/// <summary>The machine's fonts, loaded once for all text tests; a missing package fails with its name.</summary>
static class TextTestFonts
{
    public const string Collection = "text";

    public static FontLibrary Library => FontLibrary.Default;

    /// <summary>
    /// 126 glyphs with ink (the Latin letters, digits and Latin-1 letters), all new to a fresh cache: far more than one
    /// call of the rasteriser makes, so under a tight time bound they take several frames.
    /// </summary>
    public const string ManyGlyphs = "ABCDEFGHIJKLMNOPQRSTUVWXYZ abcdefghijklmnopqrstuvwxyz 0123456789 "
        + "ÀÁÂÃÄÅÆÇÈÉÊËÌÍÎÏÐÑÒÓÔÕÖ×ØÙÚÛÜÝÞß àáâãäåæçèéêëìíîïðñòóôõö÷øùúûüýþÿ";

    /// <summary>The machine's regular text font over a glyph cache of its own, which has made no glyph yet.</summary>
    public static TextFont FreshRegular() => new("fresh", Library.Regular.Faces, glyphs: new GlyphCache());

    public static FontFace Latin => Library.Regular.Faces[0];
    public static FontFace Cjk => Library.Regular.Faces[1];

    public static TextLayoutSettings Settings(float width, float height = 1000, TextAnchor alignment = TextAnchor.UpperLeft) =>
        new() { Font = Library.Regular, Size = 28, Box = new Vector2(width, height), Alignment = alignment };

    public static float Width(string text, TextLayoutSettings? s = null) => TextMeasure.PreferredWidth(text, s ?? Settings(1000));

    /// <summary>The shown lines as text, trailing spaces trimmed.</summary>
    public static string[] LineTexts(string text, TextLayoutResult r) =>
        r.Lines.Select(l => text.Substring(l.Start, l.Length).TrimEnd(' ', '\u3000')).ToArray();
}
