/*
 * Defines the service calls around gachas, payments, brands and studios as request and response
 * pairs. A request puts its fields into JSON in ToJson, and a response with data of its own lets
 * the base class read the reply before it picks out its values. A purchase spans several pairs:
 * ResGetChargeNo hands out the charge number that ReqCreditCharge and ReqConfirmCharge send back.
 * Making a gacha takes the most work: it gathers the wizard's choices into nested JSON, adds a
 * picture and refuses to build without a model.
 */
using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api.Items;

// The "gacha/", "payment/", "shop/" and "studio/" segments: gacha lists, detail, rules, plays and making
// one; charge numbers and crediting; brands and check-ins; studios. Only the crediting reply writes a balance.

public abstract class ReqGachaId : RequestAfterLogin
{
    public int gachaId;
    public override void ToJson(JsonObjectBuilder node) => node.Set("gacha_id", gachaId);
}

public class ReqCancelLikeGacha : ReqGachaId
{
    public override string Url => ApiUrl("gacha/cancel_like");
}

public class ResCancelLikeGacha : Response { }

public class ReqCompleteGacha : ReqGachaId
{
    public override string Url => ApiUrl("gacha/complete");
}

public class ResCompleteGacha : Response { }

public class ReqLikeGacha : ReqGachaId
{
    public override string Url => ApiUrl("gacha/like");
}

public class ResLikeGacha : Response { }

public class ReqGetGacha : ReqGachaId
{
    public override string Url => ApiUrl("gacha/get");
}

public class ResGetGacha : Response
{
    public GachaData data = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The gacha is nested under its own key here, while the detail and rule replies hand their
        // whole node to the constructor.
        data = new GachaData(node["gacha"]);
    }
}

public class ReqGetGachaDetail : ReqGachaId
{
    public override string Url => ApiUrl("gacha/get_detail");
}

/// <summary>The detail's keys stand at the top level of the reply.</summary>
public class ResGetGachaDetail : Response
{
    public GachaDetailData data = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        data = new GachaDetailData(node);
    }
}

/// <summary>
/// Sent with <see cref="Request.PostByMultiPart{T}"/>: the wizard's gacha and the picture of the avatar
/// wearing its sets.
/// </summary>
public class ReqRegisterGacha : RequestAfterLogin
{
    /// <summary>
    /// The same number as in ReqWriteCodi, but a separate constant, so a change to one has to be
    /// made in the other too.
    /// </summary>
    public const int BackgroundSubCategory = 501;

    public GachaRequestInfo request = new();
    /// <summary>PNG bytes of the gacha's picture.</summary>
    public byte[]? profile;
    public override string Url => ApiUrl("gacha/create");

    public override void ToJson(JsonObjectBuilder node)
    {
        var r = request;
        // A missing model ends in an exception while the body is being built, instead of a request
        // with a model id of 0.
        node.Set("model_id", r.model?.modelId ?? throw new InvalidOperationException("the gacha has no model"));
        node.Text("name", r.name);
        node.Set("price", r.price);
        node.Set("image_type", r.type);
        // Takes the first matching set in list order; a set without a sub-category doesn't match,
        // and later backgrounds are passed over.
        var background = r.itemsetList.FirstOrDefault(s => s.subCategory?.no == BackgroundSubCategory);
        // 0 stands for no background. A chosen background also stays in itemset_list below, so it
        // is sent as one of the gacha's sets too.
        node.Set("background_itemset_id", background?.setId ?? 0);
        var list = node.AddArray("itemset_list");
        foreach (var set in r.itemsetList)
        {
            var entry = new JsonObjectBuilder();
            entry.Set("itemset_id", set.setId);
            // A set without a rarity goes out as normal: set 7 with null and set 9 with "S" become
            // 7 with "N" and 9 with "S". An empty string isn't replaced, as ?? tests for null
            // alone.
            entry.Text("rarity", set.rarity ?? "N");
            list.Add(entry);
        }
    }

    /// <summary>
    /// One picture per gacha, so the index is ignored.
    /// </summary>
    public override byte[]? GetFile(int index) => profile;
}

public class ResRegisterGacha : Response
{
    public int gachaId;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        gachaId = node["gacha_id"].AsInt;
    }
}

