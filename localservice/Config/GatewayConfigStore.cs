using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.Extensions.Logging;

namespace Lumvex.LocalService.Config;

/// <summary>
/// Holds the gateway values and keeps them in step with the config file: edits made through
/// <see cref="Update"/> are written to the file, and a file edited by hand is read again on the next request.
/// </summary>
public sealed class GatewayConfigStore
{
    public const string FileName = "config.json";

    private static readonly JsonSerializerOptions FileJson = new() { WriteIndented = true };
    private readonly object _gate = new();
    private readonly ILogger _log;
    private GatewayConfig _config = new();
    private DateTime _stamp;

    public GatewayConfigStore(string dataDir, ILogger log)
    {
        FilePath = Path.Combine(dataDir, FileName);
        _log = log;
        lock (_gate)
        {
            if (File.Exists(FilePath)) LoadLocked();
            else SaveLocked();
        }
    }

    public string FilePath { get; }

    /// <summary>A copy of the current values.</summary>
    public GatewayConfig Current
    {
        get
        {
            lock (_gate)
            {
                if (File.Exists(FilePath) && File.GetLastWriteTimeUtc(FilePath) != _stamp) LoadLocked();
                return _config.Clone();
            }
        }
    }

    /// <summary>Changes the values and writes them to the config file at once.</summary>
    public void Update(Action<GatewayConfig> change)
    {
        lock (_gate)
        {
            var next = _config.Clone();
            change(next);
            _config = next;
            SaveLocked();
        }
    }

    /// <summary>The gateway file as served, with empty addresses filled from this service's base address.</summary>
    public JsonObject ToGatewayJson(string baseUrl)
    {
        var c = Current;
        return new JsonObject
        {
            ["maintenance_ios"] = c.MaintenanceIos,
            ["min_version_ios"] = c.MinVersionIos,
            ["review_version_ios"] = c.ReviewVersionIos,
            ["maintenance_android"] = c.MaintenanceAndroid,
            ["min_version_android"] = c.MinVersionAndroid,
            ["review_version_android"] = c.ReviewVersionAndroid,
            ["ap_server"] = Or(c.ApServer, baseUrl),
            ["beta_ap_server"] = Or(c.BetaApServer, baseUrl + "beta/"),
            ["image_server"] = Or(c.ImageServer, baseUrl + "images/"),
            ["notice_url_en_list"] = new JsonArray([.. c.NoticeUrlEnList.Select(u => (JsonNode?)JsonValue.Create(u))]),
            ["notice_url_ja_list"] = new JsonArray([.. c.NoticeUrlJaList.Select(u => (JsonNode?)JsonValue.Create(u))]),
            ["terms_version"] = c.TermsVersion,
        };
    }

    private static string Or(string value, string fallback) => string.IsNullOrWhiteSpace(value) ? fallback : value;

    private void LoadLocked()
    {
        try
        {
            var text = File.ReadAllText(FilePath);
            _config = (JsonSerializer.Deserialize<GatewayConfig>(text) ?? new GatewayConfig()).Clone();
            _stamp = File.GetLastWriteTimeUtc(FilePath);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // Keep the damaged file for the person who edited it and go on with defaults.
            var aside = FilePath + ".bad";
            _log.LogWarning("The config file {File} could not be read ({Reason}); it was moved to {Aside} and defaults are used.",
                FilePath, e.Message, aside);
            try { File.Move(FilePath, aside, overwrite: true); } catch (IOException) { }
            _config = new GatewayConfig();
            SaveLocked();
        }
    }

    private void SaveLocked()
    {
        var temp = FilePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(_config, FileJson));
        File.Move(temp, FilePath, overwrite: true);
        _stamp = File.GetLastWriteTimeUtc(FilePath);
    }
}
