/*
 * Plays ranked rounds through a test client against a server started for each case on its own
 * database, SQLite or PostgreSQL. A client joins, starts a round and answers logo by logo, each
 * reply carrying either the next logo or the round's result. Time passes for the server when a
 * test advances its clock, so limits are tested without waiting. Where HTTP does not show or set
 * enough, the tests go to the server's database and store directly.
 */
using System.Net;
using System.Text.Json;
using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

/// <summary>Whole rounds over real HTTP against each engine: what the server sends, how it judges, what it rates.</summary>
public sealed class RoundTests
{
    /// <summary>
    /// Follows one round of four logos from a new player's first state to the stored ratings: two
    /// are answered right and two wrong. Player and logos are rated at different moments, the
    /// player with the last answer and the logos when RateLogosAsync runs, so the test checks the
    /// state before and after each.
    /// </summary>
    [Theory]
    [InlineData(TestDatabase.Sqlite)]
    [InlineData(TestDatabase.Postgres)]
    public async Task A_round_shows_one_logo_at_a_time_judges_each_and_rates_the_player_once_at_the_end(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await TestServer.StartAsync(database);
        using var client = server.Client();
        await client.JoinAsync();
        var before = await client.MeAsync();
        Assert.True(before.GetProperty("provisional").GetBoolean());
        Assert.Equal(0, before.GetProperty("rounds").GetInt64());

        var round = await client.StartRoundAsync();
        string id = round.GetProperty("round").GetString()!;
        Assert.Equal(TestServer.Rules.RoundSize, round.GetProperty("logos").GetInt32());
        Assert.Equal(30, round.GetProperty("timeLimit").GetDouble());
        var logo = round.GetProperty("logo");
        // Answers already shown; Add returns false for a repeat, which fails the test.
        var seen = new HashSet<string>();
        JsonElement result = default;
        for (int position = 0; position < TestServer.Rules.RoundSize; position++)
        {
            Assert.Equal(position, logo.GetProperty("position").GetInt32());
            string answer = TestServer.AnswerTo(logo);
            Assert.True(seen.Add(answer), "a logo came twice in one round");
            // The logo never carries its answer: only its length and the characters the slots fill in.
            Assert.DoesNotContain(answer, logo.GetRawText(), StringComparison.OrdinalIgnoreCase);
            Assert.Equal(answer.Length, logo.GetProperty("length").GetInt32());
            // The expected slots are computed from the answer with the server project's own
            // AnswerText, then compared as index and character pairs, order included.
            var expectedFixed = AnswerText.Fixed(answer).Select(f => (f.Index, f.Character.ToString()));
            var sentFixed = logo.GetProperty("fixed").EnumerateArray().Select(f => (f.GetProperty("index").GetInt32(), f.GetProperty("character").GetString()!));
            Assert.Equal(expectedFixed, sentFixed);

            // Right for the first half, wrong (but well-formed) for the rest.
            bool right = position < TestServer.Rules.RoundSize / 2;
            // The lower-case form shows that case does not matter in judging. The wrong text has
            // the answer's length, so it is judged as an answer and not turned away for its shape.
            string typed = right ? answer.ToLowerInvariant() : new string('q', answer.Length);
            // Five seconds for each logo stay well inside the limit of 30, so none of these
            // answers is late.
            server.Clock.Advance(TimeSpan.FromSeconds(5));
            var (status, judged) = await client.AnswerAsync(id, position, typed);
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.Equal(right, judged.GetProperty("correct").GetBoolean());
            Assert.False(judged.GetProperty("late").GetBoolean());
            Assert.Equal(answer, judged.GetProperty("answer").GetString());
            // With four logos, positions 0 to 2 must bring a next logo and no result; position 3
            // must bring the result and no next logo.
            if (position + 1 < TestServer.Rules.RoundSize)
            {
                Assert.Equal(JsonValueKind.Null, judged.GetProperty("result").ValueKind);
                logo = judged.GetProperty("next");
                // Rated only at the end of the round: a rating period is one round.
                Assert.Equal(1500, (await client.MeAsync()).GetProperty("rating").GetDouble());
            }
            else
            {
                Assert.Equal(JsonValueKind.Null, judged.GetProperty("next").ValueKind);
                result = judged.GetProperty("result");
            }
        }

        Assert.Equal(TestServer.Rules.RoundSize / 2, result.GetProperty("solved").GetInt32());
        Assert.Equal(1500, result.GetProperty("ratingBefore").GetDouble());
        var me = await client.MeAsync();
        Assert.Equal(result.GetProperty("ratingAfter").GetDouble(), me.GetProperty("rating").GetDouble());
        // 350 is a newcomer's deviation; one rated round must have narrowed it.
        Assert.True(me.GetProperty("deviation").GetDouble() < 350);
        Assert.Equal(1, me.GetProperty("rounds").GetInt64());
        // The logos learn from the answers in a batch, each answer counted once however often the batch runs.
        await using var connection = await server.Database.OpenAsync();
        // The round is over and the player rated, yet no logo has a game: the zero shows that
        // finishing a round leaves the logos to the batch.
        Assert.Equal(0, await Storage.Sql.ScalarAsync<long>(connection, null, "SELECT SUM(games) FROM logos"));
        // Returns how many answers it rated: four the first time, none the second, and the sum of
        // games stays at four.
        Assert.Equal(TestServer.Rules.RoundSize, await server.Store.RateLogosAsync());
        Assert.Equal(0, await server.Store.RateLogosAsync());
        Assert.Equal(TestServer.Rules.RoundSize, await Storage.Sql.ScalarAsync<long>(connection, null, "SELECT SUM(games) FROM logos"));
        // The logos solved lost rating to the player, the ones missed won.
        var ratings = new Dictionary<string, double>();
        await using (var reader = await Storage.Sql.QueryAsync(connection, null, "SELECT answer, rating FROM logos WHERE games > 0"))
        {
            while (await reader.ReadAsync())
                ratings[reader.GetString(0)] = reader.GetDouble(1);
        }
        Assert.Equal(TestServer.Rules.RoundSize, ratings.Count);
        // Logos start at 1500, so those above it are the ones the player missed: two of four. The
        // halves match only while the round size is even.
        Assert.Equal(TestServer.Rules.RoundSize / 2, ratings.Values.Count(r => r > 1500));
    }

