using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

/// <summary>
/// An item set as the service sends it: the service's own catalogue below 6000000, sets made by users from
/// there up. Shared by reference between lists, screens and wearing lists.
/// </summary>
public class MstItemSet : Content
{
    public const int CustomizedIdStart = 6000000;

    public int modelId;
    public string? name;
    /// <summary>The model colour (skin number) the set is made for.</summary>
    public int color;
    /// <summary>A shared entry of the category tree; none when the tree does not hold the number.</summary>
    public SubCategoryData? subCategory;
    public string? thumbnail_1x;
    public int isWish;
    /// <summary>The maker's mid; "0" for no maker.</summary>
    public string? customizer = "0";
    public int gachaId;
    public string? rarity = "";
    public long createdAt;
    public int endedAt;
    public UserData? user;
    public int _isOnSale;
    public int _canGiveGift;
    public int receivedGiftCount;
    public int maxGiftCount;
    public bool ignoreFace;
    public bool ignoreUpper;
    public bool ignoreLower;
    public readonly List<MstItem> items = new();

    public MstItemSet() { }

    public MstItemSet(JsonValue node)
    {
        contentType = "itemset";
        modelId = node["model_id"].AsInt;
        contentId = node["itemset_id"].AsInt;
        name = node["name"].AsString;
        color = node["model_color"].AsInt;
        subCategory = CategoryManager.manager.GetSubCategory(node["subcategory"].AsInt);
        thumbnail_1x = node["thumbnail_path"].AsString;
        if (!node["is_my_wish"].IsMissing) isWish = node["is_my_wish"].AsInt;
        var list = node["item_list"];
        if (!list.IsMissing)
        {
            if (!list.IsArray) throw new FormatException("\"item_list\" is not an array");
            foreach (var n in list.Items) items.Add(new MstItem(contentId, n));
        }
        customizer = node["customizer_mid"].AsString;
        gachaId = node["gacha_id"].AsInt;
        rarity = node.HasKey("rarity") ? node["rarity"].AsString : "N";
        _isOnSale = node["is_on_sale"].AsInt;
        if (!node["user"].IsMissing) user = new UserData(node["user"]);
        ignoreFace = node["ignore_face"].AsInt == 1;
        ignoreUpper = node["ignore_upper"].AsInt == 1;
        ignoreLower = node["ignore_lower"].AsInt == 1;
        didLike = node["did_like"].AsInt;
        likeCount = node["like_count"].AsInt;
        commentCount = node["comment_count"].AsInt;
        // Read whole: a 32-bit read would wrap after 2038.
        createdAt = node["created_at"].AsLong;
        endedAt = node["ended_at"].AsInt;
        _canGiveGift = node["can_give_gift"].AsInt;
        receivedGiftCount = node["received_gift_count"].AsInt;
        maxGiftCount = node["max_gift_count"].AsInt;
    }

    public int setId => contentId;
    public override string? userId => customizer;

    public string? thumbnail_2x => thumbnail_1x?.Replace("1x", "2x");
    public bool isBasic => setId < CustomizedIdStart;
    public bool isCustomized => setId >= CustomizedIdStart && customizer != "0";
    public bool isCustomizedBy(string? mid) => string.Equals(customizer, mid, StringComparison.Ordinal);
    public bool isPurchasedBy(string? mid) => isCustomized && !isCustomizedBy(mid);
    public bool canCustomizeBy(string? mid) => isBasic || isCustomizedBy(mid);
    public bool isGacha => gachaId > 0;
    /// <summary>True when <paramref name="clock"/> is at or past the set's end.</summary>
    public bool isEnded(ServerClock clock) => clock.now >= endedAt;

    public bool isOnSale
    {
        get => _isOnSale == 1;
        set => _isOnSale = value ? 1 : 0;
    }

    public bool canGiveGift
    {
        get => _canGiveGift == 1;
        set => _canGiveGift = value ? 1 : 0;
    }

    public int remainedGiftCount => maxGiftCount - receivedGiftCount;
    public bool isCompletedGift => receivedGiftCount == maxGiftCount;

    // A maximum of 0 means the set was never offered as a gift, not that its gifts are all taken.
    public bool giftsAllGiven => maxGiftCount > 0 && isCompletedGift;
    public int giftsLeft => maxGiftCount > 0 ? remainedGiftCount : Shell.AppState.Reading(nameof(ItemSetData)).Part<Shell.AppFacts>().maxGiftCount;
}

/// <summary>One picture of an item set, drawn on one layer of the model.</summary>
public sealed class MstItem
{
    public int setId;
    public int id;
    public string? path_1x;
    public int layer;
    /// <summary>Offset on the layer in scene units of the 2x picture.</summary>
    public float layerX;
    public float layerY;
    /// <summary>Eye anchors in pixels of the 2x picture.</summary>
    public Vector2 _eyeL;
    public Vector2 _eyeR;

    public MstItem() { }

    public MstItem(int setId, JsonValue node)
    {
        this.setId = setId;
        id = node["item_id"].AsInt;
        path_1x = node["image_path"].AsString;
        layer = node["layer"].AsInt;
        layerX = node["layer_x"].AsFloat;
        layerY = node["layer_y"].AsFloat;
        _eyeL = new Vector2(node["eye_a_x"].AsFloat, node["eye_a_y"].AsFloat);
        _eyeR = new Vector2(node["eye_b_x"].AsFloat, node["eye_b_y"].AsFloat);
    }

    public string? path_2x => path_1x?.Replace("1x", "2x");
    public float posX_1x => layerX * 0.5f;
    public float posY_1x => layerY * 0.5f;
    public float posX_2x => layerX;
    public float posY_2x => layerY;
    public Vector2 eyeL => _eyeL * 0.5f;
    public Vector2 eyeR => _eyeR * 0.5f;
}

/// <summary>An item set as the user's own lists carry it: with how many copies are owned and worn.</summary>
public class ItemSetData : MstItemSet
{
    public int wearingCount;
    public int ownCount;
    public bool isSelect { get; set; }
    /// <summary>Chance of drawing the set in its gacha, a fraction of 1.</summary>
    public float rate;

    public ItemSetData() { }

    public ItemSetData(JsonValue node) : base(node)
    {
        wearingCount = 0;
        ownCount = 0;
    }

    /// <summary>The set with the counts its list element carries.</summary>
    public static ItemSetData WithCounts(JsonValue node) => new(node)
    {
        wearingCount = node["wearing_count"].AsInt,
        ownCount = node["own_count"].AsInt,
    };

    /// <summary>Cell height in the two-column item-set timeline.</summary>
    public int GetSize() => 556;
}

/// <summary>Price and listing time of one of the user's sets on sale.</summary>
public sealed class ItemSetDetailData
{
    public int setId;
    public int price;
    public long createdAt;

    public ItemSetDetailData() { }

    public ItemSetDetailData(JsonValue node)
    {
        setId = node["itemset_id"].AsInt;
        price = node["current_price"].AsInt;
        createdAt = node["created_at"].AsLong;
    }
}

