/*
 * Keeps a feed of messages per user in social_messages and lets the receiver collect the money a
 * message may carry. Other code adds rows through Post, or through Tell, which first drops
 * receivers that should get nothing; the routes registered in Map then list and collect them for
 * the signed-in user. A message's state lies in two columns: money above 0 with money_received_at
 * at 0 is still open, and collecting sets the time, which closes it.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>The activity feed (what others did to the signed-in user) and collecting the acorns some messages carry.</summary>
internal static class SocialMessageApi
{
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("user/get_social_message_list", GetSocialMessageList);
        routes.AfterLogin("user/receive_social_money", ReceiveSocialMoney);
    }

    /// <summary>Adds a message to a user's feed; later features call this when someone acts on the user's things.</summary>
    public static long Post(Sql sql, string toMid, string fromMid, string messageType, string contentType, long contentId,
        long now, int money = 0, string payload = "")
    {
        // The insert does not name money_received_at, so a new row takes the table's default for
        // it.
        sql.Execute("""
            INSERT INTO social_messages (mid, message_type, content_type, content_id, payload, from_mid, money, created_at)
            VALUES ($mid, $type, $content_type, $content_id, $payload, $from, $money, $now)
            """, ("$mid", toMid), ("$type", messageType), ("$content_type", contentType), ("$content_id", contentId),
            ("$payload", payload), ("$from", fromMid), ("$money", money), ("$now", now));
        // The id is that of the last insert on this connection, so no other insert may come
        // between the two statements.
        return sql.Scalar<long>("SELECT last_insert_rowid()");
    }

    /// <summary>
    /// Tells the owner of what was acted on; nothing for one's own action or for a thing no user owns (the
    /// service's own designs).
    /// </summary>
    public static void Tell(Sql sql, string? toMid, string fromMid, string messageType, string contentType, long contentId,
        long now, string payload = "")
    {
        if (string.IsNullOrEmpty(toMid) || toMid == fromMid) return;
        if (sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid = $mid", ("$mid", toMid)) == 0) return;
        Post(sql, toMid, fromMid, messageType, contentType, contentId, now, 0, payload);
    }

    /// <summary>The feed's letter for a kind of content that takes likes and comments.</summary>
    public static string Letter(string contentType) => contentType switch
    {
        "coordination" => "C",
        "itemset" => "I",
        "market" => "M",
        "gacha" => "G",
        _ => "P",
    };

    private static JsonObject GetSocialMessageList(ApiCall call)
    {
        var (page, count, offset) = call.Body.Paging();
        // The inner join leaves out a message whose sender has no users row. Rows with equal
        // created_at are ordered by message_id, so they keep one order from page to page.
        var list = call.Service.Database.Read(sql => sql.Query("""
            SELECT m.message_id, m.message_type, m.content_type, m.content_id, m.payload, m.from_mid,
                u.nickname, u.profile_folder_path, m.money, m.money_received_at, m.created_at
            FROM social_messages m JOIN users u ON u.mid = m.from_mid
            WHERE m.mid = $mid
            ORDER BY m.created_at DESC, m.message_id DESC LIMIT $limit OFFSET $offset
            """, r => (JsonNode)new JsonObject
        {
            // Columns are read by position in the SELECT (money is 8, money_received_at is 9), so
            // a column added in the middle shifts the numbers after it.
            ["message_id"] = r.GetInt32(0),
            ["message_type"] = r.GetString(1),
            ["content_type"] = r.GetString(2),
            ["content_id"] = r.GetInt64(3),
            ["payload"] = r.GetString(4),
            ["from_mid"] = r.GetString(5),
            ["from_nickname"] = r.GetString(6),
            ["profile_folder_path"] = r.GetString(7),
            // The receive button shows while this is above 0.
            ["money"] = r.GetInt64(9) > 0 ? 0 : r.GetInt64(8),
            ["created_at"] = r.GetInt64(10),
        }, ("$mid", call.Mid), ("$limit", count), ("$offset", offset)));
        // The count is the number of rows on this page, not the size of the whole feed.
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["social_message_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject ReceiveSocialMoney(ApiCall call)
    {
        var messageId = call.Body.Int("message_id");
        return call.Service.Database.Write(sql =>
        {
            // Matching mid as well as the id makes another user's message answer exactly like one
            // that does not exist.
            var message = sql.Single("SELECT money, money_received_at FROM social_messages WHERE message_id = $id AND mid = $mid",
                r => new[] { r.GetInt64(0), r.GetInt64(1) }, ("$id", messageId), ("$mid", call.Mid))
                ?? throw new ApiError(ApiCodes.NotFound, "This message does not exist");
            if (message[0] <= 0) throw new ApiError(ApiCodes.NotAllowed, "This message carries no acorns");
            if (message[1] > 0) throw new ApiError(ApiCodes.NotAllowed, "The acorns of this message have already been collected");
            var total = Wallet.Credit(sql, call.Mid, message[0]);
            // Without this mark the checks above would pass again. A message of 5 credits 5, then
            // its time is above 0 and the next call is refused.
            sql.Execute("UPDATE social_messages SET money_received_at = $now WHERE message_id = $id",
                ("$now", call.Now), ("$id", messageId));
            SocialApi.TouchCollectedByMessage(sql, messageId, call.Now);
            return new JsonObject { ["money"] = total };
        });
    }
}
