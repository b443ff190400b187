namespace Lumvex.Engine.UI.Layout;

/// <summary>
/// Collects the layout roots that need a pass and runs them in the late step: sizes are measured bottom-up
/// and set top-down, widths before heights. Untouched subtrees keep their cached results.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>Queues the layout that owns the rect (its topmost enclosing layout group) for the next pass.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        var go = rect.GameObject;
        if (!go.IsAlive) return;
        var sys = go.Engine.FindSystem<UiSystem>();
        if (sys == null) return;
        var root = FindRoot(rect);
        if (root == null) return;
        sys.QueueLayout(root);
    }

    /// <summary>The rect whose pass covers this rect: the topmost ancestor chain of layout groups, or the rect's own controller.</summary>
    internal static RectTransform? FindRoot(RectTransform rect)
    {
        RectTransform? root = HasController(rect.GameObject) ? rect : null;
        for (var p = rect.Parent; p != null; p = p.Parent)
        {
            if (!HasGroup(p.GameObject)) break;
            root = p;
        }
        return root;
    }

    /// <summary>Runs a pass over a root now (the late step does this for queued roots).</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform root)
    {
        if (!root.GameObject.ActiveInHierarchy) return;
        var sys = root.GameObject.Engine.FindSystem<UiSystem>();
        if (sys != null) sys.Rebuilding = root;
        try
        {
            Measure(root, 0);
            Apply(root, 0);
            Measure(root, 1);
            Apply(root, 1);
        }
        finally
        {
            if (sys != null) sys.Rebuilding = null;
        }
    }

    static void Measure(RectTransform rect, int axis)
    {
        var go = rect.GameObject;
        if (!go.ActiveInHierarchy) return;
        if (HasGroup(go))
        {
            var kids = go.Children;
            for (var i = 0; i < kids.Count; i++) Measure(kids[i].Rect, axis);
        }
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                if (axis == 0) e.CalculateLayoutInputHorizontal(); else e.CalculateLayoutInputVertical();
            }
            catch (Exception ex) { Log.Exception(ex, $"layout of '{go.PathName}'"); }
        }
    }

    static void Apply(RectTransform rect, int axis)
    {
        var go = rect.GameObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        // Self-sizing first so a group then places children in its final size.
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not ILayoutController c || !comps[i].IsActiveAndEnabled) continue;
                if ((pass == 0) != (c is ILayoutSelfController)) continue;
                try
                {
                    if (axis == 0) c.SetLayoutHorizontal(); else c.SetLayoutVertical();
                }
                catch (Exception ex) { Log.Exception(ex, $"layout of '{go.PathName}'"); }
            }
        if (!HasGroup(go)) return;
        var kids = go.Children;
        for (var i = 0; i < kids.Count; i++) Apply(kids[i].Rect, axis);
    }

    internal static bool HasGroup(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutGroup && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    internal static bool HasController(GameObject go)
    {
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ILayoutController && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}
