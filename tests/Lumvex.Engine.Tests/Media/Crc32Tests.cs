/*
 * Hands Crc32.Compute as a delegate to a bitwise reference; null means they never disagreed.
 */
using Lumvex.Engine.Media;
using Lumvex.TestSupport;

namespace Lumvex.Engine.Tests.Media;

public class Crc32Tests
{
    [Fact]
    public void Every_length_and_split_agrees_with_the_bitwise_crc_and_the_check_value() =>
        Assert.Null(BitwiseCrc32.FirstDisagreement((a, b) => Crc32.Compute(a, b)));
}
