/*
 * Builds the object tree of a sale row and the stamp shown after a delivery. BuildCell lays out
 * the card, hands its labels, images and panels to an OrderItemCell and then connects the buttons
 * to that cell's methods. Texts and pictures that depend on the sale start empty and are filled by
 * the cell's SetData. Several controls share one position on purpose, and the layout relies on
 * OrderItemCell to show the right one.
 */
namespace Lumvex.App.Economy;

/// <summary>The look of the seller's order rows and of the done mark.</summary>
public static class OrderRows
{
    public const float Width = Look.ContentWidth, DoneLife = 1.6f;

    /// <summary>
    /// With a key, the localized string replaces the given text, and a TextSetter keeps the key on
    /// the label. Labels do not wrap, so a long text has to fit its one line.
    /// </summary>
    static Label Text(GameObject parent, string name, Anchor anchor, Vector2 at, Vector2 size, string text, float fontSize, Color color,
        TextAnchor align = TextAnchor.MiddleLeft, FontWeight weight = FontWeight.Regular, string? key = null)
    {
        var l = Look.Label(Look.Node(parent, name, anchor, at, size), key != null ? Look.T(parent, key) : text, fontSize, color, align, weight, wrap: false);
        if (key != null) l.GameObject.AddComponent<TextSetter>(t => t.key = key);
        return l;
    }

    /// <summary>A payment chip: an icon and a caption or a price.</summary>
    static (GameObject Chip, Label Value) Chip(GameObject parent, string name, Icon? icon, bool acorn, Color tint, string? key)
    {
        // Every chip gets this same place, since a sale shows one payment kind; two active chips
        // would cover each other.
        var go = Look.Node(parent, name, Anchor.BottomLeft, new Vector2(196, 24), new Vector2(200, 52));
        // A radius of 26 is half the height of 52, which makes the ends round.
        Look.Box(go, tint.WithAlpha(0.16f), 26);
        // The acorn flag wins over the icon; with neither, the chip has no picture.
        if (acorn) Look.Place(Look.AcornIcon(go, "Acorn", 36), Anchor.Left, new Vector2(12, 0), new Vector2(36, 36));
        else if (icon is { } i) Look.IconLabel(Look.Node(go, "Icon", Anchor.Left, new Vector2(12, 0), new Vector2(36, 36)), i, 30, tint);
        // In a chip 200 wide the label is 136 wide and shifted 26 right, so it runs from 58 to 194
        // and clears the icon, which ends at 48.
        var value = Text(go, "Value", Anchor.Stretch, new Vector2(26, 0), new Vector2(-64, 0), "", Look.BodySize, Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, key);
        // Hidden until SetData picks the panels for a sale.
        go.SetActive(false);
        return (go, value);
    }

