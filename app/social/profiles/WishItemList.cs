/*
 * Shows the item sets a user wears as picture tiles, either in a grid or in recycled rows of four.
 * WishItemListController clones its template once per set and rebuilds the grid at each Init,
 * while WishItemScrollerController has RowWishItemCellView refill the tiles of a row. In both,
 * WishItemCellView.SetData fills the tile and picks its badges, and OnClick opens the sale or the
 * gacha. The static build methods make the nodes and wire the fields, so they have to run before
 * Init.
 */
namespace Lumvex.App.Social.Profiles;

/// <summary>The item sets a user wears, one tile each in wearing order, with an empty message when there are none.</summary>
public sealed class WishItemListController : Component
{
    [NonCloned] public User? _user;
    [NonCloned] public List<ItemSetData> list = new();
    [Wired] public WishItemCellView template = null!;
    [Wired] public GameObject emptyMessage = null!;
    [Wired] public RectTransform content = null!;
    public event Action<ItemSetData, bool>? OnClickWishEvent;

    /// <summary>
    /// Can be called again for another user, as Rebuild clears the old tiles. The user and the list
    /// are set first because Rebuild reads both; a user without a wearingList gets an empty list
    /// and the hint.
    /// </summary>
    public void Init(User user)
    {
        _user = user;
        list = user.wearingList?.ToItemSets() ?? new List<ItemSetData>();
        Rebuild();
        emptyMessage.SetActive(list.Count == 0);
    }

    void Rebuild()
    {
        // ToList takes a copy, since destroying a child changes the collection being walked. The
        // old tiles go at once, so Tiles finds only the new ones afterwards.
        foreach (var child in content.GameObject.Children.ToList()) GameObject.DestroyImmediate(child);
        foreach (var set in list)
        {
            var tile = GameObject.Instantiate(template.GameObject, content.GameObject).GetComponent<WishItemCellView>()!;
            tile.GameObject.SetActive(true);
            tile.SetData(_user, set);
        }
    }

    /// <summary>The tiles made, in order.</summary>
    public IEnumerable<WishItemCellView> Tiles =>
        content.GameObject.Children.Select(c => c.GetComponent<WishItemCellView>()).OfType<WishItemCellView>();

    public void Refresh()
    {
        foreach (var tile in Tiles) tile.Refresh();
    }

    /// <summary>
    /// Passes the set and its state on to the subscribers of OnClickWishEvent; without any it does
    /// nothing.
    /// </summary>
    public void OnClickCell(ItemSetData data, bool isOn) => OnClickWishEvent?.Invoke(data, isOn);

    protected override void OnEnable() => content.GameObject.SetActive(true);

    protected override void OnDisable()
    {
        // During teardown the tiles' node may be destroyed before this component is disabled.
        if (content.GameObject.IsAlive) content.GameObject.SetActive(false);
    }
}

/// <summary>One worn item set: picture, name and the badge of how the shown user came by it; a tap opens its sale.</summary>
public sealed class WishItemCellView : CellView
{
    /// <summary>
    /// Also used for the grid's cells, the recycled rows and, in WearingView, the height of the
    /// scrolled content, so a new size reaches them all.
    /// </summary>
    public const float TileWidth = 160, TileHeight = 220;

    [NonCloned] public User? user;
    [NonCloned] public ItemSetData? data;
    [Wired] public WebImage thumbnail = null!;
    [Wired] public Label itemName = null!;
    /// <summary>
    /// The names of these fields are the badge ids: SetData compares nameof with the strings from
    /// Badges. Renaming a field without its string there would leave that badge hidden.
    /// </summary>
    [Wired] public GameObject customized = null!, purchased = null!, onsale = null!, sr = null!, r = null!, n = null!;

    public void SetData(User? user, ItemSetData? data)
    {
        this.user = user;
        this.data = data;
        // Null data hides the tile and leaves its old picture and texts in place; the next set
        // overwrites them.
        GameObject.SetActive(data != null);
        if (data == null) return;
        thumbnail.path = data.thumbnail_1x ?? "";
        var picture = thumbnail;
        // Not awaited, so the name and badges appear before the picture; the aspect is set only
        // once the picture is in.
        _ = picture.Reload(() => picture.preserveAspect = true);
        itemName.Text = data.name ?? "";
        var badges = Badges(user?.mid, data);
        customized.SetActive(badges.Contains(nameof(customized)));
        purchased.SetActive(badges.Contains(nameof(purchased)));
        onsale.SetActive(badges.Contains(nameof(onsale)));
        sr.SetActive(badges.Contains(nameof(sr)));
        r.SetActive(badges.Contains(nameof(r)));
        n.SetActive(badges.Contains(nameof(n)));
    }

