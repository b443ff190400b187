namespace Lumvex.App.Service;

/// <summary>
/// The app's clock in the server's Unix seconds. The first dated reply starts it, every later one sets it,
/// and the fixed step moves it on a second at a time in between, which is how the app sees the server's
/// calendar day change.
/// </summary>
public static class ServerTime
{
    /// <summary>The running app's clock (one per <see cref="Shell.AppState"/>).</summary>
    public static ServerClock Clock => Shell.AppState.Current.Part<ServerClock>();

    static ServerClock Read => Shell.AppState.Reading(nameof(ServerTime)).Part<ServerClock>();

    /// <summary>Started by a dated reply; never goes back to false.</summary>
    public static bool inited { get => Read.inited; set => Clock.inited = value; }

    /// <summary>Server time in Unix seconds.</summary>
    public static long now { get => Read.now; set => Clock.now = value; }

    /// <summary>Summed step time not yet counted into <see cref="now"/>.</summary>
    public static float time { get => Read.time; set => Clock.time = value; }

    /// <summary>Set when the one-second advance crosses UTC midnight; only its reader clears it.</summary>
    public static bool IsNewDay { get => Read.IsNewDay; set => Clock.IsNewDay = value; }

    /// <summary>The server's UTC calendar time.</summary>
    public static DateTime Now => Read.Now;

    /// <summary>2000-01-01 and the last second of 9999 in Unix seconds.</summary>
    public const long Earliest = ServerClock.Earliest, Latest = ServerClock.Latest;

    public static void Init(long seconds) => Clock.Init(seconds);

    /// <summary>Advances by the engine's fixed step; the app object calls it on every fixed step.</summary>
    public static void Update() => Clock.Update(Lumvex.Engine.Core.Time.FixedDeltaTime);

    public static void Update(float stepSeconds) => Clock.Update(stepSeconds);

    /// <inheritdoc cref="ServerClock.OnReply"/>
    public static void OnReply(long serverTime) => Clock.OnReply(serverTime);
}

/// <summary>The server clock of one running app; <see cref="ServerTime"/> reaches the current one.</summary>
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
