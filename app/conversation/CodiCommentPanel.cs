/*
 * Lists an outfit's comments below a first row for the outfit itself, and keeps the empty and
 * failure messages clear of that row. Init, or Show with a given host, sets the outfit and starts
 * a load through ReloadComments; a successful load and each later removal end in ShowEmpty. Build
 * makes templates and messages first, then the controller, then the panel that refers to them.
 */
namespace Lumvex.App.Conversation;

/// <summary>
/// An outfit's comments under a first row with the outfit's own text; every <see cref="Init"/> loads afresh.
/// The empty message stands below that row while no comment is listed.
/// </summary>
public sealed class CodiCommentPanel : CommentPanelBase, IOutfitCommentPanel
{
    [Wired] public CodiCommentScrollerController commentScrollerController = null!;
    [Wired] public GameObject emptyMessage = null!;
    [NonCloned] public CodiData? codiData;

    protected override CommentScrollerController list => commentScrollerController;

    protected override void Awake() => Connect(commentScrollerController);

    public void Init(CodiData? data)
    {
        codiData = data;
        content = data;
        // Show has set the activity already, so the search up the parents serves a panel started
        // by Init alone, and its result is kept.
        activity ??= GameObject.GetComponentInParent<Shell.Screens.Activity>();
        commentScrollerController.Init(data, Loader());
        ReloadComments();
    }

    void IOutfitCommentPanel.Show(Shell.Screens.Activity host, CodiData? outfit)
    {
        activity = host;
        Init(outfit);
    }

    event Action<Content>? IOutfitCommentPanel.TextTapped
    {
        add => commentScrollerController.PostModify += value;
        remove => commentScrollerController.PostModify -= value;
    }

    protected override void ReloadComments()
    {
        // Hidden during the load. After a failure it stays hidden, and the failure message is
        // moved below the first row instead.
        emptyMessage.SetActive(false);
        // The blank record stands for the outfit's own row at the head of the list.
        Reload(new CommentData(), ok =>
        {
            if (ok) ShowEmpty();
            else if (commentScrollerController.failedMessage is { } failed)
                failed.Rect.AnchoredPosition = new Vector2(0, -200 - commentScrollerController.HeaderSize);
        });
    }

    protected override void AfterRemove() => ShowEmpty();

    void ShowEmpty()
    {
        var l = commentScrollerController;
        // The outfit's row is counted too: 1 entry means no comments, 2 mean one comment.
        var none = l.datas.Count < 2;
        emptyMessage.SetActive(none);
        // With a first row 300 high, the message goes to y = -500.
        if (none) emptyMessage.Rect.AnchoredPosition = new Vector2(0, -200 - l.HeaderSize);
    }

    public static CodiCommentPanel Build(GameObject parent)
    {
        var (scroller, templates, empty) = Frame(parent, "Outfit Comment Panel");
        var cell = CommentCellView.Build(templates);
        var header = CodiMessageCellView.Build(templates);
        var failed = Shell.Lists.ListFailure.Build(scroller.GameObject.Parent!, new Vector2(0, -200));
        var write = WriteButton(scroller.GameObject.Parent!);
        empty.SetActive(false);
        var controller = scroller.GameObject.Parent!.AddComponent<CodiCommentScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.failedMessage = failed;
            c.messageCellViewPrefab = header;
        });
        return scroller.GameObject.Parent!.AddComponent<CodiCommentPanel>(p =>
        {
            p.writeButton = write;
            p.commentScrollerController = controller;
            p.emptyMessage = empty;
        });
    }
}
