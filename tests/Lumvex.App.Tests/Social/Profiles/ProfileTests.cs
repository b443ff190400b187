/*
 * Exercises the profile card, the profile screen, the settings screen and the gender badge in a
 * stepped engine whose HTTP layer answers from scripted replies. The constructor builds the rig,
 * registers templates and signs a user in; a test then scripts replies by path, builds a card or
 * pushes a screen, and steps frames until the expected state shows. One PathServer serves both
 * sides: the app's requests go to it, and the test reads the recorded paths and bodies back to
 * prove what was sent and how often. Replies have to be scripted before the action that sends the
 * request. Screens are reached through the ActivityManager stack, and cards built directly skip
 * it.
 */
using System.Globalization;
using System.Numerics;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social.Profiles;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Worlds.Rooms;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;
using Lumvex.Engine.Text;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Social.Profiles;

/// <summary>The profile card, screen and settings against a scripted service.</summary>
public class ProfileTests : IDisposable
{
    const string Me = "me-1";
    const string Profile = "user/get_other_profile";
    /// <summary>
    /// Passed to the rig's HttpService in the constructor, so a reply scripted here answers the
    /// app, and the requests the app sends can be counted here.
    /// </summary>
    readonly PathServer server = new();
    readonly ServiceRig h;
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the culture from before
    /// the switch to en-US, ready for Dispose to put back.
    /// </summary>
    readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public ProfileTests()
    {
        h = new ServiceRig(http: new HttpService(server));
        // The expected texts use en-US grouping, as in "1,234"; under a German culture the same
        // number would be grouped as "1.234" and the comparison would fail on some machines.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
        var e = h.Host.Engine;
        ShellTemplates.Register(e);
        ProfileTemplates.Register(e);
        Lumvex.App.Social.Board.BoardTemplates.Register(e);
        ScreenStandIns.Register(e);
        h.SignIn(Me, "t1");
        // A profile counts as one's own by its mid: tests pass a fresh User carrying Me and expect
        // the owner's buttons, so the signed-in user must hold the same value. The nickname set
        // next is what the settings screen is expected to show.
        World.Of(h.Host.Engine).user.mid = Me;
        World.Of(h.Host.Engine).user.nickname = "Lumi";
    }

