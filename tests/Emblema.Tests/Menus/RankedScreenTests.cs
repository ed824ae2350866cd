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

    private WebApplication app = null!;
    private string address = "";

    public async Task InitializeAsync() => (app, address) = await StandInServer.StartAsync(routes =>
    {
        routes.MapGet("/healthz", () => "ok");
        routes.MapGet("/v1/leaderboard", () => Results.Text(
            """{"ranked":1,"players":[{"rank":1,"name":"Grace","tag":"abcdef","rating":1834.4,"provisional":false,"me":false}]}""",
            "application/json"));
    });

    public async Task DisposeAsync() => await app.DisposeAsync();

    // Frames until the condition holds: the requests run on other threads, in real time.
    private static void Until(GameFixture game, Func<bool> condition, string what)
    {
        Assert.True(SpinWait.SpinUntil(() =>
        {
            game.Frame();
            return condition();
        }, TimeSpan.FromSeconds(10)), what);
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
    public void Without_a_ranked_server_the_page_is_as_it_always_was()
    {
        using var game = new GameFixture();
        var language = game.Session.Settings.Language;
        game.Frames(30);
        Assert.Equal(language.ServerNone, game.Text(Status));
        Assert.Equal(language.MenuRankedInfo, game.Text(Secondary));
        game.Session.Navigation.SelectLevel(LevelIndex.Ranked);
        game.Frames(30);
        Assert.Equal(language.MenuRankedEmpty, game.Text("UI/Level/Empty/Text"));
        Assert.False(game.IsShown(Lobby));
    }
}
