/*
 * Stores, lists and counts comments on five kinds of content, handles their likes, and sends
 * messages to the people concerned. Handlers validate content_type, then work inside one
 * Database.Read or Database.Write, where SeenOwnerOf both finds the content's owner and stops
 * callers who may not see the content. Modify and Delete also pass RequireWriter, while Like and
 * CancelLike share OnComment. Deleting sets a flag, so lists and counts must filter on deleted =
 * 0. VisibleCount, GetList and GetCount each spell out the same privacy rule and have to change
 * together.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>
/// Comments on posts, outfits, item sets, sales and gachas: writing with a picture, changing and deleting (the
/// writer only), lists and counts, likes. A private comment is listed to its writer and the content's owner only.
/// </summary>
internal static class CommentApi
{
    /// <summary>
    /// Handed to the body reader before Trim runs, so it applies to the text as sent, outer spaces
    /// included.
    /// </summary>
    public const int MaxCommentLength = 500;

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("comment/write", Write);
        routes.AfterLogin("comment/modify", Modify);
        routes.AfterLogin("comment/delete", Delete);
        routes.AfterLogin("comment/get_list", GetList);
        routes.AfterLogin("comment/get_count", GetCount);
        routes.AfterLogin("comment/like", Like);
        routes.AfterLogin("comment/cancel_like", CancelLike);
    }

    /// <summary>
    /// Later code leans on this check: OwnerOf looks up any kind it does not name as a gacha, so a
    /// kind added here needs its own arm there. The accepted text also becomes part of the page key
    /// and of the message names.
    /// </summary>
    private static string ContentType(ApiCall call)
    {
        var type = call.Body.String("content_type", 20);
        return type is "post" or "coordination" or "itemset" or "market" or "gacha"
            ? type
            : throw new ApiError(ApiCodes.BadRequest, "\"content_type\" is not a kind of content");
    }

    /// <summary>
    /// SQL counting the comments on one content that the viewer ("$viewer") may read: public ones, their own and,
    /// on their own content, all; the same rule as the comment list.
    /// </summary>
    public static string VisibleCount(string type, string idExpr, string ownerExpr) => $"""
        (SELECT COUNT(*) FROM comments cc WHERE cc.content_type = {type} AND cc.content_id = {idExpr} AND cc.deleted = 0
          AND (cc.is_private = 0 OR cc.mid = $viewer OR {ownerExpr} = $viewer))
        """;

    /// <summary>The mid of the content's owner.</summary>
    internal static string OwnerOf(Sql sql, string type, long id)
    {
        // An item set and its sale share one id, so both kinds look in itemsets and count the
        // customizer as owner. A deleted post or coordination matches no row, which ends in the
        // same NotFound as an id that never existed.
        string? owner = type switch
        {
            "post" => sql.Scalar<string>("SELECT mid FROM posts WHERE post_id = $id AND deleted = 0", ("$id", id)),
            "coordination" => sql.Scalar<string>("SELECT mid FROM coordinations WHERE coordination_id = $id AND deleted = 0", ("$id", id)),
            "itemset" or "market" => sql.Scalar<string>("SELECT customizer_mid FROM itemsets WHERE itemset_id = $id", ("$id", id)),
            _ => sql.Scalar<string>("SELECT seller_mid FROM gachas WHERE gacha_id = $id", ("$id", id)),
        };
        return owner ?? throw new ApiError(ApiCodes.NotFound, "This content does not exist");
    }

    /// <summary>The owner of a content the viewer may see: a post by the posts' own rule, the rest as they are.</summary>
    internal static string SeenOwnerOf(Sql sql, string viewer, string type, long id) =>
        type == "post" ? PostApi.SeenWriterOf(sql, viewer, id) : OwnerOf(sql, type, id);

    private static JsonObject Write(ApiCall call)
    {
        var png = call.File("image", Imaging.PictureSizes.Preview);
        var type = ContentType(call);
        var contentId = call.Body.Int("content_id");
        // Empty means that the comment answers nobody: the user lookup and the mention message are
        // then skipped, and the empty text is stored.
        var mention = call.Body.StringOr("mention_mid", "", 200);
        var text = call.Body.String("comment", MaxCommentLength).Trim();
        // Tested after Trim, so a comment of spaces alone is refused too.
        if (text.Length == 0) throw new ApiError(ApiCodes.BadRequest, "The comment must not be empty");
        // Only exactly 1 makes the comment private; a missing value, 0 or 2 is stored as 0. The
        // column thus gets just 0 or 1, which the "is_private = 0" filters count on.
        var isPrivate = call.Body.IntOr("is_private", 0) == 1 ? 1 : 0;
        // The insert runs as SaveBefore's callback because the row needs the picture's path, which
        // is known only there.
        call.Service.Images.SaveBefore("comments", "picture_1x.png", png.Span, path => call.Service.Database.Write(sql =>
        {
            // Throws before anything is inserted when the caller may not see the content; the mid
            // it returns also decides below who gets a message.
            var owner = SeenOwnerOf(sql, call.Mid, type, contentId);
            if (mention.Length > 0 && sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid = $mid", ("$mid", mention)) == 0)
                throw new ApiError(ApiCodes.NotFound, "The user answered to does not exist");
            sql.Execute("""
                INSERT INTO comments (content_type, content_id, mid, comment, is_private, mention_mid, avatar_image_path, created_at)
                VALUES ($type, $content, $mid, $comment, $private, $mention, $path, $now)
                """, ("$type", type), ("$content", contentId), ("$mid", call.Mid), ("$comment", text),
                ("$private", isPrivate), ("$mention", mention), ("$path", path), ("$now", call.Now));
            // The one answered to hears of it (a private comment only when they own the content); the owner hears of
            // the rest, once.
            var letter = SocialMessageApi.Letter(type);
            // With owner A and a comment answering B: if public, B gets the mention and A the
            // plain message; if private, B gets nothing and A the plain one. When the comment
            // answers A, private or not, A gets only the mention.
            var mentioned = mention.Length > 0 && (isPrivate == 0 || mention == owner);
            if (mentioned) SocialMessageApi.Tell(sql, mention, call.Mid, type + ".comment.mention", letter, contentId, call.Now, text);
            if (!(mentioned && mention == owner)) SocialMessageApi.Tell(sql, owner, call.Mid, type + ".comment", letter, contentId, call.Now, text);
        }));
        return ApiCall.Ok();
    }

    /// <summary>The writer of a live comment whose content the caller may see, else not found.</summary>
    private static string SeenCommentWriter(Sql sql, ApiCall call, string type, int commentId)
    {
        // The kind must match as well as the id: comment 12 on a post, asked for as "market", is
        // not found.
        var comment = sql.Single("SELECT mid, content_id FROM comments WHERE comment_id = $id AND content_type = $type AND deleted = 0",
            r => new { Writer = r.Text("mid"), Content = r.Long("content_id") }, ("$id", commentId), ("$type", type))
            ?? throw new ApiError(ApiCodes.NotFound, "This comment does not exist");
        // Called only for its exception. A comment on a deleted coordination is therefore not
        // found, even for its own writer.
        SeenOwnerOf(sql, call.Mid, type, comment.Content);
        return comment.Writer;
    }

    /// <summary>
    /// Call it inside the same Database.Write as the change and ahead of it, so that its exception
    /// keeps the UPDATE from running. The content's owner gets no exception to the rule. Content
    /// the caller may not see gives NotFound, not NotAllowed, because visibility is tested first.
    /// </summary>
    private static void RequireWriter(Sql sql, ApiCall call, string type, int commentId)
    {
        if (SeenCommentWriter(sql, call, type, commentId) != call.Mid)
            throw new ApiError(ApiCodes.NotAllowed, "Only the writer can change this comment");
    }

    /// <summary>
    /// Replaces the text and the privacy together: leaving out is_private counts as 0 and turns a
    /// private comment public. The picture and the person answered to stay as they were.
    /// </summary>
    private static JsonObject Modify(ApiCall call)
    {
        var type = ContentType(call);
        var id = call.Body.Int("comment_id");
        var text = call.Body.String("comment", MaxCommentLength).Trim();
        if (text.Length == 0) throw new ApiError(ApiCodes.BadRequest, "The comment must not be empty");
        var isPrivate = call.Body.IntOr("is_private", 0) == 1 ? 1 : 0;
        call.Service.Database.Write(sql =>
        {
            RequireWriter(sql, call, type, id);
            sql.Execute("UPDATE comments SET comment = $comment, is_private = $private WHERE comment_id = $id",
                ("$comment", text), ("$private", isPrivate), ("$id", id));
        });
        return ApiCall.Ok();
    }

    private static JsonObject Delete(ApiCall call)
    {
        var type = ContentType(call);
        var id = call.Body.Int("comment_id");
        call.Service.Database.Write(sql =>
        {
            RequireWriter(sql, call, type, id);
            // The row stays and only drops out of the queries that filter on the flag. A second
            // delete ends in NotFound, since SeenCommentWriter looks for live comments only.
            sql.Execute("UPDATE comments SET deleted = 1 WHERE comment_id = $id", ("$id", id));
        });
        return ApiCall.Ok();
    }

    /// <summary>
    /// Reads columns by name, so it fits only a query that selects all of them, as GetList does;
    /// UserSummary takes the writer's columns from the same row.
    /// </summary>
    private static JsonNode Row(SqliteDataReader r) => new JsonObject
    {
        ["comment_id"] = r.Int("comment_id"),
        ["user"] = ProfileApi.UserSummary(r),
        ["comment"] = r.Text("comment"),
        ["created_at"] = r.Long("created_at"),
        ["like_count"] = r.Int("like_count"),
        ["avatar_image_path"] = r.Text("avatar_image_path"),
        ["is_private"] = r.Int("is_private"),
        ["did_like"] = r.Int("did_like"),
        ["mention_mid"] = r.Text("mention_mid"),
        ["mention_nickname"] = r.Text("mention_nickname"),
    };

    private static JsonObject GetList(ApiCall call)
    {
        var type = ContentType(call);
        var contentId = call.Body.Int("content_id");
        var (page, count, offset) = InventoryApi.Paging(call);
        // The caller's mid is part of the key because private comments make the same list differ
        // between viewers; a shared key could continue one viewer's list from another's last row.
        var listed = $"comments/{type}/{contentId}/{call.Mid}";
        // When the place where the previous page ended is known, the query continues from it
        // instead of skipping rows: after a page ending at comment 57 it asks for ids above 57
        // with OFFSET 0. Otherwise it asks for ids above 0 with the computed offset. Both rely on
        // the list being sorted by comment_id alone.
        var seek = call.Service.Pages.TryAfter(listed, count, page, out var after);
        var list = call.Service.Database.Read(sql =>
        {
            // Bound as one value for the whole query: when it equals the viewer, the privacy
            // condition holds for every row and the owner sees private comments too.
            var owner = SeenOwnerOf(sql, call.Mid, type, contentId);
            return sql.Query($"""
                SELECT c.comment_id, c.comment, c.created_at, c.avatar_image_path, c.is_private, c.mention_mid,
                    (SELECT COUNT(*) FROM likes l WHERE l.target_type = 'comment' AND l.target_id = c.comment_id) AS like_count,
                    EXISTS (SELECT 1 FROM likes l WHERE l.target_type = 'comment' AND l.target_id = c.comment_id AND l.mid = $viewer) AS did_like,
                    COALESCE((SELECT m.nickname FROM users m WHERE m.mid = c.mention_mid), '') AS mention_nickname,
                    u.mid, u.nickname, u.description, u.is_guest, u.profile_folder_path, u.choice_model_id, u.gender,
                    {ProfileApi.FollowColumns("u.mid")}
                FROM comments c JOIN users u ON u.mid = c.mid
                WHERE c.content_type = $type AND c.content_id = $content AND c.deleted = 0 AND c.comment_id > $after
                  AND (c.is_private = 0 OR c.mid = $viewer OR $owner = $viewer)
                ORDER BY c.comment_id LIMIT $limit OFFSET $offset
                """, Row, ("$type", type), ("$content", contentId), ("$viewer", call.Mid), ("$owner", owner),
                ("$after", seek ? after.Number : 0), ("$limit", count), ("$offset", seek ? 0 : offset));
        });
        // An empty page has no last row to remember, and list[^1] would throw on it. The key's
        // text part stays empty because comment_id alone is unique and gives the order.
        if (list.Count > 0)
            call.Service.Pages.Served(listed, count, page, list.Count, new PageKey(list[^1]!["comment_id"]!.GetValue<int>(), ""));
        // "count" is the number of comments on this page, not the size asked for or the total,
        // which GetCount gives.
        return new JsonObject
        {
            ["page"] = page,
            ["count"] = list.Count,
            ["content_type"] = type,
            ["content_id"] = contentId,
            ["comment_list"] = new JsonArray([.. list]),
        };
    }

    private static JsonObject GetCount(ApiCall call)
    {
        var type = ContentType(call);
        var contentId = call.Body.Int("content_id");
        var count = call.Service.Database.Read(sql =>
        {
            var owner = SeenOwnerOf(sql, call.Mid, type, contentId);
            return sql.Scalar<long>("""
                SELECT COUNT(*) FROM comments c
                WHERE c.content_type = $type AND c.content_id = $content AND c.deleted = 0
                  AND (c.is_private = 0 OR c.mid = $viewer OR $owner = $viewer)
                """, ("$type", type), ("$content", contentId), ("$viewer", call.Mid), ("$owner", owner));
        });
        return new JsonObject { ["comment_count"] = count };
    }

    /// <summary>
    /// Runs the work in the same write as the check that the comment is live and its content
    /// visible. The reply is OK even when the work returns early, so repeating a like is no error
    /// for the app.
    /// </summary>
    private static JsonObject OnComment(ApiCall call, Action<Sql, int> work)
    {
        var type = ContentType(call);
        var id = call.Body.Int("comment_id");
        call.Service.Database.Write(sql =>
        {
            SeenCommentWriter(sql, call, type, id);
            work(sql, id);
        });
        return ApiCall.Ok();
    }

    private static JsonObject Like(ApiCall call) => OnComment(call, (sql, id) =>
    {
        // Stops here when no like was added, so that the writer is told only about a new one.
        if (!Likes.Add(sql, call.Mid, "comment", id, call.Now)) return;
        // OnComment passes on just the id, so the writer and content are read here. The message
        // points to the content, not the comment, under a name such as "post.comment.like".
        var comment = sql.Single("SELECT mid, content_type, content_id FROM comments WHERE comment_id = $id",
            r => new { Writer = r.Text("mid"), Type = r.Text("content_type"), Content = r.Long("content_id") }, ("$id", id));
        if (comment == null) return;
        SocialMessageApi.Tell(sql, comment.Writer, call.Mid, comment.Type + ".comment.like", SocialMessageApi.Letter(comment.Type),
            comment.Content, call.Now);
    });

    private static JsonObject CancelLike(ApiCall call) => OnComment(call, (sql, id) => Likes.Remove(sql, call.Mid, "comment", id));
}
