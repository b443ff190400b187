namespace Lumvex.Engine.Text;

/// <summary>Size queries a label answers without drawing: preferred sizes and how much of a text its box shows.</summary>
public static class TextMeasure
{
    /// <summary>
    /// Width of the text laid out without wrapping, and height of the text wrapped at the box width (unwrapped when
    /// wrapping is off), in units, at <see cref="TextLayoutSettings.Size"/> (best fit does not apply).
    /// </summary>
    public static Vector2 PreferredSize(string text, TextLayoutSettings settings) =>
        new(PreferredWidth(text, settings), PreferredHeight(text, settings, settings.Box.X));

    /// <summary>Width of the widest line with no wrapping, in units.</summary>
    public static float PreferredWidth(string text, TextLayoutSettings settings)
    {
        float scale = Scale(settings);
        int px = TextLayout.PixelSize(settings.Size, scale);
        return LineBreaks.Get(settings.Font, text, px, float.PositiveInfinity).MaxWidth / scale;
    }

    /// <summary>Height of all lines of the text wrapped at <paramref name="width"/> units (not wrapped when wrapping is off).</summary>
    public static float PreferredHeight(string text, TextLayoutSettings settings, float width)
    {
        float scale = Scale(settings);
        int px = TextLayout.PixelSize(settings.Size, scale);
        var breaks = LineBreaks.Get(settings.Font, text, px, settings.Wrap ? MathF.Max(0, width) * scale : float.PositiveInfinity);
        float lineH = settings.Font.LineHeight * px;
        return TextLayout.BlockHeight(breaks.Lines.Count, lineH, lineH * MathF.Max(0, settings.LineSpacing)) / scale;
    }

    /// <summary>
    /// UTF-16 length of the text's prefix that the box shows: the whole length when every line fits, else up to the
    /// start of the first line cut off below the box (never inside a surrogate pair). For ellipsis cutting.
    /// </summary>
    public static int VisibleCharacterCount(string text, TextLayoutSettings settings)
    {
        var a = TextLayout.Arrange(text, settings);
        return TextLayout.VisibleCount(text, a);
    }

    /// <summary>Height of one line in units at the settings' size (no line spacing).</summary>
    public static float LineHeight(TextLayoutSettings settings)
    {
        float scale = Scale(settings);
        return settings.Font.LineHeight * TextLayout.PixelSize(settings.Size, scale) / scale;
    }

    static float Scale(TextLayoutSettings s) => s.Scale > 0 ? s.Scale : 1;
}
