namespace Lumvex.App.Avatar;

/// <summary>One freshly made item picture of the item creator: its layer, its place in 2x units, its PNG.</summary>
public sealed class NewItem
{
    public int layer;
    /// <summary>Position in units of the 2x pictures.</summary>
    public float layerX;
    public float layerY;
    /// <summary>The 1x picture as a PNG file.</summary>
    public byte[] png;

    public NewItem(MstItem item, Vector2 pos, byte[] png) : this(item.layer, pos, png) { }

    public NewItem(int layer, Vector2 pos, byte[] png)
    {
        this.layer = layer;
        layerX = pos.X;
        layerY = pos.Y;
        this.png = png;
    }

    public float posX_1x => layerX * 0.5f;
    public float posY_1x => layerY * 0.5f;
    public float posX_2x => layerX;
    public float posY_2x => layerY;
}
