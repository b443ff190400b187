namespace Lumvex.LocalService.Seed;

/// <summary>
/// What the profiles show: two sample people with long introductions, and Hana wearing sets of every kind a
/// profile tells apart: her own design on sale and one off sale, a set bought from another maker, and the three
/// rarities drawn from another's gacha.
/// </summary>
internal static class ProfileSeed
{
    public const string Wearer = "sample-03";
    public const int Model = 10001;

    /// <summary>The sets she wears in place of her outfit's set of the same sub-category.</summary>
    public static readonly int[] Worn = [6000004, 6000005, 6000007, 6100003, 6100004, 6100005];

    private static readonly (string Mid, string Description)[] Introductions =
    [
        ("sample-03", "Flowers and skirts. I make rain-day looks in lemon and lilac, and I collect capsule pieces from my friends' gachas. Say hi on the board!"),
        ("sample-07", "Smiles and stripes. Trading outfit ideas every weekend; I love soft colours, little hats and rooms full of plants and fairy lights."),
    ];

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        foreach (var (mid, description) in Introductions)
            sql.Execute("UPDATE users SET description = $d WHERE mid = $mid", ("$d", description), ("$mid", mid));
        foreach (var id in Worn)
        {
            var sub = sql.Scalar<long>("SELECT subcategory FROM itemsets WHERE itemset_id = $id AND model_id = $m", ("$id", id), ("$m", Model));
            if (sub == 0) continue;
            sql.Execute("INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
                ("$mid", Wearer), ("$id", id), ("$at", seed.BaseTime - 86400L));
            var pos = sql.Scalar<long?>("""
                SELECT w.pos FROM wearing w JOIN itemsets i ON i.itemset_id = w.itemset_id
                WHERE w.mid = $mid AND w.model_id = $m AND i.subcategory = $sub
                """, ("$mid", Wearer), ("$m", Model), ("$sub", sub));
            if (pos is { } p)
                sql.Execute("UPDATE wearing SET itemset_id = $id WHERE mid = $mid AND model_id = $m AND pos = $p",
                    ("$id", id), ("$mid", Wearer), ("$m", Model), ("$p", p));
            else
                sql.Execute("""
                    INSERT INTO wearing (mid, model_id, pos, itemset_id)
                    VALUES ($mid, $m, (SELECT COALESCE(MAX(pos), -1) + 1 FROM wearing WHERE mid = $mid AND model_id = $m), $id)
                    """, ("$mid", Wearer), ("$m", Model), ("$id", id));
        }
    }
}
