using System.Data.Common;
using Emblema.RankedServer.Protocol;
using Emblema.RankedServer.Ratings;
using Emblema.RankedServer.Storage;

namespace Emblema.RankedServer;

/// <summary>
/// The ranked game's rules over the database: players, rounds judged on the server's clock, Glicko-2 ratings for
/// players (one rating period per round) and logos (rated in batches from the answers), and the leaderboard. Every
/// change of a player runs in one transaction that first locks the player's row, then the round's, then rating counts
/// in ascending order, so instances working side by side never deadlock and a player's requests take turns.
/// </summary>
public sealed class RankedStore(RankedDatabase database, RankedRules rules, TimeProvider clock)
{
    private const long Playing = 0, Finished = 1, Abandoned = 2;
    private const string PicturePrefix = "ranked/";
    private const int MarkedTogether = 100;

    private readonly Glicko2 glicko = new();

    public RankedRules Rules => rules;

    public RankedDatabase Database => database;

    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Makes the pool's logos the active ones: new logos start unrated, known ones keep their rating.</summary>
    public Task<int> ImportPoolAsync(IReadOnlyList<(string Id, string Answer)> pool) =>
        database.WriteAsync(async (c, t) =>
        {
            await Sql.ExecuteAsync(c, t, "UPDATE logos SET active = 0");
            var start = Rating.Newcomer;
            foreach (var (id, answer) in pool)
            {
                await Sql.ExecuteAsync(c, t,
                    """
                    INSERT INTO logos (id, answer, rating, deviation, volatility, games, active)
                    VALUES (@id, @answer, @rating, @deviation, @volatility, 0, 1)
                    ON CONFLICT (id) DO UPDATE SET answer = excluded.answer, active = 1
                    """,
                    ("id", id), ("answer", answer), ("rating", start.Value), ("deviation", start.Deviation), ("volatility", start.Volatility));
            }
            return pool.Count;
        });

    public async Task<NewPlayer> CreatePlayerAsync()
    {
        string id = PlayerSecret.NewId(), secret = PlayerSecret.NewSecret();
        var start = Rating.Newcomer;
        await database.WriteAsync((c, t) => Sql.ExecuteAsync(c, t,
            """
            INSERT INTO players (id, secret_hash, rating, deviation, volatility, ranked, rounds, games, created_at)
            VALUES (@id, @hash, @rating, @deviation, @volatility, 0, 0, 0, @now)
            """,
            ("id", id), ("hash", PlayerSecret.Hash(secret)), ("rating", start.Value), ("deviation", start.Deviation),
            ("volatility", start.Volatility), ("now", Now)));
        return new NewPlayer(id, secret);
    }

    public async Task<PlayerView> PlayerAsync(PlayerCredentials player)
    {
        await using var connection = await database.OpenAsync();
        return await ViewAsync(connection, null, player.Id, player.Secret);
    }

    public async Task<PlayerView> SetNameAsync(PlayerCredentials player, string? requested)
    {
        string id = player.Id;
        string name = PlayerName.Check(requested, out string reason) ?? throw new RankedRefusal(400, "name_invalid", reason);
        string key = PlayerName.Key(name);
        try
        {
            return await database.WriteAsync(async (c, t) =>
            {
                await LockPlayerAsync(c, t, id, player.Secret);
                long taken = await Sql.ScalarAsync<long>(c, t, "SELECT COUNT(*) FROM players WHERE name_key = @key AND id <> @id", ("key", key), ("id", id));
                if (taken > 0)
                    throw new RankedRefusal(409, "name_taken", $"the name \"{name}\" is taken");
                await Sql.ExecuteAsync(c, t, "UPDATE players SET name = @name, name_key = @key WHERE id = @id", ("name", name), ("key", key), ("id", id));
                return await ViewAsync(c, t, id);
            });
        }
        catch (DbException e) when (database.IsUniqueViolation(e))
        {
            // Another instance gave the name away between the check and the write.
            throw new RankedRefusal(409, "name_taken", $"the name \"{name}\" is taken");
        }
    }

