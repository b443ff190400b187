/*
 * Walks ItemSeller's flow against a fake server: DialogCopyright, then DialogSaleItem, then a
 * register_itemset request, and on success a DialogOk followed by DialogItemShare. The constructor
 * registers the templates and adds the category data that the flow reads. ToPrice carries a test
 * through the rights step, so DialogCopyright must be on top when it is called. Dialogs change
 * over several frames, which is why the tests wait with Until before they look at the next one.
 */
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Outfit;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Tests.Avatar;
using Lumvex.App.Tests.Service;
using StringManager = Lumvex.App.Shell.Text.StringManager;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The sell flow over a fake service: rights, price, listing and the share offer.</summary>
public sealed class SellingTests : IDisposable
{
    readonly ItemRig k = new();

    public SellingTests()
    {
        ScreenStandIns.Register(k.H.Host.Engine);
        ItemShareHandOver.Register(k.H.Host.Engine);
        // The minimum of 100 sits on category 3, and subcategory 301 points to that category.
        // Design uses 301, which is how its set comes to open the price dialog at 100.
        CategoryManager.Of(k.H.Host.Engine).Add(new CategoryData(3, "clothes") { minimumPrice = 100 });
        CategoryManager.Of(k.H.Host.Engine).AddSubCategory(new SubCategoryData { no = 301, categoryId = 3 });
    }

    public void Dispose() => k.Dispose();

    ItemSetData Design() => new()
    {
        contentType = "itemset",
        contentId = 6000010,
        name = "Star tee",
        customizer = "me",
        subCategory = CategoryManager.Of(k.H.Host.Engine).GetSubCategory(301),
    };

    /// <summary>
    /// IsType demands the exact type, so a derived dialog or a null on top fails here and not in a
    /// later line.
    /// </summary>
    T Top<T>() where T : Dialog => Assert.IsType<T>(DialogManager.Top(k.H.Host.Engine));

