namespace Kavro.Protocol.Rules;

public enum OutcomeKind : byte
{
    /// <summary>The input was not legal in the state; nothing changed (see <see cref="MatchOutcome.Refusal"/>).</summary>
    Refused,
    /// <summary>A roll with tokens to choose from (<see cref="MatchOutcome.Movable"/>); a choice is due.</summary>
    Rolled,
    /// <summary>A roll that moves nothing: a six still scores, and the turn passes.</summary>
    NoMove,
    /// <summary>A token moved (<see cref="MatchOutcome.Move"/>), by a choice or by the blue seat's timer.</summary>
    Moved,
    /// <summary>A counted timeout that did not put the seat out: its turn passed, or (blue, waiting to
    /// roll) the die is to be rolled for it (<see cref="MatchOutcome.RollFor"/>).</summary>
    Skipped,
    /// <summary>The seat's fourth counted timeout: it is out and the match is over.</summary>
    Out,
    /// <summary>The seat left: the match is over.</summary>
    Left,
}
