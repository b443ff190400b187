/*
 * These tests drive the wardrobe's inventory paging, its exchange and take-off commands, its item
 * cells, its category tabs and its scrolling list directly, with no service answering. They share
 * one signed-in rig, whose engine also backs the render kit; xUnit builds a new instance per case,
 * so lists, views and registered templates don't carry over. Command tests hand one wearing list
 * to the avatar, the room and the commands, then compare the list with what the views hold after
 * Redo and Undo. Tab and list tests instantiate the whole activity from its template and step the
 * host for frames before reading what was chosen or laid out.
 */
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Input;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar.Wardrobe;

/// <summary>The wardrobe's parts without the service: pages, dress-up commands, cells and the tab strip.</summary>
public class WardrobeTests : IDisposable
{
    /// <summary>
    /// Record writes this id into customizer to make a set the signed-in user's own, so it has to
    /// be the same id that the constructor signs in.
    /// </summary>
    const string Me = "me";
    readonly ServiceRig p = new();
    readonly RenderKit kit;

    public WardrobeTests()
    {
        p.SignIn(Me, "t");
        kit = new RenderKit(p.Host.Engine, pictures: false);
    }

    public void Dispose() => p.Dispose();

    /// <summary>
    /// Only the id and name are filled in, so ownCount stays 0; the repeated-record test relies on
    /// that 0. The id comes back as setId as well as contentId.
    /// </summary>
    static ItemSetData Set(int id) => new() { contentId = id, name = "set " + id };

    // ---- pages ----

    // Counts of the pages that arrive in turn, and whether the inventory is then on its last page.
    [Theory]
    [InlineData(new int[0], true)]
    [InlineData(new[] { 10 }, false)]
    [InlineData(new[] { 9 }, true)]
    [InlineData(new[] { 10, 10 }, false)]
    [InlineData(new[] { 10, 3 }, true)]
    [InlineData(new[] { 10, 0 }, true)]
    public void An_inventory_pages_on_while_full_pages_arrive(int[] counts, bool last)
    {
        var inv = new Inventory(3, 0);
        // The id runs on across pages. A repeated id would not be added again, and the total would
        // fall short of the sum checked below.
        var id = 1;
        foreach (var c in counts)
        {
            // Sets what a loader would set for each page. pageCount is the size of the latest
            // page, not a total, so 10 then 3 ends the list, while 10 then 10 leaves it open until
            // a shorter or empty page arrives.
            inv.page++;
            inv.pageCount = c;
            inv.AddOrUpdate(Enumerable.Range(0, c).Select(_ => Set(id++)));
        }
        Assert.Equal(last, inv.isLastPage);
        Assert.Equal(counts.Sum(), inv.Count);
        // With paging off, a full page of 10 still counts as the last one.
        Assert.True(new Inventory(0, 0) { enablePaging = false, pageCount = 10 }.isLastPage);
    }

    [Fact]
    public void A_set_arriving_again_keeps_the_record_already_held()
    {
        var inv = new Inventory(3, 0);
        var first = Set(7);
        inv.AddOrUpdate([first, Set(8)]);
        var again = new ItemSetData { contentId = 7, name = "renamed", ownCount = 5 };
        inv.AddOrUpdate(again);
        // Reference equality matters here: the held object stays and the arriving one is dropped
        // whole, so neither "renamed" nor the ownCount of 5 gets through.
        Assert.Same(first, inv.Get(7));
        Assert.Equal(("set 7", 0), (inv.Get(7)!.name, inv.Get(7)!.ownCount));
        Assert.Equal([7, 8], inv.All().Select(s => s.setId));
        Assert.Null(inv.Get(9));
    }

    // ---- commands ----

    AvatarUI Avatar(WearingList worn)
    {
        // The wearing list is given before Build because Build already takes the worn sets in: a
        // worn set with ignoreUpper gives a tally of 1 with no command run.
        var a = new AvatarUI(new GameObject("avatar")) { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = worn };
        a.Build();
        return a;
    }

    RoomUI Room(WearingList worn)
    {
        var r = new RoomUI(new GameObject("room")) { modelLayer = kit.Layers, wearingList = worn };
        r.Build();
        return r;
    }

    /// <summary>
    /// The sub category goes both to the set and to its single item. hidesUpper becomes
    /// ignoreUpper, which the avatar tallies over the sets it wears.
    /// </summary>
    ItemSetData Garment(int id, int sub, bool hidesUpper = false)
    {
        var s = kit.Set(id, "g" + id, sub, 1, (sub, 0, 0, 0, 0));
        s.ignoreUpper = hidesUpper;
        return s;
    }

