using Lumvex.App.Shell;
using Lumvex.Engine;

namespace Lumvex.App.Economy;

/// <summary>The coupon checker; what the notifications need of it: whether a coupon grant is pending.</summary>
public sealed partial class CouponChecker : Component
{
    public static bool IsWaiting() => World.app.couponChargeAt > 0;
}
