/*
 * Tests the dialog for picking five snaps and the watch that asks for a coupon refill once its
 * time has come. Both test classes run the app on a ServiceRig, sign in, load the English text
 * table through LoadTexts and register their dialog templates before a test opens anything. Canned
 * replies are queued on the rig's server before the request that uses them, and the host is then
 * stepped until their effect shows. The snap tests act through Open, Cell and Tap, and collect
 * what the dialog hands back in a list. The coupon tests move a manual clock, so that a refill
 * falls due exactly when a test wants it.
 */
using System.Net;
using System.Text.Json.Nodes;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Input;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Shell.Loading;

static class TextLoading
{
    /// <summary>The built-in text table in English, as the app object loads it.</summary>
    public static void LoadTexts(this ServiceRig h)
    {
        Lumvex.App.Shell.Text.StringManager.Of(h.Host.Engine).Language = () => "en";
        // The load is a coroutine and moves on just while the host is stepped, so the next line
        // steps until it has ended. Texts compared later come from this table.
        var load = h.Runner.StartTask(StringManager.New(h.Host.Engine).Load());
        Assert.True(h.Host.StepUntilRealtime(() => !load.IsRunning, Lumvex.TestSupport.Waits.Limit), "the text table did not load");
    }
}

/// <summary>The pick-five dialog over a canned snap list.</summary>
public sealed class PickSnapsTests : IDisposable
{
    readonly ServiceRig h = new();
    /// <summary>
    /// Gets one entry for each call of the dialog's callback, so the number of entries is the
    /// number of sends and an entry holds the owners of one send.
    /// </summary>
    readonly List<List<string>> handed = [];

