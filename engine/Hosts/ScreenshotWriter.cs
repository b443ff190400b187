using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumvex.Engine;

/// <summary>Writes a frame as an 8-bit RGBA PNG (top row first on disk, as PNG wants).</summary>
internal static class ScreenshotWriter
{
    public static void Write(Texture t, string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllBytes(path, Encode(t));
        Log.Info($"screenshot written to {path}");
    }

    internal static byte[] Encode(Texture t)
    {
        int w = t.Width, h = t.Height;
        var raw = new byte[(w * 4 + 1) * h];
        var px = t.RawPixels;
        for (var y = 0; y < h; y++)
        {
            var o = y * (w * 4 + 1);
            raw[o++] = 0;
            var srcRow = (h - 1 - y) * w;
            for (var x = 0; x < w; x++)
            {
                var c = px[srcRow + x];
                raw[o++] = c.R; raw[o++] = c.G; raw[o++] = c.B; raw[o++] = c.A;
            }
        }
        using var ms = new MemoryStream();
        ms.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk(ms, "IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            using (var zs = new ZLibStream(z, CompressionLevel.Fastest, true)) zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = System.IO.Hashing.Crc32Compat.Compute(typeBytes, data);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }
}
