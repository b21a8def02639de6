namespace Kavro.Protocol.Rooms;

/// <summary>What a numbered room message reports.</summary>
public enum RoomMessageKind
{
    /// <summary>A room event (<see cref="RoomMessage.Code"/>, <see cref="RoomMessage.Payload"/>).</summary>
    Event = 0,
    /// <summary>A player entered the room.</summary>
    Entered = 1,
    /// <summary>A player left the room (or stayed away past the grace).</summary>
    Left = 2,
    /// <summary>A player's connection dropped; its seat is kept for <see cref="RoomMessage.Seconds"/> more seconds.</summary>
    Reconnecting = 3,
    /// <summary>A dropped player is back.</summary>
    Back = 4,
    /// <summary>The match began: <see cref="RoomMessage.Payload"/> [0] is the dice commitment, [1..] the players in seat order.</summary>
    MatchStarted = 5,
    /// <summary>The match ended: the service's result and the revealed dice secret (<see cref="RoomMessage.Result"/>).</summary>
    MatchEnded = 6,
}

/// <summary>
/// One message of a room, numbered in the room's order. Every member receives every message;
/// <see cref="ToAll"/> false means it is meant for the others, so the sender's own client skips it.
/// </summary>
public sealed class RoomMessage
{
    public string Room { get; set; } = "";
    public long Seq { get; set; }
    public RoomMessageKind Kind { get; set; }
    public byte Code { get; set; }
    public string[] Payload { get; set; } = [];
    /// <summary>The player it is about or from, filled in by the service.</summary>
    public string SenderId { get; set; } = "";
    public string SenderName { get; set; } = "";
    /// <summary>The sender's place in the room (one account may hold two).</summary>
    public int SenderActor { get; set; }
    public bool ToAll { get; set; }
    public int Seconds { get; set; }
    public MatchResult? Result { get; set; }
    /// <summary>In a match against computer players: the board seat a die or a move is for (0 otherwise).</summary>
    public int Seat { get; set; }
}

/// <summary>The service's result of an online match and everything needed to check its dice.</summary>
public sealed class MatchResult
{
    public string WinnerId { get; set; } = "";
    public string LoserId { get; set; } = "";
    /// <summary>"finished", "gave up" or "left".</summary>
    public string How { get; set; } = "";
    public int WinnerPoints { get; set; }
    public int LoserPoints { get; set; }
    public DiceRecord Dice { get; set; } = new();
    /// <summary>A match against computer players: every seat from first to last (empty for two phones).</summary>
    public RankedSeat[] Ranking { get; set; } = [];
}

/// <summary>A match's dice as published: the commitment, then after the match the secret and every roll.</summary>
public sealed class DiceRecord
{
    /// <summary>SHA-256 of the secret, hex, published when the match began.</summary>
    public string Commitment { get; set; } = "";
    /// <summary>The service's secret, hex; empty until the match is over.</summary>
    public string Secret { get; set; } = "";
    /// <summary>The phones' seeds in seat order (the creator first).</summary>
    public string[] Seeds { get; set; } = [];
    /// <summary>Every roll, in order.</summary>
    public int[] Rolls { get; set; } = [];
}

/// <summary>Who may raise events to whom.</summary>
public enum RoomReceivers { Others = 0, All = 1 }

/// <summary>A room as a member sees it after joining.</summary>
public sealed class RoomInfo
{
    public string Name { get; set; } = "";
    public int MaxPlayers { get; set; }
    public bool Visible { get; set; }
    public Dictionary<string, string> Properties { get; set; } = [];
    /// <summary>The players in the room, the creator first.</summary>
    public RoomPlayer[] Players { get; set; } = [];
    /// <summary>This member's place in the room, kept to come back after a dropped connection.</summary>
    public int Actor { get; set; }
    /// <summary>True when this member created the room.</summary>
    public bool Created { get; set; }
    /// <summary>The number of the room's last message so far; the next one is this plus one.</summary>
    public long Seq { get; set; }
}

public sealed class RoomPlayer
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>The board seat of an event's sender in a match against computer players (0 otherwise).</summary>
    public int Seat { get; set; }
}

/// <summary>The answer of a room operation.</summary>
public sealed class RoomAnswer
{
    public bool Ok { get; set; }
    /// <summary>Why not, in the game's words.</summary>
    public string Error { get; set; } = "";
    public RoomInfo? Room { get; set; }
    /// <summary>Messages the member missed (a resume after a dropped connection).</summary>
    public RoomMessage[] Missed { get; set; } = [];

    public static RoomAnswer Fail(string why) => new() { Ok = false, Error = why };
}

/// <summary>
/// The answer of asking for an unplayed computer match's fee back: returned (now or before) with the
/// balances as the server holds them, or why not.
/// </summary>
public sealed class FeeReturn
{
    /// <summary>No unplayed fee of the player's is open: there is nothing to start a match on, or to give back.</summary>
    public const string NoFee = "Pay the entry fee first.";
    /// <summary>A match began on the fee since it was charged: it bought that match.</summary>
    public const string Played = "That entry fee has been played already.";

    public bool Ok { get; set; }
    public string Error { get; set; } = "";
    public long Fee { get; set; }
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }

    public static FeeReturn Fail(string why) => new() { Ok = false, Error = why };
}

/// <summary>The answer of connecting: the signed-in player as the service knows them.</summary>
public sealed class ConnectAnswer
{
    public bool Ok { get; set; }
    public string Error { get; set; } = "";
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
}

/// <summary>How a room is created.</summary>
public sealed class RoomOptions
{
    public bool Visible { get; set; } = true;
    public int MaxPlayers { get; set; } = 2;
    public Dictionary<string, string> Properties { get; set; } = [];
}

/// <summary>The names of the hub's methods and of its calls to the phones.</summary>
public static class RoomHubNames
{
    /// <summary>Where the room service listens, beside the API.</summary>
    public const string Path = "/new_ludo_kavro/rooms";
    /// <summary>The service's call to a member: one <see cref="RoomMessage"/>.</summary>
    public const string Message = "Message";
    /// <summary>What a refused resume is called in a listener's refusal: the seat is gone, with the service's words on why.</summary>
    public const string ResumeRefused = "resume";
}
