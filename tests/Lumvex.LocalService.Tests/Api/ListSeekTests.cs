/*
 * Walks each paged list of the service from its first page to its last and compares the rows with
 * an order worked out beforehand. A Case names the endpoint and its reply keys, and its Fill
 * writes rows with tied sort values and returns their ids in the expected order. The theory runs
 * Fill first, then Walk, which collects the rows along with the query plans the service reports,
 * and finally checks duplicates, order, a page asked out of turn and the plans. The cases share
 * one database and their rows stay in it, so the order is compared on the case's own ids alone.
 */
using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>
/// Every paged list walked as the app walks it ("page" the last page + 1, the same "count"): each row once, in the
/// list's order with ties in a second (or a count) kept apart, a page asked out of turn holding the same rows, and
/// each page's statement read through an index in the list's order (no sorting of the list, no scan of its table).
/// </summary>
public class ListSeekTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// In seconds since 1970 this falls in the year 2096, so rows stamped with it come ahead of
    /// rows stamped with the present in a newest-first list.
    /// </summary>
    const long At = 4_000_000_000;

    /// <summary>
    /// Used for adding rows. The plans are collected from the service's own database object in
    /// Walk, not from this one.
    /// </summary>
    Database Db => new(service.Host.DataDir);

    /// <summary>
    /// The rows of all pages in the order served, and each reported statement with the steps of its
    /// plan.
    /// </summary>
    sealed record Walked(List<JsonObject> Rows, List<(string Sql, IReadOnlyList<string> Plan)> Plans);

    /// <summary>
    /// One list: what it is asked with, where its rows and their ids are in the reply, and the rows the case adds
    /// (in the order the list must show them). Unindexed lists are sorted by something that moves with the clock
    /// or the viewer, so only their rows are checked.
    /// </summary>
    sealed record Case(string Path, string Key, string Id, Func<Users, int, int, object> Body, Func<Users, List<long>> Fill, bool Indexed = true);

    /// <summary>
    /// What a case needs to add its rows: Host owns the content, Viewer is the one who reads,
    /// follows or buys, and Tag marks the texts of this run so that they can be searched for and
    /// told apart.
    /// </summary>
    sealed record Users(SignedInUser Host, SignedInUser Viewer, Database Db, string Tag);

    /// <summary>
    /// For rows that must lie in the present, such as gachas that have already started, where At
    /// would put them in the future.
    /// </summary>
    static long Now => DateTimeOffset.UtcNow.ToUnixTimeSeconds();

    // Rows the cases add, each kind with ties: five to a second, or five with one count.
    static List<long> Posts(Users u, string mid, long at, int count = 11) => u.Db.Write(sql =>
    {
        var ids = new List<long>();
        for (var i = 0; i < count; i++)
        {
            // Integer division makes the ties: rows 0 to 4 get the second at, rows 5 to 9 get at +
            // 1, and row 10 gets at + 2.
            sql.Execute("INSERT INTO posts (mid, language_code, content, category, created_at) VALUES ($mid, 'en', $c, 1, $at)",
                ("$mid", mid), ("$c", $"{u.Tag} seek {i}"), ("$at", at + i / 5));
            // SQLite gives the last row number of the connection, so this must follow its insert
            // directly, within the same write.
            ids.Add(sql.Scalar<long>("SELECT last_insert_rowid()"));
        }
        return ids;
    });

    /// <summary>Newest first; within a second the higher id first.</summary>
    static List<long> NewestFirst(List<long> ids, Func<int, long> at) =>
        ids.Select((id, i) => (id, At: at(i))).OrderByDescending(x => x.At).ThenByDescending(x => x.id).Select(x => x.id).ToList();

    /// <summary>
    /// Outfits get their numbers here and not from the database, counting up from the highest in
    /// use. Reading that maximum and inserting happen in one write, so the numbers stay free in
    /// between.
    /// </summary>
    static List<long> Outfits(Users u, string mid, long at, int count = 11) => u.Db.Write(sql =>
    {
        var ids = new List<long>();
        var next = sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) + 1 FROM coordinations");
        for (var i = 0; i < count; i++)
        {
            sql.Execute("INSERT INTO coordinations (coordination_id, mid, content, created_at) VALUES ($id, $mid, $c, $at)",
                ("$id", next + i), ("$mid", mid), ("$c", $"{u.Tag} look {i}"), ("$at", at + i / 5));
            ids.Add(next + i);
        }
        return ids;
    });

    /// <summary>Designs of the host; listed ones start their sale five to a second and sell five of them as often.</summary>
    static List<long> Designs(Users u, long at, bool listed, int count = 11) => u.Db.Write(sql =>
    {
        var ids = new List<long>();
        // Starts at 6,000,000 or just above the highest number in use, whichever is greater, so
        // that a later case continues after the rows of an earlier one.
        var next = Math.Max(sql.Scalar<long>("SELECT COALESCE(MAX(itemset_id), 0) + 1 FROM itemsets"), 6_000_000);
        for (var i = 0; i < count; i++)
        {
            // The sold count is tied in the same groups as the time: 9000 five times, 9001 five
            // times and 9002 once. One set of rows can therefore serve both the "new" and the
            // "hot" market lists with the same expected order.
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, category, subcategory, customizer_mid, is_on_sale, sale_started_at, sold_count, created_at)
                VALUES ($id, 1, $name, 1, 101, $mid, $sale, $at, $sold, $at)
                """, ("$id", next + i), ("$name", $"{u.Tag} {i}"), ("$mid", u.Host.Mid), ("$sale", listed ? 1 : 0), ("$at", at + i / 5), ("$sold", 9000 + i / 5));
            // An unlisted design also gets a holding for the host, all with the same acquired
            // time, so that time cannot be what orders them.
            if (!listed) sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
                ("$mid", u.Host.Mid), ("$id", next + i), ("$at", at));
            ids.Add(next + i);
        }
        return ids;
    });

    /// <summary>
    /// Adds eleven orders of one design from the host to the viewer, either all delivered or all
    /// waiting. The ids are returned in the order of insertion.
    /// </summary>
    static List<long> Sales(Users u, bool delivered)
    {
        var set = Designs(u, Now, true, 1)[0];
        return u.Db.Write(sql =>
        {
            var ids = new List<long>();
            for (var i = 0; i < 11; i++)
            {
                // All eleven rows share the same times, At when delivered and 0 when not, so the
                // sale number is the one thing that can order them.
                sql.Execute("""
                    INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, sold_at, delivered_at) VALUES ($set, $seller, $buyer, 10, $at, $at)
                    """, ("$set", set), ("$seller", u.Host.Mid), ("$buyer", u.Viewer.Mid), ("$at", delivered ? At : 0));
                ids.Add(sql.Scalar<long>("SELECT last_insert_rowid()"));
            }
            // Lowest number first. The delivered list is expected in just this order, while the
            // case for sold orders reverses it.
            return ids;
        });
    }

    /// <summary>
    /// Start times are tied in fives, and the end is twice At, far ahead, so each gacha is still
    /// running while the lists are read.
    /// </summary>
    static List<long> Gachas(Users u, long at, bool played) => u.Db.Write(sql =>
    {
        var ids = new List<long>();
        for (var i = 0; i < 11; i++)
        {
            sql.Execute("""
                INSERT INTO gachas (seller_mid, model_id, name, price, image_type, started_at, ended_at, created_at)
                VALUES ($mid, 1, $name, 100, 1, $at, $end, $at)
                """, ("$mid", u.Host.Mid), ("$name", $"{u.Tag} {i}"), ("$at", at + i / 5), ("$end", At * 2));
            var id = sql.Scalar<long>("SELECT last_insert_rowid()");
            // One play each by the viewer, within the last minute. The plays are equal in number
            // and no likes are added, so the hot list has to fall back on the gacha number,
            // highest first.
            if (played) sql.Execute("INSERT INTO gacha_plays (mid, gacha_id, play_count, last_played_at) VALUES ($mid, $g, 1, $at)",
                ("$mid", u.Viewer.Mid), ("$g", id), ("$at", Now - 60 + i / 5));
            ids.Add(id);
        }
        return ids;
    });

    /// <summary>
    /// The key is the name the theory runs under. The functions of a case are not run when this
    /// table is built: Fill runs once for its own case, and Body once for each page asked.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["board"] = new("post/get_list", "post_list", "post_id", (u, p, n) => new { page = p, count = n, language_code = "", category = 0, scope = 0 },
            u => Enumerable.Reverse(Posts(u, u.Host.Mid, At)).ToList()),
        ["board in English"] = new("post/get_list", "post_list", "post_id", (u, p, n) => new { page = p, count = n, language_code = "en", category = 0, scope = 0 },
            u => Enumerable.Reverse(Posts(u, u.Host.Mid, At)).ToList()),
        ["posts of a user"] = new("post/get_list_by_mid", "post_list", "post_id", (u, p, n) => new { page = p, count = n, mid = u.Host.Mid },
            u => Enumerable.Reverse(Posts(u, u.Host.Mid, At)).ToList()),
        ["posts found"] = new("post/search_list", "post_list", "post_id", (u, p, n) => new { page = p, count = n, word = u.Tag },
            u => Enumerable.Reverse(Posts(u, u.Host.Mid, At)).ToList()),
        ["bookmarks"] = new("post/get_my_bookmark_list", "post_list", "post_id", (u, p, n) => new { page = p, count = n },
            u =>
            {
                // The bookmarks are tied in fours where the posts are tied in fives. Post 4 shares
                // its second with post 0, but its bookmark is a second later, so the two times
                // break at different rows.
                var posts = Posts(u, u.Host.Mid, At);
                u.Db.Write(sql =>
                {
                    for (var i = 0; i < posts.Count; i++)
                        sql.Execute("INSERT INTO bookmarks (mid, post_id, created_at) VALUES ($mid, $id, $at)", ("$mid", u.Viewer.Mid), ("$id", posts[i]), ("$at", At + i / 4));
                });
                return NewestFirst(posts, i => At + i / 4);
            }),
        ["outfits"] = new("coordination/get_all_list", "coordination_list", "coordination_id", (u, p, n) => new { page = p, count = n, type = "new" },
            u => NewestFirst(Outfits(u, u.Host.Mid, At), i => i / 5)),
        ["hot outfits"] = new("coordination/get_all_list", "coordination_list", "coordination_id", (u, p, n) => new { page = p, count = n, type = "hot" },
            u =>
            {
                // The outfits are tied by time and by likes in the same groups, so an order by
                // likes, then by time, then by number has ties to settle at each step.
                var outfits = Outfits(u, u.Host.Mid, At);
                // More likes than any seeded outfit has, five outfits to each count.
                var likers = u.Db.Write(sql => Enumerable.Range(0, 60).Select(i =>
                {
                    // Built from the tag and a two-digit number, so the likers of one run do not
                    // clash with users that already exist.
                    var mid = $"{u.Tag}l{i:D2}";
                    sql.Execute("INSERT INTO users (mid, nickname, nickname_key, created_at) VALUES ($m, $m, $m, 1)", ("$m", mid));
                    return mid;
                }).ToList());
                u.Db.Write(sql =>
                {
                    // Outfits 0 to 4 get 40 likes, 5 to 9 get 41 and outfit 10 gets 42. The 60
                    // likers made above are more than enough for that.
                    for (var i = 0; i < outfits.Count; i++)
                        foreach (var liker in likers.Take(40 + i / 5))
                            sql.Execute("INSERT INTO likes (mid, target_type, target_id, created_at) VALUES ($m, 'coordination', $id, 1)", ("$m", liker), ("$id", outfits[i]));
                });
                return NewestFirst(outfits, i => i / 5);
            }),
        ["outfits of a user"] = new("coordination/get_list", "coordination_list", "coordination_id", (u, p, n) => new { page = p, count = n, mid = u.Host.Mid },
            u => NewestFirst(Outfits(u, u.Host.Mid, At), i => i / 5)),
        ["recommended outfits"] = new("coordination/get_list_by_recommendation", "coordination_list", "coordination_id", (u, p, n) => new { page = p, count = n },
            u => NewestFirst(Outfits(u, u.Host.Mid, At), i => i / 5), Indexed: false),
        ["host timeline"] = new("timeline/get_host_list", "timeline_list", "timeline_id", (u, p, n) => new { page = p, count = n, host_mid = u.Host.Mid },
            u => TimelineOf(u)),
        ["following timeline"] = new("timeline/get_list", "timeline_list", "timeline_id", (u, p, n) => new { page = p, count = n, host_mid = u.Viewer.Mid },
            u =>
            {
                // Without this follow the viewer's timeline would have no reason to show the
                // host's rows.
                u.Db.Write(sql => sql.Execute("INSERT INTO follows (mid, target_mid, created_at) VALUES ($v, $h, 1)", ("$v", u.Viewer.Mid), ("$h", u.Host.Mid)));
                return TimelineOf(u);
            }),
        ["random timeline"] = new("timeline/get_random_list", "timeline_list", "timeline_id", (u, p, n) => new { page = p, count = n },
            u => [], Indexed: false),
        ["market"] = new("market/get_sale_itemset_list", "sale_itemset_list", "itemset_id", (u, p, n) => new { page = p, count = n, type = "new", category = 0, subcategory = 0 },
            u => NewestFirst(Designs(u, At, true), i => i / 5)),
        ["hot market"] = new("market/get_sale_itemset_list", "sale_itemset_list", "itemset_id", (u, p, n) => new { page = p, count = n, type = "hot", category = 0, subcategory = 0 },
            u => NewestFirst(Designs(u, At, true), i => i / 5)),
        ["studio market"] = new("market/get_studio_sale_itemset_list", "sale_itemset_list", "itemset_id", (u, p, n) => new { page = p, count = n, host_mid = u.Host.Mid, type = "new", category = 0, subcategory = 0 },
            u => NewestFirst(Designs(u, At, true), i => i / 5)),
        ["designs of a maker"] = new("inventory/get_my_customize_itemset_list", "itemset_list", "itemset_id", (u, p, n) => new { page = p, count = n, host_mid = u.Host.Mid },
            u => NewestFirst(Designs(u, At, false), i => i / 5)),
        ["sellable designs"] = new("market/get_sellable_itemset_list", "sellable_itemset_list", "itemset_id", (u, p, n) => new { page = p, count = n, model_id = 0, category = 0, subcategory = 0 },
            u => NewestFirst(Designs(u, At, false), i => i / 5)),
        ["sold orders"] = new("market/get_sold_itemset_list", "sold_itemset_list", "sale_id", (u, p, n) => new { page = p, count = n, filter = "" },
            u => Enumerable.Reverse(Sales(u, false)).ToList()),
        ["delivered orders"] = new("market/get_delivered_itemset_list", "delivered_itemset_list", "sale_id", (u, p, n) => new { page = p, count = n, model_id = 0 },
            u => Sales(u, true)),
        ["notices"] = new("operation/get_all_notice_list", "notice_list", "notice_id", (u, p, n) => new { page = p, count = n },
            u => u.Db.Write(sql =>
            {
                var ids = new List<long>();
                for (var i = 0; i < 11; i++)
                {
                    sql.Execute("INSERT INTO notices (notice_type, title_en, title_ja, body_en, body_ja, created_at) VALUES (1, $t, $t, 'b', 'b', $at)",
                        ("$t", $"{u.Tag} {i}"), ("$at", At + i / 5));
                    ids.Add(sql.Scalar<long>("SELECT last_insert_rowid()"));
                }
                // Offsets such as i / 5 are enough here, because NewestFirst compares the values
                // with each other and does not need the real times.
                return NewestFirst(ids, i => i / 5);
            })),
        ["gachas"] = new("gacha/get_list", "gacha_list", "gacha_id", (u, p, n) => new { page = p, count = n, type = "new" },
            u => NewestFirst(Gachas(u, Now - 100, false), i => i / 5)),
        ["gachas of a maker"] = new("gacha/get_list_by_studio", "gacha_list", "gacha_id", (u, p, n) => new { page = p, count = n, host_mid = u.Host.Mid, type = "new" },
            u => NewestFirst(Gachas(u, Now - 100, false), i => i / 5)),
        ["hot gachas"] = new("gacha/get_list", "gacha_list", "gacha_id", (u, p, n) => new { page = p, count = n, type = "hot" },
            u => Enumerable.Reverse(Gachas(u, Now - 100, true)).ToList(), Indexed: false),
        ["played gachas"] = new("inventory/get_play_gacha_list", "gacha_list", "gacha_id", (u, p, n) => new { page = p, count = n, host_id = u.Viewer.Mid, model_id = 0 },
            u => NewestFirst(Gachas(u, Now - 100, true), i => i / 5)),
    };

    /// <summary>Posts, outfits and designs of the host in the same seconds: newest first, then by timeline id (posts below outfits).</summary>
    static List<long> TimelineOf(Users u)
    {
        // Timeline ids are the row's own id plus an offset for its type: post 42 becomes
        // 100,000,042 and outfit 42 becomes 200,000,042. Within a second the higher id comes
        // first, which puts outfits ahead of posts.
        var posts = Posts(u, u.Host.Mid, At, 6).Select(id => (Id: 100_000_000 + id, At: 0L)).ToList();
        var outfits = Outfits(u, u.Host.Mid, At, 6).Select(id => (Id: 200_000_000 + id, At: 0L)).ToList();
        // Six of each give ten rows in the first second and two in the next. The expected order is
        // outfit 5, post 5, outfits 4 to 0 and then posts 4 to 0.
        var all = posts.Select((p, i) => (p.Id, At: At + i / 5)).Concat(outfits.Select((o, i) => (o.Id, At: At + i / 5)));
        return all.OrderByDescending(x => x.At).ThenByDescending(x => x.Id).Select(x => x.Id).ToList();
    }

    public static TheoryData<string> Lists => [.. Cases.Keys];

    /// <summary>
    /// Asks for page after page at one size until a page comes back short, and gathers what the
    /// service served and how it queried. The pages must be asked in turn, as that is the way of
    /// reading under test.
    /// </summary>
    async Task<Walked> Walk(Case list, Users users, SignedInUser caller, int count)
    {
        // A concurrent queue, since the callback runs while the service handles a request, which
        // need not be on the test's thread.
        var plans = new ConcurrentQueue<(string, IReadOnlyList<string>)>();
        service.Host.Database.Plans = (sql, plan) => plans.Enqueue((sql, plan));
        try
        {
            var rows = new List<JsonObject>();
            // The bound stops a list that keeps returning full pages. With three rows a page it
            // allows for up to 600 rows.
            for (var page = 0; page < 200; page++)
            {
                var reply = await service.PostAsync(list.Path, caller, list.Body(users, page, count));
                Assert.Equal(200, Code(reply));
                var got = reply[list.Key]!.AsArray().Select(r => r!.AsObject()).ToList();
                rows.AddRange(got);
                // A page with fewer rows than asked is the last. If the total is a multiple of the
                // size, one more empty page is read: 12 rows at 3 a page take five requests.
                if (got.Count < count) return new Walked(rows, [.. plans]);
            }
            throw new InvalidOperationException("the list did not end");
        }
        finally
        {
            // Cleared even when an assertion fails, because the service outlives this walk and
            // would go on reporting later statements to this queue.
            service.Host.Database.Plans = null;
        }
    }

    long Id(Case list, JsonObject row) => row[list.Id]!.GetValue<long>();

    [Theory]
    [MemberData(nameof(Lists))]
    public async Task A_list_walked_page_by_page_holds_every_row_once_in_its_order_through_an_index(string name)
    {
        var list = Cases[name];
        // The tag is "k" and eight hex digits from a new Guid, one plain word that the search case
        // can look for and that other runs do not share.
        var users = new Users(await service.CreateUserAsync(), await service.CreateUserAsync(), Db, "k" + Guid.NewGuid().ToString("N")[..8]);
        var expected = list.Fill(users);
        // The seller reads their own orders and designs to sell; everything else is read by someone else.
        var caller = name is "sold orders" or "sellable designs" ? users.Host : users.Viewer;

        // Three rows a page against ties of five: a group of five cannot fit on one page, so the
        // step from one page to the next has to be right inside a tie too.
        var walked = await Walk(list, users, caller, 3);

        var ids = walked.Rows.Select(r => Id(list, r)).ToList();
        // A row repeated at a page boundary would make the distinct count smaller. This covers all
        // rows walked, not just those of the case.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        // Leaves out rows that were there before, then compares both content and order, so a
        // skipped row fails as well as a misplaced one. A case that adds no rows passes here with
        // two empty lists and is held to the other checks.
        Assert.Equal(expected, ids.Where(expected.Contains));
        // A page asked out of turn (no page before it served at this size) is counted out to the same rows.
        var jumped = await service.PostAsync(list.Path, caller, list.Body(users, 1, 4));
        // Page 1 at four a page is rows 4 to 7 counted from zero, taken from the walk at three a
        // page. The two sizes must cut the same sequence.
        Assert.Equal(ids.Skip(4).Take(4), jumped[list.Key]!.AsArray().Select(r => Id(list, r!.AsObject())));
        if (!list.Indexed) return;
        // Picks the paging statements out of everything the service ran, by the text "seek_" in
        // their SQL. Lookups for users or counts are not held to the index rule.
        var paged = walked.Plans.Where(p => p.Sql.Contains("seek_", StringComparison.Ordinal)).ToList();
        // Without this check, a list whose statements were not recognised would pass, as the loop
        // below would have nothing to look at.
        Assert.NotEmpty(paged);
        foreach (var (sql, plan) in paged)
        {
            // SQLite reports a sort it has to do itself as a step that uses a temporary B-tree,
            // which means no index delivered the rows in order.
            var sorted = plan.Any(step => step.Contains("TEMP B-TREE", StringComparison.Ordinal));
            // A step that starts with SCAN and names no index reads the whole table. "SCAN posts"
            // would fail, while a scan that uses an index passes, since it walks the index in its
            // order.
            var scanned = plan.Any(step => step.StartsWith("SCAN ", StringComparison.Ordinal) && !step.Contains("INDEX", StringComparison.Ordinal));
            Assert.False(sorted || scanned, $"{string.Join(" | ", plan)}\n{sql}");
        }
    }
}
