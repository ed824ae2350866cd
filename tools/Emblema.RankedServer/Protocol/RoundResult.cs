namespace Emblema.RankedServer.Protocol;

/// <summary>A finished round: logos solved of how many, the rating before and after, and the player's standing now.</summary>
public sealed record RoundResult(int Solved, int Logos, double RatingBefore, double RatingAfter, double Deviation, bool Provisional, long? Rank);
