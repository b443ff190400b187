using System.Diagnostics;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.Benchmarks;

/// <summary>
/// Lists the app pages through, deep, against a local service in the process: 10,000 followers of one user (and
/// 10,000 people it follows), 50,000 comments on one post, and at least 10,000 rows in each of the board, the
/// bookmarks, the outfit lists, the timelines, the market lists, the designs, the orders, the notices and the gacha
/// lists, walked a page of 30 at a time from the first page to the last as the app asks them ("page" the last
/// page + 1). Then the first and the last page are asked again in turn, each the way the app reaches it, 15 times
/// after 3 to warm up; bound: the last page's median within twice the first's.
/// </summary>
static class PagingBench
{
    const int PageSize = 30;
    const int Rounds = 15;
    const int WarmUp = 3;
    const double DepthBound = 2;
    /// <summary>Rows of each list beyond the followers and comments.</summary>
    const int Deep = 10_000;

    /// <summary>A list of at least <paramref name="Rows"/> rows; an unwalked one is timed only (its walk would take minutes).</summary>
    sealed record Listed(string Name, string Path, Func<int, object> Body, string Key, int Rows, bool Walk = true, bool Host = false);

    public static int Run()
    {
        var load = ScreensBench.LoadAverage();
        var (host, dir) = ServiceLoad.Start("paging");
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
            var user = ServiceLoad.SignUp(http, 0).GetAwaiter().GetResult();
            var reader = ServiceLoad.SignUp(http, 1).GetAwaiter().GetResult();
            var fill = Stopwatch.StartNew();
            var db = new Database(dir);
            var post = Fill(db, user.Mid, 10_000, 50_000);
            // The deep rows are the reader's: a maker with one follower, so what each row shows of its maker costs
            // the same on every page (the host's 10,000 followers would weigh on the pages holding its rows only).
            FillLists(db, reader.Mid, user.Mid, Deep);
            Console.WriteLine($"deep pages, {PageSize} a page (filled in {fill.Elapsed.TotalSeconds:0.0} s):");
            object Page(int p) => new { page = p, count = PageSize };
            Listed[] lists =
            [
                new("followers", "follower/get_follower_list", p => new { host_mid = user.Mid, page = p, count = PageSize, sort = 0 }, "follower_list", 10_000, Host: true),
                new("following", "follower/get_following_list", p => new { host_mid = user.Mid, page = p, count = PageSize, sort = 0 }, "following_list", 10_000, Host: true),
                new("comments", "comment/get_list", p => new { content_type = "post", content_id = post, page = p, count = PageSize }, "comment_list", 50_000, Host: true),
                new("board", "post/get_list", p => new { page = p, count = PageSize, language_code = "", category = 0, scope = 0 }, "post_list", Deep),
                new("board en", "post/get_list", p => new { page = p, count = PageSize, language_code = "en", category = 0, scope = 0 }, "post_list", Deep),
                new("user posts", "post/get_list_by_mid", p => new { page = p, count = PageSize, mid = reader.Mid }, "post_list", Deep),
                new("bookmarks", "post/get_my_bookmark_list", p => Page(p), "post_list", Deep),
                new("outfits", "coordination/get_all_list", p => new { page = p, count = PageSize, type = "new" }, "coordination_list", Deep),
                new("hot outfit", "coordination/get_all_list", p => new { page = p, count = PageSize, type = "hot" }, "coordination_list", Deep),
                new("user outfit", "coordination/get_list", p => new { page = p, count = PageSize, mid = reader.Mid }, "coordination_list", Deep),
                new("host line", "timeline/get_host_list", p => new { page = p, count = PageSize, host_mid = reader.Mid }, "timeline_list", 4 * Deep),
                new("follow line", "timeline/get_list", p => new { page = p, count = PageSize, host_mid = user.Mid }, "timeline_list", 4 * Deep, Host: true),
                new("random line", "timeline/get_random_list", p => Page(p), "timeline_list", 5 * Deep, Walk: false),
                new("market", "market/get_sale_itemset_list", p => new { page = p, count = PageSize, type = "new", category = 0, subcategory = 0 }, "sale_itemset_list", Deep),
                new("hot market", "market/get_sale_itemset_list", p => new { page = p, count = PageSize, type = "hot", category = 0, subcategory = 0 }, "sale_itemset_list", Deep),
                new("studio", "market/get_studio_sale_itemset_list", p => new { page = p, count = PageSize, host_mid = reader.Mid, type = "new", category = 0, subcategory = 0 }, "sale_itemset_list", Deep),
                new("designs", "inventory/get_my_customize_itemset_list", p => Page(p), "itemset_list", 2 * Deep),
                new("sellable", "market/get_sellable_itemset_list", p => new { page = p, count = PageSize, model_id = 0, category = 0, subcategory = 0 }, "sellable_itemset_list", Deep),
                new("sold", "market/get_sold_itemset_list", p => new { page = p, count = PageSize, filter = "" }, "sold_itemset_list", Deep),
                new("notices", "operation/get_all_notice_list", p => Page(p), "notice_list", Deep),
                new("gachas", "gacha/get_list", p => new { page = p, count = PageSize, type = "new" }, "gacha_list", Deep),
                new("hot gachas", "gacha/get_list", p => new { page = p, count = PageSize, type = "hot" }, "gacha_list", Deep),
                new("studio gacha", "gacha/get_list_by_studio", p => new { page = p, count = PageSize, host_mid = reader.Mid, type = "new" }, "gacha_list", Deep),
                new("played", "inventory/get_play_gacha_list", p => new { page = p, count = PageSize, host_id = reader.Mid, model_id = 0 }, "gacha_list", Deep),
            ];
            var only = Environment.GetEnvironmentVariable("LUMVEX_PAGING_LISTS")?.Split(',', StringSplitOptions.RemoveEmptyEntries);
            var met = true;
            foreach (var list in lists)
            {
                if (only != null && !only.Contains(list.Name)) continue;
                var as_ = list.Host ? user : reader;
                var walk = Stopwatch.StartNew();
                int last;
                var total = list.Rows;
                if (list.Walk)
                {
                    total = 0;
                    for (var page = 0; ; page++)
                    {
                        var reply = ServiceLoad.PostJson(http, list.Path, as_, list.Body(page)).GetAwaiter().GetResult();
                        var rows = (reply[list.Key] as JsonArray)?.Count ?? -1;
                        if (rows < 0)
                        {
                            Console.WriteLine($"  {list.Name}: page {page} failed: {reply.ToJsonString()[..Math.Min(200, reply.ToJsonString().Length)]}");
                            return 1;
                        }
                        total += rows;
                        if (rows < PageSize)
                        {
                            last = rows == 0 ? page - 1 : page;
                            break;
                        }
                    }
                    if (total < list.Rows)
                    {
                        Console.WriteLine($"  {list.Name}: the walk held {total} rows, not at least {list.Rows}");
                        return 1;
                    }
                }
                else last = list.Rows / PageSize - 1;
                walk.Stop();
                var first = new double[Rounds];
                var deepest = new double[Rounds];
                for (var r = -WarmUp; r < Rounds; r++)
                {
                    var a = Time(http, as_, list.Path, list.Body(0));
                    // The app reaches the last page from the one before it.
                    Time(http, as_, list.Path, list.Body(last - 1));
                    var b = Time(http, as_, list.Path, list.Body(last));
                    if (r >= 0) (first[r], deepest[r]) = (a, b);
                }
                Array.Sort(first);
                Array.Sort(deepest);
                var (p50First, p50Last) = (ServiceLoad.Percentile(first, 0.5), ServiceLoad.Percentile(deepest, 0.5));
                var ok = p50Last <= DepthBound * p50First;
                met &= ok;
                var walked = list.Walk ? $"the whole walk of {last + 1} pages {walk.Elapsed.TotalSeconds:0.00} s" : "not walked";
                Console.WriteLine($"  {list.Name,-12} {total,6:#,0} rows: first page p50 {p50First,6:0.00} ms, last (page {last}) p50 {p50Last,6:0.00} ms ({p50Last / p50First:0.0}x, bound {DepthBound}x: {(ok ? "met" : "OVER")}); {walked}");
            }
            Console.WriteLine($"  (load {load:0.0} at the start, {ScreensBench.LoadAverage():0.0} at the end)");
            return met ? 0 : 1;
        }
        finally
        {
            ServiceLoad.Stop(host, dir);
        }
    }

    static double Time(HttpClient http, ServiceLoad.Signed user, string path, object body)
    {
        var watch = Stopwatch.StartNew();
        ServiceLoad.PostJson(http, path, user, body).GetAwaiter().GetResult();
        return watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>The people, follows both ways and a post of the host's with the comments; gives the post's id.</summary>
    static long Fill(Database db, string host, int people, int comments) => db.Write(sql =>
    {
        const long At = 1_767_225_600;
        for (var i = 0; i < people; i++)
        {
            var mid = $"pager{i:D6}";
            sql.Execute("INSERT INTO users (mid, nickname, nickname_key, created_at) VALUES ($mid, $mid, $mid, $at)", ("$mid", mid), ("$at", At));
            // Several follows share a second, as a burst of follows does.
            sql.Execute("INSERT INTO follows (mid, target_mid, created_at) VALUES ($mid, $host, $at)", ("$mid", mid), ("$host", host), ("$at", At + i / 3));
            sql.Execute("INSERT INTO follows (mid, target_mid, created_at) VALUES ($host, $mid, $at)", ("$mid", mid), ("$host", host), ("$at", At + i / 3));
        }
        sql.Execute("INSERT INTO posts (mid, language_code, content, created_at) VALUES ($host, 'en', 'Deep thread', $at)", ("$host", host), ("$at", At));
        var post = sql.Scalar<long>("SELECT last_insert_rowid()");
        for (var i = 0; i < comments; i++)
            sql.Execute("INSERT INTO comments (content_type, content_id, mid, comment, created_at) VALUES ('post', $post, $mid, $text, $at)",
                ("$post", post), ("$mid", $"pager{i % people:D6}"), ("$text", "Comment " + i), ("$at", At + i));
        return post;
    });

    /// <summary>
    /// <paramref name="rows"/> of each paged list: the maker's posts (bookmarked by the maker), outfits (liked a few
    /// times each, many with the same count), designs and listings (the first 50 sold), orders, gachas it made and
    /// played, and notices; the follower follows the maker. Several rows share each second, as bursts do.
    /// </summary>
    static void FillLists(Database db, string host, string follower, int rows) => db.Write(sql =>
    {
        const long At = 1_767_225_600;
        sql.Execute("INSERT INTO follows (mid, target_mid, created_at) VALUES ($r, $h, $at)", ("$r", follower), ("$h", host), ("$at", At));
        var firstOutfit = sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) + 1 FROM coordinations");
        var firstSet = Math.Max(sql.Scalar<long>("SELECT COALESCE(MAX(itemset_id), 0) + 1 FROM itemsets"), 6_000_000);
        for (var i = 0; i < rows; i++)
        {
            var at = At + i / 3;
            sql.Execute("INSERT INTO posts (mid, language_code, content, category, created_at) VALUES ($h, $l, $c, 1, $at)",
                ("$h", host), ("$l", "en"), ("$c", "Deep post " + i), ("$at", at));
            sql.Execute("INSERT INTO bookmarks (mid, post_id, created_at) VALUES ($h, last_insert_rowid(), $at)", ("$h", host), ("$at", at));
            sql.Execute("INSERT INTO coordinations (coordination_id, mid, content, created_at) VALUES ($id, $h, $c, $at)",
                ("$id", firstOutfit + i), ("$h", host), ("$c", "Deep look " + i), ("$at", at));
            for (var l = 0; l < i % 4; l++)
                sql.Execute("INSERT INTO likes (mid, target_type, target_id, created_at) VALUES ($m, 'coordination', $id, $at)",
                    ("$m", $"pager{(i + l) % 10_000:D6}"), ("$id", firstOutfit + i), ("$at", at));
            // A design kept, and one listed.
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, category, subcategory, customizer_mid, created_at) VALUES ($id, 1, $n, 1, 101, $h, $at)
                """, ("$id", firstSet + 2 * i), ("$n", "Deep design " + i), ("$h", host), ("$at", at));
            sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($h, $id, 1, $at)", ("$h", host), ("$id", firstSet + 2 * i), ("$at", at));
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, category, subcategory, customizer_mid, is_on_sale, current_price, sale_started_at, created_at)
                VALUES ($id, 1, $n, 1, 101, $h, 1, 100, $at, $at)
                """, ("$id", firstSet + 2 * i + 1), ("$n", "Deep listing " + i), ("$h", host), ("$at", at));
            sql.Execute("""
                INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, sold_at) VALUES ($id, $h, $b, 100, $at)
                """, ("$id", firstSet + 2 * (i % 50) + 1), ("$h", host), ("$b", $"pager{i:D6}"), ("$at", at));
            sql.Execute("""
                INSERT INTO gachas (seller_mid, model_id, name, price, image_type, started_at, ended_at, created_at)
                VALUES ($h, 1, $n, 100, 1, $at, 4000000000, $at)
                """, ("$h", host), ("$n", "Deep gacha " + i), ("$at", at));
            sql.Execute("INSERT INTO gacha_plays (mid, gacha_id, play_count, last_played_at) VALUES ($h, last_insert_rowid(), 1, $at)",
                ("$h", host), ("$at", at));
            sql.Execute("INSERT INTO notices (notice_type, title_en, title_ja, body_en, body_ja, created_at) VALUES (1, $t, $t, 'Deep', 'Deep', $at)",
                ("$t", "Deep notice " + i), ("$at", at));
        }
    });
}
