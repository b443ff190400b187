/*
 * Builds the portal, the screens for making and editing worlds, the creator screen and a small
 * trial scene, as trees of nodes with their components wired in code. Register ties the builders
 * to template paths and scenes, and the portal scene then instantiates its own template by name.
 * Builders make widgets first and hand them to controllers inside the AddComponent callback; where
 * a button needs its controller, the handler is attached or resolved afterwards. Prefabs for list
 * and carousel cells sit under an inactive Templates node. PopularWorlds then fills the portal's
 * list once the scene starts.
 */
namespace Lumvex.App.Worlds.Portal;

/// <summary>The portal scene, the world screens and the world-creation trial scene.</summary>
public static class PortalTemplates
{
    /// <summary>
    /// Serves as both the template's key and the name of its root node; Register and the scene
    /// loader must use the same value.
    /// </summary>
    public const string PortalCanvas = "Portal Canvas";
    public const string BackToWorld = "Back to World";
    /// <summary>
    /// This and MyWorldsButton are node names and visible captions at once, so changing the wording
    /// also changes the name the button is found by.
    /// </summary>
    public const string CreateButton = "Create a world";
    public const string MyWorldsButton = "My worlds";
    /// <summary>The portal's banner strip: cells of 850 x 500 drawn at this scale.</summary>
    public const float BannerScale = 686f / 850f;

    /// <summary>
    /// Stores builders for later and builds no screen itself.
    /// </summary>
    public static void Register(Engine.Engine engine)
    {
        // Comes first so the workers can draw while the rest is registered; the builders below ask
        // PortalArt for sprites when they run.
        PortalArt.Prepare();
        engine.Templates.Register(PortalCanvas, BuildPortal);
        // Goes through the template registered just above, whereas the trial scene at the end is
        // built directly and has no template of its own.
        engine.Scenes.Register(SceneEnum.Portal, _ => engine.Templates.Instantiate(PortalCanvas));
        engine.Templates.Register(CreateWorld.Key.TemplatePath, BuildCreateWorld);
        engine.Templates.Register(TownEntrance.Key.TemplatePath, BuildTownManagement);
        // BuildSetting takes arguments, so a lambda supplies the screen's name and caption; the
        // other screens pass their builder as it is.
        engine.Templates.Register(TitleSetting.Key.TemplatePath, () => BuildSetting<TitleSetting>(TitleSetting.Key.Name, "Title"));
        engine.Templates.Register(CurrencySetting.Key.TemplatePath, () => BuildSetting<CurrencySetting>(CurrencySetting.Key.Name, "Currency"));
        engine.Templates.Register(CreatorActivity.Key.TemplatePath, BuildCreator);
        engine.Scenes.Register(WorldCreateScene.SceneName, _ => BuildWorldCreateScene());
    }

