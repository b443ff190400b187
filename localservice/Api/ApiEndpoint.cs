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
        var started = Stopwatch.GetTimestamp();
        var now = ServiceContext.UnixNow();
        // The request's pooled buffers (its body, its pictures) stay until the reply is written: the body's values are read from them.
        using var buffers = new RequestBuffers();
        var marks = service.Phases != null && (http.Request.ContentType ?? "").StartsWith("multipart/", StringComparison.OrdinalIgnoreCase)
            ? new CallPhases.Marks() : null;
        buffers.Marks = marks;
        JsonObject? result = null;
        int code;
        string status;
        try
        {
            result = await RunAsync(http, path.Trim('/'), now, buffers);
            (code, status) = (ApiCodes.Ok, "OK");
        }
        catch (ApiError e)
        {
            (code, status) = (e.Code, e.Status);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            (code, status) = (ApiCodes.UploadRefused, $"The request is larger than {service.Options.MaxBodyBytes} bytes");
        }
        catch (BadHttpRequestException)
        {
            (code, status) = (ApiCodes.BadRequest, "The request could not be read");
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // Only the type and message: values of the call may be credentials.
            service.Log.LogError("api {Path} failed: {Type}: {Message}", LogText(path), e.GetType().Name, LogText(e.Message));
            (code, status) = (ApiCodes.InternalError, "The service failed; please try again");
        }

        // A handler may choose its own success code (for example 1101-1103) and text.
        if (result != null && result.TryGetPropertyValue("code", out var own)) code = own!.GetValue<int>();
        if (code != ApiCodes.Ok) await DrainAsync(http);
        if (service.Log.IsEnabled(LogLevel.Information))
            service.Log.LogInformation("api {Path} code {Code} in {Ms} ms", LogText(path), code, (long)Stopwatch.GetElapsedTime(started).TotalMilliseconds);

        var reply = buffers.Reply;
        WriteReply(reply, code, status, now, result);
        http.Response.StatusCode = StatusCodes.Status200OK;
        http.Response.ContentType = "application/json; charset=utf-8";
        http.Response.Headers.CacheControl = "no-store";
        http.Response.ContentLength = reply.WrittenCount;
        await http.Response.Body.WriteAsync(reply.WrittenMemory);
        if (marks != null) service.Phases!.Add(LogText(path), started, marks, Stopwatch.GetTimestamp());
    }

    [ThreadStatic] private static Utf8JsonWriter? _writer;

    /// <summary>
    /// "code", "status" and "server_time" first, then the handler's keys in its order; a handler's own "code" or
    /// "status" takes the place of the default one, and "server_time" is always the call's. Written as the
    /// handler's nodes would write themselves, so the bytes are those of the reply object's own text.
    /// </summary>
    internal static void WriteReply(IBufferWriter<byte> output, int code, string status, long now, JsonObject? result)
    {
        var json = _writer ??= new Utf8JsonWriter(output);
        json.Reset(output);
        try
        {
            json.WriteStartObject();
            json.WritePropertyName("code");
            if (result != null && result.TryGetPropertyValue("code", out var ownCode)) Write(json, ownCode);
            else json.WriteNumberValue(code);
            json.WritePropertyName("status");
            if (result != null && result.TryGetPropertyValue("status", out var ownStatus)) Write(json, ownStatus);
            else json.WriteStringValue(status);
            json.WriteNumber("server_time", now);
            if (result != null)
                foreach (var (key, value) in result)
                {
                    if (key is "code" or "status" or "server_time") continue;
                    json.WritePropertyName(key);
                    Write(json, value);
                }
            json.WriteEndObject();
            json.Flush();
        }
        finally
        {
            json.Reset(EmptyOutput.Instance);
        }
    }

    private static void Write(Utf8JsonWriter json, JsonNode? node)
    {
        if (node is null) json.WriteNullValue();
        else node.WriteTo(json);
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
        var sink = ArrayPool<byte>.Shared.Rent(16 * 1024);
        try
        {
            while (await http.Request.Body.ReadAsync(sink, http.RequestAborted) > 0) { }
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or InvalidOperationException)
        {
            // The connection is going away anyway.
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(sink);
        }
    }

    private async Task<JsonObject> RunAsync(HttpContext http, string path, long now, RequestBuffers buffers)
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

        var marks = buffers.Marks;
        if (marks != null) marks.SignedIn = Stopwatch.GetTimestamp();
        var body = await ReadBodyAsync(http.Request, buffers);
        var files = buffers.Files;
        var call = new ApiCall(service, path, os, version, body, files, now);
        if (route.AfterLogin)
        {
            call.Mid = mid;
            call.TokenHash = tokenHash;
        }
        if (marks == null) return route.Handler(call);
        marks.Parsed = Stopwatch.GetTimestamp();
        Database.TakeThreadWriteTimes();
        Lumvex.LocalService.Files.FileRoot.TakeThreadSaveMs();
        try
        {
            return route.Handler(call);
        }
        finally
        {
            marks.Handled = Stopwatch.GetTimestamp();
            (marks.WriteWait, marks.WriteRun) = Database.TakeThreadWriteTimes();
            marks.Save = Lumvex.LocalService.Files.FileRoot.TakeThreadSaveMs();
        }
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

    private async Task<JsonBody> ReadBodyAsync(HttpRequest request, RequestBuffers buffers)
    {
        var limit = service.Options.MaxBodyBytes;
        if (request.ContentLength is long declared && declared > limit)
            throw new ApiError(ApiCodes.UploadRefused, $"The request is larger than {limit} bytes");

        var contentType = request.ContentType ?? "";
        if (contentType.StartsWith("multipart/", StringComparison.OrdinalIgnoreCase))
            return await ReadMultipartAsync(request, contentType, limit, buffers);

        return new JsonBody(buffers.Parse(buffers.Keep(await ReadCappedAsync(request, limit))));
    }

    /// <summary>
    /// The body as an object read once: checked whole (<see cref="Problem"/>) on the document, then read by the
    /// handler through nodes over that same document, which lives in pooled memory until the call is answered.
    /// </summary>
    private static JsonObject ParseObject(ReadOnlyMemory<byte> bytes, out JsonDocument? document)
    {
        document = null;
        if (bytes.Span.IndexOfAnyExcept(" \t\r\n"u8) < 0) return [];
        if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
            throw new ApiError(ApiCodes.BadRequest, "The request body is not valid UTF-8");
        try
        {
            document = JsonDocument.Parse(bytes);
        }
        catch (JsonException)
        {
            throw new ApiError(ApiCodes.BadRequest, "The request body is not valid JSON");
        }
        if (document.RootElement.ValueKind != JsonValueKind.Object)
            throw new ApiError(ApiCodes.BadRequest, "The request body must be a JSON object");
        if (Problem(document.RootElement) is { } problem) throw new ApiError(ApiCodes.BadRequest, problem);
        return JsonObject.Create(document.RootElement)!;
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

    private async Task<JsonBody> ReadMultipartAsync(HttpRequest request, string contentType, long limit, RequestBuffers buffers)
    {
        if (!MediaTypeHeaderValue.TryParse(contentType, out var media))
            throw new ApiError(ApiCodes.BadRequest, "The multipart content type cannot be read");
        var boundary = HeaderUtilities.RemoveQuotes(media.Boundary).Value;
        if (string.IsNullOrEmpty(boundary) || boundary.Length > 200)
            throw new ApiError(ApiCodes.BadRequest, "The multipart upload has no boundary");

        JsonObject json = [];
        var files = buffers.Files;
        var parts = 0;
        try
        {
            // The whole body in one pooled array; every part, the JSON and the pictures, is read where it lies in it.
            var body = buffers.Keep(await ReadCappedAsync(request, limit));
            if (buffers.Marks is { } marks) marks.Read = Stopwatch.GetTimestamp();
            var form = new MultipartForm(body, boundary);
            while (form.TryNext(out var section))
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
                    json = buffers.Parse(section.Body);
                    continue;
                }
                var bytes = section.Body;
                // File parts come as "file.dat" or with no file name; the name given is never used for storage.
                if (files.ContainsKey(name)) throw new ApiError(ApiCodes.BadRequest, $"The upload part \"{name}\" is sent twice");
                var checkStarted = Stopwatch.GetTimestamp();
                var sound = await CheckAsync(bytes);
                if (buffers.Marks is { } checkMarks) checkMarks.Checks += Stopwatch.GetElapsedTime(checkStarted).TotalMilliseconds;
                if (!sound) throw new ApiError(ApiCodes.UploadRefused, $"The upload part \"{name}\" is not a PNG picture");
                files[name] = bytes;
            }
        }
        catch (InvalidDataException e)
        {
            throw new ApiError(ApiCodes.UploadRefused, $"The upload could not be read: {e.Message}");
        }
        catch (IOException e) when (e is not BadHttpRequestException)
        {
            // A body cut short, or one whose closing boundary never comes.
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

    /// <summary>
    /// The body in a pooled array, which the caller hands back. A growing stream and a copy at the size left a
    /// picture's worth of large arrays behind per upload, and their collections paused every request.
    /// </summary>
    private Task<(byte[] Buffer, int Length)> ReadCappedAsync(HttpRequest request, long limit) =>
        PooledBody.ReadAsync(request.Body, limit, request.ContentLength, $"The request is larger than {service.Options.MaxBodyBytes} bytes");

    /// <summary>
    /// A call's pooled memory, handed back once it has been answered: its body and file parts as read, the
    /// body's parsed document, and the reply's text.
    /// </summary>
    private sealed class RequestBuffers : IDisposable
    {
        private readonly List<byte[]> _rented = [];
        private JsonDocument? _document;
        private PooledBufferWriter? _reply;

        /// <summary>The call's phases, when they are kept.</summary>
        public CallPhases.Marks? Marks { get; set; }

        public Dictionary<string, ReadOnlyMemory<byte>> Files { get; } = new(StringComparer.Ordinal);

        public PooledBufferWriter Reply => _reply ??= new PooledBufferWriter();

        public ReadOnlyMemory<byte> Keep((byte[] Buffer, int Length) read)
        {
            _rented.Add(read.Buffer);
            return read.Buffer.AsMemory(0, read.Length);
        }

        /// <summary>A JSON body or part (in memory kept here) as an object; an upload's second "data" part replaces the first.</summary>
        public JsonObject Parse(ReadOnlyMemory<byte> text)
        {
            var json = ParseObject(text, out var document);
            _document?.Dispose();
            _document = document;
            return json;
        }

        public void Dispose()
        {
            Files.Clear();
            _document?.Dispose();
            _document = null;
            _reply?.Dispose();
            foreach (var buffer in _rented) ArrayPool<byte>.Shared.Return(buffer);
            _rented.Clear();
        }
    }

    /// <summary>A growing buffer in pooled arrays.</summary>
    internal sealed class PooledBufferWriter : IBufferWriter<byte>, IDisposable
    {
        private byte[] _buffer = ArrayPool<byte>.Shared.Rent(4096);

        public int WrittenCount { get; private set; }

        public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, WrittenCount);

        public void Advance(int count) => WrittenCount += count;

        public Memory<byte> GetMemory(int sizeHint = 0)
        {
            Reserve(sizeHint);
            return _buffer.AsMemory(WrittenCount);
        }

        public Span<byte> GetSpan(int sizeHint = 0)
        {
            Reserve(sizeHint);
            return _buffer.AsSpan(WrittenCount);
        }

        private void Reserve(int sizeHint)
        {
            var need = WrittenCount + Math.Max(sizeHint, 1);
            if (need > _buffer.Length)
            {
                var larger = ArrayPool<byte>.Shared.Rent(Math.Max(need, _buffer.Length * 2));
                _buffer.AsSpan(0, WrittenCount).CopyTo(larger);
                ArrayPool<byte>.Shared.Return(_buffer);
                _buffer = larger;
            }
        }

        public void Dispose()
        {
            ArrayPool<byte>.Shared.Return(_buffer);
            _buffer = [];
            WrittenCount = 0;
        }
    }

    /// <summary>Where the cached writer points between replies, so it keeps no reply's buffer.</summary>
    private sealed class EmptyOutput : IBufferWriter<byte>
    {
        public static readonly EmptyOutput Instance = new();
        public void Advance(int count) { }
        public Memory<byte> GetMemory(int sizeHint = 0) => Memory<byte>.Empty;
        public Span<byte> GetSpan(int sizeHint = 0) => Span<byte>.Empty;
    }
}
