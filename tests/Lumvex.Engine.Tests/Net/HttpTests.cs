/*
 * Exercises the HTTP client against a loopback server and, where no real connection is wanted,
 * against custom handlers. Most tests give the server a function that answers each request, then
 * check both the response and the request recorded in server.Seen. A failed exchange is expected
 * as text in Error, while cancellation by the caller throws and a broken streamed read raises an
 * IOException. Servers that hold back an answer wait on a release source, which the test completes
 * so that they can finish. Tests that change service-wide limits or the clock build their own
 * HttpService instead of using the shared one.
 */
using System.Text;
using Lumvex.Engine.Core;
using Lumvex.Engine.Hosts;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;

namespace Lumvex.Engine.Tests.Net;

public class HttpTests
{
    /// <summary>
    /// Shared between tests, so limits meant for one call go on its HttpRequest and not on this
    /// instance.
    /// </summary>
    static readonly HttpService Http = new();

    [Fact]
    public async Task JsonPostSendsBodyAndHeadersAndReadsTheAnswer()
    {
        await using var server = new LoopbackServer(r =>
            CannedAnswer.Text(200, "OK", "{\"code\":200}", ("Content-Type", "application/json"), ("ETag", "\"abc\"")));

        // The URL ends in an ampersand and the body has non-ASCII letters; both must reach the
        // server unchanged.
        var r = await Http.PostJsonAsync(server.Url("/api/user/get_info?os=a&token=secret&"), "{\"name\":\"ゆい\"}",
            [new("X-Trace", "7")]);

        Assert.False(r.IsError);
        Assert.Equal(200, r.StatusCode);
        Assert.Equal("{\"code\":200}", r.Text);
        // The server sends the name as ETag and the test asks in lower case, so the lookup must
        // ignore case.
        Assert.Equal("\"abc\"", r.GetHeader("etag"));
        var seen = Assert.Single(server.Seen);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/api/user/get_info?os=a&token=secret&", seen.Target);
        // Only the start is compared, which leaves room for a charset parameter after the media
        // type.
        Assert.StartsWith("application/json", seen.Header("Content-Type"));
        Assert.Equal("7", seen.Header("X-Trace"));
        Assert.Equal("{\"name\":\"ゆい\"}", seen.BodyText);
    }

    [Fact]
    public async Task MultipartKeepsPartOrderNamesTypesAndFileNames()
    {
        await using var server = new LoopbackServer(r => CannedAnswer.Text(200, "OK", "{}"));
        // The order of these calls is the order expected on the wire. The files are given no file
        // name or type, so the form has to supply both.
        var form = new MultipartForm()
            .AddText("data", "{\"a\":1}", "application/json")
            .AddFile("image_1_1x", [1, 2, 3])
            .AddFile("image_1_2x", [4, 5])
            .AddFile("thumbnail_1x", [6]);

        var r = await Http.PostMultipartAsync(server.Url("/upload"), form);

        Assert.False(r.IsError);
        var seen = Assert.Single(server.Seen);
        Assert.Equal($"multipart/form-data; boundary={form.Boundary}", seen.Header("Content-Type"));
        var parts = SplitParts(seen.Body, form.Boundary);
        Assert.Equal(["data", "image_1_1x", "image_1_2x", "thumbnail_1x"], parts.Select(p => p.Name));
        // A text part carries no filename, whereas each file part below gets the fixed name
        // file.dat.
        Assert.Equal("form-data; name=\"data\"", parts[0].Disposition);
        Assert.Equal("application/json", parts[0].Type);
        Assert.Equal("{\"a\":1}", Encoding.UTF8.GetString(parts[0].Body));
        foreach (var p in parts.Skip(1))
        {
            Assert.Equal($"form-data; name=\"{p.Name}\"; filename=\"file.dat\"", p.Disposition);
            Assert.Equal("application/octet-stream", p.Type);
        }
        Assert.Equal(new byte[] { 1, 2, 3 }, parts[1].Body);
        Assert.Equal(new byte[] { 6 }, parts[3].Body);
    }

    [Fact]
    public void EmptyFilePartIsRefusedBeforeSending()
    {
        // The exception comes from AddFile itself, so an empty file is caught while the form is
        // built and no request is needed to find it.
        Assert.Throws<ArgumentException>(() => new MultipartForm().AddFile("image", []));
    }

