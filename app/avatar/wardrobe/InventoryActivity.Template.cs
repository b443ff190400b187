/*
 * Builds the whole wardrobe screen in code and wires its buttons. Register hands BuildTemplate to
 * the engine under the screen's template path. BuildTemplate lays down the scaled room and avatar
 * first, then the badge, side buttons, bars, cover, panel and tabs; their Build methods return
 * parts that are assigned to an InventoryActivity, and the clicks are then bound to its methods.
 * The order of these calls decides what lies in front. The samples for cells, tabs and ring icons
 * stay under an inactive Templates node. Many positions are worked out from shared size constants,
 * so changing one moves its neighbours too.
 */
namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>Glyphs of the icon font the wardrobe uses beyond the engine's named ones.</summary>
static class WardrobeGlyphs
{
    public const Icon Undo = (Icon)0xE166;
    public const Icon Redo = (Icon)0xE15A;
    public const Icon Palette = (Icon)0xE40A;
    public const Icon Sell = (Icon)0xE54E;
    public const Icon Gift = (Icon)0xE8F6;
    public const Icon Brush = (Icon)0xE3AE;
}

public partial class InventoryActivity
{
    /// <summary>
    /// Width of the tab strip at the right edge; the item bar, the panel's resting place and the
    /// cover's note are measured from it.
    /// </summary>
    public const float TabWidth = 128;
    public const float PanelWidth = 308;
    /// <summary>How far right of its tab button the sub-category ring is centred.</summary>
    public const float RingShift = 24;
    /// <summary>
    /// Height of the bottom bar, from which the item bar, tab strip, panel and stage take their
    /// lower edges.
    /// </summary>
    public const float BottomBar = 140;
    public const float ItemBar = 112;
    /// <summary>How far the item buttons' hints rise to clear the panel's scroll arrows.</summary>
    public const float TipLift = 76;
    static readonly Color Page = Look.Blush;
    static readonly Color Floor = Look.Floor;

    [Wired] Button undoButton = null!, redoButton = null!;

    protected override void Update()
    {
        // Checked on each update rather than on change, so code that alters the undo or redo lists
        // need not tell the buttons.
        undoButton.Interactable = undos.Count > 0;
        redoButton.Interactable = redos.Count > 0;
    }

    public static void Register(Engine.Engine engine)
    {
        CategoryIcons.Register();
        engine.Templates.Register(Key.TemplatePath, BuildTemplate);
    }

