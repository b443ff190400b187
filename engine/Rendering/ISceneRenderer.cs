using Lumvex.Engine.Media;

namespace Lumvex.Engine.Rendering;

/// <summary>
/// What scene-space drawing needs beyond the canvas seam: coverage-keeping blending for sprites, sprites cut
/// by a mask buffer, and read-back with alpha. A renderer without it (headless) draws no scene.
/// </summary>
public interface ISceneRenderer : IRenderer
{
    /// <summary>
    /// Sprites blend colour by their alpha but add alpha as coverage (source 1, destination 1 - source alpha),
    /// so a transparent target ends with premultiplied colour and unsquared alpha.
    /// </summary>
    void BeginSceneBlend();
    void EndSceneBlend();

    /// <summary>Marks a mask buffer opaque white where the texture's alpha is above <paramref name="cutoff"/>, leaving the rest.</summary>
    void DrawMaskShape(Texture texture, RectF source, in Quad dest, float cutoff);

    /// <summary>
    /// A quad drawn only where the mask buffer is marked (or only where it is not). The mask is a target of the
    /// active target's size, drawn with the same pixel mapping.
    /// </summary>
    void DrawMaskedQuad(Texture texture, RectF source, in Quad dest, Color tint, RenderTarget mask, bool visibleInside);

    /// <summary>Makes the target's GPU side now, so the frame that first draws into it does not pay for it.</summary>
    void PrepareTarget(RenderTarget target) { }

    /// <summary>
    /// Draws, invisibly, the next of the states the driver has yet to meet, for about <paramref name="budgetMs"/>;
    /// false once all have been met (or the renderer needs no warming).
    /// </summary>
    bool WarmStates(double budgetMs) => false;

    /// <summary>
    /// Pixels of a target (null: the frame drawn so far) in whole pixels, bottom row first. A target's colours
    /// come back with straight alpha; the screen's alpha reads 255. Null when the read is impossible now.
    /// </summary>
    Color32[]? ReadPixels(RenderTarget? target, int x, int y, int width, int height);

    /// <summary>
    /// Starts reading a whole target back: the copy out of the GPU happens now, on the frame thread; turning it
    /// into straight-alpha pixels is left to <see cref="PendingRead.Finish"/>, which any thread may call.
    /// Null when the read is impossible now.
    /// </summary>
    PendingRead? BeginRead(RenderTarget target) =>
        ReadPixels(target, 0, 0, target.Width, target.Height) is { } px ? PendingRead.Of(target.Width, target.Height, px) : null;

    /// <summary>
    /// Draws the next frame into a target of the renderer's own too and, at the start of the frame after it (its
    /// pixels rasterised by the swap between), copies the rect of it out: reading the frame as it is drawn would make
    /// a software rasteriser finish the whole frame on the frame thread. Null when this renderer cannot; the frame is
    /// then read at once.
    /// </summary>
    FrameGrab? GrabNextFrame(int x, int y, int width, int height) => null;
}

/// <summary>A rect of a frame to come (see <see cref="ISceneRenderer.GrabNextFrame"/>).</summary>
public sealed class FrameGrab
{
    public FrameGrab(int x, int y, int width, int height) => (X, Y, Width, Height) = (x, y, width, height);

    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Set once the frame is copied out: its pixels to finish off the frame thread, or null when the copy failed.</summary>
    public PendingRead? Read { get; private set; }
    public bool IsCopied { get; private set; }

    public void Copied(PendingRead? read) => (Read, IsCopied) = (read, true);
}

/// <summary>A target's pixels copied out of the GPU, to be finished off the frame thread.</summary>
public sealed class PendingRead
{
    readonly Func<Color32[]> finish;
    Color32[]? done;

    PendingRead(int width, int height, Func<Color32[]> finish)
    {
        Width = width;
        Height = height;
        this.finish = finish;
    }

    public int Width { get; }
    public int Height { get; }

    public static PendingRead Of(int width, int height, Color32[] pixels) => new(width, height, () => pixels);

    public static PendingRead Later(int width, int height, Func<Color32[]> finish) => new(width, height, finish);

    /// <summary>The pixels, bottom row first, straight alpha; made once. Any thread.</summary>
    public Color32[] Finish() => done ??= finish();

    /// <summary>A texture of the pixels (not uploaded). Any thread.</summary>
    public Texture ToTexture(string name = "")
    {
        var tex = new Texture(1, 1, TextureFormat.RGBA32) { Name = name };
        tex.Reinitialize(Width, Height, Finish());
        return tex;
    }
}
