/*
 * Loads and runs the page of one made item set. OnSetBundle takes the opener's record, then
 * SetShow asks for the full set, starts the creator's request, fills the page and fades in without
 * waiting for the creator. Two records live side by side: content, which came from the opener, and
 * item, which came from the server; changes to likes and comment counts go to both. Finger events
 * are subscribed while the page is in front and dropped when it goes back or is destroyed.
 */
namespace Lumvex.App.Avatar.ItemPages;

/// <summary>
/// The page of one user-made item set: its picture, name, age and sale state, its creator, likes and
/// comments. Likes and comment counts changed here are written into the record the page was opened with, so
/// the list behind shows them without a reload.
/// </summary>
public partial class CustomizedItemActivity : Activity, ICommentHost
{
    public static readonly ScreenKey<ContentArgs> Key = RecordScreens.CustomizedItem;
    public const float PanelTime = 0.3f;
    public const float FadeTime = 0.3f;
    public const float VisitFadeTime = 0.5f;

    [NonCloned] public Content? content;
    [NonCloned] public ItemSetData? item;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!;
    [Wired] public Label time = null!;
    [Wired] public ToggleImage isOnSale = null!;
    [NonCloned] public bool showPost;
    [Wired] public RectTransform postPanel = null!;
    [Wired] public ICommentPanel commentPanel = null!;
    [Wired] public ToggleImage heart = null!;
    [Wired] public Label likeCount = null!;
    [Wired] public Label commentCount = null!;
    /// <summary>
    /// Null until the profile answer arrives, and it stays null if that request fails or there is
    /// no creator id. The flag and the creator link do nothing until then.
    /// </summary>
    [NonCloned] public User? customizer;
    [Wired] public WebImage customizerProfile = null!;
    [Wired] public Label customizerName = null!;
    /// <summary>
    /// Set on leaving the front. It is false the first time the page comes forward, so the comment
    /// count is asked for again only on a return.
    /// </summary>
    [NonCloned] public bool background;

