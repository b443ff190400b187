namespace Lumvex.App.Social.Board;

/// <summary>
/// "Post View", the board: everyone's posts by category and scope, one's own posts, bookmarks and a word search,
/// with the seven post actions and the write button.
/// </summary>
public sealed partial class PostActivity : Activity
{
    public static readonly ScreenKey<BoardArgs> Key = ScreenKeys.Board;

    public enum Mode { All, MyPost, Bookmark }

    [Wired] public PostScrollerController postScrollerController = null!;
    public int currentCategory;
    public PostScope currentScope = PostScope.All;
    public Toggle?[] categories = new Toggle?[6];
    [Wired] public Toggle modeAll = null!, modeMyPost = null!, modeBookmark = null!;
    [Wired] public Label category = null!;
    [Wired] public Label scope = null!;
    [Wired] public GameObject searchPanel = null!;
    [Wired] public InputField searchWnd = null!;
    [NonCloned] public Mode mode = Mode.All;
    [NonCloned] public PostHandlers? handlers;
    [NonCloned] bool shown;
    [NonCloned] bool hideSearch;
    /// <summary><paramref name="engine"/>'s keyboard area in screen pixels; none on the desktop.</summary>
    public static PostKeyboard KeyboardOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<PostKeyboard>();

    /// <summary>The reload of the current mode; a word search does not replace it.</summary>
    public void PostLoader()
    {
        var list = postScrollerController;
        if (list == null) return;
        switch (mode)
        {
            case Mode.MyPost:
                Run(new UserPostListGetter { runner = this, manager = list, mid = World.Of(Engine).user.mid });
                break;
            case Mode.Bookmark:
                Run(new BookmarkListGetter { runner = this, manager = list });
                break;
            default:
                Run(new PostListGetter { runner = this, manager = list, category = currentCategory, scope = (int)currentScope });
                break;
        }
    }

    [NonCloned] int resets;

    /// <summary>Empties the list under a new loader and asks its first page; a page of an earlier reset is dropped.</summary>
    void Run<T>(PostPageGetter<T> getter) where T : Service.Api.ResPostPage, new()
    {
        var list = postScrollerController;
        var mine = ++resets;
        list.Init((onPage, onFailed) => getter.Call(p => { if (mine == resets) onPage(p); }, onFailed));
        list.Reload();
        list.NextLoader!(list.AddRange, () => { if (mine == resets && IsAlive) list.ShowFailed(() => Run(getter)); });
    }

    protected override void Awake()
    {
        name = "Post";
        barTitle = Look.T(Engine, "PostView.007");
        handlers = new PostHandlers(this, postScrollerController);
    }

    public override void OnSetBundle()
    {
        currentCategory = Math.Clamp(Key.Args(this).Category, 0, categories.Length - 1);
        categories[currentCategory]?.SetIsOnWithoutNotify(true);
        modeAll.SetIsOnWithoutNotify(true);
        ShowLabels();
    }

    void ShowLabels()
    {
        category.Text = PostCategoryManager.Of(Engine).GetCategoryString(currentCategory);
        scope.Text = PostScopeLabels.Board((int)currentScope);
    }

    public override void SetShow(Action? callback) => base.SetShow(() =>
    {
        callback?.Invoke();
        if (!IsAlive) return;
        shown = true;
        PostLoader();
    });

    public override void OnForeground()
    {
        base.OnForeground();
        if (shown) postScrollerController.Refresh();
    }

    /// <summary>Hidden under every screen pushed over it but the category selector, which slides over the board.</summary>
    public override void OnBackground(Activity? next)
    {
        if (next is CategorySelector) return;
        base.OnBackground(next);
    }

    public void OnChangeAll(bool isOn) => ChangeMode(isOn, Mode.All);
    public void OnChangeMyPost(bool isOn) => ChangeMode(isOn, Mode.MyPost);
    public void OnChangeBookmark(bool isOn) => ChangeMode(isOn, Mode.Bookmark);

    void ChangeMode(bool isOn, Mode next)
    {
        if (!isOn) return;
        mode = next;
        PostLoader();
    }

    public void OnChangeCategory(int index, bool isOn)
    {
        if (!isOn) return;
        currentCategory = index;
        PostLoader();
        ShowLabels();
    }

    public void OnChangeCategory0(bool isOn) => OnChangeCategory(0, isOn);
    public void OnChangeCategory1(bool isOn) => OnChangeCategory(1, isOn);
    public void OnChangeCategory2(bool isOn) => OnChangeCategory(2, isOn);
    public void OnChangeCategory3(bool isOn) => OnChangeCategory(3, isOn);
    public void OnChangeCategory4(bool isOn) => OnChangeCategory(4, isOn);
    public void OnChangeCategory5(bool isOn) => OnChangeCategory(5, isOn);

    public void OnClickCategory()
    {
        var selector = CategorySelector.Key.Push(new() { IncludeAll = true, Category = currentCategory });
        if (selector == null) return;
        selector.OnClose = s =>
        {
            if (!IsAlive) return;
            currentCategory = CategorySelector.Key.Args(s).Category;
            PostLoader();
            ShowLabels();
        };
    }

    public void OnClickPublicSetting()
    {
        var selector = PublicSettingSelector.Key.Push(new() { Scope = currentScope });
        if (selector == null) return;
        selector.OnClose = s =>
        {
            if (!IsAlive) return;
            currentScope = PublicSettingSelector.Key.Args(s).Scope;
            PostLoader();
            ShowLabels();
        };
    }

    public void OnClickSearch()
    {
        searchPanel.SetActive(true);
        // Selecting the field opens it for typing, as a tap on it would.
        searchWnd.ActivateInputField();
    }

    public void OnSearchSubmit(string word)
    {
        var list = postScrollerController;
        if (list == null) return;
        Run(new PostSearcher { runner = this, manager = list, word = word });
    }

    /// <summary>At the end of the frame the field empties and the bar hides.</summary>
    public void OnEndEdit(string _) => hideSearch = true;

    protected override void Update()
    {
        if (!searchPanel.ActiveSelf) return;
        var area = KeyboardOf(Engine).Area();
        var scale = ActivityManager.Of(Engine).canvas?.ScaleFactor ?? 1;
        if (scale <= 0) scale = 1;
        searchPanel.Rect.AnchoredPosition = new Vector2(area.X / scale, -area.Y / scale);
    }

    protected override void LateUpdate()
    {
        if (!hideSearch) return;
        hideSearch = false;
        searchWnd.SetTextWithoutNotify("");
        searchPanel.SetActive(false);
    }

    public void OnClickWrite()
    {
        var write = PostWriteActivity.Key.Push(new() { Category = currentCategory == 0 ? 1 : currentCategory });
        if (write == null) return;
        write.OnClose = _ =>
        {
            if (IsAlive) PostLoader();
        };
    }

    public void OnClickClose() => ActivityManager.Pop(Engine);
}

/// <summary>The device keyboard of one running app as the post list sees it: none on the desktop.</summary>
public sealed class PostKeyboard
{
    public Func<RectF> Area = () => default;
}
