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

    /// <summary>The topmost object of that name that shows on screen, or none.</summary>
    public static GameObject? Shown(Engine engine, string name)
    {
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var order = DrawOrder(engine);
        for (var i = order.Count - 1; i >= 0; i--)
            if (order[i].Name == name && IsShown(order[i], screen, clearCounts: true)) return order[i];
        return null;
    }

    /// <summary>The first graphic that shows, is drawn after <paramref name="target"/> and is not part of it, over the box.</summary>
    public static GameObject? DrawnOver(Engine engine, GameObject target, RectF box)
    {
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var order = DrawOrder(engine);
        for (var i = order.IndexOf(target) + 1; i > 0 && i < order.Count; i++)
        {
            var go = order[i];
            if (go.GetComponent<Graphic>() == null || !IsShown(go, screen) || !Overlaps(go.Rect.WorldBounds, box)) continue;
            var inside = false;
            for (var o = go.Parent; o != null && !inside; o = o.Parent) inside = o == target;
            if (!inside) return go;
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
        why = $"no active object '{name}' is on screen beside \"{text}\"";
        foreach (var go in NearObjects(engine, name, labels, shownOnly: true))
            if (Reachable(engine, go, out var p, ref why)) return p;
        return null;
    }

    /// <summary>
    /// For each label, topmost first, the active objects of that name (shown ones only, or also those still out
    /// of view) inside its nearest ancestor that holds one, never beyond the label's list row.
    /// </summary>
    static List<GameObject> NearObjects(Engine engine, string name, List<Label> labels, bool shownOnly)
    {
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var order = DrawOrder(engine);
        var found = new List<GameObject>();
        foreach (var label in labels)
            for (var holder = label.GameObject.Parent; holder != null && holder.GetComponent<ScrollRect>() == null; holder = holder.Parent)
            {
                var held = false;
                for (var i = order.Count - 1; i >= 0; i--)
                {
                    var go = order[i];
                    if (go.Name != name || !IsWithin(go, holder) || (shownOnly && !IsShown(go, screen, clearCounts: true))) continue;
                    held = true;
                    found.Add(go);
                }
                // A farther ancestor would reach another row's object.
                if (held || holder.GetComponent<CellView>() != null) break;
            }
        return found;
    }

    /// <summary>How much of a target a drag has brought into view.</summary>
    public enum Sight { None, Partly, Whole }

    /// <summary>What a drag has brought into view: for a part, where the target (or its cell) lies and the clip it has to fit.</summary>
    public readonly record struct View(Sight Sight, string Why, RectF Bounds = default, RectF Clip = default);

    /// <summary>
    /// Whether a label reading the text (an object of that name, or of that name beside a label reading
    /// <paramref name="near"/>) is in full view where a tap reaches it: wholly inside the screen and its masks, and,
    /// inside a list's cell that fits its viewport, that whole cell too, with nothing over its top and bottom edges.
    /// Partly: some of it shows, but not all of that.
    /// </summary>
    public static View InFullView(Engine engine, string target, bool byName, string near)
    {
        var screen = new RectF(0, 0, engine.ScreenSize.X, engine.ScreenSize.Y);
        var candidates = new List<GameObject>();
        if (near.Length > 0)
        {
            var labels = VisibleLabels(engine, near);
            // A row reading the text whose object is still out of view is part of the target; another row reading
            // the text but without the object is none.
            candidates.AddRange(NearObjects(engine, target, labels, shownOnly: false));
            if (candidates.Count == 0)
                return new(Sight.None, labels.Count == 0 ? Missing(engine) : $"no active object '{target}' is on screen beside \"{near}\"");
        }
        else if (byName)
        {
            var order = DrawOrder(engine);
            for (var i = order.Count - 1; i >= 0; i--)
                if (order[i].Name == target && IsShown(order[i], screen)) candidates.Add(order[i]);
        }
        else candidates.AddRange(VisibleLabels(engine, target).Select(l => l.GameObject));
        if (candidates.Count == 0) return new(Sight.None, byName ? "no active object of that name is on screen" : Missing(engine));
        string? reason = null;
        View? first = null;
        foreach (var go in candidates)
        {
            var cell = CellOf(go) is { } c && Fits(c) ? c : null;
            var holder = cell ?? go;
            first ??= new View(Sight.Partly, "", holder.Rect.WorldBounds, ClipOf(holder, screen));
            var control = byName ? go : ControlOf(go);
            if (!Reachable(engine, control, out _, ref reason)) continue;
            if (!Whole(go, screen)) reason = $"'{go.Name}' is cut off at an edge";
            else if (cell != null && !Whole(cell, screen)) reason = $"its cell '{cell.Name}' is cut off at an edge";
            else if (cell != null && EdgeCover(engine, cell) is { } cover) reason = $"an edge of its cell '{cell.Name}' is covered by {cover}";
            else return new(Sight.Whole, "");
        }
        return first!.Value with { Why = reason ?? "" };
    }

    /// <summary>The part of the screen the object's masks let show.</summary>
    static RectF ClipOf(GameObject go, RectF screen)
    {
        var (x0, y0, x1, y1) = (screen.XMin, screen.YMin, screen.XMax, screen.YMax);
        for (var o = go.Parent; o != null; o = o.Parent)
            if (o.GetComponent<MaskBase>() is { Enabled: true } m)
            {
                var r = m.ClipRect;
                (x0, y0, x1, y1) = (Math.Max(x0, r.XMin), Math.Max(y0, r.YMin), Math.Min(x1, r.XMax), Math.Min(y1, r.YMax));
            }
        return new RectF(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Where every list on screen stands and how fast it moves; the same twice running when all stand still.</summary>
    public static List<float> ScrollState(Engine engine)
    {
        var state = new List<float>();
        foreach (var go in DrawOrder(engine))
            foreach (var c in go.Components)
                if (c is ScrollRect { Enabled: true } s)
                {
                    var at = s.Content?.WorldBounds ?? default;
                    state.Add(at.XMin);
                    state.Add(at.YMin);
                    state.Add(s.Velocity.Length());
                }
        return state;
    }

    static GameObject? CellOf(GameObject go)
    {
        for (var o = go; o != null && o.GetComponent<ScrollRect>() == null; o = o.Parent)
            if (o.GetComponent<CellView>() != null) return o;
        return null;
    }

    /// <summary>The object's bounds lie inside the screen and every mask above it.</summary>
    static bool Whole(GameObject go, RectF screen) => Inside(go.Rect.WorldBounds, ClipOf(go, screen));

    /// <summary>A cell larger than its list's viewport can never be wholly in view; its label then must do.</summary>
    static bool Fits(GameObject cell)
    {
        var b = cell.Rect.WorldBounds;
        for (var o = cell.Parent; o != null; o = o.Parent)
            if (o.GetComponent<MaskBase>() is { Enabled: true } m && (b.Width > m.ClipRect.Width || b.Height > m.ClipRect.Height)) return false;
        return true;
    }

    /// <summary>
    /// What a tap just inside the cell's top or bottom edge lands on when not on the cell (a bar or header over it);
    /// null when both land on it. Just inside: a twentieth of its height, past the padding round a card.
    /// </summary>
    static string? EdgeCover(Engine engine, GameObject cell)
    {
        var b = cell.Rect.WorldBounds;
        var input = engine.GetSystem<InputSystem>();
        var inset = b.Height / 20;
        foreach (var y in new[] { b.YMin + inset, b.YMax - inset })
        {
            var hit = input.Raycast(new Vector2(b.Center.X, y));
            if (hit == null) return "nothing that takes a tap";
            if (!IsWithin(hit, cell)) return $"'{hit.PathName}'";
        }
        return null;
    }

    static bool Inside(RectF a, RectF b) =>
        a.XMin >= b.XMin - 0.5f && a.XMax <= b.XMax + 0.5f && a.YMin >= b.YMin - 0.5f && a.YMax <= b.YMax + 0.5f;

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
