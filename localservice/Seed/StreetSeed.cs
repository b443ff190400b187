using Lumvex.LocalService.Api;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// More studio owners for the street: each is dressed like one of the sample people (their pictures, models and
/// wearing copied), makes one design, sells it a spread number of times and wears it in one outfit post, so the
/// "hot" and "new" lists differ and every studio's outfit list has something in it. A few studios were submitted
/// within the last day of the seeding time, so the street shows its new tags.
/// </summary>
internal static class StreetSeed
{
    public const int FirstDesignId = 6200000;
    public const int Owners = 16;

    private static readonly string[] Nicknames =
        ["Aoi", "Ren", "Mika", "Taro", "Emi", "Jun", "Saki", "Leo", "Nana", "Rio", "Kiki", "Momo", "Tomo", "Yui", "Ami", "Sei"];

    private static readonly string[] StudioNames =
    [
        "Ribbon Lane", "Cloud Nine Wear", "Button Box", "Moonlit Stitch", "Candy Thread", "Paper Crane Closet",
        "Sunday Seams", "Little Lantern", "Maple Knits", "Blue Hour", "Tiny Tulip", "Starlight Atelier",
        "Mellow Yellow", "Velvet Fox", "Cotton Comet", "Honey Hem",
    ];

    public static string MidOf(int index) => $"street-{index + 1:00}";

    public static void Run(SeedContext seed) => Run(seed, DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    internal static void Run(SeedContext seed, long now)
    {
        var sql = seed.Sql;
        var t = seed.BaseTime;
        var buyers = Enumerable.Range(0, 8).Select(SampleUserSeed.MidOf).ToArray();
        var nextCoordination = (int)sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) FROM coordinations") + 1;
        var nextStudio = (int)sql.Scalar<long>("SELECT COALESCE(MAX(studio_id), 0) FROM studios") + 1;
        for (var i = 0; i < Owners; i++)
        {
            var mid = MidOf(i);
            var like = SampleUserSeed.MidOf(i % 8);
            sql.Execute("""
                INSERT INTO users (mid, is_guest, nickname, nickname_key, description, gender, language_code, profile_folder_path,
                    choice_model_id, money, created_at)
                SELECT $mid, 0, $nick, $key, $desc, gender, language_code, $folder, choice_model_id, 500, $at FROM users WHERE mid = $like
                """, ("$mid", mid), ("$nick", Nicknames[i]), ("$key", Nicknames[i].ToLowerInvariant()),
                ("$desc", $"Designs from {StudioNames[i]}."), ("$folder", $"users/{mid}/"), ("$at", t - (60 - i) * 86400L), ("$like", like));
            sql.Execute("INSERT INTO user_models (mid, model_id, model_color, acquired_at) SELECT $mid, model_id, model_color, acquired_at FROM user_models WHERE mid = $like",
                ("$mid", mid), ("$like", like));
            sql.Execute("INSERT INTO wearing (mid, model_id, pos, itemset_id) SELECT $mid, model_id, pos, itemset_id FROM wearing WHERE mid = $like",
                ("$mid", mid), ("$like", like));
            sql.Execute("""
                INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at)
                SELECT $mid, itemset_id, own_count, acquired_at FROM user_itemsets WHERE mid = $like
                """, ("$mid", mid), ("$like", like));
            foreach (var file in new[] { "face.png", "upper_body.png", "whole_body.png" })
                if (seed.Images.Resolve($"users/{like}/{file}") is { } from && File.Exists(from))
                    seed.Images.Save($"users/{mid}/{file}", File.ReadAllBytes(from));

            // A few of the sample people follow each owner.
            for (var k = 0; k < (i * 5 + 3) % 7; k++)
                sql.Execute("INSERT OR IGNORE INTO follows (mid, target_mid, created_at) VALUES ($a, $b, $at)",
                    ("$a", buyers[(i + k + 1) % buyers.Length]), ("$b", mid), ("$at", t - (k + 2) * 86400L));

            // Sale counts spread from 0 to 14; a few studios were submitted in the last day.
            var sales = i * 7 % 15;
            var submitted = i % 5 == 2 ? now - (i + 1) * 1800L : t - (i * 11 % 17 + 1) * 43200L;
            var studioId = nextStudio++;
            sql.Execute("""
                INSERT INTO studios (studio_id, mid, name, description, top_no, top_color, body_no, body_color, sign_kind, sign_no,
                    sign_color, interior_no, latest_submitted_at, created_at)
                VALUES ($id, $mid, $name, $desc, $top, $tc, $body, $bc, $kind, $sn, $sc, $interior, $at, $created)
                """, ("$id", studioId), ("$mid", mid), ("$name", StudioNames[i]), ("$desc", $"Handmade looks by {Nicknames[i]}"),
                ("$top", 1 + i % 3), ("$tc", 1 + (i * 2) % 3), ("$body", 1 + (i + 2) % 3), ("$bc", 1 + (i + 1) % 3),
                ("$kind", i % 3 == 1 ? "S" : "L"), ("$sn", 1 + i % 2), ("$sc", 1 + (i * 2 + 1) % 3), ("$interior", 1 + i % 3),
                ("$at", submitted), ("$created", t - (40 - i) * 86400L));

            var design = DesignOf(sql, like, mid, FirstDesignId + i, StudioNames[i], t - (20 - i) * 3600L);
            if (design == 0) continue;
            for (var k = 0; k < sales; k++)
                sql.Execute("""
                    INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, sold_at, delivered_at, gained_point)
                    VALUES ($set, $seller, $buyer, 40, $at, $at, 20)
                    """, ("$set", design), ("$seller", mid), ("$buyer", buyers[(i + k) % buyers.Length]), ("$at", t - (k + 1) * 7200L));

            // One outfit post: the look the owner copied, with the design in place of its first set.
            var source = sql.Scalar<long>("SELECT MIN(coordination_id) FROM coordinations WHERE mid = $like", ("$like", like));
            if (source == 0) continue;
            var id = nextCoordination++;
            sql.Execute("""
                INSERT INTO coordinations (coordination_id, mid, model_id, background_itemset_id, content, avatar_image_path, background_image_path, created_at)
                SELECT $id, $mid, model_id, background_itemset_id, $content, avatar_image_path, background_image_path, $at FROM coordinations
                WHERE coordination_id = $src
                """, ("$id", id), ("$mid", mid), ("$content", $"Wearing my {StudioNames[i]} original"), ("$at", t - i * 5400L), ("$src", source));
            sql.Execute("""
                INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id)
                SELECT $id, pos, CASE WHEN pos = 0 THEN $design ELSE itemset_id END FROM coordination_itemsets WHERE coordination_id = $src
                """, ("$id", id), ("$design", design), ("$src", source));
        }
    }

