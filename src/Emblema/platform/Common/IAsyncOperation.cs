namespace Emblema.Platform.Common;

/// <summary>Work that proceeds in the background and is polled once per frame; a routine may wait on it.</summary>
public interface IAsyncOperation
{
    bool IsDone { get; }
}
