namespace Kavro.Protocol.Rules;

public enum InputKind : byte
{
    /// <summary>The seat to move rolled <see cref="MatchInput.Value"/> (1..6).</summary>
    Roll = 1,
    /// <summary>The seat to move plays token <see cref="MatchInput.Value"/> (an index 0..15).</summary>
    Move = 2,
    /// <summary>The seat to move let its time run out.</summary>
    Timeout = 3,
    /// <summary>The seat left the match.</summary>
    Leave = 4,
}