    [Fact]
    public async Task NotModifiedIsAnAnswerNotAnError()
    {
        // The server answers 304 only when the conditional header arrives with its quotes intact,
        // so that status also proves the header was sent.
        await using var server = new LoopbackServer(r =>
            r.Header("If-None-Match") == "\"v1\"" ? CannedAnswer.Text(304, "Not Modified", "") : CannedAnswer.Text(200, "OK", "pic"));

        var r = await Http.GetAsync(server.Url("/pic.png"), [new("If-None-Match", "\"v1\"")]);

        Assert.False(r.IsError);
        Assert.True(r.IsNotModified);
        Assert.Empty(r.Body);
    }

    [Theory]
    [InlineData(500, "Internal Server Error", "HTTP 500 Internal Server Error")]
    [InlineData(404, "Not Found", "HTTP 404 Not Found")]
    [InlineData(503, "", "HTTP 503 Service Unavailable")]
    public async Task ErrorStatusBecomesOneTextWithoutTheQuery(int status, string reason, string expected)
    {
        await using var server = new LoopbackServer(r => CannedAnswer.Text(status, reason, "{\"status\":\"server says no\"}"));

        var r = await Http.PostJsonAsync(server.Url("/api/x?mid=1&token=secret&"), "{}");

        Assert.True(r.IsError);
        // The text is made of the status and reason alone, without the server's JSON body. With an
        // empty reason, as in the 503 case, the standard phrase for the status fills in.
        Assert.Equal(expected, r.Error);
        Assert.Equal(status, r.StatusCode);
        // The query holds a token, so an error text that quoted the full URL would leak it.
        Assert.DoesNotContain("secret", r.Error);
    }

