namespace Lumvex.App.Outfit;

/// <summary>The outfits made with the studio's items, loaded on the first showing.</summary>
public sealed class PanelStudioCodi : Panel
{

    [NonCloned] public bool inited;
    [Wired] public CodiGridScrollerController codiGridScrollerController = null!;

    protected override void Awake()
    {
        codiGridScrollerController.OnClickCellEvent = OnClickCodi;
        codiGridScrollerController.OnClickLikeEvent = OnChangeLike;
    }

    protected override void OnEnable()
    {
        if (inited || owner == null) return;
        inited = true;
        var grid = codiGridScrollerController;
        grid.Init(GetCodiList);
        grid.LoadFirst(GetCodiList);
    }

    public void GetCodiList(Action<List<CodiData>> callback, Action onFailed) =>
        new StudioCodiListGetter(this, codiGridScrollerController, owner?.mid ?? "").Call(callback, onFailed);

    public void OnClickCodi(Content content)
    {
        var screen = RecordScreens.Codi.Push(new() { Content = content });
        if (screen != null) screen.OnClose = _ => codiGridScrollerController.Refresh();
    }

    public void OnChangeLike(Content content, bool on) =>
        new LikeSnapWorker { runner = this, like = on, codiId = content.id }.Call(content, () => codiGridScrollerController.Refresh());
}

/// <summary>Asks for the next page of the outfits wearing sets a user made, with the busy veil.</summary>
public sealed class StudioCodiListGetter(Component runner, DataManager<CodiData, int> manager, string mid) : CodiPageGetter(runner, manager)
{
    public readonly string mid = mid;

    protected override Lumvex.App.Service.Api.ReqPage Request(int page, int count) => new ReqGetStudioCodiList { page = page, count = count, customizerMid = mid };
}

/// <summary>Gives the studio's panel door the outfits made with a studio's items, so the studio screen shows them without naming these types.</summary>
public static class StudioOutfitsHandOver
{
    public static void Register(Engine.Engine engine) => StudioPanelDoor.Of(engine).Outfits = CodiPanel;

    static Panel CodiPanel(GameObject body)
    {
        var go = Look.Fill(body, "PanelStudioCodi");
        var (list, empty) = Panel.ListWithEmptyNote(go, "Outfits", Icon.Checkroom, "StudioView.015");
        var grid = CodiGridScrollerController.Attach(go, list, empty);
        var panel = go.AddComponent<PanelStudioCodi>(p => p.codiGridScrollerController = grid);
        go.SetActive(false);
        return panel;
    }
}
