using System.Net;
using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;

namespace Emblema.Platform.Packages;

/// <summary>
/// The versioned package cache on disk. Each address has a folder named by the SHA-256 of the address,
/// holding "v&lt;version&gt;.zip" and an index file naming the address; nothing from the address or the
/// package takes part in a path. Downloads stream into a ".part" file beside the target, are checked as
/// packages, then renamed into place, and only then are other versions of the address removed.
/// Nothing in the cache is followed through a link: a linked address folder is replaced by a real one, a linked
/// package is not a package, and only names the cache itself makes are ever deleted.
/// Requests run on the thread pool; the frame thread polls them.
/// </summary>
// partial: the regular-expression source generator writes its cache-file patterns.
public sealed partial class DownloadCache : IDownloadCache, IDisposable
{
    private const string IndexFile = "url.txt";
    private const string PartialSuffix = ".part";

    // Not followed into links, no hidden or system files skipped that the cache might have made.
    private static readonly EnumerationOptions OwnFolderOnly = new()
    {
        RecurseSubdirectories = false,
        AttributesToSkip = FileAttributes.ReparsePoint,
        MatchCasing = MatchCasing.CaseSensitive,
    };

    private readonly string folder;
    private readonly ILog log;
    private readonly DownloadCacheOptions options;
    private readonly object httpGate = new();
    private HttpClient? http;
    private readonly Task<string> opening;
    private readonly object storeGate = new();

    public DownloadCache(string cacheFolder, ILog log, DownloadCacheOptions? options = null)
    {
        folder = Path.GetFullPath(cacheFolder);
        this.log = log;
        this.options = options ?? new DownloadCacheOptions();
        opening = Task.Run(OpenFolder);
    }

    /// <summary>
    /// True once the folder has been created and cleaned of unfinished downloads, or found unusable, in
    /// which case requests fail with the reason instead of anyone waiting for ever.
    /// </summary>
    public bool IsReady => opening.IsCompleted;

    public bool IsCached(string url, int version) => version >= 0 && IsOwnFile(PackagePath(url, version));

    public IDownloadRequest Request(string url, int version)
    {
        var request = new DownloadRequest();
        _ = Task.Run(() => RunAsync(url, version, request));
        return request;
    }

    public void Evict(string url, int version, string reason)
    {
        if (version >= 0)
            Evict(PackagePath(url, version), url, version, reason);
    }

    public void Dispose()
    {
        lock (httpGate)
            http?.Dispose();
    }

    /// <summary>
    /// The HTTP client, made at the first download: most starts download nothing, and the networking libraries it
    /// loads would cost start-up time and memory for nothing.
    /// </summary>
    private HttpClient Http()
    {
        lock (httpGate)
        {
            return http ??= new HttpClient(new SocketsHttpHandler
            {
                ConnectTimeout = options.ConnectTimeout,
                AutomaticDecompression = DecompressionMethods.None,
                // Followed by hand, only within the package's own server.
                AllowAutoRedirect = false,
            })
            {
                // Stalls are timed per read instead: a slow but moving transfer is not an error.
                Timeout = Timeout.InfiniteTimeSpan,
            };
        }
    }

