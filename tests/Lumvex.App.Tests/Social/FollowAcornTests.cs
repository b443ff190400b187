/*
 * Drives the acorn buttons of the follow screen by finger and compares the requests sent, the
 * dialogs, toasts and buttons shown, and the balance kept in World. A test scripts the replies
 * first, since opening the screen already asks for a list, then opens a tab, taps and waits for
 * the outcome. Several replies to one path are consumed in the order they were given, so the order
 * of the script decides which row succeeds or fails. The take-all tests also hold replies back to
 * look at the list while a take is pending.
 */
using System.Text.Json.Nodes;
using Lumvex.App.Economy;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;

namespace Lumvex.App.Tests.Social;

/// <summary>Giving and taking acorns on the rows of "Follow View", and the take-all walk, against a scripted service.</summary>
public sealed class FollowAcornTests : PeopleRig
{
    const string Following = "follower/get_following_list", Followers = "follower/get_follower_list", Visitors = "room/get_touched_list";
    const string Give = "follower/send_money", Take = "follower/receive_money", TakeTouch = "room/receive_touched_money";

    /// <summary>
    /// Builds a one-page reply in which both the page count and the total equal the number of rows
    /// passed, so the list has nothing further to load. The rows are joined as raw JSON.
    /// </summary>
    static string Rows(string list, string total, params string[] rows) =>
        $"{{\"code\":200,\"page\":0,\"count\":{rows.Length},\"{total}\":{rows.Length},\"{list}\":[{string.Join(",", rows)}]}}";

    /// <summary>
    /// The values go in unescaped, so an id or nickname passed here must not contain quotes or
    /// backslashes.
    /// </summary>
    static string Followed(string mid, string nick, int acorns) => $"{{\"mid\":\"{mid}\",\"nickname\":\"{nick}\",\"can_receive_money\":{acorns}}}";

    FollowActivity Open(string? category = null)
    {
        var screen = (FollowActivity)ActivityManager.Push(h.Host.Engine, FollowActivity.Key.Name, category == null ? null : new() { ["category"] = category })!;
        // The loader can be down before the first request has started, so a seen request is
        // required as well; without it the wait could end on an empty list.
        Until(() => !Loader.IsOn(h.Host.Engine) && server.Seen.Count > 0 && ActivityManager.GetActivity(h.Host.Engine) == screen, "the first page");
        h.Host.Step(30);
        return screen;
    }

    /// <summary>
    /// Looks among the cells currently active in the list, not among its data. Single throws when
    /// the wanted row is scrolled out of view or matches twice, so a caller must have it on screen.
    /// </summary>
    static T Row<T>(Lumvex.Engine.UI.Widgets.RecycledList list, Func<T, bool> which) where T : FollowRowCell =>
        list.ActiveCellViews.OfType<T>().Single(which);

    /// <summary>
    /// Bodies come back in the order the requests arrived, so the length of the array also tells
    /// how many requests were sent to that path.
    /// </summary>
    JsonObject[] Bodies(string path) => server.Seen.Where(s => s.Path == path).Select(s => JsonNode.Parse(s.Body)!.AsObject()).ToArray();

    // Every toast made, in order, read from the log: a toast leaves the screen after its seconds of frames, and a busy
    // machine may step that many while a later reply is still on its way.
    string[] Toasts => [.. h.Logs.Where(l => l.Message.StartsWith("toast: ", StringComparison.Ordinal)).Select(l => l.Message[7..])];

    /// <summary>
    /// An allowance of 1 is the edge: the last acorn can still be given and 0 is left. The scripted
    /// reply carries the remaining number, which the dialog and World must both show.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 4)]
    public void A_gift_from_an_allowance_of_one_or_more_goes_out_shows_one_acorn_and_takes_the_rows_button_away(int allowance, int left)
    {
        // The dialog's words as the user reads them: the English table.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(h.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(StringManager.New(h.Host.Engine).Load());
        server.Reply(Followers, Rows("follower_list", "follower_count", "{\"mid\":\"r1\",\"nickname\":\"Nana\",\"can_send_money\":1}"));
        server.Reply(Give, $"{{\"code\":200,\"gift_money\":{left}}}");
        World.Of(h.Host.Engine).giftAcorn = allowance;
        var screen = Open("follower");
        var row = Row<FollowerCellView>(screen.followerScrollerController!.scroller!, c => c.data?.mid == "r1");
        finger.Tap(row.button!);
        // The loader must be gone too, because the dialog's texts and the row's button are read
        // straight after this wait.
        Until(() => DialogManager.Top(h.Host.Engine) is DialogSendAcorn && !Loader.IsOn(h.Host.Engine), "the send dialog");

        Assert.Equal("r1", Bodies(Give).Single()["mid"]!.GetValue<string>());
        var dialog = (DialogSendAcorn)DialogManager.Top(h.Host.Engine)!;
        Assert.Equal("You gave Nana 1 acorn", dialog.title!.Text);
        Assert.Equal($"Acorns you can still give today: {left}", dialog.text!.Text);
        Assert.Equal(left, World.Of(h.Host.Engine).giftAcorn);
        Assert.False(row.button!.ActiveSelf);
    }

