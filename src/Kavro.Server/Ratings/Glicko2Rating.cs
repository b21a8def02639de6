namespace Kavro.Server.Ratings;

/// <summary>A Glicko-2 rating on the familiar scale: rating, deviation (the "±") and volatility.</summary>
public readonly record struct Glicko2Rating(double Rating, double Deviation, double Volatility)
{
    public static readonly Glicko2Rating Start = new(Glicko2.MiddleRating, Glicko2.MaxDeviation, Glicko2.StartVolatility);
}
