using Lumvex.App.Shell.Overlay;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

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
            var viewport = Look.Node(root, "RowsView", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
            viewport.Rect.OffsetMin = text.Rect.OffsetMin;
            viewport.Rect.OffsetMax = text.Rect.OffsetMax;
            text.GameObject.SetActive(false);
            Look.Box(viewport, Color.Clear, touches: true);
            viewport.AddComponent<RectMask>();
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
        p.text = Look.Label(Look.Node(root, "Text", Anchor.Stretch, Vector2.Zero, Vector2.Zero),
            "", Look.BodySize, Look.TextSecondary, TextAnchor.UpperCenter);
        p.text.Rect.OffsetMin = new Vector2(48, 40 + Look.ButtonHeight + 24);
        p.text.Rect.OffsetMax = new Vector2(-48, -272);
        p.button = Look.PillButton(root, "OK", Look.T(buttonKey), true, () => { }, buttonKey);
        p.button.Rect.SetAnchors(new Vector2(0.5f, 0), new Vector2(0.5f, 0));
        p.button.Rect.Pivot = new Vector2(0.5f, 0);
        p.button.Rect.AnchoredPosition = new Vector2(0, 40);
        p.button.Rect.SizeDelta = new Vector2(Width - 96, Look.ButtonHeight);
        p.popper = root.AddComponent<Popper>();
        return p;
    }
}
