/*
 * Draws one owned set as a card and turns taps, long presses and delete clicks on it into
 * callbacks for the list that owns the cell. ItemCellLook builds the card and wires its parts into
 * an ItemCell; ItemScroller then calls SetData and SetEditMode and assigns the callbacks whenever
 * a recycled cell is handed a set. SetEditMode has to follow SetData, because it reads the
 * customized tag that SetData decides. RefreshCellView later redraws marks for the same set. For
 * the grid, RowItemCellView deals a flat list out to its cells and passes their taps on.
 */
using Lumvex.Engine.Input;

namespace Lumvex.App.Avatar.Wardrobe;

/// <summary>
/// One owned set in the wardrobe list: thumbnail on a light ground, worn mark, count badge, tags, rarity badges,
/// the gift counter and, in edit mode, a delete button on the user's own sets not on sale. A press of 0.5 s asks
/// for deletion once and swallows the tap that follows.
/// </summary>
public class ItemCell : CellView, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public const float LongPress = 0.5f;
    public static readonly Color OwnGround = Color.White;
    public static readonly Color OtherGround = new(0.9254902f, 0.87058824f, 0.827451f, 1f);

    [NonCloned] public int category;
    [NonCloned] public ItemSetData? data;
    [Wired] public Image bg = null!;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public GameObject wearing = null!;
    [Wired] public Label count = null!;
    /// <summary>
    /// Null in compact cells, which are built without a name label, so each use goes through a null
    /// check.
    /// </summary>
    public Label? itemName;
    [Wired] public GameObject selector = null!;
    [Wired] public GameObject customized = null!;
    [Wired] public GameObject onSale = null!;
    [Wired] public GameObject purchased = null!;
    [Wired] public GameObject sr = null!, r = null!, n = null!;
    /// <summary>
    /// Read only while drawing: a change to the working copy shows on the card after the next
    /// SetData or RefreshCellView.
    /// </summary>
    [NonCloned] public WearingList? wearingList;
    [NonCloned] public bool editMode;
    [Wired] public GameObject deleter = null!;
    [Wired] public ToggleImage giftCount = null!;
    [Wired] public GameObject giftFrame = null!;
    [Wired] public Label remainedGift1 = null!, remainedGift2 = null!;
    [NonCloned] public Action<ItemCell, ItemSetData?>? ClickCellEvent;
    [NonCloned] public Action<ItemCell, ItemSetData?>? DeleteCellEvent;
    [NonCloned] public Action<ItemSetData?, bool>? ClickWishEvent;
    /// <summary>
    /// True from pointer down until release, a drag, CancelPress or the long press firing; Step
    /// counts time only while it is set.
    /// </summary>
    [NonCloned] public bool isPress;
    /// <summary>
    /// Set when the long press fires and cleared by the next click or by SetData, so at most one
    /// tap is swallowed.
    /// </summary>
    [NonCloned] public bool ignoreClick;
    [NonCloned] public float time;
    /// <summary>
    /// Kept so that Step can see a drag that begins after the press; it outlives the release, and
    /// isPress tells whether it still counts.
    /// </summary>
    [NonCloned] PointerEventData? press;

    /// <summary>
    /// Looked up again on each access, so the ownership marks follow the user known at the time of
    /// drawing; may be null.
    /// </summary>
    string? Me => Engine.GetSystem<Lumvex.App.Shell.AppState>().World.user.mid;

    /// <summary>
    /// The ring object's active state is the only record of the selection. SetData and SetEditMode
    /// both switch it off, so the owning list has to select a cell after calling them.
    /// </summary>
    public bool isSelect
    {
        get => selector.ActiveSelf;
        set => selector.SetActive(value);
    }

    /// <summary>
    /// Null data hides the whole cell and leaves its marks as they were; that is harmless to the
    /// next set, as each mark is written again when data arrives. The grid uses this for the empty
    /// places of its last row.
    /// </summary>
    public void SetData(int category, ItemSetData? data, WearingList? wearingList)
    {
        this.data = data;
        this.category = category;
        this.wearingList = wearingList;
        selector.SetActive(false);
        // A recycled cell must not carry over a pending swallow, or the first tap on its new set
        // would be lost.
        ignoreClick = false;
        GameObject.SetActive(data != null);
        if (data == null) return;
        var me = Me;

        bg.Color = data.canCustomizeBy(me) ? OwnGround : OtherGround;
        thumbnail.path = data.thumbnail_1x ?? "";
        thumbnail.preserveAspect = true;
        _ = thumbnail.Reload(() => thumbnail.preserveAspect = true);
        // Comparing with true makes a missing wearing list count as not worn.
        wearing.SetActive(wearingList?.Contains(data.setId) == true);
        ShowCount(data);
        itemName?.SetTextWithEllipsis(data.name ?? "", "...", 3);

        onSale.SetActive(data.isOnSale);
        // Both tags are cleared first so that a recycled cell keeps neither from its former set. A
        // set on sale can then show only purchased, and one not on sale only customized.
        customized.SetActive(false);
        purchased.SetActive(false);
        if (data.isOnSale) purchased.SetActive(data.isPurchasedBy(me) && !data.isGacha);
        else customized.SetActive(data.isCustomizedBy(me));

        // Rarity badges appear only on gacha sets the user has purchased. With rarity "R" just the
        // r badge lights; a value other than S, R or N lights none.
        var drawn = data.isPurchasedBy(me) && data.isGacha;
        sr.SetActive(drawn && data.rarity == "S");
        r.SetActive(drawn && data.rarity == "R");
        n.SetActive(drawn && data.rarity == "N");
        // Hidden here whatever the mode; SetEditMode, called next by ItemScroller, brings it back
        // where it applies.
        deleter.SetActive(false);
        ShowGift(data);
    }

    void ShowCount(ItemSetData data)
    {
        // The badge is the label's parent, so the ground and the number vanish together. Counts of
        // 0 and 1 show nothing; 2 shows "2".
        count.GameObject.Parent?.SetActive(data.ownCount > 1);
        count.Text = string.Format(CultureInfo.InvariantCulture, "{0}", data.ownCount);
    }

    /// <summary>The counter grows leftwards to hold its text, never past the card's other edge.</summary>
    void FitGiftCount(string text)
    {
        if (giftCount.GameObject.Parent is not { } card) return;
        // On the full card, 272 wide, the limit is 272 - 24 = 248; on the compact one, 168 wide,
        // it is 144.
        var most = card.Rect.LocalRect.Width - 2 * ItemCellLook.GiftInset;
        // One label is measured for both, since the two have the same size and weight and receive
        // the same text. A text 100 wide gives 124; one 60 wide gives 84, which the clamp below
        // raises to 112.
        var width = MathF.Ceiling(remainedGift1.GetPreferredWidth(text)) + 2 * ItemCellLook.GiftPadding;
        var rt = giftCount.GameObject.Rect;
        // The inner Max keeps the upper bound from falling under the lower one on a card narrower
        // than 136, where Math.Clamp would throw.
        rt.SizeDelta = new Vector2(Math.Clamp(width, ItemCellLook.GiftWidth, MathF.Max(ItemCellLook.GiftWidth, most)), rt.SizeDelta.Y);
    }

    void ShowGift(ItemSetData data)
    {
        var me = Me;
        // The counter concerns only sets on sale that are not gacha and that the user has not
        // purchased; otherwise counter and frame are both switched off, also clearing what a
        // former set left.
        if (data.isPurchasedBy(me) || data.isGacha || !data.isOnSale)
        {
            giftCount.GameObject.SetActive(false);
            giftFrame.SetActive(false);
            return;
        }
        // Cells of the grid are given category 0 and so never show the counter.
        giftCount.GameObject.SetActive(category > 0);
        giftCount.isOn = !data.isCompletedGift;
        giftFrame.SetActive(data.canGiveGift && !data.isCompletedGift);
        // Written to both labels because each side of the toggle, lit and unlit, has its own.
        var text = StringManager.Of(Engine).Format("Inventory.018", data.remainedGiftCount);
        remainedGift1.Text = text;
        remainedGift2.Text = text;
        FitGiftCount(text);
    }

    public void SetEditMode(bool isOn)
    {
        editMode = isOn;
        selector.SetActive(false);
        // The customized tag doubles as the test for a deletable set: it is active only for the
        // user's own sets not on sale. Changing when that tag shows also changes which sets get a
        // delete button.
        if (customized.ActiveSelf) deleter.SetActive(isOn);
    }

    /// <summary>
    /// Repeats only the marks that can change while the same set stays in the cell. Unlike SetData
    /// it leaves the thumbnail and the selection ring alone, so a refresh neither reloads the
    /// picture nor drops the highlight.
    /// </summary>
    public override void RefreshCellView()
    {
        if (data == null)
        {
            wearing.SetActive(false);
            giftCount.GameObject.SetActive(false);
            giftFrame.SetActive(false);
            return;
        }
        var me = Me;
        itemName?.SetTextWithEllipsis(data.name ?? "", "...", 3);
        onSale.SetActive(data.isOnSale);
        customized.SetActive(!data.isOnSale && data.isCustomizedBy(me));
        wearing.SetActive(wearingList?.Contains(data.setId) == true);
        ShowGift(data);
        ShowCount(data);
    }

    /// <summary>Stops the thumbnail load before the cell shows another set.</summary>
    public void WillRecycle() => thumbnail.Stop();

    public void OnChangeWish(bool isOn)
    {
        if (data == null) return;
        // Reports only a real change: with isWish at 1, switching to on raises nothing and
        // switching to off raises the event. The data itself is not written here.
        if ((data.isWish == 1) != isOn) ClickWishEvent?.Invoke(data, isOn);
    }

    public void OnClickDelete()
    {
        // The button needs edit mode, whereas the long press in Step raises the same event without
        // asking for it.
        if (editMode) DeleteCellEvent?.Invoke(this, data);
    }

    public void OnPointerDown(PointerEventData e)
    {
        isPress = true;
        time = 0;
        press = e;
    }

    public void OnPointerUp(PointerEventData e) => isPress = false;

    public void OnPointerClick(PointerEventData e)
    {
        // In edit mode a tap selects nothing. The flag is cleared even when the tap is dropped, so
        // the following one counts again.
        if (!ignoreClick && !editMode) ClickCellEvent?.Invoke(this, data);
        ignoreClick = false;
    }

    /// <summary>A press that became a scroll of the list is no long press.</summary>
    public void CancelPress() => isPress = false;

    protected override void Update() => Step(Time.DeltaTime);

    /// <summary>
    /// Adds up frame times until LongPress is reached: with steps of 0.2 s the third one, at 0.6 s,
    /// fires.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (!isPress) return;
        if (press is { Dragging: true })
        {
            isPress = false;
            return;
        }
        time += deltaTime;
        if (time < LongPress) return;
        // Ending the press before the event makes it fire once, however long the finger stays
        // down; ignoreClick is set first so that the release does not also select the set.
        isPress = false;
        ignoreClick = true;
        DeleteCellEvent?.Invoke(this, data);
    }
}

