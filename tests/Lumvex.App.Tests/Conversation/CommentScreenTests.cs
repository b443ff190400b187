/*
 * Exercises the comment screen and the screens reached from it by pushing activities on a rig's
 * engine, calling their handlers, and reading back both screen state and the request texts the
 * fake server recorded. Replies are registered by path before the action that needs them. Requests
 * finish over later frames, so results are awaited with Until and followed by a few steps that let
 * layout and transitions settle. Open leads to a loaded comment screen, and Preview goes through
 * the write screen to the preview. xUnit builds a new instance for each test case, so the rig and
 * the picture counter start afresh.
 */
using Lumvex.App.Shared;
using Lumvex.App.Shared.Previews;
using System.Numerics;
using System.Collections;
using System.Text;
using Lumvex.App.Conversation;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Json;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Conversation;

/// <summary>
/// The comment screen, the write, preview and modify screens and the post preview over a fake service: what each
/// opening asks, likes copied into the opening record, the fold's guards, reloads, posting once and failures.
/// </summary>
public sealed class CommentScreenTests : IDisposable
{
    readonly ItemRig k = new();
    int pictures;

    public CommentScreenTests()
    {
        ReportList.Of(k.H.Host.Engine).runner = k.H.Runner;
        k.H.Host.Engine.Templates.Register(PostPreviewActivity.Key.TemplatePath, PostPreviewActivity.BuildTemplate);
        // The upload test at the end pushes this screen by name, so that the preview has a write
        // screen beneath it to close.
        ScreenStandIns.Register(k.H.Host.Engine, "Post Write View");
        // This makes "me" the signed-in user: rows whose writer is "me" count as one's own, which
        // decides the modify button and whether a visit starts.
        World.Of(k.H.Host.Engine).user.mid = "me";
        // A picture of our own: headless, nothing is drawn to read.
        PreviewPicture.CameraOf(k.H.Host.Engine).Take = (_, done) => Fake(done);
    }

    /// <summary>
    /// The counter rises before the yield, so it counts pictures asked for. The bytes come a frame
    /// later, which leaves a gap between the press and the picture that the tests can look at.
    /// </summary>
    IEnumerator Fake(Action<byte[]?> done)
    {
        pictures++;
        yield return null;
        done([0x89, 0x50, 0x4E, 0x47]);
    }

    public void Dispose() => k.Dispose();

    /// <summary>
    /// Later expectations are worked out from these numbers: 4 likes with the like set give 3 after
    /// an unlike, and 2 comments give 1 after a delete or 3 after a post.
    /// </summary>
    const string PostJson = "{\"post_id\":7,\"user\":{\"mid\":\"w-1\",\"nickname\":\"Yuna\",\"profile_folder_path\":\"users/w-1/\"},\"content\":\"Hello board\"," +
        "\"category\":1,\"like_count\":4,\"comment_count\":2,\"did_like\":1,\"did_bookmark\":0,\"avatar_image_path\":\"posts/7.png\"}";

    /// <summary>
    /// The text goes into the JSON unescaped, so it must not hold quotes, backslashes or line
    /// breaks.
    /// </summary>
    static string C(int id, string mid, string text = "hello") =>
        "{\"comment_id\":" + id + ",\"comment\":\"" + text + "\",\"user\":{\"mid\":\"" + mid + "\",\"nickname\":\"N" + mid + "\"}}";

    static string Page(params string[] rows) => "{\"code\":200,\"page\":0,\"count\":" + rows.Length + ",\"comment_list\":[" + string.Join(",", rows) + "]}";

    /// <summary>
    /// Parses anew at each call, so a count changed on one record does not show up in another test
    /// step's record.
    /// </summary>
    static PostData Post() => new(JsonValue.Parse(PostJson));

