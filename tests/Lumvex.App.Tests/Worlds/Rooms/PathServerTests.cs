namespace Lumvex.App.Tests.Worlds.Rooms;

/// <summary>The tests' path server: holds on one path overlap, and each release lifts only its own.</summary>
public class PathServerTests
{
    const string Visit = "room/visit";

    [Fact]
    public async Task Overlapping_holds_on_one_path_each_keep_their_own_requests_until_released()
    {
        var server = new PathServer().Reply(Visit, "{\"code\":200,\"n\":1}").Reply(Visit, "{\"code\":200,\"n\":2}");
        using var client = new HttpClient(server) { BaseAddress = new Uri("http://svc.test/api/") };
        Task<string> Send() => client.PostAsync(Visit, new StringContent("{}")).ContinueWith(t => t.Result.Content.ReadAsStringAsync()).Unwrap();

        var first = server.Hold(Visit);
        var early = Send();
        await Parked(server, 1, early);
        var second = server.Hold(Visit);

        // The first release lets its own request go; the second hold still keeps the path.
        first();
        Assert.Equal("{\"code\":200,\"n\":1}", await early.WaitAsync(Lumvex.TestSupport.Waits.Limit));
        var late = Send();
        await Parked(server, 1, late);

        second();
        Assert.Equal("{\"code\":200,\"n\":2}", await late.WaitAsync(Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(0, server.Parked);
        // Nothing holds the path now: the next answer comes at once.
        Assert.Equal("{\"code\":200}", await Send().WaitAsync(Lumvex.TestSupport.Waits.Limit));
        Assert.Equal(3, server.Answered(Visit));
    }

    // Waits until the request is parked on a hold, failing if it is answered instead.
    static async Task Parked(PathServer server, int count, Task request)
    {
        var end = DateTime.UtcNow + Lumvex.TestSupport.Waits.Limit;
        while (server.Parked != count && !request.IsCompleted && DateTime.UtcNow < end) await Task.Delay(5);
        Assert.False(request.IsCompleted, "the request was answered through a hold");
        Assert.Equal(count, server.Parked);
    }
}
