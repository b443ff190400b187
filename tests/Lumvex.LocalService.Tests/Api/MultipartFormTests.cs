/*
 * Tests the two steps that turn an upload into parts: PooledBody.ReadAsync gathers a stream into a
 * pooled buffer under a size limit, and MultipartForm walks that buffer part by part. Trickle
 * feeds the body in small pieces, and the ReadAsync helper joins both steps and returns copies of
 * the parts. The form tests go through that helper, while the limit test calls PooledBody
 * directly. Picture nearly matches Boundary on purpose, so the two have to be changed together.
 */
using System.Text;
using Lumvex.LocalService.Api;

namespace Lumvex.LocalService.Tests.Api;

/// <summary>Reading a form upload: the body in pieces of any size, each part's bytes exactly as sent, and the framing faults refused.</summary>
public class MultipartFormTests
{
    private const string Boundary = "b0undary-42";

    /// <summary>A stream handing out at most <c>piece</c> bytes a read, as a slow connection does.</summary>
    private sealed class Trickle(byte[] bytes, int piece) : Stream
    {
        private int _at;
        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));
        public override int Read(Span<byte> buffer)
        {
            // The smallest of the piece size, the room in the caller's buffer and the bytes left.
            // Ten bytes in pieces of 7 give reads of 7, 3 and then 0, which is how a stream
            // reports its end.
            var n = Math.Min(Math.Min(piece, buffer.Length), bytes.Length - _at);
            bytes.AsSpan(_at, n).CopyTo(buffer);
            _at += n;
            return n;
        }
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancel = default) => new(Read(buffer.Span));
        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => bytes.Length;
        public override long Position { get => _at; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// ASCII turns characters above 127 into '?', so Picture has to give 0x89 and 255 as numbers
    /// rather than inside a string.
    /// </summary>
    private static byte[] Ascii(string text) => Encoding.ASCII.GetBytes(text);

    // A picture's bytes holding line ends, dashes and the boundary's start: none of it ends the part.
    private static readonly byte[] Picture = [0x89, .. Ascii("PNG\r\n\x1a\n"), .. Ascii("\r\n--b0undary-4"), 0, 255, .. Ascii("\r\n-\r\n--"), 13];

    /// <summary>
    /// Each section adds a variation the reader must take: a preamble, spaces after a boundary, a
    /// lower-case header name, quoted and bare names, a body of zero bytes, and a boundary in the
    /// epilogue that must not start a fourth part.
    /// </summary>
    private static byte[] WellFormed() =>
    [
        .. Ascii("a preamble to skip\r\n"),
        .. Ascii($"--{Boundary}\r\nContent-Disposition: form-data; name=data\r\nContent-Type: application/json\r\n\r\n{{\"a\":1}}\r\n"),
        .. Ascii($"--{Boundary}  \r\ncontent-disposition: form-data; name=\"image\"; filename=\"file.dat\"\r\n\r\n"), .. Picture,
        .. Ascii($"\r\n--{Boundary}\r\nContent-Disposition: form-data; name=empty\r\n\r\n"),
        .. Ascii($"\r\n--{Boundary}--\r\nan epilogue, ignored\r\n--{Boundary}\r\n"),
    ];

    private static async Task<List<(string? Disposition, byte[] Bytes)>> ReadAsync(byte[] body, int piece, bool declared, long limit = 1 << 20)
    {
        var (buffer, length) = await PooledBody.ReadAsync(new Trickle(body, piece), limit, declared ? body.Length : null, "too large");
        // The parts are read out of the pooled buffer, so each body is copied with ToArray before
        // the buffer goes back. The finally also returns it when parsing throws, as the broken
        // forms make it do.
        try
        {
            var form = new MultipartForm(buffer.AsMemory(0, length), Boundary);
            var parts = new List<(string?, byte[])>();
            while (form.TryNext(out var part)) parts.Add((part.ContentDisposition, part.Body.ToArray()));
            return parts;
        }
        finally
        {
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>
    /// A piece of 1 splits every line end and boundary between reads; 100,000 is more than the
    /// whole body.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(7, true)]
    [InlineData(64, false)]
    [InlineData(100_000, true)]
    public async Task A_form_read_in_pieces_of_any_size_gives_each_part_its_exact_bytes(int piece, bool declared)
    {
        var parts = await ReadAsync(WellFormed(), piece, declared);

        Assert.Equal(["form-data; name=data", "form-data; name=\"image\"; filename=\"file.dat\"", "form-data; name=empty"], parts.Select(p => p.Disposition));
        Assert.Equal("{\"a\":1}", Encoding.ASCII.GetString(parts[0].Bytes));
        Assert.Equal(Picture, parts[1].Bytes);
        Assert.Empty(parts[2].Bytes);
    }

    [Fact]
    public async Task A_part_without_headers_has_no_disposition_and_a_form_closed_at_once_has_no_parts()
    {
        // The empty line straight after the boundary ends the headers, so the disposition is null
        // rather than empty. Nothing follows the closing dashes here, so a final line end is not
        // required.
        var parts = await ReadAsync(Ascii($"--{Boundary}\r\n\r\nbare\r\n--{Boundary}--"), 5, false);
        Assert.Equal((null, "bare"), (parts.Single().Disposition, Encoding.ASCII.GetString(parts.Single().Bytes)));
        Assert.Empty(await ReadAsync(Ascii($"--{Boundary}--\r\n"), 5, true));
    }

    /// <summary>
    /// Bodies that run out before a closing boundary expect EndOfStreamException; bodies with
    /// malformed lines expect InvalidDataException. The first string only labels a failure.
    /// </summary>
    public static TheoryData<string, string, Type> Faults => new()
    {
        { "no closing boundary", $"--{Boundary}\r\nContent-Disposition: form-data; name=data\r\n\r\n{{}}\r\n", typeof(EndOfStreamException) },
        { "cut inside the part", $"--{Boundary}\r\nContent-Disposition: form-data; name=image\r\n\r\n\x89PNG", typeof(EndOfStreamException) },
        { "cut after a boundary", $"--{Boundary}", typeof(EndOfStreamException) },
        { "no boundary at all", "just some text\r\n\r\n", typeof(EndOfStreamException) },
        { "headers that never end", $"--{Boundary}\r\nContent-Disposition: form-data; name=data\r\n", typeof(EndOfStreamException) },
        { "a header line without a name", $"--{Boundary}\r\n: form-data\r\n\r\nx\r\n--{Boundary}--", typeof(InvalidDataException) },
        { "a header line without a colon", $"--{Boundary}\r\nContent-Disposition form-data\r\n\r\nx\r\n--{Boundary}--", typeof(InvalidDataException) },
        { "17 header lines", $"--{Boundary}\r\n{string.Concat(Enumerable.Repeat("X-A: 1\r\n", 17))}\r\nx\r\n--{Boundary}--", typeof(InvalidDataException) },
        { "headers over 16 KB", $"--{Boundary}\r\nX-A: {new string('a', 16 * 1024)}\r\n\r\nx\r\n--{Boundary}--", typeof(InvalidDataException) },
        { "a boundary with more on its line", $"--{Boundary}x\r\n\r\nx\r\n--{Boundary}--", typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public async Task A_form_with_broken_framing_is_refused(string kind, string body, Type fault)
    {
        // The exact type is compared, so a derived exception fails too, and no exception gives
        // null, which matches no fault.
        var thrown = await Record.ExceptionAsync(() => ReadAsync(Ascii(body), 3, false));
        Assert.True(thrown?.GetType() == fault, $"{kind}: {thrown?.GetType().Name ?? "nothing thrown"}");
    }

    /// <summary>
    /// The rows over the limit leave the length undeclared, so the refusal has to come from
    /// counting the bytes read.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, false)]
    [InlineData(1000, 1000, true)]
    [InlineData(1000, 1001, false)]
    [InlineData(16 * 1024, 16 * 1024 + 1, false)]
    [InlineData(200_000, 200_001, false)]
    public async Task A_body_past_its_limit_is_refused_as_too_large_and_one_at_it_is_read_whole(int limit, int size, bool declared)
    {
        var body = new byte[size];
        new Random(size).NextBytes(body);
        // A mismatch in the bytes is also caught here and then fails Assert.Null below.
        var read = await Record.ExceptionAsync(async () =>
        {
            var (buffer, length) = await PooledBody.ReadAsync(new Trickle(body, 4096), limit, declared ? size : null, "The request is larger than 1000 bytes");
            Assert.Equal(body, buffer.AsSpan(0, length).ToArray());
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        });
        if (size <= limit) Assert.Null(read);
        else
        {
            var error = Assert.IsType<ApiError>(read);
            Assert.Equal((1006, "The request is larger than 1000 bytes"), (error.Code, error.Status));
        }
    }
}
