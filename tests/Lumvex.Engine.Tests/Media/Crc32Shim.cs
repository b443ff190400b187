namespace Lumvex.Engine.Tests.Media;

/// <summary>Independent CRC-32 for hand-made test files (bitwise, no table).</summary>
internal sealed class Crc32Shim
{
    public uint Of(byte[] a, byte[] b)
    {
        var c = 0xFFFFFFFFu;
        foreach (var x in a.Concat(b))
        {
            c ^= x;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
