using Lumvex.Engine.Media;

namespace Lumvex.Engine.Text;

/// <summary>
/// Lays text out in a box as glyph quads. The text is literal: "\n" breaks a line and nothing else is
/// interpreted. Results are cached with the glyph cache they draw from (each engine its own), by text and settings,
/// so an unchanged label costs a lookup.
/// </summary>
public static class TextLayout
{
    const float Epsilon = 0.01f;
    const int CacheLimit = 2048;

    /// <summary>Lays out <paramref name="text"/>, rasterising any glyphs not in the atlas yet.</summary>
    public static TextLayoutResult Layout(string text, TextLayoutSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        var font = settings.Font;
        var key = new LayoutKey(text, settings);
        var cache = font.Glyphs.Layouts;
        if (cache.TryGetValue(key, out var hit)) return hit;
        var result = Build(text, settings);
        // One still waiting for glyphs is made again when asked again.
        if (!result.Complete) return result;
        if (cache.Count >= CacheLimit) cache.Clear();
        cache[key] = result;
        return result;
    }

    /// <summary>The line breaks, size and the number of lines that fit, without touching the atlas.</summary>
    internal readonly record struct Arrangement(LineBreaks Breaks, float Size, int PixelSize, int VisibleLines, float LineHeight, float LineStep);

    internal static Arrangement Arrange(string text, TextLayoutSettings s)
    {
        float scale = s.Scale > 0 ? s.Scale : 1;
        float boxW = MathF.Max(0, s.Box.X) * scale, boxH = MathF.Max(0, s.Box.Y) * scale;
        float size = s.Size;
        if (s.BestFit) size = BestFitSize(text, s, boxW, boxH, scale);
        var a = ArrangeAt(text, s, size, boxW, scale);
        int visible = a.Breaks.Lines.Count;
        if (s.Overflow == TextOverflow.Cut)
            while (visible > 0 && BlockHeight(visible, a.LineHeight, a.LineStep) > boxH + Epsilon) visible--;
        return a with { VisibleLines = visible };
    }

    static Arrangement ArrangeAt(string text, TextLayoutSettings s, float size, float boxW, float scale)
    {
        int px = PixelSize(size, scale);
        var breaks = LineBreaks.Get(s.Font, text, px, s.Wrap ? boxW : float.PositiveInfinity);
        float lineH = s.Font.LineHeight * px;
        return new Arrangement(breaks, size, px, breaks.Lines.Count, lineH, lineH * MathF.Max(0, s.LineSpacing));
    }

    internal static int PixelSize(float size, float scale) => Math.Clamp((int)MathF.Round(size * scale), 1, 512);

    internal static float BlockHeight(int lines, float lineHeight, float step) => lines <= 0 ? 0 : (lines - 1) * step + lineHeight;

    // Fits are monotonic enough in size for a binary search over whole sizes.
    static float BestFitSize(string text, TextLayoutSettings s, float boxW, float boxH, float scale)
    {
        int lo = Math.Max(1, Math.Min(s.MinSize, s.MaxSize)), hi = Math.Max(lo, s.MaxSize), best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var a = ArrangeAt(text, s, mid, boxW, scale);
            bool fits = BlockHeight(a.Breaks.Lines.Count, a.LineHeight, a.LineStep) <= boxH + Epsilon && a.Breaks.MaxWidth <= boxW + Epsilon;
            if (fits) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        return best;
    }

    internal static int VisibleCount(string text, in Arrangement a) =>
        a.VisibleLines >= a.Breaks.Lines.Count ? text.Length : a.Breaks.Lines[a.VisibleLines].Start;

    static TextLayoutResult Build(string text, TextLayoutSettings s)
    {
        var a = Arrange(text, s);
        float scale = s.Scale > 0 ? s.Scale : 1;
        float boxW = MathF.Max(0, s.Box.X) * scale, boxH = MathF.Max(0, s.Box.Y) * scale;
        var b = a.Breaks;
        int px = a.PixelSize;
        var font = s.Font;
        var glyphs = font.Glyphs;

        // Rasterise what the shown lines need in one batch per face before building quads.
        int endRun = a.VisibleLines > 0 ? b.Lines[a.VisibleLines - 1].EndRun : 0;
        var complete = true;
        foreach (var face in font.Faces)
        {
            var need = new List<int>();
            for (int r = 0; r < endRun; r++)
                if (b.Face[r] == face && !glyphs.Contains(face, px, b.Codepoint[r])) need.Add(b.Codepoint[r]);
            if (need.Count > 0) complete &= glyphs.Prepare(face, px, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(need));
        }

        float blockH = BlockHeight(a.VisibleLines, a.LineHeight, a.LineStep);
        int v = (int)s.Alignment / 3, h = (int)s.Alignment % 3;
        float top = v switch { 0 => boxH, 1 => (boxH + blockH) / 2, _ => blockH };
        float baselineOffset = font.BaselineOffset(px);

        var quads = new List<GlyphQuad>(endRun);
        var pages = new List<(Texture Page, int Version)>(1);
        var lines = new TextLine[a.VisibleLines];
        var chars = new List<TextCharacter>(endRun);
        float widest = 0;
        for (int li = 0; li < a.VisibleLines; li++)
        {
            var line = b.Lines[li];
            float lineTop = top - li * a.LineStep;
            float baseline = MathF.Round(lineTop - baselineOffset);
            float x0 = MathF.Round(h switch { 0 => 0, 1 => (boxW - line.Width) / 2, _ => boxW - line.Width });
            widest = MathF.Max(widest, line.Width);
            lines[li] = new TextLine(line.Start, line.End - line.Start,
                new RectF(x0 / scale, (lineTop - a.LineHeight) / scale, line.Width / scale, a.LineHeight / scale), baseline / scale);
            float pen = x0;
            for (int r = line.FirstRun; r < line.EndRun; r++)
            {
                var face = b.Face[r];
                chars.Add(new TextCharacter(b.Index[r], li, pen / scale, b.Advance[r] / scale));
                if (face != null)
                {
                    // A glyph left for a later frame by the time bound has no quad yet; the result says it is not complete.
                    if (glyphs.TryGet(face, px, b.Codepoint[r], out var g) && g.Atlas != null)
                    {
                        float gx = MathF.Round(pen) + g.BearingX, gy = baseline + g.BearingY - g.Height;
                        quads.Add(new GlyphQuad(g.Atlas, g.Source, new RectF(gx / scale, gy / scale, g.Width / scale, g.Height / scale), b.Index[r]));
                        Need(pages, g.Atlas, g.AtlasVersion);
                    }
                }
                pen += b.Advance[r];
            }
        }
        return new TextLayoutResult(quads.ToArray(), lines, chars.ToArray(),
            new Vector2(widest / scale, blockH / scale), a.Size, VisibleCount(text, a)) { Complete = complete, PageVersions = pages.ToArray() };
    }

    static void Need(List<(Texture Page, int Version)> pages, Texture page, int version)
    {
        for (var i = 0; i < pages.Count; i++)
        {
            if (pages[i].Page != page) continue;
            if (version > pages[i].Version) pages[i] = (page, version);
            return;
        }
        pages.Add((page, version));
    }
}
