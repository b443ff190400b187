using Lumvex.Engine.Platform;

namespace Lumvex.App.Shell.Dialogs;

/// <summary>Shows a web address the user can copy (to open it on a computer).</summary>
public sealed partial class DialogWebUrl : Dialog
{
    public const string TemplatePath = "Dialog/DialogWebUrl";

    [Wired] public Popper popper = null!;
    /// <summary>The address shown; set by the template.</summary>
    public string url = "";

    bool closing;

    public static DialogWebUrl Show()
    {
        var dlg = Make.From<DialogWebUrl>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void SetShow() => PopOpen(popper);

    /// <summary>Puts the address on the clipboard; the dialog stays open.</summary>
    public void OnClickCopy()
    {
        Device.SetClipboard(url);
        Copied();
    }

    partial void Copied();

    public override void SetClose()
    {
        if (removed || closing) return;
        closing = true;
        PopClose(popper);
    }
}
