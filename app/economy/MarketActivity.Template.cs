/*
 * Builds the market screen's object tree in code, with no data in it. BuildTemplate makes the root
 * and body, has ItemsetPanel and GachaPanel build a panel each, then puts MarketActivity on the
 * root and links it and the panels both ways. Each panel stacks its rows in a Column, lays a brick
 * list behind its card list, and keeps cell samples under inactive nodes for the list controllers.
 * Components get their references in the AddComponent callback, so parts are built before the
 * component that holds them, and click handlers are attached last. GachaCards builds the gacha
 * list with its two card kinds and borrows MarketActivity.Tag for the labels on them.
 */
namespace Lumvex.App.Economy;

public sealed partial class MarketActivity
{
    /// <summary>
    /// Fixed heights of the rows above the lists. The item set panel uses all four, 88 + 80 + 132 +
    /// 124 = 424, and the gacha panel only the first two, 168; the list row gets what is left of
    /// the body.
    /// </summary>
    public const float KindHeight = 88, SortHeight = 80, CategoryHeight = 132, StripHeight = 124;

    /// <summary>
    /// The panels come first because the screen takes them in its callback, and their way back to
    /// the screen can only be set once it exists.
    /// </summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        Look.Box(Look.Fill(root, "Backdrop"), Look.Background, touches: true);
        var body = Look.Fill(root, "Body", 0, 0, Look.TitleBarHeight, 0);
        // Clips whatever reaches past the body, so panel contents cannot draw over the strip kept
        // free for the title bar.
        body.AddComponent<RectMask>();
        var items = ItemsetPanel(body);
        var gachas = GachaPanel(body);
        var screen = root.AddComponent<MarketActivity>(a =>
        {
            a.panelItemset = items;
            a.panelGacha = gachas;
        });
        // The panels' switch buttons call through market, so without these two lines a tap on the
        // other kind would hit a null reference.
        items.market = screen;
        gachas.market = screen;
        return root;
    }

    /// <summary>
    /// Makes a one-line label on a node of its own. With a key, the words come from Look.T and the
    /// text argument is ignored, which is why keyed callers pass an empty string; without a key,
    /// text is shown as given and no TextSetter is added.
    /// </summary>
    static Label Text(GameObject parent, string name, Anchor anchor, Vector2 at, Vector2 size, string text, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, FontWeight weight = FontWeight.Regular, string? key = null)
    {
        var l = Look.Label(Look.Node(parent, name, anchor, at, size), key != null ? Look.T(parent, key) : text, fontSize, color, align, weight, wrap: false);
        if (key != null) l.GameObject.AddComponent<TextSetter>(t => t.key = key);
        return l;
    }

    /// <summary>
    /// Takes over the width and height of the children but hands out spare height only to rows that
    /// ask for it. Each child's height therefore comes from its LayoutElement, and children that
    /// are not rows must set IgnoreLayout.
    /// </summary>
    static VerticalLayoutGroup Column(GameObject go)
    {
        return go.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.ChildControlWidth = true;
            v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });
    }

    /// <summary>
    /// Adds the next row of a column; rows stand in the order they are created. A fixed row such as
    /// Kind has minimum and preferred height 88 and flexible 0, so it keeps 88. The list row passes
    /// height 0 and flexible 1, so it asks for nothing and receives all the height left over.
    /// </summary>
    static GameObject Row(GameObject column, string name, float height, float flexible = 0)
    {
        var go = new GameObject(name, column);
        go.AddComponent<LayoutElement>(e =>
        {
            e.MinHeight = flexible > 0 ? 0 : height;
            e.PreferredHeight = height;
            e.FlexibleHeight = flexible;
        });
        return go;
    }

    /// <summary>The item sets / gachas switch heading each panel, lit on its own side.</summary>
    static (Button Items, Button Gachas) KindSwitch(GameObject row, bool gachaLit)
    {
        // Builds one half of the switch. The lit half is filled with the accent colour and lies
        // flat, the other is a surface-coloured button with a shadow. The caption sits 20 to the
        // right of the middle to make room for the icon.
        Button Chip(string name, string key, Icon icon, bool lit, float x)
        {
            var go = Look.Node(row, name, Anchor.Centre, new Vector2(x, 0), new Vector2(330, 68));
            var box = Look.Box(go, lit ? Look.Accent : Look.Surface, 34, touches: true);
            box.Shadow = !lit;
            Look.IconLabel(Look.Node(go, "Icon", Anchor.Left, new Vector2(28, 0), new Vector2(40, 40)), icon, 34, lit ? Color.White : Look.TextSecondary);
            Text(go, "Text", Anchor.Stretch, new Vector2(20, 0), Vector2.Zero, "", Look.BodySize, lit ? Color.White : Look.TextSecondary,
                TextAnchor.MiddleCenter, FontWeight.Medium, key);
            return go.AddComponent<Button>(b =>
            {
                b.TargetGraphic = box;
                b.PressedColor = Look.PressTint;
            });
        }
        // Centres at -172 and 172 with a width of 330 put the inner edges at -7 and 7, a gap of
        // 14. A wider chip needs a larger offset or the two will overlap.
        return (Chip("Itemsets", "MarketView.001", Icon.Checkroom, !gachaLit, -172), Chip("Gachas", "MarketView.002", Icon.Casino, gachaLit, 172));
    }

    /// <summary>
    /// Creation order matters twice here: it sets the order of the rows from top to bottom, and
    /// within the list row it decides what is drawn on top, so the bricks come before the cards and
    /// the failure message after them.
    /// </summary>
    static PanelItemset ItemsetPanel(GameObject body)
    {
        var go = Look.Fill(body, "PanelItemset");
        var column = Column(go);
        // Only the unlit button is kept. The lit one gets no handler, so tapping the kind already
        // on show does nothing.
        var (_, toGacha) = KindSwitch(Row(go, "Kind", KindHeight), false);

        var sortRow = Row(go, "Sorts", SortHeight);
        // The result is read by position further down: 0 is Recommend, 1 is Hot and 2 is New.
        // Reordering these entries without changing the indexes would make a tab load another
        // tab's sort.
        var sorts = TabStrip.Build(sortRow, "Tabs", Anchor.Centre, Vector2.Zero, Look.ContentWidth, TabStripStyle.Filter,
            ("Recommend", "MarketView.003"), ("Hot", "MarketView.004"), ("New", "MarketView.005"));

        var categoryRow = Row(go, "Categories", CategoryHeight);
        var categories = CategoryRow(categoryRow);
        var stripRow = Row(go, "SubCategories", StripHeight);
        var strip = SubCategoryStrip(stripRow);
        // Set here and not in CategoryRow because the strip is built after the category row, to
        // stand below it in the column.
        categories.subCategoryFilter = strip;

        var listRow = Row(go, "List", 0, 1);
        var bricks = Bricks(go, listRow, false);
        var list = Controls.RecycledList<DoubleScrollRect>(listRow, ListDirection.Vertical, name: "SalesItems");
        Look.Stretch(list.GameObject);
        // The cast holds because the list was asked for with DoubleScrollRect as its scroll view
        // type. Bricks has already filled bricks.scroller, so the target on the next line is
        // there.
        var linked = (DoubleScrollRect)list.ScrollRect;
        linked.targetScroller = bricks.scroller!.ScrollRect;
        list.PaddingStart = 12;
        list.PaddingEnd = Look.Gap;
        var empty = Look.Node(listRow, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(600, 80));
        Look.Label(empty, "", Look.BodySize, Look.TextSecondary).GameObject.SetActive(false);
        var templates = new GameObject("Templates", go);
        // The holder is a child of the column, so without IgnoreLayout it would be laid out as one
        // more row. Being inactive, it also keeps the sample row inside it from showing up on the
        // panel.
        templates.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        templates.SetActive(false);
        var row = SalesRow(templates);
        var failed = ListFailure.Build(listRow, Anchor.Centre, Vector2.Zero);
        var scroller = go.AddComponent<SalesItemScrollerController>(c =>
        {
            c.scroller = list;
            c.failedMessage = failed;
            c.cellViewTemplate = row;
        });
        // PanelItemset.Awake reads the list controller and both filters at once, so these fields
        // have to be filled in this callback and not after AddComponent returns.
        var panel = go.AddComponent<PanelItemset>(p =>
        {
            p.salesItemScrollerController = scroller;
            p.brickScrollerController = bricks;
            p.doubleScrollRect = linked;
            p.topLayoutGroup = column;
            p.filterRecommend = sorts[0];
            p.filterHot = sorts[1];
            p.filterNew = sorts[2];
            p.categoryFilter = categories;
            p.subCategoryFilter = strip;
        });
        // The toggles report both on and off, and the panel's handlers act only on on. Attaching
        // them here, once the panel exists, also means that nothing done while building the tabs
        // starts a load.
        sorts[0].ValueChanged += panel.OnChangeRecommendFilter;
        sorts[1].ValueChanged += panel.OnChangeHotFilter;
        sorts[2].ValueChanged += panel.OnChangeNewFilter;
        toGacha.Clicked += panel.OnClickGacha;

        // The round button floats over the list: it is created after the rows, is left out of the
        // column's layout and sits one margin in from the bottom right corner. A radius of 56 on a
        // box of 112 makes the circle, so the two numbers must change together.
        var draw = Look.Node(go, "DrawRequest", Anchor.BottomRight, new Vector2(-Look.Margin, Look.Margin), new Vector2(112, 112));
        draw.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        var disc = Look.Box(draw, Look.Secondary, 56, touches: true);
        disc.Shadow = true;
        Look.IconLabel(Look.Fill(draw, "Icon"), Icon.Edit, 52, Color.White);
        draw.AddComponent<Button>(b => { b.TargetGraphic = disc; b.PressedColor = Look.PressTint; }).Clicked += panel.OnClickDrawRequest;
        // Both panels start inactive. The isGacha setter turns one of them on, and for this panel
        // that first OnEnable builds the categories, which should wait until the screen has its
        // arguments.
        go.SetActive(false);
        return panel;
    }

    /// <summary>
    /// The brick wall behind a panel's cards: its own list of ten bricks that the cards' scroll view carries along.
    /// It takes no touches and never springs back, since only the cards' view moves it.
    /// </summary>
    static BrickScrollerController Bricks(GameObject panel, GameObject listRow, bool gacha)
    {
        var list = Controls.RecycledList(listRow, ListDirection.Vertical, name: "Bricks");
        Look.Stretch(list.GameObject);
        // The list's own image would otherwise take touches meant for the cards' scroll view.
        list.GameObject.GetComponent<Image>()!.RaycastTarget = false;
        // Unrestricted lets the wall follow the cards even past either end, where a clamped view
        // would stop or pull back. With inertia and scroll sensitivity off as well, it has no
        // movement of its own to drift out of step with the cards.
        list.ScrollRect.MovementType = ScrollMovement.Unrestricted;
        list.ScrollRect.Inertia = false;
        list.ScrollRect.ScrollSensitivity = 0;
        var templates = new GameObject("BrickTemplates", panel);
        templates.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        templates.SetActive(false);
        // The brick cell's height depends on the panel, and the same flag goes to the controller
        // below, so the sample and the controller must be given the same value.
        var brick = Brick(templates, gacha ? BrickScrollerController.GachaHeight : BrickScrollerController.ItemHeight);
        return panel.AddComponent<BrickScrollerController>(b =>
        {
            b.scroller = list;
            b.cellViewTemplate = brick;
            b.gacha = gacha;
        });
    }

    /// <summary>Four courses of soft bricks, every other one shifted by half a brick.</summary>
    static CellView Brick(GameObject parent, float height)
    {
        // Four bricks of 188 make 752, just over the width of 750, so an unshifted course is four
        // bricks with the last one cut by 2.
        const float width = 750, brickWidth = 188, mortar = 10;
        var go = Look.Node(parent, "Brick", Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        var course = height / 4;
        var tint = Look.SurfaceTint.WithAlpha(0.7f);
        for (var row = 0; row < 4; row++)
        {
            // Odd courses start at -94, half a brick to the left. As the number of courses is
            // even, a cell ends on a shifted course and the next begins on an unshifted one, so
            // the pattern runs on from cell to cell; an odd number would break it at each join.
            var shift = row % 2 == 0 ? 0 : -brickWidth / 2;
            for (var x = shift; x < width; x += brickWidth)
            {
                // Each brick is cut to the cell and then drawn in by half the mortar on both
                // sides. In a shifted course the first one has x = -94, so left is 0 + 5 = 5 and
                // right is 94 - 5 = 89, 84 wide. The last has x = 658 and runs from 663 to 745, 82
                // wide.
                var left = MathF.Max(0, x) + mortar / 2;
                var right = MathF.Min(width, x + brickWidth) - mortar / 2;
                if (right - left < 20) continue;
                // Half the mortar goes above the brick and half below, so courses lie 10 apart
                // both within a cell and across the join of two cells.
                var b = Look.Node(go, "B", Anchor.TopLeft, new Vector2(left, -row * course - mortar / 2), new Vector2(right - left, course - mortar));
                Look.Box(b, tint, 14).RaycastTarget = false;
            }
        }
        return go.AddComponent<CellView>();
    }

    /// <summary>
    /// Makes a row without tabs: the filter gets an empty content node and one sample tab, and
    /// PanelItemset calls its Build when the panel is first enabled.
    /// </summary>
    static MarketCategoryFilter CategoryRow(GameObject row)
    {
        var content = Look.Fill(row, "Tabs", Look.Margin, Look.Margin, 0, 0);
        content.AddComponent<HorizontalLayoutGroup>(h =>
        {
            // The layout sizes the tabs and shares the full width equally among them, so the 110
            // by 132 of the sample does not decide how wide a tab becomes.
            h.ChildControlWidth = true;
            h.ChildControlHeight = true;
            h.ChildForceExpandWidth = true;
            h.ChildForceExpandHeight = true;
            h.Spacing = 8;
        });
        var samples = new GameObject("Samples", row);
        samples.SetActive(false);
        var tab = Look.Node(samples, "Tab", Anchor.Centre, Vector2.Zero, new Vector2(110, CategoryHeight));
        // Created first so that the tinted background lies under the icons and the caption.
        var lit = Look.Node(tab, "Lit", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        var litBox = Look.Box(lit, Look.Accent.WithAlpha(0.12f), 24);
        // An invisible box over the whole tab takes the taps; the images are set not to. It is
        // also the button's target graphic, and the button's transition is None so that pressing
        // leaves it clear.
        var hit = Look.Box(tab, Color.Clear, touches: true);
        // The off and on icons share one place and size, so changing from one to the other does
        // not shift the picture.
        var off = Look.Node(tab, "Off", Anchor.Top, new Vector2(0, -10), new Vector2(76, 76)).AddComponent<Image>(i => i.RaycastTarget = false);
        var on = Look.Node(tab, "On", Anchor.Top, new Vector2(0, -10), new Vector2(76, 76)).AddComponent<Image>(i => i.RaycastTarget = false);
        var caption = Text(tab, "Name", Anchor.Bottom, new Vector2(0, 8), new Vector2(110, 34), "", Look.CaptionSize - 2, Look.TextSecondary, TextAnchor.MiddleCenter);
        var sample = tab.AddComponent<MarketCategory>(m =>
        {
            m._rt = tab.Rect;
            m.image = litBox;
            m.iconOff = off;
            m.iconOn = on;
            m.caption = caption;
        });
        tab.AddComponent<Button>(b => { b.TargetGraphic = hit; b.Transition = SelectionTransition.None; }).Clicked += sample.OnClick;
        return row.AddComponent<MarketCategoryFilter>(f =>
        {
            f.content = content;
            f.tabSample = sample;
        });
    }

    /// <summary>
    /// Layers the strip from back to front: the card, the scroll view with the entries, then an
    /// arrow on each side. The entries come from an inactive sample, as in the category row.
    /// </summary>
    static MarketSubCategoryFilter SubCategoryStrip(GameObject row)
    {
        var bg = Look.Fill(row, "Backdrop", Look.Margin, Look.Margin, 6, 6);
        Look.Card(bg).RaycastTarget = false;
        var scroll = Controls.ScrollView(row, vertical: false, name: "Strip");
        // The scroll view stops a margin plus 64 short of each side, which is where the 64 wide
        // arrows stand. Change the three numbers together or entries will slide under the arrows.
        Look.Stretch(scroll.GameObject, Look.Margin + 64, Look.Margin + 64, 6, 6);
        var content = scroll.Content!.GameObject;
        content.AddComponent<HorizontalLayoutGroup>(h =>
        {
            // Unlike the category tabs, entries keep their own size and the row grows with them.
            // Ten entries of 96 with nine gaps of 12 and padding of 8 at both ends need 960 + 108
            // + 16 = 1084.
            h.ChildControlWidth = false;
            h.ChildControlHeight = false;
            h.ChildForceExpandWidth = false;
            h.ChildForceExpandHeight = false;
            h.Spacing = 12;
            h.ChildAlignment = TextAnchor.MiddleLeft;
            h.Padding = new Padding(8, 8, 0, 0);
        });
        // Sets the content's width to that sum. Without it the content would not grow with its
        // entries, and the scroll view could not reach those beyond its edge.
        content.AddComponent<ContentSizeFitter>(c => c.HorizontalFit = FitMode.PreferredSize);
        var samples = new GameObject("Samples", row);
        samples.SetActive(false);
        var entry = Look.Node(samples, "Entry", Anchor.Centre, Vector2.Zero, new Vector2(96, 108));
        var hit = Look.Box(entry, Color.Clear, touches: true);
        // A disc of 80 behind an icon of 72 that starts 4 lower leaves an even rim of 4 showing as
        // the ring. The icon must be created after it to cover the middle.
        var ring = Look.Node(entry, "Ring", Anchor.Top, new Vector2(0, 0), new Vector2(80, 80));
        Look.Box(ring, Look.Accent, 40);
        var icon = Look.Node(entry, "Icon", Anchor.Top, new Vector2(0, -4), new Vector2(72, 72)).AddComponent<Image>(i => i.RaycastTarget = false);
        var caption = Text(entry, "Name", Anchor.Bottom, Vector2.Zero, new Vector2(110, 28), "", Look.CaptionSize - 4, Look.TextSecondary, TextAnchor.MiddleCenter);
        var sample = entry.AddComponent<MarketSubCategory>(m =>
        {
            m._rt = entry.Rect;
            m.ring = ring;
            m.image = icon;
            m.caption = caption;
        });
        entry.AddComponent<Button>(b => { b.TargetGraphic = hit; b.Transition = SelectionTransition.None; }).Clicked += sample.OnClick;
        // The filter has to exist before the arrows below, since their click handlers are its own
        // methods.
        var strip = row.AddComponent<MarketSubCategoryFilter>(f =>
        {
            f.bg = bg;
            f.content = content;
            f.menuSample = sample;
            f.scrollRect = scroll;
        });
        Look.Place(Look.IconButton(row, "Left", Icon.ChevronLeft, Look.TextSecondary, strip.OnClickLeft).GameObject, Anchor.Left, new Vector2(Look.Margin, 0), new Vector2(64, Look.MinTouch));
        Look.Place(Look.IconButton(row, "Right", Icon.ChevronRight, Look.TextSecondary, strip.OnClickRight).GameObject, Anchor.Right, new Vector2(-Look.Margin, 0), new Vector2(64, Look.MinTouch));
        return strip;
    }

    /// <summary>
    /// Builds one list row of two cards. The row's height comes from the list controller's
    /// constant, so that the sample and the list agree on it.
    /// </summary>
    static RowSalesItemCellView SalesRow(GameObject parent)
    {
        var go = Look.Node(parent, "SalesRow", Anchor.Centre, Vector2.Zero, new Vector2(750, SalesItemScrollerController.RowHeight));
        var row = go.AddComponent<RowSalesItemCellView>();
        // Half a card plus 10 to each side of the centre leaves 20 between the cards. Two cards
        // and that gap have to fit in the row's 750, so CellWidth can be at most 365.
        var step = SalesItemScrollerController.CellWidth / 2 + 10;
        row.cellViews = [SalesCell(go, -step, "Left"), SalesCell(go, step, "Right")];
        // A card hands its tap to its row, which the list listens to.
        foreach (var cell in row.cellViews) cell.row = row;
        return row;
    }

    /// <summary>
    /// Builds one card with two layers: Normal, which holds both the item's data and the
    /// placeholder, and Block, which covers it. This method hides only Block and the tags; filling
    /// the card and choosing between data and placeholder is left to SalesItemCellView.
    /// </summary>
    static SalesItemCellView SalesCell(GameObject row, float x, string name)
    {
        var w = SalesItemScrollerController.CellWidth;
        var go = Look.Node(row, name, Anchor.Top, new Vector2(x, -10), new Vector2(w, SalesItemScrollerController.CellHeight));
        var normal = Look.Fill(go, "Normal");
        var card = Look.Card(normal);
        var data = Look.Fill(normal, "Data");
        var picture = Look.Node(data, "Picture", Anchor.Top, new Vector2(0, -12), new Vector2(w - 24, w - 24));
        Look.Box(picture, Look.SurfaceTint, 20);
        var thumbGo = Look.Fill(picture, "Thumbnail", 12);
        thumbGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.White; });
        var thumb = thumbGo.AddComponent<WebImage>();
        var newTag = Tag(picture, "New", "MarketView.006", Look.Accent, Anchor.TopLeft, new Vector2(10, -10));
        var premium = Tag(picture, "Premium", "MarketView.007", Look.Secondary, Anchor.TopRight, new Vector2(-10, -10));
        // The square picture starts at 12 and is w - 24 high, so its lower edge is w - 12 below
        // the top. The name starts 10 under that edge and the studio 52 under it. If w were 300,
        // the edge would be at 288, the name from 298 to 338 and the studio from 340 to 372.
        var itemName = Text(data, "ItemName", Anchor.Top, new Vector2(0, -(w - 12 + 10)), new Vector2(w - 32, 40), "", Look.BodySize, Look.Text, weight: FontWeight.Medium);
        var studio = Text(data, "Studio", Anchor.Top, new Vector2(0, -(w - 12 + 52)), new Vector2(w - 32, 32), "", Look.CaptionSize, Look.TextSecondary);
        // Measured from the bottom of the card: the price fills 20 to 68 and the counts 76 to 116,
        // which leaves 8 between them.
        var counts = Look.Node(data, "Counts", Anchor.Bottom, new Vector2(0, 76), new Vector2(w - 32, 40));
        Look.IconLabel(Look.Node(counts, "Heart", Anchor.Left, new Vector2(0, 0), new Vector2(32, 32)), Icon.Favorite, 26, Look.Accent);
        var like = Text(counts, "Like", Anchor.Left, new Vector2(38, 0), new Vector2(80, 36), "0", Look.CaptionSize, Look.TextSecondary);
        Look.IconLabel(Look.Node(counts, "Bubble", Anchor.Left, new Vector2(120, 0), new Vector2(32, 32)), Icon.ChatBubble, 26, Look.Secondary);
        var comment = Text(counts, "Comment", Anchor.Left, new Vector2(158, 0), new Vector2(80, 36), "0", Look.CaptionSize, Look.TextSecondary);
        var priceRow = Look.Node(data, "Price", Anchor.Bottom, new Vector2(0, 20), new Vector2(w - 32, 48));
        Look.Box(priceRow, Look.Acorn.WithAlpha(0.14f), 24);
        var acorn = Look.AcornIcon(priceRow, "Acorn", 34);
        Look.Place(acorn, Anchor.Left, new Vector2(12, 0), new Vector2(34, 34));
        // Stretched, made 60 narrower and moved 28 to the right, the value starts 58 from the left
        // edge and ends 2 from the right. The acorn ends at 46, so the centred number stays clear
        // of it.
        var price = Text(priceRow, "Value", Anchor.Stretch, new Vector2(28, 0), new Vector2(-60, 0), "0", Look.BodySize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium);

        var emptyPanel = Look.Fill(normal, "Placeholder");
        var plus = Look.Node(emptyPanel, "Plus", Anchor.Centre, new Vector2(0, 60), new Vector2(150, 150));
        Look.Box(plus, Look.Accent.WithAlpha(0.14f), 75);
        Look.IconLabel(Look.Fill(plus, "Glyph"), Icon.Add, 90, Look.Accent);
        // Made without the Text helper, which switches wrapping off; this sentence has a box 110
        // high to itself. The lookup and the TextSetter that the helper would add are therefore
        // written out here.
        var invite = Look.Label(Look.Node(emptyPanel, "Text", Anchor.Centre, new Vector2(0, -90), new Vector2(w - 40, 110)), Look.T(emptyPanel, "MarketView.008"),
            Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium);
        invite.GameObject.AddComponent<TextSetter>(t => t.key = "MarketView.008");

        // Created after Normal so that it is drawn over it, and it takes touches, so while it is
        // shown a tap does not reach the card's button underneath.
        var block = Look.Fill(go, "Block");
        Look.Box(block, Look.SurfaceTint, Look.CardRadius, touches: true);
        Look.IconLabel(Look.Node(block, "Icon", Anchor.Centre, new Vector2(0, 40), new Vector2(96, 96)), Icon.Block, 80, Look.Divider);
        Text(block, "Text", Anchor.Centre, new Vector2(0, -50), new Vector2(w - 40, 40), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, key: "MarketView.009");
        block.SetActive(false);

        var cell = go.AddComponent<SalesItemCellView>(c =>
        {
            c.normal = normal;
            c.block = block;
            c.dataPanel = data;
            c.emptyPanel = emptyPanel;
            c.studioName = studio;
            c.itemName = itemName;
            c.thumbnail = thumb;
            c.like = like;
            c.comment = comment;
            c.price = price;
            c.newTag = newTag;
            c.premiumTag = premium;
        });
        // The button sits on Normal and the view on the cell's root, so the tap area goes away
        // along with Normal.
        normal.AddComponent<Button>(b => { b.TargetGraphic = card; b.PressedColor = Look.PressTint; }).Clicked += cell.OnClick;
        return cell;
    }

    /// <summary>
    /// Makes a small pill with a caption; the radius of 19 is half its height. It is returned
    /// inactive, and the view that receives it has to turn it on. GachaCards uses it too, so a
    /// change of size moves tags on both kinds of card.
    /// </summary>
    internal static GameObject Tag(GameObject parent, string name, string key, Color color, Anchor anchor, Vector2 at)
    {
        var go = Look.Node(parent, name, anchor, at, new Vector2(96, 38));
        Look.Box(go, color, 19);
        Text(go, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero, "", Look.CaptionSize - 4, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, key);
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Follows ItemsetPanel without the two category rows and the draw button, and the same rules
    /// on creation order apply.
    /// </summary>
    static PanelGacha GachaPanel(GameObject body)
    {
        var go = Look.Fill(body, "PanelGacha");
        var column = Column(go);
        var (toItems, _) = KindSwitch(Row(go, "Kind", KindHeight), true);
        var sortRow = Row(go, "Sorts", SortHeight);
        // There is no Recommend tab here, so index 0 is Hot and 1 is New, one lower than in the
        // item set panel.
        var sorts = TabStrip.Build(sortRow, "Tabs", Anchor.Centre, Vector2.Zero, 480, TabStripStyle.Filter, ("Hot", "MarketView.004"), ("New", "MarketView.005"));
        var listRow = Row(go, "List", 0, 1);
        var bricks = Bricks(go, listRow, true);
        var templates = new GameObject("Templates", go);
        templates.AddComponent<LayoutElement>(e => e.IgnoreLayout = true);
        templates.SetActive(false);
        // linked must be true: it makes the list use a DoubleScrollRect, and without that the cast
        // on the next line throws.
        var scroller = GachaCards.BuildList(go, listRow, templates, linked: true);
        var linked = (DoubleScrollRect)scroller.scroller!.ScrollRect;
        linked.targetScroller = bricks.scroller!.ScrollRect;
        var panel = go.AddComponent<PanelGacha>(p =>
        {
            p.gachaScrollerController = scroller;
            p.doubleScrollRect = linked;
            p.brickScrollerController = bricks;
            p.topLayoutGroup = column;
            p.filterHot = sorts[0];
            p.filterNew = sorts[1];
        });
        sorts[0].ValueChanged += panel.OnChangeHot;
        sorts[1].ValueChanged += panel.OnChangeNew;
        toItems.Clicked += panel.OnClickItemset;
        go.SetActive(false);
        return panel;
    }
}

