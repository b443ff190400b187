using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>
/// The wardrobe's lists: the signed-in user's own sets of one model by category or sub-category, a page at a
/// time. Own designs come first, newest first; then the service's sets in the tree's sub-category order and by
/// id. "wearing_count" counts the set on that model only.
/// </summary>
internal static class WardrobeListApi
{
    public static JsonObject GetMyCategoryList(ApiCall call)
    {
        RequireCaller(call);
        var modelId = call.Body.IntOr("model_id", 0);
        var category = call.Body.IntOr("category", 0);
        var filter = call.Body.StringOr("filter", "", 50);
        var (page, count, offset) = InventoryApi.Paging(call);
        var list = call.Service.Database.Read(sql => category == 0
            // The first tab: what is worn on that model, in wearing order.
            ? Worn(sql, call.Mid, modelId, filter, count, offset)
            : Owned(sql, call.Mid, modelId, "s.category = $key", category, filter, count, offset));
        return Page(page, modelId, list);
    }

    public static JsonObject GetMySubCategoryList(ApiCall call)
    {
        var modelId = call.Body.IntOr("model_id", 0);
        var subcategory = call.Body.Int("subcategory");
        var filter = call.Body.StringOr("filter", "", 50);
        var (page, count, offset) = InventoryApi.Paging(call);
        var list = call.Service.Database.Read(sql => Owned(sql, call.Mid, modelId, "s.subcategory = $key", subcategory, filter, count, offset));
        return Page(page, modelId, list);
    }

    /// <summary>Lists are the caller's own: another user's mid is refused.</summary>
    static void RequireCaller(ApiCall call)
    {
        var host = call.Body.StringOr("host_mid", "", 200);
        if (host.Length > 0 && host != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only your own items can be listed here");
    }

    /// <summary>"my_customize" keeps the user's designs only, "normal" the service's sets only; anything else lists both.</summary>
    static string FilterSql(string filter) => filter switch
    {
        "my_customize" => " AND s.customizer_mid = $viewer AND s.itemset_id >= $first",
        "normal" => " AND s.customizer_mid = '0'",
        _ => "",
    };

    static List<JsonObject> Owned(Sql sql, string mid, int modelId, string where, int key, string filter, int count, long offset)
    {
        var list = InventoryApi.Query(sql, mid, $"""
            FROM itemsets s JOIN user_itemsets o ON o.itemset_id = s.itemset_id AND o.mid = $viewer
            LEFT JOIN subcategories c ON c.subcategory = s.subcategory
            WHERE {where} AND ($model = 0 OR s.model_id = $model OR s.model_id = 0) {FilterSql(filter)}
            ORDER BY CASE WHEN s.itemset_id >= $first AND s.customizer_mid = $viewer THEN 0 ELSE 1 END,
              CASE WHEN s.itemset_id >= $first AND s.customizer_mid = $viewer THEN -s.created_at ELSE COALESCE(c.pos, 1000000) END,
              CASE WHEN s.itemset_id >= $first AND s.customizer_mid = $viewer THEN -s.itemset_id ELSE s.itemset_id END
            LIMIT $limit OFFSET $offset
            """, ("$key", key), ("$model", modelId), ("$first", InventoryApi.FirstDesignId), ("$limit", count), ("$offset", offset));
        CountWornOn(sql, mid, modelId, list);
        OwnSalesOnly(mid, list);
        return list;
    }

    static List<JsonObject> Worn(Sql sql, string mid, int modelId, string filter, int count, long offset)
    {
        var list = InventoryApi.Query(sql, mid, $"""
            FROM wearing w JOIN itemsets s ON s.itemset_id = w.itemset_id
            JOIN user_itemsets o ON o.itemset_id = s.itemset_id AND o.mid = $viewer
            WHERE w.mid = $viewer AND w.model_id = $model {FilterSql(filter)}
            ORDER BY w.pos LIMIT $limit OFFSET $offset
            """, ("$model", modelId), ("$first", InventoryApi.FirstDesignId), ("$limit", count), ("$offset", offset));
        CountWornOn(sql, mid, modelId, list);
        OwnSalesOnly(mid, list);
        return list;
    }

    /// <summary>
    /// In one's own wardrobe "on sale" means one's own listing: a bought set its maker still sells is the buyer's
    /// bought set, not an item the buyer has on sale.
    /// </summary>
    static void OwnSalesOnly(string mid, List<JsonObject> list)
    {
        foreach (var set in list)
            if (set["customizer_mid"]?.GetValue<string>() != mid) set["is_on_sale"] = 0;
    }

    static void CountWornOn(Sql sql, string mid, int modelId, List<JsonObject> list)
    {
        if (modelId == 0) return;
        foreach (var set in list)
            set["wearing_count"] = (int)sql.Scalar<long>(
                "SELECT COUNT(*) FROM wearing WHERE mid = $mid AND model_id = $model AND itemset_id = $id",
                ("$mid", mid), ("$model", modelId), ("$id", set["itemset_id"]!.GetValue<int>()));
    }

    static JsonObject Page(int page, int modelId, List<JsonObject> list) => new()
    {
        ["page"] = page,
        ["count"] = list.Count,
        ["model_id"] = modelId,
        ["modelId"] = modelId,
        ["itemset_list"] = new JsonArray([.. list]),
    };
}
