/*
 * Keeps a user's taste group, an ordered list of other users' mids in taste_groups, and offers the
 * snaps it is chosen from. The offered list carries each snap owner's mid, and MakeGroupForNewbie
 * takes such mids back. It replaces the old group and stamps taste_group_at, the field DoHaveGroup
 * reads, so the two tables must be written together.
 */
using System.Text.Json.Nodes;

namespace Lumvex.LocalService.Api;

/// <summary>The taste group of a new user: the snaps offered, and the group made from the five picked.</summary>
internal static class RecommendationApi
{
    /// <summary>
    /// The limit handed to StringList; no check here asks for exactly five picks.
    /// </summary>
    private const int MaxTasteUsers = 50;

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("recommendation/do_have_group", DoHaveGroup);
        routes.AfterLogin("recommendation/get_taste_coordination_list", GetTasteCoordinationList);
        routes.AfterLogin("recommendation/make_group_for_newbie", MakeGroupForNewbie);
    }

    private static JsonObject DoHaveGroup(ApiCall call)
    {
        var at = call.Service.Database.Read(sql =>
            sql.Scalar<long>("SELECT taste_group_at FROM users WHERE mid = $mid", ("$mid", call.Mid)));
        // Any time above 0 means a group was made, so 0 stands for none yet.
        return new JsonObject { ["have_group"] = at > 0 ? 1 : 0 };
    }

    private static JsonObject GetTasteCoordinationList(ApiCall call)
    {
        var (page, count, offset) = call.Body.Paging();
        // Follows the positions in taste_coordinations, leaving out deleted snaps, snaps of users
        // who left and the viewer's own.
        var list = call.Service.Database.Read(sql => sql.Query("""
            SELECT c.coordination_id, c.avatar_image_path, c.background_image_path, c.mid
            FROM taste_coordinations t
            JOIN coordinations c ON c.coordination_id = t.coordination_id
            JOIN users u ON u.mid = c.mid
            WHERE c.deleted = 0 AND u.left_at = 0 AND c.mid <> $me
            ORDER BY t.pos, c.coordination_id
            LIMIT $limit OFFSET $offset
            """, r => (JsonNode)new JsonObject
        {
            ["coordination_id"] = r.GetInt32(0),
            ["avatar_image_path"] = r.GetString(1),
            ["background_image_path"] = r.GetString(2),
            ["user_mid"] = r.GetString(3),
        }, ("$me", call.Mid), ("$limit", count), ("$offset", offset)));
        return new JsonObject { ["page"] = page, ["count"] = list.Count, ["taste_coordination_list"] = new JsonArray([.. list]) };
    }

    private static JsonObject MakeGroupForNewbie(ApiCall call)
    {
        var mids = call.Body.StringList("taste_user_list", MaxTasteUsers);
        call.Service.Database.Write(sql =>
        {
            // Distinct only saves repeated lookups here; the inserts below use the full list. The
            // whole list is checked before the old group is deleted.
            foreach (var mid in mids.Distinct())
                if (sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid = $mid AND left_at = 0", ("$mid", mid)) == 0)
                    throw new ApiError(ApiCodes.NotFound, "A user picked for the taste group does not exist");
            sql.Execute("DELETE FROM taste_groups WHERE mid = $mid", ("$mid", call.Mid));
            // Order and repeats are kept: two picks of one owner count twice.
            for (var i = 0; i < mids.Count; i++)
                sql.Execute("INSERT INTO taste_groups (mid, pos, taste_mid) VALUES ($mid, $pos, $taste)",
                    ("$mid", call.Mid), ("$pos", i), ("$taste", mids[i]));
            // Makes DoHaveGroup answer 1 from now on; a second call moves the time forward.
            sql.Execute("UPDATE users SET taste_group_at = $now WHERE mid = $mid", ("$now", call.Now), ("$mid", call.Mid));
        });
        return ApiCall.Ok();
    }
}
