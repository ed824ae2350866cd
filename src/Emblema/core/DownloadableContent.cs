namespace Emblema.Core;

/// <summary>One downloadable package: its address and version (the cache keeps one package per address and version).</summary>
public readonly struct DownloadableContent(string url, int version)
{
    public readonly string Url = url;

    public readonly int Version = version;
}
