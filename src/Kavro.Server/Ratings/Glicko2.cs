namespace Kavro.Server.Ratings;

/// <summary>
/// Glickman's Glicko-2 update of one player over one rating period, step by step as the method
/// describes it (the volatility found by the Illinois iteration). Every rated match is a period of its own.
/// </summary>
public static class Glicko2
{
    public const double MiddleRating = 1500, MaxDeviation = 350, StartVolatility = 0.06;
    /// <summary>How far the volatility may move in one period; the method suggests 0.3 to 1.2.</summary>
    public const double Tau = 0.5;
    const double Scale = 173.7178, Epsilon = 0.000001;
    /// <summary>A floor on the deviation, so a long-standing rating still answers to new results.</summary>
    public const double MinDeviation = 30;

    public static Glicko2Rating Update(Glicko2Rating player, IReadOnlyList<Glicko2Game> games, double tau = Tau)
    {
        var mu = (player.Rating - MiddleRating) / Scale;
        var phi = player.Deviation / Scale;
        var sigma = player.Volatility;
        if (games.Count == 0)
            return player with { Deviation = Math.Min(MaxDeviation, Math.Sqrt(phi * phi + sigma * sigma) * Scale) };

        double inverseV = 0, sum = 0;
        foreach (var game in games)
        {
            var muJ = (game.Opponent.Rating - MiddleRating) / Scale;
            var g = G(game.Opponent.Deviation / Scale);
            var e = 1 / (1 + Math.Exp(-g * (mu - muJ)));
            inverseV += g * g * e * (1 - e);
            sum += g * (game.Score - e);
        }
        var v = 1 / inverseV;
        var delta = v * sum;

        var newSigma = Volatility(delta, phi, v, sigma, tau);
        var phiStar = Math.Sqrt(phi * phi + newSigma * newSigma);
        var newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / v);
        var newMu = mu + newPhi * newPhi * sum;
        return new Glicko2Rating(newMu * Scale + MiddleRating, Math.Clamp(newPhi * Scale, MinDeviation, MaxDeviation), newSigma);
    }

    static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    static double Volatility(double delta, double phi, double v, double sigma, double tau)
    {
        var a = Math.Log(sigma * sigma);
        double F(double x)
        {
            var ex = Math.Exp(x);
            var d = phi * phi + v + ex;
            return ex * (delta * delta - phi * phi - v - ex) / (2 * d * d) - (x - a) / (tau * tau);
        }

        var low = a;
        double high;
        if (delta * delta > phi * phi + v) high = Math.Log(delta * delta - phi * phi - v);
        else
        {
            var k = 1;
            while (F(a - k * tau) < 0) k++;
            high = a - k * tau;
        }
        double fLow = F(low), fHigh = F(high);
        while (Math.Abs(high - low) > Epsilon)
        {
            var c = low + (low - high) * fLow / (fHigh - fLow);
            var fC = F(c);
            if (fC * fHigh <= 0) { low = high; fLow = fHigh; }
            else fLow /= 2;
            high = c;
            fHigh = fC;
        }
        return Math.Exp(low / 2);
    }

    /// <summary>
    /// A new season's start: the rating moves <paramref name="share"/> of the way back to the middle and
    /// the deviation the same share of the way back up to its start, so last season's leaders begin
    /// ahead but must prove it again.
    /// </summary>
    public static Glicko2Rating Drift(Glicko2Rating r, double share) => r with
    {
        Rating = r.Rating + (MiddleRating - r.Rating) * share,
        Deviation = r.Deviation + (MaxDeviation - r.Deviation) * share,
    };
}
