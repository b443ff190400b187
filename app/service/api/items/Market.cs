/*
 * Carries the market calls in Req and Res pairs: ToJson writes the body from the request's fields,
 * and SetResponse parses the reply into the response's own. Values that concern the whole app,
 * such as the acorn balance and the highest sale id seen, are put into the reply's "change"
 * instead of being written to the state here. The delivered list is the one reply in this group
 * with its own Apply, which refills a shared store. Sale lists are filtered for blocks and reports
 * while parsing, which needs those lists, like the category tree, to be loaded first.
 */
using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

// The "market/" segment: sets on sale, buying with acorns or a coupon, listing one's own designs, the
// seller's orders, delivery, opening, coupon bonuses and item gifts. Sale ids travel with all their digits.

/// <summary>A purchase at the price the buyer was shown.</summary>
public abstract class ReqBuy : RequestAfterLogin
{
    public int itemsetId;
    /// <summary>The price shown to the buyer; the service refuses a stale one.</summary>
    public int price;
    /// <summary>The outfit whose item list led to the purchase, 0 for none.</summary>
    public int codiId;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("itemset_id", itemsetId);
        node.Set("current_price", price);
        // Sent even when it is 0, so the body has the same three keys for a purchase with or
        // without an outfit.
        node.Set("coordination_id", codiId);
    }
}

public class ReqBuyItemset : ReqBuy
{
    public override string Url => ApiUrl("market/buy_itemset");
}

public class ResBuyItemset : Response
{
    public int money;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        money = node["money"].AsInt;
        // The same "money" value is read twice on purpose: the field is for the sender, while
        // "change" carries the new balance to the rest of the app. Dropping this line would leave
        // the shown balance behind.
        change.acorn = Balances.Read(node, "money");
    }
}

public class ReqBuyItemsetByCoupon : ReqBuy
{
    public override string Url => ApiUrl("market/buy_itemset_by_coupon");
}

/// <summary>
/// Parsing is inherited from ResCouponChange; unlike the acorn purchase, nothing is added here.
/// </summary>
public class ResBuyItemsetByCoupon : ResCouponChange { }

public class ReqDeliverItem : RequestAfterLogin
{
    /// <summary>
    /// A long, as are the other sale ids: an int ends at 2147483647 and would cut a larger id.
    /// </summary>
    public long saleId;
    /// <summary>The seller's note to the buyer.</summary>
    public string? message = "";
    public override string Url => ApiUrl("market/deliver_itemset");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("sale_id", saleId);
        node.Text("message", message ?? "");
    }
}

public class ResDeliverItem : Response
{
    public int getPoint;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Left in the field for the sender; it is not put into "change" as the acorn balance is.
        getPoint = node["gained_point"].AsInt;
    }
}

public class ReqGetDeliveredItemset : RequestAfterLogin
{
    public int modelId;
    public int page;
    /// <summary>One page holding everything.</summary>
    public int count = int.MaxValue;
    public override string Url => ApiUrl("market/get_delivered_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("model_id", modelId);
        node.Set("page", page);
        // Unless the sender changes it, this is 2147483647, so one request asks for the whole list
        // and no paging loop is needed.
        node.Set("count", count);
    }
}

/// <summary>The delivered item sets; applying the reply refills the delivered store with them.</summary>
public class ResGetDeliveredItemset : Response
{
    /// <summary>
    /// Holds the parsed sets between SetResponse and Apply, so the shared store is not touched
    /// while parsing.
    /// </summary>
    List<DeliveredItemSetData> read = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // ToList converts the elements now. If one of them throws, it does so before Apply has
        // cleared the store, and the old content survives.
        read = node["delivered_itemset_list"].Items.Select(n => new DeliveredItemSetData(n, CategoryManager.Of(State))).ToList();
    }

    protected internal override void Apply(Shell.AppState state)
    {
        var store = DeliveredItemManager.Of(state);
        // Clearing first makes this a replacement, not an append. An empty reply therefore empties
        // the store, and a reply for one model leaves just that reply's sets in it.
        store.Clear();
        store.items.AddRange(read);
    }
}

