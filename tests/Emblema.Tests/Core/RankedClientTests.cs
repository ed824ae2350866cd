/*
 * Runs RankedClient against a small local web server and judges it by its results, its player file
 * and the requests the server saw. xUnit makes a new instance for each test, so the server, the
 * folder and the request list start afresh. A test sets the round body, then asks for a round; a
 * client without a player first has one made and stored, then sends its id and secret with the
 * round request. Opening a second client on the same player file stands for the next start of the
 * game.
 */
using System.Collections.Concurrent;
using Emblema.Core;
using Emblema.Tests.Support;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Emblema.Tests.Core;

/// <summary>
/// The game's side of the ranked protocol against a real HTTP server on 127.0.0.1 that answers as the test says:
/// the player's credentials kept for its owner alone, and a wrong, hostile or silent server refused as offline.
/// </summary>
public sealed class RankedClientTests : IAsyncLifetime, IDisposable
{
    /// <summary>
    /// Serves as the player's id and also as the round id in the answers built by Round.
    /// </summary>
    private const string Id = "0123456789abcdef0123456789abcdef";
    private const string Secret = "s3cr3t-s3cr3t-s3cr3t-s3cr3t";

    private readonly string folder = Directory.CreateTempSubdirectory("emblema-ranked-client-").FullName;
    /// <summary>
    /// Filled by the server while it handles requests and read by the test, hence a concurrent
    /// queue.
    /// </summary>
    private readonly ConcurrentQueue<string> seen = new();
    private WebApplication app = null!;
    private string address = "";

    // What POST /v1/rounds answers; a test sets it before it asks.
    private string round = "";

    /// <summary>
    /// The data folder is not created by the set-up, so a client that stores a player has to create
    /// it.
    /// </summary>
    private string PlayerFile => Path.Combine(folder, "data", AppFolders.RankedPlayerFileName);

    public async Task InitializeAsync() => (app, address) = await StandInServer.StartAsync(routes =>
    {
        routes.Use(async (context, next) =>
        {
            // Sits ahead of the routes, so a request to an unknown path is noted as well. Without
            // an Authorization header the entry ends in a space, which the expected strings below
            // include.
            seen.Enqueue($"{context.Request.Method} {context.Request.Path} {context.Request.Headers.Authorization}");
            await next(context);
        });
        routes.MapPost("/v1/players", () => Results.Text($$"""{"id":"{{Id}}","secret":"{{Secret}}"}""", "application/json", statusCode: 201));
        // The field is read at each request, so a test can set the body after the server has
        // started.
        routes.MapPost("/v1/rounds", () => Results.Text(round, "application/json", statusCode: 201));
        routes.MapGet("/healthz", () => "ok");
        // Its first answer comes later than a health check waits, as a server still starting up answers.
        routes.MapGet("/slow/healthz", async () =>
        {
            // Only the first check is held back, for four seconds; later ones are answered at
            // once. The increment is atomic because a retry can arrive while the first request is
            // still waiting.
            if (Interlocked.Increment(ref slowChecks) == 1)
                await Task.Delay(TimeSpan.FromSeconds(4));
            return "ok";
        });
    });

    private int slowChecks;

    /// <summary>
    /// xUnit awaits this before it calls Dispose, so the server is down before the folder is
    /// deleted.
    /// </summary>
    public async Task DisposeAsync() => await app.DisposeAsync();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The three dollar signs make only triple braces insert a value, so the JSON's own single and
    /// double braces can stand as they are.
    /// </summary>
    private static string Round(int length, string picture, string fixedCharacters = "[]") =>
        $$$"""{"round":"{{{Id}}}","logos":10,"timeLimit":30,"logo":{"position":0,"picture":"{{{picture}}}","length":{{{length}}},"fixed":{{{fixedCharacters}}},"seconds":30}}""";