    public PickSnapsTests()
    {
        h.SignIn("me", "tok");
        h.LoadTexts();
        ShellTemplates.Register(h.Host.Engine);
        DialogRecommendSnaps.Register(h.Host.Engine);
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>Snaps whose owners are the given mids, in order; no pictures, so nothing else is asked.</summary>
    static string SnapList(params string[] owners) => new JsonObject
    {
        ["code"] = 200,
        ["page"] = 0,
        ["count"] = owners.Length,
        ["taste_coordination_list"] = new JsonArray([.. owners.Select((mid, i) => (JsonNode)new JsonObject
        {
            // The id follows the position, so two snaps of one owner still differ: owners a, b, a
            // get the ids 1, 2, 3.
            ["coordination_id"] = i + 1,
            ["avatar_image_path"] = "",
            ["background_image_path"] = "",
            ["user_mid"] = mid,
        })]),
    }.ToJsonString();

    /// <summary>
    /// Queues the reply first, because showing the dialog starts the request. It returns once every
    /// snap is in the grid and the fader is clear, so callers can tap at once.
    /// </summary>
    DialogRecommendSnaps Open(params string[] owners)
    {
        h.Server.Reply(SnapList(owners));
        var dlg = DialogRecommendSnaps.Show(handed.Add);
        Assert.True(h.Host.StepUntilRealtime(() => dlg.snapScrollerController!.datas.Count == owners.Length && Fader.Of(h.Host.Engine).Alpha < 0.01f, Lumvex.TestSupport.Waits.Limit),
            "the snaps did not arrive");
        return dlg;
    }

    /// <summary>
    /// Finds the live view of a snap. A row out of sight has no view, so the grid is scrolled there
    /// first, and callers must expect the scroll position to change.
    /// </summary>
    RecommendCellView Cell(DialogRecommendSnaps dlg, int index)
    {
        var grid = dlg.snapScrollerController!;
        // A row holds two snaps, so index 5 is in row 5 / 2 = 2, beside index 4.
        grid.scroller!.JumpToDataIndex(index / 2);
        h.Host.Step(2);
        // Matches by the data object and not by owner, as owners may repeat. An inactive view
        // still holding the same data would make Single throw, hence the second condition.
        return h.Host.Engine.FindComponents<RecommendCellView>().Single(c => c.data == grid.datas[index] && c.IsActiveAndEnabled);
    }

    /// <summary>
    /// Looks the view up afresh on each tap, because the jump in Cell can give views other data.
    /// The click toggles, so a second tap on the same index unpicks it.
    /// </summary>
    void Tap(DialogRecommendSnaps dlg, int index) => Cell(dlg, index).selected!.OnPointerClick(new PointerEventData());

    /// <summary>
    /// Builds the expected label from the loaded text table, so the tests hold no wording of their
    /// own.
    /// </summary>
    static string Count(int n) => StringManager.GetStringFormat("DialogRecommendSnaps.001", n, 5);

    [Fact]
    public void A_sixth_pick_is_undone_until_one_of_the_five_is_unpicked()
    {
        var dlg = Open("a", "b", "c", "d", "e", "f", "g");
        // The sender switch is off below five picks and on at five, while both labels carry the
        // count.
        Assert.Equal((Count(0), false), (dlg.labelOff!.Text, dlg.sender!.isOn));
        for (var i = 0; i < 4; i++) Tap(dlg, i);
        Assert.Equal((Count(4), Count(4), false), (dlg.labelOff.Text, dlg.labelOn!.Text, dlg.sender.isOn));
        Tap(dlg, 4);
        Assert.Equal((Count(5), true), (dlg.labelOn.Text, dlg.sender.isOn));

        // With five picked, the sixth tap must be taken back in the view's toggle and in the
        // snap's own flag, and the list must stay at five.
        Tap(dlg, 5);
        var sixth = Cell(dlg, 5);
        Assert.False(sixth.selected!.IsOn);
        Assert.False(sixth.data!.selected);
        Assert.Equal(5, dlg.list.Count);
        Assert.Equal((Count(5), true), (dlg.labelOn.Text, dlg.sender.isOn));

        // Unpicking b leaves four and turns the sender off again, which makes room for the pick
        // that was refused before.
        Tap(dlg, 1);
        Assert.Equal((Count(4), false), (dlg.labelOff.Text, dlg.sender.isOn));
        Tap(dlg, 5);
        Assert.True(Cell(dlg, 5).selected!.IsOn);
        dlg.OnClickSend();
        // The list was a, b, c, d, e; b was taken out and f added at the end, so the order is that
        // of picking with no gap for b.
        Assert.Equal(["a", "c", "d", "e", "f"], Assert.Single(handed));
    }

    /// <summary>
    /// A row holds the owners by index, the indexes tapped and the owners expected. In the first,
    /// taps 0, 1, 2 give a, b, c, the next 0 leaves b, c, and the last 0 gives b, c, a.
    /// </summary>
    public static TheoryData<string[], int[], string[]> PickOrders => new()
    {
        // Unpicked and picked again: it goes to the end.
        { ["a", "b", "c", "d"], [0, 1, 2, 0, 0], ["b", "c", "a"] },
        // Two snaps of one owner hand that owner back twice.
        { ["a", "b", "a", "c"], [2, 1, 0], ["a", "b", "a"] },
        // Sending works with none picked.
        { ["a", "b"], [], [] },
    };

    [Theory]
    [MemberData(nameof(PickOrders))]
    public void Send_hands_back_the_owners_in_pick_order_and_closes(string[] owners, int[] taps, string[] expected)
    {
        var dlg = Open(owners);
        foreach (var i in taps) Tap(dlg, i);
        // Presses the button itself, so its link to the send handler is tested along with the
        // handler.
        dlg.sendButton!.Press();
        // One call is expected even when nothing was picked; its list is then empty.
        Assert.Equal(expected, Assert.Single(handed));
        Assert.True(dlg.removed);
        // A second press of a closing dialog sends nothing more.
        dlg.OnClickSend();
        Assert.Single(handed);
    }

    [Fact]
    public void The_back_key_and_the_cover_leave_it_open_and_hand_nothing_back()
    {
        var dlg = Open("a", "b");
        Tap(dlg, 0);
        // True means that the dialog took the key, although it stays open.
        Assert.True(DialogManager.OnBackPressed(h.Host.Engine));
        DialogManager.OnClickCover();
        // Gives a closing dialog time to go, so a wrongly started close would show in the checks
        // below.
        h.Host.Step(30);
        Assert.Same(dlg, DialogManager.Top(h.Host.Engine));
        Assert.False(dlg.removed);
        Assert.Empty(handed);
    }

    [Fact]
    public void Fifty_snaps_are_one_page_and_a_pick_scrolled_away_and_back_still_shows()
    {
        var owners = Enumerable.Range(0, 50).Select(i => $"u{i}").ToArray();
        var dlg = Open(owners);
        var grid = dlg.snapScrollerController!;
        var asked = Assert.Single(h.Server.Seen);
        Assert.Contains("recommendation/get_taste_coordination_list", asked.PathAndQuery);
        Assert.Equal("""{"page":0,"count":50}""", asked.Text);
        // Fifty snaps at two to a row make 25 rows.
        Assert.Equal(25, grid.GetNumberOfCells(grid.scroller!));

        Tap(dlg, 1);
        grid.scroller!.ScrollPosition = grid.scroller.ScrollSize;
        h.Host.Step(10);
        // Row 0 has lost its view, so the picked state checked next has to come from the snap's
        // data and not from a toggle left as it was.
        Assert.Null(grid.scroller.GetCellViewAtDataIndex(0));
        Assert.True(Cell(dlg, 1).selected!.IsOn);
        // Index 0 shares the row with the picked index 1, so this catches a pick shown on the
        // wrong half.
        Assert.False(Cell(dlg, 0).selected!.IsOn);
        // The end was reached; still one request.
        Assert.Single(h.Server.Seen);
    }

    [Fact]
    public void A_failed_list_uncovers_the_screen_and_offers_to_ask_again()
    {
        // Replies are used in the order queued: the first request fails, and the one made by the
        // retry gets three snaps.
        h.Server.Reply("", HttpStatusCode.InternalServerError).Reply(SnapList("a", "b", "c"));
        var dlg = DialogRecommendSnaps.Show(handed.Add);
        // Waits for the fader as well, because a retry dialog under a dark screen could not be
        // used.
        Assert.True(h.Host.StepUntilRealtime(() => DialogManager.Top(h.Host.Engine) is DialogOk && Fader.Of(h.Host.Engine).Alpha < 0.01f, Lumvex.TestSupport.Waits.Limit), "no retry offered");
        Assert.Empty(dlg.snapScrollerController!.datas);
        ((DialogOk)DialogManager.Top(h.Host.Engine)!).OnClickOk();
        Assert.True(h.Host.StepUntilRealtime(() => dlg.snapScrollerController.datas.Count == 3 && Fader.Of(h.Host.Engine).Alpha < 0.01f, Lumvex.TestSupport.Waits.Limit), "no snaps");
        Assert.Equal(2, h.Server.Seen.Count);
    }

    // The finger starts on a snap, as every finger on this dialog does.
    [Fact]
    public void A_finger_pushing_the_grid_up_fades_the_title_away_and_one_pulling_it_down_brings_it_back()
    {
        var finger = Lumvex.App.Tests.Kit.FingerDrag.Put(h.Host);
        var dlg = Open([.. Enumerable.Range(0, 20).Select(i => $"u{i}")]);
        var cell = Cell(dlg, 2);
        var at = Lumvex.App.Tests.Kit.FingerDrag.At(cell.GameObject);
        // The loader's veil could catch the touch in place of the snap, so the drag waits until it
        // is off and the next check confirms what the finger hits.
        Assert.True(h.Host.StepUntilRealtime(() => !Loader.IsOn(h.Host.Engine), Lumvex.TestSupport.Waits.Limit), "the veil stayed");
        Assert.True(Lumvex.App.Tests.Kit.FingerDrag.Reaches(h.Host, at, cell.GameObject), "the finger starts on a snap");
        Assert.Equal(1f, dlg.title!.Alpha);

        Lumvex.App.Tests.Kit.FingerDrag.Drag(h.Host, finger, at, at + new System.Numerics.Vector2(0, 200));
        h.Host.Step(30);
        Assert.Equal(0f, dlg.title.Alpha);

        // Starts from the same point as the first drag and goes 200 the other way, so the title
        // returns because of the direction.
        Lumvex.App.Tests.Kit.FingerDrag.Drag(h.Host, finger, at, at - new System.Numerics.Vector2(0, 200));
        h.Host.Step(30);
        Assert.Equal(1f, dlg.title.Alpha);
        // Both drags began on a snap, yet neither may count as a tap that picks it.
        Assert.Empty(dlg.list);
    }
}

/// <summary>The coupon refill watch on a manual device clock against canned replies.</summary>
public sealed class CouponCheckerTests : IDisposable
{
    static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    /// <summary>
    /// The start time in Unix seconds, the unit of the refill time in the replies. It is fixed and
    /// does not follow the clock when a test advances it.
    /// </summary>
    static readonly int Now = (int)(Start - DateTime.UnixEpoch).TotalSeconds;