    /// <summary>
    /// The given pages answer successive list requests in order, so a test that expects a reload
    /// passes a second one.
    /// </summary>
    CommentActivity Open(Content content, params string[] pages)
    {
        k.Server.On("post/get", "{\"code\":200,\"post\":" + PostJson + "}");
        foreach (var p in pages) k.Server.On("comment/get_list", p);
        var screen = (CommentActivity)ActivityManager.Push(k.H.Host.Engine, CommentActivity.Key.Name, new() { ["content"] = content })!;
        // This wait ends once the list request is recorded, which can be before its rows are in
        // place; the 20 steps after it cover that gap.
        k.Until(() => screen.post != null && k.Server.To("comment/get_list").Count >= 1, "the post and its comments");
        k.Step(20);
        return screen;
    }

    /// <summary>
    /// The number is how many post/get requests the opening should cause. A full post record needs
    /// none, while the other two carry little more than a type and an id.
    /// </summary>
    public static TheoryData<string, int> Openings => new() { { "record", 0 }, { "bare", 1 }, { "timeline", 1 } };

    [Theory]
    [MemberData(nameof(Openings))]
    public void A_post_record_opens_with_no_request_and_anything_else_fetches_the_post(string kind, int fetches)
    {
        Content content = kind switch
        {
            "record" => Post(),
            "bare" => new FakeContent("post", 7),
            _ => new TimelineData(JsonValue.Parse("{\"content_type\":\"post\",\"content_id\":7}")),
        };
        var screen = Open(content, Page(C(1, "a")));
        Assert.Equal(fetches, k.Server.To("post/get").Count);
        if (fetches > 0) Assert.Equal("{\"post_id\":7}", k.Server.To("post/get")[0].Text);
        // One expectation serves the three cases, because the same JSON is both the ready record
        // and the reply to the fetch.
        Assert.Equal(("Hello board", "4", "2"), (screen.postView!.type1_content!.Text, screen.postView.type1_like!.Text, screen.postView.type1_comment!.Text));
        Assert.Equal("Yuna", screen.writerName!.Text);
        Assert.Equal("users/w-1/face.png", screen.writerProfile!.path);
        Assert.Contains("\"content_type\":\"post\",\"content_id\":7", k.Server.To("comment/get_list")[0].Text);
    }

    [Fact]
    public void A_failed_fetch_toasts_and_leaves_the_screen_without_a_post()
    {
        k.Server.On("post/get", "{\"code\":1003,\"status\":\"This post does not exist\"}");
        var screen = (CommentActivity)ActivityManager.Push(k.H.Host.Engine, CommentActivity.Key.Name, new() { ["content"] = new FakeContent("post", 9) })!;
        k.Until(() => ToastManager.Of(k.H.Host.Engine).list.Count > 0, "the toast");
        Assert.Null(screen.post);
        // What is ruled out is the two together: a veil still up after a comment list was asked
        // for.
        Assert.False(Loader.IsOn(k.H.Host.Engine) && k.Server.To("comment/get_list").Count > 0);
        // An id is passed in, but the screen holds no post, and that must be enough to keep a like
        // from being sent.
        screen.OnLikePost(9);
        screen.OnBookmark(9);
        k.Step(5);
        Assert.Empty(k.Server.To("post/like"));
    }

    [Fact]
    public void Unliking_lowers_the_headers_count_and_the_opening_records_and_a_bookmark_is_copied_too()
    {
        // The timeline record is a different object from the post fetched for it. An unlike must
        // therefore lower both, from 4 to 3, or the list the user came from would show a stale
        // count.
        var timeline = new TimelineData(JsonValue.Parse("{\"content_type\":\"post\",\"content_id\":7,\"did_like\":1,\"like_count\":4}"));
        var screen = Open(timeline, Page());
        screen.OnLikePost(7);
        k.Until(() => screen.post!.didLike == 0, "unliked");
        Assert.Equal(("3", 3, 0), (screen.postView!.type1_like!.Text, timeline.likeCount, timeline.didLike));
        Assert.False(screen.postView.type1_likeImage!.isOn);
        Assert.Equal("{\"post_id\":7}", k.Server.To("post/cancel_like")[0].Text);

        var record = Post();
        // A second comment screen goes on top of the first. It is opened with a full post, so the
        // bookmark is read straight from the opening record.
        var other = Open(record, Page());
        other.OnBookmark(7);
        k.Until(() => record.didBookmark == 1, "bookmarked");
        Assert.True(other.postView!.type1_bookmarkImage!.isOn);
        Assert.Single(k.Server.To("post/add_bookmark"));
    }

