namespace Kavro.Server.Replays;

/// <summary>A die tally (<see cref="Protocol.Players.DiceCounts"/>'s one-line form) under its scope.</summary>
public sealed class DiceTallyRow
{
    public string Scope { get; set; } = "";
    public string Counts { get; set; } = "";
    public long UpdatedAt { get; set; }
}
