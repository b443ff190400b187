using Lumvex.App.Avatar;
using Lumvex.App.Demos;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service.Api;

/// <summary>Models, follows and rooms, studios, market, gachas, outfits, timelines, gifts and worlds against the stand-in.</summary>
public partial class LocalServiceTests
{
    // Off the test's context: blocking on it would wait for itself.
    Lumvex.TestSupport.SignedInUser Other() => Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();

    /// <summary>
    /// Posts to a service path as the given user without going through the app's records, so the
    /// answer is plain JSON. The work runs on the thread pool for the same reason as in Other.
    /// </summary>
    System.Text.Json.Nodes.JsonObject As(Lumvex.TestSupport.SignedInUser user, string path, object body)
    {
        return Task.Run(() => service.PostAsync(path, user, body)).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Throws when the reply has no code, so a malformed answer fails the test instead of passing
    /// as a refusal.
    /// </summary>
    static int Code(System.Text.Json.Nodes.JsonObject reply) => reply["code"]!.GetValue<int>();

    /// <summary>
    /// Three pictures go with every upload made by PostWithProfile; they may be identical, since
    /// only their storage is checked.
    /// </summary>
    byte[][] Pictures() => [Picture(), Picture(), Picture()];

    [Fact]
    public void A_guest_owns_two_models_reads_their_tables_receives_the_third_and_saves_wearing_and_pictures()
    {
        SignUpAsGuest(Nick());
        Call<ResGetCategory>((ok, err) => new ReqGetCategory().Post(ok, err));
        Assert.True(Call<ResHaveModel>((ok, err) => new ReqHaveModel { modelId = 10002 }.Post(ok, err)).result);
        // A new guest owns 10001 and 10002 but not 10003. The later steps rely on this gap,
        // because 10003 is the model on offer.
        Assert.False(Call<ResHaveModel>((ok, err) => new ReqHaveModel { modelId = 10003 }.Post(ok, err)).result);
        Assert.Equal(10001, Call<ResGetChoiceModel>((ok, err) => new ReqGetChoiceModel().Post(ok, err)).modelId);

        Call<ResGetItemLayer>((ok, err) => new ReqGetItemLayer { modelId = 10001 }.Post(ok, err));
        var layers = LayerManager.Of(h.Host.Engine).GetModelLayer(10001)!.layers;
        // The sort is stable, so the comparison holds only if the manager already keeps its layers
        // in ascending order; layers that share an order value do not disturb it.
        Assert.Equal(layers.OrderBy(l => l.order).Select(l => l.no), layers.Select(l => l.no));
        Assert.Contains(layers, l => l.name == "Eye" && l.type == 1);
        Call<ResGetModelBody>((ok, err) => new ReqGetModelBody { modelId = 10001 }.Post(ok, err));
        var body = BodyManager.Of(h.Host.Engine).GetModelBody(10001)!;
        // Faces 1 to 5 must all exist, and there are five mannequins to match. The colour checks
        // further down fit this: 4 is accepted and 6 is refused.
        Assert.All(Enumerable.Range(1, 5), c => Assert.NotNull(body.GetFace(c)));
        Assert.Equal(5, body.GetMannequin().Count);

        var standard = Call<ResGetDefaultWearing>((ok, err) => new ReqGetDefaultWearing { modelId = 10001 }.Post(ok, err)).wearingList;
        var worn = Call<ResGetWearing>((ok, err) => new ReqGetWearing { hostMid = App.account.mid, modelId = 10001 }.Post(ok, err)).wearingList;
        // Nothing has been changed yet, so a new guest must be wearing exactly the default list,
        // in the same order.
        Assert.Equal(standard.ids, worn.ids);
        Assert.Equal((1, 1), (standard.color, worn.color));
        Assert.Equal(10001, Call<ResGetModel>((ok, err) => new ReqGetModel { modelId = 10001 }.Post(ok, err)).model.modelId);
        // Emptied first, so that the two models found afterwards can only have come from this
        // reply and not from an earlier one.
        ModelList.Of(h.Host.Engine).Clear();
        Call<ResGetMyModelList>((ok, err) => new ReqGetMyModelList { page = 0 }.Post(ok, err));
        Assert.Equal([10001, 10002], ModelList.Of(h.Host.Engine).models.Select(m => m.modelId));
        Assert.Equal(App.account.mid, ModelList.Of(h.Host.Engine).models[0].mid);

        var offered = Call<ResGetNewModelList>((ok, err) => new ReqGetNewModelList().Post(ok, err)).list;
        Assert.Equal(10003, Assert.Single(offered).modelId);
        Call<ResRecvNewModel>((ok, err) => new ReqRecvNewModel { modelId = 10003 }.Post(ok, err));
        Assert.True(Result<ResRecvNewModel>((ok, err) => new ReqRecvNewModel { modelId = 10003 }.Post(ok, err)).Failed);
        // Asking for the new sets only shows them, so the two are still there to be received by
        // the next call. Receiving again gives an empty list instead of a failure.
        Assert.Equal(2, Call<ResGetNewItemsetList>((ok, err) => new ReqGetNewItemsetList { modelId = 10003 }.Post(ok, err)).list.Count);
        Assert.Equal(2, Call<ResRecvNewItemsetList>((ok, err) => new ReqRecvNewItemsetList { modelId = 10003 }.Post(ok, err)).list.Count);
        Assert.Empty(Call<ResRecvNewItemsetList>((ok, err) => new ReqRecvNewItemsetList { modelId = 10003 }.Post(ok, err)).list);

        Call<ResSetModelColor>((ok, err) => new ReqSetModelColor { modelId = 10001, color = 4 }.Post(ok, err));
        Assert.True(Result<ResSetModelColor>((ok, err) => new ReqSetModelColor { modelId = 10001, color = 6 }.Post(ok, err)).Failed);
        // Leaves out the first worn id, which makes the saved list differ from the default, so
        // reading it back proves that the save took effect.
        var fewer = worn.ids[1..];
        Call<ResSetWearing>((ok, err) => new ReqSetWearing { ids = fewer }.Post(ok, err));
        var again = Call<ResGetWearing>((ok, err) => new ReqGetWearing { hostMid = App.account.mid, modelId = 10001 }.Post(ok, err)).wearingList;
        Assert.Equal(fewer, again.ids);
        // The wearing request carries no colour, so the colour 4 set before must outlive the
        // change of clothes.
        Assert.Equal(4, again.color);
        // A design of someone else is not the guest's to wear.
        Assert.True(Result<ResSetWearing>((ok, err) => new ReqSetWearing { ids = [InventoryApiIds.SampleDesign] }.Post(ok, err)).Failed);

        // Changing the chosen model uploads its pictures in the same request. This comes after the
        // wearing checks, which name no model when saving and read back under 10001.
        Call<ResSetChoiceModel>((ok, err) => new ReqSetChoiceModel { modelId = 10002, files = Pictures() }.PostWithProfile(ok, err));
        Assert.Equal(10002, Call<ResGetChoiceModel>((ok, err) => new ReqGetChoiceModel().Post(ok, err)).modelId);
        Call<ResSetChoiceProfile>((ok, err) => new ReqSetChoiceProfile { files = Pictures() }.PostWithProfile(ok, err));
        Assert.True(File.Exists(Path.Combine(service.DataDir, "images", "users", App.account.mid, "whole_body.png")));
    }

    [Fact]
    public void Follows_exchange_acorns_once_a_day_and_a_room_is_touched_once_a_day()
    {
        SignUpAsGuest(Nick());
        var me = App.account.mid;
        var friend = Other();
        Assert.True(Result<ResFollow>((ok, err) => new ReqFollow { mid = me }.Post(ok, err)).Failed);
        Call<ResFollow>((ok, err) => new ReqFollow { mid = friend.Mid }.Post(ok, err));
        // Following the same user twice is accepted but counts once, so followingCount below is 1.
        // Following oneself, above, is refused.
        Call<ResFollow>((ok, err) => new ReqFollow { mid = friend.Mid }.Post(ok, err));
        var following = Call<ResGetFollowList>((ok, err) => new ReqGetFollowList { count = 30 }.Post(ok, err));
        Assert.Equal((1, friend.Mid, 0), (following.followingCount, following.list.Single().mid, following.list.Single().acornCount));

        // The friend gives the follower an acorn from the day's allowance; collected once.
        service.SetBalances(friend.Mid, giftMoney: 3);
        Assert.Equal(200, Code(As(friend, "follower/send_money", new { mid = me })));
        // The friend had 3 to give and has spent 1, so the allowance is not used up: the refusal
        // comes from the rule of one acorn a day to the same follower.
        Assert.NotEqual(200, Code(As(friend, "follower/send_money", new { mid = me })));
        Assert.Equal(1, Call<ResGetFollowList>((ok, err) => new ReqGetFollowList { count = 30 }.Post(ok, err)).list.Single().acornCount);
        var before = Info().money;
        Call<ResRecvAcorn>((ok, err) => new ReqRecvAcorn { mid = friend.Mid }.Post(ok, err));
        Assert.Equal(before + 1, World.app.acorn);
        var twice = Call<ResRecvAcorn>((ok, err) => new ReqRecvAcorn { mid = friend.Mid }.Post(ok, err));
        // The repeat is a normal reply with code 1103, not a failure, and the balance must stay at
        // one above the start rather than two.
        Assert.Equal((1103, before + 1), (twice.code, World.app.acorn));

        // The friend has to follow back, or the follower list would be empty and there would be
        // nobody to send an acorn to.
        As(friend, "follower/follow", new { mid = me });
        service.SetBalances(me, giftMoney: 2);
        var followers = Call<ResGetFollowerList>((ok, err) => new ReqGetFollowerList { count = 30 }.Post(ok, err));
        Assert.Equal((1, 1), (followers.followerCount, followers.list.Single().canSendAcorn));
        Call<ResSendAcorn>((ok, err) => new ReqSendAcorn { mid = friend.Mid }.Post(ok, err));
        // Set to 2 above, the gift allowance shows 1 in the app after one acorn is sent, without a
        // separate request for it.
        Assert.Equal(1, World.app.giftAcorn);
        // The first five characters are enough to find a follower, so the search matches part of a
        // nickname. The slice needs a nickname of at least five characters.
        Assert.Equal(friend.Mid, Call<ResSearchFollower>((ok, err) => new ReqSearchFollower { nickname = friend.Nickname[..5], count = 30 }.Post(ok, err)).list.Single().mid);
        Assert.Equal(friend.Mid, Call<ResSearchFollow>((ok, err) => new ReqSearchFollow { nickname = friend.Nickname, count = 30 }.Post(ok, err)).list.Single().mid);
        Assert.Equal("sample-01", Call<ResSearchUser>((ok, err) => new ReqSearchUser { nickname = "Mim", count = 30 }.Post(ok, err)).list.Single().mid);
        // A percent sign is a wildcard in SQL pattern matching and would match everybody there;
        // here it must be taken as a plain character, which no nickname contains.
        Assert.Empty(Call<ResSearchUser>((ok, err) => new ReqSearchUser { nickname = "%", count = 30 }.Post(ok, err)).list);
        Assert.NotEmpty(Call<ResGetRecommendUser>((ok, err) => new ReqGetRecommendUser().Post(ok, err)).list);

        var touch = Call<ResTouchRoom>((ok, err) => new ReqTouchRoom { hostMid = "sample-02" }.Post(ok, err));
        // The first touch of the day pays 5 and counts as 1 of 10. A second touch of the same room
        // is refused though nine remain, so the limit per room is separate from the daily one.
        Assert.Equal((5, 1, 10), (touch.rewardAcorn, World.app.dailyTouchCount, World.app.dailyTouchMax));
        Assert.True(Result<ResTouchRoom>((ok, err) => new ReqTouchRoom { hostMid = "sample-02" }.Post(ok, err)).Failed);
        var visit = Call<ResVisitFriend>((ok, err) => new ReqVisitFriend { hostMid = "sample-02" }.Post(ok, err));
        Assert.Equal((true, "Sky Tailor"), (visit.user.didTouch, visit.user.studio!.name));
        Call<ResEnterRoom>((ok, err) => new ReqEnterRoom().Post(ok, err));
        // After touching and entering rooms, the balance the app has kept for itself must agree
        // with the one the service reports.
        Assert.Equal(Info().money, World.app.acorn);

        // The friend touches the guest's room; the guest collects it once.
        Assert.Equal(200, Code(As(friend, "room/touch", new { host_mid = me })));
        var visitor = Call<ResGetVisitorList>((ok, err) => new ReqGetVisitorList { count = 30 }.Post(ok, err)).list.Single();
        // The owner of a touched room gets 3, unlike the 5 that went to the guest for touching
        // one.
        Assert.Equal((friend.Mid, 3), (visitor.mid, visitor.money));
        var balance = World.app.acorn;
        // A touch is collected by date and mid together, both taken from the visitor's row, since
        // the same friend may come again on another day.
        Call<ResRecvTouchAcorn>((ok, err) => new ReqRecvTouchAcorn { date = visitor.date, mid = visitor.mid }.Post(ok, err));
        Assert.Equal(balance + 3, World.app.acorn);
        Assert.Equal(1103, Call<ResRecvTouchAcorn>((ok, err) => new ReqRecvTouchAcorn { date = visitor.date, mid = visitor.mid }.Post(ok, err)).code);
        Assert.Equal(balance + 3, World.app.acorn);

        Call<ResUnfollow>((ok, err) => new ReqUnfollow { mid = friend.Mid }.Post(ok, err));
        // Unfollowing ends only the guest's side. The friend still follows the guest until removed
        // here, and then the follower count falls to 0.
        Call<ResDeleteFriend>((ok, err) => new ReqDeleteFriend { friendMid = friend.Mid }.Post(ok, err));
        Assert.Equal(0, Call<ResGetFollowerList>((ok, err) => new ReqGetFollowerList { count = 30 }.Post(ok, err)).followerCount);
    }

    [Fact]
    public void A_guest_buys_a_listing_at_the_shown_price_only_and_opens_it_once_delivered()
    {
        SignUpAsGuest(Nick());
        var seller = Other();
        var design = service.AddDesign(seller.Mid, "Seller tee");
        // Starting at 25 and rising by 5 with each sale, the listing asks 25, then 30, then 35;
        // the prices sent below follow these steps.
        Assert.Equal(200, Code(As(seller, "market/register_itemset", new { itemset_id = design, starting_price = 25, price_increase = 5, sale_option = 2 })));

        var listing = Call<ResGetSalesItemset>((ok, err) => new ReqGetSalesItemset { itemsetId = design }.Post(ok, err)).data;
        Assert.Equal((25, seller.Mid, "market", 2), (listing.price, listing.userId, listing.contentType, listing.saleOption));
        Assert.Equal(25, Call<ResGetSalesItemsetDetail>((ok, err) => new ReqGetSalesItemsetDetail { itemsetId = design }.Post(ok, err)).price);
        // The buyer sends the price that was shown. 20 is not the current 25, so the purchase is
        // refused instead of being charged at another price.
        var stale = Result<ResBuyItemset>((ok, err) => new ReqBuyItemset { itemsetId = design, price = 20 }.Post(ok, err));
        Assert.True(stale.Failed);
        // Read just before the purchase, so that the difference of 25 is due to that purchase
        // alone.
        var money = Info().money;
        Call<ResBuyItemset>((ok, err) => new ReqBuyItemset { itemsetId = design, price = 25 }.Post(ok, err));
        Assert.Equal(money - 25, World.app.acorn);
        Assert.Equal(30, Call<ResGetSalesItemset>((ok, err) => new ReqGetSalesItemset { itemsetId = design }.Post(ok, err)).data.price);
        var coupon = Call<ResBuyItemsetByCoupon>((ok, err) => new ReqBuyItemsetByCoupon { itemsetId = design, price = 30 }.Post(ok, err));
        // Expected and actual are mixed across the two tuples, but together they demand that the
        // app's coupon count and the reply's are both 0.
        Assert.Equal((0, coupon.coupon), (World.app.coupon, 0));
        // 35 is the right price after two sales, so a wrong price cannot be the cause of this
        // refusal; the guest has no coupon left.
        Assert.True(Result<ResBuyItemsetByCoupon>((ok, err) => new ReqBuyItemsetByCoupon { itemsetId = design, price = 35 }.Post(ok, err)).Failed);

        var sold = As(seller, "market/get_sold_itemset_list", new { page = 0, count = 30, filter = "not_delivered" });
        var sales = sold["sold_itemset_list"]!.AsArray().Select(s => s!["sale_id"]!.GetValue<long>()).ToList();
        Assert.Equal(2, sales.Count);
        foreach (var id in sales) Assert.Equal(200, Code(As(seller, "market/deliver_itemset", new { sale_id = id, message = "Enjoy!" })));
        // Two sales were made, the second by coupon. With sale ids that grow, the largest is the
        // coupon sale, and its bonus is paid once, then answered with 1103.
        Assert.Equal(200, Code(As(seller, "market/receive_coupon_bonus", new { sale_id = sales.Max() })));
        Assert.Equal(1103, Code(As(seller, "market/receive_coupon_bonus", new { sale_id = sales.Max() })));

        Call<ResGetDeliveredItemset>((ok, err) => new ReqGetDeliveredItemset().Post(ok, err));
        // Delivered items are kept in a shared manager that the request fills, so they are read
        // there and not from the reply.
        var delivered = DeliveredItemManager.manager.items;
        Assert.Equal(2, delivered.Count);
        Assert.Equal(("Enjoy!", seller.Mid), (delivered[0].message, delivered[0].sellerMid));
        Call<ResOpenItem>((ok, err) => new ReqOpenItem { saleId = delivered[0].saleId }.Post(ok, err));
        // Opening works once for each sale; the same saleId a second time is refused.
        Assert.True(Result<ResOpenItem>((ok, err) => new ReqOpenItem { saleId = delivered[0].saleId }.Post(ok, err)).Failed);
        // The guest is the buyer of this sale and it has already been delivered, so the guest may
        // not deliver it.
        Assert.True(Result<ResDeliverItem>((ok, err) => new ReqDeliverItem { saleId = delivered[1].saleId, message = "" }.Post(ok, err)).Failed);
        Assert.Contains(Call<ResGetSalesItemsetList>((ok, err) => new ReqGetSalesItemsetList { type = "new", count = 30 }.Post(ok, err)).list, s => s.setId == design);
        // The design alone: the fixture's accounts start without a set of their own on sale.
        Assert.Single(Call<ResGetStudioSalesItemsetList>((ok, err) => new ReqGetStudioSalesItemsetList { hostMid = seller.Mid, type = "", count = 30 }.Post(ok, err)).list);
    }

    [Fact]
    public void A_guest_lists_only_its_own_designs_and_sees_and_delivers_its_orders()
    {
        SignUpAsGuest(Nick());
        Call<ResGetCategory>((ok, err) => new ReqGetCategory().Post(ok, err));
        var mine = service.AddDesign(App.account.mid, "My skirt");
        var sellable = Call<ResGetSellableItemset>((ok, err) => new ReqGetSellableItemset { count = 30, isNeedItemInfo = 1 }.Post(ok, err));
        // The list must hold the guest's one design and nothing else, in the exact type asked for;
        // a derived type would fail.
        Assert.IsType<SellableItemSetData>(Assert.Single(sellable.list));
        Assert.True(Result<ResSaleItem>((ok, err) => new ReqSaleItem { itemSetId = InventoryApiIds.SampleDesign, startPrice = 50, incPrice = 1, saleOption = 1 }.Post(ok, err)).Failed);
        // Only the starting price differs from the accepted request that follows: 5 is too low, 40
        // is allowed.
        Assert.True(Result<ResSaleItem>((ok, err) => new ReqSaleItem { itemSetId = mine, startPrice = 5, incPrice = 1, saleOption = 1 }.Post(ok, err)).Failed);
        Call<ResSaleItem>((ok, err) => new ReqSaleItem { itemSetId = mine, startPrice = 40, incPrice = 1, saleOption = 1 }.Post(ok, err));
        Assert.Equal(40, Call<ResGetOnSaleItemInfo>((ok, err) => new ReqGetOnSaleItemInfo { itemSetId = mine }.Post(ok, err)).data.price);

        var buyer = Other();
        Assert.Equal(200, Code(As(buyer, "market/buy_itemset", new { itemset_id = mine, current_price = 40, coordination_id = 0 })));
        // Counts orders beyond the last sale the app has seen. This must come before the sold list
        // is fetched, because lastSaleId has moved up to this order by the time that list is in.
        Assert.Equal(1, Call<ResGetOrders>((ok, err) => new ReqGetOrders { lastSaleId = World.app.lastSaleId }.Post(ok, err)).count);
        var orders = Call<ResGetSoldItemList>((ok, err) => new ReqGetSoldItemList { count = 30, filter = "not_delivered" }.Post(ok, err)).list;
        var order = Assert.Single(orders);
        Assert.True(order.isNewOrder);
        Assert.Equal(order.saleId, World.app.lastSaleId);
        // The seller receives the whole price of 40 on delivery, with nothing taken off.
        Assert.Equal(40, Call<ResDeliverItem>((ok, err) => new ReqDeliverItem { saleId = order.saleId, message = "Thanks" }.Post(ok, err)).getPoint);
        // The same sale, now delivered and no longer beyond lastSaleId, must not be marked as new
        // again.
        Assert.False(Call<ResGetSoldItemList>((ok, err) => new ReqGetSoldItemList { count = 30, filter = "delivered" }.Post(ok, err)).list.Single().isNewOrder);

        // Item gifts: offered by the maker, taken once each, refused once giving ends.
        Call<ResSetGiftItemset>((ok, err) => new ReqSetGiftItemset { itemsetId = mine }.Post(ok, err));
        Assert.Equal(200, Code(As(buyer, "market/receive_gift_itemset", new { itemset_id = mine })));
        Assert.Equal(1103, Code(As(buyer, "market/receive_gift_itemset", new { itemset_id = mine })));
        var gift = Call<ResGetGiftItemset>((ok, err) => new ReqGetGiftItemset { itemsetId = mine }.Post(ok, err));
        // The buyer tried twice but is counted once, so receivedCount is 1 of at most 10. The
        // message was left out of the request and reads back as an empty string, not null.
        Assert.Equal((1, 1, "", 10), (gift.canGive, gift.receivedCount, gift.message, gift.maxCount));
        var theirs = service.AddDesign(buyer.Mid, "Their hat", onSale: true);
        As(buyer, "market/set_gift_itemset", new { itemset_id = theirs, can_give = 1, message = "For you" });
        Assert.Equal(200, Call<ResRecvGiftItemset>((ok, err) => new ReqRecvGiftItemset { itemsetId = theirs }.Post(ok, err)).code);
        Assert.Equal(1103, Call<ResRecvGiftItemset>((ok, err) => new ReqRecvGiftItemset { itemsetId = theirs }.Post(ok, err)).code);
        As(buyer, "market/set_gift_itemset", new { itemset_id = theirs, can_give = 0, message = "" });
        // The guest has already received this gift, yet the answer is 1101 and not 1103: that
        // giving has ended takes precedence over having received it.
        Assert.Equal(1101, Call<ResRecvGiftItemset>((ok, err) => new ReqRecvGiftItemset { itemsetId = theirs }.Post(ok, err)).code);
    }

    [Fact]
    public void A_guest_plays_a_seeded_gacha_makes_one_of_its_own_and_frames_a_charge()
    {
        SignUpAsGuest(Nick());
        Call<ResGetCategory>((ok, err) => new ReqGetCategory().Post(ok, err));
        var rule = Call<ResGetGachaRule>((ok, err) => new ReqGetGachaRule().Post(ok, err)).rule;
        Assert.Equal((5, 10, 0.3f, 4), (rule.minCount, rule.maxCount, rule.maxR, rule.maxType));
        var list = Call<ResGetGachaList>((ok, err) => new ReqGetGachaList { count = 30 }.Post(ok, err)).list;
        var gacha = list.Single(g => g.name == "Sky capsule");
        // With no play yet the discount is 50 percent and the price 60, which makes the full price
        // 120.
        Assert.Equal((0, 50, 60), (gacha.playCount, gacha.discountPercent, gacha.discountPrice));
        var detail = Call<ResGetGachaDetail>((ok, err) => new ReqGetGachaDetail { gachaId = gacha.gachaId }.Post(ok, err)).data;
        Assert.Equal((3, "sample-02"), (detail.itemsetList.Count, detail.seller.mid));
        Call<ResLikeGacha>((ok, err) => new ReqLikeGacha { gachaId = gacha.gachaId }.Post(ok, err));
        // Likes are read from the detail, not from the list fetched earlier, which would still
        // hold the old value.
        Assert.Equal(1, Call<ResGetGachaDetail>((ok, err) => new ReqGetGachaDetail { gachaId = gacha.gachaId }.Post(ok, err)).data.didLike);
        Call<ResCancelLikeGacha>((ok, err) => new ReqCancelLikeGacha { gachaId = gacha.gachaId }.Post(ok, err));

        var money = Info().money;
        var play = Call<ResPlayGacha>((ok, err) => new ReqPlayGacha { gachaId = gacha.gachaId }.Post(ok, err));
        // The play costs the first price, 60, and the reply already quotes the next one: 30
        // percent off 120 is 84.
        Assert.Equal((money - 60, 1, 30, 84), (play.acorn, play.playCount, play.discountPercent, play.discountPrice));
        // The prize is drawn, so the test cannot name it; it can only demand that it is one of the
        // three sets in the detail.
        Assert.Contains(detail.itemsetList, s => s.setId == play.itemsetId);
        Call<ResOpenItem>((ok, err) => new ReqOpenItem { saleId = play.saleId }.Post(ok, err));
        var one = Call<ResGetGacha>((ok, err) => new ReqGetGacha { gachaId = gacha.gachaId }.Post(ok, err)).data;
        Assert.Equal(1, one.playCount);
        Assert.Equal(1, Call<ResGetMyGachaList>((ok, err) => new ReqGetMyGachaList { count = 30 }.Post(ok, err)).list.Single().ownCount);
        Assert.Single(Call<ResGetUserGachaList>((ok, err) => new ReqGetUserGachaList { hostMid = "sample-02", count = 30 }.Post(ok, err)).list);
        // One play can have won only one of the three sets, so the gacha is not complete and
        // completing it is refused.
        Assert.True(Result<ResCompleteGacha>((ok, err) => new ReqCompleteGacha { gachaId = gacha.gachaId }.Post(ok, err)).Failed);

        // A gacha needs a studio and five sets of five sub-categories, one super rare and one rare among them.
        service.AddStudio(App.account.mid);
        // Five different sub-category numbers, one for each set, which also meets the rule's
        // minimum count of 5.
        int[] kinds = [301, 302, 101, 401, 403];
        var sets = kinds.Select((k, i) => service.AddDesign(App.account.mid, $"Capsule {i}", subcategory: k)).ToList();
        // The set's position decides its rarity: the first is "S", the second "R" and the other
        // three "N". The ids go into contentId, in the order the designs were made.
        var request = new GachaRequestInfo
        {
            name = "My capsule", model = new Model(App.account.mid, 10001), type = 1, price = 50,
            itemsetList = sets.Select((id, i) => new ItemSetData { contentId = id, rarity = i == 0 ? "S" : i == 1 ? "R" : "N" }).ToList(),
        };
        var made = Call<ResRegisterGacha>((ok, err) => new ReqRegisterGacha { request = request, profile = Picture() }.PostByMultiPart(ok, err));
        Assert.True(made.gachaId > 0);
        // Reuses the request with only the price changed, from the accepted 50 down to 5.
        request.price = 5;
        Assert.True(Result<ResRegisterGacha>((ok, err) => new ReqRegisterGacha { request = request, profile = Picture() }.PostByMultiPart(ok, err)).Failed);

        // A charge runs in a fixed order: get a number, buy in the store with it, credit the
        // receipt, then confirm. The steps below also try confirming too early and confirming
        // twice.
        var charge = Call<ResGetChargeNo>((ok, err) => new ReqGetChargeNo { productId = "acorn_100", currencyCode = "JPY" }.Post(ok, err));
        Assert.True(charge.chargeNo > 0);
        // Closed only once credited.
        Assert.True(Result<ResConfirmCharge>((ok, err) => new ReqConfirmCharge { chargeNo = charge.chargeNo }.Post(ok, err)).Failed);
        // The charge number travels with the purchase as text, so the receipt belongs to this
        // charge. The invariant culture keeps its digits the same on every machine.
        var receipt = Task.Run(() => service.BuyInStoreAsync("acorn_100", charge.chargeNo.ToString(System.Globalization.CultureInfo.InvariantCulture))).GetAwaiter().GetResult();
        var credited = Call<ResCreditCharge>((ok, err) => new ReqCreditCharge { chargeNo = charge.chargeNo, productNo = charge.productNo, receipt = receipt }.Post(ok, err));
        Assert.Equal(100, credited.creditedMoney);
        // Keeps the expected balance in step: the starting money plus 100 bought, with the 60 for
        // the play taken off in the comparison below.
        money += 100;
        Call<ResConfirmCharge>((ok, err) => new ReqConfirmCharge { chargeNo = charge.chargeNo }.Post(ok, err));
        Assert.True(Result<ResConfirmCharge>((ok, err) => new ReqConfirmCharge { chargeNo = charge.chargeNo }.Post(ok, err)).Failed);
        Assert.Equal(money - 60, Info().money);
        var brand = Call<ResGetBrandData>((ok, err) => new ReqGetBrandData { brandId = 2 }.Post(ok, err)).brand;
        Assert.Equal(("Sora Select", 0), (brand.name, brand.checkIn));
        Call<ResCheckIn>((ok, err) => new ReqCheckIn { brandId = 2 }.Post(ok, err));
        // Checking in turns the brand's flag from 0 to 1, which is visible only by reading the
        // brand again.
        Assert.Equal(1, Call<ResGetBrandData>((ok, err) => new ReqGetBrandData { brandId = 2 }.Post(ok, err)).brand.checkIn);
        Call<ResGetStreetInfo>((ok, err) => new ReqGetStreetInfo().Post(ok, err));
    }

    [Fact]
    public void A_guest_registers_and_edits_one_studio_and_shares_only_its_own_pictures()
    {
        SignUpAsGuest(Nick());
        var studio = new ReqRegisterStudio { studioName = "My Shop", topNo = 1, topColor = 2, bodyNo = 1, bodyColor = 3, signKind = "S", signNo = 1, signCoilor = 3, interiorNo = 2 };
        var first = Call<ResRegisterStudio>((ok, err) => studio.Post(ok, err)).studioData;
        // A second registration by the same account edits its studio instead of adding one: the
        // name changes and the studioId stays.
        var edited = Call<ResRegisterStudio>((ok, err) => new ReqRegisterStudio { studioName = "My Shop 2", topNo = 2, topColor = 2, bodyNo = 1, bodyColor = 3, signKind = "L", signNo = 1, signCoilor = 3, interiorNo = 2 }.Post(ok, err)).studioData;
        // No description was sent, so it reads back as empty. The value 3 sent as signCoilor
        // returns as signColor.
        Assert.Equal((first.studioId, "My Shop 2", "", 3), (edited.studioId, edited.name, edited.desc, edited.signColor));
        var read = Call<ResGetStudio>((ok, err) => new ReqGetStudio { studioId = first.studioId }.Post(ok, err)).studio;
        Assert.Equal((App.account.mid, "L"), (read.owner.mid, read.studio.signKind));
        Assert.True(Call<ResGetStudioList>((ok, err) => new ReqGetStudioList { type = "new", count = 30 }.Post(ok, err)).list.Count >= 6);
        Call<ResSocialStudioImageUpload>((ok, err) => new ReqSocialStudioImageUpload { studioId = first.studioId, image = Picture() }.PostByMultiPart(ok, err));
        Call<ResSocialBuildingImageUpload>((ok, err) => new ReqSocialBuildingImageUpload { studioId = first.studioId, image = Picture() }.PostByMultiPart(ok, err));
        // Studio 1 is not the guest's, so the same upload that worked just above is refused.
        Assert.True(Result<ResSocialStudioImageUpload>((ok, err) => new ReqSocialStudioImageUpload { studioId = 1, image = Picture() }.PostByMultiPart(ok, err)).Failed);
    }

    [Fact]
    public void Outfits_are_written_read_listed_liked_and_answer_406_once_deleted_and_timelines_page()
    {
        SignUpAsGuest(Nick());
        Call<ResGetCategory>((ok, err) => new ReqGetCategory().Post(ok, err));
        var wearing = Call<ResGetWearing>((ok, err) => new ReqGetWearing { hostMid = App.account.mid, modelId = 10001 }.Post(ok, err)).wearingList;
        // Picks the background set out of the worn list. The check below rules out 0, because the
        // outfit and the two lookups by item set need a real id.
        var background = ReqWriteCodi.BackgroundOf(wearing);
        Assert.NotEqual(0, background);
        var written = Call<ResWriteCodi>((ok, err) => new ReqWriteCodi { modelId = 10001, backgroundItemSetId = background, content = "First look", file = Picture() }.PostByMultiPart(ok, err));
        var id = written.codiId;
        Assert.True(id > 0);
        Call<ResModifyCodi>((ok, err) => new ReqModifyCodi { contentId = id, content = "Best look" }.Post(ok, err));
        Call<ResLikeCodi>((ok, err) => new ReqLikeCodi { codiId = id }.Post(ok, err));
        var codi = Call<ResGetCodi>((ok, err) => new ReqGetCodi { codiId = id }.Post(ok, err)).codiData;
        Assert.Equal(("Best look", 1, App.account.mid), (codi.content, codi.didLike, codi.userId));
        Call<ResCancelLikeCodi>((ok, err) => new ReqCancelLikeCodi { codiId = id }.Post(ok, err));

        var worn = Call<ResGetCodiItemsetList>((ok, err) => new ReqGetCodiItemsetList { coordinationId = id }.Post(ok, err)).list;
        // The request named only the model and the background, so the other sets were recorded by
        // the service from what the guest wore, in the same order.
        Assert.Equal(wearing.ids, worn.Select(w => w.itemsetId));
        Assert.Contains(Call<ResGetItemsetCodiList>((ok, err) => new ReqGetItemsetCodiList { itemsetId = background, count = 30 }.Post(ok, err)).list, c => c.contentId == id);
        Assert.True(Call<ResGetItemsetCodiCount>((ok, err) => new ReqGetItemsetCodiCount { itemsetId = background }.Post(ok, err)).count >= 1);
        Assert.Equal(id, Call<ResGetCodiList>((ok, err) => new ReqGetCodiList { mid = App.account.mid, count = 30 }.Post(ok, err)).list.Single().contentId);
        // The newest outfit comes first under "new", so the one just written must be at index 0,
        // ahead of all the others.
        Assert.Equal(id, Call<ResGetAllCodiList>((ok, err) => new ReqGetAllCodiList { type = "new", count = 30 }.Post(ok, err)).list[0].contentId);
        Assert.NotEmpty(Call<ResGetRecommendCodiList>((ok, err) => new ReqGetRecommendCodiList { count = 30 }.Post(ok, err)).list);
        // Hana's designs are worn only in Lumi's third look.
        Assert.Equal(["sample-08"], Call<ResGetStudioCodiList>((ok, err) => new ReqGetStudioCodiList { customizerMid = "sample-03", count = 30 }.Post(ok, err)).list.Select(c => c.userId));
        Assert.Equal(1, Call<ResGetCodiStat>((ok, err) => new ReqGetCodiStat { hostMid = App.account.mid }.Post(ok, err)).codiCount);
        Call<ResSocialCodiImageUpload>((ok, err) => new ReqSocialCodiImageUpload { codiId = id, image = Picture() }.PostByMultiPart(ok, err));
        // Outfit 1 is not the guest's, so no picture may be uploaded for it.
        Assert.True(Result<ResSocialCodiImageUpload>((ok, err) => new ReqSocialCodiImageUpload { codiId = 1, image = Picture() }.PostByMultiPart(ok, err)).Failed);
        var design = service.AddDesign(App.account.mid, "Shared tee");
        Call<ResSocialItemImageUpload>((ok, err) => new ReqSocialItemImageUpload { itemSetId = design, image = Picture() }.PostByMultiPart(ok, err));

        var host = Call<ResGetHostTimelineList>((ok, err) => new ReqGetHostTimelineList { hostMid = App.account.mid, count = 30 }.Post(ok, err)).manager;
        // Writing an outfit also puts an entry on the writer's timeline, linked by contentId. This
        // is read before the outfit is deleted.
        Assert.Contains(host.list, t => t.contentType == "coordination" && t.contentId == id);
        Call<ResDeleteCodi>((ok, err) => new ReqDeleteCodi { codiId = id }.Post(ok, err));
        var gone = Call<ResGetCodi>((ok, err) => new ReqGetCodi { codiId = id }.Post(ok, err));
        // A deleted outfit is not a failed request: Call returns code 406 with an empty codiData
        // whose contentId is 0, so a caller has to look at the code. Modifying it, below, does
        // fail.
        Assert.Equal((406, 0), (gone.code, gone.codiData.contentId));
        Assert.True(Result<ResModifyCodi>((ok, err) => new ReqModifyCodi { contentId = id, content = "x" }.Post(ok, err)).Failed);

        var random = Call<ResGetRandomTimelineList>((ok, err) => new ReqGetRandomTimelineList { hostMid = App.account.mid, count = 30 }.Post(ok, err));
        Assert.Equal(30, random.count);
        Assert.Equal(random.manager.list.Count, random.manager.Count);
        // The selection is random, so the larger page of 100 gives each kind room to appear.
        // Sorting the distinct names makes the comparison independent of the order drawn.
        Assert.Equal(["coordination", "gacha", "itemset", "market", "post"], Call<ResGetRandomTimelineList>((ok, err) => new ReqGetRandomTimelineList { hostMid = App.account.mid, count = 100 }.Post(ok, err))
            .manager.list.Select(t => t.contentType).Distinct().Order());
        // The followed timeline needs someone to follow; with only "sample-01" followed, every
        // entry must be theirs.
        Call<ResFollow>((ok, err) => new ReqFollow { mid = "sample-01" }.Post(ok, err));
        var followed = Call<ResGetTimelineList>((ok, err) => new ReqGetTimelineList { hostMid = App.account.mid, count = 30 }.Post(ok, err)).manager;
        Assert.NotEmpty(followed.list);
        Assert.All(followed.list, t => Assert.Equal("sample-01", t.userId));
    }

    [Fact]
    public void The_gift_box_credits_each_gift_once_and_worlds_are_made_listed_and_joined()
    {
        SignUpAsGuest(Nick());
        var gifts = Call<ResGetGiftMessageList>((ok, err) => new ReqGetGiftMessageList().Post(ok, err));
        // Sorted by type, so the order in the gift box does not matter; there must be exactly one
        // gift of each of the three types.
        Assert.Equal(["C", "M", "T"], gifts.list.Select(g => g.giftType!).Order());
        var acorns = gifts.list.Single(g => g.giftType == "M");
        var money = Info().money;
        Call<ResRecvGiftAcorn>((ok, err) => new ReqRecvGiftAcorn { giftId = acorns.giftId }.Post(ok, err));
        Assert.Equal(money + 50, World.app.acorn);
        Assert.Equal(1103, Call<ResRecvGiftAcorn>((ok, err) => new ReqRecvGiftAcorn { giftId = acorns.giftId }.Post(ok, err)).code);
        // After the second claim, both the app's balance and the service's show the 50 acorns
        // added once.
        Assert.Equal((money + 50, money + 50), (World.app.acorn, Info().money));
        var coupon = Call<ResRecvGiftCoupon>((ok, err) => new ReqRecvGiftCoupon { giftId = gifts.list.Single(g => g.giftType == "C").giftId }.Post(ok, err));
        Assert.Equal(2, coupon.coupon);
        Call<ResRecvGiftText>((ok, err) => new ReqRecvGiftText { giftId = gifts.list.Single(g => g.giftType == "T").giftId }.Post(ok, err));
        // Each claimed gift leaves the box, so after the acorn, coupon and text gifts it is empty.
        Assert.Empty(Call<ResGetGiftMessageList>((ok, err) => new ReqGetGiftMessageList().Post(ok, err)).list);

        var made = Call<ResCreateWorld>((ok, err) => new ReqCreateWorld { title = "Tiny Town", worldPointName = "Buttons", desc = "Small and sweet", file = Picture() }.PostByMultiPart(ok, err));
        // The middle of the path is chosen by the service, so the pattern fixes only its start and
        // its file name.
        Assert.Matches("^worlds/.+/profile\\.png$", made.profile_path);
        Assert.Equal("Tiny Town", Call<ResGetMyCreateWorlds>((ok, err) => new ReqGetMyCreateWorlds { count = 30 }.Post(ok, err)).worlds.Single().name);
        var all = Call<ResGetAllWorlds>((ok, err) => new ReqGetAllWorlds { count = 30 }.Post(ok, err)).worlds;
        var town = all.Single(w => w.name == "Pastel Town");
        Assert.Equal("Petals", Call<ResJoinWorld>((ok, err) => new ReqJoinWorld { worldId = town.worldId }.Post(ok, err)).pointName);
        // Only one world was joined by request, yet two are listed: the maker of a world counts as
        // a member of it.
        Assert.Equal(2, Call<ResGetMyJoinWorlds>((ok, err) => new ReqGetMyJoinWorlds { count = 30 }.Post(ok, err)).worlds.Count);
        Call<ResGetWorldInfo>((ok, err) => new ReqGetWorldInfo { worldId = town.worldId }.Post(ok, err));
        // Reading a world's info also registers a category for it, numbered 1000 plus the world's
        // id; world 7 would get 1007.
        Assert.NotNull(CategoryManager.manager.GetCategoryData(1000 + town.worldId));
        Assert.True(Result<ResGetWorldInfo>((ok, err) => new ReqGetWorldInfo { worldId = town.worldId }.Post(ok, err)).Failed);
    }

    [Fact]
    public void The_new_day_check_after_midnight_refreshes_the_allowances_and_zeroes_the_touches()
    {
        SignUpAsGuest(Nick());
        // Carries the fetched account figures into the app's state, so that the checks below start
        // from the service's values.
        Info().ApplyAtStartUp();
        Call<ResTouchRoom>((ok, err) => new ReqTouchRoom { hostMid = "sample-03" }.Post(ok, err));
        Assert.Equal((1, 0), (World.app.dailyTouchCount, World.app.giftAcorn));
        var coupon = World.app.coupon;
        // Moves only the service's side past midnight. The app still shows yesterday's figures,
        // which the next steps depend on.
        service.PassMidnight(App.account.mid);

        var checker = new NewDayChecker { runner = h.Runner };
        checker.Check();
        h.Host.Step(5);
        // Without the new-day flag the check must do nothing: after five steps the touch count is
        // still yesterday's 1.
        Assert.Equal(1, World.app.dailyTouchCount);

        ServerTime.Of(h.Host.Engine).IsNewDay = true;
        checker.Check();
        // The flag is cleared within the call itself, before any reply is awaited, so a further
        // check does not ask again for the same day.
        Assert.False(ServerTime.Of(h.Host.Engine).IsNewDay);
        // The refreshed allowance arrives with a later reply, so the host is stepped until the 10
        // acorns show, up to the time limit.
        Assert.True(h.Host.StepUntilRealtime(() => World.app.giftAcorn == 10, Lumvex.TestSupport.Waits.Limit));
        // The new day resets touches to 0 of 10 but must leave the coupons as they were.
        Assert.Equal((0, 10, coupon), (World.app.dailyTouchCount, World.app.dailyTouchMax, World.app.coupon));
    }
    [Fact]
    public void The_lists_demo_deals_the_timeline_into_two_columns_and_shows_the_market()
    {
        var engine = h.Host.Engine;
        ShellTemplates.Register(engine);
        GatewaySettings.Of(engine).Url = service.GatewayUrl;
        ListsDemo.Register(engine);
        engine.Scenes.LoadNow(ListsDemo.SceneName);
        // Waits for the board's first page, so the scene is up and its tabs exist before they are
        // looked for by name.
        Assert.True(h.Host.StepUntilRealtime(() => engine.FindComponent<DemoPostList>() is { page: 0 }, Lumvex.TestSupport.Waits.Limit));
        // Single throws when no toggle or more than one has the name, so a renamed or doubled tab
        // fails at once.
        Lumvex.Engine.UI.Widgets.Toggle Tab(string name) => engine.FindComponents<Lumvex.Engine.UI.Widgets.Toggle>().Single(t => t.GameObject.Name == name);
        Lumvex.Engine.Core.GameObject Content(string name) => engine.FindComponents<Lumvex.Engine.UI.Widgets.ScrollRect>().Single(s => s.GameObject.Name == name).Content!.GameObject;

        // Setting the toggle stands in for a tap on the tab, and the timeline is filled after it.
        Tab("Timeline Tab").IsOn = true;
        var timeline = Content("Timeline");
        // The content has no height until its cells are laid out, so a height above 0 tells that
        // the columns can be measured.
        Assert.True(h.Host.StepUntilRealtime(() => timeline.Rect.SizeDelta.Y > 0, Lumvex.TestSupport.Waits.Limit));
        var cells = timeline.Children.ToList();
        // Cells are sorted into columns by their horizontal position alone: below 375 is left, and
        // 375 itself already belongs to the right.
        var left = cells.Where(c => c.Rect.AnchoredPosition.X < 375).ToList();
        var right = cells.Where(c => c.Rect.AnchoredPosition.X >= 375).ToList();
        Assert.NotEmpty(left);
        Assert.NotEmpty(right);
        // The columns stay within one cell of each other, and the content is as tall as the taller one.
        float Bottom(List<Lumvex.Engine.Core.GameObject> column) => column.Max(c => -c.Rect.AnchoredPosition.Y + c.Rect.SizeDelta.Y);
        // Positions run downwards as negative Y, so a cell at -400 with a height of 300 ends at
        // 700. The two lowest ends may differ by at most 700, taken as one cell.
        Assert.InRange(Math.Abs(Bottom(left) - Bottom(right)), 0, 700);
        // The content may reach up to 60 past the taller column but must never be shorter, or its
        // last cell could not be scrolled fully into view.
        Assert.InRange(timeline.Rect.SizeDelta.Y - Math.Max(Bottom(left), Bottom(right)), 0, 60);

        Tab("Market Tab").IsOn = true;
        var market = Content("Market");
        // The wait matters for the next check, because Assert.All passes on an empty collection
        // and would prove nothing before the cells arrive.
        Assert.True(h.Host.StepUntilRealtime(() => market.Children.Any(), Lumvex.TestSupport.Waits.Limit));
        Assert.All(market.Children, c => Assert.Equal("Sale", c.Name));
    }
}

/// <summary>Ids of the seed the tests lean on.</summary>
static class InventoryApiIds
{
    /// <summary>The first sample design, made by "sample-01".</summary>
    public const int SampleDesign = 6000000;
}
