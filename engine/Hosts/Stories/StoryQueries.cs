using Lumvex.Engine.Input;
using Lumvex.Engine.SceneSpace;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Hosts.Stories;

/// <summary>What a story looks for on screen: labels by text, objects by name, and the point a tap on them hits.</summary>
public static class StoryQueries
{
    /// <summary>Canvas objects in drawing order (later ones on top).</summary>
    public static List<GameObject> DrawOrder(Engine engine)
    {
        var ui = engine.FindSystem<UiSystem>();
        var result = new List<GameObject>();
        if (ui == null) return result;
        // A plain stable insertion sort: the first query of a run then has no generic code to compile in the frame it waits in.
        var batches = new List<Canvas>();
        foreach (var c in ui.Canvases)
        {
            if (!c.Enabled || !c.GameObject.ActiveInHierarchy || !c.IsBatchRoot) continue;
            var at = batches.Count;
            while (at > 0 && DrawsAfter(batches[at - 1], c)) at--;
            batches.Insert(at, c);
        }
        foreach (var canvas in batches) Walk(canvas.GameObject, result, true);
        return result;
    }

    static bool DrawsAfter(Canvas a, Canvas b) =>
        a.EffectiveSortOrder != b.EffectiveSortOrder ? a.EffectiveSortOrder > b.EffectiveSortOrder : a.registration > b.registration;

    static void Walk(GameObject go, List<GameObject> into, bool root)
    {
        if (!go.ActiveSelf) return;
        if (!root && go.GetComponent<Canvas>() is { Enabled: true, OverrideSorting: true }) return;
        into.Add(go);
        foreach (var child in go.Children) Walk(child, into, false);
    }

