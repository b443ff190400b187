/*
 * Builds the profile screen's node tree and wires it to the components that drive it.
 * BuildTemplate lays out the card through ProfileLook.Card, then the pull-up panel with its
 * handle, title, tabs and three tab bodies, and adds ProfileActivity last so that its fields can
 * take the finished nodes. ProfileLook.Card works the same way for the card and its
 * ProfileCardView. Tap handlers are written before those components exist, so they read a captured
 * variable filled later, or look the screen up when tapped. The tree holds no user data:
 * OnSetBundle and the card view's Show methods fill it and choose which of the overlapping buttons
 * and rows are seen.
 */
using Lumvex.App.Social.Board;

namespace Lumvex.App.Social.Profiles;

public sealed partial class ProfileActivity
{
    public const string HandleName = "Handle";

    /// <summary>
    /// The card under the title bar (the whole-body picture beside the name, code, introduction, the follow or
    /// edit button and the studio, the four counts in a row), and below it the sheet of tabs that pulls up.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        // The handle's tap lambda captures this variable, not its value, so it sees the screen
        // assigned near the end; until then a tap finds null and does nothing.
        ProfileActivity? screen = null;
        var card = ProfileLook.Card(root, Look.TitleBarHeight);

        // The top inset of 600 is the lowered position that MovePanel animates back to
        // (offsetMax.Y = DownTop = -600), so it must agree with expand starting as false. PullUp
        // shrinks the inset to 100.
        var panel = Look.Fill(root, "Panel", 0, 0, -DownTop, 0);
        Look.Card(panel);
        var handle = Look.Node(panel, HandleName, Anchor.Top, new Vector2(0, -4), new Vector2(120, 44));
        Look.Box(handle, Look.Surface, 22, touches: true);
        // ExpandLess matches the lowered panel; PullUp and LetDown swap the glyph from then on.
        var handleIcon = Look.IconLabel(Look.Fill(handle, "Icon"), Icon.ExpandLess, 44, Look.TextSecondary);
        Look.Tappable(handle, () => screen?.OnClickSwipeDown());

        // The title starts transparent and, below, inactive, as LetDown leaves it. PullUp
        // activates it and fades alpha to 1. It spans 44 to 92 from the panel's top, which is why
        // the tabs start at 92.
        var titleNode = Look.Node(panel, "Title", Anchor.StretchTop, new Vector2(0, -44), new Vector2(-2 * Look.Margin, 48));
        var titleGroup = titleNode.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        // The three titles fill the same node, so one at a time should be active; ShowTitle and
        // ChangeTab see to that.
        GameObject TabTitle(string name, string key)
        {
            var l = Look.Label(Look.Fill(titleNode, name), Look.T(titleNode, key), Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            l.GameObject.AddComponent<TextSetter>(t => t.key = key);
            return l.GameObject;
        }
        var titleFriend = TabTitle("TitleFriend", "ProfileView.012");
        var titlePlaza = TabTitle("TitlePlaza", "ProfileView.013");
        var titleWearing = TabTitle("TitleWearing", "ProfileView.014");
        titleNode.SetActive(false);

        var tabs = Look.Node(panel, "Tabs", Anchor.StretchTop, new Vector2(0, -92), new Vector2(-2 * Look.Margin, Look.MinTouch));
        tabs.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = true;
        });
        var group = tabs.AddComponent<ToggleGroup>();
        Toggle Tab(string name, string key)
        {
            var t = Controls.Tab(tabs, Look.T(tabs, key), group, 200, name);
            // The tab's label count is up to Controls.Tab, so the key goes on whichever labels it
            // made.
            foreach (var l in t.GameObject.GetComponentsInChildren<Label>()) l.GameObject.AddComponent<TextSetter>(x => x.key = key);
            return t;
        }
        var tabFriend = Tab("TabFriend", "ProfileView.012");
        var tabPlaza = Tab("TabPlaza", "ProfileView.013");
        var tabWearing = Tab("TabWearing", "ProfileView.014");
        var line = Look.Node(panel, "Divider", Anchor.StretchTop, new Vector2(0, -92 - Look.MinTouch), new Vector2(0, 2));
        Look.Box(line, Look.Divider);

        // The top inset clears the title (92), the tab row (MinTouch) and 8 more for the divider
        // and a gap. The three tab views share this area, and the mask clips their content to it.
        var body = Look.Fill(panel, "Body", 0, 0, 92 + Look.MinTouch + 8, 0);
        body.AddComponent<RectMask>();

        var followView = FollowView.Build(body);

        var plaza = PlazaView.Build(body);

        var wearingRoot = Look.Fill(body, "Wearing");
        var scroll = Controls.ScrollView(wearingRoot, true, null, "WearingScroll");
        Look.Stretch(scroll.GameObject);
        // The inactive parent keeps the cell templates out of sight while BuildList uses them.
        var templates = new GameObject("Templates", wearingRoot);
        templates.SetActive(false);
        var wishList = WishItemCellView.BuildList(scroll.Content!.GameObject, templates);
        var wearing = wearingRoot.AddComponent<WearingView>(w => w.wearingController = wishList);

        // Added after its children because the initializer copies references to them; a [Wired]
        // field missed here stays null until something uses it.
        screen = root.AddComponent<ProfileActivity>(s =>
        {
            s.name = Look.T(s, "ProfileView.001");
            s.view = card;
            s.followView = followView;
            s.plazaView = plaza;
            s.wearingView = wearing;
            // The tab's whole node, not its Toggle, so that OnSetBundle can hide the posts tab on
            // another user's profile.
            s.togglePlaza = tabPlaza.GameObject;
            s.tabFriend = tabFriend;
            s.tabPlaza = tabPlaza;
            s.tabWearing = tabWearing;
            s.titleFriend = titleFriend;
            s.titlePlaza = titlePlaza;
            s.titleWearing = titleWearing;
            s.panel = panel.Rect;
            s.swiper = handle.Rect;
            s.swiperIcon = handleIcon;
            s.title = titleGroup;
        });
        // These bind to the screen instance itself, not to the variable, so they must come after
        // it is assigned. OnSetBundle picks the first tab with SetIsOnWithoutNotify, which
        // bypasses these handlers, and so sets the title and current view itself.
        tabFriend.ValueChanged += screen.OnChangeFriend;
        tabPlaza.ValueChanged += screen.OnChangePlaza;
        tabWearing.ValueChanged += screen.OnChangeWearing;
        return root;
    }
}

