/*
 * Serves one page of the live item sets in id order through the shared query of InventoryApi, then
 * replaces the viewer's own counts with totals over the users.
 */
using System.Text.Json.Nodes;

namespace Lumvex.LocalService.Api;

/// <summary>Every item set that is not deleted, by id, a page at a time, with how many wear and own each.</summary>
internal static class ItemsetListApi
{
    public static void Map(ApiRoutes routes) => routes.AfterLogin("itemset/get_list", GetList);

    private static JsonObject GetList(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        var list = call.Service.Database.Read(sql =>
        {
            var sets = InventoryApi.Query(sql, call.Mid, """
                FROM itemsets s WHERE s.deleted = 0 ORDER BY s.itemset_id LIMIT $limit OFFSET $offset
                """, ("$limit", count), ("$offset", offset));
            foreach (var set in sets)
            {
                var id = (int)set["itemset_id"]!;
                // Query filled these two keys with the viewer's own numbers; both are overwritten.
                // Two holders with own_count 2 and 1 give 3, and a set nobody holds gives 0
                // through COALESCE.
                set["wearing_count"] = sql.Scalar<long>("SELECT COUNT(*) FROM wearing WHERE itemset_id = $id", ("$id", id));
                set["own_count"] = sql.Scalar<long>("SELECT COALESCE(SUM(own_count), 0) FROM user_itemsets WHERE itemset_id = $id", ("$id", id));
            }
            return sets;
        });
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["itemset_list"] = new JsonArray([.. list]) };
    }
}
