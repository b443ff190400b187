using System.Diagnostics;
using System.Net;
using Lumvex.LocalService.Api;
using Lumvex.LocalService.Config;
using Lumvex.LocalService.Files;
using Lumvex.LocalService.Pages;
using Lumvex.LocalService.Security;
using Lumvex.LocalService.Seed;
using Lumvex.LocalService.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService;

/// <summary>
/// The local stand-in of the service, gateway, image server and static host, on one loopback port.
/// <para>Address layout (BaseUrl is "http://127.0.0.1:PORT/"):</para>
/// <list type="bullet">
/// <item>gateway file: BaseUrl + "gateway_config.json"</item>
/// <item>"ap_server": BaseUrl, so the app calls BaseUrl + "api/" + path</item>
/// <item>"beta_ap_server": BaseUrl + "beta/", the same API under "beta/api/" (review mode)</item>
/// <item>"image_server": BaseUrl + "images/", files under DataDir/images</item>
/// <item>static host: BaseUrl, serving "app/sound/bgm/..." and "app/image/model/..." from DataDir/static</item>
/// <item>notice pages: BaseUrl + "notices/{id}/{en|ja}.html"; terms: BaseUrl + "pages/terms_{en|ja}.html"; privacy: "pages/privacy_{en|ja}.html"; the acorn shop's "pages/payment_{en|ja}.html" and "pages/transactions_{en|ja}.html"; help: "pages/help/{topic}_{en|ja}.html"</item>
/// </list>
/// </summary>
public sealed class LocalServiceHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly ServiceContext _service;
    private int _disposed;

    private LocalServiceHost(WebApplication app, ServiceContext service, int port)
    {
        _app = app;
        _service = service;
        Port = port;
        BaseUrl = $"http://127.0.0.1:{port}/";
        service.BaseUrl = BaseUrl;
    }

    public int Port { get; }
    /// <summary>"http://127.0.0.1:PORT/" with the trailing slash.</summary>
    public string BaseUrl { get; }
    public string GatewayUrl => BaseUrl + "gateway_config.json";
    public string ApiServerUrl => BaseUrl;
    public string BetaApiServerUrl => BaseUrl + "beta/";
    public string ImageServerUrl => BaseUrl + "images/";
    public string StaticHostUrl => BaseUrl;
    public string DataDir => _service.Options.DataDir;
    /// <summary>Folder behind the image server.</summary>
    public string ImageRoot => _service.Images.Folder;
    /// <summary>Folder behind the static host (holds "app/sound/bgm/" and "app/image/model/").</summary>
    public string StaticRoot => _service.Statics.Folder;
    /// <summary>Path of the SQLite file.</summary>
    public string DatabasePath => _service.Database.FilePath;

    /// <summary>Writes committed, the transactions that held them, and how long the writer was held, since the start.</summary>
    public (long Writes, long Transactions, TimeSpan Held) WriterFigures => _service.Database.Figures;

    /// <summary>The longest the writer was held at once since the last time this was asked.</summary>
    public TimeSpan TakeLongestWriterHold() => _service.Database.TakeLongestHold();

    /// <summary>Each upload's phases since the last time this was asked, and the collections' pauses by generation ("--gc-report" only).</summary>
    public IEnumerable<string> TakeCallPhases() => _service.Phases?.Take() ?? [];

    /// <summary>The service's own database (tests read the plans of its paged statements).</summary>
    internal Database Database => _service.Database;
    /// <summary>Path of the config file with the gateway values.</summary>
    public string ConfigPath => _service.Gateway.FilePath;

    /// <summary>A copy of the gateway values now in force.</summary>
    public GatewayConfig Gateway => _service.Gateway.Current;

    /// <summary>Changes gateway values (maintenance, minimum version, review version, ...) and saves them to the config file.</summary>
    public void UpdateGateway(Action<GatewayConfig> change) => _service.Gateway.Update(change);

    /// <summary>Turns maintenance on or off ("maintenance_android" 1 or 0).</summary>
    public void SetMaintenance(bool on) => UpdateGateway(g => g.MaintenanceAndroid = on ? 1 : 0);

    /// <summary>Sets the lowest app version allowed ("min_version_android").</summary>
    public void SetMinVersion(int version) => UpdateGateway(g => g.MinVersionAndroid = version);

    /// <summary>Sets the app version under review ("review_version_android"); that version then uses the beta server.</summary>
    public void SetReviewVersion(int version) => UpdateGateway(g => g.ReviewVersionAndroid = version);

    /// <summary>From now on answers these API paths "503 Service Unavailable" and every other path as usual; none clears it.</summary>
    public void SetUnavailablePaths(params string[] paths) => _service.Options.UnavailablePaths = paths;

    /// <summary>Opens, migrates and (when new or reset) seeds the data folder, then starts listening on 127.0.0.1.</summary>
    public static async Task<LocalServiceHost> StartAsync(LocalServiceOptions options, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.DataDir = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(options.DataDir);

        // Handlers run to their end on a pool thread, waiting there for the database's writer: a burst of requests
        // would hold every thread the pool starts with, and the pool adds threads slowly, so every request behind waited.
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), ports);
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions
        {
            Args = [],
            ContentRootPath = AppContext.BaseDirectory,
            EnvironmentName = Environments.Production,
        });
        builder.Logging.ClearProviders();
        builder.Logging.AddSimpleConsole(o =>
        {
            o.SingleLine = true;
            o.TimestampFormat = "HH:mm:ss ";
        });
        builder.Logging.SetMinimumLevel(options.LogLevel);
        // The framework's request lines print the query string, which carries the token.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Logging.AddFilter("Microsoft.Hosting.Lifetime", options.LogLevel <= LogLevel.Information ? LogLevel.Information : LogLevel.Warning);
        options.ConfigureLogging?.Invoke(builder.Logging);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.AddServerHeader = false;
            // The service refuses bodies over MaxBodyBytes itself and reads the rest away so the client
            // sees the answer; Kestrel's cap only cuts uploads far beyond that.
            k.Limits.MaxRequestBodySize = options.MaxBodyBytes * 4 + 1024 * 1024;
            k.Listen(IPAddress.Loopback, options.Port);
        });

        var app = builder.Build();
        try
        {
            var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Lumvex.LocalService");
            var service = OpenData(options, log);
            Map(app, service);

            await app.StartAsync(cancel);
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("The server reported no address");
            var port = new Uri(address).Port;
            var host = new LocalServiceHost(app, service, port);
            log.LogInformation("Lumvex local service on {Base} with data in {Dir}", host.BaseUrl, options.DataDir);
            return host;
        }
        catch
        {
            await app.DisposeAsync();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            throw;
        }
    }

    private static ServiceContext OpenData(LocalServiceOptions options, ILogger log)
    {
        var database = new Database(options.DataDir);
        var imagesDir = Path.Combine(options.DataDir, "images");
        if (options.Reset)
        {
            log.LogWarning("Reset: the database and the image folder in {Dir} are rebuilt", options.DataDir);
            database.DeleteFiles();
            if (Directory.Exists(imagesDir)) Directory.Delete(imagesDir, recursive: true);
        }
        var images = new FileRoot(imagesDir);
        var statics = new FileRoot(Path.Combine(options.DataDir, "static"));
        // What saves a kill cut short left behind; their rows were never written, or still name the file saved before.
        var unfinished = images.RemoveUnfinishedSaves() + statics.RemoveUnfinishedSaves();
        if (unfinished > 0) log.LogWarning("Removed {Count} unfinished picture saves from {Dir}", unfinished, options.DataDir);
        var gateway = new GatewayConfigStore(options.DataDir, log);
        try
        {
            // A first seed that failed rolled back whole; it is run again until one completes.
            var isNew = Schema.Migrate(database);
            if (isNew || !Seeder.HasRun(database))
            {
                if (!isNew) log.LogWarning("The seed data of {Dir} never completed; seeding again", options.DataDir);
                Seeder.Run(database, images, statics, log, options.SeedTime);
            }
            else StoreSeed.EnsurePacks(database);
            if (options.SeedExtrasForExistingAccounts)
                database.Write(sql => SampleAccountSeed.ForAccountsWithout(sql, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
            if (options.SeedOrdersForExistingAccounts)
                database.Write(sql => OrderSeed.ForAccountsWithoutSales(sql, DateTimeOffset.UtcNow.ToUnixTimeSeconds()));
        }
        catch (Microsoft.Data.Sqlite.SqliteException e)
        {
            // The file is left as it is: it may hold the only copy of someone's data.
            throw new InvalidOperationException(
                $"The database {database.FilePath} cannot be used ({e.Message}). Move it away, or start with --reset to rebuild it.", e);
        }
        if (options.Music) Seed.MusicSeed.Run(statics, log);
        return new ServiceContext(options, database, gateway, images, statics, new PasswordHasher(options.PasswordIterations), log)
        {
            Phases = options.GcReport ? new CallPhases() : null,
        };
    }

    /// <summary>Every API path the service answers (under "api/" and "beta/api/").</summary>
    public static IReadOnlyCollection<string> ApiPaths() => Routes().Paths.ToList();

    private static ApiRoutes Routes()
    {
        var routes = new ApiRoutes();
        AccountApi.Map(routes);
        UserApi.Map(routes);
        CatalogueApi.Map(routes);
        OperationApi.Map(routes);
        RecommendationApi.Map(routes);
        ProfileApi.Map(routes);
        PointApi.Map(routes);
        SocialMessageApi.Map(routes);
        GiftApi.Map(routes);
        InventoryApi.Map(routes);
        CreatorApi.Map(routes);
        PostApi.Map(routes);
        CommentApi.Map(routes);
        ModelApi.Map(routes);
        SocialApi.Map(routes);
        StudioApi.Map(routes);
        ShopApi.Map(routes);
        MarketApi.Map(routes);
        GachaApi.Map(routes);
        CoordinationApi.Map(routes);
        WorldApi.Map(routes);
        ItemsetListApi.Map(routes);
        return routes;
    }

    private static void Map(WebApplication app, ServiceContext service)
    {
        var routes = Routes();
        var api = new ApiEndpoint(service, routes);

        // One line per request, path only: query strings carry tokens.
        app.Use(async (http, next) =>
        {
            var started = Stopwatch.GetTimestamp();
            await next(http);
            if (service.Log.IsEnabled(LogLevel.Debug) && !http.Request.Path.StartsWithSegments("/api") && !http.Request.Path.StartsWithSegments("/beta"))
                service.Log.LogDebug("{Method} {Path} {Status} in {Ms} ms", http.Request.Method, http.Request.Path.Value,
                    http.Response.StatusCode, (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds);
        });

        app.MapGet("/gateway_config.json", (HttpContext http) =>
        {
            http.Response.Headers.CacheControl = "no-store";
            return Results.Text(service.Gateway.ToGatewayJson(service.BaseUrl).ToJsonString(), "application/json; charset=utf-8");
        });
        app.MapPost("/api/{**path}", (HttpContext http, string? path) =>
        {
            if (!service.Options.UnavailablePaths.Contains(path ?? "")) return api.HandleAsync(http, path ?? "");
            http.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return Task.CompletedTask;
        });
        app.MapPost("/beta/api/{**path}", (HttpContext http, string? path) => api.HandleAsync(http, path ?? ""));
        StoreEndpoints.Map(app, service);

        string[] get = [HttpMethods.Get, HttpMethods.Head];
        app.MapMethods("/images/{**path}", get, (HttpContext http) => FileEndpoints.ServeAsync(http, service.Images, "/images/"));
        app.MapMethods("/app/sound/bgm/{**path}", get, (HttpContext http) =>
            FileEndpoints.ServeAsync(http, service.Statics, "/app/sound/bgm/", "app/sound/bgm/"));
        app.MapMethods("/app/image/model/{**path}", get, (HttpContext http) =>
            FileEndpoints.ServeAsync(http, service.Statics, "/app/image/model/", "app/image/model/"));

        app.MapGet("/notices/{id:int}/{language}.html", (HttpContext http, int id, string language) =>
            PageEndpoints.NoticeAsync(http, service, id, language));
        app.MapGet("/pages/terms_{language}.html", (HttpContext http, string language) => PageEndpoints.TermsAsync(http, language));
        app.MapGet("/pages/privacy_{language}.html", (HttpContext http, string language) => HelpPages.PrivacyAsync(http, language));
        app.MapGet("/pages/payment_{language}.html", (HttpContext http, string language) => HelpPages.PaymentAsync(http, language));
        app.MapGet("/pages/transactions_{language}.html", (HttpContext http, string language) => HelpPages.TransactionsAsync(http, language));
        app.MapGet("/pages/help/{topic}_{language}.html", (HttpContext http, string topic, string language) => HelpPages.HelpAsync(http, topic, language));
        app.MapPost("/language/translate/v2", TranslateEndpoint.HandleAsync);
        app.MapGet("/snap/{id}", (HttpContext http, string id) => SharePages.SnapAsync(http, service, id));
        app.MapGet("/item/{id}", (HttpContext http, string id) => SharePages.ItemAsync(http, service, id));
        app.MapGet("/studio/{id}", (HttpContext http, string id) => SharePages.StudioAsync(http, service, id));
        app.MapGet("/gift/itemset/{id}", (HttpContext http, string id) => SharePages.GiftAsync(http, service, id));
    }

    /// <summary>Completes when the service is asked to stop (Ctrl+C or SIGTERM in the command-line program).</summary>
    public Task WaitForShutdownAsync(CancellationToken cancel = default) => _app.WaitForShutdownAsync(cancel);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0) return;
        try
        {
            await _app.StopAsync(TimeSpan.FromSeconds(5));
        }
        finally
        {
            await _app.DisposeAsync();
            // Let the data folder be deleted or reopened at once.
            _service.Database.Dispose();
            _service.Phases?.Dispose();
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        }
    }
}
