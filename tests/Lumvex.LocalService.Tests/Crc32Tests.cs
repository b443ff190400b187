/*
 * Checks the CRC code against a separate bitwise version, then checks that written PNGs pass the
 * upload check.
 */
using System.Text;
using Lumvex.LocalService.Imaging;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests;

public class Crc32Tests
{
    [Fact]
    public void Every_length_and_split_agrees_with_the_bitwise_crc_and_the_check_value()
    {
        // 0xCBF43926 is the standard CRC-32 check value for "123456789"; the two spans must count
        // as one run.
        Assert.Equal(0xCBF43926u, Crc32.Compute("1234"u8, "56789"u8));
        var bytes = Encoding.ASCII.GetBytes("A written chunk and a checked chunk must agree.");
        for (var length = 0; length <= bytes.Length; length++)
            for (var split = 0; split <= length; split += 5)
            {
                byte[] a = bytes[..split], b = bytes[split..length];
                Assert.True(BitwiseCrc32.Of(a, b) == Crc32.Compute(a, b), $"length {length}, split {split}");
            }
    }

    [Fact]
    public void A_written_picture_passes_the_upload_check_and_one_flipped_crc_bit_fails_it()
    {
        var png = Png.Encode(3, 2, [.. Enumerable.Range(0, 24).Select(i => (byte)(i * 10))]);
        Assert.True(PngCheck.Decodes(png));
        // A PNG ends with its last chunk's CRC, so this leaves the pixel data intact.
        png[^1] ^= 1;
        Assert.False(PngCheck.Decodes(png));
    }
}