    [Fact]
    public void A_swipe_up_during_a_fold_and_a_swipe_down_away_from_the_top_do_nothing()
    {
        // Twelve rows make the list long enough to be scrolled to 200 further down.
        var screen = Open(Post(), Page(Enumerable.Range(1, 12).Select(i => C(i, "a")).ToArray()));
        var header = screen.postView!.Rect;
        // Positive Y is a swipe up. The transition flag is set within this call, so the opposite
        // swipe that follows lands in the middle of the fold and must be dropped, leaving the
        // header folded.
        screen.OnFingerMove(new Vector2(0, 40));
        Assert.True(screen.transition);
        screen.OnFingerMove(new Vector2(0, -40));
        k.Step(30);
        Assert.Equal((CommentActivity.FoldedY, CommentActivity.FoldedHeight), (header.AnchoredPosition.Y, header.SizeDelta.Y));
        Assert.Equal(CommentActivity.FoldedTop, screen.scrollerRt!.OffsetMax.Y, 2);
        Assert.False(screen.transition);

        var list = screen.commentScrollerController!.scroller!;
        // Away from the top a swipe down belongs to the list, so the header stays folded; the same
        // direction at position 0 opens it.
        list.ScrollPosition = 200;
        screen.OnFingerMove(new Vector2(0, -40));
        k.Step(30);
        Assert.True(screen.isFolded);
        list.ScrollPosition = 0;
        // A downward move of 4 is enough to open at the top, whereas the next test shows that 10
        // upwards does not fold.
        screen.OnFingerMove(new Vector2(0, -4));
        k.Step(30);
        Assert.Equal((CommentActivity.OpenY, CommentActivity.OpenHeight), (header.AnchoredPosition.Y, header.SizeDelta.Y));
        Assert.Equal(CommentActivity.OpenTop, screen.scrollerRt.OffsetMax.Y, 2);
        // Opening may leave the list slightly scrolled, but no further than its top padding, so
        // the first row is not hidden.
        Assert.InRange(list.ScrollPosition, 0, list.PaddingStart);
    }

    [Fact]
    public void Small_moves_and_a_covered_screen_never_fold()
    {
        var screen = Open(Post(), Page());
        screen.OnFingerMove(new Vector2(0, 10));
        Assert.False(screen.transition);
        ActivityManager.Push(k.H.Host.Engine, CommentWriteActivity.Key.Name, new() { ["content"] = screen.content });
        k.Step(30);
        // A move of 60 exceeds the 40 that folds an uncovered screen, so here it is the write
        // screen on top that prevents the fold.
        screen.OnFingerMove(new Vector2(0, 60));
        Assert.False(screen.isFolded);
    }

