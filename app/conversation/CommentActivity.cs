namespace Lumvex.App.Conversation;

/// <summary>
/// A post with its comments: the post in a header that a swipe folds away and brings back, the writer's face
/// and name, the flag menu, and the comment list with its actions. Likes and bookmarks made here are copied
/// into the record the screen was opened with.
/// </summary>
public sealed partial class CommentActivity : Activity, ICommentHost
{
    public static readonly ScreenKey<ContentArgs> Key = RecordScreens.Comments;
    public const float FoldTime = 0.3f;
    public const float FoldedY = -350, FoldedHeight = 350, FoldedTop = -350;
    public const float OpenY = -750, OpenHeight = 750, OpenTop = -881.1396f;
    /// <summary>A finger has to move more than this (screen pixels) up to fold.</summary>
    public const float FoldMove = 10;

    [NonCloned] public Content? content;
    [NonCloned] public PostData? post;
    [Wired] public PostTopView postView = null!;
    [Wired] public WebImage writerProfile = null!;
    [Wired] public Label writerName = null!;
    [Wired] public RectTransform scrollerRt = null!;
    [Wired] public PostCommentPanel panel = null!;
    [NonCloned] public bool transition;
    [NonCloned] public bool background;
    [NonCloned] public bool listening;

    public CommentScrollerController commentScrollerController => panel.commentScrollerController;

    public override void OnSetBundle()
    {
        content = Key.Args(this).Content;
        panel.activity = this;
        panel.Init(content);
    }

    public override void SetShow(Action? callback) => base.SetShow(() =>
    {
        callback?.Invoke();
        Open();
    });

