/*
 * Carries the gateway settings between the config file and the served JSON, with System.Text.Json
 * mapping each property to its snake_case key. GatewayConfigStore deserializes into it, hands
 * clones to readers and applies edits to a clone that then replaces the held one.
 */
using System.Text.Json.Serialization;

namespace Lumvex.LocalService.Config;

/// <summary>
/// The values of the gateway file, kept in "config.json" in the data folder. Empty server addresses mean
/// "this service": they are filled from the bound loopback address when the gateway file is served.
/// </summary>
public sealed class GatewayConfig
{
    [JsonPropertyName("maintenance_ios")] public int MaintenanceIos { get; set; }
    [JsonPropertyName("min_version_ios")] public int MinVersionIos { get; set; }
    [JsonPropertyName("review_version_ios")] public int ReviewVersionIos { get; set; }
    [JsonPropertyName("maintenance_android")] public int MaintenanceAndroid { get; set; }
    /// <summary>
    /// A key missing from the file keeps the initializer's value, here 1.
    /// </summary>
    [JsonPropertyName("min_version_android")] public int MinVersionAndroid { get; set; } = 1;
    [JsonPropertyName("review_version_android")] public int ReviewVersionAndroid { get; set; }
    [JsonPropertyName("ap_server")] public string ApServer { get; set; } = "";
    [JsonPropertyName("beta_ap_server")] public string BetaApServer { get; set; } = "";
    [JsonPropertyName("image_server")] public string ImageServer { get; set; } = "";
    [JsonPropertyName("notice_url_en_list")] public List<string> NoticeUrlEnList { get; set; } = [];
    [JsonPropertyName("notice_url_ja_list")] public List<string> NoticeUrlJaList { get; set; } = [];
    [JsonPropertyName("terms_version")] public int TermsVersion { get; set; } = 1;

    /// <summary>
    /// The lists are copied into new ones, so changing a clone's list leaves the source alone. An
    /// explicit null in the file ("ap_server": null) overrides the initializer, and the ?? turns it
    /// into "" or an empty list. A property left out here would fall back to its default on each
    /// load and read.
    /// </summary>
    public GatewayConfig Clone() => new()
    {
        MaintenanceIos = MaintenanceIos,
        MinVersionIos = MinVersionIos,
        ReviewVersionIos = ReviewVersionIos,
        MaintenanceAndroid = MaintenanceAndroid,
        MinVersionAndroid = MinVersionAndroid,
        ReviewVersionAndroid = ReviewVersionAndroid,
        ApServer = ApServer ?? "",
        BetaApServer = BetaApServer ?? "",
        ImageServer = ImageServer ?? "",
        NoticeUrlEnList = [.. NoticeUrlEnList ?? []],
        NoticeUrlJaList = [.. NoticeUrlJaList ?? []],
        TermsVersion = TermsVersion,
    };
}
