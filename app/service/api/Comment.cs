using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

// The "comment/" segment: comments on any content, addressed by the content's type and id.

/// <summary>A request about one comment of a content kind.</summary>
public abstract class ReqCommentId : RequestAfterLogin
{
    public string? contentType;
    public int commentId;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("content_type", contentType ?? "");
        node.Set("comment_id", commentId);
    }
}

public class ReqCancelLikeComment : ReqCommentId { public override string Url => ApiUrl("comment/cancel_like"); }
public class ResCancelLikeComment : Response { }

public class ReqDeleteComment : ReqCommentId { public override string Url => ApiUrl("comment/delete"); }
public class ResDeleteComment : Response { }

public class ReqLikeComment : ReqCommentId { public override string Url => ApiUrl("comment/like"); }
public class ResLikeComment : Response { }

public class ReqModifyComment : ReqCommentId
{
    public string? comment;
    public int isPrivate;
    public override string Url => ApiUrl("comment/modify");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("comment", comment ?? "");
        node.Set("is_private", isPrivate);
    }
}

public class ResModifyComment : Response { }

public class ReqGetCommentCount : RequestAfterLogin
{
    public string? contentType;
    public int contentId;
    public override string Url => ApiUrl("comment/get_count");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("content_type", contentType ?? "");
        node.Set("content_id", contentId);
    }
}

public class ResGetCommentCount : Response
{
    public int commentCount;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        commentCount = node["comment_count"].AsInt;
    }
}

public class ReqGetCommentList : RequestAfterLogin
{
    public string? contentType;
    public int contentId;
    public int page;
    public int count;
    public override string Url => ApiUrl("comment/get_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("content_type", contentType ?? "");
        node.Set("content_id", contentId);
        node.Set("page", page);
        node.Set("count", count);
    }
}

/// <summary>
/// A page of comments: at most "count" entries (no more than the array holds), without blocked writers and
/// without the comments reported under the reply's own "content_type".
/// </summary>
public class ResGetCommentList : ResPage
{
    public string? contentType;
    public int contentId;
    public List<CommentData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        contentType = node["content_type"].AsString;
        contentId = node["content_id"].AsInt;
        var array = node["comment_list"];
        // One walk: an array's items looked up by position cost a scan each.
        foreach (var item in array.Items.Take(count)) list.Add(new CommentData(item));
        list = BlockList.Of(State).FilterContent(list);
        list = ReportList.Of(State).comment.FilterContent(contentType, list);
    }
}

/// <summary>A comment with its picture (PNG), sent as a multipart upload; read into <see cref="ResWritePost"/>.</summary>
public class ReqWriteComment : RequestAfterLogin
{
    public string? contentType;
    public int contentId;
    /// <summary>The user answered to; sent only when not empty.</summary>
    public string mentionMid = "";
    public string? comment;
    public int isPrivate;
    public byte[]? file;
    public override string Url => ApiUrl("comment/write");

    public override byte[]? GetFile(int index) => file;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("content_type", contentType ?? "");
        node.Set("content_id", contentId);
        if (!string.IsNullOrEmpty(mentionMid)) node.Text("mention_mid", mentionMid);
        node.Text("comment", comment ?? "");
        node.Set("is_private", isPrivate);
    }
}

public class ResWriteComment : Response { }
