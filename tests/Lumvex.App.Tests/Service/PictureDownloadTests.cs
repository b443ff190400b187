using System.Net;
using Lumvex.App.Service;
using Lumvex.Engine.Net;
using Lumvex.TestSupport;

namespace Lumvex.App.Tests.Service;

public sealed class PictureDownloadTests : IDisposable
{
    /// <summary>
    /// A body that gives one byte at a time, the clock moved on by the pause before each, or stops after a few: the
    /// pauses pass on the clock the client's limits count on, while its read waits.
    /// </summary>
    sealed class Trickle(int bytes, TimeSpan pause, bool stall, ManualTime time) : Stream
    {
        int sent;
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count) => ReadAsync(buffer.AsMemory(offset, count)).AsTask().Result;
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default)
        {
            if (sent == bytes) return 0;
            // A stall: the clock passes the whole window while the read waits for a byte that never comes.
            time.Advance(stall && sent == 2 ? pause * 2 : pause);
            if (stall && sent == 2) await Task.Delay(Timeout.Infinite, cancel);
            buffer.Span[0] = (byte)'p';
            sent++;
            return 1;
        }
    }

    sealed class Handler(Func<Stream> body) : HttpMessageHandler
    {
        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel) =>
            Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StreamContent(body()) });
    }

    // The client is the engine's app's: each test has its own.
    readonly Lumvex.Engine.Hosts.HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "download stalled")]
    public void A_picture_keeps_downloading_while_bytes_arrive_and_gives_up_when_they_stop(bool stall, string? error)
    {
        // Twelve pauses of 250 ms, each inside the 300 ms stall window: ten times the 300 ms limit of a whole exchange.
        var time = new ManualTime();
        var pause = TimeSpan.FromMilliseconds(250);
        NetworkManager.Of(host.Engine).Http = new HttpService(new Handler(() => new Trickle(12, pause, stall, time))) { Timeout = TimeSpan.FromMilliseconds(300), Time = time };
        var loader = new WebImageLoader("http://img.test/u/face.png", null, NetworkManager.Of(host.Engine).Http);
        loader.SendWebRequest();
        Assert.True(host.StepUntilRealtime(() => loader.isDone, Lumvex.TestSupport.Waits.Limit));
        if (error == null)
        {
            Assert.Null(loader.error);
            Assert.Equal(12, loader.data?.Length);
        }
        else Assert.Contains(error, loader.error);
    }
}
