using System.Runtime.CompilerServices;

namespace Lumvex.App.Tests;

static class ThreadPoolFloor
{
    // The tests run side by side and many of them block a thread while they step frames; the pool adds threads
    // only slowly when they run short, so on a loaded machine the in-process services' replies would queue behind
    // them for longer than the clients' limits.
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out var workers, out var io);
        ThreadPool.SetMinThreads(Math.Max(workers, 256), Math.Max(io, 256));
    }
}
