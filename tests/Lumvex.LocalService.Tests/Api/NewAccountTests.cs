/*
 * Checks the content a fresh account is given: social messages, a design on sale and six designs
 * it can sell, along with a sample set that can be given as a gift. Both tests share one service
 * through the class fixture, so each creates its own user and asks as that user. They work through
 * the API alone, with Code and Int reading numbers from the replies.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>What a new account starts with as users' accounts do: its own designs, an inbox and a set offering gifts.</summary>
public class NewAccountTests(WelcomeServiceFixture service) : IClassFixture<WelcomeServiceFixture>
{
    /// <summary>
    /// Throws when the reply or its code is missing, so a malformed answer fails the test rather
    /// than passing as 0.
    /// </summary>
    static int Code(System.Text.Json.Nodes.JsonNode? reply) => reply!["code"]!.GetValue<int>();
    static int Int(System.Text.Json.Nodes.JsonNode? node, string key) => node![key]!.GetValue<int>();

    [Fact]
    public async Task A_new_account_finds_two_pages_of_messages_of_every_kind_and_a_set_of_its_own_on_sale_and_sample_sets_offer_gifts()
    {
        var user = await service.CreateUserAsync();
        var first = await service.PostAsync("user/get_social_message_list", user, new { page = 0, count = 15 });
        var second = await service.PostAsync("user/get_social_message_list", user, new { page = 1, count = 15 });
        // The kinds are gathered over both pages, since one page of 15 need not show them all.
        var types = first["social_message_list"]!.AsArray().Concat(second["social_message_list"]!.AsArray())
            .Select(m => m!["message_type"]!.GetValue<string>()).ToHashSet();
        // A full first page and a second that is not empty mean at least 16 messages.
        Assert.Equal(15, first["social_message_list"]!.AsArray().Count);
        Assert.NotEmpty(second["social_message_list"]!.AsArray());
        Assert.Superset(new HashSet<string> { "follower.follow", "coordination.like", "itemset.like", "market.like", "gacha.like", "post.like",
            "post.comment.like", "room.touched", "coordination.sold.itemset", "gacha.comment", "post.comment.mention" }, types);
        var sellable = await service.PostAsync("market/get_studio_sale_itemset_list", user, new { page = 0, count = 30, host_mid = user.Mid, type = "", category = 0, subcategory = 0 });
        Assert.Contains(sellable["sale_itemset_list"]!.AsArray(), s => s!["name"]?.GetValue<string>() == "My first design");
        var sample = (await service.PostAsync("market/get_gift_itemset", user, new { itemset_id = 6000000 }))["gift_itemset"];
        Assert.Equal((1, 10), (Int(sample, "can_give"), Int(sample, "max_count")));
    }

    [Fact]
    public async Task A_new_account_holds_six_own_designs_for_model_10001_of_six_kinds_one_a_background()
    {
        var user = await service.CreateUserAsync();
        // Asking for 10 lets a seventh design show up and fail the count of 6.
        var reply = await service.PostAsync("market/get_sellable_itemset_list", user, new { model_id = 10001, category = 0, subcategory = 0, page = 0, count = 10, is_need_item_info = 1 });
        var sets = reply["sellable_itemset_list"]!.AsArray().Select(n => n!.AsObject()).ToList();
        Assert.Equal(6, sets.Count);
        // Six different values among six sets mean that no two share a subcategory.
        Assert.Equal(6, sets.Select(s => s["subcategory"]!.GetValue<int>()).Distinct().Count());
        Assert.Contains(sets, s => s["subcategory"]!.GetValue<int>() == 501);
        Assert.All(sets, s => Assert.NotEmpty(s["item_list"]!.AsArray()));
        // They sell like any design of one's own.
        var id = sets[0]["itemset_id"]!.GetValue<int>();
        Assert.Equal(200, Code(await service.PostAsync("market/register_itemset", user, new { itemset_id = id, starting_price = 100, price_increase = 1, sale_option = 2 })));
        // The sale has to show up in the studio list, so a 200 from the register call alone is not
        // enough.
        var studio = await service.PostAsync("market/get_studio_sale_itemset_list", user, new { page = 0, count = 30, host_mid = user.Mid, type = "new", category = 0, subcategory = 0 });
        Assert.Contains(id, studio["sale_itemset_list"]!.AsArray().Select(n => n!["itemset_id"]!.GetValue<int>()));
    }
}
