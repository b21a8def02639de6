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

    /// <summary>Taking players: visible, not full, no match begun.</summary>
    public bool Open => Visible && Members.Count < MaxPlayers && Match is null;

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
    /// <summary>The rules' state as numbers (see <see cref="MatchCodec"/>).</summary>
    public int[] State { get; set; } = [];
    /// <summary>The die rolled for the mover and not yet played; 0 when the mover must roll.</summary>
    public int PendingDie { get; set; }
    public string Secret { get; set; } = "";
    public string Commitment { get; set; } = "";
    public string[] Seeds { get; set; } = [];
    public List<int> Rolls { get; set; } = [];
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
