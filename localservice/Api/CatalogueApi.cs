/*
 * Serves three read-only lookups, each for a signed-in caller, that turn database rows into JSON
 * for the app. Map ties a path to its handler; a handler takes nothing from the request body and
 * does its queries in one Database.Read. Display order is decided in the SQL, by pos where the
 * table is sorted for display, with the id breaking ties so that the order stays the same between
 * calls.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>The tables the app loads once at start-up: item categories, post categories and emoji sets.</summary>
internal static class CatalogueApi
{
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("inventory/get_category", GetCategory);
        routes.AfterLogin("post/get_category", GetPostCategory);
        routes.AfterLogin("post/get_emojiset", GetEmojiSet);
    }

    private static JsonObject GetCategory(ApiCall call) => call.Service.Database.Read(sql =>
    {
        var categories = sql.Query("SELECT * FROM categories ORDER BY pos, category", r => (JsonNode)new JsonObject
        {
            ["category"] = r.Int("category"),
            ["name"] = r.Text("name"),
            ["is_room"] = r.Int("is_room"),
            ["icon"] = r.Text("icon"),
            ["market_icon"] = r.Text("market_icon"),
            ["minimum_price"] = r.Int("minimum_price"),
            ["display_in_inventory"] = r.Int("display_in_inventory"),
        });
        // The inner join leaves out a subcategory whose category has no row, and groups the rest
        // in the categories' own order: if category 7 has pos 1 and category 3 has pos 2, the
        // subcategories of 7 all come first.
        var subcategories = sql.Query("""
            SELECT s.* FROM subcategories s JOIN categories c ON c.category = s.category
            ORDER BY c.pos, c.category, s.pos, s.subcategory
            """, r => (JsonNode)new JsonObject
        {
            ["category"] = r.Int("category"),
            ["subcategory"] = r.Int("subcategory"),
            ["name"] = r.Text("name"),
            ["icon"] = r.Text("icon"),
            ["mannequin"] = r.Int("mannequin"),
            ["thumbnail_1x"] = r.Real("thumbnail_1x"),
            ["thumbnail_2x"] = r.Real("thumbnail_2x"),
        });
        return new JsonObject
        {
            ["item_category_list"] = new JsonArray([.. categories]),
            ["item_subcategory_list"] = new JsonArray([.. subcategories]),
        };
    });

    private static JsonObject GetPostCategory(ApiCall call) =>
        new() { ["category_range"] = call.Service.Database.Read(ServiceValues.All).CategoryRange };

    private static JsonObject GetEmojiSet(ApiCall call) => call.Service.Database.Read(sql =>
    {
        var emojis = sql.Query("SELECT * FROM emojis ORDER BY emojiset_id, emoji_id", r => (Set: r.Int("emojiset_id"), Emoji: new JsonObject
        {
            ["emoji_id"] = r.Int("emoji_id"),
            ["eye_a_x"] = r.Real("eye_a_x"),
            ["eye_a_y"] = r.Real("eye_a_y"),
            ["eye_b_x"] = r.Real("eye_b_x"),
            ["eye_b_y"] = r.Real("eye_b_y"),
        })).ToLookup(e => e.Set, e => (JsonNode)e.Emoji);
        // A set with no emojis still gets an empty list, as a lookup yields nothing for an unknown
        // key. Select is lazy and must be enumerated only once: a second pass would put the same
        // emoji nodes into new arrays, and a JsonNode accepts one parent.
        var sets = sql.Query("SELECT emojiset_id FROM emojisets ORDER BY pos, emojiset_id", r => r.GetInt32(0))
            .Select(id => (JsonNode)new JsonObject
            {
                ["emojiset_id"] = id,
                ["emoji_list"] = new JsonArray([.. emojis[id]]),
            });
        return new JsonObject { ["emojiset_list"] = new JsonArray([.. sets]) };
    });
}
