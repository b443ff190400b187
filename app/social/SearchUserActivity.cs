/*
 * Searches users by nickname and pages the results into a list. A submitted word or a new filter
 * choice reaches OnSearch, which empties the list and gives it a loader. For a page, the loader
 * has Searcher build the request object for the mode, whose Call puts up the veil, sends the
 * request, stores the page number in the list and hands over the users. A tapped row goes through
 * its cell and UserScrollerController back to OnClickVisit. The filter sheet returns its choice as
 * the same mode number that ModeKey and Searcher read: 0 everyone, 1 followed, 2 followers.
 */
namespace Lumvex.App.Social;

/// <summary>"Search User View": users by nickname among everyone, the followed or the followers; a row visits.</summary>
public sealed partial class SearchUserActivity : Activity
{
    public static readonly ScreenKey<SearchUserArgs> Key = new("Search User View");
    public static string TemplatePath => Key.TemplatePath;
    public const float VisitCoverTime = 0.5f;

    [NonCloned] public int mode;
    [Wired] public Label modeText = null!;
    [Wired] public InputField input = null!;
    [Wired] public UserScrollerController userScrollerController = null!;

    /// <summary>The label of a mode: all users, following, or followers for any other value.</summary>
    public static string ModeKey(int mode) => mode switch { 0 => "common.user", 1 => "common.following", _ => "common.follower" };

    /// <summary>Words of one UTF-16 unit or less are not searched.</summary>
    public static bool Searchable(string? word) => word is { Length: > 1 };

    public override void OnSetBundle()
    {
        base.OnSetBundle();
        mode = Key.Args(this).Type;
        ShowMode();
    }

    /// <summary>
    /// Clearing the list and focusing the input are wrapped into the callback given to the base,
    /// and the caller's own callback runs after them.
    /// </summary>
    public override void SetShow(Action? callback) => base.SetShow(() =>
    {
        userScrollerController.Init(null);
        userScrollerController.Reload();
        Focus();
        callback?.Invoke();
    });

    void ShowMode()
    {
        modeText.Text = StringManager.Of(Engine).Get(ModeKey(mode));
    }

    void Focus() => input.ActivateInputField();

    public void OnSearch(string word)
    {
        // Returns before the list is touched: "a" leaves earlier results in place, "ab" starts a
        // new search.
        if (!Searchable(word)) return;
        var list = userScrollerController;
        list.Init(null);
        list.Reload();
        Focus();
        // The loader holds the submitted word, so later pages keep asking for it even after the
        // input's text has been edited.
        PageLoader<UserData> loader = (onPage, onFailed) => Searcher(mode, word, list).Call(onPage, onFailed);
        list.NextLoader = loader;
        list.LoadFirst(loader);
    }

    /// <summary>The searcher of a mode for a word, paging through <paramref name="list"/>.</summary>
    public UserPageSearcher Searcher(int mode, string word, DataManager<UserData, string?> list) => mode switch
    {
        1 => new FollowSearcher { runner = this, manager = list, nickname = word },
        2 => new FollowerSearcher { runner = this, manager = list, nickname = word },
        _ => new UserSearcher { runner = this, manager = list, nickname = word },
    };

    public void OnClickFilter() => DialogSearchFilter.Show(OnChangeMode);

    public void OnChangeMode(int chosen)
    {
        mode = chosen;
        ShowMode();
        // Searches again with the text now in the input, whether or not it was submitted.
        OnSearch(input.Text);
    }

    /// <summary>A found user's room, asked under the cover only: the search shows no busy veil for it.</summary>
    public void OnClickVisit(UserData user) => RoomVisit.Visit(this, user.mid, veil: false);

    public void OnClickClose() => ActivityManager.Pop(Engine);
}

/// <summary>One page of a nickname search behind the veil with its spinner; blocked users are dropped by the reply.</summary>
public abstract class UserPageSearcher
{
    public Component? runner;
    public DataManager<UserData, string?>? manager;
    public string? nickname;

    /// <summary>
    /// An implementation must end in ok or failed: Call takes the veil down only in those two, so a
    /// request that reports neither leaves it up.
    /// </summary>
    protected abstract System.Collections.IEnumerator Send(int page, int count, Action<ResUserPage<UserData>> ok, Action<string?> failed);

    public void Call(Action<List<UserData>> callback, Action? onFailed = null)
    {
        // Without a living runner or a list nothing is sent, and neither callback runs.
        if (runner == null || !runner.IsAlive || manager == null) return;
        var m = manager;
        Loader.On(runner.Engine, true);
        // Asks for the page after the last one stored: a list at page 0 asks for page 1.
        runner.StartTask(Send(m.page + 1, m.CountPerPage, res =>
        {
            Loader.Off(runner.Engine);
            // Stored before the callback, so the list already has the new page number when it
            // takes the users.
            m.SetPage(res.page, res.count);
            callback(res.list);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
            onFailed?.Invoke();
        }));
    }
}

