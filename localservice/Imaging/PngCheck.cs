using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumvex.LocalService.Imaging;

/// <summary>
/// Proves an upload is a PNG by decoding it: the signature, every chunk's CRC, a sane header, a palette
/// before the image data of a palette picture, image data that inflates to exactly the rows the header
/// promises (of every pass, when interlaced), each with a known filter, and nothing after the compressed
/// stream or after IEND, so no other file rides inside.
/// </summary>
public static class PngCheck
{
    /// <summary>Largest side accepted; profile pictures and item parts are far smaller.</summary>
    public const int MaxSide = 4096;

    public static bool Decodes(ReadOnlyMemory<byte> picture)
    {
        var data = picture.Span;
        if (!Png.HasSignature(data)) return false;
        var pos = 8;
        int width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        bool sawHeader = false, sawPalette = false;
        // Where the image data lies in the upload: inflated from there, never copied out (uploads run to megabytes).
        var idat = new ImageData(picture);
        while (true)
        {
            if (pos + 12 > data.Length) return false;
            var length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            if (length > int.MaxValue || pos + 12 + (long)length > data.Length) return false;
            var typeAndBody = data.Slice(pos + 4, 4 + (int)length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + (int)length)..]);
            var type = typeAndBody[..4];
            var body = typeAndBody[4..];
            if (Crc32.Compute(type, body) != crc) return false;
            pos += 12 + (int)length;
            if (!sawHeader)
            {
                if (!type.SequenceEqual("IHDR"u8) || body.Length != 13) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                bitDepth = body[8];
                colorType = body[9];
                interlace = body[12];
                if (width is < 1 or > MaxSide || height is < 1 or > MaxSide) return false;
                if (body[10] != 0 || body[11] != 0 || interlace > 1) return false;
                if (Channels(colorType, bitDepth) == 0) return false;
                sawHeader = true;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (sawPalette || idat.Length > 0 || body.Length % 3 != 0 || body.Length == 0 || body.Length > 3 * 256) return false;
                sawPalette = true;
            }
            else if (type.SequenceEqual("IDAT"u8))
            {
                if (colorType == 3 && !sawPalette) return false;
                idat.Add(pos - 4 - body.Length, body.Length);
            }
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (!sawHeader || idat.Length == 0 || pos != data.Length) return false;
        return RowsInflate(idat, Passes(width, height, interlace), Channels(colorType, bitDepth) * bitDepth);
    }

    /// <summary>The seven passes of Adam7 interlacing: first column, first row, column step, row step.</summary>
    private static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>The width and row count of each part of the image data that holds rows: one, or each non-empty pass.</summary>
    private static List<(int Width, int Rows)> Passes(int width, int height, int interlace)
    {
        if (interlace == 0) return [(width, height)];
        var passes = new List<(int, int)>();
        foreach (var (x, y, dx, dy) in Adam7)
        {
            int w = (width - x + dx - 1) / dx, h = (height - y + dy - 1) / dy;
            if (w > 0 && h > 0) passes.Add((w, h));
        }
        return passes;
    }

    /// <summary>Channels of a valid colour type and bit depth pair; 0 for an invalid pair.</summary>
    private static int Channels(int colorType, int bitDepth) => (colorType, bitDepth) switch
    {
        (0, 1 or 2 or 4 or 8 or 16) => 1,
        (2, 8 or 16) => 3,
        (3, 1 or 2 or 4 or 8) => 1,
        (4, 8 or 16) => 2,
        (6, 8 or 16) => 4,
        _ => 0,
    };

    private static bool RowsInflate(ImageData input, List<(int Width, int Rows)> passes, int bitsPerPixel)
    {
        // Inflated a block at a time, the filter byte found at each row's start: a read per row cost as much again.
        var block = ArrayPool<byte>.Shared.Rent(64 * 1024);
        try
        {
            using var z = new ZLibStream(input, CompressionMode.Decompress, leaveOpen: true);
            foreach (var (width, rows) in passes)
            {
                var stride = ((long)width * bitsPerPixel + 7) / 8 + 1;
                long total = stride * rows, at = 0;
                while (at < total)
                {
                    var n = (int)Math.Min(block.Length, total - at);
                    z.ReadExactly(block.AsSpan(0, n));
                    for (var start = (at + stride - 1) / stride * stride; start < at + n; start += stride)
                        if (block[start - at] > 4) return false;
                    at += n;
                }
            }
            // Nothing may follow the last row: inflating stops at its first byte; and nothing may follow the
            // stream's checksum.
            return z.Read(block, 0, 1) == 0 && input.Position == input.Length;
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            return false;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(block);
        }
    }

    /// <summary>
    /// The bodies of the IDAT chunks one after another, for inflating, handed over a byte at a time near their end,
    /// so inflating never takes more than the compressed stream holds and the position says where the stream ended.
    /// </summary>
    private sealed class ImageData(ReadOnlyMemory<byte> picture) : Stream
    {
        private const int Tail = 64;
        private readonly List<(int Start, int Length)> _parts = [];
        private long _length, _position;
        private int _part, _inPart;

        public void Add(int start, int length)
        {
            if (length == 0) return;
            _parts.Add((start, length));
            _length += length;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            var left = _length - _position;
            var take = left > Tail ? (int)Math.Min(buffer.Length, left - Tail) : (int)Math.Min(buffer.Length, Math.Min(left, 1));
            var done = 0;
            while (done < take)
            {
                var (start, length) = _parts[_part];
                var n = Math.Min(take - done, length - _inPart);
                picture.Span.Slice(start + _inPart, n).CopyTo(buffer[done..]);
                done += n;
                _inPart += n;
                if (_inPart == length) (_part, _inPart) = (_part + 1, 0);
            }
            _position += done;
            return done;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => _length;
        public override long Position { get => _position; set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
