/*
 * Runs the gift and delivered-set screens inside a test host whose HTTP service is answered by a
 * scripted server, and checks both what they show and what they send. Nearly every test builds its
 * own GiftRig, which registers the templates, starts the app and pushes a base screen. Replies and
 * store records have to be in place before the dialog or screen opens, because opening is what
 * reads them or sends the first request. A test then waits with Until, lets frames or time pass
 * with Step or Settle, and asserts on the widgets, on the paths and bodies the server recorded,
 * and on per-engine state such as DeliveredItemManager and ToastManager.
 */
using Lumvex.App.Shared;
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Worlds.Rooms;
using Lumvex.App.Worlds;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Conversation;

/// <summary>The gift box, "Gift View", "ItemGift View" and the delivered dialogs against scripted replies.</summary>
public class GiftTests
{
    /// <summary>
    /// One test's app host together with the server that answers it. Each test disposes its rig, so
    /// stores, toasts and dialogs held by the engine do not carry over to the next case.
    /// </summary>
    sealed class GiftRig : IDisposable
    {
        public readonly ServiceRig H;
        /// <summary>
        /// Built by a field initialiser, which runs before the constructor body, so it exists when
        /// the HttpService is made around it.
        /// </summary>
        public readonly PathServer Server = new();

        public GiftRig()
        {
            // A test may hold a reply back with Server.Hold; this timeout decides how long such a
            // request can stay open before it fails.
            H = new ServiceRig(http: new HttpService(Server) { Timeout = Settling.HeldLimit });
            var e = H.Host.Engine;
            // All templates have to be registered before StartApp and the first Push or Show,
            // since screens and dialogs are built from what the engine has registered.
            ShellTemplates.Register(e);
            AvatarTemplates.Register(e);
            LinkTemplates.Register(e);
            Lumvex.App.Tests.Worlds.WorldRegistrations.Register(e);
            WalletTemplates.Register(e);
            GiftScreens.Register(e);
            engineModels(e);
            ScreenStandIns.Register(e);
            // Most tests compare English titles, so the language is fixed before the app starts;
            // the language test changes it afterwards.
            Lumvex.App.Shell.AppState.Of(e).Language = "en";
            H.StartApp("me-1", "t1");
            // The delivered announcement lives only over a base screen.
            ActivityManager.Push("Post View");
            // Set on the screen that is active now, so it must follow the Push above.
            ActivityManager.Of(H.Host.Engine).__activeActivity!.baseActivity = true;
            Settle(0.4);
        }

        static void engineModels(Lumvex.Engine.Engine e)
        {
            // Registers the dialog only if no earlier registration has taken its path, so an
            // existing builder is kept.
            if (!e.Templates.Has(DialogOpenItem.TemplatePath)) e.Templates.Register(DialogOpenItem.TemplatePath, DialogOpenItem.BuildTemplate);
        }

        /// <summary>
        /// Steps the host until the condition holds and fails with the given words if the limit
        /// passes first. The condition is evaluated again and again, so it must only read state.
        /// </summary>
        public void Until(Func<bool> condition, string what) =>
            Assert.True(H.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);

        /// <summary>
        /// Lets time pass without waiting for anything in particular. Server.Parked goes in as a
        /// lambda, so its current value is read at each check and not just once at the call.
        /// </summary>
        public void Settle(double seconds = 0.8) =>
            H.Host.Settle(seconds, () => Server.Parked);

        /// <summary>
        /// Matches the whole path, so "gift/receive_text" is not counted for "gift/receive_money".
        /// </summary>
        public int Count(string path) => Server.Paths.Count(p => p == path);

        /// <summary>
        /// Gives the latest body sent to the path. A test that must see every send, in order, reads
        /// Server.Seen itself.
        /// </summary>
        public string? LastBody(string path) => Server.Seen.LastOrDefault(s => s.Path == path).Body;

        public void Dispose() => H.Dispose();
    }

    const string GiftList = "gift/get_list";

