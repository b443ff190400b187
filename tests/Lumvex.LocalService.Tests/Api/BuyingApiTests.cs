/*
 * Drives the buying endpoints of the local service through its HTTP API: gacha play and
 * completion, coupon orders and money orders. The ordering tests create a user, set the money
 * through the fixture where an exact sum matters, send the order and then read the balances back.
 * The service is shared by the whole class, so a new user per test keeps one test's spending out
 * of another's balance.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>
/// What the buying screens lean on: the seeded gachas, plays refused with nothing spent, completion that grants
/// nothing, coupon orders only where the seller allows them, and no balance below zero when orders race.
/// </summary>
public class BuyingApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Live and Ended are gacha ids, SunHat and Hoodie itemset ids, and they must match the seeded
    /// data. The tests rely on SunHat accepting coupons and Hoodie refusing them.
    /// </summary>
    const int Live = 5, Ended = 6, SunHat = 6000006, Hoodie = 6000008;

    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Asks the service anew instead of relying on an order's reply, so a sum that was reported but
    /// not stored shows up.
    /// </summary>
    private async Task<(int Money, int Coupon)> Balances(SignedInUser user)
    {
        var info = await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 });
        return (Int(info, "money"), Int(info, "coupon"));
    }

    private async Task<int> Price(SignedInUser user, int id) =>
        Int((await service.PostAsync("market/get_itemset_detail", user, new { itemset_id = id })), "current_price");

    [Fact]
    public async Task The_live_gacha_holds_ten_sets_within_the_rule_and_the_ended_one_is_listed_ended()
    {
        var user = await service.CreateUserAsync();
        var rule = await service.PostAsync("gacha/get_rule", user);
        var detail = await service.PostAsync("gacha/get_detail", user, new { gacha_id = Live });
        var rarities = detail["itemset_list"]!.AsArray().Select(s => s!["rarity"]!.GetValue<string>()).ToList();
        Assert.Equal(10, rarities.Count);
        Assert.InRange(rarities.Count, Int(rule, "min_itemset_count"), Int(rule, "max_itemset_count"));
        Assert.Equal((1, 3, 6), (rarities.Count(r => r == "S"), rarities.Count(r => r == "R"), rarities.Count(r => r == "N")));
        // The percent is used as a fraction of the ten sets: three R sets pass only if
        // max_rare_percent is at least 0.3, and the one S set needs 0.1.
        Assert.True(rarities.Count(r => r == "R") <= rule["max_rare_percent"]!.GetValue<double>() * 10);
        Assert.True(rarities.Count(r => r == "S") <= rule["max_super_percent"]!.GetValue<double>() * 10);
        // Each set carries drawn items, so the maker's avatar wears them.
        Assert.All(detail["itemset_list"]!.AsArray(), s => Assert.NotEmpty(s!["item_list"]!.AsArray()));

        var ended = (await service.PostAsync("gacha/get", user, new { gacha_id = Ended }))["gacha"]!;
        Assert.True(ended["ended_at"]!.GetValue<long>() < DateTimeOffset.UtcNow.ToUnixTimeSeconds());
    }

    /// <summary>
    /// The ended gacha gets 300, well above the 50 a first play takes, so lack of money can't
    /// explain its refusal. The live one gets 49, one short.
    /// </summary>
    [Theory]
    [InlineData("ended", Ended, 300)]
    [InlineData("short", Live, 49)]
    public async Task A_refused_play_spends_nothing(string because, int gacha, int money)
    {
        var player = await service.CreateUserAsync();
        service.SetBalances(player.Mid, money: money);
        AssertFailure(await service.PostAsync("gacha/play", player, new { gacha_id = gacha, coordination_id = 0 }), 1009);
        Assert.True(money == (await Balances(player)).Money, because);
    }

    [Fact]
    public async Task The_first_play_costs_half_and_completing_grants_nothing()
    {
        var player = await service.CreateUserAsync();
        // Exactly what the first play takes, so any money that completing paid out would show in
        // the last balance.
        service.SetBalances(player.Mid, money: 50);
        var play = await service.PostAsync("gacha/play", player, new { gacha_id = Live, coordination_id = 0 });
        Assert.Equal((200, 0, 70), (Code(play), Int(play, "money"), Int(play, "discount_price")));
        AssertFailure(await service.PostAsync("gacha/complete", player, new { gacha_id = Live }), 1009);
        Assert.Equal(0, (await Balances(player)).Money);
    }

    [Theory]
    [InlineData(Hoodie, 1, 1009)]
    [InlineData(SunHat, 0, 1009)]
    [InlineData(SunHat, 1, 200)]
    public async Task A_coupon_pays_only_where_the_seller_allows_it_and_one_is_left(int item, int coupons, int code)
    {
        var buyer = await service.CreateUserAsync();
        var (money, had) = await Balances(buyer);
        Assert.Equal(1, had);
        // A new user has one coupon, so the row with 0 uses it up first and its second order fails
        // for want of one. The Hoodie row still holds its coupon and fails because of the item.
        if (coupons == 0)
        {
            // The starting coupon spent on the item that allows it first.
            var first = await service.PostAsync("market/buy_itemset_by_coupon", buyer, new { itemset_id = SunHat, current_price = await Price(buyer, SunHat), coordination_id = 0 });
            Assert.Equal(200, Code(first));
        }
        var reply = await service.PostAsync("market/buy_itemset_by_coupon", buyer, new { itemset_id = item, current_price = await Price(buyer, item), coordination_id = 0 });
        if (code == 200) Assert.Equal((200, coupons - 1), (Code(reply), Int(reply, "coupon")));
        else AssertFailure(reply, code);
        Assert.Equal(money, (await Balances(buyer)).Money);
    }

    [Fact]
    public async Task Orders_racing_for_one_balance_leave_it_at_zero_never_below()
    {
        var buyer = await service.CreateUserAsync();
        var price = await Price(buyer, Hoodie);
        service.SetBalances(buyer.Mid, money: price);
        // The query is lazy: Task.WhenAll enumerates it and so starts all four orders without
        // waiting between them. The balance covers one price, so three must be refused.
        var sends = Enumerable.Range(0, 4).Select(_ => service.PostAsync("market/buy_itemset", buyer, new { itemset_id = Hoodie, current_price = price, coordination_id = 0 }));
        var replies = await Task.WhenAll(sends);
        Assert.Single(replies, r => Code(r) == 200);
        Assert.Equal(0, (await Balances(buyer)).Money);
    }
}
