/*
 * Runs the follow screen's three tabs and the giving and taking of acorns on their rows. A tab
 * handler shows its list, records the tab in mode and restarts the list's controller with a getter
 * method that asks for the records; refresh, search and take-all then act on mode. Row clicks go
 * to FollowAcorns, which sends a request under the loader and, on the reply, updates the row's
 * record and refreshes the list. Take-all runs as a task, Walk, which handles one row after
 * another and reports its start and end through the walking callback.
 */
using System.Collections;
using Lumvex.App.Shell.Sound;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Social;

/// <summary>
/// "Follow View": the signed-in user's following, followers and visitors, with acorn exchange on the rows and a
/// take-all walk.
/// </summary>
public sealed partial class FollowActivity : Activity
{
    public static readonly ScreenKey<FollowArgs> Key = ScreenKeys.Follow;
    public static string TemplatePath => Key.TemplatePath;
    /// <summary>
    /// In seconds. Jump and pause add about half a second for each row asked, so ten rows take some
    /// 5 seconds plus the time of the replies.
    /// </summary>
    public const float WalkJumpTime = 0.2f, WalkPause = 0.3f;

    /// <summary>
    /// The open tab: 0 following, 1 followers, 2 visitors. Only a tab being switched on writes it.
    /// </summary>
    [NonCloned] public int mode;
    [Wired] public GameObject titleFollow = null!, titleFollower = null!, titleVisitor = null!;
    [Wired] public Toggle toggleFollow = null!, toggleFollower = null!, toggleVisitor = null!;
    [Wired] public FollowScrollerController followScrollerController = null!;
    [Wired] public FollowerScrollerController followerScrollerController = null!;
    [Wired] public VisitorScrollerController visitorScrollerController = null!;
    [Wired] public GameObject receiveAll = null!;
    /// <summary>
    /// Set and reset by the take-all walk through its callback; while true, OnClickAuto starts no
    /// second walk.
    /// </summary>
    [NonCloned] public bool walking;
    /// <summary><see cref="FollowChanges.CountOf"/> when the following list was last asked.</summary>
    [NonCloned] int followsAtLoad;

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        // All three lists are hidden first, since the handler of the chosen tab shows only its own
        // and a tab that was never on raises no event to hide its list.
        followScrollerController.GameObject.SetActive(false);
        followerScrollerController.GameObject.SetActive(false);
        visitorScrollerController.GameObject.SetActive(false);
        var category = Key.Args(this).Category;
        switch (category)
        {
            case "follower":
                toggleFollower.IsOn = true;
                break;
            case "visitor":
                toggleVisitor.IsOn = true;
                break;
            // Any other category, null included, opens the following tab.
            default:
                // Called directly too: the toggle may already be on and then raises nothing.
                toggleFollow.SetIsOnWithoutNotify(true);
                OnChangeFollow(true);
                break;
        }
    }

    public override void OnForeground()
    {
        base.OnForeground();
        new NewDayChecker { runner = this }.Check();
        // The lists keep their rows under other screens, but a follow or unfollow made there changes this one.
        if (mode == 0 && followsAtLoad != FollowChanges.CountOf(Shell.AppState.Of(Engine))) ReloadFollow();
    }

    // ---- tabs ----

    public void OnChangeFollow(bool isOn)
    {
        // Switching off only hides this tab's heading and list and leaves mode alone, so it does
        // not matter whether the old tab's off event comes before or after the new tab's on event.
        titleFollow.SetActive(isOn);
        followScrollerController.GameObject.SetActive(isOn);
        if (!isOn) return;
        mode = 0;
        ReloadFollow();
    }

    public void OnChangeFollower(bool isOn)
    {
        titleFollower.SetActive(isOn);
        followerScrollerController.GameObject.SetActive(isOn);
        // Take-all has no meaning for followers, whose rows only send, so this handler hides the
        // button when its tab opens and brings it back when the tab closes.
        receiveAll.SetActive(!isOn);
        if (!isOn) return;
        mode = 1;
        ReloadFollower();
    }

    public void OnChangeVistor(bool isOn)
    {
        titleVisitor.SetActive(isOn);
        visitorScrollerController.GameObject.SetActive(isOn);
        if (!isOn) return;
        mode = 2;
        ReloadVisitor();
    }

    public void OnClickRefresh()
    {
        switch (mode)
        {
            case 0: ReloadFollow(); break;
            case 1: ReloadFollower(); break;
            default: ReloadVisitor(); break;
        }
    }

    void ReloadFollow()
    {
        // The count is stored before the request goes out. A follow made while the reply is
        // pending then still differs from it, and the next OnForeground reloads the list.
        followsAtLoad = FollowChanges.CountOf(Shell.AppState.Of(Engine));
        followScrollerController.Restart(GetFollowList, FollowRules.ExtraCellAllowed(FollowListKind.Following, true, true));
    }
    void ReloadFollower() => followerScrollerController.Restart(GetFollowerList, FollowRules.ExtraCellAllowed(FollowListKind.Follower, true, true));
    void ReloadVisitor() => visitorScrollerController.Restart(GetVisitorList, false);

    /// <summary>
    /// Passed to Restart as the source of records. Each call makes a new getter that runs on this
    /// screen and works with the tab's own controller as its manager.
    /// </summary>
    public void GetFollowList(Action<List<FollowData>, int> callback, Action onFailed) =>
        new FollowListGetter { runner = this, manager = followScrollerController }.Call(callback, onFailed);

    public void GetFollowerList(Action<List<FollowerData>, int> callback, Action onFailed) =>
        new FollowerListGetter { runner = this, manager = followerScrollerController }.Call(callback, onFailed);

    public void GetVisitorList(Action<List<VisitorData>, int> callback, Action onFailed) =>
        new VisitorListGetter { runner = this, manager = visitorScrollerController }.Call(callback, onFailed);

    /// <summary>
    /// Searches with the type FollowRules gives for the open tab, whereas OnClickSearchUser uses
    /// type 0 whatever the tab.
    /// </summary>
    public void OnClickSearch() => SearchUserActivity.Key.Push(new() { Type = FollowRules.SearchType(mode) });

    public void OnClickSearchUser() => SearchUserActivity.Key.Push(new() { Type = 0 });

    public void OnClickClose() => ActivityManager.Pop();

    // ---- rows ----

    public void OnClickVisit(FollowData data) => RoomVisit.Visit(this, data.mid);
    public void OnClickVisit(FollowerData data) => RoomVisit.Visit(this, data.mid);
    public void OnClickVisit(VisitorData data) => RoomVisit.Visit(this, data.mid);

    /// <summary>
    /// The row actions pass a refresh of their own list, because FollowAcorns changes the record
    /// but does not know which list shows it.
    /// </summary>
    public void OnClickSendGive(FollowerData data) => FollowAcorns.Give(this, data, () => followerScrollerController.Refresh());
    public void OnClickReceive(FollowData data) => FollowAcorns.Take(this, data, () => followScrollerController.Refresh());
    public void OnClickReceive(VisitorData data) => FollowAcorns.Take(this, data, () => visitorScrollerController.Refresh());

    // ---- take all ----

    public void OnClickAuto()
    {
        // On the followers tab, mode 1, neither branch applies and nothing starts.
        if (walking) return;
        if (mode == 0) FollowAcorns.TakeAll(this, followScrollerController, on => walking = on);
        else if (mode == 2) FollowAcorns.TakeAll(this, visitorScrollerController, on => walking = on);
    }
}

