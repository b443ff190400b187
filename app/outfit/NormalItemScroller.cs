/*
 * Shows item sets in a recycled list, working from its own copy of an inventory's records. The
 * owner calls Init with the inventory and a page loader; from then on a scroll runs through
 * OnScrolled and RequestNext to the loader, and the page that comes back goes through AddRange
 * into the list. A tap goes from the row's button to NormalItemCell.OnClick and on to OnClickCell,
 * which moves the mark and tells the owner. PickerRow builds and fills the nodes of a row and
 * knows nothing of selection or paging.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Service;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Outfit;

/// <summary>
/// A single-choice list of the user's item sets, one a row, paged through an <see cref="Inventory"/>: a pull
/// past the end asks the next page. The mark follows the owner's <c>selectedData</c>, so a row scrolled away
/// and back stays marked.
/// </summary>
public sealed class NormalItemScroller : Component, IRecycledListDelegate
{
    /// <summary>
    /// PullAt is a share of the scrollable length: with a ScrollSize of 2000, the next page is
    /// asked for from position 2020 on.
    /// </summary>
    public const float RowHeight = 195, PullAt = 1.01f;

    [NonCloned] public IItemSelector? selector;
    [NonCloned] public Inventory? inventory;
    [NonCloned] public List<ItemSetData> list = new();
    public RecycledList? scroller;
    public NormalItemCell? cellViewPrefab;
    public GameObject? emptyMessage;
    /// <summary>
    /// True from the call of NextLoader until its callback, so that repeated scroll events during
    /// one pull ask for one page.
    /// </summary>
    [NonCloned] public bool loading;
    [NonCloned] public Action<Inventory, Action<List<ItemSetData>>>? NextLoader;
    /// <summary>
    /// The cell now showing the mark, not the selected record. It is null while the marked row is
    /// out of view; the selection itself lives in the owner's selectedData.
    /// </summary>
    [NonCloned] public NormalItemCell? selectedView;
    [NonCloned] public Action<ItemSetData>? OnClickCellEvent;

    protected override void Awake()
    {
        list = new List<ItemSetData>();
        if (scroller != null)
        {
            // The delegate must be set before ReloadData, since the list gets its row count,
            // heights and cells from it.
            scroller.Delegate = this;
            scroller.Scrolled += OnScrolled;
            scroller.CellViewWillRecycle += OnRecycle;
            scroller.ReloadData();
        }
        emptyMessage?.SetActive(true);
    }

    protected override void OnEnable() => scroller?.GameObject.SetActive(true);
    protected override void OnDisable()
    {
        // The list may already be destroyed when this component is disabled, hence the IsAlive
        // check.
        if (scroller != null && scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    public void Init(Inventory inv, Action<Inventory, Action<List<ItemSetData>>>? loader)
    {
        // The old mark is taken off first because the reload below may reuse that cell for another
        // record.
        if (selectedView != null) selectedView.isSelect = false;
        selectedView = null;
        // A copy, so that AddRange appends to this list and leaves the inventory's own collection
        // alone.
        list = [.. inv.All()];
        inventory = inv;
        NextLoader = loader;
        loading = false;
        scroller?.ReloadData();
        emptyMessage?.SetActive(list.Count == 0);
    }

    public void AddRange(List<ItemSetData> more)
    {
        list.AddRange(more);
        scroller?.ReloadData();
    }

    public int GetNumberOfCells(RecycledList l) => list.Count;
    public float GetCellViewSize(RecycledList l, int dataIndex) => RowHeight;

    /// <summary>
    /// Cells are reused, so owner, record and mark are set anew on every call. An index past the
    /// end gives a null record, for which SetData hides the cell.
    /// </summary>
    public CellView GetCellView(RecycledList l, int dataIndex, int cellIndex)
    {
        var cell = l.GetCellView(cellViewPrefab!);
        cell.scroller = this;
        var record = dataIndex < list.Count ? list[dataIndex] : null;
        cell.SetData(record);
        // This has to follow SetData, which clears the mark.
        if (record != null && selector?.selectedData == record)
        {
            cell.isSelect = true;
            selectedView = cell;
        }
        return cell;
    }

    void OnRecycle(CellView cell)
    {
        if (cell is not NormalItemCell c) return;
        c.thumbnail?.Stop();
        // The cell is about to show another row; a reference kept here would let a later tap
        // change the mark on the wrong one.
        if (selectedView == c) selectedView = null;
    }

    /// <summary>A pull past the end asks the next page; a failed page clears the flag so the next pull asks again.</summary>
    public void OnScrolled(RecycledList l, Vector2 value, float position)
    {
        // A list with nothing to scroll leaves here, which also avoids a division by zero.
        if (l.ScrollSize <= 0 || l.ScrollPosition / l.ScrollSize < PullAt) return;
        RequestNext();
    }

    public void RequestNext()
    {
        var inv = inventory;
        if (loading || inv == null || inv.isLastPage || NextLoader == null) return;
        loading = true;
        // The index of the last row before the new page, taken before the loader can change the
        // count. With 20 records it is 19, with none it is 0. The jump after the reload uses it to
        // bring the user back to where the pull began.
        var remembered = Math.Max(0, inv.Count - 1);
        NextLoader(inv, page =>
        {
            // The answer can arrive after this component is destroyed and is then dropped.
            if (!IsAlive) return;
            loading = false;
            if (page == null) return;
            AddRange(page);
            scroller?.JumpToDataIndex(remembered, 1, 1);
        });
    }

    /// <summary>
    /// Clears the old mark before setting the new one, so a second tap on the same row leaves it
    /// marked. The owner has to store the record in selectedData, or the mark is lost when the row
    /// is recycled.
    /// </summary>
    public void OnClickCell(NormalItemCell cell, ItemSetData data)
    {
        if (selectedView != null) selectedView.isSelect = false;
        cell.isSelect = true;
        selectedView = cell;
        OnClickCellEvent?.Invoke(data);
    }
}

public sealed class NormalItemCell : CellView
{
    [NonCloned] public ItemSetData? data;
    [NonCloned] public NormalItemScroller? scroller;
    public WebImage? thumbnail;
    public Label? itemName;
    public GameObject? selector;

    /// <summary>
    /// The mark node's active flag is the state itself. Without that node this reads false and
    /// setting it does nothing.
    /// </summary>
    public bool isSelect
    {
        get => selector?.ActiveSelf ?? false;
        set => selector?.SetActive(value);
    }

    public void SetData(ItemSetData? record)
    {
        data = record;
        isSelect = false;
        GameObject.SetActive(record != null);
        if (record == null) return;
        PickerRow.Fill(thumbnail, itemName, record);
    }

    public void OnClick()
    {
        if (data != null) scroller?.OnClickCell(this, data);
    }

    internal static NormalItemCell Build(GameObject parent)
    {
        var (go, thumb, name, mark, tap) = PickerRow.Build(parent, NormalItemScroller.RowHeight);
        var cell = go.AddComponent<NormalItemCell>(c =>
        {
            c.thumbnail = thumb;
            c.itemName = name;
            c.selector = mark;
        });
        tap.Clicked += cell.OnClick;
        return cell;
    }
}

/// <summary>The row look shared by the item picker lists: picture, name and the round mark.</summary>
public static class PickerRow
{
    /// <summary>
    /// A missing name or path becomes an empty string, and a row without a thumbnail still gets its
    /// name.
    /// </summary>
    public static void Fill(WebImage? thumbnail, Label? itemName, ItemSetData record)
    {
        itemName?.SetTextWithEllipsis(record.name ?? "", "...", 3);
        if (thumbnail == null) return;
        thumbnail.path = record.thumbnail_1x ?? "";
        var t = thumbnail;
        // Not awaited: the row appears at once, and the aspect is set when the load calls back.
        _ = t.Reload(() => t.SetPreserveAspect());
    }

    public static (GameObject Row, WebImage Thumbnail, Label Name, GameObject Mark, Button Tap) Build(GameObject parent, float height)
    {
        // Sizes follow from the height. At 195 the card is 179 high and the picture a square of
        // 155, which leaves 12 above, below and to its left. The name starts at 195 and stops 96
        // before the right edge, 16 clear of the ring, which takes 24 to 80 from that edge.
        var go = new GameObject("Row", parent);
        go.Rect.SizeDelta = new Vector2(600, height);
        var card = Look.Fill(go, "Card", 8);
        var box = Look.Box(card, Look.Surface, 24, touches: true);
        var picture = Look.Node(card, "Picture", Anchor.Left, new Vector2(12, 0), new Vector2(height - 40, height - 40));
        Look.Box(picture, Look.SurfaceTint, 20).RaycastTarget = false;
        var thumbGo = Look.Fill(picture, "Thumbnail", 8);
        thumbGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = thumbGo.AddComponent<WebImage>();
        var name = Look.Label(Look.Node(card, "Name", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(height, 0), new Vector2(-height - 96, height - 40)), "",
            Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        name.RaycastTarget = false;
        var ring = Look.Node(card, "Ring", Anchor.Right, new Vector2(-24, 0), new Vector2(56, 56));
        Look.Box(ring, Look.Divider, 28).RaycastTarget = false;
        // Fills the ring and covers it when active, so the bare ring is the look of an unselected
        // row.
        var mark = Look.Fill(ring, "Mark");
        Look.Box(mark, Look.Accent, 28).RaycastTarget = false;
        Look.IconLabel(Look.Fill(mark, "Check"), Icon.Check, 40, Color.White).RaycastTarget = false;
        mark.SetActive(false);
        var tap = card.AddComponent<Button>(b =>
        {
            b.TargetGraphic = box;
            b.PressedColor = Look.PressTint;
        });
        return (go, thumb, name, mark, tap);
    }
}
