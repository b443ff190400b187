/*
 * Builds a strip of sub-category tabs over a small category table and taps it through a scripted
 * pointer. The constructor fills the table, builds the strip and subscribes to its change event
 * before any Reload, so chosen holds the number of each sub-category the strip has told of, in
 * order. A test reloads the strip, steps, and compares the tabs, which of them is lit, and chosen.
 */
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Tests.Shell;
using Lumvex.Engine.Input;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Avatar.Wardrobe;

/// <summary>The plain strip of sub-category text tabs: filled for a category, chosen through the pointer.</summary>
public sealed class SubCategoryTabsTests : ShellTest
{
    readonly ScriptedInputSource finger = new();
    readonly SubCategoryTabs strip;
    readonly List<int> chosen = [];

    public SubCategoryTabsTests()
    {
        Engine.GetSystem<InputSystem>().Source = finger;
        var table = CategoryManager.Of(Engine);
        table.Add(new CategoryData(3, "category.clothes"));
        table.Add(new CategoryData(4, "category.accessory"));
        // No sub-category is added for 9 below, which makes it the empty case for Reload.
        table.Add(new CategoryData(9, "category.special"));
        table.AddSubCategory(new SubCategoryData { categoryId = 3, no = 301, _key = "Tops" });
        table.AddSubCategory(new SubCategoryData { categoryId = 3, no = 302, _key = "Bottoms" });
        table.AddSubCategory(new SubCategoryData { categoryId = 3, no = 303, _key = "Dresses" });
        table.AddSubCategory(new SubCategoryData { categoryId = 4, no = 401, _key = "Bags" });
        strip = SubCategoryTabs.BuildStrip(Ui.Canvas("Test").GameObject, "Strip", 700);
        strip.onChagneCategory += s => chosen.Add(s.no);
        Step();
    }

    /// <summary>
    /// Looked up afresh at each use, because Reload replaces the tabs and a kept array would still
    /// hold the old ones.
    /// </summary>
    SubCategoryTab[] Tabs => strip.content.GetComponentsInChildren<SubCategoryTab>().ToArray();

    /// <summary>
    /// Image and text are separate switches, so a tab with just one of them on counts as unlit.
    /// </summary>
    static bool Lit(SubCategoryTab t) => t.image.isOn && t.text.isOn;

    void Tap(SubCategoryTab tab)
    {
        // The click goes to the tab's centre on screen, so a step must have laid the strip out
        // first.
        finger.Click(tab.Rect.WorldBounds.Center);
        Step(3);
    }

    [Fact]
    public void Reloading_makes_a_named_tab_per_sub_category_and_chooses_the_first()
    {
        strip.Reload(3);
        Step();
        Assert.Equal(["Tops", "Bottoms", "Dresses"], Tabs.Select(t => t.text.text.Text));
        Assert.Equal([true, false, false], Tabs.Select(Lit));
        Assert.Same(Tabs[0], strip.activeTab);
        // Nothing was tapped: the reload itself tells its first sub-category.
        Assert.Equal([301], chosen);
        // The sample itself stays hidden and is no tab of the strip.
        Assert.False(strip.tabSample.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tapped_tab_is_lit_alone_and_tells_its_sub_category()
    {
        strip.Reload(3);
        Step();
        Tap(Tabs[2]);
        Assert.Equal([false, false, true], Tabs.Select(Lit));
        Assert.Equal([301, 303], chosen);
        // Tapping the tab that is already active tells its sub-category again, so listeners must
        // bear a repeat.
        Tap(Tabs[2]);
        Assert.Equal([301, 303, 303], chosen);
    }

    [Fact]
    public void Reloading_another_category_replaces_the_tabs_and_one_without_sub_categories_leaves_none()
    {
        strip.Reload(3);
        Step();
        strip.Reload(4);
        Step();
        Assert.Equal(["Bags"], Tabs.Select(t => t.text.text.Text));
        Assert.True(Lit(Tabs[0]));
        strip.Reload(9);
        Step();
        Assert.Empty(Tabs);
        Assert.Null(strip.activeTab);
        // The two numbers come from the reloads of 3 and 4; a category without sub-categories
        // raises no event.
        Assert.Equal([301, 401], chosen);
    }
}
