using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Kit;

/// <summary>Sizes its element to the canvas on its first frame; the room backdrop builds on it.</summary>
public class CanvasFitter : Component
{
    protected override void Start()
    {
        Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, App.canvasSize.X);
        Rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, App.canvasSize.Y);
    }
}
