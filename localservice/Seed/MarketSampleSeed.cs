namespace Lumvex.LocalService.Seed;

/// <summary>
/// A fuller market: two listings in every sub-category of the shown categories, made by the sample people from
/// drawn catalogue sets, some with coupons and some started within the seeded day before <see cref="SeedContext.BaseTime"/>;
/// and two more gachas of five kinds. All are older than the sun hat and "Garden party", which stay the newest.
/// </summary>
internal static class MarketSampleSeed
{
    /// <summary>Below the street's designs, so the number of a new account's first design stays as it was.</summary>
    public const int FirstListingId = 6110000;
    public const int PerSubCategory = 2;
    public const int Sellers = 7;
    public const int FirstGachaId = 8;
    const int FirstItemId = 970000;
    const int GachaSetStart = GachaPlaySeed.SetStart + 100;
    const int GachaItemStart = 962000;

    /// <summary>Whether the n-th listing started within the seeded last day, and whether it takes coupons.</summary>
    public static bool IsRecent(int n) => n % 5 == 0;
    public static bool TakesCoupon(int n) => n % 3 == 1;

    static readonly (int Maker, string Name, int Price, int Type, int StartDays, (int Sub, string Rarity)[] Sets)[] Gachas =
    [
        (0, "Pastel picnic", 60, 4, 9, [(303, "S"), (404, "R"), (101, "N"), (402, "N"), (503, "N")]),
        (4, "Spring thaw", 110, 1, 3, [(304, "S"), (403, "R"), (102, "N"), (205, "N"), (401, "N")]),
    ];

    public static void Run(SeedContext seed)
    {
        Listings(seed);
        var setId = GachaSetStart;
        var itemId = GachaItemStart;
        var t = seed.BaseTime;
        for (var g = 0; g < Gachas.Length; g++)
        {
            var (maker, name, price, type, days, sets) = Gachas[g];
            // Sets unlike those the earlier gachas lend (they take the first and second of a kind).
            GachaPlaySeed.Gacha(seed, FirstGachaId + g, SampleUserSeed.MidOf(maker), name, price, type, t - days * 86400L - g * 5400L,
                seed.GachaSaleEnd, sets, 2 + g, ref setId, ref itemId);
        }
    }

    static void Listings(SeedContext seed)
    {
        var sql = seed.Sql;
        var t = seed.BaseTime;
        var catalogue = CatalogueCache.Load();
        var minimum = sql.Query("SELECT category, minimum_price FROM categories", r => (r.GetInt32(0), r.GetInt32(1))).ToDictionary();
        var nicknames = Enumerable.Range(0, Sellers)
            .Select(u => sql.Scalar<string>("SELECT nickname FROM users WHERE mid = $mid", ("$mid", SampleUserSeed.MidOf(u)))!).ToArray();
        var shown = sql.Query("SELECT DISTINCT thumbnail_path FROM itemsets WHERE customizer_mid NOT IN ('', '0')", r => r.GetString(0)).ToHashSet();
        var n = 0;
        var itemId = FirstItemId;
        foreach (var (category, sub, _) in CategorySeed.Tree.Where(c => c.Shown))
        {
            var owner = category == 5 ? Catalogue.RoomModel : Catalogue.Models[0];
            // Pictures no design or gacha shows yet come first, from the end of the kind (earlier seeds took its start).
            var choices = catalogue.Sets.Where(s => s.ModelId == owner && s.SubCategory == sub).Reverse()
                .OrderBy(s => shown.Contains(s.ThumbnailPath)).ToList();
            if (choices.Count == 0) throw new InvalidOperationException($"no catalogue set of sub-category {sub} to list");
            for (var k = 0; k < PerSubCategory; k++, n++)
            {
                var set = choices[k % choices.Count];
                var id = FirstListingId + n;
                var maker = n % Sellers;
                var mid = SampleUserSeed.MidOf(maker);
                var price = minimum[category] + 5 * (n % 6);
                var started = IsRecent(n) ? t - (1 + 3 * (n / 5)) * 3600L - 17 * 60 : t - (2 + n) * 86400L + n * 1234L;
                sql.Execute("""
                    INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid,
                        rarity, ignore_face, ignore_upper, ignore_lower, price, is_on_sale, current_price, price_increase, sale_option,
                        sale_started_at, created_at)
                    VALUES ($id, $model, $name, $colour, $category, $sub, $thumb, $mid, 'N', $face, $upper, $lower, $price, 1, $price,
                        $increase, $option, $started, $made)
                    """, ("$id", id), ("$model", set.ModelId), ("$name", $"{nicknames[maker]}'s {char.ToLowerInvariant(set.Name[0])}{set.Name[1..]}"),
                    ("$colour", set.Colour), ("$category", category), ("$sub", sub), ("$thumb", set.ThumbnailPath), ("$mid", mid),
                    ("$face", set.IgnoreFace ? 1 : 0), ("$upper", set.IgnoreUpper ? 1 : 0), ("$lower", set.IgnoreLower ? 1 : 0),
                    ("$price", price), ("$increase", n % 3), ("$option", TakesCoupon(n) ? 2 : 1), ("$started", started),
                    ("$made", started - 2 * 86400L));
                CatalogueSeed.CopyItems(sql, set, id, itemId);
                itemId += set.Items.Count;
                sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
                    ("$mid", mid), ("$id", id), ("$at", started - 2 * 86400L));
            }
        }
    }
}