/// <summary>The profile card's look.</summary>
public static class ProfileLook
{
    /// <summary>
    /// Holds the picture and the studio row, which both end at 356 (16 + 340 and 284 + 72), and
    /// leaves 132 below for the counts strip of 116 with its offset of 8.
    /// </summary>
    public const float CardHeight = 488;

    public static ProfileCardView Card(GameObject root, float top)
    {
        var card = Look.Node(root, "ProfileCard", Anchor.StretchTop, new Vector2(0, -top), new Vector2(0, CardHeight));
        ProfileCardView? view = null;

        var frame = Look.Node(card, "Picture", Anchor.TopLeft, new Vector2(Look.Margin, -16), new Vector2(200, 340));
        Look.Box(frame, Look.SurfaceTint, Look.CardRadius);
        frame.AddComponent<Mask>();
        var pic = Look.Fill(frame, "Body", 8);
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var body = pic.AddComponent<WebImage>();
        body.SetDefault();

        // The column right of the 200-wide picture, on a layout 750 wide. It ends one margin short
        // of the right edge.
        const float left = Look.Margin + 200 + Look.Gap, width = 750 - left - Look.Margin;
        GameObject At(string name, float y, float h, float w = width, float x = left) =>
            Look.Node(card, name, Anchor.TopLeft, new Vector2(x, -y), new Vector2(w, h));

        // Ends 60 before the column's right edge: 48 for the gender badge and a gap of 12.
        var nickname = Look.Label(At("Nickname", 16, 56, width - 60), "", Look.TitleSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var genderNode = At("Gender", 20, GenderIcon.Size, GenderIcon.Size, 750 - Look.Margin - GenderIcon.Size);
        var genderImage = genderNode.AddComponent<Image>(i => i.RaycastTarget = false);
        // The sprites are drawn once per engine and shared, so they are spread into a list of the
        // icon's own. Their order must stay that of GenderIcon.Index.
        var gender = genderNode.AddComponent<GenderIcon>(g => { g.image = genderImage; g.sprites = [.. GenderIcon.Sprites(genderNode.Engine)]; });
        var mycode = Look.Label(At("MyCode", 74, 34), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var description = Look.Label(At("Description", 112, 64), "", Look.CaptionSize, Look.Text, TextAnchor.UpperLeft);
        description.Overflow = TextOverflow.Cut;

        // The three pills sit at the same place, and ShowUser and ShowFollow leave one active:
        // Setting on one's own profile, otherwise Follow or Unfollow.
        Button Pill(string name, string key, bool filled, Icon icon, Action onClick)
        {
            var b = Look.PillButton(card, name, Look.T(card, key), filled, onClick, key);
            Look.Place(b.GameObject, Anchor.TopLeft, new Vector2(left, -200), new Vector2(width, 72));
            _ = icon;
            return b;
        }
        var follow = Pill("Follow", "ProfileView.002", true, Icon.PersonAdd, () => view?.OnClickFollow());
        var unfollow = Pill("Unfollow", "ProfileView.003", false, Icon.Check, () => view?.OnClickUnfollow());
        // Settings belong to the screen, not the card view. The screen is added after this card is
        // built, so it is looked up at tap time.
        var setting = Pill("Setting", "ProfileView.004", false, Icon.Edit, () => ScreenOf(card)?.OnClickSetting());

        // The three studio rows also overlap; ShowStudio activates one of them.
        GameObject StudioRow(string name, Icon icon, Color tint)
        {
            var row = At(name, 284, 72);
            Look.Box(row, tint, 24, touches: true);
            Look.IconLabel(Look.Node(row, "Icon", Anchor.Left, new Vector2(14, 0), new Vector2(48, 48)), icon, 40, Look.Secondary);
            return row;
        }
        var panelStudio = StudioRow("PanelStudio", Icon.Storefront, Look.SurfaceTint);
        // With the pivot at the left, x = 72 clears the icon (14 + 48) and the width of -72 - 48
        // stops the text short of the chevron (8 + 40).
        var studioName = Look.Label(Look.Node(panelStudio, "Name", Anchor.StretchTop.WithPivot(0, 1), new Vector2(72, -6), new Vector2(-72 - 48, 38)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var saleCount = Look.Label(Look.Node(panelStudio, "Sales", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(72, 6), new Vector2(-72 - 48, 32)),
            "", Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        Look.IconLabel(Look.Node(panelStudio, "Go", Anchor.Right, new Vector2(-8, 0), new Vector2(40, 40)), Icon.ChevronRight, 36, Look.TextSecondary);
        Look.Tappable(panelStudio, () => view?.OnClickGoStudio(), Look.PressTint);
        var panelMake = StudioRow("PanelMakeStudio", Icon.Add, Look.Secondary.WithAlpha(0.10f));
        Look.Label(Look.Node(panelMake, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(72, 0), new Vector2(-72 - 48, 0)), Look.T(panelMake, "ProfileView.005"),
            Look.CaptionSize, Look.Secondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false).GameObject.AddComponent<TextSetter>(t => t.key = "ProfileView.005");
        Look.IconLabel(Look.Node(panelMake, "Go", Anchor.Right, new Vector2(-8, 0), new Vector2(40, 40)), Icon.ChevronRight, 36, Look.Secondary);
        Look.Tappable(panelMake, () => view?.OnClickMakeStudio(), Look.PressTint);
        // This row has no chevron and no tap handler, so its text may run to 16 from the right
        // edge.
        var panelNone = StudioRow("PanelNoStudio", Icon.Storefront, Look.SurfaceTint);
        Look.Label(Look.Node(panelNone, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(72, 0), new Vector2(-72 - 16, 0)), Look.T(panelNone, "ProfileView.006"),
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false).GameObject.AddComponent<TextSetter>(t => t.key = "ProfileView.006");

        // The four counts in a row along the card's foot.
        var counts = Look.Node(card, "Counts", Anchor.StretchBottom, new Vector2(0, 8), new Vector2(-2 * Look.Margin, 116));
        Look.Box(counts, Look.Surface, 28).Shadow = true;
        // Captions in the order of `values`. Number 009 is absent because ShowStudio uses it for
        // the sales line.
        string[] keys = ["ProfileView.007", "ProfileView.008", "ProfileView.010", "ProfileView.011"];
        var values = new Label[4];
        var cw = (Look.ContentWidth) / 4f;
        for (var i = 0; i < 4; i++)
        {
            // Anchored to the strip's left edge at full height, so cell i starts at i * cw; cell 2
            // starts at half of ContentWidth.
            var cell = Look.Node(counts, "Count" + i, Anchor.Of(new Vector2(0, 0), new Vector2(0, 1), new Vector2(0, 0.5f)), new Vector2(i * cw, 0), new Vector2(cw, 0));
            values[i] = Look.Label(Look.Node(cell, "Value", Anchor.StretchTop, new Vector2(0, -16), new Vector2(0, 48)), "0",
                Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            // The lambda reads i when it runs, and a for loop has a single i for all passes, so it
            // must run during AddComponent; kept for later it would see 4, past the end of keys.
            Look.Label(Look.Node(cell, "Caption", Anchor.StretchBottom, new Vector2(0, 14), new Vector2(-8, 34)), Look.T(cell, keys[i]),
                Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false).GameObject.AddComponent<TextSetter>(t => t.key = keys[i]);
        }

        view = card.AddComponent<ProfileCardView>(v =>
        {
            v.profile = body;
            v.nickname = nickname;
            v.description = description;
            v.mycode = mycode;
            v.gender = gender;
            v.followButton = follow.GameObject;
            v.unfollowButton = unfollow.GameObject;
            v.profileSetting = setting.GameObject;
            v.panelStudio = panelStudio;
            v.panelMakeStudio = panelMake;
            v.panelNoStudio = panelNone;
            v.studioName = studioName;
            v.saleCount = saleCount;
            // These indexes must follow the order of `keys`, or a number lands over the wrong
            // caption.
            v.followerCount = values[0];
            v.onSaleCount = values[1];
            v.customerCount = values[2];
            v.snapCount = values[3];
        });
        return view;
    }

    /// <summary>
    /// Null when no ProfileActivity is above the card, in which case the setting button does
    /// nothing.
    /// </summary>
    static ProfileActivity? ScreenOf(GameObject card) => card.GetComponentInParent<ProfileActivity>();
}
