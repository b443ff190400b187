/*
 * Runs three studio lists: the sets on sale, the gachas and the owner's orders. Each panel hooks
 * its scroller's events in Awake and loads its list in OnEnable, where inited keeps later showings
 * from loading again. A refresh hands the scroller a page source that builds a getter from the
 * panel's current filter, so a filter or category field has to be set before the refresh that
 * should use it. Clicks on cells come back through the scroller's events, and the panel answers
 * with a dialog, a screen or a request and then redraws or reloads the list.
 */
using Lumvex.App.Shell.Sound;

namespace Lumvex.App.Economy;

/// <summary>A panel whose menu row makes room while the panels are swiped up.</summary>
public abstract class PlaceholderPanel : Panel
{
    public const float MenuFade = 0.2f;

    /// <summary>The panel's menu row; faded out on a swipe up and back on a swipe down.</summary>
    [Wired] public CanvasGroup menu = null!;

    public override void OnSwipeUp() => FadeMenu(0);
    public override void OnSwipeDown() => FadeMenu(1);

    /// <summary>
    /// Both swipes end here; only the alpha moves, the row stays active. The group is held in a
    /// local so that the getter and setter work on the same object for the whole fade, and a
    /// destroyed row is skipped.
    /// </summary>
    void FadeMenu(float to)
    {
        var m = menu;
        if (!m.IsAlive) return;
        Motion.To(m, "alpha", () => m.Alpha, a => m.Alpha = a, to, MenuFade, MotionEase.Default, null);
    }
}

/// <summary>
/// The studio's sets on sale, newest or best-selling first, loaded the first time the panel shows. In one's own
/// studio the placeholder comes first: it opens the chooser of sellable sets and sells the one picked.
/// </summary>
public sealed class PanelOnSale : PlaceholderPanel
{

    /// <summary>
    /// Stays false while there is no owner, so a later OnEnable tries again; once true, only a
    /// filter, a chip or a finished action reloads the list.
    /// </summary>
    [NonCloned] public bool inited;
    /// <summary>
    /// Goes to the getter as it is, "new" or "hot"; the starting value has to agree with the tab
    /// that starts on.
    /// </summary>
    [NonCloned] public string filter = "new";
    [Wired] public SalesItemScrollerController salesItemScrollerController = null!;
    [Wired] public SaleCategoryChips categoryChips = null!;
    [NonCloned] public CategoryData? category;
    [NonCloned] public SubCategoryData? subCategory;

    public bool isMyStudio => OwnerSignedIn;

    protected override void Awake()
    {
        salesItemScrollerController.OnClickItemEvent = OnClickOnSaleItem;
    }

    protected override void OnEnable()
    {
        if (inited || owner == null) return;
        inited = true;
        categoryChips.Redraw();
        Refresh();
    }

    public void Refresh()
    {
        var list = salesItemScrollerController;
        // Read again at each refresh, so the list follows the signed-in state of that moment.
        var own = isMyStudio;
        list.Init(own, own, GetPage);
        list.Reload();
        list.LoadFirst(GetPage);
    }

    void GetPage(Action<List<SalesItemData>> done, Action failed)
    {
        // A subcategory replaces its main category in the request. Category 3 with subcategory 12
        // sends 0 and 12, category 3 alone sends 3 and 0, and no choice sends 0 and 0.
        var sub = subCategory?.no ?? 0;
        new StudioSalesItemListGetter(this, salesItemScrollerController, owner?.mid ?? "", filter, sub != 0 ? 0 : category?.id ?? 0, sub).Call(done, failed);
    }

    public void OnChangeOnSaleNew(bool isOn)
    {
        // Switching tabs also reports the one going off; skipping that report leaves one reload
        // per switch.
        if (!isOn) return;
        filter = "new";
        Refresh();
    }

    public void OnChangeOnSaleHot(bool isOn)
    {
        if (!isOn) return;
        filter = "hot";
        Refresh();
    }

    public void OnChangeMainCategory(CategoryData data)
    {
        // A second tap on the chosen category takes it back to all.
        category = category == data ? CategoryData.all : data;
        // Must be cleared, since GetPage lets a leftover subcategory win over the new main
        // category.
        subCategory = null;
        categoryChips.Redraw();
        Refresh();
    }

