using Lumvex.Engine.Net;
using Lumvex.Engine.Platform;
using Lumvex.Engine.Tasks;

namespace Lumvex.App.Service;

/// <summary>
/// Where downloaded pictures live: the picture with the relative path P is the file P under the device's
/// cache folder, its ETag the text file P + ".etag" beside it.
/// </summary>
public static class WebImageCache
{
    /// <summary>The picture folder of the app <paramref name="engine"/> runs.</summary>
    public static PictureFolder Of(Lumvex.Engine.Engine engine) => engine.GetSystem<Shell.AppState>().Part<PictureFolder>();

    public const string EtagSuffix = ".etag";

    /// <summary>A picture path with one leading "/" dropped, as every path setter stores it.</summary>
    public static string Normalize(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        return path[0] == '/' ? path[1..] : path;
    }

    /// <summary>
    /// Why a picture path may not name a cache file, or null when it may: it must be relative, made of
    /// non-empty segments split by "/" that are neither "." nor "..", without backslashes, drive colons or
    /// control characters, so no path from the service can reach outside the cache folder.
    /// </summary>
    public static string? Refusal(string path)
    {
        if (string.IsNullOrEmpty(path)) return "empty path";
        if (path[0] == '/') return "rooted path";
        if (path.IndexOf('\\') >= 0) return "backslash in path";
        foreach (var ch in path)
            if (char.IsControl(ch)) return "control character in path";
        foreach (var segment in path.Split('/'))
        {
            if (segment.Length == 0) return "empty segment in path";
            if (segment is "." or "..") return "dot segment in path";
            if (segment.IndexOf(':') >= 0) return "drive or scheme in path";
        }
        return null;
    }

    /// <summary>The picture file of a path in <paramref name="folder"/>; throws <see cref="ArgumentException"/> (logged) for a refused path.</summary>
    public static string FileOf(string folder, string path)
    {
        var why = Refusal(path);
        if (why != null)
        {
            Log.Warning($"picture path refused ({why}): \"{Escape(path)}\"");
            throw new ArgumentException($"picture path refused ({why})");
        }
        return DeviceFiles.Inside(folder, path);
    }

    /// <summary>The image server's address of a path, each segment percent-escaped.</summary>
    public static string AddressOf(Shell.ServiceAddress server, string path) =>
        NetworkManager.Join(server.s3, string.Join('/', path.Split('/').Select(Uri.EscapeDataString)));

    /// <summary>Deletes a picture file <see cref="FileOf"/> gave and its side file; safe on a worker.</summary>
    public static void ForgetFile(string file)
    {
        DeviceFiles.DeleteFile(file);
        DeviceFiles.DeleteFile(file + EtagSuffix);
    }

    // Control characters would break the log line.
    static string Escape(string s) => string.Concat(s.Select(c => char.IsControl(c) ? $"\\u{(int)c:x4}" : c.ToString()));
}

/// <summary>
/// The cache folder of one running app; the device's temporary cache folder unless a test or a benchmark sets another.
/// </summary>
public sealed class PictureFolder
{
    string? folder;

    public string Folder
    {
        get => folder ?? Device.Folders.CachePath;
        set => folder = value;
    }

    /// <inheritdoc cref="WebImageCache.FileOf(string, string)"/>
    public string FileOf(string path) => WebImageCache.FileOf(Folder, path);

    /// <summary>True when the picture file of an allowed path exists.</summary>
    public bool Exists(string path) => WebImageCache.Refusal(path) == null && File.Exists(DeviceFiles.Inside(Folder, path));

    /// <summary>Deletes a picture file and its side file (a cached copy that cannot be decoded).</summary>
    public void Forget(string path)
    {
        if (WebImageCache.Refusal(path) != null) return;
        WebImageCache.ForgetFile(DeviceFiles.Inside(Folder, path));
    }
}

/// <summary>One HTTP download of one picture address, started by the <see cref="WebImageManager"/>.</summary>
public sealed class WebImageLoader : CustomWait
{
    readonly string etagSent;
    readonly HttpService http;
    HttpResponse? response;
    string? failure;

    /// <summary>More than any picture of the app can be: a longer body is cut off and the download fails.</summary>
    public const long MaxPictureBytes = 16 << 20;

    /// <param name="http">The client of the app the picture is for.</param>
    public WebImageLoader(string url, string? etag, HttpService http)
    {
        this.url = url;
        this.http = http;
        etagSent = etag ?? "";
    }

    public readonly string url;

    /// <summary>False until the exchange has ended, in success or failure.</summary>
    public bool isDone { get; private set; }

    public override bool KeepWaiting => !isDone;

    /// <summary>The body received; none after a failure.</summary>
    public byte[]? data { get; private set; }

    public bool isCached => response is { StatusCode: 304 };

    /// <summary>The HTTP client's error text; none when the exchange succeeded.</summary>
    public string? error => failure ?? response?.Error;

    /// <summary>The reply's "etag" header.</summary>
    public string? etag => response?.GetHeader("etag");

