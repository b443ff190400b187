using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Seed;

/// <summary>
/// A new account's first sale: a copy of a sample design on sale under the new user's name and three orders of it
/// from sample people, not yet delivered (acorns, a coupon with its bonus, one from an outfit), so the new-order
/// notice and the order panel have something to show on a fresh data folder; and one set the new user bought
/// from a sample person, delivered and unwrapped, so the wardrobe holds a bought set.
/// </summary>
public static class OrderSeed
{
    public const int OrderCount = 3;

    /// <summary>The same listing and orders for every account that has never sold anything (a story's runner asks).</summary>
    public static void ForAccountsWithoutSales(Sql sql, long now)
    {
        var mids = sql.Query("""
            SELECT mid FROM users WHERE mid NOT LIKE 'sample-%' AND mid NOT IN (SELECT seller_mid FROM sales)
            """, r => r.GetString(0));
        foreach (var mid in mids) NewSellerOrders(sql, mid, now);
    }

    public static void NewSellerOrders(Sql sql, string mid, long now)
    {
        var from = sql.Scalar<long>("SELECT itemset_id FROM itemsets WHERE is_on_sale = 1 AND deleted = 0 AND customizer_mid NOT IN ('', '0') ORDER BY itemset_id LIMIT 1");
        if (from == 0) return;
        var id = sql.Scalar<long>("SELECT MAX(itemset_id) FROM itemsets") + 1;
        var firstItem = sql.Scalar<long>("SELECT COALESCE(MAX(item_id), 0) FROM items") + 1;
        sql.Execute("CREATE TEMP TABLE order_set AS SELECT * FROM itemsets WHERE itemset_id = $from", ("$from", from));
        sql.Execute("UPDATE order_set SET itemset_id = $id, customizer_mid = $mid, is_on_sale = 1, current_price = 40, price = 40, sale_option = 2, sale_started_at = $at, created_at = $at",
            ("$id", id), ("$mid", mid), ("$at", now - 3 * 86400L));
        sql.Execute("INSERT INTO itemsets SELECT * FROM order_set");
        sql.Execute("DROP TABLE order_set");
        sql.Execute("CREATE TEMP TABLE order_items AS SELECT * FROM items WHERE itemset_id = $from", ("$from", from));
        sql.Execute("UPDATE order_items SET item_id = $first + pos, itemset_id = $id", ("$first", firstItem), ("$id", id));
        sql.Execute("INSERT INTO items SELECT * FROM order_items");
        sql.Execute("DROP TABLE order_items");

        var outfit = sql.Scalar<long>("SELECT COALESCE(MIN(coordination_id), 0) FROM coordinations WHERE mid = $b AND deleted = 0", ("$b", SampleUserSeed.MidOf(2)));
        var bonus = ServiceValues.Value(sql, "coupon_bonus");
        (int Buyer, int Coupon, long Outfit, int Bonus, long Ago)[] orders =
        [
            (0, 0, 0, 0, 5400),
            (1, 1, 0, bonus, 3000),
            (2, 0, outfit, 0, 900),
        ];
        foreach (var o in orders)
            sql.Execute("""
                INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, using_coupon, coordination_id, sold_at, coupon_bonus)
                VALUES ($set, $mid, $buyer, 40, $coupon, $outfit, $at, $bonus)
                """, ("$set", id), ("$mid", mid), ("$buyer", SampleUserSeed.MidOf(o.Buyer)), ("$coupon", o.Coupon),
                ("$outfit", o.Outfit), ("$at", now - o.Ago), ("$bonus", o.Bonus));
        Bought(sql, mid, now);
    }

    /// <summary>The sample design bought from its maker, who delivered it with a note; already in the wardrobe.</summary>
    public const int BoughtSet = InventoryApi.FirstDesignId + 6;

    static void Bought(Sql sql, string mid, long now)
    {
        var set = sql.Single("SELECT customizer_mid, current_price FROM itemsets WHERE itemset_id = $id AND deleted = 0",
            r => new { Seller = r.Text("customizer_mid"), Price = r.Int("current_price") }, ("$id", BoughtSet));
        if (set == null || set.Seller is "" or "0") return;
        var sold = now - 2 * 86400L;
        var sale = MarketApi.MakeSale(sql, BoughtSet, set.Seller, mid, set.Price, MarketApi.ByAcorn, 0, 0, sold, true, "Thank you! Enjoy the hat.");
        sql.Execute("UPDATE sales SET delivered_at = $d, opened_at = $o WHERE sale_id = $id", ("$d", sold + 3600), ("$o", sold + 7200), ("$id", sale));
        sql.Execute("INSERT OR IGNORE INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, $at)",
            ("$mid", mid), ("$id", BoughtSet), ("$at", sold + 7200));
    }
}
