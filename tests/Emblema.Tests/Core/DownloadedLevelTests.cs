/*
 * Follows the flags level from tap to open level: a first download, a later run from the cache, a
 * new version, a server that is down and a cache that is absent or slow to open. Tests give the
 * game a DownloadCache or a HeldCache around one; the wrapper's requests, packages and loads
 * consult its flags on each read, so a test can freeze a stage, inspect the overlay and release
 * it. Tests with two runs share one sandbox between them and dispose the first game and cache
 * before the second run starts.
 */
using System.Net;
using System.Net.Sockets;
using Emblema.ContentServer;
using Emblema.Core;
using Emblema.Menus;
using Emblema.Tests.Content;
using Emblema.Tests.Platform;
using Emblema.Tests.Support;
using static Emblema.Tests.Core.DownloadWorld;

namespace Emblema.Tests.Core;

/// <summary>The flags level fetched by the real game from a real server on 127.0.0.1 into a real cache, tap by tap.</summary>
[Collection(NetworkCollection.Name)]
public sealed class DownloadedLevelTests : IAsyncLifetime, IDisposable
{
    private static readonly string[] ThreeFlags = ["France", "Japan", "Peru"];

    private readonly CacheSandbox sandbox = new();
    private readonly RecordingLog log = new();
    private FaultServer server = null!;

