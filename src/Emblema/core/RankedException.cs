namespace Emblema.Core;

/// <summary>A ranked request that failed: the server refused it (with its reason) or did not answer at all (offline).</summary>
public sealed class RankedException(string message, bool offline, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>True when the server could not be reached or answered with something unreadable.</summary>
    public bool Offline { get; } = offline;
}