    /// <summary>The badges a set shows on the profile of <paramref name="mid"/>, by their field names.</summary>
    public static string[] Badges(string? mid, MstItemSet set)
    {
        // Making and buying are tested separately, so a set can carry two badges: a gacha set of
        // rarity "S" that this user made and bought, now on sale, gives "onsale" and "sr". With
        // neither, the array is empty.
        var made = set.isCustomizedBy(mid);
        var bought = set.isPurchasedBy(mid);
        var list = new List<string>();
        // A set the user made gets one of the two, never both.
        if (made) list.Add(set.isOnSale ? "onsale" : "customized");
        if (bought && !set.isGacha) list.Add("purchased");
        // A gacha set shows its rarity in place of "purchased"; a null or unlisted rarity adds
        // nothing.
        if (bought && set.isGacha)
            switch (set.rarity)
            {
                case "S": list.Add("sr"); break;
                case "R": list.Add("r"); break;
                case "N": list.Add("n"); break;
            }
        return [.. list];
    }

    public void Refresh() { }

    public void OnClick()
    {
        var set = data;
        if (set == null) return;
        var mid = user?.mid;
        // The same two tests as in Badges: a set this user neither made nor bought ignores the
        // tap.
        if (!set.isCustomizedBy(mid) && !set.isPurchasedBy(mid)) return;
        if (!set.isOnSale)
        {
            DialogOk.Show(StringManager.Of(Engine).Get("common.not_onsale"), null, "OK");
            return;
        }
        // The gacha screen is opened by the gacha's id wrapped as content, the sales screen by the
        // set itself.
        if (set.isGacha) RecordScreens.GachaPlay.Push(new() { Content = new FakeContent("gacha", set.gachaId) });
        else RecordScreens.SalesItem.Push(new() { Content = set });
    }

    /// <summary>A tile 160 wide: the picture on a tinted square, the name under it, a badge in the corner.</summary>
    public static WishItemCellView BuildTemplate(GameObject parent)
    {
        const float w = TileWidth, h = TileHeight;
        var go = Look.Node(parent, "WishItem", Anchor.Centre, Vector2.Zero, new Vector2(w, h));
        var square = Look.Node(go, "Square", Anchor.Top, Vector2.Zero, new Vector2(w, w));
        Look.Box(square, Look.Surface, 24, touches: true).Shadow = true;
        var pic = Look.Fill(square, "Thumbnail", 12);
        // The picture covers most of the square, so it must let taps through to the square that
        // takes them.
        pic.AddComponent<Image>().RaycastTarget = false;
        var web = pic.AddComponent<WebImage>();
        web.SetDefault();
        // Two lines at most; a longer name is cut at a word.
        var name = Look.Label(Look.Node(go, "Name", Anchor.StretchBottom, Vector2.Zero, new Vector2(-8, 52)),
            "", Look.BadgeSize, Look.Text, TextAnchor.UpperCenter);
        name.LineSpacing = 1.2f;
        name.Overflow = TextOverflow.Cut;
        GameObject Badge(string nodeName, string key, Color color)
        {
            var b = Look.Node(square, nodeName, Anchor.TopRight, new Vector2(-6, -6), new Vector2(80, 30));
            Look.Box(b, color, 15);
            Look.Label(Look.Fill(b, "Text"), Look.T(b, key), 18, Look.Surface, TextAnchor.MiddleCenter, FontWeight.Medium, wrap: false)
                .GameObject.AddComponent<TextSetter>(t => t.key = key);
            // Starts hidden, so a tile shows no badge until SetData has decided.
            b.SetActive(false);
            return b;
        }
        var onsale = Badge("OnSale", "WishItem.001", Look.Accent);
        var customized = Badge("Customized", "WishItem.002", Look.Secondary);
        var purchased = Badge("Purchased", "WishItem.003", Look.Success);
        var sr = Badge("SR", "WishItem.004", Look.Warning);
        var r = Badge("R", "WishItem.005", Look.Secondary);
        var n = Badge("N", "WishItem.006", Look.TextSecondary);
        // The action is empty because the view does not exist yet; OnClick is attached below, once
        // AddComponent has returned it.
        var button = Look.Tappable(square, () => { }, Look.PressTint);
        var view = go.AddComponent<WishItemCellView>(c =>
        {
            c.thumbnail = web;
            c.itemName = name;
            c.onsale = onsale;
            c.customized = customized;
            c.purchased = purchased;
            c.sr = sr;
            c.r = r;
            c.n = n;
        });
        button.Clicked += view.OnClick;
        return view;
    }