    /// <summary>
    /// Keeps the avatar's own item order and drops set ids from 2000000 up, so that only garments
    /// with small ids such as 311 are compared.
    /// </summary>
    static int[] Drawn(AvatarUI a) => [.. a.items.Select(i => i.item!.setId).Where(id => id < 2000000)];

    /// <summary>
    /// Third row traced: with 311, 601 and 313 worn, tapping 312 takes off 311 and 313, which share
    /// its sub category 301, and appends 312, giving 601, 312. Undo removes 312 and appends 311 and
    /// 313, giving 601, 311, 313. Undo therefore restores which sets are worn and the order among
    /// those put back, but not their old places in the list.
    /// </summary>
    public static TheoryData<string, int[], int, int[], int[]> Exchanges => new()
    {
        // worn before (ids; 31x are tops 301, 33x dresses 303, 6xx special), tapped, worn after the tap, worn after its undo
        { "nothing of its kind worn", [331], 311, [331, 311], [331] },
        // Put back at the end, as every put-on is.
        { "one of its kind comes off", [311, 331], 312, [331, 312], [331, 311] },
        { "two of its kind both come off and go back in their order", [311, 601, 313], 312, [601, 312], [601, 311, 313] },
        { "other kinds stay whatever their flags", [611], 312, [611, 312], [611] },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void An_exchange_takes_off_only_its_sub_category_and_its_undo_appends_them_again(string why, int[] before, int tapped, int[] after, int[] undone)
    {
        var sets = new Dictionary<int, ItemSetData>();
        // One record per id, made on first use. The id picks the sub category: 600 and up gives
        // 601, 330 to 599 gives 303, anything lower 301. Only 611 hides the upper body.
        ItemSetData Of(int id) => sets.TryGetValue(id, out var s) ? s : sets[id] = Garment(id, id >= 600 ? 601 : id >= 330 ? 303 : 301, hidesUpper: id == 611);
        var worn = kit.Wearing([.. before.Select(Of)]);
        var avatar = Avatar(worn);
        var on = Of(tapped);
        // The command is the one the screen makes for a tap.
        ShellTemplates.Register(p.Host.Engine);
        WardrobeTemplates.Register(p.Host.Engine);
        var screen = p.Host.Engine.Templates.Instantiate("Activity/" + InventoryActivity.Key.Name, ActivityManager.Of(p.Host.Engine).content).GetComponent<InventoryActivity>()!;
        (screen.wearingList, screen.avatar) = (worn, avatar);
        var cmd = Assert.IsType<AvatarItemExchange>(screen.CommandFor(on));

        // Redo is also the first run of the command; making the command is kept apart from
        // applying it.
        cmd.Redo();
        Assert.True(after.SequenceEqual(worn.ids), why);
        // Both sides are sorted, so this checks only which sets are drawn; the order is checked
        // after the undo.
        Assert.Equal(after.Order(), Drawn(avatar).Order());

        cmd.Undo();
        Assert.True(undone.SequenceEqual(worn.ids), why + ": undo");
        // Drawn in list order, so a later set lies over an earlier one of its layer.
        Assert.Equal(undone, Drawn(avatar));
        // 611 is in another sub category than the tapped top, so it stays on throughout and the
        // tally must be 1 in that row and 0 in the others.
        Assert.Equal(before.Count(id => id == 611), avatar.ignoreUpper);

        // This run starts from the order the undo left, not from the first one. In the second row
        // that is 331, 311, and it must still end as 331, 312.
        cmd.Redo();
        Assert.True(after.SequenceEqual(worn.ids), why + ": redo again");
    }

    [Fact]
    public void Take_offs_and_room_commands_change_only_their_own_view_and_balance_the_covering()
    {
        var cover = Garment(340, 303, hidesUpper: true);
        var rug = kit.Set(502001, "rug", 502, 1, (502, 0, 0, 0, 0));
        var other = kit.Set(502002, "sofa", 502, 1, (502, 0, 0, 0, 0));
        var worn = kit.Wearing(cover, rug);
        var avatar = Avatar(worn);
        var room = Room(worn);
        // ignoreUpper is a count, not a flag. Each take-off must lower it and each undo raise it
        // by the same amount, or the upper body would stay hidden or show through.
        Assert.Equal(1, avatar.ignoreUpper);

        var off = new AvatarItemTakeOff(worn, avatar, cover);
        off.Redo();
        Assert.Equal(0, avatar.ignoreUpper);
        Assert.Equal([502001], worn.ids);
        // The rug is still in the room: an avatar command edits the shared list but leaves the
        // room's items alone.
        Assert.Single(room.items);
        off.Undo();
        Assert.Equal(1, avatar.ignoreUpper);
        Assert.Equal([502001, 340], worn.ids);

        // The sets to take off are looked up now, before Redo, so the command holds the rug itself
        // and can put it back after the list has changed.
        var swap = new RoomItemExchange(worn, room, worn.FindWithSubCategory(502), other);
        swap.Redo();
        Assert.Equal([340, 502002], worn.ids);
        Assert.Equal([other.items[0].id], room.items.Select(i => i.item!.id));
        // The cover went back on with the earlier undo, and a room command must not touch the
        // avatar's tally.
        Assert.Equal(1, avatar.ignoreUpper);
        swap.Undo();
        Assert.Equal([340, 502001], worn.ids);
        Assert.Equal([rug.items[0].id], room.items.Select(i => i.item!.id));

        var roomOff = new RoomItemTakeOff(worn, room, rug);
        roomOff.Redo();
        Assert.Empty(room.items);
        roomOff.Undo();
        Assert.Equal([340, 502001], worn.ids);
    }

    [Fact]
    public void The_item_buttons_hints_leave_the_panels_scroll_arrows_clear()
    {
        ShellTemplates.Register(p.Host.Engine);
        WardrobeTemplates.Register(p.Host.Engine);
        var screen = p.Host.Engine.Templates.Instantiate("Activity/" + InventoryActivity.Key.Name, ActivityManager.Of(p.Host.Engine).content).GetComponent<InventoryActivity>()!;
        screen.Rect.AnchoredPosition = new System.Numerics.Vector2(-750, 0);
        Lumvex.App.Shell.Overlay.Tooltip[] tips = [screen.tooltipCustomize!, screen.tooltipOnsale!, screen.tooltipGift!];
        // The hints are switched on before the frames are stepped, so their bounds are read only
        // after they have been active for a layout.
        foreach (var t in tips) t.GameObject.SetActive(true);
        p.Host.Step(2);
        var arrows = new[] { "ScrollUp", "ScrollDown" }.Select(n => screen.GameObject.Find(n)!.Rect.WorldBounds).ToArray();
        foreach (var t in tips)
        {
            var bubble = t.GameObject.Rect.WorldBounds;
            foreach (var a in arrows)
            {
                // Only a shared area counts: a bubble that just touches an arrow's edge gives a
                // width or height of 0 and passes.
                var over = bubble.Intersect(a);
                Assert.True(over.Width * over.Height == 0, $"{t.key} at {bubble} lies over an arrow at {a}");
            }
        }
    }

    // ---- cells ----

    public enum Kind { Basic, Own, OwnOnSale, Bought, Drawn, OnSaleByOther, OnSaleGiftsGone }

    static ItemSetData Record(Kind kind)
    {
        // These values are the Basic kind, which is why the switch has no case for it. The other
        // kinds change only what sets them apart.
        var s = new ItemSetData { contentId = 100, name = "x", customizer = "0", ownCount = 1, rarity = "R", maxGiftCount = 3 };
        switch (kind)
        {
            case Kind.Own: s.contentId = 6000001; s.customizer = Me; break;
            case Kind.OwnOnSale: s.contentId = 6000001; s.customizer = Me; s.isOnSale = true; break;
            case Kind.Bought: s.contentId = 6000002; s.customizer = "other"; s.ownCount = 3; break;
            // Each kind has rarity "R", but the badge is expected only here, where gachaId is set.
            // ownCount stays 1, so no count badge is due.
            case Kind.Drawn: s.contentId = 6000003; s.customizer = "other"; s.gachaId = 4; break;
            case Kind.OnSaleByOther: s.contentId = 6000004; s.customizer = "other"; s.isOnSale = true; s.ownCount = 2; break;
            // Three gifts received out of a maximum of three leaves 0, so the counter is still
            // shown but not lit.
            case Kind.OnSaleGiftsGone: s.contentId = 6000001; s.customizer = Me; s.isOnSale = true; s.receivedGiftCount = 3; s.canGiveGift = true; break;
        }
        return s;
    }

    [Theory]
    [InlineData(10, "Gifts left: 10")]
    [InlineData(3, "Gifts left: 3")]
    [InlineData(100000, "Gifts left: 100000")]
    public void The_gift_counter_holds_its_whole_text_inside_the_card(int left, string text)
    {
        // The English text is needed because the expected strings are literal. The language scope
        // covers only this load and ends before the cell is built.
        using (new Lumvex.App.Tests.Shell.Text.TextTestSupport.Language(p.Host.Engine, "en")) Lumvex.App.Tests.Shell.Text.TextTestSupport.Run(Lumvex.App.Shell.Text.StringManager.New(p.Host.Engine).Load());
        var cell = ItemCellLook.Build().GetComponent<ItemCell>()!;
        var data = Record(Kind.OwnOnSale);
        // Nothing has been received, so the number left equals the maximum.
        data.maxGiftCount = left;
        cell.SetData(5, data, new WearingList([data]));

        Assert.Equal(text, cell.remainedGift1!.Text);
        var pill = cell.giftCount!.GameObject.Rect;
        var card = pill.GameObject.Parent!.Rect;
        // Passes in either of two ways: the text fits with 4 to spare, or the pill has already
        // reached its widest, the card's width less 24.
        Assert.True(cell.remainedGift1.GetPreferredWidth(text) <= pill.SizeDelta.X - 4 || pill.SizeDelta.X >= card.SizeDelta.X - 24,
            $"{text}: {cell.remainedGift1.GetPreferredWidth(text)} in {pill.SizeDelta.X}");
        // Anchored at the card's right edge, 12 in: it may grow leftwards only as far as 12 from the other edge.
        Assert.InRange(pill.SizeDelta.X, 112, card.SizeDelta.X - 24);
    }

    // white ground, tag (C customized, S on sale, P purchased), rarity badge, count badge, gift counter shown, gift lit
    [Theory]
    [InlineData(Kind.Basic, true, "", "", false, false, false)]
    [InlineData(Kind.Own, true, "C", "", false, false, false)]
    [InlineData(Kind.OwnOnSale, true, "S", "", false, true, true)]
    [InlineData(Kind.Bought, false, "", "", true, false, false)]
    [InlineData(Kind.Drawn, false, "", "r", false, false, false)]
    [InlineData(Kind.OnSaleByOther, false, "SP", "", true, false, false)]
    [InlineData(Kind.OnSaleGiftsGone, true, "S", "", false, true, false)]
    public void A_cell_shows_the_marks_of_its_set(Kind kind, bool white, string tags, string rarity, bool countBadge, bool gift, bool giftLit)
    {
        var cell = ItemCellLook.Build().GetComponent<ItemCell>()!;
        var data = Record(kind);
        var worn = new WearingList([data]);
        cell.SetData(5, data, worn);

        Assert.Equal(white ? ItemCell.OwnGround : ItemCell.OtherGround, cell.bg!.Color);
        Assert.True(cell.wearing!.ActiveSelf);
        // Joined in the fixed order C, S, P. An own set on sale gives S without C, and a set on
        // sale by someone else that is also owned gives SP.
        var shown = (cell.customized!.ActiveSelf ? "C" : "") + (cell.onSale!.ActiveSelf ? "S" : "") + (cell.purchased!.ActiveSelf ? "P" : "");
        Assert.Equal(tags, shown);
        Assert.Equal(rarity, (cell.sr!.ActiveSelf ? "s" : "") + (cell.r!.ActiveSelf ? "r" : "") + (cell.n!.ActiveSelf ? "n" : ""));
        // The badge is the parent of the count text. It is due for other people's sets held more
        // than once: counts of 3 and 2 show it, a count of 1 does not.
        Assert.Equal(countBadge, cell.count!.GameObject.Parent!.ActiveSelf);
        // The lit state is masked with gift on both sides, so the toggle's value is not checked
        // while the counter is hidden.
        Assert.Equal((gift, giftLit && gift), (cell.giftCount!.GameObject.ActiveSelf, cell.giftCount.isOn && gift));
        if (gift) Assert.Equal(Lumvex.App.Shell.Text.StringManager.GetStringFormat("Inventory.018", data.remainedGiftCount), cell.remainedGift1!.Text);
        Assert.Equal(cell.remainedGift1!.Text, cell.remainedGift2!.Text);

        // A refresh after a tap elsewhere keeps the gift counter; category 0 never shows it.
        cell.RefreshCellView();
        Assert.Equal(gift, cell.giftCount.GameObject.ActiveSelf);
        cell.SetData(0, data, worn);
        Assert.False(cell.giftCount.GameObject.ActiveSelf);

        // Only own sets not on sale get a delete button in edit mode.
        cell.SetEditMode(true);
        Assert.Equal(kind == Kind.Own, cell.deleter!.ActiveSelf);
        // A cell given no set hides itself entirely, even in edit mode.
        cell.SetData(5, null, worn);
        Assert.False(cell.GameObject.ActiveSelf);
    }

    // frame times stepped while pressed, edit mode, then: delete requests and taps raised
    [Theory]
    [InlineData(new[] { 0.2f, 0.2f }, false, 0, 1)]
    [InlineData(new[] { 0.2f, 0.2f, 0.1f }, false, 1, 0)]
    [InlineData(new[] { 0.3f, 0.3f, 0.3f, 0.3f }, false, 1, 0)]
    [InlineData(new[] { 0.6f }, true, 1, 0)]
    [InlineData(new float[0], true, 0, 0)]
    public void A_held_press_asks_for_deletion_once_and_swallows_its_tap(float[] frames, bool edit, int deletes, int taps)
    {
        // The frame times add up while the press lasts: 0.4 is still a tap, 0.5 asks for deletion.
        // Four frames of 0.3 pass that point at the second and must not ask again at the third or
        // fourth.
        var cell = ItemCellLook.Build().GetComponent<ItemCell>()!;
        cell.SetData(3, Record(Kind.Own), null);
        cell.SetEditMode(edit);
        var (d, t) = (0, 0);
        cell.DeleteCellEvent = (_, _) => d++;
        cell.ClickCellEvent = (_, _) => t++;
        var e = new PointerEventData();
        cell.OnPointerDown(e);
        foreach (var f in frames) cell.Step(f);
        cell.OnPointerUp(e);
        // Time after the release must not count as holding; otherwise the 0.4 press would turn
        // into a deletion here.
        cell.Step(1);
        // The click arrives after the release, so the cell has to remember that the press already
        // asked for deletion and drop this one click.
        cell.OnPointerClick(e);
        Assert.Equal((deletes, taps), (d, t));
        // The next tap is a tap again.
        cell.OnPointerClick(e);
        Assert.Equal(taps + (edit ? 0 : 1), t);
        // The delete button raises its request only in edit mode; outside it the count must not
        // move.
        cell.OnClickDelete();
        Assert.Equal(deletes + (edit ? 1 : 0), d);
    }

    // ---- tabs ----

    GameObject Screen()
    {
        ShellTemplates.Register(p.Host.Engine);
        WardrobeTemplates.Register(p.Host.Engine);
        return p.Host.Engine.Templates.Instantiate("Activity/" + InventoryActivity.Key.Name, Lumvex.App.Shell.Screens.ActivityManager.Of(p.Host.Engine).content);
    }

    [Fact]
    public void The_tab_strip_leaves_out_hidden_categories_and_opens_the_start_tab_without_an_event()
    {
        // Both category changes come before the strip is built, since Build decides which tabs
        // exist.
        CategoryManager.Of(p.Host.Engine).GetCategoryData(200)!.display = 0;
        CategoryManager.Of(p.Host.Engine).Add(new CategoryData(7, "empty"));
        var go = Screen();
        var tabs = go.GetComponentInChildren<CategoryTabs>()!;
        var events = new List<int>();
        // Subscribed before Build, so an event raised by opening the start tab would be caught.
        tabs.onChagneCategory += c => events.Add(c.id);
        tabs.Build(Category.Clothes);
        Assert.Equal(["0", "2", "Clothes", "5", "Special", "7", "100"], tabs.tabs.Select(t => t.GameObject.Name));
        // Build only notes the start tab; it becomes active in the frames stepped next.
        Assert.Null(tabs.activeTab);
        p.Host.Step(2);
        Assert.Equal("Clothes", tabs.activeTab!.GameObject.Name);
        Assert.Empty(events);
        var clothes = tabs.activeTab.radialMenu!;
        Assert.True(clothes.expand);
        Assert.Equal(2, clothes.radialLayout!.ItemCount);
        // Index 5 is the added category 7, which has no sub categories: it still gets a tab, with
        // an empty ring.
        Assert.Equal(0, tabs.tabs[5].radialMenu!.radialLayout!.ItemCount);

        // Opening another tab's ring closes the open one; tapping the chosen tab again closes its ring and chooses again.
        var face = tabs.tabs[1];
        face.OnClick();
        Assert.Equal((true, false), (face.radialMenu!.expand, clothes.expand));
        Assert.Same(face, tabs.activeTab);
        face.OnClick();
        Assert.False(face.radialMenu.expand);
        // One event for each tap, including the second tap on the tab already chosen.
        Assert.Equal([2, 2], events);

        var subs = new List<int>();
        face.group!.onChagneCategory += s => subs.Add(s.no);
        // A sub category tap is reported by the tab's own group, and the strip's active tab does
        // not change.
        face.group.content.GetComponentsInChildren<SubCategoryMenu>()[1].OnClick();
        Assert.Equal([203], subs);
        Assert.Same(face, tabs.activeTab);
    }

    [Fact]
    public void No_start_tab_is_chosen_for_a_category_without_a_tab()
    {
        var go = Screen();
        var tabs = go.GetComponentInChildren<CategoryTabs>()!;
        // No category tab matches 999; Build has to accept that and leave each ring closed.
        tabs.Build(999);
        p.Host.Step(2);
        Assert.Null(tabs.activeTab);
        Assert.DoesNotContain(tabs.tabs, t => t.radialMenu!.expand);
    }

    // ---- the list's pages ----

    public enum Reply { Full, Short, Fail, Repeat, Never }

    // what the next page does, the sets shown after it, whether a second scroll to the end asks again
    [Theory]
    [InlineData(Reply.Full, 20, true)]
    [InlineData(Reply.Short, 19, false)]
    [InlineData(Reply.Fail, 10, true)]
    [InlineData(Reply.Repeat, 19, true)]
    [InlineData(Reply.Never, 10, false)]
    public void The_list_asks_the_next_page_at_its_end(Reply reply, int shown, bool asksAgain)
    {
        var list = Screen().GetComponentInChildren<ItemScroller>()!;
        p.Host.Step(2);
        // Stands for an inventory whose first full page has arrived: a pageCount of 10 means it is
        // not on its last page, so the list may ask for more.
        var inv = new Inventory(3, 0) { page = 0, pageCount = 10 };
        inv.AddOrUpdate(Enumerable.Range(1, 10).Select(Set));
        var calls = 0;
        list.Init(inv, (i, done, failed) =>
        {
            calls++;
            // A second request is only counted and left unanswered. With Never, the first is left
            // so too, and the pending load must block further asking.
            if (calls > 1 || reply == Reply.Never) return;
            if (reply == Reply.Fail)
            {
                failed?.Invoke();
                return;
            }
            var count = reply == Reply.Short ? 9 : 10;
            var page = Enumerable.Range(101, count).Select(Set).ToList();
            // Id 3 is already held, so ten arriving records add nine: 19 are shown. The page still
            // counts as full, so more may be asked for, unlike the Short reply, which also shows
            // 19.
            if (reply == Reply.Repeat) page[0] = new ItemSetData { contentId = 3, name = "again" };
            // The inventory is brought up to date before done is called, so the list sees the new
            // sets and the right last-page state when it refreshes.
            i.page++;
            i.pageCount = page.Count;
            i.AddOrUpdate(page);
            done(page);
        });
        var scroller = list.scroller;
        // The rows must overflow the view; with nothing to scroll, moving to the end would test
        // nothing.
        Assert.True(scroller.ScrollSize > 0);
        // Reaching the end is what asks: the list hears its own scrolling.
        scroller.ScrollPosition = scroller.ScrollSize;
        Assert.Equal(1, calls);
        Assert.Equal(shown, list._data.Count);
        Assert.Equal(list._data.Count, list._data.Select(d => d.setId).Distinct().Count());
        // ScrollSize is read again because the end moves once the list has grown.
        scroller.ScrollPosition = scroller.ScrollSize;
        Assert.Equal(asksAgain ? 2 : 1, calls);
        // A new list starts free to ask, whatever the last one left.
        list.Init(new Inventory(4, 0) { page = 0, pageCount = 10 }, null);
        // The last request above may still be pending, so Init itself has to clear the flag; it
        // also accepts having no loader.
        Assert.False(list._loadingNew);
    }
}
