/*
 * Builds the notice dialog's card in code and fills its header and footer for each notice.
 * BuildTemplate lays out the nodes first and adds the dialog component last, handing it the nodes
 * it needs as fields. OpenNotice loads a page and then calls ShowNotice, which writes the kind,
 * the title and the button's word. The close icon and the footer button both lead to OnClickClose,
 * which moves on to the next notice or closes the dialog.
 */
namespace Lumvex.App.Shell.Notices;

public sealed partial class DialogNotice
{
    /// <summary>
    /// Each height sizes its bar and also insets the content area, so the page keeps clear of both
    /// bars when one changes.
    /// </summary>
    const float Header = 120, Footer = 136;

    [Wired] public Label kindText = null!;
    [Wired] public Image kindChip = null!;
    [Wired] public Label titleText = null!;
    [Wired] public Label buttonText = null!;

    /// <summary>A large card under the title bar: the notice's kind and title, its page, the switch and the close button.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = new GameObject("DialogNotice");
        Look.Stretch(root);
        var card = Look.Fill(root, "Card", Look.Margin, Look.Margin, Look.TitleBarHeight + 16, Look.Margin + 24);
        Look.Card(card);
        // The button lambdas capture this variable rather than its present value, so they see the
        // component assigned near the end.
        DialogNotice? dlg = null;

        var header = Look.Node(card, "Header", Anchor.StretchTop, Vector2.Zero, new Vector2(0, Header));
        var chip = Look.Node(header, "Kind", Anchor.Left, new Vector2(Look.Inset + 8, 0), new Vector2(128, 48));
        var chipBox = Look.Box(chip, Look.Accent.WithAlpha(0.14f), 24);
        var kind = Look.Label(Look.Fill(chip, "Text"), "", Look.BadgeSize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The title starts 20 past the chip, which begins at Inset + 8 and is 128 wide; the
        // negative width takes off that same start and 112 more on the right, for the close
        // button.
        var title = Look.Node(header, "Title", Anchor.Stretch.WithPivot(0, 0.5f), new Vector2(Look.Inset + 8 + 128 + 20, 0), new Vector2(-(Look.Inset + 8 + 128 + 20) - 112, 0));
        var titleText = Look.Label(title, "", Look.HeadingSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        titleText.Overflow = TextOverflow.Cut;
        var close = Look.IconButton(header, "Close", Icon.Close, Look.Text, () => dlg?.OnClickClose());
        Look.Place(close.GameObject, Anchor.Right, new Vector2(-12, 0), close.Rect.SizeDelta);
        var line = Look.Node(header, "Divider", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 2));
        Look.Box(line, Look.Divider);

        // The web view is created inside this node.
        var content = Look.Fill(card, "Content", 0, 0, Header, Footer);

        var footer = Look.Node(card, "Footer", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, Footer));
        var footLine = Look.Node(footer, "Divider", Anchor.StretchTop, Vector2.Zero, new Vector2(0, 2));
        Look.Box(footLine, Look.Divider);
        var toggle = Controls.Checkbox(footer, Look.T(footer, "DialogNotice.001"), false, 380, "ToggleShow");
        Look.Place(toggle.GameObject, Anchor.Left, new Vector2(Look.Inset + 8, 0), toggle.Rect.SizeDelta);
        if (toggle.GetComponentInChildren<Label>() is { } caption)
        {
            caption.FontSize = Look.CaptionSize;
            caption.Color = Look.TextSecondary;
            caption.GameObject.AddComponent<TextSetter>(t => t.key = "DialogNotice.001");
        }
        // No text key is passed, because ShowNotice sets this text anew for each notice.
        var button = Look.PillButton(footer, "Next", Look.T(footer, "DialogNotice.002"), true, () => dlg?.OnClickClose());
        Look.Place(button.GameObject, Anchor.Right, new Vector2(-(Look.Inset + 8), 0), new Vector2(220, Look.ButtonHeight));

        var popper = root.AddComponent<Popper>();
        dlg = root.AddComponent<DialogNotice>(d =>
        {
            d.popper = popper;
            d.toggleShow = toggle;
            d.content = content;
            d.kindText = kind;
            d.kindChip = chipBox;
            d.titleText = titleText;
            d.buttonText = button.GetComponentInChildren<Label>()!;
        });
        return root;
    }

    /// <summary>The kind's word: "common.event" for 1, "common.notice" for 0, none for any other.</summary>
    public static string KindLabel(int type) => type switch
    {
        1 => StringManager.GetString("common.event"),
        0 => StringManager.GetString("common.notice"),
        _ => "",
    };

    /// <summary>
    /// Relies on index already standing at this notice, since the search below starts one after it.
    /// </summary>
    partial void ShowNotice(NoticeData notice)
    {
        var kind = KindLabel(notice.type);
        kindText.Text = kind;
        // A type other than 0 or 1 has no word, so its chip is hidden instead of showing as an
        // empty box.
        kindChip.GameObject.SetActive(kind.Length > 0);
        kindChip.Color = (notice.type == 1 ? Look.Secondary : Look.Accent).WithAlpha(0.14f);
        kindText.Color = notice.type == 1 ? Look.Secondary : Look.Accent;
        titleText.SetTextWithEllipsis(notice.title ?? "", "...", 3);
        var more = false;
        // Skips null and switched-off entries just as OpenNextNotice does, so the label agrees
        // with where a click leads. With three notices, index 0 and the second switched off, i = 1
        // leaves it false and i = 2 makes it true.
        for (var i = index + 1; i < list.Count && !more; i++) more = list[i] != null && !IsHidden(list[i]);
        buttonText.Text = StringManager.Of(Engine).Get(more ? "common.next" : "DialogNotice.002");
    }
}
