/*
 * Drives the coupon code through a hand-moved clock, a fake service and explicit engine steps, so
 * no test waits for real minutes or hours. The widget tests write the coupon count or refill time
 * into World, build a small object tree, run one fixed step and read back visibility and text. The
 * checker tests queue a reply before the step that triggers the request, then step until the
 * answer has landed in World, a dialog or a toast. The fixture, its service rig and its clock are
 * created anew for each test case.
 */
using Lumvex.App.Economy;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Dialogs;
using Lumvex.App.Shell.Users;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Platform;

namespace Lumvex.App.Tests.Economy;

/// <summary>The coupon watch against a fake service, and the coupon widgets on the fixed step.</summary>
public sealed class CouponTests : IDisposable
{
    readonly ServiceRig h = new();
    readonly ManualClock clock = new(new DateTime(2026, 4, 10, 12, 0, 0));
    /// <summary>
    /// Seconds since the Unix epoch on the manual clock, the same scale as couponChargeAt, so
    /// refill times can be written as Now plus or minus an offset.
    /// </summary>
    long Now => (long)(clock.UtcNow - DateTime.UnixEpoch).TotalSeconds;

    sealed class Sale : ICouponManager
    {
        public bool enableBonusCoupon { get; set; }
    }

    public CouponTests()
    {
        ShellTemplates.Register(h.Host.Engine);
        DialogChargeCoupon.Register(h.Host.Engine);
        // Points the engine's clock at the manual one, so that moving clock.UtcNow is what makes a
        // refill fall due.
        Device.Clock = clock;
    }

    public void Dispose()
    {
        h.Dispose();
    }

    void Fixed(int steps = 1) => h.Host.Step(steps, 0.02f);

    /// <summary>
    /// Counts over the whole life of the rig, so an unchanged value after further steps means that
    /// no second request went out.
    /// </summary>
    int Asked => h.Server.Seen.Count(s => s.Uri.AbsolutePath.EndsWith("user/get_coupon"));

    [Theory]
    [InlineData(0, false, "0")]
    [InlineData(1, false, "1")]
    [InlineData(2, true, "2")]
    public void The_count_badge_shows_only_for_more_than_one(int coupons, bool shown, string text)
    {
        World.Of(h.Host.Engine).coupon = coupons;
        var go = new GameObject("Badge");
        var badge = new GameObject("Instance", go);
        var label = badge.AddComponent<Lumvex.Engine.UI.Label>();
        go.AddComponent<CouponCount>(c => { c.instance = badge; c.text = label; });
        Fixed();
        Assert.Equal((shown, text), (badge.ActiveSelf, label.Text));
    }

    [Theory]
    [InlineData(true, 0, false)]
    [InlineData(true, 1, true)]
    [InlineData(false, 3, false)]
    public void The_coupon_order_button_shows_only_on_a_coupon_sale_with_a_coupon_held(bool couponSale, int coupons, bool shown)
    {
        World.Of(h.Host.Engine).coupon = coupons;
        var go = new GameObject("Order");
        var button = new GameObject("Button", go);
        go.AddComponent<CouponOrder>(c => { c.activity = new Sale { enableBonusCoupon = couponSale }; c.instance = button; });
        Fixed();
        Assert.Equal(shown, button.ActiveSelf);
    }

    /// <summary>
    /// Only the remainder under one day is shown: 25 hours is 90000 seconds, which leaves 3600 and
    /// reads 01:00:00. The last case pins that a negative remainder is not clamped to zero but
    /// keeps its sign in the seconds.
    /// </summary>
    [Theory]
    [InlineData(25 * 3600, "01:00:00")]
    [InlineData(3 * 3600 + 25 * 60 + 7, "03:25:07")]
    [InlineData(0, "00:00:00")]
    [InlineData(-1, "00:00:-01")]
    public void The_countdown_drops_whole_days(int left, string text) => Assert.Equal(text, CouponTimer.Text(left));

