/*
 * Assembles a wardrobe screen by hand, without a service, and times three user actions on it. Run
 * registers categories, layers and a dressed model, fills the screen's fields in dependency order,
 * and stores ready inventories for the two categories it will switch between. Measure then runs an
 * action together with the following engine frame and collects the times, and Report judges each
 * list by its median. The phases share one screen, so each starts from the state the last one
 * left.
 */
using System.Diagnostics;
using System.Numerics;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Service;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell;
using Lumvex.Engine.Hosts;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// The wardrobe screen against fixed bounds, headless, with its pictures at hand:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --wardrobe
/// A dressing tap (the command, the avatar's change, the cells' refresh) with the next frame (2 ms), a switch
/// to a category whose page is already held with the next frame (2 ms), and the item list scrolling 100 units a
/// frame (1 ms a frame).
/// </summary>
public static class WardrobeBench
{
    public static int Run()
    {
        using var host = Scenes.Host();
        NetworkManager.Of(host.Engine).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        Lumvex.App.Shell.AppState.Of(host.Engine).canvasSize = new Vector2(750, 1334);
        ShellTemplates.Register(host.Engine);
        WardrobeTemplates.Register(host.Engine);
        // Must come before CategoryManager.Of, or cats would be the instance that is being
        // forgotten.
        host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<CategoryManager>();
        var cats = CategoryManager.Of(host.Engine);
        cats.Add(new CategoryData(3, "clothes"));
        cats.Add(new CategoryData(4, "accessory"));
        cats.Add(new CategoryData(5, "room") { isRoom = 1 });
        foreach (var (cat, sub) in new[] { (3, 301), (3, 302), (3, 303), (4, 401), (4, 402), (5, 501), (5, 502) })
            cats.AddSubCategory(new SubCategoryData { categoryId = cat, no = sub, icon = "icn_Mkt_Sub_tops" });
        var layers = new ModelLayer();
        // One counter runs through both loops, so the position in the arrays sets the layer order:
        // 501 and 502 get 0 and 1, then 10003 gets 2, and so on up to 10001 with 9.
        var order = 0;
        foreach (var sub in new[] { 501, 502 }) layers.Add(new LayerData { no = sub, name = "L" + sub, order = order++, type = 0 });
        foreach (var sub in new[] { 10003, 10002, 302, 301, 303, 401, 402, 10001 }) layers.Add(new LayerData { no = sub, name = "L" + sub, order = order++, type = 1 });
        layers.Sort();
        var id = 1;
        // Makes an owned set with one item, both under the same id. id moves on only in the item,
        // after contentId and name have read it. The sub category is looked up in cats, so the
        // categories must already be added.
        ItemSetData Set(int sub) => new()
        {
            contentId = id, name = "set " + id, color = 1, customizer = "0", ownCount = 1, subCategory = cats.GetSubCategory(sub),
            items = { new MstItem { id = id++, layer = sub, path_1x = "" } },
        };
        var body = new ModelBody();
        foreach (var sub in new[] { 10001, 10002, 10003 }) body.Add(new ItemSetData { contentId = id++, color = 1, items = { new MstItem { id = id, layer = sub, path_1x = "" } } });
        var model = new Model("1", 10001) { layer = layers, body = body, wearingList = new WearingList([Set(301), Set(302), Set(401), Set(501)]) { color = 1 } };

        var go = host.Engine.Templates.Instantiate(InventoryActivity.Key.TemplatePath, ActivityManager.Of(host.Engine).content);
        var s = go.GetComponent<InventoryActivity>()!;
        s.model = model;
        // The screen, room, avatar and item list are all given this one clone below, so they agree
        // on what is worn while model keeps its own list object.
        s.wearingList = model.wearingList.Clone();
        s.roomCanvas!.Build(model, null);
        // Room and avatar are read from the canvas only after Build has run with the model.
        s.room = s.roomCanvas.room;
        s.avatar = s.roomCanvas.avatar;
        s.room!.wearingList = s.wearingList;
        s.avatar!.wearingList = s.wearingList;
        // Set by hand once the model, wearing list, room and avatar are in place.
        s.ready = true;
        var list = s.itemScrollerController!;
        list.selector = s;
        list.wearingList = s.wearingList;
        // Fills a category with 100 owned sets, dealing the sub categories in turn, and files it
        // under its number so that a switch finds it held. With three sub categories the first
        // gets 34 sets and the others 33 each.
        Inventory Held(int category, params int[] subs)
        {
            var inv = new Inventory(category, 0) { page = 9, pageCount = 0 };
            for (var i = 0; i < 100; i++) inv.AddOrUpdate(Set(subs[i % subs.Length]));
            s.mainInventorySet[category] = inv;
            return inv;
        }
        var clothes = Held(3, 301, 302, 303);
        Held(4, 401, 402);
        s.categoryTabs!.Build(3);
        s.OnChangeMainCategory(cats.GetCategoryData(3)!);
        // Half a second untimed, so building the first list is not charged to the first tap.
        for (var i = 0; i < 30; i++) host.Engine.Step(1 / 60f);

        // Two different sets of 303, a sub category that is not worn at the start. Alternating
        // between them means each tap picks another set than the tap before it.
        var dresses = clothes.All().Where(x => x.subCategory!.no == 303).Take(2).ToArray();
        var taps = Measure(host, 300, i => s.OnSelectItem(dresses[i % 2]));
        // The screen stands on 3 and i = 0 goes to 4, so each run is a real change of category.
        // The last run, i = 199, ends on 3.
        var switches = Measure(host, 200, i => s.OnChangeMainCategory(cats.GetCategoryData(i % 2 == 0 ? 4 : 3)!));
        s.OnChangeMainCategory(cats.GetCategoryData(3)!);
        host.Engine.Step(1 / 60f);
        var scroller = list.scroller!;
        // Passing the end jumps back to the top so the list keeps moving: in a scroll size of
        // 1000, position 950 would give 1050 and so become 0.
        var scrolls = Measure(host, 300, _ =>
        {
            var next = scroller.ScrollPosition + 100;
            scroller.ScrollPosition = next > scroller.ScrollSize ? 0 : next;
        });

        var ok = true;
        ok &= Report("dressing tap + next frame", taps, 2);
        ok &= Report("held category switch + next frame", switches, 2);
        ok &= Report("item list, 100 units a frame", scrolls, 1);
        // For information only; the count does not affect the exit code.
        Console.WriteLine($"undo history after the taps: {s.undos.Count}");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Times the action and one engine frame as a single sample, so work the action leaves for the
    /// next frame is included. step receives the run's index from 0. No run is dropped as warm-up;
    /// the median in Report keeps a few slow first runs from deciding.
    /// </summary>
    static List<double> Measure(HeadlessHost host, int runs, Action<int> step)
    {
        var ms = new List<double>(runs);
        for (var i = 0; i < runs; i++)
        {
            var sw = Stopwatch.StartNew();
            step(i);
            host.Engine.Step(1 / 60f);
            sw.Stop();
            ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        return ms;
    }

    /// <summary>
    /// Sorts the list in place and passes on the median alone; p95 is printed for reading. For 300
    /// samples these are indexes 150 and 285. An empty list throws.
    /// </summary>
    static bool Report(string what, List<double> ms, double bound)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = median <= bound;
        Console.WriteLine($"{what}: median {median:0.000} ms, p95 {p95:0.000} ms (bound {bound} ms){(pass ? "" : "  OVER")}");
        return pass;
    }
}
