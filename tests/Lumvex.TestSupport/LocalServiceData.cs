using Lumvex.LocalService.Storage;

namespace Lumvex.TestSupport;

/// <summary>
/// Direct writes into a running fixture's database, for what no request of the app makes yet (activity
/// messages come from other people's actions, points from sales, the giving allowance from the day).
/// </summary>
public static class LocalServiceData
{
    private static Database Db(LocalServiceFixture service) => new(service.Host.DataDir);

    public static void SetServiceValue(this LocalServiceFixture service, string key, int value) =>
        Db(service).Write(sql => sql.Execute("INSERT OR REPLACE INTO service_values (key, value) VALUES ($k, $v)",
            ("$k", key), ("$v", value.ToString(System.Globalization.CultureInfo.InvariantCulture))));

    /// <summary>Sets the balances given; the others keep their values.</summary>
    public static void SetBalances(this LocalServiceFixture service, string mid, int? money = null, int? giftMoney = null, int? point = null) =>
        Db(service).Write(sql => sql.Execute("""
            UPDATE users SET money = COALESCE($money, money), gift_money = COALESCE($gift, gift_money), point = COALESCE($point, point)
            WHERE mid = $mid
            """, ("$money", money), ("$gift", giftMoney), ("$point", point), ("$mid", mid)));

    /// <summary>Puts a message into the feed of <paramref name="toMid"/>; gives its id.</summary>
    public static int AddSocialMessage(this LocalServiceFixture service, string toMid, string fromMid, string messageType,
        string contentType, int contentId, long createdAt, int money = 0, string payload = "") =>
        Db(service).Write(sql =>
        {
            sql.Execute("""
                INSERT INTO social_messages (mid, message_type, content_type, content_id, payload, from_mid, money, created_at)
                VALUES ($mid, $type, $content_type, $content_id, $payload, $from, $money, $at)
                """, ("$mid", toMid), ("$type", messageType), ("$content_type", contentType), ("$content_id", contentId),
                ("$payload", payload), ("$from", fromMid), ("$money", money), ("$at", createdAt));
            return (int)sql.Scalar<long>("SELECT last_insert_rowid()");
        });

    /// <summary>Adds a point record and the same difference to the user's point balance; gives the record's id.</summary>
    public static int AddPointRecord(this LocalServiceFixture service, string mid, int difference, string reason, string itemsetName, long createdAt) =>
        Db(service).Write(sql =>
        {
            sql.Execute("""
                INSERT INTO point_records (mid, difference, reason, itemset_name, created_at)
                VALUES ($mid, $difference, $reason, $itemset, $at)
                """, ("$mid", mid), ("$difference", difference), ("$reason", reason), ("$itemset", itemsetName), ("$at", createdAt));
            sql.Execute("UPDATE users SET point = point + $d WHERE mid = $mid", ("$d", difference), ("$mid", mid));
            return (int)sql.Scalar<long>("SELECT last_insert_rowid()");
        });

