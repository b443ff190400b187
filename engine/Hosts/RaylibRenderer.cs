using System.Collections.Concurrent;
using System.Diagnostics;
using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Lumvex.Engine.Text;
using Raylib_cs;
using Color = Lumvex.Engine.Core.Color;
using Mesh = Lumvex.Engine.Rendering.Mesh;

namespace Lumvex.Engine.Hosts;

/// <summary>
/// Draws through Raylib; converts our y-up pixels to Raylib's y-down here and nowhere else.
/// Textures upload lazily on first draw (again when their version changes) and are freed when released.
/// </summary>
public sealed partial class RaylibRenderer : IRenderer, IBatchSink, IDisposable
{
    readonly ScissorStack scissors = new();
    readonly Stack<(RenderTarget target, ScissorStack saved)> targets = new();
    readonly ConcurrentQueue<GpuTexture> toFree = new();
    readonly Mesh shapeScratch = new();
    readonly List<GpuTexture> live = new();
    uint whiteId;
    bool disposed;
    ScissorStack activeScissors;

    public RaylibRenderer()
    {
        activeScissors = scissors;
        batch = new DrawBatcher(this, BatchCapacity);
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
        Flush(BatchSplit.Target);
        UseGlClip(clipInForce);
        Raylib.ClearBackground(ToRl(color));
    }

    public void FillRect(RectF rect, Color color) => DrawQuad(null, default, Quad.FromRect(rect), color);

    // ---- geometry: collected into batches; every batch passes through Submit(), the one y flip ----

    readonly DrawBatcher batch;
    BatchVertex[] convert = new BatchVertex[256];

    /// <summary>Batches and vertices handed to the GPU since <see cref="ResetCounters"/>; for tests and diagnostics.</summary>
    public int SubmittedBatches => batch.Submitted;
    public int SubmittedVertices => batch.SubmittedVertices;
    /// <summary>Batches handed on since <see cref="ResetCounters"/> by why, indexed by <see cref="BatchSplit"/>.</summary>
    public ReadOnlySpan<int> SubmittedSplits => batch.Splits;
    /// <summary>Texture uploads since <see cref="ResetCounters"/>: whole textures and changed rects alone.</summary>
    public int WholeUploads { get; private set; }
    public int RegionUploads { get; private set; }
    public void ResetCounters()
    {
        batch.ResetCounters();
        WholeUploads = RegionUploads = 0;
    }

    Span<BatchVertex> Convert(int n)
    {
        if (convert.Length < n) convert = new BatchVertex[Math.Max(n, convert.Length * 2)];
        return convert.AsSpan(0, n);
    }

    /// <summary>
    /// The GL texture for a draw, whether it is white at texel (0,0), and its kind (<see cref="UnitKind"/>); 0 when it
    /// cannot be drawn.
    /// </summary>
    (uint Id, bool WhiteOrigin, int Kind) Resolve(Texture? texture)
    {
        if (texture == null) return (WhiteTexture(), true, 0);
        var id = TextureId(texture);
        var paged = texture.GpuHandle is GpuTexture { Page: not null };
        return (id, texture.WhiteAtOrigin || paged, paged ? 0 : UnitKind(texture.Width, texture.Height));
    }

    // A software rasteriser compiles the UI program afresh for each new set of what its units hold (a side a power of
    // two or not, among others): each kind of texture has units of its own, and a unit a batch leaves empty holds a
    // stand-in of its kind, so every batch meets the one compiled program. Kinds: both sides a power of two, only the
    // width, only the height, neither; most pictures are the last.
    static readonly int[] UnitsPerKind = [2, 1, 1, 4];

    static int UnitKind(int width, int height) => (IsPowerOfTwo(width) ? 0 : 2) + (IsPowerOfTwo(height) ? 0 : 1);

    static bool IsPowerOfTwo(int n) => n > 0 && (n & (n - 1)) == 0;

    public void DrawQuad(Texture? texture, RectF source, in Quad dest, Color tint)
    {
        if (tint.A <= 0) return;
        FreePending();
        var (id, white, kind) = Resolve(texture);
        if (id == 0) return;
        var (u0, v0, u1, v1) = texture != null ? Uv(texture, source) : (0f, 0f, 0f, 0f);
        var premultiplied = texture is RenderTarget;
        UseBlend(premultiplied);
        var c = BatchVertex.Bytes(premultiplied ? Premultiply(tint) : tint);
        Span<BatchVertex> v = stackalloc BatchVertex[4];
        v[0] = new(dest.BottomLeft, new(u0, v0), c);
        v[1] = new(dest.BottomRight, new(u1, v0), c);
        v[2] = new(dest.TopRight, new(u1, v1), c);
        v[3] = new(dest.TopLeft, new(u0, v1), c);
        batch.Add(id, white, texture == null, v, clipInForce, texture is { WhiteAtOrigin: true }, Carried(v), kind);
    }