    /// <summary>
    /// The reply has no title_ko or message_ko, so the "ko" case checks that a language without
    /// texts of its own falls back to the English ones.
    /// </summary>
    [Theory]
    [InlineData("en", "Hello", "Read me")]
    [InlineData("ja", "こんにちは", "読んでね")]
    [InlineData("ko", "Hello", "Read me")]
    public void The_box_shows_each_gift_in_the_apps_language_with_its_kinds_icon(string language, string title, string message)
    {
        using var rig = new GiftRig();
        // Changed after the rig has set "en" and before the box opens, so the rows are filled in
        // the language under test.
        Lumvex.App.Shell.AppState.Of(rig.H.Host.Engine).Language = language;
        rig.Server.Reply(GiftList, "{\"code\":200,\"page\":0,\"count\":2,\"gift_list\":[" +
            "{\"gift_id\":1,\"gift_type\":\"T\",\"title_en\":\"Hello\",\"title_ja\":\"こんにちは\",\"message_en\":\"Read me\",\"message_ja\":\"読んでね\",\"sent_at\":100}," +
            "{\"gift_id\":2,\"gift_type\":\"X\",\"title_en\":\"Odd\"}]}");
        DialogGiftMessage.Show(null);
        // Waits for the two gifts and not just for the dialog, which can be on top before its list
        // has been answered; Rows is read right after this.
        rig.Until(() => DialogManager.Top(rig.H.Host.Engine) is DialogGiftMessage { giftScrollerController.list.Count: 2 }, "the box");
        var rows = ((DialogGiftMessage)DialogManager.Top(rig.H.Host.Engine)!).giftScrollerController.Rows.ToList();
        Assert.Equal((title, message), (rows[0].title.Text, rows[0].message.Text));
        Assert.Equal((false, false, true), (rows[0].acorn.ActiveSelf, rows[0].coupon.ActiveSelf, rows[0].text.ActiveSelf));
        // A kind of its own: no icon, and its button sends nothing.
        Assert.Equal((false, false, false), (rows[1].acorn.ActiveSelf, rows[1].coupon.ActiveSelf, rows[1].text.ActiveSelf));
        rows[1].recvButton.Press();
        // That nothing was sent can only be judged after a request has had time to go out.
        rig.Settle(0.3);
        // The prefix covers both receive_text and receive_money.
        Assert.DoesNotContain(rig.Server.Paths, p => p.StartsWith("gift/receive", StringComparison.Ordinal));
    }

    /// <summary>
    /// An empty list, an error code and a body that cannot be parsed must all end the same way: the
    /// callback runs and no dialog is left.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"page\":0,\"count\":0,\"gift_list\":[]}")]
    [InlineData("{\"code\":500,\"status\":\"down\"}")]
    [InlineData("not json")]
    public void An_empty_or_failed_box_closes_at_once_and_calls_back(string reply)
    {
        using var rig = new GiftRig();
        rig.Server.Reply(GiftList, reply);
        var called = 0;
        DialogGiftMessage.Show(() => called++);
        rig.Until(() => called == 1, "the callback");
        // The callback may run before the dialog has left the stack, so the count is read after a
        // short wait.
        rig.Settle(0.5);
        Assert.Equal(0, DialogManager.Count(rig.H.Host.Engine));
        // The veil keeps its shortest life, counted in frames, however few the reply took.
        rig.Until(() => !Loader.IsOn(rig.H.Host.Engine), "the veil to go");
    }

    [Fact]
    public void A_text_gift_shows_its_message_on_a_card_and_its_button_goes()
    {
        using var rig = new GiftRig();
        rig.Server.Reply(GiftList, "{\"code\":200,\"page\":0,\"count\":1,\"gift_list\":[{\"gift_id\":5,\"gift_type\":\"T\",\"title_en\":\"Hi\",\"message_en\":\"Welcome aboard\"}]}");
        DialogGiftMessage.Show(null);
        rig.Until(() => DialogManager.Top(rig.H.Host.Engine) is DialogGiftMessage { giftScrollerController.list.Count: 1 }, "the box");
        // The row is fetched while the box is still on top. Once the button is pressed the message
        // card covers it, and the same cast of Top would fail.
        var row = ((DialogGiftMessage)DialogManager.Top(rig.H.Host.Engine)!).giftScrollerController.Rows.ToList()[0];
        row.recvButton.Press();
        rig.Until(() => DialogManager.Top(rig.H.Host.Engine) is DialogGetMessage, "the message card");
        Assert.Equal("Welcome aboard", ((DialogGetMessage)DialogManager.Top(rig.H.Host.Engine)!).text!.Text);
        Assert.Equal("{\"gift_id\":5}", rig.LastBody("gift/receive_text"));
        // The row belongs to the box beneath the card, so the button is gone before the card is
        // closed.
        Assert.False(row.recvButton.GameObject.ActiveSelf);
    }

