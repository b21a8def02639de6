namespace Kavro.Protocol.Rooms;

/// <summary>The service's result of an online match and everything needed to check its dice.</summary>
public sealed class MatchResult
{
    public string WinnerId { get; set; } = "";
    public string LoserId { get; set; } = "";
    /// <summary>"finished", "gave up" or "left".</summary>
    public string How { get; set; } = "";
    public int WinnerPoints { get; set; }
    public int LoserPoints { get; set; }
    public DiceRecord Dice { get; set; } = new();
    /// <summary>A match against computer players: every seat from first to last (empty for two people).</summary>
    public RankedSeat[] Ranking { get; set; } = [];
    /// <summary>A rated match between people: each player's rating before and after (empty when unrated).</summary>
    public RatingChange[] Ratings { get; set; } = [];
}
