using System.Globalization;

namespace Lumvex.LocalService.Storage;

/// <summary>Tunable numbers of the service, kept in the table service_values (seeded, editable in the database).</summary>
public sealed class ServiceValues
{
    public int StartMoney { get; init; } = 300;
    public int StartGiftMoney { get; init; }
    public int StartCoupon { get; init; } = 1;
    public int CouponMax { get; init; } = 3;
    public int CouponIntervalSeconds { get; init; } = 8 * 3600;
    public int DailyTouchMax { get; init; } = 10;
    public int MaxGiftCount { get; init; } = 10;
    public int CategoryRange { get; init; } = 5;

    public static readonly IReadOnlyDictionary<string, int> Defaults = new Dictionary<string, int>
    {
        ["start_money"] = 300,
        ["start_gift_money"] = 0,
        ["start_coupon"] = 1,
        ["coupon_max"] = 3,
        ["coupon_interval_seconds"] = 8 * 3600,
        ["daily_touch_max"] = 10,
        ["max_gift_count"] = 10,
        ["category_range"] = 5,
    };

    public static ServiceValues All(Sql sql)
    {
        var map = new Dictionary<string, int>(Defaults);
        foreach (var (key, value) in sql.Query("SELECT key, value FROM service_values", r => (r.GetString(0), r.GetString(1))))
            if (int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number)) map[key] = number;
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
