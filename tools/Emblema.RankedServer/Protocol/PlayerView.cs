namespace Emblema.RankedServer.Protocol;

/// <summary>
/// A player as it sees itself: a rank only once its deviation is low enough to be ranked (provisional before).
/// Rounds counts the rated rounds; a rating appears after the first.
/// </summary>
public sealed record PlayerView(string Id, string? Name, double Rating, double Deviation, bool Provisional, long? Rank, long Rounds);
