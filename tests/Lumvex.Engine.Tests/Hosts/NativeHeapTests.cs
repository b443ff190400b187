using System.Runtime.InteropServices;
using Lumvex.Engine.Hosts;

namespace Lumvex.Engine.Tests.Hosts;

[Collection("Window")]
public class NativeHeapTests
{
    static double ResidentMiB()
    {
        // The resident set as the kernel counts it now (Environment.WorkingSet may be cached by the runtime).
        var pages = long.Parse(File.ReadAllText("/proc/self/statm").Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture);
        return pages * Environment.SystemPageSize / 1048576.0;
    }

    [Fact]
    public void Freed_large_blocks_between_live_small_ones_leave_the_resident_set()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.True(NativeHeap.MapLargeBlocks());
        // A texture's storage (1 MiB) freed while the small blocks made after it live on, as the GL's are: in a shared
        // heap the freed space stays resident between them.
        const int Blocks = 128, Size = 1 << 20;
        // One such block freed before, as pictures come and go from the start: left alone, glibc raises its
        // threshold for a mapping of a block's own past that size.
        Marshal.FreeHGlobal(Marshal.AllocHGlobal(2 * Size));
        var big = new nint[Blocks];
        var small = new nint[Blocks];
        var pixels = new byte[Size];
        Array.Fill(pixels, (byte)0x5A);
        for (var i = 0; i < Blocks; i++)
        {
            big[i] = Marshal.AllocHGlobal(Size);
            Marshal.Copy(pixels, 0, big[i], Size);
            small[i] = Marshal.AllocHGlobal(64);
        }
        var held = ResidentMiB();
        foreach (var p in big) Marshal.FreeHGlobal(p);
        var freed = ResidentMiB();
        foreach (var p in small) Marshal.FreeHGlobal(p);
        // 128 MiB went; other tests on other threads may take some meanwhile.
        Assert.True(held - freed >= 96, $"resident {held:0} MiB with the blocks, {freed:0} MiB after freeing them");
    }
}
