/*
 * Drives the wardrobe list endpoints through the shared service and checks order, paging, filters
 * and worn counts. Each test makes its own users, so designs added in one test stay out of the
 * lists of another. Requests pass through List, which insists on a 200 reply, and Ids then reduces
 * the reply to set ids in the order served. Ids below 6000000 are taken as catalogue sets.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>The wardrobe's own-set lists: whose sets, in which order, page by page, and what counts as worn.</summary>
public class WardrobeListTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    const string ByCategory = "inventory/get_my_category_itemset_list";
    const string BySub = "inventory/get_my_subcategory_itemset_list";

    static int[] Ids(JsonObject reply) => [.. reply["itemset_list"]!.AsArray().Select(n => n!["itemset_id"]!.GetValue<int>())];

    async Task<JsonObject> List(SignedInUser user, string path, object body)
    {
        var reply = await service.PostAsync(path, user, body);
        LocalServiceFixture.Expect200(reply);
        return reply;
    }

    [Fact]
    public async Task Own_designs_come_first_newest_first_then_the_catalogue_in_tree_order_and_pages_split_it_exactly()
    {
        var user = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var older = service.AddDesign(user.Mid, "older");
        var newer = service.AddDesign(user.Mid, "newer");
        var foreign = service.AddDesign(other.Mid, "not mine");

        var all = await List(user, ByCategory, new { host_mid = "", model_id = 10001, category = 3, page = 0, count = 100, filter = "" });
        var ids = Ids(all);
        // A fresh user has just the two designs added above, so they fill the first two places,
        // the later one leading.
        Assert.Equal([newer, older], ids[..2]);
        Assert.DoesNotContain(foreign, ids);
        // Skipping the two designs makes subs[i] belong to ids[i + 2]; the loop below relies on
        // that offset.
        var subs = all["itemset_list"]!.AsArray().Skip(2).Select(n => n!["subcategory"]!.GetValue<int>()).ToArray();
        Assert.Equal(subs.Order(), subs);
        Assert.Equal([301, 302, 303, 304], subs.Distinct());
        foreach (var no in subs.Distinct())
        {
            var inSub = ids[2..].Where((_, i) => subs[i] == no).ToArray();
            Assert.Equal(inSub.Order(), inSub);
        }
        // count is the number of sets in this reply. The page size of 100 must hold the whole
        // category for the paged comparison below to match.
        Assert.Equal((10001, ids.Length), (all["modelId"]!.GetValue<int>(), all["count"]!.GetValue<int>()));

        var paged = new List<int>();
        // Pages start at 0 and a short page ends the loop: 23 sets would come as 10, 10 and 3,
        // while 20 would need a third, empty page.
        for (var page = 0; ; page++)
        {
            var reply = await List(user, ByCategory, new { host_mid = "", model_id = 10001, category = 3, page, count = 10, filter = "" });
            Assert.Equal(page, reply["page"]!.GetValue<int>());
            paged.AddRange(Ids(reply));
            if (reply["count"]!.GetValue<int>() < 10) break;
        }
        Assert.Equal(ids, paged);

        var sub = await List(user, BySub, new { model_id = 10001, subcategory = 301, page = 0, count = 100, filter = "" });
        Assert.Equal([newer, older], Ids(sub)[..2]);
        // After the two designs come catalogue sets alone.
        Assert.All(Ids(sub)[2..], id => Assert.True(id < 6000000));
    }

    // filter, whether designs show, whether catalogue sets show
    [Theory]
    [InlineData("", true, true)]
    [InlineData("my_customize", true, false)]
    [InlineData("normal", false, true)]
    public async Task The_filter_picks_designs_or_catalogue_sets(string filter, bool designs, bool catalogue)
    {
        var user = await service.CreateUserAsync();
        var mine = service.AddDesign(user.Mid, "mine");
        var ids = Ids(await List(user, ByCategory, new { host_mid = "", model_id = 10001, category = 3, page = 0, count = 100, filter }));
        Assert.Equal(designs, ids.Contains(mine));
        Assert.Equal(catalogue, ids.Any(id => id < 6000000));
    }

    [Fact]
    public async Task Worn_counts_are_for_that_model_and_other_users_lists_and_unknown_categories_give_nothing()
    {
        var user = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var worn = Ids(await List(user, "inventory/get_wearing", new { host_mid = user.Mid, model_id = 10001 }));
        var list = await List(user, ByCategory, new { host_mid = user.Mid, model_id = 10001, category = 3, page = 0, count = 100, filter = "" });
        // The get_wearing reply is the reference: a set it names must count 1 and any other set 0.
        foreach (var set in list["itemset_list"]!.AsArray())
            Assert.Equal(worn.Contains(set!["itemset_id"]!.GetValue<int>()) ? 1 : 0, set["wearing_count"]!.GetValue<int>());

        // Category 0 gives the worn sets, in the same order as get_wearing.
        var first = await List(user, ByCategory, new { host_mid = "", model_id = 10001, category = 0, page = 0, count = 100, filter = "" });
        Assert.Equal(worn, Ids(first));

        // An unknown category is answered with 200 and an empty list, not with an error code.
        var unknown = await List(user, ByCategory, new { host_mid = "", model_id = 10001, category = 99, page = 0, count = 10, filter = "" });
        Assert.Equal(0, unknown["count"]!.GetValue<int>());
        Assert.Empty(Ids(unknown));

        // Naming oneself as host was accepted above; naming another user is refused.
        AssertFailure(await service.PostAsync(ByCategory, user, new { host_mid = other.Mid, model_id = 10001, category = 3, page = 0, count = 10, filter = "" }),
            Lumvex.LocalService.Api.ApiCodes.NotAllowed);
    }
}
