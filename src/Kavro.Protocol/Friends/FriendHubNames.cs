namespace Kavro.Protocol.Friends;

/// <summary>The room hub's methods for friends and watching, and its calls to the apps.</summary>
public static class FriendHubNames
{
    /// <summary>This connection carries the player's friends news: presence counts it as online.</summary>
    public const string Online = "FriendsOnline";
    /// <summary>Invites a friend to the private table this app has open.</summary>
    public const string Invite = "InviteFriend";
    /// <summary>Turns down a friend's invitation.</summary>
    public const string DeclineInvite = "DeclineInvite";
    /// <summary>Starts watching a friend's online match.</summary>
    public const string Watch = "WatchFriend";
    /// <summary>Stops watching.</summary>
    public const string Unwatch = "StopWatching";

    /// <summary>The service's call to an app: one <see cref="FriendNotice"/>.</summary>
    public const string Notice = "Friend";
    /// <summary>The service's call to a watcher: one message of the watched room, after the delay.</summary>
    public const string Watched = "Watched";
    /// <summary>The service's call to a new watcher: the match's log so far, after the delay.</summary>
    public const string WatchLog = "WatchLog";
}
