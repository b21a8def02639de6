/*
 * Names why an input was refused; None is the default value.
 */
namespace Kavro.Protocol.Rules;

public enum Refusal : byte
{
    None,
    MatchOver,
    NotYourTurn,
    RollDue,
    ChoiceDue,
    DieOutOfRange,
    NotYourToken,
    CannotMove,
    NotASeat,
    UnknownInput,
}
