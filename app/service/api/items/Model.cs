using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

/// <summary>A model record as the service sends it.</summary>
public class ModelData
{
    public int modelId;
    public string? name = "";
    /// <summary>How many of the user's sets for this model the user made.</summary>
    public int customizeItemCount;
    public int totalItemCount;

    public ModelData() { }

    public ModelData(int modelId) => this.modelId = modelId;

    public ModelData(JsonValue node)
    {
        modelId = node["model_id"].AsInt;
        name = node["name"].AsStringOr("");
        customizeItemCount = node["customize_itemset_count"].AsInt;
        totalItemCount = node["total_itemset_count"].AsInt;
    }
}

/// <summary>A model the user may still add, with its texts in both languages.</summary>
public class NewModelData : ModelData
{
    public string? name_en;
    public string? description_en;
    public string? name_ja;
    public string? description_ja;
    /// <summary>"M" male, anything else female.</summary>
    public string? sex;
    /// <summary>Unix seconds; read whole, since a 32-bit read would end in 2038.</summary>
    public long createdAt;

    public NewModelData() { }

    public NewModelData(JsonValue node) : base(node)
    {
        name_en = node["name"].AsString;
        description_en = node["description"].AsString;
        name_ja = node["name_ja"].AsString;
        description_ja = node["description_ja"].AsString;
        sex = node["sex"].AsString;
        createdAt = node["created_at"].AsLong;
    }
}

/// <summary>One user's model: its record, and the layer table, body and wearing list once loaded.</summary>
public partial class Model
{
    public ModelData data;
    public string? mid;
    /// <summary>Shared with <see cref="LayerManager"/>; none until loaded.</summary>
    public ModelLayer? layer;
    /// <summary>Shared with <see cref="BodyManager"/>; none until loaded.</summary>
    public ModelBody? body;
    public WearingList? wearingList;

    public Model(string? mid, int modelId) : this(mid, new ModelData(modelId)) { }

    public Model(string? mid, ModelData data)
    {
        this.mid = mid;
        this.data = data ?? throw new ArgumentNullException(nameof(data));
    }

    public int modelId => data.modelId;

    /// <summary>Same record, table and body; a copy of the wearing list.</summary>
    public Model Clone() => new(mid, data) { layer = layer, body = body, wearingList = wearingList?.Clone() };
}

/// <summary>One row of a model's layer table.</summary>
public sealed class LayerData
{
    public const int RoomType = 0;
    public const int AvatarType = 1;

    /// <summary>The layer number item pictures name.</summary>
    public int no;
    /// <summary>0 room layer, 1 avatar layer.</summary>
    public int type;
    public string? name;
    /// <summary>Stacking position: higher is drawn above.</summary>
    public int order;

    public LayerData() { }

    public LayerData(JsonValue node)
    {
        no = node["layer"].AsInt;
        type = node["type"].AsInt;
        name = node["name"].AsString;
        order = node["order"].AsInt;
    }
}

/// <summary>A model's layer table.</summary>
public sealed class ModelLayer
{
    public readonly List<LayerData> layers = new();

    public void Add(LayerData layer) => layers.Add(layer);

    public void Sort() => layers.Sort((a, b) => a.order.CompareTo(b.order));

    public LayerData[] GetRoomLayer() => [.. layers.Where(l => l.type == LayerData.RoomType)];

    public LayerData[] GetAvatarLayer() => [.. layers.Where(l => l.type == LayerData.AvatarType).OrderBy(l => l.order)];
}

/// <summary>The layer tables by model id, kept for the run.</summary>
public sealed class LayerManager
{
    public readonly Dictionary<int, ModelLayer> layerDic = new();

    /// <summary>The one of the app <paramref name="engine"/> runs.</summary>
    public static LayerManager Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static LayerManager Of(AppState state) => state.Part(static () => new LayerManager());

    /// <summary>Forgets every table (tests).</summary>
    public static void Reset(AppState state) => state.ForgetPart<LayerManager>();

    public void Add(int modelId, ModelLayer layer) => layerDic[modelId] = layer;
    public bool Contains(int modelId) => layerDic.ContainsKey(modelId);
    public ModelLayer? GetModelLayer(int modelId) => layerDic.GetValueOrDefault(modelId);
    public void Clear() => layerDic.Clear();
}

