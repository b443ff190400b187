using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

/// <summary>Where one drawn layer of a user-made item sits: its layer number and offset.</summary>
public sealed class ReformItemData
{
    public int layer;
    public float posX;
    public float posY;

    public ReformItemData(int layer, float posX, float posY)
    {
        this.layer = layer;
        this.posX = posX;
        this.posY = posY;
    }

    /// <summary>Appends {"layer", "layer_x", "layer_y"} to the array.</summary>
    public void ToJson(JsonArrayBuilder array) =>
        array.AddObject().Set("layer", layer).Set("layer_x", posX).Set("layer_y", posY);
}
