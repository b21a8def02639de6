using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Friends;

/// <summary>The lobby takes up the friends news the first time it opens (the player is signed in by then) and opens the connection.</summary>
[AttachTo(ScreenNames.Lobby)]
public sealed class FriendsLobby : Component
{
    public override void Start()
    {
        if (App.TryGet<FriendNews>() is { } news) { news.ConnectAsStored(); return; }
        if (App.TryGet<IFriendService>() is { } service) FriendNews.Install(App, service).ConnectAsStored();
    }
}
