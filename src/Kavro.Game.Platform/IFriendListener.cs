using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;

namespace Kavro.Game.Platform;

/// <summary>What the app hears on its friends connection; every call arrives on the frame thread.</summary>
public interface IFriendListener
{
    void OnFriendNotice(FriendNotice notice) { }
    /// <summary>The service refused an invitation or a watch, in its words.</summary>
    void OnFriendRefused(string what, string why) { }
    void OnWatchStarted(WatchAnswer answer) { }
    /// <summary>One message of the watched room, once each, in number order (the log so far comes first, one by one).</summary>
    void OnWatched(RoomMessage message) { }
}
