/*
 * Runs the posts board over the posts, likes, bookmarks, follows and reports tables. Map binds the
 * routes; the list handlers build a PageSeek and pass it with their conditions to Paged, which
 * selects the shared Columns and maps them with Row. Lists and single reads apply Visible, so
 * deleted posts and follower-only posts of people the viewer does not follow stay out. Changes to
 * a post go through RequireWriter, while likes, bookmarks and reports go through OnPost, which
 * checks visibility and does its work inside one Write call.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// The posts board: writing with a picture, modifying and deleting (the writer only), lists by board, writer,
/// word and bookmark, likes and bookmarks (idempotent) and reports.
/// </summary>
internal static class PostApi
{
    /// <summary>
    /// Limits the text as it arrives, before trimming; MaxTextLength then limits what is left. A
    /// text of 290 letters followed by 50 spaces passes both, while 301 letters pass this one and
    /// fail the other.
    /// </summary>
    public const int MaxContentLength = 1000;

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("post/write", Write);
        routes.AfterLogin("post/modify", Modify);
        routes.AfterLogin("post/delete", Delete);
        routes.AfterLogin("post/get", Get);
        routes.AfterLogin("post/get_list", GetList);
        routes.AfterLogin("post/get_list_by_mid", GetListByMid);
        routes.AfterLogin("post/search_list", Search);
        routes.AfterLogin("post/get_my_bookmark_list", GetBookmarks);
        routes.AfterLogin("post/like", Like);
        routes.AfterLogin("post/cancel_like", CancelLike);
        routes.AfterLogin("post/add_bookmark", AddBookmark);
        routes.AfterLogin("post/delete_bookmark", DeleteBookmark);
        routes.AfterLogin("post/report", Report);
    }

    /// <summary>
    /// Needs the aliases p for posts and u for users, and a bound "$viewer", which Query and Paged
    /// add themselves. Row finds values by these names, so renaming an alias here means renaming it
    /// there. Both p.mid and u.mid come out as "mid", which does no harm because the join makes
    /// them equal.
    /// </summary>
    private static readonly string Columns = $"""
        p.post_id, p.mid, p.language_code, p.content, p.category, p.scope, p.avatar_image_path, p.created_at,
        (SELECT COUNT(*) FROM likes l WHERE l.target_type = 'post' AND l.target_id = p.post_id) AS like_count,
        EXISTS (SELECT 1 FROM likes l WHERE l.target_type = 'post' AND l.target_id = p.post_id AND l.mid = $viewer) AS did_like,
        EXISTS (SELECT 1 FROM bookmarks b WHERE b.post_id = p.post_id AND b.mid = $viewer) AS did_bookmark,
        {CommentApi.VisibleCount("'post'", "p.post_id", "p.mid")} AS comment_count,
        u.mid, u.nickname, u.description, u.is_guest, u.profile_folder_path, u.choice_model_id, u.gender,
        {ProfileApi.FollowColumns("u.mid")}
        """;

    /// <summary>
    /// Adds no visibility condition of its own, so a caller must check that the viewer may see what
    /// it asks for, as Get does through SeenWriterOf.
    /// </summary>
    private static List<JsonNode> Query(Sql sql, string viewer, string fromWhere, params (string Name, object? Value)[] parameters) =>
        sql.Query($"SELECT {Columns} FROM posts p JOIN users u ON u.mid = p.mid {fromWhere}", Row,
            [.. parameters, ("$viewer", viewer)]);

    /// <summary>A page of posts: <paramref name="fromWhere"/> holds the joins and conditions, the page its seek and order.</summary>
    private static List<JsonNode> Paged(Sql sql, string viewer, PageSeek seek, string fromWhere, params (string Name, object? Value)[] parameters) =>
        seek.Served(sql.Query($"SELECT {Columns}{seek.Columns} FROM posts p JOIN users u ON u.mid = p.mid {fromWhere} {seek.Where} {seek.OrderLimit}",
            seek.Reading(Row), [.. parameters, .. seek.Parameters, ("$viewer", viewer)]));

    /// <summary>The board's pages, newest first.</summary>
    private static PageSeek NewestFirst(ApiCall call, params object?[] list)
    {
        // The list name is built from the filters and the viewer's mid, because the position a
        // page ended at means something only within the same list for the same viewer. A new
        // filter on a list must therefore go into the name too. post_id alone is enough as a sort
        // key since it identifies one post.
        var (page, count, offset) = InventoryApi.Paging(call);
        return new PageSeek(call.Service.Pages, PageSeek.ListName([.. list, call.Mid]), page, count, offset, SortKey.Desc("p.post_id"));
    }

    /// <summary>
    /// Reads by column name, so the order of Columns is free. The nested "user" is read from the
    /// same row, which is why Columns also carries the user's fields and the FollowColumns.
    /// </summary>
    private static JsonNode Row(SqliteDataReader r) => new JsonObject
    {
        ["post_id"] = r.Int("post_id"),
        ["user"] = ProfileApi.UserSummary(r),
        ["language_code"] = r.Text("language_code"),
        ["content"] = r.Text("content"),
        ["category"] = r.Int("category"),
        ["scope"] = r.Int("scope"),
        ["created_at"] = r.Long("created_at"),
        ["like_count"] = r.Int("like_count"),
        ["comment_count"] = r.Int("comment_count"),
        ["avatar_image_path"] = r.Text("avatar_image_path"),
        ["did_like"] = r.Int("did_like"),
        ["did_bookmark"] = r.Int("did_bookmark"),
    };

    /// <summary>
    /// "count" is the number of posts on this page, not the number in the whole list.
    /// </summary>
    private static JsonObject Page(int page, List<JsonNode> list) =>
        new() { ["page"] = page, ["count"] = list.Count, ["post_list"] = new JsonArray([.. list]) };

    /// <summary>Posts the viewer ("$viewer") may see: every public one, the viewer's own, and those for followers of people the viewer follows.</summary>
    internal const string Visible =
        "p.deleted = 0 AND (p.scope = 0 OR p.mid = $viewer OR EXISTS (SELECT 1 FROM follows vf WHERE vf.mid = $viewer AND vf.target_mid = p.mid))";

    /// <summary>The longest text in UTF-16 units.</summary>
    public const int MaxTextLength = 300;

    /// <summary>
    /// Shared by Write and Modify so that a new post and a changed one obey the same rules. It
    /// takes the Sql because the range of categories is a service value read from the database,
    /// which is why both callers run it inside their Write call.
    /// </summary>
    private static (string Language, string Content, int Category, int Scope) ReadFields(ApiCall call, Sql sql)
    {
        var language = call.Body.String("language_code", 10);
        if (language is not ("ja" or "en")) throw new ApiError(ApiCodes.BadRequest, "\"language_code\" must be \"ja\" or \"en\"");
        // A missing "content" becomes the empty text and is then refused by the length check, as
        // is one made of white space only. The length counts UTF-16 units, so an emoji outside the
        // basic plane takes two.
        var content = call.Body.StringOr("content", "", MaxContentLength).Trim();
        if (content.Length is 0 or > MaxTextLength)
            throw new ApiError(ApiCodes.BadRequest, $"A post holds 1 to {MaxTextLength} characters");
        var category = call.Body.IntOr("category", 0);
        // The range is an exclusive upper bound: with a CategoryRange of 5, categories 1 to 4 are
        // accepted. A missing "category" reads as 0 and is refused.
        var range = ServiceValues.All(sql).CategoryRange;
        // Category 0 is the board's "all", never a post's own.
        if (category < 1 || category >= range) throw new ApiError(ApiCodes.BadRequest, "\"category\" is not a post category");
        // 0 is public and 1 is for followers, as Visible reads it; a request without "scope" makes
        // the post public.
        var scope = call.Body.IntOr("scope", 0);
        if (scope is not (0 or 1)) throw new ApiError(ApiCodes.BadRequest, "\"scope\" must be 0 or 1");
        return (language, content, category, scope);
    }

    private static JsonObject Write(ApiCall call)
    {
        // The picture is taken from the request before the database is touched, so a request whose
        // picture is refused here inserts no post.
        var png = call.File("image", Imaging.PictureSizes.Preview);
        // The service picks the path; nothing of the request goes into it.
        call.Service.Images.SaveBefore("posts", "picture_1x.png", png.Span, path => call.Service.Database.Write(sql =>
        {
            // The fields are checked before the INSERT, so a refused field leaves no row behind.
            // The path stored in the row is the one SaveBefore hands to this callback.
            var (language, content, category, scope) = ReadFields(call, sql);
            sql.Execute("""
                INSERT INTO posts (mid, language_code, content, category, scope, avatar_image_path, created_at)
                VALUES ($mid, $language, $content, $category, $scope, $path, $now)
                """, ("$mid", call.Mid), ("$language", language), ("$content", content), ("$category", category),
                ("$scope", scope), ("$path", path), ("$now", call.Now));
        }));
        return ApiCall.Ok();
    }

    /// <summary>The writer of a live post, or not found.</summary>
    public static string WriterOf(Sql sql, int postId) =>
        sql.Scalar<string>("SELECT mid FROM posts WHERE post_id = $id AND deleted = 0", ("$id", postId))
        ?? throw new ApiError(ApiCodes.NotFound, "This post does not exist");

    /// <summary>
    /// The writer of a post the viewer may see, else not found, the same answer as for no post at all: every
    /// request about a post or its comments asks this first.
    /// </summary>
    public static string SeenWriterOf(Sql sql, string viewer, long postId) =>
        sql.Scalar<string>($"SELECT p.mid FROM posts p WHERE p.post_id = $id AND {Visible}", ("$id", postId), ("$viewer", viewer))
        ?? throw new ApiError(ApiCodes.NotFound, "This post does not exist");

    /// <summary>
    /// Goes through WriterOf first, so a missing or deleted post answers not found and only a live
    /// post of somebody else answers not allowed.
    /// </summary>
    private static void RequireWriter(Sql sql, ApiCall call, int postId)
    {
        if (WriterOf(sql, postId) != call.Mid) throw new ApiError(ApiCodes.NotAllowed, "Only the writer can change this post");
    }

    private static JsonObject Modify(ApiCall call)
    {
        var id = call.Body.Int("post_id");
        call.Service.Database.Write(sql =>
        {
            // The writer is checked before the fields, so another user learns nothing about which
            // fields would have been accepted.
            RequireWriter(sql, call, id);
            var (language, content, category, scope) = ReadFields(call, sql);
            // All four fields are replaced together, so a request must send the values it wants to
            // keep as well: leaving out "scope" sets it to 0. The picture and created_at stay as
            // they were, and so does the post's place in the lists, which follow post_id.
            sql.Execute("""
                UPDATE posts SET language_code = $language, content = $content, category = $category, scope = $scope,
                    modified_at = $now WHERE post_id = $id
                """, ("$language", language), ("$content", content), ("$category", category), ("$scope", scope),
                ("$now", call.Now), ("$id", id));
        });
        return ApiCall.Ok();
    }

    private static JsonObject Delete(ApiCall call)
    {
        var id = call.Body.Int("post_id");
        call.Service.Database.Write(sql =>
        {
            RequireWriter(sql, call, id);
            // The row stays and is only marked. Visible and WriterOf both ask for deleted = 0, so
            // the post drops out of lists and reads, and deleting it a second time answers not
            // found.
            sql.Execute("UPDATE posts SET deleted = 1 WHERE post_id = $id", ("$id", id));
        });
        return ApiCall.Ok();
    }

    private static JsonObject Get(ApiCall call)
    {
        var id = call.Body.Int("post_id");
        var post = call.Service.Database.Read(sql =>
        {
            // Called for its check alone: it throws not found for a post the viewer may not see,
            // before Query selects that post without any such condition.
            SeenWriterOf(sql, call.Mid, id);
            return Query(sql, call.Mid, "WHERE p.post_id = $id", ("$id", id)).Single();
        });
        return new JsonObject { ["post"] = post };
    }

    private static JsonObject GetList(ApiCall call)
    {
        var language = call.Body.StringOr("language_code", "", 10);
        var category = call.Body.IntOr("category", 0);
        var scope = call.Body.IntOr("scope", 0);
        var seek = NewestFirst(call, "posts", language, category, scope);
        // Both values are passed even when BoardWhere leaves their condition out, so binding has
        // to tolerate a name the statement does not use.
        var list = call.Service.Database.Read(sql => Paged(sql, call.Mid, seek, BoardWhere(language, category, scope),
            ("$language", language), ("$category", category)));
        return Page(seek.Page, list);
    }

    /// <summary>
    /// The board's conditions. Only the filters asked for are written, so an index of live posts by language (or of
    /// all live posts) walks the page order and stops at the page instead of sorting the board.
    /// </summary>
    internal static string BoardWhere(string language, int category, int scope)
    {
        // With language "ja", category 2 and scope 0 the result is Visible, then the language and
        // category conditions, joined by AND. Values stay parameters; none is written into the
        // text.
        var where = new List<string> { Visible };
        if (language.Length > 0) where.Add("p.language_code = $language");
        if (category != 0) where.Add("p.category = $category");
        // This asks for posts of people the viewer follows and comes on top of Visible, so with a
        // scope other than 0 the viewer's own posts drop out unless a follow row matches them.
        if (scope != 0) where.Add("EXISTS (SELECT 1 FROM follows sf WHERE sf.mid = $viewer AND sf.target_mid = p.mid)");
        return $"WHERE {string.Join(" AND ", where)}";
    }

    /// <summary>The whole statement of a board page counted out from the start (tests read its query plan).</summary>
    internal static string BoardSql(string language, int category, int scope) =>
        $"SELECT {Columns} FROM posts p JOIN users u ON u.mid = p.mid {BoardWhere(language, category, scope)} ORDER BY p.post_id DESC LIMIT $limit OFFSET $offset";

    private static JsonObject GetListByMid(ApiCall call)
    {
        var mid = call.Body.String("mid", 200);
        var seek = NewestFirst(call, "posts by", mid);
        // Visible still applies, so the same writer's list can be longer for a follower than for a
        // stranger.
        var list = call.Service.Database.Read(sql => Paged(sql, call.Mid, seek, $"WHERE {Visible} AND p.mid = $mid", ("$mid", mid)));
        return Page(seek.Page, list);
    }

    /// <summary>The word as a LIKE pattern that matches it literally.</summary>
    public static string LikePattern(string word) =>
        "%" + word.Replace("\\", "\\\\").Replace("%", "\\%").Replace("_", "\\_") + "%";

    private static JsonObject Search(ApiCall call)
    {
        var word = call.Body.StringOr("word", "", 100).Trim();
        var seek = NewestFirst(call, "posts with", word);
        // Without this the pattern would be "%%", which matches any content and would turn an
        // empty search into the whole board.
        if (word.Length == 0) return Page(seek.Page, []);
        // LikePattern turns "5%" into "%5\%%", so the typed percent sign is matched as itself. It
        // doubles backslashes first; done last, that step would also double the ones put before %
        // and _. The ESCAPE clause must name the same backslash.
        var list = call.Service.Database.Read(sql => Paged(sql, call.Mid, seek, $"WHERE {Visible} AND p.content LIKE $pattern ESCAPE '\\'",
            ("$pattern", LikePattern(word))));
        return Page(seek.Page, list);
    }

    /// <summary>Bookmarks newest first, through the bookmarks' index of each user's in that order.</summary>
    private static JsonObject GetBookmarks(ApiCall call)
    {
        var (page, count, offset) = InventoryApi.Paging(call);
        // Sorted by when the bookmark was made, not by the post's age; b.post_id settles bookmarks
        // made in the same second. Both keys come from the join on b that the text below adds.
        var seek = new PageSeek(call.Service.Pages, PageSeek.ListName("bookmarks", call.Mid), page, count, offset,
            SortKey.Desc("b.created_at"), SortKey.Desc("b.post_id"));
        var list = call.Service.Database.Read(sql => Paged(sql, call.Mid, seek, $"""
            JOIN bookmarks b ON b.post_id = p.post_id AND b.mid = $viewer
            WHERE {Visible}
            """));
        return Page(seek.Page, list);
    }

    /// <summary>
    /// The check and the work share one Write call, with the check first, so nothing is written for
    /// a post the viewer may not see.
    /// </summary>
    private static JsonObject OnPost(ApiCall call, Action<Sql, int> work)
    {
        var id = call.Body.Int("post_id");
        call.Service.Database.Write(sql =>
        {
            SeenWriterOf(sql, call.Mid, id);
            work(sql, id);
        });
        return ApiCall.Ok();
    }

    private static JsonObject Like(ApiCall call) => OnPost(call, (sql, id) =>
    {
        // The writer is told only when Add reports true, so repeating a like must not report true
        // or the message would be sent again. WriterOf is asked here because OnPost does not pass
        // on the mid it found.
        if (Likes.Add(sql, call.Mid, "post", id, call.Now))
            SocialMessageApi.Tell(sql, WriterOf(sql, id), call.Mid, "post.like", "P", id, call.Now);
    });

    private static JsonObject CancelLike(ApiCall call) => OnPost(call, (sql, id) => Likes.Remove(sql, call.Mid, "post", id));

    /// <summary>
    /// OR IGNORE leaves an existing bookmark as it is, with its first created_at, so bookmarking
    /// again does not move the post to the top of GetBookmarks.
    /// </summary>
    private static JsonObject AddBookmark(ApiCall call) => OnPost(call, (sql, id) => sql.Execute(
        "INSERT OR IGNORE INTO bookmarks (mid, post_id, created_at) VALUES ($mid, $id, $now)",
        ("$mid", call.Mid), ("$id", id), ("$now", call.Now)));

    /// <summary>
    /// Removing a bookmark that does not exist deletes no row and still answers Ok.
    /// </summary>
    private static JsonObject DeleteBookmark(ApiCall call) => OnPost(call, (sql, id) => sql.Execute(
        "DELETE FROM bookmarks WHERE mid = $mid AND post_id = $id", ("$mid", call.Mid), ("$id", id)));

    private static JsonObject Report(ApiCall call)
    {
        // The key is matched exactly as it is spelled here, so the spelling is part of the request
        // format. A missing key reads as 0, which is accepted and stored as report_content_pos.
        var reason = call.Body.IntOr("report_contnet_id", 0);
        if (reason < 0) throw new ApiError(ApiCodes.BadRequest, "\"report_contnet_id\" must not be negative");
        return OnPost(call, (sql, id) => sql.Execute("""
            INSERT INTO reports (reporter_mid, content_type, content_id, comment_id, report_content_pos, opinion, created_at)
            VALUES ($mid, 'post', $id, 0, $pos, '', $now)
            """, ("$mid", call.Mid), ("$id", id), ("$pos", reason), ("$now", call.Now)));
    }
}
