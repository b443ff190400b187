/*
 * Tests the sale screen and the outfit panel inside it against a fake server. AnswerSale registers
 * a reply for the requests of the opening, varied through its parameters; Open then pushes the
 * screen with a content and waits until the item and its seller are there. From there the tests
 * press buttons and compare the screen's fields, the exact JSON of the requests and the balances
 * held by World. ItemsetOutfitTests builds on the same replies to look at the outfit grid, its
 * paging and its hearts. Replies are registered before the action that asks for them.
 */
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Economy;

/// <summary>The sale screen over a fake service: the opening, the try-on, likes, the gift button and the two orders.</summary>
public sealed class SalesItemTests : IDisposable
{
    /// <summary>
    /// The tests rely on its viewer being "me", with 300 acorns and 1 coupon unless a test sets
    /// other balances.
    /// </summary>
    readonly BuyingRig k = new();

    public void Dispose() => k.Dispose();

    /// <summary>
    /// The price here is 90 while Detail says 100, so that a test can see which of the two the
    /// screen uses. The seller fills both customizer_mid and seller_mid.
    /// </summary>
    static string Sale(int option = 2, string seller = "seller-1", int sub = 403, int likes = 4, int didLike = 0, int comments = 2, int gifts = 0, int maxGifts = 5, int model = 10001) =>
        "{\"code\":200,\"sale_itemset\":{\"itemset_id\":6000006,\"model_id\":" + model + ",\"name\":\"My cream sun hat\",\"subcategory\":" + sub +
        ",\"thumbnail_path\":\"itemsets/6000006/1x/thumbnail.png\",\"customizer_mid\":\"" + seller + "\",\"seller_mid\":\"" + seller +
        "\",\"studio_name\":\"Easy Days\",\"current_price\":90,\"sale_option\":" + option + ",\"like_count\":" + likes + ",\"did_like\":" + didLike +
        ",\"comment_count\":" + comments + ",\"max_gift_count\":" + maxGifts + ",\"received_gift_count\":" + gifts +
        ",\"item_list\":[{\"item_id\":1,\"image_path\":\"itemsets/6000006/1x/0.png\",\"layer\":403}]}}";

    /// <summary>
    /// Its price of 100 is the one the screen shows, checks against the balance and sends with an
    /// order.
    /// </summary>
    const string Detail = "{\"code\":200,\"current_price\":100,\"customizer_nickname\":\"Riku\"}";

    /// <summary>
    /// The screen adds face.png to this folder path to get the customizer's picture.
    /// </summary>
    static string Profile(string mid = "seller-1") =>
        "{\"code\":200,\"user\":{\"mid\":\"" + mid + "\",\"nickname\":\"Riku\",\"profile_folder_path\":\"users/" + mid + "/\"},\"studio\":{\"studio_id\":4,\"studio_name\":\"Easy Days\"}}";

    /// <summary>The viewer wears a hat (sub-category 403) and a top.</summary>
    const string Wearing = "{\"code\":200,\"model_id\":10001,\"model_color\":1,\"itemset_list\":[" +
        "{\"itemset_id\":11,\"model_id\":10001,\"subcategory\":403},{\"itemset_id\":12,\"model_id\":10001,\"subcategory\":301}]}";

    /// <summary>
    /// Shorthand for the tests of this class. It leaves outfits and model at their defaults, so a
    /// test that varies those calls AnswerSale itself.
    /// </summary>
    void Answer(int option = 2, string seller = "seller-1", int sub = 403, bool hasModel = true, int didLike = 0, int gifts = 0, string? failing = null, int maxGifts = 5) =>
        AnswerSale(k, option, seller, sub, hasModel, didLike, gifts, failing, maxGifts: maxGifts);

