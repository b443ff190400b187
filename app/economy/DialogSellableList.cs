using Lumvex.App.Avatar;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>
/// The chooser of the user's sellable sets (ten a page): next hands the chosen one to <c>sell</c>, reform
/// opens the user's models to make one; with none to sell it says so.
/// </summary>
public sealed class DialogSellableList : Dialog, IItemSelector
{
    public const string TemplatePath = "Dialog/DialogSellableList";

    [NonCloned] public Action<ItemSetData>? sell;
    [NonCloned] public Action? customize;
    public Popper? popper;
    public GameObject? listPanel, emptyPanel;
    [NonCloned] public Inventory? inventory;
    [NonCloned] public int category, subcategory;
    public NormalItemScroller? customizedItemScroller;
    public Button? nextButton, reformButton, closeButton;
    [NonCloned] ItemSetData? _selected;
    [NonCloned] bool closing;

    public ItemSetData? selectedData
    {
        get => _selected;
        set
        {
            _selected = value;
            if (nextButton != null) nextButton.Interactable = value != null;
        }
    }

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
        if (nextButton != null) nextButton.Clicked += OnClickNext;
        if (reformButton != null) reformButton.Clicked += OnClickReform;
        if (closeButton != null) closeButton.Clicked += SetClose;
        if (customizedItemScroller != null)
        {
            customizedItemScroller.selector = this;
            customizedItemScroller.OnClickCellEvent = d => selectedData = d;
        }
        selectedData = null;
    }

    public override void SetShow()
    {
        PopOpen(popper);
        inventory = new Inventory(category, subcategory);
        GetPage(inventory, first =>
        {
            if (first == null || !IsAlive) return;
            var empty = first.Count == 0;
            listPanel?.SetActive(!empty);
            emptyPanel?.SetActive(empty);
            if (!empty) customizedItemScroller?.Init(inventory, GetPage);
        });
    }

    /// <summary>One page of sellable sets into the inventory; the completion gets the page, or null after a failure.</summary>
    public void GetPage(Inventory inv, Action<List<ItemSetData>> done)
    {
        Loader.On();
        StartTask(new ReqGetSellableItemset { category = inv.category, subCategory = inv.subcategory, page = inv.page + 1, count = inv.CountOfPage }
            .Post<ResGetSellableItemset>(res =>
            {
                Loader.Off();
                inv.page = res.page;
                inv.pageCount = res.count;
                inv.AddOrUpdate(res.list);
                done(res.list);
            }, error =>
            {
                Loader.Off();
                ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
                done(null!);
            }));
    }

    public void OnClickNext()
    {
        var chosen = selectedData;
        if (chosen == null || closing || removed) return;
        closing = true;
        var then = sell;
        PopClose(popper, () => then?.Invoke(chosen));
    }

    public void OnClickReform()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper, customize);
    }

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        const float height = 1080;
        var (root, card) = AccountLook.Popup("DialogSellableList", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, "DialogSellableList.001", TextStyle.Title, 48, 56);
        AccountLook.Text(c, "DialogSellableList.002", TextStyle.Caption, 108, 44, Look.TextSecondary);

        var listPanel = new GameObject("ListPanel", c);
        AccountLook.AtTop(listPanel, 150, new Vector2(AccountLook.Inner, 730));
        var list = Controls.RecycledList(listPanel, ListDirection.Vertical, name: "Sets");
        list.GameObject.Rect.Stretch();
        var templates = new GameObject("Templates", listPanel);
        templates.SetActive(false);
        var cell = NormalItemCell.Build(templates);
        var scroller = listPanel.AddComponent<NormalItemScroller>(s =>
        {
            s.scroller = list;
            s.cellViewPrefab = cell;
        });

        var emptyPanel = new GameObject("EmptyPanel", c);
        AccountLook.AtTop(emptyPanel, 150, new Vector2(AccountLook.Inner, 730));
        Look.IconLabel(Look.Node(emptyPanel, "Icon", Anchor.Top, new Vector2(0, -120), new Vector2(140, 140)), Icon.Checkroom, 120, Look.Divider).RaycastTarget = false;
        var emptyText = Look.Label(Look.Node(emptyPanel, "Text", Anchor.Top, new Vector2(0, -300), new Vector2(AccountLook.Inner, 160)), Look.T("DialogSellableList.003"),
            Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);
        emptyText.GameObject.AddComponent<TextSetter>(t => t.key = "DialogSellableList.003");
        emptyPanel.SetActive(false);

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
/// flag and reports it; a pull past the end asks the next page.
/// </summary>
public sealed class SellableItemScroller : Component, IRecycledListDelegate
{
    public const float RowHeight = 195, PullAt = 1.01f;

