/*
 * Builds the templates of the standard dialogs and supplies the parts of them that touch labels,
 * toasts and canvases. DialogLook holds the shared layout pieces; each BuildTemplate lays out its
 * card, adds a Slider or a Popper, and adds the dialog component last, when the parts to wire into
 * it exist. Where a button calls its dialog, the handler goes through a local variable that is
 * filled only at that last step. A sheet has provisional sizes until FitSheet measures its
 * message.
 */
namespace Lumvex.App.Shell.Dialogs;

/// <summary>The pieces the standard dialogs share: bottom sheets and centred cards.</summary>
internal static class DialogLook
{
    public const float SheetWidth = Look.ContentWidth;
    public const float SheetPad = 48;
    /// <summary>
    /// FitSheet measures the message at this width, and Sheet insets the message by the same two
    /// pads. The two must stay equal, or the measured height belongs to a different line wrapping
    /// than the one drawn.
    /// </summary>
    public const float TextWidth = SheetWidth - 2 * SheetPad;
    const float TopPad = 64, BottomPad = 32, TextGap = 40;

    /// <summary>A card anchored to the bottom of the screen with a grab handle (it slides and swipes down).</summary>
    public static GameObject Sheet(string name, out Label message)
    {
        // The height of 320, like the message's 80 below, only holds until FitSheet sets both from
        // the text.
        var root = Look.Node(null, name, Anchor.Bottom, Vector2.Zero, new Vector2(SheetWidth, 320));
        Look.Card(root);
        var handle = Look.Node(root, "Handle", Anchor.Top, new Vector2(0, -20), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        var text = Look.Node(root, "Message", Anchor.StretchTop, new Vector2(0, -TopPad), new Vector2(-2 * SheetPad, 80));
        message = Look.Label(text, "", Look.BodySize, Look.Text, TextAnchor.MiddleCenter);
        return root;
    }

    /// <summary>A row for the sheet's buttons along its bottom edge.</summary>
    public static GameObject ButtonRow(GameObject sheet)
    {
        var row = Look.Node(sheet, "Buttons", Anchor.StretchBottom, new Vector2(0, BottomPad), new Vector2(-2 * Look.Margin, Look.ButtonHeight));
        var h = row.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = Look.Gap;
        // The row sizes its buttons itself, so a lone OK button fills it and a pair shares it;
        // sizes set on the buttons are overridden.
        h.ChildControlWidth = h.ChildControlHeight = true;
        h.ChildForceExpandWidth = h.ChildForceExpandHeight = true;
        return row;
    }

    /// <summary>Sizes the sheet to its message and returns the closed position just below the screen.</summary>
    public static Vector2 FitSheet(GameObject sheet, Label message, string text)
    {
        message.Text = text;
        // Rounded up so that a fraction of a unit cannot cut the last line, and never less than
        // 1.3 times the body size, so an empty message still keeps about one line of room.
        var textHeight = MathF.Max(MathF.Ceiling(message.GetPreferredHeight(text, TextWidth)), Look.BodySize * 1.3f);
        message.Rect.SizeDelta = new Vector2(message.Rect.SizeDelta.X, textHeight);
        // Adds up the sheet from top to bottom. A text 100 high gives 64 + 100 + 40 + 32 = 236
        // plus the button height. A new element in the sheet must be counted here too.
        var height = TopPad + textHeight + TextGap + Look.ButtonHeight + BottomPad;
        sheet.Rect.SizeDelta = new Vector2(SheetWidth, height);
        // One whole height down and 40 more, so a taller message also starts further below.
        // SheetDialog.Init stores this as the slider's closed value and places the sheet there
        // before it slides up.
        return new Vector2(0, -height - 40);
    }

    public static readonly Vector2 SheetOpen = new(0, Look.Margin);

    /// <summary>A centred card of the given width; its height is set by the caller.</summary>
    public static GameObject CenterCard(string name, float width, float height)
    {
        var root = Look.Node(null, name, Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        Look.Card(root);
        return root;
    }

    /// <summary>The close cross in a card's top right corner, <paramref name="inset"/> in from both edges.</summary>
    public static Button CloseButton(GameObject card, Action onClick, float inset = 12)
    {
        var close = Look.IconButton(card, "Close", Icon.Close, Look.TextSecondary, onClick);
        // Passes the button's own size back in, so only its position changes. The inset is negated
        // because offsets from the top right corner run left and down into the card.
        Look.Place(close.GameObject, Anchor.TopRight, new Vector2(-inset, -inset), close.GameObject.Rect.SizeDelta);
        return close;
    }

    /// <summary>A card's wide main button, its caption kept in step with the language, along the bottom edge.</summary>
    public static Button BottomButton(GameObject card, string name, string key, float cardWidth, Action onClick)
    {
        var button = Look.PillButton(card, name, Look.T(card, key), true, onClick, key);
        // The 96 taken off the width leaves 48 on each side of the centred button: a card 600 wide
        // gets a button of 504.
        Look.Place(button.GameObject, Anchor.Bottom, new Vector2(0, 48), new Vector2(cardWidth - 96, Look.ButtonHeight));
        return button;
    }
}

public sealed partial class DialogOk
{
    [Wired] public Label labelText = null!;

    internal static GameObject BuildTemplate()
    {
        var root = DialogLook.Sheet("DialogOk", out var message);
        // The button is made before the component, which needs the button's label. The handler
        // therefore captures this variable, not its value, and reads it at the click.
        DialogOk? dlg = null;
        var ok = Look.PillButton(DialogLook.ButtonRow(root), "Ok", "", true, () => dlg?.OnClickOk());
        var slider = root.AddComponent<Slider>(s => { s.openValue = DialogLook.SheetOpen; s.closeValue = new Vector2(0, -600); });
        dlg = root.AddComponent<DialogOk>(d =>
        {
            d.slider = slider;
            d.messageText = message;
            d.labelText = ok.GetComponentInChildren<Label>()!;
        });
        return root;
    }

    partial void ShowTexts()
    {
        if (messageText != null) messageText.Text = message;
        labelText.Text = label;
    }
}

public sealed partial class DialogOkCancel
{
    [Wired] public Label label1Text = null!;
    [Wired] public Label label2Text = null!;

    internal static GameObject BuildTemplate()
    {
        var root = DialogLook.Sheet("DialogOkCancel", out var message);
        DialogOkCancel? dlg = null;
        var row = DialogLook.ButtonRow(root);
        // Added to the row before the OK button, and the layout group places its children in that
        // order, so cancel comes first.
        var cancel = Look.PillButton(row, "Cancel", "", false, () => dlg?.OnClickCancel());
        var ok = Look.PillButton(row, "Ok", "", true, () => dlg?.OnClickOk());
        // The closed value is provisional: SheetDialog.Init replaces it with FitSheet's result as
        // long as messageText is wired.
        var slider = root.AddComponent<Slider>(s => { s.openValue = DialogLook.SheetOpen; s.closeValue = new Vector2(0, -600); });
        dlg = root.AddComponent<DialogOkCancel>(d =>
        {
            d.slider = slider;
            d.messageText = message;
            // Number 1 is the OK caption and number 2 the cancel caption, the reverse of the
            // buttons' order in the row.
            d.label1Text = ok.GetComponentInChildren<Label>()!;
            d.label2Text = cancel.GetComponentInChildren<Label>()!;
        });
        return root;
    }

    /// <summary>
    /// Show calls this once the captions are stored and before DialogManager.Add. Assigning label1
    /// or label2 later does not change the buttons by itself.
    /// </summary>
    partial void ShowTexts()
    {
        if (messageText != null) messageText.Text = message;
        label1Text.Text = label1;
        label2Text.Text = label2;
    }
}

public sealed partial class DialogOffScreen
{
    /// <summary>A small card below the veil's spinner saying the app is getting something ready.</summary>
    internal static GameObject BuildTemplate()
    {
        // Anchored below the middle so the veil's spinner stays clear of it.
        var root = Look.Node(null, "DialogOffScreen", Anchor.Of(new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.5f)), Vector2.Zero, new Vector2(420, 112));
        Look.Card(root);
        var text = Look.Fill(root, "Text", Look.Inset);
        Look.Label(text, Look.T(text, "DialogOffScreen.001"), Look.BodySize, Look.TextSecondary).GameObject.AddComponent<TextSetter>(t => t.key = "DialogOffScreen.001");
        var popper = root.AddComponent<Popper>();
        root.AddComponent<DialogOffScreen>(d => d.popper = popper);
        return root;
    }

    // Its own layer above the veil it turns on, so the veil's dimming lies under the card, not over it. Made once
    // the card sits on the dialogs' canvas: a canvas in a template being built would take the screen's placement.
    partial void RaiseAboveVeil()
    {
        // A second call finds the canvas from the first and adds nothing.
        if (GetComponent<Canvas>() != null) return;
        GameObject.AddComponent<Canvas>(c => { c.OverrideSorting = true; c.SortOrder = Look.VeilOrder + 1; });
    }
}

public sealed partial class DialogWebUrl
{
    public const string DefaultUrl = "https://lumvex.app/pc";
    const float Width = Look.ContentWidth;

