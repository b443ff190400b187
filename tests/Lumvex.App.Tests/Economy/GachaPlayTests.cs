/*
 * Plays through the gacha screen by pushing it onto the activity stack, calling its click handlers
 * and stepping the engine until a condition holds. Replies are registered on the fake server
 * first, since opening the screen requests the gacha and then its detail at once. Most tests start
 * from OpenBare, which passes only a content reference; those needing a list record, an outfit id
 * or a special price register their own replies and call Open. Results are read from three sides:
 * the requests the server received, the dialog or toast on top, and the state left in the page,
 * World or the content object. Each test case has its own rig, so nothing carries over.
 */
using Lumvex.App.Shared;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The gacha play screen over a fake service: the opening chain, plays, results, likes, the flag and visits.</summary>
public sealed class GachaPlayTests : IDisposable
{
    readonly BuyingRig k = new();

    public void Dispose() => k.Dispose();

    /// <summary>
    /// Taken from the system clock, not a manual one, so start and end times in the replies are
    /// kept far enough from the present for a slow run not to cross them.
    /// </summary>
    static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    /// <summary>
    /// Builds the gacha/get reply. It starts an hour ago and, unless told otherwise, ends a day
    /// from now, so it is playable. The weights 70, 25 and 5 add up to 100, and the discounted
    /// price falls back to the listed one when none is given.
    /// </summary>
    static string Gacha(int price = 100, long? endedAt = null, int likes = 3, int plays = 0, string seller = "maker-1", int percent = 0, int? discounted = null) =>
        "{\"code\":200,\"gacha\":{\"gacha_id\":5,\"model_id\":10001,\"name\":\"Garden party\",\"price\":" + price + ",\"image_type\":2," +
        "\"started_at\":" + (Now - 3600) + ",\"ended_at\":" + (endedAt ?? Now + 86400) + ",\"normal_weight\":70,\"rare_weight\":25,\"super_weight\":5," +
        "\"like_count\":" + likes + ",\"seller_mid\":\"" + seller + "\",\"play_count\":" + plays + ",\"discount_percent\":" + percent + ",\"discount_price\":" + (discounted ?? price) + "}}";

    /// <summary>Three sets: "N" 1, "S" 2, "R" 3 (kept in that order to show the list sorts); owned counts as given.</summary>
    static string Detail(int didLike = 0, string seller = "maker-1", int own1 = 0, int own2 = 0, int own3 = 0) =>
        "{\"code\":200,\"gacha_id\":5,\"did_like\":" + didLike + ",\"seller\":{\"mid\":\"" + seller + "\",\"nickname\":\"Hana\",\"profile_folder_path\":\"users/" + seller + "/\"}," +
        "\"itemset_list\":[" + Set(1, "N", 301, own1) + "," + Set(2, "S", 403, own2) + "," + Set(3, "R", 501, own3) + "]}";

    /// <summary>
    /// One entry of the detail's set list. The rarity letter drives sorting, tags and rate, and
    /// own_count decides whether the set counts as held when completion is judged.
    /// </summary>
    static string Set(int id, string rarity, int sub, int own) =>
        "{\"itemset_id\":" + id + ",\"model_id\":10001,\"name\":\"Set " + id + "\",\"subcategory\":" + sub + ",\"rarity\":\"" + rarity + "\",\"own_count\":" + own +
        ",\"thumbnail_path\":\"itemsets/" + id + "/1x/thumbnail.png\"}";

    /// <summary>
    /// Builds the gacha/play reply. The money is the balance after the play, which the screen takes
    /// over as it stands, and price fills discount_price, the cost of the next play. The play count
    /// 1 and the discount of 10 percent are fixed, so tests can look for them afterwards.
    /// </summary>
    static string Played(int itemset, int money, int price = 100) =>
        "{\"code\":200,\"sale_id\":77,\"itemset_id\":" + itemset + ",\"money\":" + money + ",\"play_count\":1,\"discount_percent\":10,\"discount_price\":" + price + "}";

