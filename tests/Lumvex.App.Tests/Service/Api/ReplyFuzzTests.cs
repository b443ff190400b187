/*
 * Feeds damaged copies of the local service's replies to the app's reply records and fails on any
 * exception that IsDocumentedRefusal does not list. GatherAsync first plays a session of two
 * users, in which later calls lean on ids and states left by earlier ones, and keeps one reply
 * text per record type; Written fills in types the session did not reach. The test then walks
 * Records, lets Mutator damage a clone of each reply, and passes the result through parsing,
 * SetResponse and Replies.Apply. One signed-in ServiceRig and one seeded Random serve the whole
 * run, so app state and random draws carry over from copy to copy.
 */
using System.Text.Json.Nodes;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tools;
using Lumvex.TestSupport;
using JsonValue = Lumvex.Engine.Json.JsonValue;
using Node = System.Text.Json.Nodes.JsonValue;

namespace Lumvex.App.Tests.Service.Api;

/// <summary>
/// Every reply record reads thousands of damaged copies of a real reply of the local service without
/// throwing (the gateway file's refusal aside), and the clock and the world stay usable. The seed is fixed,
/// so a failure names the case that reproduces it.
/// </summary>
public sealed class ReplyFuzzTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    /// <summary>
    /// The single Random made from this seed is drawn from by all records in turn. Which damage a
    /// given case gets therefore also depends on the order of Records, on MutationsPerRecord and on
    /// the shape of the replies: a new record type shifts the draws of the types sorted after it.
    /// </summary>
    const int Seed = 20261218;
    const int MutationsPerRecord = 1000;

    /// <summary>One real reply per record, gathered through the service's own paths.</summary>
    async Task<Dictionary<Type, string>> GatherAsync()
    {
        // Keyed by record type and written through the indexer, so when a type is taken twice the
        // later reply replaces the earlier one.
        var replies = new Dictionary<Type, string>();
        // T serves only as the key under which the reply is kept; nothing is read into a T here.
        // Without a user the call goes out unsigned, which the sign-in and registration paths at
        // the start use.
        async Task Take<T>(string path, object? body = null, SignedInUser? user = null) where T : Response
        {
            var reply = user == null ? await service.PostAsync(path, body) : await service.PostAsync(path, user, body);
            // Three codes besides 200 are let through, and such a reply becomes the sample for its
            // record just as a 200 would. Any other code stops the gathering, with the path and
            // the whole reply in the message.
            Assert.True(reply["code"]!.GetValue<int>() is 200 or 1101 or 1102 or 1103, $"{path}: {reply.ToJsonString()}");
            replies[typeof(T)] = reply.ToJsonString();
        }

        // The counterpart of Take for paths that expect a file: the body travels as JSON in the
        // part "data", a 4 by 4 PNG in the part "image", and the user's mid and token in the query
        // string. Disposing the form disposes both parts as well, so they need no using of their
        // own.
        async Task Upload<T>(string path, object body, SignedInUser user) where T : Response
        {
            using var form = new MultipartFormDataContent();
            form.Add(new StringContent(System.Text.Json.JsonSerializer.Serialize(body), System.Text.Encoding.UTF8, "application/json"), "data");
            var picture = new ByteArrayContent(new Lumvex.LocalService.Imaging.Canvas(4, 4).ToPng());
            picture.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
            form.Add(picture, "image", "file.dat");
            using var response = await service.Client.PostAsync("api/" + path + LocalServiceFixture.Query(user.Mid, user.Token), form);
            var text = await response.Content.ReadAsStringAsync();
            // Stricter than Take: only 200 passes, since later steps read the ids of what these
            // uploads created.
            Assert.True(JsonValue.Parse(text)["code"].AsInt == 200, $"{path}: {text}");
            replies[typeof(T)] = text;
        }

        // User a owns most of what is made below (posts, designs, studio, gacha, coordination),
        // while b is the other side who likes, comments, buys and visits. Swapping the user on a
        // call can break the calls that follow it.
        var a = await service.CreateUserAsync();
        var b = await service.CreateUserAsync();
        service.SetBalances(a.Mid, money: 500, giftMoney: 100, point: 40);
        var now = DateTimeOffset.UtcNow;
        // Gives 10, 11 and 12 points at now, one second ago and two seconds ago, so "Set 0" is the
        // newest entry. The records and the message below must exist before the lists that read
        // them are asked for.
        for (var i = 0; i < 3; i++) service.AddPointRecord(a.Mid, 10 + i, "point.reason.snap", "Set " + i, now.ToUnixTimeSeconds() - i);
        var message = service.AddSocialMessage(a.Mid, b.Mid, "follow", "user", 0, now.ToUnixTimeSeconds(), money: 5);

        // The gateway file is fetched by a plain GET and stored as it comes, without the code
        // check of Take. GetStringAsync throws on an unsuccessful HTTP status, which ends the
        // gathering.
        using (var http = new HttpClient())
            replies[typeof(GatewayResponse)] = await http.GetStringAsync(service.GatewayUrl);
        // Eight hex digits of a new Guid after "fz" make a ten-character name, so that repeated
        // calls do not ask for a nickname that is already taken.
        await Take<ResCheckNickname>("user/check_nickname", new { nickname = "fz" + Guid.NewGuid().ToString("N")[..8] });
        await Take<ResRegister>("user/register_as_guest", new { nickname = "fz" + Guid.NewGuid().ToString("N")[..8], os = "a", device_id = "fuzz", country_code = "JP" });
        await Take<ResSignin>("user/login", new { email = a.Email, password = a.Password, country_code = "JP" });
        await Take<ResCheckToken>("user/check_token", new { mid = a.Mid, token = a.Token });
        await Take<ResGetInfo>("user/get_info", new { os = "a", device_id = "fuzz", country_code = "JP", is_app_start_up = 1 }, a);
        await Take<ResGetCoupon>("user/get_coupon", null, a);
        await Take<ResGetPoints>("user/get_point", null, a);
        // The month fills the last two digits of year_month, because the year is multiplied by
        // 100: month 4 ends the number in 04, month 12 in 12.
        await Take<ResGetPointHistory>("user/get_point_record_list", new { page = 0, count = 30, year_month = now.Year * 100 + now.Month }, a);
        await Take<ResGetSocialMessageList>("user/get_social_message_list", new { page = 0, count = 15 }, a);
        await Take<ResRecvSocialMoney>("user/receive_social_money", new { message_id = message }, a);
        await Take<ResGetProfile>("user/get_other_profile", new { host_mid = b.Mid, with_more_info = 1 }, a);
        await Take<ResSendGift>("user/sendgift", new { world_id = 1, receiver_mid = b.Mid, gift_type = 1, gift_count = 3 }, a);
        await Take<ResGetGift>("user/getgiftinfolist", new { world_id = 1 }, b);
        // The id comes from b's list, which was read after a sent the gift. Moving the send below
        // the list would leave no first entry to receive.
        var giftId = JsonValue.Parse(replies[typeof(ResGetGift)])["gift_info_list"][0]["gift_id"].AsInt;
        await Take<ResRecvGift>("user/receivegift", new { gift_id = giftId }, b);
        await Take<ResModifyUser>("user/modify", new { nickname = "fz" + Guid.NewGuid().ToString("N")[..8], description = "hello" }, a);
        await Take<ResModifyDescription>("user/modify_description", new { description = "hi" }, a);
        await Take<ResModifyGender>("user/modify_gender", new { gender = "W" }, a);
        await Take<ResModifyLanguage>("user/modify_language", new { language_code = "ja" }, a);
        await Take<ResSetPushToken>("user/set_push_token", new { push_token = "push" }, a);
        await Take<ResGetNoticeList>("operation/get_notice_list", null, a);
        await Take<ResGetAllNoticeList>("operation/get_all_notice_list", new { page = 0, count = 20 }, a);
        await Take<ResGetBlockList>("operation/get_blocked_user_list", null, a);
        await Take<ResGetReportList>("operation/get_blocked_itemset_list", null, a);
        await Take<ResGetReportData>("operation/get_report_content", new { language_code = "en" }, a);
        await Take<ResReport>("operation/report", new { content_type = "post", content_id = 1, comment_id = 0, report_content_id = 1, opinion = "" }, a);
        await Take<ResGetRecommendSnapList>("recommendation/get_taste_coordination_list", new { page = 0, count = 20 }, a);
        var snaps = JsonValue.Parse(replies[typeof(ResGetRecommendSnapList)]);
        // Walks the entries under all properties of the reply, so it does not matter which key
        // holds the snaps. Entries without a mid fall out at OfType, and at most five different
        // users remain.
        var mids = snaps.Properties.SelectMany(p => p.Value.Items).Select(s => s["mid"].AsString).OfType<string>().Distinct().Take(5).ToArray();
        await Take<ResMakeRecommendGroup>("recommendation/make_group_for_newbie", new { taste_user_list = mids }, a);
        await Take<ResCheckRecommendGroup>("recommendation/do_have_group", null, a);
        // Posts, comments and item sets.
        await Take<ResGetPostCategory>("post/get_category", null, a);
        await Take<ResGetEmoji>("post/get_emojiset", null, a);
        await Upload<ResWritePost>("post/write", new { language_code = "en", content = "fuzz post \ud83d\ude00", category = 1, scope = 0 }, a);
        // The id of the new post is looked up in a's own list rather than in the write reply. The
        // post has to stay until the delete further down, because the likes, bookmarks and
        // comments in between refer to it.
        await Take<ResGetUserPostList>("post/get_list_by_mid", new { mid = a.Mid, page = 0, count = 10 }, a);
        var postId = JsonValue.Parse(replies[typeof(ResGetUserPostList)])["post_list"][0]["post_id"].AsInt;
        // The same call as for ResGetUserPostList, made again because replies are filed by type:
        // two records that read one path each need their own entry. The item set, coordination,
        // studio and world lists below repeat calls for the same reason.
        await Take<ResPostPage>("post/get_list_by_mid", new { mid = a.Mid, page = 0, count = 10 }, a);
        await Take<ResGetPostList>("post/get_list", new { language_code = "en", category = 0, scope = 0, page = 0, count = 10 }, a);
        await Take<ResSearchPost>("post/search_list", new { word = "fuzz", page = 0, count = 10 }, a);
        await Take<ResGetPost>("post/get", new { post_id = postId }, a);
        await Take<ResModifyPost>("post/modify", new { post_id = postId, language_code = "en", content = "changed", category = 1, scope = 0 }, a);
        await Take<ResLikePost>("post/like", new { post_id = postId }, b);
        await Take<ResCancelLikePost>("post/cancel_like", new { post_id = postId }, b);
        await Take<ResAddBookmark>("post/add_bookmark", new { post_id = postId }, b);
        await Take<ResGetBookmark>("post/get_my_bookmark_list", new { page = 0, count = 10 }, b);
        await Take<ResDeleteBookmark>("post/delete_bookmark", new { post_id = postId }, b);
        await Take<ResReportPost>("post/report", new { post_id = postId, report_contnet_id = 1 }, b);
        // b writes the comment on a's post, so b also changes and deletes it, while a does the
        // liking. Each like comes before its cancel, here and in the other sections, so that there
        // is something to take back.
        await Upload<ResWriteComment>("comment/write", new { content_type = "post", content_id = postId, comment = "nice", is_private = 0, mention_mid = "" }, b);
        await Take<ResGetCommentList>("comment/get_list", new { content_type = "post", content_id = postId, page = 0, count = 10 }, a);
        var commentId = JsonValue.Parse(replies[typeof(ResGetCommentList)])["comment_list"][0]["comment_id"].AsInt;
        await Take<ResGetCommentCount>("comment/get_count", new { content_type = "post", content_id = postId }, a);
        await Take<ResLikeComment>("comment/like", new { content_type = "post", comment_id = commentId }, a);
        await Take<ResCancelLikeComment>("comment/cancel_like", new { content_type = "post", comment_id = commentId }, a);
        await Take<ResModifyComment>("comment/modify", new { content_type = "post", comment_id = commentId, comment = "nicer", is_private = 0 }, b);
        await Take<ResDeleteComment>("comment/delete", new { content_type = "post", comment_id = commentId }, b);
        await Take<ResDeletePost>("post/delete", new { post_id = postId }, a);
        // This design is renamed and then deleted within the section. The market steps further
        // down therefore add designs of their own instead of reusing this id.
        var design = service.AddDesign(a.Mid, "Fuzz design");
        await Take<ResGetCategory>("inventory/get_category", null, a);
        await Take<ResGetMyCategoryItemset>("inventory/get_my_category_itemset_list", new { model_id = 10001, category = 3, filter = "", page = 0, count = 20 }, a);
        await Take<ResItemSetPage>("inventory/get_my_category_itemset_list", new { model_id = 10001, category = 3, filter = "", page = 0, count = 20 }, a);
        await Take<ResGetMySubCategoryItemset>("inventory/get_my_subcategory_itemset_list", new { model_id = 10001, subcategory = 301, filter = "", page = 0, count = 20 }, a);
        await Take<ResGetCustomizedItemset>("inventory/get_my_customize_itemset_list", new { host_mid = a.Mid, page = 0, count = 20 }, a);
        await Take<ResGetItemSet>("inventory/get_timeline_itemset", new { itemset_id = design }, a);
        await Take<ResLikeItem>("itemset/like", new { itemset_id = design }, b);
        await Take<ResCancelLikeItem>("itemset/cancel_like", new { itemset_id = design }, b);
        await Take<ResRenameItem>("inventory/rename_itemset", new { itemset_id = design, name = "Renamed" }, a);
        await Take<ResDeleteItem>("inventory/delete_itemset", new { itemset_id = design }, a);
        // Models, follows and rooms, studios, shop and payment, market, gachas, outfits, timelines, gifts, worlds.
        await Take<ResHaveModel>("inventory/do_have_model", new { host_mid = a.Mid, model_id = 10001 }, a);
        await Take<ResGetModelBody>("inventory/get_body_itemset", new { model_id = 10001 }, a);
        await Take<ResGetChoiceModel>("inventory/get_choice_model", null, a);
        await Take<ResGetDefaultWearing>("inventory/get_default_wearing_itemset", new { model_id = 10001 }, a);
        await Take<ResGetItemLayer>("inventory/get_item_layer", new { model_id = 10001 }, a);
        await Take<ResGetModel>("inventory/get_model", new { host_mid = a.Mid, model_id = 10001 }, a);
        await Take<ResGetMyModelList>("inventory/get_my_model_list", new { page = 0, count = 10 }, a);
        await Take<ResGetNewModelList>("inventory/get_new_model_list", new { page = 0, count = 10 }, a);
        await Take<ResGetWearing>("inventory/get_wearing", new { host_mid = a.Mid, model_id = 10001 }, a);
        await Take<ResRecvNewModel>("inventory/receive_new_model", new { model_id = 10003 }, a);
        await Take<ResGetNewItemsetList>("inventory/get_new_model_itemset_list", new { model_id = 10003 }, a);
        await Take<ResRecvNewItemsetList>("inventory/receive_new_model_itemset_list", new { model_id = 10003 }, a);
        await Take<ResSetModelColor>("inventory/set_model_color", new { model_id = 10001, model_color = 2 }, a);
        // The ids worn now are sent back unchanged by set_wearing. The first of them is used again
        // for the coordination lists by item set, so an empty wearing list would end the gathering
        // there with an index error.
        var worn = JsonValue.Parse(replies[typeof(ResGetWearing)])["itemset_list"].Items.Select(i => i["itemset_id"].AsInt).ToArray();
        await Take<ResSetWearing>("inventory/set_wearing", new { itemset_id_list = worn }, a);
        await Take<ResFollow>("follower/follow", new { mid = b.Mid }, a);
        // The second follow replaces the first as the ResFollow sample, but both directions are
        // used: b following a fills b's following list and a's follower list, and a following b is
        // what the later unfollow undoes.
        await Take<ResFollow>("follower/follow", new { mid = a.Mid }, b);
        await Take<ResSendAcorn>("follower/send_money", new { mid = b.Mid }, a);
        await Take<ResGetFollowList>("follower/get_following_list", new { host_mid = "", page = 0, count = 30, sort = 0 }, b);
        await Take<ResRecvAcorn>("follower/receive_money", new { mid = a.Mid }, b);
        await Take<ResGetFollowerList>("follower/get_follower_list", new { host_mid = "", page = 0, count = 30, sort = 0 }, a);
        await Take<ResGetRecommendUser>("follower/recommend_user_list", null, a);
        await Take<ResSearchFollower>("follower/search_follower_list", new { page = 0, count = 30, nickname = b.Nickname }, a);
        await Take<ResSearchFollow>("follower/search_following_list", new { page = 0, count = 30, nickname = b.Nickname }, a);
        await Take<ResSearchUser>("follower/search_user_list", new { page = 0, count = 30, nickname = "Mi" }, a);
        await Take<ResTouchRoom>("room/touch", new { host_mid = a.Mid }, b);
        await Take<ResGetVisitorList>("room/get_touched_list", new { page = 0, count = 30 }, a);
        // The day is read from the visitor list instead of being worked out here, so the claim
        // below names the day the service itself recorded for b's touch.
        var touchDay = JsonValue.Parse(replies[typeof(ResGetVisitorList)])["touched_list"][0]["touched_date"].AsInt;
        await Take<ResRecvTouchAcorn>("room/receive_touched_money", new { touched_date = touchDay, host_mid = b.Mid }, a);
        await Take<ResVisitFriend>("room/visit", new { host_mid = "sample-02" }, a);
        await Take<ResEnterRoom>("room/enter", new { world_id = 0 }, a);
        await Take<ResUnfollow>("follower/unfollow", new { mid = b.Mid }, a);
        await Take<ResDeleteFriend>("friend/delete_friend", new { friend_mid = b.Mid }, a);
        await Take<ResRegisterStudio>("studio/register", new { studio_name = "Fuzz shop", studio_description = "", top_no = 1, top_color = 1, body_no = 1, body_color = 1, sign_kind = "L", sign_no = 1, sign_color = 1, interior_no = 1 }, a);
        // The studio and building image uploads below need this id, so the registration has to
        // come first.
        var studioId = JsonValue.Parse(replies[typeof(ResRegisterStudio)])["studio"]["studio_id"].AsInt;
        await Take<ResGetStudio>("studio/get", new { studio_id = studioId }, a);
        await Take<ResGetStudioList>("studio/get_list", new { page = 0, count = 10, type = "new" }, a);
        await Upload<ResSocialStudioImageUpload>("social/studio/image", new { studio_id = studioId }, a);
        await Upload<ResSocialBuildingImageUpload>("social/studio/building/image", new { studio_id = studioId }, a);
        await Take<ResGetBrandData>("shop/get_brand", new { brand_id = 1 }, a);
        await Take<ResCheckIn>("shop/check_in_brand", new { brand_id = 1 }, a);
        await Take<ResGetStreetInfo>("shop/get_street_info", null, a);
        await Take<ResGetChargeNo>("payment/get_charge_no", new { age_type = 1, product_id = "acorn_100", currency_code = "JPY" }, a);
        // The payment runs in a fixed chain: a charge number is issued, the store purchase is made
        // for that number and yields a receipt, credit_charge hands in both, and complete_charge
        // closes the number. The number is turned into text with the invariant culture, so the
        // machine's settings cannot change it.
        var chargeNo = JsonValue.Parse(replies[typeof(ResGetChargeNo)])["charge_no"].AsLong;
        var receipt = await service.BuyInStoreAsync("acorn_100", chargeNo.ToString(System.Globalization.CultureInfo.InvariantCulture));
        await Take<ResCreditCharge>("payment/credit_charge", new { charge_no = chargeNo, product_no = 1, receipt }, a);
        await Take<ResConfirmCharge>("payment/complete_charge", new { charge_no = chargeNo }, a);
        // One design goes through the whole market flow: a lists it for 30 with an increase of 1,
        // then b buys it at 30 and again by coupon at 31, that is 30 plus one increase. Changing
        // the starting price or the increase means changing both purchase prices too.
        var sale = service.AddDesign(a.Mid, "Fuzz sale");
        await Take<ResGetSellableItemset>("market/get_sellable_itemset_list", new { model_id = 0, category = 0, subcategory = 0, page = 0, count = 30, is_need_item_info = 1 }, a);
        await Take<ResSaleItem>("market/register_itemset", new { itemset_id = sale, starting_price = 30, price_increase = 1, sale_option = 2 }, a);
        await Take<ResGetOnSaleItemInfo>("inventory/get_my_itemset_detail", new { itemset_id = sale }, a);
        await Take<ResGetSalesItemset>("market/get_sale_itemset", new { itemset_id = sale }, b);
        await Take<ResGetSalesItemsetDetail>("market/get_itemset_detail", new { itemset_id = sale }, b);
        await Take<ResGetSalesItemsetList>("market/get_sale_itemset_list", new { type = "new", category = 0, subcategory = 0, page = 0, count = 30 }, b);
        await Take<ResGetStudioSalesItemsetList>("market/get_studio_sale_itemset_list", new { page = 0, count = 30, host_mid = a.Mid, type = "", category = 0, subcategory = 0 }, b);
        await Take<ResBuyItemset>("market/buy_itemset", new { itemset_id = sale, current_price = 30, coordination_id = 0 }, b);
        await Take<ResBuyItemsetByCoupon>("market/buy_itemset_by_coupon", new { itemset_id = sale, current_price = 31, coordination_id = 0 }, b);
        await Take<ResGetOrders>("market/get_new_sold_itemset_count", new { sale_id = 0 }, a);
        await Take<ResGetSoldItemList>("market/get_sold_itemset_list", new { page = 0, count = 30, filter = "" }, a);
        // Both purchases are expected here. The loop delivers each of them, and the last
        // delivery's reply is the one kept.
        var saleIds = JsonValue.Parse(replies[typeof(ResGetSoldItemList)])["sold_itemset_list"].Items.Select(i => i["sale_id"].AsLong).ToArray();
        foreach (var id in saleIds) await Take<ResDeliverItem>("market/deliver_itemset", new { sale_id = id, message = "thanks" }, a);
        // Max picks the sale with the highest id, which is the coupon purchase as long as ids rise
        // with each sale, since that purchase was made second. On an empty list Max would throw
        // and end the gathering.
        await Take<ResRecvCouponBonus>("market/receive_coupon_bonus", new { sale_id = saleIds.Max() }, a);
        await Take<ResGetDeliveredItemset>("market/get_delivered_itemset_list", new { model_id = 0, page = 0, count = int.MaxValue }, b);
        // Opens the sale with the lowest id, so the bonus above and the opening here act on
        // different sales once two were made. The delivery loop has to run before it.
        await Take<ResOpenItem>("market/open_itemset", new { sale_id = saleIds.Min() }, b);
        var giftSet = service.AddDesign(a.Mid, "Fuzz gift", onSale: true);
        await Take<ResSetGiftItemset>("market/set_gift_itemset", new { itemset_id = giftSet, can_give = 1, message = "free" }, a);
        await Take<ResGetGiftItemset>("market/get_gift_itemset", new { itemset_id = giftSet }, b);
        await Take<ResRecvGiftItemset>("market/receive_gift_itemset", new { itemset_id = giftSet }, b);
        await Take<ResGetGachaRule>("gacha/get_rule", null, a);
        await Take<ResGetGachaList>("gacha/get_list", new { page = 0, count = 10, type = "" }, a);
        await Take<ResGetUserGachaList>("gacha/get_list_by_studio", new { host_mid = "sample-02", page = 0, count = 10, type = "" }, a);
        await Take<ResGetGacha>("gacha/get", new { gacha_id = 1 }, a);
        await Take<ResGetGachaDetail>("gacha/get_detail", new { gacha_id = 1 }, a);
        await Take<ResLikeGacha>("gacha/like", new { gacha_id = 1 }, a);
        await Take<ResCancelLikeGacha>("gacha/cancel_like", new { gacha_id = 1 }, a);
        await Take<ResPlayGacha>("gacha/play", new { gacha_id = 1, coordination_id = 0 }, a);
        await Take<ResGetMyGachaList>("inventory/get_play_gacha_list", new { page = 0, count = 10, host_id = a.Mid, model_id = 0 }, a);
        // A gacha needs a studio and five sets of five kinds with a super rare and a rare.
        service.AddStudio(a.Mid);
        int[] kinds = [101, 301, 302, 401, 403];
        // Makes one design per kind, and the position then sets the rarity in the request: 101
        // becomes S, 301 becomes R, and 302, 401 and 403 become N. Reordering kinds changes which
        // set gets which rarity, but not the mix.
        var capsule = kinds.Select((sub, i) => service.AddDesign(a.Mid, "Capsule " + i, subcategory: sub)).ToArray();
        await Upload<ResRegisterGacha>("gacha/create", new { model_id = 10001, name = "Fuzz capsule", price = 50, image_type = 1, background_itemset_id = 0,
            itemset_list = capsule.Select((id, i) => new { itemset_id = id, rarity = i switch { 0 => "S", 1 => "R", _ => "N" } }).ToArray() }, a);
        await Upload<ResWriteCodi>("coordination/write", new { model_id = 10001, background_itemset_id = 0, content = "fuzz look" }, a);
        // Read from the upload's reply and used until the coordination is deleted further down, so
        // calls that need it belong before that delete.
        var codi = JsonValue.Parse(replies[typeof(ResWriteCodi)])["coordination_id"].AsInt;
        await Take<ResGetCodi>("coordination/get", new { coordination_id = codi }, b);
        await Take<ResModifyCodi>("coordination/modify", new { coordination_id = codi, content = "changed" }, a);
        await Take<ResLikeCodi>("coordination/like", new { coordination_id = codi }, b);
        await Take<ResCancelLikeCodi>("coordination/cancel_like", new { coordination_id = codi }, b);
        await Take<ResGetCodiItemsetList>("coordination/get_itemset_list", new { coordination_id = codi }, b);
        await Take<ResGetAllCodiList>("coordination/get_all_list", new { page = 0, count = 10, type = "new" }, b);
        await Take<ResToolCodiList>("coordination/get_all_list", new { page = 0, count = 10, type = "new" }, b);
        await Take<ResGetAllItemsetList>("itemset/get_list", new { page = 0, count = 10 }, b);
        await Take<ResToolStudioList>("studio/get_list", new { page = 0, count = 10, type = "old" }, b);
        await Take<ResCodiPage>("coordination/get_all_list", new { page = 0, count = 10, type = "hot" }, b);
        await Take<ResGetCodiList>("coordination/get_list", new { page = 0, count = 10, mid = a.Mid }, b);
        await Take<ResGetStudioCodiList>("coordination/get_list_by_customizer", new { page = 0, count = 10, customizer_mid = "0" }, b);
        await Take<ResGetItemsetCodiList>("coordination/get_list_by_itemset", new { page = 0, count = 10, itemset_id = worn[0] }, b);
        await Take<ResGetRecommendCodiList>("coordination/get_list_by_recommendation", new { page = 0, count = 10 }, a);
        await Take<ResGetCodiStat>("coordination/get_statistics", new { host_mid = a.Mid }, b);
        await Take<ResGetItemsetCodiCount>("coordination/get_statistics_by_itemset", new { itemset_id = worn[0] }, b);
        await Upload<ResSocialCodiImageUpload>("social/coordination/image", new { coordination_id = codi }, a);
        await Upload<ResSocialItemImageUpload>("social/itemset/image", new { itemset_id = sale }, a);
        await Take<ResGetTimelineList>("timeline/get_list", new { page = 0, count = 30, host_mid = "sample-01" }, a);
        await Take<ResGetHostTimelineList>("timeline/get_host_list", new { page = 0, count = 30, host_mid = a.Mid }, a);
        await Take<ResGetRandomTimelineList>("timeline/get_random_list", new { page = 0, count = 30, host_mid = a.Mid }, a);
        await Take<ResDeleteCodi>("coordination/delete", new { coordination_id = codi }, a);
        await Take<ResGetGiftMessageList>("gift/get_list", new { page = 0, count = 10 }, a);
        var box = JsonValue.Parse(replies[typeof(ResGetGiftMessageList)])["gift_list"].Items.ToList();
        // Looks in the copy of a's gift list taken just above, so receiving one gift does not
        // disturb the search for the next. First throws when a type is missing, which means the
        // list must hold at least one gift each of M, C and T.
        int BoxGift(string type) => box.First(g => g["gift_type"].AsString == type)["gift_id"].AsInt;
        await Take<ResRecvGiftAcorn>("gift/receive_money", new { gift_id = BoxGift("M") }, a);
        await Take<ResRecvGiftCoupon>("gift/receive_coupon", new { gift_id = BoxGift("C") }, a);
        await Take<ResRecvGiftText>("gift/receive_text", new { gift_id = BoxGift("T") }, a);
        await Upload<ResCreateWorld>("world/create", new { name = "Fuzz world", world_point_name = "Fuzz coins", description = "d" }, a);
        await Take<ResGetAllWorlds>("world/getalllist", new { page = 0, count = 10 }, a);
        await Take<ResWorldPage>("world/getalllist", new { page = 0, count = 10 }, a);
        await Take<ResGetMyCreateWorlds>("world/getmycreatelist", new { page = 0, count = 10 }, a);
        await Take<ResJoinWorld>("world/join", new { world_id = 1 }, a);
        await Take<ResGetMyJoinWorlds>("world/getmyjoinlist", new { page = 0, count = 10 }, a);
        await Take<ResGetWorldInfo>("world/getinfo", new { world_id = 1 }, a);
        // The 32 hex digits of a new Guid keep the address unique, and the changed address below,
        // with an "n" in front, is unique along with it. Signup, the change of address and the
        // change of password follow one another on b, and the last one must name the password that
        // signup set.
        var email = $"fz{Guid.NewGuid():N}@example.com";
        await Take<ResSignup>("user/signup", new { email, password = "secret-1", guest_email = b.Email, guest_password = b.Password }, b);
        await Take<ResModifyEmail>("user/modify_email", new { new_email = "n" + email }, b);
        await Take<ResChangePassword>("user/modify_password", new { current_password = "secret-1", new_password = "secret-2" }, b);
        // This has to be b's last call, because the account is given up here; what follows signs
        // in as a.
        await Take<ResDeleteAccount>("user/leave", null, b);
        // Overwrites the ResGetCodi reply taken earlier for the user's own coordination, so the
        // sample that gets damaged is that of coordination 1, which this method does not create.
        await Take<ResGetCodi>("coordination/get", new { coordination_id = 1 }, a);
        // TryAdd leaves a gathered reply in place, so a written text counts only for a type the
        // calls above did not store. ResCompleteGacha, for example, gets its text from here.
        foreach (var (type, reply) in Written) replies.TryAdd(type, reply);
        return replies;
    }

    /// <summary>Replies of records whose path the local service does not answer yet, written after the record's keys.</summary>
    static readonly Dictionary<Type, string> Written = new()
    {
        [typeof(ResGetStudio)] = """
            {"code":200,"status":"OK","server_time":1797600000,"studio_detail":{"latest_submitted_at":1797600000,
             "studio":{"studio_id":4,"studio_name":"Mint Atelier","top_no":2,"top_color":1,"body_no":3,"body_color":2,"sign_kind":"S","sign_no":1,"sign_color":3,"interior_no":2,"sale_count":7},
             "user":{"mid":"m1","nickname":"Mina","profile_folder_path":"users/m1/","gender":"W"}}}
            """,
        [typeof(ResVisitFriend)] = """
            {"code":200,"status":"OK","server_time":1797600000,"user":{"mid":"m1","nickname":"Mina","profile_folder_path":"users/m1/"},
             "studio":{"studio_id":4,"studio_name":"Mint Atelier"},"follower_count":12,"sale_count":3,"did_touch":1}
            """,
        [typeof(ResRegisterCustomizeItem)] = """
            {"code":200,"status":"OK","server_time":1797600000,"customize_itemset":{"itemset_id":9,"model_id":1,"name":"Mine",
             "model_color":2,"subcategory":101,"thumbnail_path":"u/1/t.png","customizer_mid":"m1","gacha_id":0,"rarity":"N",
             "is_on_sale":0,"ignore_face":0,"ignore_upper":1,"ignore_lower":0,"did_like":0,"like_count":3,"comment_count":1,
             "created_at":1797600000,"ended_at":0,"can_give_gift":1,"received_gift_count":0,"max_gift_count":5,"wearing_count":1,
             "own_count":1,"user":{"mid":"m1","nickname":"Mina","gender":"W"},
             "item_list":[{"item_id":1,"image_path":"u/1/a.png","layer":3,"layer_x":0.5,"layer_y":-2,"eye_a_x":1,"eye_a_y":2,"eye_b_x":3,"eye_b_y":4}]}}
            """,
        // No reply of the service's carries more than the envelope for these (completing needs every set owned,
        // the choice uploads three pictures).
        [typeof(ResCompleteGacha)] = """{"code":200,"status":"OK","server_time":1797600000}""",
        [typeof(ResSetChoiceModel)] = """{"code":200,"status":"OK","server_time":1797600000}""",
        [typeof(ResSetChoiceProfile)] = """{"code":200,"status":"OK","server_time":1797600000}""",
        [typeof(ResGetOnSaleItemInfo)] = $$"""{"code":200,"status":"OK","server_time":1797600000,{{ItemSet[1..^1]}},"current_price":120}""",
        [typeof(ResGetNewItemsetList)] = $$"""{"code":200,"status":"OK","server_time":1797600000,"itemset_list":[{{ItemSet}},{{ItemSet}}]}""",
        [typeof(ResRecvNewItemsetList)] = $$"""{"code":200,"status":"OK","server_time":1797600000,"itemset_list":[{{ItemSet}}]}""",
        [typeof(ResGetMyGachaList)] = """
            {"code":200,"status":"OK","server_time":1797600000,"page":0,"count":2,"gacha_list":[
             {"gacha_id":3,"name":"Spring","thumbnail_path":"g/3.png","own_count":2,"created_at":1797600000},
             {"gacha_id":4,"name":"Summer","thumbnail_path":"g/4.png","own_count":0,"created_at":1797600001}]}
            """,
    };

    /// <summary>
    /// Used in two ways in Written: whole, as an entry of an "itemset_list", and with [1..^1],
    /// which cuts off the outer braces so that the fields can be spliced into the envelope. The
    /// text must therefore begin with "{" and end with "}", with no space around them.
    /// </summary>
    const string ItemSet = """{"itemset_id":9,"model_id":10001,"name":"Mine","model_color":2,"subcategory":301,"thumbnail_path":"u/1/t.png","customizer_mid":"m1","rarity":"R","is_on_sale":1,"like_count":3,"created_at":1797600000,"item_list":[{"item_id":1,"image_path":"u/1/a.png","layer":3}]}""";

    /// <summary>
    /// The gateway file refuses what is not one; an item set refuses an "item_list" that is not an array; the
    /// category table refuses an id it holds already (a damaged reply may repeat one); a world list refuses an
    /// entry that is a plain value.
    /// </summary>
    static bool IsDocumentedRefusal(Type type, Exception e) => e switch
    {
        FormatException => type == typeof(GatewayResponse) || e.Message == "\"item_list\" is not an array"
            || (typeof(ResWorldPage).IsAssignableFrom(type) && e.Message == "a world entry is not an object"),
        InvalidOperationException => (type == typeof(ResGetCategory) || type == typeof(ResGetWorldInfo))
            && e.Message.EndsWith("is already in the table", StringComparison.Ordinal),
        _ => false,
    };

    /// <summary>
    /// Found by type rather than listed by hand, so a new concrete subclass of Response joins the
    /// run by itself. Sorting by name keeps the shared random draws in step from run to run.
    /// </summary>
    static readonly Type[] Records = AppLayers.Types
        .Where(t => t.IsSubclassOf(typeof(Response)) && !t.IsAbstract).OrderBy(t => t.Name).ToArray();

    /// <summary>
    /// The copies are not compared with any expected values. A copy passes when it parses, is read
    /// and applied without an undocumented exception, and leaves the clock and the world readable.
    /// </summary>
    [Fact]
    public void Damaged_replies_of_every_record_read_without_throwing()
    {
        // Task.Run moves the gathering off the calling thread and its synchronization context, so
        // blocking on it here cannot hold up its continuations. GetResult rethrows the original
        // exception rather than an AggregateException, which keeps assertion messages from Take
        // readable.
        var replies = Task.Run(GatherAsync).GetAwaiter().GetResult();
        // Names the record types that have no reply. A new record fails here until GatherAsync
        // calls its path or Written has a text for it, and the lookup by type below relies on this
        // check.
        Assert.Empty(Records.Where(t => !replies.ContainsKey(t)).Select(t => t.Name));

        // One rig serves all copies, so whatever a damaged reply leaves in the app state is what
        // the next one meets. A failure may thus depend on the copies before it, not only on the
        // one it names.
        using var h = new ServiceRig();
        h.SignIn("m-fuzz", "t-fuzz");
        var failures = new List<string>();
        var random = new Random(Seed);
        foreach (var type in Records)
        {
            var original = JsonNode.Parse(replies[type])!;
            // The limit of five failures is shared by all records. Once it is reached, the
            // remaining types get no copies at all, so a short failure list does not mean that
            // later records passed.
            for (var n = 0; n < MutationsPerRecord && failures.Count < 5; n++)
            {
                var text = Mutator.Mutate(original, random);
                // The app's own parser has to accept the damaged text. A text it rejects is
                // reported as a failure, not skipped, since it would leave the record untested.
                if (!JsonValue.TryParse(text, out var json, out var error))
                {
                    failures.Add($"{type.Name} #{n}: the damaged reply does not parse ({error})");
                    continue;
                }
                // The table is read once a run; every damaged copy is such a run.
                if (type == typeof(ResGetCategory)) h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<Lumvex.App.Service.Api.Items.CategoryManager>();
                // Refusals are matched by type and mostly by message too. A FormatException saying
                // "a world entry is not an object" is accepted for ResWorldPage and types derived
                // from it, but counts as a failure for ResGetPost. Rewording such a message in the
                // app therefore makes this test fail.
                try
                {
                    // The result is thrown away; the call stands inside the try so that an
                    // exception from Redaction on damaged data is reported like one from the
                    // record itself.
                    _ = Redaction.Cut(Redaction.Json(json));
                    // A new record for each copy, so no field value survives from the copy before.
                    // A type that cannot be created without arguments ends up as a failure through
                    // the general catch.
                    var record = (Response)Activator.CreateInstance(type)!;
                    record.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
                    record.SetResponse(json);
                    Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), record);
                }
                catch (Exception e) when (IsDocumentedRefusal(type, e))
                {
                    // The reply counts as failed, as its record says it must.
                }
                catch (Exception e)
                {
                    failures.Add($"{type.Name} #{n}: {e.GetType().Name}: {e.Message} in {Redaction.Cut(text)[..Math.Min(300, text.Length)]}");
                }
                // Runs after refused copies as well, because a reply may have changed the clock
                // before it was refused. These three lines stand outside the try, so an exception
                // here ends the test at once instead of joining the failure list.
                ServerTime.Of(h.Host.Engine).Update(1.5f);
                // Only the reading matters: the getters are called to see whether a bad server
                // time or balance makes them throw, and the values are dropped.
                _ = ServerTime.Of(h.Host.Engine).Now.DayOfYear;
                _ = World.Of(h.Host.Engine).acorn + World.Of(h.Host.Engine).coupon;
            }
        }
        Assert.Empty(failures);
        // Checked once, after the last copy, on the clock that has taken in the whole run. The
        // year range catches a time that is still readable but has drifted to a senseless value.
        Assert.True(ServerTime.Of(h.Host.Engine).inited);
        Assert.InRange(ServerTime.Of(h.Host.Engine).Now.Year, 2000, 9999);
    }
}

