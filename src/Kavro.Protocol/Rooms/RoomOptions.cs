namespace Kavro.Protocol.Rooms;

/// <summary>How a room is created.</summary>
public sealed class RoomOptions
{
    public bool Visible { get; set; } = true;
    public int MaxPlayers { get; set; } = 2;
    public Dictionary<string, string> Properties { get; set; } = [];
}