public class ReqGetGachaList : ReqPage
{
    /// <summary>The list's filter word.</summary>
    public string? filter = "";
    public override string Url => ApiUrl("gacha/get_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        // The filter travels under the key "type"; null becomes an empty string, the field's
        // starting value.
        node.Text("type", filter ?? "");
    }
}

public class ResGetGachaList : ResPage
{
    public List<GachaData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Adds to the list made with the object, where outfit pages replace theirs, so a second
        // SetResponse on the same object would append. Use a new response per page.
        foreach (var n in node["gacha_list"].Items) list.Add(new GachaData(n));
    }
}

/// <summary>
/// Doesn't derive from ReqPage, so ToJson writes page and count itself; both start at 0 and have to
/// be set by the caller.
/// </summary>
public class ReqGetUserGachaList : RequestAfterLogin
{
    public string? hostMid = "";
    public int page;
    public int count;
    public string? filter = "";
    public override string Url => ApiUrl("gacha/get_list_by_studio");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("host_mid", hostMid ?? "");
        node.Set("page", page);
        node.Set("count", count);
        node.Text("type", filter ?? "");
    }
}

public class ResGetUserGachaList : ResGetGachaList { }

public class ReqGetGachaRule : RequestAfterLogin
{
    public override string Url => ApiUrl("gacha/get_rule");
}

/// <summary>The rule's keys stand at the top level of the reply.</summary>
public class ResGetGachaRule : Response
{
    public GachaRule rule = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        rule = new GachaRule(node);
    }
}

public class ReqPlayGacha : RequestAfterLogin
{
    public int gachaId;
    /// <summary>The outfit the draw screen was opened from, 0 for none.</summary>
    public int codiId;
    public override string Url => ApiUrl("gacha/play");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("gacha_id", gachaId);
        // Sent even when it is 0, so the service is told outright that no outfit led here.
        node.Set("coordination_id", codiId);
    }
}

/// <summary>The draw; the play screen stores <see cref="acorn"/> itself.</summary>
public class ResPlayGacha : Response
{
    /// <summary>The sale that hands the drawn set over; opened with "market/open_itemset".</summary>
    public long saleId;
    public int itemsetId;
    public int acorn;
    public int playCount;
    public int discountPercent;
    public int discountPrice;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        saleId = node["sale_id"].AsLong;
        itemsetId = node["itemset_id"].AsInt;
        // The balance arrives as "money" and stays in this object; unlike ResCreditCharge, nothing
        // is put into change, so the caller has to pass it on.
        acorn = node["money"].AsInt;
        playCount = node["play_count"].AsInt;
        discountPercent = node["discount_percent"].AsInt;
        discountPrice = node["discount_price"].AsInt;
    }
}

public class ReqConfirmCharge : RequestAfterLogin
{
    public long chargeNo;
    public override string Url => ApiUrl("payment/complete_charge");
    public override void ToJson(JsonObjectBuilder node) => node.Set("charge_no", chargeNo);
}

public class ResConfirmCharge : Response { }

/// <summary>
/// Credits a completed store purchase: the charge, its pack number (0 when the app no longer knows it, for a
/// purchase delivered again in a later run) and the store's receipt, which the service checks.
/// </summary>
public class ReqCreditCharge : RequestAfterLogin
{
    public long chargeNo;
    public int productNo;
    public string? receipt;
    public override string Url => ApiUrl("payment/credit_charge");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("charge_no", chargeNo);
        node.Set("product_no", productNo);
        node.Text("receipt", receipt);
    }
}

public class ResCreditCharge : Response
{
    /// <summary>The acorns this call credited; 0 when the purchase had been credited before.</summary>
    public int creditedMoney;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The new balance goes into change, while creditedMoney is the amount added. A credit of
        // 50 onto 100 gives 150 and 50; the same purchase sent again gives 150 and 0.
        change.acorn = Balances.Read(node, "money");
        creditedMoney = node["credited_money"].AsInt;
    }
}

