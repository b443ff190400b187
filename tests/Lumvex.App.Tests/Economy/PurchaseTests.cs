/*
 * Runs the acorn purchase along its whole path: a pack button on the billing screen, a charge
 * number from the service, the store's answer, the crediting by the service and the finishing with
 * the store. The rig's scripted store holds a request until the test completes or fails it, and
 * one test puts a LocalStore in its place. The checks compare the app's balance with the service's
 * own and count requests in the log, to show that a purchase is credited once or not at all. Both
 * balances start at 300 acorns unless a test sets another.
 */
using Lumvex.App.Service;
using Lumvex.App.Economy;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Overlay;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Platform;
using Lumvex.TestSupport;
using StringManager = Lumvex.App.Shell.Text.StringManager;

namespace Lumvex.App.Tests.Economy;

/// <summary>The acorn purchase from the billing screen with a scripted store against the local service.</summary>
public sealed class PurchaseTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>, IDisposable
{
    readonly WalletRig k = new(service);

    public void Dispose() => k.Dispose();

    /// <summary>
    /// Returns only once the IAPManager is initialized, so that a test can press a pack button
    /// straight after it.
    /// </summary>
    BillingActivity Billing()
    {
        ActivityManager.Push(BillingActivity.Key.Name, new() { ["age"] = 3 });
        k.Until(() => k.H.Host.Engine.FindComponent<IAPManager>() is { initialized: true }, "the shop");
        return k.H.Host.Engine.FindComponent<BillingActivity>()!;
    }

    /// <summary>
    /// Looks the button up by productName, which is not the name a store record uses: the button
    /// pack_100 goes with the record acorn_100. Throws when no such button is on a screen.
    /// </summary>
    IAPButton Pack(string name = "pack_550") =>
        k.H.Host.Engine.FindComponents<IAPButton>().First(b => b.productName == name);

    /// <summary>
    /// Counts requests by their log lines. The question mark closes the path, so a longer path with
    /// the same beginning is not counted.
    /// </summary>
    int Sent(string path) => k.H.Logs.Count(l => l.Message.StartsWith("request to ") && l.Message.Contains("/api/" + path + "?"));

    /// <summary>
    /// The amount need not match a pack: 40 lies below the pack of 100 and still gets tier 1, 1199
    /// gets 2, and 20000 stays at 5 just as 6500 does.
    /// </summary>
    [Theory]
    [InlineData(100, 1)]
    [InlineData(40, 1)]
    [InlineData(1199, 2)]
    [InlineData(6500, 5)]
    [InlineData(20000, 5)]
    public void The_completion_sheet_draws_the_pack_of_the_acorns_credited(int acorns, int tier) =>
        Assert.Equal(tier, DialogCompletePurchasing.TierOf(acorns));

    [Fact]
    public void A_bought_pack_is_credited_to_the_services_balance_finished_and_its_charge_closed()
    {
        Billing();
        Assert.Equal("¥610", Pack().priceText.Text);
        // The service's balance differs from the app's: the reply's balance is the one shown.
        k.Service.SetBalances(k.User.Mid, money: 1000);
        Pack().OnClick();
        k.Until(() => k.Store.Requests.Count == 1, "the store purchase");
        // Two more presses while the first purchase is still open: neither the same pack nor
        // another one may reach the store or ask for a second charge number.
        Pack().OnClick();
        Pack("pack_100").OnClick();
        Assert.Single(k.Store.Requests);
        Assert.Equal(1, Sent("payment/get_charge_no"));
        // Only now does the scripted store answer; the purchase returned here must be the one
        // listed as finished below.
        var purchase = k.Store.Complete(k.Record());
        k.Until(() => DialogManager.Top(k.H.Host.Engine) is DialogCompletePurchasing, "the completion sheet");
        // The service's sum is 1000 + 550 = 1550; adding the pack to the app's own 300 would have
        // given 850.
        Assert.Equal(("+550", 1550), (((DialogCompletePurchasing)DialogManager.Top(k.H.Host.Engine)!).acorn!.Text, World.Of(k.H.Host.Engine).acorn));
        // The picture is the pack bought, the second smallest: two acorns on its pouch.
        var pack = ((DialogCompletePurchasing)DialogManager.Top(k.H.Host.Engine)!).pack!;
        Assert.Equal(2, pack.Children.Count(c => c.Name.StartsWith("Acorn", StringComparison.Ordinal)));
        Assert.Equal("1,550", k.H.Host.Engine.FindComponent<BillingActivity>()!.acorn!.Text);
        Assert.False(PurchaseManager.Of(k.H.Host.Engine).working);
        Assert.Equal([purchase], k.Store.Finished);
        // The charge is closed by a request of its own that can still be under way when the sheet
        // shows, hence a separate wait.
        k.Until(() => Sent("payment/complete_charge") == 1, "the completion notice");
        k.VeilGone();
        Assert.Equal(1550, k.ServiceMoney());
    }

