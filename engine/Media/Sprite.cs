namespace Lumvex.Engine.Media;

/// <summary>A pixel rectangle of a texture with a pivot, drawn at a number of pixels per scene unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture texture, RectF rect, Vector2 pivot, float pixelsPerUnit = 100f, string name = "")
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Name = name;
    }

    public Texture Texture { get; }
    /// <summary>Pixel rectangle inside the texture, origin at the bottom-left.</summary>
    public RectF Rect { get; }
    /// <summary>Pivot normalised to the rect (0.5, 0.5 is the centre).</summary>
    public Vector2 Pivot { get; }
    public float PixelsPerUnit { get; }
    public string Name { get; set; }

    /// <summary>A sprite of the whole texture with its pivot at the centre.</summary>
    public static Sprite FromTexture(Texture texture, float pixelsPerUnit = 100f, string name = "") =>
        new(texture, new RectF(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), pixelsPerUnit, name);
}
