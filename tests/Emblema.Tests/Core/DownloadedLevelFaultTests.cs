/*
 * Drives the game through failing, redirected and retried downloads of the flags level, then
 * checks the overlay and the cache folder. A test puts package bytes into the server, builds a
 * cache on the sandbox and a game whose content address names the server route, taps the tile and
 * runs frames until the overlay has the awaited text or is gone. The rows of Faults share one
 * theory; the facts cover language, redirects and recovery. xUnit creates the class anew for each
 * case, so sandbox, log and server are shared only within one case.
 */
using Emblema.Core;
using Emblema.Tests.Platform;
using Emblema.Tests.Support;
using static Emblema.Tests.Core.DownloadWorld;

namespace Emblema.Tests.Core;

/// <summary>
/// The flags level against a server on 127.0.0.1 that misbehaves, or serves a package that is broken or hostile. Each
/// tap must end, within the cache's stall timeout, in the overlay's error state, with nothing written outside the
/// cache folder, no unfinished file and no unusable package left in it, and the level's progress still held as text.
/// </summary>
[Collection(NetworkCollection.Name)]
public sealed class DownloadedLevelFaultTests : IAsyncLifetime, IDisposable
{
    private readonly CacheSandbox sandbox = new();
    private readonly RecordingLog log = new();
    /// <summary>
    /// Null until InitializeAsync has run, which xUnit awaits after the constructor and before the
    /// test body.
    /// </summary>
    private FaultServer server = null!;

    public async Task InitializeAsync() => server = await FaultServer.StartAsync();

    /// <summary>
    /// xUnit runs this before Dispose, so the server has stopped by the time the sandbox is
    /// released.
    /// </summary>
    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// For a package with no picture entries; a level that names a picture then refers to a file
    /// that is not there.
    /// </summary>
    private static readonly (string, byte[])[] NoPictures = [];

    private static byte[] Manifest => TestPackages.Utf8(TestPackages.LevelManifest);

    /// <summary>
    /// The zips with an evil.txt entry or a level named Other lack the picture this names, yet
    /// their rows expect another reason, so the entry path and the level name must be reported
    /// rather than the missing picture.
    /// </summary>
    private static byte[] OneFlagLevel => TestPackages.Utf8("""{"logos":[{"name":"France","white":"pictures/france.png"}]}""");

    /// <summary>
    /// Built anew on each read, with three logos, the number the recovery tests expect in the
    /// loaded level.
    /// </summary>
    private static byte[] Good => FlagPackage("France", "Japan", "Peru");

    /// <summary>A good level whose second logo has this name (as JSON string content).</summary>
    private static byte[] NamedLevel(string jsonName) => TestPackages.LevelWith(
        $$"""{"logos":[{"name":"France","white":"pictures/france.png"},{"name":"{{jsonName}}","white":"pictures/france.png"}]}""",
        ("pictures/france.png", TestPackages.Png(4, 3)));

