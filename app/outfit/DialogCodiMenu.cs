/*
 * Builds the outfit menu's template, shows it for one viewer and reports the choice as a number.
 * Show passes the viewer's ownership to SetButtons before the dialog is added, and the same flag,
 * me, later decides what Choose accepts. The clicks wired in Awake lead to Choose, which closes
 * the sheet and then runs the callback; the closing state itself is inherited from CommentSheet.
 */
namespace Lumvex.App.Outfit;

/// <summary>
/// The outfit screen's menu: delete for the owner, block and report for everyone else; the others stay dimmed.
/// A choice calls back with its number and removes the menu at once; cancel and a downward swipe slide it closed.
/// </summary>
public sealed class DialogCodiMenu : CommentSheet
{
    public const string TemplatePath = "Dialog/DialogCodiMenu";
    public const int Delete = 0, Block = 1, Report = 2;
    public const float InertAlpha = 0.5f;

    [Wired] public Button deleter = null!;
    [Wired] public CanvasGroup deleterGroup = null!;
    [Wired] public Button blocker = null!;
    [Wired] public CanvasGroup blockerGroup = null!;
    [Wired] public Button reporter = null!;
    [Wired] public CanvasGroup reporterGroup = null!;
    [Wired] public Button cancelButton = null!;
    [NonCloned] public bool me;
    [NonCloned] public Action<int>? callback;

    public static DialogCodiMenu Show(bool me, Action<int>? callback)
    {
        var dlg = Make.From<DialogCodiMenu>(TemplatePath);
        dlg.callback = callback;
        dlg.SetButtons(me);
        DialogManager.Add(dlg);
        return dlg;
    }

    /// <summary>
    /// Sets the flag and the looks together, so what is dimmed matches what Choose refuses. With
    /// mine true, delete is usable at alpha 1 while block and report are inert at 0.5; with mine
    /// false it is the reverse.
    /// </summary>
    void SetButtons(bool mine)
    {
        me = mine;
        foreach (var (button, group, usable) in new[] { (deleter, deleterGroup, mine), (blocker, blockerGroup, !mine), (reporter, reporterGroup, !mine) })
        {
            button.Interactable = usable;
            group.Alpha = usable ? 1 : InertAlpha;
        }
    }

    protected override void Awake()
    {
        deleter.Clicked += () => Choose(Delete);
        blocker.Clicked += () => Choose(Block);
        reporter.Clicked += () => Choose(Report);
        cancelButton.Clicked += OnClickCancel;
    }

    /// <summary>Acts once: a dimmed choice, or any after the menu began to close, does nothing.</summary>
    public void Choose(int action)
    {
        if (closing || removed) return;
        // Delete needs me to be true, every other number needs it false: with me true, Block (1)
        // takes the second branch and returns, while Delete (0) goes on. Choose is public, so the
        // rule also holds for calls that don't come from a button.
        if (action == Delete ? !me : me) return;
        var then = callback;
        // Closing comes before the call, so the menu is already on its way out when the callback
        // runs.
        SetClose();
        then?.Invoke(action);
    }

    internal static GameObject BuildTemplate()
    {
        var height = Top + 4 * Row + 40;
        var (root, column, _) = Frame("DialogCodiMenu", "DialogCodiMenu.001", height);
        var delete = Entry(column, "Delete", "DialogCodiMenu.002", false);
        var block = Entry(column, "Block", "DialogCodiMenu.003", false);
        var report = Entry(column, "Report", "DialogCodiMenu.004", true);
        var cancel = Entry(column, "Cancel", "common.cancel", false);
        var slider = Slider(root, height);
        static CanvasGroup Group(Button b) => b.GameObject.GetComponent<CanvasGroup>() ?? b.GameObject.AddComponent<CanvasGroup>();
        root.AddComponent<DialogCodiMenu>(d =>
        {
            d.slider = slider;
            d.deleter = delete;
            d.deleterGroup = Group(delete);
            d.blocker = block;
            d.blockerGroup = Group(block);
            d.reporter = report;
            d.reporterGroup = Group(report);
            d.cancelButton = cancel;
        });
        return root;
    }
}
