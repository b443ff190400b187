/*
 * Checks the lists of brands and shops on the gallery's brand page, first the sample data and
 * picture paths alone, then the built page. The page test loads the scene, fills the brand list
 * itself and calls the scroll handler by hand at chosen positions. Log entries are collected
 * meanwhile, because a tap on a shop cell shows itself only there.
 */
using Lumvex.App.Demos.Gallery;
using Lumvex.App.Economy;
using Lumvex.App.Tests.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.App.Tests.Economy;

/// <summary>The brand and shop lists on the gallery's brand page, headless: the sample, the picture paths, the pull flag and the shop cells.</summary>
public sealed class BrandListTests : ShellTest
{
    [Fact]
    public void A_shop_front_asks_its_pictures_right_after_the_folder_and_shrinks_to_a_third()
    {
        var sample = BrandsPage.Sample();
        Assert.Equal(["Lumvex Basics", "Sora Select", "Hana Garden"], sample.Select(b => b.name));
        // The folder is named after the brand's id and the file follows at once, so the second
        // sample's pictures are all under brands/2.
        Assert.Equal(("brands/2/shop_body.png", "brands/2/shop_top.png", "brands/2/avatar.png"), BrandShop.Paths(sample[1]));
        Assert.Equal("2_1", sample[1].street);
    }

    [Fact]
    public void The_page_lists_three_brands_and_three_shop_cells_a_pull_past_the_end_only_raises_the_flag_and_a_cell_tap_logs_its_index()
    {
        var logs = new List<string>();
        // The log is shared by all engines in the process, so entries are kept only if they come
        // from this test's engine; the handler is taken off again in the finally block.
        void OnLog(LogEntry e) { if (e.From(Engine)) logs.Add(e.Message); }
        Log.Logged += OnLog;
        try
        {
            BrandsPage.Register(Engine);
            Engine.Scenes.LoadNow(BrandsPage.Name);
            Step(3);
            // The page is built by its scene, not a template: its wiring is checked here.
            Assert.Empty(CloneAudit.Unwired(Engine.FindComponent<BrandsDirector>()!.GameObject));
            var brands = Engine.FindComponent<BrandScrollerController>()!;
            brands.Init(BrandsPage.Sample(), null);
            Step(2);
            Assert.Equal(3, brands.scroller.NumberOfCells);
            Assert.Equal(BrandScrollerController.RowHeight, brands.GetCellViewSize(brands.scroller, 0));
            var front = brands.scroller.ActiveCellViews.OfType<BrandCellView>().First(c => c.data?.brandId == 1).brandShop;
            Assert.Equal(("brands/1/shop_body.png", BrandShop.Scale), (front.body.path, front.Rect.LocalScale.X));
            Assert.Equal("Lumvex Basics", front.brandName.Text);

            var calls = 0;
            brands.NextLoader = (_, _) => calls++;
            var list = brands.scroller;
            list.ScrollPosition = list.ScrollSize;
            // Standing exactly at the end does not raise the flag; 2 percent beyond does, for
            // example 1020 on a size of 1000. The loader is counted to show that raising the flag
            // does not call it.
            brands.ScrollerScrolled(list, default, 0);
            Assert.False(brands._loadingNew);
            list.ScrollPosition = list.ScrollSize * 1.02f;
            brands.ScrollerScrolled(list, default, 0);
            Assert.True(brands._loadingNew);
            Assert.Equal(0, calls);

            var shops = Engine.FindComponent<ShopScrollerController>()!;
            Assert.Equal([0, 1, 2], shops._data.Select(d => d.index));
            Assert.Equal(ShopScrollerController.CellHeight, shops.GetCellViewSize(shops.scroller, 0));
            var cells = shops.scroller.ActiveCellViews.OfType<ShopCellView>().ToList();
            Assert.Equal(3, cells.Count);
            // Each cell's picture is picked by its data's index, whatever order the views come in.
            Assert.All(cells, c => Assert.Same(ShopArt.Sprites(Engine)[c.data!.index], c.thumbnail.Sprite));
            cells.Single(c => c.data!.index == 1).OnClickCell();
            Assert.Contains("Cell Click 1", logs);
        }
        finally
        {
            Log.Logged -= OnLog;
        }
    }
}
