namespace Emblema.Tests.Support;

/// <summary>
/// A temporary folder holding the cache folder and nothing else, so a test can tell that nothing was
/// written outside the cache.
/// </summary>
internal sealed class CacheSandbox : IDisposable
{
    public CacheSandbox()
    {
        Root = Path.Combine(Path.GetTempPath(), "emblema-cache-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        CacheFolder = Path.Combine(Root, "cache");
    }

    public string Root { get; }

    public string CacheFolder { get; }

    /// <summary>Every file in the cache folder, relative to it, with '/' between folders.</summary>
    public List<string> CacheFiles() => Directory.Exists(CacheFolder)
        ? Directory.EnumerateFiles(CacheFolder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(CacheFolder, f).Replace('\\', '/')).Order().ToList()
        : [];

    /// <summary>The stored packages, by file name (v1.zip, ...).</summary>
    public List<string> Packages() => CacheFiles().Where(f => f.EndsWith(".zip")).Select(Path.GetFileName).ToList()!;

    /// <summary>No unfinished download is left, and the sandbox holds only the cache folder.</summary>
    public void AssertClean()
    {
        Assert.DoesNotContain(CacheFiles(), f => f.EndsWith(".part"));
        var outside = Directory.EnumerateFileSystemEntries(Root).Select(Path.GetFileName).ToList();
        Assert.True(outside.Count == 0 || outside.SequenceEqual(["cache"]), "written outside the cache: " + string.Join(", ", outside));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