    /// <summary>Labels reading exactly the text that a user can see: shown, not faded out, on screen, inside their masks; topmost first.</summary>
    public static List<Label> VisibleLabels(Engine engine, string text)
    {
        var found = new List<Label>();
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var order = DrawOrder(engine);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var label = order[i].GetComponent<Label>();
            if (label == null || !label.Enabled || label.Text != text) continue;
            if (IsShown(order[i], screen)) found.Add(label);
        }
        return found;
    }

    /// <summary>Why a text was not found: what the screen shows instead (a few labels, topmost first).</summary>
    public static string Missing(Engine engine)
    {
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var order = DrawOrder(engine);
        var seen = new List<string>();
        for (var i = order.Count - 1; i >= 0 && seen.Count < 8; i--)
            if (order[i].GetComponent<Label>() is { Enabled: true, Text.Length: > 0 } l && IsShown(order[i], screen) && !seen.Contains(l.Text))
                seen.Add(l.Text);
        return seen.Count == 0 ? "no visible label reads it; none is on screen"
            : "no visible label reads it; on screen: " + string.Join(", ", seen.Select(t => $"\"{t}\""));
    }

    static bool IsShown(GameObject go, RectF screen, bool clearCounts = false)
    {
        var bounds = go.Rect.WorldBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0 || !Overlaps(bounds, screen)) return false;
        if (!clearCounts && go.GetComponent<Graphic>() is { } g && g.Color.A <= 0) return false;
        if (CanvasGroup.AlphaOf(go) <= 0.01f) return false;
        for (var o = go.Parent; o != null; o = o.Parent)
            if (o.GetComponent<MaskBase>() is { Enabled: true } m && !Overlaps(bounds, m.ClipRect)) return false;
        return true;
    }

    /// <summary>The centre of the topmost visible control whose label reads the text (or of the label), where a tap reaches it.</summary>
    public static Vector2? TextTarget(Engine engine, string text, out string? why)
    {
        var labels = VisibleLabels(engine, text);
        if (labels.Count == 0)
        {
            why = Missing(engine);
            return null;
        }
        why = null;
        foreach (var label in labels)
        {
            var target = ControlOf(label.GameObject);
            if (Reachable(engine, target, out var p, ref why)) return p;
        }
        return null;
    }

    /// <summary>The centre of the topmost active object of that name, where a tap reaches it.</summary>
    public static Vector2? NameTarget(Engine engine, string name, out string? why)
    {
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var order = DrawOrder(engine);
        why = "no active object of that name is on screen";
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var go = order[i];
            if (go.Name != name || !IsShown(go, screen)) continue;
            if (Reachable(engine, go, out var p, ref why)) return p;
        }
        return SpriteTarget(engine, name, screen, ref why);
    }

    /// <summary>
    /// The object of that name in the same row or card as a visible label reading the text: the one inside the
    /// label's nearest ancestor that holds one, never beyond the label's list row, where a tap reaches it. A
    /// clear hit area (a heart's touch box) counts as shown.
    /// </summary>
    public static Vector2? NearTarget(Engine engine, string name, string text, out string? why)
    {
        var labels = VisibleLabels(engine, text);
        if (labels.Count == 0)
        {
            why = Missing(engine);
            return null;
        }
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var order = DrawOrder(engine);
        why = $"no active object '{name}' is on screen beside \"{text}\"";
        foreach (var label in labels)
            for (var holder = label.GameObject.Parent; holder != null && holder.GetComponent<ScrollRect>() == null; holder = holder.Parent)
            {
                var held = false;
                for (var i = order.Count - 1; i >= 0; i--)
                {
                    var go = order[i];
                    if (go.Name != name || !IsWithin(go, holder) || !IsShown(go, screen, clearCounts: true)) continue;
                    held = true;
                    if (Reachable(engine, go, out var p, ref why)) return p;
                }
                // A farther ancestor would reach another row's object.
                if (held || holder.GetComponent<CellView>() != null) break;
            }
        return null;
    }

    /// <summary>A sprite of that name seen by the main camera (the nearest one), where no canvas takes the tap first.</summary>
    static Vector2? SpriteTarget(Engine engine, string name, RectF screen, ref string? why)
    {
        if (Camera.Main is not { } cam) return null;
        SpriteRenderer? best = null;
        foreach (var root in engine.Scenes.ActiveScene.RootObjects.Concat(engine.Scenes.PersistentScene.RootObjects))
            foreach (var r in root.GetComponentsInChildren<SpriteRenderer>())
                if (r.Enabled && r.GameObject.Name == name && r.Sprite != null && (best == null || r.Rect.Position.Z <= best.Rect.Position.Z))
                    best = r;
        if (best == null) return null;
        var c = best.Bounds.Center;
        var p3 = cam.WorldToScreenPoint(new Vector3(c.X, c.Y, best.Rect.Position.Z));
        var p = new Vector2(p3.X, p3.Y);
        if (!screen.Contains(p))
        {
            why = $"'{name}' is off screen";
            return null;
        }
        if (engine.GetSystem<InputSystem>().Raycast(p) is { } hit)
        {
            why = $"'{name}' is covered by '{hit.PathName}'";
            return null;
        }
        return p;
    }

    /// <summary>The nearest object at or above the label that reacts to a press or click; the label itself when none does.</summary>
    static GameObject ControlOf(GameObject label)
    {
        for (var o = label; o != null && o.GetComponent<Canvas>() == null; o = o.Parent)
        {
            foreach (var c in o.Components)
                if (c.Enabled && c is Selectable or IPointerClickHandler) return o;
        }
        return label;
    }

    static bool Reachable(Engine engine, GameObject target, out Vector2 point, ref string? why)
    {
        point = target.Rect.WorldBounds.Center;
        var hit = engine.GetSystem<InputSystem>().Raycast(point);
        // The hit counts when a tap on it lands on the target: the target, something inside it, or its own backdrop above it.
        if (hit != null && (IsWithin(hit, target) || IsWithin(target, hit))) return true;
        why = hit == null ? $"nothing takes a tap at the centre of '{target.Name}'" : $"'{target.Name}' is covered by '{hit.PathName}'";
        return false;
    }

    static bool IsWithin(GameObject go, GameObject ancestor)
    {
        for (var o = go; o != null; o = o.Parent) if (o == ancestor) return true;
        return false;
    }

    static bool Overlaps(RectF a, RectF b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;
}
