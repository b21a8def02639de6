namespace Kavro.Game.Platform;

/// <summary>
/// The app's friends connection to the room service, open while the player is signed in: friends news at
/// once, invitations, and watching a friend's match. Apart from the room connection, which the lobby closes.
/// Every operation returns at once; outcomes come back as <see cref="IFriendListener"/> calls on the frame thread.
/// </summary>
public interface IFriendService
{
    bool IsConnected { get; }
    /// <summary>Signs in (region "in") and opens the friends news; again after a drop, by itself.</summary>
    void Connect(string region, string phone, string password);
    void Disconnect();
    /// <summary>Invites a friend to the private table this player created and waits at.</summary>
    void Invite(string friendId, string table);
    void DeclineInvite(string fromId, string table);
    /// <summary>Watches a friend's match: <see cref="IFriendListener.OnWatchStarted"/>, then every message in order, late by the delay.</summary>
    void Watch(string playerId);
    void StopWatching();

    void AddListener(IFriendListener listener);
    void RemoveListener(IFriendListener listener);
}
