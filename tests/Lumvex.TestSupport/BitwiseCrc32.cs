using System.Text;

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

    /// <summary>
    /// Where a CRC of two parts first disagrees with the standard check value or with this one, over every length
    /// of a text longer than any table step and splits across it; null where it never does.
    /// </summary>
    public static string? FirstDisagreement(Func<byte[], byte[], uint> crc)
    {
        if (crc("1234"u8.ToArray(), "56789"u8.ToArray()) != 0xCBF43926u) return "the check value of \"123456789\"";
        var bytes = Encoding.ASCII.GetBytes("Table steps of eight bytes must meet the single-byte tail at any length.");
        for (var length = 0; length <= bytes.Length; length++)
            for (var split = 0; split <= length; split += 3)
            {
                byte[] a = bytes[..split], b = bytes[split..length];
                if (crc(a, b) != Of(a, b)) return $"length {length}, split {split}";
            }
        return null;
    }
}
