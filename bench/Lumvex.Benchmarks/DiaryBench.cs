using System.Diagnostics;
using System.Numerics;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using static Lumvex.Benchmarks.HeadlessBench;

namespace Lumvex.Benchmarks;

/// <summary>
/// The outfit diary at scale, headless, against a fixed bound:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --diary
/// A frame while a diary of 300 outfits (sold, deleted and long-texted ones among them, the own slot first)
/// scrolls 100 units a frame: at most 1 ms (median and 95th percentile).
/// </summary>
public static class DiaryBench
{
    public const int Outfits = 300;

    public static int Run() => Offline("diary", Measure);

    static int Measure(Lumvex.Engine.Hosts.HeadlessHost host)
    {
        AppSettings.Store = new MemoryPrefs();
        BlockList.Reset();
        ReportList.Reset();
        var engine = host.Engine;
        Lumvex.App.App.canvasSize = new Vector2(750, 1334);
        ShellTemplates.Register(engine);
        OutfitTemplates.Register(engine);

        var go = engine.Templates.Instantiate(MyOutfitDiaryActivity.Key.TemplatePath, ActivityManager.Instance.content);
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
        for (var i = 0; i < 60; i++) engine.Step(1 / 60f);

        var scroller = grid.scroller!;
        var frames = new List<double>();
        var sw = new Stopwatch();
        var loads = WebImage.Started;
        for (var i = 0; i < 1200; i++)
        {
            var next = scroller.ScrollPosition + 100;
            scroller.ScrollPosition = next > scroller.ScrollSize ? 0 : next;
            sw.Restart();
            engine.Step(1 / 60f);
            if (i >= 300) frames.Add(sw.Elapsed.TotalMilliseconds);
        }

        // Binding a cell starts its pictures: none started would mean the rows were never rebound, and the figure void.
        loads = WebImage.Started - loads;
        Console.WriteLine($"  diary: {grid.datas.Count} cells in {grid.GetNumberOfCells(scroller)} rows, {scroller.ScrollSize:0} units to scroll; picture loads started while scrolling {loads}{(loads > 0 ? "" : "  (none: OVER)")}");
        frames.Sort();
        var median = frames[frames.Count / 2];
        var p95 = frames[(int)(frames.Count * 0.95)];
        var pass = median <= 1.0 && p95 <= 1.0 && loads > 0;
        Console.WriteLine($"  frame of the {Outfits}-outfit diary while it scrolls 100 units a frame: median {median:0.000} ms  p95 {p95:0.000} ms  worst {frames[^1]:0.000} ms  bound 1.0 ms  {(pass ? "within" : "OVER")}");
        return pass ? 0 : 1;
    }
}
