using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Writes the drawn catalogue into the item-set tables and its pictures into the served images: every set of
/// the three models (bodies, mannequins, garments) and the shared room sets, free basic sets of the service.
/// The plain sets seeded before (and the sample designs) take the drawn pictures of a catalogue set of their
/// sub-category. The pictures come from the art cache, so a seed copies files instead of drawing them.
/// </summary>
internal static class CatalogueSeed
{
    public static void Run(SeedContext seed)
    {
        var catalogue = CatalogueCache.Load();
        CatalogueCache.CopyInto(catalogue, seed.Images.Folder);
        var at = seed.BaseTime - 45 * 86400L;
        foreach (var set in catalogue.Sets)
        {
            seed.Sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path,
                    customizer_mid, rarity, ignore_face, ignore_upper, ignore_lower, created_at)
                VALUES ($id, $model, $name, $colour, $category, $sub, $thumb, '0', 'N', $face, $upper, $lower, $at)
                """, ("$id", set.SetId), ("$model", set.ModelId), ("$name", set.Name), ("$colour", set.Colour),
                ("$category", set.Category), ("$sub", set.SubCategory), ("$thumb", set.ThumbnailPath),
                ("$face", set.IgnoreFace ? 1 : 0), ("$upper", set.IgnoreUpper ? 1 : 0), ("$lower", set.IgnoreLower ? 1 : 0),
                ("$at", at + set.SetId % 100000));
            CopyItems(seed.Sql, set, set.SetId, null);
        }
    }

    /// <summary>Where the pictures of the first starter model in its default outfit are kept for new accounts.</summary>
    public const string DefaultPortraits = "defaults/portraits/";

    /// <summary>The last part: sets seeded with plain pictures are redrawn, and the sample people dressed.</summary>
    public static void Finish(SeedContext seed)
    {
        var catalogue = CatalogueCache.Load();
        Redraw(seed.Sql, catalogue);
        DressSamplePeople(seed);
        foreach (var (file, bytes) in CatalogueCache.PortraitsOf(catalogue, CatalogueOutfits.Defaults[Catalogue.Models[0]]))
            seed.Images.Save(DefaultPortraits + file, bytes);
    }

    /// <summary>A new account's profile pictures until the app uploads its own: the default outfit's.</summary>
    public static void GiveDefaultPortraits(Files.FileRoot images, string folder)
    {
        foreach (var file in new[] { "face.png", "upper_body.png", "whole_body.png" })
        {
            var source = images.Resolve(DefaultPortraits + file);
            if (source != null && File.Exists(source)) images.Save(folder + file, File.ReadAllBytes(source));
        }
    }

    /// <summary>The set's pictures as the items of a set (under their own ids, or numbered from firstItemId).</summary>
    public static void CopyItems(Sql sql, CatalogueSet set, int setId, int? firstItemId)
    {
        for (var pos = 0; pos < set.Items.Count; pos++)
        {
            var item = set.Items[pos];
            sql.Execute("""
                INSERT INTO items (item_id, itemset_id, pos, image_path, layer, layer_x, layer_y, eye_a_x, eye_a_y, eye_b_x, eye_b_y)
                VALUES ($item, $set, $pos, $path, $layer, $x, $y, $ax, $ay, $bx, $by)
                """, ("$item", firstItemId is { } first ? first + pos : item.ItemId), ("$set", setId), ("$pos", pos),
                ("$path", item.ImagePath), ("$layer", Catalogue.LayerNo(item.Layer)), ("$x", item.LayerX), ("$y", item.LayerY),
                ("$ax", item.EyeAX), ("$ay", item.EyeAY), ("$bx", item.EyeBX), ("$by", item.EyeBY));
        }
    }

    /// <summary>
    /// Sets seeded with plain pictures take the pictures of the k-th drawn set of their model and sub-category,
    /// and a name that says what that picture shows: the drawn set's own, so that one picture never goes
    /// under two names (a design keeps its maker's wording around it).
    /// </summary>
    private static void Redraw(Sql sql, Catalogue catalogue)
    {
        var plain = sql.Query("""
            SELECT itemset_id, model_id, subcategory, name FROM itemsets
            WHERE thumbnail_path NOT LIKE 'itemset/%' AND category NOT IN ($body, $mannequin)
            ORDER BY itemset_id
            """, r => (Id: r.GetInt32(0), Model: r.GetInt32(1), Sub: r.GetInt32(2), Name: r.GetString(3)),
            ("$body", CategorySeed.Body), ("$mannequin", CategorySeed.Mannequin));
        var used = new Dictionary<(int, int), int>();
        foreach (var (id, model, sub, seededName) in plain)
        {
            var owner = CategorySeed.Tree.Any(t => t.Sub == sub && t.Category == 5) ? Catalogue.RoomModel
                : Catalogue.Models.Contains(model) ? model : Catalogue.Models[0];
            var choices = catalogue.Sets.Where(s => s.ModelId == owner && s.SubCategory == sub && s.Items.Count == 1).ToList();
            if (choices.Count == 0) continue;
            used.TryGetValue((owner, sub), out var k);
            used[(owner, sub)] = k + 1;
            var like = choices[k % choices.Count];
            sql.Execute("UPDATE itemsets SET thumbnail_path = $thumb, model_id = $model, name = $name WHERE itemset_id = $id",
                ("$thumb", like.ThumbnailPath), ("$model", owner), ("$name", ItemSetSeed.NameAfter(seededName, like.Name)), ("$id", id));
            var item = like.Items[0];
            sql.Execute("""
                UPDATE items SET image_path = $path, layer = $layer, layer_x = $x, layer_y = $y
                WHERE itemset_id = $id AND pos = 0
                """, ("$path", item.ImagePath), ("$layer", Catalogue.LayerNo(item.Layer)), ("$x", item.LayerX),
                ("$y", item.LayerY), ("$id", id));
        }
    }

    /// <summary>Each sample person wears an outfit of its own in a room of its own, with pictures made from it.</summary>
    private static void DressSamplePeople(SeedContext seed)
    {
        var catalogue = CatalogueCache.Load();
        var sql = seed.Sql;
        var at = seed.BaseTime - 30 * 86400L;
        for (var u = 0; u < CatalogueOutfits.SamplePeople.Count; u++)
        {
            var mid = SampleUserSeed.MidOf(u);
            var outfit = CatalogueOutfits.SamplePeople[u];
            if (!ModelApi.Owns(sql, mid, outfit.Model)) ModelApi.Own(sql, mid, outfit.Model, at);
            var sets = CatalogueOutfits.Resolve(catalogue, outfit);
            sql.Execute("UPDATE user_models SET model_color = $c WHERE mid = $mid AND model_id = $m",
                ("$c", outfit.Colour), ("$mid", mid), ("$m", outfit.Model));
            sql.Execute("UPDATE users SET choice_model_id = $m WHERE mid = $mid", ("$m", outfit.Model), ("$mid", mid));
            sql.Execute("DELETE FROM wearing WHERE mid = $mid AND model_id = $m", ("$mid", mid), ("$m", outfit.Model));
            for (var i = 0; i < sets.Count; i++)
            {
                sql.Execute("INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
                    ("$mid", mid), ("$id", sets[i].SetId), ("$at", at));
                sql.Execute("INSERT INTO wearing (mid, model_id, pos, itemset_id) VALUES ($mid, $m, $pos, $id)",
                    ("$mid", mid), ("$m", outfit.Model), ("$pos", i), ("$id", sets[i].SetId));
            }
            var portraits = CatalogueCache.PortraitsOf(catalogue, outfit).ToList();
            foreach (var (file, bytes) in portraits)
                seed.Images.Save($"users/{mid}/{file}", bytes);
            DrawOutfitPosts(seed, catalogue, mid, outfit.Model, sets, portraits.Single(p => p.File == "whole_body.png").Png);
        }
    }

    /// <summary>The person's outfit posts show the figure in its outfit in front of its room, and list what it wears.</summary>
    private static void DrawOutfitPosts(SeedContext seed, Catalogue catalogue, string mid, int model, IReadOnlyList<CatalogueSet> sets, byte[] figure)
    {
        var room = sets[^1];
        var background = catalogue.Draw(room.Items[0].ImagePath);
        var posts = seed.Sql.Query("SELECT coordination_id, avatar_image_path, background_image_path FROM coordinations WHERE mid = $mid",
            r => (Id: r.GetInt32(0), Avatar: r.GetString(1), Background: r.GetString(2)), ("$mid", mid));
        foreach (var (id, avatar, back) in posts)
        {
            if (avatar.Length > 0) seed.Images.Save(avatar, figure);
            if (back.Length > 0) seed.Images.Save(back, background);
            seed.Sql.Execute("UPDATE coordinations SET model_id = $m, background_itemset_id = $bg WHERE coordination_id = $id",
                ("$m", model), ("$bg", room.SetId), ("$id", id));
            if (seed.Sql.Scalar<long>("SELECT COUNT(*) FROM coordination_itemsets WHERE coordination_id = $id", ("$id", id)) > 0) continue;
            for (var i = 0; i < sets.Count; i++)
                seed.Sql.Execute("INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id) VALUES ($id, $pos, $set)",
                    ("$id", id), ("$pos", i), ("$set", sets[i].SetId));
        }
    }
}
