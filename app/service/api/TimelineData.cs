using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>One entry of a timeline: a post, outfit, item set, sale or gacha, with its author.</summary>
public class TimelineData : Content
{
    public int timelineId;
    public string content = "";
    public string itemName = "";
    public string studioName = "";
    public string avatarImagePath = "";
    public string backgroundImagePath = "";
    public string thumbnailPath = "";
    public int subCategoryNo;
    /// <summary>1 marks a premium sale.</summary>
    public int saleOption;
    public int gachaImageType;
    public int isMyFollowing;
    public int createdAt;
    public UserData user = new();

    public TimelineData() { }

    public TimelineData(JsonValue node)
    {
        timelineId = node["timeline_id"].AsInt;
        contentType = node["content_type"].AsStringOr("");
        contentId = node["content_id"].AsInt;
        content = node["content"].AsStringOr("");
        itemName = node["itemset_name"].AsStringOr("");
        studioName = node["studio_name"].AsStringOr("");
        avatarImagePath = node["avatar_image_path"].AsStringOr("");
        backgroundImagePath = node["background_image_path"].AsStringOr("");
        thumbnailPath = node["thumbnail_path"].AsStringOr("");
        subCategoryNo = node["subcategory"].AsInt;
        saleOption = node["sale_option"].AsInt;
        gachaImageType = node["gacha_image_type"].AsInt;
        likeCount = node["like_count"].AsInt;
        didLike = node["did_like"].AsInt;
        commentCount = node["comment_count"].AsInt;
        isMyFollowing = node["is_my_following"].AsInt;
        createdAt = node["created_at"].AsInt;
        user = new UserData(node["user"]);
    }

    /// <summary>A post as a timeline entry; the comment count is not carried over.</summary>
    public TimelineData(PostData post)
    {
        contentType = post.contentType;
        contentId = post.contentId;
        content = post.content;
        avatarImagePath = post.postImagePath;
        likeCount = post.likeCount;
        createdAt = post.createAt;
        didLike = post.didLike;
        user = post.writer.Clone();
    }

    /// <summary>An outfit as a timeline entry, for the outfit grids' cells.</summary>
    public TimelineData(CodiData codi)
    {
        contentType = "coordination";
        contentId = codi.contentId;
        avatarImagePath = codi.avatarImagePath ?? "";
        backgroundImagePath = codi.backgroundImagePath ?? "";
        likeCount = codi.likeCount;
        didLike = codi.didLike;
        createdAt = codi.createdAt;
        user = codi.owner.Clone();
    }

    /// <summary>An item set as a timeline entry: its gacha when it belongs to one.</summary>
    public TimelineData(ItemSetData set)
    {
        if (set.gachaId != 0)
        {
            contentType = "gacha";
            contentId = set.gachaId;
        }
        else
        {
            contentType = "itemset";
            contentId = set.setId;
        }
        itemName = set.name ?? "";
        subCategoryNo = set.subCategory?.no ?? 0;
        thumbnailPath = set.thumbnail_1x ?? "";
        didLike = set.didLike;
        likeCount = set.likeCount;
        commentCount = set.commentCount;
        createdAt = (int)set.createdAt;
        user = new UserData { mid = set.customizer };
    }

    public override string? userId => user.mid;

    /// <summary>The height of the entry's cell in the two-column feed.</summary>
    public int GetSize() => contentType switch
    {
        "post" => 436,
        "coordination" => 590,
        "itemset" or "market" => 556,
        "gacha" => 650,
        _ => 0,
    };
}
