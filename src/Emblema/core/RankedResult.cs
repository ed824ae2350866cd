namespace Emblema.Core;

/// <summary>How a round ended, as the server rated it.</summary>
public sealed record RankedResult(int Solved, int Logos, double RatingBefore, double RatingAfter, bool Provisional, long? Rank);
