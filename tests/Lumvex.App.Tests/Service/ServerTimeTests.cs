/*
 * Checks how an engine's server clock follows the times in service replies and the step time fed
 * to it. The clock holds whole seconds in now and the fraction in time; replies set the seconds,
 * while Update adds step time and carries it over. Most tests push a JSON reply straight through
 * Reply, one separates reading from applying, and the last goes through the fake server. xUnit
 * builds a new instance per test, so each starts on a fresh engine whose clock has no time yet.
 */
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Json;

namespace Lumvex.App.Tests.Service;

public class ServerTimeTests : IDisposable
{
    readonly ServiceRig h = new();

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The zero offset keeps the expected seconds independent of the time zone of the machine
    /// running the tests.
    /// </summary>
    static long Utc(int y, int mo, int d, int hh, int mm, int ss) =>
        new DateTimeOffset(y, mo, d, hh, mm, ss, TimeSpan.Zero).ToUnixTimeSeconds();

    /// <summary>
    /// Reads the reply and applies it to this engine's state in one call, with no request sent.
    /// </summary>
    void Reply(string json) => Replies.Read<Response>(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), JsonValue.Parse(json));

    [Fact]
    public void Clock_starts_on_the_first_dated_reply_and_each_later_reply_sets_it()
    {
        Reply("{\"code\":200}");
        Assert.False(ServerTime.Of(h.Host.Engine).inited);
        // Step time fed before the first dated reply must not count: the fraction expected below
        // is 0, not 0.75.
        ServerTime.Of(h.Host.Engine).Update(0.75f);
        Reply("{\"code\":200,\"server_time\":1700000000}");
        Assert.True(ServerTime.Of(h.Host.Engine).inited);
        Assert.Equal((1700000000L, 0f), (ServerTime.Of(h.Host.Engine).now, ServerTime.Of(h.Host.Engine).time));

        ServerTime.Of(h.Host.Engine).Update(0.5f);
        Reply("{\"code\":200,\"server_time\":1700000100}");
        // A reset leaves the sub-second part counting.
        Assert.Equal((1700000100L, 0.5f), (ServerTime.Of(h.Host.Engine).now, ServerTime.Of(h.Host.Engine).time));
    }

    [Fact]
    public void Reading_a_reply_leaves_the_clock_until_it_is_applied()
    {
        ServerTime.Of(h.Host.Engine).Init(1700000000);
        var r = new Response();
        r.State = Lumvex.App.Shell.AppState.Of(h.Host.Engine);
        r.SetResponse(JsonValue.Parse("{\"code\":200,\"server_time\":1700000500}"));
        // SetResponse only fills the record, so the clock still shows the old second until Apply
        // runs.
        Assert.Equal((1700000500L, 1700000000L), (r.serverTime, ServerTime.Of(h.Host.Engine).now));
        Replies.Apply(h.Host.Engine.GetSystem<Lumvex.App.Shell.AppState>(), r);
        Assert.Equal(1700000500L, ServerTime.Of(h.Host.Engine).now);
    }

    /// <summary>
    /// A missing, null or zero server_time counts as no time at all.
    /// </summary>
    [Theory]
    [InlineData("{\"code\":200}")]
    [InlineData("{\"code\":200,\"server_time\":null}")]
    [InlineData("{\"code\":200,\"server_time\":0}")]
    public void Reply_without_a_time_keeps_the_running_clock(string json)
    {
        ServerTime.Of(h.Host.Engine).Init(1700000000);
        Reply(json);
        Assert.Equal(1700000000L, ServerTime.Of(h.Host.Engine).now);
        Assert.True(ServerTime.Of(h.Host.Engine).inited);
    }

    /// <summary>
    /// The first value is one second before 2000 begins in UTC, the second is the first second of
    /// year 10000, which DateTime cannot hold.
    /// </summary>
    [Theory]
    [InlineData(946684799L)]
    [InlineData(253402300800L)]
    [InlineData(long.MaxValue)]
    public void Reply_outside_the_years_2000_to_9999_is_ignored_and_logged_once(long seconds)
    {
        var warnings = new List<string>();
        // Other tests' clocks warn into the same process-wide log.
        void Listen(LogEntry e) { if (e.Level == LogLevel.Warning && e.Message.Contains("server_time") && e.From(h.Host.Engine)) lock (warnings) warnings.Add(e.Message); }
        Log.Logged += Listen;
        try
        {
            ServerTime.Of(h.Host.Engine).Init(1700000000);
            Reply($"{{\"code\":200,\"server_time\":{seconds}}}");
            // The same refused time comes twice, so a warning per reply would break the limit
            // checked at the end.
            Reply($"{{\"code\":200,\"server_time\":{seconds}}}");
            Assert.Equal(1700000000L, ServerTime.Of(h.Host.Engine).now);
            for (var i = 0; i < 3; i++) ServerTime.Of(h.Host.Engine).Update(1.5f);
            _ = ServerTime.Of(h.Host.Engine).Now;
        }
        finally
        {
            // The log is process-wide and would otherwise keep calling this listener after the
            // test.
            Log.Logged -= Listen;
        }
        Assert.True(warnings.Count <= 1);
    }

    [Fact]
    public void Clock_at_the_last_second_of_9999_stays_readable()
    {
        ServerTime.Of(h.Host.Engine).OnReply(ServerTime.Latest);
        // Uncapped, the first of these steps would carry the clock into year 10000 and Now could
        // not be built.
        for (var i = 0; i < 3; i++) ServerTime.Of(h.Host.Engine).Update(1.5f);
        Assert.Equal(9999, ServerTime.Of(h.Host.Engine).Now.Year);
    }

    [Fact]
    public void Advance_counts_whole_seconds_of_step_time_and_keeps_the_remainder()
    {
        ServerTime.Of(h.Host.Engine).Init(1000);
        // Quarters add up exactly in binary, so the sum is precisely 1 and the fifth step makes
        // 1.25: one second passes and 0.25 stays.
        for (var i = 0; i < 4; i++) ServerTime.Of(h.Host.Engine).Update(0.25f);
        Assert.Equal(1000L, ServerTime.Of(h.Host.Engine).now); // exactly 1 s does not pass 1
        ServerTime.Of(h.Host.Engine).Update(0.25f);
        Assert.Equal((1001L, 0.25f), (ServerTime.Of(h.Host.Engine).now, ServerTime.Of(h.Host.Engine).time));
        ServerTime.Of(h.Host.Engine).Update(3f); // at most one second per step
        Assert.Equal(1002L, ServerTime.Of(h.Host.Engine).now);
    }

    [Fact]
    public void Only_the_advance_across_utc_midnight_sets_the_new_day_flag()
    {
        ServerTime.Of(h.Host.Engine).Init(Utc(2024, 3, 9, 12, 0, 0));
        // This reply jumps over midnight from 9 to 10 March, yet only Update may raise the flag.
        Reply($"{{\"server_time\":{Utc(2024, 3, 10, 12, 0, 0)}}}");
        Assert.False(ServerTime.Of(h.Host.Engine).IsNewDay);

        Reply($"{{\"server_time\":{Utc(2024, 3, 10, 23, 59, 58)}}}");
        // Just over one second, since exactly 1 would not advance: 23:59:58 becomes 23:59:59 here
        // and midnight on the next call.
        ServerTime.Of(h.Host.Engine).Update(1.01f);
        Assert.False(ServerTime.Of(h.Host.Engine).IsNewDay);
        ServerTime.Of(h.Host.Engine).Update(1.01f);
        Assert.Equal(new DateTime(2024, 3, 11, 0, 0, 0), ServerTime.Of(h.Host.Engine).Now);
        Assert.True(ServerTime.Of(h.Host.Engine).IsNewDay);

        // Stays set until its reader clears it.
        Reply($"{{\"server_time\":{Utc(2024, 3, 11, 10, 0, 0)}}}");
        ServerTime.Of(h.Host.Engine).Update(1.01f);
        Assert.True(ServerTime.Of(h.Host.Engine).IsNewDay);
    }

    [Fact]
    public void Fixed_steps_of_the_engine_drive_the_clock()
    {
        ServerTime.Of(h.Host.Engine).Init(50);
        var clock = new GameObject("clock").AddComponent<ClockDriver>();
        // The spare 0.2 s keeps float rounding from deciding whether the second advance happens.
        h.Host.Step(110, 0.02f); // 2.2 s of fixed steps
        Assert.Equal(52L, ServerTime.Of(h.Host.Engine).now);
    }

    sealed class ClockDriver : Component
    {
        protected override void FixedUpdate() => ServerTime.Of(Engine).Update(Time.FixedDeltaTime);
    }

    [Fact]
    public void Accepted_reply_over_the_pipeline_sets_the_clock()
    {
        // Must be queued before sending, because with an empty queue the fake server answers with
        // an undated reply.
        h.Server.Reply("{\"code\":200,\"server_time\":1712345678,\"point\":3}");
        h.Send<ResGetPoints>((ok, err) => new ReqGetPoints().Post(ok, err));
        Assert.Equal((true, 1712345678L), (ServerTime.Of(h.Host.Engine).inited, ServerTime.Of(h.Host.Engine).now));
    }
}
