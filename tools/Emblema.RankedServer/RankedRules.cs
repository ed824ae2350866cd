namespace Emblema.RankedServer;

/// <summary>The numbers a ranked round is played by.</summary>
public sealed record RankedRules
{
    /// <summary>Logos in a round; a round is one rating period.</summary>
    public int RoundSize { get; init; } = 10;

    /// <summary>Seconds to answer one logo, counted on the server's clock from the moment it was sent.</summary>
    public double TimeLimit { get; init; } = 30;

    /// <summary>Seconds past the limit still taken as in time: the answer's trip back over the network.</summary>
    public double Grace { get; init; } = 1;

    /// <summary>A player whose deviation is above this is provisional: shown, but not ranked.</summary>
    public double ProvisionalDeviation { get; init; } = 110;

    /// <summary>Logos are drawn at random among this many times the round's size nearest the player's rating.</summary>
    public int DrawSpread { get; init; } = 3;
}
