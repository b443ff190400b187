/*
 * Builds the street screen, a building and a floor as object trees in code and registers each
 * builder under a template path. A builder creates its nodes first, then adds the main component
 * with references to them, and attaches click handlers last, because those are methods of that
 * component. Parts that depend on data, such as lobbies, ladders, roof, medal and tag, start
 * switched off. The components decide later what to show.
 */
using Lumvex.App.Worlds.Studios;

namespace Lumvex.App.Worlds.Streets;

/// <summary>Sizes of the street's parts, in canvas units.</summary>
public static class StreetLook
{
    /// <summary>
    /// Wall, floor and lobby sizes are twice the pixel sizes of their pictures in StreetArt (300 by
    /// 150 and 300 by 130), so changing one alone stretches the art.
    /// </summary>
    public const float FloorHeight = 300, RoofSpace = 150, LobbyHeight = 260, WallWidth = 600;
    public const float GroundHeight = 176, FilterHeight = 104;
    /// <summary>
    /// The info card's two sizes, handed to the Selector in BuildFloor together with the scale for
    /// its off state.
    /// </summary>
    public static readonly Vector2 CardOn = new(286, 236), CardOff = new(262, 216);
    public const float CardScaleOff = 0.94f;
}

/// <summary>The templates of the street screen, its building and its floor.</summary>
public static class StreetTemplates
{
    public const string BuildingPath = "Street/Building";
    public const string FloorPath = "Street/Floor";

    /// <summary>The street and studio screens.</summary>
    public static void RegisterScreens(Engine.Engine engine, IReadOnlyList<string> extra)
    {
        Register(engine);
        StudioViewTemplates.Register(engine);
    }

    /// <summary>
    /// StreetArt comes first so that its pictures are already being prepared when a builder asks
    /// for them.
    /// </summary>
    public static void Register(Engine.Engine engine)
    {
        StreetArt.Register();
        engine.Templates.Register(StreetActivity.Key.TemplatePath, BuildScreen);
        engine.Templates.Register(BuildingPath, BuildBuilding);
        engine.Templates.Register(FloorPath, BuildFloor);
    }

    /// <summary>
    /// Adds a picture that lets taps through to what lies behind it. The sprite stays null if the
    /// picture cannot be loaded.
    /// </summary>
    static Image Picture(GameObject go, string path)
    {
        var image = go.AddComponent<Image>(i => i.RaycastTarget = false);
        image.Sprite = StreetArt.Sprite(path);
        return image;
    }

