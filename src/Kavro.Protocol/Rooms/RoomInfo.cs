namespace Kavro.Protocol.Rooms;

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
