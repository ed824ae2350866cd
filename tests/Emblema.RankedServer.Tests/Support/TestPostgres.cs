using System.Diagnostics;
using System.Globalization;
using Npgsql;

namespace Emblema.RankedServer.Tests.Support;

/// <summary>
/// The PostgreSQL the tests use: the cluster ./test started (EMBLEMA_TEST_POSTGRES, a connection string with the
/// right to create databases), or else a private one this process starts with tools/scripts/postgres-cluster, stopped
/// when it exits. Each test gets a database of its own, dropped afterwards.
/// </summary>
public static class TestPostgres
{
    private static readonly Lazy<string> Server = new(Start, LazyThreadSafetyMode.ExecutionAndPublication);

    public static string ConnectionString => Server.Value;

    /// <summary>A new empty database; its connection string.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        string name = "ranked_" + Guid.NewGuid().ToString("N");
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
        await command.ExecuteNonQueryAsync();
        return new NpgsqlConnectionStringBuilder(ConnectionString) { Database = name }.ToString();
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        string name = new NpgsqlConnectionStringBuilder(connectionString).Database!;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(ConnectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await command.ExecuteNonQueryAsync();
    }

    private static string Start()
    {
        if (Environment.GetEnvironmentVariable("EMBLEMA_TEST_POSTGRES") is { Length: > 0 } given)
            return given;
        string script = Path.Combine(RepositoryRoot(), "tools", "scripts", "postgres-cluster");
        // Stopped by the script's own watcher once this process has ended, however it ends.
        var start = Process.Start(new ProcessStartInfo(script) { ArgumentList = { "start", Environment.ProcessId.ToString(CultureInfo.InvariantCulture) },
            RedirectStandardOutput = true, RedirectStandardError = true })!;
        string output = start.StandardOutput.ReadToEnd();
        string errors = start.StandardError.ReadToEnd();
        start.WaitForExit();
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (start.ExitCode != 0 || lines.Length < 2)
            throw new InvalidOperationException($"the test PostgreSQL cluster did not start: {errors}");
        string folder = lines[0];
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            NpgsqlConnection.ClearAllPools();
            Process.Start(script, ["stop", folder]).WaitForExit();
        };
        return lines[1];
    }

    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Emblema.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the tests run outside the repository");
    }
}
