using Lumvex.LocalService.Api;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A third outfit for each sample person, posted last, whose worn list reaches every way a worn set opens: a
/// design on sale (with and without coupons), a gacha set, a design not on sale and, for two of them, a set by the
/// server-blocked person. One person's third outfit wears only the plain sets of the first.
/// </summary>
internal static class OutfitItemSeed
{
    public const int PlainOnlyPerson = 2;
    public static readonly int[] WithBlockedSet = [1, 5];
    public const int BlockedDesign = InventoryApi.FirstDesignId + 10;
    public const long Later = 4 * 86400L;

    /// <summary>The sets added to person <paramref name="i"/>'s third outfit after the plain ones of the first.</summary>
    public static IEnumerable<int> Extras(int i)
    {
        if (i == PlainOnlyPerson) yield break;
        var design = InventoryApi.FirstDesignId + 2 * (i % 5);
        yield return design;
        yield return SocialSeed.GachaSetStart + (i % 4) * 3 + i % 3;
        yield return design + 1;
        if (WithBlockedSet.Contains(i)) yield return BlockedDesign;
    }

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var next = sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) FROM coordinations") + 1;
        for (var i = 0; i < 9; i++)
        {
            var mid = SampleUserSeed.MidOf(i);
            if (mid == SampleUserSeed.BlockedMid) continue;
            var first = sql.Scalar<long?>("SELECT MIN(coordination_id) FROM coordinations WHERE mid = $mid", ("$mid", mid));
            if (first == null) continue;
            var nickname = sql.Scalar<string>("SELECT nickname FROM users WHERE mid = $mid", ("$mid", mid)) ?? mid;
            var id = next++;
            sql.Execute("""
                INSERT INTO coordinations (coordination_id, mid, model_id, background_itemset_id, content, avatar_image_path, background_image_path, created_at)
                SELECT $id, mid, model_id, background_itemset_id, $content, avatar_image_path, background_image_path, $at
                FROM coordinations WHERE coordination_id = $src
                """, ("$id", id), ("$src", first), ("$content", $"{nickname}'s look #3"), ("$at", seed.BaseTime + Later + i * 60));
            // The sets that open other screens come first, so the drawer shows them without scrolling.
            var extras = Extras(i).ToList();
            for (var k = 0; k < extras.Count; k++)
                sql.Execute("INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id) VALUES ($id, $pos, $set)",
                    ("$id", id), ("$pos", k), ("$set", extras[k]));
            sql.Execute("""
                INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id)
                SELECT $id, pos + $k, itemset_id FROM coordination_itemsets WHERE coordination_id = $src
                """, ("$id", id), ("$src", first), ("$k", extras.Count));
        }
    }
}
