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

        return call.Service.Database.Write(sql =>
        {
            sql.Execute("""
                UPDATE users SET
                    device_id = CASE WHEN $device = '' THEN device_id ELSE $device END,
                    country_code = CASE WHEN $country = '' THEN country_code ELSE $country END,
                    daily_touch_count = CASE WHEN daily_touch_day = $today THEN daily_touch_count ELSE 0 END,
                    daily_touch_day = $today
                WHERE mid = $mid
                """, ("$device", deviceId), ("$country", country), ("$today", today), ("$mid", call.Mid));
            ChargeCoupons(sql, call.Mid, call.Now);
            SocialApi.RefillGiftMoney(sql, call.Mid, call.Now);
            var values = ServiceValues.All(sql);
            return sql.Single("SELECT * FROM users WHERE mid = $mid", r => new JsonObject
            {
                ["nickname"] = r.Text("nickname"),
                ["description"] = r.Text("description"),
                ["is_guest"] = r.Int("is_guest"),
                ["money"] = r.Int("money"),
                ["gift_money"] = r.Int("gift_money"),
                ["daily_touch_max"] = values.DailyTouchMax,
                ["daily_touch_count"] = r.Int("daily_touch_count"),
                ["profile_folder_path"] = r.Text("profile_folder_path"),
                ["follower_count"] = SocialApi.FollowerCount(sql, call.Mid),
                ["gender"] = r.Text("gender"),
                ["studio"] = StudioApi.StudioOf(sql, call.Mid),
                ["sale_count"] = MarketApi.SaleCount(sql, call.Mid),
                ["coupon"] = r.Int("coupon"),
                ["coupon_charge_at"] = r.Long("coupon_charge_at"),
                ["latest_sale_id"] = 0,
                ["max_gift_count"] = values.MaxGiftCount,
            }, ("$mid", call.Mid))!;
        });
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
        call.Service.Database.Write(sql =>
        {
            ChargeCoupons(sql, call.Mid, call.Now);
            return sql.Single("SELECT coupon, coupon_charge_at FROM users WHERE mid = $mid", r => new JsonObject
            {
                ["coupon"] = r.GetInt32(0),
                ["coupon_charge_at"] = r.GetInt64(1),
            }, ("$mid", call.Mid))!;
        });

    /// <summary>
    /// Adds the coupons whose charge time has passed. "coupon_charge_at" is the time of the next coupon,
    /// 0 while the user holds the most coupons there can be.
    /// </summary>
    public static void ChargeCoupons(Sql sql, string mid, long now)
    {
        var values = ServiceValues.All(sql);
        var row = sql.Single("SELECT coupon, coupon_charge_at FROM users WHERE mid = $mid",
            r => new[] { r.GetInt64(0), r.GetInt64(1) }, ("$mid", mid));
        if (row is null) return;
        long coupon = row[0], chargeAt = row[1];
        var changed = false;
        while (chargeAt > 0 && now >= chargeAt && coupon < values.CouponMax)
        {
            coupon++;
            chargeAt = coupon < values.CouponMax ? chargeAt + values.CouponIntervalSeconds : 0;
            changed = true;
        }
        if (coupon >= values.CouponMax && chargeAt != 0) { chargeAt = 0; changed = true; }
        if (changed)
            sql.Execute("UPDATE users SET coupon = $c, coupon_charge_at = $at WHERE mid = $mid",
                ("$c", coupon), ("$at", chargeAt), ("$mid", mid));
    }
}
