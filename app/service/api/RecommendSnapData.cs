using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>A snap offered to a new user to pick their taste; its owner is what the picker hands back.</summary>
public class RecommendSnapData : Content
{
    public string? avatarImagePath;
    public string? backgroundImagePath;
    /// <summary>The snap's owner.</summary>
    public string? mid;
    /// <summary>Picked in the dialog; kept so a cell shown again shows it.</summary>
    public bool selected;

    public RecommendSnapData() => contentType = "coordination";

    public RecommendSnapData(JsonValue node) : this()
    {
        contentId = node["coordination_id"].AsInt;
        avatarImagePath = node["avatar_image_path"].AsString;
        backgroundImagePath = node["background_image_path"].AsString;
        mid = node["user_mid"].AsString;
    }

    public override string? userId => mid;

    public int GetSize() => commentCount > 0 ? 916 : 828;
}
