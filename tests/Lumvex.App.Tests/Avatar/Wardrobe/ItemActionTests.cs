/*
 * Drives the wardrobe screen's delete, rename, sale, gift and info actions directly against a fake
 * service, then reads back the requests it recorded. The constructor builds one screen from its
 * template and fills in by hand the fields that an ordinary opening would supply, so the tests can
 * act at once. A test makes a set of some Kind with Set, calls a handler, and checks the top
 * dialog, the requests and the screen's fields. Answers and fades take frames, so a test steps the
 * engine or waits on a condition before it reads their results.
 */
using Lumvex.App.Shared;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar.Wardrobe;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service;
using Lumvex.Engine.Core;
using StringManager = Lumvex.App.Shell.Text.StringManager;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Avatar.Wardrobe;

/// <summary>The wardrobe's actions on the selected set over a fake service: their refusals, flows and requests.</summary>
public sealed class ItemActionTests : IDisposable
{
    const string Me = "me";
    readonly ItemRig k = new();
    readonly RenderKit kit;
    readonly InventoryActivity screen;

    public ItemActionTests()
    {
        kit = new(k.H.Host.Engine, pictures: false);
        // The templates have to be registered before Instantiate below, which finds the screen's
        // template by its name.
        WardrobeTemplates.Register(k.H.Host.Engine);
        Lumvex.App.Outfit.ItemShareHandOver.Register(k.H.Host.Engine);
        // The screen judges ownership against the signed-in user's id, so this must be the same id
        // that Set writes as the customizer of the user's own designs.
        World.Of(k.H.Host.Engine).user.mid = Me;
        var go = k.H.Host.Engine.Templates.Instantiate("Activity/" + InventoryActivity.Key.Name, ActivityManager.Of(k.H.Host.Engine).content);
        screen = go.GetComponent<InventoryActivity>()!;
        // The screen is instantiated and not pushed, so it gets no bundle and loads no first page.
        // Readiness, model and current list are therefore given here; the list is the whole of
        // category 3, with 0 for no sub-category.
        screen.ready = true;
        screen.model = kit.Model(kit.Wearing());
        screen.currentInventory = new Inventory(3, 0);
    }

    public void Dispose() => k.Dispose();

    /// <summary>
    /// The cases the actions tell apart, as Set writes them: customizer "0" for Basic, the user's
    /// own id for Own and OwnOnSale, someone else's for Bought. Of these, OwnOnSale alone is on
    /// sale.
    /// </summary>
    public enum Kind { Basic, Own, OwnOnSale, Bought }

    /// <summary>
    /// Makes a set of the given kind and files it in the current inventory, so a delete has
    /// something to remove there. Basic takes id 300010 whatever is passed in; the other kinds take
    /// the id argument, so a second such set in one test needs an id of its own.
    /// </summary>
    ItemSetData Set(Kind kind, int id = 6000010)
    {
        var set = kit.Set(kind == Kind.Basic ? 300010 : id, "Star tee", 301, 1, (301, 0, 0, 20, 20));
        set.customizer = kind switch { Kind.Basic => "0", Kind.Bought => "someone", _ => Me };
        set.isOnSale = kind == Kind.OwnOnSale;
        screen.currentInventory!.AddOrUpdate(set);
        return set;
    }

    /// <summary>
    /// Gives the message of the topmost dialog if it is one of the two plain kinds. Null stands for
    /// no dialog and also for any other dialog type, so a null here does not prove that nothing is
    /// open.
    /// </summary>
    string? TopMessage() => DialogManager.Top(k.H.Host.Engine) switch
    {
        DialogOk ok => ok.message,
        DialogOkCancel oc => oc.message,
        _ => null,
    };

