using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.LocalService;

namespace Lumvex.Benchmarks;

/// <summary>A local service of a bench's own, on a free port over a throwaway folder, and a guest signed up on it.</summary>
internal sealed class BenchService : IDisposable
{
    public readonly LocalServiceHost Host;
    /// <summary>The throwaway folder: the service's data under "service", room for the bench's own beside it.</summary>
    public readonly string Root;

    public BenchService(string name, bool newAccountExtras = true, int passwordIterations = 10)
    {
        Root = Path.Combine(Path.GetTempPath(), "lumvex-bench", name + "-" + Guid.NewGuid().ToString("N")[..8]);
        Host = LocalServiceHost.StartAsync(new LocalServiceOptions
        {
            Port = 0,
            DataDir = Path.Combine(Root, "service"),
            PasswordIterations = passwordIterations,
            Music = false,
            SeedNewSellerOrders = false,
            SeedNewAccountExtras = newAccountExtras,
            LogLevel = Microsoft.Extensions.Logging.LogLevel.Warning,
        }).GetAwaiter().GetResult();
    }

    /// <summary>Signs up a new guest and logs in as it, off any frame.</summary>
    public (string Mid, string Token) SignUp(string device)
    {
        using var http = new HttpClient { BaseAddress = new Uri(Host.BaseUrl), Timeout = TimeSpan.FromSeconds(10) };
        JsonObject Post(string path, object body)
        {
            using var response = http.PostAsJsonAsync("api/" + path + "?os=a&version=100&", body).GetAwaiter().GetResult();
            return (JsonObject)JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
        }
        var reg = Post("user/register_as_guest", new { nickname = "bench" + Guid.NewGuid().ToString("N")[..8], os = "a", device_id = device, country_code = "JP" });
        var login = Post("user/login", new { email = reg["guest_email"]!.GetValue<string>(), password = reg["guest_password"]!.GetValue<string>(), country_code = "JP" });
        return (login["mid"]!.GetValue<string>(), login["token"]!.GetValue<string>());
    }

    public void Dispose()
    {
        Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
