using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using Lumvex.Engine.UI.Widgets;
using Lumvex.LocalService;

namespace Lumvex.Benchmarks;

/// <summary>
/// Selling and the gacha wizard against a fresh local service in-process, every picture fetched from it:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --selling            headless: our code alone
///   xvfb-run -a dotnet run -c Release --project bench/Lumvex.Benchmarks -- --selling --window   the real renderer
/// A frame while a two-column sale list of 300 records (the market's own, repeated with new ids) scrolls 100 units
/// a frame, its pictures cached after a first pass (headless, 1 ms, p95; in the window the step with its hand-over to
/// GL is shown without a bound), and the frames
/// the wizard's preview takes from being shown to its avatar drawn with every picture in, the pictures cached (8).
/// </summary>
public static class SellingBench
{
    const int Records = 300, PreviewFrames = 8;
    const double ScrollBound = 1;

    public static int Run(bool window)
    {
        // Console lines would be timed as frame work.
        Log.ToConsole = false;
        using var service = new BenchService("selling", passwordIterations: 1000);
        using var d = FrameRun.Driver(window);
        WebImageCache.Of(d.Engine).Folder = Path.Combine(service.Root, "cache");
        return Measure(d, service);
    }

    static int Measure(IFrameDriver d, BenchService service)
    {
        var host = service.Host;
        var (mid, token) = service.SignUp("bench-selling");
        NetworkManager.Of(d.Engine).SetUrl(host.ApiServerUrl, host.ImageServerUrl);
        Lumvex.App.Shell.AppState.Of(d.Engine).Settings = new MemoryPrefs();
        Lumvex.App.Shell.AppState.Of(d.Engine).account = new Account(Lumvex.App.Shell.AppSettings.Of(d.Engine));
        Lumvex.App.Shell.AppState.Of(d.Engine).account.SaveToken(mid, token);
        World.Of(d.Engine).user.mid = mid;
        BlockList.Reset(d.Engine);
        d.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        var engine = d.Engine;
        Lumvex.App.Kit.Look.UseInEngine();
        ShellTemplates.Register(engine);
        AvatarTemplates.Register(engine);
        SellingTemplates.Register(engine);
        if (!Ask(d, new ReqGetCategory().Post<ResGetCategory>(_ => { }, _ => { }))) return Fail("the categories never came");

        var records = Repeat(Market(host.BaseUrl, mid, token), Records, CategoryManager.Of(engine));
        if (records.Count == 0) return Fail("the market listed nothing");

        // The list as the studio and the market build it: rows of two, the placeholder first.
        var parent = ActivityManager.Of(d.Engine).canvas?.GameObject ?? Ui.Canvas().GameObject;
        var node = Ui.StretchedNode(parent, "SaleList");
        var scroller = Controls.RecycledList(node, ListDirection.Vertical, name: "Sales");
        scroller.GameObject.Rect.Stretch();
        var templates = new GameObject("Templates", node);
        templates.SetActive(false);
        var row = SalesItemScrollerController.BuildRow(templates, gift: false);
        var list = node.AddComponent<SalesItemScrollerController>(c =>
        {
            c.scroller = scroller;
            c.cellViewTemplate = row;
        });
        list.Init(true, false, null);
        list.AddRange(records);
        list.Reload();
        Settle(d, 30);
        if (scroller.ScrollSize <= 0) return Fail("the sale list has nothing to scroll");
        // A first pass fetches and decodes every picture; the timed passes find them cached.
        for (scroller.ScrollPosition = 0; scroller.ScrollPosition < scroller.ScrollSize; scroller.ScrollPosition += 300)
            StepUntil(d, () => WebImage.LoadingIn(d.Engine) == 0, 240);
        scroller.ScrollPosition = 0;
        Settle(d, 120);
        var shownBefore = WebImage.CountsOf(d.Engine).shown;
        var frames = new List<double>();
        var down = true;
        for (var frame = 0; frame < 1500; frame++)
        {
            var next = scroller.ScrollPosition + (down ? 100 : -100);
            if (next > scroller.ScrollSize || next < 0) down = !down;
            scroller.ScrollPosition = Math.Clamp(next, 0, scroller.ScrollSize);
            frames.Add(d.Frame(1 / 60f).Step);
            Thread.Sleep(1);
        }
        var shown = WebImage.CountsOf(d.Engine).shown - shownBefore;
        var distinct = records.Select(r => r.thumbnail_1x).Distinct().Count();
        GameObject.Destroy(node);
        Settle(d, 10);

        var preview = Preview(d, out var why, out var previewSets);
        var what = $"sale list of {Records} records, 2 a row, 100 units a frame ({d.Where})";
        // The bound is our code's, headless; in the window the frame also hands every draw call to llvmpipe.
        var ok = d is HeadlessDriver ? Report(what, frames, ScrollBound) : NoteOk(what + ", no bound", frames);
        // Without pictures shown while scrolling the figure would prove nothing.
        if (shown == 0) ok = Fail("no sale picture was shown while scrolling") == 0;
        Console.WriteLine($"    ({distinct} pictures of the market's own, {shown} shown while scrolling)");
        if (preview < 0) return Fail(why);
        var within = preview <= PreviewFrames;
        Console.WriteLine($"    (the preview wears {previewSets} sets: the model's face parts and the five chosen)");
        Console.WriteLine($"  {"the gacha preview shown to its avatar drawn, pictures cached",-70} {preview} frames  bound {PreviewFrames}  {(within ? "within" : "OVER")}");
        return ok && within ? 0 : 1;
    }

