namespace Emblema.Platform.Scene;

/// <summary>Yielded by a routine: resume on the first frame at which this many seconds of frame time have passed.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}