    /// <summary>
    /// Sets the ratings in the database, plays one round and compares the drawn logos by their
    /// index in the pool. For a player at 1650, logos 6 and 7 (1600 and 1700) are 50 away and logos
    /// 5 and 8 (1500 and 1800) are 150 away. The players at 900 and 2400 lie outside the pool's
    /// range, so the draw must take the four at that end.
    /// </summary>
    [Theory]
    [InlineData(TestDatabase.Sqlite, 1650, new[] { 5, 6, 7, 8 })]
    [InlineData(TestDatabase.Postgres, 1650, new[] { 5, 6, 7, 8 })]
    [InlineData(TestDatabase.Sqlite, 900, new[] { 0, 1, 2, 3 })]
    [InlineData(TestDatabase.Postgres, 2400, new[] { 8, 9, 10, 11 })]
    public async Task A_round_draws_the_logos_nearest_the_players_rating(string engine, double rating, int[] expected)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        // No spread: exactly the round's size of logos nearest the player, so the draw is known.
        await using var server = await TestServer.StartAsync(database, options: new RankedServerOptions
        {
            Port = 0, Rules = TestServer.Rules with { DrawSpread = 1 },
        });
        using var client = server.Client();
        string id = await client.JoinAsync();
        // The pool learned to be 1000, 1100, ... 2100 hard, in its order; the player is as strong as the case says.
        await server.Database.WriteAsync(async (c, t) =>
        {
            for (int i = 0; i < TestServer.Pool.Count; i++)
                await Storage.Sql.ExecuteAsync(c, t, "UPDATE logos SET rating = @r WHERE id = @id", ("r", 1000.0 + 100 * i), ("id", TestServer.Pool[i].Id));
            return await Storage.Sql.ExecuteAsync(c, t, "UPDATE players SET rating = @r WHERE id = @id", ("r", rating), ("id", id));
        });

