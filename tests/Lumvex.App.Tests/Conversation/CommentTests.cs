/*
 * Checks comments at three depths: records parsed from JSON and the heights they give, the menus
 * shown on their own, and the panel inside the made item's page. The record tests build no rig,
 * while the other two classes each own one and give the report list its runner before anything is
 * reported. Replies are registered ahead of the action that asks for them, and results are awaited
 * with Until because they arrive over later frames. Panel tests start from Open and then compare
 * the list's records, the visible cells and the recorded request texts.
 */
using Lumvex.App.Shared;
using System.Numerics;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Conversation;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Json;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Conversation;

/// <summary>Comment and outfit records: missing keys, the sale flag and the heights rows are given.</summary>
public sealed class CommentRecordTests
{
    /// <summary>
    /// The text is escaped, but the mention goes in as it is. Without a mention both mention keys
    /// are left out, not sent empty.
    /// </summary>
    static CommentData Comment(string text, string? mention = null) => new(JsonValue.Parse(
        "{\"comment_id\":1,\"comment\":" + JsonText(text) + (mention == null ? "" : ",\"mention_mid\":\"" + mention + "\",\"mention_nickname\":\"Yuna\"") + "}"));

    /// <summary>
    /// Backslashes must be doubled first. Done last, the step would also double the ones added for
    /// quotes and line breaks, and "\n" would come out as a backslash and an n.
    /// </summary>
    static string JsonText(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"").Replace("\n", "\\n") + "\"";

    [Theory]
    [InlineData("short")]
    [InlineData("a longer comment that surely wraps over more than one line at a width of four hundred units")]
    [InlineData("one\ntwo\nthree")]
    public void A_mention_leaves_the_row_height_as_without(string text)
    {
        // The plain height is the yardstick for the same text with a mention, so the mention line
        // must not add height whether the text has one line or several.
        var plain = Comment(text).GetSize();
        Assert.Equal(plain, Comment(text, "m-2").GetSize());
        Assert.True(plain > 264, "the text adds to the 264");
    }

    [Fact]
    public void Heights_grow_with_the_lines_and_an_empty_text_is_the_frame_alone()
    {
        Assert.Equal(264f, Comment("").GetSize());
        Assert.True(Comment("one\ntwo\nthree").GetSize() > Comment("one").GetSize());
        // Two different texts of one line each give the same height, so it depends on the number
        // of lines and not on the words.
        Assert.Equal(Comment("same line").GetSize(), Comment("other one").GetSize());
    }

    [Fact]
    public void A_comment_without_keys_reads_zeros_and_absent_texts()
    {
        var c = new CommentData(JsonValue.Parse("{}"));
        Assert.Equal((0, 0, 0, 0, 0), (c.commentId, c.likeCount, c.isPrivate, c.didLike, c.createAt));
        Assert.Null(c.content);
        Assert.Null(c.mentionMid);
        // Either null or an empty id is accepted when the user object is missing.
        Assert.True(string.IsNullOrEmpty(c.userId));
    }

    /// <summary>
    /// An outfit without comments measures 828 and one with a comment 916, which is 88 more. A
    /// missing count measures like 0, and a missing user gives no owner.
    /// </summary>
    [Theory]
    [InlineData("{\"coordination_id\":5,\"comment_count\":0}", 828f, "")]
    [InlineData("{\"coordination_id\":5,\"comment_count\":1,\"user\":{\"mid\":\"o-1\"}}", 916f, "o-1")]
    [InlineData("{}", 828f, "")]
    public void An_outfit_measures_by_its_comments_and_names_its_owner(string json, float size, string owner)
    {
        var codi = new CodiData(JsonValue.Parse(json));
        Assert.Equal(size, codi.GetSize());
        Assert.Equal(owner, codi.userId ?? "");
    }

