/*
 * Serves the operation routes: notices, the service-wide block lists, and the reporting of
 * content. The list handlers only read and turn rows into JSON, with both notice lists sharing
 * Notice for their rows. Report is the one handler that writes: it checks the shape of the body
 * first, then, inside one Write callback, the reason and the reported content, and only then
 * inserts. It depends on GetReportContent, because the app sends back a place in the list which
 * that handler returned.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>Notices, the service's block lists, report reasons and reports.</summary>
internal static class OperationApi
{
    /// <summary>
    /// Matched exactly, upper and lower case included. The same string goes on to
    /// CommentApi.SeenOwnerOf and into the comments lookup, so a new entry must be a type those
    /// know as well.
    /// </summary>
    private static readonly HashSet<string> ReportableTypes = ["post", "coordination", "itemset", "market", "gacha"];

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("operation/get_notice_list", GetNoticeList);
        routes.AfterLogin("operation/get_all_notice_list", GetAllNoticeList);
        routes.AfterLogin("operation/get_blocked_user_list", GetBlockedUserList);
        routes.AfterLogin("operation/get_blocked_itemset_list", GetBlockedItemsetList);
        routes.AfterLogin("operation/get_report_content", GetReportContent);
        routes.AfterLogin("operation/report", Report);
    }

    /// <summary>Address of a notice's page on this service.</summary>
    public static string NoticeUrl(string baseUrl, int noticeId, string language) => $"{baseUrl}notices/{noticeId}/{language}.html";

    /// <summary>
    /// Page addresses are built for each answer from the current base URL, which must end in a
    /// slash because it is joined as it stands: notice 7 gives notices/7/en.html after it. Columns
    /// are read by name, so extra ones in the SELECT do no harm.
    /// </summary>
    private static JsonNode Notice(SqliteDataReader r, string baseUrl)
    {
        var id = r.Int("notice_id");
        return new JsonObject
        {
            ["notice_id"] = id,
            ["notice_type"] = r.Int("notice_type"),
            ["title_en"] = r.Text("title_en"),
            ["title_ja"] = r.Text("title_ja"),
            ["url_en"] = NoticeUrl(baseUrl, id, "en"),
            ["url_ja"] = NoticeUrl(baseUrl, id, "ja"),
            ["created_at"] = r.Long("created_at"),
        };
    }

    private static JsonObject GetNoticeList(ApiCall call)
    {
        // Only notices with is_start set to 1, newest first and unpaged. The notice_id key settles
        // the order of notices created at the same moment.
        var list = call.Service.Database.Read(sql => sql.Query(
            "SELECT * FROM notices WHERE is_start = 1 ORDER BY created_at DESC, notice_id DESC",
            r => Notice(r, call.Service.BaseUrl)));
        return new JsonObject { ["notice_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject GetAllNoticeList(ApiCall call)
    {
        var (page, count, offset) = call.Body.Paging();
        // The sort keys must put the rows in one definite order for paging to work; created_at can
        // repeat, so notice_id breaks ties.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("notices"), page, count, offset,
            SortKey.Desc("created_at"), SortKey.Desc("notice_id"));
        // There is no is_start filter here, unlike in GetNoticeList. The constant condition keeps
        // the WHERE clause valid when seek.Where adds nothing. The columns, condition, order,
        // parameters and reader all come from the same seek and must be used together.
        var list = call.Service.Database.Read(sql => seek.Served(sql.Query(
            $"SELECT *{seek.Columns} FROM notices WHERE 1 = 1 {seek.Where} {seek.OrderLimit}",
            seek.Reading(r => Notice(r, call.Service.BaseUrl)), seek.Parameters)));
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["notice_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject GetBlockedUserList(ApiCall call)
    {
        // The query has no filter on the caller, so every user gets the same list.
        var mids = call.Service.Database.Read(sql => sql.Query(
            "SELECT mid FROM server_blocked_users ORDER BY mid", r => (JsonNode)JsonValue.Create(r.GetString(0))));
        return new JsonObject { ["blocked_user_list"] = new JsonArray([.. mids]) };
    }

    private static JsonObject GetBlockedItemsetList(ApiCall call)
    {
        var ids = call.Service.Database.Read(sql => sql.Query(
            "SELECT itemset_id FROM server_blocked_itemsets ORDER BY itemset_id", r => (JsonNode)JsonValue.Create(r.GetInt32(0))));
        return new JsonObject { ["blocked_itemset_list"] = new JsonArray([.. ids]) };
    }

    /// <summary>The reasons in the asked language; anything but "ja" gets English.</summary>
    private static string ReasonLanguage(string code) => code == "ja" ? "ja" : "en";

    private static JsonObject GetReportContent(ApiCall call)
    {
        var language = ReasonLanguage(call.Body.StringOr("language_code", "en", 8));
        // The order by pos is part of the contract with Report, which receives a zero-based place
        // in this list: whoever picks the third reason sends 2, whatever its content_id is.
        var list = call.Service.Database.Read(sql => sql.Query(
            "SELECT content_id, content FROM report_reasons WHERE language_code = $l ORDER BY pos",
            r => (JsonNode)new JsonObject { ["content_id"] = r.GetInt32(0), ["content"] = r.GetString(1) }, ("$l", language)));
        return new JsonObject { ["report_content_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject Report(ApiCall call)
    {
        var type = call.Body.String("content_type", 32);
        var contentId = call.Body.Int("content_id");
        // 0 means the content itself is reported and not a comment on it.
        var commentId = call.Body.IntOr("comment_id", 0);
        // The position of the chosen reason in the list the app was given, not the reason's own id.
        var position = call.Body.Int("report_content_id");
        var opinion = call.Body.StringOr("opinion", "", 2000);
        // These checks need no database, so a malformed report is refused before it takes up the
        // writer.
        if (!ReportableTypes.Contains(type)) throw new ApiError(ApiCodes.BadRequest, $"\"content_type\" \"{type}\" cannot be reported");
        if (contentId <= 0) throw new ApiError(ApiCodes.BadRequest, "\"content_id\" must be a positive id");
        if (commentId < 0) throw new ApiError(ApiCodes.BadRequest, "\"comment_id\" must not be negative");

        call.Service.Database.Write(sql =>
        {
            // Valid positions run from 0 to one less than the count: with 6 reasons, 5 is accepted
            // and 6 refused. The English rows are counted whichever language the app showed, so
            // the Japanese list must match them in number and order.
            var reasons = sql.Scalar<long>("SELECT COUNT(*) FROM report_reasons WHERE language_code = 'en'");
            if (position < 0 || position >= reasons)
                throw new ApiError(ApiCodes.BadRequest, "\"report_content_id\" is not a position in the reason list");
            // A report names something that is there: the content, and a comment of that very content.
            CommentApi.SeenOwnerOf(sql, call.Mid, type, contentId);
            // The type and content id must match too, so a comment that exists under other content
            // is refused, as is a deleted one.
            if (commentId > 0 && sql.Scalar<long>("""
                    SELECT COUNT(*) FROM comments
                    WHERE comment_id = $c AND content_type = $type AND content_id = $content AND deleted = 0
                    """, ("$c", commentId), ("$type", type), ("$content", contentId)) == 0)
                throw new ApiError(ApiCodes.NotFound, "This comment is not one of that content's");
            // Stores the position and not a reason id, so reordering report_reasons would change
            // what reports already stored refer to.
            sql.Execute("""
                INSERT INTO reports (reporter_mid, content_type, content_id, comment_id, report_content_pos, opinion, created_at)
                VALUES ($mid, $type, $content, $comment, $pos, $opinion, $now)
                """, ("$mid", call.Mid), ("$type", type), ("$content", contentId), ("$comment", commentId),
                ("$pos", position), ("$opinion", opinion), ("$now", call.Now));
        });
        return ApiCall.Ok();
    }
}
