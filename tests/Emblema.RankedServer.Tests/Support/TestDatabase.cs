using Emblema.RankedServer.Storage;

namespace Emblema.RankedServer.Tests.Support;

/// <summary>An empty database on one engine ("sqlite": a file in a folder of its own; "postgres": a new database), removed when disposed.</summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    private readonly string? folder;
    private readonly string? postgres;
    private readonly List<RankedDatabase> opened = [];

    private TestDatabase(string engine, string? folder, string? postgres)
    {
        Engine = engine;
        this.folder = folder;
        this.postgres = postgres;
    }

    public string Engine { get; }

    public string SqliteFile => Path.Combine(folder!, "ranked.db");

    public string? PostgresConnection => postgres;

    public static async Task<TestDatabase> CreateAsync(string engine)
    {
        if (engine == Postgres)
            return new TestDatabase(engine, null, await TestPostgres.CreateDatabaseAsync());
        string folder = Path.Combine(Path.GetTempPath(), "emblema-ranked-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return new TestDatabase(engine, folder, null);
    }

    /// <summary>A connection to it, as one server instance would hold; closed with the test database.</summary>
    public RankedDatabase Open()
    {
        var database = RankedDatabase.Open(postgres, folder is null ? "" : SqliteFile);
        opened.Add(database);
        return database;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var database in opened)
            await database.DisposeAsync();
        if (postgres is not null)
            await TestPostgres.DropDatabaseAsync(postgres);
        if (folder is not null)
            Directory.Delete(folder, recursive: true);
    }
}
