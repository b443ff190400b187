/*
 * Drives the local service as its clients do, posting JSON bodies and uploading pictures, and
 * checks the replies for boards, posts, comments, timelines, item sets and picture limits. One
 * fixture, with one running service and one data directory, serves the whole class, so what one
 * test writes is still there for the next. Tests that send requests therefore create fresh users
 * and look for their own ids, while checks on seeded data use figures that later writes cannot
 * disturb. Most tests set up through WritePostAsync or the fixture's Add methods, send requests as
 * several users, then compare codes and read the stored state back. Two tests open the database
 * directly, to look at seeded rows and at a query plan.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>Item sets, posts and comments on the stand-in service.</summary>
public class ListsApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Passes the class's fixture along so tests need not repeat it. The call must name
    /// TestHelpers, because inside this class this method hides the one of the same name brought in
    /// by the static using.
    /// </summary>
    Task<JsonObject> UploadAsync(SignedInUser user, string path, object body, bool withImage = true, byte[]? png = null) =>
        TestHelpers.UploadAsync(service, user, path, body, withImage, png);

    /// <summary>
    /// Writes a post and finds its id by asking for the first entry of the user's own list. This
    /// relies on that list putting the newest post first and on the same user not writing another
    /// post in between.
    /// </summary>
    async Task<int> WritePostAsync(SignedInUser user, string content, int scope = 0, string language = "en")
    {
        // A refused write must fail here, otherwise the read below would hand back the id of an
        // older post.
        LocalServiceFixture.Expect200(await UploadAsync(user, "post/write", new { language_code = language, content, category = 1, scope }));
        var mine = await service.PostAsync("post/get_list_by_mid", user, new { page = 0, count = 1, mid = user.Mid });
        return mine["post_list"]![0]!["post_id"]!.GetValue<int>();
    }

    /// <summary>
    /// Keeps the order of the reply. A reply without the list, such as a refusal, throws here
    /// instead of passing for an empty list.
    /// </summary>
    static int[] Ids(JsonObject reply, string list, string key) =>
        reply[list]!.AsArray().Select(n => n![key]!.GetValue<int>()).ToArray();

    [Fact]
    public async Task Pages_echo_the_page_and_count_the_entries_they_hold()
    {
        // A new user follows nobody, so followers-only posts stay out of the counts. The Japanese
        // figures stay exact because the other tests write their posts in English.
        var user = await service.CreateUserAsync();
        var first = await service.PostAsync("post/get_list", user, new { page = 0, count = 30, language_code = "ja", category = 0, scope = 0 });
        // All 20 visible posts fit on page 0, so page 1 succeeds with a count of 0 and still
        // echoes its own number.
        var second = await service.PostAsync("post/get_list", user, new { page = 1, count = 30, language_code = "ja", category = 0, scope = 0 });
        // 24 posts in Japanese, four of them for their writers' followers only.
        Assert.Equal((0, 20, 1, 0), (first["page"]!.GetValue<int>(), first["count"]!.GetValue<int>(), second["page"]!.GetValue<int>(), second["count"]!.GetValue<int>()));
        Assert.All(first["post_list"]!.AsArray(), p => Assert.Equal("ja", p!["language_code"]!.GetValue<string>()));
        // An empty language and category 0 leave the board unfiltered. The 64 seeded posts less 9
        // for followers give the lower bound of 55; other tests may have added more, and 100 is
        // the most a page may hold however many are asked for.
        var huge = await service.PostAsync("post/get_list", user, new { page = 0, count = 100000, language_code = "", category = 0, scope = 0 });
        Assert.InRange(huge["count"]!.GetValue<int>(), 55, 100);
        // A negative page is refused outright, not read as page 0.
        AssertFailure(await service.PostAsync("post/get_list", user, new { page = -1, count = 30 }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }

    [Fact]
    public async Task Every_sample_look_comes_again_later_on_the_timeline_with_its_pictures()
    {
        var user = await service.CreateUserAsync();
        var entries = new List<JsonNode>();
        // Collects the whole timeline, because a look and its repeat can lie on different pages. A
        // page with fewer than 30 entries is the last one, and the limit of 100 pages ends the
        // loop even if no short page comes.
        for (var page = 0; page < 100; page++)
        {
            var reply = await service.PostAsync("timeline/get_random_list", user, new { page, count = 30 });
            var list = reply["timeline_list"]!.AsArray();
            entries.AddRange(list.Select(e => e!));
            if (list.Count < 30) break;
        }
        var looks = entries.Where(e => e["content_type"]!.GetValue<string>() == "coordination").ToList();
        // Repeats are known only by this text, so it has to match what the seed writes.
        var again = looks.Where(e => e["content"]!.GetValue<string>() == "Wearing this again").ToList();
        // The looks include their own repeats, so at most half of them can be repeats: 32 repeats
        // need at least 64 looks.
        Assert.InRange(again.Count, 32, looks.Count / 2);
        // No id ties a repeat to its first showing. The pair is found by an equal picture path and
        // by creation times that lie exactly the seed's delay apart.
        Assert.All(again, a => Assert.Contains(looks, o => o["content"]!.GetValue<string>() != "Wearing this again"
            && o["avatar_image_path"]!.GetValue<string>() == a["avatar_image_path"]!.GetValue<string>()
            && o["created_at"]!.GetValue<long>() + Lumvex.LocalService.Seed.WornAgainSeed.Later == a["created_at"]!.GetValue<long>()));
    }

    [Fact]
    public void The_seeded_posts_spread_over_the_five_categories_and_some_are_for_followers()
    {
        // Reads the service's own data directory. The bound of 64 on the post id keeps out posts
        // that other tests have written to the same database, so the exact figures hold in any
        // test order.
        var (categories, followersOnly) = new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Read(sql =>
            (sql.Query("SELECT DISTINCT category FROM posts WHERE post_id <= 64 ORDER BY category", r => r.GetInt32(0)),
             sql.Scalar<long>("SELECT COUNT(*) FROM posts WHERE post_id <= 64 AND scope = 1")));
        Assert.Equal([1, 2, 3, 4, 5], categories);
        // The board test's lower bound rests on this figure as well: 64 less 9 leaves 55 open
        // posts.
        Assert.Equal(9, followersOnly);
    }

    /// <summary>
    /// An empty language and category 0 mean no filter, and scope 1 is the board of followed
    /// writers. The rows vary these because each combination may give different SQL, and so a
    /// different plan.
    /// </summary>
    [Theory]
    [InlineData("en", 0, 0)]
    [InlineData("", 0, 0)]
    [InlineData("ja", 2, 0)]
    [InlineData("", 3, 0)]
    [InlineData("en", 0, 1)]
    public void A_board_page_walks_an_index_in_page_order_instead_of_sorting_the_board(string language, int category, int scope)
    {
        // Asks SQLite how it would run the board's query without running it. Column 3 of each plan
        // row holds the readable step. The parameter names must match those in the SQL.
        var plan = new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Read(sql => sql.Query(
            "EXPLAIN QUERY PLAN " + Lumvex.LocalService.Api.PostApi.BoardSql(language, category, scope), r => r.GetString(3),
            ("$viewer", "m"), ("$language", language), ("$category", category), ("$limit", 30), ("$offset", 0)));
        // SQLite reports a temporary B-tree when it has to sort rows itself, which would mean
        // reading the whole board for one page.
        Assert.DoesNotContain(plan, step => step.Contains("TEMP B-TREE", StringComparison.Ordinal));
        // The absence of a sort is not enough, since a plain table scan could pass that check too.
        // The text is matched literally: p is the alias of the posts in the query, and a step
        // worded as a covering index would not match.
        Assert.Contains(plan, step => step.Contains("SCAN p USING INDEX", StringComparison.Ordinal) || step.Contains("SEARCH p USING INDEX", StringComparison.Ordinal));
    }

    /// <summary>
    /// Percent, underscore and backslash have a meaning in a LIKE pattern. Taken as a pattern, 100%
    /// would also find "1000 cats" and a_b would find "axb tag", so each row pairs a true hit with
    /// such a near miss.
    /// </summary>
    [Theory]
    [InlineData("100%", "100% cotton", "1000 cats")]
    [InlineData("a_b", "a_b tag", "axb tag")]
    [InlineData("back\\slash", "back\\slash day", "backslash day")]
    public async Task Search_matches_the_word_literally(string word, string hit, string miss)
    {
        var user = await service.CreateUserAsync();
        var tag = Guid.NewGuid().ToString("N")[..6];
        var hitId = await WritePostAsync(user, $"{tag} {hit}");
        var missId = await WritePostAsync(user, $"{tag} {miss}");
        // Only the word is sent, not the tag, so other posts may match too. The checks below
        // therefore look for the two ids and not for an exact list.
        var found = Ids(await service.PostAsync("post/search_list", user, new { page = 0, count = 100, word }), "post_list", "post_id");
        Assert.Contains(hitId, found);
        Assert.DoesNotContain(missId, found);
    }

    [Fact]
    public async Task Only_the_writer_changes_a_post_and_a_deleted_post_is_gone()
    {
        var writer = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var id = await WritePostAsync(writer, "mine");
        var change = new { post_id = id, language_code = "en", content = "theirs", category = 1, scope = 0 };
        // The post is open and the other user can read it, so the refusal is NotAllowed; NotFound
        // is kept for posts the caller cannot see or that are gone.
        AssertFailure(await service.PostAsync("post/modify", other, change), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        AssertFailure(await service.PostAsync("post/delete", other, new { post_id = id }), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        LocalServiceFixture.Expect200(await service.PostAsync("post/modify", writer, new { post_id = id, language_code = "en", content = "edited", category = 2, scope = 0 }));
        // Read by the other user, which shows that the edit was stored and that the refused text
        // "theirs" was not.
        Assert.Equal("edited", (await service.PostAsync("post/get", other, new { post_id = id }))["post"]!["content"]!.GetValue<string>());
        AssertFailure(await service.PostAsync("post/modify", writer, new { post_id = id, language_code = "en", content = "x", category = 99, scope = 0 }), Lumvex.LocalService.Api.ApiCodes.BadRequest);

        LocalServiceFixture.Expect200(await service.PostAsync("post/delete", writer, new { post_id = id }));
        // Even the writer gets NotFound after the deletion, and a second delete is refused in the
        // same way instead of succeeding quietly.
        foreach (var path in new[] { "post/get", "post/like", "post/add_bookmark", "post/delete" })
            AssertFailure(await service.PostAsync(path, writer, new { post_id = id }), Lumvex.LocalService.Api.ApiCodes.NotFound);
        // The fields are all valid here, so the missing picture alone causes the refusal.
        AssertFailure(await UploadAsync(writer, "post/write", new { language_code = "en", content = "no picture", category = 1, scope = 0 }, withImage: false), Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }

    [Fact]
    public async Task Likes_and_bookmarks_count_once_and_followers_only_posts_reach_the_writers_followers_only()
    {
        var writer = await service.CreateUserAsync();
        var reader = await service.CreateUserAsync();
        var fan = await service.CreateUserAsync();
        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", fan, new { mid = writer.Mid }));
        // The random tag doubles as the search word below, which keeps posts of other tests from
        // filling the ten results and pushing this one out.
        var tag = Guid.NewGuid().ToString("N")[..8];
        var id = await WritePostAsync(writer, $"{tag} for my followers", scope: 1);
        // Every read: one post, the board, the writer's list and a search.
        async Task<bool[]> Seen(SignedInUser who) =>
        [
            (await service.PostAsync("post/get", who, new { post_id = id }))["code"]!.GetValue<int>() == 200,
            Ids(await service.PostAsync("post/get_list", who, new { page = 0, count = 100, language_code = "", category = 0, scope = 0 }), "post_list", "post_id").Contains(id),
            Ids(await service.PostAsync("post/get_list_by_mid", who, new { page = 0, count = 10, mid = writer.Mid }), "post_list", "post_id").Contains(id),
            Ids(await service.PostAsync("post/search_list", who, new { page = 0, count = 10, word = tag }), "post_list", "post_id").Contains(id),
        ];
        // The positions follow the order of the four reads in Seen, so a failure shows which read
        // let the post through or held it back.
        bool[] all = [true, true, true, true], none = [false, false, false, false];
        // The writer does not follow anyone, yet sees the post through every read because it is
        // their own.
        Assert.Equal(all, await Seen(writer));
        Assert.Equal(all, await Seen(fan));
        Assert.Equal(none, await Seen(reader));
        AssertFailure(await service.PostAsync("post/get", reader, new { post_id = id }), Lumvex.LocalService.Api.ApiCodes.NotFound);
        // Scope 1 is the board of the people one follows: the fan sees the post there, the writer does not.
        Assert.Equal([id], Ids(await service.PostAsync("post/get_list", fan, new { page = 0, count = 5, language_code = "", category = 0, scope = 1 }), "post_list", "post_id"));
        // Following nobody leaves this board empty, even though the writer may see the post
        // elsewhere.
        Assert.Empty(Ids(await service.PostAsync("post/get_list", writer, new { page = 0, count = 5, language_code = "", category = 0, scope = 1 }), "post_list", "post_id"));

        var open = await WritePostAsync(writer, "for everyone");
        // Each request is sent twice and must succeed both times; the checks below show that the
        // repeat changed nothing.
        foreach (var path in new[] { "post/like", "post/like", "post/add_bookmark", "post/add_bookmark" })
            LocalServiceFixture.Expect200(await service.PostAsync(path, reader, new { post_id = open }));
        var post = (await service.PostAsync("post/get", reader, new { post_id = open }))["post"]!;
        // Two likes from one reader leave a like count of 1, not 2.
        Assert.Equal((1, 1, 1), (post["like_count"]!.GetValue<int>(), post["did_like"]!.GetValue<int>(), post["did_bookmark"]!.GetValue<int>()));
        // An exact list, so a second bookmark row for the same post would show up as a duplicate.
        Assert.Equal([open], Ids(await service.PostAsync("post/get_my_bookmark_list", reader, new { page = 0, count = 30 }), "post_list", "post_id"));
        LocalServiceFixture.Expect200(await service.PostAsync("post/delete_bookmark", reader, new { post_id = open }));
        LocalServiceFixture.Expect200(await service.PostAsync("post/cancel_like", reader, new { post_id = open }));
        // Cancelling a like that is already gone also succeeds.
        LocalServiceFixture.Expect200(await service.PostAsync("post/cancel_like", reader, new { post_id = open }));
        Assert.Empty(Ids(await service.PostAsync("post/get_my_bookmark_list", reader, new { page = 0, count = 30 }), "post_list", "post_id"));
        LocalServiceFixture.Expect200(await service.PostAsync("post/report", reader, new { post_id = open, report_contnet_id = 1 }));
    }

    /// <summary>Each kind of picture up to the size its screens draw; one pixel more is refused and nothing is stored.</summary>
    [Theory]
    [InlineData("post", 750, 900, true)]
    [InlineData("post", 751, 900, false)]
    [InlineData("post", 750, 901, false)]
    [InlineData("post", 4096, 4096, false)]
    [InlineData("comment", 750, 900, true)]
    [InlineData("comment", 1500, 1800, false)]
    [InlineData("share", 1024, 1024, true)]
    [InlineData("share", 1025, 16, false)]
    public async Task An_uploaded_picture_is_at_most_the_size_of_its_kind(string kind, int width, int height, bool accepted)
    {
        var user = await service.CreateUserAsync();
        var png = new Lumvex.LocalService.Imaging.Canvas(width, height).ToPng();
        // Written for every kind, though only the comment case needs it. In the post case the
        // count therefore starts at 1, not 0.
        var post = await WritePostAsync(user, "to comment on");
        var outfit = service.AddOutfit(user.Mid, 1001);
        // Each kind supplies its endpoint, its body and a way to count what is stored. The casts
        // in the first arm give the tuple its types, since the anonymous bodies differ. A share
        // picture is a single column on the outfit, so its count is 1 when a path is set and 0
        // otherwise.
        var (path, body, count) = kind switch
        {
            "post" => ("post/write", (object)new { language_code = "en", content = "sized", category = 1, scope = 0 },
                (Func<Task<int>>)(async () => Ids(await service.PostAsync("post/get_list_by_mid", user, new { page = 0, count = 10, mid = user.Mid }), "post_list", "post_id").Length)),
            "comment" => ("comment/write", new { content_type = "post", content_id = post, comment = "sized", is_private = 0 },
                async () => (await service.PostAsync("comment/get_count", user, new { content_type = "post", content_id = post }))["comment_count"]!.GetValue<int>()),
            _ => ("social/coordination/image", new { coordination_id = outfit },
                async () => await Task.FromResult(new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Read(sql =>
                    sql.Scalar<string>("SELECT share_image_path FROM coordinations WHERE coordination_id = $id", ("$id", outfit)))!.Length > 0 ? 1 : 0)),
        };
        // Must be taken before the upload, as the last check compares against it.
        var before = await count();
        var reply = await UploadAsync(user, path, body, png: png);
        // Width and height are limited separately, not by area: 1025 by 16 is refused for a share
        // picture although 1024 by 1024 is accepted.
        if (accepted) LocalServiceFixture.Expect200(reply);
        else AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.UploadRefused);
        // For a post of 750 by 900 the count goes from 1 to 2; at 750 by 901 it stays at 1, so a
        // refusal leaves no post without its picture.
        Assert.Equal(before + (accepted ? 1 : 0), await count());
    }

    /// <summary>Every request about a followers-only post, or about a comment on it, as the writer's follower and as someone else sends it.</summary>
    [Fact]
    public async Task Every_request_about_a_followers_only_post_or_its_comments_is_for_those_who_may_see_the_post()
    {
        var writer = await service.CreateUserAsync();
        var reader = await service.CreateUserAsync();
        var fan = await service.CreateUserAsync();
        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", fan, new { mid = writer.Mid }));
        var id = await WritePostAsync(writer, "followers only", scope: 1);
        var comment = service.AddComment("post", id, writer.Mid, "first");
        // Kept as functions of the user, so that exactly the same requests can be sent first by
        // the reader and then by the fan.
        Func<SignedInUser, Task<JsonObject>>[] requests =
        [
            u => service.PostAsync("post/like", u, new { post_id = id }),
            u => service.PostAsync("post/cancel_like", u, new { post_id = id }),
            u => service.PostAsync("post/add_bookmark", u, new { post_id = id }),
            u => service.PostAsync("post/delete_bookmark", u, new { post_id = id }),
            u => service.PostAsync("post/report", u, new { post_id = id, report_contnet_id = 1 }),
            u => service.PostAsync("operation/report", u, new { content_type = "post", content_id = id, comment_id = 0, report_content_id = 0, opinion = "" }),
            u => service.PostAsync("comment/get_list", u, new { content_type = "post", content_id = id, page = 0, count = 30 }),
            u => service.PostAsync("comment/get_count", u, new { content_type = "post", content_id = id }),
            u => UploadAsync(u, "comment/write", new { content_type = "post", content_id = id, comment = "hello", is_private = 0 }),
            u => service.PostAsync("comment/like", u, new { content_type = "post", comment_id = comment }),
            u => service.PostAsync("comment/cancel_like", u, new { content_type = "post", comment_id = comment }),
        ];
        var before = await service.PostAsync("comment/get_count", writer, new { content_type = "post", content_id = id });
        // The reader goes first. The fan's requests really write a comment, which would spoil the
        // comparison of counts below. A hidden post answers NotFound, just like one that does not
        // exist.
        foreach (var request in requests)
            AssertFailure(await request(reader), Lumvex.LocalService.Api.ApiCodes.NotFound);
        // The refused comment/write must not have stored its comment before answering.
        Assert.Equal(before["comment_count"]!.GetValue<int>(),
            (await service.PostAsync("comment/get_count", writer, new { content_type = "post", content_id = id }))["comment_count"]!.GetValue<int>());
        Assert.Equal(0, (await service.PostAsync("post/get", writer, new { post_id = id }))["post"]!["like_count"]!.GetValue<int>());
        // The order in the list matters here: the like comes before its cancelling and the
        // bookmark before its removal, so each has something to undo.
        foreach (var request in requests)
            LocalServiceFixture.Expect200(await request(fan));

        // A comment the reader wrote while following stays theirs, but is not changed once the post is closed to them.
        var own = service.AddComment("post", id, reader.Mid, "mine");
        // The comment was stored through the fixture, because comment/write refuses this reader.
        // Being its writer does not help: whether the post can be seen is decided first, hence
        // NotFound.
        AssertFailure(await service.PostAsync("comment/modify", reader, new { content_type = "post", comment_id = own, comment = "changed", is_private = 0 }), Lumvex.LocalService.Api.ApiCodes.NotFound);
        AssertFailure(await service.PostAsync("comment/delete", reader, new { content_type = "post", comment_id = own }), Lumvex.LocalService.Api.ApiCodes.NotFound);

        // The timeline follows the board: the post is on the follower's, never on another's.
        async Task<bool> OnTimeline(SignedInUser who, string path) =>
            Ids(await service.PostAsync(path, who, new { host_mid = path.EndsWith("host_list") ? writer.Mid : who.Mid, page = 0, count = 100 }), "timeline_list", "timeline_id")
                .Contains(100000000 + id);
        // The helper looks for the post's id plus 100000000, so post 70 would be timeline entry
        // 100000070. The host list is asked about the writer, the other list about the viewer.
        Assert.Equal((true, true), (await OnTimeline(fan, "timeline/get_list"), await OnTimeline(fan, "timeline/get_host_list")));
        Assert.Equal((false, false), (await OnTimeline(reader, "timeline/get_list"), await OnTimeline(reader, "timeline/get_host_list")));
    }

    /// <summary>What a list says of a content's comments and of its people is what the viewer would find on asking.</summary>
    [Theory]
    [InlineData("post")]
    [InlineData("itemset")]
    [InlineData("coordination")]
    public async Task Lists_count_the_comments_the_viewer_may_read_and_tell_the_viewer_whom_they_follow(string kind)
    {
        // Three roles are needed: the owner of the content, the writer of both comments, and a fan
        // who follows them but may not read the private comment.
        var (owner, writer, fan) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        var id = kind switch
        {
            "post" => await WritePostAsync(owner, "ask me"),
            "itemset" => service.AddDesign(owner.Mid, "Ribbon"),
            _ => service.AddOutfit(owner.Mid, 1001),
        };
        LocalServiceFixture.Expect200(await UploadAsync(writer, "comment/write", new { content_type = kind, content_id = id, comment = "secret", is_private = 1 }));
        LocalServiceFixture.Expect200(await UploadAsync(writer, "comment/write", new { content_type = kind, content_id = id, comment = "hello", is_private = 0 }));
        // The fan follows both, because the content shows its owner and the comment shows its
        // writer. Each of them ends up with exactly one follower.
        foreach (var star in new[] { owner, writer })
            LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", fan, new { mid = star.Mid }));

        // The owner and the writer may read both comments, the fan only the open one.
        foreach (var (viewer, readable) in new[] { (owner, 2), (writer, 2), (fan, 1) })
        {
            Assert.Equal(readable, (await service.PostAsync("comment/get_count", viewer, new { content_type = kind, content_id = id }))["comment_count"]!.GetValue<int>());
            var shown = kind switch
            {
                "post" => (await service.PostAsync("post/get", viewer, new { post_id = id }))["post"]!,
                "itemset" => (await service.PostAsync("inventory/get_timeline_itemset", viewer, new { itemset_id = id }))["timeline_itemset"]!,
                _ => (await service.PostAsync("coordination/get", viewer, new { coordination_id = id }))["coordination"]!,
            };
            Assert.Equal(readable, shown["comment_count"]!.GetValue<int>());
            var following = viewer == fan ? 1 : 0;
            // The coordination reply is checked for its comment count alone here; its owner is
            // checked through the timeline entry below.
            if (kind != "coordination")
                Assert.Equal((following, 1), (shown["user"]!["is_following"]!.GetValue<int>(), shown["user"]!["follower_count"]!.GetValue<int>()));
            if (kind != "itemset")
            {
                // Ids are matched together with the kind, since a post and an outfit may share a
                // number. Single also fails the test if the entry is listed twice.
                var entry = (await service.PostAsync("timeline/get_host_list", viewer, new { host_mid = owner.Mid, page = 0, count = 30 }))["timeline_list"]!
                    .AsArray().Single(e => e!["content_id"]!.GetValue<int>() == id && e["content_type"]!.GetValue<string>() == kind)!;
                Assert.Equal((readable, following), (entry["comment_count"]!.GetValue<int>(), entry["user"]!["is_following"]!.GetValue<int>()));
            }
            // Both comments are by the same writer, so the first one will do in whatever order
            // they come.
            var comment = (await service.PostAsync("comment/get_list", viewer, new { content_type = kind, content_id = id, page = 0, count = 30 }))["comment_list"]![0]!;
            Assert.Equal((following, 1), (comment["user"]!["is_following"]!.GetValue<int>(), comment["user"]!["follower_count"]!.GetValue<int>()));
        }
    }

    [Fact]
    public async Task Private_comments_show_to_their_writer_and_the_owner_only()
    {
        var owner = await service.CreateUserAsync();
        var writer = await service.CreateUserAsync();
        var stranger = await service.CreateUserAsync();
        var post = await WritePostAsync(owner, "ask me");
        LocalServiceFixture.Expect200(await UploadAsync(writer, "comment/write", new { content_type = "post", content_id = post, comment = "secret", is_private = 1 }));
        LocalServiceFixture.Expect200(await UploadAsync(writer, "comment/write", new { content_type = "post", content_id = post, mention_mid = owner.Mid, comment = "hello", is_private = 0 }));
        // Checks that the list and the separate count agree for this viewer before returning the
        // number.
        async Task<int> Seen(SignedInUser who)
        {
            var list = await service.PostAsync("comment/get_list", who, new { content_type = "post", content_id = post, page = 0, count = 30 });
            var count = await service.PostAsync("comment/get_count", who, new { content_type = "post", content_id = post });
            Assert.Equal(list["count"]!.GetValue<int>(), count["comment_count"]!.GetValue<int>());
            return list["count"]!.GetValue<int>();
        }
        Assert.Equal((2, 2, 1), (await Seen(owner), await Seen(writer), await Seen(stranger)));
        // The stranger's list holds only the open comment, so the first entry is sure to be the
        // one with the mention. The request sent only the owner's id; the nickname is filled in by
        // the service.
        var shown = await service.PostAsync("comment/get_list", stranger, new { content_type = "post", content_id = post, page = 0, count = 30 });
        Assert.Equal(("post", owner.Nickname), (shown["content_type"]!.GetValue<string>(), shown["comment_list"]![0]!["mention_nickname"]!.GetValue<string>()));

        var comment = shown["comment_list"]![0]!["comment_id"]!.GetValue<int>();
        // The stranger can read this comment, so the refusal is NotAllowed and not NotFound.
        AssertFailure(await service.PostAsync("comment/delete", stranger, new { content_type = "post", comment_id = comment }), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        // The comment exists and belongs to the caller, but under a post. Its id counts only
        // together with the right content type.
        AssertFailure(await service.PostAsync("comment/modify", writer, new { content_type = "coordination", comment_id = comment, comment = "x", is_private = 0 }), Lumvex.LocalService.Api.ApiCodes.NotFound);
        LocalServiceFixture.Expect200(await service.PostAsync("comment/like", stranger, new { content_type = "post", comment_id = comment }));
        LocalServiceFixture.Expect200(await service.PostAsync("comment/like", stranger, new { content_type = "post", comment_id = comment }));
        var liked = await service.PostAsync("comment/get_list", stranger, new { content_type = "post", content_id = post, page = 0, count = 30 });
        Assert.Equal(1, liked["comment_list"]![0]!["like_count"]!.GetValue<int>());
        // A known kind with an id that has no content is NotFound, while an unknown kind is a
        // BadRequest even with a valid id.
        AssertFailure(await UploadAsync(writer, "comment/write", new { content_type = "post", content_id = 999999, comment = "lost" }), Lumvex.LocalService.Api.ApiCodes.NotFound);
        AssertFailure(await UploadAsync(writer, "comment/write", new { content_type = "room", content_id = post, comment = "where" }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }

    [Fact]
    public async Task Designs_change_by_their_maker_only_and_not_while_on_sale()
    {
        var maker = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var listed = service.AddDesign(maker.Mid, "On sale", onSale: true);
        var plain = service.AddDesign(maker.Mid, "Plain");
        AssertFailure(await service.PostAsync("inventory/rename_itemset", other, new { itemset_id = plain, name = "Taken" }), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        AssertFailure(await service.PostAsync("inventory/delete_itemset", other, new { itemset_id = plain }), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        // Item set 1001 was not made by this user, so it is refused like another maker's design.
        AssertFailure(await service.PostAsync("inventory/rename_itemset", maker, new { itemset_id = 1001, name = "Catalogue" }), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        // The maker's own design, refused only because it is on sale.
        AssertFailure(await service.PostAsync("inventory/delete_itemset", maker, new { itemset_id = listed }), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
        // A name of blanks alone counts as empty.
        AssertFailure(await service.PostAsync("inventory/rename_itemset", maker, new { itemset_id = plain, name = "  " }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        // As the item creator names it: no control or invisible character.
        foreach (var hidden in new[] { "Tee\0", "Tee\u0007bell", "Tee\u202Eeet", "Tee\u200B" })
            AssertFailure(await service.PostAsync("inventory/rename_itemset", maker, new { itemset_id = plain, name = hidden }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        // Has to follow the refusals above, which need the design to exist. That it can still be
        // deleted also shows that the other user's attempt did not remove it.
        LocalServiceFixture.Expect200(await service.PostAsync("inventory/delete_itemset", maker, new { itemset_id = plain }));

        // The deleted design leaves the maker's designs and what the maker holds.
        var designs = await service.PostAsync("inventory/get_my_customize_itemset_list", other, new { host_mid = maker.Mid, model_id = 0, category = 0, page = 0, count = 30, filter = "my_customize" });
        // Asked by another user about the maker, and compared exactly: the design on sale remains
        // and the plain one is gone.
        Assert.Equal([listed], Ids(designs, "itemset_list", "itemset_id"));
        var held = await service.PostAsync("inventory/get_my_subcategory_itemset_list", maker, new { model_id = 0, subcategory = 301, page = 0, count = 100, filter = "" });
        Assert.DoesNotContain(plain, Ids(held, "itemset_list", "itemset_id"));
        // Repeats the check with a model and another filter, which may select the sets
        // differently.
        var basic = await service.PostAsync("inventory/get_my_subcategory_itemset_list", maker, new { model_id = 10001, subcategory = 301, page = 0, count = 100, filter = "normal" });
        Assert.DoesNotContain(plain, Ids(basic, "itemset_list", "itemset_id"));
        Assert.Equal(10001, basic["model_id"]!.GetValue<int>());
    }
    /// <summary>
    /// Each refused row breaks one rule and keeps the others valid, so a failure points to that
    /// rule: category 0 or 6, scope 2, or a length of 0 or 301.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, false)]
    [InlineData(1, 0, 1, true)]
    [InlineData(5, 1, 300, true)]
    [InlineData(6, 0, 1, false)]
    [InlineData(1, 2, 1, false)]
    [InlineData(1, 0, 301, false)]
    [InlineData(1, 0, 0, false)]
    public async Task Write_and_modify_take_categories_1_to_5_scope_0_or_1_and_1_to_300_units(int category, int scope, int length, bool ok)
    {
        var writer = await service.CreateUserAsync();
        // Gives modify a valid post, so that its refusals can only come from the new values.
        var id = await WritePostAsync(writer, "start");
        // A character outside the basic plane is two units.
        var content = length > 1 ? new string('a', length - 2) + "😀" : new string('a', length);
        // For length 300 the content is 298 letters and one emoji of two units, 299 visible
        // characters in all. At 301 it is 300 characters, so a service that counted characters
        // instead of units would wrongly accept it.
        var body = new { language_code = "en", content, category, scope };
        var wrote = await UploadAsync(writer, "post/write", body);
        var modified = await service.PostAsync("post/modify", writer, new { post_id = id, language_code = "en", content, category, scope });
        // Both endpoints must give the same verdict, so a post cannot be edited into a state that
        // could not have been written.
        foreach (var reply in new[] { wrote, modified })
            if (ok) LocalServiceFixture.Expect200(reply);
            else AssertFailure(reply, Lumvex.LocalService.Api.ApiCodes.BadRequest);
    }
}
