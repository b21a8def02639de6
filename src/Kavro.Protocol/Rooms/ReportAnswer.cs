namespace Kavro.Protocol.Rooms;

/// <summary>The service's answer to a report or a block: done, or why not in the game's words.</summary>
public sealed class ReportAnswer
{
    public bool Ok { get; set; }
    public string Error { get; set; } = "";

    public static ReportAnswer Fail(string why) => new() { Error = why };
}
