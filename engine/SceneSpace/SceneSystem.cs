using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Tasks;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.SceneSpace;

/// <summary>
/// Scene space's part of the frame: draws enabled cameras in depth order in the render phase, before the
/// canvases (the UI system runs later), keeps the active render target for read-back, and answers frame
/// read-back requests at the end of the frame. Without a scene-capable renderer (headless) it still culls
/// and sorts, so drawing order can be checked without a window.
/// </summary>
public sealed class SceneSystem : EngineSystem
{
    readonly List<Camera> cameras = new();
    readonly List<SpriteRenderer> renderers = new();
    readonly List<SpriteMask> masks = new();
    readonly List<Camera> cameraOrder = new();
    readonly List<DrawItem> items = new();
    readonly List<SpriteMask> maskScratch = new();
    readonly List<FrameReadRequest> pendingReads = new();
    // Reads of a frame to come: the renderer's copy, then its pixels made on a worker.
    readonly List<(FrameReadRequest Request, FrameGrab Grab, Task<Texture>? Job)> grabbing = new();
    RenderTarget? maskBuffer;
    int cameraRegistrations;

    // The sort over draw items is generic code over a struct of ours that no ahead-of-time build holds: compiled
    // at its first use, it would cost the first frame drawing a scene several milliseconds, so it is compiled on a
    // worker as the system starts.
    // Process-wide on purpose: compiled code is the process's, so once is enough for every engine.
    static int sortWarmed;

    public override void OnAdded()
    {
        if (Interlocked.Exchange(ref sortWarmed, 1) != 0) return;
        Task.Run(static () =>
        {
            var warm = new List<DrawItem> { new(null!, new SortKey(0, 1, 0, 1), null), new(null!, new SortKey(0, 0, 0, 0), null) };
            warm.Sort();
        });
    }
    bool setSceneView;

    /// <summary>Before the UI system (1000), so canvases draw over the scene.</summary>
    public override int Order => 500;

    public static SceneSystem For(Engine engine) => engine.GetSystem<SceneSystem>();

    /// <summary>The renderer of the last render phase; null before the first drawn frame.</summary>
    public IRenderer? Renderer { get; private set; }

