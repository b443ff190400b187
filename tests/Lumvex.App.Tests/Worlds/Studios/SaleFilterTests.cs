/*
 * Drives the on-sale panel of a studio opened on the street rig, checking its category chips, its
 * rows of cards and its placeholder. The constructor makes sure the categories exist, then each
 * test opens a studio through OpenStudio and works on the panel it returns. Chip taps are judged
 * by the requests the scripted server has seen, while the paging test feeds a reply to the
 * scroller controller by hand.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api.Items;
using Lumvex.Engine.Json;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Studios;

/// <summary>The on-sale panel's category chips: what each tap asks the service for, and which rows show.</summary>
public sealed class SaleFilterTests : IDisposable
{
    readonly StreetRig rig = new();

    public SaleFilterTests()
    {
        // Entries are added only where the manager lacks them. Subcategories 301 and 302 both
        // belong to category 3, so choosing that chip gives the sub row something to show.
        var m = CategoryManager.Of(rig.H.Host.Engine);
        if (m.GetCategoryData(3) == null) m.Add(new CategoryData(3, "category.clothes") { display = 1 });
        if (m.GetCategoryData(6) == null) m.Add(new CategoryData(6, "category.special") { display = 1 });
        foreach (var no in new[] { 301, 302 })
            if (m.GetSubCategory(no) == null) m.AddSubCategory(new SubCategoryData { no = no, categoryId = 3, _key = "sub." + no });
    }

    public void Dispose()
    {
        rig.Dispose();
    }

    PanelOnSale OpenOthersStudio() => OpenStudio("other");

    PanelOnSale OpenStudio(string mid)
    {
        var owner = new User { mid = mid, nickname = "Hana", studio = new StudioData { studioId = 42, name = "Petal Works", signKind = "L" } };
        // The showcase mode matters for the owner, who would otherwise land on the orders panel;
        // with it the cast below holds for owner and visitor alike.
        var s = (StudioActivity)ActivityManager.Push(rig.H.Host.Engine, StudioActivity.Key.Name, new Dictionary<string, object?> { ["user"] = owner, ["mode"] = "showcase" })!;
        rig.Seconds(0.4f);
        return (PanelOnSale)s.panelOnSale;
    }

    void Tap(PanelOnSale p, string what)
    {
        // The chips are read afresh at each tap because a chosen category brings in its
        // subcategory chips. "3" finds category 3, "s302" finds subcategory 302, and Single fails
        // if the chip is missing or there twice.
        var chips = p.categoryChips!.chips;
        object target = what == "all" ? CategoryData.all
            : what.StartsWith('s') ? CategoryManager.Of(rig.H.Host.Engine).GetSubCategory(int.Parse(what[1..]))!
            : CategoryManager.Of(rig.H.Host.Engine).GetCategoryData(int.Parse(what))!;
        chips.Single(c => c.Data == target).Chip.Press();
    }

    /// <summary>
    /// A subcategory replaces its category in the request: after "3 s302" the service is asked for
    /// category 0 and subcategory 302, while the sub row stays open.
    /// </summary>
    [Theory]
    [InlineData("3", 3, 0, true)]
    [InlineData("3 s302", 0, 302, true)]
    // The chosen category again goes back to all.
    [InlineData("3 3", 0, 0, false)]
    [InlineData("3 s302 6", 6, 0, false)]
    [InlineData("3 s301 all", 0, 0, false)]
    public void Each_chip_asks_its_list_and_the_sub_row_shows_only_under_a_chosen_category(string taps, int category, int sub, bool subRow)
    {
        var p = OpenOthersStudio();
        var chips = p.categoryChips!;
        Assert.Same(CategoryData.all, chips.chips[0].Data);
        Assert.False(chips.subRowRoot!.ActiveSelf);
        // Opening the panel has already asked once, so the total is one more than the taps: "3
        // s302 6" must end at 4 requests.
        var before = rig.Server.Seen.Count(s => s.Contains("/market/get_studio_sale_itemset_list"));
        Assert.Equal(1, before);
        foreach (var t in taps.Split(' '))
        {
            Tap(p, t);
            rig.Seconds(0.2f);
        }
        var asks = rig.Server.Seen.Where(s => s.Contains("/market/get_studio_sale_itemset_list")).ToList();
        Assert.Equal(1 + taps.Split(' ').Length, asks.Count);
        Assert.Contains("\"category\":" + category + ",\"subcategory\":" + sub, asks[^1]);
        Assert.Equal(subRow, chips.subRowRoot.ActiveSelf);
        if (subRow)
            Assert.Equal(CategoryManager.Of(rig.H.Host.Engine).GetSubCategories(3).Select(s => (object)s), chips.chips.Select(c => c.Data).OfType<SubCategoryData>());
    }

    /// <summary>
    /// Rows are the placeholder plus the cards kept, two to a row and rounded up: 30 sent gives 31
    /// entries and 16 rows, 30 with 2 blocked gives 29 and 15, and 29 sent gives 30 and 15.
    /// </summary>
    [Theory]
    [InlineData(30, 0, 16)]
    [InlineData(30, 2, 15)]
    [InlineData(29, 0, 15)]
    public void A_page_fills_two_cards_a_row_after_the_placeholder_and_paging_counts_what_the_service_sent(int sent, int blocked, int rows)
    {
        var p = OpenOthersStudio();
        BlockList.Of(rig.H.Host.Engine).Add("bad", "Bad");
        // The first entries, as many as are to be blocked, share the seller "bad"; the others each
        // get a seller of their own, so the block list touches none of them.
        var list = string.Join(",", Enumerable.Range(0, sent).Select(i =>
            "{\"itemset_id\":" + (6100000 + i) + ",\"seller_mid\":\"" + (i < blocked ? "bad" : "s" + i) + "\"}"));
        var res = new ResGetStudioSalesItemsetList();
        res.State = Lumvex.App.Shell.AppState.Of(rig.H.Host.Engine);
        res.SetResponse(JsonValue.Parse("{\"code\":200,\"page\":0,\"count\":" + sent + ",\"sale_itemset_list\":[" + list + "]}"));
        Lumvex.App.Service.Replies.Apply(rig.H.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), res);
        var c = p.salesItemScrollerController!;
        c.Init(true, true, null);
        c.AddRange(res.list);
        c.SetPage(res.page, res.count);
        Assert.Equal(1 + sent - blocked, c.datas.Count);
        Assert.Equal(rows, c.GetNumberOfCells(c.scroller!));
        // Two hidden by the block list do not end the paging: the service's count does.
        Assert.Equal(sent < 30, c.isLast);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_placeholder_comes_first_only_in_ones_own_studio(bool own)
    {
        var p = OpenStudio(own ? StreetRig.Me : "other");
        var c = p.salesItemScrollerController!;
        // The count is checked first because a visitor's list may be empty, which also means there
        // is no placeholder.
        Assert.Equal(own, c.datas.Count > 0 && c.datas[0].isEmpty);
        Assert.DoesNotContain(c.datas.Skip(1), d => d.isEmpty);
        Assert.Equal(own ? SalesItemScrollerController.OwnStudioRowHeight : SalesItemScrollerController.RowHeight, c.GetCellViewSize(c.scroller!, 0));
    }
}
