namespace Kavro.Protocol.Rules;

public enum MatchEnd : byte
{
    None,
    /// <summary>A seat brought its fourth token home.</summary>
    Finished,
    /// <summary>A seat let its time run out four times (<see cref="LudoMatch.Out"/>).</summary>
    TimedOut,
    /// <summary>A seat left (<see cref="LudoMatch.Out"/>).</summary>
    Left,
}