    /// <summary>Ticks every confirmation and goes on to the price.</summary>
    DialogSaleItem ToPrice()
    {
        var rights = Top<DialogCopyright>();
        foreach (var t in rights.list) t.IsOn = true;
        rights.OnClickNext();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogSaleItem, "the price dialog");
        return Top<DialogSaleItem>();
    }

    [Fact]
    public void The_price_is_held_to_the_minimum_and_the_listing_goes_with_the_chosen_option()
    {
        var done = 0;
        new ItemSeller { host = k.H.Runner, item = Design() }.Call(() => done++, null);
        var rights = Top<DialogCopyright>();
        // Next neither lights nor acts until every box is ticked.
        rights.list[0].IsOn = true;
        k.Step();
        Assert.False(rights.next.Interactable);
        // Calls the handler although the button is disabled, so its own check is what must keep
        // the rights dialog on top.
        rights.OnClickNext();
        Assert.Same(rights, DialogManager.Top(k.H.Host.Engine));

        var price = ToPrice();
        Assert.Equal("100", price.price.Text);
        // 99 is one below the minimum, so release must answer with the message and send nothing.
        // The count of exactly one request further down proves that nothing was sent here.
        price.price.Text = "99";
        price.OnClickRelease();
        Assert.Equal(StringManager.GetStringFormat("error.minprice", 100), Top<DialogOk>().message);
        Top<DialogOk>().OnClickOk();
        // Compares the instance, not the type: the same price dialog must survive the message.
        k.Until(() => DialogManager.Top(k.H.Host.Engine) == price, "back on the price");

        price.price.Text = "250";
        // The bonus click switches saleOption on, and the request below then carries sale_option 2
        // beside the typed 250.
        price.OnClickBonus();
        Assert.True(price.saleOption.IsOn);
        price.OnClickRelease();
        k.Until(() => k.Server.To("market/register_itemset").Count == 1 && DialogManager.Top(k.H.Host.Engine) is DialogOk, "listed");
        Assert.Equal("{\"itemset_id\":6000010,\"starting_price\":250,\"price_increase\":1,\"sale_option\":2}", k.Server.To("market/register_itemset")[0].Text);
        Assert.Equal(StringManager.GetString("message.onsale"), Top<DialogOk>().message);
        Assert.Equal(StringManager.GetString("common.next"), Top<DialogOk>().label);

        Top<DialogOk>().OnClickOk();
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogItemShare, "the share offer");
        // The success callback waits until the share offer is left; skipping then runs it at once,
        // with no step in between.
        Assert.Equal(0, done);
        Top<DialogItemShare>().OnClickSkip();
        Assert.Equal(1, done);
    }

    /// <summary>
    /// The bound is inclusive: 100 passes and 99 does not. 2147483648 is one above int.MaxValue, so
    /// it must be refused without wrapping round or throwing.
    /// </summary>
    [Theory]
    [InlineData("100", true)]
    [InlineData("99", false)]
    [InlineData("", false)]
    [InlineData("abc", false)]
    [InlineData("2147483648", false)]
    [InlineData("-5", false)]
    public void A_price_is_a_whole_32_bit_number_at_or_above_the_minimum(string text, bool taken) =>
        Assert.Equal(taken, ItemSeller.TryPrice(text, 100, out _));

    /// <summary>
    /// The first word names the dialog to close and the ending names the way. "price back key" goes
    /// through ToPrice first and then presses back; "rights cover" stays on the first dialog and
    /// clicks the cover.
    /// </summary>
    public static TheoryData<string> Closings => ["rights close", "rights back key", "rights cover", "price close", "price back key", "price cover"];

    [Theory]
    [MemberData(nameof(Closings))]
    public void Closing_either_dialog_ends_the_flow_with_no_request_and_no_call(string how)
    {
        int done = 0, failed = 0;
        new ItemSeller { host = k.H.Runner, item = Design() }.Call(() => done++, () => failed++);
        Dialog dialog = Top<DialogCopyright>();
        if (how.StartsWith("price")) dialog = ToPrice();
        if (how.EndsWith("close")) dialog.SetClose();
        else if (how.EndsWith("back key")) DialogManager.OnBackPressed(k.H.Host.Engine);
        else DialogManager.OnClickCover();
        k.Until(() => DialogManager.Count(k.H.Host.Engine) == 0, "closed");
        // Ten more steps after the last dialog has gone give a late request or callback the chance
        // to show up before the checks.
        k.Step(10);
        Assert.Empty(k.Server.To("market/register_itemset"));
        Assert.Equal((0, 0), (done, failed));
    }

    [Fact]
    public void A_refused_listing_toasts_and_calls_the_error_callback_only()
    {
        // The status text of this reply is what the toast must show, word for word.
        k.Server.On("market/register_itemset", "{\"code\":1009,\"status\":\"This item is already on sale\"}");
        int done = 0, failed = 0;
        new ItemSeller { host = k.H.Runner, item = Design() }.Call(() => done++, () => failed++);
        // The price is left at its opening value, the minimum, so it passes the local check and
        // the refusal comes from the server.
        ToPrice().OnClickRelease();
        k.Until(() => failed == 1, "refused");
        Assert.Equal(0, done);
        Assert.Equal("This item is already on sale", ToastManager.Of(k.H.Host.Engine).list.Single().text);
    }

    [Fact]
    public void The_gift_choice_opens_the_gift_screen_and_calls_back_when_it_closes()
    {
        var set = Design();
        var done = 0;
        // Shows the share offer directly, with no sale before it, so the callback counted here
        // belongs to this dialog alone.
        DialogItemShare.Show(set, () => done++).OnClickGift();
        k.Until(() => ActivityManager.GetActivity()?.name == "ItemGift View", "the gift screen");
        Assert.Same(set, ActivityManager.GetActivity()!.GetBundleObject<ItemSetData>("itemset"));
        Assert.Equal(0, done);
        ActivityManager.Pop();
        k.Until(() => done == 1, "called back on close");
    }
}