    [Fact]
    public void With_no_allowance_the_send_button_shows_but_only_toasts_and_a_refused_gift_keeps_the_button()
    {
        // The words as the user reads them: the English table.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(h.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(StringManager.New(h.Host.Engine).Load());
        server.Reply(Followers, Rows("follower_list", "follower_count", "{\"mid\":\"r1\",\"nickname\":\"Nana\",\"can_send_money\":1}"));
        World.Of(h.Host.Engine).giftAcorn = 0;
        var screen = Open("follower");
        var row = Row<FollowerCellView>(screen.followerScrollerController!.scroller!, c => c.data?.mid == "r1");
        Assert.True(row.button!.ActiveSelf);
        finger.Tap(row.button);
        h.Host.Step(10);
        Assert.Equal(["You have no acorns left to give."], Toasts);
        // No request went out, so an allowance of 0 is refused in the app before the service is
        // asked.
        Assert.Empty(Bodies(Give));

        // The allowance is raised without reloading the list, so the same row must read the
        // current value when it is tapped.
        World.Of(h.Host.Engine).giftAcorn = 2;
        server.Reply(Give, "{\"code\":1009,\"status\":\"You have already sent acorns to this follower today\"}");
        finger.Tap(row.button);
        Until(() => Toasts.Contains("You have already sent acorns to this follower today") && !Loader.IsOn(h.Host.Engine), "the refusal");
        Assert.Null(DialogManager.Top(h.Host.Engine));
        Assert.True(row.button.ActiveSelf);
        // A refusal leaves the state as it was: the row can still send (1) and the allowance stays
        // 2, not 1.
        Assert.Equal((1, 2), (row.data!.canSendAcorn, World.Of(h.Host.Engine).giftAcorn));
    }

    [Fact]
    public void Taking_from_a_followed_user_and_from_a_visitor_shows_each_rows_amount_and_the_balance_the_service_sends()
    {
        // The titles as the user reads them: the English table.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(h.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(StringManager.New(h.Host.Engine).Load());
        server.Reply(Following, Rows("following_list", "following_count", Followed("f1", "Momo", 3)));
        server.Reply(Take, "{\"code\":200,\"money\":103}");
        server.Reply(Visitors, "{\"code\":200,\"page\":0,\"count\":1,\"touched_list\":[{\"touched_date\":20261219,\"host_mid\":\"v1\",\"nickname\":\"Vivi\",\"money\":2,\"touched_at\":1}]}");
        server.Reply(TakeTouch, "{\"code\":200,\"money\":105}");
        var screen = Open();
        var row = Row<FollowCellView>(screen.followScrollerController!.scroller!, c => c.data?.mid == "f1");
        Assert.Equal("+3", row.buttonText!.Text);
        finger.Tap(row.button!);
        Until(() => DialogManager.Top(h.Host.Engine) is DialogReceiveAcorn && !Loader.IsOn(h.Host.Engine), "the receive dialog");
        Assert.Equal("Momo gave you 3 acorns", ((DialogReceiveAcorn)DialogManager.Top(h.Host.Engine)!).title!.Text);
        Assert.Equal("f1", Bodies(Take).Single()["mid"]!.GetValue<string>());
        Assert.Equal(103, World.Of(h.Host.Engine).acorn);
        Assert.False(row.button!.ActiveSelf);
        // The first dialog has to go before the visitor is tapped: it is of the same type the
        // later wait looks for, and would end that wait at once.
        DialogManager.Remove(DialogManager.Top(h.Host.Engine)!);

        // Switching the toggle is what loads the visitor list; the scripted reply has one row,
        // hence the count of 1 in the wait.
        screen.toggleVisitor!.IsOn = true;
        Until(() => screen.visitorScrollerController!.Rows.Count == 1 && !Loader.IsOn(h.Host.Engine), "the visitors");
        h.Host.Step(30);
        var visitor = Row<VisitorCellView>(screen.visitorScrollerController!.scroller!, c => c.data?.mid == "v1");
        finger.Tap(visitor.button!);
        Until(() => DialogManager.Top(h.Host.Engine) is DialogReceiveAcorn && !Loader.IsOn(h.Host.Engine), "the second receive dialog");
        Assert.Equal("Vivi gave you 2 acorns", ((DialogReceiveAcorn)DialogManager.Top(h.Host.Engine)!).title!.Text);
        var body = Bodies(TakeTouch).Single();
        // A visit is identified by its date together with the visitor's id, where a take from a
        // followed user sends the id alone.
        Assert.Equal((20261219, "v1"), (body["touched_date"]!.GetValue<int>(), body["host_mid"]!.GetValue<string>()));
        Assert.Equal(105, World.Of(h.Host.Engine).acorn);
        Assert.False(visitor.button!.ActiveSelf);
    }

