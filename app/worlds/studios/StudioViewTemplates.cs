/*
 * Builds the object trees of the studio screen and the share screen in code and registers both
 * builders under their screens' template paths. Each builder lays out the nodes first, then adds
 * the screen component and hands it the parts it drives, and last attaches the click and tab
 * handlers, which need that component to exist. Small helpers make the gradient, labels, round
 * buttons, filter bars and the points panel. The sale, gacha, order and outfit panels come from
 * factories held by StudioPanelDoor. Positions are offsets from an anchor, with negative y going
 * down from a top edge.
 */
using Lumvex.App.Worlds.Streets;

namespace Lumvex.App.Worlds.Studios;

/// <summary>The templates of the studio screen, its panels and its share screen.</summary>
public static class StudioViewTemplates
{
    /// <summary>The header's height below the title bar; the panel area starts under it.</summary>
    public const float HeaderHeight = 600;
    /// <summary>
    /// Together with the 56 units kept for the swipe handle these fix where the panel body begins:
    /// 56 + 96 + 80 = 232 below the panel's top. Tabs, filter bars and body are all placed from
    /// these numbers.
    /// </summary>
    public const float TabHeight = 96, FilterHeight = 80;

    public static void Register(Engine.Engine engine)
    {
        // The lambda carries the engine along because BuildStudio looks up the panel factories
        // through it; BuildShare needs no engine and is passed directly.
        engine.Templates.Register(StudioActivity.Key.TemplatePath, () => BuildStudio(engine));
        engine.Templates.Register(StudioShareActivity.Key.TemplatePath, BuildShare);
    }

    static GameObject Backdrop(GameObject root)
    {
        var gradient = Look.Picture(Look.Fill(root, "Backdrop"), ShellScenes.PastelGradient());
        // Trims half a texel from each end of the gradient, so sampling runs from the centre of
        // the first row to the centre of the last and cannot blend past the edge. A height of 256,
        // for example, gives v from 1/512 to 511/512.
        gradient.UvRect = new RectF(0, 0.5f / ShellScenes.GradientHeight, 1, 1 - 1f / ShellScenes.GradientHeight);
        gradient.RaycastTarget = false;
        return gradient.GameObject;
    }

