using Lumvex.Engine.Json;

namespace Lumvex.App.Shell.Users;

/// <summary>A user summary as the service sends it inside many replies.</summary>
public class UserData : IData<string?>
{
    public const string NoGender = "N";

    public bool reported { get; set; }
    public bool blocked { get; set; }

    public string? mid;
    public string? nickname;
    public string? description;
    public int isFollow;
    public int isGuest;
    public int followerCount;
    /// <summary>The user's picture folder on the image server.</summary>
    public string? profilePath;
    public int modelId;
    /// <summary>"W", "M", "O" or "N".</summary>
    public string gender = NoGender;

    public UserData() { }

    public UserData(JsonValue node)
    {
        mid = node["mid"].AsString;
        nickname = node["nickname"].AsString;
        description = node["description"].AsString;
        isFollow = node["is_following"].AsInt;
        isGuest = node["is_guest"].AsInt;
        followerCount = node["follower_count"].AsInt;
        profilePath = node["profile_folder_path"].AsString;
        modelId = node["choice_model_id"].AsInt;
        var g = node["gender"].AsString;
        gender = string.IsNullOrEmpty(g) ? NoGender : g;
    }

    public virtual string? id => mid;
    public virtual string? userId => mid;

    /// <summary>A copy of the summary without its gender (the copy reads "N") and with both list flags cleared.</summary>
    public UserData Clone() => new()
    {
        mid = mid,
        nickname = nickname,
        description = description,
        isFollow = isFollow,
        isGuest = isGuest,
        profilePath = profilePath,
        modelId = modelId,
        followerCount = followerCount,
    };

    public override string ToString() => $"UserData({mid}, {nickname})";
}
