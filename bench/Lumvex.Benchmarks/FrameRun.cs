using System.Diagnostics;
using System.Numerics;
using Lumvex.App;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Rendering;
using Raylib_cs;

namespace Lumvex.Benchmarks;

/// <summary>Runs engine frames and times each one: our code and draw submission apart from the buffer swap.</summary>
public interface IFrameDriver : IDisposable
{
    Engine.Engine Engine { get; }
    string Where { get; }
    /// <summary>One frame; milliseconds of the step (our code and submission, up to the swap) and of the swap.</summary>
    (double Step, double Swap) Frame(float deltaTime);
}

/// <summary>No window: a renderer that draws nothing, so only our code is timed.</summary>
public sealed class HeadlessDriver : IFrameDriver
{
    readonly HeadlessHost host;
    readonly Stopwatch sw = new();
    public HeadlessDriver(HostOptions options) { host = new HeadlessHost(options, new Vector2(options.WindowWidth, options.WindowHeight)); }
    public Engine.Engine Engine => host.Engine;
    public string Where => "headless";

    public (double, double) Frame(float deltaTime)
    {
        sw.Restart();
        host.Engine.Step(deltaTime, host.Renderer);
        return (sw.Elapsed.TotalMilliseconds, 0);
    }

    public void Dispose() => host.Dispose();
}

/// <summary>A real window (under Xvfb: Mesa's software OpenGL); the swap is timed on its own.</summary>
public sealed class WindowDriver : IFrameDriver
{
    readonly WindowHost host;
    readonly Stopwatch sw = new();

    public WindowDriver(HostOptions options)
    {
        host = new WindowHost(options);
        host.Engine.TargetFrameRate = 100_000;
        host.Open();
        host.Engine.ScreenSize = new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }

    public Engine.Engine Engine => host.Engine;
    public string Where => "window";
    public IRenderer? Renderer => host.Renderer;
    /// <summary>Batches and vertices the last frame handed to the GPU.</summary>
    public int LastBatches { get; private set; }
    public int LastVertices { get; private set; }

    public (double, double) Frame(float deltaTime)
    {
        host.Renderer?.ResetCounters();
        Raylib.BeginDrawing();
        sw.Restart();
        host.Engine.Step(deltaTime, host.Renderer);
        var step = sw.Elapsed.TotalMilliseconds;
        sw.Restart();
        Raylib.EndDrawing();
        LastBatches = host.Renderer?.SubmittedBatches ?? 0;
        LastVertices = host.Renderer?.SubmittedVertices ?? 0;
        return (step, sw.Elapsed.TotalMilliseconds);
    }

    public void Dispose() => host.Dispose();
}

/// <summary>Figures of one measured run.</summary>
public sealed record FrameFigures(string Scene, string Where, int Frames, double StepMedian, double StepP95, double StepMax,
    double SwapMedian, double BytesPerFrame)
{
    public int Batches { get; init; } = -1;
    public int Vertices { get; init; }
    /// <summary>The bound on the step's 95th percentile, when the scene has one; and the load average around the run.</summary>
    public double Bound { get; init; } = -1;
    public (double Start, double End) Load { get; init; }
    public bool Met => Bound < 0 || StepP95 <= Bound;

    public override string ToString() =>
        $"  {Scene,-34} {Where,-8} step median {StepMedian,7:0.000} ms  p95 {StepP95,7:0.000} ms  max {StepMax,7:0.000} ms" +
        $"  | swap median {SwapMedian,7:0.000} ms  | {BytesPerFrame,8:0.#} B/frame  ({Frames} frames)" +
        (Batches >= 0 ? $"  | last frame {Batches} batches, {Vertices} vertices" : "") +
        (Bound >= 0 ? FormattableString.Invariant($"  | bound p95 {Bound} ms {(Met ? "met" : "OVER")}  (load {Load.Start:0.0}-{Load.End:0.0})") : "");
}

public static class FrameRun
{
    /// <summary>Frames run before measuring: enough for the JIT's final tier and for caches and atlases to fill.</summary>
    public const int WarmupFrames = 600;

    public static IFrameDriver Driver(bool window, params string[] appArgs)
    {
        var options = HostOptions.Parse(appArgs);
        IFrameDriver d = window ? new WindowDriver(options) : new HeadlessDriver(options);
        // Every frame starts from a cleared screen, as the app's do.
        Lumvex.Engine.UI.UiSystem.For(d.Engine).ClearColor = Lumvex.Engine.UI.Theme.Background;
        return d;
    }

    public static void BootApp(IFrameDriver d, params string[] appArgs) =>
        AppBoot.Register(d.Engine, HostOptions.Parse(appArgs), Path.Combine(Path.GetTempPath(), "lumvex-bench"));

    /// <summary>Warms up, then times <paramref name="frames"/> frames; <paramref name="perFrame"/> runs before each.</summary>
    public static FrameFigures Measure(string scene, IFrameDriver d, int frames, Action? perFrame = null, int warmup = WarmupFrames)
    {
        for (var i = 0; i < warmup; i++) { perFrame?.Invoke(); d.Frame(1 / 60f); }
        var step = new double[frames];
        var swap = new double[frames];
        // Collect now so a collection of warm-up garbage does not land in the measured frames.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = GC.GetAllocatedBytesForCurrentThread();
        long callbackBytes = 0;
        for (var i = 0; i < frames; i++)
        {
            if (perFrame != null)
            {
                var b = GC.GetAllocatedBytesForCurrentThread();
                perFrame();
                callbackBytes += GC.GetAllocatedBytesForCurrentThread() - b;
            }
            (step[i], swap[i]) = d.Frame(1 / 60f);
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before - callbackBytes;
        var f = Figures(scene, d.Where, step, swap, bytes / (double)frames);
        return d is WindowDriver w ? f with { Batches = w.LastBatches, Vertices = w.LastVertices } : f;
    }

    public static FrameFigures Figures(string scene, string where, double[] step, double[] swap, double bytesPerFrame)
    {
        var s = (double[])step.Clone();
        var w = (double[])swap.Clone();
        Array.Sort(s);
        Array.Sort(w);
        return new FrameFigures(scene, where, s.Length, Pick(s, 0.5), Pick(s, 0.95), s.Length == 0 ? 0 : s[^1], Pick(w, 0.5), bytesPerFrame);
    }

    static double Pick(double[] sorted, double q) => sorted.Length == 0 ? 0 : sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * q))];
}