    /// <summary>
    /// Each name picks a branch of the test: the first stops before the store is asked, the other
    /// two after it.
    /// </summary>
    public static TheoryData<string> Failures => ["charge number refused", "store cancelled", "store unavailable"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_purchase_that_fails_before_the_store_completes_ends_idle_with_nothing_bought(string failure)
    {
        Billing();
        if (failure == "charge number refused")
        {
            // The store sells a pack the service does not know.
            var stray = k.Store.Products[^1];
            // Starts past the buttons, because the pack has to be one the service refuses. The
            // callback would carry the charge number to the store; as none is given out, the store
            // sees no request.
            PurchaseManager.Of(k.H.Host.Engine).StartPurchase(stray, no => Device.Store.Purchase(stray.Name, no.ToString()));
            k.Until(() => !PurchaseManager.Of(k.H.Host.Engine).working, "the refusal");
            Assert.NotEmpty(ToastManager.Of(k.H.Host.Engine).list);
            Assert.Empty(k.Store.Requests);
        }
        else
        {
            Pack().OnClick();
            k.Until(() => k.Store.Requests.Count == 1, "the store purchase");
            // Fail ends the purchase within the call itself, so the checks follow without a wait.
            // Neither store failure raises a toast, unlike the refusal above.
            k.Store.Fail(failure == "store cancelled" ? PurchaseFailureReason.UserCancelled : PurchaseFailureReason.PurchasingUnavailable);
            Assert.False(PurchaseManager.Of(k.H.Host.Engine).working);
            Assert.Empty(ToastManager.Of(k.H.Host.Engine).list);
        }
        k.VeilGone();
        Assert.Equal((300, 300), (World.Of(k.H.Host.Engine).acorn, k.ServiceMoney()));
        Assert.Equal(0, Sent("payment/credit_charge"));
        Assert.IsNotType<DialogCompletePurchasing>(DialogManager.Top(k.H.Host.Engine));
    }

    [Fact]
    public void A_purchase_whose_crediting_fails_stays_with_the_store_and_is_credited_once_at_the_next_start()
    {
        Billing();
        Pack().OnClick();
        k.Until(() => k.Store.Requests.Count == 1, "the store purchase");
        var receipt = k.Record();
        // The service cannot be reached while crediting.
        var address = service.BaseUrl;
        // Changed only after the store has its request, so the charge number still came from the
        // working address and just the crediting runs into the dead one.
        Lumvex.App.Service.NetworkManager.Of(k.H.Host.Engine).SetUrl("http://127.0.0.1:9/", "http://img.test/");
        k.Store.Complete(receipt);
        k.Until(() => !PurchaseManager.Of(k.H.Host.Engine).working, "the failed crediting");
        Assert.Equal(StringManager.GetString("Billing.pending"), ToastManager.Of(k.H.Host.Engine).list.Last().text);
        // The purchase has to stay unfinished at the store, since that is what the next start
        // picks up.
        Assert.Single(k.Store.Unfinished);
        k.VeilGone();
        Assert.Equal(300, k.ServiceMoney());

        // The address is put back before the restart, because the start itself credits the
        // unfinished purchase: 300 + 550 = 850.
        Lumvex.App.Service.NetworkManager.Of(k.H.Host.Engine).SetUrl(address, "http://img.test/");
        k.Restart();
        k.Until(() => k.Store.Unfinished.Count == 0, "the purchase credited again");
        Assert.Equal((850, 850), (World.Of(k.H.Host.Engine).acorn, k.ServiceMoney()));
        k.Until(() => Sent("payment/complete_charge") == 1, "the charge closed");

        // Finished: a later start delivers nothing.
        var credits = Sent("payment/credit_charge");
        k.Restart();
        // Thirty steps give a stray second crediting time to show up in the log.
        k.H.Host.Step(30);
        Assert.Equal(credits, Sent("payment/credit_charge"));
        Assert.Equal(850, k.ServiceMoney());
    }

    [Fact]
    public void A_purchase_whose_answer_was_lost_is_found_at_the_store_and_credited_once_as_a_fresh_one()
    {
        // A new file name each time keeps the receipts of other test runs out of this one.
        var pending = Path.Combine(Path.GetTempPath(), "lumvex-tests", "store-" + Guid.NewGuid().ToString("N") + ".bin");
        // A run of the app on the desktop store stand-in, which keeps its unfinished receipts in one file.
        var network = new LostPurchaseAnswer();
        // Each call is a new start over the same receipt file and the same network. The old
        // PurchaseManager is destroyed immediately, so that it is gone before StartStore runs and
        // cannot answer for the new store.
        LocalStore Run()
        {
            var old = k.H.Host.Engine.FindComponent<PurchaseManager>();
            if (old != null) Lumvex.Engine.Core.GameObject.DestroyImmediate(old.GameObject);
            var store = new LocalStore(service.BaseUrl + "store/", new Lumvex.Engine.Storage.SecurePrefs(pending, "test-key"), "JP",
                new Lumvex.Engine.Net.HttpService(network));
            Device.Store = store;
            PurchaseManager.StartStore(k.H.Host.Engine);
            k.Until(() => store.IsInitialized, "the store");
            return store;
        }
        var store = Run();

        Billing();
        Pack().OnClick();
        k.Until(() => k.H.Host.Engine.FindComponent<StoreSheet>() != null, "the store's sheet");
        k.H.Host.Engine.FindComponent<StoreSheet>()!.OnBuy();
        // The test repeats nothing itself: the app has to find the purchase at the store and bring
        // the service's balance to 300 + 550 = 850 on its own.
        k.Until(() => k.ServiceMoney() == 850, "the purchase found at the store and credited");
        k.Until(() => store.Unfinished.Count == 0 && !PurchaseManager.Of(k.H.Host.Engine).working, "the purchase finished");
        Assert.Equal(850, World.Of(k.H.Host.Engine).acorn);
        // The store hears of the finish in its own time; a run before that would rightly find the purchase again.
        k.Until(() => network.Finishes == 1, "the store told of the finish");

        // Finished with the store too: a new run finds nothing to credit.
        var credits = Sent("payment/credit_charge");
        Run();
        k.H.Host.Step(30);
        Assert.Equal((credits, 850), (Sent("payment/credit_charge"), k.ServiceMoney()));
    }

    [Fact]
    public void A_store_result_after_the_billing_screen_closed_is_still_credited_and_ends_the_purchase()
    {
        Billing();
        Pack("pack_100").OnClick();
        k.Until(() => k.Store.Requests.Count == 1, "the store purchase");
        // The screen goes away between the store's request and its result, so the crediting cannot
        // lean on it: 300 + 100 = 400 must still arrive on both sides.
        ActivityManager.Pop();
        k.Until(() => k.H.Host.Engine.FindComponent<BillingActivity>() == null, "the screen gone");
        k.Store.Complete(k.Record("acorn_100"));
        k.Until(() => !PurchaseManager.Of(k.H.Host.Engine).working, "the purchase ended");
        Assert.Equal((400, 400), (World.Of(k.H.Host.Engine).acorn, k.ServiceMoney()));
        Assert.IsType<DialogCompletePurchasing>(DialogManager.Top(k.H.Host.Engine));
        Assert.Empty(k.Store.Unfinished);
        k.VeilGone();
    }
}
