/*
 * Requests the item sets worn in an outfit, lists them in rows, and turns a tap on a row into the
 * screen that suits the set. The getter reports through callbacks, while the list takes its
 * records from the loader passed to Init and gives each row its record along with the outfit's id.
 * The row keeps both, because Target needs them when the tap comes. The two Build methods assemble
 * the layout in code: the list's makes one template row under an inactive parent, and SetData
 * fills the rows the list shows.
 */
namespace Lumvex.App.Outfit;

/// <summary>The item sets worn in one outfit, in one request; blocked sellers' and reported sets are already left out.</summary>
public sealed class CodiItemListGetter
{
    public Component? runner;
    public int coordinationId;

    public void Call(Action<List<CodiItemData>>? callback, Action? onFailed = null)
    {
        // With no live runner neither callback is called, so a caller must not count on an answer.
        if (runner == null || !runner.IsAlive) return;
        Loader.On(runner.Engine, true);
        runner.StartTask(new ReqGetCodiItemsetList { coordinationId = coordinationId }.Post<ResGetCodiItemsetList>(res =>
        {
            // Both outcomes turn the loader off before anything else, so it is already down when
            // the callback or the toast runs.
            Loader.Off(runner.Engine);
            callback?.Invoke(res.list);
        }, error =>
        {
            Loader.Off(runner.Engine);
            ToastManager.MakeToast(runner.Engine, string.IsNullOrEmpty(error) ? "error" : error);
            onFailed?.Invoke();
        }));
    }
}

/// <summary>
/// The worn-item list of the outfit screen: one row a set. The loader never records a page, so the list is
/// complete after its first answer and never asks for more.
/// </summary>
public sealed class OutfitItemScrollerController : CommonScrollController<OutfitItemCellView, CodiItemData, int>
{
    public const float RowHeight = 150;

    public int codiId;

    public void Init(int codiId, PageLoader<CodiItemData>? loader)
    {
        // The id is stored before Reload, since GetCellView passes it to the rows drawn from then
        // on.
        this.codiId = codiId;
        Init(loader);
        Reload();
        // Comes after Reload, so the list starts without the empty message whatever the reload did
        // to it.
        EnableEmptyMessage(false);
    }

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate ?? throw new InvalidOperationException("worn items: no cell template"));
        cell.SetData(codiId, datas[dataIndex]);
        return cell;
    }

    public override void CellViewWillRecycle(OutfitItemCellView cell) => cell.icon.Stop();

    internal static OutfitItemScrollerController Build(GameObject parent, float width)
    {
        var go = Look.Fill(parent, "Worn Items");
        var list = Controls.RecycledList(go, ListDirection.Vertical, name: "Items");
        Look.Stretch(list.GameObject);
        list.PaddingStart = 8;
        list.PaddingEnd = 24;
        // The inactive parent keeps the template row itself off the screen.
        var templates = new GameObject("Templates", go);
        templates.SetActive(false);
        var cell = OutfitItemCellView.Build(templates, width);
        var empty = Look.Node(go, "Empty", Anchor.Top, new Vector2(0, -40), new Vector2(width - 48, 120));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(64, 64)), Icon.Checkroom, 56, Look.Divider);
        var text = Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 48)),
            Look.T(empty, "CodiView.004"), Look.CaptionSize, Look.TextSecondary);
        text.GameObject.AddComponent<TextSetter>(t => t.key = "CodiView.004");
        return go.AddComponent<OutfitItemScrollerController>(c =>
        {
            c.scroller = list;
            c.cellViewTemplate = cell;
            c.emptyMessage = empty;
            // Uses the same anchor, offset and width as the empty message, so the two would
            // overlap if shown together.
            c.failedMessage = ListFailure.Build(go, Anchor.Top, new Vector2(0, -40), width - 48);
        });
    }
}

/// <summary>One worn set: its picture with the rarity badge, name, seller and, when on sale, its price.</summary>
public sealed class OutfitItemCellView : CellView
{
    public int codiId;
    [NonCloned] public CodiItemData? data;
    [Wired] public WebImage icon = null!;
    [Wired] public Label itemName = null!;
    [Wired] public Label seller = null!;
    [Wired] public GameObject priceTag = null!;
    [Wired] public Label price = null!;
    [Wired] public GameObject sr = null!;
    [Wired] public GameObject r = null!;
    [Wired] public GameObject n = null!;
    [Wired] public Button button = null!;

    /// <summary>
    /// Groups thousands the same way in every locale: 12500 gives "12,500", and 0 gives "0".
    /// </summary>
    public static string PriceText(int price) => price.ToString("#,0", CultureInfo.InvariantCulture);

    public void SetData(int codiId, CodiItemData record)
    {
        this.codiId = codiId;
        data = record;
        icon.path = record.thumbnail_1x ?? "";
        var view = icon;
        _ = view.Reload(() => view.preserveAspect = true);
        // The match is exact, so a null or other rarity leaves all three badges off. Each badge is
        // set on every fill, because a reused row still shows the last record's.
        sr.SetActive(record.rarity == "S");
        r.SetActive(record.rarity == "R");
        n.SetActive(record.rarity == "N");
        itemName.SetTextWithEllipsis(record.name ?? "", "...", 3);
        seller.SetTextWithEllipsis(record.sellerNickname ?? "", "...", 3);
        priceTag.SetActive(record.isOnSale);
        price.Text = PriceText(record.currentPrice);
    }

