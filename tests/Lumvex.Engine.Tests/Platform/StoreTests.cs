/*
 * Drives LocalStore through purchases against a running local service and checks what it reports,
 * keeps and forgets. Helpers build a store wired to the completed and failed lists, step the
 * headless host until it is initialised, and fetch the sheet so a test can press its buttons.
 * Stores made in one test share the pending file and its key, which is how a second Started()
 * plays the part of an app restart. Network work takes real time, so tests step the host under a
 * time limit before they check its result.
 */
using System.Net;
using System.Net.Http.Json;
using System.Net.Sockets;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Storage;
using Lumvex.TestSupport;

namespace Lumvex.Engine.Tests.Platform;

/// <summary>The desktop store stand-in against the local service's store segment, with its sheet tapped in code.</summary>
public sealed class StoreTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>, IDisposable
{
    /// <summary>
    /// xUnit creates this class anew for each test, so host, folder and lists start fresh. The
    /// service is a class fixture and keeps its purchases from one test to the next.
    /// </summary>
    readonly HeadlessHost host = new();
    readonly string dir = Directory.CreateTempSubdirectory("lumvex-store-").FullName;
    readonly List<StorePurchase> completed = [];
    readonly List<(string Name, PurchaseFailureReason Reason)> failed = [];

    string PendingFile => Path.Combine(dir, "store.bin");

    LocalStore Store(string? baseUrl = null, HttpMessageHandler? network = null)
    {
        var store = new LocalStore(baseUrl ?? service.BaseUrl + "store/", new SecurePrefs(PendingFile, "test-key"), "JP",
            network == null ? null : new Lumvex.Engine.Net.HttpService(network));
        store.PurchaseCompleted += completed.Add;
        store.PurchaseFailed += (p, r) => failed.Add((p.Name, r));
        return store;
    }

    LocalStore Started(string? baseUrl = null, HttpMessageHandler? network = null)
    {
        var store = Store(baseUrl, network);
        store.Initialize();
        host.StepUntilRealtime(() => store.IsInitialized, Lumvex.TestSupport.Waits.Limit);
        return store;
    }

    StoreSheet Sheet()
    {
        // The sheet may take some frames to appear after Purchase, so the host is stepped until it
        // can be found.
        Assert.True(host.StepUntilRealtime(() => host.Engine.FindComponent<StoreSheet>() != null, Lumvex.TestSupport.Waits.Limit));
        return host.Engine.FindComponent<StoreSheet>()!;
    }

    static string DeadAddress()
    {
        // Binding to port 0 gets a free port from the system; once the listener stops, a
        // connection to it is refused as long as nothing else takes the port.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return $"http://127.0.0.1:{port}/store/";
    }

    [Fact]
    public void Products_are_found_by_name_with_the_store_id_currency_and_price()
    {
        var store = Started();
        Assert.True(store.IsInitialized);
        Assert.Equal(new StoreProduct("pack_550", "acorn_550", "JPY", 610, "¥610"), store.Product("pack_550"));
        // Lookup goes by the product's name: "acorn_550" is the store id of pack_550 and finds
        // nothing.
        Assert.Null(store.Product("acorn_550"));
        store.Purchase("pack_9", "1");
        Assert.Equal([("pack_9", PurchaseFailureReason.ProductUnavailable)], failed);
    }

    [Fact]
    public void Buy_completes_once_the_store_recorded_it_and_keeps_it_encrypted_until_finished()
    {
        var store = Started();
        store.Purchase("pack_100", "4242");
        // The first purchase is still waiting at its sheet, so this one is refused at once, and
        // the first goes on to complete below.
        store.Purchase("pack_100", "4243");
        Assert.Equal([("pack_100", PurchaseFailureReason.ExistingPurchasePending)], failed);
        Sheet().OnBuy();
        Assert.True(host.StepUntilRealtime(() => completed.Count == 1, Lumvex.TestSupport.Waits.Limit));
        var p = completed[0];
        Assert.Equal(("pack_100", "4242"), (p.Product.Name, p.AccountToken));
        Assert.Contains("4242", service.StoredPurchaseTexts());
        // The sheet goes with the purchase it showed, at the latest by the end of the frame that completed it.
        host.Step();
        Assert.Null(host.Engine.FindComponent<StoreSheet>());
        Assert.Equal([p], store.Unfinished);
        // The receipt must be readable neither in the pending file nor in the purchase's text
        // form, which could end up in a log.
        Assert.DoesNotContain(p.Receipt, File.ReadAllText(PendingFile));
        Assert.DoesNotContain(p.Receipt, p.ToString());
    }

    [Fact]
    public void Cancel_fails_as_cancelled_by_the_user_and_records_nothing()
    {
        var store = Started();
        // The service may hold purchases from other tests of this class, so counts are compared
        // instead of expecting an empty store.
        var before = service.StoredPurchaseTexts().Count;
        store.Purchase("pack_1200", "99");
        Sheet().OnCancel();
        host.Step(2);
        Assert.Equal([("pack_1200", PurchaseFailureReason.UserCancelled)], failed);
        Assert.Empty(completed);
        Assert.Equal(before, service.StoredPurchaseTexts().Count);
        Assert.Empty(store.Unfinished);
    }

