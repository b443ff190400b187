/*
 * Checks the order in which the gacha list endpoint returns its rows for the types "new" and
 * "hot". The test takes three gachas from the "new" list, rewrites the plays and likes in the
 * database so that each of the three stands for one case, and then reads the "hot" list through
 * Ids.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Seed;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>The gacha lists' orders: "new" by start, "hot" by the last seven days' plays, then likes.</summary>
public class GachaListOrderTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private static long Long(JsonNode? node, string key) => node![key]!.GetValue<long>();

    /// <summary>
    /// Signs up a new user for each call, so the order cannot come from anything the caller has
    /// done. It reads the first 30 rows, which is page 0.
    /// </summary>
    private async Task<List<long>> Ids(string type) =>
        [.. (await service.PostAsync("gacha/get_list", await service.CreateUserAsync(), new { type, page = 0, count = 30 }))["gacha_list"]!
            .AsArray().Select(g => Long(g, "gacha_id"))];

    [Fact]
    public async Task New_lists_by_start_and_hot_by_this_weeks_plays_then_likes()
    {
        var viewer = await service.CreateUserAsync();
        var fresh = (await service.PostAsync("gacha/get_list", viewer, new { type = "new", page = 0, count = 30 }))["gacha_list"]!.AsArray();
        Assert.True(fresh.Count >= 3);
        var starts = fresh.Select(g => Long(g, "started_at")).ToList();
        // Comparing with a sorted copy allows equal start times, as the sort leaves ties where
        // they stand.
        Assert.Equal(starts.OrderDescending(), starts);

        var (old, played, liked) = (Long(fresh[0], "gacha_id"), Long(fresh[1], "gacha_id"), Long(fresh[2], "gacha_id"));
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        new Database(service.DataDir).Write(sql =>
        {
            // Clears all plays and gacha likes first, so that the rows written below alone decide
            // the order.
            sql.Execute("DELETE FROM gacha_plays");
            sql.Execute("DELETE FROM likes WHERE target_type = 'gacha'");
            // Many plays, but eight days ago: they no longer count.
            sql.Execute("INSERT INTO gacha_plays (mid, gacha_id, play_count, last_played_at) VALUES ($m, $g, 50, $t)",
                ("$m", SampleUserSeed.MidOf(0)), ("$g", old), ("$t", now - 8 * 86400));
            // A single play an hour ago must outrank the two likes given below, which shows that
            // plays are compared before likes.
            sql.Execute("INSERT INTO gacha_plays (mid, gacha_id, play_count, last_played_at) VALUES ($m, $g, 1, $t)",
                ("$m", SampleUserSeed.MidOf(1)), ("$g", played), ("$t", now - 3600));
            foreach (var i in new[] { 2, 3 })
                sql.Execute("INSERT INTO likes (mid, target_type, target_id, created_at) VALUES ($m, 'gacha', $g, $t)",
                    ("$m", SampleUserSeed.MidOf(i)), ("$g", liked), ("$t", now));
        });
        var hot = await Ids("hot");
        Assert.Equal([played, liked], hot.Take(2));
        // Neither plays this week nor likes: the rest newest gacha number first, the old plays among them.
        var rest = hot.Skip(2).ToList();
        // With no recent plays and no likes left, the gacha number is the remaining key.
        Assert.Equal(rest.OrderDescending(), rest);
        Assert.Contains(old, rest);
    }
}
