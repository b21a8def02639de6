namespace Kavro.Server.Rooms;

/// <summary>A signed-in connection and the room it is in.</summary>
public sealed class Caller
{
    public required string ConnectionId { get; init; }
    public required long UserId { get; init; }
    public required string PlayerId { get; init; }
    public required string Name { get; init; }
    public string? Room { get; set; }
    public int Actor { get; set; }
    public EventBucket Bucket { get; init; } = new(10, 40);
    /// <summary>This connection carries the player's friends news (see RoomService.Friends).</summary>
    public bool Present { get; set; }
    /// <summary>The room this connection watches, or null.</summary>
    public string? Watching { get; set; }
    /// <summary>The address the connection comes from (through a trusted proxy, the forwarded one).</summary>
    public string Address { get; init; } = "";
    /// <summary>The hash of the device key it signed in with, or empty.</summary>
    public string Device { get; init; } = "";
    /// <summary>The table this connection sat at last, for a report made after leaving it.</summary>
    public SeatedTable? LastTable { get; set; }
}
