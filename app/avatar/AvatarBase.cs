namespace Lumvex.App.Avatar;

/// <summary>
/// What the canvas avatar and the scene avatar share: a node per avatar layer, a picture per item, and body parts
/// hidden while worn sets cover them.
/// </summary>
public abstract class AvatarBase : WorkerBase
{
    protected readonly GameObject _root;
    public ModelLayer? modelLayer;
    public ModelBody? modelBody;
    public WearingList? wearingList;
    public Dictionary<int, Layer> layers = new();
    public List<Item> items = new();
    public int ignoreFace, ignoreUpper, ignoreLower;

    protected AvatarBase(GameObject root) => _root = root ?? throw new ArgumentNullException(nameof(root));

    public GameObject root => _root;

    protected int color => wearingList?.color ?? 0;

    /// <summary>Whether worn sets count towards the covering and hide body parts.</summary>
    protected virtual bool Covers => true;

    /// <summary>Whether a worn set is drawn by <see cref="Build"/>.</summary>
    protected virtual bool Draws(MstItemSet set) => true;

    /// <summary>The unplaced node of one avatar layer under the root.</summary>
    protected abstract GameObject LayerNode(LayerData row);

    protected abstract void DrawItem(MstItemSet set, Layer layer, MstItem item);

    protected virtual string InvalidLayer(MstItemSet set, MstItem item) => string.Format("Invalid layer {0}", item.layer);

    /// <summary>Draws the whole avatar; the wait ends once every picture of the build has loaded.</summary>
    public Worker Build()
    {
        ignoreFace = ignoreUpper = ignoreLower = 0;
        worker = new Worker();
        if (modelLayer == null || modelBody == null || wearingList == null)
        {
            // A model whose load failed has nothing to draw; the screen keeps its empty stage.
            Log.Warning("avatar: no layer table, body or wearing list; nothing drawn");
            return worker;
        }
        MakeLayers();
        foreach (var set in SceneSprites.BodyOf(modelBody, color)) DrawSet(set);
        foreach (var set in wearingList.GetAvatarItems())
        {
            if (!Draws(set)) continue;
            AddFlags(set, 1);
            DrawSet(set);
        }
        ApplyCover();
        return worker;
    }

    protected void MakeLayers()
    {
        if (modelLayer == null) return;
        foreach (var row in modelLayer.GetAvatarLayer())
            layers[row.no] = LayerNode(row).AddComponent<Layer>(l => { l.no = row.no; l.order = row.order; });
    }

    protected void DrawSet(MstItemSet set)
    {
        foreach (var item in set.items)
        {
            if (layers.TryGetValue(item.layer, out var layer)) DrawItem(set, layer, item);
            else Log.Error(InvalidLayer(set, item));
        }
    }

    void AddFlags(MstItemSet set, int sign)
    {
        if (!Covers) return;
        if (set.ignoreFace) ignoreFace += sign;
        if (set.ignoreUpper) ignoreUpper += sign;
        if (set.ignoreLower) ignoreLower += sign;
    }

    protected void ApplyCover()
    {
        if (!Covers || modelBody == null) return;
        ShowPart(modelBody.GetFace(color), ignoreFace <= 0);
        ShowPart(modelBody.GetUpper(color), ignoreUpper <= 0);
        ShowPart(modelBody.GetLower(color), ignoreLower <= 0);
    }

    void ShowPart(MstItemSet? set, bool show)
    {
        if (set != null) SetShow(set, show);
    }

    protected Item? FirstDrawn(int itemId) => items.Find(i => i.item?.id == itemId);

    public void SetShow(MstItemSet set, bool show)
    {
        foreach (var item in set.items) FirstDrawn(item.id)?.GameObject.SetActive(show);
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
        foreach (var item in set.items) TakeOff(item);
        ApplyCover();
    }

    public void TakeOff(MstItem item)
    {
        var drawn = FirstDrawn(item.id);
        if (drawn == null) return;
        items.Remove(drawn);
        var go = drawn.GameObject;
        go.SetParent(null);
        GameObject.Destroy(go);
    }
}
