using Lumvex.LocalService.Api;
using Lumvex.LocalService.Imaging;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// The three avatar models with their layer tables, a bare body per skin colour 1 to 5 (face, upper and
/// lower body sets of the body category) and the five mannequins, in plain pictures the avatar data seed
/// redraws; default wearing from the plain sets; two gift sets for the model on offer. Every sample user
/// owns the two starter models.
/// </summary>
internal static class ModelSeed
{
    public const int Starter1 = 10001, Starter2 = 10002, Offered = 10003;
    public const int FirstBodySetId = 2000000;
    public const int FirstGiftSetId = 1900;

    private static readonly (int Id, string Name, string NameJa, string Description, string DescriptionJa, string Sex, int Starter, int Offered)[] Models =
    [
        (Starter1, "Lumi", "ルミ", "A cheerful girl who loves pastel clothes.", "パステルの服が好きな明るい女の子。", "F", 1, 0),
        (Starter2, "Sol", "ソル", "A calm boy who likes simple looks.", "シンプルな服が好きな落ち着いた男の子。", "M", 1, 0),
        (Offered, "Nova", "ノヴァ", "A dreamy girl who collects stars.", "星を集める夢見がちな女の子。", "F", 0, 1),
    ];

    /// <summary>Layer number (the sub-category the pictures name), type (0 room, 1 avatar), name and order.</summary>
    private static readonly (int Layer, int Type, string Name, int Order)[] Layers =
    [
        (501, 0, "Background", 0),
        (102, 1, "BackHair", 10),
        (10003, 1, "Lower", 20),
        (10002, 1, "Upper", 30),
        (402, 1, "Socks", 35),
        (302, 1, "Bottoms", 40),
        (401, 1, "Shoes", 45),
        (301, 1, "Tops", 50),
        (303, 1, "Dress", 55),
        (304, 1, "Outer", 60),
        (404, 1, "Bag", 65),
        (10001, 1, "Face", 70),
        (205, 1, "Blusher", 75),
        (201, 1, "Eyebrow", 80),
        (202, 1, "Eye", 85),
        (203, 1, "Nose", 90),
        (204, 1, "Mouth", 95),
        (101, 1, "FrontHair", 100),
        (403, 1, "Hat", 110),
        (601, 1, "Special", 120),
    ];

    /// <summary>The plain set id of a sub-category (the first of its shades).</summary>
    private static int Plain(int sub)
    {
        var subs = new[] { 101, 102, 201, 202, 203, 204, 205, 301, 302, 303, 304, 401, 402, 403, 404, 501, 601 };
        return ItemSetSeed.FirstSetId + Array.IndexOf(subs, sub) * ItemSetSeed.SetsPerSubCategory;
    }

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var itemId = 900000;
        foreach (var m in Models)
        {
            sql.Execute("""
                INSERT INTO models (model_id, name, name_ja, description, description_ja, sex, is_offered, is_starter, created_at)
                VALUES ($id, $n, $nj, $d, $dj, $sex, $offered, $starter, $at)
                """, ("$id", m.Id), ("$n", m.Name), ("$nj", m.NameJa), ("$d", m.Description), ("$dj", m.DescriptionJa),
                ("$sex", m.Sex), ("$offered", m.Offered), ("$starter", m.Starter), ("$at", SeedContext.BaseTime - 60 * 86400L));
            foreach (var l in Layers)
                sql.Execute("INSERT INTO model_layers (model_id, layer, type, name, layer_order) VALUES ($m, $l, $t, $n, $o)",
                    ("$m", m.Id), ("$l", l.Layer), ("$t", l.Type), ("$n", l.Name), ("$o", l.Order));

            var id = FirstBodySetId + (m.Id - Starter1) * 1000;
            for (var color = 1; color <= 5; color++)
                for (var part = 0; part < 3; part++)
                    Body(seed, id + color * 10 + part, m.Id, color, ModelApi.Body, 10001 + part, ref itemId);
            for (var k = 0; k < 5; k++)
                Body(seed, id + 900 + k, m.Id, 1, ModelApi.Mannequin, CategorySeed.MannequinHead + k, ref itemId);
        }

