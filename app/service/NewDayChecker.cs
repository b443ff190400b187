namespace Lumvex.App.Service;

/// <summary>
/// Refreshes the daily values once the server clock has crossed midnight; screens call it whenever they
/// come back to the front. No busy veil.
/// </summary>
public sealed class NewDayChecker
{
    /// <summary>The calling screen's component; the request runs on it.</summary>
    public Component? runner;

    public void Check()
    {
        if (runner == null) return;
        var clock = ServerTime.Of(runner.Engine);
        if (!clock.IsNewDay) return;
        clock.IsNewDay = false;
        runner.StartTask(new ReqGetInfo { isAppStartUp = false }.Post<ResGetInfo>(
            res => res.ApplyNewDay(),
            err =>
            {
                Log.Error(err ?? "new-day refresh failed");
                // Set again so the next screen to come back retries, not only after the next midnight.
                clock.IsNewDay = true;
            }));
    }
}
