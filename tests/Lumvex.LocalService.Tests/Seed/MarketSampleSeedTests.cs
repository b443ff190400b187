/*
 * Reads the seeded market through the same endpoints for listings and gachas that a signed-in
 * viewer calls. Listings wraps the sale list call, and the tests vary its type, category,
 * sub-category and page to check shelves, ages, order and paging. Rows seeded by the service are
 * told apart by a seller id starting with "sample-", which matters because the tests share one
 * service and one of them adds a listing of its own.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.LocalService.Seed;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>The seeded market as the app reads it: listings in every tab and strip, coupons, fresh ones, gachas, and pages.</summary>
public class MarketSampleSeedTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();
    private static long Long(JsonNode? node, string key) => node![key]!.GetValue<long>();

    /// <summary>
    /// Category 0 asks for every category and sub-category 0 for a whole category. The service's
    /// order is kept, since the tests check it.
    /// </summary>
    private async Task<List<JsonObject>> Listings(SignedInUser viewer, string type, int category, int sub, int page, int count) =>
        [.. (await service.PostAsync("market/get_sale_itemset_list", viewer, new { type, category, subcategory = sub, page, count }))["sale_itemset_list"]!
            .AsArray().Select(n => n!.AsObject())];

    /// <summary>Every shown category's tab (sub-category 0) and every strip icon under it.</summary>
    public static TheoryData<int, int> Shelves()
    {
        // The tree has a row per sub-category, so a category repeats in it; Distinct gives each
        // tab one test case.
        var data = new TheoryData<int, int>();
        foreach (var category in CategorySeed.Tree.Where(c => c.Shown).Select(c => c.Category).Distinct()) data.Add(category, 0);
        foreach (var (category, sub, _) in CategorySeed.Tree.Where(c => c.Shown)) data.Add(category, sub);
        return data;
    }

    /// <summary>
    /// For the case (1, 101) each listing must be of sub-category 101. For the tab (1, 0) any
    /// sub-category from 100 to 199 passes, because integer division by 100 gives 1.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shelves))]
    public async Task Every_category_tab_and_sub_category_lists_sample_designs_of_its_own_kind(int category, int sub)
    {
        var viewer = await service.CreateUserAsync();
        var list = await Listings(viewer, "new", category, sub, 0, 30);
        Assert.NotEmpty(list);
        // A sub-category's number is its category's times 100 plus its own.
        Assert.All(list, s => Assert.Equal((category, sub == 0 ? Int(s, "subcategory") : sub), (Int(s, "subcategory") / 100, Int(s, "subcategory"))));
        Assert.All(list, s => Assert.StartsWith("sample-", s["seller_mid"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Forty_and_more_listings_mix_coupons_and_fresh_ones_below_the_sun_hat_and_a_new_sellers_own()
    {
        var viewer = await service.CreateUserAsync();
        // Keeps sample sellers only, so a listing added by a user of the shared service cannot
        // change the counts or the first place.
        var all = (await Listings(viewer, "new", 0, 0, 0, InventoryApi.MaxPageSize)).Where(s => s["seller_mid"]!.GetValue<string>().StartsWith("sample-")).ToList();
        Assert.True(all.Count >= 40, $"{all.Count} listings");
        Assert.Contains(all, s => Int(s, "sale_option") == MarketApi.CouponSale);
        Assert.Contains(all, s => Int(s, "sale_option") == MarketApi.PlainSale);
        var started = all.Select(s => Long(s, "sale_started_at")).ToList();
        // The seeded day is the one before the seed's base time; older ones go back weeks.
        var seeded = new LocalService.Storage.Database(service.Host.DataDir).Read(SeedContext.FirstStartOf) - SeedContext.Lead;
        // At least 5 listings must fall in the 24 hours up to the seeded time and at least 20
        // outside them. With 40 listings, that allows from 5 to 20 fresh ones.
        Assert.InRange(started.Count(at => at > seeded - 86400 && at <= seeded), 5, all.Count - 20);
        // Strictly more than 14 days, or 1,209,600 seconds, before the seeded time.
        Assert.Contains(started, at => at < seeded - 14 * 86400L);
        // The sun hat stays the newest sample listing, which the visited rooms' "Following" feeds show on top.
        Assert.Equal(GachaPlaySeed.SunHat, Int(all[0], "itemset_id"));

        // A new seller's own listing still comes first in "new".
        var seller = await service.CreateUserAsync();
        // The listing starts now, later than the seeded ones, so a page of one must hold just this
        // set.
        var mine = service.AddDesign(seller.Mid, "Fresh listing");
        LocalServiceFixture.Expect200(await service.PostAsync("market/register_itemset", seller,
            new { itemset_id = mine, starting_price = 40, price_increase = 1, sale_option = 1 }));
        Assert.Equal(mine, Int((await Listings(viewer, "new", 0, 0, 0, 1)).Single(), "itemset_id"));
    }

    /// <summary>
    /// Fetches the list once as a whole and once in pages, and expects the same ids in the same
    /// order. The cases cover each type, with and without a category.
    /// </summary>
    [Theory]
    [InlineData("new", 0, 0, 20)]
    [InlineData("hot", 0, 0, 7)]
    [InlineData("recommendation", 3, 0, 4)]
    [InlineData("", 5, 0, 3)]
    [InlineData("new", 1, 101, 1)]
    public async Task Pages_of_the_market_follow_on_without_repeats_and_end_short(string type, int category, int sub, int size)
    {
        var viewer = await service.CreateUserAsync();
        var whole = await Listings(viewer, type, category, sub, 0, InventoryApi.MaxPageSize);
        // Makes sure there is more than one page to walk; otherwise the paging would go untested.
        Assert.True(whole.Count > size, $"{whole.Count} listings for pages of {size}");
        var paged = new List<JsonObject>();
        for (var page = 0; ; page++)
        {
            var part = await Listings(viewer, type, category, sub, page, size);
            Assert.True(part.Count <= size);
            paged.AddRange(part);
            // A page that is not full ends the walk. When the total is an exact multiple, an empty
            // page does it: 40 listings in pages of 20 come as 20, 20 and 0.
            if (part.Count < size) break;
            // Stops a service that ignores the page number and returns full pages for ever.
            Assert.True(page < 100, "the pages never end");
        }
        Assert.Equal(whole.Select(s => Int(s, "itemset_id")), paged.Select(s => Int(s, "itemset_id")));
        Assert.Equal(paged.Count, paged.Select(s => Int(s, "itemset_id")).Distinct().Count());
        // An empty type is held to the same newest-first order as "new". The other types are
        // checked only for agreeing with the whole list.
        if (type is "new" or "") Assert.Equal(paged.Select(s => Long(s, "sale_started_at")).OrderDescending(), paged.Select(s => Long(s, "sale_started_at")));
    }

    [Fact]
    public async Task Eight_gachas_run_one_has_ended_and_the_new_ones_keep_the_rule_and_start_before_garden_party()
    {
        var viewer = await service.CreateUserAsync();
        var running = (await service.PostAsync("gacha/get_list", viewer, new { type = "new", page = 0, count = 30 }))["gacha_list"]!.AsArray();
        Assert.True(running.Count >= 8, $"{running.Count} running gachas");
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        Assert.All(running, g => Assert.True(Long(g, "ended_at") > now));
        // Fetched by id, since the running list must hold only gachas that end later than now.
        var ended = await service.PostAsync("gacha/get", viewer, new { gacha_id = GachaPlaySeed.EndedGachaId });
        Assert.True(Long(ended["gacha"], "ended_at") < now);

        var rule = await service.PostAsync("gacha/get_rule", viewer, new { });
        // The two limits are used as fractions of the set count, despite their names. A limit of
        // 0.25 with 10 sets allows 2, as 3 is more than 2.5.
        var (most, rare, super) = (Int(rule, "max_itemset_count"), rule["max_rare_percent"]!.GetValue<double>(), rule["max_super_percent"]!.GetValue<double>());
        // Single also checks that this gacha is running and listed exactly once.
        var garden = Long(running.Single(g => Int(g, "gacha_id") == GachaPlaySeed.LiveGachaId), "started_at");
        var added = running.Where(g => Int(g, "gacha_id") >= MarketSampleSeed.FirstGachaId).ToList();
        Assert.True(added.Count >= 2, $"{added.Count} added gachas");
        foreach (var g in added)
        {
            Assert.True(Long(g, "started_at") < garden, $"{g!["name"]} starts after Garden party");
            Assert.StartsWith("sample-", g!["seller_mid"]!.GetValue<string>());
            var sets = (await service.PostAsync("gacha/get_detail", viewer, new { gacha_id = Int(g, "gacha_id") }))["itemset_list"]!.AsArray();
            var rarities = sets.Select(s => s!["rarity"]!.GetValue<string>()).ToList();
            Assert.InRange(sets.Count, Int(rule, "min_itemset_count"), most);
            // No two sets of a gacha may share a sub-category.
            Assert.Equal(sets.Count, sets.Select(s => Int(s, "subcategory")).Distinct().Count());
            // At least one S and one R are required, so the upper limits below cannot be met by
            // leaving them out.
            Assert.Contains("S", rarities);
            Assert.Contains("R", rarities);
            Assert.True(rarities.Count(r => r == "S") <= super * sets.Count && rarities.Count(r => r == "R") <= rare * sets.Count,
                $"{g["name"]}: {string.Join(",", rarities)}");
        }
    }
}