    [Fact]
    public async Task The_first_round_makes_the_player_and_keeps_its_secret_for_its_owner_alone()
    {
        // Seven slots are numbered 0 to 6, so the fixed space at index 4 is within the answer.
        round = Round(7, "ranked/0123abcd.png", """[{"index":4,"character":" "}]""");
        using (var client = new RankedClient(address, PlayerFile))
        {
            Assert.True(client.IsConfigured);
            Assert.False(client.HasPlayer);
            // Asking for the player neither makes one nor contacts the server; the request list
            // checked below starts with the round's own two requests.
            Assert.Null(await client.PlayerAsync());
            var started = await client.StartRoundAsync();
            Assert.Equal(7, started.First.Length);
            Assert.Equal([(4, ' ')], started.First.Fixed);
            Assert.True(client.HasPlayer);
        }
        // The file starts with its format version, 2, followed by a line per player: the server's
        // address, a space, then id and secret joined by a dot.
        Assert.Equal(["2", $"{address} {Id}.{Secret}"], File.ReadAllLines(PlayerFile));
        // Read and write for the owner and nothing for anyone else. Windows has no such mode, and
        // asking for it there throws.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(PlayerFile));
        // The order matters: the player is made first, without credentials, and only then can the
        // round request carry them.
        Assert.Equal(["POST /v1/players ", "POST /v1/rounds Bearer " + Id + "." + Secret], seen.ToArray());

        // The next start of the game speaks as the same player and makes no other.
        using var again = new RankedClient(address, PlayerFile);
        // True before any request, so the player came from the file.
        Assert.True(again.HasPlayer);
        await again.StartRoundAsync();
        Assert.Equal(1, seen.Count(s => s.StartsWith("POST /v1/players", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_player_is_sent_only_to_the_server_that_made_it()
    {
        round = Round(4, "ranked/0123abcd.png");
        using (var first = new RankedClient(address, PlayerFile))
            await first.StartRoundAsync();

        // Another server, as a game started with another --ranked-server: it never sees the first one's secret.
        var elsewhere = new ConcurrentQueue<string>();
        var (other, otherAddress) = await StandInServer.StartAsync(routes =>
        {
            routes.Use(async (context, next) =>
            {
                elsewhere.Enqueue($"{context.Request.Method} {context.Request.Path} {context.Request.Headers.Authorization}");
                await next(context);
            });
            routes.MapPost("/v1/players", () => Results.Text("""{"id":"fedcba9876543210fedcba9876543210","secret":"another-secret-another-secret"}""",
                "application/json", statusCode: 201));
            routes.MapPost("/v1/rounds", () => Results.Text(Round(4, "ranked/0123abcd.png"), "application/json", statusCode: 201));
        });
        await using (other)
        {
            // The same player file with another address, here with a slash at its end, which must
            // not upset the request paths.
            using var second = new RankedClient(otherAddress + "/", PlayerFile);
            // The file does hold a player by now, but one bound to the first server's address.
            Assert.False(second.HasPlayer);
            await second.StartRoundAsync();
            Assert.Equal(["POST /v1/players ", "POST /v1/rounds Bearer fedcba9876543210fedcba9876543210.another-secret-another-secret"], elsewhere.ToArray());
        }
        Assert.DoesNotContain(elsewhere, s => s.Contains(Secret, StringComparison.Ordinal));

        // Both players are kept; the first server's is still its own, whatever case its address is written in.
        using var back = new RankedClient(address.ToUpperInvariant(), PlayerFile);
        Assert.True(back.HasPlayer);
        await back.StartRoundAsync();
        // The last request carries the first player's credentials, so the upper-case address was
        // matched to the stored one and no new player was made.
        Assert.Equal("POST /v1/rounds Bearer " + Id + "." + Secret, seen.Last());
        // One version line and one line for each of the two servers.
        Assert.Equal(3, File.ReadAllLines(PlayerFile).Length);
    }

    [Fact]
    public async Task A_player_file_of_the_first_version_is_the_player_of_the_server_it_is_read_for()
    {
        // Nothing has made the folder yet, as no client has stored a player in this test.
        Directory.CreateDirectory(Path.GetDirectoryName(PlayerFile)!);
        // Version 1 has no address beside the credentials, so they are taken to belong to
        // whichever server the client is opened for.
        File.WriteAllLines(PlayerFile, ["1", $"{Id}.{Secret}"]);
        round = Round(4, "ranked/0123abcd.png");
        using var client = new RankedClient(address, PlayerFile);
        Assert.True(client.HasPlayer);
        await client.StartRoundAsync();
        Assert.Equal(["POST /v1/rounds Bearer " + Id + "." + Secret], seen.ToArray());
    }

    /// <summary>
    /// The server sends these with status 201, so the refusal has to come from checking the body.
    /// In the third case three slots allow the indexes 0 to 2, and 9 lies outside.
    /// </summary>
    public static TheoryData<string, string> HostileRounds => new()
    {
        { "more slots than any answer", Round(5000, "ranked/0123abcd.png") },
        { "no slot at all", Round(0, "ranked/0123abcd.png") },
        { "a fixed character past the end", Round(3, "ranked/0123abcd.png", """[{"index":9,"character":"-"}]""") },
        { "not JSON", "<html>gateway</html>" },
        { "a member missing", """{"round":"x"}""" },
    };

    [Theory]
    [MemberData(nameof(HostileRounds))]
    public async Task A_round_the_game_cannot_show_is_refused_as_offline(string why, string body)
    {
        round = body;
        using var client = new RankedClient(address, PlayerFile);
        // Making the player succeeds before this, so it is the round's answer that is refused.
        var refused = await Assert.ThrowsAsync<RankedException>(client.StartRoundAsync);
        Assert.True(refused.Offline, why);
    }

    /// <summary>
    /// Covers climbing out of the folder, climbing out after a proper ranked/ start, a full address
    /// on another host, and a query behind an otherwise good name.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("ranked/../../secret.png")]
    [InlineData("https://elsewhere.example/ranked/0123abcd.png")]
    [InlineData("ranked/0123abcd.png?x=1")]
    public async Task A_picture_outside_the_ranked_folder_is_never_fetched(string picture)
    {
        using var client = new RankedClient(address, PlayerFile);
        await Assert.ThrowsAsync<RankedException>(() => client.PictureAsync(address, picture));
        // The refusal comes before any request to this server, even the one that would make a
        // player.
        Assert.Empty(seen);
    }

    [Fact]
    public async Task A_health_check_that_runs_out_of_time_once_is_tried_again()
    {
        // The extra path segment leads the health check to the slow route.
        using var client = new RankedClient(address + "/slow", PlayerFile);
        Assert.True(await client.CheckAsync());
        // Two checks mean the one that timed out and a single retry; the first is counted although
        // its answer came too late.
        Assert.Equal(2, slowChecks);
    }

    [Fact]
    public async Task A_server_that_is_not_there_is_offline_and_no_server_at_all_is_not_configured()
    {
        // The address stays well formed but nothing listens there any more, so connecting fails.
        await app.StopAsync();
        using var gone = new RankedClient(address, PlayerFile);
        Assert.False(await gone.CheckAsync());
        Assert.True((await Assert.ThrowsAsync<RankedException>(gone.StartRoundAsync)).Offline);
        // The player could not be made, so no file may be left behind.
        Assert.False(File.Exists(PlayerFile));

        using var none = new RankedClient("", PlayerFile);
        Assert.False(none.IsConfigured);
        // With no address the check simply answers false; it does not throw.
        Assert.False(await none.CheckAsync());
    }
}
