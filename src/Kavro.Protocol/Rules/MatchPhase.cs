namespace Kavro.Protocol.Rules;

public enum MatchPhase : byte
{
    /// <summary>The seat to move has to roll.</summary>
    ToRoll,
    /// <summary>The seat to move rolled <see cref="LudoMatch.Die"/> and has to choose a token.</summary>
    ToChoose,
    Over,
}
