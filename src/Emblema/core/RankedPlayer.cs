namespace Emblema.Core;

/// <summary>The player as the ranked server rates it; no rank while provisional (too few rounds to be sure).</summary>
public sealed record RankedPlayer(double Rating, double Deviation, bool Provisional, long? Rank, long Rounds, string? Name, string Tag);
