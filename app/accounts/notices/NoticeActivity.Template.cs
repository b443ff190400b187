/*
 * Builds the notice screen and the row that its list repeats. BuildTemplate makes the list, its
 * empty and failure messages and a hidden row template, then joins the list controller to the
 * screen so that a tapped notice reaches OnClickNotice. NoticeCellView.Build lays out a row
 * without data; SetData fills it later and calls ShowKind for the badge.
 */
namespace Lumvex.App.Accounts.Notices;

public sealed partial class NoticeActivity
{
    /// <summary>The list under the title bar, an empty-list hint, and the row template.</summary>
    internal static GameObject BuildTemplate()
    {
        var root = ScreenRoot(Key.Name);
        var scroller = Controls.RecycledList(root, ListDirection.Vertical, name: "Notices");
        Look.Stretch(scroller.GameObject, top: Look.TitleBarHeight);
        scroller.PaddingStart = Look.Gap;
        scroller.PaddingEnd = Look.Gap;

        var empty = Look.Node(root, "Empty", Anchor.Centre, Vector2.Zero, new Vector2(560, 220));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(120, 120)),
            Icon.Notifications, 96, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 80)),
            Look.T(empty, "NoticeView.002"), Look.BodySize, Look.TextSecondary);

        var failed = ListFailure.Build(root, Anchor.Centre, Vector2.Zero);

        // The inactive parent keeps the pattern row itself off the screen; the controller passes
        // that row to the list whenever it needs a cell.
        var templates = new GameObject("Templates", root);
        templates.SetActive(false);
        var cell = NoticeCellView.Build(templates);

        // The list is needed to set up the screen, and the list's click handler needs the screen.
        // The lambda captures this variable, not its present null, so a tap finds the screen
        // assigned below.
        NoticeActivity? screen = null;
        var list = root.AddComponent<NoticeScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            c.failedMessage = failed;
        });
        list.onClickNotice += n => screen?.OnClickNotice(n);
        screen = root.AddComponent<NoticeActivity>(s =>
        {
            s.name = Look.T(s, "NoticeView.001");
            s.noticeScroller = list;
        });
        return root;
    }
}

public sealed partial class NoticeCellView
{
    [Wired] public Image badge = null!;
    [Wired] public Label badgeIcon = null!;
    [Wired] public Button button = null!;

    internal static NoticeCellView Build(GameObject parent)
    {
        // The same constant that the controller reports as the cell size, so the row and the space
        // the list gives it stay equal.
        const float height = NoticeScrollerController.RowHeight;
        var go = Look.Node(parent, "Notice", Anchor.Centre, Vector2.Zero, new Vector2(750, height));
        // The card is 150 - 16 = 134 high, which leaves 16 between neighbouring cards.
        var card = Look.Node(go, "Card", Anchor.StretchTop, Vector2.Zero, new Vector2(-2 * Look.Margin, height - 16));
        Look.Card(card);
        var badgeNode = Look.Node(card, "Badge", Anchor.Left, new Vector2(Look.Inset, 0), new Vector2(80, 80));
        // A radius of 40 is half the badge's 80, which makes it a circle.
        var badge = Look.Box(badgeNode, Look.Accent.WithAlpha(0.14f), 40);
        var icon = Look.IconLabel(Look.Fill(badgeNode, "Icon"), Icon.Notifications, 44, Look.Accent);
        // Where the text column starts, just past the badge. Title and time are narrowed by this
        // and by a further 72, which keeps the right side free for the chevron.
        const float left = Look.Inset + 80 + Look.Gap;
        var title = Look.Label(Look.Node(card, "Title", Anchor.StretchTop.WithPivot(0, 1), new Vector2(left, -24), new Vector2(-left - 72, 44)),
            "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        var time = Look.Label(Look.Node(card, "Time", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(left, 24), new Vector2(-left - 72, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft, wrap: false);
        Look.IconLabel(Look.Node(card, "Chevron", Anchor.Right, new Vector2(-Look.Inset, 0), new Vector2(48, 48)),
            Icon.ChevronRight, 44, Look.TextSecondary);
        // The empty action is only a filler, because the real handler is a method of the view,
        // which does not exist yet.
        var button = Look.Tappable(card, () => { }, Look.PressTint);
        var view = go.AddComponent<NoticeCellView>(c =>
        {
            c.button = button;
            c.title = title;
            c.time = time;
            c.badge = badge;
            c.badgeIcon = icon;
        });
        // A method of the row, not a closure: the list's copies of this row get it bound to themselves.
        button.Clicked += view.OnClick;
        return view;
    }

    /// <summary>
    /// Type 1 gets the star in the secondary colour; any other value gets the notification icon in
    /// the accent. Both branches set every part of the badge, because a reused row may still show
    /// the look of its previous notice.
    /// </summary>
    partial void ShowKind(int type)
    {
        var colour = type == 1 ? Look.Secondary : Look.Accent;
        badge.Color = colour.WithAlpha(0.14f);
        badgeIcon.Text = (type == 1 ? Icon.Star : Icon.Notifications).Text();
        badgeIcon.Color = colour;
    }
}
