/*
 * Seeds one more gacha with its three prize sets, draws the shop pictures of the brands, and gives
 * a new account a past. Run does the shared part once and reads the brands table, so brands must
 * be there before it. NewAccount works per account and reads the gachas table, so it belongs after
 * the gachas are seeded. It writes play rows and point records, then derives the account's balance
 * from those records.
 */
using Lumvex.LocalService.Imaging;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A seventh gacha of model 10001, the brands' shop pictures, and what a new account finds in its
/// closet and point history: seven played gachas and records in each of the last six UTC months.
/// </summary>
internal static class PlayedGachaSeed
{
    /// <summary>
    /// Set ids count up from SetStart, three to a gacha, so this one uses 6150000 to 6150002.
    /// PlayedCount is an upper limit: with fewer gachas in the table, a new account gets fewer play
    /// rows.
    /// </summary>
    public const int FirstGacha = 7, SetStart = 6150000, PlayedCount = 7;

    /// <summary>
    /// Maker is an index for SampleUserSeed.MidOf. A second entry would become gacha 8 with the
    /// next three set ids.
    /// </summary>
    private static readonly (int Maker, string Name, int Price, int Type)[] Gachas =
        [(7, "Ribbon days", 90, 1)];

    /// <summary>
    /// setId and itemId are declared outside the loops so that they keep counting from one gacha to
    /// the next.
    /// </summary>
    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        var t = seed.BaseTime;
        var setId = SetStart;
        var itemId = 955000;
        for (var g = 0; g < Gachas.Length; g++)
        {
            var gachaId = FirstGacha + g;
            var maker = SampleUserSeed.MidOf(Gachas[g].Maker);
            var avatar = $"gachas/{gachaId}/avatar.png";
            // The offsets vary the figure by gacha, and the remainders keep the indexes in range:
            // g = 0 gives 3 and 1 for the first two arguments and pastels 6, 1 and 3.
            seed.SaveImage(avatar, SamplePictures.Avatar(1 + (g + 2) % 5, 1 + g % 4, SamplePictures.Pastels[(g + 6) % 8], SamplePictures.Pastels[(g + 1) % 8], SamplePictures.Pastels[3], g % 2 == 1));
            sql.Execute("""
                INSERT INTO gachas (gacha_id, seller_mid, model_id, name, price, image_type, avatar_image_path, started_at, ended_at, created_at)
                VALUES ($id, $mid, 10001, $name, $price, $type, $avatar, $at, $end, $at)
                """, ("$id", gachaId), ("$mid", maker), ("$name", Gachas[g].Name), ("$price", Gachas[g].Price), ("$type", Gachas[g].Type),
                ("$avatar", avatar), ("$at", t - (5 + g) * 86400L), ("$end", seed.GachaSaleEnd));
            string[] rarities = ["S", "R", "N"];
            for (var k = 0; k < 3; k++)
            {
                // Position k ties rarity to kind: S is a 301, R a 302 and N a 403. The category is
                // the subcategory divided by 100 in whole numbers, giving 3, 3 and 4.
                var sub = new[] { 301, 302, 403 }[k];
                var folder = $"itemsets/{setId}";
                var colour = SamplePictures.Pastels[(g * 3 + k) % SamplePictures.Pastels.Length];
                seed.SaveImage($"{folder}/1x/thumbnail.png", ItemSetSeed.Thumbnail(sub, colour, 96));
                seed.SaveImage($"{folder}/2x/thumbnail.png", ItemSetSeed.Thumbnail(sub, colour, 192));
                sql.Execute("""
                    INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid,
                        gacha_id, rarity, created_at)
                    VALUES ($id, 10001, $name, 1, $cat, $sub, $thumb, $mid, $g, $r, $at)
                    """, ("$id", setId), ("$name", $"{Gachas[g].Name} {rarities[k]}"), ("$cat", sub / 100), ("$sub", sub),
                    ("$thumb", $"{folder}/1x/thumbnail.png"), ("$mid", maker), ("$g", gachaId), ("$r", rarities[k]), ("$at", t - 5 * 86400L));
                // The set has a single item at pos 0, whose picture is the set's own small
                // thumbnail and whose layer is the subcategory number.
                sql.Execute("INSERT INTO items (item_id, itemset_id, pos, image_path, layer) VALUES ($item, $id, 0, $p, $l)",
                    ("$item", itemId++), ("$id", setId), ("$p", $"{folder}/1x/thumbnail.png"), ("$l", sub));
                setId++;
            }
        }

