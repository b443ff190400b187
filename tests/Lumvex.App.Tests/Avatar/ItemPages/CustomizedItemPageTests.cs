/*
 * Drives the page of a customized item against a canned service that answers by path. Each test
 * registers its replies, calls Open to push the page and wait for the set and its maker, then acts
 * through the page's click handlers. Results are read from the requests the service recorded, from
 * the page's widgets and from the content record the page was opened with. Replies have to be
 * registered before Open, because Open does not return until two of them have been applied.
 */
using Lumvex.App.Shared;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Conversation;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Avatar.Editor;

namespace Lumvex.App.Tests.Avatar.ItemPages;

/// <summary>The made item's page over a fake service: who made it, likes, comment counts, the flag and visits.</summary>
public sealed class CustomizedItemPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so recorded requests, toasts and the
    /// activity stack start fresh; the Single and Empty checks depend on that.
    /// </summary>
    readonly ItemRig k = new();

    public void Dispose() => k.Dispose();

    /// <summary>
    /// The outer itemset_id is 6000003 while the nested one is 1, so a page showing 6000003 cannot
    /// have taken it from the nested record. The user's nickname is "List name", which likewise
    /// tells this reply apart from the profile's.
    /// </summary>
    static string ItemReply(string customizer, string userMid, int likes, int didLike, int comments = 2) =>
        "{\"code\":200,\"itemset_id\":6000003,\"timeline_itemset\":{\"itemset_id\":1,\"name\":\"Star skirt\",\"customizer_mid\":\"" + customizer +
        "\",\"thumbnail_path\":\"itemset/1x/6000003.png\",\"like_count\":" + likes + ",\"did_like\":" + didLike + ",\"comment_count\":" + comments +
        ",\"is_on_sale\":1,\"user\":{\"mid\":\"" + userMid + "\",\"nickname\":\"List name\"}}}";

    /// <summary>
    /// The folder path ends in a slash and the page appends the file name to it: mid "maker-1"
    /// gives "users/maker-1/face.png".
    /// </summary>
    static string Profile(string mid, string nickname) =>
        "{\"code\":200,\"user\":{\"mid\":\"" + mid + "\",\"nickname\":\"" + nickname + "\",\"profile_folder_path\":\"users/" + mid + "/\"},\"studio\":{}}";

    const string NoComments = "{\"code\":200,\"page\":0,\"count\":0,\"content_type\":\"itemset\",\"content_id\":6000003,\"comment_list\":[]}";

    CustomizedItemActivity Open(Content content)
    {
        // Opening the page also asks for its comments, so the reply is registered here for all
        // tests at once.
        k.Server.On("comment/get_list", NoComments);
        var page = (CustomizedItemActivity)ActivityManager.Push(k.H.Host.Engine, CustomizedItemActivity.Key.Name, new() { ["content"] = content })!;
        // Both fields are awaited because the profile request needs the mid found in the set's
        // reply, so the maker arrives later than the item.
        k.Until(() => page.item != null && page.customizer != null, "the set and its maker arrived");
        k.Step(30);
        return page;
    }

    /// <summary>
    /// An empty customizer and "0" both mean that no one customized the set, and the profile of the
    /// set's user is asked for instead. The first row gives the two mids different values, so
    /// asking for the wrong one fails.
    /// </summary>
    [Theory]
    [InlineData("maker-1", "someone-else", "maker-1")]
    [InlineData("", "list-user", "list-user")]
    [InlineData("0", "list-user", "list-user")]
    public void The_maker_is_the_sets_customizer_else_the_sets_user(string customizer, string user, string asked)
    {
        k.Server.On("inventory/get_timeline_itemset", ItemReply(customizer, user, 3, 0))
            .On("user/get_other_profile", Profile(asked, "Yuna"));
        var page = Open(new FakeContent("itemset", 6000003));

        Assert.Equal("{\"itemset_id\":6000003}", k.Server.To("inventory/get_timeline_itemset").Single().Text);
        Assert.Equal("{\"host_mid\":\"" + asked + "\",\"with_more_info\":0}", k.Server.To("user/get_other_profile").Single().Text);
        Assert.Equal(6000003, page.item!.setId);
        // The name shown comes from the profile reply, "Yuna", and not from the nickname nested in
        // the set.
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("CustomizedItemView.002", "Yuna"), page.customizerName!.Text);
        Assert.Equal("users/" + asked + "/face.png", page.customizerProfile!.path);
        // The reply carries the 1x path; the page shows the 2x picture derived from it.
        Assert.Equal("itemset/2x/6000003.png", page.thumbnail!.path);
        Assert.True(page.isOnSale!.isOn);
        Assert.Single(k.Server.To("comment/get_list"));
    }

    /// <summary>
    /// The current didLike picks the endpoint and the direction: 0 with 4 likes goes to
    /// itemset/like and ends at 5, while 1 with 4 likes goes to itemset/cancel_like and ends at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "itemset/like", 1, 5)]
    [InlineData(1, 4, "itemset/cancel_like", 0, 3)]
    public void A_like_moves_the_count_by_one_and_is_copied_into_the_opening_record(int didLike, int likes, string path, int nowLiked, int nowCount)
    {
        k.Server.On("inventory/get_timeline_itemset", ItemReply("maker-1", "maker-1", likes, didLike))
            .On("user/get_other_profile", Profile("maker-1", "Yuna"));
        var content = new FakeContent("itemset", 6000003);
        var page = Open(content);
        Assert.Equal(didLike == 1, page.heart!.isOn);

        page.OnClickLike();
        // Waiting for the new state as well as the request keeps the checks from running between
        // sending and answering.
        k.Until(() => page.item!.didLike == nowLiked && k.Server.To(path).Count == 1, "the like answered");

        Assert.Equal("{\"itemset_id\":6000003}", k.Server.To(path)[0].Text);
        Assert.Equal((nowLiked, nowCount), (page.item!.didLike, page.item.likeCount));
        // The record passed to Open receives both values too, so whoever holds it sees the like
        // without loading the set again.
        Assert.Equal((nowLiked, nowCount), (content.didLike, content.likeCount));
        Assert.Equal(nowCount.ToString(), page.likeCount!.Text);
        Assert.Equal(nowLiked == 1, page.heart.isOn);
    }

    [Fact]
    public void A_failed_like_changes_nothing()
    {
        k.Server.On("inventory/get_timeline_itemset", ItemReply("maker-1", "maker-1", 4, 0))
            .On("user/get_other_profile", Profile("maker-1", "Yuna"))
            .On("itemset/like", "{\"code\":1003,\"status\":\"This item does not exist\"}");
        var content = new FakeContent("itemset", 6000003) { likeCount = 4 };
        var page = Open(content);
        page.OnClickLike();
        // A refused like leaves no changed state to wait for, so the toast marks the end of the
        // request.
        k.Until(() => ToastManager.Of(k.H.Host.Engine).list.Count == 1, "the failure toasted");
        Assert.Equal((0, 4, 4), (page.item!.didLike, page.item.likeCount, content.likeCount));
        Assert.False(page.heart!.isOn);
    }

    [Fact]
    public void The_comment_count_is_asked_again_only_after_another_screen_covered_the_page()
    {
        k.Server.On("inventory/get_timeline_itemset", ItemReply("maker-1", "maker-1", 0, 0))
            .On("user/get_other_profile", Profile("maker-1", "Yuna"))
            .On("comment/get_count", "{\"code\":200,\"comment_count\":9}");
        var content = new FakeContent("itemset", 6000003);
        var page = Open(content);
        // Opening takes its count from the set's reply, here the default 2, and sends no count
        // request.
        Assert.Empty(k.Server.To("comment/get_count"));

        // Covering the page and popping the cover brings it back to the front, which is what
        // triggers the count request.
        ActivityManager.Push(k.H.Host.Engine, "SalesItem View", new() { ["content"] = content });
        k.Step(30);
        ActivityManager.Pop(k.H.Host.Engine);
        k.Until(() => page.item!.commentCount == 9, "the new count arrived");
        // The extra steps give a second, unwanted request time to appear before the Single check.
        k.Step(30);

        Assert.Single(k.Server.To("comment/get_count"));
        Assert.Equal("{\"content_type\":\"itemset\",\"content_id\":6000003}", k.Server.To("comment/get_count")[0].Text);
        Assert.Equal(9, content.commentCount);
        Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("common.comment_count", 9), page.commentCount!.Text);
    }

    [Fact]
    public void The_makers_link_on_ones_own_item_does_nothing()
    {
        k.Server.On("inventory/get_timeline_itemset", ItemReply("me", "me", 0, 0)).On("user/get_other_profile", Profile("me", "Me"));
        var page = Open(new FakeContent("itemset", 6000003));
        page.OnClickCustomizerLink();
        // Nothing is expected to happen, so the test lets 60 steps pass in which a visit or a fade
        // could have begun.
        k.Step(60);
        Assert.Empty(k.Server.To("room/visit"));
        Assert.Equal(0f, Fader.Of(k.H.Host.Engine).Alpha);
    }

    [Theory]
    [InlineData("{\"code\":200,\"user\":{\"mid\":\"maker-1\",\"nickname\":\"Yuna\"},\"studio\":{}}", true)]
    [InlineData("{\"code\":1003,\"status\":\"gone\"}", false)]
    public void A_visit_opens_the_makers_room_or_uncovers_with_the_error_toast(string visit, bool opened)
    {
        k.Server.On("inventory/get_timeline_itemset", ItemReply("maker-1", "maker-1", 0, 0))
            .On("user/get_other_profile", Profile("maker-1", "Yuna")).On("room/visit", visit);
        ScreenStandIns.Register(k.H.Host.Engine);
        var page = Open(new FakeContent("itemset", 6000003));
        page.OnClickCustomizerLink();
        k.Until(() => k.Server.To("room/visit").Count == 1, "the visit was sent");
        Assert.Equal("{\"host_mid\":\"maker-1\"}", k.Server.To("room/visit")[0].Text);
        // The steps leave time for the fade and for the change of screen, or for the fade to be
        // undone after a refusal.
        k.Step(60);
        if (opened) Assert.Equal("OtherRoom View", ActivityManager.GetActivity(k.H.Host.Engine)!.name);
        else
        {
            Assert.Same(page, ActivityManager.GetActivity(k.H.Host.Engine));
            // The toast shows the text "error", not the status "gone" from the reply.
            Assert.Equal("error", ToastManager.Of(k.H.Host.Engine).list.Single().text);
            Assert.Equal(0f, Fader.Of(k.H.Host.Engine).Alpha);
        }
    }

    [Fact]
    public void Blocking_the_maker_from_the_flag_menu_closes_the_page()
    {
        k.Server.On("inventory/get_timeline_itemset", ItemReply("maker-1", "maker-1", 0, 0)).On("user/get_other_profile", Profile("maker-1", "Yuna"));
        var page = Open(new FakeContent("itemset", 6000003));
        page.OnClickFlag();
        // The dialog is read straight after the click without a step, so OnClickFlag has to open
        // it synchronously.
        var flag = (DialogFlag)DialogManager.Top(k.H.Host.Engine)!;
        Assert.True(flag.blocker!.Interactable);
        flag.OnClickBlock();
        k.Step(60);
        Assert.True(BlockList.Of(k.H.Host.Engine).IsBlocked("maker-1"));
        // The page was the only activity pushed, so closing it leaves none on top.
        Assert.Null(ActivityManager.GetActivity(k.H.Host.Engine));
    }
}
