using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Net;
using Lumvex.LocalService;
using Microsoft.Data.Sqlite;

namespace Lumvex.Benchmarks;

/// <summary>
/// The market's item panel against fixed bounds, with 300 listings and their pictures from the local service:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --market             headless: our code alone
///   xvfb-run -a dotnet run -c Release --project bench/Lumvex.Benchmarks -- --market --window   the real renderer
/// Every page is loaded and every picture fetched and shown once before timing, as after a user's first pass.
/// A frame while the list of 300 listings scrolls 100 units a frame, down and up (1 ms, p95), and each frame of
/// the header's collapse and return, its layout rebuilt at every step (2 ms, p95): our code, bounded headless. In
/// the window the same frames with the real renderer are shown unbounded: our code (the step with the draw walk
/// and batching, less the hand-over to GL), the hand-over and the swap.
/// </summary>
public static class MarketBench
{
    public const int Listings = 300;
    public const double ScrollBound = 1, HeaderBound = 2;

    sealed class BenchRunner : Component { }

    public static int Run(bool window)
    {
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Warning;
        try { return RunQuietly(window); }
        finally { Log.MinimumLevel = level; }
    }

    static int RunQuietly(bool window)
    {
        using var bench = new BenchService("market", newAccountExtras: false);
        var service = bench.Host;
        var added = AddListings(service.DatabasePath, Listings);
        if (added < Listings) return Refuse($"only {added} sets could be listed");
        var (mid, token) = bench.SignUp("bench");
        using var d = FrameRun.Driver(window);
        return Measure(d, service, mid, token, Path.Combine(bench.Root, "cache")) ? 0 : 1;
    }

    /// <summary>Puts catalogue sets, each with its own drawn picture, on sale under the sample people's names.</summary>
    static int AddListings(string database, int count)
    {
        using var sql = new SqliteConnection($"Data Source={database};Pooling=False");
        sql.Open();
        using var tx = sql.BeginTransaction();
        var sources = new List<(long Id, long Model, string Name, long Category, long Sub, string Thumb)>();
        using (var read = sql.CreateCommand())
        {
            read.Transaction = tx;
            read.CommandText = """
                SELECT itemset_id, model_id, name, category, subcategory, thumbnail_path FROM itemsets
                WHERE customizer_mid = '0' AND thumbnail_path <> '' AND gacha_id = 0 AND deleted = 0 AND category BETWEEN 1 AND 6
                  AND EXISTS (SELECT 1 FROM items i WHERE i.itemset_id = itemsets.itemset_id)
                ORDER BY itemset_id LIMIT $n
                """;
            read.Parameters.AddWithValue("$n", count);
            using var r = read.ExecuteReader();
            while (r.Read()) sources.Add((r.GetInt64(0), r.GetInt64(1), r.GetString(2), r.GetInt64(3), r.GetInt64(4), r.GetString(5)));
        }
        long Scalar(string text)
        {
            using var c = sql.CreateCommand();
            c.Transaction = tx;
            c.CommandText = text;
            return Convert.ToInt64(c.ExecuteScalar());
        }
        var id = Scalar("SELECT MAX(itemset_id) FROM itemsets") + 1;
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        for (var i = 0; i < sources.Count; i++, id++)
        {
            var s = sources[i];
            using var insert = sql.CreateCommand();
            insert.Transaction = tx;
            insert.CommandText = """
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid, rarity,
                    price, is_on_sale, current_price, sale_started_at, sale_option, created_at)
                VALUES ($id, $model, $name, 1, $cat, $sub, $thumb, $maker, 'N', $price, 1, $price, $at, $option, $at);
                INSERT INTO items (itemset_id, pos, image_path, layer, layer_x, layer_y)
                SELECT $id, pos, image_path, layer, layer_x, layer_y FROM items WHERE itemset_id = $from;
                """;
            insert.Parameters.AddWithValue("$id", id);
            insert.Parameters.AddWithValue("$model", s.Model);
            insert.Parameters.AddWithValue("$name", "Bench " + s.Name);
            insert.Parameters.AddWithValue("$cat", s.Category);
            insert.Parameters.AddWithValue("$sub", s.Sub);
            insert.Parameters.AddWithValue("$thumb", s.Thumb);
            insert.Parameters.AddWithValue("$maker", $"sample-{1 + i % 8:00}");
            insert.Parameters.AddWithValue("$price", 20 + i % 9 * 10);
            insert.Parameters.AddWithValue("$at", now - 60L * i);
            insert.Parameters.AddWithValue("$option", 1 + i % 2);
            insert.Parameters.AddWithValue("$from", s.Id);
            insert.ExecuteNonQuery();
        }
        tx.Commit();
        return sources.Count;
    }

