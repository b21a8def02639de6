namespace Kavro.Protocol.Friends;

/// <summary>Where a friend is, as the friends list and the presence news spell it.</summary>
public static class FriendPresence
{
    public const string Offline = "offline";
    public const string Online = "online";
    public const string InMatch = "match";
}
