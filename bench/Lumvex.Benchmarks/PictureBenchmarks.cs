/*
 * Measures what loading pictures costs the frame loop, on a headless host stepped at 60 frames a
 * second, and returns 0 only when the bounds hold. Run makes a temporary folder, then calls
 * CachedPictures, which loads from files already in the cache folder, and DownloadBurst, which
 * fetches from a local service into an empty cache. Both write their test images with Picture and
 * get a grid of WebImage components from Views, then start every Reload at once and time single
 * engine steps. The cache folder and service addresses are set on the current engine, so each
 * measurement builds its own host and disposes it before returning.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Numerics;
using Lumvex.App.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.UI;
using Lumvex.LocalService;

namespace Lumvex.Benchmarks;

/// <summary>
/// Pictures on views: 200 cached 512 x 512 pictures set at once (every frame's CPU time, frames from decode
/// to show, memory), and a burst of 100 downloads from the local service (added frame cost).
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --pictures
/// </summary>
public static class PictureBenchmarks
{
    /// <summary>
    /// About 16.67 ms. It is the limit for the worst frame in CachedPictures and also the length to
    /// which both loops pad a frame by sleeping.
    /// </summary>
    const double BudgetMs = 1000.0 / 60;

    public static int Run()
    {
        var root = Path.Combine(Path.GetTempPath(), "lumvex-bench", "pictures-" + Guid.NewGuid().ToString("N")[..8]);
        var ok = true;
        // Console lines would be timed as frame work; the log's cost is not what is measured here.
        Log.ToConsole = false;
        try
        {
            // The non-short-circuiting &= lets the download burst run and print its figures even
            // when the cached pictures miss a bound.
            ok &= CachedPictures(Path.Combine(root, "cache-a"));
            // Blocks until the burst has ended and its service is disposed, so the folder holding
            // the service's data is no longer needed when the finally block deletes it.
            ok &= DownloadBurst(root).GetAwaiter().GetResult();
        }
        finally
        {
            // A folder that can't be removed is left behind, so clean-up doesn't replace the
            // result or hide an earlier exception.
            try { Directory.Delete(root, recursive: true); }
            catch (IOException) { }
        }
        Console.WriteLine(ok ? "pictures: all bounds hold" : "pictures: a bound is broken");
        return ok ? 0 : 1;
    }

    static byte[] Picture(int size, int seed)
    {
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = new Color32((byte)(x * 255 / size), (byte)(y * 255 / size), (byte)(seed * 37), (byte)(((x ^ y) + seed) & 0xFF | 0x80));
        return Png.Encode(size, size, pixels);
    }

    /// <summary><paramref name="setUp"/> binds the new host's app (its cache folder, its service) before any view loads.</summary>
    static (HeadlessHost Host, List<WebImage> Views) Views(int count, IReadOnlyList<string> paths, bool ignoreEtag, Action setUp)
    {
        var host = new HeadlessHost(screenSize: new Vector2(450, 800));
        // Must follow the host's construction, because the callbacks look up Engine.Current when
        // they are called.
        setUp();
        var canvas = Ui.Canvas("Canvas");
        var views = new List<WebImage>();
        for (var i = 0; i < count; i++)
        {
            var go = new GameObject("picture " + i);
            go.SetParent(canvas.GameObject);
            go.AddComponent<Image>();
            go.Rect.SizeDelta = new Vector2(60, 60);
            // Ten columns 70 units apart, centred on x from -315 to 315, with rows going up from
            // -600. Picture 37 is in column 7, row 3, at (175, -390).
            go.Rect.AnchoredPosition = new Vector2(i % 10 * 70 - 315, i / 10 * 70 - 600);
            var v = go.AddComponent<WebImage>();
            v.ignoreEtag = ignoreEtag;
            v.path = paths[i];
            views.Add(v);
        }
        host.Step(5);
        return (host, views);
    }

    static bool CachedPictures(string cache)
    {
        const int count = 200, size = 512;
        // Eight encoded images are reused in turn, which keeps preparation short; each copy still
        // has its own path, and the paths key the dictionaries below.
        var patterns = Enumerable.Range(0, 8).Select(s => Picture(size, s)).ToArray();
        var paths = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var path = $"bench/{i:000}.png";
            var file = Path.Combine(cache, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, patterns[i % patterns.Length]);
            File.WriteAllText(file + ".etag", "\"bench\"");
            paths.Add(path);
        }
        var (host, views) = Views(count, paths, ignoreEtag: true, () => WebImageCache.Of(Lumvex.Engine.Engine.Current).Folder = cache);
        using var running = host;
        // One picture first, so the timed frames are not the ones that compile the code paths.
        var warm = views[0];
        _ = warm.Reload();
        host.StepUntilRealtime(() => warm.worker.isDone, TimeSpan.FromSeconds(10));
        // The loop below takes a non-null sprite as shown, so the warm-up's sprite must go or this
        // view would count before its timed load.
        warm.image!.Sprite = null;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        // Taken after the views, the warm-up and a collection, so the peak is measured against the
        // cost of the timed loads alone.
        var baseline = process.WorkingSet64;
        long peak = baseline;

        var decodedAt = new ConcurrentDictionary<string, long>();
        // Hooked up after the warm-up, whose decode is thus not recorded. The times come from the
        // same clock as frameStarts, which makes the two comparable.
        WebImage.CountsOf(Lumvex.Engine.Engine.Current).decodeEnded = p => decodedAt[p] = Stopwatch.GetTimestamp();
        var frameStarts = new List<long>();
        var shownFrame = new Dictionary<string, int>();
        var frameMs = new List<double>();
        var sw = new Stopwatch();
        foreach (var v in views) _ = v.Reload();
        // Stops once each path has been shown, or after 2000 frames; in the latter case the count
        // falls short and the result is a failure.
        for (var frame = 0; frame < 2000 && shownFrame.Count < count; frame++)
        {
            frameStarts.Add(Stopwatch.GetTimestamp());
            sw.Restart();
            host.Engine.Step(1 / 60f, host.Renderer);
            frameMs.Add(sw.Elapsed.TotalMilliseconds);
            // Only the first frame with a sprite is kept for a path. This scan and the memory
            // sampling come after the step's time is recorded, so they don't add to it.
            foreach (var v in views)
                if (v.image!.Sprite != null && !shownFrame.ContainsKey(v.path)) shownFrame[v.path] = frame;
            if (frame % 5 == 0)
            {
                process.Refresh();
                peak = Math.Max(peak, process.WorkingSet64);
            }
            // Leave the workers time, as a real frame's wait for the display would.
            Thread.Sleep(Math.Max(0, (int)(BudgetMs - sw.Elapsed.TotalMilliseconds)));
        }
        WebImage.CountsOf(Lumvex.Engine.Engine.Current).decodeEnded = null;
        process.Refresh();
        peak = Math.Max(peak, process.WorkingSet64);

        // The frame a decode ended in: the last frame that started before it ended; shown that frame or after.
        var lag = shownFrame.Select(kv =>
        {
            var ended = decodedAt[kv.Key];
            // If a decode ends after frame 12 starts and before frame 13 does, this gives 12, and
            // a picture shown in frame 13 has a lag of 1. A decode that ends before the first
            // frame gives -1.
            var during = frameStarts.FindLastIndex(s => s <= ended);
            return kv.Value - during;
        }).ToList();
        var worst = frameMs.Max();
        Console.WriteLine($"  slowest frames: {string.Join(", ", frameMs.Select((ms, i) => (ms, i)).OrderByDescending(f => f.ms).Take(4).Select(f => $"#{f.i} {f.ms:0.0} ms"))}");
        // With nothing shown, Max would throw on the empty list; the huge value fails the bound
        // instead.
        var maxLag = lag.Count > 0 ? lag.Max() : int.MaxValue;
        var memoryMb = (peak - baseline) / (1024.0 * 1024.0);
        Console.WriteLine($"200 cached 512x512 pictures: {shownFrame.Count} shown in {frameMs.Count} frames");
        Console.WriteLine($"  worst frame {worst:0.000} ms, mean {frameMs.Average():0.000} ms (bound 16.7 ms)");
        Console.WriteLine($"  frames from decode end to show: at most {maxLag} (bound 2)");
        Console.WriteLine($"  memory added at the peak: {memoryMb:0} MB (bound 300 MB; whole process {peak / (1024.0 * 1024.0):0} MB)");
        return shownFrame.Count == count && worst < BudgetMs && maxLag <= 2 && memoryMb <= 300;
    }

    static async Task<bool> DownloadBurst(string root)
    {
        const int count = 100, size = 128;
        await using var service = await LocalServiceHost.StartAsync(new LocalServiceOptions
        {
            Port = 0,
            DataDir = Path.Combine(root, "service"),
            Music = false,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        });
        var paths = new List<string>();
        for (var i = 0; i < count; i++)
        {
            var path = $"bench/{i:000}.png";
            var file = Path.Combine(service.ImageRoot, path);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            File.WriteAllBytes(file, Picture(size, i));
            paths.Add(path);
        }
        var (host, views) = Views(count, paths, ignoreEtag: false, () =>
        {
            // A folder apart from the first measurement's, with nothing in it, so the pictures
            // have to come from the service.
            WebImageCache.Of(Lumvex.Engine.Engine.Current).Folder = Path.Combine(root, "cache-b");
            NetworkManager.Of(Lumvex.Engine.Engine.Current).SetUrl(service.BaseUrl, service.ImageServerUrl);
            NetworkManager.Of(Lumvex.Engine.Engine.Current).Http = new HttpService();
        });
        using var running = host;
        var sw = new Stopwatch();
        List<double> Frames(int n, Func<bool>? until = null)
        {
            var ms = new List<double>();
            // Runs at least n frames, then goes on until the condition holds, up to 5000 in all.
            // Without a condition it runs exactly n.
            for (var i = 0; i < n || (until != null && !until() && i < 5000); i++)
            {
                sw.Restart();
                host.Engine.Step(1 / 60f, host.Renderer);
                ms.Add(sw.Elapsed.TotalMilliseconds);
                Thread.Sleep(Math.Max(0, (int)(BudgetMs - sw.Elapsed.TotalMilliseconds)));
            }
            return ms;
        }
        // These frames are thrown away, so start-up work doesn't raise the idle figure.
        Frames(60);
        var idle = Frames(240);
        foreach (var v in views) _ = v.Reload();
        var burst = Frames(0, () => views.All(v => v.worker.isDone));
        // A finished worker doesn't prove that a picture arrived, so sprites are counted
        // separately and all 100 are required.
        var shown = views.Count(v => v.image!.Sprite != null);
        // Medians keep a few slow frames from deciding the result. A burst that is faster than
        // idle gives a negative value, which passes.
        var added = Median(burst) - Median(idle);
        Console.WriteLine($"burst of {count} downloads: {shown} shown in {burst.Count} frames");
        Console.WriteLine($"  median frame idle {Median(idle):0.000} ms, during the burst {Median(burst):0.000} ms: adds {added:0.000} ms (bound 0.5 ms)");
        Console.WriteLine($"  mean frame idle {idle.Average():0.000} ms, during the burst {burst.Average():0.000} ms");
        return shown == count && added <= 0.5;
    }

    static double Median(List<double> ms)
    {
        // Sorts a copy, leaving the caller's frame order alone. An even count takes the upper
        // middle value, so 4, 1, 3, 2 gives 3; the list must not be empty.
        var s = ms.Order().ToList();
        return s[s.Count / 2];
    }
}
