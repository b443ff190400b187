/*
 * Tests the paging of CommonScrollController through a small list, RecList, and then the arrows,
 * the bricks and the hiding of a list with its screen. ListRig puts a RecList and its view into a
 * headless host and hands the list Load as its loader. Load never answers by itself: it notes the
 * page in Asked and keeps both callbacks in Pending until the test calls Deliver or Fail. A paging
 * test begins with FirstPage, which plays the owner of the list, and then uses ScrollToEnd to make
 * the list ask for more. The host is stepped after such changes so that the view can follow them.
 */
using System.Numerics;
using Lumvex.App.Shell.Lists;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.App.Tests.Shell.Lists;

internal sealed class Rec(int id, string? owner = null) : IData<int>
{
    public int id { get; } = id;
    public string? userId { get; } = owner;
    public bool reported { get; set; }
    public bool blocked { get; set; }
}

internal sealed class RecCell : CellView
{
    /// <summary>
    /// The records this cell was last filled with, which lets a test read what a row shows.
    /// </summary>
    public List<Rec> Shown = new();
}

/// <summary>Rows of 100 units, <see cref="CommonScrollController{TCell,TData,TKey}.numberOfCellsPerRow"/> records a row.</summary>
internal sealed class RecList : CommonScrollController<RecCell, Rec, int>
{
    public override float GetCellViewSize(RecycledList list, int dataIndex) => 100;

    public override CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        var cell = list.GetCellView(cellViewTemplate!);
        // With two records a row, row 3 takes the records at index 6 and 7, or just the one at 6
        // when only seven exist.
        cell.Shown = RowRecords(dataIndex).ToList();
        return cell;
    }

    /// <summary>
    /// Cells are used again for other rows, so the old records are dropped when a cell leaves the
    /// view.
    /// </summary>
    public override void CellViewWillRecycle(RecCell cell) => cell.Shown = new();
}

/// <summary>A list of 250 units' view with a loader whose pages the test hands over or fails.</summary>
internal sealed class ListRig : IDisposable
{
    public readonly HeadlessHost Host = new(screenSize: new Vector2(750, 1334));
    public readonly RecList List;
    public readonly RecycledList View;
    public readonly GameObject Empty;
    public readonly List<int> Asked = new();
    /// <summary>
    /// Null while no page is awaited. Deliver and Fail throw in that case, so a test cannot answer
    /// a request that the list never made.
    /// </summary>
    public (Action<List<Rec>> Page, Action Failed)? Pending;

    public ListRig(int perRow = 1)
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        View = Controls.RecycledList(canvas, size: new Vector2(600, 250));
        Ui.Place(View.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(0, 0), new Vector2(600, 250));
        Empty = new GameObject("Empty", canvas);
        var templates = new GameObject("Templates", canvas);
        // The template row sits under an inactive parent and so is not shown itself; visible rows
        // come from GetCellView.
        templates.SetActive(false);
        var cell = new GameObject("Row", templates).AddComponent<RecCell>();
        List = canvas.AddComponent<RecList>(l =>
        {
            l.scroller = View;
            l.cellViewTemplate = cell;
            l.emptyMessage = Empty;
            l.numberOfCellsPerRow = perRow;
        });
        Host.Step();
        // Init only hands over the loader and asks for nothing, so the first page remains the task
        // of FirstPage.
        List.Init(Load);
    }

    void Load(Action<List<Rec>> page, Action failed)
    {
        // The list's page is the last one set, so the page wanted is one further: 1 after page 0,
        // and 0 after Clear has put it back to -1.
        Asked.Add(List.page + 1);
        Pending = (page, failed);
    }

    public static List<Rec> Records(int from, int n) => Enumerable.Range(from, n).Select(i => new Rec(i)).ToList();

    /// <summary>The reply of the pending page: its page number, the service's count and the records the filters kept.</summary>
    public void Deliver(int count, int kept)
    {
        var (page, _) = Pending ?? throw new InvalidOperationException("no page was asked");
        // Emptied before the callback runs, so that a request made from inside the callback is not
        // wiped out afterwards.
        Pending = null;
        // Only a delivered page moves the page number on, to the same number that Load noted when
        // it was asked.
        List.SetPage(List.page + 1, count);
        // New ids go on from the number of records held: with 7 in the list the next page starts
        // at id 7.
        page(Records(List.datas.Count, kept));
        Host.Step();
    }

    public void Fail()
    {
        var (_, failed) = Pending ?? throw new InvalidOperationException("no page was asked");
        Pending = null;
        // SetPage is not called, so the page number stays and the next request is for the same
        // page.
        failed();
    }

    /// <summary>The first page, sent by the list's owner itself.</summary>
    public void FirstPage(int count, int kept)
    {
        // This page does not pass through Load, so it is noted by hand to make Asked show the full
        // order of pages.
        Asked.Add(0);
        List.SetPage(0, count);
        List.AddRange(Records(0, kept));
        Host.Step();
    }

    public void ScrollToEnd()
    {
        // For four rows of 100 units in the 250-unit view the end lies at 150.
        View.ScrollPosition = View.ScrollSize;
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}

