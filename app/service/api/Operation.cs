using Lumvex.App.Shell.Notices;
using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

// The "operation/" segment: notices, the server-side block and report lists, report reasons and reports.

public class ReqGetAllNoticeList : ReqPage
{
    public override string Url => ApiUrl("operation/get_all_notice_list");
}

public class ResGetAllNoticeList : Response
{
    /// <summary>The service's total, kept for paging; the list holds what this page brought.</summary>
    public int count;
    public readonly List<NoticeData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        count = node["count"].AsInt;
        foreach (var n in node["notice_list"].Items) list.Add(new NoticeData(n));
    }
}

/// <summary>The server-side list of blocked item sets.</summary>
public class ReqGetReportList : RequestAfterLogin
{
    public override string Url => ApiUrl("operation/get_blocked_itemset_list");
}

public class ResGetReportList : Response
{
    public readonly List<int> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var n in node["blocked_itemset_list"].Items) list.Add(n.AsInt);
    }
}

public class ReqGetBlockList : RequestAfterLogin
{
    public override string Url => ApiUrl("operation/get_blocked_user_list");
}

public class ResGetBlockList : Response
{
    /// <summary>Mids of the blocked users.</summary>
    public readonly List<string> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var n in node["blocked_user_list"].Items)
            if (n.AsString is { } mid) list.Add(mid);
    }
}

public class ReqGetNoticeList : RequestAfterLogin
{
    public override string Url => ApiUrl("operation/get_notice_list");
}

public class ResGetNoticeList : Response
{
    public readonly List<NoticeData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var n in node["notice_list"].Items) list.Add(new NoticeData(n));
    }
}

public class ReqGetReportData : RequestAfterLogin
{
    public string? languageCode = Shell.AppLanguage.Of(Shell.AppState.Reading(nameof(ReqGetReportData)));
    public override string Url => ApiUrl("operation/get_report_content");
    public override void ToJson(JsonObjectBuilder node) => node.Text("language_code", languageCode);
}

public class ResGetReportData : Response
{
    public readonly List<ReportData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var n in node["report_content_list"].Items) list.Add(new ReportData(n));
    }
}

/// <summary>One report reason offered by the service.</summary>
public class ReportData
{
    public int id;
    public string? comment;

    public ReportData() { }

    public ReportData(JsonValue node)
    {
        id = node["content_id"].AsInt;
        comment = node["content"].AsString;
    }
}

public class ReqReport : RequestAfterLogin
{
    /// <summary>"post", "coordination", "itemset", "market" or "gacha".</summary>
    public string? contentType;
    public int contentId;
    /// <summary>0 when the content itself is reported.</summary>
    public int commentId;
    /// <summary>The chosen reason's position in the reason list, not the reason's own id.</summary>
    public int reportNo;
    public string? message;

    public override string Url => ApiUrl("operation/report");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("content_type", contentType);
        node.Set("content_id", contentId);
        node.Set("comment_id", commentId);
        node.Set("report_content_id", reportNo);
        node.Set("opinion", message ?? "");
    }
}

public class ResReport : Response { }
