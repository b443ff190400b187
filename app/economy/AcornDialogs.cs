namespace Lumvex.App.Economy;

/// <summary>The acorn pop-ups on the card the room touch result uses: pop open, shrink away, then leave the stack.</summary>
public abstract class AcornCardDialog : Dialog
{
    [Wired] public Popper popper = null!;
    [Wired] public Label title = null!;
    [Wired] public Label text = null!;
    [Wired] public Button okButton = null!;
    [NonCloned] public Action? callback;
    [NonCloned] protected bool closing;

    protected override void Awake()
    {
        okButton.Clicked += OnClickOk;
    }

    public override void SetShow() => PopOpen(popper);

    /// <summary>The card's button; by default the same as every other close.</summary>
    public virtual void OnClickOk() => SetClose();

    /// <summary>Every close (button, back key, cover) calls back first.</summary>
    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        callback?.Invoke();
        PopClose(popper);
    }

    protected static T Build<T>(string name, Icon icon, Color tint, string buttonKey, bool acornArt) where T : AcornCardDialog, new()
    {
        var p = WorldCards.Build(name, icon, tint, buttonKey, 520);
        if (acornArt)
        {
            var disc = p.root.Find("Icon")!;
            disc.Find("Glyph")?.SetActive(false);
            Look.AcornIcon(disc, "Acorn", 76);
        }
        return p.root.AddComponent<T>(d =>
        {
            d.popper = p.popper;
            d.title = p.title;
            d.text = p.text;
            d.okButton = p.button;
        });
    }
}

/// <summary>The balance is short of a price; OK leads to the acorn purchase through the caller's callback.</summary>
public sealed class DialogInsufficientAcorn : AcornCardDialog
{
    public const string TemplatePath = "Dialog/DialogInsufficientAcorn";

    public static DialogInsufficientAcorn Show(Action? callback)
    {
        var d = Make.From<DialogInsufficientAcorn>(TemplatePath);
        d.callback = callback;
        DialogManager.Add(d);
        return d;
    }

    /// <summary>OK calls back, then closes.</summary>
    public override void OnClickOk()
    {
        if (closing || removed) return;
        closing = true;
        callback?.Invoke();
        PopClose(popper);
    }

    /// <summary>The back key and the cover close without starting the purchase.</summary>
    public override void SetClose()
    {
        if (closing || removed) return;
        closing = true;
        PopClose(popper);
    }

    internal static GameObject BuildTemplate()
    {
        var d = Build<DialogInsufficientAcorn>("DialogInsufficientAcorn", Icon.Info, Look.Acorn, "DialogInsufficientAcorn.003", acornArt: true);
        DialogAgeCheck.Keyed(d.title, "DialogInsufficientAcorn.001");
        DialogAgeCheck.Keyed(d.text, "DialogInsufficientAcorn.002");
        return d.GameObject;
    }
}

/// <summary>Acorns of a gift: "+N" on the card; no callback.</summary>
public sealed class DialogGetAcorn : AcornCardDialog
{
    public const string TemplatePath = "Dialog/DialogGetAcorn";

    [NonCloned] public int acorn;

    public static DialogGetAcorn Show(int acorn)
    {
        var d = Make.From<DialogGetAcorn>(TemplatePath);
        d.acorn = acorn;
        d.text.Text = string.Format(CultureInfo.InvariantCulture, "+{0:#,0}", acorn);
        DialogManager.Add(d);
        return d;
    }

    internal static GameObject BuildTemplate()
    {
        var d = Build<DialogGetAcorn>("DialogGetAcorn", Icon.Redeem, Look.Acorn, "common.ok", acornArt: true);
        DialogAgeCheck.Keyed(d.title, "DialogGetAcorn.001");
        d.text.FontSize = Look.TitleSize;
        d.text.Color = Look.Acorn;
        d.text.FontWeight = FontWeight.Medium;
        return d.GameObject;
    }
}

/// <summary>An acorn given to a user, with the acorns still to give today.</summary>
public sealed class DialogSendAcorn : AcornCardDialog
{
    public const string TemplatePath = "Dialog/DialogSendAcorn";

    public static DialogSendAcorn Show(int count, string nick, Action? callback)
    {
        var d = Make.From<DialogSendAcorn>(TemplatePath);
        d.callback = callback;
        d.title.Text = StringManager.Of(d.Engine).CountFormat("DialogSendAcorn.001", count, nick);
        d.text.Text = StringManager.Of(d.Engine).Format("DialogSendAcorn.002", World.Of(d.Engine).giftAcorn);
        DialogManager.Add(d);
        return d;
    }

    internal static GameObject BuildTemplate() =>
        Build<DialogSendAcorn>("DialogSendAcorn", Icon.Favorite, Look.Accent, "common.ok", acornArt: true).GameObject;
}

/// <summary>Acorns received from a user.</summary>
public sealed class DialogReceiveAcorn : AcornCardDialog
{
    public const string TemplatePath = "Dialog/DialogReceiveAcorn";

    public static DialogReceiveAcorn Show(int count, string nick, Action? callback)
    {
        var d = Make.From<DialogReceiveAcorn>(TemplatePath);
        d.callback = callback;
        d.title.Text = StringManager.Of(d.Engine).CountFormat("DialogRecvAcorn.001", count, nick);
        DialogManager.Add(d);
        return d;
    }

    internal static GameObject BuildTemplate()
    {
        var d = Build<DialogReceiveAcorn>("DialogReceiveAcorn", Icon.Redeem, Look.Acorn, "common.ok", acornArt: true);
        DialogAgeCheck.Keyed(d.text, "DialogRecvAcorn.002");
        return d.GameObject;
    }
}
