using System.Diagnostics;
using System.Net;
using System.Text;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Net;

namespace Lumvex.Benchmarks;

/// <summary>
/// What the headless screen benchmarks share: a service answering from memory, a signed-in app on a headless
/// host, frames stepped until something holds, timed frames, and the 95th-percentile report line.
/// </summary>
public static class HeadlessBench
{
    /// <summary>A service that answers every request at once from <paramref name="answer"/> (path, request body).</summary>
    public sealed class Canned(Func<string, string, HttpResponseMessage> answer) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var body = request.Content?.ReadAsStringAsync(cancel).Result ?? "";
            return Task.FromResult(answer(request.RequestUri!.AbsolutePath, body));
        }
    }

    public static HttpResponseMessage Json(string json) =>
        new(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") };

    /// <summary>A headless host whose app is signed in as "me" and talks to <paramref name="service"/> alone.</summary>
    public static HeadlessHost SignedIn(HttpMessageHandler service)
    {
        var host = Scenes.Host();
        NetworkManager.Of(host.Engine).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        NetworkManager.Of(host.Engine).Http = new HttpService(service);
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        Lumvex.App.Shell.AppState.Of(host.Engine).account = new Account(Lumvex.App.Shell.AppSettings.Of(host.Engine));
        Lumvex.App.Shell.AppState.Of(host.Engine).account.SaveToken("me", "token");
        BlockList.Reset(host.Engine);
        host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        return host;
    }

    /// <summary>
    /// Runs <paramref name="measure"/> on a headless host whose service answers nothing, so every picture stays the
    /// default and only our own work is timed; the picture cache is a throwaway folder and nothing is logged (every
    /// failed picture would be, and the figures are the output).
    /// </summary>
    public static int Offline(string name, Func<HeadlessHost, int> measure)
    {
        // Set and put back where no engine runs, so it is the process's level and the workers' lines keep it too.
        var level = Log.MinimumLevel;
        Log.MinimumLevel = LogLevel.Error + 1;
        try
        {
            using var host = Scenes.Host();
            NetworkManager.Of(host.Engine).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
            var cache = Path.Combine(Path.GetTempPath(), $"lumvex-{name}-bench-" + Environment.ProcessId);
            WebImageCache.Of(host.Engine).Folder = cache;
            try { return measure(host); }
            finally
            {
                try { Directory.Delete(cache, true); } catch (IOException) { }
            }
        }
        finally { Log.MinimumLevel = level; }
    }

    public static int Fail(string why)
    {
        Console.WriteLine("  " + why);
        return 1;
    }

    /// <summary>Steps frames until <paramref name="done"/> holds, at most <paramref name="frames"/>; replies land between them.</summary>
    public static bool StepUntil(Engine.Engine engine, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            engine.Step(1 / 60f);
            Thread.Sleep(1);
        }
        return done();
    }

    /// <summary>One timed frame in milliseconds.</summary>
    public static double Frame(Engine.Engine engine)
    {
        var sw = Stopwatch.StartNew();
        engine.Step(1 / 60f);
        var ms = sw.Elapsed.TotalMilliseconds;
        // Replies come back on the pool: leave them a moment, outside the timed frame.
        Thread.Sleep(1);
        return ms;
    }

    /// <summary>Prints the median and 95th percentile of <paramref name="ms"/> (sorted in place); passes when the 95th is within the bound.</summary>
    public static bool Report(string what, List<double> ms, double bound)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = p95 <= bound;
        Console.WriteLine($"  {what,-70} median {median,7:0.000} ms  p95 {p95,7:0.000} ms  bound {bound:0.0} ms  {(pass ? "within" : "OVER")} ({p95 / bound:P0})");
        return pass;
    }
}
