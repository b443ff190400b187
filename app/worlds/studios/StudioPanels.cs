using System.Globalization;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell.Users;
using Lumvex.App.Outfit;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;

namespace Lumvex.App.Worlds.Studios;

/// <summary>Base of the studio screen's bottom panels; told when the user swipes over the screen.</summary>
public class Panel : Component
{
    public virtual void OnSwipeUp() { }
    public virtual void OnSwipeDown() { }
}

/// <summary>A panel whose own list comes later: a note on a card, and a menu that makes room while swiped up.</summary>
public abstract class PlaceholderPanel : Panel
{
    public const float MenuFade = 0.2f;

    /// <summary>The panel's menu row; faded out on a swipe up and back on a swipe down.</summary>
    public CanvasGroup? menu;

    public override void OnSwipeUp() => FadeMenu(0);
    public override void OnSwipeDown() => FadeMenu(1);

    void FadeMenu(float to)
    {
        var m = menu;
        if (m == null || !m.IsAlive) return;
        Motion.To(m, "alpha", () => m.Alpha, a => m.Alpha = a, to, MenuFade, MotionEase.Default, null);
    }
}

/// <summary>
/// The studio's sets on sale, newest or best-selling first, loaded the first time the panel shows. In one's own
/// studio the placeholder comes first: it opens the chooser of sellable sets and sells the one picked.
/// </summary>
public sealed class PanelOnSale : PlaceholderPanel
{
    public const string SaleScreen = "SalesItem View", ModelsScreen = "My Model View";

    [NonCloned] public bool inited;
    [NonCloned] public string filter = "new";
    public StudioActivity? activity;
    public SalesItemScrollerController? salesItemScrollerController;
    [NonCloned] public CategoryData? category;
    [NonCloned] public SubCategoryData? subCategory;

    public bool isMyStudio => StudioActivity.IsSignedInUser(activity?.user);

    protected override void Awake()
    {
        if (salesItemScrollerController != null) salesItemScrollerController.OnClickItemEvent = OnClickOnSaleItem;
    }

    protected override void OnEnable()
    {
        if (inited || activity?.user == null) return;
        inited = true;
        Refresh();
    }

    public void Refresh()
    {
        var list = salesItemScrollerController;
        if (list == null) return;
        var own = isMyStudio;
        list.Init(own, own, GetPage);
        list.Reload();
        GetPage(list.AddRange, () => { });
    }

    void GetPage(Action<List<SalesItemData>> done, Action failed)
    {
        var list = salesItemScrollerController;
        if (list == null) return;
        var sub = subCategory?.no ?? 0;
        new StudioSalesItemListGetter(this, list, activity?.user?.mid ?? "", filter, sub != 0 ? 0 : category?.id ?? 0, sub).Call(done, failed);
    }

    public void OnChangeOnSaleNew(bool isOn)
    {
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
        category = category == data ? CategoryData.all : data;
        subCategory = null;
        Refresh();
    }

    public void OnChangeSubCategory(SubCategoryData data)
    {
        subCategory = data;
        Refresh();
    }

    public void OnClickOnSaleItem(SalesItemData data)
    {
        if (data.isEmpty)
        {
            DialogSellableList.Show(0, 0, Sell, () => ActivityManager.Push(ModelsScreen));
            return;
        }
        var screen = ActivityManager.Push(SaleScreen, new() { ["content"] = data });
        if (screen != null) screen.OnClose = _ => salesItemScrollerController?.Refresh();
    }

    /// <summary>A first sale makes the studio first; a successful one reloads the list.</summary>
    void Sell(ItemSetData set)
    {
        var user = World.app.user;
        void Start() => new ItemSeller { host = this, item = set }.Call(Refresh, null);
        if (user.hasStudio)
        {
            Start();
            return;
        }
        new StudioMaker().Make(GameObject, studio =>
        {
            user.studio = studio;
            Start();
        });
    }
}

/// <summary>
/// The studio's gachas. Until their list is built, one's own studio shows the card that starts the gacha
/// wizard; another's shows a note.
/// </summary>
public sealed class PanelStudioGacha : PlaceholderPanel
{
    public StudioActivity? activity;
    public GameObject? startCard, note;

