/*
 * Follows a purchase from start to end: open a charge, buy in the store with the charge number as
 * account token, credit the receipt, then complete the charge. Charge, Credit and Money wrap the
 * service calls for this, and the tests compare balances before and after each attempt. Other
 * tests cover the catalogue, purchases that stay listed until finished, and receipts that do not
 * fit their charge. Coupons are tested once through the market and once as plain arithmetic in
 * UserApi.Charged.
 */
using System.Text.Json.Nodes;
using Lumvex.LocalService.Api;
using Lumvex.LocalService.Storage;
using Lumvex.TestSupport;
using static Lumvex.LocalService.Tests.TestHelpers;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>
/// The store segment and the charges around it: a store receipt credits its pack's acorns once, only to the
/// charge it was bought for, and a charge closes only once credited. Coupon refills by the interval.
/// </summary>
public class PurchaseApiTests(LocalServiceFixture service) : IClassFixture<LocalServiceFixture>
{
    private static int Int(JsonNode? node, string key) => node![key]!.GetValue<int>();

    /// <summary>
    /// Callers take the balance before and after a step and compare the two, so they do not depend
    /// on how much a new account starts with.
    /// </summary>
    private async Task<int> Money(SignedInUser user) =>
        Int(await service.PostAsync("user/get_info", user, new { os = "a", device_id = "", country_code = "", is_app_start_up = 0 }), "money");

    /// <summary>
    /// Opens a charge and returns the two numbers the later steps need: the charge number, which
    /// the store purchase carries as its account token, and the pack's number, which Credit sends
    /// along with the receipt.
    /// </summary>
    private async Task<(long No, int ProductNo)> Charge(SignedInUser user, string product = "acorn_550")
    {
        var reply = await service.PostAsync("payment/get_charge_no", user, new { age_type = 2, product_id = product, currency_code = "JPY" });
        LocalServiceFixture.Expect200(reply);
        return (reply["charge_no"]!.GetValue<long>(), Int(reply, "product_no"));
    }

    /// <summary>
    /// The result code is left to the caller, since many tests expect a refusal here.
    /// </summary>
    private Task<JsonObject> Credit(SignedInUser user, long chargeNo, int productNo, string receipt) =>
        service.PostAsync("payment/credit_charge", user, new { charge_no = chargeNo, product_no = productNo, receipt });

    [Theory]
    [InlineData("JP", "JPY", "¥610")]
    [InlineData("US", "USD", "$4.99")]
    [InlineData("", "USD", "$4.99")]
    public async Task The_catalogue_lists_five_packs_in_the_currency_of_the_country(string country, string currency, string second)
    {
        // The store paths are called without a user and answer with an HTTP status, whereas the
        // payment paths put a code in the JSON reply.
        var (status, body) = await service.StoreAsync("store/catalog?country=" + country);
        var products = body["products"]!.AsArray();
        Assert.Equal(200, status);
        Assert.Equal(5, products.Count);
        Assert.All(products, p => Assert.Equal(currency, p!["currency"]!.GetValue<string>()));
        Assert.Equal(("pack_550", "acorn_550", second), (products[1]!["name"]!.GetValue<string>(), products[1]!["product_id"]!.GetValue<string>(),
            products[1]!["price_text"]!.GetValue<string>()));
    }

    [Theory]
    [InlineData("acorn_999", "1")]
    [InlineData("acorn_100", "")]
    [InlineData("", "1")]
    public async Task The_store_records_only_known_products_with_a_token(string product, string token)
    {
        var (status, body) = await service.StoreAsync("store/purchase", new { product_id = product, account_token = token });
        Assert.Equal(400, status);
        Assert.Null(body["receipt"]);
    }

    /// <summary>
    /// The brackets 0 and 4 lie just outside the accepted range. The unknown pack is sent with the
    /// valid bracket 2, so only the product can cause its NotFound.
    /// </summary>
    [Theory]
    [InlineData("acorn_999", 2, ApiCodes.NotFound)]
    [InlineData("acorn_100", 0, ApiCodes.BadRequest)]
    [InlineData("acorn_100", 4, ApiCodes.BadRequest)]
    public async Task A_charge_opens_only_for_a_known_pack_and_a_bracket_of_one_to_three(string product, int age, int code)
    {
        var user = await service.CreateUserAsync();
        AssertFailure(await service.PostAsync("payment/get_charge_no", user, new { age_type = age, product_id = product, currency_code = "JPY" }), code);
    }

