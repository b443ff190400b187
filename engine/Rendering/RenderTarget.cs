using Lumvex.Engine.Media;

namespace Lumvex.Engine.Rendering;

/// <summary>
/// A W x H picture drawn on the GPU between <see cref="IRenderer.BeginTarget"/> and <see cref="IRenderer.EndTarget"/>.
/// It is a <see cref="Texture"/>, so images can show it; its CPU pixels hold only what a read-back copied.
/// On the GPU it holds premultiplied colour; read-backs give straight alpha.
/// </summary>
public sealed class RenderTarget : Texture
{
    /// <param name="depthBits">0 for no depth buffer, else 16, 24 or 32 (the least precision wanted).</param>
    public RenderTarget(int width, int height, int depthBits = 16) : base(width, height)
    {
        if (depthBits is not (0 or 16 or 24 or 32))
            throw new ArgumentOutOfRangeException(nameof(depthBits), depthBits, "depth bits must be 0, 16, 24 or 32");
        DepthBits = depthBits;
    }

    /// <summary>Bits of the depth buffer asked for; 0 means none. The graphics driver may give more.</summary>
    public int DepthBits { get; }

    /// <summary>The renderer's GPU frame buffer; engine-internal.</summary>
    public object? TargetHandle { get; set; }
}
