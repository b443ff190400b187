namespace Lumvex.LocalService.Imaging;

/// <summary>CRC-32 of PNG chunks (the zip polynomial), through the runtime's vectorised code.</summary>
internal static class Crc32
{
    /// <summary>The CRC of <paramref name="a"/> followed by <paramref name="b"/>: a chunk's type and body.</summary>
    public static uint Compute(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(a);
        crc.Append(b);
        return crc.GetCurrentHashAsUInt32();
    }
}
