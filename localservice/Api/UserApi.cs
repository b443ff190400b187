using System.Text.Json.Nodes;
using Lumvex.LocalService.Storage;

namespace Lumvex.LocalService.Api;

/// <summary>The signed-in user's data and balances.</summary>
internal static class UserApi
{
    public static void Map(ApiRoutes routes)
    {
        routes.AfterLogin("user/get_info", GetInfo);
        routes.AfterLogin("user/get_coupon", GetCoupon);
    }

    /// <summary>The server's calendar day (UTC) as yyyymmdd; daily counters restart when it changes.</summary>
    public static int Day(long unixSeconds)
    {
        var d = DateTimeOffset.FromUnixTimeSeconds(unixSeconds).UtcDateTime;
        return d.Year * 10000 + d.Month * 100 + d.Day;
    }

    private static JsonObject GetInfo(ApiCall call)
    {
        var deviceId = call.Body.StringOr("device_id", "", 200);
        var country = call.Body.StringOr("country_code", "", 8);
        _ = call.Body.Flag("is_app_start_up");
        var today = Day(call.Now);
        var db = call.Service.Database;

        // A read: the day's touch count and the coupons due are worked out, not written; only a new device
        // id or country is stored.
        var found = db.Read(sql =>
        {
            var values = ServiceValues.All(sql);
            return sql.Single("SELECT * FROM users WHERE mid = $mid", r =>
            {
                var (coupon, chargeAt) = Charged(r.Long("coupon"), r.Long("coupon_charge_at"), call.Now, values);
                return Tuple.Create(new JsonObject
                {
                    ["nickname"] = r.Text("nickname"),
                    ["description"] = r.Text("description"),
                    ["is_guest"] = r.Int("is_guest"),
                    ["money"] = r.Int("money"),
                    ["gift_money"] = SocialApi.GiftMoneyToday(r.Int("gift_money"), r.Int("gift_money_day"), today, ServiceValues.Value(sql, "daily_gift_money")),
                    ["daily_touch_max"] = values.DailyTouchMax,
                    ["daily_touch_count"] = r.Int("daily_touch_day") == today ? r.Int("daily_touch_count") : 0,
                    ["profile_folder_path"] = r.Text("profile_folder_path"),
                    ["follower_count"] = SocialApi.FollowerCount(sql, call.Mid),
                    ["gender"] = r.Text("gender"),
                    ["studio"] = StudioApi.StudioOf(sql, call.Mid),
                    ["sale_count"] = MarketApi.SaleCount(sql, call.Mid),
                    ["coupon"] = coupon,
                    ["coupon_charge_at"] = chargeAt,
                    ["latest_sale_id"] = r.Long("seen_sale_id"),
                    ["max_gift_count"] = values.MaxGiftCount,
                }, r.Text("device_id"), r.Text("country_code"));
            }, ("$mid", call.Mid));
        });
        if (found is null) throw new ApiError(ApiCodes.NotSignedIn, "The sign-in is no longer valid; please sign in again");
        var (reply, device, storedCountry) = found;
        if ((deviceId.Length > 0 && deviceId != device) || (country.Length > 0 && country != storedCountry))
            db.Write(sql => sql.Execute("""
                UPDATE users SET
                    device_id = CASE WHEN $device = '' THEN device_id ELSE $device END,
                    country_code = CASE WHEN $country = '' THEN country_code ELSE $country END
                WHERE mid = $mid
                """, ("$device", deviceId), ("$country", country), ("$mid", call.Mid)));
        return reply;
    }

    /// <summary>The studio record of a user who has none yet ("studio_id" 0).</summary>
    public static JsonObject EmptyStudio() => new()
    {
        ["studio_id"] = 0,
        ["studio_name"] = "",
        ["studio_description"] = "",
        ["top_no"] = 1, ["top_color"] = 1, ["body_no"] = 1, ["body_color"] = 1,
        ["sign_kind"] = "L", ["sign_no"] = 1, ["sign_color"] = 1, ["interior_no"] = 1,
        ["sale_count"] = 0,
    };

    private static JsonObject GetCoupon(ApiCall call) =>
        call.Service.Database.Read(sql =>
        {
            var values = ServiceValues.All(sql);
            return sql.Single("SELECT coupon, coupon_charge_at FROM users WHERE mid = $mid", r =>
            {
                var (coupon, chargeAt) = Charged(r.GetInt64(0), r.GetInt64(1), call.Now, values);
                return new JsonObject { ["coupon"] = coupon, ["coupon_charge_at"] = chargeAt };
            }, ("$mid", call.Mid))!;
        });

    /// <summary>
    /// The coupons held at <paramref name="now"/>, counting those whose charge time has passed.
    /// "coupon_charge_at" is the time of the next coupon, 0 while the user holds the most there can be.
    /// </summary>
    public static (long Coupon, long ChargeAt) Charged(long coupon, long chargeAt, long now, ServiceValues values)
    {
        if (chargeAt > 0 && now >= chargeAt && coupon < values.CouponMax)
        {
            // Whole intervals at once: a long-idle account must not loop once per interval.
            var due = Math.Min(values.CouponMax - coupon, 1 + (now - chargeAt) / values.CouponIntervalSeconds);
            coupon += due;
            chargeAt = coupon < values.CouponMax ? chargeAt + due * values.CouponIntervalSeconds : 0;
        }
        if (coupon >= values.CouponMax) chargeAt = 0;
        return (coupon, chargeAt);
    }

    /// <summary>Stores the coupons due (see <see cref="Charged"/>); for paths that then spend or grant one.</summary>
    public static void ChargeCoupons(Sql sql, string mid, long now)
    {
        var values = ServiceValues.All(sql);
        var row = sql.Single("SELECT coupon, coupon_charge_at FROM users WHERE mid = $mid",
            r => new[] { r.GetInt64(0), r.GetInt64(1) }, ("$mid", mid));
        if (row is null) return;
        var (coupon, chargeAt) = Charged(row[0], row[1], now, values);
        if (coupon != row[0] || chargeAt != row[1])
            sql.Execute("UPDATE users SET coupon = $c, coupon_charge_at = $at WHERE mid = $mid",
                ("$c", coupon), ("$at", chargeAt), ("$mid", mid));
    }
}