    /// <summary>A new round of logos drawn near the player's rating; a round still open is ended first, as abandoned.</summary>
    public Task<RoundStarted> StartRoundAsync(PlayerCredentials credentials) =>
        database.WriteAsync(async (c, t) =>
        {
            string playerId = credentials.Id;
            var player = await LockPlayerAsync(c, t, playerId, credentials.Secret);
            var open = new List<string>();
            await using (var reader = await Sql.QueryAsync(c, t, "SELECT id FROM rounds WHERE player_id = @p AND state = @playing" + database.LockRows,
                ("p", playerId), ("playing", Playing)))
            {
                while (await reader.ReadAsync())
                    open.Add(reader.GetString(0));
            }
            foreach (string old in open)
            {
                await AbandonLockedAsync(c, t, player, (await RoundAsync(c, t, old))!.Value);
                player = await LockPlayerAsync(c, t, playerId, secret: null);
            }

            var candidates = new List<(string Id, double Rating, double Deviation)>();
            await using (var reader = await Sql.QueryAsync(c, t,
                "SELECT id, rating, deviation FROM logos WHERE active = 1 ORDER BY ABS(rating - @r), id LIMIT @k",
                ("r", player.Rating.Value), ("k", (long)rules.RoundSize * rules.DrawSpread)))
            {
                while (await reader.ReadAsync())
                    candidates.Add((reader.GetString(0), reader.GetDouble(1), reader.GetDouble(2)));
            }
            if (candidates.Count < rules.RoundSize)
                throw new RankedRefusal(503, "pool_empty", "the ranked pool holds too few logos for a round");
            var drawn = candidates.ToArray();
            Random.Shared.Shuffle(drawn);

            string roundId = PlayerSecret.NewId();
            long now = Now;
            await Sql.ExecuteAsync(c, t,
                """
                INSERT INTO rounds (id, player_id, state, position, logo_count, shown_at, started_at, player_rating, player_deviation, solved)
                VALUES (@id, @p, @playing, 0, @count, @now, @now, @rating, @deviation, 0)
                """,
                ("id", roundId), ("p", playerId), ("playing", Playing), ("count", (long)rules.RoundSize), ("now", now),
                ("rating", player.Rating.Value), ("deviation", player.Rating.Deviation));
            // One statement for the round's logos: a round trip each would be most of the request's time.
            var rows = new List<string>();
            var values = new List<(string, object?)> { ("r", roundId) };
            for (int i = 0; i < rules.RoundSize; i++)
            {
                rows.Add($"(@r, {i}, @logo{i}, @rating{i}, @deviation{i})");
                values.AddRange([($"logo{i}", drawn[i].Id), ($"rating{i}", drawn[i].Rating), ($"deviation{i}", drawn[i].Deviation)]);
            }
            await Sql.ExecuteAsync(c, t,
                "INSERT INTO round_logos (round_id, position, logo_id, logo_rating, logo_deviation) VALUES " + string.Join(", ", rows),
                values.ToArray());
            return new RoundStarted(roundId, rules.RoundSize, rules.TimeLimit, await ShownLogoAsync(c, t, roundId, 0, rules.TimeLimit));
        });

    /// <summary>Judges the answer to the logo being shown, rates that game for the logo, and moves on or ends the round.</summary>
    public Task<AnswerJudged> AnswerAsync(PlayerCredentials credentials, string roundId, int position, string text) =>
        database.WriteAsync(async (c, t) =>
        {
            string playerId = credentials.Id;
            var player = await LockPlayerAsync(c, t, playerId, credentials.Secret);
            var round = await OpenRoundAsync(c, t, playerId, roundId);
            if (position < round.Position)
                throw new RankedRefusal(409, "already_answered", $"logo {position} of this round is answered already");
            if (position > round.Position)
                throw new RankedRefusal(409, "not_shown", $"logo {position} of this round has not been shown yet");

            long now = Now;
            var (_, answer) = await LogoAtAsync(c, t, roundId, position);
            bool late = now > round.ShownAt + (long)((rules.TimeLimit + rules.Grace) * 1000);
            bool correct = !late && AnswerText.Matches(answer, text);
            await RecordAnswerAsync(c, t, round, correct, now);

            int solved = round.Solved + (correct ? 1 : 0);
            if (position + 1 < round.Count)
            {
                await Sql.ExecuteAsync(c, t, "UPDATE rounds SET position = @next, shown_at = @now, solved = @solved WHERE id = @id",
                    ("next", (long)position + 1), ("now", now), ("solved", (long)solved), ("id", roundId));
                return new AnswerJudged(position, correct, late, answer, await ShownLogoAsync(c, t, roundId, position + 1, rules.TimeLimit), null);
            }
            var result = await FinishAsync(c, t, player, round with { Solved = solved }, Finished, now);
            return new AnswerJudged(position, correct, late, answer, null, result);
        });

