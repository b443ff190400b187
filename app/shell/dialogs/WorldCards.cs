/*
 * Lays out a card from top to bottom and returns its parts, so that a dialog can wire them into
 * its own component, as DialogTouchResult does. Build leaves the title and text empty for the
 * caller to fill. A card that needs a list calls ScrollRows afterwards, which hides the text and
 * puts a scrolling area in its place.
 */
namespace Lumvex.App.Shell.Dialogs;

/// <summary>The small centred cards of the world's pop-ups: an icon disc, a title, a line of text and one button.</summary>
public static class WorldCards
{
    public const float Width = 600;

    public sealed class Parts
    {
        public GameObject root = null!;
        public Label title = null!;
        public Label text = null!;
        public Button button = null!;
        public Popper popper = null!;

        /// <summary>A scrolling column of rows in place of the card's text; returns the rows' parent.</summary>
        public RectTransform ScrollRows()
        {
            var viewport = Look.Edged(root, "RowsView", Anchor.Stretch, text.Rect.OffsetMin, text.Rect.OffsetMax);
            text.GameObject.SetActive(false);
            // Invisible but touchable, so a drag that starts in a gap between rows still scrolls.
            Look.Box(viewport, Color.Clear, touches: true);
            viewport.AddComponent<RectMask>();
            // Starts with no height; whoever adds the rows must size it, since the scroll range
            // comes from it.
            var rows = Look.Node(viewport, "Rows", Anchor.StretchTop, Vector2.Zero, Vector2.Zero);
            viewport.AddComponent<ScrollRect>(s =>
            {
                s.Content = rows.Rect;
                s.Horizontal = false;
            });
            return rows.Rect;
        }
    }

    public static Parts Build(string name, Icon icon, Color tint, string buttonKey, float height = 560)
    {
        var root = DialogLook.CenterCard(name, Width, height);
        var p = new Parts { root = root };
        var disc = Look.Node(root, "Icon", Anchor.Top, new Vector2(0, -48), new Vector2(128, 128));
        Look.Box(disc, tint.WithAlpha(0.16f), 64);
        Look.IconLabel(Look.Fill(disc, "Glyph"), icon, 72, tint);
        p.title = Look.Label(Look.Node(root, "Title", Anchor.StretchTop, new Vector2(0, -204), new Vector2(-96, 56)),
            "", Look.HeadingSize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium);
        // The lower edge clears the button, its bottom offset of 40 and a gap. At height 560 the
        // text gets 248 less the button height and that gap.
        p.text = Look.Label(Look.Edged(root, "Text", Anchor.Stretch, new Vector2(48, 40 + Look.ButtonHeight + Look.Gap), new Vector2(-48, -272)),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter);
        // The handler is empty because the caller adds its own to Clicked.
        p.button = Look.PillButton(root, "OK", Look.T(root, buttonKey), true, () => { }, buttonKey);
        Look.Place(p.button.GameObject, Anchor.Bottom, new Vector2(0, 40), new Vector2(Width - 96, Look.ButtonHeight));
        p.popper = root.AddComponent<Popper>();
        return p;
    }
}
