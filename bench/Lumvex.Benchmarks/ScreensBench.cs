using System.Diagnostics;
using System.Globalization;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Hosts.Stories;
using Lumvex.LocalService;

namespace Lumvex.Benchmarks;

/// <summary>
/// The app as a user runs it: the real window and renderer (under Xvfb: Mesa's software OpenGL), pictures from the
/// local service, each story of bench/stories played by the app in its own process with a fresh data folder, and
/// every frame logged (<c>--frame-log</c>). Steps marked "#@ KIND NAME" in a story are measured until the next mark.
/// </summary>
public static class ScreensBench
{
    public const double OpenBound = 50, SnapshotBound = 33, StartBound = 0.5, LogoSeconds = 3.1, PostBound = 16.7;
    public const double MemoryBoundMiB = 400, MemoryBound500MiB = 450, FlatShare = 0.05;
    /// <summary>Posts the feed story's service gets beside the seed, each with a picture of its own.</summary>
    public const int FeedPosts = 600;
    static int Port = 5171;
    // The app played: by default as scripts/run.sh starts it (a ReadyToRun publish), else the one --app names.
    static string? App;

    public sealed record Frame(int Number, double Step, double Hand, double Swap, long Bytes, int Loading, int Shown, int Distinct, double Rss, double At)
    {
        public double Total => Step + Hand + Swap;
    }

    /// <summary>A measured stretch of a story: its frames, and each log line with the index of the frame it came in.</summary>
    public sealed record Segment(string Kind, string Name, List<Frame> Frames, List<(int Frame, string Text)> Lines);

    public sealed record StoryRun(string Story, List<Segment> Segments, double StartSeconds, double AccountAt, double LogoAt, List<Frame> All)
    {
        public bool Passed { get; init; } = true;
        /// <summary>The machine's one-minute load average as the story started and as it ended.</summary>
        public (double Start, double End) Load { get; init; }
        public string LoadText => FormattableString.Invariant($"load {Load.Start:0.0}-{Load.End:0.0}");
    }

