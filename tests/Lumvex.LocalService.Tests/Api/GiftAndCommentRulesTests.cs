/*
 * Checks the limits on giving and taking gifts, and the counts kept after a comment is deleted.
 * Each test signs up its own users, acts through the service's endpoints, and reads the state back
 * through the endpoints that report it. The gift test also changes a service-wide value, so the
 * order of its calls matters.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>What the stand-in refuses about gifts and what it counts of comments.</summary>
public class GiftAndCommentRulesTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    [Fact]
    public async Task A_set_gives_no_more_than_its_maximum_of_gifts_and_the_next_taker_hears_1102()
    {
        // The value must be 2 when the maker opens the set for gifts, because that is the moment
        // the set takes its maximum.
        service.SetServiceValue("max_gift_count", 2);
        var maker = await service.CreateUserAsync();
        var on = service.AddDesign(maker.Mid, "Two to give", onSale: true);
        Assert.Equal(200, Code(await service.PostAsync("market/set_gift_itemset", maker, new { itemset_id = on, can_give = 1, message = "" })));
        // Raised before anyone takes a gift. The third taker is still refused, so the set keeps
        // the 2 it was opened with and does not read the current value.
        service.SetServiceValue("max_gift_count", 10);
        // A new user takes each time, so the third refusal comes from the count and not from
        // someone taking twice.
        foreach (var expected in new[] { 200, 200, 1102 })
        {
            var taker = await service.CreateUserAsync();
            Assert.Equal(expected, Code(await service.PostAsync("market/receive_gift_itemset", taker, new { itemset_id = on })));
        }
        // The refused attempt must not be counted: received stays at 2, and the maximum is still 2
        // although the service value is now 10.
        var state = (await service.PostAsync("market/get_gift_itemset", maker, new { itemset_id = on }))["gift_itemset"];
        Assert.Equal((2, 2), (Int(state, "received_count"), Int(state, "max_count")));
    }

    [Fact]
    public async Task A_box_gift_is_only_its_receivers_to_take()
    {
        var owner = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var box = (await service.PostAsync("gift/get_list", owner, new { page = 0, count = 10 }))["gift_list"]!.AsArray();
        // Relies on a new account's box already holding a gift of type "M", as First throws if
        // there is none.
        var acorns = box.First(g => g!["gift_type"]!.GetValue<string>() == "M")!;
        var id = Int(acorns, "gift_id");

        // The stranger is told that the gift is not found, and the attempt must not use it up, as
        // the next call shows.
        AssertFailure(await service.PostAsync("gift/receive_money", other, new { gift_id = id }), ApiCodes.NotFound);
        // Still the owner's, untaken.
        Assert.Equal(200, Code(await service.PostAsync("gift/receive_money", owner, new { gift_id = id })));
        // Taking the same gift again gives 1103, a different code from the one a stranger gets.
        Assert.Equal(1103, Code(await service.PostAsync("gift/receive_money", owner, new { gift_id = id })));
    }

    [Fact]
    public async Task A_deleted_comment_leaves_the_count_and_the_outfits_comment_count()
    {
        var (owner, writer) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        var outfit = service.AddOutfit(owner.Mid);
        // Both comments come from one writer on one outfit, so the delete has to pick by comment
        // id.
        var kept = service.AddComment("coordination", outfit, writer.Mid, "Lovely");
        var gone = service.AddComment("coordination", outfit, writer.Mid, "Oops");
        Assert.Equal(200, Code(await service.PostAsync("comment/delete", writer, new { content_type = "coordination", comment_id = gone })));

        // The count is read in three places, namely the comment count, the outfit itself and the
        // list, since a delete that updates one could leave another behind.
        Assert.Equal(1, Int(await service.PostAsync("comment/get_count", owner, new { content_type = "coordination", content_id = outfit }), "comment_count"));
        Assert.Equal(1, Int((await service.PostAsync("coordination/get", owner, new { coordination_id = outfit }))["coordination"], "comment_count"));
        var list = (await service.PostAsync("comment/get_list", owner, new { content_type = "coordination", content_id = outfit, page = 0, count = 30 }))["comment_list"]!.AsArray();
        Assert.Equal([kept], list.Select(c => Int(c, "comment_id")));
    }
}
