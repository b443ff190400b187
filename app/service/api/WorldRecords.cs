using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>A studio of the street list: the studio, its owner and its street rank.</summary>
public sealed class StudioWithUserData
{
    public StudioData studio = new();
    public UserData owner = new();
    public int rank;

    public StudioWithUserData() { }

    public StudioWithUserData(JsonValue node)
    {
        studio = new StudioData(node["studio"]);
        owner = new UserData(node["user"]);
        studio.lastUpdated = node["latest_submitted_at"].AsInt;
        rank = 0;
    }
}

/// <summary>A world a user made, with its own currency.</summary>
public sealed class WorldData
{
    public int worldId;
    public string? name;
    public string? desc;
    public string? pointName;
    public string? profileDomain;
    public string? profilePath;
    public string? creatorNickname;
    public int creatorProfileImage;
    public int memberCount;

    public WorldData() { }

    /// <summary>Fails only on a plain value in place of an object.</summary>
    public WorldData(JsonValue node)
    {
        if (!node.IsMissing && !node.IsObject) throw new FormatException("a world entry is not an object");
        worldId = node["world_id"].AsInt;
        name = node["name"].AsString;
        desc = node["description"].AsString;
        pointName = node["world_point_name"].AsString;
        profileDomain = node["profile_domain"].AsString;
        profilePath = node["profile_path"].AsString;
        creatorNickname = node["creator_nick_name"].AsString;
        creatorProfileImage = node["creator_profile_image"].AsInt;
        memberCount = node["member_count"].AsInt;
    }
}
