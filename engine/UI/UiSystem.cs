using Lumvex.Engine.Rendering;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Layout;

namespace Lumvex.Engine.UI;

/// <summary>
/// The canvas UI's part of the frame: keeps root canvases fitted to the screen, runs queued layout in the
/// late step, draws canvases in sort order (hierarchy order within one), and answers hit tests.
/// It runs late in each phase so that it draws over the scene.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    readonly List<Canvas> canvases = new();
    readonly List<LayoutGroup> groups = new();
    readonly List<RectTransform> layoutQueue = new();
    readonly HashSet<RectTransform> layoutQueued = new(ReferenceEqualityComparer.Instance);
    readonly List<Canvas> batches = new();
    readonly List<Graphic> hitScratch = new();
    UiDrawContext? drawContext;
    Vector2 placedFor = new(-1, -1);
    int registrations;

    public override int Order => 1000;

    /// <summary>The system of the engine, made on first use.</summary>
    public static UiSystem For(Engine engine) => engine.GetSystem<UiSystem>();

    /// <summary>Scene units to screen pixels; null keeps the default (100 pixels a unit, origin at the screen's centre). Cameras set it.</summary>
    public Matrix4x4? SceneToScreenOverride { get; set; }

    public Matrix4x4 SceneToScreen => SceneToScreenOverride ?? SceneView.DefaultSceneToScreen(Engine.ScreenSize);

    /// <summary>A colour to clear the screen with before the canvases draw; null leaves the frame as the scene drew it.</summary>
    public Color? ClearColor { get; set; }

    /// <summary>Layout passes run in the last frame, for tests and benchmarks.</summary>
    public int LayoutPassesLastFrame { get; private set; }

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicsDrawnLastFrame { get; private set; }

    internal RectTransform? Rebuilding { get; set; }

    public IReadOnlyList<Canvas> Canvases => canvases;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.registration = ++registrations;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);
    internal void RegisterGroup(LayoutGroup g) { if (!groups.Contains(g)) groups.Add(g); }
    internal void UnregisterGroup(LayoutGroup g) => groups.Remove(g);

    internal void QueueLayout(RectTransform root)
    {
        if (Rebuilding != null && IsSelfOrDescendant(root, Rebuilding)) return;
        if (layoutQueued.Add(root)) layoutQueue.Add(root);
    }

    static bool IsSelfOrDescendant(RectTransform r, RectTransform ancestor)
    {
        for (var p = r; p != null; p = p.Parent)
            if (p == ancestor) return true;
        return false;
    }

    public override void OnDestroyed(object obj)
    {
        if (obj is Canvas c) canvases.Remove(c);
        else if (obj is LayoutGroup g) groups.Remove(g);
    }

    public override void EarlyUpdate() => EnsurePlaced();

    public override void LateUpdate()
    {
        EnsurePlaced();
        // Children switched on or off without a component of theirs noticing.
        for (var i = 0; i < groups.Count; i++)
        {
            var g = groups[i];
            var sig = g.ComputeChildSignature();
            if (sig == g.childSignature) continue;
            g.childSignature = sig;
            LayoutRebuilder.MarkLayoutForRebuild(g.Rect);
        }
        RunLayout();
    }

    /// <summary>Runs every queued layout pass now.</summary>
    public void RunLayout()
    {
        var passes = 0;
        // A pass can queue others (a fitter resizing a rect outside its root); a few rounds settle them.
        for (var round = 0; round < 4 && layoutQueue.Count > 0; round++)
        {
            var batch = layoutQueue.ToArray();
            layoutQueue.Clear();
            layoutQueued.Clear();
            foreach (var root in batch)
            {
                if (!root.GameObject.IsAlive || !root.GameObject.ActiveInHierarchy) continue;
                if (HasQueuedAncestor(root, batch)) continue;
                LayoutRebuilder.ForceRebuildLayoutImmediate(root);
                passes++;
            }
        }
        LayoutPassesLastFrame = passes;
    }

    /// <summary>True when a queued ancestor's pass reaches the rect: every rect on the way down places its children.</summary>
    static bool HasQueuedAncestor(RectTransform r, RectTransform[] batch)
    {
        for (var p = r.Parent; p != null; p = p.Parent)
        {
            if (!LayoutRebuilder.HasGroup(p.GameObject)) return false;
            if (Array.IndexOf(batch, p) >= 0) return true;
        }
        return false;
    }

    /// <summary>Refits root canvases when the screen size changed.</summary>
    public void EnsurePlaced()
    {
        var screen = Engine.ScreenSize;
        if (screen == placedFor) return;
        placedFor = screen;
        foreach (var c in canvases.ToArray())
            if (c.IsAlive) c.Place(screen);
    }

    // ---- drawing ----

    void CollectBatches()
    {
        batches.Clear();
        for (var i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.IsActiveAndEnabled && c.IsBatchRoot) batches.Add(c);
        }
        // Stable: equal sort orders keep the order the canvases came in.
        batches.Sort(static (a, b) =>
        {
            var s = a.EffectiveSortOrder.CompareTo(b.EffectiveSortOrder);
            return s != 0 ? s : a.registration.CompareTo(b.registration);
        });
    }

    public override void Render(IRenderer renderer)
    {
        EnsurePlaced();
        if (ClearColor is { } clear) renderer.Clear(clear);
        CollectBatches();
        drawContext ??= new UiDrawContext(renderer);
        var ctx = drawContext;
        ctx.Renderer = renderer;
        GraphicsDrawnLastFrame = 0;
        ctx.TextsWaitingForGlyphs = 0;
        // A screen of new text is rasterised over several frames rather than stalling one.
        GlyphCache.LimitRasterTime(GlyphRasterTimePerFrame);
        try
        {
            foreach (var canvas in batches)
            {
                ctx.ScaleFactor = canvas.RootCanvas.ScaleFactor;
                ctx.Clip = null;
                var start = canvas.GameObject.Parent == null ? 1f : CanvasGroup.AlphaOf(canvas.GameObject.Parent);
                if (canvas.IsRootCanvas && canvas.Target is { } target)
                {
                    renderer.BeginTarget(target);
                    try
                    {
                        renderer.Clear(new Color(0, 0, 0, 0));
                        DrawNode(canvas.GameObject, ctx, start, true);
                    }
                    finally { renderer.EndTarget(); }
                }
                else DrawNode(canvas.GameObject, ctx, start, true);
            }
        }
        finally
        {
            GlyphCache.LimitRasterTime(null);
            TextsWaitingForGlyphsLastFrame = ctx.TextsWaitingForGlyphs;
        }
    }

    /// <summary>
    /// Labels of the last drawn frame whose text waited for glyphs (drawn with their previous whole text, or not at
    /// all); 0 when every text drawn was whole.
    /// </summary>
    public int TextsWaitingForGlyphsLastFrame { get; private set; }

    /// <summary>
    /// Time a drawn frame of this engine may spend rasterising new glyphs; a label whose glyphs are not all made shows
    /// its text once they are, in a later frame.
    /// </summary>
    public TimeSpan GlyphRasterTimePerFrame { get; set; } = TimeSpan.FromMilliseconds(3);

    void DrawNode(GameObject go, UiDrawContext ctx, float alpha, bool batchRoot)
    {
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        MaskBase? mask = null;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case Canvas nested when !batchRoot && nested.OverrideSorting:
                    return; // drawn as its own batch
                case CanvasGroup g:
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case MaskBase m:
                    mask = m;
                    break;
            }
        }
        if (alpha <= 0) return;
        ctx.Alpha = alpha;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic gr || !gr.Enabled || !gr.IsAlive) continue;
            if (mask is Mask { ShowMaskGraphic: false } mk && mk.Graphic == gr) continue;
            if (ctx.Clip is { } clip && !Overlaps(clip, go.Rect.WorldBounds)) continue;
            try
            {
                gr.OnDraw(ctx);
                GraphicsDrawnLastFrame++;
            }
            catch (Exception e) { Log.Exception(e, $"drawing '{go.PathName}'"); }
            ctx.Alpha = alpha;
        }
        var kids = go.Children;
        if (kids.Count == 0) return;
        var savedClip = ctx.Clip;
        if (mask != null)
        {
            var r = mask.ClipRect;
            var clip = savedClip is { } s ? s.Intersect(r) : r;
            if (clip.Width <= 0 || clip.Height <= 0) return;
            ctx.Renderer.PushScissor(r);
            ctx.Clip = clip;
        }
        var shaped = mask is Mask sm && sm.TryGetShape(out var shape) && PushShape(ctx, shape);
        for (var i = 0; i < kids.Count; i++) DrawNode(kids[i], ctx, alpha, false);
        if (shaped) ctx.Renderer.PopMask();
        if (mask != null)
        {
            ctx.Renderer.PopScissor();
            ctx.Clip = savedClip;
        }
    }

    static bool PushShape(UiDrawContext ctx, in MaskShape shape)
    {
        ctx.Renderer.PushMask(shape);
        return true;
    }

    static bool Overlaps(RectF a, RectF b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    // ---- hit testing ----

    /// <summary>
    /// The topmost graphic under a screen point (pixels, y up) that takes touches: active, enabled,
    /// <see cref="Graphic.RaycastTarget"/> set, inside every mask above it and under no canvas group that lets touches through.
    /// Higher canvases first; later siblings over earlier ones. Null when none.
    /// </summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        EnsurePlaced();
        CollectBatches();
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            if (batches[b].RootCanvas.Target != null) continue;
            Graphic? top = null;
            RaycastNode(batches[b].GameObject, screenPoint, true, true, ref top, null);
            if (top != null) return top;
        }
        return null;
    }

    /// <summary>Every graphic under the point that takes touches, topmost first.</summary>
    public void RaycastAll(Vector2 screenPoint, List<Graphic> results)
    {
        results.Clear();
        EnsurePlaced();
        CollectBatches();
        for (var b = batches.Count - 1; b >= 0; b--)
        {
            if (batches[b].RootCanvas.Target != null) continue;
            hitScratch.Clear();
            Graphic? top = null;
            RaycastNode(batches[b].GameObject, screenPoint, true, true, ref top, hitScratch);
            for (var i = hitScratch.Count - 1; i >= 0; i--) results.Add(hitScratch[i]);
        }
    }

    /// <summary>True when a graphic that takes touches lies under the point.</summary>
    public bool IsPointerOverUi(Vector2 screenPoint) => Raycast(screenPoint) != null;

    void RaycastNode(GameObject go, Vector2 point, bool blocks, bool batchRoot, ref Graphic? top, List<Graphic>? all)
    {
        if (!go.ActiveSelf) return;
        var comps = go.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled || !c.IsAlive) continue;
            switch (c)
            {
                case Canvas nested when !batchRoot && nested.OverrideSorting:
                    return;
                case CanvasGroup g:
                    blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
                    break;
                case MaskBase m when !m.Contains(point):
                    return; // nothing below a mask is touchable outside it
            }
        }
        if (blocks)
        {
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.Enabled || !gr.IsAlive || !gr.RaycastTarget) continue;
                if (!go.Rect.ScreenPointToLocalPoint(point, out var local) || !gr.HitTest(local)) continue;
                top = gr;
                all?.Add(gr);
            }
        }
        var kids = go.Children;
        for (var i = 0; i < kids.Count; i++) RaycastNode(kids[i], point, blocks, false, ref top, all);
    }
}