    /// <summary>Every answer of the opening; <paramref name="failing"/> answers with a refusal instead.</summary>
    internal static void AnswerSale(BuyingRig k, int option = 2, string seller = "seller-1", int sub = 403, bool hasModel = true, int didLike = 0,
        int gifts = 0, string? failing = null, int outfits = 0, int maxGifts = 5, int model = 10001)
    {
        var replies = new Dictionary<string, string>
        {
            ["market/get_sale_itemset"] = Sale(option, seller, sub, didLike: didLike, gifts: gifts, maxGifts: maxGifts, model: model),
            ["market/get_itemset_detail"] = Detail,
            ["coordination/get_statistics_by_itemset"] = "{\"code\":200,\"coordination_count\":" + outfits + "}",
            ["coordination/get_list_by_itemset"] = ItemsetOutfitTests.Outfits(outfits),
            ["user/get_other_profile"] = Profile(seller),
            ["inventory/do_have_model"] = "{\"code\":200,\"do_have\":" + (hasModel ? 1 : 0) + "}",
            ["inventory/receive_new_model"] = "{\"code\":200}",
            ["inventory/get_wearing"] = Wearing,
        };
        // Replaces the good reply once the table is complete, so a single path fails while the
        // others still succeed.
        if (failing != null) replies[failing] = "{\"code\":1003,\"status\":\"broken\"}";
        foreach (var (path, reply) in replies) k.Server.On(path, reply);
    }

    /// <summary>
    /// A codiId of 0 leaves codi_id out of the bundle altogether, and an order then sends
    /// coordination_id 0. The wait needs a successful opening, and it covers the seller too because
    /// tests read the customizer's name and picture.
    /// </summary>
    SalesItemActivity Open(Content content, int codiId = 0)
    {
        var bundle = new Dictionary<string, object?> { ["content"] = content };
        if (codiId != 0) bundle["codi_id"] = codiId;
        var page = k.Push<SalesItemActivity>(SalesItemActivity.Key.Name, bundle);
        k.Until(() => page.loaded && page.seller != null, "the item showed");
        k.Step(20);
        return page;
    }

    [Fact]
    public void A_timeline_entry_opens_the_sale_by_id_with_the_detail_price_and_gets_only_likes_and_comment_counts_back()
    {
        Answer();
        k.Server.On("itemset/like", "{\"code\":200}").On("comment/get_count", "{\"code\":200,\"comment_count\":7}");
        var entry = new TimelineData { contentType = "market", contentId = 6000006, likeCount = 4, itemName = "Old name" };
        var page = Open(entry);

        Assert.Equal("{\"itemset_id\":6000006}", k.Server.To("market/get_sale_itemset").Single().Text);
        Assert.Equal("{\"itemset_id\":6000006}", k.Server.To("market/get_itemset_detail").Single().Text);
        Assert.Equal("{\"host_mid\":\"seller-1\",\"with_more_info\":0}", k.Server.To("user/get_other_profile").Single().Text);
        // The 100 comes from get_itemset_detail and takes the place of the sale record's 90.
        Assert.Equal((100, "100", "Riku"), (page.item!.price, page.price!.Text, page.customizer));
        Assert.Equal(("Riku", "Easy Days"), (page.customizerName!.Text, page.studioName!.Text));
        Assert.Equal("users/seller-1/face.png", page.customizerProfile!.path);

        page.OnClickLike();
        k.Until(() => entry.didLike == 1, "liked");
        ActivityManager.Push("Codi View", new() { ["content"] = entry });
        k.Step(20);
        ActivityManager.Pop();
        k.Until(() => entry.commentCount == 7, "the comment count came back");
        // Likes went from 4 to 5, and the 7 is the answer of comment/get_count, not the 2 of the
        // sale record. The sale's own name, "My cream sun hat", is not written into the caller's
        // entry.
        Assert.Equal((1, 5, 7, "Old name"), (entry.didLike, entry.likeCount, entry.commentCount, entry.itemName));
    }

