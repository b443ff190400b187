namespace Lumvex.LocalService.Seed;

/// <summary>
/// Comments beyond the posts': on made item sets (the street's designs among them), their sales, gachas and
/// outfits, and one outfit with a long thread (answers with a mention, a private one, some by the server-blocked user) for lists to page.
/// </summary>
internal static class CommentSeed
{
    public const int LongThread = 44;

    private static readonly string[] Texts =
    [
        "This is so pretty!", "The colours go so well together.", "I want this one too!", "Where can I find the shoes?",
        "すてき！", "Perfect for spring.", "Love the details on the sleeves.", "色合いがかわいい！", "Following you for more looks like this.",
        "This made my day.", "How long did this take?", "真似してもいいですか？",
    ];

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var t = seed.BaseTime;
        var n = 0;
        void Add(string type, long id, string mid, string text, long at, string mention = "", int isPrivate = 0) =>
            sql.Execute("""
                INSERT INTO comments (content_type, content_id, mid, comment, is_private, mention_mid, avatar_image_path, created_at)
                VALUES ($type, $id, $mid, $text, $private, $mention, $picture, $at)
                """, ("$type", type), ("$id", id), ("$mid", mid), ("$text", text), ("$private", isPrivate), ("$mention", mention),
                ("$picture", $"posts/samples/{n++ % PostSeed.Pictures + 1}.png"), ("$at", at));

        var made = sql.Query("""
            SELECT itemset_id, customizer_mid FROM itemsets
            WHERE customizer_mid NOT IN ('', '0') AND gacha_id = 0 AND deleted = 0 ORDER BY itemset_id LIMIT 12
            """, r => (Id: r.GetInt64(0), Owner: r.GetString(1)));
        for (var i = 0; i < made.Count; i++)
        {
            var (id, owner) = made[i];
            var count = 2 + i % 4;
            var writers = Writers(owner, count + 1, i);
            for (var k = 0; k < count; k++)
                Add("itemset", id, writers[k], Texts[(i + k) % Texts.Length], t - (count - k) * 1800L, k == 2 ? writers[0] : "");
            if (i < 3) Add("market", id, writers[count], Texts[(i + 5) % Texts.Length], t - 600);
        }

        // The street's designs come first in the explore panel: each has a short thread, one writer twice and one answer.
        var designs = sql.Query("""
            SELECT itemset_id, customizer_mid FROM itemsets
            WHERE customizer_mid LIKE 'street-%' AND gacha_id = 0 AND is_on_sale = 0 AND deleted = 0 ORDER BY itemset_id
            """, r => (Id: r.GetInt64(0), Owner: r.GetString(1)));
        for (var i = 0; i < designs.Count; i++)
        {
            var (id, owner) = designs[i];
            var count = 4 + i % 3;
            var writers = Writers(owner, 3, i + 2);
            for (var k = 0; k < count; k++)
                Add("itemset", id, writers[k % writers.Count], Texts[(i + k + 3) % Texts.Length], t + (k - count) * 1200L, k == 2 ? writers[0] : "");
        }

        foreach (var (id, seller) in sql.Query("SELECT gacha_id, seller_mid FROM gachas ORDER BY gacha_id", r => (r.GetInt64(0), r.GetString(1))))
        {
            var writers = Writers(seller, 2, (int)id);
            for (var k = 0; k < 2; k++) Add("gacha", id, writers[k], Texts[(int)(id + k) % Texts.Length], t - (2 - k) * 2400L);
        }

        var outfits = sql.Query("SELECT coordination_id, mid FROM coordinations WHERE deleted = 0 ORDER BY coordination_id LIMIT 6",
            r => (Id: r.GetInt64(0), Owner: r.GetString(1)));
        for (var o = 0; o < outfits.Count; o++)
        {
            var (id, owner) = outfits[o];
            var count = o == 0 ? LongThread : 1 + o % 3;
            var writers = Writers(owner, 8, o);
            for (var k = 0; k < count; k++)
            {
                // Every ninth by the server-blocked user; every fifth answers the one before.
                var by = k % 9 == 4 ? SampleUserSeed.BlockedMid : writers[k % writers.Count];
                var mention = k % 5 == 3 ? writers[(k + 7) % writers.Count] : "";
                Add("coordination", id, by, Texts[(o + k) % Texts.Length], t - (count - k) * 900L, mention, o == 0 && k == 7 ? 1 : 0);
            }
        }
    }

    /// <summary>Sample users other than the owner and the blocked one, starting at a place of the seed's choosing.</summary>
    private static List<string> Writers(string owner, int count, int start)
    {
        var list = new List<string>();
        for (var i = 0; list.Count < count && i < 8; i++)
        {
            var mid = SampleUserSeed.MidOf((start + i) % 8);
            if (mid != owner && mid != SampleUserSeed.BlockedMid) list.Add(mid);
        }
        return list;
    }
}