    [Theory]
    [InlineData(null, "Inventory.006")]
    [InlineData(Kind.Bought, "Inventory.008")]
    [InlineData(Kind.OwnOnSale, "Inventory.009")]
    [InlineData(Kind.Basic, "Inventory.010")]
    [InlineData(Kind.Own, "Inventory.014")]
    public void Delete_refuses_what_is_not_ones_own_unlisted_design_and_asks_before_the_rest(Kind? kind, string key)
    {
        // A null kind passes no set while nothing is selected either, which is the case of
        // deleting without a choice.
        var set = kind is { } kd ? Set(kd) : null;
        screen.OnClickDelete(set);
        Assert.Equal(StringManager.GetString(key), TopMessage());
        // A refusal has one button and the question has two, so the labels come from whichever
        // type is on top. With neither type on top the cast throws or meets null, and the test
        // fails here.
        var buttons = DialogManager.Top(k.H.Host.Engine) is DialogOk ok ? new[] { ok.label } : new[] { ((DialogOkCancel)DialogManager.Top(k.H.Host.Engine)!).label1, ((DialogOkCancel)DialogManager.Top(k.H.Host.Engine)!).label2 };
        Assert.Equal(key == "Inventory.014" ? ["OK", "Cancel"] : ["OK"], buttons);
        // The frames give a wrongly started request time to be recorded. This covers the last row
        // too: the question by itself must send nothing.
        k.Step(30);
        Assert.Empty(k.Server.Seen);
    }

    /// <summary>Selling lights for one's own unlisted design; the gift for a listed set not bought, while gifts remain.</summary>
    [Theory]
    [InlineData(Kind.Basic, false, false, false)]
    [InlineData(Kind.Own, false, true, false)]
    [InlineData(Kind.OwnOnSale, false, false, true)]
    [InlineData(Kind.OwnOnSale, true, false, false)]
    [InlineData(Kind.Bought, false, false, false)]
    // A set never offered as a gift (maximum 0, none received) may still be offered.
    [InlineData(Kind.OwnOnSale, false, false, true, 0)]
    public void Selecting_lights_selling_and_giving_by_what_the_set_is(Kind kind, bool giftsTaken, bool sale, bool gift, int max = 10)
    {
        // Worked through: gifts taken gives 10 received of 10, so none is left; otherwise min(3,
        // 10) gives 3 of 10. With a maximum of 0 it is 0 of 0, so a plain "received below maximum"
        // would not light the gift button there.
        var set = Set(kind);
        (set.maxGiftCount, set.receivedGiftCount) = (max, giftsTaken ? max : Math.Min(3, max));
        screen.OnSelectItem(set);
        Assert.Equal((sale, gift), (screen.buttonOnSale!.isOn, screen.buttonGift!.isOn));
    }

    [Fact]
    public void Deleting_removes_the_set_from_the_list_and_tabs_and_clears_the_selection_once_the_service_agrees()
    {
        var set = Set(Kind.Own);
        // The category's tab and the sub-category's tab loaded their own records of the same set, beside another set.
        var keep = kit.Set(300011, "Plain tee", 301, 1, (301, 0, 0, 20, 20));
        // The records in these tabs share the id 6000010 with the set being deleted but are not
        // that object, so taking them out has to go by set id.
        var (mainTab, subTab) = (new Inventory(3, 0), new Inventory(3, 301));
        foreach (var tab in new[] { mainTab, subTab })
        {
            tab.AddOrUpdate(kit.Set(6000010, "Star tee", 301, 1, (301, 0, 0, 20, 20)));
            tab.AddOrUpdate(keep);
        }
        (screen.mainInventorySet[3], screen.subInventorySet[301]) = (mainTab, subTab);
        // The scroller must hold the set before the delete, or the later check that _data lacks it
        // would pass on an empty list.
        screen.itemScrollerController.Init(screen.currentInventory!, null);
        screen.OnSelectItem(set);
        // Called without a set, the delete works on the selection made just before.
        screen.OnClickDelete();
        ((DialogOkCancel)DialogManager.Top(k.H.Host.Engine)!).OnClickOk();
        k.Until(() => screen.selectedData == null, "the delete answered");
        Assert.Equal("{\"itemset_id\":6000010}", k.Server.To("inventory/delete_itemset").Single().Text);
        Assert.Empty(screen.currentInventory!.All());
        Assert.DoesNotContain(set, screen.itemScrollerController._data);
        Assert.All(new[] { mainTab, subTab }, tab => Assert.Equal([300011], tab.All().Select(x => x.setId)));
    }