public class ReqGetGiftItemset : ReqItemsetId
{
    public override string Url => ApiUrl("market/get_gift_itemset");
}

public class ResGetGiftItemset : Response
{
    /// <summary>
    /// The number as sent; MstItemSet.canGiveGift treats 1 as yes and anything else as no.
    /// </summary>
    public int canGive;
    public int receivedCount;
    public int maxCount;
    public string? message = "";

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        var gift = node["gift_itemset"];
        canGive = gift["can_give"].AsInt;
        receivedCount = gift["received_count"].AsInt;
        // Check for 0 before comparing with receivedCount: 0 of 0 means the set was never offered,
        // not that its gifts are gone, as MstItemSet.giftsAllGiven has it.
        maxCount = gift["max_count"].AsInt;
        message = gift["message"].AsString;
    }
}

public class ReqGetSalesItemsetDetail : ReqItemsetId
{
    public override string Url => ApiUrl("market/get_itemset_detail");
}

public class ResGetSalesItemsetDetail : Response
{
    public int price;
    /// <summary>
    /// Holds the maker's nickname, whereas MstItemSet.customizer holds a mid. Show it, but do not
    /// compare it with a mid.
    /// </summary>
    public string? customizer;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        price = node["current_price"].AsInt;
        customizer = node["customizer_nickname"].AsString;
    }
}

public class ReqGetOrders : RequestAfterLogin
{
    /// <summary>The highest sale id already seen.</summary>
    public long lastSaleId;
    public override string Url => ApiUrl("market/get_new_sold_itemset_count");
    public override void ToJson(JsonObjectBuilder node) => node.Set("sale_id", lastSaleId);
}

public class ResGetOrders : Response
{
    /// <summary>
    /// Just a number to show. Reading it does not move the last seen sale id; ResGetSoldItemList
    /// does that when the sales themselves are listed.
    /// </summary>
    public int count;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        count = node["count"].AsInt;
    }
}

public class ReqGetSalesItemset : ReqItemsetId
{
    public override string Url => ApiUrl("market/get_sale_itemset");
}

public class ResGetSalesItemset : Response
{
    public SalesItemData data = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        data = new SalesItemData(node["sale_itemset"], CategoryManager.Of(State));
    }
}

public class ReqGetSalesItemsetList : RequestAfterLogin
{
    /// <summary>The list's filter word.</summary>
    public string? type;
    public int category;
    public int subCategory;
    public int page;
    public int count;
    public override string Url => ApiUrl("market/get_sale_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("type", type);
        node.Set("category", category);
        node.Set("subcategory", subCategory);
        node.Set("page", page);
        node.Set("count", count);
    }
}

/// <summary>Sets on sale without blocked sellers and reported sets; "count" stays the service's.</summary>
public class ResGetSalesItemsetList : ResPage
{
    public List<SalesItemData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Collected in a local first, so the public list is set once, after both filters. With 20
        // sets read, two from blocked sellers and one reported, it holds 17 while "count" is
        // unchanged.
        var read = node["sale_itemset_list"].Items.Select(n => new SalesItemData(n, CategoryManager.Of(State))).ToList();
        read = BlockList.Of(State).FilterContent(read);
        list = ReportList.Of(State).item.FilterContent(read);
    }
}

public class ReqGetStudioSalesItemsetList : ReqPage
{
    /// <summary>The studio owner.</summary>
    public string? hostMid = "";
    public string? type;
    public int category;
    public int subCategory;
    public override string Url => ApiUrl("market/get_studio_sale_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        // Adds the paging fields from ReqPage, which the plain sale list request writes by hand.
        base.ToJson(node);
        node.Text("host_mid", hostMid ?? "");
        node.Text("type", type);
        node.Set("category", category);
        node.Set("subcategory", subCategory);
    }
}

public class ResGetStudioSalesItemsetList : ResGetSalesItemsetList { }

public class ReqGetSellableItemset : RequestAfterLogin
{
    public int modelId;
    public int category;
    public int subCategory;
    public int page;
    public int count;
    /// <summary>1 to have the item pictures (the gacha wizard).</summary>
    public int isNeedItemInfo;
    public override string Url => ApiUrl("market/get_sellable_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("model_id", modelId);
        node.Set("category", category);
        node.Set("subcategory", subCategory);
        node.Set("page", page);
        node.Set("count", count);
        node.Set("is_need_item_info", isNeedItemInfo);
    }
}

