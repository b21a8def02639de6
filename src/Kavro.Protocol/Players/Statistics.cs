namespace Kavro.Protocol.Players;

/// <summary>The figures the simulator reports: win shares with their intervals, and whether dice
/// look uniform.</summary>
public static class Statistics
{
    /// <summary>95% Wilson score interval of <paramref name="successes"/> out of <paramref name="trials"/>.</summary>
    public static (double Low, double High) Wilson(long successes, long trials, double z = 1.959963984540054)
    {
        if (trials <= 0) return (0, 1);
        double n = trials, p = successes / n, z2 = z * z;
        double centre = p + z2 / (2 * n);
        double half = z * Math.Sqrt(p * (1 - p) / n + z2 / (4 * n * n));
        double denom = 1 + z2 / n;
        return (Math.Max(0, (centre - half) / denom), Math.Min(1, (centre + half) / denom));
    }

    /// <summary>χ² statistic of counts against equal expected counts.</summary>
    public static double ChiSquared(ReadOnlySpan<long> counts)
    {
        long total = 0;
        foreach (long c in counts) total += c;
        if (total == 0) return 0;
        double expected = (double)total / counts.Length, chi = 0;
        foreach (long c in counts) chi += (c - expected) * (c - expected) / expected;
        return chi;
    }

    /// <summary>p-value of the χ² test that six faces are equally likely (5 degrees of freedom).</summary>
    public static double ChiSquaredUniformP(ReadOnlySpan<long> faces)
    {
        if (faces.Length != 6) throw new ArgumentException("Six faces.", nameof(faces));
        return ChiSquaredSurvival5(ChiSquared(faces));
    }

    /// <summary>P(X ≥ x) for χ² with 5 degrees of freedom:
    /// erfc(√(x/2)) + √(2x/π)·e^(−x/2)·(1 + x/3).</summary>
    public static double ChiSquaredSurvival5(double x)
    {
        if (x <= 0) return 1;
        double q = Erfc(Math.Sqrt(x / 2)) + Math.Sqrt(2 * x / Math.PI) * Math.Exp(-x / 2) * (1 + x / 3);
        return Math.Clamp(q, 0, 1);
    }

    /// <summary>Complementary error function (relative error below 1.2e-7).</summary>
    public static double Erfc(double x)
    {
        double z = Math.Abs(x);
        double t = 1 / (1 + 0.5 * z);
        double r = t * Math.Exp(-z * z - 1.26551223 + t * (1.00002368 + t * (0.37409196 + t * (0.09678418 +
                   t * (-0.18628806 + t * (0.27886807 + t * (-1.13520398 + t * (1.48851587 +
                   t * (-0.82215223 + t * 0.17087277)))))))));
        return x >= 0 ? r : 2 - r;
    }
}
