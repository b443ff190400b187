using Lumvex.App.Avatar;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.App.Tests.Worlds.Streets;
using Lumvex.App.Worlds.Studios;

namespace Lumvex.App.Tests.Worlds.Studios;

/// <summary>The on-sale panel's category chips: what each tap asks the service for, and which rows show.</summary>
[Collection(ServiceCollection.Name)]
public sealed class SaleFilterTests : IDisposable
{
    readonly StreetRig rig = new();

    public SaleFilterTests()
    {
        var m = CategoryManager.manager;
        if (m.GetCategoryData(3) == null) m.Add(new CategoryData(3, "category.clothes") { display = 1 });
        if (m.GetCategoryData(6) == null) m.Add(new CategoryData(6, "category.special") { display = 1 });
        foreach (var no in new[] { 301, 302 })
            if (m.GetSubCategory(no) == null) m.AddSubCategory(new SubCategoryData { no = no, categoryId = 3, _key = "sub." + no });
    }

    public void Dispose() => rig.Dispose();

    PanelOnSale OpenOthersStudio()
    {
        var owner = new User { mid = "other", nickname = "Hana", studio = new StudioData { studioId = 42, name = "Petal Works", signKind = "L" } };
        var s = (StudioActivity)ActivityManager.Push(StudioActivity.ScreenName, new Dictionary<string, object?> { ["user"] = owner })!;
        rig.Seconds(0.4f);
        return s.panelOnSale!;
    }

    static void Tap(PanelOnSale p, string what)
    {
        var chips = p.categoryChips!.chips;
        object target = what == "all" ? CategoryData.all
            : what.StartsWith('s') ? CategoryManager.manager.GetSubCategory(int.Parse(what[1..]))!
            : CategoryManager.manager.GetCategoryData(int.Parse(what))!;
        chips.Single(c => c.Data == target).Chip.Press();
    }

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
            Assert.Equal(CategoryManager.manager.GetSubCategories(3).Select(s => (object)s), chips.chips.Select(c => c.Data).OfType<SubCategoryData>());
    }
}
