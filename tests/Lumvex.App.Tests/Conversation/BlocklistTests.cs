/*
 * Drives the device's blocked-users screen by storing blocks, opening the screen and reading its
 * live rows. Blocks have to be in place before Open, which pushes the screen and steps half a
 * second so the rows exist when they are read. Unblocking goes through a row's own handler, after
 * which visible rows, stored text and the server's request log are compared.
 */
using Lumvex.App.Conversation;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Economy;
using Lumvex.App.Tests.Shell;

namespace Lumvex.App.Tests.Conversation;

/// <summary>"Blocklist View": the device's own blocks in stored order, unblocking with no request, the service's blocks untouched.</summary>
public sealed class BlocklistTests : PeripheryTest
{
    public BlocklistTests() => CommentScreens.Register(Engine);

    BlocklistActivity Open()
    {
        var s = (BlocklistActivity)ActivityManager.Push(Engine, BlocklistActivity.Key.Name)!;
        StepSeconds(0.5f);
        return s;
    }

    /// <summary>
    /// Inactive cells and cells holding no record are dropped, so a count taken here is a count of
    /// visible rows.
    /// </summary>
    static List<BlocklistCellView> Rows(BlocklistActivity s) =>
        s.GetComponentsInChildren<BlocklistCellView>().Where(c => c.GameObject.ActiveInHierarchy && c.data != null).ToList();

    [Fact]
    public void Nobody_blocked_shows_the_empty_message()
    {
        var s = Open();
        Assert.Empty(Rows(s));
        Assert.True(s.blocklistScroller!.emptyMessage!.ActiveSelf);
    }

    [Fact]
    public void Rows_follow_the_stored_order_with_a_dash_for_carried_over_users_and_leave_out_the_services_blocks()
    {
        // The current key holds id and name pairs, the old key bare ids, so "old1;" has no name to
        // show and reads "-(old1)".
        Store.SetString(BlockList.KEY, "u1;Sora;u2;Mina;");
        Store.SetString(BlockList.OLD_KEY, "old1;");
        BlockList.Of(Engine).AddServerSideBlockList(["srv"]);
        var s = Open();
        Assert.Equal(["Sora(u1)", "Mina(u2)", "-(old1)"], s.blocklistScroller!.datas.Select(BlocklistCellView.RowText));
        Assert.Equal(3, Rows(s).Count);
        // World Y grows upwards, so the largest Y is the top row.
        Assert.Equal("Sora(u1)", Rows(s).OrderByDescending(r => r.Rect.WorldBounds.Y).First().text!.Text);

        Rows(s).Single(r => r.data!.mid == "u2").OnClickUnblock();
        Step(2);
        Assert.Equal(["old1", "u1"], Rows(s).Select(r => r.data!.mid!).OrderBy(m => m, StringComparer.Ordinal));
        // Unblocking rewrites the current key with what remains, and the carried-over id now sits
        // there as a pair named with a dash.
        Assert.Equal("u1;Sora;old1;-;", Store.GetString(BlockList.KEY, ""));
        Assert.True(BlockList.Of(Engine).IsBlocked("srv"));
        Assert.Empty(Server.Seen);
    }

    [Fact]
    public void Unblocking_the_only_row_leaves_an_empty_list_and_shows_the_users_content_again()
    {
        BlockList.Of(Engine).Add("u9", "Rin");
        var s = Open();
        var row = Assert.Single(Rows(s));
        row.OnClickUnblock();
        Step(2);
        Assert.Empty(Rows(s));
        Assert.True(s.blocklistScroller!.emptyMessage!.ActiveSelf);
        Assert.False(BlockList.Of(Engine).IsBlocked("u9"));
        Assert.Empty(Server.Seen);
        // Read again from the store: the unblock was saved there.
        BlockList.Reset(Engine);
        Assert.Empty(BlockList.Of(Engine).GetList());
    }
}
