/*
 * Lets the user pick one of their basic sets, and hands the pick to the action given to Show. The
 * paging, the choice and most of the layout come from DialogItemPicker; this class supplies the
 * scroller, the choice button, the inventory to page through and the request for each page. The
 * category and sub-category given to Show decide the inventory, and the inventory alone then
 * decides which request is sent.
 */
namespace Lumvex.App.Economy;

/// <summary>
/// A picker of the user's basic sets of one category or sub-category (ten a page); edit hands the chosen
/// one on. No screen opens it yet.
/// </summary>
public sealed class DialogBasicList : DialogItemPicker
{
    public const string TemplatePath = "Dialog/DialogBasicList";

    [NonCloned] public Action<ItemSetData>? edit;
    [NonCloned] public int category, subCategory;
    [Wired] public NormalItemScroller basicItemScroller = null!;
    [Wired] public Button editButton = null!;

    /// <summary>
    /// These two overrides give the base picker this dialog's own wired scroller and button.
    /// </summary>
    protected override NormalItemScroller Picker => basicItemScroller;
    protected override Button ChoiceButton => editButton;

    public static DialogBasicList Show(int category, int subCategory, Action<ItemSetData>? edit)
    {
        var dlg = Make.From<DialogBasicList>(TemplatePath);
        // All three fields are set before the dialog is added, so they are in place when
        // NewInventory and the edit button need them.
        dlg.category = category;
        dlg.subCategory = subCategory;
        dlg.edit = edit;
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        base.Awake();
        editButton.Clicked += OnClickEdit;
    }

    /// <summary>
    /// Only one of the two numbers goes into the inventory, and a sub-category wins: Show(3, 12,
    /// ...) gives Inventory(0, 12), while Show(3, 0, ...) gives Inventory(3, 0). GetPage relies on
    /// this zero to tell the cases apart.
    /// </summary>
    protected override Inventory NewInventory() => subCategory != 0 ? new Inventory(0, subCategory) : new Inventory(category, 0);

    /// <summary>One page of basic sets of the inventory's sub-category, else of its category.</summary>
    public override void GetPage(Inventory inv, Action<List<ItemSetData>> done)
    {
        // Both branches ask for the page after the inventory's current one, so page 0 requests
        // page 1. They differ in the request and its response type; the last argument tells the
        // shared GetPage where the list lies in that response.
        if (inv.subcategory != 0)
            GetPage<ResGetMySubCategoryItemset>(inv, done, (ok, fail) =>
                new ReqGetMySubCategoryItemset { subcategory = inv.subcategory, page = inv.page + 1, count = inv.CountOfPage, filter = "normal" }.Post(ok, fail), r => r.list);
        else
            GetPage<ResGetMyCategoryItemset>(inv, done, (ok, fail) =>
                new ReqGetMyCategoryItemset { category = inv.category, page = inv.page + 1, count = inv.CountOfPage, filter = "normal" }.Post(ok, fail), r => r.list);
    }

    public void OnClickEdit() => Choose(edit);

    internal static GameObject BuildTemplate()
    {
        var (root, c, popper, listPanel, scroller) = BuildPicker("DialogBasicList", "DialogBasicList.001", "DialogBasicList.002");
        var empty = Look.Label(Look.Node(listPanel, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(AccountLook.Inner, 160)), Look.T(listPanel, "DialogBasicList.003"),
            Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter);
        empty.GameObject.AddComponent<TextSetter>(t => t.key = "DialogBasicList.003");
        // The scroller is handed the empty label, which sits in the list panel and not among the
        // rows.
        scroller.emptyMessage = empty.GameObject;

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
