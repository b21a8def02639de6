/*
 * Ties a screen component to the room service for as long as the screen lives, and gives it an
 * empty handler for each service call. Start looks the service up and subscribes, OnEnd
 * unsubscribes, and a subclass overrides just the handlers it needs.
 */
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// A screen's hearer of the room service: registered when its screen opens and taken off when the
/// screen ends, so only the receivers of the open screen see room calls.
/// </summary>
public abstract class RoomReceiver : Component, IRoomListener
{
    /// <summary>
    /// Null before Start, and afterwards too when no room service is registered, so subclasses test
    /// it before use.
    /// </summary>
    protected IRoomService? Rooms { get; private set; }

    /// <summary>
    /// An override must call this base method before reading Rooms; skipping it leaves the receiver
    /// unsubscribed.
    /// </summary>
    public override void Start()
    {
        Rooms = App.TryGet<IRoomService>();
        Rooms?.AddListener(this);
    }

    /// <summary>
    /// Uses the instance kept by Start, so removal reaches the same service that was subscribed to.
    /// </summary>
    public override void OnEnd() => Rooms?.RemoveListener(this);

    /// <summary>Signs in to the room service with the stored account (region "in").</summary>
    protected void Connect()
    {
        var store = App.Get<ISettingsStore>();
        // The outcome comes through OnConnected or OnConnectFailed, not from this call.
        Rooms?.Connect(Protocol.Rooms.RoomEvents.Region, store.GetString("mobile"), store.GetString("password"));
    }

    public virtual void OnConnected() { }
    /// <summary>
    /// The reason can be empty; PrivateTable then shows its no-internet message.
    /// </summary>
    public virtual void OnConnectFailed(string why) { }
    public virtual void OnJoined(Protocol.Rooms.RoomInfo room) { }
    public virtual void OnJoinRandomFailed(string why) { }
    public virtual void OnJoinFailed(string why) { }
    public virtual void OnCreateFailed(string why) { }
    public virtual void OnPlayerEntered(Protocol.Rooms.RoomPlayer player) { }
    public virtual void OnPlayerLeft(Protocol.Rooms.RoomPlayer player) { }
    public virtual void OnEvent(byte code, string[] payload, Protocol.Rooms.RoomPlayer sender) { }
    public virtual void OnReconnecting(Protocol.Rooms.RoomPlayer player, int secondsLeft) { }
    public virtual void OnPlayerBack(Protocol.Rooms.RoomPlayer player) { }
    public virtual void OnMatchStarted(string commitment) { }
    public virtual void OnMatchEnded(Protocol.Rooms.MatchResult result) { }
    public virtual void OnRefused(string what, string why) { }
    /// <summary>
    /// PrivateTable ignores this answer unless it is waiting for a fee return.
    /// </summary>
    public virtual void OnFeeReturned(Protocol.Rooms.FeeReturn answer) { }
    public virtual void OnDisconnected() { }
    public virtual void OnConnectionLost() { }
    public virtual void OnConnectionBack() { }
    public virtual void OnRejoined(Protocol.Rooms.RoomInfo room, IReadOnlyList<Protocol.Rooms.RoomMessage> log) { }
    /// <summary>
    /// The list may include this player, which changes the warning's wording.
    /// </summary>
    public virtual void OnSharedAddress(IReadOnlyList<string> playerIds) { }
    public virtual void OnReported(string playerId, Protocol.Rooms.ReportAnswer answer) { }
    public virtual void OnBlocked(string playerId, bool block, Protocol.Rooms.ReportAnswer answer) { }
}
