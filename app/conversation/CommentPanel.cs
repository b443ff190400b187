/*
 * Runs the comment list of one content and the actions on its rows. Connect subscribes the base
 * class to the list's events, and the handlers answer with a server request, a pushed screen or a
 * local change, followed by a redraw or a reload. CommentPanel supplies the list and decides when
 * it first loads: Awake connects, OnEnable loads if a content is set, and Init binds a content and
 * passes the page loader to the list. Content, host and the generation counter are shared by these
 * paths; the counter lets answers to superseded requests be dropped.
 */
namespace Lumvex.App.Conversation;

/// <summary>
/// The comment actions both panels share: like, write, reply, modify, delete, block and report, each on the
/// panel's list and content, with the host told where it asks to be.
/// </summary>
public abstract class CommentPanelBase : Component
{

    [NonCloned] public Activity? activity;
    [NonCloned] public Content? content;
    /// <summary>
    /// Counts the reloads. A request remembers the value it was asked under, and its answer is used
    /// only while the two are equal: after two quick reloads from 0 the counter is 2, so the answer
    /// asked under 1 is ignored.
    /// </summary>
    [NonCloned] protected int generation;
    [Wired] public Button writeButton = null!;

    protected abstract CommentScrollerController list { get; }

    /// <summary>
    /// Null when no activity is set or the screen is not an ICommentHost; calls through it are then
    /// skipped.
    /// </summary>
    ICommentHost? host => activity as ICommentHost;

    /// <summary>Redraws the rows in view.</summary>
    public void Refresh() => list.Refresh();

    /// <summary>Bound on each copy of a screen's template, so the button acts on this panel.</summary>
    protected void Connect(ICommentListEvents events)
    {
        writeButton.BindOnce(OnAddComment);
        events.PostComment += _ => OnAddComment();
        events.CommentLike += OnLikeComment;
        events.CommentModify += OnModifyComment;
        events.CommentDelete += OnDeleteComment;
        events.CommentReport += OnReport;
        events.CommentBlock += OnBlock;
        events.CommentMention += OnAddMention;
        // The host is looked up at the tap, not here, so an activity set after connecting is still
        // the one told.
        events.CommentVisit += mid => host?.OnClickVisit(mid);
    }

    /// <summary>Each page asks afresh, with this panel as runner and the list as its manager.</summary>
    protected PageLoader<CommentData> Loader() => (onPage, onFailed) =>
    {
        // Content and generation are read when a page is asked for, not when the loader is made,
        // so the same loader follows a change of content. After a reload, neither the page nor the
        // failure of an older request reaches the list.
        var target = content;
        var asked = generation;
        new CommentListGetter { runner = this, manager = list, contentType = target?.contentType, contentId = target?.contentId ?? 0 }
            .Call(page => { if (asked == generation) onPage(page); }, () => { if (asked == generation) onFailed(); });
    };

    /// <summary>Page 0 again; <paramref name="first"/> is added before the comments.</summary>
    protected void Reload(CommentData? first, Action<bool>? done = null)
    {
        var l = list;
        if (content == null) return;
        // Raised before the list is cleared and the new page is asked for, so that a late page of
        // the previous round cannot be added to the new rows.
        generation++;
        l.Clear();
        if (first != null) l.Add(first);
        l.Reload();
        l._loadingNew = true;
        var asked = generation;
        l.NextLoader?.Invoke(page =>
        {
            // The list may have been destroyed meanwhile, or a newer Reload may have begun, which
            // then owns the loading flag. In both cases done is not called for this round.
            if (!l.IsAlive || asked != generation) return;
            l._loadingNew = false;
            l.AddRange(page);
            done?.Invoke(true);
        }, () =>
        {
            if (!l.IsAlive || asked != generation) return;
            l._loadingNew = false;
            // The retry repeats the whole reload with the same arguments, so a later success still
            // reaches done with true.
            l.ShowFailed(() => Reload(first, done));
            done?.Invoke(false);
        });
    }

    protected abstract void ReloadComments();