    public int itemsetId => content?.contentId ?? 0;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        content = Key.Args(this).Content;
    }

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        // On the canvas at once: the page appears under the cover that its opener raised.
        rectTransform.SetSizeDelta(canvas);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        if (content == null)
        {
            Log.Error($"{Key.Name}: opened without a \"content\"");
            return;
        }
        GetItemSet(itemsetId, set =>
        {
            item = set;
            // Refresh prefers the opener's count to the set's, so the fresh number has to be in
            // this record before the page is filled.
            if (content != null) content.commentCount = set.commentCount;
            // An empty creator id or "0" falls back to the set's user: "0" with a user mid of "57"
            // gives "57". With no user either, the result is null and GetCustomizer sends no
            // request.
            var mid = string.IsNullOrEmpty(set.customizer) || set.customizer == "0" ? set.user?.mid : set.customizer;
            time.Text = DateUtil.ToAgoString(set.createdAt);
            isOnSale.isOn = set.isOnSale;
            GetCustomizer(mid, () => Reload(() => Fader.FadeIn(FadeTime, () =>
            {
                Log.Info($"{Key.Name}: {itemsetId} shown");
                callback?.Invoke();
            })));
        });
        // Outside the answer above, so the comments do not wait for the set.
        commentPanel.Show(this, content);
    }

    /// <summary>
    /// The loader raised here is lowered on both ways out: in the answer, or in Failed. The
    /// callback runs on success alone.
    /// </summary>
    public void GetItemSet(int itemSetId, Action<ItemSetData>? callback)
    {
        Loader.On(true);
        StartTask(new ReqGetItemSet { itemsetId = itemSetId }.Post<ResGetItemSet>(res =>
        {
            Loader.Off();
            callback?.Invoke(res.itemset);
        }, Failed));
    }

    /// <summary>Starts asking for the creator and goes on at once; the creator shows when the answer comes.</summary>
    public void GetCustomizer(string? mid, Action? callback)
    {
        if (!string.IsNullOrEmpty(mid))
        {
            Loader.On(true);
            StartTask(new ReqGetProfile { hostMid = mid, withMoreInfo = false }.Post<ResGetProfile>(res =>
            {
                Loader.Off();
                ShowCustomizer(new User(res.user, res.studio));
            }, Failed));
        }
        callback?.Invoke();
    }

    void ShowCustomizer(User user)
    {
        customizer = user;
        customizerProfile.path = user.face;
        _ = customizerProfile.Reload();
        customizerName.Text = StringManager.Of(Engine).Format("CustomizedItemView.002", user.nickname ?? "");
    }

    static void Failed(string? error)
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
    }

    /// <summary>
    /// Fills in the picture and name, then the likes and counts through Refresh. A set without a
    /// picture path leaves the thumbnail as it is, and the callback does not wait for the picture
    /// to load.
    /// </summary>
    public void Reload(Action? callback)
    {
        if (item != null && !string.IsNullOrEmpty(item.thumbnail_2x))
        {
            thumbnail.path = item.thumbnail_2x!;
            thumbnail.preserveAspect = true;
            _ = thumbnail.Reload();
        }
        itemName.SetTextWithEllipsis(item?.name ?? "", "...", 3);
        Refresh();
        callback?.Invoke();
    }

    public override void Refresh()
    {
        base.Refresh();
        if (item == null) return;
        heart.isOn = item.didLike == 1;
        likeCount.Text = item.likeCount.ToString(CultureInfo.InvariantCulture);
        // The panel lowers the opening record's count after a delete.
        commentCount.Text = StringManager.Of(Engine).Format("common.comment_count", content?.commentCount ?? item.commentCount);
    }

    /// <summary>Asked after a reload; nothing here.</summary>
    public virtual void OnReloaded() { }

    public override void OnForeground()
    {
        base.OnForeground();
        Engine.GetSystem<SwipeEvents>().OnFingerUp += OnFingerUp;
        Engine.GetSystem<SwipeEvents>().OnFingerUpdate += OnFingerUpdate;
        if (!background) return;
        background = false;
        UpdateCommentCount();
    }

    public override void OnBackground(Activity? next)
    {
        background = true;
        Engine.GetSystem<SwipeEvents>().OnFingerUp -= OnFingerUp;
        Engine.GetSystem<SwipeEvents>().OnFingerUpdate -= OnFingerUpdate;
        base.OnBackground(next);
    }

    /// <summary>
    /// A page that already went to the background has dropped these handlers; removing them a
    /// second time has no effect.
    /// </summary>
    protected override void OnDestroy()
    {
        Engine.GetSystem<SwipeEvents>().OnFingerUp -= OnFingerUp;
        Engine.GetSystem<SwipeEvents>().OnFingerUpdate -= OnFingerUpdate;
    }

    static void OnFingerUp(Swipe.Mode mode) => Log.Info($"swipe {mode}");

    static void OnFingerUpdate(Vector2 move) { }

    public void UpdateCommentCount()
    {
        if (content == null) return;
        var target = content;
        new CommentCountGetter { runner = this, contentType = target.contentType, contentId = target.contentId }.Call(SetCommentCount);
    }

    /// <summary>
    /// Both records and the label change together, so a later Refresh shows the same number
    /// whichever record it reads.
    /// </summary>
    void SetCommentCount(int count)
    {
        if (content != null) content.commentCount = count;
        if (item != null) item.commentCount = count;
        commentCount.Text = StringManager.Of(Engine).Format("common.comment_count", count);
    }

    public void OnClickBar()
    {
        if (showPost) SetCollapse(false);
        else SetExpand();
    }

    /// <summary>
    /// Raises the panel by its full height; the factor must match the panel height in
    /// BuildTemplate.
    /// </summary>
    public void SetExpand()
    {
        showPost = true;
        MovePanel(0.8f * ShellHooks.CanvasSizeOf(Engine).Y);
    }

    /// <summary>
    /// At 0 the panel's top edge is on the screen's bottom edge, so the bar alone remains in view.
    /// </summary>
    public void SetCollapse(bool refresh)
    {
        showPost = false;
        MovePanel(0);
    }

    void MovePanel(float y)
    {
        var p = postPanel;
        p.MoveAnchored(new Vector2(p.GetAnchoredPosition().X, y), PanelTime, MotionEase.Default, null);
    }

    /// <summary>
    /// Asks for the opposite of what the heart shows, but changes nothing until the worker reports
    /// the resulting state. From 4 likes, a like gives 5 and an unlike 3; the floor keeps a count
    /// of 0 from going negative. The item is checked again inside because the answer comes later.
    /// </summary>
    public void OnClickLike()
    {
        if (item == null || content == null) return;
        var like = !heart.isOn;
        new LikeItemWorker { runner = this, itemsetId = itemsetId, like = like }.Call(state =>
        {
            if (item == null) return;
            item.didLike = state ? 1 : 0;
            item.likeCount = Math.Max(0, item.likeCount + (state ? 1 : -1));
            content.didLike = item.didLike;
            content.likeCount = item.likeCount;
            Refresh();
        });
    }

    public void OnClickFlag()
    {
        if (customizer == null || content == null) return;
        // True when the signed-in user made this set; the dialog is told so along with the
        // creator's name and id.
        var me = customizer.mid == World.Of(Engine).user.mid;
        DialogFlag.Show(content, me, customizer.nickname, () => ActivityManager.Pop(), customizer.mid);
    }

    public void OnClickCustomizerLink()
    {
        if (customizer == null) return;
        OnClickVisit(customizer.mid);
    }

    public void OnClickVisit(string? mid) => RoomVisit.Visit(this, mid, VisitFadeTime);

    public void OnClickGoShop() =>
        RecordScreens.SalesItem.Push(new() { Content = content });
}