    [Fact]
    public void A_worn_set_is_taken_off_and_saved_before_the_question_and_cancelling_keeps_it_off()
    {
        var set = Set(Kind.Own);
        var other = Set(Kind.Basic);
        screen.wearingList = kit.Wearing(set, other);
        screen.avatar = new AvatarUI(new GameObject("avatar")) { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = screen.wearingList };
        screen.avatar.Build();

        screen.OnClickDelete(set);
        // The take-off happens at once, while the question waits for the answer to the save: here
        // 300010 alone is worn and no dialog is up yet.
        Assert.Equal([300010], screen.wearingList.ids);
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogOkCancel, "the save answered and the question came");

        Assert.Equal("{\"itemset_id_list\":[300010]}", k.Server.To("inventory/set_wearing").Single().Text);
        // The answered save has emptied the undo history. The take-off is now part of the saved
        // dress, which is why cancelling below leaves the set off.
        Assert.Empty(screen.undos);
        ((DialogOkCancel)DialogManager.Top(k.H.Host.Engine)!).OnClickCancel();
        k.Step(40);
        Assert.Empty(k.Server.To("inventory/delete_itemset"));
        Assert.Contains(set, screen.currentInventory!.All());
        Assert.Equal([300010], screen.wearingList.ids);
    }

    [Fact]
    public void A_failed_save_ends_the_delete_before_the_question_with_the_take_off_still_undoable()
    {
        // The reply arrives but carries a failure code, so this is the service refusing the save
        // and not a broken connection.
        k.Server.On("inventory/set_wearing", "{\"code\":1000,\"status\":\"nope\"}");
        var set = Set(Kind.Own);
        screen.wearingList = kit.Wearing(set);
        screen.avatar = new AvatarUI(new GameObject("avatar")) { modelLayer = kit.Layers, modelBody = kit.Body, wearingList = screen.wearingList };
        screen.avatar.Build();
        screen.OnClickDelete(set);
        // The request being sent does not mean its answer has been handled. The further frames let
        // the failure arrive and give a wrongly opened question time to show.
        k.Until(() => k.Server.To("inventory/set_wearing").Count == 1, "the save was sent");
        k.Step(30);
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
        Assert.Single(screen.undos);
        screen.OnUndo();
        Assert.Equal([6000010], screen.wearingList.ids);
    }

    [Fact]
    public void Unsaved_changes_are_saved_before_deleting_an_unworn_set()
    {
        var set = Set(Kind.Own);
        // An undo step is what marks unsaved changes. With one on the stack the delete has to save
        // first, even though the set to be deleted is not worn.
        screen.undos.Push(new AvatarItemTakeOff(screen.wearingList, new AvatarUI(new GameObject("a")), Set(Kind.Basic)));
        screen.OnClickDelete(set);
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogOkCancel, "saved, then asked");
        Assert.Single(k.Server.To("inventory/set_wearing"));
    }

    [Theory]
    [InlineData(null, "Inventory.006")]
    [InlineData(Kind.Bought, "Inventory.011")]
    [InlineData(Kind.Basic, "Inventory.012")]
    public void Rename_refuses_no_selection_bought_and_basic_sets(Kind? kind, string key)
    {
        // Rename takes no argument and reads selectedData, so a null kind here is the refusal for
        // no selection.
        screen.selectedData = kind is { } kd ? Set(kd) : null;
        screen.OnClickRename();
        Assert.Equal(StringManager.GetString(key), TopMessage());
        Assert.Equal("OK", ((DialogOk)DialogManager.Top(k.H.Host.Engine)!).label);
    }

    /// <summary>
    /// Names are compared with case: "star tee" against "Star tee" counts as new and is sent. A set
    /// on sale may be renamed as well.
    /// </summary>
    [Theory]
    [InlineData(Kind.Own, "Star tee", false)]
    [InlineData(Kind.Own, "star tee", true)]
    [InlineData(Kind.OwnOnSale, "Moon tee", true)]
    public void A_new_name_is_sent_and_shown_and_the_same_name_sends_nothing(Kind kind, string typed, bool sent)
    {
        var set = Set(kind);
        screen.selectedData = set;
        screen.OnClickRename();
        var dlg = (DialogSetItemName)DialogManager.Top(k.H.Host.Engine)!;
        Assert.Equal("Star tee", dlg.input.Text);
        dlg.input.Text = typed;
        dlg.OnClickModify();
        // The name changes only with the service's answer, so that is the sign to wait for. When
        // nothing should be sent there is no sign, and sixty frames pass to catch a stray request.
        if (sent) k.Until(() => set.name == typed, "the rename answered");
        else k.Step(60);
        Assert.Equal(sent ? 1 : 0, k.Server.To("inventory/rename_itemset").Count);
        Assert.Equal(sent ? typed : "Star tee", set.name);
        if (sent) Assert.Equal(typed, screen.itemName!.Text);
    }

    /// <summary>
    /// Pairs a kind with the exact overlay type it opens. A kind added to the enum is not tested by
    /// the info toggle until it has a row here.
    /// </summary>
    public static TheoryData<Kind, Type> InfoKinds => new()
    {
        { Kind.Basic, typeof(DialogBasicItemInfo) },
        { Kind.OwnOnSale, typeof(DialogOnSaleItemInfo) },
        { Kind.Own, typeof(DialogCustomizedItemInfo) },
        { Kind.Bought, typeof(DialogPurchasedItemInfo) },
    };

    [Theory]
    [MemberData(nameof(InfoKinds))]
    public void The_info_toggle_opens_the_kinds_overlay_and_off_removes_it_at_once(Kind kind, Type overlay)
    {
        screen.selectedData = Set(kind);
        screen.OnToggleItemInfo();
        Assert.True(screen.toggleItemInfo.isOn);
        Assert.IsType(overlay, DialogManager.Top(k.H.Host.Engine));
        var shown = (ItemInfoDialog)DialogManager.Top(k.H.Host.Engine)!;
        var told = 0;
        // An overlay that closes by itself reports through its callback, which is how the toggle
        // learns to go off. When the toggle removes the overlay, that report must not come, so the
        // count has to stay at 0.
        shown.callback += () => told++;

        screen.OnToggleItemInfo();
        Assert.False(screen.toggleItemInfo.isOn);
        Assert.True(shown.removed);
        Assert.Equal(0, told);
        Assert.Null(screen.dlgItemInfo);
    }

    [Fact]
    public void Closing_the_overlay_switches_the_toggle_off_and_a_set_of_no_kind_opens_nothing()
    {
        screen.selectedData = Set(Kind.Own);
        screen.OnToggleItemInfo();
        DialogManager.OnBackPressed(k.H.Host.Engine);
        Assert.False(screen.toggleItemInfo.isOn);
        // The closed overlay goes only after its fade, and the null check at the end needs it
        // gone.
        k.Step(40);

        var odd = Set(Kind.Own, 6000011);
        // Customizer "0" marks a basic set, but the id 6000011 does not fit one, so the set
        // matches no kind. The toggle still goes on below, only without an overlay.
        odd.customizer = "0";
        screen.selectedData = odd;
        screen.OnToggleItemInfo();
        Assert.True(screen.toggleItemInfo.isOn);
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
    }

    /// <summary>
    /// With gift mode on, 4 received of 5 leaves one gift and opens the screen, while 5 of 5 does
    /// not. The first row fails for not being on sale, whatever the counts.
    /// </summary>
    [Theory]
    [InlineData(false, 1, 5, 5, false)]
    [InlineData(true, 1, 5, 4, true)]
    [InlineData(true, 1, 5, 5, false)]
    // Gift mode off: the gift screen opens even with the count used up.
    [InlineData(true, 0, 5, 5, true)]
    public void The_gift_screen_opens_only_for_a_set_on_sale_with_gifts_left_or_gift_mode_off(bool onSale, int canGive, int max, int received, bool opens)
    {
        ScreenStandIns.Register(k.H.Host.Engine);
        var set = Set(onSale ? Kind.OwnOnSale : Kind.Own);
        set._canGiveGift = canGive;
        set.maxGiftCount = max;
        set.receivedGiftCount = received;
        screen.selectedData = set;
        screen.OnClickGift();
        k.Step(40);
        var top = ActivityManager.GetActivity();
        // The top activity may be null or some other screen when the click is refused; both read
        // as not opened.
        Assert.Equal(opens, top?.name == "ItemGift View");
        if (opens) Assert.Same(set, top!.GetBundleObject<ItemSetData>("itemset"));
    }

    // The lit gift button sits in the item bar at (455, 186) of the canvas (y up), under the gift tip: a finger there opens the gift screen.
    [Fact]
    public void A_finger_on_the_lit_gift_button_opens_the_gift_screen()
    {
        ScreenStandIns.Register(k.H.Host.Engine);
        var finger = new Lumvex.Engine.Input.ScriptedInputSource();
        // The scripted source takes the place of the engine's input, so the click below passes
        // through the raycast and the button instead of calling OnClickGift.
        k.H.Host.Engine.GetSystem<Lumvex.Engine.Input.InputSystem>().Source = finger;
        var set = Set(Kind.OwnOnSale);
        set.maxGiftCount = 10;
        screen.OnSelectItem(set);
        k.Step(5);
        // In place, as the screen stands once it has slid in.
        screen.GameObject.Rect.AnchoredPosition = new System.Numerics.Vector2(-Lumvex.App.Shell.ShellHooks.CanvasSizeOf(k.H.Host.Engine).X, 0);
        k.Step(2);
        Assert.True(screen.buttonGift!.isOn);
        Assert.True(screen.tooltipGift.GameObject.ActiveSelf);
        // Canvas units become screen pixels through the scale factor: at a factor of 2 the point
        // would be (910, 372).
        var at = new System.Numerics.Vector2(455, 186) * Lumvex.Engine.UI.Canvas.ScaleFactorFor(k.H.Host.Engine.ScreenSize);
        // The raycast is checked before the click, so that a button covered by something else
        // fails here and is not mistaken for a handler that does nothing.
        var hit = k.H.Host.Engine.GetSystem<Lumvex.Engine.UI.UiSystem>().Raycast(at);
        Assert.Equal(screen.buttonGift.GameObject, hit?.GameObject);
        finger.Click(at);
        k.Step(40);
        var top = ActivityManager.GetActivity();
        Assert.Equal("ItemGift View", top?.name);
        Assert.Same(set, top!.GetBundleObject<ItemSetData>("itemset"));
        Assert.False(screen.tooltipGift.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_direct_listing_marks_the_set_on_sale_with_the_apps_gift_maximum()
    {
        // The maximum checked at the end is this one, so it is set before the listing goes out.
        Lumvex.App.Shell.AppState.Of(k.H.Host.Engine).Facts.maxGiftCount = 7;
        var set = Set(Kind.Own);
        screen.SaleItem(set, 300, 2);
        k.Until(() => set.isOnSale, "the listing answered");
        // The price 300 and the option 2 are the arguments of SaleItem; the price increase of 1 is
        // not passed in and is filled in on the way.
        Assert.Equal("{\"itemset_id\":6000010,\"starting_price\":300,\"price_increase\":1,\"sale_option\":2}", k.Server.To("market/register_itemset").Single().Text);
        Assert.Equal(7, set.maxGiftCount);
        Assert.Equal(StringManager.GetString("message.onsale"), TopMessage());
    }

    [Fact]
    public void A_first_sale_without_a_studio_offers_to_make_one_and_lists_nothing_yet()
    {
        Lumvex.App.Worlds.Studios.StudioHandOver.Register(k.H.Host.Engine);
        Lumvex.App.Worlds.Studios.StudioWizardLook.Register(k.H.Host.Engine);
        // A user without a studio is what turns the sale of an own design into the offer to make
        // one.
        World.Of(k.H.Host.Engine).user.studio = null;
        screen.selectedData = Set(Kind.Own);
        screen.OnClickSaleItem();
        k.Step(2);
        Assert.IsType<Lumvex.App.Worlds.Studios.DialogNoStudio>(DialogManager.Top(k.H.Host.Engine));
        Assert.Empty(k.Server.Seen);
    }

    [Fact]
    public void Selling_someone_elses_set_does_nothing()
    {
        // Delete and rename explain their refusal in a dialog, whereas a sale of a bought set is
        // dropped without a message.
        screen.selectedData = Set(Kind.Bought);
        screen.OnClickSaleItem();
        Assert.Null(DialogManager.Top(k.H.Host.Engine));
    }
}
