/*
 * Shows gachas as a list of tall recycled cards and runs the market tab around it. PanelGacha
 * holds the filter, restarts the controller and loads pages through GachaListGetter, which asks
 * for the page after the manager's present one. The controller turns each record into a card, or
 * its start entry into the start card, and sends taps back through two delegates the panel sets in
 * Awake. A gacha then opens the play screen, and the start card opens the wizard, by way of the
 * studio maker for a user without a studio. MarketHeader moves the header for this panel and for
 * PanelItemset.
 */
namespace Lumvex.App.Economy;

/// <summary>Tall gacha cards, one a row; an empty first entry stands for the start card.</summary>
public sealed class GachaScrollerController : CommonScrollController<GachaCellView, GachaData, int>
{
    public const float StartHeight = 230, MyCardHeight = 730, CardHeight = 690;

    [NonCloned] public bool isMyStudio;
    [Wired] public GachaStartView startCellViewPrefab = null!;
    [NonCloned] public Action<GachaData>? OnClickGachaEvent;
    [NonCloned] public Action? OnClickAddGachaEvent;
    // The start card is a record-less entry; a placeholder keeps the list's records non-null.
    static readonly GachaData StartEntry = new();

    /// <summary>
    /// The order matters: isMyStudio decides the card height, so it is set before Reload, and the
    /// start entry goes in before any page so that it comes first.
    /// </summary>
    public void Init(bool isMarketList, bool isMyStudio, PageLoader<GachaData>? loader)
    {
        Init(loader);
        this.isMyStudio = isMyStudio;
        if (isMarketList || isMyStudio) Add(StartEntry);
        Reload();
    }

    /// <summary>
    /// Compares by reference, so a gacha from the service is not taken for the start card, whatever
    /// its fields hold.
    /// </summary>
    public static bool IsStart(GachaData d) => ReferenceEquals(d, StartEntry);

    public override float GetCellViewSize(RecycledList list, int dataIndex) =>
        IsStart(datas[dataIndex]) ? StartHeight : isMyStudio ? MyCardHeight : CardHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var d = datas[dataIndex];
        if (IsStart(d))
        {
            var start = (GachaStartView)list.GetCellView(startCellViewPrefab);
            // Assigned rather than added, so a reused view holds one handler. The delegate is
            // looked up at the tap, so it may be set after the card is made.
            start.ClickEvent = () => OnClickAddGachaEvent?.Invoke();
            return start;
        }
        var cell = (GachaCellView)list.GetCellView(cellViewTemplate!);
        // Reads the card's record at the tap, so a reused card reports the one it shows now.
        cell.ClickCellEvent = c => { if (c.data != null) OnClickGachaEvent?.Invoke(c.data); };
        cell.SetData(d);
        return cell;
    }

    public override void CellViewWillRecycle(GachaCellView cell) { }
}

/// <summary>The card that invites making a gacha.</summary>
public sealed class GachaStartView : CellView
{
    [NonCloned] public Action? ClickEvent;
    public void OnClick() => ClickEvent?.Invoke();
}

/// <summary>One gacha card: maker, name, pictures, capsule, counts, price and the new, end and complete tags.</summary>
public sealed class GachaCellView : CellView
{
    public const float AvatarMaxHeight = 552, BackgroundWidth = 400, StageMargin = 20;

    [NonCloned] public GachaData? data;
    [Wired] public GameObject normal = null!, block = null!;
    [Wired] public Label studioName = null!, gachaName = null!, likeCount = null!, commentCount = null!, price = null!, itemCount = null!, time = null!;
    [Wired] public WebImage avatar = null!, bg = null!;
    [Wired] public GachaImage gacha = null!;
    [Wired] public DiscountImage discount = null!;
    [Wired] public GameObject newTag = null!, endTag = null!, completeTag = null!;
    [NonCloned] public Action<GachaCellView>? ClickCellEvent;

    /// <summary>
    /// Either reason is enough: the user is on the block list, or this gacha has been reported.
    /// </summary>
    bool IsBlocked(GachaData d) => BlockList.Of(Engine).IsBlocked(d.userId) || ReportList.Of(Engine).IsReported(d);

