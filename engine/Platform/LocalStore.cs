using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Lumvex.Engine.Json;
using Lumvex.Engine.Net;
using Lumvex.Engine.Storage;
using Lumvex.Engine.Text;
using Lumvex.Engine.UI;
using Lumvex.Engine.UI.Widgets;

namespace Lumvex.Engine.Platform;

/// <summary>
/// The desktop stand-in of the phone's store. The catalogue and the record of purchases are the local service's
/// store segment ("catalog", "purchase" under <see cref="BaseUrl"/>); a purchase shows the store's own sheet,
/// and "Buy" completes it only once that segment has recorded it and answered a receipt. Receipts not yet
/// finished are kept in <paramref name="pending"/> (an encrypted store in the data folder) and delivered again
/// when the store next initialises. The store also keeps each purchase of this device's store account until it
/// is finished, so one whose answer never arrived is asked for ("unfinished") at start and after a failed
/// purchase, and delivered like a fresh one. Receipts are never logged.
/// </summary>
public sealed class LocalStore : IStore
{
    public const string PendingPrefix = "store.pending.";
    /// <summary>The device's store account: a random name, made once and kept with the pending receipts.</summary>
    public const string StoreUserKey = "store.user";
    public const string SheetName = "StoreSheet";
    public const int SheetSortOrder = 700;

    readonly IPrefs pending;
    readonly HttpService http;
    readonly string country;
    List<StoreProduct> products = [];
    bool initializing;
    StoreSheet? sheet;

    /// <param name="baseUrl">The store segment's address, ending in "/".</param>
    /// <param name="pending">Where unfinished receipts wait; saved at each change.</param>
    /// <param name="country">The device's country code, which picks the catalogue's currency.</param>
    public LocalStore(string baseUrl, IPrefs pending, string country, HttpService? http = null)
    {
        BaseUrl = baseUrl.EndsWith('/') ? baseUrl : baseUrl + "/";
        this.pending = pending;
        this.country = country;
        this.http = http ?? HttpService.Shared;
    }

    public string BaseUrl { get; }
    public bool IsInitialized { get; private set; }
    public IReadOnlyList<StoreProduct> Products => products;
    public StoreProduct? Product(string name) => products.FirstOrDefault(p => p.Name == name);

    public event Action<StorePurchase>? PurchaseCompleted;
    public event Action<StoreProduct, PurchaseFailureReason>? PurchaseFailed;

    /// <summary>Unfinished purchases, oldest first.</summary>
    public IReadOnlyList<StorePurchase> Unfinished =>
        pending.Keys.Where(k => k.StartsWith(PendingPrefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(k => ReadPending(pending.GetString(k))).OfType<StorePurchase>().ToList();

    // Started and left to run: a Task, not async void, so a caller's synchronization context never waits on the
    // catalogue (a test host's does, and would hang when no frame completes the request).
    public void Initialize() => _ = InitializeAsync();

    async Task InitializeAsync()
    {
        if (IsInitialized || initializing) return;
        initializing = true;
        var loaded = false;
        try
        {
            var answer = await http.GetAsync(BaseUrl + "catalog?country=" + Uri.EscapeDataString(country));
            if (answer.IsError || answer.StatusCode != 200 || !JsonValue.TryParse(answer.Text, out var json, out _))
            {
                Log.Warning($"store: the catalogue could not be had ({answer.Error ?? "HTTP " + answer.StatusCode})");
                return;
            }
            products = json["products"].Items.Select(p => new StoreProduct(p["name"].AsStringOr(""), p["product_id"].AsStringOr(""),
                p["currency"].AsStringOr(""), (decimal)p["price"].AsDouble, p["price_text"].AsStringOr("")))
                .Where(p => p.Name.Length > 0).ToList();
            Log.Info($"store: {products.Count} products");
            // Ready once what the store holds unfinished is kept here too, so the deliveries below hold it.
            await KeepStoresUnfinished();
            loaded = true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"store: the catalogue could not be read ({e.Message})");
        }
        finally
        {
            initializing = false;
        }
        if (!loaded) return;
        IsInitialized = true;
        foreach (var p in Unfinished) PurchaseCompleted?.Invoke(p);
    }

    /// <summary>This device's store account, made on first use.</summary>
    string StoreUser
    {
        get
        {
            var user = pending.GetString(StoreUserKey);
            if (user.Length > 0) return user;
            user = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
            pending.SetString(StoreUserKey, user);
            if (!pending.Save()) Log.Error("store: the store account could not be written to the data folder");
            return user;
        }
    }

    /// <summary>
    /// Keeps what the store holds unfinished for this device, beside what is kept here; gives the purchases
    /// not kept here before. A store that cannot be asked gives none: the next start asks again.
    /// </summary>
    async Task<List<StorePurchase>> KeepStoresUnfinished()
    {
        var found = new List<StorePurchase>();
        try
        {
            var body = new JsonObjectBuilder().Set("store_user", StoreUser).ToString();
            var answer = await http.PostJsonAsync(BaseUrl + "unfinished", body);
            if (answer.IsError || answer.StatusCode != 200 || !JsonValue.TryParse(answer.Text, out var json, out _))
            {
                Log.Warning($"store: the unfinished purchases could not be had ({answer.Error ?? "HTTP " + answer.StatusCode})");
                return found;
            }
            var known = Unfinished.Select(p => p.Receipt).ToHashSet(StringComparer.Ordinal);
            foreach (var p in json["purchases"].Items)
            {
                var id = p["product_id"].AsStringOr("");
                var receipt = p["receipt"].AsStringOr("");
                if (id.Length == 0 || receipt.Length == 0 || !known.Add(receipt)) continue;
                var product = products.FirstOrDefault(x => x.StoreId == id) ?? StoreProduct.Unknown(id, id);
                var purchase = new StorePurchase(product, p["account_token"].AsStringOr(""), receipt);
                KeepPending(purchase);
                found.Add(purchase);
            }
            if (found.Count > 0) Log.Info($"store: {found.Count} unfinished purchase(s) found at the store");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"store: the unfinished purchases could not be read ({e.Message})");
        }
        return found;
    }

