namespace Lumvex.Engine.Text;

/// <summary>
/// A font as a label uses it: a chain of faces at one weight, tried in order for each codepoint
/// (Latin, then CJK, then icons), with the line metrics of the first face.
/// </summary>
public sealed class TextFont
{
    readonly FontFace[] faces;

    /// <summary>Builds a chain; <paramref name="lineHeight"/> is the line height in ems (the look's 1.3 for text).</summary>
    public TextFont(string name, IEnumerable<FontFace> faces, float lineHeight = 1.3f, GlyphCache? glyphs = null)
    {
        this.faces = faces.ToArray();
        if (this.faces.Length == 0) throw new ArgumentException("a font needs at least one face", nameof(faces));
        if (!(lineHeight > 0)) throw new ArgumentOutOfRangeException(nameof(lineHeight));
        Name = name;
        LineHeight = lineHeight;
        this.glyphs = glyphs ?? new GlyphCache();
    }

    readonly GlyphCache glyphs;

    /// <summary>Name for logs and tests ("regular", "medium", "icons").</summary>
    public string Name { get; }

    /// <summary>The faces in fallback order.</summary>
    public IReadOnlyList<FontFace> Faces => faces;

    /// <summary>Line height in ems before line spacing.</summary>
    public float LineHeight { get; }

    /// <summary>The glyph cache and atlas this font rasterises into (on a frame thread, for a library's font, that engine's own).</summary>
    public GlyphCache Glyphs => glyphs.ForCallingEngine();

    /// <summary>The first face in the chain that has the codepoint, or null when none has it.</summary>
    public FontFace? FaceFor(int codepoint)
    {
        foreach (var f in faces)
            if (f.HasGlyph(codepoint)) return f;
        return null;
    }

    /// <summary>Distance from a line's top to its baseline in pixels, centring the first face's ascent and descent in the line.</summary>
    public float BaselineOffset(int pixelSize)
    {
        var f = faces[0];
        float asc = f.Ascent / (float)f.UnitsPerEm, desc = -f.Descent / (float)f.UnitsPerEm;
        return ((LineHeight - asc - desc) / 2 + asc) * pixelSize;
    }

    public override string ToString() => $"{Name}: {string.Join(" -> ", faces.Select(f => f.Name))}";
}
