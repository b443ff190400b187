using Lumvex.LocalService;

LocalServiceOptions options;
try
{
    options = LocalServiceOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"lumvex local service: {e.Message}");
    Console.Error.WriteLine("usage: Lumvex.LocalService [--port N] [--data-dir DIR] [--reset] [--quiet]");
    return 2;
}

await using var host = await LocalServiceHost.StartAsync(options);
await host.WaitForShutdownAsync();
return 0;
