using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Notices;
using Lumvex.App.Shell.Sound;
using Lumvex.App.Worlds.Streets;
using Lumvex.Engine.Input;

namespace Lumvex.App.Worlds.Rooms;

/// <summary>
/// "MyRoom View", the home room and base screen: the signed-in user's avatar at home with the main menu, the
/// activity messages and the explore panel. Each time it comes to the front it plays the main theme, runs its
/// first-show duties or opens the gift box, then refreshes delivered items, new orders and the messages.
/// </summary>
public sealed partial class MyRoomActivity : RoomActivity
{
    public static readonly ScreenKey Key = new("MyRoom View");
    public static string TemplatePath => Key.TemplatePath;
    public const string FirstRunKey = "tut.001";
    public const string MessageTimeKey = SocialMessageListGetter.MessageTimeKey;
    public const float MenuTime = 0.3f;
    public const float VisitCoverTime = 0.5f;
    public const float MenuHiddenY = -200, MenuShownY = 100;
    public static readonly Vector2 MessageOpenSize = new(538, 808);
    public static readonly Vector2 MessageClosedSize = new(538, 0);
    /// <summary>Every waiting item set in one reply.</summary>
    public const int AllDelivered = int.MaxValue;

    /// <summary>Set by a visited room's home button in <paramref name="engine"/>'s app: the next foreground closes the explore panel.</summary>
    public static HomeReturn HomeReturnOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<HomeReturn>();

    [Wired] public AcornMenu acornMenu = null!;
    [Wired] public RectTransform bottomMenu = null!;
    [Wired] public GameObject newTag = null!;
    [NonCloned] public int lastMessageTime;
    [Wired] public ToggleSprite toggleMessage = null!;
    [Wired] public GameObject btnMessageRefresh = null!;
    [Wired] public RectTransform messageRt = null!;
    [Wired] public MessageScrollerController messageScrollerController = null!;
    [Wired] public GameObject shopSubMenu = null!;
    [NonCloned] public bool background;
    [NonCloned] public bool transition;

    [NonCloned] bool isFirstDone;
    [NonCloned] bool swipeOn;
    [NonCloned] int refreshesRunning;

    bool isFirst => !isFirstDone;

    /// <summary>True while the first-show duties are still to be done.</summary>
    public bool IsFirst => isFirst;

    /// <summary>True while one of the three refreshes is still running.</summary>
    public bool IsRefreshing => refreshesRunning > 0;