    /// <summary>
    /// The route the content server's address goes through, what it serves (made when the row runs, not serialised with
    /// it at discovery), and a part of the reason logged.
    /// </summary>
    public static TheoryData<string, Func<byte[]>?, string> Faults() => new()
    {
        { "/status/404", null, "HTTP 404" },
        { "/status/500", null, "HTTP 500" },
        { "/cut", () => Good, "the connection broke after" },
        { "/stall", () => Good, "the download stalled" },
        { "/silent", null, "no answer from the server" },
        // Never stalls, never ends: four bytes a second.
        { "/trickle", () => Good, "the download is too slow" },
        { "/redirect/45", () => Good, "redirected more than 5 times" },
        { "/elsewhere", () => Good, "redirected to http://localhost:" },
        { "/to-https", () => Good, "redirected to https://127.0.0.1:" },
        { "/files", () => TestPackages.Utf8("<html><body>Service unavailable</body></html>"), "not a valid package" },
        { "/files", () => TestPackages.Zip(("manifest.json", Manifest), (TestPackages.LevelFile, OneFlagLevel),
            ("../../evil.txt", TestPackages.Utf8("pwned"))), "escapes the package" },
        { "/files", () => TestPackages.Zip(("manifest.json", Manifest), (TestPackages.LevelFile, OneFlagLevel),
            ("/tmp/evil.txt", TestPackages.Utf8("pwned"))), "escapes the package" },
        { "/files", () => TestPackages.LevelWith("""{"logos":[{"name":"France","white":"../france.png"}]}""", NoPictures),
            "escapes the package" },
        { "/files", () => TestPackages.Zip(("manifest.json", Manifest), (TestPackages.LevelFile, OneFlagLevel),
            ("pictures/france.png", new byte[9 * 1024 * 1024])), "is larger than 8 MB" },
        { "/files", () => TestPackages.Zip(("manifest.json", TestPackages.Utf8(TestPackages.Manifest(("Other", "Level", "other.json")))),
            ("other.json", OneFlagLevel)), "holds no level named LevelData" },
        { "/files", () => TestPackages.LevelWith("""{"logos":[{"name":"France","white":"pictures/france.png"}]}""",
            ("pictures/france.png", TestPackages.CorruptPng())), "does not decode" },
        { "/files", () => TestPackages.LevelWith("""{"logos":[{"name":"France","white":"pictures/france.png"}]}""", NoPictures),
            "pictures/france.png is missing" },
        { "/files", () => TestPackages.LevelWith("""{"logos":[{"white":"pictures/france.png"}]}""",
            ("pictures/france.png", TestPackages.Png(4, 3))), "logo 0 has no name" },
        { "/files", () => TestPackages.LevelWith("{\"logos\":[" + string.Join(",", Enumerable.Repeat("""{"name":"A"}""", 1001)) + "]}", NoPictures),
            "1001 logos, more than the 1000" },
        { "/files", () => TestPackages.LevelWith($$"""{"logos":[{"name":"{{new string('A', 65)}}"}]}""", NoPictures),
            "65 characters long, more than 64" },
        // Answers the keyboard cannot finish: a character without a key, or nothing left to type.
        { "/files", () => NamedLevel("Fr\ud83c\uddeb\ud83c\uddf7ance"), "cannot be typed: \"\ud83c\uddeb\" has no key" },
        { "/files", () => NamedLevel("Citro\u00ebn"), "cannot be typed: \"\u00cb\" has no key" },
        { "/files", () => NamedLevel("Stra\u00dfe"), "cannot be typed: \"\u00df\" has no key" },
        { "/files", () => NamedLevel("\u0639\u0631\u0628"), "cannot be typed" },
        { "/files", () => NamedLevel("Macy's"), "cannot be typed: \"'\" has no key" },
        { "/files", () => NamedLevel("Dr.Oetker"), "cannot be typed: \".\" has no key" },
        { "/files", () => NamedLevel("2024"), "nothing to type" },
        { "/files", () => NamedLevel("-&-"), "nothing to type" },
        // Half a surrogate pair: valid to the parser until the text is read.
        { "/files", () => TestPackages.LevelWith("""{"logos":[{"name":"Fr\ud800ance"}]}""", NoPictures), "escape that is not a character" },
        { "/files", () => TestPackages.Zip(("manifest.json", TestPackages.Utf8("""{"format":1,"assets":[{"name":"Level\udc00Data","type":"Level","file":"LevelData.json"}]}""")),
            (TestPackages.LevelFile, OneFlagLevel)), "escape that is not a character" },
    };

    /// <summary>
    /// A new row needs only a route, its bytes and a fragment of the logged reason, but its fault
    /// must surface within the 8 seconds waited below.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void A_fault_shows_error_leaves_the_cache_clean_and_keeps_the_held_progress(string route, Func<byte[]>? served, string reason)
    {
        // Rows without bytes use routes that answer with a status or not at all. Where there are
        // bytes, they must be in place before the tap starts the request.
        if (served is not null)
            server.Files[PackagePath] = served();
        // One second for both the stall timeout and the rate window lets the stalled, silent and
        // trickling routes fail well inside the 8 seconds. Four bytes a second is far below the 1
        // KB a second the window asks for.
        using var cache = Cache(sandbox, log, stallSeconds: 1);
        // Declared after the cache, so it is disposed first and the cache outlives the game that
        // uses it.
        using var game = new GameFixture(Options(server.Url(route), cache, flags: "1x0x1"));

        TapFlags(game);
        var shown = RunUntil(game, () => Overlay(game)?.Text!.Text == "error", seconds: 8);

        var overlay = Overlay(game)!;
        Assert.Same(overlay.IconError, overlay.Icon!.Picture);
        Assert.False(overlay.ProgressBar!.GameObject.ActiveInHierarchy);
        // The text "loading" belongs to a package already in the cache, and this case has cached
        // none, so no frame may have shown it.
        Assert.DoesNotContain(shown, s => s.Text == "loading");
        // The cache writes to the recording log and the game to its own; either may be the one to
        // notice a fault, so both are searched.
        Assert.Contains(reason, string.Join('\n', log.Errors) + game.ReadLog());
        Assert.Empty(game.Download.DownloadableContentRequests);
        var data = game.Session.Levels[Flags];
        Assert.Null(data.Level);
        // With no level loaded, the count comes from the held text: 1x0x1 has three records, two
        // of them 1, which gives 2.
        Assert.Equal(2, data.DoneCount);
        // Covers packages that arrived whole but could not be used, not only interrupted
        // downloads.
        Assert.Empty(sandbox.Packages());
        sandbox.AssertClean();
        // StoredFlags pauses the game to make it save, so this shows that saving after the failure
        // writes the held text back unchanged.
        Assert.Equal("1x0x1", StoredFlags(game));
        // The error stays on the tile; the next tap clears it and nothing else.
        game.Frames(10);
        Assert.Same(overlay, Overlay(game));
        game.Click(FlagsTile);
        Assert.Null(Overlay(game));
        Assert.Equal(Position.Menu, game.Session.CurrentPosition);
    }

