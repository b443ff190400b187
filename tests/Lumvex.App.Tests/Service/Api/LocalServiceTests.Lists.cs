using Lumvex.App.Avatar;
using Lumvex.App.Demos;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service.Api;

/// <summary>Item sets, posts and comments through the app's records against the stand-in service.</summary>
public partial class LocalServiceTests
{
    /// <summary>
    /// Encodes a blank 8 by 8 texture, so uploads carry real PNG bytes while staying tiny.
    /// </summary>
    static byte[] Picture() => new Lumvex.Engine.Media.Texture(8, 8).EncodeToPng();

    [Fact]
    public void A_guest_lists_own_sets_and_may_not_rename_another_makers_design()
    {
        SignUpAsGuest(Nick());
        Call<ResGetCategory>((ok, err) => new ReqGetCategory().Post(ok, err));
        var own = Call<ResGetMySubCategoryItemset>((ok, err) => new ReqGetMySubCategoryItemset { subcategory = 301, count = 30 }.Post(ok, err));
        Assert.NotEmpty(own.list);
        // Compares three values in one tuple, so a mismatch prints them together; subCategory is
        // read without a null test, so a set that lacks one fails here too.
        Assert.All(own.list, s => Assert.Equal((1, 301, true), (s.ownCount, s.subCategory!.no, s.isBasic)));
        var byCategory = Call<ResGetMyCategoryItemset>((ok, err) => new ReqGetMyCategoryItemset { category = 3, count = 2 }.Post(ok, err));
        Assert.Equal((0, 2, 2), (byCategory.page, byCategory.count, byCategory.list.Count));

        var designs = Call<ResGetCustomizedItemset>((ok, err) => new ReqGetCustomizedItemset { mid = "sample-01", count = 30 }.Post(ok, err));
        var theirs = Assert.IsType<ItemSetData>(designs.list.First());
        Assert.Equal(("sample-01", "Mimi"), (theirs.customizer, theirs.user!.nickname));
        // The set belongs to "sample-01", so the rename goes through Result, and the refusal must
        // also bring an error text to show.
        var refused = Result<ResRenameItem>((ok, err) => new ReqRenameItem { itemsetId = theirs.setId, newName = "Mine now" }.Post(ok, err));
        Assert.True(refused.Failed);
        Assert.False(string.IsNullOrEmpty(refused.Error));

        var mine = service.AddDesign(Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, "My tee");
        Call<ResRenameItem>((ok, err) => new ReqRenameItem { itemsetId = mine, newName = "Best tee" }.Post(ok, err));
        Call<ResLikeItem>((ok, err) => new ReqLikeItem { itemsetId = mine }.Post(ok, err));
        // The second like is accepted but must not count again: the set read back has likeCount 1,
        // not 2.
        Call<ResLikeItem>((ok, err) => new ReqLikeItem { itemsetId = mine }.Post(ok, err));
        var one = Call<ResGetItemSet>((ok, err) => new ReqGetItemSet { itemsetId = mine }.Post(ok, err)).itemset;
        Assert.Equal(("Best tee", 1, 1), (one.name, one.likeCount, one.didLike));
        Call<ResDeleteItem>((ok, err) => new ReqDeleteItem { itemsetId = mine }.Post(ok, err));
        // Only the set on sale every new account starts with is left.
        Assert.DoesNotContain(Call<ResGetCustomizedItemset>((ok, err) => new ReqGetCustomizedItemset { mid = Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, count = 30 }.Post(ok, err)).list, s => s.setId == mine);
    }

