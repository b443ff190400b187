using System.Diagnostics;
using Lumvex.LocalService;
using Lumvex.LocalService.Seed;

namespace Lumvex.Benchmarks;

/// <summary>
/// The catalogue art against its bounds: drawing it all from nothing (parallel) under 60 s, and a fresh service on a
/// new data folder, with the art cached, started in under 2 s.
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --catalogue
/// </summary>
public static class CatalogueBenchmarks
{
    public static int Run()
    {
        var failures = 0;
        var root = Path.Combine(Path.GetTempPath(), "lumvex-bench-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var clock = Stopwatch.StartNew();
            var catalogue = CatalogueCache.Load(root);
            var cold = clock.Elapsed.TotalSeconds;
            failures += Line($"draw {catalogue.Paths.Count()} pictures on {Environment.ProcessorCount} cores", $"{cold,6:0.0} s", "< 60 s", cold < 60);

            clock.Restart();
            var target = Path.Combine(root, "copy");
            CatalogueCache.CopyInto(catalogue, target);
            var copy = clock.Elapsed.TotalSeconds;
            Console.WriteLine($"  {"copy the cached pictures into a served folder",-50} {copy,6:0.00} s");

            // The service's own start uses the default cache, which the first start below may fill.
            CatalogueCache.Load();
            var data = Path.Combine(root, "data");
            clock.Restart();
            var host = LocalServiceHost.StartAsync(new LocalServiceOptions { Port = 0, DataDir = data, PasswordIterations = 10, Music = false, LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning }).GetAwaiter().GetResult();
            var start = clock.Elapsed.TotalSeconds;
            host.DisposeAsync().AsTask().GetAwaiter().GetResult();
            failures += Line("start a service on a new data folder, art cached", $"{start,6:0.00} s", "< 2 s", start < 2);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
        return failures == 0 ? 0 : 1;
    }

    static int Line(string what, string value, string bound, bool ok)
    {
        Console.WriteLine($"  {what,-50} {value}  ({(ok ? "within" : "OVER")} {bound})");
        return ok ? 0 : 1;
    }
}