    private string OpenFolder()
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Left by a run that ended mid-download; never a valid package.
            foreach (var dir in Directory.EnumerateDirectories(folder, "*", OwnFolderOnly))
            {
                if (!AddressFolderName().IsMatch(Path.GetFileName(dir)))
                    continue;
                foreach (var part in Directory.EnumerateFiles(dir, "*" + PartialSuffix, OwnFolderOnly))
                {
                    if (PartialName().IsMatch(Path.GetFileName(part)))
                        TryDelete(part);
                }
            }
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"download cache: cannot use {folder}: {e.Message}");
            return $"the download cache folder cannot be used ({e.Message})";
        }
    }

    private async Task RunAsync(string url, int version, DownloadRequest request)
    {
        try
        {
            string unusable = await opening.ConfigureAwait(false);
            if (unusable.Length > 0)
            {
                request.Fail(unusable);
                return;
            }
            var address = ParseAddress(url);
            if (version < 0)
                throw new DownloadFailure($"version {version} is not valid");
            string target = PackagePath(url, version);
            if (IsOwnFile(target) && OpenCached(target, url, version) is { } cached)
            {
                request.Succeed(cached);
                return;
            }
            await DownloadAsync(address, url, version, target, request).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (request.Cancelled.IsCancellationRequested)
        {
            request.Fail("cancelled");
        }
        catch (Exception e)
        {
            // The boundary of the background work: every failure becomes the request's error text.
            string reason = e is DownloadFailure ? e.Message : $"{e.GetType().Name}: {e.Message}";
            log.Error($"download of {url} v{version} failed: {reason}");
            request.Fail(reason);
        }
    }

    /// <summary>The cached package opened, or null after evicting a file that no longer opens.</summary>
    private AssetPackage? OpenCached(string target, string url, int version)
    {
        try
        {
            return AssetPackage.Open(target, options.Limits, reason => Evict(target, url, version, reason));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            // Left in place it would fail on every run; fetch it afresh instead.
            Evict(target, url, version, e.Message);
            return null;
        }
    }

    private async Task DownloadAsync(Uri address, string url, int version, string target, DownloadRequest request)
    {
        string dir = Path.GetDirectoryName(target)!;
        MakeAddressFolder(dir);
        string temp = Path.Combine(dir, Path.GetRandomFileName() + PartialSuffix);
        log.Info($"downloading {url} v{version}");
        try
        {
            await using (var file = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 81920, useAsync: true))
            {
                if (address.IsFile)
                    await CopyFileAsync(address, file, request).ConfigureAwait(false);
                else
                    await FetchAsync(address, file, request).ConfigureAwait(false);
                file.Flush(flushToDisk: true);
            }
            try
            {
                AssetPackage.Open(temp, options.Limits).Dispose();
            }
            catch (Exception e) when (e is InvalidDataException or IOException)
            {
                throw new DownloadFailure($"not a valid package: {e.Message}");
            }
            Store(url, version, temp, target);
        }
        finally
        {
            // Gone already when it was stored; otherwise an unfinished or rejected download.
            TryDelete(temp);
        }
        log.Info($"stored {url} v{version}");
        request.Succeed(AssetPackage.Open(target, options.Limits, reason => Evict(target, url, version, reason)));
    }

    private async Task FetchAsync(Uri address, FileStream file, DownloadRequest request)
    {
        using var stall = CancellationTokenSource.CreateLinkedTokenSource(request.Cancelled);
        stall.CancelAfter(options.StallTimeout);
        var response = await GetFollowingRedirectsAsync(address, stall.Token, request).ConfigureAwait(false);
        using (response)
        {
            if (response.StatusCode != HttpStatusCode.OK)
                throw new DownloadFailure($"HTTP {(int)response.StatusCode}");
            long? length = response.Content.Headers.ContentLength;
            if (length > options.MaxPackageBytes)
                throw new DownloadFailure($"the package is {length} bytes, more than the {options.MaxPackageBytes} allowed");
            var body = await response.Content.ReadAsStreamAsync(stall.Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
                await CopyAsync(body, file, length, stall, request).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// The answer to a GET, after at most <see cref="DownloadCacheOptions.MaxRedirects"/> redirects, each to the same
    /// scheme, host and port: a package's server may move it within itself, never hand the game to another server.
    /// </summary>
    private async Task<HttpResponseMessage> GetFollowingRedirectsAsync(Uri address, CancellationToken stall, DownloadRequest request)
    {
        var current = address;
        for (int hops = 0; ; hops++)
        {
            HttpResponseMessage response;
            try
            {
                response = await Http().GetAsync(current, HttpCompletionOption.ResponseHeadersRead, stall).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!request.Cancelled.IsCancellationRequested)
            {
                throw new DownloadFailure($"no answer from the server within {Seconds(options.StallTimeout)}");
            }
            catch (HttpRequestException e)
            {
                throw new DownloadFailure(e.HttpRequestError is HttpRequestError.ConnectionError or HttpRequestError.NameResolutionError
                    ? $"cannot reach the server ({e.Message})"
                    : $"the server's answer broke off ({e.Message})");
            }
            if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308))
                return response;
            var location = response.Headers.Location;
            int status = (int)response.StatusCode;
            response.Dispose();
            if (hops >= options.MaxRedirects)
                throw new DownloadFailure($"the server redirected more than {options.MaxRedirects} times");
            if (location is null || !Uri.TryCreate(current, location, out var next))
                throw new DownloadFailure($"the server answered HTTP {status} without an address to go to");
            if (next.Scheme != current.Scheme || !string.Equals(next.Host, current.Host, StringComparison.OrdinalIgnoreCase) || next.Port != current.Port)
            {
                throw new DownloadFailure($"the server redirected to {next.Scheme}://{next.Authority}, another server than " +
                    $"{current.Scheme}://{current.Authority}; such redirects are not followed");
            }
            current = next;
        }
    }

    private async Task CopyFileAsync(Uri address, FileStream file, DownloadRequest request)
    {
        FileStream source;
        try
        {
            // A FIFO or a device would never end the download: only a regular file is read.
            source = RegularFile.Open(address.LocalPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 81920);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DownloadFailure($"cannot read {address.LocalPath} ({e.Message})");
        }
        await using (source.ConfigureAwait(false))
        {
            using var stall = CancellationTokenSource.CreateLinkedTokenSource(request.Cancelled);
            await CopyAsync(source, file, source.Length, stall, request).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Copies the body, restarting the stall timer on every read, holding it to the announced length and, window by
    /// window, to the slowest rate accepted.
    /// </summary>
    private async Task CopyAsync(Stream body, FileStream file, long? length, CancellationTokenSource stall, DownloadRequest request)
    {
        long limit = Math.Min(length ?? long.MaxValue, options.MaxPackageBytes);
        var buffer = new byte[81920];
        long received = 0;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var windowStart = TimeSpan.Zero;
        long windowBytes = 0;
        long slowest = (long)(options.MinimumBytesPerSecond * options.RateWindow.TotalSeconds);
        while (true)
        {
            stall.CancelAfter(options.StallTimeout);
            int n;
            try
            {
                n = await body.ReadAsync(buffer, stall.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException) when (!request.Cancelled.IsCancellationRequested)
            {
                throw new DownloadFailure($"the download stalled: no data for {Seconds(options.StallTimeout)}");
            }
            catch (Exception e) when (e is IOException or HttpRequestException)
            {
                throw new DownloadFailure($"the connection broke after {received} bytes ({e.Message})");
            }
            if (n == 0)
                break;
            received += n;
            if (received > limit)
            {
                throw new DownloadFailure(received > options.MaxPackageBytes
                    ? $"the package is larger than the {options.MaxPackageBytes} bytes allowed"
                    : $"the server sent more than the {length} bytes it announced");
            }
            if (clock.Elapsed - windowStart >= options.RateWindow)
            {
                if (received - windowBytes < slowest)
                {
                    throw new DownloadFailure($"the download is too slow: {received - windowBytes} bytes in the last " +
                        $"{Seconds(clock.Elapsed - windowStart)}, fewer than {options.MinimumBytesPerSecond} a second");
                }
                windowStart = clock.Elapsed;
                windowBytes = received;
            }
            await file.WriteAsync(buffer.AsMemory(0, n), request.Cancelled).ConfigureAwait(false);
            request.Report(length is long total ? (float)((double)received / total)
                // Unknown length: creep towards full, halfway at one megabyte.
                : (float)(received / (received + 1024.0 * 1024.0)));
        }
        if (length is long expected && received != expected)
            throw new DownloadFailure($"the download ended early: {received} of {expected} bytes");
    }

    /// <summary>Moves a checked download into place, then drops the other versions of its address.</summary>
    private void Store(string url, int version, string temp, string target)
    {
        string dir = Path.GetDirectoryName(target)!;
        lock (storeGate)
        {
            File.Move(temp, target, overwrite: true);
            string index = Path.Combine(dir, IndexFile);
            string indexTemp = index + "." + Path.GetRandomFileName() + PartialSuffix;
            File.WriteAllText(indexTemp, url + "\n", Encoding.UTF8);
            File.Move(indexTemp, index, overwrite: true);
            foreach (var other in Directory.EnumerateFiles(dir, "v*.zip", OwnFolderOnly))
            {
                if (other != target && PackageName().IsMatch(Path.GetFileName(other)) && TryDelete(other))
                    log.Info($"removed {Path.GetFileName(other)} of {url}, replaced by v{version}");
            }
        }
    }

    private void Evict(string target, string url, int version, string reason)
    {
        lock (storeGate)
        {
            if (TryDelete(target))
                log.Error($"cached package {url} v{version} is broken ({reason}); removed it so the next request downloads it again");
        }
    }

    private static Uri ParseAddress(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) ||
            (address.Scheme != Uri.UriSchemeHttp && address.Scheme != Uri.UriSchemeHttps && address.Scheme != Uri.UriSchemeFile))
            throw new DownloadFailure($"\"{url}\" is not an http, https or file address");
        return address;
    }

    private string PackagePath(string url, int version)
    {
        string key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(url)));
        return Path.Combine(folder, key, $"v{version}.zip");
    }

    /// <summary>
    /// The address folder as a real folder of the cache: a link in its place (to anywhere) is removed, not followed,
    /// so a download can never be written, nor other versions deleted, outside the cache.
    /// </summary>
    private void MakeAddressFolder(string dir)
    {
        var info = new DirectoryInfo(dir);
        if (info.LinkTarget is not null)
        {
            log.Error($"download cache: {dir} is a link to {info.LinkTarget}, not a folder of the cache; removed the link");
            File.Delete(dir);
        }
        Directory.CreateDirectory(dir);
    }

    /// <summary>A file of the cache itself, in a folder of its own: neither is a link to somewhere else.</summary>
    private static bool IsOwnFile(string path)
    {
        var info = new FileInfo(path);
        return info.Exists && info.LinkTarget is null && info.Directory?.LinkTarget is null;
    }

    [GeneratedRegex("^[0-9a-f]{64}$")]
    private static partial Regex AddressFolderName();

    // Path.GetRandomFileName's eight and three characters, alone or after the index file's name.
    [GeneratedRegex(@"^(url\.txt\.)?[a-z0-9]{8}\.[a-z0-9]{3}\.part$")]
    private static partial Regex PartialName();

    [GeneratedRegex("^v(0|[1-9][0-9]{0,9})\\.zip$")]
    private static partial Regex PackageName();

    private static bool TryDelete(string path)
    {
        try
        {
            if (!File.Exists(path))
                return false;
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string Seconds(TimeSpan t) => $"{t.TotalSeconds:0.#} s";

    /// <summary>A failure whose message is already the text the player's request reports.</summary>
    private sealed class DownloadFailure(string message) : Exception(message);
}
