namespace Lumvex.App.Shell.Dialogs;

/// <summary>Builders of the account dialogs' parts in the app's look; places are from the card's top edge.</summary>
internal static class AccountLook
{
    public const float CardWidth = 670;
    public const float Inner = CardWidth - 2 * Look.Margin;

    /// <summary>The dialog's root over the whole screen (the dialog stack's cover shows through) and its card.</summary>
    public static (GameObject Root, Image Card) Popup(string name, float cardHeight)
    {
        var root = Look.Stretch(new GameObject(name));
        var card = Look.Card(Look.Node(root, "Card", Anchor.Centre, Vector2.Zero, new Vector2(CardWidth, cardHeight)));
        return (root, card);
    }

    /// <summary>Places a child at <paramref name="top"/> below the card's top edge, centred across.</summary>
    public static void AtTop(GameObject go, float top, Vector2 size, float x = 0)
    {
        Look.Place(go, Anchor.Top, new Vector2(x, -top), size);
    }

    public static Label Text(GameObject parent, string key, TextStyle style, float top, float height, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, string name = "Label", float width = Inner)
    {
        var l = Look.RoleLabel(parent, StringManager.Of(parent.Engine).Get(key), style, color, name, alignment);
        l.Wrap = true;
        AtTop(l.GameObject, top, new Vector2(width, height));
        l.RaycastTarget = false;
        return l;
    }

    /// <summary>A pill button: filled with the accent for the main action, outlined for the second one.</summary>
    public static Button PillButton(GameObject parent, string name, string key, bool main, Vector2 size)
    {
        var pill = Look.Pill(Look.Node(parent, name, Anchor.Centre, Vector2.Zero, size), Look.Accent, outlined: !main);
        var go = pill.GameObject;
        var label = Look.RoleLabel(go, StringManager.Of(go.Engine).Get(key), TextStyle.Body, main ? Color.White : Look.Accent, "Label", TextAnchor.MiddleCenter);
        label.FontWeight = FontWeight.Medium;
        label.RaycastTarget = false;
        Look.Stretch(label.GameObject, 16, 16);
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
        var hit = go.AddComponent<Image>(i => i.Color = Color.Clear);
        var label = Look.RoleLabel(go, StringManager.Of(go.Engine).Get(key), TextStyle.Body, Look.Secondary, "Label", TextAnchor.MiddleCenter);
        label.RaycastTarget = false;
        Look.Stretch(label.GameObject);
        return go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = label;
            b.PressedColor = new Color(0.8f, 0.8f, 0.8f, 1f);
        });
    }

    /// <summary>The close cross in the card's top right corner.</summary>
    public static Button CloseButton(GameObject card)
    {
        var go = Look.Node(card, "Close", Anchor.TopRight, new Vector2(-12, -12), new Vector2(Look.MinTouch, Look.MinTouch));
        go.AddComponent<Image>(i => i.Color = Color.Clear);
        var icon = Look.RoleLabel(go, Icon.Close.Text(), TextStyle.Heading, Look.TextSecondary, "Icon", TextAnchor.MiddleCenter);
        icon.Font = UiFonts.Icons;
        icon.FontSize = 44;
        icon.RaycastTarget = false;
        Look.Stretch(icon.GameObject);
        return go.AddComponent<Button>(b => b.TargetGraphic = icon);
    }

    /// <summary>The kit's input field placed <paramref name="top"/> below the card's top edge.</summary>
    public static InputField Field(GameObject parent, string name, string placeholderKey, float top, float width = Inner,
        Icon? icon = null, bool password = false, int limit = 0, float x = 0)
    {
        var field = Controls.InputField(parent, StringManager.Of(parent.Engine).Get(placeholderKey), width: width, name: name, icon: icon,
            password: password, limit: limit);
        AtTop(field.GameObject, top, new Vector2(width, Look.InputHeight), x);
        return field;
    }

    /// <summary>The kit's check box across the card, <paramref name="top"/> below its top edge, its caption the text of <paramref name="key"/>.</summary>
    public static Toggle CheckBox(GameObject parent, string name, string key, float top)
    {
        var toggle = Controls.Checkbox(parent, StringManager.Of(parent.Engine).Get(key), width: Inner, name: name);
        AtTop(toggle.GameObject, top, new Vector2(Inner, Look.MinTouch));
        // The caption follows a change of language.
        toggle.GameObject.Find("Text")?.AddComponent<TextSetter>(t => t.key = key);
        return toggle;
    }
}
