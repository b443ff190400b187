/*
 * Drives the point history screen against a fake server whose replies are built by Page, with the
 * screen's clock held at 10 April 2026. A test queues a reply, opens the screen with Open, waits
 * with Until for rows or requests, then reads the screen's texts, its scroller's data and the
 * requests sent. Together the tests pin down which month is asked for, when paging stops, when the
 * month totals are rewritten and how a single row presents its amount. Replies are queued before
 * the call that triggers the request they answer.
 */
using System.Globalization;
using Lumvex.App.Economy;
using Lumvex.App.Service.Api;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Shell;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Economy;

/// <summary>"Point View" on a fixed local clock against a fake service: the month, the picker, the paging and the rows.</summary>
public sealed class PointScreenTests : PeripheryTest
{
    /// <summary>
    /// The clock is set before a screen opens, because the current month and the picker's labels
    /// are counted from it; on the real clock the months expected below would drift.
    /// </summary>
    public PointScreenTests()
    {
        WalletTemplates.Register(Engine);
        PointActivity.ClockOf(Engine).Now = () => new DateTime(2026, 4, 10, 9, 0, 0, DateTimeKind.Local);
    }

    /// <summary>
    /// The count is passed apart from the records so that a test can make the two disagree. Reasons
    /// and set names go in unescaped, so they must hold no quotes or backslashes.
    /// </summary>
    static string Page(int page, int count, int monthPoint, int sales, params (int Id, int Difference, string Reason, string Set)[] records) =>
        "{\"code\":200,\"status\":\"OK\",\"page\":" + page + ",\"count\":" + count + ",\"month_point\":" + monthPoint + ",\"month_sales\":" + sales +
        ",\"point_record_list\":[" + string.Join(",", records.Select(r =>
            $"{{\"record_id\":{r.Id},\"difference\":{r.Difference},\"reason\":\"{r.Reason}\",\"itemset_name\":\"{r.Set}\",\"created_at\":1770000000}}")) + "]}";

    PointActivity Open(int points = 12345)
    {
        var screen = (PointActivity)ActivityManager.Push(PointActivity.Key.Name, new() { ["points"] = points })!;
        return screen;
    }

    int Rows(PointActivity s) => s.pointScrollerController!.datas.Count;

    [Fact]
    public void The_screen_opens_on_this_month_and_a_picker_button_loads_its_month_afresh_from_page_0()
    {
        Server.Reply(Page(0, 2, 1800, 2, (1, 1500, "point.sold", "Sky S"), (2, 300, "point.sold", "Candy R")));
        var s = Open();
        Assert.Equal("12,345", s.points!.Text);
        Assert.Equal("202604", s.currentMonth);
        Until(() => Rows(s) == 2, "the first page");
        var first = JsonValue.Parse(Assert.Single(Sent("user/get_point_record_list")));
        // The month travels as a number, year times 100 plus month: April 2026 is 202604.
        Assert.Equal((0, 30, 202604), (first["page"].AsInt, first["count"].AsInt, first["year_month"].AsInt));
        Assert.Equal("1,800 P this month · 2 sales", s.salesInfo!.Text);

        // Button 6 is this month, button 1 five months back; the labels say so.
        Assert.Equal(new DateTime(2025, 11, 1).ToString("Y", CultureInfo.CurrentCulture), s.monthLabels[0].Text);
        Assert.Equal(new DateTime(2026, 4, 1).ToString("Y", CultureInfo.CurrentCulture), s.monthLabels[5].Text);

        s.OnClickMonth();
        Assert.True(s.monthPicker!.ActiveSelf);
        Server.Reply(Page(0, 1, 40, 1, (9, 40, "point.sold", "Old set")));
        // Buttons count back from 6, so button 3 lies three months before April 2026, across the
        // turn of the year: 202601.
        s.OnSelectMonth(3);
        Assert.False(s.monthPicker.ActiveSelf);
        Assert.Equal("202601", s.currentMonth);
        // The fall from 2 rows to 1 shows that the new page replaced the old one instead of
        // joining it.
        Until(() => Sent("user/get_point_record_list").Count == 2 && Rows(s) == 1, "January's page");
        var second = JsonValue.Parse(Sent("user/get_point_record_list")[1]);
        Assert.Equal((0, 202601), (second["page"].AsInt, second["year_month"].AsInt));
        Assert.Equal(9, s.pointScrollerController!.datas[0].recordId);
        Assert.Equal("40 P this month · 1 sales", s.salesInfo.Text);

        // Another index keeps the month and reloads it.
        Server.Reply(Page(0, 0, 0, 0));
        s.OnSelectMonth(7);
        Assert.Equal("202601", s.currentMonth);
        Until(() => Sent("user/get_point_record_list").Count == 3, "the reload");
    }

