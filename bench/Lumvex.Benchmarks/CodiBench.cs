using System.Diagnostics;
using System.Net;
using System.Text;
using Lumvex.App.Conversation;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.Engine.Net;

namespace Lumvex.Benchmarks;

/// <summary>
/// The outfit screen against fixed bounds, headless, the service answering from memory and the pictures at hand:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --codi
/// Every frame of a step to the next or previous outfit (fade out, fetch answered, redraw, fade in; 4 ms, p95) and
/// every frame of the worn-item drawer's slide (2 ms, p95).
/// </summary>
public static class CodiBench
{
    sealed class Canned : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            var path = request.RequestUri!.AbsolutePath;
            var body = request.Content?.ReadAsStringAsync(cancel).Result ?? "";
            var id = body.Contains("\"coordination_id\":") ? body.Split("\"coordination_id\":")[1].TrimEnd('}') : "1";
            var json = path switch
            {
                _ when path.EndsWith("coordination/get", StringComparison.Ordinal) =>
                    "{\"code\":200,\"coordination\":{\"coordination_id\":" + id + ",\"avatar_image_path\":\"\",\"background_image_path\":\"\",\"content\":\"Look " + id +
                    "\",\"like_count\":3,\"comment_count\":0,\"created_at\":1767225600,\"user\":{\"mid\":\"sample-0" + id + "\",\"nickname\":\"Sample\"}}}",
                _ when path.EndsWith("coordination/get_itemset_list", StringComparison.Ordinal) =>
                    "{\"code\":200,\"itemset_list\":[" + string.Join(",", Enumerable.Range(1, 8).Select(i =>
                        "{\"itemset_id\":" + (6000000 + i) + ",\"name\":\"Set " + i + "\",\"thumbnail_path\":\"\",\"seller_mid\":\"s\",\"seller_nickname\":\"Seller\",\"current_price\":" +
                        i * 1250 + ",\"is_on_sale\":" + i % 2 + ",\"rarity\":\"" + "SRN"[i % 3] + "\"}")) + "]}",
                _ when path.EndsWith("user/get_other_profile", StringComparison.Ordinal) => "{\"code\":200,\"user\":{\"mid\":\"sample\",\"nickname\":\"Sample\"},\"studio\":{}}",
                _ => "{\"code\":200,\"page\":0,\"count\":0,\"comment_list\":[]}",
            };
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") });
        }
    }

    public static int Run()
    {
        using var host = Scenes.Host();
        NetworkManager.SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        NetworkManager.Http = new HttpService(new Canned());
        AppSettings.Store = new MemoryPrefs();
        Lumvex.App.App.account = new Account(AppSettings.Store);
        Lumvex.App.App.account.SaveToken("me", "token");
        BlockList.Reset();
        ReportList.Reset();
        var engine = host.Engine;
        ShellTemplates.Register(engine);
        CommentScreens.Register(engine);
        OutfitScreens.Register(engine);

        var list = Enumerable.Range(1, 40).Select(i => (Content)new FakeContent("coordination", i)).ToList();
        var screen = (CodiActivity)ActivityManager.Push(CodiActivity.ScreenName, new() { ["content"] = list[0], ["content_list"] = list })!;
        if (!StepUntil(engine, () => screen.shown && screen.itemsToggle!.isOn, 600)) return Fail("the outfit screen never showed");
        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);

        var step = new List<double>();
        for (var round = 0; round < 30; round++)
        {
            if (round % 2 == 0 || screen.currentIndex == 0) screen.OnClickNext();
            else screen.OnClickPrevious();
            var frames = 0;
            do
            {
                step.Add(Frame(engine));
                frames++;
            } while ((screen.stepping || Lumvex.App.Shell.Overlay.Loader.IsOn) && frames < 600);
            for (var i = 0; i < 30; i++) step.Add(Frame(engine));
        }

        var slide = new List<double>();
        for (var round = 0; round < 20; round++)
        {
            screen.OnClickItemsToggle();
            for (var i = 0; i < 24; i++) slide.Add(Frame(engine));
        }

        var ok = Report("frame of a step to the next or previous outfit", step, 4);
        ok &= Report("frame of the worn-item drawer's slide", slide, 2);
        return ok ? 0 : 1;
    }

    static int Fail(string why)
    {
        Console.WriteLine("  " + why);
        return 1;
    }

    static bool StepUntil(Engine.Engine engine, Func<bool> done, int frames)
    {
        for (var i = 0; i < frames && !done(); i++)
        {
            engine.Step(1 / 60f);
            Thread.Sleep(1);
        }
        return done();
    }

    static double Frame(Engine.Engine engine)
    {
        var sw = Stopwatch.StartNew();
        engine.Step(1 / 60f);
        var ms = sw.Elapsed.TotalMilliseconds;
        // Replies come back on the pool: leave them a moment, outside the timed frame.
        Thread.Sleep(1);
        return ms;
    }

    static bool Report(string what, List<double> ms, double bound)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = p95 <= bound;
        Console.WriteLine($"  {what,-70} median {median,7:0.000} ms  p95 {p95,7:0.000} ms  bound {bound:0.0} ms  {(pass ? "within" : "OVER")} ({p95 / bound:P0})");
        return pass;
    }
}
