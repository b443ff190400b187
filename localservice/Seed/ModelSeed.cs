using Lumvex.LocalService.Api;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// The three avatar models with the shared layer table, their default wearing (drawn catalogue outfits with a
/// room) and the gift sets waiting for a model's owners. Bodies and mannequins are catalogue sets. Every sample
/// user owns the two starter models.
/// </summary>
internal static class ModelSeed
{
    public const int Starter1 = 10001, Starter2 = 10002, Offered = 10003;
    public const int FirstGiftSetId = 1900;

    private static readonly (int Id, string Name, string NameJa, string Description, string DescriptionJa, string Sex, int Starter, int Offered)[] Models =
    [
        (Starter1, "Lumi", "ルミ", "A cheerful girl who loves pastel clothes.", "パステルの服が好きな明るい女の子。", "F", 1, 0),
        (Starter2, "Nova", "ノヴァ", "A dreamy girl who collects stars.", "星を集める夢見がちな女の子。", "F", 1, 0),
        (Offered, "Sol", "ソル", "A calm boy who likes simple looks.", "シンプルな服が好きな落ち着いた男の子。", "M", 0, 1),
    ];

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
                ("$sex", m.Sex), ("$offered", m.Offered), ("$starter", m.Starter), ("$at", seed.BaseTime - 60 * 86400L));
            foreach (var l in Catalogue.Layers)
                sql.Execute("INSERT INTO model_layers (model_id, layer, type, name, layer_order) VALUES ($m, $l, $t, $n, $o)",
                    ("$m", m.Id), ("$l", l.No), ("$t", l.Type), ("$n", l.Name), ("$o", l.Order));
        }

        // Bodies, mannequins and the default outfits come from the drawn catalogue (seeded before this part).
        var catalogue = CatalogueCache.Load();
        foreach (var outfit in CatalogueOutfits.Defaults.Values)
        {
            var sets = CatalogueOutfits.Resolve(catalogue, outfit);
            for (var i = 0; i < sets.Count; i++)
                sql.Execute("INSERT INTO default_wearing (model_id, pos, itemset_id) VALUES ($m, $pos, $id)",
                    ("$m", outfit.Model), ("$pos", i), ("$id", sets[i].SetId));
        }

        // The gift sets waiting for a model's owners wear that model's drawn pictures, under those pictures' names:
        // two for the model on offer, four for the first starter (so a new account finds them at once).
        (int Model, string Like)[] gifts =
        [
            (Offered, "Cream striped tee"), (Offered, "Sky denim shorts"),
            (Starter1, "Pink tee"), (Starter1, "Lemon sundress"),
            (Starter1, "Berry beret"), (Starter1, "Cat ears"),
        ];
        for (var i = 0; i < gifts.Length; i++)
        {
            var setId = FirstGiftSetId + i;
            var like = catalogue.Sets.First(s => s.ModelId == gifts[i].Model && s.Name == gifts[i].Like);
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid, created_at)
                VALUES ($id, $m, $n, 1, $cat, $sub, $thumb, '0', $at)
                """, ("$id", setId), ("$m", gifts[i].Model), ("$n", like.Name), ("$cat", like.Category), ("$sub", like.SubCategory),
                ("$thumb", like.ThumbnailPath), ("$at", seed.BaseTime - 50 * 86400L));
            CatalogueSeed.CopyItems(sql, like, setId, itemId);
            itemId += like.Items.Count;
            sql.Execute("INSERT INTO new_model_gifts (model_id, itemset_id) VALUES ($m, $id)", ("$m", gifts[i].Model), ("$id", setId));
        }

        for (var u = 0; u < 9; u++)
        {
            // The starter sets follow the models they belong to, so they are granted again once models exist.
            InventoryApi.GrantStarterSets(sql, SampleUserSeed.MidOf(u), seed.BaseTime - 30 * 86400L);
            ModelApi.GrantStarterModels(sql, SampleUserSeed.MidOf(u), seed.BaseTime - 30 * 86400L);
        }
    }
}
