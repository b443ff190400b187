/*
 * Checks the economy records against hand-written JSON and hand-set fields, and the small picture
 * components against the sprite they show. Record tests build their object directly or send a
 * reply through Read, which parses it and applies it to the app, so World and the app's Facts can
 * be inspected afterwards. Picture tests add a component beside an Image, set its number and look
 * at the Image. The tests share one ServiceRig field, whose engine holds the block list, the
 * categories, the clocks and the stored sale id.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Economy;

/// <summary>The gacha records' weights, rates and time tags, the three gacha pictures, and the sale records.</summary>
public class GachaRecordTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a block list entry or sale
    /// id written by one case is gone in the next.
    /// </summary>
    readonly ServiceRig h = new();

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// Takes a reply through three ordered steps: it is given its app state, parsed from the JSON,
    /// then applied to the engine's AppState. Tests that look at World or Facts afterwards depend
    /// on the last step, not only on the parsed record.
    /// </summary>
    T Read<T>(string json) where T : Response, new()
    {
        var r = new T();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse(json));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        return r;
    }

    /// <summary>
    /// Only the exact strings "S" and "R" pick the super and rare weights. Null, lower case "s" and
    /// the unknown "SR" fall to the normal weight, and GachaData and GachaRule must agree on each
    /// case.
    /// </summary>
    [Theory]
    [InlineData("S", 5)]
    [InlineData("R", 20)]
    [InlineData("N", 75)]
    [InlineData(null, 75)]
    [InlineData("s", 75)]
    [InlineData("SR", 75)]
    public void Weights_follow_the_rarity_exactly(string? rarity, int weight)
    {
        var gacha = new GachaData(JsonValue.Parse("{\"normal_weight\":75,\"rare_weight\":20,\"super_weight\":5}"));
        var rule = new GachaRule(JsonValue.Parse("{\"normal_weight\":75,\"rare_weight\":20,\"super_weight\":5}"));
        Assert.Equal((weight, weight), (gacha.GetWeight(rarity), rule.GetWeight(rarity)));
    }

    /// <summary>
    /// The rate is a share of 1, so 0.125 reads "12.50 %". Below one percent nothing stands before
    /// the point: 0.004 gives ".40 %".
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12.50 %")]
    [InlineData(0.004f, ".40 %")]
    [InlineData(1f, "100.00 %")]
    [InlineData(0f, ".00 %")]
    public void Rates_show_two_places_and_no_leading_zero(float rate, string text) => Assert.Equal(text, GachaRates.RateText(rate));

    [Fact]
    public void Rates_are_shares_of_the_integer_sum_and_a_sum_of_0_gives_every_rate_0()
    {
        // The weight is counted once per set, not once per rarity: S, R, N, N sum to 1 + 3 + 6 + 6
        // = 16, so each normal set gets 6/16, shown as "37.50 %".
        static ItemSetData Set(string rarity) => new() { rarity = rarity };
        var gacha = new GachaData { normalWeight = 6, rareWeight = 3, superWeight = 1 };
        var sets = new List<ItemSetData> { Set("S"), Set("R"), Set("N"), Set("N") };
        GachaRates.SetRates(sets, gacha.GetWeight);
        Assert.Equal([1 / 16f, 3 / 16f, 6 / 16f, 6 / 16f], sets.Select(s => s.rate));
        Assert.Equal("37.50 %", GachaRates.RateText(sets[2].rate));

        // With no weights set the sum is 0, and the rates must come out as 0 rather than NaN. The
        // empty list at the end only has to pass without throwing.
        var zero = new GachaData();
        GachaRates.SetRates(sets, zero.GetWeight);
        Assert.All(sets, s => Assert.Equal(0f, s.rate));
        Assert.Equal(".00 %", GachaRates.RateText(sets[0].rate));
        GachaRates.SetRates(new List<ItemSetData>(), zero.GetWeight);
    }

    /// <summary>
    /// A gacha is new for less than 86400 seconds, so 86399 is the last new second. The end second
    /// itself already counts as ended.
    /// </summary>
    [Theory]
    // now - start, end - now: the tags at the day's edge and at the end.
    [InlineData(86399, 10, true, false)]
    [InlineData(86400, 10, false, false)]
    [InlineData(100, 0, true, true)]
    [InlineData(100, -1, true, true)]
    public void Time_tags_read_the_device_utc_clock(int sinceStart, int untilEnd, bool isNew, bool ended)
    {
        var now = new DateTime(2026, 12, 18, 10, 0, 0, DateTimeKind.Utc);
        Device.Clock = new ManualClock(now);
        var t = (int)(now - DateTime.UnixEpoch).TotalSeconds;
        // The server clock is far off: the tags must not read it.
        Lumvex.App.Service.ServerTime.Of(h.Host.Engine).now = t + 5 * 86400;
        var g = new GachaData { startedAt = t - sinceStart, endedAt = t + untilEnd };
        Assert.Equal((isNew, ended, !ended), (g.IsNew, g.IsEnded, g.IsPlayable));
        // RemainingText is null exactly when the gacha has ended, so a caller has to expect null
        // there.
        Assert.Equal(ended, g.RemainingText == null);
        // Only the value 1 means complete; 2 does not, so the field can't be read as a plain
        // non-zero flag.
        Assert.Equal((true, false), (new GachaData { completed = 1 }.IsComplete, new GachaData { completed = 2 }.IsComplete));
    }

    /// <summary>
    /// The JSON carries did_like 1, yet didLike stays 0 while like_count is read beside it. The
    /// seller's id lands in userId.
    /// </summary>
    [Fact]
    public void A_gacha_never_reads_did_like_and_belongs_to_its_seller()
    {
        var g = new GachaData(JsonValue.Parse("{\"gacha_id\":4,\"did_like\":1,\"like_count\":3,\"seller_mid\":\"s9\",\"image_type\":4}"));
        Assert.Equal((4, 0, 3, "s9", 4, "gacha"), (g.gachaId, g.didLike, g.likeCount, g.userId, g.imageType, g.contentType));
    }

    static GameObject Root() => new("root");

    [Fact]
    public void Capsules_1_to_4_show_their_own_picture_at_its_size_and_others_none()
    {
        var go = new GameObject("Capsule", Root());
        var image = go.AddComponent<Image>();
        var capsule = go.AddComponent<GachaImage>();
        var shown = new List<string?>();
        // The types run one past either end of 1 to 4. Going from 4 to 5 also proves that the
        // setter clears the earlier sprite instead of leaving it.
        foreach (var type in new[] { 0, 1, 2, 3, 4, 5 })
        {
            capsule.gachaType = type;
            shown.Add(image.Sprite?.Name);
            if (image.Sprite != null) Assert.Equal(image.NativeSize, image.Rect.SizeDelta);
        }
        Assert.Equal([null, "Capsule1", "Capsule2", "Capsule3", "Capsule4", null], shown);
        Assert.Equal(4, GachaArt.Capsules.Select(s => s!.Name).Distinct().Count());
    }

    [Fact]
    public void The_discount_badge_shows_before_the_first_three_plays_and_the_rarity_badge_hides_at_0()
    {
        var go = new GameObject("Discount", Root());
        var image = go.AddComponent<Image>();
        var badge = go.AddComponent<DiscountImage>();
        var shown = new List<string?>();
        // The badge number is the play count plus one: 0 plays shows Discount1 and 2 plays shows
        // Discount3. From 3 on, and below 0, nothing is shown.
        foreach (var count in new[] { -1, 0, 1, 2, 3 })
        {
            badge.count = count;
            shown.Add(image.Enabled ? image.Sprite?.Name : null);
        }
        Assert.Equal([null, "Discount1", "Discount2", "Discount3", null], shown);

        var r = new GameObject("Rarity", Root());
        var rImage = r.AddComponent<Image>();
        var rarity = r.AddComponent<ItemRarity>();
        rarity.rarity = 2;
        Assert.Equal(("RaritySuper", true), (rImage.Sprite?.Name, r.ActiveSelf));
        rarity.rarity = 0;
        Assert.False(r.ActiveSelf);
        rarity.rarity = 7;
        Assert.False(r.ActiveSelf);
        // Set while the object is inactive from the value before, so the setter must be able to
        // switch it on again by itself.
        rarity.rarity = 1;
        Assert.Equal(("RarityRare", true), (rImage.Sprite?.Name, r.ActiveSelf));
    }

    [Fact]
    public void Sale_records_read_their_option_placeholder_and_filtered_pages()
    {
        // A missing sale_option reads as 0, and an itemset_id of 0 marks the record as an empty
        // placeholder even when an option is given.
        Assert.Equal(0, new SalesItemData(JsonValue.Parse("{\"itemset_id\":5}"), CategoryManager.Of(h.Host.Engine)).saleOption);
        Assert.True(new SalesItemData(JsonValue.Parse("{\"itemset_id\":0,\"sale_option\":2}"), CategoryManager.Of(h.Host.Engine)).isEmpty);

        // The seller is blocked before the page is read, because the filter acts during reading.
        // Entries 10, 20 and 30 are his, so 27 remain, while count keeps the 30 the service sent.
        BlockList.Of(h.Host.Engine).Add("bad", "-");
        var entries = Enumerable.Range(1, 30).Select(i => $"{{\"itemset_id\":{i},\"seller_mid\":\"{(i % 10 == 0 ? "bad" : "s")}\"}}");
        var page = Read<ResGetSalesItemsetList>($"{{\"page\":0,\"count\":30,\"sale_itemset_list\":[{string.Join(",", entries)}]}}");
        Assert.Equal((27, 30), (page.list.Count, page.count));
    }

    [Fact]
    public void Orders_once_listed_stop_counting_as_new_and_an_empty_page_keeps_the_stored_id()
    {
        // With 12 stored, only sale 15 is above it and new; 12 itself is not. Reading the page
        // raises the stored id to 15, so the same page read again has no new order.
        World.Of(h.Host.Engine).lastSaleId = 12;
        const string page = "{\"sold_itemset_list\":[{\"sale_id\":15},{\"sale_id\":12},{\"sale_id\":9}]}";
        Assert.Equal([true, false, false], Read<ResGetSoldItemList>(page).list.Select(o => o.isNewOrder));
        Assert.Equal(15, World.Of(h.Host.Engine).lastSaleId);
        Assert.DoesNotContain(Read<ResGetSoldItemList>(page).list, o => o.isNewOrder);
        Read<ResGetSoldItemList>("{\"sold_itemset_list\":[]}");
        Assert.Equal(15, World.Of(h.Host.Engine).lastSaleId);
    }

    [Fact]
    public void The_last_sale_id_of_the_sign_in_replies_keeps_every_digit_over_two_starts()
    {
        // Two above the largest 32-bit signed integer, so the value survives only if each step
        // from JSON to Facts and World keeps it as a long.
        const long big = 2147483649;
        Read<ResSignin>($"{{\"code\":200,\"mid\":\"m\",\"token\":\"t\",\"latest_sale_id\":{big}}}");
        Assert.Equal(big, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId);
        Read<ResGetInfo>($"{{\"code\":200,\"latest_sale_id\":{big}}}");
        Assert.Equal(big, Lumvex.App.Shell.AppState.Of(h.Host.Engine).Facts.lastSaleId);
        Assert.Equal(big, World.Of(h.Host.Engine).lastSaleId);

        // The next start: the stored id stays while the service sends the same or a higher one.
        World.Forget(Lumvex.App.Shell.AppState.Of(h.Host.Engine));
        Read<ResGetInfo>($"{{\"code\":200,\"latest_sale_id\":{big + 5}}}");
        // Had the higher id replaced the stored one, the sales between the two would no longer be
        // marked as new in the sold list.
        Assert.Equal(big, World.Of(h.Host.Engine).lastSaleId);
    }
}