public class PagedListTests
{
    [Theory]
    [InlineData("count 30 with 28 kept is not the last page: the end asks page 1")]
    [InlineData("count 29 is the last page: the end asks nothing")]
    [InlineData("7 records 2 a row are 4 rows; the next page puts row 4 on the bottom edge")]
    [InlineData("an empty first page shows the empty message until records come")]
    [InlineData("Clear keeps the loader, which then asks page 0 again")]
    [InlineData("a failed page is asked again at the next end")]
    [InlineData("while a page loads, the end asks nothing more")]
    public void Paging_contract(string scenario)
    {
        // Only the scenario about 7 records puts two of them in a row.
        using var rig = new ListRig(scenario.StartsWith('7') ? 2 : 1);
        // The first five characters tell the scenarios apart, except for the two that begin with
        // "count". The case guarded by "28" must therefore stand before the plain one.
        switch (scenario[..5])
        {
            case "count" when scenario.Contains("28"):
                rig.FirstPage(30, 28);
                // The service's count decides, not the records kept: 30 means more may follow,
                // although the filters left only 28.
                Assert.False(rig.List.isLast);
                rig.ScrollToEnd();
                Assert.Equal([0, 1], rig.Asked);
                break;
            case "count":
                rig.FirstPage(29, 29);
                rig.ScrollToEnd();
                Assert.True(rig.List.isLast);
                Assert.Equal([0], rig.Asked);
                break;
            case "7 rec":
                rig.FirstPage(30, 7);
                // Seven records at two a row need four rows, and the last row holds record 6
                // alone.
                Assert.Equal(4, rig.List.GetNumberOfCells(rig.View));
                Assert.Equal([6], rig.View.GetCellViewAtDataIndex(3)!.GetComponent<RecCell>()!.Shown.Select(r => r.id));
                rig.ScrollToEnd();
                Assert.Equal([0, 1], rig.Asked);
                rig.Deliver(30, 30);
                // 7 and 30 make 37 records, which is 18 full rows and one with a single record.
                Assert.Equal(19, rig.List.GetNumberOfCells(rig.View));
                // Row 4 (index 3) ends at 400 units: on the bottom edge of the 250-unit view scrolled to 150.
                Assert.Equal(150, rig.View.ScrollPosition, 0.01f);
                // Record 7 joins record 6 in a row that was already on screen, so the visible cell
                // has to be filled again and not only new rows added.
                Assert.Equal([6, 7], rig.View.GetCellViewAtDataIndex(3)!.GetComponent<RecCell>()!.Shown.Select(r => r.id));
                Assert.False(rig.List._loadingNew);
                break;
            case "an em":
                rig.FirstPage(0, 0);
                Assert.True(rig.Empty.ActiveSelf);
                rig.List.AddRange(ListRig.Records(0, 3));
                Assert.False(rig.Empty.ActiveSelf);
                break;
            case "Clear":
                rig.FirstPage(30, 30);
                rig.ScrollToEnd();
                rig.Deliver(29, 29);
                rig.List.Clear();
                // The page goes to -1, so that the one after it is page 0 again.
                Assert.Equal((-1, 0, 0), (rig.List.page, rig.List.count, rig.List.datas.Count));
                // Calls the loader directly, as Clear by itself does not ask for a page.
                rig.List.NextLoader!(rig.List.AddRange, () => { });
                Assert.Equal([0, 1, 0], rig.Asked);
                break;
            case "a fai":
                rig.FirstPage(30, 30);
                rig.ScrollToEnd();
                rig.Fail();
                Assert.False(rig.List._loadingNew);
                rig.ScrollToEnd();
                // Page 1 appears twice because the failure left the list at page 0 and ended the
                // loading state.
                Assert.Equal([0, 1, 1], rig.Asked);
                rig.Deliver(30, 30);
                Assert.Equal(60, rig.List.datas.Count);
                break;
            case "while":
                rig.FirstPage(30, 30);
                rig.ScrollToEnd();
                rig.View.ScrollPosition = 0;
                // Leaves the end and comes back while page 1 is still unanswered; only the loading
                // state keeps a second request away.
                rig.ScrollToEnd();
                Assert.Equal([0, 1], rig.Asked);
                break;
            default:
                throw new ArgumentException(scenario);
        }
    }

