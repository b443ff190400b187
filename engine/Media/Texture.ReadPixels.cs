using Lumvex.Engine.Rendering;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.Engine.Media;

public partial class Texture
{
    /// <summary>
    /// Copies a rect of the active render target (<see cref="Graphics.ActiveTarget"/>; the drawn frame when none)
    /// into this texture at (destX, destY), pixels counted from the lower-left corner. Call <see cref="Apply"/>
    /// afterwards. False when nothing could be read (headless, or before the first drawn frame).
    /// </summary>
    public bool ReadPixels(RectF source, int destX = 0, int destY = 0) =>
        SceneSystem.For(Engine.Current).ReadPixels(this, source, destX, destY);
}

/// <summary>The calling thread's engine's render-target state, for component code.</summary>
public static class Graphics
{
    static SceneSystem S => SceneSystem.For(Engine.Current);

    /// <summary>The render target that <see cref="Texture.ReadPixels"/> reads from; null reads the drawn frame.</summary>
    public static RenderTarget? ActiveTarget
    {
        get => S.ActiveTarget;
        set => S.ActiveTarget = value;
    }

    /// <summary>
    /// Starts reading a whole target back: the copy out of the GPU now, the rest by <see cref="PendingRead.Finish"/>
    /// on any thread. Null when nothing can be read (headless).
    /// </summary>
    public static PendingRead? BeginRead(RenderTarget target) => S.BeginRead(target);

    /// <summary>Has the target's GPU side made at this frame's drawing, ahead of the frame that first draws into it.</summary>
    public static void PrepareTarget(RenderTarget target) => S.PrepareTarget(target);

    /// <summary>
    /// Has the renderer meet, for about this long at this frame's drawing, the states it has yet to draw with, so
    /// no screen's first frame pays for them; for frames that show nothing new.
    /// </summary>
    public static void WarmRenderer(double budgetMs) => S.WarmRenderer(budgetMs);

    /// <summary>Reads a rect of the frame (pixels, y up) once the frame is drawn, at the end of this frame.</summary>
    public static FrameReadRequest RequestFrameRead(RectF rect, Action<FrameReadRequest>? done = null) => S.RequestFrameRead(rect, done);
}
