using System.Runtime.CompilerServices;

namespace Emblema.Tests.Support;

/// <summary>
/// The tests run in parallel, and many of them wait for the frame loop or a transfer by blocking their thread. With
/// the pool's usual minimum the servers' and transfers' continuations queue behind those waits and trip the
/// download cache's one-second stall timeout; enough threads from the start keep the timings what they measure.
/// </summary>
internal static class TestThreads
{
    [ModuleInitializer]
    internal static void Raise()
    {
        ThreadPool.GetMinThreads(out int workers, out int io);
        ThreadPool.SetMinThreads(Math.Max(workers, 64), Math.Max(io, 64));
    }
}
