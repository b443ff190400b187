/*
 * Tests the outfit rules piece by piece, without opening the outfit screen itself. The simplest
 * cases call a static function such as CodiActivity.Arrows or OutfitItemCellView.Target and
 * compare its result. The dialog and worker cases run on the headless host in the shared rig,
 * where nothing moves on until the test steps frames. Server answers are queued in order before
 * the call that uses them, and the requests are read back from h.Server.Seen. The test framework
 * builds a new instance for each case, so the rig, its dialogs and its replies don't leak from one
 * case to the next.
 */
using System.Collections;
using System.Numerics;
using Lumvex.App.Conversation;
using Lumvex.App.Outfit;
using Lumvex.App.Service;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Kit;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Outfit;

/// <summary>The outfit screen's arrows, the worn sets' taps and prices, and the outfit menu.</summary>
public sealed class CodiRulesTests : IDisposable
{
    readonly ServiceRig h = new();

    public CodiRulesTests()
    {
        ShellTemplates.Register(h.Host.Engine);
        OutfitScreens.Register(h.Host.Engine);
    }

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Builds the list the arrows walk. A negative length gives no list at all, and ids start at 1,
    /// so slot i holds id i + 1. With firstAbsent, ListOf(3, true) is [null, id 2, id 3].
    /// </summary>
    static IList? ListOf(int length, bool firstAbsent) =>
        length < 0 ? null : Enumerable.Range(0, length).Select(i => i == 0 && firstAbsent ? null : (Content?)new FakeContent("coordination", i + 1)).ToList();

    [Theory]
    [InlineData(-1, false, 0, false, false)]
    [InlineData(3, false, 0, true, false)]
    [InlineData(3, false, 1, true, true)]
    [InlineData(3, false, 2, false, true)]
    [InlineData(3, true, 1, true, false)]
    [InlineData(3, true, 2, false, true)]
    [InlineData(1, false, 0, false, false)]
    public void Next_and_previous_show_by_the_place_in_the_list(int length, bool firstAbsent, int index, bool next, bool previous)
    {
        // An arrow needs a neighbour that is present, not just an index in range. For [null, id 2,
        // id 3] at index 1, next shows because slot 2 is filled, but previous stays hidden because
        // slot 0 is null.
        Assert.Equal((next, previous), CodiActivity.Arrows(ListOf(length, firstAbsent), index));
    }

    [Fact]
    public void The_index_is_the_records_place_else_the_same_ids_else_0()
    {
        // The null in slot 0 makes the search step over an absent entry before it reaches a match.
        var list = ListOf(3, true)!;
        Assert.Equal(2, CodiActivity.IndexIn(list, (Content)list[2]!));
        // A different object with the same type and id still matches, here id 2 in slot 1.
        Assert.Equal(1, CodiActivity.IndexIn(list, new FakeContent("coordination", 2)));
        // No match and no list both give 0, so a caller can't tell "not found" from "first in the
        // list" by the result alone.
        Assert.Equal(0, CodiActivity.IndexIn(list, new FakeContent("coordination", 99)));
        Assert.Equal(0, CodiActivity.IndexIn(null, new FakeContent("coordination", 2)));
    }

