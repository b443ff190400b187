using Lumvex.Engine.Rendering;

namespace Lumvex.Engine.SceneSpace;

public enum CameraClearFlags
{
    /// <summary>Fill the target with <see cref="Camera.BackgroundColor"/> first.</summary>
    SolidColor,
    /// <summary>Draw over what is there (a camera stacked on another).</summary>
    Nothing,
}

/// <summary>
/// An orthographic view of scene space (y up, 100 pixels per unit unless the size says otherwise), standing at its
/// object's position and looking along +z. It draws the sprites of the render groups in <see cref="CullingMask"/>
/// into <see cref="TargetTexture"/>, or onto the screen under the canvases when that is null.
/// Enabled cameras draw every frame in ascending <see cref="Depth"/>.
/// </summary>
public sealed class Camera : Component
{
    float orthographicSize = 5f;
    [NonCloned] internal int registration;

    /// <summary>Half the view's height in scene units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set => orthographicSize = float.IsFinite(value) && value > 1e-6f ? value : orthographicSize;
    }

    /// <summary>What <see cref="CameraClearFlags.SolidColor"/> fills with; transparent keeps a target's empty parts see-through.</summary>
    public Color BackgroundColor { get; set; } = Color.Clear;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    /// <summary>Bit i set: objects whose <see cref="GameObject.Layer"/> is i are drawn. All groups by default.</summary>
    public int CullingMask { get; set; } = ~0;

    /// <summary>Where the camera draws; null draws onto the screen.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Lower depths draw first; equal depths keep the order the cameras were enabled in.</summary>
    public float Depth { get; set; }

    /// <summary>Sprites drawn by the camera's last render, in drawing order (also filled headless).</summary>
    public IReadOnlyList<SpriteRenderer> LastDrawn => lastDrawn;
    internal readonly List<SpriteRenderer> lastDrawn = new();

    /// <summary>The mask with only the given render groups set.</summary>
    public static int MaskOf(params int[] layers)
    {
        var m = 0;
        foreach (var l in layers) if ((uint)l < 32) m |= 1 << l;
        return m;
    }

    /// <summary>True when the camera draws objects of the group.</summary>
    public bool Sees(int layer) => (uint)layer < 32 && (CullingMask & (1 << layer)) != 0;

    /// <summary>The enabled screen camera of lowest depth: the one canvases and touches of scene objects go through.</summary>
    public static Camera? Main => Engine.CurrentOrNull?.FindSystem<SceneSystem>()?.MainCamera;

    /// <summary>The size of what the camera draws into, in pixels.</summary>
    public Vector2 PixelSize => TargetTexture is { } t ? new Vector2(t.Width, t.Height) : Engine.ScreenSize;

    /// <summary>Target pixels per scene unit.</summary>
    public float PixelsPerUnit => PixelSize.Y / (2 * orthographicSize);

    public float Aspect => PixelSize.Y > 0 ? PixelSize.X / PixelSize.Y : 1f;

    /// <summary>The scene rect the camera shows.</summary>
    public RectF ViewRect
    {
        get
        {
            var p = Rect.Position;
            var h = orthographicSize * 2;
            var w = h * Aspect;
            return new RectF(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>Scene units to target pixels (y up, origin bottom-left); z becomes the depth in front of the camera.</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var p = Rect.Position;
            var ppu = PixelsPerUnit;
            var half = PixelSize / 2;
            return Matrix4x4.CreateTranslation(-p) * Matrix4x4.CreateScale(ppu, ppu, 1) * Matrix4x4.CreateTranslation(half.X, half.Y, 0);
        }
    }

    /// <summary>A scene point to a pixel point of the target (y up); z is its depth in front of the camera in scene units.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => Vector3.Transform(world, WorldToScreenMatrix);

    /// <summary>A pixel point (y up) with a depth in front of the camera (z) to the scene point there.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var p = Rect.Position;
        var ppu = PixelsPerUnit;
        var half = PixelSize / 2;
        return new Vector3((screen.X - half.X) / ppu + p.X, (screen.Y - half.Y) / ppu + p.Y, screen.Z + p.Z);
    }

    /// <summary>Draws the camera now, whether or not it is enabled (into its target, or onto the screen).</summary>
    public void Render() => SceneSystem.For(Engine).RenderNow(this);

    protected override void Awake() => SceneSystem.For(Engine);

    protected override void OnEnable() => SceneSystem.For(Engine).Register(this);

    protected override void OnDisable() => Engine.FindSystem<SceneSystem>()?.Unregister(this);
}
