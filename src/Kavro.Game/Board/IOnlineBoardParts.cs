using Kavro.Engine;

namespace Kavro.Game.Board;

/// <summary>
/// What the online folder puts on the match screens: the chat bar on every board, and on the online
/// board the dice proof and the stand of a rejoined match. The app hands it over when it is made, so
/// the board builds no online part itself.
/// </summary>
public interface IOnlineBoardParts
{
    /// <summary>Where the chat bar ends on the bottom row; the keys' hint takes the row from there.</summary>
    float BarEnd(bool online);

    /// <summary>The chat bar, and on <paramref name="online"/> boards the room's hearer.</summary>
    void AddChat(Screen s, bool online);

    /// <summary>The dice proof's lock in the header and its panel.</summary>
    void AddDiceProof(Screen s, Node header);

    /// <summary>Attached after the board's own start, so a rejoined match stands where the service has it.</summary>
    void AddRejoin(Screen s);
}