/// <summary>Damages a JSON tree in one to three places: keys dropped, nulls, other types, huge values, broken text.</summary>
static class Mutator
{
    const string Lone = "\u0001lone\u0001", Huge = "\u0001huge\u0001", Big = "\u0001big\u0001";

    /// <summary>
    /// Works on a clone, so the caller can pass the same tree a thousand times without damage
    /// piling up. Next(3) gives 0 to 2, hence one to three steps, and each step works on the result
    /// of the one before, so a later step may hit something an earlier one put in.
    /// </summary>
    public static string Mutate(JsonNode original, Random random)
    {
        var root = original.DeepClone();
        var steps = 1 + random.Next(3);
        for (var i = 0; i < steps; i++) root = Once(root, random);
        var text = root?.ToJsonString() ?? "null";
        return text
            .Replace($"\"{Lone}\"", "\"a\\ud800b\\udc00\"")
            .Replace($"\"{Huge}\"", random.Next(2) == 0 ? "1e400" : "-1e400")
            .Replace($"\"{Big}\"", "123456789012345678901234567890");
    }

    /// <summary>
    /// Does one act of damage and returns the root, which is a new node when the root itself was
    /// replaced. The spots are collected afresh on each call, because the step before may have
    /// removed or added places.
    /// </summary>
    static JsonNode? Once(JsonNode? root, Random random)
    {
        var spots = new List<(JsonNode Parent, object Key)>();
        Collect(root, spots);
        // About one step in forty replaces the whole reply, so records also meet a top level that
        // is not an object. A root without places, such as a plain value left by an earlier step,
        // is replaced every time.
        if (spots.Count == 0 || random.Next(40) == 0) return Other(random, root);
        var (parent, key) = spots[random.Next(spots.Count)];
        var current = Get(parent, key);
        // Draws 0 to 4 have one case each, 5 is split in two by a further draw, and 6 and 7 fall
        // to the default, which is therefore twice as likely as a single case.
        switch (random.Next(8))
        {
            // Removes the place altogether, unlike the next case, which keeps the key with a null.
            // In an array the later items move down by one, so the record sees a shorter list.
            case 0:
                if (parent is JsonObject o) o.Remove((string)key);
                else ((JsonArray)parent).RemoveAt((int)key);
                break;
            case 1: Set(parent, key, null); break;
            case 2: Set(parent, key, Other(random, current)); break;
            case 3: Set(parent, key, Node.Create(random.Next(3) switch { 0 => Huge, 1 => Big, _ => "x" })); break;
            case 4: Set(parent, key, Node.Create(Lone)); break;
            // Taken in one of 64 draws (1/8 times 1/8); the other seven eighths of draw 5 fall
            // through to the empty array below.
            case 5 when random.Next(8) == 0:
                // A huge array of copies of what stood there; rare, so the run stays short.
                var array = new JsonArray();
                // Containers are copied less often because each copy brings its whole subtree
                // along. If a later step hits the same place again, the 200 entries are themselves
                // copied 200 times, which makes 40,000 subtrees, so raising these counts can slow
                // the run sharply.
                var count = current is JsonObject or JsonArray ? 200 : 5_000;
                // Each entry needs its own clone, because a JsonNode can have only one parent and
                // adding it a second time throws. Where a null stood, the array is filled with
                // nulls.
                for (var i = 0; i < count; i++) array.Add(current?.DeepClone());
                Set(parent, key, array);
                break;
            case 5:
                Set(parent, key, new JsonArray());
                break;
            default:
                // 9223372036854775807 does not fit an int, and -2147483648 fits but has no
                // positive counterpart in one, so both press on conversions and arithmetic in the
                // records.
                Set(parent, key, Node.Create(random.Next(2) == 0 ? long.MaxValue : int.MinValue));
                break;
        }
        return root;
    }