    /// <summary>
    /// The flag is an exact match with 1: a value of 2 reads as not on sale, as a missing key does.
    /// </summary>
    [Theory]
    [InlineData("{\"itemset_id\":3,\"is_on_sale\":1,\"seller_mid\":\"s\"}", true, "")]
    [InlineData("{\"itemset_id\":3,\"is_on_sale\":2,\"rarity\":\"S\"}", false, "S")]
    [InlineData("{}", false, "")]
    public void A_worn_set_is_on_sale_only_at_1_and_its_rarity_defaults_empty(string json, bool onSale, string rarity)
    {
        var set = new CodiItemData(JsonValue.Parse(json));
        Assert.Equal(onSale, set.isOnSale);
        Assert.Equal(rarity, set.rarity);
        // The property must also accept being switched on later, including on a record parsed
        // without the key.
        set.isOnSale = true;
        Assert.True(set.isOnSale);
    }
}

/// <summary>The flag, report and comment menus: who may use what, what a choice sends, and how each close behaves.</summary>
public sealed class CommentMenuTests : IDisposable
{
    readonly ItemRig k = new();

    public CommentMenuTests() => ReportList.Of(k.H.Host.Engine).runner = k.H.Runner;

    public void Dispose() => k.Dispose();

    /// <summary>
    /// The ids 7 and 9 differ from the positions 0 and 1, so the number in a sent report shows
    /// which of the two was used.
    /// </summary>
    const string Reasons = "{\"code\":200,\"report_content_list\":[{\"content_id\":7,\"content\":\"Spam\"},{\"content_id\":9,\"content\":\"Rude\"}]}";

    [Theory]
    [InlineData(true, 0.5f)]
    [InlineData(false, 1f)]
    public void The_flag_menu_on_ones_own_content_is_inert_at_half_alpha(bool me, float alpha)
    {
        var flags = 0;
        var dlg = DialogFlag.Show(new FakeContent("itemset", 4), me, "Yuna", () => flags++, "maker-1");
        Assert.Equal((!me, !me), (dlg.blocker!.Interactable, dlg.reporter!.Interactable));
        Assert.Equal((alpha, alpha), (dlg.blockerGroup!.Alpha, dlg.reporterGroup!.Alpha));
        // The handlers are called directly, past the disabled buttons, so for one's own content
        // the refusal has to sit in the handlers themselves.
        dlg.OnClickBlock();
        dlg.OnClickReport();
        k.Step(30);
        Assert.Equal(!me, BlockList.Of(k.H.Host.Engine).IsBlocked("maker-1"));
        Assert.Equal(me ? 0 : 1, flags);
        // For someone else's content the block has already closed the menu, so the report press
        // after it asks for no reasons; for one's own content nothing is asked either.
        Assert.Empty(k.Server.To("operation/get_report_content"));
    }

