/*
 * Checks world creation, joining and listing, then the paged item set list, against the shared
 * service. Worlds are made through CreateAsync, which sends a multipart form, while the other
 * calls post plain bodies through the fixture. Since the service keeps its data between tests,
 * each test makes new users and looks up its own world by id in the list of all worlds.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>Worlds users make, and the full item set list the photo tools page through.</summary>
public class WorldApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Sends the fields as JSON in the "data" part and the picture in the "image" part. The reply
    /// comes back unchecked, so callers can test refusals as well as successes.
    /// </summary>
    async Task<JsonObject> CreateAsync(SignedInUser user, object body, bool withImage = true)
    {
        using var form = new MultipartFormDataContent();
        form.Add(new StringContent(JsonSerializer.Serialize(body), Encoding.UTF8, "application/json"), "data");
        if (withImage)
        {
            var part = new ByteArrayContent(TinyPng());
            // The picture goes up as plain binary under a .dat name, so neither the type header
            // nor the file name tells the service that it is a PNG.
            part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            form.Add(part, "image", "file.dat");
        }
        using var response = await service.Client.PostAsync("api/world/create" + LocalServiceFixture.Query(user.Mid, user.Token), form);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    static int Int(JsonObject o, string key) => o[key]!.GetValue<int>();

    [Theory]
    [InlineData("", "Shells", "Sandy")]
    [InlineData("Bay", "", "Sandy")]
    [InlineData("Bay", "Shells", "")]
    [InlineData("  ", "Shells", "Sandy")]
    [InlineData("Bay", "Shells", "   ")]
    public async Task A_world_needs_a_name_a_currency_and_a_description(string name, string currency, string description)
    {
        var user = await service.CreateUserAsync();
        AssertFailure(await CreateAsync(user, new { name, world_point_name = currency, description }), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        // The user is new, so a count of 0 shows that the refused request left no world behind.
        Assert.Equal(0, Int(await service.PostAsync("world/getmycreatelist", user, new { page = 0, count = 30 }), "count"));
    }

    [Fact]
    public async Task A_new_world_stores_its_picture_lists_its_creator_as_citizen_and_is_joined_once()
    {
        var maker = await service.CreateUserAsync();
        // The same fields without a picture are refused. The Assert.Single below also shows that
        // this attempt stored nothing.
        AssertFailure(await CreateAsync(maker, new { name = "Bay", world_point_name = "Shells", description = "Sandy" }, withImage: false), Lumvex.LocalService.Api.ApiCodes.BadRequest);
        var made = await CreateAsync(maker, new { name = "Bay", world_point_name = "Shells", description = "Sandy" });
        LocalServiceFixture.Expect200(made);
        var id = Int(made, "world_id");
        var profile = (string)made["profile_url"]!;
        Assert.StartsWith("worlds/", profile);
        // profile_url is a path relative to the images folder, and the stored file must equal the
        // upload byte for byte.
        Assert.Equal(TinyPng(), File.ReadAllBytes(Path.Combine(service.DataDir, "images", profile)));

        var mine = (await service.PostAsync("world/getmycreatelist", maker, new { page = 0, count = 30 }))["world_list"]!.AsArray();
        var world = (JsonObject)Assert.Single(mine)!;
        // A member_count of 1 before anyone has joined is the creator.
        Assert.Equal(("Bay", "Shells", "Sandy", 1), ((string)world["name"]!, (string)world["world_point_name"]!, (string)world["description"]!, Int(world, "member_count")));

        var visitor = await service.CreateUserAsync();
        // The second join also answers 200 but must not add a member: creator plus visitor gives
        // the 2 expected below.
        for (var i = 0; i < 2; i++) LocalServiceFixture.Expect200(await service.PostAsync("world/join", visitor, new { world_id = id }));
        var all = (await service.PostAsync("world/getalllist", visitor, new { page = 0, count = 100 }))["world_list"]!.AsArray();
        Assert.Equal(2, Int((JsonObject)all.Single(w => Int((JsonObject)w!, "world_id") == id)!, "member_count"));
        Assert.Single((await service.PostAsync("world/getmyjoinlist", visitor, new { page = 0, count = 30 }))["world_list"]!.AsArray());
        // Joining a world does not put it in the visitor's list of created worlds.
        Assert.Empty((await service.PostAsync("world/getmycreatelist", visitor, new { page = 0, count = 30 }))["world_list"]!.AsArray());
        AssertFailure(await service.PostAsync("world/join", visitor, new { world_id = int.MaxValue }), Lumvex.LocalService.Api.ApiCodes.NotFound);
    }

    [Fact]
    public async Task The_item_set_list_pages_every_set_by_id_with_its_counts()
    {
        var user = await service.CreateUserAsync();
        var first = await service.PostAsync("itemset/get_list", user, new { page = 0, count = 30 });
        var second = await service.PostAsync("itemset/get_list", user, new { page = 1, count = 30 });
        var ids = first["itemset_list"]!.AsArray().Concat(second["itemset_list"]!.AsArray()).Select(s => Int((JsonObject)s!, "itemset_id")).ToList();
        // Two full pages mean that the service holds at least 60 sets.
        Assert.Equal((30, 30), (Int(first, "count"), Int(second, "count")));
        // The ids of both pages are checked as one run, so a set repeated or out of order across
        // the page boundary fails here or in the next check.
        Assert.Equal(ids.Order(), ids);
        Assert.Equal(ids.Count, ids.Distinct().Count());
        Assert.All(first["itemset_list"]!.AsArray(), s => Assert.True(Int((JsonObject)s!, "own_count") >= 0 && s!["item_list"] is JsonArray));
        // The starter sets are owned by every new account, so the counts run over everyone.
        Assert.Contains(first["itemset_list"]!.AsArray(), s => Int((JsonObject)s!, "own_count") > 1);
        // A page far past the end still carries a count, which is 0.
        var past = await service.PostAsync("itemset/get_list", user, new { page = 10000, count = 30 });
        Assert.Equal(0, Int(past, "count"));
    }
}