    /// <summary>The target that read-back reads from; null reads the drawn frame.</summary>
    public RenderTarget? ActiveTarget { get; set; }

    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>The enabled screen camera of lowest depth.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            foreach (var c in cameras)
            {
                if (c.TargetTexture != null || !c.IsActiveAndEnabled) continue;
                if (best == null || c.Depth < best.Depth || (c.Depth == best.Depth && c.registration < best.registration)) best = c;
            }
            return best;
        }
    }

    internal void Register(Camera c)
    {
        if (cameras.Contains(c)) return;
        c.registration = ++cameraRegistrations;
        cameras.Add(c);
    }

    internal void Unregister(Camera c) => cameras.Remove(c);
    internal void Register(SpriteRenderer r) { if (!renderers.Contains(r)) renderers.Add(r); }
    internal void Unregister(SpriteRenderer r) => renderers.Remove(r);
    internal void Register(SpriteMask m) { if (!masks.Contains(m)) masks.Add(m); }
    internal void Unregister(SpriteMask m) => masks.Remove(m);

    public override void OnDestroyed(object obj)
    {
        switch (obj)
        {
            case Camera c: cameras.Remove(c); break;
            case SpriteRenderer r: renderers.Remove(r); break;
            case SpriteMask m: masks.Remove(m); break;
            case RenderTarget t when ReferenceEquals(ActiveTarget, t): ActiveTarget = null; break;
        }
    }

    public override void OnRemoved()
    {
        maskBuffer?.Release();
        maskBuffer = null;
        foreach (var r in pendingReads) r.Finish(null, "the engine stopped before the frame was read");
        pendingReads.Clear();
        foreach (var g in grabbing) g.Request.Finish(null, "the engine stopped before the frame was read");
        grabbing.Clear();
    }

    // ---- culling and order ----

    /// <summary>One step of a renderer's sort path: a sorting group above it, or the renderer itself.</summary>
    readonly record struct SortKey(int Layer, int Order, float Depth, long Index) : IComparable<SortKey>
    {
        public int CompareTo(SortKey o)
        {
            var c = Layer.CompareTo(o.Layer);
            if (c != 0) return c;
            c = Order.CompareTo(o.Order);
            if (c != 0) return c;
            // Farther (larger z) first, so nearer ones land on top.
            c = o.Depth.CompareTo(Depth);
            return c != 0 ? c : Index.CompareTo(o.Index);
        }
    }

    /// <summary>
    /// A renderer with its sort path: the sorting groups above it, outermost first (null when there are none,
    /// so the common case allocates nothing), then the renderer's own key.
    /// </summary>
    readonly record struct DrawItem(SpriteRenderer Renderer, SortKey Own, SortKey[]? Groups) : IComparable<DrawItem>
    {
        int Length => (Groups?.Length ?? 0) + 1;
        SortKey At(int i) => Groups != null && i < Groups.Length ? Groups[i] : Own;

        public int CompareTo(DrawItem o)
        {
            var n = Math.Min(Length, o.Length);
            for (var i = 0; i < n; i++)
            {
                var a = At(i);
                var b = o.At(i);
                // The same group at this level: go on to the next one down.
                if (a.Index == b.Index) continue;
                return a.CompareTo(b);
            }
            return Length.CompareTo(o.Length);
        }
    }

    internal int SortingGroupsEnabled { get; set; }

    readonly List<SortKey> pathScratch = new();

    DrawItem ItemFor(SpriteRenderer r)
    {
        var own = new SortKey(r.SortingLayer, r.SortingOrder, r.Depth, r.CreationIndex);
        if (SortingGroupsEnabled <= 0) return new DrawItem(r, own, null);
        pathScratch.Clear();
        for (var go = r.GameObject; go != null; go = go.Parent)
        {
            var g = go.GetComponent<SortingGroup>();
            if (g is { Enabled: true }) pathScratch.Add(new SortKey(g.SortingLayer, g.SortingOrder, go.Rect.Position.Z, g.CreationIndex));
        }
        if (pathScratch.Count == 0) return new DrawItem(r, own, null);
        pathScratch.Reverse();
        return new DrawItem(r, own, pathScratch.ToArray());
    }

    /// <summary>
    /// The sprite renderers the camera draws, in drawing order (first is bottom): enabled, with a live sprite,
    /// in a render group the camera sees and overlapping its view. Order: sorting layer, sorting order, depth
    /// (smaller z nearer, drawn later), creation; a sorting group sorts its renderers as one unit.
    /// </summary>
    public void CollectVisible(Camera camera, List<SpriteRenderer> result)
    {
        result.Clear();
        items.Clear();
        var view = camera.ViewRect;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Sprite is not { } s || s.Texture.IsReleased) continue;
            if (!camera.Sees(r.GameObject.Layer)) continue;
            if (!Overlaps(view, r.Bounds)) continue;
            items.Add(ItemFor(r));
        }
        items.Sort();
        foreach (var it in items) result.Add(it.Renderer);
    }

    static bool Overlaps(RectF a, RectF b) => a.XMin <= b.XMax && b.XMin <= a.XMax && a.YMin <= b.YMax && b.YMin <= a.YMax;

    /// <summary>Enabled cameras in drawing order.</summary>
    public IReadOnlyList<Camera> CamerasInOrder()
    {
        cameraOrder.Clear();
        foreach (var c in cameras) if (c.IsActiveAndEnabled) cameraOrder.Add(c);
        cameraOrder.Sort(static (a, b) =>
        {
            var d = a.Depth.CompareTo(b.Depth);
            return d != 0 ? d : a.registration.CompareTo(b.registration);
        });
        return cameraOrder;
    }

    // ---- frame steps ----

    public override void LateUpdate()
    {
        // Scene objects under canvases' hit tests and screen math follow the main camera.
        var ui = Engine.FindSystem<UiSystem>();
        if (ui == null) return;
        var main = MainCamera;
        if (main != null)
        {
            ui.SceneToScreenOverride = main.WorldToScreenMatrix;
            setSceneView = true;
        }
        else if (setSceneView)
        {
            ui.SceneToScreenOverride = null;
            setSceneView = false;
        }
    }

    public override void Render(IRenderer renderer)
    {
        Renderer = renderer;
        if (warmBudget > 0)
        {
            // Before any camera, while the screen is the target and nothing is bound.
            if (renderer is ISceneRenderer warm && !warm.WarmStates(warmBudget)) RendererWarm = true;
            warmBudget = 0;
        }
        if (toPrepare.Count > 0)
        {
            if (renderer is ISceneRenderer sr)
                foreach (var t in toPrepare)
                    if (!t.IsReleased) sr.PrepareTarget(t);
            toPrepare.Clear();
        }
        var order = CamerasInOrder();
        for (var i = 0; i < order.Count; i++)
        {
            try { RenderCamera(order[i], renderer); }
            catch (Exception e) { Log.Exception(e, $"camera '{order[i].GameObject.PathName}'"); }
        }
    }

    internal void RenderNow(Camera camera)
    {
        Engine.AssertFrameThread();
        if (Renderer == null)
        {
            // Before the first drawn frame there is nothing to draw with; keep the order for callers.
            CollectVisible(camera, camera.lastDrawn);
            return;
        }
        RenderCamera(camera, Renderer);
    }

    void RenderCamera(Camera camera, IRenderer renderer)
    {
        var drawn = camera.lastDrawn;
        CollectVisible(camera, drawn);
        if (renderer is not ISceneRenderer sr) return;
        var target = camera.TargetTexture;
        if (target is { IsReleased: true }) return;
        var size = camera.PixelSize;
        if (size.X < 1 || size.Y < 1) return;
        var toPixels = camera.WorldToScreenMatrix;

        RenderTarget? mask = null;
        if (NeedsMask(drawn)) mask = DrawMaskBuffer(camera, sr, size, toPixels);

        if (target != null) sr.BeginTarget(target);
        try
        {
            if (camera.ClearFlags == CameraClearFlags.SolidColor) sr.Clear(camera.BackgroundColor);
            sr.BeginSceneBlend();
            Span<Vector3> c = stackalloc Vector3[4];
            foreach (var r in drawn)
            {
                var s = r.Sprite!;
                if (r.Color.A <= 0 || !r.GetWorldCorners(c)) continue;
                var quad = ToQuad(c, toPixels);
                switch (r.MaskInteraction)
                {
                    case SpriteMaskInteraction.VisibleInsideMask:
                        if (mask != null) sr.DrawMaskedQuad(s.Texture, s.Rect, quad, r.Color, mask, true);
                        break;
                    case SpriteMaskInteraction.VisibleOutsideMask:
                        if (mask != null) sr.DrawMaskedQuad(s.Texture, s.Rect, quad, r.Color, mask, false);
                        else sr.DrawQuad(s.Texture, s.Rect, quad, r.Color);
                        break;
                    default:
                        sr.DrawQuad(s.Texture, s.Rect, quad, r.Color);
                        break;
                }
            }
            sr.EndSceneBlend();
        }
        finally
        {
            if (target != null) sr.EndTarget();
        }
    }

    static bool NeedsMask(List<SpriteRenderer> drawn)
    {
        foreach (var r in drawn) if (r.MaskInteraction != SpriteMaskInteraction.None) return true;
        return false;
    }

    /// <summary>Draws the masks the camera sees into a coverage buffer of the target's size; null when none shows.</summary>
    RenderTarget? DrawMaskBuffer(Camera camera, ISceneRenderer sr, Vector2 size, in Matrix4x4 toPixels)
    {
        maskScratch.Clear();
        var view = camera.ViewRect;
        foreach (var m in masks)
            if (m.IsActiveAndEnabled && m.Sprite is { Texture.IsReleased: false } && camera.Sees(m.GameObject.Layer) && Overlaps(view, m.Bounds))
                maskScratch.Add(m);
        if (maskScratch.Count == 0) return null;
        int w = (int)size.X, h = (int)size.Y;
        if (maskBuffer == null || maskBuffer.Width != w || maskBuffer.Height != h)
        {
            maskBuffer?.Release();
            maskBuffer = new RenderTarget(w, h) { Name = "sprite mask buffer" };
        }
        sr.BeginTarget(maskBuffer);
        try
        {
            sr.Clear(Color.Clear);
            Span<Vector3> c = stackalloc Vector3[4];
            foreach (var m in maskScratch)
            {
                if (!m.GetWorldCorners(c)) continue;
                var s = m.Sprite!;
                sr.DrawMaskShape(s.Texture, s.Rect, ToQuad(c, toPixels), m.AlphaCutoff);
            }
        }
        finally { sr.EndTarget(); }
        return maskBuffer;
    }

    static Quad ToQuad(ReadOnlySpan<Vector3> world, in Matrix4x4 m)
    {
        static Vector2 P(Vector3 p, in Matrix4x4 m) { var q = Vector3.Transform(p, m); return new Vector2(q.X, q.Y); }
        return new Quad(P(world[0], m), P(world[1], m), P(world[2], m), P(world[3], m));
    }

    // ---- ahead of drawing ----

    readonly List<RenderTarget> toPrepare = new();
    double warmBudget;

    /// <summary>Whether the renderer has met every state it draws with (always false headless, where nothing is drawn).</summary>
    public bool RendererWarm { get; private set; }

    /// <summary>Has the renderer spend about this long at this frame's drawing meeting states it has yet to meet (see <see cref="ISceneRenderer.WarmStates"/>).</summary>
    public void WarmRenderer(double budgetMs)
    {
        Engine.AssertFrameThread();
        warmBudget = budgetMs;
    }

    /// <summary>Has the target's GPU side made when this frame draws, before any camera (see <see cref="ISceneRenderer.PrepareTarget"/>).</summary>
    public void PrepareTarget(RenderTarget target)
    {
        Engine.AssertFrameThread();
        if (!toPrepare.Contains(target)) toPrepare.Add(target);
    }

    // ---- read-back ----

    /// <summary>Starts reading a whole target back (see <see cref="ISceneRenderer.BeginRead"/>); null headless.</summary>
    public PendingRead? BeginRead(RenderTarget target)
    {
        Engine.AssertFrameThread();
        if (Renderer is not ISceneRenderer sr || target.IsReleased) return null;
        return sr.BeginRead(target);
    }

    /// <summary>
    /// Copies a rect of the active target (or the drawn frame) into <paramref name="dest"/> at (destX, destY),
    /// pixels counted from the lower-left, clipped to both. The caller applies. False when nothing could be read
    /// (headless, or before the first drawn frame).
    /// </summary>
    public bool ReadPixels(Texture dest, RectF source, int destX = 0, int destY = 0)
    {
        Engine.AssertFrameThread();
        if (Renderer is not ISceneRenderer sr) return false;
        var target = ActiveTarget;
        if (target is { IsReleased: true })
        {
            Log.Warning("read-back from a released render target");
            return false;
        }
        int sx = (int)MathF.Floor(source.X), sy = (int)MathF.Floor(source.Y);
        int w = (int)MathF.Round(source.Width), h = (int)MathF.Round(source.Height);
        var px = sr.ReadPixels(target, sx, sy, w, h);
        if (px == null) return false;
        for (var row = 0; row < h; row++)
        {
            var ty = destY + row;
            if (ty < 0 || ty >= dest.Height) continue;
            for (var col = 0; col < w; col++)
            {
                var tx = destX + col;
                if (tx < 0 || tx >= dest.Width) continue;
                dest.SetPixel(tx, ty, px[row * w + col]);
            }
        }
        return true;
    }

    /// <summary>
    /// Asks for a rect of the frame (pixels, y up) as it stands once everything is drawn: done at the end of this frame,
    /// or, with a renderer that can grab a frame (see <see cref="ISceneRenderer.GrabNextFrame"/>), of the next frame a
    /// few frames later, its pixels made on a worker, so the frame thread never waits for the rasteriser.
    /// </summary>
    public FrameReadRequest RequestFrameRead(RectF rect, Action<FrameReadRequest>? done = null)
    {
        Engine.AssertFrameThread();
        var req = new FrameReadRequest(rect, done);
        pendingReads.Add(req);
        return req;
    }

    public override void EarlyUpdate()
    {
        for (var i = grabbing.Count - 1; i >= 0; i--)
        {
            var (req, grab, job) = grabbing[i];
            if (!grab.IsCopied) continue;
            if (grab.Read is not { } read)
            {
                grabbing.RemoveAt(i);
                req.Finish(null, "the frame could not be read");
                continue;
            }
            if (job == null)
            {
                grabbing[i] = (req, grab, Task.Run(() => read.ToTexture("frame read-back")));
                continue;
            }
            if (!job.IsCompleted) continue;
            grabbing.RemoveAt(i);
            if (job.IsCompletedSuccessfully) req.Finish(job.Result, null);
            else req.Finish(null, "the frame could not be read: " + job.Exception?.GetBaseException().Message);
        }
    }

    public override void EndOfFrame()
    {
        if (pendingReads.Count == 0) return;
        var batch = pendingReads.ToArray();
        pendingReads.Clear();
        foreach (var req in batch)
        {
            if (Renderer is not ISceneRenderer sr)
            {
                req.Finish(null, "no frame is drawn: the renderer draws nothing");
                continue;
            }
            var r = req.Rect;
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
            int w = (int)MathF.Round(r.Width), h = (int)MathF.Round(r.Height);
            if (w <= 0 || h <= 0)
            {
                req.Finish(null, $"empty rect {r}");
                continue;
            }
            if (sr.GrabNextFrame(x, y, w, h) is { } grab)
            {
                grabbing.Add((req, grab, null));
                continue;
            }
            Color32[]? px;
            try { px = sr.ReadPixels(null, x, y, w, h); }
            catch (Exception e) { Log.Exception(e, "frame read-back"); px = null; }
            if (px == null) { req.Finish(null, "the frame could not be read"); continue; }
            var tex = new Texture(w, h) { Name = "frame read-back" };
            tex.Reinitialize(w, h, px);
            req.Finish(tex, null);
        }
    }
}

/// <summary>A read of the drawn frame; a task can yield it to wait until the end of the frame.</summary>
public sealed class FrameReadRequest : CustomWait
{
    readonly Action<FrameReadRequest>? done;

    internal FrameReadRequest(RectF rect, Action<FrameReadRequest>? done)
    {
        Rect = rect;
        this.done = done;
    }

    public RectF Rect { get; }
    public bool IsDone { get; private set; }

    /// <summary>The pixels read (bottom row first); null when the read failed.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Why the read failed; null on success.</summary>
    public string? Error { get; private set; }

    public override bool KeepWaiting => !IsDone;

    internal void Finish(Texture? texture, string? error)
    {
        Texture = texture;
        Error = error;
        IsDone = true;
        if (error != null) Log.Warning($"frame read-back: {error}");
        try { done?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, "frame read-back callback"); }
    }
}
