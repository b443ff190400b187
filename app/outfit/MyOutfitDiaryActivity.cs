namespace Lumvex.App.Outfit;

/// <summary>
/// One user's outfits, two a row, with the totals of outfits, likes and sales. The own diary starts with a
/// new-snapshot slot that photographs the current look and posts it.
/// </summary>
public sealed partial class MyOutfitDiaryActivity : Activity
{
    public static readonly ScreenKey<UserArgs> Key = ScreenKeys.OutfitDiary;
    public const float FadeTime = 0.3f;
    /// <summary>The width of a cell's background picture.</summary>
    public const float BackWidth = 289;

    [NonCloned] public User? user;
    [Wired] public OutfitGridScrollerController outfitScrollerController = null!;
    [Wired] public Label snapCount = null!, likeCount = null!, soldCount = null!;
    [Wired] public GameObject mySnaps = null!, snapBook = null!;
    [Wired] public Label snapBookName = null!;

    public bool IsOwn => user != null && user.mid == AppState.Of(Engine).account?.mid;

    protected override void Awake()
    {
        outfitScrollerController.OnClickCellEvent = OnClickCell;
    }

    public override void OnSetBundle()
    {
        user = Key.Args(this).User;
        if (user == null) Log.Error(Key.Name + ": no user in the bundle");
        mySnaps.SetActive(IsOwn);
        snapBook.SetActive(!IsOwn);
        snapBookName.Text = StringManager.Of(Engine).Format("MyOutfitDiaryView.002", user?.nickname ?? "");
    }

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        rectTransform.SetSizeDelta(canvas);
        Reload(() => Fader.FadeIn(FadeTime, callback));
        GetInfo();
    }

    public override void SetHide(Action? callback) => callback?.Invoke();

    /// <summary>Stays in view under the download screen the snapshot flow opens; hides under any other.</summary>
    public override void OnBackground(Activity? next)
    {
        if (next is CodiDownloadActivity) return;
        GameObject.SetActive(false);
    }

    /// <summary>Starts the grid again with its first page; the own diary's page leads with the new-snapshot slot.</summary>
    public void Reload(Action? callback)
    {
        var grid = outfitScrollerController;
        if (grid == null || user == null)
        {
            callback?.Invoke();
            return;
        }
        var mid = user.mid ?? "";
        grid.Init((onPage, onFailed) => new CodiListGetter(this, grid, mid).Call(onPage, onFailed));
        new CodiListGetter(this, grid, mid).Call(page =>
        {
            if (IsOwn) page.Insert(0, null!);
            grid.AddRange(page);
            callback?.Invoke();
        }, () =>
        {
            // The slot stays reachable when the first page fails: the own diary can still post.
            if (grid.IsAlive)
            {
                if (IsOwn) grid.AddRange([null!]);
                grid.ShowFailed(() => Reload(null));
            }
            callback?.Invoke();
        });
    }

    public void GetInfo()
    {
        if (user == null) return;
        StartTask(new ReqGetCodiStat { hostMid = user.mid }.Post<ResGetCodiStat>(res =>
        {
            snapCount.Text = Grouped(res.codiCount);
            likeCount.Text = Grouped(res.likeCount);
            soldCount.Text = Grouped(res.soldCount);
        }, e => ToastManager.MakeToast(e ?? "")));
    }

    public static string Grouped(int n) => n.ToString("#,0", CultureInfo.InvariantCulture);

    public void OnClickCell(CodiData? content)
    {
        if (content == null)
        {
            if (!IsOwn || user == null) return;
            var model = MyModelManager.Of(Engine).GetModel(user.modelId);
            // A posted outfit counts in the totals too.
            new SnapshotHelper { runner = this, model = model }.Action(() =>
            {
                Reload(null);
                GetInfo();
            });
            return;
        }
        if (content.deleted) return;
        var list = outfitScrollerController.datas.Select(d => (Content)d).ToList();
        var screen = CodiActivity.Key.Push(new() { Content = content, ContentList = list });
        if (screen != null) screen.OnClose += _ => outfitScrollerController.Refresh();
    }
}