    /// <summary>
    /// Each test starts with the three-flag package on the server; one that needs another replaces
    /// the entry before its tap.
    /// </summary>
    public async Task InitializeAsync()
    {
        server = await FaultServer.StartAsync();
        server.Files[PackagePath] = FlagPackage(ThreeFlags);
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    public void Dispose() => sandbox.Dispose();

    /// <summary>
    /// A route that was never asked has no entry and counts as 0, which the test of an unready
    /// cache relies on.
    /// </summary>
    private int Hits(string route) => server.Hits.GetValueOrDefault(route + "/" + PackagePath);

    [Fact]
    public void A_first_tap_downloads_under_the_overlay_the_menu_stays_and_a_second_tap_opens_the_held_progress()
    {
        // HeldCache does not dispose what it wraps, so the test keeps the real cache in a using of
        // its own.
        using var real = Cache(sandbox, log);
        var cache = new HeldCache(real) { Ready = true, HoldLoads = true };
        using var game = new GameFixture(Options(server.Url("/gate"), cache, flags: "1x0x1"));
        var data = game.Session.Levels[Flags];
        Assert.Null(data.Level);

        TapFlags(game);
        // Half the package has arrived; the rest waits for the gate.
        var early = RunUntil(game, () => Overlay(game)?.Progress > 0);
        var overlay = Overlay(game)!;
        Assert.Equal("download", overlay.Text!.Text);
        Assert.Same(overlay.IconDownload, overlay.Icon!.Picture);
        // With half the package through, the bar should stand near 0.5, not at an exact value.
        Assert.InRange(overlay.ProgressBar!.FillAmount, 0.3f, 0.7f);
        Assert.True(overlay.ProgressBar.GameObject.ActiveInHierarchy);
        Assert.All(early, s => Assert.Equal("download", s.Text));
        Assert.Equal((Position.Menu, -1), (game.Session.CurrentPosition, game.Session.CurrentLevel));

        // A tap while it downloads changes nothing.
        game.Click(FlagsTile);
        Assert.Same(overlay, Overlay(game));
        // A second entry here would mean that the extra tap had queued another download.
        Assert.Equal([Flags], game.Download.DownloadableContentRequests);
        Assert.Equal(1, Hits("/gate"));

        server.OpenGate();
        var rest = RunUntil(game, () => Overlay(game)?.Text!.Text == "extracting resources");
        Assert.Equal((1f, overlay.IconUnpack), (rest[^1].Fill, rest[^1].Icon));
        // Must be released before the next wait, which would otherwise run into its time limit
        // with the overlay still up.
        cache.HoldLoads = false;
        rest.AddRange(RunUntil(game, () => Overlay(game) is null));
        Assert.Equal(["download", "extracting resources"], rest.Select(s => s.Text).Distinct());
        // Sorting leaves the sequence unchanged only if the bar never moves back, through the rest
        // of the download and the unpacking.
        Assert.Equal(rest.Select(s => s.Fill).Order(), rest.Select(s => s.Fill));
        Assert.False(overlay.GameObject.IsAlive);
        Assert.Empty(game.Download.DownloadableContentRequests);
        // A fresh download does not open the level by itself.
        Assert.Equal((Position.Menu, -1), (game.Session.CurrentPosition, game.Session.CurrentLevel));
        Assert.True(game.IsShown("UI/Menu"));
        Assert.Equal(ThreeFlags, data.Level!.Logos.Select(l => l.Name));
        Assert.Equal(["v1.zip"], sandbox.Packages());
        sandbox.AssertClean();

        // The level is in memory now, so this tap opens it without another request, and the hit
        // count below stays at 1.
        game.Click(FlagsTile);
        Assert.Equal((Position.Level, Flags), (game.Session.CurrentPosition, game.Session.CurrentLevel));
        Assert.Equal(3, game.Grid.Cells.Length);
        // A solved flag has a green corner and an unsolved one a red corner, so 1x0x1 gives green,
        // red, green.
        Assert.Equal([Color.Green, Color.Red, Color.Green], game.Grid.Cells.Select(c => c.Corner!.Color));
        // FlagPackage makes picture i 4 + i pixels wide, so widths 4, 5, 6 show that each cell got
        // its own picture, in order.
        Assert.Equal([4, 5, 6], game.Grid.Cells.Select(c => c.Icon!.Picture!.Width));
        Assert.Equal(1, Hits("/gate"));
        Assert.Equal("1x0x1", StoredFlags(game));
    }

    [Fact]
    public void Held_progress_that_does_not_fit_the_downloaded_level_gives_fresh_records_and_the_level_opens()
    {
        // Held as text until the package comes, but its third record has only two tool flags.
        using var cache = Cache(sandbox, log);
        using var game = new GameFixture(Options(server.Url("/files"), cache, flags: "1x0x00^"));

        TapFlags(game);
        RunUntil(game, () => Overlay(game) is null && game.Download.DownloadableContentRequests.Count == 0);
        var data = game.Session.Levels[Flags];
        Assert.Equal(ThreeFlags, data.Level!.Logos.Select(l => l.Name));
        // The whole record is dropped, not only its unreadable third part: the first flag, held as
        // solved, no longer counts either.
        Assert.Equal(0, data.DoneCount);
        Assert.Contains("progress of the downloaded level could not be read", game.ReadLog());
        game.Click(FlagsTile);
        Assert.Equal((Position.Level, Flags), (game.Session.CurrentPosition, game.Session.CurrentLevel));
        // A level with nothing solved is stored as 2, not as 0x0x0.
        Assert.Equal("2", StoredFlags(game));
    }

    [Fact]
    public void A_later_run_loads_the_cached_package_and_the_level_opens_by_itself()
    {
        // This run only fills the sandbox. Its game, then its cache, are disposed before the
        // second run opens the same folder.
        using (var first = Cache(sandbox, log))
        using (var game = new GameFixture(Options(server.Url("/files"), first, flags: "2")))
        {
            TapFlags(game);
            RunUntil(game, () => game.Session.Levels[Flags].Level is not null && Overlay(game) is null);
        }

        using var real = Cache(sandbox, log);
        var cache = new HeldCache(real) { Ready = true, HoldLoads = true };
        using var later = new GameFixture(Options(server.Url("/files"), cache, flags: "0x1"));
        Assert.Null(later.Session.Levels[Flags].Level);
        // The wrapper is ready only once the real cache is too, which can take a moment. A tap
        // before that would leave the routine waiting, and the text checked right after the tap
        // could not be relied on.
        Poll.Until(() => cache.IsReady);
        TapFlags(later);
        Assert.Equal("loading", Overlay(later)!.Text!.Text);
        var shown = RunUntil(later, () => Overlay(later)?.Text!.Text == "extracting resources");
        cache.HoldLoads = false;
        // Waits for the level itself, since a package from the cache opens its level without a
        // second tap.
        shown.AddRange(RunUntil(later, () => later.Session.CurrentPosition == Position.Level));

        Assert.Equal(["loading", "extracting resources"], shown.Select(s => s.Text).Distinct());
        Assert.All(shown, s => Assert.NotSame(Overlay(later)?.IconError, s.Icon));
        Assert.Equal(Flags, later.Session.CurrentLevel);
        Assert.Null(Overlay(later));
        Assert.True(later.IsShown("UI/Level"));
        Assert.False(later.IsShown("UI/Menu"));
        // The held text 0x1 has two records for three flags; the missing third counts as unsolved,
        // hence red, green, red.
        Assert.Equal([Color.Red, Color.Green, Color.Red], later.Grid.Cells.Select(c => c.Corner!.Color));
        // The one hit is from the first run; the later run took the package from the cache without
        // asking the server.
        Assert.Equal(1, Hits("/files"));
    }

    [Fact]
    public void With_the_server_down_the_overlay_shows_error_the_first_tap_clears_it_and_the_second_tries_again()
    {
        // Nothing listens on this port until ServerOnPort takes it near the end of the test, so
        // the first request is refused.
        int port = FreePort();
        using var real = Cache(sandbox, log);
        var cache = new HeldCache(real) { Ready = true, HoldRequests = true };
        using var game = new GameFixture(Options($"http://127.0.0.1:{port}/files", cache));

        TapFlags(game);
        // Refused at once, the request could end before a frame showed it under way.
        var shown = RunUntil(game, () => Overlay(game)?.Text!.Text == "download");
        cache.HoldRequests = false;
        shown.AddRange(RunUntil(game, () => Overlay(game)?.Text!.Text == "error"));
        var failed = Overlay(game)!;
        Assert.Same(failed.IconError, failed.Icon!.Picture);
        Assert.False(failed.ProgressBar!.GameObject.ActiveInHierarchy);
        Assert.Equal("download", shown[0].Text);
        Assert.Empty(game.Download.DownloadableContentRequests);
        Assert.Null(game.Session.Levels[Flags].Level);
        // With no level loaded, GetData gives back the held text unchanged.
        Assert.Equal("1x0x1", game.Session.Levels[Flags].GetData());
        Assert.Contains(log.Errors, e => e.Contains("cannot reach the server"));
        // The overlay stays until the next tap.
        game.Frames(30);
        Assert.Same(failed, Overlay(game));

        game.Click(FlagsTile);
        Assert.Null(Overlay(game));
        Assert.False(failed.GameObject.IsAlive);
        // The clearing tap must not start a new attempt, and the 10 frames after it would reveal a
        // delayed one.
        Assert.Empty(game.Download.DownloadableContentRequests);
        game.Frames(10);
        Assert.Null(Overlay(game));

        // The server is back on the same address.
        using var back = new ServerOnPort(port, FlagPackage(ThreeFlags));
        game.Click(FlagsTile);
        Assert.Equal("download", Overlay(game)!.Text!.Text);
        RunUntil(game, () => Overlay(game) is null);
        Assert.Equal(3, game.Session.Levels[Flags].Level!.Logos.Length);
        Assert.Equal((Position.Menu, "1x0x1"), (game.Session.CurrentPosition, StoredFlags(game)));
        sandbox.AssertClean();
    }

    [Fact]
    public void A_new_version_of_the_package_replaces_the_cached_one_and_is_downloaded_not_loaded()
    {
        // Version 1 has two flags and version 2 three, so the number of logos tells which package
        // a run has loaded.
        server.Files[PackagePath] = FlagPackage("France", "Japan");
        using (var first = Cache(sandbox, log))
        using (var game = new GameFixture(Options(server.Url("/files"), first, flags: "2")))
        {
            TapFlags(game);
            RunUntil(game, () => game.Session.Levels[Flags].Level is not null && Overlay(game) is null);
            Assert.Equal(2, game.Session.Levels[Flags].Level!.Logos.Length);
        }
        server.Files[PackagePath] = FlagPackage(ThreeFlags);

        using var cache = Cache(sandbox, log);
        // BeforeStart raises the content version to 2 and keeps the address, so the version alone
        // marks the cached package as out of date. The held text has two records, one for each
        // flag of version 1.
        var options = Options(server.Url("/files"), cache, flags: "1x1") with
        {
            BeforeStart = f => f.Download.DownloadableContent[0] = new DownloadableContent(f.Download.DownloadableContent[0].Url, 2),
        };
        using var later = new GameFixture(options);
        Assert.Equal(2, later.Download.DownloadableContent[0].Version);
        Assert.Equal(server.Url("/files/" + PackagePath), later.Download.DownloadableContent[0].Url);
        TapFlags(later);
        var shown = RunUntil(later, () => Overlay(later) is null);

        Assert.Equal("download", shown[0].Text);
        Assert.Equal(Position.Menu, later.Session.CurrentPosition);
        Assert.Equal(ThreeFlags, later.Session.Levels[Flags].Level!.Logos.Select(l => l.Name));
        Assert.Equal(2, Hits("/files"));
        // The file of version 1 must not remain beside the new one.
        Assert.Equal(["v2.zip"], sandbox.Packages());
        // The two old records keep their places and the added flag starts unsolved: 1x1 becomes
        // 1x1x0.
        Assert.Equal("1x1x0", StoredFlags(later));
        sandbox.AssertClean();
    }

    [Fact]
    public async Task The_shipped_flags_package_from_the_content_server_opens_with_every_flag()
    {
        // Port 0 has the system pick a free port, so the address is read from the host only after
        // StartAsync.
        await using var app = ContentServerHost.Build(new ContentServerOptions(Path.Combine(ShippedContent.Root, "content"), Port: 0), TextWriter.Null);
        await app.StartAsync();
        using var cache = Cache(sandbox, log);
        using var game = new GameFixture(Options(ContentServerHost.Address(app), cache, flags: "2"));
        // Read before the download, so the number of cells is checked against a count that does
        // not come from the package.
        int authored = game.Session.Levels[Flags].LogoCount;

        TapFlags(game);
        RunUntil(game, () => Overlay(game) is null, seconds: 30);
        game.Click(FlagsTile);

        Assert.Equal((Position.Level, Flags), (game.Session.CurrentPosition, game.Session.CurrentLevel));
        Assert.Equal(authored, game.Grid.Cells.Length);
        Assert.Equal("France", game.Grid.Cells[0].Logo!.Name);
        Assert.All(game.Grid.Cells, c => Assert.Equal((512, 384), (c.Icon!.Picture!.Width, c.Icon.Picture.Height)));
        Assert.Equal("0/" + authored, Tile(game).ProgressText!.Text);
    }

    [Fact]
    public void The_content_server_started_without_options_listens_where_the_game_looks_by_default()
    {
        // This local hides the server field: it holds parsed options, and no server is started
        // from them. Only the root is given, so host and port are the defaults.
        var server = ContentServerOptions.Parse(["--root", sandbox.Root], sandbox.Root, out string error);

        Assert.Equal("", error);
        Assert.Equal(AppFolders.DefaultContentServer, $"http://{server!.Host}:{server.Port}");
    }

    [Fact]
    public void Until_the_cache_is_ready_the_routine_waits_and_a_second_tap_is_ignored()
    {
        using var real = Cache(sandbox, log);
        // Ready stays false, so the game sees a cache that is still opening, whatever the real one
        // does.
        var cache = new HeldCache(real);
        using var game = new GameFixture(Options(server.Url("/files"), cache));

        TapFlags(game);
        // Gives a routine that did not wait for readiness enough frames to send its request, which
        // the hit count would then show.
        game.Frames(20);
        Assert.NotNull(Overlay(game));
        Assert.Equal(0, Hits("/files"));
        game.Click(FlagsTile);
        Assert.NotNull(Overlay(game));
        Assert.Equal([Flags], game.Download.DownloadableContentRequests);

        cache.Ready = true;
        RunUntil(game, () => Overlay(game) is null);
        Assert.Equal(1, Hits("/files"));
        Assert.NotNull(game.Session.Levels[Flags].Level);
    }

    [Fact]
    public void A_cached_level_that_finishes_loading_after_the_player_opened_another_level_does_not_pull_them_away()
    {
        using (var first = Cache(sandbox, log))
        using (var game = new GameFixture(Options(server.Url("/files"), first)))
        {
            TapFlags(game);
            RunUntil(game, () => game.Session.Levels[Flags].Level is not null && Overlay(game) is null);
        }
        using var real = Cache(sandbox, log);
        // Not ready yet, so the tap below leaves the flags waiting while the player opens another
        // level.
        var cache = new HeldCache(real);
        using var later = new GameFixture(Options(server.Url("/files"), cache));

        TapFlags(later);
        later.Click("UI/Menu/Pages/Page1/Tile7");
        Assert.Equal((Position.Level, 7), (later.Session.CurrentPosition, later.Session.CurrentLevel));
        cache.Ready = true;
        RunUntil(later, () => later.Session.Levels[Flags].Level is not null && Overlay(later) is null);
        // A few more frames, so that the checks below would catch a level change that came late.
        later.Frames(5);

        Assert.Equal((Position.Level, 7), (later.Session.CurrentPosition, later.Session.CurrentLevel));
        Assert.Empty(later.Download.DownloadableContentRequests);
        // Back on the menu the flags open at once, with nothing more to load.
        later.Press(Key.Escape);
        later.Click(FlagsTile);
        Assert.Equal((Position.Level, Flags), (later.Session.CurrentPosition, later.Session.CurrentLevel));
        Assert.Null(Overlay(later));
    }

    [Fact]
    public void Where_nothing_can_be_downloaded_the_overlay_shows_error_and_the_progress_stays_held()
    {
        using var game = new GameFixture(Options(server.Url("/files"), cache: null));

        TapFlags(game);

        // No frames are awaited here: without a cache the error already stands when the tap
        // returns.
        Assert.Equal("error", Overlay(game)!.Text!.Text);
        Assert.Empty(game.Download.DownloadableContentRequests);
        Assert.Contains("no download cache", game.ReadLog());
        Assert.Equal("1x0x1", StoredFlags(game));
        game.Click(FlagsTile);
        Assert.Null(Overlay(game));
    }

    /// <summary>
    /// Binding to port 0 makes the system assign a free port, which can be read only after Start.
    /// The listener is then stopped, so connections to that port are refused.
    /// </summary>
    private static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    /// <summary>A fault server started on a given port, serving the package, for as long as it is held.</summary>
    private sealed class ServerOnPort : IDisposable
    {
        private readonly FaultServer server;

        /// <summary>
        /// A constructor cannot await, so it blocks until the server has started; the package is
        /// added before the test taps again.
        /// </summary>
        public ServerOnPort(int port, byte[] package)
        {
            server = FaultServer.StartAsync(port).GetAwaiter().GetResult();
            server.Files[PackagePath] = package;
        }

        /// <summary>
        /// Blocks until the server has stopped. AsTask is needed because a blocking wait on an
        /// unfinished ValueTask is not supported.
        /// </summary>
        public void Dispose() => server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>
    /// The real cache, reported not ready until the test says so (a cache folder that is slow to open); while
    /// <see cref="HoldRequests"/> or <see cref="HoldLoads"/> is set, its requests or the level loads of the packages it
    /// hands out do not finish, however quick they are, so a test sees the frames of a state the game may otherwise
    /// pass through between two frames.
    /// </summary>
    private sealed class HeldCache(DownloadCache cache) : IDownloadCache
    {
        /// <summary>
        /// Starts false, so a test that wants a usable cache at once has to set it.
        /// </summary>
        public bool Ready { get; set; }

        public bool HoldRequests { get; set; }

        public bool HoldLoads { get; set; }

        /// <summary>
        /// Both must hold, so setting Ready cannot make the game use the real cache before that has
        /// opened.
        /// </summary>
        public bool IsReady => Ready && cache.IsReady;

        public bool IsCached(string url, int version) => cache.IsCached(url, version);

        /// <summary>
        /// The request gets the holder itself, not a copy of its flags, so clearing a flag later
        /// also frees requests already handed out.
        /// </summary>
        public IDownloadRequest Request(string url, int version) => new HeldRequest(cache.Request(url, version), this);

        public void Evict(string url, int version, string reason) => cache.Evict(url, version, reason);
    }

    /// <summary>
    /// Holds back only the report that the request is done. Progress and Error pass straight
    /// through, so they may already show the outcome while IsDone is false.
    /// </summary>
    private sealed class HeldRequest(IDownloadRequest request, HeldCache holder) : IDownloadRequest
    {
        private HeldPackage? package;

        public bool IsDone => request.IsDone && !holder.HoldRequests;

        public float Progress => request.Progress;

        public string Error => request.Error;

        /// <summary>
        /// Null until the real request has a package. The wrapper is then made once and kept, so
        /// repeated reads give the same object.
        /// </summary>
        public IAssetPackage? Package => request.Package is { } opened ? package ??= new HeldPackage(opened, holder) : null;

        public void Dispose() => request.Dispose();
    }

    private sealed class HeldPackage(IAssetPackage package, HeldCache holder) : IAssetPackage
    {
        public IAssetLoad LoadAssetAsync(string name, string type, Func<string, IReadOnlyList<string>> picturePaths) =>
            new HeldLoad(package.LoadAssetAsync(name, type, picturePaths), holder);

        /// <summary>
        /// Passes through to the real package, so disposing the wrapper is enough to release it.
        /// </summary>
        public void Dispose() => package.Dispose();
    }

    /// <summary>
    /// Asset and Error may be set while IsDone is still false, so HoldLoads delays only a caller
    /// that goes by IsDone.
    /// </summary>
    private sealed class HeldLoad(IAssetLoad load, HeldCache holder) : IAssetLoad
    {
        public bool IsDone => load.IsDone && !holder.HoldLoads;

        public PackageAsset? Asset => load.Asset;

        public string Error => load.Error;
    }
}