/// <summary>A row of four cells for the grid variant of the list.</summary>
public class RowItemCellView : CellView
{
    public ItemCell[] itemCellViews = [];
    [NonCloned] public Action<ItemCell, ItemSetData?>? ClickCellEvent;

    /// <summary>
    /// Fills the row from startingIndex on. With 10 sets the third row starts at 8: two cells take
    /// sets 8 and 9, the other two get null and hide. Returns the cell showing selectedData,
    /// matched by reference, or null when it is not in this row; the caller does the highlighting.
    /// </summary>
    public ItemCell? SetData(IReadOnlyList<ItemSetData> list, int startingIndex, WearingList? wearingList, ItemSetData? selectedData)
    {
        ItemCell? chosen = null;
        for (var i = 0; i < itemCellViews.Length; i++)
        {
            var cell = itemCellViews[i];
            cell.ClickCellEvent = OnClickCell;
            var index = startingIndex + i;
            if (index < list.Count)
            {
                cell.SetData(0, list[index], wearingList);
                if (selectedData != null && ReferenceEquals(list[index], selectedData)) chosen = cell;
            }
            else cell.SetData(0, null, wearingList);
        }
        return chosen;
    }

    public override void RefreshCellView()
    {
        foreach (var c in itemCellViews) c.RefreshCellView();
    }

