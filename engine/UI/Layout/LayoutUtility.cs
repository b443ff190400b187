namespace Lumvex.Engine.UI.Layout;

/// <summary>Reads the sizes that the layout elements of an object report.</summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(RectTransform rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(RectTransform rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinWidth, 0);
    public static float GetMinHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.MinHeight, 0);
    public static float GetFlexibleWidth(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleWidth, 0);
    public static float GetFlexibleHeight(RectTransform rect) => GetLayoutProperty(rect, static e => e.FlexibleHeight, 0);

    /// <summary>The preferred width: the larger of the winning min and preferred widths.</summary>
    public static float GetPreferredWidth(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinWidth, 0), GetLayoutProperty(rect, static e => e.PreferredWidth, 0));

    /// <summary>
    /// The preferred height of the element: the larger of the winning min and preferred heights among the
    /// object's enabled layout elements. Elements at a negative priority are left out, so an element can
    /// ask for the height of everything else on its object.
    /// </summary>
    public static float GetPreferredHeight(RectTransform rect) =>
        MathF.Max(GetLayoutProperty(rect, static e => e.MinHeight, 0), GetLayoutProperty(rect, static e => e.PreferredHeight, 0));

    /// <summary>The value of the highest-priority element that has one (the largest among equals), else the default.</summary>
    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(rect, property, defaultValue, out _);

    public static float GetLayoutProperty(RectTransform rect, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        source = null;
        var result = defaultValue;
        var best = int.MinValue;
        var comps = rect.GameObject.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            var priority = e.LayoutPriority;
            if (priority < 0 || priority < best) continue;
            var v = property(e);
            if (v < 0) continue;
            if (priority > best) { result = v; best = priority; source = e; }
            else if (v > result) { result = v; source = e; }
        }
        return result;
    }

    /// <summary>True when an element on the object asks its layout group to leave it out.</summary>
    public static bool IgnoresLayout(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutIgnorer ig && comps[i].IsActiveAndEnabled && ig.IgnoreLayout) return true;
        return false;
    }
}
