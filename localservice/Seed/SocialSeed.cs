/*
 * Fills the sample database with social and market data, writing rows through the seed's `Sql` and
 * saving the pictures those rows name under matching paths. One pass in `Run` goes from follows
 * and touches to studios, sales, gachas, worlds and brands, tied together by the eight sample mids
 * it looks up first. Studios, gachas, worlds and brands get fixed ids counted from 1, so those ids
 * must still be free. The sale step only updates designs, which must therefore exist beforehand.
 * `Building` draws the shop fronts for both studios and brands.
 */
using Lumvex.LocalService.Api;
using Lumvex.LocalService.Imaging;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Follows and room touches among the sample users, their studios with pictures, designs on sale in the
/// market, two gachas, two worlds and the street's brands.
/// </summary>
internal static class SocialSeed
{
    /// <summary>
    /// Four gachas of three sets take 6100000 to 6100011, which stays below the range `StreetSeed`
    /// starts at 6200000.
    /// </summary>
    public const int GachaSetStart = 6100000;

    public static void Run(SeedContext seed)
    {
        var sql = seed.Sql;
        // Times stored below are offsets in seconds from this value, not from the clock; only the
        // gachas' end comes from elsewhere in the seed.
        var t = seed.BaseTime;
        var random = SeedContext.RandomFor("social");
        // Later steps pick people by index into this array and wrap with a modulo. The follow
        // offsets 1 to 3 never reach its length of eight, so nobody follows themselves.
        var people = Enumerable.Range(0, 8).Select(SampleUserSeed.MidOf).ToArray();

        // Each of the first eight follows the next three; the first four also touched two rooms yesterday.
        for (var i = 0; i < people.Length; i++)
            for (var k = 1; k <= 3; k++)
                sql.Execute("INSERT INTO follows (mid, target_mid, created_at) VALUES ($a, $b, $at)",
                    ("$a", people[i]), ("$b", people[(i + k) % people.Length]), ("$at", t - (10 - k) * 86400L + i * 60));
        // Worked out once, so the eight touch rows share one day key even though their times
        // differ by up to half an hour.
        var yesterday = UserApi.Day(t - 86400L);
        for (var i = 0; i < 4; i++)
            for (var k = 1; k <= 2; k++)
                sql.Execute("INSERT INTO touches (host_mid, toucher_mid, day, money, touched_at) VALUES ($h, $m, $d, 3, $at)",
                    ("$h", people[(i + k) % people.Length]), ("$m", people[i]), ("$d", yesterday), ("$at", t - 86400L + i * 600 + k));

        // Studios of the first seven, parts and colours varied within 1 to 3, each with its street picture.
        string[] names = ["Pastel Parlor", "Sky Tailor", "Petal Works", "Easy Days", "Weekly Makes", "Stripe Studio", "Moonlit Atelier"];
        // Seven names for eight people, so the last person gets no studio; a new name also needs a
        // person at the same index.
        for (var i = 0; i < names.Length; i++)
        {
            var id = i + 1;
            var body = 1 + i % 3;
            // Adding `i / 3` shifts the colour each time the body numbers start over, so no body
            // and colour pair repeats: i = 0 gives body 1 with colour 1, i = 3 body 1 with colour
            // 2, i = 6 body 1 with colour 3.
            var colour = 1 + (i / 3 + i) % 3;
            sql.Execute("""
                INSERT INTO studios (studio_id, mid, name, description, top_no, top_color, body_no, body_color, sign_kind, sign_no,
                    sign_color, interior_no, image_path, building_image_path, latest_submitted_at, created_at)
                VALUES ($id, $mid, $name, $desc, $top, $tc, $body, $bc, $kind, $signno, $sc, $interior, $img, $img, $at, $at)
                """, ("$id", id), ("$mid", people[i]), ("$name", names[i]), ("$desc", $"Handmade looks by {names[i]}"),
                ("$top", body), ("$tc", colour), ("$body", body), ("$bc", colour),
                ("$kind", i % 2 == 0 ? "L" : "S"), ("$signno", 1 + (i + 1) % 3), ("$sc", 1 + (i + 2) % 3), ("$interior", 1 + i * 2 % 3),
                ("$img", $"studios/{id}/share.png"), ("$at", t - (12 - i) * 86400L));
            // The path must equal the one the row stores for both its image columns. Wall and roof
            // sit three palette places apart, so they never share an entry.
            seed.SaveImage($"studios/{id}/share.png", Building(SamplePictures.Pastels[i], SamplePictures.Pastels[(i + 3) % 8]));
        }

        // Every second sample design goes on sale; the odd ones may be bought with a coupon.
        for (var k = 0; k < 10; k += 2)
            sql.Execute("""
                UPDATE itemsets SET is_on_sale = 1, price = $p, current_price = $p, price_increase = 1, sale_option = $o,
                    sale_started_at = $at WHERE itemset_id = $id
                """, ("$p", 30 + k * 5), ("$o", k % 4 == 0 ? 1 : 2), ("$at", t - (8 - k) * 3600L), ("$id", InventoryApi.FirstDesignId + k));

        // Four gachas of three designs each, one for every capsule; the first has no background picture.
        var setId = GachaSetStart;
        // Counts on across the gachas like `setId`, one item for each set, ending at 950011.
        var itemId = 950000;
        (int Maker, string Name, int Price, int Type)[] gachas = [(1, "Sky capsule", 120, 2), (3, "Weekend picks", 80, 3), (5, "Candy pop", 100, 1), (6, "Golden hour", 150, 4)];
        for (var g = 0; g < gachas.Length; g++)
        {
            var maker = people[gachas[g].Maker];
            // Starts at 1 because a set with `gacha_id` 0 counts as belonging to no gacha, which
            // is what `StarterDesignSeed` filters on.
            var gachaId = g + 1;
            var avatar = $"gachas/{gachaId}/avatar.png";
            seed.SaveImage(avatar, SamplePictures.Avatar(1 + g % 5, 1 + (g + 1) % 4, SamplePictures.Pastels[(g + 4) % 8], SamplePictures.Pastels[g], SamplePictures.Pastels[7], g % 2 == 0));
            // An empty path goes into the row as it is, and the check below then saves no picture,
            // so the row never names a file that was not written.
            var background = g == 0 ? "" : $"gachas/{gachaId}/background.png";
            if (background.Length > 0)
                seed.SaveImage(background, SamplePictures.Room(SamplePictures.Pastels[(g + 2) % 8], SamplePictures.Pastels[(g + 5) % 8], SamplePictures.Pastels[g % 8]));
            // The start moves later with g: two days before the base time for g = 0, a day and an
            // hour before for g = 1, two hours before for g = 2 and 21 hours after it for g = 3.
            sql.Execute("""
                INSERT INTO gachas (gacha_id, seller_mid, model_id, name, price, image_type, avatar_image_path, background_image_path,
                    started_at, ended_at, created_at)
                VALUES ($id, $mid, 10001, $name, $price, $type, $avatar, $bg, $at, $end, $at)
                """, ("$id", gachaId), ("$mid", maker), ("$name", gachas[g].Name), ("$price", gachas[g].Price), ("$type", gachas[g].Type),
                ("$avatar", avatar), ("$bg", background), ("$at", t - (2 - g) * 86400L - g * 3600L), ("$end", seed.GachaSaleEnd));
            string[] rarities = ["S", "R", "N"];
            for (var k = 0; k < 3; k++)
            {
                // Paired with `rarities` by position, so S is a 301, R a 302 and N a 403. The
                // category is the hundreds digit: 403 / 100 gives 4.
                var sub = new[] { 301, 302, 403 }[k];
                var folder = $"itemsets/{setId}";
                // Drawn once per set so that both thumbnail sizes show the same colour.
                var colour = SamplePictures.Pastels[random.Next(SamplePictures.Pastels.Length)];
                seed.SaveImage($"{folder}/1x/thumbnail.png", ItemSetSeed.Thumbnail(sub, colour, 96));
                // Only the 1x path is stored in the rows; this file sits beside it under the same
                // folder layout.
                seed.SaveImage($"{folder}/2x/thumbnail.png", ItemSetSeed.Thumbnail(sub, colour, 192));
                sql.Execute("""
                    INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid,
                        gacha_id, rarity, created_at)
                    VALUES ($id, 10001, $name, 1, $cat, $sub, $thumb, $mid, $g, $r, $at)
                    """, ("$id", setId), ("$name", $"{gachas[g].Name} {rarities[k]}"), ("$cat", sub / 100), ("$sub", sub),
                    ("$thumb", $"{folder}/1x/thumbnail.png"), ("$mid", maker), ("$g", gachaId), ("$r", rarities[k]), ("$at", t - 3 * 86400L));
                // The set's single item reuses the thumbnail as its image and the subcategory as
                // its layer.
                sql.Execute("INSERT INTO items (item_id, itemset_id, pos, image_path, layer) VALUES ($item, $id, 0, $p, $l)",
                    ("$item", itemId++), ("$id", setId), ("$p", $"{folder}/1x/thumbnail.png"), ("$l", sub));
                sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
                    ("$mid", maker), ("$id", setId), ("$at", t - 3 * 86400L));
                // Moves on only after the folder and all three inserts have used the same id.
                setId++;
            }
        }

