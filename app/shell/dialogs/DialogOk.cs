namespace Lumvex.App.Shell.Dialogs;

/// <summary>A message with one button; slides up from the bottom.</summary>
public sealed partial class DialogOk : SheetDialog
{
    public const string TemplatePath = "Dialog/DialogOk";

    /// <summary>The button's caption.</summary>
    public string label = "";
    public Action? callback;

    bool closing;

    public static DialogOk Show(string msg, Action? callback = null, string? label = null)
    {
        var dlg = Make.From<DialogOk>(TemplatePath);
        dlg.message = Caption(msg, "DialogOk.Show", "message");
        dlg.label = Caption(label, "DialogOk.Show", "button caption");
        dlg.callback = callback;
        dlg.ShowTexts();
        DialogManager.Add(dlg);
        return dlg;
    }

    partial void ShowTexts();

    /// <summary>The OK button (and a downward swipe): slide away, then close.</summary>
    public void OnClickOk()
    {
        if (removed || closing) return;
        closing = true;
        SlideAway(SetClose);
    }

    /// <summary>Removes the dialog, then calls back; the back key and the cover call it at once.</summary>
    public override void SetClose()
    {
        if (removed) return;
        RemoveSelf();
        callback?.Invoke();
    }

    protected override void OnSwipeDown() => OnClickOk();
}
