using System.Net.Http.Headers;
using System.Net;
using System.Text;

namespace Lumvex.Engine.Net;

/// <summary>One part of a multipart form, sent exactly as given.</summary>
public sealed record MultipartPart(string Name, byte[] Data, string? ContentType, string? FileName);

/// <summary>A multipart/form-data body whose parts go out in the order they were added.</summary>
public sealed class MultipartForm
{
    readonly List<MultipartPart> parts = new();

    public MultipartForm(string? boundary = null)
    {
        Boundary = boundary ?? "lumvex-" + Guid.NewGuid().ToString("N");
        if (Boundary.Length is 0 or > 70 || Boundary.Any(c => c < 33 || c > 126 || c == '"'))
            throw new ArgumentException("multipart boundary must be 1 to 70 printable characters without quotes");
    }

    public string Boundary { get; }
    public IReadOnlyList<MultipartPart> Parts => parts;

    /// <summary>Adds a part; a file name makes it a file part.</summary>
    public MultipartForm Add(string name, byte[] data, string? contentType = null, string? fileName = null)
    {
        CheckHeaderText(name, "part name");
        if (fileName != null) CheckHeaderText(fileName, "file name");
        if (contentType != null) CheckHeaderText(contentType, "content type");
        ArgumentNullException.ThrowIfNull(data);
        parts.Add(new MultipartPart(name, data, contentType, fileName));
        return this;
    }

    public MultipartForm AddText(string name, string text, string? contentType = null) =>
        Add(name, Encoding.UTF8.GetBytes(text), contentType);

    public MultipartForm AddFile(string name, byte[] data, string fileName = "file.dat", string contentType = "application/octet-stream")
    {
        if (data == null || data.Length == 0) throw new ArgumentException($"file part \"{name}\" has no data");
        return Add(name, data, contentType, fileName);
    }

    static void CheckHeaderText(string s, string what)
    {
        ArgumentNullException.ThrowIfNull(s, what);
        if (s.Any(c => c is '\r' or '\n' or '\0')) throw new ArgumentException($"multipart {what} must not contain line breaks");
    }

    static string Quote(string s) => s.Replace("\\", "\\\\").Replace("\"", "\\\"");

    public string ContentTypeHeader => $"multipart/form-data; boundary={Boundary}";

    /// <summary>The body bytes, parts in order.</summary>
    public byte[] Build()
    {
        var ms = new MemoryStream();
        void Text(string s) => ms.Write(Encoding.UTF8.GetBytes(s));
        foreach (var p in parts)
        {
            Text($"--{Boundary}\r\n");
            Text($"Content-Disposition: form-data; name=\"{Quote(p.Name)}\"");
            if (p.FileName != null) Text($"; filename=\"{Quote(p.FileName)}\"");
            Text("\r\n");
            if (p.ContentType != null) Text($"Content-Type: {p.ContentType}\r\n");
            Text("\r\n");
            ms.Write(p.Data);
            Text("\r\n");
        }
        Text($"--{Boundary}--\r\n");
        return ms.ToArray();
    }
}

/// <summary>What to send. Headers go out in order; a body needs a content type header or <see cref="ContentType"/>.</summary>
public sealed class HttpRequest
{
    public HttpRequest(string method, string url)
    {
        Method = method;
        Url = url;
    }

    public string Method { get; }
    public string Url { get; }
    public List<KeyValuePair<string, string>> Headers { get; } = new();
    public byte[]? Body { get; set; }
    public string? ContentType { get; set; }
    public MultipartForm? Form { get; set; }
    /// <summary>
    /// The whole exchange's limit; <see cref="HttpService.DefaultTimeout"/> when not set,
    /// <see cref="System.Threading.Timeout.InfiniteTimeSpan"/> for none.
    /// </summary>
    public TimeSpan? Timeout { get; set; }

