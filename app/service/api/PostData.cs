using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>Who may see a post.</summary>
public enum PostScope
{
    All = 0,
    Following = 1,
}

/// <summary>A post of the board: a text with one picture, in a category and a scope.</summary>
public class PostData : Content
{
    public UserData writer = new();
    public string languageCode = "";
    public string content = "";
    public int category;
    public int scope;
    public int createAt;
    public string postImagePath = "";
    public int didBookmark;

    public PostData() => contentType = "post";

    public PostData(JsonValue node) : this()
    {
        writer = new UserData(node["user"]);
        contentId = node["post_id"].AsInt;
        languageCode = node["language_code"].AsStringOr("");
        content = node["content"].AsStringOr("");
        category = node["category"].AsInt;
        scope = node["scope"].AsInt;
        createAt = node["created_at"].AsInt;
        likeCount = node["like_count"].AsInt;
        commentCount = node["comment_count"].AsInt;
        postImagePath = node["avatar_image_path"].AsStringOr("");
        didLike = node["did_like"].AsInt;
        didBookmark = node["did_bookmark"].AsInt;
    }

    public override string? userId => writer.mid;
}

/// <summary>The post categories' count, set by the start-up category reply; numbers at or above it have no name.</summary>
public sealed class PostCategoryManager
{

    public int maxCategory;

    public static PostCategoryManager manager => AppState.Current.Part(static () => new PostCategoryManager());

    public string GetCategoryString(int i) =>
        i >= maxCategory
            ? "Unknown"
            : StringManager.GetString(string.Format(CultureInfo.InvariantCulture, "post_category.{0:00#}", i));
}
