namespace Kavro.Server.Rooms;

/// <summary>An online match: who sits where, the rules' state, the dice.</summary>
public sealed class MatchData
{
    /// <summary>Actors by seat order: [0] the creator on seat 4, who moves first; [1] the joiner on seat 2.</summary>
    public int[] Actors { get; set; } = [];
    public string[] PlayerIds { get; set; } = [];
    /// <summary>The players' accounts, by the same order (whose fees the result decides, even after they left).</summary>
    public long[] UserIds { get; set; } = [];
    /// <summary>The rules' state as numbers (see <see cref="MatchCodec"/>).</summary>
    public int[] State { get; set; } = [];
    /// <summary>The die rolled for the mover and not yet played; 0 when the mover must roll.</summary>
    public int PendingDie { get; set; }
    public string Secret { get; set; } = "";
    public string Commitment { get; set; } = "";
    public string[] Seeds { get; set; } = [];
    public List<int> Rolls { get; set; } = [];
    /// <summary>The board seat each roll was for, beside <see cref="Rolls"/> (shorter in a room kept from before seats were noted).</summary>
    public List<int> RollSeats { get; set; } = [];
    public long StartedAt { get; set; }
    public bool Over { get; set; }
    /// <summary>The computer seats of a match against computer players (null for two people).</summary>
    public ComputerSeats? Computers { get; set; }
}
