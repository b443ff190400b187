using System.Diagnostics;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.Benchmarks;

/// <summary>
/// Lists the app pages through, deep, against a local service in the process: 10,000 followers of one user (and
/// 10,000 people it follows) and 50,000 comments on one post, walked a page of 30 at a time from the first page to the
/// last as the app asks them ("page" the last page + 1). Then the first and the last page are asked again in turn,
/// each the way the app reaches it, 15 times after 3 to warm up; bound: the last page's median within twice the first's.
/// </summary>
static class PagingBench
{
    const int PageSize = 30;
    const int Rounds = 15;
    const int WarmUp = 3;
    const double DepthBound = 2;

    sealed record Listed(string Name, string Path, Func<int, object> Body, string Key, int Rows);

    public static int Run()
    {
        var load = ScreensBench.LoadAverage();
        var (host, dir) = ServiceLoad.Start("paging");
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl), Timeout = TimeSpan.FromSeconds(60) };
            var user = ServiceLoad.SignUp(http, 0).GetAwaiter().GetResult();
            var fill = Stopwatch.StartNew();
            var post = Fill(new Database(dir), user.Mid, 10_000, 50_000);
            Console.WriteLine($"deep pages, {PageSize} a page (filled in {fill.Elapsed.TotalSeconds:0.0} s):");
            Listed[] lists =
            [
                new("followers", "follower/get_follower_list", p => new { host_mid = user.Mid, page = p, count = PageSize, sort = 0 }, "follower_list", 10_000),
                new("following", "follower/get_following_list", p => new { host_mid = user.Mid, page = p, count = PageSize, sort = 0 }, "following_list", 10_000),
                new("comments", "comment/get_list", p => new { content_type = "post", content_id = post, page = p, count = PageSize }, "comment_list", 50_000),
            ];
            var met = true;
            foreach (var list in lists)
            {
                var last = (list.Rows + PageSize - 1) / PageSize - 1;
                var walk = Stopwatch.StartNew();
                for (var page = 0; page <= last; page++)
                {
                    var reply = ServiceLoad.PostJson(http, list.Path, user, list.Body(page)).GetAwaiter().GetResult();
                    var rows = (reply[list.Key] as JsonArray)?.Count ?? -1;
                    var expected = page < last ? PageSize : list.Rows - last * PageSize;
                    if (rows != expected)
                    {
                        Console.WriteLine($"  {list.Name}: page {page} held {rows} rows, not {expected}: {reply.ToJsonString()[..Math.Min(200, reply.ToJsonString().Length)]}");
                        return 1;
                    }
                }
                walk.Stop();
                var first = new double[Rounds];
                var deepest = new double[Rounds];
                for (var r = -WarmUp; r < Rounds; r++)
                {
                    var a = Time(http, user, list.Path, list.Body(0));
                    // The app reaches the last page from the one before it.
                    Time(http, user, list.Path, list.Body(last - 1));
                    var b = Time(http, user, list.Path, list.Body(last));
                    if (r >= 0) (first[r], deepest[r]) = (a, b);
                }
                Array.Sort(first);
                Array.Sort(deepest);
                var (p50First, p50Last) = (ServiceLoad.Percentile(first, 0.5), ServiceLoad.Percentile(deepest, 0.5));
                var ok = p50Last <= DepthBound * p50First;
                met &= ok;
                Console.WriteLine($"  {list.Name,-10} {list.Rows,6:#,0} rows: first page p50 {p50First,6:0.00} ms, last (page {last}) p50 {p50Last,6:0.00} ms ({p50Last / p50First:0.0}x, bound {DepthBound}x: {(ok ? "met" : "OVER")}); the whole walk of {last + 1} pages {walk.Elapsed.TotalSeconds:0.00} s");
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
}