    readonly ServiceRig h = new();
    readonly ManualClock clock = new(Start);

    public CouponCheckerTests()
    {
        h.SignIn("me", "tok");
        h.LoadTexts();
        // Set before a checker is made, so that the refill times are compared with the manual
        // clock from its first step.
        Device.Clock = clock;
        ShellTemplates.Register(h.Host.Engine);
        DialogChargeCoupon.Register(h.Host.Engine);
    }

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// With two dollar signs, double braces insert a value and single braces are plain JSON.
    /// </summary>
    static string Coupon(int coupon, int chargeAt) => $$"""{"code":200,"coupon":{{coupon}},"coupon_charge_at":{{chargeAt}}}""";

    /// <summary>
    /// Counts by path, so requests for anything else do not disturb the number.
    /// </summary>
    int Asked => h.Server.Seen.Count(s => s.PathAndQuery.Contains("user/get_coupon"));

    /// <summary>
    /// Sets the balance and refill time before creating the watch, which would otherwise start from
    /// other values. It also checks that a second Create returns the same object.
    /// </summary>
    CouponChecker Checker(int chargeAt)
    {
        World.Of(h.Host.Engine).coupon = 0;
        World.Of(h.Host.Engine).couponChargeAt = chargeAt;
        var c = CouponChecker.Create(h.Host.Engine);
        Assert.Same(c, CouponChecker.Create(h.Host.Engine));
        Assert.Equal(CouponChecker.ObjectName, c.GameObject.Name);
        return c;
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(3600, false)]
    public void A_due_refill_is_asked_once_and_only_the_last_one_shows_the_dialog(int nextIn, bool dialog)
    {
        // Zero stands for no further refill and must stay zero; 3600 becomes a time one hour after
        // Now.
        var next = nextIn == 0 ? 0 : Now + nextIn;
        h.Server.Reply(Coupon(2, next));
        // The refill is five seconds overdue, so the watch asks without the clock being moved.
        Checker(Now - 5);
        Assert.True(CouponChecker.IsWaiting(h.Host.Engine));
        Assert.True(h.Host.StepUntilRealtime(() => World.Of(h.Host.Engine).coupon == 2, Lumvex.TestSupport.Waits.Limit), "no coupon reply");
        // Runs on after the reply, so that a second request would show up in the count.
        h.Host.Step(20);
        Assert.Equal(1, Asked);
        Assert.Equal((2, next), (World.Of(h.Host.Engine).coupon, World.Of(h.Host.Engine).couponChargeAt));
        Assert.Equal(dialog, DialogManager.Top(h.Host.Engine) is DialogChargeCoupon);
        if (dialog)
        {
            ((DialogChargeCoupon)DialogManager.Top(h.Host.Engine)!).OnClick();
            h.Host.Step();
            Assert.Equal(0, DialogManager.Count(h.Host.Engine));
            return;
        }
        // The watch goes on to the next time.
        h.Server.Reply(Coupon(3, 0));
        // Brings the clock exactly to the next refill time, which shows that a refill is due at
        // that second and not one later.
        clock.Advance(TimeSpan.FromSeconds(nextIn));
        Assert.True(h.Host.StepUntilRealtime(() => DialogManager.Top(h.Host.Engine) is DialogChargeCoupon, Lumvex.TestSupport.Waits.Limit), "no dialog");
        Assert.Equal((2, 3), (Asked, World.Of(h.Host.Engine).coupon));
    }

