using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Overlay;

namespace Lumvex.App.Outfit;

/// <summary>Asks for the next page of the outfits wearing one item set; the page and count go into the list.</summary>
public sealed class ItemsetCodiListGetter
{
    public Component? runner;
    public DataManager<CodiData, int>? manager;
    public int itemsetId;

    public void Call(Action<List<CodiData>> callback, Action? onFailed = null)
    {
        if (runner == null || !runner.IsAlive || manager == null) return;
        var m = manager;
        var req = new ReqGetItemsetCodiList { page = m.page + 1, count = m.CountPerPage, itemsetId = itemsetId };
        runner.StartTask(req.Post<ResGetItemsetCodiList>(res =>
        {
            m.SetPage(res.page, res.count);
            callback(res.list);
        }, error =>
        {
            ToastManager.MakeToast(string.IsNullOrEmpty(error) ? "error" : error);
            onFailed?.Invoke();
        }));
    }
}