    /// <summary>A design of <paramref name="mid"/>, held by the maker; gives its id (from 6000000 up).</summary>
    public static int AddDesign(this LocalServiceFixture service, string mid, string name, bool onSale = false, int subcategory = 301) =>
        Db(service).Write(sql =>
        {
            var id = (int)sql.Scalar<long>("SELECT MAX(6000000, COALESCE(MAX(itemset_id) + 1, 0)) FROM itemsets");
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, category, subcategory, customizer_mid, is_on_sale, created_at)
                VALUES ($id, CASE WHEN $sub / 100 = 5 THEN 0 ELSE 10001 END, $name, $sub / 100, $sub, $mid, $sale, 1767225600)
                """, ("$id", id), ("$name", name), ("$mid", mid), ("$sale", onSale ? 1 : 0), ("$sub", subcategory));
            sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, 1767225600)",
                ("$mid", mid), ("$id", id));
            return id;
        });

    /// <summary>A comment of <paramref name="mid"/> on a content; gives its id.</summary>
    public static int AddComment(this LocalServiceFixture service, string contentType, int contentId, string mid, string text, bool isPrivate = false) =>
        Db(service).Write(sql =>
        {
            sql.Execute("""
                INSERT INTO comments (content_type, content_id, mid, comment, is_private, mention_mid, created_at)
                VALUES ($type, $id, $mid, $text, $private, '', 1767225600)
                """, ("$type", contentType), ("$id", contentId), ("$mid", mid), ("$text", text), ("$private", isPrivate ? 1 : 0));
            return (int)sql.Scalar<long>("SELECT last_insert_rowid()");
        });

    /// <summary>An outfit of <paramref name="mid"/> wearing <paramref name="sets"/>; gives its id, the next free one.</summary>
    public static int AddOutfit(this LocalServiceFixture service, string mid, params int[] sets) =>
        Db(service).Write(sql =>
        {
            var id = (int)sql.Scalar<long>("SELECT COALESCE(MAX(coordination_id), 0) + 1 FROM coordinations");
            sql.Execute("INSERT INTO coordinations (coordination_id, mid, model_id, created_at) VALUES ($id, $mid, 10001, 1767225600)",
                ("$id", id), ("$mid", mid));
            for (var i = 0; i < sets.Length; i++)
                sql.Execute("INSERT INTO coordination_itemsets (coordination_id, pos, itemset_id) VALUES ($id, $pos, $set)",
                    ("$id", id), ("$pos", i), ("$set", sets[i]));
            return id;
        });

    /// <summary>A sale of <paramref name="itemsetId"/> made from the outfit <paramref name="coordinationId"/>.</summary>
    public static void AddOutfitSale(this LocalServiceFixture service, string buyer, string seller, int itemsetId, int coordinationId) =>
        Db(service).Write(sql => sql.Execute("""
            INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, coordination_id, sold_at)
            VALUES ($set, $seller, $buyer, 10, $codi, 1767225600)
            """, ("$set", itemsetId), ("$seller", seller), ("$buyer", buyer), ("$codi", coordinationId)));

    /// <summary><paramref name="count"/> delivered, unopened orders of <paramref name="itemsetId"/> for the buyer.</summary>
    public static void AddDeliveredOrders(this LocalServiceFixture service, string buyer, string seller, int itemsetId, int count) =>
        Db(service).Write(sql =>
        {
            for (var i = 0; i < count; i++)
                sql.Execute("""
                    INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, sold_at, delivered_at)
                    VALUES ($set, $seller, $buyer, 10, 1767225600, 1767225601)
                    """, ("$set", itemsetId), ("$seller", seller), ("$buyer", buyer));
        });

    /// <summary>Marks a design deleted without the service's checks, as data from an older service may hold.</summary>
    /// <summary>A plain studio for the user, as the studio wizard would make it.</summary>
    public static void AddStudio(this LocalServiceFixture service, string mid, string name = "Test studio") =>
        Db(service).Write(sql => sql.Execute("""
            INSERT OR IGNORE INTO studios (mid, name, description, top_no, top_color, body_no, body_color, sign_kind, sign_no,
                sign_color, interior_no, created_at)
            VALUES ($mid, $name, '', 1, 0, 1, 0, 'text', 1, 0, 1, 1767225600)
            """, ("$mid", mid), ("$name", name)));

    public static void MarkDeleted(this LocalServiceFixture service, int itemsetId) =>
        Db(service).Write(sql => sql.Execute("UPDATE itemsets SET deleted = 1 WHERE itemset_id = $id", ("$id", itemsetId)));

    /// <summary>Takes an item set off sale, as when its sale ends.</summary>
    public static void EndSale(this LocalServiceFixture service, int itemsetId) =>
        Db(service).Write(sql => sql.Execute("UPDATE itemsets SET is_on_sale = 0, ended_at = 1 WHERE itemset_id = $id", ("$id", itemsetId)));

    /// <summary>Moves the user's daily counters back a day, as if a UTC midnight had passed since they were set.</summary>
    public static void PassMidnight(this LocalServiceFixture service, string mid) =>
        Db(service).Write(sql => sql.Execute("""
            UPDATE users SET gift_money_day = gift_money_day - 1, daily_touch_day = daily_touch_day - 1 WHERE mid = $mid
            """, ("$mid", mid)));

    /// <summary>Sets today's touch count of the user, as if they had touched that many rooms.</summary>
    public static void SetTouchCount(this LocalServiceFixture service, string mid, int count) =>
        Db(service).Write(sql => sql.Execute("""
            UPDATE users SET daily_touch_count = $n, daily_touch_day = $day WHERE mid = $mid
            """, ("$n", count), ("$day", DateTime.UtcNow.Year * 10000 + DateTime.UtcNow.Month * 100 + DateTime.UtcNow.Day), ("$mid", mid)));
}
