namespace Lumvex.App.Social;

/// <summary>Which of the three lists a rule is asked for.</summary>
public enum FollowListKind { Following = 0, Follower = 1, Visitor = 2 }

/// <summary>Rules the follow screen and the profile's follow tab share.</summary>
public static class FollowRules
{
    /// <summary>A first page this short (after blocked users were dropped) ends with the extra cell.</summary>
    public const int ExtraCellLimit = 28;

    /// <summary>
    /// Whether a list shows the extra cell at all: the follow screen on its following and follower lists, a profile
    /// only on the following list of one's own.
    /// </summary>
    public static bool ExtraCellAllowed(FollowListKind kind, bool followScreen, bool ownProfile) => kind switch
    {
        FollowListKind.Following => followScreen || ownProfile,
        FollowListKind.Follower => followScreen,
        _ => false,
    };

    /// <summary>The first page as the list shows it: the empty entry appended when the rule allows it.</summary>
    public static List<T?> FirstPage<T>(List<T> records, bool allowed) where T : class
    {
        var rows = new List<T?>(records);
        if (allowed && records.Count <= ExtraCellLimit) rows.Add(null);
        return rows;
    }

    /// <summary>The search type of each tab: following 1, followers 2, visitors 0 (everyone).</summary>
    public static int SearchType(int mode) => mode switch { 0 => 1, 1 => 2, _ => 0 };

    /// <summary>The records visited rooms may go on to: visitors not yet touched back, in list order.</summary>
    public static List<VisitorData> Unvisited(IEnumerable<VisitorData?> rows) =>
        rows.Where(v => v != null && !v.visited).Select(v => v!).ToList();

    /// <summary>Where the walk puts the list's first shown row so the record's row is the last shown; below 0 is the top.</summary>
    public static int WalkTarget(int index, int visible) => index - visible + 1;
}

/// <summary>What the three list loaders share: one page behind the veil with its spinner, paging stored in the list.</summary>
public abstract class FollowPageGetter<TData, TRes> where TData : class, IData<string?> where TRes : ResUserPage<TData>, new()
{
    public Component? runner;
    public DataManager<TData, string?>? manager;

    protected abstract RequestAfterLogin Request(int page, int count);
    protected virtual int Total(TRes res) => 0;

    public void Call(Action<List<TData>, int> callback, Action? onFailed = null)
    {
        if (runner == null || !runner.IsAlive || manager == null) return;
        var m = manager;
        Loader.On(runner.Engine, true);
        runner.StartTask(Request(m.page + 1, m.CountPerPage).Post<TRes>(res =>
        {
            Loader.Off(runner.Engine);
            m.SetPage(res.page, res.count);
            callback(res.list, Total(res));
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
            onFailed?.Invoke();
        }));
    }
}

/// <summary>The following list; no mid means the signed-in user's ("host_mid" null).</summary>
public sealed class FollowListGetter : FollowPageGetter<FollowData, ResGetFollowList>
{
    public string? mid;
    protected override RequestAfterLogin Request(int page, int count) => new ReqGetFollowList { hostMid = mid, page = page, count = count };
    protected override int Total(ResGetFollowList res) => res.followingCount;
}

public sealed class FollowerListGetter : FollowPageGetter<FollowerData, ResGetFollowerList>
{
    public string? mid;
    protected override RequestAfterLogin Request(int page, int count) => new ReqGetFollowerList { hostMid = mid, page = page, count = count };
    protected override int Total(ResGetFollowerList res) => res.followerCount;
}

public sealed class VisitorListGetter : FollowPageGetter<VisitorData, ResGetVisitorList>
{
    protected override RequestAfterLogin Request(int page, int count) => new ReqGetVisitorList { page = page, count = count };
}

/// <summary>The recommended users, unfiltered, behind the veil.</summary>
public sealed class RecommendUserGetter
{
    public Component? runner;

    public void Call(Action<List<UserData>> callback)
    {
        if (runner == null || !runner.IsAlive) return;
        Loader.On(runner.Engine, true);
        runner.StartTask(new ReqGetRecommendUser().Post<ResGetRecommendUser>(res =>
        {
            Loader.Off(runner.Engine);
            callback(res.list);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }
}

/// <summary>A holder of visitor pages for the running app; no screen reads it.</summary>
public sealed class VisitorManager
{
    public static VisitorManager Of(Engine.Engine engine) => Of(engine.GetSystem<AppState>());

    public static VisitorManager Of(AppState state) => state.Part(static () => new VisitorManager());

    public int page = -1;
    public readonly List<VisitorData> visitors = new();

    public void Clear()
    {
        page = -1;
        visitors.Clear();
    }
}

/// <summary>The paging of a follow list: the extra cell counts as a row and is never a record for the loaders.</summary>
public abstract class FollowListController<TCell, TData> : CommonScrollController<TCell, TData, string?>
    where TCell : CellView where TData : class, IData<string?>
{
    public const float RowHeight = 200;
    public Action<TData>? OnClickVisitEvent;

    /// <summary>Restarts the list with a loader and asks its first page; the rule decides the extra cell.</summary>
    public void Restart(Action<Action<List<TData>, int>, Action> load, bool extraCell, Action<int>? total = null)
    {
        Init((onPage, onFailed) => load((list, t) => { total?.Invoke(t); onPage(list); }, onFailed));
        Reload();
        EnableEmptyMessage(false);
        LoadFirst((onPage, onFailed) => load((list, t) => { total?.Invoke(t); onPage(list); }, onFailed),
            list => AddRange(FollowRules.FirstPage(list, extraCell)!));
    }

    /// <summary>The records as held, the extra cell's empty entry included.</summary>
    public IReadOnlyList<TData?> Rows => datas;
}
