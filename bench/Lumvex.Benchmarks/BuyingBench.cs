/*
 * Times several steps of buying on one headless engine and turns the figures into an exit code.
 * Run first sets up the canned service, in-memory settings, a signed-in user and the screen
 * templates, then has Tables fill the shared managers, and only after that pushes a screen. Each
 * bounded sample pairs one action with the engine step that follows it, and untimed frames
 * separate the samples. Every part gathers its samples in its own list; the reports come last,
 * where three bounds decide the result and the opening frame is only noted.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Worlds.Studios;
using Lumvex.Engine.Json;
using Lumvex.Engine.Net;
using static Lumvex.Benchmarks.HeadlessBench;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// The buying screens against fixed bounds, headless, the service answering from memory and the pictures at hand:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --buying
/// The gacha play screen's reload with 20 sets worn and its next frame (4 ms, p95), the frame in which an opening
/// screen makes its 20 rows (shown, not bounded), the sale screen's try-on with its next frame (2 ms, p95), and a result
/// card's first frame (4 ms, p95).
/// </summary>
public static class BuyingBench
{
    /// <summary>
    /// Sizes both canned set lists and the walk through them in Run. Subs has the same length, so
    /// each set takes its own entry there, and the report texts spell the number out as 20.
    /// </summary>
    const int Sets = 20;

    /// <summary>
    /// The hundreds give the category, as in 203 / 100 = 2. The last two entries repeat 101 and
    /// 301, so the 20 entries hold 18 different subcategories and two pairs of sets share one.
    /// </summary>
    static readonly int[] Subs = [101, 102, 201, 202, 203, 204, 205, 301, 302, 303, 304, 401, 402, 403, 404, 601, 501, 502, 101, 301];

    /// <summary>
    /// Both items of a set lie on the layer named by its subcategory, which Tables registers from
    /// the same array. For i = 3 this gives itemset 6100003, subcategory 201, rarity S, own_count 1
    /// and items 31 and 32; the factor of ten keeps item ids apart between sets.
    /// </summary>
    static string SetJson(int i) =>
        "{\"itemset_id\":" + (6100000 + i) + ",\"model_id\":10001,\"name\":\"Set " + i + "\",\"subcategory\":" + Subs[i % Subs.Length] +
        ",\"rarity\":\"" + "SRN"[i % 3] + "\",\"own_count\":" + (i % 2) + ",\"thumbnail_path\":\"\",\"item_list\":[" +
        "{\"item_id\":" + (i * 10 + 1) + ",\"image_path\":\"\",\"layer\":" + Subs[i % Subs.Length] + "}," +
        "{\"item_id\":" + (i * 10 + 2) + ",\"image_path\":\"\",\"layer\":" + Subs[i % Subs.Length] + "}]}";

    /// <summary>
    /// Every request is answered here with status 200 in an already completed task, so no
    /// connection is opened and no network delay enters the timings.
    /// </summary>
    sealed class Canned : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var path = request.RequestUri!.AbsolutePath;
            // A path has to end with the given text, so "gacha/get" does not also catch
            // "gacha/get_detail" and the order of those arms does not matter.
            bool Is(string p) => path.EndsWith(p, StringComparison.Ordinal);
            // The gacha's dates are taken from the clock, from 60 seconds ago to 86400 seconds (a
            // day) ahead, so it is running whenever the bench is started.
            var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
            // The sale answer reuses SetJson(3): its id becomes 6000006, the id Run opens, and
            // TrimEnd takes off only the closing brace, as a bracket stands before it, so that the
            // seller, price and option can be added inside the same object. A path with no arm of
            // its own gets a successful, empty comment page.
            var json = path switch
            {
                _ when Is("gacha/get") => "{\"code\":200,\"gacha\":{\"gacha_id\":5,\"model_id\":10001,\"name\":\"Garden party\",\"price\":100,\"image_type\":2," +
                    "\"started_at\":" + (now - 60) + ",\"ended_at\":" + (now + 86400) + ",\"normal_weight\":70,\"rare_weight\":25,\"super_weight\":5," +
                    "\"seller_mid\":\"maker\",\"discount_price\":50}}",
                _ when Is("gacha/get_detail") => "{\"code\":200,\"gacha_id\":5,\"did_like\":0,\"seller\":{\"mid\":\"maker\",\"nickname\":\"Hana\"},\"itemset_list\":[" +
                    string.Join(",", Enumerable.Range(0, Sets).Select(SetJson)) + "]}",
                _ when Is("market/get_sale_itemset") => "{\"code\":200,\"sale_itemset\":" + SetJson(3).Replace("\"itemset_id\":6100003", "\"itemset_id\":6000006")
                    .TrimEnd('}') + ",\"seller_mid\":\"seller\",\"current_price\":60,\"sale_option\":2}}",
                _ when Is("market/get_itemset_detail") => "{\"code\":200,\"current_price\":60,\"customizer_nickname\":\"Riku\"}",
                _ when Is("user/get_other_profile") => "{\"code\":200,\"user\":{\"mid\":\"seller\",\"nickname\":\"Riku\"},\"studio\":{\"studio_name\":\"Easy Days\"}}",
                _ when Is("inventory/do_have_model") => "{\"code\":200,\"do_have\":1}",
                _ when Is("inventory/get_wearing") => "{\"code\":200,\"model_id\":10001,\"model_color\":1,\"itemset_list\":[" +
                    string.Join(",", Enumerable.Range(0, Sets).Select(SetJson)) + "]}",
                _ when Is("coordination/get_statistics_by_itemset") => "{\"code\":200,\"coordination_count\":0}",
                _ when Is("coordination/get_list_by_itemset") => "{\"code\":200,\"page\":0,\"count\":0,\"coordination_list\":[]}",
                _ => "{\"code\":200,\"page\":0,\"count\":0,\"comment_list\":[]}",
            };
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") });
        }
    }

    public static int Run()
    {
        using var host = Scenes.Host();
        // The address only makes the requests well formed; the handler set next looks at nothing
        // but the path.
        NetworkManager.Of(host.Engine).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        NetworkManager.Of(host.Engine).Http = new HttpService(new Canned());
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        Lumvex.App.Shell.AppState.Of(host.Engine).account = new Account(Lumvex.App.Shell.AppSettings.Of(host.Engine));
        Lumvex.App.Shell.AppState.Of(host.Engine).account.SaveToken("me", "token");
        // The user's mid differs from the sellers "maker" and "seller" in the answers, so both
        // screens are seen by someone other than the seller, and the acorns are far above the
        // prices of 100 and 60.
        World.Of(host.Engine).user.mid = "me";
        World.Of(host.Engine).acorn = 10000;
        BlockList.Reset(host.Engine);
        host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        var engine = host.Engine;
        ShellTemplates.Register(engine);
        AvatarTemplates.Register(engine);
        StudioLook.Register(engine);
        CommentScreens.Register(engine);
        Lumvex.App.Worlds.Rooms.RoomStageHandOver.Register(engine);
        Lumvex.App.Outfit.ItemsetOutfitsHandOver.Register(engine);
        WalletTemplates.Register(engine);
        BuyingTemplates.Register(engine);
        Tables();

        var gacha = (GachaPlayActivity)ActivityManager.Push(host.Engine, GachaPlayActivity.Key.Name, new() { ["content"] = new FakeContent("gacha", 5) })!;
        if (!StepUntil(engine, () => gacha.loaded, 600)) return Fail("the gacha screen never showed");
        Settle(engine);
        var reload = new List<double>();
        var sets = gacha.gachaDetail!.itemsetList;
        for (var round = 0; round < 60; round++)
        {
            // Each round binds the rows to other sets and counts, as a real reload of changed data would.
            sets.Reverse();
            // The index walks positions 0 to 19 three times over the 60 rounds, after the reversal
            // has moved the sets.
            sets[round % Sets].ownCount++;
            // The clock covers the reload and the next step together, so work the reload leaves
            // for the frame is counted too. The five steps after it are untimed and keep leftovers
            // out of the next sample.
            var sw = Stopwatch.StartNew();
            gacha.Reload();
            engine.Step(1 / 60f);
            reload.Add(sw.Elapsed.TotalMilliseconds);
            for (var i = 0; i < 5; i++) engine.Step(1 / 60f);
        }

        var result = new List<double>();
        // The card is shown over the gacha screen, which is still open and supplies both the gacha
        // and the set. Removing the dialog stays outside the clock.
        var won = gacha.gachaDetail!.itemsetList[0];
        for (var round = 0; round < 30; round++)
        {
            var sw = Stopwatch.StartNew();
            var dialog = DialogSRGet.Show(gacha.gacha!, won, false, null, null);
            engine.Step(1 / 60f);
            result.Add(sw.Elapsed.TotalMilliseconds);
            Lumvex.App.Shell.Dialogs.DialogManager.Remove(dialog);
            for (var i = 0; i < 5; i++) engine.Step(1 / 60f);
        }
        ActivityManager.Pop(host.Engine);
        Settle(engine);

        // The opening's own reload, where every row is still to be made: the frame the sets appear in.
        var opening = new List<double>();
        for (var round = 0; round < 15; round++)
        {
            var fresh = (GachaPlayActivity)ActivityManager.Push(host.Engine, GachaPlayActivity.Key.Name, new() { ["content"] = new FakeContent("gacha", 5) })!;
            // Gives the screen up to 600 steps to load, sleeping 1 ms after each step that did not
            // finish it, so that work on other threads can go on.
            for (var i = 0; i < 600 && !fresh.loaded; i++)
            {
                var sw = Stopwatch.StartNew();
                engine.Step(1 / 60f);
                // Only the step during which loaded turns true is kept, so a round adds at most
                // one sample and the waiting frames are left out.
                if (fresh.loaded) opening.Add(sw.Elapsed.TotalMilliseconds);
                else Thread.Sleep(1);
            }
            if (!fresh.loaded) return Fail("the gacha screen never showed again");
            ActivityManager.Pop(host.Engine);
            Settle(engine);
        }

        // The id has to match the one written into the canned sale answer.
        var sale = (SalesItemActivity)ActivityManager.Push(host.Engine, SalesItemActivity.Key.Name, new() { ["content"] = new FakeContent("market", 6000006) })!;
        if (!StepUntil(engine, () => sale.loaded, 600)) return Fail("the sale screen never showed");
        Settle(engine);
        var tryOn = new List<double>();
        for (var round = 0; round < 60; round++)
        {
            var sw = Stopwatch.StartNew();
            sale.Reload();
            engine.Step(1 / 60f);
            tryOn.Add(sw.Elapsed.TotalMilliseconds);
            for (var i = 0; i < 5; i++) engine.Step(1 / 60f);
        }

        // The &= operator does not short-circuit, so the later reports are still printed after a
        // missed bound.
        var ok = Report("the gacha screen's reload, 20 sets worn, with its frame", reload, 4);
        Note("the gacha screen's opening frame, its 20 rows made (no bound)", opening);
        ok &= Report("the sale screen's try-on with its frame", tryOn, 2);
        ok &= Report("a result card's first frame", result, 4);
        return ok ? 0 : 1;
    }

    /// <summary>The categories and the layer table of the sets, and an empty body, as the loading scene leaves them.</summary>
    static void Tables()
    {
        // Distinct keeps the repeated 101 and 301 from being registered twice. The order runs from
        // 0 to 17 as the subcategories appear in Subs, so 601 gets 15 and 501 gets 16; category 5
        // is given type 0 and the others type 1. The layers and the empty body go under model
        // 10001, the model the canned answers name.
        var layer = new ModelLayer();
        var order = 0;
        foreach (var category in Subs.Select(s => s / 100).Distinct()) CategoryManager.Of(Lumvex.Engine.Engine.Current).Add(new CategoryData(category, "c" + category));
        foreach (var sub in Subs.Distinct())
        {
            var category = sub / 100;
            CategoryManager.Of(Lumvex.Engine.Engine.Current).AddSubCategory(new SubCategoryData { no = sub, categoryId = category });
            layer.Add(new LayerData(JsonValue.Parse("{\"layer\":" + sub + ",\"type\":" + (category == 5 ? 0 : 1) + ",\"name\":\"l" + sub + "\",\"order\":" + order++ + "}")));
        }
        layer.Sort();
        LayerManager.Of(Lumvex.Engine.Engine.Current).Add(10001, layer);
        BodyManager.Of(Lumvex.Engine.Engine.Current).Add(10001, new ModelBody());
    }

    /// <summary>
    /// Runs two seconds of engine time while sleeping at least 120 ms in all, so both animations
    /// and work on other threads have time to finish before the next measurement.
    /// </summary>
    static void Settle(Engine.Engine engine)
    {
        for (var i = 0; i < 120; i++)
        {
            engine.Step(1 / 60f);
            Thread.Sleep(1);
        }
    }

    internal static void Note(string what, List<double> ms)
    {
        // Sorts the caller's list in place and needs at least one sample. With 15 samples the
        // median is index 7 and the 95th percentile index 14, which is the slowest one.
        ms.Sort();
        Console.WriteLine($"  {what,-70} median {ms[ms.Count / 2],7:0.000} ms  p95 {ms[(int)(ms.Count * 0.95)],7:0.000} ms");
    }
}
