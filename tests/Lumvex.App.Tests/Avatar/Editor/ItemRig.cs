using System.Net;
using System.Text;
using Lumvex.App.Avatar.ItemPages;
using Lumvex.App.Kit;
using Lumvex.App.Shell.Screens;
using Lumvex.App.Shell;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Avatar.Editor;

/// <summary>A fake service that answers by path (the page sends several requests at once) and keeps what it was sent.</summary>
internal sealed class RoutedServer : HttpMessageHandler
{
    readonly Dictionary<string, Queue<string>> replies = new();
    readonly List<Seen> seen = new();

    public IReadOnlyList<Seen> Seen { get { lock (seen) return seen.ToList(); } }

    public RoutedServer On(string path, string json)
    {
        lock (replies)
        {
            if (!replies.TryGetValue(path, out var q)) replies[path] = q = new Queue<string>();
            q.Enqueue(json);
        }
        return this;
    }

    public List<Seen> To(string path) => Seen.Where(s => s.Uri.AbsolutePath.EndsWith("/" + path, StringComparison.Ordinal)).ToList();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var body = request.Content == null ? [] : await request.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        var type = request.Content?.Headers.TryGetValues("Content-Type", out var v) == true ? string.Join(",", v) : null;
        lock (seen) seen.Add(new Seen(request.Method.Method, request.RequestUri!, type, body));
        // No pictures: a picture read left running when a test's engine goes would hold a decode place.
        if (!request.RequestUri!.AbsolutePath.Contains("/api/", StringComparison.Ordinal))
            return new HttpResponseMessage(HttpStatusCode.NotFound);
        var json = "{\"code\":200}";
        lock (replies)
        {
            foreach (var (path, q) in replies)
                if (request.RequestUri!.AbsolutePath.EndsWith("/api/" + path, StringComparison.Ordinal) && q.Count > 0)
                {
                    // The last answer of a path stays for later asks.
                    json = q.Count > 1 ? q.Dequeue() : q.Peek();
                    break;
                }
        }
        return new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent(json, Encoding.UTF8, "application/json") };
    }
}

/// <summary>The service harness with the shell's and the item screens' templates, over a routed fake service.</summary>
internal sealed class ItemRig : IDisposable
{
    public readonly RoutedServer Server = new();
    public readonly ServiceRig H;

    public ItemRig()
    {
        H = new ServiceRig(http: new HttpService(Server));
        ShellTemplates.Register(H.Host.Engine);
        Lumvex.App.Conversation.CommentScreens.Register(H.Host.Engine);
        ItemScreens.Register(H.Host.Engine);
        Lumvex.App.Economy.ItemSaleDialogs.Register(H.Host.Engine);
        H.Host.Engine.Templates.Register(Lumvex.App.Outfit.DialogItemShare.TemplatePath, Lumvex.App.Outfit.DialogItemShare.BuildTemplate);
        Lumvex.App.Avatar.AvatarTemplates.RegisterDoors(H.Host.Engine);
        // The screens the item pages open.
        ScreenStandIns.Register(H.Host.Engine, "OtherRoom View", "SalesItem View", "ItemGift View", "ItemShare View", "Market View", "Editor View");
        H.SignIn("me", "t1");
        Lumvex.App.Shell.AppState.Of(H.Host.Engine).user.nickname = "Me";
    }

    public void Step(int frames = 1) => H.Host.Step(frames);

    public void Until(Func<bool> condition, string what)
    {
        Assert.True(H.Host.StepUntilRealtime(condition, Lumvex.TestSupport.Waits.Limit), what);
    }

    public void Dispose()
    {
        H.Dispose();
    }
}