    /// <summary>
    /// Off sale leads to the set's own view and carries no outfit id. On sale, a gacha id other
    /// than 0 wins over the market and replaces the set's id as the content id, 12 instead of
    /// 6000003. Both sale routes carry the outfit id 77.
    /// </summary>
    public static TheoryData<int, int, string, string, string?, object?> Taps => new()
    {
        // on sale, gacha id, screen, content type, content id, codi_id
        { 0, 0, "CustomizedItem View", "itemset", "6000003", null },
        { 1, 12, "GachaPlay View", "gacha", "12", 77 },
        { 1, 0, "SalesItem View", "market", "6000003", 77 },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_worn_set_opens_the_screen_of_its_sale_state(int onSale, int gachaId, string screen, string type, string? id, object? codiId)
    {
        var set = new CodiItemData { contentId = 6000003, _isOnSale = onSale, gachaId = gachaId };
        var (key, bundle) = OutfitItemCellView.Target(77, set);
        var name = key.Name;
        Assert.Equal(screen, name);
        var content = Assert.IsAssignableFrom<Content>(bundle!["content"]);
        Assert.Equal((type, id), (content.contentType, content.contentId.ToString()));
        // GetValueOrDefault gives null for a missing key, so the off-sale row passes whether the
        // key is left out or holds null.
        Assert.Equal(codiId, bundle.GetValueOrDefault("codi_id"));
        // Without a gacha the bundle must hold the very set that was tapped, so the next screen
        // works on the same object.
        if (gachaId == 0) Assert.Same(set, content);
    }

    [Theory]
    [InlineData(12345, "12,345")]
    [InlineData(0, "0")]
    [InlineData(1000000, "1,000,000")]
    public void Prices_are_grouped_by_thousands(int price, string text) => Assert.Equal(text, OutfitItemCellView.PriceText(price));

    [Theory]
    [InlineData("S", "S")]
    [InlineData("R", "R")]
    [InlineData("N", "N")]
    [InlineData("", null)]
    public void A_row_shows_one_badge_for_its_rarity_and_the_price_only_on_sale(string rarity, string? badge)
    {
        var cell = OutfitItemCellView.Build(new GameObject("rows"), 412);
        // The sale state is derived from the expected badge, so only the row with an empty rarity
        // is on sale. Each case therefore expects either a badge or the price tag, not both.
        cell.SetData(5, new CodiItemData { contentId = 1, name = "Skirt", sellerNickname = "Yuna", rarity = rarity, _isOnSale = badge == null ? 1 : 0, currentPrice = 12345 });
        // SingleOrDefault throws if two badges are active and gives null if none is, so this one
        // line also proves that badges exclude each other.
        Assert.Equal(badge, new[] { cell.sr!, cell.r!, cell.n! }.SingleOrDefault(b => b.ActiveSelf)?.Name);
        Assert.Equal(badge == null, cell.priceTag!.ActiveSelf);
        // The price text is filled in even while its tag is hidden.
        Assert.Equal(("Skirt", "Yuna", "12,345", 5), (cell.itemName!.Text, cell.seller!.Text, cell.price!.Text, cell.codiId));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_menu_lets_the_owner_delete_and_everyone_else_block_or_report(bool me)
    {
        var chosen = new List<int>();
        var menu = DialogCodiMenu.Show(me, chosen.Add);
        h.Host.Step(2);
        Assert.Equal((me, !me, !me), (menu.deleter!.Interactable, menu.blocker!.Interactable, menu.reporter!.Interactable));
        Assert.Equal((me ? 1f : 0.5f, me ? 0.5f : 1f, me ? 0.5f : 1f), (menu.deleterGroup!.Alpha, menu.blockerGroup!.Alpha, menu.reporterGroup!.Alpha));

        // A dimmed choice does nothing; a usable one calls back once and the menu is gone at once.
        menu.Choose(me ? DialogCodiMenu.Block : DialogCodiMenu.Delete);
        // The callback list has to be empty here, before the permitted choice, or a call from the
        // dimmed one would be hidden among later entries.
        Assert.Empty(chosen);
        var action = me ? DialogCodiMenu.Delete : DialogCodiMenu.Report;
        menu.Choose(action);
        // The repeat stands for a double tap: the first choice has already closed the menu, so the
        // second must not call back again.
        menu.Choose(action);
        Assert.Equal([action], chosen);
        // No frame is stepped after the choice, so the menu has to leave the dialog count within
        // the call itself.
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
    }

    // The finger starts on the menu itself, as it does in the window.
    [Theory]
    [InlineData(-150f, true)]
    [InlineData(150f, false)]
    public void A_finger_swiping_down_over_the_menu_slides_it_closed_and_one_swiping_up_does_nothing(float dy, bool closes)
    {
        var chosen = new List<int>();
        var finger = FingerDrag.Put(h.Host);
        var menu = DialogCodiMenu.Show(false, chosen.Add);
        // Lets the menu come to rest first, because the start point of the drag is taken from
        // where the block button is now.
        h.Host.Step(30);
        var at = FingerDrag.At(menu.blocker!.GameObject) + new Vector2(200, 0);
        Assert.True(FingerDrag.Reaches(h.Host, at, menu.GameObject), "the finger starts on the menu");
        // Y grows upwards, so -150 is the downward swipe that closes and 150 the upward one that
        // doesn't.
        FingerDrag.Drag(h.Host, finger, at, at + new Vector2(0, dy));
        h.Host.Step(40);
        Assert.Equal(closes ? 0 : 1, DialogManager.Count(h.Host.Engine));
        // Closing by swipe is a dismissal, so no action reaches the callback.
        Assert.Empty(chosen);
        if (!closes) Assert.True(menu.IsAlive);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_back_key_and_the_cover_remove_the_menu_at_once_without_an_action(bool backKey)
    {
        var chosen = new List<int>();
        DialogCodiMenu.Show(true, chosen.Add);
        h.Host.Step(2);
        if (backKey) DialogManager.OnBackPressed(h.Host.Engine);
        else DialogManager.OnClickCover();
        // Checked without stepping, so both ways out must drop the menu synchronously rather than
        // through a closing animation.
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
        Assert.Empty(chosen);
    }

    [Theory]
    [InlineData(true, "coordination/like")]
    [InlineData(false, "coordination/cancel_like")]
    public void The_like_worker_calls_back_with_the_new_state_under_the_veil_and_a_failure_only_toasts(bool like, string path)
    {
        h.SignIn("m1", "t1");
        // Replies are used in order: the first call succeeds, and the second gets code 1003, whose
        // status text is what the toast must show.
        h.Server.Reply("{\"code\":200}").Reply("{\"code\":1003,\"status\":\"gone\"}");
        var states = new List<bool>();
        var worker = new LikeSnapWorker { runner = h.Runner, codiId = 42, like = like };

        worker.Call(states.Add);
        // Read before any frame is stepped, so the veil has to go up inside Call, not when the
        // request gets going.
        Assert.True(Lumvex.App.Shell.Overlay.Loader.IsOn(h.Host.Engine));
        Assert.True(h.Host.StepUntil(() => states.Count == 1, 200));
        Assert.Equal([like], states);
        // The question mark pins the end of the path, so a longer path that only begins the same
        // way would not pass.
        Assert.Contains(path + "?", h.Server.Seen[0].PathAndQuery);
        Assert.Equal("{\"coordination_id\":42}", h.Server.Seen[0].Text);

        worker.Call(states.Add);
        Assert.True(h.Host.StepUntil(() => Lumvex.App.Shell.Overlay.ToastManager.Of(h.Host.Engine).list.Count > 0, 400));
        // Still the single entry from the first call: a failure must not report a state, or the
        // caller would flip its heart for a like that didn't happen.
        Assert.Equal([like], states);
        Assert.Equal(["gone"], Lumvex.App.Shell.Overlay.ToastManager.Of(h.Host.Engine).list.Select(t => t.text));
    }

    [Fact]
    public void The_link_preview_stays_open_to_the_back_key_and_the_cover()
    {
        h.Host.Engine.Templates.Register(DialogOpenCodi.TemplatePath, DialogOpenCodi.BuildTemplate);
        h.SignIn("m1", "t1");
        h.Server.Reply("{\"code\":200,\"coordination\":{\"coordination_id\":12,\"content\":\"Pastel day\",\"user\":{\"mid\":\"u1\",\"nickname\":\"Mimi\"}}}");
        var dlg = DialogOpenCodi.Show(12);
        // The dialog is returned before its outfit has arrived, so the test waits for the data and
        // dismisses a filled preview, not a loading one.
        Assert.True(h.Host.StepUntilRealtime(() => dlg.codiData != null, Lumvex.TestSupport.Waits.Limit));
        DialogManager.OnBackPressed(h.Host.Engine);
        DialogManager.OnClickCover();
        // The extra frames give a delayed close the time to show itself before the dialog is
        // checked.
        h.Host.Step(30);
        Assert.Same(dlg, DialogManager.Top(h.Host.Engine));
        Assert.False(dlg.removed);
    }

    [Fact]
    public void An_outfit_record_and_the_outfit_totals_read_each_count_from_its_own_key()
    {
        // The like, comment and sold counts differ (7, 2, 3), so reading one from another's key
        // would fail the comparison.
        var codi = new CodiData(Lumvex.Engine.Json.JsonValue.Parse("""
            {"coordination_id":41,"like_count":7,"comment_count":2,"sold_count":3,"did_like":1,"is_following":1,
             "created_at":1700000000,"content":"Picnic","user":{"mid":"u9","nickname":"Rin"}}
            """));
        Assert.Equal((41, 7, 2, 3, 1, 1), (codi.contentId, codi.likeCount, codi.commentCount, codi.soldCount, codi.didLike, codi.isFollwing));
        Assert.Equal(("Picnic", "u9", 1700000000), (codi.content, codi.userId, codi.createdAt));

        var totals = new ResGetCodiStat();
        totals.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        totals.SetResponse(Lumvex.Engine.Json.JsonValue.Parse("""{"code":200,"coordination_count":12,"like_count":40,"sold_count":5}"""));
        Assert.Equal((12, 40, 5), (totals.codiCount, totals.likeCount, totals.soldCount));
    }
}
