/*
 * Builds the node tree of the gacha play screen in code, together with one hidden row that serves
 * as the pattern for the set list. BuildTemplate makes the head, the capsule, the play button and
 * the lower panel first, and adds the GachaPlayActivity component last, when the parts it refers
 * to exist. The buttons are therefore wired before their target exists and reach it through a
 * captured local that the last step fills. BuildRow and RarityTag make the row, which the list
 * controller on the item page clones for its sets.
 */
namespace Lumvex.App.Economy;

public partial class GachaPlayActivity
{
    /// <summary>
    /// Also lifts the play button, places the lower panel and pads the end of the list, so a change
    /// here moves all of them together.
    /// </summary>
    public const float BarHeight = 112;
    public const float PlayArea = 156;
    /// <summary>
    /// Goes into the row's node size and into both heights of its LayoutElement; the list's layout
    /// group takes the height from the latter.
    /// </summary>
    public const float RowHeight = 148;

    internal static GameObject BuildTemplate()
    {
        // The lambdas below capture this variable, not its present value, so they see the
        // component once it is assigned at the end. Until then the ?. turns a click into nothing.
        GachaPlayActivity? page = null;
        var head = BuyingLook.Head(Key.Name, BarHeight + PlayArea, () => page?.OnClickSeller(), () => page?.OnClickLike(), () => page?.OnClickFlag());
        var root = head.Root;

        // The capsule with the discount badge on its shoulder.
        var capsuleGo = Look.Node(root, "Capsule", Anchor.Right, new Vector2(-Look.Margin - 70, 40), new Vector2(140, 164));
        capsuleGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var capsule = capsuleGo.AddComponent<GachaImage>();
        var badgeGo = Look.Node(capsuleGo, "Discount", Anchor.TopLeft, new Vector2(-30, 10), new Vector2(110, 64));
        badgeGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var badge = badgeGo.AddComponent<DiscountImage>();

        // Play: the main button, with the price of the next play.
        var playGo = Look.Node(root, "Play", Anchor.Bottom, new Vector2(0, BarHeight + 30), new Vector2(560, 104));
        // The off look sits on the button node itself and is the box asked to take touches. The on
        // look sits on a child node, so the toggle can be given the two as separate boxes.
        var playOff = Look.Box(playGo, Look.Divider, 52, touches: true);
        var playOnGo = Look.Fill(playGo, "On");
        var playOn = Look.Box(playOnGo, Look.Accent, 52);
        playOn.Shadow = true;
        var priceLabel = BuyingLook.PriceLine(playGo, "GachaPlayView.001", 460, 14, 48);
        var playToggle = playGo.AddComponent<ToggleImage>(t => { t.off = playOff; t.on = playOn; });
        Look.Tappable(playGo, () => page?.OnClickPlay(), Look.PressTint);

        // The panel with the sets and the comments, under a bar with the two tabs.
        var (post, _, itemTab, commentTab, pages) = BuyingLook.LowerPanel(root, BarHeight, () => page?.OnClickBar(),
            ("ItemTab", "GachaPlayView.002"), ("CommentTab", "GachaPlayView.003"));
        var itemPage = Look.Fill(pages, "Items");
        var rateRow = Look.Node(itemPage, "Rates", Anchor.StretchTop, new Vector2(0, -12), new Vector2(-2 * Look.Margin, 64));
        BuyingLook.Keyed(Look.Label(Look.Node(rateRow, "Caption", Anchor.Stretch, Vector2.Zero, Vector2.Zero), "", Look.CaptionSize, Look.TextSecondary,
            TextAnchor.MiddleLeft, wrap: false), "GachaPlayView.004");
        var rateButton = Look.PillButton(rateRow, "RateToggle", Look.T(rateRow, "GachaPlayView.005"), false, () => page?.OnToggleGachaRate(), "GachaPlayView.005");
        Look.Place(rateButton.GameObject, Anchor.Right, Vector2.Zero, new Vector2(220, 64));
        var scroll = Controls.ScrollView(itemPage, true, null, "Itemsets");
        // Leaves room for the rates row above the list: 12 down plus 64 high is 76, and the
        // remaining 12 is the gap.
        Look.Stretch(scroll.GameObject, top: 88);
        var content = scroll.Content!.GameObject;
        content.AddComponent<VerticalLayoutGroup>(v =>
        {
            v.Spacing = 8;
            // The last value is the bottom padding: the bar's 112 plus the usual gap, so the last
            // row can be scrolled clear of the bar.
            v.Padding = new Padding((int)Look.Margin, (int)Look.Margin, 4, (int)(BarHeight + Look.Gap));
            // The group sizes the rows itself, from their LayoutElement; without forced height
            // expansion a short list keeps its rows at RowHeight instead of stretching them.
            v.ChildControlWidth = v.ChildControlHeight = true;
            v.ChildForceExpandWidth = true;
            v.ChildForceExpandHeight = false;
        });
        // Lets the content grow with its rows; a fixed height would leave the scroll view with the
        // wrong distance to scroll.
        content.AddComponent<ContentSizeFitter>(f => f.VerticalFit = FitMode.PreferredSize);
        var templates = new GameObject("Templates", itemPage);
        // The inactive parent hides the pattern row while the row itself stays active, so a clone
        // placed under the content object is visible at once.
        templates.SetActive(false);
        var rowTemplate = BuildRow(templates);
        var list = itemPage.AddComponent<GachaItemListController>(c =>
        {
            c.content = content;
            c.rowTemplate = rowTemplate;
        });

        var (commentPage, comments, write) = BuyingLook.CommentPage(pages);
        // The screen starts on the sets; OnToggleItem and OnToggleComment swap the two pages from
        // then on.
        commentPage.SetActive(false);

        // The [Wired] fields are declared with null!, so the compiler does not notice a missing
        // one: a field added to the class needs its line here too.
        root.AddComponent<GachaPlayActivity>(a =>
        {
            a.name = Look.T(a, "GachaPlayView.006");
            a.displayPoint = true;
            a.room = head.Stage;
            a.price = priceLabel;
            a.gachaName = head.Name;
            a.likeCount = head.Likes;
            a.ago = head.Left;
            a.after = head.Right;
            a.sellerName = head.Maker;
            a.sellerProfile = head.Face;
            a.gachaImage = capsule;
            a.discount = badge;
            a.heart = head.Heart;
            a.playButton = playToggle;
            a.postPanel = post.Rect;
            a.commentPanel = comments;
            a.gachaItemsetScroller = list;
            a.itemsetObject = itemPage;
            a.commentObject = commentPage;
            a.writeButton = write;
            a.itemTab = itemTab;
            a.commentTab = commentTab;
            page = a;
        });
        // Connected only after the component exists. A tab reports going off as well as on, and
        // the handlers act on the latter alone.
        itemTab.ValueChanged += on => page?.OnToggleItem(on);
        commentTab.ValueChanged += on => page?.OnToggleComment(on);
        return root;
    }