    /// <summary>
    /// Choosing nothing sends 0, and so does an empty list of reasons. Choosing the second reason
    /// sends its position 1, not its id 9.
    /// </summary>
    [Theory]
    [InlineData(Reasons, -1, 0, "")]
    [InlineData(Reasons, 1, 1, "mean words")]
    [InlineData("{\"code\":200,\"report_content_list\":[]}", -1, 0, "")]
    public void A_report_sends_the_reasons_position_or_0_and_the_words(string reasons, int choose, int sent, string words)
    {
        k.Server.On("operation/get_report_content", reasons).On("operation/report", "{\"code\":200}");
        var flags = 0;
        var flag = DialogFlag.Show(new FakeContent("itemset", 4), false, "Yuna", () => flags++);
        flag.OnClickReport();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogReportMenu, "the reasons arrived");
        var menu = (DialogReportMenu)DialogManager.Top(k.H.Host.Engine)!;
        // The flag menu gives way once the reasons have arrived; the failing case further down
        // shows that it stays when they do not.
        Assert.True(flag.removed);
        // Each reason reads beside its box, in order; the box keeps its check mark.
        var listed = JsonValue.Parse(reasons)["report_content_list"].Items.Select(r => r["content"].AsString).ToList();
        Assert.Equal(listed, menu.items.Select(i => i.toggle!.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Label>(true).Single(l => l.GameObject.Name == "Text").Text));
        Assert.All(menu.items, i => Assert.NotEqual(i.data!.comment, i.toggle!.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Label>(true).Single(l => l.GameObject.Name == "Mark").Text));
        if (choose >= 0)
        {
            menu.items[choose].toggle!.IsOn = true;
            // Switching the box off again does not take the choice back: position 1 is still what
            // gets sent.
            menu.items[choose].toggle!.IsOn = false;
        }
        menu.message!.Text = words;
        menu.OnClickOk();
        k.Until(() => k.Server.To("operation/report").Count == 1, "the report was sent");
        // The comment id is 0 because the flag menu reports the content itself and not one of its
        // comments.
        Assert.Equal("{\"content_type\":\"itemset\",\"content_id\":4,\"comment_id\":0,\"report_content_id\":" + sent + ",\"opinion\":\"" + words + "\"}",
            k.Server.To("operation/report")[0].Text);
        Assert.Equal(1, flags);
        Assert.True(ReportList.Of(k.H.Host.Engine).IsReported(new FakeContent("itemset", 4)));
    }

    [Fact]
    public void A_failed_reason_list_toasts_and_keeps_the_flag_menu()
    {
        k.Server.On("operation/get_report_content", "{\"code\":1003,\"status\":\"down\"}");
        var flag = DialogFlag.Show(new FakeContent("post", 4), false, "Yuna", null);
        flag.OnClickReport();
        k.Until(() => Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list.Count > 0, "the toast");
        // With no reasons to show, the flag menu must remain on top so that the user can try
        // again.
        Assert.Same(flag, DialogManager.Top(k.H.Host.Engine));
        Assert.False(flag.removed);
    }

    public static TheoryData<string> Sheets => new() { "flag", "report", "comment" };

    /// <summary>
    /// Adapts three callbacks of different shapes to one plain action, so a single counter can tell
    /// whether any sheet reported a choice.
    /// </summary>
    CommentSheet Open(string which, Action called) => which switch
    {
        "flag" => DialogFlag.Show(new FakeContent("post", 4), false, "Yuna", called),
        "report" => DialogReportMenu.Show([new ReportData { comment = "Spam" }], (_, _) => called()),
        _ => DialogCommentMenu.Show(true, _ => called()),
    };

    [Theory]
    [MemberData(nameof(Sheets))]
    public void A_swipe_down_slides_a_sheet_closed_and_a_swipe_up_keeps_it_calling_nothing(string which)
    {
        var called = 0;
        var sheet = Open(which, () => called++);
        k.Step(30);
        sheet.OnSwipe(new Vector2(0, 12));
        k.Step(30);
        Assert.Same(sheet, DialogManager.Top(k.H.Host.Engine));
        sheet.OnSwipe(new Vector2(0, -12));
        // A swipe down does not remove the sheet at once. It is still on top in the same frame and
        // gone after the slide's 40 steps.
        Assert.Same(sheet, DialogManager.Top(k.H.Host.Engine));
        k.Step(40);
        Assert.True(sheet.removed);
        Assert.Equal(0, called);

        var again = Open(which, () => called++);
        // The back button, unlike the swipe, removes the sheet within the call, before any frame
        // is stepped.
        DialogManager.OnBackPressed(k.H.Host.Engine);
        Assert.True(again.removed);
        Assert.Equal(0, called);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void The_comment_menu_offers_delete_and_modify_to_the_writer_only(bool me, bool enabled)
    {
        var codes = new List<int>();
        var menu = DialogCommentMenu.Show(me, codes.Add);
        Assert.Equal((enabled, enabled), (menu.deleter!.Interactable, menu.modifier!.Interactable));
        Assert.True(menu.reporter!.Interactable && menu.blocker!.Interactable && menu.mentioner!.Interactable);
        menu.Choose(DialogCommentMenu.Report);
        // The first choice closes the menu, so a second one made afterwards must not reach the
        // callback; the list of codes holds the report alone.
        menu.Choose(DialogCommentMenu.Block);
        Assert.Equal([DialogCommentMenu.Report], codes);
        Assert.True(menu.removed);
    }
}

/// <summary>The comment panel of the made item's page over a fake service: pages, likes, delete, block, report, failures.</summary>
public sealed class CommentPanelTests : IDisposable
{
    readonly ItemRig k = new();

    public CommentPanelTests()
    {
        ReportList.Of(k.H.Host.Engine).runner = k.H.Runner;
        ScreenStandIns.Register(k.H.Host.Engine, "Comment Write View", "Comment Modify View");
    }

    public void Dispose() => k.Dispose();

