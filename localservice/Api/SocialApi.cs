/*
 * Keeps follows, and the money that moves along them and through room touches. SendMoney takes
 * from the sender's daily allowance and leaves a money_sends row that the receiver collects into
 * the wallet; Touch credits the toucher at once and leaves a touches row for the host to collect.
 * In both tables received_at = 0 means still waiting. The allowance and the touch count sit in the
 * users row beside the day they belong to, so RefillGiftMoney or ResetTouches must run before a
 * write relies on them. The follow lists share FollowPage; searches and recommendations pick mids
 * first, then build a Summary for each.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Follows and their lists and searches, recommended users, the daily acorn exchange between a user and
/// their followers, room visits and touches, and what a new user is given.
/// </summary>
internal static class SocialApi
{
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("follower/follow", Follow);
        routes.AfterLogin("follower/unfollow", Unfollow);
        routes.AfterLogin("follower/get_following_list", GetFollowing);
        routes.AfterLogin("follower/get_follower_list", GetFollowers);
        routes.AfterLogin("follower/receive_money", ReceiveMoney);
        routes.AfterLogin("follower/recommend_user_list", Recommend);
        // The last argument is SQL placed in the statement as it stands, so it must stay a
        // constant written here. It ties f to the listed user u: here u follows the viewer, and on
        // the next line the viewer follows u.
        routes.AfterLogin("follower/search_follower_list", c => Search(c, "follower_list", "f.mid = u.mid AND f.target_mid = $viewer"));
        routes.AfterLogin("follower/search_following_list", c => Search(c, "following_list", "f.mid = $viewer AND f.target_mid = u.mid"));
        routes.AfterLogin("follower/search_user_list", c => Search(c, "user_list", null));
        routes.AfterLogin("follower/send_money", SendMoney);
        routes.AfterLogin("friend/delete_friend", DeleteFriend);
        routes.AfterLogin("room/enter", Enter);
        routes.AfterLogin("room/get_touched_list", GetTouchedList);
        routes.AfterLogin("room/receive_touched_money", ReceiveTouchedMoney);
        routes.AfterLogin("room/touch", Touch);
        routes.AfterLogin("room/visit", Visit);
    }

    /// <summary>Everything a new user starts with beyond the starter sets: the starter models and the welcome gifts, and
    /// with <paramref name="sample"/> the sample data of its own.</summary>
    public static void WelcomeNewUser(Sql sql, string mid, long now, bool sample = false)
    {
        ModelApi.GrantStarterModels(sql, mid, now);
        WorldApi.GrantWelcomeGifts(sql, mid, now);
        if (sample) Seed.SampleAccountSeed.Grant(sql, mid, now);
        // Stamps today as the last top-up. RefillGiftMoney passes over users whose day is 0, so
        // without this stamp a new user's allowance would not be topped up on later days.
        sql.Execute("UPDATE users SET gift_money_day = $day WHERE mid = $mid", ("$day", UserApi.Day(now)), ("$mid", mid));
    }

    /// <summary>Tops the giving allowance up to the day's amount once a UTC day has begun since the last top-up.</summary>
    public static void RefillGiftMoney(Sql sql, string mid, long now)
    {
        // MAX raises the allowance to the daily amount but does not lower it: with a daily amount
        // of 10, a rest of 3 becomes 10 and a rest of 14 stays 14. The day is stored in the same
        // statement, so a second call on that day matches no row.
        var today = UserApi.Day(now);
        sql.Execute("""
            UPDATE users SET gift_money = MAX(gift_money, $daily), gift_money_day = $today
            WHERE mid = $mid AND gift_money_day <> 0 AND gift_money_day < $today
            """, ("$daily", ServiceValues.Value(sql, "daily_gift_money")), ("$today", today), ("$mid", mid));
    }

    /// <summary>The allowance as a refill would leave it, for replies that only read.</summary>
    public static int GiftMoneyToday(int giftMoney, int day, int today, int daily) =>
        day != 0 && day < today ? Math.Max(giftMoney, daily) : giftMoney;

    /// <summary>A touch's acorns collected from the host's feed: the touch itself is collected with them.</summary>
    public static void TouchCollectedByMessage(Sql sql, long messageId, long now) =>
        sql.Execute("""
            UPDATE touches SET received_at = $now WHERE received_at = 0 AND rowid =
                (SELECT content_id FROM social_messages WHERE message_id = $id AND message_type = 'room.touched' AND content_type = 'R')
            """, ("$now", now), ("$id", messageId));

    /// <summary>Restarts the touch count on a new UTC day.</summary>
    public static void ResetTouches(Sql sql, string mid, long now)
    {
        // A stored day other than today clears the count, and a further call today changes
        // nothing. It has to run before daily_touch_count is read, or yesterday's touches would
        // count against today.
        var today = UserApi.Day(now);
        sql.Execute("UPDATE users SET daily_touch_count = 0, daily_touch_day = $today WHERE mid = $mid AND daily_touch_day <> $today",
            ("$today", today), ("$mid", mid));
    }

    /// <summary>
    /// Treats a user who left like one who never existed. Inside a Write it belongs before the
    /// first change.
    /// </summary>
    public static void RequireUser(Sql sql, string mid)
    {
        if (sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid = $mid AND left_at = 0", ("$mid", mid)) == 0)
            throw new ApiError(ApiCodes.NotFound, "This user does not exist or has left");
    }

    public static long FollowerCount(Sql sql, string mid) =>
        sql.Scalar<long>("SELECT COUNT(*) FROM follows WHERE target_mid = $mid", ("$mid", mid));

    /// <summary>A user summary as the viewer sees it: whether the viewer follows them, and their follower count.</summary>
    public static JsonObject? Summary(Sql sql, string viewer, string mid)
    {
        // u.* supplies the user's columns and FollowColumns the two computed ones that UserSummary
        // reads by name. The answer is null when no such mid exists; users who left are still
        // returned, so callers that must hide them check left_at first.
        return sql.Single($"SELECT u.*, {ProfileApi.FollowColumns("u.mid")} FROM users u WHERE u.mid = $mid", ProfileApi.UserSummary,
            ("$mid", mid), ("$viewer", viewer));
    }

    private static JsonObject Follow(ApiCall call)
    {
        var target = call.Body.String("mid", 200);
        // Refused before the database is opened for writing.
        if (target == call.Mid) throw new ApiError(ApiCodes.NotAllowed, "You cannot follow yourself");
        call.Service.Database.Write(sql =>
        {
            RequireUser(sql, target);
            // changes() below tells the rows changed by the latest statement, 0 when the insert
            // was ignored, so no other write may come between the two.
            sql.Execute("INSERT OR IGNORE INTO follows (mid, target_mid, created_at) VALUES ($mid, $t, $now)",
                ("$mid", call.Mid), ("$t", target), ("$now", call.Now));
            // Only a new follow tells the followed user; a repeat changes nothing.
            if (sql.Scalar<long>("SELECT changes()") > 0)
                SocialMessageApi.Post(sql, target, call.Mid, "follower.follow", "F", 0, call.Now);
        });
        return ApiCall.Ok();
    }

    private static JsonObject Unfollow(ApiCall call)
    {
        var target = call.Body.String("mid", 200);
        if (target == call.Mid) throw new ApiError(ApiCodes.NotAllowed, "You cannot unfollow yourself");
        call.Service.Database.Write(sql =>
        {
            RequireUser(sql, target);
            // Unfollowing somebody who was not followed deletes nothing and still answers Ok; no
            // message is sent either way.
            sql.Execute("DELETE FROM follows WHERE mid = $mid AND target_mid = $t", ("$mid", call.Mid), ("$t", target));
        });
        return ApiCall.Ok();
    }

    private static JsonObject DeleteFriend(ApiCall call)
    {
        var friend = call.Body.String("friend_mid", 200);
        // Removes the follow in both directions at once. There is no RequireUser, so a user who
        // has left can be removed too, and a pair without follows answers Ok.
        call.Service.Database.Write(sql => sql.Execute(
            "DELETE FROM follows WHERE (mid = $mid AND target_mid = $f) OR (mid = $f AND target_mid = $mid)",
            ("$mid", call.Mid), ("$f", friend)));
        return ApiCall.Ok();
    }

    private static JsonObject Row(SqliteDataReader r) => new()
    {
        ["mid"] = r.Text("mid"),
        ["nickname"] = r.Text("nickname"),
        ["profile_folder_path"] = r.Text("profile_folder_path"),
    };

    /// <summary>
    /// Hands back the same object it changed, so a row and its extra field fit in one expression.
    /// </summary>
    private static JsonObject With(JsonObject o, string key, int value)
    {
        o[key] = value;
        return o;
    }

    private static JsonObject GetFollowing(ApiCall call)
    {
        var host = ModelApi.Host(call);
        var (page, count, offset) = InventoryApi.Paging(call);
        return call.Service.Database.Read(sql =>
        {
            // "waiting" adds up what the listed user sent the viewer and has not been collected:
            // two uncollected sends of 1 show 2. These are the rows ReceiveMoney would collect. In
            // somebody else's list the $host = $viewer condition fails and the sum is 0.
            var list = FollowPage(call, sql, "following", "mid", "target_mid", host, page, count, offset, """
                u.*, COALESCE((SELECT SUM(s.money) FROM money_sends s
                    WHERE s.sender_mid = u.mid AND s.receiver_mid = $viewer AND s.received_at = 0 AND $host = $viewer), 0) AS waiting
                """, r => (JsonNode)With(Row(r), "can_receive_money", r.Int("waiting")), ("$viewer", call.Mid));
            // Counts the whole list with the same left_at condition as the page, so it can be
            // larger than "count".
            var total = sql.Scalar<long>("SELECT COUNT(*) FROM follows f JOIN users u ON u.mid = f.target_mid WHERE f.mid = $host AND u.left_at = 0", ("$host", host));
            return new JsonObject { ["page"] = page, ["count"] = list.Count, ["following_count"] = total, ["following_list"] = new JsonArray([.. list]) };
        });
    }

    /// <summary>A read: the allowance is shown as a refill would leave it, which the next write of the wallet makes.</summary>
    private static JsonObject GetFollowers(ApiCall call)
    {
        var host = ModelApi.Host(call);
        var (page, count, offset) = InventoryApi.Paging(call);
        return call.Service.Database.Read(sql =>
        {
            // With no such row the pair is (0, 0); GiftMoneyToday leaves an allowance alone when
            // its day is 0, so 0 remains.
            var (giftMoney, day) = sql.Query("SELECT gift_money, gift_money_day FROM users WHERE mid = $mid",
                r => (r.GetInt32(0), r.GetInt32(1)), ("$mid", call.Mid)).FirstOrDefault();
            var today = UserApi.Day(call.Now);
            // The part of the answer that is the same for the whole page: it must be the viewer's
            // own list and the allowance must cover one send. With 0 left from yesterday, a daily
            // amount of 10 and a send of 1, the refill not yet stored is counted in and giving is
            // allowed.
            var canGive = host == call.Mid && GiftMoneyToday(giftMoney, day, today, ServiceValues.Value(sql, "daily_gift_money"))
                >= ServiceValues.Value(sql, "send_money");
            // The part that differs by row: whether this follower has already been sent something
            // today. The map joins it with canGive, matching the refusals SendMoney would make.
            var list = FollowPage(call, sql, "followers", "target_mid", "mid", host, page, count, offset, """
                u.*, NOT EXISTS (SELECT 1 FROM money_sends s
                    WHERE s.sender_mid = $viewer AND s.receiver_mid = u.mid AND s.day = $today) AS can_send
                """, r => (JsonNode)With(Row(r), "can_send_money", canGive && r.Int("can_send") == 1 ? 1 : 0),
                ("$viewer", call.Mid), ("$today", today));
            var total = sql.Scalar<long>("SELECT COUNT(*) FROM follows f JOIN users u ON u.mid = f.mid WHERE f.target_mid = $host AND u.left_at = 0", ("$host", host));
            return new JsonObject { ["page"] = page, ["count"] = list.Count, ["follower_count"] = total, ["follower_list"] = new JsonArray([.. list]) };
        });
    }

    /// <summary>
    /// A page of the follows whose <paramref name="side"/> is the host, newest first and then by the other side's mid
    /// (the order of the follows' index): from where the page before ended when it was served, else counted out.
    /// The column names are constants of this file, never input.
    /// </summary>
    private static List<JsonNode> FollowPage(ApiCall call, Sql sql, string kind, string side, string other, string host, int page, int count,
        long offset, string columns, Func<SqliteDataReader, JsonNode> map, params (string, object?)[] parameters)
    {
        // The name under which the page's end is remembered. It holds the kind of list, the host
        // and the viewer, so two viewers paging through one host's list do not move each other's
        // place.
        var listed = $"{kind}/{host}/{call.Mid}";
        // The order here must agree with the resume conditions below: newer follows first and,
        // within one second, mids ascending. The extra condition is added after the fixed ones, so
        // it has to begin with AND.
        List<(JsonNode Row, long At, string Mid)> Rows(string where, long skip, int limit, params (string, object?)[] more) => sql.Query($"""
            SELECT {columns}, f.created_at AS listed_at, f.{other} AS listed_mid
            FROM follows f JOIN users u ON u.mid = f.{other}
            WHERE f.{side} = $host AND u.left_at = 0 {where}
            ORDER BY f.created_at DESC, f.{other} LIMIT $limit OFFSET $offset
            """, r => (map(r), r.Long("listed_at"), r.Text("listed_mid")),
            [.. parameters, ("$host", host), ("$limit", limit), ("$offset", skip), .. more]);

        List<(JsonNode Row, long At, string Mid)> rows;
        // When the end of the page before is known, the page starts right after it and the offset
        // is not used, so follows added at the top meanwhile do not push rows already shown onto
        // this page.
        if (call.Service.Pages.TryAfter(listed, count, page, out var after))
        {
            // The rest of the second the last row was followed in, then the older follows: two ranges of the index.
            rows = Rows($"AND f.created_at = $at AND f.{other} > $after", 0, count, ("$at", after.Number), ("$after", after.Text));
            // Asks only for what is missing: with a count of 20 and 3 rows found, the limit is 17.
            // Appending keeps the order because these rows are older.
            if (rows.Count < count) rows.AddRange(Rows("AND f.created_at < $at", 0, count - rows.Count, ("$at", after.Number)));
        }
        else rows = Rows("", offset, count);
        // Remembers the last row as the starting point of the next page. An empty page has no last
        // row, so nothing is recorded.
        if (rows.Count > 0) call.Service.Pages.Served(listed, count, page, rows.Count, new PageKey(rows[^1].At, rows[^1].Mid));
        return rows.Select(r => r.Row).ToList();
    }

    /// <summary>Sends one acorn of the day's allowance to a follower, once a UTC day per follower.</summary>
    private static JsonObject SendMoney(ApiCall call)
    {
        var target = call.Body.String("mid", 200);
        return call.Service.Database.Write(sql =>
        {
            // The follow must run from the target to the sender; following the target oneself is
            // not enough.
            if (sql.Scalar<long>("SELECT COUNT(*) FROM follows WHERE mid = $t AND target_mid = $mid", ("$t", target), ("$mid", call.Mid)) == 0)
                throw new ApiError(ApiCodes.NotAllowed, "Acorns go only to your followers");
            // Must come before TakeGiftMoney, otherwise a user who spent everything yesterday
            // would be refused today.
            RefillGiftMoney(sql, call.Mid, call.Now);
            var today = UserApi.Day(call.Now);
            // The same day value is used for this check and for the new row, so the limit of one
            // send per follower and day holds.
            if (sql.Scalar<long>("SELECT COUNT(*) FROM money_sends WHERE sender_mid = $mid AND receiver_mid = $t AND day = $d",
                    ("$mid", call.Mid), ("$t", target), ("$d", today)) > 0)
                throw new ApiError(ApiCodes.NotAllowed, "You have already sent acorns to this follower today");
            // The amount is kept in the money_sends row, so a later change of the service value
            // does not alter what the follower collects.
            var amount = ServiceValues.Value(sql, "send_money");
            // A false answer means the allowance does not cover the amount; it is tested before
            // the row is written, so no money is promised that was not taken.
            if (!Wallet.TakeGiftMoney(sql, call.Mid, amount))
                throw new ApiError(ApiCodes.NotAllowed, "No acorns are left to give today");
            sql.Execute("INSERT INTO money_sends (sender_mid, receiver_mid, day, money, sent_at) VALUES ($mid, $t, $d, $n, $now)",
                ("$mid", call.Mid), ("$t", target), ("$d", today), ("$n", amount), ("$now", call.Now));
            return new JsonObject { ["gift_money"] = Wallet.GiftMoney(sql, call.Mid) };
        });
    }

    /// <summary>Collects what a followed user sent; a second collect answers 1103 with the balance unchanged.</summary>
    private static JsonObject ReceiveMoney(ApiCall call)
    {
        var from = call.Body.String("mid", 200);
        return call.Service.Database.Write(sql =>
        {
            // Sums the uncollected sends of this sender over all days, so one call collects
            // several days together.
            var waiting = sql.Scalar<long>("SELECT COALESCE(SUM(money), 0) FROM money_sends WHERE sender_mid = $f AND receiver_mid = $mid AND received_at = 0",
                ("$f", from), ("$mid", call.Mid));
            if (waiting == 0)
            {
                // Tells two empty cases apart: a sender with no rows at all is not found, while
                // one whose sends were collected earlier gets the already-received answer.
                if (sql.Scalar<long>("SELECT COUNT(*) FROM money_sends WHERE sender_mid = $f AND receiver_mid = $mid", ("$f", from), ("$mid", call.Mid)) == 0)
                    throw new ApiError(ApiCodes.NotFound, "This user has sent you no acorns");
                return AlreadyReceived(sql, call.Mid);
            }
            // Credits the sum read above; the UPDATE then marks rows by the same conditions. Both
            // stay in one Write call so that a send is not credited without being marked.
            var money = Wallet.Credit(sql, call.Mid, waiting);
            sql.Execute("UPDATE money_sends SET received_at = $now WHERE sender_mid = $f AND receiver_mid = $mid AND received_at = 0",
                ("$now", call.Now), ("$f", from), ("$mid", call.Mid));
            return new JsonObject { ["money"] = money };
        });
    }

    /// <summary>
    /// A normal reply rather than an error: it is returned, not thrown, and changes nothing. The
    /// current balance goes with it so that the client can still show the wallet.
    /// </summary>
    public static JsonObject AlreadyReceived(Sql sql, string mid) => new()
    {
        ["code"] = GiftApi.AlreadyReceivedCode,
        ["status"] = "Nothing is left to receive here.",
        ["money"] = Wallet.Money(sql, mid),
    };

    private static JsonObject Recommend(ApiCall call)
    {
        // Offers up to ten users the viewer does not follow, those with the most followers first
        // and, among equals, the oldest account first. Users who left or are listed in
        // server_blocked_users are skipped.
        var list = call.Service.Database.Read(sql => sql.Query("""
            SELECT u.mid FROM users u
            WHERE u.mid <> $viewer AND u.left_at = 0
              AND NOT EXISTS (SELECT 1 FROM follows f WHERE f.mid = $viewer AND f.target_mid = u.mid)
              AND NOT EXISTS (SELECT 1 FROM server_blocked_users b WHERE b.mid = u.mid)
            ORDER BY (SELECT COUNT(*) FROM follows f WHERE f.target_mid = u.mid) DESC, u.created_at LIMIT 10
            """, r => r.GetString(0), ("$viewer", call.Mid)).Select(m => (JsonNode)Summary(sql, call.Mid, m)!).ToList());
        return new JsonObject { ["user_list"] = new JsonArray([.. list]) };
    }

    /// <summary>Users whose nickname holds the text literally, within a follow relation when one is given.</summary>
    private static JsonObject Search(ApiCall call, string arrayKey, string? relation)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        var word = call.Body.StringOr("nickname", "", 100).Trim();
        // Without a relation the viewer is left out of the results. The relation is part of the
        // statement's text, while the typed word reaches it only as the $pattern parameter.
        var where = relation == null ? "u.mid <> $viewer" : $"EXISTS (SELECT 1 FROM follows f WHERE {relation})";
        // An empty word gives the pattern "%%", which matches any nickname, so it lists everyone
        // within the relation. The mid settles equal nickname keys and keeps the pages steady.
        var list = call.Service.Database.Read(sql => sql.Query($"""
            SELECT u.mid FROM users u
            WHERE u.left_at = 0 AND {where} AND u.nickname LIKE $pattern ESCAPE '\'
            ORDER BY u.nickname_key, u.mid LIMIT $limit OFFSET $offset
            """, r => r.GetString(0), ("$viewer", call.Mid), ("$pattern", PostApi.LikePattern(word)),
            ("$limit", count), ("$offset", offset)).Select(m => (JsonNode)Summary(sql, call.Mid, m)!).ToList());
        return new JsonObject { ["page"] = page, ["count"] = list.Count, [arrayKey] = new JsonArray([.. list]) };
    }

    private static JsonObject Enter(ApiCall call)
    {
        // The value is read and dropped, so the balances in the reply do not depend on it.
        _ = call.Body.IntOr("world_id", 0);
        return call.Service.Database.Write(sql =>
        {
            // This may store a new allowance, which is why entering uses Write although the reply
            // only shows balances.
            RefillGiftMoney(sql, call.Mid, call.Now);
            return new JsonObject { ["world_point"] = Wallet.Money(sql, call.Mid), ["world_gift_point"] = Wallet.GiftMoney(sql, call.Mid) };
        });
    }

    private static JsonObject GetTouchedList(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        // "back" tells whether the viewer touched the toucher's room on the day of this touch or
        // later; an earlier touch does not count as an answer to it.
        var list = call.Service.Database.Read(sql => sql.Query("""
            SELECT t.day, t.money, t.touched_at, t.received_at, u.mid, u.nickname, u.profile_folder_path,
                EXISTS (SELECT 1 FROM touches b WHERE b.host_mid = t.toucher_mid AND b.toucher_mid = $viewer AND b.day >= t.day) AS back
            FROM touches t JOIN users u ON u.mid = t.toucher_mid
            WHERE t.host_mid = $viewer ORDER BY t.touched_at DESC, u.mid LIMIT $limit OFFSET $offset
            """, r => (JsonNode)new JsonObject
            {
                // "touched_date" and "host_mid" together name the touch when it is collected:
                // ReceiveTouchedMoney reads both keys back. "host_mid" therefore carries the
                // toucher's mid here, not the viewer's. The money shows 0 once collected.
                ["touched_date"] = r.Int("day"),
                ["host_mid"] = r.Text("mid"),
                ["nickname"] = r.Text("nickname"),
                ["profile_folder_path"] = r.Text("profile_folder_path"),
                ["money"] = r.Long("received_at") == 0 ? r.Int("money") : 0,
                ["touched_at"] = r.Long("touched_at"),
                ["is_touched_by_me"] = r.Int("back"),
            }, ("$viewer", call.Mid), ("$limit", count), ("$offset", offset)));
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["touched_list"] = new JsonArray([.. list]) };
    }

    /// <summary>The host collects a touch's acorns once; again answers 1103 with the balance unchanged, and a touch of another room is not found.</summary>
    private static JsonObject ReceiveTouchedMoney(ApiCall call)
    {
        var day = call.Body.Int("touched_date");
        var toucher = call.Body.String("host_mid", 200);
        return call.Service.Database.Write(sql =>
        {
            // Read as a nullable number so that null means no uncollected touch, while a touch
            // that carries 0 acorns still counts as one and gets marked.
            var money = sql.Scalar<long?>("SELECT money FROM touches WHERE host_mid = $mid AND toucher_mid = $t AND day = $d AND received_at = 0",
                ("$mid", call.Mid), ("$t", toucher), ("$d", day));
            if (money == null)
            {
                // 1103 reads as success in the app, so it is kept for a touch of this host already collected.
                if (sql.Scalar<long>("SELECT COUNT(*) FROM touches WHERE host_mid = $mid AND toucher_mid = $t AND day = $d",
                        ("$mid", call.Mid), ("$t", toucher), ("$d", day)) == 0)
                    throw new ApiError(ApiCodes.NotFound, "There is no such touch of your room");
                return AlreadyReceived(sql, call.Mid);
            }
            var balance = Wallet.Credit(sql, call.Mid, money.Value);
            // The message about this touch offers the same acorns, so it is marked as collected
            // too; otherwise they could be taken again from the feed. It is found by the touch's
            // rowid, which Touch stored as the message's content. TouchCollectedByMessage does the
            // same in the other direction.
            sql.Execute("""
                UPDATE social_messages SET money_received_at = $now
                WHERE mid = $mid AND message_type = 'room.touched' AND money_received_at = 0
                  AND content_id = (SELECT rowid FROM touches WHERE host_mid = $mid AND toucher_mid = $t AND day = $d)
                """, ("$now", call.Now), ("$mid", call.Mid), ("$t", toucher), ("$d", day));
            sql.Execute("UPDATE touches SET received_at = $now WHERE host_mid = $mid AND toucher_mid = $t AND day = $d",
                ("$now", call.Now), ("$mid", call.Mid), ("$t", toucher), ("$d", day));
            return new JsonObject { ["money"] = balance };
        });
    }

    /// <summary>One touch per room and UTC day, within the day's touch allowance; the toucher is rewarded at once.</summary>
    private static JsonObject Touch(ApiCall call)
    {
        var host = call.Body.String("host_mid", 200);
        if (host == call.Mid) throw new ApiError(ApiCodes.NotAllowed, "You cannot touch your own room");
        return call.Service.Database.Write(sql =>
        {
            RequireUser(sql, host);
            // Runs before the count is read below, so the allowance check sees today's touches
            // only.
            ResetTouches(sql, call.Mid, call.Now);
            var today = UserApi.Day(call.Now);
            var max = ServiceValues.All(sql).DailyTouchMax;
            // One touch per room is checked before the day's allowance, so a repeat gets its own
            // message even when no touches are left.
            if (sql.Scalar<long>("SELECT COUNT(*) FROM touches WHERE host_mid = $h AND toucher_mid = $mid AND day = $d",
                    ("$h", host), ("$mid", call.Mid), ("$d", today)) > 0)
                throw new ApiError(ApiCodes.NotAllowed, "You have already touched this room today");
            // The count before this touch: with a maximum of 5, a user at 4 may touch and gets 5
            // in the reply, and a user at 5 is refused.
            var done = sql.Scalar<long>("SELECT daily_touch_count FROM users WHERE mid = $mid", ("$mid", call.Mid));
            if (done >= max) throw new ApiError(ApiCodes.NotAllowed, "You have no touches left today");
            var hostMoney = ServiceValues.Value(sql, "touch_host_money");
            // The message below needs this row's rowid. last_insert_rowid() is evaluated as an
            // argument before Post runs, so an insert made inside Post cannot replace it; no other
            // insert may be placed between the two.
            sql.Execute("INSERT INTO touches (host_mid, toucher_mid, day, money, touched_at) VALUES ($h, $mid, $d, $n, $now)",
                ("$h", host), ("$mid", call.Mid), ("$d", today), ("$n", hostMoney), ("$now", call.Now));
            // The host's feed carries the same acorns; collecting either way collects both.
            SocialMessageApi.Post(sql, host, call.Mid, "room.touched", "R", sql.Scalar<long>("SELECT last_insert_rowid()"), call.Now, hostMoney);
            sql.Execute("UPDATE users SET daily_touch_count = daily_touch_count + 1 WHERE mid = $mid", ("$mid", call.Mid));
            // The toucher's reward goes into the wallet now, while the host's amount waits in the
            // touches row until it is collected.
            var reward = ServiceValues.Value(sql, "touch_reward_money");
            var money = Wallet.Credit(sql, call.Mid, reward);
            return new JsonObject
            {
                ["reward_money"] = reward,
                ["money"] = money,
                ["daily_touch_max"] = max,
                ["daily_touch_count"] = done + 1,
            };
        });
    }

    private static JsonObject Visit(ApiCall call)
    {
        var host = call.Body.String("host_mid", 200);
        return call.Service.Database.Read(sql =>
        {
            RequireUser(sql, host);
            // Summary can answer null by its type, so that case gets the same error as
            // RequireUser, which has already turned away missing users and those who left.
            var user = Summary(sql, call.Mid, host) ?? throw new ApiError(ApiCodes.NotFound, "This user does not exist or has left");
            // Looks at today only, so "did_touch" falls back to 0 when a new UTC day begins and
            // tells whether Touch would refuse this room as already touched.
            var touched = sql.Scalar<long>("SELECT COUNT(*) FROM touches WHERE host_mid = $h AND toucher_mid = $mid AND day = $d",
                ("$h", host), ("$mid", call.Mid), ("$d", UserApi.Day(call.Now)));
            return new JsonObject
            {
                ["user"] = user,
                ["studio"] = StudioApi.StudioOf(sql, host),
                ["follower_count"] = FollowerCount(sql, host),
                ["sale_count"] = MarketApi.SaleCount(sql, host),
                ["did_touch"] = touched > 0 ? 1 : 0,
            };
        });
    }
}
