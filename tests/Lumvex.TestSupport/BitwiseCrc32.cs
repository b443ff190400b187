namespace Lumvex.TestSupport;

/// <summary>CRC-32 bit by bit, no table: apart from the engine's and the service's, for hand-made PNG files.</summary>
public static class BitwiseCrc32
{
    public static uint Of(params byte[][] parts)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in parts.SelectMany(p => p))
        {
            c ^= x;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
