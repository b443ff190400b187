using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.UI.Layout;

namespace Lumvex.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts: Horizontal uses Left/Right, Vertical Bottom/Top, Radial360 any of the four.</summary>
public enum FillOrigin { Left = 0, Right = 1, Bottom = 2, Top = 3 }

/// <summary>Whether an image draws its sprite or a vector shape.</summary>
public enum ImageShape { Sprite, RoundedRect }

/// <summary>
/// Draws a sprite over its rect (simple, 9-slice or filled), or, in <see cref="ImageShape.RoundedRect"/>
/// mode, a rounded rectangle with an optional outline and soft shadow so cards, pills and inputs need no art.
/// Without a sprite it fills its rect with its colour.
/// </summary>
public class Image : Graphic, ILayoutElement, IResourceUser
{
    Sprite? sprite;
    ImageType type;
    FillMethod fillMethod = FillMethod.Radial360;
    FillOrigin fillOrigin = FillOrigin.Top;
    float fillAmount = 1f;
    bool fillClockwise = true;
    bool preserveAspect;
    ImageShape shape;
    float cornerRadius;
    float outlineWidth;
    Color outlineColor = Color.White;
    Vector4 border;
    float pixelsPerUnitMultiplier = 1f;

    public Sprite? Sprite
    {
        get => sprite;
        set { if (sprite == value) return; sprite = value; SetLayoutDirty(); }
    }

    void IResourceUser.CollectResources(List<IReleasable> into)
    {
        if (sprite != null) into.Add(sprite.Texture);
    }

    public ImageType Type { get => type; set => type = value; }
    public FillMethod FillMethod { get => fillMethod; set => fillMethod = value; }
    public FillOrigin FillOrigin { get => fillOrigin; set => fillOrigin = value; }

    /// <summary>0..1 of the image shown by a filled image.</summary>
    public float FillAmount { get => fillAmount; set => fillAmount = Math.Clamp(value, 0f, 1f); }

    public bool FillClockwise { get => fillClockwise; set => fillClockwise = value; }

    /// <summary>Fits the sprite inside the rect at its own aspect (simple and filled kinds).</summary>
    public bool PreserveAspect { get => preserveAspect; set => preserveAspect = value; }

    public ImageShape Shape { get => shape; set => shape = value; }

    /// <summary>Corner radius in canvas units; anything above half the short side makes a pill.</summary>
    public float CornerRadius { get => cornerRadius; set => cornerRadius = MathF.Max(0, value); }

    /// <summary>Outline width in canvas units (rounded-rect shape); 0 draws none.</summary>
    public float OutlineWidth { get => outlineWidth; set => outlineWidth = MathF.Max(0, value); }

    public Color OutlineColor { get => outlineColor; set => outlineColor = value; }

