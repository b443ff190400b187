/*
 * Offers the actions on one comment in a sheet and reports the choice as a number. Show builds the
 * sheet from its template, stores the callback and dims the writer's own actions when the comment
 * is someone else's. Awake ties each action button to its code, and Choose passes that code on and
 * closes. The menu carries out none of the actions; that is left to the callback.
 */
namespace Lumvex.App.Conversation;

/// <summary>A comment's menu: delete and modify for its writer only; reply, report and block for everyone.</summary>
public sealed class DialogCommentMenu : CommentSheet
{
    public const string TemplatePath = "Dialog/DialogCommentMenu";
    /// <summary>
    /// These codes are the contract with the callback. They do not follow the order on screen,
    /// where Mention (2) comes first and Delete (0) third.
    /// </summary>
    public const int Delete = 0, Modify = 1, Mention = 2, Report = 3, Block = 4;

    [Wired] public Button deleter = null!;
    [Wired] public Button modifier = null!;
    [Wired] public Button mentioner = null!;
    [Wired] public Button reporter = null!;
    [Wired] public Button blocker = null!;
    [Wired] public Button cancelButton = null!;
    [NonCloned] public Action<int>? callback;

    public static DialogCommentMenu Show(bool me, Action<int>? callback)
    {
        var dlg = Make.From<DialogCommentMenu>(TemplatePath);
        dlg.callback = callback;
        foreach (var b in new[] { dlg.deleter, dlg.modifier })
        {
            // For another person's comment the two buttons stay in place, faded and not clickable,
            // so the sheet keeps its height.
            b.Interactable = me;
            if (b.GameObject.GetComponent<CanvasGroup>() is { } g) g.Alpha = me ? 1 : Look.DisabledAlpha;
        }
        DialogManager.Add(dlg);
        return dlg;
    }

    protected override void Awake()
    {
        var codes = new[] { (deleter, Delete), (modifier, Modify), (mentioner, Mention), (reporter, Report), (blocker, Block) };
        foreach (var (button, code) in codes)
            button.Clicked += () => Choose(code);
        cancelButton.Clicked += OnClickCancel;
    }

    /// <summary>Tells the code and leaves at once.</summary>
    public void Choose(int code)
    {
        if (closing || removed) return;
        // The callback is taken out of the field before it runs, so it cannot run a second time if
        // it leads back here before the sheet has begun to close.
        var then = callback;
        callback = null;
        then?.Invoke(code);
        SetClose();
    }

    internal static GameObject BuildTemplate()
    {
        // Six rows: the five actions and cancel.
        var height = Top + 6 * Row + 40;
        var (root, column, _) = Frame("DialogCommentMenu", "DialogCommentMenu.000", height);
        var mention = Entry(column, "Mention", "DialogCommentMenu.003", false);
        var modify = Entry(column, "Modify", "DialogCommentMenu.002", false);
        var delete = Entry(column, "Delete", "DialogCommentMenu.001", false);
        var report = Entry(column, "Report", "DialogCommentMenu.004", false);
        var block = Entry(column, "Block", "DialogCommentMenu.005", false);
        var cancel = Entry(column, "Cancel", "common.cancel", true);
        // Show fades these two through a CanvasGroup and skips a button without one, so the
        // template makes sure both have it.
        foreach (var b in new[] { modify, delete }) if (b.GameObject.GetComponent<CanvasGroup>() == null) b.GameObject.AddComponent<CanvasGroup>();
        var slider = Slider(root, height);
        root.AddComponent<DialogCommentMenu>(d =>
        {
            d.slider = slider;
            d.deleter = delete;
            d.modifier = modify;
            d.mentioner = mention;
            d.reporter = report;
            d.blocker = block;
            d.cancelButton = cancel;
        });
        return root;
    }
}
