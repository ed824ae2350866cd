/*
 * Runs the download cache against a local fault server and checks what a failed download leaves
 * behind. Before each test a server is started and given the packages built by Served; Faults
 * pairs a request path with the error text it must produce, and one theory runs every pair through
 * the same checks. Two further tests cover a port with no listener and a failed upgrade of a
 * package that is already cached. The sandbox folder and the recording log are what the checks
 * read afterwards.
 */
using System.Net;
using System.Net.Sockets;
using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

/// <summary>
/// Faults injected by a real server on 127.0.0.1: each request must end (never hang) with its error text,
/// leave no package and no unfinished file in the cache, and write nothing outside the cache folder.
/// </summary>
[Collection(NetworkCollection.Name)]
public sealed class DownloadFaultTests : IAsyncLifetime, IDisposable
{
    // Built once: some of them inflate to megabytes.
    private static readonly Lazy<List<(string Name, byte[] Data)>> ServedFiles = new(() => Served().ToList());

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no case sees another's cache
    /// folder, log or server.
    /// </summary>
    private readonly CacheSandbox sandbox = new();
    private readonly RecordingLog log = new();
    /// <summary>
    /// Null only until InitializeAsync has run, which xUnit awaits before the test body.
    /// </summary>
    private FaultServer server = null!;

