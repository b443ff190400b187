/*
 * Grows one recycled list page by page, scrolls that same grown list, then times the content
 * filters on separate data. Run sets up an inactive row template and the list under a headless
 * host, and Posts fills each cell from its records. One stopwatch is restarted for each sample,
 * and test data is built outside the timed spans. The exit code is 0 only when all three sample
 * sets pass Report.
 */
using System.Diagnostics;
using Lumvex.App.Service;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Users;
using Lumvex.App.Shell;
using Lumvex.App.Social;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;
using static Lumvex.Benchmarks.HeadlessBench;
using Lumvex.App.Service.Api;

namespace Lumvex.Benchmarks;

/// <summary>
/// The paged list at scale and the content filters, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --lists
/// A list grown to 10,000 records by pages of 30 (add, reload, jump per page; 1 ms), a frame while it
/// scrolls (1 ms), and the block and report filters over 1,000 posts against 1,000 blocked mids (0.5 ms).
/// </summary>
public static class ListsBench
{
    sealed class Cell : CellView
    {
        public Label? Title;
    }

    sealed class Posts : CommonScrollController<Cell, PostData, int>
    {
        public override float GetCellViewSize(RecycledList list, int dataIndex) => 160;

        /// <summary>
        /// A cell handed back by the list may have shown another record, so its text is set on each
        /// call; that is all a cell holds, and recycling has nothing to undo.
        /// </summary>
        public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
        {
            var c = list.GetCellView(cellViewTemplate!);
            c.Title!.Text = datas[dataIndex].content;
            return c;
        }

        public override void CellViewWillRecycle(Cell cell) { }
    }

    public static int Run()
    {
        using var host = Scenes.Host();
        var canvas = Ui.Canvas();
        var templates = new GameObject("Templates", canvas.GameObject);
        templates.SetActive(false);
        var row = new GameObject("Row", templates);
        var title = Ui.Label(row, "", TextStyle.Body, name: "Title");
        Ui.Stretch(title.GameObject);
        var cell = row.AddComponent<Cell>(c => c.Title = title);
        var view = Controls.RecycledList(canvas.GameObject);
        Ui.Stretch(view.GameObject);
        var posts = canvas.GameObject.AddComponent<Posts>(p => { p.scroller = view; p.cellViewTemplate = cell; });
        posts.Init(null);
        host.Engine.Step(1 / 60f);

        var appends = new List<double>();
        var sw = new Stopwatch();
        var next = 0;
        // Pages are added whole: 333 of them bring 9,990 records, so a 334th runs.
        while (posts.datas.Count < 10_000)
        {
            var page = Enumerable.Range(next, 30).Select(i => new PostData { contentId = i, content = "Post " + i }).ToList();
            next += 30;
            // Taken before the append, so the jump goes to the row that was last until then; an
            // empty list would give -1, which Max raises to 0.
            var lastRow = Math.Max(0, posts.GetNumberOfCells(view) - 1);
            sw.Restart();
            posts.AddRange(page);
            view.JumpToDataIndex(lastRow, 1, 1, true);
            appends.Add(sw.Elapsed.TotalMilliseconds);
        }

        var frames = new List<double>();
        for (var i = 0; i < 600; i++)
        {
            sw.Restart();
            var to = view.ScrollPosition + 100;
            // Past the end the list starts again from 0. With rows 160 high, 100 units bring in a
            // new row in about five frames of eight.
            view.ScrollPosition = to > view.ScrollSize ? 0 : to;
            host.Engine.Step(1 / 60f);
            frames.Add(sw.Elapsed.TotalMilliseconds);
        }

        // The in-memory settings go in before both lists are dropped, so the lists filled below
        // start over under them.
        Lumvex.App.Shell.AppState.Of(host.Engine).Settings = new MemoryPrefs();
        BlockList.Reset(host.Engine);
        host.Engine.GetSystem<Lumvex.App.Shell.AppState>().ForgetPart<ReportList>();
        BlockList.Of(host.Engine).AddServerSideBlockList(Enumerable.Range(0, 1000).Select(i => "blocked-" + i));
        for (var i = 0; i < 100; i++) ReportList.Of(host.Engine).post.AddServerSideBlockList([i * 7]);
        // Every third writer is blocked, 334 of 1,000. The reported ids are the multiples of 7 up
        // to 693, and 34 of those 100 are already blocked, so dropping both should keep 600.
        var list = Enumerable.Range(0, 1000).Select(i => new PostData
        {
            contentId = i,
            writer = new UserData { mid = i % 3 == 0 ? "blocked-" + i : "ok-" + i },
        }).ToList();
        var filters = new List<double>();
        var kept = 0;
        for (var i = 0; i < 2000; i++)
        {
            sw.Restart();
            kept = ReportList.Of(host.Engine).post.FilterContent(BlockList.Of(host.Engine).FilterContent(list)).Count;
            filters.Add(sw.Elapsed.TotalMilliseconds);
        }

        var ok = true;
        // The first samples of each set are left out as warm-up. &= doesn't short-circuit, so a
        // failed bound still lets the later reports print.
        ok &= Report("page append at up to 10,000 records (add, reload, jump)", appends.Skip(3).ToList(), 1.0);
        ok &= Report("frame of the 10,000-record list while it scrolls", frames.Skip(60).ToList(), 1.0);
        ok &= Report($"block then report filter, 1,000 posts, 1,000 blocked ({kept} kept)", filters.Skip(100).ToList(), 0.5);
        return ok ? 0 : 1;
    }
}
