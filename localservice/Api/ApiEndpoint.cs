using System.Buffers;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Lumvex.LocalService.Imaging;
using Lumvex.LocalService.Security;
using Lumvex.LocalService.Storage;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.WebUtilities;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Lumvex.LocalService.Api;

/// <summary>
/// "POST /api/{path}": reads the query pairs and the body, checks the gateway switches and the sign-in,
/// runs the handler and always answers HTTP 200 with "code", "status" and "server_time".
/// </summary>
internal sealed class ApiEndpoint(ServiceContext service, ApiRoutes routes)
{
    private const string DataPart = "data";

    public async Task HandleAsync(HttpContext http, string path)
    {
        var watch = Stopwatch.StartNew();
        var now = ServiceContext.UnixNow();
        JsonObject reply;
        try
        {
            var result = await RunAsync(http, path.Trim('/'), now);
            reply = Envelope(ApiCodes.Ok, "OK", now, result);
        }
        catch (ApiError e)
        {
            reply = Envelope(e.Code, e.Status, now, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            reply = Envelope(ApiCodes.UploadRefused, $"The request is larger than {service.Options.MaxBodyBytes} bytes", now, null);
        }
        catch (BadHttpRequestException)
        {
            reply = Envelope(ApiCodes.BadRequest, "The request could not be read", now, null);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Only the type and message: values of the call may be credentials.
            service.Log.LogError("api {Path} failed: {Type}: {Message}", LogText(path), e.GetType().Name, LogText(e.Message));
            reply = Envelope(ApiCodes.InternalError, "The service failed; please try again", now, null);
        }

        var code = reply["code"]!.GetValue<int>();
        if (code != ApiCodes.Ok) await DrainAsync(http);
        service.Log.LogInformation("api {Path} code {Code} in {Ms} ms", LogText(path), code, watch.ElapsedMilliseconds);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        await http.Response.WriteAsync(reply.ToJsonString(), Encoding.UTF8);
    }

    /// <summary>The text with control characters written as escapes, so a caller's text cannot start a line of the log.</summary>
    internal static string LogText(string text)
    {
        if (!text.Any(char.IsControl)) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
            sb.Append(!char.IsControl(c) ? c.ToString() : c switch { '\r' => "\\r", '\n' => "\\n", '\t' => "\\t", _ => $"\\u{(int)c:x4}" });
        return sb.ToString();
    }

    /// <summary>
    /// Reads and drops what is left of a refused request, so the client gets to read the answer instead of a
    /// reset connection. Kestrel's own cap (a few times the body limit) still ends absurd uploads.
    /// </summary>
    private static async Task DrainAsync(HttpContext http)
    {
        try
        {
            var sink = new byte[16 * 1024];
            while (await http.Request.Body.ReadAsync(sink, http.RequestAborted) > 0) { }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or InvalidOperationException)
        {
            // The connection is going away anyway.
        }
    }

    private static JsonObject Envelope(int code, string status, long now, JsonObject? result)
    {
        var reply = new JsonObject { ["code"] = code, ["status"] = status, ["server_time"] = now };
        if (result is null) return reply;
        foreach (var (key, value) in result.ToList())
        {
            result.Remove(key);
            // A handler may choose its own success code (for example 1101-1103) and text.
            reply[key] = value;
        }
        reply["server_time"] = now;
        return reply;
    }

    private async Task<JsonObject> RunAsync(HttpContext http, string path, long now)
    {
        if (!routes.TryGet(path, out var route))
            throw new ApiError(ApiCodes.UnknownPath, $"Unknown API path \"{path}\"");

        var query = http.Request.Query;
        var os = query["os"].ToString();
        var versionText = query["version"].ToString();
        if (!int.TryParse(versionText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var version))
            throw new ApiError(ApiCodes.BadRequest, "The query pair \"version\" is missing or not a number");

        var gateway = service.Gateway.Current;
        if (gateway.MaintenanceAndroid >= 1)
            throw new ApiError(ApiCodes.Maintenance, "The service is in maintenance; please come back later");
        if (version < gateway.MinVersionAndroid)
            throw new ApiError(ApiCodes.UpdateRequired, "This version of the app is too old; please update it");

        // The sign-in is checked first: a stranger's upload is never read, let alone parsed.
        string mid = "", tokenHash = "";
        if (route.AfterLogin)
        {
            mid = query["mid"].ToString();
            var token = query["token"].ToString();
            if (mid.Length == 0 || token.Length == 0)
                throw new ApiError(ApiCodes.NotSignedIn, "Not signed in: the call carries no mid and token");
            tokenHash = Secrets.HashToken(token);
            if (!CheckToken(service, mid, tokenHash, now))
                throw new ApiError(ApiCodes.NotSignedIn, "The sign-in is no longer valid; please sign in again");
        }

        using var uploads = new Uploads();
        var body = await ReadBodyAsync(http.Request, uploads);
        var files = uploads.Files;
        var call = new ApiCall(service, path, os, version, body, files, now);
        if (route.AfterLogin)
        {
            call.Mid = mid;
            call.TokenHash = tokenHash;
        }
        return route.Handler(call);
    }

    /// <summary>A token unused this long is refused; the app then signs in again.</summary>
    internal const long TokenIdleSeconds = 180L * 24 * 3600;

    /// <summary>How stale a token's last use may get before it is written again (so a read is not a write).</summary>
    internal const long TokenTouchSeconds = 3600;

    /// <summary>
    /// True when the token is a live token of that mid, used within <see cref="TokenIdleSeconds"/>; notes its use
    /// at most once per <see cref="TokenTouchSeconds"/>.
    /// </summary>
    internal static bool CheckToken(ServiceContext service, string mid, string tokenHash, long now)
    {
        var usedAt = service.Database.Read(sql => TokenUsedAt(sql, mid, tokenHash));
        if (usedAt is not { } used || now - used > TokenIdleSeconds) return false;
        if (now - used > TokenTouchSeconds)
            service.Database.Write(sql => sql.Execute("UPDATE tokens SET used_at = $now WHERE token_hash = $hash AND used_at < $now",
                ("$now", now), ("$hash", tokenHash)));
        return true;
    }

    /// <summary>True when the token hash is one of the live tokens of that mid, used within the idle limit.</summary>
    internal static bool TokenBelongsTo(Sql sql, string mid, string tokenHash, long now) =>
        TokenUsedAt(sql, mid, tokenHash) is { } used && now - used <= TokenIdleSeconds;

    /// <summary>When the matching token was last used, or null when it is not one of that mid's (compared in constant time).</summary>
    private static long? TokenUsedAt(Sql sql, string mid, string tokenHash)
    {
        var stored = sql.Query(
            "SELECT t.token_hash, t.used_at FROM tokens t JOIN users u ON u.mid = t.mid WHERE t.mid = $mid AND u.left_at = 0",
            r => (Hash: r.GetString(0), UsedAt: r.GetInt64(1)), ("$mid", mid));
        long? found = null;
        foreach (var (hash, usedAt) in stored)
            if (Secrets.SameText(hash, tokenHash)) found = usedAt;
        return found;
    }

    private async Task<JsonBody> ReadBodyAsync(HttpRequest request, Uploads uploads)
    {
        var limit = service.Options.MaxBodyBytes;
        if (request.ContentLength is long declared && declared > limit)
            throw new ApiError(ApiCodes.UploadRefused, $"The request is larger than {limit} bytes");

        var contentType = request.ContentType ?? "";
        if (contentType.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase))
            return await ReadMultipartAsync(request, contentType, limit, uploads);

        return new JsonBody(ParseObject(await ReadSmallAsync(request.Body, limit)));
    }