/// <summary>The gacha list's cards, shared by the market and the studio.</summary>
public static class GachaCards
{
    /// <summary>
    /// Cards are centred in cells 750 wide, so 710 leaves a margin of 20 on each side.
    /// </summary>
    public const float Width = 710;

    /// <summary>The list of cards; <paramref name="linked"/> puts it on a scroll view that carries another along.</summary>
    public static GachaScrollerController BuildList(GameObject owner, GameObject listParent, GameObject templates, bool linked = false)
    {
        // The two branches differ only in the type of scroll view. A caller that asks for a linked
        // list still has to set targetScroller itself, as GachaPanel does with its bricks.
        var list = linked ? Controls.RecycledList<DoubleScrollRect>(listParent, ListDirection.Vertical, name: "Gachas")
            : Controls.RecycledList(listParent, ListDirection.Vertical, name: "Gachas");
        Look.Stretch(list.GameObject);
        list.PaddingStart = 12;
        list.PaddingEnd = Look.Gap;
        // Both samples go under the caller's templates node, which should be inactive and left out
        // of the layout or they would appear on the screen.
        var start = StartCard(templates);
        var card = Card(templates);
        var failed = ListFailure.Build(listParent, Anchor.Centre, Vector2.Zero);
        return owner.AddComponent<GachaScrollerController>(c =>
        {
            c.scroller = list;
            c.failedMessage = failed;
            c.cellViewTemplate = card;
            c.startCellViewPrefab = start;
        });
    }

