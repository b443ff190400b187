/*
 * Runs the app against a loopback server whose bodies are endless or 400 MB long, and checks that
 * pictures and requests give up without the process growing past a bound. The server's accept loop
 * hands each connection to a task of its own, which reads the request head, picks the kind of body
 * from the request path and writes until the client hangs up. The test starts eight pictures and
 * two requests together, steps the host until all have ended or memory passes the bound, then
 * checks results, logs and the cache folder.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Lumvex.App.Service;
using Lumvex.App.Shell;
using Lumvex.Engine;
using Lumvex.Engine.Core;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Service;

/// <summary>A host that answers every request with a body that never ends, or one far longer than any reply.</summary>
sealed class HostileServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();

    public HostileServer()
    {
        listener.Start();
        _ = Task.Run(Accept);
    }

    public string Root => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    async Task Accept()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the accept throw, and that ends
            // the loop.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Task.Run(() => Serve(c));
        }
    }

    async Task Serve(TcpClient c)
    {
        using var _ = c;
        try
        {
            var s = c.GetStream();
            var head = new List<byte>();
            var one = new byte[1];
            // The head ends at the blank line, so the loop reads until the last four bytes are CR
            // LF CR LF. A read of zero bytes means the client closed first.
            while (head.Count < 4 || head[^4] != '\r' || head[^3] != '\n' || head[^2] != '\r' || head[^1] != '\n')
            {
                if (await s.ReadAsync(one, stop.Token) == 0) return;
                head.Add(one[0]);
            }
            // The second word of the request line is the target: "GET
            // /images/users/0/announced.png HTTP/1.1" gives "/images/users/0/announced.png".
            var target = Encoding.ASCII.GetString([.. head]).Split(' ')[1];
            // "announced": a length of 400 MB, sent in full; otherwise no length and no end.
            var announced = target.Contains("announced", StringComparison.Ordinal);
            var length = announced ? "Content-Length: 400000000\r\n" : "";
            // The body opens a JSON string that is never closed, so a reader cannot finish parsing
            // early and has to stop by size.
            await s.WriteAsync(Encoding.ASCII.GetBytes($"HTTP/1.1 200 OK\r\nContent-Type: application/json\r\n{length}Connection: close\r\n\r\n{{\"code\":200,\"status\":\""), stop.Token);
            var chunk = Encoding.ASCII.GetBytes(new string('a', 65536));
            for (long sent = 0; !announced || sent < 400_000_000; sent += chunk.Length) await s.WriteAsync(chunk, stop.Token);
        }
        catch (Exception) { /* the app hung up */ }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}

public class HostileBodyTests
{
    /// <summary>
    /// 600 MiB, well under the 1.6 GB that the four announced pictures alone would take if held
    /// whole.
    /// </summary>
    const long Bound = 600L << 20;

    [Fact]
    public void Endless_and_oversized_bodies_fail_the_pictures_and_requests_and_the_app_keeps_its_memory()
    {
        using var server = new HostileServer();
        using var h = new ServiceRig(server.Root, new HttpService());
        NetworkManager.Of(h.Host.Engine).SetUrl(server.Root, server.Root + "images/");
        var cache = Directory.CreateTempSubdirectory("lumvex-hostile-").FullName;
        WebImageCache.Of(h.Host.Engine).Folder = cache;
        try
        {
            var me = Process.GetCurrentProcess();
            me.Refresh();
            // The baseline is taken once the server and the rig exist, so only growth during the
            // downloads counts.
            var before = me.WorkingSet64;
            long most = 0;

            // More pictures than run at once, half of them announcing their length, and two replies.
            var pictures = Enumerable.Range(0, 8).Select(i => new WebImageDownloader(h.Host.Engine, $"users/{i}/{(i % 2 == 0 ? "announced" : "endless")}.png").Download()).ToList();
            var errors = new List<string?>();
            var done = 0;
            foreach (var path in new[] { "announced", "endless" })
                h.Runner.StartTask(new ReqPath(path).Post<Response>(_ => done++, e => { errors.Add(e); done++; }));

            // Passing the bound also ends the wait, so a run that swallows the bodies stops at
            // once instead of filling memory until the time limit.
            var ended = h.Host.StepUntilRealtime(() =>
            {
                me.Refresh();
                most = Math.Max(most, me.WorkingSet64 - before);
                return most > Bound || (pictures.All(p => p.IsCompleted) && done == 2);
            }, Lumvex.TestSupport.Waits.Limit);

            // Checked before the ending, because a wait cut short by memory also counts as ended
            // and would hide the cause.
            Assert.True(most <= Bound, $"the app grew by {most >> 20} MiB while refusing the bodies");
            Assert.True(ended, "the downloads and requests did not end");
            Assert.All(pictures, p => Assert.False(p.Result));
            // The caller is told the network failed; the log says why.
            var told = Lumvex.App.Shell.Text.StringManager.GetString(Request.FailureKey);
            Assert.Equal([told, told], errors);
            // One line for each of the two requests; pictures have their own limit of 16 MiB,
            // checked below.
            Assert.Equal(2, h.Logs.Count(l => l.Level == LogLevel.Error && l.Message == "reply too large: over 8 MiB"));
            // A refused picture must leave nothing behind, not even a partial file.
            Assert.Empty(Directory.EnumerateFiles(cache, "*", SearchOption.AllDirectories));
            Assert.Contains(h.Logs, l => l.Level == LogLevel.Error && l.Message.StartsWith("reply too large: over 16 MiB/", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(cache, true);
        }
    }

    sealed class ReqPath(string path) : Request
    {
        /// <summary>
        /// The path carries the word the server looks for, so "announced" and "endless" choose the
        /// body here too.
        /// </summary>
        public override string Url => ApiUrl("user/" + path);
    }
}
