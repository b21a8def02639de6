using System.Globalization;

namespace Kavro.Protocol.Rooms;

/// <summary>How a rated match moved one player's rating (whole points as the result screen shows them).</summary>
public sealed class RatingChange
{
    public string PlayerId { get; set; } = "";
    public int Before { get; set; }
    public int After { get; set; }
    /// <summary>Rated games played, this one included; below <see cref="Players.RatingCard.ProvisionalGames"/> the rating is provisional.</summary>
    public int Games { get; set; }

    public int Change => After - Before;

    /// <summary>"1512 → 1527, +15".</summary>
    public string Line => string.Create(CultureInfo.InvariantCulture,
        $"{Before} → {After}, {(Change >= 0 ? "+" : "−")}{Math.Abs(Change)}");
}
