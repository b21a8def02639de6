/*
 * Declares the season settings for the console, each with a default and range; Seasons reads them
 * by key and clamps them again when a season opens or closes.
 */
using Kavro.Server.Settings;

namespace Kavro.Server.Ratings;

/// <summary>The season settings operators edit on the console.</summary>
public sealed class RatingSettingGroups : ISettingGroups
{
    public static readonly SettingDef SeasonDays = new("ratings.season_days", "Days in a season of the leaderboards (a new length counts from the next season)", SettingKind.Integer, "28", Min: 1, Max: 366);
    /// <summary>
    /// Applied once, as a season closes: at 25, a rating of 1700 becomes 1650.
    /// </summary>
    public static readonly SettingDef DriftPercent = new("ratings.season_drift_percent", "At a new season, how far every rating moves back toward 1500 (percent of the way)", SettingKind.Integer, "25", Min: 0, Max: 100);
    /// <summary>
    /// The upper bound matches the three names in Seasons.Badges; 0 awards none.
    /// </summary>
    public static readonly SettingDef BadgePlaces = new("ratings.badge_places", "Places of a season's final table that earn a badge (1 to 3)", SettingKind.Integer, "3", Min: 0, Max: 3);

    public IEnumerable<SettingGroup> Groups =>
        [new("ratings", "Ratings and seasons", [SeasonDays, DriftPercent, BadgePlaces])];
}
