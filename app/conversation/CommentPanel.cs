using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Conversation;

/// <summary>
/// A page's comment list for one content, 30 a page with the next asked at the end, a line to write a comment
/// (sent with the writer's face picture) and each comment's menu: delete one's own, report another's.
/// </summary>
public sealed partial class CommentPanel : Component
{
    public const int CountPerPage = 30;

    public ScrollRect? scroll;
    public GameObject? rows;
    public GameObject? emptyMessage;
    public InputField? input;
    public Button? sendButton;

    [NonCloned] public Content? content;
    [NonCloned] public int page = -1;
    [NonCloned] public int count;
    [NonCloned] public readonly List<CommentData> comments = new();
    [NonCloned] readonly Dictionary<CommentData, GameObject> rowOf = new();
    [NonCloned] bool loading;
    [NonCloned] bool sending;
    [NonCloned] int generation;

    public bool isLastPage => count < CountPerPage;

    protected override void Awake()
    {
        if (scroll != null) scroll.ValueChanged += OnScrolled;
        if (sendButton != null) sendButton.Clicked += OnClickSend;
        if (input != null) input.Submitted += _ => OnClickSend();
        emptyMessage?.SetActive(false);
    }

    /// <summary>Empties the list and loads the first page of the content's comments.</summary>
    public void Init(Content? target)
    {
        content = target;
        generation++;
        page = -1;
        count = 0;
        loading = false;
        comments.Clear();
        rowOf.Clear();
        rows?.Clear();
        emptyMessage?.SetActive(false);
        if (target == null) return;
        LoadNext();
    }

    void OnScrolled(Vector2 position)
    {
        if (loading || isLastPage || page < 0 || position.Y > 0.00001f) return;
        LoadNext();
    }

    void LoadNext()
    {
        if (content == null) return;
        loading = true;
        var asked = generation;
        StartTask(new ReqGetCommentList { contentType = content.contentType, contentId = content.contentId, page = page + 1, count = CountPerPage }
            .Post<ResGetCommentList>(res =>
            {
                if (asked != generation) return;
                loading = false;
                page = res.page;
                count = res.count;
                foreach (var c in res.list) AddRow(c);
                emptyMessage?.SetActive(comments.Count == 0);
            }, error =>
            {
                if (asked != generation) return;
                loading = false;
                ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
            }));
    }

    /// <summary>Sends the typed comment with the writer's face picture, then reloads the list.</summary>
    public void OnClickSend()
    {
        var text = (input?.Text ?? "").Trim();
        if (content == null || sending || text.Length == 0) return;
        sending = true;
        StartTask(Send(content, text));
    }

    System.Collections.IEnumerator Send(Content target, string text)
    {
        Loader.On(true);
        var picture = World.app.user.face;
        if (!WebImageCache.Exists(picture))
        {
            var fetch = new WebImageDownloader(picture).Download();
            while (!fetch.IsCompleted) yield return null;
        }
        var bytes = WebImageCache.Exists(picture) ? File.ReadAllBytes(WebImageCache.FileOf(picture)) : [];
        if (bytes.Length == 0)
        {
            sending = false;
            Loader.Off();
            ToastManager.MakeToast(StringManager.GetString("CommentPanel.004"));
            yield break;
        }
        yield return new ReqWriteComment { contentType = target.contentType, contentId = target.contentId, comment = text, file = bytes }
            .PostByMultiPart<ResWriteComment>(_ =>
            {
                sending = false;
                Loader.Off();
                if (input != null) input.Text = "";
                target.commentCount++;
                CommentCountChanged?.Invoke(target.commentCount);
                Init(target);
            }, error =>
            {
                sending = false;
                Loader.Off();
                ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
            });
    }

    /// <summary>Told when a comment written or deleted here changes the content's count.</summary>
    public event Action<int>? CommentCountChanged;

    /// <summary>The menu of one comment: one's own is deleted after a question, another's is reported.</summary>
    public void OnClickMenu(CommentData comment)
    {
        if (content == null) return;
        var target = content;
        if (comment.writer.mid == World.app.user.mid)
        {
            DialogOkCancel.Show(StringManager.GetString("CommentPanel.005"), () => Delete(target, comment), null,
                StringManager.GetString("CommentPanel.006"), StringManager.GetString("common.cancel"));
            return;
        }
        DialogOkCancel.Show(StringManager.GetString("CommentPanel.007"), () =>
        {
            ReportList.manager.Add(target.contentType, target.contentId, comment.commentId, 0, "");
            RemoveRow(comment);
        }, null, StringManager.GetString("DialogFlag.004"), StringManager.GetString("common.cancel"));
    }

    void Delete(Content target, CommentData comment)
    {
        Loader.On(true);
        StartTask(new ReqDeleteComment { contentType = target.contentType, commentId = comment.commentId }.Post<ResDeleteComment>(_ =>
        {
            Loader.Off();
            RemoveRow(comment);
            target.commentCount = Math.Max(0, target.commentCount - 1);
            CommentCountChanged?.Invoke(target.commentCount);
        }, error =>
        {
            Loader.Off();
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    void RemoveRow(CommentData comment)
    {
        if (!comments.Remove(comment)) return;
        if (rowOf.Remove(comment, out var row)) GameObject.Destroy(row);
        emptyMessage?.SetActive(comments.Count == 0);
    }
}
