namespace Kavro.Server.Rooms;

public sealed class MemberData
{
    public int Actor { get; set; }
    public long UserId { get; set; }
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    public string ConnectionId { get; set; } = "";
    /// <summary>The server process that holds the connection, or times the grace of a dropped one (see <see cref="RoomService.ServerId"/>).</summary>
    public string Server { get; set; } = "";
    /// <summary>Unix ms of a dropped connection still inside its grace; 0 while connected.</summary>
    public long DroppedAt { get; set; }
    public long JoinedAt { get; set; }
    /// <summary>The connection's address and device-key hash, for the same-address mark.</summary>
    public string Address { get; set; } = "";
    public string Device { get; set; } = "";
}
