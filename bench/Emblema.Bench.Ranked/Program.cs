using System.Diagnostics;
using System.Globalization;
using Emblema.Bench.Ranked;
using Npgsql;

// The ranked server's load run: two instances on one PostgreSQL holding a million seeded players, a thousand
// simulated players playing rounds over real HTTP at once. Prints one JSON figure a line, like the bench harness;
// exits 1 on any error or on a lost or doubled rating update.
var settings = new Dictionary<string, string> { ["players"] = "1000", ["seeded"] = "1000000", ["rounds"] = "2", ["instances"] = "2", ["think-ms"] = "1000" };
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (!args[i].StartsWith("--", StringComparison.Ordinal) || !settings.ContainsKey(args[i][2..]))
    {
        Console.Error.WriteLine("usage: Emblema.Bench.Ranked [--players N] [--seeded N] [--rounds N] [--instances N] [--think-ms N]");
        return 2;
    }
    settings[args[i][2..]] = args[i + 1];
}
int Setting(string name) => int.Parse(settings[name], CultureInfo.InvariantCulture);
int playerCount = Setting("players"), seeded = Setting("seeded"), rounds = Setting("rounds"), instanceCount = Setting("instances"), think = Setting("think-ms");

string root = AppContext.BaseDirectory;
for (var dir = new DirectoryInfo(root); dir is not null; dir = dir.Parent)
{
    if (File.Exists(Path.Combine(dir.FullName, "Emblema.sln")))
    {
        root = dir.FullName;
        break;
    }
}
// The server as its project built it, in the same configuration as this program (bin/CONFIGURATION/net10.0/).
var output = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
string serverDll = Path.Combine(root, "tools", "Emblema.RankedServer", "bin", output.Parent!.Name, output.Name, "Emblema.RankedServer.dll");
string work = Directory.CreateTempSubdirectory("emblema-ranked-load-").FullName;

// A pool as large as a real one: 300 logos with answers only this run knows.
var answers = new Dictionary<string, string>();
var poolRandom = new Random(7);
for (int i = 0; i < 300; i++)
    answers[$"{i + 1:x16}"] = new string(Enumerable.Range(0, 4 + poolRandom.Next(8)).Select(_ => (char)('a' + poolRandom.Next(26))).ToArray());
string pool = Path.Combine(work, "pool.txt");
File.WriteAllLines(pool, answers.Select(a => $"{a.Key}|{a.Value}"));

string? clusterFolder = null;
string postgres;
if (Environment.GetEnvironmentVariable("EMBLEMA_BENCH_POSTGRES") is { Length: > 0 } given)
    postgres = given;
else
{
    // With this process's id: the cluster goes with it even when the run is killed.
    var start = Process.Start(new ProcessStartInfo(Path.Combine(root, "tools", "scripts", "postgres-cluster"))
    {
        ArgumentList = { "start", Environment.ProcessId.ToString(CultureInfo.InvariantCulture) },
        RedirectStandardOutput = true,
    })!;
    var lines = (await start.StandardOutput.ReadToEndAsync()).Split('\n', StringSplitOptions.RemoveEmptyEntries);
    await start.WaitForExitAsync();
    if (start.ExitCode != 0)
        return 1;
    clusterFolder = lines[0];
    postgres = lines[1];
}

