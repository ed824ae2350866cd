/*
 * Sends a table of bad requests to a running test server, on both database engines, and compares a
 * text dump of the stored state before and after each. The test method builds one World, then goes
 * through Faults in order on that same server, so a request that changed something would also
 * spoil the ground for the ones after it. A valid answer at the end shows that the open round can
 * still be played.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Emblema.RankedServer.Storage;
using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

/// <summary>
/// Every way a client can get the protocol wrong or try to cheat, against each engine: each is refused with its
/// status and a JSON error (a code and a sentence, never a stack trace), and none changes any rating, round or logo.
/// </summary>
public sealed class ProtocolFaultTests
{
    /// <summary>
    /// One row of the table: the request to send and the refusal expected for it. The name goes
    /// into the failure messages, because the rows share one test and would otherwise be hard to
    /// tell apart.
    /// </summary>
    private sealed record Fault(string Name, HttpStatusCode Status, string Code, Func<World, Task<(HttpStatusCode, System.Text.Json.JsonElement)>> Send);

    // Alice has an abandoned round and an open one with its first logo answered; Bob has a round of his own.
    private sealed record World(RankedClient Alice, RankedClient Bob, RankedClient Anonymous, string AliceId, string Open, string Finished, string BobRound);

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");

    /// <summary>
    /// The requests are functions of the World because its ids exist only once the test has set it
    /// up. In the open round position 0 is answered, 1 is shown and 2 is not yet shown. A request
    /// meant to fail for something else, such as its size or its JSON, therefore uses position 1,
    /// where nothing but the fault under test stands in its way. A forged credential is Alice's
    /// real id with a wrong secret after the dot, so the id alone must not be enough. A new row
    /// must be a request that leaves the stored state as it is.
    /// </summary>
    private static readonly Fault[] Faults =
    [
        new("no credentials", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.AnswerAsync(w.Open, 1, "Alpha")),
        new("a forged secret", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", """{"position":1,"text":"Alpha"}""", w.AliceId + ".forged")),
        new("a forged secret reading the player", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Get, "/v1/players/me", null, w.AliceId + ".forged")),
        new("a forged secret reading the board around the player", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Get, "/v1/leaderboard/me", null, w.AliceId + ".forged")),
        new("a forged secret naming the player", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Put, "/v1/players/me/name", """{"name":"Mallory"}""", w.AliceId + ".forged")),
        new("a forged secret abandoning the round", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/abandon", null, w.AliceId + ".forged")),
        new("a forged secret starting a round", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Post, "/v1/rounds", null, w.AliceId + ".forged")),
        new("credentials without a secret", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Post, "/v1/rounds", null, w.AliceId)),
        new("an unknown player", HttpStatusCode.Unauthorized, "unauthorized",
            w => w.Anonymous.SendAsync(HttpMethod.Post, "/v1/rounds", null, new string('0', 32) + ".secret")),
        new("another player's round", HttpStatusCode.NotFound, "round_not_found",
            w => w.Bob.AnswerAsync(w.Open, 1, "Alpha")),
        new("another player's round abandoned", HttpStatusCode.NotFound, "round_not_found",
            w => w.Bob.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/abandon")),
        new("a replayed answer", HttpStatusCode.Conflict, "already_answered",
            w => w.Alice.AnswerAsync(w.Open, 0, "Alpha")),
        new("an answer to a logo not yet shown", HttpStatusCode.Conflict, "not_shown",
            w => w.Alice.AnswerAsync(w.Open, 2, "Alpha")),
        new("a negative position", HttpStatusCode.Conflict, "already_answered",
            w => w.Alice.AnswerAsync(w.Open, -1, "Alpha")),
        new("a finished round continued", HttpStatusCode.Conflict, "round_finished",
            w => w.Alice.AnswerAsync(w.Finished, 1, "Alpha")),
        new("a finished round abandoned again", HttpStatusCode.Conflict, "round_finished",
            w => w.Alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Finished}/abandon")),
        new("a round that does not exist", HttpStatusCode.NotFound, "round_not_found",
            w => w.Alice.AnswerAsync(new string('f', 32), 0, "Alpha")),
        new("a round id that is no id", HttpStatusCode.NotFound, "round_not_found",
            w => w.Alice.AnswerAsync("..%2F..%2Fetc", 0, "Alpha")),
        new("an oversized body", HttpStatusCode.RequestEntityTooLarge, "too_large",
            w => w.Alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", $$"""{"position":1,"text":"{{new string('a', 5000)}}"}""")),
        new("an oversized body sent without a length", HttpStatusCode.RequestEntityTooLarge, "too_large",
            w => w.Alice.SendRawAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", Chunked($$"""{"position":1,"text":"{{new string('a', 9000)}}"}"""))),
        new("malformed JSON", HttpStatusCode.BadRequest, "malformed_json",
            w => w.Alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", """{"position":1,"text":""")),
        new("JSON that is not an object", HttpStatusCode.BadRequest, "malformed_json",
            w => w.Alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", "[1, \"Alpha\"]")),
        new("an unknown member", HttpStatusCode.BadRequest, "malformed_json",
            w => w.Alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", """{"position":1,"text":"Alpha","correct":true}""")),
        new("a position given as text", HttpStatusCode.BadRequest, "malformed_json",
            w => w.Alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", """{"position":"1","text":"Alpha"}""")),
        new("an answer without its text", HttpStatusCode.BadRequest, "bad_answer",
            w => w.Alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", """{"position":1}""")),
        new("an answer longer than any answer", HttpStatusCode.BadRequest, "bad_answer",
            w => w.Alice.AnswerAsync(w.Open, 1, new string('a', AnswerText.MaxLength + 1))),
        new("a body that is not JSON", HttpStatusCode.UnsupportedMediaType, "not_json",
            w => w.Alice.SendRawAsync(HttpMethod.Post, $"/v1/rounds/{w.Open}/answers", new StringContent("position=1&text=Alpha"))),
        new("a name too short", HttpStatusCode.BadRequest, "name_invalid",
            w => w.Alice.SendAsync(HttpMethod.Put, "/v1/players/me/name", """{"name":"Al"}""")),
        new("a name with a control character", HttpStatusCode.BadRequest, "name_invalid",
            w => w.Alice.SendAsync(HttpMethod.Put, "/v1/players/me/name", """{"name":"Al\u0007ice"}""")),
        new("a name with an invisible character", HttpStatusCode.BadRequest, "name_invalid",
            w => w.Alice.SendAsync(HttpMethod.Put, "/v1/players/me/name", """{"name":"Al\u2066ice"}""")),
        new("a name taken in another case", HttpStatusCode.Conflict, "name_taken",
            w => w.Alice.SendAsync(HttpMethod.Put, "/v1/players/me/name", """{"name":"BOBBY"}""")),
        new("a leaderboard asked for too much", HttpStatusCode.BadRequest, "bad_query",
            w => w.Alice.SendAsync(HttpMethod.Get, "/v1/leaderboard?top=100000")),
        new("a request that does not exist", HttpStatusCode.NotFound, "not_found",
            w => w.Alice.SendAsync(HttpMethod.Get, "/v1/secrets")),
        new("a method a request does not take", HttpStatusCode.MethodNotAllowed, "method_not_allowed",
            w => w.Alice.SendAsync(HttpMethod.Delete, "/v1/players/me")),
    ];

    /// <summary>
    /// Builds a JSON body whose size is not announced, so the server can only notice that it is too
    /// large while reading it.
    /// </summary>
    private static HttpContent Chunked(string text)
    {
        // A stream of unknown length goes out chunked.
        var content = new StreamContent(new UnknownLength(Encoding.UTF8.GetBytes(text)));
        // StreamContent sets no content type by itself, and a body that is not marked as JSON has
        // a refusal of its own (not_json), which could hide the one for size.
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    /// <summary>
    /// A MemoryStream that reads as usual but says it cannot seek.
    /// </summary>
    private sealed class UnknownLength(byte[] bytes) : MemoryStream(bytes)
    {
        /// <summary>
        /// StreamContent works out a Content-Length only for a stream that can seek. Were this
        /// true, the request would carry its length and only repeat the other oversized case.
        /// </summary>
        public override bool CanSeek => false;
    }

    [Theory]
    [InlineData(TestDatabase.Sqlite)]
    [InlineData(TestDatabase.Postgres)]
    public async Task Each_fault_is_refused_clearly_and_changes_nothing(string engine)
    {
        // A database and a server for each engine; the faults share them, so the setup below is
        // done once per engine.
        await using var database = await TestDatabase.CreateAsync(engine);
        await using var server = await TestServer.StartAsync(database);
        using var alice = server.Client();
        using var bob = server.Client();
        // This client never joins, so it has no credentials of its own and sends just those that a
        // fault hands it.
        using var anonymous = server.Client();
        string aliceId = await alice.JoinAsync();
        await bob.JoinAsync();
        // Takes the name that Alice later asks for as BOBBY, which must collide although the case
        // differs.
        Assert.Equal(HttpStatusCode.OK, (await bob.SendAsync(HttpMethod.Put, "/v1/players/me/name", """{"name":"Bobby"}""")).Status);
        // The first round is abandoned before the second is started, which leaves Alice with one
        // finished round and one open round.
        string finished = (await alice.StartRoundAsync()).GetProperty("round").GetString()!;
        // Abandoning finishes a round: the faults aimed at this one expect round_finished.
        Assert.Equal(HttpStatusCode.OK, (await alice.SendAsync(HttpMethod.Post, $"/v1/rounds/{finished}/abandon")).Status);
        var open = await alice.StartRoundAsync();
        string openId = open.GetProperty("round").GetString()!;
        // Answering position 0 makes it the replayed one and brings position 1 on show, as the
        // table of faults assumes.
        Assert.Equal(HttpStatusCode.OK, (await alice.AnswerAsync(openId, 0, TestServer.AnswerTo(open.GetProperty("logo")))).Status);
        string bobRound = (await bob.StartRoundAsync()).GetProperty("round").GetString()!;
        var world = new World(alice, bob, anonymous, aliceId, openId, finished, bobRound);

        // Taken after the whole setup, so that any later difference comes from a fault.
        string before = await StateAsync(server.Database);
        foreach (var fault in Faults)
        {
            System.Net.HttpStatusCode status;
            System.Text.Json.JsonElement body;
            try
            {
                (status, body) = await fault.Send(world);
            }
            catch (HttpRequestException e)
            {
                // An exception from the connection does not say which request caused it, so the
                // fault's name is added and the first exception kept inside.
                throw new InvalidOperationException($"{fault.Name}: {e.Message}", e);
            }
            // Assert.True is used for its message: it names the fault and shows the body, where
            // Assert.Equal would show just the two statuses.
            Assert.True(fault.Status == status, $"{fault.Name}: {status}, not {fault.Status}: {body}");
            // Checked before the members are read, because GetProperty throws on anything but an
            // object and the fault's name would be lost.
            Assert.True(body.ValueKind == System.Text.Json.JsonValueKind.Object, $"{fault.Name}: the body is not a JSON object: {body}");
            Assert.Equal(fault.Code, body.GetProperty("error").GetString());
            Assert.False(string.IsNullOrWhiteSpace(body.GetProperty("message").GetString()), fault.Name);
            Assert.DoesNotMatch(@"Exception|\n\s*at ", body.GetRawText());
            // Compared after each fault and not once at the end, so the failure names the request
            // that made the change.
            Assert.True(before == await StateAsync(server.Database), $"{fault.Name} changed the stored state");
        }
        // The round the faults aimed at is still open where it was: its next answer is taken.
        Assert.Equal(HttpStatusCode.OK, (await alice.AnswerAsync(openId, 1, "whatever")).Status);
        // What the test server has collected as errors over the run must be empty: a refused
        // request is an expected outcome, not an error of the server.
        Assert.Equal("", server.Errors.ToString());
    }

    // Everything a refusal must leave alone: every player's and logo's rating, every round's state and answers.
    private static async Task<string> StateAsync(RankedDatabase database)
    {
        // Writes the rows of each query as lines of text, so two states can be compared as
        // strings. A column is watched only if it is named in a query here; one added to the
        // schema that a refused request might touch has to be added here too.
        var text = new StringBuilder();
        await using var connection = await database.OpenAsync();
        // Each query sorts by columns that identify its rows. Without ORDER BY a database may
        // return the same rows in another order, and the comparison would report a change that
        // never happened.
        foreach (var query in new[]
        {
            "SELECT id, name, rating, deviation, volatility, ranked, rounds, games FROM players ORDER BY id",
            "SELECT id, rating, deviation, volatility, games FROM logos ORDER BY id",
            "SELECT id, state, position, shown_at, solved, rating_after FROM rounds ORDER BY id",
            "SELECT round_id, position, outcome, answered_at FROM round_logos ORDER BY round_id, position",
            "SELECT bucket, players FROM rating_counts ORDER BY bucket",
        })
        {
            // Declared inside the loop, so the reader is closed before the next query runs on the
            // same connection.
            await using var reader = await Sql.QueryAsync(connection, null, query);
            while (await reader.ReadAsync())
            {
                // The bar after each value keeps the columns apart: 1 and 23 give 1|23| while 12
                // and 3 give 12|3|. A null, such as the name of a player who has not chosen one,
                // becomes a dash, and the invariant culture keeps numbers independent of the
                // machine's settings.
                for (int i = 0; i < reader.FieldCount; i++)
                    text.Append(reader.IsDBNull(i) ? "-" : Convert.ToString(reader.GetValue(i), System.Globalization.CultureInfo.InvariantCulture)).Append('|');
                text.AppendLine();
            }
        }
        return text.ToString();
    }
}
