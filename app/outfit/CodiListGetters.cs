namespace Lumvex.App.Outfit;

/// <summary>
/// One page of an outfit list under the busy veil: page = the model's last + 1, count = its page size; the
/// reply's page and count go back into the model. A failure is a toast and the failure continuation, so the
/// list asks again at its next scroll to the end.
/// </summary>
public abstract class CodiPageGetter(Component runner, DataManager<CodiData, int> manager)
{
    public readonly Component runner = runner;
    public readonly DataManager<CodiData, int> manager = manager;

    protected abstract ReqPage Request(int page, int count);

    public void Call(Action<List<CodiData>> callback, Action? onFailed = null)
    {
        var req = Request(manager.page + 1, manager.CountPerPage);
        PageFetch.Next<ResCodiPage, CodiData, int>(runner, manager, veil: true, (ok, failed) => Send(req, ok, failed), res => callback(res.list), onFailed);
    }

    static System.Collections.IEnumerator Send(ReqPage req, Action<ResCodiPage> ok, Action<string?> failed) => req switch
    {
        ReqGetRecommendCodiList r => r.Post<ResGetRecommendCodiList>(ok, failed),
        ReqGetAllCodiList r => r.Post<ResGetAllCodiList>(ok, failed),
        ReqGetCodiList r => r.Post<ResGetCodiList>(ok, failed),
        ReqGetStudioCodiList r => r.Post<ResGetStudioCodiList>(ok, failed),
        ReqGetItemsetCodiList r => r.Post<ResGetItemsetCodiList>(ok, failed),
        _ => throw new InvalidOperationException("no outfit page request " + req.GetType().Name),
    };

    /// <summary>The loader a list model pages with: a fresh getter for every page.</summary>
    public PageLoader<CodiData> AsLoader() => (onPage, onFailed) => Call(onPage, onFailed);
}

/// <summary>Everyone's outfits: "recommend" asks the recommendation list, any other type the list of that type.</summary>
public sealed class AllCodiListGetter(Component runner, DataManager<CodiData, int> manager, string type) : CodiPageGetter(runner, manager)
{
    public const string Recommend = "recommend";
    public readonly string type = type;

    protected override ReqPage Request(int page, int count) => type == Recommend
        ? new ReqGetRecommendCodiList { page = page, count = count }
        : new ReqGetAllCodiList { page = page, count = count, type = type };
}

/// <summary>One user's outfits.</summary>
public sealed class CodiListGetter(Component runner, DataManager<CodiData, int> manager, string mid) : CodiPageGetter(runner, manager)
{
    public readonly string mid = mid;

    protected override ReqPage Request(int page, int count) => new ReqGetCodiList { page = page, count = count, mid = mid };
}

/// <summary>The outfits one item set is worn in.</summary>
public sealed class ItemsetCodiListGetter(Component runner, DataManager<CodiData, int> manager, int itemsetId) : CodiPageGetter(runner, manager)
{
    public readonly int itemsetId = itemsetId;

    protected override ReqPage Request(int page, int count) => new ReqGetItemsetCodiList { page = page, count = count, itemsetId = itemsetId };
}
