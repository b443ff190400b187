/*
 * Checks the TextMeasure functions that size text without drawing it, and compares them with
 * TextLayout so that measuring and layout cannot drift apart. Expected sizes are built from
 * TextMeasure.LineHeight and from the widths of sample words, which keeps them independent of the
 * installed font's metrics. Visible counts are indexes into the string and can be used to slice
 * it.
 */
using Lumvex.Engine.Text;
using static Lumvex.Engine.Tests.Text.TextTestFonts;

namespace Lumvex.Engine.Tests.Text;

[Collection(TextTestFonts.Collection)]
public class TextMeasureTests
{
    [Theory]
    [InlineData("", "word", 1, 0)]
    [InlineData("word", "word", 1, 1)]
    [InlineData("word word word", "word", 1, 3)]
    [InlineData("word word word", "word", 2, 3)]
    [InlineData("word\n\nword", "word word word", 1, 3)]
    [InlineData("단어 단어", "단어", 1.5, 2)]
    public void PreferredHeightCountsWrappedLines(string text, string widthOf, float spacing, int lines)
    {
        var s = Settings(0) with { LineSpacing = spacing };
        float lineH = TextMeasure.LineHeight(s);
        // Spacing stretches only the steps between lines, not the last line. Three lines at
        // spacing 2 take 2 * 2 + 1 = 5 line heights, and empty text takes none.
        float expected = lines == 0 ? 0 : (lines - 1) * lineH * spacing + lineH;
        float width = Width(widthOf) + 0.5f;
        Assert.Equal(expected, TextMeasure.PreferredHeight(text, s, width), 0.01f);
        // The layout of the same text in a tall enough box agrees.
        Assert.Equal(expected, TextLayout.Layout(text, s with { Box = new(width, 10000) }).Size.Y, 0.01f);
    }

    [Fact]
    public void PreferredWidthIsTheWidestUnwrappedLine()
    {
        // The box is only 10 wide, yet the preferred width below ignores it and breaks at newlines
        // alone.
        var s = Settings(10);
        Assert.Equal(Width("a longer line"), TextMeasure.PreferredWidth("short\na longer line\nmid", s), 0.01f);
        Assert.True(Width("ab") > Width("a"));
        // PreferredSize mixes two views: the width is that of the unwrapped text, the height that
        // of the text wrapped at the box width.
        Assert.Equal(new System.Numerics.Vector2(Width("one two"), TextMeasure.PreferredHeight("one two", s, 10)), TextMeasure.PreferredSize("one two", s));
        Assert.Equal(3 * TextMeasure.LineHeight(s), TextMeasure.PreferredSize("one two three", s with { Box = new(Width("three") + 0.5f, 0) }).Y, 0.01f);
    }

    [Theory]
    [InlineData("first second third", 3, TextOverflow.Cut, "first second third")]   // all fits
    [InlineData("first second third", 2, TextOverflow.Cut, "first second ")]        // third line cut
    [InlineData("first second third", 1, TextOverflow.Cut, "first ")]
    [InlineData("first second third", 0.9, TextOverflow.Cut, "")]                   // not even one line
    [InlineData("first second third", 1, TextOverflow.Overflow, "first second third")]
    [InlineData("first\nsecond\nthird", 2, TextOverflow.Cut, "first\nsecond\n")]
    [InlineData("𠮟𠮟 𠮟𠮟 𠮟𠮟", 2, TextOverflow.Cut, "𠮟𠮟 𠮟𠮟 ")]                    // surrogate pairs stay whole
    [InlineData("가나다라 마바사", 1, TextOverflow.Cut, "가나다라 ")]
    public void VisibleCharacterCountStopsAtTheFirstCutLine(string text, float linesHigh, TextOverflow overflow, string visible)
    {
        // The widest word of each text sets the box width, so each word gets a line of its own.
        var widthOf = text.StartsWith('가') ? "가나다라" : text.StartsWith("𠮟") ? "𠮟𠮟" : "second";
        var probe = Settings(0);
        var s = probe with
        {
            Box = new(Width(widthOf) + 0.5f, TextMeasure.LineHeight(probe) * linesHigh + 0.001f),
            Overflow = overflow,
        };
        int count = TextMeasure.VisibleCharacterCount(text, s);
        // The count is in UTF-16 units and includes the space or newline that ends a shown line.
        // Two lines of two surrogate pairs plus a space give 2 * (4 + 1) = 10.
        Assert.Equal(visible, text[..count]);
        Assert.Equal(count, TextLayout.Layout(text, s).VisibleCharacterCount);
    }

    [Fact]
    public void EllipsisCutOfAVisibleCountFitsTheBox()
    {
        var value = "This note is far too long for a two line box and gets cut with an ellipsis 이렇게";
        var probe = Settings(0);
        var s = probe with { Box = new(260, TextMeasure.LineHeight(probe) * 2 + 1) };
        int visible = TextMeasure.VisibleCharacterCount(value, s);
        Assert.InRange(visible, 1, value.Length - 1);
        // Three characters make way for the three dots, so the length stays the same; Max guards
        // the slice when fewer than three are visible.
        var cut = value[..Math.Max(0, visible - 3)] + "...";
        Assert.Equal(cut.Length, TextMeasure.VisibleCharacterCount(cut, s));
    }
}
