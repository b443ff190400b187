/*
 * Activity messages travel from the server, page by page, into reused rows, and taps travel back
 * out as events. The getter fetches a page, moves the list's paging and reference time forward,
 * then passes the records to its caller, which has to put them in the list. As a row comes into
 * view, the controller gives it its handlers and that reference time, and the row turns the
 * message type into text and icons. The stored newest time links sessions: it is read when the
 * list wakes and again after each loaded page.
 */
namespace Lumvex.App.Worlds.Rooms;

/// <summary>
/// Loads the next page of the activity messages behind the busy veil, and keeps the newest creation time
/// ever loaded in the stored "message.time"; the list's reference time is raised only to what was stored
/// before the page, so the page's own messages still show as new.
/// </summary>
public sealed class SocialMessageListGetter
{
    public const string MessageTimeKey = "message.time";

    public required Component runner;
    public required MessageScrollerController manager;

    /// <summary>
    /// Success ends in callback and a failed request in onFailed, both after the veil is lifted. If
    /// the runner is already gone, neither is called and no veil appears.
    /// </summary>
    public void Call(Action<List<SocialMessageData>>? callback, Action? onFailed = null)
    {
        // The reply works on this same list even if manager is reassigned while the request is in
        // flight.
        var list = manager;
        if (!runner.IsAlive) return;
        Loader.On(true);
        // The page number moves only through SetPage in the success branch, so calling again after
        // a failure asks for the same page.
        runner.StartTask(new ReqGetSocialMessageList { page = list.page + 1, count = list.CountPerPage }.Post<ResGetSocialMessageList>(res =>
        {
            Loader.Off();
            list.SetPage(res.page, res.count);
            var store = AppSettings.Of(runner.Engine);
            var stored = store.GetInt(MessageTimeKey);
            // Must use the value read before the store is updated. With 100 stored and a page
            // whose newest message is 130, the reference becomes 100 and the store 130, so a
            // message created at 120 is still tagged new.
            list.lastDataTime = Math.Max(list.lastDataTime, stored);
            // A page of older messages leaves the stored time alone, so it never moves backwards
            // here.
            if (res.lastMessageTime > stored)
            {
                store.SetInt(MessageTimeKey, res.lastMessageTime);
                store.Save();
            }
            callback?.Invoke(res.list);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
            onFailed?.Invoke();
        }));
    }
}

/// <summary>The activity messages, 15 a page, one row of 100 each.</summary>
public sealed class MessageScrollerController : CommonScrollController<MessageCellView, SocialMessageData, int>
{
    public const int PageSize = 15;
    public const float RowHeight = 100;

    /// <summary>Handed to every row (where its effects may show above the list).</summary>
    [Wired] public GameObject center = null!;

    public event Action<SocialMessageData>? onClickMessage;
    public event Action<SocialMessageData>? onClickReceive;

    /// <summary>
    /// Page size and reference time are set ahead of base.Awake, so the base start-up already finds
    /// them.
    /// </summary>
    protected override void Awake()
    {
        CountPerPage = PageSize;
        lastDataTime = AppSettings.Of(Engine).GetInt(SocialMessageListGetter.MessageTimeKey);
        base.Awake();
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    /// <summary>
    /// Rows are reused, so handlers are assigned, not added, and replace those of the previous use.
    /// lastMessageTime has to be set before SetData, which compares against it.
    /// </summary>
    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        cell.ClickEvent = OnClick;
        cell.ReceiveEvent = OnReceive;
        cell.center = center;
        cell.lastMessageTime = lastDataTime;
        cell.SetData(dataIndex, datas[dataIndex]);
        return cell;
    }

    public override void CellViewWillRecycle(MessageCellView cell) => cell.WillRecycle();

    /// <summary>The shown rows' elapsed times, told again against the clock.</summary>
    public void RefreshTimes()
    {
        if (scroller == null) return;
        foreach (var cell in scroller.ActiveCellViews)
            if (cell is MessageCellView row) row.ShowTime();
    }

    void OnClick(SocialMessageData m) => onClickMessage?.Invoke(m);
    void OnReceive(SocialMessageData m) => onClickReceive?.Invoke(m);
}

/// <summary>One activity message: the sender's face and name, what happened, its age, and the acorns to collect.</summary>
public sealed class MessageCellView : CellView
{
    [NonCloned] public SocialMessageData? data;
    [NonCloned] public int lastMessageTime;
    [Wired] public CanvasGroup canvasGroup = null!;
    [NonCloned] public GameObject? center;
    [Wired] public GameObject newTag = null!;
    [Wired] public WebImage profile = null!;
    [Wired] public Label nickname = null!;
    [Wired] public Label time = null!;
    [Wired] public GameObject like = null!;
    [Wired] public GameObject heart = null!;
    [Wired] public GameObject hand = null!;
    [Wired] public Label message = null!;
    [Wired] public GameObject getAcornButton = null!;
    [Wired] public AcornEffect acornEffect = null!;
    /// <summary>
    /// Effects this row started, kept so that recycling can destroy them before the row shows
    /// another message.
    /// </summary>
    [NonCloned] public readonly List<Effect> effects = new();
    [NonCloned] public Action<SocialMessageData>? ClickEvent;
    [NonCloned] public Action<SocialMessageData>? ReceiveEvent;

