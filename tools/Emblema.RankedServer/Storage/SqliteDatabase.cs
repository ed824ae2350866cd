using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Emblema.RankedServer.Storage;

/// <summary>
/// The embedded store: one SQLite file, in write-ahead-log mode so readers never wait for the writer. A write
/// transaction takes the file's write lock when it begins (BEGIN IMMEDIATE), which serialises writers across
/// every process on the file, the migrations included; a writer that finds the file locked waits for it.
/// </summary>
public sealed class SqliteDatabase : RankedDatabase
{
    private readonly string connectionString;

    public SqliteDatabase(string file)
    {
        File = Path.GetFullPath(file);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = File,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // Seconds a statement waits for another writer's lock before it fails.
            DefaultTimeout = 30,
        }.ToString();
        using var connection = new SqliteConnection(connectionString);
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA journal_mode = WAL";
        command.ExecuteNonQuery();
    }

    public string File { get; }

    public override string Engine => "sqlite";

    public override string LockRows => "";

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel = default)
    {
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        return connection;
    }

    public override Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel = default) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: false));

    // BEGIN IMMEDIATE already holds the only write lock the file has, for the schema as for the logos' ratings.
    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction) => Task.CompletedTask;

    public override Task<bool> TryLockRatingAsync(DbConnection connection, DbTransaction transaction) => Task.FromResult(true);

    public override bool IsTransient(Exception error) =>
        error is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED };

    public override bool IsUniqueViolation(Exception error) =>
        error is SqliteException { SqliteErrorCode: SQLitePCL.raw.SQLITE_CONSTRAINT, SqliteExtendedErrorCode: SQLitePCL.raw.SQLITE_CONSTRAINT_UNIQUE };

    public override ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        return ValueTask.CompletedTask;
    }
}
