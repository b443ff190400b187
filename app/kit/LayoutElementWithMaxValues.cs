namespace Lumvex.App.Kit;

/// <summary>
/// A layout element whose preferred width or height is the content's own, capped at a maximum: a label grows
/// with its text up to <see cref="maxWidth"/>, then wraps.
/// </summary>
public class LayoutElementWithMaxValues : LayoutElement
{
    public float maxHeight;
    public float maxWidth;
    public bool useMaxWidth;
    public bool useMaxHeight;

    /// <summary>Set while the element measures its own object, so that it leaves itself out.</summary>
    public bool ignoreOnGettingPreferedSize;

    public override int LayoutPriority
    {
        get => ignoreOnGettingPreferedSize ? -1 : base.LayoutPriority;
        set => base.LayoutPriority = value;
    }

    public override float PreferredHeight
    {
        get => useMaxHeight ? MathF.Min(Measure(LayoutUtility.GetPreferredHeight), maxHeight) : base.PreferredHeight;
        set => base.PreferredHeight = value;
    }

    public override float PreferredWidth
    {
        get => useMaxWidth ? MathF.Min(Measure(LayoutUtility.GetPreferredWidth), maxWidth) : base.PreferredWidth;
        set => base.PreferredWidth = value;
    }

    float Measure(Func<RectTransform, float> preferred)
    {
        var was = ignoreOnGettingPreferedSize;
        ignoreOnGettingPreferedSize = true;
        try { return preferred(Rect); }
        finally { ignoreOnGettingPreferedSize = was; }
    }
}
