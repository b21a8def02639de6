using Kavro.Protocol.Rooms;

namespace Kavro.Server.Rooms;

/// <summary>
/// A room as the registry keeps it: its members, its numbered messages and its match. Plain data,
/// so the Redis registry can store it as JSON; it is changed only under the room's lock.
/// </summary>
public sealed class RoomData
{
    public string Name { get; set; } = "";
    public bool Visible { get; set; }
    public int MaxPlayers { get; set; }
    public Dictionary<string, string> Properties { get; set; } = [];
    public List<MemberData> Members { get; set; } = [];
    public long Seq { get; set; }
    /// <summary>The kept messages, in memory only (the Redis registry keeps them in a list of their own).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<RoomMessage> Log { get; set; } = [];
    public MatchData? Match { get; set; }
    /// <summary>Two different players have been in the room together.</summary>
    public bool HadOpponent { get; set; }
    public int NextActor { get; set; } = 1;
    public long CreatedAt { get; set; }
    /// <summary>This table's name in the ledger: the entry fees bound to its seats carry it (unique, unlike a reused name).</summary>
    public string TableKey { get; set; } = "";
    /// <summary>Made by matchmaking: found only by matchmaking, never by its name (a private table is found only by its code).</summary>
    public bool Random { get; set; }
    /// <summary>Unix ms the server brought this room back after a restart; 0 for a room made since.</summary>
    public long RestartedAt { get; set; }
    /// <summary>Its match could not be resumed: ended with every fee returned; kept until each member has been told.</summary>
    public bool Voided { get; set; }

    /// <summary>Taking players through matchmaking: a random room, visible, not full, no match begun.</summary>
    public bool Open => Random && Visible && Members.Count < MaxPlayers && Match is null;

    /// <summary>A table key for a new room: its name and a random part.</summary>
    public static string NewTableKey(string name) => name + "/" + Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    public MemberData? Member(int actor) => Members.Find(m => m.Actor == actor);

    /// <summary>Whether the room's properties include every expected one with the same value.</summary>
    public bool Fits(IReadOnlyDictionary<string, string> expected, int maxPlayers) =>
        (maxPlayers <= 0 || MaxPlayers == maxPlayers)
        && expected.All(e => Properties.TryGetValue(e.Key, out var v) && v == e.Value);

    public RoomInfo Info(int forActor) => new()
    {
        Name = Name,
        MaxPlayers = MaxPlayers,
        Visible = Visible,
        Properties = new Dictionary<string, string>(Properties),
        Players = [.. Members.Select(m => new RoomPlayer { Id = m.PlayerId, Name = m.Name })],
        Actor = forActor,
        Created = Members.Count > 0 && Members[0].Actor == forActor,
        Seq = Seq,
    };
}

public sealed class MemberData
{
    public int Actor { get; set; }
    public long UserId { get; set; }
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    public string ConnectionId { get; set; } = "";
    /// <summary>The server process that holds the connection, or times the grace of a dropped one (see <see cref="RoomService.ServerId"/>).</summary>
    public string Server { get; set; } = "";
    /// <summary>Unix ms of a dropped connection still inside its grace; 0 while connected.</summary>
    public long DroppedAt { get; set; }
    public long JoinedAt { get; set; }
}

/// <summary>An online match: who sits where, the rules' state, the dice.</summary>
public sealed class MatchData
{
    /// <summary>Actors by seat order: [0] the creator on seat 4, who moves first; [1] the joiner on seat 2.</summary>
    public int[] Actors { get; set; } = [];
    public string[] PlayerIds { get; set; } = [];
    /// <summary>The players' accounts, by the same order (whose fees the result decides, even after they left).</summary>
    public long[] UserIds { get; set; } = [];
    /// <summary>The rules' state as numbers (see <see cref="MatchCodec"/>).</summary>
    public int[] State { get; set; } = [];
    /// <summary>The die rolled for the mover and not yet played; 0 when the mover must roll.</summary>
    public int PendingDie { get; set; }
    public string Secret { get; set; } = "";
    public string Commitment { get; set; } = "";
    public string[] Seeds { get; set; } = [];
    public List<int> Rolls { get; set; } = [];
    /// <summary>The board seat each roll was for, beside <see cref="Rolls"/> (shorter in a room kept from before seats were noted).</summary>
    public List<int> RollSeats { get; set; } = [];
    public long StartedAt { get; set; }
    public bool Over { get; set; }
    /// <summary>The computer seats of a match against computer players (null for two phones).</summary>
    public ComputerSeats? Computers { get; set; }
}

/// <summary>Who sits where in a match against computer players: by seat (index seat - 1), seat 4 the person.</summary>
public sealed class ComputerSeats
{
    public int Seats { get; set; }
    public long Fee { get; set; }
    /// <summary>What the match pays: <see cref="ComputerMatchOptions.CoinMode"/>, FreeMode or TournamentMode.</summary>
    public string Mode { get; set; } = ComputerMatchOptions.CoinMode;
    /// <summary>The person's account.</summary>
    public long UserId { get; set; }
    /// <summary>The service game of a free game or a tournament match (0 for a coin match).</summary>
    public long GameId { get; set; }
    public int Colour { get; set; }
    public string[] Kinds { get; set; } = [];
    public string[] Names { get; set; } = [];
    public string[] Ids { get; set; } = [];
    /// <summary>A play of the computer seats is under way (only one at a time).</summary>
    public bool Driving { get; set; }
}

/// <summary>The service's word on one player's online match.</summary>
/// <remarks>A match against computer players also says its table size and its fee (-1 for two phones).</remarks>
public sealed record OnlineResult(string PlayerId, string OpponentId, long StartedAt, long EndedAt, bool Won, int Seats = 2, long Fee = -1);
