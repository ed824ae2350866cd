using Emblema.RankedServer.Storage;
using Microsoft.AspNetCore.Builder;

namespace Emblema.RankedServer.Tests.Support;

/// <summary>
/// One real ranked server instance on 127.0.0.1 (Kestrel, a free port) over a test database, with a clock the test
/// moves. Several may share one database, as instances behind a load balancer do.
/// </summary>
public sealed class TestServer : IAsyncDisposable
{
    /// <summary>The test pool: answers with spaces, digits, "&amp;" and "-" among plain ones.</summary>
    public static readonly IReadOnlyList<(string Id, string Answer)> Pool =
    [
        ("a1000001", "Alpha"), ("a1000002", "Bravo Co"), ("a1000003", "Charlie 7"), ("a1000004", "Delta"),
        ("a1000005", "Echo & Fox"), ("a1000006", "Golf-Hotel"), ("a1000007", "India"), ("a1000008", "Juliett"),
        ("a1000009", "Kilo"), ("a100000a", "Lima"), ("a100000b", "Mike"), ("a100000c", "November"),
    ];

    public static readonly RankedRules Rules = new() { RoundSize = 4, TimeLimit = 30, Grace = 1 };

    private readonly WebApplication app;

    private TestServer(WebApplication app, RankedStore store, ManualClock clock, StringWriter log, StringWriter errors)
    {
        this.app = app;
        Store = store;
        Clock = clock;
        Log = log;
        Errors = errors;
        Address = RankedServerHost.Address(app);
    }

    public RankedStore Store { get; }

    public ManualClock Clock { get; }

    public StringWriter Log { get; }

    public StringWriter Errors { get; }

    public string Address { get; }

    public RankedDatabase Database => Store.Database;

    public static async Task<TestServer> StartAsync(TestDatabase database, ManualClock? clock = null, RankedServerOptions? options = null)
    {
        var opened = database.Open();
        await opened.MigrateAsync();
        clock ??= new ManualClock();
        options ??= new RankedServerOptions { Port = 0, Rules = Rules };
        // The logos are rated when the test says, so what it reads does not change under it.
        options = options with { RatingInterval = Timeout.InfiniteTimeSpan };
        var store = new RankedStore(opened, options.Rules, clock);
        await store.ImportPoolAsync(Pool);
        var log = new StringWriter();
        var errors = new StringWriter();
        var app = RankedServerHost.Build(options with { Port = 0 }, store, log, errors);
        await app.StartAsync();
        return new TestServer(app, store, clock, log, errors);
    }

    /// <summary>The answer to a logo as the server sent it, found from its picture's name.</summary>
    public static string AnswerTo(System.Text.Json.JsonElement logo)
    {
        string picture = logo.GetProperty("picture").GetString()!;
        return Pool.Single(p => picture == $"ranked/{p.Id}.png").Answer;
    }

    public RankedClient Client(string? credentials = null) => new(Address, credentials);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
