/*
 * Builds the parts of the account dialogs on top of the Ui kit, each as new objects under a parent
 * the caller gives. Popup makes the card, whose object then serves as parent for the other
 * builders. Most of these place themselves through AtTop, so the caller lays out a dialog by
 * handing down distances from the top edge; PillButton takes only a size and no position, and
 * CloseButton pins itself to a corner. Captions come in as string keys and are looked up once,
 * while the control is built. No state is kept here: the returned component is the handle for
 * values and events.
 */
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Shell.Text;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Shell.Accounts;

/// <summary>Builders of the account dialogs' parts in the app's look; places are from the card's top edge.</summary>
internal static class AccountLook
{
    public const float CardWidth = 670;
    /// <summary>
    /// The width between the card's two side margins; the default for texts, links and fields, and
    /// the fixed width of a check box row.
    /// </summary>
    public const float Inner = CardWidth - 2 * Look.Margin;

    /// <summary>The dialog's root over the whole screen (the dialog stack's cover shows through) and its card.</summary>
    public static (GameObject Root, Image Card) Popup(string name, float cardHeight)
    {
        var root = new GameObject(name);
        root.Rect.Stretch();
        var card = Ui.Card(root, "Card", new Vector2(CardWidth, cardHeight));
        Ui.Place(card.GameObject, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(CardWidth, cardHeight));
        return (root, card);
    }

    /// <summary>Places a child at <paramref name="top"/> below the card's top edge, centred across.</summary>
    public static void AtTop(GameObject go, float top, Vector2 size, float x = 0)
    {
        // Y grows upwards, so the distance is negated. The child hangs by its own top edge: top 40
        // with height 100 covers 40 to 140 below the parent's edge, and the next part can start at
        // 140.
        Ui.Place(go, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(x, -top), size);
    }

    public static Label Text(GameObject parent, string key, TextStyle style, float top, float height, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label", float width = Inner)
    {
        var l = Ui.Label(parent, StringManager.GetString(key), style, color, name, alignment);
        // Width and height are fixed by the caller, so a longer translation breaks into more lines
        // and needs a height that leaves room for them.
        l.Wrap = true;
        AtTop(l.GameObject, top, new Vector2(width, height));
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A pill button: filled with the accent for the main action, outlined for the second one.</summary>
    public static Button PillButton(GameObject parent, string name, string key, bool main, Vector2 size)
    {
        var pill = Ui.Pill(parent, name, Look.Accent, outlined: !main, size: size);
        var go = pill.GameObject;
        var label = Ui.Label(go, StringManager.GetString(key), TextStyle.Body, main ? Color.White : Look.Accent, "Label", TextAnchor.MiddleCenter);
        label.FontWeight = FontWeight.Medium;
        label.RaycastTarget = false;
        Ui.Stretch(label.GameObject, 16, 16);
        // The group lets the disabled alpha set below fade pill and label together; the white
        // disabled tint adds no colour change of its own.
        go.AddComponent<CanvasGroup>();
        var button = go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = pill;
            b.PressedColor = new Color(0.9f, 0.9f, 0.9f, 1f);
            b.DisabledColor = Color.White;
            b.DisabledGroupAlpha = Look.DisabledAlpha;
        });
        go.AddComponent<ButtonAnimator>();
        return button;
    }

