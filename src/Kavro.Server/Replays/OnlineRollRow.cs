namespace Kavro.Server.Replays;

/// <summary>One die the room service drew for an online match, and the kind of seat it was for (<see cref="DiceTallies.People"/> or <see cref="DiceTallies.Computers"/>).</summary>
public sealed class OnlineRollRow
{
    public long Id { get; set; }
    public string Kind { get; set; } = "";
    public int Face { get; set; }
    public long CreatedAt { get; set; }
}
