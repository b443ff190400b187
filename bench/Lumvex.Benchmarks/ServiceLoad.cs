/*
 * Measures a local service from the client side and gives a 0 or 1 result. Run goes through three
 * stages in order: a one-at-a-time profile of picture uploads, a mixed read and write load, and
 * the app's own writes, each against a service process of its own that is gone before the next
 * begins. Both load stages follow one path: sign up accounts, take baseline counters, run one task
 * per client, wait for them, subtract the baselines, then print and judge. Start and Stop are a
 * pair that hosts the service inside this process instead, which those stages do not use.
 * ReplyReading is separate and times only the parsing side, with no service.
 */
using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;
using Lumvex.LocalService;

namespace Lumvex.Benchmarks;

/// <summary>
/// Clients on loopback, each signed in as its own user, sending a mix of reads and writes to a fresh local
/// service, then the app's own writes (a comment with a picture, an outfit post with one, likes, follows, a
/// dressing save); prints p50 / p95 / p99 / max per kind and the error count against the targets (writes p99 at
/// most 20 ms in each, no errors), with the load average and the collections of the service (a process of its own,
/// as the command line starts it) over each timed window. Bounded: every request has a time-out and each run a deadline.
/// </summary>
static class ServiceLoad
{
    /// <summary>
    /// Inclusive: a p99 of exactly 20 ms still meets the target.
    /// </summary>
    const double WriteP99TargetMs = 20;
    /// <summary>
    /// Counted from the start of a timed window, since each load run makes its own cancellation
    /// source after sign-up; signing up is not covered by it.
    /// </summary>
    static readonly TimeSpan Deadline = TimeSpan.FromMinutes(3);

    /// <summary>
    /// Other is the Mid of a second account, used as the target of profile visits and follows.
    /// SignUp leaves it empty and SignUpAll fills it in once every account exists.
    /// </summary>
    internal sealed record Signed(string Mid, string Token, string Other);

