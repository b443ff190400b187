using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Economy;

/// <summary>The pieces the gacha and sale screens share: the card over the room, the heart, the flag and the panel bar.</summary>
internal static class BuyingLook
{
    public const float CardHeight = 164, FaceSize = 96;

    /// <summary>
    /// The card under the title bar: the maker's face (a tap visits), the name, the maker's nickname and the
    /// time line with its second text on the right.
    /// </summary>
    public static (GameObject card, WebImage face, Label name, Label maker, Label left, Label right) InfoCard(GameObject root, Action onFace)
    {
        var card = Look.Node(root, "Info", Anchor.StretchTop, new Vector2(0, -Look.TitleBarHeight - 12), new Vector2(-2 * Look.Margin, CardHeight));
        Look.Box(card, Look.Surface.WithAlpha(0.94f), Look.CardRadius, touches: true).Shadow = true;
        var faceGo = Look.Node(card, "Face", Anchor.Left, new Vector2(20, 0), new Vector2(FaceSize, FaceSize));
        Look.Box(faceGo, Look.SurfaceTint, FaceSize / 2, touches: true);
        faceGo.AddComponent<Mask>();
        Look.IconLabel(Look.Fill(faceGo, "Placeholder"), Icon.Person, 56, Look.Divider);
        var pic = Look.Fill(faceGo, "Picture");
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var face = pic.AddComponent<WebImage>();
        face.SetDefault();
        Look.Tappable(faceGo, onFace, Look.PressTint);
        const float left = 20 + FaceSize + 20, right = 200;
        var name = Line(card, "Name", -18, 52, left, right, Look.HeadingSize, Look.Text, FontWeight.Medium);
        var maker = Line(card, "Maker", -70, 40, left, right, Look.CaptionSize, Look.Secondary, FontWeight.Medium);
        var when = Line(card, "Ago", -112, 36, left, right + 180, Look.CaptionSize - 2, Look.TextSecondary, FontWeight.Regular);
        var after = Look.Label(Look.Node(card, "After", Anchor.TopRight, new Vector2(-right + 20, -112), new Vector2(200, 36)), "",
            Look.CaptionSize - 2, Look.Accent, TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        return (card, face, name, maker, when, after);
    }

    static Label Line(GameObject card, string name, float top, float height, float left, float right, float size, Color color, FontWeight weight)
    {
        var go = Look.Node(card, name, Anchor.StretchTop.WithPivot(0, 1), new Vector2(left, top), new Vector2(-left - right, height));
        go.Rect.OffsetMin = new Vector2(left, go.Rect.OffsetMin.Y);
        go.Rect.OffsetMax = new Vector2(-right, go.Rect.OffsetMax.Y);
        return Look.Label(go, "", size, color, TextAnchor.MiddleLeft, weight, wrap: false);
    }

    /// <summary>The heart with its count at the card's right end.</summary>
    public static (ToggleImage heart, Label count) Heart(GameObject card, Action onClick)
    {
        var go = Look.Node(card, "Heart", Anchor.TopRight, new Vector2(-16, -12), new Vector2(88, 88));
        var off = go.AddComponent<Image>(i => i.Color = Color.Clear);
        Look.IconLabel(Look.Fill(go, "Outline"), Icon.FavoriteBorder, 56, Look.TextSecondary);
        var onGo = Look.Fill(go, "On");
        var on = onGo.AddComponent<Image>(i => { i.Color = Color.Clear; i.RaycastTarget = false; });
        Look.IconLabel(Look.Fill(onGo, "Filled"), Icon.Favorite, 56, Look.Accent);
        var heart = go.AddComponent<ToggleImage>(t => { t.off = off; t.on = on; });
        heart.isOn = false;
        Look.Tappable(go, onClick);
        var count = Look.Label(Look.Node(card, "Likes", Anchor.TopRight, new Vector2(-16, -100), new Vector2(88, 36)), "0", Look.CaptionSize,
            Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        return (heart, count);
    }

    /// <summary>The flag menu's button left of the heart.</summary>
    public static Button Flag(GameObject card, Action onClick)
    {
        var flag = Look.IconButton(card, "Flag", Icon.Flag, Look.TextSecondary, onClick);
        flag.Rect.SetAnchors(new Vector2(1, 1), new Vector2(1, 1));
        flag.Rect.Pivot = new Vector2(1, 1);
        flag.Rect.AnchoredPosition = new Vector2(-104, -12);
        return flag;
    }

    /// <summary>The bar above the lower panel's top edge: a handle and the tap that opens or closes the panel.</summary>
    public static GameObject Bar(GameObject panel, float height, Action onClick)
    {
        var bar = Look.Node(panel, "Bar", Anchor.StretchTop.WithPivot(0.5f, 0), Vector2.Zero, new Vector2(0, height));
        var barCard = Look.Box(bar, Look.Surface, Look.CardRadius, touches: true);
        barCard.Shadow = true;
        var fill = Look.Node(bar, "Fill", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, Look.CardRadius));
        Look.Box(fill, Look.Surface);
        Look.Tappable(bar, onClick);
        var handle = Look.Node(bar, "Handle", Anchor.Top, new Vector2(0, -12), new Vector2(72, 8));
        Look.Box(handle, Look.Divider, 4);
        var expand = Look.Node(bar, "Expand", Anchor.Right, new Vector2(-Look.Margin, -6), new Vector2(72, 72));
        Look.Box(expand, Look.SurfaceTint, 36, touches: true);
        Look.IconLabel(Look.Fill(expand, "Icon"), Icon.ExpandLess, 48, Look.TextSecondary);
        Look.Tappable(expand, onClick);
        return bar;
    }
}
