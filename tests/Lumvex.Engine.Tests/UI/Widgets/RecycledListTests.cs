/*
 * Checks a virtual list that shows many rows with few cells, reusing them as it scrolls. RowSource
 * is the list's delegate: it gives the row count and sizes, binds cells from two templates, and
 * records what it was asked. The constructor loads 1000 rows into a view 600 long, with a spacing
 * of 10 and a margin of 100, and steps a frame. The tests then scroll, jump, reload or append, and
 * compare the result with Offset, which works out the row positions independently. After changing
 * Count, a test must call ReloadData or AppendData for the list to take it up.
 */
using System.Numerics;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI.Widgets;
using Lumvex.Engine.UI;

namespace Lumvex.Engine.Tests.UI.Widgets;

internal sealed class RowCell : CellView
{
    public int Refreshes;
    /// <summary>
    /// Written when the source binds a row and left alone on recycling, so a recycled cell still
    /// tells which row it held; -1 means never bound.
    /// </summary>
    public int Shown = -1;
    public override void RefreshCellView() => Refreshes++;
}

/// <summary>Rows of 100 with every fifth row 200 high and drawn from a second template.</summary>
internal sealed class RowSource : IRecycledListDelegate
{
    public int Count = 1000;
    /// <summary>
    /// Must be set before the list first loads, because GetCellView hands them on as templates.
    /// </summary>
    public RowCell Plain = null!, Tall = null!;
    public readonly List<(int Data, string Kind)> Asked = new();
    public int Measured;

    /// <summary>
    /// Rows 4, 9, 14 and so on are tall, so every block of five rows takes 4 * 110 + 210 = 650 with
    /// its spacing.
    /// </summary>
    public static bool IsTall(int i) => i % 5 == 4;
    public int GetNumberOfCells(RecycledList list) => Count;
    public float GetCellViewSize(RecycledList list, int dataIndex)
    {
        // Counted so that the append test can tell how many rows were measured again.
        Measured++;
        return IsTall(dataIndex) ? 200 : 100;
    }

    public CellView GetCellView(RecycledList list, int dataIndex, int cellIndex)
    {
        // The list hands back a cell of this template, new or used before, so Shown has to be
        // overwritten on every call.
        var cell = list.GetCellView(IsTall(dataIndex) ? Tall : Plain);
        cell.Shown = dataIndex;
        Asked.Add((dataIndex, cell.CellIdentifier!));
        return cell;
    }
}

[Collection("text")]
public class RecycledListTests : IDisposable
{
    readonly WidgetRig rig = new();
    readonly RowSource source = new();
    readonly RecycledList list;
    public void Dispose() => rig.Dispose();

    public RecycledListTests()
    {
        var templates = new GameObject("Templates", rig.Root);
        // The inactive parent keeps the templates themselves out of the scene's drawing and input.
        templates.SetActive(false);
        source.Plain = new GameObject("Plain", templates).AddComponent<RowCell>();
        source.Tall = new GameObject("Tall", templates).AddComponent<RowCell>();
        list = Controls.RecycledList(rig.Root, size: new Vector2(500, 600));
        Ui.Place(list.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(500, 600));
        list.Spacing = 10;
        list.Margin = 100;
        list.Delegate = source;
        list.ReloadData();
        rig.Step();
    }

    static float Offset(int i)
    {
        // Start of row i: the rows before it, with one spacing after each. Offset(4) is 440 and
        // Offset(5) is 650.
        var y = 0f;
        for (var k = 0; k < i; k++) y += (RowSource.IsTall(k) ? 200 : 100) + 10;
        return y;
    }

    [Fact]
    public void Only_rows_in_view_and_the_margin_exist_and_are_reused_per_template()
    {
        // The last row, 999, is a tall one and has no spacing after it, which gives 129790 + 200 =
        // 129990.
        Assert.Equal(Offset(999) + 200, list.ContentSize, 1);
        Assert.Equal(list.ContentSize - 600, list.ScrollSize, 1);
        Assert.Equal(0, list.StartDataIndex);
        Assert.Equal(4, list.EndDataIndex); // the tall fifth row runs from 440 to 640
        Assert.InRange(list.ActiveCellViews.Count, 5, 8);

        var recycled = new List<CellView>();
        list.CellViewWillRecycle += recycled.Add;
        var maxActive = 0;
        // The scroll size is 129390, so steps of 600 reach the end in 216 frames and the rest are
        // spare.
        for (var f = 0; f < 230; f++)
        {
            list.ScrollPosition = MathF.Min(list.ScrollSize, list.ScrollPosition + 600);
            rig.Step();
            maxActive = Math.Max(maxActive, list.ActiveCellViews.Count);
            foreach (var c in list.ActiveCellViews)
                Assert.Equal(RowSource.IsTall(c.DataIndex) ? "Tall" : "Plain", c.CellIdentifier);
        }
        Assert.True(maxActive <= 10, $"at most a view and its margins of rows, got {maxActive}");
        Assert.True(list.CreatedCellCount <= 14, $"cells made from templates: {list.CreatedCellCount}");
        Assert.NotEmpty(recycled);
        Assert.True(recycled.Count > 900 && recycled.Distinct().Count() <= list.CreatedCellCount, "the same few cells go round and round");
        Assert.Equal(999, list.EndDataIndex);
        Assert.Equal(1f, list.NormalizedScrollPosition, 3);
        // Every row got the right template when asked.
        Assert.All(source.Asked, a => Assert.Equal(RowSource.IsTall(a.Data) ? "Tall" : "Plain", a.Kind));
    }