    /// <summary>
    /// xUnit disposes the instance after its test case, so the culture is put back before the
    /// thread goes on to other tests.
    /// </summary>
    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        h.Dispose();
    }

    /// <summary>
    /// Steps frames until the condition holds and fails with the given name once the shared limit
    /// has passed. Prefer it to a fixed pause when there is something to wait for, since replies
    /// arrive in real time and not after a known number of frames.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);

    void Settle(double seconds)
    {
        // The seconds in real time, for replies to come in, and in frames, for what runs on the frames' own clock
        // however slowly they go.
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // The && stops the countdown from starting until the real time is over. With a frame time
        // of 1/60, 0.5 seconds gives 30, so the condition is checked 31 times after the half
        // second before it holds. The result is not asserted: running into the limit here fails
        // nothing by itself, the asserts that follow do.
        var frames = (int)Math.Ceiling(seconds / h.Host.FrameTime);
        h.Host.StepUntilRealtime(() => DateTime.UtcNow >= until && frames-- <= 0, TimeSpan.FromSeconds(seconds) + Lumvex.TestSupport.Waits.Limit);
    }

    /// <summary>
    /// Compares whole paths and includes requests from earlier in the same test, so the expected
    /// numbers are running totals.
    /// </summary>
    int Count(string path) => server.Paths.Count(p => p == path);

    /// <summary>
    /// Builds a successful counts reply; doubled braces come out as single ones in an interpolated
    /// string. The empty studio object leaves a user without a studio as he was: a screen opened on
    /// this reply still offers to make one.
    /// </summary>
    static string Counts(int followers, int onSale, int customers, int snaps) =>
        $"{{\"code\":200,\"user\":{{\"mid\":\"x\"}},\"studio\":{{}},\"follower_count\":{followers},\"sale_itemset_count\":{onSale},\"bought_customer_count\":{customers},\"taken_coordination_count\":{snaps}}}";

    /// <summary>
    /// Two independent choices make up the expected string. The button is "setting" on one's own
    /// card, otherwise "unfollow" or "follow" by the flag; the panel is "studio" if the user has
    /// one, otherwise "make" for oneself and "none" for others. So (false, true, true) gives mid
    /// "other", followFlag 1 and a studio, hence "unfollow,studio".
    /// </summary>
    [Theory]
    [InlineData(true, false, false, "setting,make")]
    [InlineData(true, true, false, "setting,studio")]
    [InlineData(false, false, false, "follow,none")]
    [InlineData(false, false, true, "unfollow,none")]
    [InlineData(false, true, true, "unfollow,studio")]
    [InlineData(false, true, false, "follow,studio")]
    public void The_card_shows_the_buttons_and_the_studio_panel_of_its_user(bool own, bool studio, bool followed, string shown)
    {
        var user = new User
        {
            mid = own ? Me : "other", nickname = "Emi", description = "", followFlag = followed ? 1 : 0, gender = "M",
            studio = studio ? new StudioData { studioId = 4, name = "Candy Thread", saleCount = 12 } : null,
        };
        var card = ProfileLook.Card(new GameObject("Root"), 0);
        card.SetUser(user);
        var parts = new (string Name, GameObject? Go)[]
        {
            ("setting", card.profileSetting), ("follow", card.followButton), ("unfollow", card.unfollowButton),
            ("make", card.panelMakeStudio), ("studio", card.panelStudio), ("none", card.panelNoStudio),
        };
        // Joining the active parts in array order makes a part that is wrongly visible fail the
        // test just as a missing one does.
        Assert.Equal(shown, string.Join(",", parts.Where(p => p.Go!.ActiveSelf).Select(p => p.Name)));
        Assert.Equal("My code : " + user.mid, card.mycode!.Text);
        // The user was built with an empty description, which hides the text object instead of
        // showing a blank line.
        Assert.False(card.description!.GameObject.ActiveSelf);
        if (studio) Assert.Equal(("Candy Thread", Lumvex.App.Shell.Text.StringManager.GetStringFormat("ProfileView.009", 12)), (card.studioName!.Text, card.saleCount!.Text));
    }

    [Fact]
    public void Counts_are_asked_once_a_card_with_the_veil_and_shown_with_thousands_separators()
    {
        // Four different values, so that two labels filled from each other's field would show up.
        // 1234567 needs two separators and 0 must appear as "0", not as an empty text.
        server.Reply(Profile, Counts(1234, 5, 1234567, 0));
        var card = ProfileLook.Card(new GameObject("Root"), 0);
        var user = new User { mid = "other", nickname = "Emi" };
        card.SetUser(user);
        h.Host.Step(1);
        Assert.True(Loader.IsOn(h.Host.Engine));
        Until(() => card.followerCount!.Text == "1,234", "the counts");
        Assert.Equal(["1,234", "5", "1,234,567", "0"], new[] { card.followerCount!, card.onSaleCount!, card.customerCount!, card.snapCount! }.Select(l => l.Text));
        // Single also proves that one counts request had gone out by now; a second would make it
        // throw.
        Assert.Contains("\"host_mid\":\"other\",\"with_more_info\":1", server.Seen.Single(s => s.Path == Profile).Body);

        // Another user on the same card, a disable and an enable: no new request.
        card.SetUser(new User { mid = "third" });
        card.GameObject.SetActive(false);
        card.GameObject.SetActive(true);
        // A request that should not happen cannot be waited for, so this gives a stray one time to
        // reach the server before the count is checked.
        Settle(0.3);
        Assert.Equal(1, Count(Profile));
        // The room's small card has no count texts and asks nothing.
        var chip = RoomLook.Profile(new GameObject("Room"), () => { }, out _, out _);
        chip.SetUser(user);
        Settle(0.3);
        Assert.Equal(1, Count(Profile));
        // The 1234 comes from the User object: the large card's reply was written onto it, and
        // this small card shows it without a request of its own.
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("common.follower_count", 1234), chip.followers!.Text);
    }

    /// <summary>
    /// The match is exact and case-sensitive. An unknown letter, an empty string, null and a
    /// lower-case "w" share the fourth sprite, index 3.
    /// </summary>
    [Theory]
    [InlineData("W", 0)]
    [InlineData("M", 1)]
    [InlineData("O", 2)]
    [InlineData("N", 3)]
    [InlineData("", 3)]
    [InlineData(null, 3)]
    [InlineData("w", 3)]
    public void The_gender_badge_takes_the_sprite_of_its_value(string? gender, int sprite)
    {
        var go = new GameObject("Gender");
        var image = go.AddComponent<Engine.UI.Image>();
        // The callback supplies the image and the sprites before gender is assigned below, because
        // that assignment is what picks the sprite.
        var icon = go.AddComponent<GenderIcon>(g => { g.image = image; g.sprites = [.. GenderIcon.Sprites(h.Host.Engine)]; });
        icon.gender = gender;
        // Same compares references, so Sprites has to hand out the same instances on repeated
        // calls for one engine.
        Assert.Same(GenderIcon.Sprites(h.Host.Engine)[sprite], image.Sprite);
        Assert.Equal(new Vector2(GenderIcon.Size, GenderIcon.Size), image.Rect.SizeDelta);
    }

    /// <summary>
    /// Covers a follow, an unfollow and a refused follow. The flag on the User, the two buttons and
    /// the follower count have to move together, or stay together when the service answers with a
    /// code other than 200.
    /// </summary>
    [Theory]
    [InlineData(false, true, "user/follow", true)]
    [InlineData(true, true, "user/unfollow", false)]
    [InlineData(false, false, "user/follow", false)]
    public void Follow_and_unfollow_change_the_flag_and_the_buttons_only_on_success(bool followed, bool ok, string _, bool after)
    {
        var path = followed ? "follower/unfollow" : "follower/follow";
        server.Reply(Profile, Counts(1, 0, 0, 0));
        server.Reply(path, ok ? "{\"code\":200}" : "{\"code\":1000,\"status\":\"No\"}");
        var card = ProfileLook.Card(new GameObject("Root"), 0);
        var user = new User { mid = "other", followFlag = followed ? 1 : 0 };
        card.SetUser(user);
        // The follower count needs its starting value of 1 on screen first, otherwise the change
        // checked below would have no base.
        Until(() => card.followerCount!.Text == "1", "the counts");
        if (followed) card.OnClickUnfollow();
        else card.OnClickFollow();
        // Success ends in a dialog and refusal in a toast. Waiting for the matching one shows that
        // the answer has been handled before the flag is read.
        Until(() => ok ? DialogManager.Top(h.Host.Engine) is DialogOk : ToastManager.Of(h.Host.Engine).list.Count > 0, "the answer");
        Assert.Equal(after, user.isFollow);
        Assert.Equal((!after, after), (card.followButton!.ActiveSelf, card.unfollowButton!.ActiveSelf));
        // The follower count goes with the follow, without asking.
        Assert.Equal(ok ? (followed ? "0" : "2") : "1", card.followerCount!.Text);
        Assert.Contains("\"mid\":\"other\"", server.Seen.Single(s => s.Path == path).Body);
        if (ok)
            Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetString(followed ? "unfollow.ok" : "follow.ok"), ((DialogOk)DialogManager.Top(h.Host.Engine)!).message);
        // The counts are not asked again.
        Assert.Equal(1, Count(Profile));
    }

    /// <summary>
    /// Scripts counts of zero, pushes the profile screen with the user in its bundle and returns
    /// once the screen can be touched. The screen holds the same User object, so later changes to
    /// it can be checked through either.
    /// </summary>
    ProfileActivity OpenProfile(User user)
    {
        server.Reply(Profile, Counts(0, 0, 0, 0));
        var screen = (ProfileActivity)ActivityManager.Push(ProfileActivity.Key.Name, new() { ["user"] = user })!;
        Settle(0.5);
        // The busy veil covers the whole screen while the counts load and at least a second of frames after it went
        // up: on a slow machine half a second of real time is fewer frames than that.
        Until(() => server.Answered(Profile) > 0 && !Loader.IsOn(h.Host.Engine), "the counts and the veil gone");
        return screen;
    }

    // Both buttons of the profile pop-up close it and open the user's profile on what the user wears.
    [Theory]
    [InlineData("Wearing", "wearing")]
    [InlineData("Wish", "wish")]
    public void The_profile_pop_ups_buttons_close_it_and_open_the_wish_screen_on_the_users_worn_items(string button, string start)
    {
        var worn = new WearingList();
        // The single worn set; its contentId is what the wearing tab has to list at the end of the
        // test.
        worn.items.Add(new ItemSetData { contentId = 6000001, customizer = "other", _isOnSale = 1 });
        var user = new User { mid = "other", nickname = "Mina", folder = "other/", wearingList = worn };
        server.Reply(Profile, Counts(0, 0, 0, 0));
        var finger = new Lumvex.App.Tests.Social.FingerRig(h.Host);
        var dlg = DialogProfile.Show(user);
        Settle(0.5);
        // The picture path is the user's folder followed by the file name: "other/" gives
        // "other/face.png".
        Assert.Equal(("other/face.png", "Mina"), (dlg.profile.path, dlg.nickname.Text));

        finger.Tap(dlg.GameObject.Find(button)!);
        Settle(0.5);
        Assert.Null(DialogManager.Top(h.Host.Engine));
        var screen = Assert.IsType<ProfileActivity>(ActivityManager.GetActivity());
        // The two buttons differ in the "start" value they put in the bundle, yet both values lead
        // to the wearing view asserted next. The user travels in the bundle as well.
        Assert.Equal((start, user), (screen.bundle!["start"], screen.bundle["user"]));
        Assert.Same(screen.wearingView, screen.currentView);
        Assert.Equal((false, true, true), (screen.followView.GameObject.ActiveSelf, screen.wearingView.GameObject.ActiveSelf, screen.tabWearing.IsOn));
        Assert.Equal([6000001], screen.wearingView.wearingController.Tiles.Select(t => t.data!.contentId));
    }

    /// <summary>
    /// The posts toggle depends on whose profile it is, while the first view does not: friends are
    /// shown at the start for both.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_posts_tab_is_on_ones_own_profile_only_and_the_friends_tab_comes_first(bool own)
    {
        var screen = OpenProfile(new User { mid = own ? Me : "other" });
        Assert.Equal(own, screen.togglePlaza!.ActiveSelf);
        Assert.Same(screen.followView, screen.currentView);
        Assert.Equal((true, false, false), (screen.followView!.GameObject.ActiveSelf, screen.plazaView!.GameObject.ActiveSelf, screen.wearingView!.GameObject.ActiveSelf));
        // Turning the toggle on from code takes the same route to the view change as a tap, so no
        // finger is needed here.
        screen.tabWearing!.IsOn = true;
        Assert.Same(screen.wearingView, screen.currentView);
        Assert.Equal((false, true), (screen.followView.GameObject.ActiveSelf, screen.wearingView.GameObject.ActiveSelf));
        Assert.True(screen.titleWearing!.ActiveSelf);
        Assert.False(screen.titleFriend!.ActiveSelf);
    }

    /// <summary>
    /// The handle's click moves the panel both ways, while a swipe can just raise it. A swipe of 8
    /// is too short and one of 11 is enough, so the threshold lies between them.
    /// </summary>
    [Fact]
    public void A_downward_swipe_never_lets_the_panel_down_only_the_handle_does()
    {
        var screen = OpenProfile(new User { mid = Me });
        var panel = screen.panel!;
        screen.OnSwipe(new Vector2(0, 8));
        Assert.False(screen.expand);
        screen.OnSwipe(new Vector2(0, 11));
        Assert.True(screen.expand && screen.transition);
        // Ignored while the panel moves.
        screen.OnClickSwipeDown();
        // Long enough for the slide to finish, which the transition flag confirms. The click made
        // during the slide must have left no trace: the panel ends up raised.
        Settle(0.4);
        Assert.Equal((true, false, ProfileActivity.UpTop), (screen.expand, screen.transition, panel.OffsetMax.Y));
        Assert.Equal(Lumvex.Engine.Text.Icon.ExpandMore.Text(), screen.swiperIcon!.Text);
        // Far beyond the upward threshold, so it is the direction and not the length that makes
        // the panel ignore it.
        screen.OnSwipe(new Vector2(0, -300));
        Settle(0.4);
        Assert.Equal((true, ProfileActivity.UpTop), (screen.expand, panel.OffsetMax.Y));
        screen.OnClickSwipeDown();
        Settle(0.4);
        Assert.Equal((false, ProfileActivity.DownTop, Lumvex.Engine.Text.Icon.ExpandLess.Text()), (screen.expand, panel.OffsetMax.Y, screen.swiperIcon.Text));
    }

    // A finger through the input, from the card above the panel, from a tab of the panel, its handle, or its list.
    [Theory]
    [InlineData("card", true)]
    [InlineData("list", true)]
    [InlineData("tab", false)]
    [InlineData("handle", false)]
    public void A_finger_pushing_up_pulls_the_panel_up_unless_it_starts_on_a_control_and_pulling_down_leaves_it(string start, bool pulls)
    {
        // The finger is put in place before the screen opens, so that the drags below go through
        // the engine's input and its hit testing instead of calling OnSwipe directly.
        var finger = Lumvex.App.Tests.Kit.FingerDrag.Put(h.Host);
        var screen = OpenProfile(new User { mid = Me });
        var panel = screen.panel!;
        // Despite its name this is the panel's rectangle, taken while the panel is down. Y grows
        // upwards, so Y + Height is its top edge: with that edge at 600 on a screen 1000 high, the
        // "card" case starts at 800, on the profile card above the panel.
        var card = screen.panel!.WorldBounds;
        var at = start switch
        {
            // Halfway between the screen's top and the panel's.
            "card" => new Vector2(card.X + card.Width / 2, (card.Y + card.Height + h.Host.Engine.ScreenSize.Y) / 2),
            "list" => Lumvex.App.Tests.Kit.FingerDrag.At(screen.followView!.GameObject),
            "tab" => Lumvex.App.Tests.Kit.FingerDrag.At(screen.tabWearing!.GameObject),
            _ => Lumvex.App.Tests.Kit.FingerDrag.At(screen.swiper!.GameObject),
        };
        // Two of the cases expect nothing to happen, and a finger that missed the screen would
        // pass them for the wrong reason. This makes sure that the touch lands first.
        Assert.True(Lumvex.App.Tests.Kit.FingerDrag.Reaches(h.Host, at, screen.GameObject),
            $"the finger starts on the screen: at {at} it meets {Lumvex.App.Tests.Kit.FingerDrag.HitAt(h.Host, at)}; screen {h.Host.Engine.ScreenSize}, panel {panel.WorldBounds}");

        Lumvex.App.Tests.Kit.FingerDrag.Drag(h.Host, finger, at, at + new Vector2(0, 200));
        Settle(0.4);
        // An OffsetMax.Y of -100 is the raised panel and -600 the lowered one.
        Assert.Equal((pulls, pulls ? -100f : -600f), (screen.expand, panel.OffsetMax.Y));
        // The "tab" case starts on the wearing tab, so this also shows that a drag across a tab is
        // not taken for a tap on it.
        Assert.Same(screen.followView, screen.currentView);
        // The remaining steps pull down on a raised panel, which the control cases do not have.
        if (!pulls) return;

        // Measured again because the list has moved up along with the panel.
        var list = Lumvex.App.Tests.Kit.FingerDrag.At(screen.followView!.GameObject);
        Lumvex.App.Tests.Kit.FingerDrag.Drag(h.Host, finger, list, list - new Vector2(0, 200));
        Settle(0.4);
        Assert.Equal((true, -100f), (screen.expand, panel.OffsetMax.Y));
    }

    [Fact]
    public void A_profile_back_at_the_front_asks_its_counts_again_and_shows_the_studio_opened_meanwhile()
    {
        // Without a studio the card starts on the "make" panel, which gives the later switch to
        // the studio panel something to change from.
        World.Of(h.Host.Engine).user.studio = null;
        var screen = OpenProfile(World.Of(h.Host.Engine).user);
        var card = screen.view!;
        Assert.True(card.panelMakeStudio!.ActiveSelf);
        Assert.Equal("0", card.onSaleCount!.Text);

        // Scripted after the first load has been answered, so it serves the second request. It
        // carries a studio and other counts, as if the studio had been opened in between.
        server.Reply(Profile, "{\"code\":200,\"user\":{\"mid\":\"me-1\"},\"studio\":{\"studio_id\":7,\"studio_name\":\"Lumi's\",\"sale_count\":1},"
            + "\"follower_count\":33,\"sale_itemset_count\":1,\"bought_customer_count\":0,\"taken_coordination_count\":0}");
        // Covers the profile with another screen; popping that one brings the profile back to the
        // front, and this return is what triggers the second request.
        ActivityManager.Push("Studio View");
        Settle(0.3);
        ActivityManager.Pop();
        Until(() => Count(Profile) == 2 && !Loader.IsOn(h.Host.Engine), "the counts again");
        Assert.Equal((false, true), (card.panelMakeStudio.ActiveSelf, card.panelStudio!.ActiveSelf));
        Assert.Equal(("1", "33", "Lumi's"), (card.onSaleCount.Text, card.followerCount!.Text, card.studioName!.Text));
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("ProfileView.009", 1), card.saleCount!.Text);
        // The profile was opened on the signed-in user's own object, so the studio in the reply
        // has to arrive there too and not just on the card.
        Assert.True(World.Of(h.Host.Engine).user.hasStudio);
    }

    [Fact]
    public void The_home_room_stays_active_under_the_profile_screen()
    {
        var screen = OpenProfile(new User { mid = Me });
        Assert.True(MyRoomActivity.StaysBehind(screen));
        // The check goes by the screen passed in: the profile keeps the room behind it, its
        // settings screen does not.
        Assert.False(MyRoomActivity.StaysBehind(ActivityManager.Push("ProfileSetting View")));
    }

    [Fact]
    public void Back_from_the_settings_ones_own_card_shows_the_new_introduction_and_gender()
    {
        // The same object backs the card and the settings screen, which is how values applied
        // there reach the card on the way back.
        var me = World.Of(h.Host.Engine).user;
        me.description = "old words";
        me.gender = "W";
        server.Reply("user/modify_description", "{\"code\":200,\"description\":\"new words\"}");
        server.Reply("user/modify_gender", "{\"code\":200,\"gender\":\"M\"}");
        var screen = OpenProfile(me);
        var card = screen.view!;
        Until(() => !Loader.IsOn(h.Host.Engine), "the counts");
        Assert.Equal(("old words", GenderIcon.Sprites(h.Host.Engine)[0]), (card.description!.Text, card.gender!.image!.Sprite));
        var finger = new Lumvex.App.Tests.Social.FingerRig(h.Host);
        finger.Tap(card.profileSetting!);
        Until(() => ActivityManager.GetActivity() is ProfileSettingActivity, "the settings");
        var settings = (ProfileSettingActivity)ActivityManager.GetActivity()!;
        // Gives the settings screen time to come in before the finger looks for its controls.
        Settle(0.5);
        settings.introduce!.Text = "new words";
        finger.Tap(settings.gender002!.GameObject);
        finger.Tap(settings.GameObject.Find("OK")!);
        // Compares with the instance pushed earlier: the profile was covered and not rebuilt, so
        // the card reference taken above is still the one on screen.
        Until(() => ActivityManager.GetActivity() == screen && !Loader.IsOn(h.Host.Engine), "the profile again");
        Settle(0.4);
        Assert.Equal(("new words", GenderIcon.Sprites(h.Host.Engine)[1]), (card.description.Text, card.gender.image.Sprite));
        Assert.True(card.description.GameObject.ActiveSelf);
    }

    /// <summary>
    /// What is edited before OK is pressed. DescriptionFails makes the same edits as Both, but the
    /// service refuses the introduction.
    /// </summary>
    public enum Change { Nothing, GenderOnly, Both, DescriptionFails }

    /// <summary>
    /// Unchanged values are not sent. A refused introduction does not hold back the gender:
    /// DescriptionFails still sends both requests and ends with "old" and "M", because the User
    /// takes a value over just when its request succeeds.
    /// </summary>
    [Theory]
    [InlineData(Change.Nothing, new string[0], "old", "W")]
    [InlineData(Change.GenderOnly, new[] { "user/modify_gender" }, "old", "M")]
    [InlineData(Change.Both, new[] { "user/modify_description", "user/modify_gender" }, "new words", "M")]
    [InlineData(Change.DescriptionFails, new[] { "user/modify_description", "user/modify_gender" }, "old", "M")]
    public void Applying_the_settings_sends_what_changed_in_order_then_closes(Change change, string[] sent, string description, string gender)
    {
        var me = World.Of(h.Host.Engine).user;
        me.description = "old";
        me.gender = "W";
        server.Reply("user/modify_description", change == Change.DescriptionFails
            ? "{\"code\":1000,\"status\":\"Too long\"}" : "{\"code\":200,\"description\":\"new words\"}");
        server.Reply("user/modify_gender", "{\"code\":200,\"gender\":\"M\"}");
        // The gender waits for the introduction's answer, held back until the test lets it go.
        var introduction = server.Hold("user/modify_description");
        // Lets the answer through at once, except in the case that checks the order of the two
        // requests.
        if (change != Change.Both) introduction();
        var screen = (ProfileSettingActivity)ActivityManager.Push(ProfileSettingActivity.Key.Name)!;
        Settle(0.4);
        Assert.Equal(("Lumi", "old", true), (screen.nickname!.Text, screen.introduce!.Text, screen.gender001!.IsOn));
        if (change is Change.Both or Change.DescriptionFails) screen.introduce.Text = "new words";
        if (change != Change.Nothing) screen.gender002!.IsOn = true;
        screen.OnClickOK();
        h.Host.Step(1);
        // Holds for Nothing as well, although that case sends no request.
        Assert.True(Loader.IsOn(h.Host.Engine));
        if (change == Change.Both)
        {
            // The gender goes out only after the introduction's answer, which the server holds back a while.
            Until(() => Count("user/modify_description") == 1, "the introduction");
            // Time for a gender request sent too early to reach the server; without it the zero
            // below would prove little.
            Settle(0.15);
            Assert.Equal(0, Count("user/modify_gender"));
            introduction();
        }
        // The settings screen is the one screen this test pushed, so an empty stack means that it
        // has closed itself.
        Until(() => ActivityManager.Count(h.Host.Engine) == 0, "the screen to close");
        // The prefix filter drops unrelated requests, and comparing sequences checks the order as
        // well as the set.
        Assert.Equal(sent, server.Paths.Where(p => p.StartsWith("user/modify", StringComparison.Ordinal)));
        Assert.Equal((description, gender), (me.description, me.gender));
        Assert.Equal(change == Change.DescriptionFails, ToastManager.Of(h.Host.Engine).list.Count > 0);
    }
}
