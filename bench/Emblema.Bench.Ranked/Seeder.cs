using Npgsql;
using NpgsqlTypes;

namespace Emblema.Bench.Ranked;

/// <summary>
/// Fills the players table as a long-running service would have it: a million players, most ranked, ratings spread
/// around 1500, written with COPY; then the rating counts the ranks are read from, and a vacuum.
/// </summary>
public static class Seeder
{
    public static async Task SeedAsync(string postgres, int players)
    {
        await using var connection = new NpgsqlConnection(postgres);
        await connection.OpenAsync();
        var random = new Random(26);
        await using (var copy = await connection.BeginBinaryImportAsync(
            "COPY players (id, secret_hash, name, name_key, rating, deviation, volatility, ranked, rounds, games, created_at) FROM STDIN (FORMAT BINARY)"))
        {
            for (int i = 0; i < players; i++)
            {
                // Box-Muller: a normal spread of ratings, sd 300.
                double normal = Math.Sqrt(-2 * Math.Log(1 - random.NextDouble())) * Math.Cos(2 * Math.PI * random.NextDouble());
                bool ranked = i % 10 != 0;
                await copy.StartRowAsync();
                await copy.WriteAsync($"{i:x32}", NpgsqlDbType.Text);
                await copy.WriteAsync("00", NpgsqlDbType.Text);
                await copy.WriteAsync($"seed{i}", NpgsqlDbType.Text);
                await copy.WriteAsync($"SEED{i}", NpgsqlDbType.Text);
                await copy.WriteAsync(Math.Clamp(1500 + 300 * normal, 100, 3000), NpgsqlDbType.Double);
                await copy.WriteAsync(ranked ? 50 + random.NextDouble() * 50 : 200.0, NpgsqlDbType.Double);
                await copy.WriteAsync(0.06, NpgsqlDbType.Double);
                await copy.WriteAsync(ranked ? 1L : 0L, NpgsqlDbType.Bigint);
                await copy.WriteAsync(5L, NpgsqlDbType.Bigint);
                await copy.WriteAsync(50L, NpgsqlDbType.Bigint);
                await copy.WriteAsync(0L, NpgsqlDbType.Bigint);
            }
            await copy.CompleteAsync();
        }
        foreach (var statement in new[]
        {
            "INSERT INTO rating_counts (bucket, players) SELECT floor(rating)::bigint, COUNT(*) FROM players WHERE ranked = 1 GROUP BY 1",
            // As autovacuum would have left a long-running table: statistics, and the visibility map index-only scans need.
            "VACUUM ANALYZE",
        })
        {
            await using var command = new NpgsqlCommand(statement, connection) { CommandTimeout = 600 };
            await command.ExecuteNonQueryAsync();
        }
    }
}