    /// <summary>
    /// The page's comment count comes from this item and not from the rows a test supplies, so it
    /// starts at 3 even when twelve rows are listed.
    /// </summary>
    const string Item = "{\"code\":200,\"itemset_id\":6000003,\"timeline_itemset\":{\"itemset_id\":6000003,\"name\":\"Star skirt\",\"customizer_mid\":\"maker-1\"," +
        "\"comment_count\":3,\"user\":{\"mid\":\"maker-1\",\"nickname\":\"Yuna\"}}}";
    const string Profile = "{\"code\":200,\"user\":{\"mid\":\"maker-1\",\"nickname\":\"Yuna\"},\"studio\":{}}";

    /// <summary>
    /// An empty mention id stands for no mention, although the nickname is still present. The text
    /// is not escaped, so it must not contain quotes or backslashes.
    /// </summary>
    static string C(int id, string mid, string text = "hello", int likes = 0, int didLike = 0, string mention = "") =>
        "{\"comment_id\":" + id + ",\"comment\":\"" + text + "\",\"like_count\":" + likes + ",\"did_like\":" + didLike + ",\"mention_mid\":\"" + mention +
        "\",\"mention_nickname\":\"Mo\",\"user\":{\"mid\":\"" + mid + "\",\"nickname\":\"N" + mid + "\"}}";

    static string Page(int page, int count, params string[] rows) =>
        "{\"code\":200,\"page\":" + page + ",\"count\":" + count + ",\"comment_list\":[" + string.Join(",", rows) + "]}";

    /// <summary>
    /// Builds a full page: 30 rows match the 30 asked for, with ids rising from the given first one
    /// and the writers w0, w1 and w2 taking turns.
    /// </summary>
    static string Full(int page, int first) => Page(page, 30, Enumerable.Range(first, 30).Select(i => C(i, "w" + (i % 3))).ToArray());

    (CustomizedItemActivity page, CommentPanel panel) Open(params string[] commentPages)
    {
        k.Server.On("inventory/get_timeline_itemset", Item).On("user/get_other_profile", Profile);
        // The pages are handed out in this order, so a failure between two good pages is how a
        // test makes one particular request fail.
        foreach (var p in commentPages) k.Server.On("comment/get_list", p);
        var content = new FakeContent("itemset", 6000003);
        var page = (CustomizedItemActivity)ActivityManager.Push(k.H.Host.Engine, CustomizedItemActivity.Key.Name, new() { ["content"] = content })!;
        k.Until(() => page.item != null && page.customizer != null && k.Server.To("comment/get_list").Count >= 1, "the page and its comments");
        k.Step(30);
        return (page, (CommentPanel)page.commentPanel);
    }

    static CommentScrollerController List(CommentPanel p) => p.commentScrollerController!;

    [Fact]
    public void Pages_0_and_1_are_asked_by_the_lists_page_and_size()
    {
        var (_, panel) = Open(Full(0, 1), Full(1, 31));
        var list = List(panel);
        Assert.Equal(30, list.datas.Count);
        list.scroller!.ScrollPosition = list.scroller.ScrollSize;
        // The list's scroll handler is called directly here, with the position already at the end,
        // to make it ask for the next page.
        list.ScrollerScrolled(list.scroller!, Vector2.Zero, 1);
        k.Until(() => list.datas.Count == 60, "the next page arrived");
        Assert.Equal(["\"page\":0", "\"page\":1"], k.Server.To("comment/get_list").Select(s => s.Text.Contains("\"page\":0") ? "\"page\":0" : "\"page\":1"));
        Assert.All(k.Server.To("comment/get_list"), s => Assert.Contains("\"count\":30", s.Text));
    }

