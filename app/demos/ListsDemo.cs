/*
 * Sets up the lists demo's screen and runs its posts board. Start builds the whole page first,
 * then signs in, fetches the block list and the report list one after the other, and only then
 * shows the board. From there the list calls LoadPage whenever it wants more posts, and Report
 * takes a post out again once the user confirms. The director is a partial class: Build calls
 * AddFeeds, which adds the other tabs around the board made here.
 */
using Lumvex.App.Social;

namespace Lumvex.App.Demos;

/// <summary>
/// A scene that shows the paged list at work (option --demo-lists): it signs a guest in on the service the
/// gateway names, fetches the block and report lists, and shows the posts board a page at a time; a post's
/// menu reports it, and it leaves the list.
/// </summary>
public static class ListsDemo
{
    public const string Option = "--demo-lists";
    public const string SceneName = "Lists Demo";
    public const float RowHeight = 812;

    public static void Register(Engine.Engine engine) =>
        engine.Scenes.Register(SceneName, _ => new GameObject("Lists Demo").AddComponent<ListsDemoDirector>());
}

internal sealed partial class ListsDemoDirector : Component
{
    [NonCloned] DemoPostList? list;

    protected override void Start()
    {
        DemoSignIn.PrepareApp(this);
        GameObject.AddComponent<BackKeyPass>();
        list = Build();
        ReportList.Of(Engine).runner = this;
        SignIn(() =>
        {
            // The calls are nested, not started side by side, so both lists have been through
            // their getters before the first posts are asked for.
            new BlockListGetter { runner = this }.Call(() =>
                new ReportListGetter { runner = this }.Call(ShowBoard));
        });
    }

    DemoPostList Build()
    {
        var root = Look.CanvasRoot("Board Canvas", Look.ScreensOrder);
        var page = Look.Fill(root, "Background");
        Look.Box(page, Look.Background);

        var bar = Look.Node(page, "Title Bar", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Look.TitleBarHeight));
        Look.Box(bar, Look.Surface);
        var title = Look.Fill(bar, "Title");
        Look.Label(title, "Posts", Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var line = Look.Node(bar, "Line", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 2));
        Look.Box(line, Look.Divider);
        var lang = Look.Node(bar, "Language", Anchor.Right, new Vector2(-Look.Margin, 0), new Vector2(88, 52));
        Look.Box(lang, Look.SurfaceTint, 26);
        Look.Label(Look.Fill(lang, "Code"), Shell.AppState.Of(Engine).Language.ToUpperInvariant(), Look.BadgeSize, Look.Secondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        var scroller = Controls.RecycledList(page, ListDirection.Vertical, name: "Posts");
        Look.Stretch(scroller.GameObject, top: Look.TitleBarHeight);
        scroller.PaddingStart = Look.Gap;
        scroller.PaddingEnd = Look.Gap;
        // Has to come after the title bar and the board exist: AddFeeds looks up the title label
        // in the page and moves the board's top edge.
        AddFeeds(page, scroller);

        var empty = Look.Node(page, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 220));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)),
            Icon.ChatBubble, 96, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            "No posts yet", Look.BodySize, Look.TextSecondary);

        var templates = new GameObject("Templates", root);
        // The cell made below sits under an inactive parent, so the template itself never shows on
        // the page.
        templates.SetActive(false);
        var cell = DemoPostCell.Make(templates);
        return root.AddComponent<DemoPostList>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            c.director = this;
            // A short page, so the end of the first page comes after a few swipes.
            c.CountPerPage = 10;
        });
    }

    /// <summary>
    /// Handles a failed sign-in, after which the board is not loaded, so the user gets a dialog to
    /// confirm. Errors while loading a page only bring up a toast.
    /// </summary>
    void Fail(string? error)
    {
        Log.Warning("lists demo: " + error);
        DialogOk.Show(error ?? "The service did not answer.", null, "OK");
    }

    void SignIn(Action done) => DemoSignIn.Run(this, "lists demo", done, Fail);

    /// <summary>
    /// Gives the list LoadPage as its way to fetch further pages, then asks for the first one
    /// directly. The failure callback is empty because LoadPage has already told the user.
    /// </summary>
    void ShowBoard()
    {
        var l = list!;
        l.Init(LoadPage);
        LoadPage(l.AddRange, () => { });
    }

    /// <summary>
    /// Requests the page after the list's current one and ends in one of the two callbacks: onPage
    /// with the posts, or onFailed after an error.
    /// </summary>
    void LoadPage(Action<List<PostData>> onPage, Action onFailed)
    {
        var l = list!;
        var req = new ReqGetPostList { page = l.page + 1, count = l.CountPerPage, category = 0, scope = 0 };
        StartTask(req.Post<ResGetPostList>(res =>
        {
            // Comes before onPage, so the list already knows the new page and its count when the
            // posts are added. An error skips it, and the next call asks for the same page again.
            l.SetPage(res.page, res.count);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "lists demo: page {0} count {1} shown {2}", res.page, res.count, res.list.Count));
            onPage(res.list);
        }, err =>
        {
            ToastManager.MakeToast(Engine, err ?? "error");
            onFailed();
        }));
    }

    /// <summary>
    /// The question shown last. It keeps its value after the dialog closes, which is why Report
    /// checks IsAlive as well as null.
    /// </summary>
    [NonCloned] DialogOkCancel? asking;

    public void Report(PostData post)
    {
        // A quick second tap on the menu must not stack a second question.
        if (asking != null && asking.IsAlive) return;
        asking = DialogOkCancel.Show("Report this post? You won't see it again.", () =>
        {
            // Runs only when the user confirms. The report is recorded and the post leaves the
            // list in the same step, without reloading the page.
            ReportList.Of(Engine).Add(post, 0, "");
            list!.RemoveReported(post);
            Log.Info("lists demo: reported post " + post.contentId.ToString(CultureInfo.InvariantCulture));
            ToastManager.MakeToast(Engine, "Thanks for letting us know.");
        }, null, "Report", "Cancel");
    }
}
