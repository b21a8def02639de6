namespace Kavro.Protocol.Friends;

/// <summary>What a <see cref="FriendNotice"/> reports.</summary>
public enum FriendNoticeKind
{
    /// <summary>A player asks to be friends.</summary>
    Request = 0,
    /// <summary>A request this player sent was accepted.</summary>
    Accepted = 1,
    /// <summary>A friend came online, went offline, began or ended a match (<see cref="FriendNotice.Presence"/>).</summary>
    Presence = 2,
    /// <summary>A friend invites this player to a private table (<see cref="FriendNotice.Table"/>, <see cref="FriendNotice.Fee"/>).</summary>
    Invite = 3,
    /// <summary>A friend turned this player's invitation down.</summary>
    InviteDeclined = 4,
    /// <summary>The friendship (or a request) is gone.</summary>
    Removed = 5,
    /// <summary>How many watch this player's match (<see cref="FriendNotice.Count"/>).</summary>
    Watchers = 6,
}