    public static OrderItemCell BuildCell(GameObject parent)
    {
        var go = Look.Node(parent, "OrderRow", Anchor.Centre, Vector2.Zero, new Vector2(750, OrderItemScroller.RowHeight));
        // The card is 20 lower than the row and centred in it, which leaves 10 above and below, so
        // 20 between neighbouring cards.
        var card = Look.Node(go, "Card", Anchor.Centre, Vector2.Zero, new Vector2(Width, OrderItemScroller.RowHeight - 20));
        Look.Card(card);
        // Ends at 180 from the card's left edge; the text column at 196 leaves a gap of 16. Move
        // both together.
        var picture = Look.Node(card, "Picture", Anchor.Left, new Vector2(20, 0), new Vector2(160, 160));
        Look.Box(picture, Look.SurfaceTint, 20);
        var thumbGo = Look.Fill(picture, "Thumbnail", 8);
        thumbGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.White; });
        var thumb = thumbGo.AddComponent<WebImage>();

        var itemName = Text(card, "ItemName", Anchor.TopLeft, new Vector2(196, -22), new Vector2(300, 44), "", Look.BodySize, Look.Text, weight: FontWeight.Medium);
        var time = Text(card, "Time", Anchor.TopRight, new Vector2(-Look.Inset, -22), new Vector2(160, 40), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight);

        // The buyer: face and name, a tap visits their room.
        var buyer = Look.Node(card, "Buyer", Anchor.TopLeft, new Vector2(196, -76), new Vector2(300, 64));
        // An invisible box that takes touches, so a tap between the face and the name also counts
        // as a tap on the buyer.
        var buyerHit = Look.Box(buyer, Color.Clear, touches: true);
        var face = Look.Node(buyer, "Face", Anchor.Left, Vector2.Zero, new Vector2(56, 56));
        Look.Box(face, Look.SurfaceTint, 28);
        // Clips the buyer's picture to the round box behind it, whose radius 28 is half its size
        // of 56.
        face.AddComponent<Mask>();
        var faceImage = Look.Fill(face, "Picture");
        faceImage.AddComponent<Image>(i => { i.RaycastTarget = false; i.Color = Color.White; });
        var profile = faceImage.AddComponent<WebImage>();
        var nickname = Text(buyer, "Nickname", Anchor.Left, new Vector2(68, 0), new Vector2(230, 40), "", Look.CaptionSize, Look.Text);

        // The two price chips have no key because SetData writes their text. The coupon and gift
        // captions are fixed, so their labels are not kept.
        var (pricePanel, price) = Chip(card, "PricePanel", null, true, Look.Acorn, null);
        var (gachaPanel, gachaPrice) = Chip(card, "GachaPanel", Icon.Casino, false, Look.Secondary, null);
        var (couponPanel, _) = Chip(card, "CouponPanel", Icon.Loyalty, false, Look.Accent, "OrderItemCell.001");
        var (giftPanel, _) = Chip(card, "GiftPanel", Icon.Redeem, false, Look.Accent, "OrderItemCell.002");
        // Sits at 408, which is the chips' left 196 plus their width 200 and a gap of 12, because
        // it can appear beside any payment chip.
        var snap = Look.Node(card, "SnapPanel", Anchor.BottomLeft, new Vector2(408, 24), new Vector2(52, 52));
        var snapBox = Look.Box(snap, Look.Secondary.WithAlpha(0.16f), 26, touches: true);
        Look.IconLabel(Look.Fill(snap, "Icon"), Icon.Checkroom, 30, Look.Secondary);
        snap.SetActive(false);

        // The click action is empty because the cell does not exist yet; the real handler is
        // attached to Clicked further down.
        var send = Look.PillButton(card, "Send", Look.T(card, "OrderItemCell.003"), true, () => { }, "OrderItemCell.003");
        Look.Place(send.GameObject, Anchor.BottomRight, new Vector2(-Look.Inset, 20), new Vector2(190, 72));
        var recv = Look.PillButton(card, "Receive", Look.T(card, "OrderItemCell.004"), false, () => { }, "OrderItemCell.004");
        // The offset 104 is the send button's 20 plus its height 72 and a gap of 12, so both
        // buttons can show at once.
        Look.Place(recv.GameObject, Anchor.BottomRight, new Vector2(-Look.Inset, 104), new Vector2(190, 64));
        var confirm = Look.PillButton(card, "Confirm", Look.T(card, "common.ok"), false, () => { }, "common.ok");
        Look.Place(confirm.GameObject, Anchor.BottomRight, new Vector2(-Look.Inset, 20), new Vector2(190, 72));
        confirm.GameObject.SetActive(false);
        // Has the send button's exact place and size and replaces it once the sale is delivered.
        var delivered = Look.Node(card, "Delivered", Anchor.BottomRight, new Vector2(-Look.Inset, 20), new Vector2(190, 72));
        Look.Box(delivered, Look.SurfaceTint, 36);
        Look.IconLabel(Look.Node(delivered, "Icon", Anchor.Left, new Vector2(16, 0), new Vector2(36, 36)), Icon.Check, 30, Look.Secondary);
        Text(delivered, "Text", Anchor.Stretch, new Vector2(22, 0), new Vector2(-56, 0), "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, "OrderItemCell.005");
        delivered.SetActive(false);

        var bonus = EffectLook.BuildBonus(card, new Vector2(-120, 40));
        var point = EffectLook.BuildPoint(card, new Vector2(-120, 40));
        var cell = go.AddComponent<OrderItemCell>(c =>
        {
            c.thumbnail = thumb;
            c.profile = profile;
            c.itemName = itemName;
            c.time = time;
            c.price = price;
            c.gachaPrice = gachaPrice;
            c.nickname = nickname;
            c.sendButton = send;
            c.recvButton = recv;
            c.confirmButton = confirm;
            c.pricePanel = pricePanel;
            c.gachaPanel = gachaPanel;
            c.couponPanel = couponPanel;
            c.giftPanel = giftPanel;
            c.snapPanel = snap;
            c.deliveredMark = delivered;
            c.bonusEffect = bonus;
            c.pointEffect = point;
        });
        // Handlers are connected once per cell, not per sale: they read the cell's current data
        // when tapped, so a recycled row needs no new wiring.
        send.Clicked += cell.OnClickCell;
        recv.Clicked += cell.OnClickReceive;
        confirm.Clicked += cell.OnClickConfirm;
        // No transition, since the target graphic is the clear hit box and must stay unseen.
        buyer.AddComponent<Button>(b => { b.TargetGraphic = buyerHit; b.Transition = SelectionTransition.None; }).Clicked += cell.OnClickBuyer;
        snap.AddComponent<Button>(b => { b.TargetGraphic = snapBox; b.PressedColor = Look.PressTint; }).Clicked += cell.OnClickSnap;
        return cell;
    }

    /// <summary>The "done" stamp that rises on the panel after a delivery and goes by itself.</summary>
    public static GameObject BuildDone(GameObject parent)
    {
        var go = Look.Node(parent, "Done", Anchor.Bottom, Vector2.Zero, new Vector2(300, 300));
        var disc = Look.Box(go, Look.Accent, 150);
        disc.Shadow = true;
        // The disc takes no touches, so it does not block what lies beneath it.
        disc.RaycastTarget = false;
        Look.IconLabel(Look.Node(go, "Icon", Anchor.Centre, new Vector2(0, 36), new Vector2(140, 140)), Icon.Check, 130, Color.White);
        Text(go, "Text", Anchor.Centre, new Vector2(0, -72), new Vector2(260, 56), "", Look.HeadingSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, "PanelOrder.002");
        go.AddComponent<AutoDestroy>(a => a.life = DoneLife);
        // Returned inactive; the caller has to activate it, or a copy of it, for the stamp to
        // appear.
        go.SetActive(false);
        return go;
    }
}
