/*
 * Tests the registration of a player's own design, which is made from an existing itemset plus
 * uploaded pictures. Catalogue reads a fitting material straight from the service's database, Json
 * and Parts build the two halves of the multipart request, and Upload sends them. The tests then
 * check the new set, its served pictures and its place in the maker's inventory, or that a bad
 * request leaves no design behind. A separate test checks the body template pictures.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using Microsoft.Data.Sqlite;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

public class CreatorApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Inside this class the name hides System.IO.Path.
    /// </summary>
    const string Path = "inventory/register_customize_itemset";

    /// <summary>
    /// The three canvases differ in size, so their bytes differ and a picture stored under the
    /// wrong name fails the comparison.
    /// </summary>
    static readonly byte[] Png1 = new Lumvex.LocalService.Imaging.Canvas(4, 4).ToPng();
    static readonly byte[] Png2 = new Lumvex.LocalService.Imaging.Canvas(8, 8).ToPng();
    static readonly byte[] Thumb = new Lumvex.LocalService.Imaging.Canvas(6, 6).ToPng();

    /// <summary>
    /// Layers holds one entry per item of the set, in item order. The tests send positions in this
    /// order and expect it back in the reply.
    /// </summary>
    sealed record Material(int Id, List<int> Layers);

    /// <summary>A catalogue set with the given number of items, of a model every new user has (or, when not
    /// <paramref name="ownModel"/>, of a model a new user lacks).</summary>
    Material Catalogue(int items, bool ownModel = true)
    {
        // Opened read-only beside the running service, so a lookup can't change its data. Without
        // pooling the file handle is released on dispose.
        using var db = new SqliteConnection($"Data Source={service.Host.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        // Ids from 6000000 up belong to players' designs, and category 100 is the one BodySet
        // picks, so both are kept out. The last condition compares a truth value with $own: 1 asks
        // for model 0 or a starter model, 0 for any other model. The fixed order makes repeated
        // calls return the same set, which callers depend on when they fetch the id and the layers
        // separately.
        cmd.CommandText = """
            SELECT s.itemset_id FROM itemsets s WHERE s.itemset_id < 6000000 AND s.customizer_mid = '0' AND s.category NOT IN (100, 200)
              AND (SELECT COUNT(*) FROM items i WHERE i.itemset_id = s.itemset_id) = $n
              AND (s.model_id = 0 OR s.model_id IN (SELECT model_id FROM models WHERE is_starter = 1)) = $own
            ORDER BY s.itemset_id LIMIT 1
            """;
        cmd.Parameters.AddWithValue("$own", ownModel ? 1 : 0);
        cmd.Parameters.AddWithValue("$n", items);
        // Without a match ExecuteScalar gives null, which Convert.ToInt32 turns into 0 instead of
        // throwing. The material then has id 0 and no set behind it.
        var id = Convert.ToInt32(cmd.ExecuteScalar());
        return new Material(id, LayersOf(db, id));
    }

    int BodySet()
    {
        using var db = new SqliteConnection($"Data Source={service.Host.DatabasePath};Mode=ReadOnly;Pooling=False");
        db.Open();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT itemset_id FROM itemsets WHERE category = 100 LIMIT 1";
        return Convert.ToInt32(cmd.ExecuteScalar());
    }

    static List<int> LayersOf(SqliteConnection db, int id)
    {
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT layer FROM items WHERE itemset_id = $id ORDER BY pos, item_id";
        cmd.Parameters.AddWithValue("$id", id);
        using var r = cmd.ExecuteReader();
        var list = new List<int>();
        while (r.Read()) list.Add(r.GetInt32(0));
        return list;
    }

    /// <summary>
    /// Builds the text of the "data" part. The three ignore flags are not all alike, so a reply
    /// that shows ignore_upper as 1 can't have taken it from a neighbouring flag.
    /// </summary>
    static string Json(int material, string name, IEnumerable<(int Layer, double X, double Y)> layers) =>
        new JsonObject
        {
            ["material_itemset_id"] = material,
            ["name"] = name,
            ["ignore_face"] = 0,
            ["ignore_upper"] = 1,
            ["ignore_lower"] = 0,
            ["customize_item_list"] = new JsonArray([.. layers.Select(l => (JsonNode)new JsonObject { ["layer"] = l.Layer, ["layer_x"] = l.X, ["layer_y"] = l.Y })]),
        }.ToJsonString();

    /// <summary>
    /// Gives one 1x and 2x picture pair per layer, plus both thumbnails. The second pair swaps the
    /// two pictures, so the pairs can be told apart. It makes two pairs at most, whatever larger
    /// number is passed.
    /// </summary>
    static Dictionary<string, byte[]> Parts(int pairs)
    {
        var parts = new Dictionary<string, byte[]> { ["image_1_1x"] = Png1, ["image_1_2x"] = Png2, ["thumbnail_1x"] = Thumb, ["thumbnail_2x"] = Thumb };
        if (pairs > 1)
        {
            parts["image_2_1x"] = Png2;
            parts["image_2_2x"] = Png1;
        }
        return parts;
    }

    /// <summary>
    /// Sends the JSON as the "data" part and each picture under its dictionary key. The pictures go
    /// out as octet-stream with the name file.dat, so neither the type nor the file name marks them
    /// as PNG.
    /// </summary>
    async Task<JsonObject> Upload(SignedInUser user, string json, Dictionary<string, byte[]> files)
    {
        using var form = new MultipartFormDataContent { { new StringContent(json, Encoding.UTF8, "application/json"), "data" } };
        foreach (var (name, bytes) in files)
        {
            var part = new ByteArrayContent(bytes);
            part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
            form.Add(part, name, "file.dat");
        }
        using var response = await service.Client.PostAsync("api/" + Path + LocalServiceFixture.Query(user.Mid, user.Token), form);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// Layer i gets x = 10 + i and y = -20.5, so two layers give 10 and 11. The fraction and the
    /// minus sign would expose positions that were rounded or stripped of their sign.
    /// </summary>
    Task<JsonObject> UploadFrom(SignedInUser user, Material m, string name = "My ribbon") =>
        Upload(user, Json(m.Id, name, m.Layers.Select((l, i) => (l, 10.0 + i, -20.5))), Parts(m.Layers.Count));

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public async Task A_new_design_belongs_to_its_maker_with_the_sent_positions_and_pictures(int items)
    {
        var user = await service.CreateUserAsync();
        var material = Catalogue(items);
        var reply = await UploadFrom(user, material);
        Assert.Equal(200, Code(reply));
        var set = reply["customize_itemset"]!;
        var id = set["itemset_id"]!.GetValue<int>();
        Assert.True(id >= 6000000);
        Assert.Equal(user.Mid, set["customizer_mid"]!.GetValue<string>());
        Assert.Equal("My ribbon", set["name"]!.GetValue<string>());
        Assert.Equal(1, set["own_count"]!.GetValue<int>());
        Assert.Equal(1, set["ignore_upper"]!.GetValue<int>());
        var list = set["item_list"]!.AsArray();
        Assert.Equal(material.Layers, list.Select(i => i!["layer"]!.GetValue<int>()));
        Assert.Equal(new[] { 10.0, 11.0 }.Take(items), list.Select(i => i!["layer_x"]!.GetValue<double>()));
        Assert.All(list, i => Assert.Equal(-20.5, i!["layer_y"]!.GetValue<double>()));

        // The pictures are served under the 1x path and its 2x twin, exactly as sent.
        var first = list[0]!["image_path"]!.GetValue<string>();
        // The path must contain "1x", or the Replace below would change nothing and fetch the same
        // picture twice.
        Assert.Contains("1x", first);
        Assert.Equal(Png1, await service.Client.GetByteArrayAsync("images/" + first));
        Assert.Equal(Png2, await service.Client.GetByteArrayAsync("images/" + first.Replace("1x", "2x")));
        Assert.Equal(Thumb, await service.Client.GetByteArrayAsync("images/" + set["thumbnail_path"]!.GetValue<string>()));

        // It heads the maker's designs and is in the maker's inventory.
        var mine = await service.PostAsync("inventory/get_my_customize_itemset_list", user, new { page = 0, count = 10 });
        Assert.Equal(id, mine["itemset_list"]![0]!["itemset_id"]!.GetValue<int>());
        var owned = await service.PostAsync("inventory/get_timeline_itemset", user, new { itemset_id = id });
        Assert.Equal(1, owned["timeline_itemset"]!["own_count"]!.GetValue<int>());
    }

    [Fact]
    public async Task Further_layers_keep_the_material_pictures_and_a_design_can_be_remade_by_its_maker()
    {
        var user = await service.CreateUserAsync();
        var first = await UploadFrom(user, Catalogue(1));
        var id = first["customize_itemset"]!["itemset_id"]!.GetValue<int>();
        // The first design serves as material for the second. It has the same layer as the
        // catalogue set it came from, and Catalogue(1) finds that set again.
        var again = await UploadFrom(user, new Material(id, Catalogue(1).Layers), "Second take");
        Assert.Equal(200, Code(again));
        // A higher id shows that remaking registers a new set and doesn't overwrite the first.
        Assert.True(again["customize_itemset"]!["itemset_id"]!.GetValue<int>() > id);

        // Someone else may not use it.
        var other = await service.CreateUserAsync();
        AssertFailure(await UploadFrom(other, new Material(id, Catalogue(1).Layers)), Lumvex.LocalService.Api.ApiCodes.NotAllowed);
    }

    /// <summary>
    /// The label selects a case in the switch of the test below. A label without a case would send
    /// the valid request unchanged, and the test would fail for lack of a refusal.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "missing material", Lumvex.LocalService.Api.ApiCodes.NotFound },
        { "body set", Lumvex.LocalService.Api.ApiCodes.NotAllowed },
        { "set of a model not owned", Lumvex.LocalService.Api.ApiCodes.NotAllowed },
        { "too few layers", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "other layer", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "empty name", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "no first picture", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "no thumbnail", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "second pair for one layer", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "not a number", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "far offset", Lumvex.LocalService.Api.ApiCodes.BadRequest },
        { "not a png", Lumvex.LocalService.Api.ApiCodes.UploadRefused },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_registrations_are_refused_and_make_nothing(string kind, int expected)
    {
        var user = await service.CreateUserAsync();
        var one = Catalogue(1);
        var two = Catalogue(2);
        // Starts from a request that is valid in full. The cases then spoil one aspect of it, so
        // the refusal can be put down to that aspect.
        var layers = one.Layers.Select(l => (l, 1.0, 2.0)).ToList();
        var json = Json(one.Id, "Ribbon", layers);
        var files = Parts(1);
        switch (kind)
        {
            case "missing material": json = Json(5999999, "Ribbon", layers); break;
            case "body set": json = Json(BodySet(), "Ribbon", layers); break;
            case "set of a model not owned": json = Json(Catalogue(1, ownModel: false).Id, "Ribbon", Catalogue(1, ownModel: false).Layers.Select(l => (l, 1.0, 2.0))); break;
            // The material has two items and two picture pairs are sent, but only one layer, so
            // the layers alone fall short.
            case "too few layers": json = Json(two.Id, "Ribbon", layers); files = Parts(2); break;
            // The material has a single layer, so that number plus one can't be among its layers.
            case "other layer": json = Json(one.Id, "Ribbon", [(one.Layers[0] + 1, 1, 2)]); break;
            case "empty name": json = Json(one.Id, "   ", layers); break;
            case "no first picture": files.Remove("image_1_2x"); break;
            case "no thumbnail": files.Remove("thumbnail_1x"); break;
            case "second pair for one layer": files = Parts(2); break;
            // The serializer writes the double 1.0 as 1, which is why this text is found. The
            // value then goes out as the string "1".
            case "not a number": json = json.Replace("\"layer_x\":1", "\"layer_x\":\"1\""); break;
            case "far offset": json = Json(one.Id, "Ribbon", [(one.Layers[0], 1e9, 2)]); break;
            case "not a png": files["thumbnail_2x"] = [1, 2, 3]; break;
        }
        AssertFailure(await Upload(user, json, files), expected);
        var mine = await service.PostAsync("inventory/get_my_customize_itemset_list", user, new { page = 0, count = 10 });
        // The user is new and had no designs, so an empty list proves that the refused request
        // made none.
        Assert.Empty(mine["itemset_list"]!.AsArray());
    }

    [Theory]
    [InlineData("bw_1.png")]
    [InlineData("s_1.png")]
    [InlineData("bm_1.png")]
    public async Task The_body_templates_are_served_as_2x_pictures(string file)
    {
        var bytes = await service.Client.GetByteArrayAsync("app/image/model/" + file);
        using var image = SkiaSharp.SKBitmap.Decode(bytes);
        // Decode gives null for bytes it can't read, so this comes before the size is looked at.
        Assert.NotNull(image);
        Assert.Equal(1680, image.Width);
        Assert.Equal(2400, image.Height);
    }
}