    protected override void OnEnable()
    {
        var own = StudioActivity.IsSignedInUser(activity?.user);
        startCard?.SetActive(own);
        note?.SetActive(!own);
    }

    public void OnClickMakeGacha() => DialogMakeGacha.Show(null);
}

/// <summary>The owner's sold items and their delivery.</summary>
public sealed class PanelOrder : Panel { }

/// <summary>The outfits made with the studio's items, loaded on the first showing.</summary>
public sealed class PanelStudioCodi : Panel
{
    public const string CodiScreen = "Codi View";

    [NonCloned] public bool inited;
    public StudioActivity? activity;
    public CodiGridScrollerController? codiGridScrollerController;

    protected override void Awake()
    {
        if (codiGridScrollerController == null) return;
        codiGridScrollerController.OnClickCellEvent = OnClickCodi;
        codiGridScrollerController.OnClickLikeEvent = OnChangeLike;
    }

    protected override void OnEnable()
    {
        if (inited || codiGridScrollerController == null || activity?.user == null) return;
        inited = true;
        var grid = codiGridScrollerController;
        grid.Init(GetCodiList);
        GetCodiList(grid.AddRange, () => { });
    }

    public void GetCodiList(Action<List<CodiData>> callback, Action onFailed) =>
        new StudioCodiListGetter(this, codiGridScrollerController!, activity?.user?.mid ?? "").Call(callback, onFailed);

    public void OnClickCodi(Content content)
    {
        var screen = ActivityManager.Push(CodiScreen, new() { ["content"] = content });
        if (screen != null) screen.OnClose = _ => codiGridScrollerController?.Refresh();
    }

    public void OnChangeLike(Content content, bool on)
    {
        new LikeSnapWorker { runner = this, like = on, codiId = content.id }.Call(state =>
        {
            // The count follows the change the service confirmed, once.
            if ((content.didLike == 1) == state) return;
            content.didLike = state ? 1 : 0;
            content.likeCount = Math.Max(0, content.likeCount + (state ? 1 : -1));
            codiGridScrollerController?.Refresh();
        });
    }
}

/// <summary>Asks for the next page of the outfits wearing sets a user made, with the busy veil.</summary>
public sealed class StudioCodiListGetter(Component runner, DataManager<CodiData, int> manager, string mid)
{
    public readonly Component runner = runner;
    public readonly DataManager<CodiData, int> manager = manager;
    public readonly string mid = mid;

    public void Call(Action<List<CodiData>> callback, Action? onFailed = null)
    {
        if (!runner.IsAlive) return;
        Loader.On();
        var req = new ReqGetStudioCodiList { page = manager.page + 1, count = manager.CountPerPage, customizerMid = mid };
        runner.StartTask(req.Post<ResGetStudioCodiList>(res =>
        {
            Loader.Off();
            manager.SetPage(res.page, res.count);
            callback(res.list);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            onFailed?.Invoke();
        }));
    }
}

/// <summary>The owner's points: today's date, the balance, its history and the guide to points.</summary>
public sealed class PanelReport : Panel
{
    public const string PointScreen = "Point View";

    [NonCloned] public bool inited;
    public StudioActivity? activity;
    public Label? date;
    [NonCloned] public int pointValue;
    public Label? point;

    /// <summary>Today in the device's local time; tests fix it.</summary>
    public static Func<DateTime> Today { get; set; } = () => DateTime.Now;

    protected override void OnEnable()
    {
        if (inited) return;
        inited = true;
        if (date != null) date.Text = Today().ToString("d", CultureInfo.CurrentCulture);
        UpdateReport();
    }

    public void UpdateReport()
    {
        ShowPoints(0);
        new PointsGetter(this).Call(points =>
        {
            pointValue = points;
            ShowPoints(points);
        });
    }

    void ShowPoints(int value)
    {
        if (point != null) point.Text = StringManager.GetStringFormat("StudioView.016", value);
    }

    public void OnClickHistory() => ActivityManager.Push(PointScreen, new() { ["points"] = pointValue });

    public void OnClickPointis()
    {
        if (App.isReviewVersion) return;
        DialogWebview.Show(StringManager.GetString("point.url"));
    }
}
