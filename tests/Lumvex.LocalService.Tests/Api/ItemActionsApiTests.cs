/*
 * Checks what happens to a made design when its maker deletes it, and how designs are listed and
 * read one at a time. The tests act through the inventory endpoints, with Ok for calls that must
 * succeed and Ids for picking the set numbers out of a reply. Ownership and creation times are
 * written directly to the database where a test needs an exact starting state.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>What the item actions and the made item's page rely on: deleting, the designs list and one set.</summary>
public class ItemActionsApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// A new object over the service's data directory at each use, so tests see and change the same
    /// stored rows as the service.
    /// </summary>
    private Database Db => new(service.Host.DataDir);

    private static int[] Ids(JsonObject reply, string key) =>
        [.. reply[key]!.AsArray().Select(s => s!["itemset_id"]!.GetValue<int>())];

    /// <summary>
    /// Fails at the call that went wrong and not at a later assertion about its reply. Calls that
    /// are meant to be refused go to PostAsync directly.
    /// </summary>
    private async Task<JsonObject> Ok(string path, SignedInUser user, object? body = null)
    {
        var reply = await service.PostAsync(path, user, body);
        LocalServiceFixture.Expect200(reply);
        return reply;
    }

    [Fact]
    public async Task A_deleted_design_leaves_the_makers_holdings_and_wearing_but_a_buyer_keeps_it()
    {
        var maker = await service.CreateUserAsync();
        var buyer = await service.CreateUserAsync();
        var design = service.AddDesign(maker.Mid, "Worn tee");
        // Gives the buyer a holding without a sale, so the set does not have to be listed first.
        // The maker's delete must leave this row alone.
        Db.Write(sql => sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, 0)",
            ("$mid", buyer.Mid), ("$id", design)));
        foreach (var user in new[] { maker, buyer })
        {
            // An empty host_mid asks for the caller's own wearing, so the same request serves the
            // maker and the buyer.
            var worn = Ids(await Ok("inventory/get_wearing", user, new { host_mid = "", model_id = 10001 }), "itemset_list");
            // Drops whatever is worn in kind 301, the kind under which the holdings are looked up
            // below, to make room for the new design. The query is lazy: the database is read once
            // for each worn set when ToArray runs on the next line.
            var kept = worn.Where(id => Db.Read(sql => sql.Scalar<long>("SELECT subcategory FROM itemsets WHERE itemset_id = $id", ("$id", id))) != 301);
            // Sends the remaining sets together with the design, so that the rest of the outfit
            // stays on.
            await Ok("inventory/set_wearing", user, new { itemset_id_list = kept.Append(design).ToArray() });
        }

        await Ok("inventory/delete_itemset", maker, new { itemset_id = design });

        // Wearing and holdings are read separately for both users, because a delete could clear
        // one and leave the other.
        var makerWears = Ids(await Ok("inventory/get_wearing", maker, new { host_mid = "", model_id = 10001 }), "itemset_list");
        var makerHolds = Ids(await Ok("inventory/get_my_subcategory_itemset_list", maker, new { model_id = 10001, subcategory = 301, page = 0, count = 100, filter = "" }), "itemset_list");
        var buyerWears = Ids(await Ok("inventory/get_wearing", buyer, new { host_mid = "", model_id = 10001 }), "itemset_list");
        var buyerHolds = Ids(await Ok("inventory/get_my_subcategory_itemset_list", buyer, new { model_id = 10001, subcategory = 301, page = 0, count = 100, filter = "" }), "itemset_list");
        Assert.DoesNotContain(design, makerWears);
        Assert.DoesNotContain(design, makerHolds);
        Assert.Contains(design, buyerWears);
        Assert.Contains(design, buyerHolds);
        // A second delete finds nothing to delete.
        AssertFailure(await service.PostAsync("inventory/delete_itemset", maker, new { itemset_id = design }), Lumvex.LocalService.Api.ApiCodes.NotFound);
    }

    [Fact]
    public async Task The_designs_list_is_the_hosts_newest_first_and_one_set_names_its_maker()
    {
        var maker = await service.CreateUserAsync();
        var viewer = await service.CreateUserAsync();
        var older = service.AddDesign(maker.Mid, "Older");
        var newer = service.AddDesign(maker.Mid, "Newer");
        // Both designs may have been created within the same second. Moving one a minute ahead
        // makes the expected order certain.
        Db.Write(sql => sql.Execute("UPDATE itemsets SET created_at = created_at + 60 WHERE itemset_id = $id", ("$id", newer)));

        // The viewer asks and the maker is the host, so the list must follow host_mid and not the
        // caller, who made neither design.
        var list = await Ok("inventory/get_my_customize_itemset_list", viewer, new { host_mid = maker.Mid, model_id = 0, category = 0, page = 0, count = 30, filter = "my_customize" });
        Assert.Equal([newer, older], Ids(list, "itemset_list"));

        var one = await Ok("inventory/get_timeline_itemset", viewer, new { itemset_id = older });
        Assert.Equal(older, one["itemset_id"]!.GetValue<int>());
        var set = one["timeline_itemset"]!;
        // The maker is named twice in the reply, as a plain id and inside the user object, and
        // both must agree.
        Assert.Equal(maker.Mid, set["customizer_mid"]!.GetValue<string>());
        Assert.Equal(maker.Mid, set["user"]!["mid"]!.GetValue<string>());
        // An id that belongs to no set must give the not-found code and not an empty reply.
        AssertFailure(await service.PostAsync("inventory/get_timeline_itemset", viewer, new { itemset_id = 987654321 }), Lumvex.LocalService.Api.ApiCodes.NotFound);
    }
}