    /// <summary>A soft shadow under the rounded-rect shape.</summary>
    public bool Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0x3A / 255f, 0x2E / 255f, 0x39 / 255f, 0.12f);
    /// <summary>Shadow offset in canvas units (y up: negative is below).</summary>
    public Vector2 ShadowOffset { get; set; } = new(0, -6);
    public float ShadowBlur { get; set; } = 24;

    /// <summary>9-slice borders in sprite pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get => border; set => border = value; }

    /// <summary>Scales the 9-slice borders (2 halves them on screen).</summary>
    public float PixelsPerUnitMultiplier { get => pixelsPerUnitMultiplier; set => pixelsPerUnitMultiplier = MathF.Max(0.01f, value); }

    /// <summary>The sprite's size in canvas units (100 pixels per unit is one unit a pixel).</summary>
    public Vector2 NativeSize => sprite == null ? Vector2.Zero : sprite.Rect.Size * (100f / sprite.PixelsPerUnit);

    /// <summary>Sizes the rect to the sprite's own size.</summary>
    public void SetNativeSize()
    {
        if (sprite == null) return;
        Rect.AnchorMax = Rect.AnchorMin;
        Rect.SizeDelta = NativeSize;
    }

    // ---- layout ----

    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }
    public virtual float MinWidth => 0;
    public virtual float PreferredWidth => type == ImageType.Sliced && sprite != null ? (border.X + border.Z) * (100f / sprite.PixelsPerUnit) / pixelsPerUnitMultiplier : NativeSize.X;
    public virtual float FlexibleWidth => -1;
    public virtual float MinHeight => 0;
    public virtual float PreferredHeight => type == ImageType.Sliced && sprite != null ? (border.Y + border.W) * (100f / sprite.PixelsPerUnit) / pixelsPerUnitMultiplier : NativeSize.Y;
    public virtual float FlexibleHeight => -1;
    public virtual int LayoutPriority => 0;

    // ---- hit test ----

    public override bool HitTest(Vector2 localPoint) => Rect.LocalRect.Contains(localPoint) && ShapeContains(localPoint);

    /// <summary>True when a local point is inside the drawn shape (rounded corners cut away).</summary>
    public bool ShapeContains(Vector2 p)
    {
        var r = Rect.LocalRect;
        if (!r.Contains(p)) return false;
        if (shape != ImageShape.RoundedRect) return true;
        var rad = MathF.Min(cornerRadius, MathF.Min(r.Width, r.Height) / 2);
        if (rad <= 0) return true;
        var cx = Math.Clamp(p.X, r.XMin + rad, r.XMax - rad);
        var cy = Math.Clamp(p.Y, r.YMin + rad, r.YMax - rad);
        return Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= rad * rad + 1e-3f;
    }

    // ---- drawing ----

    protected internal override void OnDraw(UiDrawContext ctx)
    {
        var local = Rect.LocalRect;
        if (local.Width <= 0 || local.Height <= 0) return;
        var r = ctx.Renderer;
        if (shape == ImageShape.RoundedRect)
        {
            DrawShape(ctx, local);
            return;
        }
        var tint = ctx.Tint(Color);
        if (sprite == null)
        {
            if (type == ImageType.Filled) DrawFilled(ctx, null, default, local, tint);
            else r.DrawQuad(null, default, WorldQuad(local), tint);
            return;
        }
        if (sprite.Texture.IsReleased) return;
        switch (type)
        {
            case ImageType.Sliced:
                DrawSliced(ctx, local, tint);
                break;
            case ImageType.Filled:
                DrawFilled(ctx, sprite.Texture, sprite.Rect, preserveAspect ? Fit(local) : local, tint);
                break;
            default:
                r.DrawQuad(sprite.Texture, sprite.Rect, WorldQuad(preserveAspect ? Fit(local) : local), tint);
                break;
        }
    }

    float PixelScale() => Rect.WorldScale.X;

    // Everything the shape's triangles depend on; they are rebuilt only when it changes.
    readonly record struct ShapeKey(Quad Quad, float Radius, Color Shadow, Vector2 ShadowOffset, float ShadowBlur, Color Fill, Color Outline, float OutlineWidth);

    [NonCloned] Mesh? shapeMesh;
    [NonCloned] ShapeKey shapeKey;

    /// <summary>The rounded-rect shape's kept triangles (null before the first draw).</summary>
    internal Mesh? ShapeMesh => shapeMesh;

    void DrawShape(UiDrawContext ctx, RectF local)
    {
        var px = PixelScale();
        var shadow = Shadow && ShadowColor.A > 0 ? ctx.Tint(ShadowColor).WithAlpha(ShadowColor.A * ctx.Alpha * Color.A) : default;
        var outline = outlineWidth > 0 && outlineColor.A > 0 ? ctx.Tint(outlineColor) : default;
        var key = new ShapeKey(WorldQuad(local), cornerRadius * px, shadow, ShadowOffset * px, ShadowBlur * px, ctx.Tint(Color), outline, outlineWidth * px);
        if (shapeMesh == null || key != shapeKey)
        {
            shapeMesh ??= new Mesh();
            shapeKey = key;
            shapeMesh.Rebuild();
            if (key.Shadow.A > 0) ShapeBuilder.RoundedRectQuad(shapeMesh, key.Quad.Offset(key.ShadowOffset), key.Radius, key.Shadow, 0, key.ShadowBlur);
            if (key.Fill.A > 0) ShapeBuilder.RoundedRectQuad(shapeMesh, key.Quad, key.Radius, key.Fill, 0, 1);
            if (key.Outline.A > 0) ShapeBuilder.RoundedRectQuad(shapeMesh, key.Quad, key.Radius, key.Outline, key.OutlineWidth, 1);
        }
        if (shapeMesh.Count > 0) ctx.Renderer.DrawMesh(null, shapeMesh);
    }

    RectF Fit(RectF r)
    {
        var ns = NativeSize;
        if (ns.X <= 0 || ns.Y <= 0) return r;
        var aspect = ns.X / ns.Y;
        var pv = Rect.Pivot;
        if (r.Width / r.Height > aspect)
        {
            var w = r.Height * aspect;
            return new RectF(r.X + (r.Width - w) * pv.X, r.Y, w, r.Height);
        }
        var h = r.Width / aspect;
        return new RectF(r.X, r.Y + (r.Height - h) * pv.Y, r.Width, h);
    }

    void DrawSliced(UiDrawContext ctx, RectF local, Color tint)
    {
        var s = sprite!;
        var unit = 100f / s.PixelsPerUnit / pixelsPerUnitMultiplier;
        float l = border.X * unit, b = border.Y * unit, rt = border.Z * unit, t = border.W * unit;
        // Borders wider than the rect shrink together so the corners still meet.
        if (l + rt > local.Width && l + rt > 0) { var k = local.Width / (l + rt); l *= k; rt *= k; }
        if (b + t > local.Height && b + t > 0) { var k = local.Height / (b + t); b *= k; t *= k; }
        Span<float> xs = stackalloc float[] { local.XMin, local.XMin + l, local.XMax - rt, local.XMax };
        Span<float> ys = stackalloc float[] { local.YMin, local.YMin + b, local.YMax - t, local.YMax };
        var sr = s.Rect;
        Span<float> us = stackalloc float[] { sr.XMin, sr.XMin + border.X, sr.XMax - border.Z, sr.XMax };
        Span<float> vs = stackalloc float[] { sr.YMin, sr.YMin + border.Y, sr.YMax - border.W, sr.YMax };
        for (var iy = 0; iy < 3; iy++)
            for (var ix = 0; ix < 3; ix++)
            {
                var dst = new RectF(xs[ix], ys[iy], xs[ix + 1] - xs[ix], ys[iy + 1] - ys[iy]);
                if (dst.Width <= 0 || dst.Height <= 0) continue;
                var src = new RectF(us[ix], vs[iy], us[ix + 1] - us[ix], vs[iy + 1] - vs[iy]);
                ctx.Renderer.DrawQuad(s.Texture, src, WorldQuad(dst), tint);
            }
    }

    void DrawFilled(UiDrawContext ctx, Texture? tex, RectF src, RectF local, Color tint)
    {
        if (fillAmount <= 0) return;
        var r = ctx.Renderer;
        if (fillMethod != FillMethod.Radial360)
        {
            float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
            if (fillMethod == FillMethod.Horizontal)
            {
                if (fillOrigin == FillOrigin.Right) u0 = 1 - fillAmount; else u1 = fillAmount;
            }
            else
            {
                if (fillOrigin == FillOrigin.Top) v0 = 1 - fillAmount; else v1 = fillAmount;
            }
            var dst = new RectF(local.X + local.Width * u0, local.Y + local.Height * v0, local.Width * (u1 - u0), local.Height * (v1 - v0));
            var s = new RectF(src.X + src.Width * u0, src.Y + src.Height * v0, src.Width * (u1 - u0), src.Height * (v1 - v0));
            r.DrawQuad(tex, s, WorldQuad(dst), tint);
            return;
        }
        if (fillAmount >= 1)
        {
            r.DrawQuad(tex, src, WorldQuad(local), tint);
            return;
        }
        var verts = ctx.Scratch();
        RadialFan(verts, local, tex, src, tint);
        r.DrawTriangles(tex, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(verts));
    }

    /// <summary>A fan from the centre sweeping fillAmount of a turn from the origin side, corners kept exact.</summary>
    void RadialFan(List<UiVertex> verts, RectF local, Texture? tex, RectF src, Color tint)
    {
        var start = fillOrigin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2,
            _ => MathF.PI,
        };
        var dir = fillClockwise ? -1f : 1f;
        var sweep = fillAmount * MathF.PI * 2;
        // Angles at which the sweep passes a corner of the unit square around the centre.
        Span<float> stops = stackalloc float[8];
        var n = 0;
        stops[n++] = 0;
        for (var k = 0; k < 4; k++)
        {
            var cornerAngle = MathF.PI / 4 + k * MathF.PI / 2;
            var rel = (cornerAngle - start) * dir;
            rel %= MathF.PI * 2;
            if (rel < 0) rel += MathF.PI * 2;
            if (rel > 0 && rel < sweep) stops[n++] = rel;
        }
        stops[n++] = sweep;
        stops[..n].Sort();
        var centreUv = new Vector2(0.5f, 0.5f);
        var m = Rect.ScreenMatrix();
        for (var i = 0; i + 1 < n; i++)
        {
            var a = EdgePoint(start + dir * stops[i]);
            var b = EdgePoint(start + dir * stops[i + 1]);
            Add(centreUv); Add(a); Add(b);
        }

        void Add(Vector2 uv)
        {
            var lp = new Vector3(local.X + local.Width * uv.X, local.Y + local.Height * uv.Y, 0);
            var sp = Vector3.Transform(lp, m);
            var tuv = tex == null ? uv : new Vector2((src.X + src.Width * uv.X) / tex.Width, (src.Y + src.Height * uv.Y) / tex.Height);
            verts.Add(new UiVertex(new Vector2(sp.X, sp.Y), tuv, tint));
        }
    }

    /// <summary>Where a ray from the square's centre at an angle meets its edge, in 0..1 coordinates.</summary>
    static Vector2 EdgePoint(float angle)
    {
        var c = MathF.Cos(angle); var s = MathF.Sin(angle);
        var k = 0.5f / MathF.Max(MathF.Abs(c), MathF.Abs(s));
        return new Vector2(0.5f + c * k, 0.5f + s * k);
    }
}