    /// <summary>
    /// Same rules as MarketActivity.Text, which is private to that class; a change to one should be
    /// made in the other so that labels stay alike.
    /// </summary>
    static Label Text(GameObject parent, string name, Anchor anchor, Vector2 at, Vector2 size, string text, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, FontWeight weight = FontWeight.Regular, string? key = null)
    {
        var l = Look.Label(Look.Node(parent, name, anchor, at, size), key != null ? Look.T(parent, key) : text, fontSize, color, align, weight, wrap: false);
        if (key != null) l.GameObject.AddComponent<TextSetter>(t => t.key = key);
        return l;
    }

    /// <summary>
    /// Builds the card that invites the user to make a gacha. The root is the full list cell, and
    /// the visible card is 24 lower, which leaves 12 above and below. The button is on the card, so
    /// the margins do not react to taps.
    /// </summary>
    static GachaStartView StartCard(GameObject parent)
    {
        var go = Look.Node(parent, "GachaStart", Anchor.Centre, Vector2.Zero, new Vector2(750, GachaScrollerController.StartHeight));
        var card = Look.Node(go, "Card", Anchor.Centre, Vector2.Zero, new Vector2(Width, GachaScrollerController.StartHeight - 24));
        var box = Look.Box(card, Look.Accent.WithAlpha(0.1f), Look.CardRadius, touches: true);
        var plus = Look.Node(card, "Plus", Anchor.Left, new Vector2(40, 0), new Vector2(120, 120));
        Look.Box(plus, Look.Accent, 60);
        Look.IconLabel(Look.Fill(plus, "Glyph"), Icon.Add, 72, Color.White);
        Text(card, "Title", Anchor.Left, new Vector2(190, 24), new Vector2(480, 48), "", Look.HeadingSize, Look.Text, weight: FontWeight.Medium, key: "MarketView.010");
        Text(card, "Text", Anchor.Left, new Vector2(190, -28), new Vector2(480, 40), "", Look.CaptionSize, Look.TextSecondary, key: "MarketView.011");
        var view = go.AddComponent<GachaStartView>();
        card.AddComponent<Button>(b => { b.TargetGraphic = box; b.PressedColor = Look.PressTint; }).Clicked += view.OnClick;
        return view;
    }

