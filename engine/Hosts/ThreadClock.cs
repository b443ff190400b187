using System.Runtime.InteropServices;

namespace Lumvex.Engine.Hosts;

/// <summary>
/// The calling thread's own CPU time and how often the system took its core away (Linux): a frame's wall time
/// counts the time other processes ran on its core, its CPU time does not.
/// </summary>
public static partial class ThreadClock
{
    /// <summary>What the thread has used so far: CPU time, involuntary and voluntary context switches, minor page faults.</summary>
    public readonly record struct Reading(long CpuNanoseconds, long Preempted, long Yielded, long MinorFaults)
    {
        public static Reading operator -(Reading a, Reading b) =>
            new(a.CpuNanoseconds - b.CpuNanoseconds, a.Preempted - b.Preempted, a.Yielded - b.Yielded, a.MinorFaults - b.MinorFaults);

        public double CpuMs => CpuNanoseconds / 1e6;
    }

    /// <summary>Whether <see cref="Now"/> reads anything (zeros elsewhere).</summary>
    public static bool Available => OperatingSystem.IsLinux();

    public static Reading Now()
    {
        if (!Available) return default;
        try
        {
            // CLOCK_THREAD_CPUTIME_ID and RUSAGE_THREAD.
            if (clock_gettime(3, out var ts) != 0) return default;
            var cpu = ts.Seconds * 1_000_000_000L + ts.Nanoseconds;
            if (getrusage(1, out var use) != 0) return new Reading(cpu, 0, 0, 0);
            return new Reading(cpu, use.Field(17), use.Field(16), use.Field(8));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return default; }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct Timespec
    {
        public long Seconds, Nanoseconds;
    }

    // struct rusage on 64-bit Linux: two timevals, then fourteen longs (minflt is the 9th long of the whole, nvcsw
    // the 17th, nivcsw the 18th).
    [StructLayout(LayoutKind.Sequential)]
    unsafe struct Rusage
    {
        fixed long fields[18];
        public long Field(int i) => fields[i];
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out Timespec ts);

    [LibraryImport("libc", EntryPoint = "getrusage")]
    private static partial int getrusage(int who, out Rusage usage);
}
