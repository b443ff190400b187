namespace Lumvex.Engine.Platform;

/// <summary>A pack of the store's catalogue: its catalogue name, the store's own id, the ISO currency and the price.</summary>
public sealed record StoreProduct(string Name, string StoreId, string CurrencyCode, decimal Price, string PriceText)
{
    /// <summary>A product the catalogue does not (or no longer) list, known only by its name.</summary>
    public static StoreProduct Unknown(string name, string storeId = "") => new(name, storeId, "", 0, "");
}

/// <summary>A purchase the store completed: the product, the account token it was bought for and the store's receipt.</summary>
public sealed record StorePurchase(StoreProduct Product, string AccountToken, string Receipt)
{
    // The receipt is a buyer's proof: never in a log line.
    public override string ToString() => $"StorePurchase {{ Product = {Product.Name}, AccountToken = {AccountToken} }}";
}

/// <summary>Why the store did not complete a purchase.</summary>
public enum PurchaseFailureReason
{
    PurchasingUnavailable,
    ExistingPurchasePending,
    ProductUnavailable,
    UserCancelled,
    PaymentDeclined,
    Unknown,
}

/// <summary>
/// The platform's in-app store. Everything runs on the frame thread and the events are raised there. A completed
/// purchase stays unfinished until <see cref="Finish"/>; unfinished ones are delivered again (completed event)
/// each time the store initialises, also in a later run.
/// </summary>
public interface IStore
{
    bool IsInitialized { get; }

    /// <summary>Loads the catalogue; asking again while not initialised tries again.</summary>
    void Initialize();

    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The catalogue's product of that name, or none.</summary>
    StoreProduct? Product(string name);

    /// <summary>Buys the product of that name for the account token; the answer is one of the two events.</summary>
    void Purchase(string name, string accountToken);

    event Action<StorePurchase>? PurchaseCompleted;
    event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed;

    /// <summary>The purchase has been delivered: it is never delivered again.</summary>
    void Finish(StorePurchase purchase);
}

/// <summary>No store on this device: never initialised, and every purchase fails as unavailable.</summary>
public sealed class NoStore : IStore
{
    public bool IsInitialized => false;
    public void Initialize() { }
    public IReadOnlyList<StoreProduct> Products => [];
    public StoreProduct? Product(string name) => null;
    public void Purchase(string name, string accountToken) => PurchaseFailed?.Invoke(StoreProduct.Unknown(name), PurchaseFailureReason.PurchasingUnavailable);
    public event Action<StorePurchase>? PurchaseCompleted { add { } remove { } }
    public event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed;
    public void Finish(StorePurchase purchase) { }
}

/// <summary>
/// A store a test drives: its catalogue is given, a purchase waits in <see cref="Requests"/> until the test
/// completes or fails it, and unfinished purchases survive <see cref="Restart"/> the way a phone's store keeps them.
/// </summary>
public sealed class ScriptedStore : IStore
{
    readonly List<StoreProduct> products;
    readonly List<StorePurchase> unfinished = [];

    public ScriptedStore(params StoreProduct[] catalogue) => products = [.. catalogue];

    public bool IsInitialized { get; private set; }

    /// <summary>When set, initialising fails and nothing is delivered.</summary>
    public bool Offline { get; set; }

    /// <summary>Initialise at once when asked (the default), or wait for <see cref="FinishInitializing"/>.</summary>
    public bool InitializeAtOnce { get; set; } = true;

    public int InitializeCalls { get; private set; }

    /// <summary>Purchases asked for and not yet answered: product name and account token.</summary>
    public List<(string Name, string AccountToken)> Requests { get; } = [];

    public IReadOnlyList<StorePurchase> Unfinished => unfinished;
    public List<StorePurchase> Finished { get; } = [];

    public IReadOnlyList<StoreProduct> Products => products;
    public StoreProduct? Product(string name) => products.FirstOrDefault(p => p.Name == name);

    public event Action<StorePurchase>? PurchaseCompleted;
    public event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed;

    public void Initialize()
    {
        InitializeCalls++;
        if (IsInitialized || Offline || !InitializeAtOnce) return;
        FinishInitializing();
    }

    public void FinishInitializing()
    {
        IsInitialized = true;
        foreach (var p in unfinished.ToList()) PurchaseCompleted?.Invoke(p);
    }

    public void Purchase(string name, string accountToken)
    {
        if (!IsInitialized) { PurchaseFailed?.Invoke(StoreProduct.Unknown(name), PurchaseFailureReason.PurchasingUnavailable); return; }
        if (Product(name) is null) { PurchaseFailed?.Invoke(StoreProduct.Unknown(name), PurchaseFailureReason.ProductUnavailable); return; }
        Requests.Add((name, accountToken));
    }

    /// <summary>Completes the oldest waiting purchase with this receipt.</summary>
    public StorePurchase Complete(string receipt)
    {
        var (name, token) = Take();
        var purchase = new StorePurchase(Product(name)!, token, receipt);
        unfinished.Add(purchase);
        PurchaseCompleted?.Invoke(purchase);
        return purchase;
    }

    /// <summary>Fails the oldest waiting purchase.</summary>
    public void Fail(PurchaseFailureReason reason)
    {
        var (name, _) = Take();
        PurchaseFailed?.Invoke(Product(name)!, reason);
    }

    (string, string) Take()
    {
        if (Requests.Count == 0) throw new InvalidOperationException("no purchase is waiting");
        var r = Requests[0];
        Requests.RemoveAt(0);
        return r;
    }

    public void Finish(StorePurchase purchase)
    {
        if (unfinished.Remove(purchase)) Finished.Add(purchase);
    }

    /// <summary>A new run: not initialised, nothing waiting, the unfinished purchases kept, no listeners.</summary>
    public void Restart()
    {
        IsInitialized = false;
        Requests.Clear();
        PurchaseCompleted = null;
        PurchaseFailed = null;
    }
}
