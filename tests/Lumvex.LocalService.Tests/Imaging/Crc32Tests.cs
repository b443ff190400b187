/*
 * Checks the checksum code against a bitwise reference and through an encoded picture.
 */
using Lumvex.LocalService.Imaging;
using Lumvex.TestSupport;

namespace Lumvex.LocalService.Tests.Imaging;

public class Crc32Tests
{
    [Fact]
    public void Every_length_and_split_agrees_with_the_bitwise_crc_and_the_check_value() =>
        Assert.Null(BitwiseCrc32.FirstDisagreement((a, b) => Crc32.Compute(a, b)));

    [Fact]
    public void A_written_picture_passes_the_upload_check_and_one_flipped_crc_bit_fails_it()
    {
        var png = Png.Encode(3, 2, [.. Enumerable.Range(0, 24).Select(i => (byte)(i * 10))]);
        Assert.True(PngCheck.Decodes(png));
        // A PNG ends with its last chunk's CRC, so this flip leaves the picture data whole.
        png[^1] ^= 1;
        Assert.False(PngCheck.Decodes(png));
    }
}
