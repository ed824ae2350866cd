/*
 * Checks that bringing a database to the current schema can be repeated, and can be done by
 * several instances at once, on both engines. Each call of database.Open stands for a server
 * instance on the same data. The rows of schema_migrations, which must be as many as the known
 * migrations, show that none was recorded twice.
 */
using Emblema.RankedServer.Storage;
using Emblema.RankedServer.Tests.Support;

namespace Emblema.RankedServer.Tests;

public sealed class MigrationTests
{
    [Theory]
    [InlineData(TestDatabase.Sqlite)]
    [InlineData(TestDatabase.Postgres)]
    public async Task An_empty_database_is_brought_to_the_newest_schema_and_a_second_start_changes_nothing(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        var first = database.Open();
        await first.MigrateAsync();
        // Taken from the list of migrations, so adding one needs no change here.
        long newest = Migrations.All.Max(m => m.Version);
        Assert.Equal(newest, await first.SchemaVersionAsync());
        var store = new RankedStore(first, TestServer.Rules, new ManualClock());
        await store.ImportPoolAsync(TestServer.Pool);
        var player = await store.CreatePlayerAsync();

        // The next start of the server, on the same data.
        var second = database.Open();
        await second.MigrateAsync();
        // A shorter pool than the first time: with the same one, the counts below could not tell a
        // logo that is kept from one that is still drawn.
        await new RankedStore(second, TestServer.Rules, new ManualClock()).ImportPoolAsync(TestServer.Pool.Take(6).ToList());
        Assert.Equal(newest, await second.SchemaVersionAsync());
        await using var connection = await second.OpenAsync();
        Assert.Equal(Migrations.All.Count, await Sql.ScalarAsync<long>(connection, null, "SELECT COUNT(*) FROM schema_migrations"));
        Assert.Equal(1, await Sql.ScalarAsync<long>(connection, null, "SELECT COUNT(*) FROM players WHERE id = @id", ("id", player.Id)));
        // A logo left out of the pool is kept (old rounds name it) but no longer drawn.
        Assert.Equal(TestServer.Pool.Count, await Sql.ScalarAsync<long>(connection, null, "SELECT COUNT(*) FROM logos"));
        Assert.Equal(6, await Sql.ScalarAsync<long>(connection, null, "SELECT COUNT(*) FROM logos WHERE active = 1"));
    }

    [Theory]
    [InlineData(TestDatabase.Sqlite)]
    [InlineData(TestDatabase.Postgres)]
    public async Task Instances_starting_together_migrate_once(string engine)
    {
        await using var database = await TestDatabase.CreateAsync(engine);
        var instances = Enumerable.Range(0, 6).Select(_ => database.Open()).ToArray();
        // Task.Run starts each migration on the thread pool, so they can overlap even where a call
        // blocks before its first await. A failure in one of them fails the test here.
        await Task.WhenAll(instances.Select(i => Task.Run(i.MigrateAsync)));
        await using var connection = await instances[0].OpenAsync();
        Assert.Equal(Migrations.All.Count, await Sql.ScalarAsync<long>(connection, null, "SELECT COUNT(*) FROM schema_migrations"));
    }
}