    [NonCloned] public Inventory? inventory;
    [NonCloned] public List<ItemSetData> list = new();
    public RecycledList? scroller;
    public SellableItemCell? cellViewPrefab;
    public GameObject? emptyMessage;
    [NonCloned] public bool loading;
    [NonCloned] public Action<Inventory, Action<List<ItemSetData>>>? NextLoader;
    [NonCloned] public Action<ItemSetData>? OnClickCellEvent;

    protected override void Awake()
    {
        list = new List<ItemSetData>();
        if (scroller != null)
        {
            scroller.Delegate = this;
            scroller.Scrolled += OnScrolled;
            scroller.CellViewWillRecycle += c => (c as SellableItemCell)?.thumbnail?.Stop();
            scroller.ReloadData();
        }
        emptyMessage?.SetActive(true);
    }

    protected override void OnEnable() => scroller?.GameObject.SetActive(true);
    protected override void OnDisable()
    {
        if (scroller != null && scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    public void Init(Inventory inv, Action<Inventory, Action<List<ItemSetData>>>? loader)
    {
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

    public void Refresh() => scroller?.RefreshActiveCellViews();

    public int GetNumberOfCells(RecycledList l) => list.Count;
    public float GetCellViewSize(RecycledList l, int dataIndex) => RowHeight;

    public CellView GetCellView(RecycledList l, int dataIndex, int cellIndex)
    {
        var cell = l.GetCellView(cellViewPrefab!);
        cell.scroller = this;
        cell.SetData(dataIndex < list.Count ? list[dataIndex] : null);
        return cell;
    }

    public void OnScrolled(RecycledList l, Vector2 value, float position)
    {
        if (l.ScrollSize <= 0 || l.ScrollPosition / l.ScrollSize < PullAt) return;
        RequestNext();
    }

    public void RequestNext()
    {
        var inv = inventory;
        if (loading || inv == null || inv.isLastPage || NextLoader == null) return;
        loading = true;
        var remembered = Math.Max(0, inv.Count - 1);
        NextLoader(inv, page =>
        {
            if (!IsAlive) return;
            loading = false;
            if (page == null) return;
            AddRange(page);
            scroller?.JumpToDataIndex(remembered, 1, 1);
        });
    }

    public void OnClickCell(SellableItemCell cell, ItemSetData data)
    {
        data.isSelect = !data.isSelect;
        cell.isSelect = data.isSelect;
        OnClickCellEvent?.Invoke(data);
    }
}

public sealed class SellableItemCell : CellView
{
    [NonCloned] public ItemSetData? data;
    [NonCloned] public SellableItemScroller? scroller;
    public WebImage? thumbnail;
    public Label? itemName;
    public GameObject? selector;

    public bool isSelect
    {
        get => selector?.ActiveSelf ?? false;
        set => selector?.SetActive(value);
    }

    public void SetData(ItemSetData? record)
    {
        data = record;
        GameObject.SetActive(record != null);
        if (record == null) return;
        PickerRow.Fill(thumbnail, itemName, record);
        isSelect = record.isSelect;
    }

    public override void RefreshCellView()
    {
        if (data != null) isSelect = data.isSelect;
    }

    public void OnClick()
    {
        if (data != null) scroller?.OnClickCell(this, data);
    }

    internal static SellableItemCell Build(GameObject parent)
    {
        var (go, thumb, name, mark, tap) = PickerRow.Build(parent, SellableItemScroller.RowHeight);
        var cell = go.AddComponent<SellableItemCell>(c =>
        {
            c.thumbnail = thumb;
            c.itemName = name;
            c.selector = mark;
        });
        tap.Clicked += cell.OnClick;
        return cell;
    }
}
