using System.Runtime.InteropServices;

namespace Lumvex.Engine.Hosts;

/// <summary>
/// glibc's allocator raises its threshold for giving a block a mapping of its own each time such a block is freed,
/// so once a few pictures have come and gone the software GL's texture storage lands in the shared heap, where the
/// space of freed textures stays resident between live blocks. A fixed threshold keeps every block of 128 KiB or
/// more in a mapping of its own, handed back to the system when it is freed.
/// </summary>
static class NativeHeap
{
    const int MmapThresholdOption = -3;
    public const int MmapThreshold = 128 * 1024;

    [DllImport("libc", EntryPoint = "mallopt")]
    static extern int Mallopt(int option, int value);

    /// <summary>True when the allocator took the threshold (glibc); other C libraries keep their own ways.</summary>
    public static bool MapLargeBlocks()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return Mallopt(MmapThresholdOption, MmapThreshold) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
