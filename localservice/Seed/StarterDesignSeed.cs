using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A new account starts with six designs of its own for model 10001, made from catalogue sets of six
/// different kinds, one of them a background, so selling and making a gacha can be tried at once.
/// </summary>
internal static class StarterDesignSeed
{
    public const int Model = 10001, Count = 6, Background = 501;

    /// <summary>Prefers these kinds in this order; the rest fill up from any other kind.</summary>
    static readonly int[] Preferred = [Background, 301, 302, 101, 401, 403, 304, 404];

    public static void Grant(Sql sql, string mid, long now)
    {
        // A kind's set the user does not hold yet is taken first; a copy keeps its source's name.
        var sources = sql.Query("""
            SELECT s.subcategory, s.itemset_id, EXISTS (SELECT 1 FROM user_itemsets o WHERE o.mid = $mid AND o.itemset_id = s.itemset_id)
            FROM itemsets s
            WHERE s.customizer_mid = '0' AND s.itemset_id < $first AND s.deleted = 0 AND s.gacha_id = 0
              AND s.category NOT IN ($body, $mannequin) AND (s.model_id = $model OR (s.model_id = 0 AND s.subcategory = $bg))
              AND EXISTS (SELECT 1 FROM items i WHERE i.itemset_id = s.itemset_id)
            ORDER BY s.itemset_id
            """, r => (Sub: r.GetInt32(0), Id: r.GetInt32(1), Held: r.GetInt32(2) == 1), ("$first", InventoryApi.FirstDesignId), ("$body", ModelApi.Body),
            ("$mannequin", ModelApi.Mannequin), ("$model", Model), ("$bg", Background), ("$mid", mid));
        var picked = sources.GroupBy(s => s.Sub).Select(g => (Sub: g.Key, Id: g.OrderBy(s => s.Held).First().Id))
            .OrderBy(s => Array.IndexOf(Preferred, s.Sub) is var i && i >= 0 ? i : Preferred.Length + s.Sub)
            .Take(Count).ToList();
        foreach (var (_, source) in picked)
        {
            var id = (int)Math.Max(InventoryApi.FirstDesignId, sql.Scalar<long>("SELECT COALESCE(MAX(itemset_id) + 1, 0) FROM itemsets"));
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid,
                    base_itemset_id, ignore_face, ignore_upper, ignore_lower, created_at)
                SELECT $id, model_id, name, model_color, category, subcategory, thumbnail_path, $mid, itemset_id,
                    ignore_face, ignore_upper, ignore_lower, $now
                FROM itemsets WHERE itemset_id = $src
                """, ("$id", id), ("$mid", mid), ("$src", source), ("$now", now));
            var firstItem = sql.Scalar<long>("SELECT COALESCE(MAX(item_id), 0) + 1 FROM items");
            sql.Execute("""
                INSERT INTO items (item_id, itemset_id, pos, image_path, layer, layer_x, layer_y, eye_a_x, eye_a_y, eye_b_x, eye_b_y)
                SELECT $first + pos, $id, pos, image_path, layer, layer_x, layer_y, eye_a_x, eye_a_y, eye_b_x, eye_b_y
                FROM items WHERE itemset_id = $src
                """, ("$first", firstItem), ("$id", id), ("$src", source));
            sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $now)",
                ("$mid", mid), ("$id", id), ("$now", now));
        }
    }
}