    /// <summary>
    /// Opens the screen and returns only once it has loaded, so it suits openings that succeed; the
    /// test of failing steps pushes the screen itself because loaded never turns true there. The
    /// outfit id enters the bundle only when it is not 0, and without it a play sends
    /// coordination_id 0.
    /// </summary>
    GachaPlayActivity Open(Content content, int codiId = 0)
    {
        var bundle = new Dictionary<string, object?> { ["content"] = content };
        if (codiId != 0) bundle["codi_id"] = codiId;
        var page = k.Push<GachaPlayActivity>(GachaPlayActivity.Key.Name, bundle);
        k.Until(() => page.loaded, "the gacha showed");
        k.Step(20);
        return page;
    }

    /// <summary>
    /// Registers both opening replies and then opens from a reference holding just a kind and an
    /// id, so names, price, likes and maker must come from the replies. The same seller goes into
    /// both of them, keeping the gacha and its detail in agreement.
    /// </summary>
    GachaPlayActivity OpenBare(int didLike = 0, int own1 = 0, int own2 = 0, int own3 = 0, long? endedAt = null, string seller = "maker-1")
    {
        k.Server.On("gacha/get", Gacha(endedAt: endedAt, seller: seller)).On("gacha/get_detail", Detail(didLike, seller, own1, own2, own3));
        return Open(new FakeContent("gacha", 5));
    }

    [Fact]
    public void A_bare_reference_loads_the_gacha_and_shows_its_sets_worn_sorted_with_rates()
    {
        var page = OpenBare(own2: 1);

        Assert.Equal("{\"gacha_id\":5}", k.Server.To("gacha/get").Single().Text);
        Assert.Equal("{\"gacha_id\":5}", k.Server.To("gacha/get_detail").Single().Text);
        // Cached layer table and body: the model asks nothing.
        Assert.Empty(k.Server.To("inventory/get_item_layer"));
        Assert.Empty(k.Server.To("inventory/get_body_itemset"));
        Assert.Equal([1, 2, 3], page.model!.wearingList!.ids);
        // The reply lists N, S, R, so this order can only come from the screen's own sort. The row
        // checks below follow it: the first row is set 2, the one super rare and the only one
        // owned.
        Assert.Equal(["S", "R", "N"], page.gachaItemsetScroller!.list.Select(s => s.rarity));
        var rows = page.gachaItemsetScroller.rows;
        Assert.Equal([true, false, false], rows.Select(r => r.ownBox!.ActiveSelf));
        Assert.Equal([true, false, false], rows.Select(r => r.sTag!.ActiveSelf));
        Assert.Equal([false, true, false], rows.Select(r => r.rTag!.ActiveSelf));
        // 5 : 25 : 70 of the summed weights.
        Assert.Equal(["5.00 %", "25.00 %", "70.00 %"], rows.Select(r => r.rate!.Text));
        // Rates are filled in from the start but stay hidden until the toggle, so their text can
        // be checked before they are visible.
        Assert.All(rows, r => Assert.False(r.rate!.GameObject.ActiveSelf));
        page.OnToggleGachaRate();
        Assert.All(rows, r => Assert.True(r.rate!.GameObject.ActiveSelf));
        Assert.Equal(("Garden party", "Hana", "100", "3"), (page.gachaName!.Text, page.sellerName!.Text, page.price!.Text, page.likeCount!.Text));
        Assert.Equal("users/maker-1/face.png", page.sellerProfile!.path);
        Assert.True(page.playButton!.isOn);
        Assert.True(page.after!.GameObject.ActiveSelf);
    }