    public override User user => World.Of(Engine).user;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        var mid = World.Of(Engine).user.mid;
        oddTimelineController.ownerMid = mid;
        evenTimelineController.ownerMid = mid;
    }

    public override void SetShow(Action? callback) => base.SetShow(() =>
    {
        callback?.Invoke();
        var facts = Engine.GetSystem<AppState>().Facts;
        if (string.IsNullOrEmpty(facts.path)) return;
        var path = facts.path;
        facts.path = null;
        DeeplinkHandler.DoWork(Engine, path);
    });

    public override void OnForeground()
    {
        base.OnForeground();
        BGMPlayer.Play(Engine, BGMPlayer.MainTheme);
        var home = HomeReturnOf(Engine);
        if (home.ClickHome)
        {
            home.ClickHome = false;
            SetCollapse(true);
        }
        if (isFirst) OnFirst();
        else OpenGiftBox();
        if (background)
        {
            background = false;
            room.Reset(MyModelManager.Of(Engine).GetModel(user.modelId));
            LoadProfile();
        }
        if (timelineMode == 1) Subscribe();
        profileView.RefreshCounts();
        SetTooltipsActive(timelineMode == 0 && !shopSubMenu.ActiveSelf && !toggleMessage.isOn);
    }

    public override void OnBackground(Activity? next)
    {
        Unsubscribe();
        if (!StaysBehind(next)) base.OnBackground(next);
        background = true;
    }

    /// <summary>The gift and profile screens show over the home room, which stays active.</summary>
    public static bool StaysBehind(Activity? next) => next is IGiftScreen or IUserProfileScreen;

    void OnFirst()
    {
        // A parked link goes first (after the show); the duties wait for the next foreground.
        if (!string.IsNullOrEmpty(AppState.Of(Engine).Facts.path)) return;
        if (AppSettings.Of(Engine).GetInt(FirstRunKey) == 0)
        {
            // Written at this frame's end by the settings saver, off the frame thread.
            AppSettings.Of(Engine).SetInt(FirstRunKey, 1);
            OnClickOOTD();
            return;
        }
        isFirstDone = true;
        if (!AppState.Of(Engine).Facts.IsReviewVersion && AppState.Of(Engine).Facts.noticeList is { Count: > 0 } notices)
        {
            DialogNotice.Show(notices, OpenGiftBox);
            AppState.Of(Engine).Facts.noticeList = new List<NoticeData>();
        }
        else OpenGiftBox();
    }

    // ---- the gift box, at every return ----

    [NonCloned] Dialog? giftBox;
    [NonCloned] bool giftBoxWaiting;

    /// <summary>The gift box, once the home dialog still up (a refresh's) has closed; one already open is enough.</summary>
    void OpenGiftBox()
    {
        if (!IsAlive || giftBox is { removed: false }) return;
        giftBoxWaiting = refreshDialog is { removed: false };
        if (giftBoxWaiting) return;
        giftBox = (Dialogs.GiftBox ?? throw new InvalidOperationException("no gift box registered"))(OnRefresh);
    }

    // ---- refresh after the gift box ----

    void OnRefresh()
    {
        if (!IsAlive) return;
        Array.Clear(dialogsSettled);
        Array.Clear(dialogsWaiting);
        RefreshDeliveredItems();
        RefreshOrders();
        RefreshSocialMessages();
    }

    // The three share the veil: it stays on until the last of them has ended.
    void VeilOn()
    {
        refreshesRunning++;
        Loader.On(true);
    }

    void VeilOff()
    {
        if (refreshesRunning > 0) refreshesRunning--;
        if (refreshesRunning == 0) Loader.Off();
    }

    void Failed(string? error)
    {
        VeilOff();
        ToastManager.MakeToast(error ?? "");
    }

    void RefreshDeliveredItems()
    {
        VeilOn();
        StartTask(new ReqGetDeliveredItemset { modelId = 0, page = 0, count = AllDelivered }.Post<ResGetDeliveredItemset>(_ =>
        {
            VeilOff();
            Settle(DeliveredSlot, DeliveredItemManager.Of(Engine).items.Count > 0 ? Dialogs.DeliveredItems : null);
        }, error =>
        {
            Settle(DeliveredSlot, null);
            Failed(error);
        }));
    }

    void RefreshOrders()
    {
        VeilOn();
        StartTask(new ReqGetOrders { lastSaleId = World.Of(Engine).lastSaleId }.Post<ResGetOrders>(res =>
        {
            VeilOff();
            Settle(OrdersSlot, res.count > 0 && Dialogs.NewOrders is { } orders
                ? () => orders(res.count, () => Fade(ScreenKeys.Studio.With(new() { User = World.Of(Engine).user })))
                : null);
        }, error =>
        {
            Settle(OrdersSlot, null);
            Failed(error);
        }));
    }

    // The refreshes' dialogs show one at a time, delivered items before orders, whichever reply comes first.
    const int DeliveredSlot = 0, OrdersSlot = 1;
    [NonCloned] readonly bool[] dialogsSettled = new bool[2];
    [NonCloned] readonly Func<Dialog>?[] dialogsWaiting = new Func<Dialog>?[2];
    [NonCloned] Dialog? refreshDialog;

    void Settle(int slot, Func<Dialog>? open)
    {
        dialogsSettled[slot] = true;
        dialogsWaiting[slot] = open;
        ShowNextDialog();
    }

    void ShowNextDialog()
    {
        if (!IsAlive || refreshDialog is { removed: false } || giftBox is { removed: false } || !ActivityManager.IsBaseActivity() || Fader.IsCovering(Engine)) return;
        refreshDialog = null;
        for (var i = 0; i < dialogsWaiting.Length; i++)
        {
            if (!dialogsSettled[i]) return;
            if (dialogsWaiting[i] is not { } open) continue;
            dialogsWaiting[i] = null;
            refreshDialog = open();
            return;
        }
    }

    [NonCloned] long timesShownAt;
    [NonCloned] int messageLoads;

    protected override void Update()
    {
        // The rows' "39s ago" keep up with the clock while the panel is open.
        if (toggleMessage.isOn && DateUtil.GetTimestamp() is var now && now != timesShownAt)
        {
            timesShownAt = now;
            messageScrollerController.RefreshTimes();
        }
        if (giftBoxWaiting && refreshDialog is not { removed: false } && ActivityManager.IsBaseActivity()) OpenGiftBox();
        // Waits out a screen on top and the dialog before.
        if (refreshDialog is { removed: true } || (refreshDialog == null && (dialogsWaiting[0] != null || dialogsWaiting[1] != null)))
            ShowNextDialog();
    }

    /// <param name="opened">The user has just opened the panel: it shows what the page brings, and switches neither way by itself.</param>
    void RefreshSocialMessages(bool opened = false)
    {
        lastMessageTime = AppSettings.Of(Engine).GetInt(MessageTimeKey);
        var list = messageScrollerController;
        list.Init(GetMessageList);
        // Only the latest first page fills the list: an earlier one still coming would add its rows twice.
        var load = ++messageLoads;
        VeilOn();
        new SocialMessageListGetter { runner = this, manager = list }.Call(messages =>
        {
            VeilOff();
            if (!IsAlive || load != messageLoads) return;
            list.AddRange(messages);
            var isNew = lastMessageTime < AppSettings.Of(Engine).GetInt(MessageTimeKey);
            var open = toggleMessage.isOn;
            newTag.SetActive(isNew && !(opened && open));
            if (!opened && ((isNew && !open) || (open && messages.Count == 0))) SwitchMessagePanel();
            list.EnableEmptyMessage(toggleMessage.isOn);
        }, () =>
        {
            VeilOff();
            if (IsAlive && load == messageLoads) list.ShowFailed(() => RefreshSocialMessages(true));
        });
    }

    void GetMessageList(Action<List<SocialMessageData>> callback, Action onFailed)
    {
        new SocialMessageListGetter { runner = this, manager = messageScrollerController }.Call(callback, onFailed);
    }

    // ---- message panel ----

    /// <summary>
    /// The panel's button. Opening it asks the messages anew, since others may have acted since the last look, and
    /// the card's follower count with them, so a new follower shows in both at once.
    /// </summary>
    public void OnClickMessageToggle()
    {
        SwitchMessagePanel();
        if (!toggleMessage.isOn) return;
        RefreshSocialMessages(opened: true);
        profileView.RefreshCounts();
    }

    void SwitchMessagePanel()
    {
        var open = !toggleMessage.isOn;
        toggleMessage.isOn = open;
        newTag.SetActive(false);
        btnMessageRefresh.SetActive(open);
        messageScrollerController.EnableEmptyMessage(open);
        Motion.To(messageRt, "sizeDelta", () => messageRt.SizeDelta, v => messageRt.SizeDelta = v,
            open ? MessageOpenSize : MessageClosedSize, MenuTime, MotionEase.Default, null);
        // The hints sit where the open panel is drawn.
        SetTooltipsActive(!open && timelineMode == 0 && !shopSubMenu.ActiveSelf);
    }

    public void OnClickMessageRefresh()
    {
        RefreshSocialMessages();
        profileView.RefreshCounts();
    }

    public void OnClickMessage(SocialMessageData message)
    {
        var id = message.contentId;
        ScreenCall? call = message.contentType switch
        {
            "G" => RecordScreens.GachaPlay.With(new() { Content = new FakeContent("gacha", id) }),
            "C" => RecordScreens.Codi.With(new() { Content = new FakeContent("coordination", id) }),
            "M" => RecordScreens.SalesItem.With(new() { Content = new FakeContent("market", id) }),
            "I" => RecordScreens.CustomizedItem.With(new() { Content = new FakeContent("itemset", id) }),
            "P" => RecordScreens.Comments.With(new() { Content = new FakeContent("post", id) }),
            _ => null,
        };
        if (call is { } open)
        {
            open.Push();
            return;
        }
        if (message.contentType == "F" || (message.contentType == "R" && message.messageType == "room.touched"))
            Visit(message.fromMid);
    }

    void Visit(string? mid) => RoomVisit.Visit(this, mid, VisitCoverTime);

    public void OnClickReceiveMessageAcorn(SocialMessageData message)
    {
        Loader.On(true);
        StartTask(new ReqRecvSocialMoney { messageId = message.messageId }.Post<ResRecvSocialMoney>(_ =>
        {
            Loader.Off();
            SoundManager.PlayEfx(Engine, "dotori_get");
            acornMenu.AddAcornEffect(message.money);
            message.money = 0;
            messageScrollerController.Refresh();
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(error ?? "");
        }));
    }

    // ---- explore panel and the bottom menu ----

    public override void SetExpand()
    {
        base.SetExpand();
        CloseTooltips(TooltipKeys.Timeline);
        SetTooltipsActive(false);
        Dialogs.ExploreHint?.Invoke();
        Subscribe();
        shopSubMenu.SetActive(false);
    }

    public override void SetCollapse(bool refresh)
    {
        SetTooltipsActive(!toggleMessage.isOn);
        Unsubscribe();
        base.SetCollapse(refresh);
    }

    void SetTooltipsActive(bool on)
    {
        foreach (var t in tooltips)
            if (t != null && t.IsAlive) t.GameObject.SetActive(on);
    }

    [NonCloned] Gestures? gestures;

    /// <summary>True while the swipe handler listens to the fingers.</summary>
    public bool IsSwipeSubscribed => swipeOn;

    void Subscribe()
    {
        if (swipeOn) return;
        gestures = Engine.FindSystem<InputSystem>()?.Gestures;
        if (gestures == null) return;
        swipeOn = true;
        gestures.Swiped += OnSwiped;
        gestures.FingerUpdate += OnSwipe;
    }

    void Unsubscribe()
    {
        if (!swipeOn) return;
        swipeOn = false;
        if (gestures == null) return;
        gestures.Swiped -= OnSwiped;
        gestures.FingerUpdate -= OnSwipe;
        gestures = null;
    }

    void OnSwiped(Lumvex.Engine.Input.SwipeGesture swipe) => OnSwipe(swipe.Finger);

    protected override void OnDestroy()
    {
        Unsubscribe();
        base.OnDestroy();
    }

    /// <summary>Slides the bottom menu away when the finger goes up the feed, back when it comes down.</summary>
    public void OnSwipe(Finger finger)
    {
        if (transition || finger.StartedOverGui) return;
        var dy = finger.SwipeScreenDelta.Y;
        float y;
        if (dy > 5) y = MenuHiddenY;
        else if (dy < -5) y = MenuShownY;
        else return;
        transition = true;
        bottomMenu.MoveAnchored(new Vector2(bottomMenu.AnchoredPosition.X, y), MenuTime, MotionEase.Default, () => transition = false);
    }

    // ---- menu ----

    /// <summary>Covers the screen, then pushes; the pushed screen clears the cover once shown.</summary>
    void Fade(ScreenCall call, Action? then = null) =>
        Fader.FadeOut(CoverTime, () =>
        {
            call.Push();
            then?.Invoke();
        });

    public void OnClickFriend()
    {
        CloseTooltips(TooltipKeys.Friends);
        ScreenKeys.Follow.Push();
    }

    public void OnClickBoard() => ScreenKeys.Board.Push();

    public void OnClickInventory() => Fade(ScreenKeys.MyModel.Call(), () => { if (IsAlive) GameObject.SetActive(false); });

    // The hints stand where the open shop menu shows its entries, so they step aside while it is open.
    public void OnClickShops() => SetShopMenu(!shopSubMenu.ActiveSelf);

    void SetShopMenu(bool open)
    {
        shopSubMenu.SetActive(open);
        SetTooltipsActive(!open && timelineMode == 0 && !toggleMessage.isOn);
    }

    public void OnClickShowcase()
    {
        SetShopMenu(false);
        Fade(ScreenKeys.Market.With(new() { Gacha = false, Filter = "recommendation" }));
    }

    public void OnClickGacha()
    {
        SetShopMenu(false);
        Fade(ScreenKeys.Market.With(new() { Gacha = true, Filter = "hot" }));
    }

    public void OnClickStreet()
    {
        CloseTooltips(TooltipKeys.Street);
        Fade(StreetActivity.Key.Call());
    }

    public void OnClickStudio() => Fade(ScreenKeys.Studio.With(new() { User = World.Of(Engine).user }));

    public void OnClickGift()
    {
        CloseTooltips(TooltipKeys.Gift);
        Fade(ScreenKeys.Studio.With(new() { User = World.Of(Engine).user, Mode = "showcase" }));
    }

    public void OnClickSetting() => Fade(ScreenKeys.Setting.Call());

    public void OnClickOutfitDiary() => Fade(ScreenKeys.OutfitDiary.With(new() { User = World.Of(Engine).user }));

    public void OnClickOOTD() => OnClickOOTD("recommend");

    public void OnClickOOTD(string type) => Fade(ScreenKeys.OutfitFeed.With(new() { Type = type }));

    public void OnClickSnap() => AppState.Of(Engine).Part<SnapshotFlowDoor>().Flow?.Invoke(this, CurrentModel, () => OnClickOOTD("new"));

    public void OnClickSnapshot() => AppState.Of(Engine).Part<SnapshotFlowDoor>().Flow?.Invoke(this, CurrentModel, null);

    Model CurrentModel => MyModelManager.Of(Engine).GetModel(user.modelId);

    HomeRoomDialogs Dialogs => HomeRoomDialogs.Of(Engine);
}

/// <summary>Whether one running app comes home by a visited room's home button.</summary>
public sealed class HomeReturn
{
    public bool ClickHome;
}
