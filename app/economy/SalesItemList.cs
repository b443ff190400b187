/*
 * Shows sale records two to a row in a recycled list, with a placeholder card, hidden sets and
 * gift controls, and fetches the pages that fill it. SalesItemScrollerController hands a row the
 * whole record list and a start index; RowSalesItemCellView deals the records out to its cards,
 * and SalesItemCellView decides what a card shows. Taps travel the other way, from card to row to
 * controller, and end in OnClickItemEvent or the gift screen. BuildRow and Build create the row
 * template in code and connect its buttons. The two getters ask for the page after the one their
 * DataManager has reached, and SaleClock supplies the time by which a set counts as new.
 */
namespace Lumvex.App.Economy;

/// <summary>
/// The two-column list of sets on sale. A market list and one's own studio list start with the placeholder
/// through which the user sells; in one's own studio the rows are taller for the gift controls.
/// </summary>
public sealed class SalesItemScrollerController : CommonScrollController<RowSalesItemCellView, SalesItemData, int>
{
    /// <summary>
    /// Must equal the number of cards BuildRow puts into cellViews: a row starts at dataIndex *
    /// PerRow but fills as many cards as it has. With three cards and a step of two, the third card
    /// of one row would show the same record as the first card of the next.
    /// </summary>
    public const int PerRow = 2;
    /// <summary>
    /// BuildRow and GetCellViewSize both read the two row heights, so the drawn row and the space
    /// kept for it change together. Build takes 20 off either one to leave a gap between rows,
    /// which makes the cards 570 or 610 high.
    /// </summary>
    public const float RowHeight = 590, OwnStudioRowHeight = 630, CellWidth = 343, CellHeight = 560, GiftFade = 0.3f;

    /// <summary>
    /// Picks the row height in GetCellViewSize. It has to agree with the gift argument the template
    /// was built with; otherwise the list keeps 590 for a row built 630 high, or the reverse.
    /// </summary>
    [NonCloned] public bool isMyStudio;
    [NonCloned] public Action<SalesItemData>? OnClickItemEvent;

    protected override void Awake()
    {
        // Set before base.Awake, so that the base class finds two cells per row when its own
        // set-up runs.
        numberOfCellsPerRow = PerRow;
        base.Awake();
    }

    /// <summary>Starts over with <paramref name="loader"/>; a market list (and one's own studio) puts the placeholder first.</summary>
    public void Init(bool isMarketList, bool isMyStudio, PageLoader<SalesItemData>? loader)
    {
        base.Init(loader);
        // Stored before the placeholder is added, so that a row measured from then on gets the
        // height meant for this list.
        this.isMyStudio = isMyStudio;
        // The placeholder is a record in the same list as the sets, so it takes the left card of
        // the first row and moves the sets along by one: the first set on sale sits at index 1,
        // the right card of row 0.
        if (isMarketList) Add(new SalesItemData { contentId = 0, saleOption = SalesItemData.PlainSale });
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => isMyStudio ? OwnStudioRowHeight : RowHeight;

    /// <summary>
    /// Takes a row from the recycler and fills it afresh. The handlers are assigned and not added
    /// with +=, because a reused row may still carry those of its last use and would then report
    /// one tap several times.
    /// </summary>
    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        row.ClickCellEvent = OnClickItem;
        row.ClickGiftEvent = OnClickSendGift;
        // dataIndex counts rows, not records: row 2 starts at record 4. With five records, its
        // right card would need index 5, gets null and is hidden.
        row.SetData(datas, dataIndex * PerRow);
        return row;
    }

    public override void CellViewWillRecycle(RowSalesItemCellView cell) => cell.WillRecycle();

    public void OnClickItem(SalesItemData data) => OnClickItemEvent?.Invoke(data);

