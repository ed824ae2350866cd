using System.Runtime.InteropServices;

namespace Emblema.Tests.Support;

/// <summary>
/// The processor time the calling thread has used: a limit meant to catch code that has started to crawl, held to
/// this instead of the wall clock, does not fail when the machine is busy with other work (the rest of the suite, a
/// build, other users).
/// </summary>
// partial: the interop source generator writes the native calls.
internal static partial class ThreadClock
{
    private const int ThreadCpuTime = 3; // CLOCK_THREAD_CPUTIME_ID

    public static TimeSpan Now()
    {
        if (clock_gettime(ThreadCpuTime, out var t) != 0)
            throw new InvalidOperationException("the thread's processor time cannot be read");
        return TimeSpan.FromTicks(t.Seconds * TimeSpan.TicksPerSecond + t.Nanoseconds / 100);
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
