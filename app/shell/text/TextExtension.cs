namespace Lumvex.App.Shell.Text;

/// <summary>Fitting texts into labels: cutting with an ellipsis, and the height a text needs at a width.</summary>
public static class TextExtension
{
    /// <summary>
    /// Sets <paramref name="value"/>, or when the label's box (its capped maximum when it carries one) shows only
    /// part of it, as many leading characters as leave room for <paramref name="postfix"/>, then the postfix.
    /// </summary>
    public static void SetTextWithEllipsis(this Label textComponent, string value, string postfix, int postfixLen)
    {
        value ??= "";
        var max = textComponent.GameObject.GetComponent<LayoutElementWithMaxValues>();
        var area = max != null ? new Vector2(max.maxWidth, max.maxHeight) : textComponent.Rect.Size;
        var visible = textComponent.GetVisibleCharacterCount(value, area);
        if (visible < value.Length)
        {
            var keep = Math.Clamp(visible - postfixLen, 0, value.Length);
            // Never leave half of a surrogate pair in front of the postfix.
            if (keep > 0 && char.IsHighSurrogate(value[keep - 1])) keep--;
            value = string.Concat(value.AsSpan(0, keep), postfix);
        }
        textComponent.Text = value;
    }

    /// <summary>
    /// Sets <paramref name="value"/> on a one-line label, or when it is wider than the label's box, the longest start
    /// of it that still fits with <paramref name="postfix"/> after it. Lines are not counted here: a label that does
    /// not wrap shows its one line whole, however long.
    /// </summary>
    public static void SetLineWithEllipsis(this Label label, string value, string postfix)
    {
        value ??= "";
        var width = label.Rect.Size.X;
        if (label.GetPreferredWidth(value) <= width)
        {
            label.Text = value;
            return;
        }
        int lo = 0, hi = value.Length;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) / 2;
            if (label.GetPreferredWidth(string.Concat(value.AsSpan(0, mid), postfix)) <= width) lo = mid;
            else hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(value[lo - 1])) lo--;
        label.Text = string.Concat(value.AsSpan(0, lo).TrimEnd(), postfix);
    }

    /// <summary>The height <paramref name="text"/> needs wrapped at <paramref name="width"/>, upper-left, line spacing 1, at scale 1.</summary>
    public static float GetPreferredHeight(string text, float width, TextFont font, float fontSize)
    {
        var settings = new TextLayoutSettings
        {
            Font = font,
            Size = fontSize,
            Box = new Vector2(width, 0),
            Alignment = TextAnchor.UpperLeft,
            Wrap = true,
            Overflow = TextOverflow.Cut,
            LineSpacing = 1,
            Scale = 1,
        };
        return TextMeasure.PreferredHeight(text ?? "", settings, width);
    }

    /// <summary>
    /// The height <paramref name="value"/> needs in the label with its own text settings, in the units of its
    /// canvas: wrapped at the capped maximum width when the label carries one (then <paramref name="width"/> is
    /// not used), else at <paramref name="width"/>, 0 meaning the label's current width. Call it as
    /// <c>TextExtension.GetPreferredHeight(label, ...)</c>: the label's own measuring method has the same shape.
    /// </summary>
    public static float GetPreferredHeight(this Label textComponent, string value, float width)
    {
        var max = textComponent.GameObject.GetComponent<LayoutElementWithMaxValues>();
        var w = max != null ? max.maxWidth : width == 0 ? textComponent.Rect.Size.X : width;
        var settings = textComponent.SettingsFor(new Vector2(w, 0));
        if (settings == null) return 0;
        var pixels = TextMeasure.PreferredHeight(value ?? "", settings, w) * (settings.Scale > 0 ? settings.Scale : 1f);
        var canvas = Canvas.Of(textComponent.GameObject);
        var canvasScale = canvas == null ? 1f : canvas.Rect.WorldScale.X;
        return pixels / (canvasScale > 0 ? canvasScale : 1f);
    }
}
