/*
 * Checks which models and item sets a user owns, what each model wears, and how likes on sets are
 * counted. Calls go through the service's routes, while Db reads or writes the same database
 * directly to arrange sets and to see what was stored. The tests share one service, so each
 * creates its own users and compares counts with a value read earlier where others could have
 * changed them. Order matters around wearing: asking for one's own list also marks that model as
 * the dressed one, and a later save that names no model goes to it.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>Models, their tables and bodies, what a user wears, and likes of item sets.</summary>
public class AvatarDataTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// A new account owns the first two models. The third is only offered to it and must be
    /// received before it can be worn or coloured.
    /// </summary>
    private const int First = 10001, Second = 10002, Offered = 10003;

    /// <summary>
    /// Each use builds a Database over the service's own data directory, so rows written here are
    /// seen by the service's next call.
    /// </summary>
    private Database Db => new(service.Host.DataDir);

    /// <summary>
    /// The ids keep the order of the reply, so comparing two results also compares the order of the
    /// sets.
    /// </summary>
    private static int[] Ids(JsonObject reply, string key = "itemset_list") =>
        [.. reply[key]!.AsArray().Select(s => s!["itemset_id"]!.GetValue<int>())];

    /// <summary>
    /// An empty host means the user's own model. That form has a side effect: it makes this model
    /// the one a later save without a model applies to, so use Stored where that would spoil the
    /// test.
    /// </summary>
    private async Task<int[]> Wearing(SignedInUser user, int model, string host = "") =>
        Ids(await Ok("inventory/get_wearing", user, new { host_mid = host, model_id = model }));

    /// <summary>
    /// For calls that must succeed: a refusal stops the test here, before its reply is read as
    /// data.
    /// </summary>
    private async Task<JsonObject> Ok(string path, SignedInUser user, object? body = null)
    {
        var reply = await service.PostAsync(path, user, body);
        LocalServiceFixture.Expect200(reply);
        return reply;
    }

    /// <summary>A catalogue set of the model and sub-category, held by the user when given.</summary>
    private int AddSet(int model, int category, int sub, string? owner)
    {
        return Db.Write(sql =>
        {
            // Takes the next free id below 6000000, leaving higher ids out of the maximum. If the
            // highest there is 500 the new set gets 501, and an empty range gives 1.
            var id = (int)sql.Scalar<long>("SELECT COALESCE(MAX(itemset_id), 0) + 1 FROM itemsets WHERE itemset_id < 6000000");
            sql.Execute("""
                INSERT INTO itemsets (itemset_id, model_id, name, model_color, category, subcategory, customizer_mid, created_at)
                VALUES ($id, $m, 'test set', 1, $c, $s, '0', 1767225600)
                """, ("$id", id), ("$m", model), ("$c", category), ("$s", sub));
            // Holding a set means having a row in user_itemsets. Without an owner the set exists
            // but belongs to nobody.
            if (owner != null)
                sql.Execute("INSERT INTO user_itemsets (mid, itemset_id, own_count, acquired_at) VALUES ($mid, $id, 1, 1767225600)",
                    ("$mid", owner), ("$id", id));
            return id;
        });
    }

    [Fact]
    public async Task A_new_account_owns_the_two_starters_in_their_default_wearing_and_every_free_set_of_them()
    {
        var user = await service.CreateUserAsync();
        var models = (await Ok("inventory/get_my_model_list", user, new { page = 0, count = 10 }))["model_list"]!.AsArray();
        Assert.Equal([First, Second], models.Select(m => m!["model_id"]!.GetValue<int>()));
        Assert.Equal(First, (await Ok("inventory/get_choice_model", user))["choice_model_id"]!.GetValue<int>());
        Assert.Equal(0, (await Ok("inventory/do_have_model", user, new { model_id = Offered }))["do_have"]!.GetValue<int>());
        var offered = (await Ok("inventory/get_new_model_list", user, new { page = 0, count = 10 }))["model_list"]!.AsArray();
        Assert.Contains(offered, m => m!["model_id"]!.GetValue<int>() == Offered);

        foreach (var model in new[] { First, Second })
        {
            var worn = await Ok("inventory/get_wearing", user, new { host_mid = "", model_id = model });
            // The default list comes from its own route, so the worn list is checked against the
            // service's table and not against ids written here.
            var standard = await Ok("inventory/get_default_wearing_itemset", user, new { model_id = model });
            Assert.Equal(1, worn["model_color"]!.GetValue<int>());
            Assert.Equal(Ids(standard), Ids(worn));
        }

        // Both counts should be zero. The first finds free catalogue sets of the starters, or of
        // model 0, that the user lacks; priced, gacha and deleted sets, categories 100 and 200,
        // and sets listed as gifts do not count as free. The second finds sets of the offered
        // model that were handed out too early.
        var (missing, offeredOwned) = Db.Read(sql => (
            sql.Scalar<long>("""
                SELECT COUNT(*) FROM itemsets s WHERE s.model_id IN (0, $a, $b) AND s.itemset_id < 6000000
                  AND s.customizer_mid = '0' AND s.price = 0 AND s.gacha_id = 0 AND s.deleted = 0 AND s.category NOT IN (100, 200)
                  AND s.itemset_id NOT IN (SELECT itemset_id FROM new_model_gifts)
                  AND NOT EXISTS (SELECT 1 FROM user_itemsets o WHERE o.mid = $mid AND o.itemset_id = s.itemset_id)
                """, ("$a", First), ("$b", Second), ("$mid", user.Mid)),
            sql.Scalar<long>("""
                SELECT COUNT(*) FROM user_itemsets o JOIN itemsets s ON s.itemset_id = o.itemset_id
                WHERE o.mid = $mid AND s.model_id = $m
                """, ("$mid", user.Mid), ("$m", Offered))));
        Assert.Equal((0L, 0L), (missing, offeredOwned));
    }

    private async Task<int[]> Waiting(SignedInUser user, int model) =>
        Ids(await Ok("inventory/get_new_model_itemset_list", user, new { model_id = model }));

    /// <summary>
    /// Counts how many of the ids have an ownership row, whatever own_count says, so a full match
    /// equals the length of the list.
    /// </summary>
    private int Owned(SignedInUser user, int[] ids) => ids.Count(id => Db.Read(sql =>
        sql.Scalar<long>("SELECT COUNT(*) FROM user_itemsets WHERE mid = $mid AND itemset_id = $id", ("$mid", user.Mid), ("$id", id))) > 0);

    [Fact]
    public async Task A_new_account_finds_four_sets_waiting_for_the_first_model_and_receives_them_once()
    {
        var user = await service.CreateUserAsync();
        var waiting = await Waiting(user, First);
        Assert.Equal(4, waiting.Length);
        Assert.Empty(await Waiting(user, Second));
        Assert.Empty(await Waiting(user, Offered));
        // Listing the waiting sets must not grant them; only the receive call below does.
        Assert.Equal(0, Owned(user, waiting));

        var received = Ids(await Ok("inventory/receive_new_model_itemset_list", user, new { model_id = First }), "itemset_list");
        Assert.Equal(waiting, received);
        Assert.Equal(4, Owned(user, waiting));
        Assert.Empty(await Waiting(user, First));
        // Receiving again is no error: it succeeds with an empty list, unlike receiving a model
        // twice, which is refused.
        Assert.Empty(Ids(await Ok("inventory/receive_new_model_itemset_list", user, new { model_id = First })));
    }

    [Fact]
    public async Task Receiving_the_offered_model_grants_it_once_with_its_sets_and_leaves_its_gifts_waiting()
    {
        var user = await service.CreateUserAsync();
        // A model that exists but is not yet owned answers 1003, the same code as an unknown one.
        AssertFailure(await service.PostAsync("inventory/get_model", user, new { host_mid = "", model_id = Offered }), 1003);

        await Ok("inventory/receive_new_model", user, new { model_id = Offered });
        // The second attempt gets 1004 because the model is now owned, while an unknown model gets
        // 1003.
        AssertFailure(await service.PostAsync("inventory/receive_new_model", user, new { model_id = Offered }), 1004);
        AssertFailure(await service.PostAsync("inventory/receive_new_model", user, new { model_id = 10009 }), 1003);

        var models = (await Ok("inventory/get_my_model_list", user, new { page = 0, count = 10 }))["model_list"]!.AsArray();
        Assert.Equal([First, Second, Offered], models.Select(m => m!["model_id"]!.GetValue<int>()));
        var model = (await Ok("inventory/get_model", user, new { host_mid = "", model_id = Offered }))["model"]!;
        Assert.True(model["total_itemset_count"]!.GetValue<int>() > 0);
        Assert.Empty((await Ok("inventory/get_new_model_list", user, new { page = 0, count = 10 }))["model_list"]!.AsArray());

        var worn = await Ok("inventory/get_wearing", user, new { host_mid = "", model_id = Offered });
        Assert.Equal(1, worn["model_color"]!.GetValue<int>());
        Assert.Equal(Ids(await Ok("inventory/get_default_wearing_itemset", user, new { model_id = Offered })), Ids(worn));
        // The model's gifts are kept apart from the free sets granted with it: two are listed and
        // neither is owned until received.
        var gifts = await Waiting(user, Offered);
        Assert.Equal(2, gifts.Length);
        Assert.Equal(0, Owned(user, gifts));
        // Applies the same rule for free sets as the new account test, but to the offered model
        // alone. Zero means that receiving the model granted every one of them.
        var free = Db.Read(sql => sql.Scalar<long>("""
            SELECT COUNT(*) FROM itemsets s WHERE s.model_id = $m AND s.itemset_id < 6000000 AND s.customizer_mid = '0'
              AND s.price = 0 AND s.gacha_id = 0 AND s.deleted = 0 AND s.category NOT IN (100, 200)
              AND s.itemset_id NOT IN (SELECT itemset_id FROM new_model_gifts)
              AND NOT EXISTS (SELECT 1 FROM user_itemsets o WHERE o.mid = $mid AND o.itemset_id = s.itemset_id)
            """, ("$m", Offered), ("$mid", user.Mid)));
        Assert.Equal(0L, free);
    }

    /// <summary>
    /// 0 and 6 lie just outside the range on either side. The last case uses a valid colour, so its
    /// different code comes from the missing model.
    /// </summary>
    [Theory]
    [InlineData(First, 0, 1000)]
    [InlineData(First, 6, 1000)]
    [InlineData(Offered, 3, 1009)]
    public async Task A_colour_outside_one_to_five_or_of_a_model_not_owned_is_refused(int model, int colour, int code)
    {
        var user = await service.CreateUserAsync();
        AssertFailure(await service.PostAsync("inventory/set_model_color", user, new { model_id = model, model_color = colour }), code);
        Assert.Equal(1, (await Ok("inventory/get_wearing", user, new { host_mid = "", model_id = First }))["model_color"]!.GetValue<int>());
    }

    [Theory]
    [InlineData("inventory/get_item_layer")]
    [InlineData("inventory/get_body_itemset")]
    [InlineData("inventory/get_default_wearing_itemset")]
    public async Task Model_tables_answer_for_known_models_and_refuse_unknown_ones(string path)
    {
        var user = await service.CreateUserAsync();
        var known = await Ok(path, user, new { model_id = Second });
        Assert.Equal(Second, known["model_id"]!.GetValue<int>());
        AssertFailure(await service.PostAsync(path, user, new { model_id = 12345 }), 1003);
    }

    [Fact]
    public async Task Others_wearing_is_readable_with_the_callers_likes_and_a_model_the_host_lacks_is_not_found()
    {
        var host = await service.CreateUserAsync();
        var viewer = await service.CreateUserAsync();
        var worn = await Wearing(host, First);
        Assert.NotEmpty(worn);
        Assert.Equal(worn, await Wearing(viewer, First, host.Mid));
        AssertFailure(await service.PostAsync("inventory/get_wearing", viewer, new { host_mid = host.Mid, model_id = Offered }), 1003);

        // Likes count once per user; "did_like" is the caller's own.
        var set = worn[0];
        // The count is read first because other tests on this service may already have liked the
        // set. Index 0 is the right entry, as the set was taken from the head of the same list.
        var before = (await Ok("inventory/get_wearing", viewer, new { host_mid = host.Mid, model_id = First }))["itemset_list"]![0]!["like_count"]!.GetValue<int>();
        await Ok("itemset/like", viewer, new { itemset_id = set });
        await Ok("itemset/like", viewer, new { itemset_id = set });
        JsonNode First0(JsonObject r) => r["itemset_list"]!.AsArray().First(s => s!["itemset_id"]!.GetValue<int>() == set)!;
        var seenByViewer = First0(await Ok("inventory/get_wearing", viewer, new { host_mid = host.Mid, model_id = First }));
        var seenByHost = First0(await Ok("inventory/get_wearing", host, new { host_mid = "", model_id = First }));
        // If the count was 5, two likes by the viewer make it 6 and not 7. The host sees the same
        // total but has not liked the set.
        Assert.Equal((before + 1, 1, 0), (seenByViewer["like_count"]!.GetValue<int>(), seenByViewer["did_like"]!.GetValue<int>(), seenByHost["did_like"]!.GetValue<int>()));
        await Ok("itemset/like", host, new { itemset_id = set });
        // From 5 the viewer's like made 6 and the host's makes 7; the first cancel gives 6 and the
        // second must change nothing. The host's own like stays.
        await Ok("itemset/cancel_like", viewer, new { itemset_id = set });
        await Ok("itemset/cancel_like", viewer, new { itemset_id = set });
        seenByHost = First0(await Ok("inventory/get_wearing", host, new { host_mid = "", model_id = First }));
        Assert.Equal((before + 1, 1), (seenByHost["like_count"]!.GetValue<int>(), seenByHost["did_like"]!.GetValue<int>()));
    }

    /// <summary>
    /// The reasons a wearing list can be refused. The test's switch turns each into a list that
    /// breaks that rule.
    /// </summary>
    public enum Refusal { NotOwned, Unknown, Body, Twice, SameKind, TwoModels, ModelNotOwned, NotAList }

    [Theory]
    [InlineData(Refusal.NotOwned, 1009)]
    [InlineData(Refusal.Unknown, 1009)]
    [InlineData(Refusal.Body, 1000)]
    [InlineData(Refusal.Twice, 1000)]
    [InlineData(Refusal.SameKind, 1000)]
    [InlineData(Refusal.TwoModels, 1000)]
    [InlineData(Refusal.ModelNotOwned, 1009)]
    [InlineData(Refusal.NotAList, 1000)]
    public async Task A_refused_wearing_list_stores_nothing(Refusal refusal, int code)
    {
        var user = await service.CreateUserAsync();
        var other = await service.CreateUserAsync();
        var before = await Wearing(user, First);
        var worn = before[0];
        // Typed as object because the last case sends a string where an array belongs. Sets the
        // user holds are used wherever ownership is not the point, so the intended rule is the one
        // broken. SameKind pairs two different sets of sub-category 304, while TwoModels uses
        // different sub-categories so that only the models clash. Several lists start with a set
        // already worn, which must not be saved on its own.
        object list = refusal switch
        {
            Refusal.NotOwned => new[] { worn, AddSet(First, 3, 303, other.Mid) },
            Refusal.Unknown => new[] { worn, 5999990 },
            Refusal.Body => new[] { worn, AddSet(First, 100, 10001, user.Mid) },
            Refusal.Twice => new[] { worn, worn },
            Refusal.SameKind => new[] { AddSet(First, 3, 304, user.Mid), AddSet(First, 3, 304, user.Mid) },
            Refusal.TwoModels => new[] { AddSet(First, 3, 303, user.Mid), AddSet(Second, 3, 304, user.Mid) },
            Refusal.ModelNotOwned => new[] { AddSet(Offered, 3, 303, user.Mid) },
            _ => "1,2",
        };
        AssertFailure(await service.PostAsync("inventory/set_wearing", user, new { itemset_id_list = list }), code);
        // The old list must come back whole and in order, so a list with one bad entry is not
        // stored in part.
        Assert.Equal(before, await Wearing(user, First));
    }

    /// <summary>What the service holds as worn, read without asking it (asking names the dressed model).</summary>
    private int[] Stored(SignedInUser user, int model) => [.. Db.Read(sql => sql.Query(
        "SELECT itemset_id FROM wearing WHERE mid = $mid AND model_id = $m ORDER BY pos", r => r.GetInt32(0),
        ("$mid", user.Mid), ("$m", model)))];

    /// <summary>
    /// Sets with model 0 belong to no model, so a list made only of them does not say which model
    /// to dress.
    /// </summary>
    private bool IsRoomSet(int id) => Db.Read(sql => sql.Scalar<long>("SELECT model_id FROM itemsets WHERE itemset_id = $id", ("$id", id))) == 0;

    [Fact]
    public async Task A_saved_list_replaces_the_old_one_whole_and_a_list_naming_no_model_dresses_the_model_last_asked_for()
    {
        var user = await service.CreateUserAsync();
        var worn = (await Ok("inventory/get_wearing", user, new { host_mid = "", model_id = First }))["itemset_list"]!.AsArray();
        // The kept set must not be of sub-category 303, since the dress added next is, and two
        // sets of one sub-category are refused.
        var kept = worn.First(s => s!["subcategory"]!.GetValue<int>() != 303)!["itemset_id"]!.GetValue<int>();
        var dress = AddSet(First, 3, 303, user.Mid);
        var saved = new[] { dress, kept };
        await Ok("inventory/set_wearing", user, new { itemset_id_list = saved });
        Assert.Equal(saved, Stored(user, First));

        // The wardrobe opens on the second model and takes off its avatar sets: the first keeps its own.
        var second = await Wearing(user, Second);
        var rooms = second.Where(IsRoomSet).ToArray();
        Assert.NotEmpty(rooms);
        // The second model must also wear sets of its own; otherwise saving only the room sets
        // would change nothing and prove nothing.
        Assert.NotEqual(second.Length, rooms.Length);
        await Ok("inventory/set_wearing", user, new { itemset_id_list = rooms });
        Assert.Equal(saved, Stored(user, First));
        Assert.Equal(rooms, Stored(user, Second));

        // Looking at another user's model does not change which of one's own is dressed.
        var other = await service.CreateUserAsync();
        // The host is another user here, so the second model stays the dressed one and the empty
        // list below clears it and not the first.
        await Wearing(user, First, other.Mid);
        await Ok("inventory/set_wearing", user, new { itemset_id_list = Array.Empty<int>() });
        Assert.Equal(saved, Stored(user, First));
        Assert.Empty(Stored(user, Second));

        // Sets of a model name it, whichever list was asked for last.
        var top = AddSet(First, 3, 304, user.Mid);
        // The second model was the last one asked for, but the added set belongs to the first, and
        // a set's own model takes precedence. The room sets are saved along with it.
        await Ok("inventory/set_wearing", user, new { itemset_id_list = rooms.Append(top).ToArray() });
        Assert.Equal(rooms.Append(top), Stored(user, First));
        Assert.Empty(Stored(user, Second));

        // A user who never asked for a list cannot save one that names no model: nothing changes.
        var fresh = await service.CreateUserAsync();
        // Read straight from the database, because asking the service for a list would name a
        // dressed model and remove the very condition under test.
        var before = Stored(fresh, First).Concat(Stored(fresh, Second)).ToArray();
        foreach (var list in new[] { Array.Empty<int>(), rooms })
            AssertFailure(await service.PostAsync("inventory/set_wearing", fresh, new { itemset_id_list = list }), 1000);
        Assert.Equal(before, Stored(fresh, First).Concat(Stored(fresh, Second)));
    }
    [Fact]
    public async Task A_sample_person_wears_sets_of_every_kind_a_profile_tells_apart()
    {
        var viewer = await service.CreateUserAsync();
        var worn = (await Ok("inventory/get_wearing", viewer, new { host_mid = Lumvex.LocalService.Seed.ProfileSeed.Wearer, model_id = First }))["itemset_list"]!
            .AsArray().Select(n => n!.AsObject()).ToList();
        var mid = Lumvex.LocalService.Seed.ProfileSeed.Wearer;
        // Sorts a set by the first rule that fits: maker 0 is basic, the wearer as maker is made
        // or made on sale, and for other makers a gacha id above zero means drawn. A set by
        // someone else with gacha id 7 and rarity S gives "drawn S", and with gacha id 0 it gives
        // "bought".
        string Kind(JsonObject s)
        {
            var maker = s["customizer_mid"]!.GetValue<string>();
            if (maker == "0") return "basic";
            if (maker == mid) return s["is_on_sale"]!.GetValue<int>() == 1 ? "made on sale" : "made";
            return s["gacha_id"]!.GetValue<int>() > 0 ? "drawn " + s["rarity"]!.GetValue<string>() : "bought";
        }
        var kinds = worn.Select(Kind).ToHashSet();
        // The expected kinds come first and must all be present. Others, such as basic, may appear
        // as well.
        Assert.Superset(new HashSet<string> { "made on sale", "made", "bought", "drawn S", "drawn R", "drawn N" }, kinds);
        // One set of a sub-category at a time.
        Assert.Equal(worn.Count, worn.Select(s => s["subcategory"]!.GetValue<int>()).Distinct().Count());
    }
}