        // Wall and roof are picked three places apart in a cycle of eight, so a brand never gets
        // the same palette entry for both: brand 6 has wall 1 and roof 6.
        foreach (var brand in sql.Query("SELECT brand_id FROM brands ORDER BY brand_id", r => r.GetInt32(0)))
        {
            var wall = SamplePictures.Pastels[(brand + 3) % 8];
            var roof = SamplePictures.Pastels[brand % 8];
            seed.SaveImage($"brands/{brand}/shop_body.png", ShopBody(wall));
            seed.SaveImage($"brands/{brand}/shop_top.png", ShopTop(roof));
            seed.SaveImage($"brands/{brand}/avatar.png", SamplePictures.Avatar(1 + brand % 5, 1 + brand % 4, roof, wall, SamplePictures.Pastels[7], brand % 2 == 0));
        }
    }

    /// <summary>A new account's closet and point history, made at sign-up; no set is given, so the wardrobe stays the starter's.</summary>
    public static void NewAccount(Sql sql, string mid, long now)
    {
        // The lowest ids are taken first, and the loop dates them one hour further back each, from
        // 1 to 7 hours ago.
        var gachas = sql.Query("SELECT gacha_id FROM gachas WHERE model_id = 10001 ORDER BY gacha_id LIMIT $n", r => r.GetInt32(0), ("$n", PlayedCount));
        for (var i = 0; i < gachas.Count; i++)
        {
            // A history only: no play is counted, so the account's first real play still gets the first-play price.
            sql.Execute("INSERT OR IGNORE INTO gacha_plays (mid, gacha_id, play_count, last_played_at) VALUES ($mid, $g, 0, $at)",
                ("$mid", mid), ("$g", gachas[i]), ("$at", now - (i + 1) * 3600L));
        }

        // FromUnixTimeSeconds gives a UTC time, so the month starts at UTC midnight whatever the
        // machine's time zone.
        var month = new DateTimeOffset(DateTimeOffset.FromUnixTimeSeconds(now).Year, DateTimeOffset.FromUnixTimeSeconds(now).Month, 1, 0, 0, 0, TimeSpan.Zero);
        string[] sets = ["Sky capsule S", "Candy pop R", "Ribbon days N", "Golden hour S", "Garden party R", "Weekend picks N"];
        for (var back = 0; back < 6; back++)
        {
            var start = month.AddMonths(-back).ToUnixTimeSeconds();
            // The current month ends at now, so no record lies in the future; an earlier one ends
            // one second before the next month starts.
            var end = back == 0 ? now : month.AddMonths(-back + 1).ToUnixTimeSeconds() - 1;
            // Counts back from the month's end but stays inside the month. Ten hours into a month,
            // At(2) is two hours ago, while At(30) is held at the month's first second.
            long At(int hours) => Math.Clamp(end - hours * 3600L, start, end);
            void Record(int difference, string reason, string set, int hours) => sql.Execute("""
                INSERT INTO point_records (mid, difference, reason, itemset_name, created_at) VALUES ($mid, $d, $r, $s, $at)
                """, ("$mid", mid), ("$d", difference), ("$r", reason), ("$s", set), ("$at", At(hours)));
            // Going back in time, the first sale shrinks from 1500 to 900 and the second grows
            // from 300 to 500. The shift by two places gives the second sale another set name than
            // the first.
            Record(1500 - back * 120, "point.sold", sets[back], 2);
            Record(300 + back * 40, "point.sold", sets[(back + 2) % 6], 30);
            if (back == 0) Record(0, "point.adjusted", "", 50);
            if (back == 1) Record(-1200, "point.exchange", "", 60);
        }
        // Runs after the inserts so that balance and history agree: sales of 7200 + 2400 less the
        // exchange of 1200 make 8400. COALESCE covers an account without records, and MAX keeps
        // the balance from going below zero.
        sql.Execute("UPDATE users SET point = MAX(0, (SELECT COALESCE(SUM(difference), 0) FROM point_records p WHERE p.mid = $mid)) WHERE mid = $mid",
            ("$mid", mid));
    }

    /// <summary>A shop's walls with its door and two windows, drawn without the roof.</summary>
    private static Canvas ShopBody(Rgba wall)
    {
        // Drawing order counts: the wall comes first, and the door and windows are painted over
        // it. The windows mirror each other around the door's centre at x = 120.
        var c = new Canvas(240, 150);
        c.RoundRect(20, 10, 220, 145, 10, wall, wall.Darker(0.3), 2);
        c.RoundRect(100, 60, 140, 145, 8, Rgba.Hex("#FFFFFF"), wall.Darker(0.4), 2);
        c.RoundRect(40, 40, 84, 90, 6, Rgba.Hex("#BFE3FF"), Rgba.Hex("#FFFFFF"), 3);
        c.RoundRect(156, 40, 200, 90, 6, Rgba.Hex("#BFE3FF"), Rgba.Hex("#FFFFFF"), 3);
        return c;
    }

    /// <summary>A striped awning roof.</summary>
    private static Canvas ShopTop(Rgba roof)
    {
        var c = new Canvas(260, 90);
        c.Trapezoid(130, 8, 82, 80, 126, roof, roof.Darker(0.3), 2);
        // Five flaps, 40 wide with gaps of 8, run from x = 14 to 246 and overlap the roof's lower
        // edge. Even ones are white, so both ends are white.
        for (var k = 0; k < 5; k++) c.RoundRect(14 + k * 48, 70, 54 + k * 48, 88, 8, k % 2 == 0 ? Rgba.Hex("#FFFFFF") : roof, roof.Darker(0.3), 1);
        return c;
    }
}