    /// <summary>
    /// A design of <paramref name="maker"/>, a copy of the first set <paramref name="like"/>'s first outfit lists, named after
    /// what it shows and the studio it comes from (0 when there is none): the outfit post wears it in that set's place, so
    /// its picture still shows what it lists.
    /// </summary>
    private static int DesignOf(Storage.Sql sql, string like, string maker, int id, string studio, long at)
    {
        var from = sql.Scalar<long>("""
            SELECT itemset_id FROM coordination_itemsets
            WHERE coordination_id = (SELECT MIN(coordination_id) FROM coordinations WHERE mid = $like) AND pos = 0
            """, ("$like", like));
        if (from == 0) return 0;
        sql.Execute("CREATE TEMP TABLE street_set AS SELECT * FROM itemsets WHERE itemset_id = $from", ("$from", from));
        sql.Execute("UPDATE street_set SET itemset_id = $id, customizer_mid = $maker, name = name || ' by ' || $studio, created_at = $at, price = 0, is_on_sale = 0",
            ("$id", id), ("$maker", maker), ("$studio", studio), ("$at", at));
        sql.Execute("INSERT INTO itemsets SELECT * FROM street_set");
        sql.Execute("DROP TABLE street_set");
        sql.Execute("CREATE TEMP TABLE street_items AS SELECT * FROM items WHERE itemset_id = $from", ("$from", from));
        sql.Execute("UPDATE street_items SET item_id = $id * 10 + pos, itemset_id = $id", ("$id", (long)id));
        sql.Execute("INSERT INTO items SELECT * FROM street_items");
        sql.Execute("DROP TABLE street_items");
        return id;
    }
}
