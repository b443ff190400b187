using Lumvex.Engine.Json;

namespace Lumvex.App.Service.Api;

// The "post/" segment: the board's posts, lists by board, writer, word and bookmark, likes, bookmarks,
// reports, the post category count and the emoji sets.

/// <summary>A request about one post.</summary>
public abstract class ReqPostId : RequestAfterLogin
{
    public int postId;
    public override void ToJson(JsonObjectBuilder node) => node.Set("post_id", postId);
}

public class ReqAddBookmark : ReqPostId { public override string Url => ApiUrl("post/add_bookmark"); }
public class ResAddBookmark : Response { }

public class ReqCancelLikePost : ReqPostId { public override string Url => ApiUrl("post/cancel_like"); }
public class ResCancelLikePost : Response { }

public class ReqDeletePost : ReqPostId { public override string Url => ApiUrl("post/delete"); }
public class ResDeletePost : Response { }

public class ReqDeleteBookmark : ReqPostId { public override string Url => ApiUrl("post/delete_bookmark"); }
public class ResDeleteBookmark : Response { }

public class ReqGetPost : ReqPostId { public override string Url => ApiUrl("post/get"); }

public class ResGetPost : Response
{
    public PostData data = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        data = new PostData(node["post"]);
    }
}

public class ReqLikePost : ReqPostId { public override string Url => ApiUrl("post/like"); }
public class ResLikePost : Response { }

public class ReqGetPostCategory : RequestAfterLogin
{
    public override string Url => ApiUrl("post/get_category");
}

public class ResGetPostCategory : Response
{
    public int maxCategory;

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        maxCategory = node["category_range"].AsInt;
    }

    protected internal override void Apply(Shell.AppState state) => PostCategoryManager.Of(state).maxCategory = maxCategory;
}

public class ReqGetEmoji : RequestAfterLogin
{
    public override string Url => ApiUrl("post/get_emojiset");
}

/// <summary>Replaces the emoji catalogue with the reply's sets.</summary>
public class ResGetEmoji : Response
{
    public List<EmojiSet> sets = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        foreach (var n in node["emojiset_list"].Items) sets.Add(new EmojiSet(n));
    }

    protected internal override void Apply(Shell.AppState state)
    {
        var manager = EmojiManager.Of(state);
        manager.Clear();
        manager.list.AddRange(sets);
    }
}

public class ReqGetPostList : ReqPage
{
    public string? languageCode = Shell.AppLanguage.Of(Shell.AppState.Reading(nameof(ReqGetPostList)));
    public int category;
    /// <summary>0 all users, 1 followed users only.</summary>
    public int scope;
    public override string Url => ApiUrl("post/get_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("language_code", languageCode ?? "");
        node.Set("category", category);
        node.Set("scope", scope);
    }
}

/// <summary>
/// A page of posts: at most "count" entries of "post_list" (no more than it holds), without blocked writers
/// and reported posts; "count" stays the service's.
/// </summary>
public class ResPostPage : ResPage
{
    public List<PostData> list = new();

    public override void SetResponse(JsonValue node)
    {
        base.SetResponse(node);
        var array = node["post_list"];
        // One walk: an array's items looked up by position cost a scan each.
        foreach (var item in array.Items.Take(count)) list.Add(new PostData(item));
        list = BlockList.Of(State).FilterContent(list);
        list = ReportList.Of(State).post.FilterContent(list);
    }
}

public class ResGetPostList : ResPostPage { }

public class ReqGetUserPostList : ReqPage
{
    public string? mid;
    public override string Url => ApiUrl("post/get_list_by_mid");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("mid", mid ?? "");
    }
}

public class ResGetUserPostList : ResPostPage
{
    /// <summary>A new list of the posts as timeline entries, each time it is read.</summary>
    public List<TimelineData> timelineList => list.Select(p => new TimelineData(p)).ToList();
}

public class ReqGetBookmark : ReqPage
{
    public override string Url => ApiUrl("post/get_my_bookmark_list");
}

public class ResGetBookmark : ResPostPage { }

public class ReqModifyPost : RequestAfterLogin
{
    public int postId;
    /// <summary>The post's own language, unchanged.</summary>
    public string? languageCode;
    public string? content;
    public int category;
    public int scope;
    public override string Url => ApiUrl("post/modify");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("post_id", postId);
        node.Text("language_code", languageCode ?? "");
        node.Text("content", content ?? "");
        node.Set("category", category);
        node.Set("scope", scope);
    }
}

public class ResModifyPost : Response { }

public class ReqReportPost : RequestAfterLogin
{
    public int postId;
    public int reportId;
    public override string Url => ApiUrl("post/report");

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Set("post_id", postId);
        // The service's own spelling of the key.
        node.Set("report_contnet_id", reportId);
    }
}

public class ResReportPost : Response { }

public class ReqSearchPost : ReqPage
{
    public string? word;
    public override string Url => ApiUrl("post/search_list");

    public override void ToJson(JsonObjectBuilder node)
    {
        base.ToJson(node);
        node.Text("word", word ?? "");
    }
}

public class ResSearchPost : ResPostPage { }

/// <summary>A new post with its picture (PNG), sent as a multipart upload.</summary>
public class ReqWritePost : RequestAfterLogin
{
    public string? languageCode = Shell.AppLanguage.Of(Shell.AppState.Reading(nameof(ReqWritePost)));
    public string? content;
    public int category;
    public int scope;
    public byte[]? file;
    public override string Url => ApiUrl("post/write");

    public override byte[]? GetFile(int index) => file;

    public override void ToJson(JsonObjectBuilder node)
    {
        node.Text("language_code", languageCode ?? "");
        node.Text("content", content ?? "");
        node.Set("category", category);
        node.Set("scope", scope);
    }
}

/// <summary>The reply of both "post/write" and "comment/write".</summary>
public class ResWritePost : Response { }
