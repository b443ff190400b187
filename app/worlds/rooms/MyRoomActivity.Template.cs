/*
 * Builds the home room's widget tree in code and ties its taps to the screen component.
 * BuildTemplate is the entry: it lays out the wall, the avatar's room, the owner's card, the
 * message panel, the explore panel, the bottom menu and the hints, then adds MyRoomActivity to the
 * root with references to those parts. RoomLook supplies the pieces that hold no home-room detail;
 * its Explore returns a Panel, which is filled into the screen first and wired to it afterwards.
 * Later siblings draw over earlier ones, so the order of the build calls is also the stacking
 * order.
 */
namespace Lumvex.App.Worlds.Rooms;

/// <summary>
/// The pieces every room screen is made of: the room with the avatar framed whole, the owner's card, the
/// explore panel with its two columns; a room screen adds its own menus.
/// </summary>
public static class RoomLook
{
    /// <summary>
    /// TopArea reserves the upper strip for the owner's card, which reaches from 40 to 144 below
    /// the top edge. The room itself starts 24 above the strip's end, at 152.
    /// </summary>
    public const float TopArea = 176;
    public const float MenuHeight = 140;
    public const float MenuIcon = 64;
    /// <summary>
    /// Sizes the handle and also what has to clear it, the room's lower edge and the hints above
    /// the handle, so a change here moves them together.
    /// </summary>
    public const float HandleHeight = 96;
    /// <summary>
    /// Height of the explore header and equally the top inset of the timeline below it; the two
    /// have to match or the first cells slide under the header.
    /// </summary>
    public const float PanelHeader = 200;

    public static readonly Color Wall = Look.Blush;
    public static readonly Color Floor = Look.Floor;

    /// <summary>The root: the canvas' size, centred, so that the anchored position (0, 0) is on screen.</summary>
    public static GameObject Root(string name)
    {
        var root = new GameObject(name);
        Anchor.Centre.Place(root.Rect, Vector2.Zero, ShellHooks.CanvasSizeOf(root.Engine));
        // The wall also takes touches, so a tap that no widget above it wants ends here.
        Look.Box(root, Wall, touches: true);
        return root;
    }