    /// <summary>
    /// Puts the whole screen together: background layers, scroller, Street component, controls, and
    /// finally StreetActivity, whose wired fields are filled here and whose methods are attached to
    /// the controls.
    /// </summary>
    static GameObject BuildScreen()
    {
        var root = Activity.ScreenRoot(StreetActivity.Key.Name);
        Look.Box(root, Look.Daylight, touches: true);

        // Makes one background strip: the RepeatImage tiles the texture and the ScrollImage on the
        // same node is what the Street component receives. With the anchors used here a width of 0
        // means as wide as the screen.
        ScrollImage Layer(string name, string path, Vector2 min, Vector2 max, float y, float height)
        {
            var go = Look.Node(root, name, Anchor.Of(min, max, new Vector2(0.5f, 0)), new Vector2(0, y), new Vector2(0, height));
            go.AddComponent<RepeatImage>(i =>
            {
                i.Texture = StreetArt.Texture(path);
                i.RaycastTarget = false;
            });
            return go.AddComponent<ScrollImage>();
        }
        var sky = Layer("layer_0", "Street/layer_0", Vector2.Zero, new Vector2(1, 1), 0, 0);
        // The sky was created with height 0, since it is stretched over the whole screen here
        // instead.
        Look.Stretch(sky.GameObject);
        // The strips overlap so that no gap shows: the pavement ends at 176, the trees run from
        // 156 to 356 and the town starts at 236, behind the crowns.
        var town = Layer("layer_1", "Street/layer_1", Vector2.Zero, new Vector2(1, 0), StreetLook.GroundHeight + 60, 420);
        var trees = Layer("layer_2", "Street/layer_2", Vector2.Zero, new Vector2(1, 0), StreetLook.GroundHeight - 20, 200);
        var pavement = Layer("layer_3", "Street/layer_3", Vector2.Zero, new Vector2(1, 0), 0, StreetLook.GroundHeight);

        var scroller = Controls.ScrollView(root, true, null, "Buildings");
        // The view starts below the title bar and filters and ends at 152, which is 24 below the
        // pavement's upper edge, so buildings stand on the pavement and not behind it.
        Look.Stretch(scroller.GameObject, top: Look.TitleBarHeight + StreetLook.FilterHeight, bottom: StreetLook.GroundHeight - 24);
        // Dragging moves the view up and down; sideways steps come from the Previous and Next
        // buttons through StreetActivity.
        scroller.Horizontal = false;
        var strip = scroller.Content!;
        // The starting height allows for eight floors: 150 + 8 * 300 + 260 = 2810.
        Look.Place(strip.GameObject, Anchor.TopLeft, Vector2.Zero, new Vector2(Street.Step, StreetLook.RoofSpace + 8 * StreetLook.FloorHeight + StreetLook.LobbyHeight));
        // Sits in the viewport and not in the content, so it keeps its place while the buildings
        // scroll.
        var center = Look.Node(scroller.Viewport!.GameObject, "Center", Anchor.Centre, Vector2.Zero, new Vector2(4, 4));

        var street = root.AddComponent<Street>(s =>
        {
            s.layer_0 = sky;
            s.layer_1 = town;
            s.layer_2 = trees;
            s.layer_3 = pavement;
            s.scroller = scroller;
            s.buildings = strip;
            s.center = center.Rect;
        });

        // Filters under the title bar.
        var filters = TabStrip.Build(root, "Filters", Anchor.Top, new Vector2(0, -(Look.TitleBarHeight + 12)), 460, TabStripStyle.Bar,
            "StreetView.001", "StreetView.002");

        // Steps at the sides of the view.
        Button Side(string name, Icon icon, float x, Vector2 anchor)
        {
            var go = Look.Node(root, name, Anchor.Of(anchor, anchor, new Vector2(0.5f, 0.5f)), new Vector2(x, 60), new Vector2(96, 96));
            // A radius of 48 on a 96 box makes a circle. It takes the taps, which is why the icon
            // above it is not a raycast target.
            var disc = Look.Box(go, Look.Surface.WithAlpha(0.95f), 48, touches: true);
            disc.Shadow = true;
            Look.IconLabel(Look.Fill(go, "Icon"), icon, 60, Look.Accent).RaycastTarget = false;
            return go.AddComponent<Button>(b =>
            {
                b.TargetGraphic = disc;
                b.PressedColor = Look.PressTint;
            });
        }
        // The offsets are mirrored, so both discs keep 64 - 48 = 16 units from their edge of the
        // screen.
        var previous = Side("Previous", Icon.ChevronLeft, 64, new Vector2(0, 0.5f));
        var next = Side("Next", Icon.ChevronRight, -64, new Vector2(1, 0.5f));

        // Level with the Next button; the offset of 124 clears the disc, whose inner edge is 112
        // from the side.
        var hint = Look.Node(root, "TooltipNext", Anchor.Right, new Vector2(-124, 60), new Vector2(300, 80));
        Look.Box(hint, Look.Text.WithAlpha(0.9f), 24);
        Look.Label(Look.Fill(hint, "Text", 12), Look.T(hint, "StreetView.003"), Look.CaptionSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium);
        var tooltip = hint.AddComponent<Tooltip>(t => t.key = TooltipKeys.Street + ".next");
        // StreetActivity.OnChangeHeight switches it on once the view is scrolled far enough.
        hint.SetActive(false);

        // The bottom bar on the pavement: the showcase and the user's own studio.
        var bar = Look.Node(root, "Bar", Anchor.StretchBottom, new Vector2(0, 36), new Vector2(-2 * Look.Margin, Look.ButtonHeight));
        // The bar's buttons get empty actions because StreetActivity does not exist yet; its
        // handlers are added through Clicked further down.
        var showcase = Look.PillButton(bar, "Showcase", Look.T(bar, "StreetView.004"), false, () => { }, "StreetView.004");
        Place(showcase.Rect, new Vector2(0, 0.5f), new Vector2(0, 0), 300);
        var make = Look.PillButton(bar, "MakeStudio", Look.T(bar, "StreetView.005"), true, () => { }, "StreetView.005");
        Place(make.Rect, new Vector2(1, 0.5f), new Vector2(1, 0), 350);
        // Takes the same place as MakeStudio. StreetActivity shows one of the two, depending on
        // whether the user has a studio.
        var mine = Look.PillButton(bar, "MyStudio", Look.T(bar, "StreetView.006"), true, () => { }, "StreetView.006");
        mine.GameObject.AddComponent<OnlyStudio>();
        Place(mine.Rect, new Vector2(1, 0.5f), new Vector2(1, 0), 350);

        var error = Look.Node(root, "Error", Anchor.Centre, new Vector2(0, 40), new Vector2(560, 300));
        Look.Card(error);
        Look.IconLabel(Look.Node(error, "Icon", Anchor.Top, new Vector2(0, -28), new Vector2(88, 88)),
            Icon.Storefront, 72, Look.Divider);
        Look.Label(Look.Node(error, "Text", Anchor.StretchTop, new Vector2(0, -120), new Vector2(-2 * Look.Inset, 70)),
            Look.T(error, "StreetView.007"), Look.BodySize, Look.TextSecondary);
        var retry = Look.PillButton(error, "Retry", Look.T(error, "StreetView.008"), true, () => { }, "StreetView.008");
        Look.Place(retry.GameObject, Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, 28), new Vector2(260, Look.ButtonHeight));
        // Stays hidden until Restart reports that the first page failed.
        error.SetActive(false);

