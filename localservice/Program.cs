using Lumvex.LocalService;

LocalServiceOptions options;
try
{
    options = LocalServiceOptions.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"lumvex local service: {e.Message}");
    Console.Error.WriteLine("usage: Lumvex.LocalService [--port N] [--data-dir DIR] [--reset] [--quiet] [--sample-account]");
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
await using (host)
    await host.WaitForShutdownAsync();
return 0;
