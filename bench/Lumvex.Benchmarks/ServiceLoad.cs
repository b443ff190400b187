using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;
using Lumvex.LocalService;

namespace Lumvex.Benchmarks;

/// <summary>
/// Clients on loopback, each signed in as its own user, sending a mix of reads and writes to a fresh local
/// service; prints p50 / p99 / max per kind and the error count against the targets (writes p99 at most
/// 20 ms, no errors). Bounded: every request has a time-out and the whole run a deadline.
/// </summary>
static class ServiceLoad
{
    const double WriteP99TargetMs = 20;
    static readonly TimeSpan Deadline = TimeSpan.FromMinutes(3);

    internal sealed record Signed(string Mid, string Token, string Other);

    /// <summary>A fresh local service in the process, on a port of its own, in a new folder named after the run.</summary>
    internal static (LocalServiceHost Host, string Dir) Start(string run)
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-bench", run + "-" + Guid.NewGuid().ToString("N"));
        var host = LocalServiceHost.StartAsync(new LocalServiceOptions
        {
            Port = 0,
            DataDir = dir,
            PasswordIterations = 1000,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
        return (host, dir);
    }

    internal static void Stop(LocalServiceHost host, string dir)
    {
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    public static int Run(int clients, int requests)
    {
        var (host, dir) = Start("load");
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(host.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var users = Enumerable.Range(0, clients).Select(i => SignUp(http, i).GetAwaiter().GetResult()).ToArray();
            var others = users.Select((u, i) => users[(i + 1) % users.Length].Mid).ToArray();
            users = users.Select((u, i) => u with { Other = others[i] }).ToArray();

            var reads = new List<double>[clients];
            var writes = new List<double>[clients];
            var errors = 0;
            var stop = new CancellationTokenSource(Deadline);
            var total = Stopwatch.StartNew();
            var tasks = users.Select((user, c) => Task.Run(async () =>
            {
                reads[c] = new List<double>(requests);
                writes[c] = new List<double>(requests);
                var random = new Random(c);
                for (var n = 0; n < requests && !stop.IsCancellationRequested; n++)
                {
                    var (path, body, write) = Pick(random, user, n);
                    var watch = Stopwatch.StartNew();
                    var ok = await Post(http, path, user, body, stop.Token);
                    (write ? writes[c] : reads[c]).Add(watch.Elapsed.TotalMilliseconds);
                    if (!ok) Interlocked.Increment(ref errors);
                }
            })).ToArray();
            Task.WaitAll(tasks);
            total.Stop();

            var allReads = reads.SelectMany(l => l).Order().ToArray();
            var allWrites = writes.SelectMany(l => l).Order().ToArray();
            var sent = allReads.Length + allWrites.Length;
            Console.WriteLine($"local service, {clients} clients x {requests} mixed requests on loopback: {sent} in {total.Elapsed.TotalSeconds:0.0} s ({sent / total.Elapsed.TotalSeconds:0} a second)");
            Line("reads", allReads);
            Line("writes", allWrites);
            Console.WriteLine($"  errors {errors}{(stop.IsCancellationRequested ? " (deadline reached)" : "")}");
            var p99 = Percentile(allWrites, 0.99);
            var met = errors == 0 && p99 <= WriteP99TargetMs && sent == clients * requests;
            Console.WriteLine($"  target (writes p99 <= {WriteP99TargetMs} ms, 0 errors): {(met ? "met" : "NOT met")}");
            return met ? 0 : 1;
        }
        finally
        {
            Stop(host, dir);
        }
    }

    static (string Path, object? Body, bool Write) Pick(Random random, Signed user, int n) => random.Next(10) switch
    {
        0 => ("user/get_info", new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }, false),
        1 => ("user/get_coupon", null, false),
        2 => ("user/get_point", null, false),
        3 => ("user/get_other_profile", new { host_mid = user.Other, with_more_info = 1 }, false),
        4 => ("operation/get_notice_list", null, false),
        5 => ("user/get_point_record_list", new { page = 0, count = 30, year_month = DateTime.UtcNow.Year * 100 + DateTime.UtcNow.Month }, false),
        6 => ("user/modify_description", new { description = "load " + n }, true),
        7 => ("user/modify_gender", new { gender = n % 2 == 0 ? "W" : "M" }, true),
        8 => ("user/set_push_token", new { push_token = "push-" + n }, true),
        _ => ("user/modify_language", new { language_code = n % 2 == 0 ? "en" : "ja" }, true),
    };

    internal static async Task<Signed> SignUp(HttpClient http, int i)
    {
        var reg = await PostJson(http, "user/register_as_guest", null, new { nickname = $"load{i}{Guid.NewGuid():N}"[..14], os = "a", device_id = $"bench-{i}", country_code = "JP" });
        var login = await PostJson(http, "user/login", null, new { email = reg["guest_email"]!.GetValue<string>(), password = reg["guest_password"]!.GetValue<string>(), country_code = "JP" });
        return new Signed(login["mid"]!.GetValue<string>(), login["token"]!.GetValue<string>(), "");
    }

    internal static async Task<JsonObject> PostJson(HttpClient http, string path, Signed? user, object? body)
    {
        using var response = await http.PostAsJsonAsync("api/" + path + Query(user), body ?? new { });
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    static string Query(Signed? user) =>
        user == null ? "?os=a&version=100&" : $"?os=a&version=100&mid={Uri.EscapeDataString(user.Mid)}&token={Uri.EscapeDataString(user.Token)}&";

    static async Task<bool> Post(HttpClient http, string path, Signed user, object? body, CancellationToken cancel)
    {
        try
        {
            using var response = await http.PostAsJsonAsync("api/" + path + Query(user), body ?? new { }, cancel);
            var reply = JsonNode.Parse(await response.Content.ReadAsStringAsync(cancel));
            return reply?["code"]?.GetValue<int>() == 200;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or System.Text.Json.JsonException)
        {
            return false;
        }
    }

    internal static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    static void Line(string kind, double[] sorted) =>
        Console.WriteLine($"  {kind,-7} {sorted.Length,6}  p50 {Percentile(sorted, 0.5),7:0.00} ms  p99 {Percentile(sorted, 0.99),7:0.00} ms  max {(sorted.Length == 0 ? 0 : sorted[^1]),7:0.00} ms");
}

/// <summary>Reading long point histories: the time per row must not grow with the length.</summary>
static class ReplyReading
{
    public static int PointHistory()
    {
        Console.WriteLine("point history reader, per row:");
        double? first = null;
        foreach (var rows in new[] { 5_000, 20_000, 50_000 })
        {
            var list = string.Join(",", Enumerable.Range(0, rows).Select(i =>
                $"{{\"record_id\":{i},\"difference\":{i % 50},\"reason\":\"point.reason.snap\",\"itemset_name\":\"Set {i}\",\"created_at\":{1700000000 + i}}}"));
            var json = Lumvex.Engine.Json.JsonValue.Parse($"{{\"code\":200,\"page\":0,\"count\":{rows},\"point_record_list\":[{list}]}}");
            new ResGetPointHistory().SetResponse(json);
            var watch = Stopwatch.StartNew();
            const int Rounds = 5;
            for (var r = 0; r < Rounds; r++) new ResGetPointHistory().SetResponse(json);
            var perRow = watch.Elapsed.TotalMilliseconds * 1000 / Rounds / rows;
            first ??= perRow;
            Console.WriteLine($"  {rows,6} rows  {watch.Elapsed.TotalMilliseconds / Rounds,8:0.0} ms  {perRow,6:0.00} us a row  ({perRow / first.Value:0.0}x the shortest)");
        }
        return 0;
    }
}