    /// <summary>A post record is the post; anything else is fetched by its id first.</summary>
    public void Open()
    {
        if (content == null)
        {
            Log.Error($"{Key.Name}: opened without a \"content\"");
            return;
        }
        if (content is PostData record)
        {
            ShowPost(record);
            return;
        }
        Loader.On(Engine, true);
        StartTask(new ReqGetPost { postId = content.contentId }.Post<ResGetPost>(res =>
        {
            Loader.Off(Engine);
            ShowPost(res.data);
        }, error =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    void ShowPost(PostData shown)
    {
        post = shown;
        postView.SetData(shown);
        postView.OnLike = OnLikePost;
        postView.OnBookmark = OnBookmark;
        writerProfile.path = User.Join(shown.writer.profilePath, User.FaceFile);
        _ = writerProfile.Reload();
        writerName.Text = shown.writer.nickname ?? "";
        Log.Info($"{Key.Name}: post {shown.contentId} shown");
        // Fetched by its id: the comments and their counts belong to the post shown, not to the bare reference.
        if (panel.content != shown) panel.Init(shown);
        panel.ReloadAndJump();
    }

    // ---- folding ----

    /// <summary>A finished swipe or one frame's move of a finger that started on the header, in screen pixels (y up).</summary>
    public void OnFingerMove(Vector2 move)
    {
        if (transition || !listening) return;
        if (move.Y > FoldMove) Fold();
        else if (move.Y < 0 && (commentScrollerController.scroller?.ScrollPosition ?? 0) <= 0) Unfold();
    }

    bool folded;

    public bool isFolded => folded;

    void Fold()
    {
        if (folded) return;
        folded = true;
        Move(FoldedY, FoldedHeight, FoldedTop, () => transition = false);
    }

    void Unfold()
    {
        if (!folded) return;
        folded = false;
        Move(OpenY, OpenHeight, OpenTop, () =>
        {
            transition = false;
            var list = commentScrollerController.scroller;
            if (list == null) return;
            list.ScrollRect.StopMovement();
            list.JumpToDataIndex(0);
        });
    }

    void Move(float y, float height, float top, Action done)
    {
        transition = true;
        var header = postView.Rect;
        header.MoveAnchored(new Vector2(header.AnchoredPosition.X, y), FoldTime, MotionEase.Default, done);
        Motion.To(header, "sizeDelta.y", () => header.SizeDelta.Y, v => header.SizeDelta = new Vector2(header.SizeDelta.X, v), height, FoldTime, MotionEase.Default, null);
        var list = scrollerRt;
        Motion.To(list, "offsetMax.y", () => list.OffsetMax.Y, v => list.OffsetMax = new Vector2(list.OffsetMax.X, v), top, FoldTime, MotionEase.Default, null);
    }

    // ---- returning and leaving ----

    public override void OnForeground()
    {
        base.OnForeground();
        listening = true;
        panel.Refresh();
        if (!background) return;
        background = false;
        postView.UpdateCommentCount(this);
    }

    public override void OnBackground(Activity? next)
    {
        background = true;
        listening = false;
        base.OnBackground(next);
    }

    // ---- the post ----

    public void OnLikePost(int postId)
    {
        if (post == null) return;
        var target = post;
        Loader.On(Engine, true);
        void Done(bool liked)
        {
            Loader.Off(Engine);
            target.didLike = liked ? 1 : 0;
            target.likeCount = Math.Max(0, target.likeCount + (liked ? 1 : -1));
            if (content != null && !ReferenceEquals(content, target))
            {
                content.didLike = target.didLike;
                content.likeCount = target.likeCount;
            }
            postView.RefreshCellView();
        }
        if (target.didLike != 0)
            StartTask(new ReqCancelLikePost { postId = postId }.Post<ResCancelLikePost>(_ => Done(false), Failed));
        else
            StartTask(new ReqLikePost { postId = postId }.Post<ResLikePost>(_ => Done(true), Failed));
    }

    public void OnBookmark(int postId)
    {
        if (post == null) return;
        var target = post;
        Loader.On(Engine, true);
        void Done(int state)
        {
            Loader.Off(Engine);
            target.didBookmark = state;
            if (content is PostData record && !ReferenceEquals(record, target)) record.didBookmark = state;
            postView.RefreshCellView();
        }
        if (target.didBookmark != 0)
            StartTask(new ReqDeleteBookmark { postId = postId }.Post<ResDeleteBookmark>(_ => Done(0), Failed));
        else
            StartTask(new ReqAddBookmark { postId = postId }.Post<ResAddBookmark>(_ => Done(1), Failed));
    }

    static void Failed(string? error)
    {
        Loader.Off();
        ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
    }

    public void OnBack() => ActivityManager.Pop(Engine);

    public void OnClickFlag()
    {
        if (post == null) return;
        var writer = post.writer;
        DialogFlag.Show(new FakeContent("post", post.contentId), writer.mid == World.Of(Engine).user.mid, writer.nickname,
            () => ActivityManager.Pop(Engine), writer.mid);
    }

    public void OnClickWriter() => OnClickVisit(post?.writer.mid);

    // ---- the panel's host ----

    /// <summary>Nothing here: the screen's list is always open.</summary>
    public void SetExpand() { }

    /// <summary>Nothing here: the header shows a changed count at its next redraw.</summary>
    void ICommentHost.Refresh() { }

    /// <summary>The shared road into a room: covered, visited, uncovered again when the visit fails.</summary>
    public void OnClickVisit(string? mid) => RoomVisit.Visit(this, mid);
}

/// <summary>The comment screen's list: the shared comment actions, with a reload that keeps the list near its row.</summary>
public sealed class PostCommentPanel : CommentPanelBase
{
    [Wired] public CommentScrollerController commentScrollerController = null!;
    [NonCloned] bool connected;

    protected override CommentScrollerController list => commentScrollerController;

    protected override void Awake()
    {
        if (connected) return;
        connected = true;
        Connect(commentScrollerController);
    }

    public void Init(Content? target)
    {
        content = target;
        commentScrollerController.Init(target, Loader());
    }

    protected override void ReloadComments() => ReloadAndJump();

    /// <summary>Page 0 again, then a jump to the row that was last before the list was cleared.</summary>
    public void ReloadAndJump()
    {
        var l = list;
        var noted = Math.Max(0, l.datas.Count - 1);
        Reload(null, ok =>
        {
            if (ok && l.scroller != null && l.datas.Count > 0) l.scroller.JumpToDataIndex(Math.Min(noted, l.datas.Count - 1));
        });
    }

    public static PostCommentPanel Build(GameObject parent) => BuildPanel<PostCommentPanel>(parent, (p, list) => p.commentScrollerController = list);
}
