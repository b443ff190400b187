using System.Diagnostics;
using Lumvex.LocalService.Storage;

namespace Lumvex.Benchmarks;

/// <summary>
/// The market's "hot" list against a local service in the process, filled with 2,000 listings and 80,000 sales,
/// then 10,000 listings and 400,000 sales (most sales on a few listings, as a market has). The app's page of 30 and
/// the service's largest, 100, are each asked 30 times after 5 to warm up; bounds on the medians: a page within
/// 50 ms, a page at the larger market no more than twice the smaller's (it must not grow with listings or sales),
/// and a page of 100 no more than 1.5 times its share (100 / 30) of a page of 30.
/// </summary>
static class MarketHotBench
{
    const double PageBoundMs = 50;
    const int Rounds = 30;
    static readonly (int Listings, int Sales)[] Markets = [(2_000, 80_000), (10_000, 400_000)];
    static readonly int[] PageSizes = [30, 100];
    const int WarmUp = 5;

    public static int Run()
    {
        Console.WriteLine($"market \"hot\" list, one page (p50 / p95 of {Rounds} asks):");
        var figures = new Dictionary<(int Listings, int Size), double>();
        var met = true;
        foreach (var (listings, sales) in Markets)
        {
            var (host, dir) = ServiceLoad.Start("hot");
            try
            {
                var fill = Stopwatch.StartNew();
                Fill(new Database(dir), listings, sales);
                Console.WriteLine($"  {listings:#,0} listings x {sales:#,0} sales (filled in {fill.Elapsed.TotalSeconds:0.0} s):");
                using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl), Timeout = TimeSpan.FromSeconds(30) };
                var user = ServiceLoad.SignUp(http, 0).GetAwaiter().GetResult();
                foreach (var size in PageSizes)
                {
                    var body = new { type = "hot", category = 0, subcategory = 0, page = 0, count = size };
                    var first = ServiceLoad.PostJson(http, "market/get_sale_itemset_list", user, body).GetAwaiter().GetResult();
                    if (first["sale_itemset_list"]?.AsArray().Count != size)
                    {
                        Console.WriteLine($"    page of {size}: the service answered {first.ToJsonString()[..Math.Min(200, first.ToJsonString().Length)]}");
                        return 1;
                    }
                    for (var w = 0; w < WarmUp; w++) ServiceLoad.PostJson(http, "market/get_sale_itemset_list", user, body).GetAwaiter().GetResult();
                    var times = new double[Rounds];
                    for (var r = 0; r < Rounds; r++)
                    {
                        var watch = Stopwatch.StartNew();
                        ServiceLoad.PostJson(http, "market/get_sale_itemset_list", user, body).GetAwaiter().GetResult();
                        times[r] = watch.Elapsed.TotalMilliseconds;
                    }
                    Array.Sort(times);
                    var p50 = ServiceLoad.Percentile(times, 0.5);
                    figures[(listings, size)] = p50;
                    met &= p50 <= PageBoundMs;
                    Console.WriteLine($"    page of {size,3}  p50 {p50,6:0.00} ms  p95 {ServiceLoad.Percentile(times, 0.95),6:0.00} ms");
                }
            }
            finally
            {
                ServiceLoad.Stop(host, dir);
            }
        }
        var (small, large) = (Markets[0].Listings, Markets[1].Listings);
        var growth = figures[(large, PageSizes[0])] / figures[(small, PageSizes[0])];
        var perPage = figures[(large, PageSizes[1])] / figures[(large, PageSizes[0])];
        var allowed = (double)PageSizes[1] / PageSizes[0] * 1.5;
        met &= growth <= 2 && perPage <= allowed;
        Console.WriteLine($"  {large / small}x the market: a page takes {growth:0.00}x (bound 2x); {(double)PageSizes[1] / PageSizes[0]:0.#}x the page: {perPage:0.00}x (bound {allowed:0.#}x)");
        Console.WriteLine($"  bound (a page within {PageBoundMs} ms, growing with the page's size only): {(met ? "met" : "NOT met")}");
        return met ? 0 : 1;
    }

    /// <summary>Listings of the sample sellers and sales to a sample buyer, most of them on the first few listings.</summary>
    static void Fill(Database database, int listings, int sales) => database.Write(sql =>
    {
        var sellers = sql.Query("SELECT mid FROM users WHERE mid LIKE 'sample-%' ORDER BY mid", r => r.GetString(0));
        var buyer = sellers[^1];
        var first = (int)sql.Scalar<long>("SELECT MAX(6000000, COALESCE(MAX(itemset_id) + 1, 0)) FROM itemsets");
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (var i = 0; i < listings; i++)
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, category, subcategory, customizer_mid, is_on_sale, price, current_price,
                    sale_started_at, created_at)
                VALUES ($id, 10001, $name, 3, 301, $seller, 1, 40, 40, $at, $at)
                """, ("$id", first + i), ("$name", $"Hot {i}"), ("$seller", sellers[i % (sellers.Count - 1)]), ("$at", now - i));
        var random = new Random(7);
        for (var s = 0; s < sales; s++)
        {
            // Cubed: a few listings sell most.
            var pick = (int)(listings * Math.Pow(random.NextDouble(), 3));
            sql.Execute("INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, sold_at, delivered_at) VALUES ($set, $seller, $buyer, 40, $at, $at)",
                ("$set", first + pick), ("$seller", sellers[pick % (sellers.Count - 1)]), ("$buyer", buyer), ("$at", now - s));
        }
    });
}