    public void OnClickCell(ItemCell cell, ItemSetData? data) => ClickCellEvent?.Invoke(cell, data);
}

/// <summary>The cell's look: a rounded card, the thumbnail, and its marks laid over the corners.</summary>
public static class ItemCellLook
{
    public const float CellLength = 300;
    /// <summary>
    /// The card is smaller than its root, which is Width + 28 by CellLength, and that leaves the
    /// gap between neighbours. ItemScroller reports CellLength as each cell's size, so the two must
    /// stay equal.
    /// </summary>
    public const float Width = 272, Height = 284;
    /// <summary>The gift counter: its least width, its inset from the card's edge and the room on each side of its text.</summary>
    public const float GiftWidth = 112, GiftInset = 12, GiftPadding = 12;
    public const string TemplatePath = "Inventory/ItemCell";
    public const string RowTemplatePath = "Inventory/RowItemCell";
    static readonly Color Ring = Look.Accent;

    public static GameObject Build(string name = "ItemCell", float width = Width, float height = Height, bool compact = false)
    {
        var go = Look.Node(null, name, Anchor.Centre, Vector2.Zero, new Vector2(width + 28, CellLength));
        var card = Look.Node(go, "Card", Anchor.Centre, Vector2.Zero, new Vector2(width, height));
        var bg = Look.Box(card, Color.White, compact ? 18 : 28, touches: true);
        bg.Shadow = true;

        var selector = Look.Node(card, "selector", Anchor.Stretch, Vector2.Zero, new Vector2(10, 10));
        var ring = Look.Box(selector, Color.Clear, compact ? 22 : 32);
        ring.OutlineColor = Ring;
        ring.OutlineWidth = 6;

        var thumbBox = Look.Node(card, "Thumb", Anchor.Stretch, new Vector2(0, compact ? 6 : 22), new Vector2(-28, compact ? -24 : -80));
        var thumbGo = Look.Fill(thumbBox, "thumbnail");
        // The picture takes no touches, leaving them to the card's ground beneath it.
        thumbGo.AddComponent<Image>(i => { i.RaycastTarget = false; i.PreserveAspect = true; i.Color = Color.Clear; });
        var thumb = thumbGo.AddComponent<WebImage>();

        Label? nameLabel = null;
        if (!compact)
        {
            // Kept clear of the card's right edge, where the wardrobe's open category ring reaches over it.
            nameLabel = Look.Label(Look.Node(card, "itemName", Anchor.StretchBottom, new Vector2(-16, 12), new Vector2(-64, 40)),
                "", Look.CaptionSize, Look.Text, TextAnchor.MiddleCenter);
        }

        // Worn: a filled accent disc with a check, top left.
        var worn = Look.Node(card, "wearing", Anchor.TopLeft, new Vector2(12, -12), new Vector2(48, 48));
        Look.Box(worn, Look.Accent, 24).Shadow = true;
        Look.IconLabel(Look.Fill(worn, "Check"), Icon.Check, 34, Color.White);

        var countBadge = Look.Node(card, "Count", Anchor.TopRight, new Vector2(-12, -12), new Vector2(56, 40));
        Look.Box(countBadge, Look.Text.WithAlpha(0.85f), 20);
        var countLabel = Look.Label(Look.Fill(countBadge, "count"), "", Look.BadgeSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);

        // Tags sit in a row above the name.
        var tags = Look.Node(card, "Tags", Anchor.StretchBottom.WithPivot(0, 0), new Vector2(12, compact ? 8 : 56), new Vector2(-24, 34));
        tags.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 6; h.ChildAlignment = TextAnchor.MiddleLeft; h.ChildControlWidth = false; h.ChildControlHeight = false; });
        var customized = Tag(tags, "customized", "wardrobe.tag.mine", Look.Secondary, 76);
        var onSale = Tag(tags, "onSale", "wardrobe.tag.sale", Look.Accent, 88);
        var purchased = Tag(tags, "purchased", "wardrobe.tag.bought", Look.Success, 92);
        var sr = Tag(tags, "sr", null, Look.Warning, 34, "S");
        var r = Tag(tags, "r", null, Look.RareBlue, 34, "R");
        var n = Tag(tags, "n", null, Look.TextSecondary, 34, "N");

        // Gift counter: a pill over the thumbnail's lower edge; lit while gifts remain.
        var gift = Look.Node(card, "giftCount", Anchor.BottomRight, new Vector2(-GiftInset, compact ? 40 : 92), new Vector2(GiftWidth, 36));
        var giftOffGo = Look.Fill(gift, "Off");
        var giftOff = Look.Box(giftOffGo, Look.Divider, 18);
        var giftText2 = Look.Label(Look.Fill(giftOffGo, "remainedGift2", 2), "", Look.BadgeSize, Look.TextSecondary, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var giftOnGo = Look.Fill(gift, "On");
        var giftOn = Look.Box(giftOnGo, Look.Warning, 18);
        var giftText1 = Look.Label(Look.Fill(giftOnGo, "remainedGift1", 2), "", Look.BadgeSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        var giftToggle = gift.AddComponent<ToggleImage>(t => { t.off = giftOff; t.on = giftOn; });
        var frame = Look.Node(card, "giftFrame", Anchor.Stretch, Vector2.Zero, new Vector2(4, 4));
        var frameImage = Look.Box(frame, Color.Clear, compact ? 20 : 30);
        frameImage.OutlineColor = Look.Warning;
        frameImage.OutlineWidth = 4;

        var deleter = Look.Node(card, "deleter", Anchor.TopRight.WithPivot(0.5f, 0.5f), new Vector2(-14, -14), new Vector2(64, 64));
        var delBg = Look.Box(deleter, Look.Error, 32, touches: true);
        delBg.Shadow = true;
        Look.IconLabel(Look.Fill(deleter, "Icon"), Icon.Close, 40, Color.White);

        // A new mark needs a field on ItemCell, an assignment here and a place in the hiding loop
        // below.
        var cell = go.AddComponent<ItemCell>(c =>
        {
            c.bg = bg;
            c.thumbnail = thumb;
            c.wearing = worn;
            c.count = countLabel;
            c.itemName = nameLabel;
            c.selector = selector;
            c.customized = customized;
            c.onSale = onSale;
            c.purchased = purchased;
            c.sr = sr;
            c.r = r;
            c.n = n;
            c.deleter = deleter;
            c.giftCount = giftToggle;
            c.giftFrame = frame;
            c.remainedGift1 = giftText1;
            c.remainedGift2 = giftText2;
        });
        deleter.AddComponent<Button>(b => b.TargetGraphic = delBg).Clicked += cell.OnClickDelete;
        // Marks start hidden; SetData and SetEditMode then show those that apply to the set.
        foreach (var g in new[] { selector, worn, countBadge, customized, onSale, purchased, sr, r, n, gift, frame, deleter }) g.SetActive(false);
        return go;
    }

    /// <summary>
    /// With a key the text is localised and a TextSetter keeps that key; without one the letter is
    /// written as it is, as the rarity badges do.
    /// </summary>
    static GameObject Tag(GameObject parent, string name, string? key, Color color, float width, string letter = "")
    {
        var go = Look.Node(parent, name, Anchor.Centre, Vector2.Zero, new Vector2(width, 32));
        Look.Box(go, color, 16);
        var label = Look.Label(Look.Fill(go, "Text"), key == null ? letter : Look.T(go, key), Look.BadgeSize, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
        if (key != null) label.GameObject.AddComponent<TextSetter>(t => t.key = key);
        return go;
    }

    /// <summary>A row of four small cells, 200 long.</summary>
    public static GameObject BuildRow()
    {
        // Four cells of 172 with three gaps of 8 take 712 of the 720 width.
        var go = Look.Node(null, "RowItemCell", Anchor.Centre, Vector2.Zero, new Vector2(4 * 180, ItemGridScrollerController.RowLength));
        var row = go.AddComponent<HorizontalLayoutGroup>(h => { h.Spacing = 8; h.ChildAlignment = TextAnchor.MiddleCenter; h.ChildControlWidth = false; h.ChildControlHeight = false; });
        var cells = new ItemCell[4];
        for (var i = 0; i < 4; i++)
        {
            var c = Build("Cell" + i, 168, 184, compact: true);
            c.SetParent(go);
            // Build made the root 196 by 300; it is cut down here to fit the row's length of 200,
            // while the card inside stays 168 by 184.
            Look.Place(c, Anchor.Centre, Vector2.Zero, new Vector2(172, 190));
            cells[i] = c.GetComponent<ItemCell>()!;
        }
        // The array's order is the order of the sets: cell i shows the set at startingIndex + i.
        go.AddComponent<RowItemCellView>(v => v.itemCellViews = cells);
        return go;
    }
}
