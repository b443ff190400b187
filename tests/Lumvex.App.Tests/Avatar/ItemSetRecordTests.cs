/*
 * Checks how item sets, their pictures and models are read from JSON, which rights follow from a
 * set's id and maker, and how liking a set reports back. Most tests parse a literal through Read
 * and compare properties as tuples. Read hands over the rig's CategoryManager, so categories have
 * to be added before a set that refers to them is read. The like test instead queues service
 * replies and steps the host until the callback or a toast arrives.
 */
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Avatar;

/// <summary>Item sets and their pictures as read from replies, their rights, and liking one.</summary>
public class ItemSetRecordTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The category manager turns the subcategory number in the JSON into a SubCategoryData object.
    /// </summary>
    ItemSetData Read(string json) => new(JsonValue.Parse(json), CategoryManager.Of(h.Host.Engine));

    // One row per default: the element, then rarity, wish, maker and the number of pictures it reads as.
    public static TheoryData<string, string?, int, string?, int> Defaults() => new()
    {
        { "{}", "N", 0, null, 0 },
        { "{\"rarity\":\"\"}", "", 0, null, 0 },
        { "{\"rarity\":\"SR\"}", "SR", 0, null, 0 },
        { "{\"is_my_wish\":null}", "N", 0, null, 0 },
        { "{\"is_my_wish\":1}", "N", 1, null, 0 },
        { "{\"customizer_mid\":\"0\"}", "N", 0, "0", 0 },
        { "{\"customizer_mid\":\"u7\"}", "N", 0, "u7", 0 },
        { "{\"item_list\":null}", "N", 0, null, 0 },
        { "{\"item_list\":[]}", "N", 0, null, 0 },
        { "{\"item_list\":[{},{}]}", "N", 0, null, 2 },
    };

    /// <summary>
    /// A missing rarity becomes "N" but an empty one stays empty, so the default covers absence
    /// only. A null wish or picture list reads like a missing one, a customizer of "0" is kept as
    /// text, and each empty object in item_list still counts as a picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(Defaults))]
    public void A_set_element_reads_with_its_defaults(string json, string? rarity, int wish, string? maker, int pictures)
    {
        var set = Read(json);
        Assert.Equal((rarity, wish, maker, pictures), (set.rarity, set.isWish, set.customizer, set.items.Count));
        Assert.Equal(("itemset", 0, 0), (set.contentType, set.wearingCount, set.ownCount));
    }

    /// <summary>
    /// Null is accepted as an empty list, but an object, a number or a string in its place throws.
    /// </summary>
    [Theory]
    [InlineData("{\"item_list\":{}}")]
    [InlineData("{\"item_list\":3}")]
    [InlineData("{\"item_list\":\"a\"}")]
    public void A_picture_list_that_is_not_an_array_fails_the_reply(string json)
    {
        Assert.ThrowsAny<Exception>(() => Read(json));
        var reply = new ResGetWearing { State = Lumvex.App.Shell.AppState.Of(h.Host.Engine) };
        // One bad set makes the whole wearing reply throw; it is not skipped to save the others.
        Assert.ThrowsAny<Exception>(() => reply.SetResponse(JsonValue.Parse("{\"model_id\":1,\"itemset_list\":[" + json + "]}")));
    }

    [Fact]
    public void A_set_reads_every_key_and_its_pictures_in_order_at_half_size_for_1x()
    {
        CategoryManager.Of(h.Host.Engine).Add(new CategoryData(3, "clothes"));
        // The set below names only subcategory 301, so this entry has to exist before the read for
        // set.subCategory to be found.
        CategoryManager.Of(h.Host.Engine).AddSubCategory(new SubCategoryData { categoryId = 3, no = 301 });
        var set = Read("""
            {"model_id":10002,"itemset_id":6000123,"name":"Tee","model_color":3,"subcategory":301,
             "thumbnail_path":"itemset/1x/6000123_1x.png","customizer_mid":"u1","gacha_id":4,"is_on_sale":1,
             "user":{"mid":"u1","nickname":"Ann"},"ignore_face":1,"ignore_upper":2,"ignore_lower":0,"did_like":1,
             "like_count":5,"comment_count":2,"created_at":4102444800,"ended_at":1700000000,"can_give_gift":1,
             "received_gift_count":3,"max_gift_count":2,
             "item_list":[{"item_id":9,"image_path":"item/1x/9.png","layer":301,"layer_x":1.2,"layer_y":-0.4,
                           "eye_a_x":30,"eye_a_y":10,"eye_b_x":-8,"eye_b_y":4},{"item_id":7}]}
            """);
        Assert.Equal((10002, 6000123, "Tee", 3, 301), (set.modelId, set.setId, set.name, set.color, set.subCategory!.no));
        Assert.Equal(("itemset/2x/6000123_2x.png", "u1", "u1", "Ann"), (set.thumbnail_2x, set.userId, set.user!.mid, set.user.nickname));
        // The ignore flags are true for 1 only among the values here: ignore_upper is 2 and reads
        // as false. A non-zero gacha_id, here 4, makes isGacha true.
        Assert.Equal((true, true, true, false, false), (set.isGacha, set.isOnSale, set.ignoreFace, set.ignoreUpper, set.ignoreLower));
        Assert.Equal((1, 5, 2), (set.didLike, set.likeCount, set.commentCount));
        // Past 2038 the creation time still reads whole.
        Assert.Equal((4102444800L, 1700000000), (set.createdAt, set.endedAt));
        // Remaining gifts are the maximum less those received, 2 - 3 = -1, without stopping at
        // zero. At -1 the set does not count as completed, whereas an empty record with 0
        // remaining does.
        Assert.Equal((true, -1, false), (set.canGiveGift, set.remainedGiftCount, set.isCompletedGift));

        Assert.Equal([9, 7], set.items.Select(i => i.id));
        var p = set.items[0];
        // A picture has no set id in its own JSON; it takes 6000123 from the set that contains it.
        Assert.Equal((6000123, "item/1x/9.png", "item/2x/9.png", 301), (p.setId, p.path_1x, p.path_2x, p.layer));
        // The layer offsets in the reply are in 2x units and are halved for 1x: 1.2 gives 0.6 and
        // -0.4 gives -0.2.
        Assert.Equal((0.6f, -0.2f, 1.2f), (p.posX_1x, p.posY_1x, p.posX_2x), new ToleranceComparer());
        // Eye offsets are halved as well, (30, 10) to (15, 5) and (-8, 4) to (-4, 2), with eye_a
        // read as eyeL and eye_b as eyeR.
        Assert.Equal((new Vector2(15, 5), new Vector2(-4, 2)), (p.eyeL, p.eyeR));
    }

    /// <summary>
    /// Halved decimals are not exact in a float, so the positions are compared within 0.00001.
    /// </summary>
    sealed class ToleranceComparer : IEqualityComparer<(float, float, float)>
    {
        public bool Equals((float, float, float) a, (float, float, float) b) =>
            Math.Abs(a.Item1 - b.Item1) < 1e-5 && Math.Abs(a.Item2 - b.Item2) < 1e-5 && Math.Abs(a.Item3 - b.Item3) < 1e-5;
        /// <summary>
        /// Values that count as equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode((float, float, float) v) => 0;
    }

    [Fact]
    public void Empty_records_start_with_no_maker_zero_and_an_empty_rarity_and_other_sizes_are_fixed()
    {
        var empty = new MstItemSet();
        // A record built in code differs from one read from "{}": its maker is "0" instead of
        // null, its rarity is empty instead of "N", and its content type is null instead of
        // "itemset".
        Assert.Equal(("0", "", 0, (string?)null), (empty.customizer, empty.rarity, empty.items.Count, empty.contentType));
        Assert.Equal((true, 0), (empty.isCompletedGift, empty.remainedGiftCount));
        Assert.Equal(556, new ItemSetData().GetSize());
        var model = new ModelData(JsonValue.Parse("{}"));
        Assert.Equal((0, "", 0, 0), (model.modelId, model.name, model.customizeItemCount, model.totalItemCount));
        Assert.Equal("", new Model("m", 10003).data.name);

        // The detail record takes its price from current_price and, like the set, needs a long for
        // a time past 2038.
        var detail = new ItemSetDetailData(JsonValue.Parse("{\"itemset_id\":6000001,\"current_price\":120,\"created_at\":4102444800}"));
        Assert.Equal((6000001, 120, 4102444800L), (detail.setId, detail.price, detail.createdAt));

        // "1x" twice in a path: both become "2x".
        Assert.Equal("itemset/2x/a_2x.png", new MstItemSet { thumbnail_1x = "itemset/1x/a_1x.png" }.thumbnail_2x);
        // A missing 1x path gives a null 2x path and does not throw.
        Assert.Null(new MstItemSet().thumbnail_2x);

        var item = new NewItem(new MstItem { layer = 12 }, new Vector2(100, -30), [1, 2]);
        // The given position is the 2x one, and the 1x values are half of it: (100, -30) gives
        // (50, -15).
        Assert.Equal((12, 50f, -15f, 100f), (item.layer, item.posX_1x, item.posY_1x, item.posX_2x));
        Assert.Equal(4, new NewItem(4, Vector2.Zero, []).layer);
    }

    // Set id, maker, asking mid; then basic, customized, made by, bought from someone, may customize.
    [Theory]
    [InlineData(5999999, "0", "A", true, false, false, false, true)]
    [InlineData(5999999, "A", "B", true, false, false, false, true)]
    [InlineData(6000000, "0", "A", false, false, false, false, false)]
    [InlineData(6000000, "0", "0", false, false, true, false, true)]
    [InlineData(6000000, "A", "B", false, true, false, true, false)]
    [InlineData(6000001, "A", "A", false, true, true, false, true)]
    [InlineData(6000001, "A", "B", false, true, false, true, false)]
    [InlineData(6000001, null, "B", false, true, false, true, false)]
    [InlineData(6000001, "A", null, false, true, false, true, false)]
    public void Rights_follow_the_id_range_and_the_maker(int id, string? maker, string? mid,
        bool basic, bool customized, bool madeBy, bool purchased, bool canCustomize)
    {
        // Ids below 6000000 are basic whatever the maker, as 5999999 with maker "A" shows. From
        // 6000000 on, a set is customized unless its maker is "0"; a null maker still counts as
        // customized.
        var set = new MstItemSet { contentId = id, customizer = maker };
        // Made by is plain equality of the two mids, so "0" asked by "0" is true. Purchased means
        // customized but not made by the asker, and customizing is allowed for basic sets and for
        // one's own.
        Assert.Equal((basic, customized, madeBy, purchased, canCustomize),
            (set.isBasic, set.isCustomized, set.isCustomizedBy(mid), set.isPurchasedBy(mid), set.canCustomizeBy(mid)));
    }

    /// <summary>
    /// The end itself is included: at 1000 a set ending at 1000 is over, and one ending at 1001 is
    /// not. An end of 0 is compared like any other value and does not mean endless.
    /// </summary>
    [Theory]
    [InlineData(1000, 999, true)]
    [InlineData(1000, 1000, true)]
    [InlineData(1000, 1001, false)]
    [InlineData(0, 0, true)]
    public void A_set_has_ended_once_the_server_clock_reaches_its_end(long now, int endedAt, bool ended)
    {
        var clock = ServerTime.Of(h.Host.Engine);
        clock.now = now;
        Assert.Equal(ended, new MstItemSet { endedAt = endedAt }.isEnded(clock));
    }

    [Theory]
    [InlineData(true, "itemset/like")]
    [InlineData(false, "itemset/cancel_like")]
    public void A_like_calls_back_with_the_new_state_and_a_failed_one_only_toasts(bool like, string path)
    {
        ShellTemplates.Register(h.Host.Engine);
        h.SignIn("m1", "t1");
        // Replies are handed out in order, so the first call succeeds and the second is refused.
        h.Server.Reply("{\"code\":200}").Reply("{\"code\":1003,\"status\":\"gone\"}");
        var states = new List<bool>();
        var worker = new LikeItemWorker { runner = h.Runner, itemsetId = 42, like = like };

        worker.Call(states.Add);
        // The loader is on as soon as Call returns, before the host has taken a step.
        Assert.True(Loader.IsOn(h.Host.Engine));
        Assert.True(h.Host.StepUntil(() => states.Count == 1, 200));
        Assert.Equal([like], states);
        Assert.Contains(path + "?", h.Server.Seen[0].PathAndQuery);
        Assert.Equal("{\"itemset_id\":42}", h.Server.Seen[0].Text);

        // The same worker is called again; the list must still hold one state afterwards, because
        // a refusal does not call back.
        worker.Call(states.Add);
        Assert.True(h.Host.StepUntil(() => ToastManager.Of(h.Host.Engine).list.Count > 0, 400));
        Assert.True(h.Host.StepUntil(() => !Loader.IsOn(h.Host.Engine), 400), "the veil stays after a failure");
        Assert.Equal([like], states);
        Assert.Equal(["gone"], ToastManager.Of(h.Host.Engine).list.Select(t => t.text));
    }
}
