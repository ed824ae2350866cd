namespace Emblema.RankedServer.Ratings;

/// <summary>One game of a rating period: the opponent's rating before the period and the score (1 win, 0 loss).</summary>
public readonly record struct Game(Rating Opponent, double Score);
