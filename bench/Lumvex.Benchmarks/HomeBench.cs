/*
 * Builds the home room screen directly from its template, without signing in, and times two
 * situations on it one after the other. Run fills the room with the model from AvatarModel and the
 * message panel with rows, lets the screen settle, and samples idle frames. It then gives the same
 * screen a timeline and opens and closes the explore panel repeatedly, keeping only the opening
 * frames. Time collects the samples and Report judges them, by the median for the idle case and by
 * the single worst frame for the opening.
 */
using System.Diagnostics;
using Lumvex.App.Avatar;
using Lumvex.App.Conversation;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds;
using Lumvex.Engine.UI;
using Lumvex.App.Service.Api.Items;
using Lumvex.App.Service.Api;

namespace Lumvex.Benchmarks;

/// <summary>
/// The home room against fixed bounds, headless:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --home
/// An idle frame with the room, the avatar, the bottom menu and the open message panel of 15 rows (2 ms, median),
/// and every frame of the explore panel opening over 30 entries in its two columns (4 ms, the worst frame).
/// </summary>
public static class HomeBench
{
    /// <summary>
    /// Returns 0 when both bounds hold and 1 when either is exceeded. Both reports are printed in
    /// either case, since &amp;= does not short-circuit.
    /// </summary>
    public static int Run()
    {
        using var host = Scenes.Host();
        // Pictures are at hand: empty paths show the default at once, so only our own work is timed.
        NetworkManager.Of(host.Engine).SetUrl("http://127.0.0.1:9/", "http://127.0.0.1:9/");
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        var engine = host.Engine;
        ShellTemplates.Register(engine);
        AvatarTemplates.Register(engine);
        WorldTemplates.Register(engine);

        var canvas = Ui.Canvas("Screens");
        var screen = engine.Templates.Instantiate(MyRoomActivity.TemplatePath, canvas.GameObject).GetComponent<MyRoomActivity>()!;
        // Screen and explore panel are given the same fixed size, so the amount of content laid
        // out does not depend on the window options.
        screen.Rect.SizeDelta = new System.Numerics.Vector2(750, 1334);
        screen.explorePanel!.SizeDelta = new System.Numerics.Vector2(750, 1334);
        screen.room!.Build(AvatarModel(), null);
        var now = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // Alternates two message kinds so that both row forms are on screen: even ids are room
        // touches, odd ids are follows. Ages step by ten minutes from the newest, and money runs
        // 1, 2, 0.
        screen.messageScrollerController!.AddRange(Enumerable.Range(1, 15).Select(i => new SocialMessageData
        {
            messageId = i, messageType = i % 2 == 0 ? "room.touched" : "follower.follow", contentType = i % 2 == 0 ? "R" : "F",
            fromNickname = "Sample " + i, money = i % 3, createdAt = now - i * 600,
        }));
        screen.OnClickMessageToggle();
        // Ten simulated seconds pass untimed, so the building of the room and the opening of the
        // message panel stay out of the idle samples.
        for (var i = 0; i < 600; i++) engine.Step(1 / 60f);
        var idle = Time(engine, 300);

        var page = new TimelineManager();
        string[] kinds = ["post", "coordination", "itemset", "market", "gacha"];
        // Cycles through the five kinds, giving six entries of each, one hour apart.
        for (var i = 0; i < 30; i++)
            page.Add(new TimelineData { contentType = kinds[i % kinds.Length], contentId = i + 1, createdAt = now - i * 3600, user = new UserData { mid = "u" + i, nickname = "Sample " + i } });
        // Sorted before the hand-over, because both column controllers are given this same page
        // object.
        page.SortList();
        screen.oddTimelineController!.Init(page);
        screen.evenTimelineController!.Init(page);
        // A filter is already chosen, so the opening asks the service for nothing.
        screen.timelineFilter = TimelineFilter.All;
        for (var i = 0; i < 60; i++) engine.Step(1 / 60f);
        var worst = new List<double>();
        for (var round = 0; round < 20; round++)
        {
            // Each of the 20 rounds times 45 frames, 0.75 simulated seconds, from the moment of
            // expanding, which makes 900 samples. The collapse gets as many untimed frames, so the
            // next opening does not start from a half-closed panel.
            screen.SetExpand();
            worst.AddRange(Time(engine, 45));
            screen.SetCollapse(false);
            for (var i = 0; i < 45; i++) engine.Step(1 / 60f);
        }

        var ok = Report("idle home room frame (room, avatar, menu, 15 messages)", idle, 2, median: true);
        ok &= Report("explore panel opening over 30 entries, every frame", worst, 4, median: false);
        return ok ? 0 : 1;
    }