    /// <summary>One set: its picture on a tint, the name with the rarity tag, the owned count and the rate.</summary>
    static GachaItemsetCellView BuildRow(GameObject parent)
    {
        var go = Look.Node(parent, "Itemset", Anchor.Centre, Vector2.Zero, new Vector2(Look.ContentWidth, RowHeight));
        // Minimum and preferred height are equal, so the layout group cannot squeeze a row when
        // space is short.
        go.AddComponent<LayoutElement>(l => { l.PreferredHeight = RowHeight; l.MinHeight = RowHeight; });
        Look.Box(go, Look.SurfaceTint.WithAlpha(0.6f), 28);
        var frame = Look.Node(go, "Frame", Anchor.Left, new Vector2(16, 0), new Vector2(116, 116));
        Look.Box(frame, Look.Surface, 22);
        var pic = Look.Fill(frame, "Thumbnail", 8);
        pic.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = pic.AddComponent<WebImage>();
        var getTag = Look.Node(frame, "GetTag", Anchor.TopLeft, new Vector2(-6, 6), new Vector2(64, 34));
        Look.Box(getTag, Look.Success, 17);
        BuyingLook.Keyed(Look.Label(Look.Fill(getTag, "Text"), "", Look.CaptionSize - 6, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false), "GachaPlayView.007");
        // Both tags stand on the same spot; that works because SetData compares one rarity with
        // two different values and so shows at most one of them.
        var sTag = RarityTag(go, "STag", "S", Look.Warning);
        var rTag = RarityTag(go, "RTag", "R", Look.Accent);
        // The left inset of 216 clears the rarity tag, which starts at 152 and is 52 wide, and
        // leaves 12 between. A row without a tag keeps the same inset, so the names line up.
        var name = Look.Label(Look.Fill(go, "Name", 216, 24, 20, 60), "", Look.BodySize, Look.Text, TextAnchor.MiddleLeft,
            FontWeight.Medium, wrap: false);
        // Starts at 152, in line with the rarity tags: the frame ends at 16 + 116 = 132 and 20 is
        // left free.
        var ownBox = Look.Node(go, "OwnBox", Anchor.BottomLeft, new Vector2(152, 22), new Vector2(120, 40));
        Look.Box(ownBox, Look.Secondary.WithAlpha(0.14f), 20);
        var ownCount = Look.Label(Look.Fill(ownBox, "Count"), "", Look.CaptionSize, Look.Secondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // The sign is a label of its own, so the row's code writes only the bare number into
        // ownCount.
        var ownPrefix = Look.Label(Look.Node(ownBox, "Times", Anchor.Left, new Vector2(14, 0), new Vector2(24, 40)), "×", Look.CaptionSize, Look.Secondary,
            TextAnchor.MiddleCenter, wrap: false);
        ownPrefix.RaycastTarget = false;
        var rate = Look.Label(Look.Node(go, "Rate", Anchor.BottomRight, new Vector2(-24, 22), new Vector2(180, 40)), "", Look.CaptionSize, Look.TextSecondary,
            TextAnchor.MiddleRight, FontWeight.Medium, wrap: false);
        // Rates start hidden; the list controller sets this state again for each row it binds.
        rate.GameObject.SetActive(false);
        return go.AddComponent<GachaItemsetCellView>(c =>
        {
            c.thumbnail = thumb;
            c.itemName = name;
            c.sTag = sTag;
            c.rTag = rTag;
            c.ownBox = ownBox;
            c.ownCount = ownCount;
            c.getTag = getTag;
            c.rate = rate;
        });
    }

    static GameObject RarityTag(GameObject row, string name, string letter, Color tint)
    {
        var tag = Look.Node(row, name, Anchor.TopLeft, new Vector2(152, -22), new Vector2(52, 44));
        Look.Box(tag, tint, 12);
        Look.Label(Look.Fill(tag, "Letter"), letter, Look.BodySize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        // Starts hidden, so a row shows no rarity until SetData has decided on one.
        tag.SetActive(false);
        return tag;
    }
}
