/*
 * Starts the ranked server in stages: options, pool file, database, then listening. A failure
 * caught at one stage goes to stderr and ends the run before the next. Exit code 2 means unusable
 * options or pool, 1 a database or listening failure, 0 a normal stop.
 */
using Emblema.RankedServer;
using Emblema.RankedServer.Storage;

var options = RankedServerOptions.Parse(args, Directory.GetCurrentDirectory(), out string error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine("Run Emblema.RankedServer --help for the options.");
    return 2;
}
if (options.Information is not null)
    return options.ShowInformation();

List<(string Id, string Answer)> pool;
try
{
    // Read in full before the database is opened, so one malformed line stops the start with the
    // stored data untouched.
    pool = PoolFile.Read(options.Pool);
}
catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
{
    Console.Error.WriteLine($"cannot read the pool: {e.Message}");
    return 2;
}

await using var database = RankedDatabase.Open(options.Postgres, options.SqliteFile);
var store = new RankedStore(database, options.Rules, TimeProvider.System);
try
{
    await database.MigrateAsync();
    await store.ImportPoolAsync(pool);
}
catch (Exception e) when (e is System.Data.Common.DbException or IOException or InvalidOperationException or TimeoutException)
{
    Console.Error.WriteLine($"cannot open the {database.Engine} database: {e.Message}");
    return 1;
}

// Disposal runs in reverse order of declaration, also on the early return below: the app goes
// first, then the database its store uses.
await using var app = RankedServerHost.Build(options, store, Console.Out, Console.Error);
try
{
    await app.StartAsync();
}
catch (IOException e)
{
    Console.Error.WriteLine($"cannot listen on {options.Host}:{options.Port}: {e.Message}");
    return 1;
}
Console.WriteLine($"storing in {database.Engine}, schema version {await database.SchemaVersionAsync()}, {pool.Count} logos in the pool");
// Scripts wait for this line.
Console.WriteLine($"listening on {RankedServerHost.Address(app)}");
await app.WaitForShutdownAsync();
return 0;
