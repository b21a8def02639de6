using Kavro.Engine;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// What the die asks of the board it rolls on: the six's marker, the rings of tokens on offer, a
/// token's walk and a computer seat's choice. The match screen hands the die its board when it
/// builds them, so the turns need no board type.
/// </summary>
public interface IBoardMoves
{
    /// <summary>Shows the six's bonus at <paramref name="die"/>; false on a board without bonus markers.</summary>
    bool ShowSixBonus(Button die);

    /// <summary>Rings a token on offer, or takes its ring off.</summary>
    void Mark(Button token, bool on);

    /// <summary>The player's only movable token walks by itself.</summary>
    void MoveOwn(Button token);

    /// <summary>The match moved <paramref name="token"/> for the player (their time ran out): the board walks it.</summary>
    void Show(Button token, MatchOutcome outcome);

    /// <summary>A computer seat picks its move, walked after the choice's pause.</summary>
    void Choose(int seat);
}
