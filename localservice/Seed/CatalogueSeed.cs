namespace Lumvex.LocalService.Seed;

/// <summary>
/// Writes the drawn catalogue into the item-set tables and its pictures into the served images: every set of
/// the three models (bodies, mannequins, garments) and the shared room sets, free basic sets of the service.
/// The pictures come from the art cache, so a seed copies files instead of drawing them.
/// </summary>
internal static class CatalogueSeed
{
    public static void Run(SeedContext seed)
    {
        var catalogue = CatalogueCache.Load();
        CatalogueCache.CopyInto(catalogue, seed.Images.Folder);
        var at = SeedContext.BaseTime - 45 * 86400L;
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
            for (var pos = 0; pos < set.Items.Count; pos++)
            {
                var item = set.Items[pos];
                seed.Sql.Execute("""
                    INSERT INTO items (item_id, itemset_id, pos, image_path, layer, layer_x, layer_y, eye_a_x, eye_a_y, eye_b_x, eye_b_y)
                    VALUES ($item, $set, $pos, $path, $layer, $x, $y, $ax, $ay, $bx, $by)
                    """, ("$item", item.ItemId), ("$set", set.SetId), ("$pos", pos), ("$path", item.ImagePath),
                    ("$layer", Catalogue.LayerNo(item.Layer)), ("$x", item.LayerX), ("$y", item.LayerY),
                    ("$ax", item.EyeAX), ("$ay", item.EyeAY), ("$bx", item.EyeBX), ("$by", item.EyeBY));
            }
        }
    }
}
