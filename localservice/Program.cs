/*
 * Starts the local service from the command line and keeps it running until shutdown. Bad
 * arguments exit with 2, a failed start with 1 and a normal stop with 0. In report mode it also
 * prints a ready line and then answers each line on standard input with figures.
 */
using System.Globalization;
using System.Runtime;
using Lumvex.LocalService;

LocalServiceOptions options;
try
{
    options = LocalServiceOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"lumvex local service: {e.Message}");
    Console.Error.WriteLine("usage: Lumvex.LocalService [--port N] [--data-dir DIR] [--reset] [--quiet] [--sample-account] [--gc-report] [--plant-slow-picture MS]");
    return 2;
}

LocalServiceHost host;
try
{
    host = await LocalServiceHost.StartAsync(options);
}
catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
{
    // A port in use, an unreadable data folder or a damaged database: say so plainly.
    Console.Error.WriteLine($"lumvex local service could not start: {e.Message}");
    return 1;
}
// Disposes the host on both ways out, before the process returns its exit code.
await using (host)
{
    if (!options.GcReport)
    {
        await host.WaitForShutdownAsync();
        return 0;
    }
    Console.WriteLine($"ready {host.BaseUrl}");
    // The reader's end closing means its reader has gone: stop with it rather than linger unwatched.
    var input = Task.Run(() =>
    {
        // ReadLine blocks, hence the separate task, and returns null at the end of input, which
        // ends the loop. Any line other than "phases", even an empty one, asks for the figures.
        while (Console.In.ReadLine() is { } line)
        {
            if (line == "phases")
            {
                foreach (var phase in host.TakeCallPhases()) Console.WriteLine(phase);
                Console.WriteLine("phases end");
            }
            else Console.WriteLine(GcFigures(host.WriterFigures, host.TakeLongestWriterHold()));
        }
    });
    await Task.WhenAny(input, host.WaitForShutdownAsync());
}
return 0;

// One line of space-separated values read by position, so their order matters. The invariant
// culture keeps a point as decimal mark.
static string GcFigures((long Writes, long Transactions, TimeSpan Held) writer, TimeSpan longest) => string.Create(CultureInfo.InvariantCulture,
    $"gc {GC.CollectionCount(0)} {GC.CollectionCount(1)} {GC.CollectionCount(2)} {GC.GetTotalPauseDuration().TotalMilliseconds:0.000} {GC.GetTotalAllocatedBytes()} {writer.Writes} {writer.Transactions} {writer.Held.TotalMilliseconds:0.000} {longest.TotalMilliseconds:0.000} {(GCSettings.IsServerGC ? "server" : "workstation")} {GCSettings.LatencyMode}");