    [Fact]
    public void A_failed_next_page_is_asked_again_at_the_next_scroll_to_the_end()
    {
        var (_, panel) = Open(Full(0, 1), "{\"code\":1099,\"status\":\"down\"}", Full(1, 31));
        var list = List(panel);
        // The list's own scroll event asks, as a user's drag would.
        void ToEnd()
        {
            // Stepping back 200 first makes the return to the end a real change of position, so
            // the list raises its scroll event again.
            list.scroller!.ScrollPosition = list.scroller.ScrollSize - 200;
            k.Step(2);
            list.scroller.ScrollPosition = list.scroller.ScrollSize;
        }
        ToEnd();
        k.Until(() => Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list.Any(t => t.text == "down"), "the failed page told");
        // The scroll's own later events or the next drag ask again; a stuck list would never ask.
        for (var i = 0; i < 3 && list.datas.Count < 60; i++)
        {
            ToEnd();
            k.H.Host.StepUntilRealtime(() => list.datas.Count == 60, Lumvex.TestSupport.Waits.Limit);
        }
        Assert.Equal(60, list.datas.Count);
        // The failed page 1 is asked for again and not skipped. Only the first three requests are
        // compared, since more may follow once all 60 rows are in.
        Assert.Equal([0, 1, 1], k.Server.To("comment/get_list").Take(3).Select(s => JsonValue.Parse(s.Text)["page"].AsInt));
    }

    [Fact]
    public void A_failed_page_toasts_stores_nothing_and_ends_through_the_failure_continuation()
    {
        k.Server.On("comment/get_list", "{\"code\":1003,\"status\":\"gone\"}");
        var manager = k.H.Runner.GameObject.AddComponent<CommentScrollerController>();
        // Page 0 is marked as the last one held, so the getter asks for page 1. After the failure
        // the pair is still (0, 30), and a retry would ask for page 1 again.
        manager.SetPage(0, 30);
        var (pages, failures) = (0, 0);
        // Exactly one of the two continuations may run: the failure one is awaited, and the page
        // counter must stay at 0.
        new CommentListGetter { runner = k.H.Runner, manager = manager, contentType = "post", contentId = 3 }.Call(_ => pages++, () => failures++);
        k.Until(() => failures == 1, "the failure ended the ask");
        Assert.Equal(0, pages);
        Assert.Equal((0, 30), (manager.page, manager.count));
        Assert.Contains("\"page\":1", k.Server.To("comment/get_list")[0].Text);
        Assert.Equal("gone", Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list.Single().text);
    }

    [Fact]
    public void A_finger_on_an_open_panel_reaches_the_rows_heart_and_menu_and_the_write_button()
    {
        var (page, panel) = Open(Page(0, 2, C(5, "w1"), C(6, "w2")));
        k.Server.On("comment/like", "{\"code\":200}");
        var finger = new Lumvex.Engine.Input.ScriptedInputSource();
        // Replacing the input source sends the taps through the engine's own hit testing, so an
        // element covering a button makes the test fail.
        k.H.Host.Engine.GetSystem<Lumvex.Engine.Input.InputSystem>().Source = finger;
        // The panel has to be expanded and its movement finished before positions are read, as the
        // taps aim at world coordinates.
        page.SetExpand();
        k.Step(40);
        var cell = List(panel).scroller!.ActiveCellViews.Cast<CommentCellView>().Single(c => c.data!.commentId == 5);
        var ui = k.H.Host.Engine.GetSystem<Lumvex.Engine.UI.UiSystem>();
        void Tap(Lumvex.Engine.Core.GameObject go)
        {
            var b = go.Rect.WorldBounds;
            var at = new Vector2(b.X + b.Width / 2, b.Y + b.Height / 2);
            var hit = ui.Raycast(at);
            // The topmost hit may be a child of the target, such as its label, so the hit's path
            // only has to begin with the target's path.
            Assert.True(hit != null && hit.GameObject.PathName.StartsWith(go.PathName, StringComparison.Ordinal), $"{go.PathName} at {at}: hit {hit?.GameObject.PathName ?? "nothing"}");
            finger.Click(at);
            k.Step(3);
        }
        Tap(cell.likeImage!.GameObject);
        // The veil must be down as well as the like stored, because a veil still up could take the
        // next tap.
        k.Until(() => List(panel).Get(5)!.didLike == 1 && !Lumvex.App.Shell.Overlay.Loader.IsOn(k.H.Host.Engine), "the like, the veil down");
        Assert.Single(k.Server.To("comment/like"));
        Assert.Equal("1", cell.like!.Text);
        Tap(cell.GameObject.GetComponentsInChildren<Lumvex.Engine.UI.Widgets.Button>().Single(b => b.GameObject.Name == "Menu").GameObject);
        var menu = Assert.IsType<DialogCommentMenu>(DialogManager.Top(k.H.Host.Engine));
        // The menu is removed so that it does not lie over the write button tapped next.
        DialogManager.Remove(menu);
        k.Step(2);
        Tap(panel.writeButton!.GameObject);
        Assert.IsType<CommentWriteActivity>(ActivityManager.GetActivity(k.H.Host.Engine));
    }

