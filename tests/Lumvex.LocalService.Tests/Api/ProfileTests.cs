/*
 * Reads and changes user profiles through the service's HTTP API. After a change, or a refused
 * one, the tests ask again with user/get_info or user/get_other_profile, so they compare what is
 * stored and not only what was echoed. The seeded user sample-01 plays the other user, and its
 * name, studio and counts are fixed expectations that must move with the seed. Refusals supplies
 * the rejected changes, and the last theory covers access without a valid sign-in.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

public class ProfileTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Only the presence of these keys is checked: a null value or an extra key still passes. The
    /// failure message names the key that is missing.
    /// </summary>
    private static readonly string[] UserKeys =
        ["mid", "nickname", "description", "is_following", "is_guest", "follower_count", "profile_folder_path", "choice_model_id", "gender"];

    private static readonly string[] StudioKeys =
        ["studio_id", "studio_name", "studio_description", "top_no", "top_color", "body_no", "body_color", "sign_kind", "sign_no", "sign_color", "interior_no"];

    [Fact]
    public async Task Another_users_profile_carries_the_summary_the_studio_and_the_counts_when_asked()
    {
        var user = await service.CreateUserAsync();
        var mimi = "sample-01";
        var reply = await service.PostAsync("user/get_other_profile", user, new { host_mid = mimi, with_more_info = 1 });
        Assert.Equal(200, Code(reply));
        var summary = reply["user"]!.AsObject();
        Assert.All(UserKeys, k => Assert.True(summary.ContainsKey(k), $"\"user\" lacks \"{k}\""));
        Assert.All(StudioKeys, k => Assert.True(reply["studio"]!.AsObject().ContainsKey(k), $"\"studio\" lacks \"{k}\""));
        Assert.Equal((mimi, "Mimi", "W", "users/sample-01/"), (summary["mid"]!.GetValue<string>(), summary["nickname"]!.GetValue<string>(),
            summary["gender"]!.GetValue<string>(), summary["profile_folder_path"]!.GetValue<string>()));
        Assert.Equal(SampleOutfits, reply["taken_coordination_count"]!.GetValue<int>());
        // The seed: three sample users follow her, seven of her designs are on sale, nobody has bought from her.
        Assert.Equal((3, 7, 0), (reply["follower_count"]!.GetValue<int>(), reply["sale_itemset_count"]!.GetValue<int>(), reply["bought_customer_count"]!.GetValue<int>()));
        Assert.Equal("Pastel Parlor", reply["studio"]!["studio_name"]!.GetValue<string>());

        // The small card asks without the counts.
        var card = await service.PostAsync("user/get_other_profile", user, new { host_mid = mimi, with_more_info = 0 });
        // This is the same user who had five outfits above, so 0 here means the count was not
        // asked for. The field itself must still be present.
        Assert.Equal(0, card["taken_coordination_count"]!.GetValue<int>());
        Assert.Equal("Mimi", card["user"]!["nickname"]!.GetValue<string>());
    }

    // Her two looks, each worn again, and the third with sets to buy.
    private const int SampleOutfits = 5;

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("self")]
    public async Task A_missing_or_own_host_means_the_signed_in_user(string? host)
    {
        var user = await service.CreateUserAsync();
        // An attribute argument has to be a constant, and the new user's id is known only at run
        // time, so "self" marks where to put it. The null case sends host_mid as an explicit JSON
        // null rather than leaving it out.
        var reply = await service.PostAsync("user/get_other_profile", user,
            new JsonObject { ["host_mid"] = host == "self" ? user.Mid : host, ["with_more_info"] = 0 });
        Assert.Equal(200, Code(reply));
        // The expected 1 shows that an account made by the fixture counts as a guest.
        Assert.Equal((user.Mid, user.Nickname, 1), (reply["user"]!["mid"]!.GetValue<string>(),
            reply["user"]!["nickname"]!.GetValue<string>(), reply["user"]!["is_guest"]!.GetValue<int>()));
    }

    [Fact]
    public async Task Unknown_and_departed_users_have_no_profile()
    {
        var user = await service.CreateUserAsync();
        AssertFailure(await service.PostAsync("user/get_other_profile", user, new { host_mid = "no-such-user", with_more_info = 0 }), ApiCodes.NotFound);
        var gone = await service.CreateUserAsync();
        // The account must really have left before the next check, which expects the same code as
        // for an id that never existed.
        Assert.Equal(200, Code(await service.PostAsync("user/leave", gone)));
        AssertFailure(await service.PostAsync("user/get_other_profile", user, new { host_mid = gone.Mid, with_more_info = 0 }), ApiCodes.NotFound);
    }

    [Fact]
    public async Task Profile_changes_are_stored_and_echoed()
    {
        var user = await service.CreateUserAsync();
        // The text holds a line break and an emoji, and both must survive. A line break is
        // accepted although the bell character in Refusals is not.
        var description = await service.PostAsync("user/modify_description", user, new { description = "Hello!\nI like pastel 🌸" });
        Assert.Equal("Hello!\nI like pastel 🌸", description["description"]!.GetValue<string>());
        Assert.Equal("M", (await service.PostAsync("user/modify_gender", user, new { gender = "M" }))["gender"]!.GetValue<string>());
        // A separate read shows that both changes were stored and not just repeated in their
        // replies.
        var info = await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 });
        Assert.Equal(("Hello!\nI like pastel 🌸", "M"), (info["description"]!.GetValue<string>(), info["gender"]!.GetValue<string>()));

        // Keeping one's own nickname is no clash; the old name is free afterwards.
        Assert.Equal(200, Code(await service.PostAsync("user/modify", user, new { nickname = user.Nickname, description = "same name" })));
        // The service is shared by the class, so a random name avoids a clash with a nickname
        // taken elsewhere.
        var renamed = "r" + Guid.NewGuid().ToString("N")[..10];
        // The empty description must replace "same name", stored by the call before, so an empty
        // text counts as a value and not as "leave unchanged".
        Assert.Equal(200, Code(await service.PostAsync("user/modify", user, new { nickname = renamed, description = "" })));
        var profile = await service.PostAsync("user/get_other_profile", user, new { host_mid = user.Mid, with_more_info = 0 });
        Assert.Equal((renamed, ""), (profile["user"]!["nickname"]!.GetValue<string>(), profile["user"]!["description"]!.GetValue<string>()));
        // The user object still holds the nickname from its creation, so this asks about the name
        // just given up. The check is made without signing in.
        Assert.Equal(1, (await service.PostAsync("user/check_nickname", new { nickname = user.Nickname }))["is_valid"]!.GetValue<int>());
    }

    /// <summary>
    /// Each row is a path, a body and the expected code. The gender is case-sensitive, so "w" fails
    /// where "W" is a stored value, and a missing gender fails too. The long description is one
    /// character over the limit, the shortest that must be refused. The number 5 tests a value of
    /// the wrong JSON type. "mimi" differs from the sample user's "Mimi" only in case and still
    /// counts as taken. "Fine" is refused because the description is missing.
    /// </summary>
    public static TheoryData<string, object, int> Refusals => new()
    {
        { "user/modify_gender", new { gender = "X" }, ApiCodes.BadRequest },
        { "user/modify_gender", new { gender = "w" }, ApiCodes.BadRequest },
        { "user/modify_gender", new { }, ApiCodes.BadRequest },
        { "user/modify_description", new { description = new string('a', ProfileApi.DescriptionMaxLength + 1) }, ApiCodes.BadRequest },
        { "user/modify_description", new { description = "bell\u0007" }, ApiCodes.BadRequest },
        { "user/modify_description", new { description = 5 }, ApiCodes.BadRequest },
        { "user/modify", new { nickname = "admin", description = "" }, ApiCodes.BadRequest },
        { "user/modify", new { nickname = "two words", description = "" }, ApiCodes.BadRequest },
        { "user/modify", new { nickname = "mimi", description = "" }, ApiCodes.Taken },
        { "user/modify", new { nickname = "Fine" }, ApiCodes.BadRequest },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Bad_profile_changes_are_refused_and_change_nothing(string path, object body, int code)
    {
        var user = await service.CreateUserAsync();
        AssertFailure(await service.PostAsync(path, user, body), code);
        var info = await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 });
        // A new account has its own nickname, an empty description and gender "N". Finding these
        // again shows that nothing was stored in part, such as the nickname "Fine" before the
        // missing description was noticed.
        Assert.Equal((user.Nickname, "", "N"), (info["nickname"]!.GetValue<string>(), info["description"]!.GetValue<string>(), info["gender"]!.GetValue<string>()));
    }

    [Theory]
    [InlineData("user/get_other_profile")]
    [InlineData("user/modify_gender")]
    [InlineData("user/modify")]
    [InlineData("user/modify_description")]
    [InlineData("user/get_point")]
    [InlineData("user/get_point_record_list")]
    [InlineData("user/get_social_message_list")]
    [InlineData("user/receive_social_money")]
    [InlineData("user/getgiftinfolist")]
    [InlineData("user/sendgift")]
    [InlineData("user/receivegift")]
    public async Task The_new_paths_need_a_sign_in(string path)
    {
        var user = await service.CreateUserAsync();
        // A real user id with a wrong token comes first, then no credentials at all. The body is
        // empty on purpose: user/modify_gender answers BadRequest to an empty body from a
        // signed-in user, so NotSignedIn here shows that the sign-in is checked before the fields.
        AssertFailure(await service.PostAsync(path, new { }, user.Mid, "not-the-token"), ApiCodes.NotSignedIn);
        AssertFailure(await service.PostAsync(path, new { }), ApiCodes.NotSignedIn);
    }
}