    /// <summary>
    /// Builds the gacha card from three bands, head, stage and foot, with a Block layer over them
    /// as on the sales card. The frame is 24 lower than its cell and starts 12 down, so
    /// neighbouring cards stand 24 apart.
    /// </summary>
    static GachaCellView Card(GameObject parent)
    {
        var h = GachaScrollerController.CardHeight - 24;
        var go = Look.Node(parent, "GachaCard", Anchor.Centre, Vector2.Zero, new Vector2(750, GachaScrollerController.CardHeight));
        var frame = Look.Node(go, "Frame", Anchor.Top, new Vector2(0, -12), new Vector2(Width, h));
        var normal = Look.Fill(frame, "Normal");
        var card = Look.Card(normal);
        var head = Look.Node(normal, "Head", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 96));
        var gachaName = Text(head, "Name", Anchor.TopLeft, new Vector2(28, -14), new Vector2(460, 44), "", Look.HeadingSize, Look.Text, weight: FontWeight.Medium);
        var studio = Text(head, "Studio", Anchor.TopLeft, new Vector2(28, -58), new Vector2(460, 30), "", Look.CaptionSize, Look.TextSecondary);
        var time = Text(head, "Time", Anchor.TopRight, new Vector2(-28, -30), new Vector2(200, 36), "", Look.CaptionSize, Look.Secondary, TextAnchor.MiddleRight, FontWeight.Medium);

