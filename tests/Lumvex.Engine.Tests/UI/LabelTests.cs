/*
 * Checks how labels measure, cut and fit their text, and how they feed a layout group. The height
 * of a single line, measured first, serves as the unit for the taller cases, so the checks need
 * few exact font metrics. Measurements and CurrentLayout can be read straight after a property is
 * set; only the test with a layout group steps the host.
 */
using System.Numerics;
using Lumvex.Engine.Tests.Text;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI;

// Fonts and their glyph cache are shared process-wide and belong to one thread at a time.
[Collection(TextTestFonts.Collection)]
public class LabelTests
{
    static Label MakeLabel(UiRig f, string text, float width, float height = 400)
    {
        var l = Ui.Label(f.CanvasObject, text, TextStyle.Body, alignment: TextAnchor.UpperLeft);
        l.Rect.SizeDelta = new Vector2(width, height);
        return l;
    }

    [Fact]
    public void Preferred_sizes_wrap_at_a_width_and_break_on_newlines()
    {
        using var f = new UiRig();
        var l = MakeLabel(f, "가나다라 마바사 아자차카 타파하 あいうえお かきくけこ Lumvex", 200);
        var one = l.GetPreferredHeight("가");
        Assert.InRange(one, 28, 28 * 1.5f);
        // Without arguments the label's own text is measured at its own width of 200; passing text
        // or a width replaces that one value.
        var wrapped = l.GetPreferredHeight();
        Assert.True(wrapped >= one * 3, $"wrapped text at 200 should take several lines, got {wrapped}");
        Assert.True(l.GetPreferredHeight(width: 2000) < wrapped);
        Assert.Equal(2 * one, l.GetPreferredHeight("가\n가"), 1);
        Assert.True(l.GetPreferredWidth() > 600);
        // Markup is just text.
        Assert.True(l.GetPreferredWidth("<b>x</b>") > l.GetPreferredWidth("x") * 3);
    }

    [Fact]
    public void Visible_character_count_stops_at_the_first_cut_line()
    {
        using var f = new UiRig();
        var l = MakeLabel(f, "first\nsecond\nthird", 400);
        var line = l.GetPreferredHeight("x");
        // Room for two lines and one unit more, so the third is cut. The count of 13 includes both
        // newlines.
        l.Rect.SizeDelta = new Vector2(400, line * 2 + 1);
        Assert.Equal("first\nsecond\n".Length, l.GetVisibleCharacterCount());
        Assert.Equal("first\nsecond\n".Length, l.VisibleCharacterCount);
        l.Overflow = TextOverflow.Overflow;
        Assert.Equal(l.Text.Length, l.GetVisibleCharacterCount());
        Assert.Equal(3, l.CurrentLayout!.LineCount);
    }

    [Fact]
    public void Best_fit_shrinks_the_size_to_fit_the_box()
    {
        using var f = new UiRig();
        var l = MakeLabel(f, "A rather long caption that will not fit", 300, 40);
        l.BestFit = true;
        l.MinSize = 10;
        l.MaxSize = 40;
        // The text must fit 300 x 40 in full, so the size drops but no character is lost.
        Assert.True(l.CurrentLayout!.FontSize < 28);
        Assert.Equal(l.Text.Length, l.VisibleCharacterCount);

        // Short text grows to the largest size, and text that cannot fit stops at the smallest.
        l.Text = "Hi";
        l.Rect.SizeDelta = new Vector2(300, 200);
        Assert.Equal(40f, l.CurrentLayout!.FontSize);
        l.Text = string.Concat(Enumerable.Repeat("word ", 200));
        Assert.Equal(10f, l.CurrentLayout!.FontSize);
    }

    [Fact]
    public void A_label_in_a_fitted_vertical_group_drives_the_group_height_and_text_changes_relayout()
    {
        using var f = new UiRig();
        var box = UiRig.Box("bubble", f.CanvasObject, 0, 0, 300, 10);
        var g = Ui.Vertical(box, padding: new Padding(12, 12, 12, 12));
        g.ChildForceExpandWidth = true;
        box.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var l = Ui.Label(box, "short");
        f.Host.Step();
        var h1 = box.Rect.Size.Y;
        // 24 is the top and bottom padding of 12 each. The fitter replaces the box's starting
        // height of 10, and the side padding leaves the label 300 - 24 = 276 wide.
        Assert.Equal(l.GetPreferredHeight() + 24, h1, 2);
        Assert.Equal(276, l.Rect.Size.X, 2);

        l.Text = string.Concat(Enumerable.Repeat("한국어 日本語 text ", 10));
        f.Host.Step();
        Assert.True(box.Rect.Size.Y > h1 * 2);
        // The longer text is measured at the width the group gave the label, as its wrapping sets
        // the height.
        Assert.Equal(l.GetPreferredHeight(width: 276) + 24, box.Rect.Size.Y, 2);
    }
}
