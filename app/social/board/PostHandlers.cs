/*
 * Hooks itself to a post list in the constructor and answers the list's events with requests,
 * dialogs or pushed screens. Requests run as tasks on the runner, and their success callbacks
 * change the post in memory only once the service has answered. Like, report, block and delete
 * then redraw the list. Like, bookmark and report put up the loader and share Failed, while delete
 * runs without it and shows its own error.
 */
namespace Lumvex.App.Social.Board;

/// <summary>
/// The seven answers to a post list's events, shared by the board and the profile's posts tab: like, bookmark,
/// comment, report, block, modify and delete, each on the post of its cell.
/// </summary>
public sealed class PostHandlers
{

    readonly Component runner;
    readonly PostScrollerController list;

    public PostHandlers(Component runner, PostScrollerController list)
    {
        this.runner = runner;
        this.list = list;
        list.OnLike += OnLike;
        list.OnBookmark += OnBookmark;
        list.OnComment += OnComment;
        list.OnReport += OnReport;
        list.OnBlock += OnBlock;
        list.OnModify += OnModify;
        list.OnDelete += OnDelete;
    }

    public void OnLike(PostData? post)
    {
        if (post == null) return;
        // Read before sending, since both the choice of request and the later update depend on it:
        // a post with didLike 1 and 5 likes sends the cancel request and ends at 0 and 4.
        var liked = post.didLike == 1;
        ReqPostId req = liked ? new ReqCancelLikePost { postId = post.contentId } : new ReqLikePost { postId = post.contentId };
        Loader.On(runner.Engine, true);
        runner.StartTask(req.Post<Response>(_ =>
        {
            Loader.Off(runner.Engine);
            post.didLike = liked ? 0 : 1;
            post.likeCount += liked ? -1 : 1;
            list.Refresh();
        }, Failed));
    }

    public void OnBookmark(PostData? post)
    {
        if (post == null) return;
        var marked = post.didBookmark == 1;
        ReqPostId req = marked ? new ReqDeleteBookmark { postId = post.contentId } : new ReqAddBookmark { postId = post.contentId };
        Loader.On(runner.Engine, true);
        runner.StartTask(req.Post<Response>(_ =>
        {
            Loader.Off(runner.Engine);
            post.didBookmark = marked ? 0 : 1;
        }, Failed));
    }

    public void OnComment(PostData post) => RecordScreens.Comments.Push(new() { Content = post });

    public void OnReport(PostData post)
    {
        Loader.On(runner.Engine);
        runner.StartTask(new ReqGetReportData { languageCode = AppState.Reading(nameof(PostHandlers)).Language }.Post<ResGetReportData>(res =>
        {
            Loader.Off(runner.Engine);
            DialogReportMenu.Show(res.list, (no, message) =>
            {
                // Runs when the dialog hands back a choice, by which time the list may be gone;
                // the report is recorded either way.
                ReportList.Of(runner.Engine).Add(post, no, message);
                if (list.IsAlive) list.Refresh();
            });
        }, Failed));
    }

    public void OnBlock(PostData post)
    {
        BlockList.Of(runner.Engine).Add(post.writer.mid, post.writer.nickname);
        list.Refresh();
    }

    public void OnModify(PostData post) => PostModifyActivity.Key.Push(new() { Post = post });

    /// <summary>Sent at once; the list drops the post and stays where it was.</summary>
    public void OnDelete(PostData post)
    {
        var id = post.contentId;
        runner.StartTask(new ReqDeletePost { postId = id }.Post<ResDeletePost>(_ =>
        {
            if (!list.IsAlive) return;
            // Read before the reload and clamped after it, because the list is shorter by then: a
            // position of 900 with a ScrollSize of 800 becomes 800.
            var at = list.scroller?.ScrollPosition ?? 0;
            list.Remove(id);
            list.Reload();
            if (list.scroller != null) list.scroller.ScrollPosition = Math.Min(at, list.scroller.ScrollSize);
            list.EnableEmptyMessage(true);
        }, error => ToastManager.MakeToast(runner.Engine, error ?? "")));
    }

    static void Failed(string? error)
    {
        // The loader comes down here as well, since the success callback that would otherwise
        // remove it does not run on failure.
        Loader.Off();
        ToastManager.MakeToast(error ?? "");
    }
}
