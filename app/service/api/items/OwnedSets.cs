namespace Lumvex.App.Service.Api.Items;

/// <summary>What an item list asks its host: which set is selected now.</summary>
public interface IItemSelector
{
    ItemSetData? selectedData { get; set; }
}

/// <summary>
/// The owned sets of one category or sub-category, page by page (10 a page). Holds each set id once, in order of
/// arrival; a set that arrives again keeps the record already held.
/// </summary>
public sealed class Inventory
{
    public int page = -1;
    public int pageCount;
    public bool enablePaging = true;
    public readonly int CountOfPage = 10;
    public int category { get; set; }
    public int subcategory { get; set; }
    List<ItemSetData> list = new();

    public Inventory(int category, int subcategory)
    {
        this.category = category;
        this.subcategory = subcategory;
    }

    /// <summary>A new inventory counts as on its last page until a full page has arrived.</summary>
    public bool isLastPage => !enablePaging || pageCount < CountOfPage;

    public int Count => list.Count;

    public ItemSetData? Get(int setId) => list.Find(s => s.setId == setId);

    public void AddOrUpdate(ItemSetData data)
    {
        if (Get(data.setId) == null) list.Add(data);
    }

    public void AddOrUpdate(IEnumerable<ItemSetData> sets)
    {
        foreach (var s in sets) AddOrUpdate(s);
    }

    public void Clear() => list = new List<ItemSetData>();

    public List<ItemSetData> All() => list;
}
