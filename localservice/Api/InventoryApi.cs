/*
 * Serves item sets to the signed-in user: lists a maker's designs, shows one set, lets the maker
 * rename or delete a design, and records likes. Reads go through Query, which selects the shared
 * Columns for a viewer, turns rows into JSON through Row and then attaches the items and the
 * maker, so callers supply just the FROM text and its parameters. The handlers that change a set
 * or its likes check the set first, inside the same database call as the change. Paging, Query and
 * the design order are shared with the market, which builds its listings on them.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Item sets: the signed-in user's own sets by category and sub-category, the designs of a user, one set,
/// renaming and deleting a design (its maker only; a deleted design leaves the maker's holdings and wearing),
/// and likes.
/// </summary>
internal static class InventoryApi
{
    /// <summary>Set ids from here up are designs made by users.</summary>
    public const int FirstDesignId = 6000000;
    /// <summary>
    /// Largest page a list call gets through Paging: a "count" of 500 is served as 100, and page 2
    /// then starts at row 200, not 1000.
    /// </summary>
    public const int MaxPageSize = 100;

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("inventory/get_my_category_itemset_list", WardrobeListApi.GetMyCategoryList);
        routes.AfterLogin("inventory/get_my_subcategory_itemset_list", WardrobeListApi.GetMySubCategoryList);
        routes.AfterLogin("inventory/get_my_customize_itemset_list", GetCustomizeList);
        routes.AfterLogin("inventory/get_timeline_itemset", GetTimelineItemset);
        routes.AfterLogin("inventory/rename_itemset", Rename);
        routes.AfterLogin("inventory/delete_itemset", Delete);
        routes.AfterLogin("itemset/like", Like);
        routes.AfterLogin("itemset/cancel_like", CancelLike);
    }

    /// <summary>A maker's designs newest first, the order of the makers' index.</summary>
    public static readonly SortKey[] NewestDesigns = [SortKey.Desc("s.created_at"), SortKey.Desc("s.itemset_id")];

    /// <summary>Page and page size of a list call, the size capped.</summary>
    public static (int Page, int Count, long Offset) Paging(ApiCall call)
    {
        // The body's own offset is dropped because it was worked out with the size as sent. Using
        // it with a capped size would skip rows: page 1 of 500 would start at row 500 instead of
        // 100.
        var (page, count, _) = call.Body.Paging();
        count = Math.Min(count, MaxPageSize);
        // The cast comes before the product, so it is done in 64 bits: page 30000000 with 100 a
        // page gives 3000000000, which an int cannot hold.
        return (page, count, (long)page * count);
    }

    /// <summary>
    /// Gives a new user the service's free wearable sets of the starter models and the shared room sets;
    /// a model on offer brings its own sets when it is received.
    /// </summary>
    public static void GrantStarterSets(Sql sql, string mid, long now) => sql.Execute("""
        INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at)
        SELECT $mid, s.itemset_id, 1, $now FROM itemsets s
        WHERE s.customizer_mid = '0' AND s.itemset_id < $first AND s.price = 0 AND s.gacha_id = 0 AND s.deleted = 0
          AND s.category NOT IN ($body, $mannequin)
          AND (s.model_id = 0 OR s.model_id IN (SELECT model_id FROM models WHERE is_starter = 1))
          AND s.itemset_id NOT IN (SELECT itemset_id FROM new_model_gifts)
        """, ("$mid", mid), ("$now", now), ("$first", FirstDesignId), ("$body", ModelApi.Body), ("$mannequin", ModelApi.Mannequin));

    /// <summary>The free catalogue sets of one model, given with the model when it is received.</summary>
    public static void GrantModelSets(Sql sql, string mid, int model, long now) => sql.Execute("""
        INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at)
        SELECT $mid, s.itemset_id, 1, $now FROM itemsets s
        WHERE s.customizer_mid = '0' AND s.itemset_id < $first AND s.price = 0 AND s.gacha_id = 0 AND s.deleted = 0
          AND s.category NOT IN ($body, $mannequin) AND s.model_id = $m
          AND s.itemset_id NOT IN (SELECT itemset_id FROM new_model_gifts)
        """, ("$mid", mid), ("$now", now), ("$m", model), ("$first", FirstDesignId), ("$body", ModelApi.Body), ("$mannequin", ModelApi.Mannequin));

    /// <summary>
    /// The select list that Row reads by name, so a column renamed or dropped here must change
    /// there too. It needs the item sets table under the alias "s" and a bound $viewer, which the
    /// like, ownership and wearing columns compare with. The counts are worked out for each row by
    /// subqueries, and own_count falls back to 0 when the viewer holds no copy.
    /// </summary>
    private static readonly string Columns = $"""
        s.itemset_id, s.model_id, s.name, s.model_color, s.subcategory, s.thumbnail_path, s.customizer_mid,
        s.gacha_id, s.rarity, s.is_on_sale, s.ignore_face, s.ignore_upper, s.ignore_lower, s.created_at,
        s.ended_at, s.can_give_gift, s.received_gift_count, s.max_gift_count,
        (SELECT COUNT(*) FROM likes l WHERE l.target_type = 'itemset' AND l.target_id = s.itemset_id) AS like_count,
        EXISTS (SELECT 1 FROM likes l WHERE l.target_type = 'itemset' AND l.target_id = s.itemset_id AND l.mid = $viewer) AS did_like,
        {CommentApi.VisibleCount("'itemset'", "s.itemset_id", "s.customizer_mid")} AS comment_count,
        COALESCE((SELECT own_count FROM user_itemsets o WHERE o.mid = $viewer AND o.itemset_id = s.itemset_id), 0) AS own_count,
        (SELECT COUNT(*) FROM wearing w WHERE w.mid = $viewer AND w.itemset_id = s.itemset_id) AS wearing_count
        """;

    /// <summary>The item set objects of the rows a query selects from "itemsets s", with the viewer's counts.</summary>
    public static List<JsonObject> Query(Sql sql, string viewer, string fromWhere, params (string Name, object? Value)[] parameters) =>
        Query(sql, viewer, null, fromWhere, parameters);

    /// <summary>A page of them: <paramref name="fromWhere"/> ends with its conditions, the page adds its seek and order.</summary>
    public static List<JsonObject> Query(Sql sql, string viewer, PageSeek? seek, string fromWhere, params (string Name, object? Value)[] parameters)
    {
        // $viewer is added here for Columns, so callers can use it in their own text without
        // passing it, as the market's sellable list does. The seek's parameters join the same
        // array because its conditions go into the same statement.
        var all = parameters.Append(("$viewer", viewer)).Concat(seek?.Parameters ?? []).ToArray();
        // Without a seek the caller's text runs as it is and may carry its own ORDER BY and LIMIT.
        // With one, further conditions and the order are put straight after it, so the text must
        // end inside its WHERE clause.
        var sets = seek == null
            ? sql.Query($"SELECT {Columns} {fromWhere}", Row, all)
            : seek.Served(sql.Query($"SELECT {Columns}{seek.Columns} {fromWhere} {seek.Where} {seek.OrderLimit}", seek.Reading(Row), all));
        // Both steps edit the objects in place and need fields Row has already set: itemset_id for
        // the items, customizer_mid for the maker.
        AddItems(sql, sets);
        AddMakers(sql, viewer, sets);
        return sets;
    }

    /// <summary>
    /// Turns one row into the reply object. is_my_wish is a fixed 0 rather than a column; item_list
    /// and user are not set here but attached afterwards by AddItems and AddMakers.
    /// </summary>
    private static JsonObject Row(SqliteDataReader r) => new()
    {
        ["itemset_id"] = r.Int("itemset_id"),
        ["model_id"] = r.Int("model_id"),
        ["name"] = r.Text("name"),
        ["model_color"] = r.Int("model_color"),
        ["subcategory"] = r.Int("subcategory"),
        ["thumbnail_path"] = r.Text("thumbnail_path"),
        ["is_my_wish"] = 0,
        ["customizer_mid"] = r.Text("customizer_mid"),
        ["gacha_id"] = r.Int("gacha_id"),
        ["rarity"] = r.Text("rarity"),
        ["is_on_sale"] = r.Int("is_on_sale"),
        ["ignore_face"] = r.Int("ignore_face"),
        ["ignore_upper"] = r.Int("ignore_upper"),
        ["ignore_lower"] = r.Int("ignore_lower"),
        ["did_like"] = r.Int("did_like"),
        ["like_count"] = r.Int("like_count"),
        ["comment_count"] = r.Int("comment_count"),
        ["created_at"] = r.Long("created_at"),
        ["ended_at"] = r.Long("ended_at"),
        ["can_give_gift"] = r.Int("can_give_gift"),
        ["received_gift_count"] = r.Int("received_gift_count"),
        ["max_gift_count"] = r.Int("max_gift_count"),
        ["wearing_count"] = r.Int("wearing_count"),
        ["own_count"] = r.Int("own_count"),
    };

    /// <summary>
    /// Runs one query for each set, so the cost grows with the page size, which Paging holds to 100
    /// for the lists that use it.
    /// </summary>
    private static void AddItems(Sql sql, List<JsonObject> sets)
    {
        foreach (var set in sets)
        {
            // pos sets the order of the items and item_id settles ties, so repeated reads give the
            // same order.
            var items = sql.Query("SELECT * FROM items WHERE itemset_id = $id ORDER BY pos, item_id", r => (JsonNode)new JsonObject
            {
                ["item_id"] = r.Int("item_id"),
                ["image_path"] = r.Text("image_path"),
                ["layer"] = r.Int("layer"),
                ["layer_x"] = r.Real("layer_x"),
                ["layer_y"] = r.Real("layer_y"),
                ["eye_a_x"] = r.Real("eye_a_x"),
                ["eye_a_y"] = r.Real("eye_a_y"),
                ["eye_b_x"] = r.Real("eye_b_x"),
                ["eye_b_y"] = r.Real("eye_b_y"),
            }, ("$id", set["itemset_id"]!.GetValue<int>()));
            // A set with no items still gets an empty list, so readers find the key in both cases.
            set["item_list"] = new JsonArray([.. items]);
        }
    }

    /// <summary>
    /// Adds the maker's summary as seen by the viewer. The cache lives for one call and is keyed by
    /// maker, so a page of 100 designs by one maker needs a single lookup.
    /// </summary>
    private static void AddMakers(Sql sql, string viewer, List<JsonObject> sets)
    {
        var cache = new Dictionary<string, JsonObject?>();
        foreach (var set in sets)
        {
            var mid = set["customizer_mid"]!.GetValue<string>();
            // "0" is the maker id the catalogue sets carry, as the grant queries show; no user
            // summary is looked up for it and the set gets no "user" key.
            if (mid == "0") continue;
            // A maker whose summary came back null is cached as well. TryGetValue tells that apart
            // from a maker not looked up yet, so the lookup is not repeated.
            if (!cache.TryGetValue(mid, out var user))
                cache[mid] = user = SocialApi.Summary(sql, viewer, mid);
            // A JSON node can have just one parent. Attaching the cached object itself to a second
            // set by the same maker would throw, hence a copy for each set.
            if (user != null) set["user"] = user.DeepClone();
        }
    }

    /// <summary>
    /// count is the number of sets in this page, not the total or the size asked for, so a last
    /// page holding 7 sets reports 7.
    /// </summary>
    private static JsonObject Page(int page, int modelId, List<JsonObject> list) => new()
    {
        ["page"] = page,
        ["count"] = list.Count,
        ["model_id"] = modelId,
        ["itemset_list"] = new JsonArray([.. list]),
    };

    /// <summary>
    /// Lists the designs of host_mid, or of the caller when it is missing or empty. The own,
    /// wearing and did_like values are the caller's in both cases, because Query is given call.Mid
    /// as the viewer.
    /// </summary>
    private static JsonObject GetCustomizeList(ApiCall call)
    {
        var host = call.Body.StringOr("host_mid", "", 200);
        if (host.Length == 0) host = call.Mid;
        var (page, count, offset) = Paging(call);
        // Host and caller are both in the list name, so a walk through one host's designs goes
        // under another name than a walk through someone else's.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("designs", host, call.Mid), page, count, offset, NewestDesigns);
        var list = call.Service.Database.Read(sql => Query(sql, call.Mid, seek, """
            FROM itemsets s
            WHERE s.customizer_mid = $host AND s.itemset_id >= $first AND s.deleted = 0
            """, ("$host", host), ("$first", FirstDesignId)));
        return Page(page, 0, list);
    }

    private static JsonObject GetTimelineItemset(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        // The condition is the id alone: neither the sale state nor the deleted mark narrows it,
        // so a design its maker deleted is still found here, as buyers can go on holding it.
        var set = call.Service.Database.Read(sql =>
            Query(sql, call.Mid, "FROM itemsets s WHERE s.itemset_id = $id", ("$id", id)).FirstOrDefault())
            ?? throw new ApiError(ApiCodes.NotFound, "This item does not exist");
        return new JsonObject { ["itemset_id"] = id, ["timeline_itemset"] = set };
    }

    /// <summary>The signed-in user's own live design, or the reason it is not one.</summary>
    private static void RequireOwnDesign(Sql sql, ApiCall call, int id)
    {
        var row = sql.Single("SELECT customizer_mid, deleted FROM itemsets WHERE itemset_id = $id",
            r => new { Maker = r.Text("customizer_mid"), Deleted = r.Int("deleted") }, ("$id", id));
        // A missing set and a deleted one give the same NotFound. This is tested before ownership,
        // so NotAllowed is told about live sets only.
        if (row == null || row.Deleted != 0) throw new ApiError(ApiCodes.NotFound, "This item does not exist");
        // The id test keeps catalogue sets out before the maker is even compared: ids below
        // 6000000 are not user designs.
        if (id < FirstDesignId || row.Maker != call.Mid)
            throw new ApiError(ApiCodes.NotAllowed, "Only the maker of an item can change it");
    }

    private static JsonObject Rename(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        // The 50 characters are counted before trimming, the emptiness after: a name of three
        // spaces passes the length check, becomes empty and is refused on the next line.
        var name = call.Body.String("name", 50).Trim();
        if (name.Length == 0) throw new ApiError(ApiCodes.BadRequest, "The name must not be empty");
        if (TextRules.HasHidden(name)) throw new ApiError(ApiCodes.BadRequest, "The name must not hold control or invisible characters");
        call.Service.Database.Write(sql =>
        {
            // Throws out of the delegate when the caller may not change the set, so the update
            // below is not reached.
            RequireOwnDesign(sql, call, id);
            sql.Execute("UPDATE itemsets SET name = $name WHERE itemset_id = $id", ("$name", name), ("$id", id));
        });
        return ApiCall.Ok();
    }

    /// <summary>
    /// Marks the design as deleted instead of removing its row, so the copies buyers hold still
    /// lead to a set. A design on sale or in a running gacha is refused before anything is written.
    /// </summary>
    private static JsonObject Delete(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        call.Service.Database.Write(sql =>
        {
            RequireOwnDesign(sql, call, id);
            if (sql.Scalar<long>("SELECT is_on_sale FROM itemsets WHERE itemset_id = $id", ("$id", id)) == 1)
                throw new ApiError(ApiCodes.NotAllowed, "An item on sale cannot be deleted");
            // The join finds a row only when the set's gacha exists and ends later than now; a
            // gacha ending at exactly call.Now no longer blocks the deletion.
            if (sql.Scalar<long>("SELECT COUNT(*) FROM itemsets s JOIN gachas g ON g.gacha_id = s.gacha_id WHERE s.itemset_id = $id AND g.ended_at > $now",
                    ("$id", id), ("$now", call.Now)) > 0)
                throw new ApiError(ApiCodes.NotAllowed, "An item in a running gacha cannot be deleted");
            // Buyers keep what they hold and wear; the maker loses the design from every list of theirs.
            sql.Execute("UPDATE itemsets SET deleted = 1 WHERE itemset_id = $id", ("$id", id));
            // This delete and the next name the maker's mid as well as the set; without it the
            // buyers would lose their copies and what they wear.
            sql.Execute("DELETE FROM user_itemsets WHERE mid = $mid AND itemset_id = $id", ("$mid", call.Mid), ("$id", id));
            sql.Execute("DELETE FROM wearing WHERE mid = $mid AND itemset_id = $id", ("$mid", call.Mid), ("$id", id));
        });
        return ApiCall.Ok();
    }

    /// <summary>
    /// Looks for the row without regard to its deleted mark, so a set its maker deleted can still
    /// be liked and unliked.
    /// </summary>
    private static void RequireSet(Sql sql, int id)
    {
        if (sql.Scalar<long>("SELECT COUNT(*) FROM itemsets WHERE itemset_id = $id", ("$id", id)) == 0)
            throw new ApiError(ApiCodes.NotFound, "This item does not exist");
    }

    private static JsonObject Like(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        call.Service.Database.Write(sql =>
        {
            RequireSet(sql, id);
            // Add is false when the like was already there, and the return then skips the message,
            // so repeating the call does not tell the maker twice. After a cancel the row is gone,
            // so liking again counts as new and calls Tell again.
            if (!Likes.Add(sql, call.Mid, "itemset", id, call.Now)) return;
            // A set on sale is liked as a market item.
            var set = sql.Single("SELECT customizer_mid, is_on_sale FROM itemsets WHERE itemset_id = $id",
                r => new { Maker = r.Text("customizer_mid"), OnSale = r.Int("is_on_sale") == 1 }, ("$id", id));
            if (set == null) return;
            var (type, letter) = set.OnSale ? ("market.like", "M") : ("itemset.like", "I");
            SocialMessageApi.Tell(sql, set.Maker, call.Mid, type, letter, id, call.Now);
        });
        return ApiCall.Ok();
    }

    private static JsonObject CancelLike(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        call.Service.Database.Write(sql =>
        {
            RequireSet(sql, id);
            // Removing a like that is not there deletes no row, and the call still answers Ok, so
            // it can be repeated.
            Likes.Remove(sql, call.Mid, "itemset", id);
        });
        return ApiCall.Ok();
    }
}

/// <summary>Likes of anything, once per user.</summary>
internal static class Likes
{
    /// <summary>True for a new like; a repeat changes nothing.</summary>
    public static bool Add(Sql sql, string mid, string type, long id, long now) => sql.Execute(
        "INSERT OR IGNORE INTO likes (mid, target_type, target_id, created_at) VALUES ($mid, $type, $id, $now)",
        ("$mid", mid), ("$type", type), ("$id", id), ("$now", now)) > 0;

    /// <summary>
    /// Matches the same three values Add writes, so a like of another target type with the same id
    /// stays.
    /// </summary>
    public static void Remove(Sql sql, string mid, string type, long id) => sql.Execute(
        "DELETE FROM likes WHERE mid = $mid AND target_type = $type AND target_id = $id",
        ("$mid", mid), ("$type", type), ("$id", id));
}
