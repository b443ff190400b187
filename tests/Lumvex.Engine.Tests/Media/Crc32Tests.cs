using System.Text;
using Lumvex.Engine.Media;
using Lumvex.TestSupport;

namespace Lumvex.Engine.Tests.Media;

public class Crc32Tests
{
    [Fact]
    public void Every_length_and_split_agrees_with_the_bitwise_crc_and_the_check_value()
    {
        Assert.Equal(0xCBF43926u, Crc32.Compute("1234"u8, "56789"u8));
        var bytes = Encoding.ASCII.GetBytes("The eight-byte steps must meet the single-byte tail at any length.");
        for (var length = 0; length <= bytes.Length; length++)
            for (var split = 0; split <= length; split += 3)
            {
                byte[] a = bytes[..split], b = bytes[split..length];
                Assert.True(BitwiseCrc32.Of(a, b) == Crc32.Compute(a, b), $"length {length}, split {split}");
            }
    }
}