    /// <summary>
    /// For downloads: when set, the body may take as long as it needs while bytes keep arriving, and the
    /// exchange fails only after this long without a byte (the wait for the headers keeps <see cref="Timeout"/>).
    /// </summary>
    public TimeSpan? StallTimeout { get; set; }

    /// <summary>
    /// When set, the body is read as it arrives and the exchange fails as soon as it passes this many bytes
    /// (or announces more); nothing of it is kept.
    /// </summary>
    public long? MaxBodyBytes { get; set; }

    public HttpRequest Header(string name, string value)
    {
        Headers.Add(new(name, value));
        return this;
    }
}

/// <summary>
/// The answer. Any status below 400 (304 included) is a normal answer; a status of 400 or more or a
/// transport failure sets <see cref="Error"/> to one text, which never carries the request's query string.
/// </summary>
public sealed class HttpResponse
{
    public HttpResponse(int statusCode, string reasonPhrase, IReadOnlyList<KeyValuePair<string, string>> headers, byte[] body, string? error)
    {
        StatusCode = statusCode;
        ReasonPhrase = reasonPhrase;
        Headers = headers;
        Body = body;
        Error = error;
    }

    /// <summary>0 when no answer arrived.</summary>
    public int StatusCode { get; }
    public string ReasonPhrase { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }
    public byte[] Body { get; }
    public string? Error { get; }
    public bool IsError => Error != null;
    public bool IsNotModified => StatusCode == 304;

    string? text;
    /// <summary>The body as UTF-8 text.</summary>
    public string Text => text ??= Encoding.UTF8.GetString(Body);

    /// <summary>The first value of a header, ignoring case; null when absent.</summary>
    public string? GetHeader(string name)
    {
        foreach (var (k, v) in Headers)
            if (string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) return v;
        return null;
    }

    internal static HttpResponse Failed(string error) => new(0, "", [], [], error);
}

/// <summary>An answer whose body is still arriving; dispose it to close the connection.</summary>
public sealed class HttpStreamResponse : IDisposable
{
    readonly HttpResponseMessage? message;

    internal HttpStreamResponse(HttpResponseMessage? message, int status, IReadOnlyList<KeyValuePair<string, string>> headers, Stream body, long? length, string? error)
    {
        this.message = message;
        StatusCode = status;
        Headers = headers;
        Body = body;
        ContentLength = length;
        Error = error;
    }

    public int StatusCode { get; }
    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; }
    public Stream Body { get; }
    public long? ContentLength { get; }
    public string? Error { get; }
    public bool IsError => Error != null;

    public void Dispose()
    {
        Body.Dispose();
        message?.Dispose();
    }
}

/// <summary>
/// The app's one long-lived HTTP client. No retry; connecting gives up after <see cref="ConnectTimeout"/>
/// and a whole exchange after <see cref="DefaultTimeout"/> unless the request sets its own; redirects followed. Every call takes a cancellation token: cancelling throws
/// <see cref="OperationCanceledException"/> so nothing after the await runs. The awaits of callers come
/// back on their own synchronization context (the frame thread); only this plumbing runs elsewhere.
/// </summary>
public sealed class HttpService : IDisposable
{
    // immutable cache: set once (the first use wins) and never changed; its settings are fixed at making.
    static HttpService? shared;
    readonly HttpClient client;

    public static readonly TimeSpan ConnectTimeout = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(30);

    /// <summary>The limit of a request that sets none (and a download's stall limit); tests shorten it.</summary>
    public TimeSpan Timeout { get; init; } = DefaultTimeout;

    // Exchanges begun where no engine runs (a worker), and every exchange of the process.
    static readonly ExchangeTally loose = new(), all = new();

    /// <summary>
    /// Exchanges still waiting for their reply (a stream: for its headers) that the calling frame thread's engine
    /// began; where no engine runs, every client's in the process.
    /// </summary>
    public static int UnderWay => Engine.CurrentOrNull is { } e ? e.FindSystem<ExchangeTally>()?.Count ?? 0 : all.Count;

