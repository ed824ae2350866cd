namespace Emblema.RankedServer.Storage;

/// <summary>
/// The schema's history, oldest first. The statements are the same on PostgreSQL and SQLite: BIGINT, DOUBLE
/// PRECISION and TEXT only, times in milliseconds since 1970 (UTC) from the server's clock. A released step is
/// never edited; a change is a new step.
/// </summary>
public static class Migrations
{
    public static readonly IReadOnlyList<Migration> All =
    [
        new(1,
        [
            """
            CREATE TABLE players (
                id TEXT PRIMARY KEY,
                secret_hash TEXT NOT NULL,
                name TEXT,
                name_key TEXT UNIQUE,
                rating DOUBLE PRECISION NOT NULL,
                deviation DOUBLE PRECISION NOT NULL,
                volatility DOUBLE PRECISION NOT NULL,
                ranked BIGINT NOT NULL,
                rounds BIGINT NOT NULL,
                games BIGINT NOT NULL,
                created_at BIGINT NOT NULL)
            """,
            // The leaderboard reads ranked players by rating, ties broken by id.
            "CREATE INDEX players_board ON players (ranked, rating, id)",
            """
            CREATE TABLE logos (
                id TEXT PRIMARY KEY,
                answer TEXT NOT NULL,
                rating DOUBLE PRECISION NOT NULL,
                deviation DOUBLE PRECISION NOT NULL,
                volatility DOUBLE PRECISION NOT NULL,
                games BIGINT NOT NULL,
                active BIGINT NOT NULL)
            """,
            """
            CREATE TABLE rounds (
                id TEXT PRIMARY KEY,
                player_id TEXT NOT NULL,
                state BIGINT NOT NULL,
                position BIGINT NOT NULL,
                logo_count BIGINT NOT NULL,
                shown_at BIGINT NOT NULL,
                started_at BIGINT NOT NULL,
                finished_at BIGINT,
                player_rating DOUBLE PRECISION NOT NULL,
                player_deviation DOUBLE PRECISION NOT NULL,
                solved BIGINT NOT NULL,
                rating_after DOUBLE PRECISION,
                deviation_after DOUBLE PRECISION)
            """,
            "CREATE INDEX rounds_player ON rounds (player_id, state)",
            """
            CREATE TABLE round_logos (
                round_id TEXT NOT NULL,
                position BIGINT NOT NULL,
                logo_id TEXT NOT NULL,
                logo_rating DOUBLE PRECISION NOT NULL,
                logo_deviation DOUBLE PRECISION NOT NULL,
                outcome BIGINT,
                answered_at BIGINT,
                PRIMARY KEY (round_id, position))
            """,
            // How many ranked players hold a rating in [bucket, bucket + 1): a rank is a sum over this small table
            // and a count inside one bucket, not a count over every better player.
            "CREATE TABLE rating_counts (bucket BIGINT PRIMARY KEY, players BIGINT NOT NULL)",
        ]),
        // Logos are rated in batches, apart from the answers: which answers are counted already.
        new(2,
        [
            "ALTER TABLE round_logos ADD COLUMN rated BIGINT NOT NULL DEFAULT 0",
            "CREATE INDEX round_logos_unrated ON round_logos (answered_at) WHERE rated = 0 AND outcome IS NOT NULL",
        ]),
    ];
}
