/*
 * Plays two or more users against one running service and checks the effect of room, follower and
 * studio calls through later reads by either side. The small helpers wrap the calls and turn JSON
 * fields into values, so a test reads as a sequence of actions. The fixture is shared by the tests
 * of the class; they therefore create fresh users and compare balances with a value read earlier
 * instead of a fixed number. Acorns take two steps here: one user's action leaves them waiting,
 * and the other user's collect call credits them. Studio pictures are also checked on disk, below
 * the fixture's data folder.
 */
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>Room visits and touches, follows, and one studio a user with its two pictures.</summary>
public class VisitAndStudioTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// A missing key or a value that is not an int throws, so an absent field fails the test
    /// instead of passing for zero.
    /// </summary>
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// One number fills every part and colour field, which makes the defaults a valid design and
    /// lets a test move all of them at once.
    /// </summary>
    private static object Design(string name = "Petal Works", string sign = "L", int n = 1) => new
    {
        studio_name = name, studio_description = "", top_no = n, top_color = n, body_no = n, body_color = n,
        sign_kind = sign, sign_no = n, sign_color = n, interior_no = n,
    };

    /// <summary>
    /// The first argument is the user who acts, the second the mid of the room's owner. The reply
    /// comes back unchecked, so tests can use this for refusals too.
    /// </summary>
    private Task<JsonObject> Touch(SignedInUser who, string host) => service.PostAsync("room/touch", who, new { host_mid = host });
    private Task<JsonObject> Visit(SignedInUser who, string host) => service.PostAsync("room/visit", who, new { host_mid = host });

    /// <summary>The messages of one type that <paramref name="from"/> left in the user's feed.</summary>
    private async Task<List<JsonNode>> Feed(SignedInUser user, string type, string from) =>
        [.. (await service.PostAsync("user/get_social_message_list", user, new { page = 0, count = 30 }))["social_message_list"]!.AsArray()
            .Where(m => m!["message_type"]!.GetValue<string>() == type && m["from_mid"]!.GetValue<string>() == from).Select(m => m!)];

    [Fact]
    public async Task A_touch_rewards_the_visitor_once_a_day_and_leaves_the_host_acorns_to_collect_once()
    {
        var (visitor, host) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        // Visiting does not count as touching: the flag is 0 here and the daily count read next is
        // still 0.
        Assert.Equal(0, Int(await Visit(visitor, host.Mid), "did_touch"));
        var info = new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 };
        var start = await service.PostAsync("user/get_info", visitor, info);
        Assert.Equal(0, Int(start, "daily_touch_count"));

        var touched = await Touch(visitor, host.Mid);
        LocalServiceFixture.Expect200(touched);
        Assert.True(Int(touched, "reward_money") > 0);
        Assert.Equal((10, 1), (Int(touched, "daily_touch_max"), Int(touched, "daily_touch_count")));
        // The reward is in the visitor's balance, which the reply and a later read both show, with the touch counted.
        var after = await service.PostAsync("user/get_info", visitor, info);
        Assert.Equal(Int(start, "money") + Int(touched, "reward_money"), Int(touched, "money"));
        Assert.Equal((Int(touched, "money"), 1), (Int(after, "money"), Int(after, "daily_touch_count")));
        // The visit now reports the touch, and a second touch of the same room is refused although
        // only 1 of the 10 daily touches is used.
        Assert.Equal(1, Int(await Visit(visitor, host.Mid), "did_touch"));
        AssertFailure(await Touch(visitor, host.Mid), ApiCodes.NotAllowed);

        // The host's feed and visitor list show the same acorns; collecting one way empties both.
        var message = Assert.Single(await Feed(host, "room.touched", visitor.Mid));
        // The amount is not fixed by the test, only that it is positive. It is kept to work out
        // the host's expected balance below.
        var money = Int(message, "money");
        Assert.True(money > 0);
        // Read after the touch and before collecting, so the difference later is exactly the
        // acorns that were waiting.
        var before = Int(await service.PostAsync("user/get_info", host, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }), "money");
        // The feed collects by message id, the visitor list by date and visitor. Using the first
        // way and then looking at the second shows that both draw on the same acorns.
        LocalServiceFixture.Expect200(await service.PostAsync("user/receive_social_money", host, new { message_id = Int(message, "message_id") }));
        var visitors = (await service.PostAsync("room/get_touched_list", host, new { page = 0, count = 30 }))["touched_list"]!.AsArray();
        Assert.Equal(0, Int(visitors.Single(), "money"));
        // Here host_mid carries the visitor's mid, the user whose touch left the acorns, and the
        // date is the key the list returned.
        var again = await service.PostAsync("room/receive_touched_money", host, new { touched_date = Int(visitors.Single(), "touched_date"), host_mid = visitor.Mid });
        Assert.Equal(1103, Code(again));
        // The 1103 reply carries the total after the first collect. With 100 before and 3 waiting
        // it would be 103, not 106.
        Assert.Equal(before + money, Int(again, "money"));
    }

    /// <summary>1103 reads as success in the app, so acorns that were never the caller's must fail plainly.</summary>
    [Theory]
    [InlineData("a stranger collects the host's touch")]
    [InlineData("the visitor collects its own touch")]
    [InlineData("acorns from someone who sent none")]
    public async Task Collecting_acorns_that_are_not_yours_is_not_found_and_leaves_them_to_their_owner(string who)
    {
        // One real touch sets the scene, so acorns do exist in each case and the refusal depends
        // on who asks for them.
        var (visitor, host, stranger) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        LocalServiceFixture.Expect200(await Touch(visitor, host.Mid));
        // The date comes from the host's own list, which makes the first two cases name the day of
        // a real touch; only the pairing of caller and other user is wrong.
        var day = Int((await service.PostAsync("room/get_touched_list", host, new { page = 0, count = 30 }))["touched_list"]!.AsArray().Single(), "touched_date");
        // The balance is watched for the user who makes the call, which is the stranger in the
        // first and last case.
        var caller = who.StartsWith("the visitor") ? visitor : stranger;
        var info = new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 };
        var balance = Int(await service.PostAsync("user/get_info", caller, info), "money");
        // The last case goes through the follower call, where the host has sent the stranger
        // nothing.
        var reply = who switch
        {
            "a stranger collects the host's touch" => await service.PostAsync("room/receive_touched_money", stranger, new { touched_date = day, host_mid = visitor.Mid }),
            "the visitor collects its own touch" => await service.PostAsync("room/receive_touched_money", visitor, new { touched_date = day, host_mid = host.Mid }),
            _ => await service.PostAsync("follower/receive_money", stranger, new { mid = host.Mid }),
        };
        AssertFailure(reply, ApiCodes.NotFound);
        // Nothing was credited to the caller, and the host's own collect still succeeds, so the
        // failed attempt did not use the acorns up.
        Assert.Equal(balance, Int(await service.PostAsync("user/get_info", caller, info), "money"));
        LocalServiceFixture.Expect200(await service.PostAsync("room/receive_touched_money", host, new { touched_date = day, host_mid = visitor.Mid }));
    }

    /// <summary>
    /// Each label changes one thing about an otherwise allowed touch: the target, or the visitor's
    /// count for the day.
    /// </summary>
    [Theory]
    [InlineData("own room")]
    [InlineData("count at max")]
    [InlineData("unknown host")]
    public async Task A_touch_is_refused(string why)
    {
        var (visitor, host) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        var target = host.Mid;
        var code = ApiCodes.NotAllowed;
        switch (why)
        {
            case "own room": target = visitor.Mid; break;
            // 10 is the daily_touch_max that a touch reports, so the touch below would be the
            // eleventh.
            case "count at max": service.SetTouchCount(visitor.Mid, 10); break;
            default: target = "nobody-here"; code = ApiCodes.NotFound; break;
        }
        AssertFailure(await Touch(visitor, target), code);
        Assert.Empty(await Feed(host, "room.touched", visitor.Mid));
    }

    /// <summary>
    /// Both calls are repeated on purpose. The repeat succeeds but changes nothing: one follower
    /// and one message after two follows, zero followers after two unfollows.
    /// </summary>
    [Fact]
    public async Task Following_counts_once_tells_the_followed_user_once_and_unfollowing_undoes_it()
    {
        var (fan, star) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", fan, new { mid = star.Mid }));
        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", fan, new { mid = star.Mid }));
        var visit = await Visit(fan, star.Mid);
        // The flag sits in the visited user's object and is seen from the visitor's side, while
        // the follower count is at the top of the reply.
        Assert.Equal((1, 1), (Int(visit["user"], "is_following"), Int(visit, "follower_count")));
        Assert.Single(await Feed(star, "follower.follow", fan.Mid));

        LocalServiceFixture.Expect200(await service.PostAsync("follower/unfollow", fan, new { mid = star.Mid }));
        LocalServiceFixture.Expect200(await service.PostAsync("follower/unfollow", fan, new { mid = star.Mid }));
        visit = await Visit(fan, star.Mid);
        Assert.Equal((0, 0), (Int(visit["user"], "is_following"), Int(visit, "follower_count")));
    }

    /// <summary>
    /// Reads the allowance for sending acorns, which is kept apart from the "money" balance that
    /// collecting adds to.
    /// </summary>
    private async Task<int> GiftMoney(SignedInUser u) => Int(await service.PostAsync("user/get_info", u, new { is_app_start_up = 0 }), "gift_money");

    [Fact]
    public async Task Acorns_go_only_to_a_follower_and_the_last_acorn_of_the_allowance_still_goes()
    {
        var (giver, stranger, fan, second) = (await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync(), await service.CreateUserAsync());
        // An allowance of 1 tests the edge: the send that takes it to 0 must work, and the next
        // one must fail.
        service.SetBalances(giver.Mid, giftMoney: 1);
        // The stranger follows nobody: refused, the allowance kept, nothing waiting on their side.
        AssertFailure(await service.PostAsync("follower/send_money", giver, new { mid = stranger.Mid }), ApiCodes.NotAllowed);
        Assert.Equal(1, await GiftMoney(giver));
        // Following the other way round is not enough either: the giver follows the stranger, who still is no follower.
        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", giver, new { mid = stranger.Mid }));
        AssertFailure(await service.PostAsync("follower/send_money", giver, new { mid = stranger.Mid }), ApiCodes.NotAllowed);
        // NotFound, not 1103, shows that neither refused send left an acorn waiting for the
        // stranger.
        AssertFailure(await service.PostAsync("follower/receive_money", stranger, new { mid = giver.Mid }), ApiCodes.NotFound);
        Assert.Equal(1, await GiftMoney(giver));

        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", fan, new { mid = giver.Mid }));
        // The second fan also follows, so the later refusal for them can only come from the empty
        // allowance.
        LocalServiceFixture.Expect200(await service.PostAsync("follower/follow", second, new { mid = giver.Mid }));
        // The request names no amount; one call moves one acorn, which takes the allowance from 1
        // to 0.
        var sent = await service.PostAsync("follower/send_money", giver, new { mid = fan.Mid });
        LocalServiceFixture.Expect200(sent);
        Assert.Equal(0, Int(sent, "gift_money"));
        // Nothing is left for the second follower today.
        AssertFailure(await service.PostAsync("follower/send_money", giver, new { mid = second.Mid }), ApiCodes.NotAllowed);
        Assert.Equal(0, await GiftMoney(giver));

        // The follower collects the one acorn once; a second collect is told so and credits nothing.
        var info = new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 };
        // Read after the send, yet the balance still rises by 1 on collecting, so a sent acorn is
        // not credited until its receiver takes it.
        var before = Int(await service.PostAsync("user/get_info", fan, info), "money");
        var taken = await service.PostAsync("follower/receive_money", fan, new { mid = giver.Mid });
        LocalServiceFixture.Expect200(taken);
        Assert.Equal(before + 1, Int(taken, "money"));
        var again = await service.PostAsync("follower/receive_money", fan, new { mid = giver.Mid });
        Assert.Equal((1103, before + 1), (Code(again), Int(again, "money")));
        Assert.Equal(before + 1, Int(await service.PostAsync("user/get_info", fan, info), "money"));
    }

    /// <summary>
    /// NotAllowed is for acting on oneself, NotFound for a mid that does not exist, and unfollowing
    /// follows the same rule as following.
    /// </summary>
    [Theory]
    [InlineData("follower/follow", "self", ApiCodes.NotAllowed)]
    [InlineData("follower/unfollow", "self", ApiCodes.NotAllowed)]
    [InlineData("follower/follow", "nobody-here", ApiCodes.NotFound)]
    [InlineData("follower/unfollow", "nobody-here", ApiCodes.NotFound)]
    [InlineData("room/visit", "nobody-here", ApiCodes.NotFound)]
    public async Task Follows_and_visits_of_oneself_or_nobody_are_refused(string path, string whom, int code)
    {
        var user = await service.CreateUserAsync();
        // The word "self" is swapped for the new user's mid, which is not known when the theory
        // data is written.
        var mid = whom == "self" ? user.Mid : whom;
        // The visit call names its target host_mid, the follower calls name it mid.
        AssertFailure(await service.PostAsync(path, user, path == "room/visit" ? new { host_mid = mid } : new { mid }), code);
    }

    [Fact]
    public async Task A_second_registration_changes_the_design_and_keeps_the_id_and_visits_carry_it()
    {
        var (owner, guest) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        // The spaces around the name are trimmed before it is stored, as the reply shows.
        var first = await service.PostAsync("studio/register", owner, Design("  Petal Works  "));
        LocalServiceFixture.Expect200(first);
        var id = Int(first["studio"], "studio_id");
        Assert.Equal("Petal Works", first["studio"]!["studio_name"]!.GetValue<string>());
        // A user has one studio: registering again overwrites the design in place, so the id
        // handed out first stays good for visits and lookups.
        var second = await service.PostAsync("studio/register", owner, Design("Petal Works 2", "S", 3));
        Assert.Equal((id, "S", 3), (Int(second["studio"], "studio_id"), second["studio"]!["sign_kind"]!.GetValue<string>(), Int(second["studio"], "body_no")));

        var visit = await Visit(guest, owner.Mid);
        Assert.Equal((id, "Petal Works 2"), (Int(visit["studio"], "studio_id"), visit["studio"]!["studio_name"]!.GetValue<string>()));
        // The same id is reachable three ways: by a guest's visit, by the owner's own info, and by
        // a direct lookup that leads back to the owner's mid.
        var info = await service.PostAsync("user/get_info", owner, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 });
        Assert.Equal(id, Int(info["studio"], "studio_id"));
        var got = await service.PostAsync("studio/get", guest, new { studio_id = id });
        Assert.Equal(owner.Mid, got["studio_detail"]!["user"]!["mid"]!.GetValue<string>());
    }

    /// <summary>
    /// The reserved name is matched without regard to case or outer spaces. Part 4 and colour 0 lie
    /// just outside 1 to 3, the values the registration test uses successfully; those two rows are
    /// written out because Design would change all the number fields together.
    /// </summary>
    public static TheoryData<string, object> RefusedDesigns => new()
    {
        { "empty name", Design("   ") },
        { "21 characters", Design(new string('a', 21)) },
        { "reserved, other case", Design(" ADMIN ") },
        { "body 4", new { studio_name = "A", top_no = 1, top_color = 1, body_no = 4, body_color = 1, sign_kind = "L", sign_no = 1, sign_color = 1, interior_no = 1 } },
        { "colour 0", new { studio_name = "A", top_no = 1, top_color = 0, body_no = 1, body_color = 1, sign_kind = "L", sign_no = 1, sign_color = 1, interior_no = 1 } },
        { "sign kind X", Design("A", "X") },
    };

    [Theory]
    [MemberData(nameof(RefusedDesigns))]
    public async Task A_design_outside_the_rules_is_refused_and_nothing_is_stored(string why, object design)
    {
        var owner = await service.CreateUserAsync();
        AssertFailure(await service.PostAsync("studio/register", owner, design), ApiCodes.BadRequest);
        var info = await service.PostAsync("user/get_info", owner, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 });
        // A user without a studio still gets a studio object, with id 0. The label serves as the
        // failure message, to tell which design slipped through.
        Assert.True(Int(info["studio"], "studio_id") == 0, why);
    }

    /// <summary>
    /// Sends the studio id as the JSON part and the picture under the name "image". The HTTP status
    /// is not checked; the caller judges the code in the returned JSON.
    /// </summary>
    private async Task<JsonObject> Upload(SignedInUser user, string path, int studioId, byte[] png)
    {
        using var form = new MultipartFormDataContent();
        // Doubled braces are literal braces in an interpolated string, so id 7 gives
        // {"studio_id":7}.
        form.Add(new StringContent($"{{\"studio_id\":{studioId}}}", Encoding.UTF8, "application/json"), "data");
        var part = new ByteArrayContent(png);
        part.Headers.ContentType = new MediaTypeHeaderValue("application/octet-stream");
        form.Add(part, "image", "file.dat");
        using var response = await service.Client.PostAsync("api/" + path + LocalServiceFixture.Query(user.Mid, user.Token), form);
        return (JsonObject)JsonNode.Parse(await response.Content.ReadAsStringAsync())!;
    }

    /// <summary>
    /// The two paths store under different file names in the same studio folder, and both must keep
    /// the same rules.
    /// </summary>
    [Theory]
    [InlineData("social/studio/image", "share.png")]
    [InlineData("social/studio/building/image", "building.png")]
    public async Task Only_the_owner_replaces_a_studio_picture_and_only_with_a_png(string path, string file)
    {
        var (owner, other) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        var id = Int((await service.PostAsync("studio/register", owner, Design()))["studio"], "studio_id");
        // The file is read straight from disk, so the checks do not depend on what the upload
        // replies claim.
        var stored = Path.Combine(service.DataDir, "images", "studios", id.ToString(), file);

        LocalServiceFixture.Expect200(await Upload(owner, path, id, TinyPng()));
        // A second picture goes to the same path; finding its bytes there shows that a later
        // upload replaces the earlier one.
        var second = new Lumvex.LocalService.Imaging.Canvas(6, 6).ToPng();
        LocalServiceFixture.Expect200(await Upload(owner, path, id, second));
        Assert.Equal(second, File.ReadAllBytes(stored));

        // Each refusal has its own cause: a user who does not own the studio, bytes that are not a
        // PNG, and an id far beyond the one just registered. The final read shows that the stored
        // picture survived all three.
        AssertFailure(await Upload(other, path, id, TinyPng()), ApiCodes.NotAllowed);
        AssertFailure(await Upload(owner, path, id, Encoding.ASCII.GetBytes("not a picture")), ApiCodes.UploadRefused);
        AssertFailure(await Upload(owner, path, id + 1000, TinyPng()), ApiCodes.NotFound);
        Assert.Equal(second, File.ReadAllBytes(stored));
    }

    /// <summary>
    /// Checks a lower limit and ranges instead of exact numbers, because the service is shared and
    /// may also hold studios registered by other tests.
    /// </summary>
    [Fact]
    public async Task Most_sample_people_have_studios_within_the_part_limits()
    {
        var user = await service.CreateUserAsync();
        var list = (await service.PostAsync("studio/get_list", user, new { page = 0, count = 30, type = "new" }))["studio_list"]!.AsArray();
        Assert.True(list.Count >= 6, $"{list.Count} studios");
        // All seven part and colour fields must lie between 1 and PartCount, both ends included; a
        // 0 would mean an incomplete design.
        foreach (var e in list)
            foreach (var key in new[] { "top_no", "top_color", "body_no", "body_color", "sign_no", "sign_color", "interior_no" })
                Assert.InRange(Int(e!["studio"], key), 1, StudioApi.PartCount);
        // At least two different bodies must occur, so a list that repeats one design does not
        // pass.
        Assert.True(list.Select(e => Int(e!["studio"], "body_no")).Distinct().Count() > 1);
    }
}