    /// <summary>
    /// The method and address (without its query, which may carry a token) of each exchange <see cref="UnderWay"/>
    /// counts, oldest first.
    /// </summary>
    public static IReadOnlyList<string> WaitingFor => Engine.CurrentOrNull is { } e ? e.FindSystem<ExchangeTally>()?.Waiting ?? [] : all.Waiting;

    // On the calling thread, while the engine that asks is still at hand.
    static ExchangeTally TallyHere() => Engine.CurrentOrNull?.GetSystem<ExchangeTally>() ?? loose;

    static (long All, long Own) Begin(ExchangeTally tally, HttpRequest request)
    {
        var what = request.Method + " " + StripQuery(request.Url);
        return (all.Begin(what), tally.Begin(what));
    }

    static void End(ExchangeTally tally, (long All, long Own) ids)
    {
        tally.End(ids.Own);
        all.End(ids.All);
    }

    /// <summary>The clock the limits and stall windows count on; a test drives its own.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    readonly TimeSpan connectLimit;

    public HttpService(HttpMessageHandler? handler = null)
    {
        handler ??= new SocketsHttpHandler
        {
            AutomaticDecompression = DecompressionMethods.All,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
            ConnectTimeout = ConnectTimeout,
        };
        connectLimit = handler is SocketsHttpHandler sockets ? sockets.ConnectTimeout : ConnectTimeout;
        client = new HttpClient(handler, disposeHandler: true) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };
        client.DefaultRequestHeaders.ExpectContinue = false;
    }

    /// <summary>The process-wide client; the first use may come from a worker (the app makes it while its window opens).</summary>
    public static HttpService Shared
    {
        get
        {
            if (shared != null) return shared;
            var made = new HttpService();
            var won = Interlocked.CompareExchange(ref shared, made, null);
            if (won == null) return made;
            made.Dispose();
            return won;
        }
    }

    public Task<HttpResponse> GetAsync(string url, IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken cancel = default)
    {
        var r = new HttpRequest("GET", url);
        if (headers != null) r.Headers.AddRange(headers);
        return SendAsync(r, cancel);
    }

    /// <summary>A GET of a file (picture, music): no overall limit while bytes keep arriving; at most <paramref name="maxBytes"/> when given.</summary>
    public Task<HttpResponse> DownloadAsync(string url, CancellationToken cancel = default, long? maxBytes = null) =>
        SendAsync(new HttpRequest("GET", url) { StallTimeout = Timeout, MaxBodyBytes = maxBytes }, cancel);

    public Task<HttpResponse> PostAsync(string url, byte[] body, string contentType,
        IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken cancel = default)
    {
        var r = new HttpRequest("POST", url) { Body = body, ContentType = contentType };
        if (headers != null) r.Headers.AddRange(headers);
        return SendAsync(r, cancel);
    }

    public Task<HttpResponse> PostJsonAsync(string url, string json, IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken cancel = default) =>
        PostAsync(url, Encoding.UTF8.GetBytes(json), "application/json", headers, cancel);

    public Task<HttpResponse> PostMultipartAsync(string url, MultipartForm form,
        IEnumerable<KeyValuePair<string, string>>? headers = null, CancellationToken cancel = default)
    {
        var r = new HttpRequest("POST", url) { Form = form };
        if (headers != null) r.Headers.AddRange(headers);
        return SendAsync(r, cancel);
    }

    /// <summary>Sends and reads the whole body. Bad arguments throw before anything is sent.</summary>
    public Task<HttpResponse> SendAsync(HttpRequest request, CancellationToken cancel = default) => Send(request, TallyHere(), cancel);

    /// <summary>Like <see cref="SendAsync"/>, with even the client's first synchronous steps on a worker; counted for the calling engine.</summary>
    public Task<HttpResponse> SendFromWorkerAsync(HttpRequest request, CancellationToken cancel = default)
    {
        var tally = TallyHere();
        return Task.Run(() => Send(request, tally, cancel));
    }

    async Task<HttpResponse> Send(HttpRequest request, ExchangeTally tally, CancellationToken cancel)
    {
        using var message = BuildMessage(request);
        var ids = Begin(tally, request);
        using var limit = Limit(request, cancel);
        var stall = request.StallTimeout;
        var max = request.MaxBodyBytes;
        try
        {
            var whole = stall == null && max == null;
            var completion = whole ? HttpCompletionOption.ResponseContentRead : HttpCompletionOption.ResponseHeadersRead;
            using var answer = await client.SendAsync(message, completion, limit.Token).ConfigureAwait(false);
            byte[] body;
            if (whole)
                body = await answer.Content.ReadAsByteArrayAsync(limit.Token).ConfigureAwait(false);
            else
            {
                if (stall != null) limit.Lift();
                var source = await answer.Content.ReadAsStreamAsync(limit.Token).ConfigureAwait(false);
                await using var stream = stall == null ? source : new StallGuardStream(source, stall.Value, Time);
                body = await ReadBody(stream, max, answer.Content.Headers.ContentLength, limit.Token).ConfigureAwait(false);
            }
            var status = (int)answer.StatusCode;
            var reason = answer.ReasonPhrase ?? "";
            return new HttpResponse(status, reason, CollectHeaders(answer), body, status >= 400 ? StatusText(status, reason) : null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return HttpResponse.Failed(TimeoutText(request, limit));
        }
        catch (Exception e) when (e is StallException or BodyTooLargeException)
        {
            return HttpResponse.Failed(e.Message);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            return HttpResponse.Failed(TransportText(e, request.Url));
        }
        finally
        {
            End(tally, ids);
        }
    }

    /// <summary>Sends and returns as soon as the headers are in; the body is read from the returned stream.</summary>
    public async Task<HttpStreamResponse> OpenStreamAsync(HttpRequest request, CancellationToken cancel = default)
    {
        var message = BuildMessage(request);
        using var limit = Limit(request, cancel);
        var tally = TallyHere();
        var ids = Begin(tally, request);
        try
        {
            // Started on a worker: the client's first steps (a new connection's set-up among them) would run on the
            // caller's thread, and a stream (the music) is opened from a frame.
            var answer = await Task.Run(() => client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, limit.Token)).ConfigureAwait(false);
            var status = (int)answer.StatusCode;
            if (status >= 400)
            {
                var text = StatusText(status, answer.ReasonPhrase ?? "");
                var headers = CollectHeaders(answer);
                answer.Dispose();
                return new HttpStreamResponse(null, status, headers, Stream.Null, null, text);
            }
            Stream stream = new StallGuardStream(await answer.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false), request.StallTimeout ?? Timeout, Time);
            return new HttpStreamResponse(answer, status, CollectHeaders(answer), stream, answer.Content.Headers.ContentLength, null);
        }
        catch (OperationCanceledException) when (cancel.IsCancellationRequested)
        {
            throw;
        }
        catch (OperationCanceledException)
        {
            return new HttpStreamResponse(null, 0, [], Stream.Null, null, TimeoutText(request, limit));
        }
        catch (Exception e) when (e is HttpRequestException or IOException or System.Net.Sockets.SocketException or InvalidOperationException)
        {
            return new HttpStreamResponse(null, 0, [], Stream.Null, null, TransportText(e, request.Url));
        }
        finally
        {
            message.Dispose();
            End(tally, ids);
        }
    }

    /// <summary>The body up to <paramref name="max"/> bytes; one byte more ends the read (and the connection).</summary>
    static async Task<byte[]> ReadBody(Stream stream, long? max, long? announced, CancellationToken cancel)
    {
        if (max is { } m && announced > m) throw new BodyTooLargeException(m);
        using var buffer = new MemoryStream(announced is > 0 and <= 1 << 24 ? (int)announced.Value : 0);
        var chunk = new byte[81920];
        int n;
        while ((n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false)) > 0)
        {
            if (max is { } limit && buffer.Length + n > limit) throw new BodyTooLargeException(limit);
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }

    TimeSpan LimitOf(HttpRequest request) => request.Timeout ?? Timeout;

    // A time-out that is not the exchange's own limit is the handler giving up on connecting.
    string TimeoutText(HttpRequest request, ExchangeLimit limit) => limit.Expired
        ? $"request timed out after {LimitOf(request).TotalSeconds:0.###} s"
        : $"connecting timed out after {connectLimit.TotalSeconds:0.###} s";

    ExchangeLimit Limit(HttpRequest request, CancellationToken cancel) => new(LimitOf(request), Time, cancel);

    /// <summary>An exchange's limit on <see cref="Time"/>, joined with the caller's cancellation.</summary>
    sealed class ExchangeLimit : IDisposable
    {
        readonly CancellationTokenSource timer;
        readonly CancellationTokenSource linked;

        public ExchangeLimit(TimeSpan after, TimeProvider time, CancellationToken cancel)
        {
            timer = new CancellationTokenSource(after, time);
            linked = CancellationTokenSource.CreateLinkedTokenSource(cancel, timer.Token);
        }

        public CancellationToken Token => linked.Token;
        public bool Expired => timer.IsCancellationRequested;
        /// <summary>No limit from here on (a download's body is bounded by its stall window instead).</summary>
        public void Lift() => timer.CancelAfter(System.Threading.Timeout.InfiniteTimeSpan);

        public void Dispose()
        {
            linked.Dispose();
            timer.Dispose();
        }
    }

    static HttpRequestMessage BuildMessage(HttpRequest request)
    {
        if (!Uri.TryCreate(request.Url, UriKind.Absolute, out var uri) || (uri.Scheme != "http" && uri.Scheme != "https"))
            throw new ArgumentException($"not an http(s) address: {StripQuery(request.Url)}");
        var message = new HttpRequestMessage(new HttpMethod(request.Method), uri);
        HttpContent? content = null;
        if (request.Form != null)
        {
            content = new ByteArrayContent(request.Form.Build());
            // Set without validation so the boundary is sent exactly as built.
            content.Headers.TryAddWithoutValidation("Content-Type", request.Form.ContentTypeHeader);
        }
        else if (request.Body != null)
        {
            content = new ByteArrayContent(request.Body);
            if (request.ContentType != null) content.Headers.TryAddWithoutValidation("Content-Type", request.ContentType);
        }
        foreach (var (name, value) in request.Headers)
        {
            if (content != null && IsContentHeader(name))
            {
                content.Headers.Remove(name);
                content.Headers.TryAddWithoutValidation(name, value);
            }
            else if (!message.Headers.TryAddWithoutValidation(name, value))
                throw new ArgumentException($"header \"{name}\" cannot be set on a request");
        }
        message.Content = content;
        return message;
    }

    static bool IsContentHeader(string name) =>
        name.StartsWith("Content-", StringComparison.OrdinalIgnoreCase) || name.Equals("Expires", StringComparison.OrdinalIgnoreCase)
        || name.Equals("Last-Modified", StringComparison.OrdinalIgnoreCase) || name.Equals("Allow", StringComparison.OrdinalIgnoreCase);

    static List<KeyValuePair<string, string>> CollectHeaders(HttpResponseMessage m)
    {
        var list = new List<KeyValuePair<string, string>>();
        void Add(HttpHeaders h)
        {
            foreach (var (k, values) in h)
                foreach (var v in values) list.Add(new(k, v));
        }
        Add(m.Headers);
        Add(m.Content.Headers);
        return list;
    }

    /// <summary>"HTTP 500 Internal Server Error".</summary>
    public static string StatusText(int status, string reason)
    {
        if (string.IsNullOrWhiteSpace(reason)) reason = ReasonFor(status);
        return string.IsNullOrEmpty(reason) ? $"HTTP {status}" : $"HTTP {status} {reason}";
    }

    static string ReasonFor(int status) =>
        Enum.IsDefined(typeof(HttpStatusCode), status)
            ? System.Text.RegularExpressions.Regex.Replace(((HttpStatusCode)status).ToString(), "(?<=[a-z])(?=[A-Z])", " ")
            : "";

    static string TransportText(Exception e, string url)
    {
        var msg = e.Message;
        if (string.IsNullOrWhiteSpace(msg)) msg = e.GetType().Name;
        // Messages name the address at times; the query carries tokens.
        var q = url.IndexOf('?');
        if (q >= 0)
        {
            msg = msg.Replace(url, StripQuery(url));
            var query = url[q..];
            if (query.Length > 1) msg = msg.Replace(query, "");
        }
        return msg;
    }

    /// <summary>The address without its query string and fragment.</summary>
    public static string StripQuery(string url)
    {
        var cut = url.IndexOfAny(['?', '#']);
        return cut < 0 ? url : url[..cut];
    }

    public void Dispose() => client.Dispose();
}

