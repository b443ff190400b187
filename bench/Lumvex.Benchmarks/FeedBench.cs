/*
 * Drives two app screens against a service that answers from memory, and turns the timings into an
 * exit code. Run makes a cache folder and hands it to Measure, which signs in a host, fills the
 * feed, scrolls it untimed and then timed, pops it, and pushes the follow screen for the timed
 * walk. Requests from those screens reach Answer, which builds JSON or returns the one shared
 * picture. The order matters: pictures must be cached before the timed scroll, and each list must
 * be full before anything is measured on it.
 */
using System.Net;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Social;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.Engine.UI;
using static Lumvex.Benchmarks.HeadlessBench;

namespace Lumvex.Benchmarks;

/// <summary>
/// The outfit feed and the follow screen's take-all walk against fixed bounds, headless, the service answering from
/// memory:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --feed
/// A frame while 40 feed cards, their pictures cached after a first pass, scroll 100 units a frame (2 ms, p95), and
/// every frame of a walk taking the acorns of 20 of 40 following rows (2 ms, p95).
/// </summary>
public static class FeedBench
{
    const int Cards = 40;
    static readonly byte[] Picture = MakePicture(256);

    /// <summary>
    /// Encodes a gradient once, in the static initialiser, so no reply spends time on encoding. The
    /// largest channel value at size 256 is 255 * 255 / 256 = 254, which fits the byte cast.
    /// </summary>
    static byte[] MakePicture(int size)
    {
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++)
                pixels[y * size + x] = new Color32((byte)(x * 255 / size), (byte)(y * 255 / size), 160, 255);
        return Png.Encode(size, size, pixels);
    }

    /// <summary>
    /// Varies the rows by index so that they don't all lay out alike. Card 3 gets the long note, no
    /// comments and sold_count 3; card 4 gets "Look 4", one comment and sold_count 0; card 5 gets
    /// five comments. Ids start at 1, and the mids cycle through sample-01 to sample-08.
    /// </summary>
    static string Card(int i) =>
        "{\"coordination_id\":" + (i + 1) + ",\"avatar_image_path\":\"c/" + (i + 1) + ".png\",\"background_image_path\":\"\",\"content\":\"" +
        (i % 3 == 0 ? "A long note about a soft pastel look for a slow weekend in the park with friends" : "Look " + i) +
        "\",\"like_count\":" + i + ",\"comment_count\":" + (i % 3 == 0 ? 0 : i % 3 == 1 ? 1 : 5) + ",\"created_at\":1767225600,\"sold_count\":" + i % 4 +
        ",\"user\":{\"mid\":\"sample-" + (i % 8 + 1).ToString("00") + "\",\"nickname\":\"Sample " + i + "\",\"profile_folder_path\":\"u/" + i % 8 + "/\"}}";

    /// <summary>
    /// Matches on the end of the path, so the base URL in front of it has no effect. The arms are
    /// tried in order and the last one answers any other request with empty lists, so a side
    /// request from a screen still gets a well-formed 200. Only a feed request whose body holds
    /// page 0 gets cards; a later page comes back empty, which keeps the feed at 40. In the
    /// following list the odd rows can receive money, 20 of the 40.
    /// </summary>
    static HttpResponseMessage Answer(string path, string body)
    {
        bool Is(string p) => path.EndsWith(p, StringComparison.Ordinal);
        if (Is(".png")) return new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Picture) };
        var first = body.Contains("\"page\":0", StringComparison.Ordinal);
        return Json(path switch
        {
            _ when Is("coordination/get_list_by_recommendation") => first
                ? "{\"code\":200,\"page\":0,\"count\":" + Cards + ",\"coordination_list\":[" + string.Join(",", Enumerable.Range(0, Cards).Select(Card)) + "]}"
                : "{\"code\":200,\"page\":1,\"count\":0,\"coordination_list\":[]}",
            _ when Is("follower/get_following_list") => "{\"code\":200,\"page\":1,\"count\":" + Cards + ",\"following_count\":" + Cards + ",\"following_list\":[" +
                string.Join(",", Enumerable.Range(0, Cards).Select(i =>
                    "{\"mid\":\"f" + i + "\",\"nickname\":\"Friend " + i + "\",\"can_receive_money\":" + (i % 2) + ",\"profile_folder_path\":\"u/" + i % 8 + "/\"}")) + "]}",
            _ when Is("follower/receive_money") => "{\"code\":200,\"money\":1}",
            _ => "{\"code\":200,\"page\":0,\"count\":0,\"comment_list\":[],\"user_list\":[]}",
        });
    }

    /// <summary>
    /// Returns 0 when both bounds are met and 1 otherwise. The random folder name gives each run an
    /// empty picture cache. Measure disposes its host on return, so the folder is deleted only
    /// after the engine is gone; a failed or needless delete raises an IOException, which is
    /// swallowed and leaves the result as it was.
    /// </summary>
    public static int Run()
    {
        var cache = Path.Combine(Path.GetTempPath(), "lumvex-bench", "feed-" + Guid.NewGuid().ToString("N")[..8]);
        // Console lines would be timed as frame work.
        Log.ToConsole = false;
        try { return Measure(cache); }
        finally
        {
            try { Directory.Delete(cache, recursive: true); }
            catch (IOException) { }
        }
    }

    static int Measure(string cache)
    {
        using var host = SignedIn(new Canned(Answer));
        WebImageCache.Of(host.Engine).Folder = cache;
        World.Of(host.Engine).user.mid = "me";
        var engine = host.Engine;
        ShellTemplates.Register(engine);
        FeedTemplates.Register(engine);
        PeopleTemplates.Register(engine);

        var feed = (OOTDActivity)ActivityManager.Push(host.Engine, OOTDActivity.Key.Name)!;
        var cards = feed.ootdScrollerController!;
        if (!StepUntil(engine, () => cards.datas.Count == Cards, 600)) return Fail("the feed never filled");
        var scroller = cards.scroller!;
        // A first pass loads every picture; the timed passes find them cached.
        for (var pass = 0; pass < 2; pass++)
        {
            // Waits at each stop for the running loads, up to 120 frames, so that a picture can
            // arrive while its card is still in view.
            for (scroller.ScrollPosition = 0; scroller.ScrollPosition < scroller.ScrollSize; scroller.ScrollPosition += 100)
                StepUntil(engine, () => WebImage.LoadingIn(host.Engine) == 0, 120);
            StepUntil(engine, () => WebImage.LoadingIn(host.Engine) == 0, 600);
        }
        scroller.ScrollPosition = 0;
        // Two simulated seconds at the top, untimed, let the jump back from the end settle before
        // the first sample.
        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);

        var scroll = new List<double>();
        var down = true;
        for (var frame = 0; frame < 1200; frame++)
        {
            var next = scroller.ScrollPosition + (down ? 100 : -100);
            // Turns round at either end while the clamp keeps this frame on the edge. With a
            // scroll size of 1050, position 1000 gives next = 1100, so the frame is timed at 1050
            // and the following one at 950.
            if (next > scroller.ScrollSize || next < 0) down = !down;
            scroller.ScrollPosition = Math.Clamp(next, 0, scroller.ScrollSize);
            scroll.Add(Frame(engine));
        }
        // Both counts are read before the pop, while the feed and its pictures are still on
        // screen.
        var loads = WebImage.LoadingIn(host.Engine);
        var shown = WebImage.CountsOf(host.Engine).shown;
        ActivityManager.Pop(host.Engine);
        for (var i = 0; i < 60; i++) engine.Step(1 / 60f);

        var friends = (FollowActivity)ActivityManager.Push(host.Engine, FollowActivity.Key.Name)!;
        var follow = friends.followScrollerController!;
        if (!StepUntil(engine, () => follow.Rows.Count == Cards, 600)) return Fail("the following list never filled");
        for (var i = 0; i < 120; i++) engine.Step(1 / 60f);
        friends.OnClickAuto();
        var walk = new List<double>();
        // The cap of 6000 frames, 100 simulated seconds, stops a stuck walk from hanging the run;
        // the check after it tells a finished walk from one cut off.
        for (var frame = 0; frame < 6000 && friends.walking; frame++) walk.Add(Frame(engine));
        if (friends.walking) return Fail("the walk never ended");
        // A short walk that skipped rows would look fast, so every row that holds acorns must be
        // marked as received. Null rows are passed over.
        if (follow.Rows.Any(r => r != null && r.acornCount > 0 && !r.receivedAcorn)) return Fail("the walk left acorns behind");

        var ok = Report($"feed of {Cards} cached cards, 100 units a frame", scroll, 2);
        if (loads > 0) Console.WriteLine($"  ({loads} picture loads still running while scrolling)");
        // Without pictures shown the scroll figure would prove nothing.
        if (shown == 0) ok = Fail("no card picture was ever shown") == 0;
        ok &= Report("frame of the take-all walk over 20 of 40 rows", walk, 2);
        return ok ? 0 : 1;
    }
}
