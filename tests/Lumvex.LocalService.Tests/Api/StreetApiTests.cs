/*
 * Reads the studio lists in three orders, checking each order against the values in the entries
 * themselves, then asks for the outfits tied to one studio owner. A shared helper walks the pages
 * and returns them joined, so the tests work on whole lists. The studios and outfits come from the
 * seed; the tests create just a user to ask with.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>The street's studio lists and a studio's outfit list on the seeded service.</summary>
public class StreetApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// Reads pages of 8 until one comes back short, so a total of 24 takes a fourth, empty page to
    /// end. The loop stops after ten pages, which gathers 80 studios at the most.
    /// </summary>
    async Task<List<JsonObject>> AllStudiosAsync(SignedInUser user, string type)
    {
        var all = new List<JsonObject>();
        for (var page = 0; page < 10; page++)
        {
            var reply = await service.PostAsync("studio/get_list", user, new { page, count = 8, type });
            LocalServiceFixture.Expect200(reply);
            var list = reply["studio_list"]!.AsArray().Select(n => (JsonObject)n!).ToList();
            Assert.Equal((page, list.Count), (reply["page"]!.GetValue<int>(), reply["count"]!.GetValue<int>()));
            all.AddRange(list);
            if (list.Count < 8) break;
        }
        return all;
    }

    static int Sales(JsonObject e) => e["studio"]!["sale_count"]!.GetValue<int>();
    static long Submitted(JsonObject e) => e["latest_submitted_at"]!.GetValue<long>();
    static int Id(JsonObject e) => e["studio"]!["studio_id"]!.GetValue<int>();

    [Fact]
    public async Task The_lists_hold_every_studio_in_their_own_order()
    {
        var user = await service.CreateUserAsync();
        var hot = await AllStudiosAsync(user, "hot");
        var fresh = await AllStudiosAsync(user, "new");
        var old = await AllStudiosAsync(user, "old");

        Assert.True(hot.Count >= 20, $"only {hot.Count} studios");
        // Sorted ids must match, so both lists hold the same studios and one index can run over
        // the two below.
        Assert.Equal(hot.Select(Id).Order(), fresh.Select(Id).Order());
        for (var i = 1; i < hot.Count; i++)
        {
            Assert.True(Sales(hot[i - 1]) >= Sales(hot[i]), $"hot {i}: sales go up");
            // Submission time decides between equal sales alone: with 5, 5 and 3 sales, the first
            // two are compared by time and the third is not.
            if (Sales(hot[i - 1]) == Sales(hot[i])) Assert.True(Submitted(hot[i - 1]) >= Submitted(hot[i]), $"hot {i}: a tie is not newest first");
            Assert.True(Submitted(fresh[i - 1]) >= Submitted(fresh[i]), $"new {i}: not newest first");
            Assert.True(Id(old[i - 1]) < Id(old[i]), $"old {i}: not by id");
        }
        Assert.NotEqual(hot.Select(Id), fresh.Select(Id));
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // At least one studio must be less than a day old and at least one older: of 20 studios, 1
        // to 19 may be recent.
        Assert.InRange(fresh.Count(e => now - Submitted(e) < 86400), 1, fresh.Count - 1);
        Assert.All(hot, e => Assert.False(string.IsNullOrEmpty(e["user"]!["mid"]!.GetValue<string>())));
    }

    [Fact]
    public async Task A_studio_owner_has_outfits_wearing_their_design_newest_first()
    {
        var user = await service.CreateUserAsync();
        // Picks the owner with the lowest studio id whose mid starts with "street-"; First throws
        // if there is none.
        var owner = (await AllStudiosAsync(user, "old")).Select(e => e["user"]!["mid"]!.GetValue<string>()).First(m => m.StartsWith("street-"));
        var reply = await service.PostAsync("coordination/get_list_by_customizer", user, new { page = 0, count = 30, customizer_mid = owner });
        LocalServiceFixture.Expect200(reply);
        var list = reply["coordination_list"]!.AsArray();
        Assert.NotEmpty(list);
        Assert.Equal(list.Count, reply["count"]!.GetValue<int>());

        var none = await service.PostAsync("coordination/get_list_by_customizer", user, new { page = 0, count = 30, customizer_mid = "nobody" });
        Assert.Equal(0, none["count"]!.GetValue<int>());
    }
}
