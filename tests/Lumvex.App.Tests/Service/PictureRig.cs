using Lumvex.App.Service;
using Lumvex.App.Tests.Service;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Media;
using Lumvex.Engine.Net;
using Lumvex.Engine.UI;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service;

/// <summary>One GET as the network saw it.</summary>
internal sealed record PictureRequest(string Path, string? IfNoneMatch, int Status);

/// <summary>Passes requests to the real network and keeps what went out and what came back.</summary>
internal sealed class RecordingHandler() : DelegatingHandler(new SocketsHttpHandler())
{
    readonly List<PictureRequest> seen = new();
    readonly List<string> started = new();
    int running, mostRunning;

    public IReadOnlyList<PictureRequest> Seen { get { lock (seen) return seen.ToList(); } }

    /// <summary>Paths in the order their requests went out.</summary>
    public IReadOnlyList<string> Started { get { lock (seen) return started.ToList(); } }
    public int MostRunning => Volatile.Read(ref mostRunning);

    /// <summary>While set, answers wait until it is completed.</summary>
    public TaskCompletionSource? Gate;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
    {
        var now = Interlocked.Increment(ref running);
        lock (seen)
        {
            mostRunning = Math.Max(mostRunning, now);
            started.Add(request.RequestUri!.AbsolutePath);
        }
        try
        {
            if (Gate is { } gate) await gate.Task.WaitAsync(cancel).ConfigureAwait(false);
            var answer = await base.SendAsync(request, cancel).ConfigureAwait(false);
            var inm = request.Headers.TryGetValues("If-None-Match", out var v) ? string.Join(",", v) : null;
            lock (seen) seen.Add(new PictureRequest(request.RequestUri!.AbsolutePath, inm, (int)answer.StatusCode));
            return answer;
        }
        finally
        {
            Interlocked.Decrement(ref running);
        }
    }
}

/// <summary>
/// A headless engine talking to the fixture's image server through a recording client, with a fresh cache
/// folder; pictures are put on the server by writing into its image folder.
/// </summary>
internal sealed class PictureRig : IDisposable
{
    public readonly ServiceRig H;
    public readonly RecordingHandler Net = new();
    public readonly string Cache = Path.Combine(Path.GetTempPath(), "lumvex-tests", "cache-" + Guid.NewGuid().ToString("N"));
    readonly LocalServiceFixture service;

    public PictureRig(LocalServiceFixture service)
    {
        this.service = service;
        H = new ServiceRig(service.BaseUrl, new HttpService(Net));
        NetworkManager.Of(Host.Engine).SetUrl(service.BaseUrl, service.ImageServerUrl);
        Directory.CreateDirectory(Cache);
        WebImageCache.Of(Host.Engine).Folder = Cache;
    }

    public HeadlessHost Host => H.Host;

    /// <summary>Puts a PNG of the given size and colour on the image server at a path.</summary>
    public byte[] Serve(string path, int w = 4, int h = 4, byte shade = 200)
    {
        var pixels = Enumerable.Repeat(new Color32(shade, 100, 50, 255), w * h).ToArray();
        var png = Png.Encode(w, h, pixels);
        ServeBytes(path, png);
        return png;
    }

    public void ServeBytes(string path, byte[] bytes)
    {
        var file = Path.Combine(service.DataDir, "images", path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
        // The server keeps an ETag while length and write time stay; make every change visible.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(Interlocked.Increment(ref stamp)));
    }

    static int stamp;

    public void Unserve(string path) => File.Delete(Path.Combine(service.DataDir, "images", path));

    public string CacheFile(string path) => Path.Combine(Cache, path);

    /// <summary>Requests the image server saw for one picture path.</summary>
    public List<PictureRequest> RequestsFor(string path) => Net.Seen.Where(r => r.Path == "/images/" + path).ToList();

    public bool Download(string path)
    {
        var task = new WebImageDownloader(Host.Engine, path).Download();
        Assert.True(Host.StepUntilRealtime(() => task.IsCompleted, Lumvex.TestSupport.Waits.Limit), "download did not end");
        return task.Result;
    }

    /// <summary>The cache as a later run of the app finds it: every picture is revalidated once again.</summary>
    public void NewRun() => WebImageManager.Of(Host.Engine).ForgetFetched();

    public void StepUntil(Func<bool> done, string what) =>
        Assert.True(Host.StepUntilRealtime(done, Lumvex.TestSupport.Waits.Limit), what);

    public WebImage View(string path, Sprite? fallback = null, bool ignoreEtag = false)
    {
        var go = new GameObject("picture");
        go.AddComponent<Image>();
        var view = go.AddComponent<WebImage>();
        view._default = fallback;
        view.ignoreEtag = ignoreEtag;
        view.path = path;
        return view;
    }

    public void Dispose()
    {
        H.Dispose();
        try { Directory.Delete(Cache, recursive: true); }
        catch (IOException) { }
    }
}
