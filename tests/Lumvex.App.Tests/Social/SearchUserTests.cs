/*
 * Walks through the user search by finger and keyboard: opening it with a filter, typing a name,
 * changing the filter, and visiting a found user. The base rig supplies the scripted server, the
 * finger, the stepping helper and the engine host. A test scripts replies for the search paths,
 * opens the screen directly or from the follow screen, and then compares the label, the requests
 * recorded and the rows. The filter decides both the label and the path asked, so the tests check
 * the two together.
 */
using Lumvex.App.Shared;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Rooms;
using Lumvex.Engine.Core;

namespace Lumvex.App.Tests.Social;

/// <summary>"Search User View" as a user meets it: the filter's label and searches, and a visit from a row, against a scripted service.</summary>
public sealed class SearchUserTests : PeopleRig
{
    /// <summary>
    /// One path per filter, in the order of the type numbers 0, 1 and 2 that the screen takes in
    /// its bundle.
    /// </summary>
    const string All = "follower/search_user_list", Following = "follower/search_following_list", Followers = "follower/search_follower_list";

    /// <summary>
    /// Builds a page of found users under the list name that belongs to the path. The mid is the
    /// nickname in lower case, so "Hana" can later be looked up as "hana".
    /// </summary>
    static string Found(string key, params string[] nicks) =>
        $"{{\"code\":200,\"page\":0,\"count\":{nicks.Length},\"{key}\":[{string.Join(",", nicks.Select(n => $"{{\"mid\":\"{n.ToLowerInvariant()}\",\"nickname\":\"{n}\"}}"))}]}}";

    /// <summary>
    /// A null type pushes the screen with no bundle, which is a different case from passing 0. The
    /// wait for focus matters because the typed keys go to the focused input.
    /// </summary>
    SearchUserActivity Open(int? type)
    {
        var screen = (SearchUserActivity)ActivityManager.Push(SearchUserActivity.Key.Name, type is { } t ? new() { ["type"] = t } : null)!;
        Until(() => screen.input!.IsFocused, "the focused input");
        return screen;
    }

    /// <summary>
    /// Counts searches under the three filters together and leaves out other traffic, such as the
    /// follow screen's own list or a visit.
    /// </summary>
    int Asked() => server.Seen.Count(s => s.Path is All or Following or Followers);

    /// <summary>
    /// Opening with no type has to behave like type 0, a search among all users.
    /// </summary>
    [Theory]
    [InlineData(null, "common.user", All, "user_list")]
    [InlineData(0, "common.user", All, "user_list")]
    [InlineData(1, "common.following", Following, "following_list")]
    [InlineData(2, "common.follower", Followers, "follower_list")]
    public void The_screen_opens_on_its_types_label_and_searches_among_those_users(int? type, string label, string path, string key)
    {
        server.Reply(path, Found(key, "Hana", "Hanabi"));
        var screen = Open(type);
        Assert.Equal(StringManager.GetString(label), screen.modeText!.Text);
        finger.TypeAndEnter("Hana");
        Until(() => screen.userScrollerController!.datas.Count == 2 && !Loader.IsOn(h.Host.Engine), "the found users");
        // Only the search counts: the found users' pictures may be fetched too, once the device has a picture cache.
        var sent = Assert.Single(server.Seen, s => s.Path is All or Following or Followers);
        Assert.Equal(path, sent.Path);
        Assert.Contains("\"nickname\":\"Hana\"", sent.Body);
        Assert.Contains("\"page\":0,\"count\":30", sent.Body);
    }

    /// <summary>
    /// The visitor tab has no filter of its own and falls back to searching all users, while the
    /// other two tabs carry over to the matching filter.
    /// </summary>
    [Theory]
    [InlineData("follow", "common.following", Following)]
    [InlineData("follower", "common.follower", Followers)]
    [InlineData("visitor", "common.user", All)]
    public void The_follow_screens_search_opens_among_the_users_of_its_tab(string tab, string label, string path)
    {
        var lists = (FollowActivity)ActivityManager.Push(FollowActivity.Key.Name, new() { ["category"] = tab })!;
        Until(() => ActivityManager.GetActivity() == lists && server.Seen.Count > 0 && !Loader.IsOn(h.Host.Engine), "the tab's list");
        h.Host.Step(30);
        finger.Tap(lists.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().Single(b => b.GameObject.Name == "Search").GameObject);
        Until(() => ActivityManager.GetActivity() is SearchUserActivity { input.IsFocused: true }, "the search");
        var screen = (SearchUserActivity)ActivityManager.GetActivity()!;
        Assert.Equal(StringManager.GetString(label), screen.modeText!.Text);
        finger.TypeAndEnter("Hana");
        Until(() => server.Seen.Any(s => s.Path == path) && !Loader.IsOn(h.Host.Engine), "the search");
        // The follow screen's request for its own list goes to another path, so this one is the
        // typed search, sent once.
        Assert.Equal(1, Asked());
    }

    [Fact]
    public void Another_filter_searches_the_typed_word_again_among_its_users_and_a_single_letter_only_changes_the_label()
    {
        server.Reply(All, Found("user_list", "Hana", "Hanabi", "Hanako"));
        server.Reply(Following, Found("following_list", "Hanabi"));
        var screen = Open(0);
        finger.TypeAndEnter("Hana");
        Until(() => screen.userScrollerController!.datas.Count == 3 && !Loader.IsOn(h.Host.Engine), "everyone found");

        // The label is just text; its parent is the object that takes the tap and opens the filter
        // sheet.
        finger.Tap(screen.modeText!.GameObject.Parent!);
        Until(() => DialogManager.Top(h.Host.Engine) is DialogSearchFilter, "the filter");
        var sheet = DialogManager.Top(h.Host.Engine)!;
        // Gives the sheet some frames to come in before the finger aims at one of its buttons.
        h.Host.Step(40);
        finger.Tap(sheet.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().Single(b => b.GameObject.Name == "Following").GameObject);
        Until(() => server.Seen.Any(s => s.Path == Following) && screen.userScrollerController!.datas.Count == 1 && !Loader.IsOn(h.Host.Engine), "the search among the followed");
        Assert.Equal(StringManager.GetString("common.following"), screen.modeText.Text);
        // Nothing was typed again: choosing the filter repeated the search with the word still in
        // the input.
        Assert.Contains("\"nickname\":\"Hana\"", server.Seen.Single(s => s.Path == Following).Body);
        Assert.Equal("hanabi", screen.userScrollerController!.datas[0].mid);

        // Too short to search with, so the filter chosen next may change the label but must send
        // nothing.
        screen.input!.Text = "H";
        screen.OnClickFilter();
        Until(() => DialogManager.Top(h.Host.Engine) is DialogSearchFilter, "the filter again");
        h.Host.Step(40);
        finger.Tap(DialogManager.Top(h.Host.Engine)!.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().Single(b => b.GameObject.Name == "Follower").GameObject);
        h.Host.Step(20);
        Assert.Equal(StringManager.GetString("common.follower"), screen.modeText.Text);
        // "Hana" among all users and again among the followed ones make two; the single letter
        // added none.
        Assert.Equal(2, Asked());
    }

    [Fact]
    public void A_found_user_is_visited_under_the_cover_with_no_busy_veil_and_a_refused_visit_only_toasts()
    {
        server.Reply(All, Found("user_list", "Hana", "Hanabi"));
        // Two replies for one path are handed out in order: the first visit succeeds and the
        // second is refused.
        server.Reply("room/visit", "{\"code\":200,\"user\":{\"mid\":\"hana\",\"nickname\":\"Hana\"}}");
        server.Reply("room/visit", "{\"code\":404,\"status\":\"no such user\"}");
        var screen = Open(0);
        finger.TypeAndEnter("Hana");
        Until(() => screen.userScrollerController!.datas.Count == 2 && !Loader.IsOn(h.Host.Engine), "the found users");
        h.Host.Step(10);
        // Looks the row up when it is needed, among the rows the scroller has active at that
        // moment, so it can be called again after returning to the screen.
        GameObject RowOf(string mid) =>
            screen.userScrollerController!.scroller!.ActiveCellViews.OfType<UserCellView>().Single(c => c.data?.mid == mid).GameObject;

        // Holding the answer back keeps the visit pending for as long as the test wants to look at
        // the cover.
        var release = server.Hold("room/visit");
        finger.Tap(RowOf("hana"));
        Until(() => server.Seen.Any(s => s.Path == "room/visit"), "the visit");
        // Covered by the fade, never by the veil, while the room is asked.
        Assert.True(Fader.Of(h.Host.Engine).Alpha > 0.99f);
        // Checked over ten frames and not once, so a veil that came up a little late would be
        // caught too.
        for (var i = 0; i < 10; i++)
        {
            Assert.False(Loader.IsOn(h.Host.Engine));
            h.Host.Step();
        }
        release();
        Until(() => ActivityManager.GetActivity() != screen, "the room");
        Assert.Equal("hana", ActivityManager.GetActivity()!.GetBundleObject<User>("user")!.mid);
        Assert.False(Loader.IsOn(h.Host.Engine));

        ActivityManager.Pop();
        Until(() => ActivityManager.GetActivity() == screen, "back on the search");
        // The test lifts the cover itself, quickly, so that the next tap can reach the second row.
        Fader.FadeIn(0.01f);
        // The fade ends on a frame of its own, which a loaded machine may reach later than any pause.
        Until(() => !Fader.IsCovering(h.Host.Engine), "the fade gone");
        finger.Tap(RowOf("hanabi"));
        Until(() => ToastManager.Of(h.Host.Engine).list.Any(t => t.text == RoomVisit.FailureToast), "the refusal");
        Assert.False(Loader.IsOn(h.Host.Engine));
        // A refused visit leaves the user where he was: the same search screen is still on top.
        Assert.Same(screen, ActivityManager.GetActivity());
    }
}
