using System.Diagnostics;
using Lumvex.App.Conversation;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;
using static Lumvex.Benchmarks.HeadlessBench;
using Lumvex.App.Service.Api;

namespace Lumvex.Benchmarks;

/// <summary>
/// The comment panel's list at scale, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --comments
/// A list grown to 1,000 comment rows by pages of 30 (add, reload, jump; 2 ms), a frame while it scrolls
/// (1 ms), and every record's height measured once however often the list asks.
/// </summary>
public static class CommentsBench
{
    public static int Run()
    {
        using var host = Scenes.Host();
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        BlockList.Reset(host.Engine);
        host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        var canvas = Ui.Canvas();
        var panel = CommentPanel.Build(canvas.GameObject);
        var list = panel.commentScrollerController!;
        list.Init(new FakeContent("post", 1), null);
        host.Engine.Step(1 / 60f);

        string[] texts = ["So cute!", "Where did you get the jacket? It goes so well with the skirt and the shoes.", "かわいい！\n真似したい！",
            "Love the colours, the pastel pink is perfect for spring and the little bag finishes it."];
        var appends = new List<double>();
        var sw = new Stopwatch();
        var next = 0;
        while (list.datas.Count < 1000)
        {
            var page = Enumerable.Range(next, 30).Select(i => new CommentData
            {
                commentId = i + 1,
                content = texts[i % texts.Length],
                writer = new UserData { mid = "w" + i % 7, nickname = "Writer " + i % 7 },
                mentionMid = i % 5 == 0 ? "m" : null,
                mentionNickname = "Mo",
                likeCount = i,
            }).ToList();
            next += 30;
            var lastRow = Math.Max(0, list.GetNumberOfCells(list.scroller!) - 1);
            sw.Restart();
            list.AddRange(page);
            list.scroller!.JumpToDataIndex(lastRow, 1, 1, true);
            appends.Add(sw.Elapsed.TotalMilliseconds);
        }

        var view = list.scroller!;
        var frames = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            sw.Restart();
            var to = view.ScrollPosition + 100;
            view.ScrollPosition = to > view.ScrollSize ? 0 : to;
            host.Engine.Step(1 / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }

        // Heights again: a kept measure costs next to nothing, a new measure is text layout.
        sw.Restart();
        for (var i = 0; i < list.datas.Count; i++) list.GetCellViewSize(view, i);
        var again = sw.Elapsed.TotalMilliseconds;

        var ok = true;
        ok &= Report("page append at up to 1,000 comment rows (add, reload, jump)", appends.Skip(3).ToList(), 2.0);
        ok &= Report("frame of the 1,000-row comment list while it scrolls", frames.Skip(60).ToList(), 1.0);
        ok &= Report("all 1,000 heights asked again (kept, not measured)", [again], 0.5);
        return ok ? 0 : 1;
    }
}
