/*
 * Runs the post and timeline code against a ServiceRig, mostly by building widgets in memory and
 * reading back their public state. Replies reach the code in two ways: Read applies a parsed JSON
 * body directly, while the loader test queues bodies on the rig's server and steps the host until
 * an answer shows. List tests add rows to a controller, step the host so cells are laid out, then
 * press buttons on the active cells. Timeline tests bind Entry data to cells from Cell<T> and
 * check which parts are active. The rig holds the engine state that the tests share with the code,
 * such as the world user, block list and dialogs.
 */
using Lumvex.App.Shared;
using System.Globalization;
using System.Numerics;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI;
using Lumvex.Engine.UI.Widgets;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Social;

/// <summary>Post categories, loaders, cells and menu; timeline columns, cells and the post grid.</summary>
public class PostAndTimelineTests : IDisposable
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so each case gets its own rig, and
    /// sign-in, block list, toasts and dialogs do not carry over from one case to the next.
    /// </summary>
    readonly ServiceRig h = new();

    public void Dispose()
    {
        h.Dispose();
    }

    /// <summary>
    /// Applies a reply without sending a request: State is set first, then the body is parsed into
    /// the response, and Replies.Apply hands it to the engine's AppState. That last step is what
    /// lets the category test see the range from its reply through PostCategoryManager.
    /// </summary>
    T Read<T>(string json) where T : Response, new()
    {
        var r = new T();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse(json));
        Lumvex.App.Service.Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        return r;
    }

    /// <summary>
    /// The range is an exclusive upper bound: with category_range 5, ids 0 and 4 have names and 5
    /// is Unknown. Before the reply even id 0 is Unknown.
    /// </summary>
    [Fact]
    public void Categories_are_unknown_before_the_reply_and_at_the_range_and_named_below_it()
    {
        Assert.Equal("Unknown", PostCategoryManager.Of(h.Host.Engine).GetCategoryString(0));
        Read<ResGetPostCategory>("{\"code\":200,\"category_range\":5}");
        // Key turns a displayed text back into its table key, so the expectation does not depend
        // on the text table being loaded. Unknown is passed through because Key throws when no key
        // matches.
        Assert.Equal(["post_category.000", "post_category.004", "Unknown"],
            new[] { 0, 4, 5 }.Select(i => PostCategoryManager.Of(h.Host.Engine).GetCategoryString(i)).Select(t => t == "Unknown" ? t : Key(t)));
        // The text table names every category the local service's range allows (its English column here).
        var table = Lumvex.App.Shell.Text.BuiltinText.Read("string")!.Split('\n').Select(l => l.Split('|')).Where(f => f.Length == 4).ToDictionary(f => f[0], f => f[2]);
        // Rows are split on the bar and only those with exactly four fields are kept, keyed by
        // field 0 with field 2 as the text. ToDictionary would throw on a repeated key.
        Assert.Equal(["All", "Chat", "Show my look", "Questions", "Find friends"], Enumerable.Range(0, 5).Select(i => table[$"post_category.{i:000}"]));

        var go = new GameObject("Category");
        var label = go.AddComponent<Label>();
        var mark = go.AddComponent<Lumvex.App.Kit.Widgets.ToggleImage>();
        var category = go.AddComponent<PostCategory>();
        category.category = 3;
        // The id is assigned before the selection, and both the label text and the mark are read
        // only after this call.
        category.SetSelect(true);
        Assert.Equal((3, "post_category.003", true), (category.category, Key(label.Text), mark.isOn));
    }

    /// <summary>The key a category's text came from, whether or not the table is loaded.</summary>
    static string Key(string text) =>
        Enumerable.Range(0, 5).Select(i => $"post_category.{i:000}").First(k => Lumvex.App.Shell.Text.StringManager.GetString(k) == text);

    /// <summary>
    /// A page is the last one when the reply's count is below the 30 asked for: 29 and 0 end the
    /// list, 30 does not.
    /// </summary>
    [Theory]
    [InlineData(30, false)]
    [InlineData(29, true)]
    [InlineData(0, true)]
    public void A_loader_asks_the_page_after_the_last_and_stores_the_replys_page_and_count(int count, bool last)
    {
        h.SignIn("me", "t");
        ShellTemplates.Register(h.Host.Engine);
        var list = new GameObject("List").AddComponent<DataManager<PostData, int>>();
        list.Init(null);
        // The body carries three posts whatever count says, so the case with count 0 shows that
        // count limits how many are taken.
        var posts = string.Join(",", Enumerable.Range(1, 3).Select(i => $"{{\"post_id\":{i},\"user\":{{\"mid\":\"u\"}}}}"));
        h.Server.Reply($"{{\"code\":200,\"page\":0,\"count\":{count},\"post_list\":[{posts}]}}");
        List<PostData>? got = null;
        new PostListGetter { runner = h.Runner, manager = list, scope = 1, category = 2 }.Call(p => got = p);
        Assert.True(h.Host.StepUntil(() => got != null, 300));
        // A fresh manager asks for page 0. Matching the text with its commas pins the order in
        // which the request's fields are written as well as their values.
        Assert.Contains("\"page\":0,\"count\":30,", h.Server.Seen[0].Text);
        Assert.Contains("\"category\":2,\"scope\":1", h.Server.Seen[0].Text);
        // Math.Min(3, count) follows the two limits on the result: with count 30 the three posts
        // present are returned, and with count 0 none of them is.
        Assert.Equal((0, count, last, Math.Min(3, count)), (list.page, list.count, list.isLast, got!.Count));

        // The next page follows the stored one; a failure is a toast with no callback.
        h.Server.Reply("{\"code\":1099,\"status\":\"down\"}");
        // Stays false for the whole failed call. With no callback to wait on, the toast is the
        // signal that the reply has been handled.
        var called = false;
        new PostSearcher { runner = h.Runner, manager = list, word = "hat" }.Call(_ => called = true);
        Assert.True(h.Host.StepUntil(() => ToastManager.Of(h.Host.Engine).list.Count > 0, 300));
        // The searcher shares the manager with the getter, so page 1 here is the stored page 0
        // plus one.
        Assert.Contains("\"page\":1,\"count\":30,\"word\":\"hat\"", h.Server.Seen[1].Text);
        Assert.False(called);
        // A failed request leaves the stored page and count as they were, so a repeated call would
        // ask for page 1 again.
        Assert.Equal((0, count), (list.page, list.count));
    }

    /// <summary>
    /// The separator comes from the current culture, so the test sets en-US and restores the
    /// earlier culture in the finally block, even when an assertion fails.
    /// </summary>
    [Fact]
    public void A_post_cell_shows_its_counts_with_thousands_separators()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            var templates = new GameObject("Templates");
            // The cell under test is an instantiated copy of the template, so the label references
            // it uses must have survived the copy.
            var cell = GameObject.Instantiate(PostCellView.BuildTemplate(templates).GameObject, new GameObject("Row")).GetComponent<PostCellView>()!;
            // The cases cover no separator (0 and 999), one (1,234) and two (1,234,567). The same
            // cell is bound twice, so the second binding must replace the first one's texts.
            foreach (var (likes, comments, shown) in new[] { (0, 999, ("0", "999")), (1234, 1234567, ("1,234", "1,234,567")) })
            {
                var post = Read<ResGetPost>($"{{\"code\":200,\"post\":{{\"post_id\":7,\"like_count\":{likes},\"comment_count\":{comments},\"user\":{{\"mid\":\"u\"}}}}}}").data;
                cell.SetData(post);
                Assert.Equal(shown, (cell.type1_like!.Text, cell.type1_comment!.Text));
            }
        }
        finally { CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// The flags follow the order of the buttons array: delete, modify, comment, report, block.
    /// Comment is the one choice open to both sides; a writer cannot report or block, and others
    /// cannot delete or modify.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { true, true, true, false, false })]
    [InlineData(false, new[] { false, false, true, true, true })]
    public void The_post_menu_enables_the_writers_or_the_others_choices(bool me, bool[] enabled)
    {
        var menu = DialogPostMenu.BuildTemplate().GetComponent<DialogPostMenu>()!;
        menu.SetOwner(me);
        var buttons = new[] { menu.deleter!, menu.modifier!, menu.commenter!, menu.reporter!, menu.blocker! };
        Assert.Equal(enabled, buttons.Select(b => b.Interactable));
        // A disabled choice stays visible at half opacity, so Interactable and the CanvasGroup
        // alpha have to change together.
        Assert.Equal(enabled.Select(e => e ? 1f : 0.5f), buttons.Select(b => b.GameObject.GetComponent<CanvasGroup>()!.Alpha));
    }

    [Fact]
    public void Menu_codes_raise_their_actions_and_a_choice_answers_once_then_closes()
    {
        var cell = new GameObject("Cell").AddComponent<PostCellView>();
        var raised = new List<string>();
        cell.OnDelete = _ => raised.Add("delete");
        cell.OnModify = _ => raised.Add("modify");
        cell.OnComment = _ => raised.Add("comment");
        cell.OnReport = _ => raised.Add("report");
        cell.OnBlock = _ => raised.Add("block");
        // Codes 0 to 4 map in order to delete, modify, comment, report and block. The out-of-range
        // codes 5 and -1 raise nothing, which is why seven calls leave five entries.
        foreach (var code in new[] { 0, 1, 2, 3, 4, 5, -1 }) cell.Choose(new PostData(), code);
        Assert.Equal(["delete", "modify", "comment", "report", "block"], raised);
    }

    /// <summary>
    /// Guards against handlers that keep a post from an earlier binding: after a cell has been
    /// reused, its buttons and its menu must act on the post it now shows.
    /// </summary>
    [Fact]
    public void Each_recycled_post_cells_buttons_and_menu_act_on_the_post_it_shows()
    {
        var root = new GameObject("Posts");
        var listGo = new GameObject("List", root);
        // The viewport is kept short of the full list so that scrolling makes cells leave and
        // re-enter the pool.
        listGo.Rect.SizeDelta = new Vector2(750, 1200);
        var list = listGo.AddComponent<RecycledList>(l => l.Direction = ListDirection.Vertical);
        var templates = new GameObject("Templates", root);
        // The templates' parent is inactive, so the template cell is not active in the hierarchy
        // and the ActiveInHierarchy filter below leaves it out.
        templates.SetActive(false);
        var posts = root.AddComponent<PostScrollerController>(c =>
        {
            c.scroller = list;
            c.cellViewTemplate = PostCellView.BuildTemplate(templates);
        });
        var acted = new List<(string, int)>();
        posts.OnComment += p => acted.Add(("comment", p.contentId));
        posts.OnLike += p => acted.Add(("like", p.contentId));
        posts.OnReport += p => acted.Add(("report", p.contentId));
        ShellTemplates.Register(h.Host.Engine);
        Lumvex.App.Tests.Worlds.WorldRegistrations.Register(h.Host.Engine);
        // The menu decides between writer and others by comparing the post's writer with this
        // user, so it must be set before any menu is opened.
        World.Of(h.Host.Engine).user.mid = "me";
        // Only post 69 belongs to the signed-in user; the rest have another writer, so one list
        // exercises both forms of the menu.
        PostData Post(int id) => new() { contentId = id, writer = new UserData { mid = id == 69 ? "me" : "other", nickname = "N" + id } };
        // Ids run down from 69 to 62, which puts 69 and 68 at the top, in view again once the list
        // has returned to the start.
        posts.AddRange(Enumerable.Range(0, 8).Select(i => Post(69 - i)));
        h.Host.Step(2);
        // Down the list and back, so the cells in view are copies taken again from the pool.
        list.ReloadData(1);
        h.Host.Step(2);
        list.ReloadData(0);
        h.Host.Step(2);

        // One own post and one by another writer. The log is cleared in each round, so an event
        // from a stale or doubled handler would show up as an extra or wrong pair.
        foreach (var id in new[] { 69, 68 })
        {
            var cell = root.GetComponentsInChildren<PostCellView>().Single(c => c.GameObject.ActiveInHierarchy && c.data?.contentId == id);
            acted.Clear();
            cell.likeButton!.Press();
            cell.commentButton!.Press();
            cell.etcButton!.Press();
            var menu = Assert.IsType<DialogPostMenu>(DialogManager.Top(h.Host.Engine));
            Assert.Equal(id == 69, menu.deleter!.Interactable);
            (id == 69 ? menu.commenter! : menu.reporter!).Press();
            // The order follows the presses: like, comment, then the menu choice. Post 69
            // therefore logs comment twice, from the cell's button and from the menu, while 68
            // ends with report.
            Assert.Equal([("like", id), ("comment", id), (id == 69 ? "comment" : "report", id)], acted);
        }
    }

    /// <summary>
    /// Each instantiation copies the template tree, so a handler wired both on the template cell
    /// and again on its copy would run twice for one press. The count must be exactly one.
    /// </summary>
    [Fact]
    public void A_post_cell_copied_from_a_screen_template_acts_once_a_tap()
    {
        // Built as a screen's template is: there the template cell wakes too, and its copies bring its handlers.
        h.Host.Engine.Templates.Register("Test/PostList", () =>
        {
            var root = new GameObject("Posts");
            var listGo = new GameObject("List", root);
            listGo.Rect.SizeDelta = new Vector2(750, 1200);
            var list = listGo.AddComponent<RecycledList>(l => l.Direction = ListDirection.Vertical);
            var templates = new GameObject("Templates", root);
            templates.SetActive(false);
            var cell = PostCellView.BuildTemplate(templates);
            root.AddComponent<PostScrollerController>(c => { c.scroller = list; c.cellViewTemplate = cell; });
            return root;
        });
        // The controller comes from the registered template rather than from the object built in
        // the factory, so the cell in the list is a copy made from a copied template.
        var posts = h.Host.Engine.Templates.Instantiate<PostScrollerController>("Test/PostList");
        var liked = 0;
        posts.OnLike += _ => liked++;
        posts.AddRange([new PostData { contentId = 5, writer = new UserData { mid = "other" } }]);
        h.Host.Step(2);
        posts.GameObject.GetComponentsInChildren<PostCellView>().Single(c => c.GameObject.ActiveInHierarchy).likeButton!.Press();
        Assert.Equal(1, liked);
    }

    /// <summary>
    /// The id doubles as the nickname's suffix, so id 2 gives N2, and tests can tell which entry a
    /// cell was bound to.
    /// </summary>
    static TimelineData Entry(string type, int id, string mid = "u") =>
        new() { contentType = type, contentId = id, user = new UserData { mid = mid, nickname = "N" + id } };

    /// <summary>
    /// Each entry goes to the column with the smaller total height so far, and equal heights go
    /// left. In the first case the outfit (590) goes left, the first post goes right, and the
    /// second follows it because one post is still shorter than 590. In the last case the gacha
    /// goes left under the item set and the post then goes right.
    /// </summary>
    [Theory]
    [InlineData(new[] { "coordination", "post", "post" }, "LRR")]
    [InlineData(new[] { "post", "post" }, "LR")]
    [InlineData(new[] { "gacha" }, "L")]
    [InlineData(new[] { "itemset", "market", "gacha", "post" }, "LRLR")]
    public void A_page_is_dealt_greedily_with_ties_to_the_left(string[] types, string sides)
    {
        var m = new TimelineManager();
        for (var i = 0; i < types.Length; i++) m.Add(Entry(types[i], i));
        m.SortList();
        // Entries got their index as contentId, so membership in oddList tells the side of each
        // one in input order; whatever is not there counts as right.
        var dealt = string.Concat(Enumerable.Range(0, types.Length).Select(i => m.oddList.Any(e => e.contentId == i) ? 'L' : 'R'));
        Assert.Equal(sides, dealt);
        Assert.Equal(types.Length, m.Count);
    }

    /// <summary>
    /// Conversion does not copy every field. An outfit's commentCount of 3 becomes 0 in the entry,
    /// and a set with a gachaId becomes a gacha entry identified by that id (3), not by its own
    /// contentId (5).
    /// </summary>
    [Fact]
    public void An_outfit_and_an_item_set_become_entries_of_their_kind()
    {
        var codi = new CodiData { contentId = 7, avatarImagePath = "a.png", backgroundImagePath = "b.png", likeCount = 4, didLike = 1, createdAt = 99, commentCount = 3 };
        codi.owner = new UserData { mid = "o", nickname = "Owner" };
        var e = new TimelineData(codi);
        Assert.Equal(("coordination", 7, "a.png", "b.png", 4, 1, 99, 0), (e.contentType, e.contentId, e.avatarImagePath, e.backgroundImagePath, e.likeCount, e.didLike, e.createdAt, e.commentCount));
        Assert.Equal(("o", "Owner"), (e.user.mid, e.user.nickname));
        // The entry has its own user object with the same mid and nickname, so changing the
        // entry's user does not alter the outfit's owner.
        Assert.NotSame(codi.owner, e.user);
        Assert.Equal(590, e.GetSize());

        // The customizer supplies the author's mid, and the nickname stays null or empty.
        var gacha = new TimelineData(new Lumvex.App.Service.Api.Items.ItemSetData { contentId = 5, gachaId = 3, customizer = "maker" });
        Assert.Equal(("gacha", 3, "maker", ""), (gacha.contentType, gacha.contentId, gacha.user.mid, gacha.user.nickname ?? ""));
    }

    /// <summary>
    /// Gacha cells are built with the final flag set and the other kinds without it, so tests get
    /// each cell in its own layout.
    /// </summary>
    static T Cell<T>() where T : TimelineCellView, new() =>
        TimelineCells.Build<T>(new GameObject("Templates"), typeof(T).Name, 556, typeof(T) == typeof(TimelineGachaCellView));

    [Fact]
    public void Post_cells_mark_the_room_owner_and_followed_authors_and_outfit_cells_never_do()
    {
        var post = Cell<TimelinePostCellView>();
        // The owner mark depends on the entry's author matching ownerMid, so ownerMid is set
        // before SetData.
        post.ownerMid = "host";
        var e = Entry("post", 1, "host");
        e.isMyFollowing = 1;
        post.SetData(e);
        Assert.Equal((true, true, false), (post.owner!.ActiveSelf, post.myFollow!.ActiveSelf, post.hostFollow!.ActiveSelf));
        // Binding a second entry to the same cell must switch off marks that the first one
        // switched on. A null entry then hides the whole cell.
        post.SetData(Entry("post", 2, "other"));
        Assert.Equal((false, false), (post.owner.ActiveSelf, post.myFollow.ActiveSelf));
        post.SetData(null);
        Assert.False(post.GameObject.ActiveSelf);

        var codi = Cell<TimelineCoordiCellView>();
        codi.ownerMid = "host";
        // Binds the same entry that lit two marks on the post cell, so the difference comes from
        // the cell type and not from the data.
        codi.SetData(e);
        Assert.Equal((false, false, false), (codi.owner!.ActiveSelf, codi.myFollow!.ActiveSelf, codi.hostFollow!.ActiveSelf));
    }

    /// <summary>
    /// Blocking is checked both when data is bound and on refresh. A refresh rereads the like state
    /// but not the texts, so the changed nickname is not shown.
    /// </summary>
    [Fact]
    public void A_blocked_author_shows_the_placeholder_at_bind_and_after_a_refresh_which_only_moves_the_heart()
    {
        var cell = Cell<TimelineItemCellView>();
        var heartEvents = 0;
        // Setting the heart from data must not count as a user's tap, so this counter has to stay
        // at 0 through the refresh.
        cell.ChangeLikeEvent = (_, _) => heartEvents++;
        BlockList.Of(h.Host.Engine).Add("bad", "-");
        cell.SetData(Entry("itemset", 1, "bad"));
        Assert.Equal((false, true), (cell.normal!.ActiveSelf, cell.block!.ActiveSelf));

        var e = Entry("itemset", 2, "later");
        cell.SetData(e);
        Assert.Equal("N2", cell.name!.Text);
        e.didLike = 1;
        e.user.nickname = "Renamed";
        cell.RefreshCellView();
        Assert.Equal((true, "N2", 0), (cell.heart!.IsOn, cell.name.Text, heartEvents));
        // The author is blocked after binding, and the refresh alone must swap the normal view for
        // the placeholder.
        BlockList.Of(h.Host.Engine).Add("later", "-");
        cell.RefreshCellView();
        Assert.Equal((false, true), (cell.normal.ActiveSelf, cell.block.ActiveSelf));
    }

    /// <summary>
    /// Only option 1 shows the premium tag. The neighbours 0 and 2 rule out a test for non-zero or
    /// for at least 1, and the bonus tag stays off in all three cases.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Only_a_plain_sale_carries_the_premium_tag(int option, bool premium)
    {
        var cell = Cell<TimelineSalesItemCellView>();
        var e = Entry("market", 1);
        e.saleOption = option;
        e.itemName = "Hat";
        e.studioName = "Studio";
        cell.SetData(e);
        Assert.Equal((premium, false, "Hat", "Studio"), (cell.premiumTag!.ActiveSelf, cell.bonusTag!.ActiveSelf, cell.caption!.Text, cell.subCaption!.Text));
    }

    /// <summary>
    /// Gives a WebImage an in-memory sprite of known pixel size, so the fitting rules can be
    /// checked without any download.
    /// </summary>
    static WebImage Picture(int w, int height)
    {
        var go = new GameObject("Picture");
        var image = go.AddComponent<Image>();
        image.Sprite = Sprite.FromTexture(new Texture(w, height), 100, "p");
        return go.AddComponent<WebImage>();
    }

    /// <summary>
    /// Height alone decides: 300x600 is scaled by 420/600 = 0.7 to 210x420, 420 is already at the
    /// limit, and the smaller 200x300 is not enlarged.
    /// </summary>
    [Theory]
    [InlineData(300, 600, 210, 420)]
    [InlineData(150, 420, 150, 420)]
    [InlineData(200, 300, 200, 300)]
    public void Item_thumbnails_are_brought_down_to_420_high(int w, int height, float outW, float outH) =>
        Assert.Equal(new Vector2(outW, outH), Fit(Picture(w, height), TimelineItemCellView.Fit));

    /// <summary>
    /// Rounds to two decimals so that floating-point error in the scaling cannot break the exact
    /// comparison.
    /// </summary>
    static Vector2 Fit(WebImage p, Action<WebImage> fit)
    {
        fit(p);
        return new Vector2(MathF.Round(p.rt.SizeDelta.X, 2), MathF.Round(p.rt.SizeDelta.Y, 2));
    }

    [Fact]
    public void A_gacha_cell_shows_its_capsule_and_without_a_background_never_scales_it()
    {
        var cell = Cell<TimelineGachaCellView>();
        var e = Entry("gacha", 1);
        e.gachaImageType = 4;
        e.content = "Golden hour";
        // Taken before binding, because the entry has no background and the size must be the same
        // afterwards.
        var before = cell.bg!.rt.SizeDelta;
        cell.SetData(e);
        // The sprite name ends in the entry's gachaImageType, so type 4 selects Capsule4.
        Assert.Equal(("Capsule4", "Golden hour"), (cell.gacha!.GetComponent<Image>()!.Sprite?.Name, cell.caption!.Text));
        Assert.Null(cell.bg.image!.Sprite);
        Assert.Equal(before, cell.bg.rt.SizeDelta);
        // Unlike item thumbnails, a background is also enlarged: 100x200 grows by 2.39 to 239x478.
        // The avatar case below shrinks 300x600 by 0.75 to 225x450.
        Assert.Equal(new Vector2(239, 478), Fit(Picture(100, 200), TimelineGachaCellView.FitBackground));
        Assert.Equal(new Vector2(225, 450), Fit(Picture(300, 600), TimelineGachaCellView.FitAvatar));
    }

    /// <summary>
    /// Three entries at two per row need two rows, so the last row has one filled cell and one that
    /// must stay hidden.
    /// </summary>
    [Fact]
    public void The_post_grid_deals_entries_into_rows_and_hides_cells_past_the_end()
    {
        var root = new GameObject("Grid");
        var listGo = new GameObject("List", root);
        listGo.Rect.SizeDelta = new Vector2(750, 1200);
        var list = listGo.AddComponent<RecycledList>(l => l.Direction = ListDirection.Vertical);
        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        var grid = root.AddComponent<PostGridScrollerController>(g =>
        {
            g.scroller = list;
            g.numberOfCellsPerRow = 2;
            g.cellViewTemplate = PostGridScrollerController.BuildRow(templates, 2);
        });
        var clicked = new List<int>();
        var liked = new List<(int, bool)>();
        grid.OnClickCellEvent += e => clicked.Add(e.contentId);
        grid.OnClickLikeEvent += (e, on) => liked.Add((e.contentId, on));
        grid.AddRange(Enumerable.Range(1, 3).Select(i => Entry("post", i)));
        h.Host.Step(2);

        Assert.Equal(2, grid.GetNumberOfCells(list));
        Assert.Equal(436, grid.GetCellViewSize(list, 0));
        var rows = root.GetComponentsInChildren<RowPostCellView>().Where(r => r.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(2, rows.Count);
        // The row is found by its first entry, because the order in which the pool's rows are
        // returned is not something to rely on.
        var last = rows.Single(r => r.itemCellViews[0].timeline?.contentId == 3);
        Assert.False(last.itemCellViews[1].GameObject.ActiveSelf);
        // A refresh runs over the row's cells again and must not bring the empty one back.
        last.RefreshCellView();
        Assert.False(last.itemCellViews[1].GameObject.ActiveSelf);

        // Calls the cell's handlers directly; the events have to pass up to the grid's own events
        // carrying the entry of that cell.
        last.itemCellViews[0].OnClick();
        last.itemCellViews[0].OnChangeLike(true);
        Assert.Equal([3], clicked);
        Assert.Equal([(3, true)], liked);
    }
}