    [Theory]
    [InlineData("activity message")]
    [InlineData("market list")]
    public void The_count_over_the_comments_is_the_count_of_the_list_it_shows(string from)
    {
        // The sale record counts 2 (the set's own comments); the market's list holds 4.
        Lumvex.App.Tests.Shell.Loading.TextLoading.LoadTexts(k.H);
        Answer();
        k.Server.On("comment/get_count", "{\"code\":200,\"comment_count\":4}");
        // The record from the market list arrives with 9 comments, so the 4 expected below can
        // come neither from it nor from the sale record's 2.
        Content content = from == "activity message"
            ? new FakeContent("market", 6000006)
            : new SalesItemData { contentType = "market", contentId = 6000006, commentCount = 9 };
        var page = Open(content);
        k.Until(() => k.Server.To("comment/get_count").Count == 1 && !Loader.IsOn(k.H.Host.Engine), "the count");
        k.Step(5);

        Assert.Equal("{\"content_type\":\"market\",\"content_id\":6000006}", k.Server.To("comment/get_count").Single().Text);
        Assert.Equal("Comments 4", page.commentCount!.Text);
        Assert.Equal(4, content.commentCount);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_viewer_without_the_items_model_receives_the_new_model_then_asks_for_the_items_wearing(bool hasModel, bool receives)
    {
        Answer(hasModel: hasModel);
        // Cleared first, so that a true at the end can only come from this opening.
        World.Of(k.H.Host.Engine).doHaveANewModel = false;
        Open(new FakeContent("market", 6000006));
        Assert.Equal("{\"host_mid\":\"me\",\"model_id\":10001}", k.Server.To("inventory/do_have_model").Single().Text);
        // The model received is 10003, not the item's 10001; get_wearing below still asks for
        // 10001.
        Assert.Equal(receives ? ["{\"model_id\":10003}"] : [], k.Server.To("inventory/receive_new_model").Select(s => s.Text));
        Assert.Equal(receives, World.Of(k.H.Host.Engine).doHaveANewModel);
        Assert.Equal("{\"host_mid\":\"me\",\"model_id\":10001}", k.Server.To("inventory/get_wearing").Single().Text);
    }

    [Fact]
    public void A_room_set_of_no_model_is_tried_on_in_the_viewers_displayed_model()
    {
        AnswerSale(k, sub: 501, model: 0);
        // The item's model is 0, so both requests below have to fall back on this one. It is set
        // before the opening because the opening reads it.
        World.Of(k.H.Host.Engine).user.modelId = 10001;
        var page = Open(new FakeContent("market", 6000006));
        Assert.Equal("{\"host_mid\":\"me\",\"model_id\":10001}", k.Server.To("inventory/do_have_model").Single().Text);
        Assert.Equal("{\"host_mid\":\"me\",\"model_id\":10001}", k.Server.To("inventory/get_wearing").Single().Text);
        Assert.Equal(10001, page.model!.modelId);
        // Sub-category 501 matches neither worn set (403 and 301), so nothing is taken off and the
        // item joins at the end.
        Assert.Equal([11, 12, 6000006], page.model.wearingList!.ids);
        Assert.Empty(k.Server.To("inventory/receive_new_model"));
    }

    /// <summary>
    /// Wearing holds set 11 in 403 and set 12 in 301. An item in 403 pushes out 11, which leaves 12
    /// and 6000006; one in 999 is left out of the preview, so 11 and 12 stay and the screen still
    /// counts as loaded.
    /// </summary>
    [Theory]
    [InlineData(403, new[] { 12, 6000006 })]
    [InlineData(999, new[] { 11, 12 })]
    public void The_item_replaces_the_worn_sets_of_its_sub_category_in_the_preview_and_one_of_an_unknown_kind_shows_without_it(int sub, int[] worn)
    {
        Answer(sub: sub);
        var page = Open(new FakeContent("market", 6000006));
        Assert.Equal(worn, page.model!.wearingList!.ids);
        // Trying on is a preview only: what the viewer really wears must not be sent to the
        // service.
        Assert.Empty(k.Server.To("inventory/set_wearing"));
        Assert.True(page.loaded);
    }

    [Fact]
    public void Liking_then_unliking_returns_the_count_and_the_heart_follows_the_reply()
    {
        Answer();
        k.Server.On("itemset/like", "{\"code\":200}").On("itemset/cancel_like", "{\"code\":200}");
        var content = new FakeContent("market", 6000006);
        var page = Open(content);
        page.OnClickLike();
        // The wait goes by didLike, which changes when the reply has been handled; the count moves
        // with it, 4 to 5 here and back to 4 below.
        k.Until(() => page.item!.didLike == 1, "liked");
        Assert.Equal((5, true), (page.item!.likeCount, page.heart!.isOn));
        page.OnClickLike();
        k.Until(() => page.item!.didLike == 0, "unliked");
        // The content the screen was opened with is kept in step with the item, so the caller sees
        // the count fall back as well.
        Assert.Equal((4, false, 4), (page.item!.likeCount, page.heart!.isOn, content.likeCount));
    }

    /// <summary>
    /// The gifts left are the maximum less those given: 5 - 2 = 3. With 5 - 5 = 0 the button stays
    /// in sight but cannot be pressed, and for another seller's set it is hidden, so no count is
    /// checked.
    /// </summary>
    [Theory]
    [InlineData("me", 5, 2, true, true, "3")]
    [InlineData("me", 5, 5, true, false, "0")]
    // Never offered as a gift yet: the button leads to offering it, with the service's gifts per set.
    [InlineData("me", 0, 0, true, true, "10")]
    [InlineData("seller-1", 5, 2, false, false, null)]
    public void The_gift_button_shows_for_the_seller_only_with_the_gifts_left(string seller, int max, int given, bool shown, bool on, string? left)
    {
        // Used when the sale's max_gift_count is 0. It differs from the 5 of the other cases, so
        // the "10" can only have come from here.
        Lumvex.App.Shell.AppState.Of(k.H.Host.Engine).Facts.maxGiftCount = 10;
        Answer(seller: seller, gifts: given, maxGifts: max);
        var page = Open(new FakeContent("market", 6000006));
        Assert.Equal(shown, page.giftButton!.ActiveSelf);
        if (shown) Assert.Equal(on, page.giftButton.GetComponent<Lumvex.Engine.UI.Widgets.Button>()!.Interactable);
        if (left != null) Assert.Equal(left, page.giftCount!.Text);
    }

    /// <summary>
    /// Each path is a request the opening cannot do without. The profile, the statistics and the
    /// outfit list are not tried here.
    /// </summary>
    [Theory]
    [InlineData("market/get_sale_itemset")]
    [InlineData("market/get_itemset_detail")]
    [InlineData("inventory/do_have_model")]
    [InlineData("inventory/get_wearing")]
    public void A_failed_opening_step_toasts_uncovers_and_closes_the_screen(string failing)
    {
        Answer(failing: failing);
        // Covers the screen first, so that an alpha of 0 at the end shows that the failed opening
        // uncovered it.
        Fader.FadeOut(0f);
        k.Step(5);
        // Pushed directly, since Open would wait for loaded, which stays false here.
        var page = k.Push<SalesItemActivity>(SalesItemActivity.Key.Name, new() { ["content"] = new FakeContent("market", 6000006) });
        k.Until(() => !page.IsAlive || ActivityManager.GetActivity() != page, "the screen closed");
        k.Step(40);
        Assert.False(page.loaded);
        Assert.True(k.Toasts >= 1);
        Assert.Equal(0f, Fader.Of(k.H.Host.Engine).Alpha);
    }

    // ---- orders ----

    public static TheoryData<int, int, int, int, string, string?> Orders => new()
    {
        // acorn, coupon, option, codi, order, what it ends in
        { 100, 0, 1, 0, "acorn", "confirm" },
        { 99, 0, 1, 0, "acorn", "short" },
        { 0, 1, 2, 42, "coupon", "confirm" },
        { 0, 0, 2, 0, "coupon", null },
    };

    /// <summary>
    /// The price to meet is the detail's 100: 100 acorns lead to the question and 99 to the offer
    /// to buy, though 99 would cover the sale record's 90. A null ending means that no dialog opens
    /// at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Orders))]
    public void An_order_asks_first_offers_the_purchase_when_short_and_does_nothing_without_coupons(int acorn, int coupon, int option, int codi,
        string order, string? ends)
    {
        Answer(option: option);
        var page = Open(new FakeContent("market", 6000006), codi);
        // Both balances are set after the opening and still decide the outcome, so the order goes
        // by what World holds at the press.
        World.Of(k.H.Host.Engine).acorn = acorn;
        World.Of(k.H.Host.Engine).coupon = coupon;
        if (order == "acorn") page.OnClickOrder();
        else page.OnClickCouponOrder();
        k.Step(5);
        switch (ends)
        {
            case "confirm":
                Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine));
                break;
            case "short":
                Assert.IsType<DialogInsufficientAcorn>(DialogManager.Top(k.H.Host.Engine)).OnClickOk();
                k.Until(() => ActivityManager.GetActivity() is BillingActivity, "the purchase opened");
                break;
            default:
                Assert.Null(DialogManager.Top(k.H.Host.Engine));
                break;
        }
        // The question is still unanswered at this point, so no order of either kind may have gone
        // out.
        Assert.Empty(k.Server.To("market/buy_itemset"));
        Assert.Empty(k.Server.To("market/buy_itemset_by_coupon"));
    }

    /// <summary>
    /// From 300 acorns and 1 coupon, a good acorn reply sets the acorns to its money of 200 and a
    /// good coupon reply sets the coupons to its 0. A refusal leaves both as they were.
    /// </summary>
    [Theory]
    [InlineData("acorn", 42, "market/buy_itemset", "{\"code\":200,\"money\":200}", 200, 1)]
    [InlineData("acorn", 0, "market/buy_itemset", "{\"code\":1004,\"status\":\"The price has changed\"}", 300, 1)]
    [InlineData("coupon", 0, "market/buy_itemset_by_coupon", "{\"code\":200,\"coupon\":0,\"coupon_charge_at\":99999}", 300, 0)]
    public void A_confirmed_order_sends_the_detail_price_and_the_outfit_and_only_the_reply_changes_balances(string order, int codi, string path,
        string reply, int acorn, int coupon)
    {
        Answer();
        k.Server.On(path, reply);
        var page = Open(new FakeContent("market", 6000006), codi);
        if (order == "acorn") page.OnClickOrder();
        else page.OnClickCouponOrder();
        k.Step(3);
        Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine)).OnClickOk();
        k.Until(() => k.Server.To(path).Count == 1, "the order was sent");
        k.Step(40);
        // Both kinds of order send the same three fields, the price of 100 included even when a
        // coupon pays. The coordination_id is the codi_id of the bundle, or 0 without one.
        Assert.Equal("{\"itemset_id\":6000006,\"current_price\":100,\"coordination_id\":" + codi + "}", k.Server.To(path)[0].Text);
        Assert.Equal((acorn, coupon), (World.Of(k.H.Host.Engine).acorn, World.Of(k.H.Host.Engine).coupon));
        // This is a plain text search, so a refusal added to the cases must not contain 200
        // anywhere, or it would be taken for a success.
        var ok = reply.Contains("200");
        Assert.Equal(ok, DialogManager.Top(k.H.Host.Engine) is DialogCompleteOrder);
        Assert.Equal(ok ? 0 : 1, k.Toasts);
    }

    [Theory]
    [InlineData("{\"code\":200,\"money\":200}")]
    [InlineData("{\"code\":1004,\"status\":\"The price has changed; please look again\"}")]
    public void After_an_order_the_screen_shows_and_sends_the_price_the_service_has_now(string firstAnswer)
    {
        Answer();
        // Enough for two orders: a good first reply sets the balance to 200, which still covers
        // the second price of 101, and a refusal leaves the 500.
        World.Of(k.H.Host.Engine).acorn = 500;
        k.Server.On("market/buy_itemset", firstAnswer);
        // The detail's next answer: a sale raised the price by one.
        k.Server.On("market/get_itemset_detail", "{\"code\":200,\"current_price\":101,\"customizer_nickname\":\"Riku\"}");
        var page = Open(new FakeContent("market", 6000006));
        Assert.Equal("100", page.price!.Text);
        page.OnClickOrder();
        k.Step(3);
        Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine)).OnClickOk();
        // The price is read again whether the first order succeeded or was refused, so both cases
        // pass through the same wait.
        k.Until(() => page.price.Text == "101", "the price read again");
        // A completed order leaves its sheet on top, and it has to go before the tag can be the
        // top dialog. Closing takes some frames, hence the steps inside the loop; without them the
        // same dialog would be met again.
        while (DialogManager.Top(k.H.Host.Engine) is { } d) { d.SetClose(); k.Step(40); }

        page.OnClickTag();
        k.Step(5);
        var tag = Assert.IsType<DialogItemTag>(DialogManager.Top(k.H.Host.Engine));
        Assert.Equal("101", tag.price!.Text);
        tag.OnClickOrder();
        k.Step(40);
        Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine)).OnClickOk();
        k.Until(() => k.Server.To("market/buy_itemset").Count == 2, "the second order was sent");
        // The second order, placed from the tag, must carry the price read again and not the 100
        // of the opening. No codi_id was given, so the outfit is 0.
        Assert.Equal("{\"itemset_id\":6000006,\"current_price\":101,\"coordination_id\":0}", k.Server.To("market/buy_itemset")[1].Text);
    }

    [Fact]
    public void Cancelling_the_question_sends_nothing()
    {
        Answer();
        var page = Open(new FakeContent("market", 6000006));
        page.OnClickOrder();
        k.Step(3);
        Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine)).OnClickCancel();
        // Forty steps give an order sent by mistake time to reach the server before the check.
        k.Step(40);
        Assert.Empty(k.Server.To("market/buy_itemset"));
    }

    /// <summary>
    /// Both conditions must hold: option 1 hides the button even with 3 coupons, and option 2 hides
    /// it with none.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false)]
    [InlineData(2, 0, false)]
    [InlineData(2, 1, true)]
    public void The_coupon_button_shows_on_screen_and_tag_only_for_option_2_with_a_coupon_left(int option, int coupons, bool shown)
    {
        Answer(option: option);
        // Set before the opening, so that the screen already finds this number when it decides on
        // the button.
        World.Of(k.H.Host.Engine).coupon = coupons;
        var page = Open(new FakeContent("market", 6000006));
        k.Step(5);
        Assert.Equal(shown, page.couponButton!.instance!.ActiveSelf);
        // The coupon's heart marker stands on the coupon order, told its screen.
        Assert.Same(page, page.couponHeart.activity);
        // ActiveInHierarchy takes the enclosing objects into account, so the marker counts as
        // hidden when one of them is switched off, even if the marker itself is on.
        Assert.Equal(shown, page.couponHeart.GameObject.ActiveInHierarchy);
        Assert.Same(page.couponHeart.Rect, page.couponHeart.rectTransform);
        page.OnClickTag();
        k.Step(5);
        var tag = Assert.IsType<DialogItemTag>(DialogManager.Top(k.H.Host.Engine));
        Assert.Equal(shown, tag.coupontButton!.instance!.ActiveSelf);
        Assert.Equal(("Easy Days", "100"), (tag.studioName!.Text, tag.price!.Text));
    }

    [Fact]
    public void Ordering_from_the_tag_closes_the_tag_first()
    {
        Answer();
        var page = Open(new FakeContent("market", 6000006));
        page.OnClickTag();
        k.Step(3);
        var tag = Assert.IsType<DialogItemTag>(DialogManager.Top(k.H.Host.Engine));
        tag.OnClickOrder();
        k.Step(40);
        // A closed tag may be destroyed already or only marked as removed; either will do. An open
        // one would still cover the question that must now be on top.
        Assert.False(tag.IsAlive && !tag.removed);
        Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine));
    }
}

