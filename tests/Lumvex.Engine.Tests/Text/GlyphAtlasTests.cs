/*
 * Checks how glyph bitmaps are packed into atlas pages: growth, new pages, stable placement, pixel
 * format and the reserved white texel. Two tests build a small private GlyphAtlas behind a
 * GlyphCache and TextFont and fill it through TextLayout, while the pixel format test reads a page
 * of the shared library. Pixels snapshots a quad's alpha so that it can be compared after later
 * layouts.
 */
using Lumvex.Engine.Media;
using Lumvex.Engine.Text;

namespace Lumvex.Engine.Tests.Text;

[Collection(TextTestFonts.Collection)]
public class GlyphAtlasTests
{
    [Fact]
    public void AtlasGrowsAndAddsPagesAsNewCodepointsAppearKeepingPlacedGlyphs()
    {
        var lib = TextTestFonts.Library;
        // A page starts 32 pixels tall and may grow to 128, small enough that the texts below
        // force both growth and further pages.
        var atlas = new GlyphAtlas(pageWidth: 128, initialHeight: 32, maxHeight: 128);
        var font = new TextFont("test", lib.Regular.Faces, glyphs: new GlyphCache(atlas));
        var s = TextTestFonts.Settings(2000) with { Font = font, Size = 24 };

        var first = TextLayout.Layout("Abc", s);
        Assert.Single(atlas.Pages);
        var page = atlas.Pages[0];
        var firstQuad = first.Quads[0];
        // This copy is taken before the atlas grows; comparing it with the same quad at the end
        // proves that growth neither moved nor overwrote the glyph.
        var before = Pixels(firstQuad);
        Assert.Contains(before, a => a > 128);
        int version = page.Version, height = page.Height;

        // Same codepoints again: nothing is rasterised or re-uploaded.
        TextLayout.Layout("cbA", s);
        Assert.Equal(version, page.Version);

        // A comment brings new codepoints: the page grows taller, then more pages follow.
        TextLayout.Layout("안녕하세요 日本語 xyz", s);
        Assert.True(page.Height > height);
        Assert.True(page.Version > version);
        TextLayout.Layout("가각간갇갈감갑값강개객갠갤갬갭갯갰갱거걱건걷걸검겁것겉게겐겔겜겝겟겠겡겨격견결겸겹겻겼경곁계곈곌곕곗고곡곤곧골곰곱곳공곶과곽관괄괆괌괍괏광괘괜괠괩괬괭", s);
        Assert.True(atlas.Pages.Count > 1);
        Assert.All(atlas.Pages, p => Assert.True(p.Height <= 128));
        Assert.Equal(before, Pixels(firstQuad));

        // No two glyphs share atlas pixels.
        var rects = new HashSet<(Texture, int, int)>();
        foreach (var q in TextLayout.Layout("Abc안녕하세요日本語xyz가각간갇갈감갑값강개객갠갤", s).Quads)
            for (int y = 0; y < q.Source.Height; y++)
                for (int x = 0; x < q.Source.Width; x++)
                    rects.Add((q.Atlas, (int)q.Source.X + x, (int)q.Source.Y + y));
        int area = TextLayout.Layout("Abc안녕하세요日本語xyz가각간갇갈감갑값강개객갠갤", s).Quads.Sum(q => (int)(q.Source.Width * q.Source.Height));
        Assert.Equal(area, rects.Count);
    }

    [Fact]
    public void AtlasPixelsAreWhiteWithCoverageInAlpha()
    {
        var lib = TextTestFonts.Library;
        var g = lib.Glyphs.Get(lib.Regular.Faces[0], 30, 'W');
        var page = g.Atlas!;
        var alphas = new HashSet<byte>();
        // The whole page is walked, so unused pixels must be white as well, with only alpha
        // telling them from ink.
        foreach (var p in page.RawPixels)
        {
            Assert.Equal((255, 255, 255), (p.R, p.G, p.B));
            alphas.Add(p.A);
        }
        Assert.Contains((byte)0, alphas);
        Assert.True(alphas.Count > 10, "expected anti-aliased coverage");
    }

    [Fact]
    public void A_page_made_ahead_is_filled_first_and_keeps_its_white_texel_clear()
    {
        var lib = TextTestFonts.Library;
        var atlas = new GlyphAtlas(pageWidth: 128, initialHeight: 128, maxHeight: 128);
        atlas.MakeFirstPage();
        var page = Assert.Single(atlas.Pages);
        var font = new TextFont("test", lib.Regular.Faces, glyphs: new GlyphCache(atlas));

        var quads = TextLayout.Layout("Wg", TextTestFonts.Settings(2000) with { Font = font, Size = 24 }).Quads;

        // The layout must fill the page made ahead instead of adding a second one.
        Assert.Same(page, Assert.Single(atlas.Pages));
        Assert.All(quads, q => Assert.Same(page, q.Atlas));
        // The untextured shapes sample texel (0,0): no glyph may cover it or the column beside it.
        Assert.All(quads, q => Assert.True(q.Source.X >= 2 || q.Source.Y >= 1, $"glyph at {q.Source}"));
        Assert.Equal(255, page.GetPixel(0, 0).A);
    }

    static byte[] Pixels(GlyphQuad q)
    {
        var list = new List<byte>();
        for (int y = 0; y < q.Source.Height; y++)
            for (int x = 0; x < q.Source.Width; x++)
                list.Add(q.Atlas.GetPixel((int)q.Source.X + x, (int)q.Source.Y + y).A);
        return list.ToArray();
    }
}