    internal static GameObject BuildTemplate()
    {
        var root = DialogLook.CenterCard("DialogWebUrl", Width, 560);
        DialogWebUrl? dlg = null;

        var close = DialogLook.CloseButton(root, () => dlg?.SetClose());

        var badge = Look.Node(root, "Badge", Anchor.Top, new Vector2(0, -48), new Vector2(96, 96));
        Look.Box(badge, Look.Accent.WithAlpha(0.14f), 48);
        Look.IconLabel(Look.Fill(badge, "Icon"), Icon.Language, 52, Look.Accent);

        var title = Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -164), new Vector2(-96, 50));
        Keyed(Look.Label(title, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium), "DialogWebUrl.001");
        var desc = Look.Node(root, "Desc", Anchor.StretchTop, new Vector2(0, -226), new Vector2(-96, 80));
        Keyed(Look.Label(desc, "", Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperCenter), "DialogWebUrl.002");

        var box = Look.Node(root, "Url", Anchor.StretchBottom, new Vector2(0, 148), new Vector2(-96, Look.InputHeight));
        Look.Box(box, Look.SurfaceTint, Look.InputRadius);
        var urlText = Look.Label(Look.Fill(box, "Text", 16), DefaultUrl, Look.BodySize, Look.Secondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        var copy = Look.PillButton(root, "Copy", Look.T(root, "DialogWebUrl.003"), true, () => dlg?.OnClickCopy(), "DialogWebUrl.003");
        Look.Place(copy.GameObject, Anchor.Bottom, new Vector2(0, 36), new Vector2(Width - 96, Look.ButtonHeight));

        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogWebUrl>(d =>
        {
            d.popper = popper;
            // The url field and the visible label are filled separately from the same constant.
            // OnClickCopy copies the field, so code that assigns another url must set urlText as
            // well, or the user copies an address other than the one shown.
            d.url = DefaultUrl;
            d.urlText = urlText;
        });
        return root;
    }

