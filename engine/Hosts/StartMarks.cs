using System.Collections.Concurrent;
using System.Diagnostics;

namespace Lumvex.Engine.Hosts;

/// <summary>
/// Where a process's start went: spans the frame thread and workers record as each part of the start ends. The
/// frame log writes them ("T from to name", the process's age in seconds) as they come, the first as its first
/// frame ends. Recording is a timestamp and a queue: nothing the start waits for.
/// </summary>
public static class StartMarks
{
    // Process-wide on purpose: a process has one start, and workers record into it too.
    static readonly ConcurrentQueue<Span> spans = new();

    sealed record Span(long From, long To, string Name);
    static long begunAt;
    static double ageAtBegin = double.NaN;

    /// <summary>First thing in Main: the runtime's own start is the span before it.</summary>
    public static void Begin()
    {
        if (begunAt != 0) return;
        begunAt = Stopwatch.GetTimestamp();
        spans.Enqueue(new Span(long.MinValue, begunAt, "runtime start (host, runtime, Main's types)"));
    }

    /// <summary>A timestamp to hand to <see cref="Since"/>.</summary>
    public static long Now => Stopwatch.GetTimestamp();

    /// <summary>Records a span that began at <paramref name="from"/> (an earlier <see cref="Now"/>) and ends now.</summary>
    public static void Since(long from, string name)
    {
        if (begunAt != 0) spans.Enqueue(new Span(from, Stopwatch.GetTimestamp(), name));
    }

    /// <summary>Records a note with no length (a count, a setting) now.</summary>
    public static void Note(string text)
    {
        if (begunAt == 0) return;
        var now = Stopwatch.GetTimestamp();
        spans.Enqueue(new Span(now, now, text));
    }

    /// <summary>Notes what the JIT compiled so far: on the calling (frame) thread, and on every thread.</summary>
    public static void NoteJit(string when)
    {
        if (begunAt == 0) return;
        Note(FormattableString.Invariant(
            $"JIT {when}: frame thread {System.Runtime.JitInfo.GetCompiledMethodCount(true)} methods {System.Runtime.JitInfo.GetCompilationTime(true).TotalMilliseconds:0} ms, all threads {System.Runtime.JitInfo.GetCompiledMethodCount()} methods {System.Runtime.JitInfo.GetCompilationTime().TotalMilliseconds:0} ms"));
    }

    /// <summary>Notes, on a worker, which of the program's own assemblies carry code compiled ahead (ReadyToRun).</summary>
    public static void NoteReadyToRun()
    {
        if (begunAt == 0) return;
        Task.Run(() =>
        {
            var parts = new List<string>();
            try
            {
                foreach (var file in Directory.EnumerateFiles(AppContext.BaseDirectory, "*.dll").Order(StringComparer.Ordinal))
                {
                    using var stream = File.OpenRead(file);
                    using var pe = new System.Reflection.PortableExecutable.PEReader(stream);
                    if (!pe.HasMetadata) continue;
                    var native = pe.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size ?? 0;
                    parts.Add(native > 0 ? $"{Path.GetFileName(file)} ({stream.Length / 1024} KiB)" : $"{Path.GetFileName(file)} IL only");
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or InvalidOperationException)
            {
                parts.Add("unreadable: " + e.Message);
            }
            Note("ReadyToRun: " + string.Join(", ", parts));
        });
    }

    /// <summary>The next span recorded and not yet taken, as "from to name" in seconds of the process's age.</summary>
    public static bool TryTake(out string span)
    {
        if (!spans.TryDequeue(out var s))
        {
            span = "";
            return false;
        }
        if (double.IsNaN(ageAtBegin))
        {
            try { ageAtBegin = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds - Stopwatch.GetElapsedTime(begunAt).TotalSeconds; }
            catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or NotSupportedException) { ageAtBegin = 0; }
        }
        double Age(long t) => t == long.MinValue ? 0 : ageAtBegin + (t - begunAt) / (double)Stopwatch.Frequency;
        span = FormattableString.Invariant($"{Age(s.From):0.000} {Age(s.To):0.000} {s.Name}");
        return true;
    }
}