    /// <summary>
    /// Returns a value that is mostly of another type than the one it replaces. Node is the
    /// System.Text.Json value class, so the last arm wraps only plain values: "a" becomes
    /// {"v":"a"}, while an object, an array or a null gives an empty string. The clone is needed
    /// because current still hangs in the tree.
    /// </summary>
    static JsonNode? Other(Random random, JsonNode? current) => random.Next(7) switch
    {
        0 => Node.Create("text"),
        1 => Node.Create(-7),
        2 => Node.Create(true),
        3 => new JsonObject(),
        4 => new JsonArray(Node.Create(1), Node.Create("two")),
        5 => Node.Create(2.5),
        _ => current is Node ? new JsonObject { ["v"] = current.DeepClone() } : Node.Create(""),
    };

    /// <summary>
    /// Lists each place as its container and its key, a string for objects and a boxed int for
    /// arrays, parents before their children. It changes nothing, so the indexes remain valid for
    /// the one change that Once makes afterwards.
    /// </summary>
    static void Collect(JsonNode? node, List<(JsonNode, object)> spots)
    {
        // A plain value or a null matches neither case and adds nothing; its own place was already
        // added by the container that holds it.
        switch (node)
        {
            case JsonObject o:
                foreach (var (k, v) in o)
                {
                    spots.Add((o, k));
                    Collect(v, spots);
                }
                break;
            case JsonArray a:
                // Long arrays: a few items are enough places to damage.
                for (var i = 0; i < Math.Min(a.Count, 4); i++)
                {
                    // Items from index 4 on are neither listed nor searched, so they change only
                    // along with something above them. The limit holds for each array on its own,
                    // nested ones included.
                    spots.Add((a, i));
                    Collect(a[i], spots);
                }
                break;
        }
    }

    /// <summary>
    /// The cast follows the type of the parent, as Collect paired them. A JSON null comes back as a
    /// C# null, so callers have to allow for it.
    /// </summary>
    static JsonNode? Get(JsonNode parent, object key) => parent is JsonObject o ? o[(string)key] : ((JsonArray)parent)[(int)key];

    /// <summary>
    /// The value must not belong to a tree yet, since System.Text.Json refuses a node that already
    /// has a parent. Callers therefore pass new nodes, clones or null, and null writes a JSON null.
    /// </summary>
    static void Set(JsonNode parent, object key, JsonNode? value)
    {
        if (parent is JsonObject o) o[(string)key] = value;
        else ((JsonArray)parent)[(int)key] = value;
    }
}
