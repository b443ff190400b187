namespace Lumvex.App.Avatar;

/// <summary>An item set being registered, as its preview draws it: name, cover flags and its layers.</summary>
public sealed class NewItemInfo
{
    public int setId;
    public string? name;
    public readonly List<LayerInfo> layers = new();
    public bool ignoreFace;
    public bool ignoreUpper;
    public bool ignoreLower;
    public byte[]? thumbnail_1x;
    public byte[]? thumbnail_2x;

    /// <summary>One layer of the set: the picture picked for it (or the sample's path) and its place in 1x units.</summary>
    public sealed class LayerInfo
    {
        public int layer;
        public Texture? source_1x;
        public Texture? source_2x;
        public string? path;
        public float posX;
        public float posY;
        public bool setted;
        public bool target;
    }
}
