namespace Lumvex.Engine.Media;

/// <summary>CRC-32 (the PNG and zip polynomial), through the runtime's vectorised code.</summary>
static class Crc32
{
    /// <summary>The CRC of <paramref name="a"/> followed by <paramref name="b"/> (a chunk's type and its data).</summary>
    public static uint Compute(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        var crc = new System.IO.Hashing.Crc32();
        crc.Append(a);
        crc.Append(b);
        return crc.GetCurrentHashAsUInt32();
    }
}