    public async Task InitializeAsync()
    {
        server = await FaultServer.StartAsync();
        foreach (var (name, data) in ServedFiles.Value)
            server.Files[name] = data;
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>
    /// xUnit calls this after DisposeAsync, so the server has stopped before the sandbox goes.
    /// </summary>
    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// The hostile packages reuse a manifest and a level file that are otherwise well formed, so
    /// the extra entry is what the cache has to object to.
    /// </summary>
    private static IEnumerable<(string, byte[])> Served()
    {
        var manifest = ("manifest.json", TestPackages.Utf8(TestPackages.LevelManifest));
        var level = (TestPackages.LevelFile, TestPackages.Utf8("""{"logos":[]}"""));
        yield return ("good.zip", TestPackages.LevelPackage());
        yield return ("not-a-zip.zip", TestPackages.Utf8("<html><body>Service unavailable</body></html>"));
        yield return ("empty.zip", []);
        yield return ("dot-dot.zip", TestPackages.Zip(manifest, level, ("../../evil.txt", TestPackages.Utf8("pwned"))));
        yield return ("inner-dot-dot.zip", TestPackages.Zip(manifest, level, ("pictures/../../../evil.txt", TestPackages.Utf8("pwned"))));
        yield return ("absolute.zip", TestPackages.Zip(manifest, level, ("/tmp/evil.txt", TestPackages.Utf8("pwned"))));
        yield return ("drive.zip", TestPackages.Zip(manifest, level, ("C:/evil.txt", TestPackages.Utf8("pwned"))));
        yield return ("backslash.zip", TestPackages.Zip(manifest, level, ("..\\..\\evil.txt", TestPackages.Utf8("pwned"))));
        // 9 MB of zeros: just over the 8 MB that the expected error quotes, yet tiny once
        // compressed.
        yield return ("oversized.zip", TestPackages.Zip(manifest, level, ("pictures/huge.png", new byte[9 * 1024 * 1024])));
        // Claims 100 bytes; inflates to 9 MB. Only the claimed bytes may be taken from it.
        yield return ("lying.zip", TestPackages.LieAboutSize(
            TestPackages.Zip(("manifest.json", new byte[9 * 1024 * 1024]), level), "manifest.json", 100));
        // The manifest and the level file plus 2000 pictures make 2002 entries, the count the
        // expected error names.
        yield return ("many.zip", TestPackages.Zip([manifest, level, .. Enumerable.Range(0, 2000).Select(i => ($"pictures/{i}.png", new byte[1]))]));
        yield return ("no-manifest.zip", TestPackages.Zip(level));
        // The JSON stops inside an open array, so the manifest is present but cannot be parsed.
        yield return ("bad-manifest.zip", TestPackages.Zip(("manifest.json", TestPackages.Utf8("{\"format\":1,\"assets\":[")), level));
    }

    /// <summary>
    /// The first path segment picks the server's behaviour and the rest names the package. The cut
    /// and stalled cases use good.zip, so only the transfer can be at fault.
    /// </summary>
    public static TheoryData<string, string> Faults() => new()
    {
        { "/status/404", "HTTP 404" },
        { "/status/500", "HTTP 500" },
        { "/status/302", "the server answered HTTP 302 without an address to go to" },
        { "/files/missing.zip", "HTTP 404" },
        { "/cut/good.zip", "the connection broke after" },
        { "/stall/good.zip", "the download stalled: no data for 1 s" },
        { "/silent", "no answer from the server within 1 s" },
        { "/files/not-a-zip.zip", "not a valid package" },
        { "/files/empty.zip", "not a valid package" },
        { "/files/dot-dot.zip", "entry \"../../evil.txt\" escapes the package" },
        { "/files/inner-dot-dot.zip", "escapes the package" },
        { "/files/absolute.zip", "entry \"/tmp/evil.txt\" escapes the package" },
        { "/files/drive.zip", "entry \"C:/evil.txt\" escapes the package" },
        { "/files/backslash.zip", "escapes the package" },
        { "/files/oversized.zip", "entry pictures/huge.png is larger than 8 MB" },
        { "/files/lying.zip", "not a valid package: manifest.json does not parse" },
        { "/files/many.zip", "the package has 2002 entries, more than 2000" },
        { "/files/no-manifest.zip", "manifest.json is missing" },
        { "/files/bad-manifest.zip", "manifest.json does not parse" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_download_reports_its_error_and_leaves_the_cache_as_it_was(string path, string error)
    {
        string url = server.Url(path);
        // The expected stall and silence messages say "1 s", so this timeout and those texts must
        // change together.
        using var cache = new DownloadCache(sandbox.CacheFolder, log, new DownloadCacheOptions { StallTimeout = TimeSpan.FromSeconds(1) });

        // Declared after the cache, so it is disposed before it.
        using var request = cache.Request(url, 1);
        // Five seconds leaves room for the one-second timeout to end the request by itself.
        Poll.Request(request, seconds: 5);

        Assert.Contains(error, request.Error);
        Assert.Null(request.Package);
        Assert.False(cache.IsCached(url, 1));
        Assert.Empty(sandbox.Packages());
        // One log line must carry both the address and the reason; two separate lines would not
        // do.
        Assert.Contains(log.Errors, l => l.Contains(url) && l.Contains(error));
        sandbox.AssertClean();
        // Looks where the entries that climb out or name /tmp could land. A file of this name
        // already in the temp folder fails the case too.
        Assert.False(File.Exists(Path.Combine(Path.GetTempPath(), "evil.txt")));
    }

    [Fact]
    public void A_server_that_is_not_there_is_reported_at_once()
    {
        // A port that was free a moment ago.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        // Port 0 lets the system choose, so the number can be read only after Start; after Stop
        // nothing listens there and the connection is refused.
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var cache = new DownloadCache(sandbox.CacheFolder, log);

        using var request = cache.Request($"http://127.0.0.1:{port}/DLC/Android/countryflags.zip", 1);
        Poll.Request(request, seconds: 5);

        Assert.StartsWith("cannot reach the server", request.Error);
        sandbox.AssertClean();
    }

    [Fact]
    public void A_failed_download_keeps_the_version_already_cached()
    {
        string url = server.Url("/files/flags.zip");
        server.Files["flags.zip"] = TestPackages.LevelPackage(version: 1);
        using var cache = new DownloadCache(sandbox.CacheFolder, log);
        using (var v1 = cache.Request(url, 1))
            Poll.Request(v1);
        // Same address, new content: version 1 is already stored, so the request for version 2 is
        // the one that meets the broken body.
        server.Files["flags.zip"] = TestPackages.Utf8("not a package");

        using var v2 = cache.Request(url, 2);
        Poll.Request(v2);

        Assert.StartsWith("not a valid package", v2.Error);
        Assert.True(cache.IsCached(url, 1));
        // The list must match exactly, so a leftover of version 2 would fail here.
        Assert.Equal(["v1.zip"], sandbox.Packages());
        sandbox.AssertClean();
    }
}
