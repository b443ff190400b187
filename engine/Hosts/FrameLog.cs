using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Lumvex.Engine.Core;

namespace Lumvex.Engine.Hosts;

/// <summary>
/// One line a frame for benchmarks: "F frame step handOver swap bytes batches vertices counters... [rss private managed
/// textures]": times in milliseconds, the bytes the frame thread allocated, the draw batches and vertices handed to the
/// GPU, then each of <see cref="Counters"/>, and every <see cref="MemoryEvery"/> frames the process's memory in MiB
/// (resident, private resident, the managed heap, textures on the GPU); "L text" for each log line (from any
/// thread), written after the frame it came in; "B counts...", after a frame's line, its batches by why each was
/// handed on (in the order of <see cref="Rendering.BatchSplit"/>), when the frame drew any; "S age", the process's age in seconds as its first frame ends; and
/// "T from to name" for each part of the start (<see cref="StartMarks"/>).
/// </summary>
public sealed class FrameLog : IDisposable
{
    /// <summary>
    /// Figures the app of the calling frame thread's engine reports each frame (pictures loading, pictures shown);
    /// none where no engine runs.
    /// </summary>
    public static Func<int>[] Counters
    {
        get => Engine.CurrentOrNull?.FindSystem<FrameLogCounters>()?.Counters ?? [];
        set => Engine.Current.GetSystem<FrameLogCounters>().Counters = value;
    }

    /// <summary>Frames between two readings of the process's resident memory (reading it allocates).</summary>
    public const int MemoryEvery = 15;

    /// <summary>Bytes of the textures on the GPU (the renderer's count); none when unset.</summary>
    public Func<long>? TextureBytes { get; set; }

    readonly StreamWriter writer;
    readonly ConcurrentQueue<string> lines = new();
    readonly char[] number = new char[32];
    int frames;

    public FrameLog(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir != null) Directory.CreateDirectory(dir);
        writer = new StreamWriter(path, false) { AutoFlush = false };
        Log.Logged += OnLogged;
    }

    void OnLogged(LogEntry e) => lines.Enqueue(e.Message);

    public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Writes one frame; its allocation count was taken before this call, so the log's own is left out.</summary>
    public void Frame(int frame, double step, double handOver, double swap, long bytes, int batches = 0, int vertices = 0, ReadOnlySpan<int> splits = default)
    {
        // Once, before the first frame: seconds from the process's start to the end of its first frame.
        if (frames == 0)
        {
            writer.Write(FormattableString.Invariant($"S {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds:0.000}\n"));
            StartMarks.NoteJit("as the first frame ends");
            StartMarks.NoteReadyToRun();
        }
        writer.Write("F ");
        Write(frame);
        Write(step);
        Write(handOver);
        Write(swap);
        Write(bytes);
        Write(batches);
        Write(vertices);
        foreach (var c in Counters) Write(c());
        if (frames++ % MemoryEvery == 0)
        {
            Write(Environment.WorkingSet / Mib);
            Write(PrivateBytes() / Mib);
            Write(GC.GetTotalMemory(false) / Mib);
            Write((TextureBytes?.Invoke() ?? 0) / Mib);
        }
        writer.Write('\n');
        if (batches > 0 && splits.Length > 0)
        {
            writer.Write("B ");
            foreach (var n in splits) Write(n);
            writer.Write('\n');
        }
        while (lines.TryDequeue(out var l))
        {
            writer.Write("L ");
            writer.Write(l.Replace('\n', ' '));
            writer.Write('\n');
        }
        while (StartMarks.TryTake(out var span))
        {
            writer.Write("T ");
            writer.Write(span);
            writer.Write('\n');
        }
        if (frames % 120 == 0) writer.Flush();
    }

    /// <summary>
    /// After a frame's line, "C cpu preempted yielded faults uploads phases...": the frame thread's CPU time over our
    /// code and the hand-over (ms), the times the system took its core away and it gave it up, its minor page faults,
    /// the textures it sent up, then the wall time of each <see cref="StepPhase"/> (ms) and of the frame's own end
    /// after the step. Wall time beyond CPU time is time the thread was not running.
    /// </summary>
    public void Usage(ThreadClock.Reading used, int uploads, long started, ReadOnlySpan<long> phaseEnds, long ended)
    {
        writer.Write("C ");
        Write(used.CpuMs);
        Write(used.Preempted);
        Write(used.Yielded);
        Write(used.MinorFaults);
        Write((long)uploads);
        var from = started;
        foreach (var at in phaseEnds)
        {
            Write(at >= from ? Ms(at - from) : 0);
            if (at >= from) from = at;
        }
        Write(Ms(ended - from));
        writer.Write('\n');
    }

    const double Mib = 1024.0 * 1024.0;

    /// <summary>
    /// Resident pages no other process shares (the heaps, and a software GL's textures), from /proc/self/smaps_rollup;
    /// elsewhere the system's private bytes.
    /// </summary>
    public static long PrivateBytes()
    {
        try
        {
            long kb = 0;
            var seen = false;
            foreach (var line in File.ReadLines("/proc/self/smaps_rollup"))
            {
                if (!line.StartsWith("Private_", StringComparison.Ordinal)) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) { kb += v; seen = true; }
            }
            if (seen) return kb * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        using var self = Process.GetCurrentProcess();
        return self.PrivateMemorySize64;
    }

    void Write(double v)
    {
        if (v.TryFormat(number, out var n, "0.###", CultureInfo.InvariantCulture)) writer.Write(number, 0, n);
        writer.Write(' ');
    }

    void Write(long v)
    {
        if (v.TryFormat(number, out var n, default, CultureInfo.InvariantCulture)) writer.Write(number, 0, n);
        writer.Write(' ');
    }

    public void Dispose()
    {
        Log.Logged -= OnLogged;
        while (lines.TryDequeue(out var l)) writer.Write("L " + l.Replace('\n', ' ') + "\n");
        writer.Dispose();
    }
}

/// <summary>The figures one engine's app reports to the frame log.</summary>
public sealed class FrameLogCounters : EngineSystem
{
    public Func<int>[] Counters = [];
}