    private static JsonObject ParseObject(byte[] bytes)
    {
        if (bytes.Length == 0 || bytes.All(b => b is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')) return [];
        if (!System.Text.Unicode.Utf8.IsValid(bytes))
            throw new ApiError(ApiCodes.BadRequest, "The request body is not valid UTF-8");
        JsonNode? node;
        try
        {
            using (var doc = JsonDocument.Parse(bytes))
            {
                if (doc.RootElement.ValueKind != JsonValueKind.Object)
                    throw new ApiError(ApiCodes.BadRequest, "The request body must be a JSON object");
                if (Problem(doc.RootElement) is { } problem) throw new ApiError(ApiCodes.BadRequest, problem);
            }
            node = JsonNode.Parse(bytes);
        }
        catch (JsonException)
        {
            throw new ApiError(ApiCodes.BadRequest, "The request body is not valid JSON");
        }
        return node as JsonObject ?? throw new ApiError(ApiCodes.BadRequest, "The request body must be a JSON object");
    }

    private const string BrokenCharacter = "The request body holds a broken character (a lone surrogate or a noncharacter)";

    // Repeated keys and escaped lone surrogates parse, then throw when a handler reads them, and noncharacters throw
    // where a handler normalises; find all three before any handler does.
    private static string? Problem(JsonElement element)
    {
        try
        {
            switch (element.ValueKind)
            {
                case JsonValueKind.Object:
                    var keys = new HashSet<string>(StringComparer.Ordinal);
                    foreach (var property in element.EnumerateObject())
                    {
                        if (!TextRules.IsSound(property.Name)) return BrokenCharacter;
                        if (!keys.Add(property.Name)) return $"The request body holds the key \"{LogText(property.Name)}\" twice";
                        if (Problem(property.Value) is { } inner) return inner;
                    }
                    return null;
                case JsonValueKind.Array:
                    foreach (var item in element.EnumerateArray())
                        if (Problem(item) is { } inner) return inner;
                    return null;
                case JsonValueKind.String:
                    return TextRules.IsSound(element.GetString()!) ? null : BrokenCharacter;
                default:
                    return null;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or FormatException)
        {
            return BrokenCharacter;
        }
    }

    private async Task<JsonBody> ReadMultipartAsync(HttpRequest request, string contentType, long limit, Uploads uploads)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media))
            throw new ApiError(ApiCodes.BadRequest, "The multipart content type cannot be read");
        var boundary = HeaderUtilities.RemoveQuotes(media.Boundary).Value;
        if (string.IsNullOrEmpty(boundary) || boundary.Length > 200)
            throw new ApiError(ApiCodes.BadRequest, "The multipart upload has no boundary");

        var reader = new MultipartReader(boundary, request.Body) { BodyLengthLimit = limit, HeadersCountLimit = 16 };
        JsonObject json = [];
        var files = uploads.Files;
        var parts = 0;
        long total = 0;
        MultipartSection? section;
        try
        {
            while ((section = await reader.ReadNextSectionAsync()) != null)
            {
                if (++parts > service.Options.MaxMultipartParts)
                    throw new ApiError(ApiCodes.UploadRefused, $"An upload may have at most {service.Options.MaxMultipartParts} parts");
                if (!ContentDispositionHeaderValue.TryParse(section.ContentDisposition, out var disposition)
                    || !disposition.DispositionType.Equals("form-data", StringComparison.OrdinalIgnoreCase))
                    throw new ApiError(ApiCodes.BadRequest, "Every upload part needs a form-data name");
                var name = HeaderUtilities.RemoveQuotes(disposition.Name).Value ?? "";
                if (name.Length == 0) throw new ApiError(ApiCodes.BadRequest, "Every upload part needs a form-data name");

                if (name == DataPart)
                {
                    var text = await ReadSmallAsync(section.Body, limit - total);
                    total += text.Length;
                    json = ParseObject(text);
                    continue;
                }
                var bytes = uploads.Keep(await ReadCappedAsync(section.Body, limit - total));
                total += bytes.Length;
                // File parts come as "file.dat" or with no file name; the name given is never used for storage.
                if (files.ContainsKey(name)) throw new ApiError(ApiCodes.BadRequest, $"The upload part \"{name}\" is sent twice");
                if (!await CheckAsync(bytes)) throw new ApiError(ApiCodes.UploadRefused, $"The upload part \"{name}\" is not a PNG picture");
                files[name] = bytes;
            }
        }
        catch (InvalidDataException e)
        {
            throw new ApiError(ApiCodes.UploadRefused, $"The upload could not be read: {e.Message}");
        }
        catch (IOException e) when (e is not BadHttpRequestException)
        {
            throw new ApiError(ApiCodes.UploadRefused, "The upload ended early");
        }
        return new JsonBody(json);
    }

