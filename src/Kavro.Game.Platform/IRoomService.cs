using Kavro.Protocol.Rooms;

namespace Kavro.Game.Platform;

/// <summary>
/// The realtime room service: connect, meet in rooms, raise events. Every operation returns at
/// once; its outcome comes back as a listener call. The desktop host provides it; get it with
/// <c>App.TryGet&lt;IRoomService&gt;()</c>.
/// </summary>
public interface IRoomService
{
    bool IsConnected { get; }
    /// <summary>The room this app is in, or null.</summary>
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
    /// (a private room with this app alone) or create failed; the computers' dice and moves come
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
    /// <summary>After a match between people: "Rematch" (or no). Where it stands comes as event 21 from the
    /// service; a refusal as <see cref="IRoomListener.OnRefused"/> "rematch".</summary>
    void Rematch(bool accept) { }
    /// <summary>The mover asks for its die; it arrives as event 7 in both apps.</summary>
    void RequestRoll();

    /// <summary>Reports a player at this table (a reason code of <see cref="ReportReasons"/>, optional words); the service
    /// attaches the table's chat itself. The answer comes as <see cref="IRoomListener.OnReported"/>.</summary>
    void Report(string playerId, string reason, string text) { }
    /// <summary>Blocks (or unblocks) a player met at this table; the answer comes as <see cref="IRoomListener.OnBlocked"/>.</summary>
    void Block(string playerId, bool block) { }
    /// <summary>Asks for the operators' warnings not shown yet; they come as <see cref="IRoomListener.OnNotices"/>.</summary>
    void TakeNotices() { }

    void AddListener(IRoomListener listener);
    void RemoveListener(IRoomListener listener);
}