    [Fact]
    public void A_guest_writes_comments_likes_pages_searches_and_deletes_a_post()
    {
        SignUpAsGuest(Nick());
        // Six random hex digits make the word unique to this run, so the search below can demand
        // exactly one hit whatever else the board holds.
        var word = "zq" + Guid.NewGuid().ToString("N")[..6];
        Call<ResWritePost>((ok, err) => new ReqWritePost { languageCode = "en", content = $"My {word} look", category = 1, file = Picture() }.PostByMultiPart(ok, err));
        var found = Call<ResSearchPost>((ok, err) => new ReqSearchPost { word = word, count = 30 }.Post(ok, err));
        var post = Assert.Single(found.list);
        Assert.Equal((Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid, "en"), (post.userId, post.languageCode));
        Assert.False(string.IsNullOrEmpty(post.postImagePath));

        // A comment is answered with the same reply type as a post, hence ResWritePost here.
        Call<ResWritePost>((ok, err) => new ReqWriteComment { contentType = "post", contentId = post.contentId, comment = "first!", file = Picture() }.PostByMultiPart(ok, err));
        Call<ResLikePost>((ok, err) => new ReqLikePost { postId = post.contentId }.Post(ok, err));
        Call<ResLikePost>((ok, err) => new ReqLikePost { postId = post.contentId }.Post(ok, err));
        var again = Call<ResGetPost>((ok, err) => new ReqGetPost { postId = post.contentId }.Post(ok, err)).data;
        Assert.Equal((1, 1, 1), (again.likeCount, again.didLike, again.commentCount));
        var comments = Call<ResGetCommentList>((ok, err) => new ReqGetCommentList { contentType = "post", contentId = post.contentId, count = 30 }.Post(ok, err));
        Assert.Equal(("first!", Lumvex.App.Shell.AppState.Of(h.Host.Engine).account.mid), (comments.list.Single().content, comments.list.Single().userId));

        // The seeded board pages: a full first page, then the rest; the server-blocked user's posts never show.
        new BlockListGetter { runner = h.Runner }.Call(null);
        // The block list arrives asynchronously and must be in before the pages are read, or the
        // blocked user's posts would still be in them.
        Assert.True(h.Host.StepUntilRealtime(() => BlockList.Of(h.Host.Engine).IsBlocked("sample-09"), Lumvex.TestSupport.Waits.Limit));
        var first = Call<ResGetPostList>((ok, err) => new ReqGetPostList { languageCode = "en", count = 30 }.Post(ok, err));
        var second = Call<ResGetPostList>((ok, err) => new ReqGetPostList { languageCode = "en", page = 1, count = 30 }.Post(ok, err));
        Assert.Equal((30, 1), (first.count, second.page));
        // A full page of 30 and then 1 to 29 more means the board holds 31 to 59 English posts
        // here; a seed outside that range breaks the check.
        Assert.InRange(second.count, 1, 29);
        Assert.DoesNotContain(first.list.Concat(second.list), p => p.userId == "sample-09");
        // The count keeps the blocked posts that the list drops, so 30 can come with fewer
        // entries. Whether a page was full has to be judged by count, not by the list's length.
        Assert.True(first.list.Count < first.count);

        Call<ResDeletePost>((ok, err) => new ReqDeletePost { postId = post.contentId }.Post(ok, err));
        Assert.True(Result<ResGetPost>((ok, err) => new ReqGetPost { postId = post.contentId }.Post(ok, err)).Failed);
        Assert.Empty(Call<ResSearchPost>((ok, err) => new ReqSearchPost { word = word, count = 30 }.Post(ok, err)).list);
    }
}

public partial class LocalServiceTests
{
    [Fact]
    public void The_lists_demo_pages_the_board_hides_the_blocked_user_and_drops_a_reported_post()
    {
        var engine = h.Host.Engine;
        ShellTemplates.Register(engine);
        GatewaySettings.Of(engine).Url = service.GatewayUrl;
        ListsDemo.Register(engine);
        engine.Scenes.LoadNow(ListsDemo.SceneName);
        DemoPostList? list = null;
        // The pattern also rejects null, so the wait covers both the component's appearance and
        // its first page, and keeps the component in list.
        Assert.True(h.Host.StepUntilRealtime(() => (list = engine.FindComponent<DemoPostList>()) is { page: 0 }, Lumvex.TestSupport.Waits.Limit));
        var view = list!.scroller!;
        Assert.InRange(list.datas.Count, 1, list.CountPerPage - 1);

        // Scrolls to the end until page 1 is in, since one jump may not start a load. Twenty tries
        // bound the loop, and the check after it decides the outcome.
        for (var i = 0; i < 20 && list.page < 1; i++)
        {
            view.ScrollPosition = view.ScrollSize;
            h.Host.StepUntilRealtime(() => !list._loadingNew, Lumvex.TestSupport.Waits.Limit);
        }
        Assert.Equal(1, list.page);
        Assert.DoesNotContain(list.datas, p => p.userId == "sample-09");
        Assert.Equal(list.datas.Count, list.datas.Select(p => p.id).Distinct().Count());

        var post = list.datas[0];
        engine.FindComponent<ListsDemoDirector>()!.Report(post);
        h.Host.Step(30);
        // Reporting asks for confirmation first; the steps before the click let the dialog open,
        // those after it let the report finish and the dialog close.
        engine.FindComponent<Lumvex.App.Shell.Dialogs.DialogOkCancel>()!.OnClickOk();
        h.Host.Step(60);
        Assert.DoesNotContain(post, list.datas);
        Assert.True(ReportList.Of(engine).IsReported(post));
        Assert.Null(engine.FindComponent<Lumvex.App.Shell.Dialogs.DialogOkCancel>());
    }
}