    /// <summary>A text link in the secondary colour.</summary>
    public static Button LinkButton(GameObject parent, string name, string key, float top, float width = Inner)
    {
        var go = new GameObject(name, parent);
        AtTop(go, top, new Vector2(width, Look.MinTouch));
        // The clear image is what receives touches, over the full width and minimum touch height,
        // since the label is taken out of raycasts.
        var hit = go.AddComponent<Image>(i => i.Color = Color.Clear);
        var label = Ui.Label(go, StringManager.GetString(key), TextStyle.Body, Look.Secondary, "Label", TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        Ui.Stretch(label.GameObject);
        return go.AddComponent<Button>(b =>
        {
            // The press tint goes to the label, because tinting the clear image would show
            // nothing.
            b.TargetGraphic = label;
            b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        });
    }

    /// <summary>The close cross in the card's top right corner.</summary>
    public static Button CloseButton(GameObject card)
    {
        var go = new GameObject("Close", card);
        // Anchored to the top right corner and moved 12 inwards on both axes. The touch square
        // keeps the minimum size although the glyph is smaller.
        Ui.Place(go, new Vector2(1, 1), new Vector2(1, 1), new Vector2(-12, -12), new Vector2(Look.MinTouch, Look.MinTouch));
        go.AddComponent<Image>(i => i.Color = Color.Clear);
        var icon = Ui.Label(go, Icon.Close.Text(), TextStyle.Heading, Look.TextSecondary, "Icon", TextAnchor.MiddleCenter);
        icon.Font = UiFonts.Icons;
        icon.FontSize = 44;
        icon.RaycastTarget = false;
        Ui.Stretch(icon.GameObject);
        return go.AddComponent<Button>(b => b.TargetGraphic = icon);
    }

    /// <summary>An input box with its text, a hint shown while empty and an optional icon at the left.</summary>
    public static InputField Field(GameObject parent, string name, string placeholderKey, float top, float width = Inner,
        Icon? icon = null, bool password = false, int limit = 0, float x = 0)
    {
        var box = Ui.InputBox(parent, name, width);
        AtTop(box.GameObject, top, new Vector2(width, Look.InputHeight), x);
        var left = 28f;
        if (icon is { } i)
        {
            var glyph = Ui.Label(box.GameObject, i.Text(), TextStyle.Heading, Look.TextSecondary, "Icon", TextAnchor.MiddleCenter);
            glyph.Font = UiFonts.Icons;
            glyph.RaycastTarget = false;
            Ui.Place(glyph.GameObject, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(48, 48));
            // The icon starts at 20 and is 48 wide, so it ends at 68; text from 80 leaves a gap of
            // 12. Without an icon the text starts at 28.
            left = 80;
        }
        var area = Ui.StretchedNode(box.GameObject, "Text Area", left, 24, 8, 8);
        // Typed text stays on one line, so the mask cuts off what runs past the box.
        area.AddComponent<RectMask>();
        var placeholder = Ui.Label(area, StringManager.GetString(placeholderKey), TextStyle.Body, Look.TextSecondary, "Placeholder");
        placeholder.RaycastTarget = false;
        Ui.Stretch(placeholder.GameObject);
        var text = Ui.Label(area, "", TextStyle.Body, Look.Text, "Text");
        text.RaycastTarget = false;
        text.Wrap = false;
        Ui.Stretch(text.GameObject);
        return box.GameObject.AddComponent<InputField>(f =>
        {
            f.TextComponent = text;
            f.Placeholder = placeholder;
            f.TargetGraphic = box;
            // The same white in all three states keeps the box from changing tint under the
            // pointer or a press.
            f.NormalColor = Color.White;
            f.HighlightedColor = Color.White;
            f.PressedColor = Color.White;
            f.CaretColor = Look.Accent;
            f.CharacterLimit = limit;
            if (password) f.ContentType = InputContentType.Password;
        });
    }

    /// <summary>A check box with its caption: the box lights in the accent with a white tick.</summary>
    public static Toggle CheckBox(GameObject parent, string name, string key, float top)
    {
        var row = new GameObject(name, parent);
        AtTop(row, top, new Vector2(Inner, Look.MinTouch));
        // Makes the whole row touchable, so a tap on the caption counts as well as one on the box.
        row.AddComponent<Image>(i => i.Color = Color.Clear);
        var box = new GameObject("Box", row);
        Ui.Place(box, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(48, 48));
        var frame = box.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRect;
            i.CornerRadius = 12;
            i.Color = Look.Surface;
            i.OutlineColor = Look.TextSecondary;
            i.OutlineWidth = 3;
            i.RaycastTarget = false;
        });
        var lit = new GameObject("Lit", box);
        lit.Rect.Stretch();
        var fill = lit.AddComponent<Image>(i =>
        {
            i.Shape = ImageShape.RoundedRect;
            i.CornerRadius = 12;
            i.Color = Look.Accent;
            i.RaycastTarget = false;
        });
        var tick = Ui.Label(lit, Icon.Check.Text(), TextStyle.Heading, Color.White, "Tick", TextAnchor.MiddleCenter);
        tick.Font = UiFonts.Icons;
        tick.FontSize = 38;
        tick.RaycastTarget = false;
        Ui.Stretch(tick.GameObject);
        var caption = Ui.Label(row, StringManager.GetString(key), TextStyle.Body, Look.Text, "Caption");
        caption.Wrap = true;
        caption.RaycastTarget = false;
        // The caption starts after the box, 48 wide, and a gap of 20.
        Ui.Stretch(caption.GameObject, 68);
        _ = frame;
        var toggle = row.AddComponent<Toggle>(t =>
        {
            // The toggle tints nothing itself; the lit child alone shows its state.
            t.Transition = SelectionTransition.None;
        });
        // The lit look follows the toggle through a two-state image, as every lit control does.
        var look = row.AddComponent<ToggleImage>(ti => { ti.on = fill; });
        // The look changes only when ValueChanged is raised; the toggle's value is not read here.
        toggle.ValueChanged += v => look.isOn = v;
        // Set dark by hand, as no ValueChanged has arrived yet to do it.
        lit.SetActive(false);
        return toggle;
    }
}