var servers = new List<ServerProcess>();
int status = 0;
try
{
    string database = "ranked_load_" + Guid.NewGuid().ToString("N");
    await using (var admin = new NpgsqlConnection(postgres))
    {
        await admin.OpenAsync();
        await using var create = new NpgsqlCommand($"CREATE DATABASE {database}", admin);
        await create.ExecuteNonQueryAsync();
    }
    string connection = new NpgsqlConnectionStringBuilder(postgres) { Database = database }.ToString();

    // The first instance makes the schema; the seed goes in before the others start, as on a long-running service.
    var clock = Stopwatch.StartNew();
    servers.Add(await ServerProcess.StartAsync(serverDll, connection, pool));
    await Seeder.SeedAsync(connection, seeded);
    Console.Error.WriteLine($"seeded {seeded} players in {clock.Elapsed.TotalSeconds:F1} s");
    for (int i = 1; i < instanceCount; i++)
        servers.Add(await ServerProcess.StartAsync(serverDll, connection, pool));

    var handler = new SocketsHttpHandler { MaxConnectionsPerServer = playerCount, PooledConnectionLifetime = TimeSpan.FromMinutes(10) };
    var clients = servers.Select(s => new HttpClient(handler, disposeHandler: false) { BaseAddress = new Uri(s.Address) }).ToArray();
    var latencies = new Latencies();
    var players = Enumerable.Range(0, playerCount)
        .Select(i => new SimulatedPlayer(clients, answers, latencies, new Random(1000 + i), 0.3 + 0.6 * (i % 10) / 9.0, think))
        .ToArray();
    // The server side's own CPU time and its wait for a CPU while the players play: the machine or the server.
    var serverCpu = new CpuShare(() => servers.Select(s => s.Id));
    var databaseCpu = new CpuShare(() => clusterFolder is null ? [] : CpuShare.Cluster(Path.Combine(clusterFolder, "data")));
    serverCpu.Start();
    databaseCpu.Start();
    clock.Restart();
    await Task.WhenAll(players.Select(p => Task.Run(() => p.PlayAsync(rounds, TimeSpan.FromSeconds(5)))));
    double seconds = clock.Elapsed.TotalSeconds;
    var (serverRun, serverWait) = serverCpu.Elapsed();
    var (databaseRun, databaseWait) = databaseCpu.Elapsed();
    long run = serverRun + databaseRun, wait = serverWait + databaseWait;
    string load = File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "";

    // Every round rated exactly once: each player's rounds and games, its last rating, and the totals.
    int errors = players.Sum(p => p.Errors);
    int mismatched = 0;
    foreach (var player in players)
    {
        if (await player.SendAsync("check", HttpMethod.Get, "/v1/players/me", null, System.Net.HttpStatusCode.OK) is not { } me)
            continue;
        if (me.GetProperty("rounds").GetInt64() != player.RoundsPlayed || me.GetProperty("rating").GetDouble() != player.LastRating)
            mismatched++;
    }
    await using (var check = new NpgsqlConnection(connection))
    {
        await check.OpenAsync();
        async Task<long> Scalar(string sql)
        {
            await using var command = new NpgsqlCommand(sql, check);
            return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
        }
        // The logos are rated in the background: wait for the last answers to be counted.
        for (var waited = Stopwatch.StartNew(); waited.Elapsed < TimeSpan.FromMinutes(1); await Task.Delay(100))
        {
            if (await Scalar("SELECT COUNT(*) FROM round_logos WHERE rated = 0 AND outcome IS NOT NULL") == 0)
                break;
        }
        long roundsPlayed = players.Sum(p => p.RoundsPlayed);
        long answered = roundsPlayed * 10;
        if (await Scalar("SELECT COALESCE(SUM(games), 0) FROM logos") != answered
            || await Scalar($"SELECT COALESCE(SUM(rounds), 0) FROM players WHERE created_at > 0") != roundsPlayed
            || await Scalar("SELECT COALESCE(SUM(players), 0) FROM rating_counts") != await Scalar("SELECT COUNT(*) FROM players WHERE ranked = 1"))
            mismatched++;
    }

    void Figure(string name, double value, string unit) =>
        Console.WriteLine($"{{\"name\":\"{name}\",\"value\":{Math.Round(value, 2).ToString(CultureInfo.InvariantCulture)},\"unit\":\"{unit}\"}}");
    foreach (var kind in new[] { "start_round", "answer", "answer_final", "leaderboard_top", "leaderboard_around_me" })
    {
        Figure($"ranked.{kind}_p50", latencies.Percentile(kind, 0.50), "ms");
        Figure($"ranked.{kind}_p99", latencies.Percentile(kind, 0.99), "ms");
    }
    int requests = new[] { "join", "start_round", "answer", "leaderboard_top", "leaderboard_around_me" }.Sum(latencies.Count);
    Figure("ranked.requests_per_second", requests / seconds, "1/s");
    if (run > 0)
    {
        Figure("ranked.server_cpu_per_request", serverRun / 1e6 / requests, "ms");
        if (databaseRun > 0)
            Figure("ranked.database_cpu_per_request", databaseRun / 1e6 / requests, "ms");
        Figure("ranked.cpu_wait_share", 100.0 * wait / (run + wait), "%");
    }
    if (load.Length > 0)
        Figure("ranked.machine_load_average", double.Parse(load, CultureInfo.InvariantCulture), "load");
    Figure("ranked.errors", errors, "count");
    Figure("ranked.lost_or_doubled_updates", mismatched, "count");
    // The machine's load beside the figures: on a shared machine the tail follows it.
    if (load.Length > 0)
        Console.Error.WriteLine($"load average {load} on {Environment.ProcessorCount} cores at the end of the run");
    if (run > 0)
        Console.Error.WriteLine($"the servers and the database ran {run / 1e9:F1} s of CPU and waited {wait / 1e9:F1} s for one: " +
            (wait > run ? "the machine was short of CPU, so the tails above are mostly the wait" : "the machine had CPU to spare"));
    Console.Error.WriteLine($"{playerCount} players, {players.Sum(p => p.RoundsPlayed)} rounds in {seconds:F1} s on {instanceCount} instances over {seeded} seeded players");
    status = errors == 0 && mismatched == 0 ? 0 : 1;
}
finally
{
    foreach (var server in servers)
        await server.DisposeAsync();
    if (clusterFolder is not null)
        Process.Start(Path.Combine(root, "tools", "scripts", "postgres-cluster"), ["stop", clusterFolder]).WaitForExit();
    Directory.Delete(work, recursive: true);
}
return status;