    public void Purchase(string name, string accountToken)
    {
        var product = Product(name);
        if (!IsInitialized) Fail(StoreProduct.Unknown(name), PurchaseFailureReason.PurchasingUnavailable);
        else if (product == null) Fail(StoreProduct.Unknown(name), PurchaseFailureReason.ProductUnavailable);
        else if (sheet is { IsAlive: true }) Fail(product, PurchaseFailureReason.ExistingPurchasePending);
        else sheet = StoreSheet.Show(product, () => _ = Buy(product, accountToken), () => Fail(product, PurchaseFailureReason.UserCancelled));
    }

    async Task Buy(StoreProduct product, string accountToken)
    {
        string? receipt = null;
        try
        {
            var body = new JsonObjectBuilder().Set("product_id", product.StoreId).Set("account_token", accountToken)
                .Set("store_user", StoreUser).ToString();
            var answer = await http.PostJsonAsync(BaseUrl + "purchase", body);
            if (!answer.IsError && answer.StatusCode == 200 && JsonValue.TryParse(answer.Text, out var json, out _))
                receipt = json["receipt"].AsString;
            if (receipt is not { Length: > 0 })
                Log.Warning($"store: the purchase was not recorded ({answer.Error ?? "HTTP " + answer.StatusCode})");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"store: the purchase was not recorded ({e.Message})");
        }
        CloseSheet();
        if (receipt is not { Length: > 0 })
        {
            Fail(product, PurchaseFailureReason.PurchasingUnavailable);
            // The store may have recorded it all the same and only the answer was lost.
            foreach (var p in await KeepStoresUnfinished()) PurchaseCompleted?.Invoke(p);
            return;
        }
        var purchase = new StorePurchase(product, accountToken, receipt);
        KeepPending(purchase);
        Log.Info($"store: purchase of {product.Name} completed");
        PurchaseCompleted?.Invoke(purchase);
    }

    public void Finish(StorePurchase purchase)
    {
        var key = PendingKey(purchase.Receipt);
        if (pending.HasKey(key))
        {
            pending.DeleteKey(key);
            pending.Save();
        }
        _ = TellFinished(purchase);
    }

    // A finish the store never hears of lists the purchase again at the next start; crediting it again credits nothing.
    async Task TellFinished(StorePurchase purchase)
    {
        try
        {
            var body = new JsonObjectBuilder().Set("store_user", StoreUser).Set("receipt", purchase.Receipt).ToString();
            var answer = await http.PostJsonAsync(BaseUrl + "finish", body);
            if (answer.IsError || answer.StatusCode != 200)
                Log.Warning($"store: the store was not told of a finished purchase ({answer.Error ?? "HTTP " + answer.StatusCode})");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Warning($"store: the store was not told of a finished purchase ({e.Message})");
        }
    }

    void KeepPending(StorePurchase purchase)
    {
        var entry = new JsonObjectBuilder().Set("name", purchase.Product.Name).Set("product_id", purchase.Product.StoreId)
            .Set("token", purchase.AccountToken).Set("receipt", purchase.Receipt)
            .Set("at", DateTime.UtcNow.Ticks.ToString("D20", CultureInfo.InvariantCulture)).ToString();
        pending.SetString(PendingKey(purchase.Receipt), entry);
        if (!pending.Save()) Log.Error("store: an unfinished purchase could not be written to the data folder");
    }

    // Keys sort by purchase time, so deliveries come oldest first.
    string PendingKey(string receipt)
    {
        foreach (var k in pending.Keys)
            if (k.StartsWith(PendingPrefix, StringComparison.Ordinal) && ReadPending(pending.GetString(k))?.Receipt == receipt) return k;
        var hash = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(receipt)))[..16];
        return PendingPrefix + DateTime.UtcNow.Ticks.ToString("D20", CultureInfo.InvariantCulture) + "." + hash;
    }

    StorePurchase? ReadPending(string text)
    {
        if (!JsonValue.TryParse(text, out var j, out _)) return null;
        var name = j["name"].AsStringOr("");
        var receipt = j["receipt"].AsStringOr("");
        if (name.Length == 0 || receipt.Length == 0) return null;
        var product = Product(name) ?? StoreProduct.Unknown(name, j["product_id"].AsStringOr(""));
        return new StorePurchase(product, j["token"].AsStringOr(""), receipt);
    }

    void Fail(StoreProduct product, PurchaseFailureReason reason)
    {
        CloseSheet();
        Log.Info($"store: purchase of {product.Name} failed: {reason}");
        PurchaseFailed?.Invoke(product, reason);
    }

    void CloseSheet()
    {
        if (sheet is { IsAlive: true }) GameObject.Destroy(sheet.GameObject);
        sheet = null;
    }
}

