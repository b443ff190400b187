using Lumvex.Engine.Json;

namespace Lumvex.App.Shell.Notices;

/// <summary>One notice of "notice_list": 0 a notice, 1 an event; titles and pages in English and Japanese.</summary>
public partial class NoticeData : IData<int>
{
    public int noticeId;
    public int type;
    public string? titleEn;
    public string? titleJa;
    public string? urlEn;
    public string? urlJa;
    /// <summary>Unix seconds of publication.</summary>
    public int createdAt;

    public NoticeData() { }

    public NoticeData(JsonValue node)
    {
        noticeId = node["notice_id"].AsInt;
        type = node["notice_type"].AsInt;
        titleEn = node["title_en"].AsString;
        titleJa = node["title_ja"].AsString;
        urlEn = node["url_en"].AsString;
        urlJa = node["url_ja"].AsString;
        createdAt = node["created_at"].AsInt;
    }

    public string? title => Japanese() ? titleJa : titleEn;
    public string? url => Japanese() ? urlJa : urlEn;

    static bool Japanese() => AppLanguage.Of(AppState.Reading(nameof(NoticeData))) == "ja";

    public int id => noticeId;

    /// <summary>Notices have no owner; the flags read false and ignore writes, so no list trips on them.</summary>
    public string? userId => null;

    public bool reported { get => false; set { } }
    public bool blocked { get => false; set { } }
}
