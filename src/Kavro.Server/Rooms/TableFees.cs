using Kavro.Protocol.Rooms;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Rooms;

/// <summary>
/// The entry fees the room service holds: a player's open coin match is bound to the one table whose
/// seat it bought, the table's match begins only on the fees bound to it (which buys them), and the
/// service's decision at the end is written beside each fee before anyone hears it, so a game record
/// can pay only what the service decided. Every step is one wallet operation (the player's row locked).
/// </summary>
public sealed class TableFees(IServiceScopeFactory scopes)
{
    const int Open = (int)MatchStatus.Open;

    async Task<T> RunAsync<T>(long userId, Func<WalletScope, Task<T>> step, T refused)
    {
        await using var scope = scopes.CreateAsyncScope();
        return await scope.ServiceProvider.GetRequiredService<Ledger>().RunAsync(userId, step, refused);
    }

    async Task<T> RunAsync<T>(long first, long second, Func<WalletScope, Task<T>> step, T refused)
    {
        await using var scope = scopes.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        return first == second
            ? await ledger.RunAsync(first, step, refused)
            : await ledger.RunAsync(first, second, (a, _) => step(a), refused);
    }

    /// <summary>The player's open coin match (a new entry closes the older ones), or null.</summary>
    public async Task<OpenFee?> NewestOpenAsync(long userId)
    {
        await using var scope = scopes.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        return await db.Set<CoinMatch>().AsNoTracking().Where(m => m.UserId == userId && m.Status == MatchStatus.Open)
            .OrderByDescending(m => m.Id).Select(m => new OpenFee(m.Id, m.Fee, m.OpenedAt, m.TableKey, m.PlayedAt)).FirstOrDefaultAsync();
    }

    /// <summary>Why this fee buys no seat now, in the game's words; null when it does.</summary>
    public static string? Problem(OpenFee? open, long fee, long chargedSince) =>
        open is null || open.Fee != fee || open.OpenedAt < chargedSince ? FeeReturn.NoFee
        : open.PlayedAt is not null ? FeeReturn.Played
        : null;

    /// <summary>
    /// Binds the player's open coin match of exactly <paramref name="fee"/>, charged since
    /// <paramref name="chargedSince"/>, to <paramref name="table"/>: only a fee no match began on and no
    /// other table holds (binding it again to the same table is no change). With <paramref name="play"/>
    /// the match begins on it in the same step (a table of one person and computer players).
    /// </summary>
    public Task<bool> BindAsync(long userId, long fee, string table, long chargedSince, bool play = false) =>
        RunAsync(userId, async w =>
        {
            await using var bind = w.Command("""
                UPDATE coin_matches SET table_key = @t, bound_at = @now, played_at = @played
                WHERE id = (SELECT id FROM coin_matches WHERE user_id = @u AND status = @open ORDER BY id DESC LIMIT 1)
                  AND fee = @fee AND opened_at >= @since AND played_at IS NULL AND (table_key IS NULL OR table_key = @t)
                """, ("t", table), ("now", w.Now), ("played", play ? w.Now : null), ("u", w.UserId), ("open", Open),
                ("fee", fee), ("since", chargedSince));
            return await bind.ExecuteNonQueryAsync() == 1;
        }, false);

    /// <summary>The seat was given up before the table's match began: the fee is the player's to use again.</summary>
    public Task ReleaseAsync(long userId, string table) =>
        RunAsync(userId, async w =>
        {
            await using var free = w.Command("""
                UPDATE coin_matches SET table_key = NULL, bound_at = NULL
                WHERE user_id = @u AND table_key = @t AND played_at IS NULL AND status = @open
                """, ("u", w.UserId), ("t", table), ("open", Open));
            return await free.ExecuteNonQueryAsync();
        }, 0);

    /// <summary>
    /// The table's match begins: only when every seat's fee is bound to it and open, and then those fees
    /// have bought it, in one step. False (and nothing changed) when a fee is missing.
    /// </summary>
    public Task<bool> StartAsync(string table, long first, long second) =>
        RunAsync(first, second, async w =>
        {
            await using (var count = w.Command("""
                SELECT COUNT(DISTINCT user_id) FROM coin_matches
                WHERE table_key = @t AND user_id IN (@a, @b) AND status = @open AND played_at IS NULL
                """, ("t", table), ("a", first), ("b", second), ("open", Open)))
                if (Convert.ToInt64(await count.ExecuteScalarAsync(), System.Globalization.CultureInfo.InvariantCulture) != (first == second ? 1 : 2))
                    return false;
            await using var play = w.Command("UPDATE coin_matches SET played_at = @now WHERE table_key = @t AND user_id IN (@a, @b) AND status = @open AND played_at IS NULL",
                ("now", w.Now), ("t", table), ("a", first), ("b", second), ("open", Open));
            await play.ExecuteNonQueryAsync();
            return true;
        }, false);

    /// <summary>
    /// Writes the service's decision beside the fees that bought the table's match: a winner's prize is
    /// nine tenths of the pot, the pot being the fees booked for the table (against computer players
    /// the table's seats times the person's fee, the house standing in for the computer seats).
    /// </summary>
    /// <remarks><paramref name="alongside"/> books more of the result (the ratings) in the same transaction.</remarks>
    public Task<bool> DecideAsync(string table, IReadOnlyList<(long UserId, bool Won)> people, int seats, bool computers,
        Func<WalletScope, Task>? alongside = null) =>
        RunAsync(people[0].UserId, people[^1].UserId, async w =>
        {
            if (alongside is not null) await alongside(w);
            long fee, booked;
            await using (var pot = w.Command("SELECT MAX(fee), COUNT(*) FROM coin_matches WHERE table_key = @t AND played_at IS NOT NULL AND outcome IS NULL",
                ("t", table)))
            await using (var r = await pot.ExecuteReaderAsync())
            {
                if (!await r.ReadAsync() || r.IsDBNull(0)) return false;
                (fee, booked) = (r.GetInt64(0), r.GetInt64(1));
            }
            var prize = FeeSplit.MaxPrize(fee, computers ? seats : (int)booked);
            var decided = 0;
            foreach (var (user, won) in people)
            {
                await using var set = w.Command("""
                    UPDATE coin_matches SET outcome = @o, decided_at = @now, service_prize = @p, service_seats = @s
                    WHERE table_key = @t AND user_id = @u AND played_at IS NOT NULL AND outcome IS NULL
                    """, ("o", (int)(won ? MatchStatus.Won : MatchStatus.Lost)), ("now", w.Now), ("p", won ? prize : 0L), ("s", seats),
                    ("t", table), ("u", user));
                decided += await set.ExecuteNonQueryAsync();
            }
            return decided > 0;
        }, false);
}
