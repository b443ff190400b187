using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>The gateway file: a plain GET whose query carries only "os" and "version".</summary>
public class GatewayChecker : Request
{
    /// <summary>The gateway file's address; the sending app's own when none is given.</summary>
    public string? address;

    public override string Url => address ?? GatewaySettings.Of(State).Url;
}

/// <summary>
/// The gateway file's contents. Reads none of the envelope keys, so it never sets the server clock. An answer
/// that is not an object naming both servers is not the gateway file, and reading it fails.
/// </summary>
public class GatewayResponse : Response
{
    public int maintenance_ios;
    public int min_version_ios;
    public int review_version_ios;
    public int maintenance_android;
    public int min_version_android;
    public int review_version_android;
    public string? ap_server = "";
    public string? beta_ap_server = "";
    public string? image_server = "";
    public readonly List<string> notice_url_en = new();
    public readonly List<string> notice_url_ja = new();
    public int terms_ver;

    public override void SetResponse(JsonValue node)
    {
        if (!node.IsObject) throw new FormatException("the gateway answer is not the gateway file");
        maintenance_ios = node["maintenance_ios"].AsInt;
        min_version_ios = node["min_version_ios"].AsInt;
        review_version_ios = node["review_version_ios"].AsInt;
        maintenance_android = node["maintenance_android"].AsInt;
        min_version_android = node["min_version_android"].AsInt;
        review_version_android = node["review_version_android"].AsInt;
        ap_server = node["ap_server"].AsString;
        beta_ap_server = node["beta_ap_server"].AsString;
        image_server = node["image_server"].AsString;
        foreach (var v in node["notice_url_en_list"].Items) notice_url_en.Add(v.AsString ?? "");
        foreach (var v in node["notice_url_ja_list"].Items) notice_url_ja.Add(v.AsString ?? "");
        terms_ver = node["terms_version"].AsInt;
    }

    public static bool IsWebAddress(string? text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";
}
