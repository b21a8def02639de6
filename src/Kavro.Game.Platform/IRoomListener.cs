using Kavro.Protocol.Rooms;

namespace Kavro.Game.Platform;

/// <summary>
/// What a screen hears from the room service. Every call arrives on the frame thread, between
/// frames, once and in the room's order. A screen registers while it is active and implements
/// only what it handles.
/// </summary>
public interface IRoomListener
{
    /// <summary>Signed in to the service: matchmaking may start.</summary>
    void OnConnected() { }
    void OnConnectFailed(string why) { }
    void OnJoined(RoomInfo room) { }
    /// <summary>No open room fits the random join.</summary>
    void OnJoinRandomFailed(string why) { }
    /// <summary>A join by name found no room, or a full one.</summary>
    void OnJoinFailed(string why) { }
    void OnCreateFailed(string why) { }
    void OnPlayerEntered(RoomPlayer player) { }
    /// <summary>The other player left, or stayed away past the grace.</summary>
    void OnPlayerLeft(RoomPlayer player) { }
    /// <summary>A room event from another player (or from the service, for the die of event 7).</summary>
    void OnEvent(byte code, string[] payload, RoomPlayer sender) { }
    /// <summary>The other player's connection dropped; its seat waits this many more seconds (called each second).</summary>
    void OnReconnecting(RoomPlayer player, int secondsLeft) { }
    void OnPlayerBack(RoomPlayer player) { }
    /// <summary>The match began; the service's dice commitment, published before any roll.</summary>
    void OnMatchStarted(string commitment) { }
    /// <summary>The service's result, with the revealed dice to verify.</summary>
    void OnMatchEnded(MatchResult result) { }
    /// <summary>The service refused an event or a roll request of this app.</summary>
    void OnRefused(string what, string why) { }
    /// <summary>The answer of <see cref="IRoomService.ReturnFee"/>: the fee back with the server's balances, or why not.</summary>
    void OnFeeReturned(FeeReturn answer) { }
    /// <summary>The connection is gone for good (or was closed by <see cref="IRoomService.Disconnect"/>).</summary>
    void OnDisconnected() { }
    /// <summary>This app's own connection dropped and is finding its way back.</summary>
    void OnConnectionLost() { }
    /// <summary>Back after <see cref="OnConnectionLost"/>, the seat taken again with what was missed.</summary>
    void OnConnectionBack() { }
    /// <summary>A rejoin asked to replay: every message after its number, this app's own too, for the game to rebuild
    /// its match from (called before <see cref="OnJoined"/>; those messages are not handed on one by one).</summary>
    void OnRejoined(RoomInfo room, IReadOnlyList<RoomMessage> log) { }
    /// <summary>These players at the table connect from one address or one device (before the match begins).</summary>
    void OnSharedAddress(IReadOnlyList<string> playerIds) { }
    /// <summary>The service's answer to <see cref="IRoomService.Report"/>.</summary>
    void OnReported(string playerId, ReportAnswer answer) { }
    /// <summary>The service's answer to <see cref="IRoomService.Block"/>.</summary>
    void OnBlocked(string playerId, bool block, ReportAnswer answer) { }
    /// <summary>The operators' warnings for this player, each shown once.</summary>
    void OnNotices(IReadOnlyList<string> notices) { }
}
