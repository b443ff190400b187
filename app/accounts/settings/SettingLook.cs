namespace Lumvex.App.Accounts.Settings;

/// <summary>
/// Builders of the settings screens in the look of a phone's settings: a scrolling page under the title bar,
/// section titles, white grouped cards of rows with a tinted icon, a caption and a chevron or a control.
/// </summary>
internal static class SettingLook
{
    public const float RowHeight = 112;
    public const float PageWidth = Look.ContentWidth;

    /// <summary>Pastel discs behind the row icons, one per kind of entry.</summary>
    public static readonly Color Pink = Look.DiscPink, Lilac = Look.DiscLilac, Mint = Look.DiscMint,
        Peach = Look.DiscPeach, Sky = Look.DiscSky, Rose = Look.DiscRose;

    /// <summary>A screen root with a vertical scrolling page below the title bar; children go into the page.</summary>
    public static (GameObject Root, GameObject Page) Screen(string objectName)
    {
        var root = Activity.ScreenRoot(objectName);
        var area = Look.Edged(root, "Body", Anchor.Stretch, Vector2.Zero, new Vector2(0, -Look.TitleBarHeight));
        var scroll = Controls.ScrollView(area, vertical: true, name: "Scroll");
        Look.Stretch(scroll.GameObject);
        scroll.GetComponent<Image>()!.RaycastTarget = true;
        var page = scroll.Content!.GameObject;
        page.Name = "Page";
        Look.Column(page, 16, new Padding(Look.Margin, Look.Margin, Look.Margin, Look.Margin * 2), expandWidths: true);
        page.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        return (root, page);
    }

