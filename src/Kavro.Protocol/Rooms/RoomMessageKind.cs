namespace Kavro.Protocol.Rooms;

/// <summary>What a numbered room message reports.</summary>
public enum RoomMessageKind
{
    /// <summary>A room event (<see cref="RoomMessage.Code"/>, <see cref="RoomMessage.Payload"/>).</summary>
    Event = 0,
    /// <summary>A player entered the room.</summary>
    Entered = 1,
    /// <summary>A player left the room (or stayed away past the grace).</summary>
    Left = 2,
    /// <summary>A player's connection dropped; its seat is kept for <see cref="RoomMessage.Seconds"/> more seconds.</summary>
    Reconnecting = 3,
    /// <summary>A dropped player is back.</summary>
    Back = 4,
    /// <summary>The match began: <see cref="RoomMessage.Payload"/> [0] is the dice commitment, [1..] the players in seat order.</summary>
    MatchStarted = 5,
    /// <summary>The match ended: the service's result and the revealed dice secret (<see cref="RoomMessage.Result"/>).</summary>
    MatchEnded = 6,
    /// <summary>
    /// Players at this table connect from one address or one device: <see cref="RoomMessage.Payload"/> holds their ids,
    /// sent before the match starts so the others may leave without paying.
    /// </summary>
    SharedAddress = 30,
}
