using System.Diagnostics;
using Lumvex.App.Avatar;
using Lumvex.App.Kit.Widgets;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.App.Worlds.Rooms;
using Lumvex.App.Worlds;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using static Lumvex.Benchmarks.HeadlessBench;
using Lumvex.App.Service.Api;

namespace Lumvex.Benchmarks;

/// <summary>
/// The home room's explore columns at scale, headless, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --timeline
/// One page of 30 entries of the five kinds dealt into both columns (sort, append, content height; 1 ms), a frame
/// while both columns of 600 entries scroll (1 ms), and the redraw after a like (0.5 ms) starting no picture load.
/// </summary>
public static class TimelineBench
{
    public static int Run() => Offline("timeline", Measure);

    static int Measure(Lumvex.Engine.Hosts.HeadlessHost host)
    {
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        BlockList.Reset(host.Engine);
        host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        var engine = host.Engine;
        ShellTemplates.Register(engine);
        AvatarTemplates.Register(engine);
        WorldTemplates.Register(engine);

        var canvas = Ui.Canvas("Screens");
        var screen = engine.Templates.Instantiate(MyRoomActivity.TemplatePath, canvas.GameObject).GetComponent<MyRoomActivity>()!;
        screen.Rect.SizeDelta = new System.Numerics.Vector2(750, 1334);
        screen.explorePanel!.SizeDelta = new System.Numerics.Vector2(750, 1334);
        var (odd, even, area) = (screen.oddTimelineController!, screen.evenTimelineController!, screen.virtualRect!);
        // A filter is already chosen, so opening the panel asks the service for nothing.
        screen.timelineFilter = TimelineFilter.All;
        screen.SetExpand();
        for (var i = 0; i < 60; i++) engine.Step(1 / 60f);

        var now = (int)DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        string[] kinds = ["post", "coordination", "itemset", "market", "gacha"];
        var next = 0;
        TimelineManager Page()
        {
            var page = new TimelineManager();
            for (var i = 0; i < TimelineManager.CountPerPage; i++, next++)
                page.Add(new TimelineData
                {
                    contentType = kinds[next % kinds.Length], contentId = next + 1, timelineId = next + 1, createdAt = now - next * 600,
                    avatarImagePath = $"bench/{next}.png", thumbnailPath = $"bench/t{next}.png", itemName = "Set " + next,
                    user = new UserData { mid = "u" + next % 9, nickname = "Sample " + next % 9 },
                });
            return page;
        }

        // Five times from empty columns: the first round warms the code up, the others are timed.
        var deals = new List<double>();
        var sw = new Stopwatch();
        for (var round = 0; round < 5; round++)
        {
            next = 0;
            var first = Page();
            first.SortList();
            odd.Init(first);
            even.Init(first);
            engine.Step(1 / 60f);
            while (odd._data.Count + even._data.Count < 600)
            {
                var page = Page();
                sw.Restart();
                page.SortList();
                TimelineColumns.AddPage(odd, even, page.oddList, page.evenList);
                TimelineColumns.FitHeight(area, odd, even);
                var ms = sw.Elapsed.TotalMilliseconds;
                if (round > 0) deals.Add(ms);
                engine.Step(1 / 60f);
            }
        }

        var frames = new List<double>();
        var bindLoads = WebImage.CountsOf(engine).started;
        var top = area.SizeDelta.Y - 1334;
        for (var i = 0; i < 900; i++)
        {
            var y = area.AnchoredPosition.Y + 100;
            area.AnchoredPosition = new System.Numerics.Vector2(area.AnchoredPosition.X, y > top ? 0 : y);
            sw.Restart();
            engine.Step(1 / 60f);
            if (i >= 300) frames.Add(sw.Elapsed.TotalMilliseconds);
        }

        bindLoads = WebImage.CountsOf(engine).started - bindLoads;

        // A like lands: the entry's mark changes and the cells in view redraw from their entries.
        var refreshes = new List<double>();
        var loadsStarted = 0;
        for (var i = 0; i < 300; i++)
        {
            var entry = odd._data[(int)(odd.scroller!.ScrollPosition / 600) % odd._data.Count];
            entry.didLike = 1 - entry.didLike;
            entry.likeCount += entry.didLike == 1 ? 1 : -1;
            var (started, shown) = (WebImage.CountsOf(engine).started, WebImage.CountsOf(engine).shown);
            sw.Restart();
            odd.Refresh();
            even.Refresh();
            refreshes.Add(sw.Elapsed.TotalMilliseconds);
            if (WebImage.CountsOf(engine).started != started || WebImage.CountsOf(engine).shown != shown) loadsStarted++;
            engine.Step(1 / 60f);
        }

        Console.WriteLine($"  columns: {odd._data.Count} + {even._data.Count} entries, {area.SizeDelta.Y:0} units tall");
        var ok = Report("a page of 30 dealt into both columns (sort, append, height)", deals, 1.0);
        ok &= Report("frame of both 600-entry columns while they scroll", frames, 1.0);
        ok &= Report("redraw of the cells in view after a like", refreshes, 0.5);
        // The count means something only if binding a cell does start its picture.
        Console.WriteLine($"  picture loads started by those redraws: {loadsStarted} (bound 0; binding cells while scrolling started {bindLoads}){(loadsStarted == 0 && bindLoads > 0 ? "" : "  OVER")}");
        return ok && loadsStarted == 0 && bindLoads > 0 ? 0 : 1;
    }

    static bool Report(string what, List<double> ms, double bound)
    {
        ms.Sort();
        var median = ms[ms.Count / 2];
        var p95 = ms[(int)(ms.Count * 0.95)];
        var pass = p95 <= bound;
        Console.WriteLine($"  {what,-62} median {median,7:0.000} ms  p95 {p95,7:0.000} ms  worst {ms[^1],7:0.000} ms  bound {bound:0.0} ms  {(pass ? "within" : "OVER")}");
        return pass;
    }
}