    public void SetData(GachaData? record)
    {
        data = record;
        // A reused card may still show its blocked face, so both faces are reset before anything
        // else. A blocked record then swaps them and returns before any text or picture is set.
        normal.SetActive(true);
        block.SetActive(false);
        if (record == null) return;
        if (IsBlocked(record))
        {
            normal.SetActive(false);
            block.SetActive(true);
            return;
        }
        studioName.Text = record.studioName ?? "";
        gachaName.Text = record.name ?? "";
        var a = avatar;
        a.path = record.avatarImagePath ?? "";
        // The size is worked out in the callback, since the picture's native size is known only
        // once it has loaded.
        _ = a.Reload(() =>
        {
            a.SetNativeSize();
            // A snapshot's whole body is taller than the card's stage: it comes down to stand whole in it.
            var stage = a.GameObject.Parent?.Rect.Size.Y ?? 0;
            // The margin comes off the stage, with 552 as the ceiling: a stage of 500 allows 480,
            // and one of 600 allows 552. A missing parent counts as 0 and falls back to 552.
            var most = stage > StageMargin ? MathF.Min(AvatarMaxHeight, stage - StageMargin) : AvatarMaxHeight;
            // Only shrinks; a picture that already fits keeps its native size.
            if (a.rt.SizeDelta.Y > most) a.ResizeHeight(most);
        });
        var b = bg;
        b.path = record.bgImagePath ?? "";
        if (string.IsNullOrEmpty(b.path)) b.SetNativeSize();
        else
            _ = b.Reload(() =>
            {
                b.SetNativeSize();
                b.ResizeWidth(BackgroundWidth);
            });
        gacha.gachaType = record.imageType;
        Fill(record);
        time.GameObject.SetActive(!record.IsEnded);
    }

    // Steps 5 to 7 without the time text's visibility: a refresh keeps it as the fill left it.
    void Fill(GachaData d)
    {
        // The seller's own card hides the discount mark, and the play count is handed to it only
        // when it shows.
        var own = d.sellerMid == World.Of(Engine).user.mid;
        discount.GameObject.SetActive(!own);
        if (!own) discount.count = d.playCount;
        likeCount.Text = d.likeCount.ToString(CultureInfo.InvariantCulture);
        commentCount.Text = d.commentCount.ToString(CultureInfo.InvariantCulture);
        price.Text = d.discountPrice.ToString(CultureInfo.InvariantCulture);
        itemCount.Text = StringManager.Of(Engine).Format("DialogMakeGacha.023", d.itemsetCount);
        time.Text = DateUtil.ToAfterString(d.endedAt);
        newTag.SetActive(d.IsNew);
        endTag.SetActive(d.IsEnded);
        completeTag.SetActive(d.IsComplete);
    }

    public override void RefreshCellView()
    {
        // A blocked card shows none of these texts, so there is nothing to refill; swapping the
        // faces is the work of SetData.
        if (data != null && !IsBlocked(data)) Fill(data);
    }

    public void OnClick() => ClickCellEvent?.Invoke(this);
}

/// <summary>The next page of all gachas by a filter, without the veil.</summary>
public sealed class GachaListGetter(Component runner, DataManager<GachaData, int> manager, string filter)
{
    public void Call(Action<List<GachaData>> callback, Action? onFailed = null)
    {
        // Page and count are read from the manager at the call, not when the getter is made, so
        // each call follows the list as it stands.
        var req = new ReqGetGachaList { page = manager.page + 1, count = manager.CountPerPage, filter = filter };
        PageFetch.Next<ResGetGachaList, GachaData, int>(runner, manager, veil: false, req, res => callback(res.list), onFailed);
    }
}

/// <summary>The next page of one studio's gachas, without the veil.</summary>
public sealed class UserGachaListGetter(Component runner, DataManager<GachaData, int> manager, string hostMid, string filter)
{
    public void Call(Action<List<GachaData>> callback, Action? onFailed = null)
    {
        // Pages like GachaListGetter, with hostMid choosing whose gachas are listed.
        var req = new ReqGetUserGachaList { hostMid = hostMid, page = manager.page + 1, count = manager.CountPerPage, filter = filter };
        PageFetch.Next<ResGetUserGachaList, GachaData, int>(runner, manager, veil: false, req, res => callback(res.list), onFailed);
    }
}

/// <summary>The market's gacha tab: every gacha, "hot" or "new", with the start card first.</summary>
public sealed class PanelGacha : Component
{
    public const float FadeTime = 0.3f, HeaderMove = 0.3f, HeaderShown = 46, HeaderHidden = -400;

    [Wired] public MarketActivity market = null!;
    [Wired] public GachaScrollerController gachaScrollerController = null!;
    [Wired] public DoubleScrollRect doubleScrollRect = null!;
    // Decorative, carried by the double scroll view; nothing here drives it.
    [Wired] public BrickScrollerController brickScrollerController = null!;
    [Wired] public LayoutGroup topLayoutGroup = null!;
    [Wired] public Toggle filterHot = null!;
    [Wired] public Toggle filterNew = null!;
    [NonCloned] public string filter = "new";
    [NonCloned] public bool inited;
    /// <summary>
    /// True while the header moves. MarketHeader.Move sets it by reference and clears it when the
    /// motion ends, so swipes in between are ignored.
    /// </summary>
    [NonCloned] public bool transition;

