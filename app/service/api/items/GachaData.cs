using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

/// <summary>A gacha on sale: its price, capsule picture, weights and the viewer's plays and discount.</summary>
public class GachaData : Content
{
    public int modelId;
    public string? name;
    public int price;
    /// <summary>Capsule picture 1 to 4.</summary>
    public int imageType;
    public int itemsetCount;
    public string? avatarImagePath;
    public string? bgImagePath;
    public int startedAt;
    public int endedAt;
    /// <summary>1 when the viewer owns every set of the gacha.</summary>
    public int completed;
    public int normalWeight;
    public int rareWeight;
    public int superWeight;
    public int studioId;
    public string? sellerMid;
    public string? studioName;
    public int playCount;
    public int discountPercent;
    /// <summary>What the viewer's next play costs.</summary>
    public int discountPrice;

    public GachaData() => contentType = "gacha";

    public GachaData(JsonValue node) : this()
    {
        contentId = node["gacha_id"].AsInt;
        modelId = node["model_id"].AsInt;
        name = node["name"].AsString;
        price = node["price"].AsInt;
        imageType = node["image_type"].AsInt;
        itemsetCount = node["itemset_count"].AsInt;
        avatarImagePath = node["avatar_image_path"].AsString;
        bgImagePath = node["background_image_path"].AsString;
        startedAt = node["started_at"].AsInt;
        endedAt = node["ended_at"].AsInt;
        completed = node["is_completed"].AsInt;
        normalWeight = node["normal_weight"].AsInt;
        rareWeight = node["rare_weight"].AsInt;
        superWeight = node["super_weight"].AsInt;
        likeCount = node["like_count"].AsInt;
        commentCount = node["comment_count"].AsInt;
        studioId = node["studio_id"].AsInt;
        sellerMid = node["seller_mid"].AsString;
        studioName = node["studio_name"].AsString;
        playCount = node["play_count"].AsInt;
        discountPercent = node["discount_percent"].AsInt;
        discountPrice = node["discount_price"].AsInt;
    }

    public int gachaId => contentId;
    public override string? userId => sellerMid;

    public int GetWeight(string? rarity) => GachaRates.Weight(rarity, normalWeight, rareWeight, superWeight);

    /// <summary>Started less than a day ago on the device's UTC clock.</summary>
    public bool IsNew => DateUtil.GetTimestamp() - startedAt < 86400;

    public bool IsEnded => DateUtil.GetTimestamp() >= endedAt;

    public bool IsPlayable => !IsEnded;

    public bool IsComplete => completed == 1;

    /// <summary>The time left while on sale; null once ended.</summary>
    public string? RemainingText => IsEnded ? null : DateUtil.ToAfterString(endedAt);
}

/// <summary>The rarity weights and the draw rates they give.</summary>
public static class GachaRates
{
    public const string Super = "S";
    public const string Rare = "R";
    public const string Normal = "N";

    /// <summary>Exact case: "s" or "SR" weigh as normal.</summary>
    public static int Weight(string? rarity, int normal, int rare, int super) => rarity switch
    {
        Super => super,
        Rare => rare,
        _ => normal,
    };

    /// <summary>
    /// Stores each set's share of the summed weights in its rate. A sum of 0 (no sets, or all weights 0) gives
    /// every set a rate of 0 rather than dividing by zero.
    /// </summary>
    public static void SetRates(IReadOnlyList<ItemSetData> sets, Func<string?, int> weight)
    {
        var sum = 0;
        foreach (var s in sets) sum += weight(s.rarity);
        foreach (var s in sets) s.rate = sum == 0 ? 0f : (float)weight(s.rarity) / (float)sum;
    }

    /// <summary>"12.50 %"; below 1 % no leading zero (".40 %").</summary>
    public static string RateText(float rate) =>
        string.Format(CultureInfo.InvariantCulture, "{0:#.00} %", rate * 100);
}

/// <summary>A gacha the user played, with how many of its sets they own.</summary>
public class MyGachaData : GachaData
{
    public int ownCount;

    public MyGachaData() { }

    public MyGachaData(JsonValue node) : base(node) => ownCount = node["own_count"].AsInt;
}

/// <summary>The contents of one gacha, read from the top level of its detail reply.</summary>
public sealed class GachaDetailData
{
    public int gachaId;
    public int didLike;
    public UserData seller = new();
    public readonly List<ItemSetData> itemsetList = new();

    public GachaDetailData() { }

    public GachaDetailData(JsonValue node)
    {
        gachaId = node["gacha_id"].AsInt;
        didLike = node["did_like"].AsInt;
        seller = new UserData(node["seller"]);
        foreach (var n in node["itemset_list"].Items) itemsetList.Add(ItemSetData.WithCounts(n));
    }
}

/// <summary>The limits the creation wizard applies, read from the top level of the rule reply.</summary>
public sealed class GachaRule
{
    public int minCount;
    public int maxCount;
    /// <summary>Largest share of rare sets, a fraction of 1.</summary>
    public float maxR;
    public float maxSR;
    public int weightN;
    public int weightR;
    public int weightSR;
    /// <summary>Lowest allowed price.</summary>
    public int minPrice;
    /// <summary>Prices must stay below this.</summary>
    public int maxPrice;
    public int minType;
    public int maxType;

    public GachaRule() { }

    public GachaRule(JsonValue node)
    {
        minCount = node["min_itemset_count"].AsInt;
        maxCount = node["max_itemset_count"].AsInt;
        maxR = node["max_rare_percent"].AsFloat;
        maxSR = node["max_super_percent"].AsFloat;
        weightN = node["normal_weight"].AsInt;
        weightR = node["rare_weight"].AsInt;
        weightSR = node["super_weight"].AsInt;
        minPrice = node["min_price"].AsInt;
        maxPrice = node["max_price"].AsInt;
        minType = node["min_image_type"].AsInt;
        maxType = node["max_image_type"].AsInt;
    }

    public int GetWeight(string? rarity) => GachaRates.Weight(rarity, weightN, weightR, weightSR);
}

/// <summary>The gacha being made by the creation wizard.</summary>
public sealed class GachaRequestInfo
{
    public string? name;
    public Model? model;
    /// <summary>Capsule picture.</summary>
    public int type;
    public int price;
    /// <summary>The chosen sets, each with its rarity.</summary>
    public List<ItemSetData> itemsetList = new();
}
