using System.Diagnostics;
using Lumvex.App.Avatar;
using Lumvex.App.Avatar.Models;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Worlds;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using Lumvex.Engine.UI.Widgets;
using static Lumvex.Benchmarks.HeadlessBench;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// The closet of played gachas and the points screen scrolling, headless, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --closet
/// The closet's 30 cards (ten rows of three) and "Point View"'s 200 rows, each list scrolled 40 units a frame up
/// and down; a frame at most 1 ms (95th percentile).
/// </summary>
public static class PeripheryBench
{
    const double Bound = 1.0;

    public static int Run() => Offline("closet", host => Measure(host.Engine, host.Renderer));

    static int Measure(Engine.Engine engine, Lumvex.Engine.Rendering.IRenderer renderer)
    {
        Lumvex.App.Shell.AppState.Of(engine).Settings = new MemoryPrefs();
        ShellTemplates.Register(engine);
        AvatarTemplates.Register(engine);
        WorldTemplates.Register(engine);
        ModelTemplates.Register(engine);
        WalletTemplates.Register(engine);
        var canvas = Ui.Canvas("Screens");
        var now = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();

        // The closet as it stands once slid in; fed directly (count 0 marks the last page), so no page is asked.
        var closet = engine.Templates.Instantiate(DialogCloset.TemplatePath, canvas.GameObject).GetComponent<DialogCloset>()!;
        closet.Rect.SizeDelta = new System.Numerics.Vector2(750, 1334);
        closet.closet!.AnchoredPosition = new System.Numerics.Vector2(0, DialogCloset.SheetHeight);
        var gachas = closet.myGachaScrollerController!;
        gachas.AddRange(Enumerable.Range(1, 30).Select(i => new MyGachaData
        {
            contentId = 100 + i, name = "Played gacha number " + i, imageType = 1 + i % 4, itemsetCount = 5, ownCount = i % 6,
            completed = i % 6 == 5 ? 1 : 0, avatarImagePath = $"bench/closet{i}.png", studioName = "Studio " + i,
        }));
        var closetFrames = Scroll(engine, renderer, gachas.scroller!, out var closetCells);
        closet.GameObject.SetActive(false);

        // "Point View" with 200 records of gains, spends and a 0.
        var points = engine.Templates.Instantiate(PointActivity.Key.TemplatePath, canvas.GameObject).GetComponent<PointActivity>()!;
        points.Rect.SizeDelta = new System.Numerics.Vector2(750, 1334);
        var rows = points.pointScrollerController!;
        rows.AddRange(Enumerable.Range(1, 200).Select(i => new PointData
        {
            recordId = i, difference = i % 7 == 0 ? -1200 : i % 13 == 0 ? 0 : 1500 + i, reason = i % 7 == 0 ? "point.used" : "point.sold",
            itemsetName = "Set " + i, createdAt = now - i * 3600,
        }));
        var pointFrames = Scroll(engine, renderer, rows.scroller!, out var pointCells);

        Console.WriteLine($"  closet: {gachas.datas.Count} cards, {closetCells} cells in view (rows and cards); points: {rows.datas.Count} rows, {pointCells} in view");
        var ok = Report("closet of 30 played gachas scrolling, a frame", closetFrames);
        ok &= Report("points list of 200 rows scrolling, a frame", pointFrames);
        // Figures of an empty list would prove nothing.
        return ok && closetCells > 0 && pointCells > 0 ? 0 : 1;
    }

    /// <summary>
    /// Up and down 40 units a frame: 1.5 s of frames to warm up, then 900 frames timed, each the scroll (the list
    /// recycles and binds its cells there) and the step with the draw walk.
    /// </summary>
    static List<double> Scroll(Engine.Engine engine, Lumvex.Engine.Rendering.IRenderer renderer, RecycledList list, out int cellsInView)
    {
        var step = 0;
        void Next()
        {
            var span = (int)(list.ScrollSize / 40);
            var k = step++ % (2 * span);
            list.ScrollPosition = (k < span ? k : 2 * span - k) * 40;
        }
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalSeconds < 1.5)
        {
            Next();
            engine.Step(1 / 60f, renderer);
        }
        var frames = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < 900; i++)
        {
            sw.Restart();
            Next();
            engine.Step(1 / 60f, renderer);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }
        cellsInView = list.GameObject.GetComponentsInChildren<CellView>().Count(c => c.GameObject.ActiveInHierarchy);
        return frames;
    }

    static bool Report(string what, List<double> ms)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = p95 <= Bound;
        Console.WriteLine($"  {what,-48} median {median,7:0.000} ms  p95 {p95,7:0.000} ms  worst {ms[^1],7:0.000} ms  bound {Bound:0.0} ms  {(pass ? "OK" : "OVER")}");
        return pass;
    }
}
