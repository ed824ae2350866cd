using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Emblema.Desktop.Developer;

/// <summary>
/// Measures frames for the benchmark: the CPU time of the game's own work (input, the engine's step, drawing the
/// scene into the batch) without presenting, the bytes that work allocated on the frame thread, and the draw calls.
/// CPU time is the frame thread's own (CLOCK_THREAD_CPUTIME_ID), so other processes on a busy machine do not show up
/// as slow frames. The wall clock is kept too: for the end of a frame, and from one present to the next (what the
/// player sees, the rasteriser's time included).
/// A frame is timed in segments (<see cref="Begin"/>/<see cref="End"/>), so what the host does between them (the
/// benchmark's own driving, MonoGame's loop) is not counted. Nothing here allocates while frames are recorded.
/// </summary>
internal sealed class FrameMeter
{
    private double[] cpuMs = [];
    private double[] wallMs = [];
    private long[] bytes = [];
    private int[] drawCalls = [];
    private int wanted;
    private int recorded;
    private int gen0AtStart;
    private const int ThreadCpuClock = 3;

    private long segmentStart;
    private long segmentBytes;
    private long frameNanoseconds;
    private long frameBytes;
    private long lastPresent;
    private bool awaitingPresent;

    /// <summary>Whether frames are being recorded now.</summary>
    public bool Recording => recorded < wanted || awaitingPresent;

    /// <summary>The monotonic clock (Stopwatch ticks) when the last frame's own work ended.</summary>
    public long LastFrameEnd { get; private set; }

    /// <summary>Gen-0 collections since <see cref="Start"/> (up to now, or to the last recorded frame).</summary>
    public int Gen0Collections { get; private set; }

    /// <summary>Records the next <paramref name="frames"/> frames.</summary>
    public void Start(int frames)
    {
        if (cpuMs.Length < frames)
        {
            cpuMs = new double[frames];
            wallMs = new double[frames];
            bytes = new long[frames];
            drawCalls = new int[frames];
        }
        wanted = frames;
        recorded = 0;
        gen0AtStart = GC.CollectionCount(0);
        Gen0Collections = 0;
        frameNanoseconds = 0;
        frameBytes = 0;
    }

    public void Begin()
    {
        segmentBytes = GC.GetAllocatedBytesForCurrentThread();
        segmentStart = ThreadCpuNanoseconds();
    }

    public void End()
    {
        long now = ThreadCpuNanoseconds();
        frameBytes += GC.GetAllocatedBytesForCurrentThread() - segmentBytes;
        frameNanoseconds += now - segmentStart;
        LastFrameEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>Closes a frame that drew <paramref name="draws"/> draw calls.</summary>
    public void EndFrame(int draws)
    {
        if (Recording)
        {
            cpuMs[recorded] = frameNanoseconds / 1e6;
            bytes[recorded] = frameBytes;
            drawCalls[recorded] = draws;
            recorded++;
            awaitingPresent = true;
            Gen0Collections = GC.CollectionCount(0) - gen0AtStart;
        }
        frameNanoseconds = 0;
        frameBytes = 0;
    }

    /// <summary>After a frame was presented: a recorded frame's wall time is from the present before it to this one.</summary>
    public void Presented()
    {
        long now = Stopwatch.GetTimestamp();
        if (awaitingPresent)
        {
            wallMs[recorded - 1] = lastPresent == 0 ? 0 : (now - lastPresent) * 1000.0 / Stopwatch.Frequency;
            awaitingPresent = false;
        }
        lastPresent = now;
    }

    /// <summary>The recorded frames: CPU and wall p50 and p99 (ms), frames over 16.7 ms of wall time, mean bytes a frame, the most bytes in one frame, mean and most draw calls.</summary>
    public FrameSummary Summarize()
    {
        var sorted = cpuMs[..recorded];
        Array.Sort(sorted);
        var walls = wallMs[..recorded];
        Array.Sort(walls);
        int over = walls.Count(w => w > 1000.0 / 60);
        long totalBytes = 0, maxBytes = 0, totalDraws = 0;
        int maxDraws = 0;
        for (int i = 0; i < recorded; i++)
        {
            totalBytes += bytes[i];
            maxBytes = Math.Max(maxBytes, bytes[i]);
            totalDraws += drawCalls[i];
            maxDraws = Math.Max(maxDraws, drawCalls[i]);
        }
        int n = Math.Max(1, recorded);
        return new FrameSummary(recorded, Percentile(sorted, 0.50), Percentile(sorted, 0.99), Percentile(walls, 0.50), Percentile(walls, 0.99), over,
            (double)totalBytes / n, maxBytes,
            (double)totalDraws / n, maxDraws, Gen0Collections);
    }

    /// <summary>The frame thread's CPU time so far (CLOCK_THREAD_CPUTIME_ID), in nanoseconds.</summary>
    public static long ThreadCpuNanoseconds()
    {
        clock_gettime(ThreadCpuClock, out var t);
        return t.Seconds * 1_000_000_000 + t.Nanoseconds;
    }

    [DllImport("libc", SetLastError = false)]
    private static extern int clock_gettime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Nearest-rank percentile of sorted values.</summary>
    internal static double Percentile(double[] sorted, double p)
    {
        if (sorted.Length == 0)
            return 0;
        int rank = (int)Math.Ceiling(p * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
