using Kavro.Protocol.Rooms;

namespace Kavro.Protocol.Friends;

/// <summary>
/// The answer to a watch request: the room and its two players in seat order (the creator on seat 4, who
/// moves first). The match's log so far follows as <see cref="FriendHubNames.WatchLog"/>, and every later
/// message as <see cref="FriendHubNames.Watched"/>, each <see cref="DelaySeconds"/> late; chat never comes.
/// </summary>
public sealed class WatchAnswer
{
    public bool Ok { get; set; }
    public string Error { get; set; } = "";
    public string Room { get; set; } = "";
    public RoomPlayer[] Players { get; set; } = [];
    public int DelaySeconds { get; set; }
    /// <summary>The board's seats: 2, or 4 at a table of several (people then in <see cref="Players"/> in the order they sat, seats 4, 2, 1, 3).</summary>
    public int Seats { get; set; } = 2;

    public static WatchAnswer Fail(string why) => new() { Error = why };
}
