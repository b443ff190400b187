namespace Lumvex.Engine;

/// <summary>
/// A W x H picture drawn on the GPU between <see cref="IRenderer.BeginTarget"/> and <see cref="IRenderer.EndTarget"/>.
/// It is a <see cref="Texture"/>, so images can show it; its CPU pixels hold only what a read-back copied.
/// </summary>
public sealed class RenderTarget : Texture
{
    public RenderTarget(int width, int height) : base(width, height) { }

    /// <summary>The renderer's GPU frame buffer; engine-internal.</summary>
    public object? TargetHandle { get; set; }
}
