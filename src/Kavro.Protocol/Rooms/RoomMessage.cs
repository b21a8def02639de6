namespace Kavro.Protocol.Rooms;

/// <summary>
/// One message of a room, numbered in the room's order. Every member receives every message;
/// <see cref="ToAll"/> false means it is meant for the others, so the sender's own client skips it.
/// </summary>
public sealed class RoomMessage
{
    public string Room { get; set; } = "";
    public long Seq { get; set; }
    public RoomMessageKind Kind { get; set; }
    public byte Code { get; set; }
    public string[] Payload { get; set; } = [];
    /// <summary>The player it is about or from, filled in by the service.</summary>
    public string SenderId { get; set; } = "";
    public string SenderName { get; set; } = "";
    /// <summary>The sender's place in the room (one account may hold two).</summary>
    public int SenderActor { get; set; }
    public bool ToAll { get; set; }
    public int Seconds { get; set; }
    public MatchResult? Result { get; set; }
    /// <summary>In a match against computer players: the board seat a die or a move is for (0 otherwise).</summary>
    public int Seat { get; set; }
    /// <summary>A chat line or emoji not to be shown to these players (they and the sender have blocked each other).</summary>
    public string[] HiddenFor { get; set; } = [];
}
