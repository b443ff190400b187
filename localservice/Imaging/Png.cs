/*
 * Builds a PNG in memory from straight-alpha RGBA bytes, such as those Canvas.ToPng prepares.
 * Encode writes the signature, then the IHDR, IDAT and IEND chunks in that order, and WriteChunk
 * frames each with its length, type and CRC. HasSignature compares just the first eight bytes and
 * says nothing about the rest.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Lumvex.LocalService.Imaging;

/// <summary>Writes 8-bit RGBA PNG files and checks the PNG signature of uploads.</summary>
public static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static bool HasSignature(ReadOnlySpan<byte> data) =>
        data.Length >= Signature.Length && data[..Signature.Length].SequenceEqual(Signature);

    /// <summary>Encodes RGBA pixels, top row first.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var output = new MemoryStream();
        output.Write(Signature);

        // The last three bytes stay zero: deflate compression, the standard filter method and no
        // interlacing.
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8; // bit depth
        header[9] = 6; // colour type RGBA
        WriteChunk(output, "IHDR", header);

        using (var raw = new MemoryStream())
        {
            // The inner using must end before raw is read, because disposing the ZLibStream writes
            // the final data and checksum.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                var stride = width * 4;
                for (var y = 0; y < height; y++)
                {
                    // Each row starts with its filter byte, so a 2 by 2 picture is 2 * (1 + 8) =
                    // 18 bytes before compression.
                    z.WriteByte(0); // no filter
                    z.Write(rgba, y * stride, stride);
                }
            }
            WriteChunk(output, "IDAT", raw.ToArray());
        }
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        // The length counts the data alone, while the CRC covers type and data.
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        Span<byte> typeBytes = stackalloc byte[4];
        for (var i = 0; i < 4; i++) typeBytes[i] = (byte)type[i];
        output.Write(typeBytes);
        output.Write(data);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(typeBytes, data));
        output.Write(word);
    }
}
