using Kavro.Protocol.Players;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Ratings;

/// <summary>
/// The boards: all time (everyone with a rated match), this season (everyone with a rated match since it
/// opened) and a player's friends. A hidden player is on no board but the friends board, and sees their own
/// row wherever they stand. Places are counted among the rows shown.
/// </summary>
public sealed class Leaderboards(KavroDb db, IFriendList friends)
{
    public const int Top = 50;

    // Set by member, so the database can filter and sort on the projection.
    sealed class Line
    {
        public long UserId { get; init; }
        public string Name { get; init; } = "";
        public double Rating { get; init; }
        public double Deviation { get; init; }
        public int Games { get; init; }
        public int Wins { get; init; }
        public int Hidden { get; init; }
    }

    IQueryable<Line> Lines(bool season) =>
        from r in db.Ratings.AsNoTracking()
        join u in db.Set<User>().AsNoTracking() on r.UserId equals u.Id
        where season ? r.SeasonGames > 0 : r.Games > 0
        select new Line
        {
            UserId = r.UserId, Name = u.Name, Rating = r.Rating, Deviation = r.Deviation,
            Games = season ? r.SeasonGames : r.Games, Wins = season ? r.SeasonWins : r.Wins, Hidden = r.Hidden,
        };

    /// <summary>A board by its outside name (<see cref="RatingCard.AllTime"/>, ...); <paramref name="asker"/> null for the public page.</summary>
    public async Task<IReadOnlyList<BoardEntry>> GetAsync(string board, long? asker, CancellationToken ct = default)
    {
        List<Line> lines;
        if (board == RatingCard.Friends && asker is { } me)
        {
            var ids = (await friends.FriendsOfAsync(me, ct)).Append(me).Distinct().ToList();
            lines = await Lines(false).Where(l => ids.Contains(l.UserId)).ToListAsync(ct);
        }
        else
        {
            var season = board == RatingCard.Season;
            lines = await Lines(season).Where(l => l.Hidden == 0 || l.UserId == asker)
                .OrderByDescending(l => l.Rating).ThenBy(l => l.UserId).Take(Top).ToListAsync(ct);
            if (asker is { } own && lines.All(l => l.UserId != own))
            {
                var mine = await Lines(season).FirstOrDefaultAsync(l => l.UserId == own, ct);
                if (mine is not null)
                {
                    var above = await Lines(season).CountAsync(l => l.Hidden == 0 && l.Rating > mine.Rating, ct);
                    var rows = await RowsAsync(lines, ct);
                    return [.. rows, (await RowsAsync([mine], ct))[0] with { Place = above + 1 }];
                }
            }
        }
        return await RowsAsync([.. lines.OrderByDescending(l => l.Rating).ThenBy(l => l.UserId)], ct);
    }

    async Task<List<BoardEntry>> RowsAsync(List<Line> lines, CancellationToken ct)
    {
        var badges = await BadgesAsync(lines.Select(l => l.UserId).ToList(), ct);
        return [.. lines.Select((l, i) => new BoardEntry(i + 1, l.UserId, l.Name, l.Rating, l.Deviation, l.Games, l.Wins,
            string.Join(", ", badges.GetValueOrDefault(l.UserId) ?? [])))];
    }

    /// <summary>Each player's badges of closed seasons, newest first ("Season 2 gold").</summary>
    public async Task<Dictionary<long, List<string>>> BadgesAsync(IReadOnlyCollection<long> users, CancellationToken ct = default)
    {
        var won = await db.SeasonStandings.AsNoTracking().Where(s => users.Contains(s.UserId) && s.Badge != "")
            .OrderByDescending(s => s.Season).Select(s => new { s.UserId, s.Season, s.Badge }).ToListAsync(ct);
        return won.GroupBy(b => b.UserId).ToDictionary(g => g.Key, g => g.Select(b => Seasons.BadgeText(b.Season, b.Badge)).ToList());
    }

    /// <summary>A player's own card: a player without a rated match stands at the start (1500 ±350).</summary>
    public async Task<RatingCard> CardAsync(long userId, CancellationToken ct = default)
    {
        var r = await db.Ratings.AsNoTracking().FirstOrDefaultAsync(x => x.UserId == userId, ct);
        var badges = (await BadgesAsync([userId], ct)).GetValueOrDefault(userId) ?? [];
        return r is null
            ? new RatingCard((int)Glicko2.MiddleRating, (int)Glicko2.MaxDeviation, 0, 0, 0, false, string.Join(", ", badges))
            : new RatingCard((int)Math.Round(r.Rating), (int)Math.Round(r.Deviation), r.Games, r.Wins, r.BestStreak, r.Hidden != 0, string.Join(", ", badges));
    }

    /// <summary>Keeps the player off the public boards, or puts them back.</summary>
    public async Task HideAsync(long userId, bool hidden, long now, CancellationToken ct = default)
    {
        var h = hidden ? 1 : 0;
        await db.Database.ExecuteSqlInterpolatedAsync($"""
            INSERT INTO ratings (user_id, rating, deviation, volatility, hidden, updated_at)
            VALUES ({userId}, {Glicko2.MiddleRating}, {Glicko2.MaxDeviation}, {Glicko2.StartVolatility}, {h}, {now})
            ON CONFLICT (user_id) DO UPDATE SET hidden = {h}
            """, ct);
    }

    /// <summary>The final tables of the latest closed seasons, their top places only.</summary>
    public async Task<IReadOnlyList<(SeasonRow Season, List<BoardEntry> Places)>> HistoryAsync(int seasons, int places, CancellationToken ct = default)
    {
        var closed = await db.RatingSeasons.AsNoTracking().Where(s => s.ClosedAt != null).OrderByDescending(s => s.Number).Take(seasons).ToListAsync(ct);
        var result = new List<(SeasonRow, List<BoardEntry>)>();
        foreach (var s in closed)
        {
            var rows = await (from st in db.SeasonStandings.AsNoTracking()
                              join u in db.Set<User>().AsNoTracking() on st.UserId equals u.Id
                              join r in db.Ratings.AsNoTracking() on st.UserId equals r.UserId
                              where st.Season == s.Number && r.Hidden == 0
                              orderby st.Place
                              select new BoardEntry(st.Place, st.UserId, u.Name, st.Rating, st.Deviation, st.Games, st.Wins, st.Badge))
                .Take(places).ToListAsync(ct);
            result.Add((s, rows));
        }
        return result;
    }
}