/// <summary>Acorn exchange on the follow rows, shared by the follow screen and the profile's follow tab.</summary>
public static class FollowAcorns
{
    public static void Give(Component runner, FollowerData data, Action refresh)
    {
        // With no acorns to give, the user gets a toast and no request is sent, so the loader is
        // not raised either.
        if (World.Of(runner.Engine).giftAcorn <= 0)
        {
            ToastManager.MakeToast(StringManager.Of(runner.Engine).Get("people.001"));
            return;
        }
        Loader.On(true);
        runner.StartTask(new ReqSendAcorn { mid = data.mid }.Post<ResSendAcorn>(_ =>
        {
            Loader.Off();
            // Changed only after the service has accepted the gift; on a failure the row stays as
            // it was and can be tried again.
            data.canSendAcorn = 0;
            refresh();
            AcornCardDoor.ShowSent(runner.Engine, 1, data.nickname ?? "");
        }, Failed));
    }

    /// <summary>What the service answers for a take with nothing left; its own words say so.</summary>
    public const int NothingLeft = 1103;

    /// <summary>
    /// The amount is read from the record when the reply arrives and passed by value, so clearing
    /// the record afterwards does not alter the card: a row with 5 shows 5 and then drops to 0.
    /// </summary>
    public static void Take(Component runner, FollowData data, Action refresh) =>
        TakeOne(runner, new ReqRecvAcorn { mid = data.mid }.Post<ResRecvAcorn>(res => Taken(runner.Engine, res, data.acornCount, data.nickname, () => data.acornCount = 0, refresh), Failed));

    /// <summary>
    /// A visitor take is identified by date as well as mid, and its amount is kept in money instead
    /// of acornCount.
    /// </summary>
    public static void Take(Component runner, VisitorData data, Action refresh) =>
        TakeOne(runner, new ReqRecvTouchAcorn { date = data.date, mid = data.mid }.Post<ResRecvTouchAcorn>(res => Taken(runner.Engine, res, data.money, data.nickname, () => data.money = 0, refresh), Failed));

