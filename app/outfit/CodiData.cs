/*
 * Holds one outfit record as the lists and share screens read it. The JSON constructor chains to
 * the plain one, so contentType is "coordination" either way, and it fills the inherited like and
 * comment values beside the outfit's own.
 */
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.Engine;

namespace Lumvex.App.Outfit;

/// <summary>An outfit: the dressed avatar over a background, with its owner's text.</summary>
public class CodiData : Content
{
    public string? avatarImagePath;
    public string? backgroundImagePath;
    public int createdAt;
    public int isFollwing;
    public int soldCount;
    public string? content;
    public UserData owner = new();

    public CodiData() => contentType = "coordination";

    public CodiData(JsonValue node) : this()
    {
        contentId = node["coordination_id"].AsInt;
        avatarImagePath = node["avatar_image_path"].AsString;
        backgroundImagePath = node["background_image_path"].AsString;
        createdAt = node["created_at"].AsInt;
        likeCount = node["like_count"].AsInt;
        commentCount = node["comment_count"].AsInt;
        didLike = node["did_like"].AsInt;
        isFollwing = node["is_following"].AsInt;
        soldCount = node["sold_count"].AsInt;
        content = node["content"].AsString;
        owner = new UserData(node["user"]);
    }

    /// <summary>
    /// Read through owner at each call, so replacing owner changes the id as well.
    /// </summary>
    public override string? userId => owner.mid;
}
