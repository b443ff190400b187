namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>
/// Asks for an item set's name. Only its own close control closes it: the back key and the cover leave it open,
/// so a half-typed name is never lost by a stray tap.
/// </summary>
public sealed partial class DialogSetItemName : Dialog
{
    public const string TemplatePath = "Dialog/DialogSetItemName";
    /// <summary>A name must be longer than this (in UTF-16 units) to light the confirm button.</summary>
    public const int ShortestRefused = 2;

    public Action<string>? callback;
    [Wired] public Popper popper = null!;
    [Wired] public InputField input = null!;
    [Wired] public ToggleImage submit = null!;
    [Wired] public Button submitButton = null!;
    [Wired] public Button closeButton = null!;

    [NonCloned] bool closing;

    public static DialogSetItemName Show(string? name, Action<string>? callback)
    {
        var dlg = Make.From<DialogSetItemName>(TemplatePath);
        DialogManager.Add(dlg);
        dlg.callback = callback;
        dlg.input.Text = name ?? "";
        // As a tap would: the field takes focus and the keyboard opens on the old name.
        dlg.input.ActivateInputField();
        dlg.OnChangeItemName(dlg.input.Text);
        return dlg;
    }

    protected override void Awake()
    {
        input.ValueChanged += OnChangeItemName;
        submitButton.Clicked += OnClickModify;
        closeButton.Clicked += SetClose;
    }

    public override void SetShow() => PopOpen(popper);

    public void OnChangeItemName(string s)
    {
        var lit = s.Length > ShortestRefused;
        submit.isOn = lit;
        submitButton.Interactable = lit;
    }

    /// <summary>Hands on the text as typed; the caller decides what a name may be.</summary>
    public void OnClickModify()
    {
        if (closing || removed) return;
        callback?.Invoke(input.Text);
        SetClose();
    }

    /// <summary>The dialog's own close: it hides the base's slot, which the back key and the cover run.</summary>
    public new void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        input.DeactivateInputField();
        PopClose(popper);
    }
}
