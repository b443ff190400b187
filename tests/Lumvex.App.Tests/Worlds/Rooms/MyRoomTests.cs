/*
 * Drives the home room through a stepped engine and checks what it shows, stores and asks for over
 * HTTP. A test builds a Home, scripts the server's answers and the stored settings, opens the
 * room, then steps time until a condition holds or things settle. Settings and first answers must
 * be in place before Open, because the first foreground already reads them. Going to another
 * screen and back is played by a push and a pop on the activity manager, and that return triggers
 * the gift box and the refresh of the room. Dialogs, the activity stack, the fader and the loader
 * are reached through the engine, so the tests find them there rather than through the room.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Notices;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Worlds.Rooms;

/// <summary>The home room's foreground duties, its message panel, acorn collection and visits, against a scripted service.</summary>
public class MyRoomTests
{
    /// <summary>
    /// Serves both as the path to script answers for and as the path to count requests by, so the
    /// two cannot drift apart.
    /// </summary>
    const string Messages = "user/get_social_message_list";
    const string Gifts = "gift/get_list";

    /// <summary>
    /// Builds a first page of messages from the few values a test cares about. The sender follows
    /// from the id, so message 7 comes from "s7" with the nickname "S7", and the thing it is about
    /// is fixed at 4. The page number is fixed at 0; a test that needs a later page has to replace
    /// it in the text. Without arguments it gives an empty page with a count of 0.
    /// </summary>
    static string MessagePage(params (int Id, string Type, string Kind, int Money, int At)[] list)
    {
        var items = string.Join(",", list.Select(m =>
            $"{{\"message_id\":{m.Id},\"message_type\":\"{m.Type}\",\"content_type\":\"{m.Kind}\",\"content_id\":4,\"from_mid\":\"s{m.Id}\",\"from_nickname\":\"S{m.Id}\",\"money\":{m.Money},\"created_at\":{m.At}}}"));
        return $"{{\"code\":200,\"page\":0,\"count\":{list.Length},\"social_message_list\":[{items}]}}";
    }

    /// <summary>
    /// A running app with its scripted server, made new for each test case so that settings,
    /// request counts and open screens do not carry over. Its helpers are the tests' means of
    /// opening the room, passing time and counting requests.
    /// </summary>
    sealed class Home : IDisposable
    {
        public readonly ServiceRig H;
        public readonly PathServer Server = new();
        public readonly List<string> Links = new();

        public Home()
        {
            // The app's HTTP calls go to Server, which is what lets the tests read back the paths
            // and bodies sent. The timeout is taken from the same settings as the settling
            // helpers, since some tests hold an answer back for a while.
            H = new ServiceRig(http: new HttpService(Server) { Timeout = Settling.HeldLimit });
            var e = H.Host.Engine;
            ShellTemplates.Register(e);
            AvatarTemplates.Register(e);
            LinkTemplates.Register(e);
            Lumvex.App.Tests.Worlds.WorldRegistrations.Register(e);
            GiftScreens.Register(e);
            // The room tells the screens it stays under by their types.
            Lumvex.App.Social.Profiles.ProfileTemplates.Register(e);
            WalletTemplates.Register(e);
            ScreenStandIns.Register(e);
            // The templates above are registered before the app starts. The id "me-1" is also the
            // one the scripted profile answers carry, and the model id set next is the one the
            // scripted delivered items name.
            H.StartApp("me-1", "t1");
            Lumvex.App.Shell.Users.World.Of(H.Host.Engine).user.modelId = 10001;
            // Replaces what the link handler does for an outfit with a note in Links, so a link of
            // "snap/3" leaves "codi 3" there instead of opening a screen.
            DeeplinkHandler.Of(e).OpenCodi = id => Links.Add("codi " + id);
        }

        /// <summary>
        /// The room is the manager's base activity and not one of the counted ones: with only the
        /// room open, ActivityManager.Count is 0. A base of another type throws here, which names
        /// the trouble sooner than a null would.
        /// </summary>
        public MyRoomActivity Room => ActivityManager.Of(H.Host.Engine).__baseActivity as MyRoomActivity
            ?? throw new InvalidOperationException("no home room");

        /// <summary>
        /// Pushes the room by its registered name and returns the instance the manager then holds.
        /// It does not wait for any answer, so callers follow it with Until or Settle.
        /// </summary>
        public MyRoomActivity Open()
        {
            ActivityManager.Push(MyRoomActivity.Key.Name);
            return Room;
        }

        /// <summary>
        /// Steps the host in real time until the condition holds and fails the test after the
        /// shared limit, naming what was awaited. Use it wherever there is a result to see; it ends
        /// as soon as the result is there.
        /// </summary>
        public void Until(Func<bool> condition, string what) =>
            Assert.True(H.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);

        /// <summary>
        /// Lets time pass with no condition to meet. This is the one to use before checking that
        /// something did not happen, or that a state lasts. The host is also told whether the
        /// server is parked.
        /// </summary>
        public void Settle(double seconds = 0.8) =>
            H.Host.Settle(seconds, () => Server.Parked);

        /// <summary>
        /// Matches the whole path, and counts requests sent rather than answers handled. A test
        /// that depends on the answer has to wait for its effect as well.
        /// </summary>
        public int Count(string path) => Server.Paths.Count(p => p == path);

        public void Dispose()
        {
            H.Dispose();
        }
    }

    /// <summary>
    /// The states the app may be in when the room first comes up. FirstRun is the one that leaves
    /// the first-run setting unset; the others differ in the facts placed on AppState.
    /// </summary>
    public enum Start { FirstRun, ParkedLink, Notices, ReviewMode, Plain }

    /// <summary>
    /// The columns after the start are the screen expected on top of the room, whether the notice
    /// dialog is up, and whether the room still counts as first afterwards. The first run and the
    /// parked link leave IsFirst true, while the other three starts clear it.
    /// </summary>
    [Theory]
    [InlineData(Start.FirstRun, "OOTD View", false, true)]
    [InlineData(Start.ParkedLink, null, false, true)]
    [InlineData(Start.Notices, null, true, false)]
    [InlineData(Start.ReviewMode, null, false, false)]
    [InlineData(Start.Plain, null, false, false)]
    public void The_first_foreground_does_one_duty_by_the_start_it_finds(Start start, string? pushed, bool notices, bool firstLeft)
    {
        using var home = new Home();
        var store = home.H.Store;
        // Has to be stored before the room opens, since the first foreground is what reads it.
        // Whatever the start, the setting is expected to be 1 at the end.
        if (start != Start.FirstRun) store.SetInt(MyRoomActivity.FirstRunKey, 1);
        if (start == Start.ParkedLink) Lumvex.App.Shell.AppState.Of(home.H.Host.Engine).Facts.path = "snap/3";
        // Review mode gets the same notice as the Notices start, so the difference in outcome can
        // come only from the review version set next.
        if (start is Start.Notices or Start.ReviewMode) Lumvex.App.Shell.AppState.Of(home.H.Host.Engine).Facts.noticeList = [new NoticeData { noticeId = 1, titleEn = "Hello" }];
        // A review version equal to the running version is what holds the notice back.
        if (start == Start.ReviewMode) Lumvex.App.Shell.AppState.Of(home.H.Host.Engine).Facts.reviewVersion = App.version;

        var room = home.Open();
        home.Settle(1.5);

        // A count of 0 means the room alone, and GetActivity is then not asked. Only the first run
        // is expected to have put a screen over it.
        Assert.Equal(pushed, ActivityManager.Count(home.H.Host.Engine) > 0 ? ActivityManager.GetActivity()!.name : null);
        Assert.Equal(1, store.GetInt(MyRoomActivity.FirstRunKey));
        Assert.Equal(notices, DialogManager.Top(home.H.Host.Engine) is DialogNotice);
        Assert.Equal(firstLeft, room.IsFirst);
        // The link is handled after the show, once, and then forgotten.
        Assert.Equal(start == Start.ParkedLink ? ["codi 3"] : [], home.Links);
        Assert.Null(Lumvex.App.Shell.AppState.Of(home.H.Host.Engine).Facts.path);
        // Showing the notices uses the list up, so it ends null or empty. In review mode the
        // notice is not shown and the one entry stays.
        Assert.Equal(start == Start.ReviewMode ? 1 : 0, Lumvex.App.Shell.AppState.Of(home.H.Host.Engine).Facts.noticeList?.Count ?? 0);
        // The gift box (and so the refresh after it) comes only when no other duty took the foreground.
        Assert.Equal(start is Start.Plain or Start.ReviewMode ? 1 : 0, home.Count(Gifts));
    }

    /// <summary>
    /// Covers the second and later foregrounds, which differ from the first in that the room
    /// already exists and has to be switched back on.
    /// </summary>
    [Fact]
    public void A_return_from_another_screen_opens_the_gift_box_and_redraws_the_room()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        var room = home.Open();
        home.Settle(1);
        // Taken after the first foreground has settled, so that the later count of one more
        // belongs to the return alone. The inventory count on the next line is a baseline in the
        // same way, by prefix because several paths may start with it.
        var before = home.Count(Gifts);
        var modelAsked = home.Server.Paths.Count(p => p.StartsWith("inventory/", StringComparison.Ordinal));
        ActivityManager.Push("Post View");
        home.Settle(0.5);
        // Under this screen the room is both marked as background and switched off. The two do not
        // go together under every screen: below the profile and gift screens the room is in the
        // background but stays active.
        Assert.True(room.background);
        Assert.False(room.GameObject.ActiveSelf);
        ActivityManager.Pop();
        home.Settle(1);
        Assert.True(room.GameObject.ActiveSelf);
        Assert.False(room.background);
        Assert.Equal(before + 1, home.Count(Gifts));
        // The delivered items come in one page, all of them.
        var delivered = JsonValue.Parse(home.Server.Seen.Last(s => s.Path == "market/get_delivered_itemset_list").Body);
        // Model 0 and page 0 with the largest int as the count is how the request asks for the
        // whole list at once.
        Assert.Equal((0, 0, int.MaxValue), (delivered["model_id"].AsInt, delivered["page"].AsInt, delivered["count"].AsInt));
        // The room is drawn again from the model, whose loading asks the service anew.
        Assert.True(home.Server.Paths.Count(p => p.StartsWith("inventory/", StringComparison.Ordinal)) > modelAsked, "the room was not drawn again");
    }

    /// <summary>
    /// The follower count is changed on the server while the room is up, so the header can show 33
    /// only if the return asked again.
    /// </summary>
    [Fact]
    public void The_header_asks_the_follower_count_again_each_time_the_room_comes_back()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        World.Of(home.H.Host.Engine).user.followerCount = 32;
        // Whether the first foreground asks too depends on what has come in by then; its answer must not undo the
        // count the header starts with.
        const string Profile = "user/get_other_profile";
        // Otherwise sets the standing answer for a path, as against Reply, which queues one
        // answer. It fits here because the number of profile requests is not fixed.
        home.Server.Otherwise(Profile, "{\"code\":200,\"user\":{\"mid\":\"me-1\"},\"studio\":{},\"follower_count\":32}");
        var room = home.Open();
        // Starting from a label of 32 rules out that the later 33 was there from the beginning.
        home.Until(() => room.profileView!.followers!.Text == "Followers 32", "the header");
        home.Settle(0.4);
        // Someone followed meanwhile.
        home.Server.Otherwise(Profile, "{\"code\":200,\"user\":{\"mid\":\"me-1\"},\"studio\":{},\"follower_count\":33}");
        ActivityManager.Push("Post View");
        home.Settle(0.4);
        ActivityManager.Pop();
        home.Until(() => room.profileView!.followers!.Text == "Followers 33", "the new count");
        // The new count must reach the user's own data too, not only the label, since the header
        // is filled from that data.
        Assert.Equal(33, World.Of(home.H.Host.Engine).user.followerCount);
    }

    /// <summary>
    /// Builds a first page of gifts. Title and note follow from the id, so gift 11 is "Gift 11"
    /// with "Note 11". Called without arguments it gives the empty page that means no gifts are
    /// waiting.
    /// </summary>
    static string GiftPage(params (int Id, string Type, int Count)[] gifts)
    {
        var items = string.Join(",", gifts.Select(g =>
            $"{{\"gift_id\":{g.Id},\"gift_type\":\"{g.Type}\",\"gift_count\":{g.Count},\"title_en\":\"Gift {g.Id}\",\"message_en\":\"Note {g.Id}\"}}"));
        return $"{{\"code\":200,\"page\":0,\"count\":{gifts.Length},\"gift_list\":[{items}]}}";
    }

    [Fact]
    public void The_box_opens_at_every_return_while_gifts_wait_and_stays_shut_once_none_do()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // One queued answer for each foreground: two gifts, the same two again, then none. An
        // extra request anywhere would use up an answer early and break the later steps.
        home.Server.Reply(Gifts, GiftPage((1, "M", 50), (2, "C", 1)));
        home.Server.Reply(Gifts, GiftPage((1, "M", 50), (2, "C", 1)));
        home.Server.Reply(Gifts, GiftPage());
        home.Open();
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogGiftMessage { giftScrollerController.list.Count: 2 }, "the gift box");
        ((DialogGiftMessage)DialogManager.Top(home.H.Host.Engine)!).SetClose();
        // Gives the closed box time to leave and the refresh that follows it time to run before
        // another screen goes over the room.
        home.Settle(0.6);

        // Back from another screen with the same gifts waiting: the box opens with them again.
        ActivityManager.Push("Post View");
        home.Settle(0.4);
        ActivityManager.Pop();
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogGiftMessage { giftScrollerController.list.Count: 2 }, "the box at the second foreground");
        ((DialogGiftMessage)DialogManager.Top(home.H.Host.Engine)!).SetClose();
        home.Settle(0.6);

        // None waiting: asked, shut, and the room's refresh runs.
        var refreshed = home.Count(Messages);
        ActivityManager.Push("Post View");
        home.Settle(0.4);
        ActivityManager.Pop();
        // Three gift requests for three foregrounds shows one per foreground. The message count
        // having grown shows that the refresh ran straight after the empty answer, with no box to
        // close first.
        home.Until(() => home.Count(Gifts) == 3 && home.Count(Messages) > refreshed, "the third foreground");
        home.Settle(0.6);
        Assert.Null(DialogManager.Top(home.H.Host.Engine));
    }

    /// <summary>
    /// Goes through the four gift types in one box: two that are received, one the server refuses,
    /// and one that is only checked for its button.
    /// </summary>
    [Fact]
    public void Each_gift_is_received_by_its_own_row_and_the_balances_follow()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // The balances are set so that gift and answer agree: 100 acorns and a gift of 50 give the
        // answer's 150, and no coupons and a gift of 1 give its 1.
        World.Of(home.H.Host.Engine).acorn = 100;
        World.Of(home.H.Host.Engine).coupon = 0;
        home.Server.Reply(Gifts, GiftPage((11, "M", 50), (12, "C", 1), (13, "T", 0), (14, "X", 0)));
        home.Server.Reply("gift/receive_money", "{\"code\":200,\"money\":150}");
        home.Server.Reply("gift/receive_coupon", "{\"code\":200,\"coupon\":1,\"coupon_charge_at\":77}");
        home.Server.Reply("gift/receive_text", "{\"code\":1099,\"status\":\"later\"}");
        home.Open();
        // Matching the list's count as well as the dialog's type waits for the rows to be filled,
        // not just for the box to appear.
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogGiftMessage { giftScrollerController.list.Count: 4 }, "the gift box");
        var box = (DialogGiftMessage)DialogManager.Top(home.H.Host.Engine)!;
        home.Settle(0.5);
        // Copied to a list once, so that an index keeps meaning the same gift for the rest of the
        // test: 0 is gift 11, 1 is gift 12 and 2 is gift 13.
        var rows = box.giftScrollerController.Rows.ToList();
        // Every waiting gift has its button; a kind the box cannot receive sends nothing (GiftTests).
        Assert.Equal([true, true, true, true], rows.Select(r => r.recvButton.GameObject.ActiveSelf));

        rows[0].recvButton.Press();
        // The gift is marked done and the loader is gone only when the request is over. Waiting
        // for both keeps the next press from landing while the loader is still up.
        home.Until(() => rows[0].data!.done && !Loader.IsOn(home.H.Host.Engine), "the acorns");
        // Acorns show their count on a card of their own; coupons show none.
        Assert.Equal(50, Assert.IsType<DialogGetAcorn>(DialogManager.Top(home.H.Host.Engine)).acorn);
        ((DialogGetAcorn)DialogManager.Top(home.H.Host.Engine)!).SetClose();
        home.Settle(0.5);
        rows[1].recvButton.Press();
        home.Until(() => rows[1].data!.done && !Loader.IsOn(home.H.Host.Engine), "the coupon");
        // The box itself on top again shows that the coupon opened no card above it.
        Assert.Same(box, DialogManager.Top(home.H.Host.Engine));
        // The third value is the charge time from the coupon's answer, which has to be taken over
        // along with the coupon count.
        Assert.Equal((150, 1, 77), (World.Of(home.H.Host.Engine).acorn, World.Of(home.H.Host.Engine).coupon, World.Of(home.H.Host.Engine).couponChargeAt));
        Assert.Contains(home.Server.Seen, s => s.Path == "gift/receive_money" && s.Body == "{\"gift_id\":11}");
        Assert.Contains(home.Server.Seen, s => s.Path == "gift/receive_coupon" && s.Body == "{\"gift_id\":12}");
        // A received row trades its button for the received mark. Both are checked, so a row
        // showing the two together, or neither, would fail.
        Assert.Equal([false, false], rows.Take(2).Select(r => r.recvButton.GameObject.ActiveSelf));
        Assert.Equal([true, true], rows.Take(2).Select(r => r.received.GameObject.ActiveSelf));

        // A refused receive leaves the gift waiting; a second press of a received row sends nothing.
        rows[2].recvButton.Press();
        home.Until(() => home.Count("gift/receive_text") == 1 && !Loader.IsOn(home.H.Host.Engine), "the refused message");
        home.Settle(0.2);
        Assert.False(rows[2].data!.done);
        Assert.True(rows[2].recvButton.GameObject.ActiveSelf);
        // Called on the box directly because the row's button is hidden by now. The done flag has
        // to stop it before a request goes out, so the count stays at 1.
        box.OnReceiveGift(rows[0].data!);
        home.Settle(0.3);
        Assert.Equal(1, home.Count("gift/receive_money"));
    }

    [Fact]
    public void Delivered_items_and_new_orders_show_one_dialog_at_a_time_delivered_first()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // The delivered list answers after the orders, and still comes first.
        var delivered = home.Server.Hold("market/get_delivered_itemset_list");
        home.Server.Reply("market/get_delivered_itemset_list",
            "{\"code\":200,\"delivered_itemset_list\":[{\"sale_id\":5,\"model_id\":10001,\"itemset_id\":9,\"name\":\"Pink tee\",\"studio_name\":\"Petal\"}]}");
        home.Server.Reply("market/get_new_sold_itemset_count", "{\"code\":200,\"count\":2}");
        home.Open();
        // Waits for the orders to be answered, not merely asked. Only then does the missing dialog
        // below mean that the room is holding it back.
        home.Until(() => home.Server.Answered("market/get_new_sold_itemset_count") == 1, "the orders answered");
        home.Settle(0.3);
        Assert.False(DialogManager.Top(home.H.Host.Engine) is DialogOrders, "the orders waited for the delivered items");
        delivered();
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogDeliveredItems, "the delivered items");
        home.Settle(0.5);
        // With the orders' answer already in, a count of 1 shows that their dialog is not lying
        // underneath the delivered items.
        Assert.Equal(1, DialogManager.Count(home.H.Host.Engine));

        DialogManager.Top(home.H.Host.Engine)!.SetClose();
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogOrders, "the orders after the delivered items");
        Assert.Equal(1, DialogManager.Count(home.H.Host.Engine));
        DialogManager.Top(home.H.Host.Engine)!.SetClose();
        home.Settle(0.3);
        // Closing the orders ends the chain; nothing is shown a second time.
        Assert.Equal(0, DialogManager.Count(home.H.Host.Engine));
    }

    /// <summary>
    /// Walks through two refreshes and three foregrounds, checking at each stage that one dialog is
    /// up by itself.
    /// </summary>
    [Fact]
    public void The_gift_box_and_the_refresh_dialogs_never_show_over_one_another()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        const string delivered = "{\"code\":200,\"delivered_itemset_list\":[{\"sale_id\":5,\"model_id\":10001,\"itemset_id\":9,\"name\":\"Pink tee\",\"studio_name\":\"Petal\"}]}";
        const string orders = "{\"code\":200,\"count\":2}";
        // The first foreground finds no gifts, so the room goes straight on to its refresh. The
        // next two find one gift each, so the box has to fit in among the dialogs of that refresh.
        home.Server.Reply(Gifts, GiftPage()).Reply(Gifts, GiftPage((1, "M", 50))).Reply(Gifts, GiftPage((1, "M", 50)));
        // Queued twice, as are the orders below, because the room refreshes once at the start and
        // once more after the gift box closes.
        home.Server.Reply("market/get_delivered_itemset_list", delivered).Reply("market/get_delivered_itemset_list", delivered);
        home.Server.Reply("market/get_new_sold_itemset_count", orders).Reply("market/get_new_sold_itemset_count", orders);
        home.Open();
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogDeliveredItems, "the delivered items");

        // Waits for the dialog, then closes it after checking nothing else is up with it.
        void OnlyThen<T>(string what, double settle = 0) where T : Dialog
        {
            home.Until(() => DialogManager.Top(home.H.Host.Engine) is T, what);
            // With a settle time, a second dialog that was about to show gets the chance to do so
            // before the count is taken.
            if (settle > 0) home.Settle(settle);
            Assert.Equal(1, DialogManager.Count(home.H.Host.Engine));
            DialogManager.Top(home.H.Host.Engine)!.SetClose();
        }

        void AnotherScreen()
        {
            // A link's screen comes and goes over the room.
            ActivityManager.Push("Post View");
            // Lets the room go fully into the background before the pop, so that the way back
            // counts as a return.
            home.Settle(0.4);
            ActivityManager.Pop();
        }

        // The delivered items leave under the screen; back home the box opens, and the orders still waiting keep off it.
        AnotherScreen();
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogGiftMessage { giftScrollerController.list.Count: 1 }, "the box back home");
        // The orders of the first refresh are still waiting at this point, and the 0.6 seconds
        // give them time to intrude on the box if nothing held them off.
        OnlyThen<DialogGiftMessage>("the box back home", 0.6);

        // Its close refreshes the room anew, one dialog at a time.
        OnlyThen<DialogDeliveredItems>("the delivered items again");
        // OnlyThen is not used here because it closes the dialog, and the next step needs the
        // orders to stay up.
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogOrders, "the orders");
        Assert.Equal(1, DialogManager.Count(home.H.Host.Engine));

        // The orders stay up through another screen: the box waits for their close.
        var asked = home.Count(Gifts);
        AnotherScreen();
        home.Settle(0.6);
        // Checked after the return has settled: neither a second dialog above the orders nor the
        // box in their place.
        Assert.Equal(1, DialogManager.Count(home.H.Host.Engine));
        Assert.IsType<DialogOrders>(DialogManager.Top(home.H.Host.Engine));
        DialogManager.Top(home.H.Host.Engine)!.SetClose();
        home.Until(() => DialogManager.Top(home.H.Host.Engine) is DialogGiftMessage { giftScrollerController.list.Count: 1 }, "the box after the orders");
        home.Settle(0.6);
        Assert.Equal(1, DialogManager.Count(home.H.Host.Engine));
        // The return leads to one gift request in all, even though the box had to wait for the
        // orders. Asking once before and once after the wait would give two.
        Assert.Equal(asked + 1, home.Count(Gifts));
    }

    /// <summary>
    /// The last column says whether the room's object stays switched on. The profile and gift
    /// screens are the two checked cases where it does; the outfit screen stands for those that
    /// switch it off.
    /// </summary>
    [Theory]
    [InlineData("Profile View", true)]
    [InlineData("Gift View", true)]
    [InlineData("Codi View", false)]
    public void The_room_stays_active_under_the_gift_and_profile_screens_only(string screen, bool stays)
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        var room = home.Open();
        home.Settle(0.5);
        ActivityManager.Push(screen);
        home.Settle(0.3);
        Assert.Equal(stays, room.GameObject.ActiveSelf);
        // Holds in all three cases, so the background flag cannot be used to tell whether the room
        // is still drawn.
        Assert.True(room.background);
    }

    /// <summary>
    /// Follows the panel through three answers: one with a message newer than the stored time, one
    /// with an older message only, and an empty one.
    /// </summary>
    [Fact]
    public void New_messages_open_the_panel_with_the_new_mark_and_an_empty_refresh_closes_it()
    {
        using var home = new Home();
        var store = home.H.Store;
        store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // With 1000 stored, the message from 1500 is new and the one from 900 is not. One new
        // message is enough to open the panel, and 1500 becomes the stored time.
        store.SetInt(MyRoomActivity.MessageTimeKey, 1000);
        home.Server.Reply(Messages, MessagePage((1, "follower.follow", "F", 0, 1500), (2, "room.touched", "R", 3, 900)));
        home.Server.Reply(Messages, MessagePage((3, "follower.follow", "F", 0, 1200)));
        home.Server.Reply(Messages, MessagePage());
        var room = home.Open();
        home.Until(() => room.messageScrollerController!.datas.Count == 2, "the messages");
        home.Settle(0.5);
        Assert.True(room.toggleMessage!.isOn);
        Assert.Equal(1500, store.GetInt(MyRoomActivity.MessageTimeKey));
        // Opening by itself hides the mark again, as any switch of the panel does.
        Assert.False(room.newTag!.ActiveSelf);
        // The size is waited for rather than checked at once, because the toggle may be on before
        // the panel has reached its open size.
        home.Until(() => room.messageRt!.SizeDelta == MyRoomActivity.MessageOpenSize, "the panel open");

        // Nothing newer than what was stored: the open panel stays open and shows no mark.
        room.OnClickMessageRefresh();
        // The pattern asks for exactly one entry with id 3, so the refreshed page has to replace
        // the two earlier messages and not add to them.
        home.Until(() => room.messageScrollerController!.datas is [{ messageId: 3 }], "the second refresh");
        home.Settle(0.5);
        // The message from 1200 is older than the stored 1500, so it neither counts as new nor
        // closes the panel. Only an empty page does that on a refresh.
        Assert.True(room.toggleMessage.isOn);
        Assert.False(room.newTag.ActiveSelf);

        // An empty page while open closes it.
        room.OnClickMessageRefresh();
        home.Until(() => room.messageScrollerController!.datas.Count == 0 && !room.toggleMessage.isOn, "the panel to close");
        home.Until(() => room.messageRt!.SizeDelta == MyRoomActivity.MessageClosedSize, "the panel closed");
        // An empty page has no newest time, and it must not reset the stored one.
        Assert.Equal(1500, store.GetInt(MyRoomActivity.MessageTimeKey));
    }

    /// <summary>"message.time" keeps the newest creation time loaded and is never lowered; the list's reference
    /// time is what was stored before the first page, so that page's messages show as new, and a later page's
    /// reference has caught up with the first page.</summary>
    [Theory]
    [InlineData(null, 1500, 0, 1500)]
    [InlineData(1000, 1500, 1000, 1500)]
    [InlineData(2000, 1500, 2000, 2000)]
    [InlineData(1000, 0, 1000, 1000)]
    public void Message_time_follows_the_newest_message_loaded(int? stored, int newest, int firstReference, int storedAfter)
    {
        using var home = new Home();
        var store = home.H.Store;
        store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // Null leaves the setting absent, which the first row expects to read as a reference of 0.
        // That makes everything on the first page new.
        if (stored is { } t) store.SetInt(MyRoomActivity.MessageTimeKey, t);
        // A newest time of 0 stands for an empty first page. Otherwise the second message, at 900,
        // makes sure that the newest time is taken and not the last one.
        home.Server.Reply(Messages, newest > 0 ? MessagePage((1, "follower.follow", "F", 0, newest), (2, "room.touched", "R", 3, 900)) : MessagePage());
        // The second page's message, at 800, is older than anything on the first, so loading it
        // must leave the stored time alone. MessagePage writes page 0, hence the replacement.
        home.Server.Reply(Messages, MessagePage((3, "follower.follow", "F", 0, 800)).Replace("\"page\":0", "\"page\":1"));
        var room = home.Open();
        var list = room.messageScrollerController!;
        home.Until(() => home.Count(Messages) == 1 && list.page == 0, "the first page");
        home.Settle(0.5);
        // For the row with 2000 stored and 1500 loaded, both values stay at 2000. For 1000 and
        // 1500, the reference is still 1000 while the setting has moved to 1500.
        Assert.Equal((firstReference, storedAfter), (list.lastDataTime, store.GetInt(MyRoomActivity.MessageTimeKey)));

        List<SocialMessageData>? second = null;
        // Asks for the next page directly, with the room to run the request and the list to keep
        // the page number, so no scrolling is needed. The callback receiving a list is the sign
        // that it has arrived.
        new SocialMessageListGetter { runner = room, manager = list }.Call(m => second = m);
        home.Until(() => second != null, "the second page");
        // The reference now equals the stored time. In the row with 1000 and 1500 it has moved
        // from 1000 to 1500 between the two pages.
        Assert.Equal((1, storedAfter, storedAfter), (list.page, list.lastDataTime, store.GetInt(MyRoomActivity.MessageTimeKey)));
    }

    const string Profile = "user/get_other_profile";
    static string ProfileReply(int followers) => $"{{\"code\":200,\"user\":{{\"mid\":\"me-1\"}},\"studio\":{{}},\"follower_count\":{followers}}}";

    /// <summary>
    /// Opens the room in a known calm state: no messages, so the panel does not open by itself, and
    /// the given follower count in the header. It uses up one message request, so callers count on
    /// from 1.
    /// </summary>
    MyRoomActivity OpenQuietly(Home home, int followers)
    {
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        World.Of(home.H.Host.Engine).user.followerCount = followers;
        home.Server.Otherwise(Profile, ProfileReply(followers));
        home.Server.Reply(Messages, MessagePage());
        var room = home.Open();
        // The request is counted before its answer is dealt with, so the end of the refresh is
        // awaited too. Otherwise the empty page could arrive in the middle of the caller's own
        // steps.
        home.Until(() => home.Count(Messages) == 1 && !room.IsRefreshing, "the first look at the messages");
        home.Until(() => room.profileView!.followers!.Text == $"Followers {followers}", "the header");
        home.Settle(0.5);
        return room;
    }

    /// <summary>
    /// Taps the real toggle object instead of calling the room's method, so the button's wiring is
    /// tested along with what it does.
    /// </summary>
    [Fact]
    public void Opening_the_panel_by_its_button_asks_the_messages_and_the_follower_count_anew()
    {
        using var home = new Home();
        var finger = new Lumvex.App.Tests.Social.FingerRig(home.H.Host);
        var room = OpenQuietly(home, 32);
        // The panel must start out closed, or the first tap would close it instead of opening it.
        Assert.False(room.toggleMessage!.isOn);

        // Someone follows while the room is up.
        home.Server.Reply(Messages, MessagePage((7, "follower.follow", "F", 0, 1500)));
        home.Server.Otherwise(Profile, ProfileReply(33));
        var toggle = room.GameObject.Find("MessageToggle")!;
        finger.Tap(toggle);
        home.Until(() => room.messageScrollerController!.datas.Count == 1, "the messages asked on opening");
        home.Until(() => room.profileView!.followers!.Text == "Followers 33", "the new follower in the header");
        home.Settle(0.5);
        // Single also checks that exactly one row is drawn for the one message.
        var row = room.messageScrollerController!.scroller!.ActiveCellViews.Cast<MessageCellView>().Single();
        Assert.Equal("started following you.", row.message!.Text);
        // Opened by hand, the panel stays open with the row.
        Assert.True(room.toggleMessage.isOn);
        // One request from the quiet opening and one from the tap. If the panel's opening led to a
        // second refresh, this would be 3.
        Assert.Equal(2, home.Count(Messages));

        // Closing asks nothing; an empty first page on opening leaves the panel open on its notice rather than shutting it.
        finger.Tap(toggle);
        home.Settle(0.5);
        Assert.False(room.toggleMessage.isOn);
        Assert.Equal(2, home.Count(Messages));
        home.Server.Reply(Messages, MessagePage());
        finger.Tap(toggle);
        // The third request confirms that the panel was asked again on its second opening, and the
        // list being empty confirms that the answer has been applied.
        home.Until(() => home.Count(Messages) == 3 && room.messageScrollerController.datas.Count == 0, "the empty page");
        home.Settle(0.5);
        Assert.True(room.toggleMessage.isOn);
    }

    /// <summary>
    /// An answer with an error code has to look different from an answer with no messages, and the
    /// player has to be able to try again without leaving the panel.
    /// </summary>
    [Fact]
    public void A_message_page_that_failed_shows_the_failure_in_the_open_panel_and_its_retry_loads_the_messages()
    {
        using var home = new Home();
        var finger = new Lumvex.App.Tests.Social.FingerRig(home.H.Host);
        var room = OpenQuietly(home, 32);
        var list = room.messageScrollerController!;
        var failed = list.failedMessage!;
        home.Server.Reply(Messages, "{\"code\":500,\"status\":\"down\"}");
        finger.Tap(room.GameObject.Find("MessageToggle")!);
        // Request 1 was the quiet opening, so the failing one is number 2. The loader has to be
        // gone as well before the retry button is tapped.
        home.Until(() => home.Count(Messages) == 2 && failed.IsShown && !Loader.IsOn(home.H.Host.Engine), "the failed page");
        home.Settle(0.5);
        Assert.True(room.toggleMessage!.isOn);
        // IsShown is the message's own state; this checks that its parents are active too, so that
        // it can really be seen.
        Assert.True(failed.GameObject.ActiveInHierarchy);
        Assert.False(list.emptyMessage!.ActiveInHierarchy, "the failed page reads as no activity");
        Assert.Equal("We couldn't load this list.", failed.GameObject.Find("Text")!.GetComponent<Lumvex.Engine.UI.Label>()!.Text);

        home.Server.Reply(Messages, MessagePage((7, "follower.follow", "F", 0, 1500)));
        finger.Tap(failed.GameObject.Find("Retry")!);
        // The retry sends the third request, and its one message replaces the failure.
        home.Until(() => home.Count(Messages) == 3 && list.datas.Count == 1, "the messages after the retry");
        home.Settle(0.5);
        Assert.False(failed.GameObject.ActiveInHierarchy);
        Assert.True(room.toggleMessage.isOn);
    }

    /// <summary>
    /// Sends no new messages after the first page, so a changed row text can come only from the
    /// clock.
    /// </summary>
    [Fact]
    public void The_rows_times_move_with_the_clock_while_the_panel_is_open()
    {
        const long Now = 1_800_000_000;
        var clock = new Lumvex.Engine.Platform.ManualClock(DateTimeOffset.FromUnixTimeSeconds(Now).UtcDateTime);
        using var home = new Home();
        // Set before the room opens, so the rows measure their age against the manual clock from
        // the first drawing on. The message is created 39 seconds before Now.
        Lumvex.Engine.Platform.Device.Clock = clock;
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        home.Server.Reply(Messages, MessagePage((1, "follower.follow", "F", 0, (int)(Now - 39))));
        var room = home.Open();
        home.Until(() => room.messageScrollerController!.datas.Count == 1 && room.toggleMessage!.isOn, "the panel opening by itself");
        home.Settle(0.3);
        // Looks the row up anew at each use, so the check reads the cell that is active at that
        // moment and not one kept from before.
        MessageCellView Row() => room.messageScrollerController!.scroller!.ActiveCellViews.Cast<MessageCellView>().Single();
        Assert.Equal("39s ago", Row().time!.Text);

        // 39 seconds and another 20 make 59, the last age still written in seconds.
        clock.UtcNow = clock.UtcNow.AddSeconds(20);
        home.Settle(0.2);
        Assert.Equal("59s ago", Row().time!.Text);
        // 59 and 61 make 120 seconds, which is exactly two minutes.
        clock.UtcNow = clock.UtcNow.AddSeconds(61);
        home.Settle(0.2);
        Assert.Equal("2m ago", Row().time!.Text);
    }

    /// <summary>
    /// Takes the hints through each way they could come back while the panel is open, then closes
    /// the panel to see which return.
    /// </summary>
    [Fact]
    public void The_hints_hide_while_the_message_panel_is_open()
    {
        using var home = new Home();
        var room = OpenQuietly(home, 0);
        Assert.All(room.tooltips, t => Assert.True(t.GameObject.ActiveInHierarchy, t.key + " is not shown"));

        // A standing answer, since both opening the panel and coming back from the other screen
        // ask again. It has a message in it because an empty page on a refresh would close the
        // panel.
        home.Server.Otherwise(Messages, MessagePage((1, "follower.follow", "F", 0, 1500)));
        room.OnClickMessageToggle();
        home.Settle(0.5);
        Assert.All(room.tooltips, t => Assert.False(t.GameObject.ActiveInHierarchy, t.key + " shows over the open panel"));
        // Nor does the explore panel's collapse or a return from another screen bring them back over it.
        room.SetExpand();
        room.SetCollapse(true);
        ActivityManager.Push("Post View");
        home.Settle(0.4);
        ActivityManager.Pop();
        home.Settle(1);
        // Makes sure the panel is still open after all this; otherwise hidden hints would prove
        // nothing.
        Assert.True(room.toggleMessage!.isOn);
        Assert.All(room.tooltips, t => Assert.False(t.GameObject.ActiveInHierarchy, t.key + " shows over the open panel"));

        // Closed, the hints come back but the timeline's, which the explore panel's use dropped for good.
        room.OnClickMessageToggle();
        // Checked without any settling, so closing the panel has to bring the hints back at once.
        Assert.Equal([TooltipKeys.Profile, TooltipKeys.Street], room.tooltips.Where(t => t.GameObject.ActiveInHierarchy).Select(t => t.key));
    }

    /// <summary>
    /// With nothing stored, the message from 1500 counts as new and the panel opens by itself. What
    /// is checked is that one click then closes it and takes the refresh button away with it.
    /// </summary>
    [Fact]
    public void A_new_message_while_closed_shows_the_mark_until_the_panel_is_switched()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        home.Server.Reply(Messages, MessagePage((1, "follower.follow", "F", 0, 1500)));
        var room = home.Open();
        home.Until(() => room.messageScrollerController!.datas.Count == 1, "the messages");
        home.Settle(0.3);
        // New and closed: the panel switched itself open, which clears the mark.
        Assert.True(room.toggleMessage!.isOn);
        room.OnClickMessageToggle();
        Assert.False(room.toggleMessage.isOn);
        // The refresh button belongs to the open panel, so it has to go in the same step as the
        // toggle.
        Assert.False(room.btnMessageRefresh!.ActiveSelf);
    }

    /// <summary>
    /// Calls the room's receive handler with the loaded message itself, because collecting changes
    /// that object and the row is drawn from it.
    /// </summary>
    [Fact]
    public void Collecting_a_message_acorns_sets_the_balance_once_and_hides_the_button()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        home.Server.Reply(Messages, MessagePage((2, "room.touched", "R", 3, 900)));
        // The answer carries a balance of 303, while the message is worth 3. The balance is
        // expected to be the answer's figure.
        home.Server.Reply("user/receive_social_money", "{\"code\":200,\"money\":303}");
        var room = home.Open();
        home.Until(() => room.messageScrollerController!.datas.Count == 1, "the message");
        var message = room.messageScrollerController!.datas[0];
        room.OnClickReceiveMessageAcorn(message);
        // Setting the message's money to 0 is how it is marked as collected, and that is what
        // later redraws go by.
        home.Until(() => message.money == 0, "the acorns");
        home.Settle(0.3);
        Assert.Equal(303, Lumvex.App.Shell.Users.World.Of(home.H.Host.Engine).acorn);
        Assert.Equal(1, home.Count("user/receive_social_money"));
        Assert.Contains("\"message_id\":2", home.Server.Seen.Last(s => s.Path == "user/receive_social_money").Body);
        // Collected, the row's receive button stays gone through the list's redraws.
        var row = room.messageScrollerController.scroller!.ActiveCellViews.Cast<MessageCellView>().Single();
        Assert.False(row.getAcornButton!.ActiveSelf);
        // Redraws from the data. If collecting had only hidden the button on the cell, it would
        // show again here.
        room.messageScrollerController.Refresh();
        Assert.False(row.getAcornButton.ActiveSelf);
        // Messages come 15 a page.
        Assert.Contains("\"page\":0,\"count\":15", home.Server.Seen.First(s => s.Path == Messages).Body);
    }

    /// <summary>
    /// The mark on a row depends on a reference time that moves with each first page, so a message
    /// that was new once is not new after the next refresh.
    /// </summary>
    [Fact]
    public void After_a_refresh_only_messages_newer_than_the_newest_loaded_before_are_new()
    {
        using var home = new Home();
        var store = home.H.Store;
        store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // From 1000 the first page raises the stored time to 1500, and the refresh compares with
        // that. Message 4 at 1600 is new, message 1 at exactly 1500 is not, since equal is not
        // newer, and message 2 at 900 is not.
        store.SetInt(MyRoomActivity.MessageTimeKey, 1000);
        home.Server.Reply(Messages, MessagePage((1, "follower.follow", "F", 0, 1500)));
        home.Server.Reply(Messages, MessagePage((4, "follower.follow", "F", 0, 1600), (1, "follower.follow", "F", 0, 1500), (2, "room.touched", "R", 0, 900)));
        var room = home.Open();
        var list = room.messageScrollerController!;
        home.Until(() => list.datas.Count == 1, "the first page");
        home.Settle(0.3);
        room.OnClickMessageRefresh();
        home.Until(() => list.datas.Count == 3, "the refresh");
        home.Settle(0.3);
        // Keyed by message id, so the check does not depend on the order in which the scroller
        // lists its active cells.
        var marks = list.scroller!.ActiveCellViews.Cast<MessageCellView>().ToDictionary(c => c.data!.messageId, c => c.newTag!.ActiveSelf);
        Assert.Equal((true, false, false), (marks[4], marks[1], marks[2]));
    }

    /// <summary>
    /// Kind and type decide together. "R" visits only with "room.touched", and a follow type under
    /// the unknown kind "X" does nothing.
    /// </summary>
    [Theory]
    [InlineData("F", "follower.follow", true)]
    [InlineData("R", "room.touched", true)]
    [InlineData("R", "room.other", false)]
    [InlineData("X", "follower.follow", false)]
    public void A_message_visits_the_sender_by_its_kind_and_a_failed_visit_uncovers_with_a_toast(string kind, string type, bool visits)
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // The visit is made to fail so that the room stays in place and the clearing up afterwards
        // can be seen: the toast and the lifted cover.
        home.Server.Reply("room/visit", "{\"code\":1099,\"status\":\"down\"}");
        var room = home.Open();
        home.Settle(1);
        room.OnClickMessage(new SocialMessageData { messageId = 9, contentType = kind, messageType = type, fromMid = "s9" });
        // A visit has visible effects to wait for. Where none is expected there is only time to
        // pass, long enough for a wrong request to have gone out.
        if (visits) home.Until(() => home.H.Logs.Any(l => l.Message == "toast: error") && Fader.Of(home.H.Host.Engine).Alpha < 0.01f, "the toast and the cover gone");
        else home.Settle(1.5);
        Assert.Equal(visits ? 1 : 0, home.Count("room/visit"));
        if (!visits) return;
        Assert.Contains("\"host_mid\":\"s9\"", home.Server.Seen.Single(s => s.Path == "room/visit").Body);
        Assert.Contains(home.H.Logs, l => l.Message == "toast: error");
        Assert.True(Fader.Of(home.H.Host.Engine).Alpha < 0.01f, "the cover stayed");
        // The failed visit leaves no screen behind; the player is still at home.
        Assert.Equal(0, ActivityManager.Count(home.H.Host.Engine));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_explore_handle_opens_the_panel_with_its_hint_unless_the_hint_was_closed_for_good(bool closedBefore, bool shown)
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // Stored before the room opens. True means the hint was closed for good in an earlier
        // session.
        home.H.Store.SetBool("tooltip.timeline.in", closedBefore);
        var room = home.Open();
        home.Settle(1);
        // Found by object name among all the room's buttons; Single fails if the name is missing
        // or used twice.
        var handle = room.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().Single(b => b.GameObject.Name == "Handle");
        handle.Press();
        home.Settle(0.5);
        // The panel opens in both cases. Only the hint dialog depends on the stored setting.
        Assert.Equal(1, room.timelineMode);
        Assert.Equal(shown, DialogManager.Top(home.H.Host.Engine) is Lumvex.App.Social.DialogTimelineTooltip);
    }

    /// <summary>
    /// Uses two of the three features and checks that their hints are dropped while the untouched
    /// one stays.
    /// </summary>
    [Fact]
    public void The_home_room_places_its_one_time_hints_and_a_used_feature_drops_its_hint_for_good()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        var room = home.Open();
        home.Settle(1);
        string[] keys = [TooltipKeys.Profile, TooltipKeys.Timeline, TooltipKeys.Street];
        // The order is checked as well as the set, so adding a hint or moving one needs a change
        // here.
        Assert.Equal(keys, room.tooltips.Select(t => t.key));
        Assert.All(room.tooltips, t => Assert.True(t.GameObject.ActiveInHierarchy, t.key + " is not shown"));
        Assert.All(room.tooltips, t => Assert.False(string.IsNullOrWhiteSpace(t.GetComponentInChildren<Lumvex.Engine.UI.Label>()!.Text)));

        room.OnClickStreet();
        home.Settle(1);
        ActivityManager.Pop();
        home.Settle(1);
        // The setting is stored under the hint's own key, which is what keeps the hint away in
        // later sessions.
        Assert.True(home.H.Store.GetBool(TooltipKeys.Street, false));
        // Opening the explore panel is using the timeline.
        room.SetExpand();
        room.SetCollapse(true);
        home.Settle(0.5);
        // The street hint went with the visit to the street and the timeline hint with the explore
        // panel, so the profile hint is the only one left.
        Assert.Equal([TooltipKeys.Profile], room.tooltips.Where(t => t.GameObject.ActiveSelf).Select(t => t.key));
    }

    [Fact]
    public void The_open_shop_menu_has_no_hint_over_it_and_closes_on_the_way_to_the_market()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        ScreenStandIns.Register(home.H.Host.Engine, "Market View");
        var room = home.Open();
        home.Settle(1);
        var street = room.tooltips.Single(t => t.key == TooltipKeys.Street);
        Assert.True(street.GameObject.ActiveInHierarchy);

        room.OnClickShops();
        Assert.True(room.shopSubMenu!.ActiveSelf);
        Assert.All(room.tooltips, t => Assert.False(t.GameObject.ActiveInHierarchy, t.key + " shows over the shop menu"));
        // Leaves for the market with the menu still open; nothing in the test closes it.
        room.OnClickShowcase();
        home.Until(() => ActivityManager.GetActivity()?.name == "Market View", "the market");
        ActivityManager.Pop();
        home.Settle(1);
        // Found closed on the return, with the hint back, so leaving for the market must have
        // closed it.
        Assert.False(room.shopSubMenu.ActiveSelf);
        Assert.True(street.GameObject.ActiveInHierarchy);

        // Closing it by its own button brings the hints back.
        room.OnClickShops();
        // The same click closes the open menu, so the pair of clicks ends where it began.
        room.OnClickShops();
        Assert.True(street.GameObject.ActiveInHierarchy);
    }

    /// <summary>
    /// Looks at the middle of a visit, a state that passes quickly unless the answer is held back.
    /// </summary>
    [Fact]
    public void While_a_visit_is_asked_the_spinner_shows_over_the_cover()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // Keeps the visit unanswered until it is called, so the cover and the spinner stay up for
        // the checks. The queued failure is what it then lets through.
        var visit = home.Server.Hold("room/visit");
        home.Server.Reply("room/visit", "{\"code\":1099,\"status\":\"down\"}");
        var room = home.Open();
        home.Settle(1);
        room.OnClickMessage(new SocialMessageData { messageId = 9, contentType = "F", messageType = "follower.follow", fromMid = "s9" });
        home.Until(() => home.Server.Seen.Any(s => s.Path == "room/visit"), "the visit asked");
        home.Settle(0.8);
        // Compared to two decimals, as a fade may end very close to 1.
        Assert.Equal(1f, Fader.Of(home.H.Host.Engine).Alpha, 2);
        Assert.True(Loader.IsOn(home.H.Host.Engine) && Loader.Of(home.H.Host.Engine).image!.ActiveSelf, "the spinner is up");
        // The two are on canvases of their own, and the one with the higher sort order is drawn on
        // top.
        Assert.True(Loader.Of(home.H.Host.Engine).GetComponent<Lumvex.Engine.UI.Canvas>()!.SortOrder > Fader.Of(home.H.Host.Engine).GetComponent<Lumvex.Engine.UI.Canvas>()!.SortOrder,
            "the spinner lies under the cover");
        // Lets the answer go once the checks are done, so the request is not left hanging when the
        // app is disposed of.
        visit();
    }

    /// <summary>
    /// The second column is the screen's name and the third is the content type that the screen is
    /// handed.
    /// </summary>
    [Theory]
    [InlineData("G", "GachaPlay View", "gacha")]
    [InlineData("C", "Codi View", "coordination")]
    [InlineData("M", "SalesItem View", "market")]
    [InlineData("I", "CustomizedItem View", "itemset")]
    [InlineData("P", "Comment View", "post")]
    public void A_message_about_a_thing_opens_its_screen_with_a_bare_reference(string kind, string screen, string type)
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        var room = home.Open();
        home.Settle(0.5);
        // Only the kind and the id are set, so for these five kinds the screen is chosen without
        // looking at the message type.
        room.OnClickMessage(new SocialMessageData { contentType = kind, contentId = 44 });
        // Read straight after the click, so the screen has to be pushed within the call and not
        // after an answer.
        var top = ActivityManager.GetActivity()!;
        // Placeholders are titled by their screen name; the outfit screen is built.
        Assert.Equal(screen, top is Lumvex.App.Outfit.CodiActivity ? Lumvex.App.Outfit.CodiActivity.Key.Name : top.name);
        // The screen gets its reference in the bundle under "content". For kind "M" that is the
        // type "market" with the id 44.
        var content = top.GetBundleObject<Content>("content")!;
        Assert.Equal((type, 44), (content.contentType, content.contentId));
    }

    /// <summary>Every message type: the text and badge its row draws, and where a tap on the row leads (by what
    /// the message is about; a follow and a room touch visit the sender). Each is drawn into a row that showed a
    /// comment, so a type that writes no text must not keep the comment's.</summary>
    [Fact]
    public void Each_message_type_draws_its_text_and_badge_and_a_tap_on_its_row_opens_what_it_is_about()
    {
        // Marks the table rows that lead to a visit instead of a screen. It is not the name of a
        // screen.
        const string Visit = "visit";
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // Every return home asks the page again; both visits fail.
        for (var i = 0; i < 30; i++) home.Server.Reply(Messages, MessagePage((1, "follower.follow", "F", 0, 1500)));
        // One failure for each of the two table rows marked as a visit, the follow and the room
        // touch.
        for (var i = 0; i < 2; i++) home.Server.Reply("room/visit", "{\"code\":1099,\"status\":\"down\"}");
        var room = home.Open();
        home.Until(() => room.messageScrollerController!.datas.Count == 1, "the message");
        home.Settle(0.5);
        // The expected texts are looked up by key, so a change of wording does not break the
        // table, while a type that uses the wrong key still does.
        string K(string key) => Lumvex.App.Shell.Text.StringManager.GetString(key);
        var tome = K("message.tome") + " ";
        (string Type, string Kind, string? Payload, string Text, string? Badge, string? Opens)[] table =
        [
            ("follower.follow", "F", null, K("message.follow"), null, Visit),
            ("coordination.like", "C", null, K("message.snap.like"), "Heart", "Codi View"),
            ("itemset.like", "I", null, K("message.itemset.like"), "Heart", "CustomizedItem View"),
            ("market.like", "M", null, K("message.itemset.like"), "Heart", "SalesItem View"),
            ("gacha.like", "G", null, K("message.gacha.like"), "Like", "GachaPlay View"),
            ("post.like", "P", null, K("message.post.like"), "Like", "Comment View"),
            ("coordination.comment.like", "C", null, K("message.comment.like"), "Like", "Codi View"),
            ("itemset.comment.like", "I", null, K("message.comment.like"), "Like", "CustomizedItem View"),
            ("market.comment.like", "M", null, K("message.comment.like"), "Like", "SalesItem View"),
            ("gacha.comment.like", "G", null, K("message.comment.like"), "Like", "GachaPlay View"),
            ("post.comment.like", "P", null, K("message.comment.like"), "Like", "Comment View"),
            ("room.touched", "R", null, K("message.touched"), "Hand", Visit),
            ("coordination.sold.itemset", "C", null, K("message.codi.sold"), null, "Codi View"),
            ("coordination.comment", "C", "Nice bag", "Nice bag", null, "Codi View"),
            ("itemset.comment", "I", "Soft colour", "Soft colour", null, "CustomizedItem View"),
            ("market.comment", "M", "In blue?", "In blue?", null, "SalesItem View"),
            ("gacha.comment", "G", "Third try", "Third try", null, "GachaPlay View"),
            ("post.comment", "P", "Same here", "Same here", null, "Comment View"),
            // Outside the table: no text or badge, not the comment the row showed before.
            ("studio.comment", "X", "Not ours", "", null, null),
            ("coordination.comment.mention", "C", "@you look", tome + "@you look", null, "Codi View"),
            ("itemset.comment.mention", "I", "@you style", tome + "@you style", null, "CustomizedItem View"),
            ("market.comment.mention", "M", "@you sale", tome + "@you sale", null, "SalesItem View"),
            ("gacha.comment.mention", "G", "@you try", tome + "@you try", null, "GachaPlay View"),
            ("post.comment.mention", "P", "@you agreed", tome + "@you agreed", null, "Comment View"),
            // A comment without its text shows an empty line.
            ("post.comment", "P", null, "", null, "Comment View"),
            ("", "X", "No type", "", null, null),
        ];
        // The number of visits expected so far. Comparing the running total after each row pins a
        // stray visit on the row that caused it.
        var visits = 0;
        foreach (var (type, kind, payload, text, badge, opens) in table)
        {
            var what = type + "/" + kind;
            // The live row (a return home refreshes the list), last showing a comment.
            home.Until(() => room.messageScrollerController!.scroller!.ActiveCellViews.Count == 1, what + ": the row");
            // Fetched again for every row of the table, because the refresh after a return may
            // have put a different cell in place.
            var cell = room.messageScrollerController!.scroller!.ActiveCellViews.Cast<MessageCellView>().Single();
            var rowButton = cell.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().Single(b => b.GameObject.Name == "Row");
            cell.SetData(0, new SocialMessageData { messageId = 6, messageType = "post.comment", contentType = "P", payload = "Before" });
            cell.SetData(0, new SocialMessageData { messageId = 7, messageType = type, contentType = kind, contentId = 44, payload = payload, fromMid = "s7", createdAt = 1400 });
            // Written as a condition with a message of its own so that a failure names the table
            // row; a plain comparison would show only the two texts.
            Assert.True(text == cell.message!.Text, $"{what}: \"{cell.message.Text}\" not \"{text}\"");
            // The left side is the expected badge name, or nothing when badge is null. The right
            // side is the names of all the badges switched on, so a second badge left on fails as
            // well.
            Assert.True(new[] { "Heart", "Like", "Hand" }.Where(n => n == badge).SequenceEqual(
                new[] { cell.heart!, cell.like!, cell.hand! }.Where(b => b.ActiveSelf).Select(b => b.Name)), what + ": badge");
            rowButton.Press();
            // Where no screen is expected there is nothing to wait for. A visit gets 1.5 seconds
            // for its request to fail and the cover to lift, and a row that leads nowhere gets
            // 0.3.
            if (opens is null or Visit) home.Settle(opens == Visit ? 1.5 : 0.3);
            else home.Until(() => ActivityManager.Count(home.H.Host.Engine) > 0, what + ": a screen");
            if (opens == Visit) visits++;
            Assert.True(visits == home.Count("room/visit"), what + ": visits");
            var top = ActivityManager.Count(home.H.Host.Engine) > 0 ? ActivityManager.GetActivity() : null;
            var shown = top is Lumvex.App.Outfit.CodiActivity ? Lumvex.App.Outfit.CodiActivity.Key.Name : top?.name;
            // A visit is expected to show no screen either, since both are made to fail.
            Assert.True((opens == Visit ? null : opens) == shown, $"{what}: opened {shown}");
            // Nothing was opened, so there is no bundle to check and no screen to pop.
            if (top == null) continue;
            Assert.Equal(44, top.GetBundleObject<Content>("content")!.contentId);
            ActivityManager.Pop();
            home.Until(() => ActivityManager.Count(home.H.Host.Engine) == 0, what + ": back home");
            // The return asks the gift box and then the messages again.
            home.Settle(0.5);
        }
    }
}
