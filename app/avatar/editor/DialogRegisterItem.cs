using Lumvex.Engine.Platform;

namespace Lumvex.App.Avatar.Editor;

/// <summary>
/// The upload road of the item creator: one panel at a time, from the sample set to a registered set of the
/// user's own. Only its own controls close it; the back key and the cover do nothing.
/// </summary>
public sealed partial class DialogRegisterItem : Dialog
{
    public const string TemplatePath = "Dialog/DialogRegisterItem";
    /// <summary>Only two picture pairs travel with a registration.</summary>
    public const int MaxLayers = 2;

    [NonCloned] public Action<ItemSetData?>? callback;
    [NonCloned] public ItemSetData? sample;
    [Wired] public Popper popper = null!;
    [NonCloned] public NewItemInfo newItemInfo = new();
    public int index;
    PanelRegisterItem? _current;
    public List<PanelRegisterItem> panels = [];
    [Wired] public PanelRegisterItem_Preview panelPreview = null!;

    bool closing;

    /// <summary>Opens the wizard on <paramref name="sample"/>; <paramref name="callback"/> hears the registered set.</summary>
    public static DialogRegisterItem Show(ItemSetData sample, Action<ItemSetData?>? callback)
    {
        var dlg = Make.From<DialogRegisterItem>(TemplatePath);
        dlg.sample = sample;
        dlg.callback = callback;
        DialogManager.Add(dlg);
        return dlg;
    }

    public PanelRegisterItem? current
    {
        get => _current;
        set
        {
            _current?.GameObject.SetActive(false);
            _current = value;
            if (value == null) return;
            value.GameObject.SetActive(true);
            value.OnForeground();
        }
    }

    public override void SetShow()
    {
        foreach (var p in panels) p.GameObject.SetActive(false);
        panelPreview.GameObject.SetActive(false);
        PopOpen(popper);
        current = panels[index];
    }

    public void OnNext()
    {
        current?.Apply();
        if (index >= panels.Count - 1) return;
        index++;
        current = panels[index];
    }

    public void OnBack()
    {
        if (index <= 0) return;
        index--;
        current = panels[index];
    }

    public void SetPreview(bool isOn) => current = isOn ? panelPreview : panels[index];

    public void OnClickOk(ItemSetData? newItem)
    {
        callback?.Invoke(newItem);
        SetClose();
    }

    public void OnClickClose() => SetClose();

    /// <summary>Closes the wizard; not the base's close step, which the back key and the cover reach.</summary>
    public new void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }
}

/// <summary>One step of the wizard; its next control is lit only while its input is valid.</summary>
public class PanelRegisterItem : Component
{
    public bool first = true;
    [Wired] public DialogRegisterItem dialog = null!;
    public ToggleImage? button;

    public virtual void OnForeground()
    {
        if (first) OnFirst();
    }

    public virtual void OnFirst() => first = false;

    public virtual void Apply() { }

    public virtual bool CheckValidation() => true;

    protected override void Update()
    {
        if (button != null) button.isOn = CheckValidation();
    }

    public NewItemInfo info => dialog.newItemInfo;

    public void OnClickNext()
    {
        if (CheckValidation()) dialog.OnNext();
    }

    public void OnClickBack() => dialog.OnBack();

    public void OnClickClose() => dialog.SetClose();
}

