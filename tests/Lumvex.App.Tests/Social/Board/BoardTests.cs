/*
 * Drives the post board and its neighbouring screens through real requests and checks both what is
 * drawn and what was sent. The constructor builds a host with a freshly created, signed-in user
 * and loads the categories. A test then pushes a screen with ActivityManager, acts through a
 * handler or a finger tap, and steps the host with Until or Settle until the answer has arrived.
 * The recording handler keeps the request paths and bodies, so counting them tells when a screen
 * has asked again. Nothing moves unless the host is stepped, so a check made straight after an
 * action sees its immediate effect.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Social.Board;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Social;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Social.Board;

/// <summary>The board, its selectors and the write and modify screens, headless against the local service.</summary>
public class BoardTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// The board's ordinary page request. Its count in the recorder is what the tests use to tell a
    /// first load from a reload; the other modes use other paths.
    /// </summary>
    const string List = "post/get_list";
    readonly LocalServiceFixture service;
    /// <summary>
    /// Sits under the HttpService, records what is sent to the service and can be told to fail the
    /// next request to a given path.
    /// </summary>
    readonly Lumvex.App.Tests.Avatar.Wardrobe.RecordingHandler http = new();
    readonly ServiceRig h;
    readonly SignedInUser user;

    public BoardTests(LocalServiceFixture service)
    {
        this.service = service;
        h = new ServiceRig(service.BaseUrl, new HttpService(http));
        // The constructor cannot await, so it blocks. Running the call on the thread pool keeps
        // its continuations off the test's synchronization context, which could otherwise
        // deadlock. A new user for each test also means that user's own post list starts empty.
        user = Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();
        h.SignIn(user.Mid, user.Token);
        World.Of(h.Host.Engine).user.mid = user.Mid;
        // The lists are laid out against this canvas, so scroll positions and the visible cells
        // depend on it.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).canvasSize = new Vector2(750, 1334);
        var e = h.Host.Engine;
        ShellTemplates.Register(e);
        Lumvex.App.Conversation.CommentScreens.Register(e);
        Lumvex.App.Avatar.AvatarTemplates.RegisterDoors(e);
        BoardTemplates.Register(e);
        ScreenStandIns.Register(e, "Comment View", "Post Preview");
        // The categories are fetched before any screen opens, because the board and the selectors
        // show their names and are checked against them.
        var categories = h.Runner.StartTask(new ReqGetPostCategory().Post<ResGetPostCategory>());
        Until(() => !categories.IsRunning, "the categories");
    }

    public void Dispose()
    {
        // One test switches the language to ja, so it is put back to en even when that test fails
        // halfway.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = "en";
        h.Dispose();
    }

    /// <summary>
    /// Steps the host until the condition holds, and fails with the name of the awaited thing once
    /// the limit is over. Use it for anything that depends on an answer from the service.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), "timed out waiting for " + what);

    /// <summary>
    /// Runs the host for a fixed time, for slides and for checks that nothing happens, where there
    /// is no condition to wait for.
    /// </summary>
    void Settle(double seconds = 0.4) =>
        h.Host.Settle(seconds);

    JsonObject[] Bodies(string path) => http.Bodies(path);

    PostActivity Open(int? category = null)
    {
        // The count is taken before the push, so the wait ends on this board's own request and not
        // on an earlier one. It also wants at least one post, so opening a category without posts
        // would time out; a test of an empty or failed board has to push the screen itself.
        var before = Bodies(List).Length;
        // With no category the board gets no bundle at all, which is how its default is tested.
        var bundle = category is { } c ? new Dictionary<string, object?> { ["category"] = c } : null;
        var board = (PostActivity)ActivityManager.Push(h.Host.Engine, PostActivity.Key.Name, bundle)!;
        Until(() => Bodies(List).Length > before && !Loader.IsOn(h.Host.Engine) && board.postScrollerController!.datas.Count > 0, "the first page");
        return board;
    }

    int Write(string content, string language = "en", int category = 1)
    {
        // The post is sent with a picture, and a two by two texture is the cheapest valid one.
        var png = new Engine.Media.Texture(2, 2);
        png.Apply();
        var done = false;
        // A refused post throws from the error callback, so the reason shows up instead of a bare
        // timeout.
        h.Runner.StartTask(new ReqWritePost { languageCode = language, content = content, category = category, file = png.EncodeToPng() }
            .PostByMultiPart<ResWritePost>(_ => done = true, e => throw new InvalidOperationException(e)));
        Until(() => done, "the post");
        // The id is looked up afterwards as the user's newest post.
        return Newest().contentId;
    }

    /// <summary>The signed-in user's newest post as the service sends it.</summary>
    PostData Newest()
    {
        PostData? newest = null;
        // A page of one post, relying on the service listing the newest first. At least one post
        // must have been written, or taking the first element fails.
        h.Runner.StartTask(new ReqGetUserPostList { mid = user.Mid, page = 0, count = 1 }.Post<ResGetUserPostList>(r => newest = r.list[0]));
        Until(() => newest != null, "my newest post");
        return newest!;
    }

    /// <summary>
    /// Without a category the board asks for 0, which stands for all; a given 3 is asked for as 3
    /// and its toggle is on.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 3)]
    public void The_board_loads_all_posts_of_its_first_category_after_the_slide(int? category, int asked)
    {
        var board = Open(category);
        var body = Bodies(List).Last();
        Assert.Equal((asked, 0, 0, 30), (body["category"]!.GetValue<int>(), body["scope"]!.GetValue<int>(), body["page"]!.GetValue<int>(), body["count"]!.GetValue<int>()));
        Assert.True(board.categories[asked]!.IsOn);
        Assert.Equal(PostCategoryManager.Of(h.Host.Engine).GetCategoryString(asked), board.category!.Text);
        Assert.Equal("All", board.scope!.Text);
        // For 0 posts of any category are accepted; for 3 each one has to belong to it.
        Assert.All(board.postScrollerController!.datas, p => Assert.True(asked == 0 || p.category == asked));
    }

    [Fact]
    public void A_board_the_service_did_not_send_says_so_with_a_retry_instead_of_an_empty_list()
    {
        // The English strings are loaded first, since the notice is compared word for word below.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(h.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(Lumvex.App.Shell.Text.StringManager.New(h.Host.Engine).Load());
        var finger = new FingerRig(h.Host);
        // The failure must be armed before the push, because the board asks for its first page by
        // itself. Open cannot be used here, as it waits for posts that never come.
        http.FailNext = List;
        var board = (PostActivity)ActivityManager.Push(h.Host.Engine, PostActivity.Key.Name)!;
        Until(() => Bodies(List).Length == 1 && !Loader.IsOn(h.Host.Engine), "the failed first page");
        Settle();
        var list = board.postScrollerController!;
        var failed = board.GameObject.Find("Failed")!;
        Assert.Empty(list.datas);
        // An empty list and a failed one look alike in the data, so the difference has to show in
        // which message is active.
        Assert.False(list.emptyMessage!.ActiveInHierarchy, "the failed board reads as an empty one");
        Assert.True(failed.ActiveInHierarchy, "no failure notice");
        Assert.Equal("We couldn't load this list.", failed.Find("Text")!.GetComponent<Lumvex.Engine.UI.Label>()!.Text);

        // The retry asks the same page again; with the service back the posts show and the notice goes.
        finger.Tap(failed.Find("Retry")!);
        Until(() => Bodies(List).Length == 2 && list.datas.Count > 0, "the page asked again");
        // Equal bodies prove that the retry did not move on to another page or lose the category
        // or scope.
        Assert.Equal(Bodies(List)[0].ToJsonString(), Bodies(List)[1].ToJsonString());
        Assert.False(failed.ActiveInHierarchy);
        Assert.False(list.emptyMessage.ActiveInHierarchy);
    }

    /// <summary>
    /// All is a filter and not a category a post can have, so a board on 0 opens the write screen
    /// on 1, while a board on 4 keeps 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(4, 4)]
    public void Writing_starts_at_the_boards_category_or_1_for_all_and_its_close_reloads(int category, int starts)
    {
        var board = Open(category);
        board.OnClickWrite();
        Settle();
        var write = Assert.IsType<PostWriteActivity>(ActivityManager.GetActivity(h.Host.Engine));
        Assert.Equal((starts, PostScope.All, "All users"), (write.currentCategory!.category, write.currentScope, write.scope!.Text));
        // Nothing typed, nothing posted.
        write.OnClickPost();
        // Gives a wrongly sent post time to close the screen before the check that it is still on
        // top.
        Settle(0.2);
        Assert.Same(write, ActivityManager.GetActivity(h.Host.Engine));
        // Counted just before the pop, so the one extra request can be put down to the write
        // screen closing.
        var before = Bodies(List).Length;
        ActivityManager.Pop(h.Host.Engine);
        Until(() => Bodies(List).Length == before + 1, "the reload");
    }

    [Fact]
    public void A_like_raises_the_count_by_one_and_its_cancel_lowers_it_again()
    {
        var board = Open();
        var post = board.postScrollerController!.datas[0];
        // The record is set to a known count, so the steps are 5, 6 and 5 again whatever the
        // service holds for this post.
        post.likeCount = 5;
        post.didLike = 0;
        board.handlers!.OnLike(post);
        // The loader has to be gone as well as the flag set, or the second tap could come while
        // the first request is still running.
        Until(() => post.didLike == 1 && !Loader.IsOn(h.Host.Engine), "the like");
        Assert.Equal(6, post.likeCount);
        var cell = (PostCellView)board.postScrollerController.scroller!.GetCellViewAtDataIndex(0)!;
        Assert.Equal(("6", true), (cell.type1_like!.Text, cell.type1_likeImage!.isOn));
        board.handlers.OnLike(post);
        Until(() => post.didLike == 0 && !Loader.IsOn(h.Host.Engine), "the cancel");
        Assert.Equal(("5", false), (cell.type1_like.Text, cell.type1_likeImage.isOn));
        // Exactly one like and one cancel, in that order, with no repeated request.
        Assert.Equal(["post/like", "post/cancel_like"], http.Api.Where(p => p.Contains("like", StringComparison.Ordinal)));
    }

    [Fact]
    public void Deleting_a_post_near_the_bottom_keeps_the_list_where_it_was()
    {
        // Eight posts make the user's own list long enough to scroll. The exact count works
        // because the user is new to this test.
        var ids = Enumerable.Range(0, 8).Select(i => Write($"delete test {i}")).ToList();
        var board = Open();
        // Switching the mode toggle makes the board ask for the user's own posts from another
        // path, so List does not grow here.
        board.modeMyPost!.IsOn = true;
        var list = board.postScrollerController!;
        Until(() => list.datas.Count == 8 && !Loader.IsOn(h.Host.Engine), "my posts");
        Assert.Equal("post/get_list_by_mid", http.Api.Last(p => p.StartsWith("post/get", StringComparison.Ordinal)));
        var scroller = list.scroller!;
        // Two frames pass before the scroll size is read, so it can take in the eight new rows.
        h.Host.Step(2);
        scroller.ScrollPosition = scroller.ScrollSize - 1000;
        // Read back instead of reusing the sum above, so the later comparison is against the
        // position the scroller really holds.
        var at = scroller.ScrollPosition;
        var victim = list.datas[6];
        board.handlers!.OnDelete(victim);
        Until(() => list.datas.Count == 7, "the delete");
        Assert.DoesNotContain(victim, list.datas);
        // Rebuilding the rows after a delete must not jump to the top; half a unit is allowed for
        // rounding.
        Assert.Equal(at, scroller.ScrollPosition, 0.5f);
        Assert.Equal(7, scroller.NumberOfCells);
        Assert.Contains(ids[0], list.datas.Select(p => p.contentId));
    }

    [Fact]
    public void A_block_turns_every_visible_post_of_the_writer_into_a_placeholder_at_once()
    {
        var board = Open();
        var list = board.postScrollerController!;
        var post = list.datas[0];
        var writer = post.writer.mid;
        // The host is not stepped between the block and the checks, so the placeholders must be
        // there before any answer or frame.
        board.handlers!.OnBlock(post);
        var cells = list.scroller!.ActiveCellViews.OfType<PostCellView>().ToList();
        // Guards the next check: without a visible cell of the blocked writer, comparing the
        // placeholders would prove little.
        Assert.Contains(cells, c => c.data!.writer.mid == writer);
        // Works both ways: cells of the writer show the placeholder and cells of others do not.
        Assert.All(cells, c => Assert.Equal(c.data!.writer.mid == writer, c.block!.ActiveSelf));
        Assert.True(BlockList.Of(h.Host.Engine).IsBlocked(writer));
    }

    [Fact]
    public void After_a_search_a_category_change_reloads_the_mode_chosen_before()
    {
        var board = Open();
        // Choosing bookmarks sends the first bookmark request; the category change at the end has
        // to send the second.
        board.modeBookmark!.IsOn = true;
        Until(() => http.Api.Contains("post/get_my_bookmark_list") && !Loader.IsOn(h.Host.Engine), "the bookmarks");
        board.OnClickSearch();
        Assert.True(board.searchPanel!.ActiveSelf);
        board.OnSearchSubmit("look");
        Until(() => http.Api.Contains("post/search_list") && !Loader.IsOn(h.Host.Engine), "the search");
        Assert.Equal("look", Bodies("post/search_list").Last()["word"]!.GetValue<string>());
        // Ending the edit closes the panel and empties the field, but the query already sent is
        // not touched. Two frames are stepped before this is checked.
        board.OnEndEdit("look");
        h.Host.Step(2);
        Assert.Equal(("", false), (board.searchWnd!.Text, board.searchPanel.ActiveSelf));
        // The search is a detour and not a mode: a reload after it goes back to the bookmarks, not
        // to the search and not to the plain list.
        board.categories[2]!.IsOn = true;
        Until(() => http.Api.Count(p => p == "post/get_my_bookmark_list") == 2, "the bookmarks again");
        Assert.Equal("post/get_my_bookmark_list", http.Api.Last());
    }

    [Fact]
    public void Modify_sends_the_posts_own_language_and_writes_back_only_the_text()
    {
        // The post is written while the app is in ja and modified while it is in en, so a ja in
        // the request can have come from the post and not from the current setting.
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = "ja";
        Write("日本語の投稿", "ja", 2);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).Language = "en";
        var mine = Newest();
        var screen = (PostModifyActivity)ActivityManager.Push(h.Host.Engine, PostModifyActivity.Key.Name, new() { ["post"] = mine })!;
        Settle();
        // The counter already includes the loaded text, six characters of the 300 allowed.
        Assert.Equal(("日本語の投稿", 2, "6 / 300"), (screen.content!.Text, screen.currentCategory!.category, screen.contentLength!.Text));
        // An emptied text must not be sent; the short wait gives a wrong request time to appear.
        screen.content.Text = "";
        screen.OnClickPost();
        Settle(0.2);
        Assert.Empty(Bodies("post/modify"));
        screen.content.Text = "書き直しました";
        // Changed on the screen to tell the two records apart: the request carries 4, while the
        // caller's post keeps 2 and takes over the new text alone.
        screen.currentCategory.category = 4;
        screen.OnClickPost();
        Until(() => ActivityManager.Count(h.Host.Engine) == 0, "the screen to close");
        // Single also confirms that the earlier try with an empty text sent nothing later on.
        var body = Bodies("post/modify").Single();
        Assert.Equal(("ja", 4, "書き直しました"), (body["language_code"]!.GetValue<string>(), body["category"]!.GetValue<int>(), body["content"]!.GetValue<string>()));
        Assert.Equal(("書き直しました", 2), (mine.content, mine.category));
    }

    [Fact]
    public void Another_users_post_is_refused_and_the_modify_screen_stays()
    {
        var board = Open();
        // Relies on the first page holding a post by someone else; the new user has written none.
        var theirs = board.postScrollerController!.datas.First(p => p.writer.mid != user.Mid);
        var text = theirs.content;
        var screen = (PostModifyActivity)ActivityManager.Push(h.Host.Engine, PostModifyActivity.Key.Name, new() { ["post"] = theirs })!;
        Settle();
        screen.content!.Text = "not mine";
        screen.OnClickPost();
        Until(() => ToastManager.Of(h.Host.Engine).list.Count > 0, "the refusal");
        Assert.Same(screen, ActivityManager.GetActivity(h.Host.Engine));
        // The caller's record is written back on success only, so after a refusal the old text is
        // still there.
        Assert.Equal(text, theirs.content);
    }

    FingerRig? finger;

    /// <summary>Taps the object called <paramref name="name"/> under <paramref name="screen"/> through the finger.</summary>
    void Tap(Component screen, string name)
    {
        // Made on first use and kept for the rest of the test, so consecutive taps come from one
        // finger. A missing object throws with both names, which is easier to trace than a null
        // reference.
        finger ??= new FingerRig(h.Host);
        finger.Tap(screen.GameObject.Find(name) ?? throw new InvalidOperationException("no " + name + " under " + screen.GameObject.Name));
    }

    /// <summary>On the scope selector over the top screen, taps the row of <paramref name="row"/> and then Done.</summary>
    void ChooseScope(string row)
    {
        // Checked before any stepping, so the tap that came before must already have put the
        // selector on top. The slide is then waited out before its rows are tapped.
        var selector = Assert.IsType<PublicSettingSelector>(ActivityManager.GetActivity(h.Host.Engine));
        Settle();
        Tap(selector, row);
        Tap(selector, "Done");
        Settle();
    }

    [Fact]
    public void Followers_chosen_in_the_scope_selector_reach_the_boards_label_and_its_next_page()
    {
        var board = Open();
        Tap(board, PostActivity.ScopeButtonName);
        ChooseScope("Following");
        // The second request is the reload after the first page from Open. The board must also be
        // on top again, or the next tap would miss it.
        Until(() => ActivityManager.GetActivity(h.Host.Engine) == board && Bodies(List).Length == 2 && !Loader.IsOn(h.Host.Engine), "the board's reload");
        Assert.Equal("Following", board.scope!.Text);
        // Following goes out as scope 1 and All as 0.
        Assert.Equal(1, Bodies(List).Last()["scope"]!.GetValue<int>());

        // Choosing again shows that the scope can be taken back, and that a third page is asked
        // with it.
        Tap(board, PostActivity.ScopeButtonName);
        ChooseScope("AllUsers");
        Until(() => Bodies(List).Length == 3 && !Loader.IsOn(h.Host.Engine), "the board's reload again");
        Assert.Equal("All", board.scope!.Text);
        Assert.Equal(0, Bodies(List).Last()["scope"]!.GetValue<int>());
    }

    [Fact]
    public void A_post_written_for_followers_goes_on_to_the_preview_with_scope_1()
    {
        // The screen is pushed without a board, with its category given in the bundle.
        var write = (PostWriteActivity)ActivityManager.Push(h.Host.Engine, PostWriteActivity.Key.Name, new() { ["category"] = 2 })!;
        Settle();
        Assert.Equal("All users", write.scope!.Text);
        Tap(write, "ScopeButton");
        ChooseScope("Following");
        Assert.Same(write, ActivityManager.GetActivity(h.Host.Engine));
        // The label and the value behind it are set separately, so both are checked.
        Assert.Equal(("Following", PostScope.Following), (write.scope.Text, write.currentScope));
        write.content!.Text = "Only for my followers";
        Tap(write, "Post");
        Until(() => ActivityManager.GetActivity(h.Host.Engine) != write, "the preview");
        var preview = ActivityManager.GetActivity(h.Host.Engine)!;
        // The post is not sent from this screen; the text, category and scope travel to the
        // preview in its bundle.
        Assert.Equal(("Only for my followers", 2, 1), (preview.GetBundleData<string>("content"), preview.GetBundleInt("category"), preview.GetBundleInt("scope")));
    }

    /// <summary>
    /// A null in the last column marks the scope that the service refuses. That one has no label
    /// either, so the screen shows an empty text but still sends the value.
    /// </summary>
    [Theory]
    [InlineData(1, "Following", 1)]
    [InlineData(0, "All users", 0)]
    [InlineData(2, "", null)]
    public void The_modify_screen_shows_the_posts_scope_and_sends_it_back_unless_changed(int scope, string label, int? sent)
    {
        Write("scoped post");
        var mine = Newest();
        // The scope is changed on the local record alone, so the value sent back can be traced to
        // the post handed to the screen.
        mine.scope = scope;
        var screen = (PostModifyActivity)ActivityManager.Push(h.Host.Engine, PostModifyActivity.Key.Name, new() { ["post"] = mine })!;
        Settle();
        Assert.Equal(label, screen.scope!.Text);
        screen.content!.Text = "scoped post, edited";
        Tap(screen, "Post");
        if (sent == null)
        {
            // The service knows no such scope: it refuses, and the screen stays.
            Until(() => ToastManager.Of(h.Host.Engine).list.Count > 0, "the refusal");
            Assert.Same(screen, ActivityManager.GetActivity(h.Host.Engine));
            return;
        }
        // The modify screen is the sole one pushed here, so a count of zero means that it has
        // closed.
        Until(() => ActivityManager.Count(h.Host.Engine) == 0, "the screen to close");
        Assert.Equal(sent, Bodies("post/modify").Single()["scope"]!.GetValue<int>());
    }

    [Fact]
    public void A_bookmark_is_added_and_removed_again_at_the_service()
    {
        var board = Open();
        var post = board.postScrollerController!.datas[0];
        // The test toggles, so it has to start from a post that is not bookmarked.
        Assert.Equal(0, post.didBookmark);
        var cell = (PostCellView)board.postScrollerController.scroller!.GetCellViewAtDataIndex(0)!;
        finger ??= new FingerRig(h.Host);
        finger.Tap(cell.bookmarkButton!.GameObject);
        Until(() => post.didBookmark == 1 && !Loader.IsOn(h.Host.Engine), "the bookmark");
        // Asks the service afresh, because the flag on the local post would look right even if
        // nothing had been stored.
        Assert.Contains(post.contentId, BookmarkIds());
        finger.Tap(cell.bookmarkButton.GameObject);
        Until(() => post.didBookmark == 0 && !Loader.IsOn(h.Host.Engine), "the bookmark's removal");
        Assert.DoesNotContain(post.contentId, BookmarkIds());
        // The filter leaves out the list requests that BookmarkIds itself sends.
        Assert.Equal(["post/add_bookmark", "post/delete_bookmark"], http.Api.Where(p => p.Contains("bookmark", StringComparison.Ordinal) && !p.Contains("list", StringComparison.Ordinal)));
    }

    int[] BookmarkIds()
    {
        // Reads a single page of 30, plenty for the one bookmark this test adds.
        List<PostData>? marked = null;
        h.Runner.StartTask(new ReqGetBookmark { page = 0, count = 30 }.Post<ResGetBookmark>(r => marked = r.list));
        Until(() => marked != null, "the bookmark list");
        return marked!.Select(p => p.contentId).ToArray();
    }

    [Fact]
    public void A_delete_the_service_refuses_toasts_and_leaves_the_post_in_the_list()
    {
        var board = Open();
        var list = board.postScrollerController!;
        // A post by another user is what makes the service refuse the delete.
        var theirs = list.datas.First(p => p.writer.mid != user.Mid);
        var count = list.datas.Count;
        board.handlers!.OnDelete(theirs);
        Until(() => ToastManager.Of(h.Host.Engine).list.Count > 0, "the refusal");
        // A few more frames, so that a row removed late would still be noticed.
        h.Host.Step(5);
        Assert.Contains(theirs, list.datas);
        Assert.Equal(count, list.datas.Count);
        // The scroller keeps its own number of rows, which must not drift from the data.
        Assert.Equal(count, list.scroller!.NumberOfCells);
    }

    [Fact]
    public void Back_from_a_posts_comment_screen_the_board_draws_what_changed_there()
    {
        var board = Open();
        var list = board.postScrollerController!;
        var post = list.datas[0];
        // The cell is kept and read again after the return, so the redraw has to reach this same
        // cell.
        var cell = (PostCellView)list.scroller!.GetCellViewAtDataIndex(0)!;
        finger ??= new FingerRig(h.Host);
        finger.Tap(cell.commentButton!.GameObject);
        Until(() => ActivityManager.GetActivity(h.Host.Engine) != board, "the comment screen");
        // The very same object is passed on, which is why changes made on the other screen reach
        // the board without a new request.
        Assert.Same(post, ActivityManager.GetActivity(h.Host.Engine)!.GetBundleObject<PostData>("content"));
        // The comment screen likes the post and counts a new comment in the shared record.
        post.didLike = 1;
        // Above a thousand, so the separator in the redrawn text shows as well.
        post.likeCount = 1234;
        post.commentCount = 12;
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // The separator follows the current culture, so en-US is set for the comparison and the
        // old one is put back even on failure.
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.GetCultureInfo("en-US");
        try
        {
            ActivityManager.Pop(h.Host.Engine);
            Until(() => ActivityManager.GetActivity(h.Host.Engine) == board && board.GameObject.ActiveSelf, "the board again");
            h.Host.Step(2);
            Assert.Equal(("1,234", "12", true), (cell.type1_like!.Text, cell.type1_comment!.Text, cell.type1_likeImage!.isOn));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = culture; }
    }

    /// <summary>
    /// An emoji outside the basic plane takes two UTF-16 units, so the letter and the emoji
    /// together count as 3, not 2.
    /// </summary>
    [Theory]
    [InlineData("abc", "3 / 300")]
    [InlineData("a😀", "3 / 300")]
    [InlineData("", "0 / 300")]
    public void The_counter_counts_utf16_units(string text, string shown) =>
        Assert.Equal(shown, PostTextActivity.Counter(text, PostTextActivity.ContentLimit));

    [Fact]
    public void The_category_selector_from_the_write_screen_hides_all_and_hands_the_tapped_row_back()
    {
        var write = (PostWriteActivity)ActivityManager.Push(h.Host.Engine, PostWriteActivity.Key.Name, new() { ["category"] = 2 })!;
        Settle();
        write.OnClickCategory();
        Settle();
        var selector = Assert.IsType<CategorySelector>(ActivityManager.GetActivity(h.Host.Engine));
        // All cannot be chosen for a post, so its row is hidden when the selector is opened from
        // here.
        Assert.False(selector.categories[0]!.GameObject.ActiveSelf);
        Assert.Same(selector.categories[2], selector.selectCategory);
        // The screen underneath stays active while this selector is open.
        Assert.True(write.GameObject.ActiveSelf);
        // Tapping a row closes the selector at once and hands its category back; no separate close
        // is needed.
        selector.OnSelectCategory(4);
        Settle();
        Assert.Same(write, ActivityManager.GetActivity(h.Host.Engine));
        Assert.Equal(4, write.currentCategory!.category);
    }

    [Fact]
    public void The_boards_selectors_offer_all_hand_back_the_scope_and_the_back_key_keeps_what_was_passed()
    {
        var board = Open();
        board.OnClickCategory();
        Settle();
        var categories = Assert.IsType<CategorySelector>(ActivityManager.GetActivity(h.Host.Engine));
        Assert.True(categories.categories[0]!.GameObject.ActiveSelf);
        // The board stands on all posts, so the selector opens with that row selected.
        Assert.Same(categories.categories[0], categories.selectCategory);
        Assert.True(board.GameObject.ActiveSelf);
        ActivityManager.Pop(h.Host.Engine);
        Settle();

        board.currentScope = PostScope.Following;
        board.OnClickPublicSetting();
        Settle();
        var scopes = Assert.IsType<PublicSettingSelector>(ActivityManager.GetActivity(h.Host.Engine));
        Assert.True(scopes.toggles[1]!.IsOn);
        // Unlike the category selector above, the scope selector hides the board while it is open.
        Assert.False(board.GameObject.ActiveSelf);
        // Turning a toggle does not apply the scope yet; the close button hands it back.
        scopes.toggles[0]!.IsOn = true;
        scopes.OnClickClose();
        Until(() => ActivityManager.GetActivity(h.Host.Engine) == board && board.currentScope == PostScope.All, "the scope");
        Assert.Equal("All", board.scope!.Text);

        // The same choice as before, but left by a plain pop: the toggle is turned to All and the
        // board still keeps Following.
        board.currentScope = PostScope.Following;
        board.OnClickPublicSetting();
        Settle();
        ((PublicSettingSelector)ActivityManager.GetActivity(h.Host.Engine)!).toggles[0]!.IsOn = true;
        // The back key pops without the close button.
        ActivityManager.Pop(h.Host.Engine);
        Settle();
        Assert.Equal(PostScope.Following, board.currentScope);
    }

    [Fact]
    public void A_close_with_no_row_selected_hands_back_the_opening_category()
    {
        // The opening category is 0, but the row for all is not offered, so no row starts out
        // selected.
        var selector = (CategorySelector)ActivityManager.Push(h.Host.Engine, CategorySelector.Key.Name, new() { ["include_all"] = false, ["category"] = 0 })!;
        int? got = null;
        // Null until the callback runs, so the 0 at the end can be told apart from a callback that
        // never came.
        selector.OnClose = s => got = s.GetBundleInt("category");
        Settle();
        Assert.Null(selector.selectCategory);
        selector.OnClickClose();
        Settle();
        Assert.Equal(0, got);
    }
}