    public void SetData(int index, SocialMessageData record)
    {
        data = record;
        profile.path = User.Join(record.profilePath, User.FaceFile);
        _ = profile.Reload();
        // Strictly later: with a reference of 100, a message created at 100 gets no tag and one at
        // 101 does.
        newTag.SetActive(record.createdAt > lastMessageTime);
        nickname.Text = record.fromNickname ?? "";
        ShowTime();
        // ShowText only switches icons on, so those left by the row's previous message are cleared
        // first.
        like.SetActive(false);
        heart.SetActive(false);
        hand.SetActive(false);
        getAcornButton.SetActive(record.money > 0);
        ShowText(record);
    }

    public void ShowTime()
    {
        if (data != null) time.Text = DateUtil.ToAgoString(data.createdAt);
    }

    /// <summary>
    /// Whole type names are matched first; what remains is split at the first dot into subject and
    /// act. "post.comment.like" gives "post" and "comment.like".
    /// </summary>
    void ShowText(SocialMessageData record)
    {
        var type = record.messageType ?? "";
        string? key = null;
        GameObject? icon = null;
        switch (type)
        {
            case "follower.follow": key = "message.follow"; break;
            case "coordination.like": key = "message.snap.like"; icon = heart; break;
            case "itemset.like" or "market.like": key = "message.itemset.like"; icon = heart; break;
            case "gacha.like": key = "message.gacha.like"; icon = like; break;
            case "post.like": key = "message.post.like"; icon = like; break;
            case "room.touched": key = "message.touched"; icon = hand; break;
            case "coordination.sold.itemset": key = "message.codi.sold"; break;
        }
        icon?.SetActive(true);
        // A matched type must stop here: "post.like" would otherwise split into the act "like",
        // reach the default case and lose its text.
        if (key != null)
        {
            message.SetTextWithEllipsis(StringManager.Of(Engine).Get(key), "...", 3);
            return;
        }
        var dot = type.IndexOf('.');
        // No dot gives -1 and a leading dot gives 0; both leave the act empty and end in the
        // default case.
        var (subject, act) = dot > 0 ? (type[..dot], type[(dot + 1)..]) : ("", "");
        if (!CommentSubjects.Contains(subject)) act = "";
        switch (act)
        {
            case "comment.like":
                like.SetActive(true);
                message.SetTextWithEllipsis(StringManager.Of(Engine).Get("message.comment.like"), "...", 3);
                break;
            case "comment.mention":
                // Fitted first, because the next line reads the label's text back to put the
                // prefix in front.
                message.SetTextWithEllipsis(record.payload ?? "", "...", 3);
                message.Text = StringManager.Of(Engine).Get("message.tome") + " " + message.Text;
                break;
            case "comment":
                message.SetTextWithEllipsis(record.payload ?? "", "...", 3);
                break;
            default:
                // A type the app does not know shows no text, rather than the text of the row's last message.
                message.Text = "";
                break;
        }
    }

    /// <summary>What comments, comment likes and mentions can be about.</summary>
    static readonly string[] CommentSubjects = ["coordination", "itemset", "market", "gacha", "post"];

    public override void RefreshCellView()
    {
        profile.Stop();
        getAcornButton.SetActive(data != null && data.money > 0);
    }

    public void WillRecycle()
    {
        profile.Stop();
        Effect.DestroyAll(effects);
    }

    public void OnClick()
    {
        if (data != null) ClickEvent?.Invoke(data);
    }

    public void OnClickReceive()
    {
        if (data == null) return;
        ReceiveEvent?.Invoke(data);
        getAcornButton.SetActive(false);
        // The amount is read after the handler has run, so a handler that changes the record's
        // money also changes the effect's count.
        SetAcornBonusEffect(data.money);
    }

    public void SetAcornBonusEffect(int count)
    {
        // Play may return null; only a real effect is kept for WillRecycle.
        if (Effect.Play(acornEffect, count, (e, n) => e.count = n) is { } effect) effects.Add(effect);
    }

    /// <summary>Visits the sender; one's own face does nothing.</summary>
    public void OnClickProfile()
    {
        // With no account the right side is null, so a sender with an id is still visited.
        if (data == null || data.fromMid == AppState.Of(Engine).account?.mid) return;
        // The visit runs on the live app object when there is one, otherwise on this row.
        RoomVisit.Visit((Component?)Engine.FindSystem<AppState>()?.LiveAppObject ?? this, data.fromMid);
    }
}
