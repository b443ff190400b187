/*
 * Fills one sample user's diary by copying the outfits that user already has, each copy dated
 * further back. Run reads those looks, repeats them in turn with their item lists, adds likes from
 * other sample users, and finally ties some unlinked sales to the copies. The users, outfits and
 * sales must therefore be seeded before it, and with no outfit to copy it writes nothing.
 */
namespace Lumvex.LocalService.Seed;

/// <summary>
/// A diary that pages: Sora's looks posted again over the weeks before, up to 35 outfits, with likes from the
/// other sample people and a few sales made from them.
/// </summary>
internal static class DiarySeed
{
    public const string Owner = "sample-02";
    /// <summary>
    /// The total including the looks already there: with 3 of them, 32 copies are made, and with 35
    /// or more none.
    /// </summary>
    public const int Outfits = 35;

    private static readonly string[] Texts =
    [
        "Rainy day, cosy layers", "Brunch with Mimi", "Trying pastel on pastel", "Ready for the festival\nwith the lanterns and the stalls and the music all night long",
        "Lazy Sunday", "New shoes!", "Study date at the library", "Picnic by the river", "Matching with Hana today", "Window shopping",
        "First day of spring", "Movie night look", "Gallery visit", "Bakery run", "Sunset walk",
    ];

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var looks = sql.Query("""
            SELECT coordination_id, model_id, background_itemset_id, avatar_image_path, background_image_path, created_at
            FROM coordinations WHERE mid = $m AND deleted = 0 ORDER BY coordination_id
            """, r => (Id: r.GetInt64(0), Model: r.GetInt64(1), Bg: r.GetInt64(2), Avatar: r.GetString(3), Back: r.GetString(4), At: r.GetInt64(5)), ("$m", Owner));
        if (looks.Count == 0) return;
        // Ids go on from the highest of all users' outfits, deleted ones included, so a copy
        // cannot take an id in use.
        var next = sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) FROM coordinations") + 1;
        var oldest = looks.Min(l => l.At);
        // The fixed order makes the likes repeatable. Fan f likes copy i when i + f divides by 3,
        // so copy 0 gets fans 0, 3, 6 and so on.
        var fans = sql.Query("SELECT mid FROM users WHERE mid LIKE 'sample-%' AND mid <> $m ORDER BY mid", r => r.GetString(0), ("$m", Owner));
        var made = new List<long>();
        for (var i = 0; looks.Count + i < Outfits; i++)
        {
            var look = looks[i % looks.Count];
            var id = next++;
            // Each copy is older than the one before: the first by a day before the oldest look,
            // the second by two days and 977 seconds. The extra seconds vary the time of day.
            var at = oldest - (i + 1) * 86400L - i * 977L;
            sql.Execute("""
                INSERT INTO coordinations (coordination_id, mid, model_id, background_itemset_id, content, avatar_image_path, background_image_path, created_at)
                VALUES ($id, $m, $model, $bg, $content, $avatar, $back, $at)
                """, ("$id", id), ("$m", Owner), ("$model", look.Model), ("$bg", look.Bg), ("$content", Texts[i % Texts.Length]),
                ("$avatar", look.Avatar), ("$back", look.Back), ("$at", at));
            // The copy wears the same sets in the same positions as its source look, whose picture
            // paths it also shares.
            sql.Execute("""
                INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id)
                SELECT $id, pos, itemset_id FROM coordination_itemsets WHERE coordination_id = $src
                """, ("$id", id), ("$src", look.Id));
            // A few fans each, changing from outfit to outfit.
            for (var f = 0; f < fans.Count; f++)
                if ((i + f) % 3 == 0)
                    sql.Execute("INSERT OR IGNORE INTO likes (mid, target_type, target_id, created_at) VALUES ($f, 'coordination', $id, $at)",
                        ("$f", fans[f]), ("$id", id), ("$at", at + 3600));
            made.Add(id);
        }
        // Sales made from the outfits: the oldest few sales of the market are told they came through them.
        var sales = sql.Query("SELECT sale_id FROM sales WHERE coordination_id = 0 ORDER BY sale_id LIMIT 6", r => r.GetInt64(0));
        // Steps of five spread the sales out: with 32 copies they go to 0, 5, 10, 15, 20 and 25.
        // The check on made.Count also prevents a remainder by zero when no copy was made.
        for (var s = 0; s < sales.Count && made.Count > 0; s++)
            sql.Execute("UPDATE sales SET coordination_id = $c WHERE sale_id = $s", ("$c", made[(s * 5) % made.Count]), ("$s", sales[s]));
    }
}
