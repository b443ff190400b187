/*
 * Checks comment visibility and filtering end to end, with real HTTP requests from the panels to a
 * service started by the class fixture. The fixture is shared by the tests while the rig is built
 * anew for each, so every test creates its own users and content. Data is seeded directly through
 * the service; As then has to come before a panel loads, because it decides on whose behalf the
 * list is asked.
 */
using System.Numerics;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Conversation;
using Lumvex.App.Kit;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Conversation;

/// <summary>The comment panels headless against the local service: who reads a private comment, what a reopen lists.</summary>
public sealed class CommentServiceTests : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly LocalServiceFixture service;
    readonly ServiceRig h;

    public CommentServiceTests(LocalServiceFixture service)
    {
        this.service = service;
        h = new ServiceRig(service.BaseUrl, new HttpService(new SocketsHttpHandler()));
        ShellTemplates.Register(h.Host.Engine);
        CommentScreens.Register(h.Host.Engine);
        ItemScreens.Register(h.Host.Engine);
        ScreenStandIns.Register(h.Host.Engine, "Comment Write View", "Comment Modify View", "OtherRoom View", "SalesItem View");
        ReportList.Of(h.Host.Engine).runner = h.Runner;
    }

    public void Dispose()
    {
        // Picture loads still running would post to a frame loop that no longer runs, and the test host would wait on them.
        h.Host.StepUntilRealtime(() => WebImage.LoadingIn(h.Host.Engine) == 0, Lumvex.TestSupport.Waits.Limit);
        h.Dispose();
    }

    /// <summary>
    /// Task.Run starts the call away from this thread's context, so blocking on the result cannot
    /// deadlock with a continuation that wants to come back here.
    /// </summary>
    SignedInUser NewUser() => Task.Run(() => service.CreateUserAsync()).GetAwaiter().GetResult();

    /// <summary>
    /// Replies take real time, so frames are stepped against the clock up to a limit and a timeout
    /// fails with the given text.
    /// </summary>
    void Until(Func<bool> condition, string what) =>
        Assert.True(h.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), what);

    /// <summary>
    /// The identity is set in two places, the rig's sign-in and the app state. If just one were
    /// changed, the requests and the screens would disagree about who the user is.
    /// </summary>
    void As(SignedInUser user)
    {
        h.SignIn(user.Mid, user.Token);
        Lumvex.App.Shell.AppState.Of(h.Host.Engine).user.mid = user.Mid;
    }

    CustomizedItemActivity Open(int itemsetId)
    {
        var page = (CustomizedItemActivity)ActivityManager.Push(CustomizedItemActivity.Key.Name,
            new() { ["content"] = new FakeContent("itemset", itemsetId) })!;
        Until(() => page.item != null && ((CommentPanel)page.commentPanel).isInited && !Lumvex.App.Shell.Overlay.Loader.IsOn(h.Host.Engine), "the page");
        // The panel counts as set up before its list is asked for; the rows are in once no exchange is left
        // and the list no longer waits for its page.
        h.Host.Settle(0);
        Until(() => !((CommentPanel)page.commentPanel).commentScrollerController!._loadingNew, "the page's comments");
        h.Host.Step(5);
        return page;
    }

    /// <summary>
    /// Reads the loaded records, not the visible cells, so a row that is merely hidden still
    /// appears here.
    /// </summary>
    static List<string?> Texts(CustomizedItemActivity page) => [.. ((CommentPanel)page.commentPanel).commentScrollerController!.datas.Select(c => c.content)];

    [Fact]
    public void A_private_comment_lists_for_its_writer_and_the_owner_only()
    {
        var (owner, writer, reader) = (NewUser(), NewUser(), NewUser());
        var design = service.AddDesign(owner.Mid, "Ribbon");
        service.AddComment("itemset", design, writer.Mid, "for everyone");
        service.AddComment("itemset", design, writer.Mid, "just for you", isPrivate: true);
        foreach (var (who, seen) in new[] { (owner, 2), (writer, 2), (reader, 1) })
        {
            As(who);
            var page = Open(design);
            Assert.Equal(seen == 2 ? ["for everyone", "just for you"] : ["for everyone"], Texts(page));
            // The heading counts what this user may read, so the reader sees 1 although the design
            // has 2 comments.
            Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("common.comment_count", seen), page.commentCount!.Text);
            // The page is removed before the next user signs in, so each pass loads its list
            // afresh.
            ActivityManager.Remove(page);
            h.Host.Step(2);
        }
    }

    [Fact]
    public void A_reopened_page_lists_none_of_a_blocked_writers_rows_nor_a_reported_one()
    {
        var (owner, rude, kind, me) = (NewUser(), NewUser(), NewUser(), NewUser());
        var design = service.AddDesign(owner.Mid, "Star skirt");
        service.AddComment("itemset", design, rude.Mid, "rude 1");
        var reported = service.AddComment("itemset", design, kind.Mid, "odd");
        service.AddComment("itemset", design, rude.Mid, "rude 2");
        service.AddComment("itemset", design, kind.Mid, "kind");
        As(me);
        var page = Open(design);
        var panel = (CommentPanel)page.commentPanel;
        // The block takes a comment's id but applies to its writer, so "rude 2" disappears along
        // with "rude 1" at the reopening.
        panel.OnBlock(panel.commentScrollerController!.datas.First(c => c.content == "rude 1").commentId);
        // The report goes straight into the local list, without the dialog.
        ReportList.Of(h.Host.Engine).Add("itemset", design, reported, 1, "");
        // The rows stay until the list is loaded again.
        Assert.Equal(["rude 1", "odd", "rude 2", "kind"], Texts(page));
        ActivityManager.Remove(page);
        h.Host.Step(2);

        // Of four rows, two fall to the block and one to the report, which leaves "kind".
        Assert.Equal(["kind"], Texts(Open(design)));
    }

    [Fact]
    public void An_outfit_without_comments_shows_its_text_row_and_the_empty_message_below_it()
    {
        var owner = NewUser();
        As(owner);
        var outfit = service.AddOutfit(owner.Mid);
        var host = new Lumvex.Engine.Core.GameObject("Outfit");
        host.Rect.SizeDelta = new Vector2(750, 1000);
        var panel = CodiCommentPanel.Build(host);
        h.Host.Step(2);
        panel.Init(new CodiData { contentId = outfit, content = "", owner = new UserData { mid = owner.Mid } });
        // The list holds one entry although there are no comments: the outfit's own text takes row
        // 0, so the empty message cannot depend on an entry count of zero.
        Until(() => panel.commentScrollerController!.datas.Count == 1 && panel.emptyMessage!.ActiveSelf, "the empty outfit's list");
        var list = panel.commentScrollerController!;
        Assert.Equal(150f, list.GetCellViewSize(list.scroller!, 0));
        Assert.Equal(new Vector2(0, -350), panel.emptyMessage!.Rect.AnchoredPosition);
    }
}
