using Lumvex.Engine.Media;
using Lumvex.Engine.Rendering;
using Raylib_cs;
using Color = Lumvex.Engine.Core.Color;

namespace Lumvex.Engine.Hosts;

// Scene-space part of the renderer: sprite blending, mask buffers, read-back with alpha.
public sealed partial class RaylibRenderer : ISceneRenderer
{
    const int GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    // Both run with Raylib's default vertex shader.
    static readonly string MaskShapeFragment = ShaderText("mask-shape.frag");
    static readonly string MaskedFragment = ShaderText("masked.frag");

    Shader shapeShader, maskedShader;
    bool shadersTried, shadersOk;
    int shapeCutoffLoc, maskTextureLoc, maskInsideLoc;

    public void BeginSceneBlend()
    {
        sceneBlend = true;
        UseBlend(false);
    }

    public void EndSceneBlend()
    {
        sceneBlend = false;
        UseBlend(false);
    }

    void UnloadSceneShaders()
    {
        // Raylib leaves its fallback alone, so a pair that half compiled is freed the same way.
        if (shapeShader.Id != 0) Raylib.UnloadShader(shapeShader);
        if (maskedShader.Id != 0) Raylib.UnloadShader(maskedShader);
        shapeShader = maskedShader = default;
        shadersOk = false;
    }

    /// <summary>Shader programs this renderer holds on the GPU, for tests and diagnostics.</summary>
    public int LoadedShaderCount
    {
        get
        {
            var n = 0;
            foreach (var id in new[] { maskShader.Id, shapeShader.Id, maskedShader.Id })
                if (Compiled(id)) n++;
            return n;
        }
    }

    /// <summary>Whether a program is one of ours: Raylib answers a failed compile with 0 or its own fallback.</summary>
    static bool Compiled(uint id) => id != 0 && id != Rlgl.GetShaderIdDefault();

