namespace Emblema.Desktop.Developer;

/// <summary>What <see cref="FrameMeter"/> recorded over a run of frames.</summary>
internal readonly record struct FrameSummary(int Frames, double CpuP50, double CpuP99, double WallP50, double WallP99, int FramesOver16Ms,
    double BytesPerFrame, long MaxFrameBytes, double DrawCalls, int MaxDrawCalls, int Gen0Collections);
