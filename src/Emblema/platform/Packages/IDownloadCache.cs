namespace Emblema.Platform.Packages;

/// <summary>A versioned cache of asset packages on disk, filled over HTTP(S) or from file URLs.</summary>
public interface IDownloadCache
{
    /// <summary>The cache folder has been opened and indexed.</summary>
    bool IsReady { get; }

    /// <summary>Whether the package at this address is stored at exactly this version.</summary>
    bool IsCached(string url, int version);

    /// <summary>Loads the package from the cache, or downloads it, stores it and then loads it.</summary>
    IDownloadRequest Request(string url, int version);

    /// <summary>
    /// Drops the stored package of this address and version, which its user found unusable, so the next request
    /// downloads it again. Nothing happens when it is not stored.
    /// </summary>
    void Evict(string url, int version, string reason);
}
