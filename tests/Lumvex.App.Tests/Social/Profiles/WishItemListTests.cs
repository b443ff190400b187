/*
 * Checks the tiles that show what a user is wearing: the badge on a tile, what its tap opens, and
 * the two lists built from such tiles. Sets come from a small factory keyed by how the user got
 * them, and a tile is given the shown user together with a set because its badge depends on both.
 * Taps are judged by what then tops the screen stack or the dialog stack. The plain list is filled
 * from a User's wearing list, the four-a-row variant from a list of sets, and calling Init again
 * replaces what either one showed.
 */
using System.Numerics;
using Lumvex.App.Avatar;
using Lumvex.App.Social.Profiles;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Social.Profiles;

/// <summary>The worn-item tiles of a profile: their badges by how the shown user came by each set, and their taps.</summary>
public class WishItemListTests : IDisposable
{
    const string Me = "shown-1";
    readonly ServiceRig h = new();

    public WishItemListTests()
    {
        ShellTemplates.Register(h.Host.Engine);
        // The two screens a tile can open are registered as placeholders, so a test can read the
        // name and the bundle it was opened with without running the real screen.
        ScreenStandIns.Register(h.Host.Engine, "GachaPlay View", "SalesItem View");
    }

    public void Dispose() => h.Dispose();

    public enum Kind { Basic, MadeOnSale, MadeOffSale, Bought, DrawnS, DrawnR, DrawnN, BoughtOffSale }

    /// <summary>
    /// The fields that decide the badge: customizer "0" is a basic set, customizer equal to Me is
    /// one the user made, and another maker means it was bought, or drawn if a gachaId is present.
    /// Leaving out _isOnSale makes the set off sale. The default arm is DrawnN, whose gachaId 8
    /// differs from the 7 of the other drawn sets.
    /// </summary>
    static ItemSetData Set(Kind kind) => kind switch
    {
        Kind.Basic => new ItemSetData { contentId = 100020, customizer = "0" },
        Kind.MadeOnSale => new ItemSetData { contentId = 6000001, customizer = Me, _isOnSale = 1 },
        Kind.MadeOffSale => new ItemSetData { contentId = 6000002, customizer = Me },
        Kind.Bought => new ItemSetData { contentId = 6000003, customizer = "maker", _isOnSale = 1 },
        Kind.BoughtOffSale => new ItemSetData { contentId = 6000004, customizer = "maker" },
        Kind.DrawnS => new ItemSetData { contentId = 6000005, customizer = "maker", gachaId = 7, rarity = "S", _isOnSale = 1 },
        Kind.DrawnR => new ItemSetData { contentId = 6000006, customizer = "maker", gachaId = 7, rarity = "R", _isOnSale = 1 },
        _ => new ItemSetData { contentId = 6000007, customizer = "maker", gachaId = 8, rarity = "N", _isOnSale = 1 },
    };

    /// <summary>
    /// Drawn sets also have another maker and are on sale, so their rarity badge has to win over
    /// "purchased" and their tap over the sales screen. In the last column null means that nothing
    /// opens, "not on sale" stands for the dialog, and other values are screen names.
    /// </summary>
    [Theory]
    [InlineData(Kind.Basic, "", null)]
    [InlineData(Kind.MadeOnSale, "onsale", "SalesItem View")]
    [InlineData(Kind.MadeOffSale, "customized", "not on sale")]
    [InlineData(Kind.Bought, "purchased", "SalesItem View")]
    [InlineData(Kind.BoughtOffSale, "purchased", "not on sale")]
    [InlineData(Kind.DrawnS, "sr", "GachaPlay View")]
    [InlineData(Kind.DrawnR, "r", "GachaPlay View")]
    [InlineData(Kind.DrawnN, "n", "GachaPlay View")]
    public void A_tile_shows_one_badge_by_how_the_user_came_by_the_set_and_its_tap_opens_the_sale(Kind kind, string badge, string? opens)
    {
        var user = new User { mid = Me };
        var tile = WishItemCellView.BuildTemplate(new GameObject("Templates"));
        var set = Set(kind);
        tile.SetData(user, set);
        // Collects the badges that are active, so two showing at once would join to something like
        // "onsale,purchased" and fail.
        var shown = new[] { ("onsale", tile.onsale), ("customized", tile.customized), ("purchased", tile.purchased), ("sr", tile.sr), ("r", tile.r), ("n", tile.n) }
            .Where(b => b.Item2!.ActiveSelf).Select(b => b.Item1);
        Assert.Equal(badge, string.Join(",", shown));

        tile.OnClick();
        h.Host.Step(2);
        // Nothing is pushed before the tap, so the stack is empty unless the tap opened a screen;
        // the count is checked before asking for the top one.
        var top = ActivityManager.Count(h.Host.Engine) > 0 ? ActivityManager.GetActivity() : null;
        switch (opens)
        {
            case null:
                Assert.Null(top);
                Assert.Null(DialogManager.Top(h.Host.Engine));
                break;
            case "not on sale":
                Assert.Null(top);
                var ok = Assert.IsType<DialogOk>(DialogManager.Top(h.Host.Engine));
                Assert.Equal((Lumvex.App.Shell.Text.StringManager.GetString("common.not_onsale"), "OK"), (ok.message, ok.label));
                break;
            default:
                var screen = Assert.IsType<PlaceholderScreen>(top);
                Assert.Equal(opens, screen.name);
                var content = screen.GetBundleObject<Content>("content")!;
                // The draw screen receives a new content object holding the type "gacha" and the
                // set's gachaId, 7 for DrawnS, and not the set's contentId. The sales screen
                // receives the very set the tile was given.
                if (opens == "GachaPlay View")
                {
                    Assert.IsType<FakeContent>(content);
                    Assert.Equal(("gacha", set.gachaId), (content.contentType, content.contentId));
                }
                else Assert.Same(set, content);
                break;
        }
    }

