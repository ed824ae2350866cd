using Emblema.RankedServer.Ratings;

namespace Emblema.RankedServer.Tests.Ratings;

public sealed class Glicko2Tests
{
    private static readonly Glicko2 System = new(tau: 0.5);

    // Glickman, "Example of the Glicko-2 system": a 1500 (RD 200, volatility 0.06) player beats a 1400 (RD 30)
    // and loses to a 1550 (RD 100) and a 1700 (RD 300).
    private static readonly Rating PaperPlayer = new(1500, 200, 0.06);

    private static readonly Game[] PaperGames =
    [
        new(new Rating(1400, 30, 0.06), 1),
        new(new Rating(1550, 100, 0.06), 0),
        new(new Rating(1700, 300, 0.06), 0),
    ];

    [Fact]
    public void It_reproduces_the_worked_example_of_Glickmans_paper()
    {
        // The paper rounds its intermediate figures (g, E) to four places before v and Δ; its final figures are exact.
        var (variance, improvement) = Glicko2.Estimates(PaperPlayer, PaperGames);
        Assert.Equal(1.7785, variance, 0.001);
        Assert.Equal(-0.4834, improvement, 0.001);

        var after = System.Update(PaperPlayer, PaperGames);
        Assert.Equal(1464.06, after.Value, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
    }

    public static TheoryData<string, Rating, Rating, double, Rating, Rating, double> MoreThan => new()
    {
        // A win against a much stronger logo moves the rating more than one against a weaker logo.
        { "win against a stronger logo", new(1500, 100, 0.06), new(1900, 80, 0.06), 1, new(1500, 100, 0.06), new(1200, 80, 0.06), 1 },
        // A loss to a weaker logo costs more than a loss to a stronger one.
        { "loss to a weaker logo", new(1500, 100, 0.06), new(1200, 80, 0.06), 0, new(1500, 100, 0.06), new(1900, 80, 0.06), 0 },
        // A provisional player (high deviation) moves more than an established one on the same result.
        { "provisional player", new(1500, 350, 0.06), new(1500, 80, 0.06), 1, new(1500, 60, 0.06), new(1500, 80, 0.06), 1 },
        // A game against a well-known logo (low deviation) tells more than one against an unknown logo.
        { "well-known opponent", new(1500, 150, 0.06), new(1700, 40, 0.06), 1, new(1500, 150, 0.06), new(1700, 350, 0.06), 1 },
    };

    [Theory]
    [MemberData(nameof(MoreThan))]
    public void A_game_moves_the_rating_more_than_another(string why, Rating player, Rating opponent, double score,
        Rating otherPlayer, Rating otherOpponent, double otherScore)
    {
        double change = Math.Abs(System.Update(player, [new Game(opponent, score)]).Value - player.Value);
        double otherChange = Math.Abs(System.Update(otherPlayer, [new Game(otherOpponent, otherScore)]).Value - otherPlayer.Value);
        Assert.True(change > otherChange, $"{why}: {change:F2} should be more than {otherChange:F2}");
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, -1)]
    public void A_win_raises_and_a_loss_lowers_the_rating_and_both_narrow_the_deviation(double score, int direction)
    {
        var player = new Rating(1500, 200, 0.06);
        var after = System.Update(player, [new Game(new Rating(1500, 100, 0.06), score)]);
        Assert.Equal(direction, Math.Sign(after.Value - player.Value));
        Assert.True(after.Deviation < player.Deviation);
    }

    [Fact]
    public void A_period_without_games_only_widens_the_deviation_and_never_past_the_newcomers()
    {
        var player = new Rating(1620, 80, 0.06);
        var after = System.Update(player, []);
        Assert.Equal(player.Value, after.Value);
        Assert.True(after.Deviation > player.Deviation);
        Assert.Equal(Glicko2.MaxDeviation, System.Update(Rating.Newcomer, []).Deviation);
    }

    [Fact]
    public void Volatility_stays_positive_and_bounded_over_wildly_surprising_results()
    {
        var player = Rating.Newcomer;
        var strong = new Rating(2600, 40, 0.06);
        var weak = new Rating(400, 40, 0.06);
        for (int period = 0; period < 200; period++)
        {
            // Beats every giant, loses to every beginner, and the other way round the next period.
            var games = Enumerable.Range(0, 10).Select(i => period % 2 == 0 ? new Game(strong, 1) : new Game(weak, 0)).ToArray();
            player = System.Update(player, games);
            Assert.InRange(player.Volatility, Glicko2.MinVolatility, Glicko2.MaxVolatility);
            Assert.InRange(player.Deviation, Glicko2.MinDeviation, Glicko2.MaxDeviation);
            Assert.False(double.IsNaN(player.Value) || double.IsInfinity(player.Value));
        }
    }
}