    [Fact]
    public void A_later_page_leaves_the_totals_and_a_short_count_ends_the_paging()
    {
        // Thirty records match the thirty asked for, so more may follow and isLast stays false.
        Server.Reply(Page(0, 30, 5000, 30, Enumerable.Range(1, 30).Select(i => (i, 10, "point.sold", "S" + i)).ToArray()));
        var s = Open();
        var list = s.pointScrollerController!;
        Until(() => Rows(s) == 30, "the first page");
        Assert.False(list.isLast);
        // The reply's count (2) is below what its list holds: only two records are read.
        Server.Reply(Page(1, 2, 1, 1, (31, 5, "point.sold", "a"), (32, 5, "point.sold", "b"), (33, 5, "point.sold", "c")));
        // Plays the scroller reaching its end, with the list's own AddRange to take the records.
        // The reply carries totals of 1 and 1, which would show in the text below if a later page
        // could rewrite them.
        list.NextLoader!(list.AddRange, () => { });
        Until(() => Rows(s) == 32, "the second page");
        Assert.True(list.isLast);
        Assert.Equal("5,000 P this month · 30 sales", s.salesInfo!.Text);
    }

    [Fact]
    public void A_month_without_records_shows_none_and_asks_no_further_page()
    {
        Server.Reply(Page(0, 0, 0, 0));
        var s = Open(0);
        // The row count is 0 before and after the reply, so the wait goes by the request and the
        // loader instead.
        Until(() => Sent("user/get_point_record_list").Count == 1 && !Lumvex.App.Shell.Overlay.Loader.IsOn(Engine), "the empty page", 900);
        Assert.Equal(0, Rows(s));
        Assert.True(s.pointScrollerController!.isLast);
        Assert.True(s.pointScrollerController.emptyMessage!.ActiveSelf);
    }

    [Theory]
    // difference, reason, set -> reason text, shown amount, gain
    [InlineData(1500, "point.sold", "Sky S", "Sold \"Sky S\"", "+1,500", true)]
    [InlineData(-1200, "point.exchange", "", "Points exchanged", "-1,200", false)]
    [InlineData(0, "point.adjusted", "ignored", "Point correction", "0", false)]
    [InlineData(-5, "no.such.key", "", "no.such.key", "-5", false)]
    public void A_row_shows_a_gain_in_plus_with_its_set_and_anything_else_as_a_minus(int difference, string reason, string set, string text, string amount, bool gain)
    {
        var s = Open();
        var cell = s.pointScrollerController!.cellViewTemplate!;
        // The template cell is filled directly, so no record list has to arrive. createdAt is
        // 90000 seconds, one day and one hour, hence 2 January 01:00 below.
        cell.SetData(new PointData { recordId = 1, difference = difference, reason = reason, itemsetName = set, createdAt = 86400 + 3600 });
        Assert.Equal(text, cell.reason!.Text);
        Assert.Equal(gain, cell.plus!.GameObject.ActiveSelf);
        Assert.Equal(!gain, cell.minus!.GameObject.ActiveSelf);
        // A difference of 0 takes the minus side and yet carries no sign.
        Assert.Equal(amount, (gain ? cell.plus : cell.minus).text);
        // Counted from 1970 with no zone shift.
        Assert.Equal(new DateTime(1970, 1, 2, 1, 0, 0).ToString(CultureInfo.CurrentCulture), cell.date!.Text);
    }

    [Fact]
    public void A_failed_page_keeps_the_month_totals_text()
    {
        Server.Reply(Page(0, 1, 70, 1, (1, 70, "point.sold", "A")));
        var s = Open();
        Until(() => Rows(s) == 1, "the first page");
        Server.Reply("{\"code\":500,\"status\":\"broken\"}");
        // Button 5 is March 2026. The month moves on although its page fails, while the totals
        // keep the 70 P of the page before.
        s.OnSelectMonth(5);
        Until(() => Sent("user/get_point_record_list").Count == 2 && !Lumvex.App.Shell.Overlay.Loader.IsOn(Engine), "the failed page", 900);
        Assert.Equal("70 P this month · 1 sales", s.salesInfo!.Text);
        Assert.Equal("202603", s.currentMonth);
    }
}
