/*
 * Shows posts inside a profile tab, fetching by the mode tab and category chip last picked. Build
 * makes the nodes, fills the component's fields and then connects the toggles, whose handlers
 * store the choice and call PostLoader. PostLoader picks a getter and hands it to Run, which
 * resets the list and asks for the first page. OnForeground starts the load on the first visit and
 * only refreshes the list on later ones.
 */
using Lumvex.App.Social.Profiles;

namespace Lumvex.App.Social.Board;

/// <summary>
/// The profile's posts tab: the board's list and actions with its mode tabs and category chips, always for all
/// users, loaded the first time it comes to the front; "my posts" are the signed-in user's.
/// </summary>
public sealed class PlazaView : ProfileSubView
{
    [Wired] public PostScrollerController postScrollerController = null!;
    public Toggle?[] categories = new Toggle?[BoardLook.CategoryCount];
    [Wired] public Toggle modeAll = null!;
    [NonCloned] public PostActivity.Mode mode = PostActivity.Mode.All;
    [NonCloned] public int currentCategory;
    [NonCloned] public bool first = true;
    [NonCloned] public PostHandlers? handlers;
    /// <summary>
    /// Number of the newest Run. Callbacks compare their own copy with it to learn whether a later
    /// choice has replaced them.
    /// </summary>
    [NonCloned] int resets;

    protected override void Awake()
    {
        handlers = new PostHandlers(this, postScrollerController);
        // Set silently, so marking the starting chip and tab does not itself start a load; that is
        // left to OnForeground.
        categories[0]?.SetIsOnWithoutNotify(true);
        modeAll.SetIsOnWithoutNotify(true);
    }

    public override void OnForeground()
    {
        base.OnForeground();
        if (first)
        {
            first = false;
            PostLoader();
        }
        else postScrollerController.Refresh();
    }

    public void PostLoader()
    {
        var list = postScrollerController;
        switch (mode)
        {
            case PostActivity.Mode.MyPost:
                Run(new UserPostListGetter { runner = this, manager = list, mid = World.app.user.mid });
                break;
            case PostActivity.Mode.Bookmark:
                Run(new BookmarkListGetter { runner = this, manager = list });
                break;
            default:
                // Only this mode uses currentCategory, which keeps its value while the other two
                // are shown.
                Run(new PostListGetter { runner = this, manager = list, category = currentCategory, scope = (int)PostScope.All });
                break;
        }
    }

    void Run<T>(PostPageGetter<T> getter) where T : Service.Api.ResPostPage, new()
    {
        var list = postScrollerController;
        // If chip 2 and then chip 3 are tapped as runs 4 and 5, a page arriving late for run 4
        // finds resets at 5 and is dropped instead of mixing into the new list.
        var mine = ++resets;
        list.Init((onPage, onFailed) => getter.Call(p => { if (mine == resets) onPage(p); }, onFailed));
        list.Reload();
        // Asks for the first page directly, through the loader expected to be in place after Init.
        // A failure is shown only if this run is still the newest and the view is alive; retrying
        // runs the same getter under a new number.
        list.NextLoader!(list.AddRange, () => { if (mine == resets && IsAlive) list.ShowFailed(() => Run(getter)); });
    }

    public void OnChangeAll(bool isOn) => ChangeMode(isOn, PostActivity.Mode.All);
    public void OnChangeMyPost(bool isOn) => ChangeMode(isOn, PostActivity.Mode.MyPost);
    public void OnChangeBookmark(bool isOn) => ChangeMode(isOn, PostActivity.Mode.Bookmark);

    void ChangeMode(bool isOn, PostActivity.Mode next)
    {
        // Switching within a group changes two toggles, one off and one on. Acting on the one
        // going on gives a single load per tap.
        if (!isOn) return;
        mode = next;
        PostLoader();
    }

    public void OnChangeCategory(int index, bool isOn)
    {
        if (!isOn) return;
        currentCategory = index;
        PostLoader();
    }

    public void OnChangeCategory0(bool isOn) => OnChangeCategory(0, isOn);
    public void OnChangeCategory1(bool isOn) => OnChangeCategory(1, isOn);
    public void OnChangeCategory2(bool isOn) => OnChangeCategory(2, isOn);
    public void OnChangeCategory3(bool isOn) => OnChangeCategory(3, isOn);
    public void OnChangeCategory4(bool isOn) => OnChangeCategory(4, isOn);
    public void OnChangeCategory5(bool isOn) => OnChangeCategory(5, isOn);

    public void OnClickWrite()
    {
        // A current category of 0 is passed on as 1; others go unchanged, so 3 stays 3.
        var write = PostWriteActivity.Key.Push(new() { Category = currentCategory == 0 ? 1 : currentCategory });
        if (write == null) return;
        write.OnClose = _ =>
        {
            // The tab may have been destroyed while the write screen was open. The close result is
            // ignored, so each close reloads.
            if (IsAlive) PostLoader();
        };
    }

    /// <summary>The tab's content: the mode tabs, the chips and the list, with the write button.</summary>
    public static PlazaView Build(GameObject parent)
    {
        var root = Look.Fill(parent, "Plaza");
        PlazaView? view = null;
        var modes = BoardLook.Modes(root, 0);
        var chips = BoardLook.Categories(root, BoardLook.ModeHeight + 8);
        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        // The list starts at 88 + 8 + 2 * 60 + 12 + 16 = 244, below the tabs and both chip rows.
        var list = BoardLook.List(root, BoardLook.ModeHeight + 8 + 2 * BoardLook.ChipHeight + BoardLook.ChipRowGap + 16, templates);
        // The button exists before the component does, so the lambda reads view at tap time rather
        // than now.
        BoardLook.WriteButton(root, () => view?.OnClickWrite());
        view = root.AddComponent<PlazaView>(v =>
        {
            v.postScrollerController = list;
            v.categories = chips;
            v.modeAll = modes[0];
        });
        modes[0].ValueChanged += view.OnChangeAll;
        modes[1].ValueChanged += view.OnChangeMyPost;
        modes[2].ValueChanged += view.OnChangeBookmark;
        Action<bool>[] handlers =
            [view.OnChangeCategory0, view.OnChangeCategory1, view.OnChangeCategory2, view.OnChangeCategory3, view.OnChangeCategory4, view.OnChangeCategory5];
        for (var i = 0; i < chips.Length; i++) chips[i].ValueChanged += handlers[i];
        return view;
    }
}