    /// <summary>
    /// The comment's present didLike picks the request: 0 sends a like, anything else cancels one.
    /// The heart and the count change only when the server has answered; a failure leaves both as
    /// they were and shows a toast.
    /// </summary>
    public void OnLikeComment(int commentId)
    {
        var c = list.Get(commentId);
        if (c == null || content == null) return;
        var type = content.contentType;
        Shell.Overlay.Loader.On(Engine, true);
        void Done(bool liked)
        {
            Shell.Overlay.Loader.Off(Engine);
            c.didLike = liked ? 1 : 0;
            // Liking at 5 gives 6; cancelling at 0 stays at 0 instead of turning into -1.
            c.likeCount = Math.Max(0, c.likeCount + (liked ? 1 : -1));
            Refresh();
        }
        void Failed(string? error)
        {
            Shell.Overlay.Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }
        if (c.didLike != 0)
            StartTask(new ReqCancelLikeComment { contentType = type, commentId = commentId }.Post<ResCancelLikeComment>(_ => Done(false), Failed));
        else
            StartTask(new ReqLikeComment { contentType = type, commentId = commentId }.Post<ResLikeComment>(_ => Done(true), Failed));
    }

    public void OnAddComment()
    {
        if (content == null) return;
        Push(CommentWriteActivity.Key.With(new() { Content = content }), () =>
        {
            host?.SetExpand();
            host?.Refresh();
            ReloadComments();
        });
    }

    /// <summary>
    /// Unlike OnAddComment, this passes on whom the comment answers and does not ask the host to
    /// expand.
    /// </summary>
    public void OnAddMention(string? mentionMid)
    {
        if (content == null) return;
        Push(CommentWriteActivity.Key.With(new() { Content = content, MentionMid = mentionMid }), () =>
        {
            host?.Refresh();
            ReloadComments();
        });
    }

    public void OnModifyComment(int commentId)
    {
        var c = list.Get(commentId);
        if (c == null || content == null) return;
        // Closing the modify screen only redraws the rows and loads nothing, so an edit shows only
        // if it was written to the comment the list holds.
        Push(CommentModifyActivity.Key.With(new() { ContentType = content.contentType, Comment = c, IsPrivate = c.isPrivate }), Refresh);
    }

    /// <summary>
    /// Runs closed when the opened screen closes, without looking at what OnClose passes. A null
    /// from Push means there is nothing to wait for. The panel may be destroyed while the other
    /// screen is open, hence the IsAlive test.
    /// </summary>
    void Push(ScreenCall open, Action closed)
    {
        var pushed = open.Push();
        if (pushed == null) return;
        pushed.OnClose += _ =>
        {
            if (IsAlive) closed();
        };
    }

