namespace Lumvex.App.Shell.Dialogs;

/// <summary>
/// A brief busy pop-up that closes itself after 1 s. It keeps the base <see cref="Dialog.SetClose"/>, so the
/// back key and the cover do nothing to it.
/// </summary>
public sealed partial class DialogOffScreen : Dialog
{
    public const string TemplatePath = "Dialog/DialogOffScreen";
    public const float ShowTime = 1f;

    [Wired] public Popper popper = null!;
    public float timer;

    bool closing;

    public static DialogOffScreen Show()
    {
        var dlg = Make.From<DialogOffScreen>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    public override void SetShow()
    {
        RaiseAboveVeil();
        PopOpen(popper);
        Loader.On(Engine, true);
    }

    partial void RaiseAboveVeil();

    protected override void Update()
    {
        if (closing || removed) return;
        timer += Time.DeltaTime;
        if (timer <= ShowTime) return;
        closing = true;
        Loader.Off(Engine);
        PopClose(popper);
    }
}
