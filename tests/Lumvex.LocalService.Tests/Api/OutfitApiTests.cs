/*
 * Drives the outfit calls of a running service and checks what their replies show after writes,
 * likes, deletions and a user leaving. State is made through the fixture's AddOutfit, AddDesign
 * and AddOutfitSale or through the API; the test that compares likes, times and ids also writes to
 * the service's database. The tests share one service and its seeded people, so lists across
 * owners can also hold outfits made by other tests. OutfitsOf and WornIn serve the seed test,
 * while several others define local helpers for the lists they read.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.LocalService.Seed;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>What the outfit screen asks of an outfit: the record, its worn sets, changes by the owner only, likes once, 406 once deleted.</summary>
public class OutfitApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Makes one request for up to 30 outfits and keeps the service's order, which the seed test
    /// relies on.
    /// </summary>
    private async Task<List<JsonObject>> OutfitsOf(SignedInUser viewer, string mid) =>
        [.. (await service.PostAsync("coordination/get_list", viewer, new { mid, page = 0, count = 30 }))["coordination_list"]!.AsArray().Select(n => n!.AsObject())];

    /// <summary>
    /// Checks the code before the list, so a refused request fails as such and not as a missing
    /// list.
    /// </summary>
    private async Task<List<JsonObject>> WornIn(SignedInUser viewer, int id)
    {
        var reply = await service.PostAsync("coordination/get_itemset_list", viewer, new { coordination_id = id });
        LocalServiceFixture.Expect200(reply);
        return [.. reply["itemset_list"]!.AsArray().Select(n => n!.AsObject())];
    }

    [Fact]
    public async Task Every_sample_person_has_a_third_outfit_and_together_they_wear_every_kind_of_set()
    {
        var viewer = await service.CreateUserAsync();
        var worn = new List<JsonObject>();
        // Nine people are visited by index. The sets they wear are pooled in worn, because the
        // kinds of set asserted below need to occur somewhere among them, not on each person.
        for (var i = 0; i < 9; i++)
        {
            var mid = SampleUserSeed.MidOf(i);
            var outfits = await OutfitsOf(viewer, mid);
            // The blocked person's list is empty to this viewer, so there is no third outfit to
            // read. Their designs still have to turn up on others, as the last assertion demands.
            if (mid == SampleUserSeed.BlockedMid)
            {
                Assert.Empty(outfits);
                continue;
            }
            // The outfit numbered 3 must come first in the list.
            var third = outfits[0];
            Assert.EndsWith("'s look #3", third["content"]!.GetValue<string>());
            var sets = await WornIn(viewer, Int(third, "coordination_id"));
            Assert.NotEmpty(sets);
            // This person wears only sets that are neither on sale nor from a gacha, so both
            // fields are 0.
            if (i == OutfitItemSeed.PlainOnlyPerson)
                Assert.All(sets, s => Assert.Equal((0, 0), (Int(s, "is_on_sale"), Int(s, "gacha_id"))));
            worn.AddRange(sets);
        }
        string[] keys = ["itemset_id", "name", "thumbnail_path", "seller_mid", "seller_nickname", "current_price", "is_on_sale", "sale_option", "gacha_id"];
        Assert.All(worn, s => Assert.All(keys, k => Assert.True(s.ContainsKey(k), $"a worn set lacks \"{k}\"")));
        // Only a gacha's set carries a rarity, one of "S", "R" and "N"; a plain set shows no badge.
        Assert.All(worn.Where(s => Int(s, "gacha_id") == 0), s => Assert.False(s.ContainsKey("rarity"), s.ToJsonString()));
        Assert.All(worn.Where(s => Int(s, "gacha_id") != 0), s => Assert.Contains(s["rarity"]!.GetValue<string>(), new[] { "S", "R", "N" }));
        Assert.Contains(worn, s => Int(s, "gacha_id") == 0);
        // Gacha sets are left out because they are priced through their gacha; among the rest both
        // sale options, 1 and 2, must occur.
        var onSale = worn.Where(s => Int(s, "is_on_sale") == 1 && Int(s, "gacha_id") == 0).ToList();
        Assert.Equal([1, 2], onSale.Select(s => Int(s, "sale_option")).Distinct().Order());
        Assert.All(onSale, s => Assert.True(Int(s, "current_price") > 0));
        // A set of a running gacha is sold through it, at its price.
        Assert.Contains(worn, s => Int(s, "gacha_id") != 0 && Int(s, "is_on_sale") == 1 && Int(s, "current_price") > 0 && s["rarity"]!.GetValue<string>().Length == 1);
        Assert.Contains(worn, s => s["seller_mid"]!.GetValue<string>() == SampleUserSeed.BlockedMid);
    }

    [Fact]
    public async Task A_departed_owners_outfits_leave_every_list_and_a_deleted_outfits_sales_leave_the_sold_total()
    {
        var (viewer, stays, leaves, buyer) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        var set = service.AddDesign(viewer.Mid, "Shared scarf");
        var kept = service.AddOutfit(stays.Mid, set);
        var gone = service.AddOutfit(leaves.Mid, set);
        Assert.Equal(200, Code(await service.PostAsync("user/leave", leaves)));

        async Task<int[]> Ids(string path, object body) =>
            [.. (await service.PostAsync(path, viewer, body))["coordination_list"]!.AsArray().Select(n => Int(n, "coordination_id"))];
        // Asked by set, then by the departed owner, then by the remaining one: the list by set
        // must lose only the departed owner's outfit.
        Assert.Equal([kept], await Ids("coordination/get_list_by_itemset", new { itemset_id = set, page = 0, count = 30 }));
        Assert.Empty(await Ids("coordination/get_list", new { mid = leaves.Mid, page = 0, count = 30 }));
        Assert.Equal([kept], await Ids("coordination/get_list", new { mid = stays.Mid, page = 0, count = 30 }));
        Assert.Equal(1, Int(await service.PostAsync("coordination/get_statistics_by_itemset", viewer, new { itemset_id = set }), "coordination_count"));

        var sold = service.AddOutfit(stays.Mid, set);
        // One sale through kept and two through sold make 3. Deleting sold takes its two away and
        // leaves 1. The total is asked for the outfits' owner, although the set is the viewer's
        // design.
        service.AddOutfitSale(buyer.Mid, viewer.Mid, set, kept);
        service.AddOutfitSale(buyer.Mid, viewer.Mid, set, sold);
        service.AddOutfitSale(buyer.Mid, viewer.Mid, set, sold);
        async Task<int> Sold() => Int(await service.PostAsync("coordination/get_statistics", viewer, new { host_mid = stays.Mid }), "sold_count");
        Assert.Equal(3, await Sold());
        LocalServiceFixture.Expect200(await service.PostAsync("coordination/delete", stays, new { coordination_id = sold }));
        Assert.Equal(1, await Sold());
        // A 0 here would mean the departed owner never had an outfit, and the lists above would
        // prove nothing.
        Assert.NotEqual(0, gone);
    }

    [Fact]
    public async Task A_deleted_outfit_leaves_every_list_that_showed_it()
    {
        var (owner, viewer) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        // The viewer is the designer, so that the list by customizer below can be asked with the
        // viewer's mid.
        var set = service.AddDesign(viewer.Mid, "Gone scarf");
        var kept = service.AddOutfit(owner.Mid, set);
        var gone = service.AddOutfit(owner.Mid, set);
        // Written through the API after the two the fixture adds, so it has the highest id of the
        // three.
        var written = await UploadAsync(service, owner, "coordination/write", new { model_id = 10001, background_itemset_id = 0, content = "Soon gone" });
        var newest = Int(written, "coordination_id");

        async Task<int[]> Ids(string path, object body) =>
            [.. (await service.PostAsync(path, viewer, body))["coordination_list"]!.AsArray().Select(n => Int(n, "coordination_id"))];
        async Task<int[]> Timeline() =>
            [.. (await service.PostAsync("timeline/get_host_list", viewer, new { host_mid = owner.Mid, page = 0, count = 30 }))["timeline_list"]!.AsArray()
                .Where(t => t!["content_type"]!.GetValue<string>() == "coordination").Select(t => Int(t, "content_id"))];
        // Seen here before the deletion; otherwise its absence afterwards could mean that it was
        // never listed.
        Assert.Contains(newest, await Ids("coordination/get_all_list", new { page = 0, count = 30, type = "new" }));
        Assert.Contains(newest, await Ids("coordination/get_list_by_recommendation", new { page = 0, count = 30 }));
        // Sorted by id from high to low before comparing, so this checks which outfits the
        // timeline holds and not their order there.
        Assert.Equal([newest, gone, kept], (await Timeline()).Order().Reverse());

        LocalServiceFixture.Expect200(await service.PostAsync("coordination/delete", owner, new { coordination_id = gone }));
        LocalServiceFixture.Expect200(await service.PostAsync("coordination/delete", owner, new { coordination_id = newest }));

        // The lists of this owner, set and designer can be compared whole; the lists across owners
        // are only checked for the missing id, since they can hold other outfits.
        Assert.Equal([kept], await Ids("coordination/get_list", new { mid = owner.Mid, page = 0, count = 30 }));
        Assert.Equal([kept], await Ids("coordination/get_list_by_itemset", new { itemset_id = set, page = 0, count = 30 }));
        Assert.Equal([kept], await Ids("coordination/get_list_by_customizer", new { customizer_mid = viewer.Mid, page = 0, count = 30 }));
        Assert.DoesNotContain(newest, await Ids("coordination/get_all_list", new { page = 0, count = 30, type = "new" }));
        Assert.DoesNotContain(newest, await Ids("coordination/get_list_by_recommendation", new { page = 0, count = 30 }));
        Assert.Equal([kept], await Timeline());
        Assert.Equal(1, Int(await service.PostAsync("coordination/get_statistics", viewer, new { host_mid = owner.Mid }), "coordination_count"));
        Assert.Equal(1, Int(await service.PostAsync("coordination/get_statistics_by_itemset", viewer, new { itemset_id = set }), "coordination_count"));
    }

    [Theory]
    [InlineData("hot", "like_count")]
    [InlineData("new", "created_at")]
    public async Task The_hot_list_runs_from_the_most_liked_and_the_new_list_from_the_newest(string type, string key)
    {
        var viewer = await service.CreateUserAsync();
        var list = (await service.PostAsync("coordination/get_all_list", viewer, new { page = 0, count = 30, type }))["coordination_list"]!.AsArray();
        var values = list.Select(n => Int(n, key)).ToList();
        // With equal values any order would count as sorted, so at least two must differ.
        Assert.True(values.Distinct().Count() > 1, "the seed gives outfits of different " + key);
        // Only the values are compared, so ties may come in any order.
        Assert.Equal(values.OrderByDescending(v => v), values);
    }

    /// <summary>Three outfits whose like counts, times and ids each give another order.</summary>
    [Fact]
    public async Task Hot_runs_by_likes_and_new_by_time_whatever_the_ids()
    {
        var owner = await service.CreateUserAsync();
        async Task<List<JsonNode>> All(string type) =>
            [.. (await service.PostAsync("coordination/get_all_list", owner, new { page = 0, count = 30, type }))["coordination_list"]!.AsArray().Select(n => n!)];
        // The highest like count on the first page before the test adds its own outfits;
        // DefaultIfEmpty gives 0 where Max would throw on an empty list.
        var most = (await All("hot")).Select(n => Int(n, "like_count")).DefaultIfEmpty(0).Max();
        // Opened on the service's own data folder to set times and likes directly. The loop that
        // follows adds users until there are most + 3, since each like of an outfit takes another
        // user: with most at 4, z needs 7 users for its 7 likes.
        var db = new Lumvex.LocalService.Storage.Database(service.Host.DataDir);
        while (db.Read(sql => sql.Scalar<long>("SELECT COUNT(*) FROM users")) < most + 3) await service.CreateUserAsync();

        var (x, y, z) = (service.AddOutfit(owner.Mid), service.AddOutfit(owner.Mid), service.AddOutfit(owner.Mid));
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The ids rise from x to z. By likes the order is z, x, y, by time y, z, x, and by falling
        // id z, y, x, so sorting by the wrong field shows. All three like counts lie above most
        // and all three times lie after now, which puts these outfits ahead of the rest.
        foreach (var (id, later, likes) in new[] { (x, 100, most + 2), (y, 300, most + 1), (z, 200, most + 3) })
            db.Write(sql =>
            {
                sql.Execute("UPDATE coordinations SET created_at = $t WHERE coordination_id = $id", ("$t", now + later), ("$id", id));
                // Adds one like per user, from the first $n users by mid. LIMIT takes fewer rows
                // without complaint when users are short, hence the loop above.
                sql.Execute("""
                    INSERT INTO likes (mid, target_type, target_id, created_at)
                    SELECT mid, 'coordination', $id, 0 FROM users ORDER BY mid LIMIT $n
                    """, ("$id", id), ("$n", likes));
            });

        var hot = await All("hot");
        Assert.Equal([z, x, y], hot.Take(3).Select(n => Int(n, "coordination_id")));
        Assert.Equal([most + 3, most + 2, most + 1], hot.Take(3).Select(n => Int(n, "like_count")));
        Assert.All(hot.Skip(3), n => Assert.True(Int(n, "like_count") <= most));
        Assert.Equal([y, z, x], (await All("new")).Take(3).Select(n => Int(n, "coordination_id")));
    }

    [Fact]
    public async Task Only_the_owner_changes_or_deletes_an_outfit_likes_count_once_and_a_deleted_one_answers_406()
    {
        var owner = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var written = await UploadAsync(service, owner, "coordination/write", new { model_id = 10001, background_itemset_id = 0, content = "First" });
        LocalServiceFixture.Expect200(written);
        var id = Int(written, "coordination_id");

        AssertFailure(await service.PostAsync("coordination/modify", other, new { coordination_id = id, content = "Mine now" }), ApiCodes.NotAllowed);
        AssertFailure(await service.PostAsync("coordination/delete", other, new { coordination_id = id }), ApiCodes.NotAllowed);
        LocalServiceFixture.Expect200(await service.PostAsync("coordination/modify", owner, new { coordination_id = id, content = "Second" }));

        LocalServiceFixture.Expect200(await service.PostAsync("coordination/like", other, new { coordination_id = id }));
        // The reply to the second like is left unchecked; what counts is that like_count is still
        // 1 below.
        await service.PostAsync("coordination/like", other, new { coordination_id = id });
        var seen = (await service.PostAsync("coordination/get", other, new { coordination_id = id }))["coordination"]!;
        Assert.Equal(("Second", 1, 1, owner.Mid), (seen["content"]!.GetValue<string>(), Int(seen, "like_count"), Int(seen, "did_like"), seen["user"]!["mid"]!.GetValue<string>()));
        LocalServiceFixture.Expect200(await service.PostAsync("coordination/cancel_like", other, new { coordination_id = id }));
        Assert.Equal(0, Int((await service.PostAsync("coordination/get", other, new { coordination_id = id }))["coordination"], "like_count"));

        LocalServiceFixture.Expect200(await service.PostAsync("coordination/delete", owner, new { coordination_id = id }));
        // Reading a deleted outfit gives 406 and still carries a coordination value, whereas a
        // like on it gets NotFound.
        var gone = await service.PostAsync("coordination/get", other, new { coordination_id = id });
        Assert.Equal(406, Code(gone));
        Assert.NotNull(gone["coordination"]);
        AssertFailure(await service.PostAsync("coordination/like", other, new { coordination_id = id }), ApiCodes.NotFound);
    }
}