    /// <summary>
    /// Raises the loader before the send starts; Taken or Failed lowers it, so a new outcome
    /// handler has to do the same.
    /// </summary>
    static void TakeOne(Component runner, IEnumerator send)
    {
        Loader.On(true);
        runner.StartTask(send);
    }

    /// <summary>The dialog shows the row's amount before it goes; with nothing left the service's answer shows instead.</summary>
    static void Taken(Lumvex.Engine.Engine engine, Response res, int amount, string? nickname, Action clear, Action refresh)
    {
        Loader.Off();
        if (res.code == NothingLeft) ToastManager.MakeToast(Answer(res));
        else
        {
            SoundManager.PlayEfx(engine, "dotori_get");
            AcornCardDoor.ShowReceived(engine, amount, nickname ?? "");
        }
        // Also runs when nothing was left: the row's amount becomes 0, so a later take-all passes
        // over it.
        clear();
        refresh();
    }

    static string Answer(Response res) => string.IsNullOrEmpty(res.status) ? "error" : res.status;

    /// <summary>
    /// Leaves the record untouched, so the row keeps its amount after a failed request.
    /// </summary>
    static void Failed(string? error)
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
    }

    /// <summary>The take-all walk over the following rows.</summary>
    public static void TakeAll(Component runner, FollowScrollerController? follow, Action<bool> walking)
    {
        if (follow == null) return;
        // Walk knows nothing of the record type, so the amount, the request and both record
        // changes are handed in as functions; the visitor overload differs only in its fields and
        // request.
        runner.StartTask(Walk(runner, follow.scroller, follow.Rows, f => f.acornCount,
            (f, ok, err) => new ReqRecvAcorn { mid = f.mid }.Post<ResRecvAcorn>(r => ok(r), err),
            f => f.receivedAcorn = true, f => f.acornCount = 0, follow.Refresh, walking));
    }

    /// <summary>The take-all walk over the visitor rows.</summary>
    public static void TakeAll(Component runner, VisitorScrollerController? visitors, Action<bool> walking)
    {
        if (visitors == null) return;
        runner.StartTask(Walk(runner, visitors.scroller, visitors.Rows, v => v.money,
            (v, ok, err) => new ReqRecvTouchAcorn { date = v.date, mid = v.mid }.Post<ResRecvTouchAcorn>(r => ok(r), err),
            v => v.receivedAcorn = true, v => v.money = 0, visitors.Refresh, walking));
    }

    /// <summary>
    /// Takes every row's acorns in list order under one veil, scrolling each row in as the last shown; a failure
    /// only toasts and the walk goes on.
    /// </summary>
    public static IEnumerator Walk<TData>(Component runner, RecycledList? list, IReadOnlyList<TData?> rows, Func<TData, int> amount,
        Func<TData, Action<Response>, Action<string?>, IEnumerator> send, Action<TData> mark, Action<TData> clear, Action refresh,
        Action<bool> walking) where TData : class
    {
        walking(true);
        Loader.On(true);
        // Rows on screen, counted once before any scrolling: indexes 3 to 9 give 7. Without a
        // list, or with an empty range, it is 1.
        var visible = list == null ? 1 : Math.Max(1, list.EndDataIndex - list.StartDataIndex + 1);
        for (var index = 0; index < rows.Count; index++)
        {
            var record = rows[index];
            // Empty slots and rows with nothing to take cost no request, scroll or pause.
            if (record == null || amount(record) <= 0) continue;
            if (list != null && list.IsAlive)
            {
                var jumped = false;
                // Clamped to 0 so that the first rows do not ask for a position before the start
                // of the list. The walk then waits frame by frame for the jump to report its end.
                list.JumpToDataIndex(Math.Max(0, FollowRules.WalkTarget(index, visible)), 0, 0, true, FollowActivity.WalkJumpTime, () => jumped = true);
                while (!jumped) yield return null;
            }
            // Declared inside the loop, so each row's callbacks set their own flag and a late one
            // cannot release the wait of another row. Both callbacks must set it, or the walk
            // would stay on this row.
            var done = false;
            yield return runner.StartTask(send(record, res =>
            {
                // Nothing left: no effect of an amount never received.
                if (res.code == NothingLeft)
                {
                    ToastManager.MakeToast(Answer(res));
                    clear(record);
                }
                else
                {
                    SoundManager.PlayEfx(runner.Engine, "dotori_get");
                    // Success marks the record and leaves its amount alone; only the nothing-left
                    // answer clears the amount.
                    mark(record);
                }
                refresh();
                done = true;
            }, error =>
            {
                ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
                done = true;
            }));
            while (!done) yield return null;
            Loader.On(true);
            yield return new WaitForSeconds(FollowActivity.WalkPause);
        }
        // Reached after the last row, and at once when no row has anything to take, so the loader
        // and the walking flag are reset in both cases.
        Loader.Off();
        walking(false);
    }
}
