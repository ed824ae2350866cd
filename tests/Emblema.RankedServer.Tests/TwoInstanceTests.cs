/*
 * Checks that two servers keep no private state that matters, by running one player through both
 * over a single database, on each storage engine. Both servers get the same clock, and the second
 * client reuses the credentials the first one got by joining. One test alternates the answers of a
 * round between the servers and compares the rating each reports. The other sends the same answer
 * to both concurrently, then rates the logos from both, and checks the replies and the stored
 * rows.
 */
using System.Net;
using Emblema.RankedServer.Storage;
using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

/// <summary>Two server instances on one database, as behind a load balancer: they share every piece of state.</summary>
public sealed class TwoInstanceTests
{
    [Theory]
    [InlineData(TestDatabase.Postgres)]
    [InlineData(TestDatabase.Sqlite)]
    public async Task A_player_rated_through_one_instance_is_seen_through_the_other(string engine)
    {
        // Disposal runs in reverse order of declaration, so both servers stop before the database
        // they use is removed.
        await using var database = await TestDatabase.CreateAsync(engine);
        var clock = new ManualClock();
        await using var first = await TestServer.StartAsync(database, clock);
        // Starting the second server repeats the migration and the pool import on a database the
        // first has already set up, so both steps must tolerate a repeat.
        await using var second = await TestServer.StartAsync(database, clock);
        using var viaFirst = first.Client();
        await viaFirst.JoinAsync();
        using var viaSecond = second.Client(viaFirst.Credentials);

        // The round starts on one, is answered on both in turn; its deadlines live in the database.
        var round = await viaFirst.StartRoundAsync();
        string id = round.GetProperty("round").GetString()!;
        var logo = round.GetProperty("logo");
        System.Text.Json.JsonElement result = default;
        for (int position = 0; position < TestServer.Rules.RoundSize; position++)
        {
            // With a round of 4, positions 0 and 2 go through the second server and 1 and 3
            // through the first, so each answer after the first lands on a server that did not
            // take the one before.
            var client = position % 2 == 0 ? viaSecond : viaFirst;
            var (status, judged) = await client.AnswerAsync(id, position, TestServer.AnswerTo(logo));
            Assert.Equal(HttpStatusCode.OK, status);
            Assert.True(judged.GetProperty("correct").GetBoolean());
            // A judged answer carries the next logo as an object until the last position, where
            // the round's result is read instead.
            if (judged.GetProperty("next").ValueKind == System.Text.Json.JsonValueKind.Object)
                logo = judged.GetProperty("next");
            else
                result = judged.GetProperty("result");
        }
        double rating = result.GetProperty("ratingAfter").GetDouble();
        Assert.True(rating > 1500);
        // Exact equality is intended: both servers must report the very number the round ended
        // with.
        Assert.Equal(rating, (await viaSecond.MeAsync()).GetProperty("rating").GetDouble());
        Assert.Equal(rating, (await viaFirst.MeAsync()).GetProperty("rating").GetDouble());
    }

    [Theory]
    [InlineData(TestDatabase.Postgres)]
    [InlineData(TestDatabase.Sqlite)]
    public async Task The_same_answer_sent_to_both_at_once_is_taken_once(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        var clock = new ManualClock();
        await using var first = await TestServer.StartAsync(database, clock);
        await using var second = await TestServer.StartAsync(database, clock);
        using var a = first.Client();
        await a.JoinAsync();
        using var b = second.Client(a.Credentials);
        var round = await a.StartRoundAsync();
        string id = round.GetProperty("round").GetString()!;
        string answer = TestServer.AnswerTo(round.GetProperty("logo"));

        // Task.Run starts the 16 sends without waiting for one another, 8 through each server, all
        // for position 0 of the same round.
        var sends = Enumerable.Range(0, 16).Select(i => Task.Run(() => (i % 2 == 0 ? a : b).AnswerAsync(id, 0, answer))).ToArray();
        var statuses = (await Task.WhenAll(sends)).Select(r => r.Status).ToArray();
        // One send wins, and the other 15 must be told Conflict, even though their text is right
        // too.
        Assert.Single(statuses, HttpStatusCode.OK);
        Assert.All(statuses.Where(s => s != HttpStatusCode.OK), s => Assert.Equal(HttpStatusCode.Conflict, s));
        // Both instances rate the logos at once: the answer is counted once.
        var rated = await Task.WhenAll(Task.Run(() => first.Store.RateLogosAsync()), Task.Run(() => second.Store.RateLogosAsync()));
        // The two return values must add up to 1; if both servers counted the answer, the sum
        // would be 2. The servers' own rating timer is off, so these two calls do all the rating.
        Assert.Equal(1, rated.Sum());
        await using var connection = await first.Database.OpenAsync();
        Assert.Equal(1, await Sql.ScalarAsync<long>(connection, null, "SELECT SUM(games) FROM logos"));
        Assert.Equal(1, await Sql.ScalarAsync<long>(connection, null, "SELECT COUNT(*) FROM round_logos WHERE outcome IS NOT NULL"));
    }
}
