using System.Net;
using Lumvex.App.Service;
using Lumvex.Engine.Net;

namespace Lumvex.App.Tests.Service;

[Collection(ServiceCollection.Name)]
public sealed class PictureDownloadTests : IDisposable
{
    /// <summary>A body that gives one byte at a time with a pause before each, or stops after a few.</summary>
    sealed class Trickle(int bytes, int pauseMs, bool stall) : Stream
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
            await Task.Delay(stall && sent == 2 ? Timeout.Infinite : pauseMs, cancel);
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

    public void Dispose() => NetworkManager.Http = null!;

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, "download stalled")]
    public void A_picture_keeps_downloading_while_bytes_arrive_and_gives_up_when_they_stop(bool stall, string? error)
    {
        // Twelve pauses of 60 ms: longer than the 300 ms limit of a whole exchange.
        NetworkManager.Http = new HttpService(new Handler(() => new Trickle(12, 60, stall))) { Timeout = TimeSpan.FromMilliseconds(300) };
        var loader = new WebImageLoader("http://img.test/u/face.png", null);
        loader.SendWebRequest();
        Assert.True(SpinWait.SpinUntil(() => loader.isDone, TimeSpan.FromSeconds(10)));
        if (error == null)
        {
            Assert.Null(loader.error);
            Assert.Equal(12, loader.data?.Length);
        }
        else Assert.Contains(error, loader.error);
    }
}
