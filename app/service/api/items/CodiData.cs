/*
 * Turns the service's JSON for an outfit, and for a set worn in one, into content objects that
 * lists and filters can treat alike. A constructor copies one node key by key into public fields,
 * after the parameterless constructor it chains to has set the content type. The id and the like
 * and comment counts land in members that Content provides, and userId names the person behind the
 * content: the owner of an outfit, the seller of a set.
 */
using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

/// <summary>An outfit: the dressed avatar over a background, with its owner's text.</summary>
public class CodiData : Content
{
    public string? avatarImagePath;
    public string? backgroundImagePath;
    public int createdAt;
    public int isFollwing;
    public int soldCount;
    public string? content;
    public UserData owner = new();
    /// <summary>The first comments, filled by the outfit feed's cell.</summary>
    public List<CommentData>? commentHeader;

    public CodiData() => contentType = "coordination";

    public CodiData(JsonValue node) : this()
    {
        contentId = node["coordination_id"].AsInt;
        avatarImagePath = node["avatar_image_path"].AsString;
        backgroundImagePath = node["background_image_path"].AsString;
        createdAt = node["created_at"].AsInt;
        likeCount = node["like_count"].AsInt;
        commentCount = node["comment_count"].AsInt;
        didLike = node["did_like"].AsInt;
        isFollwing = node["is_following"].AsInt;
        soldCount = node["sold_count"].AsInt;
        content = node["content"].AsString;
        owner = new UserData(node["user"]);
    }

    /// <summary>
    /// Looks at owner at the moment of the call, so it changes when owner is replaced.
    /// </summary>
    public override string? userId => owner.mid;

    /// <summary>The outfit feed's cell height.</summary>
    public float GetSize() => commentCount >= 1 ? 916 : 828;
}

/// <summary>One item set worn in an outfit.</summary>
public class CodiItemData : Content
{
    public string? name;
    public string? thumbnail_1x;
    public string? sellerMid;
    public string? sellerNickname;
    public int currentPrice;
    public int _isOnSale;
    public int saleOption;
    public int gachaId;
    public string? rarity = "";

    public CodiItemData() => contentType = "itemset";

    public CodiItemData(JsonValue node) : this()
    {
        contentId = node["itemset_id"].AsInt;
        name = node["name"].AsString;
        thumbnail_1x = node["thumbnail_path"].AsString;
        sellerMid = node["seller_mid"].AsString;
        sellerNickname = node["seller_nickname"].AsString;
        likeCount = node["like_count"].AsInt;
        commentCount = node["comment_count"].AsInt;
        currentPrice = node["current_price"].AsInt;
        _isOnSale = node["is_on_sale"].AsInt;
        saleOption = node["sale_option"].AsInt;
        gachaId = node["gacha_id"].AsInt;
        // A reply may lack this key; the set then gets an empty rarity, the value a new object
        // starts with.
        rarity = node.HasKey("rarity") ? node["rarity"].AsString : "";
    }

    public int itemsetId => contentId;
    public override string? userId => sellerMid;

    public bool isOnSale
    {
        // Just 1 counts as on sale: a stored 2 reads as false, and the setter writes back 1 or 0.
        get => _isOnSale == 1;
        set => _isOnSale = value ? 1 : 0;
    }
}