    /// <summary>Reloads over fewer, then more sets than rows made: each row shows its own set, the extras hide.</summary>
    [Fact]
    public void A_second_reload_shows_the_new_sets_sorted_and_leaves_no_row_of_the_old_ones()
    {
        var page = OpenBare(own2: 1);
        // Turned on before the reloads, so that rows created later can be checked for the same
        // setting.
        page.OnToggleGachaRate();
        var list = page.gachaItemsetScroller!;
        var content = list.content!;

        (string rarity, int own)[][] rounds =
        [
            [("N", 2), ("R", 0)],
            [("N", 0), ("S", 1), ("N", 3), ("R", 0)],
        ];
        // Keeps counting across the rounds, giving 10 and 11, then 12 to 15, while the opening
        // used 1 to 3. No id comes back, so a row still showing an earlier set would be caught by
        // its name. The row count goes from 3 to 2 and then to 4, which covers both hiding and
        // adding rows.
        var id = 10;
        foreach (var round in rounds)
        {
            var sets = round.Select(r => ItemSetData.WithCounts(Lumvex.Engine.Json.JsonValue.Parse(Set(id++, r.rarity, 301, r.own)), CategoryManager.Of(k.H.Host.Engine))).ToList();
            // The detail's list is refilled in place because Reload builds the rows from it; no
            // request is needed.
            page.gachaDetail!.itemsetList.Clear();
            page.gachaDetail.itemsetList.AddRange(sets);
            page.Reload();
            k.Step(2);

            var rows = list.rows;
            var shown = content.Children.Where(c => c.ActiveSelf).ToList();
            // Compares the visible children with the rows in order, so a leftover row that is
            // still active, or one out of place, fails here.
            Assert.Equal(rows.Select(r => r.GameObject), shown);
            // Only rarities are compared with this list, so the order of the two N sets in the
            // second round is left open. The later check that each row's data belongs to the
            // current sets covers identity.
            var expected = sets.OrderBy(s => s.rarity == "S" ? 0 : s.rarity == "R" ? 1 : 2).ToList();
            Assert.Equal(expected.Select(s => s.rarity), rows.Select(r => r.data!.rarity));
            Assert.Equal(rows.Select(r => "Set " + r.data!.setId), rows.Select(r => r.itemName!.Text));
            Assert.Equal(rows.Select(r => r.data!.thumbnail_2x), rows.Select(r => r.thumbnail!.path));
            Assert.Equal(rows.Select(r => r.data!.rarity == "S"), rows.Select(r => r.sTag!.ActiveSelf));
            Assert.Equal(rows.Select(r => r.data!.rarity == "R"), rows.Select(r => r.rTag!.ActiveSelf));
            Assert.Equal(rows.Select(r => r.data!.ownCount > 0), rows.Select(r => r.ownBox!.ActiveSelf));
            Assert.Equal(rows.Select(r => r.data!.ownCount > 0), rows.Select(r => r.getTag!.ActiveSelf));
            Assert.Equal(rows.Select(r => r.data!.ownCount.ToString()), rows.Select(r => r.ownCount!.Text));
            Assert.All(rows, r => Assert.Contains(r.data!, sets));
            // The rates stay as the toggle left them, on rows kept and rows made alike.
            Assert.All(rows, r => Assert.True(r.rate!.GameObject.ActiveSelf));
        }
    }

    [Fact]
    public void An_ended_gacha_shows_no_time_left_nor_discount_and_play_and_one_more_do_nothing()
    {
        // An end time a minute in the past makes the gacha ended from its first display.
        var page = OpenBare(endedAt: Now - 60);
        Assert.False(page.playButton!.isOn);
        Assert.False(page.after!.GameObject.ActiveSelf);
        Assert.False(page.discount!.GameObject.ActiveSelf);

        page.OnClickPlay();
        page.OnClickMore();
        // Gives a dialog or a request time to appear before their absence is asserted.
        k.Step(20);
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
        Assert.Empty(k.Server.To("gacha/play"));
    }