public class ResGetSellableItemset : ResPage
{
    public List<ItemSetData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The elements are SellableItemSetData although the list is typed ItemSetData, so a reader
        // needs a cast to reach anything the subclass adds.
        foreach (var n in node["sellable_itemset_list"].Items) list.Add(new SellableItemSetData(n, CategoryManager.Of(State)));
    }
}

public class ReqGetSoldItemList : ReqPage
{
    /// <summary>"delivered" or "not_delivered".</summary>
    public string? filter;
    public override string Url => ApiUrl("market/get_sold_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("filter", filter);
    }
}

/// <summary>Marks the sales newer than the stored last sale id and stores the highest id seen.</summary>
public class ResGetSoldItemList : ResPage
{
    public List<OrderItemData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Read once before the loop and kept fixed, so all sales on the page are measured against
        // the same mark.
        var stored = State.World.lastSaleId;
        var highest = stored;
        foreach (var n in node["sold_itemset_list"].Items)
        {
            var order = new OrderItemData(n);
            // Compares with the stored id, not the running highest. With 100 stored and sales 105,
            // 103 and 99, the first two are new and the third is not; against the running highest,
            // 103 would lose its mark.
            order.isNewOrder = order.saleId > stored;
            list.Add(order);
            if (order.saleId > highest) highest = order.saleId;
        }
        // Starts from the stored id, so an empty page or one with older sales hands back the same
        // number and the mark never moves backwards.
        change.seenSaleId = highest;
    }
}

public class ReqOpenItem : RequestAfterLogin
{
    public long saleId;
    public override string Url => ApiUrl("market/open_itemset");
    public override void ToJson(JsonObjectBuilder node) => node.Set("sale_id", saleId);
}

public class ResOpenItem : Response { }

public class ReqRecvCouponBonus : RequestAfterLogin
{
    public long saleId;
    public override string Url => ApiUrl("market/receive_coupon_bonus");
    public override void ToJson(JsonObjectBuilder node) => node.Set("sale_id", saleId);
}

public class ResRecvCouponBonus : Response
{
    public int acorn;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        acorn = node["money"].AsInt;
        // Carries the new balance to the rest of the app; the field above holds the number for the
        // sender.
        change.acorn = Balances.Read(node, "money");
    }
}

/// <summary>Answered 1101 ended, 1102 limit reached or 1103 already received, all through the success callback.</summary>
public class ReqRecvGiftItemset : ReqItemsetId
{
    /// <summary>
    /// These codes reach the success callback, so the sender has to compare the reply's code with
    /// them before showing the gift as received.
    /// </summary>
    public const int Ended = 1101;
    public const int LimitReached = 1102;
    public const int AlreadyReceived = 1103;

    public override string Url => ApiUrl("market/receive_gift_itemset");
}

public class ResRecvGiftItemset : Response { }

public class ReqSaleItem : RequestAfterLogin
{
    public int itemSetId;
    public int startPrice;
    /// <summary>Every sender sends 1.</summary>
    public int incPrice;
    /// <summary>1 plain sale, 2 a coupon may pay.</summary>
    public int saleOption;
    public override string Url => ApiUrl("market/register_itemset");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("itemset_id", itemSetId);
        node.Set("starting_price", startPrice);
        node.Set("price_increase", incPrice);
        node.Set("sale_option", saleOption);
    }
}

public class ResSaleItem : Response { }

public class ReqSetGiftItemset : RequestAfterLogin
{
    public int itemsetId;
    /// <summary>
    /// Offers the set as a gift unless the sender changes it; MstItemSet.canGiveGift uses 0 for no.
    /// </summary>
    public int canGive = 1;
    public string? message = "";
    public override string Url => ApiUrl("market/set_gift_itemset");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("itemset_id", itemsetId);
        node.Set("can_give", canGive);
        node.Text("message", message ?? "");
    }
}

public class ResSetGiftItemset : Response { }
