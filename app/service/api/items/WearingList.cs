namespace Lumvex.App.Service.Api.Items;

/// <summary>
/// What a user's avatar model wears, in wearing order (later sets are drawn over earlier ones on a layer).
/// A plain container: the dressing rules live with its callers. Sets are shared records, never copied.
/// </summary>
public partial class WearingList
{
    public int modelId;
    public int color = 1;
    public List<ItemSetData> items = new();
    public ModelLayer? modelLayer { get; set; }

    public WearingList() { }

    public WearingList(IEnumerable<ItemSetData> sets) => items.AddRange(sets);

    public int[] ids => [.. items.Select(s => s.setId)];

    public void Add(ItemSetData set) => items.Add(set);
    public void Add(IEnumerable<ItemSetData> sets) => items.AddRange(sets);
    public void Wear(ItemSetData set) => items.Add(set);

    public void TakeOff(int id)
    {
        var at = items.FindIndex(s => s.setId == id);
        if (at >= 0) items.RemoveAt(at);
    }

    public bool Contains(int setId) => items.Any(s => s.setId == setId);

    public ItemSetData[] GetAvatarItems(CategoryManager categories) => Split(categories.IsAvatarItem);

    public ItemSetData[] GetRoomItems(CategoryManager categories) => Split(categories.IsRoomItem);

    /// <summary>The worn background when there is one, else the first worn room set.</summary>
    public ItemSetData? GetFirstRoomItem(CategoryManager categories)
    {
        var room = GetRoomItems(categories);
        return room.FirstOrDefault(s => s.subCategory!.no == Category.Background) ?? room.FirstOrDefault();
    }

    public ItemSetData? FindItem(int no, CategoryManager categories) => GetAvatarItems(categories).FirstOrDefault(s => s.subCategory!.no == no);

    public ItemSetData[] FindWithSubCategory(int no) => [.. items.Where(s => s.subCategory?.no == no)];

    public List<ItemSetData> ToItemSets() => new(items);

    /// <summary>Takes the other list's sets; this object and its items list stay, so every holder sees them.</summary>
    public void Update(WearingList other)
    {
        var sets = other.items.ToList();
        items.Clear();
        items.AddRange(sets);
    }

    public WearingList Clone() => new(items) { modelId = modelId, color = color, modelLayer = modelLayer };

    // A set outside the category tree is neither room nor avatar; it is left out rather than failing a draw.
    ItemSetData[] Split(Func<MstItemSet, bool> belongs)
    {
        var kept = new List<ItemSetData>(items.Count);
        foreach (var set in items)
        {
            if (set.subCategory == null)
            {
                Log.Warning($"worn item set {set.setId} has no sub-category in the tree; skipped");
                continue;
            }
            if (belongs(set)) kept.Add(set);
        }
        return [.. kept];
    }
}