/// <summary>The sets of a bare figure in every skin colour, and the mannequins thumbnails are drawn on.</summary>
public sealed class ModelBody
{
    public const int Face = Category.ModelFace;
    public const int Upper = Category.ModelUpper;
    public const int Lower = Category.ModelLower;
    public const int MannequinCategory = Category.Mannequin;

    public readonly List<ItemSetData> items = new();

    public void Add(ItemSetData set) => items.Add(set);

    public List<ItemSetData> GetBody(int color) => items.Where(s => s.color == color).ToList();

    public ItemSetData? GetFace(int color) => Find(color, Face);
    public ItemSetData? GetUpper(int color) => Find(color, Upper);
    public ItemSetData? GetLower(int color) => Find(color, Lower);

    // The service should send one set per part and colour; of two, the first listed wins.
    ItemSetData? Find(int color, int sub) => items.FirstOrDefault(s => s.color == color && s.subCategory?.no == sub);

    public List<ItemSetData> GetMannequin(int kind) => items.Where(s => s.subCategory?.no == kind).ToList();

    public List<ItemSetData> GetMannequin() => items.Where(s => s.subCategory?.categoryId == MannequinCategory).ToList();

    public ItemSetData? GetItem(int subCategoryNo) => items.FirstOrDefault(s => s.subCategory?.no == subCategoryNo);
}

/// <summary>The bodies by model id, kept for the run.</summary>
public sealed class BodyManager
{
    public readonly Dictionary<int, ModelBody> bodyDic = new();

    /// <summary>The one of the app <paramref name="engine"/> runs.</summary>
    public static BodyManager Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static BodyManager Of(AppState state) => state.Part(static () => new BodyManager());

    /// <summary>Forgets every body (tests).</summary>
    public static void Reset(AppState state) => state.ForgetPart<BodyManager>();

    public void Add(int modelId, ModelBody body) => bodyDic[modelId] = body;
    public bool Contains(int modelId) => bodyDic.ContainsKey(modelId);
    public ModelBody? GetModelBody(int modelId) => bodyDic.GetValueOrDefault(modelId);
    public void Clear() => bodyDic.Clear();
}

/// <summary>The signed-in user's models by id, one object per id for the whole run.</summary>
public sealed class MyModelManager
{
    public readonly Dictionary<int, Model> models = new();

    /// <summary>The one of the app <paramref name="engine"/> runs.</summary>
    public static MyModelManager Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static MyModelManager Of(AppState state) => state.Part(static () => new MyModelManager());

    /// <summary>The cached model, or a new, not yet loaded one of the signed-in user; the caller runs its Init.</summary>
    public Model GetModel(int modelId)
    {
        if (!models.TryGetValue(modelId, out var model))
        {
            model = new Model(AppState.Reading(nameof(MyModelManager)).account?.mid, modelId);
            models.Add(modelId, model);
        }
        return model;
    }

    public void AddModel(Model model)
    {
        if (models.ContainsKey(model.modelId)) throw new InvalidOperationException("already has model");
        models.Add(model.modelId, model);
    }
}

/// <summary>One item picture as the item editor shows it; the editor fills the fields.</summary>
public sealed class LayerMeta
{
    public int itemId;
    public Sprite? sprite;
    /// <summary>The picture's layer number.</summary>
    public int order;
    /// <summary>The picture's offsets in 2x units.</summary>
    public float x;
    public float y;
}

/// <summary>The signed-in user's models as the my-models screen pages them, in the service's order.</summary>
public sealed class ModelList
{
    public const int CountPerPage = 10;

    public int page = -1;
    /// <summary>How many models the last page brought.</summary>
    public int pageCount;
    public readonly List<Model> models = new();

    /// <summary>The one of the app <paramref name="engine"/> runs.</summary>
    public static ModelList Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static ModelList Of(AppState state) => state.Part(static () => new ModelList());

    /// <summary>Forgets the list (tests).</summary>
    public static void Reset(AppState state) => state.ForgetPart<ModelList>();

    public bool isLastPage => pageCount < CountPerPage;

    public void Clear()
    {
        page = -1;
        models.Clear();
    }

    public void AddModel(Model model)
    {
        if (GetModel(model.modelId) != null) throw new InvalidOperationException("already has model");
        models.Add(model);
    }

    public Model? GetModel(int modelId) => models.SingleOrDefault(m => m.modelId == modelId);

    public int IndexOf(int modelId) => Math.Max(0, models.FindIndex(m => m.modelId == modelId));
}