/// <summary>A body longer than the request allows.</summary>
sealed class BodyTooLargeException(long max) : IOException($"reply too large: over {Size(max)}")
{
    static string Size(long bytes) =>
        bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes % 1024 == 0 ? $"{bytes >> 10} KiB" : $"{bytes} bytes";
}

/// <summary>A body that stopped arriving.</summary>
sealed class StallException(TimeSpan after) : IOException($"download stalled: no data for {after.TotalSeconds:0.###} s");

/// <summary>
/// A read-only body stream whose every read fails after the stall time without a byte; once one has, every later
/// read fails the same way.
/// </summary>
sealed class StallGuardStream(Stream inner, TimeSpan stall, TimeProvider time) : Stream
{
    bool stalled;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override int Read(byte[] buffer, int offset, int count) =>
        ReadAsync(buffer.AsMemory(offset, count)).AsTask().GetAwaiter().GetResult();

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancel) =>
        ReadAsync(buffer.AsMemory(offset, count), cancel).AsTask();

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
    {
        if (stalled) throw new StallException(stall);
        using var timer = new CancellationTokenSource(stall, time);
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel, timer.Token);
        int read;
        try
        {
            read = await inner.ReadAsync(buffer, cts.Token).ConfigureAwait(false);
        }
        // A cancelled read may also end as a disposed or broken connection; once the timer fired it was the stall.
        catch (Exception e) when (!cancel.IsCancellationRequested && (e is OperationCanceledException || timer.IsCancellationRequested))
        {
            stalled = true;
            throw new StallException(stall);
        }
        // The timer's cancel may close the connection just as the read's bytes come in: the read returns them, and
        // the next would meet a disposed connection.
        if (timer.IsCancellationRequested && !cancel.IsCancellationRequested)
        {
            stalled = true;
            throw new StallException(stall);
        }
        return read;
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}

/// <summary>One engine's HTTP exchanges still waiting for their reply; counted from any thread.</summary>
public sealed class ExchangeTally : EngineSystem
{
    int count;
    long next;
    readonly SortedDictionary<long, string> waiting = new();

    public int Count => Volatile.Read(ref count);

    /// <summary>What each exchange still waiting asked for ("POST http://host/path"), oldest first.</summary>
    public IReadOnlyList<string> Waiting { get { lock (waiting) return waiting.Values.ToList(); } }

    internal long Begin(string what)
    {
        var id = Interlocked.Increment(ref next);
        lock (waiting) waiting[id] = what;
        Interlocked.Increment(ref count);
        return id;
    }

    internal void End(long id)
    {
        Interlocked.Decrement(ref count);
        lock (waiting) waiting.Remove(id);
    }
}
