/*
 * Checks the gateway file the app reads first-hand over HTTP, and how its settings act on the API
 * and on the config file. Tests change settings either through UpdateGateway or by rewriting the
 * file, then read the result back with GatewayAsync. The host is shared by the whole class, so
 * Dispose, which xUnit calls after each test, puts the changed settings back.
 */
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Config;

public class GatewayTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>, IDisposable
{
    private async Task<JsonObject> GatewayAsync() =>
        (JsonObject)JsonNode.Parse(await service.Client.GetStringAsync("gateway_config.json?os=a&version=57&"))!;

    [Fact]
    public async Task The_gateway_file_has_every_key_and_addresses_that_lead_back_here()
    {
        var gateway = await GatewayAsync();
        foreach (var key in new[] { "maintenance_ios", "min_version_ios", "review_version_ios", "maintenance_android", "min_version_android",
                     "review_version_android", "ap_server", "beta_ap_server", "image_server", "notice_url_en_list", "notice_url_ja_list", "terms_version" })
            Assert.True(gateway.ContainsKey(key), $"gateway lacks \"{key}\"");
        // The gateway is a bare object, without the code field that API replies carry.
        Assert.Null(gateway["code"]);

        // The app joins "api" and then the path onto the server address.
        foreach (var server in new[] { "ap_server", "beta_ap_server" })
        {
            var baseUrl = gateway[server]!.GetValue<string>();
            Assert.StartsWith(service.BaseUrl, baseUrl);
            using var response = await service.Client.PostAsJsonAsync(Join(Join(baseUrl, "api"), "user/check_nickname") + LocalServiceFixture.Query(), new { nickname = "Joiner" });
            Assert.Equal(200, Code((JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!));
        }
        var image = Join(gateway["image_server"]!.GetValue<string>(), "emoji/1/001.png");
        Assert.True(Lumvex.LocalService.Imaging.Png.HasSignature(await service.Client.GetByteArrayAsync(image)));
    }

    /// <summary>The app's path join: one "/" between the parts.</summary>
    private static string Join(string left, string right) =>
        left.Length == 0 ? right : right.Length == 0 ? left : right.StartsWith('/') ? right : left.EndsWith('/') ? left + right : left + "/" + right;

    [Fact]
    public async Task Maintenance_switch_shows_in_the_gateway_and_stops_the_api()
    {
        service.Host.UpdateGateway(g => g.MaintenanceAndroid = 1);
        Assert.Equal(1, (await GatewayAsync())["maintenance_android"]!.GetValue<int>());
        // The switch acts on the next request, with no restart between.
        AssertFailure(await service.PostAsync("user/check_nickname", new { nickname = "Anyone" }), Lumvex.LocalService.Api.ApiCodes.Maintenance);

        service.Host.UpdateGateway(g => g.MaintenanceAndroid = 0);
        Assert.Equal(200, Code(await service.PostAsync("user/check_nickname", new { nickname = "Anyone" })));
    }

    [Theory]
    [InlineData(57, 200)]
    [InlineData(58, Lumvex.LocalService.Api.ApiCodes.UpdateRequired)]
    public async Task Minimum_version_is_enforced_and_an_equal_version_passes(int minimum, int expected)
    {
        // The request below always claims version 57, so a minimum of 57 lets it through and 58
        // turns it away.
        service.Host.UpdateGateway(g => g.MinVersionAndroid = minimum);
        Assert.Equal(minimum, (await GatewayAsync())["min_version_android"]!.GetValue<int>());
        Assert.Equal(expected, Code(await service.PostAsync("user/check_nickname", new { nickname = "Versioned" }, version: 57)));
    }

    [Fact]
    public async Task Review_version_and_terms_are_saved_to_the_config_file_and_hand_edits_are_read()
    {
        service.Host.UpdateGateway(g => { g.ReviewVersionAndroid = 57; g.TermsVersion = 3; });
        var gateway = await GatewayAsync();
        Assert.Equal(57, gateway["review_version_android"]!.GetValue<int>());
        Assert.Equal(3, gateway["terms_version"]!.GetValue<int>());
        // Reading the file itself shows that the update was written to disk, not just held in
        // memory.
        var file = JsonNode.Parse(await File.ReadAllTextAsync(service.Host.ConfigPath))!;
        Assert.Equal(57, file["review_version_android"]!.GetValue<int>());

        // Editing the parsed file keeps its other keys as they were saved.
        file["terms_version"] = 9;
        file["image_server"] = "http://127.0.0.1:1/elsewhere/";
        await File.WriteAllTextAsync(service.Host.ConfigPath, file.ToJsonString());
        // Moves the write time ahead, so the edit differs in time from the save just before it,
        // however coarse the file clock is.
        File.SetLastWriteTimeUtc(service.Host.ConfigPath, DateTime.UtcNow.AddSeconds(5));
        gateway = await GatewayAsync();
        Assert.Equal(9, gateway["terms_version"]!.GetValue<int>());
        Assert.Equal("http://127.0.0.1:1/elsewhere/", gateway["image_server"]!.GetValue<string>());
    }

    [Fact]
    public async Task A_damaged_config_file_is_kept_aside_and_defaults_are_served()
    {
        await File.WriteAllTextAsync(service.Host.ConfigPath, "{ \"maintenance_android\": 1, broken");
        // Ten seconds ahead also lies beyond the five used by the hand-edit test, whichever of
        // them runs first.
        File.SetLastWriteTimeUtc(service.Host.ConfigPath, DateTime.UtcNow.AddSeconds(10));
        var gateway = await GatewayAsync();
        // The damaged text says 1, so a 0 shows that nothing was taken from its readable part.
        Assert.Equal(0, gateway["maintenance_android"]!.GetValue<int>());
        Assert.Contains("broken", await File.ReadAllTextAsync(service.Host.ConfigPath + ".bad"));
    }

    /// <summary>
    /// Without this reset, a maintenance switch or high minimum version left by a failed test would
    /// make later tests fail too.
    /// </summary>
    public void Dispose() => service.Host.UpdateGateway(g =>
    {
        g.MaintenanceAndroid = 0;
        g.MinVersionAndroid = 1;
        g.ReviewVersionAndroid = 0;
        g.TermsVersion = 1;
        g.ImageServer = "";
    });
}
