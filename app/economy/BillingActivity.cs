using Lumvex.App.Shell.Web;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Economy;

/// <summary>"Billing View": the balance, one button per acorn pack and the two legal links.</summary>
public sealed partial class BillingActivity : Activity
{
    public static readonly ScreenKey<BillingArgs> Key = new("Billing View");
    public const float FadeTime = 0.3f;

    [Wired] public Label acorn = null!;
    [Wired] public CanvasGroup group = null!;
    /// <summary>Run when the screen hides.</summary>
    [NonCloned] public Action? closeAction;

    public override void SetShow(Action? callback)
    {
        var canvas = ShellHooks.CanvasSizeOf(Engine);
        rectTransform.SetSizeDelta(canvas);
        rectTransform.SetAnchoredPosition(new Vector2(-canvas.X, 0));
        ShowBalance();
        group.Alpha = 0;
        Motion.To(group, "alpha", () => group.Alpha, a => group.Alpha = a, 1f, FadeTime, MotionEase.Default, callback);
    }

    public override void SetHide(Action? callback)
    {
        closeAction?.Invoke();
        callback?.Invoke();
        OnClose?.Invoke(this);
    }

    void ShowBalance()
    {
        acorn.Text = World.Of(Engine).acorn.ToString("#,0", CultureInfo.InvariantCulture);
    }

    public void OnClickClose() => ActivityManager.Pop();
    // The local service serves its own copies, as it does the terms.
    public void OnClickLegal1() => DialogWebview.Show(TermsPage.PageUrl(Engine, "payment", "payment.url"));
    public void OnClickLegal2() => DialogWebview.Show(TermsPage.PageUrl(Engine, "transactions", "transaction.url"));

    /// <summary>The old single purchase entry; the pack buttons buy.</summary>
    public void OnClickPurchase() { }

    /// <summary>A pack button's completion: the balance the service sent.</summary>
    public void OnCompletePurchase(StoreProduct product) => ShowBalance();
}

/// <summary>
/// One acorn pack: its store catalogue name and price text. Registered with <see cref="IAPManager"/> while
/// enabled; its tap starts the purchase, and the store's answer for its product comes back here.
/// </summary>
public sealed class IAPButton : Component
{
    public string productName = "";
    [Wired] public Label priceText = null!;
    [Wired] public Button button = null!;

    public event Action<StoreProduct>? onPurchaseCompleted;
    public event Action<StoreProduct, PurchaseFailureReason>? onPurchaseFailed;

    protected override void OnEnable() => IAPManager.Of(Engine)?.AddButton(this);
    protected override void OnDisable() => IAPManager.Of(Engine)?.RemoveButton(this);

    protected override void Start()
    {
        button.Clicked += OnClick;
        if (string.IsNullOrEmpty(productName)) Log.Error("IAPButton productId is empty");
        else if (Device.Store.IsInitialized && Device.Store.Product(productName) == null)
            Log.Warning($"The product catalog has no product with the Name \"{productName}\"");
    }

    public void UpdatePrice()
    {
        if (Device.Store.Product(productName) is { } p) priceText.Text = p.PriceText;
    }

    public void OnClick()
    {
        var manager = IAPManager.Of(Engine);
        if (manager == null || !manager.initialized || PurchaseManager.Of(Engine).working) return;
        var product = Device.Store.Product(productName);
        if (product == null)
        {
            Log.Warning($"The product catalog has no product with the Name \"{productName}\"");
            return;
        }
        Log.Info($"IAPButton.OnClick({productName})");
        PurchaseManager.Of(Engine).StartPurchase(product, chargeNo =>
            Device.Store.Purchase(productName, chargeNo.ToString(CultureInfo.InvariantCulture)));
    }

