/*
 * Checks the seeded catalogue from two sides: SQL run on the service's own database through Db,
 * and answers and pictures fetched over HTTP from the running service. SQL often picks the rows or
 * paths, and the HTTP side then shows that they are served and look as recorded. Size reads a
 * picture's dimensions, while ShadeWord and ShadesNearest together compare a set's name with its
 * pixels. The class fixture gives the tests one shared service, so a test that needs a user
 * creates its own.
 */
using System.Buffers.Binary;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Seed;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>The seeded catalogue as the service holds and serves it.</summary>
public class CatalogueSeedTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Opens the service's data folder directly, so a test can see stored rows that no endpoint
    /// hands out.
    /// </summary>
    private Database Db => new(service.Host.DataDir);

    /// <summary>
    /// A missing key throws here, so an absent field fails the test instead of counting as zero.
    /// </summary>
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Rooms must use layers of type 0 and other sets layers of type 1. The layer table is looked
    /// up for model 10001 alone, whichever model the set belongs to.
    /// </summary>
    [Fact]
    public void Every_item_of_every_set_lies_on_a_layer_of_its_sets_kind()
    {
        // A layer number missing from model_layers gives a null type, read as -1, which matches
        // neither kind and so fails below.
        var rows = Db.Read(sql => sql.Query("""
            SELECT s.itemset_id, c.is_room, i.layer, (SELECT l.type FROM model_layers l WHERE l.model_id = 10001 AND l.layer = i.layer)
            FROM items i JOIN itemsets s ON s.itemset_id = i.itemset_id JOIN categories c ON c.category = s.category
            WHERE s.deleted = 0
            """, r => (Set: r.GetInt32(0), Room: r.GetInt32(1) == 1, Layer: r.GetInt32(2), Type: r.IsDBNull(3) ? -1 : r.GetInt32(3))));
        // Guards against a query that finds few or no rows, since the check on the next line would
        // pass on an empty list.
        Assert.True(rows.Count > 450, $"only {rows.Count} items");
        Assert.All(rows, r => Assert.True(r.Type == (r.Room ? 0 : 1), $"set {r.Set}: layer {r.Layer} is of type {r.Type}"));
    }

    [Fact]
    public void Every_set_belongs_to_a_sub_category_of_the_tree_and_every_shown_one_has_sets_of_each_model()
    {
        var strays = Db.Read(sql => sql.Query("""
            SELECT s.itemset_id FROM itemsets s
            WHERE NOT EXISTS (SELECT 1 FROM subcategories t WHERE t.subcategory = s.subcategory AND t.category = s.category)
            """, r => r.GetInt32(0)));
        Assert.Empty(strays);
        // Pairs each shown sub-category with each model and keeps the pairs that have no set. A
        // room set stored under model 0 fits every model, so one such set fills its sub-category
        // for them all.
        var empty = Db.Read(sql => sql.Query("""
            SELECT t.subcategory, m.model_id FROM subcategories t JOIN categories c ON c.category = t.category, models m
            WHERE c.display_in_inventory = 1 AND NOT EXISTS (SELECT 1 FROM itemsets s WHERE s.subcategory = t.subcategory
                AND (s.model_id = m.model_id OR (c.is_room = 1 AND s.model_id = 0)))
            """, r => $"{r.GetInt32(0)} of {r.GetInt32(1)}"));
        Assert.Empty(empty);
    }

    [Fact]
    public async Task Every_picture_path_is_served_and_its_2x_file_is_twice_its_1x_file()
    {
        // UNION drops duplicate paths, so a picture shared by several items is fetched once.
        var paths = Db.Read(sql => sql.Query(
            "SELECT image_path FROM items UNION SELECT thumbnail_path FROM itemsets", r => r.GetString(0)));
        // The 2x path is made below by replacing "1x" in the whole string. A second "1x" elsewhere
        // in the path would be replaced too and point at a wrong file, so exactly one is required.
        Assert.All(paths, p => Assert.Single(System.Text.RegularExpressions.Regex.Matches(p, "1x")));
        // Up to eight downloads add to this at once, which a plain List would not allow.
        // Collecting the failures also reports all bad pictures in one run.
        var sizes = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(paths, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (path, _) =>
        {
            var one = await Size(path);
            var two = await Size(path.Replace("1x", "2x"));
            // A picture that is not served, or is too short to measure, counts as a failure just
            // like a wrong size. For example, a 1x file of 100 by 150 needs a 2x file of 200 by
            // 300.
            if (one is null || two is null || two.Value != (one.Value.W * 2, one.Value.H * 2)) sizes.Add($"{path}: {one} / {two}");
        });
        Assert.Empty(sizes);
    }

    /// <summary>
    /// Reads the size from the PNG header without decoding the picture. The 8-byte signature and
    /// the 8 bytes of chunk length and type come first, so the width is at byte 16 and the height
    /// at byte 20, both big-endian. That needs 24 bytes; a shorter answer or an error status gives
    /// null.
    /// </summary>
    private async Task<(int W, int H)?> Size(string path)
    {
        using var answer = await service.Client.GetAsync(service.ImageServerUrl + path);
        if (!answer.IsSuccessStatusCode) return null;
        var png = await answer.Content.ReadAsByteArrayAsync();
        return png.Length < 24 ? null : (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20)));
    }

    /// <summary>
    /// Both palettes in one list, used to find a shade word in a name and to rank shades by colour.
    /// Since both steps use the same list, a word found in a name is sure to have a rank.
    /// </summary>
    private static readonly (string Word, SkiaSharp.SKColor Colour)[] Shades =
        [.. Lumvex.LocalService.Seed.Art.Wardrobe.Pastels, .. Lumvex.LocalService.Seed.Art.Wardrobe.HairColours];

    /// <summary>The shade word a name carries, if any: the first of its words that names a shade.</summary>
    private static string? ShadeWord(string name) => name.Split(' ')
        .Select(w => Shades.FirstOrDefault(s => s.Word.Equals(w, StringComparison.OrdinalIgnoreCase)).Word)
        .FirstOrDefault(w => w != null);

    /// <summary>
    /// The shades by their nearness to the picture's middle colour: the median of its opaque pixels once the
    /// darkest tenth (outlines and shadows) is left out, so a shaded fill counts by its middle tone.
    /// </summary>
    private static List<string> ShadesNearest(byte[] png)
    {
        // Only nearly opaque pixels are kept, so the transparent background and soft edges do not
        // pull the colour away from the fill.
        using var bitmap = SkiaSharp.SKBitmap.Decode(png);
        var pixels = new List<SkiaSharp.SKColor>();
        for (var y = 0; y < bitmap.Height; y++)
            for (var x = 0; x < bitmap.Width; x++)
                if (bitmap.GetPixel(x, y) is { Alpha: >= 250 } p) pixels.Add(p);
        // Sorts by perceived brightness, with the channel weights scaled by 1000 to stay in
        // integers. Of 1000 pixels the darkest 100 go and 900 stay; with fewer than ten, none are
        // dropped.
        var lit = pixels.OrderBy(p => p.Red * 299 + p.Green * 587 + p.Blue * 114).Skip(pixels.Count / 10).ToList();
        // Prints and highlights are paler than the cloth: its own colour is the stronger half.
        var fill = lit.OrderByDescending(p => Math.Max(p.Red, Math.Max(p.Green, p.Blue)) - Math.Min(p.Red, Math.Min(p.Green, p.Blue)))
            .Take(Math.Max(1, lit.Count / 2)).ToList();
        // Takes the median of each channel by itself, so the result may be a colour that no single
        // pixel has. A picture without any opaque pixel leaves the list empty and throws here.
        byte Median(Func<SkiaSharp.SKColor, byte> channel) => fill.Select(channel).Order().ElementAt(fill.Count / 2);
        var (r, g, b) = (Median(p => p.Red), Median(p => p.Green), Median(p => p.Blue));
        // Orders by squared distance in RGB; a square root would not change the order. Distinct
        // comes after the sort, so a word listed with two colours keeps its nearer place and takes
        // up only one rank.
        return [.. Shades.OrderBy(s => Sq(s.Colour.Red - r) + Sq(s.Colour.Green - g) + Sq(s.Colour.Blue - b)).Select(s => s.Word).Distinct()];
    }

    private static int Sq(int v) => v * v;

    [Fact]
    public async Task Every_seeded_name_says_the_shade_its_picture_shows_once_and_a_user_owns_no_picture_under_two_names()
    {
        // Hair, clothes, shoes and socks are drawn in their one shade; face parts, hats, bags and rooms in many inks.
        var sets = Db.Read(sql => sql.Query("""
            SELECT s.itemset_id, s.name, i.image_path FROM itemsets s JOIN items i ON i.itemset_id = s.itemset_id AND i.pos = 0
            WHERE s.deleted = 0 AND s.subcategory IN (101, 102, 301, 302, 303, 304, 401, 402)
            """, r => (Id: r.GetInt32(0), Name: r.GetString(1), Picture: r.GetString(2))));
        // Sets whose name holds no shade word are left out here, so the count below makes sure
        // that enough remain to test.
        var named = sets.Where(s => ShadeWord(s.Name) != null).ToList();
        Assert.True(named.Count > 200, $"only {named.Count} sets name a shade");
        // The named sets must include some from this id range and some from the design ids up, so
        // neither group can drop out of the picture check unnoticed.
        Assert.Contains(named, s => s.Id is >= ItemSetSeed.FirstSetId and < ModelSeed.FirstGiftSetId);
        Assert.Contains(named, s => s.Id >= Lumvex.LocalService.Api.InventoryApi.FirstDesignId);
        var wrong = new System.Collections.Concurrent.ConcurrentBag<string>();
        await Parallel.ForEachAsync(named, new ParallelOptions { MaxDegreeOfParallelism = 8 }, async (set, _) =>
        {
            var near = ShadesNearest(await service.Client.GetByteArrayAsync(service.ImageServerUrl + set.Picture));
            // Rank 0 is the nearest shade. Rank 1 is still accepted, and anything further is
            // recorded with the shade the picture looks like.
            var rank = near.FindIndex(w => w.Equals(ShadeWord(set.Name), StringComparison.OrdinalIgnoreCase));
            // Neighbouring pastels (rose and berry) may swap places under shading.
            if (rank > 1) wrong.Add($"{set.Id} \"{set.Name}\" rank {rank} looks {near[0]}");
        });
        Assert.Empty(wrong.OrderBy(w => w));

        var all = Db.Read(sql => sql.Query("SELECT itemset_id, name FROM itemsets", r => (Id: r.GetInt32(0), Name: r.GetString(1))));
        // Pairs each word with the one after it, ignoring case: "Rose rose dress" fails on its
        // first pair, while a word repeated further apart passes.
        Assert.DoesNotContain(all, s => s.Name.Split(' ').Zip(s.Name.Split(' ').Skip(1)).Any(p => p.First.Equals(p.Second, StringComparison.OrdinalIgnoreCase)));

        var user = await service.CreateUserAsync();
        // Must come before the query below, so that the check covers what the user owns after this
        // call has succeeded.
        LocalServiceFixture.Expect200(await service.PostAsync("inventory/receive_new_model_itemset_list", user, new { model_id = 10001 }));
        var owned = Db.Read(sql => sql.Query("""
            SELECT i.image_path, s.name FROM user_itemsets o JOIN itemsets s ON s.itemset_id = o.itemset_id
            JOIN items i ON i.itemset_id = s.itemset_id AND i.pos = 0 WHERE o.mid = $mid
            """, r => (Picture: r.GetString(0), Name: r.GetString(1)), ("$mid", user.Mid)));
        // Two owned sets may share a picture as long as they share the name too; only a picture
        // with two or more different names is reported. The picture compared is that of the item
        // at position 0.
        var twice = owned.GroupBy(o => o.Picture).Where(g => g.Select(o => o.Name).Distinct().Count() > 1)
            .Select(g => $"{g.Key}: {string.Join(" / ", g.Select(o => o.Name).Distinct())}").ToList();
        Assert.Empty(twice);
    }

    [Fact]
    public async Task The_service_hands_out_the_layer_table_and_a_body_with_the_face_first_per_colour()
    {
        var user = await service.CreateUserAsync();
        foreach (var model in Catalogue.Models)
        {
            var layers = (await service.PostAsync("inventory/get_item_layer", user, new { model_id = model }))["item_layer_list"]!.AsArray();
            // Only the expected side is sorted by number, so the service itself must answer in
            // ascending layer order.
            Assert.Equal(Catalogue.Layers.Select(l => (l.No, l.Type, l.Name, l.Order)).OrderBy(l => l.No),
                layers.Select(l => (Int(l, "layer"), Int(l, "type"), l!["name"]!.GetValue<string>(), Int(l, "order"))));
            var body = (await service.PostAsync("inventory/get_body_itemset", user, new { model_id = model }))["body_itemset_list"]!.AsArray();
            for (var colour = 1; colour <= 5; colour++)
            {
                // Sub-categories between 10000 and 20000 are the body sets checked colour by
                // colour; those above 20000 are counted once per model below.
                var sets = body.Where(b => Int(b, "model_color") == colour && Int(b, "subcategory") > 10000 && Int(b, "subcategory") < 20000).ToList();
                // The order matters as well as the content: the next line takes the first set as
                // the one with the eyes.
                Assert.Equal([10001, 10002, 10003], sets.Select(s => Int(s, "subcategory")));
                var head = sets[0]!["item_list"]!.AsArray()[0]!;
                // The eye positions must lie on either side of zero, a to the negative side and b
                // to the positive.
                Assert.True(head["eye_a_x"]!.GetValue<double>() < 0 && head["eye_b_x"]!.GetValue<double>() > 0);
            }
            // Five for the model as a whole, over all its colours together.
            Assert.Equal(5, body.Count(b => Int(b, "subcategory") > 20000));
        }
    }

    [Fact]
    public async Task A_new_account_owns_the_starter_models_sets_only_and_wears_the_default_outfit()
    {
        var user = await service.CreateUserAsync();
        var wearing = await service.PostAsync("inventory/get_wearing", user, new { host_mid = "", model_id = 10001 });
        var expected = CatalogueOutfits.Defaults[10001];
        // Compares names in order, with the room last after the worn sets.
        Assert.Equal(expected.Sets.Append(expected.Room), wearing["itemset_list"]!.AsArray().Select(s => s!["name"]!.GetValue<string>()));
        var owned = Db.Read(sql => sql.Query("""
            SELECT s.model_id, s.category, COUNT(*) FROM user_itemsets o JOIN itemsets s ON s.itemset_id = o.itemset_id
            WHERE o.mid = $mid GROUP BY s.model_id, s.category
            """, r => (Model: r.GetInt32(0), Category: r.GetInt32(1), Count: r.GetInt32(2)), ("$mid", user.Mid)));
        // Grouped rows are enough here: a single owned set of model 10003, or of the body or
        // mannequin category, makes a row and fails.
        Assert.DoesNotContain(owned, o => o.Model == 10003 || o.Category is CategorySeed.Body or CategorySeed.Mannequin);
        foreach (var model in new[] { 10001, 10002 })
            Assert.True(owned.Where(o => o.Model == model).Sum(o => o.Count) >= 128, $"{model}: too few sets owned");
        // Pictures of the default outfit stand in until the app uploads the user's own.
        var whole = await service.Client.GetByteArrayAsync(service.ImageServerUrl + $"users/{user.Mid}/whole_body.png");
        // Byte equality shows that the new user's picture is the default portrait itself, not
        // merely one of the same size.
        Assert.Equal(await service.Client.GetByteArrayAsync(service.ImageServerUrl + CatalogueSeed.DefaultPortraits + "whole_body.png"), whole);
    }

    [Fact]
    public async Task Sample_people_wear_outfits_of_their_own_and_have_pictures_made_from_them()
    {
        var user = await service.CreateUserAsync();
        var lists = new List<string>();
        for (var u = 0; u < CatalogueOutfits.SamplePeople.Count; u++)
        {
            // The same index picks the outfit and the user id, so the two lists must stay in step.
            var outfit = CatalogueOutfits.SamplePeople[u];
            var mid = SampleUserSeed.MidOf(u);
            var wearing = await service.PostAsync("inventory/get_wearing", user, new { host_mid = mid, model_id = outfit.Model });
            Assert.Equal((200, outfit.Colour), (Code(wearing), Int(wearing, "model_color")));
            // Joins the worn ids into one string, so that whole outfits can be compared for
            // repeats after the loop.
            lists.Add(string.Join(",", wearing["itemset_list"]!.AsArray().Select(s => Int(s, "itemset_id"))));
            foreach (var file in new[] { "face.png", "upper_body.png", "whole_body.png" })
                Assert.NotNull(await Size($"users/{mid}/{file}"));
        }
        Assert.Equal(lists.Count, lists.Distinct().Count());
        // Their outfit posts show the figure as dressed.
        var post = (await service.PostAsync("coordination/get", user, new { coordination_id = 1 }))["coordination"]!;
        var owner = post["user"]!["mid"]!.GetValue<string>();
        // The post's picture must match its owner's whole-body picture byte for byte, whichever
        // sample user owns it.
        Assert.Equal(await service.Client.GetByteArrayAsync(service.ImageServerUrl + $"users/{owner}/whole_body.png"),
            await service.Client.GetByteArrayAsync(service.ImageServerUrl + post["avatar_image_path"]!.GetValue<string>()));
    }
}
