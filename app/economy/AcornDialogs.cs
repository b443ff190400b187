using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Text;
using Lumvex.App.Worlds;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>What the acorn gift and receipt cards share: an acorn disc, a line naming the count and the user, OK.</summary>
public abstract class AcornCountDialog : Dialog
{
    public Popper? popper;
    public Label? title;
    public Label? text;
    public Button? okButton;
    [NonCloned] public Action? callback;
    [NonCloned] bool closing;

    protected static T Open<T>(string path, string key, int count, string? nickname, Action? callback) where T : AcornCountDialog
    {
        var d = Make.From<T>(path);
        DialogManager.Add(d);
        d.callback = callback;
        if (d.text != null) d.text.Text = StringManager.GetStringFormat(key, count, nickname ?? "");
        if (d.title != null) d.title.Text = "+" + count;
        return d;
    }

    protected override void Awake()
    {
        if (okButton != null) okButton.Clicked += SetClose;
    }

    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        callback?.Invoke();
        PopClose(popper);
    }

    protected static GameObject Build<T>(string name) where T : AcornCountDialog, new()
    {
        var p = WorldCards.Build(name, Icon.Redeem, Look.Acorn, "common.ok", 520);
        var disc = p.root.Find("Icon")!;
        disc.Find("Glyph")?.SetActive(false);
        var acorn = Look.AcornIcon(disc, "Acorn", 76);
        acorn.Rect.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        acorn.Rect.AnchoredPosition = Vector2.Zero;
        p.root.AddComponent<T>(d =>
        {
            d.popper = p.popper;
            d.title = p.title;
            d.text = p.text;
            d.okButton = p.button;
        });
        return p.root;
    }
}

/// <summary>Acorns given to a follower.</summary>
public sealed class DialogSendAcorn : AcornCountDialog
{
    public const string TemplatePath = "Dialog/DialogSendAcorn";

    public static DialogSendAcorn Show(int count, string? nickname, Action? callback) =>
        Open<DialogSendAcorn>(TemplatePath, "DialogSendAcorn.001", count, nickname, callback);

    internal static GameObject BuildTemplate() => Build<DialogSendAcorn>("DialogSendAcorn");
}

/// <summary>Acorns taken from a followed user or a visitor.</summary>
public sealed class DialogReceiveAcorn : AcornCountDialog
{
    public const string TemplatePath = "Dialog/DialogReceiveAcorn";

    public static DialogReceiveAcorn Show(int count, string? nickname, Action? callback) =>
        Open<DialogReceiveAcorn>(TemplatePath, "DialogReceiveAcorn.001", count, nickname, callback);

    internal static GameObject BuildTemplate() => Build<DialogReceiveAcorn>("DialogReceiveAcorn");
}