    /// <summary>
    /// The gift screen is pushed from the fader's callback, not at once. Push may give null, and
    /// then there is nothing to hook; otherwise closing the screen calls Refresh, because gifts
    /// given there may have changed what the cards should show.
    /// </summary>
    public void OnClickSendGift(SalesItemData data) => Fader.FadeOut(Engine, GiftFade, () =>
    {
        var screen = RecordScreens.ItemGift.Push(new() { ItemSet = data });
        if (screen != null) screen.OnClose = _ => Refresh();
    });

    public static RowSalesItemCellView BuildRow(GameObject parent, bool gift)
    {
        var go = Look.Node(parent, "Row", Anchor.Centre, Vector2.Zero, new Vector2(750, gift ? OwnStudioRowHeight : RowHeight));
        var row = go.AddComponent<RowSalesItemCellView>();
        // Distance of each card's centre from the middle of the row: (343 + 16) / 2 = 179.5, which
        // leaves 16 between the cards. Their outer edges fall at 351, inside the 375 that half of
        // the 750 wide row offers.
        var step = (CellWidth + 16) / 2;
        // The left card has to come first, since SetData deals records out by index and the
        // earlier record belongs on the left.
        row.cellViews = [SalesItemCellView.Build(go, row, -step, "Left", gift), SalesItemCellView.Build(go, row, step, "Right", gift)];
        return row;
    }
}

public sealed class RowSalesItemCellView : CellView
{
    public SalesItemCellView[] cellViews = [];
    [NonCloned] public Action<SalesItemData>? ClickCellEvent, ClickGiftEvent;

    /// <summary>
    /// A card whose index is past the end of the list gets null and is not skipped, so a reused row
    /// can't go on showing a record from its last use.
    /// </summary>
    public void SetData(IReadOnlyList<SalesItemData> records, int start)
    {
        for (var i = 0; i < cellViews.Length; i++)
            cellViews[i].SetData(start + i < records.Count ? records[start + i] : null);
    }

    public override void RefreshCellView()
    {
        foreach (var c in cellViews) c.RefreshCellView();
    }

    public void WillRecycle()
    {
        foreach (var c in cellViews) c.WillRecycle();
    }

    /// <summary>
    /// The cards call these two through their row field. The events are null-checked because a row
    /// has no handlers until GetCellView assigns them.
    /// </summary>
    public void OnClickCell(SalesItemData data) => ClickCellEvent?.Invoke(data);
    public void OnClickSendGift(SalesItemData data) => ClickGiftEvent?.Invoke(data);
}

/// <summary>One sale card: the picture, studio and item names, counts, price and tags; or the placeholder.</summary>
public sealed class SalesItemCellView : CellView
{
    /// <summary>
    /// Age in seconds, 24 hours, below which a set has the new tag: one put on sale 86,399 seconds
    /// ago still has it, one of 86,400 does not. A start time ahead of the device clock gives a
    /// negative age, which also counts as new.
    /// </summary>
    public const long NewFor = 86400;

    [Wired] public RowSalesItemCellView row = null!;
    /// <summary>
    /// dataPanel and emptyPanel are children of normal, and block lies beside it, so switching
    /// normal off hides the set and the placeholder together.
    /// </summary>
    [Wired] public GameObject normal = null!, block = null!, dataPanel = null!, emptyPanel = null!;
    [NonCloned] public SalesItemData? data;
    [Wired] public Label studioName = null!, itemName = null!, like = null!, comment = null!, price = null!;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public GameObject newTag = null!, premiumTag = null!;
    // The bonus tag and the gift controls are on the studio's cards only.
    public GameObject? bonusTag, giftTag;
    /// <summary>
    /// Build makes the button, its lit background and the count only when its gift argument is
    /// true. On other cards they stay null, which is why ShowGift checks them before use.
    /// </summary>
    public GameObject? giftButton, giftOn;
    public Label? giftCount;

    /// <summary><paramref name="engine"/>'s device clock in Unix seconds; tests fix it.</summary>
    public static SaleClock ClockOf(Engine.Engine engine) => engine.GetSystem<AppState>().Part<SaleClock>();

