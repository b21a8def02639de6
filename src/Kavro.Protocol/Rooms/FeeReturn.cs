namespace Kavro.Protocol.Rooms;

/// <summary>
/// The answer of asking for an unplayed computer match's fee back: returned (now or before) with the
/// balances as the server holds them, or why not.
/// </summary>
public sealed class FeeReturn
{
    /// <summary>No unplayed fee of the player's is open: there is nothing to start a match on, or to give back.</summary>
    public const string NoFee = "Pay the entry fee first.";
    /// <summary>A match began on the fee since it was charged: it bought that match.</summary>
    public const string Played = "That entry fee has been played already.";

    public bool Ok { get; set; }
    public string Error { get; set; } = "";
    public long Fee { get; set; }
    public long Bonus { get; set; }
    public long Special { get; set; }
    public long Win { get; set; }

    public static FeeReturn Fail(string why) => new() { Ok = false, Error = why };
}
