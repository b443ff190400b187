using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>A row of the following list: a user the list's owner follows.</summary>
public class FollowData : IData<string?>
{
    public string? mid;
    public string? nickname;
    /// <summary>Acorns waiting to be received from this user.</summary>
    public int acornCount;
    public string? profilePath;
    public bool receivedAcorn;

    public bool reported { get; set; }
    public bool blocked { get; set; }

    public FollowData() { }

    public FollowData(JsonValue node)
    {
        mid = node["mid"].AsString;
        nickname = node["nickname"].AsString;
        acornCount = node["can_receive_money"].AsInt;
        profilePath = node["profile_folder_path"].AsString;
    }

    public string? id => mid;
    public string? userId => mid;
}

/// <summary>A row of the follower list.</summary>
public class FollowerData : IData<string?>
{
    public string? mid;
    public string? nickname;
    /// <summary>Above 0 when an acorn may be sent to this follower today.</summary>
    public int canSendAcorn;
    public string? profilePath;

    public bool reported { get; set; }
    public bool blocked { get; set; }

    public FollowerData() { }

    public FollowerData(JsonValue node)
    {
        mid = node["mid"].AsString;
        nickname = node["nickname"].AsString;
        canSendAcorn = node["can_send_money"].AsInt;
        profilePath = node["profile_folder_path"].AsString;
    }

    public string? id => mid;
    public string? userId => mid;
}

/// <summary>One touch of the signed-in user's room.</summary>
public class VisitorData : IData<string?>
{
    /// <summary>The touch's day as the service sends it; sent back unchanged to collect.</summary>
    public int date;
    public string? mid;
    public string? nickname;
    public string? profilePath;
    public int money;
    public int touchedAt;
    public int isTouched;
    public bool receivedAcorn;

    public bool reported { get; set; }
    public bool blocked { get; set; }

    public VisitorData() { }

    public VisitorData(JsonValue node)
    {
        date = node["touched_date"].AsInt;
        mid = node["host_mid"].AsString;
        nickname = node["nickname"].AsString;
        profilePath = node["profile_folder_path"].AsString;
        money = node["money"].AsInt;
        touchedAt = node["touched_at"].AsInt;
        isTouched = node["is_touched_by_me"].AsInt;
    }

    public bool visited
    {
        get => isTouched == 1;
        set => isTouched = value ? 1 : 0;
    }

    public string? id => mid;
    public string? userId => mid;
}