    public void DrawTriangles(Texture? texture, ReadOnlySpan<UiVertex> vertices)
    {
        if (vertices.Length < 3) return;
        FreePending();
        var (id, white, kind) = Resolve(texture);
        if (id == 0) return;
        var premultiplied = texture is RenderTarget;
        UseBlend(premultiplied);
        var n = vertices.Length / 3;
        var dst = Convert(n * 4);
        var paged = PageUv(texture, out var offset, out var scale);
        for (var i = 0; i < n * 3; i++)
        {
            var x = vertices[i];
            // Untextured triangles sample texel (0,0) only, so they can join any white-origin batch.
            var uv = texture == null ? default : paged ? offset + x.Uv * scale : x.Uv;
            var v = new BatchVertex(x.Position, uv, BatchVertex.Bytes(premultiplied ? Premultiply(x.Color) : x.Color));
            // Each triangle is a quad whose last corner repeats its third.
            var q = i / 3 * 4 + i % 3;
            dst[q] = v;
            if (i % 3 == 2) dst[q + 1] = v;
        }
        batch.Add(id, white, texture == null, dst, clipInForce, masked: maskInForce, kind: kind);
    }

    public void DrawMesh(Texture? texture, Mesh mesh)
    {
        if (mesh.Count < 4) return;
        FreePending();
        var (id, white, kind) = Resolve(texture);
        if (id == 0) return;
        var premultiplied = texture is RenderTarget;
        UseBlend(premultiplied);
        if (!premultiplied)
        {
            var paged = PageUv(texture, out var offset, out var scale);
            if (!paged && !MayCarry(mesh.Vertices))
            {
                batch.Add(id, white, texture == null, mesh.Vertices, clipInForce, masked: maskInForce, kind: kind);
                return;
            }
            var kept = mesh.Vertices;
            var moved = Convert(kept.Length);
            kept.CopyTo(moved);
            if (paged)
                for (var i = 0; i < kept.Length; i++) moved[i].Uv = offset + kept[i].Uv * scale;
            batch.Add(id, white, texture == null, moved, clipInForce, masked: Carried(moved), kind: kind);
            return;
        }
        var src = mesh.Vertices;
        var dst = Convert(src.Length);
        for (var i = 0; i < src.Length; i++)
        {
            var c = src[i].Color;
            dst[i] = src[i];
            dst[i].Color = new Color32((byte)((c.R * c.A + 127) / 255), (byte)((c.G * c.A + 127) / 255), (byte)((c.B * c.A + 127) / 255), c.A);
        }
        batch.Add(id, white, false, dst, clipInForce, masked: Carried(dst), kind: kind);
    }

    public void DrawRoundedRect(in Quad dest, float radius, Color color, float outlineWidth = 0, float feather = 1)
    {
        if (color.A <= 0) return;
        shapeScratch.Rebuild();
        ShapeBuilder.RoundedRectQuad(shapeScratch, dest, radius, color, outlineWidth, feather);
        DrawMesh(null, shapeScratch);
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

    /// <summary>Hands the collected triangles to the GPU, then whatever rlgl holds.</summary>
    public void Flush() => Flush(BatchSplit.End);

    void Flush(BatchSplit why)
    {
        batch.Flush(why);
        var started = Stopwatch.GetTimestamp();
        Rlgl.DrawRenderBatchActive();
        HandOverTicks += Stopwatch.GetTimestamp() - started;
    }

    /// <summary>Stopwatch ticks spent handing triangles and textures to the graphics library since set to 0.</summary>
    public long HandOverTicks { get; set; }

    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401, UniformFloat = 0, UniformVec2 = 1, UniformVec4 = 3, UniformInt = 4;
    const int BatchCapacity = 1 << 16;
    // Batches take turns over a few buffers, so filling one never waits for the GPU to finish reading it.
    const int BufferRing = 4;
    readonly uint[] vaos = new uint[BufferRing], vbos = new uint[BufferRing];
    int ring;
    uint vao, vbo;

    bool EnsureBuffers()
    {
        ring = (ring + 1) % BufferRing;
        if (vaos[ring] == 0 && !MakeBuffers(out vaos[ring], out vbos[ring])) return false;
        vao = vaos[ring];
        vbo = vbos[ring];
        return true;
    }

    unsafe bool MakeBuffers(out uint vao, out uint vbo)
    {
        vbo = 0;
        vao = Rlgl.LoadVertexArray();
        if (vao == 0) return false;
        Rlgl.EnableVertexArray(vao);
        var stride = sizeof(BatchVertex);
        vbo = Rlgl.LoadVertexBuffer(null, BatchCapacity * stride, true);
        // Raylib's shaders bind position, uv, normal, colour and tangent to attributes 0 to 4: the shape
        // rides in the tangent, the outline width (or a carried mask's radius and half size) in the normal.
        Rlgl.SetVertexAttribute(0, 2, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 8);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 16);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(4, 4, GlFloat, false, stride, 20);
        Rlgl.EnableVertexAttribute(4);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 36);
        Rlgl.EnableVertexAttribute(2);
        // Every batch is quads: one index list, 0-1-2 0-2-3 per quad, serves them all.
        var indices = new ushort[BatchCapacity / 4 * 6];
        for (var q = 0; q < BatchCapacity / 4; q++)
        {
            var v = (ushort)(q * 4);
            indices[q * 6] = v; indices[q * 6 + 1] = (ushort)(v + 1); indices[q * 6 + 2] = (ushort)(v + 2);
            indices[q * 6 + 3] = v; indices[q * 6 + 4] = (ushort)(v + 2); indices[q * 6 + 5] = (ushort)(v + 3);
        }
        fixed (ushort* p = indices) Rlgl.LoadVertexBufferElement(p, indices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        return true;
    }

    void IBatchSink.Submit(uint texture, PixelClip? clip, ReadOnlySpan<BatchVertex> vertices) =>
        ((IBatchSink)this).Submit([texture], clip, null, vertices);

