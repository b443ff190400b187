/*
 * Checks how DialogSellableList reacts to its first page, and to a click on next with nothing
 * chosen. The constructor registers the selling templates before the dialog is shown, Page builds
 * the canned reply, and ItemRig holds the fake server that records the request. Empty, three-set
 * and failed replies run through one path, so the checks on the button and the callback cover all
 * three.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The chooser of sellable sets: its panels after the first page and next only with a choice.</summary>
public sealed class SellableListTests : IDisposable
{
    const string Path = "market/get_sellable_itemset_list";
    readonly ItemRig k = new();

    public SellableListTests() => SellingTemplates.Register(k.H.Host.Engine);

    public void Dispose() => k.Dispose();

    static string Page(int n) =>
        "{\"code\":200,\"page\":0,\"count\":" + n + ",\"sellable_itemset_list\":[" +
        string.Join(",", Enumerable.Range(7000001, n).Select(id => "{\"itemset_id\":" + id + ",\"name\":\"Set " + id + "\"}")) + "]}";

    [Theory]
    [InlineData("empty", false, true)]
    [InlineData("three", true, false)]
    // A failed first page switches neither panel.
    [InlineData("failed", true, false)]
    public void The_first_page_picks_the_list_or_the_empty_panel(string page, bool list, bool empty)
    {
        k.Server.On(Path, page switch { "empty" => Page(0), "three" => Page(3), _ => "{\"code\":500,\"status\":\"Busy\"}" });
        var sold = new List<ItemSetData>();
        var dlg = DialogSellableList.Show(0, 0, sold.Add, null);
        k.Until(() => k.Server.To(Path).Count == 1, "asked");
        // The wait above ends once the request is recorded; these steps let the reply reach the
        // panels before they are read.
        k.Step(20);
        Assert.Equal("{\"model_id\":0,\"category\":0,\"subcategory\":0,\"page\":0,\"count\":10,\"is_need_item_info\":0}", k.Server.To(Path)[0].Text);
        Assert.Equal((list, empty), (dlg.listPanel!.ActiveSelf, dlg.emptyPanel!.ActiveSelf));
        Assert.False(dlg.nextButton!.Interactable);
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse an empty choice.
        dlg.OnClickNext();
        k.Step(30);
        Assert.False(dlg.removed);
        Assert.Empty(sold);
    }
}
