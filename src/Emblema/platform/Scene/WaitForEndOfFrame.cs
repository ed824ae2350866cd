namespace Emblema.Platform.Scene;

/// <summary>Yielded by a routine: resume at the end of the current frame, after it has been drawn.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance, so routines that wait every frame allocate nothing.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