    /// <summary>A fresh local service in the process, on a port of its own, in a new folder named after the run.</summary>
    internal static (LocalServiceHost Host, string Dir) Start(string run)
    {
        // The GUID keeps two runs with the same name from sharing a data folder, so each begins
        // with no accounts or posts left by another.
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
        // The host goes down before its folder is deleted, so the delete does not run under a live
        // service. A folder that is missing or still held raises an IOException, which is
        // swallowed: a leftover in the temp folder does not fail a run.
        host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    /// <summary>The fault <c>--plant-slow-picture</c> plants: each picture's check this much slower.</summary>
    static readonly TimeSpan PlantedSlowPicture = TimeSpan.FromMilliseconds(30);

    /// <summary>
    /// Returns 0 only when both load runs return 0. The second runs even if the first misses its
    /// target, so one call reports on both. The profile prints figures but has no part in the
    /// result.
    /// </summary>
    public static int Run(int clients, int requests, bool plantSlowPicture = false)
    {
        // Read before any work, so that the closing line shows the machine's load on both sides of
        // the whole run.
        var load = ScreensBench.LoadAverage();
        ProfilePictureWrite();
        var mixed = RunMixed(clients, requests);
        if (plantSlowPicture) Console.WriteLine($"a slow picture write planted: every picture's check {PlantedSlowPicture.TotalMilliseconds:0} ms slower");
        // Writes with pictures cost more, so this run sends a quarter of the requests per client:
        // 200 gives 50, while 3 gives 0 by integer division and is raised to 1.
        var app = RunAppWrites(clients, Math.Max(1, requests / 4), plantSlowPicture ? PlantedSlowPicture : TimeSpan.Zero);
        Console.WriteLine($"  (load {load:0.0}-{ScreensBench.LoadAverage():0.0})");
        return mixed == 0 && app == 0 ? 0 : 1;
    }

    /// <summary>
    /// Returns 0 when the target is met and 1 otherwise.
    /// </summary>
    static int RunMixed(int clients, int requests)
    {
        // The service outlives the inner block, so the HttpClient is disposed, and its connections
        // closed, before the service is told to stop.
        using var service = ServiceProcess.Start("load");
        {
            // One HttpClient serves all the clients. A request over 10 seconds surfaces as a
            // TaskCanceledException, which Post turns into an error instead of letting it end the
            // run.
            using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var users = SignUpAll(http, clients);

            var startLoad = ScreensBench.LoadAverage();
            // Baselines are taken after sign-up, so that the cost of creating accounts stays out
            // of the window's figures. They are running totals and mean something only once
            // subtracted from a later reading.
            var (serviceGc, clientGc) = (service.Gc(), GcFigures.Here());
            // One list per client, each touched by its own task alone, so adding a time needs no
            // lock that would disturb the measurement. The error count is shared, hence the
            // Interlocked increment.
            var reads = new List<double>[clients];
            var writes = new List<double>[clients];
            var errors = 0;
            var stop = new CancellationTokenSource(Deadline);
            var total = Stopwatch.StartNew();
            // ToArray is what starts the tasks, once each; a lazy query would start a new set on
            // every enumeration.
            var tasks = users.Select((user, c) => Task.Run(async () =>
            {
                reads[c] = new List<double>(requests);
                writes[c] = new List<double>(requests);
                // Seeded by the client's index, so a client draws the same sequence of requests in
                // every run and two runs can be compared.
                var random = new Random(c);
                // Past the deadline a client stops early without throwing. The shortfall is caught
                // later, when the number sent is compared with clients x requests.
                for (var n = 0; n < requests && !stop.IsCancellationRequested; n++)
                {
                    var (path, body, write) = Pick(random, user, n);
                    var watch = Stopwatch.StartNew();
                    // The time covers sending, reading the whole reply and parsing it. Failed
                    // requests are timed too, so they are part of the percentiles as well as the
                    // error count.
                    var ok = await Post(http, path, user, body, stop.Token);
                    (write ? writes[c] : reads[c]).Add(watch.Elapsed.TotalMilliseconds);
                    if (!ok) Interlocked.Increment(ref errors);
                }
            })).ToArray();
            // After this no task writes to the lists, so they can be read freely. An exception
            // that Post does not catch comes out here and ends the run.
            Task.WaitAll(tasks);
            total.Stop();
            (serviceGc, clientGc) = (service.Gc() - serviceGc, GcFigures.Here() - clientGc);

            // Percentile and Line index straight into the array and rely on this ascending order.
            var allReads = reads.SelectMany(l => l).Order().ToArray();
            var allWrites = writes.SelectMany(l => l).Order().ToArray();
            var sent = allReads.Length + allWrites.Length;
            Console.WriteLine($"local service, {clients} clients x {requests} mixed requests on loopback: {sent} in {total.Elapsed.TotalSeconds:0.0} s ({sent / total.Elapsed.TotalSeconds:0} a second)");
            Line("reads", allReads);
            Line("writes", allWrites);
            GcLines(serviceGc, clientGc, sent, total.Elapsed.TotalSeconds);
            Console.WriteLine($"  errors {errors}{(stop.IsCancellationRequested ? " (deadline reached)" : "")}");
            var p99 = Percentile(allWrites, 0.99);
            // The count matters as much as the time: 50 clients x 200 requests must give 10,000
            // timings. Otherwise a run cut off by the deadline could pass on the few fast requests
            // it managed.
            var met = errors == 0 && p99 <= WriteP99TargetMs && sent == clients * requests;
            Console.WriteLine($"  target (writes p99 <= {WriteP99TargetMs} ms, 0 errors): {(met ? "met" : "OVER")}  (load {startLoad:0.0} at the start, {ScreensBench.LoadAverage():0.0} at the end)");
            return met ? 0 : 1;
        }
    }

    /// <summary>What a user's taps write, each client on its own account, all at once.</summary>
    static int RunAppWrites(int clients, int requests, TimeSpan slowPictureCheck)
    {
        using var service = ServiceProcess.Start("writes", slowPictureCheck);
        {
            using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var users = SignUpAll(http, clients);
            // Drawn once before the window opens and only read afterwards, so all clients send the
            // same bytes and no drawing time is measured.
            var picture = Picture();
            // Each one's model and what it wears, and a post everyone may see, as the app has them before its taps.
            var setups = users.Select(u => Setup(http, u).GetAwaiter().GetResult()).ToArray();
            var startLoad = ScreensBench.LoadAverage();
            // This first call empties the queue of phase lines, so the call after the window
            // returns only the window's uploads. Of its result only the pause totals are kept, as
            // the baseline for PhaseLines.
            var (_, pausesBefore) = service.Phases();
            var (serviceGc, clientGc) = (service.Gc(), GcFigures.Here());
            var times = new Dictionary<string, List<double>>[clients];
            var errors = 0;
            // Keeps the first refusal of each kind, because TryAdd ignores later ones. A thousand
            // equal failures then print one reason, while the error count still holds them all.
            var failed = new System.Collections.Concurrent.ConcurrentDictionary<string, string>();
            var stop = new CancellationTokenSource(Deadline);
            var total = Stopwatch.StartNew();
            var tasks = users.Select((user, c) => Task.Run(async () =>
            {
                times[c] = new Dictionary<string, List<double>>();
                var random = new Random(c);
                var setup = setups[c];
                for (var n = 0; n < requests && !stop.IsCancellationRequested; n++)
                {
                    // Ten equal chances give 20 % comments, 10 % posts, 20 % likes, 20 % follows
                    // and 30 % dressing saves.
                    var kind = random.Next(10);
                    var watch = Stopwatch.StartNew();
                    // Like and follow turn on the parity of n, not on what was sent last: a like
                    // drawn at n = 4 and again at n = 6 is sent twice with no cancel between. Such
                    // a repeat must also answer 200, or it counts as an error. The dressing save
                    // sends back the items read in Setup, so the outfit stays as it was.
                    var (name, reply) = kind switch
                    {
                        0 or 1 => ("comment with a picture", await Upload(http, "comment/write", user, new { content_type = "post", content_id = setup.Post, comment = "Lovely look " + n, is_private = 0 }, picture, stop.Token)),
                        2 => ("post with a picture", await Upload(http, "post/write", user, new { language_code = "en", content = "My look " + n, category = 1 + n % 3, scope = 0 }, picture, stop.Token)),
                        3 or 4 => ("like", await Send(http, n % 2 == 0 ? "post/like" : "post/cancel_like", user, new { post_id = setup.Post }, stop.Token)),
                        5 or 6 => ("follow", await Send(http, n % 2 == 0 ? "follower/follow" : "follower/unfollow", user, new { mid = user.Other }, stop.Token)),
                        _ => ("dressing save", await Send(http, "inventory/set_wearing", user, new { model_id = setup.Model, itemset_id_list = setup.Wearing }, stop.Token)),
                    };
                    var ms = watch.Elapsed.TotalMilliseconds;
                    if (!times[c].TryGetValue(name, out var list)) times[c][name] = list = new List<double>();
                    list.Add(ms);
                    // A null reply means success; any other text is the reason for the failure.
                    if (reply != null) { Interlocked.Increment(ref errors); failed.TryAdd(name, reply); }
                }
            })).ToArray();
            Task.WaitAll(tasks);
            total.Stop();
            (serviceGc, clientGc) = (service.Gc() - serviceGc, GcFigures.Here() - clientGc);

            var all = times.SelectMany(t => t.Values).SelectMany(l => l).Order().ToArray();
            Console.WriteLine($"the app's writes, {clients} clients x {requests} on loopback: {all.Length} in {total.Elapsed.TotalSeconds:0.0} s ({all.Length / total.Elapsed.TotalSeconds:0} a second), pictures of {picture.Length / 1024} KB");
            foreach (var name in times.SelectMany(t => t.Keys).Distinct().Order())
                Line(name, times.SelectMany(t => t.TryGetValue(name, out var l) ? l : []).Order().ToArray());
            Line("all", all);
            GcLines(serviceGc, clientGc, all.Length, total.Elapsed.TotalSeconds);
            // Asked for after the tasks have ended and the GC figures were read, so the exchange
            // with the service falls outside the timed window.
            var (calls, pausesAfter) = service.Phases();
            PhaseLines(calls, pausesBefore, pausesAfter);
            Console.WriteLine($"  errors {errors}{(stop.IsCancellationRequested ? " (deadline reached)" : "")}{string.Concat(failed.Select(f => $"; {f.Key}: {f.Value}"))}");
            // Judged over all the kinds together. A rare slow kind can exceed the target in its
            // own line and still pass here if it stays within the slowest 1 % of the total.
            var p99 = Percentile(all, 0.99);
            var met = errors == 0 && p99 <= WriteP99TargetMs && all.Length == clients * requests;
            Console.WriteLine($"  target (the app's writes p99 <= {WriteP99TargetMs} ms, 0 errors): {(met ? "met" : "OVER")}  (load {startLoad:0.0} at the start, {ScreensBench.LoadAverage():0.0} at the end)");
            return met ? 0 : 1;
        }
    }

    /// <summary>
    /// Where a picture write's time goes, one request at a time on a quiet service: the whole call, the check of
    /// the upload, the file's save, and a like (a plain write) for scale; medians of 40 after 10 to warm up.
    /// </summary>
    static void ProfilePictureWrite()
    {
        using var service = ServiceProcess.Start("profile");
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-bench", "profile-files-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var http = new HttpClient { BaseAddress = new Uri(service.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
            var user = SignUpAll(http, 1)[0];
            var setup = Setup(http, user).GetAwaiter().GetResult();
            var picture = Picture();
            var root = new Lumvex.LocalService.Files.FileRoot(dir);
            // The service's bytes allocated a call over the timed calls of the last Median of a call to it.
            var kb = 0.0;
            // Runs the action one call after another and returns the middle time. As a side effect
            // it sets kb, so a caller has to copy kb before the next call overwrites it. With
            // served false kb is left alone, because that work happens in this process and not in
            // the service.
            double Median(Action run, bool served = true)
            {
                // The warm-up comes before the allocation baseline, so first-call costs are in
                // neither the times nor the bytes.
                for (var i = 0; i < 10; i++) run();
                var times = new double[40];
                var before = served ? service.Gc().Allocated : 0;
                for (var i = 0; i < times.Length; i++)
                {
                    var watch = Stopwatch.StartNew();
                    run();
                    times[i] = watch.Elapsed.TotalMilliseconds;
                }
                // Bytes to KB, then per call: 4,096,000 bytes over the 40 timed calls is 100 KB
                // each.
                if (served) kb = (service.Gc().Allocated - before) / 1024.0 / times.Length;
                Array.Sort(times);
                // With 40 sorted times this is index 20, the upper of the two middle values, not
                // their average.
                return times[times.Length / 2];
            }
            // Shared by the actions below and never reset. The comments take 0 to 49 and the likes
            // 50 to 99, starting on an even number and so with a like. The saves take 100 to 149,
            // which gives each its own file name.
            var n = 0;
            var call = Median(() => Upload(http, "comment/write", user, new { content_type = "post", content_id = setup.Post, comment = "Profiled " + n++, is_private = 0 }, picture, default).GetAwaiter().GetResult());
            var callKb = kb;
            var like = Median(() => Send(http, n++ % 2 == 0 ? "post/like" : "post/cancel_like", user, new { post_id = setup.Post }, default).GetAwaiter().GetResult());
            var likeKb = kb;
            // The same upload sent to a path that only reads. Set beside the comment's time, it
            // separates the cost of carrying the picture from the cost of writing it.
            var carried = Median(() => Upload(http, "user/get_point", user, new { }, picture, default).GetAwaiter().GetResult());
            var carriedKb = kb;
            // A copy, because the intact picture is still needed for the check and the save below.
            // Zeroing the first byte breaks the PNG signature. The refusal text that Upload
            // returns is dropped, since only the time matters here.
            var notPng = picture.ToArray();
            notPng[0] = 0;
            var refused = Median(() => Upload(http, "user/get_point", user, new { }, notPng, default).GetAwaiter().GetResult());
            var refusedKb = kb;
            var check = Median(() => Lumvex.LocalService.Imaging.PngCheck.Decodes(picture), served: false);
            var save = Median(() => root.Save($"p/{n++}.png", picture), served: false);
            Console.WriteLine($"a comment with a picture of {picture.Length / 1024} KB, alone: the call {call:0.00} ms (a like {like:0.00} ms); carried to a read that ignores it {carried:0.00} ms, refused at its first byte {refused:0.00} ms; the upload's check {check:0.00} ms, its save {save:0.00} ms  (load {ScreensBench.LoadAverage():0.0})");
            Console.WriteLine($"  the service allocated a call: the comment {callKb:0.0} KB, a like {likeKb:0.0} KB, the upload carried to a read {carriedKb:0.0} KB, refused at its first byte {refusedKb:0.0} KB");
        }
        finally
        {
            // If no save was reached the folder may not exist; that error is an IOException too
            // and is ignored.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The order is the contract: name i labels the i-th phase field of a "phase" line. The nine
    /// names match the nine fields PhaseLines cuts out, and a tenth name would index past the end.
    /// </summary>
    static readonly string[] PhaseNames = ["sign-in", "read", "parts", "check", "writer wait", "transaction", "save", "handler rest", "reply"];

    /// <summary>
    /// Where the uploads' time went in the service, per path: each phase's mean over the middle calls (p45-p55 by
    /// the service's own time) beside its mean over the slowest 1 %, the calls during which a collection ran, and the
    /// collections' pauses by generation over the window.
    /// </summary>
    static void PhaseLines(List<string> calls, string pausesBefore, string pausesAfter)
    {
        // Invariant culture, so that "1.5" is read the same on a machine whose decimal sign is a
        // comma.
        static double D(string s) => double.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
        // Fields split on spaces: the word "phase", the path, the total, nine phases, three
        // collection counts by generation and the paused time, 16 in all. Lines that are shorter
        // or start with another word are skipped.
        var rows = calls.Select(l => l.Split(' ')).Where(f => f.Length >= 16 && f[0] == "phase")
            .Select(f => (Path: f[1], Total: D(f[2]), Phases: f[3..12].Select(D).ToArray(), Gcs: f[12..15].Select(int.Parse).ToArray(), Paused: D(f[15])))
            .ToList();
        foreach (var group in rows.GroupBy(r => r.Path).OrderBy(g => g.Key))
        {
            var sorted = group.OrderBy(r => r.Total).ToArray();
            // Of 200 calls this takes indexes 90 to 109. Of 3, both bounds round down to 1, and
            // the "+ 1" keeps one call in the slice; Average throws on an empty one.
            var middle = sorted[(int)(sorted.Length * 0.45)..Math.Max((int)(sorted.Length * 0.55), (int)(sorted.Length * 0.45) + 1)];
            // Of 200 calls the last two, of 40 only the last. The Min keeps at least one, so in a
            // very small group the same call can be in both sets.
            var slowest = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.99))..];
            // The three generation counts are of calls, not of collections. A call that saw two
            // generations collected is counted under both, so they need not add up to the total
            // before them.
            string Means((string Path, double Total, double[] Phases, int[] Gcs, double Paused)[] set) =>
                string.Join(", ", PhaseNames.Select((n, i) => $"{n} {set.Average(r => r.Phases[i]):0.00}"))
                + $"; with a collection {set.Count(r => r.Gcs.Sum() > 0)} of {set.Length} (gen 0/1/2: {set.Count(r => r.Gcs[0] > 0)}/{set.Count(r => r.Gcs[1] > 0)}/{set.Count(r => r.Gcs[2] > 0)}), paused {set.Average(r => r.Paused):0.00} ms";
            Console.WriteLine($"  in the service, {group.Key} ({sorted.Length}): the service's own time p50 {sorted[sorted.Length / 2].Total:0.00} ms, p99 {Percentile(sorted.Select(r => r.Total).ToArray(), 0.99):0.00} ms");
            Console.WriteLine($"    middle ({middle.Length}) ms: {Means(middle)}");
            Console.WriteLine($"    slowest 1 % ({slowest.Length}) ms: {Means(slowest)}");
        }
        // Both lines hold totals since the service started: the word "pauses", three counts and
        // then three times in ms. Their difference is the window's share, so 12 before and 30
        // after means 18 collections.
        var (before, after) = (pausesBefore.Split(' '), pausesAfter.Split(' '));
        // If the service sent no pauses line the string is empty and splits into one field, so
        // this report is left out instead of failing on a missing index.
        if (before.Length == 7 && after.Length == 7)
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"  the service's collections by generation over the window: gen 0 {int.Parse(after[1]) - int.Parse(before[1])} paused {D(after[4]) - D(before[4]):0.0} ms, gen 1 {int.Parse(after[2]) - int.Parse(before[2])} paused {D(after[5]) - D(before[5]):0.0} ms, gen 2 {int.Parse(after[3]) - int.Parse(before[3])} paused {D(after[6]) - D(before[6]):0.0} ms"));
    }

    /// <summary>The service's collections over the timed window, and the clients' own (another process) for scale.</summary>
    static void GcLines(GcFigures service, GcFigures clients, int requests, double seconds)
    {
        Console.WriteLine($"  the service's GC: {service.Describe(requests, seconds)}");
        Console.WriteLine($"  the clients' GC (their own process): {clients.Describe(requests, seconds)}");
    }

    /// <summary>
    /// What an account needs before its taps: a model, the item sets that model wears (possibly
    /// none) and a post to like and comment on.
    /// </summary>
    sealed record AppSetup(int Model, int[] Wearing, long Post);

    /// <summary>
    /// The calls depend on one another, as the model's id is needed to ask what it wears. An
    /// account without a model, or an empty post list, makes the indexing throw, which ends the run
    /// before anything is timed.
    /// </summary>
    static async Task<AppSetup> Setup(HttpClient http, Signed user)
    {
        var models = await PostJson(http, "inventory/get_my_model_list", user, new { page = 0, count = 10 });
        var model = models["model_list"]![0]!["model_id"]!.GetValue<int>();
        var wearing = await PostJson(http, "inventory/get_wearing", user, new { model_id = model });
        // A missing or null list counts as wearing nothing, and the dressing save then sends an
        // empty array.
        var worn = (wearing["itemset_list"] as JsonArray ?? []).Select(x => x!["itemset_id"]!.GetValue<int>()).ToArray();
        var posts = await PostJson(http, "post/get_list", user, new { page = 0, count = 10, language_code = "", category = 0, scope = 0 });
        var post = posts["post_list"]![0]!["post_id"]!.GetValue<long>();
        return new AppSetup(model, worn, post);
    }

    /// <summary>
    /// A comment's or a post's picture as the app sends it: a drawn room, a figure and its balloon filling the
    /// preview's area of a window smaller than the canvas (so scaled up, edges soft), scaled to 750 x 900 and
    /// encoded by the app's own code.
    /// </summary>
    static byte[] Picture()
    {
        var c = new Lumvex.LocalService.Imaging.Canvas(240, 360);
        var p = Lumvex.LocalService.Seed.SamplePictures.Pastels;
        Lumvex.LocalService.Seed.SamplePictures.DrawRoom(c, p[1], p[3], p[5]);
        Lumvex.LocalService.Seed.SamplePictures.DrawAvatar(c, 1, 2, p[2], p[4], p[6], true);
        c.Ellipse(190, 40, 44, 24, new Lumvex.LocalService.Imaging.Rgba(255, 255, 255, 230), p[4], 2);
        // 600 x 720 has the same 5:6 shape as the 750 x 900 picture, so the last step enlarges by
        // 1.25 both ways without stretching.
        var window = Lumvex.App.Kit.TextureExtension.ScaleTexture(Lumvex.Engine.Media.Texture.FromImage(c.ToPng()), 600, 720);
        return Lumvex.App.Shared.Previews.PreviewPicture.Encode(window);
    }

    /// <summary>Null when the service answered 200, else what it said.</summary>
    static async Task<string?> Send(HttpClient http, string path, Signed user, object body, CancellationToken cancel)
    {
        try
        {
            using var response = await http.PostAsJsonAsync("api/" + path + Query(user), body, cancel);
            // Success is read from "code" in the reply's body; the HTTP status is not looked at.
            return Refusal(path, await response.Content.ReadAsStringAsync(cancel));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return path + ": " + e.Message;
        }
    }

    /// <summary>
    /// Sends the body as a JSON part named "data" and the picture as a part named "image", and
    /// returns null or a reason just as Send does.
    /// </summary>
    static async Task<string?> Upload(HttpClient http, string path, Signed user, object body, byte[] png, CancellationToken cancel)
    {
        try
        {
            // Built anew for each call because disposing the form disposes its parts. The byte
            // array underneath is untouched, so clients can share it.
            using var form = new MultipartFormDataContent();
            form.Add(new StringContent(System.Text.Json.JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json"), "data");
            var part = new ByteArrayContent(png);
            part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            form.Add(part, "image", "file.dat");
            using var response = await http.PostAsync("api/" + path + Query(user), form, cancel);
            return Refusal(path, await response.Content.ReadAsStringAsync(cancel));
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return path + ": " + e.Message;
        }
    }

    /// <summary>
    /// Gives null for code 200, else the path and at most 160 characters of the reply, so that a
    /// long error page does not flood the report. A body that is not JSON is reported the same way.
    /// </summary>
    static string? Refusal(string path, string text)
    {
        try
        {
            // A reply without a code yields null, which is not equal to 200, and so counts as a
            // refusal.
            return JsonNode.Parse(text)?["code"]?.GetValue<int>() == 200 ? null : path + ": " + text[..Math.Min(text.Length, 160)];
        }
        catch (System.Text.Json.JsonException)
        {
            return path + ": " + text[..Math.Min(text.Length, 160)];
        }
    }

    /// <summary>
    /// Six of the ten cases are reads and four are writes, so about 40 % of the load writes. The
    /// flag only decides which list the time goes to. A null body is sent as an empty object by
    /// Post. The writes take their values from n, so that they vary through the run.
    /// </summary>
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

    /// <summary>One account per client, each knowing the next one's as the other user it visits.</summary>
    static Signed[] SignUpAll(HttpClient http, int clients)
    {
        var users = Enumerable.Range(0, clients).Select(i => SignUp(http, i).GetAwaiter().GetResult()).ToArray();
        // The accounts form a ring: with three, 0 visits 1, 1 visits 2 and 2 visits 0. A lone
        // account gets its own Mid.
        return users.Select((u, i) => u with { Other = users[(i + 1) % users.Length].Mid }).ToArray();
    }

    internal static async Task<Signed> SignUp(HttpClient http, int i)
    {
        // Cut to 14 characters: client 7 gets "load7" and nine characters of the GUID, which keep
        // names apart between accounts.
        var reg = await PostJson(http, "user/register_as_guest", null, new { nickname = $"load{i}{Guid.NewGuid():N}"[..14], os = "a", device_id = $"bench-{i}", country_code = "JP" });
        // The guest's email and password are made by the service, so login has to use the ones in
        // the registration's reply.
        var login = await PostJson(http, "user/login", null, new { email = reg["guest_email"]!.GetValue<string>(), password = reg["guest_password"]!.GetValue<string>(), country_code = "JP" });
        return new Signed(login["mid"]!.GetValue<string>(), login["token"]!.GetValue<string>(), "");
    }

    /// <summary>
    /// For preparation, where a failure should stop the run: network and parse errors are not
    /// caught. The code in the reply is not checked, so a refusal shows up when the caller reads a
    /// field that is not there.
    /// </summary>
    internal static async Task<JsonObject> PostJson(HttpClient http, string path, Signed? user, object? body)
    {
        using var response = await http.PostAsJsonAsync("api/" + path + Query(user), body ?? new { });
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Registering and logging in have no user yet and send only the common part. Mid and token are
    /// escaped so that a "+" or "&amp;" inside them arrives unchanged.
    /// </summary>
    static string Query(Signed? user) =>
        user == null ? "?os=a&version=100&" : $"?os=a&version=100&mid={Uri.EscapeDataString(user.Mid)}&token={Uri.EscapeDataString(user.Token)}&";

    /// <summary>
    /// Like Send, but with only a yes or no, as the mixed run counts errors without listing
    /// reasons. A time-out, a broken connection and an unreadable reply all count as no.
    /// </summary>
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

    /// <summary>
    /// Nearest rank, without interpolation: for 250 values and p = 0.99, 247.5 rounds up to 248,
    /// which is index 247. The array must be ascending and p above 0; an empty array gives 0.
    /// </summary>
    internal static double Percentile(double[] sorted, double p) =>
        sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];

    /// <summary>
    /// Needs ascending input, as the last element is printed as the maximum. An empty set prints
    /// zeros.
    /// </summary>
    static void Line(string kind, double[] sorted) =>
        Console.WriteLine($"  {kind,-22} {sorted.Length,6}  p50 {Percentile(sorted, 0.5),7:0.00} ms  p95 {Percentile(sorted, 0.95),7:0.00} ms  p99 {Percentile(sorted, 0.99),7:0.00} ms  max {(sorted.Length == 0 ? 0 : sorted[^1]),7:0.00} ms  (load {ScreensBench.LoadAverage():0.0})");
}

/// <summary>Reading long point histories: the time per row must not grow with the length.</summary>
static class ReplyReading
{
    /// <summary>
    /// Returns 0 whatever the ratios are, so growth per row has to be read from the printed lines.
    /// </summary>
    public static int PointHistory()
    {
        Console.WriteLine("point history reader, per row:");
        double? first = null;
        foreach (var rows in new[] { 5_000, 20_000, 50_000 })
        {
            var list = string.Join(",", Enumerable.Range(0, rows).Select(i =>
                $"{{\"record_id\":{i},\"difference\":{i % 50},\"reason\":\"point.reason.snap\",\"itemset_name\":\"Set {i}\",\"created_at\":{1700000000 + i}}}"));
            var json = Lumvex.Engine.Json.JsonValue.Parse($"{{\"code\":200,\"page\":0,\"count\":{rows},\"point_record_list\":[{list}]}}");
            // One untimed pass, so that first-use costs do not land on the shortest list, which
            // the others are compared with.
            new ResGetPointHistory().SetResponse(json);
            var watch = Stopwatch.StartNew();
            const int Rounds = 5;
            for (var r = 0; r < Rounds; r++) new ResGetPointHistory().SetResponse(json);
            // Milliseconds to microseconds, per round and per row: 100 ms for five rounds of
            // 20,000 rows is 1 us a row.
            var perRow = watch.Elapsed.TotalMilliseconds * 1000 / Rounds / rows;
            // Set by the 5,000-row pass only. Linear reading keeps the ratio near 1, while
            // quadratic reading would show about 4 at 20,000 rows and 10 at 50,000.
            first ??= perRow;
            Console.WriteLine($"  {rows,6} rows  {watch.Elapsed.TotalMilliseconds / Rounds,8:0.0} ms  {perRow,6:0.00} us a row  ({perRow / first.Value:0.0}x the shortest)");
        }
        return 0;
    }
}
