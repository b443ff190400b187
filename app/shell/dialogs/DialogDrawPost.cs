/*
 * Invites the user to the board's drawing requests with a card that pops open and shrinks away.
 * Open makes the dialog from its template and puts it on the dialog stack, which calls SetShow;
 * the close cross, the back key and the cover all end in SetClose, and the main button also pushes
 * the board screen.
 */
namespace Lumvex.App.Shell.Dialogs;

/// <summary>The drawing-request invitation: it pops open, and its button leads to the board's requests.</summary>
public sealed class DialogDrawPost : Dialog
{
    public const string TemplatePath = "Dialog/DialogDrawPost";
    public const int RequestCategory = 3;

    [Wired] public Popper popper = null!;

    public static DialogDrawPost Open()
    {
        var dlg = Make.From<DialogDrawPost>(TemplatePath);
        DialogManager.Add(dlg);
        return dlg;
    }

    /// <summary>
    /// The stack calls Init first, which sets scale 1; PopOpen then starts from zero.
    /// </summary>
    public override void SetShow() => PopOpen(popper);

    public override void SetClose()
    {
        // Removal from the stack sets removed, so later requests to close do nothing.
        if (!removed) PopClose(popper);
    }

    public void OnClickMove()
    {
        if (removed) return;
        SetClose();
        // The push does not wait for the popper's closing animation.
        ScreenKeys.Board.Push(new() { Category = RequestCategory });
    }

    internal static GameObject BuildTemplate()
    {
        const float width = Look.ContentWidth, height = 560;
        var root = DialogLook.CenterCard("DialogDrawPost", width, height);
        // The buttons are built before the component exists, so their handlers capture this
        // variable and read it when tapped; it is assigned near the end.
        DialogDrawPost? dlg = null;
        DialogLook.CloseButton(root, () => dlg?.SetClose());
        var badge = Look.Node(root, "Badge", Anchor.Top, new Vector2(0, -48), new Vector2(112, 112));
        Look.Box(badge, Look.Accent.WithAlpha(0.14f), 56);
        Look.IconLabel(Look.Fill(badge, "Icon"), Icon.Edit, 60, Look.Accent);
        Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -184), new Vector2(-96, 52)), Look.T(root, "DialogDrawPost.001"),
            Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium).GameObject.AddComponent<TextSetter>(t => t.key = "DialogDrawPost.001");
        Look.Label(Look.Node(root, "Text", Anchor.StretchTop, new Vector2(0, -248), new Vector2(-96, 120)), Look.T(root, "DialogDrawPost.002"),
            Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter).GameObject.AddComponent<TextSetter>(t => t.key = "DialogDrawPost.002");
        DialogLook.BottomButton(root, "Move", "DialogDrawPost.003", width, () => dlg?.OnClickMove());
        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogDrawPost>(d => d.popper = popper);
        return root;
    }
}
