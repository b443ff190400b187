namespace Lumvex.App.Worlds.Portal;

/// <summary>A banner of the plain carousel: one built-in picture.</summary>
[Serializable]
public sealed class BannerData
{
    public Sprite? sprite;
}

/// <summary>A banner of the portal: one built-in picture.</summary>
[Serializable]
public sealed class PortalBannerData
{
    public Sprite? sprite;
}

/// <summary>A portal cell: its picture shows the record's sprite.</summary>
public sealed class PortalBannerCell : BannerCell
{
    [Wired] public Image image = null!;
    [NonCloned] public PortalBannerData? data;

    public void SetData(PortalBannerData data)
    {
        this.data = data;
        image.Sprite = data.sprite;
    }
}

/// <summary>The portal's carousel host: 850 x 500 cells of built-in pictures, set up when it is made.</summary>
public sealed class PortalBannerController : Component, IBannerDelegate
{
    public static readonly Vector2 CellSize = new(850, 500);

    [Wired] public Banner banner = null!;
    [Wired] public PortalBannerCell cellSample = null!;
    public List<PortalBannerData> datas = new();

    protected override void Awake()
    {
        cellSample.GameObject.SetActive(false);
        banner.Delegate = this;
    }

    public int GetCellCount() => datas.Count;

    public Vector2 GetCellSize() => CellSize;

    public BannerCell GetCell(int index)
    {
        var copy = GameObject.Instantiate(cellSample.GameObject).GetComponent<PortalBannerCell>()!;
        copy.SetData(datas[index]);
        copy.GameObject.SetActive(true);
        return copy;
    }
}

/// <summary>
/// A plain carousel host: 750 x 622 cells, each a hidden copy of its template with nothing set on it; it becomes
/// the carousel's delegate on its first frame.
/// </summary>
public sealed class BannerController : Component, IBannerDelegate
{
    public static readonly Vector2 CellSize = new(750, 622);

    [Wired] public Banner banner = null!;
    [Wired] public BannerCell cellSample = null!;
    public List<BannerData> datas = new();

    protected override void Start()
    {
        cellSample.GameObject.SetActive(false);
        banner.Delegate = this;
    }

    public int GetCellCount() => datas.Count;

    public Vector2 GetCellSize() => CellSize;

    public BannerCell GetCell(int index) => GameObject.Instantiate(cellSample.GameObject).GetComponent<BannerCell>()!;
}
