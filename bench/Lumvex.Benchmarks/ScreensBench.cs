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
    /// <summary>An idle screen's own frame: our code and the hand-over to GL, median and 95th percentile.</summary>
    public const double OwnBound = 2;
    public const double OpenBound = 50, SnapshotBound = 33, StartBound = 0.5, LogoSeconds = 3.1, PostBound = 16.7;
    public const double MemoryBoundMiB = 400, MemoryBound500MiB = 450, FlatShare = 0.05;
    /// <summary>Entries the feed story's service gets beside the seed (posts and outfits), each picture its own.</summary>
    public const int FeedEntries = 600;
    /// <summary>Distinct pictures the feed story must show; fewer measure nothing at the last mark.</summary>
    public const int FeedDistinct = 500;
    /// <summary>How long a story's process may run before it is stopped (the feed's walk takes minutes on a loaded machine).</summary>
    static readonly TimeSpan StoryLimit = TimeSpan.FromMinutes(15);
    static int Port = 5171;
    // The app played: by default as scripts/run.sh starts it (a ReadyToRun publish), else the one --app names.
    static string? App;

    /// <summary>The process's memory at its last reading, in MiB: resident, private resident, the managed heap, textures on the GPU.</summary>
    public readonly record struct MemoryReading(double Rss, double Private, double Managed, double Textures)
    {
        public override string ToString() =>
            FormattableString.Invariant($"{Rss,6:0} MiB resident ({Private:0} private, managed heap {Managed:0}, textures on the GPU {Textures:0})");
    }

    public sealed record Frame(int Number, double Step, double Hand, double Swap, long Bytes, int Batches, int Vertices, int Loading, int Shown, int Distinct, MemoryReading Mem, double At)
    {
        public double Rss => Mem.Rss;
        /// <summary>The frame's batches by why each was handed on (the log's "B" line, in the order of <see cref="Lumvex.Engine.Rendering.BatchSplit"/>).</summary>
        public int[]? Splits { get; set; }
        /// <summary>The frame thread's own use over our code and the hand-over (the log's "C" line); null in older logs.</summary>
        public Usage? Use { get; set; }
        public double Total => Step + Hand + Swap;
        /// <summary>Our own share: our code and the hand-over to GL, the swap (llvmpipe rasterising) left out.</summary>
        public double Own => Step + Hand;
    }

    /// <summary>
    /// The frame thread's CPU time over our code and the hand-over, the times the system took its core away and it
    /// gave it up, its minor page faults, the textures it sent up, and the wall time of each step phase (ms).
    /// </summary>
    public sealed record Usage(double Cpu, int Preempted, int Yielded, int Faults, int Uploads, double[] Phases);

    /// <summary>The step's phases as the "C" line gives them, then the frame's end after the step.</summary>
    static readonly string[] PhaseNames = [.. Enum.GetNames<Lumvex.Engine.StepPhase>().Select(n => n.ToLowerInvariant()), "frame end"];

    /// <summary>A measured stretch of a story: its frames, and each log line with the index of the frame it came in.</summary>
    public sealed record Segment(string Kind, string Name, List<Frame> Frames, List<(int Frame, string Text)> Lines);

    public sealed record StoryRun(string Story, List<Segment> Segments, double StartSeconds, double AccountAt, double LogoAt, List<Frame> All)
    {
        /// <summary>The story ran to its end; a check of one that did not (failed, or stopped at its time limit) measured nothing.</summary>
        public bool Passed { get; init; } = true;
        /// <summary>Where the story's frames, log and shots are.</summary>
        public string Dir { get; init; } = "";
        /// <summary>The machine's one-minute load average as the story started and as it ended.</summary>
        public (double Start, double End) Load { get; init; }
        /// <summary>The parts of the process's start the app recorded: from and to (its age, seconds) and what.</summary>
        public List<(double From, double To, string Name)> StartParts { get; init; } = [];
        /// <summary>The process's age as its first frame ended, and where in the frames the logo ended (-1: not seen).</summary>
        public double FirstFrameEnd { get; init; } = -1;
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
                if (name == "feed")
                {
                    var pictures = FeedFill.Add(host.DataDir, host.DatabasePath, FeedEntries);
                    Console.WriteLine($"feed: {FeedEntries} posts and outfits added to the service's data, {pictures} pictures of their own");
                }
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
        var killed = false;
        if (!p.WaitForExit(StoryLimit)) { p.Kill(true); killed = true; }
        p.WaitForExit();
        File.WriteAllText(Path.Combine(dir, "app.out"), output.ToString());
        var passed = !killed && p.ExitCode == 0;
        if (!passed) Console.Error.WriteLine($"{name}: the story did not finish ({(killed ? "stopped at its time limit" : $"exit {p.ExitCode}")}); see {dir}/app.out; its checks are not measured");
        return File.Exists(log) ? Parse(story, log, watch.Elapsed.TotalSeconds) with { Passed = passed, Load = (loadStart, LoadAverage()), Dir = dir } : null;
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
        double at = 0, accountAt = -1, logoAt = -1, firstEnd = -1;
        var mem = default(MemoryReading);
        var startIncludesFrame = false;
        var parts = new List<(double, double, string)>();
        foreach (var line in File.ReadLines(log))
        {
            if (line.StartsWith("F ", StringComparison.Ordinal))
            {
                var f = line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                // The last line of a run that was stopped may be cut short.
                if (f.Length < 10 || !f.All(x => double.TryParse(x, NumberStyles.Float, CultureInfo.InvariantCulture, out _))) continue;
                double D(int i) => double.Parse(f[i], CultureInfo.InvariantCulture);
                // Frame, step, hand-over, swap, bytes, batches, vertices, then the app's counters (loading, shown,
                // distinct), then memory: resident, private, managed heap, textures (older logs stop after resident).
                if (f.Length > 10) mem = new MemoryReading(D(10), f.Length > 11 ? D(11) : 0, f.Length > 12 ? D(12) : 0, f.Length > 13 ? D(13) : 0);
                // The start line is written as frame 1 ends: that frame's own time is in it already.
                if (startIncludesFrame) at -= (D(1) + D(2) + D(3)) / 1000;
                startIncludesFrame = false;
                var frame = new Frame((int)D(0), D(1), D(2), D(3), (long)D(4), (int)D(5), (int)D(6), (int)D(7), (int)D(8), (int)D(9), mem, at);
                at += frame.Total / 1000;
                all.Add(frame);
                current?.Frames.Add(frame);
                continue;
            }
            if (line.StartsWith("B ", StringComparison.Ordinal))
            {
                var b = line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var counts = new int[b.Length];
                var whole = all.Count > 0;
                for (var k = 0; k < b.Length && whole; k++) whole = int.TryParse(b[k], NumberStyles.Integer, CultureInfo.InvariantCulture, out counts[k]);
                if (whole) all[^1].Splits = counts;
                continue;
            }
            if (line.StartsWith("C ", StringComparison.Ordinal))
            {
                var c = line[2..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                var v = new double[c.Length];
                var whole = all.Count > 0 && c.Length > 5;
                for (var k = 0; k < c.Length && whole; k++) whole = double.TryParse(c[k], NumberStyles.Float, CultureInfo.InvariantCulture, out v[k]);
                if (whole) all[^1].Use = new Usage(v[0], (int)v[1], (int)v[2], (int)v[3], (int)v[4], v[5..]);
                continue;
            }
            if (line.StartsWith("T ", StringComparison.Ordinal))
            {
                var t = line[2..].Split(' ', 3);
                if (t.Length == 3 && double.TryParse(t[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var from)
                    && double.TryParse(t[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var to))
                    parts.Add((from, to, t[2]));
                continue;
            }
            if (line.StartsWith("S ", StringComparison.Ordinal))
            {
                at = firstEnd = double.Parse(line[2..], CultureInfo.InvariantCulture);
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
        return new StoryRun(Path.GetFileNameWithoutExtension(story), segments, seconds, accountAt, logoAt, all) { StartParts = parts, FirstFrameEnd = firstEnd };
    }

    /// <summary>The median frame's batches by why each was handed on.</summary>
    static string Splits(List<Frame> frames)
    {
        var logged = frames.Where(f => f.Splits != null).ToList();
        if (logged.Count == 0) return "batches by why: not logged";
        var names = Enum.GetNames<Lumvex.Engine.Rendering.BatchSplit>();
        var parts = new List<string>();
        for (var k = 0; k < names.Length; k++)
        {
            var kk = k;
            var m = Median(logged, f => kk < f.Splits!.Length ? f.Splits[kk] : 0);
            if (m > 0) parts.Add(FormattableString.Invariant($"{names[k].ToLowerInvariant()} {m:0.#}"));
        }
        return "batches by why they were handed on (median frame): " + string.Join(", ", parts);
    }

    static bool Report(List<StoryRun> runs)
    {
        var ok = true;
        Console.WriteLine("Screens in the real window (frame = our code + hand-over to GL + swap, in ms):");
        foreach (var run in runs.Where(r => !r.Passed))
        {
            // Frames of a story that stopped part way say nothing of the steps it never finished.
            ok = false;
            var checks = Marks(Path.Combine(StoriesFolder(), run.Story + ".story")).Values.Where(m => m.Kind != "-").Select(m => $"{m.Kind} {m.Name}").ToList();
            if (run.Story == "feed") checks.Add("memory");
            Console.WriteLine($"  {run.Story}: the story did not finish; not measured: {string.Join(", ", checks)}  ({run.LoadText})");
        }
        foreach (var run in runs.Where(r => r.Passed))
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
                        var (median, p95) = (Median(frames, f => f.Own), Percentile(frames, f => f.Own, 0.95));
                        var pass = bytes == 0;
                        // The bound is on the frame thread's CPU time over our code and the hand-over: wall time also
                        // counts the time other processes held the thread's core (shown beside, with the slow frames' split).
                        var cpu = frames.All(f => f.Use != null);
                        var (cpuMedian, cpuP95) = cpu ? (Median(frames, f => f.Use!.Cpu), Percentile(frames, f => f.Use!.Cpu, 0.95)) : (median, p95);
                        var fast = cpuMedian <= OwnBound && cpuP95 <= OwnBound;
                        ok &= pass && fast;
                        Console.WriteLine($"  idle {s.Name,-9} {bytes,8:0.#} B/frame {(pass ? "ok" : "OVER")}  our own {(cpu ? "frame-thread CPU" : "wall time")} median {cpuMedian:0.000} ms, p95 {cpuP95:0.000} bound {OwnBound} ms {(fast ? "ok" : "OVER")}" +
                            $"  (wall time median {median:0.000}, p95 {p95:0.000}: our code {Median(frames, f => f.Step):0.000}, hand-over {Median(frames, f => f.Hand):0.000}; swap {Median(frames, f => f.Swap):0.000})" +
                            $"  {Median(frames, f => f.Batches):0} batches, {Median(frames, f => f.Vertices):0} vertices a frame  ({frames.Count} frames, {run.LoadText})");
                        Console.WriteLine("    " + Splits(frames));
                        Console.WriteLine("    " + SlowFrames(frames));
                        break;
                    }
                    case "tap":
                    {
                        var tap = Tap(run, s);
                        ok &= tap.Pass;
                        var worst = s.Frames.MaxBy(f => f.Total)!;
                        Console.WriteLine($"  {s.Name} tap: {tap.Said}, worst frame {worst.Total:0.0} ms (our code {worst.Step:0.0}) {(tap.Pass ? "ok" : "OVER")}  ({run.LoadText})");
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
        foreach (var run in runs.Where(r => r.Passed))
        {
            if (run.Story == "screens" && run.AccountAt > 0)
            {
                var beyond = run.AccountAt - LogoSeconds;
                var pass = beyond <= StartBound;
                ok &= pass;
                Console.WriteLine($"  start: account screen {run.AccountAt:0.000} s after the process started; beyond the {LogoSeconds} s logo +{beyond:0.000} s  bound +{StartBound} s {(pass ? "ok" : "OVER")}  ({run.LoadText})");
                StartBreakdown(run);
            }
            if (run.Story == "feed") ok &= Memory(run);
        }
        return ok;
    }

    /// <summary>
    /// Where the start went: the parts the app recorded (frame thread and workers, each with its place in the
    /// process's age), the first frame's own split, the logo's frames and the frames from its end to the account scene.
    /// </summary>
    static void StartBreakdown(StoryRun run)
    {
        Console.WriteLine("    where the start went (process age in s, from - to, length in ms):");
        foreach (var (from, to, name) in run.StartParts.OrderBy(p => p.To))
            Console.WriteLine(to > from
                ? FormattableString.Invariant($"      {from,6:0.000} - {to,6:0.000} {(to - from) * 1000,6:0} ms  {name}")
                : FormattableString.Invariant($"      {to,6:0.000}                    {name}"));
        if (run.All.Count == 0 || run.FirstFrameEnd < 0) return;
        var first = run.All[0];
        Console.WriteLine(FormattableString.Invariant(
            $"      first frame ended at {run.FirstFrameEnd:0.000} s: our code {first.Step:0.0} ms, hand-over {first.Hand:0.0} ms, swap {first.Swap:0.0} ms"));
        var logo = run.All.Skip(1).TakeWhile(f => f.At < run.AccountAt).ToList();
        if (logo.Count > 0)
            Console.WriteLine(FormattableString.Invariant(
                $"      then {logo.Count} frames to the account scene over {run.AccountAt - run.FirstFrameEnd:0.000} s (the logo's {LogoSeconds} s and the two steps after it): our own {logo.Sum(f => f.Own):0} ms in all, worst frame {logo.Max(f => f.Total):0.0} ms"));
    }

    /// <summary>
    /// A tap judged by the screen: the frames from before it on were read back ("watch" in the story), and it is
    /// shown in the first frame from which the watched rect stays as it ends; counted from the frame that took the
    /// click (1: that frame itself), and no later than the last of its pictures loading. The rect must change.
    /// </summary>
    public static (bool Pass, int Frames, string Said) Tap(StoryRun run, Segment s)
    {
        var said = s.Lines.FirstOrDefault(l => l.Text.StartsWith(StoryRunner.ClickSeen, StringComparison.Ordinal)).Text;
        var watching = s.Lines.FirstOrDefault(l => l.Text.StartsWith(StoryRunner.Watching, StringComparison.Ordinal)).Text;
        if (said == null) return (false, -1, "no click seen");
        if (watching == null) return (false, -1, "the story watched nothing");
        var click = int.Parse(said[StoryRunner.ClickSeen.Length..], CultureInfo.InvariantCulture);
        // "NAME at X Y W H for N frames from F": the name may have spaces.
        var rest = watching[StoryRunner.Watching.Length..];
        var at = rest.LastIndexOf(" at ", StringComparison.Ordinal);
        var n = rest[(at + 4)..].Split(' ');
        var (x, y, w, h) = (int.Parse(n[0], CultureInfo.InvariantCulture), int.Parse(n[1], CultureInfo.InvariantCulture),
            int.Parse(n[2], CultureInfo.InvariantCulture), int.Parse(n[3], CultureInfo.InvariantCulture));
        var shots = new List<(int Frame, byte[] Pixels)>();
        foreach (var f in s.Frames)
        {
            var file = Directory.EnumerateFiles(Path.Combine(run.Dir, "shots"), $"watch-*-{f.Number}.png").FirstOrDefault();
            if (file != null) shots.Add((f.Number, Region(file, x, y, w, h)));
        }
        if (shots.Count < 2 || shots[0].Frame >= click) return (false, -1, $"{shots.Count} frames read back, none before the click");
        var last = shots[^1].Pixels;
        if (shots[0].Pixels.AsSpan().SequenceEqual(last)) return (false, -1, "the watched rect never changed");
        var settled = shots[^1].Frame;
        for (var i = shots.Count - 1; i >= 0 && shots[i].Pixels.AsSpan().SequenceEqual(last); i--) settled = shots[i].Frame;
        var busy = s.Frames.LastOrDefault(f => f.Loading > 0)?.Number ?? 0;
        var frames = Math.Max(settled, busy + 1) - click + 1;
        var done = s.Lines.Any(l => l.Text.StartsWith("inventory: wearing", StringComparison.Ordinal));
        return (frames <= 1, frames, $"shown after {frames} frame(s) by the screen ({shots.Count} frames read back{(done ? "" : ", the step never logged")})");
    }

    /// <summary>The RGBA bytes of a rect (pixels, y up) of a read-back frame.</summary>
    static byte[] Region(string png, int x, int y, int w, int h)
    {
        var image = Lumvex.Engine.Media.Png.Decode(File.ReadAllBytes(png));
        x = Math.Clamp(x, 0, image.Width);
        y = Math.Clamp(y, 0, image.Height);
        w = Math.Clamp(w, 0, image.Width - x);
        h = Math.Clamp(h, 0, image.Height - y);
        var bytes = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
            System.Runtime.InteropServices.MemoryMarshal.AsBytes(image.Pixels.AsSpan((y + row) * image.Width + x, w)).CopyTo(bytes.AsSpan(row * w * 4));
        return bytes;
    }

    static bool Memory(StoryRun run)
    {
        var ok = true;
        var frames = run.All;
        foreach (var (wanted, bound) in new[] { (50, 0.0), (150, 0.0), (250, MemoryBoundMiB), (FeedDistinct, MemoryBound500MiB) })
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
            Console.WriteLine($"  memory at {wanted,3} distinct pictures: {f.Mem} ({f.Shown} shown)" +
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
            Console.WriteLine($"  memory after {s.Name,-7}: {s.Frames[^1].Mem}  ({shown} pictures shown, {fresh} of them new){(moved ? "" : " REVISITS NOTHING")}");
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

    /// <summary>
    /// What the slowest twentieth of frames (by our own wall time) did beside the median ones: CPU time against wall
    /// time, how many were preempted, faults, uploads, batches, and where the wall time went by step phase.
    /// </summary>
    static string SlowFrames(List<Frame> frames)
    {
        var used = frames.Where(f => f.Use != null).ToList();
        if (used.Count < 20) return "frame-thread use: not logged";
        var byOwn = used.OrderBy(f => f.Own).ToList();
        var slow = byOwn.Skip(used.Count - Math.Max(1, used.Count / 20)).ToList();
        var mid = byOwn.Skip(used.Count / 4).Take(used.Count / 2).ToList();
        string Of(List<Frame> g)
        {
            var phases = string.Join(", ", PhaseNames.Select((n, k) => FormattableString.Invariant($"{n} {g.Average(f => k < f.Use!.Phases.Length ? f.Use.Phases[k] : 0):0.00}")));
            return FormattableString.Invariant(
                $"wall {g.Average(f => f.Own):0.00} ms, CPU {g.Average(f => f.Use!.Cpu):0.00}, preempted in {g.Count(f => f.Use!.Preempted > 0)}/{g.Count}, yielded in {g.Count(f => f.Use!.Yielded > 0)}, faults {g.Average(f => f.Use!.Faults):0.#}, uploads {g.Sum(f => f.Use!.Uploads)}, batches {g.Average(f => f.Batches):0.#}; {phases}");
        }
        return FormattableString.Invariant($"by wall time, slowest {slow.Count}: {Of(slow)}\n      middle {mid.Count}: {Of(mid)}");
    }

    static double Median(List<Frame> frames, Func<Frame, double> pick) => Percentile(frames, pick, 0.5);

    static double Percentile(List<Frame> frames, Func<Frame, double> pick, double share)
    {
        if (frames.Count == 0) return 0;
        var v = frames.Select(pick).OrderBy(x => x).ToList();
        return v[Math.Min(v.Count - 1, (int)(v.Count * share))];
    }
}
