/*
 * Serves the signed-in user's point balance and a paged history of point changes for one month,
 * through reads only. Map binds the two handlers. The history handler turns "year_month" into a
 * Unix-second range with MonthRange, then runs the page query and the month's totals over that
 * same range inside one Read call. The balance comes from the users row and the history from
 * point_records, and neither is computed from the other.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>The point balance and its monthly history of gains and spendings.</summary>
internal static class PointApi
{
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("user/get_point", GetPoint);
        routes.AfterLogin("user/get_point_record_list", GetPointRecordList);
    }

    private static JsonObject GetPoint(ApiCall call) => new()
    {
        ["point"] = call.Service.Database.Read(sql =>
            sql.Scalar<long>("SELECT point FROM users WHERE mid = $mid", ("$mid", call.Mid))),
    };

    /// <summary>The Unix-second range [start, end) of "year_month" (yyyyMM, UTC).</summary>
    public static (long Start, long End) MonthRange(int yearMonth)
    {
        // 202402 splits into year 2024 and month 2; 202413 gives month 13 and is refused below.
        int year = yearMonth / 100, month = yearMonth % 100;
        // The year stops at 9998 because the end is found by adding a month: December 9999 plus
        // one month is past what DateTimeOffset can hold.
        if (year is < 1970 or > 9998 || month is < 1 or > 12)
            throw new ApiError(ApiCodes.BadRequest, "\"year_month\" must be a month written yyyyMM");
        var start = new DateTimeOffset(year, month, 1, 0, 0, 0, TimeSpan.Zero);
        return (start.ToUnixTimeSeconds(), start.AddMonths(1).ToUnixTimeSeconds());
    }

    private static JsonObject GetPointRecordList(ApiCall call)
    {
        var (page, count, offset) = call.Body.Paging();
        var (start, end) = MonthRange(call.Body.Int("year_month"));
        var range = new (string, object?)[] { ("$mid", call.Mid), ("$start", start), ("$end", end) };

        return call.Service.Database.Read(sql =>
        {
            // record_id settles the order of records made in the same second, so OFFSET pages do
            // not repeat or skip them.
            var records = sql.Query("""
                SELECT record_id, difference, reason, itemset_name, created_at FROM point_records
                WHERE mid = $mid AND created_at >= $start AND created_at < $end
                ORDER BY created_at DESC, record_id DESC LIMIT $limit OFFSET $offset
                """, r => (JsonNode)new JsonObject
            {
                ["record_id"] = r.GetInt32(0),
                ["difference"] = r.GetInt32(1),
                ["reason"] = r.GetString(2),
                ["itemset_name"] = r.GetString(3),
                ["created_at"] = r.GetInt64(4),
            }, [.. range, ("$limit", count), ("$offset", offset)]);
            // Gains are sales: the month's total and number of them.
            var totals = sql.Single("""
                SELECT COALESCE(SUM(difference), 0), COUNT(*) FROM point_records
                WHERE mid = $mid AND created_at >= $start AND created_at < $end AND difference > 0
                """, r => new[] { r.GetInt64(0), r.GetInt64(1) }, range)!;
            // "count" is the size of this page, while the month figures cover the whole month
            // whatever page was asked for.
            return new JsonObject
            {
                ["page"] = page,
                ["count"] = records.Count,
                ["month_point"] = totals[0],
                ["month_sales"] = totals[1],
                ["point_record_list"] = new JsonArray([.. records]),
            };
        });
    }
}
