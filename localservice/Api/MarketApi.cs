/*
 * Runs the trade in user designs, from listing to unwrapping. Register puts a design on sale; Buy
 * takes acorns or a coupon and writes a sale row; Deliver stamps that row and pays the seller
 * points; Open turns it into an inventory copy. The sale row carries the state between these calls
 * in delivered_at, opened_at and canceled_at, where 0 means not yet, so delivery has to come
 * before opening. Gifts use the same rows but start out delivered. Listings are built by
 * SaleEntries on top of InventoryApi.Query, and state checks sit in the same database call as the
 * change they guard.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// The market: a maker lists a design they own at the category's minimum price or more; buyers pay the
/// service's current price (a stale price is refused), which then rises by the listing's increase; the
/// seller delivers, the buyer opens (into the inventory), coupon bonuses and item gifts, each once.
/// </summary>
internal static class MarketApi
{
    /// <summary>
    /// How a sale was paid, kept in sales.using_coupon. AsGift rows are free copies: the seller's
    /// counts and sold list leave them out, and ReceiveGift looks for them to see whether a user
    /// already has one.
    /// </summary>
    public const int ByAcorn = 0, ByCoupon = 1, AsGift = 7;
    /// <summary>
    /// Values of sale_option. A CouponSale can be bought with acorns too; a PlainSale refuses the
    /// coupon route.
    /// </summary>
    public const int PlainSale = 1, CouponSale = 2;
    /// <summary>
    /// Codes that ReceiveGift sends inside a normal reply through Answer, not as thrown errors.
    /// </summary>
    public const int GiftEnded = 1101, GiftLimitReached = 1102, GiftAlreadyReceived = 1103;

    public static void Map(ApiRoutes routes)
    {
        // Both purchase routes share Buy; the flag picks what is taken from the buyer and what the
        // reply reports.
        routes.AfterLogin("market/buy_itemset", c => Buy(c, false));
        routes.AfterLogin("market/buy_itemset_by_coupon", c => Buy(c, true));
        routes.AfterLogin("market/deliver_itemset", Deliver);
        routes.AfterLogin("market/get_delivered_itemset_list", GetDelivered);
        routes.AfterLogin("market/get_gift_itemset", GetGift);
        routes.AfterLogin("market/get_itemset_detail", GetDetail);
        routes.AfterLogin("market/get_new_sold_itemset_count", GetNewSoldCount);
        routes.AfterLogin("market/get_sale_itemset", GetSale);
        // A null host lists the whole market; the studio route below passes the user that
        // ModelApi.Host gives for the call.
        routes.AfterLogin("market/get_sale_itemset_list", c => GetSaleList(c, null));
        routes.AfterLogin("market/get_studio_sale_itemset_list", c => GetSaleList(c, ModelApi.Host(c)));
        routes.AfterLogin("market/get_sellable_itemset_list", GetSellable);
        routes.AfterLogin("market/get_sold_itemset_list", GetSold);
        routes.AfterLogin("market/open_itemset", Open);
        routes.AfterLogin("market/receive_coupon_bonus", ReceiveBonus);
        routes.AfterLogin("market/receive_gift_itemset", ReceiveGift);
        routes.AfterLogin("market/register_itemset", Register);
        routes.AfterLogin("market/set_gift_itemset", SetGift);
    }

    /// <summary>The highest sale id already listed to the seller; 0 before any.</summary>
    public static long SeenSaleId(Sql sql, string mid) =>
        sql.Scalar<long>("SELECT seen_sale_id FROM users WHERE mid = $mid", ("$mid", mid));

    /// <summary>
    /// Counts the seller's orders whatever their state, so cancelled and undelivered ones are
    /// included; gifts are not.
    /// </summary>
    public static long SaleCount(Sql sql, string mid) =>
        sql.Scalar<long>("SELECT COUNT(*) FROM sales WHERE seller_mid = $mid AND using_coupon <> $gift", ("$mid", mid), ("$gift", AsGift));

    /// <summary>A 64-bit id of the body; the app sends sale ids with all their digits.</summary>
    public static long Long(JsonBody body, string key)
    {
        // A missing key gives null here, matches neither pattern and ends in the same error as a
        // wrong type.
        if (body.Json[key] is JsonValue v && v.TryGetValue<long>(out var n)) return n;
        // Accepts a whole number written as a decimal, so 12.0 gives 12 and 12.5 is refused. The
        // 9e15 bound stays below 2^53, about 9.007e15, beyond which a double can no longer hold
        // every whole number.
        if (body.Json[key] is JsonValue d && d.TryGetValue<double>(out var f) && f == Math.Floor(f) && Math.Abs(f) < 9e15) return (long)f;
        throw new ApiError(ApiCodes.BadRequest, $"\"{key}\" must be a whole number");
    }

    /// <summary>Item set objects with the sale's fields: the seller (the maker), studio and price.</summary>
    public static List<JsonObject> SaleEntries(Sql sql, string viewer, string fromWhere, params (string, object?)[] parameters) =>
        SaleEntries(sql, viewer, null, fromWhere, parameters);

    public static List<JsonObject> SaleEntries(Sql sql, string viewer, PageSeek? seek, string fromWhere, params (string, object?)[] parameters)
    {
        // Query brings the common set fields; the loop then adds the sale's and replaces
        // comment_count. It runs further queries for each set, so the page size decides the cost.
        var sets = InventoryApi.Query(sql, viewer, seek, fromWhere, parameters);
        foreach (var set in sets)
        {
            var id = set["itemset_id"]!.GetValue<int>();
            var seller = set["customizer_mid"]!.GetValue<string>();
            // Single is called for its side effect: the row reader writes the three fields into
            // set, and the value it returns is not used.
            sql.Single("SELECT current_price, sale_started_at, sale_option FROM itemsets WHERE itemset_id = $id", r =>
            {
                set["current_price"] = r.Int("current_price");
                set["sale_started_at"] = r.Long("sale_started_at");
                set["sale_option"] = r.Int("sale_option");
                return set;
            }, ("$id", id));
            // A seller without a studio gives null here, which becomes studio 0 with an empty name
            // below, so both keys are present either way.
            var studio = sql.Single("SELECT studio_id, name FROM studios WHERE mid = $mid", r => new { Id = r.Int("studio_id"), Name = r.Text("name") }, ("$mid", seller));
            set["studio_id"] = studio?.Id ?? 0;
            set["studio_name"] = studio?.Name ?? "";
            set["seller_mid"] = seller;
            // A sale's comments are the market's, the list its page shows, not the set's own.
            set["comment_count"] = sql.Scalar<long>("SELECT " + CommentApi.VisibleCount("'market'", "$id", "$owner"),
                ("$id", id), ("$owner", seller), ("$viewer", viewer));
        }
        return sets;
    }

    /// <summary>The outfit a sale is counted for: <paramref name="codi"/> when it is a live outfit wearing the set, else 0.</summary>
    public static int SourceOutfit(Sql sql, int codi, int itemset) =>
        codi != 0 && sql.Scalar<long>("""
            SELECT COUNT(*) FROM coordinations c WHERE c.coordination_id = $c AND c.deleted = 0
              AND (c.background_itemset_id = $s OR EXISTS (SELECT 1 FROM coordination_itemsets i WHERE i.coordination_id = c.coordination_id AND i.itemset_id = $s))
            """, ("$c", codi), ("$s", itemset)) > 0 ? codi : 0;

    /// <summary>A new sale row; gives its id (refused past the 32-bit range the app reads in places).</summary>
    public static long MakeSale(Sql sql, int itemset, string seller, string buyer, int price, int usingCoupon, int codi, int gacha,
        long now, bool delivered, string message = "", int couponBonus = 0)
    {
        // delivered_at is the current time when delivered is true and 0 otherwise; that 0 is what
        // makes the order wait for Deliver. Gifts pass true, purchases false.
        sql.Execute("""
            INSERT INTO sales (itemset_id, seller_mid, buyer_mid, price, using_coupon, coordination_id, gacha_id, sold_at,
                delivered_at, message, coupon_bonus)
            VALUES ($set, $seller, $buyer, $price, $coupon, $codi, $gacha, $now, $delivered, $message, $bonus)
            """, ("$set", itemset), ("$seller", seller), ("$buyer", buyer), ("$price", price), ("$coupon", usingCoupon),
            ("$codi", codi), ("$gacha", gacha), ("$now", now), ("$delivered", delivered ? now : 0), ("$message", message),
            ("$bonus", couponBonus));
        // Must directly follow the insert on the same connection, since another insert in between
        // would change the value.
        var id = sql.Scalar<long>("SELECT last_insert_rowid()");
        if (id > int.MaxValue) throw new ApiError(ApiCodes.InternalError, "No sale numbers are left");
        return id;
    }

    /// <summary>Takes acorns from "money"; false when the balance is too small, which never goes below 0.</summary>
    public static bool Debit(Sql sql, string mid, int amount) => amount >= 0 &&
        sql.Execute("UPDATE users SET money = money - $n WHERE mid = $mid AND money >= $n", ("$n", amount), ("$mid", mid)) == 1;

    /// <summary>
    /// Nobody is left to deliver: the seller's listings leave the market, and every order not yet delivered is
    /// cancelled and paid back to its buyer, acorns or the coupon.
    /// </summary>
    public static void SellerLeft(Sql sql, string seller, long now)
    {
        // is_on_sale is the condition as well as a changed column, so designs not on sale keep
        // their values. Taking the listings off sale also stops new orders, as Buy looks for
        // is_on_sale 1.
        sql.Execute("UPDATE itemsets SET is_on_sale = 0, can_give_gift = 0 WHERE customizer_mid = $mid AND is_on_sale = 1", ("$mid", seller));
        // The orders still open: not delivered, not cancelled, and paid with acorns or a coupon.
        // Gifts cost nothing and are not among them.
        var open = sql.Query("""
            SELECT sale_id, buyer_mid, price, using_coupon FROM sales
            WHERE seller_mid = $mid AND delivered_at = 0 AND canceled_at = 0 AND using_coupon IN ($acorn, $coupon)
            """, r => new { Id = r.Long("sale_id"), Buyer = r.Text("buyer_mid"), Price = r.Long("price"), Coupon = r.Int("using_coupon") },
            ("$mid", seller), ("$acorn", ByAcorn), ("$coupon", ByCoupon));
        // Pays back one order at a time. Acorns are capped at the 32-bit maximum: a balance of
        // 2147483000 and a price of 1000 give 2147483647. An acorn order at price 0 returns
        // nothing but is still marked cancelled.
        foreach (var order in open)
        {
            if (order.Coupon == ByCoupon)
            {
                // Comes before the coupon is added, as it comes before one is spent in Buy, so the
                // refund goes on top of the stock it leaves.
                UserApi.ChargeCoupons(sql, order.Buyer, now);
                sql.Execute("UPDATE users SET coupon = coupon + 1 WHERE mid = $mid", ("$mid", order.Buyer));
                // Back at a full stock the clock stops, as it does when a grant fills it.
                sql.Execute("UPDATE users SET coupon_charge_at = 0 WHERE mid = $mid AND coupon >= $max",
                    ("$mid", order.Buyer), ("$max", ServiceValues.All(sql).CouponMax));
            }
            else if (order.Price > 0)
                sql.Execute("UPDATE users SET money = MIN($max, money + $n) WHERE mid = $mid",
                    ("$max", int.MaxValue), ("$n", order.Price), ("$mid", order.Buyer));
            // This mark keeps a refund from being paid twice, because the query above skips
            // cancelled orders; Deliver refuses them as well.
            sql.Execute("UPDATE sales SET canceled_at = $now WHERE sale_id = $id", ("$now", now), ("$id", order.Id));
        }
    }

    /// <summary>
    /// Checks the listing, takes the payment, writes the order and raises the price, all in one
    /// Write call. The reply holds the new acorn balance or, for a coupon, the remaining stock and
    /// its charge time.
    /// </summary>
    private static JsonObject Buy(ApiCall call, bool byCoupon)
    {
        var id = call.Body.Int("itemset_id");
        // The price the buyer was shown. It is compared with the stored one and not charged
        // itself.
        var shown = call.Body.Int("current_price");
        var codi = call.Body.IntOr("coordination_id", 0);
        return call.Service.Database.Write(sql =>
        {
            // The join drops listings of makers who have left. A set whose maker has no users row
            // is kept, because COALESCE reads the missing left_at as 0.
            var set = sql.Single("""
                SELECT s.* FROM itemsets s LEFT JOIN users u ON u.mid = s.customizer_mid
                WHERE s.itemset_id = $id AND s.is_on_sale = 1 AND s.deleted = 0 AND COALESCE(u.left_at, 0) = 0
                """, r => new
            {
                Seller = r.Text("customizer_mid"), Price = r.Int("current_price"), Increase = r.Int("price_increase"),
                Option = r.Int("sale_option"), Ended = r.Long("ended_at"),
            }, ("$id", id)) ?? throw new ApiError(ApiCodes.NotFound, "This item is not on sale");
            // 0 means no end is set. A sale ending at exactly call.Now counts as ended.
            if (set.Ended != 0 && set.Ended <= call.Now) throw new ApiError(ApiCodes.NotAllowed, "This sale has ended");
            if (set.Seller == call.Mid) throw new ApiError(ApiCodes.NotAllowed, "You cannot buy your own item");
            // With a price of 100 and an increase of 10, one sale moves the price to 110; a second
            // buyer still sending 100 is refused instead of being charged 110 unseen.
            if (shown != set.Price) throw new ApiError(ApiCodes.NotAllowed, "The price has changed; please look again");
            var bonus = 0;
            if (byCoupon)
            {
                if (set.Option != CouponSale) throw new ApiError(ApiCodes.NotAllowed, "This item cannot be bought with a coupon");
                UserApi.ChargeCoupons(sql, call.Mid, call.Now);
                // The coupon > 0 condition and the subtraction are one statement: no changed row
                // means no coupon, and this step cannot take the stock below 0.
                if (sql.Execute("UPDATE users SET coupon = coupon - 1 WHERE mid = $mid AND coupon > 0", ("$mid", call.Mid)) == 0)
                    throw new ApiError(ApiCodes.NotAllowed, "You have no coupon left");
                // A full stock stops the clock; spending from it starts the next grant.
                sql.Execute("UPDATE users SET coupon_charge_at = $at WHERE mid = $mid AND coupon_charge_at = 0",
                    ("$at", call.Now + ServiceValues.All(sql).CouponIntervalSeconds), ("$mid", call.Mid));
                // Stored on the sale for the seller, who collects it later through ReceiveBonus;
                // acorn orders keep a bonus of 0.
                bonus = ServiceValues.Value(sql, "coupon_bonus");
            }
            else if (!Debit(sql, call.Mid, set.Price))
                throw new ApiError(ApiCodes.NotAllowed, "You do not have enough acorns");
            // 0 when the request names no outfit, or names one that is deleted or does not contain
            // the set. The sale is then credited to no outfit and no message is sent.
            var outfit = SourceOutfit(sql, codi, id);
            // A coupon order records the price too, though no acorns were taken; TryDeliver looks
            // at the payment kind and pays no points for it.
            MakeSale(sql, id, set.Seller, call.Mid, set.Price, byCoupon ? ByCoupon : ByAcorn, outfit, 0, call.Now, false, couponBonus: bonus);
            if (outfit != 0)
                SocialMessageApi.Tell(sql, CommentApi.OwnerOf(sql, "coordination", outfit), call.Mid, "coordination.sold.itemset", "C", outfit, call.Now);
            // Runs after the sale has stored the old price, so the increase applies to the next
            // buyer. Coupon orders raise the price as well.
            sql.Execute("UPDATE itemsets SET current_price = MIN($max, current_price + price_increase) WHERE itemset_id = $id",
                ("$max", int.MaxValue), ("$id", id));
            if (!byCoupon) return new JsonObject { ["money"] = Wallet.Money(sql, call.Mid) };
            return sql.Single("SELECT coupon, coupon_charge_at FROM users WHERE mid = $mid",
                r => new JsonObject { ["coupon"] = r.Int("coupon"), ["coupon_charge_at"] = r.Long("coupon_charge_at") }, ("$mid", call.Mid))!;
        });
    }

    /// <summary>
    /// Hands one order over for its seller. A repeated call finds delivered_at set and is refused,
    /// so the points are paid once.
    /// </summary>
    private static JsonObject Deliver(ApiCall call)
    {
        var saleId = Long(call.Body, "sale_id");
        var message = call.Body.StringOr("message", "", 200);
        return call.Service.Database.Write(sql =>
        {
            // The set's name is read along with the sale because the seller's point record keeps
            // it.
            var sale = sql.Single("""
                SELECT s.*, i.name FROM sales s JOIN itemsets i ON i.itemset_id = s.itemset_id WHERE s.sale_id = $id
                """, r => new { Seller = r.Text("seller_mid"), Delivered = r.Long("delivered_at"), Price = r.Int("price"),
                    Coupon = r.Int("using_coupon"), Name = r.Text("name"), Canceled = r.Long("canceled_at") }, ("$id", saleId))
                ?? throw new ApiError(ApiCodes.NotFound, "There is no such order");
            if (sale.Seller != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only the seller delivers an order");
            if (sale.Delivered != 0) throw new ApiError(ApiCodes.NotAllowed, "This order has already been delivered");
            if (sale.Canceled != 0) throw new ApiError(ApiCodes.NotAllowed, "This order has been cancelled");
            // False here means the seller's balance has no room for the points. The order stays
            // undelivered, so the seller can try again once there is room.
            if (!TryDeliver(sql, saleId, call.Mid, sale.Price, sale.Coupon, sale.Name, message, call.Now, out var point))
                throw new ApiError(ApiCodes.NotAllowed, "Your point balance cannot hold any more points");
            return new JsonObject { ["gained_point"] = point };
        });
    }

    /// <summary>
    /// The seller hands an undelivered order over: acorn orders earn the seller their price in points. False, with
    /// nothing changed, when the seller's points could not hold them.
    /// </summary>
    static bool TryDeliver(Sql sql, long saleId, string seller, int price, int usingCoupon, string name, string message, long now, out int point)
    {
        // An acorn order at 120 earns 120 points. A coupon order earns 0, which skips the room
        // check and the point writes, but it is still marked delivered.
        point = usingCoupon == ByAcorn ? price : 0;
        // The app reads the balance in 32 bits: a delivery it could not show is refused, not clipped.
        if (point > 0 && sql.Scalar<long>("SELECT point FROM users WHERE mid = $mid", ("$mid", seller)) + point > int.MaxValue) return false;
        // Nothing here tests whether the order was delivered or cancelled before. The callers must
        // do that, as Deliver does with its checks and DeliverSampleOrders with its query;
        // otherwise the points would be paid again.
        sql.Execute("UPDATE sales SET delivered_at = $now, message = $m, gained_point = $p WHERE sale_id = $id",
            ("$now", now), ("$m", message), ("$p", point), ("$id", saleId));
        if (point > 0)
        {
            // The balance and its history row are written with the same amount, and just for
            // orders that earn points, so a coupon delivery leaves no zero entry in the history.
            sql.Execute("UPDATE users SET point = point + $p WHERE mid = $mid", ("$p", point), ("$mid", seller));
            sql.Execute("INSERT INTO point_records (mid, difference, reason, itemset_name, created_at) VALUES ($mid, $p, 'point.sold', $n, $now)",
                ("$mid", seller), ("$p", point), ("$n", name), ("$now", now));
        }
        return true;
    }

    /// <summary>
    /// Saved as the order's message when it is delivered on a sample person's behalf.
    /// </summary>
    public const string SampleSellerNote = "Thank you for your order! I hope you like it.";

    /// <summary>
    /// The sample people sign in nowhere, so their orders to this buyer are delivered for them once the delay has
    /// passed since the order, each at that moment, by the seller's own rule.
    /// </summary>
    public static void DeliverSampleOrders(Sql sql, string buyer, long now, int delaySeconds)
    {
        // With a delay of 60, an order sold at 1000 is not due at 1059 and is due at 1060. If the
        // buyer comes back at 5000, the stored delivery time is still 1060. A negative delay
        // counts as 0. Going by sale_id gives older orders the first claim on the room left in a
        // seller's point balance.
        var due = sql.Query("""
            SELECT s.sale_id, s.seller_mid, s.price, s.using_coupon, s.sold_at, i.name FROM sales s JOIN itemsets i ON i.itemset_id = s.itemset_id
            WHERE s.buyer_mid = $mid AND s.delivered_at = 0 AND s.canceled_at = 0 AND s.seller_mid LIKE 'sample-%' AND s.sold_at <= $due
            ORDER BY s.sale_id
            """, r => (Id: r.Long("sale_id"), Seller: r.Text("seller_mid"), Price: r.Int("price"), Coupon: r.Int("using_coupon"),
                At: r.Long("sold_at"), Name: r.Text("name")), ("$mid", buyer), ("$due", now - Math.Max(0, delaySeconds)));
        // One whose maker's points are full waits, as the maker's own delivery would be refused.
        foreach (var o in due)
            TryDeliver(sql, o.Id, o.Seller, o.Price, o.Coupon, o.Name, SampleSellerNote, Math.Min(now, o.At + Math.Max(0, delaySeconds)), out _);
    }

    private static JsonObject GetDelivered(ApiCall call)
    {
        // 0, also the value when the key is missing, switches the model filter in the query off.
        var model = call.Body.IntOr("model_id", 0);
        var page = Math.Max(0, call.Body.IntOr("page", 0));
        // The app asks for every delivered order in one page; only the buyer's own orders make it long.
        var count = Math.Max(0, call.Body.IntOr("count", int.MaxValue));
        // What the sample people owe this buyer arrives first, as their own delivery would have.
        call.Service.Database.Write(sql => DeliverSampleOrders(sql, call.Mid, call.Now, call.Service.Options.SampleDeliverySeconds));
        // This count is not capped the way InventoryApi.Paging does it, so the product is taken in
        // 64 bits: page 2 of 2147483647 gives 4294967294.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("delivered", model, call.Mid), page, count, (long)page * count, SortKey.Asc("s.sale_id"));
        // Lists what is delivered but not yet opened, gifts included, lowest sale id first. A
        // model filter also lets through sets with model_id 0, which are tied to no single model.
        // The studio name falls back to the seller's nickname.
        var list = call.Service.Database.Read(sql => seek.Served(sql.Query($"""
            SELECT s.sale_id, s.using_coupon, s.message, s.seller_mid, i.itemset_id, i.model_id, i.subcategory, i.name,
                i.thumbnail_path, COALESCE(st.studio_id, 0) AS studio_id, COALESCE(st.name, u.nickname) AS studio_name{seek.Columns}
            FROM sales s JOIN itemsets i ON i.itemset_id = s.itemset_id JOIN users u ON u.mid = s.seller_mid
            LEFT JOIN studios st ON st.mid = s.seller_mid
            WHERE s.buyer_mid = $mid AND s.delivered_at <> 0 AND s.opened_at = 0
              AND ($model = 0 OR i.model_id = $model OR i.model_id = 0) {seek.Where}
            {seek.OrderLimit}
            """, seek.Reading(r => (JsonNode)new JsonObject
            {
                ["sale_id"] = r.Long("sale_id"),
                ["model_id"] = r.Int("model_id"),
                ["itemset_id"] = r.Int("itemset_id"),
                ["subcategory"] = r.Int("subcategory"),
                ["name"] = r.Text("name"),
                ["thumbnail_path"] = r.Text("thumbnail_path"),
                ["studio_id"] = r.Int("studio_id"),
                ["studio_name"] = r.Text("studio_name"),
                ["seller_mid"] = r.Text("seller_mid"),
                ["message"] = r.Text("message"),
                ["using_coupon"] = r.Int("using_coupon"),
            }), [("$mid", call.Mid), ("$model", model), .. seek.Parameters])));
        return new JsonObject { ["delivered_itemset_list"] = new JsonArray([.. list]) };
    }

    /// <summary>The buyer unwraps a delivered set (or a gacha draw) into the inventory, once.</summary>
    private static JsonObject Open(ApiCall call)
    {
        var saleId = Long(call.Body, "sale_id");
        call.Service.Database.Write(sql =>
        {
            var sale = sql.Single("SELECT * FROM sales WHERE sale_id = $id", r => new
            {
                Buyer = r.Text("buyer_mid"), Set = r.Int("itemset_id"), Delivered = r.Long("delivered_at"), Opened = r.Long("opened_at"),
            }, ("$id", saleId)) ?? throw new ApiError(ApiCodes.NotFound, "There is no such order");
            if (sale.Buyer != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only the buyer opens an order");
            // Cancelled orders stop here too: SellerLeft cancels undelivered orders only, and
            // Deliver refuses them afterwards, so their delivered_at stays 0.
            if (sale.Delivered == 0) throw new ApiError(ApiCodes.NotAllowed, "This order has not been delivered yet");
            if (sale.Opened != 0) throw new ApiError(ApiCodes.NotAllowed, "This item has already been opened");
            // The stamp makes a second Open fail and takes the order off the delivered list. It is
            // written in the same call as the inventory copy, so the two belong together.
            sql.Execute("UPDATE sales SET opened_at = $now WHERE sale_id = $id", ("$now", call.Now), ("$id", saleId));
            // A first copy adds a row with own_count 1. A further copy of the same set turns 1
            // into 2 and leaves acquired_at at its first value.
            sql.Execute("""
                INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $set, 1, $now)
                ON CONFLICT (mid, itemset_id) DO UPDATE SET own_count = own_count + 1
                """, ("$mid", call.Mid), ("$set", sale.Set), ("$now", call.Now));
        });
        return ApiCall.Ok();
    }

    private static JsonObject ReceiveBonus(ApiCall call)
    {
        var saleId = Long(call.Body, "sale_id");
        return call.Service.Database.Write(sql =>
        {
            var sale = sql.Single("SELECT * FROM sales WHERE sale_id = $id", r => new
            {
                Seller = r.Text("seller_mid"), Bonus = r.Int("coupon_bonus"), Received = r.Long("bonus_received_at"),
            }, ("$id", saleId)) ?? throw new ApiError(ApiCodes.NotFound, "There is no such order");
            if (sale.Seller != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only the seller receives the bonus");
            // The order panel offers the bonus as soon as the order is there, delivered or not.
            if (sale.Bonus <= 0) throw new ApiError(ApiCodes.NotAllowed, "This order has no bonus to receive");
            // A repeat gets the already-received reply of SocialApi instead of an error. It
            // returns before the credit, so the bonus is paid once.
            if (sale.Received != 0) return SocialApi.AlreadyReceived(sql, call.Mid);
            var money = Wallet.Credit(sql, call.Mid, sale.Bonus);
            // Besides blocking a second payment, this time makes the sold list report a
            // coupon_bonus of 0 for the order.
            sql.Execute("UPDATE sales SET bonus_received_at = $now WHERE sale_id = $id", ("$now", call.Now), ("$id", saleId));
            return new JsonObject { ["money"] = money };
        });
    }

    private static JsonObject GetGift(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        return call.Service.Database.Read(sql =>
        {
            var gift = sql.Single("SELECT can_give_gift, received_gift_count, max_gift_count, gift_message FROM itemsets WHERE itemset_id = $id AND deleted = 0",
                r => new JsonObject
                {
                    ["can_give"] = r.Int("can_give_gift"),
                    ["received_count"] = r.Int("received_gift_count"),
                    ["max_count"] = r.Int("max_gift_count"),
                    ["message"] = r.Text("gift_message"),
                }, ("$id", id)) ?? throw new ApiError(ApiCodes.NotFound, "This item does not exist");
            return new JsonObject { ["gift_itemset"] = gift };
        });
    }

    /// <summary>1101 the giving has ended, 1102 every gift is taken, 1103 this user has one already.</summary>
    private static JsonObject ReceiveGift(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        return call.Service.Database.Write(sql =>
        {
            var set = sql.Single("SELECT * FROM itemsets WHERE itemset_id = $id AND deleted = 0", r => new
            {
                Maker = r.Text("customizer_mid"), Can = r.Int("can_give_gift"), Received = r.Int("received_gift_count"),
                Max = r.Int("max_gift_count"), Message = r.Text("gift_message"), OnSale = r.Int("is_on_sale"),
            }, ("$id", id)) ?? throw new ApiError(ApiCodes.NotFound, "This item does not exist");
            if (set.Maker == call.Mid) throw new ApiError(ApiCodes.NotAllowed, "You made this item");
            // Gifts are free copies of a set on sale: they end with the sale.
            if (set.Can != 1 || set.OnSale != 1) return Answer(GiftEnded, "This gift has ended.");
            // The gift's own sale row is the record that this user has one. It is looked up before
            // the limit, so someone who already has a gift gets 1103 even after the last one is
            // gone.
            if (sql.Scalar<long>("SELECT COUNT(*) FROM sales WHERE itemset_id = $id AND buyer_mid = $mid AND using_coupon = $gift",
                    ("$id", id), ("$mid", call.Mid), ("$gift", AsGift)) > 0)
                return Answer(GiftAlreadyReceived, "You've already received this gift.");
            // With max_gift_count 10, the tenth gift is given while the count stands at 9; the
            // next user, at 10, gets 1102.
            if (set.Received >= set.Max) return Answer(GiftLimitReached, "Every gift of this item has been taken.");
            sql.Execute("UPDATE itemsets SET received_gift_count = received_gift_count + 1 WHERE itemset_id = $id", ("$id", id));
            // Price 0 and delivered at once: the gift skips Deliver, earns the maker no points,
            // and appears in the receiver's delivered list, from where Open moves it into the
            // inventory.
            MakeSale(sql, id, set.Maker, call.Mid, 0, AsGift, 0, 0, call.Now, true, set.Message);
            return ApiCall.Ok();
        });
    }

    /// <summary>
    /// Builds a reply with a code and text of its own. It is returned, so the database call ends
    /// normally, unlike with a thrown ApiError.
    /// </summary>
    private static JsonObject Answer(int code, string status) => new() { ["code"] = code, ["status"] = status };

    /// <summary>The maker offers a design they own as a free gift, up to the service's number of gifts.</summary>
    private static JsonObject SetGift(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        // 1 turns the offer on; another number is stored as 0 and turns it off.
        var can = call.Body.Int("can_give");
        var message = call.Body.StringOr("message", "", 200);
        call.Service.Database.Write(sql =>
        {
            RequireOwnDesign(sql, call.Mid, id);
            if (sql.Scalar<long>("SELECT is_on_sale FROM itemsets WHERE itemset_id = $id", ("$id", id)) != 1)
                throw new ApiError(ApiCodes.NotAllowed, "Only a set on sale can be offered as a gift");
            // The limit is filled in only while it is 0, and received_gift_count is left alone, so
            // switching the offer off and on again does not hand out a fresh supply.
            sql.Execute("""
                UPDATE itemsets SET can_give_gift = $can, gift_message = $m,
                    max_gift_count = CASE WHEN max_gift_count = 0 THEN $max ELSE max_gift_count END
                WHERE itemset_id = $id
                """, ("$can", can == 1 ? 1 : 0), ("$m", message), ("$max", ServiceValues.All(sql).MaxGiftCount), ("$id", id));
        });
        return ApiCall.Ok();
    }

    /// <summary>A design the user made and still holds.</summary>
    public static void RequireOwnDesign(Sql sql, string mid, int id)
    {
        // The LEFT JOIN keeps the design in the result when the user holds no copy, with own 0, so
        // that case gets NotAllowed and not the NotFound of a missing set.
        var row = sql.Single("""
            SELECT s.customizer_mid, s.deleted, COALESCE(o.own_count, 0) AS own FROM itemsets s
            LEFT JOIN user_itemsets o ON o.itemset_id = s.itemset_id AND o.mid = $mid WHERE s.itemset_id = $id
            """, r => new { Maker = r.Text("customizer_mid"), Deleted = r.Int("deleted"), Own = r.Int("own") }, ("$mid", mid), ("$id", id));
        if (row == null || row.Deleted != 0) throw new ApiError(ApiCodes.NotFound, "This item does not exist");
        if (id < InventoryApi.FirstDesignId || row.Maker != mid || row.Own < 1)
            throw new ApiError(ApiCodes.NotAllowed, "Only a design you made and hold can be offered");
    }

    /// <summary>
    /// Puts a design on sale. The starting price fills both price and current_price; Buy then
    /// raises current_price alone, so its increases leave the starting price readable.
    /// </summary>
    private static JsonObject Register(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        var price = call.Body.Int("starting_price");
        var increase = call.Body.Int("price_increase");
        var option = call.Body.Int("sale_option");
        if (option is not (PlainSale or CouponSale)) throw new ApiError(ApiCodes.BadRequest, "\"sale_option\" must be 1 or 2");
        if (increase < 0 || increase > 1000) throw new ApiError(ApiCodes.BadRequest, "\"price_increase\" must be 0 to 1000");
        call.Service.Database.Write(sql =>
        {
            RequireOwnDesign(sql, call.Mid, id);
            // The row is known to exist, as RequireOwnDesign has just read it in this same call,
            // so the result is used without a null test.
            var row = sql.Single("SELECT s.is_on_sale, c.minimum_price FROM itemsets s LEFT JOIN categories c ON c.category = s.category WHERE s.itemset_id = $id",
                r => new { OnSale = r.Int("is_on_sale"), Minimum = r.Int("minimum_price") }, ("$id", id))!;
            if (row.OnSale == 1) throw new ApiError(ApiCodes.NotAllowed, "This item is already on sale");
            // Must come before the update, which sets gacha_id to 0 and would pull the set out of
            // a gacha still running.
            if (GachaApi.IsInRunningGacha(sql, id, call.Now)) throw new ApiError(ApiCodes.NotAllowed, "This item belongs to a gacha");
            // The lower limit belongs to the set's category, so it can be checked only after the
            // set is read; a price equal to it is accepted.
            if (price < row.Minimum) throw new ApiError(ApiCodes.BadRequest, $"The price must be at least {row.Minimum}");
            // A listed set has its gifts to give from the start: the wardrobe counts them as soon as it is on sale.
            sql.Execute("""
                UPDATE itemsets SET is_on_sale = 1, price = $p, current_price = $p, price_increase = $inc, sale_option = $o,
                    sale_started_at = $now, gacha_id = 0, max_gift_count = CASE WHEN max_gift_count = 0 THEN $max ELSE max_gift_count END
                WHERE itemset_id = $id
                """, ("$p", price), ("$inc", increase), ("$o", option), ("$now", call.Now), ("$max", ServiceValues.All(sql).MaxGiftCount), ("$id", id));
        });
        return ApiCall.Ok();
    }

    private static JsonObject GetDetail(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        // There is no sale or deleted condition: an existing id is enough. The LEFT JOIN keeps a
        // set whose maker has no users row.
        return call.Service.Database.Read(sql => sql.Single("""
            SELECT s.current_price, u.nickname FROM itemsets s LEFT JOIN users u ON u.mid = s.customizer_mid WHERE s.itemset_id = $id
            """, r => new JsonObject { ["current_price"] = r.Int("current_price"), ["customizer_nickname"] = r.Text("nickname") }, ("$id", id)))
            ?? throw new ApiError(ApiCodes.NotFound, "This item does not exist");
    }

    private static JsonObject GetNewSoldCount(ApiCall call)
    {
        // The last sale the app already knows. With sales 5, 6 and 8 and a value of 5, the count
        // is 2; a gift row in that range would not be counted.
        var last = Long(call.Body, "sale_id");
        return new JsonObject
        {
            ["count"] = call.Service.Database.Read(sql => sql.Scalar<long>(
                "SELECT COUNT(*) FROM sales WHERE seller_mid = $mid AND sale_id > $last AND using_coupon <> $gift",
                ("$mid", call.Mid), ("$last", last), ("$gift", AsGift))),
        };
    }

    private static JsonObject GetSale(ApiCall call)
    {
        var id = call.Body.Int("itemset_id");
        // The set is found by id even when it is not on sale; a deleted one is answered with
        // NotFound.
        var set = call.Service.Database.Read(sql => SaleEntries(sql, call.Mid, "FROM itemsets s WHERE s.itemset_id = $id AND s.deleted = 0", ("$id", id)).FirstOrDefault())
            ?? throw new ApiError(ApiCodes.NotFound, "This item does not exist");
        return new JsonObject { ["sale_itemset"] = set };
    }

    /// <summary>"hot" by sales, "recommendation" the taste group's sellers first, anything else newest first; a host narrows it to that studio.</summary>
    private static JsonObject GetSaleList(ApiCall call, string? host)
    {
        var type = call.Body.StringOr("type", "", 50);
        var category = call.Body.IntOr("category", 0);
        var sub = call.Body.IntOr("subcategory", 0);
        var (page, count, offset) = InventoryApi.Paging(call);
        // Each order ends with itemset_id as the tie-breaker, so listings with equal counts and
        // start times keep a fixed place from one page to the next.
        SortKey[] order = type switch
        {
            // The count the sales keep, so the page walks the listings' index and stops at the page.
            "hot" => [SortKey.Desc("s.sold_count"), SortKey.Desc("s.sale_started_at"), SortKey.Desc("s.itemset_id")],
            // Sellers of the caller's taste group first, each part newest first.
            "recommendation" => [SortKey.Desc("EXISTS (SELECT 1 FROM taste_groups t WHERE t.mid = $viewer AND t.taste_mid = s.customizer_mid)"),
                SortKey.Desc("s.sale_started_at"), SortKey.Desc("s.itemset_id")],
            _ => [SortKey.Desc("s.sale_started_at"), SortKey.Desc("s.itemset_id")],
        };
        // An unknown type is named "" here because it gets the same newest-first order as an empty
        // one. The filters, the host and the caller are in the name too, since each can change the
        // rows or their order.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("listings", type == "hot" || type == "recommendation" ? type : "", category, sub, host, call.Mid),
            page, count, offset, order);
        // Only the filters asked for are written, so the listings' index serves the page.
        var where = "s.is_on_sale = 1 AND s.deleted = 0";
        // 0 means no filter. The values go in as named parameters rather than text, and the call
        // below passes all three whichever of them the text uses.
        if (category != 0) where += " AND s.category = $category";
        if (sub != 0) where += " AND s.subcategory = $sub";
        if (host != null) where += " AND s.customizer_mid = $host";
        var list = call.Service.Database.Read(sql => SaleEntries(sql, call.Mid, seek, $"FROM itemsets s WHERE {where}",
            ("$category", category), ("$sub", sub), ("$host", host)));
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["sale_itemset_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject GetSellable(ApiCall call)
    {
        var model = call.Body.IntOr("model_id", 0);
        var category = call.Body.IntOr("category", 0);
        var sub = call.Body.IntOr("subcategory", 0);
        var withItems = call.Body.Flag("is_need_item_info");
        var (page, count, offset) = InventoryApi.Paging(call);
        // The maker's designs lead (CROSS JOIN), walked newest first through the makers' index.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("sellable", model, category, sub, call.Mid), page, count, offset,
            InventoryApi.NewestDesigns);
        // The join needs a holding row, so a design the maker no longer holds is not listed. Sets
        // on sale or in a running gacha are left out, matching what Register refuses.
        var list = call.Service.Database.Read(sql => InventoryApi.Query(sql, call.Mid, seek, $"""
            FROM itemsets s CROSS JOIN user_itemsets o ON o.itemset_id = s.itemset_id AND o.mid = $viewer
            WHERE s.customizer_mid = $viewer AND s.itemset_id >= $first AND s.deleted = 0 AND s.is_on_sale = 0 AND NOT {GachaApi.InRunningGacha}
              AND ($model = 0 OR s.model_id = $model OR s.model_id = 0)
              AND ($category = 0 OR s.category = $category) AND ($sub = 0 OR s.subcategory = $sub)
            """, ("$first", InventoryApi.FirstDesignId), ("$model", model), ("$category", category), ("$sub", sub), ("$now", call.Now)));
        // Query attaches item_list to its sets in any case; it is taken off again unless the app
        // asked for it.
        if (!withItems) foreach (var set in list) set.Remove("item_list");
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["sellable_itemset_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject GetSold(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        var filter = call.Body.StringOr("filter", "", 50);
        // A gacha sale is delivered as it is drawn; it waits with the orders to deliver until its seller has seen it,
        // as of the first page of this walk, so the walk's later pages hold what the first left.
        var where = filter switch
        {
            "delivered" => "AND s.delivered_at <> 0",
            "not_delivered" => "AND (s.delivered_at = 0 OR (s.gacha_id > 0 AND s.sale_id > u.order_walk_sale_id))",
            _ => "",
        };
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("sold", filter, call.Mid), page, count, offset, SortKey.Desc("s.sale_id"));
        // A Write although it lists, because two marks on the seller's users row are updated along
        // with the read.
        var list = call.Service.Database.Write(sql =>
        {
            // Runs before the query, which compares with this mark. With seen_sale_id at 40, page
            // 0 freezes 40 and may then raise the seen mark to 55; page 1 still compares with 40,
            // so gacha sales 41 to 55 stay in this walk.
            if (page == 0)
                sql.Execute("UPDATE users SET order_walk_sale_id = seen_sale_id WHERE mid = $mid", ("$mid", call.Mid));
            // s brings the sale's columns, i the set's and b the buyer's; u is the seller's own
            // row, joined for the mark that the "not_delivered" filter reads.
            var orders = seek.Served(sql.Query($"""
                SELECT s.*, i.model_id, i.name, i.thumbnail_path, b.nickname, b.profile_folder_path{seek.Columns}
                FROM sales s JOIN itemsets i ON i.itemset_id = s.itemset_id JOIN users b ON b.mid = s.buyer_mid
                JOIN users u ON u.mid = s.seller_mid
                WHERE s.seller_mid = $mid AND s.using_coupon <> $gift {where} {seek.Where}
                {seek.OrderLimit}
                """, seek.Reading(r => (JsonNode)Order(r)), [("$mid", call.Mid), ("$gift", AsGift), .. seek.Parameters]));
            // What the seller has been shown: the sign-in replies send it so orders once listed stop counting as new.
            var highest = orders.Count == 0 ? 0 : orders.Max(o => o!["sale_id"]!.GetValue<long>());
            // MAX keeps the mark from moving back: page 0 may set 55, and page 1, whose highest
            // sale is 45, leaves it there. An empty page gives 0 and skips the update.
            if (highest > 0)
                sql.Execute("UPDATE users SET seen_sale_id = MAX(seen_sale_id, $id) WHERE mid = $mid", ("$id", highest), ("$mid", call.Mid));
            return orders;
        });
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["sold_itemset_list"] = new JsonArray([.. list]) };
    }

    /// <summary>
    /// Turns a sold row into the seller's view of it. delivered_at is reduced to a 0 or 1 flag, and
    /// coupon_bonus is what is still to be collected: a bonus of 5 is sent as 5 until
    /// bonus_received_at is set, then as 0.
    /// </summary>
    private static JsonObject Order(SqliteDataReader r) => new()
    {
        ["sale_id"] = r.Long("sale_id"),
        ["model_id"] = r.Int("model_id"),
        ["itemset_id"] = r.Int("itemset_id"),
        ["name"] = r.Text("name"),
        ["thumbnail_path"] = r.Text("thumbnail_path"),
        ["buyer_mid"] = r.Text("buyer_mid"),
        ["buyer_nickname"] = r.Text("nickname"),
        ["buyer_profile_path"] = r.Text("profile_folder_path"),
        ["sold_price"] = r.Int("price"),
        ["sold_at"] = r.Long("sold_at"),
        ["using_coupon"] = r.Int("using_coupon"),
        ["is_delivered"] = r.Long("delivered_at") != 0 ? 1 : 0,
        ["coupon_bonus"] = r.Long("bonus_received_at") == 0 ? r.Int("coupon_bonus") : 0,
        ["gained_point"] = r.Int("gained_point"),
        ["gacha_id"] = r.Int("gacha_id"),
        ["coordination_id"] = r.Int("coordination_id"),
    };
}