    /// <summary>The one write of this download's bytes, shared by every fetch that waited on it.</summary>
    internal Task? write;

    /// <summary>Starts the exchange; every error ends up in <see cref="error"/> and the loader is done.</summary>
    // A task left to run, not async void: a caller's synchronization context (a test host's) must not wait on it.
    public void SendWebRequest() => _ = Send();

    async Task Send()
    {
        try
        {
            // A big picture on a slow line takes as long as it needs while bytes keep coming.
            var request = new HttpRequest("GET", url) { StallTimeout = http.Timeout, MaxBodyBytes = MaxPictureBytes };
            // An empty If-None-Match matches nothing, so none is sent.
            if (etagSent.Length > 0) request.Header("If-None-Match", etagSent);
            // Even the client's first synchronous steps (connection lookup, headers) stay off the frame.
            response = await http.SendFromWorkerAsync(request);
            if (!response.IsError) data = response.Body;
        }
        catch (Exception e)
        {
            failure = e.Message;
        }
        finally
        {
            isDone = true;
        }
    }
}

/// <summary>
/// The download queue: first in first out, at most one started a frame and at most 5 running, one loader
/// per address shared by every fetch of it. One per engine, on "Web Image Loader", kept across scene loads.
/// </summary>
public sealed class WebImageManager : Component
{
    public const string ObjectName = "Web Image Loader";
    public const int MaxRunning = 5;

    readonly List<WebImageLoader> _waitList = new();
    readonly List<WebImageLoader> _workList = new();
    readonly Dictionary<string, WebImageLoader> _loaders = new(StringComparer.Ordinal);
    readonly Dictionary<string, Task> writes = new(StringComparer.Ordinal);

    public int Waiting => _waitList.Count;
    public int Working => _workList.Count;

    WebPictures? pictures;

    /// <summary>The pictures in memory of this engine's views.</summary>
    public WebPictures Pictures => pictures ??= new WebPictures(Engine);

    /// <summary>Where this engine's pictures are cached.</summary>
    public PictureFolder Folder => WebImageCache.Of(Engine);

    /// <summary>Paths revalidated or written in this run: their cache files are current until the app restarts.</summary>
    internal readonly HashSet<string> fresh = new(StringComparer.Ordinal);

    /// <summary>Loads of this engine's views running now.</summary>
    internal int loading;

    /// <summary>Forgets which pictures were fetched, as a new run of the app starts (tests).</summary>
    public void ForgetFetched() => fresh.Clear();

    /// <summary>The manager of <paramref name="engine"/>, made on first use.</summary>
    public static WebImageManager Of(Lumvex.Engine.Engine engine)
    {
        var state = engine.GetSystem<Shell.AppState>();
        if (state.Held<WebImageManager>() is { } held) return held;
        if (engine.FindComponent<WebImageManager>(includeInactive: true) is { } found) return state.Hold(found);
        if (Lumvex.Engine.Engine.CurrentOrNull != engine)
            throw new InvalidOperationException("a picture manager is made on its own engine's frame thread");
        var go = new GameObject(ObjectName);
        go.DontDestroyOnLoad();
        return state.Hold(go.AddComponent<WebImageManager>());
    }

    /// <summary><paramref name="engine"/>'s manager when there is one; never makes one (views going away at the end).</summary>
    public static WebImageManager? Find(Lumvex.Engine.Engine engine) => engine.FindSystem<Shell.AppState>()?.Held<WebImageManager>();

    protected override void Awake() => Engine.GetSystem<Shell.AppState>().Hold(this);

    protected override void OnDestroy() => Engine.FindSystem<Shell.AppState>()?.Release(this);

    public WebImageLoader? GetLoader(string url) => _loaders.GetValueOrDefault(url);

    /// <summary>The loader registered for the address, else a new one queued with the given ETag.</summary>
    public WebImageLoader AddLoader(string url, string? etag)
    {
        if (_loaders.TryGetValue(url, out var known)) return known;
        var loader = new WebImageLoader(url, etag, NetworkManager.Of(Engine).Http);
        _waitList.Add(loader);
        _loaders[url] = loader;
        return loader;
    }

    protected override void LateUpdate() => Pictures.Trim();

    protected override void Update()
    {
        if (_workList.Count < MaxRunning && _waitList.Count > 0)
        {
            var next = _waitList[0];
            _waitList.RemoveAt(0);
            next.SendWebRequest();
            _workList.Add(next);
        }
        for (var i = _workList.Count - 1; i >= 0; i--)
        {
            var l = _workList[i];
            if (!l.isDone) continue;
            _workList.RemoveAt(i);
            if (_loaders.TryGetValue(l.url, out var registered) && registered == l) _loaders.Remove(l.url);
        }
    }

