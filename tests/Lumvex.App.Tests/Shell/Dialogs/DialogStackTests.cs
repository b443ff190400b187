using System.Numerics;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Web;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Shell.Dialogs;

public class DialogStackTests : ShellTest
{
    /// <summary>A dialog that closes at once when asked.</summary>
    sealed class Plain : Dialog
    {
        /// <summary>
        /// Counts requests to close, so the tests can tell which dialog an input reached.
        /// </summary>
        public int closes;
        public override void SetClose()
        {
            closes++;
            RemoveSelf();
        }
    }

    static Plain Open(string name)
    {
        var d = new GameObject(name).AddComponent<Plain>();
        DialogManager.Add(d);
        return d;
    }

    /// <summary>
    /// Siblings run from bottom to top, so an index one less than a dialog's is the place directly
    /// beneath it.
    /// </summary>
    int CoverIndex => DialogManager.Of(Engine).cover!.SiblingIndex;
    bool CoverShown => DialogManager.Of(Engine).cover!.ActiveSelf;

    /// <summary>
    /// Opening b has to lift the cover from below a to between a and b, and removing b has to bring
    /// it back down.
    /// </summary>
    [Fact]
    public void The_cover_sits_directly_below_the_top_dialog_as_dialogs_come_and_go()
    {
        var a = Open("a");
        Assert.True(CoverShown);
        Assert.Equal(a.GameObject.SiblingIndex - 1, CoverIndex);

        var b = Open("b");
        Assert.Equal(b.GameObject.SiblingIndex - 1, CoverIndex);
        Assert.True(a.GameObject.SiblingIndex < CoverIndex);
        Assert.Same(b, DialogManager.Top(Engine));

        // Removal takes the dialog off the stack at once, but its object lives until the next
        // step. The cover's place is checked on both sides of that step, because sibling indexes
        // can shift when the object goes.
        DialogManager.Remove(b);
        Assert.True(b.removed);
        Assert.Equal(1, DialogManager.Count(Engine));
        Assert.Equal(a.GameObject.SiblingIndex - 1, CoverIndex);
        Step();
        Assert.False(b.GameObject.IsAlive);
        Assert.Equal(a.GameObject.SiblingIndex - 1, CoverIndex);

        DialogManager.Remove(a);
        Assert.False(CoverShown);
        // Removing a dialog that is not on the stack only updates the cover.
        DialogManager.Remove(a);
        Assert.False(CoverShown);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    /// <summary>
    /// The cover tap takes b away, which makes a the top dialog, and so the back key reaches a.
    /// </summary>
    [Fact]
    public void A_tap_on_the_cover_and_the_back_key_close_only_the_top_dialog()
    {
        var a = Open("a");
        var b = Open("b");
        DialogManager.OnClickCover();
        Assert.Equal(1, b.closes);
        Assert.Equal(0, a.closes);
        PressBack();
        Assert.Equal(1, a.closes);
        Assert.Equal(0, DialogManager.Count(Engine));
        Assert.False(CoverShown);
    }

    /// <summary>
    /// The odd position and scale are there to be reset: Add moves the dialog under the content
    /// object, puts it at zero and gives it scale one. "SetShow:0" proves that the dialog is shown
    /// before it is counted on the stack.
    /// </summary>
    [Fact]
    public void Add_initialises_then_shows_then_covers_then_stacks()
    {
        var d = new GameObject("x").AddComponent<Recorder>();
        d.GameObject.Rect.SetAnchoredPosition(new Vector2(5, 5));
        d.GameObject.Rect.SetLocalScale(new Vector3(2, 2, 2));
        DialogManager.Add(d);
        Assert.Equal(new[] { "Init", "SetShow:0" }, d.log);
        Assert.Equal(Vector2.Zero, d.Rect.GetAnchoredPosition());
        Assert.Equal(Vector3.One, d.Rect.GetLocalScale());
        Assert.Same(DialogManager.Of(Engine).content, d.GameObject.Parent);
    }

    sealed class Recorder : Dialog
    {
        public readonly List<string> log = new();
        public override void Init() { base.Init(); log.Add("Init"); }
        /// <summary>
        /// Records how many dialogs are stacked at the moment of showing, instead of animating.
        /// </summary>
        public override void SetShow() => log.Add("SetShow:" + DialogManager.Count(Engine));
    }

    /// <summary>
    /// The callback notes whether the dialog is already removed when it runs, and the single true
    /// means that removal came first. The variable is declared before Show because the lambda reads
    /// it later, once it has been assigned.
    /// </summary>
    [Fact]
    public void DialogOk_back_key_closes_without_the_slide_and_removes_before_calling_back()
    {
        var calls = new List<bool>();
        DialogOk? dlg = null;
        dlg = DialogOk.Show("saved", () => calls.Add(dlg!.removed), "OK");
        Assert.Equal("saved", dlg.message);
        Assert.Equal("OK", dlg.label);
        Assert.Equal(dlg.slider!.closeValue, dlg.Rect.GetAnchoredPosition());
        StepSeconds(0.35f);
        Assert.Equal(dlg.slider.openValue, dlg.Rect.GetAnchoredPosition());

        PressBack();
        Assert.Equal(new[] { true }, calls);
        Assert.Equal(0, DialogManager.Count(Engine));
        // No slide was started.
        Assert.Equal(dlg.slider.openValue, dlg.Rect.GetAnchoredPosition());
    }

    /// <summary>
    /// The button starts a slide, and 0.1 s into it the dialog is still stacked. The back key then
    /// closes it at once and gives the answer; the last wait lets the rest of the slide run out, to
    /// show that its end does not answer again.
    /// </summary>
    [Fact]
    public void DialogOk_button_slides_away_then_closes_once_even_when_the_back_key_comes_mid_slide()
    {
        var calls = 0;
        var dlg = DialogOk.Show("hi", () => calls++);
        StepSeconds(0.35f);
        dlg.OnClickOk();
        StepSeconds(0.1f);
        Assert.Equal(1, DialogManager.Count(Engine));
        PressBack();
        Assert.Equal(1, calls);
        StepSeconds(0.4f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// In the rows with two inputs the first one decides: "ok+back" stays a success although back
    /// alone means cancel. The logged False shows that this dialog answers while it is still on the
    /// stack, the reverse of DialogOk.
    /// </summary>
    [Theory]
    [InlineData("back", "cancel")]
    [InlineData("cover", "cancel")]
    [InlineData("cancel", "cancel")]
    [InlineData("swipe", "cancel")]
    [InlineData("ok", "success")]
    [InlineData("ok+back", "success")]
    [InlineData("cancel+back", "cancel")]
    public void DialogOkCancel_calls_exactly_one_answer_before_it_removes_itself(string how, string expected)
    {
        var log = new List<string>();
        DialogOkCancel? dlg = null;
        dlg = DialogOkCancel.Show("sure?", () => log.Add("success:" + dlg!.removed), () => log.Add("cancel:" + dlg!.removed), "Yes", "No");
        StepSeconds(0.35f);
        foreach (var step in how.Split('+'))
        {
            switch (step)
            {
                case "back": PressBack(); break;
                case "cover": DialogManager.OnClickCover(); break;
                case "cancel": dlg.OnClickCancel(); break;
                case "ok": dlg.OnClickOk(); break;
                case "swipe": ShellHooks.Of(Engine).RaiseSwipe(new Vector2(10, -200)); break;
            }
            // Only three frames separate the inputs, so the second comes shortly after the first
            // has begun to close the dialog.
            Step(3);
        }
        StepSeconds(0.4f);
        Assert.Equal(new[] { expected + ":False" }, log);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    /// <summary>
    /// Negative y is downward. The wait after the upward swipe gives a wrongly started slide time
    /// to finish, so that it would show up in the count.
    /// </summary>
    [Fact]
    public void A_downward_swipe_anywhere_dismisses_DialogOk_an_upward_one_does_not()
    {
        var calls = 0;
        DialogOk.Show("hi", () => calls++);
        StepSeconds(0.35f);
        ShellHooks.Of(Engine).RaiseSwipe(new Vector2(0, 300));
        StepSeconds(0.4f);
        Assert.Equal(0, calls);
        ShellHooks.Of(Engine).RaiseSwipe(new Vector2(0, -300));
        StepSeconds(0.4f);
        Assert.Equal(1, calls);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    /// <summary>
    /// Neither the back key nor the cover may shorten the wait, so the dialog is still there after
    /// both, and again at about 0.9 s. The loader is on for as long as the dialog is shown and goes
    /// off within a few frames of its removal.
    /// </summary>
    [Fact]
    public void DialogOffScreen_ignores_the_back_key_and_closes_itself_after_a_second()
    {
        var dlg = DialogOffScreen.Show();
        Assert.True(Loader.IsOn(Engine));
        Assert.True(Loader.Of(Engine).image!.ActiveSelf);
        PressBack();
        DialogManager.OnClickCover();
        Assert.Equal(1, DialogManager.Count(Engine));
        StepSeconds(0.9f);
        Assert.False(dlg.removed);
        // Over 1 s it starts to shrink, and is removed when the pop-down ends.
        FramesUntil(() => dlg.removed, 40);
        Assert.Equal(0, DialogManager.Count(Engine));
        Step(5);
        Assert.False(Loader.IsOn(Engine));
    }

    /// <summary>
    /// The dialog turns on the very veil that would hide it, so its canvas needs a higher sort
    /// order. An ordinary dialog opened meanwhile must stay below.
    /// </summary>
    [Fact]
    public void DialogOffScreen_draws_above_the_veil_it_turns_on()
    {
        var dlg = DialogOffScreen.Show();
        Step(20);
        var veil = Lumvex.Engine.UI.Canvas.Of(Loader.Of(Engine).GameObject)!.EffectiveSortOrder;
        var card = Lumvex.Engine.UI.Canvas.Of(dlg.GameObject)!.EffectiveSortOrder;
        Assert.True(card > veil, $"busy card at {card}, veil at {veil}");
        // The other dialogs stay under the veil.
        var ok = DialogOk.Show("m", null, "OK");
        Assert.True(Lumvex.Engine.UI.Canvas.Of(ok.GameObject)!.EffectiveSortOrder < veil);
    }

    /// <summary>
    /// Each row leaves out one text at most, so one expected error line is enough; a null error
    /// means that nothing may be logged.
    /// </summary>
    [Theory]
    [InlineData("ok", "message", "OK", null, null)]
    [InlineData("ok", null, "OK", null, "DialogOk.Show: opened without its message")]
    [InlineData("ok", "message", null, null, "DialogOk.Show: opened without its button caption")]
    [InlineData("okcancel", "message", "Yes", "No", null)]
    [InlineData("okcancel", "message", null, "No", "DialogOkCancel.Show: opened without its OK caption")]
    [InlineData("okcancel", "message", "Yes", null, "DialogOkCancel.Show: opened without its cancel caption")]
    public void Dialog_texts_come_from_the_caller_and_a_missing_one_is_logged(string kind, string? msg, string? label1, string? label2, string? error)
    {
        var errors = new List<string>();
        // The log event is shared by every engine in the process, so entries from others are
        // filtered out. The lock covers entries that are logged from another thread.
        void OnLog(LogEntry e)
        {
            if (e.Level == LogLevel.Error && e.From(Engine)) lock (errors) errors.Add(e.Message);
        }
        Log.Logged += OnLog;
        try
        {
            // No built-in word stands in for a missing one: it shows empty.
            if (kind == "ok")
            {
                var d = DialogOk.Show(msg!, null, label1);
                Assert.Equal((msg ?? "", label1 ?? ""), (d.messageText!.Text, d.labelText!.Text));
            }
            else
            {
                var d = DialogOkCancel.Show(msg!, null, null, label1, label2);
                Assert.Equal((msg ?? "", label1 ?? "", label2 ?? ""), (d.messageText!.Text, d.label1Text!.Text, d.label2Text!.Text));
            }
            Assert.Equal(error == null ? [] : [error], errors);
        }
        finally
        {
            // The event is static and would otherwise keep calling this handler after the test has
            // ended.
            Log.Logged -= OnLog;
        }
    }

    /// <summary>
    /// Copying leaves the dialog open. The back key only starts the closing animation, so the count
    /// is still 1 straight after it and falls to 0 once 0.35 s have passed.
    /// </summary>
    [Fact]
    public void DialogWebUrl_copies_its_address_and_stays_open()
    {
        Device.Clipboard = new MemoryClipboard();
        var dlg = DialogWebUrl.Show();
        StepSeconds(0.35f);
        Assert.Equal(Vector3.One, dlg.Rect.GetLocalScale());
        dlg.OnClickCopy();
        Assert.Equal(dlg.url, Device.GetClipboard());
        Assert.StartsWith("https://", dlg.url);
        Assert.Equal(1, DialogManager.Count(Engine));
        PressBack();
        Assert.Equal(1, DialogManager.Count(Engine));
        StepSeconds(0.35f);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    /// <summary>
    /// The page view does not exist until the opening pop has ended, so it is null at first and
    /// again after three frames. Its close request gives the answer and destroys the view at once,
    /// while the dialog stays stacked until it has shrunk; the back key and SetClose in that gap
    /// must not answer again.
    /// </summary>
    [Fact]
    public void DialogWebview_opens_the_page_after_the_pop_and_closes_once_from_any_source()
    {
        var fetched = new List<string>();
        WebPageView.FetcherOf(Engine).Fetch = (url, _) =>
        {
            fetched.Add(url);
            return Task.FromResult((200, "<html><title>Notice</title><body><p>Hello &amp; welcome</p><a href=\"/more\">More</a></body></html>", (string?)"text/html", (string?)null));
        };
        var calls = 0;
        var dlg = DialogWebview.Show("https://example.test/notice/1", () => calls++);
        Assert.Null(dlg.webView);
        Step(3);
        Assert.Null(dlg.webView);
        StepSeconds(0.35f);
        var view = dlg.webView!;
        Assert.NotNull(view);
        // Loading runs through a task, so the wait is bounded by real time and not by a number of
        // frames.
        Assert.True(host.StepUntilRealtime(() => view.state == WebPageView.State.Shown, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(new[] { "https://example.test/notice/1" }, fetched);
        Assert.Equal("Notice", view.page!.Title);
        Assert.Contains("Hello & welcome", view.page.Text);
        // The link was written as "/more" and is resolved against the address of the page.
        Assert.Equal("https://example.test/more", view.page.Links.Single().Url);

        // The view's own close request closes the dialog; later requests change nothing.
        view.RequestClose();
        Assert.Equal(1, calls);
        Assert.False(view.IsAlive);
        Assert.Null(dlg.webView);
        PressBack();
        dlg.SetClose();
        Assert.Equal(1, calls);
        Assert.Equal(1, DialogManager.Count(Engine));
        StepSeconds(0.35f);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    [Fact]
    public void A_page_that_fails_to_load_shows_a_message_and_links_open_in_the_browser()
    {
        var opened = new List<string>();
        Device.UrlOpener = u => { opened.Add(u); return true; };
        WebPageView.FetcherOf(Engine).Fetch = (_, _) => Task.FromResult((503, "busy", (string?)"text/plain", (string?)"HTTP 503 Service Unavailable"));
        var frame = new GameObject("frame");
        var view = WebPageView.Create(frame);
        // Built at run time, not from a template: its wiring is checked here.
        Assert.Empty(CloneAudit.Unwired(view.GameObject));
        view.LoadUrl("https://example.test/");
        // Waiting for any state but Loading lets an unexpected success end the wait, and the next
        // check then reports it.
        Assert.True(host.StepUntilRealtime(() => view.state != WebPageView.State.Loading, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(WebPageView.State.Failed, view.state);
        Assert.Equal("HTTP 503 Service Unavailable", view.error);

        // Of the two links only the https one is kept, so the list has one entry, index 1 is out
        // of range and OpenLink(1) returns false without reaching the opener.
        WebPageView.FetcherOf(Engine).Fetch = (_, _) => Task.FromResult((200, "<p><a href='https://lumvex.test/a?b=1'>A</a> <a href='javascript:x()'>bad</a></p>", (string?)"text/html", (string?)null));
        view.LoadUrl("https://example.test/");
        Assert.True(host.StepUntilRealtime(() => view.state == WebPageView.State.Shown, Lumvex.TestSupport.Waits.Limit));
        Assert.Single(view.page!.Links);
        Assert.True(view.OpenLink(0));
        Assert.False(view.OpenLink(1));
        Assert.Equal(new[] { "https://lumvex.test/a?b=1" }, opened);
    }

    /// <summary>
    /// The opener's false stands for a system without a browser. OpenInBrowser passes that result
    /// on, after showing a toast and copying the address, which is set directly here because no
    /// page has to be loaded.
    /// </summary>
    [Fact]
    public void Without_a_system_browser_the_user_is_told_and_the_address_is_copied()
    {
        Device.UrlOpener = _ => false;
        Device.Clipboard = new MemoryClipboard();
        var view = WebPageView.Create(new GameObject("frame"));
        view.url = "https://lumvex.test/pages/terms";
        Assert.False(view.OpenInBrowser());
        Assert.Equal([Lumvex.App.Shell.Text.StringManager.GetString("webview.no_browser")], ToastManager.Of(Engine).list.Select(t => t.text));
        Assert.Equal("https://lumvex.test/pages/terms", Device.GetClipboard());
    }

    /// <summary>
    /// The fetch is already complete when LoadUrl returns, yet the state is still Loading, so the
    /// answer is taken up only when a frame runs. Loaded must come on the thread that steps the
    /// engine, and zero posts show that nothing was sent through the caller's context. The start
    /// value -1 is no thread id, so an event that never fires fails too.
    /// </summary>
    [Fact]
    public void A_page_asked_for_outside_a_frame_is_read_on_the_frame_and_never_through_the_callers_context()
    {
        WebPageView.FetcherOf(Engine).Fetch = (_, _) => Task.FromResult((200, "<p>Hello</p>", (string?)"text/html", (string?)null));
        var view = WebPageView.Create(new GameObject("frame"));
        var caller = new Lumvex.TestSupport.CallerContext();
        var loadedOn = -1;
        view.Loaded += _ => loadedOn = Environment.CurrentManagedThreadId;

        caller.Run(() => view.LoadUrl("https://example.test/"));

        Assert.Equal(WebPageView.State.Loading, view.state);
        Assert.True(host.StepUntilRealtime(() => view.state == WebPageView.State.Shown, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal((Environment.CurrentManagedThreadId, 0), (loadedOn, caller.Posts));
    }
}