    [Theory]
    [InlineData(50, 0f, 0f, false)]
    [InlineData(50, 0f, 0f, true)]
    [InlineData(50, 1f, 1f, true)]   // the row's bottom on the view's bottom
    [InlineData(50, 0.5f, 0.5f, true)]
    [InlineData(0, 1f, 1f, true)]    // clamped at the start
    [InlineData(999, 0f, 0f, true)]  // clamped at the end
    public void Jump_puts_the_cell_offset_on_the_scroller_offset(int index, float scrollerOffset, float cellOffset, bool useSpacing)
    {
        // Row 50 starts at 6500. With spacing it counts from 6490 and is 110 long, so offsets of 1
        // and 1 give 6490 + 110 - 600 = 6000. Row 0 has no gap before it and would come to -500,
        // which is clamped to 0.
        list.JumpToDataIndex(index, scrollerOffset, cellOffset, useSpacing);
        var start = Offset(index) - (useSpacing && index > 0 ? 10 : 0);
        var extent = (RowSource.IsTall(index) ? 200 : 100) + (useSpacing && index > 0 ? 10 : 0);
        var expected = Math.Clamp(start + cellOffset * extent - scrollerOffset * 600, 0, list.ScrollSize);
        Assert.Equal(expected, list.ScrollPosition, 1);
        // Checked before a frame is stepped: the jump has to move the container at once.
        Assert.Equal(expected, list.Container.AnchoredPosition.Y, 1);
        rig.Step();
        var cell = list.GetCellViewAtDataIndex(index);
        Assert.NotNull(cell);
        if (index == 50 && scrollerOffset == 1)
        {
            // The row's lower edge meets the view's lower edge on screen.
            Assert.Equal(list.ScrollRect.ViewRect.WorldBounds.YMin, cell!.Rect.WorldBounds.YMin, 1);
        }
    }

    [Fact]
    public void A_tweened_jump_moves_linearly_and_reports_its_end()
    {
        var done = 0;
        list.JumpToDataIndex(100, tweenTime: 1f, jumpComplete: () => done++);
        // The default jump counts the spacing as part of the row, so the target is 13000 - 10 =
        // 12990.
        var target = Offset(100) - 10;
        rig.Step(30);
        Assert.Equal(target / 2, list.ScrollPosition, 0);
        Assert.True(list.IsTweening);
        // Together 61 frames, one more than the tween's second, so rounding in the frame times
        // cannot leave it unfinished.
        rig.Step(31);
        Assert.Equal(target, list.ScrollPosition, 1);
        Assert.Equal(1, done);
        // Row 99 ends exactly at 12990, the top of the view, and no longer counts as in view.
        Assert.Equal(100, list.StartDataIndex);
    }

    [Fact]
    public void Reload_at_a_factor_refresh_in_place_and_the_scrolled_event()
    {
        var scrolled = new List<float>();
        list.Scrolled += (_, _, pos) => scrolled.Add(pos);
        list.ReloadData(0.5f);
        Assert.Equal(list.ScrollSize / 2, list.ScrollPosition, 1);
        Assert.Equal(list.ScrollPosition, scrolled[^1], 1);
        // A copy of the cells from before the refresh, so a swapped or reordered cell would show.
        var before = list.ActiveCellViews.ToArray();
        list.RefreshActiveCellViews();
        Assert.Equal(before, list.ActiveCellViews);
        // Exactly one call per cell also shows that the earlier loads did not refresh these cells.
        Assert.All(before, c => Assert.Equal(1, ((RowCell)c).Refreshes));

        // Three rows take 320 of the 600 in view, so the scroll size is 0 and the normalized
        // position has to read 0 instead of dividing by it.
        source.Count = 3;
        list.ReloadData();
        Assert.Equal(0, list.ScrollSize);
        Assert.Equal(3, list.ActiveCellViews.Count);
        Assert.Equal(2, list.EndDataIndex);
        Assert.Equal(0f, list.NormalizedScrollPosition);
    }

