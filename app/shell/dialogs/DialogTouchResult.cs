/*
 * Pops up a card with the count given to Show and the day's touches against their maximum, read
 * from World as the card is made. BuildTemplate takes its layout from WorldCards and wires the
 * parts into the component. Show hands the dialog to DialogManager first and fills the callback
 * and both labels after that. The OK button is tied to SetClose in Awake, so it closes by the same
 * path as the rest.
 */
namespace Lumvex.App.Shell.Dialogs;

/// <summary>The acorns a room touch won and today's touches against the day's maximum.</summary>
public sealed class DialogTouchResult : Dialog
{
    public const string TemplatePath = "Dialog/DialogTouchResult";

    [NonCloned] public Action? callback;
    [Wired] public Popper popper = null!;
    [Wired] public Label title = null!;
    [Wired] public Label result = null!;
    [Wired] public Button okButton = null!;
    [NonCloned] bool closing;

    public static DialogTouchResult Show(int count, Action? callback)
    {
        var d = Make.From<DialogTouchResult>(TemplatePath);
        DialogManager.Add(d);
        d.callback = callback;
        d.title.Text = StringManager.Of(d.Engine).Format("DialogTouchResult.001", count);
        d.result.Text = StringManager.Of(d.Engine).Format("DialogTouchResult.002", World.Of(d.Engine).dailyTouchCount, World.Of(d.Engine).dailyTouchMax);
        return d;
    }

    protected override void Awake()
    {
        okButton.Clicked += SetClose;
    }

    public override void SetShow() => PopOpen(popper);

    /// <summary>Every way of closing (button, back key, cover) calls back first.</summary>
    public override void SetClose()
    {
        if (closing || removed) return;
        // Set before the callback runs, so a callback that closes this dialog again stops at the
        // check above and is not called twice.
        closing = true;
        callback?.Invoke();
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var p = WorldCards.Build("DialogTouchResult", Icon.Favorite, Look.Acorn, "common.ok", 520);
        // The acorn drawing in place of the icon glyph.
        var disc = p.root.Find("Icon")!;
        disc.Find("Glyph")?.SetActive(false);
        Look.AcornIcon(disc, "Acorn", 76);
        p.root.AddComponent<DialogTouchResult>(d =>
        {
            d.popper = p.popper;
            d.title = p.title;
            d.result = p.text;
            d.okButton = p.button;
        });
        return p.root;
    }
}