        // The first model wears a plain outfit in a plain room; the second starts in the room alone.
        var wearing = new[] { 102, 101, 201, 202, 204, 301, 302, 401, 501 };
        for (var i = 0; i < wearing.Length; i++)
            sql.Execute("INSERT INTO default_wearing (model_id, pos, itemset_id) VALUES ($m, $pos, $id)",
                ("$m", Starter1), ("$pos", i), ("$id", Plain(wearing[i])));
        sql.Execute("INSERT INTO default_wearing (model_id, pos, itemset_id) VALUES ($m, 0, $id)", ("$m", Starter2), ("$id", Plain(501)));

        (int Sub, string Name, int Shade)[] gifts = [(301, "Star tee", 5), (302, "Moon skirt", 7)];
        for (var i = 0; i < gifts.Length; i++)
        {
            var setId = FirstGiftSetId + i;
            var folder = $"itemsets/{setId}";
            var colour = SamplePictures.Pastels[gifts[i].Shade];
            seed.SaveImage($"{folder}/1x/thumbnail.png", ItemSetSeed.Thumbnail(gifts[i].Sub, colour, 96));
            seed.SaveImage($"{folder}/2x/thumbnail.png", ItemSetSeed.Thumbnail(gifts[i].Sub, colour, 192));
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid, created_at)
                VALUES ($id, $m, $n, 1, 3, $sub, $thumb, '0', $at)
                """, ("$id", setId), ("$m", Offered), ("$n", gifts[i].Name), ("$sub", gifts[i].Sub),
                ("$thumb", $"{folder}/1x/thumbnail.png"), ("$at", SeedContext.BaseTime - 50 * 86400L));
            sql.Execute("INSERT INTO items (item_id, itemset_id, pos, image_path, layer) VALUES ($item, $id, 0, $p, $l)",
                ("$item", itemId++), ("$id", setId), ("$p", $"{folder}/1x/thumbnail.png"), ("$l", gifts[i].Sub));
            sql.Execute("INSERT INTO new_model_gifts (model_id, itemset_id) VALUES ($m, $id)", ("$m", Offered), ("$id", setId));
        }

        for (var u = 0; u < 9; u++)
        {
            // The starter sets follow the models they belong to, so they are granted again once models exist.
            InventoryApi.GrantStarterSets(sql, SampleUserSeed.MidOf(u), SeedContext.BaseTime - 30 * 86400L);
            ModelApi.GrantStarterModels(sql, SampleUserSeed.MidOf(u), SeedContext.BaseTime - 30 * 86400L);
        }
    }

    private static void Body(SeedContext seed, int id, int model, int color, int category, int sub, ref int itemId)
    {
        var folder = $"bodies/{id}";
        var skin = SamplePictures.Skins[color - 1];
        seed.SaveImage($"{folder}/1x/item.png", Part(sub, skin, 120));
        seed.SaveImage($"{folder}/2x/item.png", Part(sub, skin, 240));
        seed.Sql.Execute("""
            INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid, created_at)
            VALUES ($id, $m, $n, $c, $cat, $sub, $thumb, '0', $at)
            """, ("$id", id), ("$m", model), ("$n", $"body {sub} colour {color}"), ("$c", color), ("$cat", category), ("$sub", sub),
            ("$thumb", $"{folder}/1x/item.png"), ("$at", SeedContext.BaseTime - 60 * 86400L));
        seed.Sql.Execute("INSERT INTO items (item_id, itemset_id, pos, image_path, layer) VALUES ($item, $id, 0, $p, $l)",
            ("$item", itemId++), ("$id", id), ("$p", $"{folder}/1x/item.png"), ("$l", sub));
    }

    /// <summary>A plain shape of the body part in the skin colour.</summary>
    private static Canvas Part(int sub, Rgba skin, int size)
    {
        var c = new Canvas(size, size);
        var k = size / 100.0;
        var line = skin.Darker(0.25);
        switch (sub % 10)
        {
            case 1: c.Circle(50 * k, 50 * k, 36 * k, skin, line, 2 * k); break;
            case 2: c.RoundRect(26 * k, 20 * k, 74 * k, 84 * k, 18 * k, skin, line, 2 * k); break;
            case 3: c.RoundRect(34 * k, 10 * k, 48 * k, 92 * k, 7 * k, skin, line, 2 * k); c.RoundRect(52 * k, 10 * k, 66 * k, 92 * k, 7 * k, skin, line, 2 * k); break;
            default: c.Ellipse(50 * k, 50 * k, 30 * k, 40 * k, Rgba.Hex("#E6E1EA"), Rgba.Hex("#B9B0C2"), 2 * k); break;
        }
        return c;
    }
}
