namespace Emblema.RankedServer.Protocol;

/// <summary>The best ranked players, and how many players are ranked in all.</summary>
public sealed record Leaderboard(long Ranked, LeaderboardEntry[] Players);
