/*
 * Checks how date texts are worded, how label text is cut or measured to fit, and how size caps
 * change what layout reports. xUnit builds a new instance per case, so each one gets its own
 * headless host, a clock fixed at one instant and a text table loaded in English before its body
 * runs. Date tests express times as offsets from that instant through At. Label tests derive
 * widths and heights from the font itself instead of fixed pixel numbers, so the expected strings
 * depend on character counts only. Dispose puts back the culture that a date test may have
 * changed.
 */
using System.Globalization;
using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI.Layout;
using Lumvex.Engine.UI;
using static Lumvex.App.Tests.Shell.Text.TextTestSupport;

namespace Lumvex.App.Tests.Shell.Text;

public sealed class TextFittingTests : IDisposable
{
    static readonly DateTime Now = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// Read while the instance is being built, before a test body can assign another culture, so
    /// Dispose restores the value the runner had.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;
    readonly HeadlessHost host = new();

    public TextFittingTests()
    {
        Device.Clock = new ManualClock(Now);
        // The language override lasts only while the table loads, and Run steps the load to its
        // end. The English expectations below rely on the texts loaded here.
        using (new Language(host.Engine, "en")) Run(StringManager.New(host.Engine).Load());
    }

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        host.Dispose();
    }

    /// <summary>
    /// Unix seconds of the fixed instant plus an offset. A negative offset gives a time in the
    /// past, as At(-d) does for the elapsed texts.
    /// </summary>
    static long At(long secondsFromNow) => (long)(Now - DateTime.UnixEpoch).TotalSeconds + secondsFromNow;

    // ---- dates ----

    [Theory]
    [InlineData(59, "59s ago", "59s left")]
    [InlineData(60, "1m ago", "1m left")]
    // What is left rounds up, what has passed down.
    [InlineData(61, "1m ago", "2m left")]
    [InlineData(3599, "59m ago", "1h left")]
    [InlineData(3600, "1h ago", "1h left")]
    [InlineData(86399, "23h ago", "1d left")]
    [InlineData(86400, "1d ago", "1d left")]
    [InlineData(86400 * 30 - 60, "29d ago", "30d left")]
    [InlineData(86400 * 40 + 5, "40d ago", "41d left")]
    // A time on the wrong side of the device clock reads as just now, never as a negative count.
    [InlineData(-5, "0s ago", "0s left")]
    public void Elapsed_and_remaining_texts_step_through_the_units(long d, string ago, string after)
    {
        // The same distance is read backwards and forwards. For 3599 seconds the elapsed side
        // rounds down to 59 minutes, while the remaining side rounds up to 60 minutes and so moves
        // on to the next unit, 1h.
        Assert.Equal(ago, DateUtil.ToAgoString(At(-d)));
        Assert.Equal(after, DateUtil.ToAfterString(At(d)));
    }

    [Fact]
    public void Timestamp_is_the_device_clock_in_whole_seconds()
    {
        // 999 ms is the largest fraction below a full second, so rounding to nearest would give
        // At(1) and fail; the fraction has to be dropped.
        Device.Clock = new ManualClock(Now.AddMilliseconds(999));
        Assert.Equal(At(0), DateUtil.GetTimestamp());
        Assert.Equal(new DateTime(1970, 1, 2, 0, 0, 5), DateUtil.ToDateTime(86405));
    }

    [Theory]
    [InlineData("ja-JP", 0, "1970/01/01 午前 12:00")]
    [InlineData("en-US", 0, "1970/01/01 AM 12:00")]
    [InlineData("en-US", 13 * 3600 + 5 * 60, "1970/01/01 PM 01:05")]
    [InlineData("de-DE", 86400 * 365, "1971/01/01 AM 12:00")]
    public void Dates_show_the_utc_clock_whatever_the_device_culture(string name, long time, string expected)
    {
        // The pattern must stay year/month/day with the designator before the time in every
        // culture listed; only the designator's own text may vary.
        CultureInfo.CurrentCulture = new CultureInfo(name);
        var text = DateUtil.ToDataString(time);
        // Some cultures have no designator of their own ("de-DE" shows none): compare what is left.
        if (CultureInfo.CurrentCulture.DateTimeFormat.AMDesignator.Length == 0) expected = expected.Replace("AM ", " ").Replace("  ", " ");
        // For a culture without designators, "1971/01/01 AM 12:00" first becomes a text with two
        // spaces and then "1971/01/01 12:00".
        Assert.Equal(expected, text);
    }

    // ---- ellipsis ----

    /// <summary>A one-line label exactly as wide as <paramref name="digits"/> of the (tabular) digits.</summary>
    static Label DigitsLabel(int digits)
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.FontSize = 28;
        label.Wrap = true;
        // Digits share one width, so a string of zeros measures any digit string of the same
        // length.
        var width = label.GetPreferredWidth(new string('0', digits));
        var line = label.GetPreferredHeight("0", 1000);
        // The half unit absorbs rounding in the measurement yet is far narrower than a digit, so
        // exactly the requested count fits. The height holds one line, so text that wraps to a
        // second line counts as not fitting.
        label.Rect.SizeDelta = new Vector2(width + 0.5f, line + 0.5f);
        return label;
    }

    [Theory]
    [InlineData(10, "0123456789", "0123456789")]
    [InlineData(10, "01234", "01234")]
    [InlineData(10, "012345678901234", "0123456...")]
    [InlineData(2, "012345678901234", "...")]
    [InlineData(4, "012345678901234", "0...")]
    public void Ellipsis_keeps_the_visible_characters_less_the_postfix(int visible, string value, string expected)
    {
        var label = DigitsLabel(visible);
        // The last argument is how many characters to give up for the postfix. With 10 visible, 10
        // - 3 = 7 digits stay before the dots; with 2 visible nothing is left and only the postfix
        // shows. Text that fits is left whole.
        label.SetTextWithEllipsis(value, "...", 3);
        Assert.Equal(expected, label.Text);
    }

    [Fact]
    public void Ellipsis_measures_a_capped_label_at_its_maximum_size()
    {
        var sized = DigitsLabel(10);
        var max = sized.Rect.Size;
        // At 30 digits wide this label would show all 15 characters, so any cut must come from the
        // cap of 10. Giving up 7 leaves 10 - 7 = 3 digits before the postfix.
        var label = DigitsLabel(30);
        label.GameObject.AddComponent<LayoutElementWithMaxValues>(m => { m.maxWidth = max.X; m.maxHeight = max.Y; });

        label.SetTextWithEllipsis("012345678901234", "…more", 7);

        Assert.Equal("012…more", label.Text);
    }

    // ---- heights ----

    const string Long = "A sunny afternoon in the park with friends, new shoes and a pastel jacket for the spring";

    [Fact]
    public void Heights_grow_with_wrapping_and_a_capped_label_ignores_the_width_asked()
    {
        var label = new GameObject("Label").AddComponent<Label>();
        label.Rect.SizeDelta = new Vector2(300, 40);
        var oneLine = TextExtension.GetPreferredHeight(label, Long, 5000);
        var narrow = TextExtension.GetPreferredHeight(label, Long, 300);
        Assert.True(narrow > 2 * oneLine, $"{narrow} should hold several lines of {oneLine}");
        // A width of 0 falls back to the label's own width, which is 300 here.
        Assert.Equal(narrow, TextExtension.GetPreferredHeight(label, Long, 0));

        var font = label.ResolvedFont!;
        // The overload without a label takes font and size directly. It has to agree with the
        // label's result, so 28 must match the size the label has by default.
        Assert.Equal(oneLine, TextExtension.GetPreferredHeight(Long, 5000, font, 28), 2);
        Assert.True(TextExtension.GetPreferredHeight(Long, 300, font, 28) > 2 * oneLine);

        label.GameObject.AddComponent<LayoutElementWithMaxValues>(m => m.maxWidth = 300);
        // The cap of 300 replaces the width asked for in both directions: 5000 is not used, and
        // neither is the narrower 20.
        Assert.Equal(narrow, TextExtension.GetPreferredHeight(label, Long, 5000));
        Assert.Equal(narrow, TextExtension.GetPreferredHeight(label, Long, 20));
    }

    [Fact]
    public void Label_height_is_in_its_canvas_units_at_any_window_size()
    {
        host.Engine.ScreenSize = new Vector2(450, 800);
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var label = new GameObject("Label", canvas).AddComponent<Label>();
        label.Rect.SizeDelta = new Vector2(300, 40);
        var small = TextExtension.GetPreferredHeight(label, Long, 300);

        host.Engine.ScreenSize = new Vector2(1500, 2666);
        // Switched off and on after the resize and before the second measurement, so that height
        // is taken on a canvas enabled at the new window size.
        canvas.GetComponent<Canvas>()!.Enabled = false;
        canvas.GetComponent<Canvas>()!.Enabled = true;
        var large = TextExtension.GetPreferredHeight(label, Long, 300);

        // The window grew about 3.3 times. A height in screen pixels would grow with it and leave
        // the 10% band, which only allows for small differences in measurement.
        Assert.InRange(large, small * 0.9f, small * 1.1f);
    }

    // ---- capped layout sizes ----

    [Theory]
    [InlineData("A long caption that runs far past the cap", 200, 200)]
    [InlineData("Short", 200, -1)]
    public void Capped_widths_report_the_content_up_to_the_maximum(string text, float maxWidth, float expected)
    {
        var go = new GameObject("Label");
        var label = go.AddComponent<Label>();
        label.Text = text;
        // Measured before the capping component is added, so this is the label's uncapped width.
        var content = label.PreferredWidth;
        go.AddComponent<LayoutElementWithMaxValues>(m => { m.maxWidth = maxWidth; m.useMaxWidth = true; });

        // A negative expected value stands for the uncapped width: a short caption must not be
        // stretched to the maximum.
        Assert.Equal(expected < 0 ? content : expected, LayoutUtility.GetPreferredWidth(go.Rect), 3);
        // Asking for the preferred size must not leave this flag set, because a set flag changes
        // the priority the element reports.
        Assert.False(go.GetComponent<LayoutElementWithMaxValues>()!.ignoreOnGettingPreferedSize);
    }

    [Fact]
    public void Capped_heights_and_the_stored_sizes_without_caps()
    {
        var go = new GameObject("Label");
        var label = go.AddComponent<Label>();
        label.Rect.SizeDelta = new Vector2(300, 40);
        label.Text = Long;
        var element = go.AddComponent<LayoutElementWithMaxValues>(m => { m.maxHeight = 60; m.useMaxHeight = true; });
        Assert.Equal(60, LayoutUtility.GetPreferredHeight(go.Rect));

        // With the cap off, the element's stored 25 is reported although the wrapped label itself
        // needs more.
        element.useMaxHeight = false;
        element.PreferredHeight = 25;
        element.LayoutPriority = 3;
        Assert.Equal(25, LayoutUtility.GetPreferredHeight(go.Rect));
        Assert.Equal(3, element.LayoutPriority);
        // While the flag is set the priority reads -1 instead of the 3 assigned above.
        element.ignoreOnGettingPreferedSize = true;
        Assert.Equal(-1, element.LayoutPriority);
    }
}
