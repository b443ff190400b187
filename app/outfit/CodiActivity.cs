/*
 * Drives the full-screen outfit page from its first fetch through each step to a neighbour.
 * SetShow and Step both go through Fetch, whose answer reaches Show and from there GetOwner,
 * Reload and the comment panel; the worn items load beside it through BindWornItems. content is
 * the record from the list and codiData the fetched one, and during a step content already names
 * the new outfit while codiData still holds the old. Late answers are sorted out by fetchNo and
 * wornNo, or by records captured when the request began.
 */
using System.Collections;

namespace Lumvex.App.Outfit;

/// <summary>
/// One outfit full screen: the avatar over its background, its owner, likes and comments, the text and comments in
/// a panel pulled up from the bottom and the worn sets in a side drawer. Opened from a list it steps to the
/// neighbouring outfits. What changes here (likes, comment count, text, the deleted mark) is written into the
/// record it was opened with, so the list behind shows it without reloading.
/// </summary>
public partial class CodiActivity : Activity, ICommentHost
{
    public static readonly ScreenKey<CodiArgs> Key = RecordScreens.Codi;
    public const float FadeTime = 0.3f, VisitFadeTime = 0.5f, PanelTime = 0.3f;
    public const float CollapsedY = 150, PanelShare = 0.8f, WornOpenX = 0, WornClosedX = -412;
    public const float BackgroundWidth = 480, AvatarShare = 0.9f;

    [NonCloned] public Content? content;
    [NonCloned] public CodiData? codiData;
    [NonCloned] public IList? contentList;
    [NonCloned] public int currentIndex;
    [NonCloned] public bool comment;
    [NonCloned] public bool showPost;
    [NonCloned] public User? owner;
    [NonCloned] public bool background;
    /// <summary>A step to another outfit is under way; arrows wait for it.</summary>
    [NonCloned] public bool stepping;
    /// <summary>The first show has been reported done.</summary>
    [NonCloned] public bool shown;
    /// <summary>
    /// Tickets: each new request raises its number, and an answer whose number is no longer the
    /// latest is dropped. GetOwner takes the current fetchNo without raising it, so a step also
    /// outdates a pending profile.
    /// </summary>
    [NonCloned] int fetchNo, wornNo;

    [Wired] public WebImage avatarLoader = null!;
    [Wired] public Image avatar = null!;
    [Wired] public WebImage backgroundLoader = null!;
    [Wired] public Image backgroundImage = null!;
    [Wired] public WebImage ownerPicture = null!;
    [Wired] public Label ownerName = null!;
    [Wired] public Label nameText = null!;
    [Wired] public Label timeText = null!;
    [Wired] public ToggleImage heart = null!;
    [Wired] public Label likeCount = null!;
    [Wired] public Label commentCount = null!;
    [Wired] public RectTransform postPanel = null!;
    [Wired] public IOutfitCommentPanel commentPanel = null!;
    [Wired] public InputField input = null!;
    [Wired] public GameObject inputBox = null!;
    [Wired] public GameObject zoomPanel = null!;
    [Wired] public GameObject buttonGroup = null!;
    [Wired] public GameObject nextButton = null!;
    [Wired] public GameObject previousButton = null!;
    [Wired] public RectTransform itemsPanel = null!;
    [Wired] public OutfitItemScrollerController itemList = null!;
    [Wired] public ToggleImage itemsToggle = null!;
    public GameObject[] tapes = [];

    public int codiId => content?.contentId ?? 0;
    bool mine => RoomVisit.IsMe(Engine, owner != null ? owner.mid : codiData?.owner.mid);

