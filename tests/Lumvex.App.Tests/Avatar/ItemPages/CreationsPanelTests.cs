/*
 * Tests the two-column list of a user's own creations, from the dealing of sets into columns to
 * paging, likes and the redraw after a visit to a set's page. The first test drives
 * TimelineItemManager alone; the others queue page replies on the rig's routed server, build a
 * PanelCustomize, call Init and step until the answer has arrived. They then compare the column
 * data, the entries and the request bodies that the server kept. The routed server repeats the
 * last reply of a path, so a surplus request would still be answered and shows up only in the
 * request counts.
 */
using System.Numerics;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.UI;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar.ItemPages;

/// <summary>The creations panel over a fake service: the deal into columns, paging and likes.</summary>
public sealed class CreationsPanelTests : IDisposable
{
    readonly ItemRig k = new();

    public void Dispose() => k.Dispose();

    /// <summary>
    /// Only contentId is set, yet the tests read setId, so the two have to agree on an ItemSetData.
    /// </summary>
    static ItemSetData Set(int id) => new() { contentType = "itemset", contentId = id, name = "set " + id, customizer = "maker-1" };

    [Theory]
    [InlineData(0, new int[0], new int[0])]
    [InlineData(1, new[] { 1 }, new int[0])]
    [InlineData(5, new[] { 1, 3, 5 }, new[] { 2, 4 })]
    [InlineData(6, new[] { 1, 3, 5 }, new[] { 2, 4, 6 })]
    public void A_page_is_dealt_alternately_starting_on_the_left(int n, int[] odd, int[] even)
    {
        var m = new TimelineItemManager();
        m.AddRange(Enumerable.Range(1, n).Select(Set));
        // AddRange only holds the sets back; they enter the columns, and the count, when SortList
        // deals them.
        Assert.Equal(0, m.Count);
        m.SortList();
        Assert.Equal(odd, m.oddList.Select(s => s.setId));
        Assert.Equal(even, m.evenList.Select(s => s.setId));
        Assert.Equal(n, m.Count);
        // Dealt again, it starts from sums of 0 and comes out the same.
        m.SortList();
        // With 5 sets the columns end at 3 and 2, so a deal that went on from the old sums would
        // begin on the right.
        Assert.Equal(odd, m.oddList.Select(s => s.setId));
    }

    /// <summary>
    /// Builds a reply of n sets with ids rising from first, each with 2 likes: Page(1, 6000031, 2)
    /// holds 6000031 and 6000032, and an n of 0 gives an empty list.
    /// </summary>
    static string Page(int page, int first, int n) =>
        "{\"code\":200,\"page\":" + page + ",\"count\":" + n + ",\"model_id\":0,\"itemset_list\":[" +
        string.Join(",", Enumerable.Range(first, n).Select(i => "{\"itemset_id\":" + i + ",\"name\":\"s" + i + "\",\"customizer_mid\":\"maker-1\",\"like_count\":2}")) + "]}";