    [Fact]
    public async Task RefusedConnectionGivesTheTransportTextWithoutTheQuery()
    {
        var url = $"http://127.0.0.1:{LoopbackServer.ClosedPort()}/api/x?token=secret&";

        var r = await Http.GetAsync(url);

        Assert.True(r.IsError);
        // Zero means that no HTTP answer came back at all, which sets this apart from an error
        // status.
        Assert.Equal(0, r.StatusCode);
        // The wording comes from the transport layer, so the test looks for one word and ignores
        // its case.
        Assert.Contains("refused", r.Error, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("secret", r.Error);
    }

    [Fact]
    public async Task CancellingStopsTheRequestAndNothingAfterTheAwaitRuns()
    {
        var release = new TaskCompletionSource();
        await using var server = new LoopbackServer(async r =>
        {
            await release.Task;
            return CannedAnswer.Text(200, "OK", "late");
        });
        using var owner = new CancellationTokenSource();
        var continued = false;

        // Plays the part of calling code: the flag is set only if execution goes on past the
        // await.
        async Task Caller()
        {
            await Http.GetAsync(server.Url("/slow"), cancel: owner.Token);
            continued = true;
        }

        var call = Caller();
        while (server.Seen.Count == 0) await Task.Delay(5);
        // The server has recorded the request and is holding its answer, so this cancels a request
        // in flight and not one still waiting to be sent.
        owner.Cancel();

        // ThrowsAny also accepts subclasses such as TaskCanceledException, which a cancelled task
        // commonly raises.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => call);
        Assert.False(continued);
        release.SetResult();
    }

    /// <summary>
    /// Needs no behaviour of its own: it serves as an owner for Send, and its lifetime decides
    /// whether the callback may run.
    /// </summary>
    sealed class Caller : Component { }

    [Fact]
    public void DestroyingTheOwningComponentCancelsItsRequestAndCallsNothing()
    {
        var release = new TaskCompletionSource();
        // The test is synchronous and cannot use await using, so the server is disposed in the
        // finally block.
        var server = new LoopbackServer(async r =>
        {
            if (r.Target == "/slow") await release.Task;
            return CannedAnswer.Text(200, "OK", "done");
        });
        try
        {
            using var host = new HeadlessHost();
            var frameThread = Environment.CurrentManagedThreadId;

            // A live owner hears back on the frame thread.
            var live = new GameObject("live").AddComponent<Caller>();
            int? answeredOn = null;
            var text = "";
            var ok = live.Send(new HttpRequest("GET", server.Url("/fast")), r => { answeredOn = Environment.CurrentManagedThreadId; text = r.Text; }, Http);
            // The callback is due on this very thread, so the test keeps stepping frames; blocking
            // on the task would leave no one to run it.
            Assert.True(host.StepUntilRealtime(() => ok.IsCompleted, Lumvex.TestSupport.Waits.Limit));
            Assert.True(ok.Result);
            Assert.Equal(frameThread, answeredOn);
            Assert.Equal("done", text);

            // A destroyed owner's request is cancelled while in flight and its callback never runs.
            var doomed = new GameObject("doomed").AddComponent<Caller>();
            var called = false;
            var dropped = doomed.Send(new HttpRequest("GET", server.Url("/slow")), _ => called = true, Http);
            // The fast request was the first one seen, so a count of two means the slow one has
            // reached the server.
            Assert.True(host.StepUntilRealtime(() => server.Seen.Count == 2, Lumvex.TestSupport.Waits.Limit));
            GameObject.Destroy(doomed.GameObject);
            // The frame step lets the destruction take effect before the server is allowed to
            // answer.
            host.Step();
            // The answer is released only after the owner is gone, so a request that had not been
            // cancelled would now complete and call back.
            release.SetResult();
            Assert.True(host.StepUntilRealtime(() => dropped.IsCompleted, Lumvex.TestSupport.Waits.Limit));
            // A dropped request ends with false and does not throw, so callers need no handler for
            // it.
            Assert.False(dropped.Result);
            // Extra frames give a callback that was queued late the chance to run and be noticed.
            host.Step(3);
            Assert.False(called);
        }
        finally
        {
            // On the normal path the source is already completed, hence the Try form. After a
            // failed assertion, this is what frees a handler that is still waiting.
            release.TrySetResult();
            // Disposal runs on the thread pool so that its continuations do not need this thread,
            // which is blocked in Wait.
            Task.Run(() => server.DisposeAsync().AsTask()).Wait();
        }
    }

    [Fact]
    public async Task CallerTimeoutIsReportedAsAnError()
    {
        var release = new TaskCompletionSource();
        await using var server = new LoopbackServer(async r =>
        {
            await release.Task;
            return CannedAnswer.Text(200, "OK", "late");
        });

        // The limit belongs to this one request. Running out of it gives an error response, unlike
        // cancelling through the caller's token, which throws.
        var r = await Http.SendAsync(new HttpRequest("GET", server.Url("/slow")) { Timeout = TimeSpan.FromMilliseconds(100) });

        Assert.True(r.IsError);
        Assert.Contains("timed out", r.Error);
        release.SetResult();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AConnectionThatNeverOpensSaysConnectingTimedOutAfterTheConnectLimit(bool stream)
    {
        var handler = new System.Net.Http.SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromMilliseconds(300),
            ConnectCallback = async (_, cancel) =>
            {
                await Task.Delay(System.Threading.Timeout.Infinite, cancel);
                // Reached only if the endless delay returned normally. Cancellation leaves through
                // an exception, but the compiler still wants the lambda to end in a return or a
                // throw.
                throw new InvalidOperationException("unreachable");
            },
        };
        // The exchange's own limit is on a clock that never moves, so only the connect limit can end the wait.
        using var http = new HttpService(handler) { Timeout = TimeSpan.FromSeconds(20), Time = new ManualTime() };
        // The connect callback opens no socket, so nothing has to listen at this address.
        var url = "http://127.0.0.1:9/api/x";

        // Streaming and buffered calls must report a connect timeout with the same words.
        var error = stream
            ? (await http.OpenStreamAsync(new HttpRequest("GET", url))).Error
            : (await http.GetAsync(url)).Error;

        Assert.Equal("connecting timed out after 0.3 s", error);
    }

    /// <summary>
    /// The trickle rows show the difference between the two calls. For a plain GET the limit covers
    /// the whole exchange, body included, so slow bytes do not extend it; for a download each
    /// arrival starts a new window, so the same server succeeds.
    /// </summary>
    public static TheoryData<string, bool, string?> Limits => new()
    {
        // what the server does (limit 300 ms), whether the call is a download, error text expected (null: the body arrives)
        { "silent", false, "timed out after 0.3 s" },
        { "silent", true, "timed out after 0.3 s" },
        { "trickle", false, "timed out after 0.3 s" },
        { "trickle", true, null },
        { "stall", true, "download stalled" },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task EveryExchangeHasALimitAndDownloadsLastWhileBytesArrive(string server, bool download, string? error)
    {
        // The limits count on a clock the test moves, and the trickle sends a byte only when the clock has moved: how
        // fast the machine runs decides nothing.
        var time = new ManualTime();
        // Starts at zero, so the trickling server writes one byte for each Release from the loop
        // below.
        var bytes = new SemaphoreSlim(0);
        var release = new TaskCompletionSource();
        await using var s = new LoopbackServer(async r => server switch
        {
            "silent" => await release.Task.ContinueWith(_ => CannedAnswer.Text(200, "OK", "late")),
            "trickle" => new CannedAnswer(200, "OK", [])
            {
                Writer = async st =>
                {
                    for (var i = 0; i < 12; i++)
                    {
                        await bytes.WaitAsync();
                        await st.WriteAsync(new[] { (byte)'a' });
                        // Without a flush per byte, several could reach the client together and
                        // the windows would not be tested one by one.
                        await st.FlushAsync();
                    }
                },
            },
            _ => new CannedAnswer(200, "OK", []) { Writer = async st => { await st.WriteAsync("ab"u8.ToArray()); await st.FlushAsync(); await release.Task; } },
        });
        var http = new HttpService { Timeout = TimeSpan.FromMilliseconds(300), Time = time };
        var url = s.Url("/file.png");

        // The silent server is timed from the start; the others once the body is read, past the exchange's own limit
        // (the first timer set). Counted before the call starts: a body that arrives at once is read before this thread
        // looks again.
        var seen = server == "silent" ? 0 : 1;
        var call = download ? http.DownloadAsync(url) : http.GetAsync(url);
        // A trickle's step is well inside a stall window and twelve are ten times the exchange's limit; the others
        // step a whole limit at once.
        var step = TimeSpan.FromMilliseconds(server == "trickle" ? 250 : 300);
        // Forty rounds leave room beyond the twelve a trickle needs, yet keep a call that never
        // completes from looping forever.
        for (var i = 0; i < 40 && !call.IsCompleted; i++)
        {
            // A download waits for each read on a stall window of its own: the clock moves once one is set.
            if (download) Assert.True(time.WaitForArms(seen, () => call.IsCompleted), "the download set no time limit");
            // Taken before the clock moves, so a timer set in response to this step counts as new
            // in the next round.
            seen = time.Arms;
            // The clock moves before the byte is released, so a trickled byte arrives 250 ms into
            // a 300 ms window.
            time.Advance(step);
            bytes.Release();
        }
        // This wait runs on real time and only keeps a hanging call from blocking the test run.
        var r = await call.WaitAsync(Lumvex.TestSupport.Waits.Limit);

        release.TrySetResult();
        if (error == null)
        {
            Assert.False(r.IsError, r.Error);
            Assert.Equal(new string('a', 12), r.Text);
            // Twelve bytes at 250 ms each make 3 s on the manual clock, ten times the limit that
            // ends a plain GET.
            Assert.True(time.Elapsed >= TimeSpan.FromSeconds(3), $"the download took {time.Elapsed}");
        }
        else Assert.Contains(error, r.Error);
    }

    /// <summary>
    /// Has no end of its own: the loop stops when a write fails, which happens once the client
    /// closes the connection.
    /// </summary>
    static async Task Endless(Stream s)
    {
        var chunk = new byte[16384];
        while (true) await s.WriteAsync(chunk);
    }

    /// <summary>
    /// The bound is inclusive: 65536 bytes fit and 65537 fail. The announced server declares a huge
    /// Content-Length and also sends without end, so the refusal may come from the header or from
    /// the bytes read.
    /// </summary>
    public static TheoryData<string, bool, string?> Bounds => new()
    {
        // what the server sends (limit 64 KiB), whether the call is a download, error text expected (null: the body arrives)
        { "fits", false, null },
        { "fits", true, null },
        { "one more", false, "reply too large: over 64 KiB" },
        { "endless", false, "reply too large" },
        { "endless", true, "reply too large" },
        { "announced", false, "reply too large" },
        { "announced", true, "reply too large" },
    };

    [Theory]
    [MemberData(nameof(Bounds))]
    public async Task A_bounded_body_fails_as_soon_as_it_passes_the_bound_and_keeps_nothing(string server, bool download, string? error)
    {
        const int max = 64 << 10;
        await using var s = new LoopbackServer(r => server switch
        {
            "fits" => new CannedAnswer(200, "OK", new byte[max]),
            "one more" => new CannedAnswer(200, "OK", new byte[max + 1]),
            "endless" => new CannedAnswer(200, "OK", []) { Writer = Endless },
            _ => new CannedAnswer(200, "OK", [], ("Content-Length", "1000000000000")) { Writer = Endless },
        });
        var request = new HttpRequest("GET", s.Url("/file.png")) { MaxBodyBytes = max };
        // A stall window far above a busy machine's pauses: only the bound may end these reads.
        if (download) request.StallTimeout = Lumvex.TestSupport.Waits.Limit;

        // The wait is twice the stall window, so a stall would come back as an error text to
        // compare before this guard gives up.
        var r = await Http.SendAsync(request).WaitAsync(Lumvex.TestSupport.Waits.Limit * 2);

        // Comparing both values as one tuple shows the error text when the length is wrong.
        if (error == null) Assert.Equal((null, max), (r.Error, r.Body.Length));
        else
        {
            Assert.Contains(error, r.Error);
            // The part already read is dropped, so a caller cannot mistake a cut body for a whole
            // one.
            Assert.Empty(r.Body);
        }
    }

    [Fact]
    public async Task StreamedBodyThatStopsArrivingBreaksOff()
    {
        var release = new TaskCompletionSource();
        await using var s = new LoopbackServer(r => new CannedAnswer(200, "OK", [])
        {
            Writer = async st => { await st.WriteAsync("ab"u8.ToArray()); await st.FlushAsync(); await release.Task; },
        });
        var time = new ManualTime();
        var http = new HttpService { Timeout = TimeSpan.FromMilliseconds(300), Time = time };
        // The call returns while the body is still open, so from here on a stall shows up in the
        // reads and not in Error.
        using var answer = await http.OpenStreamAsync(new HttpRequest("GET", s.Url("/song.mp3")));
        Assert.Null(answer.Error);
        var buffer = new byte[16];
        Assert.Equal(2, await answer.Body.ReadAsync(buffer));
        // Noted before the second read starts, so the wait below reacts to the timer of that read
        // and not to an earlier one.
        var seen = time.Arms;
        var read = answer.Body.ReadAsync(buffer).AsTask();
        Assert.True(time.WaitForArms(seen, () => read.IsCompleted));
        time.Advance(TimeSpan.FromMilliseconds(300));
        // If the read returns after all, Assert.Fail raises a different exception type, so the
        // test fails and the message tells how many bytes came.
        await Assert.ThrowsAnyAsync<IOException>(async () => Assert.Fail($"read {await read} bytes"));
        release.TrySetResult();
    }

    /// <summary>
    /// A body like a socket's: cancelling a read closes the connection, yet a read whose bytes came in as it was
    /// cancelled still returns them; a read after that meets the closed connection.
    /// </summary>
    sealed class ClosingOnCancelBody : Stream
    {
        bool closed;
        /// <summary>
        /// Completes once a read is pending; the tests await it before moving the clock, or the
        /// window could run out with no read to cancel. Continuations run asynchronously, so the
        /// test does not resume inside ReadAsync.
        /// </summary>
        public readonly TaskCompletionSource Waiting = new(TaskCreationOptions.RunContinuationsAsynchronously);
        public int Reads;

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
        {
            // Counted before the closed check, so an attempt that meets the closed connection is
            // included.
            Reads++;
            ObjectDisposedException.ThrowIf(closed, "System.Net.Sockets.NetworkStream");
            var arrived = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            // On cancel, the connection is marked closed before the pending read is let go. That
            // read still returns its two bytes, so the client has to notice by itself that its
            // window ran out.
            await using (cancel.Register(() => { closed = true; arrived.TrySetResult(); }))
            {
                Waiting.TrySetResult();
                await arrived.Task;
            }
            "ab"u8.CopyTo(buffer.Span);
            return 2;
        }

        /// <summary>
        /// Data comes only through the asynchronous read; the synchronous Read throws, so a client
        /// taking that path would fail at once.
        /// </summary>
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Answers each request with status 200 and the given stream, without a network. The stream
    /// cannot seek, so StreamContent has no length to announce.
    /// </summary>
    sealed class BodyHandler(Stream body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            Task.FromResult(new HttpResponseMessage(System.Net.HttpStatusCode.OK) { Content = new StreamContent(body), RequestMessage = request });
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task AStallWindowThatRunsOutAsBytesArriveIsAStallAndStaysOne(bool stream)
    {
        var time = new ManualTime();
        var body = new ClosingOnCancelBody();
        using var http = new HttpService(new BodyHandler(body)) { Timeout = TimeSpan.FromMilliseconds(300), Time = time };
        const string url = "http://127.0.0.1:9/file.png";

        if (stream)
        {
            using var answer = await http.OpenStreamAsync(new HttpRequest("GET", url));
            var buffer = new byte[16];
            var read = answer.Body.ReadAsync(buffer).AsTask();
            await body.Waiting.Task.WaitAsync(Lumvex.TestSupport.Waits.Limit);
            // Running out the window cancels the pending read, and at that moment the body
            // delivers its bytes: the race under test, without depending on real timing.
            time.Advance(TimeSpan.FromMilliseconds(300));
            var first = await Assert.ThrowsAnyAsync<IOException>(() => read);
            // A second read must repeat the stall without touching the body. Reads stays at 1;
            // passing it on would raise ObjectDisposedException from the closed stream.
            var again = await Assert.ThrowsAnyAsync<IOException>(async () => _ = await answer.Body.ReadAsync(buffer));
            Assert.Equal(("download stalled: no data for 0.3 s", "download stalled: no data for 0.3 s", 1),
                (first.Message, again.Message, body.Reads));
        }
        else
        {
            var call = http.DownloadAsync(url);
            await body.Waiting.Task.WaitAsync(Lumvex.TestSupport.Waits.Limit);
            time.Advance(TimeSpan.FromMilliseconds(300));
            var r = await call.WaitAsync(Lumvex.TestSupport.Waits.Limit);
            // The download must also give up after that single read, although it returned two
            // bytes.
            Assert.Equal(("download stalled: no data for 0.3 s", 1), (r.Error, body.Reads));
        }
    }

    /// <summary>
    /// Disposition and Type hold header values without the header name; Type is null when the part
    /// has no Content-Type line.
    /// </summary>
    sealed record Part(string Name, string Disposition, string? Type, byte[] Body);

    /// <summary>
    /// Cuts a multipart body at its boundary, then splits each piece at the first blank line into
    /// headers and content. It is meant for these small bodies, whose content does not contain the
    /// boundary.
    /// </summary>
    static List<Part> SplitParts(byte[] body, string boundary)
    {
        // Latin-1 maps each byte to one character and back, so binary content survives the trip
        // through a string.
        var text = Encoding.Latin1.GetString(body);
        Assert.EndsWith($"--{boundary}--\r\n", text);
        var chunks = text.Split($"--{boundary}");
        var parts = new List<Part>();
        // The first chunk is what precedes the first boundary and holds no part. The one that
        // starts with two dashes belongs to the closing boundary and ends the loop.
        foreach (var c in chunks.Skip(1))
        {
            if (c.StartsWith("--")) break;
            var split = c.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            // The range starts at 2 to skip the line break after the boundary; the content below
            // loses its last two characters, the line break before the next one.
            var head = c[2..split].Split("\r\n");
            var content = c[(split + 4)..^2];
            // 21 is the length of the prefix with its colon and space; for the content type below
            // it is 14.
            var disposition = head.First(h => h.StartsWith("Content-Disposition: ")).Substring(21);
            var type = head.FirstOrDefault(h => h.StartsWith("Content-Type: "))?.Substring(14);
            // The text filename=" contains the same separator, but it comes later in the line, so
            // index 1 is still the part's own name.
            var name = disposition.Split("name=\"")[1].Split('"')[0];
            parts.Add(new Part(name, disposition, type, Encoding.Latin1.GetBytes(content)));
        }
        return parts;
    }
}