/// <summary>The outfits an item set is worn in, two a row, each cell with an entry of its own.</summary>
public sealed class ItemsetOutfitTests : IDisposable
{
    readonly BuyingRig k = new();

    public void Dispose() => k.Dispose();

    /// <summary>
    /// Outfit i gets 10 * i likes and the user "u" + i, so a cell can be told by its numbers:
    /// outfit 2 has 20 likes. With n = 0 the list is empty but the reply is still a good one.
    /// </summary>
    internal static string Outfits(int n) =>
        "{\"code\":200,\"page\":0,\"count\":" + n + ",\"coordination_list\":[" + string.Join(",", Enumerable.Range(1, n).Select(i =>
            "{\"coordination_id\":" + i + ",\"like_count\":" + (10 * i) + ",\"did_like\":0,\"user\":{\"mid\":\"u" + i + "\",\"nickname\":\"U" + i + "\"}}")) + "]}";

    PanelItemsetCodi Panel(int n)
    {
        SalesItemTests.AnswerSale(k, outfits: n);
        var page = k.Push<SalesItemActivity>(SalesItemActivity.Key.Name, new() { ["content"] = new FakeContent("market", 6000006) });
        var panel = (PanelItemsetCodi)page.codiPanel!;
        // For n = 0 the data match from the start, so the request count is the part that makes
        // this wait; for more outfits the data count is what shows that the reply was taken in.
        k.Until(() => k.Server.To("coordination/get_list_by_itemset").Count == 1 && panel.codiGridScrollerController!.datas.Count == n, "the outfits arrived");
        page.SetExpand();
        k.Step(40);
        return panel;
    }

