using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.TestSupport;

/// <summary>The store segment of a running fixture, and the coupon times no request sets directly.</summary>
public static class StoreData
{
    /// <summary>Records a store purchase of <paramref name="productId"/> for the account token; gives the receipt.</summary>
    public static async Task<string> BuyInStoreAsync(this LocalServiceFixture service, string productId, string accountToken)
    {
        using var answer = await service.Client.PostAsJsonAsync(service.BaseUrl + "store/purchase", new { product_id = productId, account_token = accountToken });
        var json = JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject();
        return json["receipt"]?.GetValue<string>() ?? throw new InvalidOperationException("the store refused: " + json.ToJsonString());
    }

    public static async Task<(int Status, JsonObject Body)> StoreAsync(this LocalServiceFixture service, string path, object? body = null)
    {
        using var answer = body == null
            ? await service.Client.GetAsync(service.BaseUrl + path)
            : await service.Client.PostAsJsonAsync(service.BaseUrl + path, body);
        return ((int)answer.StatusCode, JsonNode.Parse(await answer.Content.ReadAsStringAsync())!.AsObject());
    }

    /// <summary>Sets the user's coupons and the time of the next one.</summary>
    public static void SetCoupons(this LocalServiceFixture service, string mid, int coupon, long chargeAt) =>
        new Database(service.Host.DataDir).Write(sql => sql.Execute(
            "UPDATE users SET coupon = $c, coupon_charge_at = $at WHERE mid = $mid", ("$c", coupon), ("$at", chargeAt), ("$mid", mid)));

    /// <summary>Every text of the store's purchase table, to show what it keeps.</summary>
    public static List<string> StoredPurchaseTexts(this LocalServiceFixture service) =>
        new Database(service.Host.DataDir).Read(sql => sql.Query("SELECT receipt_hash, product_id, account_token, store_user, receipt FROM store_purchases",
            r => new[] { r.GetString(0), r.GetString(1), r.GetString(2), r.GetString(3), r.GetString(4) })).SelectMany(x => x).ToList();
}

/// <summary>Lets every request through; the answer of the first store purchase never reaches the caller.</summary>
public sealed class LostPurchaseAnswer : DelegatingHandler
{
    int lost, finishes;

    public LostPurchaseAnswer() : base(new SocketsHttpHandler()) { }

    /// <summary>Finishes the store has answered: after one, the store lists that purchase no more.</summary>
    public int Finishes => Volatile.Read(ref finishes);

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var answer = await base.SendAsync(request, cancel);
        var path = request.RequestUri!.AbsolutePath;
        if (path.EndsWith("/purchase", StringComparison.Ordinal) && Interlocked.Increment(ref lost) == 1)
        {
            answer.Dispose();
            throw new HttpRequestException("connection reset");
        }
        if (path.EndsWith("/finish", StringComparison.Ordinal) && answer.IsSuccessStatusCode) Interlocked.Increment(ref finishes);
        return answer;
    }
}
