namespace Kavro.Protocol.Friends;

/// <summary>The third field of a friends-list row: what the other player is to this one.</summary>
public static class FriendKinds
{
    public const string Friend = "friend";
    /// <summary>Asked to be friends; waits for this player's answer.</summary>
    public const string Incoming = "incoming";
    /// <summary>This player asked; waits for theirs.</summary>
    public const string Outgoing = "outgoing";
    public const string Blocked = "blocked";
}