    // An acorn gift taken before (1103) credits nothing now: no card of acorns, the service's word instead.
    [Theory]
    [InlineData("{\"code\":200,\"money\":130}", true, 130)]
    [InlineData("{\"code\":1103,\"status\":\"had it\",\"money\":100}", false, 100)]
    public void An_acorn_gift_shows_its_card_only_when_the_service_credits_it(string reply, bool card, int balance)
    {
        using var rig = new GiftRig();
        // Starting from 100, the gift's 30 acorns lead to the 130 in the crediting reply, while
        // the 1103 reply repeats 100.
        Lumvex.App.Shell.Users.World.Of(rig.H.Host.Engine).acorn = 100;
        rig.Server.Reply(GiftList, "{\"code\":200,\"page\":0,\"count\":1,\"gift_list\":[{\"gift_id\":8,\"gift_type\":\"M\",\"gift_count\":30,\"title_en\":\"Acorns\"}]}");
        rig.Server.Reply("gift/receive_money", reply);
        var box = DialogGiftMessage.Show(null);
        rig.Until(() => box.giftScrollerController.list.Count == 1, "the box");
        var row = box.giftScrollerController.Rows.ToList()[0];
        row.recvButton.Press();
        // Both halves are needed. The count rises when the request reaches the server, before its
        // reply is handled, and the loader is also off before the request starts.
        rig.Until(() => rig.Count("gift/receive_money") == 1 && !Loader.IsOn(rig.H.Host.Engine), "the receive answered");
        rig.H.Host.Step(3);
        // Looks through the whole stack, so a card would be found even if another dialog lay above
        // it.
        var acorns = DialogManager.Of(rig.H.Host.Engine).stack.OfType<Lumvex.App.Economy.DialogGetAcorn>().ToList();
        // The card shows the gift's own count, 30, and not the new balance of 130.
        Assert.Equal(card ? [30] : Array.Empty<int>(), acorns.Select(d => d.acorn));
        // The toast is the app's string for the code, not the "had it" status from the reply.
        Assert.Equal(card ? [] : [StringManager.GetString("error.1103")], ToastManager.Of(rig.H.Host.Engine).list.Select(t => t.text));
        // Holds in both cases: a gift the service says was taken before cannot be asked for again
        // either.
        Assert.False(row.recvButton.GameObject.ActiveSelf);
        Assert.Equal(balance, Lumvex.App.Shell.Users.World.Of(rig.H.Host.Engine).acorn);
        Assert.Equal("{\"gift_id\":8}", rig.LastBody("gift/receive_money"));
    }

    // Rows are recycled: a row scrolled away and back shows the state of the gift it now holds, never the one it held.
    [Fact]
    public void A_full_box_scrolls_its_rows_of_183_and_a_received_gift_stays_received_when_scrolled_back()
    {
        using var rig = new GiftRig();
        var input = new Lumvex.Engine.Input.ScriptedInputSource();
        // Replaces the input source so that taps and drags pass through the input system;
        // scrolling is driven by pointer movement here, not by setting a position.
        rig.H.Host.Engine.GetSystem<Lumvex.Engine.Input.InputSystem>().Source = input;
        // Hides the class's static Tap within this test. That one presses the button directly,
        // while this one moves a pointer to the target's centre, with frames between the steps so
        // that each pointer state is seen.
        void Tap(GameObject target)
        {
            input.MoveTo(target.Rect.WorldBounds.Center);
            rig.H.Host.Step();
            input.Press();
            rig.H.Host.Step(2);
            input.Release();
            rig.H.Host.Step(2);
        }
        void Drag(Vector2 from, float dy)
        {
            input.Press(from);
            rig.H.Host.Step();
            // Moves in ten equal steps, one per frame: a dy of 1600 goes 160 at a time and ends
            // exactly 1600 from the start. The wait after the release lets the list come to rest.
            for (var i = 1; i <= 10; i++)
            {
                input.MoveTo(from + new Vector2(0, dy * i / 10));
                rig.H.Host.Step();
            }
            input.Release();
            rig.Settle(1);
        }
        var gifts = string.Join(",", Enumerable.Range(1, 10).Select(i => $"{{\"gift_id\":{i},\"gift_type\":\"T\",\"title_en\":\"Gift {i}\",\"message_en\":\"Note {i}\"}}"));
        rig.Server.Reply(GiftList, "{\"code\":200,\"page\":0,\"count\":10,\"gift_list\":[" + gifts + "]}");
        rig.Server.Reply("gift/receive_text", "{\"code\":200}");
        var box = DialogGiftMessage.Show(null);
        rig.Until(() => box.giftScrollerController.list.Count == 10, "the box");
        rig.Settle(0.5);
        var list = box.giftScrollerController;
        // Ten rows of 183 with a gap of 8 between neighbours only, so nine gaps: 1830 + 72 = 1902.
        // The size covers all gifts, although fewer rows exist.
        Assert.Equal(10 * 183 + 9 * 8, list.scroller.ContentSize);
        Assert.True(list.Rows.Count() < 10, "every row made at once");

        var first = list.Rows.First();
        Assert.Equal("Gift 1", first.title.Text);
        Tap(first.recvButton.GameObject);
        rig.Until(() => DialogManager.Top(rig.H.Host.Engine) is DialogGetMessage, "the message card");
        Assert.Equal("{\"gift_id\":1}", rig.LastBody("gift/receive_text"));
        // The card must be closed before the drags, as it lies over the list.
        DialogManager.Top(rig.H.Host.Engine)!.SetClose();
        rig.Settle(0.5);

        var centre = list.scroller.Rect.WorldBounds.Center;
        // Pulling the rows up (y grows upward) brings the last gift in, waiting.
        Drag(centre, 1600);
        // Rows is read again after each drag, because a row object kept from before may by now
        // hold another gift.
        var last = list.Rows.Last();
        Assert.Equal(("Gift 10", true), (last.title.Text, last.recvButton.GameObject.ActiveSelf));
        Drag(centre, -1600);
        first = list.Rows.First();
        // The first gift's state has to come from the gift and not from the row object, which may
        // have shown others in between.
        Assert.Equal(("Gift 1", false, true), (first.title.Text, first.recvButton.GameObject.ActiveSelf, first.received.GameObject.ActiveSelf));
        // Still one request: neither the drags nor the refilled rows sent another.
        Assert.Equal(1, rig.Count("gift/receive_text"));
    }

