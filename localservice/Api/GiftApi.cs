using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Acorn gifts between users, kept per world: the sender gives from the day's allowance ("gift_money"),
/// the receiver collects each gift once into "money".
/// </summary>
internal static class GiftApi
{
    /// <summary>The "gift_type" number of an acorn gift, the only kind users can send.</summary>
    public const int AcornGiftType = 1;
    /// <summary>How acorn gifts are listed ("gift_type" of a gift record).</summary>
    public const string AcornGiftKind = "M";
    /// <summary>The list has no paging; a user sees at most this many waiting gifts at once.</summary>
    public const int ListLimit = 100;

    /// <summary>Code and text of a second receive; the app's own text table gives 1103 this meaning.</summary>
    public const int AlreadyReceivedCode = 1103;
    public const string AlreadyReceivedStatus = "You've already received this gift.";

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("user/getgiftinfolist", GetGiftInfoList);
        routes.AfterLogin("user/sendgift", SendGift);
        routes.AfterLogin("user/receivegift", ReceiveGift);
    }

    private static int WorldId(ApiCall call)
    {
        var worldId = call.Body.Int("world_id");
        if (worldId < 0) throw new ApiError(ApiCodes.BadRequest, "\"world_id\" must not be negative");
        return worldId;
    }

    /// <summary>The gifts waiting for the signed-in user in one world, newest first.</summary>
    private static JsonObject GetGiftInfoList(ApiCall call)
    {
        var worldId = WorldId(call);
        var list = call.Service.Database.Read(sql => sql.Query("""
            SELECT gift_id, gift_type, gift_count, title_en, title_ja, message_en, message_ja, sent_at FROM user_gifts
            WHERE receiver_mid = $mid AND world_id = $world AND received_at = 0
            ORDER BY sent_at DESC, gift_id DESC LIMIT $limit
            """, r => (JsonNode)new JsonObject
        {
            ["gift_id"] = r.GetInt32(0),
            ["gift_type"] = r.GetString(1),
            ["gift_count"] = r.GetInt32(2),
            ["title_en"] = r.GetString(3),
            ["title_ja"] = r.GetString(4),
            ["message_en"] = r.GetString(5),
            ["message_ja"] = r.GetString(6),
            ["sent_at"] = r.GetInt64(7),
        }, ("$mid", call.Mid), ("$world", worldId), ("$limit", ListLimit)));
        return new JsonObject { ["gift_info_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject SendGift(ApiCall call)
    {
        var worldId = WorldId(call);
        var receiver = call.Body.String("receiver_mid", 200);
        var type = call.Body.Int("gift_type");
        var count = call.Body.Int("gift_count");
        if (type != AcornGiftType) throw new ApiError(ApiCodes.BadRequest, $"\"gift_type\" must be {AcornGiftType} (acorns)");
        if (count <= 0) throw new ApiError(ApiCodes.BadRequest, "\"gift_count\" must be at least 1");
        if (receiver == call.Mid) throw new ApiError(ApiCodes.NotAllowed, "You cannot send a gift to yourself");

        return call.Service.Database.Write(sql =>
        {
            if (sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid = $mid AND left_at = 0", ("$mid", receiver)) == 0)
                throw new ApiError(ApiCodes.NotFound, "The receiver of this gift does not exist or has left");
            if (!Wallet.TakeGiftMoney(sql, call.Mid, count))
                throw new ApiError(ApiCodes.NotAllowed, "You do not have that many acorns left to give today");
            Record(sql, worldId, call.Mid, receiver, count, call.Now);
            return new JsonObject { ["gift_money"] = Wallet.GiftMoney(sql, call.Mid) };
        });
    }

    /// <summary>Writes an acorn gift with its texts in both languages; gives its id.</summary>
    public static long Record(Sql sql, int worldId, string senderMid, string receiverMid, int count, long sentAt)
    {
        var sender = sql.Scalar<string>("SELECT nickname FROM users WHERE mid = $mid", ("$mid", senderMid)) ?? "";
        sql.Execute("""
            INSERT INTO user_gifts (world_id, sender_mid, receiver_mid, gift_type, gift_count,
                title_en, title_ja, message_en, message_ja, sent_at)
            VALUES ($world, $sender, $receiver, $kind, $count, $ten, $tja, $men, $mja, $at)
            """, ("$world", worldId), ("$sender", senderMid), ("$receiver", receiverMid), ("$kind", AcornGiftKind),
            ("$count", count), ("$ten", $"A gift from {sender}"), ("$tja", $"{sender}さんからのプレゼント"),
            ("$men", count == 1 ? "An acorn for you!" : $"{count} acorns for you!"), ("$mja", $"どんぐり{count}個をどうぞ！"),
            ("$at", sentAt));
        return sql.Scalar<long>("SELECT last_insert_rowid()");
    }

    private static JsonObject ReceiveGift(ApiCall call)
    {
        var giftId = call.Body.Int("gift_id");
        return call.Service.Database.Write(sql =>
        {
            var gift = sql.Single("SELECT gift_count, received_at FROM user_gifts WHERE gift_id = $id AND receiver_mid = $mid",
                r => new[] { r.GetInt64(0), r.GetInt64(1) }, ("$id", giftId), ("$mid", call.Mid))
                ?? throw new ApiError(ApiCodes.NotFound, "This gift does not exist");
            if (gift[1] > 0)
            {
                // The app takes 1103 as an answer and copies "world_point" into its balance, so the
                // unchanged balance goes with it.
                return new JsonObject
                {
                    ["code"] = AlreadyReceivedCode,
                    ["status"] = AlreadyReceivedStatus,
                    ["world_point"] = Wallet.Money(sql, call.Mid),
                };
            }
            var total = Wallet.Credit(sql, call.Mid, gift[0]);
            sql.Execute("UPDATE user_gifts SET received_at = $now WHERE gift_id = $id", ("$now", call.Now), ("$id", giftId));
            return new JsonObject { ["world_point"] = total };
        });
    }
}
