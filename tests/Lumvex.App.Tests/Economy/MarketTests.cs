/*
 * Runs the market's screens, cards, order rows and dialogs on an engine without a player, most
 * tests against a local service shared through the class fixture. Helpers build a screen or panel,
 * then wait until its data has arrived; tests press buttons or call handlers directly and compare
 * what is shown with the data, the logged request bodies and the service's own balance. Replies
 * come in while the engine steps, so a wait must stand between an action and the check of its
 * result. Categories and dialog templates are registered before any screen opens, and the world's
 * last sale id and user are set per test where they matter.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Core;
using Lumvex.Engine.Platform;
using System.Numerics;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;
using Lumvex.Engine.UI.Widgets;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The market's lists and filters, the seller's order panel and the new-order notice, against the local service.</summary>
public sealed class MarketTests : IClassFixture<SellerServiceFixture>, IDisposable
{
    /// <summary>
    /// Epoch seconds. It stays below the int limit of 2,147,483,647 even with the hour added in the
    /// card tests, so the int casts in Gacha lose nothing.
    /// </summary>
    const long Now = 1_800_000_000;
    readonly WalletRig k;

    /// <summary>
    /// Templates and categories go in here, before a test opens a screen that reads them. The
    /// category table is emptied first, so the tab and strip counts the tests assert depend only on
    /// the entries added below.
    /// </summary>
    public MarketTests(SellerServiceFixture service)
    {
        k = new WalletRig(service);
        MarketTemplates.Register(k.H.Host.Engine);
        k.H.Host.Engine.Templates.Register(DialogOrders.TemplatePath, DialogOrders.BuildTemplate);
        CategoryManager.Of(k.H.Host.Engine).Clear();
        CategoryManager.Of(k.H.Host.Engine).Add(new CategoryData(3, "category.clothes"));
        // With display 0 this category gets no tab: the item panel test finds a single tab
        // although two categories are registered.
        CategoryManager.Of(k.H.Host.Engine).Add(new CategoryData(90, "category.body") { display = 0 });
        CategoryManager.Of(k.H.Host.Engine).AddSubCategory(new SubCategoryData { no = 301, categoryId = 3, icon = "icn_Mkt_Sub_tops" });
        CategoryManager.Of(k.H.Host.Engine).AddSubCategory(new SubCategoryData { no = 302, categoryId = 3, icon = "icn_Mkt_Sub_bottoms" });
    }

    /// <summary>
    /// Clearing the categories looks them up through the engine, so it comes before the rig is
    /// disposed.
    /// </summary>
    public void Dispose()
    {
        CategoryManager.Of(k.H.Host.Engine).Clear();
        k.Dispose();
    }

    /// <summary>The bodies sent to a path, in order.</summary>
    IReadOnlyList<string> Sent(string path)
    {
        // Copies the messages first, so the indexes used below stay valid if more is logged
        // meanwhile.
        var logs = k.H.Logs.Select(l => l.Message).ToList();
        var bodies = new List<string>();
        for (var i = 0; i < logs.Count; i++)
        {
            // The question mark closes the path, so a longer path that merely begins the same way
            // does not match.
            if (!logs[i].StartsWith("request to ", StringComparison.Ordinal) || !logs[i].Contains("/api/" + path + "?", StringComparison.Ordinal)) continue;
            // The body is the first data line after the request line, which relies on a request's
            // data being logged before the next request's. A request with no data line after it
            // still adds an empty string, so the count of the result is the count of requests.
            var body = logs.Skip(i + 1).FirstOrDefault(m => m.StartsWith("data : ", StringComparison.Ordinal));
            bodies.Add(body ?? "");
        }
        return bodies;
    }

    /// <summary>
    /// Asks the service how many sales are newer than the world's last sale id. The count starts at
    /// -1 rather than 0 because 0 is a valid answer and must end the wait too.
    /// </summary>
    int NewOrders()
    {
        var count = -1;
        k.H.Runner.StartTask(new Lumvex.App.Service.Api.Items.ReqGetOrders { lastSaleId = World.Of(k.H.Host.Engine).lastSaleId }.Post<Lumvex.App.Service.Api.Items.ResGetOrders>(r => count = r.count));
        k.Until(() => count >= 0, "the new-order count");
        return count;
    }

    // ---- gacha cards ----

    // A card cloned from the list's own template, as the list makes its cells.
    static GachaCellView Card()
    {
        var owner = new GameObject("Panel");
        var list = GachaCards.BuildList(owner, owner, new GameObject("Templates"));
        return GameObject.Instantiate(list.cellViewTemplate!.GameObject, owner).GetComponent<GachaCellView>()!;
    }

    /// <summary>
    /// Start and end are absolute epoch seconds, not durations; callers add or subtract from Now.
    /// </summary>
    static GachaData Gacha(string seller, long started, long ended) => new()
    {
        contentId = 7, sellerMid = seller, startedAt = (int)started, endedAt = (int)ended, discountPrice = 45, playCount = 1,
    };

    /// <summary>
    /// The new tag has its limit at one day: 86399 seconds after the start it still shows, at 86400
    /// it is gone. The last row is also the only one whose gacha is over, so it alone expects the
    /// end tag and no remaining time.
    /// </summary>
    public static TheoryData<string, long, bool, bool, bool> Cards => new()
    {
        // seller, started ago, own (no discount), new tag, ended
        { "me", 100, true, true, false },
        { "other", 86399, false, true, false },
        { "other", 86400, false, false, false },
        { "other", 90000, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void A_card_shows_the_discount_only_on_anothers_gacha_and_the_new_and_end_tags_by_the_device_clock(string seller, long ago, bool own, bool isNew, bool ended)
    {
        // The clock is set before the card is filled, because SetData compares the start and end
        // times with it.
        Device.Clock = new ManualClock(DateTimeOffset.FromUnixTimeSeconds(Now).UtcDateTime);
        World.Of(k.H.Host.Engine).user.mid = "me";
        var card = Card();
        // An ended gacha is one second past its end and a running one has an hour left, so neither
        // sits on the boundary itself.
        card.SetData(Gacha(seller, Now - ago, ended ? Now - 1 : Now + 3600));
        Assert.Equal(!own, card.discount.GameObject.ActiveSelf);
        Assert.Equal(isNew, card.newTag.ActiveSelf);
        Assert.Equal(ended, card.endTag.ActiveSelf);
        Assert.Equal(!ended, card.time.GameObject.ActiveSelf);
        Assert.Equal("45", card.price.Text);
    }

    /// <summary>
    /// Filling and refreshing differ: SetData decides whether the time text shows, while
    /// RefreshCellView updates the end tag and leaves that text alone.
    /// </summary>
    [Fact]
    public void A_gacha_ended_after_the_fill_shows_the_end_tag_on_refresh_but_keeps_its_time_text_and_a_blocked_maker_stays_blocked()
    {
        var clock = new ManualClock(DateTimeOffset.FromUnixTimeSeconds(Now).UtcDateTime);
        Device.Clock = clock;
        var card = Card();
        card.SetData(Gacha("other", Now - 100000, Now + 60));
        // The gacha ends at Now + 60 and the clock moves to Now + 120, so it ran out a minute ago
        // without the card being filled again.
        clock.UtcNow = clock.UtcNow.AddSeconds(120);
        card.RefreshCellView();
        Assert.True(card.endTag.ActiveSelf);
        Assert.True(card.time.GameObject.ActiveSelf);

        // The maker is blocked before the card is filled; the refresh that follows must not bring
        // the normal view back.
        BlockList.Of(k.H.Host.Engine).Add("blocker", "B");
        var blocked = Card();
        blocked.SetData(Gacha("blocker", Now, Now + 60));
        blocked.RefreshCellView();
        Assert.False(blocked.normal.ActiveSelf);
        Assert.True(blocked.block.ActiveSelf);
        BlockList.Of(k.H.Host.Engine).Release("blocker");
    }

    [Fact]
    public void The_gacha_list_puts_the_start_card_first_where_one_may_make_one_with_the_cards_heights()
    {
        var owner = new GameObject("Panel");
        var list = GachaCards.BuildList(owner, owner, new GameObject("Templates"));
        // Each case gives market, mine, whether a start card is expected, and the height of an
        // ordinary card. Either flag brings the start card, but only the user's own list has the
        // taller 730 cards; with both flags off there is no start card and the height is 690.
        var cases = new[] { (true, false, true, 690f), (false, true, true, 730f), (false, false, false, 690f) };
        foreach (var (market, mine, start, card) in cases)
        {
            // Init runs again on the same list for each case and has to drop the earlier entries,
            // or the counts of 2, 2 and 1 would add up.
            list.Init(market, mine, null);
            list.AddRange([new GachaData { contentId = 1 }]);
            Assert.Equal(start ? 2 : 1, list.datas.Count);
            if (start) Assert.Equal(GachaScrollerController.StartHeight, list.GetCellViewSize(null!, 0));
            // The last index is the gacha itself in every case: index 1 behind a start card, index
            // 0 without one.
            Assert.Equal(card, list.GetCellViewSize(null!, list.datas.Count - 1));
        }
    }

    /// <summary>
    /// The gacha tab has no recommendation sort, so that value, an empty one and null all become
    /// "hot"; "new" and "hot" pass through unchanged.
    /// </summary>
    [Theory]
    [InlineData("recommendation", "hot")]
    [InlineData("", "hot")]
    [InlineData(null, "hot")]
    [InlineData("new", "new")]
    [InlineData("hot", "hot")]
    public void The_gacha_tab_turns_the_home_rooms_filters_into_its_sorts(string? given, string sort) =>
        Assert.Equal(sort, PanelGacha.FilterOf(given));

    // ---- the market screen ----

    MarketActivity Market(bool gacha, string filter)
    {
        // The screen is not taken as present right after the push: the wait runs until the engine
        // can find its component, and only then is it returned.
        ActivityManager.Push(k.H.Host.Engine, MarketActivity.Key.Name, new() { ["gacha"] = gacha, ["filter"] = filter });
        k.Until(() => k.H.Host.Engine.FindComponent<MarketActivity>() != null, "the market");
        return k.H.Host.Engine.FindComponent<MarketActivity>()!;
    }

    [Fact]
    public void The_item_panel_sorts_by_recommendation_whatever_the_filter_and_its_tabs_and_strip_send_the_categories()
    {
        var market = Market(false, "hot");
        var panel = market.panelItemset;
        // One entry is not enough here, as the placeholder alone fills index 0; a second one shows
        // that listings have arrived.
        k.Until(() => Sent("market/get_sale_itemset_list").Count == 1 && panel.salesItemScrollerController.datas.Count > 1, "the first page");
        Assert.Contains("\"type\":\"recommendation\"", Sent("market/get_sale_itemset_list")[0]);
        Assert.Equal("Market", market.name);
        // The placeholder leads the list.
        Assert.True(panel.salesItemScrollerController.datas[0].isEmpty);

        var filter = panel.categoryFilter;
        Assert.Single(filter.tabs);
        var strip = panel.subCategoryFilter!;
        Assert.False(strip.GameObject.ActiveSelf);

        // The first press on a tab selects its category and opens the strip with the two
        // sub-categories registered for it.
        filter.OnSelectTab(filter.tabs[0]);
        Assert.True(strip.GameObject.ActiveSelf);
        Assert.Equal(2, strip.entries.Count);
        // The pair is category, then sub-category. Only one of them is ever set in this test: the
        // tab gives (3, 0), and choosing a sub-category replaces the category, giving (0, 302),
        // instead of narrowing it to (3, 302).
        Assert.Equal((3, 0), panel.RequestFilter());

        strip.OnSelectMenu(strip.entries[1]);
        Assert.Equal((0, 302), panel.RequestFilter());
        Assert.Equal((0, 302), panel.SellableFilter());
        // Pressing the active strip entry again leaves it on, unlike the active tab, which a
        // second press switches off.
        strip.OnSelectMenu(strip.entries[1]);
        Assert.True(strip.entries[1].isOn);

        // The active tab again: all categories, the strip gone, the sub-category cleared.
        filter.OnSelectTab(filter.tabs[0]);
        Assert.False(strip.GameObject.ActiveSelf);
        Assert.Null(panel.subCategory);
        Assert.Equal((0, 0), panel.RequestFilter());
        Assert.Equal((0, 0), panel.SellableFilter());
        // The first page, the tab, the strip entry and the tab's release make four requests. The
        // wait accepts more, so an extra reload from the repeated strip press does no harm.
        k.Until(() => Sent("market/get_sale_itemset_list").Count >= 4, "the reloads");
        Assert.Contains("\"category\":0,\"subcategory\":302", string.Join("\n", Sent("market/get_sale_itemset_list")));
    }

    [Fact]
    public void The_header_moves_once_per_swipe_and_a_second_swipe_during_the_move_is_ignored()
    {
        var panel = Market(false, "recommendation").panelItemset;
        var group = panel.topLayoutGroup;
        // This swipe starts the move that hides the header. The opposite one comes while the
        // transition is still running and must be dropped, so the header ends hidden, not shown.
        panel.OnSwipe(new(0, 40), new(0, 5), false);
        Assert.True(panel.transition);
        panel.OnSwipe(new(0, -40), new(0, -5), false);
        k.Until(() => !panel.transition, "the move");
        Assert.Equal(PanelItemset.HeaderHidden, group.PaddingTop, 1);
        // The same swipe that would bring the header back starts no move when it is over the UI.
        panel.OnSwipe(new(0, -40), new(0, -5), overUi: true);
        Assert.False(panel.transition);
        // A zero second vector still starts the move, so the first vector is enough to set its
        // direction.
        panel.OnSwipe(new(0, -40), Vector2.Zero, false);
        k.Until(() => !panel.transition, "the move back");
        Assert.Equal(PanelItemset.HeaderShown, group.PaddingTop, 1);
    }

    /// <summary>
    /// The market is opened with "recommendation", which the gacha tab turns into "hot" for both
    /// its lit filter and its request. More than one entry is awaited because the start card is
    /// there as well.
    /// </summary>
    [Fact]
    public void The_gacha_tab_loads_hot_with_the_start_card_first()
    {
        var panel = Market(true, "recommendation").panelGacha;
        k.Until(() => panel.gachaScrollerController!.datas.Count > 1, "the gachas");
        Assert.True(panel.filterHot.IsOn);
        Assert.Contains("\"type\":\"hot\"", Sent("gacha/get_list")[0]);
        Assert.True(GachaScrollerController.IsStart(panel.gachaScrollerController!.datas[0]));
    }

    [Fact]
    public void A_tap_on_a_market_card_reaches_the_panel_the_placeholder_and_a_listing_alike()
    {
        var items = Market(false, "recommendation").panelItemset;
        var list = items.salesItemScrollerController;
        // Data alone is not enough for a tap: a row must also have been built for it, hence the
        // check for active cell views.
        k.Until(() => list.datas.Count > 2 && list.scroller!.ActiveCellViews.Count > 0, "the first page");
        k.H.Host.Step(2, 1f / 60);
        var tapped = new List<SalesItemData>();
        // Plain assignment replaces whatever handler was set, so the taps are only recorded here
        // and open nothing through it.
        list.OnClickItemEvent = tapped.Add;
        var first = (RowSalesItemCellView)list.scroller!.GetCellViewAtDataIndex(0)!;
        // One row holds two cards, so pressing its cells in order must report data entries 0 and
        // 1, the placeholder and the first listing.
        foreach (var cell in first.cellViews) cell.normal!.GetComponent<Button>()!.Press();
        Assert.Equal(new[] { list.datas[0], list.datas[1] }, tapped);
        Assert.True(tapped[0].isEmpty);
    }

    [Fact]
    public void Each_panels_bricks_follow_its_cards_but_stay_put_when_a_reload_puts_the_cards_back_at_the_start()
    {
        var market = Market(false, "recommendation");
        var items = market.panelItemset;
        k.Until(() => items.salesItemScrollerController.datas.Count > 4, "the first page");
        var gachas = market.panelGacha;
        // One row per panel, so both go through the same checks. Reload and Loaded are delegates
        // and run later, at that panel's turn. Loaded asks for two requests because the old cards
        // could satisfy the entry count before the reload has answered.
        var cases = new (DoubleScrollRect? Linked, BrickScrollerController? Bricks, RecycledList Cards, float Brick, Action Reload, Func<bool> Loaded)[]
        {
            (items.doubleScrollRect, items.brickScrollerController, items.salesItemScrollerController.scroller!, BrickScrollerController.ItemHeight,
                () => items.OnChangeNewFilter(true), () => Sent("market/get_sale_itemset_list").Count == 2 && items.salesItemScrollerController.datas.Count > 4),
            (gachas.doubleScrollRect, gachas.brickScrollerController, gachas.gachaScrollerController!.scroller!, BrickScrollerController.GachaHeight,
                () => gachas.OnChangeNew(true), () => Sent("gacha/get_list").Count == 2 && gachas.gachaScrollerController!.datas.Count > 2),
        };
        foreach (var c in cases)
        {
            // The market opened on the items, so the gacha panel is switched on and its list
            // awaited before its scrolling is tested.
            if (c.Brick == BrickScrollerController.GachaHeight)
            {
                market.isGacha = true;
                k.Until(() => gachas.gachaScrollerController!.datas.Count > 2, "the gachas");
            }
            Assert.NotNull(c.Linked);
            Assert.Same(c.Cards.ScrollRect, c.Linked);
            var bricks = c.Bricks!.scroller!;
            Assert.Same(bricks.ScrollRect, c.Linked!.targetScroller);
            Assert.Equal((BrickScrollerController.Count, c.Brick), (bricks.NumberOfCells, c.Bricks.GetCellViewSize(bricks, 0)));
            Assert.NotEmpty(bricks.ActiveCellViews);
            // Behind the cards and never in a finger's way.
            Assert.False(bricks.GameObject.GetComponent<Image>()!.RaycastTarget);
            // A lower sibling index is drawn earlier, which puts the bricks behind the cards.
            Assert.True(bricks.GameObject.SiblingIndex < c.Cards.GameObject.SiblingIndex);

            // Scrolling the cards to 300 must carry the bricks to 300 within three frames. After
            // the reload the cards stand at 0 again while the bricks remain at 300, so a jump back
            // to the start is not passed on as a scroll.
            c.Cards.ScrollPosition = 300;
            k.H.Host.Step(3, 1f / 60);
            Assert.Equal(300, bricks.ScrollPosition, 1);
            c.Reload();
            k.Until(c.Loaded, "the reload");
            k.H.Host.Step(3, 1f / 60);
            Assert.Equal(0, c.Cards.ScrollPosition, 1);
            Assert.Equal(300, bricks.ScrollPosition, 1);
        }
    }

    // ---- the seller's orders ----

    (PanelOrder Panel, OrderItemScroller List) Orders()
    {
        // Builds the panel without rows or a scroller, for tests that need only the order data and
        // the banner.
        var go = new GameObject("PanelOrder");
        // The object stays inactive until the list, filter and banner are assigned, so the panel
        // does not begin its work with fields still null. Activating it is what leads to the three
        // seeded orders being loaded.
        go.SetActive(false);
        var list = go.AddComponent<OrderItemScroller>();
        var panel = go.AddComponent<PanelOrder>(p =>
        {
            p.filter = "not_delivered";
            p.orderItemScroller = list;
            p.orderInfo = new GameObject("Banner", go);
            p.orderCount = new GameObject("Count", go).AddComponent<Label>();
        });
        go.SetActive(true);
        k.Until(() => list.datas.Count == 3, "the seeded orders");
        return (panel, list);
    }

    /// <summary>The studio's order panel with its real rows, on a canvas tall enough to show the three seeded orders.</summary>
    (PanelOrder Panel, Func<OrderItemData, OrderItemCell> Row) OrderRowsPanel(int rows = 3)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("PanelOrder", canvas);
        go.SetActive(false);
        var view = Controls.RecycledList(go, size: new Vector2(750, 1200));
        Ui.Place(view.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(750, 1200));
        // The templates hang under an inactive parent, so the row template never counts among the
        // active cells collected below.
        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        var list = go.AddComponent<OrderItemScroller>(c =>
        {
            c.scroller = view;
            c.cellViewTemplate = OrderRows.BuildCell(templates);
        });
        var panel = go.AddComponent<PanelOrder>(p =>
        {
            p.filter = "not_delivered";
            p.orderItemScroller = list;
            p.orderInfo = new GameObject("Banner", go);
            p.orderCount = new GameObject("Count", go).AddComponent<Label>();
            p.done = OrderRows.BuildDone(templates);
        });
        go.SetActive(true);
        // Only cells that are active and hold data count as rows; spare or template cells would
        // otherwise spoil the count.
        OrderItemCell[] Cells() => [.. go.GetComponentsInChildren<OrderItemCell>().Where(c => c.GameObject.ActiveInHierarchy && c.data != null)];
        k.Until(() => Cells().Length == rows, $"the {rows} orders' rows");
        k.VeilGone();
        // The row is looked up anew at each call, since a recycling list may show an order in
        // another cell after a change. Single throws if the order has no row or more than one.
        return (panel, d => Cells().Single(c => c.data == d));
    }

    [Fact]
    public void A_refused_delivery_leaves_its_row_to_deliver_and_a_delivered_row_shows_it_with_its_points()
    {
        var (panel, row) = OrderRowsPanel();
        var orders = panel.orderItemScroller!.datas;
        // One order comes from an outfit, so asking for codiId 0 picks the order paid in acorns
        // without it.
        var (acorns, coupon) = (orders.First(d => d.isOrder && d.codiId == 0), orders.Single(d => d.isCoupon));
        // Delivered elsewhere meanwhile: the service refuses the second delivery.
        LocalServiceFixture.Expect200(Task.Run(() => k.Service.PostAsync("market/deliver_itemset", k.User, new { sale_id = coupon.saleId, message = "" })).GetAwaiter().GetResult());
        // Baseline for the "done" stamp, which is added as a child of the panel: the refusal must
        // leave this number alone and the delivery must raise it by one.
        var children = panel.GameObject.Children.Count;

        row(coupon).sendButton!.Press();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogSendMessage, "the note");
        ((DialogSendMessage)DialogManager.Top(k.H.Host.Engine)!).OnClickSend();
        // The request is logged before its answer is handled, so the wait also needs the loader to
        // be gone.
        k.Until(() => Sent("market/deliver_itemset").Count == 1 && !Lumvex.App.Shell.Overlay.Loader.IsOn(k.H.Host.Engine), "the refusal");
        k.H.Host.Step(10);
        Assert.NotEmpty(Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list);
        // The service already has this order as delivered, but the refused row keeps its own data
        // and its send button; the user learns of the refusal by a toast.
        Assert.Equal(0, coupon.isDelivered);
        Assert.Equal((true, false), (row(coupon).sendButton!.GameObject.ActiveSelf, row(coupon).deliveredMark!.ActiveSelf));
        Assert.Equal(children, panel.GameObject.Children.Count);

        row(acorns).sendButton!.Press();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogSendMessage, "the second note");
        ((DialogSendMessage)DialogManager.Top(k.H.Host.Engine)!).OnClickSend();
        k.Until(() => acorns.isDelivered == 1, "the delivery");
        k.H.Host.Step(2);
        Assert.Equal((false, true), (row(acorns).sendButton!.GameObject.ActiveSelf, row(acorns).deliveredMark!.ActiveSelf));
        Assert.Single(row(acorns).effects);
        // The "done" stamp rises on the panel.
        Assert.Equal(children + 1, panel.GameObject.Children.Count);
        // The success of the other row must not spill over: the refused order is still undelivered
        // and can still be sent.
        Assert.Equal(0, coupon.isDelivered);
        Assert.True(row(coupon).sendButton!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_gacha_sale_shows_among_the_orders_as_a_delivered_gacha_row_and_stops_counting_as_new_once_listed()
    {
        // From 0 on, every sale of this user counts as new: the three seeded ones and the gacha
        // sale inserted next make the four expected below.
        World.Of(k.H.Host.Engine).lastSaleId = 0;
        // Someone played the user's gacha: the sale is delivered as it is drawn.
        new Lumvex.LocalService.Storage.Database(k.Service.Host.DataDir).Write(sql => sql.Execute("""
            INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, using_coupon, gacha_id, sold_at, delivered_at)
            SELECT itemset_id, $mid, 'sample-03', 45, 0, 8, $now, $now FROM itemsets WHERE customizer_mid = $mid LIMIT 1
            """, ("$mid", k.User.Mid), ("$now", DateTimeOffset.UtcNow.ToUnixTimeSeconds())));
        Assert.Equal(4, NewOrders());
        var (panel, row) = OrderRowsPanel(4);
        var sale = panel.orderItemScroller!.datas.Single(d => d.isGacha);
        // The row keeps its new mark although the service reports no new orders once the list has
        // been read, as the last check shows.
        Assert.True(sale.isNewOrder);
        var cell = row(sale);
        // A gacha sale is stored with its delivery time equal to its sale time, so the row shows
        // the delivered mark and offers no send button.
        Assert.Equal((true, false, false), (cell.gachaPanel!.ActiveSelf, cell.pricePanel!.ActiveSelf, cell.sendButton!.GameObject.ActiveSelf));
        Assert.Equal(("45", true), (cell.gachaPrice!.Text, cell.deliveredMark!.ActiveSelf));
        Assert.Equal(0, NewOrders());
    }

    [Fact]
    public void The_coupon_bonus_is_taken_from_its_row_once_and_then_no_longer_offered()
    {
        var (panel, row) = OrderRowsPanel();
        var coupon = panel.orderItemScroller!.datas.Single(d => d.isCoupon);
        var bonus = coupon.couponBonus;
        // Without a bonus above 0 the balance checks below would pass even if nothing were paid.
        Assert.True(bonus > 0);
        var before = k.ServiceMoney();
        Assert.True(row(coupon).recvButton!.GameObject.ActiveSelf);
        row(coupon).recvButton!.Press();
        k.Until(() => Sent("market/receive_coupon_bonus").Count == 1 && !Lumvex.App.Shell.Overlay.Loader.IsOn(k.H.Host.Engine), "the bonus");
        k.H.Host.Step(2);
        // The bonus must reach both balances, the service's and the one the app holds, by the same
        // amount.
        Assert.Equal(before + bonus, k.ServiceMoney());
        Assert.Equal(before + bonus, World.Of(k.H.Host.Engine).acorn);
        Assert.Equal(0, coupon.couponBonus);
        Assert.False(row(coupon).recvButton!.GameObject.ActiveSelf);
        Assert.Single(row(coupon).effects);
    }

    [Fact]
    public void A_new_account_has_three_new_orders_until_its_order_list_was_read()
    {
        World.Of(k.H.Host.Engine).lastSaleId = 0;
        Assert.Equal(3, NewOrders());
        var (panel, list) = Orders();
        Assert.True(panel.orderInfo!.ActiveSelf);
        Assert.Equal("3", panel.orderCount!.Text);
        // The orders are marked new although reading them has just brought the service's count to
        // 0: the mark belongs to the moment of listing.
        Assert.All(list.datas, d => Assert.True(d.isNewOrder));
        Assert.Equal(0, NewOrders());
        // One by acorns, one by coupon with its bonus, one from an outfit.
        Assert.Equal(1, list.datas.Count(d => d.isCoupon && d.couponBonus > 0));
        Assert.Equal(1, list.datas.Count(d => d.codiId > 0));
    }

    /// <summary>
    /// The banner goes by the count it is given, not by the list: 7 shows it although three orders
    /// are listed, and 0 hides it.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(7, true)]
    public void The_banner_shows_the_first_pages_count(int count, bool shown)
    {
        var (panel, _) = Orders();
        panel.ShowBanner(count);
        Assert.Equal(shown, panel.orderInfo!.ActiveSelf);
    }

    /// <summary>
    /// A coupon value of 1 wins over a gacha id, so (1, 5, 0) shows only the coupon panel, while 7
    /// shows the gift panel in its place. An outfit does not replace the price: (0, 0, 9) shows
    /// price and snap together.
    /// </summary>
    public static TheoryData<int, int, int, string> Payments => new()
    {
        // using_coupon, gacha_id, codi_id, panels shown (price gacha coupon gift snap)
        { 0, 0, 0, "P...." },
        { 0, 5, 0, ".G..." },
        { 1, 5, 0, "..C.." },
        { 7, 0, 0, "...g." },
        { 0, 0, 9, "P...S" },
    };

    [Theory]
    [MemberData(nameof(Payments))]
    public void An_order_row_shows_the_panels_of_its_payment(int coupon, int gacha, int codi, string panels)
    {
        var p = OrderItemCell.Panels(new OrderItemData { _isCoupon = coupon, gachaId = gacha, codiId = codi });
        // Each panel has a fixed place and a dot when hidden, so one comparison covers all five
        // and a failure shows which one differs.
        Assert.Equal(panels, $"{(p.Price ? "P" : ".")}{(p.Gacha ? "G" : ".")}{(p.Coupon ? "C" : ".")}{(p.Gift ? "g" : ".")}{(p.Snap ? "S" : ".")}");
    }

    [Fact]
    public void A_delivery_sends_the_edited_message_and_the_bonus_is_taken_once()
    {
        var (panel, list) = Orders();
        var coupon = list.datas.Single(d => d.isCoupon);
        // SendItem's last argument runs once the delivery has succeeded; here it marks the order,
        // which is what the wait below looks for.
        var dlg = DialogSendMessage.Show(text => panel.SendItem(coupon, text, _ => coupon.isDelivered = 1));
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetString("DialogSendMessage.002"), dlg.message!.Text);
        // Emptying the note is a valid choice: the request must carry an empty message and not
        // fall back to the default text.
        dlg.message.Text = "";
        dlg.OnClickSend();
        k.Until(() => coupon.isDelivered == 1, "the delivery");
        Assert.Contains("\"message\":\"\"", Sent("market/deliver_itemset").Single());

        var got = 0;
        panel.RecvBonus(coupon.saleId, () => got++);
        k.Until(() => got == 1, "the bonus");
        var money = World.Of(k.H.Host.Engine).acorn;
        Assert.Equal(k.ServiceMoney(), money);
        panel.RecvBonus(coupon.saleId, () => got++);
        // The second ask pays nothing, so the wait cannot rest on the balance; it looks for the
        // second request and the end of the loader, and then the balance must be unchanged.
        k.Until(() => Sent("market/receive_coupon_bonus").Count == 2 && !Lumvex.App.Shell.Overlay.Loader.IsOn(k.H.Host.Engine), "the second ask");
        k.VeilGone();
        Assert.Equal(money, k.ServiceMoney());
    }

    [Fact]
    public void Closing_the_message_dialog_sends_nothing_and_the_plain_store_starts_the_note()
    {
        var store = new Lumvex.App.Shell.MemoryPrefs();
        store.SetString("send.message", "Enjoy!");
        // The store is set before the dialog opens, because the note is filled in when it is
        // shown.
        DialogSendMessage.NoteOf(k.H.Host.Engine).PlainStore = store;
        var called = 0;
        var dlg = DialogSendMessage.Show(_ => called++);
        Assert.Equal("Enjoy!", dlg.message!.Text);
        DialogManager.OnBackPressed(k.H.Host.Engine);
        k.H.Host.Step(30, 1f / 60);
        // A send pressed after the dialog was closed by the back key must not reach the callback
        // either.
        dlg.OnClickSend();
        Assert.Equal(0, called);
    }

    [Fact]
    public void A_bought_set_from_the_wardrobe_list_opens_its_card_with_the_price_and_date_the_service_gives()
    {
        k.H.Host.Engine.Templates.Register(DialogPurchasedItemInfo.TemplatePath, DialogPurchasedItemInfo.BuildTemplate);
        World.Of(k.H.Host.Engine).user.mid = k.User.Mid;
        Lumvex.App.Service.Api.Items.ResGetMySubCategoryItemset? page = null;
        k.H.Runner.StartTask(new Lumvex.App.Service.Api.Items.ReqGetMySubCategoryItemset { subcategory = 403, count = 100 }
            .Post<Lumvex.App.Service.Api.Items.ResGetMySubCategoryItemset>(r => page = r));
        k.Until(() => page != null, "the wardrobe's hats");
        // Single also proves that the bought set is listed exactly once.
        var set = page!.list.Single(s => s.setId == Lumvex.LocalService.Seed.OrderSeed.BoughtSet);
        // Its maker still sells it; to the wardrobe it is a bought set, whose card is the bought card.
        Assert.False(set.isOnSale);
        Assert.True(set.isPurchasedBy(k.User.Mid));
        // The expected price and date are fetched from the service itself, so the test holds no
        // copy of the seed's values. Task.Run keeps the blocking wait from holding up a
        // continuation meant for the test's own thread.
        var detail = Task.Run(() => k.Service.PostAsync("inventory/get_my_itemset_detail", k.User, new { itemset_id = set.setId })).GetAwaiter().GetResult();

        var closed = 0;
        var card = DialogPurchasedItemInfo.Show(set, () => closed++);
        // The dialog is returned before its detail is loaded; info stays null until the answer is
        // in, and the texts are checked only after that.
        k.Until(() => card.info != null, "the set's detail");
        Assert.Equal(set.name, card.itemName!.Text);
        Assert.Equal("0", card.like!.Text);
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("DialogPurchasedItemInfo.003",
            detail["current_price"]!.GetValue<int>().ToString(System.Globalization.CultureInfo.InvariantCulture),
            Lumvex.App.Shell.Text.DateUtil.ToDataString(detail["created_at"]!.GetValue<long>())), card.detail.Text);
        // Forty frames at 1/60, about two thirds of a second, let the fade finish before the alpha
        // is compared; the same span covers the closing below.
        k.H.Host.Step(40, 1f / 60);
        Assert.Equal(1f, card.canvasGroup!.Alpha);
        DialogManager.OnBackPressed(k.H.Host.Engine);
        k.H.Host.Step(40, 1f / 60);
        Assert.True(card.removed);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void The_notice_has_one_row_with_the_count_and_its_back_key_calls_nobody()
    {
        var opened = 0;
        var dlg = DialogOrders.Show(3, () => opened++);
        Assert.Single(dlg.rows);
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("Order.001", 3), dlg.rows[0].message.Text);
        DialogManager.OnBackPressed(k.H.Host.Engine);
        Assert.True(dlg.removed);
        Assert.Equal(0, opened);

        // The counter carries over from the first notice, so the final 1 comes from this row's
        // press alone. The callback is checked only after a second of frames, which leaves time
        // for the notice to close.
        var again = DialogOrders.Show(2, () => opened++);
        again.rows[0].OnClick();
        k.H.Host.Step(60, 1f / 60);
        Assert.Equal(1, opened);
    }
}
