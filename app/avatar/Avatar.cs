using Lumvex.App.Service;
using Lumvex.Engine.Media;
using Lumvex.Engine.SceneSpace;

namespace Lumvex.App.Avatar;

/// <summary>
/// The avatar as scene sprites under a root that the off-screen renderer films: the same layers and covering
/// as the canvas avatar, stacked by depth; it can also draw a mannequin wearing freshly made pictures.
/// </summary>
public class Avatar : WorkerBase
{
    public ModelLayer? modelLayer;
    public ModelBody? modelBody;
    public WearingList? wearingList;
    /// <summary>Leaves out the worn sets of the special category.</summary>
    public bool excludeObject;
    readonly GameObject _root;
    public Dictionary<int, Layer> layers = new();
    public List<Item> items = new();
    public int ignoreFace, ignoreUpper, ignoreLower;

    public Avatar(GameObject root) => _root = root ?? throw new ArgumentNullException(nameof(root));

    public GameObject root => _root;

    protected virtual bool Covers => true;
    protected virtual string? PathOf(MstItem item) => item.path_1x;
    protected virtual Vector2 PositionOf(MstItem item) => new(item.posX_1x, item.posY_1x);
    protected virtual Vector2 PositionOf(NewItem item) => new(item.posX_1x, item.posY_1x);

    int color => wearingList?.color ?? 0;

    public Worker Build()
    {
        ignoreFace = ignoreUpper = ignoreLower = 0;
        worker = new Worker();
        if (modelLayer == null || modelBody == null || wearingList == null)
        {
            Log.Warning("avatar: no layer table, body or wearing list; nothing drawn");
            return worker;
        }
        MakeLayers();
        foreach (var set in SceneSprites.BodyOf(modelBody, color)) DrawSet(set);
        foreach (var set in wearingList.GetAvatarItems())
        {
            if (excludeObject && Covers && set.subCategory?.categoryId == Category.Special) continue;
            AddFlags(set, 1);
            DrawSet(set);
        }
        ApplyCover();
        return worker;
    }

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

    void MakeLayers()
    {
        if (modelLayer == null) return;
        foreach (var row in modelLayer.GetAvatarLayer())
        {
            var go = new GameObject(row.name ?? "", _root) { Layer = _root.Layer };
            go.Rect.LocalPosition = Vector3.Zero;
            go.Rect.LocalScale = Vector3.One;
            layers[row.no] = go.AddComponent<Layer>(l => { l.no = row.no; l.order = row.order; });
        }
    }

    void DrawSet(MstItemSet set)
    {
        foreach (var item in set.items)
        {
            if (layers.TryGetValue(item.layer, out var layer)) DrawItem(set, layer, item);
            else Log.Error(string.Format("Invalid layer {0}-{1}", item.layer, set.name));
        }
    }

    void DrawItem(MstItemSet set, Layer layer, MstItem item)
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
    public static Sprite MakeSprite(byte[] png)
    {
        var tex = Texture.FromImage(png, "new item");
        return new Sprite(tex, new RectF(0, 0, tex.Width, tex.Height), new Vector2(0.5f, 0.5f), 100f, "new item");
    }

    void AddFlags(MstItemSet set, int sign)
    {
        if (!Covers) return;
        if (set.ignoreFace) ignoreFace += sign;
        if (set.ignoreUpper) ignoreUpper += sign;
        if (set.ignoreLower) ignoreLower += sign;
    }

    void ApplyCover()
    {
        if (!Covers || modelBody == null) return;
        ShowPart(modelBody.GetFace(color), ignoreFace <= 0);
        ShowPart(modelBody.GetUpper(color), ignoreUpper <= 0);
        ShowPart(modelBody.GetLower(color), ignoreLower <= 0);
    }

    void ShowPart(MstItemSet? set, bool show)
    {
        if (set == null) return;
        foreach (var item in set.items) items.Find(i => i.item?.id == item.id)?.GameObject.SetActive(show);
    }

    public void Wear(MstItemSet set)
    {
        AddFlags(set, 1);
        DrawSet(set);
        ApplyCover();
    }

    public void TakeOff(MstItemSet set)
    {
        AddFlags(set, -1);
        foreach (var item in set.items)
        {
            var drawn = items.Find(i => i.item?.id == item.id);
            if (drawn == null) continue;
            items.Remove(drawn);
            drawn.GameObject.SetParent(null);
            GameObject.Destroy(drawn.GameObject);
        }
        ApplyCover();
    }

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