        var round = await client.StartRoundAsync();
        string roundId = round.GetProperty("round").GetString()!;
        var logo = round.GetProperty("logo");
        var drawn = new List<int>();
        // The drawn logos are only revealed one by one, so the round is played to its end, where
        // next is no longer an object.
        while (true)
        {
            string answer = TestServer.AnswerTo(logo);
            // Finds the logo by its answer, which needs the answers in the test pool to be
            // distinct; the index gives its rating as 1000 + 100 * index.
            drawn.Add(TestServer.Pool.ToList().FindIndex(p => p.Answer == answer));
            var (_, judged) = await client.AnswerAsync(roundId, logo.GetProperty("position").GetInt32(), answer);
            if (judged.GetProperty("next").ValueKind != JsonValueKind.Object)
                break;
            logo = judged.GetProperty("next");
        }
        // Sorted first, because the order in which the logos are shown is not part of this test.
        Assert.Equal(expected, drawn.Order());
    }

    /// <summary>
    /// Pins both sides of the deadline. An answer exactly at limit plus grace still counts, and one
    /// 0.01 seconds beyond it is late.
    /// </summary>
    [Theory]
    [InlineData(TestDatabase.Sqlite)]
    [InlineData(TestDatabase.Postgres)]
    public async Task An_answer_after_the_time_limit_counts_as_wrong_even_when_right(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await TestServer.StartAsync(database);
        using var client = server.Client();
        await client.JoinAsync();
        var round = await client.StartRoundAsync();
        string id = round.GetProperty("round").GetString()!;
        string answer = TestServer.AnswerTo(round.GetProperty("logo"));

        // Within the limit and its grace, then just past them.
        server.Clock.Advance(TimeSpan.FromSeconds(TestServer.Rules.TimeLimit + TestServer.Rules.Grace));
        var (_, inTime) = await client.AnswerAsync(id, 0, answer);
        Assert.True(inTime.GetProperty("correct").GetBoolean());
        string next = TestServer.AnswerTo(inTime.GetProperty("next"));
        // The clock stood still since the first answer brought this logo, so the whole advance is
        // time spent on it.
        server.Clock.Advance(TimeSpan.FromSeconds(TestServer.Rules.TimeLimit + TestServer.Rules.Grace + 0.01));
        var (status, late) = await client.AnswerAsync(id, 1, next);
        // Lateness is a verdict and not an error: the reply is still OK and still reveals the
        // answer.
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.True(late.GetProperty("late").GetBoolean());
        Assert.False(late.GetProperty("correct").GetBoolean());
        Assert.Equal(next, late.GetProperty("answer").GetString());
    }

    /// <summary>
    /// Covers both ways a round ends early: the player's own request, and the start of another
    /// round. Each rates the round once and closes it to further requests.
    /// </summary>
    [Theory]
    [InlineData(TestDatabase.Sqlite)]
    [InlineData(TestDatabase.Postgres)]
    public async Task Abandoning_counts_the_rest_as_missed_and_a_new_round_abandons_an_open_one(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await TestServer.StartAsync(database);
        using var quitter = server.Client();
        await quitter.JoinAsync();
        var round = await quitter.StartRoundAsync();
        string id = round.GetProperty("round").GetString()!;
        // One right answer, then the abandon: the three logos never answered count as missed, so
        // the result is one solved of four.
        await quitter.AnswerAsync(id, 0, TestServer.AnswerTo(round.GetProperty("logo")));
        var (status, result) = await quitter.SendAsync(HttpMethod.Post, $"/v1/rounds/{id}/abandon");
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(1, result.GetProperty("solved").GetInt32());

        var quitterNow = await quitter.MeAsync();
        Assert.Equal(result.GetProperty("ratingAfter").GetDouble(), quitterNow.GetProperty("rating").GetDouble());
        Assert.True(quitterNow.GetProperty("rating").GetDouble() < 1500, "one of four solved is a loss of rating");
        // A finished round cannot be abandoned again; the conflict keeps it from being rated
        // twice.
        var (again, _) = await quitter.SendAsync(HttpMethod.Post, $"/v1/rounds/{id}/abandon");
        Assert.Equal(HttpStatusCode.Conflict, again);

        using var finisher = server.Client();
        await finisher.JoinAsync();
        // A round left open is ended, as abandoned, when the player starts the next one.
        var open = await finisher.StartRoundAsync();
        var replaced = await finisher.StartRoundAsync();
        Assert.NotEqual(open.GetProperty("round").GetString(), replaced.GetProperty("round").GetString());
        // The text sent does not matter here, since the round is refused as finished before any
        // verdict on it.
        var (refused, body) = await finisher.AnswerAsync(open.GetProperty("round").GetString()!, 0, "x");
        Assert.Equal(HttpStatusCode.Conflict, refused);
        Assert.Equal("round_finished", body.GetProperty("error").GetString());
        // The replaced round counts as played, while the one still open does not yet.
        Assert.Equal(1, (await finisher.MeAsync()).GetProperty("rounds").GetInt64());
    }
}