    static bool Measure(IFrameDriver d, LocalServiceHost service, string mid, string token, string cache)
    {
        var engine = d.Engine;
        Lumvex.App.Shell.AppState.Of(d.Engine).canvasSize = new System.Numerics.Vector2(750, 1334);
        Lumvex.App.Shell.AppState.Of(d.Engine).Settings = new MemoryPrefs();
        Lumvex.App.Shell.AppState.Of(d.Engine).account = new Account(Lumvex.App.Shell.AppSettings.Of(d.Engine));
        Lumvex.App.Shell.AppState.Of(d.Engine).account.SaveToken(mid, token);
        World.Of(d.Engine).user.mid = mid;
        BlockList.Reset(d.Engine);
        engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<Lumvex.App.Service.Api.Items.CategoryManager>();
        WebImageCache.Of(d.Engine).Folder = cache;
        NetworkManager.Of(engine).SetUrl(service.BaseUrl, service.ImageServerUrl);
        NetworkManager.Of(engine).Http = new HttpService();
        ShellTemplates.Register(engine);
        MarketTemplates.Register(engine);

        var runner = new GameObject("runner").AddComponent<BenchRunner>();
        var categories = false;
        runner.StartTask(new ReqGetCategory().Post<ResGetCategory>(_ => categories = true, e => Console.WriteLine("  categories: " + e)));
        if (!Until(d, () => categories, 10)) return Fail("the categories never came");

        var market = (MarketActivity)ActivityManager.Push(engine, MarketActivity.Key.Name, new() { ["gacha"] = false, ["filter"] = "recommendation" })!;
        var panel = market.panelItemset!;
        var data = panel.salesItemScrollerController!;
        var list = data.scroller!;
        // Page by page, as a user's scrolling to the end asks for them.
        if (!Until(d, () => data.datas.Count > 1, 10)) return Fail("the first page never came");
        while (!data.isLast)
        {
            var had = data.datas.Count;
            list.ScrollPosition = list.ScrollSize;
            if (!Until(d, () => data.datas.Count > had || data.isLast, 15)) return Fail($"no page after {had - 1} listings");
        }
        var listed = data.datas.Count - 1;
        if (listed < Listings) return Fail($"the list holds {listed} listings");
        // Every picture fetched and shown once: a slow pass over the whole list.
        for (var at = 0f; at <= list.ScrollSize; at += 300)
        {
            list.ScrollPosition = at;
            Until(d, () => false, 0.1);
            Until(d, () => WebImage.LoadingIn(d.Engine) == 0, 5);
        }
        list.ScrollPosition = 0;
        Until(d, () => false, 0.5);

        var down = true;
        void Scroll()
        {
            var next = list.ScrollPosition + (down ? 100 : -100);
            if (next >= list.ScrollSize || next <= 0) down = !down;
            list.ScrollPosition = Math.Clamp(next, 0, list.ScrollSize);
        }
        for (var i = 0; i < FrameRun.WarmupFrames; i++) { Scroll(); Frame(d); }
        var scroll = new Figures();
        for (var i = 0; i < 1200; i++)
        {
            Scroll();
            scroll.Add(Frame(d));
        }
        var shownCells = list.ActiveCellViews.Count;
        var shownPictures = WebImage.CountsOf(d.Engine).shown;

        var header = new Figures();
        for (var round = 0; round < 40; round++)
        {
            var up = round % 2 == 0;
            panel.OnSwipe(new(0, up ? 40 : -40), new(0, up ? 5 : -5), false);
            if (!panel.transition) return Fail("the header did not move");
            for (var i = 0; i < 600 && panel.transition; i++) header.Add(Frame(d));
            for (var i = 0; i < 5; i++) Frame(d);
        }

        Console.WriteLine($"Market item panel ({d.Where}, {listed} listings from the local service, {shownPictures} pictures shown, {shownCells} rows in view);");
        Console.WriteLine("  our code a frame (the step with the draw walk, less the hand-over to GL in the window):");
        // The bounds are our code's headless; the window's figures, on a software rasteriser, are shown beside.
        var bounded = d is not WindowDriver;
        var ok = Report($"{listed} listings scrolling 100 units a frame", scroll, ScrollBound, bounded);
        ok &= Report("a frame of the header collapse or return", header, HeaderBound, bounded);
        if (shownCells == 0 || shownPictures < Listings) ok = Fail("the list showed no row, or fewer pictures than listings");
        return ok;
    }

    sealed class Figures
    {
        public readonly List<double> Ours = new(), Hand = new(), Swap = new();

        public void Add((double Ours, double Hand, double Swap) f)
        {
            Ours.Add(f.Ours);
            Hand.Add(f.Hand);
            Swap.Add(f.Swap);
        }
    }

    /// <summary>One frame: our code, the hand-over to GL (window only) and the swap, in ms.</summary>
    static (double Ours, double Hand, double Swap) Frame(IFrameDriver d)
    {
        var renderer = (d as WindowDriver)?.Renderer as RaylibRenderer;
        if (renderer != null) renderer.HandOverTicks = 0;
        var (step, swap) = d.Frame(1 / 60f);
        var hand = renderer == null ? 0 : renderer.HandOverTicks * 1000.0 / Stopwatch.Frequency;
        return (step - hand, hand, swap);
    }

    /// <summary>Frames at the app's pace until the condition holds or the seconds have passed.</summary>
    static bool Until(IFrameDriver d, Func<bool> done, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done() && clock.Elapsed.TotalSeconds < seconds)
        {
            d.Frame(1 / 60f);
            Thread.Sleep(2);
        }
        return done();
    }

    static double Pick(List<double> ms, double q)
    {
        var sorted = ms.Order().ToList();
        return sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
    }

    static bool Report(string what, Figures f, double bound, bool bounded)
    {
        var p95 = Pick(f.Ours, 0.95);
        var pass = !bounded || p95 <= bound;
        var verdict = bounded ? $"bound p95 {bound:0.0} ms {(pass ? "within" : "OVER")}" : $"(headless bound p95 {bound:0.0} ms)";
        Console.WriteLine($"    {what,-48} median {Pick(f.Ours, 0.5),6:0.000} ms  p95 {p95,6:0.000} ms  max {f.Ours.Max(),6:0.000} ms" +
            $"  {verdict}  ({f.Ours.Count} frames; hand-over median {Pick(f.Hand, 0.5):0.000} ms, swap {Pick(f.Swap, 0.5):0.000} ms)");
        return pass;
    }

    static bool Fail(string why)
    {
        Console.WriteLine("  market: " + why);
        return false;
    }

    static int Refuse(string why)
    {
        Console.WriteLine("  market: " + why);
        return 1;
    }
}
