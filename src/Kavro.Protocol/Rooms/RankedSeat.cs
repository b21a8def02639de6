namespace Kavro.Protocol.Rooms;

/// <summary>One seat of a finished match against computer players, as the service ranked it.</summary>
public sealed class RankedSeat
{
    public int Seat { get; set; }
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>"human", "bot" or "sbot".</summary>
    public string Kind { get; set; } = "";
    public int Points { get; set; }
}