    [Theory]
    [InlineData(1000)]
    [InlineData(10000)]
    public void An_appended_page_costs_its_own_rows_and_keeps_the_place_and_the_cells_in_view(int held)
    {
        // A first page past the load grows the rows' measures (by doubling); the page under test finds room.
        source.Count = held - 30;
        list.ReloadData();
        source.Count = held;
        list.AppendData();
        // At the end of the list the last old row is in view, so the append has to deal with a
        // cell that is showing.
        list.ScrollPosition = list.ScrollSize;
        rig.Step();
        var place = list.ScrollPosition;
        var shown = list.ActiveCellViews.Cast<RowCell>().ToArray();
        var recycled = new List<CellView>();
        // Subscribed after the scroll, and the counter cleared, so that what is recorded belongs
        // to the append alone.
        list.CellViewWillRecycle += recycled.Add;
        source.Measured = 0;

        source.Count = held + 30;
        var before = GC.GetAllocatedBytesForCurrentThread();
        list.AppendData();
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        // The 30 new rows and the last old one are measured, nothing else; the bytes do not grow with the rows held.
        Assert.Equal(31, source.Measured);
        Assert.True(bytes < 16 * 1024, $"{bytes} bytes for a page appended to {held} rows");
        Assert.Equal(place, list.ScrollPosition, 1);
        Assert.Equal(Offset(held + 29) + (RowSource.IsTall(held + 29) ? 200 : 100), list.ContentSize, 1);
        // Only the last old row went back to its pool; every other row in view kept its cell.
        Assert.All(recycled, c => Assert.Equal(held - 1, shown.Single(s => ReferenceEquals(s, c)).Shown));
        Assert.All(shown.Where(c => c.Shown < held - 1), c => Assert.Contains(c, list.ActiveCellViews));

        // The new rows appear as the list moves on to them, each placed after the last.
        list.ScrollPosition = list.ScrollSize;
        rig.Step();
        var last = list.GetCellViewAtDataIndex(held + 29);
        Assert.NotNull(last);
        // Rows run downwards while y points up, hence the minus sign.
        Assert.Equal(-Offset(held + 29), last!.Rect.AnchoredPosition.Y, 1);

        // A list that shrank is loaded whole again.
        source.Count = 10;
        // Ten rows take 1290, which would still allow scrolling by 690; position 0 therefore shows
        // a return to the start and not a clamp.
        list.AppendData();
        Assert.Equal(10, list.NumberOfCells);
        Assert.Equal(0, list.ScrollPosition, 1);
    }

    [Fact]
    public void Pulling_past_the_end_reads_above_1()
    {
        source.Count = 30; // a page of rows: a short pull is more than 1% of the scroll size
        list.ReloadData();
        // The scroll size is 3290, so row 29 cannot reach the top and the jump stops at the end.
        // Reading 1.01 takes a pull of about 33 units past it.
        list.JumpToDataIndex(29);
        rig.Step();
        // The finger stays down, because after a release the list would already be springing back.
        rig.Drag(new Vector2(300, 400), new Vector2(0, 200), 5, release: false);
        Assert.True(list.NormalizedScrollPosition >= 1.01f, $"got {list.NormalizedScrollPosition}");
        Assert.True(list.ScrollPosition > list.ScrollSize);
        rig.Src.Release();
        rig.Step(60);
        Assert.Equal(1f, list.NormalizedScrollPosition, 3);
    }

    [Fact]
    public void A_horizontal_list_runs_left_to_right()
    {
        var h = Controls.RecycledList(rig.Root, ListDirection.Horizontal);
        Ui.Place(h.GameObject, Vector2.Zero, Vector2.Zero, new Vector2(0, 800), new Vector2(600, 200));
        // A source of its own keeps the count and the records apart, while the templates are
        // shared between the two lists.
        var src = new RowSource { Plain = source.Plain, Tall = source.Tall, Count = 50 };
        h.Delegate = src;
        h.ReloadData();
        rig.Step();
        var first = h.GetCellViewAtDataIndex(0)!;
        var second = h.GetCellViewAtDataIndex(1)!;
        Assert.True(second.Rect.WorldBounds.XMin > first.Rect.WorldBounds.XMin);
        h.JumpToDataIndex(10);
        Assert.Equal(10, h.StartDataIndex);
        // A horizontal list moves its container left as it scrolls, so x is the negated position,
        // where the vertical list has a positive y.
        Assert.Equal(-h.ScrollPosition, h.Container.AnchoredPosition.X, 2);
    }
}
