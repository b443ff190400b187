using System.Text.Json.Nodes;

namespace Lumvex.LocalService.Api;

/// <summary>One API call as the handlers see it.</summary>
public sealed class ApiCall
{
    internal ApiCall(ServiceContext service, string path, string os, int version, JsonBody body,
        IReadOnlyDictionary<string, ReadOnlyMemory<byte>> files, long now)
    {
        Service = service;
        Path = path;
        Os = os;
        Version = version;
        Body = body;
        Files = files;
        Now = now;
    }

    public ServiceContext Service { get; }
    public string Path { get; }
    /// <summary>The query's "os" ("a" for the app).</summary>
    public string Os { get; }
    /// <summary>The query's "version": the app's version number.</summary>
    public int Version { get; }
    public JsonBody Body { get; }
    /// <summary>
    /// File parts of a multipart upload by part name; every one has been checked to be a PNG. Their memory is
    /// the service's again once the handler returns, so a handler keeps no part beyond it.
    /// </summary>
    public IReadOnlyDictionary<string, ReadOnlyMemory<byte>> Files { get; }
    /// <summary>Unix seconds of this call; the same value goes out as "server_time".</summary>
    public long Now { get; }

    /// <summary>The signed-in user; set only on after-login paths, after the token check.</summary>
    public string Mid { get; internal set; } = "";

    /// <summary>Hash of the token that signed this call (after-login paths only).</summary>
    internal string TokenHash { get; set; } = "";

    public ReadOnlyMemory<byte> File(string name) =>
        Files.TryGetValue(name, out var bytes) ? bytes : throw new ApiError(ApiCodes.BadRequest, $"the upload part \"{name}\" is missing");

    /// <summary>A picture part of at most <paramref name="most"/> pixels (its kind's size in <see cref="Imaging.PictureSizes"/>).</summary>
    public ReadOnlyMemory<byte> File(string name, (int Width, int Height) most)
    {
        var bytes = File(name);
        var (width, height) = Imaging.PictureSizes.Of(bytes.Span);
        if (width > most.Width || height > most.Height)
            throw new ApiError(ApiCodes.UploadRefused, $"The picture \"{name}\" is {width} × {height} pixels, larger than {most.Width} × {most.Height}");
        return bytes;
    }

    public static JsonObject Ok() => [];
}

/// <summary>The table of API paths. Each feature adds its own paths in a Map method.</summary>
public sealed class ApiRoutes
{
    private readonly Dictionary<string, ApiRoute> _routes = new(StringComparer.Ordinal);

    /// <summary>A path callable before sign-in: the query carries only "os" and "version".</summary>
    public void Plain(string path, Func<ApiCall, JsonObject> handler) => Add(path, false, handler);

    /// <summary>A path that needs a signed-in user: "mid" and "token" in the query must belong together.</summary>
    public void AfterLogin(string path, Func<ApiCall, JsonObject> handler) => Add(path, true, handler);

    private void Add(string path, bool afterLogin, Func<ApiCall, JsonObject> handler)
    {
        if (!_routes.TryAdd(path, new ApiRoute(path, afterLogin, handler)))
            throw new InvalidOperationException($"API path {path} is mapped twice");
    }

    public bool TryGet(string path, out ApiRoute route) => _routes.TryGetValue(path, out route!);

    public IEnumerable<string> Paths => _routes.Keys;
}

public sealed record ApiRoute(string Path, bool AfterLogin, Func<ApiCall, JsonObject> Handler);
