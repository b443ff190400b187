/*
 * Lets the user pick one of their own item sets from a paged list and passes the pick to a
 * callback. Show stores the category, subcategory and callback before handing the dialog to
 * DialogManager, because SetShow builds the inventory from them. GetPage fetches the first page
 * and then serves as the scroller's page loader. A tapped cell becomes selectedData, and both edit
 * and close leave through the popper.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Accounts;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Outfit;

/// <summary>
/// A picker of the user's basic sets of one category or sub-category (ten a page); edit hands the chosen
/// one on. No screen opens it yet.
/// </summary>
public sealed class DialogBasicList : Dialog, IItemSelector
{
    public const string TemplatePath = "Dialog/DialogBasicList";

    [NonCloned] public Action<ItemSetData>? edit;
    public Popper? popper;
    [NonCloned] public Inventory? inventory;
    [NonCloned] public int category, subCategory;
    public NormalItemScroller? basicItemScroller;
    public Button? editButton, closeButton;
    [NonCloned] ItemSetData? _selected;
    /// <summary>
    /// Shared by edit and close: whichever comes first sets it, and later taps on either are
    /// ignored while the popper closes.
    /// </summary>
    [NonCloned] bool closing;

    public ItemSetData? selectedData
    {
        get => _selected;
        // The edit button follows the value, so it can be pressed only while a set is chosen.
        set
        {
            _selected = value;
            if (editButton != null) editButton.Interactable = value != null;
        }
    }

    public static DialogBasicList Show(int category, int subCategory, Action<ItemSetData>? edit)
    {
        var dlg = Make.From<DialogBasicList>(TemplatePath);
        dlg.category = category;
        dlg.subCategory = subCategory;
        dlg.edit = edit;
        if (dlg.basicItemScroller != null) dlg.basicItemScroller.selector = dlg;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        if (editButton != null) editButton.Clicked += OnClickEdit;
        if (closeButton != null) closeButton.Clicked += SetClose;
        if (basicItemScroller != null)
        {
            basicItemScroller.selector = this;
            basicItemScroller.OnClickCellEvent = d => selectedData = d;
        }
        // Goes through the setter so that the edit button starts out disabled.
        selectedData = null;
    }

    public override void SetShow()
    {
        PopOpen(popper);
        // A non-zero subCategory wins and category is dropped: 3 and 12 give Inventory(0, 12),
        // while 3 and 0 give Inventory(3, 0).
        inventory = subCategory != 0 ? new Inventory(0, subCategory) : new Inventory(category, 0);
        var inv = inventory;
        GetPage(inv, first =>
        {
            // The list starts only after a first page has arrived and if the dialog still lives; a
            // failed request comes as null and leaves it unstarted. An empty page is not null, so
            // it does start the list.
            if (first != null && IsAlive) basicItemScroller?.Init(inv, GetPage);
        });
    }

    /// <summary>One page of basic sets into the inventory; the completion gets the page, or null after a failure.</summary>
    public void GetPage(Inventory inv, Action<List<ItemSetData>> done)
    {
        Loader.On();
        void Ok(ResItemSetPage res)
        {
            Loader.Off();
            // The reply's page is stored before done runs, since the next request asks for
            // inv.page + 1: after page 2 it asks for 3. A failure leaves it alone, so the same
            // page is asked for again.
            inv.page = res.page;
            inv.pageCount = res.count;
            inv.AddOrUpdate(res.list);
            done(res.list);
        }
        void Fail(string? error)
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
            // Null marks the failure despite the non-nullable type, so a callback must test for it
            // before using the list.
            done(null!);
        }
        // The inventory passed in decides the request, not the dialog's own fields.
        StartTask(inv.subcategory != 0
            ? new ReqGetMySubCategoryItemset { subcategory = inv.subcategory, page = inv.page + 1, count = inv.CountOfPage, filter = "normal" }.Post<ResGetMySubCategoryItemset>(Ok, Fail)
            : new ReqGetMyCategoryItemset { category = inv.category, page = inv.page + 1, count = inv.CountOfPage, filter = "normal" }.Post<ResGetMyCategoryItemset>(Ok, Fail));
    }

    public void OnClickEdit()
    {
        var chosen = selectedData;
        if (chosen == null || closing || removed) return;
        closing = true;
        var then = edit;
        // The chosen set and the callback are held in locals, and the callback runs from the
        // popper's continuation.
        PopClose(popper, () => then?.Invoke(chosen));
    }

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        // Leaves without calling edit, even when a set is selected.
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        const float height = 1080;
        var (root, card) = AccountLook.Popup("DialogBasicList", height);
        var c = card.GameObject;
        var popper = root.AddComponent<Popper>();
        AccountLook.Text(c, "DialogBasicList.001", TextStyle.Title, 48, 56);
        AccountLook.Text(c, "DialogBasicList.002", TextStyle.Caption, 108, 44, Look.TextSecondary);

        var listPanel = new GameObject("ListPanel", c);
        AccountLook.AtTop(listPanel, 150, new Vector2(AccountLook.Inner, 730));
        var list = Controls.RecycledList(listPanel, ListDirection.Vertical, name: "Sets");
        list.GameObject.Rect.Stretch();
        var templates = new GameObject("Templates", listPanel);
        // The inactive parent keeps the pattern cell out of sight; the scroller gets it as its
        // cell prefab.
        templates.SetActive(false);
        var cell = NormalItemCell.Build(templates);
        var empty = Look.Label(Look.Node(listPanel, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(AccountLook.Inner, 160)), Look.T("DialogBasicList.003"),
            Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);
        empty.GameObject.AddComponent<TextSetter>(t => t.key = "DialogBasicList.003");
        var scroller = listPanel.AddComponent<NormalItemScroller>(s =>
        {
            s.scroller = list;
            s.cellViewPrefab = cell;
            s.emptyMessage = empty.GameObject;
        });

        var size = new Vector2(AccountLook.Inner, Look.ButtonHeight);
        var editButton = AccountLook.PillButton(c, "Edit", "DialogBasicList.004", main: true, size);
        AccountLook.AtTop(editButton.GameObject, 920, size);
        var close = AccountLook.CloseButton(c);
        root.AddComponent<DialogBasicList>(d =>
        {
            d.popper = popper;
            d.basicItemScroller = scroller;
            d.editButton = editButton;
            d.closeButton = close;
        });
        return root;
    }
}
