namespace Kavro.Protocol.Rooms;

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