    /// <summary>
    /// Tests the cases in order of precedence: no record hides the whole card, an empty record
    /// shows the placeholder, a hidden set shows the block panel, and only after that are names,
    /// picture and tags filled in. The earlier cases return before a picture is asked for.
    /// </summary>
    public void SetData(SalesItemData? record)
    {
        // Stored ahead of the early returns, so that taps and refreshes can't act on the record
        // this reused card showed before.
        data = record;
        // Undoes what ShowBlock may have left from the previous record. The placeholder needs
        // this, because its path returns before ShowBlock is reached.
        normal.SetActive(true);
        block.SetActive(false);
        if (record == null)
        {
            GameObject.SetActive(false);
            return;
        }
        GameObject.SetActive(true);
        dataPanel.SetActive(!record.isEmpty);
        emptyPanel.SetActive(record.isEmpty);
        if (record.isEmpty) return;
        if (ShowBlock(record)) return;
        studioName.SetTextWithEllipsis(record.studioName, "...", 3);
        itemName.SetTextWithEllipsis(record.name ?? "", "...", 3);
        ShowTexts(record);
        thumbnail.path = record.thumbnail_1x ?? "";
        var t = thumbnail;
        // Reload is not awaited, so the step that follows it, keeping the picture's proportions,
        // goes into its callback. The path has to be set first, as that is what Reload works from.
        _ = t.Reload(() => t.SetPreserveAspect());
        newTag.SetActive(ClockOf(Engine).Now() - record.saleStartedAt < NewFor);
        bonusTag?.SetActive(false);
        premiumTag.SetActive(record.saleOption == SalesItemData.PlainSale);
        ShowGift(record);
    }

    /// <summary>
    /// Redraws what can change while the same record stays on the card: whether it is hidden, its
    /// counts and price, and the gift controls. Names and picture stay as SetData left them, so a
    /// refresh starts no new picture load.
    /// </summary>
    public override void RefreshCellView()
    {
        var record = data;
        if (record == null || record.isEmpty) return;
        if (ShowBlock(record)) return;
        ShowTexts(record);
        ShowGift(record);
    }

    /// <summary>
    /// A set is hidden when its seller is blocked or the set itself, known by setId, is reported.
    /// Both panels are set on each call because a refresh can find the state changed in either
    /// direction; the result tells the caller to stop there.
    /// </summary>
    bool ShowBlock(SalesItemData record)
    {
        var hidden = BlockList.Of(Engine).IsBlocked(record.sellerMid) || ReportList.Of(Engine).item.IsReported(record.setId);
        normal.SetActive(!hidden);
        block.SetActive(hidden);
        return hidden;
    }