    /// <summary>The screen and bundle a tap opens, by the set's sale state.</summary>
    public static ScreenCall Target(int codiId, CodiItemData record)
    {
        // The sale state is tested first, so a set that is not on sale opens CustomizedItem even
        // when it has a gachaId, and no outfit id goes along. This branch and the market one write
        // contentType into the shared record, so calling Target is not free of side effects.
        if (!record.isOnSale)
        {
            record.contentType = "itemset";
            return RecordScreens.CustomizedItem.With(new() { Content = record });
        }
        // Reached only by sets on sale. With gachaId 7 in outfit 42 the screen gets
        // FakeContent("gacha", 7) and CodiId 42, and the record stays unchanged; a gachaId of 0
        // falls through to the market screen.
        if (record.gachaId != 0)
            return RecordScreens.GachaPlay.With(new() { Content = new FakeContent("gacha", record.gachaId), CodiId = codiId });
        record.contentType = "market";
        return RecordScreens.SalesItem.With(new() { Content = record, CodiId = codiId });
    }

    public void OnClick()
    {
        if (data == null) return;
        var open = Target(codiId, data);
        Log.Info($"worn item: {data.itemsetId} of outfit {codiId} opens {open.Key}");
        open.Push();
    }

    /// <summary>
    /// Fits the card's height: the row's 150 less insets of 8 and 8 leaves 134, and 118 keeps 8
    /// free above and below.
    /// </summary>
    const float Thumb = 118;

    internal static OutfitItemCellView Build(GameObject parent, float width)
    {
        var go = Look.Node(parent, "Worn Item", Anchor.Centre, Vector2.Zero, new Vector2(width, RowHeightOf()));
        var card = Look.Fill(go, "Card", 16, 16, 8, 8);
        Look.Box(card, Look.Surface, 24, touches: true);
        var frame = Look.Node(card, "Frame", Anchor.Left, new Vector2(8, 0), new Vector2(Thumb, Thumb));
        Look.Box(frame, Look.SurfaceTint, 20);
        var pictureGo = Look.Fill(frame, "Thumbnail", 6);
        // The picture takes no touches, leaving them to the card, whose box is made with touches
        // on.
        pictureGo.AddComponent<Image>(i => i.RaycastTarget = false);
        var picture = pictureGo.AddComponent<WebImage>();
        // All three badges sit on the same corner of the frame and start off, so SetData must turn
        // on no more than one.
        GameObject Badge(string name, string letter, Color color)
        {
            var b = Look.Node(frame, name, Anchor.TopLeft, new Vector2(-4, 4), new Vector2(40, 32));
            Look.Box(b, color, 16);
            Look.Label(Look.Fill(b, "Letter"), letter, Look.CaptionSize - 4, Color.White, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false);
            b.SetActive(false);
            return b;
        }
        var sr = Badge("S", "S", Look.Warning);
        var r = Badge("R", "R", Look.Secondary);
        var n = Badge("N", "N", Look.TextSecondary);
        var left = 8 + Thumb + 16;
        // What remains beside the picture: the card's side insets (32), the text's start (142) and
        // a right margin of 12 come off the width. A row 720 wide leaves 534.
        var text = width - 32 - left - 12;
        var name = Look.Label(Look.Node(card, "Name", Anchor.TopLeft, new Vector2(left, -14), new Vector2(text, 40)),
            "", Look.BodySize - 2, Look.Text, TextAnchor.MiddleLeft, FontWeight.Medium);
        var by = Look.Label(Look.Node(card, "Seller", Anchor.TopLeft, new Vector2(left, -52), new Vector2(text, 36)),
            "", Look.CaptionSize, Look.TextSecondary, TextAnchor.MiddleLeft);
        // One line each: a longer text wraps out of the box, so the ellipsis cuts it where the first line ends.
        name.Overflow = by.Overflow = TextOverflow.Cut;
        var tag = Look.Node(card, "Price", Anchor.BottomLeft, new Vector2(left, 12), new Vector2(150, 40));
        Look.Box(tag, Look.Accent.WithAlpha(0.14f), 20);
        var acorn = Look.AcornIcon(tag, "Acorn", 28);
        Look.Place(acorn, Anchor.Left, new Vector2(10, 0), acorn.Rect.SizeDelta);
        // Starts at 44 to clear the acorn, and the -50 is taken from the tag's width: 150 leaves
        // 100 for the number, ending 6 short of the edge.
        var amount = Look.Label(Look.Node(tag, "Amount", Anchor.StretchMiddle.WithPivot(0, 0.5f), new Vector2(44, 0), new Vector2(-50, 36)),
            "0", Look.CaptionSize, Look.AccentPressed, TextAnchor.MiddleLeft, FontWeight.Medium, wrap: false);
        tag.SetActive(false);
        // Made with an empty action because the cell that handles the tap does not exist yet; its
        // OnClick is attached below, once the component is there.
        var tap = Look.Tappable(card, () => { }, Look.PressTint);
        // Bound to the row's own method, so each copy the list makes taps itself (a closure would keep the template).
        var cell = go.AddComponent<OutfitItemCellView>(c =>
        {
            c.button = tap;
            c.icon = picture;
            c.itemName = name;
            c.seller = by;
            c.priceTag = tag;
            c.price = amount;
            c.sr = sr;
            c.r = r;
            c.n = n;
        });
        tap.Clicked += cell.OnClick;
        return cell;
    }

    static float RowHeightOf() => OutfitItemScrollerController.RowHeight;
}
