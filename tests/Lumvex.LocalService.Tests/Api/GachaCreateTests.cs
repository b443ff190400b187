/*
 * Exercises the gacha endpoints of a running local service, from the rule it reports to the gachas
 * it makes and refuses. Maker signs up a user with six designs of different kinds, Body turns
 * chosen sets and rarities into a create request, and UploadAsync sends it. The tests then read
 * the outcome back through the gacha and market endpoints, and write straight to the service's
 * database where a room picture or an ended gacha has to be set up. The service is shared by the
 * tests of the class, so each one makes its own user, and the sellable lists are narrowed to that
 * user's six sets before they are compared.
 */
using System.Text.Json.Nodes;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>What "gacha/create" takes and refuses, the rule it reads, and the designs a new account starts with.</summary>
public class GachaCreateTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// The order matters, because Maker puts the design of Kinds[i] at sets[i]. The tests rely on
    /// sets[0] being of kind 101 and on sets[5], of kind 501, being accepted as a background.
    /// </summary>
    static readonly int[] Kinds = [101, 301, 302, 401, 403, 501];

    /// <summary>
    /// Returns the user with the ids of six designs in the order of Kinds. With studio false the
    /// designs are still made, so that a refusal can be put down to the missing studio.
    /// </summary>
    async Task<(SignedInUser User, int[] Sets)> Maker(bool studio = true)
    {
        var user = await service.CreateUserAsync();
        if (studio) service.AddStudio(user.Mid, "Studio " + user.Mid[..6]);
        return (user, [.. Kinds.Select((sub, i) => service.AddDesign(user.Mid, "Set " + i, subcategory: sub))]);
    }

    /// <summary>
    /// Pairs sets[i] with rarities[i], so rarities must be at least as long as sets, or the
    /// projection throws before anything is sent. The defaults are the values of a request that is
    /// accepted, and a test overrides just what it is about.
    /// </summary>
    static object Body(int[] sets, string[] rarities, string name = "Spring capsule", int price = 50, int type = 1, int background = 0, int model = 10001) => new
    {
        model_id = model, name, price, image_type = type, background_itemset_id = background,
        itemset_list = sets.Select((id, i) => new { itemset_id = id, rarity = rarities[i] }).ToArray(),
    };

    /// <summary>
    /// One S in five sets is a share of 0.2, exactly the maximum the rule reports, and one R is 0.2
    /// against a maximum of 0.3. These rarities therefore sit on the edge of what is allowed.
    /// </summary>
    static readonly string[] Five = ["S", "R", "N", "N", "N"];

    [Fact]
    public async Task The_rule_reads_the_service_values_so_five_sets_may_hold_a_super_rare()
    {
        var (user, _) = await Maker();
        var rule = await service.PostAsync("gacha/get_rule", user, new { });
        Assert.Equal((5, 10, 0.2, 0.3), (rule["min_itemset_count"]!.GetValue<int>(), rule["max_itemset_count"]!.GetValue<int>(),
            rule["max_super_percent"]!.GetValue<double>(), rule["max_rare_percent"]!.GetValue<double>()));
    }

    [Fact]
    public async Task A_valid_gacha_with_its_background_is_made_and_its_sets_leave_the_sellable_list()
    {
        var (user, sets) = await Maker();
        // Five sets of five kinds, leaving out sets[0]. The last of them, sets[5], is also passed
        // as the background, so one design fills both places.
        var chosen = sets[1..];
        var made = await UploadAsync(service, user, "gacha/create", Body(chosen, Five, background: sets[5]));
        LocalServiceFixture.Expect200(made);
        var id = made["gacha_id"]!.GetValue<int>();
        var gacha = await service.PostAsync("gacha/get", user, new { gacha_id = id });
        Assert.Equal("Spring capsule", gacha["gacha"]!["name"]!.GetValue<string>());
        var sellable = await service.PostAsync("market/get_sellable_itemset_list", user, new { model_id = 0, category = 0, subcategory = 0, page = 0, count = 10, is_need_item_info = 0 });
        // The filter keeps this test's own six sets, whatever else the reply lists. Five are in
        // the gacha, so sets[0] alone must remain.
        Assert.Equal([sets[0]], sellable["sellable_itemset_list"]!.AsArray().Select(n => n!["itemset_id"]!.GetValue<int>()).Where(sets.Contains));
        // A set in a running gacha is neither listed nor put in a second gacha.
        AssertFailure(await service.PostAsync("market/register_itemset", user, new { itemset_id = sets[1], starting_price = 100, price_increase = 1, sale_option = 1 }), 1009);
    }

    [Fact]
    public async Task A_gacha_in_a_room_keeps_the_whole_room_picture_as_its_background_never_the_square_thumbnail()
    {
        var (user, sets) = await Maker();
        // Opens the service's own data directory, so what is written here is what the service
        // reads when it handles the next request.
        var db = new Lumvex.LocalService.Storage.Database(service.Host.DataDir);
        // The maker's room design takes the pictures of the seeded "Pink striped room": its square thumbnail and the room as drawn.
        var source = db.Write(sql =>
        {
            // Ordering by set number and then by item position makes the choice repeatable if
            // several sets bear the name. Single must find a row, as its result is used without a
            // null check.
            var source = sql.Single("""
                SELECT s.thumbnail_path, i.image_path FROM itemsets s JOIN items i ON i.itemset_id = s.itemset_id
                WHERE s.name = 'Pink striped room' ORDER BY s.itemset_id, i.pos LIMIT 1
                """, r => new { Thumbnail = r.GetString(0), Picture = r.GetString(1) })!;
            // The thumbnail goes on the set and the full picture on an item of that set. With two
            // different paths stored, the final assertions can tell which one the gacha took.
            sql.Execute("UPDATE itemsets SET thumbnail_path = $t WHERE itemset_id = $id", ("$t", source.Thumbnail), ("$id", sets[5]));
            sql.Execute("INSERT INTO items (item_id, itemset_id, pos, image_path, layer) VALUES ($item, $id, 0, $p, 1)",
                ("$item", sets[5] * 10L), ("$id", sets[5]), ("$p", source.Picture));
            return source;
        });
        var (thumbnail, picture) = (source.Thumbnail, source.Picture);

        var made = await UploadAsync(service, user, "gacha/create", Body(sets[1..], Five, background: sets[5]));

        LocalServiceFixture.Expect200(made);
        var gacha = (await service.PostAsync("gacha/get", user, new { gacha_id = made["gacha_id"]!.GetValue<int>() }))["gacha"]!;
        var background = gacha["background_image_path"]!.GetValue<string>();
        Assert.NotEqual(thumbnail, background);
        Assert.Equal(picture, background);
        // Taller than wide, as the seeded gachas' rooms are.
        var png = await service.Client.GetByteArrayAsync(service.ImageServerUrl + background);
        // Reads four bytes with the highest first, as PNG stores its numbers. The header chunk
        // holds the width at byte 16 and the height at byte 20, so bytes 0, 0, 2, 128 at 16 would
        // mean 2 x 256 + 128 = 640 pixels wide.
        int Read(int at) => (png[at] << 24) | (png[at + 1] << 16) | (png[at + 2] << 8) | png[at + 3];
        Assert.True(Read(20) > Read(16), $"{Read(16)} x {Read(20)}");
    }

    [Fact]
    public async Task Once_its_gacha_has_ended_a_design_is_sellable_listed_and_put_in_another_gacha_again()
    {
        var (user, sets) = await Maker();
        var made = await UploadAsync(service, user, "gacha/create", Body(sets[..5], Five));
        LocalServiceFixture.Expect200(made);
        var first = made["gacha_id"]!.GetValue<int>();
        // Asks afresh at each call and sorts the ids, so the comparisons below depend on which
        // sets are listed and not on the order of the list.
        async Task<int[]> Sellable() => [.. (await service.PostAsync("market/get_sellable_itemset_list", user,
                new { model_id = 0, category = 0, subcategory = 0, page = 0, count = 30, is_need_item_info = 0 }))["sellable_itemset_list"]!
            .AsArray().Select(n => n!["itemset_id"]!.GetValue<int>()).Where(sets.Contains).Order()];
        Assert.Equal(new[] { sets[5] }, await Sellable());

        // Moves the end to one second ago in place of waiting for it. The gacha and its sets stay
        // in the database, so the later checks show that a past gacha does not hold its designs.
        new Lumvex.LocalService.Storage.Database(service.Host.DataDir).Write(sql =>
            sql.Execute("UPDATE gachas SET ended_at = $t WHERE gacha_id = $g", ("$t", DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 1), ("$g", first)));
        var all = sets.Order().ToArray();
        Assert.Equal(all, await Sellable());
        // Putting sets[0] on sale also takes it off the sellable list, which the last assertion of
        // this test counts on.
        LocalServiceFixture.Expect200(await service.PostAsync("market/register_itemset", user, new { itemset_id = sets[0], starting_price = 100, price_increase = 1, sale_option = 1 }));
        var listed = await service.PostAsync("market/get_sale_itemset", user, new { itemset_id = sets[0] });
        // On sale, and with gacha number 0: the set no longer points at the gacha that ended.
        Assert.Equal((1, 0), (listed["sale_itemset"]!["is_on_sale"]!.GetValue<int>(), listed["sale_itemset"]!["gacha_id"]!.GetValue<int>()));
        var again = await UploadAsync(service, user, "gacha/create", Body(sets[1..], Five, name: "Second round"));
        LocalServiceFixture.Expect200(again);
        Assert.NotEqual(first, again["gacha_id"]!.GetValue<int>());
        // Nothing is left to sell: sets[0] is on sale and the other five are in the second gacha.
        Assert.Empty(await Sellable());
    }

    /// <summary>
    /// Each text is a key that the test's switch matches exactly, except "no studio", which is
    /// dealt with when the maker is created. A new row needs a matching case, or the request stays
    /// valid and is not refused.
    /// </summary>
    public static TheoryData<string, int> Refusals => new()
    {
        { "no studio", 1009 },
        { "another's set", 1009 },
        { "a set on sale", 1009 },
        { "two of one kind", 1000 },
        { "price at the maximum", 1000 },
        { "price below the minimum", 1000 },
        { "four sets", 1000 },
        { "no rare", 1000 },
        { "two super rares of five", 1000 },
        { "empty name", 1000 },
        { "name of 21", 1000 },
        { "reserved name", 1009 },
        { "type past the maximum", 1000 },
        { "a model not held", 1009 },
        { "background not a background", 1000 },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task Gachas_outside_the_rule_or_of_sets_not_ones_own_and_free_are_refused(string what, int code)
    {
        var (user, sets) = await Maker(studio: what != "no studio");
        var chosen = sets[..5];
        var rarities = Five;
        var (name, price, type, background, model) = ("Spring capsule", 50, 1, 0, 10001);
        // Starts from a valid request and changes what the named case is about, so the expected
        // code can be traced to that change.
        switch (what)
        {
            case "another's set":
                var (_, theirs) = await Maker();
                // The borrowed set is of kind 101, like the one it replaces, so the five kinds
                // stay distinct and ownership is what differs.
                chosen = [theirs[0], .. sets[1..5]];
                break;
            case "a set on sale":
                // sets[2] is among the chosen five. The listing itself is checked for 200, since a
                // failed listing would leave the set free and the case would test nothing.
                Assert.Equal(200, Code(await service.PostAsync("market/register_itemset", user, new { itemset_id = sets[2], starting_price = 100, price_increase = 1, sale_option = 1 })));
                break;
            // The kinds become 101, 301, 302, 401 and 101: still five sets, all the maker's own,
            // but two of them alike.
            case "two of one kind": chosen = [.. sets[..4], service.AddDesign(user.Mid, "Twin", subcategory: 101)]; break;
            // A price of 1000 is itself refused, so the upper bound is exclusive here.
            case "price at the maximum": price = 1000; break;
            case "price below the minimum": price = 9; break;
            // The rarities are shortened along with the sets, keeping one entry for each.
            case "four sets": chosen = sets[..4]; rarities = ["S", "R", "N", "N"]; break;
            case "no rare": rarities = ["S", "N", "N", "N", "N"]; break;
            // Two of five is a share of 0.4, twice the maximum of 0.2, while one R is kept so that
            // the rare is not what is missing.
            case "two super rares of five": rarities = ["S", "S", "R", "N", "N"]; break;
            // Three spaces and not an empty string: a name of blanks counts as empty.
            case "empty name": name = "   "; break;
            case "name of 21": name = new string('a', 21); break;
            case "reserved name": name = "admin"; break;
            case "type past the maximum": type = 5; break;
            case "a model not held": model = 10003; break;
            // sets[0] is of kind 101, whereas the background accepted in the tests above is of
            // kind 501.
            case "background not a background": background = sets[0]; break;
        }
        AssertFailure(await UploadAsync(service, user, "gacha/create", Body(chosen, rarities, name, price, type, background, model)), code);
    }

}