    internal void ProcessPurchase(StorePurchase purchase)
    {
        var product = purchase.Product;
        Log.Info($"IAPButton.ProcessPurchase(Product {product.Name})");
        Shell.UserEventTracker.Of(Engine).TrackPurchase(product.StoreId, product.CurrencyCode, (double)product.Price);
        PurchaseManager.Of(Engine).Charge(purchase, () =>
        {
            onPurchaseCompleted?.Invoke(product);
            PurchaseManager.Of(Engine).Complete();
        });
    }

    internal void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        Log.Info($"IAPButton.OnPurchaseFailed(Product {product.Name}, PurchaseFailureReason {reason})");
        onPurchaseFailed?.Invoke(product, reason);
        PurchaseManager.Of(Engine).Cancel();
    }
}

/// <summary>
/// Follows the store's initialisation and hands its answers to the pack button of the product; the last one
/// to wake is the instance.
/// </summary>
public sealed class IAPManager : Component
{
    [NonCloned] public readonly List<IAPButton> activeButtons = [];
    [NonCloned] public bool initialized;
    [NonCloned] IStore? store;


    public static IAPManager? Of(Engine.Engine engine) => engine.FindSystem<AppState>()?.Held<IAPManager>();

    protected override void Awake()
    {
        Engine.GetSystem<AppState>().Hold(this);
        // Buttons of the same template woke before the manager did.
        foreach (var b in GameObject.GetComponentsInChildren<IAPButton>())
            if (b.Enabled && b.GameObject.ActiveInHierarchy) AddButton(b);
        if (!Device.Store.IsInitialized) Device.Store.Initialize();
    }

    protected override void OnEnable()
    {
        store = Device.Store;
        store.PurchaseCompleted += OnPurchaseCompleted;
        store.PurchaseFailed += OnPurchaseFailed;
    }

    protected override void OnDisable()
    {
        if (store == null) return;
        store.PurchaseCompleted -= OnPurchaseCompleted;
        store.PurchaseFailed -= OnPurchaseFailed;
        store = null;
    }

    protected override void OnDestroy()
    {
        Engine.FindSystem<AppState>()?.Release(this);
    }

    protected override void Update()
    {
        if (initialized || !Device.Store.IsInitialized) return;
        initialized = true;
        foreach (var b in activeButtons) b.UpdatePrice();
    }

    public void AddButton(IAPButton button)
    {
        if (activeButtons.Contains(button)) return;
        activeButtons.Add(button);
        if (initialized) button.UpdatePrice();
    }

    public void RemoveButton(IAPButton button) => activeButtons.Remove(button);

    IAPButton? ButtonFor(string productName) => activeButtons.FirstOrDefault(b => b.productName == productName);

    /// <summary>
    /// True when a live manager's pack button takes the store's answer for this product: only for the purchase
    /// under way, since another (delivered again) is the purchase manager's to credit.
    /// </summary>
    public static bool Takes(Engine.Engine engine, string productName, bool ofRunningPurchase) =>
        ofRunningPurchase && Of(engine) is { store: not null } m && m.ButtonFor(productName) != null;

    void OnPurchaseCompleted(StorePurchase purchase)
    {
        var p = PurchaseManager.Of(Engine).param;
        var running = p != null && purchase.AccountToken == p.chargeNo.ToString(CultureInfo.InvariantCulture);
        if (!Takes(Engine, purchase.Product.Name, running))
        {
            if (ButtonFor(purchase.Product.Name) == null) Log.Error($"IAPManager: no pack button shows {purchase.Product.Name}");
            return;
        }
        ButtonFor(purchase.Product.Name)!.ProcessPurchase(purchase);
    }

    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason)
    {
        if (!Takes(Engine, product.Name, PurchaseManager.Of(Engine).working))
        {
            Log.Error($"IAPManager: no pack button takes the failure of {product.Name}");
            return;
        }
        ButtonFor(product.Name)!.OnPurchaseFailed(product, reason);
    }
}

/// <summary>"age": the buyer's age bracket, as stored.</summary>
public sealed class BillingArgs : ScreenArgs
{
    public int Age { get => Get<int>("age"); set => Set("age", value); }
}