    static Label Text(GameObject parent, string name, Anchor anchor, Vector2 pos, Vector2 size, string text, float fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleLeft, FontWeight weight = FontWeight.Regular, bool wrap = false)
    {
        var l = Look.Label(Look.Node(parent, name, anchor, pos, size), text, fontSize, color, align, weight, wrap: wrap);
        // Labels made here ignore touches, so a press on the text reaches the button or card
        // beneath it.
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A round button centred on the anchor's point.</summary>
    static Button Round(GameObject parent, string name, Icon icon, Anchor anchor, Vector2 pos, float size = Look.MinTouch)
    {
        var go = Look.Node(parent, name, anchor.WithPivot(0.5f, 0.5f), pos, new Vector2(size, size));
        // A corner radius of half the side turns the square into a disc. It is the part that takes
        // touches, since the icon above it has them turned off.
        var disc = Look.Box(go, Look.Surface, size / 2, touches: true);
        disc.Shadow = true;
        Look.IconLabel(Look.Fill(go, "Icon"), icon, size * 0.55f, Look.TextSecondary).RaycastTarget = false;
        return go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = disc;
            b.PressedColor = Look.PressTint;
        });
    }

    /// <summary>
    /// Order matters here: the header comes before the panel frame so that the sheet can lie over
    /// it, and the four factory panels and the report panel must exist before StudioActivity
    /// receives them.
    /// </summary>
    static GameObject BuildStudio(Engine.Engine engine)
    {
        var root = Activity.ScreenRoot(StudioActivity.Key.Name);
        Backdrop(root);

        // The header: the studio with the owner standing before it.
        var header = Look.Node(root, "Header", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight), new Vector2(0, HeaderHeight));
        var stage = Look.Node(header, "Stage", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var stageMask = Look.Box(stage, Color.White.WithAlpha(0));
        stageMask.RaycastTarget = false;
        // Clips the ground, building and avatar to the header's rectangle, so none of them spills
        // over the title bar or the page.
        stage.AddComponent<RectMask>();
        var ground = Look.Node(stage, "Ground", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 120));
        Look.Box(ground, Look.Ground).RaycastTarget = false;
        var building = StudioLook.Add<Studio>(stage, Vector2.Zero, 1.05f);
        // Moves the building to the bottom of the stage and passes its own SizeDelta back, so only
        // the anchor and position change.
        Look.Place(building.GameObject, Anchor.Bottom, new Vector2(40, 60), building.Rect.SizeDelta);
        // The drawing is only scenery here, so its graphics are switched off for touches. The loop
        // reaches just the graphics present now; one added later keeps its own setting.
        foreach (var g in building.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
        // The avatar's face is centred on its root, so the root sits at the face's place inside a scaled holder.
        var holder = Look.Node(stage, "AvatarHolder", Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(-190, 380), new Vector2(100, 100));
        // The scale sits on the holder, so whatever is placed under avatarRoot shrinks with it:
        // 100 units show as 38.
        holder.Rect.LocalScale = new Vector3(0.38f, 0.38f, 1);
        var avatarRoot = Look.Node(holder, "avatarRoot", Anchor.Centre, Vector2.Zero, new Vector2(100, 100));

        // The owner's row on a card at the top of the header.
        var ownerCard = Look.Node(header, "Owner", Anchor.StretchTop, new Vector2(0, -20), new Vector2(-2 * Look.Margin, 140));
        Look.Card(ownerCard).Color = Look.Surface.WithAlpha(0.94f);
        var face = Look.Node(ownerCard, "Face", Anchor.Left, new Vector2(16, 0), new Vector2(Look.MinTouch, Look.MinTouch));
        var faceBox = Look.Box(face, Look.SurfaceTint, Look.MinTouch / 2, touches: true);
        // Cuts the picture to the shape of faceBox, whose radius of half its side makes it a
        // circle.
        face.AddComponent<Mask>();
        var faceImage = Look.Fill(face, "Picture");
        faceImage.AddComponent<Image>(i => i.RaycastTarget = false);
        var profile = faceImage.AddComponent<WebImage>();
        var faceButton = face.AddComponent<Button>(b =>
        {
            b.TargetGraphic = faceBox;
            b.PressedColor = Look.PressTint;
        });
        // The studio's name heads the card; its owner's nickname stands under it, by the face.
        var studioName = Text(ownerCard, "StudioName", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(124, 34), new Vector2(-124 - 220, 44),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        // Stretched widths are given as what to leave out: 124 on the left for the face and 220 on
        // the right for the buttons, whose 196 width and 20 margin take 216.
        var nickname = Text(ownerCard, "Nickname", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(124, -2), new Vector2(-124 - 220, 30),
            "", Look.CaptionSize, Look.TextSecondary);
        // Starts at 160 because the link icon covers 124 to 156, and leaves 236 on the right,
        // which is 20 clear of the follow button's edge.
        var urlLabel = Text(ownerCard, "Url", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(160, -36), new Vector2(-160 - 236, 32),
            "", Look.CaptionSize, Look.Secondary, wrap: true);
        Look.IconLabel(Look.Node(ownerCard, "LinkIcon", Anchor.Left, new Vector2(124, -36), new Vector2(32, 32)),
            Icon.Link, 28, Look.Secondary).RaycastTarget = false;

        // The empty handlers are placeholders for the constructor's argument; the screen's own
        // handlers are attached once the screen component exists.
        var follow = Look.PillButton(ownerCard, "Follow", Look.T(ownerCard, "StudioView.001"), true, () => { }, "StudioView.001");
        var unfollow = Look.PillButton(ownerCard, "Unfollow", Look.T(ownerCard, "StudioView.002"), false, () => { }, "StudioView.002");
        // Both pills get the same place, and the settings button, spanning 24 to 104 from the
        // right edge, lies inside it too. They must not be shown together; the screen receives all
        // three objects so that it can switch them.
        foreach (var b in new[] { follow, unfollow }) Look.Place(b.GameObject, Anchor.Right, new Vector2(-20, 0), new Vector2(196, 72));
        var setting = Round(ownerCard, "Setting", Icon.Settings, Anchor.Right, new Vector2(-64, 0), 80);

        // Round places by the centre, so half the button's size is added to the margin to leave
        // its right edge exactly one margin from the header's edge.
        var share = Round(header, "Share", Icon.Share, Anchor.BottomRight, new Vector2(-Look.Margin - Look.MinTouch / 2, 80));
        // The icon is the only label under this button, so the search by type finds it.
        share.GameObject.GetComponentInChildren<Label>()!.Color = Look.Accent;

        // The panel area: tabs, filter bars and panels on a card that a swipe up raises over the header.
        var frame = Look.Fill(root, "PanelFrame", 0, 0, Look.TitleBarHeight + HeaderHeight - 24, 0);
        // The frame starts 24 units above the header's lower edge, so the sheet's rounded top
        // corners overlap the header instead of leaving a gap. The screen is given this inner
        // node, not the frame, as its panel.
        var panelGo = Look.Fill(frame, "Panel");
        var sheet = Look.Box(panelGo, Look.Background, Look.CardRadius);
        sheet.Shadow = true;
        sheet.RaycastTarget = false;

        // Centred 28 below the top with a height of 48, the handle covers 4 to 52 and ends just
        // before the tabs at 56.
        var swiperGo = Look.Node(panelGo, "Swiper", Anchor.Top.WithPivot(0.5f, 0.5f), new Vector2(0, -28), new Vector2(120, 48));
        var swiperBox = Look.Box(swiperGo, Look.Surface.WithAlpha(0), 24, touches: true);
        Look.IconLabel(Look.Fill(swiperGo, "Arrow"), Icon.ExpandMore, 44, Look.TextSecondary).RaycastTarget = false;
        // Mirrors the node vertically, so the downward arrow points up while the sheet is lowered.
        swiperGo.Rect.LocalScale = new Vector3(1, -1, 1);
        var swiper = swiperGo.AddComponent<Button>(b =>
        {
            b.TargetGraphic = swiperBox;
            b.PressedColor = Look.PressTint;
        });

        var myTab = Look.Node(panelGo, "MyTab", Anchor.StretchTop, new Vector2(0, -56), new Vector2(0, TabHeight));
        // The orders and points tabs are a studio owner's.
        myTab.AddComponent<OnlyStudio>();
        // The order of the keys sets the tab indices used for the handlers below: 0 orders, 1 on
        // sale, 2 outfits, 3 report. Moving a key means moving its handler too.
        var myTabs = TabStrip.Build(myTab, "Tabs", Anchor.Top, Vector2.Zero, Look.ContentWidth, TabStripStyle.Bar, "StudioView.003", "StudioView.004", "StudioView.005", "StudioView.006");
        var otherTab = Look.Node(panelGo, "OtherTab", Anchor.StretchTop, new Vector2(0, -56), new Vector2(0, TabHeight));
        // Lies in the same place as the owner's strip but has two tabs, so its indices differ: on
        // sale is 0 and outfits 1.
        var otherTabs = TabStrip.Build(otherTab, "Tabs", Anchor.Top, Vector2.Zero, 480, TabStripStyle.Bar, "StudioView.004", "StudioView.005");

        var body = Look.Fill(panelGo, "Body", 0, 0, 56 + TabHeight + FilterHeight, 0);
        // Makes one bar under the tabs, from 152 to 232 below the panel's top, where the body
        // begins. The bars all share this place and start hidden, so the screen has to turn on the
        // one that fits the chosen tab.
        GameObject FilterBar(string name)
        {
            var bar = Look.Node(panelGo, name, Anchor.StretchTop, new Vector2(0, -(56 + TabHeight)), new Vector2(-2 * Look.Margin, FilterHeight));
            bar.SetActive(false);
            return bar;
        }

        var filterOnSale = FilterBar("FilterOnSale");
        var filterGacha = FilterBar("FilterGacha");
        // Each kind has a bar of its own with both chips drawn, one lit. Changing kind therefore
        // means showing the other bar, not recolouring chips.
        var (saleToItems, saleToGacha) = KindSwitch(filterOnSale, false);
        var (gachaToItems, gachaToGacha) = KindSwitch(filterGacha, true);
        var filterOrder = FilterBar("FilterOrder");
        Caption(filterOrder, Icon.LocalShipping, "StudioView.009");
        var filterCodi = FilterBar("FilterCodi");
        Caption(filterCodi, Icon.Checkroom, "StudioView.010");
        var filterReport = FilterBar("FilterReport");
        Caption(filterReport, Icon.AccountBalanceWallet, "StudioView.011");

        // Each factory is fetched by name and called at once with the body as parent. The sale and
        // gacha panels also receive their filter bar.
        var door = StudioPanelDoor.Of(engine);
        var onSale = StudioPanelDoor.Open(door.OnSale, "sale")(body, filterOnSale);
        var gacha = StudioPanelDoor.Open(door.Gachas, "gacha")(body, filterGacha);
        var order = StudioPanelDoor.Open(door.Orders, "order")(body);
        var codi = StudioPanelDoor.Open(door.Outfits, "outfit")(body);
        var report = ReportPanel(body);

        var screen = root.AddComponent<StudioActivity>(a =>
        {
            a.name = Look.T(a, "StudioView.000");
            a.followButton = follow.GameObject;
            a.unfollowButton = unfollow.GameObject;
            a.profile = profile;
            a.nickname = nickname;
            a.studioName = studioName;
            a.building = building;
            // These two parts belong to the building made above, so the screen's references must
            // come from that same drawing.
            a.hanger = building.hanger;
            a.attached = building.attached;
            a.avatarRoot = avatarRoot.Rect;
            a.panelOnSale = onSale;
            a.panelGacha = gacha;
            a.panelCodi = codi;
            a.panelOrder = order;
            a.panelReport = report;
            a.filterOnSale = filterOnSale;
            a.filterGacha = filterGacha;
            a.filterOrder = filterOrder;
            a.filterCodi = filterCodi;
            a.filterReport = filterReport;
            a.myTab = myTab;
            a.otherTab = otherTab;
            a.myTabs = myTabs;
            a.otherTabs = otherTabs;
            a.url = urlLabel;
            a.swiper = swiperGo.Rect;
            a.panel = panelGo.Rect;
            a.settingButton = setting.GameObject;
        });
        // Handlers are attached only now because they are methods of the screen component created
        // just above.
        faceButton.Clicked += screen.OnClickProfile;
        follow.Clicked += screen.OnClickFollow;
        unfollow.Clicked += screen.OnClickUnfollow;
        setting.Clicked += screen.OnClickSetting;
        share.Clicked += screen.OnClickShare;
        swiper.Clicked += screen.OnClickSwipeDown;
        // Both strips lead to the same on-sale and outfit handlers, though at different indices;
        // orders and report are reached from the owner's strip alone.
        myTabs[0].ValueChanged += screen.OnChangeOrder;
        myTabs[1].ValueChanged += screen.OnChangeOnSale;
        myTabs[2].ValueChanged += screen.OnChangeCodi;
        myTabs[3].ValueChanged += screen.OnChangeReport;
        otherTabs[0].ValueChanged += screen.OnChangeOnSale;
        otherTabs[1].ValueChanged += screen.OnChangeCodi;
        // Only the unlit chip of each bar acts, leading to the other kind. The lit chips get no
        // handler, and the discards below mark them as left out on purpose.
        saleToGacha.Clicked += screen.OnClickGacha;
        gachaToItems.Clicked += screen.OnClickItemset;
        _ = saleToItems;
        _ = gachaToGacha;
        return root;
    }

    /// <summary>The item sets / gachas switch inside the on-sale tab, lit on its own side.</summary>
    static (Button Items, Button Gacha) KindSwitch(GameObject bar, bool gachaLit)
    {
        Button Chip(string name, string key, Icon icon, bool lit, float x)
        {
            var go = Look.Node(bar, name, Anchor.Left, new Vector2(x, 0), new Vector2(220, 60));
            // The radius of 30 is half the chip's height of 60, which rounds its ends fully.
            var box = Look.Box(go, lit ? Look.Secondary : Look.SurfaceTint, 30, touches: true);
            Look.IconLabel(Look.Node(go, "Icon", Anchor.Left, new Vector2(18, 0), new Vector2(36, 36)),
                icon, 30, lit ? Color.White : Look.TextSecondary).RaycastTarget = false;
            var l = Text(go, "Text", Anchor.Stretch, new Vector2(24, 0), new Vector2(-64, 0), Look.T(go, key), Look.CaptionSize,
                lit ? Color.White : Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium);
            l.GameObject.AddComponent<TextSetter>(t => t.key = key);
            return go.AddComponent<Button>(b =>
            {
                b.TargetGraphic = box;
                b.PressedColor = Look.PressTint;
            });
        }
        // The second chip starts at 236: the first one's width of 220 plus a gap of 16. Exactly
        // one of the two is lit, as gachaLit is negated for the first.
        return (Chip("Itemsets", "StudioView.007", Icon.Checkroom, !gachaLit, 0), Chip("Gachas", "StudioView.008", Icon.Casino, gachaLit, 236));
    }

    static void Caption(GameObject bar, Icon icon, string key)
    {
        Look.IconLabel(Look.Node(bar, "Icon", Anchor.Left, new Vector2(4, 0), new Vector2(40, 40)),
            icon, 34, Look.Accent).RaycastTarget = false;
        // The pivot on the left edge makes x the text's start: 56, clear of the icon that ends at
        // 44. Taking the same 56 off the width lets the text run to the bar's right edge.
        var l = Text(bar, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(56, 0), new Vector2(-56, 0), Look.T(bar, key), Look.BodySize,
            Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        l.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }

    /// <summary>
    /// Builds the points card with empty date and balance labels, which PanelReport fills when it
    /// is enabled.
    /// </summary>
    static PanelReport ReportPanel(GameObject body)
    {
        var go = Look.Fill(body, "PanelReport");
        var card = Look.Node(go, "Card", Anchor.StretchTop, new Vector2(0, -8), new Vector2(-2 * Look.Margin, 300));
        Look.Card(card).RaycastTarget = false;
        var date = Text(card, "Date", Anchor.StretchTop, new Vector2(0, -28), new Vector2(-64, 40), "", Look.CaptionSize,
            Look.TextSecondary);
        var point = Text(card, "Point", Anchor.StretchTop, new Vector2(0, -76), new Vector2(-64, 72), "", Look.TitleSize + 8,
            Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        var history = Look.PillButton(card, "History", Look.T(card, "StudioView.017"), false, () => { }, "StudioView.017");
        var guide = Look.PillButton(card, "Guide", Look.T(card, "StudioView.018"), true, () => { }, "StudioView.018");
        // Three insets are taken off, one at each side and one between the buttons. A content
        // width of 1000 and an inset of 20 would give 470 each: 20 + 470 + 20 + 470 + 20.
        var width = (Look.ContentWidth - 3 * Look.Inset) / 2;
        Look.Place(history.GameObject, Anchor.BottomLeft, new Vector2(Look.Inset, Look.Inset), new Vector2(width, Look.ButtonHeight));
        Look.Place(guide.GameObject, Anchor.BottomRight, new Vector2(-Look.Inset, Look.Inset), new Vector2(width, Look.ButtonHeight));
        var panel = go.AddComponent<PanelReport>(p =>
        {
            p.date = date;
            p.point = point;
        });
        history.Clicked += panel.OnClickHistory;
        guide.Clicked += panel.OnClickPointis;
        // Starts hidden; the screen holds the returned panel and can switch it on.
        go.SetActive(false);
        return panel;
    }

    static GameObject BuildShare()
    {
        var root = Activity.ScreenRoot(StudioShareActivity.Key.Name);
        Backdrop(root);
        // An invisible box over the whole root takes the touches that miss the card, so they do
        // not fall through to what lies behind.
        Look.Box(root, Look.Background.WithAlpha(0), touches: true);
        var card = Look.Node(root, "Card", Anchor.Centre, new Vector2(0, 40), new Vector2(Look.ContentWidth, 900));
        Look.Card(card);
        Text(card, "Title", Anchor.StretchTop, new Vector2(0, -40), new Vector2(-64, 56), Look.T(card, "StudioShareView.001"), Look.TitleSize,
            Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium).GameObject.AddComponent<TextSetter>(t => t.key = "StudioShareView.001");
        var stage = Look.Node(card, "Stage", Anchor.Top, new Vector2(0, -120), new Vector2(Look.ContentWidth - 64, 440));
        Look.Box(stage, Look.StageBlush, 28).RaycastTarget = false;
        var studio = StudioLook.Add<Studio>(stage, Vector2.Zero, 0.95f);
        Look.Place(studio.GameObject, Anchor.Bottom, new Vector2(0, 16), studio.Rect.SizeDelta);
        // Keeps touches off the preview, as on the studio screen.
        foreach (var g in studio.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;

        var linkRow = Look.Node(card, "Link", Anchor.Top, new Vector2(0, -590), new Vector2(Look.ContentWidth - 64, 80));
        Look.Box(linkRow, Look.SurfaceTint, 20).RaycastTarget = false;
        Look.IconLabel(Look.Node(linkRow, "Icon", Anchor.Left, new Vector2(16, 0), new Vector2(40, 40)),
            Icon.Link, 34, Look.Secondary).RaycastTarget = false;
        // Empty until OnSetBundle writes the link. The text starts at 68, past the icon's end at
        // 56, and the 84 taken off the width leaves 16 free on the right.
        var url = Text(linkRow, "Url", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(68, 0), new Vector2(-84, 0), "", Look.CaptionSize, Look.Text);

        var copy = Look.PillButton(card, "Copy", Look.T(card, "StudioShareView.002"), false, () => { }, "StudioShareView.002");
        var shareButton = Look.PillButton(card, "Share", Look.T(card, "StudioShareView.003"), true, () => { }, "StudioShareView.003");
        // The card's side insets of 32 make the 64; the rest, less one gap, is halved. With a
        // content width of 1000 and a gap of 16 each button is 460 wide.
        var width = (Look.ContentWidth - 64 - Look.Gap) / 2;
        Look.Place(copy.GameObject, Anchor.BottomLeft, new Vector2(32, 120), new Vector2(width, Look.ButtonHeight));
        Look.Place(shareButton.GameObject, Anchor.BottomRight, new Vector2(-32, 120), new Vector2(width, Look.ButtonHeight));
        var close = Look.PillButton(card, "Close", Look.T(card, "common.close"), false, () => { }, "common.close");
        // Twice the width plus the gap spans exactly the two buttons above, so the edges line up.
        Look.Place(close.GameObject, Anchor.Bottom, new Vector2(0, Look.Inset), new Vector2(2 * width + Look.Gap, Look.ButtonHeight));

        var screen = root.AddComponent<StudioShareActivity>(a =>
        {
            a.name = Look.T(a, "StudioShareView.000");
            a.studio = studio;
            a.url = url;
        });
        // The three handlers are inherited from ShareActivity; StudioShareActivity itself supplies
        // only the studio and its link.
        copy.Clicked += screen.OnClickCopy;
        shareButton.Clicked += screen.OnClickShare;
        close.Clicked += screen.OnClickClose;
        return root;
    }
}
