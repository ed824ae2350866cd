namespace Emblema.Platform.Scene;

/// <summary>Frame time as the game sees it; the host sets it each frame and tests set it exactly.</summary>
public sealed class Clock
{
    /// <summary>Seconds since the last frame.</summary>
    public float DeltaTime { get; internal set; }

    /// <summary>Frames stepped so far; the first frame is 1.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Seconds of frame time since the engine started (the sum of the frame times).</summary>
    public double Time { get; internal set; }
}
