using Kavro.Protocol.Rooms;

namespace Kavro.Game.Turns;

/// <summary>What the board and the room's other app send each other (the online board sets it).</summary>
public interface IRoomEvents
{
    public const byte DieRolled = RoomEvents.DieRolled, TokenMoved = RoomEvents.TokenMoved, PlayerOut = RoomEvents.PlayerOut;
    void Raise(byte code, params string[] payload);
    /// <summary>Asks the room service for this app's die (online it draws every die).</summary>
    void RequestRoll();
}
