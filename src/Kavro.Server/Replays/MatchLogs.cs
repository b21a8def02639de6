using System.Security.Cryptography;
using System.Text;
using Kavro.Protocol;
using Kavro.Protocol.Rules;
using Kavro.Server.Infrastructure;
using Kavro.Server.Matches;
using Kavro.Server.Tournaments;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Replays;

/// <summary>
/// The logs of players' finished matches. A log is kept only when the match function replays it to the
/// end its app recorded; it joins the player's newest game record of its table size that has none yet (a
/// tournament's log: the player's newest scored tournament match of its table size), and is read back only
/// by that player.
/// </summary>
public sealed class MatchLogs(KavroDb db, DiceTallies tallies, TimeProvider clock)
{
    /// <summary>A log joins a game record written this recently.</summary>
    static readonly TimeSpan RecordWindow = TimeSpan.FromMinutes(30);

    /// <summary>The game types whose logs are kept, and those whose rolls count toward the player's server tally.</summary>
    public static readonly HashSet<string> Types = new(StringComparer.Ordinal) { GameType.CoinMatch, GameType.Online, GameType.VersusComputer, GameType.Tournament };
    static readonly HashSet<string> CoinOrOnline = new(StringComparer.Ordinal) { GameType.CoinMatch, GameType.Online, GameType.Tournament };

    public async Task<(LogOutcome Outcome, long Id)> StoreAsync(long userId, string gameType, string wire, string result, string players, CancellationToken ct = default)
    {
        if (!Types.Contains(gameType) || wire.Length > MatchLogWire.MaxChars) return (LogOutcome.Refused, 0);
        var summary = MatchSummary.Parse(result);
        var replay = summary is null ? null : MatchReplay.Load(MatchLogWire.Decode(wire), summary);
        if (replay is null) return (LogOutcome.Refused, 0);
        var key = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(wire)));
        var existing = await db.MatchLogs.AsNoTracking().Where(l => l.UserId == userId && l.LogKey == key).Select(l => (long?)l.Id).FirstOrDefaultAsync(ct);
        if (existing is { } id) return (LogOutcome.Repeated, id);

        var now = clock.GetUtcNow().ToUnixTimeMilliseconds();
        var seats = replay.Start.SeatCount;
        long? record = null;
        (long Tournament, int MatchNo)? match = null;
        var since = now - (long)RecordWindow.TotalMilliseconds;
        if (gameType != GameType.Tournament)
        {
            record = await db.Set<GameRecord>().AsNoTracking()
                .Where(r => r.UserId == userId && r.Seats == seats && r.CreatedAt >= since && !db.MatchLogs.Any(l => l.RecordId == r.Id))
                .OrderByDescending(r => r.Id).Select(r => (long?)r.Id).FirstOrDefaultAsync(ct);
        }
        else
        {
            // The app sends a tournament match's log once its score is through, so the match scored last is this one.
            var type = seats == 2 ? Tournament.TwoPlayers : Tournament.FourPlayers;
            var scored = await db.Set<TournamentMatch>().AsNoTracking()
                .Where(m => m.UserId == userId && m.ScoredAt != null && m.ScoredAt >= since
                    && db.Set<Tournament>().Any(t => t.Id == m.TournamentId && t.Type == type)
                    && !db.MatchLogs.Any(l => l.UserId == userId && l.TournamentId == m.TournamentId && l.MatchNo == m.MatchNo))
                .OrderByDescending(m => m.ScoredAt).ThenByDescending(m => m.MatchNo).Select(m => new { m.TournamentId, m.MatchNo }).FirstOrDefaultAsync(ct);
            if (scored is not null) match = (scored.TournamentId, scored.MatchNo);
        }
        var row = new MatchLogRow
        {
            UserId = userId, RecordId = record, TournamentId = match?.Tournament, MatchNo = match?.MatchNo, GameType = gameType, Seats = seats,
            Result = summary!.Value.ToString(), Players = players, Log = wire, LogKey = key, CreatedAt = now,
        };
        db.MatchLogs.Add(row);
        try
        {
            await db.SaveChangesAsync(ct);
        }
        catch (DbUpdateException e) when (!StorageFaults.Is(e))
        {
            // The same log arriving twice at once: the first one stands (and the same tournament match takes one log).
            db.ChangeTracker.Clear();
            var first = await db.MatchLogs.AsNoTracking().Where(l => l.UserId == userId && l.LogKey == key).Select(l => (long?)l.Id).FirstOrDefaultAsync(ct);
            return first is { } f ? (LogOutcome.Repeated, f) : (LogOutcome.Refused, 0);
        }
        if (CoinOrOnline.Contains(gameType))
            await tallies.AddAsync(DiceTallies.OfPlayer(userId), MatchReplay.RollsOf(replay.Log, LudoMatch.TimerSeat).ToList(), ct);
        return (LogOutcome.Stored, row.Id);
    }

    /// <summary>The player's own log of that id; null for another player's or none.</summary>
    public Task<MatchLogRow?> GetAsync(long userId, long id, CancellationToken ct = default) =>
        db.MatchLogs.AsNoTracking().FirstOrDefaultAsync(l => l.Id == id && l.UserId == userId, ct);

    /// <summary>The log of each of these game records that has one.</summary>
    public async Task<Dictionary<long, long>> ForRecordsAsync(long userId, IReadOnlyCollection<long> recordIds, CancellationToken ct = default)
    {
        if (recordIds.Count == 0) return new();
        var rows = await db.MatchLogs.AsNoTracking()
            .Where(l => l.UserId == userId && l.RecordId != null && recordIds.Contains(l.RecordId.Value))
            .Select(l => new { Record = l.RecordId!.Value, l.Id }).ToListAsync(ct);
        return rows.GroupBy(r => r.Record).ToDictionary(g => g.Key, g => g.Min(r => r.Id));
    }

    /// <summary>The log of each match, by its number, that the player played in this tournament and that has one.</summary>
    public async Task<Dictionary<int, long>> ForTournamentAsync(long userId, long tournamentId, CancellationToken ct = default)
    {
        var rows = await db.MatchLogs.AsNoTracking()
            .Where(l => l.UserId == userId && l.TournamentId == tournamentId && l.MatchNo != null)
            .Select(l => new { No = l.MatchNo!.Value, l.Id }).ToListAsync(ct);
        return rows.ToDictionary(r => r.No, r => r.Id);
    }
}