    [Wired] public Label urlText = null!;

    /// <summary>
    /// Runs from OnClickCopy after the clipboard call; the toast is the user's only sign of it, as
    /// the dialog stays open.
    /// </summary>
    partial void Copied() => ToastManager.MakeToast(Engine, Look.T(Engine, "DialogWebUrl.004"));

    /// <summary>
    /// Sets the caption at once and gives the TextSetter the same key. The label has to exist
    /// first, since the lookup goes through it, which is why callers create it with an empty text.
    /// </summary>
    static void Keyed(Label label, string key)
    {
        label.Text = Look.T(label, key);
        label.GameObject.AddComponent<TextSetter>(t => t.key = key);
    }
}

public sealed partial class DialogWebview
{
    /// <summary>
    /// Serves both as the header's height and as the top inset of the content area, so the page
    /// begins where the header ends.
    /// </summary>
    const float Header = 104;

    /// <summary>A large card under the title bar: a header with the page's title, the browser and close buttons, and the page.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogWebview");
        Look.Stretch(root);
        var card = Look.Fill(root, "Card", Look.Margin, Look.Margin, Look.TitleBarHeight + 16, Look.Margin + 24);
        Look.Card(card);
        DialogWebview? dlg = null;

        var header = Look.Node(card, "Header", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Header));
        var close = Look.IconButton(header, "Close", Icon.Close, Look.Text, () => dlg?.SetClose());
        Look.Place(close.GameObject, Anchor.Right, new Vector2(-12, 0), close.GameObject.Rect.SizeDelta);
        // webView is null until the opening pop has finished and again once SetClose has run; a
        // click at either time does nothing.
        var browser = Look.IconButton(header, "Browser", Icon.Language, Look.TextSecondary, () => dlg?.webView?.OpenInBrowser());
        Look.Place(browser.GameObject, Anchor.Left, new Vector2(12, 0), browser.GameObject.Rect.SizeDelta);
        // Takes 110 off each side, which keeps the centred title clear of the icon buttons at both
        // ends.
        var title = Look.Node(header, "Title", Anchor.Stretch, Vector2.Zero, new Vector2(-220, 0));
        var titleText = Look.Label(title, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var line = Look.Node(header, "Divider", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 2));
        Look.Box(line, Look.Divider);

        var content = Look.Fill(card, "Content", 0, 0, Header, Look.CardRadius / 2);

        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogWebview>(d =>
        {
            d.popper = popper;
            d.content = content;
            d.titleText = titleText;
        });
        return root;
    }

    [Wired] public Label titleText = null!;

    /// <summary>
    /// Tied to the web view's Loaded event in OpenWebView and released in SetClose, so the title
    /// follows each page load while the dialog is open.
    /// </summary>
    partial void PageShown(Web.WebPageView view)
    {
        var title = view.page?.Title;
        // A missing or blank title falls back to the host of an absolute address, and to the raw
        // text when the address does not parse.
        if (string.IsNullOrWhiteSpace(title)) title = Uri.TryCreate(view.url, UriKind.Absolute, out var u) ? u.Host : view.url;
        titleText.Text = title;
    }
}
