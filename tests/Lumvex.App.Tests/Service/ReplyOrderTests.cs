using System.Net;
using System.Text;
using Lumvex.App.Service.Api;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Service;

/// <summary>Holds every request until the test answers it, so replies can come back in any order.</summary>
internal sealed class HeldServer : HttpMessageHandler
{
    readonly List<TaskCompletionSource<string>> held = new();

    public int Count { get { lock (held) return held.Count; } }

    /// <summary>Answers the request that arrived <paramref name="index"/>-th (from 0).</summary>
    public void Answer(int index, string json)
    {
        lock (held) held[index].SetResult(json);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var answer = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        lock (held) held.Add(answer);
        var json = await answer.Task.WaitAsync(cancel).ConfigureAwait(false);
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
    }
}

public class ReplyOrderTests : IDisposable
{
    const long T = 1_800_000_000;
    readonly HeldServer server = new();
    readonly ServiceRig h;

    public ReplyOrderTests() => h = new ServiceRig(http: new HttpService(server));

    public void Dispose() => h.Dispose();

    static string Money(long? time, int money) =>
        time is { } t ? $"{{\"code\":200,\"server_time\":{t},\"money\":{money}}}" : $"{{\"code\":200,\"money\":{money}}}";

    /// <summary>
    /// Sends two acorn collects, the first one first, answers them as told and steps until both callbacks ran.
    /// </summary>
    void Race(string firstSent, string secondSent, bool secondAnsweredFirst)
    {
        h.SignIn("m-1", "t");
        var done = 0;
        void Ok(ResRecvSocialMoney _) => done++;
        h.Runner.StartTask(new ReqRecvSocialMoney { messageId = 1 }.Post<ResRecvSocialMoney>(Ok, e => Assert.Fail(e)));
        h.Runner.StartTask(new ReqRecvSocialMoney { messageId = 2 }.Post<ResRecvSocialMoney>(Ok, e => Assert.Fail(e)));
        Assert.True(h.Host.StepUntilRealtime(() => server.Count == 2, TimeSpan.FromSeconds(60)), "both requests reach the service");
        var order = secondAnsweredFirst ? new[] { (1, secondSent), (0, firstSent) } : new[] { (0, firstSent), (1, secondSent) };
        var expected = 0;
        foreach (var (index, json) in order)
        {
            server.Answer(index, json);
            expected++;
            Assert.True(h.Host.StepUntilRealtime(() => done == expected, TimeSpan.FromSeconds(60)), "the reply reaches its callback");
        }
    }

    [Theory]
    // The later-sent request's reply comes in first and carries the newer time: the older one that follows is
    // too late to say anything.
    [InlineData(T + 10, 100, T + 100, 200, true, 200, T + 100)]
    // Both in one second: the order of sending tells.
    [InlineData(T + 50, 100, T + 50, 200, true, 200, T + 50)]
    // An undated reply is placed by the order of sending.
    [InlineData(null, 100, T + 50, 200, true, 200, T + 50)]
    // The service answered the first-sent request later (its time is newer): it is the newer word.
    [InlineData(T + 100, 100, T + 10, 200, true, 100, T + 100)]
    // In order: each reply applies, the last one stands.
    [InlineData(T + 10, 100, T + 100, 200, false, 200, T + 100)]
    [InlineData(T + 50, 100, T + 50, 200, false, 200, T + 50)]
    public void A_reply_older_than_the_one_applied_moves_neither_clock_nor_balance_back(
        long? firstTime, int firstMoney, long? secondTime, int secondMoney, bool secondAnsweredFirst, int acorn, long clock)
    {
        Race(Money(firstTime, firstMoney), Money(secondTime, secondMoney), secondAnsweredFirst);
        Assert.Equal((acorn, clock), (World.Of(h.Host.Engine).acorn, ServerTime.Of(h.Host.Engine).now));
    }

    [Fact]
    public void A_time_the_clock_refuses_does_not_hold_back_the_replies_after_it()
    {
        Race(Money(253402300800, 100), Money(T + 5, 200), secondAnsweredFirst: false);
        Assert.Equal((200, T + 5), (World.Of(h.Host.Engine).acorn, ServerTime.Of(h.Host.Engine).now));
    }
}