    /// <summary>
    /// Makes a model of nine single-item sets, one for each row of the table. It works on the
    /// current engine, so the host must exist before the call. Subcategories have to be added
    /// before Set runs, because Set looks them up by number.
    /// </summary>
    static Model AvatarModel()
    {
        Lumvex.Engine.Engine.Current.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<CategoryManager>();
        var cats = CategoryManager.Of(Lumvex.Engine.Engine.Current);
        cats.Add(new CategoryData(1, "avatar"));
        cats.Add(new CategoryData(5, "room") { isRoom = 1 });
        (int No, int Order, int Type)[] table = [(501, 0, 0), (102, 10, 1), (10003, 20, 1), (10002, 30, 1), (302, 40, 1), (301, 50, 1), (10001, 70, 1), (202, 85, 1), (101, 100, 1)];
        // Type 0 marks the room layer: 501 goes under category 5 and the other eight rows under
        // category 1.
        foreach (var row in table) cats.AddSubCategory(new SubCategoryData { categoryId = row.Type == 0 ? 5 : 1, no = row.No });
        var layers = new ModelLayer();
        foreach (var row in table) layers.Add(new LayerData { no = row.No, name = "layer " + row.No, order = row.Order, type = row.Type });
        layers.Sort();
        var id = 1;
        // The set takes id before its item raises it, so set and item share a number. The three
        // body sets get 1 to 3 and the six worn sets 4 to 9. The layer equals a table number,
        // which ties the item to its LayerData.
        ItemSetData Set(int sub) => new() { contentId = id, name = "set " + id, color = 1, subCategory = cats.GetSubCategory(sub), items = { new MstItem { id = id++, layer = sub, path_1x = "" } } };
        var body = new ModelBody();
        foreach (var sub in new[] { 10001, 10002, 10003 }) body.Add(Set(sub));
        return new Model("1", 10001) { layer = layers, body = body, wearingList = new WearingList([.. new[] { 102, 101, 202, 301, 302, 501 }.Select(Set)]) };
    }

    /// <summary>
    /// Steps back to back, with only the step inside the stopwatch; adding to the list is not
    /// counted.
    /// </summary>
    static List<double> Time(Engine.Engine engine, int frames)
    {
        var ms = new List<double>();
        for (var i = 0; i < frames; i++)
        {
            var sw = Stopwatch.StartNew();
            engine.Step(1 / 60f);
            sw.Stop();
            ms.Add(sw.Elapsed.TotalMilliseconds);
        }
        return ms;
    }

    /// <summary>
    /// Sorts the caller's list in place and needs at least one sample. For 300 samples the median
    /// is index 150 and p95 index 285. When median is false the last element decides, so one slow
    /// frame is enough to fail.
    /// </summary>
    static bool Report(string what, List<double> ms, double bound, bool median)
    {
        ms.Sort();
        var mid = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var max = ms[^1];
        var pass = (median ? mid : max) <= bound;
        Console.WriteLine($"{what}: median {mid:0.000} ms, p95 {p95:0.000} ms, worst {max:0.000} ms (bound {bound} ms on the {(median ? "median" : "worst")}){(pass ? "" : "  OVER")}");
        return pass;
    }
}
