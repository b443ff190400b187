/*
 * Checks the timeline, gacha and sale replies: which keys and kinds of entries they carry, who
 * gets to see a post, and when a sale stops counting as new. The class shares one service, and
 * posts and sales made in one test stay in it, so tests create their own users and look for the
 * ids they made. Timelines are read page by page until a page comes back short. The sale test
 * depends on its order of calls, because reading the sold list is what changes the later sign-in
 * replies.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>What the app's timeline, gacha and sale records read: every key served, and the seed that fills them.</summary>
public class TimelineAndRecordsTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    [Fact]
    public async Task The_seeded_timeline_holds_about_200_entries_of_the_five_kinds_with_every_key()
    {
        var viewer = await service.CreateUserAsync();
        var entries = new List<JsonObject>();
        // Ten pages of 30 reach 300 entries, above the upper bound of 240 checked below, so a list
        // that is too long fails and is not cut to fit.
        for (var page = 0; page < 10; page++)
        {
            var reply = await service.PostAsync("timeline/get_random_list", viewer, new { host_mid = viewer.Mid, page, count = 30 });
            var list = reply["timeline_list"]!.AsArray().Select(n => n!.AsObject()).ToList();
            entries.AddRange(list);
            if (Int(reply, "count") < 30) break;
        }
        // A range and not an exact number, as other tests in this class add posts and a listing to
        // the same service and may run first.
        Assert.InRange(entries.Count, 150, 240);
        Assert.Equal(["coordination", "gacha", "itemset", "market", "post"], entries.Select(e => e["content_type"]!.GetValue<string>()).Distinct().Order());
        string[] keys = ["timeline_id", "content_type", "content_id", "content", "itemset_name", "studio_name", "avatar_image_path",
            "background_image_path", "thumbnail_path", "subcategory", "sale_option", "gacha_image_type", "like_count", "did_like",
            "comment_count", "is_my_following", "created_at", "user"];
        foreach (var e in entries)
            Assert.All(keys, k => Assert.True(e.ContainsKey(k), $"{e["content_type"]} entry lacks \"{k}\""));
        Assert.Equal([1, 2], entries.Where(e => e["content_type"]!.GetValue<string>() == "market").Select(e => Int(e, "sale_option")).Distinct().Order());
        // Sorting makes this a count per image type: three, two, two and two, nine in all. A gacha
        // entry added to the seed has to be added here.
        Assert.Equal([1, 1, 1, 2, 2, 3, 3, 4, 4], entries.Where(e => e["content_type"]!.GetValue<string>() == "gacha").Select(e => Int(e, "gacha_image_type")).Order());
        Assert.Contains(entries, e => e["content_type"]!.GetValue<string>() == "post" && e["user"]!["mid"]!.GetValue<string>() == "sample-09");
        // Distinct ids also show that the pages did not overlap, since an entry sent on two pages
        // would be collected twice.
        Assert.Equal(entries.Count, entries.Select(e => Int(e, "timeline_id")).Distinct().Count());
    }

    [Fact]
    public async Task A_followers_only_post_stays_off_every_timeline_of_a_user_who_does_not_follow_its_writer()
    {
        var writer = await service.CreateUserAsync();
        var reader = await service.CreateUserAsync();
        var host = await service.CreateUserAsync();
        // The host follows the writer, but the reader follows nobody. The reader then opens the
        // host's timeline, so what counts is the reader's own standing with the writer, not the
        // host's.
        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", host, new { mid = writer.Mid }));
        var open = await WritePostAsync(writer, "for everyone", 0);
        var hidden = await WritePostAsync(writer, "for my followers", 1);

        // Collects the post ids that the reader is shown on one timeline. Repeats are kept, so a
        // post sent twice fails the checks below.
        async Task<List<int>> Posts(string path, string hostMid)
        {
            var ids = new List<int>();
            for (var page = 0; page < 20; page++)
            {
                var reply = await service.PostAsync(path, reader, new { host_mid = hostMid, page, count = 30 });
                ids.AddRange(reply["timeline_list"]!.AsArray().Where(e => e!["content_type"]!.GetValue<string>() == "post").Select(e => Int(e, "content_id")));
                if (Int(reply, "count") < 30) break;
            }
            return ids;
        }
        // The writer's own entries, the entries of those the host follows, and everyone's: the open post once, the other never.
        Assert.Equal([open], await Posts("timeline/get_host_list", writer.Mid));
        Assert.Equal([open], await Posts("timeline/get_list", host.Mid));
        var all = await Posts("timeline/get_random_list", reader.Mid);
        // Other users' posts are mixed in here, so the test looks for its own two ids instead of
        // comparing the whole list.
        Assert.Single(all, id => id == open);
        Assert.DoesNotContain(hidden, all);
    }

    /// <summary>
    /// Writes a post, then finds its id as the first entry of the writer's own list, which relies
    /// on that list putting the newest post first. The caller uses scope 0 for a post open to
    /// everyone and 1 for followers only.
    /// </summary>
    private async Task<int> WritePostAsync(SignedInUser user, string content, int scope)
    {
        LocalServiceFixture.Expect200(await UploadAsync(service, user, "post/write", new { language_code = "en", content, category = 1, scope }));
        var mine = await service.PostAsync("post/get_list_by_mid", user, new { page = 0, count = 1, mid = user.Mid });
        return mine["post_list"]![0]!["post_id"]!.GetValue<int>();
    }

    [Fact]
    public async Task Gachas_carry_the_viewers_plays_the_first_discount_and_the_rules_weights()
    {
        var viewer = await service.CreateUserAsync();
        var list = (await service.PostAsync("gacha/get_list", viewer, new { type = "new", page = 0, count = 30 }))["gacha_list"]!.AsArray();
        // The ended gacha is not listed; the ten-set one shares the second capsule, the seventh and ninth the first, the eighth the fourth.
        Assert.Equal([1, 1, 1, 2, 2, 3, 4, 4], list.Select(g => Int(g, "image_type")).Order());
        var rule = await service.PostAsync("gacha/get_rule", viewer, new { });
        foreach (var g in list)
        {
            // A viewer who has not played yet gets half off in whole numbers: a price of 300 gives
            // 150, and an odd price such as 45 gives 22.
            Assert.Equal((0, 50, Int(g, "price") / 2), (Int(g, "play_count"), Int(g, "discount_percent"), Int(g, "discount_price")));
            Assert.Equal((Int(rule, "normal_weight"), Int(rule, "rare_weight"), Int(rule, "super_weight")),
                (Int(g, "normal_weight"), Int(g, "rare_weight"), Int(g, "super_weight")));
        }
        // At least one gacha has an empty background path; the value must still be sent as a
        // string, since a missing one would throw here.
        Assert.Contains(list, g => g!["background_image_path"]!.GetValue<string>() == "");
        Assert.Equal(6, Int(await service.PostAsync("post/get_category", viewer, new { }), "category_range"));
    }

    [Fact]
    public async Task The_sign_in_replies_send_the_highest_sale_id_already_listed_to_the_seller()
    {
        var seller = await service.CreateUserAsync();
        var buyer = await service.CreateUserAsync();
        var id = service.AddDesign(seller.Mid, "Listed");
        LocalServiceFixture.Expect200(await service.PostAsync("market/register_itemset", seller, new { itemset_id = id, starting_price = 40, price_increase = 1, sale_option = 1 }));
        service.SetBalances(buyer.Mid, money: 1000);
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset", buyer, new { itemset_id = id, current_price = 40, coordination_id = 0 }));

        // Reads the value from user info first and from a fresh login second. Neither call may
        // count as having looked at the sales.
        async Task<(long Info, long Login)> Seen() =>
            ((await service.PostAsync("user/get_info", seller, new { os = "a", device_id = "", country_code = "", is_app_start_up = 1 }))["latest_sale_id"]!.GetValue<long>(),
             (await service.PostAsync("user/login", new { email = seller.Email, password = seller.Password, country_code = "" }))["latest_sale_id"]!.GetValue<long>());

        // Not yet listed: the first orders still count as new.
        Assert.Equal((0L, 0L), await Seen());
        // Besides returning the sale, this call makes the service remember its id as listed, which
        // is why Seen gives 0 before it and saleId after it.
        var sold = await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 0, count = 30, filter = "" });
        var saleId = sold["sold_itemset_list"]!.AsArray().Single()!["sale_id"]!.GetValue<long>();
        Assert.Equal((saleId, saleId), await Seen());
        // An empty later page never lowers it.
        await service.PostAsync("market/get_sold_itemset_list", seller, new { page = 1, count = 30, filter = "" });
        // The one sale fits on page 0, so page 1 has no highest id of its own; the remembered
        // value must stay and not fall back to 0.
        Assert.Equal((saleId, saleId), await Seen());
    }
}
