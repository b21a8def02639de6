using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>Picks the token a computer seat moves with the number it rolled. The die is never its business.</summary>
public interface ITokenChooser
{
    /// <summary>The token id to move ("none" when nothing can move) and the preference level that chose it
    /// (0 for a search that has no levels).</summary>
    (string Id, int Level) Choose(string kind, in MatchState state, int die, Random random);
}

/// <summary>What the board and a room's other phone send each other (the online board sets it).</summary>
public interface IRoomEvents
{
    public const byte DieRolled = 7, TokenMoved = 9, PlayerOut = 10;
    void Raise(byte code, params string[] payload);
    /// <summary>Asks the room service for this phone's die (online it draws every die).</summary>
    void RequestRoll();
}