    public void OnChangeSubCategory(SubCategoryData data)
    {
        subCategory = data;
        categoryChips.Redraw();
        Refresh();
    }

    public void OnClickOnSaleItem(SalesItemData data)
    {
        // The placeholder holds no set, so it opens the chooser and returns before the detail
        // screen could be pushed with it.
        if (data.isEmpty)
        {
            // A set listed from the wardrobe meanwhile shows when the user comes back.
            DialogSellableList.Show(0, 0, Sell, () =>
            {
                var models = ScreenKeys.MyModel.Push();
                // The wardrobe may outlive this panel, so the reload first checks that the panel
                // is still alive.
                if (models != null) models.OnClose = _ => { if (IsAlive) Refresh(); };
            });
            return;
        }
        var screen = RecordScreens.SalesItem.Push(new() { Content = data });
        // Coming back runs the scroller's Refresh, not the panel's, which would set up the list
        // and load the first page again.
        if (screen != null) screen.OnClose = _ => salesItemScrollerController.Refresh();
    }

    /// <summary>A first sale makes the studio first; a successful one reloads the list.</summary>
    void Sell(ItemSetData set)
    {
        var user = World.Of(Engine).user;
        // Shared by both paths below; the panel's Refresh is passed as the success callback, and
        // no failure callback is given.
        void Start() => new ItemSeller { host = this, item = set }.Call(Refresh, null);
        if (user.hasStudio)
        {
            Start();
            return;
        }
        // Open returns a function that takes the continuation. The sale starts only inside it,
        // after the new studio is stored on the user, so nothing is put on sale if that
        // continuation never runs.
        StudioDoor.Open(StudioDoor.Of(Engine).Make, "maker")(studio =>
        {
            user.studio = studio;
            Start();
        });
    }
}

/// <summary>The studio's gachas, the start card first in one's own studio.</summary>
public sealed class PanelStudioGacha : PlaceholderPanel
{

    [Wired] public GachaScrollerController gachaScrollerController = null!;
    /// <summary>
    /// Agrees with the sort that the builder turns on without an event; change both together.
    /// </summary>
    [NonCloned] public string filter = "hot";
    [NonCloned] public bool inited;

    protected override void Awake()
    {
        gachaScrollerController.OnClickGachaEvent = OnClickGacha;
        gachaScrollerController.OnClickAddGachaEvent = OnClickAddGacha;
    }

    public bool own => OwnerSignedIn;

    protected override void OnEnable()
    {
        if (inited) return;
        inited = true;
        Refresh();
    }

    public void Refresh()
    {
        var list = gachaScrollerController;
        list.Init(own, own, GetList);
        list.LoadFirst(GetList);
    }

    void GetList(Action<List<GachaData>> callback, Action onFailed) =>
        new UserGachaListGetter(this, gachaScrollerController, owner?.mid ?? "", filter).Call(callback, onFailed);

    public void OnChangeNew(bool on)
    {
        if (!on) return;
        filter = "new";
        Refresh();
    }

    public void OnChangeHot(bool on)
    {
        if (!on) return;
        filter = "hot";
        Refresh();
    }

    public void OnClickGacha(GachaData data)
    {
        var screen = RecordScreens.GachaPlay.Push(new() { Content = data });
        if (screen != null) screen.OnClose = _ => gachaScrollerController.Refresh();
    }

    /// <summary>
    /// Passing Refresh makes the dialog's callback load the list from its first page.
    /// </summary>
    public void OnClickAddGacha() => DialogMakeGacha.Show(Refresh);
}

/// <summary>The owner's sold items: delivery with a note, the coupon bonus and the new-order banner.</summary>
public sealed class PanelOrder : Panel
{
    public const string BonusSound = "dotori_get";
    public static readonly Vector2 DonePosition = new(0, 350);

    [NonCloned] public bool inited;
    /// <summary>
    /// The builder replaces this with "not_delivered", the one value for which the banner is shown.
    /// </summary>
    public string filter = "delivered";
    [Wired] public OrderItemScroller orderItemScroller = null!;
    [Wired] public GameObject orderInfo = null!;
    [Wired] public Label orderCount = null!;
    /// <summary>
    /// Template copied by SetDone for each delivery; null means no mark is shown.
    /// </summary>
    public GameObject? done;

