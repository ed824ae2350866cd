namespace Emblema.Desktop;

/// <summary>What <see cref="FrameMeter"/> recorded over a run of frames.</summary>
internal readonly record struct FrameSummary(int Frames, double CpuP50, double CpuP99, double BytesPerFrame, long MaxFrameBytes,
    double DrawCalls, int MaxDrawCalls, int Gen0Collections);