    void ShowTexts(SalesItemData record)
    {
        like.Text = record.likeCount.ToString(CultureInfo.InvariantCulture);
        comment.Text = record.commentCount.ToString(CultureInfo.InvariantCulture);
        price.Text = record.price.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Gift controls only on the user's own sets while the studio screen is the active one.</summary>
    void ShowGift(SalesItemData record)
    {
        // Both tests are needed: the user's own set can also appear in a list outside the studio,
        // where the controls must stay off. With no current activity the name is null, so mine is
        // false.
        var mine = ActivityManager.GetActivity(Engine)?.name == ScreenKeys.Studio.Name && record.sellerMid == World.Of(Engine).user.mid;
        giftTag?.SetActive(mine && record.canGiveGift && !record.isCompletedGift);
        giftButton?.SetActive(mine);
        // The button stays for an own set even when no gifts are left; only its lit background
        // depends on the count. With 3 left the background is on and the text is formatted with 3;
        // with 0 it goes off and the text is formatted with 0.
        giftOn?.SetActive(mine && record.remainedGiftCount > 0);
        if (giftCount != null) giftCount.Text = mine ? StringManager.Of(Engine).Format("social.023", record.remainedGiftCount) : "";
    }

    /// <summary>
    /// Stops the picture when the row is taken out of use, so that a load begun for the old record
    /// doesn't end on a card that already shows another.
    /// </summary>
    public void WillRecycle() => thumbnail.Stop();

    /// <summary>
    /// The null check covers a card without a record. The placeholder does have one, so its tap is
    /// passed on like that of a set, and the listener has to tell the two apart.
    /// </summary>
    public void OnClick()
    {
        if (data != null) row.OnClickCell(data);
    }

    public void OnClickSendGift()
    {
        if (data != null) row.OnClickSendGift(data);
    }

    /// <summary>
    /// Builds one card and connects it to its row. The frame takes the tap for the whole card, so
    /// pictures, icons and labels above it have RaycastTarget off. The gift button is the
    /// exception, since it has a tap of its own.
    /// </summary>
    internal static SalesItemCellView Build(GameObject rowGo, RowSalesItemCellView row, float x, string name, bool gift)
    {
        var height = gift ? SalesItemScrollerController.OwnStudioRowHeight - 20 : SalesItemScrollerController.RowHeight - 20;
        var go = Look.Node(rowGo, name, Anchor.Centre, new Vector2(x, 0), new Vector2(SalesItemScrollerController.CellWidth, height));
        var frame = Look.Card(go);
        frame.RaycastTarget = true;
        var open = go.AddComponent<Button>(b =>
        {
            b.TargetGraphic = frame;
            b.PressedColor = Look.PressTint;
        });

        var normal = Look.Fill(go, "Normal");
        var data = Look.Fill(normal, "Data");
        var picture = Look.Node(data, "Picture", Anchor.Top, new Vector2(0, -12), new Vector2(SalesItemScrollerController.CellWidth - 24, 300));
        Look.Box(picture, Look.SurfaceTint, 20).RaycastTarget = false;
        var thumbGo = Look.Fill(picture, "Thumbnail", 16);
        thumbGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var thumb = thumbGo.AddComponent<WebImage>();

        GameObject Tag(GameObject parent, string tagName, string key, Color color, Vector2 pos, float width)
        {
            var t = Look.Node(parent, tagName, Anchor.TopLeft, pos, new Vector2(width, 40));
            Look.Box(t, color, 20).RaycastTarget = false;
            var l = Look.Label(t, Look.T(t, key), Look.CaptionSize - 4, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            l.RaycastTarget = false;
            l.GameObject.AddComponent<TextSetter>(s => s.key = key);
            return t;
        }
        // The three tags on the left are 48 apart, their height of 40 plus a gap of 8, so they can
        // show together without overlapping.
        var newTag = Tag(picture, "NewTag", "SalesItemCellView.002", Look.Accent, new Vector2(10, -10), 84);
        var premium = Tag(picture, "PremiumTag", "SalesItemCellView.003", Look.Secondary, new Vector2(10, -58), 132);
        var bonus = Tag(picture, "BonusTag", "SalesItemCellView.004", Look.Warning, new Vector2(10, -106), 132);
        // The picture is 319 wide, and 319 - 104 = 215; the 104 is the tag's width of 94 plus the
        // inset of 10 that the left tags have. The tag is made whatever gift says, and ShowGift
        // decides whether it is seen.
        var giftTag = Tag(picture, "GiftTag", "SalesItemCellView.005", Look.Success, new Vector2(SalesItemScrollerController.CellWidth - 24 - 104, -10), 94);

        // The width of -32 is relative to the stretched parent: on a card 343 wide the line is 311
        // wide, with 16 free on either side.
        Label Line(string lineName, float top, float size, Color color, FontWeight weight = FontWeight.Regular)
        {
            var l = Look.Label(Look.Node(data, lineName, Anchor.StretchTop, new Vector2(0, -top), new Vector2(-32, size + 12)), "", size, color,
                TextAnchor.MiddleLeft, weight, wrap: false);
            l.RaycastTarget = false;
            return l;
        }
        var itemName = Line("ItemName", 324, Look.BodySize, Look.Text, FontWeight.Medium);
        var studio = Line("StudioName", 368, Look.CaptionSize, Look.TextSecondary);

        var counts = Look.Node(data, "Counts", Anchor.StretchTop, new Vector2(0, -414), new Vector2(-32, 40));
        // The number starts 38 after the icon, past its width of 32 and a gap of 6, and is 80
        // wide. One pair thus takes 118, which is why the second can start at 120.
        Label Count(string countName, Icon icon, float at, Color color)
        {
            Look.IconLabel(Look.Node(counts, countName + "Icon", Anchor.Left, new Vector2(at, 0), new Vector2(32, 32)), icon, 28, color).RaycastTarget = false;
            var l = Look.Label(Look.Node(counts, countName, Anchor.Left, new Vector2(at + 38, 0), new Vector2(80, 36)), "0", Look.CaptionSize, Look.TextSecondary,
                TextAnchor.MiddleLeft, wrap: false);
            l.RaycastTarget = false;
            return l;
        }
        var like = Count("Like", Icon.Favorite, 0, Look.Accent);
        var comment = Count("Comment", Icon.ChatBubble, 120, Look.Secondary);

        var priceRow = Look.Node(data, "PriceRow", Anchor.StretchTop, new Vector2(0, -464), new Vector2(-32, 52));
        var acorn = Look.AcornIcon(priceRow, "Acorn", 40);
        Look.Place(acorn, Anchor.Left, Vector2.Zero, new Vector2(40, 40));
        var price = Look.Label(Look.Node(priceRow, "Price", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(50, 0), new Vector2(-50, 48)), "0",
            Look.HeadingSize, Look.Acorn, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        price.RaycastTarget = false;

        GameObject? giftButton = null, giftOn = null;
        Label? giftCount = null;
        Button? giftTap = null;
        if (gift)
        {
            giftButton = Look.Node(data, "GiftButton", Anchor.Bottom, new Vector2(0, 14), new Vector2(SalesItemScrollerController.CellWidth - 32, 60));
            // This box is the resting background and takes the tap. giftOn covers it while gifts
            // remain, and the icon and count are built after giftOn so that they lie above both.
            var off = Look.Box(giftButton, Look.SurfaceTint, 30, touches: true);
            giftOn = Look.Fill(giftButton, "On");
            Look.Box(giftOn, Look.Success, 30).RaycastTarget = false;
            Look.IconLabel(Look.Node(giftButton, "Icon", Anchor.Left, new Vector2(20, 0), new Vector2(36, 36)), Icon.Redeem, 30, Look.Text).RaycastTarget = false;
            giftCount = Look.Label(Look.Node(giftButton, "Count", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(64, 0), new Vector2(-76, 48)), "",
                Look.CaptionSize, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
            giftCount.RaycastTarget = false;
            giftTap = giftButton.AddComponent<Button>(b =>
            {
                b.TargetGraphic = off;
                b.PressedColor = Look.PressTint;
            });
        }

        // The placeholder: the way to put a set on sale.
        var empty = Look.Fill(normal, "Empty", 12);
        Look.Box(empty, Look.Accent.WithAlpha(0.08f), 24).RaycastTarget = false;
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Centre, new Vector2(0, 60), new Vector2(120, 120)), Icon.Add, 110, Look.Accent).RaycastTarget = false;
        var add = Look.Label(Look.Node(empty, "Text", Anchor.StretchMiddle, new Vector2(0, -60), new Vector2(-32, 100)), Look.T(empty, "SalesItemCellView.001"),
            Look.BodySize, Look.Accent, TextAnchor.MiddleCenter, FontWeight.Medium);
        add.RaycastTarget = false;
        add.GameObject.AddComponent<TextSetter>(t => t.key = "SalesItemCellView.001");

        // A blocked seller's or reported set keeps its place, hidden.
        var blockGo = Look.Fill(go, "Block", 12);
        Look.Box(blockGo, Look.SurfaceTint, 24).RaycastTarget = false;
        Look.IconLabel(Look.Node(blockGo, "Icon", Anchor.Centre, new Vector2(0, 50), new Vector2(96, 96)), Icon.VisibilityOff, 84, Look.Divider).RaycastTarget = false;
        var hidden = Look.Label(Look.Node(blockGo, "Text", Anchor.StretchMiddle, new Vector2(0, -50), new Vector2(-32, 80)), Look.T(blockGo, "SalesItemCellView.006"),
            Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleCenter);
        hidden.RaycastTarget = false;
        hidden.GameObject.AddComponent<TextSetter>(t => t.key = "SalesItemCellView.006");
        blockGo.SetActive(false);

        var cell = go.AddComponent<SalesItemCellView>(c =>
        {
            c.row = row;
            c.normal = normal;
            c.block = blockGo;
            c.dataPanel = data;
            c.emptyPanel = empty;
            c.thumbnail = thumb;
            c.studioName = studio;
            c.itemName = itemName;
            c.like = like;
            c.comment = comment;
            c.price = price;
            c.newTag = newTag;
            c.premiumTag = premium;
            c.bonusTag = bonus;
            c.giftTag = giftTag;
            c.giftButton = giftButton;
            c.giftOn = giftOn;
            c.giftCount = giftCount;
        });
        // Connected last, because the handlers belong to the cell component, which exists only
        // from here on.
        open.Clicked += cell.OnClick;
        if (giftTap != null) giftTap.Clicked += cell.OnClickSendGift;
        return cell;
    }
}

/// <summary>The next page of the whole market's sale list, behind the busy veil.</summary>
public sealed class SalesItemListGetter(Component host, DataManager<SalesItemData, int> manager, string type, int categoryNo, int subCategoryNo)
{
    /// <summary>
    /// The page number is read from the manager at the time of the call, so one getter can be used
    /// for page after page: with manager.page at 2 it asks for page 3.
    /// </summary>
    public void Call(Action<List<SalesItemData>> callback, Action? onFailed = null)
    {
        var req = new ReqGetSalesItemsetList { type = type, category = categoryNo, subCategory = subCategoryNo, page = manager.page + 1, count = manager.CountPerPage };
        PageFetch.Next<ResGetSalesItemsetList, SalesItemData, int>(host, manager, veil: true, req, res => callback(res.list), onFailed);
    }
}

/// <summary>The next page of one studio's sale list, behind the busy veil.</summary>
public sealed class StudioSalesItemListGetter(Component host, DataManager<SalesItemData, int> manager, string mid, string type, int category, int subCategory)
{
    /// <summary>
    /// The page asked for follows from the manager passed in, so a studio's list needs a manager of
    /// its own; one shared with another list would carry over that list's page number.
    /// </summary>
    public void Call(Action<List<SalesItemData>> callback, Action? onFailed = null)
    {
        var req = new ReqGetStudioSalesItemsetList
        {
            page = manager.page + 1, count = manager.CountPerPage, hostMid = mid, type = type, category = category, subCategory = subCategory,
        };
        PageFetch.Next<ResGetStudioSalesItemsetList, SalesItemData, int>(host, manager, veil: true, req, res => callback(res.list), onFailed);
    }
}

/// <summary>The clock a sale cell tells a new sale by in one running app: the device's.</summary>
public sealed class SaleClock
{
    /// <summary>
    /// A delegate that can be replaced, so a fixed time can be set for one engine; ClockOf finds
    /// the instance through that engine's AppState.
    /// </summary>
    public Func<long> Now = DateUtil.GetTimestamp;
}
