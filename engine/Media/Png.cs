/*
 * Encodes pixels to PNG files and decodes PNG files back, flipping rows because pixels are held
 * bottom first and the file runs top first. Encode filters the rows, deflates them and wraps the
 * result in chunks. Decode walks and checks the chunks, joins the image data and compares the size
 * the header claims with the bytes present before it allocates the picture. It then either
 * inflates everything and unfilters it in place, or, when the picture exceeds the bound, hands
 * over to Reduced, which works row by row. Both ways share Unfilter and RowReader, which turns
 * restored bytes into pixels.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Lumvex.Engine.Media;

/// <summary>A decoded picture: pixels bottom row first, like <see cref="Texture"/>.</summary>
public sealed record DecodedImage(int Width, int Height, Color32[] Pixels, bool HasAlpha);

/// <summary>Thrown when bytes are not a picture we can read; the message says why.</summary>
public sealed class ImageDecodeException(string message, Exception? inner = null) : FormatException(message, inner);

/// <summary>PNG encoding and decoding on the CPU; safe on any thread.</summary>
public static class Png
{
    /// <summary>
    /// Encode writes these bytes first and IsPng compares them with the start of the data.
    /// </summary>
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    /// <summary>Largest picture we accept, so a hostile header cannot ask for gigabytes.</summary>
    public const int MaxPixels = 64 * 1024 * 1024;

    /// <summary>
    /// The length test comes first, so the slice cannot run past short data.
    /// </summary>
    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    // ---------------- encoding ----------------

    /// <summary>
    /// Encodes 8-bit RGBA (or RGB when <paramref name="alpha"/> is false); rows bottom first in, top first in the file.
    /// Built for speed (snapshots, uploads): each row's filter is picked from an estimate on a sample of the row,
    /// and deflate runs at its fastest level.
    /// </summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels, bool alpha = true)
    {
        // The product is taken as long because 65536 x 65536 would wrap to 0 as an int. Once it
        // has passed the limit, the int product in the last test cannot overflow.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels || pixels.Length != width * height)
            throw new ArgumentException($"picture of {width}x{height} with {pixels.Length} pixels");
        // Bytes per pixel, which is also how far back the filters look for the same channel of the
        // pixel to the left.
        var bpp = alpha ? 4 : 3;
        var stride = width * bpp;
        // RGBA rows are filtered straight from the pixels; RGB rows are packed first.
        var packed = alpha ? null : new byte[2 * stride];
        // Stands in for the row above the first one.
        var zeros = new byte[stride];
        // One extra byte per row holds the number of the filter used on it.
        var rows = new byte[(stride + 1) * height];

        for (var fy = 0; fy < height; fy++)
        {
            // fy counts rows of the file from the top, so file row 0 is the last row of the
            // pixels.
            var row = pixels.Slice((height - 1 - fy) * width, width);
            ReadOnlySpan<byte> raw, prev;
            if (alpha)
            {
                // Reads the pixels as bytes without a copy, which relies on Color32 being four
                // bytes in the order R, G, B, A.
                raw = MemoryMarshal.AsBytes(row);
                // The row above in the file is the following one in memory: height - 1 - (fy - 1)
                // = height - fy.
                prev = fy == 0 ? zeros : MemoryMarshal.AsBytes(pixels.Slice((height - fy) * width, width));
            }
            else
            {
                // The two halves of the buffer take turns: even rows use the first, odd rows the
                // second, so the previous row is still intact in the other half.
                var into = packed.AsSpan((fy & 1) * stride, stride);
                for (int x = 0, o = 0; x < width; x++, o += 3)
                {
                    var c = row[x];
                    into[o] = c.R; into[o + 1] = c.G; into[o + 2] = c.B;
                }
                raw = into;
                prev = fy == 0 ? zeros : packed.AsSpan(((fy + 1) & 1) * stride, stride);
            }
            // Both choosers look only at unfiltered bytes, so a row's choice does not depend on
            // the filter given to the row above.
            var filter = fy == 0 ? ChooseFirstRowFilter(raw, bpp) : ChooseFilter(raw, prev, bpp);
            var dst = rows.AsSpan(fy * (stride + 1), stride + 1);
            dst[0] = (byte)filter;
            ApplyFilter(filter, raw, prev, dst[1..], bpp);
        }

        var idat = new MemoryStream(rows.Length / 4 + 64);
        // The stream must be disposed before its output is used, since that writes the last
        // deflate data and the checksum. leaveOpen keeps the memory stream usable for Length
        // afterwards.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) z.Write(rows);

        // The last three bytes (compression, filter method, interlace) stay 0: deflate, the
        // standard filters, not interlaced.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;
        // Colour type 6 is RGBA, 2 is RGB.
        ihdr[9] = (byte)(alpha ? 6 : 2);

        var file = new MemoryStream((int)idat.Length + 64);
        file.Write(Signature);
        WriteChunk(file, "IHDR"u8, ihdr);
        // The backing array can be longer than the data, so it is cut to the length written.
        WriteChunk(file, "IDAT"u8, idat.GetBuffer().AsSpan(0, (int)idat.Length));
        WriteChunk(file, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return file.ToArray();
    }

    /// <summary>About this many bytes of a row are looked at to pick its filter.</summary>
    const int FilterSample = 256;

    // The usual rule (smallest sum of signed magnitudes) on an even sample of the row instead of all of it.
    static int ChooseFilter(ReadOnlySpan<byte> raw, ReadOnlySpan<byte> prev, int bpp)
    {
        // A row of 1920 RGBA pixels has 7680 bytes, so each 30th is looked at; rows under 512
        // bytes are read in full.
        var step = Math.Max(1, raw.Length / FilterSample);
        long none = 0, sub = 0, up = 0, avg = 0, paeth = 0;
        // Starts at the second pixel so that the left neighbours exist. A row of one pixel is not
        // sampled at all, all scores stay 0 and filter 0 wins.
        for (var i = bpp; i < raw.Length; i += step)
        {
            int x = raw[i], a = raw[i - bpp], b = prev[i], c = prev[i - bpp];
            none += Magnitude(x);
            sub += Magnitude(x - a);
            up += Magnitude(x - b);
            avg += Magnitude(x - ((a + b) >> 1));
            paeth += Magnitude(x - Paeth(a, b, c));
        }
        // The comparisons are strict, so a tie goes to the lower filter number, which is also the
        // cheaper one to undo.
        var best = 0;
        var score = none;
        if (sub < score) { best = 1; score = sub; }
        if (up < score) { best = 2; score = up; }
        if (avg < score) { best = 3; score = avg; }
        if (paeth < score) best = 4;
        return best;
    }

    // With no row above, up and Paeth are no better than none and sub.
    static int ChooseFirstRowFilter(ReadOnlySpan<byte> raw, int bpp)
    {
        var step = Math.Max(1, raw.Length / FilterSample);
        long none = 0, sub = 0;
        for (var i = bpp; i < raw.Length; i += step)
        {
            none += Magnitude(raw[i]);
            sub += Magnitude(raw[i] - raw[i - bpp]);
        }
        return sub < none ? 1 : 0;
    }

    /// <summary>
    /// Reads the residual as a signed byte and drops the sign: -3 is stored as 253 and counts as 3,
    /// while 200 counts as 56. Small magnitudes tend to deflate better.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Magnitude(int residual)
    {
        var v = residual & 0xFF;
        return v < 128 ? v : 256 - v;
    }

    /// <summary>
    /// Writes the residuals of one row to dst, modulo 256. raw and prev must hold unfiltered bytes
    /// and dst must not overlap them, because later bytes still need their original neighbours. The
    /// row must hold at least one pixel.
    /// </summary>
    internal static void ApplyFilter(int filter, ReadOnlySpan<byte> raw, ReadOnlySpan<byte> prev, Span<byte> dst, int bpp)
    {
        var n = raw.Length;
        switch (filter)
        {
            case 0:
                raw.CopyTo(dst);
                break;
            case 1:
                // The first pixel has nothing to its left, so it is stored as it is.
                raw[..bpp].CopyTo(dst);
                // Passing raw unshifted as the second operand pairs each byte with the one bpp
                // before it.
                Subtract(raw[bpp..], raw, dst[bpp..]);
                break;
            case 2:
                Subtract(raw, prev, dst);
                break;
            case 3:
            {
                // With no left neighbour, the average is half of the byte above.
                for (var i = 0; i < bpp; i++) dst[i] = (byte)(raw[i] - (prev[i] >> 1));
                var i0 = bpp;
                if (Vector.IsHardwareAccelerated)
                    for (; i0 + Vector<byte>.Count <= n; i0 += Vector<byte>.Count)
                    {
                        // a is the byte to the left and b the one above. The shared bits plus half
                        // of the differing ones give the average: for 7 and 4 that is 4 + (3 >> 1)
                        // = 5, the same as 11 >> 1.
                        Vector<byte> a = new(raw[(i0 - bpp)..]), b = new(prev[i0..]);
                        // floor((a + b) / 2) without leaving bytes.
                        var avg = (a & b) + Vector.ShiftRightLogical(a ^ b, 1);
                        (new Vector<byte>(raw[i0..]) - avg).CopyTo(dst[i0..]);
                    }
                // Finishes the bytes that do not fill a vector, or does the whole row where
                // vectors are not accelerated.
                for (var i = i0; i < n; i++) dst[i] = (byte)(raw[i] - ((raw[i - bpp] + prev[i]) >> 1));
                break;
            }
            default:
            {
                // With left and upper left both 0, the Paeth predictor comes down to the byte
                // above.
                for (var i = 0; i < bpp; i++) dst[i] = (byte)(raw[i] - prev[i]);
                var i0 = bpp;
                if (Vector.IsHardwareAccelerated)
                    for (; i0 + Vector<byte>.Count <= n; i0 += Vector<byte>.Count)
                        (new Vector<byte>(raw[i0..]) - PaethOf(new(raw[(i0 - bpp)..]), new(prev[i0..]), new(prev[(i0 - bpp)..]))).CopyTo(dst[i0..]);
                for (var i = i0; i < n; i++) dst[i] = (byte)(raw[i] - Paeth(raw[i - bpp], prev[i], prev[i - bpp]));
                break;
            }
        }
    }

    /// <summary>The Paeth predictor of whole vectors of bytes (the encoder knows every neighbour beforehand).</summary>
    static Vector<byte> PaethOf(Vector<byte> a, Vector<byte> b, Vector<byte> c)
    {
        // Widened to 16 bits because a + b - 2c runs from -510 to 510 and does not fit a byte.
        Vector.Widen(a, out var a0, out var a1);
        Vector.Widen(b, out var b0, out var b1);
        Vector.Widen(c, out var c0, out var c1);
        // Narrowing loses nothing, as each result is one of the input bytes.
        return Vector.Narrow(PaethWide(a0, b0, c0), PaethWide(a1, b1, c1));
    }

    /// <summary>
    /// Must choose exactly as the scalar Paeth does, ties included, since one row may use both and
    /// Unfilter undoes it with the scalar rule.
    /// </summary>
    static Vector<ushort> PaethWide(Vector<ushort> ua, Vector<ushort> ub, Vector<ushort> uc)
    {
        // Signed lanes are needed for the differences; inputs up to 255 read the same either way.
        Vector<short> a = Vector.AsVectorInt16(ua), b = Vector.AsVectorInt16(ub), c = Vector.AsVectorInt16(uc);
        var pa = Vector.Abs(b - c);
        var pb = Vector.Abs(a - c);
        var pc = Vector.Abs(a + b - c - c);
        // Comparisons give lanes of all ones or all zeros, which serve as select masks below.
        var useA = Vector.BitwiseAnd(Vector.LessThanOrEqual(pa, pb), Vector.LessThanOrEqual(pa, pc));
        var useB = Vector.LessThanOrEqual(pb, pc);
        return Vector.AsVectorUInt16(Vector.ConditionalSelect(useA, a, Vector.ConditionalSelect(useB, b, c)));
    }

    /// <summary>dst = a - b, byte by byte (as many bytes as <paramref name="a"/> has).</summary>
    static void Subtract(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, Span<byte> dst)
    {
        // Whole vectors first, then the remaining bytes one at a time; b and dst must be at least
        // as long as a.
        var i = 0;
        if (Vector.IsHardwareAccelerated)
            for (; i + Vector<byte>.Count <= a.Length; i += Vector<byte>.Count)
                (new Vector<byte>(a[i..]) - new Vector<byte>(b[i..])).CopyTo(dst[i..]);
        for (; i < a.Length; i++) dst[i] = (byte)(a[i] - b[i]);
    }

    /// <summary>
    /// Picks the neighbour (a left, b above, c upper left) nearest to a + b - c, preferring a, then
    /// b, on a tie. For 100, 60, 50 the estimate is 110, the distances are 10, 50 and 60, and a is
    /// taken.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Paeth(int a, int b, int c)
    {
        int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// Frames a chunk as length, type, data, checksum. The length counts the data alone, while the
    /// checksum covers type and data.
    /// </summary>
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

    /// <summary>Deflate cannot expand data more than about 1032 times; a header claiming more is not this file's.</summary>
    const long MaxInflateRatio = 1032;

    /// <summary>The seven passes of Adam7 interlacing: first column, first row, column step, row step.</summary>
    static readonly (int X, int Y, int Dx, int Dy)[] Adam7 =
        [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];

    /// <summary>Decodes every PNG: all colour types, bit depths 1 to 16, palette and transparency, plain or interlaced.</summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data) => Decode(data, int.MaxValue, int.MaxValue);

    /// <summary>
    /// Decodes a PNG to at most <paramref name="maxWidth"/> x <paramref name="maxHeight"/> pixels: a larger one is
    /// scaled down by a whole factor while its rows are inflated, so no buffer of the full picture is ever made.
    /// </summary>
    public static DecodedImage Decode(ReadOnlySpan<byte> data, int maxWidth, int maxHeight)
    {
        // A bound of zero would otherwise reach the divisions that compute the scale factor.
        if (maxWidth < 1 || maxHeight < 1) throw new ArgumentOutOfRangeException(nameof(maxWidth), "a picture's bound is at least 1 x 1");
        if (!IsPng(data)) throw new ImageDecodeException("not a PNG file");
        var pos = 8;
        // colorType -1 means no header has been read yet; a header byte can only set it to 0 or
        // more.
        int width = 0, height = 0, depth = 0, colorType = -1, interlace = 0;
        byte[]? palette = null;
        byte[]? trns = null;
        // Positions within data, so the image bytes are copied just once, when they are joined.
        var idatParts = new List<(int Offset, int Length)>();
        long idatLength = 0;
        var idatEnded = false;
        var seenEnd = false;
        var index = 0;

        // One walk over the chunks: checksums and order; the image data is only located, not copied.
        while (pos < data.Length)
        {
            // A chunk takes 12 bytes beside its body: length, type and checksum.
            if (pos + 12 > data.Length) throw new ImageDecodeException("PNG is cut short in a chunk's frame");
            var len = BinaryPrimitives.ReadInt32BigEndian(data[pos..]);
            // 12L makes the sum a long, so a length near the int limit cannot wrap round and pass.
            // Lengths with the top bit set read as negative and are refused here too.
            if (len < 0 || pos + 12L + len > data.Length) throw new ImageDecodeException("PNG chunk runs past the end of the file");
            var type = data.Slice(pos + 4, 4);
            var body = data.Slice(pos + 8, len);
            var name = System.Text.Encoding.ASCII.GetString(type);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(data[(pos + 8 + len)..]);
            // Checked before the body is used, and also for chunks that are then skipped.
            if (crc != Crc32.Compute(type, body)) throw new ImageDecodeException($"PNG chunk {name} is damaged (CRC mismatch)");
            // Saved because the next line already moves pos to the following chunk.
            var bodyOffset = pos + 8;
            pos += 12 + len;

            var isHeader = type.SequenceEqual("IHDR"u8);
            if (index++ == 0 && !isHeader) throw new ImageDecodeException($"PNG does not start with its header chunk (IHDR) but with {name}");
            var isData = type.SequenceEqual("IDAT"u8);
            // Any other chunk after the first IDAT closes the run. This has to happen before the
            // branches below, where a later IDAT is then refused.
            if (!isData && idatParts.Count > 0) idatEnded = true;

            if (isHeader)
            {
                if (colorType >= 0) throw new ImageDecodeException("PNG has a second header chunk (IHDR)");
                if (len != 13) throw new ImageDecodeException("PNG header has the wrong length");
                // Read as signed, so a size of 2^31 or more turns negative and fails the size
                // check after the walk.
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                depth = body[8];
                colorType = body[9];
                if (body[10] != 0 || body[11] != 0) throw new ImageDecodeException("PNG uses an unknown compression or filter method");
                interlace = body[12];
            }
            else if (isData)
            {
                if (idatEnded) throw new ImageDecodeException("PNG image data chunks (IDAT) are not together: another chunk comes between them");
                idatParts.Add((bodyOffset, len));
                idatLength += len;
            }
            else if (type.SequenceEqual("PLTE"u8))
            {
                if (idatParts.Count > 0) throw new ImageDecodeException("PNG palette (PLTE) comes after the image data");
                palette = body.ToArray();
            }
            else if (type.SequenceEqual("tRNS"u8))
            {
                if (idatParts.Count > 0) throw new ImageDecodeException("PNG transparency (tRNS) comes after the image data");
                trns = body.ToArray();
            }
            else if (type.SequenceEqual("IEND"u8)) { seenEnd = true; break; }
            else if ((type[0] & 0x20) == 0) throw new ImageDecodeException($"PNG has a critical chunk we do not know: {name}");
        }

        // The walk stops at IEND, so bytes after that chunk are not looked at.
        if (colorType < 0) throw new ImageDecodeException("PNG has no header");
        if (idatParts.Count == 0)
            throw new ImageDecodeException(seenEnd ? "PNG has no image data: its end chunk (IEND) comes without any IDAT" : "PNG is cut short: it has no image data");
        if (!seenEnd) throw new ImageDecodeException("PNG is cut short: it has no end chunk (IEND)");
        // Past this check, width * height fits an int, which the buffer sizes and indexes below
        // rely on.
        if (width <= 0 || height <= 0 || (long)width * height > MaxPixels)
            throw new ImageDecodeException($"PNG size {width}x{height} is not supported");
        if (interlace > 1) throw new ImageDecodeException($"PNG uses an unknown interlace method {interlace}");

        // Samples per pixel: grey 1, RGB 3, palette index 1, grey with alpha 2, RGBA 4.
        var channels = colorType switch
        {
            0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4,
            _ => throw new ImageDecodeException($"PNG colour type {colorType} is not valid"),
        };
        // Only the types with a single sample per pixel allow depths below 8, and a palette index
        // is at most 8 bits.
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
        // The distance the filters look back, in whole bytes. Below 8 bits a pixel it is 1, the
        // byte before; at 16-bit RGBA it is 8.
        var bpp = Math.Max(1, bitsPerPixel / 8);
        // Rows end on a whole byte: 10 pixels at 1 bit need 10 bits, so 2 bytes.
        long RowBytes(long w) => (w * bitsPerPixel + 7) / 8;
        // The exact size of the inflated data, with one filter byte per row.
        long expected = 0;
        if (interlace == 0) expected = (RowBytes(width) + 1) * height;
        else
            foreach (var (px, py, dx, dy) in Adam7)
            {
                // Columns and rows of a pass, rounded up. For the pass starting at column 4 with
                // step 8, a width of 5 gives 1 column and a width of 4 gives none.
                long pw = (width - px + dx - 1) / dx, ph = (height - py + dy - 1) / dy;
                if (pw > 0 && ph > 0) expected += (RowBytes(pw) + 1) * ph;
            }
        // Checked before any buffer of the picture's size is made.
        if (expected > idatLength * MaxInflateRatio + 1024 || expected > int.MaxValue)
            throw new ImageDecodeException(
                $"PNG claims {width}x{height} pixels at {depth} bits but carries only {idatLength} bytes of image data");

        // The chunks are pieces of one zlib stream and may be split anywhere, so they are joined
        // before inflating.
        var compressed = new byte[idatLength];
        var at = 0;
        foreach (var (offset, length) in idatParts)
        {
            data.Slice(offset, length).CopyTo(compressed.AsSpan(at));
            at += length;
        }
        var reader = new RowReader(colorType, depth, palette, trns);
        // Says that the file carries transparency, not that some pixel is in fact transparent.
        var hasAlpha = colorType is 4 or 6 || trns != null;
        // The smallest whole factor that fits both sides. 5000 x 3000 within 2048 x 2048 needs 3
        // and 2, so 3 is used and gives 1667 x 1000. Without a bound the factor is 1.
        var factor = Math.Max(1, Math.Max((int)Math.Ceiling(width / (double)maxWidth), (int)Math.Ceiling(height / (double)maxHeight)));
        if (factor > 1) return Reduced(compressed, width, height, interlace, bitsPerPixel, bpp, reader, factor, hasAlpha);
        // The cast is exact, as expected was checked against int.MaxValue above.
        var raw = Inflate(compressed, (int)expected);

        var pixels = new Color32[width * height];
        var zeros = new byte[RowBytes(width)];
        if (interlace == 0)
        {
            var stride = (int)RowBytes(width);
            for (var fy = 0; fy < height; fy++)
            {
                var start = fy * (stride + 1);
                var cur = raw.AsSpan(start + 1, stride);
                // Rows go from the top down because each is restored against the row above, which
                // must already be restored. raw is changed in place.
                Unfilter(raw[start], cur, fy == 0 ? zeros : raw.AsSpan(start + 1 - (stride + 1), stride), bpp);
                reader.Read(cur, pixels.AsSpan((height - 1 - fy) * width, width));
            }
        }
        else
        {
            var line = new Color32[width];
            // Runs on across the passes, since their rows follow one another in the data.
            var start = 0;
            foreach (var (px, py, dx, dy) in Adam7)
            {
                int pw = (width - px + dx - 1) / dx, ph = (height - py + dy - 1) / dy;
                // An empty pass has no bytes in the data, not even filter bytes, so start stays
                // where it is.
                if (pw <= 0 || ph <= 0) continue;
                var stride = (int)RowBytes(pw);
                for (var j = 0; j < ph; j++, start += stride + 1)
                {
                    var cur = raw.AsSpan(start + 1, stride);
                    // Each pass is filtered as a picture of its own, so its first row has zeros
                    // above it.
                    Unfilter(raw[start], cur, j == 0 ? zeros.AsSpan(0, stride) : raw.AsSpan(start - stride, stride), bpp);
                    reader.Read(cur, line.AsSpan(0, pw));
                    // Position of the pass row's first pixel in the bottom-first picture; its
                    // further pixels lie dx apart.
                    var dst = (height - 1 - (py + j * dy)) * width + px;
                    for (var i = 0; i < pw; i++) pixels[dst + i * dx] = line[i];
                }
            }
        }
        return new DecodedImage(width, height, pixels, hasAlpha);
    }

    /// <summary>
    /// The picture scaled down by <paramref name="factor"/> as it is inflated row by row: only a row, the row
    /// above, the sums of one smaller row and the smaller picture are held. A plain file's pixel is the average
    /// of its block (weighted by alpha); an interlaced file's, whose rows come pass by pass, the block's first
    /// pixel. The same checks as a whole decode: every row, nothing past the last, the zlib checksum.
    /// </summary>
    static DecodedImage Reduced(byte[] compressed, int width, int height, int interlace, int bitsPerPixel, int bpp,
        RowReader reader, int factor, bool hasAlpha)
    {
        // Two header bytes and four checksum bytes are the least a zlib stream can have around its
        // deflate data.
        if (compressed.Length < 6) throw new ImageDecodeException("PNG image data is cut short");
        int cmf = compressed[0], flg = compressed[1];
        // Low four bits 8 means deflate, the high four give a window of at most 32 KB, the two
        // bytes as one number must divide by 31, and a preset dictionary is refused. For example
        // 120 and 156 give 30876 = 996 x 31.
        if ((cmf & 0x0F) != 8 || (cmf >> 4) > 7 || (cmf * 256 + flg) % 31 != 0 || (flg & 0x20) != 0)
            throw new ImageDecodeException("PNG image data is damaged: not a zlib stream");
        // Rounded up, so the last column and the last row may average fewer pixels than a full
        // block.
        int ow = (width + factor - 1) / factor, oh = (height + factor - 1) / factor;
        var pixels = new Color32[ow * oh];
        // Per smaller pixel of the row being summed: red, green and blue each times alpha, alpha, pixels.
        var sums = interlace == 0 ? new long[ow * 5] : [];
        int RowBytes(int w) => (int)(((long)w * bitsPerPixel + 7) / 8);
        // Sized for the full width plus the filter byte; rows of interlaced passes use only the
        // front part.
        var cur = new byte[RowBytes(width) + 1];
        var prev = new byte[RowBytes(width)];
        var line = new Color32[width];
        // Fed row by row, because the inflated data is never held as a whole.
        var adler = new System.IO.Hashing.Adler32();
        (int X, int Y, int Dx, int Dy)[] passes = interlace == 0 ? [(0, 0, 1, 1)] : Adam7;
        // Only the inflater's own exception is translated; the ImageDecodeExceptions thrown inside
        // pass through unchanged.
        try
        {
            // Starts after the two zlib header bytes, because DeflateStream expects bare deflate
            // data.
            using var z = new DeflateStream(new MemoryStream(compressed, 2, compressed.Length - 2, writable: false), CompressionMode.Decompress);
            foreach (var (px, py, dx, dy) in passes)
            {
                int pw = (width - px + dx - 1) / dx, ph = (height - py + dy - 1) / dy;
                if (pw <= 0 || ph <= 0) continue;
                var stride = RowBytes(pw);
                // The first row of a pass must see zeros above it, not the last row of the pass
                // before.
                Array.Clear(prev);
                for (var j = 0; j < ph; j++)
                {
                    var row = cur.AsSpan(0, stride + 1);
                    var got = 0;
                    // A read may return fewer bytes than asked for, so it is repeated until the
                    // row is full; 0 means the data has ended.
                    while (got < row.Length)
                    {
                        var n = z.Read(row[got..]);
                        if (n == 0) throw new ImageDecodeException("PNG image data is cut short");
                        got += n;
                    }
                    // Must come before Unfilter, which overwrites the row: the checksum covers the
                    // filtered bytes and the filter byte.
                    adler.Append(row);
                    Unfilter(row[0], row[1..], prev.AsSpan(0, stride), bpp);
                    reader.Read(row[1..], line.AsSpan(0, pw));
                    // Keeps the restored row for the next one, because cur is about to be
                    // overwritten. It is done before the skips below, as a row that gives no
                    // pixels is still needed by its successor.
                    row[1..].CopyTo(prev);
                    var y = py + j * dy;
                    // Counts the smaller rows from the bottom, as the result is stored bottom
                    // first.
                    var target = (oh - 1 - y / factor) * ow;
                    if (interlace != 0)
                    {
                        if (y % factor != 0) continue;
                        // Keeps the pixels that are first in their block. With factor 3, a pass
                        // with columns 4, 12, 20 gives only column 12, which lands in column 4.
                        for (var i = 0; i < pw; i++)
                            if ((px + i * dx) % factor == 0) pixels[target + (px + i * dx) / factor] = line[i];
                        continue;
                    }
                    for (var x = 0; x < width; x++)
                    {
                        var c = line[x];
                        // Five sums per smaller pixel: with factor 3, column 7 falls in block 2,
                        // whose sums start at 10.
                        var at = x / factor * 5;
                        // Weighting by alpha keeps the colour of clear pixels out: opaque red
                        // beside a fully clear pixel averages to red 255 with alpha 127. The sums
                        // are long, since a block of more than 33,025 opaque white pixels would
                        // overflow an int.
                        sums[at] += c.R * c.A;
                        sums[at + 1] += c.G * c.A;
                        sums[at + 2] += c.B * c.A;
                        sums[at + 3] += c.A;
                        sums[at + 4]++;
                    }
                    // A block row is finished after factor rows, or earlier at the picture's last
                    // row.
                    if ((y + 1) % factor != 0 && y != height - 1) continue;
                    for (var ox = 0; ox < ow; ox++)
                    {
                        long a = sums[ox * 5 + 3], count = sums[ox * 5 + 4];
                        // A fully transparent block has no weight to divide by, so it becomes all
                        // zeros.
                        pixels[target + ox] = a == 0 ? default
                            : new Color32((byte)(sums[ox * 5] / a), (byte)(sums[ox * 5 + 1] / a), (byte)(sums[ox * 5 + 2] / a), (byte)(a / count));
                    }
                    Array.Clear(sums);
                }
            }
            Span<byte> rest = stackalloc byte[1];
            if (z.Read(rest) > 0) throw new ImageDecodeException("PNG image data runs on past the picture's last row");
        }
        catch (InvalidDataException e)
        {
            throw new ImageDecodeException("PNG image data is damaged: " + e.Message, e);
        }
        // Compared last, since the running checksum is complete only after the final row.
        if (adler.GetCurrentHashAsUInt32() != StoredAdler(compressed)) throw new ImageDecodeException("PNG image data fails its zlib checksum (Adler-32)");
        return new DecodedImage(ow, oh, pixels, hasAlpha);
    }

    /// <summary>
    /// Inflates the zlib stream to exactly <paramref name="expected"/> bytes and checks its Adler-32 ourselves, so
    /// a bad checksum is reported as one (the stream's header and deflate data are read here, its trailer too).
    /// </summary>
    static byte[] Inflate(byte[] compressed, int expected)
    {
        if (compressed.Length < 6) throw new ImageDecodeException("PNG image data is cut short");
        int cmf = compressed[0], flg = compressed[1];
        // The same header rule as in Reduced; if the two differed, the bound would decide whether
        // a file is accepted.
        if ((cmf & 0x0F) != 8 || (cmf >> 4) > 7 || (cmf * 256 + flg) % 31 != 0 || (flg & 0x20) != 0)
            throw new ImageDecodeException("PNG image data is damaged: not a zlib stream");
        var raw = new byte[expected];
        var got = 0;
        uint adler = 0;
        try
        {
            using var z = new DeflateStream(new MemoryStream(compressed, 2, compressed.Length - 2, writable: false), CompressionMode.Decompress);
            while (got < raw.Length)
            {
                var n = z.Read(raw, got, raw.Length - got);
                // Leaves the loop at the end of the data; the length check after it tells a short
                // stream from a full one.
                if (n == 0) break;
                got += n;
            }
            if (got < raw.Length) throw new ImageDecodeException("PNG image data is cut short");
            // raw still holds the filtered bytes here, which the checksum covers; Decode unfilters
            // them later.
            adler = System.IO.Hashing.Adler32.HashToUInt32(raw);
            // Data past the last row cannot change the picture, only cost inflating it: one byte more refuses the file.
            Span<byte> rest = stackalloc byte[1];
            if (z.Read(rest) > 0) throw new ImageDecodeException("PNG image data runs on past the picture's last row");
        }
        catch (InvalidDataException e)
        {
            throw new ImageDecodeException("PNG image data is damaged: " + e.Message, e);
        }
        if (adler != StoredAdler(compressed)) throw new ImageDecodeException("PNG image data fails its zlib checksum (Adler-32)");
        return raw;
    }

    /// <summary>
    /// Big-endian and taken from the very end of the joined data, not from where the deflate data
    /// stopped, so bytes after the trailer would be read as the checksum. Callers have made sure of
    /// at least 6 bytes.
    /// </summary>
    static uint StoredAdler(byte[] compressed) => BinaryPrimitives.ReadUInt32BigEndian(compressed.AsSpan(compressed.Length - 4));

    /// <summary>Undoes a row's filter in place, against the unfiltered row above (zeros for the first).</summary>
    static void Unfilter(byte filter, Span<byte> cur, ReadOnlySpan<byte> prev, int bpp)
    {
        var n = cur.Length;
        switch (filter)
        {
            case 0: break;
            case 1:
                // Runs left to right because each byte needs its already restored left neighbour,
                // so it cannot be done in whole vectors like filter 2.
                for (var i = bpp; i < n; i++) cur[i] += cur[i - bpp];
                break;
            case 2:
                AddInPlace(cur, prev);
                break;
            case 3:
                for (var i = 0; i < bpp && i < n; i++) cur[i] += (byte)(prev[i] >> 1);
                // The sum is an int, so its ninth bit survives the halving: 200 and 100 give 150.
                // Only the final addition wraps at 256.
                for (var i = bpp; i < n; i++) cur[i] += (byte)((cur[i - bpp] + prev[i]) >> 1);
                break;
            case 4:
                // The first pixel has only the byte above as its predictor.
                for (var i = 0; i < bpp && i < n; i++) cur[i] += prev[i];
                for (var i = bpp; i < n; i++)
                {
                    int a = cur[i - bpp], b = prev[i], c = prev[i - bpp];
                    // The same choice and tie order as Paeth; a difference would spoil the rest of
                    // the row and the rows below it.
                    int pa = Math.Abs(b - c), pb = Math.Abs(a - c), pc = Math.Abs(a + b - c - c);
                    cur[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }
                break;
            default: throw new ImageDecodeException($"PNG row uses unknown filter {filter}");
        }
    }

    static void AddInPlace(Span<byte> cur, ReadOnlySpan<byte> prev)
    {
        // Each vector is loaded before it is stored and depends only on the row above, so working
        // in place is fine.
        var i = 0;
        if (Vector.IsHardwareAccelerated)
            for (; i + Vector<byte>.Count <= cur.Length; i += Vector<byte>.Count)
                (new Vector<byte>(cur[i..]) + new Vector<byte>(prev[i..])).CopyTo(cur[i..]);
        for (; i < cur.Length; i++) cur[i] += prev[i];
    }

    /// <summary>Turns unfiltered rows of one colour type and depth into pixels, a whole row at a time.</summary>
    sealed class RowReader
    {
        readonly int colorType, depth;
        readonly byte[]? palette, trns;
        /// <summary>
        /// The palette as ready pixels, built only for colour type 3.
        /// </summary>
        readonly Color32[]? lut;
        readonly int lutSize;

        public RowReader(int colorType, int depth, byte[]? palette, byte[]? trns)
        {
            this.colorType = colorType;
            this.depth = depth;
            this.palette = palette;
            this.trns = trns;
            if (colorType == 3)
            {
                lutSize = palette!.Length / 3;
                lut = new Color32[lutSize];
                // Transparency may cover only the first entries: with 4 colours and 2 tRNS bytes,
                // entries 2 and 3 are opaque. Bytes beyond the palette are ignored.
                for (var i = 0; i < lutSize; i++)
                    lut[i] = new Color32(palette[i * 3], palette[i * 3 + 1], palette[i * 3 + 2], trns != null && i < trns.Length ? trns[i] : (byte)255);
            }
        }

        /// <summary>
        /// The length of dst sets how many pixels are read, so padding bits at the end of a row are
        /// left alone.
        /// </summary>
        public void Read(ReadOnlySpan<byte> row, Span<Color32> dst)
        {
            var w = dst.Length;
            // Direct loops for 8-bit rows. Grey and RGB with a colour key match no case here and
            // fall through to ReadPixel.
            if (depth == 8)
                switch (colorType)
                {
                    case 6:
                        // Copies the bytes straight into pixels, with the same reliance on
                        // Color32's layout as in Encode.
                        MemoryMarshal.Cast<byte, Color32>(row[..(w * 4)]).CopyTo(dst);
                        return;
                    case 2 when trns == null:
                        for (int x = 0, o = 0; x < w; x++, o += 3) dst[x] = new Color32(row[o], row[o + 1], row[o + 2]);
                        return;
                    case 0 when trns == null:
                        for (var x = 0; x < w; x++) dst[x] = new Color32(row[x], row[x], row[x]);
                        return;
                    case 4:
                        for (int x = 0, o = 0; x < w; x++, o += 2) dst[x] = new Color32(row[o], row[o], row[o], row[o + 1]);
                        return;
                    case 3:
                        for (var x = 0; x < w; x++)
                        {
                            var i = row[x];
                            // The index comes from the image data and can exceed the palette; this
                            // reports it as an ImageDecodeException, which TryDecode catches,
                            // instead of an array index error.
                            if (i >= lutSize) throw PastPalette(i);
                            dst[x] = lut![i];
                        }
                        return;
                }
            if (colorType == 3)
            {
                // Reached for indexes of 1, 2 or 4 bits, which share bytes.
                for (var x = 0; x < w; x++)
                {
                    var i = Sample(row, x, depth);
                    if (i >= lutSize) throw PastPalette(i);
                    dst[x] = lut![i];
                }
                return;
            }
            // Sub-byte grey, 16 bits a sample, and colour keys: rare in practice, read sample by sample.
            for (var x = 0; x < w; x++) dst[x] = ReadPixel(row, x, colorType, depth, palette, trns);
        }

        static ImageDecodeException PastPalette(int i) => new($"PNG pixel uses palette entry {i} past the palette's end");
    }

    /// <summary>
    /// Returns one unscaled sample. index counts samples, not pixels, so callers multiply by the
    /// channel count.
    /// </summary>
    static int Sample(ReadOnlySpan<byte> row, int index, int depth)
    {
        switch (depth)
        {
            case 8: return row[index];
            // 16-bit samples are stored high byte first.
            case 16: return (row[index * 2] << 8) | row[index * 2 + 1];
            default:
                // Samples are packed from the high bits down. At depth 2, sample 5 starts at bit
                // 10: byte 1, shift 8 - 2 - 2 = 4, mask 3.
                var bit = index * depth;
                var shift = 8 - depth - (bit & 7);
                return (row[bit >> 3] >> shift) & ((1 << depth) - 1);
        }
    }

    /// <summary>
    /// Scales so that the largest sample becomes 255. 16 bits are rounded to the nearest value: 128
    /// gives 0, 129 gives 1. Smaller depths divide exactly, as 255 is a multiple of 1, 3 and 15: at
    /// depth 2, 1 becomes 85.
    /// </summary>
    static byte To8(int v, int depth) => depth switch
    {
        8 => (byte)v,
        16 => (byte)((v * 255 + 32767) / 65535),
        _ => (byte)(v * 255 / ((1 << depth) - 1)),
    };

    static Color32 ReadPixel(ReadOnlySpan<byte> row, int x, int colorType, int depth, byte[]? palette, byte[]? trns)
    {
        switch (colorType)
        {
            case 0:
            {
                var v = Sample(row, x, depth);
                var g = To8(v, depth);
                // The colour key is compared with the unscaled sample, because different 16-bit
                // values can scale to the same byte. A missing or too short tRNS leaves the pixel
                // opaque.
                var a = trns is { Length: >= 2 } && BinaryPrimitives.ReadUInt16BigEndian(trns) == v ? (byte)0 : (byte)255;
                return new Color32(g, g, g, a);
            }
            case 2:
            {
                int r = Sample(row, x * 3, depth), g = Sample(row, x * 3 + 1, depth), b = Sample(row, x * 3 + 2, depth);
                // The pixel is clear only when all three samples equal the key.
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
            // Colour type 6; from Read it gets here only at 16 bits a sample, as 8-bit rows are
            // copied whole.
            default:
                return new Color32(To8(Sample(row, x * 4, depth), depth), To8(Sample(row, x * 4 + 1, depth), depth),
                    To8(Sample(row, x * 4 + 2, depth), depth), To8(Sample(row, x * 4 + 3, depth), depth));
        }
    }
}
