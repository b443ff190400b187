/*
 * Checks what a new account finds in its follower, following and touch lists, and how money is
 * given and taken through them. The fixture turns the sample people's welcome data on and is
 * shared by the tests of the class, so each test that changes anything makes its own account. The
 * exchange test takes a mid from a list, posts it back to a money endpoint, and judges the outcome
 * by the code in the reply and by the balance read afterwards.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using Xunit;

namespace Lumvex.LocalService.Tests.Seed;

/// <summary>A service whose new accounts are given the sample people's follows and touches (sample data of their own).</summary>
public sealed class WelcomePeopleFixture : LocalServiceFixture
{
    protected override bool WelcomePeople => true;
    protected override void Configure(LocalServiceOptions options) => options.SeedNewAccountExtras = true;
}

/// <summary>What a new account finds in its lists, and the exchange rules those lists lean on.</summary>
public class PeopleSeedTests(WelcomePeopleFixture service) : IClassFixture<WelcomePeopleFixture>
{
    /// <summary>
    /// A missing key fails the test here with an exception instead of reading as 0.
    /// </summary>
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();
    private static JsonArray Array(JsonObject reply, string key) => reply[key]!.AsArray();

    /// <summary>
    /// Asks the service for the balance, so the tests compare what a client would be shown.
    /// </summary>
    private async Task<int> Money(SignedInUser u) => Int(await service.PostAsync("user/get_info", u, new { is_app_start_up = 0 }), "money");

    [Fact]
    public async Task Every_sample_person_and_every_follower_of_the_crowd_has_a_face_of_their_own()
    {
        // Maps the hash of a picture to the mid it was first seen for, so a failure can name both
        // people.
        var faces = new Dictionary<string, string>();
        // Gives sixteen ids in pairs: sample-01, crowd-01, sample-02 and so on up to crowd-08.
        foreach (var mid in Enumerable.Range(1, 8).SelectMany(i => new[] { $"sample-{i:00}", $"crowd-{i:00}" }))
        {
            var res = await service.Client.GetAsync($"images/users/{mid}/face.png");
            Assert.True(res.IsSuccessStatusCode, mid);
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(await res.Content.ReadAsByteArrayAsync()));
            Assert.False(faces.TryGetValue(hash, out var other), $"{mid} has the face of {other}");
            faces[hash] = mid;
        }
    }

    [Fact]
    public async Task A_new_account_is_followed_by_two_pages_follows_five_and_finds_four_touches_newest_first()
    {
        var me = await service.CreateUserAsync();
        var first = await service.PostAsync("follower/get_follower_list", me, new { host_mid = (string?)null, page = 0, count = 30, sort = 0 });
        var second = await service.PostAsync("follower/get_follower_list", me, new { host_mid = "", page = 1, count = 30, sort = 0 });
        // Pages count from 0. With 32 followers and 30 to a page, page 0 holds 30 and page 1 the
        // remaining 2, while follower_count gives the whole number. The first request sends a null
        // host_mid and the second an empty one; both must mean the caller.
        Assert.Equal((32, 30, 2), (Int(first, "follower_count"), Array(first, "follower_list").Count, Array(second, "follower_list").Count));

        var following = await service.PostAsync("follower/get_following_list", me, new { host_mid = (string?)null, page = 0, count = 30, sort = 0 });
        var list = Array(following, "following_list");
        Assert.Equal(5, list.Count);
        // With a flag of 1 on each of the five, the sum is 5; one person who has nothing to give
        // would make it 4.
        Assert.Equal(5, list.Sum(f => Int(f, "can_receive_money")));

        var touches = Array(await service.PostAsync("room/get_touched_list", me, new { page = 0, count = 30 }), "touched_list");
        Assert.Equal(4, touches.Count);
        var times = touches.Select(t => Int(t, "touched_at")).ToList();
        // Equal times pass in either order; only a later touch listed after an earlier one fails.
        Assert.Equal(times.OrderByDescending(t => t), times);
        Assert.All(touches, t => Assert.True(Int(t, "money") > 0));
    }

    [Fact]
    public async Task A_second_gift_a_day_a_second_take_and_a_forged_take_are_refused_with_the_balance_unchanged()
    {
        var me = await service.CreateUserAsync();
        service.SetBalances(me.Mid, giftMoney: 5);
        var followers = Array(await service.PostAsync("follower/get_follower_list", me, new { page = 0, count = 30, sort = 0 }), "follower_list");
        var follower = followers.First(f => Int(f, "can_send_money") > 0)!["mid"]!.GetValue<string>();
        Assert.Equal(200, Int(await service.PostAsync("follower/send_money", me, new { mid = follower }), "code"));
        // The same call to the same follower succeeded just before, so only the repetition can
        // explain the refusal.
        Assert.Equal(1009, Int(await service.PostAsync("follower/send_money", me, new { mid = follower }), "code"));

        var giver = Array(await service.PostAsync("follower/get_following_list", me, new { page = 0, count = 30, sort = 0 }), "following_list")
            .First(f => Int(f, "can_receive_money") > 0)!["mid"]!.GetValue<string>();
        Assert.Equal(200, Int(await service.PostAsync("follower/receive_money", me, new { mid = giver }), "code"));
        // Read after the take that succeeded, so the comparison below shows the effect of the
        // refused one alone.
        var balance = await Money(me);
        Assert.Equal(1103, Int(await service.PostAsync("follower/receive_money", me, new { mid = giver }), "code"));
        Assert.Equal(balance, await Money(me));

        var touch = Array(await service.PostAsync("room/get_touched_list", me, new { page = 0, count = 30 }), "touched_list").First()!;
        // A touch is named by its day together with its visitor, and both are taken from the
        // listed row.
        var day = Int(touch, "touched_date");
        var visitor = touch["host_mid"]!.GetValue<string>();
        // A forged day names no touch: refused as not found, never the success-like 1103.
        Assert.Equal(1003, Int(await service.PostAsync("room/receive_touched_money", me, new { touched_date = day - 3, host_mid = visitor }), "code"));
        Assert.Equal(balance, await Money(me));
        // The true take still succeeds after the forged one, which shows that the refusal did not
        // use the touch up.
        Assert.Equal(200, Int(await service.PostAsync("room/receive_touched_money", me, new { touched_date = day, host_mid = visitor }), "code"));
        var after = await Money(me);
        // The gain must be exactly the sum the list promised: a balance of 10 and a touch of 3
        // must give 13.
        Assert.Equal(balance + Int(touch, "money"), after);
        Assert.Equal(1103, Int(await service.PostAsync("room/receive_touched_money", me, new { touched_date = day, host_mid = visitor }), "code"));
        Assert.Equal(after, await Money(me));
    }
}