    /// <summary>Ends the round now: the logo being shown and those not yet shown count as missed.</summary>
    public Task<RoundResult> AbandonAsync(PlayerCredentials credentials, string roundId) =>
        database.WriteAsync(async (c, t) =>
        {
            var player = await LockPlayerAsync(c, t, credentials.Id, credentials.Secret);
            var round = await OpenRoundAsync(c, t, credentials.Id, roundId);
            return await AbandonLockedAsync(c, t, player, round);
        });

    /// <summary>
    /// Rates the logos from answers not yet counted, oldest first, up to batch of them: each logo's games since its
    /// last rating are one rating period, against the players as they were rated when their rounds began (a miss is
    /// the logo's win). One instance at a time does it; the others find the work taken and return 0.
    /// </summary>
    public Task<int> RateLogosAsync(int batch = 2000) =>
        database.WriteAsync(async (c, t) =>
        {
            if (!await database.TryLockRatingAsync(c, t))
                return 0;
            var answers = new List<(string Round, long Position, string Logo, Game Game)>();
            await using (var reader = await Sql.QueryAsync(c, t,
                """
                SELECT l.round_id, l.position, l.logo_id, l.outcome, r.player_rating, r.player_deviation
                FROM round_logos l JOIN rounds r ON r.id = l.round_id
                WHERE l.rated = 0 AND l.outcome IS NOT NULL ORDER BY l.answered_at LIMIT @n
                """, ("n", (long)batch)))
            {
                while (await reader.ReadAsync())
                {
                    var player = new Rating(reader.GetDouble(4), reader.GetDouble(5), Rating.Newcomer.Volatility);
                    answers.Add((reader.GetString(0), reader.GetInt64(1), reader.GetString(2), new Game(player, reader.GetInt64(3) == 1 ? 0 : 1)));
                }
            }
            foreach (var logo in answers.GroupBy(a => a.Logo).OrderBy(g => g.Key, StringComparer.Ordinal))
            {
                Rating before;
                await using (var reader = await Sql.QueryAsync(c, t, "SELECT rating, deviation, volatility FROM logos WHERE id = @id", ("id", logo.Key)))
                {
                    await reader.ReadAsync();
                    before = new Rating(reader.GetDouble(0), reader.GetDouble(1), reader.GetDouble(2));
                }
                var after = glicko.Update(before, logo.Select(a => a.Game).ToList());
                await Sql.ExecuteAsync(c, t, "UPDATE logos SET rating = @r, deviation = @d, volatility = @v, games = games + @n WHERE id = @id",
                    ("r", after.Value), ("d", after.Deviation), ("v", after.Volatility), ("n", (long)logo.Count()), ("id", logo.Key));
            }
            foreach (var chunk in answers.Chunk(MarkedTogether))
                await MarkRatedAsync(c, t, chunk);
            return answers.Count;
        });

    // One statement for this many counted answers: a statement each was most of a batch's time. A short chunk repeats
    // its last answer (a repeat in the list changes nothing), so every statement has the one text, prepared once.
    private static Task MarkRatedAsync(DbConnection c, DbTransaction t, (string Round, long Position, string Logo, Game Game)[] chunk)
    {
        var rows = new string[MarkedTogether];
        var values = new (string, object?)[MarkedTogether * 2];
        for (int i = 0; i < MarkedTogether; i++)
        {
            var answer = chunk[Math.Min(i, chunk.Length - 1)];
            rows[i] = $"(@r{i}, @p{i})";
            values[2 * i] = ($"r{i}", answer.Round);
            values[2 * i + 1] = ($"p{i}", answer.Position);
        }
        return Sql.ExecuteAsync(c, t, "UPDATE round_logos SET rated = 1 WHERE (round_id, position) IN (VALUES " + string.Join(", ", rows) + ")", values);
    }