        // The stage runs from 100 to 520 below the frame's top and the foot takes the lowest 140.
        // The frame must thus be at least 660 high, and CardHeight at least 684, or the two bands
        // overlap.
        var stage = Look.Node(normal, "Stage", Anchor.Top, new Vector2(0, -100), new Vector2(Width - 40, 420));
        Look.Box(stage, Look.StageBlush, 24);
        // Cuts everything on the stage to the rounded box drawn just above, so the background and
        // the avatar cannot spill over the corners.
        stage.AddComponent<Mask>();
        var bgGo = Look.Node(stage, "Background", Anchor.Centre, Vector2.Zero, new Vector2(400, 420));
        bgGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.White; });
        var bg = bgGo.AddComponent<WebImage>();
        // With its pivot at the bottom centre, the avatar stands on the stage's floor. It spans
        // -260 to 20 from the middle and the capsule 60 to 280, so they stay 40 apart.
        var avatarGo = Look.Node(stage, "Avatar", Anchor.Bottom.WithPivot(0.5f, 0), new Vector2(-120, 0), new Vector2(280, 420));
        avatarGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.White; });
        var avatar = avatarGo.AddComponent<WebImage>();
        var capsuleGo = Look.Node(stage, "Capsule", Anchor.Centre, new Vector2(170, 10), new Vector2(220, 220));
        var capsuleImage = capsuleGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var capsule = capsuleGo.AddComponent<GachaImage>(g => g.image = capsuleImage);
        var discountGo = Look.Node(stage, "Discount", Anchor.TopRight, new Vector2(-12, -12), new Vector2(120, 120));
        var discountImage = discountGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var discount = discountGo.AddComponent<DiscountImage>(d => d.image = discountImage);
        var newTag = MarketActivity.Tag(stage, "New", "MarketView.006", Look.Accent, Anchor.TopLeft, new Vector2(12, -12));
        // New starts at 12 and is 96 wide, so 116 puts End 8 to its right and both can be shown at
        // once.
        var endTag = MarketActivity.Tag(stage, "End", "MarketView.012", Look.TextSecondary, Anchor.TopLeft, new Vector2(116, -12));
        var completeTag = MarketActivity.Tag(stage, "Complete", "MarketView.013", Look.Secondary, Anchor.BottomRight, new Vector2(-12, 12));

        var foot = Look.Node(normal, "Foot", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 140));
        var itemCount = Text(foot, "Items", Anchor.TopLeft, new Vector2(28, -14), new Vector2(300, 40), "", Look.BodySize, Look.Text);
        var counts = Look.Node(foot, "Counts", Anchor.BottomLeft, new Vector2(28, 24), new Vector2(300, 44));
        Look.IconLabel(Look.Node(counts, "Heart", Anchor.Left, Vector2.Zero, new Vector2(34, 34)), Icon.Favorite, 28, Look.Accent);
        var like = Text(counts, "Like", Anchor.Left, new Vector2(40, 0), new Vector2(90, 40), "0", Look.BodySize, Look.TextSecondary);
        Look.IconLabel(Look.Node(counts, "Bubble", Anchor.Left, new Vector2(130, 0), new Vector2(34, 34)), Icon.ChatBubble, 28, Look.Secondary);
        var comment = Text(counts, "Comment", Anchor.Left, new Vector2(170, 0), new Vector2(90, 40), "0", Look.BodySize, Look.TextSecondary);
        var pricePill = Look.Node(foot, "Price", Anchor.Right, new Vector2(-28, 0), new Vector2(240, 80));
        Look.Box(pricePill, Look.Acorn.WithAlpha(0.16f), 40);
        var acorn = Look.AcornIcon(pricePill, "Acorn", 48);
        Look.Place(acorn, Anchor.Left, new Vector2(20, 0), new Vector2(48, 48));
        // Works like the price on the sales card: 80 narrower and moved 36, the value starts at
        // 76, 8 clear of the acorn that ends at 68, and stops 4 from the right edge.
        var price = Text(pricePill, "Value", Anchor.Stretch, new Vector2(36, 0), new Vector2(-80, 0), "0", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium);

        // Covers the frame, not the whole cell, so a blocked card keeps the outline and the gaps
        // of a normal one.
        var block = Look.Fill(frame, "Block");
        Look.Box(block, Look.SurfaceTint, Look.CardRadius, touches: true);
        Look.IconLabel(Look.Node(block, "Icon", Anchor.Centre, new Vector2(0, 40), new Vector2(120, 120)), Icon.Block, 100, Look.Divider);
        Text(block, "Text", Anchor.Centre, new Vector2(0, -60), new Vector2(600, 44), "", Look.BodySize, Look.TextSecondary, TextAnchor.MiddleCenter, key: "MarketView.009");
        block.SetActive(false);

        var view = go.AddComponent<GachaCellView>(c =>
        {
            c.normal = normal;
            c.block = block;
            c.studioName = studio;
            c.gachaName = gachaName;
            c.likeCount = like;
            c.commentCount = comment;
            c.price = price;
            c.itemCount = itemCount;
            c.time = time;
            c.avatar = avatar;
            c.bg = bg;
            c.gacha = capsule;
            c.discount = discount;
            c.newTag = newTag;
            c.endTag = endTag;
            c.completeTag = completeTag;
        });
        normal.AddComponent<Button>(b => { b.TargetGraphic = card; b.PressedColor = Look.PressTint; }).Clicked += view.OnClick;
        return view;
    }
}