    /// <summary>
    /// Row views that are switched off, themselves or through a parent, are left out, so the result
    /// holds only the rows on display.
    /// </summary>
    static List<RowCodiCellView> Rows(PanelItemsetCodi panel) =>
        panel.GetComponentsInChildren<RowCodiCellView>().Where(r => r.GameObject.ActiveInHierarchy).ToList();

    /// <summary>
    /// Three outfits need two rows and so four cells, the last of which has no outfit and is
    /// switched off. No outfits give no rows, and the empty message shows instead.
    /// </summary>
    [Theory]
    [InlineData(3, 2, new[] { true, true, true, false })]
    [InlineData(0, 0, new bool[0])]
    public void Outfits_fill_rows_of_two_with_a_hidden_cell_past_the_end(int outfits, int rows, bool[] cells)
    {
        var panel = Panel(outfits);
        Assert.Equal("{\"page\":0,\"count\":30,\"itemset_id\":6000006}", k.Server.To("coordination/get_list_by_itemset")[0].Text);
        var shown = Rows(panel);
        Assert.Equal(rows, shown.Count);
        Assert.Equal(cells, shown.SelectMany(r => r.itemCellViews).Select(c => c.GameObject.ActiveSelf));
        Assert.Equal(outfits == 0, panel.codiGridScrollerController!.emptyMessage!.ActiveSelf);
    }

