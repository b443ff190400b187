/*
 * Shows sets on sale as rows of cards in a recycled list and fetches the market pages for it.
 * After Init the list asks SalesItemScrollerController for row heights and rows; the row deals its
 * records out to the cards, and each card picks between set, placeholder, block panel and nothing.
 * A tap climbs back through ClickEvent and ClickCellEvent to OnClickItemEvent. SalesItemListGetter
 * posts the request for the next page and moves the DataManager on before it hands over the
 * records.
 */
using System.Globalization;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>The two-column list of sets on sale; a market list starts with the placeholder for selling.</summary>
public sealed class SalesItemScrollerController : CommonScrollController<RowSalesItemCellView, SalesItemData, int>
{
    public const float RowHeight = 590, MyStudioRowHeight = 630, CellWidth = 340, CellHeight = 560;

    [NonCloned] public bool isMyStudio;
    [NonCloned] public Action<SalesItemData>? OnClickItemEvent;

    protected override void Awake()
    {
        base.Awake();
        numberOfCellsPerRow = 2;
    }

    public void Init(bool isMarketList, bool isMyStudio, PageLoader<SalesItemData>? loader)
    {
        Init(loader);
        this.isMyStudio = isMyStudio;
        if (isMarketList) Add(new SalesItemData { saleOption = SalesItemData.PlainSale });
        // Comes last, so that the rows are measured and filled with isMyStudio and the placeholder
        // already in place.
        Reload();
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => isMyStudio ? MyStudioRowHeight : RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = (RowSalesItemCellView)list.GetCellView(cellViewTemplate!);
        row.ClickCellEvent = OnClickItem;
        // The index counts rows, so it is multiplied up to a record index: at two cells per row,
        // row 3 starts at record 6.
        row.SetData(datas, dataIndex * numberOfCellsPerRow);
        return row;
    }

    public override void CellViewWillRecycle(RowSalesItemCellView cell) => cell.WillRecycle();

    public void OnClickItem(SalesItemData data) => OnClickItemEvent?.Invoke(data);
}

public sealed class RowSalesItemCellView : CellView
{
    public SalesItemCellView[] cellViews = [];
    [NonCloned] public Action<SalesItemData>? ClickCellEvent;

    public void SetData(List<SalesItemData> records, int start)
    {
        for (var i = 0; i < cellViews.Length; i++)
        {
            // Assigned on each fill and not added, so a reused row still reports a tap once.
            cellViews[i].ClickEvent = OnClickCell;
            cellViews[i].SetData(start + i < records.Count ? records[start + i] : null);
        }
    }

    public override void RefreshCellView()
    {
        foreach (var c in cellViews) c.RefreshCellView();
    }

    public void WillRecycle()
    {
        foreach (var c in cellViews) c.WillRecycle();
    }

    public void OnClickCell(SalesItemData data) => ClickCellEvent?.Invoke(data);
}

/// <summary>One card: the set's picture, its name and studio, counts and price; the placeholder invites selling.</summary>
public sealed class SalesItemCellView : CellView
{
    /// <summary>
    /// These parts may be missing from a card, so each use checks for null and a card without, say,
    /// a price label still shows the rest.
    /// </summary>
    public GameObject? normal, block, dataPanel, emptyPanel, newTag, premiumTag;
    public Label? studioName, itemName, like, comment, price;
    public WebImage? thumbnail;
    [NonCloned] public SalesItemData? data;
    [NonCloned] public Action<SalesItemData>? ClickEvent;

    /// <summary>
    /// One test for both SetData and RefreshCellView, so that a card can't be hidden by one and
    /// shown by the other for the same state of the lists.
    /// </summary>
    public static bool Hidden(SalesItemData d) =>
        BlockList.manager.IsBlocked(d.sellerMid) || ReportList.manager.item.IsReported(d.contentId);

    public void SetData(SalesItemData? record)
    {
        data = record;
        // Clears a block panel left over from the card's previous record, before the early returns
        // for null and for the placeholder.
        normal?.SetActive(true);
        block?.SetActive(false);
        GameObject.SetActive(record != null);
        if (record == null) return;
        dataPanel?.SetActive(!record.isEmpty);
        emptyPanel?.SetActive(record.isEmpty);
        if (record.isEmpty) return;
        if (Hidden(record))
        {
            normal?.SetActive(false);
            block?.SetActive(true);
            return;
        }
        if (studioName != null) studioName.Text = record.studioName;
        if (itemName != null) itemName.Text = record.name ?? "";
        Counts(record);
        if (thumbnail != null)
        {
            thumbnail.path = record.thumbnail_1x ?? "";
            var t = thumbnail;
            _ = t.Reload(() => t.preserveAspect = true);
        }
        // True for 86,399 seconds after the start of the sale and false from 86,400 on.
        newTag?.SetActive(DateUtil.GetTimestamp() - record.saleStartedAt < 86400);
        premiumTag?.SetActive(record.saleOption == SalesItemData.PlainSale);
    }

    void Counts(SalesItemData d)
    {
        if (like != null) like.Text = d.likeCount.ToString(CultureInfo.InvariantCulture);
        if (comment != null) comment.Text = d.commentCount.ToString(CultureInfo.InvariantCulture);
        if (price != null) price.Text = d.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Checks again whether the set is hidden and, if it is not, rewrites counts and price. It
    /// doesn't touch the picture, so a refresh causes no reload.
    /// </summary>
    public override void RefreshCellView()
    {
        if (data == null || data.isEmpty) return;
        var hidden = Hidden(data);
        normal?.SetActive(!hidden);
        block?.SetActive(hidden);
        if (!hidden) Counts(data);
    }

    public void WillRecycle() => thumbnail?.Stop();

    public void OnClick()
    {
        if (data != null) ClickEvent?.Invoke(data);
    }
}

/// <summary>The next market page of sets on sale, with the busy veil.</summary>
public sealed class SalesItemListGetter(Component runner, DataManager<SalesItemData, int> manager, string type, int categoryNo, int subCategoryNo)
{
    public void Call(Action<List<SalesItemData>> callback, Action? onFailed = null)
    {
        // With a runner that is no longer alive nothing is sent and neither callback runs, so a
        // caller must not count on hearing back.
        if (!runner.IsAlive) return;
        Loader.On();
        var req = new ReqGetSalesItemsetList { type = type, category = categoryNo, subCategory = subCategoryNo, page = manager.page + 1, count = manager.CountPerPage };
        runner.StartTask(req.Post<ResGetSalesItemsetList>(res =>
        {
            Loader.Off();
            // The manager is moved on before the callback, so that a further Call made from inside
            // it asks for the following page and not the same one again.
            manager.SetPage(res.page, res.count);
            callback(res.list);
        }, error =>
        {
            // Success and failure each take the veil off once, to match the single Loader.On
            // above; a path without it would leave the veil up.
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            onFailed?.Invoke();
        }));
    }
}