    static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name, Page);
        var canvas = ShellHooks.CanvasSizeOf(root.Engine);
        var templates = new GameObject("Templates", root);
        // An inactive parent hides the samples below it without switching off each sample itself.
        templates.SetActive(false);

        // The room and its avatar fill the area between the title and the bars; the panel and tabs float over it.
        var stageArea = Look.Fill(root, "Stage Area", 0, 0, Look.TitleBarHeight, BottomBar + ItemBar - 40);
        // The same height that stageArea gets from its insets, worked out again for the scale; the
        // two lines must change together.
        var stageHeight = canvas.Y - Look.TitleBarHeight - BottomBar - ItemBar + 40;
        // The room is laid out at full canvas size and shrunk as a whole to the stage height, so
        // positions inside it keep their own units. In a stage three quarters as high as the
        // canvas, scale is 0.75.
        var scale = stageHeight / canvas.Y;
        // Measured up from the stage's bottom edge: half the height reaches the centre, the scaled
        // distance down to the feet comes off again, and 40 room units are added so that the
        // floor's far edge lies a little behind the feet.
        var floorTop = stageHeight / 2 - RoomCanvas.FeetBelowCentre * scale + 40 * scale;
        var floor = Look.Node(stageArea, "Floor", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, floorTop));
        Look.Box(floor, Floor);
        var stageGo = RoomCanvas.BuildTemplate();
        stageGo.SetParent(stageArea);
        Look.Place(stageGo, Anchor.Centre, Vector2.Zero, canvas);
        stageGo.Rect.LocalScale = new Vector3(scale, scale, 1);
        var stage = stageGo.GetComponent<RoomCanvas>()!;
        // Hung next to avatarRoot under the same parent, at the height of the feet. As first
        // sibling it is drawn behind the avatar.
        var shadow = Look.Node(stage.avatarRoot!.Parent!, "Shadow", Anchor.Centre, new Vector2(0, -RoomCanvas.FeetBelowCentre), new Vector2(220, 40));
        Look.Box(shadow, Look.Text.WithAlpha(0.10f), 20);
        shadow.SetAsFirstSibling();

        var modelName = BuildModelBadge(root);
        var (snapshot, market, request) = BuildSideButtons(root);
        var item = BuildItemBar(root);
        var bottom = BuildBottomBar(root);
        // Built after the bars and before the panel and tabs, so that it dims and blocks the bars
        // while the item list and the tabs stay usable.
        var cover = BuildCover(root);
        var panel = BuildPanel(root, templates);
        var tabs = BuildTabs(root, templates);
        // The hints are made along with the item bar and would lie under the panel; this lifts
        // them to the front. The lookup depends on the node's name and throws if there is none.
        root.Children.First(c => c.Name == "Tips").SetAsLastSibling();

        var screen = root.AddComponent<InventoryActivity>(s =>
        {
            s.cover = cover.Go;
            s.categoryTabs = tabs;
            s.modelName = modelName;
            s.itemScrollerController = panel.Scroller;
            s.itemSlider = panel.Slider;
            s.categoryName = panel.Title;
            s.itemName = item.Name;
            s.toggleItemInfo = item.Info;
            s.buttonCustomize = item.Customize;
            s.buttonOnSale = item.Sale;
            s.buttonGift = item.Gift;
            s.tooltipCustomize = item.TipCustomize;
            s.tooltipOnsale = item.TipSale;
            s.tooltipGift = item.TipGift;
            s.roomCanvas = stage;
            s.undoButton = bottom.Undo;
            s.redoButton = bottom.Redo;
        });
        // Bound here because the screen component must exist first. The handlers are methods of
        // the screen and not closures, so in a copy of the template each button calls its own
        // screen.
        bottom.Undo.Clicked += screen.OnUndo;
        bottom.Redo.Clicked += screen.OnRedo;
        bottom.Reload.Clicked += screen.OnReload;
        bottom.Edit.Clicked += screen.OnClickEdit;
        bottom.Save.Clicked += screen.OnSave;
        cover.Done.Clicked += screen.OnClickDone;
        snapshot.Clicked += screen.OnClickSnapshot;
        market.Clicked += screen.OnClickMarket;
        request.Clicked += screen.OnClickRequest;
        panel.Up.Clicked += screen.OnClickScrollUp;
        panel.Down.Clicked += screen.OnClickScrollDown;
        panel.Close.Clicked += screen.OnClickClosePanel;
        item.InfoButton.Clicked += screen.OnToggleItemInfo;
        item.CustomizeButton.Clicked += screen.OnClickCustomize;
        item.SaleButton.Clicked += screen.OnClickSaleItem;
        item.GiftButton.Clicked += screen.OnClickGift;
        item.RenameButton.Clicked += screen.OnClickRename;
        // Binds the overload without a parameter, which takes the selected set; the other one
        // serves the list's own delete request.
        item.DeleteButton.Clicked += screen.OnClickDelete;
        return root;
    }

    public void OnClickEdit() => SetMode(true);

    public void OnClickDone() => SetMode(false);

    public void OnClickClosePanel() => OnChangeSlider(IsPanelOpen);

    /// <summary>
    /// Judged by where the panel is, not by a stored flag: open means within 1 unit of openValue.X,
    /// which is -132. At -131.5 it counts as open, halfway through a slide it does not.
    /// </summary>
    bool IsPanelOpen => MathF.Abs(itemSlider.Rect.AnchoredPosition.X - itemSlider.openValue.X) < 1;

    static Label BuildModelBadge(GameObject root)
    {
        var badge = Look.Node(root, "Model", Anchor.TopLeft, new Vector2(Look.Margin - 8, -Look.TitleBarHeight - 20), new Vector2(220, 60));
        Look.Box(badge, Look.Surface.WithAlpha(0.9f), 30).Shadow = true;
        Look.IconLabel(Look.Node(badge, "Icon", Anchor.Left, new Vector2(14, 0), new Vector2(40, 40)),
            Icon.Person, 34, Look.Accent);
        // Starts 60 from the badge's left, after the icon, and is 220 - 76 = 144 wide, which
        // leaves 16 free at the right.
        var label = Look.Label(Look.Node(badge, "modelName", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(60, 0), new Vector2(-76, -8)),
            "", Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        return label;
    }

    static (Button, Button, Button) BuildSideButtons(GameObject root)
    {
        var col = Look.Node(root, "Side", Anchor.TopLeft, new Vector2(Look.Margin - 8, -Look.TitleBarHeight - 100), new Vector2(Look.MinTouch, 3 * Look.MinTouch + 2 * 16));
        col.AddComponent<VerticalLayoutGroup>(v => { v.Spacing = 16; v.ChildControlHeight = false; v.ChildControlWidth = false; });
        Button Round(string name, Icon icon)
        {
            var b = Look.IconButton(col, name, icon, Look.Text, () => { });
            var img = b.GetComponent<Image>()!;
            img.Color = Look.Surface.WithAlpha(0.92f);
            img.Shadow = true;
            b.GetComponentInChildren<Label>()!.FontSize = 44;
            return b;
        }
        // Creation order is the order from top to bottom, and the caller takes the three apart by
        // position. As they share one type, a swap would still compile and bind the wrong actions.
        return (Round("Snapshot", Icon.PhotoCamera), Round("Market", Icon.Storefront), Round("Request", WardrobeGlyphs.Brush));
    }

    sealed record ItemParts(Label Name, ToggleSprite Info, Button InfoButton, ToggleImage Customize, Button CustomizeButton, ToggleImage Sale, Button SaleButton,
        ToggleImage Gift, Button GiftButton, Button RenameButton, Button DeleteButton, Tooltip TipCustomize, Tooltip TipSale, Tooltip TipGift);

    static ItemParts BuildItemBar(GameObject root)
    {
        // Ends 8 units short of the tab strip: on a canvas 750 wide it runs to 750 - 128 - 8 =
        // 614, whatever the margin is.
        var bar = Look.Node(root, "Item Bar", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(Look.Margin - 8, BottomBar - 4), new Vector2(-(TabWidth + Look.Margin), ItemBar - 16));
        Look.Box(bar, Look.Surface, Look.CardRadius, touches: true).Shadow = true;
        var name = Look.Label(Look.Node(bar, "itemName", Anchor.StretchLeft, new Vector2(28, 0), new Vector2(200, -16)),
            Look.T(bar, "wardrobe.hint"), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium);
        var row = Look.Node(bar, "Actions", Anchor.Right, new Vector2(-12, 0), new Vector2(6 * 58, 72));
        row.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 0; h.ChildAlignment = TextAnchor.MiddleRight; h.ChildControlWidth = false; h.ChildControlHeight = false; });

        (Button, ToggleImage) Lit(string nodeName, Icon icon)
        {
            var go = Look.Node(row, nodeName, Anchor.Centre, Vector2.Zero, new Vector2(58, 72));
            var hit = Look.Box(go, Color.Clear, touches: true);
            var off = Look.Node(go, "Off", Anchor.Centre, Vector2.Zero, new Vector2(54, 54));
            var offImage = Look.Box(off, Look.SurfaceTint, 27);
            Look.IconLabel(Look.Fill(off, "Icon"), icon, 32, Look.TextSecondary);
            var on = Look.Node(go, "On", Anchor.Centre, Vector2.Zero, new Vector2(54, 54));
            var onImage = Look.Box(on, Look.Accent, 27);
            Look.IconLabel(Look.Fill(on, "Icon"), icon, 32, Color.White);
            on.SetActive(false);
            var toggle = go.AddComponent<ToggleImage>(t => { t.off = offImage; t.on = onImage; });
            var b = go.AddComponent<Button>(x => { x.TargetGraphic = hit; x.Transition = SelectionTransition.None; });
            return (b, toggle);
        }

        Button Plain(string nodeName, Icon icon)
        {
            var go = Look.Node(row, nodeName, Anchor.Centre, Vector2.Zero, new Vector2(58, 72));
            var hit = Look.Box(go, Color.Clear, touches: true);
            var disc = Look.Node(go, "Disc", Anchor.Centre, Vector2.Zero, new Vector2(54, 54));
            Look.Box(disc, Look.SurfaceTint, 27);
            Look.IconLabel(Look.Fill(disc, "Icon"), icon, 32, Look.TextSecondary);
            return go.AddComponent<Button>(x => { x.TargetGraphic = hit; x.Transition = SelectionTransition.None; });
        }

        // The six buttons are created from left to right, and the hint positions further down
        // count on this order.
        var infoButton = Plain("Info", Icon.Info);
        // Child 0 is the disc, the first node Plain adds; another child put before it would give
        // the toggle the wrong image.
        var infoImage = infoButton.GameObject.GetChild(0).GetComponent<Image>()!;
        var info = infoButton.GameObject.AddComponent<ToggleSprite>(t => t._image = infoImage);
        var (customizeButton, customize) = Lit("Customize", WardrobeGlyphs.Palette);
        var (saleButton, sale) = Lit("Sale", WardrobeGlyphs.Sell);
        var (giftButton, gift) = Lit("Gift", WardrobeGlyphs.Gift);
        var rename = Plain("Rename", Icon.Edit);
        var delete = Plain("Delete", Icon.Delete);

        var tips = Look.Node(root, "Tips", Anchor.BottomLeft, Vector2.Zero, Vector2.Zero);
        // The bubbles sit above the item panel's scroll arrows, each on a stem down to its button.
        const float stem = TipLift + 12;
        Tooltip Tip(string nodeName, string key, string textKey, float x)
        {
            // The bubble's lower edge is at 140 + 112 - 4 + 76 = 324. The stem of 88 ends at 236,
            // just above the item bar's top edge at 232, and the turned arrow on its end points
            // across that edge.
            var tip = Look.Node(tips, nodeName, Anchor.BottomLeft.WithPivot(0.5f, 0), new Vector2(x, BottomBar + ItemBar - 4 + TipLift), new Vector2(250, 64));
            Look.Box(tip, Look.Text.WithAlpha(0.92f), 20, touches: true);
            var line = Look.Node(tip, "Stem", Anchor.Bottom.WithPivot(0.5f, 1), Vector2.Zero, new Vector2(4, stem));
            // Stem and arrow let touches through to what lies under them; the bubble itself takes
            // the tap that closes the hint.
            Look.Box(line, Look.Text.WithAlpha(0.92f)).RaycastTarget = false;
            var arrow = Look.Node(tip, "Arrow", Anchor.Bottom.WithPivot(0.5f, 0.5f), new Vector2(0, -stem), new Vector2(18, 18));
            Look.Box(arrow, Look.Text.WithAlpha(0.92f), 3).RaycastTarget = false;
            arrow.Rect.LocalRotation = 45;
            Look.Label(Look.Fill(tip, "Text", 8), Look.T(tip, textKey), Look.BadgeSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium);
            var t = tip.AddComponent<Tooltip>(t => t.key = key);
            tip.AddComponent<Button>(b => { b.TargetGraphic = tip.GetComponent<Image>(); b.Transition = SelectionTransition.None; }).Clicked += t.SetClose;
            tip.SetActive(false);
            return t;
        }
        // Each bubble points at its button: customize is the 2nd of the six, sale the 3rd, gift the 4th.
        var barRight = Look.Margin - 8 + (750 - TabWidth - Look.Margin);
        // Centre of the first cell: 614 - 12 - 348 + 29 = 283, where 29 is half a cell. The hints
        // then stand at 341, 399 and 457.
        var first = barRight - 12 - 6 * 58 + 29;
        var tipCustomize = Tip("tooltipCustomize", TooltipCustomizeKey, "wardrobe.tip.customize", first + 58);
        var tipSale = Tip("tooltipOnsale", TooltipOnsaleKey, "wardrobe.tip.sale", first + 2 * 58);
        var tipGift = Tip("tooltipGift", TooltipGiftKey, "wardrobe.tip.gift", first + 3 * 58);
        return new ItemParts(name, info, infoButton, customize, customizeButton, sale, saleButton, gift, giftButton, rename, delete, tipCustomize, tipSale, tipGift);
    }

    sealed record BottomParts(Button Undo, Button Redo, Button Reload, Button Edit, Button Save);

    static BottomParts BuildBottomBar(GameObject root)
    {
        var bar = Look.Node(root, "Bottom Bar", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, BottomBar));
        Look.Box(bar, Look.Surface, touches: true).Shadow = true;
        var left = Look.Node(bar, "Tools", Anchor.Left, new Vector2(Look.Margin - 12, 6), new Vector2(4 * 96, 96));
        left.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 8; h.ChildControlWidth = false; h.ChildControlHeight = false; h.ChildAlignment = TextAnchor.MiddleLeft; });
        Button Tool(string name, Icon icon)
        {
            // IconButton gets an empty callback here; the real handlers are bound in
            // BuildTemplate, once the screen exists.
            var b = Look.IconButton(left, name, icon, Look.Text, () => { });
            b.GetComponentInChildren<Label>()!.FontSize = 48;
            b.GetComponent<Image>()!.Color = Look.SurfaceTint;
            return b;
        }
        var undo = Tool("Undo", WardrobeGlyphs.Undo);
        var redo = Tool("Redo", WardrobeGlyphs.Redo);
        var reload = Tool("Reload", Icon.Refresh);
        var edit = Tool("Edit", Icon.Delete);
        var save = Look.PillButton(bar, "Save", Look.T(bar, "common.save"), true, () => { });
        Look.Place(save.GameObject, Anchor.Right, new Vector2(-Look.Margin, 6), new Vector2(220, Look.ButtonHeight));
        return new BottomParts(undo, redo, reload, edit, save);
    }

    static (GameObject Go, Button Done) BuildCover(GameObject root)
    {
        var cover = Look.Fill(root, "cover");
        // Takes touches, so what lies beneath it cannot be used while it is up.
        Look.Box(cover, Look.Text.WithAlpha(0.45f), touches: true);
        // The note keeps to the space left of the panel: tabs and panel leave 750 - 128 - 308 =
        // 314, from which both margins go off and 8 is added.
        var note = Look.Node(cover, "Note", Anchor.BottomLeft, new Vector2(Look.Margin, BottomBar + Look.Gap), new Vector2(750 - TabWidth - PanelWidth - 2 * Look.Margin + 8, 350));
        Look.Card(note);
        Look.IconLabel(Look.Node(note, "Icon", Anchor.Top, new Vector2(0, -Look.Inset), new Vector2(64, 64)), Icon.Delete, 52, Look.Error);
        Look.Label(Look.Node(note, "Text", Anchor.Stretch, new Vector2(0, 10), new Vector2(-36, -200)),
            Look.T(note, "wardrobe.edit_note"), Look.CaptionSize, Look.Text);
        var done = Look.PillButton(note, "Done", Look.T(note, "wardrobe.done"), true, () => { });
        Look.Place(done.GameObject, Anchor.Bottom, new Vector2(0, Look.Inset), new Vector2(220, 80));
        cover.SetActive(false);
        return (cover, done);
    }

    sealed record PanelParts(ItemScroller Scroller, Slider Slider, Label Title, Button Up, Button Down, Button Close);

    static PanelParts BuildPanel(GameObject root, GameObject templates)
    {
        // Rests 4 units left of the tab strip. This Y and the height below belong together: they
        // put the panel's top at the title bar's lower edge and its bottom at 260, which is 8
        // above the 252 of the two bars.
        var open = new Vector2(-TabWidth - 4, (BottomBar + ItemBar - Look.TitleBarHeight) / 2 + 4);
        var panel = Look.Node(root, "Item Panel", Anchor.StretchRight, open, new Vector2(PanelWidth, -(Look.TitleBarHeight + BottomBar + ItemBar + 8)));
        Look.Box(panel, Look.Surface.WithAlpha(0.94f), Look.CardRadius, touches: true).Shadow = true;
        // Closed, the panel is shifted to X 308 + 128 + 40 = 476, past the screen's right edge. Y
        // is the same in both places, so it moves sideways only.
        var slider = panel.AddComponent<Slider>(s => { s.openValue = open; s.closeValue = new Vector2(PanelWidth + TabWidth + 40, open.Y); });

        var head = Look.Node(panel, "Head", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 76));
        var title = Look.Label(Look.Node(head, "categoryName", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(Look.Inset, 0), new Vector2(-96, 0)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        var close = Look.IconButton(head, "Hide", Icon.ChevronRight, Look.TextSecondary, () => { });
        Look.Place(close.GameObject, Anchor.Right, new Vector2(-4, 0), new Vector2(72, 72));

        var list = Controls.RecycledList(panel, ListDirection.Vertical, name: "Items");
        // Leaves room for the 76 high head above and for the arrows below, which take 60 and stand
        // 2 off the edge.
        Look.Stretch(list.GameObject, top: 76, bottom: 64);
        list.PaddingStart = 4;
        list.PaddingEnd = 8;

        var empty = Look.Node(panel, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(PanelWidth - 40, 260));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(110, 110)), Icon.Checkroom, 90, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 120)),
            Look.T(empty, "wardrobe.empty"), Look.CaptionSize, Look.TextSecondary);

        var arrows = Look.Node(panel, "Arrows", Anchor.StretchBottom, new Vector2(0, 2), new Vector2(0, 60));
        arrows.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 40; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = false; h.ChildControlHeight = false; });
        Button Arrow(string n, Icon icon)
        {
            var b = Look.IconButton(arrows, n, icon, Look.TextSecondary, () => { });
            Look.Place(b.GameObject, Anchor.Centre, Vector2.Zero, new Vector2(Look.MinTouch, 60));
            return b;
        }
        var down = Arrow("ScrollDown", Icon.ExpandLess);
        var up = Arrow("ScrollUp", Icon.ExpandMore);

        var cell = ItemCellLook.Build();
        cell.SetParent(templates);
        var scroller = panel.AddComponent<ItemScroller>(s =>
        {
            s.scroller = list;
            s.cellTemplate = cell.GetComponent<ItemCell>()!;
            s.emptyMessage = empty;
            s.failedMessage = ListFailure.Build(panel, Anchor.Centre, Vector2.Zero, PanelWidth - 24);
        });
        return new PanelParts(scroller, slider, title, up, down, close);
    }

    static CategoryTabs BuildTabs(GameObject root, GameObject templates)
    {
        // Spans from the title bar down to the bottom bar: the height loses both, and the shift by
        // half their difference centres the strip in what is left.
        var strip = Look.Node(root, "Category Tabs", Anchor.StretchRight, new Vector2(0, (BottomBar - Look.TitleBarHeight) / 2), new Vector2(TabWidth, -(Look.TitleBarHeight + BottomBar)));
        Look.Box(strip, Look.Surface.WithAlpha(0.96f), touches: true);
        var content = Look.Fill(strip, "content", 0, 0, 12, 0);
        content.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 0;
            v.ChildAlignment = TextAnchor.UpperCenter;
            // The layout takes each tab's height from its LayoutElement, so a tab that grows for
            // its open ring pushes the ones below it down.
            v.ChildControlHeight = true;
            v.ChildControlWidth = true;
            v.ChildForceExpandHeight = false;
        });
        var group = strip.AddComponent<RadialMenuGroup>();
        var sample = BuildTabSample(templates, group);
        return strip.AddComponent<CategoryTabs>(t =>
        {
            t.content = content;
            t.tabSample = sample;
        });
    }

    public const float TabHeight = 126;

    static CategoryTab BuildTabSample(GameObject templates, RadialMenuGroup group)
    {
        var go = Look.Node(templates, "Tab", Anchor.Centre, Vector2.Zero, new Vector2(TabWidth, TabHeight));
        var element = go.AddComponent<LayoutElement>(e => e.PreferredHeight = TabHeight);

        // Centred right of the button, so the open ring reaches less far over the item cards beside the strip.
        var ring = Look.Node(go, "Ring", Anchor.Centre, new Vector2(RingShift, 12), new Vector2(10, 10));
        var alpha = ring.AddComponent<CanvasGroup>();
        var layout = ring.AddComponent<RadialLayout>();
        // Kept under templates and not in the ring, so that the ring starts empty and its layout
        // sees just the real icons.
        var menuSample = BuildMenuSample(templates);

        var button = Look.Node(go, "Button", Anchor.Centre, new Vector2(0, 12), new Vector2(Look.MinTouch, Look.MinTouch));
        // The clear box takes the tap; the backgrounds and icons over it only draw.
        var hit = Look.Box(button, Color.Clear, 44, touches: true);
        var offBg = Look.Box(Look.Fill(button, "Off"), Color.Clear, 44);
        var onBgGo = Look.Node(button, "On", Anchor.Centre, Vector2.Zero, new Vector2(100, 100));
        var onBg = Look.Box(onBgGo, Look.Accent.WithAlpha(0.18f), 50);
        onBgGo.SetActive(false);
        var iconOff = Look.Fill(button, "IconOff").AddComponent<Image>(i => i.RaycastTarget = false);
        var iconOnGo = Look.Fill(button, "IconOn");
        var iconOn = iconOnGo.AddComponent<Image>(i => i.RaycastTarget = false);
        iconOnGo.SetActive(false);
        var label = Look.Label(Look.Node(go, "Label", Anchor.StretchBottom, new Vector2(0, 4), new Vector2(0, 30)),
            "", Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        label.Overflow = TextOverflow.Overflow;
        var text = go.AddComponent<ToggleText>(t => { t.text = label; t.offColor = Look.TextSecondary; t.onColor = Look.Accent; });
        var bgToggle = go.AddComponent<ToggleImage>(t => { t.off = offBg; t.on = onBg; });
        // The icon pair: the lit one shows over the unlit one while selected.
        var iconToggle = button.AddComponent<ToggleImage>(t => { t.off = iconOff; t.on = iconOn; });

        var menu = go.AddComponent<RadialMenu>(m =>
        {
            m.layoutElement = element;
            m.canvasGroup = alpha;
            m.radialLayout = layout;
            m.collapsedHeight = TabHeight;
            // 126 + 280 = 406 is only a starting value: CategoryTabs.FitRing replaces it once the
            // number of icons is known.
            m.expandHeight = TabHeight + 2 * 140;
            m.radialMenuGroup = group;
        });
        var subs = go.AddComponent<SubCategoryGroup>(g => { g.content = ring; g.menuSample = menuSample; });
        var tab = go.AddComponent<CategoryTab>(t =>
        {
            t.image = bgToggle;
            t.text = text;
            t.icon = iconToggle;
        });
        button.AddComponent<Button>(b => { b.TargetGraphic = hit; b.Transition = SelectionTransition.None; }).Clicked += tab.OnClick;
        // As first sibling the ring is drawn behind the button, so its icons do not cover the
        // button or catch its taps.
        ring.SetAsFirstSibling();
        return tab;
    }

    static SubCategoryMenu BuildMenuSample(GameObject templates)
    {
        var go = Look.Node(templates, "Menu", Anchor.Centre, Vector2.Zero, new Vector2(80, 80));
        var image = go.AddComponent<Image>(i => { i.RaycastTarget = true; });
        // The icon's own image is the touch target, 80 by 80; despite its name, shadow holds the
        // button.
        var shadow = go.AddComponent<Button>(b => { b.TargetGraphic = image; b.Transition = SelectionTransition.None; });
        var menu = go.AddComponent<SubCategoryMenu>(m => m.image = image);
        // Bound to the component's own method, so that each copied icon reports its own
        // sub-category.
        shadow.Clicked += menu.OnClick;
        return menu;
    }
}
