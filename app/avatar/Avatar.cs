using Lumvex.App.Avatar.Wardrobe;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Avatar;

/// <summary>
/// The avatar as scene sprites under a root that the off-screen renderer films: the same layers and covering
/// as the canvas avatar, stacked by depth; it can also draw a mannequin wearing freshly made pictures.
/// </summary>
public class Avatar : AvatarBase
{
    /// <summary>Leaves out the worn sets of the special category.</summary>
    public bool excludeObject;

    public Avatar(GameObject root) : base(root) { }

    protected virtual string? PathOf(MstItem item) => item.path_1x;
    protected virtual Vector2 PositionOf(MstItem item) => new(item.posX_1x, item.posY_1x);
    protected virtual Vector2 PositionOf(NewItem item) => new(item.posX_1x, item.posY_1x);

    protected override bool Draws(MstItemSet set) => !(excludeObject && Covers && set.subCategory?.categoryId == Category.Special);

    protected override string InvalidLayer(MstItemSet set, MstItem item) => string.Format("Invalid layer {0}-{1}", item.layer, set.name);

    /// <summary>The mannequin of the number (any colour) with the new pictures on it; waits for the mannequin only.</summary>
    public Worker BuildForThumnail(int mannequinNo, NewItem?[]? newItems)
    {
        worker = new Worker();
        if (modelLayer == null || modelBody == null)
        {
            Log.Warning("avatar: no layer table or body; no thumbnail drawn");
            return worker;
        }
        MakeLayers();
        foreach (var set in modelBody.GetMannequin(mannequinNo)) DrawSet(set);
        foreach (var n in newItems ?? [])
        {
            if (n == null) continue;
            if (layers.TryGetValue(n.layer, out var layer)) MakeItem("", layer, n);
            else Log.Error(string.Format("Invalid layer {0}", n.layer));
        }
        return worker;
    }

    protected override GameObject LayerNode(LayerData row)
    {
        var go = new GameObject(row.name ?? "", _root) { Layer = _root.Layer };
        go.Rect.LocalPosition = Vector3.Zero;
        go.Rect.LocalScale = Vector3.One;
        return go;
    }

    protected override void DrawItem(MstItemSet set, Layer layer, MstItem item)
    {
        var go = SceneSprites.Make(set.name, layer, PositionOf(item));
        var web = go.AddComponent<WebSprite>();
        web.path = PathOf(item) ?? "";
        (worker ??= new Worker()).Add(web.worker);
        items.Add(go.AddComponent<Item>(m => m.item = item));
        _ = web.Reload();
    }

    /// <summary>One new-item sprite: its picture is present at once, so it adds no wait.</summary>
    public GameObject MakeItem(string name, Layer layer, NewItem item)
    {
        var go = SceneSprites.Make(name, layer, PositionOf(item));
        if (item.png != null)
        {
            try
            {
                go.GetComponent<SpriteRenderer>()!.Sprite = MakeSprite(item.png);
            }
            catch (ImageDecodeException e)
            {
                Log.Warning($"new item picture of layer {item.layer}: {e.Message}");
            }
        }
        return go;
    }

    /// <summary>The whole decoded picture as a sprite, pivot at the centre, 100 pixels a unit.</summary>
    public static Sprite MakeSprite(byte[] png) => TextureUtil.MakeSprite(png);

    public void Reload()
    {
        SceneSprites.DetachAll(_root);
        layers = new Dictionary<int, Layer>();
        items = new List<Item>();
        Build();
    }

    public void SetFaceToCenter()
    {
        if (modelBody?.GetFace(color) == null || items.Count == 0) return;
        _root.Rect.LocalPosition -= items[0].Rect.LocalPosition;
    }

    /// <summary>The pixel size of the face picture; read once the build's pictures are in.</summary>
    public Vector2 GetFaceSize()
    {
        if (modelBody?.GetFace(color) == null || items.Count == 0) return Vector2.Zero;
        return items[0].GameObject.GetComponent<SpriteRenderer>()?.Sprite is { } s ? s.Rect.Size : Vector2.Zero;
    }
}

/// <summary>The scene-sprite avatar at twice the resolution: 2x pictures and places, no covering.</summary>
public class Avatar2x : Avatar
{
    public Avatar2x(GameObject root) : base(root) { }

    protected override bool Covers => false;
    protected override string? PathOf(MstItem item) => item.path_2x;
    protected override Vector2 PositionOf(MstItem item) => new(item.posX_2x, item.posY_2x);
    protected override Vector2 PositionOf(NewItem item) => new(item.posX_2x, item.posY_2x);

    /// <summary>The mannequin that the target set's sub-category names.</summary>
    public Worker BuildForThumnail(MstItemSet target, NewItem?[]? newItems) =>
        BuildForThumnail(target.subCategory?.mannequin ?? 0, newItems);
}
