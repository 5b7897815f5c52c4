using System.Runtime.CompilerServices;

namespace Qmx.Client.Tests;

internal static class ThreadPoolFloor
{
    // Tests beside each other each block a pool thread while they step a hall frame by frame, and the
    // halls' loads finish on pool threads too. With the pool at its default floor (one thread a core)
    // those loads waited for the pool to grow, half a second a thread, and a boot missed its frames.
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 4 * Environment.ProcessorCount + 16), io);
    }
}
