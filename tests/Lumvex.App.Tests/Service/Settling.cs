using Lumvex.Engine.Hosts;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Service;

internal static class Settling
{
    /// <summary>
    /// The client's limit for a test whose server holds answers back: long past any wait of the test, so a held
    /// request on a loaded machine ends when the test lets it go, not when the client's usual limit runs out.
    /// </summary>
    public static TimeSpan HeldLimit => TimeSpan.FromMinutes(10);

    /// <summary>
    /// Runs frames for <paramref name="seconds"/> of real time and at least as many frames (for what counts on the
    /// frames' own clock), then on until no exchange with the service waits for its reply, beyond the
    /// <paramref name="parked"/> ones a test holds back on purpose, for a few frames in a row: a loaded machine may
    /// take longer than any pause to answer, and a reply's callback may ask again.
    /// </summary>
    public static void Settle(this HeadlessHost host, double seconds, Func<int>? parked = null)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        var frames = (int)Math.Ceiling(seconds / host.FrameTime);
        host.StepUntilRealtime(() => DateTime.UtcNow >= until && frames-- <= 0, TimeSpan.FromSeconds(seconds) + Lumvex.TestSupport.Waits.Limit);
        var quiet = 0;
        host.StepUntilRealtime(() =>
        {
            quiet = HttpService.UnderWay <= (parked?.Invoke() ?? 0) ? quiet + 1 : 0;
            return quiet >= 3;
        }, Lumvex.TestSupport.Waits.Limit);
    }
}
