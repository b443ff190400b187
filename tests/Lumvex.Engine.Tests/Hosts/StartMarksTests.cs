/*
 * Checks that time spans recorded through StartMarks come out of FrameLog as T lines behind the
 * first F line, in seconds that fit within the process age on the S line. The one test records two
 * spans from a shared start, writes a single frame to a temporary log, then reads the file back
 * and compares the numbers.
 */
using System.Globalization;
using Lumvex.Engine.Hosts;

namespace Lumvex.Engine.Tests.Hosts;

public class StartMarksTests
{
    static double Seconds(string s) => double.Parse(s, CultureInfo.InvariantCulture);

    [Fact]
    public void The_frame_log_writes_the_parts_of_the_start_after_its_start_line_each_within_the_process_age()
    {
        StartMarks.Begin();
        var from = StartMarks.Now;
        Task.Run(() => StartMarks.Since(from, "a worker's part")).Wait();
        // Puts about 20 ms between the shared start and the second end. The range below begins at
        // 0.019 to leave a millisecond for the precision of the written times.
        Thread.Sleep(20);
        StartMarks.Since(from, "the frame thread's part");
        var path = Path.Combine(Path.GetTempPath(), "lumvex-startmarks-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            // The log is disposed before the file is read, so its lines are complete by then.
            using (var log = new FrameLog(path)) log.Frame(1, 30, 10, 5, 0);
            var lines = File.ReadAllLines(path);
            Assert.StartsWith("S ", lines[0]);
            var age = Seconds(lines[0][2..]);
            // Splitting into at most three pieces keeps the spaces of a label.
            var parts = lines.Where(l => l.StartsWith("T ", StringComparison.Ordinal))
                .Select(l => l[2..].Split(' ', 3))
                .ToDictionary(t => t[2], t => (From: Seconds(t[0]), To: Seconds(t[1])));
            Assert.True(Array.FindIndex(lines, l => l.StartsWith("T ", StringComparison.Ordinal)) > Array.FindIndex(lines, l => l.StartsWith("F ", StringComparison.Ordinal)));

            var runtime = parts.Single(p => p.Key.StartsWith("runtime start", StringComparison.Ordinal)).Value;
            Assert.Equal(0, runtime.From);
            Assert.InRange(runtime.To, 0.001, age);
            var worker = parts["a worker's part"];
            var frame = parts["the frame thread's part"];
            // Written to the millisecond: the same start, both ends within the process's age, the later part the longer.
            Assert.Equal(worker.From, frame.From);
            Assert.InRange(worker.From, runtime.To - 0.001, frame.To);
            Assert.InRange(frame.To - frame.From, 0.019, 60);
            Assert.InRange(frame.To, worker.To, age + 0.001);
            Assert.Contains(parts.Keys, k => k.StartsWith("JIT as the first frame ends: frame thread ", StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(path);
        }
    }
}
