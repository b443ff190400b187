/*
 * Answers HTTP requests from tests over a real local socket, with answers the test supplies. The
 * constructor starts listening and puts the accept loop on a background task; the loop gives every
 * connection its own task, which reads head and body, adds the request to Seen, awaits the handler
 * and writes the answer. Leaving that task disposes the client, which closes the connection. Seen
 * is shared between these tasks and the test, and one cancellation token ends both the loop and
 * the connections' own reads and writes.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Lumvex.Engine.Tests.Net;

/// <summary>A request as the loopback server saw it on the wire.</summary>
public sealed record SeenRequest(string Method, string Target, List<KeyValuePair<string, string>> Headers, byte[] Body)
{
    /// <summary>
    /// Gives the first header whose name matches in any case. Without a match FirstOrDefault yields
    /// a default pair, whose Value is null, so the caller gets null.
    /// </summary>
    public string? Header(string name) => Headers.FirstOrDefault(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Value;
    public string BodyText => Encoding.UTF8.GetString(Body);
}

public sealed record CannedAnswer(int Status, string Reason, byte[] Body, params (string, string)[] Headers)
{
    /// <summary>When set, the body is written by this (no length; the connection closes at its end).</summary>
    public Func<Stream, Task>? Writer { get; init; }

    public static CannedAnswer Text(int status, string reason, string body, params (string, string)[] headers) =>
        new(status, reason, Encoding.UTF8.GetBytes(body), headers);
}

/// <summary>A minimal HTTP/1.1 server on 127.0.0.1 with a free port; one request per connection.</summary>
public sealed class LoopbackServer : IAsyncDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly Func<SeenRequest, Task<CannedAnswer>> handler;
    readonly CancellationTokenSource stop = new();
    readonly Task loop;

    public LoopbackServer(Func<SeenRequest, Task<CannedAnswer>> handler)
    {
        this.handler = handler;
        listener.Start();
        loop = Task.Run(Accept);
    }

    public LoopbackServer(Func<SeenRequest, CannedAnswer> handler) : this(r => Task.FromResult(handler(r))) { }

    /// <summary>
    /// Port 0 lets the system choose a free port; the chosen number can be read here because the
    /// constructor has already called Start.
    /// </summary>
    public int Port => ((IPEndPoint)listener.LocalEndpoint).Port;
    public string Url(string path) => $"http://127.0.0.1:{Port}{path}";
    public List<SeenRequest> Seen { get; } = new();

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a slow handler does not keep the next connection from being
            // accepted.
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var head = new MemoryStream();
            var one = new byte[1];
            // Reading one byte at a time stops exactly after the blank line, so no byte of the
            // body is swallowed with the head.
            while (!EndsWithBlankLine(head))
            {
                if (await s.ReadAsync(one, stop.Token) == 0) return;
                head.WriteByte(one[0]);
            }
            var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
            var first = lines[0].Split(' ');
            var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Select(p => new KeyValuePair<string, string>(p[0].Trim(), p[1].Trim())).ToList();
            // Without the header the default pair's null Value becomes "0" and the body is empty.
            var len = int.Parse(headers.FirstOrDefault(h => h.Key.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value ?? "0");
            var body = new byte[len];
            var got = 0;
            while (got < len)
            {
                var n = await s.ReadAsync(body.AsMemory(got), stop.Token);
                if (n == 0) break;
                got += n;
            }
            var req = new SeenRequest(first[0], first[1], headers, body);
            lock (Seen) Seen.Add(req);
            var answer = await handler(req);
            var sb = new StringBuilder($"HTTP/1.1 {answer.Status} {answer.Reason}\r\n");
            foreach (var (k, v) in answer.Headers) sb.Append($"{k}: {v}\r\n");
            if (answer.Writer == null) sb.Append($"Content-Length: {answer.Body.Length}\r\n");
            sb.Append("Connection: close\r\n\r\n");
            await s.WriteAsync(Encoding.ASCII.GetBytes(sb.ToString()), stop.Token);
            if (answer.Writer != null) await answer.Writer(s);
            else await s.WriteAsync(answer.Body, stop.Token);
        }
        catch (Exception) { /* a cancelled client hangs up */ }
    }

    static bool EndsWithBlankLine(MemoryStream m)
    {
        if (m.Length < 4) return false;
        // GetBuffer hands out the whole backing array, which can be longer than what was written,
        // so the index counts back from Length.
        var b = m.GetBuffer();
        var n = (int)m.Length;
        return b[n - 4] == '\r' && b[n - 3] == '\n' && b[n - 2] == '\r' && b[n - 1] == '\n';
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling ends a pending accept, which Accept turns into a plain return; awaiting the
        // loop then makes sure it is over.
        stop.Cancel();
        listener.Stop();
        try { await loop; } catch (Exception) { }
    }

    /// <summary>A port that nothing listens on.</summary>
    public static int ClosedPort()
    {
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }
}
