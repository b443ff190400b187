using System.Diagnostics;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Lumvex.App;
using Lumvex.Engine;

namespace Lumvex.Benchmarks;

/// <summary>
/// Frame-cost benchmarks against the 16.7 ms frame budget.
///   dotnet run -c Release --project bench/Lumvex.Benchmarks               the headless benchmarks
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --pictures  pictures on views and downloads
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --png      PNG encode and decode against their bounds
///   xvfb-run -a dotnet run -c Release --project bench/Lumvex.Benchmarks -- --gallery [frames]
///                                                                          the gallery's frame in a window
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --lists    the paged list and the filters
/// </summary>
public static class Program
{
    const double BudgetMs = 1000.0 / 60;

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--check")
        {
            using var h = Scenes.Host();
            var l = Scenes.List(h);
            for (var i = 0; i < 50; i++) { l.ScrollPosition += 100; h.Engine.Step(1 / 60f); }
            Console.WriteLine($"view {l.ViewSize} scroll size {l.ScrollSize} pos {l.ScrollPosition} cells {l.ActiveCellViews.Count} made {l.CreatedCellCount} first {l.StartDataIndex}");
            return 0;
        }
        if (args.Length > 0 && args[0] == "--lists")
            return ListsBench.Run();
        if (args.Length > 0 && args[0] == "--pictures")
            return PictureBenchmarks.Run();
        if (args.Length > 0 && args[0] == "--png") return PngBenchmarks.Run();
        if (args.Length > 0 && args[0] == "--gallery-headless")
            return GalleryHeadless(args.Length > 1 ? int.Parse(args[1]) : 600);
        if (args.Length > 0 && args[0] == "--gallery")
            return Gallery(args.Length > 1 ? int.Parse(args[1]) : 600);
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun.WithId("frame"));
        var summaries = BenchmarkRunner.Run(new[] { typeof(ListScrollBenchmark), typeof(IdleScreenBenchmark), typeof(EllipsisBenchmark) }, config, args);
        Console.WriteLine();
        Console.WriteLine("Frame cost against the 16.7 ms budget:");
        foreach (var s in summaries) Report(s);
        return 0;
    }

    static void Report(Summary s)
    {
        foreach (var r in s.Reports)
        {
            if (r.ResultStatistics == null) continue;
            var ms = r.ResultStatistics.Mean / 1e6;
            var name = r.BenchmarkCase.Descriptor.WorkloadMethodDisplayInfo.Trim('\'') + (r.BenchmarkCase.HasParameters ? " " + r.BenchmarkCase.Parameters.DisplayInfo : "");
            if (r.BenchmarkCase.Descriptor.Type == typeof(EllipsisBenchmark))
            {
                Console.WriteLine($"  {name,-70} {ms,8:0.0000} ms  ({(ms <= EllipsisBenchmark.BoundMs ? "within" : "OVER")} the {EllipsisBenchmark.BoundMs} ms bound)");
                continue;
            }
            Console.WriteLine($"  {name,-70} {ms,8:0.000} ms  ({ms / BudgetMs:P1} of 16.7 ms)");
        }
    }

    /// <summary>Opens the gallery in a window and times each frame's step (layout, tweens, drawing) and the whole frame.</summary>
    static int Gallery(int frames)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.Error.WriteLine("the gallery benchmark needs a display: run it under xvfb-run -a");
            return 3;
        }
        var options = HostOptions.Parse(new[] { "--gallery" });
        using var host = new WindowHost(options);
        host.Engine.TargetFrameRate = 100_000;
        AppBoot.Register(host.Engine, options, Path.Combine(Path.GetTempPath(), "lumvex-bench"));
        host.Open();
        var step = new List<double>();
        var whole = new List<double>();
        var sw = new Stopwatch();
        var stepWatch = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.StepFrame(i + 1, false, 1 / 60f);
            var total = sw.Elapsed.TotalMilliseconds;
            // The first frames build atlases and caches; measure the steady state.
            if (i >= 60) whole.Add(total);
        }
        // Time the step alone, with drawing into the frame but without presenting it.
        for (var i = 0; i < Math.Min(frames, 300); i++)
        {
            Raylib_cs.Raylib.BeginDrawing();
            stepWatch.Restart();
            host.Engine.Step(1 / 60f, host.Renderer);
            step.Add(stepWatch.Elapsed.TotalMilliseconds);
            Raylib_cs.Raylib.EndDrawing();
        }
        Print("gallery frame: step (layout, tweens, drawing calls)", step);
        Print("gallery frame: whole (with the swap under Xvfb)", whole);
        return 0;
    }

    /// <summary>The gallery's frame without a window: with a renderer that draws nothing, and with no drawing at all.</summary>
    static int GalleryHeadless(int frames)
    {
        var options = HostOptions.Parse(new[] { "--gallery" });
        using var host = new HeadlessHost(options);
        AppBoot.Register(host.Engine, options, Path.Combine(Path.GetTempPath(), "lumvex-bench"));
        for (var i = 0; i < 60; i++) host.Step();
        var withDraw = new List<double>();
        var noDraw = new List<double>();
        var sw = new Stopwatch();
        for (var i = 0; i < frames; i++)
        {
            sw.Restart();
            host.Engine.Step(1 / 60f, host.Renderer);
            withDraw.Add(sw.Elapsed.TotalMilliseconds);
            sw.Restart();
            host.Engine.Step(1 / 60f);
            noDraw.Add(sw.Elapsed.TotalMilliseconds);
        }
        Print("gallery headless: step with a null renderer", withDraw);
        Print("gallery headless: step without drawing", noDraw);
        return 0;
    }

    static void Print(string what, List<double> ms)
    {
        if (ms.Count == 0) return;
        ms.Sort();
        var mean = ms.Average();
        var p95 = ms[(int)(ms.Count * 0.95)];
        Console.WriteLine($"  {what,-50} mean {mean,7:0.000} ms, p95 {p95,7:0.000} ms  ({mean / BudgetMs:P1} of 16.7 ms)");
    }
}