    /// <summary>Runs the studio maker and calls back once the user has a studio.</summary>
    public static void MakeStudio(Engine.Engine engine, Action then) =>
        StudioDoor.Open(StudioDoor.Of(engine).Make, "maker")(studio =>
        {
            // Stored before then runs, so that the code it calls already finds the user's studio.
            World.Of(engine).user.studio = studio;
            then();
        });

    protected override void Awake()
    {
        gachaScrollerController.OnClickGachaEvent = OnClickGacha;
        gachaScrollerController.OnClickAddGachaEvent = OnClickAddGacha;
    }

    /// <summary>
    /// Null, empty and "recommendation" all become "hot"; any other value passes unchanged. The
    /// field's own "new" therefore holds only while no bundle has been set.
    /// </summary>
    public static string FilterOf(string? given) => string.IsNullOrEmpty(given) || given == "recommendation" ? "hot" : given;

    public void OnSetBundle(string? given) => filter = FilterOf(given);

    protected override void OnEnable()
    {
        // Only the first enabling loads; coming back to the tab keeps the list as it was.
        if (inited) return;
        inited = true;
        // Set without notice, because the change handlers call Reload and the page would be
        // requested twice.
        if (filter == "hot") filterHot.SetIsOnWithoutNotify(true);
        else filterNew.SetIsOnWithoutNotify(true);
        Reload(filter);
    }

    public void Reload(string with)
    {
        // Stored first, because GetList reads the field when it makes the request, for the first
        // page and for later ones.
        filter = with;
        var list = gachaScrollerController;
        list.Init(true, false, GetList);
        // Init already put the cards back at the start; that move is not the bricks' either.
        doubleScrollRect.Jump();
        list.LoadFirst(GetList, page =>
        {
            list.AddRange(page);
            doubleScrollRect.Jump();
        });
    }

    void GetList(Action<List<GachaData>> callback, Action onFailed) =>
        new GachaListGetter(this, gachaScrollerController, filter).Call(callback, onFailed);

    public void OnChangeHot(bool on)
    {
        // The toggle also reports being turned off; ignoring that keeps a switch between the two
        // filters to one load.
        if (on) Reload("hot");
    }

    public void OnChangeNew(bool on)
    {
        if (on) Reload("new");
    }

    public void Refresh() => gachaScrollerController.Refresh();

    public void OnClickGacha(GachaData data)
    {
        var args = new ItemPageArgs { Content = data };
        Fader.FadeOut(Engine, FadeTime, () =>
        {
            // Runs once the fade is over. Push can give null, and then there is no screen whose
            // closing would refresh the cards.
            var screen = GachaPlayActivity.Key.Push(args);
            if (screen != null) screen.OnClose = _ => Refresh();
        });
    }

    public void OnClickAddGacha()
    {
        // A local function, so it can run at once or be handed to MakeStudio to run once there is
        // a studio. Its callback reloads with the filter in force at that time.
        void Wizard() => DialogMakeGacha.Show(() => Reload(filter));
        if (World.Of(Engine).user.hasStudio) Wizard();
        else MakeStudio(Engine, Wizard);
    }

    public void OnClickItemset() => market.OnChangeItemset(true);

    /// <summary>A finger's swipe and last-frame deltas (y up); hides the header going up, shows it going down.</summary>
    public void OnSwipe(Vector2 swipe, Vector2 frame, bool overUi) =>
        MarketHeader.Move(this, topLayoutGroup, ref transition, swipe, frame, overUi, HeaderShown, HeaderHidden, HeaderMove);
}

/// <summary>The collapsing header of the market's panels: its top inset moves, the layout rebuilt at every step.</summary>
public static class MarketHeader
{
    public static void Move(Component owner, LayoutGroup? group, ref bool transition, Vector2 swipe, Vector2 frame, bool overUi,
        float shown, float hidden, float time)
    {
        if (transition || overUi || group == null) return;
        float to;
        // Downward is tested first and either delta is enough, so a long upward swipe that turns
        // back in its last frame, say 5 and -1, shows the header. Two zeros change nothing.
        if (swipe.Y < 0 || frame.Y < 0) to = shown;
        else if (swipe.Y > 0 || frame.Y > 0) to = hidden;
        else return;
        transition = true;
        var g = group;
        // A lambda cannot capture a ref parameter, so the end of the motion clears the flag on the
        // owner itself, chosen by type. The fallback clears nothing: a new kind of owner needs its
        // own case here, or its flag stays true and its header moves only once.
        Action done = owner switch
        {
            PanelGacha pg => () => pg.transition = false,
            PanelItemset pi => () => pi.transition = false,
            _ => () => { },
        };
        void Step(float v)
        {
            g.PaddingTop = v;
            LayoutRebuilder.ForceRebuildLayoutImmediate(g.Rect);
        }
        Motion.To(g, "paddingTop", () => g.PaddingTop, Step, to, time, MotionEase.Default, done);
    }
}
