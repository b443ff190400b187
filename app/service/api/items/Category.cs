using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

/// <summary>The category and sub-category numbers the code names.</summary>
public static class Category
{
    public const int Clothes = 3;
    public const int Special = 6;
    public const int Mannequin = 200;

    public const int ModelFace = 10001;
    public const int ModelUpper = 10002;
    public const int ModelLower = 10003;

    public const int Eye = 202;
    public const int Nose = 203;
    public const int Mouth = 204;
    public const int Blusher = 205;

    public const int Background = 501;

    public const int MannequinHead = 20001;
    public const int MannequinUpper = 20002;
    public const int MannequinLower = 20003;
    public const int MannequinLeg = 20004;
    public const int MannequinBody = 20005;
}

/// <summary>One item category: avatar or room, its tab icons and its lowest sale price.</summary>
public sealed class CategoryData
{
    /// <summary>The market's "no category chosen".</summary>
    public static readonly CategoryData all = new(0, "All");
    /// <summary>The inventory's first tab, the worn sets.</summary>
    public static readonly CategoryData wearing = new(0, "Wearing");

    public int id;
    public string? _key;
    /// <summary>1 for a room category.</summary>
    public int isRoom;
    public string? _icon = "";
    public string? _icon_market = "";
    public int minimumPrice;
    /// <summary>0 hides the category from the tab strips.</summary>
    public int display;

    public CategoryData(int id, string key)
    {
        this.id = id;
        _key = key;
        display = 1;
    }

    public CategoryData(JsonValue node)
    {
        id = node["category"].AsInt;
        _key = node["name"].AsString;
        isRoom = node["is_room"].AsInt;
        _icon = node["icon"].AsString;
        _icon_market = node["market_icon"].AsString;
        minimumPrice = node["minimum_price"].AsInt;
        display = node["display_in_inventory"].AsInt;
    }

    public string? key => _key;
    public string name => StringManager.GetString(_key ?? "");

    public string? icon => id switch
    {
        -1 => "icn_CateAll",
        0 => "icn_CateWearing",
        _ => _icon,
    };

    public string? icon_market => id switch
    {
        -1 => "icn_Mkt_Cate_all",
        0 => "icn_Mkt_Cate_Wearing",
        _ => _icon_market,
    };
}

/// <summary>One sub-category of a category; its number is what item sets carry.</summary>
public sealed class SubCategoryData
{
    public int categoryId;
    public int no;
    public string? _key;
    public string? icon;
    /// <summary>The mannequin the thumbnails of this sub-category are rendered on.</summary>
    public int mannequin;
    public float ratio_1x = 0.5f;
    public float ratio_2x = 1f;

    public SubCategoryData() { }

    public SubCategoryData(JsonValue node)
    {
        categoryId = node["category"].AsInt;
        no = node["subcategory"].AsInt;
        _key = node["name"].AsString;
        icon = node["icon"].AsString;
        mannequin = node["mannequin"].AsInt;
        ratio_1x = node["thumbnail_1x"].AsFloat;
        ratio_2x = node["thumbnail_2x"].AsFloat;
    }

    public string? key => _key;
    public string name => StringManager.GetString(_key ?? "");
}

/// <summary>The item category tree, filled once at start-up and kept for the run.</summary>
public sealed class CategoryManager
{
    public sealed class CategoryList
    {
        public readonly CategoryData data;
        public readonly List<SubCategoryData> list = new();
        public CategoryList(CategoryData data) => this.data = data;
    }


    // Insertion order is kept by the side list; the dictionary answers lookups.
    private readonly Dictionary<int, CategoryList> categories = new();
    private readonly List<CategoryList> order = new();

    public static CategoryManager manager => AppState.Current.Part(static () => new CategoryManager());

    /// <summary>Forgets the tree (tests).</summary>
    public static void Reset() => AppState.Existing?.ForgetPart<CategoryManager>();

    /// <summary>Adds a category with no sub-categories; an id already held is refused with an error.</summary>
    public void Add(CategoryData data)
    {
        if (categories.ContainsKey(data.id))
            throw new InvalidOperationException($"category {data.id} is already in the table");
        var entry = new CategoryList(data);
        categories.Add(data.id, entry);
        order.Add(entry);
    }

    /// <summary>
    /// Adds a reply's categories, then its sub-categories, or nothing at all: an id held already or twice in
    /// the reply is refused before the table changes, so a corrected reply can still be taken.
    /// </summary>
    public void AddAll(IReadOnlyList<CategoryData> list, IEnumerable<SubCategoryData> subs)
    {
        var seen = new HashSet<int>();
        foreach (var c in list)
            if (categories.ContainsKey(c.id) || !seen.Add(c.id))
                throw new InvalidOperationException($"category {c.id} is already in the table");
        foreach (var c in list) Add(c);
        foreach (var s in subs) AddSubCategory(s);
    }

    public void AddSubCategory(SubCategoryData data)
    {
        if (!categories.TryGetValue(data.categoryId, out var entry))
        {
            Log.Error(string.Format("Invalid category id {0}", data.categoryId));
            return;
        }
        entry.list.Add(data);
    }

    public void Clear()
    {
        categories.Clear();
        order.Clear();
    }

    public CategoryData? GetCategoryData(int id) => categories.TryGetValue(id, out var e) ? e.data : null;

    public CategoryData[] GetCategories(string place)
    {
        var list = order.Select(e => e.data).ToList();
        if (place == "inventory") list.Insert(0, CategoryData.wearing);
        return [.. list.OrderBy(c => c.id)];
    }

    public SubCategoryData[] GetSubCategories(int category) =>
        categories.TryGetValue(category, out var e) ? [.. e.list] : [];

    public SubCategoryData? GetSubCategory(int no)
    {
        foreach (var e in order)
            foreach (var s in e.list)
                if (s.no == no) return s;
        return null;
    }

    public bool IsRoomCategory(int no) => order.Any(e => e.data.isRoom == 1 && e.list.Any(s => s.no == no));
    public bool IsAvatarCategory(int no) => order.Any(e => e.data.isRoom != 1 && e.list.Any(s => s.no == no));

    /// <summary>A set whose sub-category is outside the tree is neither room nor avatar.</summary>
    public static bool IsRoomItem(MstItemSet set) => set.subCategory != null && manager.IsRoomCategory(set.subCategory.no);
    public static bool IsAvatarItem(MstItemSet set) => set.subCategory != null && manager.IsAvatarCategory(set.subCategory.no);

    public int GetMinimumPrice(int categoryId) => categories.TryGetValue(categoryId, out var e) ? e.data.minimumPrice : 0;
}

