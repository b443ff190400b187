using System.Net.Http.Json;
using System.Text;
using System.Text.Json.Nodes;
using Lumvex.LocalService;
using Microsoft.Extensions.Logging;
using Xunit;

namespace Lumvex.TestSupport;

/// <summary>
/// Starts the local service in process on a free loopback port with a fresh, seeded data folder, and
/// removes the folder afterwards. Use it as an xunit class fixture (<c>IClassFixture&lt;LocalServiceFixture&gt;</c>)
/// or collection fixture; every test class then talks to its own service over real HTTP.
/// </summary>
/// <remarks>
/// Addresses: <see cref="BaseUrl"/> is "http://127.0.0.1:PORT/"; the gateway file is at <see cref="GatewayUrl"/>,
/// API calls go to BaseUrl + "api/" + path, pictures to <see cref="ImageServerUrl"/>. Passwords are hashed
/// with few rounds so sign-ups stay fast. Change gateway values with <c>Host.UpdateGateway</c>.
/// </remarks>
public class LocalServiceFixture : IAsyncLifetime
{
    /// <summary>The app version the helpers send in the query.</summary>
    public const int AppVersion = 57;

    private LocalServiceHost? _host;

    /// <summary>The running service (valid after InitializeAsync).</summary>
    public LocalServiceHost Host => _host ?? throw new InvalidOperationException("the service has not started");

    /// <summary>A client for raw requests; its base address is <see cref="BaseUrl"/>.</summary>
    public HttpClient Client { get; private set; } = new();

    public string DataDir { get; private set; } = "";
    public string BaseUrl => Host.BaseUrl;
    public string GatewayUrl => Host.GatewayUrl;
    public string ImageServerUrl => Host.ImageServerUrl;

    /// <summary>Whether new accounts get the sample people's follows and touches; off, so tests start from empty lists.</summary>
    protected virtual bool WelcomePeople => false;

    /// <summary>Options for the service; override to change limits before start.</summary>
    protected virtual void Configure(LocalServiceOptions options) { }

    public async Task InitializeAsync()
    {
        DataDir = Path.Combine(Path.GetTempPath(), "lumvex-tests", "svc-" + Guid.NewGuid().ToString("N"));
        var options = new LocalServiceOptions
        {
            Port = 0,
            DataDir = DataDir,
            PasswordIterations = 10,
            LogLevel = LogLevel.Warning,
            Music = false,
            // New accounts start as the service starts them: nothing sold, no designs, messages or points of their own;
            // the welcome and seller tests ask for the sample data.
        };
        Configure(options);
        _host = await LocalServiceHost.StartAsync(options);
        // Only a service that hangs meets this: on a machine busy enough a plain request has taken over 30 s.
        Client = new HttpClient { BaseAddress = new Uri(_host.BaseUrl), Timeout = Waits.Limit * 5 };
        if (!WelcomePeople) this.SetServiceValue("welcome_people", 0);
    }

    public async Task DisposeAsync()
    {
        Client.Dispose();
        if (_host != null) await _host.DisposeAsync();
        try
        {
            if (Directory.Exists(DataDir)) Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    /// <summary>The query string the app sends: "?os=a&amp;version=N&amp;" plus mid and token when given.</summary>
    public static string Query(string? mid = null, string? token = null, int version = AppVersion)
    {
        var q = new StringBuilder($"?os=a&version={version}&");
        if (mid != null || token != null)
            q.Append("mid=").Append(Uri.EscapeDataString(mid ?? "")).Append("&token=").Append(Uri.EscapeDataString(token ?? "")).Append('&');
        return q.ToString();
    }

    /// <summary>POSTs a JSON body to "api/{path}" and returns the parsed reply object.</summary>
    public async Task<JsonObject> PostAsync(string path, object? body = null, string? mid = null, string? token = null, int version = AppVersion)
    {
        using var response = await Client.PostAsJsonAsync("api/" + path + Query(mid, token, version), body ?? new { });
        response.EnsureSuccessStatusCode();
        var text = await response.Content.ReadAsStringAsync();
        return JsonNode.Parse(text) as JsonObject ?? throw new InvalidOperationException("reply is not a JSON object: " + text);
    }

    /// <summary>POSTs as the given signed-in user.</summary>
    public Task<JsonObject> PostAsync(string path, SignedInUser user, object? body = null) =>
        PostAsync(path, body, user.Mid, user.Token);

    /// <summary>Registers a guest with the nickname (a unique one when null) and signs it in.</summary>
    public async Task<SignedInUser> CreateUserAsync(string? nickname = null)
    {
        nickname ??= "t" + Guid.NewGuid().ToString("N")[..10];
        var registered = await PostAsync("user/register_as_guest", new { nickname, os = "a", device_id = "test-device-" + Guid.NewGuid().ToString("N")[..8], country_code = "JP" });
        Expect200(registered);
        var email = registered["guest_email"]!.GetValue<string>();
        var password = registered["guest_password"]!.GetValue<string>();
        var login = await PostAsync("user/login", new { email, password, country_code = "JP" });
        Expect200(login);
        return new SignedInUser(login["mid"]!.GetValue<string>(), login["token"]!.GetValue<string>(), email, password, nickname);
    }

    /// <summary>Fails with the reply's status when its code is not 200.</summary>
    public static void Expect200(JsonObject reply)
    {
        var code = reply["code"]?.GetValue<int>();
        if (code != 200) throw new InvalidOperationException($"reply code {code}: {reply["status"]}");
    }
}

/// <summary>A signed-in account made by <see cref="LocalServiceFixture.CreateUserAsync"/>.</summary>
public sealed record SignedInUser(string Mid, string Token, string Email, string Password, string Nickname);

/// <summary>The fixture whose new accounts get sample data of their own: starter designs, inbox and history.</summary>
public sealed class WelcomeServiceFixture : LocalServiceFixture
{
    protected override void Configure(LocalServiceOptions options) => options.SeedNewAccountExtras = true;
}

/// <summary>The fixture whose new accounts get the seeded listing with three orders to deliver.</summary>
public sealed class SellerServiceFixture : LocalServiceFixture
{
    protected override void Configure(LocalServiceOptions options) => options.SeedNewSellerOrders = true;
}
