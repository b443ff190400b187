using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Lumvex.LocalService.Api;

/// <summary>
/// The store's own servers, outside "api/": the pack catalogue ("store/catalog", priced in yen for Japan and in
/// US dollars elsewhere) and the record of completed purchases ("store/purchase"), each answered with a random
/// receipt. The receipt is the buyer's proof; once the app has finished a purchase ("store/finish") the service
/// keeps only its hash. Until then a device's store account lists it ("store/unfinished"); a receipt credits
/// only the charge, and so the account, it was bought for.
/// </summary>
internal static class StoreEndpoints
{
    public const int MaxTokenLength = 64;
    /// <summary>A device's store account: a random name of 128 bits or more, which alone lists its purchases.</summary>
    public const int MinStoreUserLength = 22, MaxStoreUserLength = 64;
    const int MaxBody = 4096;

    public static void Map(WebApplication app, ServiceContext service)
    {
        app.MapGet("/store/catalog", (Delegate)((HttpContext http) => Catalog(http, service)));
        app.MapPost("/store/purchase", (Delegate)((HttpContext http) => PurchaseAsync(http, service)));
        app.MapPost("/store/unfinished", (Delegate)((HttpContext http) => UnfinishedAsync(http, service)));
        app.MapPost("/store/finish", (Delegate)((HttpContext http) => FinishAsync(http, service)));
    }

