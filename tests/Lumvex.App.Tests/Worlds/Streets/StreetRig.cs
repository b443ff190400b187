using System.Globalization;
using System.Numerics;
using System.Text;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.App.Worlds.Streets;
using Lumvex.App.Worlds.Studios;
using Lumvex.App.Worlds;
using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.App.Service.Api;

namespace Lumvex.App.Tests.Worlds.Streets;

/// <summary>
/// A signed-in headless app with the shell, the studio drawing and the street and studio screens, answering
/// the service from canned replies.
/// </summary>
/// <summary>Answers the API's posts from a queue of canned replies; pictures are not found.</summary>
internal sealed class ApiServer : HttpMessageHandler
{
    readonly Queue<string> replies = new();
    readonly List<string> seen = new();

    public IReadOnlyList<string> Seen { get { lock (seen) return seen.ToList(); } }

    public void Reply(string json)
    {
        lock (replies) replies.Enqueue(json);
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        if (request.Method != HttpMethod.Post || !request.RequestUri!.AbsolutePath.Contains("/api/"))
            return new HttpResponseMessage(System.Net.HttpStatusCode.NotFound);
        var body = request.Content == null ? "" : await request.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        lock (seen) seen.Add(request.RequestUri.AbsolutePath + " " + body);
        string next;
        lock (replies) next = replies.Count > 0 ? replies.Dequeue() : "{\"code\":200}";
        return new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StringContent(next, Encoding.UTF8, "application/json") };
    }
}

internal sealed class StreetRig : IDisposable
{
    public const string Me = "me-0001";
    public readonly ApiServer Server = new();
    public readonly ServiceRig H;
    public readonly List<string> Pushed = new();

    public StreetRig()
    {
        H = new ServiceRig(http: new HttpService(Server));
        ShellHooks.Of(H.Host.Engine).CanvasSize = () => new Vector2(750, 1334);
        ShellTemplates.Register(H.Host.Engine);
        StudioLook.Register(H.Host.Engine);
        StreetTemplates.Register(H.Host.Engine);
        Lumvex.App.Economy.StudioSalePanelsHandOver.Register(H.Host.Engine);
        Lumvex.App.Outfit.StudioOutfitsHandOver.Register(H.Host.Engine);
        StudioViewTemplates.Register(H.Host.Engine);
        Lumvex.App.Avatar.UserAvatarView.Register(H.Host.Engine);
        foreach (var screen in new[] { "OtherRoom View", "Codi View", "Point View", "Market View" })
            Lumvex.App.Tests.PlaceholderScreen.RegisterIfMissing(H.Host.Engine, screen);
        H.SignIn(Me, "token");
        StudioManager.Of(H.Host.Engine).Clear();
        StudioActivity.OwnerAvatarOf(H.Host.Engine).Build = (_, _, done) => Done(done);
        Building.DiceOf(H.Host.Engine).Dice = () => new Random(7);
        Floor.ClockOf(H.Host.Engine).Now = () => 2_000_000;
    }

    static System.Collections.IEnumerator Done(Action done)
    {
        done();
        yield break;
    }

    public Engine.Engine Engine => H.Host.Engine;

    public void Step(int frames = 1) => H.Host.Step(frames);

    /// <summary>
    /// A floor showing <paramref name="data"/>, once its owner's picture load has ended: a load left waiting on
    /// frames that never come would hold the test runner's wait for posted work for ever.
    /// </summary>
    public Floor NewFloor(StudioWithUserData data)
    {
        var floor = Engine.Templates.Instantiate<Floor>(StreetTemplates.FloorPath);
        floor.data = data;
        Assert.True(H.Host.StepUntilRealtime(() => floor.avatar == null || floor.avatar.worker.isDone, Lumvex.TestSupport.Waits.Limit),
            "the owner's picture did not settle");
        return floor;
    }

    public void Seconds(float s) => H.Host.Step((int)MathF.Ceiling(s * 60) + 1);

    /// <summary>A page reply of <paramref name="count"/> studios numbered from <paramref name="first"/>.</summary>
    public static string Page(int page, int count, int first = 1, long submitted = 1_000_000)
    {
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"{{\"code\":200,\"page\":{page},\"count\":{count},\"studio_list\":[");
        for (var i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            var id = first + i;
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"studio\":{{\"studio_id\":{id},\"studio_name\":\"Studio {id}\",\"top_no\":1,\"top_color\":1,\"body_no\":1,\"body_color\":1,\"sign_kind\":\"L\",\"sign_no\":1,\"sign_color\":1,\"interior_no\":1}},");
            sb.Append(CultureInfo.InvariantCulture,
                $"\"user\":{{\"mid\":\"owner-{id}\",\"nickname\":\"Owner {id}\",\"is_following\":0,\"follower_count\":{id * 10},\"profile_folder_path\":\"\"}},\"latest_submitted_at\":{submitted}}}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>Opens the street on its first reply and lets it settle.</summary>
    public StreetActivity OpenStreet(string firstReply)
    {
        Server.Reply(firstReply);
        var s = (StreetActivity)ActivityManager.Push(StreetActivity.Key.Name)!;
        Until(() => s.streetList.Count > 0 || s.errorView!.ActiveSelf);
        Seconds(0.5f);
        return s;
    }

    /// <summary>Frames, a millisecond apart so replies come in, until the condition holds (at least the frames given, at most the wait limit).</summary>
    public void Until(Func<bool> condition, int max = 3000)
    {
        var deadline = DateTime.UtcNow.Add(Lumvex.TestSupport.Waits.Limit);
        for (var i = 0; (i < max || DateTime.UtcNow < deadline) && !condition(); i++)
        {
            Step();
            Thread.Sleep(1);
        }
        Assert.True(condition(), "the condition did not hold");
    }

    public string LastBody => Server.Seen[^1];

    public void Dispose()
    {
        StudioManager.Of(H.Host.Engine).Clear();
        H.Dispose();
    }
}
