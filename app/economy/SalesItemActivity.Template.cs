/*
 * Builds the node tree of the sale page in code and wires its parts into one SalesItemActivity.
 * BuyingLook.Head makes the root, and the studio, tag, timer, order buttons and lower panel are
 * then hung under it. The component is added near the end, when the parts it refers to exist, and
 * its fields are filled there in one go. Tap handlers are made earlier than that, so they reach
 * the page through a captured local that is set during the wiring. Parts that depend on the loaded
 * item start hidden or empty, and the page's own methods show or fill them.
 */
namespace Lumvex.App.Economy;

public partial class SalesItemActivity
{
    /// <summary>
    /// The lower panel's bar, with the strip for the orders above it. The strip is 156 = 26 + 104 +
    /// 26, which leaves the 104 high buttons equal room on both sides. Their sum, 268, is the base
    /// offset for the studio, the timer and its hint, so a change here moves those too.
    /// </summary>
    public const float BarHeight = 112;
    public const float OrderArea = 156;

    internal static GameObject BuildTemplate()
    {
        // The handlers below capture this variable, not its value. It is null until the component
        // is wired, and a tap before then does nothing because of the ?. operator.
        SalesItemActivity? page = null;
        var head = BuyingLook.Head(Key.Name, BarHeight + OrderArea, () => page?.OnClickProflie(), () => page?.OnClickLike(), () => page?.OnClickFlag());
        var root = head.Root;

        // The seller's studio, small, at the room's lower left; a tap opens it.
        var studioArea = Look.Node(root, "Studio", Anchor.BottomLeft, new Vector2(Look.Margin, BarHeight + OrderArea + 12), new Vector2(170, 150));
        // The box draws nothing but takes touches, which makes the whole 170 by 150 area tappable,
        // not just the drawn studio.
        Look.Box(studioArea, Color.Clear, touches: true);
        Look.Tappable(studioArea, () => page?.OnClickStudio());
        var drawn = StudioDoor.Open(StudioDoor.Of(studioArea.Engine).Draw, "drawing")(studioArea, new Vector2(0, -60), 0.34f);

        // Share and gift on the left under the card.
        var share = Look.Chip(root, "Share", Icon.Share, () => page?.OnClickSharing());
        // Place pivots the chip at its centre, so both offsets are to the centre. Share sits 72
        // below the card's edge and gift 180, which puts 108 between the two centres.
        Place(share.Rect, new Vector2(0, 1), new Vector2(Look.Margin + 44, -Look.TitleBarHeight - 12 - BuyingLook.CardHeight - 72));
        var gift = Look.Chip(root, "Gift", Icon.Redeem, () => page?.OnClickGift());
        Place(gift.Rect, new Vector2(0, 1), new Vector2(Look.Margin + 44, -Look.TitleBarHeight - 12 - BuyingLook.CardHeight - 180));
        var giftBadge = Look.Node(gift.GameObject, "Count", Anchor.TopRight, new Vector2(10, 10), new Vector2(48, 36));
        Look.Box(giftBadge, Look.Accent, 18);
        var giftCount = Look.Label(Look.Fill(giftBadge, "Text"), "0", Look.CaptionSize - 4, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // Hidden until ShowGift finds that the viewer is the seller.
        gift.GameObject.SetActive(false);

        // The price tag hanging at the right: picture, name and price; a tap opens the order tag.
        var tagGo = Look.Node(root, "Tag", Anchor.Right, new Vector2(-Look.Margin - 116, 80), new Vector2(232, 360));
        // Transparent until Reload fades it in, after the thumbnail has loaded or at once when the
        // item has none.
        var tagGroup = tagGo.AddComponent<CanvasGroup>(g => g.Alpha = 0);
        Look.Card(tagGo);
        Look.Tappable(tagGo, () => page?.OnClickTag(), Look.PressTint);
        var hole = Look.Node(tagGo, "Hole", Anchor.Top, new Vector2(0, -18), new Vector2(24, 24));
        Look.Box(hole, Look.Divider, 12);
        var frame = Look.Node(tagGo, "Frame", Anchor.Top, new Vector2(0, -52), new Vector2(196, 180));
        Look.Box(frame, Look.SurfaceTint, 20);
        var pic = Look.Fill(frame, "Thumbnail", 10);
        // The picture takes no touches itself and leaves the tap to the tag around it.
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = pic.AddComponent<WebImage>();
        var itemName = Look.Label(Look.Node(tagGo, "Name", Anchor.StretchTop, new Vector2(0, -244), new Vector2(-28, 40)), "", Look.CaptionSize,
            Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var priceRow = Look.Node(tagGo, "Price", Anchor.StretchBottom, new Vector2(0, 20), new Vector2(-28, 52));
        var acorn = Look.AcornIcon(priceRow, "Acorn", 40);
        // With a centred pivot, 40 wide at x 36, the acorn covers 16 to 56 of the row. The price
        // text beside it is shifted 24 to the right to make room.
        Look.Place(acorn, Anchor.Left.WithPivot(0.5f, 0.5f), new Vector2(36, 0), new Vector2(40, 40));
        var priceText = Look.Label(Look.Node(priceRow, "Text", Anchor.Stretch, new Vector2(24, 0), Vector2.Zero), "", Look.HeadingSize, Look.Text,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        // The refill countdown of coupons, with its one hint.
        var timerGo = Look.Node(root, "CouponTimer", Anchor.BottomRight, new Vector2(-Look.Margin - 100, BarHeight + OrderArea + 40), new Vector2(200, 64));
        Look.Box(timerGo, Look.Surface.WithAlpha(0.94f), 32, touches: true).Shadow = true;
        Look.Tappable(timerGo, () => page?.OnClickTimer());
        Look.IconLabel(Look.Node(timerGo, "Icon", Anchor.Left, new Vector2(12, 0), new Vector2(44, 44)), Icon.History, 36, Look.Secondary);
        var timerText = Look.Label(Look.Node(timerGo, "Text", Anchor.Stretch, new Vector2(24, 0), Vector2.Zero), "00:00:00", Look.CaptionSize,
            Look.Text, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var hint = Look.Node(root, "TimerHint", Anchor.BottomRight, new Vector2(-Look.Margin - 200, BarHeight + OrderArea + 120), new Vector2(400, 88));
        Look.Box(hint, Look.Text.WithAlpha(0.9f), 20);
        BuyingLook.Keyed(Look.Label(Look.Fill(hint, "Text", 12), "", Look.CaptionSize - 2, Color.White), "SalesItemView.009");
        // OnClickTimer flips this hint on and off, so it must start off for the first tap to show
        // it.
        hint.SetActive(false);
        timerGo.SetActive(false);
        // The component sits on the root and is only handed the timer's node. Switching that node
        // off, as just above, therefore leaves the component itself on.
        var timer = root.AddComponent<CouponTimer>(t => { t.instance = timerGo; t.text = timerText; });

        // The orders: acorns (the main button) and, where the seller allows it, a coupon.
        var orders = Look.Node(root, "Orders", Anchor.StretchBottom, new Vector2(0, BarHeight + 26), new Vector2(-2 * Look.Margin, 104));
        // Sizes come from the LayoutElement of each button and nothing is stretched. With both
        // shown the row is 440 + 16 + 220 = 676 wide; with the coupon hidden, the acorn order is
        // centred alone.
        orders.AddComponent<HorizontalLayoutGroup>(h =>
        {
            h.Spacing = 16;
            h.ChildAlignment = TextAnchor.MiddleCenter;
            h.ChildControlWidth = h.ChildControlHeight = true;
            h.ChildForceExpandWidth = h.ChildForceExpandHeight = false;
        });
        var orderGo = new GameObject("Order", orders);
        orderGo.AddComponent<LayoutElement>(l => { l.PreferredWidth = 440; l.PreferredHeight = 104; });
        Look.Box(orderGo, Look.Accent, 52, touches: true).Shadow = true;
        Look.Tappable(orderGo, () => page?.OnClickOrder(), Look.AccentPressed);
        var orderPrice = BuyingLook.PriceLine(orderGo, "SalesItemView.006", 400, 12, 44);
        var couponGo = new GameObject("CouponOrder", orders);
        couponGo.AddComponent<LayoutElement>(l => { l.PreferredWidth = 220; l.PreferredHeight = 104; });
        Look.Box(couponGo, Look.Surface, 52, touches: true).Shadow = true;
        Look.Tappable(couponGo, () => page?.OnClickCouponOrder(), Look.PressTint);
        var heartGo = Look.Node(couponGo, "Icon", Anchor.Left, new Vector2(24, 0), new Vector2(48, 48));
        Look.IconLabel(heartGo, Icon.Loyalty, 40, Look.Accent);
        var heart = heartGo.AddComponent<CouponHeart>();
        var couponText = Look.Label(Look.Node(couponGo, "Text", Anchor.Stretch, new Vector2(28, 0), Vector2.Zero), "", Look.BodySize, Look.Accent,
            TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        BuyingLook.Keyed(couponText, "SalesItemView.007");
        // Off at first, since whether the seller takes coupons is known only once the item has
        // loaded. CouponOrder goes on the root for the same reason as the timer.
        couponGo.SetActive(false);
        var coupon = root.AddComponent<CouponOrder>(c => c.instance = couponGo);

        // The lower panel: outfits wearing the item, and the comments.
        var (post, bar, snapTab, commentTab, pages) = BuyingLook.LowerPanel(root, BarHeight, () => page?.OnClickBar(),
            ("OutfitTab", "SalesItemView.008"), ("CommentTab", "SalesItemView.010"));
        // Both counts take the same place on the bar, so they must not show together. OnChangeCodi
        // and OnChangeComment switch each one with its tab.
        var codiCountLabel = Look.Label(Look.Node(bar, "CodiCount", Anchor.Right, new Vector2(-Look.Margin - 88, -6), new Vector2(200, 48)), "",
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        var commentCountLabel = Look.Label(Look.Node(bar, "CommentCount", Anchor.Right, new Vector2(-Look.Margin - 88, -6), new Vector2(200, 48)), "",
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleRight, wrap: false);
        commentCountLabel.GameObject.SetActive(false);

        var codiPanel = ItemsetOutfitsDoor.Open(pages.Engine)(pages, BarHeight + Look.Gap, "SalesItemView.012");
        var (_, comments, write) = BuyingLook.CommentPage(pages);
        // Hidden along with its count, matching a start on the outfits tab.
        comments.GameObject.SetActive(false);

        // The page's wired fields are declared null!, so a part left out here shows up only as a
        // null when it is first used. Add the line here whenever the page gains a wired field.
        root.AddComponent<SalesItemActivity>(a =>
        {
            a.name = Look.T(a, "SalesItemView.011");
            a.displayPoint = true;
            a.room = head.Stage;
            a.tag = tagGroup;
            a.price = priceText;
            a.orderPrice = orderPrice;
            a.thumbnail = thumb;
            a.itemName = itemName;
            a.studio = drawn;
            a.studioName = head.Maker;
            a.customizerProfile = head.Face;
            a.customizerName = head.Name;
            a.heart = head.Heart;
            a.likeCount = head.Likes;
            a.postPanel = post.Rect;
            a.toggleSnap = snapTab;
            a.codiPanel = codiPanel;
            a.codiCountObject = codiCountLabel.GameObject;
            a.codiCount = codiCountLabel;
            a.toggleComment = commentTab;
            a.commentPanel = comments;
            a.commentCountObject = commentCountLabel.GameObject;
            a.commentCount = commentCountLabel;
            a.writeButton = write;
            a.couponButton = coupon;
            a.couponTimer = timer;
            a.couponHeart = heart;
            a.tooltipTimer = hint;
            a.giftButton = gift.GameObject;
            a.giftCount = giftCount;
            page = a;
        });
        // Connected after the wiring, when the panels and counts these handlers switch are already
        // in the page's fields.
        snapTab.ValueChanged += on => page?.OnChangeCodi(on);
        commentTab.ValueChanged += on => page?.OnChangeComment(on);
        return root;
    }

    /// <summary>
    /// Keeps the size the chip was made with. Callers anchor at (0, 1), the top left, so a negative
    /// y goes down.
    /// </summary>
    static void Place(RectTransform r, Vector2 anchor, Vector2 at) =>
        Look.Place(r.GameObject, Anchor.At(anchor).WithPivot(0.5f, 0.5f), at, r.SizeDelta);
}
