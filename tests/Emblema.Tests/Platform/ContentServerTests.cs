/*
 * Runs the content server over a temporary folder and sends it real HTTP requests, raw socket
 * bytes where the exact path matters. InitializeAsync fills the folder, plants the Secret text in
 * places that must not be served, starts the server and only then learns its address. The tests
 * check status, headers and body, look for Secret in what comes back, and read the lines the
 * server writes to requestLog. Command lines are tried on ContentServerOptions.Parse directly and
 * on the server as a child process. After a test the server stops first and the folder goes last.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using System.Net.Sockets;
using System.Text;
using Emblema.ContentServer;
using Emblema.Core;
using Emblema.Tests.Support;
using Microsoft.AspNetCore.Builder;

namespace Emblema.Tests.Platform;

/// <summary>The content server on 127.0.0.1: what it serves, what it refuses, its log and its command line.</summary>
[Collection(NetworkCollection.Name)]
public sealed class ContentServerTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Must match the tree InitializeAsync writes below Root, since the URL path maps onto the
    /// folders.
    /// </summary>
    private const string PackagePath = "/DLC/Android/countryflags.zip";
    /// <summary>
    /// One text for all the planted files, so a single search of a response shows whether any of
    /// them leaked.
    /// </summary>
    private const string Secret = "the secret outside the content folder";

    /// <summary>
    /// The parent of the served folder. It gives the tests a place outside Root that is still their
    /// own, for secret.txt, the releases and the solution file.
    /// </summary>
    private readonly string top = Path.Combine(Path.GetTempPath(), "emblema-server-test-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The server writes here while the tests read, so they use Await with the number of lines they
    /// expect instead of reading straight after a response.
    /// </summary>
    private readonly LineLog requestLog = new();
    private readonly byte[] package = TestPackages.LevelPackage();
    /// <summary>
    /// Set in InitializeAsync, which xUnit runs before the test method, because a constructor
    /// cannot await the start.
    /// </summary>
    private WebApplication app = null!;
    private string baseUrl = "";

    private string Root => Path.Combine(top, "content");

    /// <summary>
    /// Port 0 lets the system pick a free port, so the address exists only after StartAsync and has
    /// to be read last.
    /// </summary>
    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(Root, "DLC", "Android"));
        File.WriteAllBytes(Path.Combine(Root, "DLC", "Android", "countryflags.zip"), package);
        // This file lies one step above Root, where only a path that climbs out can reach it. The
        // next two lie inside, where a plain path leads to them, so the dot in the name and the
        // unknown type are what must keep them back.
        File.WriteAllText(Path.Combine(top, "secret.txt"), Secret);
        File.WriteAllText(Path.Combine(Root, ".secret.txt"), Secret);
        File.WriteAllText(Path.Combine(Root, "secret.unknowntype"), Secret);
        // One hidden folder at the top and one a level down, so checking only the first segment of
        // a path would not be enough.
        foreach (var hidden in new[] { Path.Combine(Root, ".hidden"), Path.Combine(Root, "DLC", ".hidden") })
        {
            Directory.CreateDirectory(hidden);
            File.WriteAllText(Path.Combine(hidden, "key.txt"), Secret);
        }
        app = ContentServerHost.Build(new ContentServerOptions(Root, Port: 0), requestLog);
        await app.StartAsync();
        baseUrl = ContentServerHost.Address(app);
    }

    /// <summary>
    /// Two tests stop the server themselves, so StopAsync also runs here on a server that has
    /// already stopped.
    /// </summary>
    public async Task DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    /// <summary>
    /// xUnit calls this after DisposeAsync, when the server no longer uses the folder. Links the
    /// tests made are removed as links; the recursive delete does not enter their targets.
    /// </summary>
    public void Dispose() => Directory.Delete(top, recursive: true);

    /// <summary>
    /// The three requests run one after another, so their log lines come in the same order: 200 for
    /// the whole file, 304 for the known ETag, 206 for the range.
    /// </summary>
    [Fact]
    public async Task It_serves_a_package_with_its_type_an_etag_and_byte_ranges()
    {
        using var http = new HttpClient();
        using var whole = await http.GetAsync(baseUrl + PackagePath);
        Assert.Equal(HttpStatusCode.OK, whole.StatusCode);
        Assert.Equal("application/zip", whole.Content.Headers.ContentType?.MediaType);
        Assert.Equal(package, await whole.Content.ReadAsByteArrayAsync());
        var etag = Assert.IsType<EntityTagHeaderValue>(whole.Headers.ETag);

        using var again = new HttpRequestMessage(HttpMethod.Get, baseUrl + PackagePath);
        again.Headers.IfNoneMatch.Add(etag);
        using var notModified = await http.SendAsync(again);
        Assert.Equal(HttpStatusCode.NotModified, notModified.StatusCode);

        using var part = new HttpRequestMessage(HttpMethod.Get, baseUrl + PackagePath);
        // HTTP ranges include both ends, so 10 to 29 is 20 bytes, while the C# range 10..30 below
        // leaves its end out.
        part.Headers.Range = new RangeHeaderValue(10, 29);
        using var partial = await http.SendAsync(part);
        Assert.Equal(HttpStatusCode.PartialContent, partial.StatusCode);
        Assert.Equal(package[10..30], await partial.Content.ReadAsByteArrayAsync());
        // Content-Range carries the length of the whole file, not of the 20 bytes sent.
        Assert.Equal(package.Length, partial.Content.Headers.ContentRange?.Length);

        // A line holds the status and the time taken, so it can arrive just after the client has
        // its answer.
        var lines = requestLog.Await(3);
        Assert.Equal(3, lines.Count);
        // Each line: when (UTC), who, what and how it went.
        Assert.Matches($"^20[0-9]{{2}}-[0-9]{{2}}-[0-9]{{2}}T[0-9:.]+Z 127\\.0\\.0\\.1 GET {PackagePath} 200 [0-9]+ ms$", lines[0]);
        Assert.Contains($" 127.0.0.1 GET {PackagePath} 304 ", lines[1]);
        Assert.Contains($" 127.0.0.1 GET {PackagePath} 206 ", lines[2]);
    }

    /// <summary>
    /// The rows climb out with plain dots, with encoded dots (%2e), and with an encoded slash (%2f)
    /// or backslash (%5c); then come hidden names, plain and encoded, a file of unknown type, and
    /// folders.
    /// </summary>
    [Theory]
    [InlineData("/secret.txt")]
    [InlineData("/../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/DLC/../../secret.txt")]
    [InlineData("/DLC/%2e%2e/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/DLC/..%5c..%5csecret.txt")]
    [InlineData("/.secret.txt")]
    [InlineData("/.hidden/key.txt")]
    [InlineData("/%2ehidden/key.txt")]
    [InlineData("/DLC/.hidden/key.txt")]
    [InlineData("/DLC/%2Ehidden/key.txt")]
    [InlineData("/secret.unknowntype")]
    [InlineData("/DLC/")]
    [InlineData("/DLC/Android")]
    [InlineData("/")]
    public async Task It_serves_nothing_outside_the_folder_no_listing_no_hidden_or_unknown_files(string rawPath)
    {
        // Raw, so the path reaches the server exactly as written (a client would tidy the dots away).
        var (status, body) = await RawGetAsync(rawPath);

        // Both codes count as a refusal, since a malformed path may be turned down before any file
        // is looked for. The search for countryflags below catches a folder listing, which would
        // name the package.
        Assert.True(status is 400 or 404, $"{rawPath}: {status}");
        Assert.DoesNotContain(Secret, body);
        Assert.DoesNotContain("countryflags", body);
    }

    /// <summary>
    /// The links are an absolute path, a relative one, a linked folder and a link to itself, which
    /// has no end to resolve to. Attribute arguments must be constants, so {top} is filled in at
    /// run time.
    /// </summary>
    [Theory]
    [InlineData("/passwd.zip", "/etc/passwd")]
    [InlineData("/secret.zip", "../secret.txt")]
    [InlineData("/DLC/up/secret.zip", "{top}")]
    [InlineData("/DLC/loop.zip", "loop.zip")]
    public async Task A_link_inside_the_folder_that_leads_outside_it_is_not_followed(string request, string target)
    {
        target = target.Replace("{top}", top);
        // A copy with a type the server does serve, so the request through the linked folder
        // cannot be refused for its extension and only the link is left as a reason.
        File.Copy(Path.Combine(top, "secret.txt"), Path.Combine(top, "secret.zip"));
        // For /DLC/up/secret.zip the link is the folder DLC/up and the file is reached through it.
        // In the other rows the requested file is itself the link.
        string link = Path.Combine(Root, request.TrimStart('/').Replace("up/secret.zip", "up"));
        if (request.Contains("/up/"))
            Directory.CreateSymbolicLink(link, target);
        else
            File.CreateSymbolicLink(link, target);

        using var http = new HttpClient();
        using var response = await http.GetAsync(baseUrl + request);
        var body = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        Assert.DoesNotContain(Secret, body);
        // The text a passwd file has for its root user, which would show that the absolute link
        // was followed.
        Assert.DoesNotContain("root:", body);
    }

    [Fact]
    public async Task A_link_that_stays_inside_the_folder_is_served()
    {
        // The target is relative to the link's own folder, so DLC/Linux leads to DLC/Android. What
        // counts is where a link ends, not that it is one.
        Directory.CreateSymbolicLink(Path.Combine(Root, "DLC", "Linux"), "Android");
        using var http = new HttpClient();
        Assert.Equal(package, await http.GetByteArrayAsync(baseUrl + "/DLC/Linux/countryflags.zip"));
    }

    [Theory]
    [InlineData("POST")]
    [InlineData("PUT")]
    [InlineData("DELETE")]
    [InlineData("PATCH")]
    [InlineData("OPTIONS")]
    [InlineData("TRACE")]
    public async Task Methods_other_than_get_and_head_are_answered_405(string method)
    {
        using var http = new HttpClient();
        using var request = new HttpRequestMessage(new HttpMethod(method), baseUrl + PackagePath) { Content = new StringContent("x") };
        using var response = await http.SendAsync(request);

        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
        Assert.Equal(["GET", "HEAD"], response.Content.Headers.Allow.Order());
        // The file on disk must be unchanged, so PUT, DELETE and the others were not only answered
        // 405 but also had no effect.
        Assert.Equal(package, File.ReadAllBytes(Path.Combine(Root, "DLC", "Android", "countryflags.zip")));
        using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, baseUrl + PackagePath));
        Assert.Equal(HttpStatusCode.OK, head.StatusCode);
    }

    /// <summary>
    /// %0A decodes to a line break. The log has to keep the path encoded: decoded, this one request
    /// would write a second line that looks like a successful one.
    /// </summary>
    [Fact]
    public async Task A_request_line_cannot_break_the_log_into_two()
    {
        using var http = new HttpClient();
        using var response = await http.GetAsync(baseUrl + "/a%0Afake%20200%20line");

        var lines = requestLog.Await(1);
        Assert.Equal(404, (int)response.StatusCode);
        Assert.Contains(" 127.0.0.1 GET /a%0Afake%20200%20line 404 ", Assert.Single(lines));
    }

    [Fact]
    public void The_download_cache_fetches_the_package_from_it()
    {
        // The usings unwind in reverse order, so the request goes first, then the cache, and the
        // sandbox folder last.
        using var sandbox = new CacheSandbox();
        using var cache = new DownloadCache(sandbox.CacheFolder, new RecordingLog());
        using var request = cache.Request(baseUrl + PackagePath, 1);
        Poll.Request(request);

        Assert.Equal("", request.Error);
        var load = request.Package!.LoadAssetAsync("LevelData", LevelReader.AssetType, json => LevelReader.PicturePaths(json, "LevelData"));
        Poll.Done(load);
        Assert.Equal(5, load.Asset!.Pictures.Count);
        // The version passed to Request, 1, gives the cached file its name.
        Assert.Equal(["v1.zip"], sandbox.Packages());
    }

    [Fact]
    public async Task Any_static_file_server_can_serve_the_content_folder_instead()
    {
        // Python's own server: no ETag, no ranges, a different server altogether; a plain GET is all it takes.
        var start = new ProcessStartInfo("python3", ["-u", "-m", "http.server", "0", "--bind", "127.0.0.1", "--directory", Root])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The -u above stops Python from buffering its output; otherwise the line with the port
        // could stay in the buffer and the read below would time out.
        using var server = Process.Start(start)!;
        try
        {
            // "Serving HTTP on 127.0.0.1 port 41234 (http://127.0.0.1:41234/) ..."
            var announced = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10));
            // Port 0 was asked for, so the real number is known only from this line.
            var port = System.Text.RegularExpressions.Regex.Match(announced ?? "", "port ([0-9]+)").Groups[1].Value;
            using var sandbox = new CacheSandbox();
            using var cache = new DownloadCache(sandbox.CacheFolder, new RecordingLog());
            using var request = cache.Request($"http://127.0.0.1:{port}" + PackagePath, 1);
            Poll.Request(request);

            Assert.Equal("", request.Error);
            var load = request.Package!.LoadAssetAsync("LevelData", LevelReader.AssetType, json => LevelReader.PicturePaths(json, "LevelData"));
            Poll.Done(load);
            Assert.Equal(5, load.Asset!.Pictures.Count);
        }
        finally
        {
            // The server does not end by itself. Killing it in the finally block covers a failed
            // assertion too, and the wait makes sure it is gone before the folder is deleted.
            server.Kill();
            server.WaitForExit();
        }
    }

    [Fact]
    public async Task Healthz_answers_ok_and_every_file_carries_no_cache_beside_its_etag()
    {
        using var http = new HttpClient();
        using var health = await http.GetAsync(baseUrl + "/healthz");
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal("ok\n", await health.Content.ReadAsStringAsync());

        using var file = await http.GetAsync(baseUrl + PackagePath);
        // With no-cache a cache may keep the file but has to ask again before using it, and the
        // ETag makes that question cheap. A missing header gives null here, which Assert.True also
        // fails.
        Assert.True(file.Headers.CacheControl?.NoCache, "the package may be served stale by a cache in front");
        Assert.NotNull(file.Headers.ETag);
        var lines = requestLog.Await(2);
        Assert.Contains(" GET /healthz 200 ", lines[0]);
    }

    [Fact]
    public void The_environment_configures_it_and_a_flag_wins_over_its_variable()
    {
        // Parse takes the lookup as a function, so a dictionary replaces the process environment
        // and no other test sees these values. A variable that is not in it comes back as null.
        var env = new Dictionary<string, string> { ["EMBLEMA_CONTENT_ROOT"] = Root, ["EMBLEMA_CONTENT_PORT"] = "8123", ["EMBLEMA_CONTENT_HOST"] = "0.0.0.0" };
        Assert.Equal(new ContentServerOptions(Root, "0.0.0.0", 8123), ContentServerOptions.Parse([], "/", env.GetValueOrDefault, out _));
        // The flag changes only the port, from 8123 to 9000; folder and host still come from the
        // variables.
        Assert.Equal(new ContentServerOptions(Root, "0.0.0.0", 9000), ContentServerOptions.Parse(["--port", "9000"], "/", env.GetValueOrDefault, out _));
        env["EMBLEMA_CONTENT_PORT"] = "eighty";
        Assert.Null(ContentServerOptions.Parse([], "/", env.GetValueOrDefault, out string error));
        Assert.Contains("eighty is not a port number", error);
    }

    [Fact]
    public void Its_help_names_every_option_and_its_variable()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Emblema.ContentServer.dll"), "--help"])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(start)!;
        // Read to the end before waiting for the exit: a child whose output fills the pipe would
        // otherwise block, and the wait with it.
        var help = p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(20000));
        Assert.Equal(0, p.ExitCode);
        foreach (var word in new[] { "--root <DIR>", "EMBLEMA_CONTENT_ROOT", "--host <ADDRESS>", "EMBLEMA_CONTENT_HOST", "--port <N>", "EMBLEMA_CONTENT_PORT", "/healthz", "--version" })
            Assert.Contains(word, help);
    }

    [Fact]
    public async Task A_weak_validator_from_a_proxy_gets_304_and_a_range_in_another_unit_gets_the_whole_file()
    {
        using var http = new HttpClient();
        using var first = await http.GetAsync(baseUrl + PackagePath);
        // Tag includes its quotes, so putting W/ in front gives a well-formed weak validator.
        string tag = first.Headers.ETag!.Tag;

        // If-None-Match compares weakly, so the W/ prefix does not matter and one match in a list
        // is enough for 304. A range in a unit other than bytes is ignored, which gives 200 with
        // the whole file.
        foreach (var (header, value, status) in new[]
        {
            ("If-None-Match", "W/" + tag, HttpStatusCode.NotModified),
            ("If-None-Match", "\"other\", W/" + tag, HttpStatusCode.NotModified),
            ("If-None-Match", "W/\"other\"", HttpStatusCode.OK),
            ("Range", "items=0-1", HttpStatusCode.OK),
            ("Range", "bytes=0-1", HttpStatusCode.PartialContent),
        })
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + PackagePath);
            // Added without validation so the header goes out as written in the row, without being
            // parsed first.
            request.Headers.TryAddWithoutValidation(header, value);
            using var response = await http.SendAsync(request);
            byte[] body = await response.Content.ReadAsByteArrayAsync();

            Assert.True(status == response.StatusCode, $"{header}: {value} got {response.StatusCode}");
            // Only a 200 carries the whole file: a 304 has no body and the 206 has two bytes.
            if (status == HttpStatusCode.OK)
                Assert.Equal(package, body);
        }
    }

    [Fact]
    public async Task A_release_link_swapped_to_a_new_folder_serves_the_new_release_at_once()
    {
        string releases = Path.Combine(top, "releases");
        // Three extra bytes make the releases differ. The bytes are only compared, not opened as a
        // zip.
        byte[] second = [.. package, 1, 2, 3];
        foreach (var (name, bytes) in new[] { ("v1", package), ("v2", second) })
        {
            Directory.CreateDirectory(Path.Combine(releases, name, "DLC", "Android"));
            File.WriteAllBytes(Path.Combine(releases, name, "DLC", "Android", "countryflags.zip"), bytes);
        }
        string current = Path.Combine(releases, "current");
        Directory.CreateSymbolicLink(current, "v1");
        // A second server whose root is the link itself, with its own log so that requestLog stays
        // out of it.
        await using var server = ContentServerHost.Build(new ContentServerOptions(current, Port: 0), new LineLog());
        await server.StartAsync();
        string url = ContentServerHost.Address(server) + PackagePath;
        using var http = new HttpClient();
        Assert.Equal(package, await http.GetByteArrayAsync(url));

        // Between these two steps the link does not exist; no request is sent in that gap. The
        // server keeps running, so the next answer shows the link is resolved again after the swap
        // and not just at the start.
        File.Delete(current);
        Directory.CreateSymbolicLink(current, "v2");

        Assert.Equal(second, await http.GetByteArrayAsync(url));
        await server.StopAsync();
    }

    /// <summary>
    /// Opening a FIFO for reading normally blocks until something opens it for writing, and here
    /// nothing does. A server that opened it before checking what it is could lose a thread to each
    /// request.
    /// </summary>
    [Fact]
    public async Task A_fifo_or_a_device_in_the_folder_is_404_and_hundreds_of_requests_to_it_hold_up_nothing()
    {
        string fifo = Path.Combine(Root, "DLC", "Android", "pipe.zip");
        Fifo.Make(fifo);
        File.CreateSymbolicLink(Path.Combine(Root, "null.zip"), "/dev/null");
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };

        var clock = Stopwatch.StartNew();
        // Even numbers ask for the FIFO and odd ones for the device link, 150 each, all under way
        // together.
        var answers = await Task.WhenAll(Enumerable.Range(0, 300).Select(i => http.GetAsync(baseUrl + (i % 2 == 0 ? "/DLC/Android/pipe.zip" : "/null.zip"))));
        using var health = await http.GetAsync(baseUrl + "/healthz");

        Assert.All(answers, a => Assert.Equal(HttpStatusCode.NotFound, a.StatusCode));
        Assert.Equal(HttpStatusCode.OK, health.StatusCode);
        Assert.Equal(package, await http.GetByteArrayAsync(baseUrl + PackagePath));
        // A request still stuck on the FIFO would hold up the shutdown, so a quick stop shows that
        // none was left behind.
        var stop = Stopwatch.StartNew();
        await app.StopAsync();
        Assert.True(stop.Elapsed < TimeSpan.FromSeconds(5), $"stopping took {stop.Elapsed}");
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(15), $"took {clock.Elapsed}");
    }

    [Fact]
    public async Task A_client_that_never_finishes_its_request_does_not_hold_up_a_stop()
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        // Headers begun, never ended.
        await client.GetStream().WriteAsync(Encoding.ASCII.GetBytes($"GET {PackagePath} HTTP/1.1\r\nHost: {uri.Authority}\r\n"));
        using var http = new HttpClient();
        // The blank line that ends the headers was not sent, so the first connection is still
        // waiting. Others must be answered meanwhile.
        Assert.Equal("ok\n", await http.GetStringAsync(baseUrl + "/healthz"));

        var stop = Stopwatch.StartNew();
        await app.StopAsync();
        // The open connection may use up the shutdown timeout but no more; the two seconds are
        // slack for a slow machine.
        Assert.True(stop.Elapsed < ContentServerHost.ShutdownTimeout + TimeSpan.FromSeconds(2), $"stopping took {stop.Elapsed}");
    }

    /// <summary>
    /// Sends the request line by socket and returns the status with the whole response, headers
    /// included, so a leak in a header would be found too.
    /// </summary>
    private async Task<(int Status, string Body)> RawGetAsync(string rawPath)
    {
        var uri = new Uri(baseUrl);
        using var client = new TcpClient();
        await client.ConnectAsync(uri.Host, uri.Port);
        var stream = client.GetStream();
        // With Connection: close the server ends the connection after its answer. Without it the
        // connection could stay open and ReadToEndAsync would keep waiting.
        await stream.WriteAsync(Encoding.ASCII.GetBytes($"GET {rawPath} HTTP/1.1\r\nHost: {uri.Authority}\r\nConnection: close\r\n\r\n"));
        // Latin-1 turns each byte into one character, so a binary body cannot fail to decode.
        using var reader = new StreamReader(stream, Encoding.Latin1);
        string response = await reader.ReadToEndAsync();
        // The status is the second word: "HTTP/1.1 404 Not Found" splits into HTTP/1.1, 404 and
        // the rest.
        return (int.Parse(response.Split(' ')[1]), response);
    }

    /// <summary>
    /// The expected folder is written relative to top. The first row shows the defaults, and port 0
    /// is accepted as a valid choice.
    /// </summary>
    public static TheoryData<string[], string?, string, int> CommandLines() => new()
    {
        { [], "content", "127.0.0.1", 5780 },
        { ["--port", "6001"], "content", "127.0.0.1", 6001 },
        { ["--host", "0.0.0.0", "--port", "0"], "content", "0.0.0.0", 0 },
        { ["--root", "content/DLC"], "content/DLC", "127.0.0.1", 5780 },
    };

    [Theory]
    [MemberData(nameof(CommandLines))]
    public void The_command_line_names_the_folder_the_host_and_the_port(string[] args, string? root, string host, int port)
    {
        // The repository's content/ folder is found from a folder below the solution.
        File.WriteAllText(Path.Combine(top, "Emblema.sln"), "");
        // Two levels below the solution file, so the search has to climb more than one step to
        // find content.
        string below = Path.Combine(top, "tools", "Emblema.ContentServer");
        Directory.CreateDirectory(below);
        // A relative --root counts from the working directory, so that row has to start in top for
        // content/DLC to exist.
        string workingDirectory = args.Contains("--root") ? top : below;

        var options = ContentServerOptions.Parse(args, workingDirectory, out string error);

        Assert.Equal("", error);
        Assert.Equal(new ContentServerOptions(Path.GetFullPath(Path.Combine(top, root!)), host, port), options);
    }

    [Theory]
    [InlineData(new[] { "--port", "http" }, "--port http is not a port number")]
    [InlineData(new[] { "--port", "70000" }, "--port 70000 is not a port number")]
    [InlineData(new[] { "--port", "-1" }, "--port -1 is not a port number")]
    [InlineData(new[] { "--root" }, "'--root'")]
    [InlineData(new[] { "--verbose" }, "'--verbose'")]
    [InlineData(new[] { "--root", "nowhere" }, "does not exist")]
    [InlineData(new[] { "--host", "999.1.1.1" }, "--host 999.1.1.1 is not an IPv4 address")]
    [InlineData(new[] { "--host", "127.0.0.1:80" }, "give the port with --port")]
    [InlineData(new[] { "--host", "bad_name!" }, "is not an address or a host name")]
    [InlineData(new[] { "--host", "a-label-of-sixty-four-characters-is-one-more-than-dns-allows-xxx.example" }, "is not an address or a host name")]
    [InlineData(new string[0], "no content/ folder found")]
    public void A_command_line_that_cannot_be_used_is_refused_with_the_reason(string[] args, string error)
    {
        // No solution file here, so no content folder is found without --root.
        Assert.Null(ContentServerOptions.Parse(args, Root, out string reason));
        Assert.Contains(error, reason);
    }

    /// <summary>
    /// Three rows fail only when the server tries to listen: the unresolved name, the foreign
    /// address and port 1. The other three are refused while the command line is read. Both kinds
    /// must end in the same way.
    /// </summary>
    public static TheoryData<string, string[], string> UnusableAddresses() => new()
    {
        { "a name that does not resolve", ["--host", "no-such-host.invalid"], "cannot listen on no-such-host.invalid" },
        { "an address not on this machine", ["--host", "192.0.2.1"], "cannot listen on 192.0.2.1" },
        { "a dotted quad that is no address", ["--host", "999.1.1.1"], "is not an IPv4 address" },
        { "an address with a port", ["--host", "127.0.0.1:80"], "give the port with --port" },
        { "a 300-character name", ["--host", new string('a', 300)], "is 300 characters long" },
        { "a port only root may take", ["--port", "1"], "cannot listen on 127.0.0.1 port 1" },
    };

    [Theory]
    [MemberData(nameof(UnusableAddresses))]
    public async Task An_address_it_cannot_listen_on_gets_one_clear_line_and_exit_2(string what, string[] args, string message)
    {
        // Without the right to take a privileged port, as a service's own user runs it (root has it; the test may be root).
        var start = new ProcessStartInfo("setpriv")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // Taking net_bind_service out of the bounding set makes port 1 fail even when the test
        // runs as root. ArgumentList passes each argument whole, so none needs quoting.
        foreach (var a in (string[])["--bounding-set=-net_bind_service", "dotnet", Path.Combine(AppContext.BaseDirectory, "Emblema.ContentServer.dll"), "--root", Root, .. args])
            start.ArgumentList.Add(a);
        using var server = Process.Start(start)!;
        // Bounds both waits below, so a server that starts listening after all fails the test
        // instead of hanging it.
        using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        string said = await server.StandardError.ReadToEndAsync(patience.Token);
        await server.WaitForExitAsync(patience.Token);

        Assert.True(server.ExitCode == 2, $"{what}: exit {server.ExitCode}, {said}");
        Assert.Contains(message, said);
        // Lines of a .NET stack trace begin this way, and the runtime reports a crash with the
        // word Unhandled. Neither may reach the user.
        Assert.DoesNotContain("   at ", said);
        Assert.DoesNotContain("Unhandled", said);
    }

    [Fact]
    public async Task Run_from_the_command_line_it_announces_its_address_and_serves()
    {
        var start = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "Emblema.ContentServer.dll"), "--root", Root, "--port", "0"])
        {
            // Its own input, so the child never touches the terminal this test may run from.
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var server = Process.Start(start)!;
        var errors = new StringBuilder();
        server.ErrorDataReceived += (_, e) => errors.AppendLine(e.Data);
        // Reads the error output in the background, so a full pipe cannot block the child, and
        // keeps the text to explain an early end.
        server.BeginErrorReadLine();
        try
        {
            string? line;
            // Skips whatever is printed before the announcement. A null line means the output was
            // closed, so the server has ended and the loop must not go on.
            do
            {
                line = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
                Assert.True(line is not null, "the server ended: " + errors);
            }
            while (!line!.StartsWith("listening on "));

            Assert.Matches(@"^listening on http://127\.0\.0\.1:\d+$", line);
            using var http = new HttpClient();
            // Cutting off the 13 characters of "listening on " leaves the base address, with the
            // port the system chose.
            Assert.Equal(package, await http.GetByteArrayAsync(line["listening on ".Length..] + PackagePath));
            // The request log shares standard output with the announcement, so the next line must
            // be the one for this request.
            string? logged = await server.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Contains($" 127.0.0.1 GET {PackagePath} 200 ", logged);
        }
        finally
        {
            // The server runs until it is killed, also when an assertion fails. Waiting for its
            // exit keeps it from still using Root when the folder is deleted.
            server.Kill();
            await server.WaitForExitAsync();
        }
    }
}