    /// <summary>A section title in small medium type above a group.</summary>
    public static Label SectionTitle(GameObject page, string key)
    {
        var go = new GameObject("Section", page);
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = 64);
        var text = Look.Edged(go, "Text", Anchor.Stretch, new Vector2(16, 6), Vector2.Zero);
        var label = Look.Label(text, Look.T(text, key), Look.CaptionSize, Look.TextSecondary, TextAnchor.LowerLeft, FontWeight.Medium, wrap: false);
        text.AddComponent<TextSetter>(t => t.key = key);
        return label;
    }

    /// <summary>A white card whose rows stack with dividers between them.</summary>
    public static GameObject Group(GameObject page, string name)
    {
        var card = new GameObject(name, page);
        Look.Card(card);
        Look.Column(card, 0, new Padding(0, 0, 8, 8), expandWidths: true);
        card.AddComponent<GroupDividers>();
        return card;
    }

    /// <summary>
    /// A row: a disc of <paramref name="tint"/> with the icon, the caption and, on the right, a chevron (when
    /// <paramref name="onClick"/> is given) or nothing; <c>Right</c> is where a value or control goes.
    /// </summary>
    public static (GameObject Row, Label Caption, GameObject Right) Row(GameObject group, string name, Icon icon, Color tint,
        Color iconColor, string key, Action? onClick, bool chevron = true, bool fromTable = true)
    {
        // Its final size from the start, so texts fitted before the first layout pass measure the real box.
        var row = Look.Node(group, name, Anchor.Centre, Vector2.Zero, new Vector2(PageWidth, RowHeight));
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = RowHeight);
        var hit = Look.Box(row, Look.Surface.WithAlpha(0), 0, touches: onClick != null);
        var divider = Look.Node(row, "Divider", Anchor.StretchTop, new Vector2((Look.Inset + 64 + Look.Gap) / 2, 0), new Vector2(-(Look.Inset + 64 + Look.Gap), 2));
        Look.Box(divider, Look.Divider);
        var disc = Look.Node(row, "Icon", Anchor.Left, new Vector2(Look.Inset, 0), new Vector2(64, 64));
        Look.Box(disc, tint, 20);
        var glyph = Look.Fill(disc, "Glyph");
        Look.IconLabel(glyph, icon, 38, iconColor);
        var text = Look.Edged(row, "Caption", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(Look.Inset + 64 + Look.Gap, 0),
            new Vector2(-(chevron && onClick != null ? 72 : Look.Inset), 0));
        var caption = Look.Label(text, fromTable ? Look.T(text, key) : key, Look.BodySize, Look.Text, TextAnchor.MiddleLeft, wrap: false);
        caption.Overflow = TextOverflow.Cut;
        if (fromTable) text.AddComponent<TextSetter>(t => t.key = key);
        var right = Look.Node(row, "Right", Anchor.StretchRight, new Vector2(-Look.Inset, 0), new Vector2(320, 0));
        if (onClick != null)
        {
            if (chevron)
            {
                var more = Look.Node(row, "Chevron", Anchor.Right, new Vector2(-16, 0), new Vector2(48, 48));
                Look.IconLabel(more, Icon.ChevronRight, 44, Look.TextSecondary);
                Look.Place(right, Anchor.StretchRight, new Vector2(-72, 0), new Vector2(320, 0));
            }
            Look.Tappable(row, onClick);
        }
        return (row, caption, right);
    }

    /// <summary>A value shown at the right of a row in text secondary.</summary>
    public static Label Value(GameObject right, string text)
    {
        var go = Look.Fill(right, "Value");
        var l = Look.Label(go, text, Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        l.Overflow = TextOverflow.Cut;
        return l;
    }

    /// <summary>A short explanation under a group, in caption size.</summary>
    public static Label Note(GameObject page, string key, string? text = null)
    {
        var go = new GameObject("Note", page);
        Look.Column(go, 0, new Padding(16, 16, 0, 0), expandWidths: true);
        var inner = new GameObject("Text", go);
        var l = Look.Label(inner, text ?? Look.T(inner, key), Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperLeft);
        if (text == null) inner.AddComponent<TextSetter>(t => t.key = key);
        return l;
    }

    /// <summary>Empty room in the page's stack.</summary>
    public static void Space(GameObject page, float height)
    {
        var go = new GameObject("Space", page);
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = height);
    }

    /// <summary>A main or second pill button across the page.</summary>
    public static Button Button(GameObject page, string name, string key, bool main, Action onClick)
    {
        var b = Look.PillButton(page, name, Look.T(page, key), main, onClick, key);
        b.GameObject.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        return b;
    }

    /// <summary>A card with a header of icon and title and a body text, for the top of a form.</summary>
    public static GameObject Intro(GameObject page, Icon icon, Color tint, Color iconColor, string titleKey, string bodyKey)
    {
        var card = new GameObject("Intro", page);
        Look.Card(card);
        Look.Column(card, 12, new Padding(32, 32, 32, 32), expandWidths: true);
        var head = new GameObject("Head", card);
        head.AddComponent<LayoutElement>(e => e.PreferredHeight = 72);
        var disc = Look.Node(head, "Icon", Anchor.Left, Vector2.Zero, new Vector2(72, 72));
        Look.Box(disc, tint, 24);
        Look.IconLabel(Look.Fill(disc, "Glyph"), icon, 44, iconColor);
        var title = Look.Edged(head, "Title", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(96, 0), Vector2.Zero);
        Look.Label(title, Look.T(title, titleKey), Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        title.AddComponent<TextSetter>(t => t.key = titleKey);
        var body = new GameObject("Body", card);
        Look.Label(body, Look.T(body, bodyKey), Look.CaptionSize, Look.TextSecondary, TextAnchor.UpperLeft);
        body.AddComponent<TextSetter>(t => t.key = bodyKey);
        return card;
    }

    /// <summary>A labelled input in a form card: the caption above the field.</summary>
    public static InputField Field(GameObject card, string name, string captionKey, string hintKey, Icon icon, bool password)
    {
        var row = new GameObject(name, card);
        row.AddComponent<LayoutElement>(e => e.PreferredHeight = 48 + 8 + Look.InputHeight);
        var cap = Look.Node(row, "Caption", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 48));
        Look.Label(cap, Look.T(cap, captionKey), Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        cap.AddComponent<TextSetter>(t => t.key = captionKey);
        var field = AccountLook.Field(row, "Input", hintKey, 56, PageWidth - 64, icon, password);
        return field;
    }

    /// <summary>A form card: white, padded, its rows stacked.</summary>
    public static GameObject Form(GameObject page, string name)
    {
        var card = new GameObject(name, page);
        Look.Card(card);
        Look.Column(card, 16, new Padding(32, 32, 24, 32), expandWidths: true);
        return card;
    }

    /// <summary>The main pill of a form whose lit state a <see cref="Widgets.ToggleImage"/> shows.</summary>
    public static (Button Button, ToggleImage Lit) LitButton(GameObject page, string name, string key, Action onClick)
    {
        var go = new GameObject(name, page);
        go.AddComponent<LayoutElement>(e => e.PreferredHeight = Look.ButtonHeight);
        var off = Look.Box(go, Look.Accent.WithAlpha(Look.DisabledAlpha), Look.ButtonHeight / 2, touches: true);
        var onGo = Look.Fill(go, "Lit");
        var on = Look.Box(onGo, Look.Accent, Look.ButtonHeight / 2);
        var text = Look.Fill(go, "Text");
        Look.Label(text, Look.T(text, key), Look.BodySize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        text.AddComponent<TextSetter>(t => t.key = key);
        var lit = go.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        var button = go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = off;
            b.Transition = SelectionTransition.None;
        });
        button.Clicked += onClick;
        go.AddComponent<ButtonAnimator>();
        lit.isOn = false;
        return (button, lit);
    }
}

/// <summary>Shows each row's top divider except on the first row shown, so lines sit only between rows.</summary>
internal sealed class GroupDividers : Component
{
    protected override void LateUpdate()
    {
        var first = true;
        for (var i = 0; i < GameObject.ChildCount; i++)
        {
            var row = GameObject.GetChild(i);
            if (!row.ActiveSelf) continue;
            var line = row.Find("Divider");
            if (line != null && line.ActiveSelf == first) line.SetActive(!first);
            first = false;
        }
    }
}
