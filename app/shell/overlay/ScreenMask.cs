using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Shell.Overlay;

/// <summary>Clips the scene sprites below its object to the canvas area.</summary>
public sealed class ScreenMask : Component
{
    /// <summary>The mask: a sprite of the canvas size in whole pixels, pivot in the centre, 100 pixels per unit.</summary>
    public SpriteMask? mask;

    protected override void Start()
    {
        var size = ShellHooks.CanvasSizeOf(Engine);
        var w = Math.Max(1, (int)size.X);
        var h = Math.Max(1, (int)size.Y);
        var texture = new Texture(w, h) { Name = "ScreenMask" };
        Array.Fill(texture.RawPixels, new Color32(255, 255, 255, 255));
        texture.Apply();
        mask ??= GetComponent<SpriteMask>() ?? GameObject.AddComponent<SpriteMask>();
        mask.Sprite = Sprite.FromTexture(texture, 100f, "ScreenMask");
        // Only the renderers active now; ones added later keep their own setting.
        mask.ApplyTo(GameObject, SpriteMaskInteraction.VisibleInsideMask);
    }

    protected override void OnDestroy() => mask?.Sprite?.Texture.Release();
}
