/*
 * Tests how notices reach the user: the dialog shown at the start, the rows and pages of the
 * notice screen, and the folding banner. Most tests build their notices with N and List and
 * replace the page fetcher, so opening a page records its address and needs no network. The
 * preference store made for each test holds the app language, the account and the flags of notices
 * switched off, which is how one dialog affects the next. The paging test alone signs in to the
 * local service of the class fixture and reads real pages from it.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Accounts.Notices;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Links;
using Lumvex.App.Shell.Notices;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell.Web;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Shell.Text;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Shell.Notices;

/// <summary>The start notices dialog, the notice rows and the notice screen against the stand-in service.</summary>
public sealed class NoticeTests : ShellTest, IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// One service is shared by the tests of this class, while the store and the list of fetched
    /// pages are new for each test.
    /// </summary>
    readonly LocalServiceFixture service;
    readonly MemoryPrefs store = new();
    /// <summary>
    /// Page addresses in the order they were opened, used to check that skipped notices are not
    /// loaded either.
    /// </summary>
    readonly List<string> fetched = new();

    public NoticeTests(LocalServiceFixture service)
    {
        this.service = service;
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = store;
        LinkTemplates.Register(Engine);
        NoticeActivity.Register(Engine);
        // Answers at once with a finished task and a small page, so a view needs no waiting for
        // its content.
        WebPageView.FetcherOf(host.Engine).Fetch = (url, _) =>
        {
            fetched.Add(url);
            return Task.FromResult((200, "<html><title>t</title><body>page</body></html>", (string?)"text/html", (string?)null));
        };
    }

    /// <summary>
    /// Hides the base method, and as the class names IDisposable again, a call through the
    /// interface lands here. It must therefore call the base itself, or the host would not be
    /// cleaned up.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
    }

    /// <summary>
    /// Titles and addresses differ by id and by language, so a check on either shows which notice
    /// and which language was used.
    /// </summary>
    static NoticeData N(int id, int type = 0) => new()
    {
        noticeId = id, type = type, titleEn = "News " + id, titleJa = "お知らせ" + id,
        urlEn = $"https://n.test/{id}/en.html", urlJa = $"https://n.test/{id}/ja.html", createdAt = 100,
    };

    /// <summary>
    /// Keeps the order of the text: "4,7" gives notice 4 and then notice 7. Each part must be a
    /// number.
    /// </summary>
    static List<NoticeData> List(string ids) => ids.Split(',').Select(i => N(int.Parse(i))).ToList();

    /// <summary>
    /// Stores the language and also sets it for the time of the load; the using declaration ends
    /// that setting when the method returns.
    /// </summary>
    void LoadTable(string language)
    {
        store.SetString(App.LanguageKey, language);
        using var _ = new TextTestSupport.Language(host.Engine, language);
        var load = StringManager.New(host.Engine).Load();
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        // Drives the coroutine by hand, one engine step for each move. It ends when the load does,
        // or when 2000 rounds are done and the deadline has passed as well.
        for (var i = 0; (i < 2000 || DateTime.UtcNow < deadline) && load.MoveNext(); i++)
        {
            Step();
            Thread.Sleep(1);
        }
    }

    /// <summary>Opens the dialog and walks it with its close button, giving the notices it showed in order.</summary>
    (List<int> Shown, int Calls, DialogNotice Dialog) Walk(string ids, bool tickEach = false)
    {
        var calls = 0;
        var dlg = DialogNotice.Show(List(ids), () => calls++);
        StepSeconds(0.35f);
        var shown = new List<int>();
        // Stops when no notice is left, the dialog is gone or the callback has come. The limit of
        // ten keeps a dialog that does not move on from hanging the test.
        for (var guard = 0; guard < 10 && dlg.Current is { } n && !dlg.removed && calls == 0; guard++)
        {
            shown.Add(n.noticeId);
            // Ticked before the close, because closing is the moment when the switch is read and
            // stored.
            if (tickEach) dlg.toggleShow!.IsOn = true;
            dlg.OnClickClose();
        }
        StepSeconds(0.35f);
        return (shown, calls, dlg);
    }

    /// <summary>
    /// A row holds the ids sent, the ids switched off and the ids expected. With all three off
    /// nothing is shown and the callback still comes, and a flag for 9 does not affect a list
    /// holding 4.
    /// </summary>
    [Theory]
    [InlineData("4,7,9", "7", "4,9")]
    [InlineData("4,7,9", "4,7,9", "")]
    [InlineData("4,7,9", "", "4,7,9")]
    [InlineData("4", "9", "4")]
    public void Switched_off_notices_are_skipped_and_the_dialog_calls_back_once(string ids, string flagged, string expected)
    {
        // Empty parts are dropped, so an empty text means that no notice is switched off.
        foreach (var id in flagged.Split(',', StringSplitOptions.RemoveEmptyEntries)) store.SetBool("notice." + id, true);
        var (shown, calls, dlg) = Walk(ids);
        Assert.Equal(expected, string.Join(",", shown));
        Assert.Equal(1, calls);
        Assert.True(dlg.removed);
        Assert.Equal(0, DialogManager.Count(Engine));
        Assert.Equal(shown.Select(i => $"https://n.test/{i}/en.html"), fetched);
    }

    [Fact]
    public void A_notice_closed_with_the_switch_on_stays_away_at_the_next_start()
    {
        var first = Walk("4", tickEach: true);
        Assert.Equal([4], first.Shown);
        Assert.True(store.GetBool("notice.4"));
        // The service still sends it the next time.
        var next = Walk("4,9");
        // Notice 4 is skipped because of the flag that the first walk stored, as both walks use
        // the same store.
        Assert.Equal([9], next.Shown);
        // Closing with the switch off writes no key at all, not even a false one.
        Assert.False(store.HasKey("notice.9"));
    }

    [Fact]
    public void The_back_key_closes_the_dialog_without_storing_or_showing_the_rest()
    {
        var calls = 0;
        var dlg = DialogNotice.Show(List("4,7,9"), () => calls++);
        StepSeconds(0.35f);
        // Turned on so that the empty store below proves that the back key ignores the switch.
        dlg.toggleShow!.IsOn = true;
        PressBack();
        // The second press meets a dialog that is already closing and must not cause a second
        // callback.
        PressBack();
        StepSeconds(0.35f);
        Assert.Equal((1, 0), (calls, DialogManager.Count(Engine)));
        Assert.Empty(store.Keys);
        // Notices 7 and 9 were still waiting, and their pages must not have been loaded.
        Assert.Equal(["https://n.test/4/en.html"], fetched);
        Assert.Null(dlg.webView);
    }

    [Fact]
    public void When_the_page_closes_itself_the_next_notice_opens_in_a_new_view()
    {
        // The callback may be null, and closing the last notice has to work without one.
        var dlg = DialogNotice.Show(List("4,9"), null);
        StepSeconds(0.35f);
        var first = dlg.webView!;
        // The close comes from the page here and not from the dialog's button, and one step is
        // enough to replace the view.
        first.RequestClose();
        Step();
        Assert.False(first.IsAlive);
        Assert.Equal(9, dlg.Current!.noticeId);
        var second = dlg.webView!;
        Assert.NotSame(first, second);
        Assert.True(second.IsAlive && second.GameObject.ActiveInHierarchy);
        Assert.Equal("https://n.test/9/en.html", second.url);
        // No notice is left after 9, so this close ends the dialog.
        second.RequestClose();
        StepSeconds(0.35f);
        Assert.True(dlg.removed);
    }

    /// <summary>
    /// Type 0 is a notice and 1 an event; type 2 has no name, so its brackets stay empty. The
    /// Japanese row checks the title, the brackets and the page address in that language.
    /// </summary>
    [Theory]
    [InlineData("en", 0, "[Notice] News 3", "https://n.test/3/en.html")]
    [InlineData("en", 1, "[Event] News 3", "https://n.test/3/en.html")]
    [InlineData("en", 2, "[] News 3", "https://n.test/3/en.html")]
    [InlineData("ja", 1, "【イベント】お知らせ3", "https://n.test/3/ja.html")]
    public void A_row_shows_its_kind_and_title_in_the_app_language_and_opens_that_page(string language, int type, string title, string url)
    {
        LoadTable(language);
        var screen = ActivityManager.Push(host.Engine, NoticeActivity.Key.Name) as NoticeActivity;
        Assert.NotNull(screen);
        var list = screen!.noticeScroller!;
        // The cell comes from a separate copy of the template, so the test can fill it directly
        // without going through the list.
        var cell = Engine.Templates.Instantiate<NoticeActivity>(NoticeActivity.TemplatePath).noticeScroller!.cellViewTemplate!;
        cell.GameObject.SetParent(screen.GameObject);
        Step();
        NoticeData? clicked = null;
        cell.ClickEvent = n => clicked = n;
        cell.SetData(N(3, type));
        Assert.Equal(title, cell.title!.Text);
        cell.OnClick();
        Assert.Equal(3, clicked!.noticeId);
        // A row without data hides itself.
        cell.SetData(null);
        Assert.False(cell.GameObject.ActiveSelf);

        // Called directly, because the cell's click event was replaced above and does not reach
        // the list.
        list.OnClickList(N(3, type));
        Assert.Equal(1, DialogManager.Count(Engine));
        var web = Assert.IsType<DialogWebview>(DialogManager.Top(Engine));
        Assert.Equal(url, web.url);
    }

    [Fact]
    public void A_tap_on_a_row_opens_its_page_once_and_the_page_closes_with_its_button()
    {
        var finger = new ScriptedInputSource();
        Engine.GetSystem<InputSystem>().Source = finger;
        var screen = (NoticeActivity)ActivityManager.Push(host.Engine, NoticeActivity.Key.Name)!;
        screen.noticeScroller!.AddRange(List("1,2,3"));
        StepSeconds(0.5f);
        // Touches the middle of the object. The steps in between let the engine see the move, the
        // press and the release in separate frames, and the last 30 let the result appear.
        void Tap(GameObject go)
        {
            var b = go.Rect.WorldBounds;
            finger.MoveTo(new System.Numerics.Vector2(b.X + b.Width / 2, b.Y + b.Height / 2));
            Step(2);
            finger.Press();
            Step(2);
            finger.Release();
            Step(30);
        }
        var row = screen.GetComponentsInChildren<NoticeCellView>().First(c => c.data?.noticeId == 2);
        Tap(row.button!.GameObject);
        // Checks the whole stack, so a tap that opened the page twice would fail.
        var page = Assert.IsType<DialogWebview>(Assert.Single(DialogManager.Of(Engine).stack));
        Assert.Equal("https://n.test/2/en.html", page.url);
        Tap(page.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().First(b => b.GameObject.PathName.EndsWith("Header/Close")).GameObject);
        StepSeconds(0.5f);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    [Fact]
    public void A_long_title_is_cut_with_an_ellipsis_and_the_age_shows()
    {
        LoadTable("en");
        var cell = Engine.Templates.Instantiate<NoticeActivity>(NoticeActivity.TemplatePath).noticeScroller!.cellViewTemplate!;
        var n = N(5);
        // Eight repeats of 25 characters make a title of 200, too long for the row.
        n.titleEn = string.Concat(Enumerable.Repeat("A very long notice title ", 8));
        // 7200 seconds back is two hours, which matches the 2 in the text expected below.
        n.createdAt = (int)DateUtil.GetTimestamp() - 7200;
        cell.SetData(n);
        Assert.EndsWith("...", cell.title!.Text);
        Assert.StartsWith("[Notice] A very long", cell.title.Text);
        Assert.Equal(StringManager.GetStringFormat("common.hourago", 2), cell.time!.Text);
    }

    [Fact]
    public void Notice_View_pages_through_the_service_without_listing_a_notice_twice()
    {
        // Runs on a pool thread, so blocking here cannot hold up a continuation that needs the
        // test's own context.
        var user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        Lumvex.App.Shell.AppState.Of(host.Engine).account = new Account(store);
        Lumvex.App.Shell.AppState.Of(host.Engine).account.SaveToken(user.Mid, user.Token);
        NetworkManager.Of(host.Engine).SetUrl(service.BaseUrl, service.ImageServerUrl);
        NetworkManager.Of(host.Engine).Http = HttpService.Shared;
        var asked = new List<string>();
        // Another test's notice screen logs into the same process-wide log.
        void OnLog(LogEntry e) { if (e.Message.StartsWith("notice list: page", StringComparison.Ordinal) && e.From(host.Engine)) lock (asked) asked.Add(e.Message); }
        // Attached before the screen is pushed, because that starts the first request. The finally
        // block detaches it, or the handler would outlive the test in the shared log.
        Log.Logged += OnLog;
        try
        {
            var screen = (NoticeActivity)ActivityManager.Push(host.Engine, NoticeActivity.Key.Name)!;
            var list = screen.noticeScroller!;
            Assert.True(host.StepUntilRealtime(() => list.datas.Count == 30, Lumvex.TestSupport.Waits.Limit));
            // Pages count from 0. A full page of 30 does not mark the end of the list.
            Assert.Equal((0, 30, false), (list.page, list.count, list.isLast));
            // To the end of the first page: the list asks the second, once.
            for (var i = 0; i < 20 && list.page == 0 && !list._loadingNew; i++)
            {
                // Jumps to the end again in each round until the second page is loading or has
                // arrived, so no fixed number of steps is assumed.
                list.scroller!.ScrollPosition = list.scroller.ScrollSize;
                Step(2);
            }
            Assert.True(host.StepUntilRealtime(() => list.page == 1 && !list._loadingNew, Lumvex.TestSupport.Waits.Limit), "the second page did not come");
            Assert.True(list.isLast);
            var ids = list.datas.Select(n => n.noticeId).ToList();
            Assert.True(ids.Count >= 35);
            Assert.Equal(ids.Count, ids.Distinct().Count());
            Assert.Contains(list.datas, n => n.type == 0);
            Assert.Contains(list.datas, n => n.type == 1);
            // The last page is in, so reaching the end again must ask for nothing; the two log
            // lines below prove it.
            list.scroller!.ScrollPosition = list.scroller.ScrollSize;
            Step(10);
            // The second count is what came beyond the first page: 35 notices in all would give 5.
            lock (asked) Assert.Equal(["notice list: page 0 count 30", $"notice list: page 1 count {ids.Count - 30}"], asked);
        }
        finally { Log.Logged -= OnLog; }
    }

    [Fact]
    public void The_banner_unfolds_when_enabled_folds_on_close_and_stays_active()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Lumvex.Engine.UI.Canvas>();
        var main = new GameObject("Main", canvas);
        // Starts folded: no width, but already the full height, as the banner changes its width
        // and opacity and not its height.
        main.Rect.SizeDelta = new System.Numerics.Vector2(0, 80);
        var group = main.AddComponent<Lumvex.Engine.UI.CanvasGroup>(g => g.Alpha = 0);
        var label = new GameObject("Message", main).AddComponent<Lumvex.Engine.UI.Label>();
        label.Rect.SizeDelta = new System.Numerics.Vector2(300, 40);
        // The parts are handed over in the set-up callback, because the unfolding that starts on
        // enabling works on them.
        var banner = canvas.AddComponent<Notice>(n =>
        {
            n.main = main.Rect;
            n.canvasGroup = group;
            n.message = label;
            // 200 characters for a label 300 wide, so the text must be cut.
            n.text = string.Concat(Enumerable.Repeat("Spring outfit event ", 10));
        });
        StepSeconds(1.1f);
        Assert.Equal((Notice.OpenWidth, 80f, 1f), (main.Rect.SizeDelta.X, main.Rect.SizeDelta.Y, group.Alpha));
        Assert.EndsWith("...", label.Text);
        banner.OnClickClose();
        StepSeconds(1.1f);
        Assert.Equal((0f, 0f), (main.Rect.SizeDelta.X, group.Alpha));
        // Folding shrinks and fades the banner but does not switch its object off.
        Assert.True(banner.GameObject.ActiveSelf);
    }
}
