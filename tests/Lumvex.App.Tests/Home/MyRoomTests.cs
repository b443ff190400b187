/*
 * Drives the home room in a headless engine, with a scripted path server answering its requests. A
 * test makes a Home, sets up the store and the canned replies, and only then opens the room,
 * because opening it already sends requests and picks the foreground duty. It then steps the host
 * by the wall clock until a condition holds or a time has passed, and checks the room, the stored
 * values and the requests the server recorded. Tests about later behaviour store FirstRunKey as 1
 * first, or the first-run screen would be pushed over the room.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Notices;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Home;

/// <summary>The home room's foreground duties, its message panel, acorn collection and visits, against a scripted service.</summary>
[Collection(ServiceCollection.Name)]
public class MyRoomTests
{
    /// <summary>
    /// Paths exactly as the server records them; the same string scripts a reply and counts the
    /// requests made.
    /// </summary>
    const string Messages = "user/get_social_message_list";
    const string Gifts = "gift/get_list";

    /// <summary>
    /// Builds a reply page of the message list. The sender comes from the id, so message 2 is from
    /// "s2", and content_id is 4 throughout. At becomes created_at, the time the room weighs
    /// against its stored one. With no arguments the page has count 0 and an empty list.
    /// </summary>
    static string MessagePage(params (int Id, string Type, string Kind, int Money, int At)[] list)
    {
        var items = string.Join(",", list.Select(m =>
            $"{{\"message_id\":{m.Id},\"message_type\":\"{m.Type}\",\"content_type\":\"{m.Kind}\",\"content_id\":4,\"from_mid\":\"s{m.Id}\",\"from_nickname\":\"S{m.Id}\",\"money\":{m.Money},\"created_at\":{m.At}}}"));
        return $"{{\"code\":200,\"page\":0,\"count\":{list.Length},\"social_message_list\":[{items}]}}";
    }

    /// <summary>
    /// Owns the harness and the server of one test. It must be disposed, since it also changes
    /// static state that outlives the test.
    /// </summary>
    sealed class Home : IDisposable
    {
        public readonly ServiceHarness H;
        public readonly PathServer Server = new();
        public readonly List<string> Links = new();

        public Home()
        {
            // The harness gets an HttpService built over Server, so requests end at the scripted
            // replies. The templates are registered here, before a test pushes any screen by name.
            H = new ServiceHarness(http: new HttpService(Server));
            var e = H.Host.Engine;
            ShellTemplates.Register(e);
            AvatarTemplates.Register(e);
            LinkTemplates.Register(e);
            WorldTemplates.Register(e);
            ScreenStandIns.Register(e);
            new GameObject("App").AddComponent<App>();
            H.SignIn("me-1", "t1");
            Lumvex.App.Shell.Users.World.app.user.modelId = 10001;
            // Swaps the opening of a codi for a recorder, so a handled link leaves text such as
            // "codi 3" in Links and opens no screen.
            DeeplinkHandler.OpenCodi = id => Links.Add("codi " + id);
        }

        /// <summary>
        /// The cast gives null both when there is no base activity and when it is another screen;
        /// either way the test stops here with a clear message.
        /// </summary>
        public MyRoomActivity Room => ActivityManager.Instance.__baseActivity as MyRoomActivity
            ?? throw new InvalidOperationException("no home room");

        /// <summary>
        /// The room becomes the base activity, which ActivityManager.Count leaves out: with only
        /// the room open the count is 0.
        /// </summary>
        public MyRoomActivity Open()
        {
            ActivityManager.Push(MyRoomActivity.ScreenName);
            return Room;
        }

        /// <summary>
        /// Returns as soon as the condition holds and fails after 20 seconds of real time. Use it
        /// for something that must happen, and Settle where a test must show that something did
        /// not.
        /// </summary>
        public void Until(Func<bool> condition, string what) =>
            Assert.True(H.Host.StepUntilRealtime(condition, TimeSpan.FromSeconds(20)), "timed out waiting for " + what);

        /// <summary>
        /// Steps frames for a fixed stretch of real time. The condition is the clock itself, so the
        /// limit five seconds later is only a backstop and the result is not looked at.
        /// </summary>
        public void Settle(double seconds = 0.8)
        {
            var until = DateTime.UtcNow.AddSeconds(seconds);
            H.Host.StepUntilRealtime(() => DateTime.UtcNow >= until, TimeSpan.FromSeconds(seconds + 5));
        }

        public int Count(string path) => Server.Paths.Count(p => p == path);

        public void Dispose()
        {
            // The link handler and ClickHome are static, so they are put back before the harness
            // goes, or the next test would start with them.
            DeeplinkHandler.Reset();
            MyRoomActivity.ClickHome = false;
            H.Dispose();
        }
    }

    /// <summary>
    /// What the room finds at its first foreground; the test turns each value into store keys and
    /// App fields before opening.
    /// </summary>
    public enum Start { FirstRun, ParkedLink, Notices, ReviewMode, Plain }

    /// <summary>
    /// The columns are the start, the screen expected on top (null for none), whether the notice
    /// dialog shows, and the value IsFirst is left with. IsFirst stays true in the two cases where
    /// a first-run screen or a link took the foreground.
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
        // Only FirstRun leaves the key unset. The check for 1 further down then proves that the
        // room wrote it.
        if (start != Start.FirstRun) store.SetInt(MyRoomActivity.FirstRunKey, 1);
        if (start == Start.ParkedLink) App.path = "snap/3";
        if (start is Start.Notices or Start.ReviewMode) App.noticeList = [new NoticeData { noticeId = 1, titleEn = "Hello" }];
        // Review mode is the app's version being equal to the review version. The notice list is
        // filled here too, to show that it is held back.
        if (start == Start.ReviewMode) App.reviewVersion = App.version;

        var room = home.Open();
        home.Settle(1.5);

        // The count is asked first, so an empty stack reads as null and matches the cases that
        // push nothing.
        Assert.Equal(pushed, ActivityManager.Count > 0 ? ActivityManager.GetActivity()!.name : null);
        Assert.Equal(1, store.GetInt(MyRoomActivity.FirstRunKey));
        Assert.Equal(notices, DialogManager.Top is DialogNotice);
        Assert.Equal(firstLeft, room.IsFirst);
        // The link is handled after the show, once, and then forgotten.
        Assert.Equal(start == Start.ParkedLink ? ["codi 3"] : [], home.Links);
        Assert.Null(App.path);
        // A shown notice leaves the list, so Notices ends with none, while review mode keeps its
        // one.
        Assert.Equal(start == Start.ReviewMode ? 1 : 0, App.noticeList?.Count ?? 0);
        // The gift box (and so the refresh after it) comes only when no other duty took the foreground.
        Assert.Equal(start is Start.Plain or Start.ReviewMode ? 1 : 0, home.Count(Gifts));
    }

    [Fact]
    public void A_return_from_another_screen_opens_the_gift_box_and_redraws_the_room()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        var room = home.Open();
        home.Settle(1);
        // Both baselines are taken after the opening has settled, so what is added later comes
        // from the return alone.
        var before = home.Count(Gifts);
        var modelAsked = home.Server.Paths.Count(p => p.StartsWith("inventory/", StringComparison.Ordinal));
        ActivityManager.Push("Post View");
        home.Settle(0.5);
        Assert.True(room.background);
        Assert.False(room.GameObject.ActiveSelf);
        ActivityManager.Pop();
        home.Settle(1);
        Assert.True(room.GameObject.ActiveSelf);
        Assert.False(room.background);
        Assert.Equal(before + 1, home.Count(Gifts));
        // The room is drawn again from the model, whose loading asks the service anew.
        Assert.True(home.Server.Paths.Count(p => p.StartsWith("inventory/", StringComparison.Ordinal)) > modelAsked, "the room was not drawn again");
    }

    /// <summary>
    /// Going to the background and being switched off are separate: background is true under all
    /// three screens, while the object stays active under two of them.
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
        Assert.True(room.background);
    }

    [Fact]
    public void New_messages_open_the_panel_with_the_new_mark_and_an_empty_refresh_closes_it()
    {
        using var home = new Home();
        var store = home.H.Store;
        store.SetInt(MyRoomActivity.FirstRunKey, 1);
        // With 1000 stored, the message at 1500 is new and the one at 900 is not. The newest time,
        // 1500, is then stored, so the second page at 1200 brings nothing new, and the empty third
        // page leaves 1500 alone.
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
        Assert.Equal(MyRoomActivity.MessageOpenSize, room.messageRt!.SizeDelta);

        // Nothing newer than what was stored: the open panel stays open and shows no mark.
        room.OnClickMessageRefresh();
        // The pattern needs exactly one message with id 3, so the first page, still listed, cannot
        // satisfy it.
        home.Until(() => room.messageScrollerController!.datas is [{ messageId: 3 }], "the second refresh");
        home.Settle(0.5);
        Assert.True(room.toggleMessage.isOn);
        Assert.False(room.newTag.ActiveSelf);

        // An empty page while open closes it.
        room.OnClickMessageRefresh();
        // Waits for the toggle as well as the empty list, then settles so that the panel has its
        // closed size when measured.
        home.Until(() => room.messageScrollerController!.datas.Count == 0 && !room.toggleMessage.isOn, "the panel to close");
        home.Settle(0.5);
        Assert.Equal(MyRoomActivity.MessageClosedSize, room.messageRt.SizeDelta);
        Assert.Equal(1500, store.GetInt(MyRoomActivity.MessageTimeKey));
    }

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
        // The panel is already open, so this switch closes it, and the refresh button must go with
        // it.
        room.OnClickMessageToggle();
        Assert.False(room.toggleMessage.isOn);
        Assert.False(room.btnMessageRefresh!.ActiveSelf);
    }

    [Fact]
    public void Collecting_a_message_acorns_sets_the_balance_once_and_hides_the_button()
    {
        using var home = new Home();
        home.H.Store.SetInt(MyRoomActivity.FirstRunKey, 1);
        home.Server.Reply(Messages, MessagePage((2, "room.touched", "R", 3, 900)));
        // The money in this reply is the balance afterwards, 303, not the 3 acorns the message
        // carried.
        home.Server.Reply("user/receive_social_money", "{\"code\":200,\"money\":303}");
        var room = home.Open();
        home.Until(() => room.messageScrollerController!.datas.Count == 1, "the message");
        // Keeps the object the panel lists, so the wait below sees its money drop to 0 in place.
        var message = room.messageScrollerController!.datas[0];
        room.OnClickReceiveMessageAcorn(message);
        home.Until(() => message.money == 0, "the acorns");
        home.Settle(0.3);
        Assert.Equal(303, Lumvex.App.Shell.Users.World.app.acorn);
        Assert.Equal(1, home.Count("user/receive_social_money"));
        Assert.Contains("\"message_id\":2", home.Server.Seen.Last(s => s.Path == "user/receive_social_money").Body);
    }

    /// <summary>
    /// Kind and type must fit together: F visits with follower.follow and R with room.touched. R
    /// with another type, or an unknown kind, sends no request.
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
        // Any code but success would do; this one makes the visit fail after the cover has come
        // up.
        home.Server.Reply("room/visit", "{\"code\":1099,\"status\":\"down\"}");
        var room = home.Open();
        home.Settle(1);
        room.OnClickMessage(new SocialMessageData { messageId = 9, contentType = kind, messageType = type, fromMid = "s9" });
        home.Settle(1.5);
        Assert.Equal(visits ? 1 : 0, home.Count("room/visit"));
        // Without a visit there is no request body to read, and Single would throw.
        if (!visits) return;
        Assert.Contains("\"host_mid\":\"s9\"", home.Server.Seen.Single(s => s.Path == "room/visit").Body);
        Assert.Contains(home.H.Logs, l => l.Message == "toast: error");
        // The cover fades, so its alpha is compared with a small tolerance once the time above has
        // passed.
        Assert.True(Fader.Instance.Alpha < 0.01f, "the cover stayed");
        Assert.Equal(0, ActivityManager.Count);
    }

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
        // Only the kind and id are set. The screen is read straight after the click with no frame
        // stepped, so the push must happen within the call.
        room.OnClickMessage(new SocialMessageData { contentType = kind, contentId = 44 });
        var top = ActivityManager.GetActivity()!;
        Assert.Equal(screen, top.name);
        var content = top.GetBundleObject<Content>("content")!;
        Assert.Equal((type, 44), (content.contentType, content.contentId));
    }
}
