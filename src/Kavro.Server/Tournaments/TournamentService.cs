using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tournaments;

/// <summary>Joining, match starts, scores and the board. Every fee goes through the ledger.</summary>
public sealed class TournamentService(Ledger ledger, WalletSettings settings)
{
    KavroDb Db => ledger.Db;
    long Now => ledger.Clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>Not started before the start date; finished after the close date or once every match is played and scored.</summary>
    public static TournamentPhase PhaseOf(Tournament t, int started, int unscored, long now) =>
        now < t.StartAt ? TournamentPhase.NotStarted
        : now > t.CloseAt || (started >= t.Matches && unscored == 0) ? TournamentPhase.Finished
        : TournamentPhase.Running;

    /// <summary>Tournaments a player can still join (the join date not passed, not closed), soonest first.</summary>
    public async Task<IReadOnlyList<TournamentView>> ActiveAsync(CancellationToken ct = default)
    {
        var now = Now;
        var list = await Db.Set<Tournament>().AsNoTracking().Where(t => t.LastJoinAt >= now && t.CloseAt >= now)
            .OrderBy(t => t.StartAt).ThenBy(t => t.Id).Take(100).ToListAsync(ct);
        return await WithEntriesAsync(list, ct);
    }

    public async Task<IReadOnlyList<(TournamentView View, TournamentPhase Phase)>> JoinedAsync(long userId, CancellationToken ct = default)
    {
        var now = Now;
        var rows = await (from e in Db.Set<TournamentEntry>().AsNoTracking()
                          join t in Db.Set<Tournament>().AsNoTracking() on e.TournamentId equals t.Id
                          where e.UserId == userId
                          orderby t.StartAt descending, t.Id descending
                          select new { t, e }).Take(100).ToListAsync(ct);
        var views = await WithEntriesAsync(rows.Select(r => r.t).ToList(), ct);
        var unscored = await Db.Set<TournamentMatch>().AsNoTracking().Where(m => m.UserId == userId && m.Points == null)
            .GroupBy(m => m.TournamentId).Select(g => new { g.Key, N = g.Count() }).ToDictionaryAsync(x => x.Key, x => x.N, ct);
        return rows.Select((r, i) => (views[i], PhaseOf(r.t, r.e.Started, unscored.GetValueOrDefault(r.t.Id), now))).ToList();
    }

    async Task<IReadOnlyList<TournamentView>> WithEntriesAsync(List<Tournament> list, CancellationToken ct)
    {
        var ids = list.Select(t => t.Id).ToList();
        var counts = await Db.Set<TournamentEntry>().AsNoTracking().Where(e => ids.Contains(e.TournamentId))
            .GroupBy(e => e.TournamentId).Select(g => new { g.Key, N = g.Count() }).ToDictionaryAsync(x => x.Key, x => x.N, ct);
        return list.Select(t => new TournamentView(t, counts.GetValueOrDefault(t.Id))).ToList();
    }

    public Task<bool> ExistsAsync(long tournamentId, CancellationToken ct = default) =>
        Db.Set<Tournament>().AnyAsync(t => t.Id == tournamentId, ct);

    public Task<bool> HasJoinedAsync(long userId, long tournamentId, CancellationToken ct = default) =>
        Db.Set<TournamentEntry>().AnyAsync(e => e.UserId == userId && e.TournamentId == tournamentId, ct);

    /// <summary>
    /// Joins when the app's balances before are the server's and its balances after are what the fee's
    /// split leaves; refuses a second join, a full tournament and a join after the last date. The app
    /// repeating an accepted join gets success again and pays nothing more.
    /// </summary>
    public Task<bool> JoinAsync(long userId, string userName, long tournamentId, Coins before, long specialAfter, long winAfter,
        CancellationToken ct = default) =>
        ledger.RunAsync(userId, async w =>
        {
            var db = w.Db;
            var t = await LockTournamentAsync(db, tournamentId, ct);
            if (t is null) return false;
            var key = $"tournament:{tournamentId}:{userId}";
            if (await db.Set<TournamentEntry>().AnyAsync(e => e.TournamentId == tournamentId && e.UserId == userId, ct))
            {
                var paid = await w.FindAsync(key);
                return (paid is not null || t.Fee == 0) && w.Balance.Special == specialAfter && w.Balance.Win == winAfter
                    && (paid is null || await db.Set<LedgerEntry>().Where(e => e.UserId == userId).MaxAsync(e => e.Id, ct) == paid.Id);
            }
            var now = w.Now;
            if (now > t.LastJoinAt || now > t.CloseAt) return false;
            if (before.Special != w.Balance.Special || before.Win != w.Balance.Win) return false;
            if (CoinRules.SplitTournamentFee(w.Balance, t.Fee) is not { } split) return false;
            var after = w.Balance + split.Change;
            if (after.Special != specialAfter || after.Win != winAfter) return false;
            if (await db.Set<TournamentEntry>().CountAsync(e => e.TournamentId == tournamentId, ct) >= t.SizeLimit) return false;
            db.Add(new TournamentEntry { TournamentId = tournamentId, UserId = userId, UserName = userName, JoinedAt = now });
            await w.SaveAsync();
            if (t.Fee > 0) await w.PostAsync(LedgerReason.TournamentFee, key, split.Change, $"tournament:{tournamentId}");
            return true;
        }, false, ct);