    /// <summary>
    /// Writes a picture file and then its ETag side file on a worker, after any write of the same file still
    /// running, through a temporary file renamed over the old one, so a reader never sees half a picture.
    /// </summary>
    internal Task Write(string file, byte[] bytes, string? etag)
    {
        var before = writes.GetValueOrDefault(file) ?? Task.CompletedTask;
        var task = Task.Run(async () =>
        {
            try { await before.ConfigureAwait(false); }
            catch { /* the earlier write reported its own failure */ }
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            var temp = file + ".part-" + Guid.NewGuid().ToString("N")[..8];
            try
            {
                await File.WriteAllBytesAsync(temp, bytes).ConfigureAwait(false);
                File.Move(temp, file, overwrite: true);
                // The ETag goes last: stored beside an old picture it would keep that picture for ever.
                await File.WriteAllTextAsync(file + WebImageCache.EtagSuffix, etag ?? "").ConfigureAwait(false);
            }
            finally
            {
                if (File.Exists(temp)) File.Delete(temp);
            }
        });
        writes[file] = task;
        _ = task.ContinueWith(_ =>
        {
            if (writes.TryGetValue(file, out var last) && last == task) writes.Remove(file);
        }, CancellationToken.None, TaskContinuationOptions.None, System.Threading.Tasks.TaskScheduler.FromCurrentSynchronizationContext());
        return task;
    }
}

/// <summary>Fetches one picture into the cache: revalidated with its ETag, or downloaded and written.</summary>
public sealed class WebImageDownloader : CustomWait
{
    string _path = "";
    readonly WebImageManager manager;

    /// <summary>A fetch into the cache of the app <paramref name="engine"/> runs (frame thread).</summary>
    public WebImageDownloader(Lumvex.Engine.Engine engine, string path)
    {
        manager = WebImageManager.Of(engine);
        this.path = path;
    }

    /// <summary>The relative path; one leading "/" is dropped.</summary>
    public string path
    {
        get => _path;
        set => _path = WebImageCache.Normalize(value);
    }

    public bool isDone { get; private set; }

    public override bool KeepWaiting => !isDone;

    /// <summary>The picture file exists in the cache.</summary>
    public bool isCached => manager.Folder.Exists(path);

    /// <summary>The download wrote a new file (the picture changed or was not cached).</summary>
    public bool wrote { get; private set; }

    /// <summary>The path was revalidated or written in this run and its file is still there: no need to ask again.</summary>
    public static bool IsFresh(WebImageManager manager, string path) =>
        manager.fresh.Contains(WebImageCache.Normalize(path)) && manager.Folder.Exists(WebImageCache.Normalize(path));

    /// <summary>
    /// The stored ETag, or "" when none is stored or its picture file is gone (a lost picture must be
    /// fetched anew, not revalidated). Reading it marks the side file as used.
    /// </summary>
    public static string GetEtag(PictureFolder folder, string path)
    {
        var file = folder.FileOf(WebImageCache.Normalize(path));
        var side = file + WebImageCache.EtagSuffix;
        if (!File.Exists(side) || !File.Exists(file)) return "";
        DeviceFiles.Touch(side, Device.UtcNow);
        return File.ReadAllText(side);
    }

    public static void SetEtag(PictureFolder folder, string path, string? etag)
    {
        var side = folder.FileOf(WebImageCache.Normalize(path)) + WebImageCache.EtagSuffix;
        Directory.CreateDirectory(Path.GetDirectoryName(side)!);
        File.WriteAllText(side, etag ?? "");
    }

    /// <summary>
    /// True when the cache holds the current picture (revalidated or newly written), false when the download
    /// failed or the path is refused. The fetch itself cannot be cancelled. Frame thread.
    /// </summary>
    public async Task<bool> Download(CancellationToken cancel = default)
    {
        try
        {
            if (WebImageCache.Refusal(path) is { } why)
            {
                Log.Warning($"picture path refused ({why}): \"{path}\"");
                return false;
            }
            if (IsFresh(manager, path)) return true;
            var folder = manager.Folder;
            var etag = GetEtag(folder, path);
            Log.Debug($"etag : {etag}");
            var url = WebImageCache.AddressOf(NetworkManager.Of(manager.Engine), path);
            Log.Debug($"Load : {url}");
            var loader = manager.GetLoader(url) ?? manager.AddLoader(url, etag);
            // Polled once a frame on the frame thread, never on a caller's context that no frame serves.
            await manager.Engine.SyncContext.Resume();
            while (!loader.isDone) await Task.Yield();

            if (loader.isCached)
            {
                Log.Debug($"Is Cached : {path}");
                manager.fresh.Add(path);
                return true;
            }
            if (loader.error == null)
            {
                var file = folder.FileOf(path);
                // Every fetch that shared the download waits on its one write.
                loader.write ??= manager.Write(file, loader.data ?? [], loader.etag);
                await loader.write;
                if (manager.fresh.Add(path)) manager.Pictures.Stale(path);
                wrote = true;
                return true;
            }
            Log.Error($"{loader.error}/{url}");
            return false;
        }
        finally
        {
            isDone = true;
        }
    }
}
