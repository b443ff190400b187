using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Lumvex.Engine.Tests.Media;

public class PngTests
{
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
        t.SetPixels32([new Color32(1, 2, 3, 0), new Color32(4, 5, 6, 9)]);
        var png = t.EncodeToPng();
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
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = (byte)depth; ihdr[9] = (byte)colorType; ihdr[12] = (byte)interlace;
        Chunk(ms, "IHDR", ihdr);
        if (plte != null) Chunk(ms, "PLTE", plte);
        if (trns != null) Chunk(ms, "tRNS", trns);
        var raw = new MemoryStream();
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
        BinaryPrimitives.WriteInt32BigEndian(b, data.Length);
        s.Write(b); s.Write(t); s.Write(data);
        var crc = new Crc32Shim();
        BinaryPrimitives.WriteUInt32BigEndian(b, crc.Of(t, data));
        s.Write(b);
    }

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

    [Fact]
    public void DecodesEveryFilterOfOurOwnEncoder()
    {
        // A gradient plus noise makes the encoder pick several filters across rows.
        var t = new Texture(40, 30);
        var noise = RandomPixels(40 * 30, 3);
        for (var y = 0; y < 30; y++)
        for (var x = 0; x < 40; x++)
            t.SetPixel(x, y, y % 3 == 0 ? noise[y * 40 + x] : new Color32((byte)(x * 6), (byte)(y * 8), (byte)(x + y), 255));
        Assert.Equal(t.GetPixels32(), Png.Decode(t.EncodeToPng()).Pixels);
    }

    public static TheoryData<string, byte[], string> BadFiles => new()
    {
        { "interlaced", MakePng(1, 1, 8, 6, [[1, 2, 3, 4]], interlace: 1), "interlaced" },
        { "bad depth", MakePng(1, 1, 4, 2, [[0]]), "bit depth" },
        { "palette missing", MakePng(1, 1, 8, 3, [[0]]), "palette" },
        { "cut short", MakePng(2, 2, 8, 6, [[1, 2, 3, 4, 5, 6, 7, 8]]), "cut short" },
        { "not png", Encoding.ASCII.GetBytes("GIF89a......"), "neither" },
        { "empty", [], "empty" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void BadFilesGiveAClearError(string what, byte[] data, string reason)
    {
        var e = Assert.Throws<ImageDecodeException>(() => ImageDecoder.Decode(data));
        Assert.Contains(reason, e.Message);
        Assert.False(string.IsNullOrEmpty(what));
    }

    [Fact]
    public void DamagedChunkIsDetected()
    {
        var png = new Texture(4, 4).EncodeToPng();
        png[40] ^= 0xFF;
        var e = Assert.Throws<ImageDecodeException>(() => Png.Decode(png));
        Assert.Contains("damaged", e.Message);
    }

    [Fact]
    public void LoadImageOfBadDataKeepsTheTexture()
    {
        var t = new Texture(2, 2);
        t.Fill(new Color32(9, 9, 9));
        Assert.False(t.LoadImage([1, 2, 3]));
        Assert.Equal(2, t.Width);
        Assert.Equal(new Color32(9, 9, 9), t.GetPixel(1, 1));
    }
}