    [Fact]
    public void A_take_the_service_finds_already_taken_shows_its_answer_and_no_dialog_and_a_failed_take_keeps_the_button()
    {
        server.Reply(Following, Rows("following_list", "following_count", Followed("f1", "Momo", 3), Followed("f2", "Koko", 4)));
        // The first take, of f1, gets this answer and the second, of f2, gets the 500. Code 1103
        // still carries a balance, which the app must adopt.
        server.Reply(Take, "{\"code\":1103,\"status\":\"Nothing is left to receive here.\",\"money\":100}");
        server.Reply(Take, "{\"code\":500,\"status\":\"down\"}");
        World.Of(h.Host.Engine).acorn = 90;
        var screen = Open();
        var list = screen.followScrollerController!;
        var taken = Row<FollowCellView>(list.scroller!, c => c.data?.mid == "f1");
        finger.Tap(taken.button!);
        Until(() => Toasts.Contains("Nothing is left to receive here.") && !Loader.IsOn(h.Host.Engine), "the service's answer");
        Assert.Null(DialogManager.Top(h.Host.Engine));
        Assert.False(taken.button!.ActiveSelf);
        // The balance is the service's number and not a sum made in the app: 90 plus the row's 3
        // would be 93, but 100 is expected.
        Assert.Equal(100, World.Of(h.Host.Engine).acorn);

        var failing = Row<FollowCellView>(list.scroller!, c => c.data?.mid == "f2");
        finger.Tap(failing.button!);
        Until(() => Toasts.Contains("down") && !Loader.IsOn(h.Host.Engine), "the failure");
        Assert.Null(DialogManager.Top(h.Host.Engine));
        Assert.True(failing.button!.ActiveSelf);
        // A failed take changes nothing: the row keeps its 4 acorns and the balance stays at the
        // 100 set by the previous answer.
        Assert.Equal((4, 100), (failing.data!.acornCount, World.Of(h.Host.Engine).acorn));
    }

