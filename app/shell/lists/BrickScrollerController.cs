/*
 * Two independent helpers for scroll views: one answers a recycled list's questions about count,
 * size and cell with fixed values, the other turns a horizontal scroll position into the
 * visibility of two arrows.
 */
namespace Lumvex.App.Shell.Lists;

/// <summary>A fixed decorative list of ten bricks beside a grid; taller bricks for gachas.</summary>
public sealed class BrickScrollerController : Component, IRecycledListDelegate
{
    public const int Count = 10;
    public const float ItemHeight = 358, GachaHeight = 410;
    [Wired] public RecycledList scroller = null!;
    [Wired] public CellView cellViewTemplate = null!;
    public bool gacha;

    protected override void Awake()
    {
        // Set before the reload, so the list has its source of counts, sizes and cells when it
        // rebuilds.
        scroller.Delegate = this;
        scroller.ReloadData();
    }

    protected override void OnEnable()
    {
        if (scroller.IsAlive) scroller.GameObject.SetActive(true);
    }

    protected override void OnDisable()
    {
        // At teardown the list may already be destroyed, hence the check.
        if (scroller.IsAlive) scroller.GameObject.SetActive(false);
    }

    /// <summary>Puts the bricks back at the start.</summary>
    public void Init()
    {
        scroller.Container.AnchoredPosition = Vector2.Zero;
    }

    public int GetNumberOfCells(RecycledList list) => Count;

    public float GetCellViewSize(RecycledList list, int dataIndex) => gacha ? GachaHeight : ItemHeight;

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex) =>
        list.GetCellView(cellViewTemplate);
}

/// <summary>Shows the "more" arrows of a horizontal scroll view at the sides that have more to show.</summary>
public sealed class ScrollerManager : Component
{
    [NonCloned] public ScrollRect? _scroller;
    public GameObject? moreL;
    public GameObject? moreR;

    protected override void OnEnable()
    {
        // Subscribing together with the lookup keeps a second enable from adding the handler
        // twice; the subscription outlasts a disable and ends in OnDestroy.
        if (_scroller == null)
        {
            _scroller = GetComponent<ScrollRect>();
            if (_scroller != null) _scroller.ValueChanged += OnValueChanged;
        }
        // The argument is ignored; this sets the arrows from the current position before any
        // scrolling.
        OnValueChanged(Vector2.Zero);
    }

    protected override void OnDestroy()
    {
        if (_scroller != null) _scroller.ValueChanged -= OnValueChanged;
    }

    public void OnValueChanged(Vector2 position)
    {
        if (_scroller == null) return;
        var x = _scroller.HorizontalNormalizedPosition;
        // The small margin absorbs rounding at the ends: 0 shows only the right arrow, 0.5 both, 1
        // only the left.
        moreL?.SetActive(x > 0.001f);
        moreR?.SetActive(x < 0.999f);
    }
}
