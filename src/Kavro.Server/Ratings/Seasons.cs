using System.Globalization;
using Kavro.Server.Infrastructure;
using Kavro.Server.Settings;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Ratings;

/// <summary>
/// The seasons of the boards. The first opens on first use; when the open one's time is up, the next reader
/// closes it in one transaction: its final table (everyone who played a rated match in it, by rating) is kept
/// with badges for the top places, every rating drifts back toward the middle (<see cref="Glicko2.Drift"/>),
/// the season's counts start again, and the next season opens where the last ended. Only one closer wins.
/// </summary>
public sealed class Seasons(IServiceScopeFactory scopes, SettingsStore settings, TimeProvider clock, ILogger<Seasons> log)
{
    public static readonly string[] Badges = ["gold", "silver", "bronze"];
    const long Day = 24L * 60 * 60 * 1000;

    long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    async Task<(long Length, double Drift, int BadgePlaces)> SettingsAsync()
    {
        var s = await settings.GetAsync();
        return (Math.Clamp(s.Integer(RatingSettingGroups.SeasonDays.Key, 28), 1, 366) * Day,
            Math.Clamp(s.Integer(RatingSettingGroups.DriftPercent.Key, 25), 0, 100) / 100.0,
            (int)Math.Clamp(s.Integer(RatingSettingGroups.BadgePlaces.Key, 3), 0, 3));
    }

    /// <summary>The open season, after closing any whose time is up.</summary>
    public async Task<SeasonRow> CurrentAsync(CancellationToken ct = default)
    {
        for (var attempt = 0; ; attempt++)
        {
            await using var scope = scopes.CreateAsyncScope();
            var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
            var open = await db.RatingSeasons.AsNoTracking().Where(s => s.ClosedAt == null).OrderByDescending(s => s.Number).FirstOrDefaultAsync(ct);
            var now = Now;
            if (open is not null && now < open.EndsAt) return open;
            if (attempt > 400) throw new InvalidOperationException("The seasons could not be brought up to date.");
            var (length, drift, places) = await SettingsAsync();
            if (open is null)
            {
                var last = await db.RatingSeasons.AsNoTracking().MaxAsync(s => (int?)s.Number, ct) ?? 0;
                await db.Database.ExecuteSqlInterpolatedAsync(
                    $"INSERT INTO rating_seasons (number, started_at, ends_at, closed_at) VALUES ({last + 1}, {now}, {now + length}, NULL) ON CONFLICT (number) DO NOTHING", ct);
                continue;
            }
            await CloseAsync(db, open, now, length, drift, places, ct);
        }
    }

    async Task CloseAsync(KavroDb db, SeasonRow season, long now, long length, double drift, int places, CancellationToken ct)
    {
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        var closed = await db.Database.ExecuteSqlInterpolatedAsync(
            $"UPDATE rating_seasons SET closed_at = {now} WHERE number = {season.Number} AND closed_at IS NULL", ct);
        if (closed != 1)
        {
            await tx.RollbackAsync(ct);
            return;
        }
        var table = await db.Ratings.AsNoTracking().Where(r => r.SeasonGames > 0)
            .OrderByDescending(r => r.Rating).ThenBy(r => r.UserId).ToListAsync(ct);
        for (var i = 0; i < table.Count; i++)
        {
            var r = table[i];
            db.SeasonStandings.Add(new StandingRow
            {
                Season = season.Number, Place = i + 1, UserId = r.UserId, Rating = r.Rating, Deviation = r.Deviation,
                Games = r.SeasonGames, Wins = r.SeasonWins, Badge = i < places ? Badges[i] : "",
            });
        }
        await db.SaveChangesAsync(ct);
        // Glicko2.Drift over every row at once.
        await db.Database.ExecuteSqlInterpolatedAsync($"""
            UPDATE ratings SET rating = rating + ({Glicko2.MiddleRating} - rating) * {drift},
              deviation = deviation + ({Glicko2.MaxDeviation} - deviation) * {drift}, season_games = 0, season_wins = 0
            """, ct);
        // A server that was off for more than a season starts the next one now rather than a row of empty ones.
        var start = now - season.EndsAt >= length ? now : season.EndsAt;
        await db.Database.ExecuteSqlInterpolatedAsync(
            $"INSERT INTO rating_seasons (number, started_at, ends_at, closed_at) VALUES ({season.Number + 1}, {start}, {start + length}, NULL)", ct);
        await tx.CommitAsync(ct);
        log.LogInformation("Season {Season} closed with {Players} players in its final table", season.Number, table.Count);
    }

    /// <summary>A badge as players read it: "Season 3 gold".</summary>
    public static string BadgeText(int season, string badge) =>
        string.Create(CultureInfo.InvariantCulture, $"Season {season} {badge}");
}
