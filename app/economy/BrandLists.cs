namespace Lumvex.App.Economy;

/// <summary>A scrolling list of brand shop fronts, 400 a row. Nothing in the app gives it records or a loader.</summary>
public sealed class BrandScrollerController : Component, IRecycledListDelegate
{
    public const float RowHeight = 400, PullPast = 1.01f;

    [NonCloned] public List<BrandData> _data = new();
    [Wired] public RecycledList scroller = null!;
    [Wired] public BrandCellView cellViewPrefab = null!;
    [NonCloned] public bool _loadingNew;
    [NonCloned] public PageLoader<BrandData>? NextLoader;
    public event Action<BrandData>? OnClickCellEvent;

    protected override void Awake()
    {
        _data = new List<BrandData>();
        scroller.Delegate = this;
        scroller.Scrolled += ScrollerScrolled;
        scroller.CellViewWillRecycle += _ => { };
        scroller.ReloadData();
    }

    protected override void OnEnable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    public void Init(List<BrandData> list, PageLoader<BrandData>? loader)
    {
        _data = new List<BrandData>(list);
        NextLoader = loader;
        scroller.ReloadData();
    }

    public void AddRange(List<BrandData> list)
    {
        _data.AddRange(list);
        scroller.ReloadData();
    }

    public int GetNumberOfCells(RecycledList list) => _data.Count;

    public float GetCellViewSize(RecycledList list, int dataIndex) => RowHeight;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewPrefab);
        cell.ClickCellEvent = OnClickCell;
        cell.SetData(dataIndex < _data.Count ? _data[dataIndex] : null);
        return cell;
    }

    /// <summary>A pull past the end raises the flag and nothing more: no loader is called and the flag stays.</summary>
    public void ScrollerScrolled(RecycledList list, Vector2 value, float position)
    {
        if (list.NormalizedScrollPosition >= PullPast && !_loadingNew) _loadingNew = true;
    }

    void OnClickCell(BrandData data) => OnClickCellEvent?.Invoke(data);
}

/// <summary>One shop front of the brand list.</summary>
public sealed class BrandCellView : CellView
{
    [NonCloned] public BrandData? data;
    [Wired] public BrandShop brandShop = null!;
    [NonCloned] public Action<BrandData>? ClickCellEvent;

    public void SetData(BrandData? data)
    {
        this.data = data;
        GameObject.SetActive(data != null);
        if (data != null) brandShop.SetData(data);
    }

    public void OnClickCell()
    {
        if (data != null) ClickCellEvent?.Invoke(data);
    }
}

/// <summary>A brand's shop front: walls, roof and avatar from its folder, the name on the sign, at a third of its size.</summary>
public sealed class BrandShop : Component
{
    public const float Scale = 0.3f;

    [Wired] public WebImage body = null!;
    [Wired] public WebImage roof = null!;
    [Wired] public WebImage avatar = null!;
    [Wired] public Label brandName = null!;

    /// <summary>The picture paths the front asks for: the folder followed directly by each file name.</summary>
    public static (string Body, string Roof, string Avatar) Paths(BrandData data) =>
        (data.path + "shop_body.png", data.path + "shop_top.png", data.path + "avatar.png");

    public void SetData(BrandData data)
    {
        var (b, r, a) = Paths(data);
        Load(body, b);
        Load(roof, r);
        Load(avatar, a);
        if (data.name != null) brandName.SetTextWithEllipsis(data.name, "...", 3);
        Rect.LocalScale = new Vector3(Scale, Scale, 1);
    }

    static void Load(WebImage image, string path)
    {
        image.path = path;
        _ = image.Reload(() =>
        {
            if (image.IsAlive) image.SetNativeSize();
        });
    }
}

/// <summary>One cell of the shop list: its index.</summary>
public sealed class ShopScrollerData
{
    public int index;
}

/// <summary>A fixed list of three shop cells, 214.5 high; a tap only writes a log line.</summary>
public sealed class ShopScrollerController : Component, IRecycledListDelegate
{
    public const float CellHeight = 214.5f;

    [NonCloned] public List<ShopScrollerData> _data = new();
    [Wired] public RecycledList scroller = null!;
    [Wired] public ShopCellView cellViewPrefab = null!;

    protected override void Start()
    {
        _data = [new() { index = 0 }, new() { index = 1 }, new() { index = 2 }];
        scroller.Delegate = this;
        scroller.ReloadData();
    }

    public int GetNumberOfCells(RecycledList list) => _data.Count;

    public float GetCellViewSize(RecycledList list, int dataIndex) => CellHeight;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewPrefab);
        cell.onClickCell = OnClickCell;
        cell.SetData(dataIndex < _data.Count ? _data[dataIndex] : null);
        return cell;
    }

    public static void OnClickCell(ShopScrollerData data) => Log.Info(string.Format("Cell Click {0}", data.index));
}

/// <summary>A shop cell: the template's sprite of its index.</summary>
public sealed class ShopCellView : CellView
{
    [NonCloned] public ShopScrollerData? data;
    [Wired] public Image thumbnail = null!;
    public Sprite?[] sprites = [];
    [NonCloned] public Action<ShopScrollerData>? onClickCell;

    public void SetData(ShopScrollerData? data)
    {
        this.data = data;
        GameObject.SetActive(data != null);
        if (data == null) return;
        if (data.index >= 0 && data.index < sprites.Length) thumbnail.Sprite = sprites[data.index];
    }

    public void OnClickCell()
    {
        if (data != null) onClickCell?.Invoke(data);
    }
}
