/*
 * Checks PNG encoding and decoding by round trips, by files built by hand and by Raylib as a
 * second reader. MakePng, MakeInterlaced and Chunks write the signature and pass their parts to
 * Chunk, which adds the length and a CRC from the bitwise reference, so these files do not depend
 * on the encoder under test. Files store the top row first but pixel arrays the bottom row first,
 * hence the h - 1 - y in the helpers that map between them. Tests of bad files also check part of
 * the message, so a refusal for the wrong reason fails.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Lumvex.Engine.Core;
using Lumvex.Engine.Media;
using Lumvex.TestSupport;

namespace Lumvex.Engine.Tests.Media;

public class PngTests
{
    /// <summary>
    /// The fixed seed gives the same pixels on every run, so a failure can be repeated. Alpha is
    /// random too.
    /// </summary>
    static Color32[] RandomPixels(int count, int seed)
    {
        var r = new Random(seed);
        var p = new Color32[count];
        for (var i = 0; i < count; i++) p[i] = new Color32((byte)r.Next(256), (byte)r.Next(256), (byte)r.Next(256), (byte)r.Next(256));
        return p;
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(17, 5)]
    [InlineData(64, 64)]
    public void EncodeThenDecodeGivesTheSamePixels(int w, int h)
    {
        var t = new Texture(w, h);
        t.SetPixels32(RandomPixels(w * h, w * 31 + h));

        var back = Texture.FromImage(t.EncodeToPng());

        Assert.Equal(w, back.Width);
        Assert.Equal(h, back.Height);
        Assert.Equal(t.GetPixels32(), back.GetPixels32());
    }

    [Fact]
    public void FileRowsRunTopFirstWhilePixelsRunBottomFirst()
    {
        var t = new Texture(2, 2);
        t.SetPixel(0, 0, new Color32(255, 0, 0)); // bottom-left
        t.SetPixel(1, 0, new Color32(0, 255, 0));
        t.SetPixel(0, 1, new Color32(0, 0, 255)); // top-left
        t.SetPixel(1, 1, new Color32(255, 255, 255));

        var png = t.EncodeToPng();

        // An independent reader (Raylib) sees the file's first row as the top of the picture.
        unsafe
        {
            var img = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
            Assert.Equal(2, img.Width);
            // Raylib counts rows from the top, so its (0, 0) is the blue pixel set at (0, 1), and
            // its (1, 1) below is the green one set at (1, 0).
            var c = Raylib_cs.Raylib.GetImageColor(img, 0, 0);
            Assert.Equal((0, 0, 255), (c.R, c.G, c.B));
            c = Raylib_cs.Raylib.GetImageColor(img, 1, 1);
            Assert.Equal((0, 255, 0), (c.R, c.G, c.B));
            Raylib_cs.Raylib.UnloadImage(img);
        }
        var back = Texture.FromImage(png);
        Assert.Equal(new Color32(255, 0, 0), back.GetPixel(0, 0));
        Assert.Equal(new Color32(0, 0, 255), back.GetPixel(0, 1));
    }

    [Fact]
    public void Rgb24TexturesEncodeWithoutAlpha()
    {
        var t = new Texture(2, 1, TextureFormat.RGB24);
        // Alphas 0 and 9 have no place in an RGB file, so both pixels must come back with 255.
        t.SetPixels32([new Color32(1, 2, 3, 0), new Color32(4, 5, 6, 9)]);
        var png = t.EncodeToPng();
        // The signature takes 8 bytes, the chunk's length and type 8, width and height 8 and the
        // bit depth 1, which puts the colour type at offset 25.
        Assert.Equal(2, png[25]); // colour type in the header: RGB
        var back = Png.Decode(png);
        Assert.False(back.HasAlpha);
        Assert.Equal([new Color32(1, 2, 3, 255), new Color32(4, 5, 6, 255)], back.Pixels);
    }

    // ---- hand-made files of the other colour types ----

    static byte[] MakePng(int w, int h, int depth, int colorType, byte[][] rows, byte[]? plte = null, byte[]? trns = null, int interlace = 0)
    {
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 10 and 11, the compression and filter methods, stay zero, the only values PNG
        // defines.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)interlace;
        Chunk(ms, "IHDR", ihdr);
        if (plte != null) Chunk(ms, "PLTE", plte);
        if (trns != null) Chunk(ms, "tRNS", trns);
        var raw = new MemoryStream();
        // The compressor must be disposed before raw is read, because only then are its last block
        // and checksum written; the true argument keeps raw open. Each row gets a leading 0, the
        // filter type "none".
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
            foreach (var r in rows) { z.WriteByte(0); z.Write(r); }
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var t = Encoding.ASCII.GetBytes(type);
        var b = new byte[4];
        // The length counts the data alone, while the CRC further down covers type and data but
        // not the length. The buffer b is used again for the CRC once the length is written.
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        s.Write(b); s.Write(t); s.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(b, BitwiseCrc32.Of(t, data));
        s.Write(b);
    }

    /// <summary>
    /// In the 1-bit case, 1010_0000 at width 3 is white, black, white and is the top row, so it
    /// comes second in the expected pixels. In the 4-bit case 0x5F holds the samples 5 and 15: 5
    /// scales to 5 * 17 = 85, and 15 equals the transparent key. The palette's alpha list is
    /// shorter than the palette, so the last two entries are opaque. At 16 bits 0x7FFF gives 127
    /// and 0x8000 gives 128.
    /// </summary>
    public static TheoryData<string, byte[], Color32[]> Kinds => new()
    {
        // Expected pixels bottom row first; the files list rows top first.
        {
            "grey 1-bit", MakePng(3, 2, 1, 0, [[0b1010_0000], [0b0110_0000]]),
            [new(0, 0, 0), new(255, 255, 255), new(255, 255, 255), new(255, 255, 255), new(0, 0, 0), new(255, 255, 255)]
        },
        {
            "grey 4-bit with transparent key", MakePng(2, 1, 4, 0, [[0x5F]], trns: [0, 0x0F]),
            [new(85, 85, 85), new(255, 255, 255, 0)]
        },
        {
            "grey+alpha 8-bit", MakePng(1, 1, 8, 4, [[200, 100]]),
            [new(200, 200, 200, 100)]
        },
        {
            "palette 2-bit with alpha", MakePng(4, 1, 2, 3, [[0b00_01_10_11]], plte: [10, 20, 30, 40, 50, 60, 70, 80, 90, 1, 2, 3], trns: [255, 128]),
            [new(10, 20, 30, 255), new(40, 50, 60, 128), new(70, 80, 90, 255), new(1, 2, 3, 255)]
        },
        {
            "rgb 16-bit", MakePng(1, 1, 16, 2, [[0xFF, 0xFF, 0x80, 0x00, 0x00, 0x00]]),
            [new(255, 128, 0)]
        },
        {
            "rgba 16-bit", MakePng(1, 1, 16, 6, [[0x00, 0x00, 0xFF, 0xFF, 0x7F, 0xFF, 0x80, 0x00]]),
            [new(0, 255, 127, 128)]
        },
        {
            "rgb 8-bit with colour key", MakePng(2, 1, 8, 2, [[1, 2, 3, 4, 5, 6]], trns: [0, 4, 0, 5, 0, 6]),
            [new(1, 2, 3, 255), new(4, 5, 6, 0)]
        },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void DecodesEveryColourTypeAndDepth(string what, byte[] png, Color32[] expected)
    {
        var img = Png.Decode(png);
        Assert.True(expected.SequenceEqual(img.Pixels), what);
    }

    [Theory]
    [InlineData(1, 3)] [InlineData(2, 3)] [InlineData(3, 3)] [InlineData(4, 3)]
    [InlineData(1, 4)] [InlineData(2, 4)] [InlineData(3, 4)] [InlineData(4, 4)]
    public void EachFilterMatchesItsDefinitionOnLongRows(int filter, int bpp)
    {
        // Long enough rows for the vector paths, odd lengths for their tails.
        var r = new Random(filter * 10 + bpp);
        var raw = new byte[bpp * 203];
        var prev = new byte[raw.Length];
        r.NextBytes(raw);
        r.NextBytes(prev);
        var dst = new byte[raw.Length];
        // Calls the filter directly, with a random previous row, so each filter is tested whether
        // or not the encoder would choose it.
        Png.ApplyFilter(filter, raw, prev, dst, bpp);
        for (var i = 0; i < raw.Length; i++)
        {
            // a is the byte one pixel to the left, b the one above, c the one above a. In the
            // first pixel, where i < bpp, there is nothing to the left and a and c count as zero.
            int a = i >= bpp ? raw[i - bpp] : 0, b = prev[i], c = i >= bpp ? prev[i - bpp] : 0;
            var p = filter switch { 1 => a, 2 => b, 3 => (a + b) >> 1, _ => PaethOf(a, b, c) };
            // The cast wraps modulo 256: a raw byte 5 with a prediction of 10 gives -5, stored as
            // 251.
            Assert.Equal((byte)(raw[i] - p), dst[i]);
        }
    }

    [Fact]
    public void DecodesEveryFilterOfOurOwnEncoder()
    {
        // A gradient plus noise makes the encoder pick several filters across rows.
        var t = new Texture(40, 30);
        var noise = RandomPixels(40 * 30, 3);
        // Rows 0, 3, 6 and so on are noise, the rest a gradient. Its largest values are 39 * 6 =
        // 234 and 29 * 8 = 232, so no byte wraps and the gradient stays smooth.
        for (var y = 0; y < 30; y++)
        for (var x = 0; x < 40; x++)
            t.SetPixel(x, y, y % 3 == 0 ? noise[y * 40 + x] : new Color32((byte)(x * 6), (byte)(y * 8), (byte)(x + y), 255));
        Assert.Equal(t.GetPixels32(), Png.Decode(t.EncodeToPng()).Pixels);
    }

    /// <summary>
    /// These go through ImageDecoder, which must first recognise the format, hence the "not png"
    /// and "empty" rows. "cut short" declares two rows and supplies one, "rows past the last"
    /// declares one and supplies two, and the last row of the table hides 64 MiB of zeros behind a
    /// 16 x 16 picture.
    /// </summary>
    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "unknown interlace method", MakePng(1, 1, 8, 6, [[1, 2, 3, 4]], interlace: 2), "interlace method" },
        { "bad depth", MakePng(1, 1, 4, 2, [[0]]), "bit depth" },
        { "palette missing", MakePng(1, 1, 8, 3, [[0]]), "palette" },
        { "cut short", MakePng(2, 2, 8, 6, [[1, 2, 3, 4, 5, 6, 7, 8]]), "cut short" },
        { "not png", Encoding.ASCII.GetBytes("GIF89a......"), "neither" },
        { "empty", [], "empty" },
        { "rows past the last", MakePng(1, 1, 8, 6, [[1, 2, 3, 4], [5, 6, 7, 8]]), "past the picture's last row" },
        { "interlaced rows past the last", MakeInterlaced(16, 16, new Color32[256], true, 0, trailing: 64 << 20), "past the picture's last row" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveAClearError(string what, byte[] data, string reason)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(data));
        Assert.Contains(reason, e.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    // ---- decoding to a bound ----

    /// <summary>The plain decode scaled down by blocks of <paramref name="f"/>, alpha-weighted, as the bounded decode must give.</summary>
    static Color32[] Blocks(Color32[] pixels, int w, int h, int f)
    {
        // Rounds up so that a partial block at the edge still gets a pixel: 65 wide by 3 gives (65
        // + 2) / 3 = 22.
        int ow = (w + f - 1) / f, oh = (h + f - 1) / f;
        // Five sums per block: red, green and blue each times alpha, then alpha, then the number
        // of pixels.
        var sums = new long[ow * oh, 5];
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
            {
                // Bottom row first in both: the file's top row is the last block row.
                var c = pixels[(h - 1 - y) * w + x];
                var at = (y / f) * ow + x / f;
                sums[at, 0] += c.R * c.A; sums[at, 1] += c.G * c.A; sums[at, 2] += c.B * c.A; sums[at, 3] += c.A; sums[at, 4]++;
            }
        var result = new Color32[ow * oh];
        for (var i = 0; i < ow * oh; i++)
        {
            long a = sums[i, 3];
            // Colours are divided by the alpha sum, so a clear pixel does not tint its block: red
            // 200 at alpha 255 beside red 0 at alpha 0 gives red 200, alpha 255 / 2 = 127. Alpha
            // is divided by the counted pixels, not by f * f, since edge blocks can be smaller;
            // with width 65 and factor 3 the last column is 2 wide. A fully clear block has no
            // alpha to divide by and becomes the default colour.
            result[(oh - 1 - i / ow) * ow + i % ow] = a == 0 ? default
                : new Color32((byte)(sums[i, 0] / a), (byte)(sums[i, 1] / a), (byte)(sums[i, 2] / a), (byte)(a / sums[i, 4]));
        }
        return result;
    }

    /// <summary>Each block's first pixel (its top left in the file), as the bounded decode of an interlaced file gives.</summary>
    static Color32[] Firsts(Color32[] pixels, int w, int h, int f)
    {
        int ow = (w + f - 1) / f, oh = (h + f - 1) / f;
        var result = new Color32[ow * oh];
        // The start of a block always lies inside the picture, as (ow - 1) * f is less than w even
        // when the last block is partial, so no clamping is needed.
        for (var oy = 0; oy < oh; oy++)
            for (var ox = 0; ox < ow; ox++)
                result[(oh - 1 - oy) * ow + ox] = pixels[(h - 1 - oy * f) * w + ox * f];
        return result;
    }

    [Theory]
    // width, height, bound -> size: the smallest whole factor that fits both sides
    [InlineData(64, 32, 16, 16, 16, 8)]
    [InlineData(65, 10, 32, 32, 22, 4)]
    [InlineData(40, 90, 100, 30, 14, 30)]
    [InlineData(20, 20, 20, 20, 20, 20)]
    public void A_picture_past_its_bound_is_decoded_smaller_by_a_whole_factor_each_pixel_its_blocks_average(int w, int h, int bw, int bh, int ow, int oh)
    {
        var pixels = RandomPixels(w * h, w * 7 + h);
        var t = new Texture(w, h);
        t.SetPixels32(pixels);
        var plain = t.EncodeToPng();
        var interlaced = MakeInterlaced(w, h, pixels, true, 4);
        // The side that overshoots its bound the most decides for both: 40 x 90 into 100 x 30
        // gives max(0.4, 3) = 3, so the width shrinks to 14 although it already fitted.
        var factor = (int)Math.Ceiling(Math.Max(w / (double)bw, h / (double)bh));
        foreach (var (file, expected) in new[] { (plain, Blocks(pixels, w, h, factor)), (interlaced, Firsts(pixels, w, h, factor)) })
        {
            var image = Png.Decode(file, bw, bh);
            Assert.Equal((ow, oh), (image.Width, image.Height));
            // At factor 1 the pixels must come back untouched. Blocks cannot serve as the
            // expectation there, because it drops the colour of pixels with alpha 0.
            Assert.Equal(factor == 1 ? pixels : expected, image.Pixels);
        }
    }

    [Fact]
    public void A_big_picture_decoded_to_a_bound_never_holds_its_full_size_and_is_checked_as_a_whole_decode_is()
    {
        // 4096 x 4096 RGBA is 64 MiB of pixels; the file is a few hundred kilobytes of zeros.
        byte[][] rows = [.. Enumerable.Repeat(new byte[4096 * 4], 4096)];
        var file = MakePng(4096, 4096, 8, 6, rows);
        // The counter adds up everything this thread allocates, even what is collected again, so
        // it is read only after the rows and the file have been built.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var image = Png.Decode(file, 750, 900);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // 4096 / 750 is about 5.5 and 4096 / 900 about 4.6, so the factor is 6, and 4096 / 6
        // rounds up to 683.
        Assert.Equal((683, 683), (image.Width, image.Height));
        // The limit of 16 MiB is a quarter of the full picture, so a decoder that builds the whole
        // picture first cannot pass.
        Assert.InRange(allocated, 0, 16L << 20);

        // Damaged the same ways a whole decode refuses: the checksum, and data past the last row.
        var broken = (byte[])file.Clone();
        // The file ends with the empty IEND chunk of 12 bytes, preceded by the 4 CRC bytes of the
        // image data. This is therefore where that CRC starts, and the byte before it is the last
        // of the zlib stream's Adler-32.
        var idatEnd = broken.Length - 12 - 4;
        broken[idatEnd - 1] ^= 1;
        // The chunk's CRC has to match the altered data again, or the file would be refused for
        // that CRC and the Adler-32 check would go untested.
        FixCrc(broken, idatEnd);
        Assert.Contains("Adler-32", Assert.Throws<ImageDecodeException>(() => Png.Decode(broken, 750, 900)).Message);
        var longer = MakeInterlaced(64, 64, new Color32[64 * 64], true, 0, trailing: 1);
        Assert.Contains("past the picture's last row", Assert.Throws<ImageDecodeException>(() => Png.Decode(longer, 16, 16)).Message);
    }

    /// <summary>Writes the CRC of the chunk whose CRC field starts at <paramref name="crcAt"/> anew.</summary>
    static void FixCrc(byte[] file, int crcAt)
    {
        // Walks chunk by chunk from behind the 8-byte signature; each takes 12 bytes for length,
        // type and CRC besides its data. The given position must be the exact start of a chunk's
        // CRC, since the loop has no other way to finish.
        var start = 8;
        while (true)
        {
            var len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(start));
            if (start + 8 + len == crcAt)
            {
                BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(crcAt), Crc32.Compute(file.AsSpan(start + 4, 4), file.AsSpan(start + 8, len)));
                return;
            }
            start += 12 + len;
        }
    }

    // ---- interlaced files ----

    /// <summary>An Adam7 file of 8-bit RGBA or RGB pixels (bottom row first), each pass's rows with the given filter.</summary>
    static byte[] MakeInterlaced(int w, int h, Color32[] pixels, bool alpha, byte filter, int trailing = 0)
    {
        (int X, int Y, int Dx, int Dy)[] passes = [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
        // The passes above are Adam7's seven, each given as first column, first row, column step
        // and row step.
        var bpp = alpha ? 4 : 3;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, true))
        {
            foreach (var (px, py, dx, dy) in passes)
            {
                // Counts the columns and rows that the pass touches, rounded up. At 3 x 2 the
                // second pass starts in column 4: (3 - 4 + 7) / 8 = 0 columns, so it is empty.
                int pw = (w - px + dx - 1) / dx, ph = (h - py + dy - 1) / dy;
                // An empty pass adds nothing to the stream, not even filter bytes; a stray byte
                // here would shift all later rows.
                if (pw <= 0 || ph <= 0) continue;
                // Starts from zeros again in each pass, because the first row of a pass has no row
                // above it to predict from.
                var prev = new byte[pw * bpp];
                for (var j = 0; j < ph; j++)
                {
                    // A new array for each row, since prev keeps hold of the last one; filling the
                    // same array again would overwrite the row that the filter looks back at.
                    var row = new byte[pw * bpp];
                    for (var i = 0; i < pw; i++)
                    {
                        // Turns position (i, j) within the pass into a column and a row from the
                        // top of the full picture, then flips the row for the bottom-first array.
                        var c = pixels[(h - 1 - (py + j * dy)) * w + px + i * dx];
                        row[i * bpp] = c.R; row[i * bpp + 1] = c.G; row[i * bpp + 2] = c.B;
                        if (alpha) row[i * bpp + 3] = c.A;
                    }
                    z.WriteByte(filter);
                    for (var k = 0; k < row.Length; k++)
                    {
                        // The neighbours are taken from the plain bytes in row and prev, not from
                        // the filtered ones written out, because the decoder predicts from bytes
                        // it has already restored.
                        int a = k >= bpp ? row[k - bpp] : 0, b = prev[k], c = k >= bpp ? prev[k - bpp] : 0;
                        var p = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => PaethOf(a, b, c) };
                        z.WriteByte((byte)(row[k] - p));
                    }
                    prev = row;
                }
            }
            // Zeros after the last row: they change no pixel.
            for (var left = trailing; left > 0; left -= 1 << 20) z.Write(new byte[Math.Min(left, 1 << 20)]);
        }
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        // Colour type 6 is RGBA and 2 is RGB; the 1 in byte 12 marks the file as Adam7 interlaced.
        ihdr[8] = 8; ihdr[9] = (byte)(alpha ? 6 : 2); ihdr[12] = 1;
        Chunk(ms, "IHDR", ihdr);
        Chunk(ms, "IDAT", raw.ToArray());
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    /// <summary>
    /// Picks whichever of a, b and c lies nearest to a + b - c. The order on a tie is part of the
    /// format: with a = 0, b = 15, c = 10 the estimate is 5, a and c are both 5 away, and a wins.
    /// </summary>
    static int PaethOf(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    [Theory]
    [InlineData(1, 1, true, 0)]
    [InlineData(3, 2, true, 1)]   // passes with no pixels are left out of the file
    [InlineData(8, 8, false, 2)]
    [InlineData(9, 13, true, 3)]
    [InlineData(33, 17, true, 4)]
    [InlineData(5, 40, false, 4)]
    public void InterlacedFilesDecodeToTheirPixels(int w, int h, bool alpha, byte filter)
    {
        var pixels = RandomPixels(w * h, w * 7 + h);
        // An RGB file stores no alpha and decodes as opaque, so the expected pixels are made
        // opaque as well.
        if (!alpha) pixels = pixels.Select(p => p with { A = 255 }).ToArray();
        var png = MakeInterlaced(w, h, pixels, alpha, filter);
        var img = Png.Decode(png);
        Assert.Equal(pixels, img.Pixels);

        // An independent reader (Raylib) agrees on the top-left and bottom-right pixels.
        var img2 = Raylib_cs.Raylib.LoadImageFromMemory(".png", png);
        try
        {
            // The file's top left is the first pixel of the last array row, at (h - 1) * w, and
            // its bottom right is the end of the first array row, at w - 1.
            var topLeft = Raylib_cs.Raylib.GetImageColor(img2, 0, 0);
            Assert.Equal(pixels[(h - 1) * w], new Color32(topLeft.R, topLeft.G, topLeft.B, topLeft.A));
            var bottomRight = Raylib_cs.Raylib.GetImageColor(img2, w - 1, h - 1);
            Assert.Equal(pixels[w - 1], new Color32(bottomRight.R, bottomRight.G, bottomRight.B, bottomRight.A));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(img2);
        }
    }

    // ---- structure: sizes, chunk order, image data ----

    /// <summary>A file made of the given chunks after the signature.</summary>
    static byte[] Chunks(params (string Type, byte[] Data)[] chunks)
    {
        // Writes the chunks just as given, without checking their order or number, which is what
        // lets the tests build files with a wrong structure.
        var ms = new MemoryStream();
        ms.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        foreach (var (type, data) in chunks) Chunk(ms, type, data);
        return ms.ToArray();
    }

    static byte[] Header(int w, int h, int depth = 8, int colorType = 6)
    {
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType;
        return ihdr;
    }

    static byte[] Deflated(byte[] raw)
    {
        var ms = new MemoryStream();
        // The compressor is disposed at the end of this statement, so the stream is complete,
        // checksum included, before it is copied out.
        using (var z = new ZLibStream(ms, CompressionLevel.Fastest, true)) z.Write(raw);
        return ms.ToArray();
    }

    /// <summary>
    /// One RGBA row: filter byte 0, then the pixel 1, 2, 3, 4. Several tests share the array, so it
    /// must be cloned before it is changed.
    /// </summary>
    static readonly byte[] OnePixel = Deflated([0, 1, 2, 3, 4]);

    public static TheoryData<string, byte[], string> BadStructures()
    {
        var badAdler = (byte[])OnePixel.Clone();
        // Damages the last byte of the Adler-32. Chunk computes its CRC from the altered data
        // afterwards, so only the zlib checksum is wrong.
        badAdler[^1] ^= 0x5A;
        // Neither half is a complete zlib stream, so a decoder has to join the image data chunks
        // before it inflates them.
        var half = OnePixel.Length / 2;
        // Apart from the fault in its label, each file is kept well formed. The first claims 8192
        // x 8192 pixels of 8 bytes, 512 MiB, but holds a single byte of image data.
        return new()
        {
            { "huge size in a tiny file", Chunks(("IHDR", Header(8192, 8192, 16)), ("IDAT", Deflated([0])), ("IEND", [])), "carries only" },
            { "header not first", Chunks(("tEXt", "a\0b"u8.ToArray()), ("IHDR", Header(1, 1)), ("IDAT", OnePixel), ("IEND", [])), "does not start with its header" },
            { "two headers", Chunks(("IHDR", Header(1, 1)), ("IHDR", Header(1, 1)), ("IDAT", OnePixel), ("IEND", [])), "second header" },
            { "image data split by another chunk", Chunks(("IHDR", Header(1, 1)), ("IDAT", OnePixel[..half]), ("tEXt", "a\0b"u8.ToArray()), ("IDAT", OnePixel[half..]), ("IEND", [])), "not together" },
            { "palette after the image data", Chunks(("IHDR", Header(1, 1, 8, 3)), ("IDAT", Deflated([0, 0])), ("PLTE", [1, 2, 3]), ("IEND", [])), "PLTE" },
            { "end without image data", Chunks(("IHDR", Header(1, 1)), ("IEND", [])), "no image data" },
            { "no end", Chunks(("IHDR", Header(1, 1)), ("IDAT", OnePixel)), "no end chunk" },
            { "bad zlib checksum", Chunks(("IHDR", Header(1, 1)), ("IDAT", badAdler), ("IEND", [])), "checksum" },
        };
    }

    [Theory]
    [MemberData(nameof(BadStructures))]
    public void BadStructureIsRefusedSayingWhy(string what, byte[] data, string reason)
    {
        // Read before decoding, so the difference covers what the refusal itself cost, including
        // the exception.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<ImageDecodeException>(() => Png.Decode(data));
        Assert.Contains(reason, e.Message);
        // Refused before any buffer of the claimed size was made.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, what);
    }

    [Fact]
    public void SplitImageDataAndChunksAfterTheEndAreFine()
    {
        var half = OnePixel.Length / 2;
        // A text chunk may stand before the image data but not between its parts, as the split
        // case in BadStructures shows. The three loose bytes added below follow the end chunk and
        // must be ignored.
        var png = Chunks(("IHDR", Header(1, 1)), ("tEXt", "a\0b"u8.ToArray()), ("IDAT", OnePixel[..half]), ("IDAT", OnePixel[half..]), ("IEND", []));
        Assert.Equal([new Color32(1, 2, 3, 4)], Png.Decode([.. png, 1, 2, 3]).Pixels);
    }

    [Fact]
    public void DamagedChunkIsDetected()
    {
        var png = new Texture(4, 4).EncodeToPng();
        // Signature and header chunk fill the first 33 bytes and the next chunk's length four
        // more, so offset 40 is the last byte of that chunk's type, which its CRC covers.
        png[40] ^= 0xFF;
        var e = Assert.Throws<ImageDecodeException>(() => Png.Decode(png));
        Assert.Contains("damaged", e.Message);
    }

    [Fact]
    public void LoadImageOfBadDataKeepsTheTexture()
    {
        var t = new Texture(2, 2);
        t.Fill(new Color32(9, 9, 9));
        // Bad data is reported by the return value, not by an exception, and both the size and the
        // pixels must stay as they were.
        Assert.False(t.LoadImage([1, 2, 3]));
        Assert.Equal(2, t.Width);
        Assert.Equal(new Color32(9, 9, 9), t.GetPixel(1, 1));
    }
}
