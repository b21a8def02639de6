namespace Kavro.Protocol.Rooms;

public sealed class RoomPlayer
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>The board seat of an event's sender in a match against computer players (0 otherwise).</summary>
    public int Seat { get; set; }
}
