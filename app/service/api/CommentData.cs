using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

/// <summary>One comment on a piece of content, keyed by its id.</summary>
public class CommentData : IData<int>
{
    public UserData writer = new();
    public int commentId;
    public string? content;
    public int createAt;
    public int likeCount;
    /// <summary>The avatar picture posted with the comment.</summary>
    public string? postImagePath;
    /// <summary>1 = seen only by its writer and the content's owner.</summary>
    public int isPrivate;
    public int didLike;
    /// <summary>The user answered to; none or empty for no mention.</summary>
    public string? mentionMid;
    public string? mentionNickname;

    public bool reported { get; set; }
    public bool blocked { get; set; }

    public CommentData() { }

    public CommentData(JsonValue node)
    {
        writer = new UserData(node["user"]);
        commentId = node["comment_id"].AsInt;
        content = node["comment"].AsString;
        createAt = node["created_at"].AsInt;
        likeCount = node["like_count"].AsInt;
        postImagePath = node["avatar_image_path"].AsString;
        isPrivate = node["is_private"].AsInt;
        didLike = node["did_like"].AsInt;
        mentionMid = node["mention_mid"].AsString;
        mentionNickname = node["mention_nickname"].AsString;
    }

    public const float Width = 750, TextWidth = 400, TextSize = Look.CaptionSize, Extra = 84 + 180;

    float size = -1;

    /// <summary>
    /// The row height: the text wrapped at 400 in the regular font at size 24, plus 264; the mention line is
    /// not counted. Measured once; a modified text is measured again.
    /// </summary>
    public float GetSize()
    {
        if (size >= 0 && measured == content) return size;
        measured = content;
        var font = UiFonts.For(FontWeight.Regular);
        var text = content ?? "";
        var height = font == null || text.Length == 0 ? 0 : TextMeasure.PreferredHeight(text, new TextLayoutSettings
        {
            Font = font,
            Size = TextSize,
            Box = new Vector2(TextWidth, 0),
            Wrap = true,
            Scale = 1,
        }, TextWidth);
        return size = height + Extra;
    }

    string? measured;

    public int id => commentId;
    public string? userId => writer.mid;
}