    public static int Run(string[] args)
    {
        var i = Array.IndexOf(args, "--port");
        if (i >= 0 && i + 1 < args.Length) Port = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
        var a = Array.IndexOf(args, "--app");
        if (a >= 0 && a + 1 < args.Length) App = Path.GetFullPath(args[a + 1]);
        App ??= Publish() ?? Path.Combine(AppContext.BaseDirectory, "Lumvex.dll");
        Console.WriteLine($"app: {App}");
        var only = args.Where((x, k) => !x.StartsWith("--", StringComparison.Ordinal) && (k == 0 || args[k - 1] is not ("--port" or "--app"))).ToList();
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("--screens needs a display: run it under xvfb-run -a");
            return 3;
        }
        var root = Path.Combine(Path.GetTempPath(), "lumvex-bench", "screens-" + Guid.NewGuid().ToString("N")[..8]);
        var host = LocalServiceHost.StartAsync(new LocalServiceOptions
        {
            SeedNewSellerOrders = false,
            Port = Port,
            DataDir = Path.Combine(root, "service"),
            PasswordIterations = 1000,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
        var ok = true;
        try
        {
            var stories = StoriesFolder();
            string[] names = ["screens", "wardrobe", "models", "portal", "feed", "snapshot", "post"];
            var runs = new List<StoryRun>();
            foreach (var name in names)
            {
                if (only.Count > 0 && !only.Contains(name)) continue;
                var file = Path.Combine(stories, name + ".story");
                if (!File.Exists(file)) continue;
                if (name == "feed") FeedFill.Add(host.DataDir, host.DatabasePath, FeedPosts);
                var run = Play(file, root, host.BaseUrl);
                if (run == null) { ok = false; continue; }
                ok &= run.Passed;
                runs.Add(run);
            }
            ok &= Report(runs);
        }
        finally
        {
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The app published as scripts/run.sh does (ReadyToRun, into the same folder), so the figures are those of the
    /// app a user starts; null when the publish fails (the build's copy is played then).
    /// </summary>
    static string? Publish()
    {
        var repo = Directory.GetParent(StoriesFolder())!.Parent!.FullName;
        var output = Path.Combine(repo, "app", "bin", "Release", "net10.0", "ready");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "publish", Path.Combine(repo, "app", "Lumvex.App.csproj"), "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "--verbosity", "quiet", "-nologo" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var said = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(10))) p.Kill(true);
        p.WaitForExit();
        if (p.ExitCode == 0) return Path.Combine(output, "Lumvex.dll");
        Console.Error.WriteLine($"the ReadyToRun publish failed (exit {p.ExitCode}); playing the build's copy\n{said.Result}{errors.Result}");
        return null;
    }

    static string StoriesFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "bench", "stories");
            if (Directory.Exists(candidate)) return candidate;
        }
        throw new DirectoryNotFoundException("bench/stories not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The marks of a story: its step line numbers, each with the kind and name written above it.</summary>
    static Dictionary<int, (string Kind, string Name)> Marks(string file)
    {
        var marks = new Dictionary<int, (string, string)>();
        (string, string)? pending = null;
        var lines = File.ReadAllLines(file);
        for (var i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            if (l.StartsWith("#@", StringComparison.Ordinal))
            {
                var bits = l[2..].Trim().Split(' ', 2);
                pending = (bits[0], bits.Length > 1 ? bits[1] : "");
                continue;
            }
            if (l.Length == 0 || l.StartsWith('#')) continue;
            if (pending is { } p) marks[i + 1] = p;
            pending = null;
        }
        return marks;
    }

    static StoryRun? Play(string story, string root, string baseUrl)
    {
        var name = Path.GetFileNameWithoutExtension(story);
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        var log = Path.Combine(dir, "frames.log");
        var app = App!;
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { app, "--data-dir", Path.Combine(dir, "data"), "--gateway", baseUrl.TrimEnd('/') + "/gateway_config.json",
                     "--input-script", story, "--shots-dir", Path.Combine(dir, "shots"), "--frame-log", log })
            psi.ArgumentList.Add(a);
        psi.Environment["LANG"] = psi.Environment["LC_ALL"] = "en_US.UTF-8";
        var loadStart = LoadAverage();
        var watch = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromMinutes(8))) { p.Kill(true); }
        p.WaitForExit();
        File.WriteAllText(Path.Combine(dir, "app.out"), output.ToString());
        if (p.ExitCode != 0) Console.Error.WriteLine($"{name}: the story did not pass (exit {p.ExitCode}); see {dir}/app.out; its figures so far:");
        return File.Exists(log) ? Parse(story, log, watch.Elapsed.TotalSeconds) with { Passed = p.ExitCode == 0, Load = (loadStart, LoadAverage()) } : null;
    }

    /// <summary>The one-minute load average, or -1 where the system does not tell it.</summary>
    public static double LoadAverage()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            return double.Parse(first, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { return -1; }
    }

    public static StoryRun Parse(string story, string log, double seconds)
    {
        var marks = Marks(story);
        var segments = new List<Segment>();
        var all = new List<Frame>();
        Segment? current = null;
        double rss = 0, at = 0, accountAt = -1, logoAt = -1;
        var startIncludesFrame = false;
        foreach (var line in File.ReadLines(log))
        {
            if (line.StartsWith("F ", StringComparison.Ordinal))
            {
                var f = line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The last line of a run that was stopped may be cut short.
                if (f.Length < 8 || !f.All(x => double.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _))) continue;
                double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
                // Frame, step, hand-over, swap, bytes, then the app's counters (loading, shown, distinct), then memory.
                if (f.Length > 8) rss = D(8);
                // The start line is written as frame 1 ends: that frame's own time is in it already.
                if (startIncludesFrame) at -= (D(1) + D(2) + D(3)) / 1000;
                startIncludesFrame = false;
                var frame = new Frame((int)D(0), D(1), D(2), D(3), (long)D(4), (int)D(5), (int)D(6), (int)D(7), rss, at);
                at += frame.Total / 1000;
                all.Add(frame);
                current?.Frames.Add(frame);
                continue;
            }
            if (line.StartsWith("S ", StringComparison.Ordinal))
            {
                at = double.Parse(line[2..], CultureInfo.InvariantCulture);
                startIncludesFrame = true;
                continue;
            }
            if (!line.StartsWith("L ", StringComparison.Ordinal)) continue;
            var text = line[2..];
            current?.Lines.Add((current.Frames.Count - 1, text));
            if (logoAt < 0 && text.Contains("01 Logo", StringComparison.Ordinal)) logoAt = at;
            if (accountAt < 0 && text.Contains("02 Account", StringComparison.Ordinal) && !text.StartsWith("story", StringComparison.Ordinal)) accountAt = at;
            const string prefix = "story line ";
            if (!text.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var colon = text.IndexOf(':');
            if (colon < 0 || !int.TryParse(text[prefix.Length..colon], out var n) || !marks.TryGetValue(n, out var mark)) continue;
            current = mark.Kind == "-" ? null : new Segment(mark.Kind, mark.Name, new List<Frame>(), new List<(int, string)>());
            if (current != null) segments.Add(current);
        }
        return new StoryRun(Path.GetFileNameWithoutExtension(story), segments, seconds, accountAt, logoAt, all);
    }

    static bool Report(List<StoryRun> runs)
    {
        var ok = true;
        Console.WriteLine("Screens in the real window (frame = our code + hand-over to GL + swap, in ms):");
        foreach (var run in runs)
            foreach (var s in run.Segments)
            {
                if (s.Frames.Count == 0) continue;
                switch (s.Kind)
                {
                    case "open":
                    {
                        // The first frame of a process (window, fonts, the JIT) is the start's, not the screen's.
                        var frames = s.Frames.Where(f => f.Number > 1).ToList();
                        var worst = frames.MaxBy(f => f.Total)!;
                        // The bound is on our own share: the swap is llvmpipe rasterising, not ours to shorten.
                        var mine = frames.Max(f => f.Step + f.Hand);
                        var pass = mine <= OpenBound;
                        ok &= pass;
                        Console.WriteLine($"  first open of {s.Name,-9} worst frame {worst.Total,7:0.0} ms (our code {worst.Step:0.0}, hand-over {worst.Hand:0.0}, swap {worst.Swap:0.0})" +
                            $"  {frames.Sum(f => f.Bytes) / 1048576.0,7:0.0} MiB allocated over {frames.Count} frames  bound {OpenBound} ms {(pass ? "ok" : "OVER")}  ({run.LoadText})");
                        Console.WriteLine("    " + Ours(frames, OpenBound));
                        break;
                    }
                    case "idle":
                    {
                        // The first frames after a step may still finish its work; the last two seconds are idle.
                        // The last frame starts the story's next step (its own work, not the screen's).
                        var frames = s.Frames.Skip(s.Frames.Count / 3).SkipLast(1).ToList();
                        var bytes = frames.Sum(f => (double)f.Bytes) / frames.Count;
                        var pass = bytes == 0;
                        ok &= pass;
                        Console.WriteLine($"  idle {s.Name,-9} {bytes,8:0.#} B/frame  our code median {Median(frames, f => f.Step):0.000} ms, hand-over {Median(frames, f => f.Hand):0.000}, swap {Median(frames, f => f.Swap):0.000}  ({frames.Count} frames) {(pass ? "ok" : "OVER")}  ({run.LoadText})");
                        break;
                    }
                    case "tap":
                    {
                        // From the frame the app took the click in to the frame in which the step is done ("inventory:
                        // wearing" logged) and none of its pictures is loading: 1 is that same frame, shown when it is.
                        var frames = s.Frames;
                        var said = s.Lines.FirstOrDefault(l => l.Text.StartsWith(StoryRunner.ClickSeen, StringComparison.Ordinal)).Text;
                        var click = said == null ? -1 : frames.FindIndex(f => f.Number == int.Parse(said[StoryRunner.ClickSeen.Length..], CultureInfo.InvariantCulture));
                        var done = s.Lines.FirstOrDefault(l => l.Text.StartsWith("inventory: wearing", StringComparison.Ordinal));
                        var busy = frames.FindLastIndex(f => f.Loading > 0);
                        var pass = click >= 0 && done.Text != null;
                        var until = pass ? Math.Max(done.Frame, busy + 1) - click + 1 : frames.Count;
                        pass &= until <= 1;
                        ok &= pass;
                        var worst = frames.MaxBy(f => f.Total)!;
                        Console.WriteLine($"  {s.Name} tap: shown after {until} frame(s){(click < 0 ? " (no click seen)" : done.Text == null ? " (the step was never done)" : "")}, worst frame {worst.Total:0.0} ms (our code {worst.Step:0.0}) " +
                            $"{(pass ? "ok" : "OVER")}  ({run.LoadText})");
                        break;
                    }
                    case "post":
                    {
                        // The stage's and the photo's PNGs are encoded on workers: each frame's own work stays under a frame.
                        var worst = s.Frames.MaxBy(f => f.Step + f.Hand)!;
                        var own = worst.Step + worst.Hand;
                        var pass = own <= PostBound;
                        ok &= pass;
                        Console.WriteLine($"  post {s.Name} worst frame of our own {own:0.0} ms (our code {worst.Step:0.0}, hand-over {worst.Hand:0.0}; its swap {worst.Swap:0.0}, frame {worst.Number}) bound {PostBound} ms {(pass ? "ok" : "OVER")}  ({run.LoadText})");
                        break;
                    }
                    case "snapshot":
                    {
                        var worst = s.Frames.MaxBy(f => f.Total)!;
                        var pass = worst.Total <= SnapshotBound;
                        ok &= pass;
                        Console.WriteLine($"  snapshot {s.Name} worst frame {worst.Total:0.0} ms (our code {worst.Step:0.0}, hand-over {worst.Hand:0.0}, swap {worst.Swap:0.0}) bound {SnapshotBound} ms {(pass ? "ok" : "OVER")}  ({run.LoadText})");
                        Console.WriteLine("    " + Ours(s.Frames, SnapshotBound));
                        break;
                    }
                }
            }
        foreach (var run in runs)
        {
            if (run.Story == "screens" && run.AccountAt > 0)
            {
                var beyond = run.AccountAt - LogoSeconds;
                var pass = beyond <= StartBound;
                ok &= pass;
                Console.WriteLine($"  start: account screen {run.AccountAt:0.000} s after the process started; beyond the {LogoSeconds} s logo +{beyond:0.000} s  bound +{StartBound} s {(pass ? "ok" : "OVER")}  ({run.LoadText})");
            }
            if (run.Story == "feed") ok &= Memory(run);
        }
        return ok;
    }

    static bool Memory(StoryRun run)
    {
        var ok = true;
        var frames = run.All;
        foreach (var (wanted, bound) in new[] { (50, 0.0), (150, 0.0), (250, MemoryBoundMiB), (500, MemoryBound500MiB) })
        {
            // The first reading of memory after that many distinct pictures were shown (readings come every few frames).
            var at = frames.FindIndex(y => y.Distinct >= wanted);
            if (at < 0)
            {
                var most = frames.Count == 0 ? 0 : frames.Max(x => x.Distinct);
                if (bound > 0) ok = false;
                Console.WriteLine($"  memory at {wanted,3} distinct pictures: never reached (the feed showed {most}){(bound > 0 ? " OVER" : "")}  ({run.LoadText})");
                continue;
            }
            var f = frames[Math.Min(frames.Count - 1, at + FrameLog.MemoryEvery)];
            var pass = bound == 0 || f.Rss <= bound;
            ok &= pass;
            Console.WriteLine($"  memory at {wanted,3} distinct pictures: {f.Rss,6:0} MiB resident ({f.Shown} shown)" +
                (bound > 0 ? $"  bound {bound} MiB {(pass ? "ok" : "OVER")}" : "") + $"  ({run.LoadText})");
        }
        // Each revisit must show again pictures already seen; one that shows nothing revisits nothing.
        var scrolls = run.Segments.Where(s => s.Kind == "scroll" && s.Frames.Count > 0).ToList();
        var revisits = true;
        foreach (var s in scrolls)
        {
            var shown = s.Frames[^1].Shown - s.Frames[0].Shown;
            var fresh = s.Frames[^1].Distinct - s.Frames[0].Distinct;
            var moved = s.Name == "down" || shown > 0;
            revisits &= moved;
            Console.WriteLine($"  memory after {s.Name,-7}: {s.Frames[^1].Rss,6:0} MiB  ({shown} pictures shown, {fresh} of them new){(moved ? "" : " REVISITS NOTHING")}");
        }
        ok &= revisits;
        var again = scrolls.Where(s => s.Name.StartsWith("again", StringComparison.Ordinal)).ToList();
        if (again.Count >= 3)
        {
            var first = again[0].Frames[^1].Rss;
            var last = again[^1].Frames[^1].Rss;
            var pass = last <= first * (1 + FlatShare);
            ok &= pass;
            Console.WriteLine($"  memory over three revisits: {first:0} -> {last:0} MiB ({(last - first) / first:+0.0%;-0.0%}) bound {FlatShare:P0} {(pass ? "ok" : "OVER")}  ({run.LoadText})");
        }
        else
        {
            ok = false;
            Console.WriteLine("  memory over three revisits: the story made fewer than three OVER");
        }
        return ok;
    }

    // The frame whose own share (our code and the hand-over to GL, the swap left out) is largest: on a loaded
    // machine the worst whole frame is often only llvmpipe's swap waiting for a core.
    static string Ours(List<Frame> frames, double bound)
    {
        var worst = frames.MaxBy(f => f.Step + f.Hand)!;
        var own = worst.Step + worst.Hand;
        return $"worst frame of our own: {own:0.0} ms (our code {worst.Step:0.0}, hand-over {worst.Hand:0.0}; its swap {worst.Swap:0.0}, frame {worst.Number})  {(own <= bound ? "within" : "over")} {bound} ms";
    }

    static double Median(List<Frame> frames, Func<Frame, double> pick)
    {
        if (frames.Count == 0) return 0;
        var v = frames.Select(pick).OrderBy(x => x).ToList();
        return v[v.Count / 2];
    }
}
