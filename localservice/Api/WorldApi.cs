/*
 * Serves the "gift/" and "world/" request paths from the service database. Handlers take the user
 * from the call's mid, do their SQL inside one Database.Read or Database.Write callback, and
 * answer with a JSON object. Gifts start as rows with received_at 0; receiving stamps that column,
 * which hides the gift from the list and stops a second credit. A world row and its creator's
 * membership are written together, and later joins add to the same membership table that the lists
 * count. Category numbers are not stored but computed from the world id, so creation limits the id
 * to keep that sum within an int.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// The gift box (acorn, coupon and text gifts from the service, each received once) and the worlds users
/// make: creation with a picture, the lists, a world's own item categories and joining.
/// </summary>
internal static class WorldApi
{
    /// <summary>A world's own categories are numbered from here by world, clear of the main tree's.</summary>
    public const int WorldCategoryBase = 1000;

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("gift/get_list", GetGifts);
        // The letter must equal the gift_type stored in box_gifts: it is part of the lookup, so a
        // coupon gift's id sent to this path finds nothing and pays no acorns.
        routes.AfterLogin("gift/receive_money", c => ReceiveGift(c, "M"));
        routes.AfterLogin("gift/receive_coupon", c => ReceiveGift(c, "C"));
        routes.AfterLogin("gift/receive_text", c => ReceiveGift(c, "T"));
        routes.AfterLogin("world/create", Create);
        // The second argument is pasted into the SQL as a condition on the worlds row "w", so it
        // has to stay fixed text; the user's mid reaches it only through the bound $viewer.
        routes.AfterLogin("world/getalllist", c => List(c, "1 = 1"));
        routes.AfterLogin("world/getmycreatelist", c => List(c, "w.creator_mid = $viewer"));
        routes.AfterLogin("world/getmyjoinlist", c => List(c, "EXISTS (SELECT 1 FROM world_members m WHERE m.world_id = w.world_id AND m.mid = $viewer)"));
        routes.AfterLogin("world/getinfo", GetInfo);
        routes.AfterLogin("world/join", Join);
    }

    /// <summary>One gift of each kind for a new user.</summary>
    public static void GrantWelcomeGifts(Sql sql, string mid, long now)
    {
        (string Type, int Count, string TitleEn, string TitleJa, string MessageEn, string MessageJa)[] gifts =
        [
            ("T", 0, "Welcome to Lumvex!", "Lumvexへようこそ！", "Dress up, decorate your room and make friends.", "着替えて、お部屋を飾って、友だちを作ろう。"),
            ("M", 50, "A welcome gift", "ウェルカムギフト", "50 acorns to start your wardrobe.", "はじめのどんぐり50個です。"),
            ("C", 1, "A coupon for you", "クーポンをどうぞ", "One coupon for the market.", "マーケットで使えるクーポン1枚です。"),
        ];
        // Nothing here checks for an earlier set, so a second call for the same user inserts three
        // more gifts. received_at is left to the column's default, and the gifts show in the list
        // only while it is 0.
        foreach (var g in gifts)
            sql.Execute("""
                INSERT INTO box_gifts (mid, gift_type, gift_count, title_en, title_ja, message_en, message_ja, sent_at)
                VALUES ($mid, $type, $count, $te, $tj, $me, $mj, $now)
                """, ("$mid", mid), ("$type", g.Type), ("$count", g.Count), ("$te", g.TitleEn), ("$tj", g.TitleJa),
                ("$me", g.MessageEn), ("$mj", g.MessageJa), ("$now", now));
    }

    private static JsonObject GetGifts(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        // The welcome gifts share one sent_at, so gift_id settles their order; without it, rows
        // with equal times could move between pages. Receiving a gift shortens this list, which
        // shifts the offsets of later pages.
        var list = call.Service.Database.Read(sql => sql.Query("""
            SELECT * FROM box_gifts WHERE mid = $mid AND received_at = 0 ORDER BY sent_at DESC, gift_id DESC LIMIT $limit OFFSET $offset
            """, r => (JsonNode)new JsonObject
            {
                ["gift_id"] = r.Int("gift_id"),
                ["gift_type"] = r.Text("gift_type"),
                ["gift_count"] = r.Int("gift_count"),
                ["title_en"] = r.Text("title_en"),
                ["title_ja"] = r.Text("title_ja"),
                ["message_en"] = r.Text("message_en"),
                ["message_ja"] = r.Text("message_ja"),
                ["sent_at"] = r.Long("sent_at"),
            }, ("$mid", call.Mid), ("$limit", count), ("$offset", offset)));
        // "count" is the number of gifts on this page, not the total waiting.
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["gift_list"] = new JsonArray([.. list]) };
    }

    /// <summary>Credits a gift of the path's kind once; a second receive answers 1103 with the balances unchanged.</summary>
    private static JsonObject ReceiveGift(ApiCall call, string type)
    {
        var id = call.Body.Int("gift_id");
        return call.Service.Database.Write(sql =>
        {
            // Matching on mid and type as well as id makes another user's gift, or one of another
            // kind, answer NotFound just like an unknown id. The later UPDATE can then go by
            // gift_id alone.
            var gift = sql.Single("SELECT gift_count, received_at FROM box_gifts WHERE gift_id = $id AND mid = $mid AND gift_type = $t",
                r => new { Count = r.Int("gift_count"), Received = r.Long("received_at") }, ("$id", id), ("$mid", call.Mid), ("$t", type))
                ?? throw new ApiError(ApiCodes.NotFound, "There is no such gift for you");
            var first = gift.Received == 0;
            if (first)
            {
                sql.Execute("UPDATE box_gifts SET received_at = $now WHERE gift_id = $id", ("$now", call.Now), ("$id", id));
                if (type == "M") Wallet.Credit(sql, call.Mid, gift.Count);
                // The cap keeps the coupon total within the 32-bit number that the reply reads it
                // as: 2147483647 plus 1 stays 2147483647.
                if (type == "C")
                    sql.Execute("UPDATE users SET coupon = MIN($max, coupon + $n) WHERE mid = $mid", ("$max", int.MaxValue), ("$n", gift.Count), ("$mid", call.Mid));
            }
            // Balances are read after the credit and in the same write, so they include the gift.
            // With 120 acorns and a gift of 50, the first receive answers 170; a repeat answers
            // 170 again, with the already-received code added. A text gift has no balance to
            // report.
            var reply = type switch
            {
                "M" => new JsonObject { ["money"] = Wallet.Money(sql, call.Mid) },
                "C" => sql.Single("SELECT coupon, coupon_charge_at FROM users WHERE mid = $mid",
                    r => new JsonObject { ["coupon"] = r.Int("coupon"), ["coupon_charge_at"] = r.Long("coupon_charge_at") }, ("$mid", call.Mid))!,
                _ => new JsonObject(),
            };
            if (!first)
            {
                reply["code"] = GiftApi.AlreadyReceivedCode;
                reply["status"] = GiftApi.AlreadyReceivedStatus;
            }
            return reply;
        });
    }

    private static JsonObject Create(ApiCall call)
    {
        // Trimming comes before the emptiness checks, so a name of only spaces is refused.
        var name = call.Body.String("name", 40).Trim();
        var pointName = call.Body.StringOr("world_point_name", "", 20).Trim();
        var description = call.Body.StringOr("description", "", 300).Trim();
        var png = call.File("image");
        if (name.Length == 0) throw new ApiError(ApiCodes.BadRequest, "The world needs a name");
        if (pointName.Length == 0) throw new ApiError(ApiCodes.BadRequest, "The world needs a currency name");
        if (description.Length == 0) throw new ApiError(ApiCodes.BadRequest, "The world needs a description");
        // The picture is stored first, so no world row ever lacks it.
        var (id, profile) = call.Service.Images.SaveBefore("worlds", "profile.png", png.Span, path => call.Service.Database.Write(sql =>
        {
            sql.Execute("""
                INSERT INTO worlds (creator_mid, name, description, point_name, created_at) VALUES ($mid, $n, $d, $p, $now)
                """, ("$mid", call.Mid), ("$n", name), ("$d", description), ("$p", pointName), ("$now", call.Now));
            // Must be read before the world_members insert below, because last_insert_rowid()
            // follows the connection's latest insert.
            var worldId = sql.Scalar<long>("SELECT last_insert_rowid()");
            // The highest id accepted is 2147483647 - 1000 = 2147482647, so both the cast to int
            // below and the category number in GetInfo fit.
            if (worldId > int.MaxValue - WorldCategoryBase) throw new ApiError(ApiCodes.InternalError, "No world numbers are left");
            sql.Execute("UPDATE worlds SET profile_path = $p WHERE world_id = $id", ("$p", path), ("$id", worldId));
            // The creator joins at once, so a new world has a member_count of 1 and appears in the
            // creator's joined list.
            sql.Execute("INSERT INTO world_members (world_id, mid, joined_at) VALUES ($id, $mid, $now)",
                ("$id", worldId), ("$mid", call.Mid), ("$now", call.Now));
            return ((int)worldId, path);
        }));
        return new JsonObject { ["world_id"] = id, ["profile_domain"] = "", ["profile_url"] = profile };
    }

    /// <summary>
    /// Needs the "nickname" and "members" columns that List's query adds to the worlds row.
    /// </summary>
    private static JsonObject Row(SqliteDataReader r) => new()
    {
        ["world_id"] = r.Int("world_id"),
        ["name"] = r.Text("name"),
        ["description"] = r.Text("description"),
        ["world_point_name"] = r.Text("point_name"),
        ["profile_domain"] = "",
        ["profile_path"] = r.Text("profile_path"),
        ["creator_nick_name"] = r.Text("nickname"),
        ["creator_profile_image"] = 0,
        ["member_count"] = r.Int("members"),
    };

    private static JsonObject List(ApiCall call, string where)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        var list = call.Service.Database.Read(sql => sql.Query($"""
            SELECT w.*, u.nickname, (SELECT COUNT(*) FROM world_members m WHERE m.world_id = w.world_id) AS members
            FROM worlds w JOIN users u ON u.mid = w.creator_mid WHERE {where}
            ORDER BY w.world_id DESC LIMIT $limit OFFSET $offset
            """, r => (JsonNode)Row(r), ("$viewer", call.Mid), ("$limit", count), ("$offset", offset)));
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["world_list"] = new JsonArray([.. list]) };
    }

    /// <summary>A world's own shop category with one sub-category, numbered clear of the main tree.</summary>
    private static JsonObject GetInfo(ApiCall call)
    {
        var id = call.Body.Int("world_id");
        var name = call.Service.Database.Read(sql => sql.Scalar<string>("SELECT name FROM worlds WHERE world_id = $id", ("$id", id)))
            ?? throw new ApiError(ApiCodes.NotFound, "This world does not exist");
        // World 7 gets category 1007 and sub-category 1007 * 100 + 1 = 100701.
        var category = WorldCategoryBase + id;
        return new JsonObject
        {
            ["world_id"] = id,
            ["name"] = name,
            ["item_category"] = new JsonArray(new JsonObject
            {
                ["category"] = category, ["name"] = "category.world", ["is_room"] = 0, ["icon"] = "", ["market_icon"] = "",
                ["minimum_price"] = 10, ["display_in_inventory"] = 1,
            }),
            ["item_subcategory"] = new JsonArray(new JsonObject
            {
                ["category"] = category, ["subcategory"] = category * 100 + 1, ["name"] = "subcategory.world", ["icon"] = "",
                ["mannequin"] = 0, ["thumbnail_1x"] = 0.5, ["thumbnail_2x"] = 1.0,
            }),
        };
    }

    private static JsonObject Join(ApiCall call)
    {
        var id = call.Body.Int("world_id");
        return call.Service.Database.Write(sql =>
        {
            // Looking the world up first keeps a membership from being stored for an id that has
            // no world.
            var pointName = sql.Scalar<string>("SELECT point_name FROM worlds WHERE world_id = $id", ("$id", id))
                ?? throw new ApiError(ApiCodes.NotFound, "This world does not exist");
            // OR IGNORE skips a row that breaks a unique key, so a repeat join by a member, the
            // creator included, succeeds and keeps the first joined_at and the points held.
            sql.Execute("INSERT OR IGNORE INTO world_members (world_id, mid, joined_at) VALUES ($id, $mid, $now)",
                ("$id", id), ("$mid", call.Mid), ("$now", call.Now));
            var point = sql.Scalar<long>("SELECT point FROM world_members WHERE world_id = $id AND mid = $mid", ("$id", id), ("$mid", call.Mid));
            return new JsonObject { ["world_point_name"] = pointName, ["world_point"] = point };
        });
    }
}
