/*
 * Checks the leaderboard over HTTP against a count made in the test itself, on both database
 * engines. SeedAsync writes sixty players straight into the tables; then a player joins through
 * the API, plays a round with PlayRoundAsync, and its rank, the top list and the lines around it
 * are compared with the seeded list. The seeding has to fill rating_counts as well as players,
 * since the last assertion compares the two tables.
 */
using System.Net;
using System.Text.Json;
using Emblema.RankedServer.Storage;
using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

public sealed class LeaderboardTests
{
    // Ranked quickly, so a test reaches a ranked player in a round or two.
    private static readonly RankedServerOptions QuickRanking = new()
    {
        Port = 0,
        Rules = TestServer.Rules with { ProvisionalDeviation = 300 },
    };

    [Theory]
    [InlineData(TestDatabase.Sqlite)]
    [InlineData(TestDatabase.Postgres)]
    public async Task The_top_and_the_players_around_me_agree_with_a_count_of_better_players(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await TestServer.StartAsync(database, options: QuickRanking);
        // Ranked players on both sides of a newcomer's rating, ties included, and provisional ones that never rank.
        var seeded = new List<(string Id, double Rating, bool Ranked)>();
        // Ratings run from 1200 to 1794.5 in steps of 20.5, and players i and i + 30 share one.
        // Multiples of 7 are provisional, which makes 9 of them and leaves 51 ranked. The id is
        // the index as 32 hex digits.
        for (int i = 0; i < 60; i++)
            seeded.Add(($"{i:x32}", 1200 + (i % 30) * 20.5, i % 7 != 0));
        await SeedAsync(server.Database, seeded);

        using var alice = server.Client();
        string aliceId = await alice.JoinAsync();
        Assert.Equal(HttpStatusCode.OK, (await alice.SendAsync(HttpMethod.Put, "/v1/players/me/name", """{"name":"Alice"}""")).Status);
        // One round has to be enough to leave the provisional state, which is what the raised
        // limit in QuickRanking is for.
        await PlayRoundAsync(alice, solved: 3);
        var me = await alice.MeAsync();
        Assert.False(me.GetProperty("provisional").GetBoolean());
        double rating = me.GetProperty("rating").GetDouble();
        // The order the server must agree with: a higher rating is better, and between equal
        // ratings the larger id, compared ordinally. Ties are thus always decided, and the rank is
        // this count plus one.
        long better = seeded.Count(p => p.Ranked && (p.Rating > rating || (p.Rating == rating && string.CompareOrdinal(p.Id, aliceId) > 0)));
        Assert.Equal(better + 1, me.GetProperty("rank").GetInt64());

        var (status, top) = await alice.SendAsync(HttpMethod.Get, "/v1/leaderboard?top=10");
        Assert.Equal(HttpStatusCode.OK, status);
        // The 51 ranked players of the seeding and Alice: 52.
        Assert.Equal(seeded.Count(p => p.Ranked) + 1, top.GetProperty("ranked").GetInt64());
        var entries = top.GetProperty("players").EnumerateArray().ToArray();
        Assert.Equal(10, entries.Length);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), entries.Select(e => e.GetProperty("rank").GetInt64()));
        var ratings = entries.Select(e => e.GetProperty("rating").GetDouble()).ToArray();
        // Only a descending order is asked for, so neighbours with equal ratings pass.
        Assert.Equal(ratings.OrderByDescending(r => r), ratings);
        Assert.All(entries, e => Assert.False(e.GetProperty("provisional").GetBoolean()));

        (status, var around) = await alice.SendAsync(HttpMethod.Get, "/v1/leaderboard/me?around=3");
        Assert.Equal(HttpStatusCode.OK, status);
        var lines = around.GetProperty("players").EnumerateArray().ToArray();
        // Three lines above, the player's own and three below, which puts its own at index 3. This
        // needs at least three ranked players on either side of Alice, so a change to the seeded
        // ratings must keep her away from both ends.
        Assert.Equal(7, lines.Length);
        var mine = lines[3];
        Assert.True(mine.GetProperty("me").GetBoolean());
        Assert.Equal("Alice", mine.GetProperty("name").GetString());
        Assert.Equal(me.GetProperty("rank").GetInt64(), mine.GetProperty("rank").GetInt64());
        // The offsets run from -3 to 3: with rank 20 the lines must carry ranks 17 to 23, without
        // a gap or a shared rank.
        Assert.Equal(Enumerable.Range(-3, 7).Select(i => mine.GetProperty("rank").GetInt64() + i), lines.Select(l => l.GetProperty("rank").GetInt64()));
        var aroundRatings = lines.Select(l => l.GetProperty("rating").GetDouble()).ToArray();
        Assert.Equal(aroundRatings.OrderByDescending(r => r), aroundRatings);

        // A provisional player sees where it stands, unranked, and is on no one's board.
        using var bob = server.Client();
        await bob.JoinAsync();
        (_, var bobs) = await bob.SendAsync(HttpMethod.Get, "/v1/leaderboard/me?around=2");
        Assert.True(bobs.GetProperty("provisional").GetBoolean());
        Assert.Equal(JsonValueKind.Null, bobs.GetProperty("rank").ValueKind);
        var bobLine = bobs.GetProperty("players").EnumerateArray().Single(l => l.GetProperty("me").GetBoolean());
        Assert.True(bobLine.GetProperty("provisional").GetBoolean());
        Assert.Equal(JsonValueKind.Null, bobLine.GetProperty("name").ValueKind);
        Assert.Equal(6, bobLine.GetProperty("tag").GetString()!.Length);
        (_, top) = await bob.SendAsync(HttpMethod.Get, $"/v1/leaderboard?top={RankedServerHost.MaxTop}");
        // Bob has no name, so his tag is what identifies him in the longest list the server gives
        // out.
        Assert.DoesNotContain(top.GetProperty("players").EnumerateArray(), e => e.GetProperty("tag").GetString() == bobLine.GetProperty("tag").GetString());

        // The counts per rating must still add up to the number of ranked players after Alice's
        // round has made her one of them.
        await using var connection = await server.Database.OpenAsync();
        Assert.Equal(
            await Sql.ScalarAsync<long>(connection, null, "SELECT COUNT(*) FROM players WHERE ranked = 1"),
            await Sql.ScalarAsync<long>(connection, null, "SELECT COALESCE(SUM(players), 0) FROM rating_counts"));
    }

    /// <summary>Plays a whole round, the first answers right.</summary>
    public static async Task<JsonElement> PlayRoundAsync(RankedClient client, int solved)
    {
        var round = await client.StartRoundAsync();
        string id = round.GetProperty("round").GetString()!;
        var logo = round.GetProperty("logo");
        // The loop has no bound of its own: it ends when the server's judgement carries a result
        // object, and until then the judgement's next logo is the one to answer. With solved at 3,
        // positions 0, 1 and 2 get the right answer and the later ones "wrong".
        for (int position = 0; ; position++)
        {
            var (status, judged) = await client.AnswerAsync(id, position, position < solved ? TestServer.AnswerTo(logo) : "wrong");
            Assert.Equal(HttpStatusCode.OK, status);
            if (judged.GetProperty("result").ValueKind == JsonValueKind.Object)
                return judged.GetProperty("result");
            logo = judged.GetProperty("next");
        }
    }

    /// <summary>
    /// Fills both tables in one WriteAsync call. The deviations 60 and 320 lie on either side of
    /// QuickRanking's limit of 300, so they agree with the ranked flag written beside them.
    /// </summary>
    private static Task SeedAsync(RankedDatabase database, List<(string Id, double Rating, bool Ranked)> players) =>
        database.WriteAsync(async (c, t) =>
        {
            foreach (var (id, rating, ranked) in players)
            {
                await Sql.ExecuteAsync(c, t,
                    """
                    INSERT INTO players (id, secret_hash, rating, deviation, volatility, ranked, rounds, games, created_at)
                    VALUES (@id, '00', @r, @d, 0.06, @ranked, 5, 50, 0)
                    """,
                    ("id", id), ("r", rating), ("d", ranked ? 60.0 : 320.0), ("ranked", ranked ? 1L : 0L));
            }
            // One row per whole number of rating, ranked players only. Players 1 and 31 both have
            // 1220.5, so bucket 1220 gets a count of 2.
            foreach (var bucket in players.Where(p => p.Ranked).GroupBy(p => (long)Math.Floor(p.Rating)))
            {
                await Sql.ExecuteAsync(c, t, "INSERT INTO rating_counts (bucket, players) VALUES (@b, @n)", ("b", bucket.Key), ("n", (long)bucket.Count()));
            }
            return 0;
        });
}
