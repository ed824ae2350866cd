namespace Emblema.Platform.Packages;

/// <summary>Timeouts and limits of the download cache.</summary>
public sealed record DownloadCacheOptions
{
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>No byte for this long, while waiting for the answer or during the body, ends the download with an error.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The slowest transfer accepted: fewer bytes than this a second, over any <see cref="RateWindow"/> of the body,
    /// ends the download with an error. A server that trickles a byte now and then never stalls, but never ends.
    /// </summary>
    public int MinimumBytesPerSecond { get; init; } = 1024;

    public TimeSpan RateWindow { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Redirects followed, each only to the same scheme, host and port.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>The largest package file accepted, as announced or as received.</summary>
    public long MaxPackageBytes { get; init; } = 64 * 1024 * 1024;

    public PackageLimits Limits { get; init; } = PackageLimits.Default;
}
