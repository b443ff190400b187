using Lumvex.App.Avatar.Wardrobe;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Avatar;

/// <summary>Depth and sorting of a layered scene picture.</summary>
public static class LayerDepth
{
    /// <summary>A higher layer 0.1 nearer the camera, each later picture of a layer 0.01 nearer.</summary>
    public static float Z(int order, int childCount) => order * -0.1f + (childCount - 1) * -0.01f;
}

/// <summary>What the canvas room and the scene room share: a node per room layer, a picture per room item.</summary>
public abstract class RoomBase : WorkerBase, IDressingView
{
    public readonly GameObject root;
    public ModelLayer? modelLayer;
    public WearingList? wearingList;
    public Dictionary<int, Layer> layers = new();
    public List<Item> items = new();

    protected RoomBase(GameObject root) => this.root = root ?? throw new ArgumentNullException(nameof(root));

    /// <summary>Scene layers draw in their root's render group; canvas layers keep the default one.</summary>
    protected abstract bool InRootGroup { get; }

    public Worker Build()
    {
        worker = new Worker();
        if (modelLayer == null || wearingList == null)
        {
            Log.Warning("room: no layer table or wearing list; nothing drawn");
            return worker;
        }
        BuildLayer();
        BuildItems();
        return worker;
    }

    public void BuildLayer()
    {
        if (modelLayer == null) return;
        foreach (var row in modelLayer.GetRoomLayer())
        {
            var go = new GameObject(row.name ?? "", root);
            if (InRootGroup) go.Layer = root.Layer;
            go.Rect.LocalPosition = Vector3.Zero;
            go.Rect.LocalScale = Vector3.One;
            layers[row.no] = go.AddComponent<Layer>(l => { l.no = row.no; l.order = row.order; });
        }
    }

    public void BuildItems()
    {
        if (wearingList == null) return;
        foreach (var set in wearingList.GetRoomItems())
            foreach (var item in set.items)
            {
                if (layers.TryGetValue(item.layer, out var layer)) MakeItem(set.name, layer, item);
                else Log.Error(string.Format("Invalid layer {0}", item.layer));
            }
    }

    public abstract GameObject MakeItem(string? name, Layer layer, MstItem item);

    public void Wear(MstItemSet set)
    {
        foreach (var item in set.items)
            if (layers.TryGetValue(item.layer, out var layer)) MakeItem(set.name, layer, item);
    }

    public void TakeOff(MstItemSet set)
    {
        foreach (var item in set.items) TakeOff(item);
    }

    public void TakeOff(MstItem item)
    {
        var drawn = items.Find(i => i.item?.id == item.id);
        if (drawn == null) return;
        items.Remove(drawn);
        drawn.GameObject.SetParent(null);
        GameObject.Destroy(drawn.GameObject);
    }

    public void Clear()
    {
        ClearNodes();
        layers = new Dictionary<int, Layer>();
        items = new List<Item>();
    }

    protected abstract void ClearNodes();

    public void Reload()
    {
        Clear();
        Build();
    }
}

/// <summary>Draws a model's room on the canvas.</summary>
public class RoomUI : RoomBase
{
    public RoomUI(GameObject root) : base(root) { }

    protected override bool InRootGroup => false;

    public override GameObject MakeItem(string? name, Layer layer, MstItem item)
    {
        var go = new GameObject(name ?? "", layer.GameObject);
        var z = LayerDepth.Z(layer.order, layer.GameObject.ChildCount);
        go.Rect.LocalPosition = new Vector3(item.posX_1x * 100, item.posY_1x * 100, z);
        go.Rect.LocalScale = Vector3.One;
        go.AddComponent<Image>(i => i.RaycastTarget = false);
        var web = go.AddComponent<WebImage>();
        web.path = item.path_1x ?? "";
        (worker ??= new Worker()).Add(web.worker);
        var marker = go.AddComponent<Item>(m => m.item = item);
        items.Add(marker);
        _ = web.Reload(() =>
        {
            web.SetNativeSize();
            marker.ResetBound();
        });
        return go;
    }

    protected override void ClearNodes() => root.Clear();
}

/// <summary>The room as scene sprites, for the off-screen renderer.</summary>
public class Room : RoomBase
{
    public Room(GameObject root) : base(root) { }

    protected override bool InRootGroup => true;

    public override GameObject MakeItem(string? name, Layer layer, MstItem item)
    {
        var go = SceneSprites.Make(name, layer, new Vector2(item.posX_1x, item.posY_1x));
        var web = go.AddComponent<WebSprite>();
        web.path = item.path_1x ?? "";
        (worker ??= new Worker()).Add(web.worker);
        items.Add(go.AddComponent<Item>(m => m.item = item));
        _ = web.Reload();
        return go;
    }

    // Every child detached now and destroyed at the frame's end.
    protected override void ClearNodes() => SceneSprites.DetachAll(root);
}

/// <summary>Scene picture nodes shared by the sprite renderers.</summary>
public static class SceneSprites
{
    /// <summary>
    /// A sprite node in the layer's render group at the depth rule's z; its sorting order is the layer's order,
    /// so a layer's pictures never fall under the next layer however many it holds.
    /// </summary>
    public static GameObject Make(string? name, Layer layer, Vector2 pos)
    {
        var parent = layer.GameObject;
        var go = new GameObject(name ?? "", parent) { Layer = parent.Layer };
        var z = LayerDepth.Z(layer.order, parent.ChildCount);
        go.Rect.LocalPosition = new Vector3(pos, z);
        go.Rect.LocalScale = Vector3.One;
        go.AddComponent<SpriteRenderer>(r => r.SortingOrder = layer.order);
        return go;
    }

    /// <summary>
    /// The bare figure of a colour without the mannequins, which share the body list (and a colour) but are
    /// drawn only under new items' thumbnails.
    /// </summary>
    public static IEnumerable<ItemSetData> BodyOf(ModelBody body, int color) =>
        body.GetBody(color).Where(s => s.subCategory?.categoryId != ModelBody.MannequinCategory);

    public static void DetachAll(GameObject root)
    {
        while (root.ChildCount > 0)
        {
            var child = root.GetChild(0);
            child.SetParent(null);
            GameObject.Destroy(child);
        }
    }
}
