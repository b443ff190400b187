/*
 * Turns the command line into one benchmark run and an exit code. Main tests for options in a
 * fixed order and hands control to the first bench class that matches; with none matched it reads
 * the arguments as scene names and measures those itself. A scene method makes a driver, headless
 * or in a window, has Scenes or the booted app fill the screen, measures frames and then lets Shot
 * save a picture. The results come back as FrameFigures, whose Met decides between exit codes 0
 * and 1. nextIdeograph is the state kept between scenes: it moves on so that a repeated cjk scene
 * meets new glyphs.
 */
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Rendering;

namespace Lumvex.Benchmarks;

public static class Program
{
    /// <summary>
    /// A raw string: the column of the closing quotes sets how much indentation is cut from the
    /// lines, and text to the left of that column does not compile. Nothing ties this text to Main,
    /// so an option added or renamed there has to be changed here by hand.
    /// </summary>
    const string Help = """
        Frame benchmarks. Each scene is built, run 600 frames to warm up (the JIT's final tier, glyph atlases,
        geometry caches), then timed frame by frame. "step" is one Engine.Step with drawing: our code plus the
        submission of the frame to the graphics library, up to but not including the buffer swap; "swap" is the
        swap alone (in a window under Xvfb it is where Mesa's software OpenGL rasterises). Figures are the median,
        95th percentile and worst frame, and bytes allocated on the frame thread per frame.

          dotnet run -c Release --project bench/Lumvex.Benchmarks [-- SCENE...]             headless: our code alone
          xvfb-run -a dotnet run -c Release --project bench/Lumvex.Benchmarks -- --window [SCENE...]
                                                                                           in a window
          ... -- --shots DIR                    also writes each scene's last frame as a PNG (window only)
          ... -- --bdn                          the BenchmarkDotNet runs of the headless frame

        The app's screens as a user runs them (real window and renderer, pictures from the local service):
          xvfb-run -a dotnet run ... -- --screens [STORY...] [--port N]   every story of bench/stories (see bench/README.md)
          ... -- --window --home | --street | --wardrobe | --models | --lists | --avatar   one screen's stories

        Other benchmarks, each against its own bounds (headless unless --window):
          ... -- --lists      page appends, scrolling frames and the content filters of the paged list
          ... -- --comments   page appends, scrolling frames and kept heights of a 1,000-row comment list
          ... -- --timeline   a page of 30 dealt into the explore columns, both 600-entry columns scrolling, a like's redraw
          ... -- --diary      a frame of the 305-outfit diary scrolling, pictures held back, then arriving (--window: in the window)
          ... -- --codi       frames of a step between outfits and of the worn-item drawer's slide on the outfit screen
          ... -- --closet     the closet's 30 played-gacha cards and the points screen's 200 rows scrolling (1 ms a frame)
          ... -- --feed       40 cached feed cards scrolling 100 units a frame; each frame of the follow list's take-all walk
          ... -- --wallet     the balance and coupon widgets idle (0 B a frame) and the super rare result dialog (2 ms a frame)
          ... -- --market     the market's 300 listings (pictures from the local service) scrolling, the header's collapse
          ... -- --buying     the gacha screen's reload with 20 sets worn, the sale screen's try-on, a result card's first frame
          ... -- --selling    a 300-record sale list scrolling (1 ms a frame), the gacha preview drawn with pictures cached (8 frames);
                              a local service in-process, every picture from it; --window for the real renderer
          ... -- --street     the street's frame with three buildings, idle and stepping
          ... -- --pictures   200 cached pictures set on views at once; a burst of 100 downloads
          ... -- --avatar     the avatar build, a dress-up step, an idle room-backdrop frame, the snapshot's frames
          ... -- --home       the home room's idle frame and the explore panel opening over 30 entries
          ... -- --wardrobe   a dressing tap, a held category switch and the item list scrolling, each with its frame
          ... -- --models     each frame of a model switch on the models screen (slide and build)
          ... -- --drawing    one brush segment of the desktop drawing tool on a 2x layer, with its texture update
          ... -- --png        PNG encode and decode speeds; a photo-like RGB decode against ImageMagick ($LUMVEX_IMAGEMAGICK)
          ... -- --ellipsis   cutting a 200-character label with an ellipsis (BenchmarkDotNet)
          ... -- --banner     the notice banner's frame step with its text unchanged (BenchmarkDotNet)
          ... -- --service-load [clients] [requests]   the local service under load (16 x 1,000 by default), then the app's writes
                              (--plant-slow-picture: every picture check 30 ms slower, which the writes' bound must catch)
          ... -- --point-history                       reading long point histories
          ... -- --market-hot  the service's "hot" market page at 2,000 x 80k and 10,000 x 400k listings x sales (50 ms)
          ... -- --paging     the first and the last page of 10,000 followers, 10,000 followed, 50,000 comments and 10,000+ rows of every other paged list (last within 2x)
          ... -- --catalogue  drawing the catalogue art from nothing; a service start with the art cached

        Scenes: widgets  500 widgets, 50 rows of 10, every label's text visible, nothing changing (idle)
                list     a 10,000-row recycled list of text rows scrolled 100 canvas units a frame
                gallery  the app's widget gallery (--gallery) with its demo animations running (heart, badge,
                         slider, list): not idle, its bytes are the demo's own text changes
                overlays the overlays demo (--demo-overlays) after its animations settle: idle
                cjk      2,000 CJK ideographs never drawn before appear at once; timed until they all show
        Targets: widgets step at most 2 ms, list step at most 1 ms, idle frames 0 B, cjk no frame over 8 ms.
        """;

