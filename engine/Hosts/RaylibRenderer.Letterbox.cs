using Lumvex.Engine.Rendering;
using Raylib_cs;
using Color = Lumvex.Engine.Core.Color;

namespace Lumvex.Engine.Hosts;

// A window wider than the phone shape draws the frame into a target of the drawn area's size and shows it
// centred between two backdrop bars; everything inside (sizes, scissors, masks, read-backs) sees the drawn area only.
public sealed partial class RaylibRenderer
{
    RenderTarget? frame;
    PixelRect frameArea;

    /// <summary>Starts a frame drawn into the given area of the window.</summary>
    public void BeginFrame(PixelRect area, int windowWidth, int windowHeight)
    {
        frameArea = area;
        glClip = default;
        StartFrameUploads();
        CopyGrabs();
        var keep = grabsToDraw.Count > 0;
        if (keep) grabsToCopy.AddRange(grabsToDraw);
        grabsToDraw.Clear();
        if (!keep && area.X == 0 && area.Y == 0 && area.Width == windowWidth && area.Height == windowHeight)
        {
            frame = null;
            return;
        }
        if (framePool == null || framePool.Width != area.Width || framePool.Height != area.Height)
        {
            framePool?.Release();
            framePool = new RenderTarget(area.Width, area.Height);
        }
        frame = framePool;
        BeginTarget(frame);
        UseGlClip(null);
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    RenderTarget? framePool;

    /// <summary>Ends the frame: the drawn area is shown at its place, the rest of the window in the backdrop colour.</summary>
    public void EndFrame(Color backdrop)
    {
        UploadsWaiting = heldUploads;
        if (!warmedUp) WarmUp();
        if (frame == null) return;
        while (targets.Count > 0) EndTarget();
        UseGlClip(clipInForce);
        Raylib.ClearBackground(ToRl(backdrop));
        var a = frameArea;
        DrawQuad(frame, new RectF(0, 0, a.Width, a.Height), Quad.FromRect(new RectF(a.X, a.Y, a.Width, a.Height)), Color.White);
        // Our own batch holds the quad: flushing only rlgl's would present the backdrop alone.
        Flush();
        frame = null;
    }

    /// <summary>The frame's own target while the frame is drawn into one and nothing else is being drawn.</summary>
    RenderTarget? FrameOnly => frame != null && targets.Count == 1 ? frame : null;
}

/// <summary>A rect of whole pixels, origin at the bottom-left.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X < X + Width && p.Y >= Y && p.Y < Y + Height;
}
