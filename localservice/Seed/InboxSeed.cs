using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// What fills a new account's inbox: two pages of activity messages of every kind (after the two welcome ones),
/// and a set of its own on sale with gifting on; sample sets on sale offer gifts too.
/// </summary>
internal static class InboxSeed
{
    /// <summary>The sample designs on sale (every second one) offer this many free copies.</summary>
    public const int SampleGiftCount = 10;

    private static readonly (string Type, string ContentType, string Payload, int Money)[] Messages =
    [
        ("coordination.like", "C", "", 0),
        ("itemset.like", "I", "", 0),
        ("market.like", "M", "", 0),
        ("gacha.like", "G", "", 0),
        ("post.like", "P", "", 0),
        ("coordination.comment.like", "C", "", 0),
        ("itemset.comment.like", "I", "", 0),
        ("market.comment.like", "M", "", 0),
        ("gacha.comment.like", "G", "", 0),
        ("post.comment.like", "P", "", 0),
        ("room.touched", "R", "", 2),
        ("coordination.sold.itemset", "C", "", 0),
        ("coordination.comment", "C", "That bag goes with everything!", 0),
        ("itemset.comment", "I", "Such a soft colour.", 0),
        ("market.comment", "M", "Will you make it in blue too?", 0),
        ("gacha.comment", "G", "Got the rare one on my third try!", 0),
        ("post.comment", "P", "Same here, I love rainy days.", 0),
        ("coordination.comment.mention", "C", "@you look at this one", 0),
        ("itemset.comment.mention", "I", "@you this is your style", 0),
        ("market.comment.mention", "M", "@you it's on sale now", 0),
        ("gacha.comment.mention", "G", "@you try this gacha", 0),
        ("post.comment.mention", "P", "@you agreed!", 0),
        ("room.touched", "R", "", 3),
    ];

    /// <summary>Sample designs on sale offer gifts.</summary>
    public static void Run(SeedContext seed)
    {
        seed.Sql.Execute("""
            UPDATE itemsets SET can_give_gift = 1, max_gift_count = $max, gift_message = 'A little present from my studio.'
            WHERE itemset_id >= $first AND is_on_sale = 1 AND customizer_mid <> '0'
            """, ("$max", SampleGiftCount), ("$first", InventoryApi.FirstDesignId));
    }

    /// <summary>A new account's messages and own set on sale; nothing on a bare test database.</summary>
    public static void Welcome(Sql sql, string mid, long now)
    {
        var people = Enumerable.Range(0, 6).Select(SampleUserSeed.MidOf).ToArray();
        if (sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid IN ($a, $b)", ("$a", people[0]), ("$b", people[5])) < 2) return;
        for (var i = 0; i < Messages.Length; i++)
        {
            var m = Messages[i];
            var from = people[i % people.Length];
            // Content of the sample people: the feed's taps open real records.
            long content = m.ContentType switch
            {
                "C" => sql.Scalar<long>("SELECT COALESCE(MIN(coordination_id), 0) FROM coordinations WHERE deleted = 0"),
                "I" or "M" => InventoryApi.FirstDesignId,
                "G" => 1,
                "P" => sql.Scalar<long>("SELECT COALESCE(MIN(post_id), 0) FROM posts"),
                _ => 0,
            };
            SocialMessageApi.Post(sql, mid, from, m.Type, m.ContentType, content, now - 4 * 3600 - i * 900L, m.Money, m.Payload);
        }

        // A set of its own, drawn like a sample design, on sale (listed as an old sale, so every new account's set
        // stays behind the sample listings of the market's newest).
        var model = sql.Single("SELECT * FROM itemsets WHERE itemset_id = $id", r => new
        {
            Name = r.Text("name"), Category = r.Int("category"), Sub = r.Int("subcategory"), Thumb = r.Text("thumbnail_path"),
        }, ("$id", InventoryApi.FirstDesignId + 4));
        if (model == null) return;
        var id = (int)sql.Scalar<long>("SELECT MAX(itemset_id) + 1 FROM itemsets WHERE itemset_id >= $first", ("$first", InventoryApi.FirstDesignId));
        sql.Execute("""
            INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, thumbnail_path, customizer_mid, rarity,
                price, is_on_sale, current_price, sale_started_at, sale_option, max_gift_count, created_at)
            VALUES ($id, 10001, $name, 1, $cat, $sub, $thumb, $mid, 'N', 50, 1, 50, $started, 1, $gifts, $now)
            """, ("$id", id), ("$name", "My first design"), ("$cat", model.Category), ("$sub", model.Sub), ("$thumb", model.Thumb),
            ("$mid", mid), ("$now", now), ("$started", now - 60 * 86400L),
            ("$gifts", ServiceValues.All(sql).MaxGiftCount));
        sql.Execute("""
            INSERT INTO items (itemset_id, pos, image_path, layer, layer_x, layer_y)
            SELECT $id, pos, image_path, layer, layer_x, layer_y FROM items WHERE itemset_id = $from
            """, ("$id", id), ("$from", InventoryApi.FirstDesignId + 4));
        sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $now)",
            ("$mid", mid), ("$id", id), ("$now", now));
    }
}
