namespace Lumvex.App.Avatar;

/// <summary>
/// What a user's avatar model wears, in wearing order (later sets are drawn over earlier ones on a layer).
/// A plain container: the dressing rules live with its callers.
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

    /// <summary>Worn sets drawn on the avatar, in list order; a set the category tree cannot place is in neither list.</summary>
    public ItemSetData[] GetAvatarItems() => [.. items.Where(s => s.subCategory != null && CategoryManager.IsAvatarItem(s))];

    /// <summary>Worn sets drawn in the room, in list order.</summary>
    public ItemSetData[] GetRoomItems() => [.. items.Where(s => s.subCategory != null && CategoryManager.IsRoomItem(s))];

    public ItemSetData[] FindWithSubCategory(int no) => [.. items.Where(s => s.subCategory?.no == no)];

    public List<ItemSetData> ToItemSets() => new(items);

    public void Update(WearingList other) => items = new List<ItemSetData>(other.items);

    public WearingList Clone() => new(items) { modelId = modelId, color = color, modelLayer = modelLayer };
}