    /// <summary>
    /// No rig is built, so the null has to come without any reply from a server.
    /// </summary>
    [Fact]
    public void The_gift_link_preview_opens_nothing_for_the_id_0() => Assert.Null(DialogOpenGift.Show(0));

    /// <summary>
    /// Each case is a reply, the expected toast (null for none) and whether the screen stays. Codes
    /// 1101 to 1103 are shown through the app's own strings, while code 500 shows the status as
    /// sent.
    /// </summary>
    public static TheoryData<string, string?, bool> GiftAnswers => new()
    {
        { "{\"code\":200}", null, true },
        { "{\"code\":1101,\"status\":\"ended\"}", "error.1101", false },
        { "{\"code\":1102,\"status\":\"all taken\"}", "error.1102", false },
        { "{\"code\":1103,\"status\":\"had one\"}", "error.1103", false },
        { "{\"code\":500,\"status\":\"broken\"}", "broken", false },
    };

    [Theory]
    [MemberData(nameof(GiftAnswers))]
    public void Gift_View_takes_the_set_as_it_shows_and_a_refusal_or_failure_toasts_and_pops(string reply, string? toast, bool stays)
    {
        using var rig = new GiftRig();
        rig.Server.Reply("market/receive_gift_itemset", reply);
        var set = new ItemSetData { contentId = 6000002, name = "Sky hoodie", user = new Lumvex.App.Shell.Users.UserData { nickname = "Sora" } };
        {
            var screen = (GiftActivity)ActivityManager.Push(GiftActivity.Key.Name, new() { ["itemset"] = set })!;
            // No button is pressed: pushing the screen is enough to send the request.
            rig.Until(() => rig.Count("market/receive_gift_itemset") == 1 && !Loader.IsOn(rig.H.Host.Engine), "the take");
            rig.H.Host.Step(2);
            var toasts = ToastManager.Of(rig.H.Host.Engine).list.Select(t => t.text).ToArray();
            // An expected value that starts with "error." is a string key to look up; any other,
            // such as "broken", is the toast text itself.
            if (toast == null) Assert.Empty(toasts);
            else Assert.Equal(toast.StartsWith("error.", StringComparison.Ordinal) ? StringManager.GetString(toast) : toast, Assert.Single(toasts));
            // Leaving the screen takes time, so which screen is active is judged only after this
            // wait.
            rig.Settle(0.8);
            Assert.Equal("{\"itemset_id\":6000002}", rig.LastBody("market/receive_gift_itemset"));
            // The nickname comes from the set passed in the bundle, as no reply carries it. The
            // check therefore holds for refusals too, through the reference kept to the popped
            // screen.
            Assert.Equal(StringManager.GetStringFormat("gift.005", "Sora"), screen.desc!.Text);
            Assert.Equal(stays, ActivityManager.GetActivity() is GiftActivity);
            // A taken set offers no get again.
            if (stays)
                Assert.Equal((false, StringManager.GetString("GiftView.003")),
                    (screen.getButton!.Interactable, screen.getButton.GetComponentInChildren<Lumvex.Engine.UI.Label>()!.Text));
        }
    }

