/*
 * Builds the wizard's object tree: a card holding six step panels and a separate preview, with the
 * dialog component on the root. BuildTemplate calls one builder per step, and those builders share
 * Panel for the heading, Content for the middle area and Buttons for the controls. The panels are
 * made before the dialog exists, so their link to it is filled in last and their click handlers
 * read it only when pressed.
 */
namespace Lumvex.App.Avatar.Editor;

public sealed partial class DialogRegisterItem
{
    /// <summary>
    /// Header and Footer are the heights Content leaves free above and below for the heading and
    /// the button row.
    /// </summary>
    const float Top = Look.TitleBarHeight + 16, Bottom = Look.Margin + 24, Header = 170, Footer = 136;

    /// <summary>A tall card under the title bar; each step fills it with a heading, its content and its buttons.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogRegisterItem");
        Look.Stretch(root);
        var card = Look.Fill(root, "Card", Look.Margin, Look.Margin, Top, Bottom);
        Look.Card(card);
        Look.Box(Look.Fill(card, "Touch"), Color.White.WithAlpha(0), touches: true);
        DialogRegisterItem? dlg = null;
        // List order is the order of the steps: the dialog's index points into it, and OnNext
        // stops at the last entry.
        var panels = new List<PanelRegisterItem>
        {
            Start(card),
            NamePanel(card),
            Option(card),
            Layers(card),
            Thumbnail(card),
            Last(card),
        };
        // Kept out of the list, so SetPreview can show it and return to panels[index] without
        // moving the step.
        var preview = Preview(card);
        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogRegisterItem>(d =>
        {
            d.popper = popper;
            d.panels = panels;
            d.panelPreview = preview;
        });
        // The preview needs the link too, since every panel reaches the shared item info and the
        // close control through dialog.
        foreach (var p in panels.Append(preview)) p.dialog = dlg;
        return root;
    }

    static GameObject Panel(GameObject card, string name, int step, string titleKey, string hintKey)
    {
        var panel = Look.Fill(card, name);
        // Step 0, as the Start panel passes, gets no badge.
        if (step > 0)
        {
            var badge = Look.Node(panel, "Step", Anchor.Top, new Vector2(0, -32), new Vector2(150, 40));
            Look.Box(badge, Look.Accent.WithAlpha(0.14f), 20);
            // The 4 is the total given to the text's second placeholder; it is not counted from
            // the panel list, so adding a numbered step means changing it here.
            Look.Label(Look.Fill(badge, "Text"), string.Format(System.Globalization.CultureInfo.InvariantCulture, Look.T(badge, "register.step"), step, 4),
                Look.CaptionSize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        }
        var title = Look.Node(panel, "Title", Anchor.StretchTop, new Vector2(0, -80), new Vector2(-160, 60));
        Look.Label(title, Look.T(title, titleKey), Look.TitleSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var hint = Look.Node(panel, "Hint", Anchor.StretchTop, new Vector2(0, -136), new Vector2(-96, 40));
        Look.Label(hint, Look.T(hint, hintKey), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, wrap: false);
        return panel;
    }

    static GameObject Content(GameObject panel)
    {
        var content = Look.Fill(panel, "Content", Look.Inset, Look.Inset, Header, Footer);
        return content;
    }

    static void CloseButton(GameObject panel, Action click)
    {
        var close = Look.IconButton(panel, "Close", Icon.Close, Look.TextSecondary, click);
        Look.Place(close.GameObject, Anchor.TopRight, new Vector2(-12, -12), close.GameObject.Rect.SizeDelta);
    }

    /// <summary>A step's buttons: close, back (outlined) when it has one, and next, lit while valid.</summary>
    static PanelRegisterItem Buttons(GameObject panel, PanelRegisterItem p, bool back, string nextKey)
    {
        CloseButton(panel, p.OnClickClose);
        var row = Look.Node(panel, "Buttons", Anchor.StretchBottom, new Vector2(0, 32), new Vector2(-96, Look.ButtonHeight));
        var (next, toggle) = MakingLook.LitButton(row, "Next", Look.T(row, nextKey), p.OnClickNext);
        if (back)
        {
            var b = Look.PillButton(row, "Back", Look.T(row, "register.back"), false, p.OnClickBack);
            // The two buttons meet at 38% of the row, each pulled back by 8. In a row 1000 wide,
            // back ends at 372 and next begins at 388.
            Look.PlaceEdges(b.GameObject, Anchor.Of(Vector2.Zero, new Vector2(0.38f, 1), new Vector2(0.5f, 0.5f)), Vector2.Zero, new Vector2(-8, 0));
            Look.PlaceEdges(next.GameObject, Anchor.Of(new Vector2(0.38f, 0), Vector2.One, new Vector2(0.5f, 0.5f)), new Vector2(8, 0), Vector2.Zero);
        }
        else next.GameObject.Rect.Stretch();
        // The panel's Update sets this toggle from CheckValidation in each frame. It only changes
        // the look; OnClickNext checks again before moving on.
        p.button = toggle;
        return p;
    }
}