    /// <summary>The list of tiles under a hint that shows while the user wears nothing.</summary>
    public static WishItemListController BuildList(GameObject parent, GameObject templates)
    {
        // The height of 720 is only a start: WearingView.FitContent sets it from the number of
        // rows.
        var content = Look.Node(parent, "Tiles", Anchor.StretchTop, new Vector2(0, -Look.Gap), new Vector2(-2 * Look.Margin, 720));
        var grid = content.AddComponent<GridLayoutGroup>(g =>
        {
            g.CellSize = new Vector2(TileWidth, TileHeight);
            // FitContent counts the same 16 for each row, so change both together. Five sets make
            // two rows: 2 × (220 + 16) + 40 = 512.
            g.Spacing = new Vector2(12, 16);
        });
        _ = grid;
        var empty = Look.Node(parent, "Empty", Anchor.Top, new Vector2(0, -120), new Vector2(560, 200));
        Look.IconLabel(Look.Node(empty, "Icon", Anchor.Top, Vector2.Zero, new Vector2(110, 110)), Icon.Checkroom, 88, Look.Divider);
        Look.Label(Look.Node(empty, "Text", Anchor.StretchBottom, Vector2.Zero, new Vector2(0, 70)), Look.T(empty, "WishItem.007"),
            Look.BodySize, Look.TextSecondary).GameObject.AddComponent<TextSetter>(t => t.key = "WishItem.007");
        empty.SetActive(false);
        // Kept under the templates node, outside the tiles' holder, so Rebuild does not destroy it
        // with the old tiles.
        var template = BuildTemplate(templates);
        return parent.AddComponent<WishItemListController>(c =>
        {
            c.template = template;
            c.emptyMessage = empty;
            c.content = content.Rect;
        });
    }
}

/// <summary>The recycled four-a-row variant of the worn list; no screen fills it.</summary>
public sealed class WishItemScrollerController : CommonScrollController<RowWishItemCellView, ItemSetData, int>
{
    public const int PerRow = 4;
    public const float RowHeight = 280;

    public event Action<ItemSetData, bool>? OnClickWishEvent;

    protected override void Awake()
    {
        // Set before base.Awake so that GetNumberOfCells has a list to count even before Init.
        datas = new List<ItemSetData>();
        base.Awake();
    }

    public void Init(List<ItemSetData> list)
    {
        // A copy, so later changes to the caller's list show only after another Init.
        datas = new List<ItemSetData>(list);
        Reload();
        EnableEmptyMessage(true);
    }

    /// <summary>
    /// Rounds up, so a part-filled row counts: 0 sets give 0 rows, 4 give 1 and 5 give 2.
    /// </summary>
    public override int GetNumberOfCells(RecycledList list) => (datas.Count + PerRow - 1) / PerRow;

    public override float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var row = list.GetCellView(cellViewTemplate!);
        // Assigned, not added, because the row may be a reused one and would otherwise report a
        // tap several times.
        row.ClickWishEvent = (d, on) => OnClickWishEvent?.Invoke(d, on);
        // Turns the row number into the index of its first set: row 2 starts at set 8.
        row.SetData(datas, dataIndex * PerRow);
        return row;
    }

    public override void CellViewWillRecycle(RowWishItemCellView cell) { }

    /// <summary>The list on its own scroller, rows of four tiles, with the worn list's empty hint.</summary>
    public static WishItemScrollerController Build(GameObject parent, GameObject templates)
    {
        var scroller = Controls.RecycledList(parent, ListDirection.Vertical, name: "WishRows");
        Look.Stretch(scroller.GameObject, Look.Margin, Look.Margin, Look.Gap, 0);
        var empty = Look.Node(parent, "WishEmpty", Anchor.Top, new Vector2(0, -120), new Vector2(560, 200));
        Look.Label(Look.Fill(empty, "Text"), Look.T(empty, "WishItem.007"), Look.BodySize, Look.TextSecondary)
            .GameObject.AddComponent<TextSetter>(t => t.key = "WishItem.007");
        empty.SetActive(false);
        // 4 × (160 + 12) = 688 wide, a gap after the last tile included; the row height of 280
        // leaves 60 beyond the tile's 220.
        var rowGo = Look.Node(templates, "WishRow", Anchor.Centre, Vector2.Zero, new Vector2(PerRow * (WishItemCellView.TileWidth + 12), RowHeight));
        var tiles = new WishItemCellView[PerRow];
        for (var k = 0; k < PerRow; k++)
        {
            tiles[k] = WishItemCellView.BuildTemplate(rowGo);
            // With the pivot on the left edge, x is where a tile starts: 0, 172, 344 and 516.
            Look.Place(tiles[k].GameObject, Anchor.Left.WithPivot(0, 0.5f), new Vector2(k * (WishItemCellView.TileWidth + 12), 0),
                new Vector2(WishItemCellView.TileWidth, WishItemCellView.TileHeight));
        }
        var row = rowGo.AddComponent<RowWishItemCellView>(r => r.itemCellViews = tiles);
        return parent.AddComponent<WishItemScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = row;
            c.emptyMessage = empty;
        });
    }
}

/// <summary>A row of four worn-item tiles, each filled with its set of the list.</summary>
public sealed class RowWishItemCellView : CellView
{
    public WishItemCellView[] itemCellViews = [];
    [NonCloned] public Action<ItemSetData, bool>? ClickWishEvent;
    [NonCloned] public User? user;

    public void SetData(List<ItemSetData> list, int first)
    {
        // Visits every tile, also past the end of the list, so a reused row keeps no old set. With
        // 6 sets, row 1 starts at 4: two tiles show sets 4 and 5, the other two get null and hide.
        for (var k = 0; k < itemCellViews.Length; k++)
        {
            var i = first + k;
            itemCellViews[k].SetData(user, i < list.Count ? list[i] : null);
        }
    }
}

