using System.Collections.Concurrent;
using System.Diagnostics;
using System.Diagnostics.Tracing;
using System.Globalization;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Where each upload's time went (sign-in check, reading the body, walking its parts, the pictures' checks, waiting for
/// the writer, its transaction, the picture's save, the rest of the handler, the reply) and the collections that ran meanwhile, kept for a
/// benchmark that asks for them ("--gc-report"); with the pauses of the process's collections by generation.
/// </summary>
public sealed class CallPhases : IDisposable
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly GcPauseListener _pauses = new();

    internal void Add(string path, long started, Marks marks, long ended)
    {
        static double Ms(long from, long to) => from == 0 || to == 0 ? 0 : Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;
        var handler = Ms(marks.Parsed, marks.Handled);
        var other = handler - marks.WriteWait - marks.WriteRun - marks.Save;
        _lines.Enqueue(string.Create(CultureInfo.InvariantCulture,
            $"phase {path} {Ms(started, ended):0.000} {Ms(started, marks.SignedIn):0.000} {Ms(marks.SignedIn, marks.Read):0.000} {Ms(marks.Read, marks.Parsed) - marks.Checks:0.000} {marks.Checks:0.000} {marks.WriteWait:0.000} {marks.WriteRun:0.000} {marks.Save:0.000} {other:0.000} {Ms(marks.Handled, ended):0.000} {GC.CollectionCount(0) - marks.Gen0} {GC.CollectionCount(1) - marks.Gen1} {GC.CollectionCount(2) - marks.Gen2} {GC.GetTotalPauseDuration().TotalMilliseconds - marks.PauseMs:0.000}"));
    }

    /// <summary>The calls kept since the last time, one "phase" line each, then the pauses so far by generation.</summary>
    public IEnumerable<string> Take()
    {
        while (_lines.TryDequeue(out var line)) yield return line;
        yield return _pauses.Describe();
    }

    public void Dispose() => _pauses.Dispose();

    /// <summary>The moments and times of one call, filled in as it goes.</summary>
    internal sealed class Marks
    {
        public readonly int Gen0 = GC.CollectionCount(0), Gen1 = GC.CollectionCount(1), Gen2 = GC.CollectionCount(2);
        public readonly double PauseMs = GC.GetTotalPauseDuration().TotalMilliseconds;
        public long SignedIn, Read, Parsed, Handled;
        public double Checks, WriteWait, WriteRun, Save;
    }

    /// <summary>Each collection's pause (from its suspension to the threads' restart), by the generation collected.</summary>
    private sealed class GcPauseListener : EventListener
    {
        private readonly double[] _ms = new double[3];
        private readonly int[] _count = new int[3];
        private int _depth;
        private DateTime _suspended;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
                EnableEvents(source, EventLevel.Informational, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            lock (_ms)
            {
                switch (e.EventName)
                {
                    case "GCStart_V2" or "GCStart" when e.Payload is { Count: > 1 }:
                        _depth = Math.Clamp(Convert.ToInt32(e.Payload[1], CultureInfo.InvariantCulture), 0, 2);
                        _count[_depth]++;
                        break;
                    case "GCSuspendEEBegin_V1" or "GCSuspendEEBegin":
                        _suspended = e.TimeStamp;
                        break;
                    case "GCRestartEEEnd_V1" or "GCRestartEEEnd" when _suspended != default:
                        _ms[_depth] += (e.TimeStamp - _suspended).TotalMilliseconds;
                        _suspended = default;
                        break;
                }
            }
        }

        public string Describe()
        {
            lock (_ms)
                return string.Create(CultureInfo.InvariantCulture, $"pauses {_count[0]} {_count[1]} {_count[2]} {_ms[0]:0.000} {_ms[1]:0.000} {_ms[2]:0.000}");
        }
    }
}
