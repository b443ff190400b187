/*
 * Checks the records that a new account already holds on the service run by WelcomeServiceFixture:
 * its played gachas, read in pages, and its point records, read month by month. Each test signs in
 * a fresh user and reads the JSON replies through Int. The point test gathers the differences of
 * six months and compares their sum with the balance, so it needs each month's records in full.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>What a new account finds in its closet and point history, and whose plays may be listed.</summary>
public class PlayedGachaTests(WelcomeServiceFixture service) : IClassFixture<WelcomeServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    [Fact]
    public async Task A_new_account_has_seven_played_gachas_of_10001_newest_first_in_pages_and_only_its_own()
    {
        var user = await service.CreateUserAsync();
        var first = await service.PostAsync("inventory/get_play_gacha_list", user, new { page = 0, count = 5, host_id = user.Mid, model_id = 10001 });
        var second = await service.PostAsync("inventory/get_play_gacha_list", user, new { page = 1, count = 5, host_id = user.Mid, model_id = 10001 });
        // The reply's count is what the page holds: seven plays at five a page give 5 and then 2.
        Assert.Equal((0, 5, 1, 2), (Int(first, "page"), Int(first, "count"), Int(second, "page"), Int(second, "count")));
        var all = first["gacha_list"]!.AsArray().Concat(second["gacha_list"]!.AsArray()).ToList();
        // Joining the pages before comparing also catches a play repeated or lost between them.
        Assert.Equal([1, 2, 3, 4, 5, 6, 7], all.Select(g => Int(g, "gacha_id")));
        Assert.All(all, g => Assert.Equal(10001, Int(g, "model_id")));
        Assert.Equal((0, 3, 0), (Int(all[0], "own_count"), Int(all[0], "itemset_count"), Int(all[0], "is_completed")));
        Assert.Equal((0, 10), (Int(all[4], "own_count"), Int(all[4], "itemset_count")));
        // No plays for another model.
        var other = await service.PostAsync("inventory/get_play_gacha_list", user, new { page = 0, count = 30, host_id = user.Mid, model_id = 10002 });
        Assert.Equal(0, Int(other, "count"));

        var someone = await service.CreateUserAsync();
        // The other account is new too and so has plays of its own. The refusal is therefore about
        // who asks, not about an empty list.
        AssertFailure(await service.PostAsync("inventory/get_play_gacha_list", user, new { page = 0, count = 30, host_id = someone.Mid, model_id = 10001 }),
            ApiCodes.NotAllowed);
    }

    [Fact]
    public async Task A_new_account_has_point_records_in_each_of_the_last_six_UTC_months_with_a_spend_and_a_zero()
    {
        var user = await service.CreateUserAsync();
        // Starting from the first of the month lets AddMonths step back without shortening the
        // day, and it carries over the year: one month before January 2025 gives 202412.
        var month = new DateTimeOffset(DateTimeOffset.UtcNow.Year, DateTimeOffset.UtcNow.Month, 1, 0, 0, 0, TimeSpan.Zero);
        var differences = new List<int>();
        for (var back = 0; back < 6; back++)
        {
            var m = month.AddMonths(-back);
            var reply = await service.PostAsync("user/get_point_record_list", user, new { page = 0, count = 30, year_month = m.Year * 100 + m.Month });
            var records = reply["point_record_list"]!.AsArray();
            Assert.NotEmpty(records);
            // A month runs from its first second to one second before the next month starts.
            Assert.All(records, r => Assert.InRange(r!["created_at"]!.GetValue<long>(), m.ToUnixTimeSeconds(), m.AddMonths(1).ToUnixTimeSeconds() - 1));
            var gains = records.Where(r => Int(r, "difference") > 0).ToList();
            Assert.All(gains, r => Assert.Equal("point.sold", r!["reason"]!.GetValue<string>()));
            Assert.All(gains, r => Assert.NotEmpty(r!["itemset_name"]!.GetValue<string>()));
            // The monthly totals cover gains only: gains of 30 and 20 with a spend of -10 give 50
            // points and 2 sales.
            Assert.Equal((gains.Sum(r => Int(r, "difference")), gains.Count), (Int(reply, "month_point"), Int(reply, "month_sales")));
            differences.AddRange(records.Select(r => Int(r, "difference")));
        }
        Assert.Contains(0, differences);
        Assert.Contains(differences, d => d < 0);
        // The seventh month back must be empty. Only then do the six months hold the whole
        // history, so that their differences, spends included, add up to the current balance.
        var before = month.AddMonths(-6);
        Assert.Equal(0, Int(await service.PostAsync("user/get_point_record_list", user, new { page = 0, count = 30, year_month = before.Year * 100 + before.Month }), "count"));
        Assert.Equal(differences.Sum(), Int(await service.PostAsync("user/get_point", user), "point"));
    }
}
