namespace Lumvex.LocalService.Seed;

/// <summary>
/// Outfits worn again: every sample look posted a second time a few days later, with its sets and pictures, so
/// the timeline runs long enough for a user to scroll a few hundred pictures.
/// </summary>
internal static class WornAgainSeed
{
    public const long Later = 3 * 86400L;

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var next = sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) FROM coordinations") + 1;
        var looks = sql.Query("SELECT coordination_id FROM coordinations WHERE deleted = 0 ORDER BY coordination_id", r => r.GetInt64(0));
        foreach (var source in looks)
        {
            var id = next++;
            sql.Execute("""
                INSERT INTO coordinations (coordination_id, mid, model_id, background_itemset_id, content, avatar_image_path, background_image_path, created_at)
                SELECT $id, mid, model_id, background_itemset_id, 'Wearing this again', avatar_image_path, background_image_path, created_at + $later
                FROM coordinations WHERE coordination_id = $src
                """, ("$id", id), ("$src", source), ("$later", Later));
            sql.Execute("""
                INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id)
                SELECT $id, pos, itemset_id FROM coordination_itemsets WHERE coordination_id = $src
                """, ("$id", id), ("$src", source));
        }
    }
}