    /// <summary>
    /// Options are compared as whole arguments, so --market-hot does not trigger --market, and the
    /// first match in code order wins: --feed --lists runs ListsBench. The codes this method gives
    /// itself are 0 for success, 1 for a scene that missed its bound, 2 for an unknown scene and 3
    /// for --window without a display; a bench's own code is passed through as it is.
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Contains("--help") || args.Contains("-h")) { Console.WriteLine(Help); return 0; }
        // Tested ahead of --window and given the whole argument list, as ScreensBench reads
        // --port, --app and the story names from it.
        if (args.Contains("--screens")) return ScreensBench.Run(args);
        // Stands before the --window block so that --selling --window --home still runs the
        // selling bench in a window, not the home stories.
        if (args.Contains("--selling"))
        {
            if (args.Contains("--window") && !WindowHost.HasDisplay())
            {
                Console.Error.WriteLine("--window needs a display: run it under xvfb-run -a");
                return 3;
            }
            return SellingBench.Run(args.Contains("--window"));
        }
        if (args.Contains("--window"))
        {
            // The screen benchmarks in the real window: the app's own stories, pictures from the local service.
            (string Option, string[] Stories)[] screens =
            [
                ("--home", ["screens"]), ("--street", ["screens"]), ("--wardrobe", ["screens", "wardrobe"]),
                ("--models", ["models", "portal"]), ("--lists", ["timeline"]), ("--avatar", ["snapshot"]),
            ];
            // Distinct keeps a story shared by two options from being asked for twice: --home
            // --wardrobe gives screens and wardrobe. With --window alone, or with an option that
            // is not in the table, this is empty and control falls through to the tests below.
            var chosen = screens.Where(x => args.Contains(x.Option)).SelectMany(x => x.Stories).Distinct().ToArray();
            // The arguments are rebuilt from the story names and the port, because ScreensBench
            // takes what has no leading dashes as the stories to play.
            if (chosen.Length > 0) return ScreensBench.Run([.. chosen, .. PortOf(args)]);
        }
        if (args.Contains("--market")) return MarketBench.Run(args.Contains("--window"));
        if (args.Contains("--lists")) return ListsBench.Run();
        if (args.Contains("--comments")) return CommentsBench.Run();
        if (args.Contains("--board")) return BoardBench.Run();
        if (args.Contains("--timeline")) return TimelineBench.Run();
        if (args.Contains("--diary")) return DiaryBench.Run(args.Contains("--window"));
        if (args.Contains("--codi")) return CodiBench.Run();
        if (args.Contains("--closet")) return PeripheryBench.Run();
        if (args.Contains("--feed")) return FeedBench.Run();
        if (args.Contains("--wallet")) return WalletBench.Run();
        if (args.Contains("--buying")) return BuyingBench.Run();
        if (args.Contains("--stamps")) return StampsBench.Run();
        if (args.Contains("--inbox")) return InboxBench.Run();
        if (args.Contains("--street")) return StreetBench.Run();
        if (args.Contains("--pictures")) return PictureBenchmarks.Run();
        if (args.Contains("--avatar")) return AvatarBench.Run();
        if (args.Contains("--home")) return HomeBench.Run();
        if (args.Contains("--wardrobe")) return WardrobeBench.Run();
        if (args.Contains("--models")) return ModelsBench.Run();
        if (args.Contains("--png")) return PngBenchmarks.Run();
        if (args.Contains("--drawing")) return DrawingBench.Run();
        if (args.Contains("--ellipsis")) return EllipsisBenchmark.RunAndReport();
        if (args.Contains("--banner")) return BannerBenchmark.RunAndReport();
        // Matches only as the first argument, since the numbers are picked out by their place
        // after it.
        if (args.Length > 0 && args[0] == "--service-load")
        {
            // The value after "--port" is a port, not a count of clients (taken as one, 54,000 clients signed up for ever).
            var numbers = args.Skip(1).Where((a, i) => !a.StartsWith("--", StringComparison.Ordinal) && (i == 0 || args[i] != "--port")).Select(int.Parse).ToArray();
            // Skip(1) shifts the index, so args[i] in the filter is the argument just before a.
            // For --service-load 8 --port 5200 500 that drops 5200 and leaves 8 clients and 500
            // requests. Missing numbers fall back to 16 and 1,000; text that is not a number makes
            // int.Parse throw.
            return ServiceLoad.Run(numbers.Length > 0 ? numbers[0] : 16, numbers.Length > 1 ? numbers[1] : 1000, args.Contains("--plant-slow-picture"));
        }
        if (args.Contains("--point-history")) return ReplyReading.PointHistory();
        if (args.Contains("--market-hot")) return MarketHotBench.Run();
        if (args.Contains("--paging")) return PagingBench.Run();
        if (args.Contains("--catalogue")) return CatalogueBenchmarks.Run();
        if (args.Contains("--bdn"))
        {
            var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithId("frame"));
            // What remains once --bdn is removed goes to BenchmarkDotNet as its own command line.
            // The summaries it returns are not looked at, so the exit code is 0 whatever the
            // figures say.
            BenchmarkRunner.Run(new[] { typeof(ListScrollBenchmark), typeof(IdleScreenBenchmark) }, config,
                args.Where(a => a != "--bdn").ToArray());
            return 0;
        }
        var window = args.Contains("--window");
        string? shots = null;
        var scenes = new List<string>();
        // The extra ++i steps over the folder after --shots so it is not read as a scene: --window
        // --shots out list gives the folder out and the scene list. Anything else counts as a
        // scene name, including a mistyped option or a --shots with nothing after it, and ends in
        // the unknown-scene exit below.
        for (var i = 0; i < args.Length; i++)
        {
            if (args[i] == "--window") continue;
            if (args[i] == "--shots" && i + 1 < args.Length) { shots = args[++i]; continue; }
            scenes.Add(args[i]);
        }
        if (scenes.Count == 0) scenes.AddRange(["widgets", "list", "gallery", "overlays", "cjk"]);
        // Checked before the first driver is made, so a missing display ends in a message and code
        // 3.
        if (window && !WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("--window needs a display: run it under xvfb-run -a");
            return 3;
        }
        Console.WriteLine($"frame step (our code and submission, no swap) and swap, {(window ? "in a window" : "headless")}:");
        var failed = false;
        foreach (var scene in scenes)
        {
            var figures = scene switch
            {
                "widgets" => Widgets(window, shots),
                "list" => List(window, shots),
                "gallery" => Gallery(window, shots),
                "overlays" => Overlays(window, shots),
                "cjk" => Cjk(window, shots),
                _ => null,
            };
            // A name is checked only when its turn comes: for "list nosuch" the list figures are
            // printed first, then the run stops with 2, even if list had missed its bound.
            if (figures == null) { Console.Error.WriteLine($"unknown scene '{scene}'"); return 2; }
            Console.WriteLine(figures);
            // A missed bound is remembered while the remaining scenes still run, so one run shows
            // the figures of them all.
            failed |= !figures.Met;
        }
        return failed ? 1 : 0;
    }

    static string[] PortOf(string[] args)
    {
        // Gives the option together with its value, or nothing at all. The value is not parsed
        // here; ScreensBench does that.
        var i = Array.IndexOf(args, "--port");
        return i >= 0 && i + 1 < args.Length ? ["--port", args[i + 1]] : [];
    }

    /// <summary>
    /// Draws one more frame and saves it as a PNG under the given name; without a folder, or on a
    /// driver that is not a WindowDriver, it does nothing. Scene methods call it after measuring,
    /// so the extra step and the encoding stay out of the figures.
    /// </summary>
    static void Shot(IFrameDriver d, string? dir, string name)
    {
        if (dir == null || d is not WindowDriver) return;
        Directory.CreateDirectory(dir);
        Raylib_cs.Raylib.BeginDrawing();
        d.Engine.Step(1 / 60f, RendererOf(d));
        // Read before EndDrawing, because that call swaps the buffers and the back buffer's
        // content is not guaranteed after a swap.
        var shot = RendererOf(d)?.ReadScreen();
        if (shot != null) File.WriteAllBytes(Path.Combine(dir, name + ".png"), shot.EncodeToPng());
        Raylib_cs.Raylib.EndDrawing();
    }

    static IRenderer? RendererOf(IFrameDriver d) => (d as WindowDriver)?.Renderer;

    static FrameFigures Widgets(bool window, string? shots)
    {
        using var d = FrameRun.Driver(window);
        Scenes.BuildWidgets();
        // The load average is read on both sides of the measurement, so a slow result can be set
        // against how busy the machine was. It is -1 where it cannot be read.
        var load = ScreensBench.LoadAverage();
        var f = FrameRun.Measure("500 widgets, text shown, idle", d, 600) with { Bound = 2 };
        f = f with { Load = (load, ScreensBench.LoadAverage()) };
        Shot(d, shots, "widgets");
        return f;
    }

    static FrameFigures List(bool window, string? shots)
    {
        using var d = FrameRun.Driver(window);
        var list = Scenes.List(d.Engine);
        // Moves on 100 units and goes back to the top once the next position would pass the end.
        // Rows are 120 units tall, so about five steps in six bring a new row into view, which is
        // the work this scene is there to time.
        void Scroll()
        {
            var next = list.ScrollPosition + 100;
            list.ScrollPosition = next > list.ScrollSize ? 0 : next;
        }
        var load = ScreensBench.LoadAverage();
        var f = FrameRun.Measure("10,000-row list scrolling", d, 600, Scroll) with { Bound = 1 };
        f = f with { Load = (load, ScreensBench.LoadAverage()) };
        Shot(d, shots, "list");
        return f;
    }

    static FrameFigures Gallery(bool window, string? shots) => AppScreen(window, shots, "--gallery", "gallery, animating", "gallery");

    static FrameFigures Overlays(bool window, string? shots) => AppScreen(window, shots, "--demo-overlays", "overlays demo, idle", "overlays");

    /// <summary>The app booted with one option, measured as it stands, then shot.</summary>
    static FrameFigures AppScreen(bool window, string? shots, string option, string label, string shot)
    {
        // The same option goes to the driver and to BootApp. Unlike the widgets and list scenes,
        // no Bound is set here.
        using var d = FrameRun.Driver(window, option);
        FrameRun.BootApp(d, option);
        var f = FrameRun.Measure(label, d, 600);
        Shot(d, shots, shot);
        return f;
    }

    // Each run takes ideographs no earlier run of this process drew.
    static int nextIdeograph = 0x4E00;

    /// <summary>
    /// Times the first appearance of 2,000 glyphs, so the new text itself must not be warmed up.
    /// The first run takes 0x4E00 to 0x55CF and the next starts at 0x55D0. The block of unified
    /// ideographs ends at 0x9FFF, so ten runs in one process fit in it and an eleventh would run
    /// past its end.
    /// </summary>
    static FrameFigures Cjk(bool window, string? shots)
    {
        using var d = FrameRun.Driver(window);
        // The widget screen warms the text code up, then makes way for the new text.
        var widgets = Scenes.BuildWidgets();
        // Run only for its side effect; the figures it returns are dropped.
        FrameRun.Measure("warm-up", d, 1);
        widgets.SetActive(false);
        Scenes.CjkScreen(nextIdeograph, 2000);
        nextIdeograph += 2000;
        // Timed from the frame the text appears until every glyph has been drawn at least once.
        var step = new List<double>();
        var swap = new List<double>();
        // Counts what this thread allocates, so work done on other threads is not in the figure.
        // The second reading comes before Shot, which keeps the PNG's buffers out.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            var (s, w) = d.Frame(1 / 60f);
            step.Add(s);
            swap.Add(w);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Shot(d, shots, "cjk");
        // Dividing by 120.0 keeps fractions: 60 bytes in all show as 0.5 a frame, where
        // whole-number division would give 0. The 120 here and in the label must match the loop
        // above.
        return FrameRun.Figures("2,000 new CJK glyphs (120 frames)", d.Where, step.ToArray(), swap.ToArray(), bytes / 120.0);
    }
}