    /// <summary>
    /// Pictures are proved PNGs (a full decode, a few milliseconds of one core each) on at most half the cores at once:
    /// a burst of uploads then leaves the database writer and the plain writes cores to run on, and an upload waiting
    /// its turn holds no thread.
    /// </summary>
    private readonly SemaphoreSlim _checks = new(Math.Max(1, Environment.ProcessorCount / 2));

    private async Task<bool> CheckAsync(ReadOnlyMemory<byte> picture)
    {
        await _checks.WaitAsync();
        try
        {
            if (service.Options.PlantedSlowPictureCheck > TimeSpan.Zero) Thread.Sleep(service.Options.PlantedSlowPictureCheck);
            return PngCheck.Decodes(picture);
        }
        finally
        {
            _checks.Release();
        }
    }

    /// <summary>A JSON body or part, copied out of the pool at its size.</summary>
    private async Task<byte[]> ReadSmallAsync(Stream body, long limit)
    {
        var (buffer, length) = await ReadCappedAsync(body, limit);
        try
        {
            return buffer.AsSpan(0, length).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// The body in a pooled array, which the caller hands back. A growing stream and a copy at the size left a
    /// picture's worth of large arrays behind per upload, and their collections paused every request.
    /// </summary>
    private async Task<(byte[] Buffer, int Length)> ReadCappedAsync(Stream body, long limit)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(16 * 1024);
        var length = 0;
        try
        {
            int read;
            while ((read = await body.ReadAsync(buffer.AsMemory(length))) > 0)
            {
                length += read;
                if (length > limit)
                    throw new ApiError(ApiCodes.UploadRefused, $"The request is larger than {service.Options.MaxBodyBytes} bytes");
                if (length == buffer.Length)
                {
                    var larger = ArrayPool<byte>.Shared.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
            }
            return (buffer, length);
        }
        catch
        {
            ArrayPool<byte>.Shared.Return(buffer);
            throw;
        }
    }

    /// <summary>The file parts of a call, in pooled arrays handed back once the call has been answered.</summary>
    private sealed class Uploads : IDisposable
    {
        private readonly List<byte[]> _rented = [];

        public Dictionary<string, ReadOnlyMemory<byte>> Files { get; } = new(StringComparer.Ordinal);

        public ReadOnlyMemory<byte> Keep((byte[] Buffer, int Length) read)
        {
            _rented.Add(read.Buffer);
            return read.Buffer.AsMemory(0, read.Length);
        }

        public void Dispose()
        {
            Files.Clear();
            foreach (var buffer in _rented) ArrayPool<byte>.Shared.Return(buffer);
            _rented.Clear();
        }
    }
}