    [Fact]
    public void Get_finds_the_first_record_with_the_key_and_Remove_takes_it()
    {
        using var rig = new ListRig();
        var first = new Rec(5, "a");
        // Two records share the key 5, so the order decides which one Get and Remove take.
        rig.List.AddRange([new Rec(1), first, new Rec(5, "b")]);
        Assert.Same(first, rig.List.Get(5));
        Assert.Null(rig.List.Get(9));
        rig.List.Remove(5);
        // Removing a key that is not in the list neither throws nor changes it.
        rig.List.Remove(9);
        Assert.Equal([1, 5], rig.List.GetDataList().Select(r => r.id));
        Assert.Equal("b", rig.List.Get(5)!.userId);
    }

    [Theory]
    [InlineData(0f, false, true)]
    [InlineData(0.5f, true, true)]
    [InlineData(1f, true, false)]
    public void More_arrows_show_the_sides_with_more_to_see(float position, bool left, bool right)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(750, 1334));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = new GameObject("View", canvas);
        view.Rect.SizeDelta = new Vector2(300, 100);
        var content = new GameObject("Content", view);
        content.Rect.SetAnchors(new Vector2(0, 0), new Vector2(0, 1));
        content.Rect.Pivot = new Vector2(0, 0.5f);
        // Content 900 units wide in a 300-unit view leaves 600 to scroll. At 0.5 there are 300
        // hidden on each side, while at 0 or 1 one side has nothing left and its arrow goes off.
        content.Rect.SizeDelta = new Vector2(900, 0);
        var scroll = view.AddComponent<ScrollRect>(s => { s.Content = content.Rect; s.Vertical = false; });
        var moreL = new GameObject("L", canvas);
        var moreR = new GameObject("R", canvas);
        view.AddComponent<ScrollerManager>(m => { m.moreL = moreL; m.moreR = moreR; });
        host.Step();
        scroll.HorizontalNormalizedPosition = position;
        // The arrows follow the new position during a step, not when it is assigned.
        host.Step();
        Assert.Equal((left, right), (moreL.ActiveSelf, moreR.ActiveSelf));
    }

    [Fact]
    public void Bricks_are_ten_and_taller_for_gachas()
    {
        using var host = new HeadlessHost(screenSize: new Vector2(750, 1334));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var view = Controls.RecycledList(canvas, size: new Vector2(300, 600));
        var templates = new GameObject("Templates", canvas);
        templates.SetActive(false);
        var brick = new GameObject("Brick", templates).AddComponent<CellView>();
        var bricks = canvas.AddComponent<BrickScrollerController>(b => { b.scroller = view; b.cellViewTemplate = brick; b.gacha = true; });
        host.Step();
        // No records were added, so the ten rows come from the controller itself.
        Assert.Equal((10, 410f), (view.NumberOfCells, bricks.GetCellViewSize(view, 0)));
        bricks.gacha = false;
        // The size is worked out at each call, so switching gacha off counts at once, without a
        // reload.
        Assert.Equal(358f, bricks.GetCellViewSize(view, 3));
    }

    [Theory]
    [InlineData("on the list's own object")]
    [InlineData("on the screen, the list under it")]
    [InlineData("on an object beside the list")]
    public void A_list_hidden_with_its_screen_shows_again_with_it_wherever_its_controller_sits(string where)
    {
        using var host = new HeadlessHost(screenSize: new Vector2(750, 1334));
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var screen = new GameObject("Screen", canvas);
        var view = Controls.RecycledList(screen, size: new Vector2(600, 250));
        var templates = new GameObject("Templates", screen);
        templates.SetActive(false);
        var cell = new GameObject("Row", templates).AddComponent<RecCell>();
        // The wording of the case picks the holder: "own" is the list's object, "under" the screen
        // above it, and anything else a new object beside the list. In each case the controller is
        // hidden along with the screen.
        var holder = where.Contains("own") ? view.GameObject : where.Contains("under") ? screen : new GameObject("Beside", screen);
        var list = holder.AddComponent<RecList>(l => { l.scroller = view; l.cellViewTemplate = cell; });
        host.Step();
        list.AddRange(ListRig.Records(0, 3));
        host.Step();

        screen.SetActive(false);
        host.Step();
        screen.SetActive(true);
        host.Step();
        Assert.True(view.GameObject.ActiveInHierarchy, where);
        // Three rows of 100 units overrun the 250-unit view, but the third is still partly in
        // sight, so all three need an active cell.
        Assert.Equal(3, view.ActiveCellViews.Count(c => c.GameObject.ActiveInHierarchy));
    }
}