    [Fact]
    public void The_list_shows_the_worn_sets_in_order_or_only_its_empty_message()
    {
        var holder = new GameObject("Holder");
        var templates = new GameObject("Templates");
        // Keeps the template tiles from being active themselves; the list's own tiles are made
        // from them.
        templates.SetActive(false);
        var list = WishItemCellView.BuildList(holder, templates);
        var user = new User { mid = Me };
        // A user with no wearing list assigned counts as one who wears nothing: no tiles, and the
        // message shows.
        list.Init(user);
        Assert.Empty(list.Tiles);
        Assert.True(list.emptyMessage!.ActiveSelf);

        var sets = new WearingList();
        var worn = new User { mid = Me, wearingList = sets };
        Kind[] kinds = [Kind.MadeOnSale, Kind.Basic, Kind.DrawnR];
        foreach (var k in kinds) sets.items.Add(Set(k));
        // Second Init on the same list: the tiles take the order of the wearing list and the
        // message goes away.
        list.Init(worn);
        Assert.Equal(sets.items.Select(s => s.contentId), list.Tiles.Select(t => t.data!.contentId));
        Assert.False(list.emptyMessage.ActiveSelf);
        // A copy: a later change of the wearing list leaves the shown tiles alone.
        sets.items.Clear();
        Assert.Equal(3, list.list.Count);
    }

    [Fact]
    public void The_four_a_row_variant_fills_rows_of_four_280_high_and_shows_its_empty_message_only_when_empty()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Lumvex.Engine.UI.Canvas>();
        var templates = new GameObject("Templates", canvas);
        templates.SetActive(false);
        var rows = WishItemScrollerController.Build(canvas, templates);
        // Looked at before Init is called, so the empty message has to show without any data
        // having been given.
        h.Host.Step(1);
        Assert.True(rows.emptyMessage!.ActiveSelf);

        Kind[] kinds = [Kind.MadeOnSale, Kind.Basic, Kind.DrawnR, Kind.Bought, Kind.DrawnS, Kind.MadeOffSale];
        var sets = kinds.Select(Set).ToList();
        rows.Init(sets);
        h.Host.Step(2);
        // Six sets at four a row need two rows, the second half full, and two rows of 280 make a
        // content size of 560.
        Assert.Equal(2, rows.scroller!.NumberOfCells);
        Assert.Equal(2 * 280f, rows.scroller.ContentSize);
        Assert.False(rows.emptyMessage.ActiveSelf);
        // Sorted by DataIndex, so the result does not depend on the order in which the scroller
        // hands out its active rows. A hidden tile is written as 0 because it may have no data to
        // read.
        var shown = rows.scroller.ActiveCellViews.OfType<RowWishItemCellView>().OrderBy(r => r.DataIndex)
            .Select(r => r.itemCellViews.Select(t => t.GameObject.ActiveSelf ? t.data!.contentId : 0).ToArray()).ToArray();
        // The last row's two spare tiles stay hidden.
        Assert.Equal([[6000001, 100020, 6000006, 6000003], [6000005, 6000002, 0, 0]], shown);

        // A new list replaces the old one.
        rows.Init([]);
        h.Host.Step(1);
        Assert.Equal(0, rows.scroller.NumberOfCells);
        Assert.True(rows.emptyMessage.ActiveSelf);
    }
}
