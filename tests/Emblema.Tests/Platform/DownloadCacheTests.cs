/*
 * Drives DownloadCache from request to loaded level: a test puts package bytes into the server's
 * Files, asks the cache for an address and version, polls the request to its end, then checks the
 * error, the files on disk and the server's hit counts. Addresses under /files/, /chunked/, /slow/
 * and /stall/ choose how the server delivers the same bytes. Opening a second cache on the same
 * sandbox folder stands for a later run. Tests that look at what opening cleaned up wait for
 * IsReady first.
 */
using Emblema.Core;
using Emblema.Tests.Support;

namespace Emblema.Tests.Platform;

/// <summary>The download cache against a real server on 127.0.0.1 and real files on disk.</summary>
[Collection(NetworkCollection.Name)]
public sealed class DownloadCacheTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// The one second matters to the slow transfer test, whose pieces must arrive closer together
    /// than this while the whole takes longer.
    /// </summary>
    private static readonly DownloadCacheOptions Quick = new() { StallTimeout = TimeSpan.FromSeconds(1) };

    private readonly CacheSandbox sandbox = new();
    private readonly RecordingLog log = new();
    /// <summary>
    /// Set by InitializeAsync, which xUnit awaits before the test body. xUnit also makes a new
    /// instance of the class for each test, so files, hit counts and log entries start fresh.
    /// </summary>
    private FaultServer server = null!;

    public async Task InitializeAsync() => server = await FaultServer.StartAsync();

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// Each call opens another cache on the same folder and log, so what a second one knows of the
    /// first comes from disk. Leaving out the options gives the one second stall timeout.
    /// </summary>
    private DownloadCache NewCache(DownloadCacheOptions? options = null) => new(sandbox.CacheFolder, log, options ?? Quick);

    /// <summary>
    /// Polls the load to its end and requires a level without error. The callback reads the picture
    /// paths out of the level's JSON, which is how the package learns which pictures belong to the
    /// asset.
    /// </summary>
    private static PackageAsset LoadLevel(IAssetPackage package)
    {
        var load = package.LoadAssetAsync("LevelData", LevelReader.AssetType, json => LevelReader.PicturePaths(json, "LevelData"));
        Poll.Done(load);
        Assert.Equal("", load.Error);
        return Assert.IsType<PackageAsset>(load.Asset);
    }

    [Fact]
    public void A_first_request_downloads_stores_and_delivers_the_level_with_its_pictures_decoded()
    {
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        string url = server.Url("/files/flags.zip");
        using var cache = NewCache();
        Assert.False(cache.IsCached(url, 1));

        using var request = cache.Request(url, 1);
        var progress = Poll.Request(request);

        Assert.Equal("", request.Error);
        Assert.NotNull(request.Package);
        Assert.True(cache.IsCached(url, 1));
        // The last value is exactly 1 and the earlier ones stop at 0.99, so a caller can take 1 to
        // mean finished.
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress[..^1], p => Assert.InRange(p, 0f, 0.99f));
        var asset = LoadLevel(request.Package);
        Assert.Equal(("LevelData", "Level", TestPackages.LevelJson), (asset.Name, asset.Type, asset.Json));
        Assert.Equal(
            ["pictures/france.dark.png", "pictures/france.darkHidden.png", "pictures/france.white.png", "pictures/france.whiteHidden.png", "pictures/japan.png"],
            asset.Pictures.Keys.Order());
        Assert.All(asset.Pictures.Values, p => Assert.True(p.IsDecoded));
        var japan = asset.Pictures["pictures/japan.png"];
        Assert.Equal((4, 4), (japan.Width, japan.Height));
        Assert.Equal(new byte[] { 200, 30, 60, 255 }, japan.Decode()[..4]);

        // One folder for the address, with the package and the index naming the address.
        var files = sandbox.CacheFiles();
        Assert.Equal(2, files.Count);
        string indexFile = Assert.Single(files, f => f.EndsWith("/url.txt"));
        Assert.Equal(url, File.ReadAllText(Path.Combine(sandbox.CacheFolder, indexFile)).Trim());
        Assert.Equal(["v1.zip"], sandbox.Packages());
        sandbox.AssertClean();
    }

    [Fact]
    public void A_later_run_loads_the_cached_package_without_asking_the_server()
    {
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        string url = server.Url("/files/flags.zip");
        // The block ends the first request and cache before the next cache opens, so only the
        // stored files carry over.
        using (var first = NewCache())
        {
            using var request = first.Request(url, 1);
            Poll.Request(request);
            Assert.Equal("", request.Error);
        }

        using var later = NewCache();
        Assert.True(later.IsCached(url, 1));
        using var again = later.Request(url, 1);
        Poll.Request(again);

        Assert.Equal("", again.Error);
        // The count still includes the first run's download; asking the server again would make it
        // 2.
        Assert.Equal(1, server.Hits["/files/flags.zip"]);
        Assert.Equal(5, LoadLevel(again.Package!).Pictures.Count);
    }

    [Fact]
    public void A_new_version_on_the_server_replaces_the_cached_one()
    {
        string url = server.Url("/files/flags.zip");
        using var cache = NewCache();
        server.Files["flags.zip"] = TestPackages.LevelPackage(version: 1);
        using (var v1 = cache.Request(url, 1))
            Poll.Request(v1);
        // The address stays the same while its content changes, so the version given to Request is
        // what tells the cache that its stored package is out of date.
        server.Files["flags.zip"] = TestPackages.LevelPackage(version: 2);

        using var v2 = cache.Request(url, 2);
        Poll.Request(v2);

        Assert.Equal("", v2.Error);
        Assert.True(cache.IsCached(url, 2));
        Assert.False(cache.IsCached(url, 1));
        Assert.Equal(["v2.zip"], sandbox.Packages());
        // Pictures are 9 wide in version 1 and 10 in version 2, so the width proves which package
        // was opened.
        Assert.Equal(10, LoadLevel(v2.Package!).Pictures["pictures/france.white.png"].Width);
        Assert.Contains(log.Infos, l => l.Contains("removed v1.zip"));
        sandbox.AssertClean();
    }

    [Fact]
    public void Opening_removes_unfinished_downloads_and_keeps_stored_packages()
    {
        string url = server.Url("/files/flags.zip");
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        using (var first = NewCache())
        {
            using var request = first.Request(url, 1);
            Poll.Request(request);
        }
        // CacheFiles gives paths relative to the cache folder. The package and its index share one
        // folder, so the first entry finds it whichever of the two it is.
        string folder = Path.GetDirectoryName(Path.Combine(sandbox.CacheFolder, sandbox.CacheFiles()[0]))!;
        // Named as the cache names its unfinished package and index files.
        File.WriteAllText(Path.Combine(folder, "k3v0qz1m.b7x.part"), "half a download");
        File.WriteAllText(Path.Combine(folder, "url.txt.a1b2c3d4.e5f.part"), "half an index");
        // Not the cache's own names: left alone.
        File.WriteAllText(Path.Combine(folder, "notes.part"), "someone's");
        File.WriteAllText(Path.Combine(sandbox.CacheFolder, "x.part"), "someone's");
        // A folder the cache did not make, holding a file named like its own unfinished ones.
        var foreign = Directory.CreateDirectory(Path.Combine(sandbox.CacheFolder, "mine")).FullName;
        File.WriteAllText(Path.Combine(foreign, "k3v0qz1m.b7x.part"), "someone's");

        using var cache = NewCache();
        // Leftovers are removed while the cache opens, so checking the files before IsReady could
        // run ahead of the removal.
        Poll.Until(() => cache.IsReady);

        Assert.Equal(["v1.zip"], sandbox.Packages());
        Assert.True(cache.IsCached(url, 1));
        Assert.Equal(["notes.part", "url.txt", "v1.zip"], Directory.GetFiles(folder).Select(Path.GetFileName).Order());
        Assert.True(File.Exists(Path.Combine(sandbox.CacheFolder, "x.part")));
        Assert.Equal("someone's", File.ReadAllText(Path.Combine(foreign, "k3v0qz1m.b7x.part")));
    }

    [Fact]
    public void Links_in_the_cache_are_never_followed_and_nothing_outside_it_is_deleted_or_written()
    {
        string url = server.Url("/files/flags.zip");
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        // The cache names an address's folder by the SHA-256 of its UTF-8 bytes, as 64 lowercase
        // hex digits. The test must work out the same name, or its link would lie where the cache
        // does not look.
        string key = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url)));
        var outside = Directory.CreateDirectory(Path.Combine(sandbox.Root, "outside")).FullName;
        // One name for each way a followed link could do harm: an unfinished download to clean up,
        // an older version to replace, a version to find as cached, and an index to overwrite.
        var theirs = new[] { "k3v0qz1m.b7x.part", "v0.zip", "v7.zip", "url.txt" };
        foreach (var name in theirs)
            File.WriteAllText(Path.Combine(outside, name), "not the cache's");
        Directory.CreateDirectory(sandbox.CacheFolder);
        // The address's own folder, and another folder of the cache's shape, both links to the outside folder.
        Directory.CreateSymbolicLink(Path.Combine(sandbox.CacheFolder, key), outside);
        Directory.CreateSymbolicLink(Path.Combine(sandbox.CacheFolder, new string('a', 64)), outside);

        using var cache = NewCache();
        Poll.Until(() => cache.IsReady);
        Assert.Equal(theirs.Order(), Directory.GetFiles(outside).Select(Path.GetFileName).Order());
        // The outside folder's v7.zip is no package of the cache.
        Assert.False(cache.IsCached(url, 7));

        using var request = cache.Request(url, 1);
        Poll.Request(request);

        Assert.Equal("", request.Error);
        // Checked a second time because opening and requesting touch the disk differently: the
        // first cleans up, the second writes a package and index and removes older versions.
        Assert.Equal(theirs.Order(), Directory.GetFiles(outside).Select(Path.GetFileName).Order());
        Assert.All(Directory.GetFiles(outside), f => Assert.Equal("not the cache's", File.ReadAllText(f)));
        var own = new DirectoryInfo(Path.Combine(sandbox.CacheFolder, key));
        // LinkTarget is null for a real folder, so the link itself was replaced and the package
        // stored in a folder of the cache's own.
        Assert.Null(own.LinkTarget);
        Assert.Equal(["url.txt", "v1.zip"], own.GetFiles().Select(f => f.Name).Order());
        Assert.Contains(log.Errors, e => e.Contains("is a link to"));
    }

    [Fact]
    public void A_package_that_is_a_link_is_not_read_through_it()
    {
        string url = server.Url("/files/flags.zip");
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        string key = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(url)));
        var elsewhere = Path.Combine(sandbox.Root, "elsewhere.zip");
        // The linked file is a sound package of version 2, so reading through the link would
        // succeed, and only the picture width and the hit count would show it.
        File.WriteAllBytes(elsewhere, TestPackages.LevelPackage(version: 2));
        var dir = Directory.CreateDirectory(Path.Combine(sandbox.CacheFolder, key)).FullName;
        File.CreateSymbolicLink(Path.Combine(dir, "v1.zip"), elsewhere);

        using var cache = NewCache();
        Assert.False(cache.IsCached(url, 1));
        using var request = cache.Request(url, 1);
        Poll.Request(request);

        // Downloaded afresh (version 1's pictures are 9 wide), the linked file untouched.
        Assert.Equal(9, LoadLevel(request.Package!).Pictures["pictures/france.white.png"].Width);
        Assert.Equal(1, server.Hits["/files/flags.zip"]);
        Assert.Equal(TestPackages.LevelPackage(version: 2), File.ReadAllBytes(elsewhere));
    }

    [Fact]
    public void An_unusable_cache_folder_becomes_ready_and_fails_requests_with_the_reason()
    {
        // A file where the folder should be.
        File.WriteAllText(sandbox.CacheFolder, "not a folder");
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        using var cache = NewCache();

        // Readiness comes even when opening fails. Otherwise a caller waiting for it would hang
        // instead of getting the reason from its request.
        Poll.Until(() => cache.IsReady);
        using var request = cache.Request(server.Url("/files/flags.zip"), 1);
        Poll.Request(request);

        Assert.Contains("cache folder cannot be used", request.Error);
        Assert.Null(request.Package);
        // The request fails before the server is contacted, since there would be nowhere to store
        // the download.
        Assert.Empty(server.Hits);
        Assert.NotEmpty(log.Errors);
    }

    [Fact]
    public void A_cached_package_that_no_longer_opens_is_evicted_and_fetched_afresh()
    {
        string url = server.Url("/files/flags.zip");
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        using var cache = NewCache();
        using (var first = cache.Request(url, 1))
            Poll.Request(first);
        string stored = Path.Combine(sandbox.CacheFolder, sandbox.CacheFiles().Single(f => f.EndsWith(".zip")));
        // Damaged while the same cache stays open, after it has stored the package itself, so its
        // own earlier success must not make it skip the check on opening.
        File.WriteAllText(stored, "damaged on disk");

        using var request = cache.Request(url, 1);
        Poll.Request(request);

        Assert.Equal("", request.Error);
        // One hit for the first download and one for the replacement.
        Assert.Equal(2, server.Hits["/files/flags.zip"]);
        Assert.Equal(TestPackages.LevelPackage(), File.ReadAllBytes(stored));
        Assert.Contains(log.Errors, l => l.Contains("is broken") && l.Contains("removed it"));
        Assert.Equal(5, LoadLevel(request.Package!).Pictures.Count);
    }

    /// <summary>
    /// Each row holds the file name on the server, a part of the expected load error (empty for
    /// none), and whether the package is still cached after the load.
    /// </summary>
    public static TheoryData<string, string, bool> LevelLoads() => new()
    {
        // A broken level would fail on every run: it is evicted so the next request downloads it again.
        { "corrupt-picture", "picture pictures/france.png does not decode", false },
        // A package that simply has no level is sound: kept, and its load finds nothing.
        { "no-level", "", true },
    };

    [Theory]
    [MemberData(nameof(LevelLoads))]
    public void Loading_the_level_of_a_stored_package_reports_it_and_evicts_a_broken_one(string name, string error, bool keptAfter)
    {
        server.Files["corrupt-picture"] = TestPackages.LevelWith(
            """{"logos":[{"name":"France","white":"pictures/france.png"}]}""", ("pictures/france.png", TestPackages.CorruptPng()));
        server.Files["no-level"] = TestPackages.Zip(
            ("manifest.json", TestPackages.Utf8(TestPackages.Manifest(("Other", "Level", "other.json")))),
            ("other.json", TestPackages.Utf8("""{"logos":[]}""")));
        // The address has no .zip ending, yet the package is stored as v1.zip: the stored name
        // comes from the version and not from the address.
        string url = server.Url("/files/" + name);
        using var cache = NewCache();
        using var request = cache.Request(url, 1);
        Poll.Request(request);
        // The request succeeds for the corrupt picture too. The damage shows only when the level
        // is loaded, so eviction has to work after the request has finished.
        Assert.Equal("", request.Error);

        var load = request.Package!.LoadAssetAsync("LevelData", LevelReader.AssetType, json => LevelReader.PicturePaths(json, "LevelData"));
        Poll.Done(load);

        Assert.Null(load.Asset);
        if (error.Length == 0)
            Assert.Equal("", load.Error);
        else
            Assert.Contains(error, load.Error);
        Assert.Equal(keptAfter, cache.IsCached(url, 1));
        Assert.Equal(keptAfter ? ["v1.zip"] : [], sandbox.Packages());
        sandbox.AssertClean();
    }

    [Fact]
    public void A_file_address_is_copied_into_the_cache_like_a_download()
    {
        // Placed beside the sandbox and not in it, so the sandbox's checks do not see it; the
        // finally block therefore has to delete it. Borrowing the sandbox folder's name keeps it
        // apart from other tests' files.
        string source = Path.Combine(sandbox.Root, "..", Path.GetFileName(sandbox.Root) + "-source.zip");
        File.WriteAllBytes(source, TestPackages.LevelPackage());
        try
        {
            // GetFullPath resolves the ".." step before Uri turns the path into an absolute file
            // address.
            string url = new Uri(Path.GetFullPath(source)).AbsoluteUri;
            using var cache = NewCache();
            using var request = cache.Request(url, 3);
            Poll.Request(request);

            Assert.Equal("", request.Error);
            Assert.True(cache.IsCached(url, 3));
            Assert.Equal(["v3.zip"], sandbox.Packages());
            Assert.True(File.Exists(source));
            Assert.Equal(5, LoadLevel(request.Package!).Pictures.Count);
            sandbox.AssertClean();
        }
        finally
        {
            File.Delete(source);
        }
    }

    [Theory]
    [InlineData("file:///no/such/folder/flags.zip", 1, "cannot read /no/such/folder/flags.zip")]
    // Neither would ever end: only a regular file is read.
    [InlineData("file://{fifo}", 1, "{fifo} is not a regular file but a FIFO")]
    [InlineData("file:///dev/zero", 1, "/dev/zero is not a regular file but a device")]
    [InlineData("ftp://127.0.0.1/flags.zip", 1, "is not an http, https or file address")]
    [InlineData("DLC/Android/countryflags.zip", 1, "is not an http, https or file address")]
    [InlineData("", 1, "is not an http, https or file address")]
    [InlineData("http://127.0.0.1/flags.zip", -1, "version -1 is not valid")]
    public void An_address_that_cannot_be_fetched_fails_with_the_reason(string url, int version, string error)
    {
        // The path is made up for each row, but a FIFO is created only where the address holds the
        // placeholder, as attribute arguments must be constants. In the other rows nothing exists
        // at the path, and File.Delete accepts a missing file.
        string fifo = Path.Combine(Path.GetTempPath(), "emblema-fifo-" + Guid.NewGuid().ToString("N") + ".zip");
        if (url.Contains("{fifo}"))
        {
            Fifo.Make(fifo);
            (url, error) = (url.Replace("{fifo}", fifo), error.Replace("{fifo}", fifo));
        }
        // Declared before the cache and request, so it is disposed after them and the FIFO is
        // deleted once they have let go.
        using var cleanUp = new FileRemoval(fifo);
        using var cache = NewCache();
        using var request = cache.Request(url, version);
        Poll.Request(request);

        Assert.Contains(error, request.Error);
        Assert.Null(request.Package);
        // Asking about version -1 answers false here, though requesting it is an error.
        Assert.False(cache.IsCached(url, version));
        Assert.Empty(sandbox.Packages());
        sandbox.AssertClean();
    }

    [Fact]
    public void Without_a_length_the_progress_creeps_up_and_reaches_1_only_when_done()
    {
        // Large enough to arrive in many reads: stored, not deflated, noise.
        var noise = new byte[600_000];
        // The fixed seed gives the same bytes on every run, and random bytes hardly compress, so
        // the package stays about 600,000 bytes long.
        new Random(7).NextBytes(noise);
        server.Files["big.zip"] = TestPackages.Zip(
            ("manifest.json", TestPackages.Utf8(TestPackages.LevelManifest)),
            (TestPackages.LevelFile, TestPackages.Utf8("""{"logos":[]}""")),
            ("noise.bin", noise));
        using var cache = NewCache();
        using var request = cache.Request(server.Url("/chunked/big.zip"), 1);
        var progress = Poll.Request(request);

        Assert.Equal("", request.Error);
        Assert.Equal(1f, progress[^1]);
        Assert.All(progress[..^1], p => Assert.InRange(p, 0f, 0.99f));
        // Equal to its own sorted copy means that progress never goes back; repeated values are
        // allowed.
        Assert.Equal(progress.Order(), progress);
        // Without this, a progress that stayed at 0 and then jumped to 1 would pass the checks
        // above.
        Assert.Contains(progress, p => p > 0f && p < 0.99f);
    }

    [Theory]
    [InlineData("/files/big.zip", "more than the 1000 allowed")]
    [InlineData("/chunked/big.zip", "larger than the 1000 bytes allowed")]
    public void A_package_larger_than_allowed_is_refused(string path, string error)
    {
        server.Files["big.zip"] = TestPackages.LevelPackage();
        // The level package is larger than 1000 bytes. With a length announced it can be refused
        // by that number; sent in chunks it has none, so the limit has to be applied to the bytes
        // as they arrive, hence the two messages.
        using var cache = NewCache(Quick with { MaxPackageBytes = 1000 });
        using var request = cache.Request(server.Url(path), 1);
        Poll.Request(request);

        Assert.Contains(error, request.Error);
        Assert.Empty(sandbox.Packages());
        sandbox.AssertClean();
    }

    [Fact]
    public void A_slow_transfer_that_keeps_moving_is_not_a_stall()
    {
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        // Eight pieces 200 ms apart: the whole takes longer than the 1 s stall timeout, no gap does.
        using var cache = NewCache();
        using var request = cache.Request(server.Url("/slow/flags.zip"), 1);
        var progress = Poll.Request(request);

        Assert.Equal("", request.Error);
        Assert.Equal(progress.Order(), progress);
        // Eight pieces could give more steps, but polling may miss some, so four distinct values
        // are enough. The joined list is the message shown on failure.
        Assert.True(progress.Distinct().Count() >= 4, string.Join(" ", progress.Distinct()));
    }

    [Fact]
    public void Disposing_a_request_cancels_its_transfer_at_once()
    {
        server.Files["flags.zip"] = TestPackages.LevelPackage();
        // A minute is far beyond the three seconds polled below, so the stall timeout cannot be
        // what ends this transfer.
        using var cache = NewCache(Quick with { StallTimeout = TimeSpan.FromSeconds(60) });
        var request = cache.Request(server.Url("/stall/flags.zip"), 1);
        // Waits until the server has seen the request. Disposing earlier could cancel before a
        // transfer had begun and prove nothing about stopping one.
        Poll.Until(() => server.Hits.ContainsKey("/stall/flags.zip"));

        request.Dispose();
        // A disposed request can still be polled: it finishes with "cancelled" as its error and no
        // package.
        Poll.Request(request, seconds: 3);

        Assert.Equal("cancelled", request.Error);
        Assert.Null(request.Package);
        // Polled, because the files may go a moment after the request reports its end. An empty
        // list means that neither a partial package nor an index stays behind.
        Poll.Until(() => sandbox.CacheFiles().Count == 0, seconds: 3);
        sandbox.AssertClean();
    }

    /// <summary>Deletes a file outside the sandbox when the test ends.</summary>
    private sealed class FileRemoval(string path) : IDisposable
    {
        public void Dispose() => File.Delete(path);
    }
}
