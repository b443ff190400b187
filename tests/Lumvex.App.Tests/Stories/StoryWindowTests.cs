using System.Diagnostics;
using Lumvex.Engine.Hosts.Stories;
using Lumvex.LocalService;
using ServiceLogLevel = Microsoft.Extensions.Logging.LogLevel;
using Xunit.Abstractions;

namespace Lumvex.App.Tests.Stories;

/// <summary>
/// Every story of tests/stories played by the app in its real window, side by side: each run has its own X server,
/// data folder and local service; a story that continues another starts from copies of both folders it left (only
/// the service's on a new device).
/// </summary>
public class StoryWindowTests
{
    readonly ITestOutputHelper output;

    public StoryWindowTests(ITestOutputHelper output) => this.output = output;

    static string StoriesDir()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Lumvex.sln"))) return Path.Combine(d.FullName, "tests", "stories");
        throw new DirectoryNotFoundException("no Lumvex.sln above the test folder");
    }

    /// <summary>Stories in an order where each comes after the one whose data folder it continues.</summary>
    internal static List<(string Path, Story Story)> InOrder(IEnumerable<string> files, IReadOnlyCollection<string>? only = null)
    {
        var all = files.Select(f => (Path: f, Story: Story.Load(f))).ToDictionary(s => Path.GetFileName(s.Path));
        var ordered = new List<(string, Story)>();
        var placed = new HashSet<string>();
        void Place(string name, HashSet<string> visiting)
        {
            if (placed.Contains(name)) return;
            if (!all.TryGetValue(name, out var s)) throw new InvalidOperationException($"no story \"{name}\" in tests/stories");
            if (!visiting.Add(name)) throw new InvalidOperationException($"\"{name}\" comes after itself");
            if (s.Story.After is { } after) Place(after, visiting);
            // A device taken up again is one the story's line has left.
            if (s.Story.Device is { } device && device != "new" && !Line(s.Story).Contains(device))
                throw new InvalidOperationException($"\"{name}\" plays on the device of \"{device}\", which it does not come after");
            placed.Add(name);
            ordered.Add(s);
        }
        List<string> Line(Story story)
        {
            var line = new List<string>();
            for (var at = story.After; at != null && all.TryGetValue(at, out var s) && !line.Contains(at); at = s.Story.After) line.Add(at);
            return line;
        }
        foreach (var name in all.Keys.Order(StringComparer.Ordinal))
            if (only == null || only.Count == 0 || only.Contains(name)) Place(name, new HashSet<string>());
        return ordered;
    }

    /// <summary>What a run of one story left: null folders when it failed.</summary>
    internal sealed record Outcome(string? Failure, string? AppData = null, string? ServiceData = null);

    /// <summary>
    /// Plays the stories at most <paramref name="width"/> at a time; each starts once the story it continues has
    /// passed and gets that one's outcome; one after a failed story is not played. The longest chains (by steps) start
    /// first, so the last to end is not one begun late. Returns each story's failure or null.
    /// </summary>
    internal static async Task<Dictionary<string, string?>> PlayAll(IReadOnlyList<(string Path, Story Story)> ordered, int width,
        Func<string, Story, Outcome?, Task<Outcome>> play)
    {
        var weight = new Dictionary<string, int>();
        // Children follow their parents in the order given, so walking it backwards sums each chain below a story.
        foreach (var (path, story) in ordered.Reverse())
        {
            var name = Path.GetFileName(path);
            weight[name] = weight.GetValueOrDefault(name) + story.Steps.Count;
            if (story.After is { } after) weight[after] = Math.Max(weight.GetValueOrDefault(after), weight[name]);
        }
        // A parent outweighs each child, so it stays ahead of them.
        var pending = ordered.OrderByDescending(s => weight[Path.GetFileName(s.Path)]).ToList();
        var outcomes = new Dictionary<string, Outcome>();
        var running = new Dictionary<Task<Outcome>, string>();
        while (pending.Count > 0 || running.Count > 0)
        {
            for (var i = 0; i < pending.Count; i++)
            {
                var (path, story) = pending[i];
                if (story.After is not { } after || !outcomes.TryGetValue(after, out var parent)) continue;
                if (parent.Failure != null) outcomes[Path.GetFileName(path)] = new Outcome($"skipped, {after} did not pass");
                else if (running.Count < width)
                {
                    // The service's folder always continues the story before; the app's is that story's, a new one or an earlier one's.
                    var device = story.Device switch
                    {
                        null => parent,
                        "new" => parent with { AppData = null },
                        var earlier => parent with { AppData = outcomes[earlier].AppData },
                    };
                    running[Start(path, story, device)] = Path.GetFileName(path);
                }
                else continue;
                pending.RemoveAt(i--);
            }
            for (var i = 0; i < pending.Count && running.Count < width; i++)
            {
                var (path, story) = pending[i];
                if (story.After != null) continue;
                running[Start(path, story, null)] = Path.GetFileName(path);
                pending.RemoveAt(i--);
            }
            if (running.Count == 0) break;
            var done = await Task.WhenAny(running.Keys);
            outcomes[running[done]] = await done;
            running.Remove(done);
        }
        return ordered.ToDictionary(s => Path.GetFileName(s.Path), s => outcomes.TryGetValue(Path.GetFileName(s.Path), out var o) ? o.Failure : "never played");

        Task<Outcome> Start(string path, Story story, Outcome? parent) => Task.Run(async () =>
        {
            try { return await play(path, story, parent); }
            catch (Exception e) { return new Outcome($"{e.GetType().Name}: {e.Message}"); }
        });
    }

    /// <summary>Runs side by side: each app draws on the CPU, so about one run per two cores.</summary>
    static int Width() => Math.Clamp(Environment.ProcessorCount / 2, 2, 8);

    [Fact]
    public async Task Every_story_walks_to_its_end()
    {
        if (!XDisplay.Available()) return; // Xvfb comes with scripts/setup.sh
        var work = Path.Combine(Path.GetTempPath(), "lumvex-tests", "stories-" + Guid.NewGuid().ToString("N"));
        var clock = Stopwatch.StartNew();
        try
        {
            // LUMVEX_STORIES (names, comma-separated) plays those and the stories they continue; LUMVEX_STORY_SHOTS keeps
            // the shots there (scripts/screenshots.sh).
            var only = (Environment.GetEnvironmentVariable("LUMVEX_STORIES") ?? "")
                .Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
                .Select(n => n.EndsWith(".story", StringComparison.Ordinal) ? n : n + ".story").ToList();
            var shots = Environment.GetEnvironmentVariable("LUMVEX_STORY_SHOTS") is { Length: > 0 } kept ? Path.GetFullPath(kept) : Path.Combine(work, "shots");
            var ordered = InOrder(Directory.GetFiles(StoriesDir(), "*.story"), only);
            var failures = await PlayAll(ordered, Width(), (path, story, parent) => PlayOne(path, parent, work, shots));
            output.WriteLine($"{ordered.Count} stories in {clock.Elapsed.TotalSeconds:0} s, {Width()} at a time");
            var failed = failures.Where(f => f.Value != null).OrderBy(f => f.Key, StringComparer.Ordinal).Select(f => $"{f.Key}: {f.Value}").ToList();
            Assert.True(failed.Count == 0, string.Join("\n", failed));
        }
        finally
        {
            try { Directory.Delete(work, true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// The local service a story's app talks to, on a free port over <paramref name="data"/>: the service's own defaults,
    /// so a new account starts as a user's does, unless the story's "#! service" header asks for sample data, also for an
    /// account the story continues ("sample-account": the account's own designs, messages, history and the sample people's
    /// follows; "seller-orders": a listing with three orders; "board-down": the posts board's list is not answered).
    /// </summary>
    internal static LocalServiceOptions ServiceOptions(string data, IReadOnlyCollection<string>? variations = null)
    {
        variations ??= [];
        if (variations.FirstOrDefault(v => v is not ("sample-account" or "seller-orders" or "board-down" or "lists-down")) is { } unknown)
            throw new InvalidOperationException($"unknown service variation \"{unknown}\" (sample-account, seller-orders, board-down, lists-down)");
        var orders = variations.Contains("seller-orders");
        return new()
        {
            Port = 0, DataDir = data, PasswordIterations = 10, LogLevel = ServiceLogLevel.Warning, Music = false,
            SeedNewAccountExtras = variations.Contains("sample-account"),
            SeedExtrasForExistingAccounts = variations.Contains("sample-account"),
            SeedNewSellerOrders = orders,
            SeedOrdersForExistingAccounts = orders,
            // What a story buys from the sample people arrives by its next look home, however long the steps between took.
            SampleDeliverySeconds = 0,
            UnavailablePaths = variations.Contains("board-down") ? ["post/get_list"]
                : variations.Contains("lists-down") ? ["follower/get_following_list", "user/get_social_message_list"] : [],
        };
    }

    async Task<Outcome> PlayOne(string story, Outcome? parent, string work, string shots)
    {
        var name = Path.GetFileName(story);
        var app = Path.Combine(work, name, "app");
        var data = Path.Combine(work, name, "service");
        var loaded = Story.Load(story);
        if (parent != null)
        {
            if (parent.AppData != null) CopyFolder(parent.AppData, app);
            CopyFolder(parent.ServiceData!, data);
        }
        var clock = Stopwatch.StartNew();
        int code;
        string log;
        await using (var service = await LocalServiceHost.StartAsync(ServiceOptions(data, loaded.Service)))
        using (var display = await XDisplay.StartAsync())
            (code, log) = await RunApp(story, app, shots, service.GatewayUrl, display.Name);
        output.WriteLine($"{name}: {clock.Elapsed.TotalSeconds:0.0} s");
        // scripts/test.sh prints these with its timings.
        if (Environment.GetEnvironmentVariable("LUMVEX_STORY_TIMES") is { Length: > 0 } times)
            lock (TimesLock) File.AppendAllText(times, $"{clock.Elapsed.TotalSeconds:0} {Path.GetFileNameWithoutExtension(name)}\n");
        if (code == 0 && log.Contains("story passed")) return new Outcome(null, app, data);
        return new Outcome(FailureReport(code, log, Path.Combine(app, "logs", "lumvex.log")));
    }

    /// <summary>Lines of the app's log a failure report ends with.</summary>
    internal const int LogTailLines = 40;

    /// <summary>
    /// A failed run told from its output alone: the failing line, the replies the app still awaited (as its log says
    /// them at the failure), and the end of the app's log (<paramref name="logFile"/>, else of the output).
    /// </summary>
    internal static string FailureReport(int code, string output, string logFile)
    {
        static string[] Lines(IEnumerable<string> all) => all.Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToArray();
        var console = Lines(output.Split('\n'));
        string[]? file = null;
        try { if (File.Exists(logFile)) file = Lines(File.ReadAllLines(logFile)); }
        catch (IOException) { }
        var log = file ?? console;
        var line = console.FirstOrDefault(l => l.Contains("story failed at line"));
        int Said(string l) => l.IndexOf(StoryRunner.WaitingLine, StringComparison.Ordinal) is >= 0 and var at ? at : l.IndexOf(StoryRunner.WaitingNothingLine, StringComparison.Ordinal);
        var waiting = log.LastOrDefault(l => Said(l) >= 0);

        var report = new System.Text.StringBuilder($"(exit {code}) {line?.Trim() ?? "no failure line"}");
        report.Append("\n  ").Append(waiting == null ? "the log does not say which replies were still awaited" : waiting[Said(waiting)..]);
        // What never reaches the log (a crash of the runtime) is in the console's last lines.
        if (line == null && file != null)
        {
            report.Append("\n  the output ends:");
            foreach (var l in Lines(Tail(output).Split('\n'))) report.Append("\n    ").Append(l);
        }
        report.Append($"\n  the app's {(file != null ? "log" : "output")} ends ({Math.Min(LogTailLines, log.Length)} of {log.Length} lines):");
        foreach (var l in log.TakeLast(LogTailLines)) report.Append("\n    ").Append(l);
        return report.ToString();
    }

    internal static async Task<(int Code, string Output)> RunApp(string story, string data, string shots, string gateway, string display)
    {
        Directory.CreateDirectory(shots);
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "Lumvex.dll"), "--data-dir", data, "--gateway", gateway,
            "--input-script", story, "--shots-dir", shots,
        }) psi.ArgumentList.Add(a);
        // The stories read the English texts.
        psi.Environment["LANG"] = "en_US.UTF-8";
        psi.Environment["LC_ALL"] = "en_US.UTF-8";
        psi.Environment["DISPLAY"] = display;
        psi.Environment.Remove("WAYLAND_DISPLAY");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEndAsync();
        // Only a story that hangs meets this: each of its waits has its own time-out, and a busy machine plays slowly.
        using var limit = new CancellationTokenSource(Lumvex.TestSupport.Waits.Limit * 10);
        try { await p.WaitForExitAsync(limit.Token); }
        catch (OperationCanceledException)
        {
            p.Kill(true);
            await p.WaitForExitAsync();
            return (-1, await output + await err + "\n(killed after 600 s)");
        }
        return (p.ExitCode, await output + await err);
    }

    static readonly object TimesLock = new();

    static string Tail(string s) => s.Length <= 2000 ? s : s[^2000..];

    internal static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    // A failed run is told from the report alone: its failing line, the replies still awaited and the last 40 lines of
    // the app's log file (the console's when there is no file); a run killed before it could say so is told as much.
    [Fact]
    public void A_failed_storys_report_gives_its_line_the_replies_still_awaited_and_the_end_of_the_apps_log()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "report-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var file = Path.Combine(dir, "lumvex.log");
            var lines = Enumerable.Range(1, 50).Select(i => $"12:00:{i:00}.000 [Info] line {i}").ToList();
            lines.Add("12:00:51.000 [Error] story failed at line 7: wait-text Hello: timed out after 60 s");
            lines.Add("12:00:51.001 [Error] still waiting for replies: POST http://127.0.0.1:5080/api/room/visit");
            File.WriteAllLines(file, lines);
            var output = "12:00:50.000 [Info] line 50\n12:00:51.000 [Error] story failed at line 7: wait-text Hello: timed out after 60 s\n";

            var report = FailureReport(1, output, file).Split('\n');
            Assert.Equal("(exit 1) 12:00:51.000 [Error] story failed at line 7: wait-text Hello: timed out after 60 s", report[0]);
            Assert.Equal("  still waiting for replies: POST http://127.0.0.1:5080/api/room/visit", report[1]);
            Assert.Equal("  the app's log ends (40 of 52 lines):", report[2]);
            Assert.Equal(40, report.Length - 3);
            Assert.Equal("    12:00:13.000 [Info] line 13", report[3]);
            Assert.Equal("    12:00:51.001 [Error] still waiting for replies: POST http://127.0.0.1:5080/api/room/visit", report[^1]);

            // No file: the console's lines; a run killed in a wait has no failure line and names no replies.
            var killed = FailureReport(-1, "12:00:01.000 [Info] request to http://127.0.0.1:5080/api/room/visit\n\n(killed after 600 s)", Path.Combine(dir, "none.log"));
            Assert.Equal("""
                (exit -1) no failure line
                  the log does not say which replies were still awaited
                  the app's output ends (2 of 2 lines):
                    12:00:01.000 [Info] request to http://127.0.0.1:5080/api/room/visit
                    (killed after 600 s)
                """, killed);
            // A crash that never reached the log file: the console's end comes before the log's.
            var crashed = FailureReport(134, "Unhandled exception. System.InvalidOperationException: boom\n", file).Split('\n');
            Assert.Equal(["(exit 134) no failure line", "  still waiting for replies: POST http://127.0.0.1:5080/api/room/visit",
                "  the output ends:", "    Unhandled exception. System.InvalidOperationException: boom"], crashed[..4]);
            Assert.Equal("  the app's log ends (40 of 52 lines):", crashed[^41]);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Stories_run_after_the_story_whose_data_folder_they_continue()
    {
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "order-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "a.story"), "#! after c.story\nquit\n");
            File.WriteAllText(Path.Combine(dir, "b.story"), "quit\n");
            File.WriteAllText(Path.Combine(dir, "c.story"), "#! after b.story\nquit\n");
            Assert.Equal(new[] { "b.story", "c.story", "a.story" }, InOrder(Directory.GetFiles(dir)).Select(s => Path.GetFileName(s.Path)));
            File.WriteAllText(Path.Combine(dir, "d.story"), "quit\n");
            // A chosen story brings the ones it continues, and nothing else.
            Assert.Equal(new[] { "b.story", "c.story" }, InOrder(Directory.GetFiles(dir), ["c.story"]).Select(s => Path.GetFileName(s.Path)));
            // A device taken up again must be one of the line's.
            File.WriteAllText(Path.Combine(dir, "e.story"), "#! after a.story\n#! device b.story\nquit\n");
            Assert.Equal("e.story", InOrder(Directory.GetFiles(dir)).Last().Path.Split('/').Last());
            File.WriteAllText(Path.Combine(dir, "e.story"), "#! after a.story\n#! device d.story\nquit\n");
            Assert.Contains("which it does not come after", Assert.Throws<InvalidOperationException>(() => InOrder(Directory.GetFiles(dir))).Message);
            File.Delete(Path.Combine(dir, "e.story"));
            File.WriteAllText(Path.Combine(dir, "b.story"), "#! after a.story\nquit\n");
            Assert.Contains("comes after itself", Assert.Throws<InvalidOperationException>(() => InOrder(Directory.GetFiles(dir))).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public async Task Stories_play_side_by_side_each_after_the_one_it_continues_and_not_after_a_failed_one()
    {
        // root ← mid ← leaf (the longest, by its steps); root ← bad ← orphan; and three on their own.
        var stories = new (string Name, string? After)[]
        {
            ("root", null), ("mid", "root"), ("leaf", "mid"), ("bad", "root"), ("orphan", "bad"), ("x", null), ("y", null), ("z", null),
        }.Select(s => ($"/s/{s.Name}.story", Story.Parse((s.After is { } a ? $"#! after {a}.story\n" : "") + (s.Name == "leaf" ? "frames 0\nframes 0\n" : "") + "quit\n", s.Name + ".story"))).ToList();
        // Two more after leaf: one on a new device, one back on root's.
        stories.Add(("/s/fresh.story", Story.Parse("#! after leaf.story\n#! device new\nquit\n", "fresh.story")));
        stories.Add(("/s/back.story", Story.Parse("#! after leaf.story\n#! device root.story\nquit\n", "back.story")));
        var running = 0;
        var most = 0;
        var started = new List<(string Name, string? ParentFolder, string? ParentService)>();
        var results = await PlayAll(stories, 3, async (path, story, parent) =>
        {
            var name = Path.GetFileNameWithoutExtension(path);
            lock (started)
            {
                started.Add((name, parent?.AppData, parent?.ServiceData));
                most = Math.Max(most, ++running);
            }
            await Task.Delay(50);
            lock (started) running--;
            if (name == "bad") return new Outcome("story failed at line 1: quit: no");
            if (name == "x") throw new IOException("disk full");
            return new Outcome(null, "app of " + name, "service of " + name);
        });
        Assert.Equal(3, most);
        Assert.Equal(9, started.Count);
        Assert.DoesNotContain(started, s => s.Name == "orphan");
        Assert.Contains(("mid", "app of root", "service of root"), started);
        Assert.Contains(("leaf", "app of mid", "service of mid"), started);
        // The service's folder always continues the story before; the device is a new one or the one taken up again.
        Assert.Contains(("fresh", null, "service of leaf"), started);
        Assert.Contains(("back", "app of root", "service of leaf"), started);
        Assert.True(started.FindIndex(s => s.Name == "leaf") > started.FindIndex(s => s.Name == "mid"));
        Assert.Equal("skipped, bad.story did not pass", results["orphan.story"]);
        Assert.Equal("IOException: disk full", results["x.story"]);
        Assert.Equal(new[] { "bad.story", "orphan.story", "x.story" }, results.Where(r => r.Value != null).Select(r => r.Key).Order());

        // One at a time, the longest chain goes first, and each story still after the one it continues.
        var order = new List<string>();
        await PlayAll(stories, 1, (path, story, parent) =>
        {
            order.Add(Path.GetFileNameWithoutExtension(path));
            return Task.FromResult(new Outcome(null, "app", "service"));
        });
        Assert.Equal(10, order.Count);
        Assert.Equal(new[] { "root", "mid", "leaf" }, order.Take(3));
        Assert.True(order.IndexOf("orphan") > order.IndexOf("bad"));
    }
}
