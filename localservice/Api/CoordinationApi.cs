using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>One outfit, as a shared link's pop-up asks for it.</summary>
internal static class CoordinationApi
{
    /// <summary>The service's answer for an outfit its owner deleted; the app takes it as an answer.</summary>
    public const int DeletedCode = 406;

    public static void Map(ApiRoutes routes) => routes.AfterLogin("coordination/get", Get);

    private static JsonObject Get(ApiCall call)
    {
        var id = call.Body.Int("coordination_id");
        return call.Service.Database.Read(sql =>
        {
            var found = sql.Single("""
                SELECT c.coordination_id, c.content, c.avatar_image_path, c.background_image_path, c.created_at, c.deleted,
                    (SELECT COUNT(*) FROM likes l WHERE l.target_type = 'coordination' AND l.target_id = c.coordination_id) AS like_count,
                    EXISTS (SELECT 1 FROM likes l WHERE l.target_type = 'coordination' AND l.target_id = c.coordination_id AND l.mid = $viewer) AS did_like,
                    u.*
                FROM coordinations c JOIN users u ON u.mid = c.mid
                WHERE c.coordination_id = $id
                """, r => Tuple.Create(r.Int("deleted") != 0, new JsonObject
            {
                ["coordination_id"] = r.Int("coordination_id"),
                ["avatar_image_path"] = r.Text("avatar_image_path"),
                ["background_image_path"] = r.Text("background_image_path"),
                ["created_at"] = r.Long("created_at"),
                ["like_count"] = r.Int("like_count"),
                ["comment_count"] = 0,
                ["did_like"] = r.Int("did_like"),
                ["is_following"] = 0,
                ["sold_count"] = 0,
                ["content"] = r.Text("content"),
                ["user"] = ProfileApi.UserSummary(r),
            }), ("$id", id), ("$viewer", call.Mid)) ?? throw new ApiError(ApiCodes.NotFound, "This outfit does not exist");
            if (found.Item1) return new JsonObject { ["code"] = DeletedCode, ["status"] = "This outfit has been deleted.", ["coordination"] = new JsonObject() };
            return new JsonObject { ["coordination"] = found.Item2 };
        });
    }
}