        (int Creator, string Name, string Point, string Description)[] worlds =
        [
            (0, "Pastel Town", "Petals", "A soft town of pastel shops."),
            (2, "Flower Isle", "Seeds", "An island where every street is a garden."),
        ];
        for (var w = 0; w < worlds.Length; w++)
        {
            var id = w + 1;
            // These palette indexes do not wrap, so with more worlds `w + 5` must stay inside the
            // palette.
            seed.SaveImage($"worlds/{id}/profile.png", SamplePictures.Room(SamplePictures.Pastels[w + 2], SamplePictures.Pastels[w + 5], SamplePictures.Pastels[w]));
            sql.Execute("""
                INSERT INTO worlds (world_id, creator_mid, name, description, point_name, profile_path, created_at)
                VALUES ($id, $mid, $n, $d, $p, $path, $at)
                """, ("$id", id), ("$mid", people[worlds[w].Creator]), ("$n", worlds[w].Name), ("$d", worlds[w].Description),
                ("$p", worlds[w].Point), ("$path", $"worlds/{id}/profile.png"), ("$at", t - 20 * 86400L));
            // The creator joins first, at m = 0 with 0 points. World 1 gets people 0 to 2, world 2
            // people 2 to 5, each with ten points more than the one before.
            for (var m = 0; m < 3 + w; m++)
                sql.Execute("INSERT INTO world_members (world_id, mid, point, joined_at) VALUES ($id, $mid, $pt, $at)",
                    ("$id", id), ("$mid", people[(worlds[w].Creator + m) % people.Length]), ("$pt", 10 * m), ("$at", t - 19 * 86400L));
        }