    [Fact]
    public async Task A_receipt_credits_its_pack_once_and_the_charge_closes_only_after()
    {
        var user = await service.CreateUserAsync();
        var before = await Money(user);
        var (no, productNo) = await Charge(user);
        // The pack's number is 2, while its index in the catalogue is 1.
        Assert.Equal(2, productNo);
        var receipt = await service.BuyInStoreAsync("acorn_550", no.ToString());
        // The purchase has been made but not credited, so the charge cannot close yet.
        AssertFailure(await service.PostAsync("payment/complete_charge", user, new { charge_no = no }), ApiCodes.NotFound);

        var credited = await Credit(user, no, productNo, receipt);
        Assert.Equal((200, before + 550, 550), (Code(credited), Int(credited, "money"), Int(credited, "credited_money")));
        // Again, and again with the pack number unknown (a purchase delivered after a restart): nothing more.
        foreach (var asked in new[] { productNo, 0 })
        {
            var again = await Credit(user, no, asked, receipt);
            // A repeat still reports the current balance: starting from 1000, the first credit
            // gives 1550, and both repeats answer 1550 with 0 credited.
            Assert.Equal((1103, before + 550, 0), (Code(again), Int(again, "money"), Int(again, "credited_money")));
        }
        LocalServiceFixture.Expect200(await service.PostAsync("payment/complete_charge", user, new { charge_no = no }));
        // A completed charge is no longer found, so completing works once, and the balance stays
        // as the credit left it.
        AssertFailure(await service.PostAsync("payment/complete_charge", user, new { charge_no = no }), ApiCodes.NotFound);
        Assert.Equal(before + 550, await Money(user));
        // The service keeps the receipt's hash only.
        Assert.DoesNotContain(receipt, service.StoredPurchaseTexts());
    }

    [Fact]
    public async Task The_store_lists_a_purchase_to_its_store_account_until_it_is_finished_and_then_keeps_only_the_hash()
    {
        var user = await service.CreateUserAsync();
        var (no, _) = await Charge(user);
        // These ids name the store account and are separate from the charge number, which ties the
        // purchase to the charge. The second account never buys and serves as the control.
        string account = Guid.NewGuid().ToString("N"), other = Guid.NewGuid().ToString("N");
        var (status, bought) = await service.StoreAsync("store/purchase", new { product_id = "acorn_550", account_token = no.ToString(), store_user = account });
        Assert.Equal(200, status);
        var receipt = bought["receipt"]!.GetValue<string>();
        // Joins product, charge number and receipt into one string, so a single comparison checks
        // all three and the number of purchases.
        async Task<string[]> Unfinished(string who)
        {
            var (s, reply) = await service.StoreAsync("store/unfinished", new { store_user = who });
            Assert.Equal(200, s);
            return reply["purchases"]!.AsArray().Select(p => $"{p!["product_id"]} {p["account_token"]} {p["receipt"]}").ToArray();
        }
        Assert.Equal([$"acorn_550 {no} {receipt}"], await Unfinished(account));
        Assert.Empty(await Unfinished(other));
        // No account, or one too short to be a secret, lists nothing.
        Assert.Equal(400, (await service.StoreAsync("store/unfinished", new { store_user = "" })).Status);
        Assert.Equal(400, (await service.StoreAsync("store/unfinished", new { store_user = "a" })).Status);

        // Only its own account finishes it; what the lost answer carried then credits once, as a fresh receipt.
        Assert.Equal(0, (await service.StoreAsync("store/finish", new { store_user = other, receipt }))
            .Body["finished"]!.GetValue<int>());
        // Pack number 0 means unknown, as for a purchase recovered from the store's list. The
        // credit comes before the finish, while the purchase is still listed.
        Assert.Equal(550, Int(await Credit(user, no, 0, receipt), "credited_money"));
        Assert.Equal(1, (await service.StoreAsync("store/finish", new { store_user = account, receipt })).Body["finished"]!.GetValue<int>());
        Assert.Empty(await Unfinished(account));
        Assert.DoesNotContain(receipt, service.StoredPurchaseTexts());
        // With the purchase finished and only the hash kept, the receipt must still be recognised
        // as used and credit nothing.
        Assert.Equal((1103, 0), (Code(await Credit(user, no, 0, receipt)), Int(await Credit(user, no, 0, receipt), "credited_money")));
    }

    /// <summary>
    /// Each text must match a case label in the test below. A text without a case would leave the
    /// valid purchase untouched, and the test would fail because the credit succeeds.
    /// </summary>
    public static TheoryData<string> Refusals => ["wrong receipt", "another's charge", "other product", "other charge number", "wrong pack number", "receipt used by another charge"];

