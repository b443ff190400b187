using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Kit;

/// <summary>Fits its camera to the canvas once: half the canvas height in scene units (100 canvas units a unit).</summary>
public sealed class CameraScreenFitter : Component
{
    protected override void Update()
    {
        var camera = GameObject.GetComponent<Camera>();
        if (camera != null) camera.OrthographicSize = KitHooks.Of(Engine).CanvasSize().Y * 0.005f;
        Enabled = false;
    }
}

/// <summary>Sizes its element to the canvas on its first frame; the room backdrop builds on it.</summary>
public class CanvasFitter : Component
{
    protected override void Start()
    {
        var canvas = KitHooks.Of(Engine).CanvasSize();
        Rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, canvas.X);
        Rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, canvas.Y);
    }
}

/// <summary>Keeps its element the size of another element, on either axis or both.</summary>
public sealed class SizeFitter : Component
{
    const float MinChange = 9.9999994e-11f;

    public RectTransform? _rt;
    public RectTransform? target;
    public bool x = true;
    public bool y = true;

    public RectTransform rt => _rt ??= Rect;

    protected override void Update()
    {
        if (target == null || !target.GameObject.IsAlive) return;
        var own = rt.Size;
        var want = target.Size;
        if (Vector2.DistanceSquared(own, want) < MinChange) return;
        if (x) rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, want.X);
        if (y) rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, want.Y);
    }
}