    [Fact]
    public void Liking_twice_sends_like_then_unlike_and_the_count_returns()
    {
        var (_, panel) = Open(Page(0, 1, C(5, "w1", likes: 2)));
        panel.OnLikeComment(5);
        k.Until(() => List(panel).Get(5)!.didLike == 1, "liked");
        // The count goes from 2 to 3 and back to 2, and didLike is what decides whether the next
        // press likes or unlikes.
        Assert.Equal(3, List(panel).Get(5)!.likeCount);
        panel.OnLikeComment(5);
        k.Until(() => List(panel).Get(5)!.didLike == 0, "unliked");
        Assert.Equal(2, List(panel).Get(5)!.likeCount);
        Assert.Equal((1, 1), (k.Server.To("comment/like").Count, k.Server.To("comment/cancel_like").Count));
        Assert.Equal("{\"content_type\":\"itemset\",\"comment_id\":5}", k.Server.To("comment/like")[0].Text);
    }

    [Theory]
    [InlineData("me", true)]
    [InlineData("w1", false)]
    public void A_rows_menu_lets_only_the_writer_delete_or_modify(string writer, bool enabled)
    {
        // The user's id must be known before the row's menu opens, since comparing it with the
        // writer decides what is enabled.
        World.Of(k.H.Host.Engine).user.mid = "me";
        var (_, panel) = Open(Page(0, 1, C(1, writer)));
        var row = List(panel).scroller!.ActiveCellViews.Cast<CommentCellView>().Single();
        row.normal!.Find("Menu")!.GetComponent<Lumvex.Engine.UI.Widgets.Button>()!.Press();
        var menu = Assert.IsType<DialogCommentMenu>(DialogManager.Top(k.H.Host.Engine));
        Assert.Equal((enabled, enabled), (menu.deleter!.Interactable, menu.modifier!.Interactable));
        Assert.True(menu.reporter!.Interactable && menu.blocker!.Interactable);
    }

    [Fact]
    public void A_refused_delete_toasts_and_keeps_the_row_and_the_count()
    {
        var (page, panel) = Open(Page(0, 3, C(1, "w1"), C(2, "w1"), C(3, "w1")));
        k.Server.On("comment/delete", "{\"code\":1009,\"status\":\"Only the writer\"}");
        panel.OnDeleteComment(2);
        k.Until(() => Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list.Count > 0, "the toast");
        Assert.Equal(["Only the writer"], Lumvex.App.Shell.Overlay.ToastManager.Of(k.H.Host.Engine).list.Select(t => t.text));
        Assert.NotNull(List(panel).Get(2));
        // A refused delete must leave the count at the 3 given by the item, as it leaves the row
        // in the list.
        Assert.Equal(3, page.content!.commentCount);
    }

