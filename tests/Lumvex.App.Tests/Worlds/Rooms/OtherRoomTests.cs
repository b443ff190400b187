/*
 * Drives OtherRoomActivity inside a headless engine host and checks both what the screen shows and
 * what it sends. The constructor registers the templates, signs in and pushes a bottom screen, and
 * Open then pushes a room on top and waits for its avatar. A test scripts the server's reply
 * first, calls a click handler or sends input, steps frames through Until or Settle, and then
 * asserts. World counters, the activity stack and the dialog stack belong to the engine, so setup
 * and test bodies act on the same state.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Tests.Worlds.Rooms;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Input;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Rooms;

/// <summary>A visited room against a scripted service: the touch rule, visitor lists, walking on, follow and leaving.</summary>
public class OtherRoomTests : IDisposable
{
    /// <summary>
    /// The bottom of the stack, which going home must land on. ActivityManager.Count leaves it out:
    /// the count is 0 when this screen is the current one.
    /// </summary>
    sealed class Base : Activity { }

    readonly ServiceRig h;
    readonly PathServer server = new();

    public OtherRoomTests()
    {
        h = new ServiceRig(http: new HttpService(server) { Timeout = Settling.HeldLimit });
        var e = h.Host.Engine;
        h.Host.FrameTime = 1f / 60f;
        ShellTemplates.Register(e);
        AvatarTemplates.Register(e);
        Lumvex.App.Tests.Worlds.WorldRegistrations.Register(e);
        StudioTemplates.Register(e);
        // The room tells the profile over it by its type.
        Lumvex.App.Social.Profiles.ProfileTemplates.Register(e);
        // Registered under the screen prefix so that Push("Base") below can find it, which is why
        // the push comes last in the constructor.
        e.Templates.Register(ActivityManager.ScreenPrefix + "Base", () =>
        {
            var go = Activity.ScreenRoot("Base");
            go.AddComponent<Base>(b => b.baseActivity = true);
            return go;
        });
        ScreenStandIns.Register(e);
        h.SignIn("me", "token");
        // With 2 of 10 touches used, an untouched room shows its marker by default. Tests that
        // need another state overwrite these counters.
        World.Of(h.Host.Engine).dailyTouchMax = 10;
        World.Of(h.Host.Engine).dailyTouchCount = 2;
        ActivityManager.Push("Base");
    }

    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own rig and counters,
    /// and this ends them.
    /// </summary>
    public void Dispose()
    {
        h.Dispose();
    }

    static User Host(string mid = "host", bool touched = false, bool follow = false, StudioData? studio = null, string intro = "Flowers and skirts.") =>
        new(new UserData { mid = mid, nickname = "Hana", description = intro, modelId = 10001, isFollow = follow ? 1 : 0 }, studio) { didTouch = touched };

    /// <summary>
    /// The profile path is built from the mid, so a test can predict the picture: "v1" gives
    /// users/v1/face.png.
    /// </summary>
    static VisitorData Visitor(string mid) => new() { mid = mid, nickname = mid, profilePath = $"users/{mid}/" };

    /// <summary>
    /// Pushes onto whatever is current, so calling it twice stacks two rooms. A null visitor list
    /// leaves the key out of the bundle altogether, which is a different case from passing an empty
    /// list.
    /// </summary>
    OtherRoomActivity Open(User user, List<VisitorData>? visitors = null)
    {
        var bundle = new Dictionary<string, object?> { ["user"] = user };
        if (visitors != null) bundle["visitors"] = visitors;
        var screen = (OtherRoomActivity)ActivityManager.Push(OtherRoomActivity.Key.Name, bundle)!;
        Until(() => (screen.room as RoomCanvas)?.avatar != null, "the room drawn");
        Settle(0.2);
        return screen;
    }

    /// <summary>
    /// Steps the host until the condition holds, and fails the test with the given text once the
    /// limit runs out.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);

    /// <summary>
    /// For outcomes with no condition to wait on, such as proving that nothing was sent.
    /// </summary>
    void Settle(double seconds = 0.6) =>
        h.Host.Settle(seconds, () => server.Parked);

    /// <summary>
    /// Counts exact path matches since the test began, so an expected 1 after two taps means the
    /// second sent nothing.
    /// </summary>
    int Sent(string path) => server.Paths.Count(p => p == path);

    static bool Marker(OtherRoomActivity s) => s.room!.Touch!.ActiveSelf;

    static RoomCanvas Stage(OtherRoomActivity s) => (RoomCanvas)s.room;

    /// <summary>
    /// The count of 3 is the starting 2 plus this touch, and the money is the new total, not an
    /// amount to add.
    /// </summary>
    const string TouchReply = """{"code":200,"reward_money":5,"money":305,"daily_touch_max":10,"daily_touch_count":3}""";

    /// <summary>
    /// In row order: all 10 touches used, room already touched, 7 left and untouched, and a limit
    /// of 0, where 0 used of 0 also leaves none. Only the third shows the marker.
    /// </summary>
    [Theory]
    [InlineData(10, 10, false, false)]
    [InlineData(3, 10, true, false)]
    [InlineData(3, 10, false, true)]
    [InlineData(0, 0, false, false)]
    public void The_marker_shows_only_while_touches_are_left_and_the_room_is_untouched(int count, int max, bool touched, bool shown)
    {
        World.Of(h.Host.Engine).dailyTouchCount = count;
        World.Of(h.Host.Engine).dailyTouchMax = max;
        var s = Open(Host(touched: touched));
        Assert.Equal(shown, Marker(s));
        // Expanding hides the marker in every row. Collapsing must apply the rule again instead of
        // simply showing it, or the three hidden rows would fail.
        s.SetExpand();
        Assert.False(Marker(s));
        s.SetCollapse(true);
        Assert.Equal(shown, Marker(s));
    }

    [Fact]
    public void A_tap_on_the_room_away_from_the_marker_touches_it_once_while_the_marker_shows()
    {
        var finger = new ScriptedInputSource();
        h.Host.Engine.GetSystem<InputSystem>().Source = finger;
        var s = Open(Host());
        Assert.True(Marker(s));
        var ui = h.Host.Engine.GetSystem<Lumvex.Engine.UI.UiSystem>();
        // Low on the room, beside the avatar's feet: neither the marker nor a button.
        var area = s.room!.GameObject.Parent!.Rect.WorldBounds;
        var at = new System.Numerics.Vector2(area.X + area.Width * 0.2f, area.Y + area.Height * 0.15f);
        // Proves the tap reaches the room area itself, so the touch that follows cannot have come
        // from the marker or a button.
        Assert.Equal(OtherRoomActivity.RoomAreaName, ui.Raycast(at)?.GameObject.Name);
        server.Reply("room/touch", TouchReply);
        finger.Click(at);
        Until(() => DialogManager.Top(h.Host.Engine) is DialogTouchResult, "the touch result");
        Assert.False(Marker(s));
        // The dialog has to go first, otherwise the second tap could land on it and the count
        // would stay at 1 for the wrong reason.
        DialogManager.Remove(DialogManager.Top(h.Host.Engine)!);
        Settle(0.2);
        // Touched: another tap sends nothing.
        finger.Click(at);
        Settle(0.4);
        Assert.Equal(1, Sent("room/touch"));
    }

    [Fact]
    public void A_touch_rewards_marks_the_visitors_entries_and_keeps_the_marker_away()
    {
        var list = new List<VisitorData> { Visitor("host"), Visitor("other"), Visitor("host") };
        // Kept before opening, because the room takes the host's entries out of this list and they
        // could not be reached through it afterwards.
        var first = list[0];
        var third = list[2];
        var s = Open(Host(), list);
        server.Reply("room/touch", TouchReply);
        s.OnClickTouch();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogTouchResult, "the touch result");
        Assert.Equal((true, false, 305, 3), (s.user.didTouch, Marker(s), World.Of(h.Host.Engine).acorn, World.Of(h.Host.Engine).dailyTouchCount));
        Assert.True(first.visited && third.visited);
        Assert.False(list.Single().visited);
        Assert.Contains("\"host_mid\":\"host\"", server.Seen.Single(x => x.Path == "room/touch").Body);
        // 7 touches are still left here, so only the room's own touched flag keeps the marker
        // hidden after collapsing.
        s.SetExpand();
        s.SetCollapse(true);
        Assert.False(Marker(s));
    }

    [Fact]
    public void A_stale_marker_sends_nothing_and_a_failed_touch_changes_nothing()
    {
        var s = Open(Host());
        Assert.True(Marker(s));
        // Uses up the touches after the marker was drawn. The click has to check the counters
        // again, send nothing and take the marker down.
        World.Of(h.Host.Engine).dailyTouchCount = World.Of(h.Host.Engine).dailyTouchMax;
        s.OnClickTouch();
        Settle(0.3);
        Assert.Equal((0, false), (Sent("room/touch"), Marker(s)));

        World.Of(h.Host.Engine).dailyTouchCount = 0;
        // Collapsing brings the marker back now that touches are left, so the next click does
        // reach the server.
        s.SetCollapse(true);
        server.Reply("room/touch", """{"code":1009,"status":"You have already touched this room today"}""");
        s.OnClickTouch();
        Until(() => Sent("room/touch") == 1, "the touch");
        // The wait above ends when the request is seen, not when its reply is handled, so the
        // refusal needs time to take effect.
        Settle(0.5);
        Assert.Equal((false, true), (s.user.didTouch, Marker(s)));
        Assert.Null(DialogManager.Top(h.Host.Engine));
    }

    /// <summary>
    /// Columns: mids passed in, how many entries the room takes as its own, what stays in the list,
    /// and whether the next button shows. For host, v1, host the room takes 2 and leaves v1.
    /// </summary>
    public static TheoryData<string[]?, int, string[], bool> VisitorLists => new()
    {
        { new[] { "host", "v1", "host" }, 2, new[] { "v1" }, true },
        { new[] { "host" }, 1, Array.Empty<string>(), false },
        { Array.Empty<string>(), 0, Array.Empty<string>(), false },
        { null, 0, Array.Empty<string>(), false },
    };

    [Theory]
    [MemberData(nameof(VisitorLists))]
    public void The_shown_users_entries_leave_the_shared_list(string[]? mids, int mine, string[] left, bool nextShown)
    {
        // A null row stays null, so Open passes no list at all.
        var list = mids?.Select(Visitor).ToList();
        var s = Open(Host(), list);
        Assert.Equal(mine, s.currentVisitor.Count);
        Assert.All(s.currentVisitor, v => Assert.Equal("host", v.mid));
        Assert.Equal(left, (list ?? []).Select(v => v.mid));
        Assert.Equal(nextShown, s.nextVisitorButton!.ActiveSelf);
        if (nextShown) Assert.Equal("users/v1/face.png", s.nextVisitor!.path);
    }

    [Fact]
    public void Walking_on_replaces_the_room_with_the_next_visitors_and_hands_the_list_on()
    {
        var list = new List<VisitorData> { Visitor("v1"), Visitor("v2") };
        var s = Open(Host(), list);
        var depth = ActivityManager.Count(h.Host.Engine);
        server.Reply("room/visit", """{"code":200,"user":{"mid":"v1","nickname":"Vi","choice_model_id":10001},"studio":{},"did_touch":0}""");
        s.OnClickNext();
        // The current screen is already an OtherRoomActivity, so the type alone would match at
        // once; it must also be a different instance.
        Until(() => ActivityManager.GetActivity() is OtherRoomActivity o && o != s, "the next room");
        var next = (OtherRoomActivity)ActivityManager.GetActivity()!;
        Settle(0.3);
        // An equal depth shows the old room was replaced, not covered.
        Assert.Equal(depth, ActivityManager.Count(h.Host.Engine));
        Assert.False(s.IsAlive);
        Assert.Equal("v1", next.user.mid);
        // The same list object travels on, and the new room has removed its own v1 entry from it,
        // leaving v2.
        Assert.Same(list, next.visitors);
        Assert.Equal(["v2"], list.Select(v => v.mid));
    }

    [Fact]
    public void A_failed_walk_on_stays_and_uncovers()
    {
        var s = Open(Host(), [Visitor("v1")]);
        server.Reply("room/visit", """{"code":1003,"status":"This user does not exist or has left"}""");
        s.OnClickNext();
        Until(() => Sent("room/visit") == 1, "the visit");
        // Leaves time for the cover to fade out again after the refusal, so the alpha below can
        // reach 0.
        Settle(1.2);
        Assert.Same(s, ActivityManager.GetActivity());
        Assert.Equal(0f, Fader.Of(h.Host.Engine).Alpha, 2);
    }

    [Fact]
    public void Following_hides_the_button_and_sets_the_flag_of_the_shown_user()
    {
        var user = Host();
        user.followerCount = 32;
        var s = Open(user);
        Assert.True(s.followButton!.ActiveSelf);
        server.Reply("follower/follow", """{"code":200}""");
        s.OnClickFollow();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogOk, "the follow confirmation");
        Assert.Equal((true, false), (user.isFollow, s.followButton.ActiveSelf));
        // The reply carries no count, so 33 is the 32 set above plus one, added on the client.
        Assert.Equal(33, user.followerCount);
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("common.follower_count", 33), s.profileView!.followers!.Text);
        Assert.False(Open(Host(follow: true)).followButton!.ActiveSelf);
    }

    [Fact]
    public void Without_a_studio_the_group_stays_clear_and_the_studio_button_does_nothing()
    {
        var s = Open(Host());
        Assert.Equal(0f, s.studioGroup!.Alpha);
        s.OnClickStudio();
        Settle(0.6);
        Assert.Same(s, ActivityManager.GetActivity());

        var shop = Open(Host("h2", studio: new StudioData { studioId = 4, name = "A studio with a long name" }));
        // The group's alpha is checked to two decimals, so it gets time to arrive at full.
        Settle(0.5);
        Assert.Equal(1f, shop.studioGroup!.Alpha, 2);
        Assert.Equal("Studio/body_1_1", shop.studio!.body!.Sprite!.Name);
    }

    [Fact]
    public void An_empty_intro_keeps_the_bubble_away()
    {
        var s = Open(Host(intro: ""));
        Assert.False(Stage(s).comment.ActiveSelf);
        // Collapsing is a moment when the bubble could come back, so the empty text is checked
        // again after it.
        s.SetCollapse(true);
        Assert.False(Stage(s).comment.ActiveSelf);
        // The backdrop itself keeps a bubble without text hidden, whoever asks to show it.
        Stage(s).SetComment("");
        Stage(s).ShowComment(true);
        Assert.False(Stage(s).comment.ActiveSelf);

        // The counterpart with text: the bubble can be hidden and shown again without losing its
        // intro.
        var other = Stage(Open(Host("h2")));
        Assert.True(other.comment.ActiveSelf);
        other.ShowComment(false);
        Assert.False(other.comment.ActiveSelf);
        other.ShowComment(true);
        Assert.Equal((true, "Flowers and skirts."), (other.comment.ActiveSelf, other.commentText.Text));
    }

    [Fact]
    public void Back_and_home_work_only_while_the_panel_is_down_and_home_leaves_every_room()
    {
        var s = Open(Host());
        s.SetExpand();
        Settle(0.1);
        // Fails if either button is showing, so both must be hidden while the panel is up.
        Assert.False(s.backButton!.ActiveSelf || s.homeButton!.ActiveSelf);
        s.SetCollapse(true);
        Settle(0.1);
        Assert.True(s.backButton.ActiveSelf && s.homeButton!.ActiveSelf);

        // A second room on top of the first, so home has two to leave and not just one.
        Open(Host("h2"));
        var top = (OtherRoomActivity)ActivityManager.GetActivity()!;
        top.OnClickHome();
        Until(() => ActivityManager.GetActivity() is Base, "the base screen");
        Assert.True(MyRoomActivity.HomeReturnOf(h.Host.Engine).ClickHome);
        Assert.Equal(0, ActivityManager.Count(h.Host.Engine));
    }

    [Fact]
    public void A_profile_over_the_room_has_the_title_bar_and_back_button_and_the_room_hides_them_again()
    {
        var s = Open(Host());
        // The title bar belongs to the manager and is shared between screens, so the room has to
        // hide it again when it returns to the top.
        var m = ActivityManager.Of(h.Host.Engine);
        Assert.False(m.topMenu!.ActiveSelf);
        ActivityManager.Push(Lumvex.App.Social.Profiles.ProfileActivity.Key.Name, new Dictionary<string, object?> { ["user"] = s.user });
        Settle(0.3);
        Assert.True(s.GameObject.ActiveSelf);
        Assert.Equal((true, true), (m.topMenu.ActiveSelf, m.backButton!.ActiveSelf));
        m.OnClickBack();
        Until(() => ActivityManager.GetActivity() == s, "the room again");
        Settle(0.3);
        Assert.False(m.topMenu.ActiveSelf);
    }

    [Fact]
    public void Holding_the_intro_bubble_copies_the_intro()
    {
        // An in-memory clipboard, so the text read back below is what the bubble copied.
        Device.Clipboard = new MemoryClipboard();
        Lumvex.App.Shell.Text.TranslatorSettings.Of(h.Host.Engine).Http = new HttpService(server);
        try
        {
            var s = Open(Host());
            var copy = Stage(s).comment.GetComponent<Lumvex.App.Shell.Text.Copy>()!;
            Assert.Same(Stage(s).commentText, copy.target);
            // Only the press is sent, never a release, so the hold goes on while Until steps
            // frames.
            PointerEvents.Execute<IPointerDownHandler>(Stage(s).comment, x => x.OnPointerDown(new PointerEventData()));
            // Waited for, not timed: a loaded machine may take longer than the hold.
            Until(() => Device.GetClipboard() == "Flowers and skirts.", "the intro on the clipboard");
        }
        finally
        {
        }
    }
}