    // ---- setting up ----

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        var args = Key.Args(this);
        content = args.Content;
        contentList = args.ContentList;
        comment = args.Comment;
        currentIndex = IndexIn(contentList, content);
        UpdateArrows();
        foreach (var t in tapes) t.SetActive(false);
        if (tapes.Length > 0) tapes[Random.Shared.Next(tapes.Length)].SetActive(true);
        commentPanel.TextTapped += OnClickModify;
        input.EndEdit += OnModifyMessage;
    }

    /// <summary>The entry's place in the list: the same record, else the same id; 0 without a list.</summary>
    public static int IndexIn(IList? list, Content? content)
    {
        if (list == null || content == null) return 0;
        // The same record is looked for through the whole list first, so an earlier entry with an
        // equal id can't win over it.
        for (var i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], content)) return i;
        for (var i = 0; i < list.Count; i++)
            if (list[i] is Content c && c.contentId == content.contentId) return i;
        return 0;
    }

    /// <summary>Next while entries follow; previous while one comes before, past an absent first entry.</summary>
    public static (bool Next, bool Previous) Arrows(IList? list, int index)
    {
        if (list == null) return (false, false);
        var firstAbsent = list.Count > 0 && list[0] == null;
        // For [null, A, B] index 1 gives next 1 < 2 and previous 1 > 1, so (true, false); index 2
        // gives (false, true). With a real entry in front, index 1 could still step back to 0.
        return (index < list.Count - 1, firstAbsent ? index > 1 : index > 0);
    }

    void UpdateArrows()
    {
        var (next, previous) = Arrows(contentList, currentIndex);
        nextButton.SetActive(next);
        previousButton.SetActive(previous);
    }

    // ---- showing ----

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        // On the canvas at once: the outfit fades in when drawn.
        rectTransform.SetSizeDelta(canvas);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        if (content == null)
        {
            Log.Error($"{Key.Name}: opened without a \"content\"");
            Fader.FadeIn(FadeTime);
            callback?.Invoke();
            return;
        }
        // The callback waits for the end of the fade-in, and shown opens the way for Step at the
        // same moment. When the first fetch fails or finds a deleted outfit, the callback isn't
        // called and the page leaves.
        Fetch(content, true, () =>
        {
            shown = true;
            Log.Info($"{Key.Name}: {codiId} shown");
            callback?.Invoke();
        });
        // The request runs beside the fetch; false makes the drawer open itself when the answer
        // comes, empty or failed ones included.
        BindWornItems(content.contentId, false);
        if (comment) SetExpand();
    }

    /// <summary>
    /// Loads <paramref name="target"/> and shows it. The first show leaves on a failure (its show would never end);
    /// a step puts back the outfit in view. Either uncovers the screen before its toast.
    /// </summary>
    void Fetch(Content target, bool first, Action? done, Action? failed = null)
    {
        var asked = ++fetchNo;
        Loader.On(true);
        StartTask(new ReqGetCodi { codiId = target.contentId }.Post<ResGetCodi>(res =>
        {
            // Comes before the check for a late answer, so each Loader.On gets its Off even when
            // the answer is dropped.
            Loader.Off();
            if (asked != fetchNo) return;
            if (res.code == ReqGetCodi.Deleted)
            {
                // Marks the record the caller passed in. A deleted outfit ends the page on a step
                // too, without going through failed.
                target.deleted = true;
                Fader.FadeIn(FadeTime);
                ToastManager.MakeToast(StringManager.Of(Engine).Get("message.deleted_snap"));
                stepping = false;
                Leave();
                return;
            }
            Show(res.codiData, done);
        }, error =>
        {
            Loader.Off();
            if (asked != fetchNo) return;
            Fader.FadeIn(FadeTime);
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
            failed?.Invoke();
            if (first) Leave();
        }));
    }

    void Show(CodiData data, Action? done)
    {
        codiData = data;
        nameText.Text = data.owner.nickname ?? "";
        timeText.Text = DateUtil.ToAgoString(data.createdAt);
        GetOwner(data.owner.mid);
        Reload();
        // done comes after the fade, so stepping keeps the arrows waiting until the new outfit is
        // uncovered.
        Fader.FadeIn(FadeTime, done);
        commentPanel.Show(this, data);
    }

    /// <summary>Pops this screen when it is on top, else takes it out of the stack.</summary>
    void Leave()
    {
        if (!IsAlive) return;
        // Another screen may lie on top by the time an answer comes, and a plain pop would close
        // that one.
        if (ActivityManager.GetActivity() == this) ActivityManager.Pop();
        else ActivityManager.Remove(this);
    }

    void GetOwner(string? mid)
    {
        // Clears the previous outfit's owner, so the owner link stays idle and mine reads the
        // fetched record until the profile arrives.
        owner = null;
        if (string.IsNullOrEmpty(mid)) return;
        var asked = fetchNo;
        Loader.On(true);
        StartTask(new ReqGetProfile { hostMid = mid, withMoreInfo = false }.Post<ResGetProfile>(res =>
        {
            Loader.Off();
            if (asked != fetchNo) return;
            owner = new User(res.user, res.studio);
            ownerPicture.path = owner.face;
            _ = ownerPicture.Reload();
            ownerName.Text = owner.nickname ?? "";
        }, Failed));
    }

    static void Failed(string? error)
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
    }

    /// <summary>Draws the outfit: the pictures finish later, the numbers at once.</summary>
    public void Reload()
    {
        if (codiData == null) return;
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        avatarLoader.path = codiData.avatarImagePath ?? "";
        _ = avatarLoader.Reload(() => CopyAvatar(avatarLoader, canvas.Y));
        backgroundLoader.path = codiData.backgroundImagePath ?? "";
        _ = backgroundLoader.Reload(() => CopyBackground(backgroundLoader));
        Refresh();
    }

    void CopyAvatar(WebImage source, float canvasHeight)
    {
        if (source.image?.Sprite is not { } sprite) return;
        source.preserveAspect = true;
        avatar.PreserveAspect = true;
        avatar.Sprite = sprite;
        avatar.Color = Color.White;
        avatar.SetNativeSize();
        var size = avatar.Rect.SizeDelta;
        // For a 1000 by 2000 sprite on a canvas 1920 high, this scales by 0.9 * 1920 / 2000 =
        // 0.864 to 864 by 1728; the limit of 720 below then makes it 360 by 720. On that canvas a
        // sprite up to 720 high keeps its native size.
        if (size.Y >= canvasHeight && size.Y > 0) size *= AvatarShare * canvasHeight / size.Y;
        // It stands in the background's frame: a taller picture would cover the owner and the panel.
        var room = BackgroundWidth * 1.5f;
        if (size.Y > room) size *= room / size.Y;
        avatar.Rect.SizeDelta = size;
    }

    void CopyBackground(WebImage source)
    {
        if (source.image?.Sprite is not { } sprite) return;
        source.ResizeWidth(BackgroundWidth);
        backgroundImage.PreserveAspect = true;
        backgroundImage.Sprite = sprite;
        backgroundImage.Color = Color.White;
        backgroundImage.SetNativeSize();
        var size = backgroundImage.Rect.SizeDelta;
        // A 960 by 1600 picture is halved to 480 by 800, and the frame's mask cuts what exceeds
        // 720. A zero width is skipped, as it can't be divided by.
        if (size.X > 0) backgroundImage.Rect.SizeDelta = size * (BackgroundWidth / size.X);
    }

    /// <summary>Heart, like count and comment count from the fetched record.</summary>
    public override void Refresh()
    {
        base.Refresh();
        if (codiData == null) return;
        heart.isOn = codiData.didLike == 1;
        likeCount.Text = codiData.likeCount.ToString(CultureInfo.InvariantCulture);
        commentCount.Text = StringManager.Of(Engine).Format("common.comment_count", codiData.commentCount);
    }

    // ---- the worn items ----

    void BindWornItems(int id, bool step)
    {
        var asked = ++wornNo;
        var getter = new CodiItemListGetter { runner = this, coordinationId = id };
        itemList.Init(id, (onPage, _) => getter.Call(onPage));
        getter.Call(list =>
        {
            if (asked != wornNo) return;
            itemList.AddRange(list);
            itemList.EnableEmptyMessage(true);
            // After a step the panel comes back only for a list with something in it.
            if (!step) OnClickItemsToggle();
            else if (itemsToggle is { isOn: false } && list.Count > 0) OnClickItemsToggle();
        }, () =>
        {
            if (asked != wornNo || !itemList.IsAlive) return;
            // Retries as a step even after a first show: the drawer has been opened by then, and
            // with step false the retry's answer would toggle it shut again.
            itemList.ShowFailed(() => BindWornItems(id, true));
            if (!step) OnClickItemsToggle();
        });
    }

    public void OnClickItemsToggle()
    {
        var open = !itemsToggle.isOn;
        itemsToggle.isOn = open;
        var p = itemsPanel;
        p.MoveAnchored(new Vector2(open ? WornOpenX : WornClosedX, p.GetAnchoredPosition().Y), PanelTime, MotionEase.Default, null);
    }

    // ---- likes and comments ----

    public void OnClickLike()
    {
        if (codiData == null || content == null) return;
        var like = !heart.isOn;
        // Captured because a step may replace both fields before the answer comes; the like must
        // land on the outfit that was tapped.
        var record = codiData;
        var opened = content;
        new LikeSnapWorker { runner = this, codiId = opened.contentId, like = like }.Call(state =>
        {
            record.didLike = state ? 1 : 0;
            // A like takes 12 to 13; an unlike at 0 would give -1 and is held at 0.
            record.likeCount = Math.Max(0, record.likeCount + (state ? 1 : -1));
            opened.didLike = record.didLike;
            opened.likeCount = record.likeCount;
            // After a step the heart belongs to another outfit, so the late answer is stored but
            // not drawn.
            if (record == codiData) Refresh();
        });
    }

    public override void OnForeground()
    {
        base.OnForeground();
        if (!background) return;
        background = false;
        UpdateCommentCount();
    }

    public override void OnBackground(Activity? next)
    {
        background = true;
        base.OnBackground(next);
    }

    public void UpdateCommentCount()
    {
        if (content == null) return;
        var target = content;
        var record = codiData;
        new CommentCountGetter { runner = this, contentType = target.contentType ?? "coordination", contentId = target.contentId }.Call(count =>
        {
            target.commentCount = count;
            // The outfit may not have been fetched yet; its record then stays null and the list's
            // record alone takes the count.
            if (record != null) record.commentCount = count;
            if (record == codiData) commentCount.Text = StringManager.Of(Engine).Format("common.comment_count", count);
        });
    }

    // ---- the post panel, zoom ----

    public void OnClickBar()
    {
        if (showPost) SetCollapse();
        else SetExpand();
    }

    public void SetExpand()
    {
        showPost = true;
        buttonGroup.SetActive(false);
        itemsPanel.GameObject.SetActive(false);
        PanelChevron.SetAll(postPanel.GameObject, true);
        var h = PanelShare * ShellHooks.CanvasSizeOf(Engine).Y;
        // The height is worked out anew from the canvas as it is now, and y gets the same value
        // because the pivot is the panel's top edge.
        postPanel.SizeDelta = new Vector2(postPanel.SizeDelta.X, h);
        MovePanel(h, null);
    }

    public void SetCollapse()
    {
        showPost = false;
        PanelChevron.SetAll(postPanel.GameObject, false);
        MovePanel(CollapsedY, () =>
        {
            // The move takes 0.3 seconds, in which the user may have pulled the panel up again or
            // gone into zoom; the rail and drawer must then stay hidden.
            if (showPost || zoomPanel.ActiveSelf) return;
            buttonGroup.SetActive(true);
            itemsPanel.GameObject.SetActive(true);
        });
    }

    void MovePanel(float y, Action? done)
    {
        var p = postPanel;
        p.MoveAnchored(new Vector2(p.GetAnchoredPosition().X, y), PanelTime, MotionEase.Default, done);
    }

    public void OnClickZoom()
    {
        itemsPanel.GameObject.SetActive(false);
        buttonGroup.SetActive(false);
        // Hides the panel without touching showPost, which OnClickRestore reads to know what to
        // bring back.
        postPanel.GameObject.SetActive(false);
        zoomPanel.SetActive(true);
        ActivityManager.SetMenu(false);
    }

    public void OnClickRestore()
    {
        zoomPanel.SetActive(false);
        postPanel.GameObject.SetActive(true);
        if (!showPost)
        {
            itemsPanel.GameObject.SetActive(true);
            buttonGroup.SetActive(true);
        }
        ActivityManager.SetMenu(true);
    }

    // ---- editing the text ----

    public void OnClickModify(Content? _)
    {
        if (codiData == null || !mine) return;
        inputBox.SetActive(true);
        input.SetTextWithoutNotify(codiData.content ?? "");
        input.ActivateInputField();
    }

    public void OnModifyMessage(string message)
    {
        // Closed first, so that the edit line goes away on each path, also when the text is
        // unchanged or the dialog is cancelled.
        inputBox.SetActive(false);
        var record = codiData;
        // A null text counts as empty, as in OnClickModify, so leaving an empty field untouched
        // asks nothing.
        if (record == null || !mine || message == (record.content ?? "")) return;
        var opened = content;
        DialogOkCancel.Show(StringManager.Of(Engine).Get("message.codi.modify"), () =>
        {
            Loader.On(true);
            StartTask(new ReqModifyCodi { contentId = record.contentId, content = message }.Post<ResModifyCodi>(_ =>
            {
                Loader.Off();
                record.content = message;
                // The list's entry has a text to update just when it is a CodiData; other kinds of
                // content are left as they are.
                if (opened is CodiData c) c.content = message;
                commentPanel.Refresh();
                Log.Info($"{Key.Name}: {record.contentId} text changed");
            }, Failed));
        }, null, "OK", "Cancel");
    }

    // ---- the menu ----

    public void OnClickFlag()
    {
        if (codiData == null) return;
        DialogCodiMenu.Show(mine, OnMenu);
    }

    void OnMenu(int action)
    {
        // Fixed when the menu is used: the delete and report answers act on this record even if
        // content changes before they come.
        var target = content;
        if (target == null) return;
        switch (action)
        {
            case DialogCodiMenu.Delete:
                Loader.On(true);
                StartTask(new ReqDeleteCodi { codiId = target.contentId }.Post<ResDeleteCodi>(_ =>
                {
                    Loader.Off();
                    // The mark is set after the server has agreed, so a failed request leaves the
                    // record as it was and the page open.
                    target.deleted = true;
                    Leave();
                }, Failed));
                break;
            case DialogCodiMenu.Block:
                var mid = owner?.mid ?? codiData?.owner.mid;
                if (string.IsNullOrEmpty(mid)) return;
                BlockList.Of(Engine).Add(mid, owner?.nickname ?? codiData?.owner.nickname);
                Leave();
                break;
            case DialogCodiMenu.Report:
                Loader.On(true);
                // The dialog needs its list from the server, asked for in the current language; it
                // opens once that arrives, and the page leaves after the choice is stored in
                // ReportList.
                StartTask(new ReqGetReportData { languageCode = AppState.Of(Engine).Language }.Post<ResGetReportData>(res =>
                {
                    Loader.Off();
                    DialogReportMenu.Show(res.list, (no, message) =>
                    {
                        ReportList.Of(Engine).Add(target, no, message);
                        Leave();
                    });
                }, Failed));
                break;
        }
    }

    // ---- visits and share ----

    /// <summary>Acts only once the owner's profile has arrived.</summary>
    public void OnClickOwnerLink()
    {
        if (owner != null) OnClickVisit(owner.mid);
    }

    public void OnClickVisit(string? mid) => RoomVisit.Visit(this, mid, VisitFadeTime);

    public void OnClickShare()
    {
        var record = codiData;
        if (record == null) return;
        // The next screen is pushed when the fade has covered this one, so the change isn't seen.
        Fader.FadeOut(FadeTime, () => CodiShareActivity.Key.Push(new() { Codi = record }));
    }

    // ---- next and previous ----

    public void OnClickNext() => Step(1);

    public void OnClickPrevious() => Step(-1);

    void Step(int delta)
    {
        if (stepping || !shown || contentList == null) return;
        var index = currentIndex + delta;
        // The pattern also rejects a null first entry and anything that is not a Content, so a
        // step off either end or onto a gap does nothing.
        if (index < 0 || index >= contentList.Count || contentList[index] is not Content next) return;
        // Set before the fade, since a second tap during those 0.3 seconds would start another
        // step.
        stepping = true;
        Fader.FadeOut(FadeTime, () =>
        {
            if (!IsAlive) return;
            // Turns the mark off so that BindWornItems, which toggles a drawer that is marked
            // shut, opens it for a list with items.
            itemsToggle.isOn = false;
            var (oldIndex, old) = (currentIndex, content);
            currentIndex = index;
            content = next;
            UpdateArrows();
            Fetch(next, false, () => stepping = false, () =>
            {
                // The outfit in view stays: so do its place and its record.
                currentIndex = oldIndex;
                content = old;
                UpdateArrows();
                stepping = false;
                // The request for the next outfit's items has gone out already, so the old ones
                // are asked for again; the raised wornNo discards the other answer if it comes
                // late.
                if (old != null) BindWornItems(old.contentId, true);
            });
            BindWornItems(next.contentId, true);
        });
    }
}
