using Lumvex.LocalService.Api;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// Two more gachas for the play screen: a live one of ten sets in three rarities within the service's rule
/// (one super rare, three rare, six normal), wearing the catalogue's drawn items so the maker's avatar is
/// dressed in them, the newest entry of its followers' "Following" feeds, and one that has ended.
/// </summary>
internal static class GachaPlaySeed
{
    public const int LiveGachaId = 5, EndedGachaId = 6;
    public const int SetStart = SocialSeed.GachaSetStart + 100;
    public const int SunHat = InventoryApi.FirstDesignId + 6;
    const int ItemStart = 960000;

    static readonly (int Sub, string Rarity)[] LiveSets =
    [
        (101, "S"), (301, "R"), (302, "R"), (403, "R"), (102, "N"), (202, "N"), (204, "N"), (401, "N"), (404, "N"), (501, "N"),
    ];

    static readonly (int Sub, string Rarity)[] EndedSets = [(303, "S"), (402, "R"), (502, "N")];

    public static void Run(SeedContext seed)
    {
        var t = seed.BaseTime;
        var setId = SetStart;
        var itemId = ItemStart;
        // Started half an hour before the first start: the newest sample gacha, above every seeded outfit in the feeds.
        var live = seed.FirstStart - 1800;
        Gacha(seed, LiveGachaId, SampleUserSeed.MidOf(2), "Garden party", 100, 2, live, seed.GachaSaleEnd, LiveSets, 0, ref setId, ref itemId);
        Gacha(seed, EndedGachaId, SampleUserSeed.MidOf(4), "Winter market", 90, 3, t - 40 * 86400L, t - 86400L, EndedSets, 1, ref setId, ref itemId);
        // The sun hat, which a coupon may pay, comes just after the gacha in the same feeds.
        seed.Sql.Execute("UPDATE itemsets SET sale_started_at = $at WHERE itemset_id = $id", ("$at", live - 600), ("$id", SunHat));
    }

    internal static void Gacha(SeedContext seed, int gachaId, string maker, string name, int price, int type, long start, long end,
        (int Sub, string Rarity)[] sets, int pick, ref int setId, ref int itemId)
    {
        var sql = seed.Sql;
        var avatar = $"gachas/{gachaId}/avatar.png";
        var background = $"gachas/{gachaId}/background.png";
        seed.SaveImage(avatar, SamplePictures.Avatar(1 + gachaId % 5, 1 + gachaId % 4, SamplePictures.Pastels[gachaId % 8],
            SamplePictures.Pastels[(gachaId + 3) % 8], SamplePictures.Pastels[7], gachaId % 2 == 1));
        seed.SaveImage(background, SamplePictures.Room(SamplePictures.Pastels[(gachaId + 1) % 8], SamplePictures.Pastels[(gachaId + 4) % 8],
            SamplePictures.Pastels[(gachaId + 6) % 8]));
        sql.Execute("""
            INSERT INTO gachas (gacha_id, seller_mid, model_id, name, price, image_type, avatar_image_path, background_image_path,
                started_at, ended_at, created_at)
            VALUES ($id, $mid, 10001, $name, $price, $type, $avatar, $bg, $start, $end, $start)
            """, ("$id", gachaId), ("$mid", maker), ("$name", name), ("$price", price), ("$type", type), ("$avatar", avatar),
            ("$bg", background), ("$start", start), ("$end", end));
        foreach (var (sub, rarity) in sets)
        {
            // A drawn catalogue set of the kind lends its pictures, so the set shows on the avatar as made.
            var source = sql.Scalar<long>("""
                SELECT itemset_id FROM itemsets WHERE model_id IN (10001, 0) AND subcategory = $sub AND gacha_id = 0 AND customizer_mid = '0'
                  AND itemset_id < 6000000 AND deleted = 0 ORDER BY itemset_id LIMIT 1 OFFSET $pick
                """, ("$sub", sub), ("$pick", pick));
            if (source == 0) throw new InvalidOperationException($"no catalogue set of sub-category {sub} to lend its pictures");
            var label = rarity switch { "S" => "Super rare", "R" => "Rare", _ => "Normal" };
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid,
                    gacha_id, rarity, created_at)
                SELECT $id, model_id, $name, model_color, category, subcategory, thumbnail_path, $mid, $g, $r, $at
                FROM itemsets WHERE itemset_id = $src
                """, ("$id", setId), ("$name", $"{name} {label} {SubName(sub)}"), ("$mid", maker), ("$g", gachaId), ("$r", rarity),
                ("$at", start), ("$src", source));
            foreach (var item in sql.Query("SELECT item_id FROM items WHERE itemset_id = $src ORDER BY pos", r => r.GetInt64(0), ("$src", source)))
            {
                sql.Execute("""
                    INSERT INTO items (item_id, itemset_id, pos, image_path, layer, layer_x, layer_y, eye_a_x, eye_a_y, eye_b_x, eye_b_y)
                    SELECT $new, $id, pos, image_path, layer, layer_x, layer_y, eye_a_x, eye_a_y, eye_b_x, eye_b_y FROM items WHERE item_id = $old
                    """, ("$new", itemId++), ("$id", setId), ("$old", item));
            }
            sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
                ("$mid", maker), ("$id", setId), ("$at", start));
            setId++;
        }
    }

    static string SubName(int sub) => sub switch
    {
        101 => "bangs",
        102 => "long hair",
        202 => "eyes",
        204 => "smile",
        301 => "top",
        302 => "bottoms",
        303 => "dress",
        304 => "jacket",
        401 => "shoes",
        402 => "socks",
        403 => "hat",
        404 => "bag",
        501 => "wallpaper",
        502 => "floor",
        503 => "armchair",
        _ => "piece",
    };
}
