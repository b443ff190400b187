/*
 * Pins the JSON of the app's requests and the effect of its replies on the engine. Most tests need
 * no sending: MakeJson is compared with exact text, or Read parses a reply, applies it and leaves
 * the test to look at the result and at World, BlockList, ModelList and the other per-engine
 * stores. The later tests send through the rig's scripted Server to check which codes count as
 * success, how uploads are split into parts and when the new-day check goes out. Block lists,
 * reports and categories have to be set up before the reply is read, since reading consults them.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;
using Lumvex.Engine.Media;

namespace Lumvex.App.Tests.Service.Api;

/// <summary>The model, follow, market, gacha, outfit, timeline, gift and world messages: bodies as sent, replies as read.</summary>
public class MessageReadingTests : IDisposable
{
    readonly ServiceRig h = new();

    public MessageReadingTests()
    {
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Does for a reply what a send would, without a request: the state is attached first, then the
    /// JSON is read, then the reply is applied to the engine. The order matters, as reading may use
    /// the state and most balances move only on applying.
    /// </summary>
    T Read<T>(string json) where T : Response, new()
    {
        var r = new T();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse(json));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        return r;
    }

    // Made in the test, on its engine: a request reads the signed-in account as it is made.
    public static TheoryData<string, Func<Request>> Bodies() => new()
    {
        { "{\"host_mid\":\"m1\",\"model_id\":10003}", () => new ReqHaveModel { hostMid = "m1", modelId = 10003 } },
        { "{\"model_id\":-1}", () => new ReqGetModelBody() },
        { "{\"model_id\":-1}", () => new ReqGetDefaultWearing() },
        { "{\"model_id\":-1}", () => new ReqGetItemLayer() },
        { "{\"host_mid\":\"m2\",\"model_id\":-1}", () => new ReqGetWearing { hostMid = "m2" } },
        { "{}", () => new ReqGetChoiceModel() },
        { "{\"page\":0,\"count\":10}", () => new ReqGetNewModelList() },
        { "{\"page\":2,\"count\":10}", () => new ReqGetMyModelList { page = 2 } },
        { "{\"itemset_id_list\":[]}", () => new ReqSetWearing() },
        { "{\"itemset_id_list\":[3,1,2]}", () => new ReqSetWearing { ids = [3, 1, 2] } },
        { "{\"choice_model_id\":10002}", () => new ReqSetChoiceModel { modelId = 10002 } },
        { "{}", () => new ReqSetChoiceProfile() },
        { "{\"model_id\":10001,\"model_color\":4}", () => new ReqSetModelColor { modelId = 10001, color = 4 } },
        { "{\"host_mid\":null,\"page\":1,\"count\":30,\"sort\":0}", () => new ReqGetFollowList { page = 1, count = 30 } },
        { "{\"host_mid\":\"m5\",\"page\":0,\"count\":30,\"sort\":0}", () => new ReqGetFollowerList { hostMid = "m5", count = 30 } },
        { "{\"touched_date\":20261218,\"host_mid\":\"m3\"}", () => new ReqRecvTouchAcorn { date = 20261218, mid = "m3" } },
        { "{\"world_id\":0}", () => new ReqEnterRoom() },
        { "{\"page\":1,\"count\":30,\"nickname\":\"a\"}", () => new ReqSearchUser { page = 1, count = 30, nickname = "a" } },
        { "{\"friend_mid\":\"m4\"}", () => new ReqDeleteFriend { friendMid = "m4" } },
        { "{\"itemset_id\":6000001,\"current_price\":30,\"coordination_id\":5}", () => new ReqBuyItemsetByCoupon { itemsetId = 6000001, price = 30, codiId = 5 } },
        { "{\"sale_id\":9876543210123,\"message\":\"hi\"}", () => new ReqDeliverItem { saleId = 9876543210123, message = "hi" } },
        { "{\"model_id\":0,\"page\":0,\"count\":2147483647}", () => new ReqGetDeliveredItemset() },
        { "{\"sale_id\":4294967296}", () => new ReqGetOrders { lastSaleId = 4294967296 } },
        { "{\"sale_id\":3000000000}", () => new ReqOpenItem { saleId = 3000000000 } },
        { "{\"sale_id\":5}", () => new ReqRecvCouponBonus { saleId = 5 } },
        { "{\"itemset_id\":7,\"can_give\":1,\"message\":\"\"}", () => new ReqSetGiftItemset { itemsetId = 7 } },
        { "{\"type\":\"hot\",\"category\":3,\"subcategory\":301,\"page\":1,\"count\":30}", () => new ReqGetSalesItemsetList { type = "hot", category = 3, subCategory = 301, page = 1, count = 30 } },
        { "{\"page\":0,\"count\":30,\"host_mid\":\"\",\"type\":\"new\",\"category\":0,\"subcategory\":0}", () => new ReqGetStudioSalesItemsetList { type = "new", count = 30 } },
        { "{\"model_id\":10001,\"category\":0,\"subcategory\":0,\"page\":0,\"count\":30,\"is_need_item_info\":1}", () => new ReqGetSellableItemset { modelId = 10001, count = 30, isNeedItemInfo = 1 } },
        { "{\"page\":0,\"count\":30,\"filter\":\"delivered\"}", () => new ReqGetSoldItemList { count = 30, filter = "delivered" } },
        { "{\"itemset_id\":6000001,\"starting_price\":40,\"price_increase\":1,\"sale_option\":2}", () => new ReqSaleItem { itemSetId = 6000001, startPrice = 40, incPrice = 1, saleOption = 2 } },
        { "{\"page\":0,\"count\":0,\"type\":\"\"}", () => new ReqGetGachaList() },
        { "{\"host_mid\":\"\",\"page\":0,\"count\":0,\"type\":\"\"}", () => new ReqGetUserGachaList() },
        { "{\"gacha_id\":2,\"coordination_id\":8}", () => new ReqPlayGacha { gachaId = 2, codiId = 8 } },
        { "{}", () => new ReqGetGachaRule() },
        { "{\"charge_no\":2147483647}", () => new ReqConfirmCharge { chargeNo = 2147483647 } },
        { "{\"charge_no\":98765432101}", () => new ReqConfirmCharge { chargeNo = 98765432101 } },
        { "{\"age_type\":1,\"product_id\":\"p\",\"currency_code\":\"JPY\"}", () => new ReqGetChargeNo { productId = "p", currencyCode = "JPY" } },
        { "{\"charge_no\":98765432101,\"product_no\":2,\"receipt\":\"r1\"}", () => new ReqCreditCharge { chargeNo = 98765432101, productNo = 2, receipt = "r1" } },
        { "{\"studio_name\":\"S\",\"studio_description\":\"\",\"top_no\":1,\"top_color\":2,\"body_no\":3,\"body_color\":4,\"sign_kind\":\"L\",\"sign_no\":5,\"sign_color\":6,\"interior_no\":7}",
            () => new ReqRegisterStudio { studioName = "S", topNo = 1, topColor = 2, bodyNo = 3, bodyColor = 4, signKind = "L", signNo = 5, signCoilor = 6, interiorNo = 7 } },
        { "{\"model_id\":10001,\"background_itemset_id\":0,\"content\":\"c\"}", () => new ReqWriteCodi { modelId = 10001, content = "c" } },
        { "{\"coordination_id\":3,\"content\":\"x\"}", () => new ReqModifyCodi { contentId = 3, content = "x" } },
        { "{\"page\":0,\"count\":30,\"customizer_mid\":\"m6\"}", () => new ReqGetStudioCodiList { count = 30, customizerMid = "m6" } },
        { "{\"studio_id\":4}", () => new ReqSocialBuildingImageUpload { studioId = 4 } },
        { "{\"page\":1,\"count\":30,\"host_mid\":\"m7\"}", () => new ReqGetRandomTimelineList { page = 1, count = 30, hostMid = "m7" } },
        { "{\"page\":0,\"count\":10}", () => new ReqGetGiftMessageList() },
        { "{\"gift_id\":4}", () => new ReqRecvGiftCoupon { giftId = 4 } },
        { "{\"name\":\"W\",\"world_point_name\":\"\",\"description\":\"d\"}", () => new ReqCreateWorld { title = "W", desc = "d" } },
        { "{\"name\":\"W\",\"world_point_name\":\"Gems\",\"description\":\"d\"}", () => new ReqCreateWorld { title = "W", worldPointName = "Gems", desc = "d" } },
        { "{\"world_id\":3}", () => new ReqJoinWorld { worldId = 3 } },
    };

    /// <summary>
    /// The comparison is on the whole text, so key order, defaults such as -1 for an unset model
    /// and ids above the 32-bit range, such as 4294967296, are all part of what is checked.
    /// Reordering or renaming a key in a request breaks its row.
    /// </summary>
    [Theory]
    [MemberData(nameof(Bodies))]
    public void Bodies_carry_their_keys_in_order_with_defaults_and_long_ids(string json, Func<Request> request) => Assert.Equal(json, request().MakeJson());

    /// <summary>
    /// The subcategory number is what the tests vary: a set under 501 is taken as a background, one
    /// under 301 or 302 is not.
    /// </summary>
    static ItemSetData Set(int id, int sub, string rarity = "N") =>
        new() { contentId = id, rarity = rarity, subCategory = new SubCategoryData { no = sub } };

    /// <summary>
    /// The expected value is a set id, not a position. Ids count from 1, so with 301, 501, 302 the
    /// background is set 2; without a 501 it is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 301, 501, 302 }, 2)]
    [InlineData(new[] { 301, 302 }, 0)]
    [InlineData(new int[0], 0)]
    public void A_gacha_names_its_background_set_and_keeps_it_in_the_list(int[] subs, int background)
    {
        // The first set gets a different rarity, so that a rarity written to the wrong entry would
        // show.
        var sets = subs.Select((s, i) => Set(i + 1, s, i == 0 ? "S" : "N")).ToList();
        var body = JsonValue.Parse(new ReqRegisterGacha
        {
            request = new GachaRequestInfo { name = "G", model = new Model("m", 10002), type = 3, price = 90, itemsetList = sets },
        }.MakeJson());
        Assert.Equal(["model_id", "name", "price", "image_type", "background_itemset_id", "itemset_list"], body.Keys);
        Assert.Equal((10002, background), (body["model_id"].AsInt, body["background_itemset_id"].AsInt));
        // The background set is named on its own and still stays in the list, at its place and
        // with its rarity.
        Assert.Equal(sets.Select(s => (s.setId, s.rarity)), body["itemset_list"].Items.Select(e => (e["itemset_id"].AsInt, e["rarity"].AsString)));
        // With no sets the list is still written, as [].
        Assert.Equal(subs.Length == 0 ? "[]" : body["itemset_list"].ToJson(), body["itemset_list"].ToJson());
    }

    [Fact]
    public void An_outfit_takes_the_first_worn_background_or_zero()
    {
        // Sets 8 and 9 are both backgrounds, and the earlier one in the worn order wins.
        Assert.Equal(8, ReqWriteCodi.BackgroundOf(new WearingList([Set(3, 301), Set(8, 501), Set(9, 501)])));
        Assert.Equal(0, ReqWriteCodi.BackgroundOf(new WearingList([Set(3, 301)])));
        // No wearing list at all is treated like one without a background.
        Assert.Equal(0, ReqWriteCodi.BackgroundOf(null));
    }

    /// <summary>
    /// The value has to be the number one, written as 1 or 1.0. Any other number, the text "1" or
    /// an absent key means not owned.
    /// </summary>
    [Theory]
    [InlineData("{\"do_have\":1}", true)]
    [InlineData("{\"do_have\":1.0}", true)]
    [InlineData("{\"do_have\":0}", false)]
    [InlineData("{\"do_have\":2}", false)]
    [InlineData("{\"do_have\":\"1\"}", false)]
    [InlineData("{}", false)]
    public void Ownership_is_true_only_for_the_number_one(string json, bool owned) => Assert.Equal(owned, Read<ResHaveModel>(json).result);

    [Fact]
    public void Layer_and_body_replies_replace_their_models_tables_with_layers_sorted()
    {
        // The entries arrive as 30, 10, 20, 40 with the order values 3, 1, 2, 0, so sorting by
        // "order" gives 40, 10, 20, 30. The layer number plays no part in it.
        Read<ResGetItemLayer>("{\"model_id\":10001,\"item_layer_list\":[{\"layer\":30,\"type\":1,\"name\":\"c\",\"order\":3},{\"layer\":10,\"type\":0,\"name\":\"a\",\"order\":1},{\"layer\":20,\"type\":1,\"name\":\"Eye\",\"order\":2},{\"layer\":40,\"type\":2,\"order\":0}]}");
        var table = LayerManager.Of(h.Host.Engine).GetModelLayer(10001)!;
        Assert.Equal([40, 10, 20, 30], table.layers.Select(l => l.no));
        // Type 0 goes to the room and type 1 to the avatar; layer 40, of type 2, is in neither
        // selection though it stays in the table.
        Assert.Equal([10], table.GetRoomLayer().Select(l => l.no));
        Assert.Equal([20, 30], table.GetAvatarLayer().Select(l => l.no));
        // A reply without the list still replaces the model's table, leaving it empty instead of
        // keeping the four old layers.
        Read<ResGetItemLayer>("{\"model_id\":10001}");
        Assert.Empty(LayerManager.Of(h.Host.Engine).GetModelLayer(10001)!.layers);

        // The category and its subcategory 10001 are registered before the body reply that refers
        // to that number is read.
        CategoryManager.Of(h.Host.Engine).Add(new CategoryData(100, "body"));
        CategoryManager.Of(h.Host.Engine).AddSubCategory(new SubCategoryData { categoryId = 100, no = 10001 });
        Read<ResGetModelBody>("{\"model_id\":10002,\"body_itemset_list\":[{\"itemset_id\":1,\"model_color\":2,\"subcategory\":10001},{\"itemset_id\":2,\"model_color\":4,\"subcategory\":10001}]}");
        var body = BodyManager.Of(h.Host.Engine).GetModelBody(10002)!;
        // A face is looked up by model colour: 4 finds set 2, and 3, which no entry has, finds
        // nothing.
        Assert.Equal((2, (int?)null), (body.GetFace(4)!.setId, body.GetFace(3)?.setId));
        var replaced = Read<ResGetModelBody>("{\"model_id\":10002,\"body_itemset_list\":[]}");
        // The manager holds the very object the reply built, so changing one changes the other.
        Assert.Same(replaced.body, BodyManager.Of(h.Host.Engine).GetModelBody(10002));
        Assert.Empty(replaced.body.items);
    }

    [Fact]
    public void Wearing_replies_read_the_colour_only_for_the_saved_list_and_model_pages_append()
    {
        // One text is read by both reply types, so any difference between the results comes from
        // the types. It says colour 4, but the default wearing keeps 1.
        const string reply = "{\"model_id\":10001,\"model_color\":4,\"itemset_list\":[{\"itemset_id\":5},{\"itemset_id\":3}]}";
        var standard = Read<ResGetDefaultWearing>(reply).wearingList;
        var saved = Read<ResGetWearing>(reply).wearingList;
        Assert.Equal((10001, 1, 4), (standard.modelId, standard.color, saved.color));
        // The ids keep the order of the reply and are not sorted.
        Assert.Equal([5, 3], standard.ids);
        Assert.Equal([5, 3], saved.ids);

        // Must be set before the pages are read, because the models take their mid from the
        // current user, as checked further down.
        World.Of(h.Host.Engine).user.mid = "me";
        ModelList.Of(h.Host.Engine).Clear();
        Read<ResGetMyModelList>("{\"page\":0,\"model_list\":[{\"model_id\":10001,\"name\":\"A\"},{\"model_id\":10002}]}");
        // The second page adds to the list and does not replace it: two models and then one make
        // three.
        Read<ResGetMyModelList>("{\"page\":1,\"model_list\":[{\"model_id\":10003}]}");
        var list = ModelList.Of(h.Host.Engine);
        Assert.Equal((1, 1, true), (list.page, list.pageCount, list.isLastPage));
        Assert.Equal([10001, 10002, 10003], list.models.Select(m => m.modelId));
        Assert.All(list.models, m => Assert.Equal("me", m.mid));
        // A model id that is already in the list is refused with an exception, so loading the same
        // page twice without Clear would throw.
        Assert.Throws<InvalidOperationException>(() => list.AddModel(new Model("me", 10002)));
    }

    /// <summary>
    /// What is read is the count held between 0 and the array's length: 3 with two entries gives 2,
    /// and -1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(2, 3, 2)]
    [InlineData(3, 2, 2)]
    [InlineData(-1, 2, 0)]
    public void Count_sized_replies_read_at_most_count_and_never_past_their_array(int count, int held, int read)
    {
        // An entry carries the model, gift and world ids together, so one text serves six lists;
        // just the name of the user key differs, "host_mid" for visitors and "mid" for the rest.
        string Entries(string key) => string.Join(",", Enumerable.Range(1, held).Select(i => $"{{\"{key}\":\"u{i}\",\"model_id\":{i},\"gift_id\":{i},\"world_id\":{i}}}"));
        Assert.Equal(read, Read<ResGetNewModelList>($"{{\"count\":{count},\"model_list\":[{Entries("mid")}]}}").list.Count);
        Assert.Equal(read, Read<ResGetFollowList>($"{{\"count\":{count},\"following_list\":[{Entries("mid")}]}}").list.Count);
        Assert.Equal(read, Read<ResGetVisitorList>($"{{\"count\":{count},\"touched_list\":[{Entries("host_mid")}]}}").list.Count);
        Assert.Equal(read, Read<ResSearchUser>($"{{\"count\":{count},\"user_list\":[{Entries("mid")}]}}").list.Count);
        Assert.Equal(read, Read<ResGetGiftMessageList>($"{{\"count\":{count},\"gift_list\":[{Entries("mid")}]}}").list.Count);
        Assert.Equal(read, Read<ResGetAllWorlds>($"{{\"count\":{count},\"world_list\":[{Entries("mid")}]}}").worlds.Count);
        // The count itself is passed on as sent, even -1, and without any list in the reply.
        Assert.Equal(count, Read<ResGetFollowerList>($"{{\"count\":{count}}}").count);
    }

    [Fact]
    public void User_lists_drop_blocked_users_keep_the_count_and_recommendations_keep_everyone()
    {
        BlockList.Of(h.Host.Engine).Add("u2", "Bad");
        // Blocked u2 leaves the list, while the count of 3 and the follower total of 9 stay as the
        // service sent them. Code that pages by count must not compare it with the list's length.
        var followers = Read<ResGetFollowerList>("{\"page\":0,\"count\":3,\"follower_count\":9,\"follower_list\":[{\"mid\":\"u1\",\"can_send_money\":1},{\"mid\":\"u2\"},{\"mid\":\"u3\"}]}");
        Assert.Equal(["u1", "u3"], followers.list.Select(f => f.mid));
        Assert.Equal((3, 9, 1), (followers.count, followers.followerCount, followers.list[0].canSendAcorn));
        // The same blocked user stays in here: recommendations are not filtered while being read.
        var recommended = Read<ResGetRecommendUser>("{\"user_list\":[{\"mid\":\"u1\"},{\"mid\":\"u2\"},{\"mid\":\"u3\"},{\"mid\":\"u4\"}]}");
        Assert.Equal(["u1", "u2", "u3", "u4"], recommended.list.Select(u => u.mid));
    }

    [Fact]
    public void Room_replies_write_the_balances_and_the_visit_reads_its_touch()
    {
        // The "money" of a reply is the new balance, not an amount to add, and it lands in World's
        // acorn; "reward_money" stays on the reply.
        var touch = Read<ResTouchRoom>("{\"reward_money\":5,\"money\":120,\"daily_touch_max\":10,\"daily_touch_count\":3}");
        Assert.Equal((5, 120, 10, 3), (touch.rewardAcorn, World.Of(h.Host.Engine).acorn, World.Of(h.Host.Engine).dailyTouchMax, World.Of(h.Host.Engine).dailyTouchCount));
        // Sending writes the allowance alone. The money of 1 in this reply is ignored, so acorn
        // stays at 120.
        Read<ResSendAcorn>("{\"gift_money\":4,\"money\":1}");
        Assert.Equal((4, 120), (World.Of(h.Host.Engine).giftAcorn, World.Of(h.Host.Engine).acorn));
        // Receiving is the reverse: the balance becomes 130 and the gift_money of 1 is ignored.
        Read<ResRecvAcorn>("{\"money\":130,\"gift_money\":1}");
        Assert.Equal((4, 130), (World.Of(h.Host.Engine).giftAcorn, World.Of(h.Host.Engine).acorn));
        // Entering a room takes both balances, under the names world_point and world_gift_point.
        Read<ResEnterRoom>("{\"world_point\":140,\"world_gift_point\":6}");
        Assert.Equal((6, 140), (World.Of(h.Host.Engine).giftAcorn, World.Of(h.Host.Engine).acorn));

        // The sale count appears twice. The one at the top level, 12, ends up in the studio in
        // place of the studio's own 1.
        var visit = Read<ResVisitFriend>("{\"user\":{\"mid\":\"h\",\"nickname\":\"Host\"},\"studio\":{\"studio_id\":4,\"sale_count\":1},\"follower_count\":7,\"sale_count\":12,\"did_touch\":1}");
        Assert.Equal(("h", 7, 12, 4, true), (visit.user.mid, visit.user.followerCount, visit.user.studio!.saleCount, visit.user.studio.studioId, visit.user.didTouch));
        // As with ownership, 1 alone counts as yes; 2 reads as not touched.
        Assert.False(Read<ResVisitFriend>("{\"did_touch\":2}").user.didTouch);
    }

    /// <summary>
    /// Names the group of World values each reply type may write. The switch further down turns a
    /// group into expected numbers, and "coupon" is its default arm, so a misspelled group would be
    /// checked as a coupon reply.
    /// </summary>
    public static TheoryData<Func<Response>, string> BalanceReplies() => new()
    {
        { () => new ResRecvAcorn(), "acorn" },
        { () => new ResRecvTouchAcorn(), "acorn" },
        { () => new ResSendAcorn(), "giftAcorn" },
        { () => new ResEnterRoom(), "both" },
        { () => new ResTouchRoom(), "touch" },
        { () => new ResBuyItemset(), "acorn" },
        { () => new ResRecvCouponBonus(), "acorn" },
        { () => new ResRecvGiftAcorn(), "acorn" },
        { () => new ResBuyItemsetByCoupon(), "coupon" },
        { () => new ResRecvGiftCoupon(), "coupon" },
    };

    [Theory]
    [MemberData(nameof(BalanceReplies))]
    public void A_success_reply_without_its_balance_key_leaves_the_balance(Func<Response> make, string _)
    {
        // Six different starting values, so that a field set to zero or swapped with another shows
        // up at once.
        var w = World.Of(h.Host.Engine);
        (w.acorn, w.giftAcorn, w.coupon, w.couponChargeAt, w.dailyTouchMax, w.dailyTouchCount) = (77, 6, 2, 99, 10, 4);
        // The type is known just at run time, so Read cannot be used and its steps are repeated on
        // the instance the factory gives.
        var r = make();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        // A success with nothing but its code: an absent key must not be read as a balance of 0.
        r.SetResponse(JsonValue.Parse("{\"code\":200}"));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        Assert.Equal((77, 6, 2, 99, 10, 4), (w.acorn, w.giftAcorn, w.coupon, w.couponChargeAt, w.dailyTouchMax, w.dailyTouchCount));
    }

    /// <summary>Given every balance key, each reply writes its own balances and leaves the others.</summary>
    [Theory]
    [MemberData(nameof(BalanceReplies))]
    public void A_success_reply_writes_its_own_balance_only(Func<Response> make, string balance)
    {
        // The same starting values as above. The reply below uses a different number for every
        // key, so the expected tuple shows which key went where.
        var w = World.Of(h.Host.Engine);
        (w.acorn, w.giftAcorn, w.coupon, w.couponChargeAt, w.dailyTouchMax, w.dailyTouchCount) = (77, 6, 2, 99, 10, 4);
        var r = make();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse("""
            {"code":200,"money":501,"gift_money":502,"world_point":503,"world_gift_point":504,"coupon":3,"coupon_charge_at":1234,
             "daily_touch_max":11,"daily_touch_count":5,"reward_money":1}
            """));
        // Reading alone changes nothing; the balances move when the reply is applied.
        Assert.Equal((77, 6, 2, 99, 10, 4), (w.acorn, w.giftAcorn, w.coupon, w.couponChargeAt, w.dailyTouchMax, w.dailyTouchCount));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        // For example, "both" ends with 503 and 504 from the world keys and not 501 and 502, while
        // "touch" moves the balance and the two touch counters together.
        var expected = balance switch
        {
            "acorn" => (501, 6, 2, 99L, 10, 4),
            "giftAcorn" => (77, 502, 2, 99L, 10, 4),
            "both" => (503, 504, 2, 99L, 10, 4),
            "touch" => (501, 6, 2, 99L, 11, 5),
            _ => (77, 6, 3, 1234L, 10, 4),
        };
        // The cast gives both tuples the same element types, as the expected charge times are
        // long.
        Assert.Equal(expected, (w.acorn, w.giftAcorn, w.coupon, (long)w.couponChargeAt, w.dailyTouchMax, w.dailyTouchCount));
    }

    /// <summary>
    /// With 6 stored and 5, 9, 7 read, 9 and 7 are new and 9 is stored. An id equal to the stored
    /// one is not new, an empty list keeps the stored id, and the last row passes the 32-bit range.
    /// </summary>
    [Theory]
    [InlineData(6, new long[] { 5, 9, 7 }, new[] { false, true, true }, 9)]
    [InlineData(9, new long[] { 5, 9, 7 }, new[] { false, false, false }, 9)]
    [InlineData(6, new long[0], new bool[0], 6)]
    [InlineData(4294967296, new long[] { 4294967297, 12 }, new[] { true, false }, 4294967297)]
    public void The_sold_list_marks_orders_newer_than_the_stored_id_and_stores_the_highest(long stored, long[] ids, bool[] fresh, long after)
    {
        World.Of(h.Host.Engine).lastSaleId = stored;
        var list = Read<ResGetSoldItemList>($"{{\"sold_itemset_list\":[{string.Join(",", ids.Select(i => $"{{\"sale_id\":{i}}}"))}]}}").list;
        Assert.Equal(ids, list.Select(o => o.saleId));
        // Orders are compared with the id stored before the reply. Were it raised along the way, 7
        // would no longer count as new after 9.
        Assert.Equal(fresh, list.Select(o => o.isNewOrder));
        Assert.Equal(after, World.Of(h.Host.Engine).lastSaleId);
        // The highest id is also written to the store, under World's key, and not just kept in
        // memory.
        Assert.Equal(after, h.Store.GetLong(World.LastSaleIdKey, 0));
    }

    [Fact]
    public void Market_lists_drop_blocked_sellers_then_reported_sets_and_keep_the_count()
    {
        BlockList.Of(h.Host.Engine).Add("s2", "Bad");
        ReportList.Of(h.Host.Engine).item.Add(3);
        // Set 1 was customised by the blocked user but is sold by another, and it stays: the
        // seller decides. Set 2 goes for its seller, set 3 for the report.
        const string page = "{\"page\":0,\"count\":30,\"sale_itemset_list\":[{\"itemset_id\":1,\"seller_mid\":\"s1\",\"current_price\":20,\"customizer_mid\":\"s2\"},{\"itemset_id\":2,\"seller_mid\":\"s2\"},{\"itemset_id\":3,\"seller_mid\":\"s1\"}]}";
        var list = Read<ResGetSalesItemsetList>(page);
        Assert.Equal([1], list.list.Select(s => s.setId));
        // The count stays as sent, though one set is left in the list.
        Assert.Equal(30, list.count);
        // The page names no sale option, which reads as 0, while a newly made SalesItemData starts
        // with 1.
        Assert.Equal(("market", 20, 0), (list.list[0].contentType, list.list[0].price, list.list[0].saleOption));
        Assert.Empty(Read<ResGetStudioSalesItemsetList>("{\"count\":1,\"sale_itemset_list\":[{\"itemset_id\":2,\"seller_mid\":\"s2\"}]}").list);
        Assert.Equal((1, true), (new SalesItemData().saleOption, new SalesItemData().isEmpty));
    }

    [Fact]
    public void The_delivered_reply_refills_the_store_and_the_gift_reply_reads_its_object()
    {
        Read<ResGetDeliveredItemset>("{\"delivered_itemset_list\":[{\"sale_id\":1,\"model_id\":10001},{\"sale_id\":2,\"model_id\":10002,\"using_coupon\":7}]}");
        // The second reply empties the store before filling it, so neither of the first two items
        // is left. Its sale id is above the 32-bit range.
        Read<ResGetDeliveredItemset>("{\"delivered_itemset_list\":[{\"sale_id\":5000000000,\"model_id\":10001,\"using_coupon\":-1,\"message\":\"hi\"}]}");
        var item = Assert.Single(DeliveredItemManager.Of(h.Host.Engine).items);
        // A using_coupon of -1 means the item is not an order.
        Assert.Equal((5000000000L, "hi", false, 1), (item.saleId, item.message, item.isOrder, DeliveredItemManager.Of(h.Host.Engine).GetItemCount(10001)));

        // Without the gift_itemset object the numbers are 0 and the message is null, and reading
        // does not fail.
        var none = Read<ResGetGiftItemset>("{\"code\":200}");
        Assert.Equal((0, 0, 0, (string?)null), (none.canGive, none.receivedCount, none.maxCount, none.message));
        var gift = Read<ResGetGiftItemset>("{\"gift_itemset\":{\"can_give\":1,\"received_count\":2,\"max_count\":10,\"message\":\"x\"}}");
        Assert.Equal((1, 2, 10, "x"), (gift.canGive, gift.receivedCount, gift.maxCount, gift.message));
    }

    [Fact]
    public void Gacha_detail_and_rule_are_read_from_the_top_level_and_charge_numbers_keep_every_digit()
    {
        var detail = Read<ResGetGachaDetail>("{\"code\":200,\"gacha_id\":4,\"did_like\":1,\"seller\":{\"mid\":\"s\"},\"itemset_list\":[{\"itemset_id\":9,\"own_count\":2,\"wearing_count\":1,\"rarity\":\"S\"}]}").data;
        Assert.Equal((4, 1, "s", 9, 2, 1, "S"), (detail.gachaId, detail.didLike, detail.seller.mid, detail.itemsetList[0].setId, detail.itemsetList[0].ownCount, detail.itemsetList[0].wearingCount, detail.itemsetList[0].rarity));
        var rule = Read<ResGetGachaRule>("{\"min_itemset_count\":3,\"max_itemset_count\":10,\"max_rare_percent\":0.3,\"max_super_percent\":0.1,\"rare_weight\":25,\"max_price\":1000}").rule;
        Assert.Equal((3, 10, 0.3f, 0.1f, 25, 1000), (rule.minCount, rule.maxCount, rule.maxR, rule.maxSR, rule.weightR, rule.maxPrice));
        // The same values one level down, under "rule", are not found, so the limits read as 0.
        var nested = Read<ResGetGachaRule>("{\"rule\":{\"min_itemset_count\":3,\"max_price\":1000}}").rule;
        Assert.Equal((0, 0), (nested.minCount, nested.maxPrice));
        // The charge number is too large for 32 bits and would lose digits if it were read as an
        // int.
        Assert.Equal(98765432101, Read<ResGetChargeNo>("{\"charge_no\":98765432101,\"product_no\":2}").chargeNo);
        Assert.Equal(5000000000, Read<ResPlayGacha>("{\"sale_id\":5000000000,\"money\":3}").saleId);
        // The play reply above carried a money of 3, yet World still has its starting 0: this
        // reply does not move the balance.
        Assert.Equal(0, World.Of(h.Host.Engine).acorn);
        // Crediting writes the service's balance while read; a reply without it leaves the balance.
        Assert.Equal(550, Read<ResCreditCharge>("{\"money\":850,\"credited_money\":550}").creditedMoney);
        // The balance becomes the reply's money, 850; the credited 550 is not added to anything.
        Assert.Equal(850, World.Of(h.Host.Engine).acorn);
        // A reply with code 1103 and no money reads as nothing credited and keeps the 850.
        Assert.Equal(0, Read<ResCreditCharge>("{\"code\":1103}").creditedMoney);
        Assert.Equal(850, World.Of(h.Host.Engine).acorn);
    }

    /// <summary>
    /// A null type is written as a JSON null, not as the text "null", so that a missing type can be
    /// tested.
    /// </summary>
    static TimelineData Entry(string? type, int id, string user = "u") =>
        new(JsonValue.Parse($"{{\"content_type\":{(type == null ? "null" : $"\"{type}\"")},\"content_id\":{id},\"user\":{{\"mid\":\"{user}\"}}}}"));

    /// <summary>
    /// The count is fixed at 30 however few entries are given, which lets the tests see that
    /// filtering leaves it alone.
    /// </summary>
    static string Page(params (string? Type, int Id, string User)[] entries) =>
        "{\"page\":0,\"count\":30,\"timeline_list\":[" + string.Join(",", entries.Select(e =>
            $"{{\"content_type\":{(e.Type == null ? "null" : $"\"{e.Type}\"")},\"content_id\":{e.Id},\"user\":{{\"mid\":\"{e.User}\"}}}}")) + "]}";

    [Fact]
    public void A_timeline_page_is_filtered_then_dealt_into_columns_from_even_sums()
    {
        // The columns are not filled in turn: entry 1 goes left, 2 and 3 both go right, and 4 goes
        // left again.
        var m = Read<ResGetTimelineList>(Page(("coordination", 1, "u"), ("post", 2, "u"), ("post", 3, "u"), ("gacha", 4, "u"))).manager;
        Assert.Equal([1, 4], m.oddList.Select(t => t.contentId));
        Assert.Equal([2, 3], m.evenList.Select(t => t.contentId));

        BlockList.Of(h.Host.Engine).Add("bad", "-");
        ReportList.Of(h.Host.Engine).post.Add(6);
        // Entry 5 goes for its blocked user, 6 as a reported post, 7 and 8 for a type that is not
        // shown, "shop" and null. What is left, 9 and 10, is dealt out as if the others had never
        // been there.
        var f = Read<ResGetHostTimelineList>(Page(("post", 5, "bad"), ("post", 6, "u"), ("shop", 7, "u"), (null, 8, "u"), ("market", 9, "u"), ("itemset", 10, "u")));
        Assert.Equal([9, 10], f.manager.list.Select(t => t.contentId));
        Assert.Equal([9], f.manager.oddList.Select(t => t.contentId));
        Assert.Equal([10], f.manager.evenList.Select(t => t.contentId));
        Assert.Equal(30, f.count);

        // With every entry dropped both columns are empty and the count is still 30, so an empty
        // page does not mean that the service had nothing to send.
        var empty = Read<ResGetRandomTimelineList>(Page(("post", 5, "bad"), ("shop", 7, "u")));
        Assert.Equal((0, 0, 30), (empty.manager.oddList.Count, empty.manager.evenList.Count, empty.count));
        // Every page starts from even sums: its first entry goes left.
        var second = Read<ResGetTimelineList>(Page(("post", 11, "u")));
        Assert.Equal([11], second.manager.oddList.Select(t => t.contentId));
        // An entry without a type takes up no height.
        Assert.Equal(0, Entry(null, 1).GetSize());
    }

    [Fact]
    public void An_outfit_written_gives_its_id_from_the_top_level_and_outfit_lists_filter()
    {
        Assert.Equal(812, Read<ResWriteCodi>("{\"code\":200,\"coordination_id\":812}").codiId);
        Assert.Equal(0, new ResWriteCodi().codiId);
        BlockList.Of(h.Host.Engine).Add("bad", "-");
        ReportList.Of(h.Host.Engine).codi.Add(3);
        // Outfit 1 belongs to the blocked user and 3 was reported, so 2 alone remains, while the
        // count stays 3.
        var page = Read<ResGetAllCodiList>("{\"count\":3,\"coordination_list\":[{\"coordination_id\":1,\"user\":{\"mid\":\"bad\"}},{\"coordination_id\":2,\"comment_count\":1,\"user\":{\"mid\":\"u\"}},{\"coordination_id\":3,\"user\":{\"mid\":\"u\"}}]}");
        Assert.Equal([2], page.list.Select(c => c.contentId));
        Assert.Equal((3, 916f), (page.count, page.list[0].GetSize()));
        // A worn set of a blocked seller and one the user reported both stay out.
        ReportList.Of(h.Host.Engine).item.Add(4);
        // Set 1 is dropped for its seller and set 4 for the report, by the same two lists that
        // filter the market.
        var worn = Read<ResGetCodiItemsetList>("{\"itemset_list\":[{\"itemset_id\":1,\"seller_mid\":\"bad\"},{\"itemset_id\":2,\"seller_mid\":\"u\"},{\"itemset_id\":4,\"seller_mid\":\"u\"}]}").list;
        Assert.Equal(("", 2), (worn.Single().rarity, worn.Single().itemsetId));
    }

    [Fact]
    public void Gift_and_world_replies_write_balances_keep_names_as_text_and_add_categories_all_or_nothing()
    {
        // These replies change World when applied, so the test looks there and not at the reply.
        Read<ResRecvGiftAcorn>("{\"money\":330}");
        Read<ResRecvGiftCoupon>("{\"coupon\":3,\"coupon_charge_at\":1767225600}");
        Assert.Equal((330, 3, 1767225600), (World.Of(h.Host.Engine).acorn, World.Of(h.Host.Engine).coupon, World.Of(h.Host.Engine).couponChargeAt));
        // The property profile_path is filled from the key "profile_url"; the "profile_path" in
        // the reply is ignored.
        Assert.Equal("worlds/5/p.png", Read<ResCreateWorld>("{\"world_id\":5,\"profile_url\":\"worlds/5/p.png\",\"profile_path\":\"x\"}").profile_path);
        Assert.Equal(("Petals", 40), (Read<ResJoinWorld>("{\"world_point_name\":\"Petals\",\"world_point\":40}").pointName, Read<ResJoinWorld>("{\"world_point\":40}").point));

        // Category 3 exists beforehand, so the next reply brings one new category and one that
        // collides.
        CategoryManager.Of(h.Host.Engine).Add(new CategoryData(3, "clothes"));
        Assert.ThrowsAny<Exception>(() => Read<ResGetWorldInfo>("{\"item_category\":[{\"category\":9},{\"category\":3}],\"item_subcategory\":[{\"category\":9,\"subcategory\":901}]}"));
        // Category 9 stood before the colliding 3 in the reply and must not have been added
        // either: a reply with a duplicate leaves nothing behind.
        Assert.Null(CategoryManager.Of(h.Host.Engine).GetCategoryData(9));
        // A duplicate within the reply itself is refused in the same way, though neither entry
        // exists yet.
        Assert.ThrowsAny<Exception>(() => Read<ResGetWorldInfo>("{\"item_category\":[{\"category\":8},{\"category\":8}]}"));
        Assert.Null(CategoryManager.Of(h.Host.Engine).GetCategoryData(8));
        // After the refusals category 9 can still be added, together with its subcategory, so no
        // trace of the failed attempt stands in the way.
        Read<ResGetWorldInfo>("{\"item_category\":[{\"category\":9}],\"item_subcategory\":[{\"category\":9,\"subcategory\":901}]}");
        Assert.Equal([901], CategoryManager.Of(h.Host.Engine).GetSubCategories(9).Select(s => s.no));
    }

    /// <summary>
    /// Shows that which codes count as an answer depends on the request, not on the code alone.
    /// </summary>
    [Fact]
    public void A_deleted_outfit_reaches_the_success_callback_with_406_and_an_empty_record()
    {
        h.SignIn("m1", "t1");
        h.Server.Reply("{\"code\":406,\"status\":\"deleted\"}");
        // The outfit request takes 406 as an answer: the success callback gets a record with id 0
        // and no content, and callers have to look at the code.
        var (reply, _, failed) = h.Send<ResGetCodi>((ok, err) => new ReqGetCodi { codiId = 4 }.Post(ok, err));
        Assert.False(failed);
        Assert.Equal((406, 0, (string?)null), (reply!.code, reply.codiData.contentId, reply.codiData.content));
        h.Server.Reply("{\"code\":406}");
        // The same 406 is a failure for a gacha.
        Assert.True(h.Send<ResGetGacha>((ok, err) => new ReqGetGacha { gachaId = 4 }.Post(ok, err)).Failed);
        h.Server.Reply("{\"code\":1102}");
        // Receiving a gift set takes 1102 as an answer, so the caller sees the code and not an
        // error text.
        Assert.Equal(1102, h.Send<ResRecvGiftItemset>((ok, err) => new ReqRecvGiftItemset { itemsetId = 4 }.Post(ok, err)).Reply!.code);
    }

    /// <summary>
    /// A small real picture, since an upload with empty picture data may be refused before it is
    /// sent.
    /// </summary>
    static byte[] Png() => new Texture(4, 4).EncodeToPng();

    /// <summary>
    /// The outer function delays making the request until the test has signed in, because a request
    /// reads the account as it is made. The inner one is the send. The last two rows use
    /// PostWithProfile and carry three pictures.
    /// </summary>
    public static TheoryData<string, Func<Func<Action<Response>, Action<string?>, System.Collections.IEnumerator>>> Uploads() => new()
    {
        { "coordination/write", () => (ok, err) => new ReqWriteCodi { content = "c", file = Png() }.PostByMultiPart(ok, err) },
        { "gacha/create", () => (ok, err) => new ReqRegisterGacha { request = new GachaRequestInfo { name = "g", model = new Model("m", 1) }, profile = Png() }.PostByMultiPart(ok, err) },
        { "world/create", () => (ok, err) => new ReqCreateWorld { title = "w", desc = "", file = Png() }.PostByMultiPart(ok, err) },
        { "social/coordination/image", () => (ok, err) => new ReqSocialCodiImageUpload { codiId = 1, image = Png() }.PostByMultiPart(ok, err) },
        { "social/itemset/image", () => (ok, err) => new ReqSocialItemImageUpload { itemSetId = 1, image = Png() }.PostByMultiPart(ok, err) },
        { "social/studio/image", () => (ok, err) => new ReqSocialStudioImageUpload { studioId = 1, image = Png() }.PostByMultiPart(ok, err) },
        { "social/studio/building/image", () => (ok, err) => new ReqSocialBuildingImageUpload { studioId = 1, image = Png() }.PostByMultiPart(ok, err) },
        { "inventory/set_choice_model", () => (ok, err) => new ReqSetChoiceModel { modelId = 1, files = [Png(), Png(), Png()] }.PostWithProfile(ok, err) },
        { "inventory/set_choice_profile", () => (ok, err) => new ReqSetChoiceProfile { files = [Png(), Png(), Png()] }.PostWithProfile(ok, err) },
    };

    [Theory]
    [MemberData(nameof(Uploads))]
    public void Uploads_go_as_multipart_and_succeed_on_200_only(string path, Func<Func<Action<Response>, Action<string?>, System.Collections.IEnumerator>> send)
    {
        h.SignIn("m1", "t1");
        // Two replies for two sends: the first must succeed, the second must reach the error
        // callback. Calling send() twice builds a new request for each.
        h.Server.Reply("{\"code\":200}").Reply("{\"code\":1013}");
        Assert.False(h.Send(send()).Failed);
        Assert.True(h.Send(send()).Failed);
        var seen = h.Server.Seen[0];
        Assert.Contains("/api/" + path + "?", seen.PathAndQuery);
        var parts = Multipart.Parse(seen).Select(p => p.Name).ToArray();
        // The JSON part comes first. The two inventory uploads then carry face, upper body and
        // whole body in that order, the others a single part called "image".
        Assert.Equal(path.StartsWith("inventory/") ? ["data", "face_image", "upper_body_image", "whole_body_image"] : ["data", "image"], parts);
    }

    /// <summary>
    /// Drives the check through three rounds: no new day, a new day with a refused request, and a
    /// new day that succeeds.
    /// </summary>
    [Fact]
    public void The_new_day_check_sends_only_after_midnight_and_retries_after_a_failure()
    {
        h.SignIn("m1", "t1");
        var w = World.Of(h.Host.Engine);
        (w.acorn, w.coupon, w.dailyTouchCount) = (50, 2, 7);
        var checker = new NewDayChecker { runner = h.Runner };
        checker.Check();
        // Several steps are run before looking, so that a send that was merely started late would
        // still be noticed.
        h.Host.Step(5);
        Assert.Empty(h.Server.Seen);

        ServerTime.Of(h.Host.Engine).IsNewDay = true;
        h.Server.Reply("{\"code\":1001,\"status\":\"no\"}");
        checker.Check();
        // The mark is cleared as soon as the request starts, so a second Check in the meantime
        // does not send again.
        Assert.False(ServerTime.Of(h.Host.Engine).IsNewDay);
        // The failure sets the mark again, and that alone is what makes the next Check retry.
        Assert.True(h.Host.StepUntil(() => ServerTime.Of(h.Host.Engine).IsNewDay, 200));
        Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message == "no");
        // The touch counter is reset on success, not on the attempt.
        Assert.Equal(7, w.dailyTouchCount);

        // The reply holds more than is taken. The allowance and the daily maximum are used, money
        // 999 and coupon 9 are not, and the counter goes to 0 and not to the 5 sent.
        h.Server.Reply("{\"code\":200,\"money\":999,\"coupon\":9,\"gift_money\":10,\"daily_touch_max\":12,\"daily_touch_count\":5}");
        checker.Check();
        Assert.True(h.Host.StepUntil(() => w.giftAcorn == 10, 200));
        Assert.Equal((0, 12, 50, 2, false), (w.dailyTouchCount, w.dailyTouchMax, w.acorn, w.coupon, ServerTime.Of(h.Host.Engine).IsNewDay));
        Assert.Contains("\"is_app_start_up\":0", h.Server.Seen[^1].Text);
        // One failed and one successful request; the first Check sent nothing.
        Assert.Equal(2, h.Server.Seen.Count);
    }
    /// <summary>
    /// The picture order is fixed by FromCache and must match the part names face, upper body,
    /// whole body of the upload.
    /// </summary>
    [Fact]
    public void The_choice_uploads_take_the_three_rendered_pictures_from_the_cache_folder_in_part_order()
    {
        // A folder name of its own keeps runs at the same time from reading each other's pictures.
        var folder = Path.Combine(Path.GetTempPath(), "lumvex-choice-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The files are written in another order than expected back, and upper_body.png is
            // left out, so the result shows both the fixed order and the gap: [1], empty, [3].
            File.WriteAllBytes(Path.Combine(folder, "whole_body.png"), [3]);
            File.WriteAllBytes(Path.Combine(folder, "face.png"), [1]);
            var files = ProfilePictures.FromCache(folder);
            Assert.Equal([[1], [], [3]], files);
            // A missing picture is empty, which the upload refuses before anything is sent.
            h.SignIn("m1", "t1");
            h.Run(new ReqSetChoiceProfile { files = files }.PostWithProfile<ResSetChoiceProfile>());
            Assert.Empty(h.Server.Seen);
        }
        finally
        {
            // Runs after a failed assertion too, so no pictures stay in the temp folder.
            Directory.Delete(folder, recursive: true);
        }
    }
}
