using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.UI;

namespace Lumvex.Benchmarks;

/// <summary>
/// Cutting a 200-character text into a two-line label with an ellipsis, as a list cell does when it is bound.
/// The bound is 0.05 ms a call.
/// </summary>
[MemoryDiagnoser]
public class EllipsisBenchmark
{
    public const double BoundMs = 0.05;

    /// <summary>Runs the benchmark and prints each case against the bound; 1 when a case is over it.</summary>
    public static int RunAndReport()
    {
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun);
        var summary = BenchmarkRunner.Run<EllipsisBenchmark>(config);
        var over = false;
        foreach (var r in summary.Reports)
        {
            if (r.ResultStatistics == null) continue;
            var ms = r.ResultStatistics.Mean / 1e6;
            over |= ms > BoundMs;
            Console.WriteLine($"  ellipsis {r.BenchmarkCase.Parameters.DisplayInfo,-20} {ms,8:0.0000} ms  ({(ms <= BoundMs ? "within" : "OVER")} the {BoundMs} ms bound)");
        }
        return over ? 1 : 0;
    }

    HeadlessHost host = null!;
    Label label = null!;
    string[] texts = null!;
    int next;

    /// <summary>Every call a text the label has not laid out yet, or the same text again.</summary>
    [Params(true, false)]
    public bool NewText { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = Scenes.Host();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        label = new GameObject("Note", canvas).AddComponent<Label>();
        label.FontSize = 28;
        label.Rect.SizeDelta = new Vector2(420, 75);
        var words = "pastel skirt ribbon sneakers cardigan lilac mint peach cloud lemon strawberry hoodie tote bucket hat".Split(' ');
        var random = new Random(7);
        // Enough distinct texts that the layout caches never hold them all.
        texts = Enumerable.Range(0, 5000).Select(_ =>
        {
            var s = "";
            while (s.Length < 200) s += words[random.Next(words.Length)] + " ";
            return s[..200];
        }).ToArray();
        label.SetTextWithEllipsis(texts[0], "...", 3);
    }

    [Benchmark(Description = "SetTextWithEllipsis, 200 characters into two lines")]
    public void Cut()
    {
        var text = NewText ? texts[next = (next + 1) % texts.Length] : texts[0];
        label.SetTextWithEllipsis(text, "...", 3);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}

/// <summary>
/// The notice banner's frame step against fitting its text every frame: while the text and the label's box stay
/// the same, the step measures nothing. The bound is 0.001 ms a frame.
/// </summary>
[MemoryDiagnoser]
public class BannerBenchmark
{
    public const double BoundMs = 0.001;

    public static int RunAndReport()
    {
        var config = DefaultConfig.Instance.AddJob(Job.ShortRun);
        var summary = BenchmarkRunner.Run<BannerBenchmark>(config);
        double? step = null, fit = null;
        foreach (var r in summary.Reports)
        {
            if (r.ResultStatistics == null) continue;
            var ms = r.ResultStatistics.Mean / 1e6;
            if (r.BenchmarkCase.Descriptor.WorkloadMethod.Name == nameof(Step)) step = ms; else fit = ms;
        }
        if (step is not { } s || fit is not { } f) return 1;
        Console.WriteLine($"  banner frame {s,8:0.00000} ms, fitting every frame {f,8:0.00000} ms, ratio {f / s:0} ({(s <= BoundMs ? "within" : "OVER")} the {BoundMs} ms bound)");
        return s <= BoundMs ? 0 : 1;
    }

    HeadlessHost host = null!;
    Lumvex.App.Shell.Notices.Notice banner = null!;
    Label label = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = Scenes.Host();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        label = new GameObject("Message", canvas).AddComponent<Label>();
        label.FontSize = 28;
        label.Rect.SizeDelta = new Vector2(420, 40);
        banner = canvas.AddComponent<Lumvex.App.Shell.Notices.Notice>(n =>
        {
            n.message = label;
            n.text = "Spring outfit event: post a look with a pastel top this week and win acorns for your closet";
        });
        banner.FitMessage();
    }

    [Benchmark(Description = "Notice banner frame, text and size unchanged")]
    public void Step() => banner.FitMessage();

    [Benchmark(Description = "SetTextWithEllipsis of the banner text every frame")]
    public void FitEveryFrame() => label.SetTextWithEllipsis(banner.text, "...", 3);

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();
}
