using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Server.Matches;
using Kavro.Server.Tournaments;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Rooms;

/// <summary>
/// Free games and tournament matches the room service plays against computer players: begun here,
/// ended with the service's own result, so a free game's prize and a tournament match's score are the
/// service's. A free game pays its prize for a win among the day's first free games (the server's
/// day); a tournament match is one the player joined, a number the tournament allows, played once.
/// </summary>
public sealed class ServiceGames(IServiceScopeFactory scopes, ILogger<ServiceGames> log)
{
    public const string NotNow = "That tournament match cannot be played now.";
    public const string PlayedOnce = "That tournament match has been played already.";

    /// <summary>Books the start; the game's id, or why it cannot begin.</summary>
    public async Task<(long Id, string? Why)> StartAsync(long userId, ComputerMatchOptions o, string table)
    {
        await using var scope = scopes.CreateAsyncScope();
        var services = scope.ServiceProvider;
        var ledger = services.GetRequiredService<Ledger>();
        if (o.Mode == ComputerMatchOptions.FreeMode)
        {
            var money = await services.GetRequiredService<WalletSettings>().GetAsync();
            var id = await ledger.RunAsync(userId, async w =>
            {
                long before;
                await using (var count = w.Command("SELECT COUNT(*) FROM service_games WHERE user_id = @u AND kind = @k AND day = @d",
                    ("u", w.UserId), ("k", (int)ServiceGameKind.Free), ("d", w.Today)))
                    before = Convert.ToInt64(await count.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
                return await InsertAsync(w, ServiceGameKind.Free, table, o.Seats, null, null, before < money.FreeGamesPerDay ? money.FreeBonus : 0);
            }, 0L);
            return id > 0 ? (id, null) : (0, "That match cannot be set up.");
        }

        var tournamentId = long.Parse(o.TournamentId, NumberStyles.None, CultureInfo.InvariantCulture);
        var t = await ledger.Db.Set<Tournament>().AsNoTracking().FirstOrDefaultAsync(x => x.Id == tournamentId);
        if (t is null || o.Seats != (t.Type == Tournament.FourPlayers ? 4 : 2)) return (0, NotNow);
        var started = await ledger.Db.Set<ServiceGame>().AsNoTracking()
            .AnyAsync(g => g.UserId == userId && g.TournamentId == tournamentId && g.MatchNo == o.MatchNo);
        if (started) return (0, PlayedOnce);
        // The tournament's own rule: the next match, or the last one started and not yet scored.
        if (!await services.GetRequiredService<TournamentService>().StartMatchAsync(userId, tournamentId, o.MatchNo)) return (0, NotNow);
        try
        {
            var id = await ledger.RunAsync(userId, w => InsertAsync(w, ServiceGameKind.Tournament, table, o.Seats, tournamentId, o.MatchNo, 0), 0L);
            return id > 0 ? (id, null) : (0, NotNow);
        }
        catch (DbUpdateException) { return (0, PlayedOnce); }
        catch (System.Data.Common.DbException) { return (0, PlayedOnce); }
    }

    static async Task<long> InsertAsync(WalletScope w, ServiceGameKind kind, string table, int seats, long? tournamentId, int? matchNo, long prize)
    {
        await using var insert = w.Command("""
            INSERT INTO service_games (user_id, kind, table_key, seats, tournament_id, match_no, day, started_at, ended_at, won, points, prize, record_id)
            VALUES (@u, @k, @t, @s, @tid, @no, @d, @now, NULL, @won, 0, @prize, NULL) RETURNING id
            """, ("u", w.UserId), ("k", (int)kind), ("t", table), ("s", seats), ("tid", tournamentId), ("no", matchNo), ("d", w.Today),
            ("now", w.Now), ("won", false), ("prize", prize));
        return Convert.ToInt64(await insert.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>Books the service's end of the game: won or lost, the person's points; a lost free game pays nothing.</summary>
    public async Task EndAsync(long userId, long id, bool won, long points)
    {
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            await scope.ServiceProvider.GetRequiredService<Ledger>().RunAsync(userId, async w =>
            {
                await using var end = w.Command("""
                    UPDATE service_games SET ended_at = @now, won = @won, points = @p, prize = prize * @keep WHERE id = @id AND user_id = @u AND ended_at IS NULL
                    """, ("now", w.Now), ("won", won), ("p", points), ("keep", won ? 1 : 0), ("id", id), ("u", w.UserId));
                return await end.ExecuteNonQueryAsync();
            }, 0);
        }
        catch (Exception e)
        {
            log.LogError(e, "The end of service game {Game} was not booked", id);
        }
    }
}
