namespace Emblema.RankedServer.Ratings;

/// <summary>A Glicko-2 rating on the familiar scale: rating (1500 for a newcomer), deviation and volatility.</summary>
public readonly record struct Rating(double Value, double Deviation, double Volatility)
{
    public static readonly Rating Newcomer = new(1500, 350, 0.06);
}