public class ReqGetChargeNo : RequestAfterLogin
{
    /// <summary>
    /// Names a stored setting that ToJson doesn't look up: the caller has to copy the value into
    /// ageType, or the starting value 1 is sent.
    /// </summary>
    public const string AgeSettingKey = "age.check.value";

    /// <summary>The buyer's age bracket.</summary>
    public int ageType = 1;
    public string? productId;
    /// <summary>ISO 4217 code of the price.</summary>
    public string? currencyCode;
    public override string Url => ApiUrl("payment/get_charge_no");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("age_type", ageType);
        node.Text("product_id", productId);
        node.Text("currency_code", currencyCode);
    }
}

public class ResGetChargeNo : Response
{
    /// <summary>All digits, sent back unchanged to close the charge.</summary>
    public long chargeNo;
    /// <summary>
    /// Keep it with chargeNo until the purchase is credited, since ReqCreditCharge sends both.
    /// </summary>
    public int productNo;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Read as a long, because an int would lose digits above 2147483647 and the number has to
        // go back exactly as received.
        chargeNo = node["charge_no"].AsLong;
        productNo = node["product_no"].AsInt;
    }
}

public class ReqCheckIn : RequestAfterLogin
{
    public int brandId;
    public override string Url => ApiUrl("shop/check_in_brand");
    public override void ToJson(JsonObjectBuilder node) => node.Set("brand_id", brandId);
}

public class ResCheckIn : Response { }

public class ReqGetBrandData : RequestAfterLogin
{
    public int brandId;
    public override string Url => ApiUrl("shop/get_brand");
    public override void ToJson(JsonObjectBuilder node) => node.Set("brand_id", brandId);
}

public class ResGetBrandData : Response
{
    public BrandData brand = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        brand = new BrandData(node["brand"]);
    }
}

public class ReqGetStreetInfo : RequestAfterLogin
{
    public override string Url => ApiUrl("shop/get_street_info");
}

/// <summary>
/// Keeps no street data; after the call there is just what Response itself reads.
/// </summary>
public class ResGetStreetInfo : Response { }

public class ReqGetStudio : RequestAfterLogin
{
    public int studioId;
    public override string Url => ApiUrl("studio/get");
    public override void ToJson(JsonObjectBuilder node) => node.Set("studio_id", studioId);
}

public class ResGetStudio : Response
{
    public StudioWithUserData studio = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // A single studio is nested under "studio_detail", while entries of studio_list go to the
        // same constructor directly.
        studio = new StudioWithUserData(node["studio_detail"]);
    }
}

public class ReqGetStudioList : ReqPage
{
    /// <summary>The street's filter word.</summary>
    public string? type;
    public override string Url => ApiUrl("studio/get_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("type", type);
    }
}

public class ResGetStudioList : ResPage
{
    public List<StudioWithUserData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Appends in the service's order, without the block and report filters that outfit pages
        // use.
        foreach (var n in node["studio_list"].Items) list.Add(new StudioWithUserData(n));
    }
}

public class ReqRegisterStudio : RequestAfterLogin
{
    public string? studioName;
    public string? studioDesc = "";
    public int topNo;
    public int topColor;
    public int bodyNo;
    public int bodyColor;
    /// <summary>"L" attached sign, "S" hanger sign.</summary>
    public string? signKind;
    public int signNo;
    public int signCoilor;
    public int interiorNo;
    public override string Url => ApiUrl("studio/register");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("studio_name", studioName);
        // A null description is sent as empty text; the name and the sign kind are passed on as
        // they are, so the caller has to fill those.
        node.Text("studio_description", studioDesc ?? "");
        node.Set("top_no", topNo);
        node.Set("top_color", topColor);
        node.Set("body_no", bodyNo);
        node.Set("body_color", bodyColor);
        node.Text("sign_kind", signKind);
        node.Set("sign_no", signNo);
        // The field and the key are spelled differently; the key is what the service receives, so
        // it has to stay if the field is renamed.
        node.Set("sign_color", signCoilor);
        node.Set("interior_no", interiorNo);
    }
}

public class ResRegisterStudio : Response
{
    public StudioData studioData = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Builds a plain StudioData from "studio", not the StudioWithUserData that the other
        // studio replies give.
        studioData = new StudioData(node["studio"]);
    }
}