    protected override void Awake()
    {
        orderItemScroller.OnClickCellEvent = OnClickSend;
        orderItemScroller.OnReceiveEvent = OnClickRecvBonus;
        orderItemScroller.OnConfirmEvent = OnClickConfirm;
    }

    protected override void OnEnable()
    {
        if (inited) return;
        inited = true;
        UpdateOrderList();
    }

    public void UpdateOrderList()
    {
        // Hidden before loading, so an old count does not stay up if the load fails or the filter
        // asks for other orders.
        orderInfo.SetActive(false);
        var list = orderItemScroller;
        list.Init((cb, failed) => GetOrderList(filter, cb, failed));
        list.Reload();
        // With its own page handler the first page is not added by itself, hence the AddRange. The
        // banner counts this page alone, not orders on later pages.
        list.LoadFirst((cb, failed) => GetOrderList(filter, cb, failed), page =>
        {
            if (filter == "not_delivered") ShowBanner(page.Count);
            list.AddRange(page);
        });
    }

    public void ShowBanner(int count)
    {
        orderInfo.SetActive(count > 0);
        orderCount.Text = count.ToString(CultureInfo.InvariantCulture);
    }

    public void GetOrderList(string with, Action<List<OrderItemData>> callback, Action onFailed) =>
        new OrderListGetter(this, orderItemScroller, with).Call(callback, onFailed);

    public void OnClickSend(OrderItemCell cell, OrderItemData data)
    {
        // Runs in three steps: the dialog gives the note, SendItem posts it, and the innermost
        // callback runs on success alone. The item is marked before the refresh so that the redraw
        // sees it as delivered; the cell may be gone by the time the answer arrives, hence its
        // check.
        DialogSendMessage.Show(text => SendItem(data, text, point =>
        {
            data.isDelivered = 1;
            orderItemScroller.Refresh();
            if (cell.IsAlive) cell.SetPointEffect(point);
            SetDone();
        }));
    }

    public void SendItem(OrderItemData item, string message, Action<int> callback)
    {
        // The loader is switched off in both outcomes, and before the callback, so the effects do
        // not play under it.
        Loader.On(true);
        StartTask(new ReqDeliverItem { saleId = item.saleId, message = message }.Post<ResDeliverItem>(res =>
        {
            Loader.Off();
            callback(res.getPoint);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
        }));
    }

    public void OnClickRecvBonus(OrderItemCell cell, OrderItemData data) => RecvBonus(data.saleId, () =>
    {
        SoundManager.PlayEfx(Engine, BonusSound);
        // The effect needs the amount, so it has to run before couponBonus is set to zero; the
        // refresh then draws the row from the cleared value.
        if (cell.IsAlive) cell.SetAcornBonusEffect(data.couponBonus);
        data.couponBonus = 0;
        orderItemScroller.Refresh();
    });

    public void RecvBonus(long saleId, Action callback)
    {
        Loader.On(true);
        StartTask(new ReqRecvCouponBonus { saleId = saleId }.Post<ResRecvCouponBonus>(_ =>
        {
            Loader.Off();
            callback();
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
        }));
    }

    /// <summary>
    /// Acknowledges a new order on the local item and posts no request from here; the flag is
    /// cleared before the refresh so the redraw shows it.
    /// </summary>
    public void OnClickConfirm(OrderItemCell cell, OrderItemData data)
    {
        SoundManager.PlayEfx(Engine, BonusSound);
        if (cell.IsAlive) cell.SetPointEffect(data.gainedPoint);
        data.isNewOrder = false;
        orderItemScroller.Refresh();
    }

    public void SetDone()
    {
        if (done == null) return;
        // The template stays untouched and inactive; each call makes a fresh copy under the panel,
        // places it and then switches it on.
        var copy = GameObject.Instantiate(done, GameObject);
        copy.Rect.AnchoredPosition = DonePosition;
        copy.SetActive(true);
    }
}