    [Fact]
    public void A_tap_opens_the_outfit_alone_and_a_heart_changes_the_entry_only()
    {
        var panel = Panel(3);
        k.Server.On("coordination/like", "{\"code\":200}");
        // The second cell of the first row holds the second outfit: id 2, with 20 likes.
        var cell = Rows(panel)[0].itemCellViews[1];
        var entry = cell.timeline!;
        cell.OnClick();
        k.Step(5);
        var codi = ActivityManager.GetActivity()!;
        // It is the cell's own entry object that is handed over, not a copy, so both screens look
        // at the same likes and counts.
        Assert.Same(entry, codi.bundle!["content"]);
        Assert.Single(codi.bundle);
        ActivityManager.Pop();
        k.Step(40);

        cell.OnChangeLike(true);
        k.Until(() => entry.didLike == 1, "liked");
        Assert.Equal(21, entry.likeCount);
        // The cell's entry is separate from the record in the list: the entry goes to 21 while the
        // record keeps its 20.
        Assert.Equal((0, 20), (panel.codiGridScrollerController!.datas[1].didLike, panel.codiGridScrollerController.datas[1].likeCount));
        Assert.Equal("{\"coordination_id\":2}", k.Server.To("coordination/like")[0].Text);
    }

    [Fact]
    public void A_full_page_scrolled_to_its_end_asks_the_next_page()
    {
        var panel = Panel(30);
        var grid = panel.codiGridScrollerController!;
        // Thirty outfits make 15 rows, so index 14 is the last. The first page was as full as the
        // 30 asked for, so reaching its end has to lead to page 1.
        grid.scroller!.JumpToDataIndex(14);
        k.Until(() => grid.datas.Count > 30, "the second page");
        Assert.Equal("{\"page\":1,\"count\":30,\"itemset_id\":6000006}", k.Server.To("coordination/get_list_by_itemset")[1].Text);
    }

    [Fact]
    public void A_refused_heart_turns_back_to_what_the_entry_holds()
    {
        var panel = Panel(3);
        k.Server.On("coordination/like", "{\"code\":1003,\"status\":\"not allowed\"}");
        var cell = Rows(panel)[0].itemCellViews[0];
        // What a tap on the heart does: the toggle flips and tells the cell.
        cell.heart!.IsOn = true;
        // The toggle is already on when the request leaves, so the test waits for the refusal to
        // be handled before it looks for the heart to turn back.
        k.Until(() => k.Server.To("coordination/like").Count == 1 && !Lumvex.App.Shell.Overlay.Loader.IsOn(k.H.Host.Engine), "the like refused");
        k.Step(3);
        Assert.False(cell.heart.IsOn);
        // The entry of outfit 1 keeps its 0 and 10, because a like is written into it only after a
        // good reply.
        Assert.Equal((0, 10), (cell.timeline!.didLike, cell.timeline.likeCount));
        Assert.Equal(["not allowed"], Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list.Select(t => t.text));
    }
}
