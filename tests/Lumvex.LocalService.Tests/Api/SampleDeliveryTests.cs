/*
 * Checks that orders placed with sample sellers arrive by themselves once a set delay is over,
 * while an order from a signed-up user stays with that user to deliver. Each test buys through the
 * API, then rewrites the order's time in the database so that the delay counts as passed, and
 * reads the deliveries back. Seller points and delivery times are read by SQL. An order has to be
 * moved back before the delivered list is asked for, or it is not on that list.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>A service whose sample people deliver an hour after the order, so a test moves the order back instead of waiting.</summary>
public sealed class HourlySampleDeliveryFixture : LocalServiceFixture
{
    /// <summary>
    /// In seconds. The first test writes the same hour out as 3540 + 60 and as sold_at + 3600, so a
    /// change here must be carried into those numbers.
    /// </summary>
    public const int Delay = 3600;
    protected override void Configure(LocalServiceOptions options) => options.SampleDeliverySeconds = Delay;
}

/// <summary>The sample people, who never sign in, deliver what is bought from them as a seller would, once the delay has passed.</summary>
public class SampleDeliveryTests(HourlySampleDeliveryFixture service) : IClassFixture<HourlySampleDeliveryFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Built over the data folder of the running service, so reads and writes here work on the data
    /// the API answers from.
    /// </summary>
    Database Db => new(service.Host.DataDir);

    async Task<int> Money(SignedInUser user) =>
        Int(await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }), "money");

    /// <summary>
    /// Asks for page 0 with the largest int as the count, so one call brings the whole list and
    /// Assert.Single means one delivery in total.
    /// </summary>
    async Task<JsonObject[]> Delivered(SignedInUser user) =>
        [.. (await service.PostAsync("market/get_delivered_itemset_list", user, new { model_id = 0, page = 0, count = int.MaxValue }))["delivered_itemset_list"]!
            .AsArray().Select(n => n!.AsObject())];

    /// <summary>
    /// Takes the first listing on a page of 60 that has the wanted sale_option and a seller whose
    /// mid starts with "sample-". First throws when none matches, so a seed without one stops the
    /// test before anything is bought.
    /// </summary>
    async Task<JsonObject> Listing(SignedInUser user, int option)
    {
        var list = await service.PostAsync("market/get_sale_itemset_list", user, new { type = "new", category = 0, subcategory = 0, page = 0, count = 60 });
        return list["sale_itemset_list"]!.AsArray().Select(n => n!.AsObject())
            .First(n => Int(n, "sale_option") == option && n["seller_mid"]!.GetValue<string>().StartsWith("sample-", StringComparison.Ordinal));
    }

    /// <summary>
    /// Lowers sold_at, and calls add up: 3540 and then 60 move an order back 3600 seconds. It
    /// changes all orders of the buyer, so the second test ages both of its orders at once.
    /// </summary>
    void MoveOrdersBack(string buyer, long seconds) =>
        Db.Write(sql => sql.Execute("UPDATE sales SET sold_at = sold_at - $s WHERE buyer_mid = $b", ("$s", seconds), ("$b", buyer)));

    (int Point, long Records) SellerPoints(string seller) => Db.Read(sql => (
        (int)sql.Scalar<long>("SELECT point FROM users WHERE mid = $m", ("$m", seller)),
        sql.Scalar<long>("SELECT COUNT(*) FROM point_records WHERE mid = $m AND reason = 'point.sold'", ("$m", seller))));

    [Fact]
    public async Task An_order_from_a_sample_person_arrives_after_the_delay_earning_them_its_price_and_opens_into_the_wardrobe()
    {
        var buyer = await service.CreateUserAsync();
        service.SetBalances(buyer.Mid, money: 500);
        var listing = await Listing(buyer, 1);
        var (id, price, seller) = (Int(listing, "itemset_id"), Int(listing, "current_price"), listing["seller_mid"]!.GetValue<string>());
        // Taken before buying, because a sample seller may already hold points and records; only
        // the difference from here counts.
        var before = SellerPoints(seller);
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = id, current_price = price, coordination_id = 0 }));
        Assert.Equal(500 - price, await Money(buyer));

        // Not yet: a minute short of the hour.
        MoveOrdersBack(buyer.Mid, 3540);
        // Asking for the list must not hand the order over early or pay the seller, so the points
        // are compared after this read.
        Assert.Empty(await Delivered(buyer));
        Assert.Equal(before, SellerPoints(seller));

        MoveOrdersBack(buyer.Mid, 60);
        var arrived = Assert.Single(await Delivered(buyer));
        Assert.Equal((id, 0, seller), (Int(arrived, "itemset_id"), Int(arrived, "using_coupon"), arrived["seller_mid"]!.GetValue<string>()));
        Assert.Equal("Thank you for your order! I hope you like it.", arrived["message"]!.GetValue<string>());
        // The seller gains the full price and one record. The same pair is checked again after a
        // second look, so a read that paid twice would show up.
        Assert.Equal((before.Point + price, before.Records + 1), SellerPoints(seller));
        // Delivered once, at the hour after the order, whoever looks again.
        Assert.Single(await Delivered(buyer));
        Assert.Equal((before.Point + price, before.Records + 1), SellerPoints(seller));
        var times = Db.Read(sql => sql.Single("SELECT sold_at, delivered_at, gained_point FROM sales WHERE buyer_mid = $b",
            r => new { Sold = r.Long("sold_at"), Delivered = r.Long("delivered_at"), Point = r.Int("gained_point") }, ("$b", buyer.Mid)))!;
        // sold_at is the value already moved back, so delivered_at must be the moment the order
        // fell due, not the moment someone looked.
        Assert.Equal((times.Sold + 3600, price), (times.Delivered, times.Point));

        var sale = arrived["sale_id"]!.GetValue<long>();
        LocalServiceFixture.Expect200(await service.PostAsync("market/open_itemset", buyer, new { sale_id = sale }));
        var held = await service.PostAsync("inventory/get_timeline_itemset", buyer, new { itemset_id = id });
        Assert.Equal(1, Int(held["timeline_itemset"], "own_count"));
        // Opening takes the order off the delivered list and costs nothing more: the balance is
        // still 500 less the price.
        Assert.Empty(await Delivered(buyer));
        Assert.Equal(500 - price, await Money(buyer));
    }

    [Fact]
    public async Task A_coupon_order_arrives_without_points_and_a_real_sellers_order_waits_for_them()
    {
        var (buyer, maker) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        Db.Write(sql => sql.Execute("UPDATE users SET coupon = 1 WHERE mid = $m", ("$m", buyer.Mid)));
        var listing = await Listing(buyer, 2);
        var seller = listing["seller_mid"]!.GetValue<string>();
        var before = SellerPoints(seller);
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset_by_coupon", buyer,
            new { itemset_id = Int(listing, "itemset_id"), current_price = Int(listing, "current_price"), coordination_id = 0 }));
        // This gives the contrast: two orders of the same buyer and about the same age, of which
        // only the sample person's may arrive.
        var own = service.AddDesign(maker.Mid, "Real one");
        LocalServiceFixture.Expect200(await service.PostAsync("market/register_itemset", maker, new { itemset_id = own, starting_price = 40, price_increase = 0, sale_option = 1 }));
        service.SetBalances(buyer.Mid, money: 100);
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = own, current_price = 40, coordination_id = 0 }));

        // Two days are 48 times the delay, so the maker's order is missing because of its seller
        // and not because it is too young.
        MoveOrdersBack(buyer.Mid, 2 * 86400);
        var arrived = Assert.Single(await Delivered(buyer));
        Assert.Equal((Int(listing, "itemset_id"), 1), (Int(arrived, "itemset_id"), Int(arrived, "using_coupon")));
        Assert.Equal(before, SellerPoints(seller));
        // The real seller still finds the order to deliver.
        var waiting = (await service.PostAsync("market/get_sold_itemset_list", maker, new { page = 0, count = 30, filter = "not_delivered" }))["sold_itemset_list"]!.AsArray();
        Assert.Equal(own, Int(Assert.Single(waiting), "itemset_id"));
    }
}
