/*
 * Opens the picker of basic sets against a fake server and checks the requests it sends, the rows
 * it keeps and what it hands to its callback. A test first queues replies by path, then shows the
 * dialog and waits for the first page before doing anything else. Replies queued for one path are
 * used in order, so a second reply answers the next pull. The dialog holds the chosen set, while
 * its scroller holds the loaded list and the loading flag.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The picker of basic sets: which list it asks, its paging, and edit only with a choice.</summary>
public sealed class BasicListTests : IDisposable
{
    readonly ItemRig k = new();

    /// <summary>
    /// The dialog's template has to be known to the engine before any test calls Show.
    /// </summary>
    public BasicListTests() => SellingTemplates.Register(k.H.Host.Engine);

    public void Dispose() => k.Dispose();

    const string ByCategory = "inventory/get_my_category_itemset_list", BySub = "inventory/get_my_subcategory_itemset_list";

    /// <summary>
    /// Builds a reply of n sets with consecutive ids: Page(1, 2, 7000100) holds 7000100 and
    /// 7000101.
    /// </summary>
    static string Page(int page, int n, int firstId = 7000001) =>
        "{\"code\":200,\"page\":" + page + ",\"count\":" + n + ",\"itemset_list\":[" +
        string.Join(",", Enumerable.Range(firstId, n).Select(id => "{\"itemset_id\":" + id + ",\"name\":\"Set " + id + "\"}")) + "]}";

    /// <summary>
    /// A subcategory other than 0 wins and its request carries no host_mid; with 0 the category
    /// list is asked, even for category 0. The bodies are compared as whole strings, so the order
    /// of fields counts.
    /// </summary>
    [Theory]
    [InlineData(3, 0, ByCategory, "{\"host_mid\":\"\",\"model_id\":0,\"category\":3,\"page\":0,\"count\":10,\"filter\":\"normal\"}")]
    [InlineData(3, 301, BySub, "{\"model_id\":0,\"subcategory\":301,\"page\":0,\"count\":10,\"filter\":\"normal\"}")]
    [InlineData(0, 0, ByCategory, "{\"host_mid\":\"\",\"model_id\":0,\"category\":0,\"page\":0,\"count\":10,\"filter\":\"normal\"}")]
    public void A_sub_category_picks_its_own_list_else_the_category(int category, int sub, string path, string body)
    {
        k.Server.On(path, Page(0, 3));
        var dlg = DialogBasicList.Show(category, sub, null);
        k.Until(() => dlg.basicItemScroller!.list.Count == 3, "first page shown");
        Assert.Equal(body, k.Server.To(path).Single().Text);
        Assert.Empty(k.Server.To(path == ByCategory ? BySub : ByCategory));
        Assert.False(dlg.basicItemScroller!.emptyMessage!.ActiveSelf);
    }

    [Fact]
    public void The_chosen_row_keeps_its_mark_scrolled_away_and_back_and_no_reused_row_takes_it()
    {
        k.Server.On(ByCategory, Page(0, 9));
        var dlg = DialogBasicList.Show(3, 0, null);
        var list = dlg.basicItemScroller!;
        k.Until(() => list.list.Count == 9, "first page shown");
        k.Step(5);
        var chosen = list.scroller!.ActiveCellViews.Cast<NormalItemCell>().First(c => c.data != null);
        var id = chosen.data!.contentId;
        chosen.OnClick();
        // Lists the visible rows by id with a star on the marked ones, such as "7000001* 7000002",
        // so one string shows both a lost mark and a stray one.
        string Marks() => string.Join(" ", list.scroller.ActiveCellViews.Cast<NormalItemCell>()
            .Where(c => c.data != null && c.GameObject.ActiveSelf).OrderBy(c => c.data!.contentId).Select(c => c.data!.contentId + (c.isSelect ? "*" : "")));
        Assert.Contains(id + "*", Marks());
        // Jumping to the last row and back makes the scroller reuse its views, so the mark must
        // follow the data and not the view that was clicked.
        list.scroller.JumpToDataIndex(8);
        k.Step(5);
        list.scroller.JumpToDataIndex(0);
        k.Step(5);
        var marks = Marks();
        Assert.Contains(id + "*", marks);
        Assert.Equal(1, marks.Count(ch => ch == '*'));
        Assert.Same(list.list.Single(d => d.contentId == id), dlg.selectedData);
    }

    /// <summary>
    /// Requests ask for 10 sets. Ten received means there may be more, so the pull sends page 1;
    /// nine means the end, and the pull sends nothing.
    /// </summary>
    [Theory]
    [InlineData(10, true)]
    [InlineData(9, false)]
    public void A_full_page_lets_a_pull_ask_for_more_and_a_short_one_ends_paging(int first, bool more)
    {
        k.Server.On(ByCategory, Page(0, first)).On(ByCategory, Page(1, 2, 7000100));
        var dlg = DialogBasicList.Show(3, 0, null);
        var list = dlg.basicItemScroller!;
        k.Until(() => list.list.Count == first, "first page shown");
        list.RequestNext();
        if (more) k.Until(() => list.list.Count == first + 2, "second page appended");
        else k.Step(10);
        Assert.Equal(more ? 2 : 1, k.Server.To(ByCategory).Count);
        if (more) Assert.Contains("\"page\":1,", k.Server.To(ByCategory)[1].Text);
        Assert.False(list.loading);
    }

    [Fact]
    public void A_failed_page_toasts_and_the_next_pull_asks_again()
    {
        k.Server.On(ByCategory, Page(0, 10)).On(ByCategory, "{\"code\":500,\"status\":\"Busy\"}").On(ByCategory, Page(1, 1, 7000100));
        var dlg = DialogBasicList.Show(3, 0, null);
        var list = dlg.basicItemScroller!;
        k.Until(() => list.list.Count == 10, "first page shown");
        list.RequestNext();
        // Waits for the loading flag as well as the toast, so that the next pull starts with no
        // request under way.
        k.Until(() => ToastManager.Of(k.H.Host.Engine).list.Count == 1 && !list.loading, "failed page");
        Assert.Equal(10, list.list.Count);
        list.RequestNext();
        // The failed page added nothing and did not end the paging: 10 rows plus the 1 from the
        // third reply make 11.
        k.Until(() => list.list.Count == 11, "asked again");
        Assert.Equal(3, k.Server.To(ByCategory).Count);
    }

    [Fact]
    public void Edit_waits_for_a_choice_then_closes_and_hands_it_on()
    {
        k.Server.On(ByCategory, Page(0, 3));
        var got = new List<ItemSetData>();
        var dlg = DialogBasicList.Show(3, 0, got.Add);
        var list = dlg.basicItemScroller!;
        k.Until(() => list.list.Count == 3, "first page shown");
        Assert.False(dlg.editButton!.Interactable);
        // Called directly, past the disabled button, to show that the method itself does nothing
        // without a choice.
        dlg.OnClickEdit();
        k.Step(30);
        Assert.False(dlg.removed);

        var chosen = list.list[1];
        // Raises the scroller's own event, as a tap on the second row would.
        list.OnClickCellEvent!(chosen);
        Assert.Same(chosen, dlg.selectedData);
        Assert.True(dlg.editButton.Interactable);
        dlg.OnClickEdit();
        k.Step(30);
        Assert.True(dlg.removed);
        Assert.Equal([chosen], got);
    }

    [Theory]
    [InlineData("back key")]
    [InlineData("cover")]
    [InlineData("close")]
    public void Closing_the_picker_hands_nothing_on(string how)
    {
        k.Server.On(ByCategory, Page(0, 3));
        var got = 0;
        var dlg = DialogBasicList.Show(3, 0, _ => got++);
        k.Until(() => dlg.basicItemScroller!.list.Count == 3, "first page shown");
        // A set is chosen first; otherwise a count of 0 would only show that there was nothing to
        // hand on.
        dlg.selectedData = dlg.basicItemScroller!.list[0];
        if (how == "back key") DialogManager.OnBackPressed(k.H.Host.Engine);
        else if (how == "cover") DialogManager.OnClickCover();
        else dlg.SetClose();
        k.Step(30);
        Assert.True(dlg.removed);
        Assert.Equal(0, got);
    }
}
