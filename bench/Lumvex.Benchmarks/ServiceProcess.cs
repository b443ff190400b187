using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;

namespace Lumvex.Benchmarks;

/// <summary>
/// The local service as its command line starts it (its own runtime settings, its own collector), in a process of
/// its own on a fresh data folder, so the clients' allocations and collections are not counted against it. Its
/// collections are read from it around a timed window ("--gc-report").
/// </summary>
sealed class ServiceProcess : IDisposable
{
    static readonly TimeSpan StartDeadline = TimeSpan.FromMinutes(2);
    static readonly TimeSpan ReportDeadline = TimeSpan.FromSeconds(30);

    readonly Process _process;
    readonly BlockingCollection<string> _reports = new();
    readonly BlockingCollection<string> _phases = new();
    readonly ConcurrentQueue<string> _log = new();
    readonly string _dir;

    ServiceProcess(Process process, string dir)
    {
        _process = process;
        _dir = dir;
    }

    public string BaseUrl { get; private set; } = "";

    public static ServiceProcess Start(string run, TimeSpan slowPictureCheck = default)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Lumvex.LocalService.dll");
        var dir = Path.Combine(Path.GetTempPath(), "lumvex-bench", run + "-" + Guid.NewGuid().ToString("N"));
        var host = Environment.ProcessPath is { } self && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { dll, "--port", "0", "--data-dir", dir, "--quiet", "--gc-report" }) start.ArgumentList.Add(arg);
        if (slowPictureCheck > TimeSpan.Zero)
        {
            start.ArgumentList.Add("--plant-slow-picture");
            start.ArgumentList.Add(((int)slowPictureCheck.TotalMilliseconds).ToString(CultureInfo.InvariantCulture));
        }
        var process = Process.Start(start) ?? throw new InvalidOperationException("the local service did not start");
        var service = new ServiceProcess(process, dir);
        var ready = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not { } line) { ready.TrySetException(new InvalidOperationException("the local service stopped")); return; }
            if (line.StartsWith("ready ", StringComparison.Ordinal)) ready.TrySetResult(line["ready ".Length..]);
            else if (line.StartsWith("gc ", StringComparison.Ordinal)) service._reports.Add(line);
            else if (line.StartsWith("phase", StringComparison.Ordinal) || line.StartsWith("pauses ", StringComparison.Ordinal)) service._phases.Add(line);
            else service._log.Enqueue(line);
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is { } line) service._log.Enqueue(line); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            if (!ready.Task.Wait(StartDeadline)) throw new TimeoutException($"the local service did not answer within {StartDeadline.TotalSeconds:0} s");
            service.BaseUrl = ready.Task.Result;
            return service;
        }
        catch (Exception e)
        {
            var log = string.Join(Environment.NewLine, service._log.TakeLast(20));
            service.Dispose();
            throw new InvalidOperationException($"the local service for {run} did not start ({e.GetBaseException().Message}); its last lines:{Environment.NewLine}{log}", e);
        }
    }

    /// <summary>The service's collections so far, as it counts them.</summary>
    public GcFigures Gc()
    {
        _process.StandardInput.WriteLine();
        _process.StandardInput.Flush();
        if (!_reports.TryTake(out var line, ReportDeadline))
            throw new TimeoutException("the local service did not report its collections");
        return GcFigures.Parse(line);
    }

    /// <summary>The service's "phase" lines (one an upload) since the last time, and its "pauses" line (collections' pauses by generation so far).</summary>
    public (List<string> Calls, string Pauses) Phases()
    {
        _process.StandardInput.WriteLine("phases");
        _process.StandardInput.Flush();
        var calls = new List<string>();
        var pauses = "";
        while (true)
        {
            if (!_phases.TryTake(out var line, ReportDeadline)) throw new TimeoutException("the local service did not report its calls' phases");
            if (line == "phases end") return (calls, pauses);
            if (line.StartsWith("pauses ", StringComparison.Ordinal)) pauses = line;
            else calls.Add(line);
        }
    }

    public void Dispose()
    {
        try
        {
            // Its input closing stops it; the kill is for one that hangs.
            _process.StandardInput.Close();
            if (!_process.WaitForExit(TimeSpan.FromSeconds(20))) _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        catch (Exception e) when (e is InvalidOperationException or IOException) { }
        _process.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

/// <summary>
/// A process's collections by generation, their pause total and the bytes it allocated, since it started; for the
/// service also its writer's writes, the transactions they ran in, the time it was held and the longest hold since
/// the report before.
/// </summary>
readonly record struct GcFigures(int Gen0, int Gen1, int Gen2, double PauseMs, long Allocated, string Mode,
    long Writes = 0, long Transactions = 0, double HeldMs = 0, double LongestHoldMs = 0)
{
    public static GcFigures Parse(string line)
    {
        var f = line.Split(' ');
        static long Long(string s) => long.Parse(s, CultureInfo.InvariantCulture);
        return new GcFigures((int)Long(f[1]), (int)Long(f[2]), (int)Long(f[3]), double.Parse(f[4], CultureInfo.InvariantCulture),
            Long(f[5]), string.Join(' ', f.Skip(10)), Long(f[6]), Long(f[7]), double.Parse(f[8], CultureInfo.InvariantCulture),
            double.Parse(f[9], CultureInfo.InvariantCulture));
    }

    /// <summary>This process's own.</summary>
    public static GcFigures Here() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2),
        GC.GetTotalPauseDuration().TotalMilliseconds, GC.GetTotalAllocatedBytes(),
        (System.Runtime.GCSettings.IsServerGC ? "server " : "workstation ") + System.Runtime.GCSettings.LatencyMode);

    public static GcFigures operator -(GcFigures a, GcFigures b) =>
        new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.PauseMs - b.PauseMs, a.Allocated - b.Allocated, a.Mode,
            a.Writes - b.Writes, a.Transactions - b.Transactions, a.HeldMs - b.HeldMs, a.LongestHoldMs);

    /// <summary>One line for a window of <paramref name="requests"/> requests lasting <paramref name="seconds"/>.</summary>
    public string Describe(int requests, double seconds) => string.Create(CultureInfo.InvariantCulture,
        $"collections {Gen0}/{Gen1}/{Gen2} (gen 0/1/2), paused {PauseMs:0.0} ms ({PauseMs / 10 / Math.Max(seconds, 1e-3):0.0} % of {seconds:0.0} s), allocated {Allocated / 1024.0 / Math.Max(requests, 1):0.0} KB a request; {Mode}")
        + (Writes == 0 ? "" : string.Create(CultureInfo.InvariantCulture,
            $"; the writer: {Writes} writes in {Transactions} transactions ({(double)Writes / Math.Max(Transactions, 1):0.0} a transaction), held {HeldMs:0} ms ({HeldMs / 10 / Math.Max(seconds, 1e-3):0.0} % of the window, {HeldMs / Writes:0.00} ms a write, {LongestHoldMs:0.0} ms at most)"));
}
