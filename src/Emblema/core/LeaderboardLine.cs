namespace Emblema.Core;

/// <summary>One line of the leaderboard; Tag names a player without a name, Me marks this game's player.</summary>
public sealed record LeaderboardLine(long? Rank, string? Name, string Tag, double Rating, bool Provisional, bool Me);
