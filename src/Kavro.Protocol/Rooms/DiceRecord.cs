namespace Kavro.Protocol.Rooms;

/// <summary>A match's dice as published: the commitment, then after the match the secret and every roll.</summary>
public sealed class DiceRecord
{
    /// <summary>SHA-256 of the secret, hex, published when the match began.</summary>
    public string Commitment { get; set; } = "";
    /// <summary>The service's secret, hex; empty until the match is over.</summary>
    public string Secret { get; set; } = "";
    /// <summary>The two apps' seeds in seat order (the creator first).</summary>
    public string[] Seeds { get; set; } = [];
    /// <summary>Every roll, in order.</summary>
    public int[] Rolls { get; set; } = [];
}
