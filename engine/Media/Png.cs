using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumvex.Engine;

/// <summary>A decoded picture: pixels bottom row first, like <see cref="Texture"/>.</summary>
public sealed record DecodedImage(int Width, int Height, Color32[] Pixels, bool HasAlpha);

/// <summary>Thrown when bytes are not a picture we can read; the message says why.</summary>
public sealed class ImageDecodeException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>PNG encoding and decoding on the CPU; safe on any thread.</summary>
public static class Png
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Largest picture we accept, so a hostile header cannot ask for gigabytes.</summary>
    public const int MaxPixels = 64 * 1024 * 1024;

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    // ---------------- encoding ----------------

    /// <summary>Encodes 8-bit RGBA (or RGB when <paramref name="alpha"/> is false); rows bottom first in, top first in the file.</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool alpha = true)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"picture of {width}x{height} with {pixels.Length} pixels");
        var bpp = alpha ? 4 : 3;
        var stride = width * bpp;
        var raw = new byte[stride];
        var prev = new byte[stride];
        var filtered = new byte[5][];
        for (var i = 0; i < 5; i++) filtered[i] = new byte[stride];

        var idat = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionLevel.Optimal, leaveOpen: true))
        {
            for (var fy = 0; fy < height; fy++)
            {
                var row = pixels.Slice((height - 1 - fy) * width, width);
                for (int x = 0, o = 0; x < width; x++)
                {
                    var c = row[x];
                    raw[o++] = c.R; raw[o++] = c.G; raw[o++] = c.B;
                    if (alpha) raw[o++] = c.A;
                }
                // Usual heuristic: the filter whose output has the smallest sum of signed magnitudes.
                var best = 0;
                long bestScore = long.MaxValue;
                for (var f = 0; f < 5; f++)
                {
                    var score = Filter(f, raw, prev, filtered[f], bpp);
                    if (score < bestScore) { bestScore = score; best = f; }
                }
                z.WriteByte((byte)best);
                z.Write(filtered[best]);
                (raw, prev) = (prev, raw);
            }
        }

        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        ihdr[9] = (byte)(alpha ? 6 : 2);

        var file = new MemoryStream();
        file.Write(Signature);
        WriteChunk(file, "IHDR"u8, ihdr);
        WriteChunk(file, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    static long Filter(int f, byte[] raw, byte[] prev, byte[] dst, int bpp)
    {
        long score = 0;
        for (var i = 0; i < raw.Length; i++)
        {
            int a = i >= bpp ? raw[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            var p = f switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) >> 1,
                _ => Paeth(a, b, c),
            };
            var v = (byte)(raw[i] - p);
            dst[i] = v;
            score += v < 128 ? v : 256 - v;
        }
        return score;
    }

    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static void WriteChunk(Stream s, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> u32 = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(u32, data.Length);
        s.Write(u32);
        s.Write(type);
        s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(u32, Crc32.Compute(type, data));
        s.Write(u32);
    }

    // ---------------- decoding ----------------

    /// <summary>Decodes every non-interlaced PNG (all colour types, bit depths 1 to 16, palette and transparency).</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data)
    {
        if (!IsPng(data)) throw new ImageDecodeException("not a PNG file");
        var pos = 8;
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? trns = null;
        var idat = new MemoryStream();
        var seenEnd = false;

        while (pos + 8 <= data.Length)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            if (len < 0 || pos + 12L + len > data.Length) throw new ImageDecodeException("PNG chunk runs past the end of the file");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            if (crc != Crc32.Compute(type, body))
                throw new ImageDecodeException($"PNG chunk {System.Text.Encoding.ASCII.GetString(type)} is damaged (CRC mismatch)");
            pos += 12 + len;

            if (type.SequenceEqual("IHDR"u8))
            {
                if (len != 13) throw new ImageDecodeException("PNG header has the wrong length");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                if (body[10] != 0 || body[11] != 0) throw new ImageDecodeException("PNG uses an unknown compression or filter method");
                interlace = body[12];
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = body.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) trns = body.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) idat.Write(body);
            else if (type.SequenceEqual("IEND"u8)) { seenEnd = true; break; }
            else if ((type[0] & 0x20) == 0) throw new ImageDecodeException($"PNG has a critical chunk we do not know: {System.Text.Encoding.ASCII.GetString(type)}");
        }

        if (colorType < 0) throw new ImageDecodeException("PNG has no header");
        if (!seenEnd && idat.Length == 0) throw new ImageDecodeException("PNG is cut short");
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ImageDecodeException($"PNG size {width}x{height} is not supported");
        if (interlace != 0) throw new ImageDecodeException("interlaced PNG is not supported; save it without interlacing");

        var channels = colorType switch
        {
            0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4,
            _ => throw new ImageDecodeException($"PNG colour type {colorType} is not valid"),
        };
        var depthOk = colorType switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            _ => depth is 8 or 16,
        };
        if (!depthOk) throw new ImageDecodeException($"PNG bit depth {depth} is not valid for colour type {colorType}");
        if (colorType == 3 && (palette == null || palette.Length % 3 != 0 || palette.Length == 0))
            throw new ImageDecodeException("palette PNG has no valid palette");

        var bitsPerPixel = channels * depth;
        var stride = (int)(((long)width * bitsPerPixel + 7) / 8);
        var bpp = Math.Max(1, bitsPerPixel / 8);
        var expected = (long)(stride + 1) * height;

        var raw = new byte[expected];
        idat.Position = 0;
        try
        {
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            var got = 0;
            while (got < raw.Length)
            {
                var n = z.Read(raw, got, raw.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got < raw.Length) throw new ImageDecodeException("PNG image data is cut short");
        }
        catch (InvalidDataException e)
        {
            throw new ImageDecodeException("PNG image data is damaged: " + e.Message, e);
        }

        var pixels = new Color32[width * height];
        var prev = new byte[stride];
        var cur = new byte[stride];
        var hasAlpha = colorType is 4 or 6 || trns != null;

        for (var fy = 0; fy < height; fy++)
        {
            var off = fy * (stride + 1);
            var filter = raw[off];
            Array.Copy(raw, off + 1, cur, 0, stride);
            Unfilter(filter, cur, prev, bpp);
            var dstRow = (height - 1 - fy) * width;
            for (var x = 0; x < width; x++)
                pixels[dstRow + x] = ReadPixel(cur, x, colorType, depth, palette, trns);
            (cur, prev) = (prev, cur);
        }
        return new DecodedImage(width, height, pixels, hasAlpha);
    }

    static void Unfilter(byte filter, byte[] cur, byte[] prev, int bpp)
    {
        switch (filter)
        {
            case 0: break;
            case 1:
                for (var i = bpp; i < cur.Length; i++) cur[i] += cur[i - bpp];
                break;
            case 2:
                for (var i = 0; i < cur.Length; i++) cur[i] += prev[i];
                break;
            case 3:
                for (var i = 0; i < cur.Length; i++) cur[i] += (byte)(((i >= bpp ? cur[i - bpp] : 0) + prev[i]) >> 1);
                break;
            case 4:
                for (var i = 0; i < cur.Length; i++)
                    cur[i] += (byte)Paeth(i >= bpp ? cur[i - bpp] : 0, prev[i], i >= bpp ? prev[i - bpp] : 0);
                break;
            default: throw new ImageDecodeException($"PNG row uses unknown filter {filter}");
        }
    }

    static int Sample(byte[] row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
                var bit = index * depth;
                var shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    static byte To8(int v, int depth) => depth switch
    {
        8 => (byte)v,
        16 => (byte)((v * 255 + 32767) / 65535),
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    static Color32 ReadPixel(byte[] row, int x, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        switch (colorType)
        {
            case 0:
            {
                var v = Sample(row, x, depth);
                var g = To8(v, depth);
                var a = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == v ? (byte)0 : (byte)255;
                return new Color32(g, g, g, a);
            }
            case 2:
            {
                int r = Sample(row, x * 3, depth), g = Sample(row, x * 3 + 1, depth), b = Sample(row, x * 3 + 2, depth);
                var a = trns is { Length: >= 6 }
                        && BinaryPrimitives.ReadUInt16BigEndian(trns) == r
                        && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(2)) == g
                        && BinaryPrimitives.ReadUInt16BigEndian(trns.AsSpan(4)) == b ? (byte)0 : (byte)255;
                return new Color32(To8(r, depth), To8(g, depth), To8(b, depth), a);
            }
            case 3:
            {
                var i = Sample(row, x, depth);
                if (i * 3 + 2 >= palette!.Length) throw new ImageDecodeException($"PNG pixel uses palette entry {i} past the palette's end");
                var a = trns != null && i < trns.Length ? trns[i] : (byte)255;
                return new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], a);
            }
            case 4:
            {
                var g = To8(Sample(row, x * 2, depth), depth);
                return new Color32(g, g, g, To8(Sample(row, x * 2 + 1, depth), depth));
            }
            default:
                return new Color32(To8(Sample(row, x * 4, depth), depth), To8(Sample(row, x * 4 + 1, depth), depth),
                    To8(Sample(row, x * 4 + 2, depth), depth), To8(Sample(row, x * 4 + 3, depth), depth));
        }
    }
}
