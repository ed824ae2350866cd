namespace Emblema.RankedServer.Protocol;

/// <summary>
/// One line of the leaderboard: rank (none while provisional), name (null until the player sets one; Tag is a short
/// part of the id to show instead) and rating; Me marks the asking player.
/// </summary>
public sealed record LeaderboardEntry(long? Rank, string? Name, string Tag, double Rating, bool Provisional, bool Me);
