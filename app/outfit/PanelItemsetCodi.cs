namespace Lumvex.App.Outfit;

/// <summary>The outfits an item set is worn in, on the sale screen: a grid that pages from the service.</summary>
public sealed class PanelItemsetCodi : Component, IItemsetOutfits
{

    [NonCloned] public Activity? activity;
    [NonCloned] public Content? content;
    [Wired] public CodiGridScrollerController codiGridScrollerController = null!;

    protected override void Awake()
    {
        codiGridScrollerController.OnClickCellEvent = OnClickCodi;
        codiGridScrollerController.OnClickLikeEvent = OnChangeLike;
    }

    /// <summary>Starts the grid again, empty, and asks for its first page.</summary>
    public void Init(Content target)
    {
        content = target;
        var grid = codiGridScrollerController;
        grid.Clear();
        grid.Init(Loader);
        grid.Reload();
        grid.LoadFirst(Loader);
    }

    void Loader(Action<List<CodiData>> onPage, Action onFailed)
    {
        if (content == null) return;
        new ItemsetCodiListGetter(this, codiGridScrollerController, content.contentId).Call(onPage, onFailed);
    }

    /// <summary>The outfit alone (no list to step through); the rows redraw when it closes.</summary>
    public void OnClickCodi(Content entry)
    {
        var screen = RecordScreens.Codi.Push(new() { Content = entry });
        if (screen != null) screen.OnClose += _ => codiGridScrollerController.Refresh();
    }

    /// <summary>The new state goes into the entry only; the outfit record stays as loaded.</summary>
    public void OnChangeLike(Content entry, bool isOn) =>
        new LikeSnapWorker { runner = this, codiId = entry.contentId, like = isOn }.Call(entry, () => codiGridScrollerController.Refresh());
}
