/*
 * Pairs inventory calls with their replies: a request gives its path through Url and writes any
 * fields in ToJson, and the reply's SetResponse turns the answering node into data objects. Each
 * SetResponse override here calls the base one before reading its own keys. Paged item set replies
 * share ResItemSetPage, which reads the page number, the count and the rows. Results stay on the
 * reply object, except that the category reply fills the shared CategoryManager. The reply for a
 * user's designs also reads the shared block and report lists, so its result depends on what they
 * hold at that moment.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell;
using Lumvex.Engine;

namespace Lumvex.App.Service;

// The "inventory/" segment's item set messages: the category tree, the user's own sets by category and
// sub-category, the sets a user designed, new-model sets, played gachas, one set, sale details, rename, delete.

public class ReqDeleteItem : RequestAfterLogin
{
    public int itemsetId;
    public override string Url => ApiUrl("inventory/delete_itemset");
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemsetId);
}

public class ResDeleteItem : Response { }

public class ReqGetCategory : RequestAfterLogin
{
    public override string Url => ApiUrl("inventory/get_category");
}

/// <summary>Fills the category tree: every category first, then every sub-category.</summary>
public class ResGetCategory : Response
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The tree goes straight into the shared manager and the reply keeps no copy, so callers
        // read the categories from there.
        var manager = CategoryManager.manager;
        foreach (var n in node["item_category_list"].Items) manager.Add(new CategoryData(n));
        foreach (var n in node["item_subcategory_list"].Items) manager.AddSubCategory(new SubCategoryData(n));
    }
}

public class ReqGetMyCategoryItemset : RequestAfterLogin
{
    public string mid = "";
    public int modelId;
    public int category;
    public int page;
    public int count;
    /// <summary>"" from the inventory, "normal" from the item picker.</summary>
    public string filter = "";
    public override string Url => ApiUrl("inventory/get_my_category_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        // A null mid or filter is written as an empty string.
        node.Text("host_mid", mid ?? "");
        node.Set("model_id", modelId);
        node.Set("category", category);
        node.Set("page", page);
        node.Set("count", count);
        node.Text("filter", filter ?? "");
    }
}

/// <summary>A page of item sets with the user's owned and worn counts.</summary>
public class ResItemSetPage : Response
{
    public int page;
    public int count;
    /// <summary>
    /// Not readonly, because ResGetCustomizedItemset replaces it with a filtered list. Rows are
    /// appended, so a reply object is meant to read one node.
    /// </summary>
    public List<ItemSetData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        page = node["page"].AsInt;
        count = node["count"].AsInt;
        foreach (var n in node["itemset_list"].Items) list.Add(ItemSetData.WithCounts(n));
    }
}

public class ResGetMyCategoryItemset : ResItemSetPage { }

public class ReqGetCustomizedItemset : RequestAfterLogin
{
    /// <summary>The user whose designs are listed.</summary>
    public string mid = "";
    public override string Url => ApiUrl("inventory/get_my_customize_itemset_list");
    public int page;
    public int count;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("host_mid", mid ?? "");
        // Sends the same keys as ReqGetMyCategoryItemset, but model and category are fixed at 0
        // and the filter is fixed too; only the user and the page vary.
        node.Set("model_id", 0);
        node.Set("category", 0);
        node.Set("page", page);
        node.Set("count", count);
        node.Text("filter", "my_customize");
    }
}

/// <summary>Another user's designs: blocked makers and reported sets are dropped; "count" stays the service's.</summary>
public class ResGetCustomizedItemset : ResItemSetPage
{
    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The base call must come first, since it fills the list both filters work on. If the
        // service sends a count of 20 with 20 rows and three are dropped, the list holds 17 while
        // count still reads 20, so the list's length does not tell how many rows the service sent.
        list = BlockList.manager.FilterContent(list);
        list = ReportList.manager.item.FilterContent(list);
    }
}

public class ReqGetOnSaleItemInfo : RequestAfterLogin
{
    public int itemSetId;
    public override string Url => ApiUrl("inventory/get_my_itemset_detail");
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemSetId);
}

public class ResGetOnSaleItemInfo : Response
{
    public ItemSetDetailData data = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The detail is built from the whole reply node, not from a nested key as in
        // ResGetItemSet.
        data = new ItemSetDetailData(node);
    }
}

public class ReqGetMySubCategoryItemset : RequestAfterLogin
{
    /// <summary>
    /// No user is sent here, unlike the category request, which carries "host_mid".
    /// </summary>
    public int modelId;
    public int subcategory;
    public int page;
    public int count;
    public string filter = "";
    public override string Url => ApiUrl("inventory/get_my_subcategory_itemset_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("model_id", modelId);
        node.Set("subcategory", subcategory);
        node.Set("page", page);
        node.Set("count", count);
        node.Text("filter", filter ?? "");
    }
}

public class ResGetMySubCategoryItemset : ResItemSetPage { }

public class ReqGetNewItemsetList : RequestAfterLogin
{
    public int modelId;
    public override string Url => ApiUrl("inventory/get_new_model_itemset_list");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

public class ResGetNewItemsetList : Response
{
    public readonly List<ItemSetData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // Uses the plain constructor, where the paged replies build their rows through WithCounts.
        foreach (var n in node["itemset_list"].Items) list.Add(new ItemSetData(n));
    }
}

public class ReqGetMyGachaList : RequestAfterLogin
{
    public int page;
    public int count;
    /// <summary>The user whose played gachas are listed; sent as "host_id".</summary>
    public string hostMid = "";
    public int modelId;
    public override string Url => ApiUrl("inventory/get_play_gacha_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("page", page);
        node.Set("count", count);
        // The key differs from the "host_mid" of the item set lists; the two are not
        // interchangeable.
        node.Text("host_id", hostMid ?? "");
        node.Set("model_id", modelId);
    }
}

public class ResGetMyGachaList : Response
{
    public int page;
    public int count;
    public readonly List<MyGachaData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        page = node["page"].AsInt;
        count = node["count"].AsInt;
        foreach (var n in node["gacha_list"].Items) list.Add(new MyGachaData(n));
    }
}

public class ReqGetItemSet : RequestAfterLogin
{
    public int itemsetId;
    public override string Url => ApiUrl("inventory/get_timeline_itemset");
    public override void ToJson(JsonObjectBuilder node) => node.Set("itemset_id", itemsetId);
}

/// <summary>One set; its id is the reply's top-level "itemset_id".</summary>
public class ResGetItemSet : Response
{
    public ItemSetData itemset = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        // The initializer runs after the constructor, so the top-level id replaces whatever
        // contentId the constructor left. With "itemset_id" 42 beside the nested set, contentId
        // ends as 42.
        itemset = new ItemSetData(node["timeline_itemset"]) { contentId = node["itemset_id"].AsInt };
    }
}

public class ReqRecvNewItemsetList : RequestAfterLogin
{
    public int modelId;
    public override string Url => ApiUrl("inventory/receive_new_model_itemset_list");
    public override void ToJson(JsonObjectBuilder node) => node.Set("model_id", modelId);
}

/// <summary>
/// Inherits the reading of "itemset_list", so a change to ResGetNewItemsetList changes this reply
/// as well.
/// </summary>
public class ResRecvNewItemsetList : ResGetNewItemsetList { }

public class ReqRenameItem : RequestAfterLogin
{
    public int itemsetId;
    public string? newName;
    public override string Url => ApiUrl("inventory/rename_itemset");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("itemset_id", itemsetId);
        // The name is passed on as it is, with no empty-string fallback for null.
        node.Text("name", newName);
    }
}

public class ResRenameItem : Response { }
