/*
 * Builds the object trees of the three studio panels in code and wires them to their scrollers and
 * filter tabs. Register stores the build methods on the engine's panel door, and whoever uses the
 * door calls them with the parent objects. Each builder makes the list and its templates first,
 * then the scroller that needs them, then the panel that needs the scroller, and returns the panel
 * with its object inactive. The sale and gacha builders also turn the filter bar they are given
 * into the menu that the panel fades on a swipe.
 */
namespace Lumvex.App.Economy;

/// <summary>Gives the studio's panel door the economy's panels, so the studio screen shows them without naming these types.</summary>
public static class StudioSalePanelsHandOver
{
    public static void Register(Engine.Engine engine)
    {
        // Only method references are stored, so no panel is built until the door's user calls one.
        var door = StudioPanelDoor.Of(engine);
        door.OnSale = OnSalePanel;
        door.Gachas = GachaPanel;
        door.Orders = OrderPanel;
    }

    static Label Text(GameObject parent, string name, Anchor anchor, Vector2 pos, Vector2 size, string text, float fontSize,
        Color color, TextAnchor align = TextAnchor.MiddleLeft, FontWeight weight = FontWeight.Regular, bool wrap = false)
    {
        var l = Look.Label(Look.Node(parent, name, anchor, pos, size), text, fontSize, color, align, weight, wrap: wrap);
        // Labels must not catch touches meant for what lies beneath them.
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>The sale list under the item sets / gachas switch, with its newest / best-selling filter on the right.</summary>
    static Panel OnSalePanel(GameObject body, GameObject filterBar)
    {
        var go = Look.Fill(body, "PanelOnSale");
        var mainRow = SaleCategoryChips.Row(go, "Categories", 0, out _);
        var subRow = SaleCategoryChips.Row(go, "SubCategories", SaleCategoryChips.RowHeight, out var subRoot);
        // The second row starts hidden, so the list area below leaves room for one row height
        // only. The chips receive both the row's root and that area.
        subRoot.SetActive(false);
        var below = Look.Fill(go, "Below", 0, 0, SaleCategoryChips.RowHeight, 0);
        var chips = go.AddComponent<SaleCategoryChips>(c =>
        {
            c.mainRow = mainRow;
            c.subRow = subRow;
            c.subRowRoot = subRoot;
            c.below = below;
        });
        var (list, empty) = Panel.ListWithEmptyNote(below, "Sales", Icon.Storefront, "StudioView.012");
        var failed = ListFailure.Build(below, new Vector2(0, -40));
        // The inactive parent keeps the row template out of sight while the scroller can still use
        // it as its model.
        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        var row = SalesItemScrollerController.BuildRow(templates, gift: true);
        var controller = go.AddComponent<SalesItemScrollerController>(c =>
        {
            c.scroller = list;
            c.cellViewTemplate = row;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
        var tabs = TabStrip.Build(filterBar, "Sort", Anchor.Right, Vector2.Zero, 220, TabStripStyle.Filter, ("New", "StudioView.019"), ("Hot", "StudioView.020"));
        var panel = go.AddComponent<PanelOnSale>(p =>
        {
            p.salesItemScrollerController = controller;
            p.categoryChips = chips;
        });
        // Chips and panel refer to each other; the chips are made first, so their link back can
        // only be set here.
        chips.panel = panel;
        // Turned on before the handlers are attached; the other way round, this would call
        // OnChangeOnSaleNew and refresh the list while it is still being built.
        tabs[0].IsOn = true;
        tabs[0].ValueChanged += panel.OnChangeOnSaleNew;
        tabs[1].ValueChanged += panel.OnChangeOnSaleHot;
        go.SetActive(false);
        // This is the group that FadeMenu drives, so the whole filter bar fades with a swipe.
        panel.menu = filterBar.AddComponent<CanvasGroup>();
        return panel;
    }

    static Panel GachaPanel(GameObject body, GameObject filterBar)
    {
        var go = Look.Fill(body, "PanelStudioGacha");
        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        var scroller = GachaCards.BuildList(go, go, templates);
        var panel = go.AddComponent<PanelStudioGacha>(p => p.gachaScrollerController = scroller);
        go.SetActive(false);
        // The sorts are tied to the panel only now, after the starting one has been chosen inside
        // GachaSorts.
        var (hot, @new) = GachaSorts(filterBar);
        hot.ValueChanged += panel.OnChangeHot;
        @new.ValueChanged += panel.OnChangeNew;
        panel.menu = filterBar.AddComponent<CanvasGroup>();
        return panel;
    }

    /// <summary>The hot / new sorts of the studio's gachas, beside the kind switch; hot starts on.</summary>
    static (Toggle Hot, Toggle New) GachaSorts(GameObject bar)
    {
        var tabs = TabStrip.Build(bar, "Sorts", Anchor.Right, Vector2.Zero, 230, TabStripStyle.Filter, ("Hot", "MarketView.004"), ("New", "MarketView.005"));
        // Marks the sort without raising ValueChanged; it has to match the panel's starting
        // filter, "hot".
        tabs[0].SetIsOnWithoutNotify(true);
        return (tabs[0], tabs[1]);
    }

    /// <summary>
    /// Takes no filter bar, because the order panel has no menu to fade and its filter is fixed
    /// below.
    /// </summary>
    static Panel OrderPanel(GameObject body)
    {
        var go = Look.Fill(body, "PanelOrder");
        var (list, empty) = Panel.ListWithEmptyNote(go, "Orders", Icon.LocalShipping, "StudioView.014");
        var failed = ListFailure.Build(go, new Vector2(0, -40));

        var banner = Look.Node(go, "OrderInfo", Anchor.Top, new Vector2(0, 24), new Vector2(420, 56));
        Look.Box(banner, Look.Accent, 28).Shadow = true;
        var count = Text(banner, "Count", Anchor.StretchLeft, new Vector2(20, 0), new Vector2(70, 0), "0", Look.BodySize,
            Color.White, TextAnchor.MiddleCenter, FontWeight.Medium);
        // The text begins at 90, where the count ends (20 + 70), and is 100 narrower than the 420
        // banner, so it is 320 wide and leaves 10 free on the right.
        Text(banner, "Text", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(90, 0), new Vector2(-100, 0), Look.T(banner, "PanelOrder.001"), Look.CaptionSize,
            Color.White, TextAnchor.MiddleLeft, FontWeight.Medium).GameObject.AddComponent<TextSetter>(t => t.key = "PanelOrder.001");
        // ShowBanner switches it on once a first page with orders has arrived.
        banner.SetActive(false);

        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        var cell = OrderRows.BuildCell(templates);
        // Kept among the inactive templates; SetDone activates its copies, not this object.
        var done = OrderRows.BuildDone(templates);
        var scroller = go.AddComponent<OrderItemScroller>(c =>
        {
            c.scroller = list;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
        var panel = go.AddComponent<PanelOrder>(p =>
        {
            // Replaces the field's default "delivered"; without it the banner would stay hidden,
            // as UpdateOrderList compares against this exact text.
            p.filter = "not_delivered";
            p.orderItemScroller = scroller;
            p.orderInfo = banner;
            p.orderCount = count;
            p.done = done;
        });
        go.SetActive(false);
        return panel;
    }
}