    [Theory]
    [MemberData(nameof(Refusals))]
    public async Task A_receipt_that_does_not_belong_to_the_charge_credits_nothing(string refusal)
    {
        // Everything starts out valid: the user's own charge and a receipt bought for it. Each
        // case then spoils one part.
        var (user, other) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        var (no, productNo) = await Charge(user);
        var receipt = await service.BuyInStoreAsync("acorn_550", no.ToString());
        var caller = user;
        switch (refusal)
        {
            case "wrong receipt":
                receipt = new string('0', 64);
                break;
            case "another's charge":
                caller = other;
                break;
            case "other product":
                receipt = await service.BuyInStoreAsync("acorn_6500", no.ToString());
                break;
            case "other charge number":
                receipt = await service.BuyInStoreAsync("acorn_550", (no + 1000).ToString());
                break;
            case "wrong pack number":
                // The charge is for pack 2, so 5 contradicts it. An unknown number would be sent
                // as 0, which is accepted.
                productNo = 5;
                break;
            case "receipt used by another charge":
                // The receipt is used up on its own charge first. The new charge is for the same
                // product, so only the earlier use can cause the refusal, and the checks below
                // refer to this second charge.
                LocalServiceFixture.Expect200(await Credit(user, no, productNo, receipt));
                (no, productNo) = await Charge(user);
                break;
        }
        // Read after the switch, because the last case has already credited 550 acorns. A balance
        // taken earlier would make the refused credit look as if it had paid out.
        var before = await Money(caller);
        AssertFailure(await Credit(caller, no, productNo, receipt), ApiCodes.NotAllowed);
        Assert.Equal(before, await Money(caller));
        AssertFailure(await service.PostAsync("payment/complete_charge", caller, new { charge_no = no }), ApiCodes.NotFound);
    }

    [Fact]
    public async Task Spending_a_coupon_starts_the_refill_and_the_coupon_comes_back_after_its_interval()
    {
        var (seller, buyer) = (await service.CreateUserAsync(), await service.CreateUserAsync());
        var set = service.AddDesign(seller.Mid, "Coupon pick");
        LocalServiceFixture.Expect200(await service.PostAsync("market/register_itemset", seller, new { itemset_id = set, starting_price = 30, price_increase = 0, sale_option = 2 }));
        var start = await service.PostAsync("user/get_coupon", buyer);
        // A new account has one coupon, and a charge time of 0 means that no refill is running.
        Assert.Equal((1, 0), (Int(start, "coupon"), Int(start, "coupon_charge_at")));
        var now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        LocalServiceFixture.Expect200(await service.PostAsync("market/buy_itemset_by_coupon", buyer, new { itemset_id = set, current_price = 30, coordination_id = 0 }));
        var spent = await service.PostAsync("user/get_coupon", buyer);
        Assert.Equal(0, Int(spent, "coupon"));
        // The refill is due eight hours, or 28800 seconds, after the spending. The service reads
        // its own clock, so five seconds either way are allowed.
        Assert.InRange(Int(spent, "coupon_charge_at"), now + 8 * 3600 - 5, now + 8 * 3600 + 5);

        // Moves the due time one second into the past instead of waiting eight hours.
        service.SetCoupons(buyer.Mid, 0, now - 1);
        var refilled = await service.PostAsync("user/get_coupon", buyer);
        // The next refill counts from the time the last one was due, not from the time of this
        // request, so the value is exact and needs no tolerance.
        Assert.Equal((1, now - 1 + 8 * 3600), (Int(refilled, "coupon"), refilled["coupon_charge_at"]!.GetValue<long>()));
    }

    /// <summary>
    /// With 0 coupons due at 1000 and the time at 1150, the refills at 1000 and 1100 have passed,
    /// which gives 2 coupons and 1200 as the next time. A refill counts from its exact second, as
    /// the rows for 999 and 1000 show. A charge time of 0 gives nothing however late it is, and
    /// reaching the maximum sets it back to 0.
    /// </summary>
    [Theory]
    // coupon, chargeAt, now -> coupon, chargeAt (maximum 3, interval 100)
    [InlineData(0, 0, 500, 0, 0)]
    [InlineData(0, 1000, 999, 0, 1000)]
    [InlineData(0, 1000, 1000, 1, 1100)]
    [InlineData(0, 1000, 1150, 2, 1200)]
    [InlineData(1, 1000, 5000, 3, 0)]
    [InlineData(3, 1000, 5000, 3, 0)]
    public void The_refill_gives_one_coupon_per_interval_up_to_the_maximum(long coupon, long chargeAt, long now, long expected, long nextAt)
    {
        // Small settings keep the sums easy to follow. The method is called directly with the time
        // passed in, so no clock or request is involved.
        var values = new ServiceValues { CouponMax = 3, CouponIntervalSeconds = 100 };
        Assert.Equal((expected, nextAt), UserApi.Charged(coupon, chargeAt, now, values));
    }
}
