namespace Emblema.RankedServer.Ratings;

/// <summary>
/// The Glicko-2 rating system as Glickman describes it ("Example of the Glicko-2 system", steps 1 to 8): the
/// ratings are moved to the Glicko-2 scale, the period's games give the estimated variance and improvement, the new
/// volatility is found by the Illinois algorithm, and the result is moved back.
/// </summary>
public sealed class Glicko2(double tau = Glicko2.DefaultTau)
{
    /// <summary>The system constant: how much the volatility may change in one period (Glickman suggests 0.3 to 1.2).</summary>
    public const double DefaultTau = 0.5;

    /// <summary>Between the Glicko and the Glicko-2 scale.</summary>
    public const double Scale = 173.7178;

    /// <summary>The deviation of someone never rated; an update never raises a deviation above it.</summary>
    public const double MaxDeviation = 350;

    // A lower bound for the deviation keeps a long-established rating able to move.
    public const double MinDeviation = 30;

    // Volatility is kept in a sane band whatever the results: it stays positive and cannot run away.
    public const double MinVolatility = 0.01;
    public const double MaxVolatility = 0.15;

    private const double Convergence = 0.000001;

    /// <summary>The rating after one period with these games; with none only the deviation grows.</summary>
    public Rating Update(Rating rating, IReadOnlyList<Game> games)
    {
        double mu = (rating.Value - 1500) / Scale;
        double phi = rating.Deviation / Scale;
        double sigma = rating.Volatility;
        if (games.Count == 0)
            return rating with { Deviation = Math.Min(MaxDeviation, Math.Sqrt(phi * phi + sigma * sigma) * Scale) };

        var (v, sum) = Sums(mu, games);
        double delta = v * sum;

        double newSigma = Math.Clamp(Volatility(delta, phi, v, sigma), MinVolatility, MaxVolatility);
        double phiStar = Math.Sqrt(phi * phi + newSigma * newSigma);
        double newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        double newMu = mu + newPhi * newPhi * sum;
        return new Rating(
            newMu * Scale + 1500,
            Math.Clamp(newPhi * Scale, MinDeviation, MaxDeviation),
            newSigma);
    }

    /// <summary>Step 3 and 4 for the figures a test compares with the paper: v and Δ.</summary>
    public static (double Variance, double Improvement) Estimates(Rating rating, IReadOnlyList<Game> games)
    {
        var (v, sum) = Sums((rating.Value - 1500) / Scale, games);
        return (v, v * sum);
    }

    // The estimated variance v of the rating from the games alone, and the sum of g(phi_j) (s_j - E) over them.
    private static (double Variance, double Sum) Sums(double mu, IReadOnlyList<Game> games)
    {
        double inverseV = 0, sum = 0;
        foreach (var game in games)
        {
            double g = G(game.Opponent.Deviation / Scale);
            double e = Expected(mu, (game.Opponent.Value - 1500) / Scale, g);
            inverseV += g * g * e * (1 - e);
            sum += g * (game.Score - e);
        }
        return (1 / inverseV, sum);
    }

    /// <summary>The chance that a player of rating a beats one of rating b (deviations weaken the difference).</summary>
    public static double WinChance(Rating a, Rating b) =>
        Expected((a.Value - 1500) / Scale, (b.Value - 1500) / Scale, G(b.Deviation / Scale));

    private static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    private static double Expected(double mu, double muJ, double g) => 1 / (1 + Math.Exp(-g * (mu - muJ)));

    // Step 5: the Illinois algorithm on f(x) = 0, x = ln(sigma'^2).
    private double Volatility(double delta, double phi, double v, double sigma)
    {
        double a = Math.Log(sigma * sigma);
        double tauSquared = tau * tau;
        double F(double x)
        {
            double ex = Math.Exp(x);
            double d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / tauSquared;
        }

        double lower = a, upper;
        if (delta * delta > phi * phi + v)
            upper = Math.Log(delta * delta - phi * phi - v);
        else
        {
            int k = 1;
            while (F(a - k * tau) < 0)
                k++;
            upper = a - k * tau;
        }
        double fLower = F(lower), fUpper = F(upper);
        while (Math.Abs(upper - lower) > Convergence)
        {
            double c = lower + (lower - upper) * fLower / (fUpper - fLower);
            double fC = F(c);
            if (fC * fUpper <= 0)
            {
                lower = upper;
                fLower = fUpper;
            }
            else
                fLower /= 2;
            upper = c;
            fUpper = fC;
        }
        return Math.Exp(lower / 2);
    }
}
