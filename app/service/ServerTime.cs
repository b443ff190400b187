namespace Lumvex.App.Service;

/// <summary>
/// The app's clock in the server's Unix seconds. The first dated reply starts it, every later one sets it,
/// and the fixed step moves it on a second at a time in between, which is how the app sees the server's
/// calendar day change.
/// </summary>
public static class ServerTime
{
    /// <summary>The clock of the app <paramref name="engine"/> runs (one per <see cref="Shell.AppState"/>).</summary>
    public static ServerClock Of(Lumvex.Engine.Engine engine) => Of(engine.GetSystem<Shell.AppState>());

    public static ServerClock Of(Shell.AppState state) => state.Part<ServerClock>();

    /// <summary>2000-01-01 and the last second of 9999 in Unix seconds.</summary>
    public const long Earliest = ServerClock.Earliest, Latest = ServerClock.Latest;
}

/// <summary>The server clock of one running app; <see cref="ServerTime.Of(Lumvex.Engine.Engine)"/> reaches an engine's.</summary>
public sealed class ServerClock
{
    public bool inited;
    public long now;
    public float time;
    public bool IsNewDay;

    public DateTime Now => DateTime.UnixEpoch.AddSeconds(now);

    public const long Earliest = 946684800, Latest = 253402300799;

    bool outOfRangeLogged;

    public void Init(long seconds)
    {
        inited = true;
        time = 0;
        now = seconds;
    }

    public void Update(float stepSeconds)
    {
        time += stepSeconds;
        if (!(time > 1f)) return;
        time -= 1f;
        if (now >= Latest) return;
        var day = Now.Day;
        now++;
        if (Now.Day != day) IsNewDay = true;
    }

    /// <summary>
    /// What a reply's "server_time" does: the first positive value starts the clock, later ones set the
    /// seconds. A reply without a usable time leaves the clock alone, so a bare error reply cannot throw
    /// the calendar back to 1970.
    /// </summary>
    public void OnReply(long serverTime)
    {
        if (serverTime <= 0) return;
        if (serverTime < Earliest || serverTime > Latest)
        {
            // Out of the calendar's range the clock would throw on every step; one line is enough.
            if (!outOfRangeLogged) Lumvex.Engine.Core.Log.Warning($"server_time {serverTime} is outside the years 2000 to 9999; ignored");
            outOfRangeLogged = true;
            return;
        }
        if (!inited) Init(serverTime);
        else now = serverTime;
    }
}
