namespace Kavro.Protocol.Players;

/// <summary>Weights of the expert's judgement, in squares of the race.</summary>
public sealed record ExpertSettings
{
    /// <summary>Rolls looked ahead after the move (each a chance node over the six faces).</summary>
    public int Depth { get; init; } = 3;
    /// <summary>Positions a choice may judge; past it the search stays one roll shorter.</summary>
    public int MaxEvaluations { get; init; } = 60_000;
    /// <summary>What a token in the base costs beyond its 57 squares (the six it still needs).</summary>
    public double BasePenalty { get; init; } = 20;
    /// <summary>Share of a token's loss counted for each chance of being captured.</summary>
    public double RiskWeight { get; init; } = 1.0;
    /// <summary>Risk counted for the seat that moves next (it may still run away).</summary>
    public double MoverRiskShare { get; init; } = 0.5;
    /// <summary>The race's spread: win chances are a soft minimum of the seats' remaining costs
    /// at this scale, times the square root of the mean cost.</summary>
    public double Spread { get; init; } = 3;
    /// <summary>Worth of being the seat to roll next.</summary>
    public double Tempo { get; init; } = 1.5;
    /// <summary>Cost of each token in the column still short of home (it needs an exact number).</summary>
    public double ColumnPenalty { get; init; } = 1;
    /// <summary>Cost of having tokens in the base and none on the track: every roll but a six is lost.</summary>
    public double IdlePenalty { get; init; } = 0;
    /// <summary>Four seats: imagined games played on from each candidate move, which then decide
    /// instead of the lookahead (0: the lookahead alone). Two seats always use the lookahead.</summary>
    public int Playouts { get; init; } = 200;
    /// <summary>Moves an imagined game runs before the race judgement takes over (0: to the end).
    /// Longer games judged worse: the seats' simple policies drift from how they really play.</summary>
    public int PlayoutMoves { get; init; } = 12;
    /// <summary>Two seats: judge positions by the network learned from play (when the build ships
    /// one) instead of the race judgement.</summary>
    public bool Learned { get; init; } = true;
}
