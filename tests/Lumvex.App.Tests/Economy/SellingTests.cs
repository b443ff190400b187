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

namespace Lumvex.App.Tests.Economy;

/// <summary>The listing flow's stand-ins over a fake service: question, price, listing and the share offer.</summary>
[Collection(ServiceCollection.Name)]
public sealed class SellingTests : IDisposable
{
    readonly ItemRig k = new();

    public SellingTests()
    {
        ScreenStandIns.Register(k.H.Host.Engine);
        CategoryManager.manager.Add(new CategoryData(3, "clothes") { minimumPrice = 100 });
        CategoryManager.manager.AddSubCategory(new SubCategoryData { no = 301, categoryId = 3 });
    }

    public void Dispose() => k.Dispose();

    static ItemSetData Design() => new()
    {
        contentType = "itemset",
        contentId = 6000010,
        name = "Star tee",
        customizer = "me",
        subCategory = CategoryManager.manager.GetSubCategory(301),
    };

    T Top<T>() where T : Dialog => Assert.IsType<T>(DialogManager.Top);

    [Fact]
    public void The_price_is_held_to_the_minimum_and_the_listing_goes_with_the_chosen_option()
    {
        var done = 0;
        new ItemSeller { host = k.H.Runner, item = Design() }.Call(() => done++, null);
        Assert.Equal(StringManager.GetString("ItemSeller.001"), Top<DialogOkCancel>().message);
        Top<DialogOkCancel>().OnClickOk();
        k.Until(() => DialogManager.Top is DialogItemPrice, "the price dialog");

        var price = Top<DialogItemPrice>();
        Assert.Equal("100", price.input!.Text);
        price.input.Text = "99";
        price.OnClickOk();
        Assert.Equal(StringManager.GetStringFormat("error.minprice", 100), ToastManager.Instance.list.Single().text);
        Assert.Same(price, DialogManager.Top);

        price.input.Text = "250";
        price.coupon!.IsOn = true;
        price.OnClickOk();
        k.Until(() => k.Server.To("market/register_itemset").Count == 1 && DialogManager.Top is DialogOk, "listed");
        Assert.Equal("{\"itemset_id\":6000010,\"starting_price\":250,\"price_increase\":1,\"sale_option\":2}", k.Server.To("market/register_itemset")[0].Text);
        Assert.Equal(StringManager.GetString("message.onsale"), Top<DialogOk>().message);
        Assert.Equal(StringManager.GetString("common.next"), Top<DialogOk>().label);

        Top<DialogOk>().OnClickOk();
        k.Until(() => DialogManager.Top is DialogItemShare, "the share offer");
        Assert.Equal(0, done);
        Top<DialogItemShare>().OnClickSkip();
        Assert.Equal(1, done);
    }

    [Fact]
    public void A_refused_listing_toasts_and_calls_the_error_callback_only()
    {
        k.Server.On("market/register_itemset", "{\"code\":1009,\"status\":\"This item is already on sale\"}");
        int done = 0, failed = 0;
        new ItemSeller { host = k.H.Runner, item = Design() }.Call(() => done++, () => failed++);
        Top<DialogOkCancel>().OnClickOk();
        k.Until(() => DialogManager.Top is DialogItemPrice, "the price dialog");
        Top<DialogItemPrice>().OnClickOk();
        k.Until(() => failed == 1, "refused");
        Assert.Equal(0, done);
        Assert.Equal("This item is already on sale", ToastManager.Instance.list.Single().text);
    }

    [Fact]
    public void The_gift_choice_opens_the_gift_screen_and_calls_back_when_it_closes()
    {
        var set = Design();
        var done = 0;
        DialogItemShare.Show(set, () => done++).OnClickGift();
        k.Until(() => ActivityManager.GetActivity()?.name == "ItemGift View", "the gift screen");
        Assert.Same(set, ActivityManager.GetActivity()!.GetBundleObject<ItemSetData>("itemset"));
        Assert.Equal(0, done);
        ActivityManager.Pop();
        k.Until(() => done == 1, "called back on close");
    }
}
