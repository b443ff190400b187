using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

/// <summary>An item set on sale as the buyer sees it; its owner is the seller.</summary>
public class SalesItemData : MstItemSet
{
    public const int PlainSale = 1;
    public const int CouponSale = 2;

    public int studioId;
    public string studioName = "";
    public string sellerMid = "";
    public int price;
    public int saleStartedAt;
    /// <summary>1 acorns only, 2 a coupon may pay.</summary>
    public int saleOption = PlainSale;

    /// <summary>The placeholder that lists put first for selling.</summary>
    public SalesItemData() { }

    public SalesItemData(JsonValue node) : base(node)
    {
        contentType = "market";
        studioId = node["studio_id"].AsInt;
        studioName = node["studio_name"].AsStringOr("");
        sellerMid = node["seller_mid"].AsStringOr("");
        price = node["current_price"].AsInt;
        saleStartedAt = node["sale_started_at"].AsInt;
        saleOption = node["sale_option"].AsInt;
    }

    public bool isEmpty => contentId == 0;
    public override string? userId => sellerMid;
}

/// <summary>One sale as its seller sees it.</summary>
public class OrderItemData : IData<long>
{
    public const int ByAcorn = 0;
    public const int ByCoupon = 1;
    public const int AsGift = 7;

    public long saleId;
    public int modelId;
    public int setId;
    public string name = "";
    public string thumbnail_1x = "";
    public string buyerMid = "";
    public string buyerName = "";
    public string buyerProfile = "";
    public int price;
    public int soldAt;
    public int _isCoupon;
    public int isDelivered;
    public int couponBonus;
    public int gainedPoint;
    public int gachaId;
    public int codiId;
    public bool isNewOrder;

    public bool reported { get; set; }
    public bool blocked { get; set; }

    public OrderItemData() { }

    public OrderItemData(JsonValue node)
    {
        // All digits: a sale id may pass the 32-bit range.
        saleId = node["sale_id"].AsLong;
        modelId = node["model_id"].AsInt;
        setId = node["itemset_id"].AsInt;
        name = node["name"].AsStringOr("");
        thumbnail_1x = node["thumbnail_path"].AsStringOr("");
        buyerMid = node["buyer_mid"].AsStringOr("");
        buyerName = node["buyer_nickname"].AsStringOr("");
        buyerProfile = node["buyer_profile_path"].AsStringOr("");
        price = node["sold_price"].AsInt;
        soldAt = node["sold_at"].AsInt;
        _isCoupon = node["using_coupon"].AsInt;
        isDelivered = node["is_delivered"].AsInt;
        couponBonus = node["coupon_bonus"].AsInt;
        gainedPoint = node["gained_point"].AsInt;
        gachaId = node["gacha_id"].AsInt;
        codiId = node["coordination_id"].AsInt;
    }

    public long id => saleId;
    public string? userId => "0";
    public bool isOrder => _isCoupon == ByAcorn;
    public bool isCoupon => _isCoupon == ByCoupon;
    public bool isGift => _isCoupon == AsGift;
    public bool isGacha => gachaId > 0;
    public string thumbnail_2x => thumbnail_1x.Replace("1x", "2x");
    public string buyerFace => buyerProfile + User.FaceFile;
}

/// <summary>An item set the user may put on sale or into a gacha.</summary>
public class SellableItemSetData : ItemSetData
{
    public SellableItemSetData() { }

    public SellableItemSetData(JsonValue node) : base(node) { }
}

/// <summary>An item set waiting, wrapped, for its new owner.</summary>
public class DeliveredItemSetData : MstItemSet
{
    /// <summary>The order or gift that brought it; sent back when it is opened.</summary>
    public long saleId;
    public int studioId;
    public string studioName = "";
    public string sellerMid = "";
    public string message = "";
    public int usingCoupon;
    public bool isOpen;

    public DeliveredItemSetData() { }

    /// <summary>Reads only its own keys, not the whole item set.</summary>
    public DeliveredItemSetData(JsonValue node)
    {
        contentType = "itemset";
        saleId = node["sale_id"].AsLong;
        modelId = node["model_id"].AsInt;
        contentId = node["itemset_id"].AsInt;
        subCategory = CategoryManager.manager.GetSubCategory(node["subcategory"].AsInt);
        name = node["name"].AsStringOr("");
        thumbnail_1x = node["thumbnail_path"].AsStringOr("");
        studioId = node["studio_id"].AsInt;
        studioName = node["studio_name"].AsStringOr("");
        sellerMid = node["seller_mid"].AsStringOr("");
        message = node["message"].AsStringOr("");
        usingCoupon = node["using_coupon"].AsInt;
    }

    public bool isOrder => (uint)usingCoupon <= OrderItemData.ByCoupon;
    public bool isGift => usingCoupon == OrderItemData.AsGift;
}

/// <summary>The item sets delivered to the user, as the last delivered-list reply brought them.</summary>
public sealed class DeliveredItemManager
{
    public readonly List<DeliveredItemSetData> items = new();

    public static DeliveredItemManager manager => AppState.Current.Part(static () => new DeliveredItemManager());

    public void Clear() => items.Clear();

    public DeliveredItemSetData[] GetItems(int modelId) => [.. items.Where(i => Waits(i, modelId))];

    public int GetItemCount(int modelId) => items.Count(i => Waits(i, modelId));

    // A set of no model (a room set: wallpaper, floor) is unwrapped with whichever model is shown.
    static bool Waits(DeliveredItemSetData i, int modelId) => !i.isOpen && (i.modelId == modelId || i.modelId == 0);
}

/// <summary>A brand shop front of the street.</summary>
public sealed class BrandData
{
    public int brandId;
    public string? name;
    public string? path;
    public int streetNo;
    public int floorNo;
    public int checkIn;
    public string? creatorMid;
    public string? creatorNickname;
    public int creatorProfileIndex;
    public WearingList? wearingList;

    public BrandData() { }

    public BrandData(JsonValue node)
    {
        brandId = node["brand_id"].AsInt;
        name = node["name"].AsString;
        path = node["folder_path"].AsString;
        streetNo = node["street_no"].AsInt;
        floorNo = node["floor_no"].AsInt;
        checkIn = node["is_check_in"].AsInt;
        creatorMid = node["creator_mid"].AsString;
        creatorNickname = node["creator_nickname"].AsString;
        creatorProfileIndex = node["creator_profile_image"].AsInt;
    }

    public string street => $"{streetNo}_{floorNo}";
}
