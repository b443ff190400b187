using Lumvex.Engine.Platform;

namespace Lumvex.App.Economy;

/// <summary>
/// Where the store stand-in finds the store's servers: the gateway's own origin under "store/" unless
/// <see cref="EnvironmentVariable"/> names another address.
/// </summary>
public static class StoreSettings
{
    public const string EnvironmentVariable = "LUMVEX_STORE_URL";

    public static string UrlOf(Engine.Engine engine) =>
        Environment.GetEnvironmentVariable(EnvironmentVariable) is { Length: > 0 } v ? v
        : Uri.TryCreate(GatewaySettings.Of(engine).Url, UriKind.Absolute, out var g) ? new Uri(g, "/store/").AbsoluteUri
        : "http://127.0.0.1:5080/store/";
}

/// <summary>
/// The purchase under way (at most one) and the crediting of every store purchase, on the object "Purchase
/// manager" that lives for the run. A purchase the store delivers that no pack button takes (one delivered again
/// after a restart, or one whose billing screen has closed) is credited here by the charge number it carries.
/// A purchase is finished with the store only once the service has credited it, so nothing paid is lost.
/// </summary>
public sealed class PurchaseManager : Component
{
    public const string ObjectName = "Purchase manager";

    public sealed class Parameter
    {
        public long chargeNo;
        public int productNo;
    }

    /// <summary>The purchase under way; none when idle.</summary>
    [NonCloned] public Parameter? param;

    public bool working => param != null;

    [NonCloned] IStore? store;
    [NonCloned] readonly HashSet<string> crediting = [];


    public static PurchaseManager Of(Engine.Engine engine) => OneOf.Persistent<PurchaseManager>(engine, ObjectName);

    /// <summary>Makes the manager and starts the store, so an earlier run's purchase is delivered and credited.</summary>
    public static void StartStore(Engine.Engine engine)
    {
        _ = Of(engine);
        if (!Device.Store.IsInitialized) Device.Store.Initialize();
    }

    protected override void Awake()
    {
        Engine.GetSystem<AppState>().Hold(this);
        store = Device.Store;
        store.PurchaseCompleted += OnStoreCompleted;
        store.PurchaseFailed += OnStoreFailed;
    }

    protected override void OnDestroy()
    {
        if (store != null)
        {
            store.PurchaseCompleted -= OnStoreCompleted;
            store.PurchaseFailed -= OnStoreFailed;
        }
        Engine.FindSystem<AppState>()?.Release(this);
    }

    /// <summary>Asks the service for a charge number under the busy veil, then hands it to <paramref name="next"/>.</summary>
    public void StartPurchase(StoreProduct product, Action<long> next)
    {
        Loader.On(Engine);
        var p = param = new Parameter();
        new ChargeNoGetter
        {
            runner = this,
            ageType = AppSettings.Of(Engine).GetInt(ReqGetChargeNo.AgeSettingKey, 1),
            productId = product.StoreId,
            currencyCode = product.CurrencyCode,
        }.Call(res =>
        {
            if (param != p) return;
            p.chargeNo = res.chargeNo;
            p.productNo = res.productNo;
            next(p.chargeNo);
        }, error =>
        {
            if (param != p) return;
            ServiceError.Toast(error);
            Cancel();
        });
    }

    /// <summary>
    /// Credits the purchase the store completed for the running charge; on success the balance takes the
    /// service's, the completion dialog shows the credited acorns and <paramref name="done"/> runs.
    /// </summary>
    public void Charge(StorePurchase purchase, Action done)
    {
        var p = param;
        if (p == null || !Carries(purchase, p.chargeNo))
        {
            CreditDelivered(purchase);
            return;
        }
        Credit(purchase, p.chargeNo, p.productNo, credited =>
        {
            DialogCompletePurchasing.Show(credited);
            done();
        }, () =>
        {
            ToastManager.MakeToast(Engine, StringManager.Of(Engine).Get("Billing.pending"));
            Cancel();
        });
    }

    /// <summary>Veil off, the completion notice sent, idle at once.</summary>
    public void Complete()
    {
        Loader.Off(Engine);
        if (param is { } p) new ChargeConfirmer { runner = this, chargeNo = p.chargeNo }.Call();
        param = null;
    }