    public async Task<Leaderboard> TopAsync(int count)
    {
        await using var connection = await database.OpenAsync();
        var entries = new List<LeaderboardEntry>();
        await using (var reader = await Sql.QueryAsync(connection, null,
            "SELECT id, name, rating FROM players WHERE ranked = 1 ORDER BY rating DESC, id DESC LIMIT @n", ("n", (long)count)))
        {
            while (await reader.ReadAsync())
                entries.Add(Entry(reader, entries.Count + 1, provisional: false, me: false));
        }
        long ranked = await Sql.ScalarAsync<long>(connection, null, "SELECT COALESCE(SUM(players), 0) FROM rating_counts");
        return new Leaderboard(ranked, entries.ToArray());
    }

    /// <summary>The player with up to size ranked players above and below it; a provisional player is placed by rating, unranked.</summary>
    public async Task<AroundMe> AroundAsync(PlayerCredentials player, int size)
    {
        string playerId = player.Id;
        await using var connection = await database.OpenAsync();
        var me = await ViewAsync(connection, null, playerId, player.Secret);
        // Where the player stands among the ranked: its rank, or where it would be while provisional.
        long place = me.Rank ?? await RankOfAsync(connection, null, me.Rating, playerId);
        var above = new List<LeaderboardEntry>();
        await using (var reader = await Sql.QueryAsync(connection, null,
            "SELECT id, name, rating FROM players WHERE ranked = 1 AND rating >= @r AND (rating > @r OR id > @id) ORDER BY rating, id LIMIT @n",
            ("r", me.Rating), ("id", playerId), ("n", (long)size)))
        {
            while (await reader.ReadAsync())
                above.Add(Entry(reader, place - 1 - above.Count, provisional: false, me: false));
        }
        above.Reverse();
        var entries = new List<LeaderboardEntry>(above)
        {
            new(me.Rank, me.Name, Tag(playerId), me.Rating, me.Provisional, Me: true),
        };
        long next = me.Rank is null ? place : place + 1;
        await using (var reader = await Sql.QueryAsync(connection, null,
            "SELECT id, name, rating FROM players WHERE ranked = 1 AND rating <= @r AND (rating < @r OR id < @id) ORDER BY rating DESC, id DESC LIMIT @n",
            ("r", me.Rating), ("id", playerId), ("n", (long)size)))
        {
            while (await reader.ReadAsync())
                entries.Add(Entry(reader, next++, provisional: false, me: false));
        }
        return new AroundMe(me.Rank, me.Provisional, entries.ToArray());
    }

    private static LeaderboardEntry Entry(DbDataReader reader, long rank, bool provisional, bool me)
    {
        string id = reader.GetString(0);
        return new LeaderboardEntry(rank, reader.IsDBNull(1) ? null : reader.GetString(1), Tag(id), reader.GetDouble(2), provisional, me);
    }

    // Enough of the id to tell unnamed players apart on a board, too little to act as it.
    private static string Tag(string id) => id[..6];

    private readonly record struct PlayerRow(Rating Rating, bool Ranked);

    private readonly record struct RoundRow(string Id, string PlayerId, long State, int Position, int Count, long ShownAt, Rating Player, int Solved);

    // The player's row, locked; with a secret, refused unless it is the player's (null: proved earlier in this transaction).
    private async Task<PlayerRow> LockPlayerAsync(DbConnection c, DbTransaction t, string id, string? secret)
    {
        await using var reader = await Sql.QueryAsync(c, t,
            "SELECT rating, deviation, volatility, ranked, secret_hash FROM players WHERE id = @id" + database.LockRows, ("id", id));
        if (!await reader.ReadAsync() || (secret is not null && !PlayerSecret.Matches(secret, reader.GetString(4))))
            throw InvalidCredentials();
        return new PlayerRow(new Rating(reader.GetDouble(0), reader.GetDouble(1), reader.GetDouble(2)), reader.GetInt64(3) == 1);
    }