    /// <summary>
    /// The host has a fixed area of 750 by 1200, which gives the scroller a view to work in without
    /// a whole screen around it.
    /// </summary>
    PanelCustomize Panel()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var host = Lumvex.App.Kit.Look.Node(canvas, "Host", Anchor.BottomLeft, Vector2.Zero, new Vector2(750, 1200));
        return PanelCustomize.Build(host);
    }

    /// <summary>
    /// Reads the server anew at each call and keeps the order of arrival, so Pages()[2] is the
    /// third page request.
    /// </summary>
    List<Service.Seen> Pages() => k.Server.To("inventory/get_my_customize_itemset_list");

    [Fact]
    public void The_first_page_fills_both_columns_and_a_short_page_is_the_last()
    {
        k.Server.On("inventory/get_my_customize_itemset_list", Page(0, 6000001, 5));
        var panel = Panel();
        // Only a demo screen's template holds the panel: its wiring is checked here.
        Assert.Empty(CloneAudit.Unwired(panel.GameObject));
        panel.Init(new User { mid = "maker-1" });
        k.Until(() => panel.page == 0, "the first page");
        k.Step(5);

        // The panel asks for 30 sets; the reply holds 5, and that shortfall is what marks the last
        // page.
        Assert.Equal("{\"host_mid\":\"maker-1\",\"model_id\":0,\"category\":0,\"page\":0,\"count\":30,\"filter\":\"my_customize\"}", Pages().Single().Text);
        Assert.Equal([6000001, 6000003, 6000005], panel.oddTimelineController!._data.Select(s => s.setId));
        Assert.Equal([6000002, 6000004], panel.evenTimelineController!._data.Select(s => s.setId));
        Assert.False(panel.emptyMessage!.ActiveSelf);
        Assert.True(panel.isLastPage);
        // Position 0 is the bottom, where a next page would normally be asked for, so the
        // last-page state alone must hold the request back.
        panel.OnTimelineScrolled(Vector2.Zero);
        k.Step(10);
        Assert.Single(Pages());
    }

    [Fact]
    public void An_empty_first_page_shows_the_empty_note()
    {
        k.Server.On("inventory/get_my_customize_itemset_list", Page(0, 0, 0));
        var panel = Panel();
        panel.Init(new User { mid = "maker-1" });
        k.Until(() => panel.page == 0, "the first page");
        Assert.True(panel.emptyMessage!.ActiveSelf);
    }

    [Fact]
    public void At_the_bottom_of_a_full_page_the_next_is_asked_once_even_after_a_second_start()
    {
        // The replies are used up in order: one for each Init, the third for the next page. The
        // first two hold 30 sets, as many as are asked for, so they do not count as the last page.
        k.Server.On("inventory/get_my_customize_itemset_list", Page(0, 6000001, 30))
            .On("inventory/get_my_customize_itemset_list", Page(0, 6000001, 30))
            .On("inventory/get_my_customize_itemset_list", Page(1, 6000031, 2));
        var panel = Panel();
        panel.Init(new User { mid = "maker-1" });
        k.Until(() => panel.page == 0 && Pages().Count == 1, "the first page");
        panel.Init(new User { mid = "maker-1" });
        // The second start must replace the first page, not add to it: 30 sets make 15 in a
        // column, where adding would make 30.
        k.Until(() => Pages().Count == 2 && panel.oddTimelineController!._data.Count == 15, "the first page again");
        k.Step(5);

        // Not yet at the bottom: nothing is asked.
        panel.OnTimelineScrolled(new Vector2(0, 1));
        k.Step(5);
        Assert.Equal(2, Pages().Count);

        panel.timelineScroller!.VerticalNormalizedPosition = 0;
        k.Until(() => panel.page == 1, "the next page");
        k.Step(10);
        // Ten more frames have passed at the bottom, and the count is still two starts plus one
        // next page.
        Assert.Equal(3, Pages().Count);
        Assert.Contains("\"page\":1", Pages()[2].Text);
        // 30 + 2 = 32 sets, dealt 16 and 16, so the new page goes on from where the first one
        // ended.
        Assert.Equal(16, panel.oddTimelineController!._data.Count);
        Assert.Equal(16, panel.evenTimelineController!._data.Count);
        Assert.True(panel.isLastPage);
    }

    [Fact]
    public void A_like_stays_on_the_set_and_its_entry_and_moves_the_count_by_one()
    {
        k.Server.On("inventory/get_my_customize_itemset_list", Page(0, 6000001, 2));
        var panel = Panel();
        panel.Init(new User { mid = "maker-1" });
        k.Until(() => panel.page == 0, "the first page");
        var column = panel.oddTimelineController!;
        var set = column._data[0];
        var entry = column.EntryOf(set);

        panel.OnChangeLike(entry, true);
        k.Until(() => entry.didLike == 1, "the like answered");
        Assert.Equal("{\"itemset_id\":6000001}", k.Server.To("itemset/like").Single().Text);
        // The page gave 2 likes, so one like makes 3. The set must change along with its entry, or
        // the two would disagree when the entry is built again.
        Assert.Equal((1, 3), (set.didLike, set.likeCount));
        Assert.Equal(3, entry.likeCount);
        Assert.Same(entry, column.EntryOf(set));

        // A second answer of the same state does not count twice.
        panel.OnChangeLike(entry, true);
        // Nothing visible should change this time, so the wait is for the request itself, and the
        // frames after it leave time for its answer to be handled.
        k.Until(() => k.Server.To("itemset/like").Count == 2, "the second like was sent");
        k.Step(20);
        Assert.Equal(3, entry.likeCount);
    }

    [Fact]
    public void Closing_a_sets_page_redraws_the_hearts_of_the_shown_cells()
    {
        k.Server.On("inventory/get_my_customize_itemset_list", Page(0, 6000001, 2));
        // The page itself is not under test here; a bare screen stands in for it.
        k.H.Host.Engine.Templates.Replace(CustomizedItemActivity.Key.TemplatePath,
            () => Lumvex.App.Tests.PlaceholderScreen.Build(CustomizedItemActivity.Key.Name));
        var panel = Panel();
        panel.Init(new User { mid = "maker-1" });
        k.Until(() => panel.page == 0, "the first page");
        k.Step(3);
        var entry = panel.oddTimelineController!.EntryOf(panel.oddTimelineController._data[0]);
        // Finds the cell by the very entry object it shows, which works only after the steps above
        // have let the column build its cells.
        var cell = panel.GetComponentsInChildren<Lumvex.App.Shared.TimelineItemCellView>().Single(c => c.timeline == entry);
        Assert.False(cell.heart!.IsOn);

        panel.OnSelectItem(entry);
        k.Until(() => Lumvex.App.Shell.Screens.ActivityManager.GetActivity(k.H.Host.Engine) is Lumvex.App.Tests.PlaceholderScreen, "the set's page");
        // Changes the entry behind the panel's back, so the heart can turn on only if the return
        // from the page redraws the cell.
        entry.didLike = 1;
        Lumvex.App.Shell.Screens.ActivityManager.Pop(k.H.Host.Engine);
        k.Until(() => cell.heart.IsOn, "the heart redrawn");
    }
}
