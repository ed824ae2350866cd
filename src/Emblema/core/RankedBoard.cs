namespace Emblema.Core;

/// <summary>The leaderboard as the server gave it: how many players are ranked, the best, and this player's place.</summary>
public sealed record RankedBoard(long Ranked, IReadOnlyList<LeaderboardLine> Top, IReadOnlyList<LeaderboardLine> AroundMe);
