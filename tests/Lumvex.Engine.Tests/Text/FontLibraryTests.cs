/*
 * Checks which font face the fallback chain picks for a codepoint, that the medium weight draws
 * heavier glyphs than the regular one, and that the icon font covers the Icon enum. The tests read
 * the shared TextTestFonts.Library, so they belong to the text collection, and Ink weighs a glyph
 * by reading its pixels back from the atlas.
 */
using Lumvex.Engine.Text;

namespace Lumvex.Engine.Tests.Text;

[Collection(TextTestFonts.Collection)]
public class FontLibraryTests
{
    [Theory]
    [InlineData('A', "Noto Sans")]
    [InlineData(0xD55C, "Noto Sans CJK")]    // 한
    [InlineData(0x3042, "Noto Sans CJK")]    // あ
    [InlineData(0x30AB, "Noto Sans CJK")]    // カ
    [InlineData(0x6F22, "Noto Sans CJK")]    // 漢
    [InlineData(0xE88A, "Material Icons")]  // home
    [InlineData(0x1F600, null)]             // no emoji font installed
    public void FallbackChainPicksTheFaceForEachCodepoint(int codepoint, string? expected)
    {
        foreach (var font in new[] { TextTestFonts.Library.Regular, TextTestFonts.Library.Medium })
        {
            var face = font.FaceFor(codepoint);
            // A codepoint that no face in the chain covers yields null rather than a substitute
            // face.
            if (expected == null) Assert.Null(face);
            else Assert.StartsWith(expected, face?.Name);
        }
    }

    [Fact]
    public void MediumIsHeavierThanRegularInEveryScript()
    {
        var lib = TextTestFonts.Library;
        Assert.NotEqual(lib.Regular.Faces[0].Source, lib.Medium.Faces[0].Source);
        Assert.NotEqual(lib.Regular.Faces[1].Source, lib.Medium.Faces[1].Source);
        foreach (var cp in new[] { 'H', 0xD55C, 0x6F22 })
        {
            var r = lib.Glyphs.Get(lib.Regular.FaceFor(cp)!, 40, cp);
            var m = lib.Glyphs.Get(lib.Medium.FaceFor(cp)!, 40, cp);
            // Ten percent more summed alpha is required, so a medium chain that fell back to the
            // regular face would fail here.
            Assert.True(Ink(m) > Ink(r) * 1.1, $"U+{cp:X4}: medium {Ink(m)} vs regular {Ink(r)}");
        }
    }

    [Fact]
    public void EveryListedIconIsInTheIconFont()
    {
        var icons = TextTestFonts.Library.Icons.Faces[0];
        var missing = Enum.GetValues<Icon>().Where(i => !icons.HasGlyph(i.Codepoint())).ToList();
        Assert.Empty(missing);
        var g = TextTestFonts.Library.Glyphs.Get(icons, 48, Icon.Home.Codepoint());
        Assert.InRange(g.Height, 30, 48);
    }

    /// <summary>
    /// Sums alpha over the glyph's source rectangle, so both size and coverage count; the glyph
    /// must have an atlas page.
    /// </summary>
    static long Ink(Glyph g)
    {
        long sum = 0;
        for (int y = 0; y < g.Height; y++)
            for (int x = 0; x < g.Width; x++)
                sum += g.Atlas!.GetPixel((int)g.Source.X + x, (int)g.Source.Y + y).A;
        return sum;
    }
}