    /// <summary>
    /// The boundary is inclusive: with a price of 100, a balance of 100 brings up the confirmation
    /// and 99 the purchase offer.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_balance_equal_to_the_price_asks_and_one_less_offers_the_purchase(int acorn, bool asks)
    {
        var page = OpenBare();
        World.Of(k.H.Host.Engine).acorn = acorn;
        page.OnClickPlay();
        k.Step(5);
        if (asks)
        {
            Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine));
            return;
        }
        var offer = Assert.IsType<DialogInsufficientAcorn>(DialogManager.Top(k.H.Host.Engine));
        // Accepting the offer leads to the billing screen, and the play is not sent on the way.
        offer.OnClickOk();
        k.Until(() => ActivityManager.GetActivity() is BillingActivity, "the billing screen opened");
        Assert.Empty(k.Server.To("gacha/play"));
    }

    /// <summary>The first play at half price: 100 acorns listed, 50 asked.</summary>
    [Theory]
    [InlineData(50, true)]
    [InlineData(60, true)]
    [InlineData(49, false)]
    public void The_balance_is_held_against_the_discounted_price_not_the_listed_one(int acorn, bool plays)
    {
        // Listed at 100 and asked at 50, so a balance of 50 or 60 passes only if the discounted
        // price is the one compared, while 49 is one short.
        k.Server.On("gacha/get", Gacha(price: 100, percent: 50, discounted: 50)).On("gacha/get_detail", Detail());
        var page = Open(new FakeContent("gacha", 5));
        Assert.Equal("50", page.price!.Text);
        World.Of(k.H.Host.Engine).acorn = acorn;
        page.OnClickPlay();
        k.Step(5);
        Assert.IsType(plays ? typeof(DialogOkCancel) : typeof(DialogInsufficientAcorn), DialogManager.Top(k.H.Host.Engine));
        // Each entry point is checked in turn, so the dialog of the previous one has to go first
        // or Top would still return it.
        DialogManager.Remove(DialogManager.Top(k.H.Host.Engine)!);
        k.Step(5);
        page.OnClickOrder();
        k.Step(5);
        Assert.Equal(!plays, DialogManager.Top(k.H.Host.Engine) is DialogInsufficientAcorn);
        if (DialogManager.Top(k.H.Host.Engine) is { } offer) DialogManager.Remove(offer);
        k.Step(5);
        // Set 99 is not in the detail, so a play opens no result that would get in the way. With a
        // balance of 49 this reply is never used, because the play is refused before it is sent.
        k.Server.On("gacha/play", Played(99, acorn - 50, price: 72));
        page.OnClickMore();
        k.Step(5);
        Assert.Equal(plays ? 1 : 0, k.Server.To("gacha/play").Count);
    }

    [Fact]
    public void A_win_that_leaves_a_set_missing_is_not_complete_and_sends_nothing()
    {
        // Only set 1 is owned. Winning set 2 still leaves set 3 at zero, so the result must not be
        // marked complete.
        var page = OpenBare(own1: 1);
        k.Server.On("gacha/play", Played(2, 200)).On("market/open_itemset", "{\"code\":200}");
        page.OnClickMore();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogSRGet, "the super rare result opened");
        Assert.False(((DialogSRGet)DialogManager.Top(k.H.Host.Engine)!).isComplete);
        // The extra steps give a completion request time to go out, which makes its absence
        // meaningful.
        k.Step(30);
        Assert.Empty(k.Server.To("gacha/complete"));
        // Ordered by set id, since the screen's own list is sorted by rarity. The won set 2 has
        // gone from 0 to 1 and the others are unchanged.
        Assert.Equal([1, 1, 0], page.gachaItemsetScroller!.list.OrderBy(s => s.setId).Select(s => s.ownCount));
    }

    [Fact]
    public void A_won_set_the_gacha_does_not_hold_spends_and_shows_nothing_more()
    {
        var page = OpenBare();
        // The reply names set 99 while the detail holds 1 to 3. Balance, price, play count and
        // discount are still taken over, but no set is opened and no result appears.
        k.Server.On("gacha/play", Played(99, 250, price: 90));
        page.OnClickMore();
        k.Until(() => k.Server.To("gacha/play").Count == 1, "the play was sent");
        k.Step(30);

        Assert.Equal("{\"gacha_id\":5,\"coordination_id\":0}", k.Server.To("gacha/play")[0].Text);
        // These four come from the play reply: 250 acorns left, 90 for the next play, one play
        // made and 10 percent off.
        Assert.Equal((250, 90, 1, 10), (World.Of(k.H.Host.Engine).acorn, page.gacha!.discountPrice, page.gacha.playCount, page.gacha.discountPercent));
        Assert.Equal("90", page.price!.Text);
        Assert.Empty(k.Server.To("market/open_itemset"));
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
    }

    [Fact]
    public void The_last_missing_set_completes_the_gacha_and_every_later_win_says_so_again()
    {
        // Sets 1 and 3 are owned and set 2 is missing, so the first win, set 2, completes the
        // gacha.
        var page = OpenBare(own1: 1, own3: 2);
        // Answered in turn: the missing set, then a set already owned.
        k.Server.On("gacha/play", Played(2, 200)).On("gacha/play", Played(1, 100))
            .On("market/open_itemset", "{\"code\":200}").On("gacha/complete", "{\"code\":200}");
        page.OnClickMore();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogSRGet, "the super rare result opened");
        var first = (DialogSRGet)DialogManager.Top(k.H.Host.Engine)!;
        Assert.True(first.isComplete);
        Assert.Equal("{\"sale_id\":77}", k.Server.To("market/open_itemset").Single().Text);
        k.Until(() => k.Server.To("gacha/complete").Count == 1, "the completion was sent");
        Assert.Equal(1, page.gachaItemsetScroller!.list.Single(s => s.setId == 2).ownCount);

        // Removed so that the next Top is the second play's result and not this one.
        DialogManager.Remove(first);
        page.OnClickMore();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogNGet, "the normal result opened");
        // Set 1 was owned already, yet the completion is sent a second time: it depends on all
        // sets being held after a win, not on the win being the last missing one.
        k.Until(() => k.Server.To("gacha/complete").Count == 2, "the completion was sent again");
        Assert.True(((DialogNGet)DialogManager.Top(k.H.Host.Engine)!).isComplete);
    }

    [Fact]
    public void A_failed_open_spends_the_acorns_but_raises_nothing_and_opens_no_result()
    {
        var page = OpenBare();
        k.Server.On("gacha/play", Played(1, 200)).On("market/open_itemset", "{\"code\":1003,\"status\":\"gone\"}");
        page.OnClickMore();
        // Waits for the toast as well as the request, since the request is recorded before its
        // failure has been handled.
        k.Until(() => k.Server.To("market/open_itemset").Count == 1 && k.Toasts == 1, "the open failed");
        k.Step(10);
        // The balance is taken from the play reply, before the set is opened, so it stays at 200.
        // The own count, the result dialog and the completion all depend on the open succeeding.
        Assert.Equal(200, World.Of(k.H.Host.Engine).acorn);
        Assert.Equal(0, page.gachaItemsetScroller!.list.Single(s => s.setId == 1).ownCount);
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
        Assert.Empty(k.Server.To("gacha/complete"));
    }

    [Fact]
    public void Plays_from_an_outfit_carry_its_id()
    {
        k.Server.On("gacha/get", Gacha()).On("gacha/get_detail", Detail()).On("gacha/play", Played(99, 1));
        var page = Open(new FakeContent("gacha", 5), codiId: 42);
        page.OnClickMore();
        k.Until(() => k.Server.To("gacha/play").Count == 1, "the play was sent");
        Assert.Equal("{\"gacha_id\":5,\"coordination_id\":42}", k.Server.To("gacha/play")[0].Text);
    }

    /// <summary>
    /// The gacha starts with 3 likes, so liking gives 4 and cancelling gives 2. The path follows
    /// from did_like in the detail reply, as the bare reference carries no such state.
    /// </summary>
    [Theory]
    [InlineData(0, "gacha/like", 1, 4)]
    [InlineData(1, "gacha/cancel_like", 0, 2)]
    public void The_heart_sends_the_opposite_of_the_detail_and_moves_the_count_by_one(int didLike, string path, int liked, int count)
    {
        var page = OpenBare(didLike: didLike);
        // Kept to check that the like is written into the content object the screen was opened
        // with, not only into the page's own data.
        var content = page.content!;
        page.OnClickLike();
        k.Until(() => k.Server.To(path).Count == 1 && page.gachaDetail!.didLike == liked, "the like answered");
        Assert.Equal((liked, count), (content.didLike, content.likeCount));
        Assert.Equal((liked == 1, count.ToString()), (page.heart!.isOn, page.likeCount!.Text));
    }

    [Fact]
    public void Leaving_writes_plays_and_discount_into_a_list_record_but_only_likes_into_a_bare_reference()
    {
        k.Server.On("gacha/get", Gacha()).On("gacha/get_detail", Detail()).On("gacha/play", Played(99, 200, price: 90)).On("gacha/like", "{\"code\":200}");
        // Starts with values that differ from the play reply, so 1, 10 and 90 can only have been
        // written by the screen.
        var record = new GachaData { contentId = 5, playCount = 0, discountPrice = 100, likeCount = 3 };
        var page = Open(record);
        page.OnClickMore();
        k.Until(() => page.gacha!.playCount == 1, "played");
        ActivityManager.Pop();
        // The record is read only after the pop has had time to run its course, as the write
        // belongs to leaving the screen.
        k.Step(40);
        Assert.Equal((1, 10, 90), (record.playCount, record.discountPercent, record.discountPrice));

        // Holds no play or discount data, so here only the like state and count are checked: 3
        // from the reply plus the one given.
        var bare = new FakeContent("gacha", 5);
        var second = Open(bare);
        second.OnClickLike();
        k.Until(() => bare.didLike == 1, "liked");
        ActivityManager.Pop();
        k.Step(40);
        Assert.Equal((1, 4), (bare.didLike, bare.likeCount));
    }

    [Theory]
    [InlineData("gacha/get")]
    [InlineData("gacha/get_detail")]
    [InlineData("inventory/get_item_layer")]
    [InlineData("inventory/get_body_itemset")]
    public void A_failed_opening_step_toasts_uncovers_and_closes_the_screen(string failing)
    {
        // Without the rig's layer table and body, so the screen asks the service for them.
        Lumvex.App.Service.Api.Items.LayerManager.Reset(Lumvex.App.Shell.AppState.Of(k.H.Host.Engine));
        Lumvex.App.Service.Api.Items.BodyManager.Reset(Lumvex.App.Shell.AppState.Of(k.H.Host.Engine));
        var replies = new Dictionary<string, string>
        {
            ["gacha/get"] = Gacha(),
            ["gacha/get_detail"] = Detail(),
            ["inventory/get_item_layer"] = "{\"code\":200,\"model_id\":10001,\"item_layer_list\":[]}",
            ["inventory/get_body_itemset"] = "{\"code\":200,\"model_id\":10001,\"body_itemset_list\":[]}",
        };
        // Replaces one good reply, so exactly one step of the opening fails in each case and the
        // steps before it succeed.
        replies[failing] = "{\"code\":1003,\"status\":\"broken\"}";
        foreach (var (path, reply) in replies) k.Server.On(path, reply);
        // Covers the screen beforehand. Without this the final check for an alpha of 0 would hold
        // even if the failure path never uncovered anything.
        Fader.FadeOut(0f);
        k.Step(5);
        var page = k.Push<GachaPlayActivity>(GachaPlayActivity.Key.Name, new() { ["content"] = new FakeContent("gacha", 5) });
        // Accepts either sign of closing: the page has been destroyed, or another activity is now
        // current.
        k.Until(() => !page.IsAlive || ActivityManager.GetActivity() != page, "the screen closed");
        k.Step(40);
        Assert.False(page.loaded);
        Assert.Equal(1, k.Toasts);
        Assert.Equal(0f, Fader.Of(k.H.Host.Engine).Alpha);
    }

    [Fact]
    public void The_makers_own_face_does_nothing()
    {
        // With "me" as the maker a tap sends no visit and leaves the fader alone, whereas the
        // default "maker-1" in the next test does send one.
        var own = OpenBare(seller: "me");
        own.OnClickSeller();
        k.Step(60);
        Assert.Empty(k.Server.To("room/visit"));
        Assert.Equal(0f, Fader.Of(k.H.Host.Engine).Alpha);
    }

    [Fact]
    public void A_failed_visit_of_the_maker_toasts_and_uncovers_the_screen()
    {
        k.Server.On("room/visit", "{\"code\":1003,\"status\":\"gone\"}");
        var page = OpenBare();
        page.OnClickSeller();
        // Both conditions are needed: the request shows that the visit was tried, the toast that
        // its failure was handled.
        k.Until(() => k.Server.To("room/visit").Count == 1 && k.Toasts == 1, "the visit failed");
        k.Step(60);
        Assert.Equal("{\"host_mid\":\"maker-1\"}", k.Server.To("room/visit")[0].Text);
        // The toast shows "error" and not the status text "gone" from the reply.
        Assert.Equal("error", Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list[0].text);
        Assert.Equal(0f, Fader.Of(k.H.Host.Engine).Alpha);
        Assert.Same(page, ActivityManager.GetActivity());
    }

    [Fact]
    public void A_block_from_a_bare_reference_blocks_the_maker_and_closes_the_screen()
    {
        var page = OpenBare();
        page.OnClickFlag();
        var flag = Assert.IsType<DialogFlag>(DialogManager.Top(k.H.Host.Engine));
        // The reference holds no maker, so this id must have come from the loaded replies.
        Assert.Equal("maker-1", flag.authorMid);
        flag.OnClickBlock();
        // Waits for the block to be recorded first and for the screen to close after it.
        k.Until(() => BlockList.Of(k.H.Host.Engine).IsBlocked("maker-1"), "the maker is blocked");
        k.Until(() => ActivityManager.GetActivity() != page, "the screen closed");
    }
}
