/*
 * Checks TextLayout.Layout end to end: line breaking, alignment, scaled rasterising, caching, best
 * fit and caret positions. Settings and Width from TextTestFonts build the boxes, and LineTexts
 * turns a result back into strings for comparison. Coordinates are y-up with the origin at the
 * lower left of the box, so the first line has the largest Y. The tests share one font library and
 * glyph cache through the text collection.
 */
using System.Numerics;
using Lumvex.Engine.Text;
using static Lumvex.Engine.Tests.Text.TextTestFonts;

namespace Lumvex.Engine.Tests.Text;

[Collection(TextTestFonts.Collection)]
public class TextLayoutTests
{
    // Box widths are given as the width of a sample text plus a hair, so cases do not depend on font metrics.
    [Theory]
    [InlineData("hello world", "hello world", true, "hello world")]
    [InlineData("hello world", "world", true, "hello|world")]
    [InlineData("hello world", "hello", false, "hello world")]
    [InlineData("one two three four", "one two", true, "one two|three|four")]
    [InlineData("a\nb", "ab", true, "a|b")]
    [InlineData("a\n", "a", true, "a|")]
    [InlineData("\n\n", "a", true, "||")]
    [InlineData("", "a", true, "")]
    [InlineData("abcdefghij", "abcd", true, "abcd|efgh|ij")]
    [InlineData("hi abcdefghij", "abcd", true, "hi|abcd|efgh|ij")]
    [InlineData("日本語のテキスト", "日本語", true, "日本語|のテキ|スト")]
    [InlineData("日本語。日本", "日本語", true, "日本|語。日|本")]             // no line starts with 。
    [InlineData("「日本」語", "「日本", true, "「日|本」語")]                 // no line ends with 「
    [InlineData("abc日本", "abc日", true, "abc日|本")]
    [InlineData("abc日本", "日本", true, "abc|日本")]
    [InlineData("안녕하세요 여러분", "안녕하세요 여", true, "안녕하세요|여러분")] // Korean breaks at spaces
    [InlineData("가나다라마바사", "가나다", true, "가나다|라마바|사")]           // an overlong word breaks anywhere
    [InlineData("<b>x</b> &amp;", "<b>x</b> &amp;", true, "<b>x</b> &amp;")]  // no markup
    public void BreaksLines(string text, string widthOf, bool wrap, string expected)
    {
        // The half unit keeps rounding from pushing the sample text itself onto a second line.
        var s = Settings(Width(widthOf) + 0.5f) with { Wrap = wrap };
        var r = TextLayout.Layout(text, s);
        // LineTexts trims trailing spaces, so a space at a break does not show in the expected
        // strings; an empty piece between bars is an empty line, as in "\n\n", which gives three.
        Assert.Equal(expected, string.Join("|", LineTexts(text, r)));
        if (wrap)
            foreach (var l in r.Lines) Assert.True(l.Rect.Width <= s.Box.X + 0.01f, $"line {l} is wider than the box");
        // Every visible non-space character has exactly one quad.
        Assert.Equal(text.Count(c => !char.IsWhiteSpace(c)), r.Quads.Count);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 1, 0)]
    [InlineData(TextAnchor.UpperRight, 2, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 1)]
    [InlineData(TextAnchor.MiddleCenter, 1, 1)]
    [InlineData(TextAnchor.MiddleRight, 2, 1)]
    [InlineData(TextAnchor.LowerLeft, 0, 2)]
    [InlineData(TextAnchor.LowerCenter, 1, 2)]
    [InlineData(TextAnchor.LowerRight, 2, 2)]
    public void AlignsLinesInTheBox(TextAnchor alignment, int column, int row)
    {
        const float W = 400, H = 300;
        var text = "Hig\nwider line";
        var r = TextLayout.Layout(text, Settings(W, H, alignment));
        Assert.Equal(2, r.LineCount);
        float lineH = TextMeasure.LineHeight(Settings(W));
        // The top edge of the two-line block, measured from the bottom of the box. With a line
        // height of 40 in the 300 high box it is 300 for upper, (300 + 80) / 2 = 190 for middle
        // and 80 for lower.
        float blockTop = row switch { 0 => H, 1 => (H + 2 * lineH) / 2, _ => 2 * lineH };
        foreach (var (line, i) in r.Lines.Select((l, i) => (l, i)))
        {
            float expectedX = column switch { 0 => 0, 1 => (W - line.Rect.Width) / 2, _ => W - line.Rect.Width };
            Assert.InRange(line.Rect.X, expectedX - 0.5f, expectedX + 0.5f);
            // Line boxes stack without a gap, each top one line height below the previous one.
            Assert.InRange(line.Rect.YMax, blockTop - i * lineH - 0.01f, blockTop - i * lineH + 0.01f);
            Assert.InRange(line.Baseline, line.Rect.Y, line.Rect.YMax);
        }
        // Ink stays inside its line's horizontal extent and near its line box (y-up: the first line is on top).
        foreach (var q in r.Quads)
        {
            // Single also proves that line ranges do not overlap: a quad's character must belong
            // to exactly one line.
            var line = r.Lines.Single(l => q.CharIndex >= l.Start && q.CharIndex < l.Start + l.Length);
            Assert.InRange(q.Destination.X, line.Rect.X - 2, line.Rect.XMax + 2);
            Assert.InRange(q.Destination.Y, line.Rect.Y - 2, line.Rect.YMax);
            Assert.Equal(Math.Round(q.Destination.X), q.Destination.X); // whole pixels at scale 1
        }
        Assert.True(r.Lines[0].Baseline > r.Lines[1].Baseline);
    }

    [Fact]
    public void RasterisesAtTheDrawnSizeAndReportsUnits()
    {
        var s = Settings(600) with { Size = 24 };
        var at1 = TextLayout.Layout("Scale 한", s);
        // Size 24 at scale 2.5 is rasterised at 60 pixels, which is the size the cache is asked
        // for below.
        var at2 = TextLayout.Layout("Scale 한", s with { Scale = 2.5f });
        var g = Library.Glyphs;
        Assert.True(g.Contains(Latin, 60, 'S'));
        Assert.True(g.Contains(Cjk, 60, 0xD55C));
        // Same box-space geometry within a pixel, but the glyph bitmaps are 2.5 times larger.
        Assert.InRange(at2.Size.X, at1.Size.X - 1, at1.Size.X + 1);
        Assert.Equal(at1.Size.Y, at2.Size.Y, 0.5f);
        // The ratio is allowed to stray from 2.5 because bitmap heights are whole pixels.
        Assert.InRange(at2.Quads[0].Source.Height / at1.Quads[0].Source.Height, 2.2f, 2.8f);
        Assert.Equal(at1.Quads[0].Destination.Height, at2.Quads[0].Destination.Height, 1f);
    }

    [Fact]
    public void SameInputReturnsTheCachedLayout()
    {
        var text = "cache 캐시 キャッシュ";
        var first = TextLayout.Layout(text, Settings(500));
        int glyphs = Library.Glyphs.Count;
        // The copied string and the new settings object force a match by value; a cache keyed on
        // references would miss here.
        var again = TextLayout.Layout(new string(text.AsSpan()), Settings(500)); // equal, not the same instances
        Assert.Same(first, again);
        Assert.Equal(glyphs, Library.Glyphs.Count);
        // Box width and alignment are both part of what identifies a cached layout, so changing
        // either must give another result.
        Assert.NotSame(first, TextLayout.Layout(text, Settings(501)));
        Assert.NotSame(first, TextLayout.Layout(text, Settings(500) with { Alignment = TextAnchor.LowerRight }));
    }

    [Fact]
    public void BestFitPicksTheLargestSizeThatFits()
    {
        var box = new Vector2(300, 80);
        var s = Settings(box.X, box.Y) with { BestFit = true, MinSize = 10, MaxSize = 40 };
        var longText = "A long sentence that cannot fit at forty units but fits smaller 긴 문장";
        var r = TextLayout.Layout(longText, s);
        // The upper bound of 39 proves that the text really had to shrink from the maximum of 40.
        Assert.InRange(r.FontSize, 10, 39);
        Assert.Equal(longText.Length, r.VisibleCharacterCount);
        Assert.True(r.Size.Y <= box.Y + 0.01f);
        // One size up no longer fits.
        var bigger = s with { BestFit = false, Size = r.FontSize + 1, Overflow = TextOverflow.Overflow };
        Assert.True(TextMeasure.PreferredHeight(longText, bigger, box.X) > box.Y);

        // The limits hold at both ends: short text stops at MaxSize although a larger size might
        // fit, and text too long for the box stays at MinSize.
        Assert.Equal(40, TextLayout.Layout("short", s).FontSize);
        Assert.Equal(10, TextLayout.Layout(string.Concat(Enumerable.Repeat("never fits ", 100)), s).FontSize);
    }

    [Fact]
    public void CharactersGiveCaretPositions()
    {
        var text = "ab 한";
        var r = TextLayout.Layout(text, Settings(500));
        // The space has an entry of its own at index 2 although it gets no quad, so a caret can
        // stand on either side of it.
        Assert.Equal([0, 1, 2, 3], r.Characters.Select(c => c.Index));
        // Each character starts where the previous advance ends. A gap or overlap would put the
        // caret beside the text.
        for (int i = 1; i < r.Characters.Count; i++)
            Assert.Equal(r.Characters[i - 1].X + r.Characters[i - 1].Advance, r.Characters[i].X, 0.01f);
        // The end of the last advance equals the line width, which gives the caret position after
        // the final character.
        Assert.Equal(r.Lines[0].Rect.Width, r.Characters[^1].X + r.Characters[^1].Advance, 0.01f);
    }
}
