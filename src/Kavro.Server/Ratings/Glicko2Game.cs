namespace Kavro.Server.Ratings;

/// <summary>One game of a rating period: the opponent's rating before it and the score (1 win, 0.5 level, 0 loss).</summary>
public readonly record struct Glicko2Game(Glicko2Rating Opponent, double Score);
