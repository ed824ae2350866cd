using System.Data.Common;

namespace Emblema.RankedServer.Storage;

/// <summary>
/// Where every piece of the ranked state lives (players, logos, rounds and their deadlines), so any number of
/// server instances can answer any request. The two engines share one schema and one set of statements; this
/// class holds what differs: how a connection is opened, how a row is locked for the rest of a transaction, and
/// how the migrations are kept to one instance at a time.
/// </summary>
public abstract class RankedDatabase : IAsyncDisposable
{
    /// <summary>The engine's name for messages and the health line.</summary>
    public abstract string Engine { get; }

    /// <summary>Appended to a SELECT that reads a row the transaction will change, so a second writer waits.</summary>
    public abstract string LockRows { get; }

    public abstract Task<DbConnection> OpenAsync(CancellationToken cancel = default);

    /// <summary>Begins a transaction that will write; on SQLite it takes the write lock at once.</summary>
    public abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel = default);

    /// <summary>Takes the engine's lock on the schema inside this transaction, so one instance migrates at a time.</summary>
    protected abstract Task LockSchemaAsync(DbConnection connection, DbTransaction transaction);

    /// <summary>Takes the lock on rating the logos for this transaction, or false when another instance holds it.</summary>
    public abstract Task<bool> TryLockRatingAsync(DbConnection connection, DbTransaction transaction);

    /// <summary>Whether the failure is a conflict between transactions that is worth running again.</summary>
    public abstract bool IsTransient(Exception error);

    /// <summary>Whether the failure is a unique index refusing a second row with the same key.</summary>
    public abstract bool IsUniqueViolation(Exception error);

    /// <summary>Brings the schema up to the newest version; idempotent, and safe when several instances start at once.</summary>
    public async Task MigrateAsync()
    {
        await using var connection = await OpenAsync();
        await using var transaction = await BeginWriteAsync(connection);
        await LockSchemaAsync(connection, transaction);
        await Sql.ExecuteAsync(connection, transaction,
            "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)");
        var applied = new HashSet<long>();
        await using (var reader = await Sql.QueryAsync(connection, transaction, "SELECT version FROM schema_migrations"))
        {
            while (await reader.ReadAsync())
                applied.Add(reader.GetInt64(0));
        }
        foreach (var migration in Migrations.All)
        {
            if (applied.Contains(migration.Version))
                continue;
            foreach (var statement in migration.Statements)
                await Sql.ExecuteAsync(connection, transaction, statement);
            await Sql.ExecuteAsync(connection, transaction, "INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @at)",
                ("version", migration.Version), ("at", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
        }
        await transaction.CommitAsync();
    }

    /// <summary>The newest version the schema is at.</summary>
    public async Task<long> SchemaVersionAsync()
    {
        await using var connection = await OpenAsync();
        return await Sql.ScalarAsync<long>(connection, null, "SELECT COALESCE(MAX(version), 0) FROM schema_migrations");
    }

    /// <summary>Runs one transaction, again when it lost a conflict with another (a deadlock or a busy file).</summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, DbTransaction, Task<T>> work, CancellationToken cancel = default)
    {
        for (int attempt = 1; ; attempt++)
        {
            await using var connection = await OpenAsync(cancel);
            await using var transaction = await BeginWriteAsync(connection, cancel);
            try
            {
                var result = await work(connection, transaction);
                await transaction.CommitAsync(cancel);
                return result;
            }
            catch (Exception e) when (attempt < MaxAttempts && IsTransient(e))
            {
                // The transaction is rolled back when disposed; the next attempt starts afresh.
            }
        }
    }

    private const int MaxAttempts = 5;

    public abstract ValueTask DisposeAsync();

    /// <summary>The database a connection string or a file names: PostgreSQL when a connection string is given.</summary>
    public static RankedDatabase Open(string? postgres, string sqliteFile) =>
        postgres is { Length: > 0 } ? new PostgresDatabase(postgres) : new SqliteDatabase(sqliteFile);
}
