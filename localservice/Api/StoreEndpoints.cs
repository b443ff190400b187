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
/// receipt. The receipt is the buyer's proof; the service keeps only its hash, so its tables mint nothing.
/// </summary>
internal static class StoreEndpoints
{
    public const int MaxTokenLength = 64;
    const int MaxBody = 4096;

    public static void Map(WebApplication app, ServiceContext service)
    {
        app.MapGet("/store/catalog", (Delegate)((HttpContext http) => Catalog(http, service)));
        app.MapPost("/store/purchase", (Delegate)((HttpContext http) => PurchaseAsync(http, service)));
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

    static async Task<IResult> PurchaseAsync(HttpContext http, ServiceContext service)
    {
        JsonObject? body;
        try
        {
            var buffer = new byte[MaxBody + 1];
            var read = 0;
            int n;
            while (read < buffer.Length && (n = await http.Request.Body.ReadAsync(buffer.AsMemory(read), http.RequestAborted)) > 0) read += n;
            if (read > MaxBody) return Refuse("The request is too large");
            body = JsonNode.Parse(buffer.AsSpan(0, read)) as JsonObject;
        }
        catch (JsonException)
        {
            return Refuse("The request is not JSON");
        }
        var product = Text(body, "product_id");
        var token = Text(body, "account_token");
        if (product is not { Length: > 0 } || token is not { Length: > 0 and <= MaxTokenLength })
            return Refuse("A product and an account token are needed");
        var receipt = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));
        var known = service.Database.Write(sql =>
        {
            if (sql.Scalar<long>("SELECT COUNT(*) FROM store_products WHERE product_id = $p", ("$p", product)) == 0) return false;
            sql.Execute("""
                INSERT INTO store_purchases (receipt_hash, product_id, account_token, purchased_at) VALUES ($h, $p, $t, $now)
                """, ("$h", HashReceipt(receipt)), ("$p", product), ("$t", token), ("$now", ServiceContext.UnixNow()));
            return true;
        });
        if (!known) return Refuse("The store has no such product");
        return Results.Text(new JsonObject { ["receipt"] = receipt }.ToJsonString(), "application/json; charset=utf-8");
    }

    static string? Text(JsonObject? o, string key) =>
        o != null && o.TryGetPropertyValue(key, out var v) && v is JsonValue value && value.TryGetValue<string>(out var s) ? s : null;

    static IResult Refuse(string why) =>
        Results.Text(new JsonObject { ["error"] = why }.ToJsonString(), "application/json; charset=utf-8", statusCode: StatusCodes.Status400BadRequest);
}
