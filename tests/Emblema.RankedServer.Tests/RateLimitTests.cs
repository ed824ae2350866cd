using System.Net;
using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

public sealed class RateLimitTests
{
    public static TheoryData<string, int, int, int> Limits => new()
    {
        // Which limit, and the player, address and new-player limits that make it the first to bite.
        { "player", 4, 1000, 1000 },
        { "address", 1000, 4, 1000 },
        { "signup", 1000, 1000, 2 },
    };

    [Theory]
    [MemberData(nameof(Limits))]
    public async Task Past_its_limit_a_client_is_told_to_wait_and_other_players_are_not(string limit, int player, int address, int signup)
    {
        await using var database = await TestDatabase.CreateAsync(TestDatabase.Sqlite);
        await using var server = await TestServer.StartAsync(database, options: new RankedServerOptions
        {
            Port = 0, Rules = TestServer.Rules, PlayerRate = player, AddressRate = address, SignupRate = signup,
        });
        using var busy = server.Client();
        using var other = server.Client();
        await busy.JoinAsync();
        await other.JoinAsync();
        Func<RankedClient, Task<(HttpStatusCode Status, System.Text.Json.JsonElement Body)>> request = limit == "signup"
            ? c => c.SendAsync(HttpMethod.Post, "/v1/players")
            : c => c.SendAsync(HttpMethod.Get, "/v1/players/me");

        var statuses = new List<HttpStatusCode>();
        for (int i = 0; i < 6; i++)
            statuses.Add((await request(busy)).Status);
        // The two players' sign-ups already used two of the address's requests and all of the sign-ups allowed.
        Assert.Equal(limit == "signup" ? HttpStatusCode.TooManyRequests : HttpStatusCode.OK, statuses[0]);
        var (status, body) = await request(busy);
        Assert.Equal(HttpStatusCode.TooManyRequests, status);
        Assert.Equal("rate_limited", body.GetProperty("error").GetString());
        Assert.Contains(limit == "signup" ? "new players" : limit, body.GetProperty("message").GetString());
        // The player's own limit is the player's alone: another player at the same address carries on.
        if (limit == "player")
            Assert.Equal(HttpStatusCode.OK, (await request(other)).Status);
    }
}