public sealed class UserSearcher : UserPageSearcher
{
    /// <summary>
    /// The concrete reply is passed on as its base page type, so one Call serves the three
    /// searches.
    /// </summary>
    protected override System.Collections.IEnumerator Send(int page, int count, Action<ResUserPage<UserData>> ok, Action<string?> failed) =>
        new ReqSearchUser { page = page, count = count, nickname = nickname }.Post<ResSearchUser>(r => ok(r), failed);
}

public sealed class FollowSearcher : UserPageSearcher
{
    protected override System.Collections.IEnumerator Send(int page, int count, Action<ResUserPage<UserData>> ok, Action<string?> failed) =>
        new ReqSearchFollow { page = page, count = count, nickname = nickname }.Post<ResSearchFollow>(r => ok(r), failed);
}

public sealed class FollowerSearcher : UserPageSearcher
{
    protected override System.Collections.IEnumerator Send(int page, int count, Action<ResUserPage<UserData>> ok, Action<string?> failed) =>
        new ReqSearchFollower { page = page, count = count, nickname = nickname }.Post<ResSearchFollower>(r => ok(r), failed);
}

/// <summary>The found users, one row of 200 each.</summary>
public sealed class UserScrollerController : CommonScrollController<UserCellView, UserData, string?>
{
    public const float RowHeight = 200;
    public Action<UserData>? OnClickVisitEvent;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var record = datas[dataIndex];
        var cell = list.GetCellView(cellViewTemplate!);
        cell.SetData(record, dataIndex);
        // Set anew on each binding, so a reused row visits the user it now shows.
        cell.onVisit = () => OnClickVisitEvent?.Invoke(record);
        return cell;
    }

    /// <summary>
    /// Stops a load still running for the old user, so its picture does not turn up in a row reused
    /// for another.
    /// </summary>
    public override void CellViewWillRecycle(UserCellView cell) => cell.picture.Stop();
}

/// <summary>A found user: the upper body (folder and file joined as they are) and the nickname.</summary>
public sealed class UserCellView : CellView
{
    [Wired] public WebImage picture = null!;
    [Wired] public Label nickname = null!;
    [Wired] public Image cover = null!;
    [NonCloned] public UserData? data;
    [NonCloned] public Action? onVisit;

    public void SetData(UserData user, int index)
    {
        data = user;
        nickname.Text = user.nickname ?? "";
        picture.path = (user.profilePath ?? "") + User.UpperBodyFile;
        var p = picture;
        _ = p.Reload(() => p.preserveAspect = true);
        cover.Rect.SizeDelta = Rect.SizeDelta;
    }

    public void OnClick() => onVisit?.Invoke();
}

/// <summary>The sheet that picks whom to search: a choice calls back and goes at once; cancel and a downward swipe slide it closed.</summary>
public sealed class DialogSearchFilter : CommentSheet
{
    public const string TemplatePath = "Dialog/DialogSearchFilter";
    [NonCloned] public Action<int>? callback;

    public static DialogSearchFilter Show(Action<int>? callback)
    {
        var d = Make.From<DialogSearchFilter>(TemplatePath);
        // Set before the sheet is added, so that it is in place for the first tap.
        d.callback = callback;
        DialogManager.Add(d);
        return d;
    }

    void Choose(int mode)
    {
        // A second tap while the sheet slides closed, or after it is gone, must not report another
        // choice.
        if (closing || removed) return;
        callback?.Invoke(mode);
        SetClose();
    }

    public void OnUser() => Choose(0);
    public void OnFollow() => Choose(1);
    public void OnFollower() => Choose(2);

    internal static GameObject BuildTemplate()
    {
        // Room for the four entries, at one Row each, below Top, with 40 to spare.
        const float height = Top + 4 * Row + 40;
        var (root, column, _) = Frame("DialogSearchFilter", "DialogSearchFilter.001", height);
        var all = Entry(column, "User", "common.user", false);
        var following = Entry(column, "Following", "common.following", false);
        var followers = Entry(column, "Follower", "common.follower", false);
        var cancel = Entry(column, "Cancel", "common.cancel", true);
        var d = root.AddComponent<DialogSearchFilter>(s => s.slider = Slider(root, height));
        all.Clicked += d.OnUser;
        following.Clicked += d.OnFollow;
        followers.Clicked += d.OnFollower;
        cancel.Clicked += d.OnClickCancel;
        return root;
    }
}

/// <summary>"type": whom to search, 0 everyone (also when not given).</summary>
public sealed class SearchUserArgs : ScreenArgs
{
    /// <summary>
    /// Read once, in OnSetBundle; a later filter choice changes the screen's mode and leaves this
    /// value alone.
    /// </summary>
    public int Type { get => Get<int>("type"); set => Set("type", value); }
}