    // Opened from a message, the screen holds only the post's type and id until the post arrives.
    [Fact]
    public void A_post_fetched_by_its_id_is_what_a_delete_lowers_and_what_the_write_screen_gets()
    {
        // The opening content differs from the fetched post, so the checks below tell which of the
        // two the screen works on.
        var bare = new FakeContent("post", 7);
        var screen = Open(bare, Page(C(1, "me"), C(2, "a")));
        k.Server.On("comment/delete", "{\"code\":200}");
        screen.panel!.OnDeleteComment(1);
        k.Until(() => k.Server.To("comment/delete").Count == 1 && screen.commentScrollerController!.datas.Count == 1, "deleted");
        Assert.Equal(1, screen.post!.commentCount);
        // The delete changes the count on the record, and the header's label is redrawn from it
        // here: 2 becomes 1.
        screen.postView!.RefreshCellView();
        Assert.Equal("1", screen.postView.type1_comment!.Text);
        screen.panel.OnAddComment();
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentWriteActivity, "the write screen");
        // The very same object must be handed over, not an equal copy, so that a count raised by
        // posting is seen by the comment screen too.
        Assert.Same(screen.post, ActivityManager.GetActivity(k.H.Host.Engine)!.GetBundleObject<Content>("content"));
    }

    [Fact]
    public void After_the_write_screen_closes_the_count_is_asked_again_and_the_list_reloads_near_its_row()
    {
        // The second page has one row more than the first, which lets the test tell a reloaded
        // list from the old one.
        var screen = Open(Post(), Page(Enumerable.Range(1, 12).Select(i => C(i, "a")).ToArray()),
            Page(Enumerable.Range(1, 13).Select(i => C(i, "a")).ToArray()));
        k.Server.On("comment/get_count", "{\"code\":200,\"comment_count\":13}");
        screen.panel!.OnAddComment();
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentWriteActivity, "the write screen");
        k.Step(30);
        // Nothing was written. Closing the write screen is by itself what triggers the new list
        // and the new count.
        ActivityManager.Pop(k.H.Host.Engine);
        k.Until(() => k.Server.To("comment/get_list").Count == 2 && k.Server.To("comment/get_count").Count == 1, "reloaded and counted");
        k.Step(30);
        Assert.Equal("13", screen.postView!.type1_comment!.Text);
        Assert.Equal(13, screen.post!.commentCount);
        var list = screen.commentScrollerController!;
        Assert.Equal(13, list.datas.Count);
        // With 13 rows the indices run from 0 to 12, so a start between 8 and 12 means the reload
        // landed near the end of the list and did not jump back to the top.
        Assert.InRange(list.scroller!.StartDataIndex, 8, 12);
        Assert.Contains("\"page\":0", k.Server.To("comment/get_list")[1].Text);
    }

    [Fact]
    public void A_rows_menu_on_its_copy_opens_for_that_row_and_its_modify_sends_back_what_it_got_even_unchanged()
    {
        var screen = Open(Post(), Page(C(1, "a"), "{\"comment_id\":2,\"comment\":\"mine\",\"is_private\":1,\"user\":{\"mid\":\"me\",\"nickname\":\"Me\"}}"));
        var cells = screen.commentScrollerController!.scroller!.ActiveCellViews.Cast<CommentCellView>().ToDictionary(c => c.data!.commentId);
        // The button on the row's own copy of the template is pressed instead of calling the
        // handler, so a button wired to the wrong row or to none would fail here.
        cells[2].normal!.Find("Menu")!.GetComponent<Lumvex.Engine.UI.Widgets.Button>()!.Press();
        var menu = Assert.IsType<DialogCommentMenu>(DialogManager.Top(k.H.Host.Engine));
        Assert.True(menu.modifier!.Interactable);
        menu.modifier.Press();
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentModifyActivity, "the modify screen");
        var modify = (CommentModifyActivity)ActivityManager.GetActivity(k.H.Host.Engine)!;
        // "mine" has 4 characters, hence "4 / 300". The counter has to be filled at opening,
        // before any typing.
        Assert.Equal(("mine", "4 / 300"), (modify.content!.Text, modify.contentLength!.Text));
        modify.OnClickPost();
        // The second press comes before the first request has ended; Single below proves that it
        // sent nothing more.
        modify.OnClickPost();
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentActivity, "back on the comments");
        Assert.Equal("{\"content_type\":\"post\",\"comment_id\":2,\"comment\":\"mine\",\"is_private\":1}", k.Server.To("comment/modify").Single().Text);
        k.Step(30);
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
    }

    [Fact]
    public void An_edited_comment_shows_its_new_text_in_its_row()
    {
        // The edited row has no is_private key, which reads as 0 and is sent back as 0 in the
        // modify request.
        var screen = Open(Post(), Page(C(1, "a"), "{\"comment_id\":2,\"comment\":\"mine\",\"user\":{\"mid\":\"me\",\"nickname\":\"Me\"}}"));
        k.Server.On("comment/modify", "{\"code\":200}");
        screen.panel!.OnModifyComment(2);
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentModifyActivity, "the modify screen");
        var modify = (CommentModifyActivity)ActivityManager.GetActivity(k.H.Host.Engine)!;
        modify.content!.Text = "mine, edited";
        modify.OnClickPost();
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentActivity, "back on the comments");
        k.Step(30);
        // The row is looked up after the return, so the check does not rest on a cell kept from
        // before the edit.
        var row = screen.commentScrollerController!.scroller!.ActiveCellViews.Cast<CommentCellView>().Single(c => c.data!.commentId == 2);
        Assert.Equal("mine, edited", row.type0_content!.Text);
        Assert.Equal("{\"content_type\":\"post\",\"comment_id\":2,\"comment\":\"mine, edited\",\"is_private\":0}", k.Server.To("comment/modify").Single().Text);
    }

    [Fact]
    public void A_rows_reply_opens_the_write_screen_answering_that_writer()
    {
        var screen = Open(Post(), Page(C(1, "w-3")));
        var row = screen.commentScrollerController!.scroller!.ActiveCellViews.Cast<CommentCellView>().Single();
        row.normal!.Find("Reply")!.GetComponent<Lumvex.Engine.UI.Widgets.Button>()!.Press();
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentWriteActivity, "the write screen");
        var write = ActivityManager.GetActivity(k.H.Host.Engine)!;
        // The row's writer travels as the mention, while the post itself stays the content that is
        // answered.
        Assert.Equal("w-3", write.GetBundleData<string>("mention_mid"));
        Assert.Same(screen.post, write.GetBundleObject<Content>("content"));
    }

    [Theory]
    [InlineData("block")]
    [InlineData("report")]
    public void A_block_or_a_report_from_the_flag_closes_the_comment_screen(string how)
    {
        var screen = Open(Post(), Page());
        // The report path needs both replies: the reasons fill the menu, and the second one
        // accepts the report.
        k.Server.On("operation/get_report_content", "{\"code\":200,\"report_content_list\":[{\"content_id\":1,\"content\":\"Spam\"}]}")
            .On("operation/report", "{\"code\":200}");
        screen.OnClickFlag();
        var flag = Assert.IsType<DialogFlag>(DialogManager.Top(k.H.Host.Engine));
        if (how == "block") flag.OnClickBlock();
        else
        {
            flag.OnClickReport();
            k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogReportMenu, "the reasons");
            ((DialogReportMenu)DialogManager.Top(k.H.Host.Engine)!).OnClickOk();
        }
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is not CommentActivity, "the comment screen closed");
        // The two choices leave different traces: a block is kept by the writer's id, a report by
        // the post's id.
        Assert.True(how == "block" ? BlockList.Of(k.H.Host.Engine).IsBlocked("w-1") : ReportList.Of(k.H.Host.Engine).post.IsReported(7));
    }

    [Fact]
    public void A_failed_modify_toasts_and_stays_with_the_text()
    {
        k.Server.On("comment/modify", "{\"code\":1009,\"status\":\"Only the writer\"}");
        var comment = new CommentData(JsonValue.Parse("{\"comment_id\":3,\"comment\":\"old\",\"user\":{\"mid\":\"me\"}}"));
        var modify = (CommentModifyActivity)ActivityManager.Push(k.H.Host.Engine, CommentModifyActivity.Key.Name,
            new() { ["content_type"] = "post", ["comment"] = comment, ["is_private"] = 0 })!;
        k.Step(30);
        modify.content!.Text = "new";
        modify.OnClickPost();
        k.Until(() => ToastManager.Of(k.H.Host.Engine).list.Count > 0, "the toast");
        Assert.Same(modify, ActivityManager.GetActivity(k.H.Host.Engine));
        // A refused edit must not reach the comment record, which still says "old", while the
        // typed "new" stays in the field for another attempt.
        Assert.Equal(("old", "new"), (comment.content, modify.content.Text));
    }

    [Fact]
    public void Ones_own_name_does_nothing_and_a_failed_visit_fades_back_in()
    {
        var screen = Open(Post(), Page());
        screen.OnClickVisit("me");
        // Sixty frames leave time for a wrongly started visit to send its request before the check
        // that none was sent.
        k.Step(60);
        Assert.Empty(k.Server.To("room/visit"));
        k.Server.On("room/visit", "{\"code\":1003,\"status\":\"gone\"}");
        screen.OnClickVisit("w-1");
        k.Until(() => k.Server.To("room/visit").Count == 1 && ToastManager.Of(k.H.Host.Engine).list.Count > 0, "the visit failed");
        k.Step(40);
        Assert.Equal(0f, Fader.Of(k.H.Host.Engine).Alpha, 3);
        // The fader must also be switched off, not just transparent, once the failed visit has
        // faded back in.
        Assert.False(Fader.Of(k.H.Host.Engine).GameObject.ActiveSelf);
        // The toast reads "error" here, not the status "gone" that the server sent.
        Assert.Equal("error", ToastManager.Of(k.H.Host.Engine).list.Last().text);
    }

    /// <summary>
    /// Reaches the preview the way a user does: text and the private switch are set on the write
    /// screen, and its post button opens the preview. A null mention still puts the key in the
    /// bundle, so the write screen must cope with a null value.
    /// </summary>
    CommentPreviewActivity Preview(string? mention, int isPrivate, string text = "Nice!")
    {
        var write = (CommentWriteActivity)ActivityManager.Push(k.H.Host.Engine, CommentWriteActivity.Key.Name, new() { ["content"] = Post(), ["mention_mid"] = mention })!;
        k.Step(30);
        Assert.False(write.isPrivate!.IsOn);
        write.comment!.Text = text;
        write.isPrivate.IsOn = isPrivate == 1;
        Assert.Equal(CommentWriteActivity.LengthText(text, 300), write.contentLength!.Text);
        write.OnClickPost();
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is CommentPreviewActivity, "the preview");
        k.Step(30);
        return (CommentPreviewActivity)ActivityManager.GetActivity(k.H.Host.Engine)!;
    }

    /// <summary>
    /// Cuts from the first opening brace to the first closing brace after it. That works only while
    /// the JSON part comes before any other brace in the body and holds no nested object or brace
    /// of its own.
    /// </summary>
    static string DataPart(Seen upload)
    {
        var body = Encoding.UTF8.GetString(upload.Body);
        var start = body.IndexOf('{');
        return body.Substring(start, body.IndexOf('}', start) - start + 1);
    }

    [Theory]
    [InlineData(null, 0, "{\"content_type\":\"post\",\"content_id\":7,\"comment\":\"Nice!\",\"is_private\":0}")]
    [InlineData("w-2", 1, "{\"content_type\":\"post\",\"content_id\":7,\"mention_mid\":\"w-2\",\"comment\":\"Nice!\",\"is_private\":1}")]
    public void The_preview_takes_the_mention_layout_and_sends_mention_mid_only_with_a_mention(string? mention, int isPrivate, string data)
    {
        var preview = Preview(mention, isPrivate);
        Assert.Equal((mention == null, mention != null), (preview.screen0!.GameObject.ActiveSelf, preview.screen1!.GameObject.ActiveSelf));
        Assert.Equal("Nice!", preview.text!.Text);
        // The post is kept in a local because the preview is closed by the time its count is
        // checked.
        var content = preview.content!;
        preview.OnClickPost();
        preview.OnClickPost();
        // The pattern is evaluated before the &&, so the request count applies to each of the
        // alternatives. Null is allowed because no comment screen was opened beneath.
        k.Until(() => ActivityManager.GetActivity(k.H.Host.Engine) is null or CommentActivity or PlaceholderScreen && k.Server.To("comment/write").Count == 1, "posted and both screens gone");
        k.Step(40);
        Assert.Equal(1, pictures);
        // Without a mention the key must be missing altogether, not sent empty or null.
        Assert.Equal(data, DataPart(k.Server.To("comment/write").Single()));
        Assert.Equal(3, content.commentCount);
        Assert.DoesNotContain(ActivityManager.GetActivity(k.H.Host.Engine), new Activity?[] { preview });
        Assert.False(ActivityManager.GetActivity(k.H.Host.Engine) is CommentWriteActivity or CommentPreviewActivity);
        k.Until(() => !Loader.IsOn(k.H.Host.Engine), "the veil is down");
    }

    [Fact]
    public void A_failed_upload_keeps_the_preview_its_text_and_stamp_and_posting_again_takes_a_new_picture()
    {
        k.Server.On("comment/write", "{\"code\":1006,\"status\":\"refused\"}");
        var preview = Preview(null, 0);
        preview.OnClickPost();
        k.Until(() => ToastManager.Of(k.H.Host.Engine).list.Any(t => t.text == "refused"), "the toast");
        k.Step(10);
        Assert.Same(preview, ActivityManager.GetActivity(k.H.Host.Engine));
        // The count stays at 2 because a refused post must not be added to it.
        Assert.Equal(("Nice!", 2), (preview.comment, preview.content!.commentCount));
        // The flag has to be cleared after a failure, and the press further down shows that
        // posting is open again.
        Assert.False(preview.posting);
        k.Until(() => !Loader.IsOn(k.H.Host.Engine), "the veil is down");
        Assert.False(preview.ballon!.ActiveSelf);
        k.Server.On("comment/write", "{\"code\":200}");
        preview.OnClickPost();
        k.Until(() => k.Server.To("comment/write").Count == 2, "posted again");
        // Two pictures for two attempts: the one taken for the refused upload is not used again.
        Assert.Equal(2, pictures);
    }

    [Fact]
    public void Headless_the_real_picture_is_none_so_the_post_ends_in_a_toast_and_sends_nothing()
    {
        // Puts the real camera back in place of the constructor's fake. It has to happen before
        // the press, since that is when a picture is asked for.
        PreviewPicture.CameraOf(k.H.Host.Engine).Take = PreviewPicture.Take;
        var preview = Preview(null, 0);
        preview.OnClickPost();
        k.Until(() => ToastManager.Of(k.H.Host.Engine).list.Count > 0, "the toast");
        k.Step(5);
        Assert.Empty(k.Server.To("comment/write"));
        Assert.Same(preview, ActivityManager.GetActivity(k.H.Host.Engine));
        Assert.False(preview.posting);
    }

    [Fact]
    public void An_empty_text_never_leaves_the_write_screen()
    {
        var write = (CommentWriteActivity)ActivityManager.Push(k.H.Host.Engine, CommentWriteActivity.Key.Name, new() { ["content"] = Post() })!;
        k.Step(30);
        write.OnClickPost();
        k.Step(30);
        Assert.Same(write, ActivityManager.GetActivity(k.H.Host.Engine));
        Assert.Equal("0 / 300", write.contentLength!.Text);
        // The counter counts UTF-16 units: the letter takes one and the emoji two, which makes 3.
        write.comment!.Text = "a😀";
        Assert.Equal("3 / 300", write.contentLength.Text);
    }

    [Fact]
    public void The_post_preview_uploads_once_then_pops_itself_and_the_write_screen_and_lowers_the_veil()
    {
        ActivityManager.Push(k.H.Host.Engine, "Post Write View");
        k.Step(30);
        var preview = (PostPreviewActivity)ActivityManager.Push(k.H.Host.Engine, PostPreviewActivity.Key.Name,
            new() { ["content"] = "My new look", ["category"] = 2, ["scope"] = 1 })!;
        k.Step(30);
        Assert.Equal("My new look", preview.text!.Text);
        preview.OnClickPost();
        preview.OnClickPost();
        // The fake picture comes a frame after the press, so the veil is not up yet at this point;
        // it goes up once the picture is taken.
        Assert.False(Loader.IsOn(k.H.Host.Engine));
        k.Until(() => Loader.IsOn(k.H.Host.Engine), "the veil once the picture is taken");
        // A count of 0 means that the preview closed the write screen below it as well as itself.
        k.Until(() => ActivityManager.Count(k.H.Host.Engine) == 0 && !Loader.IsOn(k.H.Host.Engine), "both screens gone, the veil down");
        Assert.Equal(1, pictures);
        Assert.Equal("{\"language_code\":\"" + Lumvex.App.Shell.AppState.Of(k.H.Host.Engine).Language + "\",\"content\":\"My new look\",\"category\":2,\"scope\":1}", DataPart(k.Server.To("post/write").Single()));
    }
}