    [Fact]
    public void The_countdown_shows_while_a_refill_is_pending_on_a_coupon_sale_and_follows_a_new_time()
    {
        var sale = new Sale { enableBonusCoupon = true };
        var go = new GameObject("Timer");
        var shown = new GameObject("Instance", go);
        var label = shown.AddComponent<Lumvex.Engine.UI.Label>();
        var layout = go.AddComponent<Lumvex.Engine.UI.Layout.LayoutElement>();
        go.AddComponent<CouponTimer>(t => { t.activity = sale; t.instance = shown; t.text = label; t.layout = layout; });
        World.Of(h.Host.Engine).couponChargeAt = (int)(Now + 90);
        Fixed();
        Assert.Equal((true, 176f, "00:01:30"), (shown.ActiveSelf, layout.PreferredHeight, label.Text));
        // Changes the time while the widget is already showing, so the label must be read from
        // World again on the next step: 7200 seconds gives 02:00:00.
        World.Of(h.Host.Engine).couponChargeAt = (int)(Now + 7200);
        Fixed();
        Assert.Equal("02:00:00", label.Text);
        sale.enableBonusCoupon = false;
        Fixed();
        Assert.Equal((false, 0f), (shown.ActiveSelf, layout.PreferredHeight));
    }

    [Fact]
    public void A_refill_due_while_closed_is_asked_on_the_first_step_and_a_new_time_shows_no_dialog()
    {
        World.Of(h.Host.Engine).coupon = 0;
        World.Of(h.Host.Engine).couponChargeAt = (int)(Now - 3600);
        // Must be queued before the checker's first step, which sends the request. The assertion
        // after it computes Now again, so the clock may not move in between.
        h.Server.Reply($"{{\"code\":200,\"coupon\":1,\"coupon_charge_at\":{Now + 8 * 3600}}}");
        var checker = CouponChecker.Create(h.Host.Engine);
        Fixed();
        Assert.Equal(1, Asked);
        Assert.True(h.Host.StepUntilRealtime(() => !checker.busy, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal((1, (int)(Now + 8 * 3600)), (World.Of(h.Host.Engine).coupon, World.Of(h.Host.Engine).couponChargeAt));
        Assert.Equal(0, DialogManager.Count(h.Host.Engine));
        Fixed(10);
        Assert.Equal(1, Asked);

        // The last refill: the dialog, and nothing more asked.
        clock.UtcNow = clock.UtcNow.AddHours(8);
        // A charge time of 0 leaves no refill pending, which is why IsWaiting is false at the end.
        h.Server.Reply("{\"code\":200,\"coupon\":3,\"coupon_charge_at\":0}");
        Fixed();
        Assert.True(h.Host.StepUntilRealtime(() => DialogManager.Top(h.Host.Engine) is DialogChargeCoupon, Lumvex.TestSupport.Waits.Limit));
        Assert.False(CouponChecker.IsWaiting(h.Host.Engine));
    }

    [Fact]
    public void A_failed_refill_is_asked_again_a_minute_later()
    {
        World.Of(h.Host.Engine).couponChargeAt = (int)(Now - 1);
        h.Server.Reply("{\"code\":1099,\"status\":\"The service failed\"}");
        var checker = CouponChecker.Create(h.Host.Engine);
        Fixed();
        Assert.True(h.Host.StepUntilRealtime(() => Lumvex.App.Shell.Overlay.ToastManager.Of(h.Host.Engine).list.Count == 1, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(1, Asked);
        // Stops one second short of the retry delay, where five steps must send nothing; the
        // single second added afterwards reaches it exactly.
        clock.UtcNow = clock.UtcNow.AddSeconds(CouponChecker.RetrySeconds - 1);
        Fixed(5);
        Assert.Equal(1, Asked);
        clock.UtcNow = clock.UtcNow.AddSeconds(1);
        h.Server.Reply($"{{\"code\":200,\"coupon\":2,\"coupon_charge_at\":{Now + 3600}}}");
        Fixed();
        Assert.True(h.Host.StepUntilRealtime(() => World.Of(h.Host.Engine).coupon == 2, Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(2, Asked);
    }
}
