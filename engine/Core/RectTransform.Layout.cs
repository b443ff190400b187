using Lumvex.Engine.UI;

namespace Lumvex.Engine.Core;

/// <summary>Told when its object's rect changes size (layout groups, fitters, graphics).</summary>
public interface IRectSizeListener
{
    void OnRectSizeChanged();
}

/// <summary>Told when its object's children are added, removed or reordered.</summary>
public interface IRectChildrenListener
{
    void OnRectChildrenChanged();
}

public enum RectAxis { Horizontal = 0, Vertical = 1 }

public enum RectEdge { Left, Right, Bottom, Top }

// Layout part of the rect: anchors, pivot, size and the cached world matrix.
// A rect's local origin is its pivot; canvas objects measure in canvas units, scene objects in scene units.
public sealed partial class RectTransform
{
    Vector2 anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta;
    float localZ;
    Vector3 localScale;
    Vector3 localEuler;
    Vector2 size;
    Matrix4x4 localToWorld, worldToLocal;
    bool worldDirty, inverseDirty;
    RectTransform? lastParent;
    bool isRootCanvas;
    int version;

    partial void InitLayout()
    {
        anchorMin = anchorMax = pivot = new Vector2(0.5f, 0.5f);
        sizeDelta = new Vector2(100, 100);
        localScale = Vector3.One;
        size = sizeDelta;
        worldDirty = inverseDirty = true;
    }

    /// <summary>Raised after the rect's size changed.</summary>
    public event Action<RectTransform>? SizeChanged;