    static async Task<Tournament?> LockTournamentAsync(KavroDb db, long id, CancellationToken ct)
    {
        // Joins of different players meet here, so the size limit holds (SQLite's transaction already serializes them).
        if (db.Database.IsNpgsql())
            await db.Database.ExecuteSqlInterpolatedAsync($"SELECT id FROM tournaments WHERE id = {id} FOR UPDATE", ct);
        return await db.Set<Tournament>().AsNoTracking().FirstOrDefaultAsync(t => t.Id == id, ct);
    }

    /// <summary>Starts match <paramref name="matchNo"/>: the next one, while the tournament runs. A repeat of the last start succeeds.</summary>
    public Task<bool> StartMatchAsync(long userId, long tournamentId, int matchNo, CancellationToken ct = default) =>
        ledger.RunAsync(userId, async w =>
        {
            var db = w.Db;
            var t = await db.Set<Tournament>().AsNoTracking().FirstOrDefaultAsync(x => x.Id == tournamentId, ct);
            var e = await db.Set<TournamentEntry>().AsTracking().FirstOrDefaultAsync(x => x.TournamentId == tournamentId && x.UserId == userId, ct);
            if (t is null || e is null || matchNo < 1 || matchNo > t.Matches) return false;
            if (matchNo == e.Started)
                return await db.Set<TournamentMatch>().AnyAsync(m => m.TournamentId == tournamentId && m.UserId == userId
                    && m.MatchNo == matchNo && m.Points == null, ct);
            var now = w.Now;
            if (matchNo != e.Started + 1 || now < t.StartAt || now > t.CloseAt) return false;
            e.Started = matchNo;
            db.Add(new TournamentMatch { TournamentId = tournamentId, UserId = userId, MatchNo = matchNo, StartedAt = now });
            await w.SaveAsync();
            return true;
        }, false, ct);

    /// <summary>
    /// Scores a started match not yet scored with the points the room service counted for the person in
    /// its play of that match: <paramref name="points"/> those points (at most what one match can give),
    /// and <paramref name="total"/> the running score plus them. A match the service did not play (or has
    /// not ended) scores nothing. A repeat of the accepted score succeeds.
    /// </summary>
    public async Task<bool> ScoreAsync(long userId, long tournamentId, int matchNo, long total, long points, CancellationToken ct = default)
    {
        var max = (await settings.GetAsync(ct)).MaxMatchScore;
        return await ledger.RunAsync(userId, async w =>
        {
            var db = w.Db;
            var e = await db.Set<TournamentEntry>().AsTracking().FirstOrDefaultAsync(x => x.TournamentId == tournamentId && x.UserId == userId, ct);
            var m = await db.Set<TournamentMatch>().AsTracking()
                .FirstOrDefaultAsync(x => x.TournamentId == tournamentId && x.UserId == userId && x.MatchNo == matchNo, ct);
            if (e is null || m is null) return false;
            if (m.Points is not null) return m.Points == points && e.Score == total;
            if (points < 0 || points > max || total != e.Score + points) return false;
            var played = await db.Set<Matches.ServiceGame>().AsNoTracking()
                .Where(g => g.UserId == userId && g.Kind == Matches.ServiceGameKind.Tournament && g.TournamentId == tournamentId
                    && g.MatchNo == matchNo && g.EndedAt != null)
                .Select(g => new { g.Id, g.Points }).FirstOrDefaultAsync(ct);
            if (played is null || played.Points != points) return false;
            m.Points = points;
            m.ScoredAt = w.Now;
            e.Score += points;
            await w.SaveAsync();
            return true;
        }, false, ct);
    }

    public Task<TournamentEntry?> EntryAsync(long userId, long tournamentId, CancellationToken ct = default) =>
        Db.Set<TournamentEntry>().AsNoTracking().FirstOrDefaultAsync(e => e.UserId == userId && e.TournamentId == tournamentId, ct);

    public async Task<IReadOnlyList<TournamentMatch>> MatchesAsync(long userId, long tournamentId, CancellationToken ct = default) =>
        await Db.Set<TournamentMatch>().AsNoTracking().Where(m => m.UserId == userId && m.TournamentId == tournamentId && m.Points != null)
            .OrderBy(m => m.MatchNo).ToListAsync(ct);

    /// <summary>The board by score, ties sharing a rank, earlier joins first among equals.</summary>
    public async Task<IReadOnlyList<BoardRow>> BoardAsync(long tournamentId, CancellationToken ct = default)
    {
        var entries = await Db.Set<TournamentEntry>().AsNoTracking().Where(e => e.TournamentId == tournamentId)
            .OrderByDescending(e => e.Score).ThenBy(e => e.JoinedAt).ThenBy(e => e.UserId).Take(1000).ToListAsync(ct);
        var rows = new List<BoardRow>(entries.Count);
        for (var i = 0; i < entries.Count; i++)
        {
            var rank = i > 0 && entries[i].Score == entries[i - 1].Score ? rows[i - 1].Rank : i + 1;
            rows.Add(new BoardRow(entries[i].UserName, rank, entries[i].Score, entries[i].UserId));
        }
        return rows;
    }

    /// <summary>The matches the app counts as left: its list shows the play control of match 11 minus this.</summary>
    public static int RemainingForApp(TournamentEntry e) => Tournament.MaxMatches - e.Started;
}