    [Fact]
    public void The_overlay_speaks_the_players_language_and_a_new_language_relabels_the_error_it_shows()
    {
        server.Files[PackagePath] = Good;
        using var cache = Cache(sandbox, log);
        var options = Options(server.Url("/files"), cache);
        var preferences = new Dictionary<string, object>(options.Preferences!) { ["lang"] = "de" };
        using (var game = new GameFixture(options with { Preferences = preferences }))
        {
            TapFlags(game);
            var shown = RunUntil(game, () => Overlay(game) is null);
            // States repeat as the bar fills. Distinct keeps first occurrences in order, so this
            // checks the sequence of the texts as well as their wording.
            Assert.Equal(["herunterladen", "Ressourcen entpacken"], shown.Select(s => s.Text).Distinct());
        }

        // In a later run the server has gone: the error in German, then in Russian once that is chosen.
        using var offline = new GameFixture(Options(server.Url("/status/500"), Cache(sandbox, log)) with { Preferences = preferences });
        // This run asks at another address than the one downloaded above, so the package already
        // in the sandbox does not answer the request and the HTTP 500 shows.
        TapFlags(offline);
        RunUntil(offline, () => Overlay(offline)?.Text!.Text == "Fehler");
        offline.Settings.SetLanguage("ru");
        // No frame runs after SetLanguage, so the relabelling has to happen within that call.
        Assert.Equal("ошибка", Overlay(offline)!.Text!.Text);
        Assert.Same(Overlay(offline)!.IconError, Overlay(offline)!.Icon!.Picture);
    }

    [Fact]
    public void A_few_redirects_within_the_server_are_followed()
    {
        server.Files[PackagePath] = Good;
        using var cache = Cache(sandbox, log);
        // Three redirects stay under the limit of 5 that the /redirect/45 row exceeds.
        using var game = new GameFixture(Options(server.Url("/redirect/3"), cache));

        TapFlags(game);
        RunUntil(game, () => Overlay(game) is null);

        Assert.Equal(3, game.Session.Levels[Flags].Level!.Logos.Length);
        Assert.Equal(1, server.Hits["/files/" + PackagePath]);
        Assert.Equal(["v1.zip"], sandbox.Packages());
    }

    [Fact]
    public void A_package_the_game_cannot_use_is_fetched_afresh_on_the_retry_and_a_mended_one_loads()
    {
        // A readable zip whose level has another name: the transfer succeeds and only the use of
        // the package fails.
        server.Files[PackagePath] = TestPackages.Zip(
            ("manifest.json", TestPackages.Utf8(TestPackages.Manifest(("Other", "Level", "other.json")))), ("other.json", OneFlagLevel));
        using var cache = Cache(sandbox, log);
        using var game = new GameFixture(Options(server.Url("/files"), cache));

        TapFlags(game);
        RunUntil(game, () => Overlay(game)?.Text!.Text == "error");
        // The unusable package must have left the cache by the time the error shows, or the retry
        // would load the same copy again.
        Assert.False(cache.IsCached(server.Url("/files/" + PackagePath), 1));
        server.Files[PackagePath] = Good;
        // The first tap clears the error, the second starts the new request.
        game.Click(FlagsTile);
        game.Click(FlagsTile);
        var shown = RunUntil(game, () => Overlay(game) is null);

        Assert.Equal("download", shown[0].Text);
        // One hit for the unusable package and one for the mended one.
        Assert.Equal(2, server.Hits["/files/" + PackagePath]);
        Assert.Equal(3, game.Session.Levels[Flags].Level!.Logos.Length);
        Assert.Equal(["v1.zip"], sandbox.Packages());
    }
}
