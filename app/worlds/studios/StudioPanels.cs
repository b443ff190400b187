using System.Globalization;
using Lumvex.App.Economy;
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

/// <summary>The item sets the studio has on sale.</summary>
public sealed class PanelOnSale : PlaceholderPanel { }

/// <summary>The studio's gachas.</summary>
public sealed class PanelStudioGacha : PlaceholderPanel { }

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