    [Fact]
    public void Without_its_server_the_store_never_initialises_and_purchases_are_unavailable()
    {
        var store = Store(DeadAddress());
        store.Initialize();
        // The condition is never true, so the host runs for the full second and initialisation has
        // time to be tried and to fail.
        host.StepUntilRealtime(() => false, TimeSpan.FromSeconds(1));
        Assert.False(store.IsInitialized);
        store.Purchase("pack_100", "1");
        Assert.Equal([("pack_100", PurchaseFailureReason.PurchasingUnavailable)], failed);
    }

    /// <summary>Reaches the catalogue, loses every purchase on the way.</summary>
    sealed class LostPurchases : DelegatingHandler
    {
        public LostPurchases() : base(new SocketsHttpHandler()) { }

        /// <summary>
        /// Throws before the request is sent, so a POST leaves no trace at the service, while the
        /// catalogue's request goes through and the store can initialise.
        /// </summary>
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            request.Method == HttpMethod.Post ? throw new HttpRequestException("connection reset") : base.SendAsync(request, cancel);
    }

    [Fact]
    public void A_purchase_the_server_does_not_record_fails_and_leaves_nothing_unfinished()
    {
        var store = new LocalStore(service.BaseUrl + "store/", new SecurePrefs(PendingFile, "test-key"), "JP", new Lumvex.Engine.Net.HttpService(new LostPurchases()));
        store.PurchaseCompleted += completed.Add;
        store.PurchaseFailed += (p, r) => failed.Add((p.Name, r));
        store.Initialize();
        // Initialisation has to succeed here, so that the failure under test comes from the
        // purchase alone.
        Assert.True(host.StepUntilRealtime(() => store.IsInitialized, Lumvex.TestSupport.Waits.Limit));
        store.Purchase("pack_100", "5");
        Sheet().OnBuy();
        Assert.True(host.StepUntilRealtime(() => failed.Count == 1, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal([("pack_100", PurchaseFailureReason.PurchasingUnavailable)], failed);
        Assert.Empty(completed);
        Assert.Empty(store.Unfinished);
    }

    [Fact]
    public void A_purchase_whose_answer_was_lost_is_asked_for_after_the_failure_and_delivered_once()
    {
        var store = Started(network: new LostPurchaseAnswer());
        Assert.True(store.IsInitialized);
        store.Purchase("pack_100", "77");
        Sheet().OnBuy();
        Assert.True(host.StepUntilRealtime(() => completed.Count == 1, Lumvex.TestSupport.Waits.Limit));
        // By the time the completion arrives the failure has already been reported: one tap on buy
        // gives a failure first, then a delivery once the store has been asked again.
        Assert.Equal([("pack_100", PurchaseFailureReason.PurchasingUnavailable)], failed);
        var found = completed[0];
        Assert.Equal(("pack_100", "77"), (found.Product.Name, found.AccountToken));
        Assert.Equal([found], store.Unfinished);
        store.Finish(found);

        // Finished: the store lists it no more, so a restart delivers nothing.
        Assert.True(host.StepUntilRealtime(() => !service.StoredPurchaseTexts().Contains(found.Receipt), Lumvex.TestSupport.Waits.Limit));
        completed.Clear();
        Started();
        Assert.Empty(completed);
    }

    [Fact]
    public void A_purchase_recorded_while_the_app_was_gone_is_delivered_at_start()
    {
        // This first start creates the store user key in the pending file. The purchase posted
        // below carries that key, so the next start finds it as its own.
        Started();
        var account = new SecurePrefs(PendingFile, "test-key").GetString(LocalStore.StoreUserKey);
        Assert.Equal(32, account.Length);
        // Recorded at the store; the app was killed before the answer.
        using (var answer = service.Client.PostAsJsonAsync(service.BaseUrl + "store/purchase", new { product_id = "acorn_1200", account_token = "88", store_user = account }).Result)
            Assert.True(answer.IsSuccessStatusCode);
        completed.Clear();
        var again = Started();
        // Started returns once IsInitialized is true and nothing steps the host afterwards, so the
        // purchase must have been delivered by then.
        var p = Assert.Single(completed);
        Assert.Equal(("pack_1200", "88"), (p.Product.Name, p.AccountToken));
        Assert.Equal([p], again.Unfinished);
    }

    [Fact]
    public void An_unfinished_purchase_is_delivered_again_after_a_restart_and_never_after_finish()
    {
        var first = Started();
        first.Purchase("pack_2500", "31");
        Sheet().OnBuy();
        Assert.True(host.StepUntilRealtime(() => completed.Count == 1, Lumvex.TestSupport.Waits.Limit));
        var bought = completed[0];

        // Emptied so that the next check sees just what the second store delivers.
        completed.Clear();
        var second = Started();
        Assert.Equal([bought], completed);
        second.Finish(bought);
        // The store hears of the finish in the background; a start before its answer would rightly list it again.
        Assert.True(host.StepUntilRealtime(() => HttpService.UnderWay == 0, Lumvex.TestSupport.Waits.Limit));

        completed.Clear();
        var third = Started();
        Assert.True(third.IsInitialized);
        Assert.Empty(completed);
        Assert.Empty(third.Unfinished);
    }

    public void Dispose()
    {
        // The host goes first, so that what it runs is over before the folder is deleted; an
        // IOException from the deletion does not fail the test.
        host.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }
}