    /// <summary>At once and without the veil; the list stays where it stood, as far as the shorter list allows.</summary>
    public void OnDeleteComment(int commentId)
    {
        // Kept in a local, so the count is lowered on the content the comment was deleted from,
        // even if Init sets another one before the answer comes.
        var target = content;
        if (target == null) return;
        StartTask(new ReqDeleteComment { contentType = target.contentType, commentId = commentId }.Post<ResDeleteComment>(_ =>
        {
            var l = list;
            // Read before the rows are rebuilt and limited afterwards to the new size: a position
            // of 900 in a list that now scrolls only 700 becomes 700.
            var at = l.scroller?.ScrollPosition ?? 0;
            l.Remove(commentId);
            l.Reload();
            l.EnableEmptyMessage(true);
            if (l.scroller != null) l.scroller.ScrollPosition = Math.Min(at, l.scroller.ScrollSize);
            AfterRemove();
            // Lowered before the host is refreshed, so the host can draw the new count; it stops
            // at 0.
            target.commentCount = Math.Max(0, target.commentCount - 1);
            host?.Refresh();
        }, error => ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error)));
    }

    /// <summary>
    /// Runs after a deletion, once the list is rebuilt and its position restored, but before the
    /// content's count is lowered.
    /// </summary>
    protected virtual void AfterRemove() { }

    /// <summary>Local only: every row of the writer turns hidden at once.</summary>
    public void OnBlock(int commentId)
    {
        var c = list.Get(commentId);
        if (c == null) return;
        BlockList.Of(Engine).Add(c.writer.mid, c.writer.nickname);
        Refresh();
    }

    /// <summary>
    /// Works in two steps: the dialog's entries are fetched in the app's language under the loading
    /// veil, then the choice is stored in ReportList. The choice is stored even if the panel is
    /// gone by then; only the redraw needs it alive.
    /// </summary>
    public void OnReport(int commentId)
    {
        var c = list.Get(commentId);
        var target = content;
        if (c == null || target == null) return;
        Shell.Overlay.Loader.On(Engine, true);
        StartTask(new ReqGetReportData { languageCode = AppState.Of(Engine).Language }.Post<ResGetReportData>(res =>
        {
            Shell.Overlay.Loader.Off(Engine);
            DialogReportMenu.Show(res.list, (no, message) =>
            {
                ReportList.Of(Engine).Add(target.contentType, target.contentId, commentId, no, message);
                if (IsAlive) Refresh();
            });
        }, error =>
        {
            Shell.Overlay.Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    /// <summary>The list with its cell template and an empty message, over the whole of <paramref name="parent"/>.</summary>
    protected static (RecycledList scroller, GameObject templates, GameObject empty) Frame(GameObject parent, string name)
    {
        var go = Look.Fill(parent, name);
        var scroller = Controls.RecycledList(go, ListDirection.Vertical, name: "Comments");
        Look.Stretch(scroller.GameObject);
        scroller.PaddingStart = 16;
        scroller.PaddingEnd = Look.Gap + 96;
        var empty = Look.Node(go, "Empty", Anchor.Top, new Vector2(0, -60), new Vector2(560, 180));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(80, 80)),
            Icon.ChatBubble, 64, Look.Divider);
        var text = Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            Look.T(empty, "CommentPanel.002"), Look.BodySize, Look.TextSecondary);
        text.GameObject.AddComponent<TextSetter>(t => t.key = "CommentPanel.002");
        var templates = new GameObject("Templates", go);
        // The holder is inactive, so the cell built under it serves as a pattern for rows and is
        // not shown itself.
        templates.SetActive(false);
        return (scroller, templates, empty);
    }

    /// <summary>The round write button over the list's lower right corner.</summary>
    /// <summary>The panel's comment list, its empty message and its write button, on a new panel of its kind.</summary>
    protected static T BuildPanel<T>(GameObject parent, Action<T, CommentScrollerController> setList) where T : CommentPanelBase, new()
    {
        var (scroller, templates, empty) = Frame(parent, "Comment Panel");
        var cell = CommentCellView.Build(templates);
        var failed = ListFailure.Build(scroller.GameObject.Parent!, new Vector2(0, -60));
        var write = WriteButton(scroller.GameObject.Parent!);
        // The controller is added before the panel because setList has to store it on the panel,
        // in whichever field that panel type keeps its list.
        var controller = scroller.GameObject.Parent!.AddComponent<CommentScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
        return scroller.GameObject.Parent!.AddComponent<T>(p =>
        {
            setList(p, controller);
            p.writeButton = write;
        });
    }

    protected static Button WriteButton(GameObject parent)
    {
        var go = Look.Node(parent, "Write", Anchor.BottomRight, new Vector2(-Look.Margin, Look.Margin), new Vector2(104, 104));
        // The radius 52 is half of the side of 104, which makes the box a circle; change the two
        // together.
        var disc = Look.Box(go, Look.Accent, 52, touches: true);
        disc.Shadow = true;
        Look.IconLabel(Look.Fill(go, "Icon"), Icon.Edit, 48, Color.White);
        return Look.Tappable(go, () => { }, Look.AccentPressed);
    }
}

/// <summary>
/// The comments under a content on its screen, page by page. The first activation loads them (or, without a
/// content yet, only marks the panel ready so the screen's <see cref="Init"/> loads); a failed first load is
/// tried again at the next activation.
/// </summary>
public sealed class CommentPanel : CommentPanelBase, ICommentPanel
{
    [Wired] public CommentScrollerController commentScrollerController = null!;
    /// <summary>
    /// Set by a successful first load, or by being enabled without a content. OnEnable loads only
    /// while it is false and Init only once it is true, so a panel given its content first loads
    /// when enabled, and one enabled first loads in Init.
    /// </summary>
    [NonCloned] public bool inited;
    [NonCloned] bool connected;

    public bool isInited => inited;

    protected override CommentScrollerController list => commentScrollerController;

    protected override void Awake()
    {
        // Event subscriptions add up, so connecting twice would make one tap act twice.
        if (!connected)
        {
            connected = true;
            Connect(commentScrollerController);
        }
    }

    protected override void OnEnable()
    {
        if (inited) return;
        if (content == null)
        {
            inited = true;
            return;
        }
        // The |= means a failure leaves the flag as it is and cannot take back an earlier success.
        Reload(null, ok => inited |= ok);
    }

    public void Init(Content? target)
    {
        content = target;
        // The parents are searched only when no activity is known yet; Show sets its host before
        // calling Init, so that host is kept.
        activity ??= GameObject.GetComponentInParent<Activity>();
        // Has to come before the reload, which fetches its page through the loader the list holds.
        commentScrollerController.Init(target, Loader());
        if (inited) ReloadComments();
    }

    void ICommentPanel.Show(Activity host, Content? content)
    {
        activity = host;
        Init(content);
    }

    protected override void ReloadComments() => Reload(null);

    public static CommentPanel Build(GameObject parent) => BuildPanel<CommentPanel>(parent, (p, list) => p.commentScrollerController = list);
}