    /// <summary>
    /// The room between the top area and <paramref name="bottom"/>: a floor for the avatar to stand on and the
    /// room canvas scaled so the whole figure shows.
    /// </summary>
    public static IRoomScreenStage Room(GameObject root, float bottom)
    {
        var size = ShellHooks.CanvasSizeOf(root.Engine);
        var area = Look.Fill(root, "Room Area", 0, 0, TopArea - 24, bottom);
        // Must repeat the insets given to the area above. On a canvas 1920 high with bottom 260 it
        // is 1920 - 152 - 260 = 1508.
        var height = size.Y - TopArea + 24 - bottom;
        // Shrinks the stage, which is laid out for the full canvas, to the area's height, and the
        // cap at 1 keeps it from being enlarged. With 1508 of 1920 the scale is about 0.785.
        var scale = MathF.Min(height / size.Y, 1);
        // Measured up from the area's lower edge: half the height reaches the centre, the feet are
        // FeetBelowCentre under that, and the floor goes on 60 behind them so the avatar stands on
        // it and not on its rim. Both offsets are in stage units, hence the scaling. The floor
        // node starts at the root's edge, so its height adds bottom.
        var floorTop = height / 2 - IRoomScreenStage.FeetBelowCentre * scale + 60 * scale;
        var floor = Look.Node(root, "Floor", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, bottom + floorTop));
        Look.Box(floor, Floor);
        // The floor was created after the area and would cover the avatar; taking over the area's
        // index puts it behind.
        floor.SiblingIndex = area.SiblingIndex;
        // The pivot at its own lower edge makes the strip stand on the floor's top edge, against
        // the wall, instead of hanging into the floor.
        var skirting = Look.Node(floor, "Skirting", Anchor.StretchTop.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(0, 14));
        Look.Box(skirting, Color.White.WithAlpha(0.85f));
        var stage = area.Engine.Templates.Instantiate<IRoomScreenStage>(IRoomScreenStage.TemplatePath, area);
        var stageGo = stage.GameObject;
        // The stage keeps the full canvas size and is shrunk as a whole by its local scale. Its
        // children, such as the shadow, are therefore placed in unscaled units, while the floor
        // outside it needs the scale factored in.
        Look.Place(stageGo, Anchor.Centre, Vector2.Zero, size);
        stageGo.Rect.LocalScale = new Vector3(scale, scale, 1);
        // Under everything the stage holds, at the avatar's feet.
        var shadow = Look.Node(stageGo, "Shadow", Anchor.Centre, new Vector2(0, -IRoomScreenStage.FeetBelowCentre), new Vector2(240, 44));
        Look.Box(shadow, Look.Text.WithAlpha(0.10f), 22);
        shadow.SetAsFirstSibling();
        return stage;
    }

    /// <summary>A white round chip with an icon, the look's touch size.</summary>
    public static Button Chip(GameObject parent, string name, Icon icon, Action onClick, float size = Look.MinTouch) =>
        Look.Chip(parent, name, icon, onClick, size);

    /// <summary>
    /// The owner's card at the top left: the face in a ring, the nickname and the follower line. Its tap opens
    /// the profile.
    /// </summary>
    public static ProfileView Profile(GameObject root, Action onClick, out WebImage face, out Label nickname)
    {
        var card = Look.Node(root, "ProfileView", Anchor.TopLeft, new Vector2(Look.Margin, -40), new Vector2(380, 104));
        Look.Box(card, Look.Surface.WithAlpha(0.94f), 52, touches: true).Shadow = true;
        Look.Tappable(card, onClick, Look.PressTint);
        var ring = Look.Node(card, "Ring", Anchor.Left, new Vector2(8, 0), new Vector2(88, 88));
        Look.Box(ring, Look.Accent.WithAlpha(0.25f), 44);
        // An inset of 4 leaves 80 of the ring's 88, and the corner radius of 40 makes that a
        // circle. The mask then cuts the square picture to it.
        var holder = Look.Fill(ring, "Face", 4);
        Look.Box(holder, Look.SurfaceTint, 40);
        holder.AddComponent<Mask>();
        var pic = Look.Fill(holder, "Picture");
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        face = pic.AddComponent<WebImage>();
        face.SetDefault();
        // The box stretches with the card, so its width is a difference: 380 - 132 = 248, starting
        // at 112, which leaves 20 free at the card's right end.
        nickname = Look.Label(Look.Node(card, "Nickname", Anchor.StretchTop.WithPivot(0, 1), new Vector2(112, -14), new Vector2(-132, 44)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var followers = Look.Label(Look.Node(card, "Followers", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(112, 14), new Vector2(-132, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        // The follower label is not handed out like the face and the nickname; it belongs to the
        // ProfileView, whose counts the screen refreshes on foreground and when the messages are
        // opened or refreshed.
        return card.AddComponent<ProfileView>(v => v.followers = followers);
    }

    /// <summary>
    /// Carries the parts of one explore panel from the builder to the screen. Explore sets the
    /// fields, so they are non-null by the time Fill and Wire read them; a new part needs its line
    /// in both Explore and Fill.
    /// </summary>
    public sealed class Panel
    {
        public RectTransform panel = null!;
        public Label handleTitle = null!;
        public Label title = null!;
        public Toggle all = null!;
        public Toggle follow = null!;
        public GameObject close = null!;
        public GameObject refresh = null!;
        public ScrollRect scroller = null!;
        public RectTransform content = null!;
        public CanvasGroup group = null!;
        public TimelineScrollerController odd = null!;
        public TimelineScrollerController even = null!;
        public GameObject empty = null!;
        public ListFailure failed = null!;
        public Button handle = null!;
        public Button closeButton = null!;
        public Button refreshButton = null!;

        /// <summary>Hands the panel's parts to the room screen that shows it.</summary>
        public void Fill(RoomActivity s)
        {
            // The screen has two explore texts: the first is the caption on the handle, seen while
            // the panel is down, the second the title in the header, seen while it is up.
            s.exploreText1 = handleTitle;
            s.exploreText2 = title;
            s.explorePanel = panel;
            s.oddTimelineController = odd;
            s.evenTimelineController = even;
            s.virtualRect = content;
            s.filterAll = all;
            s.filterFollow = follow;
            s.timelineCanvasGroup = group;
            s.timelineScroller = scroller;
            s.closeExplore = close;
            s.refreshExplore = refresh;
            s.empty = empty;
            s.failed = failed;
        }

        /// <summary>
        /// The panel's taps and the columns' events go to methods of the screen, not closures, so that the
        /// template's copy calls its own screen.
        /// </summary>
        public void Wire(RoomActivity screen)
        {
            // The handle and the close button both end in OnClickExplore. Calling Wire twice for
            // one screen would add each handler twice and run it twice per tap.
            handle.Clicked += screen.OnClickExplore;
            closeButton.Clicked += screen.OnClickExplore;
            refreshButton.Clicked += screen.OnClickRefresh;
            all.ValueChanged += screen.OnChangeTimlineAll;
            follow.ValueChanged += screen.OnChangeTimelineFollow;
            // Both columns report to the same screen methods, so an event has to reach them from
            // either side; a new column event belongs in this loop.
            foreach (var column in new[] { odd, even })
            {
                column.ClickTimelineEvent += screen.OnSelectTimeline;
                column.ChangeLikeCodiEvent += screen.OnChangeLikeCodi;
                column.ChangeLikePostEvent += screen.OnChangeLikePost;
                column.ChangeLikeItemEvent += screen.OnChangeLikeItem;
                column.ChangeLikeGachaEvent += screen.OnChangeLikeGacha;
            }
        }
    }

    /// <summary>
    /// The explore panel: the canvas' size, hanging below the bottom edge (y 0) with its handle showing above
    /// <paramref name="handleBottom"/>; at y = the canvas height it covers the screen.
    /// </summary>
    public static Panel Explore(GameObject root, float handleBottom)
    {
        var size = ShellHooks.CanvasSizeOf(root.Engine);
        var p = new Panel();
        // With the pivot at the panel's upper edge and the anchor at the root's lower one, y is
        // simply how far the panel has been pulled up.
        var go = Look.Node(root, "ExplorePanel", Anchor.Bottom.WithPivot(0.5f, 1), Vector2.Zero, size);
        p.panel = go.Rect;
        var body = Look.Fill(go, "Body");
        Look.Box(body, Look.Background, touches: true);

        // The handle is a child of the panel but stands above its top edge, so it shows while the
        // panel is hidden and travels with it. With handleBottom 156 it covers 156 to 252 above
        // the screen's lower edge, and it leaves past the top when the panel is fully up.
        var handle = Look.Node(go, "Handle", Anchor.Top.WithPivot(0.5f, 0), new Vector2(0, handleBottom), new Vector2(420, HandleHeight));
        Look.Box(handle, Look.Surface.WithAlpha(0.96f), HandleHeight / 2, touches: true).Shadow = true;
        // The tap does nothing yet, because no screen exists while the panel is being built; Wire
        // adds the real handler. The close and refresh buttons below are made the same way.
        p.handle = Look.Tappable(handle, () => { }, Look.PressTint);
        Look.IconLabel(Look.Node(handle, "Arrow", Anchor.Left, new Vector2(28, 0), new Vector2(56, 56)),
            Icon.ExpandLess, 52, Look.Accent);
        // 420 - 120 gives a width of 300, and the shift of 24 moves its left end to 84, exactly
        // where the arrow box (28 + 56) ends.
        p.handleTitle = Look.Label(Look.Node(handle, "Title", Anchor.Stretch, new Vector2(24, 0), new Vector2(-120, 0)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        var header = Look.Node(go, "Header", Anchor.StretchTop, Vector2.Zero, new Vector2(0, PanelHeader));
        Look.Box(header, Look.Surface).Shadow = true;
        // Being 240 narrower than the header keeps 120 free on either side for the close and
        // refresh buttons.
        p.title = Look.Label(Look.Node(header, "Title", Anchor.StretchTop, new Vector2(0, -20), new Vector2(-240, 72)),
            "", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        p.closeButton = Look.IconButton(header, "CloseExplore", Icon.ExpandMore, Look.Text, () => { });
        Place(p.closeButton.GameObject, new Vector2(0, 1), new Vector2(Look.Margin - 8, -12));
        p.closeButton.GetComponent<Image>()!.Color = Look.SurfaceTint;
        p.close = p.closeButton.GameObject;
        p.refreshButton = Look.IconButton(header, "RefreshExplore", Icon.Refresh, Look.Text, () => { });
        Place(p.refreshButton.GameObject, new Vector2(1, 1), new Vector2(-Look.Margin + 8, -12));
        p.refreshButton.GetComponent<Image>()!.Color = Look.SurfaceTint;
        p.refresh = p.refreshButton.GameObject;

        // The toggles come back in the order of the entries given here, and the next line relies
        // on it: index 0 is the all filter, index 1 the follow filter. Reordering the entries
        // would swap them.
        var filters = TabStrip.Build(header, "Filters", Anchor.Bottom, new Vector2(0, 20), 460, TabStripStyle.Filter,
            ("FilterAll", "Explore.005"), ("FilterFollow", "Explore.003"));
        (p.all, p.follow) = (filters[0], filters[1]);

        var timeline = Look.Fill(go, "Timeline", 0, 0, PanelHeader, 0);
        // Paints nothing but takes touches, so a finger in a gap between cells still lands on the
        // timeline and not on what lies beneath.
        Look.Box(timeline, Color.Clear, touches: true);
        timeline.AddComponent<RectMask>();
        // The timeline starts fully transparent. The group reaches the screen as
        // timelineCanvasGroup, so showing the feed is up to the screen and not to this builder.
        p.group = timeline.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        // Stays an empty rect of height 0 here, because the cells live in the two columns with
        // scrollers of their own. The screen receives it as virtualRect, next to the ScrollRect,
        // which starts switched off.
        var content = Look.Node(timeline, "Content", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 0));
        p.content = content.Rect;
        p.scroller = timeline.AddComponent<ScrollRect>(s =>
        {
            s.Content = content.Rect;
            s.Horizontal = false;
            s.Enabled = false;
        });
        p.odd = Column(timeline, false);
        p.even = Column(timeline, true);

        p.empty = Look.Node(timeline, "Empty", Anchor.Centre, new Vector2(0, 80), new Vector2(560, 220));
        Look.IconLabel(Look.Node(p.empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)),
            Icon.Image, 96, Look.Divider);
        Look.Label(Look.Node(p.empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            Look.T(p.empty, "Explore.004"), Look.BodySize, Look.TextSecondary);
        // The empty notice, the failure notice and the two header buttons are parts of a state the
        // panel is not in yet; the screen holds references to them and decides when they show.
        p.empty.SetActive(false);
        p.failed = ListFailure.Build(timeline, Anchor.Centre, new Vector2(0, 80));
        p.close.SetActive(false);
        p.refresh.SetActive(false);
        return p;
    }

    /// <summary>
    /// Builds one of the two mirrored columns, odd on the left and even on the right, both 8 closer
    /// to the screen edge than the look's margin. The flag selects the side, the name and the sign
    /// of the offset, so these stay consistent.
    /// </summary>
    static TimelineScrollerController Column(GameObject timeline, bool even)
    {
        var c = TimelineCells.BuildColumn(timeline, even, even ? "Even" : "Odd");
        Look.Place(c.GameObject, even ? Anchor.StretchRight : Anchor.StretchLeft, new Vector2(even ? -Look.Margin + 8 : Look.Margin - 8, 0),
            new Vector2(TimelineCells.ColumnWidth, 0));
        c.scroller!.PaddingStart = 16;
        // 140 + 40 = 180 of space after the last cell lets it be scrolled clear of the bottom
        // menu, which lies over the feed.
        c.scroller.PaddingEnd = MenuHeight + 40;
        return c;
    }

    /// <summary>
    /// Moves an object that already has its size to another anchor. The size is read from the rect
    /// and passed back unchanged, so the object must have been sized before the call.
    /// </summary>
    internal static void Place(GameObject go, Vector2 anchor, Vector2 position) =>
        Look.Place(go, Anchor.At(anchor), position, go.Rect.SizeDelta);
}

public sealed partial class MyRoomActivity
{
    /// <summary>
    /// Names of nodes in the built tree, public so that other code can look a node up without
    /// repeating the string.
    /// </summary>
    public const string SettingsButtonName = "SettingsButton";
    public const string MessageToggleName = "MessageToggle";
    public const string ExploreHandleName = "Handle";

    /// <summary>
    /// Assembles the whole screen and returns its root. The component is added last because it
    /// needs the finished parts, and handlers that name the screen's methods directly can only be
    /// attached after that.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = RoomLook.Root(Key.Name);
        var size = ShellHooks.CanvasSizeOf(root.Engine);
        const float menuTop = RoomLook.MenuHeight;
        // 140 + 96 + 24 = 260. The explore handle ends at 156 + 96 = 252, so the room stops 8
        // above it.
        var room = RoomLook.Room(root, menuTop + RoomLook.HandleHeight + 24);

        // Declared before it has a value so that the lambdas below can capture it. They capture
        // the variable and not its present null, so a tap reads what is assigned near the end of
        // the method; until then the null check makes it do nothing.
        MyRoomActivity? screen = null;
        var profileView = RoomLook.Profile(root, () => screen?.OnClickProfile(), out var face, out var nickname);

        // Top right: the acorn balance and the settings gear.
        var acorn = AcornMenu.Build(root);
        // The extra 104 to the left keeps the corner free for the gear, which sits right at the
        // margin.
        RoomLook.Place(acorn.GameObject, new Vector2(1, 1), new Vector2(-Look.Margin - 104, -48));
        acorn.GameObject.GetComponent<Image>()!.Color = Look.Surface.WithAlpha(0.94f);
        acorn.acornEffect = EffectLook.BuildAddNumber(acorn.GameObject);
        var gear = RoomLook.Chip(root, SettingsButtonName, Icon.Settings, () => screen?.OnClickSetting());
        RoomLook.Place(gear.GameObject, new Vector2(1, 1), new Vector2(-Look.Margin, -36));

        // Left: the feed, studio, gift, diary and the two cameras (the first goes on to the new outfits).
        var side = Look.Node(root, "Side", Anchor.TopLeft, new Vector2(Look.Margin, -RoomLook.TopArea - 12), new Vector2(Look.MinTouch, 648));
        // The group only stacks the chips with gaps of 20. It leaves their width and height alone,
        // so they keep the touch size they were built with.
        side.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 20; v.ChildControlHeight = false; v.ChildControlWidth = false; });
        RoomLook.Chip(side, "OOTD", Icon.Star, () => screen?.OnClickOOTD());
        RoomLook.Chip(side, "Studio", Icon.Storefront, () => screen?.OnClickStudio());
        // Leads to the studio in its showcase mode, not to the gift box dialog that opens when the
        // room comes to the front.
        var giftChip = RoomLook.Chip(side, "Gift", Icon.Redeem, () => screen?.OnClickGift());
        RoomLook.Chip(side, "Diary", Icon.Bookmark, () => screen?.OnClickOutfitDiary());
        RoomLook.Chip(side, "Snap", Icon.PhotoCamera, () => screen?.OnClickSnap());
        RoomLook.Chip(side, "Camera", Icon.AddAPhoto, () => screen?.OnClickSnapshot());

        // The screen is passed as a function because its value is still null here; calling the
        // function later yields the assigned component.
        var messages = BuildMessages(root, () => screen);

        // Built after the messages so that the raised panel covers them, and before the bottom
        // menu so that the menu stays on top of the feed, where OnSwipe slides it away and back.
        // The handle rests 16 above the menu bar.
        var explore = RoomLook.Explore(root, menuTop + 16);
        explore.handle.GameObject.Name = ExploreHandleName;

        var (menu, shopSub) = BuildMenu(root, () => screen);

        // One-time hints beside the features they point at, clear of the figure; each goes for good once its feature
        // is used.
        var tips = new List<Tooltip>
        {
            Hint(root, TooltipKeys.Profile, "MyRoom.tip.profile", new Vector2(0, 1), new Vector2(0, 1), new Vector2(Look.Margin + 104, -152), 300, "↑ "),
            Hint(root, TooltipKeys.Timeline, "MyRoom.tip.timeline", new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(-100, menuTop + 16 + RoomLook.HandleHeight + 10), 300, "", " ↓"),
            Hint(root, TooltipKeys.Street, "MyRoom.tip.street", new Vector2(1, 0), new Vector2(1, 0), new Vector2(-Look.Margin, menuTop + 16 + RoomLook.HandleHeight + 10), 290, "", " ↓"),
        };
        _ = giftChip;

        // The initializer stores the parts in the fields the screen works with. A field left out
        // here keeps its null! default and fails at first use, not at build time.
        screen = root.AddComponent<MyRoomActivity>(s =>
        {
            s.name = Key.Name;
            s.baseActivity = true;
            s.displayBack = false;
            s.displayName = false;
            s.isMyRoom = true;
            s.room = room;
            s.profile = face;
            s.nickname = nickname;
            s.profileView = profileView;
            explore.Fill(s);
            s.tooltips = tips;
            s.acornMenu = acorn;
            s.bottomMenu = menu;
            s.newTag = messages.newTag;
            s.toggleMessage = messages.toggle;
            s.btnMessageRefresh = messages.refresh;
            s.messageRt = messages.panel;
            s.messageScrollerController = messages.list;
            s.shopSubMenu = shopSub;
        });
        // Needs the finished component, since the handlers are bound to this very object. The
        // message buttons and list events below follow for the same reason.
        explore.Wire(screen);
        messages.toggleButton.Clicked += screen.OnClickMessageToggle;
        messages.refreshButton.Clicked += screen.OnClickMessageRefresh;
        messages.list.onClickMessage += screen.OnClickMessage;
        messages.list.onClickReceive += screen.OnClickReceiveMessageAcorn;
        _ = size;
        return root;
    }

    /// <summary>
    /// Brings the message widgets back to BuildTemplate, which splits them up: the panel, toggle,
    /// tag and list become screen fields, while the two Button references serve only to attach the
    /// taps.
    /// </summary>
    sealed class MessageParts
    {
        public RectTransform panel = null!;
        public ToggleSprite toggle = null!;
        public Button toggleButton = null!;
        public GameObject newTag = null!;
        public GameObject refresh = null!;
        public Button refreshButton = null!;
        public MessageScrollerController list = null!;
    }

    /// <summary>The message toggle under the acorn widget and the panel that unrolls below it.</summary>
    static MessageParts BuildMessages(GameObject root, Func<MyRoomActivity?> screen)
    {
        var m = new MessageParts();
        var toggle = RoomLook.Chip(root, MessageToggleName, Icon.Notifications, () => { });
        RoomLook.Place(toggle.GameObject, new Vector2(1, 1), new Vector2(-Look.Margin, -RoomLook.TopArea - 12));
        m.toggleButton = toggle;
        // Relies on the chip keeping its icon label as the first child. If that changes, this
        // yields null or another label, and the toggle's colouring breaks with it.
        var icon = toggle.GameObject.GetChild(0).GetComponent<Label>()!;
        m.toggle = toggle.GameObject.AddComponent<ToggleSprite>();
        toggle.GameObject.AddComponent<MessageToggleLook>(l => { l.icon = icon; l.toggle = m.toggle; });
        var tag = Look.Node(toggle.GameObject, "NEW", Anchor.TopRight.WithPivot(0.5f, 0.5f), new Vector2(-10, -8), new Vector2(64, 32));
        Look.Box(tag, Look.Accent, 16);
        Look.Label(tag, "NEW", Look.BadgeSize, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // Hidden until RefreshSocialMessages finds a message time newer than the stored one;
        // switching the panel hides it again.
        tag.SetActive(false);
        m.newTag = tag;

        var panel = Look.Node(root, "MessagePanel", Anchor.TopRight, new Vector2(-Look.Margin, -RoomLook.TopArea - 12 - Look.MinTouch - 16), MessageClosedSize);
        Look.Box(panel, Look.Surface, Look.CardRadius, touches: true).Shadow = true;
        // The panel is closed by a height of 0, not by being inactive. Without the mask its head
        // and rows would still be drawn at full size; with it, SwitchMessagePanel only has to
        // animate the size to unroll them.
        panel.AddComponent<RectMask>();
        m.panel = panel.Rect;
        var head = Look.Node(panel, "Head", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 88));
        Look.Label(Look.Node(head, "Title", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(32, 0), new Vector2(-120, 0)),
            Look.T(head, "message.title"), Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        m.refreshButton = Look.IconButton(head, "MessageRefresh", Icon.Refresh, Look.TextSecondary, () => { });
        RoomLook.Place(m.refreshButton.GameObject, new Vector2(1, 0.5f), new Vector2(-12, 0));
        m.refreshButton.GetComponent<Image>()!.Color = Look.SurfaceTint;
        m.refresh = m.refreshButton.GameObject;
        // Follows the panel: SwitchMessagePanel shows it on opening and hides it on closing.
        m.refresh.SetActive(false);
        var divider = Look.Node(head, "Divider", Anchor.StretchBottom, Vector2.Zero, new Vector2(-48, 2));
        Look.Box(divider, Look.Divider);

        var scroller = Controls.RecycledList(panel, ListDirection.Vertical, name: "Messages");
        // The height comes from the open size, 808 - 88 = 720, and does not stretch with the
        // panel, so the list keeps its layout while the panel rolls open and shut.
        Look.Place(scroller.GameObject, Anchor.StretchTop, new Vector2(0, -88), new Vector2(0, MessageOpenSize.Y - 88));
        scroller.PaddingStart = 8;
        scroller.PaddingEnd = 8;
        var empty = Look.Node(panel, "Empty", Anchor.Top, new Vector2(0, -300), new Vector2(460, 160));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(96, 96)),
            Icon.Notifications, 80, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 56)),
            Look.T(empty, "message.empty"), Look.BodySize, Look.TextSecondary);

        var failed = ListFailure.Build(panel, Anchor.Top, new Vector2(0, -260), 480);

        var templates = new GameObject("Templates", panel);
        // The inactive parent keeps the cell template from showing or running; it serves the list
        // controller as its pattern for rows.
        templates.SetActive(false);
        var cell = BuildMessageCell(templates);
        m.list = panel.AddComponent<MessageScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            c.failedMessage = failed;
            c.center = panel;
        });
        empty.SetActive(false);
        return m;
    }

    /// <summary>
    /// Builds one message row for the list to use as its template. The row, the face and the acorn
    /// button are siblings with touch areas of their own, the latter two made after the row and so
    /// above it; a tap on them does not count as a tap on the message.
    /// </summary>
    static MessageCellView BuildMessageCell(GameObject parent)
    {
        const float h = MessageScrollerController.RowHeight;
        var go = Look.Node(parent, "Message", Anchor.Centre, Vector2.Zero, new Vector2(MessageOpenSize.X, h));
        var group = go.AddComponent<CanvasGroup>();
        var row = Look.Fill(go, "Row");
        Look.Box(row, Color.Clear, touches: true);
        var tap = Look.Tappable(row, () => { }, Look.PressTint);

        var faceBox = Look.Node(go, "Face", Anchor.Left, new Vector2(24, 0), new Vector2(72, 72));
        Look.Box(faceBox, Look.SurfaceTint, 36, touches: true);
        faceBox.AddComponent<Mask>();
        var facePic = Look.Fill(faceBox, "Picture");
        facePic.AddComponent<Image>(i => i.RaycastTarget = false);
        var face = facePic.AddComponent<WebImage>();
        face.SetDefault();
        var faceTap = Look.Tappable(faceBox, () => { });

        // Makes a small round mark at the face's lower right, centred at x 24 + 66 = 90 while the
        // face spans 24 to 96. The three marks share that one spot and start hidden, so showing
        // more than one would stack them.
        GameObject Badge(string name, Icon icon, Color color)
        {
            var b = Look.Node(go, name, Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(24 + 66, -24), new Vector2(36, 36));
            Look.Box(b, Look.Surface, 18).Shadow = true;
            Look.IconLabel(Look.Fill(b, "Icon"), icon, 24, color);
            b.SetActive(false);
            return b;
        }
        var heart = Badge("Heart", Icon.Favorite, Look.Accent);
        var like = Badge("Like", Icon.Star, Look.Secondary);
        var hand = Badge("Hand", Icon.Home, Look.Acorn);

        // The face's offset, its width and a gap make 116, where both texts start. In a row 538
        // wide they get 538 - 116 - 140 = 282, and the 140 on the right stay clear of them.
        const float left = 24 + 72 + 20;
        var nickname = Look.Label(Look.Node(row, "Nickname", Anchor.StretchTop.WithPivot(0, 1), new Vector2(left, -12), new Vector2(-left - 140, 36)),
            "", Look.CaptionSize + 2, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var text = Look.Label(Look.Node(row, "Text", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(left, 14), new Vector2(-left - 140, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var time = Look.Label(Look.Node(row, "Time", Anchor.TopRight, new Vector2(-24, -12), new Vector2(120, 36)),
            "", Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        // A dot 14 wide centred at 12 covers 5 to 19 and so fits in the margin before the face at
        // 24.
        var newTag = Look.Node(row, "NewTag", Anchor.TopLeft.WithPivot(0.5f, 0.5f), new Vector2(12, -24), new Vector2(14, 14));
        Look.Box(newTag, Look.Accent, 7);

        var receive = Look.Node(go, "GetAcorn", Anchor.BottomRight, new Vector2(-20, 10), new Vector2(112, 48));
        Look.Box(receive, Look.Acorn.WithAlpha(0.16f), 24, touches: true);
        var nut = Look.AcornIcon(receive, "Acorn", 32);
        RoomLook.Place(nut, new Vector2(0, 0.5f), new Vector2(12, 0));
        Look.Label(Look.Node(receive, "Get", Anchor.Stretch, new Vector2(20, 0), new Vector2(-44, 0)),
            Look.T(receive, "message.receive"), Look.CaptionSize, Look.AcornCap, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var receiveTap = Look.Tappable(receive, () => { }, Look.PressTint);
        var effect = EffectLook.BuildAcorn(go, new Vector2(-76, 60));

        var divider = Look.Node(row, "Divider", Anchor.StretchBottom, Vector2.Zero, new Vector2(-48, 1));
        Look.Box(divider, Look.Divider);

        var view = go.AddComponent<MessageCellView>(c =>
        {
            c.canvasGroup = group;
            c.newTag = newTag;
            c.profile = face;
            c.nickname = nickname;
            c.time = time;
            c.like = like;
            c.heart = heart;
            c.hand = hand;
            c.message = text;
            c.getAcornButton = receive;
            c.acornEffect = effect;
        });
        // Attached once the view exists, as its own methods, so the view that receives the tap is
        // the one holding this row's widgets.
        tap.Clicked += view.OnClick;
        faceTap.Clicked += view.OnClickProfile;
        receiveTap.Clicked += view.OnClickReceive;
        return view;
    }

    /// <summary>The 140-high bottom menu with 64 icons, and the shop's sub-menu above it.</summary>
    static (RectTransform Menu, GameObject ShopSub) BuildMenu(GameObject root, Func<MyRoomActivity?> screen)
    {
        // 200 high with its centre at y 100: the bar is its lower 140.
        var menu = Look.Node(root, "BottomMenu", Anchor.StretchBottom.WithPivot(0.5f, 0.5f), new Vector2(0, MenuShownY), new Vector2(0, 200));
        // At MenuHiddenY the centre is at -200 and the menu's top at -100, so the bar is wholly
        // below the screen.
        var bar = Look.Node(menu, "Bar", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, RoomLook.MenuHeight));
        Look.Box(bar, Look.Surface, touches: true).Shadow = true;
        var row = Look.Fill(bar, "Row");
        // Shares the bar's width equally among the items and sets their size, which is why Item
        // creates plain objects without an anchor or a size.
        row.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            h.ChildForceExpandWidth = true;
            h.ChildForceExpandHeight = true;
            h.Padding = new Padding(12, 12, 0, 0);
        });
        Item(row, "Friends", Icon.People, "MyRoom.friends", () => screen()?.OnClickFriend());
        Item(row, "Board", Icon.ChatBubble, "MyRoom.board", () => screen()?.OnClickBoard());
        Item(row, "Closet", Icon.Checkroom, "MyRoom.closet", () => screen()?.OnClickInventory(), true);
        // Unlike its neighbours this entry opens no screen; it switches the sub-menu built below,
        // which is handed to the screen as shopSubMenu.
        Item(row, "Shop", Icon.ShoppingCart, "MyRoom.shop", () => screen()?.OnClickShops());
        Item(row, "Street", Icon.Storefront, "MyRoom.street", () => screen()?.OnClickStreet());

        // Five equal items have their centres at about 0.1, 0.3, 0.5, 0.7 and 0.9 of the width,
        // and Shop is the fourth, hence 0.7. Adding or moving an item means adjusting it. The
        // pivot is the lower edge, 40 under the menu's top of 200, so the sub-menu starts at 160,
        // 20 above the bar.
        var sub = Look.Node(menu, "ShopSubMenu", Anchor.Of(new Vector2(0.7f, 1), new Vector2(0.7f, 1), new Vector2(0.5f, 0)), new Vector2(0, -40), new Vector2(300, 196));
        Look.Box(sub, Look.Surface, Look.CardRadius, touches: true).Shadow = true;
        var list = Look.Fill(sub, "List", 16);
        list.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 12; v.ChildControlWidth = true; v.ChildControlHeight = true; v.ChildForceExpandWidth = true; v.ChildForceExpandHeight = true; });
        Look.PillButton(list, "Showcase", Look.T(list, "MyRoom.showcase"), false, () => screen()?.OnClickShowcase(), "MyRoom.showcase");
        Look.PillButton(list, "GachaShop", Look.T(list, "MyRoom.gacha"), true, () => screen()?.OnClickGacha(), "MyRoom.gacha");
        sub.SetActive(false);
        return (menu.Rect, sub);
    }

    /// <summary>
    /// Makes one menu entry whose invisible box takes touches over its whole share of the bar, not
    /// just on the icon. A lit entry gets a filled disc, 64 + 16 = 80 wide with radius 40, with the
    /// icon in the surface colour upon it.
    /// </summary>
    static void Item(GameObject row, string name, Icon icon, string key, Action onClick, bool lit = false)
    {
        var go = new GameObject(name, row);
        Look.Box(go, Color.Clear, touches: true);
        Look.Tappable(go, onClick, Look.PressTint);
        var disc = Look.Node(go, "Disc", Anchor.Top, new Vector2(0, -14), new Vector2(RoomLook.MenuIcon + 16, RoomLook.MenuIcon + 16));
        if (lit) Look.Box(disc, Look.Accent, (RoomLook.MenuIcon + 16) / 2);
        Look.IconLabel(Look.Fill(disc, "Icon"), icon, RoomLook.MenuIcon * 0.82f, lit ? Look.Surface : Look.TextSecondary);
        Look.Label(Look.Node(go, "Caption", Anchor.StretchBottom, new Vector2(0, 10), new Vector2(0, 34)),
            Look.T(go, key), Look.BadgeSize + 2, lit ? Look.Accent : Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
    }

    /// <summary>A one-time hint bubble over the room, its arrow towards the feature.</summary>
    static Tooltip Hint(GameObject root, string key, string textKey, Vector2 anchor, Vector2 pivot, Vector2 position, float width,
        string before, string after = "")
    {
        var go = Look.Node(root, "Tooltip " + key, Anchor.Of(anchor, anchor, pivot), position, new Vector2(width, 64));
        Look.Box(go, Look.Text.WithAlpha(0.86f), 32);
        var label = Look.Label(go, before + Look.T(go, textKey) + after, Look.CaptionSize + 2, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The bubble's width is fixed but the translated text's is not; a longer text runs past
        // the edge instead of being cut.
        label.Overflow = TextOverflow.Overflow;
        // The key lets the screen's CloseTooltips calls, made when a feature is used, name the
        // hint they mean.
        return go.AddComponent<Tooltip>(t => t.key = key);
    }
}

/// <summary>The message toggle's icon: filled with the accent while the panel is open.</summary>
public sealed class MessageToggleLook : Component
{
    [Wired] public Label icon = null!;
    [Wired] public ToggleSprite toggle = null!;
    /// <summary>
    /// The state last painted. Null before the first frame, it differs from both true and false, so
    /// the colour is set once even if the panel has not been switched.
    /// </summary>
    [NonCloned] bool? shown;

    protected override void LateUpdate()
    {
        // Polls the toggle each frame, so code that sets isOn has no need to tell this component.
        // On opening, shown is false and on is true, so the accent is painted; the following
        // frames find them equal and return early.
        var on = toggle.isOn;
        if (shown == on) return;
        shown = on;
        icon.Color = on ? Look.Accent : Look.Text;
    }
}

