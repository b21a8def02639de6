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
    /// <summary>The service refused an event or a roll request of this phone.</summary>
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
}

/// <summary>
/// The realtime room service: connect, meet in rooms, raise events. Every operation returns at
/// once; its outcome comes back as a listener call. The desktop host provides it; get it with
/// <c>App.TryGet&lt;IRoomService&gt;()</c>.
/// </summary>
public interface IRoomService
{
    bool IsConnected { get; }
    /// <summary>The room this phone is in, or null.</summary>
    RoomInfo? Room { get; }
    /// <summary>The signed-in player as the service knows them (empty before connecting).</summary>
    string PlayerId { get; }
    /// <summary>The dice of the last match that ended, with the secret revealed, or null.</summary>
    DiceRecord? LastDice { get; }
    /// <summary>The seed this app sent for the dice of the match under way (empty before one began).</summary>
    string OwnSeed => "";

    /// <summary>Signs in with the account's number and password (region "in").</summary>
    void Connect(string region, string phone, string password);
    void JoinRandom(IReadOnlyDictionary<string, string> expected, int maxPlayers);
    /// <summary>Joins a fitting room or, when none is open, creates this one, in one step.</summary>
    void JoinRandomOrCreate(IReadOnlyDictionary<string, string> expected, int maxPlayers, string name, RoomOptions options);
    void Create(string name, RoomOptions options);
    void JoinByName(string name);
    /// <summary>A coin match against computer players that the service plays, its fee paid: joined
    /// (a private room with this phone alone) or create failed; the computers' dice and moves come
    /// as events 7 and 9 with <see cref="RoomMessage.Seat"/>.</summary>
    void StartComputerMatch(ComputerMatchOptions options);
    /// <summary>Asks for the fee of a computer match that never began back, by the match's key; the answer comes as <see cref="IRoomListener.OnFeeReturned"/>.</summary>
    void ReturnFee(string matchKey);
    /// <summary>Takes back a seat held before this window closed, with every message after <paramref name="afterSeq"/>:
    /// joined, or join failed with the service's words.</summary>
    /// <param name="replay">The missed messages come whole as <see cref="IRoomListener.OnRejoined"/> instead.</param>
    void Rejoin(string name, int actor, long afterSeq, bool replay = false);
    /// <summary>The number of the last room message handed on (what a rejoin asks after).</summary>
    long Delivered { get; }
    void Leave();
    void Disconnect();
    /// <summary>Sends a room event; every element is text (event 4's fee in decimal).</summary>
    void Raise(byte code, string[] payload, RoomReceivers to = RoomReceivers.Others);
    /// <summary>The mover asks for its die; it arrives as event 7 on both phones.</summary>
    void RequestRoll();

    void AddListener(IRoomListener listener);
    void RemoveListener(IRoomListener listener);
}