    /// <summary>The market's own records, as the service sends them.</summary>
    static List<JsonObject> Market(string baseUrl, string mid, string token)
    {
        using var http = new HttpClient { BaseAddress = new Uri(baseUrl), Timeout = TimeSpan.FromSeconds(10) };
        var query = $"?os=a&version=100&mid={Uri.EscapeDataString(mid)}&token={Uri.EscapeDataString(token)}&";
        using var response = http.PostAsJsonAsync("api/market/get_sale_itemset_list" + query, new { type = "new", category = 0, subcategory = 0, page = 0, count = 100 })
            .GetAwaiter().GetResult();
        var reply = JsonNode.Parse(response.Content.ReadAsStringAsync().GetAwaiter().GetResult());
        return reply?["sale_itemset_list"]?.AsArray().OfType<JsonObject>().ToList() ?? [];
    }

    /// <summary>The market's records again and again, each copy with an id of its own, as a long list would hold them.</summary>
    static List<SalesItemData> Repeat(List<JsonObject> market, int n, CategoryManager categories)
    {
        var list = new List<SalesItemData>(n);
        for (var i = 0; i < n && market.Count > 0; i++)
        {
            var copy = (JsonObject)market[i % market.Count].DeepClone();
            copy["itemset_id"] = 8_000_000 + i;
            list.Add(new SalesItemData(Lumvex.Engine.Json.JsonValue.Parse(copy.ToJsonString()), categories));
        }
        return list;
    }

    /// <summary>
    /// Walks the wizard to its preview with five of the account's own designs, once to fetch the pictures, then
    /// back and forward again: the frames from the preview shown until its avatar stands with every picture in.
    /// </summary>
    static int Preview(IFrameDriver d, out string why, out int sets)
    {
        why = "";
        sets = 0;
        var wizard = DialogMakeGacha.Show(null);
        if (!StepUntil(d, () => wizard.current is PanelMakeGacha_Model, 600)) { why = "the wizard never reached its models"; return -1; }
        wizard.OnNext();
        var panel = (PanelMakeGacha_List)wizard.current!;
        if (!StepUntil(d, () => panel.sellableItemScroller!.list.Count >= 5, 600)) { why = "the account's designs never listed"; return -1; }
        foreach (var set in panel.sellableItemScroller!.list.DistinctBy(s => s.subCategory?.no).Take(5))
        {
            set.isSelect = true;
            panel.OnSelectItem(set);
        }
        wizard.OnNext();
        if (wizard.current is not PanelMakeGacha_Rate rate) { why = "the five designs did not pass the list's check"; return -1; }
        rate.OnClickSR(wizard.requestInfo.itemsetList[1]);
        rate.OnClickR(wizard.requestInfo.itemsetList[2]);
        wizard.OnNext();
        wizard.OnNext();
        if (wizard.current is not PanelMakeGacha_Name name) { why = "the wizard did not reach the name"; return -1; }
        name.input!.Text = "Bench";
        Settle(d, 2);
        wizard.OnNext();
        var shown = (PanelMakeGacha_Preview)wizard.current!;
        bool Drawn() => shown.model != null && ((RoomCanvas)shown.room!).avatar is { } a && a.items.Count > 0 && a.worker is { isDone: true } && WebImage.LoadingIn(d.Engine) == 0;
        if (!StepUntil(d, Drawn, 1200)) { why = "the preview never drew its avatar"; return -1; }
        Settle(d, 60);

        var worst = 0;
        for (var round = 0; round < 10; round++)
        {
            wizard.OnBack();
            Settle(d, 10);
            wizard.OnNext();
            var frames = 0;
            while (frames < 120)
            {
                d.Frame(1 / 60f);
                frames++;
                if (Drawn()) break;
            }
            worst = Math.Max(worst, frames);
            Settle(d, 10);
        }
        sets = shown.model!.wearingList!.items.Count;
        DialogManager.Remove(wizard);
        return worst;
    }

    /// <summary>Runs one request on a runner object until it answers.</summary>
    static bool Ask(IFrameDriver d, System.Collections.IEnumerator send)
    {
        var runner = new GameObject("ask").AddComponent<Runner>();
        var task = runner.StartTask(send);
        var done = StepUntil(d, () => !task.IsRunning, 600);
        GameObject.Destroy(runner.GameObject);
        return done;
    }

    sealed class Runner : Component { }

    static void Settle(IFrameDriver d, int frames) => StepUntil(d, () => false, frames);

    static bool StepUntil(IFrameDriver d, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            d.Frame(1 / 60f);
            Thread.Sleep(1);
        }
        return done();
    }

    static bool NoteOk(string what, List<double> ms)
    {
        BuyingBench.Note(what, ms);
        return true;
    }

    // The figures read as the buying screens' do.
    static int Fail(string why) => HeadlessBench.Fail(why);

    static bool Report(string what, List<double> ms, double bound) => HeadlessBench.Report(what, ms, bound);
}