        (int Id, string Name, int Creator)[] brands = [(1, "Lumvex Basics", 0), (2, "Sora Select", 1), (3, "Hana Garden", 2)];
        foreach (var b in brands)
        {
            seed.SaveImage($"brands/{b.Id}/front.png", Building(SamplePictures.Pastels[b.Id + 3], SamplePictures.Pastels[b.Id]));
            // Street and floor come from the id and give each brand its own place: 1 is on street
            // 1 floor 2, 2 on street 2 floor 1, 3 on street 2 floor 2. The row keeps only the
            // folder, not the picture's file name.
            sql.Execute("INSERT INTO brands (brand_id, name, folder_path, street_no, floor_no, creator_mid) VALUES ($id, $n, $p, $s, $f, $c)",
                ("$id", b.Id), ("$n", b.Name), ("$p", $"brands/{b.Id}/"), ("$s", 1 + b.Id / 2), ("$f", 1 + b.Id % 2), ("$c", people[b.Creator]));
        }
    }

    /// <summary>A small shop front: walls, a roof, a door and a window.</summary>
    private static Canvas Building(Rgba wall, Rgba roof)
    {
        // Shapes are laid out evenly around x = 120, the middle of the canvas. The walls come
        // first, since drawn later they would cover the door and windows.
        var c = new Canvas(240, 200);
        c.RoundRect(30, 70, 210, 190, 10, wall, wall.Darker(0.3), 2);
        c.Trapezoid(120, 30, 80, 60, 100, roof, roof.Darker(0.3), 2);
        c.RoundRect(100, 120, 140, 190, 8, Rgba.Hex("#FFFFFF"), wall.Darker(0.4), 2);
        c.RoundRect(48, 100, 88, 140, 6, Rgba.Hex("#BFE3FF"), Rgba.Hex("#FFFFFF"), 3);
        c.RoundRect(152, 100, 192, 140, 6, Rgba.Hex("#BFE3FF"), Rgba.Hex("#FFFFFF"), 3);
        return c;
    }
}
