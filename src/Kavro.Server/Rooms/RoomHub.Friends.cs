using Kavro.Protocol.Friends;
using Microsoft.AspNetCore.SignalR;

namespace Kavro.Server.Rooms;

/// <summary>Friends news, invitations and watching a friend's match, for a signed-in connection.</summary>
public sealed partial class RoomHub
{
    /// <summary>This connection hears the player's friends news, and counts them online.</summary>
    [HubMethodName(FriendHubNames.Online)]
    public Task<string> FriendsOnline() => Me is { } c ? rooms.FriendOnlineAsync(c) : Task.FromResult(SignInFirst);

    /// <summary>Invites a friend to the private table this player created and sits at.</summary>
    [HubMethodName(FriendHubNames.Invite)]
    public Task<string> InviteFriend(string friendId, string table) =>
        Me is { } c ? rooms.InviteAsync(c, friendId, table) : Task.FromResult(SignInFirst);

    [HubMethodName(FriendHubNames.DeclineInvite)]
    public Task<string> DeclineInvite(string fromId, string table) =>
        Me is { } c ? rooms.DeclineInviteAsync(c, fromId, table) : Task.FromResult(SignInFirst);

    [HubMethodName(FriendHubNames.Watch)]
    public Task<WatchAnswer> WatchFriend(string playerId) =>
        Me is { } c ? rooms.WatchAsync(c, playerId) : Task.FromResult(WatchAnswer.Fail(SignInFirst));

    [HubMethodName(FriendHubNames.Unwatch)]
    public async Task StopWatching()
    {
        if (Me is { } c) await rooms.UnwatchAsync(c);
    }
}
