/*
 * Checks two different costs in turn: bytes allocated by steady widgets, then time spent on frames
 * of a result dialog. Run fixes the clock and the wallet's values before building the widgets,
 * warms them up, and reads the thread's allocation counter around 600 frames. It then switches
 * that canvas off and plays the dialog three times, timing the last two. The exit code is 0 only
 * if both checks hold. Device.Clock is static, so Run puts a system clock back before it returns.
 */
using System.Diagnostics;
using Lumvex.App.Avatar;
using Lumvex.App.Economy;
using Lumvex.App.Shell;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Platform;
using Lumvex.Engine.UI;
using Lumvex.App.Service.Api.Items;

namespace Lumvex.Benchmarks;

/// <summary>
/// The wallet's widgets and the super rare result, headless, against fixed bounds:
///   dotnet run -c Release --project bench/Lumvex.Benchmarks -- --wallet
/// The balance widget and the coupon badge, order button and countdown allocate nothing a frame while their
/// values stay (0 B), and a frame of the super rare dialog, confetti flying, takes at most 2 ms (95th percentile).
/// </summary>
public static class WalletBench
{
    /// <summary>
    /// Stands in for the coupon manager that the order button and the timer read, with the bonus
    /// coupon always enabled.
    /// </summary>
    sealed class Sale : ICouponManager
    {
        public bool enableBonusCoupon => true;
    }

    public static int Run()
    {
        using var host = Scenes.Host();
        var engine = host.Engine;
        Lumvex.App.Shell.AppState.Of(engine).Settings = new MemoryPrefs();
        // The widgets start from the same time on every run rather than from the machine's clock,
        // which keeps their values repeatable.
        Device.Clock = new ManualClock(new DateTime(2026, 4, 10, 12, 0, 0));
        ShellTemplates.Register(engine);
        WalletTemplates.Register(engine);
        World.Of(host.Engine).acorn = 12345;
        World.Of(host.Engine).coupon = 2;
        World.Of(host.Engine).couponChargeAt = 1775822400 + 3600;

        var canvas = Ui.Canvas();
        AcornMenu.Build(canvas.GameObject);
        var sale = new Sale();
        var widgets = new GameObject("Coupons", canvas.GameObject);
        Widget<CouponCount>(widgets, (c, i, l) => { c.instance = i; c.text = l; });
        Widget<CouponOrder>(widgets, (c, i, _) => { c.activity = sale; c.instance = i; });
        Widget<CouponTimer>(widgets, (c, i, l) => { c.activity = sale; c.instance = i; c.text = l; });
        // Ten seconds of uncounted frames, so one-time allocations from first use fall before the
        // counter is read.
        for (var i = 0; i < 600; i++) host.Step(1, 1 / 60f);
        // Counts this thread only; memory allocated on other threads does not show up here.
        var before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        for (var i = 0; i < frames; i++) host.Step(1, 1 / 60f);
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        // One allocation anywhere in the 600 frames is enough to fail. A single 24-byte object
        // gives 0.04 B a frame, which prints as 0.0 but still reads OVER.
        var ok = bytes <= 0;
        Console.WriteLine($"  {"balance and coupon widgets, values steady",-60} {bytes,8:0.0} B/frame  bound 0 B  {(ok ? "within" : "OVER")}");
        // Switched off so that the widgets measured above take no part in the dialog's frames.
        canvas.GameObject.SetActive(false);

        var times = new List<double>();
        var sw = new Stopwatch();
        for (var round = 0; round < 3; round++)
        {
            var d = DialogSRGet.Show(new GachaData { name = "Spring Picnic", discountPrice = 90, playCount = 1 },
                new ItemSetData { name = "Strawberry Cardigan" }, true, null, null);
            // Through the whole animation and two seconds of confetti after it.
            for (var i = 0; i < 12 * 60; i++)
            {
                sw.Restart();
                host.Step(1, 1 / 60f);
                // Round 0 only warms the code up. The other two rounds give 2 * 720 = 1440
                // samples, so p95 below is index 1368.
                if (round > 0) times.Add(sw.Elapsed.TotalMilliseconds);
            }
            d.OnClickClose();
            // Half a second untimed, so closing one dialog does not weigh on the first samples of
            // the next.
            for (var i = 0; i < 30; i++) host.Step(1, 1 / 60f);
        }
        times.Sort();
        var p95 = times[(int)(times.Count * 0.95)];
        // Unlike the median and the worst frame, which are only printed, p95 decides here.
        var frameOk = p95 <= 2.0;
        Console.WriteLine($"  {"super rare result dialog with confetti, a frame",-60} median {times[times.Count / 2],6:0.000} ms  p95 {p95,6:0.000} ms  worst {times[^1],6:0.000} ms  bound 2.0 ms  {(frameOk ? "within" : "OVER")}");
        Device.Clock = new SystemClock();
        return ok && frameOk ? 0 : 1;
    }

    /// <summary>
    /// Builds an object named after T with an "Instance" child that carries the label, and hands
    /// both to set from AddComponent's callback. Each widget gets a child of its own, so showing or
    /// hiding one leaves the others alone.
    /// </summary>
    static void Widget<T>(GameObject parent, Action<T, GameObject, Label> set) where T : Component, new()
    {
        var go = new GameObject(typeof(T).Name, parent);
        var instance = new GameObject("Instance", go);
        var label = instance.AddComponent<Label>(l => l.Text = "0");
        go.AddComponent<T>(c => set(c, instance, label));
    }
}
