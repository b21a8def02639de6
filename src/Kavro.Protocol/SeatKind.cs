namespace Kavro.Protocol;

/// <summary>Who plays a seat.</summary>
public static class SeatKind
{
    public const string Human = "human";
    /// <summary>A computer player (also the other player's seat on an online board).</summary>
    public const string Computer = "bot";
    /// <summary>The expert computer player: the same fair die, stronger choices.</summary>
    public const string ExpertComputer = "sbot";
}
