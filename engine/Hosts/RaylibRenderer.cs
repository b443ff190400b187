using System.Collections.Concurrent;
using System.Numerics;
using Raylib_cs;

namespace Lumvex.Engine;

/// <summary>
/// Draws through Raylib; converts our y-up pixels to Raylib's y-down here and nowhere else.
/// Textures upload lazily on first draw (again when their version changes) and are freed when released.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    readonly ScissorStack scissors = new();
    readonly Stack<(RenderTarget target, ScissorStack saved)> targets = new();
    readonly ConcurrentQueue<GpuTexture> toFree = new();
    readonly List<UiVertex> scratch = new();
    readonly List<GpuTexture> live = new();
    uint whiteId;
    bool disposed;
    ScissorStack activeScissors;

    public RaylibRenderer()
    {
        activeScissors = scissors;
        Texture.Released += OnTextureReleased;
    }

    /// <summary>The active target's size in pixels.</summary>
    public Vector2 ScreenSize => targets.Count > 0
        ? new Vector2(targets.Peek().target.Width, targets.Peek().target.Height)
        : new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

    float TargetHeight => targets.Count > 0 ? targets.Peek().target.Height : Raylib.GetRenderHeight();

    static Raylib_cs.Color ToRl(Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    public void Clear(Color color)
    {
        FreePending();
        Raylib.ClearBackground(ToRl(color));
    }

    public void FillRect(RectF rect, Color color) => DrawQuad(null, default, Quad.FromRect(rect), color);

    // ---- geometry: every vertex passes through Vertex(), the one y flip ----

    void Vertex(Vector2 p, float h) => Rlgl.Vertex2f(p.X, h - p.Y);

    public void DrawQuad(Texture? texture, RectF source, in Quad dest, Color tint)
    {
        if (tint.A <= 0) return;
        FreePending();
        uint id;
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        if (texture == null) id = WhiteTexture();
        else
        {
            id = TextureId(texture);
            if (id == 0) return;
            u0 = source.XMin / texture.Width; u1 = source.XMax / texture.Width;
            v0 = source.YMin / texture.Height; v1 = source.YMax / texture.Height;
        }
        var premultiplied = texture is RenderTarget;
        UseBlend(premultiplied);
        var h = TargetHeight;
        var c = ToRl(premultiplied ? Premultiply(tint) : tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen (y down): bottom-left, bottom-right, top-right, top-left in our y-up terms.
        Rlgl.TexCoord2f(u0, v0); Vertex(dest.BottomLeft, h);
        Rlgl.TexCoord2f(u1, v0); Vertex(dest.BottomRight, h);
        Rlgl.TexCoord2f(u1, v1); Vertex(dest.TopRight, h);
        Rlgl.TexCoord2f(u0, v1); Vertex(dest.TopLeft, h);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length < 3) return;
        FreePending();
        var id = texture == null ? WhiteTexture() : TextureId(texture);
        if (id == 0) return;
        var premultiplied = texture is RenderTarget;
        UseBlend(premultiplied);
        var h = TargetHeight;
        // Batches hold a bounded number of vertices; feed them in slices of whole triangles.
        const int chunk = 3 * 512;
        for (var start = 0; start + 3 <= vertices.Length; start += chunk)
        {
            var n = Math.Min(chunk, vertices.Length - start) / 3 * 3;
            Rlgl.CheckRenderBatchLimit(n);
            Rlgl.SetTexture(id);
            Rlgl.Begin((int)DrawMode.Triangles);
            // rlgl keeps the last colour and uv for each vertex; set them only when they change.
            Color lastColor = default;
            var lastUv = new Vector2(float.NaN);
            var first = true;
            for (var i = start; i < start + n; i++)
            {
                var v = vertices[i];
                if (first || v.Color != lastColor)
                {
                    var c = ToRl(premultiplied ? Premultiply(v.Color) : v.Color);
                    Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                    lastColor = v.Color;
                }
                if (first || v.Uv != lastUv)
                {
                    Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                    lastUv = v.Uv;
                }
                first = false;
                Vertex(v.Position, h);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    public void DrawRoundedRect(in Quad dest, float radius, Color color, float outlineWidth = 0, float feather = 1)
    {
        if (color.A <= 0) return;
        scratch.Clear();
        ShapeBuilder.RoundedRect(scratch, dest, radius, color, outlineWidth, feather);
        DrawTriangles(null, System.Runtime.InteropServices.CollectionsMarshal.AsSpan(scratch));
    }

    public void DrawGlyphRun(IReadOnlyList<GlyphQuad> glyphs, in Matrix4x4 boxToScreen, Color tint)
    {
        if (tint.A <= 0) return;
        for (var i = 0; i < glyphs.Count; i++)
        {
            var g = glyphs[i];
            DrawQuad(g.Atlas, g.Source, Quad.FromRect(g.Destination, boxToScreen), tint);
        }
    }

    // ---- blending ----

    // A target keeps premultiplied colour and coverage alpha: straight sources drawn into it blend colour by
    // their alpha and add alpha as coverage; a target drawn anywhere is already premultiplied. The screen's
    // alpha is never shown, so straight sources there keep plain alpha blending.
    enum Blend { Alpha, Coverage, Premultiplied }

    // Unknown at first: the context may come from another renderer.
    Blend? blend;
    bool sceneBlend;

    void UseBlend(bool premultipliedSource)
    {
        var want = premultipliedSource ? Blend.Premultiplied : targets.Count > 0 || sceneBlend ? Blend.Coverage : Blend.Alpha;
        if (blend == want) return;
        Rlgl.DrawRenderBatchActive();
        // rlgl skips a switch to the mode it last set, even when a new window reset the context since: switch
        // away first so the first choice really reaches the context.
        if (blend == null) Rlgl.SetBlendMode(want == Blend.Alpha ? BlendMode.Additive : BlendMode.Alpha);
        switch (want)
        {
            case Blend.Coverage:
                // The factors must be in place before the mode switch, or the switch keeps the old ones.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(BlendMode.CustomSeparate);
                break;
            case Blend.Premultiplied:
                Rlgl.SetBlendMode(BlendMode.AlphaPremultiply);
                break;
            default:
                Rlgl.SetBlendMode(BlendMode.Alpha);
                break;
        }
        blend = want;
        // Drawing the batch unbound the mask's texture too.
        if (maskShaderOn) ApplyMask();
    }

    static Color Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    // ---- clipping ----

    public void PushScissor(RectF rect)
    {
        activeScissors.Push(rect);
        ApplyScissor();
    }

    public void PopScissor()
    {
        activeScissors.Pop();
        ApplyScissor();
    }

    void ApplyScissor()
    {
        Rlgl.DrawRenderBatchActive();
        var cur = activeScissors.Current;
        if (cur == null) { Rlgl.DisableScissorTest(); return; }
        // The GL scissor counts from the bottom-left like we do: no flip.
        var (x, y, w, hgt) = ScissorStack.ToPixels(cur.Value);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, y, w, hgt);
    }

    // ---- shape masks: a fragment shader multiplies alpha by the innermost shape's coverage ----

    const string MaskFragment = @"#version 330
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform sampler2D maskTex;
uniform vec2 maskOrigin;
uniform vec2 maskAxisX;
uniform vec2 maskAxisY;
uniform vec2 maskSize;
uniform float maskRadius;
uniform int maskUseTex;
uniform vec4 maskUv;
uniform int maskPremultiplied;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
    // gl_FragCoord counts from the bottom-left like our pixels do.
    vec2 p = gl_FragCoord.xy - maskOrigin;
    vec2 local = vec2(dot(p, maskAxisX), dot(p, maskAxisY));
    vec2 hs = maskSize * 0.5;
    vec2 q = abs(local - hs) - (hs - vec2(maskRadius));
    float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - maskRadius;
    float a = clamp(0.5 - d, 0.0, 1.0);
    if (maskUseTex == 1) a *= texture(maskTex, mix(maskUv.xy, maskUv.zw, clamp(local / maskSize, 0.0, 1.0))).a;
    // A premultiplied source fades by scaling its colour too.
    finalColor = maskPremultiplied == 1 ? c * a : vec4(c.rgb, c.a * a);
}";

    readonly Stack<MaskShape> masks = new();
    Shader maskShader;
    bool maskShaderTried, maskShaderOk, maskShaderOn;
    int locOrigin, locAxisX, locAxisY, locSize, locRadius, locUseTex, locUv, locTex, locPremultiplied;

    public void PushMask(in MaskShape shape)
    {
        masks.Push(shape);
        ApplyMask();
    }

    public void PopMask()
    {
        if (masks.Count > 0) masks.Pop();
        ApplyMask();
    }

    bool EnsureMaskShader()
    {
        if (maskShaderTried) return maskShaderOk;
        maskShaderTried = true;
        maskShader = Raylib.LoadShaderFromMemory(null, MaskFragment);
        maskShaderOk = maskShader.Id != 0 && maskShader.Id != Rlgl.GetShaderIdDefault();
        if (!maskShaderOk)
        {
            Log.Warning("the mask shader did not compile; image masks clip to their box only");
            return false;
        }
        locOrigin = Raylib.GetShaderLocation(maskShader, "maskOrigin");
        locAxisX = Raylib.GetShaderLocation(maskShader, "maskAxisX");
        locAxisY = Raylib.GetShaderLocation(maskShader, "maskAxisY");
        locSize = Raylib.GetShaderLocation(maskShader, "maskSize");
        locRadius = Raylib.GetShaderLocation(maskShader, "maskRadius");
        locUseTex = Raylib.GetShaderLocation(maskShader, "maskUseTex");
        locUv = Raylib.GetShaderLocation(maskShader, "maskUv");
        locTex = Raylib.GetShaderLocation(maskShader, "maskTex");
        locPremultiplied = Raylib.GetShaderLocation(maskShader, "maskPremultiplied");
        return true;
    }

    void ApplyMask()
    {
        Rlgl.DrawRenderBatchActive();
        if (masks.Count == 0)
        {
            if (maskShaderOn) { Raylib.EndShaderMode(); maskShaderOn = false; }
            return;
        }
        if (!EnsureMaskShader()) return;
        if (!maskShaderOn) { Raylib.BeginShaderMode(maskShader); maskShaderOn = true; }
        var m = masks.Peek();
        var q = m.Dest;
        var ax = q.BottomRight - q.BottomLeft;
        var ay = q.TopLeft - q.BottomLeft;
        var size = new Vector2(ax.Length(), ay.Length());
        ax = size.X > 0 ? ax / size.X : Vector2.UnitX;
        ay = size.Y > 0 ? ay / size.Y : Vector2.UnitY;
        Raylib.SetShaderValue(maskShader, locOrigin, q.BottomLeft, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(maskShader, locAxisX, ax, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(maskShader, locAxisY, ay, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(maskShader, locSize, size, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(maskShader, locRadius, Math.Clamp(m.Radius, 0, MathF.Min(size.X, size.Y) / 2), ShaderUniformDataType.Float);
        var useTex = 0;
        if (m.Texture is { IsReleased: false } t)
        {
            var id = TextureId(t);
            if (id != 0)
            {
                useTex = 1;
                var uv = new Vector4(m.Source.XMin / t.Width, m.Source.YMin / t.Height, m.Source.XMax / t.Width, m.Source.YMax / t.Height);
                Raylib.SetShaderValue(maskShader, locUv, uv, ShaderUniformDataType.Vec4);
                Raylib.SetShaderValueTexture(maskShader, locTex, new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
            }
        }
        Raylib.SetShaderValue(maskShader, locUseTex, useTex, ShaderUniformDataType.Int);
        SetMaskPremultiplied();
    }

    void SetMaskPremultiplied() =>
        Raylib.SetShaderValue(maskShader, locPremultiplied, blend == Blend.Premultiplied ? 1 : 0, ShaderUniformDataType.Int);

    // ---- render targets ----

    public void BeginTarget(RenderTarget target)
    {
        FreePending();
        Rlgl.DrawRenderBatchActive();
        var rt = RenderTextureOf(target);
        targets.Push((target, activeScissors));
        activeScissors = new ScissorStack();
        Rlgl.DisableScissorTest();
        Raylib.BeginTextureMode(rt);
        Rlgl.DisableBackfaceCulling();
    }

    public void EndTarget()
    {
        if (targets.Count == 0) return;
        Raylib.EndTextureMode();
        var (_, saved) = targets.Pop();
        activeScissors = saved;
        if (targets.Count > 0) Raylib.BeginTextureMode(RenderTextureOf(targets.Peek().target));
        ApplyScissor();
    }

    RenderTexture2D RenderTextureOf(RenderTarget target)
    {
        if (target.TargetHandle is GpuTarget g && g.Width == target.Width && g.Height == target.Height) return g.Rt;
        if (target.TargetHandle is GpuTarget old) Raylib.UnloadRenderTexture(old.Rt);
        // rlgl asks for an unsized depth format, so the driver picks the precision (commonly 24 bits) and
        // 16 cannot be chosen through it: any nonzero depth gets Raylib's own buffer.
        var rt = target.DepthBits > 0 ? Raylib.LoadRenderTexture(target.Width, target.Height) : LoadColorOnlyTarget(target.Width, target.Height);
        Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
        target.TargetHandle = new GpuTarget(rt, target.Width, target.Height);
        return rt;
    }

    static unsafe RenderTexture2D LoadColorOnlyTarget(int width, int height)
    {
        var rt = new RenderTexture2D { Id = Rlgl.LoadFramebuffer() };
        if (rt.Id == 0) return rt;
        Rlgl.EnableFramebuffer(rt.Id);
        rt.Texture = new Texture2D
        {
            Id = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1),
            Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Rlgl.FramebufferAttach(rt.Id, rt.Texture.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(rt.Id)) Log.Warning($"render target {width}x{height} without depth is incomplete");
        Rlgl.DisableFramebuffer();
        return rt;
    }

    /// <summary>Reads back the active target (the screen when none), bottom row first.</summary>
    public unsafe Texture? ReadScreen()
    {
        Rlgl.DrawRenderBatchActive();
        if (targets.Count > 0)
        {
            // Straight alpha with alpha kept, as every read of a target gives.
            var target = targets.Peek().target;
            var pixels = ReadPixels(target, 0, 0, target.Width, target.Height);
            if (pixels == null) return null;
            var t = new Texture(target.Width, target.Height);
            t.Reinitialize(target.Width, target.Height, pixels);
            return t;
        }
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            var px = CopyRows(shot);
            var t = new Texture(shot.Width, shot.Height);
            t.Reinitialize(shot.Width, shot.Height, px);
            return t;
        }
        finally { Raylib.UnloadImage(shot); }
    }

    /// <summary>The screen image's rows run top-down; ours run bottom-up.</summary>
    static unsafe Color32[] CopyRows(Image img)
    {
        int w = img.Width, hgt = img.Height;
        var px = new Color32[w * hgt];
        var src = (byte*)img.Data;
        for (var y = 0; y < hgt; y++)
        {
            var row = (hgt - 1 - y) * w * 4;
            for (var x = 0; x < w; x++)
            {
                var i = row + x * 4;
                px[y * w + x] = new Color32(src[i], src[i + 1], src[i + 2], 255);
            }
        }
        return px;
    }

    // ---- textures ----

    sealed class GpuTexture
    {
        public uint Id;
        public int Width, Height, Version;
        public Texture? Owner;
    }

    sealed record GpuTarget(RenderTexture2D Rt, int Width, int Height);

    unsafe uint WhiteTexture()
    {
        if (whiteId != 0) return whiteId;
        var px = stackalloc Color32[4];
        for (var i = 0; i < 4; i++) px[i] = new Color32(255, 255, 255, 255);
        whiteId = Rlgl.LoadTexture(px, 2, 2, PixelFormat.UncompressedR8G8B8A8, 1);
        return whiteId;
    }

    unsafe uint TextureId(Texture t)
    {
        if (t.IsReleased) return 0;
        if (t is RenderTarget rt) return rt.TargetHandle is GpuTarget g ? g.Rt.Texture.Id : 0;
        if (t.GpuHandle is GpuTexture gt && gt.Id != 0)
        {
            if (gt.Version == t.Version) return gt.Id;
            if (gt.Width == t.Width && gt.Height == t.Height)
            {
                fixed (Color32* p = t.RawPixels)
                    Rlgl.UpdateTexture(gt.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
                gt.Version = t.Version;
                return gt.Id;
            }
            Rlgl.UnloadTexture(gt.Id);
            live.Remove(gt);
        }
        uint id;
        // Our rows run bottom-up and go up as they are, so v = y / height with no flip.
        fixed (Color32* p = t.RawPixels)
            id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) { Log.Warning($"texture '{t.Name}' {t.Width}x{t.Height} could not be uploaded"); return 0; }
        var tex2d = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex2d, TextureFilter.Bilinear);
        // Filtering at the edges must not wrap round to the far side.
        Raylib.SetTextureWrap(tex2d, TextureWrap.Clamp);
        var handle = new GpuTexture { Id = id, Width = t.Width, Height = t.Height, Version = t.Version, Owner = t };
        t.GpuHandle = handle;
        live.Add(handle);
        return id;
    }

    void OnTextureReleased(Texture t)
    {
        // Released may be called from any thread; GL calls happen only on the thread that owns the context.
        if (t.GpuHandle is GpuTexture g) toFree.Enqueue(g);
        if (t is RenderTarget rt && rt.TargetHandle is GpuTarget target)
        {
            rt.TargetHandle = null;
            pendingTargets.Enqueue(target.Rt);
        }
        if (Environment.CurrentManagedThreadId == ownerThread && !disposed)
        {
            // Pending vertices may still use the texture: draw them first.
            Rlgl.DrawRenderBatchActive();
            FreePending();
        }
    }

    readonly int ownerThread = Environment.CurrentManagedThreadId;

    readonly ConcurrentQueue<RenderTexture2D> pendingTargets = new();

    bool cullingOff;

    void FreePending()
    {
        if (!cullingOff)
        {
            // Mirrored quads (negative scale) wind the other way; 2D drawing wants both sides.
            Rlgl.DisableBackfaceCulling();
            cullingOff = true;
        }
        while (toFree.TryDequeue(out var g))
        {
            if (g.Id == 0) continue;
            Rlgl.UnloadTexture(g.Id);
            live.Remove(g);
            if (g.Owner != null && ReferenceEquals(g.Owner.GpuHandle, g)) g.Owner.GpuHandle = null;
            g.Id = 0;
        }
        while (pendingTargets.TryDequeue(out var rt)) Raylib.UnloadRenderTexture(rt);
    }

    /// <summary>Textures alive on the GPU, for tests and diagnostics.</summary>
    public int UploadedTextureCount => live.Count;

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Texture.Released -= OnTextureReleased;
        if (!Raylib.IsWindowReady()) return;
        FreePending();
        foreach (var g in live.ToArray())
        {
            if (g.Id != 0) Rlgl.UnloadTexture(g.Id);
            if (g.Owner != null) g.Owner.GpuHandle = null;
        }
        live.Clear();
        if (whiteId != 0) Rlgl.UnloadTexture(whiteId);
        whiteId = 0;
        if (maskShaderOk) Raylib.UnloadShader(maskShader);
        maskShader = default;
        maskShaderOk = false;
        UnloadSceneShaders();
    }
}
