/*
 * Checks two pop-ups about selling. The on-sale overlay opens invisible with what the record
 * already holds, asks the service for the detail, and fades in on a good answer or leaves a toast
 * on a bad one. The other pop-up simply closes from the back key or the cover, while its close
 * button leads on to a question that can open the market. Replies are registered before the
 * overlay is shown, and Step runs the frames that fades and removals need.
 */
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Text;
using Lumvex.App.Tests.Avatar.Editor;
using Lumvex.App.Tests.Service;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.App.Tests.Economy;

/// <summary>The on-sale info overlay of an own set and the pop-up that tells what selling is.</summary>
public sealed class SaleInfoDialogTests : IDisposable
{
    readonly ItemRig k = new();

    public SaleInfoDialogTests() => SellingTemplates.Register(k.H.Host.Engine);

    public void Dispose() => k.Dispose();

    /// <summary>
    /// The like count and the picture are read from this record before the service answers; it
    /// holds no price, which has to come from the reply.
    /// </summary>
    static ItemSetData OnSale() => new()
    {
        contentType = "itemset",
        contentId = 6000010,
        name = "Star tee",
        likeCount = 4,
        isOnSale = true,
        items = { new MstItem { id = 1, path_1x = "item/1x/1.png" } },
    };

    /// <summary>
    /// The replies are a full answer, a refusal whose status is toasted word for word, and JSON cut
    /// off midway. An empty toast here means that some text must show, whatever it says.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200,\"itemset_id\":6000010,\"current_price\":12345,\"created_at\":1780000000}", null)]
    [InlineData("{\"code\":1009,\"status\":\"This item is not yours\"}", "This item is not yours")]
    [InlineData("{\"code\":200,\"current_price\":", "")]
    public void The_on_sale_overlay_shows_only_once_the_service_answers(string reply, string? toast)
    {
        k.Server.On("inventory/get_my_itemset_detail", reply);
        var closed = 0;
        var dlg = DialogOnSaleItemInfo.Show(OnSale(), () => closed++);
        Assert.Equal("4", dlg.like!.Text);
        Assert.Equal("item/1x/1.png", dlg.thumnail!.path);
        Assert.Equal(0f, dlg.canvasGroup!.Alpha);
        k.Until(() => dlg.detail != null || ToastManager.Of(k.H.Host.Engine).list.Count > 0, "answered");
        Assert.Equal("{\"itemset_id\":6000010}", k.Server.To("inventory/get_my_itemset_detail").Single().Text);
        // The steps let the fade run to 1 after a good answer; after a bad one they show that the
        // overlay stays at 0.
        k.Step(40);
        if (toast == null)
        {
            // A plain number: no thousands separator.
            Assert.Equal("12345", dlg.price.Text);
            Assert.Equal(StringManager.GetStringFormat("DialogOnSaleItemInfo.002", DateUtil.ToDataString(1780000000)), dlg.customizedAt.Text);
            Assert.Equal(1f, dlg.canvasGroup.Alpha);
        }
        else
        {
            var shown = ToastManager.Of(k.H.Host.Engine).list.Single().text;
            if (toast != "") Assert.Equal(toast, shown);
            Assert.False(string.IsNullOrEmpty(shown));
            Assert.Equal(0f, dlg.canvasGroup.Alpha);
            Assert.Equal("", dlg.price.Text);
        }

        DialogManager.OnBackPressed(k.H.Host.Engine);
        // The callback runs with the back key itself, before the dialog is removed, and the
        // removal must not run it again.
        Assert.Equal(1, closed);
        k.Step(40);
        Assert.True(dlg.removed);
        Assert.Equal(1, closed);
    }

    public static TheoryData<string, bool> SaleInfoClosings => new()
    {
        { "close, then ok", true },
        { "close, then stay", false },
        { "back key", false },
        { "cover", false },
    };

    [Theory]
    [MemberData(nameof(SaleInfoClosings))]
    public void The_sale_pop_up_offers_the_market_only_from_its_button(string how, bool market)
    {
        var dlg = DialogSaleItemInfo.Show();
        k.Step(30);
        if (how == "back key") DialogManager.OnBackPressed(k.H.Host.Engine);
        else if (how == "cover") DialogManager.OnClickCover();
        else dlg.OnClickClose();
        k.Step(30);
        Assert.True(dlg.removed);
        if (how.StartsWith("close"))
        {
            var ask = Assert.IsType<DialogOkCancel>(DialogManager.Top(k.H.Host.Engine));
            Assert.Equal(StringManager.GetString("DialogShowcase.001"), ask.message);
            Assert.Equal((StringManager.GetString("common.ok"), StringManager.GetString("common.stay")), (ask.label1, ask.label2));
            if (market) ask.OnClickOk(); else ask.OnClickCancel();
            k.Step(60);
        }
        else Assert.Equal(0, DialogManager.Count(k.H.Host.Engine));
        // The test pushes no screen of its own, so a null activity proves that the market was not
        // opened.
        Assert.Equal(market ? "Market View" : null, ActivityManager.GetActivity()?.name);
        if (market) Assert.Equal("new", ActivityManager.GetActivity()!.GetBundleObject<string>("filter"));
    }
}