    /// <summary>
    /// Builds the service's answer about one set's gifting. A null message leaves the field out,
    /// while "" sends it empty. Of the five closing braces, one ends the interpolation and two
    /// doubled pairs close gift_itemset and the reply. The message is inserted as it stands, so it
    /// must need no JSON escaping.
    /// </summary>
    static string GiftState(int can, int received, int max, string? message) =>
        $"{{\"code\":200,\"gift_itemset\":{{\"can_give\":{can},\"received_count\":{received},\"max_count\":{max}{(message == null ? "" : $",\"message\":\"{message}\"")}}}}}";

    [Fact]
    public void ItemGift_View_shows_what_is_left_and_next_turns_gifting_on_with_the_prefilled_message_and_shows_the_link()
    {
        using var rig = new GiftRig();
        // Gifting is off, 3 of 10 have been received, and the message is empty rather than
        // missing.
        rig.Server.Reply("market/get_gift_itemset", GiftState(0, 3, 10, ""));
        var set = new MstItemSet { contentId = 6000010, name = "Mine" };
        var screen = (ItemGiftActivity)ActivityManager.Push(ItemGiftActivity.Key.Name, new() { ["itemset"] = set })!;
        rig.Until(() => rig.Count("market/get_gift_itemset") == 1 && !Loader.IsOn(rig.H.Host.Engine), "the gift state");
        rig.Settle(0.3);
        // Both texts show what is left, maximum minus received: 10 - 3 = 7.
        Assert.Equal(StringManager.GetStringFormat("social.008", 7), screen.step1_message1!.Text);
        Assert.Equal(StringManager.GetStringFormat("social.009", 7), screen.step1_desc2!.Text);
        // An empty message from the service is replaced in the input by the app's own text, which
        // is also what Next sends below.
        Assert.Equal(StringManager.GetString("social.014"), screen.step1_input!.Text);
        Assert.False(screen.step1_switch!.IsOn);
        // The reply is written back into the very set passed in the bundle, so whoever holds that
        // object sees the new values.
        Assert.Equal((false, 3, 10), (set.canGiveGift, set.receivedGiftCount, set.maxGiftCount));
        // Setting the switch from the reply sent nothing.
        Assert.Equal(0, rig.Count("market/set_gift_itemset"));

        // One press of Next sends the flag and the message in a single request; the second step
        // shows after it.
        screen.OnClickNext();
        rig.Until(() => rig.Count("market/set_gift_itemset") == 1 && screen.step2!.ActiveSelf, "the link");
        Assert.Contains("\"can_give\":1", rig.LastBody("market/set_gift_itemset"));
        Assert.Contains(StringManager.GetString("social.014"), rig.LastBody("market/set_gift_itemset"));
        Assert.True(set.canGiveGift);
        // The link that claims the gift, not the item's picture page.
        Assert.EndsWith("/gift/itemset/6000010", screen.url!.Text);
        Assert.False(screen.step1!.ActiveSelf);

        // Copy and share report the gift kind.
        var events = new Lumvex.App.Tests.Shell.FakeAnalytics();
        // The clipboard, analytics and share sheet are swapped just before the clicks, so the
        // recorder sees only events from here on and the share call does nothing.
        Device.Clipboard = new MemoryClipboard();
        AppSdk.Of(rig.H.Host.Engine).Analytics = events;
        ShareSheet.Of(rig.H.Host.Engine).Share = (_, _) => { };
        screen.OnClickCopy();
        screen.OnClickShare();
        // Filtering on "gift" lets other events pass unnoticed, but the two gift events must come
        // once each, copy before share.
        Assert.Equal(["event copy_gift", "event share_gift"], events.Calls.Where(c => c.Contains("gift")));
    }

    [Theory]
    [InlineData("{\"code\":200}", true)]
    [InlineData("{\"code\":1099,\"status\":\"down\"}", false)]
    public void The_switch_changes_the_sets_gift_flag_only_once_the_service_takes_it(string reply, bool after)
    {
        using var rig = new GiftRig();
        rig.Server.Reply("market/get_gift_itemset", GiftState(0, 0, 10, "Enjoy"));
        rig.Server.Reply("market/set_gift_itemset", reply);
        // Holds the reply scripted above until answer() is called, which gives the test a moment
        // where the request is out but not yet answered.
        var answer = rig.Server.Hold("market/set_gift_itemset");
        var set = new MstItemSet { contentId = 6000012 };
        var screen = (ItemGiftActivity)ActivityManager.Push(ItemGiftActivity.Key.Name, new() { ["itemset"] = set })!;
        rig.Until(() => rig.Count("market/get_gift_itemset") == 1 && !Loader.IsOn(rig.H.Host.Engine), "the gift state");
        rig.Settle(0.3);
        // What a tap on the switch does.
        screen.step1_switch!.IsOn = true;
        rig.Until(() => rig.Count("market/set_gift_itemset") == 1, "the change asked");
        // While the reply is held, the set still has the false it got from can_give 0, even though
        // the switch already stands on.
        Assert.False(set.canGiveGift);
        answer();
        rig.Until(() => !Loader.IsOn(rig.H.Host.Engine), "the change answered");
        rig.Settle(0.3);
        // A refusal leaves the flag as it was, while the body checked next shows that both cases
        // asked for 1.
        Assert.Equal(after, set.canGiveGift);
        Assert.Contains("\"can_give\":1", rig.LastBody("market/set_gift_itemset"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_with_gifting_on_says_so_first_and_with_it_off_pops_at_once(bool on)
    {
        using var rig = new GiftRig();
        // The state arrives with gifting on, so the "on" case needs no request of its own before
        // closing.
        rig.Server.Reply("market/get_gift_itemset", GiftState(1, 0, 10, "Enjoy"));
        var set = new MstItemSet { contentId = 6000011 };
        var screen = (ItemGiftActivity)ActivityManager.Push(ItemGiftActivity.Key.Name, new() { ["itemset"] = set })!;
        rig.Until(() => rig.Count("market/get_gift_itemset") == 1 && !Loader.IsOn(rig.H.Host.Engine), "the gift state");
        rig.Settle(0.3);
        Assert.Equal("Enjoy", screen.step1_input!.Text);
        if (!on)
        {
            // Turning gifting off sends a change and brings up a DialogOk of its own. That one
            // must be closed before OnClickClose, or the last assert would take it for the notice
            // shown on closing.
            screen.step1_switch!.IsOn = false;
            rig.Until(() => rig.Count("market/set_gift_itemset") == 1 && !Loader.IsOn(rig.H.Host.Engine), "the switch");
            Assert.Contains("\"can_give\":0", rig.LastBody("market/set_gift_itemset"));
            Assert.False(set.canGiveGift);
            ((DialogOk)DialogManager.Top(rig.H.Host.Engine)!).SetClose();
            rig.Settle(0.4);
        }
        screen.OnClickClose();
        rig.Settle(0.5);
        // With gifting on, the screen stays under a notice; with it off, the screen is gone and no
        // notice is up. Both checks therefore equal the same flag.
        Assert.Equal(on, ActivityManager.GetActivity() == screen);
        Assert.Equal(on, DialogManager.Top(rig.H.Host.Engine) is DialogOk);
    }

    /// <summary>
    /// Values 0 and 1 show the order marker and 7 the gift marker. The cases 3 and -1 check that
    /// other values, between them or negative, show neither.
    /// </summary>
    public static TheoryData<int, bool, bool> Markers => new()
    {
        { 0, true, false }, { 1, true, false }, { 7, false, true }, { 3, false, false }, { -1, false, false },
    };

    [Theory]
    [MemberData(nameof(Markers))]
    public void A_delivered_row_marks_orders_and_gifts_only(int usingCoupon, bool order, bool gift)
    {
        using var rig = new GiftRig();
        // The dialog takes its rows from this store, so the record is added before Show. The name
        // is long on purpose, to force the cut checked below.
        DeliveredItemManager.Of(rig.H.Host.Engine).items.Add(new DeliveredItemSetData { usingCoupon = usingCoupon, studioName = "Petal", modelId = 10001, name = "My lilac camisole with a bow" });
        DialogDeliveredItems.Show();
        rig.Settle(0.3);
        var row = Assert.Single(((DialogDeliveredItems)DialogManager.Top(rig.H.Host.Engine)!).rows);
        Assert.Equal((order, gift), (row.order.ActiveSelf, row.gift.ActiveSelf));
        Assert.Equal(StringManager.GetStringFormat("DialogDeliveredItems.002", "Petal"), row.from.Text);
        // A long name is cut to its box, which ends short of the marker.
        Assert.StartsWith("My lilac", row.name.Text);
        Assert.EndsWith("...", row.name.Text);
        // Measures the text as it stands after the cut, dots included.
        Assert.True(row.name.GetPreferredWidth(row.name.Text) <= row.name.Rect.Size.X, "the name runs past its box");
        // The texts end short of the marker, and the marker's word starts after its icon.
        foreach (var marker in new[] { row.order, row.gift })
        {
            // The loop runs over both markers whichever is active, so the layout is checked in
            // every case, even where neither shows. Each gap must be at least 2 units.
            var pill = marker.Rect.WorldBounds;
            Assert.True(row.name.Rect.WorldBounds.XMax + 2 <= pill.X && row.from.Rect.WorldBounds.XMax + 2 <= pill.X, "a text runs under the marker");
            var icon = marker.Children.Single(c => c.Name == "Icon").Rect.WorldBounds;
            var word = marker.Children.Single(c => c.Name == "Text").Rect.WorldBounds;
            Assert.True(icon.XMax + 2 <= word.X && word.XMax <= pill.XMax, "the marker's word runs over its icon or its pill");
        }
    }

    [Fact]
    public void The_announcement_lists_opened_records_too_closes_when_a_screen_is_pushed_and_a_row_opens_its_model()
    {
        using var rig = new GiftRig();
        var store = DeliveredItemManager.Of(rig.H.Host.Engine);
        // This record is already opened, yet the announcement lists it; the open dialog, by
        // contrast, offers only wrapped sets.
        store.items.Add(new DeliveredItemSetData { modelId = 10002, isOpen = true });
        store.items.Add(new DeliveredItemSetData { modelId = 10003 });
        DialogDeliveredItems.Show();
        rig.Settle(0.3);
        Assert.Equal(2, ((DialogDeliveredItems)DialogManager.Top(rig.H.Host.Engine)!).rows.Count);
        ActivityManager.Push("Codi View");
        rig.Settle(0.3);
        Assert.Equal(0, DialogManager.Count(rig.H.Host.Engine));
        // Goes back to the base screen, the only place where the announcement can show again.
        ActivityManager.Pop();
        rig.Settle(0.5);

        DialogDeliveredItems.Show();
        rig.Settle(0.3);
        ((DialogDeliveredItems)DialogManager.Top(rig.H.Host.Engine)!).rows[1].OnClick();
        // Rows follow the order of the store, so rows[1] is the second record, model 10003.
        rig.Until(() => ActivityManager.GetActivity()?.name == "My Model View", "the model screen");
        Assert.Equal(10003, ActivityManager.GetActivity()!.GetBundleInt("model"));
        Assert.Equal(0, DialogManager.Count(rig.H.Host.Engine));
    }

    /// <summary>
    /// The position counts from 0: with 3 records, 0 has only a next arrow, 1 has both and 2 only a
    /// previous one. A single record has neither.
    /// </summary>
    [Theory]
    [InlineData(1, 0, false, false)]
    [InlineData(3, 0, false, true)]
    [InlineData(3, 2, true, false)]
    [InlineData(3, 1, true, true)]
    public void The_open_dialog_shows_arrows_only_where_there_is_a_record(int records, int at, bool prev, bool next)
    {
        using var rig = new GiftRig();
        // All records share the model asked for, so one dialog pages through all of them.
        for (var i = 0; i < records; i++) DeliveredItemManager.Of(rig.H.Host.Engine).items.Add(new DeliveredItemSetData { modelId = 10001, saleId = i + 1, name = "Set " + i });
        var dlg = DialogOpenItem.Show(10001, null);
        rig.Settle(0.3);
        // No frame is stepped after these clicks, so the arrows and dots must be up to date as
        // soon as OnClickNext returns.
        for (var i = 0; i < at; i++) dlg.OnClickNext();
        Assert.Equal((prev, next), (dlg.prevButton!.ActiveSelf, dlg.nextButton!.ActiveSelf));
        Assert.Equal(records, dlg.page!.dots.Count);
        Assert.True(dlg.page.dots[at].isOn);
    }

    [Fact]
    public void Opening_sends_the_64_bit_sale_id_unwraps_for_a_second_and_leaves_no_count_behind()
    {
        using var rig = new GiftRig();
        // 2147483653, just past the largest 32-bit int (2147483647), so an id cut to 32 bits
        // anywhere on its way to the body would show. The 1L matters: 1 << 31 as an int is
        // negative.
        const long sale = (1L << 31) + 5;
        // The record holds only the seller's mid; the name shown on the opened set comes from this
        // profile.
        rig.Server.Reply("user/get_other_profile", "{\"code\":200,\"user\":{\"mid\":\"s1\",\"nickname\":\"Sora\",\"profile_folder_path\":\"users/s1/\"},\"studio\":{}}");
        DeliveredItemManager.Of(rig.H.Host.Engine).items.Add(new DeliveredItemSetData { modelId = 10001, saleId = sale, sellerMid = "s1", message = "Thanks!" });
        var dlg = DialogOpenItem.Show(10001, null);
        rig.Settle(0.3);
        dlg.OnClickOpen();
        rig.Until(() => dlg.state2!.ActiveSelf, "the unwrapping");
        Assert.Equal($"{{\"sale_id\":{sale}}}", rig.LastBody("market/open_itemset"));
        // The count drops once the service has accepted, while the unwrapping is still showing,
        // and not when it ends.
        Assert.Equal(0, DeliveredItemManager.Of(rig.H.Host.Engine).GetItemCount(10001));
        // Waits for the state and the name together, since the profile is answered by a request of
        // its own.
        rig.Until(() => dlg.state3!.ActiveSelf && dlg.seller!.Text == "Sora", "the opened set");
        Assert.Equal(("Thanks!", false, true), (dlg.message!.Text, dlg.state2!.ActiveSelf, dlg.mail!.ActiveSelf));
    }

    /// <summary>
    /// Presses the button found under the holder directly, without a pointer, so it needs no input
    /// source or position.
    /// </summary>
    static void Tap(GameObject? holder) => holder!.GetComponentInChildren<Lumvex.Engine.UI.Widgets.Button>()!.Press();

    /// <summary>The delivered store holding the given sets, and the open dialog for a model, popped.</summary>
    static (DeliveredItemManager Store, DialogOpenItem Dialog) Delivered(GiftRig rig, int shownModel, params (int Model, long Sale, string Name)[] sets)
    {
        // Sets are added in the order given, which is the order the dialog offers them in, and
        // before Show so that the dialog finds them.
        var store = DeliveredItemManager.Of(rig.H.Host.Engine);
        foreach (var (model, sale, name) in sets) store.items.Add(new DeliveredItemSetData { modelId = model, saleId = sale, name = name });
        var dlg = DialogOpenItem.Show(shownModel, null);
        rig.Settle(0.3);
        return (store, dlg);
    }

    [Fact]
    public void A_room_set_of_no_model_waits_with_every_model_and_opens_with_the_one_shown()
    {
        using var rig = new GiftRig();
        var (store, dlg) = Delivered(rig, 10002, (10001, 1, "Top"), (0, 2, "Wallpaper"), (10002, 3, "Hat"));
        // A set of model 0 counts for every model: 10001 has Top and Wallpaper, 10002 has
        // Wallpaper and Hat, and 0 itself has only Wallpaper.
        Assert.Equal((2, 2, 1), (store.GetItemCount(10001), store.GetItemCount(10002), store.GetItemCount(0)));
        // Wallpaper was added before Hat, so it comes first and is the one the open button sends.
        Assert.Equal(new[] { "Wallpaper", "Hat" }, dlg.array.Select(r => r.name));
        Tap(dlg.openButton);
        rig.Until(() => dlg.state3!.ActiveSelf, "the wallpaper unwrapped");
        Assert.Equal("{\"sale_id\":2}", rig.LastBody("market/open_itemset"));
        // Opening the shared set lowers the count of both models from 2 to 1, not just that of the
        // model shown.
        Assert.Equal((1, 1), (store.GetItemCount(10001), store.GetItemCount(10002)));
    }

    [Fact]
    public void Each_unwrap_leaves_only_the_wrapped_sets_to_offer_and_none_after_the_last()
    {
        using var rig = new GiftRig();
        var (store, dlg) = Delivered(rig, 10001, (10001, 1, "First"), (10001, 2, "Second"));
        Tap(dlg.openButton);
        rig.Until(() => dlg.state3!.ActiveSelf, "the first unwrapped");
        dlg.OnClickClose();
        rig.Until(() => DialogManager.Count(rig.H.Host.Engine) == 0, "the dialog closed");
        Assert.Equal(1, store.GetItemCount(10001));

        var again = DialogOpenItem.Show(10001, null);
        rig.Settle(0.3);
        // A newly shown dialog gathers only the sets still wrapped, so "First" is not offered
        // again.
        Assert.Equal("Second", Assert.Single(again.array).name);
        Assert.True(again.openButton!.ActiveSelf);
        Tap(again.openButton);
        rig.Until(() => again.state3!.ActiveSelf, "the second unwrapped");
        // Compares all the bodies in order, which shows that each set was opened exactly once;
        // LastBody would show only the second.
        Assert.Equal(new[] { "{\"sale_id\":1}", "{\"sale_id\":2}" }, rig.Server.Seen.Where(x => x.Path == "market/open_itemset").Select(x => x.Body));
        Assert.Equal(0, store.GetItemCount(10001));
        Assert.Empty(store.GetItems(10001));
    }

    [Fact]
    public void A_refused_unwrap_toasts_and_leaves_the_set_wrapped_to_be_offered_again()
    {
        using var rig = new GiftRig();
        rig.Server.Reply("market/open_itemset", "{\"code\":1009,\"status\":\"Not now\"}");
        var record = new DeliveredItemSetData { modelId = 10001, saleId = 4, name = "Boxed" };
        DeliveredItemManager.Of(rig.H.Host.Engine).items.Add(record);
        var dlg = DialogOpenItem.Show(10001, null);
        rig.Settle(0.3);
        Tap(dlg.openButton);
        rig.Until(() => rig.Count("market/open_itemset") == 1 && !Loader.IsOn(rig.H.Host.Engine), "the refusal");
        rig.H.Host.Step(2);
        Assert.Contains("Not now", ToastManager.Of(rig.H.Host.Engine).list.Select(t => t.text));
        // Longer than the unwrapping would take.
        rig.Settle(1.5);
        // The record is marked open only when the service accepts, so a refusal leaves nothing to
        // undo.
        Assert.False(record.isOpen);
        // The dialog stays in its first state but without the open button, so another try goes
        // through closing and showing it again.
        Assert.Equal((true, false, false, false), (dlg.state1!.ActiveSelf, dlg.state2!.ActiveSelf, dlg.state3!.ActiveSelf, dlg.openButton!.ActiveSelf));
        Assert.Equal(1, DeliveredItemManager.Of(rig.H.Host.Engine).GetItemCount(10001));
        dlg.OnClickClose();
        rig.Until(() => DialogManager.Count(rig.H.Host.Engine) == 0, "the dialog closed");
        var again = DialogOpenItem.Show(10001, null);
        rig.Settle(0.3);
        // The same record object is offered again, not a new one with equal values.
        Assert.Same(record, Assert.Single(again.array));
        Assert.True(again.openButton!.ActiveSelf);
    }
}
