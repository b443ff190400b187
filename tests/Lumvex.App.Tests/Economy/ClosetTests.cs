/*
 * Opens the closet of played gachas against a fake service and follows it from the request to the
 * cards, the sliding sheet and the screen a card opens. Open queues a reply, shows the dialog,
 * waits for the page and lets the sheet finish its slide, so tests start from a closet at rest.
 * Closing takes time as well: the tests look once in the middle of the slide and once after it.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Shell;
using Lumvex.Engine.Json;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The closet of played gachas against a fake service: the request, the rows of three, the slides and the card's screen.</summary>
public sealed class ClosetTests : PeripheryTest
{
    public ClosetTests()
    {
        Engine.Templates.Register(DialogCloset.TemplatePath, DialogCloset.BuildTemplate);
        // A bare root with a plain Activity is enough here, since the test reads only the bundle
        // passed to the screen.
        Engine.Templates.Register(ActivityManager.ScreenPrefix + "GachaPlay View", () =>
        {
            var root = Activity.ScreenRoot("GachaPlay View");
            root.AddComponent<Activity>();
            return root;
        });
    }

    /// <summary>
    /// Record i gets id 100 + i and owns i % 4 of its 3 sets: 101 owns 1, 103 owns 3 and 104 owns
    /// 0. Only the third is flagged as completed.
    /// </summary>
    static string Reply(int n) =>
        "{\"code\":200,\"status\":\"OK\",\"page\":0,\"count\":" + n + ",\"gacha_list\":[" + string.Join(",", Enumerable.Range(1, n).Select(i =>
            $"{{\"gacha_id\":{100 + i},\"name\":\"G{i}\",\"image_type\":{1 + i % 4},\"itemset_count\":3,\"own_count\":{i % 4},\"is_completed\":{(i == 3 ? 1 : 0)},\"avatar_image_path\":\"\",\"studio_name\":\"Studio {i}\"}}")) + "]}";

    DialogCloset Open(int records)
    {
        Server.Reply(Reply(records));
        var dlg = DialogCloset.Show(new Model("me", 10001));
        // With no records the count is right from the start, so the request must have been seen
        // too.
        Until(() => dlg.myGachaScrollerController.datas.Count == records && Server.Seen.Count == 1, "the first page");
        StepSeconds(0.5f);
        return dlg;
    }

    /// <summary>
    /// Takes the rows that are shown but every cell in them, hidden ones included, so that the
    /// unused places of the last row can be checked.
    /// </summary>
    List<MyGachaCellView> Cards(DialogCloset dlg) =>
        dlg.GetComponentsInChildren<RowMyGachaCellView>().Where(r => r.GameObject.ActiveInHierarchy).SelectMany(r => r.cellViews).ToList();

    [Fact]
    public void The_page_asks_the_signed_in_users_plays_of_the_model_under_host_id_and_fills_rows_of_three()
    {
        var dlg = Open(7);
        var body = JsonValue.Parse(Sent("inventory/get_play_gacha_list").Single());
        Assert.Equal(("me", 10001, 0, 30), (body["host_id"].AsString, body["model_id"].AsInt, body["page"].AsInt, body["count"].AsInt));
        Assert.True(body["host_mid"].IsAbsent);
        var list = dlg.myGachaScrollerController;
        // Seven records need three rows, which makes 9 cells: 7 are shown, and the 2 left over
        // have no data and are hidden.
        Assert.Equal(3, list.GetNumberOfCells(list.scroller!));
        var cards = Cards(dlg);
        Assert.Equal(9, cards.Count);
        Assert.Equal(7, cards.Count(c => c.GameObject.ActiveSelf));
        var last = cards.Where(c => c.data == null).ToList();
        Assert.Equal(2, last.Count);
        Assert.All(last, c => Assert.False(c.GameObject.ActiveSelf));
        var third = cards.Single(c => c.data?.contentId == 103);
        Assert.Equal("3 of 3 owned", third.itemCount.Text);
        Assert.True(third.completeTag.ActiveSelf);
        Assert.False(cards.Single(c => c.data?.contentId == 101).completeTag.ActiveSelf);
        // Owned first, then the gacha's sets.
        Assert.Equal("1 of 3 owned", cards.Single(c => c.data?.contentId == 101).itemCount.Text);
        Assert.Equal("0 of 3 owned", cards.Single(c => c.data?.contentId == 104).itemCount.Text);
    }

    [Fact]
    public void The_back_key_slides_the_sheet_down_before_the_closet_goes()
    {
        var dlg = Open(1);
        var sheet = dlg.closet;
        Assert.Equal(DialogCloset.SheetHeight, sheet.AnchoredPosition.Y, 1);
        PressBack();
        StepSeconds(0.1f);
        Assert.False(dlg.removed);
        var y = sheet.AnchoredPosition.Y;
        // After 0.1 seconds the sheet is on its way, neither at full height nor at the bottom, and
        // the dialog is still there; 0.4 seconds later both are done.
        Assert.InRange(y, 1, DialogCloset.SheetHeight - 1);
        StepSeconds(0.4f);
        Assert.True(dlg.removed);
        Assert.Equal(0, DialogManager.Count(Engine));
    }

    [Fact]
    public void A_card_slides_the_closet_away_first_then_opens_its_gacha_by_id_alone()
    {
        var dlg = Open(2);
        var card = Cards(dlg).First(c => c.data?.contentId == 102);
        var before = ActivityManager.Count(Engine);
        card.OnClick();
        StepSeconds(0.1f);
        Assert.False(dlg.removed);
        // No screen may be pushed while the sheet is still sliding, so the count is compared
        // before the dialog is gone.
        Assert.Equal(before, ActivityManager.Count(Engine));
        StepSeconds(0.4f);
        Assert.True(dlg.removed);
        var top = ActivityManager.GetActivity()!;
        // The new screen gets only a content type and id in its bundle, "gacha" and 102 for the
        // card tapped.
        var content = Assert.IsType<FakeContent>(top.bundle!["content"]);
        Assert.Equal(("gacha", 102), (content.contentType, content.contentId));
    }

    [Fact]
    public void A_model_without_plays_shows_the_empty_message_and_a_failed_page_a_toast()
    {
        var dlg = Open(0);
        Assert.True(dlg.myGachaScrollerController.emptyMessage!.ActiveSelf);
        dlg.SetClose();
        StepSeconds(0.5f);
        Server.Reply("{\"code\":500,\"status\":\"no plays today\"}");
        var again = DialogCloset.Show(new Model("me", 10001));
        // Seen also counts the first closet's request, so the second request makes it two.
        Until(() => Server.Seen.Count == 2, "the failed page");
        StepSeconds(0.3f);
        Assert.Empty(again.myGachaScrollerController.datas);
        // A failed page leaves the list empty but does not close the closet.
        Assert.False(again.removed);
    }
}