    private async Task<RoundRow?> RoundAsync(DbConnection c, DbTransaction t, string roundId, string? playerId = null)
    {
        await using var reader = await Sql.QueryAsync(c, t,
            "SELECT state, position, logo_count, shown_at, player_rating, player_deviation, solved, player_id FROM rounds WHERE id = @id" + database.LockRows,
            ("id", roundId));
        if (!await reader.ReadAsync() || (playerId is not null && reader.GetString(7) != playerId))
            return null;
        return new RoundRow(roundId, reader.GetString(7), reader.GetInt64(0), (int)reader.GetInt64(1), (int)reader.GetInt64(2), reader.GetInt64(3),
            new Rating(reader.GetDouble(4), reader.GetDouble(5), Rating.Newcomer.Volatility), (int)reader.GetInt64(6));
    }

    // Another player's round is answered as if it did not exist: ids are not there to be probed.
    private async Task<RoundRow> OpenRoundAsync(DbConnection c, DbTransaction t, string playerId, string roundId)
    {
        var round = await RoundAsync(c, t, roundId, playerId) ?? throw new RankedRefusal(404, "round_not_found", "no such round of this player");
        if (round.State != Playing)
            throw new RankedRefusal(409, "round_finished", "this round has ended");
        return round;
    }

    private static async Task<(string LogoId, string Answer)> LogoAtAsync(DbConnection c, DbTransaction t, string roundId, int position)
    {
        await using var reader = await Sql.QueryAsync(c, t,
            "SELECT r.logo_id, l.answer FROM round_logos r JOIN logos l ON l.id = r.logo_id WHERE r.round_id = @r AND r.position = @p",
            ("r", roundId), ("p", (long)position));
        if (!await reader.ReadAsync())
            throw new InvalidOperationException($"round {roundId} has no logo {position}");
        return (reader.GetString(0), reader.GetString(1));
    }

    private static async Task<RoundLogo> ShownLogoAsync(DbConnection c, DbTransaction t, string roundId, int position, double seconds)
    {
        var (logoId, answer) = await LogoAtAsync(c, t, roundId, position);
        var fixedCharacters = AnswerText.Fixed(answer).Select(f => new FixedCharacter(f.Index, f.Character.ToString())).ToArray();
        return new RoundLogo(position, PicturePrefix + logoId + ".png", answer.Length, fixedCharacters, seconds);
    }

    // Only the outcome here: the logo's rating moves later, in a batch (RateLogosAsync), so answers to a popular
    // logo never wait on each other for its row.
    private static Task RecordAnswerAsync(DbConnection c, DbTransaction t, RoundRow round, bool correct, long now) =>
        Sql.ExecuteAsync(c, t, "UPDATE round_logos SET outcome = @o, answered_at = @now WHERE round_id = @r AND position = @p",
            ("o", correct ? 1L : 0L), ("now", now), ("r", round.Id), ("p", (long)round.Position));

    private async Task<RoundResult> AbandonLockedAsync(DbConnection c, DbTransaction t, PlayerRow player, RoundRow round)
    {
        long now = Now;
        await RecordAnswerAsync(c, t, round, correct: false, now);
        return await FinishAsync(c, t, player, round, Abandoned, now);
    }

