namespace Lumvex.App.Shell.Dialogs;

/// <summary>A question with an OK and a cancel button; slides up from the bottom.</summary>
public sealed partial class DialogOkCancel : SheetDialog
{
    public const string TemplatePath = "Dialog/DialogOkCancel";

    /// <summary>Caption of the OK button.</summary>
    public string label1 = "";
    /// <summary>Caption of the cancel button.</summary>
    public string label2 = "";
    public Action? success;
    public Action? cancel;
    /// <summary>The back key and the cover close the question without either answer.</summary>
    public bool keepOnDismiss;

    // Once the user picked an answer, a back key or cover tap during the slide must not pick the other one.
    bool decided;

    public static DialogOkCancel Show(string msg, Action? success = null, Action? cancel = null, string? label1 = null, string? label2 = null)
    {
        var dlg = Make.From<DialogOkCancel>(TemplatePath);
        dlg.message = Caption(msg, "DialogOkCancel.Show", "message");
        dlg.label1 = Caption(label1, "DialogOkCancel.Show", "OK caption");
        dlg.label2 = Caption(label2, "DialogOkCancel.Show", "cancel caption");
        dlg.success = success;
        dlg.cancel = cancel;
        dlg.ShowTexts();
        DialogManager.Add(dlg);
        return dlg;
    }

    partial void ShowTexts();

    public void OnClickOk()
    {
        if (removed || decided) return;
        decided = true;
        SlideAway(() => Finish(success));
    }

    /// <summary>The cancel button (and a downward swipe).</summary>
    public void OnClickCancel()
    {
        if (removed || decided) return;
        decided = true;
        SlideAway(() => Finish(cancel));
    }

    /// <summary>Cancels at once: the back key and the cover.</summary>
    public override void SetClose()
    {
        if (removed || decided) return;
        decided = true;
        Finish(keepOnDismiss ? null : cancel);
    }

    void Finish(Action? action)
    {
        if (removed) return;
        action?.Invoke();
        RemoveSelf();
    }

    protected override void OnSwipeDown() => OnClickCancel();
}