    /// <summary>
    /// Places a strip across the top of the parent. top counts downwards and is negated for the
    /// anchor, and the width is the parent's less the inset on both sides.
    /// </summary>
    static GameObject Top(GameObject parent, string name, float top, float height, float inset = Look.Margin) =>
        Look.Node(parent, name, Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * inset, height));

    // ---- the portal ----

    static GameObject BuildPortal()
    {
        var root = Look.CanvasRoot(PortalCanvas, 0);
        root.AddComponent<PortalScene>();
        var bg = Look.Fill(root, "Background");
        bg.AddComponent<RawImage>(r => { r.Texture = ShellScenes.PastelGradient(); r.RaycastTarget = false; });

        var menu = Look.Fill(root, "Top Menu");
        root.AddComponent<WorldTopMenu>(m => m.content = menu);
        // The bar's height is also where the carousel below starts counting, so the two have to
        // use the same constant.
        var bar = Look.Node(menu, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface.WithAlpha(0.92f));
        Look.Label(Look.Fill(bar, "Title"), "Portal", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var back = Look.IconButton(bar, BackToWorld, Icon.ArrowBack, Look.Text, () => bar.Engine.Scenes.Load(SceneEnum.World));
        Look.Place(back.GameObject, Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(64, 0), back.Rect.SizeDelta);

        // The carousel: a rounded window onto the strip of cells.
        var top = Look.TitleBarHeight + Look.Margin;
        // The two 850s cancel out, leaving 500 * BannerScale: with a scale of 686 / 850 the window
        // is about 403.5 high, matching a strip 686 wide.
        var frame = Top(root, "Banner Frame", top, 850 * BannerScale * 500 / 850);
        var shadow = Look.Fill(frame, "Shadow");
        Look.Card(shadow).RaycastTarget = false;
        var bannerGo = Look.Node(frame, "Banner", Anchor.Centre, Vector2.Zero, PortalBannerController.CellSize);
        // The strip keeps its own size of 850 x 500 and is shrunk as a whole, so Banner can go on
        // placing neighbours a full GetCellSize width to either side in unscaled units.
        bannerGo.Rect.LocalScale = new Vector3(BannerScale, BannerScale, 1);
        // The radius is divided by the scale because the node is shrunk afterwards; on screen it
        // comes out as CardRadius again.
        Look.Box(bannerGo, Look.SurfaceTint, Look.CardRadius / BannerScale, touches: true);
        // Clips the strip to the rounded box, which hides the neighbours waiting at -850 and +850
        // until a drag or slide brings them in.
        bannerGo.AddComponent<Mask>();
        // Parent for the cells alone: Banner moves cells to the first and last sibling, which must
        // not disturb other nodes.
        var content = Look.Fill(bannerGo, "Content");
        // From here the blocks are stacked by adding heights: the dots start 12 under the window,
        // the heading 16 under the 36 high dots, and the list 8 under the 56 high heading.
        // Changing one height moves what follows.
        var dotsTop = top + 500 * BannerScale + 12;
        var dotsRow = Top(root, "Dots", dotsTop, 36);
        var page = Page.Build(dotsRow);
        var banner = bannerGo.AddComponent<Banner>(b => { b.content = content.Rect; b.page = page; });

        var templates = new GameObject("Templates", root);
        // Inactive, so the samples in it do not show. PortalBannerController switches its copies
        // on itself in GetCell.
        templates.SetActive(false);
        var cellGo = Look.Node(templates, "Banner Cell", Anchor.Centre, Vector2.Zero, PortalBannerController.CellSize);
        var cellImage = cellGo.AddComponent<Image>(i => i.RaycastTarget = true);
        var cell = cellGo.AddComponent<PortalBannerCell>(c => c.image = cellImage);
        // The controller's Awake uses banner and cellSample, so they are given in the callback and
        // not after AddComponent returns. Awake also sets banner.Delegate, without which Banner's
        // Start returns before it loads a cell.
        root.AddComponent<PortalBannerController>(c =>
        {
            c.banner = banner;
            c.cellSample = cell;
            // One record per picture; the number of records is what GetCellCount reports, so it
            // also decides how many pages the dots get.
            c.datas = PortalArt.Banners(root.Engine).Select(s => new PortalBannerData { sprite = s }).ToList();
        });

        // Popular worlds under the carousel, the two actions at the bottom.
        var headingTop = dotsTop + 36 + 16;
        var heading = Top(root, "Heading", headingTop, 56);
        Look.Label(heading, "Popular worlds", Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        // Used twice, as the list's bottom inset and as the height of the action bar, so the list
        // ends where the bar begins.
        const float actions = 168;
        var listArea = Look.Fill(root, "Popular", 0, 0, headingTop + 56 + 8, actions);
        var scroller = Controls.RecycledList(listArea, ListDirection.Vertical, name: "Popular List");
        Look.Stretch(scroller.GameObject);
        scroller.PaddingEnd = Look.Gap;
        var empty = EmptyHint(listArea, "No worlds yet.\nBe the first to create one!");
        var column = BuildColumnCell(templates);
        var popular = root.AddComponent<PopularWorldScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewPrefab = column;
            c.emptyMessage = empty;
            c.failedMessage = ListFailure.Build(listArea, Anchor.Centre, Vector2.Zero);
        });
        // Wired to the list controller made just above, whose Init or ShowFailed it calls when the
        // reply comes.
        root.AddComponent<PopularWorlds>(p => p.list = popular);

        var bottom = Look.Node(menu, "Actions", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, actions));
        Look.Box(bottom, Look.Surface, 36).Shadow = true;
        var row = Look.Node(bottom, "Row", Anchor.Centre, new Vector2(0, 8), new Vector2(Look.ContentWidth, Look.ButtonHeight));
        // Shares the row's width between the two buttons, with 18 between them, so neither needs a
        // width of its own.
        row.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 18; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = true; h.ChildForceExpandWidth = true; });
        Look.PillButton(row, MyWorldsButton, MyWorldsButton, false, () => TownEntrance.Key.Push());
        Look.PillButton(row, CreateButton, CreateButton, true, () => CreateWorld.Key.Push());
        return root;
    }

    /// <summary>
    /// Builds the message for a list without entries and returns it for the caller to hand to its
    /// list controller. The 110 high icon and 100 high text leave 10 free in the 220 high box.
    /// </summary>
    static GameObject EmptyHint(GameObject parent, string text)
    {
        var empty = Look.Node(parent, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 220));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 110)),
            Icon.Home, 88, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 100)),
            text, Look.BodySize, Look.TextSecondary);
        return empty;
    }

    /// <summary>A world as a card inside its cell (inset by <paramref name="pad"/>): picture at the left, title and citizens beside it.</summary>
    static WorldCellView BuildWorldCell(GameObject parent, string name, Vector2 size, Vector2 pad, float picture, float titleSize = Look.BodySize)
    {
        // The title wraps inside a box one line high, so what does not fit the line is what the ellipsis cuts.
        var go = Look.Node(parent, name, Anchor.Centre, Vector2.Zero, size);
        // pad is taken off on both sides. Rows that pass half a Gap vertically therefore end up a
        // whole Gap apart, with no spacing needed from the list.
        var card = Look.Fill(go, "Card", pad.X, pad.X, pad.Y, pad.Y);
        Look.Card(card);
        var holder = Look.Node(card, "Picture", Anchor.Left, new Vector2(20, 0), new Vector2(picture, picture));
        // The corner radius follows the picture's size: 40 for the wide cell's 240, about 17 for
        // the popular cell's 104.
        Look.Box(holder, Look.SurfaceTint, picture / 6).GameObject.AddComponent<Mask>();
        var thumbGo = Look.Fill(holder, "Thumbnail");
        thumbGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; });
        var thumb = thumbGo.AddComponent<WebImage>();
        // Where the text starts: 20 before the picture and 20 after it, so 144 for a picture of
        // 104.
        var left = 20 + picture + 20;
        // The title stands just above the card's middle and the citizens row hangs just below it,
        // set by the pivots 0 and 1. As the anchor stretches, the negative width takes off left
        // and a margin of 16.
        var title = Look.Label(Look.Node(card, "Title", Anchor.StretchMiddle.WithPivot(0, 0), new Vector2(left, 2), new Vector2(-left - 16, 44)),
            "", titleSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        var memberRow = Look.Node(card, "Members", Anchor.StretchMiddle.WithPivot(0, 1), new Vector2(left, -6), new Vector2(-left - 20, 36));
        Look.IconLabel(Look.Node(memberRow, "Icon", Anchor.Left, Vector2.Zero, new Vector2(32, 32)), Icon.Person, 28, Look.Secondary);
        var member = Look.Label(Look.Node(memberRow, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(38, 0), new Vector2(-38, 0)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var view = go.AddComponent<WorldCellView>(c => { c.thumbnail = thumb; c.title = title; c.member = member; });
        // Given an empty action because the real handler is attached on the next line.
        var button = Look.Tappable(card, () => { }, Look.PressTint);
        // A method of the cell, not a closure: copies of the cell get it bound to themselves.
        button.Clicked += view.OnClick;
        return view;
    }

    static ColumnCellView BuildColumnCell(GameObject parent)
    {
        var row = Look.Node(parent, "World Row", Anchor.Centre, Vector2.Zero, new Vector2(750, PopularWorldScrollerController.RowSize));
        // Two cards and one Gap fill ContentWidth exactly. The 2 has to agree with
        // numberOfCellsPerColumn, which sets how many slots the loop makes.
        var width = (Look.ContentWidth - Look.Gap) / 2;
        var slots = new WorldCellView[PopularWorldScrollerController.numberOfCellsPerColumn];
        for (var i = 0; i < slots.Length; i++)
        {
            var slot = BuildWorldCell(row, "World " + i, new Vector2(width, PopularWorldScrollerController.RowSize), new Vector2(0, Look.Gap / 2), 104, 26);
            // BuildWorldCell centres its node, so the slot is anchored again at the top left. Slot
            // 0 starts at Margin and slot 1 one width and a Gap further on.
            Look.Place(slot.GameObject, Anchor.TopLeft, new Vector2(Look.Margin + i * (width + Look.Gap), 0), slot.Rect.SizeDelta);
            slots[i] = slot;
        }
        // The slots are passed in left to right order.
        return row.AddComponent<ColumnCellView>(c => c.worldCellViews = slots);
    }

    /// <summary>A world's name on a tappable row of the given width.</summary>
    public static WorldMenuCell BuildWorldMenuCell(GameObject parent, float width)
    {
        var go = Look.Node(parent, "World Menu Cell", Anchor.TopLeft, Vector2.Zero, new Vector2(width, WorldMenuCell.RowHeight));
        var face = Look.Box(go, Look.Surface, Look.InputRadius, touches: true);
        Look.IconLabel(Look.Node(go, "Icon", Anchor.Left.WithPivot(0, 0.5f), new Vector2(Look.Inset, 0), new Vector2(40, 40)), Icon.Home, 34, Look.Accent);
        // The text starts 56 after the inset: 40 for the icon and 16 of space.
        var text = Look.Label(Look.Fill(go, "Text", Look.Inset + 56, Look.Inset, 0, 0), "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var cell = go.AddComponent<WorldMenuCell>(c => c.text = text);
        // A method of the cell, not a closure: copies of the cell get it bound to themselves.
        Look.Tappable(face.GameObject, () => { }, Look.PressTint).Clicked += cell.OnClick;
        return cell;
    }

    /// <summary>A creator's world on a tappable card: its picture at the left, the name and citizens beside it.</summary>
    public static CreatorActivityWorldMenuCell BuildCreatorWorldCell(GameObject parent, float width)
    {
        const float picture = 120;
        var go = Look.Node(parent, "Creator World Cell", Anchor.TopLeft, Vector2.Zero, new Vector2(width, CreatorActivityWorldMenuCell.RowHeight));
        var card = Look.Card(go);
        card.RaycastTarget = true;
        // A world without a picture, or one still loading, shows a house.
        var placeholder = Look.Node(go, "Placeholder", Anchor.Left, new Vector2(20, 0), new Vector2(picture, picture));
        Look.Box(placeholder, Look.SurfaceTint, picture / 6);
        Look.IconLabel(Look.Fill(placeholder, "Icon"), Icon.Home, picture / 2, Look.Divider);
        // Same anchor, offset and size as the placeholder, and added after it, so the picture lies
        // exactly over it. Change the two together.
        var holder = Look.Node(go, "Picture", Anchor.Left, new Vector2(20, 0), new Vector2(picture, picture));
        Look.Box(holder, Look.SurfaceTint, picture / 6).GameObject.AddComponent<Mask>();
        var thumbGo = Look.Fill(holder, "Thumbnail");
        // Clear until a picture comes: the picture view lights it as it shows one.
        thumbGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; i.Color = Color.Clear; });
        var thumb = thumbGo.AddComponent<WebImage>();
        var left = 20 + picture + 20;
        var name = Look.Label(Look.Node(go, "Name", Anchor.StretchMiddle.WithPivot(0, 0), new Vector2(left, 2), new Vector2(-left - 16, 44)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var citizens = Look.Label(Look.Node(go, "Citizens", Anchor.StretchMiddle.WithPivot(0, 1), new Vector2(left, -6), new Vector2(-left - 16, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        var cell = go.AddComponent<CreatorActivityWorldMenuCell>(c => { c.thumbnail = thumb; c.name = name; c.citizens = citizens; });
        Look.Tappable(go, () => { }, Look.PressTint).Clicked += cell.OnClick;
        return cell;
    }

    /// <summary>
    /// The full-width variant: its card is 750 less a Margin at both sides, with a much larger
    /// picture than the popular cells have.
    /// </summary>
    static WorldCellView BuildWideWorldCell(GameObject parent) =>
        BuildWorldCell(parent, "My World", new Vector2(750, MyWorldScrollerController.RowSize), new Vector2(Look.Margin, Look.Gap / 2), 240);

    // ---- the world screens ----

    static GameObject BuildCreateWorld()
    {
        var root = Activity.ScreenRoot(CreateWorld.Key.Name);
        var page = Look.Fill(root, "Page", 0, 0, Look.TitleBarHeight, 0);

        var card = Top(page, "Picture Card", Look.Gap, 360);
        Look.Card(card);
        // The same array goes to the preview, which starts on entry 0, and to the screen's
        // profiles, so the picture shown first is one the screen knows.
        var pictures = PortalArt.WorldPictures(root.Engine).ToArray();
        var frame = Look.Node(card, "Profile Frame", Anchor.Centre, Vector2.Zero, new Vector2(280, 280));
        var profile = frame.AddComponent<Image>(i => { i.Sprite = pictures[0]; i.PreserveAspect = true; i.RaycastTarget = false; });

        // Starts below the picture card: its top Gap, its height of 360 and another Gap. The 360
        // must match the card above.
        var fields = Top(page, "Fields", Look.Gap + 360 + Look.Gap, 600);
        Look.Card(fields);
        var title = Field(fields, "Title", "World name", Look.Inset, Look.InputHeight, 40);
        // A single-line field takes InputHeight + 64: 44 from the caption's top to the input, the
        // input itself, then 20 of space. The description starts two such steps down.
        var currency = Field(fields, "Currency", "Currency name (e.g. Stars)", Look.Inset + Look.InputHeight + 64, Look.InputHeight, 20);
        var desc = Field(fields, "Description", "What is your world about?", Look.Inset + 2 * (Look.InputHeight + 64), 200, 300, multiLine: true);

        var actions = Look.Node(page, "Actions", Anchor.StretchBottom, new Vector2(0, Look.Margin), new Vector2(-2 * Look.Margin, Look.ButtonHeight));
        // The button's handler needs the screen and the screen needs the button, so the variable
        // is declared empty, captured by the handler and filled once both exist. The handler reads
        // it at the tap.
        CreateWorld? screen = null;
        var create = Look.PillButton(actions, "Create", "Create", true, () => screen?.OnClickCreate());
        Look.Stretch(create.GameObject);
        screen = root.AddComponent<CreateWorld>(s =>
        {
            s.createButton = create;
            s.title = title;
            s.currency = currency;
            s.desc = desc;
            s.profile = profile;
            s.profiles = pictures;
        });
        // The left arrow steps back through the pictures and the right one forward.
        var left = Look.IconButton(card, "Picture Left", Icon.ChevronLeft, Look.Accent, () => screen.OnClickNextProfile());
        // The pivot in the middle makes 80 the distance from the card's edge to the button's
        // centre; the right arrow mirrors it with -80.
        Look.Place(left.GameObject, Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(80, 0), left.Rect.SizeDelta);
        var right = Look.IconButton(card, "Picture Right", Icon.ChevronRight, Look.Accent, () => screen.OnClickPrevProfile());
        Look.Place(right.GameObject, Anchor.Right.WithPivot(0.5f, 0.5f), new Vector2(-80, 0), right.Rect.SizeDelta);
        return root;
    }

    /// <summary>A caption over an input box; <paramref name="top"/> is the caption's top inside the card.</summary>
    static InputField Field(GameObject card, string caption, string hint, float top, float height, int limit, bool multiLine = false)
    {
        // The caption is 40 high and the input starts 44 below the caption's top, which leaves 4
        // between them. The caption's text also names both nodes, so two fields in one card need
        // different captions.
        var label = Look.Node(card, caption + " Caption", Anchor.StretchTop, new Vector2(0, -top), new Vector2(-2 * Look.Inset, 40));
        Look.Label(label, caption, Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var field = Controls.InputField(card, hint, multiLine, Look.ContentWidth - 2 * Look.Inset, height, caption + " Input");
        Look.Place(field.GameObject, Anchor.Top, new Vector2(0, -(top + 44)), field.Rect.SizeDelta);
        // Limits the text typed, counted in characters; the callers choose 40 for names, 20 for a
        // currency and 300 for descriptions.
        field.CharacterLimit = limit;
        return field;
    }

    /// <summary>
    /// Builds the list of the user's own worlds, from which a tap leads on to the title and then
    /// the currency setting.
    /// </summary>
    static GameObject BuildTownManagement()
    {
        var root = Activity.ScreenRoot(TownEntrance.Key.Name);
        var page = Look.Fill(root, "Page", 0, 0, Look.TitleBarHeight, 0);
        var scroller = Controls.RecycledList(page, ListDirection.Vertical, name: "My Worlds");
        Look.Stretch(scroller.GameObject);
        scroller.PaddingStart = Look.Gap / 2;
        scroller.PaddingEnd = Look.Gap;
        var empty = EmptyHint(page, "You have not made a world yet.");
        var templates = new GameObject("Templates", root);
        // Inactive so that the sample cell stays hidden while the list controller uses it as its
        // prefab.
        templates.SetActive(false);
        var cell = BuildWideWorldCell(templates);
        var list = root.AddComponent<MyWorldScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewPrefab = cell;
            c.emptyMessage = empty;
            c.failedMessage = ListFailure.Build(page, Anchor.Centre, Vector2.Zero);
        });
        // Passes the tapped world on as the title screen's Data; that screen's own button hands it
        // further to the currency screen.
        list.OnClickCellEvent = w => TitleSetting.Key.Push(new() { Data = w });
        root.AddComponent<MyCreatedWorlds>(m => m.list = list);
        root.AddComponent<TownEntrance>(s => s.name = TownEntrance.Key.Name);
        return root;
    }

    /// <summary>
    /// One layout for both settings, a card with a single field. Their input fields are separate
    /// members of the two types, so the type tests below decide where the input goes; a third
    /// screen type would need a branch of its own to receive it.
    /// </summary>
    static GameObject BuildSetting<T>(string screenName, string caption) where T : Activity, new()
    {
        var root = Activity.ScreenRoot(screenName);
        var page = Look.Fill(root, "Page", 0, 0, Look.TitleBarHeight, 0);
        var card = Top(page, "Card", Look.Gap, 200);
        Look.Card(card);
        var input = Field(card, caption, caption, Look.Inset, Look.InputHeight, 40);
        var screen = root.AddComponent<T>();
        if (screen is TitleSetting t)
        {
            t.title = input;
            // Sits a Gap below the card, whose height of 200 is repeated in the sum.
            var next = Top(page, "Currency", Look.Gap + 200 + Look.Gap, Look.ButtonHeight);
            // t.data is read when the button is tapped and not while the screen is built, so the
            // currency screen gets the world this screen was opened with.
            Look.Stretch(Look.PillButton(next, "Currency", "Currency", false, () => CurrencySetting.Key.Push(new() { Data = t.data }))
                .GameObject);
        }
        if (screen is CurrencySetting c) c.currency = input;
        return root;
    }

    static GameObject BuildCreator()
    {
        var root = Activity.ScreenRoot(CreatorActivity.Key.Name);
        var page = Look.Fill(root, "Page", 0, 0, Look.TitleBarHeight, 0);
        var card = Top(page, "Creator", Look.Gap, 200);
        Look.Card(card);
        var picture = Look.Node(card, "Profile", Anchor.Left, new Vector2(Look.Inset, 0), new Vector2(140, 140));
        // A radius of 70 on a box of 140 makes the picture a full circle.
        var profile = Look.Box(picture, Look.SurfaceTint, 70);
        // Starts at 200, clear of the picture, and 220 is taken off the width so that 20 stays
        // free at the right.
        var nickname = Look.Label(Look.Node(card, "Nickname", Anchor.StretchMiddle.WithPivot(0, 0), new Vector2(200, 0), new Vector2(-220, 44)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        var grade = Look.Label(Look.Node(card, "Grade", Anchor.StretchMiddle.WithPivot(0, 1), new Vector2(200, 0), new Vector2(-220, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        // Lies on the page below the card, so its top adds the card's height of 200 and a Gap on
        // both sides of it.
        var desc = Look.Label(Look.Node(page, "Description", Anchor.StretchTop, new Vector2(0, -(Look.Gap + 200 + Look.Gap)), new Vector2(-2 * Look.Margin, 120)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.UpperLeft);
        // The panel sits on the card but also fills the description outside it, so it is given
        // that label directly.
        card.AddComponent<CreatorInfoPanel>(p => { p.profile = profile; p.nickname = nickname; p.grade = grade; p.desc = desc; });
        root.AddComponent<CreatorActivity>();
        return root;
    }

    /// <summary>
    /// A plain canvas instead of an activity screen, so nothing is kept free for a title bar and
    /// the card starts a Margin from the top.
    /// </summary>
    static GameObject BuildWorldCreateScene()
    {
        var root = Look.CanvasRoot("World Create Canvas", 0);
        Look.Box(Look.Fill(root, "Background"), Look.Background);
        var card = Top(root, "Card", Look.Margin, 560);
        Look.Card(card);
        var title = Field(card, "Title", "World name", Look.Inset, Look.InputHeight, 40);
        var desc = Field(card, "Description", "Description", Look.Inset + Look.InputHeight + 64, 200, 300, multiLine: true);
        // Made before the buttons, as their handlers are methods of this component.
        var scene = root.AddComponent<WorldCreateScene>(s => { s.title = title; s.desc = desc; s.sample = PortalArt.WorldPictures(root.Engine)[0]; });
        // The 560 repeats the card's height; change both together or the row overlaps the card.
        var row = Top(root, "Row", Look.Margin + 560 + Look.Gap, Look.ButtonHeight);
        row.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 18; h.ChildControlWidth = true; h.ChildForceExpandWidth = true; });
        Look.PillButton(row, "New World", "New world", true, scene.OnNewWorld);
        Look.PillButton(row, "Portal", "Portal", false, scene.GoFront);
        return root;
    }
}

/// <summary>Fills the portal's popular list with the service's worlds.</summary>
public sealed class PopularWorlds : Component
{
    /// <summary>
    /// Set by BuildPortal, where the controller is made just before this component.
    /// </summary>
    [Wired] public PopularWorldScrollerController list = null!;

    protected override void Start() => Load();

    void Load()
    {
        // Asks for the first page of 30 worlds and gives them to the list on success. Further
        // pages are not requested here.
        StartTask(new ReqGetAllWorlds { page = 0, count = 30 }.Post<ResGetAllWorlds>(res => list.Init(res.worlds), error =>
        {
            // A missing error text becomes an empty string. The toast comes before the check
            // below, so it is raised even if the list has gone by then.
            ToastManager.MakeToast(error ?? "");
            // The reply can come after the portal was left, hence the check. Load itself is passed
            // along so that the same request can be started again.
            if (list.IsAlive) list.ShowFailed(Load);
        }));
    }
}
