/*
 * Tests the replies an app reads on its way in: user info, coupons, categories, emoji, notices,
 * outfits, reports and the taste pick of a new user. The class shares one running service and its
 * database, so a row changed by one test stays changed for the others, and each test creates its
 * own user. Coupon times, a deleted outfit and a blocked user are set by SQL, and the reply is
 * then checked against that state. For emoji, notices and taste snaps the test also fetches the
 * image or page named, so a path that leads nowhere fails.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

public class StartupRoadTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Throws when the key is missing or holds something other than an array, so its use also
    /// checks the shape of the reply.
    /// </summary>
    private static JsonArray List(JsonObject reply, string key) => reply[key]!.AsArray();

    [Fact]
    public async Task Get_info_carries_every_key_and_the_starting_balances()
    {
        var user = await service.CreateUserAsync();
        var info = await service.PostAsync("user/get_info", user, new { os = "a", device_id = "d", country_code = "JP", is_app_start_up = 1 });
        Assert.Equal(200, Code(info));
        // ContainsKey looks at the name alone, so a key with a null value passes here; the values
        // that matter are checked below.
        foreach (var key in new[] { "nickname", "description", "is_guest", "money", "gift_money", "daily_touch_max", "daily_touch_count",
                     "profile_folder_path", "follower_count", "gender", "studio", "sale_count", "coupon", "coupon_charge_at",
                     "latest_sale_id", "max_gift_count" })
            Assert.True(info.ContainsKey(key), $"get_info lacks \"{key}\"");
        // These values hold for an untouched account: a purchase or a coupon charge before the
        // call would change them.
        Assert.Equal(300, info["money"]!.GetValue<int>());
        Assert.Equal(1, info["coupon"]!.GetValue<int>());
        Assert.Equal(0, info["coupon_charge_at"]!.GetValue<int>());
        Assert.Equal("N", info["gender"]!.GetValue<string>());
        Assert.Equal($"users/{user.Mid}/", info["profile_folder_path"]!.GetValue<string>());
        Assert.Equal(0, info["studio"]!["studio_id"]!.GetValue<int>());
    }

    [Fact]
    public async Task Coupons_are_charged_once_their_time_has_passed()
    {
        var user = await service.CreateUserAsync();
        // Ten seconds ago makes the charge due, and is far too little for a second one, which
        // needs another 8 hours. Exactly one coupon must come from the call.
        var past = DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 10;
        // Writes straight to the service's database file while the service runs. Pooling is off so
        // that disposing the connection closes the file instead of keeping a handle for reuse.
        using (var db = new SqliteConnection($"Data Source={service.Host.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE users SET coupon = 0, coupon_charge_at = $at WHERE mid = $mid";
            cmd.Parameters.AddWithValue("$at", past);
            cmd.Parameters.AddWithValue("$mid", user.Mid);
            cmd.ExecuteNonQuery();
        }
        var reply = await service.PostAsync("user/get_coupon", user);
        // The row holds 0 coupons when the call is made, so this 1 comes from the charge. The next
        // time is counted from the due time and not from now: past + 28800, about 10 seconds less
        // than 8 hours away.
        Assert.Equal(1, reply["coupon"]!.GetValue<int>());
        // Still below the most coupons a user can hold, so the next one is on its way.
        Assert.Equal(past + 8 * 3600, reply["coupon_charge_at"]!.GetValue<long>());
    }

    [Fact]
    public async Task The_category_tree_has_the_hidden_body_and_mannequin_categories()
    {
        var user = await service.CreateUserAsync();
        var reply = await service.PostAsync("inventory/get_category", user);
        var categories = List(reply, "item_category_list").Select(c => c!.AsObject()).ToList();
        var subs = List(reply, "item_subcategory_list").Select(s => s!.AsObject()).ToList();
        var ids = categories.Select(c => c["category"]!.GetValue<int>()).ToHashSet();
        // Equal counts of list and set prove that no category id appears twice. Each sub-category
        // must then point to one of these ids, so none is left without a parent.
        Assert.Equal(categories.Count, ids.Count);
        Assert.All(subs, s => Assert.Contains(s["category"]!.GetValue<int>(), ids));

        // Single throws when the id is missing or listed twice, so these two lookups also check
        // presence and uniqueness.
        int CategoryOf(int sub) => subs.Single(s => s["subcategory"]!.GetValue<int>() == sub)["category"]!.GetValue<int>();
        JsonObject Category(int id) => categories.Single(c => c["category"]!.GetValue<int>() == id);

        // Sub-categories 10001 to 10003 must sit under 100 and 20001 to 20005 under 200, and both
        // parents are kept out of the inventory by display_in_inventory 0.
        foreach (var sub in new[] { 10001, 10002, 10003 }) Assert.Equal(100, CategoryOf(sub));
        foreach (var sub in new[] { 20001, 20002, 20003, 20004, 20005 }) Assert.Equal(200, CategoryOf(sub));
        Assert.Equal(0, Category(100)["display_in_inventory"]!.GetValue<int>());
        Assert.Equal(0, Category(200)["display_in_inventory"]!.GetValue<int>());
        // The parent of 501 must be marked as a room; the parents of 202 to 205 may have any
        // is_room value but 1.
        Assert.Equal(1, Category(CategoryOf(501))["is_room"]!.GetValue<int>());
        Assert.All(new[] { 202, 203, 204, 205 }, sub => Assert.NotEqual(1, Category(CategoryOf(sub))["is_room"]!.GetValue<int>()));
        Assert.True(ids.Contains(3) && ids.Contains(6));
        // Every shown sub-category renders its thumbnail on a mannequin that exists (backgrounds use none).
        var mannequins = subs.Where(s => s["category"]!.GetValue<int>() == 200).Select(s => s["subcategory"]!.GetValue<int>()).ToHashSet();
        // A mannequin value is the id of a sub-category in category 200, and 0 means none and is
        // skipped. A value of 20009 would fail unless category 200 had such an entry.
        Assert.All(subs.Where(s => s["mannequin"]!.GetValue<int>() != 0), s => Assert.Contains(s["mannequin"]!.GetValue<int>(), mannequins));
        Assert.All(subs, s => { Assert.NotNull(s["thumbnail_1x"]); Assert.NotNull(s["thumbnail_2x"]); });
    }

    [Fact]
    public async Task Post_categories_and_emoji_sets_with_their_stamps()
    {
        var user = await service.CreateUserAsync();
        Assert.Equal(6, (await service.PostAsync("post/get_category", user))["category_range"]!.GetValue<int>());

        var sets = List(await service.PostAsync("post/get_emojiset", user), "emojiset_list");
        Assert.NotEmpty(sets);
        foreach (var set in sets)
        {
            var setId = set!["emojiset_id"]!.GetValue<int>();
            var emojis = set["emoji_list"]!.AsArray();
            Assert.NotEmpty(emojis);
            foreach (var emoji in emojis)
            {
                foreach (var key in new[] { "emoji_id", "eye_a_x", "eye_a_y", "eye_b_x", "eye_b_y" }) Assert.NotNull(emoji![key]);
                // Eye a must lie to the left of eye b; equal positions fail too.
                Assert.True(emoji!["eye_a_x"]!.GetValue<double>() < emoji["eye_b_x"]!.GetValue<double>());
                var id = emoji["emoji_id"]!.GetValue<int>();
                // The file name pads the id to three digits: emoji 7 of set 1 is fetched as
                // images/emoji/1/007.png. GetByteArrayAsync throws on a failing status, so a
                // missing stamp stops the test before its signature is looked at.
                var png = await service.Client.GetByteArrayAsync($"images/emoji/{setId}/{id:000}.png");
                Assert.True(Lumvex.LocalService.Imaging.Png.HasSignature(png));
            }
        }
    }

    [Fact]
    public async Task Start_notices_link_to_pages_served_here()
    {
        var user = await service.CreateUserAsync();
        var notices = List(await service.PostAsync("operation/get_notice_list", user), "notice_list");
        Assert.NotEmpty(notices);
        // Only the notices marked for the start, of all the service holds.
        var (start, other) = new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Read(sql =>
            (sql.Query("SELECT notice_id FROM notices WHERE is_start = 1 ORDER BY notice_id", r => r.GetInt32(0)),
             sql.Scalar<long>("SELECT COUNT(*) FROM notices WHERE is_start = 0")));
        // Without at least one other notice, the comparison below would also pass for a service
        // that sends all it holds, so the seed is checked first.
        Assert.True(other > 0, "the seed holds notices that are not start notices");
        // Both sides are sorted by id, so the order of the reply is not tested, while a missing,
        // extra or repeated notice fails.
        Assert.Equal(start, notices.Select(n => n!["notice_id"]!.GetValue<int>()).Order());
        foreach (var notice in notices)
        {
            foreach (var key in new[] { "notice_id", "notice_type", "title_en", "title_ja", "url_en", "url_ja", "created_at" })
                Assert.NotNull(notice![key]);
            // Pairs each address with the title in the same language. The title is searched as
            // plain text, so one with a character that the page escapes, such as an ampersand,
            // would not be found.
            foreach (var (url, title) in new[] { ("url_en", "title_en"), ("url_ja", "title_ja") })
            {
                var address = notice![url]!.GetValue<string>();
                Assert.StartsWith(service.BaseUrl, address);
                var html = await service.Client.GetStringAsync(address);
                Assert.Contains(notice[title]!.GetValue<string>(), html);
            }
        }
        // An unknown notice must answer 404. GetAsync is used because GetStringAsync would throw
        // on that status instead of returning it.
        Assert.Equal(System.Net.HttpStatusCode.NotFound, (await service.Client.GetAsync("notices/999/en.html")).StatusCode);
    }

    /// <summary>
    /// The entries skipped are page times count: 18 * 2 leaves 1 of the 37, 19 * 2 = 38 is past the
    /// end, and 3 * 10 leaves 7. A page past the end or a count of 0 gives an empty list with code
    /// 200, not a failure. So does the largest int, where offset plus count no longer fits in 32
    /// bits. Adding notices to the seed shifts the expected numbers.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 2)]
    [InlineData(18, 2, 1)]   // 37 notices: the nineteenth page of two holds one
    [InlineData(19, 2, 0)]
    [InlineData(0, 10, 10)]
    [InlineData(3, 10, 7)]
    [InlineData(0, 0, 0)]
    [InlineData(1, int.MaxValue, 0)]
    public async Task Paged_notices_echo_the_page_and_count_the_entries_sent(int page, int count, int expected)
    {
        var user = await service.CreateUserAsync();
        var reply = await service.PostAsync("operation/get_all_notice_list", user, new { page, count });
        Assert.Equal(200, Code(reply));
        Assert.Equal(page, reply["page"]!.GetValue<int>());
        // The count in the reply is the number of entries sent, not the number asked for: page 3
        // with a count of 10 answers 7.
        Assert.Equal(expected, reply["count"]!.GetValue<int>());
        Assert.Equal(expected, List(reply, "notice_list").Count);
    }

    [Fact]
    public async Task Paging_pages_do_not_overlap_and_bad_values_are_refused()
    {
        var user = await service.CreateUserAsync();
        var first = List(await service.PostAsync("operation/get_all_notice_list", user, new { page = 0, count = 3 }), "notice_list");
        var second = List(await service.PostAsync("operation/get_all_notice_list", user, new { page = 1, count = 3 }), "notice_list");
        var ids = first.Concat(second).Select(n => n!["notice_id"]!.GetValue<int>()).ToList();
        // Six distinct ids from two pages of three show that the pages share nothing; one notice
        // on both would leave five.
        Assert.Equal(6, ids.Distinct().Count());
        AssertFailure(await service.PostAsync("operation/get_all_notice_list", user, new { page = -1, count = 3 }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        // A missing count is refused just like a negative page; no default takes its place.
        AssertFailure(await service.PostAsync("operation/get_all_notice_list", user, new { page = 0 }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }

    [Fact]
    public async Task The_notice_list_spans_a_year_of_both_kinds()
    {
        var user = await service.CreateUserAsync();
        // A count of 100 is more than the 37 notices held, so one reply has them all and its first
        // and last entries span the whole list.
        var all = List(await service.PostAsync("operation/get_all_notice_list", user, new { page = 0, count = 100 }), "notice_list");
        Assert.True(all.Count >= 35, $"{all.Count} notices");
        var times = all.Select(n => n!["created_at"]!.GetValue<long>()).ToList();
        // Matching its own descending sort means newest first, with equal times allowed. This has
        // to hold before times[0] and times[^1] can serve as the ends of the span, which must be
        // at least 300 days, or 25,920,000 seconds.
        Assert.Equal(times.OrderDescending(), times);
        Assert.True(times[0] - times[^1] >= 300 * 86400L);
        Assert.Equal([0, 1], all.Select(n => n!["notice_type"]!.GetValue<int>()).Distinct().Order());
    }

    [Fact]
    public async Task An_outfit_is_sent_with_its_owner_a_deleted_one_answers_406_and_a_missing_one_is_not_found()
    {
        var user = await service.CreateUserAsync();
        var outfit = (await service.PostAsync("coordination/get", user, new { coordination_id = 1 }))["coordination"]!;
        Assert.Equal(1, outfit["coordination_id"]!.GetValue<int>());
        Assert.False(string.IsNullOrEmpty(outfit["avatar_image_path"]!.GetValue<string>()));
        Assert.False(string.IsNullOrEmpty(outfit["user"]!["nickname"]!.GetValue<string>()));

        // Outfit 2 stays deleted for the rest of the class, so other tests here must not rely on
        // it; the report case uses outfit 3.
        using (var db = new SqliteConnection($"Data Source={service.Host.DatabasePath};Pooling=False"))
        {
            db.Open();
            using var cmd = db.CreateCommand();
            cmd.CommandText = "UPDATE coordinations SET deleted = 1 WHERE coordination_id = 2";
            cmd.ExecuteNonQuery();
        }
        var deleted = await service.PostAsync("coordination/get", user, new { coordination_id = 2 });
        Assert.Equal(406, Code(deleted));
        // The reply for a deleted outfit still has its coordination key, holding an empty object
        // and not null, since AsObject would throw on null. An id that does not exist gets the
        // NotFound failure instead.
        Assert.Empty(deleted["coordination"]!.AsObject());
        AssertFailure(await service.PostAsync("coordination/get", user, new { coordination_id = 999999 }), Lumvex.LocalService.Api.ApiCodes.NotFound);
    }

    [Fact]
    public async Task Block_lists_and_report_reasons()
    {
        var user = await service.CreateUserAsync();
        // The random tail keeps this mid from matching one already in the table. No user is
        // created for it, so the list must also send a blocked mid that has no account.
        var blocked = "blocked-" + Guid.NewGuid().ToString("N")[..8];
        new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Write(sql =>
            sql.Execute("INSERT INTO server_blocked_users (mid) VALUES ($mid)", ("$mid", blocked)));
        var mids = List(await service.PostAsync("operation/get_blocked_user_list", user), "blocked_user_list").Select(m => m!.GetValue<string>()).ToList();
        Assert.Contains(blocked, mids);
        Assert.DoesNotContain(user.Mid, mids);
        Assert.All(mids, m => Assert.False(string.IsNullOrEmpty(m)));
        Assert.All(List(await service.PostAsync("operation/get_blocked_itemset_list", user), "blocked_itemset_list"),
            i => Assert.True(i!.GetValue<int>() > 0));

        var en = List(await service.PostAsync("operation/get_report_content", user, new { language_code = "en" }), "report_content_list");
        var ja = List(await service.PostAsync("operation/get_report_content", user, new { language_code = "ja" }), "report_content_list");
        Assert.NotEmpty(en);
        // Ids must match in value and order across the languages, because a report sends the
        // number and not the text. The differing first text shows that the language code has an
        // effect.
        Assert.Equal(en.Select(r => r!["content_id"]!.GetValue<int>()), ja.Select(r => r!["content_id"]!.GetValue<int>()));
        Assert.NotEqual(en[0]!["content"]!.GetValue<string>(), ja[0]!["content"]!.GetValue<string>());
    }

    /// <summary>
    /// Each row gives the kind, the content id, the position of the reason and the expected code.
    /// Positions count from 0, so 5 is the last of the six reasons and passes.
    /// </summary>
    public static TheoryData<string, int, int, int> Reports => new()
    {
        { "post", 12, 0, 200 },
        { "coordination", 3, 5, 200 },
        { "gacha", 1, 0, 200 },
        { "video", 1, 0, Lumvex.LocalService.Api.ApiCodes.BadRequest },      // not a reportable kind
        { "post", 0, 0, Lumvex.LocalService.Api.ApiCodes.BadRequest },       // no content
        { "post", 1, 6, Lumvex.LocalService.Api.ApiCodes.BadRequest },       // position 6 is past the six reasons
        { "post", 1, -1, Lumvex.LocalService.Api.ApiCodes.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Reports))]
    public async Task Reports_name_a_reason_by_its_position(string contentType, int contentId, int position, int expectedCode)
    {
        var user = await service.CreateUserAsync();
        // A comment_id of 0 reports the content itself. It is not looked up as a comment, or the
        // rows that expect 200 would fail.
        var reply = await service.PostAsync("operation/report", user,
            new { content_type = contentType, content_id = contentId, comment_id = 0, report_content_id = position, opinion = "text" });
        Assert.Equal(expectedCode, Code(reply));
    }

    [Fact]
    public async Task A_report_names_content_that_exists_and_a_comment_of_that_content()
    {
        var user = await service.CreateUserAsync();
        var comments = await service.PostAsync("comment/get_list", user, new { content_type = "post", content_id = 1, page = 0, count = 30 });
        // Uses a seeded comment of post 1; the index throws if that post has none.
        var commentId = List(comments, "comment_list")[0]!["comment_id"]!.GetValue<int>();
        async Task<int> Report(int content, int comment) => Code(await service.PostAsync("operation/report", user,
            new { content_type = "post", content_id = content, comment_id = comment, report_content_id = 0, opinion = "" }));
        Assert.Equal(200, await Report(1, commentId));
        Assert.Equal(Lumvex.LocalService.Api.ApiCodes.NotFound, await Report(999999, 0));
        // The comment exists but belongs to post 1, so naming it under post 2 is refused: the pair
        // is checked, not the comment alone.
        Assert.Equal(Lumvex.LocalService.Api.ApiCodes.NotFound, await Report(2, commentId));
        Assert.Equal(Lumvex.LocalService.Api.ApiCodes.NotFound, await Report(1, 999999));
    }

    [Fact]
    public async Task A_new_user_picks_five_snaps_and_gets_a_taste_group()
    {
        var user = await service.CreateUserAsync();
        Assert.Equal(0, (await service.PostAsync("recommendation/do_have_group", user))["have_group"]!.GetValue<int>());

        var reply = await service.PostAsync("recommendation/get_taste_coordination_list", user, new { page = 0, count = 30 });
        Assert.Equal(0, reply["page"]!.GetValue<int>());
        var snaps = List(reply, "taste_coordination_list");
        Assert.Equal(snaps.Count, reply["count"]!.GetValue<int>());
        Assert.True(snaps.Count >= 5, "the pick dialog needs at least five snaps");
        foreach (var snap in snaps.Take(2))
        {
            Assert.True(Lumvex.LocalService.Imaging.Png.HasSignature(await service.Client.GetByteArrayAsync("images/" + snap!["avatar_image_path"]!.GetValue<string>())));
            Assert.True(Lumvex.LocalService.Imaging.Png.HasSignature(await service.Client.GetByteArrayAsync("images/" + snap["background_image_path"]!.GetValue<string>())));
        }
        var page1 = await service.PostAsync("recommendation/get_taste_coordination_list", user, new { page = 1, count = 5 });
        // A full page 1 of five needs ten snaps in the seed, more than the five the dialog asks
        // for. Its first entry must be index 1 * 5 of the long list, so the order has to stay the
        // same between calls.
        Assert.Equal(5, page1["count"]!.GetValue<int>());
        Assert.Equal(snaps[5]!["coordination_id"]!.GetValue<int>(), List(page1, "taste_coordination_list")[0]!["coordination_id"]!.GetValue<int>());

        // The group is made from the mids of the snaps' owners, not from the ids of the snaps.
        var picked = snaps.Take(5).Select(s => s!["user_mid"]!.GetValue<string>()).ToArray();
        // An unknown mid fails the call, and the have_group check after it shows that the failed
        // call left no group behind.
        AssertFailure(await service.PostAsync("recommendation/make_group_for_newbie", user, new { taste_user_list = new[] { "no-such-user" } }), Lumvex.LocalService.Api.ApiCodes.NotFound);
        Assert.Equal(0, (await service.PostAsync("recommendation/do_have_group", user))["have_group"]!.GetValue<int>());
        Assert.Equal(200, Code(await service.PostAsync("recommendation/make_group_for_newbie", user, new { taste_user_list = picked })));
        Assert.Equal(1, (await service.PostAsync("recommendation/do_have_group", user))["have_group"]!.GetValue<int>());
    }
}
