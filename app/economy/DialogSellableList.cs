/*
 * Fills in what the base picker leaves open: which scroller and button it uses, which inventory it
 * pages through and how a page is requested. Show stores the category pair before adding the
 * dialog, and NewInventory carries it into the requests. The first page decides between the list
 * and the empty panel, and the outcome goes to the caller through one of two callbacks.
 * SellableItemScroller and its cell form a separate list that keeps a multiple selection in the
 * records themselves.
 */
namespace Lumvex.App.Economy;

/// <summary>
/// The chooser of the user's sellable sets (ten a page): next hands the chosen one to <c>sell</c>, reform
/// opens the user's models to make one; with none to sell it says so.
/// </summary>
public sealed class DialogSellableList : DialogItemPicker
{
    public const string TemplatePath = "Dialog/DialogSellableList";

    [NonCloned] public Action<ItemSetData>? sell;
    [NonCloned] public Action? customize;
    [Wired] public GameObject listPanel = null!, emptyPanel = null!;
    /// <summary>
    /// NewInventory copies these into the inventory, and GetPage reads them from there, so a change
    /// made after that does not reach the requests.
    /// </summary>
    [NonCloned] public int category, subcategory;
    [Wired] public NormalItemScroller customizedItemScroller = null!;
    [Wired] public Button nextButton = null!, reformButton = null!;

    protected override NormalItemScroller Picker => customizedItemScroller;
    protected override Button ChoiceButton => nextButton;

    public static DialogSellableList Show(int category, int subcategory, Action<ItemSetData>? sell, Action? customize)
    {
        var dlg = Make.From<DialogSellableList>(TemplatePath);
        dlg.category = category;
        dlg.subcategory = subcategory;
        dlg.sell = sell;
        dlg.customize = customize;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        base.Awake();
        nextButton.Clicked += OnClickNext;
        reformButton.Clicked += OnClickReform;
    }

    protected override Inventory NewInventory() => new(category, subcategory);

    protected override void OnFirstPage(Inventory inv, List<ItemSetData> first)
    {
        var empty = first.Count == 0;
        listPanel.SetActive(!empty);
        emptyPanel.SetActive(empty);
        // With nothing to sell the base handling is skipped, and only the panels are switched.
        if (!empty) base.OnFirstPage(inv, first);
    }

    /// <summary>One page of sellable sets into the inventory; the completion gets the page, or null after a failure.</summary>
    public override void GetPage(Inventory inv, Action<List<ItemSetData>> done) =>
        GetPage<ResGetSellableItemset>(inv, done, (ok, fail) =>
            new ReqGetSellableItemset { category = inv.category, subCategory = inv.subcategory, page = inv.page + 1, count = inv.CountOfPage }.Post(ok, fail), r => r.list);

    public void OnClickNext() => Choose(sell);

    public void OnClickReform() => CloseThen(customize);

    internal static GameObject BuildTemplate()
    {
        var (root, c, popper, listPanel, scroller) = BuildPicker("DialogSellableList", "DialogSellableList.001", "DialogSellableList.002");

        var emptyPanel = new GameObject("EmptyPanel", c);
        AccountLook.AtTop(emptyPanel, 150, new Vector2(AccountLook.Inner, 730));
        Look.IconLabel(Look.Node(emptyPanel, "Icon", Anchor.Top, new Vector2(0, -120), new Vector2(140, 140)), Icon.Checkroom, 120, Look.Divider).RaycastTarget = false;
        var emptyText = Look.Label(Look.Node(emptyPanel, "Text", Anchor.Top, new Vector2(0, -300), new Vector2(AccountLook.Inner, 160)), Look.T(emptyPanel, "DialogSellableList.003"),
            Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);
        emptyText.GameObject.AddComponent<TextSetter>(t => t.key = "DialogSellableList.003");
        // Stays hidden until OnFirstPage finds the first page empty.
        emptyPanel.SetActive(false);

        // Two pills and one gap fill the inner width. For an inner width of 600 and a gap of 20
        // each pill is 290 wide, with centres at -155 and 155, so the outer edges meet -300 and
        // 300.
        var size = new Vector2((AccountLook.Inner - Look.Gap) / 2, Look.ButtonHeight);
        var reform = AccountLook.PillButton(c, "Reform", "DialogSellableList.004", main: false, size);
        AccountLook.AtTop(reform.GameObject, 920, size, -(size.X + Look.Gap) / 2);
        var next = AccountLook.PillButton(c, "Next", "common.next", main: true, size);
        AccountLook.AtTop(next.GameObject, 920, size, (size.X + Look.Gap) / 2);
        var close = AccountLook.CloseButton(c);
        root.AddComponent<DialogSellableList>(d =>
        {
            d.popper = popper;
            d.listPanel = listPanel;
            d.emptyPanel = emptyPanel;
            d.customizedItemScroller = scroller;
            d.nextButton = next;
            d.reformButton = reform;
            d.closeButton = close;
        });
        return root;
    }
}

/// <summary>
/// A multi-select list of sellable sets (the gacha wizard's list step): a tap flips the set's own selection
/// flag and reports it.
/// </summary>
public sealed class SellableItemScroller : PickerScroller<SellableItemCell>
{
    protected override void Bind(SellableItemCell cell, ItemSetData? record)
    {
        // Set with every bind, because OnClick reports through it and ignores the tap while it is
        // null.
        cell.scroller = this;
        cell.SetData(record);
    }

    /// <summary>
    /// For selection flags changed other than by a tap; does nothing while there is no scroller.
    /// </summary>
    public void Refresh() => scroller?.RefreshActiveCellViews();

    public void OnClickCell(SellableItemCell cell, ItemSetData data)
    {
        // The record holds the truth and the cell only a copy, so a mark outlives the cell's reuse
        // for another set. The event comes last, so a listener reads the new value.
        data.isSelect = !data.isSelect;
        cell.isSelect = data.isSelect;
        OnClickCellEvent?.Invoke(data);
    }
}

public sealed class SellableItemCell : PickerCell
{
    [NonCloned] public SellableItemScroller? scroller;

    protected override bool Marked(ItemSetData record) => record.isSelect;

    public override void RefreshCellView()
    {
        // Takes the flag from the record again; a cell without one keeps its mark.
        if (data != null) isSelect = data.isSelect;
    }

    public override void OnClick()
    {
        if (data != null) scroller?.OnClickCell(this, data);
    }

    internal static SellableItemCell Build(GameObject parent) => Build<SellableItemCell>(parent);
}
