namespace Lumvex.App.Shared;

/// <summary>
/// The flag menu of a content screen: block its author or report it with one of the service's reasons. On
/// one's own content both are inert. <c>flag</c> runs after a block or a confirmed report, so the screen can leave.
/// </summary>
public sealed class DialogFlag : CommentSheet
{
    public const string TemplatePath = "Dialog/DialogFlag";
    public const float InertAlpha = 0.5f;

    [NonCloned] public Content? content;
    [NonCloned] public bool me;
    [NonCloned] public string? nickname;
    /// <summary>Whom a block names: the given author, else the content's own.</summary>
    [NonCloned] public string? authorMid;
    [NonCloned] public Action? flag;
    [Wired] public Button blocker = null!;
    [Wired] public CanvasGroup blockerGroup = null!;
    [Wired] public Button reporter = null!;
    [Wired] public CanvasGroup reporterGroup = null!;
    [Wired] public Label blockLabel = null!;
    [Wired] public Button cancelButton = null!;

    /// <summary>Opens the menu; <paramref name="author"/> names the owner when the content record is a bare reference.</summary>
    public static DialogFlag Show(Content content, bool me, string? nickname, Action? flag, string? author = null)
    {
        var dlg = Make.From<DialogFlag>(TemplatePath);
        dlg.flag = flag;
        dlg.nickname = nickname;
        dlg.authorMid = string.IsNullOrEmpty(author) ? content.userId : author;
        dlg.Init(content, me);
        DialogManager.Add(dlg);
        return dlg;
    }

    void Init(Content data, bool mine)
    {
        content = data;
        me = mine;
        foreach (var (button, group) in new[] { (blocker, blockerGroup), (reporter, reporterGroup) })
        {
            button.Interactable = !mine;
            group.Alpha = mine ? InertAlpha : 1;
        }
        blockLabel.Text = Shell.Text.StringManager.Of(Engine).Format("DialogFlag.002", nickname ?? "");
    }

    protected override void Awake()
    {
        reporter.Clicked += OnClickReport;
        blocker.Clicked += OnClickBlock;
        cancelButton.Clicked += OnClickCancel;
    }

    public void OnClickBlock()
    {
        if (closing || removed || me || string.IsNullOrEmpty(authorMid)) return;
        BlockList.Of(Engine).Add(authorMid, nickname);
        flag?.Invoke();
        SetClose();
    }

    /// <summary>Asks for the reasons; on success the flag menu gives way to the report menu, on failure it stays.</summary>
    public void OnClickReport()
    {
        if (closing || removed || me || content == null) return;
        var target = content;
        var then = flag;
        Loader.On(Engine, true);
        StartTask(new ReqGetReportData { languageCode = Engine.GetSystem<AppState>().Language }.Post<ResGetReportData>(res =>
        {
            Loader.Off(Engine);
            SetClose();
            DialogReportMenu.Show(res.list, (no, message) =>
            {
                ReportList.Of(Engine).Add(target, no, message);
                then?.Invoke();
            });
        }, error =>
        {
            Loader.Off(Engine);
            ToastManager.MakeToast(Engine, string.IsNullOrEmpty(error) ? "error" : error);
        }));
    }

    internal static GameObject BuildTemplate()
    {
        var height = Top + 3 * Row + 40;
        var (root, column, _) = Frame("DialogFlag", "DialogFlag.001", height);
        var report = Entry(column, "Report", "DialogFlag.004", true);
        // The block label names the author, so no key rewrites it.
        var block = Entry(column, "Block", "DialogFlag.002", false, keyed: false);
        var cancel = Entry(column, "Cancel", "common.cancel", false);
        var slider = Slider(root, height);
        root.AddComponent<DialogFlag>(d =>
        {
            d.slider = slider;
            d.reporter = report;
            d.reporterGroup = report.GameObject.GetComponent<CanvasGroup>() ?? report.GameObject.AddComponent<CanvasGroup>();
            d.blocker = block;
            d.blockerGroup = block.GameObject.GetComponent<CanvasGroup>() ?? block.GameObject.AddComponent<CanvasGroup>();
            d.blockLabel = block.GetComponentInChildren<Label>()!;
            d.cancelButton = cancel;
        });
        return root;
    }
}