/// <summary>The store's own purchase sheet, over everything the app draws: the product, its price, Buy and Cancel.</summary>
public sealed class StoreSheet : Component
{
    [NonCloned] Action? buy, cancel;
    [NonCloned] bool answered;
    public Button? buyButton, cancelButton;

    public static StoreSheet Show(StoreProduct product, Action buy, Action cancel)
    {
        var canvas = Ui.Canvas(LocalStore.SheetName, LocalStore.SheetSortOrder);
        var root = canvas.GameObject;
        root.DontDestroyOnLoad();
        Ui.Stretch(Ui.Cover(root).GameObject);
        var card = Ui.Card(root, "Sheet").GameObject;
        Ui.Place(card, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(702, 560));
        Line(card, "Store", TextStyle.Caption, Theme.TextSecondary, -40);
        Line(card, product.Name, TextStyle.Title, Theme.Text, -110).Text = Title(product);
        Line(card, product.PriceText, TextStyle.Heading, Theme.Text, -190);
        Line(card, "Test purchase: no money is taken.", TextStyle.Caption, Theme.TextSecondary, -260);
        var b = Controls.Button(card, "Buy", primary: true, width: 606, name: "StoreBuy");
        Ui.Place(b.GameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 136), new Vector2(606, Theme.ButtonHeight));
        var c = Controls.Button(card, "Cancel", primary: false, width: 606, name: "StoreCancel");
        Ui.Place(c.GameObject, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 32), new Vector2(606, Theme.ButtonHeight));
        var sheet = root.AddComponent<StoreSheet>(s =>
        {
            s.buyButton = b;
            s.cancelButton = c;
        });
        sheet.buy = buy;
        sheet.cancel = cancel;
        b.Clicked += sheet.OnBuy;
        c.Clicked += sheet.OnCancel;
        return sheet;
    }

    static string Title(StoreProduct p) => p.Name.StartsWith("pack_", StringComparison.Ordinal) && int.TryParse(p.Name[5..], out var n)
        ? n.ToString("#,0", CultureInfo.InvariantCulture) + " Acorns" : p.Name;

    static Label Line(GameObject card, string text, TextStyle style, Color color, float y)
    {
        var l = Ui.Label(card, text, style, color, "Line", TextAnchor.MiddleCenter);
        Ui.Place(l.GameObject, new Vector2(0.5f, 1), new Vector2(0.5f, 0.5f), new Vector2(0, y), new Vector2(640, 60));
        l.Wrap = false;
        return l;
    }

    /// <summary>Buy: the buttons go inert while the store records the purchase.</summary>
    public void OnBuy()
    {
        if (answered) return;
        answered = true;
        if (buyButton != null) buyButton.Interactable = false;
        if (cancelButton != null) cancelButton.Interactable = false;
        buy?.Invoke();
    }

    public void OnCancel()
    {
        if (answered) return;
        answered = true;
        cancel?.Invoke();
    }

    // Taken away unanswered (the run ends, a test tears down): the purchase did not happen.
    protected override void OnDestroy()
    {
        if (answered) return;
        answered = true;
        cancel?.Invoke();
    }
}