    [Fact]
    public void A_delete_keeps_the_scroll_position_and_lowers_the_pages_count()
    {
        var (page, panel) = Open(Page(0, 12, Enumerable.Range(1, 12).Select(i => C(i, "w1")).ToArray()));
        var list = List(panel);
        list.scroller!.ScrollPosition = 300;
        panel.OnDeleteComment(2);
        k.Until(() => list.Get(2) == null, "deleted");
        // The row is deleted while the list is scrolled to 300, and the list must not jump back to
        // the top.
        Assert.Equal(300, list.scroller.ScrollPosition, 1);
        // One less than the item's count of 3, although twelve rows were loaded: the delete
        // adjusts the stored count and does not recount the rows.
        Assert.Equal(2, page.content!.commentCount);
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("common.comment_count", 2), page.commentCount!.Text);
    }

    [Fact]
    public void A_block_hides_every_row_of_the_writer_at_the_same_height_and_a_report_hides_one()
    {
        var (_, panel) = Open(Page(0, 3, C(1, "w1"), C(2, "w2"), C(3, "w1")));
        k.Server.On("operation/get_report_content", "{\"code\":200,\"report_content_list\":[{\"content_id\":1,\"content\":\"Spam\"}]}")
            .On("operation/report", "{\"code\":200}");
        var list = List(panel);
        // The heights are noted before the block, because hidden rows must keep their space and
        // not make the list jump.
        var heights = Enumerable.Range(0, 3).Select(i => list.GetCellViewSize(list.scroller!, i)).ToList();
        // Blocking through comment 1 hides comment 3 as well, since both were written by w1.
        panel.OnBlock(1);
        k.Step(2);
        var cells = list.scroller!.ActiveCellViews.Cast<CommentCellView>().ToDictionary(c => c.data!.commentId);
        Assert.Equal((false, false, true), (cells[1].normal!.ActiveSelf, cells[3].normal!.ActiveSelf, cells[2].normal!.ActiveSelf));
        Assert.Equal(heights, Enumerable.Range(0, 3).Select(i => list.GetCellViewSize(list.scroller!, i)).ToList());
        Assert.True(BlockList.Of(k.H.Host.Engine).IsBlocked("w1"));

        panel.OnReport(2);
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogReportMenu, "the reasons");
        ((DialogReportMenu)DialogManager.Top(k.H.Host.Engine)!).OnClickOk();
        k.Until(() => k.Server.To("operation/report").Count == 1, "the report");
        // The cell fetched before the report is looked at again, so the row is hidden in place and
        // without a new list.
        Assert.False(cells[2].normal!.ActiveSelf);
        Assert.Contains("\"comment_id\":2", k.Server.To("operation/report")[0].Text);
        // The report is also kept on the device, under a key ending in the comment's id, with the
        // content type as part of the value.
        Assert.Contains("itemset", Lumvex.App.Shell.AppSettings.Of(k.H.Host.Engine).GetString("report.comment.2", ""));
    }

    [Fact]
    public void Typed_markup_stays_text_and_the_mention_line_is_coloured_then_blue_after_a_redraw()
    {
        var (_, panel) = Open(Page(0, 2, C(1, "w1", "<color=#FF0000>red</color>", mention: "m-9"), C(2, "w2", "<b>plain</b>")));
        var cells = List(panel).scroller!.ActiveCellViews.Cast<CommentCellView>().ToDictionary(c => c.data!.commentId);
        var mention = cells[1].type1_content!;
        // The markup must come through as typed characters. The mention takes indices 0 to 2 and
        // the line break index 3, so the comment's own text starts at 4, in the label's normal
        // colour.
        Assert.Equal("@Mo\n<color=#FF0000>red</color>", mention.Text);
        Assert.Equal(CommentCellView.MentionColor, mention.ColorAt(0));
        Assert.Equal(mention.Color, mention.ColorAt(4));
        Assert.Equal("<b>plain</b>", cells[2].type0_content!.Text);
        // A row without a mention has no colour runs at all, so typed tags cannot have been turned
        // into colours.
        Assert.Null(cells[2].type0_content!.ColorRuns);
        panel.Refresh();
        // Refresh draws the mention line in another colour than the first drawing did, so the two
        // constants are checked separately.
        Assert.Equal(CommentCellView.RedrawnMentionColor, mention.ColorAt(2));
    }

    [Fact]
    public void A_failed_first_load_leaves_the_panel_not_ready_until_its_next_activation()
    {
        var host = new Lumvex.Engine.Core.GameObject("Host");
        // The host starts inactive so that Init comes before the first activation, which is what
        // sends the list request.
        host.SetActive(false);
        var panel = CommentPanel.Build(host);
        // The first request gets the refusal and the second gets the page, so the panel can be
        // ready only after it has asked twice.
        k.Server.On("comment/get_list", "{\"code\":1003,\"status\":\"down\"}").On("comment/get_list", Page(0, 1, C(1, "w1")));
        panel.content = new FakeContent("itemset", 6000003);
        panel.Init(panel.content);
        host.SetActive(true);
        k.Until(() => k.Server.To("comment/get_list").Count == 1, "the first ask");
        k.Step(10);
        Assert.False(panel.isInited);
        // Switching the host off and on again is the only trigger given for a retry; Init is not
        // called a second time.
        host.SetActive(false);
        host.SetActive(true);
        k.Until(() => panel.isInited, "loaded at the next activation");
        Assert.Single(List(panel).datas);
    }
}