    /// <summary>Bumped whenever the rect or an ancestor moves or resizes; cheap change detection for caches.</summary>
    public int Version => version;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin == value) return; anchorMin = value; SizeInputsChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax == value) return; anchorMax = value; SizeInputsChanged(); }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        if (anchorMin == min && anchorMax == max) return;
        anchorMin = min;
        anchorMax = max;
        SizeInputsChanged();
    }

    /// <summary>The rect's origin for rotation and scale, normalised to its size.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot == value) return; pivot = value; InvalidateWorld(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in parent units.</summary>
    public Vector2 AnchoredPosition
    {
        get => anchoredPosition;
        set { if (anchoredPosition == value) return; anchoredPosition = value; InvalidateWorld(); }
    }

    /// <summary>The size beyond the span between the anchors (the size itself when the anchors meet).</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta == value) return; sizeDelta = value; SizeInputsChanged(); }
    }

    /// <summary>The rect's size: the parent's size between the anchors plus <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            SetSizeWithCurrentAnchors(RectAxis.Horizontal, value.X);
            SetSizeWithCurrentAnchors(RectAxis.Vertical, value.Y);
        }
    }

    public float Width { get => size.X; set => SetSizeWithCurrentAnchors(RectAxis.Horizontal, value); }
    public float Height { get => size.Y; set => SetSizeWithCurrentAnchors(RectAxis.Vertical, value); }

    /// <summary>The size with fractions cut toward zero, for textures and captures that need whole pixels.</summary>
    public (int Width, int Height) WholeSize => ((int)size.X, (int)size.Y);

    /// <summary>The rect in its own space: the pivot is the origin.</summary>
    public RectF LocalRect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>The lower-left edge's offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            if (d == Vector2.Zero) return;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
            SizeInputsChanged();
        }
    }

    /// <summary>The upper-right edge's offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            if (d == Vector2.Zero) return;
            sizeDelta += d;
            anchoredPosition += d * pivot;
            SizeInputsChanged();
        }
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float value)
    {
        var i = (int)axis;
        var parentSize = ParentSize();
        var d = sizeDelta;
        var span = i == 0 ? (anchorMax.X - anchorMin.X) * parentSize.X : (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        if (i == 0) d.X = value - span; else d.Y = value - span;
        SizeDelta = d;
    }

    /// <summary>Pins the rect to one edge of its parent at an inset with a size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float value)
    {
        var axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        var end = edge is RectEdge.Top or RectEdge.Right;
        var a = end ? 1f : 0f;
        var amin = anchorMin; var amax = anchorMax; var sd = sizeDelta; var ap = anchoredPosition;
        if (axis == 0) { amin.X = amax.X = a; sd.X = value; ap.X = end ? -inset - value * (1 - pivot.X) : inset + value * pivot.X; }
        else { amin.Y = amax.Y = a; sd.Y = value; ap.Y = end ? -inset - value * (1 - pivot.Y) : inset + value * pivot.Y; }
        anchorMin = amin; anchorMax = amax; sizeDelta = sd; anchoredPosition = ap;
        SizeInputsChanged();
    }

    /// <summary>Stretches the rect over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        SizeInputsChanged();
    }

    // ---- position, rotation and scale ----

    /// <summary>Position of the pivot in the parent's space (x, y from the anchors; z free).</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference();
            return new Vector3(r.X + anchoredPosition.X, r.Y + anchoredPosition.Y, localZ);
        }
        set
        {
            var r = AnchorReference();
            var ap = new Vector2(value.X - r.X, value.Y - r.Y);
            if (ap == anchoredPosition && value.Z == localZ) return;
            anchoredPosition = ap;
            localZ = value.Z;
            InvalidateWorld();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { if (localScale == value) return; localScale = value; InvalidateWorld(); }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise (y up).</summary>
    public float LocalRotation
    {
        get => localEuler.Z;
        set { if (localEuler.Z == value) return; localEuler.Z = value; InvalidateWorld(); }
    }

    /// <summary>Rotation in degrees about x, y and z, applied z first, then x, then y.</summary>
    public Vector3 LocalEulerAngles
    {
        get => localEuler;
        set { if (localEuler == value) return; localEuler = value; InvalidateWorld(); }
    }

    /// <summary>Local to world: screen pixels for canvas objects, scene units for scene objects.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (worldDirty) RecomputeWorld();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal)) worldToLocal = new Matrix4x4(float.NaN, 0, 0, 0, 0, float.NaN, 0, 0, 0, 0, float.NaN, 0, 0, 0, 0, 1);
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set
        {
            var parentWorld = ParentWorld();
            if (!Matrix4x4.Invert(parentWorld, out var inv)) return;
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World scale (the lengths of the world axes), including the canvas scale factor.</summary>
    public Vector3 WorldScale
    {
        get
        {
            var m = LocalToWorld;
            return new Vector3(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length());
        }
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float WorldRotation
    {
        get
        {
            var m = LocalToWorld;
            return MathF.Atan2(m.M12, m.M11) * 180f / MathF.PI;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>Corners in the rect's own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        var r = LocalRect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>Corners in world space (screen pixels on a screen canvas): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorld;
        for (var i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var c = new Vector3[4];
        GetWorldCorners(c);
        return c;
    }

    /// <summary>The axis-aligned box around the world corners (screen pixels on a screen canvas).</summary>
    public RectF WorldBounds
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            return RectF.Enclosing(c);
        }
    }

    /// <summary>
    /// The point of the rect's plane under a screen point, in the rect's own space (pivot at the origin).
    /// False when the plane is edge-on to the screen.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        var m = ScreenMatrix();
        // Orthographic view: the ray runs along z through the screen point.
        var origin = new Vector3(m.M41, m.M42, m.M43);
        var normal = Vector3.Cross(new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23));
        localPoint = default;
        if (MathF.Abs(normal.Z) < 1e-6f * MathF.Max(1e-12f, normal.Length())) return false;
        // Along z the plane's x and y axes alone place the point, so a flat depth scale (z = 0) still hits.
        var dx = screenPoint.X - origin.X;
        var dy = screenPoint.Y - origin.Y;
        var u = (dx * m.M22 - dy * m.M21) / normal.Z;
        var v = (m.M11 * dy - m.M12 * dx) / normal.Z;
        if (float.IsNaN(u) || float.IsNaN(v)) return false;
        localPoint = new Vector2(u, v);
        return true;
    }

    /// <summary>True when the screen point falls inside the rect (edges included).</summary>
    public bool RectangleContainsScreenPoint(Vector2 screenPoint) =>
        ScreenPointToLocalPoint(screenPoint, out var p) && LocalRect.Contains(p);

    /// <summary>Local to screen pixels: canvas objects are already in pixels; scene objects go through the scene view.</summary>
    internal Matrix4x4 ScreenMatrix()
    {
        var m = LocalToWorld;
        return IsInCanvas ? m : m * SceneView.SceneToScreen(GameObject.Engine);
    }

    /// <summary>True when the object sits on a canvas (it or an ancestor carries one).</summary>
    public bool IsInCanvas
    {
        get
        {
            // Cached until any object changes parent or a canvas comes or goes on this thread.
            if (inCanvasEpoch == hierarchyEpoch) return inCanvas;
            var found = false;
            for (var r = this; r != null && !found; r = r.Parent)
                found = r.isRootCanvas || r.GameObject.GetComponent<Canvas>() != null;
            inCanvas = found;
            inCanvasEpoch = hierarchyEpoch;
            return found;
        }
    }

    // Per thread, and so per engine: a frame thread runs one engine.
    [ThreadStatic] static int hierarchyEpoch;
    int inCanvasEpoch = -1;
    bool inCanvas;

    /// <summary>Drops every cached canvas membership (a canvas was added or removed).</summary>
    internal static void HierarchyChanged() => hierarchyEpoch++;

    // ---- internals ----

    internal bool IsRootCanvasRect
    {
        get => isRootCanvas;
        set { if (isRootCanvas == value) return; isRootCanvas = value; SizeInputsChanged(); }
    }

    /// <summary>Sets the root canvas's placement in one step: screen-centred, scaled to pixels.</summary>
    internal void SetRootCanvasPlacement(Vector2 canvasSize, Vector2 screenSize, float scaleFactor)
    {
        isRootCanvas = true;
        anchorMin = anchorMax = pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = screenSize / 2;
        localZ = 0;
        localEuler = Vector3.Zero;
        localScale = new Vector3(scaleFactor, scaleFactor, 1);
        sizeDelta = canvasSize;
        SizeInputsChanged();
    }

    Vector2 ParentSize()
    {
        if (isRootCanvas) return Vector2.Zero;
        var p = Parent;
        return p == null ? Vector2.Zero : p.size;
    }

    Vector2 AnchorReference()
    {
        var p = isRootCanvas ? null : Parent;
        if (p == null) return Vector2.Zero;
        var ps = p.size;
        var a = anchorMin + (anchorMax - anchorMin) * pivot;
        return -p.pivot * ps + ps * a;
    }

    Matrix4x4 ParentWorld()
    {
        var p = isRootCanvas ? null : Parent;
        return p == null ? Matrix4x4.Identity : p.LocalToWorld;
    }

    void RecomputeWorld()
    {
        const float deg = MathF.PI / 180f;
        var m = Matrix4x4.CreateScale(localScale);
        if (localEuler != Vector3.Zero)
        {
            if (localEuler.Z != 0) m *= Matrix4x4.CreateRotationZ(localEuler.Z * deg);
            if (localEuler.X != 0) m *= Matrix4x4.CreateRotationX(localEuler.X * deg);
            if (localEuler.Y != 0) m *= Matrix4x4.CreateRotationY(localEuler.Y * deg);
        }
        m *= Matrix4x4.CreateTranslation(LocalPosition);
        localToWorld = m * ParentWorld();
        worldDirty = false;
        inverseDirty = true;
    }

    /// <summary>Marks this rect's matrix and every descendant's stale. A stale rect's subtree is already stale.</summary>
    void InvalidateWorld()
    {
        version++;
        TreeEpoch.PlacementChanged();
        if (worldDirty) { BumpDescendants(); return; }
        worldDirty = true;
        inverseDirty = true;
        var kids = GameObject.Children;
        for (var i = 0; i < kids.Count; i++) kids[i].Rect.InvalidateWorld();
    }

    void BumpDescendants()
    {
        var kids = GameObject.Children;
        for (var i = 0; i < kids.Count; i++)
        {
            var k = kids[i].Rect;
            k.version++;
            k.BumpDescendants();
        }
    }

    void SizeInputsChanged()
    {
        RecalculateSize();
        InvalidateWorld();
    }

    /// <summary>Sizes follow the parent eagerly so size listeners hear of changes when they happen.</summary>
    void RecalculateSize()
    {
        var ps = ParentSize();
        var s = ps * (anchorMax - anchorMin) + sizeDelta;
        if (s == size) return;
        size = s;
        var kids = GameObject.Children;
        for (var i = 0; i < kids.Count; i++) kids[i].Rect.RecalculateSize();
        NotifySizeChanged();
    }

    void NotifySizeChanged()
    {
        TreeEpoch.PlacementChanged();
        var comps = GameObject.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IRectSizeListener l && comps[i].IsAlive)
            {
                try { l.OnRectSizeChanged(); }
                catch (Exception e) { Log.Exception(e, $"size change of '{GameObject.PathName}'"); }
            }
        if (SizeChanged != null)
        {
            try { SizeChanged(this); }
            catch (Exception e) { Log.Exception(e, $"size change of '{GameObject.PathName}'"); }
        }
    }

    void NotifyChildrenChanged()
    {
        var comps = GameObject.components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is IRectChildrenListener l && comps[i].IsAlive)
            {
                try { l.OnRectChildrenChanged(); }
                catch (Exception e) { Log.Exception(e, $"children change of '{GameObject.PathName}'"); }
            }
    }

    partial void ParentChanged()
    {
        hierarchyEpoch++;
        var p = Parent;
        if (lastParent != null && lastParent != p && lastParent.GameObject.IsAlive) lastParent.NotifyChildrenChanged();
        lastParent = p;
        RecalculateSize();
        worldDirty = false; // force the cascade below even if already stale
        InvalidateWorld();
        p?.NotifyChildrenChanged();
    }

    partial void SiblingOrderChanged() => Parent?.NotifyChildrenChanged();

    partial void ChildrenChanged() => NotifyChildrenChanged();

    partial void CopyLayoutFrom(RectTransform other)
    {
        anchorMin = other.anchorMin;
        anchorMax = other.anchorMax;
        pivot = other.pivot;
        anchoredPosition = other.anchoredPosition;
        sizeDelta = other.sizeDelta;
        localZ = other.localZ;
        localScale = other.localScale;
        localEuler = other.localEuler;
        SizeInputsChanged();
    }

    public override string ToString() => $"Rect({GameObject.Name} {LocalRect})";
}
