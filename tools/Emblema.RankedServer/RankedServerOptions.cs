using System.CommandLine;
using System.Globalization;
using Emblema.Hosting;

namespace Emblema.RankedServer;

/// <summary>
/// Where the ranked server listens, what it stores in and how hard it may be pushed: from the command line or from
/// the environment (EMBLEMA_RANKED_*) as a service manager or a container sets it; a flag wins over its variable.
/// Without a PostgreSQL connection string it stores in one SQLite file.
/// </summary>
public sealed record RankedServerOptions
{
    public const string DefaultHost = "127.0.0.1";
    public const int DefaultPort = 5781;
    public const string DefaultSqliteFile = "ranked.db";
    public const string PoolFileName = "pool.txt";

    public string Host { get; init; } = DefaultHost;
    public int Port { get; init; } = DefaultPort;

    /// <summary>An Npgsql connection string; null for the embedded SQLite store.</summary>
    public string? Postgres { get; init; }

    public string SqliteFile { get; init; } = DefaultSqliteFile;

    /// <summary>The answers of the ranked pool (see <see cref="PoolFile"/>).</summary>
    public string Pool { get; init; } = Path.Combine(AppContext.BaseDirectory, PoolFileName);

    /// <summary>Requests a minute one player may make, and one address (players behind one address share it).</summary>
    public int PlayerRate { get; init; } = 120;
    public int AddressRate { get; init; } = 600;

    /// <summary>New players an hour from one address.</summary>
    public int SignupRate { get; init; } = 30;

    public RankedRules Rules { get; init; } = new();

    /// <summary>How often the logos are rated from the latest answers; infinite for never (tests rate them by hand).</summary>
    public TimeSpan RatingInterval { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>A request for the help or the version rather than serving; <see cref="ShowInformation"/> prints it.</summary>
    public ParseResult? Information { get; init; }

    private static readonly Option<string> HostOption = new("--host")
    {
        HelpName = "ADDRESS",
        Description = $"Address to listen on (env EMBLEMA_RANKED_HOST; default {DefaultHost}; 0.0.0.0 for every interface)",
    };

    private static readonly Option<string> PortOption = new("--port")
    {
        HelpName = "N",
        Description = $"Port to listen on, 0 for any free one (env EMBLEMA_RANKED_PORT; default {DefaultPort})",
    };

    private static readonly Option<string> PostgresOption = new("--postgres")
    {
        HelpName = "CONNECTION",
        Description = "Store in PostgreSQL, e.g. \"Host=db;Database=emblema;Username=emblema;Password=...\" (env EMBLEMA_RANKED_POSTGRES); several instances may share one database",
    };

    private static readonly Option<string> SqliteOption = new("--sqlite")
    {
        HelpName = "FILE",
        Description = $"Store in this SQLite file when no PostgreSQL is given (env EMBLEMA_RANKED_SQLITE; default {DefaultSqliteFile})",
    };

    private static readonly Option<string> PoolOption = new("--pool")
    {
        HelpName = "FILE",
        Description = $"The ranked pool's answers, PICTURE-ID|Answer a line (env EMBLEMA_RANKED_POOL; default {PoolFileName} beside the server)",
    };

    private static readonly Option<string> PlayerRateOption = new("--player-rate")
    {
        HelpName = "N",
        Description = "Requests a minute per player (env EMBLEMA_RANKED_PLAYER_RATE; default 120)",
    };

    private static readonly Option<string> AddressRateOption = new("--address-rate")
    {
        HelpName = "N",
        Description = "Requests a minute per client address (env EMBLEMA_RANKED_ADDRESS_RATE; default 600)",
    };

    private static readonly Option<string> SignupRateOption = new("--signup-rate")
    {
        HelpName = "N",
        Description = "New players an hour per client address (env EMBLEMA_RANKED_SIGNUP_RATE; default 30)",
    };

    private static readonly RootCommand Command = new(
        "Emblema's ranked server: anonymous players, rated rounds of logos judged on the server's clock (Glicko-2), "
        + "and the leaderboard, over JSON; answers GET /healthz with ok and logs one line per request.")
    {
        HostOption, PortOption, PostgresOption, SqliteOption, PoolOption, PlayerRateOption, AddressRateOption, SignupRateOption,
    };

    /// <summary>Reads the command line and the environment; null with the reason when they cannot be used.</summary>
    public static RankedServerOptions? Parse(IReadOnlyList<string> args, string workingDirectory, out string error) =>
        Parse(args, workingDirectory, Environment.GetEnvironmentVariable, out error);

    public static RankedServerOptions? Parse(IReadOnlyList<string> args, string workingDirectory, Func<string, string?> environment, out string error)
    {
        if (ServiceHosting.Parse(Command, args, out error) is not { } result)
            return null;
        if (result.Action is not null)
            return new RankedServerOptions { Information = result };
        string? Value(Option<string> option, string variable) => ServiceHosting.Value(result, option, variable, environment);

        var options = new RankedServerOptions { Host = Value(HostOption, "EMBLEMA_RANKED_HOST") ?? DefaultHost };
        int? Number(Option<string> option, string variable, int max, ref string problem)
        {
            if (Value(option, variable) is not { } text)
                return null;
            if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= max && (n > 0 || option == PortOption))
                return n;
            problem = $"{option.Name} {text} is not a number from {(option == PortOption ? 0 : 1)} to {max}";
            return null;
        }
        options = options with
        {
            Port = Number(PortOption, "EMBLEMA_RANKED_PORT", 65535, ref error) ?? DefaultPort,
            PlayerRate = Number(PlayerRateOption, "EMBLEMA_RANKED_PLAYER_RATE", 1_000_000, ref error) ?? options.PlayerRate,
            AddressRate = Number(AddressRateOption, "EMBLEMA_RANKED_ADDRESS_RATE", 1_000_000, ref error) ?? options.AddressRate,
            SignupRate = Number(SignupRateOption, "EMBLEMA_RANKED_SIGNUP_RATE", 1_000_000, ref error) ?? options.SignupRate,
        };
        if (error.Length > 0)
            return null;

        string? postgres = Value(PostgresOption, "EMBLEMA_RANKED_POSTGRES");
        string? sqlite = Value(SqliteOption, "EMBLEMA_RANKED_SQLITE");
        if (postgres is not null && sqlite is not null)
        {
            error = "give either a PostgreSQL connection string or a SQLite file, not both";
            return null;
        }
        if (postgres is not null)
        {
            try
            {
                _ = new Npgsql.NpgsqlConnectionStringBuilder(postgres);
            }
            catch (ArgumentException e)
            {
                // The message names the key, never the value: a password must not reach the log.
                error = $"the PostgreSQL connection string cannot be read: {e.Message}";
                return null;
            }
        }
        string pool = Value(PoolOption, "EMBLEMA_RANKED_POOL") is { } given ? Path.GetFullPath(given, workingDirectory) : options.Pool;
        if (!File.Exists(pool))
        {
            error = $"the pool file {pool} does not exist";
            return null;
        }
        return options with
        {
            Postgres = postgres,
            SqliteFile = Path.GetFullPath(sqlite ?? DefaultSqliteFile, workingDirectory),
            Pool = pool,
        };
    }

    /// <summary>Prints the help or the version asked for; the exit code.</summary>
    public int ShowInformation() => Information?.Invoke() ?? 0;
}
