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
    /// <summary>The rematch offered after its last match between people, while it is open.</summary>
    public RematchData? Rematch { get; set; }
    /// <summary>Unix ms the server brought this room back after a restart; 0 for a room made since.</summary>
    public long RestartedAt { get; set; }
    /// <summary>Its match could not be resumed: ended with every fee returned; kept until each member has been told.</summary>
    public bool Voided { get; set; }
    /// <summary>The players marked to the table as connecting from one address or one device.</summary>
    public string[] SharedMarked { get; set; } = [];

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
