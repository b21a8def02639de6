using System.Globalization;
using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Options;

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
}