    // The round is the player's rating period: every logo is a game, one not answered a loss.
    private async Task<RoundResult> FinishAsync(DbConnection c, DbTransaction t, PlayerRow player, RoundRow round, long state, long now)
    {
        var games = new List<Game>();
        await using (var reader = await Sql.QueryAsync(c, t,
            "SELECT logo_rating, logo_deviation, outcome FROM round_logos WHERE round_id = @r ORDER BY position", ("r", round.Id)))
        {
            while (await reader.ReadAsync())
            {
                bool solved = !reader.IsDBNull(2) && reader.GetInt64(2) == 1;
                games.Add(new Game(new Rating(reader.GetDouble(0), reader.GetDouble(1), Rating.Newcomer.Volatility), solved ? 1 : 0));
            }
        }
        var after = glicko.Update(player.Rating, games);
        bool ranked = after.Deviation <= rules.ProvisionalDeviation;
        await Sql.ExecuteAsync(c, t,
            """
            UPDATE players SET rating = @r, deviation = @d, volatility = @v, ranked = @ranked, rounds = rounds + 1, games = games + @n
            WHERE id = @id
            """,
            ("r", after.Value), ("d", after.Deviation), ("v", after.Volatility), ("ranked", ranked ? 1L : 0L), ("n", (long)games.Count), ("id", round.PlayerId));
        await MoveCountAsync(c, t, player.Ranked ? Bucket(player.Rating.Value) : null, ranked ? Bucket(after.Value) : null);
        await Sql.ExecuteAsync(c, t,
            "UPDATE rounds SET state = @state, finished_at = @now, solved = @solved, rating_after = @r, deviation_after = @d WHERE id = @id",
            ("state", state), ("now", now), ("solved", (long)round.Solved), ("r", after.Value), ("d", after.Deviation), ("id", round.Id));
        long? rank = ranked ? await RankOfAsync(c, t, after.Value, round.PlayerId) : null;
        return new RoundResult(round.Solved, round.Count, player.Rating.Value, after.Value, after.Deviation, !ranked, rank);
    }

    private static RankedRefusal InvalidCredentials() => new(401, "unauthorized", "these player credentials are not valid");

    // The player as the protocol shows it; with a secret, refused unless it is the player's.
    private async Task<PlayerView> ViewAsync(DbConnection c, DbTransaction? t, string id, string? secret = null)
    {
        string? name;
        double rating, deviation;
        bool ranked;
        long rounds;
        await using (var reader = await Sql.QueryAsync(c, t, "SELECT name, rating, deviation, ranked, rounds, secret_hash FROM players WHERE id = @id", ("id", id)))
        {
            if (!await reader.ReadAsync() || (secret is not null && !PlayerSecret.Matches(secret, reader.GetString(5))))
                throw InvalidCredentials();
            name = reader.IsDBNull(0) ? null : reader.GetString(0);
            (rating, deviation, ranked, rounds) = (reader.GetDouble(1), reader.GetDouble(2), reader.GetInt64(3) == 1, reader.GetInt64(4));
        }
        long? rank = ranked ? await RankOfAsync(c, t, rating, id) : null;
        return new PlayerView(id, name, rating, deviation, !ranked, rank, rounds);
    }

    private static long Bucket(double rating) => (long)Math.Floor(rating);

    // The rating bounds come first in every leaderboard query, as plain ranges, so both engines walk the index from
    // the player's rating (a row comparison made PostgreSQL scan the whole table).

    /// <summary>1 + the ranked players ahead of this rating (ties: the larger id ahead): the counts of the higher buckets, then a count inside its own.</summary>
    private static async Task<long> RankOfAsync(DbConnection c, DbTransaction? t, double rating, string id)
    {
        long bucket = Bucket(rating);
        long higher = await Sql.ScalarAsync<long>(c, t, "SELECT COALESCE(SUM(players), 0) FROM rating_counts WHERE bucket > @b", ("b", bucket));
        long same = await Sql.ScalarAsync<long>(c, t,
            "SELECT COUNT(*) FROM players WHERE ranked = 1 AND rating >= @r AND rating < @top AND (rating > @r OR id > @id)",
            ("top", (double)(bucket + 1)), ("r", rating), ("id", id));
        return 1 + higher + same;
    }

    // Counts change in ascending bucket order, the one order every transaction locks them in.
    private static async Task MoveCountAsync(DbConnection c, DbTransaction t, long? from, long? to)
    {
        if (from == to)
            return;
        var changes = new List<(long Bucket, long Change)>();
        if (from is { } f)
            changes.Add((f, -1));
        if (to is { } n)
            changes.Add((n, 1));
        foreach (var (bucket, change) in changes.OrderBy(x => x.Bucket))
        {
            await Sql.ExecuteAsync(c, t,
                """
                INSERT INTO rating_counts (bucket, players) VALUES (@b, @c)
                ON CONFLICT (bucket) DO UPDATE SET players = rating_counts.players + excluded.players
                """,
                ("b", bucket), ("c", change));
        }
    }
}
