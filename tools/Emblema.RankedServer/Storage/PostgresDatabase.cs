using System.Data.Common;
using Npgsql;

namespace Emblema.RankedServer.Storage;

/// <summary>
/// The production store: PostgreSQL through a pooled Npgsql data source. Rows a transaction will change are read
/// FOR UPDATE, so two instances serving the same player take turns; the migrations run under a transaction-scoped
/// advisory lock, so instances starting together migrate one after another.
/// </summary>
public sealed class PostgresDatabase(string connectionString) : RankedDatabase
{
    // Any fixed number: the key of the advisory lock every instance takes to migrate.
    private const long SchemaLock = 0x456d626c656d61;
    private const long RatingLock = SchemaLock + 1;

    private readonly NpgsqlDataSource source = NpgsqlDataSource.Create(WithPreparedStatements(connectionString));

    // The same few statements run all day: prepared once per connection unless the operator chose otherwise.
    private static string WithPreparedStatements(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
            builder.MaxAutoPrepare = 32;
        return builder.ConnectionString;
    }

    public override string Engine => "postgresql";

    public override string LockRows => " FOR UPDATE";

    public override async Task<DbConnection> OpenAsync(CancellationToken cancel = default) => await source.OpenConnectionAsync(cancel);

    public override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel = default) =>
        await connection.BeginTransactionAsync(cancel);

    protected override Task LockSchemaAsync(DbConnection connection, DbTransaction transaction) =>
        Sql.ExecuteAsync(connection, transaction, "SELECT pg_advisory_xact_lock(@key)", ("key", SchemaLock));

    public override async Task<bool> TryLockRatingAsync(DbConnection connection, DbTransaction transaction) =>
        await Sql.ScalarAsync<bool>(connection, transaction, "SELECT pg_try_advisory_xact_lock(@key)", ("key", RatingLock));

    // A deadlock or a serialisation failure: the other transaction went ahead, this one can run again.
    public override bool IsTransient(Exception error) =>
        error is PostgresException { SqlState: PostgresErrorCodes.DeadlockDetected or PostgresErrorCodes.SerializationFailure };

    public override bool IsUniqueViolation(Exception error) => error is PostgresException { SqlState: PostgresErrorCodes.UniqueViolation };

    public override ValueTask DisposeAsync() => source.DisposeAsync();
}