    public static string HashReceipt(string receipt) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(receipt)));

    static IResult Catalog(HttpContext http, ServiceContext service)
    {
        var yen = string.Equals(http.Request.Query["country"].ToString(), "JP", StringComparison.OrdinalIgnoreCase);
        var products = service.Database.Read(sql => sql.Query("SELECT * FROM store_products ORDER BY product_no", r =>
        {
            var price = yen ? r.Int("price_jpy") : r.Int("price_usd_cents") / 100m;
            return (JsonNode)new JsonObject
            {
                ["name"] = r.Text("name"),
                ["product_id"] = r.Text("product_id"),
                ["currency"] = yen ? "JPY" : "USD",
                ["price"] = price,
                ["price_text"] = yen ? "¥" + price.ToString("#,0", CultureInfo.InvariantCulture) : "$" + price.ToString("0.00", CultureInfo.InvariantCulture),
                ["acorns"] = r.Int("acorns"),
            };
        }));
        http.Response.Headers.CacheControl = "no-store";
        return Results.Text(new JsonObject { ["products"] = new JsonArray([.. products]) }.ToJsonString(), "application/json; charset=utf-8");
    }

    /// <summary>The body as a JSON object with its texts read, or the refusal to answer.</summary>
    static async Task<(Dictionary<string, string> Texts, IResult? Refusal)> ReadAsync(HttpContext http, params string[] keys)
    {
        JsonObject? body;
        try
        {
            var buffer = new byte[MaxBody + 1];
            var read = 0;
            int n;
            while (read < buffer.Length && (n = await http.Request.Body.ReadAsync(buffer.AsMemory(read), http.RequestAborted)) > 0) read += n;
            if (read > MaxBody) return ([], Refuse("The request is too large"));
            body = JsonNode.Parse(buffer.AsSpan(0, read)) as JsonObject;
        }
        catch (JsonException)
        {
            return ([], Refuse("The request is not JSON"));
        }
        var texts = new Dictionary<string, string>();
        try
        {
            foreach (var key in keys)
                if (Text(body, key) is { } text) texts[key] = text;
        }
        catch (BrokenText)
        {
            return ([], Refuse("The request holds a broken character"));
        }
        return (texts, null);
    }

    /// <summary>
    /// Records a purchase and answers its receipt. Made for a device's store account ("store_user"), the purchase
    /// and its receipt are kept until the app says it is finished, so an answer lost on the way is not a purchase
    /// lost: the app asks for its unfinished ones.
    /// </summary>
    static async Task<IResult> PurchaseAsync(HttpContext http, ServiceContext service)
    {
        var (texts, refusal) = await ReadAsync(http, "product_id", "account_token", "store_user");
        if (refusal != null) return refusal;
        var product = texts.GetValueOrDefault("product_id", "");
        var token = texts.GetValueOrDefault("account_token", "");
        var user = texts.GetValueOrDefault("store_user", "");
        if (product.Length == 0 || token.Length is 0 or > MaxTokenLength)
            return Refuse("A product and an account token are needed");
        if (user.Length > MaxStoreUserLength) return Refuse("The store account is not one of this store's");
        var receipt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var known = service.Database.Write(sql =>
        {
            if (sql.Scalar<long>("SELECT COUNT(*) FROM store_products WHERE product_id = $p", ("$p", product)) == 0) return false;
            sql.Execute("""
                INSERT INTO store_purchases (receipt_hash, product_id, account_token, purchased_at, store_user, receipt)
                VALUES ($h, $p, $t, $now, $u, $r)
                """, ("$h", HashReceipt(receipt)), ("$p", product), ("$t", token), ("$now", ServiceContext.UnixNow()),
                ("$u", user), ("$r", user.Length > 0 ? receipt : ""));
            return true;
        });
        if (!known) return Refuse("The store has no such product");
        return Json(new JsonObject { ["receipt"] = receipt });
    }

    /// <summary>The store account's purchases the app has not finished, oldest first.</summary>
    static async Task<IResult> UnfinishedAsync(HttpContext http, ServiceContext service)
    {
        var (texts, refusal) = await ReadAsync(http, "store_user");
        if (refusal != null) return refusal;
        if (texts.GetValueOrDefault("store_user", "") is not { Length: >= MinStoreUserLength and <= MaxStoreUserLength } user)
            return Refuse("A store account is needed");
        var list = service.Database.Read(sql => sql.Query("""
            SELECT product_id, account_token, receipt FROM store_purchases
            WHERE store_user = $u AND finished_at = 0 AND receipt <> '' ORDER BY purchased_at, rowid
            """, r => (JsonNode)new JsonObject
            {
                ["product_id"] = r.Text("product_id"),
                ["account_token"] = r.Text("account_token"),
                ["receipt"] = r.Text("receipt"),
            }, ("$u", user)));
        return Json(new JsonObject { ["purchases"] = new JsonArray([.. list]) });
    }

    /// <summary>The app has delivered the purchase: it is not listed again, and only the receipt's hash is kept.</summary>
    static async Task<IResult> FinishAsync(HttpContext http, ServiceContext service)
    {
        var (texts, refusal) = await ReadAsync(http, "store_user", "receipt");
        if (refusal != null) return refusal;
        var user = texts.GetValueOrDefault("store_user", "");
        var receipt = texts.GetValueOrDefault("receipt", "");
        if (user.Length is < MinStoreUserLength or > MaxStoreUserLength || receipt.Length is 0 or > 200)
            return Refuse("A store account and a receipt are needed");
        var finished = service.Database.Write(sql => sql.Execute("""
            UPDATE store_purchases SET finished_at = $now, receipt = '' WHERE receipt_hash = $h AND store_user = $u AND finished_at = 0
            """, ("$now", ServiceContext.UnixNow()), ("$h", HashReceipt(receipt)), ("$u", user)));
        return Json(new JsonObject { ["finished"] = finished });
    }

    static IResult Json(JsonObject body) => Results.Text(body.ToJsonString(), "application/json; charset=utf-8");

    /// <summary>The key's text; none when absent or not a text; throws <see cref="BrokenText"/> for a text with a broken character.</summary>
    static string? Text(JsonObject? o, string key)
    {
        if (o == null || !o.TryGetPropertyValue(key, out var v) || v is not JsonValue value || value.GetValueKind() != JsonValueKind.String) return null;
        string s;
        try
        {
            s = value.GetValue<string>();
        }
        catch (InvalidOperationException)
        {
            throw new BrokenText();
        }
        return TextRules.IsSound(s) ? s : throw new BrokenText();
    }

    sealed class BrokenText : Exception;

    static IResult Refuse(string why) =>
        Results.Text(new JsonObject { ["error"] = why }.ToJsonString(), "application/json; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
}
