/*
 * Answers for another user's profile card and stores the signed-in user's own nickname,
 * description and gender. FollowColumns and UserSummary form a pair used by other classes too: the
 * first supplies SQL columns and the second reads them by name, so a query must bind "$viewer" and
 * select the user's own columns as well. Input is checked before a Write begins, except the test
 * for a taken nickname, which needs the database and runs in the same Write as the update.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.Data.Sqlite;

namespace Lumvex.LocalService.Api;

/// <summary>Another user's profile card and the signed-in user's profile changes.</summary>
internal static class ProfileApi
{
    /// <summary>
    /// Counted in visible characters (text elements), not UTF-16 units; see Description.
    /// </summary>
    public const int DescriptionMaxLength = 200;
    /// <summary>
    /// Matched exactly, so a lower-case "w" is refused.
    /// </summary>
    private static readonly HashSet<string> Genders = ["W", "M", "O", "N"];

    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("user/get_other_profile", GetOtherProfile);
        routes.AfterLogin("user/modify", Modify);
        routes.AfterLogin("user/modify_description", ModifyDescription);
        routes.AfterLogin("user/modify_gender", ModifyGender);
    }

    /// <summary>Columns "is_following" (by "$viewer") and "follower_count" of the user whose mid is <paramref name="midExpr"/>.</summary>
    public static string FollowColumns(string midExpr) => $"""
        EXISTS (SELECT 1 FROM follows ff WHERE ff.mid = $viewer AND ff.target_mid = {midExpr}) AS is_following,
        (SELECT COUNT(*) FROM follows ff WHERE ff.target_mid = {midExpr}) AS follower_count
        """;

    /// <summary>The user summary that many replies carry as "user"; the row holds the <see cref="FollowColumns"/>.</summary>
    public static JsonObject UserSummary(SqliteDataReader r) => new()
    {
        ["mid"] = r.Text("mid"),
        ["nickname"] = r.Text("nickname"),
        ["description"] = r.Text("description"),
        ["is_following"] = r.Int("is_following"),
        ["is_guest"] = r.Int("is_guest"),
        ["follower_count"] = r.Long("follower_count"),
        ["profile_folder_path"] = r.Text("profile_folder_path"),
        ["choice_model_id"] = r.Int("choice_model_id"),
        ["gender"] = r.Text("gender"),
    };

    private static JsonObject GetOtherProfile(ApiCall call)
    {
        // Some screens send no host (null or ""): they mean the signed-in user.
        var host = call.Body.StringOr("host_mid", "", 200);
        // Falls back to the caller, so the card can also show the signed-in user, and
        // "is_following" is then asked about the user's own mid.
        if (host.Length == 0) host = call.Mid;
        var more = call.Body.Flag("with_more_info");

        return call.Service.Database.Read(sql =>
        {
            // Summary does not look at left_at, so this check is what keeps users who left from
            // being shown. It also makes sure the row exists, on which the "!" below relies.
            if (sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE mid = $mid AND left_at = 0", ("$mid", host)) == 0)
                throw new ApiError(ApiCodes.NotFound, "This user does not exist or has left");
            var user = SocialApi.Summary(sql, call.Mid, host)!;
            // Without "with_more_info" the three extra counts are answered as 0 and their queries
            // are not run, so 0 in the reply can also mean not asked for.
            var snaps = more
                ? sql.Scalar<long>("SELECT COUNT(*) FROM coordinations WHERE mid = $mid AND deleted = 0", ("$mid", host))
                : 0;
            // The customer count takes distinct buyers: three sales to one buyer count once.
            return new JsonObject
            {
                ["user"] = user,
                ["studio"] = StudioApi.StudioOf(sql, host),
                ["follower_count"] = SocialApi.FollowerCount(sql, host),
                ["sale_itemset_count"] = more
                    ? sql.Scalar<long>("SELECT COUNT(*) FROM itemsets WHERE customizer_mid = $mid AND is_on_sale = 1 AND deleted = 0", ("$mid", host))
                    : 0,
                ["bought_customer_count"] = more
                    ? sql.Scalar<long>("SELECT COUNT(DISTINCT buyer_mid) FROM sales WHERE seller_mid = $mid AND using_coupon <> 7", ("$mid", host))
                    : 0,
                ["taken_coordination_count"] = snaps,
            };
        });
    }

    /// <summary>
    /// Shared by Modify and ModifyDescription, so both hold the text to the same rules. The text is
    /// returned unchanged, without trimming.
    /// </summary>
    private static string Description(ApiCall call)
    {
        // The first limit is four times the real one because a visible character can take several
        // UTF-16 units. For example, 200 letters each followed by a combining accent are 400 units
        // but 200 text elements, and pass.
        var description = call.Body.String("description", DescriptionMaxLength * 4);
        if (new StringInfo(description).LengthInTextElements > DescriptionMaxLength)
            throw new ApiError(ApiCodes.BadRequest, $"The self-introduction is longer than {DescriptionMaxLength} characters");
        // Line breaks and tabs are control characters too, so they are let through by name.
        if (description.Any(c => char.IsControl(c) && c is not ('\n' or '\r' or '\t')))
            throw new ApiError(ApiCodes.BadRequest, "The self-introduction contains characters that cannot be shown");
        return description;
    }

    private static JsonObject Modify(ApiCall call)
    {
        var nickname = call.Body.String("nickname", 200);
        var description = Description(call);
        // The nickname is judged as it was sent, then put into its stored form, and the key is
        // made from that form. The key must come from the final form because it is what the check
        // for a taken name compares.
        if (AccountRules.NicknameProblem(nickname) is { } problem) throw new ApiError(ApiCodes.BadRequest, problem);
        nickname = AccountRules.NicknameForm(nickname);
        var key = AccountRules.NicknameKey(nickname);
        call.Service.Database.Write(sql =>
        {
            // Leaving out the caller's own row lets a user save a new description under an
            // unchanged nickname. The names of users who have left count as free.
            var taken = sql.Scalar<long>("SELECT COUNT(*) FROM users WHERE nickname_key = $key AND left_at = 0 AND mid <> $mid",
                ("$key", key), ("$mid", call.Mid)) > 0;
            if (taken) throw new ApiError(ApiCodes.Taken, "This nickname is already taken");
            // nickname and nickname_key must change together: the key decides whether a name is
            // taken and also sorts the user search.
            sql.Execute("UPDATE users SET nickname = $nickname, nickname_key = $key, description = $description WHERE mid = $mid",
                ("$nickname", nickname), ("$key", key), ("$description", description), ("$mid", call.Mid));
        });
        return ApiCall.Ok();
    }

    private static JsonObject ModifyDescription(ApiCall call)
    {
        var description = Description(call);
        call.Service.Database.Write(sql =>
            sql.Execute("UPDATE users SET description = $d WHERE mid = $mid", ("$d", description), ("$mid", call.Mid)));
        // Echoes the text just stored.
        return new JsonObject { ["description"] = description };
    }

    private static JsonObject ModifyGender(ApiCall call)
    {
        var gender = call.Body.String("gender", 8);
        if (!Genders.Contains(gender)) throw new ApiError(ApiCodes.BadRequest, "\"gender\" must be \"W\", \"M\", \"O\" or \"N\"");
        call.Service.Database.Write(sql =>
            sql.Execute("UPDATE users SET gender = $g WHERE mid = $mid", ("$g", gender), ("$mid", call.Mid)));
        return new JsonObject { ["gender"] = gender };
    }
}
