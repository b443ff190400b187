/*
 * Supplies the service's whole-number settings, with built-in defaults behind the service_values
 * table. Value looks up one key with its own query, while All reads the whole table once and
 * returns a typed snapshot. Neither caches, so a later call sees edited rows but a snapshot
 * already returned does not. Keys without a property can be read only through Value.
 */
using System.Globalization;

namespace Lumvex.LocalService.Storage;

/// <summary>Tunable numbers of the service, kept in the table service_values (seeded, editable in the database).</summary>
public sealed class ServiceValues
{
    /// <summary>
    /// These initialisers matter only for an instance built without All, which sets each property
    /// itself. They repeat numbers in Defaults, so change both together.
    /// </summary>
    public int StartMoney { get; init; } = 300;
    public int StartGiftMoney { get; init; }
    public int StartCoupon { get; init; } = 1;
    public int CouponMax { get; init; } = 3;
    public int CouponIntervalSeconds { get; init; } = 8 * 3600;
    public int DailyTouchMax { get; init; } = 10;
    public int MaxGiftCount { get; init; } = 10;
    public int CategoryRange { get; init; } = 6;

    /// <summary>
    /// All indexes its eight keys directly, so dropping one of those here makes it throw when the
    /// table has no readable row for it.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> Defaults = new Dictionary<string, int>
    {
        ["start_money"] = 300,
        ["start_gift_money"] = 0,
        ["start_coupon"] = 1,
        ["coupon_max"] = 3,
        ["coupon_interval_seconds"] = 8 * 3600,
        ["daily_touch_max"] = 10,
        ["max_gift_count"] = 10,
        ["category_range"] = 6,
        // Follows, rooms, market and gachas: read with Value.
        ["daily_gift_money"] = 10,
        // 1: a new account is given followers, follows and touches by the sample people.
        ["welcome_people"] = 1,
        ["send_money"] = 1,
        ["touch_reward_money"] = 5,
        ["touch_host_money"] = 3,
        ["coupon_bonus"] = 10,
        ["gacha_min_itemset_count"] = 5,
        ["gacha_max_itemset_count"] = 10,
        ["gacha_max_rare_percent"] = 30,
        ["gacha_max_super_percent"] = 20,
        ["gacha_normal_weight"] = 70,
        ["gacha_rare_weight"] = 25,
        ["gacha_super_weight"] = 5,
        ["gacha_min_price"] = 10,
        ["gacha_max_price"] = 1000,
        ["gacha_min_image_type"] = 1,
        ["gacha_max_image_type"] = 4,
        ["gacha_first_discount_percent"] = 50,
        ["gacha_second_discount_percent"] = 30,
        ["gacha_third_discount_percent"] = 10,
    };

    /// <summary>One value by key, its default when the table has none or an unreadable one.</summary>
    public static int Value(Sql sql, string key)
    {
        var text = sql.Scalar<string>("SELECT value FROM service_values WHERE key = $k", ("$k", key));
        // Surrounding spaces and a sign are accepted; "1.5" or a number beyond int falls through
        // to the default.
        if (text != null && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) return number;
        return Defaults.TryGetValue(key, out var d) ? d : throw new KeyNotFoundException(key);
    }

    public static ServiceValues All(Sql sql)
    {
        // A copy, since the loop below overwrites entries and Defaults is shared.
        var map = new Dictionary<string, int>(Defaults);
        foreach (var (key, value) in sql.Query("SELECT key, value FROM service_values", r => (r.GetString(0), r.GetString(1))))
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) map[key] = number;
        // Only the coupon interval is bounded: 0 or -60 becomes 1 here, while Value returns the
        // stored number.
        return new ServiceValues
        {
            StartMoney = map["start_money"],
            StartGiftMoney = map["start_gift_money"],
            StartCoupon = map["start_coupon"],
            CouponMax = map["coupon_max"],
            CouponIntervalSeconds = Math.Max(1, map["coupon_interval_seconds"]),
            DailyTouchMax = map["daily_touch_max"],
            MaxGiftCount = map["max_gift_count"],
            CategoryRange = map["category_range"],
        };
    }
}
