using Emblema.Core;
using Emblema.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Emblema.Tests.Menus;

/// <summary>
/// The ranked page of the real scene on the headless host, against a real HTTP server on 127.0.0.1 standing in for
/// the ranked server: online when it answers, the lobby on the ranked level; offline again when it stops, with the
/// level's notice saying why; and without a configured server, the page as it always was.
/// </summary>
public sealed class RankedScreenTests : IAsyncLifetime
{
    private const string Status = "UI/Menu/Network/Text";
    private const string Secondary = "UI/Menu/Pages/Page2/Tile0/Secondary";
    private const string Lobby = "UI/Ranked/Lobby";
    private const string Id = "0123456789abcdef0123456789abcdef";

    private const string Grace = """{"rank":1,"name":"Grace","tag":"abcdef","rating":1834.4,"provisional":false,"me":false}""";

    private WebApplication app = null!;
    private string address = "";

    // How long the health check takes to answer; a test may change it before the game starts.
    private TimeSpan healthDelay = TimeSpan.Zero;

    // What GET /v1/leaderboard answers; a test may change it before it asks.
    private string board = $$"""{"ranked":1,"players":[{{Grace}}]}""";

    public async Task InitializeAsync() => (app, address) = await StandInServer.StartAsync(routes =>
    {
        routes.MapGet("/healthz", async () =>
        {
            await Task.Delay(healthDelay);
            return "ok";
        });
        routes.MapGet("/v1/leaderboard", () => Results.Text(board, "application/json"));
        // A player ranked 500th, as a server with tens of thousands of ranked players has it.
        routes.MapGet("/v1/players/me", () => Results.Text(
            $$"""{"id":"{{Id}}","name":"Ada","rating":1702.6,"deviation":80,"provisional":false,"rank":500,"rounds":12}""", "application/json"));
        routes.MapGet("/v1/leaderboard/me", () => Results.Text(
            """{"rank":500,"provisional":false,"players":[{"rank":500,"name":"Ada","tag":"012345","rating":1702.6,"provisional":false,"me":true}]}""",
            "application/json"));
    });

    public async Task DisposeAsync() => await app.DisposeAsync();

    // Frames until the condition holds: the requests run on other threads, in real time, so the bound is generous
    // (a busy machine); a game that never gets there still fails.
    private static void Until(GameFixture game, Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Frame();
            return condition();
        }, TimeSpan.FromSeconds(30)), what);
    }

    [Fact]
    public async Task Online_the_ranked_level_shows_the_lobby_and_offline_it_says_why()
    {
        using var game = new GameFixture(new GameOptions { RankedServer = address });
        var language = game.Session.Settings.Language;
        Until(game, () => game.Text(Status) == language.ServerOnline, "the status line online");
        Assert.Equal(language.MenuRankedOnline, game.Text(Secondary));

        game.Session.Navigation.SelectLevel(LevelIndex.Ranked);
        Until(game, () => game.IsShown(Lobby) && game.Text(Lobby + "/Board/Top/Line1").Contains("Grace", StringComparison.Ordinal), "the lobby");
        Assert.Equal("1. Grace  1834", game.Text(Lobby + "/Board/Top/Line1"));
        Assert.Equal(language.RankedUnrated, game.Text(Lobby + "/Standing/Rating"));
        // No player yet: the column of its place says how to get one; the best players need no note.
        Assert.Equal(language.RankedAroundEmpty, game.Text(Lobby + "/Board/Around/Empty"));
        Assert.Equal("", game.Text(Lobby + "/Board/Top/Empty"));
        Assert.False(game.IsShown("UI/Level/Empty"));
        Assert.False(File.Exists(Path.Combine(game.DataFolder, AppFolders.RankedPlayerFileName)));

        await app.StopAsync();
        game.Session.Navigation.NavigateDown();
        game.Session.Navigation.SelectLevel(LevelIndex.Ranked);
        Until(game, () => game.IsShown("UI/Level/Empty") && !game.IsShown(Lobby), "the offline notice");
        Assert.Equal(language.RankedOffline, game.Text("UI/Level/Empty/Text"));
        Assert.Equal(language.ServerNone, game.Text(Status));
    }

    [Fact]
    public void A_kept_player_sees_its_rank_among_every_ranked_player_and_an_empty_board_says_so()
    {
        string data = Directory.CreateTempSubdirectory("emblema-ranked-screen-").FullName;
        try
        {
            File.WriteAllLines(Path.Combine(data, AppFolders.RankedPlayerFileName), ["2", $"{address} {Id}.kept-secret-kept-secret-kept"]);
            board = """{"ranked":48213,"players":[]}""";
            using var game = new GameFixture(new GameOptions { RankedServer = address, DataFolder = data });
            var language = game.Session.Settings.Language;
            game.Session.Navigation.SelectLevel(LevelIndex.Ranked);
            Until(game, () => game.IsShown(Lobby) && game.Text(Lobby + "/Standing/Rating") == "Rating 1703", "the player's standing");
            // The rank is counted among all the server's ranked players, not the few lines the board shows.
            Assert.Equal("Rank 500 of 48213", game.Text(Lobby + "/Standing/Rank"));
            Assert.Equal(language.RankedTopEmpty, game.Text(Lobby + "/Board/Top/Empty"));
            Assert.Equal("", game.Text(Lobby + "/Board/Around/Empty"));
            Assert.Equal("<b>500. Ada (You)  1703</b>", game.Text(Lobby + "/Board/Around/Line1"));
            Assert.Equal(1703, game.Bar.CurrentRating);
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    [Fact]
    public void While_the_server_is_asked_the_scene_never_comes_to_rest()
    {
        // Slower than the frames the menu needs to settle: with nothing moving, only the question keeps it going.
        healthDelay = TimeSpan.FromSeconds(1);
        using var game = new GameFixture(new GameOptions { RankedServer = address });
        var language = game.Session.Settings.Language;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (game.Text(Status) != language.ServerOnline)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the status line online");
            game.Frame();
            Assert.False(game.Engine.IsStill && game.Text(Status) != language.ServerOnline, "a still frame with the server's answer on its way");
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void Without_a_ranked_server_the_page_is_as_it_always_was()
    {
        using var game = new GameFixture();
        var language = game.Session.Settings.Language;
        game.Frames(30);
        Assert.Equal(language.ServerNone, game.Text(Status));
        Assert.Equal(language.MenuRankedInfo, game.Text(Secondary));
        // Its page's top bar: "Unranked" where the coins were.
        game.Menu.Pages!.GoTo(2, animate: false);
        game.FramesUntil(() => game.Bar.Parts.PointsText.Text == "Unranked");
        Assert.False(game.Bar.IsMoney);
        game.Session.Navigation.SelectLevel(LevelIndex.Ranked);
        game.Frames(30);
        Assert.Equal(language.MenuRankedEmpty, game.Text("UI/Level/Empty/Text"));
        Assert.False(game.IsShown(Lobby));
    }
}
