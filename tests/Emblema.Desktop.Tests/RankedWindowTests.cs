using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Emblema.Tests.Desktop;

/// <summary>
/// Ranked play in the real window against the real ranked server (its own process on a SQLite file, beside the
/// content server that serves the pictures): a whole round typed on the keyboard, the rating on the ranked page's
/// top bar and the player on the leaderboard; then, with the server stopped, the offline state and single-player.
/// Run again against the native build, which ./play starts.
/// </summary>
[Trait("Build", "Native")]
public sealed class RankedWindowTests(XDisplay display) : IClassFixture<XDisplay>, IDisposable
{
    private const string Tile = "Root/UI/Menu/Pages/Page2/Tile0";
    private const string Status = "Root/UI/Menu/Network/Text";
    private const string Lobby = "Root/UI/Ranked/Lobby";
    private const string Play = Lobby + "/Standing/Play";
    private const string Progress = "Root/UI/Logo/Ranked/Progress";
    private const string Verdict = "Root/UI/Logo/Ranked/Verdict";
    private const string Counter = "Root/UI/Global/Bar/Counter/Value";
    private const int Solved = 7;

    private readonly string data = DownloadedLevelWindowTests.SeededData();
    private readonly string database = Path.Combine(Path.GetTempPath(), "emblema-ranked-window-" + Guid.NewGuid().ToString("N") + ".db");

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
        SqliteConnection.ClearAllPools();
        foreach (var file in new[] { database, database + "-wal", database + "-shm" })
            File.Delete(file);
    }

    [Fact]
    public void A_whole_round_is_played_rated_and_shown_and_without_the_server_the_game_plays_offline()
    {
        int rankedPort;
        using (var content = ServerProcess.StartContent())
        using (var ranked = ServerProcess.StartRanked(database))
        {
            rankedPort = new Uri(ranked.Address).Port;
            using var game = RunningGame.Start(display, ["--content-server", content.Address, "--ranked-server", ranked.Address], dataFolder: data);
            game.WaitForText(Status, "Online");
            ToRankedPage(game);
            Assert.Equal("Rated rounds · ten logos against the clock", game.Find(Tile + "/Secondary").Text);
            // The keyboard alone opens the level and starts a round (the tile is tapped below, offline): the focus
            // comes to the tile, then the lobby opens with it on Play.
            game.Key("Down");
            game.WaitForTree(t => t.Any(o => o.Path == Tile && o.Focused), "the focus on the ranked tile");
            game.Key("Return");
            game.WaitForText(Play + "/Label", "Play a round");
            Assert.False(File.Exists(Path.Combine(data, "ranked-player.txt")), "a player was made before the first round");
            game.WaitForTree(t => t.Any(o => o.Path == Play && o.Focused), "the focus on Play");
            game.Key("Return");

            for (int position = 0; position < 10; position++)
            {
                game.WaitForText(Progress, $"{position + 1} / 10");
                if (position == 0)
                {
                    // The back key asks first: a round left costs rating. Asked again, it keeps playing.
                    game.Key("Escape");
                    // The focus waits on "keep playing", so Enter does not give the round away.
                    game.WaitForTree(t => t.Any(o => o.Path == "Root/UI/Logo/Ranked/Leave/Card/No" && o.Focused), "the question");
                    game.Key("Escape");
                    game.WaitForTree(t => !t.Any(o => o.Path.StartsWith("Root/UI/Logo/Ranked/Leave", StringComparison.Ordinal)), "the question to close");
                    Assert.Contains(game.Tree(), o => o.Path == "Root/UI/Logo/Ranked/Countdown" && int.Parse(o.Text, CultureInfo.InvariantCulture) is > 0 and <= 30);
                }
                string answer = ShownAnswer();
                bool right = position < Solved;
                // The letters only: the slots hold the spaces and the rest already.
                string letters = new(answer.Where(char.IsAsciiLetter).ToArray());
                game.Type(right ? letters.ToLowerInvariant() : new string('q', letters.Length), delay: 60);
                var verdict = game.WaitFor(() => game.Find(Verdict), v => v.Text.Length > 0, "the verdict");
                Assert.Equal(right ? "Right!" : $"Wrong: it was {answer}", verdict.Text);
            }

            var lobby = game.WaitForTree(t => t.Any(o => o.Path == Lobby + "/Standing/Result" && o.Text.Length > 0)
                && t.Any(o => o.Path == Lobby + "/Standing/Rating" && o.Text.StartsWith("Rating ", StringComparison.Ordinal)), "the result");
            Assert.StartsWith($"{Solved} of 10 solved Rating 1500 to ", lobby.Single(o => o.Path == Lobby + "/Standing/Result").Text);
            var rating = lobby.Single(o => o.Path == Lobby + "/Standing/Rating");
            int value = int.Parse(rating.Text["Rating ".Length..], CultureInfo.InvariantCulture);
            Assert.Equal(Math.Round(StoredRating()), value);
            Assert.Equal("Play again", game.Find(Play + "/Label").Text);
            // The player stands on the board, marked as this game's, under the name the server knows it by: first the
            // one made from its id, then the one it types. A name another rule refuses says why and keeps the editor.
            // "SERVER ID.SECRET": the player is kept for the server that made it.
            string kept = File.ReadAllLines(Path.Combine(data, "ranked-player.txt"))[1];
            Assert.StartsWith(ranked.Address.TrimEnd('/') + " ", kept, StringComparison.Ordinal);
            string id = kept.Split(' ')[1][..6];
            game.WaitForTree(t => t.Any(o => o.Path.StartsWith(Lobby + "/Board/Around/Line", StringComparison.Ordinal) && o.Text.Contains($"Player {id} (You)", StringComparison.Ordinal)),
                "the player around itself");
            game.Click(Lobby + "/Standing/Name");
            game.WaitForTree(t => t.Any(o => o.Path == Lobby + "/NameEdit/Card/Field"), "the name editor");
            game.Type("Al");
            game.Key("Return");
            game.WaitForTree(t => t.Any(o => o.Path == Lobby + "/NameEdit/Card/Hint" && o.Text.Contains("3 to 20", StringComparison.Ordinal)
                && o.Text.StartsWith("a name", StringComparison.Ordinal)), "the server's reason");
            game.Type("ice Tester");
            game.Key("Return");
            game.WaitForTree(t => t.Any(o => o.Path.StartsWith(Lobby + "/Board/Around/Line", StringComparison.Ordinal) && o.Text.Contains("Alice Tester (You)", StringComparison.Ordinal))
                && !t.Any(o => o.Path.StartsWith(Lobby + "/NameEdit", StringComparison.Ordinal)), "the player under its name");
            Assert.Equal("Alice Tester", game.Find(Lobby + "/Standing/Name/Label").Text);

            game.Key("Escape");
            game.WaitForTree(t => t.Any(o => o.Path == Tile), "the menu");
            game.WaitForText(Counter, value.ToString(CultureInfo.InvariantCulture));
            Assert.Equal(0, game.Quit());
            Assert.DoesNotContain(" error ", game.Log);
        }
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(data, "ranked-player.txt")));

        // The server is gone: the ranked page is offline as it always was, and the levels play as ever.
        using (var offline = RunningGame.Start(display, ["--ranked-server", $"http://127.0.0.1:{rankedPort}"], dataFolder: data))
        {
            offline.WaitForText(Status, "Offline mode");
            ToRankedPage(offline);
            Assert.Equal("Online play · needs a server", offline.Find(Tile + "/Secondary").Text);
            offline.WaitForText(Counter, "Unranked");
            offline.Tap(Tile);
            offline.WaitForTree(t => t.Any(o => o.Path == "Root/UI/Level/Empty/Text" && o.Text.StartsWith("The ranked server does not answer", StringComparison.Ordinal)),
                "the offline notice");
            Assert.DoesNotContain(offline.Tree(), o => o.Path.StartsWith(Lobby, StringComparison.Ordinal));
            offline.Key("Escape");
            const string first = "Root/UI/Menu/Pages/Page0/Tile1";
            // Back on the menu and at rest first: a Page Up that comes with the Escape is the ranked level's.
            offline.WaitForTree(t => !t.Any(o => o.Path.StartsWith("Root/UI/Level/", StringComparison.Ordinal)), "back on the menu");
            offline.WaitForStill(first);
            offline.Key("Prior");
            offline.WaitFor(() => offline.Find(first), t => t.Rect.X > -540 && t.Rect.X < 0, "the second page in view");
            offline.Key("Prior");
            offline.WaitFor(() => offline.Find(first), t => t.Rect.X > 0, "the first page in view");
            offline.Tap(first);
            offline.WaitForTree(t => t.Any(o => o.Path == "Root/UI/Level/Scroll/Content/LogoCell"), "the first level's grid");
            offline.Tap("Root/UI/Level/Scroll/Content/LogoCell");
            var answer = offline.WaitForTree(t => t.Any(o => o.Path == "Root/UI/Logo/Chars/Slot"), "a logo of the first level");
            Assert.DoesNotContain(answer, o => o.Path.StartsWith("Root/UI/Logo/Ranked", StringComparison.Ordinal));
            Assert.Equal(0, offline.Quit());
        }
    }

    private static void ToRankedPage(RunningGame game)
    {
        // Page Down, one page at a time: a page turn is taken once the last one has come to rest.
        game.Key("Next");
        game.WaitFor(() => game.Find(Tile), t => t.Rect.X > 540 && t.Rect.X + t.Rect.Width < 1080, "the second page in view");
        game.Key("Next");
        game.WaitFor(() => game.Find(Tile), t => t.Rect.X > 0 && t.Rect.X + t.Rect.Width < 540, "the ranked tile in view");
    }

    // The answer to the logo the server shows now, read from its database as only the server can.
    private string ShownAnswer()
    {
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            SELECT l.answer FROM rounds r JOIN round_logos p ON p.round_id = r.id AND p.position = r.position JOIN logos l ON l.id = p.logo_id
            WHERE r.state = 0
            """;
        return (string)command.ExecuteScalar()!;
    }

    private double StoredRating()
    {
        using var connection = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT rating FROM players";
        return (double)command.ExecuteScalar()!;
    }
}