    [Fact]
    public void Nothing_is_asked_before_the_time_nor_when_none_is_pending()
    {
        var checker = Checker(0);
        h.Host.Step(30);
        Assert.False(CouponChecker.IsWaiting(h.Host.Engine));
        // Ten seconds ahead of a clock that stands still, so it does not fall due however many
        // steps run.
        World.Of(h.Host.Engine).couponChargeAt = Now + 10;
        h.Host.Step(30);
        Assert.Equal(0, Asked);
        Assert.False(checker.busy);
        // The watch runs every fixed step of every screen: waiting costs nothing.
        var watch = typeof(CouponChecker).GetMethod("FixedUpdate", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .CreateDelegate<Action>(checker);
        // The first call is left out of the measurement, since it may allocate things needed once.
        watch();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 50; i++) watch();
        // The counter belongs to this thread, so work on other threads does not spoil the zero.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, Asked);
    }

    [Fact]
    public void A_failed_ask_keeps_the_balance_toasts_and_asks_again_a_minute_later()
    {
        h.Server.Reply("", HttpStatusCode.InternalServerError).Reply(Coupon(9, 0));
        var checker = Checker(Now);
        // Has to follow Checker, which sets the balance to 0. With 1 here, an untouched balance
        // can be told from a reset one.
        World.Of(h.Host.Engine).coupon = 1;
        Assert.True(h.Host.StepUntilRealtime(() => h.Logs.Any(l => l.Message.StartsWith("toast: " + StringManager.GetString(Request.FailureKey), StringComparison.Ordinal)), Lumvex.TestSupport.Waits.Limit), "no toast");
        var failedAt = Now;
        // Stops one second short of the retry, so the 60 steps must bring no second request.
        clock.Advance(TimeSpan.FromSeconds(CouponChecker.RetrySeconds - 1));
        h.Host.Step(60);
        Assert.Equal(1, Asked);
        // The watch stays busy through the wait, although the refill time is still due and
        // unchanged.
        Assert.True(checker.busy);
        Assert.Equal((1, failedAt), (World.Of(h.Host.Engine).coupon, World.Of(h.Host.Engine).couponChargeAt));
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
        clock.Advance(TimeSpan.FromSeconds(1));
        Assert.True(h.Host.StepUntilRealtime(() => World.Of(h.Host.Engine).coupon == 9, Lumvex.TestSupport.Waits.Limit), "no second ask");
        Assert.Equal(2, Asked);
        Assert.False(checker.busy);
    }
}