    public void Cancel()
    {
        Loader.Off(Engine);
        param = null;
    }

    static bool Carries(StorePurchase purchase, long chargeNo) =>
        purchase.AccountToken == chargeNo.ToString(CultureInfo.InvariantCulture);

    void OnStoreCompleted(StorePurchase purchase)
    {
        if (IAPManager.Takes(Engine, purchase.Product.Name, param != null && Carries(purchase, param.chargeNo))) return;
        CreditDelivered(purchase);
    }

    void OnStoreFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        if (IAPManager.Takes(Engine, product.Name, working)) return;
        Log.Info($"PurchaseManager: a store failure ({reason}) that no pack button took");
        if (working) Cancel();
    }

    /// <summary>A purchase no pack button takes, credited by the charge number it carries.</summary>
    void CreditDelivered(StorePurchase purchase)
    {
        if (!long.TryParse(purchase.AccountToken, NumberStyles.None, CultureInfo.InvariantCulture, out var chargeNo) || chargeNo <= 0)
        {
            Log.Error($"PurchaseManager: a purchase of {purchase.Product.Name} carries no charge number; it stays with the store");
            return;
        }
        var running = param != null && param.chargeNo == chargeNo ? param : null;
        Credit(purchase, chargeNo, running?.productNo ?? 0, credited =>
        {
            if (credited > 0) DialogCompletePurchasing.Show(credited);
            if (running != null && param == running) Complete();
            else new ChargeConfirmer { runner = this, chargeNo = chargeNo, quiet = true }.Call();
        }, () =>
        {
            if (running == null || param != running) return;
            ToastManager.MakeToast(Engine, StringManager.Of(Engine).Get("Billing.pending"));
            Cancel();
        });
    }

    /// <summary>The service credits it; only then is the purchase finished with the store.</summary>
    void Credit(StorePurchase purchase, long chargeNo, int productNo, Action<int> credited, Action failed)
    {
        // The same receipt delivered twice while its crediting runs is credited once.
        if (!crediting.Add(purchase.Receipt)) return;
        StartTask(new ReqCreditCharge { chargeNo = chargeNo, productNo = productNo, receipt = purchase.Receipt }.Post<ResCreditCharge>(res =>
        {
            crediting.Remove(purchase.Receipt);
            Device.Store.Finish(purchase);
            Log.Info($"PurchaseManager: charge {chargeNo} credited {res.creditedMoney} acorns");
            credited(res.creditedMoney);
        }, error =>
        {
            crediting.Remove(purchase.Receipt);
            Log.Warning($"PurchaseManager: charge {chargeNo} was not credited ({error}); the purchase stays with the store");
            failed();
        }));
    }
}

/// <summary>Asks the service to open a charge for a pack.</summary>
public sealed class ChargeNoGetter
{
    public Component? runner;
    public int ageType = 1;
    public string? productId;
    public string? currencyCode;

    public void Call(Action<ResGetChargeNo> success, Action<string?> failure)
    {
        if (runner == null || !runner.IsAlive) return;
        runner.StartTask(new ReqGetChargeNo { ageType = ageType, productId = productId, currencyCode = currencyCode }
            .Post<ResGetChargeNo>(success, failure));
    }
}

/// <summary>Tells the service a charge is done, under the busy veil; a failure is toasted unless quiet.</summary>
public sealed class ChargeConfirmer
{
    public Component? runner;
    public long chargeNo;
    /// <summary>For a purchase credited outside the billing screen: no veil, no toast.</summary>
    public bool quiet;

    public void Call()
    {
        if (runner == null || !runner.IsAlive) return;
        if (!quiet) Loader.On(runner.Engine);
        runner.StartTask(new ReqConfirmCharge { chargeNo = chargeNo }.Post<ResConfirmCharge>(_ =>
        {
            if (!quiet) Loader.Off(runner.Engine);
        }, error =>
        {
            if (quiet)
            {
                Log.Info($"ChargeConfirmer: charge {chargeNo} not closed ({error})");
                return;
            }
            Loader.Off(runner.Engine);
            ServiceError.Toast(error);
        }));
    }
}
