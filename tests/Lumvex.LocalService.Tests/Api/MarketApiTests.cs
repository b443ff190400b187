/*
 * Drives the service's market, gacha, gift, room and order endpoints as signed-in users and checks
 * the reply codes, balances and lists that come back. Each test creates its own users, sets up
 * designs, outfits or balances through the fixture, posts the calls under test and then reads the
 * state back with further calls. xUnit gives each class one fixture instance that its tests share,
 * so listings and ids left by one test can be seen by the next; assertions therefore stick to the
 * users and sets the test made, or to seeded data. Within a test the order of calls matters,
 * because later steps check what earlier purchases, deliveries or refusals left behind.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>Rights on the signed-in user, balances that never go below 0, and each-once rules of the market, gachas and rooms.</summary>
public class MarketApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// The null-forgiving operators only quiet the compiler: a missing node or key throws here, so
    /// a field absent from a reply fails the test instead of reading as 0.
    /// </summary>
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Reads the balance with a separate call instead of from a purchase's own reply, so a test can
    /// tell what the account holds after a refused request.
    /// </summary>
    private async Task<int> Money(SignedInUser user) =>
        Int(await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }), "money");

    /// <summary>
    /// Looks at the first 30 entries of the "new" list and takes the first one with the wanted sale
    /// option whose seller is a seeded "sample-" account. The prefix skips listings that other
    /// tests put on the same service; with no match on that page, First throws.
    /// </summary>
    private async Task<JsonObject> FirstListing(SignedInUser user, int option)
    {
        var list = await service.PostAsync("market/get_sale_itemset_list", user, new { type = "new", category = 0, subcategory = 0, page = 0, count = 30 });
        return list["sale_itemset_list"]!.AsArray().Select(n => n!.AsObject()).First(n => Int(n, "sale_option") == option && n["seller_mid"]!.GetValue<string>().StartsWith("sample-"));
    }

    /// <summary>
    /// Walks one listing through a wrong price, a wrong kind of payment, a good purchase and a
    /// purchase the buyer cannot afford. The steps build on each other: the last refusal needs the
    /// price rise that the good purchase causes.
    /// </summary>
    [Fact]
    public async Task A_sample_listing_sells_at_its_current_price_only_and_a_short_balance_stays_at_zero()
    {
        var buyer = await service.CreateUserAsync();
        var listing = await FirstListing(buyer, 1);
        var id = Int(listing, "itemset_id");
        var price = Int(listing, "current_price");
        // One acorn under the current price is refused, so a buyer must name the exact price and
        // not merely an acceptable one.
        AssertFailure(await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = id, current_price = price - 1, coordination_id = 0 }), 1009);
        // The price is right here but the listing has sale option 1, which takes acorns, so paying
        // by coupon is refused with the same code.
        AssertFailure(await service.PostAsync("market/buy_itemset_by_coupon", buyer, new { itemset_id = id, current_price = price, coordination_id = 0 }), 1009);
        var before = await Money(buyer);
        var bought = await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = id, current_price = price, coordination_id = 0 });
        Assert.Equal((200, before - price), (Code(bought), Int(bought, "money")));
        // The sale itself raises the price by 1: a set bought at 40 is then offered at 41. The
        // next purchase has to name that new price.
        var again = await service.PostAsync("market/get_sale_itemset", buyer, new { itemset_id = id });
        Assert.Equal(price + 1, Int(again["sale_itemset"], "current_price"));

        // Leaves the buyer exactly one acorn short of the raised price. The refusal must keep the
        // balance at the old price, neither taking what is there nor going below zero.
        service.SetBalances(buyer.Mid, money: price);
        AssertFailure(await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = id, current_price = price + 1, coordination_id = 0 }), 1009);
        Assert.Equal(price, await Money(buyer));
        // Someone else's order is neither delivered nor opened by this buyer.
        var sold = await service.PostAsync("market/get_sold_itemset_list", buyer, new { page = 0, count = 30, filter = "" });
        Assert.Empty(sold["sold_itemset_list"]!.AsArray());
    }

    /// <summary>
    /// The rows cover a seeded design the seller did not make, an own design priced too low at 5, a
    /// good listing at 40, and the same good listing sent twice. The last two rows differ only in
    /// the expected code, which is what selects the extra first call.
    /// </summary>
    [Theory]
    [InlineData("sample", 50, 1009)]
    [InlineData("own", 5, 1000)]
    [InlineData("own", 40, 200)]
    [InlineData("own", 40, 1009)]
    public async Task Only_a_design_one_made_and_holds_is_listed_at_the_minimum_price_or_more(string whose, int price, int code)
    {
        var seller = await service.CreateUserAsync();
        var id = whose == "sample" ? 6000000 : service.AddDesign(seller.Mid, "Mine");
        // For the row that expects an own design to be refused, the design is first listed
        // successfully. The 1009 below then comes from listing it again while it is already on
        // sale, not from its price or its maker.
        if (code == 1009 && whose == "own")
            Assert.Equal(200, Code(await service.PostAsync("market/register_itemset", seller, new { itemset_id = id, starting_price = price, price_increase = 1, sale_option = 1 })));
        var reply = await service.PostAsync("market/register_itemset", seller, new { itemset_id = id, starting_price = price, price_increase = 1, sale_option = 1 });
        if (code == 200) Assert.Equal(200, Code(reply));
        else AssertFailure(reply, code);
    }

    /// <summary>
    /// Follows a gift from being offered to being opened. The maker and the taker are separate
    /// accounts because the two are refused for different reasons: the maker gets 1009, a second
    /// try by the taker gets 1103.
    /// </summary>
    [Fact]
    public async Task A_set_is_gifted_only_while_on_sale_never_to_its_maker_once_a_taker_and_arrives_with_the_makers_message()
    {
        var maker = await service.CreateUserAsync();
        var taker = await service.CreateUserAsync();
        var off = service.AddDesign(maker.Mid, "Off sale");
        AssertFailure(await service.PostAsync("market/set_gift_itemset", maker, new { itemset_id = off, can_give = 1, message = "" }), 1009);
        var on = service.AddDesign(maker.Mid, "On sale", onSale: true);
        Assert.Equal(200, Code(await service.PostAsync("market/set_gift_itemset", maker, new { itemset_id = on, can_give = 1, message = "For you" })));
        AssertFailure(await service.PostAsync("market/receive_gift_itemset", maker, new { itemset_id = on }), 1009);
        Assert.Equal(200, Code(await service.PostAsync("market/receive_gift_itemset", taker, new { itemset_id = on })));
        Assert.Equal(1103, Code(await service.PostAsync("market/receive_gift_itemset", taker, new { itemset_id = on })));
        // A count of int.MaxValue asks for the whole list in one page, so the gift is found
        // wherever it is sorted.
        var delivered = await service.PostAsync("market/get_delivered_itemset_list", taker, new { model_id = 0, page = 0, count = int.MaxValue });
        // Single also proves that the second, refused receive added no second delivery of the same
        // set.
        var gift = delivered["delivered_itemset_list"]!.AsArray().Single(d => Int(d, "itemset_id") == on)!;
        // A gift is told apart from other orders by using_coupon 7; elsewhere in these tests 1
        // marks a coupon order and 0 one paid in acorns or drawn from a gacha.
        Assert.Equal((7, "For you"), (Int(gift, "using_coupon"), gift["message"]!.GetValue<string>()));

        // Another's delivery is not the taker's to open; the taker opens it once.
        AssertFailure(await service.PostAsync("market/open_itemset", maker, new { sale_id = gift["sale_id"]!.GetValue<long>() }), 1009);
        Assert.Equal(200, Code(await service.PostAsync("market/open_itemset", taker, new { sale_id = gift["sale_id"]!.GetValue<long>() })));

        // Once the sale ends the gift can no longer be taken. A fresh account asks for it, since
        // the first taker already holds one and the answer could then be about that instead of the
        // ended gift.
        service.EndSale(on);
        var late = await service.CreateUserAsync();
        Assert.Equal(1101, Code(await service.PostAsync("market/receive_gift_itemset", late, new { itemset_id = on })));
    }

    /// <summary>
    /// Compares three views of one gift allowance, the sale record, the gift screen and the public
    /// page, before gifting is switched on, after one gift is taken and after the sale ends.
    /// </summary>
    [Fact]
    public async Task A_listed_design_has_the_services_gifts_to_give_in_every_count_and_its_gift_page_opens_the_app_while_gifts_are_left()
    {
        // Six random hex digits make the nickname unique to this run, so the giver's name found on
        // the page can only be this maker's.
        var nickname = "Giver" + Guid.NewGuid().ToString("N")[..6];
        var maker = await service.CreateUserAsync(nickname);
        var taker = await service.CreateUserAsync();
        var id = service.AddDesign(maker.Mid, "Plum beret");
        Assert.Equal(200, Code(await service.PostAsync("market/register_itemset", maker, new { itemset_id = id, starting_price = 40, price_increase = 1, sale_option = 1 })));

        // The sale record (the wardrobe's and the lists' count) and the gift screen's state agree before gifting is on.
        var sale = (await service.PostAsync("market/get_sale_itemset", maker, new { itemset_id = id }))["sale_itemset"];
        Assert.Equal((10, 0), (Int(sale, "max_gift_count"), Int(sale, "received_gift_count")));
        var state = (await service.PostAsync("market/get_gift_itemset", maker, new { itemset_id = id }))["gift_itemset"];
        Assert.Equal((0, 10, 0), (Int(state, "can_give"), Int(state, "max_count"), Int(state, "received_count")));
        // Fetches a page with a plain GET, sending no signed-in user along. It returns the status
        // beside the body instead of throwing on a failure, which lets the 404 cases below be
        // asserted.
        async Task<(System.Net.HttpStatusCode, string)> Page(string path)
        {
            using var page = await service.Client.GetAsync(path);
            return (page.StatusCode, await page.Content.ReadAsStringAsync());
        }
        // The design is on sale and 10 gifts remain, yet can_give is still 0, so the page already
        // reports the gift as ended.
        Assert.Contains("This gift has ended.", (await Page($"gift/itemset/{id}")).Item2);

        Assert.Equal(200, Code(await service.PostAsync("market/set_gift_itemset", maker, new { itemset_id = id, can_give = 1, message = "" })));
        Assert.Equal(200, Code(await service.PostAsync("market/receive_gift_itemset", taker, new { itemset_id = id })));
        var (status, html) = await Page($"gift/itemset/{id}");
        Assert.Equal(System.Net.HttpStatusCode.OK, status);
        Assert.Contains("Plum beret", html);
        Assert.Contains("A gift from " + nickname, html);
        // One of the 10 gifts was received above, so 10 - 1 = 9 are left.
        Assert.Contains("9 gifts left", html);
        Assert.Contains($"href=\"lumvex://gift/itemset/{id}\"", html);
        Assert.Contains($"--link {service.BaseUrl}gift/itemset/{id}", html);
        state = (await service.PostAsync("market/get_gift_itemset", maker, new { itemset_id = id }))["gift_itemset"];
        Assert.Equal((1, 10, 1), (Int(state, "can_give"), Int(state, "max_count"), Int(state, "received_count")));

        // Nine gifts remain and can_give is still on, so the missing app link afterwards is due to
        // the ended sale alone.
        service.EndSale(id);
        Assert.DoesNotContain("lumvex://", (await Page($"gift/itemset/{id}")).Item2);
        // An id that no design has and an id that is not a number both answer 404, so a malformed
        // link does not surface as a server error.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await Page("gift/itemset/99999999")).Item1);
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await Page("gift/itemset/12x")).Item1);
    }

    /// <summary>
    /// Comments on the set and comments on its sale share one id and differ only in content type.
    /// Four go on the set and two on the sale, so mixing them up would show as 5 for the viewer or
    /// 6 for the seller.
    /// </summary>
    [Fact]
    public async Task A_sale_counts_the_markets_comments_its_page_lists_not_the_sets_own()
    {
        var maker = await service.CreateUserAsync();
        var viewer = await service.CreateUserAsync();
        var id = service.AddDesign(maker.Mid, "Counted", onSale: true);
        for (var i = 0; i < 4; i++) service.AddComment("itemset", id, viewer.Mid, "on the set " + i);
        service.AddComment("market", id, viewer.Mid, "on the sale");
        // A private comment by the seller is what separates the two counts: the viewer is told 1,
        // the seller 2.
        service.AddComment("market", id, maker.Mid, "the seller's note to self", isPrivate: true);

        var sale = (await service.PostAsync("market/get_sale_itemset", viewer, new { itemset_id = id }))["sale_itemset"];
        Assert.Equal(1, Int(sale, "comment_count"));
        Assert.Equal(1, Int(await service.PostAsync("comment/get_count", viewer, new { content_type = "market", content_id = id }), "comment_count"));
        // The seller sees their own private comment in both.
        Assert.Equal(2, Int((await service.PostAsync("market/get_sale_itemset", maker, new { itemset_id = id }))["sale_itemset"], "comment_count"));
    }

    /// <summary>
    /// Uses a new account so that this is its first play, which costs 40, half of the full 80. The
    /// draw is then an order like a bought one: it is opened through the market and only once.
    /// </summary>
    [Fact]
    public async Task A_gacha_play_charges_the_discounted_price_and_its_draw_is_opened_once()
    {
        var player = await service.CreateUserAsync();
        var before = await Money(player);
        var play = await service.PostAsync("gacha/play", player, new { gacha_id = 2, coordination_id = 0 });
        Assert.Equal(200, Code(play));
        Assert.Equal((before - 40, 1), (Int(play, "money"), Int(play, "play_count")));
        var sale = play["sale_id"]!.GetValue<long>();
        // The id is read as a long but must stay within the positive range of an int.
        Assert.InRange(sale, 1, int.MaxValue);
        Assert.Equal(200, Code(await service.PostAsync("market/open_itemset", player, new { sale_id = sale })));
        AssertFailure(await service.PostAsync("market/open_itemset", player, new { sale_id = sale }), 1009);
        // A draw cannot be delivered by an unrelated account either; knowing the sale id is not
        // enough.
        var other = await service.CreateUserAsync();
        AssertFailure(await service.PostAsync("market/deliver_itemset", other, new { sale_id = sale, message = "" }), 1009);

        // With no money left the second play, now at 56, is refused, and the balance stays at 0
        // instead of turning negative.
        service.SetBalances(player.Mid, money: 0);
        AssertFailure(await service.PostAsync("gacha/play", player, new { gacha_id = 2, coordination_id = 0 }), 1009);
        Assert.Equal(0, await Money(player));
    }

    /// <summary>
    /// The rows put a null character inside the name, a right-to-left override inside it and a bell
    /// at its end. The rest of the request is the same one OwnGacha sends with success, so the
    /// refusal comes down to the name.
    /// </summary>
    [Theory]
    [InlineData("Cap\0sule")]
    [InlineData("Cap\u202Eelus")]
    [InlineData("Cap\u0007")]
    public async Task A_gacha_name_with_a_control_or_invisible_character_is_refused(string name)
    {
        var (made, _) = await CreateGacha(await service.CreateUserAsync(), name);
        AssertFailure(made, Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }

    /// <summary>
    /// Gives the maker a studio and five new designs of different subcategories, then uploads a
    /// gacha holding them at price 50. The reply is returned unchecked so that a caller can also
    /// assert a refusal.
    /// </summary>
    private async Task<(JsonObject Reply, int[] Sets)> CreateGacha(SignedInUser maker, string name)
    {
        service.AddStudio(maker.Mid);
        int[] kinds = [101, 301, 302, 401, 403];
        var sets = kinds.Select((sub, i) => service.AddDesign(maker.Mid, "Capsule " + i, subcategory: sub)).ToArray();
        var made = await UploadAsync(service, maker, "gacha/create", new
        {
            model_id = 10001, name, price = 50, image_type = 1, background_itemset_id = 0,
            itemset_list = sets.Select((id, i) => new { itemset_id = id, rarity = i switch { 0 => "S", 1 => "R", _ => "N" } }).ToArray(),
        });
        return (made, sets);
    }

    /// <summary>
    /// Checks the reply before reading gacha_id, so a refused creation fails on its code and not on
    /// a missing key.
    /// </summary>
    private async Task<(int Gacha, int[] Sets)> OwnGacha(SignedInUser maker)
    {
        var (made, sets) = await CreateGacha(maker, "Capsule");
        LocalServiceFixture.Expect200(made);
        return (Int(made, "gacha_id"), sets);
    }

    /// <summary>
    /// A gacha sale needs no delivery, yet the seller has to learn of it. The test plays twice,
    /// counts the news, walks the list a page at a time and then checks that having listed the
    /// sales counts as having seen them.
    /// </summary>
    [Fact]
    public async Task A_gacha_sale_counted_as_a_new_order_is_listed_with_the_orders_to_deliver_until_its_seller_has_seen_it()
    {
        var (maker, player) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        var (gacha, _) = await OwnGacha(maker);
        service.SetBalances(player.Mid, money: 1000);
        // Holds the sale ids in order of play, so sales[0] is the older and sales[1] the newer
        // one.
        var sales = new List<long>();
        for (var i = 0; i < 2; i++)
            sales.Add((await service.PostAsync("gacha/play", player, new { gacha_id = gacha, coordination_id = 0 }))["sale_id"]!.GetValue<long>());
        Assert.Equal(2, Int(await service.PostAsync("market/get_new_sold_itemset_count", maker, new { sale_id = 0 }), "count"));

        // Reads one page of the maker's sold list. The call is not a pure read: listing the orders
        // marks them as seen, so the order of the calls below is part of the test.
        async Task<JsonArray> Page(string filter, int page, int count = 30) =>
            (await service.PostAsync("market/get_sold_itemset_list", maker, new { page, count, filter }))["sold_itemset_list"]!.AsArray();
        // One a page: the second page still holds the sale the first left, though the first marked both seen.
        var first = Assert.Single(await Page("not_delivered", 0, 1));
        var second = Assert.Single(await Page("not_delivered", 1, 1));
        // The list runs newest first, so page 0 holds the second play and page 1 the first.
        Assert.Equal([sales[1], sales[0]], new[] { first, second }.Select(o => o!["sale_id"]!.GetValue<long>()));
        // The sale already carries is_delivered 1 although it was listed under "not_delivered";
        // that filter also lets through gacha sales the seller has not seen.
        Assert.Equal((gacha, 0, 1), (Int(first, "gacha_id"), Int(first, "using_coupon"), Int(first, "is_delivered")));
        // Past the highest sale listed, nothing is new; a later walk no longer waits on them, the delivered list keeps them.
        Assert.Equal(0, Int(await service.PostAsync("market/get_new_sold_itemset_count", maker, new { sale_id = sales[1] }), "count"));
        Assert.Empty(await Page("not_delivered", 0));
        Assert.Equal(2, (await Page("delivered", 0)).Count);
        // The highest sale id also comes back in the user's info as latest_sale_id, the same value
        // that gave a count of 0 when passed as sale_id above.
        var info = await service.PostAsync("user/get_info", maker, new { os = "a", device_id = "", country_code = "", is_app_start_up = 1 });
        Assert.Equal(sales[1], info["latest_sale_id"]!.GetValue<long>());
    }

    /// <summary>
    /// Tests two guards: a design in a running gacha cannot be deleted by request, and one marked
    /// deleted behind the service's back is still left out of the draw.
    /// </summary>
    [Fact]
    public async Task A_design_in_a_running_gacha_is_not_deleted_and_a_deleted_design_is_never_drawn()
    {
        var (maker, player) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        var (gacha, sets) = await OwnGacha(maker);
        AssertFailure(await service.PostAsync("inventory/delete_itemset", maker, new { itemset_id = sets[0] }), 1009);

        // Designs an older service let the maker delete stay out of the draw.
        foreach (var id in sets[1..]) service.MarkDeleted(id);
        service.SetBalances(player.Mid, money: 10000);
        for (var i = 0; i < 6; i++)
        {
            var play = await service.PostAsync("gacha/play", player, new { gacha_id = gacha, coordination_id = 0 });
            Assert.Equal((200, sets[0]), (Code(play), Int(play, "itemset_id")));
        }
    }

    /// <summary>A sale counts for the outfit it came from only when that outfit wears the set.</summary>
    [Theory]
    [InlineData("buy", "wearing it", 1)]
    [InlineData("buy", "wearing another", 0)]
    [InlineData("buy", "not made yet", 0)]
    [InlineData("play", "wearing it", 1)]
    [InlineData("play", "wearing another", 0)]
    [InlineData("play", "not made yet", 0)]
    public async Task A_sale_counts_for_its_outfit_only_when_the_outfit_wears_the_set(string how, string outfit, int sold)
    {
        var (buyer, stylist) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        service.SetBalances(buyer.Mid, money: 10000);
        var (gacha, capsule) = await OwnGacha(await service.CreateUserAsync());
        var listing = await FirstListing(buyer, 1);
        // A purchase names its set, but a draw may give any of the five designs. The outfit for a
        // play therefore wears the whole capsule, so that whichever is drawn counts.
        int[] sets = how == "buy" ? [Int(listing, "itemset_id")] : capsule;
        var codi = outfit switch
        {
            "wearing it" => service.AddOutfit(stylist.Mid, sets),
            "wearing another" => service.AddOutfit(stylist.Mid, 1001),
            _ => 0,
        };
        // For "not made yet", makes an outfit and takes the id after it, the one the next outfit
        // will get. This holds only as long as ids run in sequence and nothing else adds an outfit
        // before the check below.
        if (codi == 0) codi = service.AddOutfit(stylist.Mid) + 1;
        // The sale must succeed in all the rows: an outfit that does not wear the set, or does not
        // exist, loses the count but does not stop the purchase.
        LocalServiceFixture.Expect200(how == "buy"
            ? await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = sets[0], current_price = Int(listing, "current_price"), coordination_id = codi })
            : await service.PostAsync("gacha/play", buyer, new { gacha_id = gacha, coordination_id = codi }));
        // Now creates the outfit and confirms it got the predicted id. It does wear the set, so a
        // sold_count of 0 shows that the earlier sale was not credited to it afterwards.
        if (outfit == "not made yet") Assert.Equal(codi, service.AddOutfit(stylist.Mid, sets));
        var shown = await service.PostAsync("coordination/get", stylist, new { coordination_id = codi });
        Assert.Equal(sold, Int(shown["coordination"], "sold_count"));
    }

    /// <summary>
    /// Uses 1500 orders so that a hidden cap on large counts would show. Pages start at 0: page 1
    /// of 1000 skips the first 1000 and holds the remaining 500.
    /// </summary>
    [Fact]
    public async Task The_delivered_list_holds_every_unopened_order_when_the_app_asks_for_all()
    {
        var (buyer, seller) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        service.AddDeliveredOrders(buyer.Mid, seller.Mid, service.AddDesign(seller.Mid, "Many"), 1500);
        var all = await service.PostAsync("market/get_delivered_itemset_list", buyer, new { model_id = 0, page = 0, count = int.MaxValue });
        Assert.Equal(1500, all["delivered_itemset_list"]!.AsArray().Count);
        var paged = await service.PostAsync("market/get_delivered_itemset_list", buyer, new { model_id = 0, page = 1, count = 1000 });
        Assert.Equal(500, paged["delivered_itemset_list"]!.AsArray().Count);
    }

    [Fact]
    public async Task Each_play_charges_the_discount_of_its_turn()
    {
        var player = await service.CreateUserAsync();
        // Enough for the four plays, which cost 40 + 56 + 72 + 80 = 248, so none is refused for
        // lack of money.
        service.SetBalances(player.Mid, money: 1000);
        var charged = new List<int>();
        var money = await Money(player);
        for (var i = 0; i < 4; i++)
        {
            var play = await service.PostAsync("gacha/play", player, new { gacha_id = 2, coordination_id = 0 });
            // The charge is the drop from the previous balance to the one in this reply, so each
            // entry belongs to a single turn.
            charged.Add(money - Int(play, "money"));
            money = Int(play, "money");
        }
        // 80 acorns at 50%, 30% and 10% off, then the full price.
        Assert.Equal([40, 56, 72, 80], charged);
    }

    /// <summary>
    /// Sells one design for a coupon (sale option 2) and one for acorns (option 1), then delivers
    /// both. The price increase is 0, so the buyer can name the starting prices.
    /// </summary>
    [Fact]
    public async Task Only_acorn_sales_earn_points_and_only_the_buyer_opens_an_order()
    {
        var (seller, buyer, stranger) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        var byCoupon = service.AddDesign(seller.Mid, "For a coupon");
        var byAcorn = service.AddDesign(seller.Mid, "For acorns");
        LocalServiceFixture.Expect200(await service.PostAsync("market/register_itemset", seller, new { itemset_id = byCoupon, starting_price = 30, price_increase = 0, sale_option = 2 }));
        LocalServiceFixture.Expect200(await service.PostAsync("market/register_itemset", seller, new { itemset_id = byAcorn, starting_price = 40, price_increase = 0, sale_option = 1 }));
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset_by_coupon", buyer, new { itemset_id = byCoupon, current_price = 30, coordination_id = 0 }));
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = byAcorn, current_price = 40, coordination_id = 0 }));

        // A new account starts with its welcome point history.
        var start = Int(await service.PostAsync("user/get_point", seller), "point");
        var orders = (await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 0, count = 30, filter = "" }))["sold_itemset_list"]!.AsArray();
        long Sale(int set) => orders.Single(o => Int(o, "itemset_id") == set)!["sale_id"]!.GetValue<long>();
        var gained = new List<int>();
        // The coupon order is delivered first, which gives [0, 40]: the coupon sale earns nothing
        // despite its price of 30, the acorn sale earns its full price.
        foreach (var set in new[] { byCoupon, byAcorn })
            gained.Add(Int(await service.PostAsync("market/deliver_itemset", seller, new { sale_id = Sale(set), message = "" }), "gained_point"));
        Assert.Equal([0, 40], gained);
        Assert.Equal(start + 40, Int(await service.PostAsync("user/get_point", seller), "point"));

        AssertFailure(await service.PostAsync("market/open_itemset", stranger, new { sale_id = Sale(byAcorn) }), 1009);
        // After the refused open, the stranger's own_count for the set is still 0, so the refusal
        // handed nothing over; the buyer can still open the order below.
        var held = await service.PostAsync("inventory/get_timeline_itemset", stranger, new { itemset_id = byAcorn });
        Assert.Equal(0, Int(held["timeline_itemset"], "own_count"));
        LocalServiceFixture.Expect200(await service.PostAsync("market/open_itemset", buyer, new { sale_id = Sale(byAcorn) }));
    }

    /// <summary>
    /// A touch is tied to the visitor and the host. A repeat on the same day is refused, as are
    /// touching one's own room and following oneself, and a later visit reports through did_touch
    /// that the touch was made.
    /// </summary>
    [Fact]
    public async Task A_room_is_touched_once_a_day_and_never_by_its_owner()
    {
        var visitor = await service.CreateUserAsync();
        var first = await service.PostAsync("room/touch", visitor, new { host_mid = "sample-04" });
        Assert.Equal((200, 1), (Code(first), Int(first, "daily_touch_count")));
        AssertFailure(await service.PostAsync("room/touch", visitor, new { host_mid = "sample-04" }), 1009);
        AssertFailure(await service.PostAsync("room/touch", visitor, new { host_mid = visitor.Mid }), 1009);
        AssertFailure(await service.PostAsync("follower/follow", visitor, new { mid = visitor.Mid }), 1009);
        var visit = await service.PostAsync("room/visit", visitor, new { host_mid = "sample-04" });
        Assert.Equal(1, Int(visit, "did_touch"));
    }

}

/// <summary>The seeded orders of a new account: the sold lists, delivery by the seller once and the coupon bonus once.</summary>
public class SellerOrderApiTests(SellerServiceFixture service) : IClassFixture<SellerServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    private async Task<int> Money(SignedInUser user) =>
        Int(await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }), "money");

    /// <summary>
    /// Checks the three orders a new account finds waiting, then takes the coupon order through
    /// delivery and bonus. Each is tried a second time: a repeated delivery fails with 1009, a
    /// repeated bonus answers 1103.
    /// </summary>
    [Fact]
    public async Task A_new_account_gets_three_undelivered_orders_delivered_once_by_the_seller_with_the_bonus_taken_once()
    {
        var seller = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        Assert.Equal(3, Int(await service.PostAsync("market/get_new_sold_itemset_count", seller, new { sale_id = 0 }), "count"));
        var open = (await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 0, count = 30, filter = "not_delivered" }))["sold_itemset_list"]!.AsArray();
        var ids = open.Select(n => n!["sale_id"]!.GetValue<long>()).ToList();
        // Sorting the ids in descending order must change nothing, which pins the list to newest
        // first.
        Assert.Equal(ids.OrderByDescending(x => x), ids);
        var coupon = open.Single(n => Int(n, "using_coupon") == 1);
        var sale = coupon!["sale_id"]!.GetValue<long>();
        Assert.True(Int(coupon, "coupon_bonus") > 0);
        // Exactly one of the seeded orders came through an outfit, seen by a coordination_id above
        // 0.
        Assert.Single(open, n => Int(n, "coordination_id") > 0);

        // Another account tries first, while the order is still open, so this refusal is about who
        // asks and not about an order already delivered.
        AssertFailure(await service.PostAsync("market/deliver_itemset", other, new { sale_id = sale, message = "hi" }), 1009);
        Assert.Equal(200, Code(await service.PostAsync("market/deliver_itemset", seller, new { sale_id = sale, message = "" })));
        AssertFailure(await service.PostAsync("market/deliver_itemset", seller, new { sale_id = sale, message = "" }), 1009);
        var done = (await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 0, count = 30, filter = "delivered" }))["sold_itemset_list"]!.AsArray();
        Assert.Equal(sale, done.Single()!["sale_id"]!.GetValue<long>());

        // Read after the delivery, so the difference that follows is the bonus alone; the final
        // read shows that the second request added nothing.
        var before = await Money(seller);
        var bonus = await service.PostAsync("market/receive_coupon_bonus", seller, new { sale_id = sale });
        Assert.Equal(before + Int(coupon, "coupon_bonus"), Int(bonus, "money"));
        Assert.Equal(1103, Code(await service.PostAsync("market/receive_coupon_bonus", seller, new { sale_id = sale })));
        Assert.Equal(before + Int(coupon, "coupon_bonus"), await Money(seller));
    }

    /// <summary>
    /// Takes the bonus while the order is still undelivered, the reverse of the order of steps in
    /// the test above, to show that the bonus does not depend on delivery.
    /// </summary>
    [Fact]
    public async Task A_coupon_orders_bonus_is_received_before_its_delivery_too_and_only_once()
    {
        var seller = await service.CreateUserAsync();
        var open = (await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 0, count = 30, filter = "not_delivered" }))["sold_itemset_list"]!.AsArray();
        var coupon = open.Single(n => Int(n, "using_coupon") == 1)!;
        var before = await Money(seller);
        var bonus = await service.PostAsync("market/receive_coupon_bonus", seller, new { sale_id = coupon["sale_id"]!.GetValue<long>() });
        Assert.Equal((200, before + Int(coupon, "coupon_bonus")), (Code(bonus), Int(bonus, "money")));
        Assert.Equal(1103, Code(await service.PostAsync("market/receive_coupon_bonus", seller, new { sale_id = coupon["sale_id"]!.GetValue<long>() })));
        // An order paid in acorns has none.
        var acorns = open.First(n => Int(n, "using_coupon") == 0)!;
        AssertFailure(await service.PostAsync("market/receive_coupon_bonus", seller, new { sale_id = acorns["sale_id"]!.GetValue<long>() }), 1009);
    }

    [Fact]
    public async Task A_new_accounts_bought_set_is_in_its_wardrobe_not_on_sale_there_and_its_detail_answers_the_holder()
    {
        var buyer = await service.CreateUserAsync();
        // Returns the last set of a subcategory in the buyer's wardrobe whose customizer_mid is
        // not "0". Last throws if there is none, so a missing seeded set fails here.
        async Task<JsonObject> Held(int sub)
        {
            var list = await service.PostAsync("inventory/get_my_subcategory_itemset_list", buyer, new { model_id = 0, subcategory = sub, page = 0, count = 100 });
            return list["itemset_list"]!.AsArray().Select(n => n!.AsObject()).Last(n => n["customizer_mid"]!.GetValue<string>() != "0");
        }
        var bought = await Held(403);
        Assert.Equal(Lumvex.LocalService.Seed.OrderSeed.BoughtSet, Int(bought, "itemset_id"));
        // Its maker still sells it, but in the buyer's wardrobe it is a bought set, not the buyer's listing.
        Assert.Equal(1, Int((await service.PostAsync("market/get_sale_itemset", buyer, new { itemset_id = Lumvex.LocalService.Seed.OrderSeed.BoughtSet }))["sale_itemset"], "is_on_sale"));
        Assert.Equal(0, Int(bought, "is_on_sale"));
        // One's own listing in the same list stays on sale.
        var mine = service.AddDesign(buyer.Mid, "My straw hat", onSale: true, subcategory: 403);
        var hats = (await service.PostAsync("inventory/get_my_subcategory_itemset_list", buyer, new { model_id = 0, subcategory = 403, page = 0, count = 100 }))["itemset_list"]!.AsArray();
        Assert.Equal(1, Int(hats.Single(n => Int(n, "itemset_id") == mine), "is_on_sale"));

        // The caller did not make this set; holding it is enough to be given its detail, including
        // a current price.
        var detail = await service.PostAsync("inventory/get_my_itemset_detail", buyer, new { itemset_id = Lumvex.LocalService.Seed.OrderSeed.BoughtSet });
        Assert.Equal(200, Code(detail));
        Assert.True(Int(detail, "current_price") > 0);
        // Nobody else's detail: a set the caller neither made nor holds.
        AssertFailure(await service.PostAsync("inventory/get_my_itemset_detail", buyer, new { itemset_id = Lumvex.LocalService.Seed.OrderSeed.BoughtSet + 2 }), 1003);
    }
}

/// <summary>A seller who leaves: nothing of theirs stays on sale, and no buyer's money waits on a delivery that cannot come.</summary>
public class DepartedSellerTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Takes both balances from one reply as a tuple, so a single comparison covers acorns and
    /// coupons together.
    /// </summary>
    private async Task<(int Money, int Coupon)> Balances(SignedInUser user)
    {
        var info = await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 });
        return (Int(info, "money"), Int(info, "coupon"));
    }

    /// <summary>
    /// Makes a design and lists it at 40, with option 1 for acorns or 2 for a coupon. The price
    /// increase of 0 keeps it at 40 after a sale, which lets two buyers name the same price later.
    /// </summary>
    private async Task<int> Listed(SignedInUser seller, string name, int option)
    {
        var id = service.AddDesign(seller.Mid, name);
        Assert.Equal(200, Code(await service.PostAsync("market/register_itemset", seller, new { itemset_id = id, starting_price = 40, price_increase = 0, sale_option = option })));
        return id;
    }

    /// <summary>
    /// Three buyers cover the cases: an open acorn order, an open coupon order and one already
    /// delivered. When the seller leaves, the first two are paid back and the third stands.
    /// </summary>
    [Fact]
    public async Task Leaving_takes_the_listings_off_the_market_and_pays_back_every_undelivered_order()
    {
        var seller = await service.CreateUserAsync();
        var plain = await Listed(seller, "Leaving tee", 1);
        var coupon = await Listed(seller, "Leaving cap", 2);
        var byAcorn = await service.CreateUserAsync();
        var byCoupon = await service.CreateUserAsync();
        var delivered = await service.CreateUserAsync();
        service.SetCoupons(byCoupon.Mid, 1, 0);
        // Taken after the coupon is granted and before anything is bought, so it is the exact
        // state a full refund must restore.
        var before = (Acorn: await Balances(byAcorn), Coupon: await Balances(byCoupon), Delivered: await Balances(delivered));

        Assert.Equal(200, Code(await service.PostAsync("market/buy_itemset", byAcorn, new { itemset_id = plain, current_price = 40, coordination_id = 0 })));
        Assert.Equal(200, Code(await service.PostAsync("market/buy_itemset_by_coupon", byCoupon, new { itemset_id = coupon, current_price = 40, coordination_id = 0 })));
        Assert.Equal(200, Code(await service.PostAsync("market/buy_itemset", delivered, new { itemset_id = plain, current_price = 40, coordination_id = 0 })));
        var orders = await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 0, count = 30, filter = "" });
        // The plain set was sold twice, so its id would match two orders; the buyer's mid picks
        // out the one to deliver.
        var done = orders["sold_itemset_list"]!.AsArray().Single(o => o!["buyer_mid"]!.GetValue<string>() == delivered.Mid)!;
        Assert.Equal(200, Code(await service.PostAsync("market/deliver_itemset", seller, new { sale_id = done["sale_id"]!.GetValue<long>(), message = "" })));
        // Confirms that the acorns and the coupon were really taken. Without this, the equal
        // balances after the refund could also mean that nothing was ever charged.
        Assert.Equal((before.Acorn.Money - 40, before.Coupon.Coupon - 1), ((await Balances(byAcorn)).Money, (await Balances(byCoupon)).Coupon));

        Assert.Equal(200, Code(await service.PostAsync("user/leave", seller)));

        // Paid back in what was spent; the order delivered before is the buyer's to keep, not refunded.
        Assert.Equal(before.Acorn, await Balances(byAcorn));
        // Comparing both balances shows that the coupon came back as a coupon and was not turned
        // into acorns.
        Assert.Equal(before.Coupon, await Balances(byCoupon));
        Assert.Equal(before.Delivered.Money - 40, (await Balances(delivered)).Money);
        var lateBuyer = await service.CreateUserAsync();
        // Looks through each of the three list types, since a listing dropped from one could still
        // be offered in another.
        foreach (var type in new[] { "new", "hot", "recommendation" })
        {
            var list = await service.PostAsync("market/get_sale_itemset_list", lateBuyer, new { type, category = 0, subcategory = 0, page = 0, count = 1000 });
            Assert.DoesNotContain(list["sale_itemset_list"]!.AsArray(), s => s!["seller_mid"]!.GetValue<string>() == seller.Mid);
        }
        var money = (await Balances(lateBuyer)).Money;
        // Buying by the known id fails too, with 1003 and not the 1009 of a refused purchase, and
        // the late buyer's money is untouched.
        AssertFailure(await service.PostAsync("market/buy_itemset", lateBuyer, new { itemset_id = plain, current_price = 40, coordination_id = 0 }), 1003);
        Assert.Equal(money, (await Balances(lateBuyer)).Money);
        // A cancelled order never arrives; the one delivered still waits to be opened.
        Assert.Empty((await service.PostAsync("market/get_delivered_itemset_list", byAcorn, new { model_id = 0, page = 0, count = int.MaxValue }))["delivered_itemset_list"]!.AsArray());
        Assert.Single((await service.PostAsync("market/get_delivered_itemset_list", delivered, new { model_id = 0, page = 0, count = int.MaxValue }))["delivered_itemset_list"]!.AsArray());
    }

    /// <summary>
    /// Tests both sides of the int limit with one 40-acorn order. The same order is used twice, so
    /// the second delivery can succeed only if the refused one left it undelivered.
    /// </summary>
    [Fact]
    public async Task A_delivery_whose_points_the_balance_cannot_hold_is_refused_and_changes_nothing()
    {
        var seller = await service.CreateUserAsync();
        var id = await Listed(seller, "Top price", 1);
        var buyer = await service.CreateUserAsync();
        Assert.Equal(200, Code(await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = id, current_price = 40, coordination_id = 0 })));
        var sale = (await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 0, count = 30, filter = "" }))["sold_itemset_list"]![0]!["sale_id"]!.GetValue<long>();
        // Adding 40 to int.MaxValue - 39 would pass the limit by one, so the delivery must be
        // refused whole, not wrapped to a negative number or cut to fit.
        service.SetBalances(seller.Mid, point: int.MaxValue - 39);
        AssertFailure(await service.PostAsync("market/deliver_itemset", seller, new { sale_id = sale, message = "" }), 1009);
        Assert.Equal(int.MaxValue - 39, Int(await service.PostAsync("user/get_point", seller), "point"));
        // One point lower, the sum is int.MaxValue exactly, which still fits: the full 40 is
        // gained and the balance ends at the limit.
        service.SetBalances(seller.Mid, point: int.MaxValue - 40);
        Assert.Equal(40, Int(await service.PostAsync("market/deliver_itemset", seller, new { sale_id = sale, message = "" }), "gained_point"));
        Assert.Equal(int.MaxValue, Int(await service.PostAsync("user/get_point", seller), "point"));
    }
}
