using System.Collections;
using System.Net;
using System.Text;
using Lumvex.App.Service;
using Lumvex.App.Shell.Users;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Net;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Tests.Service;

using Lumvex.App.Shell;

internal sealed class Runner : Component { }

/// <summary>One request as the fake server saw it.</summary>
internal sealed record Seen(string Method, Uri Uri, string? ContentType, byte[] Body)
{
    public string Text => Encoding.UTF8.GetString(Body);
    public string PathAndQuery => Uri.PathAndQuery;
}

/// <summary>Answers every request with the next canned reply and keeps what it was sent.</summary>
internal sealed class FakeServer : HttpMessageHandler
{
    readonly Queue<(HttpStatusCode Status, string Body)> replies = new();
    readonly List<Seen> seen = new();

    public IReadOnlyList<Seen> Seen { get { lock (seen) return seen.ToList(); } }

    /// <summary>While set, replies wait until it is completed.</summary>
    public TaskCompletionSource? Gate;

    public FakeServer Reply(string json, HttpStatusCode status = HttpStatusCode.OK)
    {
        lock (replies) replies.Enqueue((status, json));
        return this;
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var body = request.Content == null ? [] : await request.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
        var type = request.Content?.Headers.TryGetValues("Content-Type", out var v) == true ? string.Join(",", v) : null;
        lock (seen) seen.Add(new Seen(request.Method.Method, request.RequestUri!, type, body));
        if (Gate is { } gate) await gate.Task.WaitAsync(cancel).ConfigureAwait(false);
        (HttpStatusCode Status, string Body) next;
        lock (replies) next = replies.Count > 0 ? replies.Dequeue() : (HttpStatusCode.OK, "{\"code\":200}");
        return new HttpResponseMessage(next.Status) { Content = new StringContent(next.Body, Encoding.UTF8, "application/json") };
    }
}

/// <summary>
/// A headless engine of its own, so a clean clock, world and tables, with a runner, a fake or real service, an
/// empty settings store and an account to sign in.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    public readonly HeadlessHost Host = new();
    public readonly Runner Runner;
    public readonly FakeServer Server = new();
    public readonly MemoryPrefs Store = new();
    readonly List<LogEntry> logs = new();

    public ServiceRig(string domain = "http://svc.test/", HttpService? http = null)
    {
        Runner = new GameObject("runner").AddComponent<Runner>();
        NetworkManager.Of(Host.Engine).SetUrl(domain, "http://img.test/");
        NetworkManager.Of(Host.Engine).Http = http ?? new HttpService(Server);
        Lumvex.App.Shell.AppState.Of(Host.Engine).Settings = Store;
        Lumvex.App.Shell.AppState.Of(Host.Engine).account = new Account(Store);
        Lumvex.App.Shell.AppState.Of(Host.Engine).user = new AppUser();
        Log.Logged += OnLog;
    }

    // Other tests' engines log into the same process-wide log: only this engine's lines and the workers' count.
    void OnLog(LogEntry e)
    {
        if (!e.From(Host.Engine)) return;
        lock (logs) logs.Add(e);
    }

    public IReadOnlyList<LogEntry> Logs { get { lock (logs) return logs.ToList(); } }

    public void SignIn(string mid, string token) => Lumvex.App.Shell.AppState.Of(Host.Engine).account.SaveToken(mid, token);

    /// <summary>
    /// Adds the app object, signs in, and steps until the app's text table has come in: the table is read on a
    /// worker, which a busy machine may keep waiting, and a screen shown before then shows its text keys.
    /// </summary>
    public void StartApp(string mid, string token)
    {
        new GameObject("App").AddComponent<App>();
        SignIn(mid, token);
        Assert.True(Host.StepUntilRealtime(() => Lumvex.App.Shell.Text.StringManager.Of(Host.Engine).Texts.Count > 0, Lumvex.TestSupport.Waits.Limit),
            "the app's text table did not load");
    }

    /// <summary>Starts a send on the runner and steps until it has finished.</summary>
    public TaskHandle Run(IEnumerator send, int maxFrames = 200)
    {
        var h = Runner.StartTask(send);
        Host.StepUntil(() => !h.IsRunning, maxFrames);
        Assert.False(h.IsRunning, "send did not finish");
        return h;
    }

    /// <summary>Sends and returns the outcome: the reply record or the error text.</summary>
    public (T? Reply, string? Error, bool Failed) Send<T>(Func<Action<T>, Action<string?>, IEnumerator> start, int maxFrames = 200)
        where T : Response
    {
        T? ok = null;
        string? error = null;
        var failed = false;
        Run(start(r => ok = r, e => { error = e; failed = true; }), maxFrames);
        return (ok, error, failed);
    }

    public void Dispose()
    {
        Log.Logged -= OnLog;
        Host.Dispose();
    }
}

/// <summary>One part of a multipart body as sent.</summary>
internal sealed record SentPart(string Name, string? FileName, string? ContentType, byte[] Data);

internal static class Multipart
{
    /// <summary>Splits a multipart/form-data body into its parts, in order.</summary>
    public static List<SentPart> Parse(Seen seen)
    {
        Assert.NotNull(seen.ContentType);
        Assert.StartsWith("multipart/form-data", seen.ContentType);
        var boundary = seen.ContentType!.Split("boundary=")[1].Trim('"');
        var text = Encoding.Latin1.GetString(seen.Body);
        var parts = new List<SentPart>();
        foreach (var chunk in text.Split("--" + boundary))
        {
            if (chunk.StartsWith("--") || chunk.Trim().Length == 0) continue;
            var body = chunk.TrimStart('\r', '\n');
            var split = body.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            var head = body[..split];
            var data = body[(split + 4)..];
            if (data.EndsWith("\r\n")) data = data[..^2];
            string? Attr(string name)
            {
                var at = head.IndexOf(name + "=\"", StringComparison.Ordinal);
                if (at < 0) return null;
                at += name.Length + 2;
                return head[at..head.IndexOf('"', at)];
            }
            string? type = null;
            foreach (var line in head.Split("\r\n"))
                if (line.StartsWith("Content-Type:", StringComparison.OrdinalIgnoreCase)) type = line[13..].Trim();
            parts.Add(new SentPart(Attr("name")!, Attr("filename"), type, Encoding.Latin1.GetBytes(data)));
        }
        return parts;
    }
}
