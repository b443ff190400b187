/*
 * Turns an existing item set into a new design owned by the caller. Register reads the request,
 * loads the source set through Find, checks that the caller may use it and that the list from
 * Layers matches its layers one by one. It then collects the uploaded pictures and inserts the
 * set, its items and the ownership row in one database write that runs inside the picture save.
 * The index ties the data together: request entry i, source item i and picture i + 1 are the same
 * layer, so none of these lists may be reordered on its own.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>
/// The item creator's upload: a new design made from a catalogue set or one of the caller's own designs, its
/// first two layers' pictures at 1x and 2x and its thumbnails, owned by its maker.
/// </summary>
internal static class CreatorApi
{
    public const int MaxNameLength = 50;
    /// <summary>Only two picture pairs travel; further layers keep the material's pictures.</summary>
    public const int PicturePairs = 2;
    /// <summary>Positions are offsets on a picture of at most a few thousand pixels.</summary>
    public const double MaxOffset = 10000;

    public static void Map(ApiRoutes routes) =>
        routes.AfterLogin("inventory/register_customize_itemset", Register);

    /// <summary>
    /// Items holds the layers in the order Find reads them. Register compares the request against
    /// that order and takes picture paths from it by index.
    /// </summary>
    private sealed record Material(int Id, int ModelId, int Colour, int Category, int SubCategory, string Maker, List<(int Layer, string Path)> Items);

    private static JsonObject Register(ApiCall call)
    {
        var materialId = call.Body.Int("material_itemset_id");
        var name = call.Body.String("name", MaxNameLength).Trim();
        // Runs after the trim, so a name of spaces alone is refused here as well.
        if (name.Length == 0) throw new ApiError(ApiCodes.BadRequest, "The name must not be empty");
        if (TextRules.HasHidden(name)) throw new ApiError(ApiCodes.BadRequest, "The name must not hold control or invisible characters");
        var ignoreFace = call.Body.Flag("ignore_face");
        var ignoreUpper = call.Body.Flag("ignore_upper");
        var ignoreLower = call.Body.Flag("ignore_lower");
        var layers = Layers(call.Body);

        var material = call.Service.Database.Read(sql => Find(sql, materialId))
            ?? throw new ApiError(ApiCodes.NotFound, "This item does not exist");
        if (material.Category is ModelApi.Body or ModelApi.Mannequin)
            throw new ApiError(ApiCodes.NotAllowed, "A body cannot be made into a new item");
        // Both conditions must hold for a catalogue set: an id below the design range and the
        // maker "0". Anything else counts as a design and passes only if its maker is the caller.
        var basic = material.Id < InventoryApi.FirstDesignId && material.Maker == "0";
        if (!basic && material.Maker != call.Mid)
            throw new ApiError(ApiCodes.NotAllowed, "Only catalogue items and your own designs can be made into new items");
        // Model 0 ties a set to no model, so there is nothing to own. Designs skip this check,
        // because the line above has already tied them to the caller.
        if (basic && material.ModelId != 0 && !call.Service.Database.Read(sql => ModelApi.Owns(sql, call.Mid, material.ModelId)))
            throw new ApiError(ApiCodes.NotAllowed, "You do not have the model this item is made for");
        // Equal counts are needed before the loop below and the item inserts may index
        // material.Items with a position from the request.
        if (layers.Count != material.Items.Count)
            throw new ApiError(ApiCodes.BadRequest, $"\"customize_item_list\" must list the item's {material.Items.Count} layers");
        // Compares by position, not as a set: for a source with layers 3 and 7, a request listing
        // 7 and then 3 is refused. Otherwise a picture would land on the wrong layer.
        for (var i = 0; i < layers.Count; i++)
            if (layers[i].Layer != material.Items[i].Layer)
                throw new ApiError(ApiCodes.BadRequest, $"entry {i + 1} of \"customize_item_list\" is on another layer than the item's");

        // Layers refuses an empty list, so this is 1 or 2. A set with one layer needs image_1
        // only, and one with five layers still needs just image_1 and image_2.
        var pairs = Math.Min(PicturePairs, layers.Count);
        var pictures = new List<(ReadOnlyMemory<byte> X1, ReadOnlyMemory<byte> X2)>(pairs);
        for (var i = 1; i <= pairs; i++) pictures.Add((call.File($"image_{i}_1x"), call.File($"image_{i}_2x")));
        if (pairs < PicturePairs && (call.Files.ContainsKey("image_2_1x") || call.Files.ContainsKey("image_2_2x")))
            throw new ApiError(ApiCodes.BadRequest, "The item has one layer; \"image_2_1x\" and \"image_2_2x\" are not expected");
        var thumb1x = call.File("thumbnail_1x");
        var thumb2x = call.File("thumbnail_2x");

        // Every picture is stored under a name of its own before the rows that name it, so a kill or a refused
        // write never leaves a design without its pictures; a failed write takes them away again.
        var stem = "d" + Files.FileRoot.NewName();
        // Only this 1x path goes into the itemsets row. The 2x picture gets the same file name in
        // the 2x folder, so the two names must stay in step.
        var thumb = $"itemset/1x/{stem}.png";
        var files = new List<(string Path, ReadOnlyMemory<byte> Bytes)> { (thumb, thumb1x), ($"itemset/2x/{stem}.png", thumb2x) };
        for (var i = 0; i < pictures.Count; i++)
        {
            files.Add(($"item/1x/{stem}-{i + 1}.png", pictures[i].X1));
            files.Add(($"item/2x/{stem}-{i + 1}.png", pictures[i].X2));
        }
        // The callback's return value, the new set's id, comes back through Write and SaveBefore
        // and is used for the read below.
        var setId = call.Service.Images.SaveBefore(files, () => call.Service.Database.Write(sql =>
        {
            // An empty table gives 0, which Math.Max lifts to the first design id; after that each
            // design takes the highest id plus one. Rows marked deleted count too, so their ids
            // are not handed out again while the rows exist.
            var setId = (int)Math.Max(InventoryApi.FirstDesignId, sql.Scalar<long>("SELECT COALESCE(MAX(itemset_id) + 1, 0) FROM itemsets"));
            // The layers take consecutive ids from here: with 40 as the highest item id, three
            // layers become 41, 42 and 43.
            var firstItem = (int)sql.Scalar<long>("SELECT COALESCE(MAX(item_id), 0) + 1 FROM items");
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid,
                    base_itemset_id, ignore_face, ignore_upper, ignore_lower, created_at)
                VALUES ($id, $model, $name, $colour, $category, $sub, $thumb, $mid, $base, $face, $upper, $lower, $now)
                """, ("$id", setId), ("$model", material.ModelId), ("$name", name), ("$colour", material.Colour),
                ("$category", material.Category), ("$sub", material.SubCategory), ("$thumb", thumb), ("$mid", call.Mid),
                ("$base", material.Id), ("$face", ignoreFace ? 1 : 0), ("$upper", ignoreUpper ? 1 : 0), ("$lower", ignoreLower ? 1 : 0),
                ("$now", call.Now));
            for (var i = 0; i < layers.Count; i++)
            {
                // With three layers, the first two name the uploaded files and the third reuses
                // the source's path. The name pattern must equal the one used when the files were
                // listed for saving.
                var path = i < pictures.Count ? $"item/1x/{stem}-{i + 1}.png" : material.Items[i].Path;
                sql.Execute("""
                    INSERT INTO items (item_id, itemset_id, pos, image_path, layer, layer_x, layer_y)
                    VALUES ($item, $set, $pos, $path, $layer, $x, $y)
                    """, ("$item", firstItem + i), ("$set", setId), ("$pos", i), ("$path", path), ("$layer", layers[i].Layer),
                    ("$x", layers[i].X), ("$y", layers[i].Y));
            }
            // The maker starts with one copy. Ownership is a row in user_itemsets, separate from
            // the customizer_mid that names the maker.
            sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $now)",
                ("$mid", call.Mid), ("$id", setId), ("$now", call.Now));
            return setId;
        }));

        // Reads the stored set back through the inventory's own query instead of building the
        // reply from the request. First relies on the row that was just written.
        var set = call.Service.Database.Read(sql =>
            InventoryApi.Query(sql, call.Mid, "FROM itemsets s WHERE s.itemset_id = $id", ("$id", setId)).First());
        return new JsonObject { ["customize_itemset"] = set };
    }

    /// <summary>
    /// Gives null for an unknown or deleted set, which Register answers with NotFound. The record
    /// is built with an empty list that the second query fills; item_id settles the order where two
    /// items share a pos.
    /// </summary>
    private static Material? Find(Sql sql, int id)
    {
        var set = sql.Single("SELECT * FROM itemsets WHERE itemset_id = $id AND deleted = 0", r => new Material(
            r.Int("itemset_id"), r.Int("model_id"), r.Int("model_color"), r.Int("category"), r.Int("subcategory"),
            r.Text("customizer_mid"), []), ("$id", id));
        if (set == null) return null;
        set.Items.AddRange(sql.Query("SELECT layer, image_path FROM items WHERE itemset_id = $id ORDER BY pos, item_id",
            r => (r.Int("layer"), r.Text("image_path")), ("$id", id)));
        return set;
    }

    /// <summary>
    /// Keeps the order of the request, since Register checks it against the source by position. A
    /// missing key, a JSON null and any value that is not an array get the same refusal.
    /// </summary>
    private static List<(int Layer, double X, double Y)> Layers(JsonBody body)
    {
        if (!body.Json.TryGetPropertyValue("customize_item_list", out var node) || node is not JsonArray array)
            throw new ApiError(ApiCodes.BadRequest, "\"customize_item_list\" must be a list");
        if (array.Count == 0 || array.Count > 16)
            throw new ApiError(ApiCodes.BadRequest, "\"customize_item_list\" must hold 1 to 16 layers");
        var list = new List<(int, double, double)>(array.Count);
        foreach (var entry in array)
        {
            if (entry is not JsonObject o) throw new ApiError(ApiCodes.BadRequest, "every entry of \"customize_item_list\" must be an object");
            // Wrapping the entry lets the layer number be read with the same method as the fields
            // of the request itself.
            var e = new JsonBody(o);
            list.Add((e.Int("layer"), Offset(o, "layer_x"), Offset(o, "layer_y")));
        }
        return list;
    }

    private static double Offset(JsonObject entry, string key)
    {
        // A missing key gives null and fails the first test, and a number sent as a string, such
        // as "12", fails the kind test. The bounds are inclusive: -10000 and 10000 pass, 10000.5
        // does not.
        if (entry[key] is JsonValue v && v.GetValueKind() == JsonValueKind.Number && v.TryGetValue<double>(out var d)
            && double.IsFinite(d) && Math.Abs(d) <= MaxOffset)
            return d;
        throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be a number within ±{MaxOffset}");
    }
}
