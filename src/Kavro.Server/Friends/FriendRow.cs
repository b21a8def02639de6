namespace Kavro.Server.Friends;

/// <summary>One row of a player's friends list: the other player and what they are to this one.</summary>
public sealed record FriendRow(long UserId, string PlayerId, string Name, string Kind);
