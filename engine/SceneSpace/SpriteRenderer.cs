using Lumvex.Engine.Media;

namespace Lumvex.Engine.SceneSpace;

/// <summary>How a sprite renderer treats sprite masks.</summary>
public enum SpriteMaskInteraction
{
    None,
    /// <summary>Drawn only where a mask the camera sees covers it (nowhere when there is none).</summary>
    VisibleInsideMask,
    /// <summary>Drawn only where no mask covers it.</summary>
    VisibleOutsideMask,
}

/// <summary>
/// Draws a sprite in scene space at its object's placement (the sprite's pivot at the object's origin,
/// its pixels at the sprite's pixels per unit). Drawing order: <see cref="SortingLayer"/>, then
/// <see cref="SortingOrder"/>, then depth (a smaller world z is nearer and drawn above), then creation order
/// (a later renderer above an earlier one).
/// </summary>
public sealed class SpriteRenderer : Component, IResourceUser
{
    [NonCloned] long creationIndex;
    Color color = Color.White;

    public Sprite? Sprite { get; set; }

    void IResourceUser.CollectResources(List<IReleasable> into)
    {
        if (Sprite != null) into.Add(Sprite.Texture);
    }

    /// <summary>Tint, alpha included.</summary>
    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>The tint's alpha, keeping its colour.</summary>
    public float Alpha
    {
        get => color.A;
        set => color = color.WithAlpha(value);
    }

    /// <summary>Mirrors the sprite about its pivot.</summary>
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>The sorting group: lower groups draw first, whatever their depth.</summary>
    public int SortingLayer { get; set; }

    /// <summary>Order within the sorting group, before depth: higher draws later.</summary>
    public int SortingOrder { get; set; }

    public SpriteMaskInteraction MaskInteraction { get; set; }

    /// <summary>Made-order number; the last tie-break of drawing order.</summary>
    public long CreationIndex => creationIndex;

    /// <summary>World z of the object's origin; smaller is nearer.</summary>
    public float Depth => Rect.Position.Z;

    /// <summary>The sprite's size in scene units (before the object's scale).</summary>
    public Vector2 Size => Sprite is { } s ? s.Rect.Size / s.PixelsPerUnit : Vector2.Zero;

    /// <summary>World corners (bottom-left, top-left, top-right, bottom-right of the picture as shown); false without a sprite.</summary>
    public bool GetWorldCorners(Span<Vector3> corners) => SpriteGeometry.WorldCorners(Sprite, Rect.LocalToWorld, FlipX, FlipY, corners);

    /// <summary>The axis-aligned world box around the sprite; empty at the origin without one.</summary>
    public RectF Bounds => SpriteGeometry.Bounds(Sprite, Rect.LocalToWorld, FlipX, FlipY, Rect.Position);

    protected override void Awake()
    {
        creationIndex = SceneOrder.Next();
        SceneSystem.For(Engine);
    }

    protected override void OnEnable() => SceneSystem.For(Engine).Register(this);

    protected override void OnDisable() => Engine.FindSystem<SceneSystem>()?.Unregister(this);
}

/// <summary>
/// Makes the sprite renderers on its object and below sort as one unit against everything else, by the group's
/// sorting layer, order and depth (its object's world z); inside the unit they sort among themselves as usual.
/// </summary>
public sealed class SortingGroup : Component
{
    [NonCloned] long creationIndex;

    public int SortingLayer { get; set; }
    public int SortingOrder { get; set; }
    public long CreationIndex => creationIndex;

    protected override void Awake()
    {
        creationIndex = SceneOrder.Next();
        SceneSystem.For(Engine);
    }

    protected override void OnEnable() => SceneSystem.For(Engine).SortingGroupsEnabled++;

    protected override void OnDisable()
    {
        var sys = Engine.FindSystem<SceneSystem>();
        if (sys != null) sys.SortingGroupsEnabled--;
    }
}

static class SceneOrder
{
    // Process-wide on purpose: only the order of two numbers matters, and a shared increasing one keeps it in every engine.
    static long last;
    /// <summary>One sequence for renderers and groups, so ties between them also break by creation.</summary>
    public static long Next() => Interlocked.Increment(ref last);
}

/// <summary>
/// Cuts sprite renderers set to <see cref="SpriteMaskInteraction"/> to its sprite's shape: where the sprite's
/// alpha is above <see cref="AlphaCutoff"/>. Masks are not drawn themselves; every mask a camera sees counts.
/// </summary>
public sealed class SpriteMask : Component, IResourceUser
{
    float alphaCutoff = 0.2f;

    public Sprite? Sprite { get; set; }

    void IResourceUser.CollectResources(List<IReleasable> into)
    {
        if (Sprite != null) into.Add(Sprite.Texture);
    }

    /// <summary>Alpha at or below this leaves a pixel outside the mask.</summary>
    public float AlphaCutoff
    {
        get => alphaCutoff;
        set => alphaCutoff = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : alphaCutoff;
    }

    public bool GetWorldCorners(Span<Vector3> corners) => SpriteGeometry.WorldCorners(Sprite, Rect.LocalToWorld, false, false, corners);

    public RectF Bounds => SpriteGeometry.Bounds(Sprite, Rect.LocalToWorld, false, false, Rect.Position);

    /// <summary>Sets every sprite renderer on the object and below it to show only inside (or outside) masks.</summary>
    public void ApplyTo(GameObject root, SpriteMaskInteraction interaction, bool includeInactive = false)
    {
        foreach (var r in root.GetComponentsInChildren<SpriteRenderer>(includeInactive)) r.MaskInteraction = interaction;
    }

    protected override void Awake() => SceneSystem.For(Engine);

    protected override void OnEnable() => SceneSystem.For(Engine).Register(this);

    protected override void OnDisable() => Engine.FindSystem<SceneSystem>()?.Unregister(this);
}

static class SpriteGeometry
{
    public static bool WorldCorners(Sprite? sprite, in Matrix4x4 m, bool flipX, bool flipY, Span<Vector3> corners)
    {
        if (sprite == null) return false;
        var ppu = sprite.PixelsPerUnit > 0 ? sprite.PixelsPerUnit : 100f;
        var w = sprite.Rect.Width / ppu;
        var h = sprite.Rect.Height / ppu;
        float x0 = -sprite.Pivot.X * w, x1 = x0 + w;
        float y0 = -sprite.Pivot.Y * h, y1 = y0 + h;
        // A flip mirrors about the pivot: the picture's left edge lands on the right.
        if (flipX) { x0 = -x0; x1 = -x1; }
        if (flipY) { y0 = -y0; y1 = -y1; }
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x0, y1, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x1, y1, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x1, y0, 0), m);
        return true;
    }

    public static RectF Bounds(Sprite? sprite, in Matrix4x4 m, bool flipX, bool flipY, Vector3 origin)
    {
        Span<Vector3> c = stackalloc Vector3[4];
        if (!WorldCorners(sprite, m, flipX, flipY, c)) return new RectF(origin.X, origin.Y, 0, 0);
        return RectF.Enclosing(c);
    }
}
