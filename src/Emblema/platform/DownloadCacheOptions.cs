namespace Emblema.Platform;

/// <summary>Timeouts and limits of the download cache.</summary>
public sealed record DownloadCacheOptions
{
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>No byte for this long, while waiting for the answer or during the body, ends the download with an error.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>The largest package file accepted, as announced or as received.</summary>
    public long MaxPackageBytes { get; init; } = 64 * 1024 * 1024;

    public PackageLimits Limits { get; init; } = PackageLimits.Default;
}