    [Fact]
    public void Take_all_walks_the_rows_with_acorns_in_order_each_the_last_row_shown_and_leaves_no_button_to_take()
    {
        // Twelve followed users, the recommendation cell after them; acorns on rows 1, 3, 8 and 11.
        int[] acorns = [0, 2, 0, 4, 0, 0, 0, 0, 3, 0, 0, 1];
        // Ids follow the index, so row 3 is "f3" and holds 4 acorns. The four replies below meet
        // rows 1, 3, 8 and 11 in that order: taken, failed, already taken, taken.
        server.Reply(Following, Rows("following_list", "following_count", acorns.Select((n, i) => Followed("f" + i, "N" + i, n)).ToArray()));
        server.Reply(Take, "{\"code\":200,\"money\":12}");
        server.Reply(Take, "{\"code\":500,\"status\":\"down\"}");
        server.Reply(Take, "{\"code\":1103,\"status\":\"Nothing is left to receive here.\",\"money\":12}");
        server.Reply(Take, "{\"code\":200,\"money\":13}");
        var screen = Open();
        var list = screen.followScrollerController!;
        var scroller = list.scroller!;
        // The null entry is the recommendation cell, at index 12 after the twelve users; the walk
        // has to leave it out.
        Assert.Null(list.Rows[^1]);
        var shown = scroller.EndDataIndex - scroller.StartDataIndex + 1;
        // These bounds make both scroll cases below occur: row 1 is always among the first shown,
        // and row 11 always lies beyond them.
        Assert.InRange(shown, 2, 10);

        // The hold is placed before the tap, so the first reply cannot arrive and move the walk on
        // before the list's position has been checked.
        var release = server.Hold(Take);
        finger.Tap(screen.receiveAll!);
        var walked = new List<int>();
        foreach (var index in new[] { 1, 3, 8, 11 })
        {
            // One more request than rows walked means this row's take has been sent and is waiting
            // for its reply: 1 request at row 1, 2 at row 3.
            Until(() => Bodies(Take).Length == walked.Count + 1, $"the take of row {index}");
            walked.Add(index);
            // The row being taken is the last one shown; rows among the first shown leave the list at its top.
            if (index < shown) Assert.Equal(0, scroller.StartDataIndex);
            else Assert.Equal(index, scroller.EndDataIndex);
            Assert.True(Loader.IsOn(h.Host.Engine));
            // The next hold is placed before the current reply is let go. In the other order the
            // following take could be answered at once, and the list might scroll past the row to
            // be checked.
            var next = release;
            release = server.Hold(Take);
            next();
        }
        // The last pass of the loop placed a hold that no take has used, and it is lifted here.
        release();
        Until(() => !Loader.IsOn(h.Host.Engine) && !screen.walking, "the end of the walk");
        // Four requests in row order show that neither the failure at f3 nor the refusal at f8
        // stopped the walk, and that rows without acorns were not asked for.
        Assert.Equal(["f1", "f3", "f8", "f11"], Bodies(Take).Select(b => b["mid"]!.GetValue<string>()));
        Assert.Null(DialogManager.Top(h.Host.Engine));
        Assert.Equal(13, World.Of(h.Host.Engine).acorn);
        // The walk reports problems by toast alone: rows 1 and 11 succeed silently, and no receive
        // dialog is left open.
        Assert.Equal(["down", "Nothing is left to receive here."], Toasts);

        // Row 3's take failed: it keeps its acorns and its button; the others show none to take again.
        Assert.Equal([0, 0, 0, 4, 0, 0, 0, 0, 0, 0, 0, 0], list.Rows.Take(12).Select(r => r!.acornCount));
        // The walk ends at the bottom of the list, and cells exist just for the rows near the
        // view, so the list returns to the top before buttons are compared with their rows.
        scroller.JumpToDataIndex(0);
        h.Host.Step(5);
        foreach (var cell in scroller.ActiveCellViews.OfType<FollowCellView>())
            Assert.Equal(cell.data!.mid == "f3", cell.button!.ActiveSelf);
    }

    [Fact]
    public void A_row_taken_by_the_walk_plays_its_old_amount_once_and_on_the_follower_tab_take_all_does_nothing()
    {
        server.Reply(Following, Rows("following_list", "following_count", Followed("f1", "Momo", 3)));
        server.Reply(Take, "{\"code\":200,\"money\":50}");
        var screen = Open();
        var row = Row<FollowCellView>(screen.followScrollerController!.scroller!, c => c.data?.mid == "f1");
        finger.Tap(screen.receiveAll!);
        Until(() => Bodies(Take).Length == 1 && row.effects.Count == 1, "the effect");
        var effect = (AcornEffect)row.effects.Single();
        // The image for an amount sits at the amount minus one, so 3 acorns light index 2. The
        // effect must use the amount from before the take, since the row holds 0 afterwards.
        Assert.True(effect.images[3 - 1]!.ActiveSelf);
        Assert.Equal(1, effect.images.Count(i => i!.ActiveSelf));
        Until(() => !screen.walking && !Loader.IsOn(h.Host.Engine), "the end of the walk");
        // A refresh binds the row's data to its cell again; the effect must not be played a second
        // time by that.
        screen.followScrollerController!.Refresh();
        h.Host.Step(2);
        Assert.Single(row.effects);
        Assert.False(row.button!.ActiveSelf);
        Assert.Equal(50, World.Of(h.Host.Engine).acorn);

        server.Reply(Followers, Rows("follower_list", "follower_count", "{\"mid\":\"r1\",\"nickname\":\"Nana\",\"can_send_money\":1}"));
        screen.toggleFollower!.IsOn = true;
        Until(() => screen.followerScrollerController!.Rows.Count > 0 && !Loader.IsOn(h.Host.Engine), "the followers");
        Assert.False(screen.receiveAll!.ActiveSelf);
        // The handler is called directly because the button is hidden here and a finger could not
        // hit it. The single take counted below is the one from the earlier walk.
        screen.OnClickAuto();
        h.Host.Step(20);
        Assert.Single(Bodies(Take));
        Assert.False(screen.walking);
    }
}
