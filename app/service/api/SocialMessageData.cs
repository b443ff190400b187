using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>
/// One activity message: what someone did to the signed-in user. The feed never runs through the block
/// and report filters, so only its key is offered; the owner and flag accessors fail.
/// </summary>
public class SocialMessageData : IData<int>
{
    public int messageId;
    /// <summary>What happened, such as "room.touched".</summary>
    public string? messageType;
    /// <summary>"G" gacha, "C" outfit, "M" market item, "I" item set, "P" post, "F" a follow, "R" the room.</summary>
    public string? contentType;
    public int contentId;
    /// <summary>The comment text of comment and mention messages.</summary>
    public string? payload;
    public string? fromMid;
    public string? fromNickname;
    public string? profilePath;
    /// <summary>Acorns attached; 0 when none or once collected.</summary>
    public int money;
    /// <summary>Unix seconds.</summary>
    public int createdAt;

    public SocialMessageData() { }

    public SocialMessageData(JsonValue node)
    {
        messageId = node["message_id"].AsInt;
        messageType = node["message_type"].AsString;
        contentType = node["content_type"].AsString;
        contentId = node["content_id"].AsInt;
        payload = node["payload"].AsString;
        fromMid = node["from_mid"].AsString;
        fromNickname = node["from_nickname"].AsString;
        profilePath = node["profile_folder_path"].AsString;
        money = node["money"].AsInt;
        createdAt = node["created_at"].AsInt;
    }

    public int id => messageId;

    public string? userId => throw NotForFeed();

    public bool reported
    {
        get => throw NotForFeed();
        set => throw NotForFeed();
    }

    public bool blocked
    {
        get => throw NotForFeed();
        set => throw NotForFeed();
    }

    /// <summary>The row height.</summary>
    public float GetSize() => 100;

    static NotSupportedException NotForFeed() => new("activity messages are not filtered by owner");
}
