namespace Kavro.Server.Rooms;

/// <summary>A rematch offered at a table: until when, and which of the match's people pressed "Rematch".</summary>
public sealed class RematchData
{
    /// <summary>Unix ms after which the offer is over, nothing booked.</summary>
    public long Until { get; set; }
    public List<int> Accepted { get; set; } = [];
}
