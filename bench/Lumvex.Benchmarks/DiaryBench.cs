using System.Diagnostics;
using System.Numerics;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using static Lumvex.Benchmarks.HeadlessBench;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// The outfit diary at scale, headless, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --diary
/// A frame while a diary of 305 outfits (sold, deleted and long-texted ones among them, the own slot first)
/// scrolls 100 units a frame: with every picture held back, at most 1 ms (median and 95th percentile); with the
/// pictures arriving from a service as the cells bind (each outfit's own avatar and backdrop files), at most 2 ms
/// at the 95th percentile (our code; in the window the hand-over to GL is shown apart).
/// </summary>
public static class DiaryBench
{
    public const int Outfits = 305;
    public const double HeldBound = 1.0, ArrivingBound = 2.0;

    /// <param name="window">The arriving pictures in the real window (their uploads timed too), else headless.</param>
    public static int Run(bool window)
    {
        if (window && !Lumvex.Engine.Hosts.WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("--diary --window needs a display: run it under xvfb-run -a");
            return 3;
        }
        var failures = Offline("diary", host => Measure(host.Engine, () => (Step(host.Engine), 0), arriving: false));
        failures += Offline("diary-pictures", host =>
        {
            // The image server answers each picture at once from a few drawings; every path is a file of its own.
            var drawings = Drawings();
            var service = new Canned((path, _) =>
            {
                var bytes = drawings[(int)((uint)path.GetHashCode() % drawings.Length)];
                return new System.Net.Http.HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new System.Net.Http.ByteArrayContent(bytes) };
            });
            // The addresses and the picture cache belong to the running app, so the window's engine is given them again.
            var cache = WebImageCache.Of(Lumvex.Engine.Engine.Current).Folder;
            void Serve()
            {
                NetworkManager.Of(Lumvex.Engine.Engine.Current).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
                NetworkManager.Of(Lumvex.Engine.Engine.Current).Http = new Lumvex.Engine.Net.HttpService(service);
                WebImageCache.Of(Lumvex.Engine.Engine.Current).Folder = cache;
            }
            Serve();
            if (!window) return Measure(host.Engine, () => (Step(host.Engine), 0), arriving: true);
            using var d = FrameRun.Driver(true);
            Serve();
            var renderer = (RaylibRenderer)((WindowDriver)d).Renderer!;
            return Measure(d.Engine, () =>
            {
                renderer.HandOverTicks = 0;
                var step = d.Frame(1 / 60f).Step;
                var hand = renderer.HandOverTicks * 1000.0 / Stopwatch.Frequency;
                return (step - hand, hand);
            }, arriving: true);
        });
        return failures;
    }

    static double Step(Lumvex.Engine.Engine engine)
    {
        var sw = Stopwatch.StartNew();
        engine.Step(1 / 60f);
        return sw.Elapsed.TotalMilliseconds;
    }

    static byte[][] Drawings() => Enumerable.Range(0, 12).Select(i =>
    {
        var c = new Lumvex.LocalService.Imaging.Canvas(300, 420);
        var p = Lumvex.LocalService.Seed.SamplePictures.Pastels;
        Lumvex.LocalService.Seed.SamplePictures.DrawRoom(c, p[i % 8], p[(i + 2) % 8], p[(i + 4) % 8]);
        Lumvex.LocalService.Seed.SamplePictures.DrawAvatar(c, i % 5, i / 5 % 5, p[(i + 1) % 8], p[(i + 5) % 8], p[(i + 3) % 8], i % 3 != 1);
        return c.ToPng();
    }).ToArray();

    /// <param name="frame">One frame: our code, and the hand-over to GL (0 headless), in ms.</param>
    static int Measure(Lumvex.Engine.Engine engine, Func<(double Ours, double Hand)> frame, bool arriving)
    {
        Lumvex.App.Shell.AppState.Of(engine).Settings = new MemoryPrefs();
        BlockList.Reset(engine);
        engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        Lumvex.App.Shell.AppState.Of(engine).canvasSize = new Vector2(750, 1334);
        ShellTemplates.Register(engine);
        OutfitTemplates.Register(engine);

        var go = engine.Templates.Instantiate(MyOutfitDiaryActivity.Key.TemplatePath, ActivityManager.Of(engine).content);
        var screen = go.GetComponent<MyOutfitDiaryActivity>()!;
        screen.Rect.SizeDelta = new Vector2(750, 1334);
        screen.user = new User { mid = "bench", nickname = "Bench", modelId = 10001 };
        var grid = screen.outfitScrollerController!;
        var now = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var outfits = new List<CodiData> { null! };          // the own diary's slot
        for (var i = 0; i < Outfits; i++)
            outfits.Add(new CodiData
            {
                contentId = i + 1, createdAt = now - i * 3600, likeCount = i * 7 % 500, commentCount = i % 13, soldCount = i % 4 == 0 ? i : 0,
                deleted = i % 37 == 5, avatarImagePath = $"bench/a{i}.png", backgroundImagePath = $"bench/b{i}.png",
                content = i % 3 == 0 ? "A long first line about the look of the day, far wider than its cell\nand a second line" : "Look " + i,
                owner = new UserData { mid = "bench", nickname = "Bench" },
            });
        grid.AddRange(outfits);
        for (var i = 0; i < 60; i++) frame();

        var scroller = grid.scroller!;
        var frames = new List<double>();
        var hands = new List<double>();
        var loads = WebImage.CountsOf(Lumvex.Engine.Engine.Current).started;
        var shown = WebImage.CountsOf(Lumvex.Engine.Engine.Current).shown;
        var load = ScreensBench.LoadAverage();
        // Arriving pictures come in on the pool between frames, as they do between a window's frames; the first
        // walk down fetches them, so the timed frames start with it.
        for (var i = 0; i < (arriving ? 900 : 1200); i++)
        {
            var next = scroller.ScrollPosition + (arriving ? 40 : 100);
            scroller.ScrollPosition = next > scroller.ScrollSize ? 0 : next;
            var (ms, hand) = frame();
            if (arriving) { frames.Add(ms); hands.Add(hand); Thread.Sleep(2); }
            else if (i >= 300) frames.Add(ms);
        }

        // Binding a cell starts its pictures: none started would mean the rows were never rebound, and the figure void;
        // with pictures arriving, none shown would leave their cost out.
        loads = WebImage.CountsOf(Lumvex.Engine.Engine.Current).started - loads;
        shown = WebImage.CountsOf(Lumvex.Engine.Engine.Current).shown - shown;
        var counted = loads > 0 && (!arriving || shown > 0);
        Console.WriteLine($"  diary: {grid.datas.Count} cells in {grid.GetNumberOfCells(scroller)} rows, {scroller.ScrollSize:0} units to scroll; picture loads started while scrolling {loads}, pictures shown {shown}{(counted ? "" : "  (none: OVER)")}");
        frames.Sort();
        var median = frames[frames.Count / 2];
        var p95 = frames[(int)(frames.Count * 0.95)];
        var bound = arriving ? ArrivingBound : HeldBound;
        var pass = p95 <= bound && (arriving || median <= bound) && counted;
        hands.Sort();
        // In the window the uploads and draw calls handed to llvmpipe are shown beside, unbounded: the bound is our code's.
        var handed = hands.Count > 0 && hands[^1] > 0 ? $"  (hand-over to GL apart: median {hands[hands.Count / 2]:0.000} ms  p95 {hands[(int)(hands.Count * 0.95)]:0.000} ms)" : "";
        Console.WriteLine($"  frame of the {Outfits}-outfit diary scrolling {(arriving ? "40 units a frame, its pictures arriving" : "100 units a frame, pictures held back")}, our code: median {median:0.000} ms  p95 {p95:0.000} ms  worst {frames[^1]:0.000} ms  bound {bound:0.0} ms  {(pass ? "met" : "OVER")}{handed}  (load {load:0.0}-{ScreensBench.LoadAverage():0.0})");
        return pass ? 0 : 1;
    }
}
