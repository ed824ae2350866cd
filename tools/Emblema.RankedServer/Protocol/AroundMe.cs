namespace Emblema.RankedServer.Protocol;

/// <summary>The asking player's standing with the ranked players just above and below its rating.</summary>
public sealed record AroundMe(long? Rank, bool Provisional, LeaderboardEntry[] Players);
