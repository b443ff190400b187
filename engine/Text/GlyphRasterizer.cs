using Raylib_cs;

namespace Lumvex.Engine.Text;

/// <summary>One glyph's coverage bitmap as the rasteriser returned it (top row first).</summary>
internal readonly record struct RasterGlyph(int Codepoint, int Width, int Height, int OffsetX, int OffsetY, byte[]? Coverage);

/// <summary>Runs stb_truetype through Raylib's CPU font loader; needs no window.</summary>
internal static class GlyphRasterizer
{
    /// <summary>
    /// Rasterises the given codepoints at a Raylib font size (ascent minus descent in pixels).
    /// Returns null when Raylib could not read the font data (a collection, a damaged file).
    /// Only pass codepoints the font maps: Raylib leaves unmapped entries unset.
    /// </summary>
    internal static unsafe RasterGlyph[]? Rasterize(ReadOnlySpan<byte> fontData, int rasterSize, ReadOnlySpan<int> codepoints)
    {
        if (codepoints.Length == 0) return [];
        GlyphInfo* infos;
        fixed (byte* data = fontData)
        fixed (int* cps = codepoints)
            infos = Raylib.LoadFontData(data, fontData.Length, rasterSize, cps, codepoints.Length, FontType.Default);
        if (infos == null) return null;
        try
        {
            var result = new RasterGlyph[codepoints.Length];
            for (int i = 0; i < codepoints.Length; i++)
            {
                var g = infos[i];
                int w = g.Image.Width, h = g.Image.Height;
                byte[]? coverage = null;
                if (g.Image.Data != null && w > 0 && h > 0)
                {
                    coverage = new byte[w * h];
                    new ReadOnlySpan<byte>(g.Image.Data, w * h).CopyTo(coverage);
                }
                else { w = 0; h = 0; }
                result[i] = new RasterGlyph(codepoints[i], w, h, g.OffsetX, g.OffsetY, coverage);
            }
            return result;
        }
        finally
        {
            Raylib.UnloadFontData(infos, codepoints.Length);
        }
    }
}