        var close = Look.IconButton(root, "Close", Icon.Close, Look.Text, () => { });
        Look.Place(close.GameObject, Anchor.TopRight, new Vector2(-12, -12), close.Rect.SizeDelta);

        // Has to come after the nodes above, since it takes references to them, and before the
        // subscriptions below, which use its methods.
        var screen = root.AddComponent<StreetActivity>(a =>
        {
            a.name = "";
            a.street = street;
            a.createStudioButton = make.GameObject;
            a.myStudioButton = mine.GameObject;
            a.tooltipNext = tooltip;
            a.errorView = error;
        });
        // Marks the hot tab to match the activity's starting filter. It is set silently and before
        // the handlers are attached, so building the screen does not start a load; SetShow does
        // that.
        filters[0].SetIsOnWithoutNotify(true);
        filters[0].ValueChanged += screen.OnChangeHot;
        filters[1].ValueChanged += screen.OnChangeNew;
        next.Clicked += screen.OnClickNext;
        previous.Clicked += screen.OnClickPrevious;
        showcase.Clicked += screen.OnClickShowcase;
        make.Clicked += screen.OnClickMakeStudio;
        mine.Clicked += screen.OnClickMyStudio;
        retry.Clicked += screen.OnClickRetry;
        close.Clicked += screen.OnClickClose;
        close.GameObject.SetActive(false);
        scroller.ValueChanged += screen.OnChangeHeight;
        return root;
    }

    /// <summary>
    /// Places a bar button at full button height. Just pivot.X is used, the vertical pivot being
    /// fixed at the middle, so passing the same x for anchor and pivot sets the button flush with
    /// that side.
    /// </summary>
    static void Place(RectTransform r, Vector2 anchor, Vector2 pivot, float width)
    {
        Look.Place(r.GameObject, Anchor.At(anchor).WithPivot(pivot.X, 0.5f), Vector2.Zero, new Vector2(width, Look.ButtonHeight));
    }

    /// <summary>
    /// A column holding the roof space and three lobbies. The layout group stacks the children by
    /// preferred height and the fitter sizes the root to match; the starting size of 150 + 260 =
    /// 410 stands for a building with one lobby and no floors.
    /// </summary>
    static GameObject BuildBuilding()
    {
        var root = Look.Node(null, "Building", Anchor.TopLeft, Vector2.Zero, new Vector2(Street.Step, StreetLook.RoofSpace + StreetLook.LobbyHeight));
        root.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            // Rows keep their preferred heights instead of sharing out spare space.
            v.ChildForceExpandHeight = false;
        });
        root.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var top = new GameObject("Top", root);
        top.AddComponent<LayoutElement>(e => e.PreferredHeight = StreetLook.RoofSpace);
        var lobbies = new GameObject[3];
        for (var i = 0; i < lobbies.Length; i++)
        {
            var lobby = new GameObject($"Lobby {i + 1}", root);
            lobby.AddComponent<LayoutElement>(e => e.PreferredHeight = StreetLook.LobbyHeight);
            var art = Look.Node(lobby, "Front", Anchor.StretchCentre.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(StreetLook.WallWidth, 0));
            Picture(art, $"Street/lobby_{i + 1}");
            // Every lobby starts hidden, and Building receives the array in the order of the
            // picture numbers, so index 0 is lobby_1.
            lobby.SetActive(false);
            lobbies[i] = lobby;
        }
        root.AddComponent<Building>(b => b.lobbys = lobbies);
        return root;
    }

    /// <summary>
    /// One storey: wall, optional roof and ladders, the studio's front on the left and an info card
    /// on the right. The front and the card are separate buttons that lead to different methods of
    /// Floor.
    /// </summary>
    static GameObject BuildFloor()
    {
        var root = new GameObject("Floor");
        root.AddComponent<LayoutElement>(e => e.PreferredHeight = StreetLook.FloorHeight);
        var wall = Look.Node(root, "Wall", Anchor.StretchCentre, Vector2.Zero, new Vector2(StreetLook.WallWidth, 0));
        Picture(wall, "Street/wall");

        // Its pivot is at the bottom and its anchor at the floor's top edge, so it rises above the
        // floor, sunk by 4 units to hide the join.
        var roof = Look.Node(root, "Roof", Anchor.Top.WithPivot(0.5f, 0), new Vector2(0, -4), new Vector2(StreetLook.WallWidth + 80, 160));
        Picture(roof, "Street/roof");
        roof.SetActive(false);

        var ladders = new GameObject[2];
        for (var i = 0; i < 2; i++)
        {
            var side = i == 0 ? -1 : 1;
            // Centred at 318 to either side, just past the wall's edge at 300. It starts 40 below
            // the floor and is 340 high, so it ends level with the floor's top and reaches into
            // the storey beneath.
            var ladder = Look.Node(root, i == 0 ? "LadderLeft" : "LadderRight", Anchor.Bottom, new Vector2(side * (StreetLook.WallWidth / 2 + 18), -40), new Vector2(40, StreetLook.FloorHeight + 40));
            Picture(ladder, "Street/ladder");
            ladder.SetActive(false);
            ladders[i] = ladder;
        }

        // The studio's front stands on the floor's ledge, on the left.
        var front = Look.Node(root, "Front", Anchor.Bottom, new Vector2(-148, 20), new Vector2(280, 260));
        // Fully transparent: it is there to give the front button an area that takes taps.
        var frontTap = front.AddComponent<Image>(i => i.Color = Color.White.WithAlpha(0));
        var studio = StudioLook.Add<Studio>(front, new Vector2(0, -130), 0.58f);
        Look.Place(studio.GameObject, Anchor.Bottom, Vector2.Zero, studio.Rect.SizeDelta);
        // The studio's own graphics would catch the taps meant for the front button. This has to
        // run after the studio is built, as it changes the graphics present at that moment.
        foreach (var g in studio.GameObject.GetComponentsInChildren<Graphic>()) g.RaycastTarget = false;
        var openFront = front.AddComponent<Button>(b =>
        {
            // The target is invisible, so a pressed colour is turned off.
            b.TargetGraphic = frontTap;
            b.Transition = SelectionTransition.None;
        });

        // The info card on the right.
        var cardGo = Look.Node(root, "Info", Anchor.Centre, new Vector2(150, 6), StreetLook.CardOn);
        var card = Look.Card(cardGo);
        var group = cardGo.AddComponent<CanvasGroup>();
        var selector = cardGo.AddComponent<Selector>(s =>
        {
            s.canvasGroup = group;
            s.onSize = StreetLook.CardOn;
            s.offSize = StreetLook.CardOff;
            s.onScale = 1;
            s.offScale = StreetLook.CardScaleOff;
        });
        var face = Look.Node(cardGo, "Owner", Anchor.TopLeft, new Vector2(20, -20), new Vector2(104, 104));
        // Radius 52 on a 104 box gives a circle, which the mask uses to crop the portrait. The
        // picture is 130 high and hangs from the top, so its lowest 26 units are cut off.
        Look.Box(face, Look.SurfaceTint, 52);
        face.AddComponent<Mask>();
        var picture = Look.Node(face, "Picture", Anchor.Top, new Vector2(0, 0), new Vector2(104, 130));
        picture.AddComponent<Image>(i => i.RaycastTarget = false);
        var avatar = picture.AddComponent<WebImage>();
        var name = Look.Label(Look.Node(cardGo, "Name", Anchor.StretchBottom, new Vector2(0, 62), new Vector2(-40, 48)),
            "", 27, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // Long names shrink to one line rather than run out of the card.
        name.BestFit = true;
        name.MinSize = 18;
        name.MaxSize = 27;
        var members = Look.Label(Look.Node(cardGo, "Members", Anchor.StretchBottom, new Vector2(0, 18), new Vector2(-40, 40)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);

        var medalGo = Look.Node(cardGo, "Medal", Anchor.TopRight.WithPivot(0.5f, 0.5f), new Vector2(-56, -62), new Vector2(88, 88));
        var medalImage = medalGo.AddComponent<Image>(i => i.RaycastTarget = false);
        // Raised by 7 because the disc sits above the picture's centre: 6 px of 80, scaled to 88,
        // is about 6.6.
        var rankText = Look.Label(Look.Node(medalGo, "Rank", Anchor.Centre, new Vector2(0, 7), new Vector2(60, 40)),
            "", 26, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var medal = medalGo.AddComponent<Medal>(m =>
        {
            m.image = medalImage;
            m.text = rankText;
            // Index 0 is medal_1. OfType drops pictures that could not be loaded, so the array can
            // be shorter than four and later medals then move down.
            m.sprites = Enumerable.Range(1, 4).Select(i => StreetArt.Sprite($"Street/medal_{i}")).OfType<Sprite>().ToArray();
        });
        medalGo.SetActive(false);

        // Hangs 10 units over the card's left edge, with its middle near the top edge.
        var tag = Look.Node(cardGo, "NewTag", Anchor.TopLeft.WithPivot(0, 0.5f), new Vector2(-10, -2), new Vector2(96, 40));
        Picture(tag, "Street/new_tag");
        Look.Label(Look.Node(tag, "Text", Anchor.Stretch, new Vector2(-6, 0), Vector2.Zero), "NEW", Look.BadgeSize,
            Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        tag.SetActive(false);
        var openCard = cardGo.AddComponent<Button>(b =>
        {
            b.TargetGraphic = card;
            b.PressedColor = Look.PressTint;
        });

        // Added last because it takes references to the parts above; the two buttons then call its
        // methods.
        var floor = root.AddComponent<Floor>(f =>
        {
            f.studio = studio;
            f.avatar = avatar;
            f.info = cardGo;
            f.selector = selector;
            f.studioName = name;
            f.memberCount = members;
            f.Ladders = ladders;
            f.medal = medal;
            f.newTag = tag;
            f.roof = roof;
        });
        openFront.Clicked += floor.OnClickMe;
        openCard.Clicked += floor.OnClick;
        return root;
    }
}
