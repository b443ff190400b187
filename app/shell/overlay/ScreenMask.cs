using Lumvex.App.Shell.Bridge;
using Lumvex.Engine;

namespace Lumvex.App.Shell.Overlay;

/// <summary>Clips the scene sprites below its object to the canvas area.</summary>
public sealed class ScreenMask : Component
{
    /// <summary>Sets the sprite renderers active below an object to show only inside the mask sprite.</summary>
    public static Action<GameObject, Sprite> MaskSprites { get; set; } = static (_, _) => { };

    /// <summary>The mask's sprite: the canvas size in whole pixels, pivot in the centre, 100 pixels per unit.</summary>
    public Sprite? mask;

    protected override void Start()
    {
        var size = ShellHooks.CanvasSize();
        var w = Math.Max(1, (int)size.X);
        var h = Math.Max(1, (int)size.Y);
        var texture = new Texture(w, h) { Name = "ScreenMask" };
        var pixels = texture.RawPixels;
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        texture.Apply();
        mask = Sprite.FromTexture(texture, 100f, "ScreenMask");
        MaskSprites(GameObject, mask);
    }

    protected override void OnDestroy() => mask?.Texture.Release();
}
