namespace Lumvex.Engine;

/// <summary>
/// The drawing seam between the tree and the graphics library. Coordinates are screen pixels with y up
/// and the origin at the bottom-left; the implementation converts once to the library's y-down.
/// </summary>
public interface IRenderer
{
    /// <summary>The current target's size in pixels.</summary>
    System.Numerics.Vector2 ScreenSize { get; }
    void Clear(Color color);
    void FillRect(RectF rect, Color color);
    /// <summary>Reads back the drawn frame, bottom row first; null when nothing is drawn (headless).</summary>
    Texture? ReadScreen();
}

/// <summary>Draws nothing; the headless host's renderer.</summary>
public sealed class NullRenderer : IRenderer
{
    public NullRenderer(System.Numerics.Vector2 size) { ScreenSize = size; }
    public System.Numerics.Vector2 ScreenSize { get; set; }
    public void Clear(Color color) { }
    public void FillRect(RectF rect, Color color) { }
    public Texture? ReadScreen() => null;
}