    static unsafe Shader LoadFragmentShader(string code)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(code + "\0");
        fixed (byte* fs = bytes) return Raylib.LoadShaderFromMemory(null, (sbyte*)fs);
    }

    bool EnsureMaskShaders()
    {
        if (shadersTried) return shadersOk;
        shadersTried = true;
        shapeShader = LoadFragmentShader(MaskShapeFragment);
        maskedShader = LoadFragmentShader(MaskedFragment);
        shadersOk = Compiled(shapeShader.Id) && Compiled(maskedShader.Id);
        if (!shadersOk)
        {
            Log.Error("sprite mask shaders did not compile; sprites shown only inside a mask are hidden");
            return false;
        }
        shapeCutoffLoc = Raylib.GetShaderLocation(shapeShader, "maskCutoff");
        maskTextureLoc = Raylib.GetShaderLocation(maskedShader, "maskTexture");
        maskInsideLoc = Raylib.GetShaderLocation(maskedShader, "maskInside");
        return true;
    }

    public void DrawMaskShape(Texture texture, RectF source, in Quad dest, float cutoff)
    {
        if (!EnsureMaskShaders()) return;
        batch.Flush(BatchSplit.Shader);
        Raylib.BeginShaderMode(shapeShader);
        Raylib.SetShaderValue(shapeShader, shapeCutoffLoc, cutoff, ShaderUniformDataType.Float);
        DrawQuadDirect(texture, source, dest, Color.White);
        Raylib.EndShaderMode();
    }

    public void DrawMaskedQuad(Texture texture, RectF source, in Quad dest, Color tint, RenderTarget mask, bool visibleInside)
    {
        if (tint.A <= 0) return;
        if (!EnsureMaskShaders() || mask.TargetHandle is not GpuTarget m)
        {
            if (!visibleInside) DrawQuad(texture, source, dest, tint);
            return;
        }
        // A blend switch draws the batch, which would unbind the mask: switch first.
        UseBlend(texture is RenderTarget);
        batch.Flush(BatchSplit.Shader);
        Raylib.BeginShaderMode(maskedShader);
        Raylib.SetShaderValue(maskedShader, maskInsideLoc, visibleInside ? 1f : 0f, ShaderUniformDataType.Float);
        // A sampler binding lasts only until the batch is drawn: one quad per batch keeps the mask bound.
        Raylib.SetShaderValueTexture(maskedShader, maskTextureLoc, m.Rt.Texture);
        DrawQuadDirect(texture, source, dest, tint);
        Raylib.EndShaderMode();
    }

    public unsafe Color32[]? ReadPixels(RenderTarget? target, int x, int y, int width, int height)
    {
        if (width <= 0 || height <= 0) return Array.Empty<Color32>();
        Flush();
        target ??= FrameOnly;
        if (target != null)
        {
            if (target.IsReleased) return null;
            var result = new Color32[width * height];
            // Never drawn: an empty target.
            if (target.TargetHandle is not GpuTarget g) return result;
            var img = Raylib.LoadImageFromTexture(g.Rt.Texture);
            try
            {
                // A frame buffer's rows run bottom-up already: row 0 of the image is our bottom row.
                var src = (byte*)img.Data;
                for (var row = 0; row < height; row++)
                {
                    var sy = y + row;
                    if (sy < 0 || sy >= img.Height) continue;
                    for (var col = 0; col < width; col++)
                    {
                        var sx = x + col;
                        if (sx < 0 || sx >= img.Width) continue;
                        var i = (sy * img.Width + sx) * 4;
                        result[row * width + col] = Unpremultiply(src[i], src[i + 1], src[i + 2], src[i + 3]);
                    }
                }
                return result;
            }
            finally { Raylib.UnloadImage(img); }
        }
        if (targets.Count > 0)
        {
            Log.Warning("the frame cannot be read while a render target is being drawn");
            return null;
        }
        var shot = Raylib.LoadImageFromScreen();
        try
        {
            var result = new Color32[width * height];
            var src = (byte*)shot.Data;
            for (var row = 0; row < height; row++)
            {
                var sy = y + row;
                if (sy < 0 || sy >= shot.Height) continue;
                // The screen image runs top-down.
                var line = (shot.Height - 1 - sy) * shot.Width;
                for (var col = 0; col < width; col++)
                {
                    var sx = x + col;
                    if (sx < 0 || sx >= shot.Width) continue;
                    var i = (line + sx) * 4;
                    result[row * width + col] = new Color32(src[i], src[i + 1], src[i + 2], 255);
                }
            }
            return result;
        }
        finally { Raylib.UnloadImage(shot); }
    }

    // Grabs asked for this frame, drawn into the frame target next frame, copied out at the start of the one after.
    readonly List<FrameGrab> grabsToDraw = new(), grabsToCopy = new();

    public FrameGrab? GrabNextFrame(int x, int y, int width, int height)
    {
        var grab = new FrameGrab(x, y, width, height);
        grabsToDraw.Add(grab);
        return grab;
    }

    void CopyGrabs()
    {
        if (grabsToCopy.Count == 0) return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var whole = framePool is { } kept ? BeginRead(kept, opaque: true) : null;
        foreach (var g in grabsToCopy) g.Copied(whole == null ? null : Crop(whole, g));
        grabsToCopy.Clear();
        HandOverTicks += System.Diagnostics.Stopwatch.GetTimestamp() - started;
    }

    static PendingRead Crop(PendingRead whole, FrameGrab g) => PendingRead.Later(g.Width, g.Height, () =>
    {
        Color32[] all;
        // Two grabs of one frame share its copy: it is finished once.
        lock (whole) all = whole.Finish();
        var result = new Color32[g.Width * g.Height];
        for (var row = 0; row < g.Height; row++)
        {
            var sy = g.Y + row;
            if (sy < 0 || sy >= whole.Height) continue;
            for (var col = 0; col < g.Width; col++)
            {
                var sx = g.X + col;
                if (sx >= 0 && sx < whole.Width) result[row * g.Width + col] = all[sy * whole.Width + sx];
            }
        }
        return result;
    });

    public PendingRead? BeginRead(RenderTarget target) => BeginRead(target, opaque: false);

    /// <param name="opaque">Colour as shown on screen (alpha 255, the target's colour as it is), as a read of the screen gives.</param>
    unsafe PendingRead? BeginRead(RenderTarget target, bool opaque)
    {
        Flush();
        if (target.IsReleased) return null;
        int w = target.Width, h = target.Height;
        if (target.TargetHandle is not GpuTarget g) return PendingRead.Of(w, h, new Color32[w * h]);
        var img = Raylib.LoadImageFromTexture(g.Rt.Texture);
        int iw = img.Width, ih = img.Height;
        // The image's memory is the C library's and freed by any thread: the worker reads it and lets it go, so
        // the frame thread neither copies nor allocates the 4 MB.
        var data = (nint)img.Data;
        var freed = 0;
        return PendingRead.Later(w, h, () =>
        {
            if (Interlocked.Exchange(ref freed, 1) != 0) throw new InvalidOperationException("a target read finished twice");
            try
            {
                // A frame buffer's rows run bottom-up already: row 0 of the image is our bottom row.
                var raw = new ReadOnlySpan<byte>((void*)data, iw * ih * 4);
                var result = new Color32[w * h];
                for (var row = 0; row < Math.Min(h, ih); row++)
                    for (var col = 0; col < Math.Min(w, iw); col++)
                    {
                        var i = (row * iw + col) * 4;
                        result[row * w + col] = opaque ? new Color32(raw[i], raw[i + 1], raw[i + 2], 255) : Unpremultiply(raw[i], raw[i + 1], raw[i + 2], raw[i + 3]);
                    }
                return result;
            }
            finally { Raylib.MemFree((void*)data); }
        });
    }

    /// <summary>Targets hold premultiplied colour (see <see cref="BeginSceneBlend"/>); textures hold straight alpha.</summary>
    static Color32 Unpremultiply(byte r, byte g, byte b, byte a)
    {
        if (a == 0) return default;
        if (a == 255) return new Color32(r, g, b, 255);
        static byte U(byte c, byte a) => (byte)Math.Min(255, (c * 255 + a / 2) / a);
        return new Color32(U(r, a), U(g, a), U(b, a), a);
    }
}