    void IBatchSink.Submit(ReadOnlySpan<uint> textures, PixelClip? clip, IBatchMask? mask, ReadOnlySpan<BatchVertex> vertices)
    {
        var started = Stopwatch.GetTimestamp();
        try { SubmitBatch(textures, clip, mask as ShapeMask, vertices); }
        finally { HandOverTicks += Stopwatch.GetTimestamp() - started; }
    }

    // The unit the mask's texture is bound to, after the batch's own.
    const int MaskUnit = DrawBatcher.MostTextures;

    unsafe void SubmitBatch(ReadOnlySpan<uint> textures, PixelClip? clip, ShapeMask? mask, ReadOnlySpan<BatchVertex> vertices)
    {
        // Whatever rlgl still holds was drawn first.
        Rlgl.DrawRenderBatchActive();
        UseGlClip(clip);
        if (!EnsureBuffers()) return;
        uint program;
        int* locs;
        var ui = EnsureMaskShader();
        if (ui) { program = maskShader.Id; locs = maskShader.Locs; }
        else { program = Rlgl.GetShaderIdDefault(); locs = Rlgl.GetShaderLocsDefault(); }
        Rlgl.EnableShader(program);
        if (ui) UseMask(mask);
        // Our y-up pixels go to Raylib's y-down ones here, for every vertex of the batch.
        var flip = Raymath.MatrixMultiply(Raymath.MatrixScale(1, -1, 1), Raymath.MatrixTranslate(0, TargetHeight, 0));
        var mvp = Raymath.MatrixMultiply(Raymath.MatrixMultiply(flip, Rlgl.GetMatrixModelview()), Rlgl.GetMatrixProjection());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        var white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, UniformVec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, UniformInt, 1);
        var maskTexture = ui && mask != null ? mask.TextureId : 0;
        if (maskTexture != 0)
        {
            Rlgl.ActiveTextureSlot(MaskUnit);
            Rlgl.EnableTexture(maskTexture);
        }
        // The batch's textures on the units its vertices name, a stand-in of the unit's kind where it has none.
        for (var i = textures.Length - 1; i >= 0; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.EnableTexture(textures[i] != 0 ? textures[i] : StandIn(i));
        }
        Rlgl.EnableVertexArray(vao);
        for (var start = 0; start < vertices.Length; start += BatchCapacity)
        {
            var n = Math.Min(BatchCapacity, vertices.Length - start);
            fixed (BatchVertex* p = vertices.Slice(start, n))
                Rlgl.UpdateVertexBuffer(vbo, p, n * sizeof(BatchVertex), 0);
            Rlgl.DrawVertexArrayElements(0, n / 4 * 6, null);
        }
        Rlgl.DisableVertexArray();
        for (var i = textures.Length - 1; i >= 1; i--)
        {
            Rlgl.ActiveTextureSlot(i);
            Rlgl.DisableTexture();
        }
        if (maskTexture != 0)
        {
            Rlgl.ActiveTextureSlot(MaskUnit);
            Rlgl.DisableTexture();
        }
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
    }

    /// <summary>One quad through rlgl's own batch, for draws under a shader rlgl switches (scene masks).</summary>
    void DrawQuadDirect(Texture? texture, RectF source, in Quad dest, Color tint)
    {
        if (tint.A <= 0) return;
        batch.Flush(BatchSplit.Shader);
        UseGlClip(clipInForce);
        var (id, _, _) = Resolve(texture);
        if (id == 0) return;
        var (u0, v0, u1, v1) = texture != null ? Uv(texture, source) : (0f, 0f, 1f, 1f);
        var premultiplied = texture is RenderTarget;
        UseBlend(premultiplied);
        var h = TargetHeight;
        var c = ToRl(premultiplied ? Premultiply(tint) : tint);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(id);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        // Counter-clockwise on screen (y down): bottom-left, bottom-right, top-right, top-left in our y-up terms.
        Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(dest.BottomLeft.X, h - dest.BottomLeft.Y);
        Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(dest.BottomRight.X, h - dest.BottomRight.Y);
        Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(dest.TopRight.X, h - dest.TopRight.Y);
        Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(dest.TopLeft.X, h - dest.TopLeft.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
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
        Flush(BatchSplit.Blend);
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
    }

    static Color Premultiply(Color c) => new(c.R * c.A, c.G * c.A, c.B * c.A, c.A);

    // ---- clipping ----

    // The clip in force in whole pixels of the target; null when it cuts nothing the target shows. Each batch
    // is drawn under the clip it needs (see DrawBatcher), so a push or a pop alone draws nothing.
    PixelClip? clipInForce;
    // The scissor the GL context holds; unknown (null) after a target change.
    (bool Known, PixelClip? Clip) glClip;

    public void PushScissor(RectF rect)
    {
        activeScissors.Push(rect);
        SetClipInForce();
    }

    public void PopScissor()
    {
        activeScissors.Pop();
        SetClipInForce();
    }

    void SetClipInForce()
    {
        if (activeScissors.Current is not { } cur) { clipInForce = null; return; }
        // The GL scissor counts from the bottom-left like we do: no flip.
        var (x, y, w, h) = ScissorStack.ToPixels(cur);
        var size = ScreenSize;
        int tw = (int)size.X, th = (int)size.Y;
        int x0 = Math.Max(x, 0), y0 = Math.Max(y, 0), x1 = Math.Min(x + w, tw), y1 = Math.Min(y + h, th);
        // A clip over the whole target cuts only what the target does not show anyway.
        clipInForce = x0 <= 0 && y0 <= 0 && x1 >= tw && y1 >= th ? null : new PixelClip(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    void UseGlClip(PixelClip? clip)
    {
        if (glClip.Known && glClip.Clip == clip) return;
        // What rlgl holds was drawn under the scissor before.
        Rlgl.DrawRenderBatchActive();
        glClip = (true, clip);
        if (clip is not { } c) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(c.X, c.Y, c.Width, c.Height);
    }

    // ---- the UI program: rounded-rect shapes from one quad each, and shape masks ----

    static readonly string UiVertexShader = ShaderText("ui.vert");
    static readonly string UiFragmentShader = ShaderText("ui.frag");

    /// <summary>A shader's source shipped inside the engine; empty (so it fails to compile and logs) if missing.</summary>
    static string ShaderText(string file)
    {
        using var stream = typeof(RaylibRenderer).Assembly.GetManifestResourceStream("Lumvex.Engine.Shaders." + file);
        if (stream != null) return new StreamReader(stream).ReadToEnd();
        Log.Error($"shader {file} is missing from the engine");
        return "";
    }

    readonly Stack<MaskShape> masks = new();
    Shader maskShader;
    bool maskShaderTried, maskShaderOk;
    int locMaskOn, locOrigin, locAxisX, locAxisY, locSize, locRadius, locUseTex, locUv, locTex, locPremultiplied;
    // The innermost mask as the UI program takes it (null: none); each draw is batched under it only where it cuts.
    ShapeMask? maskInForce;
    // What the UI program's mask uniforms hold now (unknown after the program is made).
    MaskKey maskSet;
    bool maskSetKnown;
    int maskOnSet = -1, premultipliedSet = -1;

    public void PushMask(in MaskShape shape)
    {
        masks.Push(shape);
        SetMaskInForce();
    }

    public void PopMask()
    {
        if (masks.Count > 0) masks.Pop();
        SetMaskInForce();
    }

    bool warmedUp;

    /// <summary>
    /// Once, as the first frame ends, when it drew no UI (a demo that goes straight to a scene waiting for the
    /// service): compiles the UI shader and draws a pixel at 1/255 opacity plain and under a mask, so the driver builds
    /// those pipelines (a software rasteriser compiles each on first use) in that frame rather than in the one a
    /// screen first shows in. A first frame that drew UI has built them.
    /// </summary>
    void WarmUp()
    {
        warmedUp = true;
        if (maskShaderTried || !EnsureMaskShader()) return;
        var pixel = Quad.FromRect(new RectF(0, 0, 1, 1));
        var faint = new Color(1, 1, 1, 1f / 255);
        DrawQuad(null, default, pixel, faint);
        PushMask(new MaskShape(pixel, 0));
        DrawQuad(null, default, pixel, faint);
        PopMask();
        Flush();
    }

    bool EnsureMaskShader()
    {
        if (maskShaderTried) return maskShaderOk;
        maskShaderTried = true;
        maskShader = Raylib.LoadShaderFromMemory(UiVertexShader, UiFragmentShader);
        maskShaderOk = Compiled(maskShader.Id);
        if (!maskShaderOk)
        {
            Log.Error("the UI shader did not compile; rounded shapes draw as boxes and image masks clip to their box only");
            return false;
        }
        locMaskOn = Raylib.GetShaderLocation(maskShader, "maskOn");
        locOrigin = Raylib.GetShaderLocation(maskShader, "maskOrigin");
        locAxisX = Raylib.GetShaderLocation(maskShader, "maskAxisX");
        locAxisY = Raylib.GetShaderLocation(maskShader, "maskAxisY");
        locSize = Raylib.GetShaderLocation(maskShader, "maskSize");
        locRadius = Raylib.GetShaderLocation(maskShader, "maskRadius");
        locUseTex = Raylib.GetShaderLocation(maskShader, "maskUseTex");
        locUv = Raylib.GetShaderLocation(maskShader, "maskUv");
        locTex = Raylib.GetShaderLocation(maskShader, "maskTex");
        locPremultiplied = Raylib.GetShaderLocation(maskShader, "maskPremultiplied");
        // Each sampler of the program reads the unit of its number; the mask's reads the one after them.
        for (var i = 1; i < DrawBatcher.MostTextures; i++)
            Raylib.SetShaderValue(maskShader, Raylib.GetShaderLocation(maskShader, "texture" + i), i, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(maskShader, locTex, MaskUnit, ShaderUniformDataType.Int);
        batch.UseUnits(UnitsPerKind);
        return true;
    }

    void SetMaskInForce()
    {
        maskInForce = null;
        carry = null;
        if (masks.Count == 0 || !EnsureMaskShader()) return;
        var m = masks.Peek();
        var q = m.Dest;
        var ax = q.BottomRight - q.BottomLeft;
        var ay = q.TopLeft - q.BottomLeft;
        var size = new Vector2(ax.Length(), ay.Length());
        ax = size.X > 0 ? ax / size.X : Vector2.UnitX;
        ay = size.Y > 0 ? ay / size.Y : Vector2.UnitY;
        var radius = Math.Clamp(m.Radius, 0, MathF.Min(size.X, size.Y) / 2);
        uint textureId = 0;
        var uv = Vector4.Zero;
        if (m.Texture is { IsReleased: false } t)
        {
            var id = TextureId(t);
            if (id != 0)
            {
                var (mu0, mv0, mu1, mv1) = Uv(t, m.Source);
                uv = new Vector4(mu0, mv0, mu1, mv1);
                textureId = id;
            }
        }
        // An upright rounded rect can ride in the vertices of the upright quads it cuts instead.
        carry = textureId == 0 && MathF.Abs(ax.X - 1) < 1e-4f && MathF.Abs(ay.Y - 1) < 1e-4f
            ? new CarriedMask(new RectF(q.BottomLeft.X, q.BottomLeft.Y, size.X, size.Y), radius)
            : null;
        var key = new MaskKey(q.BottomLeft, ax, ay, size, radius, textureId, uv);
        if (!maskCache.TryGetValue(key, out var mask))
        {
            // Masks come back frame after frame at the same places: one object each, so a frame allocates none.
            if (maskCache.Count >= 512) maskCache.Clear();
            maskCache[key] = mask = new ShapeMask(key);
        }
        maskInForce = mask;
    }

    readonly Dictionary<MaskKey, ShapeMask> maskCache = new();

    /// <summary>The innermost mask as vertices carry it (its box and radius, pixels); null when they cannot.</summary>
    readonly record struct CarriedMask(RectF Box, float Radius);
    CarriedMask? carry;

    /// <summary>Whether <see cref="Carried"/> may change these vertices (a mask cuts them and they could carry it).</summary>
    bool MayCarry(ReadOnlySpan<BatchVertex> v)
    {
        if (maskInForce == null || carry == null || v.Length < 4) return false;
        var (lo, hi) = Bounds(v);
        return !maskInForce.Holds(lo, hi);
    }

    /// <summary>
    /// The mask the draw must be batched under: none when its quads carry the mask themselves. Each quad must be an
    /// upright textured rect of one colour (uv a parallelogram); it is cut back to its clip and to the mask's box
    /// widened by half a pixel, the pixels beyond both being cut or fully masked anyway, so it needs no clip or
    /// mask of its batch and stays in the batches around it, and the program fades each pixel as the mask would.
    /// </summary>
    IBatchMask? Carried(Span<BatchVertex> v)
    {
        if (!MayCarry(v) || carry is not { } m || (v.Length & 3) != 0) return maskInForce;
        for (var q = 0; q < v.Length; q += 4)
            if (!Upright(v.Slice(q, 4))) return maskInForce;
        var within = new RectF(m.Box.X - 0.5f, m.Box.Y - 0.5f, m.Box.Width + 1, m.Box.Height + 1);
        if (clipInForce is { } c) within = within.Intersect(new RectF(c.X, c.Y, c.Width, c.Height));
        var centre = m.Box.Center;
        var half = m.Box.Size * 0.5f;
        for (var q = 0; q < v.Length; q += 4)
        {
            var quad = v.Slice(q, 4);
            var (p0, p1, p3) = (quad[0].Position, quad[1].Position, quad[3].Position);
            var (t0, t1, t3) = (quad[0].Uv, quad[1].Uv, quad[3].Uv);
            float xLo = MathF.Max(MathF.Min(p0.X, p1.X), within.XMin), xHi = MathF.Min(MathF.Max(p0.X, p1.X), within.XMax);
            float yLo = MathF.Max(MathF.Min(p0.Y, p3.Y), within.YMin), yHi = MathF.Min(MathF.Max(p0.Y, p3.Y), within.YMax);
            // Nothing of it left: all four corners on one point cover no pixel.
            if (xLo >= xHi || yLo >= yHi) { xHi = xLo; yHi = yLo; }
            for (var i = 0; i < 4; i++)
            {
                ref var x = ref quad[i];
                var p = new Vector2(Math.Clamp(x.Position.X, xLo, xHi), Math.Clamp(x.Position.Y, yLo, yHi));
                var fx = p1.X != p0.X ? (p.X - p0.X) / (p1.X - p0.X) : 0;
                var fy = p3.Y != p0.Y ? (p.Y - p0.Y) / (p3.Y - p0.Y) : 0;
                x.Position = p;
                x.Uv = t0 + (t1 - t0) * fx + (t3 - t0) * fy;
                var local = p - centre;
                x.Shape = new Vector4(-1, 0, local.X, local.Y);
                x.Outline = m.Radius;
                x.MaskHalf = half;
            }
        }
        return null;
    }

    /// <summary>A textured quad (corners 0-1-2-3 round it) whose sides run along the axes, of one colour, uv affine over it.</summary>
    static bool Upright(ReadOnlySpan<BatchVertex> q)
    {
        const float Eps = 1e-3f, UvEps = 1e-5f;
        foreach (var x in q)
            if (x.Shape.X > 0 || x.Outline != 0 || !x.Color.Equals(q[0].Color)) return false;
        Vector2 p0 = q[0].Position, p1 = q[1].Position, p2 = q[2].Position, p3 = q[3].Position;
        var sides = MathF.Abs(p0.Y - p1.Y) < Eps && MathF.Abs(p1.X - p2.X) < Eps && MathF.Abs(p2.Y - p3.Y) < Eps && MathF.Abs(p3.X - p0.X) < Eps;
        if (!sides || MathF.Abs(p1.X - p0.X) < Eps || MathF.Abs(p3.Y - p0.Y) < Eps) return false;
        var uv = q[1].Uv + q[3].Uv - q[0].Uv - q[2].Uv;
        return MathF.Abs(uv.X) < UvEps && MathF.Abs(uv.Y) < UvEps;
    }

    static (Vector2 Min, Vector2 Max) Bounds(ReadOnlySpan<BatchVertex> v)
    {
        Vector2 lo = v[0].Position, hi = lo;
        for (var i = 1; i < v.Length; i++)
        {
            lo = Vector2.Min(lo, v[i].Position);
            hi = Vector2.Max(hi, v[i].Position);
        }
        return (lo, hi);
    }

    /// <summary>Sets the UI program's mask uniforms for a batch (the program is in use).</summary>
    unsafe void UseMask(ShapeMask? mask)
    {
        var on = mask != null ? 1 : 0;
        if (on != maskOnSet) Rlgl.SetUniform(locMaskOn, &on, UniformInt, 1);
        maskOnSet = on;
        // Masks carried in the vertices fade by it too.
        var premultiplied = blend == Blend.Premultiplied ? 1 : 0;
        if (premultiplied != premultipliedSet) Rlgl.SetUniform(locPremultiplied, &premultiplied, UniformInt, 1);
        premultipliedSet = premultiplied;
        if (mask == null) return;
        var m = mask.Key;
        if (maskSetKnown && m == maskSet) return;
        maskSet = m;
        maskSetKnown = true;
        var origin = m.Origin;
        var ax = m.AxisX;
        var ay = m.AxisY;
        var size = m.Size;
        var radius = m.Radius;
        var useTex = m.TextureId != 0 ? 1 : 0;
        var uv = m.Uv;
        Rlgl.SetUniform(locOrigin, &origin, UniformVec2, 1);
        Rlgl.SetUniform(locAxisX, &ax, UniformVec2, 1);
        Rlgl.SetUniform(locAxisY, &ay, UniformVec2, 1);
        Rlgl.SetUniform(locSize, &size, UniformVec2, 1);
        Rlgl.SetUniform(locRadius, &radius, UniformFloat, 1);
        Rlgl.SetUniform(locUseTex, &useTex, UniformInt, 1);
        if (useTex == 1) Rlgl.SetUniform(locUv, &uv, UniformVec4, 1);
    }

    /// <summary>
    /// A shape mask as the UI program applies it: a rounded rect (radius in pixels) at an origin along two unit axes,
    /// times a texture's alpha when <see cref="TextureId"/> is not 0.
    /// </summary>
    readonly record struct MaskKey(Vector2 Origin, Vector2 AxisX, Vector2 AxisY, Vector2 Size, float Radius, uint TextureId, Vector4 Uv);

    sealed class ShapeMask(MaskKey key) : IBatchMask
    {
        // Beyond the program's own rounding: its coverage is exactly 1 half a pixel inside the edge.
        const float Inside = 0.5f + 1f / 32;

        public readonly MaskKey Key = key;
        public uint TextureId => Key.TextureId;

        /// <summary>
        /// The program keeps a pixel whole where its centre lies half a pixel or more inside the rounded rect; that
        /// region is convex, so a box lies in it when its four corners do. A texture's alpha may cut anywhere.
        /// </summary>
        public bool Holds(Vector2 min, Vector2 max) =>
            Key.TextureId == 0 && Within(min) && Within(max) && Within(new Vector2(min.X, max.Y)) && Within(new Vector2(max.X, min.Y));

        bool Within(Vector2 p)
        {
            var d = p - Key.Origin;
            var half = Key.Size * 0.5f;
            var local = new Vector2(Vector2.Dot(d, Key.AxisX), Vector2.Dot(d, Key.AxisY)) - half;
            var q = Vector2.Abs(local) - (half - new Vector2(Key.Radius));
            var distance = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - Key.Radius;
            return distance <= -Inside;
        }

        public override bool Equals(object? obj) => obj is ShapeMask other && other.Key == Key;
        public override int GetHashCode() => Key.GetHashCode();
    }

    // ---- render targets ----

    public void BeginTarget(RenderTarget target)
    {
        FreePending();
        Flush(BatchSplit.Target);
        var rt = RenderTextureOf(target);
        targets.Push((target, activeScissors));
        activeScissors = new ScissorStack();
        clipInForce = null;
        glClip = default;
        Raylib.BeginTextureMode(rt);
        Rlgl.DisableBackfaceCulling();
    }

    public void EndTarget()
    {
        if (targets.Count == 0) return;
        Flush(BatchSplit.Target);
        Raylib.EndTextureMode();
        var (_, saved) = targets.Pop();
        activeScissors = saved;
        if (targets.Count > 0) Raylib.BeginTextureMode(RenderTextureOf(targets.Peek().target));
        glClip = default;
        SetClipInForce();
    }

    public void PrepareTarget(RenderTarget target)
    {
        if (!target.IsReleased) RenderTextureOf(target);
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
        Flush();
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
        /// <summary>The last frame whose drawing used this texture.</summary>
        public int DrawnInFrame;
        /// <summary>The shared page it sits on (<see cref="Id"/> is the page's), and its first texel there.</summary>
        public GpuPage? Page;
        public int X, Y;
    }

    int frameNumber;
    readonly List<Texture> uploadAtFrameStart = new();

    /// <summary>
    /// Bytes of first uploads of textures that may wait (<see cref="Texture.UploadMayWait"/>) one frame takes beyond
    /// its first such upload; the rest go up in the frames after, not drawn until then. On a software rasteriser an
    /// upload costs about a millisecond per half megabyte.
    /// </summary>
    public const int WaitingUploadBytesPerFrame = 768 * 1024;
    int waitingUploads, waitingUploadBytes, heldUploads;

    /// <summary>Textures whose first upload the last frame that ended held back for a later one; a story waits for none.</summary>
    public int UploadsWaiting { get; private set; }

    /// <summary>Uploads the rects held back from the frame before (see <see cref="TextureId"/>), before anything draws.</summary>
    void StartFrameUploads()
    {
        frameNumber++;
        waitingUploads = waitingUploadBytes = heldUploads = 0;
        if (uploadAtFrameStart.Count == 0 && toPages.Count == 0) return;
        var started = Stopwatch.GetTimestamp();
        MoveToPages();
        foreach (var t in uploadAtFrameStart)
            if (!t.IsReleased) UploadedTextureId(t);
        uploadAtFrameStart.Clear();
        HandOverTicks += Stopwatch.GetTimestamp() - started;
    }

    sealed record GpuTarget(RenderTexture2D Rt, int Width, int Height);

    unsafe uint WhiteTexture()
    {
        if (whiteId != 0) return whiteId;
        var px = stackalloc Color32[4];
        for (var i = 0; i < 4; i++) px[i] = new Color32(255, 255, 255, 255);
        whiteId = Rlgl.LoadTexture(px, 2, 2, PixelFormat.UncompressedR8G8B8A8, 1);
        // Sampled as every other texture is, so it changes nothing the program is compiled for.
        Filtered(whiteId, 2, 2);
        return whiteId;
    }

    static void Filtered(uint id, int width, int height)
    {
        var tex2d = new Texture2D { Id = id, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex2d, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex2d, TextureWrap.Clamp);
    }

    readonly uint[] standIns = new uint[UnitsPerKind.Length];

    /// <summary>A transparent texture of the kind a unit holds, for a unit a batch leaves empty.</summary>
    unsafe uint StandIn(int unit)
    {
        int kind = 0, first = 0;
        for (var k = 0; k < UnitsPerKind.Length; first += UnitsPerKind[k], k++)
            if (unit >= first && unit < first + UnitsPerKind[k]) kind = k;
        if (standIns[kind] != 0) return standIns[kind];
        int w = (kind & 2) != 0 ? 3 : 2, h = (kind & 1) != 0 ? 3 : 2;
        var px = stackalloc Color32[9];
        standIns[kind] = Rlgl.LoadTexture(px, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
        Filtered(standIns[kind], w, h);
        return standIns[kind];
    }

    public int ShownVersion(Texture t)
    {
        if (t.GpuHandle is not GpuTexture ready || ready.Id == 0 || t.IsReleased || t is RenderTarget || ready.Version == t.Version
            || !HoldsBack(t, ready)) return t.Version;
        // Held back: it goes up as the next frame starts even when every draw that wants it waits for it.
        if (!uploadAtFrameStart.Contains(t)) uploadAtFrameStart.Add(t);
        return ready.Version;
    }

    bool HoldsBack(Texture t, GpuTexture ready) =>
        frameNumber > 0 && (ready.DrawnInFrame == frameNumber || ready.Page?.DrawnInFrame == frameNumber)
        && t.TryGetChangedRegions(ready.Version, out var parts) && parts.Count > 0;

    // A target of its own (a saved outfit picture, a mask), not the letterboxed frame: it is read back as it is drawn,
    // so nothing drawn into it may wait for a later frame.
    bool IntoPicture => targets.Count > 0 && !ReferenceEquals(targets.Peek().target, frame);

    uint TextureId(Texture t)
    {
        if (t.GpuHandle is GpuTexture ready && ready.Id != 0 && !t.IsReleased && t is not RenderTarget)
        {
            if (ready.Version == t.Version)
            {
                ready.DrawnInFrame = frameNumber;
                if (ready.Page != null) ready.Page.DrawnInFrame = frameNumber;
                return ready.Id;
            }
            // New rects in a texture this frame has drawn with already (glyphs on an atlas page): changing it now
            // makes a software rasteriser finish everything drawn so far first, tens of milliseconds. They go up at
            // the start of the next frame instead; until then they show as they were (transparent, on a page).
            if (HoldsBack(t, ready))
            {
                if (!uploadAtFrameStart.Contains(t)) uploadAtFrameStart.Add(t);
                if (ready.Page != null) ready.Page.DrawnInFrame = frameNumber;
                return ready.Id;
            }
        }
        if (t.UploadMayWait && t.GpuHandle == null && t is not RenderTarget && !t.IsReleased && !IntoPicture)
        {
            var bytes = t.Width * t.Height * 4;
            if (waitingUploads > 0 && waitingUploadBytes + bytes > WaitingUploadBytesPerFrame)
            {
                heldUploads++;
                return 0;
            }
            waitingUploads++;
            waitingUploadBytes += bytes;
        }
        var started = Stopwatch.GetTimestamp();
        try
        {
            var id = UploadedTextureId(t);
            if (t.GpuHandle is GpuTexture up)
            {
                up.DrawnInFrame = frameNumber;
                if (up.Page != null) up.Page.DrawnInFrame = frameNumber;
            }
            return id;
        }
        finally { HandOverTicks += Stopwatch.GetTimestamp() - started; }
    }

    unsafe uint UploadedTextureId(Texture t)
    {
        if (t.IsReleased) return 0;
        // Pixels dropped after their upload cannot go up again: the GPU copy is all there is.
        if (t.PixelsDropped) return t.GpuHandle is GpuTexture kept ? kept.Id : 0;
        if (t is RenderTarget rt) return rt.TargetHandle is GpuTarget g ? g.Rt.Texture.Id : 0;
        if (t.GpuHandle is GpuTexture gt && gt.Id != 0)
        {
            if (gt.Version == t.Version) return gt.Id;
            if (gt.Page != null && !t.WhiteAtOrigin && gt.Width == t.Width && gt.Height == t.Height)
            {
                UploadToPage(t, gt);
                WholeUploads++;
                gt.Version = t.Version;
                t.MarkUploaded();
                return gt.Id;
            }
            if (gt.Page != null && (gt.Width != t.Width || gt.Height != t.Height))
            {
                LeavePage(gt);
                gt.Id = 0;
                live.Remove(gt);
                t.GpuHandle = null;
            }
            else if (gt.Width == t.Width && gt.Height == t.Height)
            {
                if (t.TryGetChangedRegions(gt.Version, out var parts) && parts.Count > 0)
                {
                    foreach (var r in parts)
                        if (r.Width > 0 && r.Height > 0) UploadRegion(gt.Id, t, r.X, r.Y, r.Width, r.Height);
                    RegionUploads++;
                }
                else
                {
                    fixed (Color32* p = t.RawPixels)
                        Rlgl.UpdateTexture(gt.Id, 0, 0, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, p);
                    WholeUploads++;
                }
                gt.Version = t.Version;
                t.MarkUploaded();
                return gt.Id;
            }
            else
            {
                Rlgl.UnloadTexture(gt.Id);
                live.Remove(gt);
            }
        }
        var paged = UploadedToPage(t);
        if (paged != 0) return paged;
        uint id;
        // Our rows run bottom-up and go up as they are, so v = y / height with no flip.
        fixed (Color32* p = t.RawPixels)
            id = Rlgl.LoadTexture(p, t.Width, t.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        if (id == 0) { Log.Warning($"texture '{t.Name}' {t.Width}x{t.Height} could not be uploaded"); return 0; }
        var tex2d = new Texture2D { Id = id, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(tex2d, TextureFilter.Bilinear);
        // Filtering at the edges must not wrap round to the far side.
        Raylib.SetTextureWrap(tex2d, TextureWrap.Clamp);
        WholeUploads++;
        t.MarkUploaded();
        var handle = new GpuTexture { Id = id, Width = t.Width, Height = t.Height, Version = t.Version, Owner = t };
        t.GpuHandle = handle;
        live.Add(handle);
        return id;
    }

    Color32[] regionPixels = [];

    unsafe void UploadRegion(uint id, Texture t, int x, int y, int w, int h)
    {
        if (regionPixels.Length < w * h) regionPixels = new Color32[Math.Max(w * h, regionPixels.Length * 2)];
        var src = t.RawPixels;
        for (var row = 0; row < h; row++) Array.Copy(src, (y + row) * t.Width + x, regionPixels, row * w, w);
        // Rows go up bottom first like the whole texture, so y needs no flip.
        fixed (Color32* p = regionPixels) Rlgl.UpdateTexture(id, x, y, w, h, PixelFormat.UncompressedR8G8B8A8, p);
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
            Flush();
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
            if (g.Page != null) LeavePage(g);
            else Rlgl.UnloadTexture(g.Id);
            live.Remove(g);
            if (g.Owner != null && ReferenceEquals(g.Owner.GpuHandle, g)) g.Owner.GpuHandle = null;
            g.Id = 0;
        }
        while (pendingTargets.TryDequeue(out var rt)) Raylib.UnloadRenderTexture(rt);
    }

    /// <summary>Textures alive on the GPU, for tests and diagnostics.</summary>
    public int UploadedTextureCount => live.Count;

    /// <summary>Bytes of the textures alive on the GPU (four a pixel); under a software GL they are the process's own memory.</summary>
    public long UploadedTextureBytes
    {
        get
        {
            // A picture on a shared page is in its page's bytes.
            long sum = (long)pages.Count * GpuPageSize * GpuPageSize * 4;
            for (var i = 0; i < live.Count; i++)
                if (live[i].Page == null) sum += (long)live[i].Width * live[i].Height * 4;
            return sum;
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Texture.Released -= OnTextureReleased;
        if (!Raylib.IsWindowReady()) return;
        FreePending();
        foreach (var g in live.ToArray())
        {
            if (g.Id != 0 && g.Page == null) Rlgl.UnloadTexture(g.Id);
            if (g.Owner != null) g.Owner.GpuHandle = null;
        }
        live.Clear();
        UnloadPages();
        if (whiteId != 0) Rlgl.UnloadTexture(whiteId);
        whiteId = 0;
        for (var k = 0; k < standIns.Length; k++)
            if (standIns[k] != 0) { Rlgl.UnloadTexture(standIns[k]); standIns[k] = 0; }
        for (var i = 0; i < BufferRing; i++)
            if (vaos[i] != 0) { Rlgl.UnloadVertexBuffer(vbos[i]); Rlgl.UnloadVertexArray(vaos[i]); vaos[i] = vbos[i] = 0; }
        if (maskShaderOk) Raylib.UnloadShader(maskShader);
        maskShader = default;
        maskShaderOk = false;
        UnloadSceneShaders();
    }
}
